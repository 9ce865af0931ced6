/*
 * Paints anti-aliased shapes into a float RGBA buffer and converts the result to a byte texture.
 * The shape methods reduce to a region test plus a bounding rectangle handed to Fill, which counts
 * sample hits per pixel and passes the share to Blend, where the colour is composited over what is
 * stored. Call order therefore decides what ends up on top. ShapeDrawing records such calls as
 * closures and replays them in order once PaintOn receives a canvas.
 */
using System.Numerics;

namespace AnimalPark.Engine.UI;

/// <summary>
/// A small software canvas for procedural sprites: anti-aliased shapes blended over what is there.
/// Coordinates are pixels, origin top-left, y down.
/// </summary>
public sealed class PixelCanvas
{
    const int Samples = 4; // per axis: 16 coverage samples a pixel
    /// <summary>
    /// Four floats a pixel (R, G, B, A), row by row from the top. Colour is not multiplied by
    /// alpha, which is why Blend divides by the resulting alpha.
    /// </summary>
    readonly float[] _rgba;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "canvas size must be positive");
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Clear(Color c)
    {
        for (var i = 0; i < Width * Height; i++)
        {
            _rgba[i * 4] = c.R; _rgba[i * 4 + 1] = c.G; _rgba[i * 4 + 2] = c.B; _rgba[i * 4 + 3] = c.A;
        }
    }

    /// <summary>
    /// Expects x in 0..Width-1 and y in 0..Height-1, as the index is computed straight from them.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Blends a colour over one pixel with the given coverage (0..1).</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // The cast turns a negative coordinate into a huge unsigned number, so one comparison per
        // axis rejects both sides. Shapes may thus hang over the border.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var a = c.A * Math.Clamp(coverage, 0f, 1f);
        if (a <= 0) return;
        var i = (y * Width + x) * 4;
        var da = _rgba[i + 3];
        // Source-over compositing: the old pixel shows through by the share the new one leaves
        // free. A half-covered opaque red over opaque blue gives a = 0.5 and outA = 1, so red and
        // blue end at 0.5 each; over a fully transparent pixel the colour stays pure red and only
        // alpha is 0.5.
        var outA = a + da * (1 - a);
        if (outA <= 0) return;
        for (var k = 0; k < 3; k++)
        {
            var sc = k == 0 ? c.R : k == 1 ? c.G : c.B;
            _rgba[i + k] = (sc * a + _rgba[i + k] * da * (1 - a)) / outA;
        }
        _rgba[i + 3] = outA;
    }

    /// <summary>Fills everything inside a region test, sampling each pixel of the bounds 16 times.</summary>
    public void Fill(Func<Vector2, bool> inside, Rect bounds, Color color)
    {
        // The bounds are widened to whole pixels and cut to the canvas. Pixels added by the
        // rounding cost only tests, since those without a hit are not blended, but a shape
        // reaching outside its bounds would be cropped.
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.XMin));
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.YMin));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.XMax));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.YMax));
        const float step = 1f / Samples;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                        if (inside(new Vector2(x + (sx + 0.5f) * step, y + (sy + 0.5f) * step))) hits++;
                if (hits > 0) Blend(x, y, color, hits / (float)(Samples * Samples));
            }
    }

    public void FillRect(Rect r, Color color) => Fill(p => r.Contains(p), r, color);

    public void FillRoundedRect(Rect r, float radius, Color color) => Fill(p => RoundedRectDistance(p, r, radius) <= 0, r, color);

    /// <summary>The outline of a rounded rectangle, drawn inside its edge.</summary>
    public void StrokeRoundedRect(Rect r, float radius, float width, Color color) =>
        Fill(p => RoundedRectDistance(p, r, radius) is var d && d <= 0 && d > -width, r, color);

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Fill(p => Vector2.DistanceSquared(p, center) <= radius * radius, Bounds(center, radius), color);

    public void FillRing(Vector2 center, float outerRadius, float innerRadius, Color color) =>
        Fill(p => Vector2.DistanceSquared(p, center) is var d && d <= outerRadius * outerRadius && d > innerRadius * innerRadius,
            Bounds(center, outerRadius), color);

    /// <summary>Fills a polygon by the even-odd rule (convex or not).</summary>
    public void FillPolygon(IReadOnlyList<Vector2> points, Color color)
    {
        // Fewer than three points enclose no area, and the early return also keeps points[0] from
        // being read on an empty list.
        if (points.Count < 3) return;
        var min = points[0];
        var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        // An array can be captured by the lambda and converted to the span InsidePolygon takes; a
        // span itself cannot be captured.
        var pts = points.ToArray();
        Fill(p => InsidePolygon(pts, p), Rect.MinMax(min, max), color);
    }

    public static bool InsidePolygon(ReadOnlySpan<Vector2> pts, Vector2 p)
    {
        var inside = false;
        // Counts crossings of a ray running from p towards +x; j trails i and starts at the last
        // point, which closes the outline. For a square from 0 to 10 and p = (5, 5), only the edge
        // at x = 10 lies to the right, so one toggle means inside.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            // The strict test on both ends counts a shared vertex once and skips horizontal edges,
            // so the division below never sees equal Y values.
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }

    static Rect Bounds(Vector2 c, float r) => Rect.MinMax(c.X - r, c.Y - r, c.X + r, c.Y + r);

    static float RoundedRectDistance(Vector2 p, Rect r, float radius)
    {
        // Limits the radius to half the shorter side, so opposite corners cannot overlap.
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        var half = r.Size * 0.5f;
        // Folds the point into one quadrant, so a single corner serves all four. The result is
        // negative inside: in a 10 by 10 rectangle with radius 2, the centre gives q = -3 on both
        // axes and a distance of -3 - 2 = -5.
        var q = Vector2.Abs(p - r.Center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public PixelTexture ToTexture(string name = "")
    {
        var bytes = new byte[Width * Height * 4];
        // Rounds to the nearest step, so 0.5 becomes 128, and clamps because colour channels may
        // lie outside 0..1 in the float buffer.
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_rgba[i] * 255f), 0, 255);
        return new PixelTexture(Width, Height, bytes) { Name = name };
    }
}

/// <summary>A picture described as shapes in painting order; painted onto a <see cref="PixelCanvas"/>.</summary>
public sealed class ShapeDrawing
{
    readonly List<Action<PixelCanvas>> _steps = new();

    public ShapeDrawing(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public int Count => _steps.Count;

    public ShapeDrawing RoundedRect(Rect r, float radius, Color fill, Color? outline = null, float outlineWidth = 0)
    {
        _steps.Add(c => c.FillRoundedRect(r, radius, fill));
        // Added after the fill so that it paints over the fill's rim.
        if (outline is { } o && outlineWidth > 0) _steps.Add(c => c.StrokeRoundedRect(r, radius, outlineWidth, o));
        return this;
    }

    public ShapeDrawing Circle(Vector2 center, float radius, Color fill, Color? outline = null, float outlineWidth = 0)
    {
        _steps.Add(c => c.FillCircle(center, radius, fill));
        // The ring grows inwards from the radius, so an outline does not enlarge the circle.
        if (outline is { } o && outlineWidth > 0) _steps.Add(c => c.FillRing(center, radius, radius - outlineWidth, o));
        return this;
    }

    public ShapeDrawing Ring(Vector2 center, float outerRadius, float innerRadius, Color color)
    {
        _steps.Add(c => c.FillRing(center, outerRadius, innerRadius, color));
        return this;
    }

    public ShapeDrawing Polygon(IReadOnlyList<Vector2> points, Color fill)
    {
        // Copied because painting happens later; changes the caller makes to the list afterwards
        // must not alter the drawing.
        var copy = points.ToArray();
        _steps.Add(c => c.FillPolygon(copy, fill));
        return this;
    }

    /// <summary>Any other painting, in order with the shapes.</summary>
    public ShapeDrawing Custom(Action<PixelCanvas> paint)
    {
        _steps.Add(paint);
        return this;
    }

    /// <summary>
    /// Leaves the steps in place, so one drawing can be painted repeatedly. The canvas is neither
    /// cleared nor sized here.
    /// </summary>
    public void PaintOn(PixelCanvas canvas)
    {
        foreach (var s in _steps) s(canvas);
    }
}
