/*
 * Paints the insects and other garden creatures of the icon collection in code, from plain shapes
 * on a canvas about 96 units wide, with x = 48 as the middle and y growing downwards.
 * InsectPicture looks up the English name and calls one painter with the colours and switches that
 * set that creature apart. The painters keep no state; what they share is the pen they are handed,
 * so the order of calls inside each one decides what ends up on top. They mostly work from back to
 * front: wings and legs, then body, then head and eyes. Markings are usually intersected with the
 * shape they belong to, so their own coordinates may run past its edge.
 */
using AnimalPark.Engine;

namespace VeyUI.Icons;

public static partial class CollectionIcons
{
    /// <summary>
    /// One value per beetle, so these features can't be combined. The first group changes what
    /// grows from the head; Ball, Paddles, Glow and Shield change other parts and keep the plain
    /// feelers, because they land in the default case of Beetle's switch, as None does.
    /// </summary>
    enum Horn { None, Mandibles, Horn, Three, Long, Snout, Ball, Paddles, Glow, Shield }

    /// <summary>The picture of an insect (or a garden creature) by its English name.</summary>
    static bool InsectPicture(Pen p, string name)
    {
        // The match is exact and case-sensitive, so "Ant" or a null name falls through to false
        // with nothing drawn. A true result means the picture has been painted on the pen. Several
        // names share a painter and differ only in arguments: "mantis" and "green mantis" are the
        // same drawing in other colours.
        switch (name)
        {
            case "stag beetle": Beetle(p, "#6A3A22", "#3E2414", Horn.Mandibles); return true;
            case "rhino beetle": Beetle(p, "#8A5A2E", "#5A3A1E", Horn.Horn); return true;
            case "jewel beetle": Beetle(p, "#2EAA6A", "#1E6A8A", Horn.None, slim: true, shine: "#F2823A"); return true;
            case "atlas beetle": Beetle(p, "#3A4A3A", "#1E2A22", Horn.Three); return true;
            case "dung beetle": Beetle(p, "#3A3430", "#1E1A18", Horn.Ball); return true;
            case "water beetle": Beetle(p, "#4E5A3A", "#2E3A22", Horn.Paddles, wide: true); return true;
            case "hercules beetle": Beetle(p, "#C8B060", "#8A7440", Horn.Long, spots: "#3A3026"); return true;
            case "scarab": Beetle(p, "#2E8A8E", "#1E4E6A", Horn.None, wide: true, shine: "#8EE0C0"); return true;
            case "click beetle": Beetle(p, "#8A6A4A", "#5A4430", Horn.None, slim: true, stripes: true); return true;
            case "weevil": Beetle(p, "#6E5A44", "#4A3A2C", Horn.Snout, spots: "#C8B08A"); return true;
            case "ladybird": Beetle(p, "#E5342E", "#B8201E", Horn.None, wide: true, spots: "#1E1A18", split: true); return true;
            case "firefly": Beetle(p, "#4A3A30", "#2E2420", Horn.Glow, slim: true, collar: "#F07A3A"); return true;
            case "green shield bug": Beetle(p, "#6DBE45", "#4E9A34", Horn.Shield); return true;
            case "stink bug": Beetle(p, "#9A7A54", "#6E5638", Horn.Shield, spots: "#F2D28A"); return true;
            case "swallowtail": Butterfly(p, "#F4D24A", "#F4D24A", "#2A2420", tails: true, bands: true); return true;
            case "blue morpho": Butterfly(p, "#3A8AF0", "#2E6AD8", "#1E2430", edge: true); return true;
            case "monarch": Butterfly(p, "#F28A2E", "#F2A040", "#2A2420", veins: true, edge: true, dots: true); return true;
            case "cabbage white": Butterfly(p, "#F8F6EE", "#F2F0E4", "#3A3630", tips: true); return true;
            case "peacock butterfly": Butterfly(p, "#C8402E", "#A8342A", "#2A2420", eyes: true); return true;
            case "brown moth": Moth(p, "#A8825A", "#8A6A48", "#5E4630"); return true;
            case "moth": Moth(p, "#C8BCA4", "#A89C86", "#6E6454", lines: true); return true;
            case "hawk moth": Moth(p, "#8E8A72", "#E88A9A", "#4E4A3E", narrow: true); return true;
            case "luna moth": Moth(p, "#B8E8A0", "#A8DC90", "#8A5A3E", tails: true, eyes: true); return true;
            case "spotted moth": Moth(p, "#F4F0E6", "#EEE8DA", "#2A2622", spots: true); return true;
            case "dragonfly": Dragonfly(p, "#3A8AD8", "#2A5AA8"); return true;
            case "red dragonfly": Dragonfly(p, "#E5433A", "#B82A26"); return true;
            case "damselfly": Damselfly(p); return true;
            case "lacewing": Lacewing(p); return true;
            case "mayfly": Mayfly(p); return true;
            case "honeybee": Bee(p, "#E8B440", "#5A3A1E", 0); return true;
            case "yellow wasp": Bee(p, "#F4D21E", "#1E1A18", 1); return true;
            case "bumblebee": Bee(p, "#F4C83A", "#1E1A18", 2); return true;
            case "cicada": Cicada(p); return true;
            case "cricket": Hopper(p, "#4A3A2C", "#2E241C", 0); return true;
            case "grasshopper": Hopper(p, "#8CC84A", "#5E9A30", 1); return true;
            case "katydid": Hopper(p, "#6ACC5A", "#3E9A3A", 2); return true;
            case "mole cricket": Hopper(p, "#9A7048", "#6E4E30", 3); return true;
            case "leafhopper": Hopper(p, "#5ED07A", "#2E9A4A", 4); return true;
            case "green mantis": Mantis(p, "#7CC84A", "#4E9A30", 0); return true;
            case "mantis": Mantis(p, "#A8B45A", "#7A8A3A", 0); return true;
            case "orchid mantis": Mantis(p, "#F8D8E8", "#E8A8C8", 1); return true;
            case "flower mantis": Mantis(p, "#F4F0DC", "#8CC84A", 2); return true;
            case "leaf insect": LeafInsect(p); return true;
            case "walking stick": WalkingStick(p); return true;
            case "water strider": Strider(p, false); return true;
            case "pond skater": Strider(p, true); return true;
            case "ant": Ant(p); return true;
            case "snail": Snail(p); return true;
            case "silkworm": Larva(p, "#F4F0E6", "#D8D0C0", true); return true;
            case "caterpillar": Larva(p, "#7CC84A", "#4E9A30", false); return true;
        }
        return false;
    }

    static void Legs(Pen p, float cx, float cy, float spread, float w = 1.3f)
    {
        // Three pairs fan out from the middle line: with i = -1 the foot lands at cy - 18, with 0
        // at cy + 2 and with 1 at cy + 22, so front legs reach forward and hind legs back. Knees
        // sit at spread and feet 6 further out. The roots start at cx itself, so callers must draw
        // the body afterwards to hide them.
        for (var i = -1; i <= 1; i++)
        {
            var y = cy + i * 10;
            p.F(Chain([cx, y, cx - spread, y - 4 + i * 6, cx - spread - 6, y + 2 + i * 10], w, w * 0.8f), Pen.Ink);
            p.F(Chain([cx, y, cx + spread, y - 4 + i * 6, cx + spread + 6, y + 2 + i * 10], w, w * 0.8f), Pen.Ink);
        }
    }

    /// <summary>A beetle from above: the split shell, the head and what the head carries.</summary>
    static void Beetle(Pen p, string shell, string dark, Horn horn, bool slim = false, bool wide = false, string? spots = null, string? shine = null,
        bool stripes = false, bool split = false, string? collar = null)
    {
        // slim wins if both slim and wide are set. These half-sizes drive the rest of the beetle:
        // a plain one has rx 21 and ry 26, which puts the head line at 58 - 26 - 4 = 28 and the
        // feet 33 units either side of the middle.
        var rx = slim ? 17f : wide ? 25f : 21f;
        var ry = slim ? 28f : wide ? 24f : 26f;
        var cy = 58f;
        Legs(p, 48, cy, rx + 6);
        if (horn == Horn.Paddles)
        {
            // The paddles go on before the shell, so their inner ends disappear under it and only
            // the blades stick out.
            p.S(Shape.Ellipse(18, 70, 12, 4, -30) | Shape.Ellipse(78, 70, 12, 4, 30), dark, 1.6f);
        }
        var headY = cy - ry - 4;
        // Horns, jaws and feelers are measured from headY, so they move with the size of the
        // shell. They are drawn before the head, which then covers their roots.
        switch (horn)
        {
            case Horn.Mandibles:
                // Antler-like jaws, longer than the head.
                p.S(Chain([42, headY, 34, headY - 14, 30, headY - 26, 38, headY - 36], 4, 2.2f) | Chain([54, headY, 62, headY - 14, 66, headY - 26, 58, headY - 36], 4, 2.2f), "#7A4426", 1.8f);
                p.F(Shape.Poly(31, headY - 20, 24, headY - 22, 30, headY - 16) | Shape.Poly(65, headY - 20, 72, headY - 22, 66, headY - 16), p.C("#7A4426"));
                break;
            case Horn.Horn:
                p.S(Chain([48, headY, 48, headY - 14, 44, headY - 24], 4.5f, 2f), dark, 1.8f);
                break;
            case Horn.Three:
                p.S(Chain([48, headY, 48, headY - 16, 48, headY - 26], 3.5f, 1.6f), dark, 1.6f);
                p.S(Chain([38, headY + 6, 28, headY - 8, 26, headY - 20], 3.5f, 1.6f) | Chain([58, headY + 6, 68, headY - 8, 70, headY - 20], 3.5f, 1.6f), dark, 1.6f);
                break;
            case Horn.Long:
                p.S(Chain([48, headY + 4, 48, headY - 16, 48, headY - 34], 4.5f, 2.4f), "#2E2620", 1.6f);
                p.S(Chain([48, headY, 48, headY - 10, 52, headY - 18], 3, 1.6f), "#2E2620", 1.6f);
                break;
            case Horn.Snout:
                p.S(Chain([48, headY, 48, headY - 18], 4, 2.6f), dark, 1.6f);
                p.F(Chain([48, headY - 12, 40, headY - 16, 38, headY - 24], 1, 0.8f) | Chain([48, headY - 12, 56, headY - 16, 58, headY - 24], 1, 0.8f), Pen.Ink);
                break;
            default:
                p.F(Chain([44, headY, 38, headY - 10, 32, headY - 14], 1.1f, 0.8f) | Chain([52, headY, 58, headY - 10, 64, headY - 14], 1.1f, 0.8f), Pen.Ink);
                break;
        }
        // A shield bug has its own body and leaves here, so split, stripes, shine and collar have
        // no effect on it. Its legs and feelers are already drawn by this point, the feelers
        // through the default case above.
        if (horn == Horn.Shield)
        {
            // A shield bug: a wide-shouldered shield narrowing to a point.
            var shieldShape = Shape.Poly(20, 40, 76, 40, 70, 66, 48, 90, 26, 66) | Shape.Ellipse(48, 40, 28, 8);
            p.S(shieldShape, shell, dark);
            p.F(shieldShape & Shape.Poly(36, 48, 60, 48, 48, 74), p.C(dark));
            // The spots are a straight row along the shoulders, at x = 26, 41, 56 and 71, unlike
            // the six scattered ones on other beetles.
            if (spots is { } sp) for (var i = 0; i < 4; i++) p.F(Shape.Circle(26 + i * 15, 44, 2.2f), p.C(sp));
            p.S(Shape.Ellipse(48, 30, 10, 7), dark, 1.8f);
            p.Eye(41, 28, 2.2f);
            p.Eye(55, 28, 2.2f);
            return;
        }
        // Head, thorax and shell are laid down from front to back, each overlapping the one
        // before. A plain shell runs from y = 36 to 88 and so covers the rear of the thorax, which
        // reaches down to 43.
        var thorax = Shape.Ellipse(48, cy - ry + 2, rx * 0.7f, 9);
        p.S(Shape.Ellipse(48, headY + 2, 8, 6), dark, 1.8f);
        p.S(thorax, collar ?? dark, 1.8f);
        var body = Shape.Ellipse(48, cy + 4, rx, ry);
        p.S(body, shell, dark);
        // The light is the shell's rear end, cut off by a box. For the slim firefly, with ry 28,
        // the box starts at y = 74 and the shell ends at 90, so the last 16 units glow.
        if (horn == Horn.Glow)
            p.F(body & Box(0, cy + ry - 12, 96, 96), p.C("#F8F07A"));
        // This seam between the wing cases is drawn on each beetle that gets this far, whatever
        // split says.
        p.F(body & Shape.Capsule(48, cy - ry, 48, cy + ry + 4, 0.9f), Pen.Ink);
        // Despite its name, split whitens the front of the thorax. On the wide ladybird the thorax
        // begins at y = 27 and the box stops at 34, short of the shell's top at 38, so the white
        // is not hidden.
        if (split) p.F(Shape.Ellipse(48, cy - ry + 2, rx * 0.7f, 9) & Box(0, 0, 96, cy - ry), p.C("#FFFFFF"));
        if (spots is { } s)
            foreach (var (x, y) in new[] { (-11f, -8f), (11f, -8f), (-13f, 8f), (13f, 8f), (-7f, 18f), (7f, 18f) })
                p.F(body & Shape.Circle(48 + x * rx / 21, cy + 4 + y * ry / 26, 3.6f), p.C(s));
        if (stripes) for (var i = 1; i <= 2; i++) p.F(body & (Shape.Capsule(48 - i * 6, cy - ry, 48 - i * 6, cy + ry, 0.7f) | Shape.Capsule(48 + i * 6, cy - ry, 48 + i * 6, cy + ry, 0.7f)), p.C(dark));
        // The with expression changes the alpha on a copy of the colour, so the streaks let the
        // shell show through and the seam and markings below stay visible.
        if (shine is { } sh) p.F(body & (Shape.Ellipse(40, cy, 4, ry * 0.8f) | Shape.Ellipse(56, cy, 4, ry * 0.8f)), p.C(sh) with { A = 0.6f });
        p.F(body & Shape.Ellipse(40, cy - 8, 4, 8, -15), White with { A = 0.35f });
        if (horn == Horn.Ball)
        {
            // The dung beetle's ball, rolled behind it.
            p.S(Shape.Circle(74, 78, 15), "#8A6A48", "#6A4E34");
            p.F(Shape.Circle(70, 74, 2) | Shape.Circle(78, 82, 2) | Shape.Circle(80, 72, 1.5f), p.C("#5A4430"));
        }
    }

    /// <summary>A butterfly from above: big fore wings, smaller hind wings, a thin body and clubbed feelers.</summary>
    static void Butterfly(Pen p, string fore, string hind, string mark, bool tails = false, bool bands = false, bool edge = false, bool veins = false,
        bool dots = false, bool tips = false, bool eyes = false)
    {
        var markC = p.C(mark);
        // Only the left wings are described; the right ones are mirrored about x = 48. A change to
        // the wing shape therefore belongs here, but the markings below carry their own left and
        // right coordinates and have to be kept in step by hand.
        var foreL = Shape.Poly(46, 44, 10, 14, 6, 30, 14, 50, 46, 52) | Shape.Ellipse(24, 34, 18, 16, -30);
        var hindL = Shape.Ellipse(32, 64, 15, 14, 30) | Shape.Poly(46, 50, 24, 56, 30, 78, 46, 62);
        // The tail must join the hind wing before the mirroring below, or only the left side would
        // get one.
        if (tails) hindL |= Shape.Capsule(28, 72, 22, 88, 2.6f);
        var foreR = foreL.Mirror(48);
        var hindR = hindL.Mirror(48);
        // The union of the four wings serves as the stencil for the markings. The wings themselves
        // are drawn in two steps, hind pair first, so that the fore wings overlap them.
        var wings = foreL | foreR | hindL | hindR;
        p.S(hindL | hindR, hind);
        p.S(foreL | foreR, fore);
        // Subtracting a copy shrunk by 4.5 leaves a rim of that width. As it is taken from the
        // union, the border follows the outer silhouette and does not run between fore and hind
        // wings.
        if (edge) p.F(wings - wings.Grow(-4.5f), markC);
        if (bands)
            for (var i = 0; i < 3; i++)
            {
                // The left bands start at x = 18, 28 and 38 and lean 8 units to the right on the
                // way down. The right ones use 96 - x and 88 - x, which is the same line mirrored
                // about 48.
                var x = 18 + i * 10f;
                p.F(wings & (Shape.Capsule(x, 14, x + 8, 56, 2) | Shape.Capsule(96 - x, 14, 88 - x, 56, 2)), markC);
            }
        if (veins)
            for (var i = 0; i < 5; i++)
            {
                // The angles are in radians, and a negative sine points up because y grows
                // downwards. For i = 0, -2.6 gives a vein ending near (11.7, 25.4); negating the
                // cosine gives its mirror image near (84.3, 25.4).
                var (sin, cos) = MathF.SinCos(-2.6f + i * 0.5f);
                p.F(wings & (Shape.Capsule(46, 46, 46 + cos * 40, 46 + sin * 40, 1) | Shape.Capsule(50, 46, 50 - cos * 40, 46 + sin * 40, 1)), markC);
            }
        if (dots)
            for (var i = 0; i < 6; i++)
            {
                var (sin, cos) = MathF.SinCos(-2.6f + i * 0.55f);
                // The dots come after the rim and the veins so that the white stays on top. They
                // are not cut to the wings, so their radii of 32 and 30 have to keep them in
                // place.
                p.F(Shape.Circle(46 + cos * 32, 44 + sin * 30, 1.3f) | Shape.Circle(50 - cos * 32, 44 + sin * 30, 1.3f), White);
            }
        if (tips) p.F(wings & (Shape.Circle(10, 18, 10) | Shape.Circle(86, 18, 10) | Shape.Circle(26, 36, 3.5f) | Shape.Circle(70, 36, 3.5f)), markC);
        // Each eye spot is three discs on one centre, largest first, since a later disc covers the
        // middle of the one before. A radius of 8 gives 8, 5.6 and 2.8.
        if (eyes)
            foreach (var (x, y, r) in new[] { (20f, 26f, 8f), (76f, 26f, 8f), (30f, 66f, 6f), (66f, 66f, 6f) })
            {
                p.F(Shape.Circle(x, y, r), p.C("#F4D24A"));
                p.F(Shape.Circle(x, y, r * 0.7f), p.C("#3A6AC8"));
                p.F(Shape.Circle(x, y, r * 0.35f), Pen.Ink);
            }
        // Needs both switches, which only the swallowtail sets.
        if (tails && bands) p.F(Shape.Circle(36, 70, 3) | Shape.Circle(60, 70, 3), p.C("#3A8AD8"));
        // The body comes after the wings and their markings to cover the place where the two
        // halves meet.
        p.F(Shape.Capsule(48, 30, 48, 70, 3.6f), Pen.Ink);
        p.F(Chain([48, 28, 44, 18, 40, 8], 1, 0.8f) | Chain([48, 28, 52, 18, 56, 8], 1, 0.8f) | Shape.Circle(40, 8, 2.2f) | Shape.Circle(56, 8, 2.2f), Pen.Ink);
    }

    /// <summary>A moth resting: wide triangular wings, a furry body, feathery feelers.</summary>
    static void Moth(Pen p, string fore, string hind, string mark, bool narrow = false, bool tails = false, bool eyes = false, bool lines = false, bool spots = false)
    {
        var markC = p.C(mark);
        // narrow picks slimmer shapes for both pairs of wings and also adds a dark streak to each
        // fore wing further down. As with the butterfly, tails are joined on before mirroring.
        var hindL = narrow ? Shape.Ellipse(36, 60, 12, 7, 20) : Shape.Ellipse(32, 60, 16, 12, 20);
        if (tails) hindL |= Chain([34, 64, 30, 78, 36, 92], 4, 2.4f);
        var foreL = narrow ? Shape.Poly(46, 38, 4, 40, 8, 50, 46, 56) : Shape.Poly(46, 36, 6, 34, 12, 58, 46, 58);
        p.S(hindL | hindL.Mirror(48), hind);
        var fores = foreL | foreL.Mirror(48);
        p.S(fores, fore);
        // The lines are cut to the fore wings, while the spots below are placed freely, each with
        // a twin at 96 - x. Moving a spot outwards can therefore push it off the wing.
        if (lines) for (var i = 0; i < 2; i++) p.F(fores & (Shape.Capsule(14 + i * 12, 36, 18 + i * 12, 56, 1.2f) | Shape.Capsule(82 - i * 12, 36, 78 - i * 12, 56, 1.2f)), markC with { A = 0.7f });
        if (spots) foreach (var (x, y) in new[] { (14f, 40f), (24f, 48f), (34f, 42f), (20f, 54f), (30f, 54f) }) p.F(Shape.Circle(x, y, 2.8f) | Shape.Circle(96 - x, y, 2.8f), markC);
        // These eyes are the spots on the wings; the moth's real eyes are drawn last, whatever the
        // switch says.
        if (eyes) p.F(Shape.Circle(28, 46, 4) | Shape.Circle(68, 46, 4), p.C("#E89A4A"));
        if (narrow) p.F(fores & (Shape.Capsule(10, 44, 44, 48, 1.6f) | Shape.Capsule(86, 44, 52, 48, 1.6f)), markC);
        var body = Shape.Ellipse(48, 50, 6.5f, 22);
        p.S(body, mark, 1.8f);
        // Bands in the fore wing's colour, at y = 52, 57, 62 and 67, tie the dark body to the
        // wings. They are wider than the body and trimmed by it.
        for (var i = 0; i < 4; i++) p.F(body & Shape.Capsule(40, 52 + i * 5, 56, 52 + i * 5, 0.8f), p.C(fore) with { A = 0.6f });
        // Feathery feelers.
        foreach (var side in new[] { -1f, 1f })
        {
            p.F(Chain([48, 30, 48 + side * 8, 20, 48 + side * 16, 14], 1, 0.8f), Pen.Ink);
            // Each barb starts 3 units further out and 3 higher than the one before, so the row
            // climbs along the feeler; side flips it for the other half.
            for (var k = 0; k < 4; k++) p.F(Shape.Capsule(48 + side * (4 + k * 3), 26 - k * 3, 48 + side * (7 + k * 3), 28 - k * 3 - 5, 0.6f), Pen.Ink);
        }
        p.Eye(44, 30, 2);
        p.Eye(52, 30, 2);
    }

    static void Dragonfly(Pen p, string body, string dark)
    {
        var clear = new Color(0.85f, 0.95f, 1f, 0.85f);
        var wings = Shape.Ellipse(26, 34, 24, 6, -8) | Shape.Ellipse(70, 34, 24, 6, 8) | Shape.Ellipse(28, 46, 22, 5.5f, 12) | Shape.Ellipse(68, 46, 22, 5.5f, -12);
        // A copy grown by 1.8 goes down first and the pale wings over it, which leaves a dark rim
        // of that width. The union is grown as a whole, so no rim runs where the wings overlap.
        // The other clear-winged insects use the same two steps.
        p.F(wings.Grow(1.8f), Pen.Ink);
        p.F(wings, clear);
        for (var i = 0; i < 4; i++) p.F(wings & (Shape.Capsule(8, 30 + i * 5, 46, 36 + i * 3, 0.4f) | Shape.Capsule(88, 30 + i * 5, 50, 36 + i * 3, 0.4f)), Pen.Ink with { A = 0.4f });
        p.F(Shape.Circle(8, 32, 2) | Shape.Circle(88, 32, 2), Pen.Ink);
        var tail = Shape.Capsule(48, 44, 48, 92, 3.2f);
        p.S(tail, body, 1.8f);
        // Seven rings, 6 units apart from y = 52 to 88, run wider than the tail and are cut to it.
        // A shorter tail would simply lose the last ones.
        for (var i = 0; i < 7; i++) p.F(tail & Shape.Capsule(40, 52 + i * 6, 56, 52 + i * 6, 0.6f), p.C(dark));
        p.S(Shape.Ellipse(48, 38, 6, 9), body, 1.8f);
        // The eyes are 12 apart with a radius of 6.5, so they just meet in the middle and cover
        // the front of the thorax.
        p.S(Shape.Circle(42, 24, 6.5f) | Shape.Circle(54, 24, 6.5f), dark, 1.8f);
        p.F(Shape.Circle(40, 22, 2) | Shape.Circle(52, 22, 2), White with { A = 0.7f });
    }

    static void Damselfly(Pen p)
    {
        // Side view, wings folded up over a needle-thin body.
        var wings = Shape.Ellipse(46, 30, 22, 5, -12) | Shape.Ellipse(48, 36, 22, 4.5f, -4);
        p.F(wings.Grow(1.6f), Pen.Ink);
        p.F(wings, new Color(0.85f, 0.95f, 1f, 0.85f));
        p.F(Shape.Circle(66, 26, 1.6f) | Shape.Circle(68, 34, 1.6f), Pen.Ink);
        var tail = Shape.Capsule(34, 48, 90, 58, 3f);
        p.S(tail, "#2EC8C8", 1.6f);
        // The tail drops 10 units over 56, about 1.25 for each 7 across, so a step of 1.2 keeps
        // the dots on its axis. If the tail is tilted differently, this step has to follow.
        for (var i = 0; i < 7; i++) p.F(tail & Shape.Circle(42 + i * 7, 50 + i * 1.2f, 1.6f), Pen.Ink);
        p.S(Shape.Ellipse(26, 46, 9, 5), "#2EC8C8", 1.6f);
        for (var i = 0; i < 3; i++) p.Line(22 + i * 5, 50, 18 + i * 6, 62, 0.9f);
        p.S(Shape.Circle(14, 44, 5), "#1E8A9A", 1.6f);
        p.F(Shape.Circle(13, 42, 1.6f), White);
    }

    static void Lacewing(Pen p)
    {
        var wings = Shape.Ellipse(30, 44, 24, 9, 25) | Shape.Ellipse(66, 44, 24, 9, -25) | Shape.Ellipse(32, 58, 22, 8, 45) | Shape.Ellipse(64, 58, 22, 8, -45);
        p.F(wings.Grow(1.6f), p.C("#6AAA4A"));
        p.F(wings, new Color(0.9f, 1f, 0.9f, 0.8f));
        // Two sets of lines, one steep and one nearly level, cross the whole canvas and are cut to
        // the wings, which turns them into a net.
        for (var i = 0; i < 7; i++) p.F(wings & (Shape.Capsule(i * 14, 20, i * 14 + 10, 90, 0.5f) | Shape.Capsule(0, 30 + i * 9, 96, 28 + i * 9, 0.5f)), p.C("#6AAA4A"));
        p.S(Shape.Capsule(48, 34, 48, 80, 3.4f), "#8EDC5A", 1.6f);
        p.F(Chain([46, 30, 36, 14, 24, 4], 0.8f, 0.6f) | Chain([50, 30, 60, 14, 72, 4], 0.8f, 0.6f), Pen.Ink);
        p.S(Shape.Circle(48, 30, 5), "#8EDC5A", 1.6f);
        p.F(Shape.Circle(44, 29, 2.2f) | Shape.Circle(52, 29, 2.2f), p.C("#E8C83A"));
    }

    static void Mayfly(Pen p)
    {
        // Side view: tall upright wings and three long tail threads.
        var wing = Shape.Poly(34, 48, 22, 4, 58, 6, 62, 48);
        p.F(wing.Grow(1.6f), Pen.Ink);
        p.F(wing, new Color(0.95f, 0.95f, 0.85f, 0.85f));
        // The veins share the foot (44, 44) and fan out to x = 32, 38, 44 and 50 at the top.
        for (var i = 0; i < 4; i++) p.F(wing & Shape.Capsule(44, 44, 32 + i * 6, 6, 0.5f), Pen.Ink with { A = 0.5f });
        // The threads leave from one point at x = 70 and spread to y = 36, 45 and 54. They come
        // before the body, whose end at x = 72 covers their root.
        for (var i = 0; i < 3; i++) p.F(Chain([70, 50, 80, 44 + i * 4, 92, 36 + i * 9], 0.8f, 0.5f), Pen.Ink);
        var body = Chain([20, 50, 38, 50, 56, 52, 72, 52], 7, 3.2f);
        p.S(body, "#D8B47A", 1.6f);
        for (var i = 0; i < 3; i++) p.Line(30 + i * 7, 52, 26 + i * 8, 64, 0.9f);
        p.Eye(22, 46, 3);
    }

    static void Bee(Pen p, string colour, string stripe, int kind)
    {
        // Here kind 0 is the honeybee, 1 the wasp with a separate thorax and a long abdomen, and 2
        // the round bumblebee. Body, sting, stripes and head height each choose by it, so a new
        // kind needs a look at each of those choices.
        var wing = Shape.Ellipse(36, 30, 12, 17, -25) | Shape.Ellipse(60, 30, 12, 17, 25);
        p.F(wing.Grow(1.8f), Pen.Ink);
        p.F(wing, new Color(0.9f, 0.97f, 1f, 0.85f));
        var body = kind switch
        {
            1 => Shape.Ellipse(48, 68, 13, 20) | Shape.Ellipse(48, 38, 9, 9),
            2 => Shape.Circle(48, 58, 24),
            _ => Shape.Ellipse(48, 62, 17, 24),
        };
        // The sting is drawn before the body, which hides its base. On the wasp the abdomen ends
        // at y = 88 and the tip is at 95, so 7 units show. Kind 2 gets no sting.
        if (kind == 1) p.F(Shape.Poly(45, 86, 51, 86, 48, 95), Pen.Ink);
        else if (kind == 0) p.F(Shape.Poly(45, 84, 51, 84, 48, 92), Pen.Ink);
        Legs(p, 48, 58, kind == 2 ? 22 : 16, 1.1f);
        p.S(body, colour);
        // These are the top edges of the stripes, each 5 units tall, or 7 on the bumblebee. They
        // are cut to the body and so follow its curve.
        var stripes = kind == 1 ? new[] { 60f, 70f, 80f } : kind == 2 ? new[] { 52f, 66f } : new[] { 58f, 68f, 78f };
        foreach (var y in stripes) p.F(body & Box(0, y, 96, y + (kind == 2 ? 7 : 5)), p.C(stripe));
        if (kind == 2)
        {
            // The pale tail comes after the stripes and covers the last unit of the lower one,
            // which would otherwise run from 66 to 73.
            p.F(body & Box(0, 72, 96, 96), p.C("#F8F4E8"));
            // Short hairs stand around the body from radius 24 to 27. Fourteen steps of 0.45
            // radians end at 5.85, just short of a full turn of 6.28, so the ring closes almost
            // evenly. The centre and the 24 repeat the body's circle and must change with it.
            for (var i = 0; i < 14; i++) p.F(Shape.Capsule(48 + MathF.Cos(i * 0.45f) * 24, 58 + MathF.Sin(i * 0.45f) * 24, 48 + MathF.Cos(i * 0.45f) * 27, 58 + MathF.Sin(i * 0.45f) * 27, 0.8f), Pen.Ink);
        }
        // The height is chosen per kind so that the head overlaps the top of its body: the
        // honeybee's body starts at y = 38 and its head reaches down to 44.
        var headY = kind == 2 ? 32f : kind == 1 ? 26f : 36f;
        p.S(Shape.Circle(48, headY, 8), kind == 1 ? colour : stripe, 1.8f);
        p.F(Shape.Circle(43, headY, 3) | Shape.Circle(53, headY, 3), Pen.Ink);
        p.F(Chain([45, headY - 6, 40, headY - 16, 34, headY - 18], 1, 0.8f) | Chain([51, headY - 6, 56, headY - 16, 62, headY - 18], 1, 0.8f), Pen.Ink);
    }

    static void Cicada(Pen p)
    {
        var wings = Shape.Poly(40, 36, 14, 56, 26, 88, 46, 64) | Shape.Poly(56, 36, 82, 56, 70, 88, 50, 64);
        p.F(wings.Grow(1.8f), Pen.Ink);
        p.F(wings, new Color(0.9f, 0.97f, 0.92f, 0.8f));
        for (var i = 0; i < 4; i++) p.F(wings & (Shape.Capsule(42, 38, 16 + i * 6, 60 + i * 8, 0.6f) | Shape.Capsule(54, 38, 80 - i * 6, 60 + i * 8, 0.6f)), p.C("#4E6A4A"));
        p.S(Shape.Ellipse(48, 56, 11, 22), "#5E6A44", 1.8f);
        p.S(Shape.Ellipse(48, 34, 18, 9), "#4E5A3A", 1.8f);
        p.F(Shape.Poly(40, 30, 48, 38, 56, 30), p.C("#A8B46A"));
        // The eyes sit at the ends of the head band, which spans x = 30 to 66, and stick out 3
        // units beyond it on each side.
        p.S(Shape.Circle(32, 30, 5) | Shape.Circle(64, 30, 5), "#8A5A3A", 1.6f);
    }

    /// <summary>Crickets and their kin from the side: big jumping legs, feelers; 3 digs, 4 is a little wedge.</summary>
    static void Hopper(Pen p, string colour, string dark, int kind)
    {
        // Kind 0 is the cricket, 1 the grasshopper and 2 the katydid, with the longest feelers.
        // The leading 18f makes each array a float array although the other numbers are whole.
        var feeler = kind == 2 ? new[] { 18f, 40, 30, 16, 56, 6, 86, 6 } : kind == 4 ? new[] { 18f, 44, 10, 36 } : new[] { 18f, 40, 30, 22, 50, 14, 70, 14 };
        p.F(Chain(feeler, 0.9f, 0.6f), Pen.Ink);
        // The wedge shares only the feeler with the others. It draws its own body, legs and eye
        // and returns, so the choices below never see kind 4.
        if (kind == 4)
        {
            var wedge = Shape.Poly(14, 50, 24, 38, 86, 46, 82, 58, 24, 60);
            p.S(wedge, colour, dark);
            p.F(wedge & Shape.Poly(24, 38, 86, 46, 30, 46), p.C("#E8F07A"));
            for (var i = 0; i < 3; i++) p.Line(30 + i * 12, 58, 26 + i * 14, 70, 1.1f);
            p.Eye(20, 46, 3.2f);
            return;
        }
        // The big hind leg behind the body.
        var thigh = kind == 3 ? Shape.Ellipse(60, 62, 10, 5, 20) : Shape.Ellipse(62, 54, 18, 6, -20);
        p.S(thigh, colour, 1.8f);
        if (kind != 3) p.F(Chain([78, 46, 84, 68, 92, 74], 1.6f, 1f), Pen.Ink);
        // The grasshopper uses the default body and, unlike the others, gets no extra marking
        // below. The katydid's blade is merged into its body, so the line drawn for kind 2 can run
        // over both.
        var body = kind switch
        {
            0 => Shape.Ellipse(50, 58, 30, 11),
            2 => Shape.Ellipse(52, 54, 32, 14) | Blade(58, 46, 30, 10, -8),
            3 => Shape.Ellipse(54, 58, 32, 12),
            _ => Shape.Ellipse(52, 56, 34, 10),
        };
        p.S(body, colour, dark);
        if (kind == 0) p.F(body & Shape.Capsule(36, 52, 80, 56, 1), p.C("#C8A87A") with { A = 0.5f });
        if (kind == 2) p.F(body & Shape.Capsule(30, 50, 88, 44, 0.8f), p.C(dark));
        if (kind == 3)
        {
            // The mole cricket's spade hands.
            p.S(Shape.Ellipse(20, 70, 8, 5, -20), dark, 1.6f);
            for (var i = 0; i < 3; i++) p.F(Shape.Poly(14 + i * 4, 72, 16 + i * 4, 82, 19 + i * 4, 72), Pen.Ink);
            p.F(Shape.Capsule(80, 58, 92, 54, 1) | Shape.Capsule(80, 60, 92, 64, 1), Pen.Ink);
        }
        for (var i = 0; i < 2; i++) p.Line(34 + i * 12, 66, 30 + i * 14, 78, 1.2f);
        p.S(Shape.Ellipse(22, 52, 10, 9), colour, 1.8f);
        p.Eye(18, 48, 3.2f);
    }

    /// <summary>A praying mantis from the side; 1 is the orchid kind with petal legs, 2 the flower kind with a frilled shield.</summary>
    static void Mantis(Pen p, string colour, string dark, int kind)
    {
        p.F(Chain([34, 24, 22, 12, 8, 10], 0.8f, 0.6f) | Chain([34, 24, 26, 8, 18, 2], 0.8f, 0.6f), Pen.Ink);
        // Legs to stand on.
        for (var i = 0; i < 2; i++) p.F(Chain([56 + i * 10, 60, 50 + i * 12, 76, 46 + i * 14, 88], 1.3f, 1f), Pen.Ink);
        var body = Blade(64, 60, 28, 10, 18) | Shape.Capsule(36, 30, 48, 56, 4.4f);
        // For the flower mantis dark holds the green of the patches and not a shade of the body,
        // so the body gets its own colour twice.
        p.S(body, colour, kind == 2 ? colour : dark);
        if (kind == 1)
        {
            p.S(Blade(58, 76, 12, 5, 40) | Blade(76, 74, 12, 5, 20), "#F8C8DC", 1.6f);
            p.F(body & Shape.Capsule(54, 56, 86, 66, 1.2f), p.C("#E88AB0"));
        }
        if (kind == 2)
        {
            p.S(Shape.Ellipse(44, 46, 9, 6, 60), "#F4F0DC", 1.6f);
            // The green patch goes down before its yellow centre at the same point, or the centre
            // would be covered.
            p.F(body & (Shape.Circle(66, 58, 4) | Shape.Circle(78, 62, 3)), p.C(dark));
            p.F(body & Shape.Circle(66, 58, 1.6f), p.C("#F4CF4A"));
        }
        // The folded catching arms.
        p.S(Chain([42, 40, 26, 50, 22, 34], 4.4f, 3f), kind == 2 ? "#F4F0DC" : colour, 1.6f);
        p.F(Spines(27, 39, 47, 3), Pen.Ink);
        var head = Shape.Poly(22, 22, 46, 18, 36, 36);
        p.S(head, colour, 1.6f);
        p.F(Shape.Circle(28, 24, 3) | Shape.Circle(40, 22, 3), p.C(kind == 1 ? "#E88AB0" : "#4E9A30"));
        p.F(Shape.Circle(28, 24, 1.2f) | Shape.Circle(40, 22, 1.2f), Pen.Ink);
    }

    static void LeafInsect(Pen p)
    {
        var leafBody = Blade(50, 54, 34, 18, -10);
        // The limbs go on before the leaf so that it covers their inner ends. Each pair sits 3
        // units higher than the one before, following the tilt of the body.
        for (var i = 0; i < 3; i++) p.S(Shape.Ellipse(28 + i * 18, 76 - i * 3, 6, 3, 30) | Shape.Ellipse(30 + i * 18, 34 - i * 3, 6, 3, -30), "#8CC84A", 1.4f);
        p.S(leafBody, "#9AD45A", "#6AAA3A");
        p.F(leafBody & Shape.Capsule(16, 60, 84, 48, 1.2f), p.C("#5E9A30"));
        // The side veins spring from the midrib, which rises about 1.9 units for each 11 across;
        // the step of 2 keeps their roots on it.
        for (var i = 0; i < 5; i++) p.F(leafBody & (Shape.Capsule(26 + i * 11, 58 - i * 2, 34 + i * 11, 40 - i * 2, 0.8f) | Shape.Capsule(26 + i * 11, 58 - i * 2, 34 + i * 11, 72 - i * 2, 0.8f)), p.C("#6AAA3A"));
        p.F(leafBody & Shape.Circle(70, 62, 3), p.C("#C8A040"));
        p.S(Shape.Ellipse(14, 60, 6, 5), "#8CC84A", 1.4f);
        p.F(Shape.Capsule(10, 56, 4, 46, 0.7f), Pen.Ink);
        p.F(Shape.Circle(12, 58, 1.3f), Pen.Ink);
    }

    static void WalkingStick(Pen p)
    {
        // A twig with legs: long and brown, bent at the joints.
        p.F(Chain([20, 34, 10, 22, 6, 10], 0.8f, 0.6f), Pen.Ink);
        var body = Shape.Capsule(16, 34, 88, 68, 4.2f);
        foreach (var (x, y) in new[] { (30f, 42f), (50f, 51f), (66f, 59f) })
        {
            // Each limb is drawn twice along the same points, first wide in ink and then narrower
            // in brown, which leaves a dark rim. The two sets of points must stay equal. The body
            // follows and covers the joints.
            p.F(Chain([x, y, x - 6, y + 16, x - 2, y + 28], 2.4f, 1.8f), Pen.Ink);
            p.F(Chain([x, y, x - 6, y + 16, x - 2, y + 28], 1.3f, 0.9f), p.C("#A8804E"));
            p.F(Chain([x, y, x + 8, y - 14, x + 4, y - 24], 2.4f, 1.8f), Pen.Ink);
            p.F(Chain([x, y, x + 8, y - 14, x + 4, y - 24], 1.3f, 0.9f), p.C("#A8804E"));
        }
        p.S(body, "#B88A54", "#8A643A", 1.8f);
        // The knots move 11 across and 5.5 down each time, close to the slope of the twig, and are
        // cut to it.
        for (var i = 0; i < 5; i++) p.F(body & Shape.Capsule(30 + i * 11, 38 + i * 5.5f, 31 + i * 11, 46 + i * 5.5f, 0.7f), p.C("#6E4E2A"));
        p.F(Shape.Circle(17, 35, 1.6f), Pen.Ink);
    }

    static void Strider(Pen p, bool rings)
    {
        // Seen from above on the water, standing on long legs.
        p.F(Shape.RoundRect(4, 14, 88, 72, 20), p.C("#B8E0F4"));
        // Apart from the ripples, rings also selects the slimmer body and the darker colours
        // further down, so it really tells the two species apart.
        if (rings)
            foreach (var (x, y) in new[] { (14f, 28f), (82f, 28f), (10f, 74f), (86f, 74f) })
                p.F(Shape.Circle(x, y, 7) - Shape.Circle(x, y, 5.6f), p.C("#7AB8E0"));
        foreach (var (x, y, ex, ey) in new[] { (44f, 42f, 14f, 28f), (52f, 42f, 82f, 28f), (44f, 54f, 10f, 74f), (52f, 54f, 86f, 74f) })
            p.F(Chain([x, y, (x + ex) / 2, (y + ey) / 2 - 6, ex, ey], 1.3f, 0.9f), Pen.Ink);
        p.F(Shape.Capsule(44, 36, 40, 28, 1.2f) | Shape.Capsule(52, 36, 56, 28, 1.2f), Pen.Ink);
        p.S(Shape.Ellipse(48, 50, rings ? 4.5f : 6, 18), rings ? "#3A3A44" : "#5A4A3A", 1.8f);
        p.F(Shape.Capsule(44, 28, 30, 24, 1) | Shape.Capsule(52, 28, 66, 24, 1), Pen.Ink);
        p.S(Shape.Circle(48, 32, 4), rings ? "#3A3A44" : "#5A4A3A", 1.6f);
    }

    static void Ant(Pen p)
    {
        // The legs start at y = 42, 52 and 62 on the middle line; the thorax then covers the first
        // two roots and the abdomen the third.
        Legs(p, 48, 52, 18, 1.1f);
        p.S(Shape.Ellipse(48, 72, 12, 16), "#3A2A22", "#1E1612", 1.8f);
        p.S(Shape.Ellipse(48, 48, 6, 9), "#3A2A22", 1.8f);
        p.S(Shape.Circle(48, 30, 10), "#3A2A22", 1.8f);
        p.F(Chain([44, 22, 36, 14, 28, 18], 1.1f, 0.8f) | Chain([52, 22, 60, 14, 68, 18], 1.1f, 0.8f), Pen.Ink);
        p.F(Shape.Circle(43, 28, 2) | Shape.Circle(53, 28, 2), White with { A = 0.8f });
        p.F(Shape.Ellipse(44, 68, 3, 6), White with { A = 0.25f });
    }

    static void Snail(Pen p)
    {
        // One union forms the flat sole and the upright neck at its left end. The shell is drawn
        // after it and hides the middle of the back.
        var foot = Shape.Capsule(14, 74, 78, 76, 7) | Shape.Capsule(18, 74, 16, 50, 6);
        p.S(foot, "#D8C8A8", "#B8A888");
        p.F(Shape.Capsule(14, 50, 8, 34, 1.4f) | Shape.Capsule(20, 50, 22, 36, 1.4f), Pen.Ink);
        p.F(Shape.Circle(8, 34, 2.4f) | Shape.Circle(22, 36, 2.4f), Pen.Ink);
        var shell = Shape.Circle(52, 50, 24);
        p.S(shell, "#C8864A", "#9A5E2E");
        // The spiral, as rings that step inwards.
        for (var i = 0; i < 3; i++)
        {
            // The radii are 18, 12 and 6, while the centre drifts from (52, 50) to (56, 53), so
            // the rings crowd to one side and read as a spiral.
            var r = 18 - i * 6f;
            p.F(shell & (Shape.Circle(52 + i * 2, 50 + i * 1.5f, r + 1.2f) - Shape.Circle(52 + i * 2, 50 + i * 1.5f, r)), p.C("#6E4020"));
        }
        p.F(shell & Shape.Ellipse(44, 38, 6, 4, -30), White with { A = 0.35f });
    }

    static void Larva(Pen p, string colour, string dark, bool silk)
    {
        if (silk)
        {
            // On a mulberry leaf.
            p.S(Blade(48, 70, 40, 18, -8), "#7CC35A", "#5EA545");
            p.F(Blade(48, 70, 40, 18, -8) & Shape.Capsule(10, 76, 86, 64, 0.8f), p.C("#4E8A34"));
        }
        // The path holds x and y in turn, head first: six segments for the silkworm and seven for
        // the caterpillar. The count comes from the length, so a segment is added by adding a full
        // pair.
        var path = silk ? new[] { 22f, 54, 34, 48, 46, 52, 58, 46, 70, 50, 80, 46 } : new[] { 16f, 56, 28, 44, 40, 52, 52, 42, 64, 50, 76, 44, 86, 50 };
        var n = path.Length / 2;
        // Runs from tail to head so that each segment overlaps the one behind it and the head ends
        // up on top.
        for (var i = n - 1; i >= 0; i--)
        {
            var x = path[i * 2];
            var y = path[i * 2 + 1];
            // Segments shrink towards the tail: the caterpillar goes from 10.5 at the head to 8.4,
            // the silkworm from 8.1 behind its head to 6.5. The silkworm's head is set apart at 9.
            var r = silk ? (i == 0 ? 9f : 8.5f - i * 0.4f) : 10.5f - i * 0.35f;
            // The foot starts one unit inside the segment and is drawn before it, so no gap shows
            // between them.
            if (!silk) p.Line(x, y + r - 1, x, y + r + 5, 1.1f);
            p.S(Shape.Circle(x, y, r), i % 2 == 0 ? colour : dark, 1.6f);
            if (!silk && i > 0) p.F(Shape.Circle(x, y - r * 0.3f, 2), p.C("#F4CF4A"));
            if (!silk && i > 0) p.F(Shape.Circle(x, y - r * 0.3f, 0.9f), Pen.Ink);
        }
        // The little tail horn is placed by hand over the last silkworm segment at (80, 46) and
        // does not follow the path.
        if (silk) p.F(Shape.Poly(78, 40, 84, 30, 84, 42), p.C("#C8B8A0"));
        // Eye and mouth take their height from the head's path point, but their x is fixed. That
        // suits both heads, at x = 22 and 16; moving a head sideways means changing these numbers
        // too.
        p.Eye(16, path[1] - 2, 2.4f);
        p.Line(12, path[1] + 3, 16, path[1] + 5, 1f);
    }
}
