/*
 * Paints one fruit chosen by its English name and answers whether it knew that name, so a false
 * result means nothing was painted. Each picture is built up in layers on the pen that is passed
 * in: later calls cover earlier ones, so stalks come before the fruit that hides their ends, and
 * shine, seeds and flesh come after it. The citrus and stone fruits share two helpers that vary
 * size, colours and extras, while the others are drawn inside the switch. Coordinates are absolute
 * with y growing downwards, and no state is kept between calls.
 */
using AnimalPark.Engine;

namespace VeyUI.Icons;

public static partial class CollectionIcons
{
    /// <summary>The picture of a fruit whose look the round, bunch, long, pear and berry shapes do not give.</summary>
    static bool FruitPicture(Pen p, string name)
    {
        // The match is exact and case-sensitive, and a null name matches nothing. Names that share
        // a drawing are stacked as two case labels and told apart by a bool inside the block.
        switch (name)
        {
            case "orange": Citrus(p, "#F4922E", "#D8701E", 30, 29, leaves: 1, navel: true); return true;
            case "tangerine": Citrus(p, "#F7A23A", "#E07A22", 30, 24, leaves: 2); return true;
            case "mandarin": Citrus(p, "#F2782A", "#D0581A", 28, 22, leaves: 1, segments: true); return true;
            case "sugar orange": Citrus(p, "#FA9A22", "#E07A12", 24, 22, leaves: 0, shine: true); return true;
            case "kumquat":
                foreach (var (x, y) in new[] { (30f, 60f), (62f, 62f), (46f, 36f) })
                {
                    var k = Shape.Ellipse(x, y, 13, 17, 10);
                    p.S(k, "#F8A82E", "#E0861E");
                    // The & limits the shine to the fruit's own outline, and the with expression
                    // changes the alpha on a copy, so White itself stays opaque for the other
                    // pictures.
                    p.F(k & Shape.Ellipse(x - 4, y - 6, 3, 5, 10), White with { A = 0.5f });
                }
                p.S(Blade(66, 26, 14, 5, -30), "#4E9A34", 1.6f);
                return true;
            case "yellow peach": StoneFruit(p, "#F8D45A", "#E8B43A", "#F08A5A", 30); return true;
            case "juicy peach": StoneFruit(p, "#F8C8B8", "#F29BB8", "#E8506A", 30, drop: true); return true;
            case "nectarine": StoneFruit(p, "#E8503A", "#B8302E", "#F4CF4A", 27, smooth: true); return true;
            case "apricot": StoneFruit(p, "#F8B04A", "#E8902E", "#F07A4A", 22); return true;
            case "plum": StoneFruit(p, "#8A3A8A", "#5E1E6A", "#B86AC8", 26, smooth: true, bloom: true); return true;
            case "papaya":
            {
                var whole = Shape.Ellipse(32, 44, 16, 30, 20);
                p.S(whole, "#9AC84A", "#F4A23A");
                var half = Shape.Ellipse(62, 58, 18, 30, -20);
                p.S(half, "#8AB84A");
                p.F(Shape.Ellipse(62, 58, 15, 27, -20), p.C("#F8863A"));
                p.F(Shape.Ellipse(62, 60, 7, 16, -20), p.C("#F4C08A"));
                // The seeds zigzag between two columns while drifting right: i = 0 lands at (60,
                // 48), i = 1 at (64.6, 51) and i = 7 at (68.2, 69). They are not clipped to the
                // hollow, so a larger count or step can run them out of it.
                for (var i = 0; i < 8; i++) p.F(Shape.Circle(60 + (i % 2) * 4 + i * 0.6f, 48 + i * 3, 1.8f), Pen.Ink);
                return true;
            }
            case "loquat":
                // All three stalks start at (48, 8) and are joined into one shape. The outer two
                // end at y 40, just below the tops of their fruits at 52 - 14 = 38, so the fruits
                // painted next hide those ends.
                p.F(Chain([48, 8, 44, 26, 30, 40], 1.6f, 1.2f) | Chain([48, 8, 54, 28, 66, 40], 1.6f, 1.2f) | Chain([48, 8, 48, 46], 1.6f, 1.2f), p.C("#8A6A3A"));
                p.S(Blade(70, 14, 16, 6, -20), "#4E8A34", 1.6f);
                foreach (var (x, y) in new[] { (30f, 52f), (66f, 52f), (48f, 62f), (36f, 76f), (60f, 78f) })
                {
                    var f = Shape.Ellipse(x, y, 12, 14);
                    p.S(f, "#F8B84A", "#E8942E", 1.8f);
                    p.F(Shape.Circle(x, y + 12, 1.8f), p.C("#6E4A2A"));
                    p.F(f & Shape.Ellipse(x - 4, y - 4, 2.6f, 4), White with { A = 0.5f });
                }
                return true;
            case "guava":
            {
                var whole = Shape.Circle(36, 44, 24);
                p.S(whole, "#A8D45A", "#7CB83A");
                p.F(Star(36, 20, 5, 4, 1.6f), p.C("#6E5A3A"));
                var half = Shape.Circle(64, 66, 22);
                p.S(half, "#8CC84A");
                p.F(Shape.Circle(64, 66, 19), p.C("#F48A9A"));
                // Twelve steps of 30 degrees make a full ring of seeds, 9 units from the centre of
                // the cut half. At i = 3 the sine is 1 and the seed sits straight below the
                // centre, at (64, 75).
                for (var i = 0; i < 12; i++)
                {
                    var (sin, cos) = MathF.SinCos(i * MathF.PI / 6);
                    p.F(Shape.Circle(64 + cos * 9, 66 + sin * 9, 1.4f), p.C("#F8E0C0"));
                }
                return true;
            }
            case "longan":
            {
                // Brown balls on a twig, one peeled to its clear flesh and dark stone.
                p.F(Chain([20, 10, 40, 22, 60, 26, 82, 20], 2, 1.4f), p.C("#8A6A3A"));
                foreach (var (x, y) in new[] { (30f, 44f), (52f, 42f), (42f, 64f), (64f, 62f) })
                {
                    // The stalk runs from y - 10 up to the shared height 24. It goes in before its
                    // ball, whose radius of 11 covers the lower end.
                    p.F(Shape.Capsule(x, y - 10, x + 4, 24, 1f), p.C("#8A6A3A"));
                    var ball = Shape.Circle(x, y, 11);
                    p.S(ball, "#C8A064", "#A07A44", 1.8f);
                    p.F(ball & Shape.Circle(x - 4, y - 4, 2.4f), White with { A = 0.45f });
                }
                p.S(Shape.Circle(70, 82, 11), "#F2EEDC", "#E0DAC4", 1.8f);
                p.F(Shape.Circle(72, 82, 4.5f), p.C("#3A2418"));
                return true;
            }
            case "blueberry":
            case "cranberry":
            {
                // Loose berries: blueberries dusty blue with a star crown, cranberries glossy red.
                var blue = name == "blueberry";
                // The third number is the radius, and the crown and shine scale with it: for r =
                // 15 the star reaches 6 units out and sits 2.25 above the centre. The cranberry's
                // dot keeps one size for all the berries.
                foreach (var (x, y, r) in new[] { (30f, 40f, 15f), (62f, 36f, 14f), (46f, 64f, 16f), (74f, 66f, 12f), (20f, 70f, 11f) })
                {
                    p.S(Shape.Circle(x, y, r), blue ? "#5A7AC8" : "#D0243A", blue ? "#3A4E98" : "#8A1424", 1.8f);
                    if (blue) p.F(Star(x, y - r * 0.15f, 5, r * 0.4f, r * 0.18f), p.C("#2A3468"));
                    else p.F(Shape.Circle(x, y + r * 0.1f, 1.4f), p.C("#5A0E18"));
                    p.F(Shape.Ellipse(x - r * 0.4f, y - r * 0.4f, r * 0.18f, r * 0.28f, 30), White with { A = blue ? 0.3f : 0.6f });
                }
                return true;
            }
            case "passion fruit":
            {
                // A round purple fruit, wrinkled, beside its cut half full of seeds in yellow pulp.
                p.F(Shape.Capsule(34, 22, 38, 10, 2.4f), p.C("#6E8A3A"));
                var whole = Shape.Circle(36, 44, 24);
                p.S(whole, "#8A4A9A", "#5E2E6E");
                // Seven marks fill a grid of three columns, left to right and then down, so the
                // last one stands alone at the start of the third row, at (24, 54).
                for (var i = 0; i < 7; i++) p.F(whole & Shape.Circle(24 + i % 3 * 10, 34 + i / 3 * 10, 1.8f), p.C("#B88AC8") with { A = 0.7f });
                p.F(whole & Shape.Ellipse(28, 36, 5, 8, 20), White with { A = 0.35f });
                var half = Shape.Circle(64, 66, 24);
                p.S(half, "#6E3A7E");
                p.F(Shape.Circle(64, 66, 21), p.C("#F8F0DC"));
                p.F(Shape.Circle(64, 66, 18), p.C("#F4C21E"));
                for (var i = 0; i < 14; i++)
                {
                    // Turning 2.4 radians, about 137.5 degrees, per seed while the radius grows by
                    // 1 spreads the seeds in a spiral without visible spokes. The last seed has
                    // radius 3 + 13 = 16 and a half-length of 2, which just reaches the pulp's
                    // edge at 18, so more seeds would spill onto the pale rim. The factor 57
                    // roughly turns radians into the degrees that Ellipse takes.
                    var a = i * 2.4f;
                    var r = 3 + i * 1.0f;
                    p.F(Shape.Ellipse(64 + MathF.Cos(a) * r, 66 + MathF.Sin(a) * r, 2, 1.5f, a * 57), Pen.Ink);
                }
                return true;
            }
            case "pineapple":
            {
                var crown = Shape.Poly(48, 2, 54, 22, 66, 10, 60, 28, 36, 28, 30, 10, 42, 22);
                p.S(crown, "#5EAA3A", "#3E8A2A");
                var body = Shape.Ellipse(48, 60, 22, 30);
                p.S(body, "#F4C23A", "#D89A2A");
                // Each i gives two crossing lines at 45 degrees, moved 10 units sideways from the
                // last pair. For i = 0 they run from (18, 30) to (78, 90) and from (78, 30) to
                // (18, 90), crossing at the body's centre. The outer pairs reach well past the
                // fruit, so the clip to body is what shapes the net.
                for (var i = -4; i <= 4; i++)
                    p.F(body & (Shape.Capsule(48 + i * 10 - 30, 30, 48 + i * 10 + 30, 90, 0.9f) | Shape.Capsule(48 + i * 10 + 30, 30, 48 + i * 10 - 30, 90, 0.9f)), p.C("#8A5A1E"));
                for (var i = 0; i < 9; i++) p.F(body & Shape.Circle(34 + i % 3 * 14, 42 + i / 3 * 14, 1.6f), p.C("#6E8A2A"));
                return true;
            }
            case "watermelon":
            {
                // A striped melon with a red slice in front.
                var melon = Shape.Ellipse(44, 42, 34, 28);
                p.S(melon, "#4E9A34", "#2E6E22");
                // Stripes lean further the further they are from the middle, up to 24 degrees at i
                // = 3, which makes the melon look round. Their half-height of 30 exceeds the
                // melon's 28, so they must be clipped.
                for (var i = -3; i <= 3; i++) p.F(melon & Shape.Ellipse(44 + i * 10, 42, 3, 30, i * 8), p.C("#1E4A16"));
                // The box starting at y 60, the disc's centre, keeps only the lower half and
                // leaves a flat edge on top. The same cut is repeated for radii 26 and 23, and the
                // three must be painted from largest to smallest or the rind would hide the flesh.
                var slice = Shape.Circle(62, 60, 30) & Box(0, 60, 96, 96) & Box(30, 0, 96, 96);
                p.S(slice, "#2E7A22");
                p.F(Shape.Circle(62, 60, 26) & Box(0, 60, 96, 96) & Box(32, 0, 96, 96), p.C("#F2F4DC"));
                p.F(Shape.Circle(62, 60, 23) & Box(0, 60, 96, 96) & Box(32, 0, 96, 96), p.C("#E8443C"));
                foreach (var (x, y) in new[] { (50f, 68f), (62f, 74f), (74f, 68f), (56f, 80f), (68f, 80f) }) p.F(Shape.Ellipse(x, y, 1.6f, 2.6f), Pen.Ink);
                return true;
            }
            case "kiwi":
            {
                var whole = Shape.Ellipse(34, 42, 24, 20, -20);
                p.S(whole, "#A8804E", "#7E5A34");
                for (var i = 0; i < 16; i++) p.F(whole & Shape.Circle(16 + i % 4 * 11, 28 + i / 4 * 8, 0.9f), p.C("#5E4226"));
                var cut = Shape.Circle(62, 64, 24);
                p.S(cut, "#8A6A3E");
                p.F(Shape.Circle(62, 64, 21), p.C("#8CC83A"));
                p.F(Shape.Circle(62, 64, 8), p.C("#F2F0C8"));
                for (var i = 0; i < 12; i++)
                {
                    var (sin, cos) = MathF.SinCos(i * MathF.PI / 6);
                    // Seeds lie 11 units out, between the pale core of radius 8 and the flesh edge
                    // at 21. At i = 0 the seed is at (73, 64), and the turn of 90 degrees lays its
                    // long side flat, so it points away from the core. Angles are radians for
                    // SinCos but degrees for Ellipse, hence i * 30.
                    p.F(Shape.Ellipse(62 + cos * 11, 64 + sin * 11, 1.2f, 2, i * 30 + 90), Pen.Ink);
                    p.F(Shape.Capsule(62 + cos * 9, 64 + sin * 9, 62 + cos * 18, 64 + sin * 18, 0.5f), p.C("#B8E070"));
                }
                return true;
            }
            case "durian":
            {
                var body = Shape.Ellipse(48, 54, 30, 32);
                p.S(body, "#B8B04A", "#8A8A2E");
                for (var i = 0; i < 32; i++)
                {
                    // Six spikes to a row, with odd rows moved 4.5 right so that they fall between
                    // those above. The integer division i / 6 comes first and gives the row: i = 8
                    // is row 1, column 2, at (47.5, 40).
                    var x = 24 + i % 6 * 9.5f + (i / 6 % 2) * 4.5f;
                    var y = 30 + i / 6 * 10f;
                    // Distance is negative inside the body, so a spike is kept only if its centre
                    // lies at least 3 units within the edge. The grid's corner at (24, 30) is
                    // outside and is skipped. Skipping, unlike clipping with &, leaves the
                    // remaining spikes whole.
                    if (body.Distance(new System.Numerics.Vector2(x, y)) > -3) continue;
                    p.S(Shape.Poly(x - 4, y + 3, x, y - 5, x + 4, y + 3), "#C8C05A", 1f);
                }
                p.S(Shape.Capsule(48, 22, 50, 8, 3), "#8A6A3A", 1.6f);
                return true;
            }
            case "dragon fruit":
            {
                var body = Shape.Ellipse(48, 56, 28, 32);
                p.S(body, "#F04A8A", "#C82E6A");
                for (var i = 0; i < 7; i++)
                {
                    // The scales fan out around straight up, about 31.5 degrees apart, and the two
                    // remainders then push them right and down so they do not form a plain arc.
                    // For i = 3 the angle is exactly up, giving (52, 28).
                    var (sin, cos) = MathF.SinCos(-MathF.PI / 2 + (i - 3) * 0.55f);
                    var x = 48 + cos * 22 + (i % 2) * 4;
                    var y = 58 + sin * 30 + (i % 3) * 12;
                    p.S(Blade(x, y, 10, 4, (i - 3) * 25 - 60), "#8CC83A", 1.4f);
                }
                p.S(Blade(36, 24, 12, 4, -60) | Blade(60, 24, 12, 4, 60) | Blade(48, 20, 12, 4, 90), "#8CC83A", 1.4f);
                return true;
            }
            case "star fruit":
            {
                var star = Star(48, 50, 5, 40, 22);
                p.S(star, "#F4DA4A", "#E0B02A");
                p.F(Star(48, 50, 5, 34, 18), p.C("#FBEA8A"));
                // The ribs start straight up and step by a fifth of a turn. This 5 goes with the 5
                // points given to both stars, so the numbers have to change together. A rib's
                // length of 30 stays short of the inner star's 34.
                for (var i = 0; i < 5; i++)
                {
                    var (sin, cos) = MathF.SinCos(-MathF.PI / 2 + i * 2 * MathF.PI / 5);
                    p.F(Shape.Capsule(48, 50, 48 + cos * 30, 50 + sin * 30, 0.8f), p.C("#E0B02A"));
                    p.F(Shape.Ellipse(48 + cos * 9, 50 + sin * 9, 1.4f, 2.6f, i * 72), p.C("#8A6A2A"));
                }
                return true;
            }
            case "cherry":
            {
                // Both stalks meet at (54, 12), and their lower ends lie inside the cherries,
                // which are painted later and cover them.
                p.F(Chain([30, 64, 40, 36, 54, 12], 1.8f, 1.4f) | Chain([66, 68, 60, 40, 54, 12], 1.8f, 1.4f), p.C("#6E8A3A"));
                p.S(Blade(64, 14, 14, 5, -20), "#6DBE45", 1.6f);
                foreach (var (x, y) in new[] { (30f, 70f), (66f, 72f) })
                {
                    p.S(Shape.Circle(x, y, 16), "#E0242E", "#A8141E");
                    p.F(Shape.Ellipse(x - 6, y - 6, 3.5f, 5, 30), White with { A = 0.55f });
                }
                return true;
            }
            case "lemon":
            case "lime":
            {
                var green = name == "lime";
                // A small nub is joined to each end of the tilted ellipse. The tilt of -15 degrees
                // lifts the right end to about (81, 43) and drops the left to about (15, 61), so
                // the nub centres must be moved if the tilt or the length changes.
                var body = Shape.Ellipse(48, 52, 34, 24, -15) | Shape.Ellipse(16, 62, 6, 5, -15) | Shape.Ellipse(80, 42, 6, 5, -15);
                p.S(body, green ? "#8CC83A" : "#F8DC3A", green ? "#5E9A2A" : "#E0B41E");
                for (var i = 0; i < 10; i++) p.F(body & Shape.Circle(30 + i % 5 * 9, 44 + i / 5 * 10, 0.9f), p.C(green ? "#6E9A2A" : "#E0B41E"));
                p.F(body & Shape.Ellipse(36, 42, 10, 5, -15), White with { A = 0.4f });
                p.S(Blade(74, 26, 12, 5, -40), "#4E9A34", 1.6f);
                return true;
            }
            case "coconut":
            {
                var nut = Shape.Circle(40, 50, 30);
                p.S(nut, "#8A5A30", "#5E3A1E");
                // The fibres slant 8 units to the right, and the remainders vary their ends: tops
                // at 28, 32 or 36, bottoms at 70 or 64. The first starts at (16, 28), outside the
                // shell, so the clip is needed.
                for (var i = 0; i < 10; i++) p.F(nut & Shape.Capsule(16 + i * 5, 28 + i % 3 * 4, 24 + i * 5, 70 - i % 2 * 6, 0.8f), p.C("#A8784A"));
                p.F(Shape.Circle(34, 42, 3) | Shape.Circle(46, 42, 3) | Shape.Circle(40, 52, 3), p.C("#3A2412"));
                var half = Shape.Circle(70, 68, 20);
                p.S(half, "#6E4422");
                p.F(Shape.Circle(70, 68, 16), p.C("#FFFFFF"));
                p.F(Shape.Circle(70, 68, 11), p.C("#F2EEE4"));
                return true;
            }
            case "pomegranate":
            {
                var body = Shape.Circle(48, 56, 28);
                // The crown comes before the body because its base at y 32 lies below the fruit's
                // top at 56 - 28 = 28, and the body then covers the join.
                p.S(Shape.Poly(40, 32, 38, 18, 44, 24, 48, 14, 52, 24, 58, 18, 56, 32), "#C8302E", 1.8f);
                p.S(body, "#D8383A", "#A8202A");
                p.F(body & Shape.Ellipse(38, 46, 7, 10, 20), White with { A = 0.35f });
                for (var i = 0; i < 7; i++) p.S(Shape.Circle(58 + i % 3 * 5, 62 + i / 3 * 5, 2.4f), "#F05A6A", 0.8f);
                return true;
            }
            case "mangosteen":
            {
                var body = Shape.Circle(48, 58, 28);
                p.S(body, "#6A2A4A", "#3E1430");
                p.S(Star(48, 32, 4, 14, 6, 0) | Shape.Circle(48, 32, 7), "#6E9A3A", 1.8f);
                p.F(Shape.Capsule(48, 24, 48, 14, 2.6f), p.C("#6E8A3A"));
                p.F(body & Shape.Ellipse(36, 50, 6, 9, 20), White with { A = 0.3f });
                return true;
            }
            case "lychee":
            case "rambutan":
            {
                var hairy = name == "rambutan";
                var body = Shape.Circle(48, 54, 26);
                if (hairy)
                    for (var i = 0; i < 28; i++)
                    {
                        // The hairs make one full turn in 28 steps, starting 2 units inside the
                        // body's edge so that the body painted afterwards hides their roots. The
                        // growing sideways offset bends them: hair 0 goes from (72, 54) through
                        // (80, 51) to (84, 50).
                        var (sin, cos) = MathF.SinCos(i * MathF.PI / 14);
                        p.F(Chain([48 + cos * 24, 54 + sin * 24, 48 + cos * 32 + sin * 3, 54 + sin * 32 - cos * 3, 48 + cos * 36 + sin * 6, 54 + sin * 36 - cos * 4], 1.4f, 0.8f), p.C(i % 2 == 0 ? "#D83A2E" : "#6EA83A"));
                    }
                p.S(body, "#E0463E", "#B82A2A");
                for (var i = 0; i < 22; i++) p.F(body & Star(30 + i % 5 * 9 + (i / 5 % 2) * 4, 36 + i / 5 * 9, 4, 2.6f, 1.4f), p.C("#A8202A"));
                if (!hairy) p.S(Blade(60, 22, 12, 5, -30), "#6DBE45", 1.6f);
                p.F(Shape.Capsule(48, 30, 50, 18, 2), p.C("#6E5A3A"));
                return true;
            }
            case "chestnut":
            {
                var nut = Shape.Poly(48, 14, 80, 50, 76, 76, 20, 76, 16, 50);
                // The circle rounds off the polygon's corners, while the polygon, widened by 4,
                // narrows the circle towards the top. The pale base and the shine below are
                // clipped to this combined shape rather than to nut.
                var round = Shape.Circle(48, 52, 28) & nut.Grow(4);
                p.S(round, "#8A4A22", "#5E2E14");
                p.F(round & Box(0, 66, 96, 96), p.C("#D8B88A"));
                p.F(round & Shape.Ellipse(38, 40, 6, 10, 20), White with { A = 0.35f });
                p.F(Shape.Poly(44, 22, 48, 10, 52, 22), p.C("#D8B88A"));
                return true;
            }
            case "avocado":
            {
                var whole = Shape.Circle(48, 36, 14) | Shape.Circle(48, 62, 26);
                p.S(whole, "#3E6A2A", "#2A4A1E");
                // The flesh repeats the two-circle outline with radii 3 smaller and centres 1
                // lower, which leaves a skin about 4 thick at the top and 2 at the bottom. Change
                // both outlines together to keep that rim.
                p.F(Shape.Circle(48, 37, 11) | Shape.Circle(48, 63, 23), p.C("#C8E07A"));
                p.F(Shape.Circle(48, 63, 17), p.C("#E8F0A0"));
                p.S(Shape.Circle(48, 63, 11), "#8A5A30", "#6E4422", 1.4f);
                p.F(Shape.Ellipse(44, 59, 3, 4), White with { A = 0.35f });
                return true;
            }
            case "mango":
            case "green mango":
            {
                var green = name == "green mango";
                var body = Shape.Ellipse(48, 54, 28, 34, 30) | Shape.Ellipse(40, 62, 24, 26, 30);
                p.S(body, green ? "#8CC83A" : "#F8B83A", green ? "#5E9A2A" : "#E8702E");
                // Only the ripe mango gets the red blush, laid half transparent over the body's
                // colours and cut to its outline.
                if (!green) p.F(body & Shape.Ellipse(64, 36, 16, 14), p.C("#E8503A") with { A = 0.5f });
                p.F(body & Shape.Ellipse(36, 46, 6, 12, 30), White with { A = 0.35f });
                p.F(Shape.Capsule(64, 24, 70, 14, 2.2f), p.C("#6E5A3A"));
                p.S(Blade(78, 18, 12, 4, -15), "#4E9A34", 1.6f);
                return true;
            }
            case "cantaloupe":
            {
                var melon = Shape.Circle(48, 52, 32);
                p.S(melon, "#D8C07A", "#B89A5A");
                // Each step adds one line leaning left and one leaning right, and together they
                // form the net. They span y 20 to 84, the melon's full height, and would stick out
                // at the sides without the clip.
                for (var i = 0; i < 9; i++)
                {
                    p.F(melon & Shape.Capsule(20 + i * 8, 20, 10 + i * 8, 84, 0.9f), p.C("#F2E8C8"));
                    p.F(melon & Shape.Capsule(10 + i * 8, 20, 24 + i * 8, 84, 0.9f), p.C("#F2E8C8"));
                }
                var slice = Shape.Circle(66, 70, 18) & Box(0, 70, 96, 96);
                p.S(slice, "#A8B46A");
                p.F(Shape.Circle(66, 70, 15) & Box(0, 70, 96, 96), p.C("#F8963A"));
                return true;
            }
            case "pomelo":
            {
                var body = Shape.Circle(48, 60, 28) | Shape.Circle(48, 36, 16);
                p.S(body, "#E8E05A", "#C8C03A");
                p.F(body & Shape.Ellipse(38, 46, 6, 12, 20), White with { A = 0.35f });
                for (var i = 0; i < 12; i++) p.F(body & Shape.Circle(32 + i % 4 * 10, 40 + i / 4 * 12, 0.9f), p.C("#A8A02A"));
                p.S(Blade(58, 18, 12, 5, -30), "#4E9A34", 1.6f);
                return true;
            }
            case "persimmon":
            {
                var body = Shape.Ellipse(48, 58, 32, 24);
                p.S(body, "#F2782E", "#D8561E");
                // Star takes its turn in radians, while Ellipse and Blade take degrees. An eighth
                // of a turn sets the four calyx points differently from the mangosteen's, which
                // uses 0.
                p.S(Star(48, 36, 4, 16, 6, -MathF.PI / 4) | Shape.Circle(48, 36, 6), "#6E8A3A", 1.6f);
                p.F(Shape.Capsule(48, 34, 48, 24, 2.2f), p.C("#6E5A3A"));
                p.F(body & Shape.Ellipse(34, 52, 6, 8, 20), White with { A = 0.35f });
                return true;
            }
            case "sour jujube":
            case "winter jujube":
            {
                // Small oval fruits, red-brown and green-flushed, a few together.
                var many = name == "sour jujube";
                // The sour jujube is three small fruits and the winter jujube a single one of
                // radius 24. Everything in the loop is sized from r, so both use the same steps.
                var spots = many ? new[] { (30f, 56f, 14f), (56f, 62f, 14f), (44f, 36f, 13f) } : new[] { (48f, 54f, 24f) };
                foreach (var (x, y, r) in spots)
                {
                    var fruit = Shape.Ellipse(x, y, r * 0.8f, r);
                    p.S(fruit, "#B8342A", "#7E1E1A");
                    // The green flush is wider than the fruit, for r = 24 a half-width of 24
                    // against 19.2, so the clip makes it fill the lower part from side to side. It
                    // is faint on the sour kind and strong on the winter kind.
                    p.F(fruit & Shape.Ellipse(x, y + r * 0.5f, r, r * 0.6f), p.C("#A8C05A") with { A = many ? 0.2f : 0.6f });
                    p.F(fruit & Shape.Ellipse(x - r * 0.3f, y - r * 0.3f, r * 0.2f, r * 0.35f), White with { A = 0.4f });
                    p.F(Shape.Capsule(x, y - r, x + 2, y - r - 6, 1.4f), p.C("#6E5A3A"));
                }
                return true;
            }
            case "mulberry":
            {
                p.F(Shape.Capsule(48, 18, 50, 6, 2), p.C("#6E8A3A"));
                var fruit = Shape.Ellipse(48, 52, 16, 32);
                p.S(fruit, "#4A1E3A", "#2A0E22");
                // Six rows of three beads, with odd rows moved 5 right. Clipping to the fruit
                // grown by 1 lets the beads stand slightly over the edge, which gives a bumpy
                // outline instead of a smooth one.
                for (var i = 0; i < 18; i++) p.S(Shape.Circle(38 + i % 3 * 10 + (i / 3 % 2) * 5 - 2, 28 + i / 3 * 9, 4.6f) & fruit.Grow(1), "#6A2A5A", 0.8f);
                return true;
            }
            case "bayberry":
            case "hawthorn":
            {
                var bumpy = name == "bayberry";
                // This branch returns by itself, so everything after it is drawn for the hawthorn
                // only.
                if (bumpy)
                {
                    var berry = Shape.Circle(48, 52, 28);
                    p.S(berry, "#B8202E", "#7A1020");
                    for (var i = 0; i < 40; i++) p.F(berry & Shape.Circle(24 + i % 7 * 8 + (i / 7 % 2) * 4, 28 + i / 7 * 9, 2.6f), p.C("#D8404A"));
                    p.F(Shape.Capsule(48, 24, 50, 14, 2), p.C("#6E8A3A"));
                    return true;
                }
                // Little red haws on a skewer, as they are sold.
                p.F(Shape.Capsule(48, 6, 48, 92, 2), p.C("#C8A06A"));
                for (var i = 0; i < 4; i++)
                {
                    // The centres are 18 apart with a radius of 10, so neighbours overlap by 2 and
                    // each haw covers the bottom of the one above. They span y 10 to 84, leaving
                    // the stick, painted first, showing at both ends.
                    var y = 20 + i * 18f;
                    p.S(Shape.Circle(48, y, 10), "#E0342E", "#A81E1E");
                    p.F(Shape.Circle(44, y - 4, 2.4f), White with { A = 0.6f });
                    p.F(Shape.Circle(48, y - 8, 1.4f), p.C("#4A2A1A"));
                }
                return true;
            }
        }
        // Every case returns true, so this is reached only for a name that has no picture here.
        return false;
    }

    /// <summary>
    /// Draws a citrus fruit centred on (48, 56) with half-width rx and half-height ry. The flags
    /// add details on top of the same body.
    /// </summary>
    static void Citrus(Pen p, string colour, string dark, float rx, float ry, int leaves, bool navel = false, bool segments = false, bool shine = false)
    {
        var body = Shape.Ellipse(48, 56, rx, ry);
        p.S(body, colour, dark);
        // Pores in four rows of six, spaced by the fruit's size, with odd rows moved 4 right. For
        // an rx of 30 and ry of 29 they start at (26, 37) and step 9 across and about 12.2 down.
        // The clip removes whatever falls outside the rounded body.
        for (var i = 0; i < 24; i++) p.F(body & Shape.Circle(48 - rx + 8 + i % 6 * rx * 0.3f + (i / 6 % 2) * 4, 56 - ry + 10 + i / 6 * ry * 0.42f, 0.9f), IconPainter.Darker(p.C(colour), 0.18f));
        p.F(body & Shape.Ellipse(48 - rx * 0.45f, 56 - ry * 0.45f, rx * 0.2f, ry * 0.3f, 20), White with { A = shine ? 0.7f : 0.4f });
        // Taking the smaller circle from the larger leaves a thin ring, through which the peel
        // still shows.
        if (navel) p.F(Shape.Circle(48, 56 + ry * 0.1f, 2.4f) - Shape.Circle(48, 56 + ry * 0.1f, 1.2f), p.C(dark));
        // Stem and leaves hang from the fruit's top, so they follow its height: an ry of 29 gives
        // 27, and the stem runs from 29 up to 21.
        var top = 56 - ry;
        p.F(Shape.Capsule(48, top + 2, 49, top - 6, 2), p.C("#6E5A3A"));
        // The two tests add up: 0 gives no leaf, 1 the right one, and 2 the right one and a
        // smaller left one, turned by 210 degrees.
        if (leaves >= 1) p.S(Blade(60, top - 6, 13, 5, -25), "#4E9A34", 1.6f);
        if (leaves >= 2) p.S(Blade(36, top - 4, 11, 4.5f, 210), "#5EAA3A", 1.6f);
        if (segments)
        {
            // A few peeled segments beside it.
            foreach (var (x, a) in new[] { (78f, -10f), (86f, 15f) }) p.S(Blade(x, 80, 12, 6, 90 + a), "#F8A04A", 1.4f);
        }
    }

    /// <summary>
    /// Draws a peach-like fruit whose size comes from r alone. smooth weakens the blush and bloom
    /// strengthens the pale patch.
    /// </summary>
    static void StoneFruit(Pen p, string colour, string dark, string blush, float r, bool drop = false, bool smooth = false, bool bloom = false)
    {
        // Two slightly smaller circles, 6 units to either side and 4 lower, widen the main one
        // into a plump body with full cheeks. For r = 30 it is 69 wide instead of 60.
        var body = Shape.Circle(42, 58, r * 0.95f) | Shape.Circle(54, 58, r * 0.95f) | Shape.Circle(48, 54, r);
        p.S(body, colour, dark);
        p.F(body & Shape.Circle(62, 50, r * 0.6f), p.C(blush) with { A = smooth ? 0.35f : 0.55f });
        // The crease runs from the top to the bottom of the main circle and bows 4 units left in
        // the middle, so it reads as a curve on a round surface.
        p.F(body & Chain([48, 54 - r, 44, 58, 48, 54 + r], 1.2f, 1.2f), IconPainter.Darker(p.C(dark), 0.15f));
        p.F(body & Shape.Ellipse(36, 48, r * 0.2f, r * 0.3f, 20), White with { A = bloom ? 0.55f : 0.4f });
        // The stem starts 2 units below the body's top at 54 - r and is painted over it, so no gap
        // shows whatever the radius.
        p.F(Shape.Capsule(48, 56 - r, 50, 48 - r, 2), p.C("#6E5A3A"));
        p.S(Blade(60, 48 - r, 12, 5, -20), "#5EAA3A", 1.6f);
        // A circle and a triangle with its tip at y 68 join into one juice drop. Its place is
        // fixed and does not follow r.
        if (drop) p.S(Shape.Circle(74, 80, 5) | Shape.Poly(70, 78, 74, 68, 78, 78), "#C8E8F8", 1.2f);
    }
}
