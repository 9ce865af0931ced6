/*
 * Exercises mesh simplification and the render list that picks between a mesh and its coarser
 * copy. Simplify is tested directly, then through the mesh's LowDetail property, whose copy the
 * list draws when the mesh looks small enough. The list is driven in order: Begin with a camera,
 * Add, Finish, and then its items and counts are read.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Color = AnimalPark.Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>Coarser copies of meshes and the render list's choice of them by size on screen.</summary>
public class MeshLodTests
{
    static readonly CameraMath Ahead = new(Vector3.Zero, Quaternion.Identity, 60, 0.3f, 500, 540, 960);
    static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    /// <summary>
    /// The blue ball spans y 0.4 to 0.8 and overlaps the red one's top at 0.5, so both colours lie
    /// close together for the merge check. The red ball is centred on the origin, which lets a
    /// centroid double as its outward direction.
    /// </summary>
    static MeshData TwoColours() => new MeshData()
        .Append(MeshData.Sphere(0.5f, Red, 10, 20), Matrix4x4.Identity)
        .Append(MeshData.Sphere(0.2f, Blue, 8, 12), Matrix4x4.CreateTranslation(0, 0.6f, 0));

    [Fact]
    public void Simplified_mesh_has_far_fewer_triangles_keeps_its_colours_its_size_and_faces_outward()
    {
        var full = TwoColours();
        var low = MeshLod.Simplify(full)!;
        Assert.NotNull(low);
        // Integer form of "at most 75%": 400 triangles may leave 300.
        Assert.True(low.TriangleCount * 4 <= full.TriangleCount * 3, $"{full.TriangleCount} -> {low.TriangleCount} triangles");
        Assert.True(low.TriangleCount >= 8, "the shape collapsed");
        // colours never merge: both parts are there, nothing new
        Assert.Equal(new[] { Red, Blue }.ToHashSet(), low.Colors.ToHashSet());
        // within a grid cell of the original bounds
        var (min, max) = full.CachedBounds;
        var (lmin, lmax) = low.CachedBounds;
        var cell = (max - min) / MeshLod.Cells;
        Assert.True(Vector3.Distance(min, lmin) <= cell.Length() && Vector3.Distance(max, lmax) <= cell.Length(), $"{min}..{max} became {lmin}..{lmax}");
        // the big red ball's triangles still wind outward (front faces: Cross(b - a, c - a) points out)
        for (int t = 0; t < low.Indices.Count; t += 3)
        {
            int a = low.Indices[t], b = low.Indices[t + 1], c = low.Indices[t + 2];
            // The blue ball is off the origin, so its underside rightly faces towards it and would
            // fail the check below.
            if (low.Colors[a] != Red) continue;
            var p = low.Positions;
            var n = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            var centroid = (p[a] + p[b] + p[c]) / 3;
            // Zero passes because a flattened triangle has no direction to judge.
            Assert.True(Vector3.Dot(n, centroid) >= 0, $"triangle {t / 3} turned inward");
        }
    }

    [Fact]
    public void Small_meshes_have_no_coarser_copy()
    {
        Assert.Null(MeshLod.Simplify(MeshData.Cube(1, Color.White)));
        Assert.Null(MeshLod.Simplify(new MeshData()));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshLod.Simplify(TwoColours(), 0));
    }

    [Theory]
    // a 1-unit ball: about 20 px radius at 40 units, 4 at 200
    [InlineData(40f, 10f, false)]
    [InlineData(200f, 10f, true)]
    [InlineData(200f, 0f, false)]
    public void The_list_draws_the_coarser_copy_only_below_the_pixel_radius(float distance, float pixels, bool coarse)
    {
        var mesh = TwoColours();
        // A limit of 0 turns the coarser copy off, as no radius is below it. The rows with 10 sit
        // on either side: 480 px / tan 30° is about 831, and 831 / 40 ≈ 21 but 831 / 200 ≈ 4.
        var list = new RenderList { LowDetailPixels = pixels };
        list.Begin(Ahead);
        Assert.True(list.Add(mesh, Material.DefaultLit, Matrix4x4.CreateTranslation(0, 0, distance), Color.White));
        list.Finish();
        var drawn = list.Items[0].Mesh;
        Assert.Equal(coarse, !ReferenceEquals(drawn, mesh));
        Assert.Equal(coarse ? 1 : 0, list.LowDetailCount);
        Assert.Equal(drawn.TriangleCount, list.Triangles);
        // one coarser copy per mesh, made once
        if (coarse) Assert.Same(mesh.LowDetail, drawn);
    }

    [Fact]
    public void Meshes_whose_vertices_move_or_that_grew_are_never_drawn_from_a_stale_copy()
    {
        var moving = TwoColours();
        // The same data goes back in, so the call itself, not a changed shape, is what rules out a
        // coarser copy.
        moving.UpdateVertices(moving.Positions.ToArray(), moving.Normals.ToArray());
        Assert.Null(moving.LowDetail);

        var growing = TwoColours();
        // Read before the append so that a copy exists to go stale.
        var before = growing.LowDetail!;
        growing.Append(MeshData.Sphere(0.3f, Color.White, 8, 12), Matrix4x4.CreateTranslation(2, 0, 0));
        var after = growing.LowDetail!;
        Assert.NotSame(before, after);
        Assert.Contains(Color.White, after.Colors);
    }
}
