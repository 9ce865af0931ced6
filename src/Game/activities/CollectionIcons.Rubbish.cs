using AnimalPark.Engine;

namespace VeyUI.Icons;

public static partial class CollectionIcons
{
    /// <summary>The picture of a piece of rubbish fished out of the water, by its English name.</summary>
    static bool RubbishPicture(Pen p, string name)
    {
        switch (name)
        {
            case "old boot":
            {
                var boot = Shape.Poly(28, 12, 56, 12, 56, 56, 84, 64, 86, 84, 24, 84, 28, 56);
                p.S(boot, "#8A5A34", "#6A4024");
                p.F(Shape.Capsule(24, 82, 86, 82, 3.4f), Pen.Ink);
                for (var i = 0; i < 4; i++) p.F(Shape.Circle(36, 22 + i * 9, 1.8f) | Shape.Circle(50, 22 + i * 9, 1.8f), p.C("#E8D8B0"));
                for (var i = 0; i < 3; i++) p.Line(36, 24 + i * 9, 50, 28 + i * 9, 0.9f);
                p.F(boot & Shape.Circle(76, 72, 4), p.C("#4A2A14"));
                return true;
            }
            case "dead battery":
            {
                var cell = Shape.RoundRect(30, 22, 36, 62, 6);
                p.S(Shape.RoundRect(42, 14, 12, 10, 2), "#C8C8C8");
                p.S(cell, "#3A3A3A", "#1E1E1E");
                p.F(cell & Box(0, 22, 96, 44), p.C("#E8A83A"));
                p.F(Shape.Capsule(40, 34, 56, 34, 2) | Shape.Capsule(48, 26, 48, 42, 2), p.C("#3A3A3A"));
                p.F(Shape.Capsule(40, 70, 56, 70, 2), p.C("#E8E8E8"));
                p.F(Shape.Circle(64, 80, 6) | Shape.Circle(72, 86, 4), p.C("#9AB84A"));
                return true;
            }
            case "glass bottle":
            {
                var bottle = Shape.RoundRect(32, 40, 32, 48, 10) | Shape.RoundRect(42, 14, 12, 30, 4);
                p.S(bottle, "#7CC8A8", "#4E9A7A");
                p.F(Shape.RoundRect(40, 8, 16, 8, 3), p.C("#8A5A34"));
                p.F(bottle & Shape.Capsule(38, 46, 38, 80, 3), White with { A = 0.55f });
                p.F(Shape.RoundRect(34, 56, 28, 16, 2), p.C("#F2E8C8"));
                return true;
            }
            case "plastic bag":
            {
                p.S(Shape.Circle(36, 24, 10) - Shape.Circle(36, 24, 6), "#E8ECF0", 1.4f);
                p.S(Shape.Circle(60, 24, 10) - Shape.Circle(60, 24, 6), "#E8ECF0", 1.4f);
                var bag = Shape.Poly(22, 30, 74, 30, 82, 86, 14, 86);
                p.S(bag, "#F4F6F8", "#C8D0D8");
                for (var i = 0; i < 3; i++) p.F(bag & Shape.Capsule(30 + i * 14, 40, 26 + i * 18, 82, 0.8f), p.C("#A8B4C0"));
                return true;
            }
            case "soda can":
            {
                var can = Shape.RoundRect(28, 18, 40, 66, 8);
                p.S(can, "#E5403A", "#B82A26");
                p.F(can & Shape.Poly(28, 60, 68, 40, 68, 52, 28, 72), p.C("#FFFFFF"));
                p.F(Shape.RoundRect(30, 16, 36, 6, 3), p.C("#C8C8C8"));
                p.F(Shape.Ellipse(54, 18, 6, 2.4f), p.C("#8A8A8A"));
                return true;
            }
            case "rusty can":
            {
                var can = Shape.RoundRect(28, 22, 40, 60, 6) - Shape.Circle(70, 50, 9);
                p.S(can, "#A86A3A", "#7A4424");
                for (var i = 0; i < 4; i++) p.F(can & Shape.Capsule(28, 32 + i * 14, 68, 32 + i * 14, 1.4f), p.C("#8A5028"));
                for (var i = 0; i < 8; i++) p.F(can & Shape.Circle(34 + i * 4.5f, 40 + i * 7 % 30, 2.6f), p.C("#D8884A"));
                p.F(Shape.Ellipse(48, 22, 20, 4), p.C("#6A3A1E"));
                return true;
            }
            case "lost sock":
            {
                var sock = Chain([40, 14, 40, 52, 52, 74, 72, 78], 12, 11);
                p.S(sock, "#F29BB8", "#E07A9A");
                foreach (var y in new[] { 24f, 40f }) p.F(sock & Box(0, y, 96, y + 6), p.C("#FFFFFF"));
                p.F(sock & Shape.Circle(76, 78, 9), p.C("#E8E0D8"));
                p.F(Shape.Capsule(28, 16, 52, 16, 3), p.C("#E07A9A"));
                return true;
            }
            case "broken toy":
            {
                // A rubber duck missing a piece.
                var duck = Shape.Ellipse(50, 64, 28, 18) | Shape.Circle(36, 38, 14);
                p.S(duck - Shape.Poly(70, 40, 90, 56, 80, 70), "#F4D23A", "#E0B41E");
                p.S(Shape.Ellipse(20, 42, 8, 4), "#F2823A", 1.6f);
                p.Eye(34, 34, 2.6f);
                p.F(Chain([70, 52, 74, 58, 70, 64, 76, 70], 1, 1), Pen.Ink);
                return true;
            }
            case "milk carton":
            {
                var box = Shape.Poly(28, 34, 48, 20, 68, 34, 68, 86, 28, 86);
                p.S(box, "#FFFFFF", "#E2E8EE");
                p.F(Shape.Poly(28, 34, 48, 20, 68, 34), p.C("#5BA7E0"));
                p.F(Shape.RoundRect(40, 12, 16, 10, 2), p.C("#5BA7E0"));
                p.F(box & Box(28, 54, 68, 72), p.C("#5BA7E0"));
                p.F(Shape.Circle(48, 63, 5), p.C("#FFFFFF"));
                return true;
            }
            case "fish bone":
            {
                p.S(Shape.Capsule(24, 50, 72, 50, 3.2f), "#F2EEE4", 1.4f);
                for (var i = 0; i < 5; i++)
                {
                    var x = 32 + i * 8f;
                    p.S(Chain([x, 50, x + 4, 36, x + 2, 24], 2.4f, 1.6f) | Chain([x, 50, x + 4, 64, x + 2, 76], 2.4f, 1.6f), "#F2EEE4", 1.2f);
                }
                p.S(Shape.Poly(6, 50, 28, 30, 30, 70), "#F2EEE4", 1.4f);
                p.S(Shape.Poly(72, 50, 88, 36, 84, 50, 88, 64), "#F2EEE4", 1.4f);
                p.F(Shape.Circle(22, 46, 2.4f), Pen.Ink);
                return true;
            }
            case "old tire":
            {
                var tire = Shape.Circle(48, 50, 34) - Shape.Circle(48, 50, 14);
                p.S(tire, "#3A3A3A", "#1E1E1E");
                for (var i = 0; i < 16; i++)
                {
                    var (sin, cos) = MathF.SinCos(i * MathF.PI / 8);
                    p.F(Shape.Capsule(48 + cos * 26, 50 + sin * 26, 48 + cos * 33, 50 + sin * 33, 1.6f), p.C("#5A5A5A"));
                }
                p.F(Shape.Circle(48, 50, 14) - Shape.Circle(48, 50, 11), p.C("#8A8A8A"));
                return true;
            }
            case "torn newspaper":
            {
                var sheet = Shape.Poly(16, 18, 80, 14, 78, 50, 70, 56, 76, 64, 74, 84, 18, 82, 22, 60, 14, 52);
                p.S(sheet, "#EFE8D6", "#D8D0BC");
                p.F(sheet & Box(22, 22, 72, 30), p.C("#4A4A4A"));
                for (var i = 0; i < 6; i++) p.F(sheet & (Shape.Capsule(24, 38 + i * 7, 44, 38 + i * 7, 1) | Shape.Capsule(52, 38 + i * 7, 70, 38 + i * 7, 1)), p.C("#8A8A8A"));
                return true;
            }
            case "tin toy car":
            {
                var car = Shape.RoundRect(12, 46, 72, 22, 6) | Shape.RoundRect(28, 28, 38, 24, 8);
                p.S(car, "#5BA7E0", "#3A7AB8");
                p.F(Shape.RoundRect(33, 32, 13, 14, 3) | Shape.RoundRect(50, 32, 12, 14, 3), p.C("#D8F0FF"));
                p.F(car & Shape.Circle(60, 58, 5), p.C("#B87A3A"));
                p.S(Shape.Circle(28, 70, 9) | Shape.Circle(68, 70, 9), "#3A3A3A");
                p.F(Shape.Circle(28, 70, 3.5f) | Shape.Circle(68, 70, 3.5f), p.C("#C8C8C8"));
                p.F(Chain([84, 52, 90, 48, 90, 40], 1.6f, 1.2f), Pen.Ink);
                return true;
            }
            case "snack wrapper":
            {
                var pack = Shape.Poly(14, 30, 26, 36, 70, 36, 82, 30, 82, 70, 70, 64, 26, 64, 14, 70);
                p.S(pack, "#F2823A", "#D8601E");
                p.F(pack & Shape.Ellipse(48, 50, 16, 10), p.C("#F4CF4A"));
                p.F(Star(48, 50, 5, 7, 3), p.C("#E5403A"));
                for (var i = 0; i < 4; i++) p.F(pack & (Shape.Capsule(16, 36 + i * 9, 26, 36 + i * 9, 0.8f) | Shape.Capsule(70, 36 + i * 9, 80, 36 + i * 9, 0.8f)), p.C("#A84818"));
                return true;
            }
            case "broken umbrella":
            {
                var canopy = (Shape.Circle(48, 52, 36) & Box(0, 0, 96, 52)) - Shape.Poly(58, 16, 80, 30, 70, 52, 62, 36);
                p.S(canopy, "#9B6BD1", "#7A4AB8");
                for (var i = 1; i < 4; i++) p.F(canopy & Shape.Capsule(48, 18, 12 + i * 18, 52, 0.9f), p.C("#5E2E9A"));
                p.F(Chain([48, 18, 48, 80, 40, 88, 34, 82], 2, 2), Pen.Ink);
                p.F(Shape.Capsule(62, 36, 74, 56, 1.2f), Pen.Ink);
                return true;
            }
            case "umbrella ribs":
            {
                p.F(Shape.Capsule(48, 14, 48, 82, 3.2f), Pen.Ink);
                p.S(Chain([48, 78, 46, 88, 38, 92, 32, 86], 4f, 3.4f), "#8A5A34", 1.4f);
                for (var i = 0; i < 6; i++)
                {
                    var ex = 12 + i * 14.4f;
                    p.F(Chain([48, 16, (48 + ex) / 2, 20 + MathF.Abs(i - 2.5f) * 2, ex, 46 + (i % 2) * 6], 1.3f, 1f), p.C("#8A8A8A"));
                    p.F(Shape.Capsule(48, 40, (48 + ex) / 2, 28, 0.8f), p.C("#6A6A6A"));
                }
                // Rags of the cover still caught between the ribs.
                p.S(Shape.Poly(48, 18, 10, 46, 24, 54, 30, 40, 40, 50), "#5A5A7A", 1.4f);
                p.S(Shape.Poly(48, 18, 62, 48, 70, 40, 86, 54, 78, 30), "#5A5A7A", 1.4f);
                p.F(Shape.Circle(48, 14, 3), p.C("#6A6A6A"));
                return true;
            }
            case "bent spoon":
            {
                p.S(Chain([24, 88, 38, 66, 52, 56, 56, 42], 5.5f, 4f), "#C8CCD2", 1.6f);
                var bowl = Shape.Ellipse(62, 24, 16, 22, 25);
                p.S(bowl, "#E0E4E8", "#A8AEB6");
                p.F(bowl & Shape.Ellipse(58, 20, 4, 8, 25), White with { A = 0.7f });
                return true;
            }
            case "old glasses":
            {
                var lenses = (Shape.Circle(30, 52, 16) - Shape.Circle(30, 52, 12)) | (Shape.Circle(66, 52, 16) - Shape.Circle(66, 52, 12));
                p.F(Shape.Circle(30, 52, 12) | Shape.Circle(66, 52, 12), p.C("#C8E8F8") with { A = 0.7f });
                p.F(Chain([14, 46, 8, 40, 6, 30], 1.6f, 1.2f) | Chain([82, 46, 88, 40, 90, 30], 1.6f, 1.2f), Pen.Ink);
                p.S(lenses | Chain([44, 48, 48, 44, 52, 48], 2, 2), "#3A3A3A", 1f);
                p.F(Shape.Capsule(58, 42, 74, 62, 0.9f), White);
                return true;
            }
            case "plastic cup":
            {
                var cup = Shape.Poly(24, 20, 72, 20, 64, 86, 32, 86);
                p.S(cup, "#A8D8F4", "#7AB8E0");
                p.F(Shape.RoundRect(22, 16, 52, 7, 3), p.C("#E8F4FC"));
                p.F(Chain([56, 6, 54, 20, 52, 40], 2.2f, 2.2f), p.C("#E5403A"));
                p.F(cup & Shape.Capsule(32, 28, 36, 78, 2.4f), White with { A = 0.5f });
                return true;
            }
            case "paper box":
            {
                var front = Shape.Poly(18, 40, 58, 40, 58, 84, 18, 84);
                var side = Shape.Poly(58, 40, 80, 28, 80, 72, 58, 84);
                var top = Shape.Poly(18, 40, 40, 28, 80, 28, 58, 40);
                p.S(front | side | top, "#C89A5A", "#A87A3A");
                p.F(side, p.C("#A87A3A"));
                p.F(top, p.C("#DDB070"));
                p.F(Shape.Poly(18, 40, 8, 30, 30, 24, 40, 28), p.C("#C89A5A"));
                p.F(Shape.Capsule(26, 56, 50, 56, 1.4f), p.C("#8A5A2A"));
                return true;
            }
        }
        return false;
    }
}
