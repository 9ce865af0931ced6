/*
 * Draws badge icons of animal heads from a table of face descriptions. Paint finds the Face for an
 * animal id, or derives a plain one, lays down the badge and passes the face to PaintFace. That
 * method works from back to front: parts behind the head, the head, marks on it, floppy ears, then
 * snout and eyes, so the order of the calls decides what covers what. Many paired parts are built
 * on the left and mirrored about Cx. Several branches recognise one kind by its exact Fur or Mark
 * string, so editing a colour in Faces can also change shapes.
 */
using AnimalPark.Engine;
using static VeyUI.Icons.IconPainter;

namespace VeyUI.Icons;

/// <summary>Ear shapes of the animal faces.</summary>
public enum Ears { None, Round, Pointy, Long, Floppy, Side, Big, Tiny }

/// <summary>What sits in the middle of the face.</summary>
public enum Snout { Nose, Muzzle, Pig, Beak, Bill, Hook, Croc, Trunk, Box, Frog }

/// <summary>Marks and extras painted on or around the head.</summary>
[Flags]
public enum Extra
{
    /// <summary>
    /// HasFlag(None) is true for any value, so this serves as the default for a face without extras
    /// and is no use as a test.
    /// </summary>
    None = 0,
    Whiskers = 1 << 0,
    Stripes = 1 << 1,
    Spots = 1 << 2,
    /// <summary>
    /// Paints one of three designs: brows and tear lines for the fur #C9582C, eye rings for Tiny
    /// ears, otherwise a band across the eyes.
    /// </summary>
    Mask = 1 << 3,
    Patches = 1 << 4,
    Antlers = 1 << 5,
    Horns = 1 << 6,
    Ossicones = 1 << 7,
    Tuft = 1 << 8,
    Mane = 1 << 9,
    /// <summary>
    /// Where the wool goes depends on Ears and Snout: a fringe behind the head for each woolly
    /// face, a coat all round for Pointy with Nose, and a tuft over the brow for some others.
    /// </summary>
    Wool = 1 << 10,
    Spikes = 1 << 11,
    Crest = 1 << 12,
    Cheeks = 1 << 13,
    OwlEyes = 1 << 14,
    Sleepy = 1 << 15,
    Forelock = 1 << 16,
    /// <summary>
    /// Besides the beard itself, this switches Horns to the longer bent pair when the snout is a
    /// Muzzle.
    /// </summary>
    Beard = 1 << 17,
    FaceInner = 1 << 18,
    /// <summary>
    /// Shows only on Pointy ears; for other shapes the tip is placed off the badge and clips away
    /// to nothing.
    /// </summary>
    EarTips = 1 << 19,
    /// <summary>
    /// Tints the middle of the face with Mark and gives the inner ears the same colour.
    /// </summary>
    Point = 1 << 20,
    /// <summary>
    /// Read only while a Trunk snout is painted, so it has no effect on other snouts.
    /// </summary>
    Tusks = 1 << 21,
    Blaze = 1 << 22,
    Rings = 1 << 23,
    Tail = 1 << 24,
}

/// <summary>One kind's face: fur, the lighter inner colour, the colour of its marks, and its parts.</summary>
public sealed record Face(string Fur, string Inner, string Mark, Ears Ears, Snout Snout, Extra Extras = Extra.None,
    float Rx = 38, float Ry = 34, string? EyeColor = null);

/// <summary>Cute animal faces drawn from their parts, one per kind, on a round badge.</summary>
public static class AnimalIcons
{
    /// <summary>
    /// The vertical axis of the badge and of the head; left-hand shapes are mirrored about it, so a
    /// part built around another x would come out lopsided.
    /// </summary>
    const float Cx = 64;
    /// <summary>
    /// Six units below the badge centre at y = 64. With the default Ry of 34 the head spans y = 36
    /// to 104, while the badge spans 6 to 122.
    /// </summary>
    const float Cy = 70;

    /// <summary>The faces by animal id; a kind missing here gets a plain face in a colour of its own.</summary>
    public static readonly IReadOnlyDictionary<int, Face> Faces = new Dictionary<int, Face>
    {
        [1001] = new("#F6F2EE", "#F7B6C8", "#F7B6C8", Ears.Long, Snout.Nose, Extra.Whiskers | Extra.Cheeks),
        [1002] = new("#FFD94A", "#FFE98A", "#F39A2B", Ears.None, Snout.Beak, Extra.Tuft | Extra.Cheeks, 36, 34),
        [1003] = new("#F3E2CF", "#FFFFFF", "#F3E2CF", Ears.Side, Snout.Nose, Extra.Wool | Extra.Cheeks, 32, 32),
        [1004] = new("#F7A9BA", "#F58CA3", "#E57790", Ears.Pointy, Snout.Pig, Extra.Cheeks),
        [1005] = new("#FFFFFF", "#F7C1C9", "#5A4636", Ears.Side, Snout.Muzzle, Extra.Spots | Extra.Horns, 36, 33),
        [1006] = new("#C98A4B", "#F2DDC1", "#FFF4E0", Ears.Side, Snout.Muzzle, Extra.Antlers | Extra.Spots, 33, 34),
        [1007] = new("#B8702F", "#F8E1C0", "#6E3A14", Ears.Pointy, Snout.Nose, Extra.Cheeks | Extra.EarTips | Extra.FaceInner | Extra.Tail, 34, 31),
        [1008] = new("#EBCFA6", "#F5E3C8", "#7A5A3E", Ears.Tiny, Snout.Nose, Extra.Spikes | Extra.Cheeks, 33, 30),
        [1009] = new("#EB7A2E", "#FFFFFF", "#3B2A20", Ears.Pointy, Snout.Nose, Extra.FaceInner | Extra.EarTips, 38, 32),
        [1010] = new("#9A7656", "#E9D3B5", "#F2C94C", Ears.Pointy, Snout.Hook, Extra.OwlEyes | Extra.FaceInner, 40, 36),
        [1011] = new("#7CC44E", "#C8EB9A", "#4E8F2E", Ears.None, Snout.Frog, Extra.Cheeks, 42, 30),
        [1012] = new("#2F9A62", "#2F9A62", "#FFC928", Ears.None, Snout.Bill, Extra.Rings, 35, 33),
        [1013] = new("#8F5E3D", "#E2C29E", "#3B2A20", Ears.Tiny, Snout.Muzzle, Extra.Whiskers | Extra.FaceInner, 37, 32),
        [1014] = new("#F4A75B", "#FFF1E0", "#D9823A", Ears.Pointy, Snout.Nose, Extra.Stripes | Extra.Whiskers | Extra.Cheeks),
        [1015] = new("#FFFFFF", "#FFFFFF", "#F28A2E", Ears.None, Snout.Bill, Extra.Cheeks, 34, 33),
        [1016] = new("#B8733F", "#E3B48A", "#5A3320", Ears.Pointy, Snout.Muzzle, Extra.Forelock | Extra.Blaze, 32, 37),
        [1017] = new("#ECE8E0", "#F5C9C9", "#9C948A", Ears.Side, Snout.Muzzle, Extra.Horns | Extra.Beard, 32, 35),
        [1018] = new("#F2B36A", "#FFF6EA", "#F2B36A", Ears.Round, Snout.Nose, Extra.FaceInner | Extra.Cheeks, 40, 33),
        [1019] = new("#E53935", "#FFF6EE", "#3A3A3A", Ears.None, Snout.Hook, Extra.FaceInner | Extra.Crest, 35, 34),
        [1020] = new("#9A9AA6", "#FFFFFF", "#3E3E4A", Ears.Pointy, Snout.Nose, Extra.Mask | Extra.EarTips | Extra.Whiskers),
        [1021] = new("#F5E6CC", "#FFF8EC", "#C9B28E", Ears.Pointy, Snout.Muzzle, Extra.Wool, 30, 35),
        [1022] = new("#EC9A3E", "#FFFFFF", "#3B2A20", Ears.Big, Snout.Muzzle, Extra.Blaze | Extra.Cheeks, 37, 32),
        [1023] = new("#FFFFFF", "#F7C1C9", "#E39A4C", Ears.Round, Snout.Nose, Extra.Patches | Extra.Cheeks, 40, 32),
        [1024] = new("#E3A04E", "#FFF4E2", "#3B2A20", Ears.Pointy, Snout.Muzzle, Extra.FaceInner | Extra.Cheeks, 38, 33),
        [1025] = new("#F8F2E6", "#F7C1C9", "#E8D9C4", Ears.Pointy, Snout.Nose, Extra.Wool | Extra.Whiskers | Extra.Cheeks, 38, 33, "#E49B2A"),
        [1026] = new("#E4B464", "#F6DFAE", "#3B2A20", Ears.Floppy, Snout.Muzzle, Extra.Cheeks, 35, 34),
        [1027] = new("#FBF4EA", "#F7C1C9", "#7A5A48", Ears.Pointy, Snout.Nose, Extra.Point | Extra.Whiskers, 38, 33, "#3C8BD9"),
        [1028] = new("#57A34F", "#A9D98A", "#2F6A2B", Ears.None, Snout.Croc, Extra.None, 34, 30),
        [1029] = new("#F596B8", "#FFD0E0", "#2E2E36", Ears.None, Snout.Hook, Extra.Cheeks, 32, 34),
        [1030] = new("#A77A55", "#8A6244", "#3B2A20", Ears.Round, Snout.Box, Extra.Sleepy, 37, 33),
        [1031] = new("#FFFFFF", "#9AA0A8", "#2A2A30", Ears.Pointy, Snout.Muzzle, Extra.Stripes | Extra.Forelock, 32, 36),
        [1032] = new("#DDB57E", "#F6E6C8", "#4A3526", Ears.Tiny, Snout.Nose, Extra.Mask | Extra.FaceInner, 32, 34),
        [1033] = new("#F3C24F", "#F8DFA0", "#A8642A", Ears.Side, Snout.Muzzle, Extra.Spots | Extra.Ossicones, 31, 35),
        [1034] = new("#9EA9B6", "#C6CFD9", "#FFFFFF", Ears.Big, Snout.Trunk, Extra.Tusks | Extra.Cheeks, 34, 32),
        [1035] = new("#EBAE52", "#FBE3B8", "#B2612A", Ears.Round, Snout.Muzzle, Extra.Mane, 33, 31),
        [1036] = new("#2F3645", "#FFFFFF", "#F39A2B", Ears.None, Snout.Beak, Extra.FaceInner | Extra.Cheeks, 38, 34),
        [1037] = new("#BAC6D0", "#F2F5F8", "#3B3F48", Ears.None, Snout.Muzzle, Extra.Whiskers, 40, 33),
        [1038] = new("#C9582C", "#FFFFFF", "#5A2A18", Ears.Pointy, Snout.Nose, Extra.FaceInner | Extra.EarTips | Extra.Mask),
        [1039] = new("#F6F8FB", "#FFFFFF", "#2A2A30", Ears.Round, Snout.Muzzle, Extra.Cheeks),
        [1040] = new("#DDE2E6", "#FFFFFF", "#4A4E58", Ears.Round, Snout.Nose, Extra.Spots | Extra.Whiskers, 38, 33, "#6FB7C9"),
        [1041] = new("#F8F8F8", "#FFFFFF", "#34343E", Ears.Round, Snout.Muzzle, Extra.Stripes | Extra.Whiskers, 39, 34, "#3C8BD9"),
        [1042] = new("#EAA53A", "#8EC1E6", "#C77A1E", Ears.Side, Snout.Nose, Extra.FaceInner | Extra.Wool, 35, 33),
        [1043] = new("#FFFFFF", "#FFFFFF", "#D8DEE8", Ears.None, Snout.Beak, Extra.Crest | Extra.Cheeks, 32, 32),
        [1044] = new("#7D5030", "#E0AE4E", "#F2C230", Ears.None, Snout.Hook, Extra.FaceInner, 35, 33),
        [1045] = new("#FFFFFF", "#FFFFFF", "#2A2A30", Ears.Round, Snout.Muzzle, Extra.Patches | Extra.Cheeks, 40, 34),
    };

    /// <summary>Badge colours per land; rare kinds sit on gold.</summary>
    static readonly string[][] LandBadges =
    [
        ["#D9F2B4", "#A8DB78"], ["#F7D9B0", "#E8A868"], ["#C9EAF5", "#8CCDE6"], ["#F7CFE0", "#E89BBE"],
        ["#E6DBF5", "#BFA8E6"], ["#CFF0E0", "#8CD9B8"], ["#FBE7B0", "#EBC266"], ["#E4EEF8", "#B2CCE8"],
    ];

    /// <summary>
    /// Used for a negative land id, which stands for no land at all rather than an index.
    /// </summary>
    static readonly string[] RareBadge = ["#FFF2B8", "#F2C14E"];

    /// <summary>
    /// Paints badge first and face last, because the face must cover the badge and its sparkles. A
    /// negative landId selects the gold badge with sparkles; an unknown animalId still gives a
    /// complete icon.
    /// </summary>
    public static void Paint(IconPainter g, int animalId, int landId)
    {
        // An id without an entry is not an error: Plain builds a face for it on the spot.
        var face = Faces.TryGetValue(animalId, out var f) ? f : Plain(animalId);
        // The land id wraps round the eight colour pairs, so land 8 looks like land 0 and land 11
        // like land 3. The sign test must come first, since the remainder of a negative number is
        // negative or zero in C# and could not serve as an index.
        var badge = landId >= 0 ? LandBadges[landId % LandBadges.Length] : RareBadge;
        g.Sticker(Shape.Circle(64, 64, 58), Hex(badge[0]), Hex(badge[1]), 2f);
        if (landId < 0) Sparkles(g);
        PaintFace(g, face);
    }

    /// <summary>
    /// Builds the stand-by face for an id the table lacks, with round ears, a muzzle and the
    /// default head size. The colour goes back into a hex string because Face stores colours as
    /// text that PaintFace parses again.
    /// </summary>
    static Face Plain(int id)
    {
        // Seeding with the id makes the colour repeatable: the same animal gets the same fur each
        // time its icon is painted.
        var rng = new Random(id);
        // The upper bound of Next is exclusive, so each channel lies in 120 to 239, which keeps
        // the fur away from both black and white and lets dark eyes and white highlights show.
        var c = Color.FromBytes((byte)rng.Next(120, 240), (byte)rng.Next(120, 240), (byte)rng.Next(120, 240));
        var (r, gg, b, _) = c.ToBytes();
        return new Face($"#{r:X2}{gg:X2}{b:X2}", "#FFFFFF", "#3B2A20", Ears.Round, Snout.Muzzle);
    }

    /// <summary>
    /// Paints three four-pointed stars near the badge's edge. Each polygon alternates tips at
    /// distance s with inner corners at 0.3 s: the star at (20, 26) with s = 7 has its top tip at y
    /// = 19 and inner corners 2.1 units off centre on both axes.
    /// </summary>
    static void Sparkles(IconPainter g)
    {
        var white = Color.White;
        foreach (var (x, y, s) in new[] { (20f, 26f, 7f), (106f, 22f, 6f), (110f, 100f, 5f) })
            g.Fill(Shape.Poly(x, y - s, x + s * 0.3f, y - s * 0.3f, x + s, y, x + s * 0.3f, y + s * 0.3f, x, y + s,
                x - s * 0.3f, y + s * 0.3f, x - s, y, x - s * 0.3f, y - s * 0.3f), white);
    }

    /// <summary>
    /// Composes the whole head. Each block tests its own flag, so extras combine freely, but the
    /// blocks must keep their order: whatever is painted later lies on top.
    /// </summary>
    static void PaintFace(IconPainter g, Face f)
    {
        var fur = Hex(f.Fur);
        var inner = Hex(f.Inner);
        var mark = Hex(f.Mark);
        var x = f.Extras;
        // The same outline is painted as the head and later used to clip marks, so marks follow Rx
        // and Ry without their own bounds.
        var head = Shape.Ellipse(Cx, Cy, f.Rx, f.Ry);
        var rx = f.Rx;
        var ry = f.Ry;
        // Smaller y is higher. Parts on the crown are placed from this line, so they move with the
        // head's height: Ry = 37 gives top = 33.
        var top = Cy - ry;

        // ----- behind the head -----
        if (x.HasFlag(Extra.Mane))
        {
            // Only Rx sets the size, so the mane stays circular even when the head is not. With Rx
            // = 33 the disc has radius 45 and the tufts reach 44 + 8 = 52; the head painted later
            // covers the middle.
            var mane = Shape.Circle(Cx, Cy, rx + 12);
            for (var i = 0; i < 12; i++)
            {
                // Steps of 30 degrees, so twelve tufts close the circle.
                var a = i * MathF.PI / 6;
                mane |= Shape.Circle(Cx + MathF.Cos(a) * (rx + 11), Cy + MathF.Sin(a) * (rx + 11), 8);
            }
            g.Sticker(mane, mark);
        }
        if (x.HasFlag(Extra.Spikes))
        {
            var spikes = Shape.Circle(Cx, Cy - 4, rx + 6);
            for (var i = 0; i < 9; i++)
            {
                // Runs from π to 2π in steps of 22.5 degrees. As y grows downwards this is the
                // upper half: i = 0 points left, i = 4 straight up, i = 8 right.
                var a = MathF.PI + i * MathF.PI / 8;
                var (s, c) = MathF.SinCos(a);
                var (s1, c1) = MathF.SinCos(a - 0.22f);
                var (s2, c2) = MathF.SinCos(a + 0.22f);
                // A triangle whose base corners sit 0.22 radians either side of the tip. The base
                // at rx + 2 lies inside the disc of radius rx + 6, so no gap shows; with Rx = 33
                // the tips reach radius 53.
                spikes |= Shape.Poly(Cx + c1 * (rx + 2), Cy - 4 + s1 * (rx + 2), Cx + c * (rx + 20), Cy - 4 + s * (rx + 20),
                    Cx + c2 * (rx + 2), Cy - 4 + s2 * (rx + 2));
            }
            g.Sticker(spikes, mark);
        }
        if (x.HasFlag(Extra.Antlers))
        {
            // The left antler is one beam with two branches. It starts 6 below the top of the
            // head, so the head painted later hides its root.
            var ant = Shape.Capsule(Cx - 14, top + 6, Cx - 24, top - 18, 3.2f) | Shape.Capsule(Cx - 22, top - 12, Cx - 34, top - 16, 3f)
                | Shape.Capsule(Cx - 24, top - 18, Cx - 20, top - 28, 3f);
            g.Sticker(ant | ant.Mirror(Cx), Hex("#8A5A34"));
        }
        if (x.HasFlag(Extra.Ossicones))
        {
            var oss = Shape.Capsule(Cx - 11, top + 6, Cx - 13, top - 12, 3.5f) | Shape.Circle(Cx - 13, top - 14, 5.5f);
            g.Sticker(oss | oss.Mirror(Cx), mark);
        }
        if (x.HasFlag(Extra.Horns))
        {
            // Horns alone gives one short stub per side; Horns with Beard on a Muzzle gives a
            // longer horn of two segments bending outwards, in grey. Both start 8 below the top so
            // the head covers the roots.
            var goat = f.Snout == Snout.Muzzle && x.HasFlag(Extra.Beard);
            var horn = goat
                ? Shape.Capsule(Cx - 10, top + 8, Cx - 16, top - 10, 4.5f) | Shape.Capsule(Cx - 16, top - 10, Cx - 26, top - 14, 3.5f)
                : Shape.Capsule(Cx - 16, top + 8, Cx - 24, top - 6, 4f);
            g.Sticker(horn | horn.Mirror(Cx), Hex(goat ? "#B5ADA2" : "#F3E6C8"));
        }
        if (x.HasFlag(Extra.Crest))
        {
            var crest = Shape.Ellipse(Cx, top - 6, 5, 12);
            // A Beak gets a fan of five knobbed plumes; other snouts get three plain feathers, the
            // outer two tilted 25 degrees apart from the middle one.
            if (f.Snout == Snout.Beak)
                for (var i = -2; i <= 2; i++)
                {
                    // Minus π/2 is straight up, and each step turns 0.35 radians, about 20
                    // degrees, so the five plumes spread about 40 degrees to either side.
                    var a = -MathF.PI / 2 + i * 0.35f;
                    var (s, c) = MathF.SinCos(a);
                    crest |= Shape.Capsule(Cx, top + 6, Cx + c * 26, top + 6 + s * 26, 1.6f) | Shape.Circle(Cx + c * 27, top + 6 + s * 27, 4.5f);
                }
            else crest |= Shape.Ellipse(Cx - 8, top - 2, 4, 10, -25) | Shape.Ellipse(Cx + 8, top - 2, 4, 10, 25);
            // The colours are fixed here and not read from the face, so changing Mark in the table
            // leaves the crest as it is.
            g.Sticker(crest, f.Snout == Snout.Beak ? Hex("#D8DEE8") : Hex("#FFC928"));
        }
        if (x.HasFlag(Extra.Tail))
        {
            // A bushy tail curling up behind the head.
            var tail = Shape.Ellipse(Cx + 30, Cy - 6, 18, 34, 18) | Shape.Circle(Cx + 22, top - 6, 14);
            // Only on the right and not mirrored. Both tones are derived from the fur, so they
            // follow a change of the table colour.
            g.Sticker(tail, IconPainter.Lighter(fur, 0.15f));
            g.Fill(Shape.Ellipse(Cx + 32, Cy - 6, 7, 22, 18), IconPainter.Lighter(fur, 0.35f));
        }
        // Standing ears go in before the head, which then hides their lower edges. Floppy ears are
        // skipped here and painted by PaintEarsFront after the head.
        PaintEarsBehind(g, f, fur, inner, mark);
        if (x.HasFlag(Extra.Wool))
        {
            // The fringe steps down towards the sides: the circles at i = 0, 1 and 2 sit 8, 12 and
            // 16 below the top, roughly following the curve of the head.
            var wool = Shape.Circle(Cx, top + 6, 12);
            for (var i = -2; i <= 2; i++) wool |= Shape.Circle(Cx + i * 11, top + 8 + MathF.Abs(i) * 4, 10);
            if (f.Ears == Ears.Pointy && f.Snout == Snout.Nose)
                // A fluffy coat all round.
                for (var i = 0; i < 10; i++)
                {
                    // Ten circles 36 degrees apart, centred 2 inside the outline with radius 10,
                    // so about 8 units of fluff show beyond the head.
                    var a = i * MathF.PI / 5;
                    wool |= Shape.Circle(Cx + MathF.Cos(a) * (rx - 2), Cy + MathF.Sin(a) * (ry - 2), 10);
                }
            // Side ears with a Nose use a fixed off-white; other woolly faces use Mark. The test
            // does not look at Fur, so 1003 and 1042 both take the off-white.
            g.Sticker(wool, Hex(f.Snout == Snout.Nose && f.Ears == Ears.Side ? "#FFFDF8" : f.Mark));
        }

        // ----- the head -----
        g.Sticker(head, fur);

        // A second tuft on top of the head, since the first wool lies behind it. In the table this
        // applies to 1021.
        if (x.HasFlag(Extra.Wool) && (f.Ears == Ears.Side || f.Ears == Ears.Pointy) && f.Snout != Snout.Nose)
        {
            var tuft = Shape.Circle(Cx, top + 4, 10) | Shape.Circle(Cx - 11, top + 7, 8) | Shape.Circle(Cx + 11, top + 7, 8);
            g.Sticker(tuft, Hex("#FFFDF8"));
        }
        // The fur test limits this crown to 1003. Without it 1042, which also has Wool, Side ears
        // and a Nose, would get one too; its wool stays behind the head.
        if (x.HasFlag(Extra.Wool) && f.Ears == Ears.Side && f.Snout == Snout.Nose && f.Fur == "#F3E2CF")
        {
            var crown = Shape.Circle(Cx, top + 2, 11) | Shape.Circle(Cx - 12, top + 5, 9) | Shape.Circle(Cx + 12, top + 5, 9);
            g.Sticker(crown, Hex("#FFFDF8"));
        }

        // ----- marks on the head, kept inside it -----
        if (x.HasFlag(Extra.FaceInner)) PaintFaceInner(g, f, head, inner);
        if (x.HasFlag(Extra.Point)) g.Fill(Shape.Ellipse(Cx, Cy + 4, rx * 0.55f, ry * 0.6f) & head, mark.WithAlpha(0.75f));
        if (x.HasFlag(Extra.Blaze)) g.Fill(Shape.Ellipse(Cx, Cy - ry * 0.35f, 5, ry * 0.55f) & head, inner);
        if (x.HasFlag(Extra.Spots))
        {
            // Mark doubles as the selector: #FFF4E0 (1006) gives four small dots, other marks give
            // larger uneven patches.
            var spots = f.Mark == "#FFF4E0"
                ? Shape.Circle(Cx - 22, Cy - 12, 3.5f) | Shape.Circle(Cx + 22, Cy - 10, 3.5f) | Shape.Circle(Cx - 14, Cy - 24, 3f) | Shape.Circle(Cx + 12, Cy - 24, 3f)
                : Shape.Ellipse(Cx - 22, Cy - 16, 10, 8, 20) | Shape.Ellipse(Cx + 26, Cy + 2, 7, 9) | Shape.Ellipse(Cx + 6, Cy - 26, 7, 5)
                  | Shape.Ellipse(Cx - 30, Cy + 8, 5, 6);
            // Replaces the shapes chosen above for 1040. Minus binds tighter than the bar, so each
            // radius 4 circle loses its own radius 2 core before the union, leaving two rings
            // beside three solid dots.
            if (f.Fur == "#DDE2E6")
                spots = Shape.Circle(Cx - 22, Cy - 14, 4) - Shape.Circle(Cx - 22, Cy - 14, 2) | Shape.Circle(Cx + 22, Cy - 14, 4) - Shape.Circle(Cx + 22, Cy - 14, 2)
                    | Shape.Circle(Cx, Cy - 26, 3.5f) | Shape.Circle(Cx - 30, Cy + 4, 3) | Shape.Circle(Cx + 30, Cy + 4, 3);
            g.Fill(spots & head, mark);
        }
        if (x.HasFlag(Extra.Stripes))
        {
            Shape stripes;
            // Needs pure white fur, which is why 1041 with #F8F8F8 takes the thin stripes below
            // although it also has a Muzzle.
            if (f.Fur == "#FFFFFF" && f.Snout == Snout.Muzzle) // zebra: bold bands
            {
                stripes = Shape.Poly(Cx - 6, top - 2, Cx + 6, top - 2, Cx + 3, Cy - 14, Cx - 3, Cy - 14);
                for (var i = 0; i < 3; i++)
                {
                    // Bands 13 apart, sloping down towards the middle. For 1031, with Ry = 36 and
                    // top = 34, their outer ends are at y = 46, 59 and 72.
                    var y = top + 12 + i * 13;
                    stripes |= Shape.Capsule(Cx - rx - 2, y, Cx - 12, y + 5, 3.5f) | Shape.Capsule(Cx + rx + 2, y, Cx + 12, y + 5, 3.5f);
                }
            }
            else
            {
                stripes = Shape.Capsule(Cx, top + 4, Cx, top + 14, 2.6f) | Shape.Capsule(Cx - 9, top + 6, Cx - 7, top + 13, 2.4f)
                    | Shape.Capsule(Cx + 9, top + 6, Cx + 7, top + 13, 2.4f);
                for (var i = 0; i < 2; i++)
                {
                    var y = Cy - 4 + i * 10;
                    // Strokes begin 2 units outside the head and are trimmed by the intersection
                    // below, so they meet its edge without a gap.
                    stripes |= Shape.Capsule(Cx - rx - 2, y, Cx - rx + 10, y + 2, 2.4f) | Shape.Capsule(Cx + rx + 2, y, Cx + rx - 10, y + 2, 2.4f);
                }
            }
            g.Fill(stripes & head, mark);
        }
        // Painted without clipping, since the locks are meant to stand above the top of the head.
        if (x.HasFlag(Extra.Forelock))
            g.Sticker(Shape.Ellipse(Cx - 7, top + 3, 4, 9, -28) | Shape.Ellipse(Cx, top + 1, 4.5f, 10) | Shape.Ellipse(Cx + 7, top + 3, 4, 9, 28), mark, 2f);
        if (x.HasFlag(Extra.Patches))
        {
            // This Mark value also controls the ears: PaintEarsBehind tests the same string to
            // paint them solid dark, so the two tests must change together.
            if (f.Mark == "#2A2A30") // panda eye patches
            {
                var patch = Shape.Ellipse(Cx - 15, Cy - 1, 9, 12, 35);
                g.Fill(patch | patch.Mirror(Cx), mark);
            }
            else
            {
                // Deliberately uneven: two patches in Mark above and a fixed dark one at the lower
                // right, all clipped to the head.
                g.Fill((Shape.Ellipse(Cx - 24, Cy - 14, 18, 16) | Shape.Ellipse(Cx + 30, Cy - 18, 12, 12)) & head, mark);
                g.Fill((Shape.Ellipse(Cx + 20, Cy + 18, 14, 10)) & head, Hex("#3B2A20"));
            }
        }
        if (x.HasFlag(Extra.Mask))
        {
            Shape mask;
            if (f.Fur == "#C9582C") // red panda: white brows and cheeks, dark tear lines
            {
                g.Fill((Shape.Ellipse(Cx - 14, Cy - 13, 6, 4) | Shape.Ellipse(Cx + 14, Cy - 13, 6, 4)) & head, inner);
                mask = Shape.Capsule(Cx - 15, Cy + 2, Cx - 19, Cy + 16, 2.6f);
                g.Fill(mask | mask.Mirror(Cx), mark);
            }
            else if (f.Ears == Ears.Tiny) // meerkat: dark eye rings
            {
                var ring = Shape.Ellipse(Cx - 12, Cy - 1, 9, 8, 20);
                // Derived from the fur and not from Mark, so here Mark has no influence on the
                // rings.
                g.Fill(ring | ring.Mirror(Cx), IconPainter.Darker(fur, 0.35f));
            }
            else // raccoon band
            {
                mask = Shape.Ellipse(Cx - 15, Cy - 1, 15, 9, 12);
                g.Fill((mask | mask.Mirror(Cx)) & head, mark);
                g.Fill(Shape.Ellipse(Cx, Cy - 16, 5, 10) & head, Hex("#FFFFFF"));
            }
        }

        // Comes after the head and its marks because floppy ears hang over the face.
        PaintEarsFront(g, f, fur, inner);
        // Last, so that neither masks nor patches nor ears cover the eyes and snout.
        PaintSnoutAndEyes(g, f, fur, inner, mark);
    }

    /// <summary>
    /// Fills the lighter part of the face with Inner, choosing a shape by snout and, where kinds
    /// share a snout, by exact colour. The head outline trims what sticks out.
    /// </summary>
    static void PaintFaceInner(IconPainter g, Face f, Shape head, Color inner)
    {
        var rx = f.Rx;
        var ry = f.Ry;
        // The first matching arm wins, so the special Hook arms must stay above the plain one.
        // 1019 matches by Fur, 1010 by Mark, and 1044 falls through to the cap at the top of the
        // head. Snouts other than Hook and Beak go on to the fur tests and end with two cheek
        // areas.
        Shape part = f.Snout switch
        {
            Snout.Hook when f.Fur == "#E53935" => Shape.Ellipse(Cx - 13, Cy, 11, 12) | Shape.Ellipse(Cx + 13, Cy, 11, 12),
            Snout.Hook when f.Mark == "#F2C94C" => Shape.Ellipse(Cx - 14, Cy - 2, 15, 15) | Shape.Ellipse(Cx + 14, Cy - 2, 15, 15),
            Snout.Hook => Shape.Ellipse(Cx, Cy - ry + 4, rx * 0.9f, 14),
            Snout.Beak => Shape.Ellipse(Cx - 12, Cy + 2, 15, 20, -10) | Shape.Ellipse(Cx + 12, Cy + 2, 15, 20, 10),
            _ when f.Fur == "#EAA53A" => Shape.Ellipse(Cx, Cy + 4, rx * 0.62f, ry * 0.7f),
            _ when f.Fur == "#C9582C" => Shape.Ellipse(Cx, Cy + 14, rx * 0.5f, ry * 0.4f),
            _ when f.Fur == "#EB7A2E" => Shape.Ellipse(Cx - 18, Cy + 14, 20, 14, -10) | Shape.Ellipse(Cx + 18, Cy + 14, 20, 14, 10),
            _ => Shape.Ellipse(Cx - 14, Cy + 10, 17, 14) | Shape.Ellipse(Cx + 14, Cy + 10, 17, 14),
        };
        g.Fill(part & head, inner);
    }

    /// <summary>
    /// Returns the left ear only; the callers add the mirror image. With front false it is the
    /// whole ear, with front true the smaller inner area, so the two variants of a shape need to
    /// stay nested. The fallback is a tiny dot far off the badge, which lets callers combine and
    /// mirror it like any other shape.
    /// </summary>
    static Shape EarShape(Face f, bool front)
    {
        var rx = f.Rx;
        var top = Cy - f.Ry;
        return f.Ears switch
        {
            Ears.Round => Shape.Circle(Cx - rx * 0.72f, top + 6, front ? 6 : 12),
            Ears.Tiny => Shape.Circle(Cx - rx * 0.7f, top + 8, front ? 3.5f : 7),
            Ears.Pointy => front
                ? Shape.Poly(Cx - rx * 0.78f, top + 14, Cx - rx * 0.62f, top - 6, Cx - rx * 0.32f, top + 8)
                : Shape.Poly(Cx - rx * 0.98f, top + 20, Cx - rx * 0.68f, top - 16, Cx - rx * 0.16f, top + 8),
            Ears.Long => front ? Shape.Ellipse(Cx - 14, top - 8, 4.5f, 14, -8) : Shape.Ellipse(Cx - 15, top - 8, 9.5f, 20, -8),
            Ears.Side => front ? Shape.Ellipse(Cx - rx - 6, Cy - f.Ry * 0.45f, 7, 3.5f, 25) : Shape.Ellipse(Cx - rx - 6, Cy - f.Ry * 0.45f, 15, 7.5f, 25),
            Ears.Floppy => Shape.Ellipse(Cx - rx + 2, Cy - 2, front ? 0.1f : 11, front ? 0.1f : 22, 18),
            Ears.Big => f.Snout == Snout.Trunk
                ? Shape.Ellipse(Cx - rx - 4, Cy - 4, front ? 10 : 17, front ? 15 : 24, -10)
                : (front ? Shape.Poly(Cx - rx * 0.85f, top + 14, Cx - rx * 0.9f, top - 12, Cx - rx * 0.3f, top + 6)
                         : Shape.Poly(Cx - rx * 1.1f, top + 22, Cx - rx * 1.0f, top - 22, Cx - rx * 0.1f, top + 6)),
            _ => Shape.Circle(-100, -100, 0.1f),
        };
    }

    static void PaintEarsBehind(IconPainter g, Face f, Color fur, Color inner, Color mark)
    {
        if (f.Ears is Ears.None or Ears.Floppy) return;
        var ear = EarShape(f, false);
        var both = ear | ear.Mirror(Cx);
        // The face whose Mark is #2A2A30 and that has Patches gets ears in the mark colour,
        // matching its eye patches.
        g.Sticker(both, f.Extras.HasFlag(Extra.Patches) && f.Mark == "#2A2A30" ? mark : fur);
        if (f.Extras.HasFlag(Extra.EarTips))
        {
            // The centre is the apex of the outer Pointy triangle in EarShape: 0.68 Rx to the left
            // and 16 above the head. Moving that apex means moving this circle too. For 1009, with
            // Rx = 38 and Ry = 32, it lies at about (38, 22).
            var tip = f.Ears == Ears.Pointy ? Shape.Circle(Cx - f.Rx * 0.68f, Cy - f.Ry - 16, 10) : Shape.Circle(-100, -100, 0.1f);
            // Clipping to the ears turns the circle into a coloured tip. 1020 and 1038 get white
            // tips, others take Mark.
            g.Fill((tip | tip.Mirror(Cx)) & both, f.Fur == "#C9582C" || f.Fur == "#9A9AA6" ? Hex("#FFFFFF") : mark);
        }
        // Ears in the patch colour stay solid, so the inner area is left out.
        if (f.Extras.HasFlag(Extra.Patches) && f.Mark == "#2A2A30") return;
        var front = EarShape(f, true);
        // Point takes precedence over the pink. Since None and Floppy have already returned, Inner
        // is used only for Tiny ears.
        var innerColor = f.Extras.HasFlag(Extra.Point) ? mark : f.Ears is Ears.Long or Ears.Round or Ears.Pointy or Ears.Big or Ears.Side
            ? Hex("#F7B6C8") : inner;
        // Overrides whatever was chosen above, so it has to stay after that choice.
        if (f.Snout == Snout.Trunk) innerColor = Hex("#C9A9B6");
        g.Fill(front | front.Mirror(Cx), innerColor);
    }

    /// <summary>
    /// The counterpart of PaintEarsBehind for the one shape that hangs in front. The darker tone
    /// separates the ears from the head, which has the same fur colour.
    /// </summary>
    static void PaintEarsFront(IconPainter g, Face f, Color fur, Color inner)
    {
        if (f.Ears != Ears.Floppy) return;
        var ear = EarShape(f, false);
        g.Sticker(ear | ear.Mirror(Cx), IconPainter.Darker(fur, 0.18f));
    }

    /// <summary>
    /// Paints snout, chin details, eyes, cheeks and whiskers in that order. The eye position and
    /// radius start as defaults, and the frog, croc and owl blocks adjust them before the shared
    /// eye code at the end reads them.
    /// </summary>
    static void PaintSnoutAndEyes(IconPainter g, Face f, Color fur, Color inner, Color mark)
    {
        var x = f.Extras;
        var dark = Hex("#2B2220");
        var eyeY = Cy - 2;
        // Half the distance between the eyes, scaled with head width: Rx = 38 gives about 16, so
        // the eyes sit near x = 48 and x = 80.
        var eyeDx = f.Rx * 0.42f;
        var eyeR = 5.2f;
        if (f.Snout == Snout.Frog)
        {
            // Eyes on bumps above the head.
            var bump = Shape.Circle(Cx - 20, Cy - f.Ry + 2, 13);
            g.Sticker(bump | bump.Mirror(Cx), fur);
            // Moves the eyes onto the bumps. The offset of 20 must equal the one used for the
            // bumps and whites, or the pupils would slide off them.
            eyeY = Cy - f.Ry + 2;
            eyeDx = 20;
            var white = Shape.Circle(Cx - 20, eyeY, 8.5f);
            g.Fill(white | white.Mirror(Cx), Color.White);
            eyeR = 5;
        }
        if (f.Snout == Snout.Croc)
        {
            var bump = Shape.Circle(Cx - 16, Cy - f.Ry + 4, 10);
            g.Sticker(bump | bump.Mirror(Cx), fur);
            eyeY = Cy - f.Ry + 3;
            eyeDx = 16;
            var white = Shape.Circle(Cx - 16, eyeY, 6.5f);
            g.Fill(white | white.Mirror(Cx), Hex("#FFF6B0"));
            eyeR = 4;
        }
        if (x.HasFlag(Extra.OwlEyes))
        {
            var disc = Shape.Circle(Cx - 14, eyeY - 2, 11);
            g.Sticker(disc | disc.Mirror(Cx), mark, 1.8f);
            // Centres the eyes on the discs, which were drawn 14 to the side and 2 higher. An eye
            // of 6.5 in a disc of 11 leaves a ring 4.5 wide.
            eyeDx = 14;
            eyeY -= 2;
            eyeR = 6.5f;
        }

        // Snout under the eyes' highlights.
        switch (f.Snout)
        {
            case Snout.Muzzle:
            {
                // Tall heads and those with Side ears get the wide muzzle with nostrils. 1016
                // qualifies by Ry = 37 and 1005 by its ears, while 1026 with Ry = 34 and Floppy
                // ears gets the small one.
                var big = f.Ry > 34 || f.Ears == Ears.Side;
                var muzzle = Shape.Ellipse(Cx, Cy + f.Ry * 0.48f, big ? 17 : 15, big ? 12 : 10);
                // The colour pair singles out 1005 for a pink muzzle; other faces use a lightened
                // Inner.
                g.Sticker(muzzle, f.Fur == "#FFFFFF" && f.Mark == "#5A4636" ? Hex("#F7C1C9") : IconPainter.Lighter(inner, 0.25f), 2f);
                g.Fill(Shape.Ellipse(Cx, Cy + f.Ry * 0.4f, 6, 4), dark);
                if (big)
                {
                    var nostril = Shape.Circle(Cx - 7, Cy + f.Ry * 0.52f, 2.2f);
                    g.Fill(nostril | nostril.Mirror(Cx), IconPainter.Darker(inner, 0.4f));
                }
                g.Fill(Shape.Capsule(Cx, Cy + f.Ry * 0.42f, Cx, Cy + f.Ry * 0.58f, 1.2f), dark);
                break;
            }
            case Snout.Pig:
            {
                g.Sticker(Shape.Ellipse(Cx, Cy + 12, 13, 9), inner, 2f);
                var n = Shape.Ellipse(Cx - 5, Cy + 12, 2.4f, 3.6f);
                g.Fill(n | n.Mirror(Cx), IconPainter.Darker(inner, 0.45f));
                break;
            }
            case Snout.Beak:
                g.Sticker(Shape.Poly(Cx - 8, Cy + 8, Cx + 8, Cy + 8, Cx, Cy + 19), mark, 2f);
                break;
            case Snout.Bill:
                g.Sticker(Shape.Ellipse(Cx, Cy + 15, 15, 8), mark, 2f);
                g.Fill(Shape.Capsule(Cx - 10, Cy + 15, Cx + 10, Cy + 15, 0.9f), IconPainter.Darker(mark, 0.35f));
                // Among the Bill faces this picks 1015. The dot is centred on the upper edge of
                // the bill, so it must be painted after it.
                if (f.Fur == "#FFFFFF") g.Fill(Shape.Circle(Cx, Cy + 7, 4), dark);
                break;
            case Snout.Hook:
            {
                // The lower corners are uneven, 5 to the right and 3 to the left, which gives the
                // tip its slight hook.
                var beak = Shape.Poly(Cx - 9, Cy + 4, Cx + 9, Cy + 4, Cx + 5, Cy + 18, Cx, Cy + 24, Cx - 3, Cy + 18);
                var color = f.Fur == "#F596B8" ? Hex("#FFE9D6") : f.Fur == "#7D5030" ? mark : Hex("#4A4A52");
                g.Sticker(beak, color, 2f);
                // The dark tip of 1029 and the pale band of 1019 lie over the beak just painted,
                // so they must follow it.
                if (f.Fur == "#F596B8") g.Fill(Shape.Poly(Cx + 4.2f, Cy + 16, Cx, Cy + 24, Cx - 2.5f, Cy + 17) , Hex("#2E2E36"));
                if (f.Fur == "#E53935") g.Fill(Shape.Poly(Cx - 9, Cy + 4, Cx + 9, Cy + 4, Cx + 4, Cy + 11, Cx - 4, Cy + 11), Hex("#F5F0E6"));
                break;
            }
            case Snout.Croc:
            {
                var jaw = Shape.RoundRect(Cx - 20, Cy - 4, 40, 36, 14);
                g.Sticker(jaw, fur);
                var tooth = Shape.Poly(Cx - 14, Cy + 19, Cx - 10, Cy + 19, Cx - 12, Cy + 24);
                // One tooth becomes four: the original, its mirror image, a copy shifted by 6 and
                // that copy's mirror image, covering x = 50 to 54, 56 to 60, 68 to 72 and 74 to
                // 78.
                g.Fill(tooth | tooth.Mirror(Cx) | tooth.Move(6, 0) | tooth.Move(6, 0).Mirror(Cx), Color.White);
                // Painted over the teeth, so that their upper edges disappear under the mouth
                // line.
                g.Fill(Shape.Capsule(Cx - 16, Cy + 19, Cx + 16, Cy + 19, 1.1f), IconPainter.Ink);
                var n = Shape.Circle(Cx - 5, Cy + 2, 2);
                g.Fill(n | n.Mirror(Cx), IconPainter.Ink);
                break;
            }
            case Snout.Trunk:
            {
                // Two joined segments, the second bending to the right, so the trunk is not
                // mirrored.
                var trunk = Shape.Capsule(Cx, Cy + 6, Cx - 2, Cy + 28, 8) | Shape.Capsule(Cx - 2, Cy + 28, Cx + 8, Cy + 36, 6);
                g.Sticker(trunk, fur);
                for (var i = 0; i < 3; i++) g.Fill(Shape.Capsule(Cx - 6, Cy + 14 + i * 6, Cx + 4, Cy + 15 + i * 6, 0.8f), IconPainter.Darker(fur, 0.25f));
                if (x.HasFlag(Extra.Tusks))
                {
                    var tusk = Shape.Capsule(Cx - 13, Cy + 16, Cx - 17, Cy + 24, 2.4f);
                    g.Sticker(tusk | tusk.Mirror(Cx), Hex("#FFFBEE"), 1.6f);
                }
                break;
            }
            case Snout.Box:
            {
                g.Sticker(Shape.RoundRect(Cx - 17, Cy + 4, 34, 24, 10), IconPainter.Lighter(inner, 0.1f));
                var n = Shape.Ellipse(Cx - 6, Cy + 11, 2.5f, 3.5f);
                g.Fill(n | n.Mirror(Cx), dark);
                break;
            }
            case Snout.Frog:
                g.Fill(Shape.Capsule(Cx - 18, Cy + 8, Cx - 6, Cy + 13, 1.5f) | Shape.Capsule(Cx - 6, Cy + 13, Cx + 6, Cy + 13, 1.5f)
                    | Shape.Capsule(Cx + 6, Cy + 13, Cx + 18, Cy + 8, 1.5f), IconPainter.Ink);
                break;
            default:
            {
                // Handles Nose. Despite its name the variable holds the dark colour for the listed
                // furs and pink for the rest. The match is on the exact string, so changing the
                // fur of 1009, for example, would also turn its nose pink.
                var pink = f.Fur is "#EB7A2E" or "#9A9AA6" or "#C9582C" or "#DDB57E" or "#EBCFA6" or "#D9822B" ? dark : Hex("#E5738E");
                g.Fill(Shape.Poly(Cx - 5, Cy + 8, Cx + 5, Cy + 8, Cx, Cy + 13), pink);
                var mouth = Shape.Capsule(Cx, Cy + 12, Cx - 5, Cy + 16, 1.1f);
                g.Fill(mouth | mouth.Mirror(Cx), IconPainter.Ink);
                break;
            }
        }

        if (x.HasFlag(Extra.Beard)) g.Sticker(Shape.Poly(Cx - 6, Cy + f.Ry - 2, Cx + 6, Cy + f.Ry - 2, Cx, Cy + f.Ry + 14), Hex("#D8D2C8"), 2f);
        // Clipped to a rebuilt head outline, as the head shape of PaintFace is not passed in; the
        // band therefore follows the chin.
        if (x.HasFlag(Extra.Rings)) g.Fill(Shape.Ellipse(Cx, Cy + f.Ry - 3, f.Rx * 0.7f, 4) & Shape.Ellipse(Cx, Cy, f.Rx, f.Ry), Color.White);

        // Eyes: dark with a shine, or sleepy lines.
        if (x.HasFlag(Extra.Sleepy))
        {
            var lid = Shape.Capsule(Cx - eyeDx - 5, eyeY, Cx - eyeDx + 5, eyeY, 1.8f);
            g.Fill(lid | lid.Mirror(Cx), IconPainter.Ink);
        }
        else
        {
            var eye = Shape.Circle(Cx - eyeDx, eyeY, eyeR);
            var eyeColor = f.EyeColor is { } ec ? Hex(ec) : dark;
            // Without an EyeColor this disc is the whole eye. With one it becomes a rim, and iris
            // and pupil are laid over it.
            g.Fill(eye | eye.Mirror(Cx), f.EyeColor is null ? dark : IconPainter.Ink);
            if (f.EyeColor is not null)
            {
                // With the default radius of 5.2 the iris has radius 3.7, leaving a rim of 1.5,
                // and the pupil about 2.1.
                var iris = Shape.Circle(Cx - eyeDx, eyeY, eyeR - 1.5f);
                g.Fill(iris | iris.Mirror(Cx), eyeColor);
                var pupil = Shape.Circle(Cx - eyeDx, eyeY, eyeR * 0.4f);
                g.Fill(pupil | pupil.Mirror(Cx), dark);
            }
            var shine = Shape.Circle(Cx - eyeDx + eyeR * 0.35f, eyeY - eyeR * 0.35f, eyeR * 0.38f);
            // Shifted by the distance between the eyes instead of mirrored, so both highlights sit
            // at the upper right, as if lit from one side.
            g.Fill(shine | shine.Move(2 * eyeDx, 0), Color.White);
        }
        if (x.HasFlag(Extra.Cheeks))
        {
            var cheek = Shape.Ellipse(Cx - f.Rx * 0.66f, Cy + 10, 6.5f, 4.2f);
            // Partly transparent, so fur and marks beneath still show through.
            g.Fill(cheek | cheek.Mirror(Cx), Hex("#FF8FA8").WithAlpha(0.55f));
        }
        if (x.HasFlag(Extra.Whiskers))
        {
            // Two whiskers per side, one rising and one falling outwards, from 16 to 32 units off
            // the axis whatever the width of the head.
            var w = Shape.Capsule(Cx - 16, Cy + 10, Cx - 32, Cy + 7, 0.8f) | Shape.Capsule(Cx - 16, Cy + 13, Cx - 32, Cy + 15, 0.8f);
            g.Fill(w | w.Mirror(Cx), IconPainter.Ink.WithAlpha(0.7f));
        }
    }
}
