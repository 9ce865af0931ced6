using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI.Icons;

public static partial class CollectionIcons
{
    /// <summary>
    /// The painter of one picture with its golden switch: the rarest entries are the same subject in gold, so
    /// every colour asked for is turned to its gold tone then.
    /// </summary>
    sealed class Pen(IconPainter g, bool golden, uint seed)
    {
        public readonly IconPainter G = g;
        public readonly bool Golden = golden;
        public readonly uint Seed = seed;
        public static readonly Color Ink = IconPainter.Ink;

        static readonly Color GoldDark = IconPainter.Hex("#A8680E");
        static readonly Color GoldLight = IconPainter.Hex("#FFE98A");

        public Color C(string hex) => Tone(IconPainter.Hex(hex));

        public Color Tone(Color c)
        {
            if (!Golden) return c;
            var l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            return Color.Lerp(GoldDark, GoldLight, Math.Clamp(l * 1.15f, 0f, 1f)) with { A = c.A };
        }

        /// <summary>An outlined part.</summary>
        public void S(Shape s, string hex, float outline = 2.2f) => G.Sticker(s, C(hex), outline);
        public void S(Shape s, Color c, float outline = 2.2f) => G.Sticker(s, c, outline);
        /// <summary>An outlined part shaded from one colour at the top to another.</summary>
        public void S(Shape s, string top, string bottom, float outline = 2.2f) => G.Sticker(s, C(top), C(bottom), outline);
        public void F(Shape s, string hex) => G.Fill(s, C(hex));
        public void F(Shape s, string hex, float alpha) => G.Fill(s, C(hex) with { A = alpha });
        public void F(Shape s, Color c) => G.Fill(s, c);
        public void Line(float ax, float ay, float bx, float by, float w = 1.2f) => G.Fill(Shape.Capsule(ax, ay, bx, by, w), Ink);

        public void Eye(float x, float y, float r)
        {
            G.Fill(Shape.Circle(x, y, r + 1.2f), Ink);
            G.Fill(Shape.Circle(x, y, r), White);
            G.Fill(Shape.Circle(x - r * 0.2f, y, r * 0.6f), Ink);
            G.Fill(Shape.Circle(x - r * 0.45f, y - r * 0.35f, r * 0.22f), White);
        }

        /// <summary>A small number from the seed, below <paramref name="n"/>, different for each <paramref name="salt"/>.</summary>
        public int Pick(int n, int salt = 0) => (int)((Seed >> (salt % 24)) % (uint)n);
    }

    /// <summary>Capsules along a path, the radius running from the first to the last: bodies that bend and taper.</summary>
    static Shape Chain(float[] xy, float r0, float r1)
    {
        var n = xy.Length / 2;
        var s = Shape.Circle(xy[0], xy[1], r0);
        for (var i = 1; i < n; i++)
        {
            var r = r0 + (r1 - r0) * i / (n - 1);
            s |= Shape.Capsule(xy[i * 2 - 2], xy[i * 2 - 1], xy[i * 2], xy[i * 2 + 1], r);
        }
        return s;
    }

    /// <summary>A pointed lens between two circle arcs, ends at (cx ± half, cy): torpedo bodies and leaves.</summary>
    static Shape Lens(float cx, float cy, float half, float tall)
    {
        var r = (half * half + tall * tall) / (2 * tall);
        return Shape.Circle(cx, cy + r - tall, r) & Shape.Circle(cx, cy - r + tall, r);
    }

    /// <summary>A lens turned by degrees about its centre.</summary>
    static Shape Blade(float cx, float cy, float half, float tall, float degrees)
    {
        var lens = Lens(0, 0, half, tall);
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var c = new Vector2(cx, cy);
        var m = MathF.Max(half, tall);
        return new(p =>
        {
            var d = p - c;
            return lens.Distance(new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos));
        }, Rect.MinMax(cx - m, cy - m, cx + m, cy + m));
    }

    /// <summary>A star of <paramref name="points"/> arms.</summary>
    static Shape Star(float cx, float cy, int points, float outer, float inner, float turn = -MathF.PI / 2)
    {
        var pts = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var (sin, cos) = MathF.SinCos(turn + i * MathF.PI / points);
            pts[i * 2] = cx + cos * r;
            pts[i * 2 + 1] = cy + sin * r;
        }
        return Shape.Poly(pts);
    }

    /// <summary>A box of the canvas: keeps parts on one side of a line.</summary>
    static Shape Box(float x0, float y0, float x1, float y1) => Shape.Poly(x0, y0, x1, y0, x1, y1, x0, y1);
}
