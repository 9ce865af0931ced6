using System.Numerics;

namespace AnimalPark.Engine.UI;

/// <summary>
/// Something the UI draws: it builds a mesh in its rectangle's local space (rebuilt when marked dirty or when
/// the rectangle changes), lets mesh modifiers on its object rewrite it, and can be hit by the pointer.
/// </summary>
public abstract class Graphic : UIComponent
{
    Color _color = Color.White;
    UIMaterial? _material;
    [NotCloned] UIMesh? _mesh;
    [NotCloned] bool _dirty = true;
    [NotCloned] Rect _meshRect;
    [NotCloned] int _meshMeasurerVersion = -1;
    [NotCloned] internal int DrawIndex = -1;

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetVerticesDirty(); } }
    }

    /// <summary>The pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material, or null for the default one.</summary>
    public UIMaterial? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The material as drawn: the own or default one, with the stencil settings of the masks around it.</summary>
    public UIMaterial MaterialForRendering
    {
        get
        {
            var m = _material ?? UIMaterial.Default;
            var stencil = StencilMasking.StateOf(this);
            if (stencil == UIStencil.Off) return m;
            var colour = SceneObject.GetComponent<Mask>() is not { ShowMaskGraphic: false } mask || !ReferenceEquals(mask.Graphic, this) || !mask.UsesStencil;
            return m.WithStencil(stencil, colour);
        }
    }

    /// <summary>A colour multiplied in when drawing, kept apart from <see cref="Color"/> (controls fade it).</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>What the mesh samples where a vertex names no texture (null draws plain colour).</summary>
    public virtual IUITexture? MainTexture => null;

    /// <summary>The canvas this graphic draws on.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Place in the last built draw order (-1 when not drawn).</summary>
    public int Depth => DrawIndex;

    public void SetVerticesDirty() => _dirty = true;

    /// <summary>Kept for callers that announce layout changes; layout is recomputed every frame.</summary>
    public virtual void SetLayoutDirty() { }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected internal override void OnEnable() => SetVerticesDirty();

    /// <summary>Whether something beyond the dirty flag and the rectangle calls for a new mesh.</summary>
    protected virtual bool NeedsRebuild() => false;

    /// <summary>The mesh, rebuilt first if anything it depends on changed.</summary>
    public UIMesh GetMesh()
    {
        var rect = RectTransform.Rect;
        var mv = UISystem.MeasurerVersion;
        if (_mesh is null || _dirty || rect != _meshRect || mv != _meshMeasurerVersion || NeedsRebuild())
        {
            _mesh ??= new UIMesh();
            _mesh.Clear();
            _meshRect = rect;
            _meshMeasurerVersion = mv;
            _dirty = false;
            OnPopulateMesh(_mesh);
            foreach (var c in SceneObject.ComponentList)
                if (c is IMeshModifier mod && c.IsActiveAndEnabled)
                {
                    try { mod.ModifyMesh(_mesh); }
                    catch (Exception e) { Log.Exception(e, $"mesh modifier {c.GetType().Name} on {Name}"); }
                }
        }
        return _mesh;
    }

    /// <summary>Builds the graphic's own mesh: by default one quad over the rectangle in its colour.</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh)
    {
        mesh.AddQuad(RectTransform.Rect, _color, new Vector4(0, 0, 1, 1));
    }

    /// <summary>A hit filter: whether a screen point that falls in the rectangle counts as a hit.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Whether the graphic takes a pointer hit at the screen point (pixels, y up).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!RectTransform.ContainsScreenPoint(screenPoint)) return false;
        if (!IsRaycastLocationValid(screenPoint)) return false;
        foreach (var c in SceneObject.ComponentList)
            if (c is IRaycastFilter f && c.IsActiveAndEnabled && !f.IsRaycastLocationValid(screenPoint)) return false;
        return true;
    }

    /// <summary>The size the rectangle should have to show the graphic's content at its natural size.</summary>
    public virtual void SetNativeSize() { }

    protected float ReferencePixelsPerUnit => RootCanvasOf()?.ReferencePixelsPerUnit ?? 100f;

    Canvas? RootCanvasOf()
    {
        var c = Canvas;
        return c?.RootCanvas;
    }
}

/// <summary>A component that can refuse pointer hits on its object's graphic.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}

/// <summary>Base of components that rewrite their graphic's mesh; changing them rebuilds it.</summary>
public abstract class MeshEffect : UIComponent, IMeshModifier
{
    public Graphic? Graphic => GetComponent<Graphic>();

    protected void Refresh() => Graphic?.SetVerticesDirty();

    protected internal override void OnEnable() => Refresh();
    protected internal override void OnDisable() => Refresh();

    public abstract void ModifyMesh(UIMesh mesh);
}

/// <summary>Draws a copy of the graphic offset and tinted beneath it.</summary>
public class Shadow : MeshEffect
{
    Color _effectColor = new(0, 0, 0, 0.5f);
    Vector2 _effectDistance = new(1, -1);
    bool _useGraphicAlpha = true;

    public Color EffectColor { get => _effectColor; set { _effectColor = value; Refresh(); } }
    public Vector2 EffectDistance { get => _effectDistance; set { _effectDistance = value; Refresh(); } }
    public bool UseGraphicAlpha { get => _useGraphicAlpha; set { _useGraphicAlpha = value; Refresh(); } }

    public override void ModifyMesh(UIMesh mesh)
    {
        // Kept between rebuilds (the UI builds on the main thread only): a fading text rebuilds every frame.
        var source = SourceBuffer;
        var output = OutputBuffer;
        mesh.GetTriangleStream(source);
        output.Clear();
        for (var i = 0; i < OffsetCount; i++) AddCopy(source, output, OffsetAt(i));
        output.AddRange(source);
        mesh.SetTriangleStream(output);
        source.Clear();
        output.Clear();
    }

    static readonly List<UIVertex> SourceBuffer = new(), OutputBuffer = new();

    /// <summary>How many copies go beneath the graphic.</summary>
    protected virtual int OffsetCount => 1;

    /// <summary>Where the copy of that number is drawn, from the graphic.</summary>
    protected virtual Vector2 OffsetAt(int index) => _effectDistance;

    void AddCopy(List<UIVertex> source, List<UIVertex> output, Vector2 offset)
    {
        foreach (var v in source)
        {
            var c = v;
            c.Position += new Vector3(offset, 0);
            var a = _useGraphicAlpha ? _effectColor.A * v.Color.A : _effectColor.A;
            c.Color = _effectColor with { A = a };
            output.Add(c);
        }
    }
}

/// <summary>Draws four offset copies around the graphic: an outline.</summary>
public sealed class Outline : Shadow
{
    protected override int OffsetCount => 4;

    protected override Vector2 OffsetAt(int index)
    {
        var d = EffectDistance;
        return index switch
        {
            0 => new Vector2(d.X, d.Y),
            1 => new Vector2(d.X, -d.Y),
            2 => new Vector2(-d.X, d.Y),
            _ => new Vector2(-d.X, -d.Y),
        };
    }
}
