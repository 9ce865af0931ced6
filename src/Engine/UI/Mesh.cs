using System.Numerics;

namespace AnimalPark.Engine.UI;

/// <summary>
/// One vertex of a UI mesh in the graphic's local rectangle space (y up). UV (0,0) is the texture's top-left.
/// A null texture means the graphic's own texture; glyph vertices carry their font page.
/// </summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color Color;
    public Vector2 UV;
    public IUITexture? Texture;

    public UIVertex(Vector3 position, Color color, Vector2 uv, IUITexture? texture = null)
    {
        Position = position;
        Color = color;
        UV = uv;
        Texture = texture;
    }

    public UIVertex(Vector2 position, Color color, Vector2 uv, IUITexture? texture = null)
        : this(new Vector3(position, 0), color, uv, texture) { }

    public override readonly string ToString() => $"({Position.X:0.##}, {Position.Y:0.##}) {Color}";
}

/// <summary>
/// The vertices and triangles a graphic produces. Quads are added as four vertices
/// (bottom-left, top-left, top-right, bottom-right) and two triangles; modifiers can read and rewrite
/// the mesh either directly or as a stream of six vertices per quad (three per triangle).
/// </summary>
public sealed class UIMesh
{
    public readonly List<UIVertex> Vertices = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Vertices.Count;
    public int TriangleCount => Indices.Count / 3;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public void AddVertex(UIVertex v) => Vertices.Add(v);

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds a quad from its four corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(UIVertex bl, UIVertex tl, UIVertex tr, UIVertex br)
    {
        var start = Vertices.Count;
        Vertices.Add(bl);
        Vertices.Add(tl);
        Vertices.Add(tr);
        Vertices.Add(br);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>An axis-aligned quad with a UV rectangle (u0, v0 top-left; u1, v1 bottom-right).</summary>
    public void AddQuad(Rect r, Color color, Vector4 uv, IUITexture? texture = null)
    {
        AddQuad(
            new UIVertex(new Vector2(r.XMin, r.YMin), color, new Vector2(uv.X, uv.W), texture),
            new UIVertex(new Vector2(r.XMin, r.YMax), color, new Vector2(uv.X, uv.Y), texture),
            new UIVertex(new Vector2(r.XMax, r.YMax), color, new Vector2(uv.Z, uv.Y), texture),
            new UIVertex(new Vector2(r.XMax, r.YMin), color, new Vector2(uv.Z, uv.W), texture));
    }

    /// <summary>Every triangle's three vertices in order (six a quad).</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in Indices) stream.Add(Vertices[i]);
    }

    public List<UIVertex> GetTriangleStream()
    {
        var s = new List<UIVertex>(Indices.Count);
        GetTriangleStream(s);
        return s;
    }

    /// <summary>Replaces the mesh with a triangle stream (every three vertices one triangle).</summary>
    public void SetTriangleStream(IReadOnlyList<UIVertex> stream)
    {
        Clear();
        var n = stream.Count - stream.Count % 3;
        for (var i = 0; i < n; i++)
        {
            Vertices.Add(stream[i]);
            Indices.Add(i);
        }
    }

    public void CopyFrom(UIMesh other)
    {
        Clear();
        Vertices.AddRange(other.Vertices);
        Indices.AddRange(other.Indices);
    }
}

/// <summary>A component that rewrites the mesh of the graphic on its object (in component order).</summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}
