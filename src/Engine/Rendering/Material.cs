using System.Numerics;
using AnimalPark.Engine.UI;

namespace AnimalPark.Engine.Rendering;

/// <summary>How a translucent item mixes with what is behind it.</summary>
public enum BlendState
{
    /// <summary>Source over destination by the source's alpha.</summary>
    Alpha,
    /// <summary>Adds the source (times its alpha): glows, fire, bloom.</summary>
    Additive,
    /// <summary>Writes the source as it is.</summary>
    Opaque,
}

/// <summary>
/// A shader known by name. The renderer holds the GPU programs; this is what the CPU side needs: whether
/// materials made from it are translucent and how they blend. Look-ups ignore letter case.
/// </summary>
public sealed class RenderShader
{
    static readonly Dictionary<string, RenderShader> ByName = new(StringComparer.OrdinalIgnoreCase);
    static int _nextId;

    public string Name { get; }
    /// <summary>Which built-in program draws it.</summary>
    internal ShaderProgramKind Kind { get; }
    public bool Translucent { get; }
    public BlendState Blend { get; }
    internal int Id { get; }

    RenderShader(string name, ShaderProgramKind kind, bool translucent, BlendState blend)
    {
        Name = name;
        Kind = kind;
        Translucent = translucent;
        Blend = blend;
        Id = ++_nextId;
    }

    public static readonly RenderShader Lit = Add("Lit", ShaderProgramKind.Lit, false, BlendState.Opaque, "Standard", "Legacy Shaders/Diffuse");
    public static readonly RenderShader Unlit = Add("Unlit", ShaderProgramKind.Unlit, false, BlendState.Opaque, "Unlit/Texture", "Unlit/Color", "Unlit/Sprite/Opaque");
    public static readonly RenderShader UnlitTransparent = Add("Unlit/Transparent", ShaderProgramKind.Unlit, true, BlendState.Alpha, "Sprites/Default", "Unlit/Sprite/Transparent");
    public static readonly RenderShader UnlitAdditive = Add("Unlit/Additive", ShaderProgramKind.Unlit, true, BlendState.Additive, "Particles/Additive");
    /// <summary>The texture's alpha masks the material colour: overlays, soft shapes.</summary>
    public static readonly RenderShader TranslucentMask = Add("Translucent/Mask", ShaderProgramKind.Mask, true, BlendState.Alpha);
    /// <summary>Vertical gradient of "_TopColor", "_HorizonColor" and "_BottomColor" around the camera.</summary>
    public static readonly RenderShader SkyGradient = Add("Skybox/Gradient", ShaderProgramKind.Sky, false, BlendState.Opaque);
    /// <summary>Night look: colours pressed into "_colRange" with a cool tint.</summary>
    public static readonly RenderShader ColorRange = Add("Hidden/ColorRange", ShaderProgramKind.ColorRange, false, BlendState.Opaque, "DayNight");
    /// <summary>Bright parts glow: "_Threshold", "_Intensity", "_Radius" (pixels).</summary>
    public static readonly RenderShader Bloom = Add("Hidden/Bloom", ShaderProgramKind.Bloom, false, BlendState.Opaque);
    // the bloom's passes at a fraction of the picture's size: bright parts, a blur along one axis, the glow added
    internal static readonly RenderShader BloomBright = Add("Hidden/BloomBright", ShaderProgramKind.BloomBright, false, BlendState.Opaque);
    internal static readonly RenderShader BloomBlur = Add("Hidden/BloomBlur", ShaderProgramKind.BloomBlur, false, BlendState.Opaque);
    internal static readonly RenderShader BloomGlow = Add("Hidden/BloomGlow", ShaderProgramKind.BloomGlow, false, BlendState.Opaque);
    internal static readonly RenderShader BloomAdd = Add("Hidden/BloomAdd", ShaderProgramKind.BloomAdd, false, BlendState.Opaque);

    /// <summary>Drawn weather over the view: "_Kind" 0 fog, 1 snow, 2 rain; "_Multiplier" (density), "_Size", "_Speed".</summary>
    public static readonly RenderShader WeatherOverlay = Add("Weather/Overlay", ShaderProgramKind.Weather, true, BlendState.Alpha);
    /// <summary>The park's night: "_colRange" 1 leaves the picture as it is, 0.75 and below is a dark blue night.</summary>
    public static readonly RenderShader NightLook = Add("Hidden/NightLook", ShaderProgramKind.Night, false, BlendState.Opaque);
    /// <summary>
    /// Lit, and bent by the wind: "_Wind" (trees) or "_GrassWind" (grass), chosen and sized by "_WindBend"
    /// (see <see cref="Material.SetWindBend"/>).
    /// </summary>
    public static readonly RenderShader Vegetation = Add("Nature/Vegetation", ShaderProgramKind.Vegetation, false, BlendState.Opaque, "Nature/Tree", "Nature/Grass");

    static RenderShader Add(string name, ShaderProgramKind kind, bool translucent, BlendState blend, params string[] aliases)
    {
        var s = new RenderShader(name, kind, translucent, blend);
        ByName[name] = s;
        foreach (var a in aliases) ByName[a] = s;
        return s;
    }

    /// <summary>The shader of that name; null (and a logged warning once) when there is none.</summary>
    public static RenderShader? Find(string name)
    {
        if (ByName.TryGetValue(name, out var s)) return s;
        lock (Missing)
            if (Missing.Add(name)) Log.Warning($"no shader named '{name}'");
        return null;
    }

    static readonly HashSet<string> Missing = new(StringComparer.OrdinalIgnoreCase);

    public static IEnumerable<string> Names => ByName.Keys;

    public override string ToString() => $"RenderShader({Name})";
}

internal enum ShaderProgramKind { Lit, Unlit, Mask, Sky, ColorRange, Bloom, Weather, Night, Vegetation, BloomBright, BloomBlur, BloomAdd, BloomGlow }

/// <summary>
/// Colour, main texture with offset and scale, and named parameters for a shader. A parameter the material
/// does not set falls back to the global value of that name (<see cref="SetGlobalFloat"/> and friends),
/// so wind and the like are set once for every material.
/// </summary>
public sealed class Material
{
    static int _nextId;
    static readonly Dictionary<string, Vector4> Globals = new(StringComparer.Ordinal);
    static int _globalsVersion;

    readonly Dictionary<string, Vector4> _values = new(StringComparer.Ordinal);
    RenderShader _shader;

    public Material(RenderShader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Blend = shader.Blend;
        Translucent = shader.Translucent;
    }

    /// <summary>A material for the shader of that name, or for the lit shader (with a warning) when there is none.</summary>
    public Material(string shaderName) : this(RenderShader.Find(shaderName) ?? RenderShader.Lit) { }

    /// <summary>Copies the other material's settings and parameters.</summary>
    public Material(Material other) : this(other._shader)
    {
        Name = other.Name;
        Color = other.Color;
        MainTexture = other.MainTexture;
        TextureOffset = other.TextureOffset;
        TextureScale = other.TextureScale;
        Blend = other.Blend;
        Translucent = other.Translucent;
        SortingOrder = other.SortingOrder;
        OpaqueOrder = other.OpaqueOrder;
        foreach (var (k, v) in other._values) _values[k] = v;
    }

    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    public string Name { get; set; } = "";

    /// <summary>Changing the shader takes its translucency and blend state as well.</summary>
    public RenderShader Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            Blend = value.Blend;
            Translucent = value.Translucent;
            Version++;
        }
    }

    public Color Color { get; set; } = Color.White;
    public PixelTexture? MainTexture { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Drawn after the opaque items, back to front, without writing depth.</summary>
    public bool Translucent { get; set; }
    public BlendState Blend { get; set; }
    /// <summary>Translucent items of a lower order draw first; renderers add their own order to it.</summary>
    public int SortingOrder { get; set; }
    /// <summary>
    /// Opaque items of a higher order draw after the other opaque ones: a large backdrop most of which the rest
    /// covers (the sea) then shades only the pixels left uncovered, the depth test turning away the others.
    /// </summary>
    public int OpaqueOrder { get; set; }

    /// <summary>Bumped by every parameter change, so the renderer uploads only what changed.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) => Set(name, new Vector4(value, 0, 0, 0));
    public void SetColor(string name, Color value) => Set(name, new Vector4(value.R, value.G, value.B, value.A));
    public void SetVector(string name, Vector4 value) => Set(name, value);

    /// <summary>How a vegetation material bends: offset per squared unit of height, grass wind or tree wind, the height that bends no further (0: none).</summary>
    public void SetWindBend(float perSquaredHeight, bool grass, float capHeight = 0) =>
        Set(WindBendName, new Vector4(perSquaredHeight, grass ? 1 : 0, capHeight, 0));

    public const string WindBendName = "_WindBend";

    public bool HasProperty(string name) => _values.ContainsKey(name) || name is "_Color" or "_MainTex";

    /// <summary>The material's own value, else the global one, else 0.</summary>
    public float GetFloat(string name) => Resolve(name).X;
    public Color GetColor(string name)
    {
        if (name == "_Color") return Color;
        var v = Resolve(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }
    public Vector4 GetVector(string name) => Resolve(name);

    Vector4 Resolve(string name) =>
        _values.TryGetValue(name, out var v) ? v : Globals.TryGetValue(name, out var g) ? g : Vector4.Zero;

    void Set(string name, Vector4 value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name == "_Color") { Color = new Color(value.X, value.Y, value.Z, value.W); return; }
        _values[name] = value;
        Version++;
    }

    /// <summary>The parameters this material sets itself (the renderer uploads these).</summary>
    internal Dictionary<string, Vector4> Values => _values;

    // ---- global values: one setting for every material ----

    public static void SetGlobalFloat(string name, float value) => SetGlobal(name, new Vector4(value, 0, 0, 0));
    public static void SetGlobalColor(string name, Color value) => SetGlobal(name, new Vector4(value.R, value.G, value.B, value.A));
    public static void SetGlobalVector(string name, Vector4 value) => SetGlobal(name, value);
    public static float GetGlobalFloat(string name) => Globals.TryGetValue(name, out var v) ? v.X : 0;
    public static Vector4 GetGlobalVector(string name) => Globals.TryGetValue(name, out var v) ? v : Vector4.Zero;

    static void SetGlobal(string name, Vector4 value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Globals[name] = value;
        _globalsVersion++;
    }

    internal static Dictionary<string, Vector4> GlobalValues => Globals;
    internal static int GlobalsVersion => _globalsVersion;

    internal static void ResetGlobals()
    {
        Globals.Clear();
        _globalsVersion++;
    }

    /// <summary>What a mesh renderer without a material of its own uses.</summary>
    public static Material DefaultLit { get; } = new(RenderShader.Lit) { Name = "Default-Lit" };

    public override string ToString() => $"Material({Name}, {_shader.Name})";
}
