/*
 * Checks how weighted blend shapes change a mesh, and how MeshData takes new vertices. Quad builds
 * a four-vertex face with two targets; the tests set weights, then let either an engine step or
 * Apply write the result into a mesh separate from the base mesh. That mesh's Version is the
 * measure of work done, since it goes up by one for each rewrite. The last test calls
 * UpdateVertices directly, without a BlendShapes component.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class BlendShapeTests
{
    /// <summary>A flat quad (4 vertices, normals up) with "up" raising vertex 0 by 1 and "tilt" moving every vertex +x by 2 and turning normals to +x.</summary>
    static BlendShapes Quad(out MeshData quad)
    {
        quad = MeshData.Plane(1, 1, Color.White);
        var o = new SceneObject("face");
        o.AddComponent<MeshRenderer>();
        var shapes = o.AddComponent<BlendShapes>();
        // The base mesh has to be set before targets are added, because their lengths are checked
        // against its vertex count. Without one, AddBlendShape throws.
        shapes.BaseMesh = quad;
        var up = new Vector3[4];
        up[0] = new Vector3(0, 1, 0);
        shapes.AddBlendShape("up", up);
        var tilt = Enumerable.Repeat(new Vector3(2, 0, 0), 4).ToArray();
        // Deltas are added to the base normal: (0, 1, 0) plus (1, -1, 0) is (1, 0, 0) at full
        // weight.
        var turn = Enumerable.Repeat(new Vector3(1, -1, 0), 4).ToArray();
        shapes.AddBlendShape("tilt", tilt, turn);
        return shapes;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(0f, 50f, 0f, 1f)]
    [InlineData(50f, 100f, 0.5f, 2f)]
    [InlineData(250f, -10f, 1f, 0f)]
    public void Weights_blend_the_targets_into_the_vertices(float up, float tilt, float raise, float shift)
    {
        using var e = new HeadlessEngine();
        var shapes = Quad(out var quad);
        // Weights are percentages, set by name or by index in the order of adding. The last row
        // shows the clamping: 250 acts as 100 and -10 as 0.
        shapes.SetBlendShapeWeight("up", up);
        shapes.SetBlendShapeWeight(1, tilt);
        e.Step();
        var mesh = shapes.Mesh!;
        for (var v = 0; v < 4; v++)
        {
            var expected = quad.Positions[v] + new Vector3(shift, v == 0 ? raise : 0, 0);
            Assert.Equal(expected.X, mesh.Positions[v].X, 5);
            Assert.Equal(expected.Y, mesh.Positions[v].Y, 5);
            Assert.Equal(expected.Z, mesh.Positions[v].Z, 5);
        }
        // Normals follow the weighted deltas and stay unit length.
        var t = Math.Clamp(tilt, 0, 100) / 100f;
        // At weight 50 the blended normal is (0.5, 0.5, 0), which has length 0.71 and must be
        // scaled back to (0.71, 0.71, 0). Vertex 2 will do, as "up" brings no normal deltas and
        // "tilt" turns the four normals alike.
        var n = Vector3.Normalize(new Vector3(t, 1 - t, 0));
        if (t == 1) n = Vector3.UnitX;
        Assert.Equal(n.X, mesh.Normals[2].X, 4);
        Assert.Equal(n.Y, mesh.Normals[2].Y, 4);
        Assert.Equal(Math.Clamp(up, 0, 100), shapes.GetBlendShapeWeight(0));
        // The base mesh is left as it was.
        Assert.Equal(0, quad.Positions[0].Y);
        Assert.Equal(Vector3.UnitY, quad.Normals[0]);
    }

    [Fact]
    public void The_mesh_is_rewritten_only_when_a_weight_changed_and_the_renderer_draws_it()
    {
        using var e = new HeadlessEngine();
        var shapes = Quad(out _);
        var mesh = shapes.Mesh!;
        Assert.Same(mesh, shapes.GetComponent<MeshRenderer>()!.Mesh);
        e.Step();
        // Read after a first step, so that the initial write is not counted.
        var v = mesh.Version;
        e.Step(3);
        Assert.Equal(v, mesh.Version);
        shapes.SetBlendShapeWeight("up", 30);
        shapes.SetBlendShapeWeight("up", 30);
        e.Step(3);
        // Two equal sets and three frames cost one rewrite: the first set marks a change, the
        // second finds the weight unchanged, and later frames have nothing to do.
        Assert.Equal(v + 1, mesh.Version);
        shapes.SetBlendShapeWeight("up", 30);
        // Apply writes at once instead of waiting for the next step, but it too does nothing when
        // no weight has changed.
        shapes.Apply();
        Assert.Equal(v + 1, mesh.Version);
        shapes.SetBlendShapeWeight("up", 40);
        shapes.Apply();
        Assert.Equal(v + 2, mesh.Version);
        Assert.Equal(0.4f, mesh.Positions[0].Y, 5);

        // A copied face morphs on its own.
        var copy = SceneObject.Instantiate(shapes.SceneObject).GetComponent<BlendShapes>()!;
        e.Step();
        // The copy needs its own output mesh and its renderer has to point at it; with a shared
        // one, the weight of 100 below would also move the first face.
        Assert.NotSame(mesh, copy.Mesh);
        Assert.Same(copy.Mesh, copy.GetComponent<MeshRenderer>()!.Mesh);
        copy.SetBlendShapeWeight("up", 100);
        e.Step();
        Assert.Equal(1f, copy.Mesh!.Positions[0].Y, 5);
        Assert.Equal(0.4f, mesh.Positions[0].Y, 5);
    }

    [Fact]
    public void Bad_targets_are_refused_and_unknown_names_warn_once()
    {
        using var e = new HeadlessEngine();
        var shapes = Quad(out _);
        Assert.Throws<ArgumentException>(() => shapes.AddBlendShape("short", new Vector3[3]));
        Assert.Throws<ArgumentException>(() => shapes.AddBlendShape("normals", new Vector3[4], new Vector3[5]));
        Assert.Throws<ArgumentException>(() => shapes.AddBlendShape("up", new Vector3[4]));
        // The refused calls left nothing behind: the two targets from Quad keep their indices.
        Assert.Equal(2, shapes.BlendShapeCount);
        Assert.Equal("tilt", shapes.GetBlendShapeName(1));
        Assert.Equal(-1, shapes.GetBlendShapeIndex("smile"));

        using (var log = new LogCapture())
        {
            shapes.SetBlendShapeWeight("smile", 10);
            shapes.SetBlendShapeWeight("smile", 20);
            Assert.Equal(0, shapes.GetBlendShapeWeight("smile"));
            shapes.SetBlendShapeWeight(7, 10);
            shapes.SetBlendShapeWeight(0, float.NaN);
            // Three causes, three warnings: the unknown name (two sets and a read count once), the
            // index out of range and the NaN weight.
            Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning));
        }
        // The NaN was dropped, not stored; in a weight it would spread to the vertices it touches.
        Assert.Equal(0, shapes.GetBlendShapeWeight(0));

        var empty = new SceneObject("e").AddComponent<BlendShapes>();
        Assert.Throws<InvalidOperationException>(() => empty.AddBlendShape("x", new Vector3[1]));
        Assert.Null(empty.Mesh);
        // With no base mesh there is nothing to write, and Apply must return quietly.
        empty.Apply();
    }

    [Fact]
    public void Update_vertices_replaces_positions_and_normals_even_after_upload()
    {
        var mesh = MeshData.Cube(1, Color.White);
        var n = mesh.VertexCount;
        Assert.Equal(0, mesh.Version);
        // Freezing does not close the mesh to UpdateVertices, which morphing needs in order to
        // rewrite a mesh already in use.
        mesh.Freeze();
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        for (var i = 0; i < n; i++) { positions[i] = new Vector3(i, 0, 0); normals[i] = Vector3.UnitZ; }
        mesh.UpdateVertices(positions, normals);
        Assert.Equal(1, mesh.Version);
        Assert.Equal(new Vector3(5, 0, 0), mesh.Positions[5]);
        Assert.Equal(Vector3.UnitZ, mesh.Normals[5]);

        // One position too few, then one normal too many. Lengths are checked before anything is
        // written, so the version and the data stay as they were.
        Assert.Throws<ArgumentException>(() => mesh.UpdateVertices(positions.AsSpan(1), normals));
        Assert.Throws<ArgumentException>(() => mesh.UpdateVertices(positions, new Vector3[n + 1]));
        Assert.Equal(1, mesh.Version);
        Assert.Equal(new Vector3(5, 0, 0), mesh.Positions[5]);
        // Six faces of two triangles with three corners each: the index list is untouched by new
        // vertices.
        Assert.Equal(36, mesh.Indices.Count);
    }
}
