using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI.Icons;

/// <summary>
/// The likability faces "emoji_1" (cool) to "emoji_6" (in love) of the "Illustration" atlas, painted by code:
/// each band of likability a happier face.
/// </summary>
public static class FaceIcons
{
    public const string AtlasName = "Illustration";
    public const int Count = 6;
    const int Size = 128;

    static readonly object Gate = new();
    static PixelTexture[]? _painted;

    // The faces must be there in every run before a board or a sign asks for one.
    internal static void Register() => Resources.RegisterFactory(AtlasName, Build);

    public static string NameOf(int level) => "emoji_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static Atlas Build()
    {
        var textures = Painted();
        var atlas = new Atlas
        {
            Sprites = textures.Select((t, i) => (Sprite?)Sprite.Create(t, new Rect(0, 0, Size, Size), name: NameOf(i + 1))).ToArray(),
            SpriteNames = Enumerable.Range(1, Count).Select(NameOf).ToArray(),
        };
        atlas.Awake();
        return atlas;
    }

    static PixelTexture[] Painted()
    {
        lock (Gate)
        {
            if (_painted is not null) return _painted;
            var faces = new PixelTexture[Count];
            for (var i = 0; i < Count; i++)
            {
                var canvas = new PixelCanvas(Size, Size);
                Paint(new IconPainter(canvas), i + 1);
                faces[i] = canvas.ToTexture(NameOf(i + 1));
            }
            return _painted = faces;
        }
    }

    static readonly Color Skin = IconPainter.Hex("#FFD45A");
    static readonly Color Blush = IconPainter.Hex("#F79AAE");
    static readonly Color Love = IconPainter.Hex("#F0506E");
    static readonly Color Mouth = IconPainter.Hex("#B8434E");

    // An arc of a ring: the lower half for a smile, the upper half for a frown.
    static Shape Arc(float cx, float cy, float r, float thick, bool smile)
    {
        var ring = Shape.Circle(cx, cy, r) - Shape.Circle(cx, cy, r - thick);
        var half = smile
            ? Shape.Poly(cx - r - 2, cy, cx + r + 2, cy, cx + r + 2, cy + r + 2, cx - r - 2, cy + r + 2)
            : Shape.Poly(cx - r - 2, cy - r - 2, cx + r + 2, cy - r - 2, cx + r + 2, cy, cx - r - 2, cy);
        return ring & half;
    }

    static void Paint(IconPainter g, int level)
    {
        var ink = IconPainter.Ink;
        g.Sticker(Shape.Circle(64, 66, 52), Skin, 3.2f);
        switch (level)
        {
            case 1:
                // Unimpressed: half-shut eyes and a small frown.
                g.Fill(Shape.Capsule(36, 56, 52, 56, 4), ink);
                g.Fill(Shape.Capsule(76, 56, 92, 56, 4), ink);
                g.Fill(Arc(64, 100, 14, 5, smile: false), ink);
                break;
            case 2:
                // Plain: dot eyes and a straight mouth.
                g.Fill(Shape.Circle(45, 56, 6.5f), ink);
                g.Fill(Shape.Circle(83, 56, 6.5f), ink);
                g.Fill(Shape.Capsule(50, 88, 78, 88, 3.5f), ink);
                break;
            case 3:
                // Pleased: dot eyes and a smile.
                g.Fill(Shape.Circle(45, 56, 6.5f), ink);
                g.Fill(Shape.Circle(83, 56, 6.5f), ink);
                g.Fill(Arc(64, 74, 20, 5, smile: true), ink);
                break;
            case 4:
                // Happy: smiling eyes and an open laugh.
                g.Fill(Arc(45, 60, 10, 4.5f, smile: false), ink);
                g.Fill(Arc(83, 60, 10, 4.5f, smile: false), ink);
                g.Fill(Shape.Circle(64, 80, 20) & Shape.Poly(40, 80, 88, 80, 88, 104, 40, 104), Mouth);
                break;
            case 5:
                // Delighted: smiling eyes, rosy cheeks, a wide laugh.
                g.Fill(Shape.Ellipse(32, 82, 10, 7), Blush);
                g.Fill(Shape.Ellipse(96, 82, 10, 7), Blush);
                g.Fill(Arc(45, 60, 10, 4.5f, smile: false), ink);
                g.Fill(Arc(83, 60, 10, 4.5f, smile: false), ink);
                g.Fill(Shape.Circle(64, 78, 24) & Shape.Poly(36, 78, 92, 78, 92, 106, 36, 106), Mouth);
                break;
            default:
                // In love: heart eyes, rosy cheeks, a wide laugh.
                g.Fill(Shape.Ellipse(30, 84, 10, 7), Blush);
                g.Fill(Shape.Ellipse(98, 84, 10, 7), Blush);
                g.Fill(Shape.Heart(44, 56, 13), Love);
                g.Fill(Shape.Heart(84, 56, 13), Love);
                g.Fill(Shape.Circle(64, 80, 22) & Shape.Poly(38, 80, 90, 80, 90, 106, 38, 106), Mouth);
                break;
        }
    }
}
