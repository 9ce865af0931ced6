/*
 * Checks the geometry, materials and reported values of a set of visual effects: the DarkHole
 * overlay, the UVMove scroller, RawImagePot, the stencil and mask inspection components, and the
 * scripts that drive DarkHole and QuadMask. The overlay tests share TallScreen and Overlay, whose
 * camera is set so that 400 pixels make one unit, which keeps the expected numbers short. The
 * other tests build small trees of their own. Components are configured before the engine is
 * stepped, because the step is when they take up their camera, mesh or materials.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using VeyPlugin;

namespace Game.Tests.UIFramework.Effects;

/// <summary>The dimming overlay with its hole, the texture scroller, the raw image's size reset and the inspection aids.</summary>
public class MaskAndHighlightTests
{
    /// <summary>
    /// Puts the overlay at depth 0.3 + 1 = 1.3, the depth from which Overlay works out its field of
    /// view.
    /// </summary>
    const float Near = 0.3f;

    /// <summary>A 1080 by 1920 screen: the camera's view is 2.7 units wide at the overlay's depth (near clip + 1).</summary>
    static TestEngine TallScreen() => new(new TestEngineOptions { Prefix = "ap-game", Width = 1080, Height = 1920 });

    /// <summary>
    /// Builds a camera with the overlay as its child and steps once, so the returned hole has
    /// already measured the view. With withCamera false the hole goes through that same step with
    /// no camera assigned.
    /// </summary>
    static (Camera cam, Game.DarkHole hole) Overlay(TestEngine e, bool withCamera = true)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.NearClip = Near;
        // Vertical field of view giving a view 2.7 wide (4.8 high) at depth 1.3.
        cam.FieldOfView = 2 * MathF.Atan(2.4f / (Near + 1)) * 180 / MathF.PI;
        var o = new SceneObject("overlay");
        o.Transform.SetParent(cam.Transform, false);
        // A deliberately wrong scale: the overlay has to end with a world scale of 1, otherwise
        // its vertices would not match the measured view.
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var hole = o.AddComponent<Game.DarkHole>();
        if (withCamera) hole.cam = cam;
        e.Step();
        return (cam, hole);
    }

    [Fact]
    public void The_overlay_measures_the_view_and_cuts_a_hole_over_a_screen_rectangle()
    {
        using var e = TallScreen();
        var (cam, hole) = Overlay(e);
        Assert.Same(hole, Game.DarkHole.ins);
        Assert.Equal(new Vector3(0, 0, Near + 1), hole.Transform.LocalPosition);
        Assert.Equal(2.7f, hole.cornerScreen.X, 3);
        Assert.Equal(4.8f, hole.cornerScreen.Y, 3);
        // Pixels per unit: 1080 / 2.7 = 400. Later conversions between screen and overlay use this
        // rate.
        Assert.Equal(400f, hole.screenRate, 1);
        // The view's corners: 0 top-right, 1 top-left, 2 bottom-right, 3 bottom-left.
        Approx.Near(new Vector3(1.35f, 2.4f, 0), hole.verts[0]);
        Approx.Near(new Vector3(-1.35f, 2.4f, 0), hole.verts[1]);
        Approx.Near(new Vector3(1.35f, -2.4f, 0), hole.verts[2]);
        Approx.Near(new Vector3(-1.35f, -2.4f, 0), hole.verts[3]);

        // A 200 by 100 pixel rectangle whose corner is the screen's centre.
        hole.Set(new Rect(540, 960, 200, 100));
        Assert.Equal(0f, hole.rect.X, 3);
        Assert.Equal(0f, hole.rect.Y, 3);
        Assert.Equal(0.5f, hole.rect.Width, 3);
        Assert.Equal(0.25f, hole.rect.Height, 3);
        // Vertices 4 to 7 are the hole's corners, running top-right, top-left, bottom-left,
        // bottom-right. The last two are the other way round than in the view's corners. Vertices
        // 8 to 11 repeat these four positions.
        var p = hole.mesh!.Positions;
        Approx.Near(new Vector3(0.5f, 0.25f, 0), p[4]);
        Approx.Near(new Vector3(0, 0.25f, 0), p[5]);
        Approx.Near(new Vector3(0, 0, 0), p[6]);
        Approx.Near(new Vector3(0.5f, 0, 0), p[7]);
        for (var i = 4; i < 8; i++) Assert.Equal(p[i], p[i + 4]);
        Assert.All(hole.mesh.Colors, c => Assert.Equal(new Color(1, 1, 1, 0.5f), c));
        Assert.Same(hole.mesh, hole.GetComponent<MeshRenderer>()!.Mesh);
        // The parent's scale is cancelled.
        Assert.Equal(new Vector3(1, 1, 1), hole.Transform.LossyScale);

        // A hole centred on a world point: the point straight ahead lands in the middle of the screen.
        hole.SetByWorld(cam.Transform.Position + new Vector3(0, 0, 10), new Vector2(400, 200));
        Assert.Equal(-0.5f, hole.rect.X, 3);
        Assert.Equal(-0.25f, hole.rect.Y, 3);
        Assert.Equal(1f, hole.rect.Width, 3);
    }

    [Fact]
    public void The_frame_triangles_cover_the_view_around_the_hole_but_not_the_hole()
    {
        using var e = TallScreen();
        var (_, hole) = Overlay(e);
        hole.Set(new Rect(540, 960, 200, 100));
        var p = hole.mesh!.Positions;
        var ix = hole.mesh.Indices;
        // Tells whether a point lies strictly inside some triangle, seen from the front. The three
        // edge products must share a sign, and either sign will do, so the winding does not
        // matter. A point exactly on an edge counts as uncovered, so the probes have to keep off
        // the edges.
        bool Covered(float x, float y)
        {
            for (var t = 0; t < ix.Count; t += 3)
            {
                Vector2 a = new(p[ix[t]].X, p[ix[t]].Y), b = new(p[ix[t + 1]].X, p[ix[t + 1]].Y), c = new(p[ix[t + 2]].X, p[ix[t + 2]].Y);
                static float S(Vector2 q, Vector2 u, Vector2 v) => (v.X - u.X) * (q.Y - u.Y) - (v.Y - u.Y) * (q.X - u.X);
                var q = new Vector2(x, y);
                float d1 = S(q, a, b), d2 = S(q, b, c), d3 = S(q, c, a);
                if ((d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0)) return true;
            }
            return false;
        }
        // Slightly off the hole's centre at (0.25, 0.125): triangles that wrongly filled the hole
        // could meet along a diagonal through the centre, and a probe there would pass as
        // uncovered.
        Assert.False(Covered(0.25f, 0.12f));
        // Two opposite corners of the view, then one point above, below, left and right of the
        // hole.
        foreach (var (x, y) in new[] { (-1.2f, 2f), (1.2f, -2f), (0.25f, 1f), (0.25f, -1f), (-0.5f, 0.1f), (1f, 0.1f) })
            Assert.True(Covered(x, y), $"({x}, {y}) not dimmed");
    }

    [Fact]
    public void The_overlay_keeps_the_template_s_triangles_in_a_mesh_of_its_own_and_a_new_alpha_recolours_it()
    {
        using var e = TallScreen();
        var template = new MeshData();
        // Twelve vertices, as many as the overlay uses, all at zero and red, so that any write
        // into the template itself would show.
        for (var i = 0; i < 12; i++) template.AddVertex(Vector3.Zero, -Vector3.UnitZ, Color.Red);
        // Only four triangles, less than a whole frame, so finding the same list afterwards proves
        // that it was kept and not rebuilt.
        int[] triangles = [1, 0, 4, 1, 4, 5, 3, 1, 5, 3, 5, 6];
        for (var i = 0; i < triangles.Length; i += 3) template.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var o = new SceneObject("overlay");
        o.Transform.SetParent(cam.Transform, false);
        // The renderer gets the template before DarkHole is added, so the overlay finds it there
        // when it sets itself up.
        o.AddComponent<MeshRenderer>().Mesh = template;
        var hole = o.AddComponent<Game.DarkHole>();
        hole.cam = cam;
        e.Step();
        Assert.NotSame(template, hole.mesh);
        Assert.Equal(triangles, hole.mesh!.Indices);
        Assert.All(template.Colors, c => Assert.Equal(Color.Red, c));

        hole.Alpha = 0.8f;
        // The colours are checked after this call, so the test holds the new alpha to be in force
        // once the hole has been set again.
        hole.Set(new Rect(0, 0, 100, 100));
        Assert.All(hole.mesh!.Colors, c => Assert.Equal(new Color(1, 1, 1, 0.8f), c));
        Assert.Equal(triangles, hole.mesh.Indices);
        Assert.Same(hole.mesh, o.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void Without_a_camera_the_overlay_logs_and_sets_nothing()
    {
        using var e = TallScreen();
        var (_, hole) = Overlay(e, withCamera: false);
        hole.Set(new Rect(0, 0, 10, 10));
        // One error comes from the overlay's setup inside Overlay and one from Set. Both give up
        // before touching anything, so the mesh is still null and the rectangle still has its
        // default value.
        Assert.Equal(2, e.Log.Count(LogLevel.Error, Game.DarkHole.NoCamera));
        Assert.Null(hole.mesh);
        Assert.Equal(default, hole.rect);
    }

    [Fact]
    public void The_hole_follows_the_mouse_through_its_test_script()
    {
        using var e = TallScreen();
        var (_, hole) = Overlay(e);
        // The radius serves as the full side of the square, not half of it: 80 / 400 = 0.2 wide,
        // starting at -0.1 with the mouse in the middle of the screen.
        hole.SceneObject.AddComponent<Game.DarkHoleTest>().radius = 80;
        e.Platform.Input.MousePosition = new Vector2(540, 960);
        e.Step();
        e.Step();
        Assert.Equal(-0.1f, hole.rect.X, 3);
        Assert.Equal(0.2f, hole.rect.Width, 3);
    }

    [Fact]
    public void The_texture_offset_grows_with_game_time_without_bound_on_the_shared_or_an_own_material()
    {
        using var e = new HeadlessEngine();
        var shared = new Material(RenderShader.Unlit);
        // Every renderer starts on the same shared material; the flag decides whether its UVMove
        // scrolls that one or a material of the renderer's own.
        MeshRenderer Renderer(string name, bool sharedMaterial, string property = "_MainTex")
        {
            var r = new SceneObject(name).AddComponent<MeshRenderer>();
            r.Material = shared;
            var move = r.SceneObject.AddComponent<UVMove>();
            move.Speed = new Vector2(0.5f, 0);
            move.SharedMaterial = sharedMaterial;
            move.PropertyName = property;
            return r;
        }
        var a = Renderer("shared", true);
        var b = Renderer("own", false);
        // Shares the material with the first renderer but moves another property, so the two
        // offsets grow side by side without adding up.
        var c = Renderer("detail", true, "_DetailTex");
        // 180 frames at 60 a second are the three seconds that the expected 1.5 is worked out
        // from.
        e.Play(180);
        // Three seconds at 0.5 a second: 1.5, not wrapped back into 0..1.
        Assert.Equal(1.5f, shared.TextureOffset.X, 2);
        Assert.Same(shared, a.Material);
        Assert.NotSame(shared, b.Material);
        Assert.Equal(1.5f, b.Material!.TextureOffset.X, 2);
        Assert.Equal(1.5f, shared.GetVector("_DetailTex").X, 2);
        Assert.Equal(1.5f, c.GetComponent<UVMove>()!._offset.X, 2);
    }

    [Fact]
    public void The_raw_image_snaps_back_to_its_size_of_origin()
    {
        using var e = new HeadlessEngine();
        var image = UIObject.Create<RawImagePot>("photo");
        var rt = image.RectTransform;
        // With the anchors apart, SizeDelta is only a difference from the anchors' rectangle.
        // SetOriginSize therefore has to bring them together as well, or a SizeDelta of (120, 80)
        // would not be the real size.
        rt.AnchorMin = new Vector2(0.2f, 0.3f);
        rt.AnchorMax = new Vector2(0.8f, 0.9f);
        rt.SizeDelta = new Vector2(-10, -10);
        image.OriginSize = new Vector2(120, 80);
        image.SetOriginSize();
        Assert.Equal(rt.AnchorMin, rt.AnchorMax);
        Assert.Equal(new Vector2(120, 80), rt.SizeDelta);
        Assert.Equal(new Vector2(120, 80), rt.Size);
    }

    [Fact]
    public void The_inspection_aids_report_the_mask_rectangle_and_the_mask_depth()
    {
        using var e = new HeadlessEngine();
        var root = UIObject.Create("canvas");
        root.AddComponent<Canvas>();
        // round masks: they clip by the stencil, so they count
        var outer = UIObject.Create("outer", root.Transform);
        outer.AddComponent<Image>().Sprite = Round();
        outer.AddComponent<Mask>();
        // A plain node between the two masks, so that the canvas added to it later has one mask
        // above it and one below.
        var sorted = UIObject.Create("sorted", outer.Transform);
        var inner = UIObject.Create("inner", sorted.Transform);
        inner.AddComponent<Image>().Sprite = Round();
        inner.AddComponent<Mask>();
        var rt = inner.Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        // The numbers to be found again in MaskRect: its size of 60 by 40, and its centre 10 to
        // the right of the root's centre.
        rt.SizeDelta = new Vector2(60, 40);
        rt.AnchoredPosition = new Vector2(10, 0);
        var leaf = UIObject.Create<Text>("leaf", inner.Transform);
        var info = leaf.SceneObject.AddComponent<DebugStencilInfo>();
        var rect = inner.AddComponent<DebugRectMask2D>();
        e.Step();

        // Both round masks are ancestors of the text, so both count.
        Assert.Equal(2, info.stencil_Calc);
        Assert.Equal("UI/Default", info.matName);
        // A masked text draws with a material derived from the default one, so its base is
        // compared, not the material itself.
        Assert.Same(UIMaterial.Default, info.mat!.Base);
        Assert.Equal(new Vector2(60, 40), rect.MaskRect.Size);
        Assert.Equal(new Vector2(10, 0), rect.MaskRect.Center - root.Rect().Rect.Center);

        // A canvas that sorts on its own stops the count: only the masks below it count.
        var own = sorted.AddComponent<Canvas>();
        own.OverrideSorting = true;
        e.Step();
        Assert.Equal(1, info.stencil_Calc);
        // The root has no mask above it, so its depth is zero.
        Assert.Equal(0, DebugStencilInfo.StencilDepth(root.Transform));
    }

    /// <summary>
    /// A circle cannot be clipped as a plain rectangle, which forces a Mask using this sprite onto
    /// the stencil.
    /// </summary>
    static Sprite Round() =>
        Sprite.FromShapes(new ShapeDrawing(32, 32).Circle(new Vector2(16), 15, Color.White), name: "round");

    /// <summary>
    /// The reference equals the depth. Ordinary graphics below a mask only test the stencil, hence
    /// write mask 0. A mask's own graphic passes where the stencil equals its depth and adds one:
    /// at depth 1 it turns 1 into 2, which is what content at depth 2 then looks for.
    /// </summary>
    public static TheoryData<int, bool, float, CompareFunction, StencilOp, float, float> StencilCases => new()
    {
        // depth, the graphic is the mask's own: reference, compare, pass, write mask, read mask
        { 0, false, 0, CompareFunction.Always, StencilOp.Keep, 255, 255 },
        { 0, true, 0, CompareFunction.Equal, StencilOp.IncrementSaturate, 255, 255 },
        { 1, false, 1, CompareFunction.Equal, StencilOp.Keep, 0, 255 },
        { 1, true, 1, CompareFunction.Equal, StencilOp.IncrementSaturate, 255, 255 },
        { 2, false, 2, CompareFunction.Equal, StencilOp.Keep, 0, 255 },
    };

    [Theory]
    [MemberData(nameof(StencilCases))]
    public void The_stencil_info_reports_what_the_graphic_draws_with_at_its_mask_depth(
        int depth, bool ownMask, float stencil, CompareFunction comp, StencilOp pass, float w, float r)
    {
        using var e = new HeadlessEngine();
        var root = UIObject.Create("canvas");
        root.AddComponent<Canvas>();
        var parent = root.Transform;
        // Each round nests a round mask and a plain one, so depth 2 means four Mask components, of
        // which two count.
        for (var i = 0; i < depth; i++)
        {
            var m = UIObject.Create("mask" + i, parent);
            m.AddComponent<Image>().Sprite = Round();
            m.AddComponent<Mask>();
            // a mask that is a plain rectangle between them clips by its rectangle and adds no depth
            var plain = UIObject.Create("plain" + i, m.Transform);
            plain.AddComponent<Image>();
            plain.AddComponent<Mask>();
            parent = plain.Transform;
        }
        var leaf = UIObject.Create<Image>("leaf", parent);
        // Turns the leaf itself into a mask. Its own mask does not raise its reported depth, which
        // stays at the number of round masks above it.
        if (ownMask)
        {
            leaf.Sprite = Round();
            leaf.SceneObject.AddComponent<Mask>();
        }
        var info = leaf.SceneObject.AddComponent<DebugStencilInfo>();
        e.Step();

        Assert.Equal(depth, info.stencil_Calc);
        Assert.Equal((stencil, comp, pass, w, r), (info.stencil, info.comp, info.pass, info.w, info.r));
        // compF and passF carry the same two settings as the enums' numeric values, held as
        // floats.
        Assert.Equal((float)(int)comp, info.compF);
        Assert.Equal((float)(int)pass, info.passF);
        Assert.Equal("UI/Default", info.matName);
        // The very material the leaf is rendered with, not a copy having the same settings.
        Assert.Same(leaf.MaterialForRendering, info.mat);
    }

    [Fact]
    public void The_quad_mask_test_script_drives_the_mask_over_the_mouse_or_a_world_point()
    {
        using var e = TallScreen();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.NearClip = Near;
        var o = new SceneObject("mask");
        o.Transform.SetParent(cam.Transform, false);
        var mask = o.AddComponent<QuadMask>();
        mask.Camera = cam;
        var script = o.AddComponent<QuadMaskTest>();
        e.Platform.Input.MousePosition = new Vector2(540, 960);
        e.Step();
        e.Step();
        // The script's default is a 50-pixel square centred on the mouse, here the middle of the
        // screen, so its left edge is 25 pixels from zero. This camera keeps its default field of
        // view, so the rate is read from the mask instead of being taken as 400.
        Assert.Equal(50 / mask.screenRate, mask.rect.Width, 4);
        Assert.Equal(-25 / mask.screenRate, mask.rect.X, 3);

        // Switches the same script from the mouse to a world point straight ahead of the camera.
        // worldSize is still counted in pixels: 300 high, so the lower edge lies 150 pixels below
        // the centre.
        script.followMouse = false;
        script.worldPos = new Vector3(0, 0, 10);
        script.worldSize = new Vector2(100, 300);
        e.Step();
        Assert.Equal(300 / mask.screenRate, mask.rect.Height, 4);
        Assert.Equal(-150 / mask.screenRate, mask.rect.Y, 3);
    }
}
