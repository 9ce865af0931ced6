/*
 * Recolours a graphic's vertices by blending in one colour or by applying colour or alpha
 * gradients. VertexListEffect borrows a list from the shared pool, fills it with the mesh's
 * triangle stream, lets the derived effect rewrite it, stores it back in the mesh and releases the
 * list. The gradients get each vertex's relative place from GradientBox, and VertexColor converts
 * between float channels and bytes. Property setters call Refresh when a new value differs from
 * the stored one.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace UiEffect;

/// <summary>A stack of reusable objects; elements are made on demand and handed back with <see cref="Release"/>.</summary>
public sealed class UiEffectObjectPool<T> where T : new()
{
    readonly Stack<T> m_Stack = new();
    readonly Action<T>? m_ActionOnGet;
    readonly Action<T>? m_ActionOnRelease;

    public UiEffectObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>Elements ever made.</summary>
    public int countAll { get; private set; }
    /// <summary>
    /// Derived from the two counts, as the pool keeps no reference to elements it has handed out;
    /// one that is not released goes on counting as active.
    /// </summary>
    public int countActive => countAll - countInactive;
    public int countInactive => m_Stack.Count;

    public T Get()
    {
        T element;
        if (m_Stack.Count == 0)
        {
            element = new T();
            countAll++;
        }
        else element = m_Stack.Pop();
        // Runs for new and reused elements alike, so set-up needed on each use belongs in this
        // callback.
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        // Only the latest release is checked: a full search would cost a walk of the stack each time.
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
            Log.Error("Internal error. Trying to destroy object that is already released to pool.");
        // The callback resets the element before it goes on the stack, so the next Get finds it
        // already reset. The caller must not use the element after this.
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}

/// <summary>Shared pool of lists of one element type; a released list comes back empty.</summary>
public static class UiEffectListPool<T>
{
    /// <summary>
    /// A static field of a generic type exists once per type argument, so each element type has its
    /// own pool, made on first use.
    /// </summary>
    static UiEffectObjectPool<List<T>>? s_ListPool;

    static UiEffectObjectPool<List<T>> Pool => s_ListPool ??= new UiEffectObjectPool<List<T>>(null, l => l.Clear());

    public static List<T> Get() => Pool.Get();

    public static void Release(List<T> toRelease) => Pool.Release(toRelease);

    /// <summary>The pool itself, for counting.</summary>
    public static UiEffectObjectPool<List<T>> Shared => Pool;
}

/// <summary>Vertex colours as the effects see them: four 8-bit channels.</summary>
static class VertexColor
{
    /// <summary>
    /// Goes through bytes, so the result lies on steps of 1/255 between 0 and 1, whatever precision
    /// the colour held.
    /// </summary>
    public static Vector4 Read(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Vector4(r, g, b, a) / 255f;
    }

    /// <summary>Cut, not rounded: 0.5 becomes 127.</summary>
    public static byte Byte(float channel) => (byte)(int)(Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>
    /// Byte clamps each channel, so callers may pass sums above 1 or differences below 0.
    /// </summary>
    public static Color Write(Vector4 v) => Color.FromBytes(Byte(v.X), Byte(v.Y), Byte(v.Z), Byte(v.W));

    /// <summary>
    /// Takes the channels as they are, without the byte step of Read; the effects use it for their
    /// own colour settings.
    /// </summary>
    public static Vector4 Of(Color c) => new(c.R, c.G, c.B, c.A);
}

/// <summary>Base of the colour effects: the graphic's mesh as a pooled triangle stream, rewritten vertex by vertex.</summary>
public abstract class VertexListEffect : MeshEffect
{
    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActive()) return;
        // The list is only on loan. Release clears it and a later effect may receive the same one,
        // so ModifyVertices must not keep a reference to it.
        var list = UiEffectListPool<UIVertex>.Get();
        mesh.GetTriangleStream(list);
        ModifyVertices(list);
        mesh.SetTriangleStream(list);
        UiEffectListPool<UIVertex>.Release(list);
    }

    /// <summary>
    /// Implementations change the list in place, and the base class then sends that same list to
    /// the mesh. The ones here return early on null or an empty list.
    /// </summary>
    public abstract void ModifyVertices(List<UIVertex>? vList);
}

/// <summary>Blends one colour into the vertex colours; alpha stays as it was.</summary>
public sealed class BlendColor : VertexListEffect
{
    public enum BlendMode { Multiply = 0, Additive = 1, Subtractive = 2, Override = 3 }

    BlendMode m_blendMode = BlendMode.Multiply;
    Color m_color = Color.White;

    public BlendMode blendMode { get => m_blendMode; set { if (m_blendMode != value) { m_blendMode = value; Refresh(); } } }
    public Color color { get => m_color; set { if (m_color != value) { m_color = value; Refresh(); } } }

    public override void ModifyVertices(List<UIVertex>? vList)
    {
        if (!IsActive() || vList is null || vList.Count == 0) return;
        var m = VertexColor.Of(m_color);
        for (var i = 0; i < vList.Count; i++)
        {
            var v = vList[i];
            var c = VertexColor.Read(v.Color);
            // Results may leave the range 0 to 1 here and are clamped by Write: adding 0.6 to 0.8
            // gives 1.4, stored as 255, and taking 0.6 from 0.2 gives -0.4, stored as 0. An
            // undefined mode keeps the vertex's own colour.
            var blended = m_blendMode switch
            {
                BlendMode.Multiply => c * m,
                BlendMode.Additive => c + m,
                BlendMode.Subtractive => c - m,
                BlendMode.Override => m,
                _ => c,
            };
            var written = VertexColor.Write(blended);
            // The blend ran on all four channels, so the vertex's own alpha is put back over the
            // blended one.
            v.Color = written with { A = v.Color.A };
            vList[i] = v;
        }
    }
}

/// <summary>The box the gradients measure against: the whole stream, or each character quad of it.</summary>
struct GradientBox
{
    public float MinX, MinY, Width, Height;

    /// <summary>
    /// Measures the vertices from "from" up to but not including "to", stopping at the list's end,
    /// so a last group shorter than a full quad still gets a box.
    /// </summary>
    public static GradientBox Of(List<UIVertex> list, int from, int to)
    {
        // The extremes are reversed at the start so that the first vertex replaces all four.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = from; i < to && i < list.Count; i++)
        {
            var p = list[i].Position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new GradientBox { MinX = minX, MinY = minY, Width = maxX - minX, Height = maxY - minY };
    }

    /// <summary>
    /// Gives 0 at the bottom edge and 1 at the top. A box without height gives 0 instead of
    /// dividing by zero, which puts its vertices at the bottom end of the gradient.
    /// </summary>
    public float Vertical(Vector3 p) => Height > 0 ? (p.Y - MinY) / Height : 0;
    public float Horizontal(Vector3 p) => Width > 0 ? (p.X - MinX) / Width : 0;

    /// <summary>Walks the stream, handing each vertex the box it belongs to.</summary>
    public static void ForEach(List<UIVertex> list, bool split, int quad, Func<UIVertex, GradientBox, UIVertex> rewrite)
    {
        var box = default(GradientBox);
        for (var i = 0; i < list.Count; i++)
        {
            // A box is measured before any vertex of its group is rewritten. With split on, 12
            // vertices and a quad of 6, boxes are made at 0 and 6; with split off, the one made at
            // 0 serves the whole list.
            if (i == 0 || (split && i % quad == 0)) box = Of(list, i, split ? i + quad : list.Count);
            list[i] = rewrite(list[i], box);
        }
    }
}

/// <summary>Tints the graphic with a vertical and a horizontal colour gradient.</summary>
public sealed class GradientColor : VertexListEffect
{
    /// <summary>
    /// Two triangles of three vertices per character, the group size that gives each character its
    /// own gradient when splitting is on.
    /// </summary>
    public const int ONE_TEXT_VERTEX = 6;

    Color m_colorTop = Color.White;
    Color m_colorBottom = Color.White;
    Color m_colorLeft = Color.White;
    Color m_colorRight = Color.White;
    float m_gradientOffsetVertical;
    float m_gradientOffsetHorizontal;
    bool m_splitTextGradient;

    public Color colorTop { get => m_colorTop; set { if (m_colorTop != value) { m_colorTop = value; Refresh(); } } }
    public Color colorBottom { get => m_colorBottom; set { if (m_colorBottom != value) { m_colorBottom = value; Refresh(); } } }
    public Color colorLeft { get => m_colorLeft; set { if (m_colorLeft != value) { m_colorLeft = value; Refresh(); } } }
    public Color colorRight { get => m_colorRight; set { if (m_colorRight != value) { m_colorRight = value; Refresh(); } } }

    public float gradientOffsetVertical
    {
        get => m_gradientOffsetVertical;
        // The stored offset stays within -1 to 1: setting 2 stores 1. At 1 the whole box takes the
        // top colour, at -1 the bottom colour.
        set { if (m_gradientOffsetVertical != value) { m_gradientOffsetVertical = Math.Clamp(value, -1f, 1f); Refresh(); } }
    }

    public float gradientOffsetHorizontal
    {
        get => m_gradientOffsetHorizontal;
        set { if (m_gradientOffsetHorizontal != value) { m_gradientOffsetHorizontal = Math.Clamp(value, -1f, 1f); Refresh(); } }
    }

    public bool splitTextGradient { get => m_splitTextGradient; set { if (m_splitTextGradient != value) { m_splitTextGradient = value; Refresh(); } } }

    public override void ModifyVertices(List<UIVertex>? vList)
    {
        if (!IsActive() || vList is null || vList.Count == 0) return;
        Vector4 top = VertexColor.Of(m_colorTop), bottom = VertexColor.Of(m_colorBottom);
        Vector4 left = VertexColor.Of(m_colorLeft), right = VertexColor.Of(m_colorRight);
        GradientBox.ForEach(vList, m_splitTextGradient, ONE_TEXT_VERTEX, (v, box) =>
        {
            // The offset slides the gradient, and the clamp holds the end colours beyond it. At
            // half height an offset of 0.25 gives 0.75, three quarters of the way from bottom to
            // top.
            var vertical = Vector4.Lerp(bottom, top, Math.Clamp(box.Vertical(v.Position) + m_gradientOffsetVertical, 0f, 1f));
            var horizontal = Vector4.Lerp(left, right, Math.Clamp(box.Horizontal(v.Position) + m_gradientOffsetHorizontal, 0f, 1f));
            // Both gradients multiply the vertex's own colour, alpha included, so white leaves the
            // other factors unchanged. A top-left vertex with zero offsets gets its own colour
            // times top times left.
            v.Color = VertexColor.Write(VertexColor.Read(v.Color) * vertical * horizontal);
            return v;
        });
    }
}

/// <summary>Fades the graphic with a vertical and a horizontal alpha gradient; red, green and blue stay.</summary>
public sealed class GradientAlpha : VertexListEffect
{
    public const int ONE_TEXT_VERTEX = 6;

    float m_alphaTop = 1f;
    float m_alphaBottom = 1f;
    float m_alphaLeft = 1f;
    float m_alphaRight = 1f;
    float m_gradientOffsetVertical;
    float m_gradientOffsetHorizontal;
    bool m_splitTextGradient;

    public float alphaTop { get => m_alphaTop; set => SetClamped(ref m_alphaTop, value, 0f, 1f); }
    public float alphaBottom { get => m_alphaBottom; set => SetClamped(ref m_alphaBottom, value, 0f, 1f); }
    public float alphaLeft { get => m_alphaLeft; set => SetClamped(ref m_alphaLeft, value, 0f, 1f); }
    public float alphaRight { get => m_alphaRight; set => SetClamped(ref m_alphaRight, value, 0f, 1f); }
    public float gradientOffsetVertical { get => m_gradientOffsetVertical; set => SetClamped(ref m_gradientOffsetVertical, value, -1f, 1f); }
    public float gradientOffsetHorizontal { get => m_gradientOffsetHorizontal; set => SetClamped(ref m_gradientOffsetHorizontal, value, -1f, 1f); }
    public bool splitTextGradient { get => m_splitTextGradient; set { if (m_splitTextGradient != value) { m_splitTextGradient = value; Refresh(); } } }

    /// <summary>
    /// Takes the backing field by reference so that alphas and offsets share one path, each with
    /// its own range.
    /// </summary>
    void SetClamped(ref float field, float value, float min, float max)
    {
        if (field == value) return;
        field = Math.Clamp(value, min, max);
        Refresh();
    }

    public override void ModifyVertices(List<UIVertex>? vList)
    {
        if (!IsActive() || vList is null || vList.Count == 0) return;
        GradientBox.ForEach(vList, m_splitTextGradient, ONE_TEXT_VERTEX, (v, box) =>
        {
            var av = float.Lerp(m_alphaBottom, m_alphaTop, Math.Clamp(box.Vertical(v.Position) + m_gradientOffsetVertical, 0f, 1f));
            var ah = float.Lerp(m_alphaLeft, m_alphaRight, Math.Clamp(box.Horizontal(v.Position) + m_gradientOffsetHorizontal, 0f, 1f));
            var a = VertexColor.Read(v.Color).W;
            // The alpha is cut to a byte step like the other effects' colours: 1 * 0.5 * 0.5
            // becomes 63 / 255. Only A is replaced, so the other channels do not pass through
            // bytes here.
            v.Color = v.Color with { A = VertexColor.Byte(a * av * ah) / 255f };
            return v;
        });
    }
}
