using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using VeyPlugin;

/// <summary>Draws a simple image as a gem: a hexagon with its bottom-left and top-right corners cut off.</summary>
public sealed class VardelithClipEffect : MeshEffect
{
    // Points in units of the image's rectangle (0 to 1 across and up), and the four triangles between them.
    static readonly Vector2[] Points =
    [
        new(0, 0.25f), new(0, 1), new(0.75f, 1), new(0.25f, 0),
        new(0.75f, 1), new(1, 0.75f), new(1, 0), new(0.25f, 0),
    ];
    static readonly int[] Triangles = [0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4];

    [NotCloned] public List<UIVertex> list = new();
    // Carried by the templates; they change nothing.
    public float half, sort, longer;

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActive()) return;
        mesh.GetTriangleStream(list);
        if (list.Count != 6)
        {
            Log.Error(ClipImageByMoveVert.SimpleOnly);
            return;
        }
        var bl = list[0];
        var tr = list[2];
        var origin = new Vector2(bl.Position.X, bl.Position.Y);
        var size = new Vector2(tr.Position.X, tr.Position.Y) - origin;
        var uvSize = tr.UV - bl.UV;
        mesh.Clear();
        foreach (var f in Points)
            mesh.AddVertex(new UIVertex(new Vector3(origin + f * size, bl.Position.Z), bl.Color, bl.UV + f * uvSize, bl.Texture));
        for (var i = 0; i < Triangles.Length; i += 3) mesh.AddTriangle(Triangles[i], Triangles[i + 1], Triangles[i + 2]);
    }
}

namespace Game
{
    /// <summary>
    /// Dims a camera's view with a translucent frame around one clear rectangle. The overlay mesh has 12
    /// vertices: the view's corners (0 top-right, 1 top-left, 2 bottom-right, 3 bottom-left), then the hole's
    /// corners twice (top-right, top-left, bottom-left, bottom-right).
    /// </summary>
    public sealed class DarkHole : Component
    {
        public const string NoCamera = "camera is null ,darkhole will be disable!";

        // The frame between the view's edge and the hole: top, left, bottom and right strips.
        static readonly int[] FrameTriangles = [1, 0, 4, 1, 4, 5, 3, 1, 5, 3, 5, 6, 2, 3, 6, 2, 6, 7, 0, 2, 7, 0, 7, 4];

        public static DarkHole? ins;

        // The overlay of one run must not be found by the next.
        internal static void ResetRun() => ins = null;

        /// <summary>The hole, in the overlay's local units.</summary>
        public Rect rect;
        [NotCloned] public MeshData? mesh;
        [NotCloned] public Vector3[] verts = new Vector3[12];
        public Vector2 cornerScreen;
        public float screenRate;
        public float Alpha = 0.5f;
        public Camera? cam;

        [NotCloned] readonly Vector3[] _normals = Enumerable.Repeat(-Vector3.UnitZ, 12).ToArray();
        [NotCloned] float _meshAlpha = float.NaN;

        protected override void Awake() => ins = this;

        protected override void Start() => Prepare();

        protected override void OnDestroy()
        {
            if (ReferenceEquals(ins, this)) ins = null;
        }

        float Depth => cam!.NearClip + 1;

        bool Prepare()
        {
            if (!Alive(cam))
            {
                Log.Error(NoCamera);
                return false;
            }
            Transform.LocalPosition = new Vector3(0, 0, Depth);
            Transform.CounteractLocalScale();
            Span<Vector3> corners = stackalloc Vector3[4];
            var vp = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
            for (var i = 0; i < 4; i++)
            {
                var c = cam!.ViewportToWorldPoint(new Vector3(vp[i], Depth)) - Transform.Position;
                corners[i] = c with { Z = 0 };
            }
            // corners: bottom-left, top-left, top-right, bottom-right
            cornerScreen = new Vector2(Vector3.Distance(corners[1], corners[2]), Vector3.Distance(corners[0], corners[1]));
            screenRate = cornerScreen.X > 0 ? cam!.PixelWidth / cornerScreen.X : 0;
            verts[3] = corners[0];
            verts[1] = corners[1];
            verts[0] = corners[2];
            verts[2] = corners[3];
            Upload();
            return true;
        }

        /// <summary>Places the hole over a rectangle in screen pixels (origin bottom-left).</summary>
        public void Set(Rect screenRect)
        {
            if (!Prepare()) return;
            var v = cam!.ScreenToViewportPoint(new Vector3(screenRect.X, screenRect.Y, Depth));
            rect = new Rect((v.X - 0.5f) * cornerScreen.X, (v.Y - 0.5f) * cornerScreen.Y,
                screenRate > 0 ? screenRect.Width / screenRate : 0, screenRate > 0 ? screenRect.Height / screenRate : 0);
            UpdateMesh();
        }

        /// <summary>Places a hole of <paramref name="size"/> pixels centred on the screen point of a world position.</summary>
        public void SetByWorld(Vector3 point, Vector2 size)
        {
            if (!Alive(cam))
            {
                Log.Error(NoCamera);
                return;
            }
            var s = cam!.WorldToScreenPoint(point);
            Set(new Rect(s.X - size.X / 2, s.Y - size.Y / 2, size.X, size.Y));
        }

        public void UpdateMesh()
        {
            float x = rect.X, y = rect.Y, w = rect.Width, h = rect.Height;
            verts[6] = verts[10] = new Vector3(x, y, 0);
            verts[5] = verts[9] = new Vector3(x, y + h, 0);
            verts[4] = verts[8] = new Vector3(x + w, y + h, 0);
            verts[7] = verts[11] = new Vector3(x + w, y, 0);
            Upload();
        }

        // Colours cannot be sent again to a mesh already on the GPU, so a new alpha builds a new mesh.
        void Upload()
        {
            if (mesh is null || mesh.VertexCount != 12 || _meshAlpha != Alpha)
            {
                var renderer = GetOrAddComponent<MeshRenderer>();
                // The template's own triangles when it brings a mesh of the twelve vertices.
                var triangles = renderer.Mesh is { VertexCount: 12 } given ? given.Indices.ToArray() : FrameTriangles;
                mesh = new MeshData();
                foreach (var v in verts) mesh.AddVertex(v, -Vector3.UnitZ, Color.White with { A = Alpha });
                for (var i = 0; i + 2 < triangles.Length; i += 3) mesh.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
                renderer.MeshKey = null;
                renderer.Mesh = mesh;
                _meshAlpha = Alpha;
                return;
            }
            mesh.UpdateVertices(verts, _normals);
        }
    }

    /// <summary>Test script: the hole of <see cref="DarkHole.ins"/> follows the mouse as a square of side <see cref="radius"/>.</summary>
    public sealed class DarkHoleTest : Component
    {
        public float radius = 50;

        protected override void Update()
        {
            if (DarkHole.ins is not { } hole || !Alive(hole)) return;
            var m = Input.MousePosition;
            hole.Set(new Rect(m.X - radius / 2, m.Y - radius / 2, radius, radius));
        }
    }
}

/// <summary>Test script: drives the <see cref="QuadMask"/> on its object, over the mouse or over a world point.</summary>
public sealed class QuadMaskTest : Component
{
    public bool followMouse = true;
    public float radius = 50;
    public Vector3 worldPos;
    public Vector2 worldSize = new(100, 100);

    protected override void Update()
    {
        if (GetComponent<QuadMask>() is not { } mask) return;
        if (followMouse)
        {
            var m = Input.MousePosition;
            mask.Set(new Rect(m.X - radius / 2, m.Y - radius / 2, radius, radius));
        }
        else mask.SetByWorld(worldPos, worldSize);
    }
}

/// <summary>Scrolls a renderer's texture by <see cref="Speed"/> texture units per second of game time.</summary>
public sealed class UVMove : Component
{
    public Vector2 Speed;
    public string PropertyName = "_MainTex";
    public MeshRenderer? Renderer;
    public bool SharedMaterial = true;
    public Vector2 _offset;

    [NotCloned] Material? _own;

    protected override void Awake()
    {
        if (!Alive(Renderer)) Renderer = GetComponent<MeshRenderer>();
    }

    protected override void Update()
    {
        _offset += Speed * Time.DeltaTime;
        if (MaterialToMove() is not { } material) return;
        if (PropertyName == "_MainTex") material.TextureOffset = _offset;
        else material.SetVector(PropertyName, new Vector4(_offset, 0, 0));
    }

    Material? MaterialToMove()
    {
        if (!Alive(Renderer) || Renderer!.Material is not { } shared) return null;
        if (SharedMaterial) return shared;
        // The renderer's own copy, made once, so the other users of the material keep still.
        if (!ReferenceEquals(_own, shared)) Renderer.Material = _own = new Material(shared);
        return _own;
    }
}

/// <summary>A raw image that can snap back to its size of origin.</summary>
public sealed class RawImagePot : RawImage
{
    public Vector2 OriginSize = new(100, 100);

    /// <summary>Joins the anchors and gives the image exactly <see cref="OriginSize"/>.</summary>
    public void SetOriginSize()
    {
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = OriginSize;
    }
}

/// <summary>Materials that authoring tools hand to the particle renderer on this object; at run time it does nothing.</summary>
public sealed class MulMatParticle : Component
{
    public Material[] mats = [];
}

/// <summary>Inspection aid: shows the rectangle of the UI mask on its object, in its canvas's space.</summary>
public sealed class DebugRectMask2D : Component
{
    public RectMask2D? Mask;
    public Rect MaskRect;

    protected override void Update()
    {
        if (!Alive(Mask)) Mask = GetComponent<RectMask2D>();
        if (Mask is null || Mask.GetComponentInParent<Canvas>() is not { } canvas) return;
        var corners = Mask.RectTransform.GetWorldCorners();
        var a = canvas.Transform.InverseTransformPoint(corners[0]);
        var b = canvas.Transform.InverseTransformPoint(corners[2]);
        MaskRect = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}

/// <summary>Stencil compare functions, as a material's "_StencilComp" names them.</summary>
public enum CompareFunction { Disabled, Never, Less, Equal, LessEqual, Greater, NotEqual, GreaterEqual, Always }

/// <summary>Stencil operations, as a material's "_StencilOp" names them.</summary>
public enum StencilOp { Keep, Zero, Replace, IncrementSaturate, DecrementSaturate, Invert, IncrementWrap, DecrementWrap }

/// <summary>
/// Inspection aid: the stencil settings of its graphic's material and the mask depth of its object. It forces
/// a full rebuild of the graphic every frame, so it stays out of shipped screens.
/// </summary>
public sealed class DebugStencilInfo : Component
{
    public UIMaterial? mat;
    public CompareFunction comp;
    public float compF;
    public string matName = "";
    public float stencil;
    public StencilOp pass;
    public float passF;
    public float w;
    public float r;
    public int stencil_Calc;

    protected override void Update()
    {
        if (GetComponent<Graphic>() is { } graphic)
        {
            mat = graphic.MaterialForRendering;
            matName = mat.Name;
            var s = mat.Stencil;
            stencil = s.Ref;
            compF = (int)s.Compare;
            comp = (CompareFunction)(int)compF;
            passF = (int)s.Pass;
            pass = (StencilOp)(int)passF;
            w = s.WriteMask;
            r = s.ReadMask;
            graphic.SetAllDirty();
        }
        stencil_Calc = StencilDepth(Transform);
    }

    /// <summary>
    /// Stencil masks on the ancestors up to the canvas that sorts this object (one overriding its order, else the
    /// outermost); masks that clip by their rectangle alone do not count.
    /// </summary>
    public static int StencilDepth(Transform transform)
    {
        Transform? stop = null;
        for (var t = transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c)
            {
                stop = t;
                if (c.OverrideSorting) break;
            }
        if (stop is null || ReferenceEquals(stop, transform)) return 0;
        return StencilMasking.DepthOf(transform);
    }
}
