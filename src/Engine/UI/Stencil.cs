using System.Runtime.CompilerServices;

namespace AnimalPark.Engine.UI;

/// <summary>Stencil compare functions (the values materials store them as).</summary>
public enum UIStencilCompare { Disabled, Never, Less, Equal, LessEqual, Greater, NotEqual, GreaterEqual, Always }

/// <summary>Stencil operations on a passing pixel (the values materials store them as).</summary>
public enum UIStencilOp { Keep, Zero, Replace, IncrementSaturate, DecrementSaturate, Invert, IncrementWrap, DecrementWrap }

/// <summary>The stencil settings a UI material draws with.</summary>
public readonly record struct UIStencil(int Ref, UIStencilCompare Compare, UIStencilOp Pass, int ReadMask, int WriteMask)
{
    /// <summary>What a graphic outside every shaped mask draws with: the test always passes, nothing is written.</summary>
    public static UIStencil Off { get; } = new(0, UIStencilCompare.Always, UIStencilOp.Keep, 255, 255);

    /// <summary>False when the stencil test can be left off for it.</summary>
    public bool Active => Compare is not (UIStencilCompare.Disabled or UIStencilCompare.Always) || Pass != UIStencilOp.Keep;

    /// <summary>A graphic inside <paramref name="depth"/> shaped masks: drawn only where all of them wrote.</summary>
    public static UIStencil Test(int depth) => new(depth, UIStencilCompare.Equal, UIStencilOp.Keep, 255, 0);

    /// <summary>A shaped mask's own graphic at its depth: where the masks around it passed, it raises the value by one.</summary>
    public static UIStencil Write(int depth) => new(depth, UIStencilCompare.Equal, UIStencilOp.IncrementSaturate, 255, 255);

    /// <summary>After a mask's children: its area goes back to its depth, so what follows it is not clipped by it.</summary>
    public static UIStencil Erase(int depth) => new(depth + 1, UIStencilCompare.Equal, UIStencilOp.DecrementSaturate, 255, 255);
}

/// <summary>
/// The stencil side of UI masking. A <see cref="Mask"/> whose graphic is a plain upright rectangle only clips with
/// its rectangle; a shaped one (a picture with transparent parts, a rotated or non-image graphic) also writes
/// its shape into the stencil, and everything under it tests that. Computed from the scene alone, so headless
/// runs report the same values a window draws with.
/// </summary>
public static class StencilMasking
{
    /// <summary>Texels at or under this alpha are not part of a mask's shape.</summary>
    public const float AlphaCutoff = 0.5f;

    /// <summary>
    /// Shaped masks on the ancestors of <paramref name="transform"/> (not on itself), up to the canvas that sorts
    /// it: the nearest one overriding its sort order, else the outermost.
    /// </summary>
    public static int DepthOf(Transform transform)
    {
        if (!Mask.AnyEnabled) return 0;
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Mask>() is { } m && m.UsesStencil) depth++;
            if (t.SceneObject.GetComponent<Canvas>() is { OverrideSorting: true }) break;
        }
        return depth;
    }

    /// <summary>The stencil settings <paramref name="graphic"/> draws with now.</summary>
    public static UIStencil StateOf(Graphic graphic)
    {
        if (!Mask.AnyEnabled) return UIStencil.Off;
        var depth = DepthOf(graphic.Transform);
        if (graphic.SceneObject.GetComponent<Mask>() is { } own && own.UsesStencil && ReferenceEquals(own.Graphic, graphic))
            return UIStencil.Write(depth);
        return depth > 0 ? UIStencil.Test(depth) : UIStencil.Off;
    }

    /// <summary>True when the graphic covers its whole rectangle and stands upright, so a scissor rectangle clips the same.</summary>
    internal static bool IsPlainRectangle(Graphic graphic)
    {
        var m = graphic.Transform.LocalToWorldMatrix;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || m.M11 <= 0 || m.M22 <= 0) return false;
        switch (graphic)
        {
            case Image image:
                return image.Sprite is not { } sprite || Opaque(sprite.Texture, sprite.Rect);
            case RawImage raw:
                return raw.Texture is not { } texture || Opaque(texture, null);
            default:
                return false;
        }
    }

    static readonly ConditionalWeakTable<IUITexture, Dictionary<Rect, (int version, bool opaque)>> OpaqueCache = new();

    static bool Opaque(IUITexture texture, Rect? area)
    {
        if (texture is not PixelTexture pixels) return false;
        var r = area ?? new Rect(0, 0, pixels.Width, pixels.Height);
        var known = OpaqueCache.GetOrCreateValue(texture);
        lock (known)
        {
            if (known.TryGetValue(r, out var k) && k.version == pixels.Version) return k.opaque;
            var opaque = true;
            int x0 = Math.Max(0, (int)r.X), y0 = Math.Max(0, (int)r.Y);
            int x1 = Math.Min(pixels.Width, (int)MathF.Ceiling(r.XMax)), y1 = Math.Min(pixels.Height, (int)MathF.Ceiling(r.YMax));
            for (var y = y0; y < y1 && opaque; y++)
                for (var x = x0; x < x1; x++)
                    if (pixels.Pixels[(y * pixels.Width + x) * 4 + 3] < 250) { opaque = false; break; }
            known[r] = (pixels.Version, opaque);
            return opaque;
        }
    }
}
