/*
 * Builds flat shapes as distance functions with bounding boxes and rasterises them onto a pixel
 * canvas with smoothed edges. Static factories make the basic shapes; Grow, Move, Mirror and the
 * operators wrap existing functions in new ones, so no distance is computed until Fill calls the
 * result for a pixel. Fill scans little more than the box, so Bounds must enclose the region or
 * parts of it go unpainted. Coordinates are canvas pixels with y down, and later fills blend over
 * earlier ones.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI.Icons;

/// <summary>A region given by a signed distance in pixels (negative inside) and the box that holds it.</summary>
public readonly record struct Shape(Func<Vector2, float> Distance, Rect Bounds)
{
    public static Shape Circle(float cx, float cy, float r) =>
        new(p => Vector2.Distance(p, new Vector2(cx, cy)) - r, Rect.MinMax(cx - r, cy - r, cx + r, cy + r));

    /// <summary>An ellipse, turned by degrees (clockwise, y down).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry, float degrees = 0)
    {
        var a = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        var c = new Vector2(cx, cy);
        // A square box of the larger radius holds the ellipse at whatever angle it is turned.
        var m = MathF.Max(rx, ry);
        var min = MathF.Min(rx, ry);
        return new(p =>
        {
            var d = p - c;
            var q = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
            var k = new Vector2(q.X / rx, q.Y / ry).Length();
            // Exact along the short axis but smaller than the true distance along the long one:
            // with radii 10 and 5, a point 20 from the centre on the long axis gives k = 2 and a
            // result of 5, not 10.
            return (k - 1f) * min;
        }, Rect.MinMax(cx - m, cy - m, cx + m, cy + m));
    }

    /// <summary>A thick line with round ends.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        return new(p => SegmentDistance(p, a, b) - r,
            Rect.MinMax(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r));
    }

    public static Shape Poly(params float[] xy)
    {
        // Values are x, y pairs; an odd last one is dropped, and fewer than two values throw at
        // pts[0].
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return new(p =>
        {
            var d = float.MaxValue;
            // j trails i and starts at the last point, so the closing edge is measured too.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++) d = MathF.Min(d, SegmentDistance(p, pts[j], pts[i]));
            return PixelCanvas.InsidePolygon(pts, p) ? -d : d;
        }, Rect.MinMax(min, max));
    }

    public static Shape RoundRect(float x, float y, float w, float h, float r) =>
        new(p =>
        {
            var half = new Vector2(w, h) * 0.5f;
            // Folds the plane into one corner and measures from the box inset by r. For a 10 by 10
            // box with r = 2, the centre gives q = (-3, -3) and -5 in all, while the sharp corner
            // gives q = (2, 2) and about 0.83, outside.
            var q = Vector2.Abs(p - new Vector2(x, y) - half) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        }, new Rect(x, y, w, h));

    /// <summary>A heart whose bounding box is centred at (cx, cy) with width 2s.</summary>
    public static Shape Heart(float cx, float cy, float s)
    {
        // The lobes reach exactly s to each side (0.48 + 0.52) and 0.77s above cy; the tip ends
        // 0.95s below it.
        var r = s * 0.52f;
        var left = Circle(cx - s * 0.48f, cy - s * 0.25f, r);
        var right = Circle(cx + s * 0.48f, cy - s * 0.25f, r);
        var tip = Poly(cx - s * 0.97f, cy - s * 0.1f, cx, cy + s * 0.95f, cx + s * 0.97f, cy - s * 0.1f, cx, cy - s * 0.2f);
        return left | right | tip;
    }

    public Shape Grow(float by)
    {
        // A lambda in a struct cannot capture this, so the delegate is copied to a local first.
        var f = Distance;
        return new(p => f(p) - by, Rect.MinMax(Bounds.XMin - by, Bounds.YMin - by, Bounds.XMax + by, Bounds.YMax + by));
    }

    public Shape Move(float dx, float dy)
    {
        var f = Distance;
        var o = new Vector2(dx, dy);
        return new(p => f(p - o), new Rect(Bounds.X + dx, Bounds.Y + dy, Bounds.Width, Bounds.Height));
    }

    /// <summary>Mirrored about the vertical line x = axis.</summary>
    public Shape Mirror(float axis)
    {
        var f = Distance;
        // Left and right edges swap roles: a box from 10 to 30 mirrored about 50 spans 70 to 90.
        return new(p => f(new Vector2(2 * axis - p.X, p.Y)), Rect.MinMax(2 * axis - Bounds.XMax, Bounds.YMin, 2 * axis - Bounds.XMin, Bounds.YMax));
    }

    public static Shape operator |(Shape a, Shape b)
    {
        var (fa, fb) = (a.Distance, b.Distance);
        return new(p => MathF.Min(fa(p), fb(p)), Rect.MinMax(MathF.Min(a.Bounds.XMin, b.Bounds.XMin), MathF.Min(a.Bounds.YMin, b.Bounds.YMin),
            MathF.Max(a.Bounds.XMax, b.Bounds.XMax), MathF.Max(a.Bounds.YMax, b.Bounds.YMax)));
    }

    public static Shape operator &(Shape a, Shape b)
    {
        var (fa, fb) = (a.Distance, b.Distance);
        return new(p => MathF.Max(fa(p), fb(p)), a.Bounds.Intersect(b.Bounds));
    }

    public static Shape operator -(Shape a, Shape b)
    {
        var (fa, fb) = (a.Distance, b.Distance);
        // Cutting b away cannot enlarge a, so a's box still holds the result.
        return new(p => MathF.Max(fa(p), -fb(p)), a.Bounds);
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment, which rounds a capsule's ends; a
        // zero-length segment uses a, avoiding 0 / 0.
        var t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}

/// <summary>
/// Paints shapes onto a canvas with 4 x 4 samples at the edges and a vertical gradient, and the sticker look
/// of the icons: an ink outline behind each filled part.
/// </summary>
public sealed class IconPainter(PixelCanvas canvas)
{
    public static readonly Color Ink = Color.FromBytes(0x4A, 0x3B, 0x2A);
    public const float OutlineWidth = 2.6f;

    public PixelCanvas Canvas { get; } = canvas;

    public void Fill(Shape s, Color color) => Fill(s, color, color);

    /// <summary>Fills with a colour running from <paramref name="top"/> at the shape's top to <paramref name="bottom"/>.</summary>
    public void Fill(Shape s, Color top, Color bottom)
    {
        var b = s.Bounds;
        var x0 = Math.Max(0, (int)MathF.Floor(b.XMin) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(b.YMin) - 1);
        var x1 = Math.Min(Canvas.Width - 1, (int)MathF.Ceiling(b.XMax) + 1);
        var y1 = Math.Min(Canvas.Height - 1, (int)MathF.Ceiling(b.YMax) + 1);
        // At least 1, so a shape without height does not divide by zero.
        var span = MathF.Max(1f, b.Height);
        var f = s.Distance;
        for (var y = y0; y <= y1; y++)
        {
            var color = Color.Lerp(top, bottom, Math.Clamp((y + 0.5f - b.YMin) / span, 0f, 1f));
            for (var x = x0; x <= x1; x++)
            {
                var d = f(new Vector2(x + 0.5f, y + 0.5f));
                // A pixel's corner is about 0.71 from its centre, so beyond 1.5 either way the
                // edge cannot cross it and the 16 samples are skipped.
                if (d > 1.5f) continue;
                float coverage;
                if (d < -1.5f) coverage = 1f;
                else
                {
                    var hits = 0;
                    for (var sy = 0; sy < 4; sy++)
                        for (var sx = 0; sx < 4; sx++)
                            if (f(new Vector2(x + (sx + 0.5f) * 0.25f, y + (sy + 0.5f) * 0.25f)) <= 0) hits++;
                    coverage = hits / 16f;
                }
                if (coverage > 0) Canvas.Blend(x, y, color, coverage);
            }
        }
    }

    /// <summary>An outlined part: ink a little larger, then the fill shaded from light at the top.</summary>
    public void Sticker(Shape s, Color color, float outline = OutlineWidth) => Sticker(s, Lighter(color, 0.12f), Darker(color, 0.1f), outline);

    public void Sticker(Shape s, Color top, Color bottom, float outline = OutlineWidth)
    {
        // Ink goes first, so the fill covers its middle and leaves a rim; a translucent fill would
        // let the ink show through.
        if (outline > 0) Fill(s.Grow(outline), Ink);
        Fill(s, top, bottom);
    }

    public static Color Hex(string hex) => Color.FromHex(hex) ?? throw new ArgumentException("not a colour: " + hex);

    /// <summary>
    /// Alpha is restored after the mix, so only the colour channels move towards white.
    /// </summary>
    public static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White, t) with { A = c.A };

    public static Color Darker(Color c, float t) => Color.Lerp(c, Color.Black, t) with { A = c.A };
}
