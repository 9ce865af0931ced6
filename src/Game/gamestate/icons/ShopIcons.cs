using AnimalPark.Engine;
using static VeyUI.Icons.IconPainter;

namespace VeyUI.Icons;

/// <summary>The shop's pictures: diamond packs growing from one gem to a heap, and the time cards.</summary>
public static class ShopIcons
{
    /// <summary>Packs from the smallest to the largest, named "i_shop_diamond1" and on.</summary>
    public const int PackSizes = 6;

    /// <summary>The hours of the shop's time cards, each with its picture.</summary>
    public static readonly int[] CardHours = [2, 8, 24];

    public static string PackName(int size) => "i_shop_diamond" + size;

    public static string CardName(int hours) => "i_shop_card" + hours;

    // Backdrops from a cool blue to a royal purple: the bigger the pack, the richer.
    static readonly string[] PackBacks = ["#CFEFFF", "#B8E2FF", "#C9D4FF", "#DCC8FF", "#F2C6F0", "#FFD48A"];

    // Gem positions (centre x, y, size) of each pack size, the back row first.
    static readonly (float x, float y, float s)[][] Piles =
    [
        [(64, 66, 1f)],
        [(48, 62, 0.8f), (80, 70, 0.8f)],
        [(40, 74, 0.7f), (88, 74, 0.7f), (64, 56, 0.8f)],
        [(38, 80, 0.62f), (90, 80, 0.62f), (50, 52, 0.62f), (78, 52, 0.62f)],
        [(32, 84, 0.56f), (64, 88, 0.56f), (96, 84, 0.56f), (46, 56, 0.6f), (82, 56, 0.6f)],
        [(30, 90, 0.5f), (64, 94, 0.5f), (98, 90, 0.5f), (44, 66, 0.55f), (84, 66, 0.55f), (64, 40, 0.6f)],
    ];

    public static void Pack(IconPainter g, int size)
    {
        var i = Math.Clamp(size, 1, PackSizes) - 1;
        g.Sticker(Shape.Circle(64, 64, 56), Hex(PackBacks[i]), Darker(Hex(PackBacks[i]), 0.2f), 2f);
        foreach (var (x, y, s) in Piles[i]) Gem(g, x, y, s);
        if (i == PackSizes - 1)
            g.Fill(Shape.Poly(96, 18, 100, 28, 110, 30, 100, 34, 96, 44, 92, 34, 82, 30, 92, 28), Color.White);
    }

    static void Gem(IconPainter g, float cx, float cy, float s)
    {
        float X(float v) => cx + (v - 64) * s;
        float Y(float v) => cy + (v - 73) * s;
        var gem = Shape.Poly(X(36), Y(34), X(92), Y(34), X(114), Y(56), X(64), Y(112), X(14), Y(56));
        g.Sticker(gem, Hex("#9AF0FF"), Hex("#3AB6E8"), 2f);
        g.Fill(Shape.Poly(X(36), Y(34), X(50), Y(56), X(14), Y(56)), Hex("#D6FAFF"));
        g.Fill(Shape.Poly(X(50), Y(56), X(78), Y(56), X(64), Y(112)), Hex("#5CCBF0"));
        g.Fill(Shape.Poly(X(36), Y(34), X(92), Y(34), X(78), Y(56), X(50), Y(56)), Hex("#C2F6FF"));
    }

    // A card per length: the longer, the warmer its colour.
    static readonly Dictionary<int, string> CardColours = new() { [2] = "#8CC8F0", [8] = "#A78CE8", [24] = "#F0A04A" };

    public static void Card(IconPainter g, int hours)
    {
        var colour = Hex(CardColours.TryGetValue(hours, out var c) ? c : "#8CE8B0");
        g.Sticker(Shape.RoundRect(14, 22, 100, 84, 14), colour, Darker(colour, 0.25f));
        g.Fill(Shape.RoundRect(20, 28, 88, 12, 6), Color.White.WithAlpha(0.35f));
        g.Sticker(Shape.Circle(64, 66, 30), Hex("#FFFFFF"), Hex("#EDE6DA"), 2f);
        // The hands: the card's hours on a twelve-hour face.
        var angle = (hours % 12) / 12f * MathF.Tau - MathF.PI / 2;
        g.Fill(Shape.Capsule(64, 66, 64 + MathF.Cos(angle) * 16, 66 + MathF.Sin(angle) * 16, 3.2f), Ink);
        g.Fill(Shape.Capsule(64, 66, 64, 42, 2.2f), Ink);
        g.Fill(Shape.Circle(64, 66, 4), Hex("#F5A623"));
        // A coin at the corner: what the card pays.
        g.Sticker(Shape.Circle(98, 96, 16), Hex("#FFE066"), Hex("#F2A516"), 2f);
        g.Fill(Shape.Circle(98, 96, 7), Hex("#FFF6C8"));
    }
}
