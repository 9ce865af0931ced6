using AnimalPark.Engine;
namespace VeyUI.Icons;

public static partial class CollectionIcons
{
    /// <summary>The picture of a water plant or alga by its English name.</summary>
    static bool SeaPlant(Pen p, string name)
    {
        switch (name)
        {
            case "sea lettuce":
                // Wide ruffled sheets.
                for (var i = 0; i < 4; i++)
                {
                    var a = -40 + i * 27;
                    var sheet = Shape.Ellipse(48 + (i - 1.5f) * 12, 50, 15, 30, a) - Shape.Circle(48 + (i - 1.5f) * 20, 22, 5);
                    p.S(sheet, i % 2 == 0 ? "#8ED86A" : "#74C454");
                    p.F(sheet & Shape.Capsule(48, 84, 48 + (i - 1.5f) * 18, 26, 0.8f), p.C("#4E9A34"));
                }
                Rock(p);
                return true;
            case "water moss":
                // Fine branching strands in a soft mat.
                for (var i = 0; i < 7; i++)
                {
                    var x = 18 + i * 10f;
                    p.F(Chain([x, 84, x + 4, 66, x - 2, 50, x + 3, 34], 2.4f, 1.2f), Pen.Ink);
                    p.F(Chain([x, 84, x + 4, 66, x - 2, 50, x + 3, 34], 1.3f, 0.7f), p.C("#4E8A3A"));
                    for (var k = 0; k < 5; k++) p.F(Shape.Ellipse(x + (k % 2 == 0 ? 4 : -2), 76 - k * 9, 4, 1.6f, k % 2 == 0 ? -30 : 30), p.C("#6AAA4A"));
                }
                Rock(p);
                return true;
            case "duckweed":
                // Tiny round leaves floating on blue water, each with a root.
                p.F(Shape.RoundRect(6, 36, 84, 44, 18), p.C("#9ED4F0"));
                foreach (var (x, y, r) in new[] { (24f, 50f, 8f), (40f, 60f, 9f), (58f, 48f, 8f), (70f, 64f, 7f), (30f, 70f, 6f), (52f, 70f, 7f), (74f, 46f, 6f) })
                {
                    p.F(Shape.Capsule(x, y + 2, x, y + 12, 0.7f), p.C("#6A8A5A"));
                    p.S(Shape.Circle(x, y, r) | Shape.Circle(x + r * 0.7f, y - r * 0.5f, r * 0.6f), "#8CD050", 1.6f);
                }
                return true;
            case "kelp":
                // Tall brown ribbons held up by air bladders.
                for (var i = 0; i < 3; i++)
                {
                    var x = 30 + i * 18f;
                    var ribbon = Chain([x, 88, x - 6, 66, x + 4, 44, x - 4, 22, x + 2, 6], 6, 4);
                    p.S(ribbon, i == 1 ? "#A88A3A" : "#8E7430");
                    p.F(ribbon & Chain([x, 88, x - 6, 66, x + 4, 44, x - 4, 22, x + 2, 6], 1, 0.6f), p.C("#6E5620"));
                    p.S(Shape.Circle(x + 6, 60 - i * 8, 3.5f) | Shape.Circle(x - 4, 34 + i * 4, 3.5f), "#C8A850", 1.4f);
                }
                Rock(p);
                return true;
            case "hornwort":
                // A stem with rings of stiff forked needles.
                p.F(Shape.Capsule(48, 90, 48, 8, 2.6f), Pen.Ink);
                p.F(Shape.Capsule(48, 90, 48, 8, 1.4f), p.C("#3E7A2E"));
                for (var k = 0; k < 6; k++)
                {
                    var y = 16 + k * 12f;
                    var w = 24 - MathF.Abs(k - 3) * 2.5f;
                    for (var j = -2; j <= 2; j++)
                    {
                        var ex = 48 + j * w * 0.5f;
                        var ey = y - 6 + MathF.Abs(j) * 3;
                        p.F(Shape.Capsule(48, y, ex, ey, 2.8f), Pen.Ink);
                        p.F(Shape.Capsule(ex, ey, ex + j * 2, ey - 5, 2.2f) | Shape.Capsule(ex, ey, ex - j, ey - 6, 2.2f), Pen.Ink);
                        p.F(Shape.Capsule(48, y, ex, ey, 1.8f), p.C("#4E9A3A"));
                        p.F(Shape.Capsule(ex, ey, ex + j * 2, ey - 5, 1.3f) | Shape.Capsule(ex, ey, ex - j, ey - 6, 1.3f), p.C("#5EAA44"));
                    }
                }
                return true;
            case "red algae":
                // Feathery red branches.
                Branches(p, "#D2443C", "#A82C2E", 4);
                Rock(p);
                return true;
            case "nori":
                // A dried sheet, dark green with its fibres, beside a little roll.
                var sheet2 = Shape.RoundRect(12, 18, 56, 60, 3);
                p.S(sheet2, "#2E4A2E", "#1E3420");
                for (var i = 0; i < 8; i++) p.F(sheet2 & Shape.Capsule(12, 24 + i * 7, 68, 22 + i * 7 + (i % 3), 0.6f), p.C("#4E6E44") with { A = 0.7f });
                p.S(Shape.Circle(74, 70, 14), "#2E4A2E");
                p.S(Shape.Circle(74, 70, 9), "#FFFFFF", 1.2f);
                p.F(Shape.Circle(74, 70, 4), p.C("#F2823A"));
                return true;
            case "sea grapes":
                // Stalks hung with tiny round beads.
                for (var i = 0; i < 3; i++)
                {
                    var x = 28 + i * 20f;
                    p.F(Shape.Capsule(x, 88, x + (i - 1) * 4, 18, 1.4f), p.C("#4E9A3A"));
                    for (var k = 0; k < 12; k++)
                    {
                        var y = 22 + k * 5.5f;
                        var side = (k % 2 == 0 ? -1 : 1) * 5;
                        p.S(Shape.Circle(x + (i - 1) * 4 * (88 - y) / 70 + side, y, 3.6f), "#8EE06A", 1.2f);
                    }
                }
                return true;
            case "water lily pad":
                // A round pad with its notch, and a pink flower on it.
                p.F(Shape.RoundRect(4, 56, 88, 30, 14), p.C("#9ED4F0"));
                var pad = Shape.Circle(46, 56, 32) - Shape.Poly(46, 56, 96, 40, 96, 56);
                p.S(pad, "#6DBE45", "#4E9A34");
                for (var i = 0; i < 6; i++)
                {
                    var (sin, cos) = MathF.SinCos(0.6f + i * 0.9f);
                    p.F(pad & Shape.Capsule(46, 56, 46 + cos * 30, 56 + sin * 30, 0.8f), p.C("#3E7A2A"));
                }
                for (var i = 0; i < 6; i++) p.S(Blade(34 + MathF.Cos(i * 1.05f) * 6, 44 + MathF.Sin(i * 1.05f) * 5, 10, 4, i * 60), "#F7A8C8", 1.4f);
                p.F(Shape.Circle(34, 44, 3.5f), p.C("#F4CF4A"));
                return true;
            case "eelgrass":
                // Long flat blades like grass, swaying together.
                for (var i = 0; i < 6; i++)
                {
                    var x = 22 + i * 10f;
                    p.S(Chain([x, 90, x + 2, 70, x - 3 + i % 2 * 6, 46, x + 4, 24 - i % 3 * 5], 2.6f, 1.6f), i % 2 == 0 ? "#5EAA44" : "#4E9A3A", 1.6f);
                }
                Sand(p);
                return true;
            case "green algae":
                // Soft threads drifting from a stone, with bubbles.
                for (var i = 0; i < 8; i++)
                {
                    var x = 20 + i * 8f;
                    p.F(Chain([x, 80, x + 6, 60, x - 2, 42, x + 8, 26], 2.2f, 1f), p.C(i % 2 == 0 ? "#7ACC4A" : "#5EB03E"));
                }
                foreach (var (x, y, r) in new[] { (70f, 20f, 4f), (78f, 10f, 3f), (26f, 16f, 3f) })
                    p.F(Shape.Circle(x, y, r) - Shape.Circle(x, y, r - 1.2f), p.C("#5BA7E0"));
                Rock(p);
                return true;
            case "moss ball":
                // A velvet ball of moss.
                var ball = Shape.Circle(48, 52, 32);
                p.S(ball, "#5EAA3A", "#3E7A2A");
                for (var i = 0; i < 40; i++)
                {
                    var a = i * 2.4f;
                    var r = 4 + (i * 37 % 26);
                    p.F(ball & Shape.Capsule(48 + MathF.Cos(a) * r, 52 + MathF.Sin(a) * r, 50 + MathF.Cos(a) * r, 50 + MathF.Sin(a) * r, 1.2f), p.C(i % 2 == 0 ? "#7ACC4A" : "#2E6A22"));
                }
                p.F(ball & Shape.Ellipse(38, 38, 9, 6, -30), White with { A = 0.25f });
                return true;
            case "sargassum":
                // Toothed golden-brown leaves and round floats.
                p.F(Chain([48, 90, 44, 60, 50, 34, 46, 10], 1.8f, 1.2f), p.C("#8A6A2A"));
                for (var i = 0; i < 6; i++)
                {
                    var y = 20 + i * 12f;
                    var side = i % 2 == 0 ? -1 : 1;
                    p.S(Blade(48 + side * 14, y, 12, 4, side * 20), "#C8A040", 1.6f);
                    p.S(Shape.Circle(48 - side * 9, y + 4, 3.4f), "#E0C060", 1.2f);
                }
                return true;
            case "watercress":
                // Round leaflets in pairs on a stalk, above the water line.
                p.F(Shape.RoundRect(4, 70, 88, 20, 8), p.C("#9ED4F0"));
                for (var s = 0; s < 2; s++)
                {
                    var x = 36 + s * 24f;
                    p.F(Shape.Capsule(x, 88, x + (s == 0 ? -4 : 4), 24, 1.4f), p.C("#4E8A34"));
                    for (var k = 0; k < 4; k++)
                    {
                        var y = 30 + k * 12f;
                        p.S(Shape.Circle(x - 8, y, 5.5f) | Shape.Circle(x + 8, y - 3, 5.5f), "#5EB03E", 1.4f);
                    }
                    p.S(Shape.Circle(x + (s == 0 ? -4 : 4), 20, 7), "#6AC046", 1.4f);
                }
                return true;
            case "water hyacinth":
                // Swollen green stalks with a lilac flower spike.
                p.F(Shape.RoundRect(4, 74, 88, 18, 8), p.C("#9ED4F0"));
                foreach (var (x, a) in new[] { (30f, -25f), (48f, 0f), (66f, 25f) })
                    p.S(Shape.Ellipse(x, 66, 10, 13, a), "#5EB03E", "#3E8A2E");
                p.F(Shape.Capsule(48, 56, 48, 16, 1.6f), p.C("#4E8A34"));
                for (var k = 0; k < 4; k++)
                    for (var j = -1; j <= 1; j += 2)
                        p.S(Blade(48 + j * 7, 18 + k * 9, 7, 4, j * 30), k == 0 ? "#B88AE0" : "#9B6BD1", 1.4f);
                p.F(Shape.Circle(42, 27, 1.6f) | Shape.Circle(54, 36, 1.6f), p.C("#F4CF4A"));
                return true;
            case "hydrilla":
                // Small pointed leaves in whorls all along a long stem.
                p.F(Chain([48, 90, 44, 60, 52, 32, 48, 8], 1.8f, 1.2f), p.C("#3E7A2E"));
                for (var k = 0; k < 8; k++)
                {
                    var y = 14 + k * 10f;
                    var x = 48 + MathF.Sin(k * 0.8f) * 3;
                    for (var j = 0; j < 4; j++) p.S(Blade(x + (j - 1.5f) * 8, y, 7, 2.6f, (j - 1.5f) * 40), "#6AC046", 1.1f);
                }
                Rock(p);
                return true;
            case "coralline algae":
                // Pink jointed branches, hard like coral.
                for (var i = 0; i < 5; i++)
                {
                    var a = (i - 2) * 0.35f;
                    var x = 48f;
                    var y = 84f;
                    for (var k = 0; k < 5; k++)
                    {
                        var nx = x + MathF.Sin(a + (k % 2 == 0 ? 0.2f : -0.2f)) * 13;
                        var ny = y - MathF.Cos(a) * 13;
                        p.S(Shape.Ellipse((x + nx) / 2, (y + ny) / 2, 4, 7, a * 57), k % 2 == 0 ? "#F29BB8" : "#E87AA0", 1.4f);
                        x = nx; y = ny;
                    }
                }
                Rock(p);
                return true;
            case "star moss":
                // A cushion of tiny green stars.
                p.S(Shape.Ellipse(48, 64, 38, 24) & Box(0, 30, 96, 88), "#4E9A34", "#3E7A2A");
                for (var i = 0; i < 18; i++)
                {
                    var x = 16 + i % 6 * 12.5f + (i / 6 % 2) * 6;
                    var y = 46 + i / 6 * 12f;
                    p.S(Star(x, y, 5, 6, 2.4f), i % 2 == 0 ? "#8EE06A" : "#7ACC4A", 1f);
                }
                return true;
        }
        return false;
    }

    static void Rock(Pen p) => p.S(Shape.Ellipse(48, 86, 30, 7), "#A8A29A", "#8A847C", 1.8f);

    static void Sand(Pen p) => p.S(Shape.Ellipse(48, 88, 40, 6), "#E8D4A0", "#D0BA82", 1.8f);

    /// <summary>A bush of branches, each splitting in two, with frilled tips.</summary>
    static void Branches(Pen p, string colour, string dark, int levels)
    {
        void Grow(float x, float y, float angle, float length, int level)
        {
            var (sin, cos) = MathF.SinCos(angle);
            var ex = x + sin * length;
            var ey = y - cos * length;
            p.F(Shape.Capsule(x, y, ex, ey, 1.2f + level * 0.7f).Grow(1.4f), Pen.Ink);
            p.F(Shape.Capsule(x, y, ex, ey, 1.2f + level * 0.7f), p.C(level > 1 ? dark : colour));
            if (level == 0)
            {
                p.S(Blade(ex, ey, 4, 1.8f, angle * 57 + 90), colour, 1f);
                return;
            }
            Grow(ex, ey, angle - 0.45f, length * 0.75f, level - 1);
            Grow(ex, ey, angle + 0.45f, length * 0.75f, level - 1);
        }
        Grow(48, 84, -0.15f, 22, levels);
    }
}
