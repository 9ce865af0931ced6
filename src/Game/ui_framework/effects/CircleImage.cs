using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>
/// An image drawn as a filled disc or a ring, whole or partly filled, textured with its sprite; with a sprite it
/// takes pointer hits only inside the drawn shape.
/// </summary>
public class CircleImage : Image
{
    /// <summary>Share of the circle drawn, 0 to 1.</summary>
    public float fillPercent = 1f;
    /// <summary>True: a filled disc; false: a ring.</summary>
    public bool fill = true;
    /// <summary>Width of the ring, in rect units.</summary>
    public float thickness = 5f;
    /// <summary>Segments of the whole circle.</summary>
    public int segements = 20;

    /// <summary>Inner rim of the last mesh (ring only).</summary>
    [NotCloned] public List<Vector2> innerVertices = new();
    /// <summary>Outer rim of the last mesh.</summary>
    [NotCloned] public List<Vector2> outterVertices = new();

    // What the last mesh was built from: the fields are plain, so a change is noticed here.
    [NotCloned] (float fillPercent, bool fill, float thickness, int segements) _built = (float.NaN, false, 0, 0);

    protected override void Awake()
    {
        base.Awake();
        innerVertices = new List<Vector2>();
        outterVertices = new List<Vector2>();
    }

    protected override void Update()
    {
        base.Update();
        thickness = Math.Clamp(thickness, 0f, RectTransform.Rect.Width / 2);
    }

    protected override bool NeedsRebuild() => _built != (fillPercent, fill, thickness, segements);

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        _built = (fillPercent, fill, thickness, segements);
        mesh.Clear();
        innerVertices.Clear();
        outterVertices.Clear();

        var n = segements > 0 ? (int)(segements * fillPercent) : 0;
        var step = segements > 0 ? 2 * MathF.PI / segements : 0;
        var rect = RectTransform.Rect;
        float w = rect.Width, h = rect.Height;
        var outer = w * RectTransform.Pivot.X;
        var inner = outer - thickness;

        // The sprite's rectangle with v measured upwards, so that local y maps to it directly.
        float uMin = 0, vMin = 0, uMax = 0, vMax = 0;
        if (Sprite is { } sprite)
        {
            var uv = sprite.OuterUV;
            (uMin, vMin, uMax, vMax) = (uv.X, uv.W, uv.Z, uv.Y);
        }
        var uvCentre = new Vector2((uMin + uMax) / 2, (vMin + vMax) / 2);
        var uvScale = new Vector2(w > 0 ? (uMax - uMin) / w : 0, h > 0 ? (vMax - vMin) / h : 0);
        var color = Color;
        UIVertex Vertex(Vector2 p) => new(p, color, uvCentre + p * uvScale);

        if (fill)
        {
            mesh.AddVertex(Vertex(Vector2.Zero));
            for (var k = 0; k < n; k++)
            {
                var p = Rim(outer, k * step);
                mesh.AddVertex(Vertex(p));
                outterVertices.Add(p);
            }
            for (var i = 1; i < n; i++) mesh.AddTriangle(i, 0, i + 1);
            if (fillPercent == 1f && n > 0) mesh.AddTriangle(n, 0, 1);
        }
        else
        {
            for (var k = 0; k < n; k++)
            {
                var pi = Rim(inner, k * step);
                var po = Rim(outer, k * step);
                mesh.AddVertex(Vertex(pi));
                innerVertices.Add(pi);
                mesh.AddVertex(Vertex(po));
                outterVertices.Add(po);
            }
            for (var k = 0; k < n - 1; k++)
            {
                mesh.AddTriangle(2 * k + 1, 2 * k, 2 * k + 3);
                mesh.AddTriangle(2 * k, 2 * k + 2, 2 * k + 3);
            }
            if (fillPercent == 1f && n > 0)
            {
                mesh.AddTriangle(2 * n - 1, 2 * n - 2, 1);
                mesh.AddTriangle(2 * n - 2, 0, 1);
            }
        }
    }

    static Vector2 Rim(float radius, float angle) => new(radius * MathF.Cos(angle), radius * MathF.Sin(angle));

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (Sprite is null) return true;
        if (!RectTransform.ScreenToLocal(screenPoint, out var local)) return false;
        var crossings = Crossings(local, innerVertices) + Crossings(local, outterVertices);
        return crossings % 2 == 1;
    }

    /// <summary>Edges of the closed polygon that a ray from the point towards +x crosses.</summary>
    static int Crossings(Vector2 p, List<Vector2> polygon)
    {
        var count = 0;
        for (var i = 0; i < polygon.Count; i++)
        {
            var p1 = polygon[i];
            var p2 = polygon[(i + 1) % polygon.Count];
            if (!((p1.Y <= p.Y && p.Y < p2.Y) || (p2.Y <= p.Y && p.Y < p1.Y))) continue;
            if (p.X < p1.X + (p2.X - p1.X) * (p.Y - p1.Y) / (p2.Y - p1.Y)) count++;
        }
        return count;
    }
}

/// <summary>Moves a simple image's four corners by four offsets; the picture stretches with them.</summary>
public sealed class ClipImageByMoveVert : MeshEffect
{
    public const string SimpleOnly = "这个组件只能用在simple的image上";

    public Vector2 LT, LB, RT, RB;
    [NotCloned] public List<UIVertex> list = new();

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActive()) return;
        mesh.GetTriangleStream(list);
        if (list.Count != 6)
        {
            Log.Error(SimpleOnly);
            return;
        }
        // The simple image's two triangles: bottom-left, top-left, top-right; top-right, bottom-right, bottom-left.
        Span<Vector2> offsets = [LB, LT, RT, RT, RB, LB];
        for (var i = 0; i < 6; i++)
        {
            var v = list[i];
            v.Position += new Vector3(offsets[i], 0);
            list[i] = v;
        }
        mesh.SetTriangleStream(list);
    }
}
