using System.Numerics;
using Raylib_cs;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// Each windowed frame, every enabled camera in depth order: its render list (culled, sorted, batched),
/// sky, opaque and translucent items, the registered camera passes, then its image effects. A camera with
/// effects renders into a texture first. At a render scale other than 1 every camera that draws to the screen
/// draws into one texture of the scaled size instead, stretched over the window once at the end of the frame.
/// </summary>
public static class SceneRenderer
{
    static Renderer3D? _renderer;
    static readonly RenderList List = new();
    static readonly List<Camera> Cameras = new();
    static readonly List<(int order, Action<Camera> draw, Func<Camera, bool>? drawsFor)> Passes = new();
    static Action<Camera>[] _passSnapshot = [];
    static Func<Camera, bool>?[] _passDrawsFor = [];
    static readonly List<ImageEffect> Effects = new();
    static readonly HashSet<string> UnknownKeys = new(StringComparer.OrdinalIgnoreCase);
    static RenderTarget? _scene, _ping, _pong, _glowA, _glowB, _screen;

    /// <summary>The renderer of the open window (made on first use, on the window's thread).</summary>
    public static Renderer3D Renderer => _renderer ??= new Renderer3D();

    /// <summary>Draw calls and triangles of the last frame, all cameras together.</summary>
    public static int LastDrawCalls { get; private set; }
    public static int LastTriangles { get; private set; }
    /// <summary>Items culled by the frustum in the last frame (all cameras).</summary>
    public static int LastCulled { get; private set; }

    /// <summary>Milliseconds the last frame spent building render lists (world matrices, culling, sorting), all cameras.</summary>
    public static double LastListMs { get; private set; }

    /// <summary>Items drawn with a coarser mesh in the last frame (all cameras).</summary>
    public static int LastLowDetail { get; private set; }

    /// <summary>Below this bounding radius in pixels a mesh draws its coarser copy; 0 keeps every mesh's full detail.</summary>
    public static float LowDetailPixels
    {
        get => List.LowDetailPixels;
        set => List.LowDetailPixels = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "a radius in pixels, 0 or more");
    }

    /// <summary>
    /// Renderers on layers the camera does not draw are passed over before anything else is asked of them (the
    /// default): a camera of one layer, as the weather's, then costs next to nothing. Off: every renderer's state
    /// and world matrix are looked at and the list turns it away. The same list either way; the switch is there to
    /// measure it.
    /// </summary>
    public static bool LayersFirst { get; set; } = true;

    static readonly HashSet<Action<Camera>> FailedPasses = new();
    static readonly List<MeshData> Retired = new();

    /// <summary>
    /// Adds drawing that runs for each camera inside its 3D view (its matrices and target bound), after its
    /// translucent items and before its image effects. Lower order runs first. Passes start with depth test
    /// and depth writes on, alpha blending and no face culling; what they change they set back. Adding a pass
    /// again moves it; passes stay registered from one runtime to the next. <paramref name="drawsFor"/>, when
    /// given, says whether the pass has anything to draw for a camera (without it, it always has).
    /// </summary>
    public static void AddCameraPass(int order, Action<Camera> draw, Func<Camera, bool>? drawsFor = null)
    {
        ArgumentNullException.ThrowIfNull(draw);
        Passes.RemoveAll(p => p.draw == draw);
        int i = Passes.Count;
        while (i > 0 && Passes[i - 1].order > order) i--;
        Passes.Insert(i, (order, draw, drawsFor));
        Snapshot();
    }

    public static void RemoveCameraPass(Action<Camera> draw)
    {
        int i = Passes.FindIndex(p => p.draw == draw);
        if (i < 0) return;
        Passes.RemoveAt(i);
        Snapshot();
    }

    static void Snapshot()
    {
        _passSnapshot = Passes.Select(static p => p.draw).ToArray();
        _passDrawsFor = Passes.Select(static p => p.drawsFor).ToArray();
    }

    // whether any pass may draw for the camera
    static bool PassesDrawFor(Camera cam)
    {
        foreach (var drawsFor in _passDrawsFor)
            if (drawsFor is null || drawsFor(cam)) return true;
        return false;
    }

    internal static void Install(EngineRuntime runtime)
    {
        Camera.ResetAll();
        MeshRenderer.ResetAll();
        LODGroup.ResetAll();
        StaticBatch.ResetAll();
        StaticBatching.Enabled = true;
        SpriteRenderer.ResetAll();
        ImageEffect.ResetAll();
        Light.ResetAll();
        Material.ResetGlobals();
        Passes.Clear();
        Snapshot();
        RenderSettings.Ambient = LightSetup.Default.Ambient;
        RenderSettings.Skybox = null;
        List.LowDetailPixels = RenderList.DefaultLowDetailPixels;
        BloomEffect.Allowed = true;
        BloomEffect.Downscale = BloomEffect.DefaultDownscale;
        BloomEffect.OnePass = true;
        StretchInLastPass = true;
        LayersFirst = true;
        LeaveOutIdleClears = true;
        RenderList.OpaqueOrders = true;
        if (runtime.Platform.IsHeadless) return;
        runtime.AddSystem(FramePhase.Render3D, DrawFrame);
    }

    /// <summary>The light of the scene: the sun if there is one, with the ambient of the render settings.</summary>
    internal static LightSetup CurrentLight()
    {
        var light = LightSetup.Default;
        if (Light.FirstEnabled() is { } sun) return new LightSetup(sun.Transform.Forward, sun.Color, sun.Intensity, RenderSettings.Ambient);
        return light with { Ambient = RenderSettings.Ambient };
    }

    /// <summary>
    /// Clears that change nothing are left out (on by default; off, the benchmark's comparison): the frame's clear of
    /// a window the cameras fill anyway (<see cref="FillsWindow"/>), and the depth clear of a camera with nothing
    /// to draw when no later camera keeps that depth. On software GL each is a pass over the whole picture.
    /// </summary>
    public static bool LeaveOutIdleClears { get; set; } = true;

    /// <summary>Cameras left out last frame: nothing to draw, and nothing after them reads the depth they would clear.</summary>
    public static int LastCamerasLeftOut { get; private set; }

    /// <summary>
    /// Whether this frame's cameras will fill every pixel of the window, so that the frame need not clear it first:
    /// below a render scale of 1 the stand-in is always stretched over the whole window; else the first camera
    /// drawing to the window covers all of it and clears it (or fills it with its effects' last pass), and no later
    /// one keeps the window's depth without clearing it.
    /// </summary>
    public static bool FillsWindow()
    {
        if (!LeaveOutIdleClears) return false;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0) return false;
        if (Scaled(RenderScale)) return true;
        Camera.CollectEnabled(Cameras);
        try { return CamerasFill(sw, sh); }
        finally { Cameras.Clear(); }
    }

    // the render scale the frame draws at, and whether it is not 1 (the cameras then draw into a stand-in)
    static float RenderScale => Math.Clamp(Screen.RenderScale, 0.1f, 2f);

    static bool Scaled(float scale) => MathF.Abs(scale - 1) > 1e-3f;

    // Whether the collected cameras fill the window (or its stand-in) of w x h: see FillsWindow.
    static bool CamerasFill(int w, int h)
    {
        bool first = true;
        foreach (var cam in Cameras)
        {
            if (cam.TargetTexture != null) continue;
            if (first)
            {
                if (cam.ClearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor) || cam.PixelRectIn(w, h) != new PixelRect(0, 0, w, h))
                    return false;
                first = false;
            }
            else if (cam.ClearFlags == CameraClearFlags.Nothing) return false;
        }
        return !first;
    }

    // Whether a camera after the one at index i draws into the same target without clearing its depth.
    static bool DepthKeptAfter(int i)
    {
        for (int j = i + 1; j < Cameras.Count; j++)
            if (ReferenceEquals(Cameras[j].TargetTexture, Cameras[i].TargetTexture) && Cameras[j].ClearFlags == CameraClearFlags.Nothing) return true;
        return false;
    }

    static void DrawFrame()
    {
        var renderer = Renderer;
        renderer.ResetStats();
        var light = CurrentLight();
        int culled = 0, low = 0;
        _listTicks = 0;
        Camera.CollectEnabled(Cameras);
        float scale = RenderScale;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        bool scaled = Scaled(scale) && sw > 0 && sh > 0;
        _screen = scaled ? Ensure(_screen, Math.Max(1, (int)MathF.Round(sw * scale)), Math.Max(1, (int)MathF.Round(sh * scale))) : null;
        _held = null;
        if (_screen != null && !(LeaveOutIdleClears && CamerasFill(_screen.Width, _screen.Height)))
        {
            // what the window starts a frame with, for cameras that keep the picture
            Raylib.BeginTextureMode(_screen.Texture);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndTextureMode();
        }
        int leftOut = 0;
        for (int i = 0; i < Cameras.Count; i++)
        {
            var cam = Cameras[i];
            try
            {
                if (!DrawCamera(renderer, cam, light, LeaveOutIdleClears && !DepthKeptAfter(i))) leftOut++;
            }
            catch (Exception e) { Log.Exception(e, $"drawing camera {cam.Name}"); }
            culled += List.CulledByFrustum;
            low += List.LowDetailCount;
            List.Clear();
        }
        Cameras.Clear();
        if (_screen != null)
        {
            var window = new Raylib_cs.Rectangle(0, 0, sw, sh);
            // a last effect pass nothing was drawn over goes straight onto the window, stretched as it goes
            if (_held is { } h) renderer.Blit(h.Source, h.Material, window, h.Glow);
            // every camera's picture, stretched over the window in one copy
            else renderer.Blit(_screen.Texture.Texture, null, window);
            _held = null;
            LastScaledSize = (_screen.Width, _screen.Height);
        }
        // the effects' and the stretch's copies fill while the interface is sent
        renderer.SendPiece();
        // merged meshes a static batch dropped: free their GPU copies
        StaticBatch.TakeRetired(Retired);
        foreach (var m in Retired) renderer.Meshes.Release(m);
        Retired.Clear();
        LastCamerasLeftOut = leftOut;
        LastDrawCalls = renderer.DrawCalls;
        LastTriangles = renderer.Triangles;
        LastCulled = culled;
        LastLowDetail = low;
        LastListMs = _listTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    static long _listTicks;

    /// <summary>
    /// Picture effects that only change each pixel's colour are applied in the camera's shaders (on by default;
    /// off copies the picture through them, to measure what it saves).
    /// </summary>
    public static bool ColourEffectsInShaders { get; set; } = true;

    /// <summary>The effects in order as one colour map, when every one of them is one; else null.</summary>
    static ColourMap? ColourMapOf(List<ImageEffect> effects)
    {
        if (effects.Count == 0) return null;
        var map = ColourMap.Identity;
        foreach (var e in effects)
        {
            if (!e.TryColourMap(out var next)) return null;
            map = map.Then(next);
        }
        return map;
    }

    /// <summary>
    /// Fills the list with what the camera sees: mesh renderers and billboards on its layers, culled by the
    /// frustum and the layer distances, sorted and batched. No GPU needed.
    /// </summary>
    internal static void BuildList(Camera cam, in CameraMath math, RenderList list, MeshCache? meshes, bool batching = true)
    {
        list.Begin(math, cam.CullingMask, cam.LayerCullDistances);
        LODGroup.SelectAll(math);
        StaticBatch.RefreshAll();
        var batches = StaticBatch.All;
        for (int i = 0; i < batches.Count; i++)
        {
            if (!batches[i].Valid) continue;
            var chunks = batches[i].Chunks;
            for (int c = 0; c < chunks.Count; c++)
                list.Add(chunks[c].Mesh, chunks[c].Material, Matrix4x4.Identity, Color.White, chunks[c].Layer, chunks[c].SortingOrder);
        }
        // indexed loops: enumerating through the list interfaces would allocate every frame
        var renderers = MeshRenderer.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // the layer, the level of detail and the batch first: whether it is active walks up the object's parents,
            // and most renderers of a large park are levels not shown (the parts of animals drawn whole)
            if (LayersFirst && r.OwnerObject is { } owner && !list.DrawsLayer(owner.Layer)) continue;
            if (!LODGroup.Shows(r) || StaticBatch.Covers(r) || !r.IsActiveAndEnabled) continue;
            var mesh = r.Mesh ?? (r.MeshKey != null ? meshes?.Find(r.MeshKey) : null);
            if (mesh == null)
            {
                if (r.MeshKey != null && UnknownKeys.Add(r.MeshKey)) Log.Warning($"no mesh named '{r.MeshKey}' to draw");
                continue;
            }
            list.Add(mesh, r.Material ?? Material.DefaultLit, r.Transform.LocalToWorldMatrix, r.Tint, r.SceneObject.Layer, r.SortingOrder);
        }
        var facing = cam.Transform.Rotation;
        var sprites = SpriteRenderer.All;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if ((LayersFirst && s.OwnerObject is { } owner && !list.DrawsLayer(owner.Layer)) || !s.IsActiveAndEnabled) continue;
            list.Add(SpriteRenderer.QuadMesh, s.DrawMaterial, s.BillboardMatrix(facing), s.Color, s.SceneObject.Layer, s.SortingOrder, forceTranslucent: true);
        }
        list.Finish(batching);
    }

    // False when the camera was left out: nothing to draw, and its clear (depth only or none) read by nobody after it.
    static bool DrawCamera(Renderer3D renderer, Camera cam, in LightSetup light, bool mayLeaveOut)
    {
        // at a render scale the screen's cameras draw into the scaled stand-in for the window
        var target = cam.TargetTexture ?? _screen;
        bool toScreen = target == null;
        // the window's size as of this frame (rlgl's framebuffer size is stale after a resize)
        int tw = toScreen ? Raylib.GetScreenWidth() : target!.Width;
        int th = toScreen ? Raylib.GetScreenHeight() : target!.Height;
        var rect = cam.PixelRectIn(tw, th);
        if (rect.Width <= 0 || rect.Height <= 0) return true;

        Effects.Clear();
        var effects = ImageEffect.All;
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].IsActiveAndEnabled && ReferenceEquals(effects[i].SceneObject, cam.SceneObject)
                && (BloomEffect.Allowed || effects[i] is not BloomEffect)) Effects.Add(effects[i]);
        // effects that only change each pixel's colour are drawn by the camera's shaders: no copy of the picture,
        // which a software renderer must finish filling before it can read it back
        ColourMap? map = ColourEffectsInShaders ? ColourMapOf(Effects) : null;
        if (map != null) Effects.Clear();
        bool offscreen = Effects.Count > 0;
        int vw = rect.Width, vh = rect.Height;

        var math = cam.MathFor(vw, vh);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        BuildList(cam, math, List, renderer.Meshes, renderer.Instancing);
        _listTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        // nothing to draw, and a clear of depth alone or none: the camera changes no pixel
        bool idle = !offscreen && List.Count == 0 && !PassesDrawFor(cam) && cam.ClearFlags is CameraClearFlags.DepthOnly or CameraClearFlags.Nothing;
        // left out when nobody reads the depth it clears; over a held pass it leaves the pass held too (the scaled
        // screen's depth is still clear: nothing has drawn into it)
        if (idle && (mayLeaveOut || (_held != null && ReferenceEquals(target, _screen)))) return false;
        if (_held is { } held)
        {
            // any other camera draws over the pass, so it goes in now
            _held = null;
            BlitToTarget(renderer, _screen, held.Source, held.Material, new PixelRect(0, 0, _screen!.Width, _screen.Height), _screen.Height, held.Glow);
        }

        PixelRect view;
        if (offscreen)
        {
            _scene = Ensure(_scene, vw, vh);
            Raylib.BeginTextureMode(_scene.Texture);
            view = new PixelRect(0, 0, vw, vh);
        }
        else
        {
            if (!toScreen) Raylib.BeginTextureMode(target!.Texture);
            view = rect;
        }
        int targetW = offscreen ? vw : tw, targetH = offscreen ? vh : th;

        var sky = cam.ClearFlags == CameraClearFlags.Skybox ? RenderSettings.Skybox : null;
        var clear = cam.ClearFlags == CameraClearFlags.Skybox ? CameraClearFlags.SolidColor : cam.ClearFlags;
        // an effect's texture starts empty: draw over a clear even for cameras that keep the picture
        if (offscreen && clear == CameraClearFlags.Nothing) clear = CameraClearFlags.SolidColor;
        renderer.ColourMap = map;
        var background = cam.ClearColor ?? Color.Black;
        renderer.BeginCamera(math, view, targetW, targetH, clear, map is { } m ? m.Apply(background) : background);
        try
        {
            renderer.DrawList(List, light, sky, math);
            if (_passSnapshot.Length > 0) renderer.BeginPasses();
            foreach (var pass in _passSnapshot)
            {
                try { pass(cam); }
                catch (Exception e)
                {
                    // once per pass: a broken pass fails every frame for every camera
                    if (FailedPasses.Add(pass)) Log.Exception(e, $"camera pass {pass.Method.Name}");
                }
            }
        }
        finally
        {
            renderer.EndCamera();
            renderer.ColourMap = null;
        }

        if (!offscreen)
        {
            if (!toScreen) Raylib.EndTextureMode();
            return true;
        }
        Raylib.EndTextureMode();

        // chain the effects through two spare textures, the last one into the camera's own target
        RenderTarget source = _scene!;
        for (int i = 0; i < Effects.Count; i++)
        {
            Material? material;
            Texture2D? glow = null;
            try
            {
                if (Effects[i] is BloomEffect bloom && BloomEffect.Downscale > 1)
                    (material, glow) = SmallBloom(renderer, bloom, source, vw, vh);
                else material = Effects[i].PrepareMaterial();
            }
            catch (Exception e) { Log.Exception(e, "image effect"); material = null; }
            if (i == Effects.Count - 1)
            {
                // over the whole scaled screen: held, so that it can go onto the window in place of the stretch
                if (StretchInLastPass && _screen != null && ReferenceEquals(target, _screen) && rect == new PixelRect(0, 0, tw, th))
                    _held = new HeldPass(source.Texture.Texture, material, glow);
                else BlitToTarget(renderer, target, source.Texture.Texture, material, rect, th, glow);
                return true;
            }
            var dest = ReferenceEquals(source, _ping) ? (_pong = Ensure(_pong, vw, vh)) : (_ping = Ensure(_ping, vw, vh));
            Raylib.BeginTextureMode(dest.Texture);
            renderer.Blit(source.Texture.Texture, material, new Raylib_cs.Rectangle(0, 0, vw, vh), glow);
            Raylib.EndTextureMode();
            source = dest;
        }
        BlitToTarget(renderer, target, source.Texture.Texture, null, rect, th);
        return true;
    }

    /// <summary>
    /// The bloom's glow worked out at a fraction of the picture's size (in one pass, or bright parts, then a blur
    /// across and one down, between two small targets); the material that adds it at full size, and the glow.
    /// </summary>
    static (Material add, Texture2D glow) SmallBloom(Renderer3D renderer, BloomEffect bloom, RenderTarget source, int vw, int vh)
    {
        int ds = BloomEffect.Downscale;
        int w = Math.Max(1, vw / ds), h = Math.Max(1, vh / ds);
        _glowA = Ensure(_glowA, w, h);
        var small = new Raylib_cs.Rectangle(0, 0, w, h);
        if (BloomEffect.OnePass)
        {
            var (glow, sum) = bloom.PrepareOnePass(ds);
            Raylib.BeginTextureMode(_glowA.Texture);
            renderer.Blit(source.Texture.Texture, glow, small);
            Raylib.EndTextureMode();
            return (sum, _glowA.Texture.Texture);
        }
        var (bright, blurX, blurY, add) = bloom.PrepareSmall(ds);
        _glowB = Ensure(_glowB, w, h);
        Raylib.BeginTextureMode(_glowA.Texture);
        renderer.Blit(source.Texture.Texture, bright, small);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(_glowB.Texture);
        renderer.Blit(_glowA.Texture.Texture, blurX, small);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(_glowA.Texture);
        renderer.Blit(_glowB.Texture.Texture, blurY, small);
        Raylib.EndTextureMode();
        return (add, _glowA.Texture.Texture);
    }

    /// <summary>
    /// At a render scale, a camera's last effect pass over the whole scaled screen is held back; if nothing is drawn
    /// over it, it goes straight onto the window, stretched, instead of into the scaled screen that is then
    /// stretched. On software GL that is one full-size copy fewer and one wait fewer for a picture to be filled.
    /// Off, the pass always goes into the scaled screen (the benchmark's comparison).
    /// </summary>
    public static bool StretchInLastPass { get; set; } = true;

    readonly record struct HeldPass(Texture2D Source, Material? Material, Texture2D? Glow);

    static HeldPass? _held;

    /// <summary>The size of the last bloom glow worked out (0 x 0 before any).</summary>
    internal static (int width, int height) GlowSize => _glowA is { } g ? (g.Width, g.Height) : (0, 0);

    /// <summary>The size the screen's cameras last drew at below or above a render scale of 1 (0 x 0 before any).</summary>
    internal static (int width, int height) LastScaledSize { get; private set; }

    static void BlitToTarget(Renderer3D renderer, RenderTarget? target, Texture2D source, Material? material, PixelRect rect, int targetHeight,
        Texture2D? glow = null)
    {
        bool toScreen = target == null;
        if (!toScreen) Raylib.BeginTextureMode(target!.Texture);
        // 2D drawing counts from the top-left
        var dest = new Raylib_cs.Rectangle(rect.X, targetHeight - rect.Y - rect.Height, rect.Width, rect.Height);
        renderer.Blit(source, material, dest, glow);
        if (!toScreen) Raylib.EndTextureMode();
    }

    static RenderTarget Ensure(RenderTarget? target, int w, int h)
    {
        if (target == null) return new RenderTarget(w, h);
        if (target.Width != w || target.Height != h) target.Resize(w, h);
        return target;
    }

    /// <summary>Frees the GPU side before the window closes.</summary>
    internal static void Shutdown()
    {
        _scene?.Dispose();
        _ping?.Dispose();
        _pong?.Dispose();
        _glowA?.Dispose();
        _glowB?.Dispose();
        _screen?.Dispose();
        _scene = _ping = _pong = _glowA = _glowB = _screen = null;
        _renderer?.Dispose();
        _renderer = null;
    }
}
