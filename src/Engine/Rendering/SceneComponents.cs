using System.Numerics;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// A perspective camera. Screen points are pixels from the bottom-left corner with z the distance along
/// the camera's forward axis (negative behind the eye).
/// </summary>
public sealed class Camera : Component
{
    static readonly List<Camera> Live = new();

    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    /// <summary>Cameras draw in order of depth; the lowest clears the screen.</summary>
    public float Depth;
    public Color? ClearColor = new Color(0.53f, 0.76f, 0.92f);
    /// <summary>Layers this camera draws (bit mask).</summary>
    public int CullingMask = ~0;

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

    protected internal override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);
    protected internal override void OnDestroy() => Live.Remove(this);

    public float PixelWidth => Screen.Width;
    public float PixelHeight => Screen.Height;
    public float Aspect => PixelHeight <= 0 ? 1 : PixelWidth / PixelHeight;

    public CameraMath Math => new(Transform.Position, Transform.Rotation, FieldOfView, NearClip, FarClip, Math1(PixelWidth), Math1(PixelHeight));

    static float Math1(float v) => v < 1 ? 1 : v;

    public Vector3 WorldToScreenPoint(Vector3 world) => Math.WorldToScreen(world);
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Math.ScreenToWorld(screen);
    public WorldRay ScreenPointToRay(Vector2 screen) => Math.ScreenPointToRay(screen);
    public Vector3 WorldToViewportPoint(Vector3 world) => Math.WorldToViewport(world);
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Math.ViewportToWorld(viewport);
    public Vector3 ScreenToViewportPoint(Vector3 screen) => Math.ScreenToViewport(screen);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => Math.ViewportToScreen(viewport);

    internal RenderCamera ToRender(bool clears) =>
        new(Transform.Position, Transform.Rotation, FieldOfView, NearClip, FarClip, clears ? ClearColor : null);

    internal static void ResetAll() => Live.Clear();
}

/// <summary>Draws a procedural mesh (by cache name or by reference) at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    static readonly List<MeshRenderer> Live = new();

    public string? MeshKey;
    public MeshData? Mesh;
    public Color Tint = Color.White;

    internal static IReadOnlyList<MeshRenderer> All => Live;

    protected internal override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);
    protected internal override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}

/// <summary>The scene's directional light; the ambient colour lives in <see cref="RenderSettings"/>.</summary>
public sealed class Light : Component
{
    static readonly List<Light> Live = new();

    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 0.85f;

    public static Light? Sun => Live.FirstOrDefault(static l => l.IsActiveAndEnabled);

    protected internal override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);
    protected internal override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}

public static class RenderSettings
{
    public static Color Ambient { get; set; } = LightSetup.Default.Ambient;
}

/// <summary>Each windowed frame: every enabled camera in depth order draws the mesh renderers on its layers.</summary>
public static class SceneRenderer
{
    static Renderer3D? _renderer;
    static readonly List<DrawItem> Items = new();
    static readonly List<(int order, Action<Camera> draw)> Passes = new();
    static (int order, Action<Camera> draw)[] _passSnapshot = [];
    static readonly Action RunPassesOfCamera = RunPasses;
    static Camera? _passCamera;
    static readonly HashSet<Action<Camera>> FailedPasses = new();

    /// <summary>The renderer of the open window (made on first use, on the window's thread).</summary>
    public static Renderer3D Renderer => _renderer ??= new Renderer3D();

    internal static void Install(EngineRuntime runtime)
    {
        Camera.ResetAll();
        MeshRenderer.ResetAll();
        Light.ResetAll();
        RenderSettings.Ambient = LightSetup.Default.Ambient;
        if (runtime.Platform.IsHeadless) return;
        runtime.AddSystem(FramePhase.Render3D, DrawFrame);
    }

    /// <summary>
    /// Adds drawing that runs for every camera inside its 3D mode after its meshes (depth test on; the pass
    /// sets any other state it needs and restores it). Lower order runs first; adding a pass again moves it.
    /// Passes stay registered from one runtime to the next.
    /// </summary>
    public static void AddCameraPass(int order, Action<Camera> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        Passes.RemoveAll(p => p.draw == draw);
        Passes.Add((order, draw));
        // stable: passes of one order keep the order they were added in
        var sorted = Passes.OrderBy(static p => p.order).ToList();
        Passes.Clear();
        Passes.AddRange(sorted);
        _passSnapshot = Passes.ToArray();
    }

    public static void RemoveCameraPass(Action<Camera> draw)
    {
        if (Passes.RemoveAll(p => p.draw == draw) > 0) _passSnapshot = Passes.ToArray();
    }

    static void RunPasses()
    {
        var cam = _passCamera!;
        foreach (var (_, draw) in _passSnapshot)
        {
            try { draw(cam); }
            catch (Exception e)
            {
                // once per pass: a broken pass fails every frame for every camera
                if (FailedPasses.Add(draw)) Log.Exception(e, $"camera pass {draw.Method.Name}");
            }
        }
    }

    static void DrawFrame()
    {
        var light = LightSetup.Default;
        if (Light.Sun is { } sun)
            light = new LightSetup(sun.Transform.Forward, sun.Color, sun.Intensity, RenderSettings.Ambient);
        else
            light = light with { Ambient = RenderSettings.Ambient };
        var first = true;
        foreach (var cam in Camera.AllEnabled.ToArray())
        {
            Items.Clear();
            foreach (var r in MeshRenderer.All)
            {
                if (!r.IsActiveAndEnabled || (cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
                var world = r.Transform.LocalToWorldMatrix;
                if (r.Mesh is { } mesh) Items.Add(new DrawItem(mesh, world, r.Tint));
                else if (r.MeshKey is { } key) Items.Add(new DrawItem(key, world, r.Tint));
            }
            _passCamera = cam;
            Renderer.Draw(cam.ToRender(first), Items, light, _passSnapshot.Length > 0 ? RunPassesOfCamera : null);
            _passCamera = null;
            first = false;
        }
    }

    /// <summary>Frees the GPU side before the window closes.</summary>
    internal static void Shutdown()
    {
        _renderer?.Dispose();
        _renderer = null;
    }
}
