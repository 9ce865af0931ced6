using System.Numerics;
using AnimalPark.Engine.Effects;

namespace AnimalPark.Engine.UI;

/// <summary>
/// Runs the UI each frame: before the components update it lays out the canvases and processes pointer input;
/// after the late updates it lays out again and builds the draw list, which the renderer draws over the world.
/// </summary>
public static class UISystem
{
    internal readonly struct Entry(Graphic? graphic, Canvas canvas, float alpha, bool blocksRaycasts, Rect? clip, bool drawn, bool erase = false, ParticleSystem? particles = null)
    {
        /// <summary>Null for a particle system's entry.</summary>
        public readonly Graphic? Graphic = graphic;
        public readonly ParticleSystem? Particles = particles;
        public readonly Canvas Canvas = canvas;
        public readonly float Alpha = alpha;
        public readonly bool BlocksRaycasts = blocksRaycasts;
        /// <summary>Clip in canvas world space (screen pixels, y up).</summary>
        public readonly Rect? Clip = clip;
        public readonly bool Drawn = drawn;
        /// <summary>A shaped mask's graphic again after its children, taking its shape back out of the stencil.</summary>
        public readonly bool Erase = erase;
    }

    static readonly List<Canvas> Canvases = new();
    static readonly List<Entry> Entries = new();
    // Particle systems sorted above their canvas, merged in among the canvases once all are visited.
    static readonly List<Entry> Lifted = new();
    static readonly List<int> CanvasStarts = new();
    static readonly UIMesh ParticleMesh = new();
    static Canvas? _sortRoot;
    static ITextMeasurer _measurer = new FixedAdvanceMeasurer();
    static int _measurerVersion;

    /// <summary>
    /// Measures and places text. Each runtime start puts in the shipped fonts' measurer when those fonts are
    /// there (headless too, so layout matches the window), else one that advances by fixed amounts.
    /// </summary>
    public static ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? throw new ArgumentNullException(nameof(value));
            _measurerVersion++;
        }
    }

    internal static int MeasurerVersion => _measurerVersion;

    /// <summary>Draws the draw list in the overlay phase; nothing headless, Raylib with a window.</summary>
    public static IUIRenderer Renderer { get; set; } = new NullUIRenderer();

    /// <summary>The draw list of the last frame.</summary>
    public static UIDrawList DrawList { get; } = new();

    internal static void Install(EngineRuntime runtime)
    {
        Canvases.Clear();
        Entries.Clear();
        LayoutRebuilder.Controllers.Clear();
        SortingLayers.Reset();
        EventSystem.Reset();
        DrawList.Clear();
        ScreenCovered = false;
        runtime.AddSystem(FramePhase.EarlyUpdate, static () =>
        {
            UpdateCanvases();
            Collect();
            EventSystem.Current.Process();
        }, 100);
        runtime.AddSystem(FramePhase.AfterLateUpdate, static () =>
        {
            UpdateCanvases();
            BuildDrawList();
        }, 1000);
        runtime.AddSystem(FramePhase.RenderOverlay, static () => Renderer.Render(DrawList), 1000);
    }

    internal static void Register(Canvas c)
    {
        if (!Canvases.Contains(c)) Canvases.Add(c);
    }

    internal static void Unregister(Canvas c) => Canvases.Remove(c);

    /// <summary>Marks every text that uses <paramref name="font"/> for a new mesh (layout included).</summary>
    internal static void RebuildForFont(UIFont font)
    {
        foreach (var c in Canvases.ToArray())
        {
            if (!c.IsRootCanvas) continue;
            foreach (var t in c.GetComponentsInChildren<Text>(true))
                if (ReferenceEquals(t.Font, font)) t.SetAllDirty();
        }
    }

    // ----- canvases and layout -----

    /// <summary>Scales and sizes the root canvases to the screen and runs the layout.</summary>
    public static void UpdateCanvases()
    {
        var w = Screen.Width;
        var h = Screen.Height;
        // A kept list: this runs twice a frame, and the steady frame allocates nothing.
        var roots = RootsBuffer;
        roots.Clear();
        foreach (var c in Canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) roots.Add(c);
        foreach (var c in roots) UpdateRootCanvas(c, w, h);
        LayoutRebuilder.RebuildAll();
        foreach (var c in roots) NotifySizes(c.RectTransform);
        roots.Clear();
    }

    static readonly List<Canvas> RootsBuffer = new();

    internal static void UpdateRootCanvas(Canvas c) => UpdateRootCanvas(c, Screen.Width, Screen.Height);

    static void UpdateRootCanvas(Canvas c, int w, int h)
    {
        var scaler = c.GetComponent<CanvasScaler>();
        if (scaler is { IsActiveAndEnabled: true }) scaler.Apply(c, w, h);
        c.DriveRootRect(w, h);
        ValidateTree(c.RectTransform);
    }

    static void ValidateTree(RectTransform rt)
    {
        rt.Validate();
        foreach (var child in rt.ChildList)
            if (child is RectTransform r && r.SceneObject.ActiveSelf) ValidateTree(r);
    }

    static void NotifySizes(RectTransform rt)
    {
        var size = rt.Size;
        if (size != rt.LastNotifiedSize)
        {
            var first = float.IsNaN(rt.LastNotifiedSize.X);
            rt.LastNotifiedSize = size;
            if (!first)
                ExecuteEvents.Execute<IRectSizeListener>(rt.SceneObject, static l => l.OnRectSizeChanged());
        }
        foreach (var child in rt.ChildList)
            if (child is RectTransform r && r.SceneObject.ActiveSelf) NotifySizes(r);
    }

    // ----- drawing order -----

    /// <summary>The canvases that sort on their own, in drawing order.</summary>
    /// <remarks>The list and the paths are kept and reused (this runs twice a frame): use it before the next call.</remarks>
    internal static List<Canvas> SortedCanvases()
    {
        var list = SortBuffer;
        list.Clear();
        var used = 0;
        foreach (var c in Canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsSortRoot || c.HiddenByAncestor) continue;
            var layer = Math.Max(0, SortingLayers.IndexOf(c.SortingLayerName));
            if (used == PathPool.Count) PathPool.Add(new List<int>());
            var path = PathPool[used++];
            HierarchyPath(c.Transform, path);
            list.Add((c, layer, c.SortingOrder, path));
        }
        list.Sort(static (a, b) =>
        {
            var d = a.layer.CompareTo(b.layer);
            if (d != 0) return d;
            d = a.order.CompareTo(b.order);
            return d != 0 ? d : ComparePaths(a.path, b.path);
        });
        SortedBuffer.Clear();
        foreach (var x in list) SortedBuffer.Add(x.c);
        list.Clear();
        return SortedBuffer;
    }

    static readonly List<(Canvas c, int layer, int order, List<int> path)> SortBuffer = new();
    static readonly List<List<int>> PathPool = new();
    static readonly List<Canvas> SortedBuffer = new();

    static void HierarchyPath(Transform t, List<int> path)
    {
        path.Clear();
        for (var p = t; p is not null; p = p.Parent) path.Add(p.GetSiblingIndex());
        path.Add(Scenes.LoadOrder(t.Root.SceneObject.OwnerScene));
        path.Reverse();
    }

    /// <summary>A new path list: for the rare frames with lifted particle systems, not the per-frame sort.</summary>
    static List<int> HierarchyPath(Transform t)
    {
        var path = new List<int>();
        HierarchyPath(t, path);
        return path;
    }

    static int ComparePaths(List<int> a, List<int> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Count.CompareTo(b.Count);
    }

    /// <summary>Gathers every drawn graphic in drawing order with its canvas group alpha and clip.</summary>
    internal static void Collect()
    {
        Entries.Clear();
        Lifted.Clear();
        CanvasStarts.Clear();
        var canvases = SortedCanvases();
        foreach (var canvas in canvases)
        {
            CanvasStarts.Add(Entries.Count);
            _sortRoot = canvas;
            var (alpha, blocks) = InheritedGroups(canvas.Transform.Parent);
            var clip = InheritedClip(canvas.Transform.Parent);
            Visit(canvas.Transform, canvas, alpha, blocks, clip, true);
        }
        _sortRoot = null;
        if (Lifted.Count > 0) MergeLifted(canvases);
        for (var i = 0; i < Entries.Count; i++)
            if (!Entries[i].Erase && Entries[i].Graphic is { } g) g.DrawIndex = i;
    }

    static int LayerOf(string name) => Math.Max(0, SortingLayers.IndexOf(name));

    /// <summary>
    /// A particle system whose sorting (layer, then order) is above its canvas's, as an effect order lifts it,
    /// draws over that canvas, among the canvases by its own sorting; any other draws in its place among the
    /// canvas's graphics.
    /// </summary>
    static bool LiftedAbove(ParticleSystem ps, Canvas sortRoot)
    {
        int layer = LayerOf(ps.SortingLayerName), canvasLayer = LayerOf(sortRoot.SortingLayerName);
        return layer != canvasLayer ? layer > canvasLayer : ps.SortingOrder > sortRoot.SortingOrder;
    }

    static void MergeLifted(List<Canvas> canvases)
    {
        var lifted = Lifted.Select(e => (entry: e, layer: LayerOf(e.Particles!.SortingLayerName), order: e.Particles.SortingOrder, path: HierarchyPath(e.Particles.Transform)))
            .ToList();
        // stable: equal systems keep their hierarchy order
        lifted = lifted.OrderBy(x => x.layer).ThenBy(x => x.order).ToList();
        var merged = new List<Entry>(Entries.Count + lifted.Count);
        var next = 0;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var key = (LayerOf(c.SortingLayerName), c.SortingOrder, HierarchyPath(c.Transform));
            while (next < lifted.Count && CompareKeys((lifted[next].layer, lifted[next].order, lifted[next].path), key) < 0) merged.Add(lifted[next++].entry);
            var end = i + 1 < canvases.Count ? CanvasStarts[i + 1] : Entries.Count;
            for (var k = CanvasStarts[i]; k < end; k++) merged.Add(Entries[k]);
        }
        while (next < lifted.Count) merged.Add(lifted[next++].entry);
        Entries.Clear();
        Entries.AddRange(merged);
    }

    static int CompareKeys((int layer, int order, List<int> path) a, (int layer, int order, List<int> path) b)
    {
        var d = a.layer.CompareTo(b.layer);
        if (d != 0) return d;
        d = a.order.CompareTo(b.order);
        return d != 0 ? d : ComparePaths(a.path, b.path);
    }

    static void Visit(Transform t, Canvas canvas, float alpha, bool blocks, Rect? clip, bool isRoot)
    {
        var o = t.SceneObject;
        if (!isRoot)
        {
            if (!o.ActiveSelf || o.DestroyedFlag) return;
            var own = o.GetComponent<Canvas>();
            if (own is not null)
            {
                if (!own.Enabled || own.OverrideSorting) return;
                canvas = own;
            }
        }
        Mask? mask = null;
        RectMask2D? rectMask = null;
        foreach (var c in o.ComponentList)
        {
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case CanvasGroup g when g.IgnoreParentGroups:
                    alpha = g.Alpha;
                    blocks = g.BlocksRaycasts;
                    break;
                case CanvasGroup g:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    break;
                case Mask m:
                    mask = m;
                    rectMask = m;
                    break;
                case RectMask2D r:
                    rectMask = r;
                    break;
            }
        }
        // a shaped mask's graphic always draws: hidden, it still writes its shape into the stencil
        var shaped = mask is { UsesStencil: true } && o.Transform is RectTransform ? mask.Graphic : null;
        foreach (var c in o.ComponentList)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is Graphic g && o.Transform is RectTransform)
                Entries.Add(new Entry(g, canvas, alpha, blocks, clip, mask is not { ShowMaskGraphic: false } || ReferenceEquals(g, shaped)));
            else if (c is ParticleSystem ps)
                (_sortRoot is { } root && LiftedAbove(ps, root) ? Lifted : Entries).Add(new Entry(null, canvas, alpha, false, clip, true, particles: ps));
        }
        var ownClip = clip;
        if (rectMask is not null && o.Transform is RectTransform rt)
        {
            var r = rt.WorldRect;
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        foreach (var child in t.ChildList) Visit(child, canvas, alpha, blocks, clip, false);
        if (shaped is not null) Entries.Add(new Entry(shaped, canvas, alpha, false, ownClip, true, erase: true));
    }

    static (float alpha, bool blocks) InheritedGroups(Transform? from)
    {
        float alpha = 1;
        var blocks = true;
        for (var t = from; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.SceneObject.ComponentList)
            {
                if (c is not CanvasGroup g || g.DestroyedFlag || !g.IsActiveAndEnabled) continue;
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return (alpha, blocks);
    }

    static Rect? InheritedClip(Transform? from)
    {
        Rect? clip = null;
        for (var t = from; t is not null; t = t.Parent)
            if (t is RectTransform rt && t.SceneObject.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true })
                clip = clip is { } c ? c.Intersect(rt.WorldRect) : rt.WorldRect;
        return clip;
    }

    // ----- raycasts -----

    /// <summary>Every raycast target under a screen point (pixels, y up), topmost first.</summary>
    internal static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        for (var i = Entries.Count - 1; i >= 0; i--)
        {
            var e = Entries[i];
            if (e.Erase || e.Graphic is not { } g) continue;
            if (!g.RaycastTarget || !e.BlocksRaycasts || !g.IsActiveAndEnabled) continue;
            var raycaster = e.Canvas.GetComponent<GraphicRaycaster>();
            if (raycaster is not { IsActiveAndEnabled: true }) continue;
            if (e.Clip is { } clip && !clip.Contains(screenPoint)) continue;
            if (raycaster.IgnoreReversedGraphics && Vector3.TransformNormal(Vector3.UnitZ, g.RectTransform.LocalToWorldMatrix).Z < 0) continue;
            if (!g.Raycast(screenPoint)) continue;
            results.Add(new RaycastResult(g.SceneObject, g, e.Canvas, i, screenPoint));
        }
    }

    // ----- the draw list -----

    /// <summary>
    /// True when the last built frame of the UI has an opaque image over the whole screen: nothing behind it
    /// (the 3D world, the clear colour) can be seen, so the frame loop does not draw it.
    /// </summary>
    public static bool ScreenCovered { get; private set; }

    // how far a cover's edge may fall short of the screen's (rounding in the layout)
    const float Edge = 1e-3f;

    /// <summary>The first opaque image over the whole screen in drawing order, or null.</summary>
    static Image? CoveringImage()
    {
        var w = Screen.Width;
        var h = Screen.Height;
        if (w <= 0 || h <= 0) return null;
        foreach (var e in Entries)
        {
            if (!e.Drawn || e.Erase || e.Clip is not null || e.Graphic is not Image image) continue;
            if (image.Type is not (ImageType.Simple or ImageType.Sliced) || image.PreserveAspect) continue;
            // a frame without its middle is not a cover
            if (image is { Type: ImageType.Sliced, FillCenter: false, Sprite.HasBorder: true }) continue;
            if (image.Sprite is { Opaque: false }) continue;
            if (e.Alpha * image.TintColor.A * image.Color.A < 0.999f || image.Material is not null) continue;
            var rt = image.RectTransform;
            // turned or tilted rectangles are left to draw what is behind them
            if (MathF.Abs(rt.Rotation.W) < 0.99999f) continue;
            var r = rt.WorldRect;
            // every pixel, whole: the frame is not cleared under it
            if (r.XMin <= Edge && r.YMin <= Edge && r.XMax >= w - Edge && r.YMax >= h - Edge) return image;
        }
        return null;
    }

    static void BuildDrawList()
    {
        Collect();
        var cover = CoveringImage();
        ScreenCovered = cover is not null;
        var list = DrawList;
        list.Clear();
        Graphic? first = null;
        UIMaterial? firstMaterial = null;
        var height = Screen.Height;
        list.ScreenWidth = Screen.Width;
        list.ScreenHeight = height;

        IUITexture? runTexture = null;
        UIMaterial? runMaterial = null;
        var runStart = 0;
        Rect? openClip = null;

        foreach (var e in Entries)
        {
            if (!e.Drawn) continue;
            var g = e.Graphic;
            var tint = g?.TintColor ?? Color.White;
            var alpha = e.Alpha * tint.A;
            if (alpha <= 0) continue;
            UIMesh mesh;
            IUITexture? mainTexture;
            Matrix4x4 m;
            if (g is null)
            {
                // a particle system: its quads are built in canvas world space
                if (e.Particles!.ParticleCount == 0) continue;
                mesh = ParticleMesh;
                UIParticles.Build(e.Particles, mesh, out var dots);
                mainTexture = dots;
                m = Matrix4x4.Identity;
            }
            else
            {
                try { mesh = g.GetMesh(); }
                catch (Exception ex) { Log.Exception(ex, $"mesh of {g.GetType().Name} on {g.Name}"); continue; }
                mainTexture = g.MainTexture;
                m = g.RectTransform.LocalToWorldMatrix;
            }
            if (mesh.Indices.Count == 0) continue;

            var baseVertex = list.Vertices.Count;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            var visible = false;
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v.Position, m);
                var c = v.Color;
                list.Vertices.Add(new UIDrawVertex
                {
                    Position = new Vector2(p.X, height - p.Y),
                    UV = v.UV,
                    Color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * alpha),
                });
                visible |= c.A > 0;
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
            Rect? clip = e.Clip is { } wc ? new Rect(wc.X, height - wc.YMax, wc.Width, wc.Height) : null;
            if (e.Clip is { } worldClip && !worldClip.Overlaps(Rect.MinMax(x0, y0, x1, y1)))
            {
                list.Vertices.RemoveRange(baseVertex, list.Vertices.Count - baseVertex);
                continue;
            }
            var material = g?.MaterialForRendering ?? UIMaterial.Default;
            if (g is not null && e.Erase) material = material.Base.WithStencil(UIStencil.Erase(StencilMasking.DepthOf(g.Transform)), colorWrite: false);
            // A wholly clear graphic (a catcher for taps over the screen) changes no pixel, yet a software renderer
            // blends its whole area; one writing the stencil still draws.
            if (!visible && g is not null && material.Stencil.Pass == UIStencilOp.Keep)
            {
                list.Vertices.RemoveRange(baseVertex, list.Vertices.Count - baseVertex);
                continue;
            }
            if (g is null) list.Particles.Add(new UIParticleItem(e.Particles!, baseVertex, mesh.Vertices.Count, clip));
            else if (!e.Erase) list.Items.Add(new UIDrawItem(g, baseVertex, mesh.Vertices.Count, clip));

            for (var i = 0; i + 2 < mesh.Indices.Count; i += 3)
            {
                int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
                var pa = list.Vertices[baseVertex + a].Position;
                var pb = list.Vertices[baseVertex + b].Position;
                var pc = list.Vertices[baseVertex + c].Position;
                var area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
                if (MathF.Abs(area) < 1e-6f) continue;
                if (list.Indices.Count == 0)
                {
                    first = g;
                    firstMaterial = material;
                }
                var texture = mesh.Vertices[a].Texture ?? mainTexture;
                if (!ReferenceEquals(texture, runTexture) || !ReferenceEquals(material, runMaterial) || clip != openClip)
                {
                    Flush();
                    if (clip != openClip)
                    {
                        if (openClip is not null) list.Commands.Add(new UIDrawCommand(UIDrawCommandKind.EndClip, null, UIMaterial.Default, 0, 0, default));
                        if (clip is { } cr) list.Commands.Add(new UIDrawCommand(UIDrawCommandKind.BeginClip, null, UIMaterial.Default, 0, 0, cr));
                        openClip = clip;
                    }
                    runTexture = texture;
                    runMaterial = material;
                    runStart = list.Indices.Count;
                }
                // Meshes wind clockwise in canvas space (the six-vertex quad order); the screen wants the other way.
                list.Indices.Add(baseVertex + a);
                list.Indices.Add(baseVertex + c);
                list.Indices.Add(baseVertex + b);
            }
        }
        Flush();
        if (openClip is not null) list.Commands.Add(new UIDrawCommand(UIDrawCommandKind.EndClip, null, UIMaterial.Default, 0, 0, default));
        list.OpaqueBase = cover is not null && ReferenceEquals(first, cover) && firstMaterial is { Stencil.Active: false, ColorWrite: true };

        void Flush()
        {
            var count = list.Indices.Count - runStart;
            if (count > 0)
                list.Commands.Add(new UIDrawCommand(UIDrawCommandKind.Triangles, runTexture, runMaterial ?? UIMaterial.Default, runStart, count, openClip ?? default));
            runStart = list.Indices.Count;
        }
    }

    /// <summary>Lays out and builds the draw list now (tests and captures use it between frames).</summary>
    public static UIDrawList BuildNow()
    {
        UpdateCanvases();
        BuildDrawList();
        return DrawList;
    }
}
