namespace AnimalPark.Engine;

/// <summary>Size of the drawing surface in pixels.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 540;
    public static int Height { get; internal set; } = 960;

    static (float x, float y, float width, float height)? _safeArea;

    /// <summary>
    /// The part of the surface clear of notches and rounded corners, in pixels from the bottom left. The whole
    /// surface unless one is set (the desktop has no notch; tests stand in for a phone's).
    /// </summary>
    public static (float x, float y, float width, float height) SafeArea
    {
        get => _safeArea ?? (0, 0, Width, Height);
        set => _safeArea = value;
    }

    /// <summary>Back to the whole surface.</summary>
    public static void ResetSafeArea() => _safeArea = null;

    /// <summary>Fraction of the first window size the 3D scene renders at (1 = full).</summary>
    public static float RenderScale { get; set; } = 1f;
}

/// <summary>Layers 0..31 with names; masks are bit sets of layers.</summary>
public static class Layers
{
    static readonly string[] Names = new string[32];

    static Layers() => ResetNames();

    internal static void ResetNames()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    public static string LayerToName(int layer) => layer is >= 0 and <= 31 ? Names[layer] : "";

    /// <summary>The layer's number, or -1 when no layer has the name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
