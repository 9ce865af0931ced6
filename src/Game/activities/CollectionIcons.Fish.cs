/*
 * Draws the icon of a water animal picked by its English name. WaterCreature matches the name,
 * then either passes colours, sizes and part choices to SideFish, which builds a fish from shared
 * pieces, or calls a method that draws a single animal from fixed coordinates. Everything goes
 * onto the Pen handed down, back to front, so the order of calls decides what hides what: roots of
 * tails and fins go down before the body that covers them, and markings and eyes follow. Markings
 * are intersected with the body shape so that they stop at its outline. Coordinates run rightwards
 * and downwards, so a smaller y is higher up.
 */
using AnimalPark.Engine;
namespace VeyUI.Icons;

public static partial class CollectionIcons
{
    /// <summary>
    /// SideFish turns each value into an outline. Shark has no arm of its own there and takes the
    /// default one, as would any value added here without a matching arm.
    /// </summary>
    enum Tail { Fork, Round, Square, Lunate, Fancy, Fan, Shark }
    /// <summary>
    /// A value with no arm in SideFish, such as None, gives a null shape, and the fin is then
    /// skipped.
    /// </summary>
    enum Dorsal { Tri, Long, Spiny, Sail, Small, Rounded, Back, None }
    /// <summary>
    /// SideFish draws nothing for None, because its switch over marks has no default. WhiteBands,
    /// EyeSpot and Palette are patterns for particular kinds, while the others depend on the mark
    /// colour passed with them.
    /// </summary>
    enum Mark { None, Bars, Band, Spots, Scales, WhiteBands, Blotches, Waves, Speckles, EyeSpot, Palette, BigScales }

    /// <summary>The picture of a water entry by its English name; false when the name is none of them.</summary>
    static bool WaterCreature(Pen p, string name)
    {
        // The match is exact and case-sensitive, so "Cod" or a null name falls through to false
        // with nothing drawn. Each case draws first and then returns true; a new entry must do
        // both, or the caller will be told that the name is unknown. Alternative names share one
        // case, as "stingray" and "ray" do.
        switch (name)
        {
            case "bream": SideFish(p, "#B8A27A", "#EFE6D2", "#9C8A66", 28, 24, Tail.Fork, Dorsal.Long, Mark.Scales, "#7D6B4C"); return true;
            case "perch": SideFish(p, "#9DB84A", "#F2E48A", "#E5683B", 30, 18, Tail.Fork, Dorsal.Spiny, Mark.Bars, "#3F5A2A"); return true;
            case "yellow croaker": SideFish(p, "#E8C04A", "#FBEA9C", "#D9A23A", 32, 15, Tail.Square, Dorsal.Long, Mark.Speckles, "#B8902E", snout: 3); return true;
            case "catfish": SideFish(p, "#6E6A5C", "#CFC6AE", "#55513F", 33, 15, Tail.Round, Dorsal.Small, Mark.None, "#000000", whiskers: true, flat: true); return true;
            case "rainbow trout": SideFish(p, "#7C9C6E", "#F1E7DC", "#8AA07A", 32, 15, Tail.Square, Dorsal.Small, Mark.Band, "#E0708A", pointy: true, spots: true); return true;
            case "carp": SideFish(p, "#C49A4A", "#F3DFA8", "#B57A3A", 30, 20, Tail.Fork, Dorsal.Long, Mark.Scales, "#8A6526", barbels: true); return true;
            case "grass carp": SideFish(p, "#7E9A5A", "#E6E2C0", "#6E8A4A", 33, 15, Tail.Fork, Dorsal.Small, Mark.Scales, "#4E6A3A"); return true;
            case "silver carp": SideFish(p, "#A9B7C2", "#F2F5F7", "#8FA0AC", 30, 20, Tail.Fork, Dorsal.Small, Mark.Speckles, "#7C8C98", eyeLow: true); return true;
            case "crucian carp": SideFish(p, "#8E7A3E", "#E0CF8E", "#6F5E2E", 26, 22, Tail.Fork, Dorsal.Long, Mark.BigScales, "#5E4E22"); return true;
            case "mandarin fish": SideFish(p, "#C9A45A", "#F3E3B0", "#9C7A3A", 30, 19, Tail.Round, Dorsal.Spiny, Mark.Blotches, "#5A4226", bigMouth: true); return true;
            case "tilapia": SideFish(p, "#7F8A92", "#D9DEE0", "#C0504A", 29, 18, Tail.Square, Dorsal.Spiny, Mark.Bars, "#4E5860"); return true;
            case "red snapper": SideFish(p, "#E0524E", "#F8C2B4", "#C8403E", 30, 20, Tail.Fork, Dorsal.Spiny, Mark.None, "#000000", snout: 2); return true;
            case "cod": SideFish(p, "#9A9060", "#ECE6CC", "#7E7648", 32, 17, Tail.Square, Dorsal.Back, Mark.Speckles, "#5E5836", chinBarbel: true); return true;
            case "mackerel": SideFish(p, "#2F8A8E", "#EAF2F2", "#2A6E72", 33, 13, Tail.Fork, Dorsal.Small, Mark.Waves, "#1E3E44", pointy: true, finlets: true); return true;
            case "tuna": SideFish(p, "#2D4F8E", "#DDE6EE", "#F2C63A", 32, 19, Tail.Lunate, Dorsal.Tri, Mark.None, "#000000", pointy: true, finlets: true); return true;
            case "sardine": SideFish(p, "#3E7CC0", "#EEF3F7", "#7FA8D0", 30, 10, Tail.Fork, Dorsal.Small, Mark.Spots, "#2A4A70", pointy: true); return true;
            case "salmon": SideFish(p, "#8A96A0", "#F7C6B0", "#8A96A0", 32, 16, Tail.Square, Dorsal.Small, Mark.Spots, "#3A3E48", pointy: true, flesh: true); return true;
            // The fan tail reaches 40 past the tail root, so the fish is centred at 38 instead of
            // 46: the root is 38 + 18 - 5 = 51 and the tail ends at 91, not 99.
            case "guppy": SideFish(p, "#9FB0A8", "#E8ECE0", "#F0603C", 18, 9, Tail.Fan, Dorsal.Small, Mark.Spots, "#3A7AD8", at: 38); return true;
            case "goldfish": SideFish(p, "#F28A2E", "#FFD08A", "#F6A050", 22, 19, Tail.Fancy, Dorsal.Rounded, Mark.None, "#000000", at: 40); return true;
            case "koi": SideFish(p, "#F7F1E6", "#FFFFFF", "#F2E6D6", 32, 15, Tail.Fork, Dorsal.Long, Mark.Blotches, "#E8502E", barbels: true); return true;
            case "clownfish": SideFish(p, "#F2832E", "#F8A050", "#F2832E", 26, 17, Tail.Round, Dorsal.Rounded, Mark.WhiteBands, "#FFFFFF", finEdge: true); return true;
            case "blue tang": SideFish(p, "#2F6FD8", "#5A9AEA", "#F2D23A", 25, 24, Tail.Lunate, Dorsal.Long, Mark.Palette, "#14203C", snout: 2); return true;
            case "yellow tang": SideFish(p, "#F5D23A", "#FBE27A", "#F5D23A", 22, 26, Tail.Square, Dorsal.Sail, Mark.None, "#000000", snout: 7); return true;
            case "butterflyfish": SideFish(p, "#F7EFD8", "#FFF6D6", "#F4C83A", 22, 26, Tail.Round, Dorsal.Sail, Mark.EyeSpot, "#2A2A2A", snout: 8); return true;
            case "angelfish": Angelfish(p); return true;
            case "eel": Eel(p); return true;
            case "loach": Loach(p); return true;
            case "shark": Shark(p); return true;
            case "swordfish": Swordfish(p); return true;
            case "sturgeon": Sturgeon(p); return true;
            case "arowana": Arowana(p, false); return true;
            case "dragon king fish": Arowana(p, true); return true;
            case "flounder": Flounder(p); return true;
            case "stingray": case "ray": Stingray(p); return true;
            case "manta ray": Manta(p); return true;
            case "pufferfish": case "puffer": Puffer(p); return true;
            case "seahorse": Seahorse(p); return true;
            case "shrimp": Shrimp(p); return true;
            case "crab": Crab(p); return true;
            case "lobster": Lobster(p); return true;
            case "mantis shrimp": MantisShrimp(p); return true;
            case "sea urchin": case "urchin": Urchin(p); return true;
            case "starfish": Starfish(p); return true;
            case "jellyfish": Jellyfish(p); return true;
            case "squid": Squid(p); return true;
            case "octopus": Octopus(p); return true;
            case "scallop": Scallop(p); return true;
            case "oyster": Oyster(p); return true;
            case "sea cucumber": SeaCucumber(p); return true;
            case "turtle": Turtle(p); return true;
        }
        return false;
    }

    /// <summary>
    /// A fish seen from the side, facing left: its tail, fins, body outline and markings are what tell one
    /// kind from another.
    /// </summary>
    static void SideFish(Pen p, string back, string belly, string fin, float len, float tall, Tail tail, Dorsal dorsal, Mark mark, string markHex,
        float snout = 0, bool barbels = false, bool whiskers = false, bool flat = false, bool pointy = false, bool spots = false, bool eyeLow = false,
        bool bigMouth = false, bool chinBarbel = false, bool finlets = false, bool flesh = false, bool finEdge = false, float at = 46)
    {
        // Every part is placed from the centre. hx is the nose end and tx lies 5 inside the rear
        // end, so the tail overlaps the body. For the bream, with len 28 and the usual centre 46,
        // hx is 18 and tx is 69, while the body ends at 74. Changing len therefore moves head and
        // tail together, but not the fins that are offset from cx.
        float cx = at, cy = 50;
        var hx = cx - len;
        var tx = cx + len - 5;
        var finC = p.C(fin);
        var finDark = IconPainter.Darker(finC, 0.12f);
        // The tail and the fins sit behind the body.
        var tailShape = tail switch
        {
            Tail.Fork => Shape.Poly(tx - 4, cy - 4, tx + 18, cy - tall * 0.9f - 6, tx + 12, cy, tx + 18, cy + tall * 0.9f + 6, tx - 4, cy + 4),
            Tail.Round => Shape.Ellipse(tx + 9, cy, 11, tall * 0.75f) | Shape.Poly(tx - 4, cy - 5, tx + 6, cy - 8, tx + 6, cy + 8, tx - 4, cy + 5),
            Tail.Square => Shape.Poly(tx - 4, cy - 5, tx + 17, cy - tall * 0.85f, tx + 15, cy, tx + 17, cy + tall * 0.85f, tx - 4, cy + 5),
            Tail.Lunate => Box(tx - 4, cy - 3, tx + 9, cy + 3) | (Shape.Ellipse(tx + 9, cy, 7, tall + 7) - Shape.Ellipse(tx + 19, cy, 9, tall + 2)),
            Tail.Fan => Shape.Poly(tx - 2, cy - 3, tx + 34, cy - 26, tx + 40, cy, tx + 34, cy + 26, tx - 2, cy + 3) | Shape.Ellipse(tx + 26, cy, 16, 24),
            Tail.Fancy => Shape.Ellipse(tx + 14, cy - 12, 17, 10, -35) | Shape.Ellipse(tx + 14, cy + 12, 17, 10, 35) | Shape.Ellipse(tx + 18, cy, 14, 7),
            _ => Shape.Poly(tx - 4, cy - 4, tx + 20, cy - tall - 8, tx + 12, cy, tx + 16, cy + tall * 0.6f, tx - 4, cy + 4),
        };
        p.S(tailShape, finDark);
        // Only the two broad tails get rays: five lines spreading from the root to heights of -18,
        // -9, 0, 9 and 18 around the centre line. They must follow the tail, and precede the body,
        // which covers their start.
        if (tail is Tail.Fan or Tail.Fancy)
            for (var i = -2; i <= 2; i++) p.F(Shape.Capsule(tx + 2, cy, tx + 28, cy + i * 9, 0.8f), IconPainter.Darker(finC, 0.25f) with { A = 0.6f });
        // ty and by are the top and bottom of the body at its middle; the back fins hang from ty
        // and the belly fins from by.
        var ty = cy - tall;
        var by = cy + tall;
        // Each fin's base is set 3 to 8 below ty, so that the body drawn later covers it and
        // leaves no gap where the back curves away. Sail rises furthest: with the yellow tang's
        // tall of 26, ty is 24 and the peak lands at 2, so a deeper fish with this fin would pass
        // the top edge at zero. The typed null makes the result nullable, which the next test
        // relies on.
        var dorsalShape = dorsal switch
        {
            Dorsal.Tri => Shape.Poly(cx - 8, ty + 5, cx + 2, ty - 12, cx + 14, ty + 5),
            Dorsal.Long => Shape.Poly(cx - 16, ty + 6, cx - 8, ty - 9, cx + 18, ty - 5, cx + 24, ty + 7),
            Dorsal.Spiny => Spines(cx - 18, cx + 16, ty + 6, 9) | Shape.Poly(cx + 14, ty + 6, cx + 18, ty - 4, cx + 26, ty + 8),
            Dorsal.Sail => Shape.Poly(cx - 18, ty + 8, cx - 8, ty - 22, cx + 12, ty - 14, cx + 22, ty + 8),
            Dorsal.Small => Shape.Poly(cx - 4, ty + 5, cx + 2, ty - 8, cx + 10, ty + 5),
            Dorsal.Rounded => Shape.Ellipse(cx + 2, ty + 3, 13, 8),
            Dorsal.Back => Shape.Poly(cx - 14, ty + 5, cx - 8, ty - 7, cx - 2, ty + 5) | Shape.Poly(cx, ty + 5, cx + 6, ty - 7, cx + 12, ty + 5) | Shape.Poly(cx + 14, ty + 6, cx + 19, ty - 4, cx + 24, ty + 8),
            _ => (Shape?)null,
        };
        if (dorsalShape is { } d) p.S(d, finC);
        // The rear belly fin grows from 7 to 16 below the body when the back fin is a Sail, so the
        // two balance each other.
        p.S(Shape.Poly(cx + 6, by - 5, cx + 14, by + (dorsal == Dorsal.Sail ? 16 : 7), cx + 20, by - 5), finC);
        p.S(Shape.Poly(cx - 12, by - 4, cx - 8, by + 7, cx - 3, by - 4), finC);
        // Four small fins run towards the tail, above and below, closing in on the centre line as
        // the body narrows: the factor on tall goes 0.55, 0.43, 0.31, 0.19. They use a fixed
        // yellow, not the fin colour, and come before the body so that it hides their bases.
        if (finlets)
            for (var i = 0; i < 4; i++)
            {
                var x = cx + len * 0.55f + i * 4.5f;
                var top = cy - tall * (0.55f - i * 0.12f);
                var bottom = cy + tall * (0.55f - i * 0.12f);
                p.F(Shape.Poly(x, top + 2, x + 2, top - 4, x + 4, top + 2) | Shape.Poly(x, bottom - 2, x + 2, bottom + 4, x + 4, bottom - 2), p.C("#F2C63A"));
            }
        // pointy is tested first, so flat has no effect when both are set. The pointy form joins a
        // Lens to an ellipse moved forward by 0.15 of len, which fills out the front and leaves
        // the rear slim. The flat form adds a second ellipse near the nose for a broad head.
        var body = pointy ? Lens(cx, cy, len, tall) | Shape.Ellipse(cx - len * 0.15f, cy, len * 0.8f, tall)
            : flat ? Shape.Ellipse(cx, cy, len, tall) | Shape.Ellipse(hx + 10, cy + 2, 12, tall * 0.85f)
            : Shape.Ellipse(cx, cy, len, tall);
        // The snout joins the body before anything is drawn, so it shares the outline and colours,
        // and markings clipped to the body can run onto it. Its base is 6 behind the nose, inside
        // the body. The butterflyfish has hx 24 and snout 8, which puts the tip at 16.
        if (snout > 0) body |= Shape.Poly(hx + 6, cy - tall * 0.45f, hx - snout, cy + 1, hx + 6, cy + tall * 0.35f);
        p.S(body, back, belly);
        var ink = Pen.Ink;
        var markC = p.C(markHex);
        // Each case intersects its pattern with body, so a pattern may be laid out wider than the
        // fish and still end at the outline. This has to come after the body is drawn, and before
        // the gill, side fin and eye that lie on top.
        switch (mark)
        {
            case Mark.Bars:
                // The bars are spaced from the centre and not from len: with the usual centre of
                // 46 they stand at 36, 46, 56 and 66.
                for (var i = 0; i < 4; i++) p.F(body & Shape.Ellipse(cx - 10 + i * 10, cy - tall * 0.3f, 3.2f, tall * 0.85f), markC with { A = 0.75f });
                break;
            case Mark.Band:
                p.F(body & Shape.Ellipse(cx + 2, cy + 1, len, 3.6f), markC with { A = 0.85f });
                break;
            case Mark.Spots:
                for (var i = 0; i < 7; i++) p.F(body & Shape.Circle(cx - 14 + i * 6.5f, cy - tall * 0.35f + (i % 2) * 5, 2f), markC);
                break;
            case Mark.Scales:
            case Mark.BigScales:
                // Scales are five rows of nine crescents, each a circle with a copy shifted 1.4 to
                // the right cut away, so the sliver left faces the head. Spacing follows r, so
                // larger scales also sit further apart.
                var r = mark == Mark.BigScales ? 5.5f : 3.8f;
                for (var row = -2; row <= 2; row++)
                    for (var col = 0; col < 9; col++)
                    {
                        // Odd rows shift by half a column, since 0.75 is half of 1.5. The bitwise
                        // test matters for negative rows: -1 & 1 is 1, whereas -1 % 2 would be -1
                        // and push that row the other way.
                        var x = hx + 14 + col * r * 1.5f + (row & 1) * r * 0.75f;
                        var y = cy + row * r * 1.4f;
                        p.F(body & (Shape.Circle(x, y, r) - Shape.Circle(x + 1.4f, y, r)), markC with { A = 0.6f });
                    }
                break;
            case Mark.WhiteBands:
                // The dark ellipse has to go first: the white one over it is 2 narrower on each
                // side, which leaves a dark edge along the band. For the clownfish the bands are
                // centred at 33, 48 and 63.
                foreach (var x in new[] { hx + 13, cx + 2, tx - 4 })
                {
                    p.F(body & Shape.Ellipse(x, cy, 6.5f, tall + 2), ink);
                    p.F(body & Shape.Ellipse(x, cy, 4.5f, tall + 2), White);
                }
                break;
            case Mark.Blotches:
                for (var i = 0; i < 4; i++)
                {
                    // The blotches step by 0.45 of len, so they spread with the fish; Pick then
                    // shifts, sizes and turns each one. Its second argument differs between the
                    // uses, so that the values are not all tied to one another.
                    var x = hx + 14 + i * len * 0.45f + p.Pick(5, i * 5) - 2;
                    var y = cy - tall * 0.35f + p.Pick(7, i * 3 + 1) - 1;
                    p.F(body & Shape.Ellipse(x, y, 6 + p.Pick(4, i), 5 + p.Pick(3, i + 7), p.Pick(60, i + 2)), markC);
                }
                break;
            case Mark.Waves:
                for (var i = 0; i < 6; i++)
                {
                    var x = hx + 16 + i * 7f;
                    p.F(body & (Shape.Capsule(x, cy - tall, x + 3, cy - tall * 0.55f, 1.3f) | Shape.Capsule(x + 3, cy - tall * 0.55f, x, cy - 2, 1.3f)), markC);
                }
                break;
            case Mark.Speckles:
                for (var i = 0; i < 16; i++)
                {
                    var x = hx + 10 + i * 3.6f;
                    // i * 7 % 5 runs 0, 2, 4, 1, 3 and repeats, which scatters the dots over five
                    // heights 2.2 apart without any random source.
                    var y = cy - tall * 0.55f + (i * 7 % 5) * 2.2f;
                    p.F(body & Shape.Circle(x, y, 1.3f), markC);
                }
                break;
            case Mark.EyeSpot:
                // A dark band lies just behind where the eye will go, and a ringed false eye sits
                // near the tail. The white centre must follow the dark circle, or it would be
                // covered.
                p.F(body & Shape.Ellipse(hx + 12, cy, 3.6f, tall + 2), markC);
                p.F(body & Shape.Circle(cx + len * 0.45f, cy - tall * 0.35f, 5), markC);
                p.F(body & Shape.Circle(cx + len * 0.45f, cy - tall * 0.35f, 2.6f), White);
                for (var i = 0; i < 4; i++) p.F(body & Shape.Capsule(cx - 8 + i * 7, cy - tall, cx - 2 + i * 7, cy + tall, 0.9f), p.C("#E0B040") with { A = 0.7f });
                break;
            case Mark.Palette:
                p.F(body & (Shape.Ellipse(cx + 2, cy - tall * 0.45f, len * 0.7f, 4.5f, -8) | Shape.Ellipse(cx + len * 0.55f, cy + 2, 4.5f, tall * 0.5f, 20)), markC);
                break;
        }
        // This flag is separate from Mark.Spots so that dots can be added to another pattern, as
        // the rainbow trout does with its Band.
        if (spots)
            for (var i = 0; i < 9; i++) p.F(body & Shape.Circle(hx + 14 + i * 5.5f, cy - tall * 0.55f + (i % 3) * 3, 1.2f), ink);
        if (flesh) p.F(body & Shape.Ellipse(cx + 2, cy + tall * 0.35f, len * 0.8f, 2.2f), p.C("#F28A6A") with { A = 0.5f });
        // The gill, the pectoral fin, the eye and the mouth.
        p.F(body & (Shape.Circle(hx + 13, cy, tall * 0.8f) - Shape.Circle(hx + 15, cy, tall * 0.8f)), ink with { A = 0.45f });
        p.S(Shape.Ellipse(hx + 20, cy + tall * 0.2f, 7, 3.5f, 25), finC, 1.4f);
        // Taking a copy shrunk by 2 away from the tail leaves just a rim, which is drawn dark.
        if (finEdge) p.F(tailShape - tailShape.Grow(-2), ink);
        var eyeY = eyeLow ? cy + 2 : cy - tall * 0.3f;
        // The eye grows with the depth of the body but is capped at 4.6: the sardine, with tall
        // 10, gets 3.6, and anything above about 18.3 gets the cap.
        p.Eye(hx + 8, eyeY, MathF.Min(4.6f, 2.4f + tall * 0.12f));
        // The mouth follows the tip of the snout, while the eye and barbels stay measured from hx.
        var mouthX = hx - snout;
        if (bigMouth) p.Line(mouthX + 1, cy + 2, mouthX + 9, cy + 4, 1.4f);
        else p.Line(mouthX + 2, cy + 2, mouthX + 5, cy + 3, 1.1f);
        if (barbels)
        {
            p.Line(hx + 2, cy + 3, hx - 4, cy + 11, 0.9f);
            p.Line(hx + 4, cy + 4, hx + 1, cy + 13, 0.9f);
        }
        if (chinBarbel) p.Line(hx + 5, cy + tall * 0.6f, hx + 4, cy + tall * 0.6f + 7, 1f);
        if (whiskers)
        {
            p.F(Chain([hx + 2, cy, hx - 6, cy - 6, hx - 10, cy - 14], 1.2f, 0.6f), ink);
            p.F(Chain([hx + 2, cy + 4, hx - 6, cy + 10, hx - 10, cy + 20], 1.2f, 0.6f), ink);
            p.F(Chain([hx + 6, cy + 8, hx + 2, cy + 16, hx + 2, cy + 24], 1f, 0.5f), ink);
        }
    }

    /// <summary>A row of pointed spines standing on a base line.</summary>
    static Shape Spines(float x0, float x1, float baseY, float height)
    {
        // The base is split into six equal parts, each adding a peak at its middle and a notch at
        // its end. Odd peaks stand 2 higher, and notches drop to 0.35 of the height, so the spines
        // stay joined by a web. From 28 to 62 with height 9, the first peak is at about 30.8, and
        // peaks alternate between 9 and 11 above the base. The caller draws the result and chooses
        // whether it goes over or under the body.
        var n = 6;
        var pts = new List<float> { x0, baseY };
        for (var i = 0; i < n; i++)
        {
            var x = x0 + (x1 - x0) * (i + 0.5f) / n;
            pts.Add(x); pts.Add(baseY - height - (i % 2) * 2);
            pts.Add(x0 + (x1 - x0) * (i + 1f) / n); pts.Add(baseY - height * 0.35f);
        }
        pts.Add(x1); pts.Add(baseY);
        return Shape.Poly([.. pts]);
    }

    static void Angelfish(Pen p)
    {
        // A tall diamond with long trailing fins above and below.
        p.S(Shape.Poly(52, 36, 70, 4, 64, 40), "#E6E0D0");
        p.S(Shape.Poly(52, 64, 72, 94, 64, 60), "#E6E0D0");
        p.S(Shape.Poly(66, 50, 84, 36, 82, 64), "#D8D2C4");
        // The ellipse rounds out the middle of the diamond. The bars below are taller than the
        // body and rely on the clip to end at its edge.
        var body = Shape.Poly(20, 48, 46, 18, 68, 44, 68, 56, 46, 82, 20, 52) | Shape.Ellipse(44, 50, 22, 20);
        p.S(body, "#F2EEE4", "#C8C4B8");
        foreach (var x in new[] { 32f, 46f, 60f }) p.F(body & Shape.Ellipse(x, 50, 3, 40, 8), Pen.Ink with { A = 0.85f });
        p.Line(20, 70, 30, 86, 1f);
        p.Line(24, 68, 36, 90, 1f);
        p.Eye(27, 46, 3.8f);
    }

    static void Eel(Pen p)
    {
        // The numbers are x and y in turn, and the f on the first one makes this a float array.
        // The fringe and the body share this path, so moving a point moves both.
        var path = new[] { 14f, 40, 28, 34, 42, 42, 56, 54, 70, 56, 84, 46, 90, 36 };
        // The fringe follows the same path at greater widths and goes first, so a darker strip
        // shows around the body drawn over it.
        p.S(Chain(path, 9, 2.5f).Grow(2.5f) - Chain(path, 9, 2.5f).Grow(-20), "#5E7A3A");
        var body = Chain(path, 8, 2f);
        p.S(body, "#7E8C4A", "#D8CC88");
        p.F(body & Chain([14, 44, 28, 38, 42, 46, 56, 58, 70, 60, 84, 50], 2.6f, 1f), p.C("#EFE4B0") with { A = 0.7f });
        p.Eye(14, 37, 3.2f);
        p.Line(6, 42, 12, 43, 1.2f);
        p.F(Shape.Ellipse(26, 44, 4, 2.4f, 30), p.C("#5E7A3A"));
    }

    /// <summary>
    /// The tail and back fin go down before the body so that their roots are covered. The dots take
    /// heights from 46 to 52 through i * 5 % 7, which visits all seven remainders before repeating.
    /// </summary>
    static void Loach(Pen p)
    {
        var body = Shape.Capsule(20, 50, 74, 52, 9) | Shape.Ellipse(22, 50, 12, 10);
        p.S(Shape.Ellipse(82, 52, 9, 11), "#8A7A4A");
        p.S(Shape.Poly(50, 44, 56, 34, 64, 44), "#8A7A4A");
        p.S(body, "#A89A64", "#EDE4C2");
        for (var i = 0; i < 12; i++) p.F(body & Shape.Circle(26 + i * 4.5f, 46 + (i * 5 % 7), 1.5f), p.C("#4E4226"));
        p.Eye(18, 46, 3);
        foreach (var (x, y) in new[] { (10f, 56f), (8f, 50f), (12f, 60f) }) p.Line(14, 52, x, y, 0.9f);
    }

    static void Shark(Pen p)
    {
        // The upper lobe climbs 32 from the root at y 50 while the lower drops only 16, which
        // gives the uneven tail. This and the three shapes of fin and body that follow overlap, so
        // the body has to come last of them.
        p.S(Shape.Poly(70, 50, 92, 18, 84, 50, 90, 66), "#6E8AA0");
        p.S(Shape.Poly(38, 38, 52, 12, 58, 38), "#6E8AA0");
        p.S(Shape.Poly(34, 58, 46, 78, 50, 58), "#6E8AA0");
        var body = Lens(46, 48, 40, 15) | Shape.Ellipse(40, 48, 30, 14);
        p.S(body, "#7E9AB0", "#F2F4F6");
        p.F(body & Shape.Ellipse(38, 60, 38, 8), White with { A = 0.9f });
        for (var i = 0; i < 4; i++) p.Line(26 + i * 3.5f, 43, 25 + i * 3.5f, 52, 0.8f);
        p.Eye(15, 45, 2.6f);
        p.F(Shape.Poly(12, 54, 22, 56, 14, 57), Pen.Ink);
    }

    static void Swordfish(Pen p)
    {
        // The bill runs on to x 28 although the body starts at 20, and this overlap hides its
        // blunt end once the body is drawn.
        p.S(Shape.Poly(4, 46, 28, 43, 28, 49), "#5A6A80");
        p.S(Shape.Poly(30, 38, 36, 10, 58, 26, 64, 40), "#3E5A8A");
        // A crescent made as in SideFish: the second ellipse is cut from the rear but is less
        // tall, 17 against 22, so both tips remain. The box ties it to the body.
        p.S(Box(76, 47, 84, 53) | (Shape.Ellipse(84, 50, 6, 22) - Shape.Ellipse(93, 50, 8, 17)), "#3E5A8A");
        var body = Lens(52, 48, 32, 12);
        p.S(body, "#4E6A9E", "#E4EAF2");
        p.S(Shape.Poly(36, 56, 44, 68, 48, 56), "#3E5A8A", 1.6f);
        p.Eye(30, 45, 3.4f);
    }

    static void Sturgeon(Pen p)
    {
        // A long pointed snout, bony plates down the side and a shark-like tail.
        p.S(Shape.Poly(74, 48, 94, 24, 86, 50, 90, 62), "#6E6A60");
        p.S(Shape.Poly(62, 40, 68, 30, 72, 42), "#6E6A60");
        // The snout is part of the body shape, so no line divides the two. The plates and dots
        // after it are not clipped, so their positions must be kept within the back by hand.
        var body = Shape.Capsule(24, 48, 78, 50, 10) | Shape.Poly(4, 50, 24, 40, 24, 58);
        p.S(body, "#8E887A", "#E2DDCE");
        for (var i = 0; i < 8; i++) p.S(Star(26 + i * 7, 44, 4, 2.6f, 1.2f), "#D8D2BE", 1f);
        for (var i = 0; i < 6; i++) p.F(Shape.Circle(30 + i * 8, 53, 1.4f), p.C("#D8D2BE"));
        p.Eye(18, 45, 2.6f);
        for (var i = 0; i < 4; i++) p.Line(10 + i * 2, 53, 9 + i * 2, 59, 0.8f);
    }

    /// <summary>
    /// One drawing serves two entries. The flag changes the colours and the tail and adds whiskers
    /// and a crest at the end, while body, scales and eye keep the same coordinates, so an edit to
    /// those alters both animals.
    /// </summary>
    static void Arowana(Pen p, bool dragon)
    {
        var fin = dragon ? "#E84A3A" : "#C8A070";
        p.S(dragon ? Shape.Ellipse(86, 50, 10, 18) | Shape.Ellipse(84, 38, 12, 6, -30) | Shape.Ellipse(84, 62, 12, 6, 30) : Shape.Ellipse(84, 50, 8, 14), fin);
        p.S(Shape.Poly(58, 40, 76, 34, 80, 46), fin);
        p.S(Shape.Poly(56, 60, 78, 66, 80, 54), fin);
        var body = Shape.Ellipse(46, 50, 34, 13) | Shape.Poly(12, 44, 24, 40, 24, 56);
        p.S(body, dragon ? "#E8B040" : "#C8CCD0", dragon ? "#FFF0B0" : "#F2F0EC");
        for (var row = -1; row <= 1; row++)
            for (var col = 0; col < 7; col++)
            {
                // The middle row is in line and the two outer ones shift by 4, because -1 & 1 and
                // 1 & 1 are both 1.
                var x = 26 + col * 8.5f + (row & 1) * 4;
                var y = 50 + row * 7;
                p.F(body & (Shape.Circle(x, y, 5) - Shape.Circle(x + 1.8f, y, 5)), p.C(dragon ? "#B87A20" : "#8A8E94") with { A = 0.8f });
            }
        p.Eye(20, 46, 3.4f);
        p.Line(12, 44, 20, 48, 1.2f);
        p.Line(14, 50, 8, 60, 0.9f);
        p.Line(16, 51, 12, 62, 0.9f);
        if (dragon)
        {
            // Long whiskers and a crest: the dragon's look.
            p.F(Chain([13, 46, 6, 38, 4, 26, 10, 18], 1.4f, 0.7f), p.C("#E84A3A"));
            p.F(Chain([15, 52, 8, 62, 8, 74, 14, 82], 1.4f, 0.7f), p.C("#E84A3A"));
            p.S(Spines(24, 52, 40, 8), "#E84A3A", 1.6f);
        }
    }

    static void Flounder(Pen p)
    {
        // Seen from above: a flat oval in a ring of fin, both eyes on one side.
        p.S(Shape.Poly(76, 50, 94, 38, 94, 62), "#A08A60");
        // This ellipse and the body share a centre and tilt but differ by 6 in both radii, so an
        // even ring of fin is left showing. Move or turn them together.
        p.S(Shape.Ellipse(44, 50, 38, 22, -6), "#B8A070");
        var body = Shape.Ellipse(44, 50, 32, 16, -6);
        p.S(body, "#A89060", "#8E784E", 1.2f);
        for (var i = 0; i < 12; i++) p.F(body & Shape.Circle(24 + i * 4.8f, 42 + (i * 7 % 5) * 4, 2 + i % 3 * 0.6f), p.C(i % 2 == 0 ? "#E88A4A" : "#6E5A36"));
        p.Eye(18, 46, 3.2f);
        p.Eye(22, 38, 3.2f);
        p.Line(10, 54, 16, 56, 1.1f);
    }

    static void Stingray(Pen p)
    {
        // The tail is laid twice along the same points, first dark and wide, then brown and
        // narrower, so a thin dark edge remains. The disc comes later and covers the end at 60,
        // 60.
        p.F(Chain([60, 60, 74, 72, 84, 84, 90, 90], 2.4f, 0.8f), Pen.Ink);
        p.F(Chain([60, 60, 74, 72, 84, 84, 90, 90], 1.4f, 0.5f), p.C("#8A6A4A"));
        p.F(Shape.Poly(78, 74, 86, 74, 80, 82), Pen.Ink);
        var disc = Shape.Poly(40, 10, 74, 38, 62, 64, 40, 70, 18, 64, 6, 38) | Shape.Circle(40, 42, 24);
        p.S(disc, "#A88A64", "#7E6444");
        // Integer division and remainder lay ten dots out in two rows of five, with odd ones 4
        // lower: dot 7 has column 2 and row 1, so it lands at 40, 50.
        for (var i = 0; i < 10; i++) p.F(disc & Shape.Circle(24 + i % 5 * 8, 34 + i / 5 * 12 + (i % 2) * 4, 2.2f), p.C("#5E8ACD"));
        p.Eye(32, 28, 2.6f);
        p.Eye(48, 28, 2.6f);
    }

    static void Manta(Pen p)
    {
        // The tail starts at y 60, inside the wings, and is drawn before them so that its upper
        // end is hidden.
        p.F(Shape.Capsule(48, 60, 50, 90, 1.4f), Pen.Ink);
        var wings = Shape.Poly(48, 30, 92, 52, 70, 56, 48, 72, 26, 56, 4, 52) | Shape.Ellipse(48, 50, 18, 20);
        p.S(wings, "#3A4A6A", "#28324A");
        p.F(wings & (Shape.Ellipse(34, 50, 8, 4, 20) | Shape.Ellipse(62, 50, 8, 4, -20)), p.C("#E8ECF2"));
        p.S(Shape.Ellipse(40, 30, 3.5f, 8, -20) | Shape.Ellipse(56, 30, 3.5f, 8, 20), "#3A4A6A", 1.6f);
        p.Eye(38, 38, 2.4f);
        p.Eye(58, 38, 2.4f);
        p.Line(42, 44, 54, 44, 1.1f);
    }

    static void Puffer(Pen p)
    {
        // Blown up round, spines standing out, and small fins that cannot keep up.
        for (var i = 0; i < 12; i++)
        {
            // Twelve spines stand 30 degrees apart, turned by about 15 so that none points
            // straight along an axis. Each is a triangle whose base lies across its direction at
            // distance 20, hidden under the body of radius 23, with its tip at 34. The first one
            // ends near 77, 59.
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 6 + 0.26f);
            p.F(Shape.Poly(44 + cos * 20 - sin * 2.4f, 50 + sin * 20 + cos * 2.4f, 44 + cos * 34, 50 + sin * 34, 44 + cos * 20 + sin * 2.4f, 50 + sin * 20 - cos * 2.4f), Pen.Ink);
        }
        p.S(Shape.Poly(64, 50, 84, 40, 80, 50, 84, 60), "#C8B060");
        var body = Shape.Circle(44, 50, 23);
        p.S(body, "#D8C070", "#F8F0D0");
        for (var i = 0; i < 8; i++) p.F(body & Shape.Circle(34 + i % 4 * 7, 34 + i / 4 * 7, 2.2f), p.C("#6E5A2A"));
        p.S(Shape.Ellipse(50, 58, 6, 3.5f, 30), "#C8B060", 1.2f);
        p.Eye(30, 44, 5);
        // The mouth is a ring centred at x 21, exactly the left edge of the body, 44 - 23.
        p.F(Shape.Circle(21, 54, 3.5f) - Shape.Circle(21, 54, 1.8f), Pen.Ink);
    }

    static void Seahorse(Pen p)
    {
        var body = Chain([48, 22, 56, 34, 56, 50, 50, 62, 52, 74, 60, 80, 62, 72, 56, 70], 11, 2.4f);
        p.S(Shape.Ellipse(64, 48, 6, 10, 15), "#F2C46A");
        // The snout is joined only for this call. body itself stays without it, so the stripes
        // clipped to body below never run onto the snout.
        p.S(body | Shape.Capsule(46, 22, 30, 30, 4.5f), "#F2A23A", "#E8822A");
        for (var i = 0; i < 6; i++) p.F(body & Shape.Capsule(44, 30 + i * 6, 60, 30 + i * 6, 0.8f), p.C("#B8622A"));
        p.F(Spines(40, 56, 18, 5), p.C("#E8822A"));
        p.Eye(46, 24, 3.4f);
        p.Line(26, 29, 28, 33, 1f);
    }

    static void Shrimp(Pen p)
    {
        // A curled body of segments, a fan tail, feelers and legs.
        for (var i = 0; i < 5; i++) p.Line(36 + i * 6, 56, 32 + i * 6, 68, 0.9f);
        p.F(Chain([26, 30, 12, 20, 4, 14], 0.9f, 0.5f), Pen.Ink);
        p.F(Chain([26, 32, 10, 30, 2, 36], 0.9f, 0.5f), Pen.Ink);
        p.S(Shape.Poly(66, 76, 58, 92, 70, 88, 80, 92, 74, 76), "#F08A6A");
        var path = new[] { 30f, 38, 46, 32, 62, 40, 70, 54, 68, 72 };
        var body = Chain(path, 13, 6);
        p.S(body, "#F7A58A", "#F07A5E");
        // One ring is drawn around each path point after the first. The indices 2i and 2i + 1
        // reach 8 and 9 at i = 4, the last pair of the ten numbers, so the limit must follow the
        // length of path. Subtraction binds tighter than &, so the 1.5 wide ring is formed first
        // and then clipped to the body. Radii shrink with i to suit the narrowing tail.
        for (var i = 1; i < 5; i++)
            p.F(body & Shape.Circle(path[i * 2] + 2, path[i * 2 + 1] + 2, 14 - i) - Shape.Circle(path[i * 2] + 2, path[i * 2 + 1] + 2, 12.5f - i), p.C("#C85A40"));
        p.Eye(26, 32, 3.2f);
    }

    /// <summary>
    /// The animal is mirrored about x 48, so paired x values add up to 96, as 30 and 66 do. Change
    /// both sides together. Each claw is a circle with a wedge cut out, and the shell comes after
    /// the legs and arms to cover where they join.
    /// </summary>
    static void Crab(Pen p)
    {
        for (var i = 0; i < 3; i++)
        {
            p.F(Chain([30, 60 + i * 5, 16, 64 + i * 7, 10, 76 + i * 5], 2.6f, 1.6f), p.C("#C8403A"));
            p.F(Chain([66, 60 + i * 5, 80, 64 + i * 7, 86, 76 + i * 5], 2.6f, 1.6f), p.C("#C8403A"));
        }
        p.S(Shape.Capsule(30, 50, 18, 34, 4) | Shape.Capsule(66, 50, 78, 34, 4), "#E5534B");
        p.S(Shape.Circle(16, 26, 9) - Shape.Poly(14, 26, 24, 14, 26, 22), "#E5534B");
        p.S(Shape.Circle(80, 26, 9) - Shape.Poly(82, 26, 72, 14, 70, 22), "#E5534B");
        p.S(Shape.Ellipse(48, 58, 26, 17), "#EE6A5A", "#D2443C");
        p.F(Shape.Capsule(42, 44, 40, 36, 1.4f) | Shape.Capsule(54, 44, 56, 36, 1.4f), Pen.Ink);
        p.Eye(40, 35, 3.4f);
        p.Eye(56, 35, 3.4f);
        p.F(Shape.Capsule(42, 64, 54, 64, 1.2f), Pen.Ink);
    }

    /// <summary>
    /// Left and right mirror each other about x 48, with the tilt of the claws negated. Feelers,
    /// arms and tail fan start inside the body's outline and are drawn before it.
    /// </summary>
    static void Lobster(Pen p)
    {
        p.F(Chain([40, 30, 24, 14, 10, 8], 1f, 0.6f) | Chain([56, 30, 72, 14, 86, 8], 1f, 0.6f), Pen.Ink);
        p.S(Shape.Capsule(40, 36, 26, 24, 3.5f) | Shape.Capsule(56, 36, 70, 24, 3.5f), "#B8322C");
        p.S(Shape.Ellipse(22, 18, 8, 11, -30) - Shape.Poly(22, 4, 26, 18, 18, 4), "#C8403A");
        p.S(Shape.Ellipse(74, 18, 8, 11, 30) - Shape.Poly(74, 4, 70, 18, 78, 4), "#C8403A");
        p.S(Shape.Poly(48, 80, 36, 92, 48, 88, 60, 92), "#B8322C");
        var body = Shape.Ellipse(48, 44, 11, 15) | Shape.Capsule(48, 52, 48, 80, 8);
        p.S(body, "#D4463E", "#A82C26");
        for (var i = 0; i < 4; i++) p.F(body & Shape.Capsule(38, 60 + i * 6, 58, 60 + i * 6, 0.8f), Pen.Ink);
        p.Eye(43, 33, 2.6f);
        p.Eye(53, 33, 2.6f);
    }

    static void MantisShrimp(Pen p)
    {
        // Bright segments in a row, folded claws and eyes on stalks.
        p.S(Shape.Poly(80, 50, 92, 40, 92, 60), "#3AAAD8");
        var body = Shape.Capsule(24, 50, 82, 50, 10);
        p.S(body, "#4EBA6A", "#2E8A4A");
        for (var i = 0; i < 7; i++) p.F(body & Shape.Capsule(34 + i * 7, 40, 34 + i * 7, 60, 1f), p.C(i % 2 == 0 ? "#F2823A" : "#2E6AB8"));
        p.S(Shape.Capsule(28, 58, 22, 72, 3) | Shape.Capsule(22, 72, 34, 76, 2.6f), "#E84A6A");
        // The stalks come before the eyes so that the circles cover their upper ends. The pupils
        // are short flat bars, drawn here instead of through Eye.
        p.F(Shape.Capsule(20, 44, 14, 34, 1.3f) | Shape.Capsule(24, 44, 22, 32, 1.3f), Pen.Ink);
        p.S(Shape.Circle(14, 32, 4) | Shape.Circle(22, 30, 4), "#3AC0C8", 1.4f);
        p.F(Shape.Capsule(13, 32, 15, 32, 1f) | Shape.Capsule(21, 30, 23, 30, 1f), Pen.Ink);
    }

    static void Urchin(Pen p)
    {
        for (var i = 0; i < 24; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 12);
            // Spines alternate between reaching 36 and 42 from the centre. Each begins at 16,
            // under the disc of radius 22, and is laid dark first, then in a thinner purple that
            // stops 1 short, so a dark edge and tip remain.
            var len = 36 + (i % 2) * 6;
            p.F(Shape.Capsule(48 + cos * 16, 52 + sin * 16, 48 + cos * len, 52 + sin * len, 1.6f), Pen.Ink);
            p.F(Shape.Capsule(48 + cos * 16, 52 + sin * 16, 48 + cos * (len - 1), 52 + sin * (len - 1), 0.8f), p.C("#8A5AB8"));
        }
        p.S(Shape.Circle(48, 52, 22), "#7A4AA8", "#4E2A78");
        for (var i = 0; i < 6; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 3);
            p.F(Shape.Circle(48 + cos * 12, 52 + sin * 12, 2), p.C("#B890E0"));
        }
    }

    static void Starfish(Pen p)
    {
        var star = Star(48, 52, 5, 42, 16);
        p.S(star, "#F2823A", "#E0602E");
        for (var i = 0; i < 5; i++)
        {
            // Starting a quarter turn back makes the first arm point up, and the others follow at
            // 72 degrees. The dots lie 14, 22 and 30 from the centre, so those on the first arm
            // are at y 38, 30 and 22. They share the centre 48, 52 with the star and must move
            // with it.
            var (sin, cos) = MathF.SinCos(-MathF.PI / 2 + i * 2 * MathF.PI / 5);
            for (var k = 1; k <= 3; k++) p.F(Shape.Circle(48 + cos * (6 + k * 8), 52 + sin * (6 + k * 8), 2.2f), p.C("#FFD08A"));
        }
    }

    static void Jellyfish(Pen p)
    {
        for (var i = 0; i < 5; i++)
        {
            var x = 28 + i * 10f;
            p.F(Chain([x, 50, x - 4, 62, x + 3, 74, x - 2, 88], 1.8f, 1f), p.C("#B88AE0") with { A = 0.85f });
        }
        p.F(Chain([44, 50, 40, 66, 48, 80], 3.2f, 1.6f) | Chain([52, 50, 56, 66, 50, 82], 3.2f, 1.6f), p.C("#E8A8E0"));
        // The box cuts the ellipse, which would reach y 70, off at 52 to give the bell a flat rim.
        // The tentacles start at 50 and are drawn earlier, so their tops are tucked beneath it.
        var bell = Shape.Ellipse(48, 44, 30, 26) & Box(0, 0, 96, 52);
        p.S(bell, "#F2B8F0", "#C890E8");
        p.F(bell & Shape.Ellipse(40, 30, 10, 6, -20), White with { A = 0.6f });
        p.Eye(40, 42, 3);
        p.Eye(56, 42, 3);
    }

    static void Squid(Pen p)
    {
        for (var i = 0; i < 6; i++)
        {
            var x = 36 + i * 5f;
            // The middle point moves 2 left for even arms and 2 right for odd ones, so neighbours
            // bend opposite ways. Their tops at y 64 lie under the mantle, which is drawn later.
            p.F(Chain([x, 64, x - 2 + (i % 2) * 4, 76, x, 86], 2.4f, 1.2f), p.C("#E8A090"));
        }
        p.F(Chain([42, 66, 34, 80, 30, 92], 1.4f, 1f) | Chain([54, 66, 62, 80, 66, 92], 1.4f, 1f), p.C("#D88070"));
        p.S(Shape.Poly(48, 4, 66, 22, 30, 22), "#E89A8A");
        var mantle = Shape.Capsule(48, 18, 48, 56, 13) | Shape.Ellipse(48, 16, 10, 12);
        p.S(mantle, "#F2B8A8", "#E8907E");
        for (var i = 0; i < 6; i++) p.F(mantle & Shape.Circle(42 + i % 2 * 10, 22 + i * 5, 1.6f), p.C("#B8504A"));
        p.Eye(42, 58, 3.6f);
        p.Eye(54, 58, 3.6f);
    }

    static void Octopus(Pen p)
    {
        // Each pair says how far an arm reaches sideways and down. Outer arms go wide and shallow,
        // inner ones narrow and deep. The head is drawn afterwards and reaches y 64, which hides
        // the roots at 56.
        var arms = new[] { (-40f, 30f), (-26f, 40f), (-12f, 46f), (0f, 48f), (12f, 46f), (26f, 40f), (40f, 30f) };
        foreach (var (dx, dy) in arms)
        {
            var curl = dx < 0 ? -6 : 6;
            // The third point overshoots by curl and the last comes back in and up, which makes
            // the hooked tip. For 40, 30 the points are 60, 56, then 80, 71, then 94, 74 and
            // finally 89.2, 67. The middle arm, with dx 0, counts as right-hand and hooks that
            // way.
            var arm = Chain([48 + dx * 0.3f, 56, 48 + dx * 0.8f, 56 + dy * 0.5f, 48 + dx + curl, 50 + dy * 0.8f, 48 + dx + curl * 0.2f, 46 + dy * 0.7f], 5.5f, 2f);
            p.S(arm, "#E25A4A", 1.8f);
        }
        var head = Shape.Ellipse(48, 38, 24, 26);
        p.S(head, "#EE6A5A", "#D24A3E");
        for (var i = 0; i < 5; i++) p.F(head & Shape.Circle(38 + i * 5, 24 + (i % 2) * 4, 2), p.C("#F5A090"));
        p.Eye(40, 46, 4.4f);
        p.Eye(56, 46, 4.4f);
    }

    static void Scallop(Pen p)
    {
        p.S(Shape.Poly(34, 74, 62, 74, 66, 86, 30, 86), "#E88A8A");
        // The fan is the upper half of a circle around the hinge at 48, 78, with a wedge removed
        // on each side. The wedge edges rise about 20 degrees from the horizontal.
        var fan = (Shape.Circle(48, 78, 40) & Box(0, 0, 96, 78)) - Shape.Poly(48, 78, 0, 60, 0, 96) - Shape.Poly(48, 78, 96, 60, 96, 96);
        p.S(fan, "#F7A8A0", "#E8787A");
        for (var i = 0; i < 7; i++)
        {
            // Angles run from 1.18 to 1.84 times pi, about 212 to 331 degrees; with y growing
            // downwards these all point upwards, inside the wedge cuts. The ribs are 44 long
            // against a radius of 40, so the clip ends them at the rim.
            var a = MathF.PI * (1.18f + i * 0.11f);
            var (sin, cos) = MathF.SinCos(a);
            p.F(fan & Shape.Capsule(48, 78, 48 + cos * 44, 78 + sin * 44, 1.2f), p.C("#C8585A"));
        }
        // The distance of i from 2.5 bends the row into an arch: y goes 61.5, 54.5, 47.5 and then
        // back down in the same steps.
        for (var i = 0; i < 6; i++) p.F(fan & Shape.Circle(14 + i * 13.6f, 44 + MathF.Abs(i - 2.5f) * 7, 3), White with { A = 0.5f });
    }

    static void Oyster(Pen p)
    {
        var shell = Shape.Poly(12, 52, 22, 30, 48, 22, 74, 26, 86, 44, 82, 66, 56, 80, 26, 74);
        // The drawn shell is 2 larger than the shape kept in shell, so the ridges clipped to shell
        // at the end stop short of its edge.
        p.S(shell.Grow(2), "#8A8478", "#6E6A60");
        var inside = Shape.Ellipse(48, 52, 28, 18, -8);
        p.S(inside, "#F2EEE6", "#D8D0C8", 1.4f);
        p.F(inside & Shape.Ellipse(48, 56, 18, 10, -8), p.C("#E0D6C8"));
        p.S(Shape.Circle(50, 52, 7), "#FFFFFF", "#D8E0F2", 1.4f);
        p.F(Shape.Circle(47, 49, 2.4f), White);
        // Even ridges lie near the top at y 30 to 28 and odd ones near the bottom at 70 to 72,
        // which keeps them on the rim and off the pale inside.
        for (var i = 0; i < 4; i++) p.F(shell & Shape.Capsule(18 + i * 18, 30 + i % 2 * 40, 28 + i * 18, 28 + i % 2 * 44, 1.2f), p.C("#5E5A52"));
    }

    static void SeaCucumber(Pen p)
    {
        var body = Chain([14, 56, 30, 48, 50, 50, 70, 48, 84, 42], 12, 9);
        p.S(body, "#8A5A3E", "#5E3A26");
        for (var i = 0; i < 9; i++)
        {
            var x = 16 + i * 8f;
            // The sine lets the row of bumps wander up to 3 either side of y 44; at i = 2 it is
            // close to 41. The bumps are not clipped, so they can stand out from the back.
            var y = 44 - MathF.Sin(i * 0.7f) * 3;
            p.S(Star(x, y, 3, 4.5f, 2f) | Shape.Circle(x, y + 1, 2.6f), "#A8704E", 1.2f);
        }
        for (var i = 0; i < 6; i++) p.F(body & Shape.Circle(20 + i * 11, 58, 1.8f), p.C("#C8946E"));
        p.F(Shape.Circle(86, 44, 4), p.C("#E8C8A0"));
    }

    static void Turtle(Pen p)
    {
        // From above: a domed shell of plates, four flippers and a head.
        p.S(Shape.Ellipse(26, 28, 14, 6, -40) | Shape.Ellipse(70, 28, 14, 6, 40), "#7CB85A");
        p.S(Shape.Ellipse(28, 74, 11, 5, 40) | Shape.Ellipse(68, 74, 11, 5, -40), "#7CB85A");
        p.S(Shape.Ellipse(48, 14, 8, 9), "#8AC46A");
        p.Eye(44, 12, 2);
        p.Eye(52, 12, 2);
        var shell = Shape.Ellipse(48, 52, 26, 30);
        p.S(shell, "#6E9A4A", "#4E7A34");
        // Removing a copy shrunk by 4 leaves a border band, drawn over the shell's own colours.
        // The plates come next, so they lie on top of it wherever they meet.
        p.F(shell - shell.Grow(-4), p.C("#C8A060"));
        p.S(Star(48, 52, 6, 11, 9.5f, 0), "#8AB45A", 1.4f);
        foreach (var (x, y) in new[] { (48f, 34f), (48f, 70f), (34f, 44f), (62f, 44f), (34f, 60f), (62f, 60f) })
            p.S(Shape.Circle(x, y, 6), "#8AB45A", 1.2f);
    }
}
