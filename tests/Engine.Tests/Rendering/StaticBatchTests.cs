/*
 * Follows a static batch through its life. Build lays out a small scene, StaticBatching.Combine
 * registers everything under its root, and Frame steps the engine and builds the render list as
 * often as asked. Renderers draw one by one until they have kept still for
 * StaticBatch.SettleFrames, then the opaque lit ones appear as one merged mesh per material. Tests
 * recognise merged items by a mesh that is neither Box nor Ball, and check item and triangle
 * counts to show that nothing is lost or drawn twice.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Engine.Tests.Core;
using Color = AnimalPark.Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>Static batching on the render list, without a GPU: what merges, when it falls back and merges again.</summary>
public class StaticBatchTests
{
    static readonly MeshData Box = MeshData.Cube(1, Color.White);
    static readonly MeshData Ball = MeshData.Sphere(0.5f, Color.White, 4, 6);

    sealed class Scene
    {
        public required Camera Camera;
        public required SceneObject Root;
        public required List<MeshRenderer> Boxes;
        public required MeshRenderer Glass, Plant;
        /// <summary>
        /// Counts the four boxes and two balls that can merge; the glass and the plant are not in
        /// it, so full-scene checks add two more boxes.
        /// </summary>
        public int Triangles;
    }

    // four boxes and two balls over two lit materials, a glass and a plant that bends in the wind
    static Scene Build()
    {
        var o = new SceneObject("cam") { Tag = "MainCamera" };
        var cam = o.AddComponent<Camera>();
        o.Transform.Position = new Vector3(0, 6, -14);
        o.Transform.LookAt(Vector3.Zero);
        var root = new SceneObject("land");
        var wood = new Material(RenderShader.Lit) { Name = "wood" };
        var stone = new Material(RenderShader.Lit) { Name = "stone" };
        // Creates one renderer below root. Root stays at the origin, so local positions are also
        // world positions.
        MeshRenderer Put(string name, MeshData mesh, Material m, Vector3 at)
        {
            var c = new SceneObject(name);
            c.Transform.SetParent(root.Transform, false);
            c.Transform.LocalPosition = at;
            var r = c.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = m;
            return r;
        }
        // The boxes stand at x = -3, -1, 1 and 3.
        var boxes = Enumerable.Range(0, 4).Select(i => Put("box" + i, Box, wood, new Vector3(i * 2 - 3, 0, 0))).ToList();
        Put("ball0", Ball, stone, new Vector3(-2, 0, 3));
        Put("ball1", Ball, stone, new Vector3(2, 0, 3));
        var glass = Put("glass", Box, new Material(RenderShader.UnlitTransparent), new Vector3(0, 0, -3));
        var plant = Put("plant", Box, new Material(RenderShader.Vegetation), new Vector3(0, 2, 0));
        return new Scene { Camera = cam, Root = root, Boxes = boxes, Glass = glass, Plant = plant, Triangles = 4 * Box.TriangleCount + 2 * Ball.TriangleCount };
    }

    /// <summary>
    /// Returns the list as the last of the frames left it. The engine must step before each build,
    /// so asking for SettleFrames + 1 frames gives the batch that many quiet frames in a row.
    /// </summary>
    static RenderList Frame(HeadlessEngine engine, Scene s, int frames = 1)
    {
        var list = new RenderList();
        for (int i = 0; i < frames; i++)
        {
            engine.Step();
            SceneRenderer.BuildList(s.Camera, s.Camera.MathFor(540, 960), list, null);
        }
        return list;
    }

    /// <summary>
    /// Every renderer in the scene uses one of the two shared meshes, so any other mesh must have
    /// come from merging.
    /// </summary>
    static int MergedItems(RenderList list, Scene s) =>
        list.Items.ToArray().Count(i => i.Mesh != Box && i.Mesh != Ball);

    [Fact]
    public void Opaque_lit_meshes_merge_per_material_once_they_have_kept_still()
    {
        using var engine = new HeadlessEngine();
        var s = Build();
        engine.Step();
        var batch = StaticBatching.Combine(s.Root);
        // Right after Combine nothing is merged yet: four boxes, two balls, the glass and the
        // plant make 8 items.
        Assert.Equal(8, Frame(engine, s).Count);
        var list = Frame(engine, s, StaticBatch.SettleFrames + 1);
        Assert.True(batch.Valid);
        Assert.Equal(2, batch.MeshCount);
        // wood and stone merged; the glass and the plant drawn on their own
        Assert.Equal(4, list.Count);
        Assert.Equal(2, MergedItems(list, s));
        Assert.Contains(list.Items.ToArray(), i => i.Material == s.Glass.Material);
        Assert.Contains(list.Items.ToArray(), i => i.Material == s.Plant.Material);
        // Merging changes the number of draws, not the triangles: the six merged objects keep
        // theirs, and the glass and plant add one box each.
        Assert.Equal(s.Triangles + 2 * Box.TriangleCount, list.Triangles);
        // the merged wood lies where the four boxes stand, in world space
        var wood = list.Items.ToArray().Single(i => i.Material == s.Boxes[0].Material);
        // The vertices are already in world space, so any other matrix would move them a second
        // time. The bounds show it: outer boxes at -3 and 3, plus half a box, reach -3.5 and 3.5.
        Assert.Equal(Matrix4x4.Identity, wood.World);
        var (min, max) = wood.Mesh.Bounds();
        Assert.Equal(-3.5f, min.X, 3);
        Assert.Equal(3.5f, max.X, 3);
    }

    [Fact]
    public void A_moved_or_hidden_renderer_draws_on_its_own_until_they_settle_then_merges_where_it_is()
    {
        using var engine = new HeadlessEngine();
        var s = Build();
        engine.Step();
        var batch = StaticBatching.Combine(s.Root);
        Frame(engine, s, StaticBatch.SettleFrames + 1);
        Assert.True(batch.Valid);

        // Raises one box by 1.5 and leaves the others alone. That alone invalidates the whole
        // batch: the next list is back to 8 separate items, with the box at its new height at once
        // and no stale merged copy.
        s.Boxes[3].Transform.LocalPosition = new Vector3(3, 1.5f, 0);
        var list = Frame(engine, s);
        Assert.False(batch.Valid);
        Assert.Equal(8, list.Count);
        Assert.Contains(list.Items.ToArray(), i => i.Mesh == Box && i.World.Translation.Y == 1.5f);
        list = Frame(engine, s, StaticBatch.SettleFrames + 1);
        Assert.True(batch.Valid);
        var wood = list.Items.ToArray().Single(i => i.Material == s.Boxes[0].Material);
        // The rebuilt mesh includes the raised box: centre 1.5 plus half a box puts the top at 2.
        Assert.Equal(2f, wood.Mesh.Bounds().max.Y, 3);

        // hidden: gone from the merged mesh too
        s.Boxes[0].SceneObject.SetActive(false);
        // The old merged mesh still contains the hidden box, so it has to be gone on the very next
        // frame, before the batch has settled again.
        Assert.DoesNotContain(Frame(engine, s).Items.ToArray(), i => i.Mesh == wood.Mesh);
        list = Frame(engine, s, StaticBatch.SettleFrames + 1);
        // One box fewer in the merged part, plus the glass and the plant, which stay separate.
        Assert.Equal(s.Triangles - Box.TriangleCount + 2 * Box.TriangleCount, list.Triangles);
        Assert.Equal(2, MergedItems(list, s));
    }

    [Fact]
    public void A_renderer_that_keeps_moving_is_left_out_and_the_rest_merge()
    {
        using var engine = new HeadlessEngine();
        var s = Build();
        engine.Step();
        var batch = StaticBatching.Combine(s.Root);
        var walker = s.Boxes[1].Transform;
        RenderList list = new();
        // The walker moves before every frame, so waiting for it would never end. After
        // LeaveAfterChanges changes it is dropped from the batch, and the remaining frames let the
        // others settle while it still moves.
        for (int f = 0; f < StaticBatch.LeaveAfterChanges + StaticBatch.SettleFrames + 2; f++)
        {
            walker.LocalPosition += new Vector3(0, 0, 0.01f);
            list = Frame(engine, s);
        }
        Assert.True(batch.Valid);
        // All eight renderers under the root less the walker; the glass and plant count as members
        // although they are never merged.
        Assert.Equal(7, batch.RendererCount);
        // three boxes in the merged wood, the walker on its own at its latest place
        var walkerItem = Assert.Single(list.Items.ToArray(), i => i.Mesh == Box && i.Material == s.Boxes[0].Material);
        Assert.Equal(walker.Position, walkerItem.World.Translation);
        Assert.Equal(s.Triangles + 2 * Box.TriangleCount, list.Triangles);
    }

    [Fact]
    public void Switched_off_every_renderer_draws_on_its_own()
    {
        using var engine = new HeadlessEngine();
        var s = Build();
        engine.Step();
        var batch = StaticBatching.Combine(s.Root);
        Frame(engine, s, StaticBatch.SettleFrames + 1);
        // The switch is static and so shared with other tests, hence the finally block, which
        // restores it even when an assertion fails.
        StaticBatching.Enabled = false;
        try
        {
            Assert.Equal(8, Frame(engine, s).Count);
            // Switching off also drops the merged meshes rather than merely skipping them.
            Assert.Equal(0, batch.MeshCount);
        }
        finally { StaticBatching.Enabled = true; }
        // One frame after switching on is enough to get the four items back; no new settling
        // period is needed.
        Assert.Equal(4, Frame(engine, s).Count);
    }
    [Fact]
    public void Members_of_a_level_of_detail_group_stay_out_of_the_merge_so_only_the_shown_level_draws()
    {
        using var engine = new HeadlessEngine();
        var s = Build();
        // box0 close up, box1 its coarse stand-in: the group shows one of them at a time
        var group = s.Boxes[0].SceneObject.AddComponent<LODGroup>();
        // The group is set up before Combine, which has to see that these two boxes belong to it.
        // Merging them would draw both levels at once, whichever one the group shows.
        group.SetLODs([new(0.5f, s.Boxes[0]), new(0.0001f, s.Boxes[1])]);
        engine.Step();
        var batch = StaticBatching.Combine(s.Root);
        Frame(engine, s);
        var list = Frame(engine, s, StaticBatch.SettleFrames + 1);
        Assert.True(batch.Valid);
        var wood = s.Boxes[2].Material;
        // the group's shown level alone is drawn on its own; the other two boxes are merged, as are the balls
        Assert.Single(list.Items.ToArray(), i => i.Mesh == Box && i.Material == wood);
        // Twice a box's triangles means the merged wood holds just the two boxes outside the
        // group.
        Assert.Single(list.Items.ToArray(), i => i.Mesh != Box && i.Material == wood && i.Mesh.TriangleCount == 2 * Box.TriangleCount);
        Assert.Equal(2, MergedItems(list, s));
    }
}
