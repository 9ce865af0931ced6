namespace AnimalPark.Engine.UI;

/// <summary>
/// A texture the UI can draw. The renderer owns the GPU side: it knows its own texture types and uploads
/// <see cref="PixelTexture"/>s on first use, so headless runs never touch a GPU.
/// </summary>
public interface IUITexture
{
    int Width { get; }
    int Height { get; }
}

/// <summary>
/// Pixels in memory (RGBA, 8 bits a channel, straight alpha, top row first). The renderer uploads them once
/// and again whenever <see cref="Version"/> changes, keeping its handle in <see cref="RendererHandle"/>.
/// </summary>
public sealed class PixelTexture : IUITexture
{
    public PixelTexture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }

    public string Name { get; init; } = "";
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Bumped when the pixels change after the first upload.</summary>
    public int Version { get; private set; }

    /// <summary>Whatever the renderer keeps for this texture (a GPU texture and the version it holds).</summary>
    public object? RendererHandle { get; set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public override string ToString() => $"PixelTexture({Name} {Width}x{Height})";
}

/// <summary>How the renderer shades a graphic.</summary>
public enum UIShading
{
    Normal,
    /// <summary>Desaturated: the disabled look of buttons and icons.</summary>
    Grey,
}

/// <summary>
/// A UI material: a named shading the renderer honours. Graphics compare materials by identity,
/// so one shared grey material serves every greyed graphic.
/// </summary>
public sealed class UIMaterial
{
    public UIMaterial(string name, UIShading shading = UIShading.Normal)
    {
        Name = name;
        Shading = shading;
    }

    public string Name { get; }
    public UIShading Shading { get; }

    /// <summary>What a graphic without a material of its own uses.</summary>
    public static UIMaterial Default { get; } = new("UI/Default");

    /// <summary>The stencil settings it draws with (<see cref="UIStencil.Off"/> for every material a graphic is given).</summary>
    public UIStencil Stencil { get; private init; } = UIStencil.Off;

    /// <summary>False for a mask drawn only into the stencil.</summary>
    public bool ColorWrite { get; private init; } = true;

    /// <summary>The material this one was made from for masking (itself when it is not such a copy).</summary>
    public UIMaterial Base => _base ?? this;

    UIMaterial? _base;

    readonly Dictionary<(UIStencil, bool), UIMaterial> _variants = new();

    /// <summary>
    /// This material with other stencil settings: one shared instance per setting, so graphics at the same mask
    /// depth still share a material and batch together.
    /// </summary>
    public UIMaterial WithStencil(UIStencil stencil, bool colorWrite = true)
    {
        var root = Base;
        if (stencil == UIStencil.Off && colorWrite) return root;
        lock (root._variants)
        {
            if (!root._variants.TryGetValue((stencil, colorWrite), out var m))
                root._variants[(stencil, colorWrite)] = m = new UIMaterial(root.Name, root.Shading) { Stencil = stencil, ColorWrite = colorWrite, _base = root };
            return m;
        }
    }

    public override string ToString() => Stencil == UIStencil.Off ? $"UIMaterial({Name}, {Shading})" : $"UIMaterial({Name}, {Shading}, {Stencil})";
}
