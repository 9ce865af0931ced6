/*
 * Paints the land, item and production upgrade pictures out of simple shapes on a 128 by 128
 * canvas, where x runs right and y runs down. IconAtlas calls Land, Item and Produce with a fresh
 * painter for each icon, and these hand over to a private helper or paint in their own switch.
 * Later calls cover earlier ones, so the order of the lines is the depth of the picture. IconAtlas
 * runs its jobs in parallel, so a painter here must share nothing but read-only data such as
 * Lands. An exception is logged there, and the icon keeps what was painted before it.
 */
using AnimalPark.Engine;
using static VeyUI.Icons.IconPainter;

namespace VeyUI.Icons;

/// <summary>Land tiles (sky, terrain, a prop), the currency and item icons and the production upgrade icons.</summary>
public static class SceneIcons
{
    // ----- lands -----

    /// <summary>Sky top, sky bottom, ground light, ground dark per land.</summary>
    static readonly string[][] Lands =
    [
        ["#8FD3F4", "#D8F1FB", "#9BDB6A", "#6CBF45"], // sunny meadow
        ["#F6C98A", "#FCE7C4", "#D8A25A", "#B9782F"], // maple woods
        ["#9ED8F0", "#E0F4FA", "#7CC8A0", "#4FA878"], // lotus pond
        ["#B5E0F7", "#E6F6FD", "#8CCF62", "#5FAE3C"], // berry orchard
        ["#C8B8F0", "#EDE6FC", "#A6D87A", "#7ABE50"], // cosy village
        ["#A6E0E6", "#E2F7F8", "#8FD6A0", "#5DBA7A"], // willow riverside
        ["#F9C76E", "#FDEBC2", "#E8C25A", "#C9962E"], // golden savanna
        ["#A9C8EE", "#E2ECF9", "#F4F8FC", "#CBDCEC"], // snowy peaks
    ];

    /// <summary>
    /// Paints one tile from back to front: sky, ground, the land's scene, then the badge if up is
    /// true. The plain and the upgraded look differ only in that badge.
    /// </summary>
    public static void Land(IconPainter g, int id, bool up)
    {
        // The double remainder brings an id into the range 0 to 7, because % keeps the sign in C#.
        // Id 10 gives 2, and id -1 gives (-1 + 8) % 8 = 7, where a single remainder would index at
        // -1 and throw.
        var c = Lands[((id % Lands.Length) + Lands.Length) % Lands.Length];
        var tile = Shape.RoundRect(8, 8, 112, 112, 22);
        g.Sticker(tile, Hex(c[0]), Hex(c[1]));
        // The tile's own rectangle again, used as a mask, so both must keep the same numbers. The
        // ground ellipses reach from x -30 to 160 and would spill over the tile's edges without
        // it.
        var inside = Shape.RoundRect(8, 8, 112, 112, 22);
        // Rolling ground.
        var ground = (Shape.Ellipse(40, 112, 70, 36) | Shape.Ellipse(100, 118, 60, 34)) & inside;
        g.Fill(ground, Hex(c[2]), Hex(c[3]));
        // Ids from 0 up wrap as the colours do, so id 10 gets the pond in the pond's colours. A
        // new land needs a row in Lands and a case at the same index, or it is painted as peaks.
        switch (id % Lands.Length)
        {
            case 0: Meadow(g, inside); break;
            case 1: Maple(g); break;
            case 2: Pond(g, inside); break;
            case 3: Orchard(g); break;
            case 4: Village(g); break;
            case 5: Riverside(g, inside); break;
            case 6: Savanna(g); break;
            default: Peaks(g, inside); break;
        }
        if (up) UpBadge(g);
    }

    static void Meadow(IconPainter g, Shape inside)
    {
        g.Fill(Shape.Circle(92, 34, 13), Hex("#FFE15A"), Hex("#FFC83A"));
        foreach (var (x, y, col) in new[] { (30f, 92f, "#FF8FB1"), (56f, 100f, "#FFFFFF"), (84f, 90f, "#FFD84A"), (100f, 104f, "#FF8FB1") })
        {
            // Four circles of radius 4 stand 4 away from the centre and meet there; the dot
            // painted next covers the join.
            var petals = Shape.Circle(x - 4, y, 4) | Shape.Circle(x + 4, y, 4) | Shape.Circle(x, y - 4, 4) | Shape.Circle(x, y + 4, 4);
            g.Sticker(petals, Hex(col), 1.6f);
            g.Fill(Shape.Circle(x, y, 2.6f), Hex("#F29A2E"));
        }
        // A low fence.
        var fence = Shape.RoundRect(18, 72, 50, 4, 2) | Shape.RoundRect(18, 80, 50, 4, 2);
        // The posts start at x 20, 35, 50 and 65, so the last ends at 70, just past the rails' end
        // at 68. They are joined to the rails to be painted as one shape.
        for (var i = 0; i < 4; i++) fence |= Shape.RoundRect(20 + i * 15, 66, 5, 22, 2);
        g.Sticker(fence & inside, Hex("#F5E3C0"), 1.6f);
    }

    /// <summary>
    /// Here (x, y) is the top of the trunk and r the radius of the main leaf circle; the other
    /// measures follow from r, apart from the trunk's fixed width. With y 62 and r 20 the trunk
    /// runs down to 90, and the leaves reach down to 78.
    /// </summary>
    static void Tree(IconPainter g, float x, float y, float r, string leaf)
    {
        g.Sticker(Shape.RoundRect(x - 4, y, 8, r + 8, 3), Hex("#8A5A34"), 1.8f);
        // Painted after the trunk to hide its top. The side circles are 0.7 of the main one and
        // sit a little lower, which gives the crown its broad base.
        g.Sticker(Shape.Circle(x, y - r * 0.3f, r) | Shape.Circle(x - r * 0.7f, y + r * 0.1f, r * 0.7f) | Shape.Circle(x + r * 0.7f, y + r * 0.1f, r * 0.7f), Hex(leaf));
    }

    static void Maple(IconPainter g)
    {
        Tree(g, 44, 62, 20, "#E8682E");
        Tree(g, 88, 70, 15, "#F2A33A");
        // Ten corners as x, y pairs, mirrored about x 96; move a corner together with its twin to
        // keep the leaf even.
        var leaf = Shape.Poly(96, 30, 100, 38, 108, 36, 103, 43, 106, 50, 96, 46, 86, 50, 89, 43, 84, 36, 92, 38);
        g.Sticker(leaf, Hex("#D9452A"), 1.6f);
    }

    static void Pond(IconPainter g, Shape inside)
    {
        var water = Shape.Ellipse(64, 92, 46, 20) & inside;
        g.Sticker(water, Hex("#6EC6EA"), Hex("#3FA3D6"), 2f);
        g.Fill(Shape.Capsule(40, 88, 56, 88, 1.4f) | Shape.Capsule(72, 98, 90, 98, 1.4f), Color.White.WithAlpha(0.7f));
        // The triangle cut from the ellipse opens to the right and gives the lily pad its notch.
        g.Sticker(Shape.Ellipse(48, 96, 12, 6) - Shape.Poly(48, 96, 60, 92, 60, 100), Hex("#5DBA5A"), 1.6f);
        // Lotus flower.
        var lotus = Shape.Ellipse(78, 80, 5, 11) | Shape.Ellipse(70, 83, 5, 10, -35) | Shape.Ellipse(86, 83, 5, 10, 35);
        // The outer petals lean by 35 to either side of the upright one at x 78, and the three are
        // painted as one shape.
        g.Sticker(lotus, Hex("#FFB3CF"), 1.6f);
        g.Fill(Shape.Circle(92, 32, 11), Hex("#FFF6B0"));
    }

    static void Orchard(IconPainter g)
    {
        Tree(g, 60, 60, 22, "#5DBA4A");
        // The fruit positions are fixed to the crown of the tree above at (60, 60) with r 22;
        // moving the tree means moving them too.
        foreach (var (x, y) in new[] { (48f, 50f), (66f, 44f), (72f, 62f), (52f, 66f), (60f, 56f) })
            g.Sticker(Shape.Circle(x, y, 4.5f), Hex("#E6335A"), 1.4f);
        // A basket.
        g.Sticker(Shape.Poly(86, 88, 110, 88, 106, 104, 90, 104), Hex("#D9A25A"), 1.8f);
        // The berries come after the basket and overlap its rim at y 88, so they show in front of
        // it.
        g.Sticker(Shape.Circle(93, 86, 4) | Shape.Circle(102, 86, 4), Hex("#8E3FBF"), 1.4f);
    }

    static void Village(IconPainter g)
    {
        g.Sticker(Shape.RoundRect(34, 58, 52, 40, 4), Hex("#FFF3DC"));
        // The roof reaches 8 past the wall on both sides and 4 below its top edge, so no gap shows
        // between the two.
        g.Sticker(Shape.Poly(26, 62, 60, 32, 94, 62), Hex("#E8604C"));
        g.Sticker(Shape.RoundRect(54, 74, 14, 24, 4), Hex("#B5733F"), 1.8f);
        g.Sticker(Shape.RoundRect(72, 68, 10, 10, 2), Hex("#8CD3F2"), 1.8f);
        // Painted after the roof, since its foot at y 52 lies within the right slope; the other
        // way round the roof would cover it.
        g.Sticker(Shape.RoundRect(70, 36, 8, 16, 2), Hex("#B5733F"), 1.8f);
        g.Fill(Shape.Circle(80, 28, 4) | Shape.Circle(86, 22, 5), Color.White.WithAlpha(0.85f));
    }

    static void Riverside(IconPainter g, Shape inside)
    {
        // The river narrows from 30 wide at the tile's lower edge to 12 at y 70, which makes it
        // run into the distance.
        var river = Shape.Poly(70, 120, 100, 120, 82, 90, 92, 70, 80, 70, 66, 92) & inside;
        g.Sticker(river, Hex("#8CD8F2"), Hex("#4FAEDB"), 1.8f);
        // Willow: a trunk and hanging strands.
        g.Sticker(Shape.RoundRect(38, 56, 8, 40, 3), Hex("#8A5A34"), 1.8f);
        var crown = Shape.Ellipse(42, 50, 26, 16);
        // Six strands hang from the crown, longest in the middle: the ends lie at y 68 for i = 0
        // and 5, and at 76 for i = 2 and 3. The step of 8.4 at the foot against 8 at the top
        // spreads them slightly.
        for (var i = 0; i < 6; i++) crown |= Shape.Capsule(22 + i * 8, 52, 20 + i * 8.4f, 78 - MathF.Abs(i - 2.5f) * 4, 3.2f);
        g.Sticker(crown, Hex("#9ED85A"));
    }

    static void Savanna(IconPainter g)
    {
        // The sun comes first so that the trunk and the flat crown stand in front of it.
        g.Fill(Shape.Circle(64, 60, 22), Hex("#FFB347").WithAlpha(0.8f));
        g.Sticker(Shape.Poly(58, 96, 62, 60, 66, 60, 70, 96), Hex("#7A4E2D"), 1.8f);
        g.Sticker(Shape.Ellipse(64, 54, 40, 9) | Shape.Ellipse(50, 48, 20, 7) | Shape.Ellipse(80, 48, 20, 7), Hex("#6FA83A"));
        g.Sticker(Shape.Poly(20, 104, 26, 90, 30, 104) | Shape.Poly(96, 104, 102, 92, 108, 104), Hex("#D9B84A"), 1.4f);
    }

    static void Peaks(IconPainter g, Shape inside)
    {
        // The far peak runs to x 122 and the near one starts at x 6, both beyond the tile's span
        // of 8 to 120, so each is cut by the mask.
        var far = Shape.Poly(50, 96, 86, 36, 122, 96) & inside;
        g.Sticker(far, Hex("#9FB5D6"), 1.8f);
        var near = Shape.Poly(6, 100, 44, 30, 84, 100) & inside;
        g.Sticker(near, Hex("#B9CCE6"), Hex("#8FA8CC"), 1.8f);
        // Each snow cap starts at the tip of its mountain, (44, 30) and (86, 36), and ends in a
        // jagged lower edge. The caps must move with the mountains.
        g.Fill(Shape.Poly(44, 30, 56, 50, 50, 46, 44, 54, 38, 46, 32, 50) | Shape.Poly(86, 36, 95, 52, 90, 49, 84, 54, 80, 50), Color.White);
        foreach (var (x, y) in new[] { (24f, 24f), (70f, 20f), (104f, 30f), (98f, 64f) })
            g.Fill(Shape.Circle(x, y, 2.6f), Color.White);
    }

    /// <summary>
    /// Marks the upgraded look with an arrow on a green disc. The disc ends at 118 in both
    /// directions, inside the tile's edge at 120, and is painted last to lie over the scene.
    /// </summary>
    static void UpBadge(IconPainter g)
    {
        g.Sticker(Shape.Circle(100, 100, 18), Hex("#7ED957"), Hex("#45B02E"), 2.4f);
        g.Fill(Shape.Poly(100, 86, 112, 100, 105, 100, 105, 112, 95, 112, 95, 100, 88, 100), Color.White);
    }

    // ----- currencies and items -----

    public static void Item(IconPainter g, ItemType type)
    {
        // There is no default: an item kind without a case leaves its icon unpainted, with no
        // error, so a new ItemType needs a case here.
        switch (type)
        {
            case ItemType.Coin: Coin(g, 64, 64, 46); break;
            case ItemType.Love: Heart(g, 64, 68, 48); break;
            case ItemType.Power: Bolt(g); break;
            case ItemType.Diamond: Diamond(g); break;
            case ItemType.FishTimes: Fish(g); break;
            case ItemType.AnimalIntPower: Stamina(g); break;
        }
    }

    /// <summary>
    /// The rim, star and glint scale with r, so the same coin serves as the currency icon at 46 and
    /// as the small coins of Produce at 18 and 20.
    /// </summary>
    static void Coin(IconPainter g, float x, float y, float r)
    {
        g.Sticker(Shape.Circle(x, y, r), Hex("#FFE066"), Hex("#F2A516"));
        g.Fill(Shape.Circle(x, y, r * 0.78f) - Shape.Circle(x, y, r * 0.7f), Hex("#E08E0B").WithAlpha(0.7f));
        var s = r * 0.42f;
        var star = new List<float>();
        // Ten corners, 36 degrees apart, alternate between the outer radius s and 0.45 of it,
        // which gives five points. The walk starts at -90 degrees, straight up because y runs
        // down. For r 46 the radii are 19.32 and about 8.7.
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? s : s * 0.45f;
            star.Add(x + MathF.Cos(a) * rr);
            // The extra 1 sets the star one pixel lower and does not scale with r.
            star.Add(y + MathF.Sin(a) * rr + 1);
        }
        g.Fill(Shape.Poly([.. star]), Hex("#FFF6C8"));
        g.Fill(Shape.Ellipse(x - r * 0.42f, y - r * 0.45f, r * 0.18f, r * 0.1f, -40), Color.White.WithAlpha(0.8f));
    }

    static void Heart(IconPainter g, float x, float y, float s)
    {
        g.Sticker(Shape.Heart(x, y, s), Hex("#FF8FAE"), Hex("#F0456E"));
        // The glint's place and size are shares of s, which keeps it on the upper left lobe at
        // other sizes.
        g.Fill(Shape.Ellipse(x - s * 0.45f, y - s * 0.38f, s * 0.16f, s * 0.1f, -35), Color.White.WithAlpha(0.85f));
    }

    static void Bolt(IconPainter g)
    {
        g.Sticker(Shape.Circle(64, 64, 50), Hex("#FFB04A"), Hex("#F0782A"));
        g.Sticker(Shape.Poly(72, 18, 38, 70, 60, 70, 52, 110, 90, 54, 67, 54), Hex("#FFF27A"), Hex("#FFD23A"), 2.4f);
    }

    static void Diamond(IconPainter g)
    {
        // The facets below reuse these corners, so a moved corner must be changed in each of them.
        // ShopIcons.Gem scales the same numbers and has to follow if the currency and the packs
        // are to match.
        var gem = Shape.Poly(36, 34, 92, 34, 114, 56, 64, 112, 14, 56);
        g.Sticker(gem, Hex("#9AF0FF"), Hex("#3AB6E8"));
        g.Fill(Shape.Poly(36, 34, 50, 56, 14, 56), Hex("#D6FAFF"));
        g.Fill(Shape.Poly(50, 56, 78, 56, 64, 112), Hex("#5CCBF0"));
        g.Fill(Shape.Poly(92, 34, 114, 56, 78, 56), Hex("#7ADDF7"));
        g.Fill(Shape.Poly(36, 34, 92, 34, 78, 56, 50, 56), Hex("#C2F6FF"));
        // The rounded ends of the line would stick out past the corners at x 14 and 114, so it is
        // cut to the gem.
        g.Fill(Shape.Capsule(14, 56, 114, 56, 0.8f) & gem, Hex("#2E9CCB").WithAlpha(0.6f));
    }

    static void Fish(IconPainter g)
    {
        g.Sticker(Shape.Circle(64, 64, 50), Hex("#BEE8FA"), Hex("#7CC8EE"), 2f);
        // The tail is painted before the body, whose edge at x 92 covers the tail's tip at 86 and
        // so joins the two.
        g.Sticker(Shape.Poly(86, 64, 112, 44, 106, 64, 112, 84), Hex("#F08A3A"));
        g.Sticker(Shape.Ellipse(58, 64, 34, 22), Hex("#FFB04A"), Hex("#F0782A"));
        g.Fill(Shape.Circle(40, 58, 5), Hex("#2B2220"));
        g.Fill(Shape.Circle(41.5f, 56.5f, 1.8f), Color.White);
        // Two strokes that meet at (66, 64) form the bent gill line.
        g.Fill(Shape.Capsule(60, 48, 66, 64, 1.4f) | Shape.Capsule(66, 64, 60, 80, 1.4f), Hex("#D9651E"));
    }

    static void Stamina(IconPainter g)
    {
        g.Sticker(Shape.Circle(64, 64, 50), Hex("#8FE36A"), Hex("#3FB04A"));
        // A paw print: the stamina spent on playing with animals.
        var white = Hex("#FFFFFF");
        g.Fill(Shape.Ellipse(64, 76, 20, 16), white);
        foreach (var (x, y, a) in new[] { (38f, 56f, -20f), (54f, 42f, -8f), (74f, 42f, 8f), (90f, 56f, 20f) })
            g.Fill(Shape.Ellipse(x, y, 8, 10, a), white);
        // The bolt is painted over the pad of the paw, in the yellow that also ends the gradient
        // of the power icon's bolt.
        g.Fill(Shape.Poly(70, 62, 58, 80, 66, 80, 60, 94, 74, 74, 66, 74), Hex("#FFD23A"));
    }

    // ----- production upgrades -----

    public static void Produce(IconPainter g, int type)
    {
        // The two switches on type belong together: a number with its own colours here has its own
        // picture below. Others, 6 among them, fall to the last arm and get the love jar, so a new
        // upgrade needs an entry in both.
        var badge = type switch
        {
            1 => ("#C9B6F2", "#8F72D9"), 2 => ("#FFB3B3", "#E8604C"), 3 => ("#FFD08A", "#F29A2E"), 4 => ("#B9EA8F", "#5DBA4A"),
            5 => ("#FFC2D6", "#F0608E"), 7 => ("#D6B8F5", "#9B59D9"), 8 => ("#BFEFA0", "#4FAE3C"), 9 => ("#A6E6E0", "#2EB0A6"),
            10 => ("#FFB8C6", "#E8405E"), _ => ("#FFD9A6", "#E8943A"),
        };
        g.Sticker(Shape.Circle(64, 64, 52), Hex(badge.Item1), Hex(badge.Item2));
        switch (type)
        {
            case 1: // clock
                g.Sticker(Shape.Circle(64, 64, 30), Hex("#FFFFFF"), Hex("#EEF0F6"));
                // Steps of 3 out of 12 give the four quarter marks. For i = 3 the angle is 90
                // degrees, so s is 1 and c is 0, and the mark lands at (64, 87), the bottom of the
                // dial.
                for (var i = 0; i < 12; i += 3)
                {
                    var (s, c) = MathF.SinCos(i * MathF.PI / 6);
                    g.Fill(Shape.Circle(64 + c * 23, 64 + s * 23, 2.4f), Ink);
                }
                g.Fill(Shape.Capsule(64, 64, 64, 44, 2.6f) | Shape.Capsule(64, 64, 78, 70, 2.6f), Ink);
                // A circle with a shifted circle cut out of it leaves a crescent moon.
                g.Fill(Shape.Circle(96, 34, 9) - Shape.Circle(101, 30, 8), Hex("#FFF27A"));
                break;
            case 2: // gift box
                g.Sticker(Shape.RoundRect(34, 56, 60, 40, 5), Hex("#FF6B6B"));
                g.Sticker(Shape.RoundRect(30, 44, 68, 16, 5), Hex("#FF8A8A"));
                // The ribbon runs from y 44 to 96, over lid and box alike, so it has to come after
                // both.
                g.Fill(Shape.RoundRect(58, 44, 12, 52, 2), Hex("#FFE066"));
                g.Sticker(Shape.Ellipse(54, 38, 10, 7, 25) | Shape.Ellipse(74, 38, 10, 7, -25), Hex("#FFE066"), 2f);
                break;
            case 3: // paw with a plus
                Paw(g, 58, 70, Hex("#FFFFFF"));
                Plus(g, 96, 36);
                break;
            case 4: // sprout with a down arrow (cheaper evolving)
                g.Sticker(Shape.RoundRect(61, 56, 6, 36, 3), Hex("#6FBF45"), 1.8f);
                g.Sticker(Shape.Ellipse(50, 56, 14, 8, -30) | Shape.Ellipse(78, 50, 16, 9, 30), Hex("#9BE36A"));
                // The soil starts at y 88 and hides the foot of the stem, which ends at 92.
                g.Sticker(Shape.RoundRect(42, 88, 44, 12, 5), Hex("#B5733F"), 1.8f);
                g.Fill(Shape.Poly(92, 40, 106, 40, 106, 62, 114, 62, 99, 78, 84, 62, 92, 62), Color.White);
                break;
            case 5: // two hearts
                g.Sticker(Shape.Heart(50, 72, 24), Hex("#FFB3C8"), Hex("#FF7A9C"));
                g.Sticker(Shape.Heart(76, 58, 26), Hex("#FF8FAE"), Hex("#F0456E"));
                break;
            case 7: // magic star
                var star = new List<float>();
                for (var i = 0; i < 10; i++)
                {
                    var a = -MathF.PI / 2 + i * MathF.PI / 5;
                    // The same walk round ten corners as in Coin, with fixed radii of 32 and 14.
                    var rr = i % 2 == 0 ? 32f : 14f;
                    star.Add(64 + MathF.Cos(a) * rr);
                    star.Add(66 + MathF.Sin(a) * rr);
                }
                g.Sticker(Shape.Poly([.. star]), Hex("#FFF27A"), Hex("#FFC83A"));
                g.Fill(Shape.Heart(64, 68, 9), Hex("#FF7A9C"));
                g.Fill(Shape.Circle(100, 36, 4) | Shape.Circle(28, 44, 3) | Shape.Circle(96, 96, 3), Color.White);
                break;
            case 8: // coins on grass
                g.Sticker(Shape.Ellipse(64, 92, 38, 12), Hex("#8CD85A"), 1.8f);
                Coin(g, 52, 74, 18);
                // The second coin overlaps the first and lies in front of it because it is painted
                // later.
                Coin(g, 78, 62, 20);
                break;
            case 9: // price tag
                g.Sticker(Shape.Poly(30, 52, 62, 26, 100, 26, 100, 64, 66, 98) , Hex("#FFF3DC"));
                // The hole is only a dot in the badge's lower colour, not a cut; change it along
                // with the colour of type 9 above.
                g.Fill(Shape.Circle(86, 40, 5), Hex("#2EB0A6"));
                g.Fill(Shape.Capsule(52, 64, 72, 54, 2.6f) | Shape.Capsule(56, 76, 80, 64, 2.6f), Hex("#E8604C"));
                break;
            case 10: // heart with an up arrow
                g.Sticker(Shape.Heart(58, 70, 32), Hex("#FF8FAE"), Hex("#F0456E"));
                g.Fill(Shape.Poly(96, 28, 110, 44, 102, 44, 102, 62, 90, 62, 90, 44, 82, 44), Color.White);
                break;
            default: // love jar
                g.Sticker(Shape.RoundRect(38, 46, 52, 54, 16), Hex("#E8F6FF").WithAlpha(0.95f), Hex("#C8E6FA"));
                g.Sticker(Shape.RoundRect(44, 34, 40, 14, 4), Hex("#D9A25A"), 2f);
                g.Fill(Shape.Heart(64, 76, 14), Hex("#FF6B8E"));
                break;
        }
    }

    /// <summary>
    /// Joins a pad and four toes, mirrored about x, into one shape. For (58, 70) the pad lies at
    /// (58, 78) and the outer toes at (36, 60) and (80, 60).
    /// </summary>
    static void Paw(IconPainter g, float x, float y, Color c)
    {
        var paw = Shape.Ellipse(x, y + 8, 18, 14);
        foreach (var (dx, dy, a) in new[] { (-22f, -10f, -20f), (-8f, -22f, -8f), (8f, -22f, 8f), (22f, -10f, 20f) })
            paw |= Shape.Ellipse(x + dx, y + dy, 7, 9, a);
        g.Sticker(paw, c, 2f);
    }

    static void Plus(IconPainter g, float x, float y)
    {
        g.Sticker(Shape.Circle(x, y, 14), Hex("#7ED957"), Hex("#45B02E"), 2f);
        // Both bars are 16 by 5 and start half their size before (x, y), which centres the cross
        // on the disc.
        g.Fill(Shape.RoundRect(x - 8, y - 2.5f, 16, 5, 2) | Shape.RoundRect(x - 2.5f, y - 8, 5, 16, 2), Color.White);
    }
}
