using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// Immediate 2D drawing on the current target, for the UI layer.
/// COORDINATES: Raylib's pixels, origin at the TOP-LEFT of the target, y DOWN. Everything else the engine
/// exposes (input, cameras) uses the bottom-left origin with y up; convert with <see cref="FlipY"/>.
/// After <see cref="UseFontTexture"/>, shapes sample a white block of the font atlas, so shapes and text of
/// that font share one texture and one batch.
/// </summary>
public static class Draw2D
{
    static readonly Stack<(int x, int y, int w, int h)> Scissors = new();
    static GlyphFont? _shapesFont;

    /// <summary>Height of the current target (window or render texture) in pixels.</summary>
    public static int TargetHeight => Rlgl.GetFramebufferHeight();
    public static int TargetWidth => Rlgl.GetFramebufferWidth();

    /// <summary>Converts a y between bottom-left (engine) and top-left (this API) origins; its own inverse.</summary>
    public static float FlipY(float y) => TargetHeight - y;

    /// <summary>Makes shapes sample the white block in the font's smallest atlas.</summary>
    public static void UseFontTexture(GlyphFont font)
    {
        var (texture, white) = font.ShapesTexture();
        Raylib.SetShapesTexture(texture, white);
        _shapesFont = font;
    }

    internal static void ForgetShapesTexture(GlyphFont font)
    {
        if (!ReferenceEquals(_shapesFont, font)) return;
        _shapesFont = null;
        if (!GpuResources.CanRelease()) return;
        var plain = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShapesTexture(plain, new Rectangle(0, 0, 1, 1));
    }

    public static void Rect(float x, float y, float w, float h, Color color)
    {
        Check();
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color.ToRaylib());
    }

    /// <summary>Rectangle with corners of the given radius in pixels (clamped to half the shorter side).</summary>
    public static void RoundedRect(float x, float y, float w, float h, float radius, Color color)
    {
        Check();
        float shorter = MathF.Min(w, h);
        if (radius <= 0 || shorter <= 0) { Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color.ToRaylib()); return; }
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), MathF.Min(1, 2 * radius / shorter), 0, color.ToRaylib());
    }

    /// <summary>Rectangle border drawn inside the rectangle.</summary>
    public static void Outline(float x, float y, float w, float h, float thickness, Color color)
    {
        Check();
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, w, h), thickness, color.ToRaylib());
    }

    public static void RoundedOutline(float x, float y, float w, float h, float radius, float thickness, Color color)
    {
        Check();
        float shorter = MathF.Min(w, h);
        float roundness = shorter <= 0 ? 0 : MathF.Min(1, 2 * radius / shorter);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x, y, w, h), roundness, 0, thickness, color.ToRaylib());
    }

    public static void Circle(float cx, float cy, float radius, Color color)
    {
        Check();
        Raylib.DrawCircleV(new Vector2(cx, cy), radius, color.ToRaylib());
    }

    public static void Line(float x1, float y1, float x2, float y2, float thickness, Color color)
    {
        Check();
        Raylib.DrawLineEx(new Vector2(x1, y1), new Vector2(x2, y2), thickness, color.ToRaylib());
    }

    /// <summary>
    /// Part of a texture into a destination rectangle, tinted. Rotation in degrees, clockwise on screen,
    /// about origin (pixels from the destination's top-left).
    /// </summary>
    public static void Texture(Texture2D texture, Rectangle source, Rectangle destination, Color tint, float rotation = 0, Vector2 origin = default)
    {
        Check();
        Raylib.DrawTexturePro(texture, source, destination, origin, rotation, tint.ToRaylib());
    }

    public static void Text(GlyphFont font, string text, float x, float y, float size, Color color, float spacing = 0,
        float lineSpacing = 1, float maxWidth = float.PositiveInfinity) =>
        font.Draw(text, x, y, size, color, spacing, lineSpacing, maxWidth);

    /// <summary>Clips later drawing to a rectangle, intersected with the clip already in force.</summary>
    public static void PushScissor(float x, float y, float w, float h)
    {
        Check();
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        int x1 = (int)MathF.Ceiling(x + w), y1 = (int)MathF.Ceiling(y + h);
        if (Scissors.TryPeek(out var top))
        {
            x0 = Math.Max(x0, top.x); y0 = Math.Max(y0, top.y);
            x1 = Math.Min(x1, top.x + top.w); y1 = Math.Min(y1, top.y + top.h);
        }
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        Scissors.Push(r);
        Raylib.BeginScissorMode(r.x0, r.y0, r.Item3, r.Item4);
    }

    public static void PopScissor()
    {
        Check();
        if (!Scissors.TryPop(out _)) throw new InvalidOperationException("PopScissor without PushScissor");
        if (Scissors.TryPeek(out var top)) Raylib.BeginScissorMode(top.x, top.y, top.w, top.h);
        else Raylib.EndScissorMode();
    }

    /// <summary>Number of clips pushed; a frame should end at zero.</summary>
    public static int ScissorDepth => Scissors.Count;

    static void Check() => GpuResources.EnsureRenderThread("2D drawing");

    internal static RColor ToRaylib(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
