/*
 * Checks the geometry that the mesh builders produce and how meshes behave when appended, updated,
 * frozen or cached. The shape theories pass a name to Make, then read the mesh through its index
 * list, three entries per triangle, each pointing into the positions and normals. A triangle a, b,
 * c counts as front-facing when Cross(b - a, c - a) points out of the solid, and the winding tests
 * rest on that rule.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshDataTests
{
    public static TheoryData<string> Shapes => new() { "cube", "sphere", "cylinder", "cone", "capsule", "plane" };

    /// <summary>
    /// Sizes are tied to the height theory below: radius 0.7 gives the sphere its ±0.7, and height
    /// 2 gives cylinder, cone and capsule their ±1.
    /// </summary>
    static MeshData Make(string shape) => shape switch
    {
        "cube" => MeshData.Cube(new Vector3(1, 2, 3), Color.White),
        "sphere" => MeshData.Sphere(0.7f, Color.White),
        "cylinder" => MeshData.Cylinder(0.5f, 2, Color.White),
        "cone" => MeshData.Cone(0.5f, 2, Color.White),
        "capsule" => MeshData.Capsule(0.5f, 2, Color.White),
        "plane" => MeshData.Plane(4, 2, Color.White, 3),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Front_faces_wind_outward_and_normals_agree(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        var (min, max) = m.Bounds();
        var centre = (min + max) / 2;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Positions[m.Indices[t * 3]];
            var b = m.Positions[m.Indices[t * 3 + 1]];
            var c = m.Positions[m.Indices[t * 3 + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle of no area has a near-zero cross product, which could fail the strict > 0
            // checks without being wound wrongly.
            if (face.LengthSquared() < 1e-12f) continue;
            // Centroid minus box centre works as an outward direction because these solids are
            // convex. On the flat plane that vector lies in the surface and the dot product would
            // be 0, so up is used.
            var outward = shape == "plane" ? Vector3.UnitY : (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape} triangle {t} faces inward");
            var n = m.Normals[m.Indices[t * 3]] + m.Normals[m.Indices[t * 3 + 1]] + m.Normals[m.Indices[t * 3 + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape} triangle {t} winds against its normals");
        }
        foreach (var n in m.Normals) Assert.Equal(1, n.Length(), 3);
    }

    [Theory]
    [InlineData("cube", -0.5f, 0.5f)]
    [InlineData("sphere", -0.7f, 0.7f)]
    [InlineData("cylinder", -1f, 1f)]
    [InlineData("cone", -1f, 1f)]
    [InlineData("capsule", -1f, 1f)]
    public void Shapes_are_centred_with_the_expected_height(string shape, float minY, float maxY)
    {
        // Make's cube is 2 high and would span -1 to 1, so the ±0.5 row needs a unit cube.
        var m = shape == "cube" ? MeshData.Cube(1, Color.White) : Make(shape);
        var (min, max) = m.Bounds();
        Assert.Equal(minY, min.Y, 3);
        Assert.Equal(maxY, max.Y, 3);
        Assert.Equal(0, (min.X + max.X) / 2, 3);
        Assert.Equal(0, (min.Z + max.Z) / 2, 3);
    }

    [Fact]
    public void Append_transforms_positions_normals_and_tints_colours()
    {
        var body = new MeshData();
        var part = MeshData.Cube(1, new Color(1, 0.5f, 0.5f));
        // System.Numerics uses row vectors, so this applies left to right: scale, quarter turn,
        // lift. The X half-extent of 0.5 becomes 1 and lands on Z, while Y ends at 3 ± 0.5.
        var world = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 3, 0);
        body.Append(part, world, new Color(0.5f, 1, 1, 0.5f));

        Assert.Equal(part.VertexCount, body.VertexCount);
        Assert.Equal(part.TriangleCount, body.TriangleCount);
        var (min, max) = body.Bounds();
        // the 2-wide X axis turned onto Z
        Assert.Equal(new Vector3(-0.5f, 2.5f, -1f), min, new Vec3Tolerance(1e-4f));
        Assert.Equal(new Vector3(0.5f, 3.5f, 1f), max, new Vec3Tolerance(1e-4f));
        // Colours multiply per channel: 1 × 0.5 in red, 0.5 × 1 in green and blue.
        Assert.All(body.Colors, c => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), c));
        Assert.All(body.Normals, n => Assert.Equal(1, n.Length(), 3));
    }

    [Fact]
    public void Append_with_a_mirror_keeps_faces_outward()
    {
        // A scale of -1 on one axis reverses handedness, so Append has to flip the winding or the
        // cross products would point inward.
        var mirrored = new MeshData().Append(MeshData.Cone(0.5f, 1, Color.White), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0));
        var centre = new Vector3(5, 0, 0);
        for (int t = 0; t < mirrored.TriangleCount; t++)
        {
            var a = mirrored.Positions[mirrored.Indices[t * 3]];
            var b = mirrored.Positions[mirrored.Indices[t * 3 + 1]];
            var c = mirrored.Positions[mirrored.Indices[t * 3 + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - centre) > 0);
        }
    }

    [Fact]
    public void Non_uniform_scale_keeps_normals_perpendicular_to_the_surface()
    {
        // a sphere squashed to an ellipsoid: the normal must follow the inverse transpose
        var m = new MeshData().Append(MeshData.Sphere(1, Color.White), Matrix4x4.CreateScale(4, 1, 1));
        for (int t = 0; t < m.TriangleCount; t++)
        {
            int i = m.Indices[t * 3];
            var a = m.Positions[i];
            var b = m.Positions[m.Indices[t * 3 + 1]];
            var c = m.Positions[m.Indices[t * 3 + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Smooth normals lean away from the flat face, hence 0.8 and not 1. Scaling normals
            // like positions would fail: at 45° between X and Y it gives (4, 1) where the surface
            // needs (1, 4), a dot product of 8/17, about 0.47.
            Assert.True(Vector3.Dot(face, m.Normals[i]) > 0.8f, $"triangle {t}");
        }
    }

    [Theory]
    [InlineData("cube", true)]
    [InlineData("plane", true)]
    [InlineData("sphere", false)]
    [InlineData("cylinder", false)]
    public void Faceted_only_while_every_triangles_corners_share_one_normal(string shape, bool faceted)
    {
        var m = Make(shape);
        Assert.Equal(faceted, m.Faceted);
        // a faceted mesh turned and merged stays faceted; a round part merged in makes the whole one round
        var merged = new MeshData().Append(m, Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateScale(2, 1, 1));
        Assert.Equal(faceted, merged.Faceted);
        merged.Append(MeshData.Sphere(1, Color.White), Matrix4x4.Identity);
        Assert.False(merged.Faceted);
        // bent corners seen after the vertices move
        if (!faceted) return;
        var normals = m.Normals.ToArray();
        // Tilting one corner is enough to make the first triangle's normals disagree. Faceted was
        // already read above, so a remembered value would show up as stale.
        normals[m.Indices[0]] = Vector3.Normalize(normals[m.Indices[0]] + new Vector3(0.3f, 0.3f, 0.3f));
        m.UpdateVertices(m.Positions.ToArray(), normals);
        Assert.False(m.Faceted);
        Assert.False(new MeshData().Faceted);
    }

    [Fact]
    public void Frozen_mesh_refuses_changes_and_bad_indices_are_rejected()
    {
        var m = MeshData.Cube(1, Color.White);
        // Valid indices run from 0 to VertexCount - 1, so this is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.AddTriangle(0, 1, m.VertexCount));
        new MeshCache().Add("box", m);
        Assert.True(m.IsFrozen);
        Assert.Throws<InvalidOperationException>(() => m.AddVertex(Vector3.Zero, Vector3.UnitY, Color.White));
        Assert.Throws<InvalidOperationException>(() => m.Append(MeshData.Cube(1, Color.White), Matrix4x4.Identity));
        // Appending a mesh to itself is refused in its own right; an unfrozen cube keeps the
        // freeze from being the cause.
        var fresh = MeshData.Cube(1, Color.White);
        Assert.Throws<ArgumentException>(() => fresh.Append(fresh, Matrix4x4.Identity));
    }

    [Fact]
    public void Cache_names_ignore_case_and_replace()
    {
        var cache = new MeshCache();
        var a = MeshData.Cube(1, Color.White);
        var b = MeshData.Sphere(1, Color.White);
        cache.Add("Animals/Panda", a);
        Assert.Same(a, cache.Find("animals/panda"));
        cache.Add("ANIMALS/PANDA", b);
        Assert.Equal(1, cache.Count);
        Assert.Same(b, cache.Find("Animals/Panda"));
        Assert.True(cache.Remove("animals/PANDA"));
        Assert.Null(cache.Find("Animals/Panda"));
        Assert.Throws<ArgumentException>(() => cache.Add("empty", new MeshData()));
    }
}

internal sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    /// <summary>
    /// Closeness within eps is not transitive, so a constant is the simple way to give vectors that
    /// compare equal the same hash.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
