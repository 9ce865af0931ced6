/*
 * Drives RenderList through its cycle: Begin fixes the camera, layer mask and cull distances, Add
 * accepts or rejects one item, and Finish sorts what was kept and groups it into batches. The
 * tests read Items, Batches and the counters after Finish, or just the result of Add where culling
 * alone matters. Most scenes use the camera at the origin looking along +Z, so an item's z is also
 * its depth. The two meshes are shared, which lets items be told apart by mesh and lets equal ones
 * batch.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using Color = AnimalPark.Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>The per-camera render list, built without a GPU: culling, order, batches.</summary>
public class RenderListTests
{
    // at the origin looking along +Z
    static readonly CameraMath Ahead = new(Vector3.Zero, Quaternion.Identity, 60, 0.3f, 100, 540, 960);
    /// <summary>
    /// One unit wide, so it reaches 0.5 to each side of its position; the culling limits below
    /// count on that.
    /// </summary>
    static readonly MeshData Box = MeshData.Cube(1, Color.White);
    static readonly MeshData Ball = MeshData.Sphere(0.5f, Color.White, 4, 6);

    static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    [Fact]
    public void Opaque_items_come_first_then_translucent_ones_far_to_near_by_sorting_order()
    {
        var lit = new Material(RenderShader.Lit);
        var glass = new Material(RenderShader.UnlitTransparent) { Name = "glass" };
        var list = new RenderList();
        list.Begin(Ahead);
        list.Add(Box, glass, At(0, 0, 5), Color.White);           // near glass
        list.Add(Box, lit, At(0, 0, 30), Color.White);            // far opaque
        list.Add(Box, glass, At(0, 0, 20), Color.White);          // far glass
        list.Add(Ball, lit, At(1, 0, 10), Color.White);
        list.Add(Box, glass, At(0, 0, 2), Color.White, sortingOrder: -1); // nearest but a lower order: first of the glass
        list.Add(Box, lit, At(0, 0, 8), Color.White, sortingOrder: 99);   // order means nothing to opaque items
        list.Finish();

        var items = list.Items.ToArray();
        Assert.Equal(3, list.OpaqueCount);
        Assert.All(items[..3], i => Assert.False(i.Translucent));
        // The glass at depth 2 leads because its order is -1. The other two share order 0, so
        // depth decides and the far one, 20, comes before 5.
        Assert.Equal(new[] { 2f, 20f, 5f }, items[3..].Select(i => i.Depth));
        // opaque: equal mesh and material side by side, nearer first among equals
        Assert.Equal(new[] { 8f, 30f }, items[..3].Where(i => i.Mesh == Box).Select(i => i.Depth));
    }

    [Fact]
    public void Material_sorting_order_adds_to_the_renderers_and_forced_items_count_as_translucent()
    {
        var late = new Material(RenderShader.UnlitTransparent) { SortingOrder = 10 };
        var early = new Material(RenderShader.UnlitTransparent);
        var list = new RenderList();
        list.Begin(Ahead);
        // Material order plus renderer order: 10 - 5 = 5, against 0 + 6 = 6 for the next item.
        // Going by depth alone, this one at 50 would be drawn first of the three.
        list.Add(Box, late, At(0, 0, 50), Color.White, sortingOrder: -5);  // 5
        list.Add(Box, early, At(0, 0, 3), Color.White, sortingOrder: 6);   // 6
        // A lit material would normally land in the opaque part. The flag moves it among the
        // translucent items, where its order 0 puts it first and leaves OpaqueCount at 0.
        list.Add(Box, Material.DefaultLit, At(0, 0, 4), Color.White, forceTranslucent: true); // 0
        list.Finish();
        Assert.Equal(new[] { 0, 5, 6 }, list.Items.ToArray().Select(i => i.SortingOrder));
        Assert.Equal(0, list.OpaqueCount);
    }

    [Fact]
    public void Frustum_culling_keeps_what_the_view_can_show_counting_the_rest()
    {
        var list = new RenderList();
        list.Begin(Ahead);
        int kept = 0;
        // a row of boxes along x at depth 10: the view is tan(30) * 10 * 540/960 = 3.25 wide each side
        for (int x = -10; x <= 10; x++)
            if (list.Add(Box, Material.DefaultLit, At(x, 0, 10), Color.White)) kept++;
        // The far face at depth 10.5 sees a half width of about 3.41, so the box at 3, starting at
        // 2.5, is in and the one at 4 is out.
        Assert.Equal(7, kept); // -3..3: the box at ±4 starts at 3.5, outside even at its far face
        // behind the eye, beyond the far plane, straddling the near plane
        Assert.False(list.Add(Box, Material.DefaultLit, At(0, 0, -3), Color.White));
        // Its near face is at 101.5, past the far plane at 100. The box at z = 0 below spans -0.5
        // to 0.5 and so crosses the near plane at 0.3, which is enough to keep it.
        Assert.False(list.Add(Box, Material.DefaultLit, At(0, 0, 102), Color.White));
        Assert.True(list.Add(Box, Material.DefaultLit, At(0, 0, 0), Color.White));
        // a big scale brings a far-off box back in: the bounds are transformed
        Assert.True(list.Add(Box, Material.DefaultLit, Matrix4x4.CreateScale(20) * At(12, 0, 10), Color.White));
        list.Finish();
        // 21 boxes in the row less 7 kept makes 14, plus the one behind the eye and the one past
        // the far plane. Count is the 7 plus the straddling and the scaled box.
        Assert.Equal(16, list.CulledByFrustum);
        Assert.Equal(9, list.Count);
        Assert.Equal(9 * Box.TriangleCount, list.Triangles);
    }

    [Fact]
    public void Orthographic_view_culls_by_its_box()
    {
        // The half height is 4 and the half width 4 * 500 / 1000 = 2. A box centred at 2.4 starts
        // at 1.9 and is kept; at 2.6 it starts at 2.1 and is dropped. Vertically the limit is 4,
        // so 4.4 passes and 4.6 does not.
        var ortho = new CameraMath(Vector3.Zero, Quaternion.Identity, 60, 0.3f, 100, 500, 1000, orthographicSize: 4);
        var list = new RenderList();
        list.Begin(ortho);
        // half width 2 at any depth
        Assert.True(list.Add(Box, Material.DefaultLit, At(2.4f, 0, 90), Color.White));
        Assert.False(list.Add(Box, Material.DefaultLit, At(2.6f, 0, 90), Color.White));
        Assert.True(list.Add(Box, Material.DefaultLit, At(0, 4.4f, 1), Color.White));
        Assert.False(list.Add(Box, Material.DefaultLit, At(0, 4.6f, 1), Color.White));
    }

    [Theory]
    [InlineData(3, 0f, 20, true)]    // 0: the far plane decides
    [InlineData(3, 15f, 20, false)]
    [InlineData(3, 25f, 20, true)]
    [InlineData(4, 15f, 20, true)]   // another layer's distance does not apply
    public void Layer_cull_distances_drop_far_items_of_their_layer(int itemLayer, float layer3Distance, float depth, bool kept)
    {
        // One slot per layer, indexed by layer number. Slots left at 0 set no limit of their own,
        // which is why the layer 4 item at depth 20 stays although layer 3 stops at 15.
        var distances = new float[32];
        distances[3] = layer3Distance;
        var list = new RenderList();
        // ~0 sets every mask bit, so only the distances can reject the item here.
        list.Begin(Ahead, ~0, distances);
        Assert.Equal(kept, list.Add(Box, Material.DefaultLit, At(0, 0, depth), Color.White, itemLayer));
        Assert.Equal(kept ? 0 : 1, list.CulledByDistance);
    }

    [Fact]
    public void Culling_mask_leaves_out_layers_the_camera_does_not_draw()
    {
        var list = new RenderList();
        // Bit n of the mask admits layer n, so this camera draws layer 2 alone.
        list.Begin(Ahead, cullingMask: 1 << 2);
        Assert.False(list.Add(Box, Material.DefaultLit, At(0, 0, 5), Color.White, layer: 0));
        Assert.True(list.Add(Box, Material.DefaultLit, At(0, 0, 5), Color.White, layer: 2));
        // A layer number beyond the mask's 32 bits is turned down like any undrawn layer, without
        // an exception.
        Assert.False(list.Add(Box, Material.DefaultLit, At(0, 0, 5), Color.White, layer: 40));
    }

    [Fact]
    public void Equal_mesh_material_tint_and_winding_share_a_batch()
    {
        // Two materials with the same shader and settings are still separate batch keys: a's five
        // boxes and b's three do not join.
        var a = new Material(RenderShader.Lit);
        var b = new Material(RenderShader.Lit);
        var list = new RenderList();
        list.Begin(Ahead);
        for (int i = 0; i < 5; i++) list.Add(Box, a, At(i - 2, 0, 10 + i), Color.White);
        for (int i = 0; i < 3; i++) list.Add(Box, b, At(i - 1, 1, 10), Color.White);
        list.Add(Box, a, At(0, -1, 10), Color.Red);                                            // other tint
        // A negative scale on one axis reverses the triangle winding, so this item cannot share a
        // draw with unmirrored boxes even though mesh, material and tint match.
        list.Add(Box, a, Matrix4x4.CreateScale(-1, 1, 1) * At(0, -2, 10), Color.White);        // mirrored
        list.Add(Ball, a, At(1, -1, 10), Color.White);
        list.Finish();
        // Sorted by size so that the check does not depend on which batch comes first.
        var sizes = list.Batches.ToArray().Select(x => x.Count).OrderDescending().ToArray();
        Assert.Equal(new[] { 5, 3, 1, 1, 1 }, sizes);
        Assert.Equal(11, list.Batches.ToArray().Sum(x => x.Count));

        // Finish may run again on the same items without a new Begin: it rebuilds the batches, now
        // one per item, instead of appending to the earlier five.
        list.Finish(batching: false);
        Assert.Equal(11, list.Batches.Length);
        Assert.All(list.Batches.ToArray(), x => Assert.Equal(1, x.Count));
    }

    [Fact]
    public void Translucent_runs_batch_only_where_back_to_front_keeps_them_together()
    {
        var glass = new Material(RenderShader.UnlitTransparent);
        var smoke = new Material(RenderShader.UnlitTransparent);
        var list = new RenderList();
        list.Begin(Ahead);
        // glass at 30, 20; smoke at 15; glass at 10, 5
        foreach (var (m, z) in new[] { (glass, 30f), (glass, 20f), (smoke, 15f), (glass, 10f), (glass, 5f) })
            list.Add(Box, m, At(0, 0, z), Color.White);
        list.Finish();
        // Joining all four glass boxes would draw the near pair before the smoke at 15, or the far
        // pair after it, and blend wrongly. Only neighbours in the sorted order may merge, hence
        // 2, 1, 2.
        Assert.Equal(new[] { 2, 1, 2 }, list.Batches.ToArray().Select(x => x.Count));
        Assert.All(list.Batches.ToArray(), x => Assert.True(x.Translucent));
    }

    [Fact]
    public void Reused_list_allocates_nothing_once_warm()
    {
        var list = new RenderList();
        var mats = Enumerable.Range(0, 4).Select(_ => new Material(RenderShader.Lit)).ToArray();
        void Frame()
        {
            list.Begin(Ahead);
            // Mesh and material indices cycle together, so the boxes use materials 0 and 2 and the
            // balls 1 and 3. Changing positions and depths from 5 to 34 give the sort and the
            // culling real work.
            for (int i = 0; i < 300; i++) list.Add(i % 2 == 0 ? Box : Ball, mats[i % 4], At(i % 7 - 3, i % 5 - 2, 5 + i % 30), Color.White);
            list.Finish();
            list.Clear();
        }
        // Warm-up: the list's buffers grow to their working size here, so that growth is not
        // counted below.
        Frame();
        Frame();
        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
