using System.Numerics;

namespace AnimalPark.Engine.Rendering;

/// <summary>
/// Coarser copies of meshes for where they cover only a few pixels: on a software renderer every triangle
/// costs time on the drawing thread, and a 60-triangle ear 3 pixels wide looks the same with 12.
/// </summary>
public static class MeshLod
{
    /// <summary>Grid cells along each axis of a mesh's bounds when it is simplified.</summary>
    public const int Cells = 4;

    /// <summary>Meshes with fewer triangles are drawn as they are.</summary>
    public const int MinTriangles = 24;

    /// <summary>
    /// Merges the vertices that fall into one cell of a grid over the mesh's bounds (vertices of different
    /// colours never merge, so parts keep their colours), keeps the triangles that still have three corners and
    /// drops repeated ones. Null when that would not save at least a quarter of the triangles.
    /// </summary>
    public static MeshData? Simplify(MeshData mesh, int cells = Cells)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells), "at least one cell along each axis");
        if (mesh.TriangleCount < MinTriangles) return null;
        var (min, max) = mesh.CachedBounds;
        var cell = Vector3.Max((max - min) / cells, new Vector3(1e-6f));
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.UVs;
        var clusters = new Dictionary<(int x, int y, int z, Color c), int>();
        var sumP = new List<Vector3>();
        var sumN = new List<Vector3>();
        var count = new List<int>();
        var first = new List<int>();
        var remap = new int[positions.Count];
        for (int i = 0; i < positions.Count; i++)
        {
            var g = (positions[i] - min) / cell;
            var key = (Math.Clamp((int)g.X, 0, cells - 1), Math.Clamp((int)g.Y, 0, cells - 1), Math.Clamp((int)g.Z, 0, cells - 1), colors[i]);
            if (!clusters.TryGetValue(key, out var c))
            {
                clusters[key] = c = sumP.Count;
                sumP.Add(Vector3.Zero);
                sumN.Add(Vector3.Zero);
                count.Add(0);
                first.Add(i);
            }
            sumP[c] += positions[i];
            sumN[c] += normals[i];
            count[c]++;
            remap[i] = c;
        }

        var indices = mesh.Indices;
        var kept = new List<(int a, int b, int c)>();
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t < indices.Count; t += 3)
        {
            int a = remap[indices[t]], b = remap[indices[t + 1]], c = remap[indices[t + 2]];
            if (a == b || b == c || a == c) continue;
            // the same triangle in the same winding, whichever corner comes first
            var k = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (seen.Add(k)) kept.Add(k);
        }
        if (kept.Count == 0 || kept.Count * 4 > mesh.TriangleCount * 3) return null;

        var low = new MeshData();
        for (int c = 0; c < sumP.Count; c++)
        {
            var n = sumN[c];
            // opposite normals cancel out in a thin part: keep one of them
            n = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : normals[first[c]];
            low.AddVertex(sumP[c] / count[c], n, colors[first[c]], uvs[first[c]]);
        }
        foreach (var (a, b, c) in kept) low.AddTriangle(a, b, c);
        return low;
    }
}
