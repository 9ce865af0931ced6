/*
 * Builds the meshes of two UI graphics: one draws a sprite or a plain colour, the other a bare
 * texture. Setters only store a value and mark the vertices dirty; the geometry is made in
 * OnPopulateMesh, which sends the rectangle to a plain quad, a nine-slice grid or a partial fill
 * according to the type and the sprite's border. Texture coordinates travel as a Vector4 of left,
 * top, right, bottom, while rectangles have y rising, so the helpers pair a cell's bottom edge
 * with W and its top edge with Y. The layout properties report sizes in canvas units, taken from
 * the sprite's pixels.
 */
using System.Numerics;

namespace AnimalPark.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
/// <summary>
/// The origin is stored as a plain int and read through the enum that suits the fill method, so
/// member order matters: a stored 1 means Right for a horizontal or radial fill but Top for a
/// vertical one.
/// </summary>
public enum FillOriginHorizontal { Left, Right }
public enum FillOriginVertical { Bottom, Top }
public enum FillOrigin360 { Bottom, Right, Top, Left }

/// <summary>Draws a sprite (or a plain colour without one): whole, nine-sliced, or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    Sprite? _sprite;
    ImageType _type;
    bool _preserveAspect;
    bool _fillCenter = true;
    FillMethod _fillMethod = FillMethod.Radial360;
    float _fillAmount = 1f;
    bool _fillClockwise = true;
    int _fillOrigin;
    float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetVerticesDirty(); } } }
    public ImageType Type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }
    public bool FillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamping before the comparison means that setting 1.5 on an already full image
            // changes nothing and causes no rebuild.
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _fillAmount) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }

    /// <summary>Where the fill starts: a <see cref="FillOriginHorizontal"/>, <see cref="FillOriginVertical"/> or <see cref="FillOrigin360"/> value.</summary>
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }

    /// <summary>
    /// The floor of 0.01 keeps the division by this value in AddSliced away from zero.
    /// </summary>
    public float PixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set { _pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }

    public override IUITexture? MainTexture => _sprite?.Texture;

    /// <summary>
    /// Sprite pixels per canvas unit: a sprite of 200 pixels per unit against a reference of 100
    /// gives 2, so 64 pixels cover 32 units.
    /// </summary>
    float PixelsPerUnit => _sprite is null ? 1f : _sprite.PixelsPerUnit / ReferencePixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's pixels (anchors joined).</summary>
    public override void SetNativeSize()
    {
        if (_sprite is null) return;
        var rt = RectTransform;
        // With joined anchors SizeDelta is the size itself; with stretched ones it would be added
        // to the span between them.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = _sprite.Rect.Size / PixelsPerUnit;
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var rect = RectTransform.Rect;
        var uv = _sprite?.OuterUV ?? new Vector4(0, 0, 1, 1);
        switch (_type)
        {
            // A sliced image whose sprite is missing or has no border falls through to the plain
            // quad. Only this case ignores PreserveAspect.
            case ImageType.Sliced when _sprite is { HasBorder: true }:
                AddSliced(mesh, rect, uv);
                break;
            case ImageType.Filled:
                AddFilled(mesh, Aspect(rect), uv);
                break;
            default:
                mesh.AddQuad(Aspect(rect), Color, uv);
                break;
        }
    }

    /// <summary>
    /// Shrinks one side so the sprite's ratio fits inside the rectangle, and shares out the spare
    /// room by the pivot. A 200x100 sprite in a 100x100 rectangle has ratio 2 against 1, so the
    /// height becomes 50 and a pivot Y of 0.5 leaves 25 below it. Zero heights return the rectangle
    /// unchanged, which avoids dividing by them.
    /// </summary>
    Rect Aspect(Rect r)
    {
        if (!_preserveAspect || _sprite is null || _sprite.Rect.Height <= 0 || r.Height <= 0) return r;
        var spriteRatio = _sprite.Rect.Width / _sprite.Rect.Height;
        var rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            var h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        var w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    void AddSliced(UIMesh mesh, Rect r, Vector4 uv)
    {
        var s = _sprite!;
        var tex = s.Texture;
        // A larger multiplier makes thinner borders: with PixelsPerUnit 1 and a multiplier of 2, a
        // 20-pixel border is drawn 10 units wide.
        var scale = 1f / (PixelsPerUnit * _pixelsPerUnitMultiplier);
        var b = s.Border * scale; // left, bottom, right, top in canvas units
        // A rectangle smaller than its borders squeezes them.
        var sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1f;
        // on the stack: a panel that follows its counter's size is rebuilt whenever the number grows
        Span<float> xs = [r.XMin, r.XMin + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        // Texture cuts use the border in sprite pixels, not the scaled one, so a squeezed border
        // still shows its whole artwork, only smaller.
        Span<float> us = [uv.X, uv.X + s.Border.X / tex.Width, uv.Z - s.Border.Z / tex.Width, uv.Z];
        Span<float> vs = [uv.W, uv.W - s.Border.Y / tex.Height, uv.Y + s.Border.W / tex.Height, uv.Y];
        for (var yi = 0; yi < 3; yi++)
            for (var xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !_fillCenter) continue;
                var cell = Rect.MinMax(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]);
                // Squeezed borders leave no middle: two borders of 30 in a width of 40 shrink to
                // 20 each, and the empty centre column is skipped here.
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                mesh.AddQuad(cell, Color, new Vector4(us[xi], vs[yi + 1], us[xi + 1], vs[yi]));
            }
    }

    void AddFilled(UIMesh mesh, Rect r, Vector4 uv)
    {
        if (_fillAmount <= 0) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * _fillAmount;
                // Only the exact Right value anchors the part to the right edge; any other number
                // fills from the left.
                var part = _fillOrigin == (int)FillOriginHorizontal.Right ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                mesh.AddQuad(part, Color, UvOf(part, r, uv));
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * _fillAmount;
                var part = _fillOrigin == (int)FillOriginVertical.Top ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                mesh.AddQuad(part, Color, UvOf(part, r, uv));
                break;
            }
            default:
                AddRadial(mesh, r, uv);
                break;
        }
    }

    /// <summary>
    /// Crops the texture to the part instead of stretching it: the left quarter of a rectangle
    /// whose coordinates run 0 to 1 samples 0 to 0.25.
    /// </summary>
    static Vector4 UvOf(Rect part, Rect whole, Vector4 uv)
    {
        var a = UvAt(new Vector2(part.XMin, part.YMax), whole, uv);
        var b = UvAt(new Vector2(part.XMax, part.YMin), whole, uv);
        return new Vector4(a.X, a.Y, b.X, b.Y);
    }

    static Vector2 UvAt(Vector2 p, Rect whole, Vector4 uv)
    {
        var fx = whole.Width > 0 ? (p.X - whole.X) / whole.Width : 0;
        var fy = whole.Height > 0 ? (p.Y - whole.Y) / whole.Height : 0;
        return new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.W + (uv.Y - uv.W) * fy);
    }

    void AddRadial(UIMesh mesh, Rect r, Vector4 uv)
    {
        // A full turn covers the whole rectangle, so one quad replaces the fan.
        if (_fillAmount >= 1f)
        {
            mesh.AddQuad(r, Color, uv);
            return;
        }
        // Angles are in degrees, counterclockwise from the right, as Atan2 gives them. Bottom and
        // unknown values start at 270.
        var start = (FillOrigin360)_fillOrigin switch
        {
            FillOrigin360.Right => 0f,
            FillOrigin360.Top => 90f,
            FillOrigin360.Left => 180f,
            _ => 270f,
        };
        var dir = _fillClockwise ? -1f : 1f;
        var sweep = 360f * _fillAmount;
        var center = r.Center;
        // The wedge's outline on the rectangle: the start ray, every corner passed, the end ray.
        // on the stack: a clock that runs down is rebuilt every frame
        Span<float> angles = stackalloc float[6];
        var count = 0;
        // From here angles are relative to the start ray and grow in the fill direction. Six slots
        // suffice: start, at most four corners, end.
        angles[count++] = 0f;
        ReadOnlySpan<Vector2> corners = [new(r.XMax, r.YMax), new(r.XMin, r.YMax), new(r.XMin, r.YMin), new(r.XMax, r.YMin)];
        foreach (var corner in corners)
        {
            var a = MathF.Atan2(corner.Y - center.Y, corner.X - center.X) * MathUtil.Rad2Deg;
            // The remainder keeps the sign of its left operand in C#, so 360 is added and the
            // remainder taken again to land in 0 to 360. On a square filled clockwise from the
            // top, the top-right corner at 45 gives (45 - 90) * -1 = 45, and the top-left at 135
            // gives -45, then 315. A quarter fill sweeps 90, so only the first is kept.
            var rel = ((a - start) * dir % 360f + 360f) % 360f;
            // Corners lying exactly on the start or end ray are left out, as those rays add the
            // same point themselves.
            if (rel > 0 && rel < sweep) angles[count++] = rel;
        }
        angles[count++] = sweep;
        angles = angles[..count];
        // Corners were tested in a fixed order, but the fan needs its outline points in sweep
        // order.
        angles.Sort();
        // The mesh may already hold vertices, so indices count from here: the centre is c and the
        // outline begins at c + 1.
        var c = mesh.VertexCount;
        mesh.AddVertex(new UIVertex(center, Color, UvAt(center, r, uv)));
        foreach (var rel in angles)
        {
            var p = EdgePoint(r, center, (start + rel * dir) * MathUtil.Deg2Rad);
            mesh.AddVertex(new UIVertex(p, Color, UvAt(p, r, uv)));
        }
        // Swapping the last two indices for a counterclockwise fill keeps the same winding in both
        // directions.
        for (var i = 1; i < angles.Length; i++)
            if (_fillClockwise) mesh.AddTriangle(c, c + i, c + i + 1);
            else mesh.AddTriangle(c, c + i + 1, c + i);
    }

    /// <summary>
    /// Follows a ray from the centre to whichever side it meets first. In a 100x50 rectangle at 45
    /// degrees the vertical side is 70.7 away and the top 35.4, so the point lies 25 right and 25
    /// up. A ray nearly parallel to a side gets a huge distance for it instead of a division by
    /// almost zero.
    /// </summary>
    static Vector2 EdgePoint(Rect r, Vector2 center, float radians)
    {
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var hx = r.Width * 0.5f;
        var hy = r.Height * 0.5f;
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    // ----- layout -----

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Only a sliced sprite asks for a minimum, the sum of its two side borders: 10 and 10 pixels
    /// at 2 pixels per unit give 10.
    /// </summary>
    public float MinWidth => _type == ImageType.Sliced && _sprite is not null ? (_sprite.Border.X + _sprite.Border.Z) / PixelsPerUnit : 0;
    public float PreferredWidth => _sprite is null ? 0 : _sprite.Rect.Width / PixelsPerUnit;
    public float FlexibleWidth => -1;
    public float MinHeight => _type == ImageType.Sliced && _sprite is not null ? (_sprite.Border.Y + _sprite.Border.W) / PixelsPerUnit : 0;
    public float PreferredHeight => _sprite is null ? 0 : _sprite.Rect.Height / PixelsPerUnit;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}

/// <summary>Draws a texture, or part of it, without a sprite.</summary>
public class RawImage : Graphic
{
    IUITexture? _texture;
    Rect _uvRect = new(0, 0, 1, 1);

    public IUITexture? Texture { get => _texture; set { _texture = value; SetVerticesDirty(); } }

    /// <summary>The part of the texture shown, in texture coordinates (origin top-left).</summary>
    public Rect UVRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }

    public override IUITexture? MainTexture => _texture;

    /// <summary>
    /// The origin is top-left here, so YMin is the top coordinate and goes second in the vector.
    /// </summary>
    protected override void OnPopulateMesh(UIMesh mesh) =>
        mesh.AddQuad(RectTransform.Rect, Color, new Vector4(_uvRect.XMin, _uvRect.YMin, _uvRect.XMax, _uvRect.YMax));

    public override void SetNativeSize()
    {
        if (_texture is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        // One canvas unit per texture pixel of the shown part: half the width of a 512x256 texture
        // gives 256x256.
        rt.SizeDelta = new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }
}
