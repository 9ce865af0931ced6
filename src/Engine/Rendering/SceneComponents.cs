using System.Numerics;
using AnimalPark.Engine.UI;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// A perspective or orthographic camera. Screen points are pixels from the bottom-left corner of the
/// screen (or of its target texture) with z the distance along the camera's forward axis (negative behind
/// the eye). The view follows the size of what it draws into every frame, so resizing never stretches it.
/// </summary>
public sealed class Camera : Component
{
    static readonly List<Camera> Live = new();
    float[] _layerCullDistances = new float[32];

    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public bool Orthographic;
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize = 5f;
    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    public float Depth;
    /// <summary>The background colour (solid-colour clears, and the sky's stand-in when there is no sky material).</summary>
    public Color? ClearColor = new Color(0.53f, 0.76f, 0.92f);
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    /// <summary>Layers this camera draws (bit mask).</summary>
    public int CullingMask = ~0;
    /// <summary>The part of the screen or target drawn into, as fractions from the bottom-left.</summary>
    public Rect ViewportRect = new(0, 0, 1, 1);
    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTarget? TargetTexture;

    /// <summary>Beyond these distances (along the view axis) items of a layer are not drawn; 0 is the far clip.</summary>
    public float[] LayerCullDistances
    {
        get => _layerCullDistances;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 32) throw new ArgumentException("one cull distance per layer: 32 values", nameof(value));
            foreach (var d in value)
                if (d < 0 || float.IsNaN(d)) throw new ArgumentException("cull distances must be 0 or more", nameof(value));
            _layerCullDistances = (float[])value.Clone();
        }
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Live)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IEnumerable<Camera> AllEnabled => Live.Where(static c => c.IsActiveAndEnabled).OrderBy(static c => c.Depth);

    /// <summary>Enabled cameras in depth order into a list the caller keeps (no allocation).</summary>
    internal static void CollectEnabled(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Live)
        {
            if (!c.IsActiveAndEnabled) continue;
            int i = into.Count;
            while (i > 0 && into[i - 1].Depth > c.Depth) i--;
            into.Insert(i, c);
        }
    }

    protected internal override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);
    protected internal override void OnDestroy() => Live.Remove(this);

    int TargetWidth => TargetTexture?.Width ?? Screen.Width;
    int TargetHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>The view's rectangle in pixels of its target, clamped to the target.</summary>
    public PixelRect PixelRect => PixelRectIn(TargetWidth, TargetHeight);

    internal PixelRect PixelRectIn(int width, int height)
    {
        var r = ViewportRect;
        float x0 = System.Math.Clamp(r.X, 0, 1), y0 = System.Math.Clamp(r.Y, 0, 1);
        float x1 = System.Math.Clamp(r.X + r.Width, 0, 1), y1 = System.Math.Clamp(r.Y + r.Height, 0, 1);
        int px = (int)MathF.Round(x0 * width), py = (int)MathF.Round(y0 * height);
        return new PixelRect(px, py, System.Math.Max(0, (int)MathF.Round(x1 * width) - px), System.Math.Max(0, (int)MathF.Round(y1 * height) - py));
    }

    public float PixelWidth => PixelRect.Width;
    public float PixelHeight => PixelRect.Height;
    public float Aspect => PixelHeight <= 0 ? 1 : PixelWidth / PixelHeight;

    /// <summary>The camera's maths for its view's current size.</summary>
    public CameraMath Math => MathFor(PixelWidth, PixelHeight);

    /// <summary>The camera's maths for a view of this size (the renderer passes what it really draws into).</summary>
    public CameraMath MathFor(float width, float height)
    {
        float near = NearClip > 0 ? NearClip : 0.01f;
        float far = FarClip > near ? FarClip : near + 1;
        float fov = FieldOfView is > 0 and < 180 ? FieldOfView : 60;
        return new CameraMath(Transform.Position, Transform.Rotation, fov, near, far, Math1(width), Math1(height),
            Orthographic ? MathF.Max(OrthographicSize, 1e-4f) : 0);
    }

    static float Math1(float v) => v < 1 ? 1 : v;

    Vector3 Offset => new(PixelRect.X, PixelRect.Y, 0);

    public Vector3 WorldToScreenPoint(Vector3 world) => Math.WorldToScreen(world) + Offset;
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Math.ScreenToWorld(screen - Offset);
    public WorldRay ScreenPointToRay(Vector2 screen) => Math.ScreenPointToRay(screen - new Vector2(PixelRect.X, PixelRect.Y));
    public Vector3 WorldToViewportPoint(Vector3 world) => Math.WorldToViewport(world);
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Math.ViewportToWorld(viewport);
    public Vector3 ScreenToViewportPoint(Vector3 screen) => Math.ScreenToViewport(screen - Offset);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => Math.ViewportToScreen(viewport) + Offset;

    internal static void ResetAll() => Live.Clear();
}

/// <summary>Draws a procedural mesh (by cache name or by reference) at its object's placement with a material.</summary>
public sealed class MeshRenderer : Component, ISortedRenderer
{
    static readonly List<MeshRenderer> Live = new();

    public string? MeshKey;
    public MeshData? Mesh;
    /// <summary>Null: the shared lit material.</summary>
    public Material? Material;
    public Color Tint = Color.White;
    /// <summary>Added to the material's order among translucent items.</summary>
    public int SortingOrder;
    public string SortingLayerName = "Default";

    /// <summary>The level-of-detail group this renderer is a level of (copied objects point at the copied group), and its levels as bits.</summary>
    internal LODGroup? LodGroup;
    internal int LodLevels;

    int ISortedRenderer.SortingOrder { get => SortingOrder; set => SortingOrder = value; }
    string ISortedRenderer.SortingLayerName { get => SortingLayerName; set => SortingLayerName = value; }

    /// <summary>The static batch watching this renderer, and whether its merged mesh holds this one's.</summary>
    internal StaticBatch? Batch;
    internal bool InBatch;

    internal static IReadOnlyList<MeshRenderer> All => Live;

    protected internal override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);
    protected internal override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}

/// <summary>
/// A billboard: a textured or plain-coloured rectangle at its object's position that always faces the
/// camera, drawn among the translucent items by its sorting order.
/// </summary>
public sealed class SpriteRenderer : Component, ISortedRenderer
{
    static readonly List<SpriteRenderer> Live = new();
    static readonly Dictionary<PixelTexture, Material> ByTexture = new(ReferenceEqualityComparer.Instance);
    static readonly Material Plain = new(RenderShader.UnlitTransparent) { Name = "Sprite-Plain" };
    internal static readonly MeshData QuadMesh = MeshData.Quad(1, 1, Color.White);

    public PixelTexture? Sprite;
    public Color Color = Color.White;
    /// <summary>Width and height in world units (times the object's scale).</summary>
    public Vector2 Size = Vector2.One;
    public int SortingOrder;
    public string SortingLayerName = "Default";
    /// <summary>Null: an unlit translucent material for the sprite's texture.</summary>
    public Material? Material;

    int ISortedRenderer.SortingOrder { get => SortingOrder; set => SortingOrder = value; }
    string ISortedRenderer.SortingLayerName { get => SortingLayerName; set => SortingLayerName = value; }

    internal static IReadOnlyList<SpriteRenderer> All => Live;

    internal Material DrawMaterial => Material ?? (Sprite == null ? Plain : SharedMaterial(Sprite));

    /// <summary>
    /// The material every renderer without one of its own draws this texture with. Giving it a sorting order of
    /// its own keeps all sprites of the texture together among the translucent items, so they draw in one call.
    /// </summary>
    public static Material SharedMaterial(PixelTexture sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!ByTexture.TryGetValue(sprite, out var m))
            ByTexture[sprite] = m = new Material(RenderShader.UnlitTransparent) { Name = "Sprite-" + sprite.Name, MainTexture = sprite };
        return m;
    }

    /// <summary>Faces the camera: the quad turns with the camera, so it stays parallel to the view.</summary>
    internal Matrix4x4 BillboardMatrix(Quaternion cameraRotation)
    {
        var w = Transform.LocalToWorldMatrix;
        float sx = new Vector3(w.M11, w.M12, w.M13).Length(), sy = new Vector3(w.M21, w.M22, w.M23).Length();
        return Matrix4x4.CreateScale(Size.X * sx, Size.Y * sy, 1) * Matrix4x4.CreateFromQuaternion(cameraRotation)
            * Matrix4x4.CreateTranslation(w.Translation);
    }

    protected internal override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);
    protected internal override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll()
    {
        Live.Clear();
        ByTexture.Clear();
    }
}

/// <summary>
/// Post-processing of the picture of the camera on the same object. Enabled effects run in the order they
/// were added; the camera then renders into a texture first and the effect copies it through its material.
/// </summary>
public abstract class ImageEffect : Component
{
    static readonly List<ImageEffect> Live = new();

    internal static IReadOnlyList<ImageEffect> All => Live;

    /// <summary>The material the image is copied through; null copies it unchanged.</summary>
    public abstract Material? PrepareMaterial();

    /// <summary>
    /// The effect as one change of each pixel's colour, when it is one (copied through unchanged: the identity);
    /// false when it needs the picture, as a blur does. Asked each frame, after nothing else of it.
    /// </summary>
    public virtual bool TryColourMap(out ColourMap map) => Found(null, out map);

    /// <summary>A map found or not, as <see cref="TryColourMap"/> answers.</summary>
    protected static bool Found(ColourMap? found, out ColourMap map)
    {
        map = found ?? default;
        return found.HasValue;
    }

    protected internal override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);
    protected internal override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}

/// <summary>The night look: the picture's colours pressed into "_colRange" (1 leaves it unchanged) with a cool tint.</summary>
public sealed class ColorRangeEffect : ImageEffect
{
    public float ColRange = 0.75f;
    public Material EffectMaterial { get; set; } = new(RenderShader.ColorRange) { Name = "ColorRange" };

    public override Material PrepareMaterial()
    {
        EffectMaterial.SetFloat("_colRange", ColRange);
        return EffectMaterial;
    }

    // the look's shader sums, so the camera's shaders can apply them as they draw
    public override bool TryColourMap(out ColourMap map) => Found(ColourMap.ForLook(EffectMaterial.Shader, ColRange), out map);
}

/// <summary>Bright parts of the picture glow (sunny weather).</summary>
public sealed class BloomEffect : ImageEffect
{
    /// <summary>Brightness (0..1, the luminance) above which a pixel glows.</summary>
    public float Threshold = 0.7f;
    public float Intensity = 1.2f;
    /// <summary>Reach of the glow in pixels of the camera's image.</summary>
    public float Radius = 8f;
    readonly Material _material = new(RenderShader.Bloom) { Name = "Bloom" };
    readonly Material _bright = new(RenderShader.BloomBright) { Name = "BloomBright" };
    readonly Material _blurX = new(RenderShader.BloomBlur) { Name = "BloomBlurX" };
    readonly Material _blurY = new(RenderShader.BloomBlur) { Name = "BloomBlurY" };
    readonly Material _add = new(RenderShader.BloomAdd) { Name = "BloomAdd" };
    readonly Material _glow = new(RenderShader.BloomGlow) { Name = "BloomGlow" };

    /// <summary>Off (the low quality grade): no camera draws its bloom.</summary>
    public static bool Allowed { get; set; } = true;

    /// <summary>
    /// The glow is found at this fraction of the picture's size (4: a quarter each way) and added at full
    /// size; 1 works it out in one full-size pass of many taps, which costs several times more.
    /// </summary>
    public static int Downscale
    {
        get => _downscale;
        set => _downscale = value is >= 1 and <= 8 ? value : throw new ArgumentOutOfRangeException(nameof(value), "1 to 8");
    }

    static int _downscale = DefaultDownscale;
    public const int DefaultDownscale = 4;

    /// <summary>
    /// The small glow in one pass (bright parts and blur together); off, in three (bright parts, blur across, blur
    /// down). On software GL each pass waits for the one before it, so one pass is the cheaper.
    /// </summary>
    public static bool OnePass { get; set; } = true;

    public override Material PrepareMaterial()
    {
        _material.SetFloat("_Threshold", Threshold);
        _material.SetFloat("_Intensity", Intensity);
        _material.SetFloat("_Radius", Radius);
        return _material;
    }

    /// <summary>The passes at a fraction of the size: bright parts, blur across, blur down, then the sum at full size.</summary>
    internal (Material bright, Material blurX, Material blurY, Material add) PrepareSmall(int downscale)
    {
        _bright.SetFloat("_Threshold", Threshold);
        _bright.SetFloat("_Step", downscale / 4f);
        // the one-pass bloom's two rings of taps spread about half its radius either way
        var sigma = MathF.Max(0.52f * Radius / downscale, 0.5f);
        _blurX.SetVector("_Direction", new System.Numerics.Vector4(1, 0, 0, 0));
        _blurX.SetFloat("_Sigma", sigma);
        _blurY.SetVector("_Direction", new System.Numerics.Vector4(0, 1, 0, 0));
        _blurY.SetFloat("_Sigma", sigma);
        _add.SetFloat("_Intensity", Intensity);
        return (_bright, _blurX, _blurY, _add);
    }

    /// <summary>The one small pass of bright parts and blur, and the sum at full size.</summary>
    internal (Material glow, Material add) PrepareOnePass(int downscale)
    {
        // the three passes' spread: their blur and the block each small pixel averaged, in source pixels
        var sigma = MathF.Max(MathF.Sqrt(MathF.Pow(0.52f * Radius, 2) + downscale * downscale / 12f), 0.5f * downscale);
        // five taps an axis reach two steps out; 0.85 sigmas a step spreads the five about as wide as the three passes
        // spread (the gaussian cut off there is narrower than its sigma)
        var step = MathF.Max(0.75f * downscale, 0.85f * sigma);
        Span<float> g = stackalloc float[3];
        float total = 0;
        for (int i = 0; i < 3; i++)
        {
            float x = i * step;
            g[i] = MathF.Exp(-0.5f * x * x / (sigma * sigma));
            total += i == 0 ? g[i] : 2 * g[i];
        }
        _glow.SetFloat("_Threshold", Threshold);
        _glow.SetFloat("_Step", step);
        _glow.SetVector("_Weights", new System.Numerics.Vector4(g[0] / total, g[1] / total, g[2] / total, 0));
        _add.SetFloat("_Intensity", Intensity);
        return (_glow, _add);
    }
}

/// <summary>The scene's directional light; the ambient colour lives in <see cref="RenderSettings"/>.</summary>
public sealed class Light : Component
{
    static readonly List<Light> Live = new();

    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 0.85f;

    public static Light? Sun => FirstEnabled();

    internal static Light? FirstEnabled()
    {
        foreach (var l in Live)
            if (l.IsActiveAndEnabled) return l;
        return null;
    }

    protected internal override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);
    protected internal override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}

public static class RenderSettings
{
    public static Color Ambient { get; set; } = LightSetup.Default.Ambient;

    /// <summary>Drawn behind everything by cameras that clear to the sky; swap it for day and night.</summary>
    public static Material? Skybox { get; set; }

    /// <summary>A gradient sky material: top, horizon and bottom colours.</summary>
    public static Material GradientSky(Color top, Color horizon, Color bottom, string name = "Sky")
    {
        var m = new Material(RenderShader.SkyGradient) { Name = name };
        m.SetColor("_TopColor", top);
        m.SetColor("_HorizonColor", horizon);
        m.SetColor("_BottomColor", bottom);
        m.SetFloat("_Exponent", 0.6f);
        return m;
    }
}
