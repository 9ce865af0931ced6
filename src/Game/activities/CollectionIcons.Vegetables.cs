using AnimalPark.Engine;

namespace VeyUI.Icons;

public static partial class CollectionIcons
{
    enum Skin { Smooth, Warts, Ridges, Bloom, Bumps }

    /// <summary>The picture of a vegetable by its English name.</summary>
    static bool VegetablePicture(Pen p, string name)
    {
        switch (name)
        {
            case "napa cabbage":
            {
                var head = Shape.Ellipse(48, 54, 22, 36);
                p.S(head, "#F2F0D8", "#E0DCBA");
                p.S(Shape.Ellipse(36, 40, 14, 26, -12) | Shape.Ellipse(60, 40, 14, 26, 12), "#9AD45A", "#7CC35A");
                for (var i = -1; i <= 1; i++) p.F(head & Shape.Capsule(48 + i * 9, 86, 48 + i * 12, 40, 1.4f), p.C("#FFFFFF"));
                p.F(Shape.Capsule(36, 60, 34, 22, 0.9f) | Shape.Capsule(60, 60, 62, 22, 0.9f), p.C("#F2F6D8"));
                return true;
            }
            case "red lettuce":
                for (var i = 0; i < 7; i++)
                {
                    var a = -80 + i * 27;
                    var (sin, cos) = MathF.SinCos(a * MathF.PI / 180f);
                    var leaf = Shape.Ellipse(48 + sin * 22, 56 - cos * 18, 14, 20, a);
                    p.S(leaf, "#A8324A", "#7CB84A");
                    for (var k = 0; k < 4; k++) p.F(leaf & Shape.Circle(48 + sin * (30 + k) + cos * (k - 1.5f) * 8, 56 - cos * 30 + sin * (k - 1.5f) * 8, 3), p.C("#C84A6A"));
                }
                p.S(Shape.Circle(48, 62, 12), "#8CC84A", 1.6f);
                return true;
            case "white radish": Root(p, "#F4F2EA", "#DAD6C8", 34, 10); return true;
            case "green radish": Root(p, "#F2F0DC", "#7CB84A", 30, 14, greenTop: true); return true;
            case "carrot": Root(p, "#F2892E", "#D86A1E", 36, 11); return true;
            case "cauliflower": Florets(p, "#F6F0DC", "#DCD0B0", true); return true;
            case "broccoli": Florets(p, "#5EAA3A", "#3E7A2A", false); return true;
            case "bok choy": Stalks(p, "#F4F6E4", "#5EAA3A", 3, spoon: true); return true;
            case "celery": Stalks(p, "#B8E07A", "#6AB83E", 5); return true;
            case "lettuce stem": Stalks(p, "#D8EC9A", "#7CC35A", 1); return true;
            case "spinach": Stalks(p, "#7CB84A", "#3E8A2A", 4, pinkRoot: true); return true;
            case "coriander": Sprigs(p); return true;
            case "broad bean": Pod(p, "#7CC35A", "#5EA545", 3, 14, open: true); return true;
            case "snow pea": Pod(p, "#A8DC6A", "#7CC35A", 5, 9, flat: true); return true;
            case "pea": Pod(p, "#7CC35A", "#5EA545", 5, 11, open: true, peas: "#9ADC5A"); return true;
            case "green bean":
            case "bean":
                for (var i = 0; i < 4; i++) p.S(Chain([20 + i * 12, 14, 26 + i * 12, 44, 22 + i * 14, 84], 4.5f, 3), i % 2 == 0 ? "#6AB83E" : "#7CC35A", 1.6f);
                return true;
            case "garlic sprout":
                for (var i = 0; i < 4; i++)
                {
                    var x = 30 + i * 12f;
                    p.S(Chain([x, 90, x + 2, 50, x + 6, 26, x + 14, 18, x + 12, 30], 2.6f, 1.8f), "#7CC35A", 1.4f);
                    p.S(Blade(x + 12, 30, 5, 2.4f, 80), "#E8F0C8", 1.2f);
                }
                return true;
            case "garlic":
            {
                var bulb = Shape.Circle(48, 60, 26) | Shape.Poly(40, 40, 48, 14, 56, 40);
                p.S(bulb, "#FAF6EC", "#E2D8C6");
                for (var i = -2; i <= 2; i++) p.F(bulb & Shape.Ellipse(48 + i * 10, 60, 1, 24, i * 6), p.C("#D8C8E0"));
                for (var i = 0; i < 5; i++) p.Line(42 + i * 3, 86, 40 + i * 4, 92, 0.8f);
                return true;
            }
            case "onion":
            {
                var bulb = Shape.Circle(48, 58, 27) | Shape.Poly(40, 38, 48, 14, 56, 38);
                p.S(bulb, "#B8506E", "#8A3050");
                for (var i = -2; i <= 2; i++) p.F(bulb & Shape.Ellipse(48 + i * 10, 58, 1, 26, i * 7), p.C("#E088A8"));
                for (var i = 0; i < 5; i++) p.Line(42 + i * 3, 84, 40 + i * 4, 92, 0.8f);
                return true;
            }
            case "spring onion":
                for (var i = 0; i < 3; i++)
                {
                    var x = 36 + i * 12f;
                    p.S(Shape.Capsule(x, 50, x + (i - 1) * 8, 8, 3.6f), "#6AB83E", 1.4f);
                    p.S(Shape.Capsule(x, 84, x, 48, 4.6f), "#F6F6EA", "#E8ECD0", 1.4f);
                    for (var k = 0; k < 3; k++) p.Line(x, 89, x - 3 + k * 3, 94, 0.7f);
                }
                return true;
            case "chinese chive":
                for (var i = 0; i < 7; i++) p.S(Chain([30 + i * 6, 90, 32 + i * 6, 50, 26 + i * 8, 8], 2.2f, 1.6f), i % 2 == 0 ? "#4E9A34" : "#5EAA3A", 1.2f);
                p.S(Shape.RoundRect(28, 64, 42, 7, 3), "#E8503A", 1.4f);
                return true;
            case "asparagus":
                for (var i = 0; i < 5; i++)
                {
                    var x = 28 + i * 10f;
                    var spear = Shape.Capsule(x, 90, x + (i - 2) * 2, 22, 4) | Blade(x + (i - 2) * 2, 18, 8, 5, 90);
                    p.S(spear, "#8CC84A", "#6AA83A", 1.4f);
                    for (var k = 0; k < 3; k++) p.F(Shape.Poly(x - 3, 40 + k * 14, x + 3, 40 + k * 14, x, 34 + k * 14), p.C("#5E9A30"));
                }
                p.S(Shape.RoundRect(24, 64, 50, 8, 3), "#C8A06A", 1.4f);
                return true;
            case "seaweed sprout":
                for (var i = 0; i < 6; i++)
                {
                    var x = 22 + i * 10f;
                    p.S(Chain([x, 88, x + 6, 66, x - 2, 44, x + 4, 20], 4, 2.4f), i % 2 == 0 ? "#3E7A3A" : "#4E8A44", 1.4f);
                }
                p.S(Shape.Ellipse(48, 86, 28, 6), "#A8A29A", 1.6f);
                return true;
            case "enoki mushroom":
                for (var i = 0; i < 9; i++)
                {
                    var x = 26 + i * 5.5f;
                    var top = 16 + MathF.Abs(i - 4) * 4;
                    p.F(Chain([48, 86, x, top + 20, x, top], 2.2f, 1.6f).Grow(1.2f), Pen.Ink);
                    p.F(Chain([48, 86, x, top + 20, x, top], 2.2f, 1.6f), p.C("#F8F4E6"));
                    p.S(Shape.Circle(x, top, 3.6f), "#F2E8CC", 1.2f);
                }
                p.S(Shape.Ellipse(48, 84, 14, 8), "#E8D8B0", 1.6f);
                return true;
            case "shiitake":
            {
                p.S(Shape.RoundRect(42, 52, 12, 34, 5), "#F2E6CE", 1.8f);
                var cap = Shape.Ellipse(48, 48, 36, 22) & Box(0, 0, 96, 56);
                p.S(cap, "#8A5A34", "#6A4024");
                foreach (var (x, y) in new[] { (30f, 40f), (46f, 34f), (62f, 40f), (40f, 48f), (56f, 48f), (70f, 50f) })
                    p.F(cap & Star(x, y, 4, 4, 1.4f), p.C("#E8D0A8"));
                return true;
            }
            case "button mushroom":
            {
                p.S(Shape.RoundRect(38, 52, 20, 32, 8), "#F4ECDC", 1.8f);
                var cap = Shape.Ellipse(48, 54, 32, 30) & Box(0, 0, 96, 58);
                p.S(cap, "#FAF6EE", "#E6DCCA");
                p.F(cap & Shape.Ellipse(38, 38, 8, 5, -20), White with { A = 0.7f });
                return true;
            }
            case "pumpkin":
            {
                p.S(Shape.Capsule(48, 30, 52, 14, 4), "#6E8A3A", 1.8f);
                var body = Shape.Ellipse(30, 58, 18, 26) | Shape.Ellipse(66, 58, 18, 26) | Shape.Ellipse(48, 58, 20, 28);
                p.S(body, "#F4962E", "#D8701E");
                foreach (var x in new[] { 32f, 48f, 64f }) p.F(body & Shape.Ellipse(x, 58, 1.4f, 26), p.C("#B8581A"));
                p.S(Blade(66, 20, 12, 6, -20), "#6DBE45", 1.6f);
                return true;
            }
            case "lotus root":
            {
                var segments = Shape.Ellipse(30, 46, 22, 16, -20) | Shape.Ellipse(66, 62, 24, 18, -20);
                p.S(segments, "#F2E2C8", "#D8C2A0");
                p.S(Shape.Ellipse(66, 62, 16, 14), "#F8EEDA", 1.2f);
                foreach (var (x, y, r) in new[] { (66f, 62f, 3.4f), (58f, 56f, 3f), (74f, 56f, 3f), (58f, 68f, 3f), (74f, 68f, 3f), (66f, 52f, 2.6f), (66f, 72f, 2.6f) })
                    p.F(Shape.Circle(x, y, r), p.C("#B8A07A"));
                return true;
            }
            case "eggplant": LongVeg(p, "#7A3A9A", "#4E1E6E", Skin.Smooth, 16, 34, -30); return true;
            case "cucumber": LongVeg(p, "#5EAA3A", "#3E8A2A", Skin.Bumps, 11, 36, -35, flower: true); return true;
            case "bitter melon": LongVeg(p, "#8CCB5A", "#5EA545", Skin.Warts, 14, 34, -30); return true;
            case "loofah": LongVeg(p, "#6AAA44", "#4E8A34", Skin.Ridges, 12, 38, -40); return true;
            case "wax gourd": LongVeg(p, "#6E9A5A", "#4E7A44", Skin.Bloom, 22, 34, -25); return true;
            case "okra":
                for (var i = 0; i < 3; i++)
                {
                    var pod = Blade(36 + i * 14, 50, 30, 7, 70 + i * 10) & Box(0, 26, 96, 96) | Blade(36 + i * 14, 50, 30, 7, 70 + i * 10) & Box(0, 0, 96, 26);
                    p.S(pod, "#7CC35A", "#5EA545", 1.6f);
                    p.F(pod & Shape.Capsule(24 + i * 14, 20, 48 + i * 14, 80, 0.8f), p.C("#4E8A34"));
                }
                return true;
            case "chayote":
            {
                var body = Shape.Circle(48, 40, 20) | Shape.Circle(48, 62, 26);
                p.S(body, "#B8DC7A", "#8CC35A");
                for (var i = -1; i <= 1; i++) p.F(body & Shape.Ellipse(48 + i * 12, 58, 1.4f, 28, i * 10), p.C("#6EA545"));
                p.F(Shape.Capsule(48, 22, 50, 12, 2.4f), p.C("#6E8A3A"));
                return true;
            }
            case "red chili": Chili(p, "#E0302A", "#A81E1E"); return true;
            case "green pepper": Chili(p, "#5EAA3A", "#3E8A2A"); return true;
            case "yellow pepper": Bell(p, "#F4CC2E", "#D8A41E"); return true;
            case "bell pepper": Bell(p, "#E0342E", "#A8201E"); return true;
            case "tomato": Tomatoes(p, 1); return true;
            case "cherry tomato": Tomatoes(p, 4); return true;
            case "sweet potato": Tuber(p, "#B8506A", "#8A3050", false, 30, 16, -25); return true;
            case "potato": Tuber(p, "#C8A06A", "#A8804A", true, 30, 22, -15); return true;
            case "ginger":
            {
                var knobs = Shape.Ellipse(36, 56, 20, 12, -20) | Shape.Ellipse(60, 48, 16, 10, 30) | Shape.Ellipse(58, 66, 14, 9, -30) | Shape.Ellipse(26, 40, 9, 7, -50);
                p.S(knobs, "#E0C08A", "#C8A06A");
                for (var i = 0; i < 5; i++) p.F(knobs & Shape.Capsule(22 + i * 10, 44 + i % 2 * 10, 26 + i * 10, 48 + i % 2 * 10, 0.8f), p.C("#A8804A"));
                p.F(Shape.Ellipse(66, 42, 3, 2, 30), p.C("#E87A8A"));
                return true;
            }
            case "water chestnut":
            {
                var corm = Shape.Ellipse(48, 60, 28, 20);
                p.S(Shape.Poly(44, 42, 48, 16, 52, 42), "#A8804A", 1.6f);
                p.S(corm, "#5E3A2A", "#3E2418");
                for (var i = 0; i < 2; i++) p.F(corm & (Shape.Ellipse(48, 60, 28 - i * 2, 8 + i * 8) - Shape.Ellipse(48, 60, 27 - i * 2, 7 + i * 8)), p.C("#A8805A"));
                p.F(Shape.Circle(48, 44, 3), p.C("#C8A07A"));
                return true;
            }
            case "peanut":
            {
                var shell = Shape.Circle(36, 40, 16) | Shape.Circle(58, 60, 18) | Shape.Capsule(36, 40, 58, 60, 12);
                p.S(shell, "#E0C494", "#C8A474");
                for (var i = 0; i < 5; i++) p.F(shell & Shape.Capsule(20 + i * 10, 24 + i * 10, 34 + i * 10, 50 + i * 10, 0.8f), p.C("#B8946A"));
                for (var i = 0; i < 4; i++) p.F(shell & Shape.Capsule(16 + i * 14, 44 + i * 8, 50 + i * 10, 28 + i * 8, 0.6f), p.C("#B8946A"));
                return true;
            }
            case "baby corn":
                for (var i = 0; i < 3; i++)
                {
                    var cob = Blade(30 + i * 18, 50, 30, 8, 80);
                    p.S(cob, "#F4E08A", "#E0C05A", 1.6f);
                    for (var k = 0; k < 6; k++) p.F(cob & Shape.Capsule(20 + i * 18, 28 + k * 8, 40 + i * 18, 28 + k * 8, 0.7f), p.C("#C8A03A"));
                }
                return true;
            case "corn":
            {
                p.S(Blade(30, 56, 36, 10, 70) | Blade(66, 56, 36, 10, 110), "#7CC35A", "#5EA545");
                var cob = Shape.Ellipse(48, 46, 15, 36);
                p.S(cob, "#F8D83A", "#E8B41E");
                for (var row = 0; row < 9; row++)
                    for (var col = 0; col < 4; col++)
                        p.F(cob & Shape.Circle(38 + col * 7 + (row % 2) * 3, 18 + row * 7, 2.6f), p.C("#FFF08A"));
                p.S(Blade(38, 72, 22, 8, 75) | Blade(58, 72, 22, 8, 105), "#8CCB5A", 1.6f);
                return true;
            }
            case "taro":
            {
                var corm = Shape.Ellipse(48, 58, 22, 28);
                p.S(Shape.Capsule(48, 30, 46, 14, 3) | Blade(54, 12, 12, 5, -20), "#B88AC8", 1.6f);
                p.S(corm, "#8A6A54", "#6A4E3A");
                for (var i = 0; i < 6; i++) p.F(corm & (Shape.Ellipse(48, 34 + i * 9, 24, 3) - Shape.Ellipse(48, 33 + i * 9, 24, 2.4f)), p.C("#4E3826"));
                for (var i = 0; i < 8; i++) p.Line(28 + i * 5, 40 + i % 3 * 12, 25 + i * 5, 42 + i % 3 * 12, 0.6f);
                return true;
            }
            case "bamboo shoot":
            {
                var shoot = Shape.Poly(48, 6, 72, 82, 24, 82) | Shape.Ellipse(48, 80, 24, 8);
                p.S(shoot, "#D8B06A", "#A87A3A");
                for (var i = 0; i < 5; i++)
                {
                    var y = 24 + i * 13f;
                    var w = 8 + i * 4.2f;
                    p.F(shoot & Shape.Poly(48 - w - 4, y + 10, 48 + (i % 2 == 0 ? 6 : -6), y, 48 + w + 4, y + 10, 48 + w + 4, y + 12, 48 - w - 4, y + 12), p.C("#8A5A2A"));
                }
                p.F(Shape.Ellipse(48, 86, 22, 4), p.C("#F2E6C8"));
                return true;
            }
        }
        return false;
    }

    static void Root(Pen p, string colour, string dark, float length, float width, bool greenTop = false)
    {
        p.S(Blade(40, 18, 12, 4, -60) | Blade(56, 18, 12, 4, -120) | Blade(48, 14, 12, 4, 90), "#6DBE45", 1.6f);
        var root = Shape.Poly(48 - width - 6, 32, 48 + width + 6, 32, 49, 32 + length * 1.7f, 47, 32 + length * 1.7f) | Shape.Ellipse(48, 34, width + 6, 8);
        p.S(root, colour, dark);
        if (greenTop) p.F(root & Box(0, 0, 96, 52), p.C("#8CCB5A"));
        for (var i = 0; i < 4; i++) p.F(root & Shape.Capsule(40 + i * 2, 44 + i * 10, 48 + i, 44 + i * 10, 1f), IconPainter.Darker(p.C(dark), 0.15f));
    }

    static void Florets(Pen p, string colour, string dark, bool leaves)
    {
        if (leaves) p.S(Blade(22, 64, 20, 8, 30) | Blade(74, 64, 20, 8, -30) | Blade(48, 76, 18, 8, 90), "#6DBE45", "#4E9A34");
        else p.S(Shape.Poly(40, 50, 56, 50, 54, 88, 42, 88), "#8CCB5A", "#6AA83A");
        var head = Shape.Circle(32, 44, 14) | Shape.Circle(48, 34, 16) | Shape.Circle(64, 44, 14) | Shape.Circle(40, 56, 13) | Shape.Circle(56, 56, 13);
        p.S(head, colour, dark);
        for (var i = 0; i < 16; i++) p.F(head & Shape.Circle(24 + i % 5 * 12 + (i / 5 % 2) * 6, 28 + i / 5 * 10, 4.6f) - Shape.Circle(24 + i % 5 * 12 + (i / 5 % 2) * 6 + 1.2f, 28 + i / 5 * 10 + 1.2f, 4.6f), p.C(dark));
    }

    static void Stalks(Pen p, string stalk, string leaf, int count, bool spoon = false, bool pinkRoot = false)
    {
        if (count == 1)
        {
            // A lettuce stem: one thick pale stalk, leaves at the crown.
            p.S(Blade(36, 20, 16, 6, -60) | Blade(60, 20, 16, 6, -120) | Blade(48, 14, 16, 6, 90), leaf, 1.6f);
            var stem = Shape.Capsule(48, 30, 48, 84, 12);
            p.S(stem, stalk, "#B8D87A");
            for (var i = 0; i < 4; i++) p.F(stem & Shape.Ellipse(44 + i % 2 * 8, 44 + i * 10, 3, 2), p.C("#9AC05A"));
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? 0 : i / (count - 1f) - 0.5f;
            var x = 48 + t * 30;
            var topX = 48 + t * 52;
            p.S(Shape.Capsule(48 + t * 10, 86, x, 44, spoon ? 4.5f : 3.4f), stalk, 1.6f);
            var blade = spoon ? Shape.Ellipse(topX, 30, 11, 18, t * 30) : Blade(topX, 30, 14, 7, 90 + t * 40) | Blade(topX - 6, 40, 8, 4, 40) | Blade(topX + 6, 40, 8, 4, 140);
            p.S(blade, leaf, 1.6f);
            if (spoon) p.F(blade & Shape.Capsule(x, 46, topX, 16, 0.9f), p.C(stalk));
        }
        if (pinkRoot) p.S(Shape.Ellipse(48, 86, 8, 5), "#E87A9A", 1.4f);
    }

    static void Sprigs(Pen p)
    {
        for (var s = 0; s < 3; s++)
        {
            var x = 30 + s * 18f;
            p.F(Chain([48, 90, x, 50, x + (s - 1) * 6, 24], 1.4f, 1f), p.C("#5E9A30"));
            foreach (var (dx, dy) in new[] { (0f, 0f), (-9f, 12f), (9f, 14f), (-6f, 28f), (8f, 30f) })
            {
                var cx = x + (s - 1) * 6 + dx;
                var cy = 24 + dy;
                p.S(Shape.Circle(cx, cy, 5) | Shape.Circle(cx - 4, cy + 2, 3.5f) | Shape.Circle(cx + 4, cy + 2, 3.5f), "#6DBE45", 1.2f);
            }
        }
    }

    static void Pod(Pen p, string colour, string dark, int beans, float fat, bool open = false, bool flat = false, string? peas = null)
    {
        var path = new[] { 14f, 62, 34, 46, 58, 42, 80, 30 };
        var pod = Chain(path, fat * 0.6f, fat * 0.5f) | Chain([22, 56, 44, 44, 68, 38], fat, fat);
        p.S(pod, colour, dark);
        for (var i = 0; i < beans; i++)
        {
            var t = (i + 0.5f) / beans;
            var x = 20 + t * 56;
            var y = 58 - t * 24;
            if (open) p.S(Shape.Circle(x, y, fat * (peas is null ? 0.7f : 0.6f)), peas ?? "#B8E07A", 1.2f);
            else p.F(pod & Shape.Circle(x, y, fat * 0.5f), IconPainter.Lighter(p.C(colour), flat ? 0.25f : 0.15f));
        }
        if (open) p.F(Chain([22, 54 - fat * 0.8f, 44, 42 - fat * 0.8f, 68, 36 - fat * 0.8f], 1, 1), p.C(dark));
        p.F(Shape.Capsule(80, 30, 88, 22, 2), p.C("#6E8A3A"));
    }

    static void LongVeg(Pen p, string colour, string dark, Skin skin, float width, float length, float degrees, bool flower = false)
    {
        var body = Shape.Ellipse(46, 54, width, length, degrees);
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var topX = 46 - sin * length;
        var topY = 54 - cos * length;
        var bottomX = 46 + sin * length;
        var bottomY = 54 + cos * length;
        p.S(body, colour, dark);
        switch (skin)
        {
            case Skin.Warts:
                for (var i = 0; i < 18; i++)
                {
                    var t = i / 17f - 0.5f;
                    p.F(body & Shape.Ellipse(46 - sin * length * 1.6f * t + cos * ((i % 3) - 1) * width * 0.5f, 54 - cos * length * 1.6f * t - sin * ((i % 3) - 1) * width * 0.5f, 2.6f, 3.6f, degrees), IconPainter.Lighter(p.C(colour), 0.3f));
                }
                break;
            case Skin.Ridges:
                for (var k = -1; k <= 1; k++) p.F(body & Shape.Ellipse(46 + cos * k * width * 0.5f, 54 - sin * k * width * 0.5f, 1.2f, length, degrees), p.C(dark));
                break;
            case Skin.Bloom:
                p.F(body & Shape.Ellipse(46, 54, width * 0.9f, length * 0.95f, degrees), new Color(1, 1, 1, 0.3f));
                for (var i = 0; i < 10; i++) p.F(body & Shape.Circle(34 + i % 4 * 8, 30 + i / 4 * 16 + i % 2 * 4, 1.4f), White with { A = 0.7f });
                break;
            case Skin.Bumps:
                for (var i = 0; i < 12; i++)
                {
                    var t = i / 11f - 0.5f;
                    p.F(body & Shape.Circle(46 - sin * length * 1.6f * t + cos * ((i % 2) - 0.5f) * width, 54 - cos * length * 1.6f * t, 1.2f), IconPainter.Lighter(p.C(colour), 0.45f));
                }
                break;
        }
        p.F(body & Shape.Ellipse(46 - cos * width * 0.45f, 52, width * 0.2f, length * 0.6f, degrees), White with { A = 0.3f });
        p.S(Star(topX, topY, 5, 9, 4), "#6E9A3A", 1.6f);
        p.F(Shape.Capsule(topX, topY, topX - sin * 8, topY - cos * 8, 2.2f), p.C("#6E8A3A"));
        if (flower) p.S(Star(bottomX, bottomY, 5, 6, 3), "#F4CF4A", 1.2f);
    }

    static void Chili(Pen p, string colour, string dark)
    {
        var chili = Chain([30, 22, 40, 40, 52, 60, 62, 76, 78, 86], 10, 2);
        p.S(chili, colour, dark);
        p.F(chili & Chain([28, 24, 38, 40, 48, 56], 2.4f, 1.4f), White with { A = 0.4f });
        p.S(Shape.Ellipse(28, 20, 10, 6, 50), "#5E9A30", 1.6f);
        p.F(Chain([26, 16, 22, 8, 28, 4], 2, 1.6f), p.C("#4E8A2A"));
    }

    static void Bell(Pen p, string colour, string dark)
    {
        var bell = Shape.Ellipse(34, 56, 16, 28) | Shape.Ellipse(62, 56, 16, 28) | Shape.Ellipse(48, 58, 16, 30);
        p.S(bell, colour, dark);
        p.F(bell & (Shape.Ellipse(42, 58, 1.4f, 26) | Shape.Ellipse(54, 58, 1.4f, 26)), p.C(dark));
        p.F(bell & Shape.Ellipse(30, 50, 4, 14), White with { A = 0.4f });
        p.S(Shape.Ellipse(48, 30, 14, 6), "#5E9A30", 1.6f);
        p.F(Chain([48, 28, 48, 16, 54, 10], 3, 2.4f), p.C("#4E8A2A"));
    }

    static void Tomatoes(Pen p, int count)
    {
        if (count == 1)
        {
            var t = Shape.Ellipse(48, 56, 32, 27);
            p.S(t, "#E5403A", "#B82A26");
            p.F(t & Shape.Ellipse(34, 46, 7, 9, 20), White with { A = 0.45f });
            p.S(Star(48, 32, 5, 14, 4), "#5EAA3A", 1.6f);
            p.F(Shape.Capsule(48, 32, 50, 22, 2.2f), p.C("#4E8A2A"));
            return;
        }
        p.F(Chain([20, 14, 48, 20, 76, 14], 2, 1.6f), p.C("#4E8A2A"));
        foreach (var (x, y) in new[] { (26f, 44f), (50f, 40f), (72f, 46f), (40f, 68f), (62f, 70f) })
        {
            p.F(Shape.Capsule(x, y - 12, (x + 48) / 2, 20, 1.2f), p.C("#4E8A2A"));
            p.S(Shape.Circle(x, y, 12), "#E5403A", "#B82A26", 1.8f);
            p.F(Shape.Circle(x - 4, y - 4, 2.6f), White with { A = 0.55f });
            p.S(Star(x, y - 10, 5, 5, 2), "#5EAA3A", 1f);
        }
    }

    static void Tuber(Pen p, string colour, string dark, bool eyes, float rx, float ry, float degrees)
    {
        var body = Shape.Ellipse(48, 52, rx, ry, degrees) | Shape.Ellipse(34, 58, rx * 0.55f, ry * 0.8f, degrees) | Shape.Ellipse(62, 46, rx * 0.55f, ry * 0.85f, degrees);
        p.S(body, colour, dark);
        if (eyes) foreach (var (x, y) in new[] { (34f, 50f), (52f, 40f), (60f, 60f), (44f, 64f) }) p.F(Shape.Ellipse(x, y, 2.4f, 1.4f, 20), p.C("#7A5A30"));
        else
        {
            for (var i = 0; i < 4; i++) p.F(body & Shape.Capsule(30 + i * 10, 46 + i * 2, 36 + i * 10, 60 - i * 2, 0.8f), p.C(dark));
            p.F(Chain([78, 34, 86, 28, 90, 20], 1, 0.6f), Pen.Ink);
        }
        p.F(body & Shape.Ellipse(40, 42, 7, 4, degrees), White with { A = 0.3f });
    }
}
