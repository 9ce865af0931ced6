/*
 * Covers materials, painted textures, the camera component, render lists and mesh updates, judged
 * by computed values and not by drawn pixels. Tests that need a scene start a HeadlessEngine,
 * place objects, and call Step before they read camera values or build a list.
 * SceneRenderer.BuildList then fills a RenderList from the camera, and its items, batches and
 * counters are what gets checked. The engine must exist before scene objects are made, and
 * creating it also clears the global material values.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;
using Color = AnimalPark.Engine.Color;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// "standard" is a second name for Lit, so the shader found reports its own name and not the
    /// one asked for.
    /// </summary>
    [Theory]
    [InlineData("Lit", "Lit", false)]
    [InlineData("standard", "Lit", false)]
    [InlineData("Unlit", "Unlit", false)]
    [InlineData("Unlit/Transparent", "Unlit/Transparent", true)]
    [InlineData("Translucent/Mask", "Translucent/Mask", true)]
    [InlineData("Skybox/Gradient", "Skybox/Gradient", false)]
    [InlineData("Hidden/ColorRange", "Hidden/ColorRange", false)]
    public void Shaders_are_found_by_name_and_bring_their_translucency(string name, string found, bool translucent)
    {
        var s = RenderShader.Find(name);
        Assert.NotNull(s);
        Assert.Equal(found, s!.Name);
        var m = new Material(name);
        // The material resolves its name to the very instance that Find returns, so shaders can be
        // compared by reference.
        Assert.Same(s, m.Shader);
        Assert.Equal(translucent, m.Translucent);
    }

    [Fact]
    public void Unknown_shader_is_null_and_a_material_named_after_it_falls_back_to_lit()
    {
        Assert.Null(RenderShader.Find("No/Such"));
        Assert.Same(RenderShader.Lit, new Material("No/Such").Shader);
        // blend follows the shader and can be changed per material
        var m = new Material(RenderShader.UnlitAdditive);
        Assert.Equal(BlendState.Additive, m.Blend);
        // Assigning a shader replaces the blend with that shader's own, so a blend chosen per
        // material has to be set afterwards.
        m.Shader = RenderShader.UnlitTransparent;
        Assert.Equal(BlendState.Alpha, m.Blend);
    }

    [Fact]
    public void Own_parameters_win_over_globals_which_win_over_nothing()
    {
        using var engine = new HeadlessEngine(); // a fresh runtime clears the global values
        var a = new Material(RenderShader.Lit);
        var b = new Material(RenderShader.Lit);
        Material.SetGlobalColor("_Wind", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        Material.SetGlobalFloat("_GrassWind", 2);
        a.SetColor("_Wind", new Color(1, 0, 0, 1));
        a.SetFloat("_Multiplier", 3.5f);
        a.SetVector("_colRange", new Vector4(1, 2, 3, 4));

        Assert.Equal(new Color(1, 0, 0, 1), a.GetColor("_Wind"));
        // b never set "_Wind" itself, so it sees the global value that a hides with its own.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), b.GetColor("_Wind"));
        Assert.Equal(2, b.GetFloat("_GrassWind"));
        Assert.Equal(3.5f, a.GetFloat("_Multiplier"));
        // A name set neither on the material nor globally reads as zero; a's own value does not
        // leak to b.
        Assert.Equal(0, b.GetFloat("_Multiplier"));
        Assert.Equal(new Vector4(1, 2, 3, 4), a.GetVector("_colRange"));
        // a global set later reaches every material that does not set it itself
        Material.SetGlobalFloat("_Speed", 7);
        Assert.Equal(7, a.GetFloat("_Speed"));
        Assert.Equal(7, b.GetFloat("_Speed"));
        // "_Color" is the material colour
        a.SetColor("_Color", Color.Green);
        Assert.Equal(Color.Green, a.Color);

        // The copy takes the values as they are now: a's later change to 1 leaves it at 3.5.
        var copy = new Material(a);
        a.SetFloat("_Multiplier", 1);
        Assert.Equal(3.5f, copy.GetFloat("_Multiplier"));
        Assert.Equal(Color.Green, copy.Color);
        Assert.Throws<ArgumentException>(() => a.SetFloat("", 1));
    }

    [Fact]
    public void Painted_textures_hold_the_colours_they_were_asked_for()
    {
        var g = TexturePainter.Gradient(4, 8, Color.Black, Color.White);
        // Four bytes per pixel: 8 * 4 * 4 = 128.
        Assert.Equal((8 * 4 * 4), g.Pixels.Length);
        Assert.Equal(Color.Black, g.GetPixel(2, 0));
        Assert.Equal(Color.White, g.GetPixel(2, 7));
        // Rows 3 and 4 are the middle of the gradient, so it must rise there and not only differ
        // at the ends.
        Assert.True(g.GetPixel(0, 3).R < g.GetPixel(0, 4).R);
        // Without vertical the colour runs along x, so the ends are columns 0 and 7.
        var h = TexturePainter.Gradient(8, 2, Color.Red, Color.Blue, vertical: false);
        Assert.Equal(Color.Red, h.GetPixel(0, 1));
        Assert.Equal(Color.Blue, h.GetPixel(7, 1));

        var n = TexturePainter.Noise(32, 32, Color.Black, Color.White, 4, seed: 3);
        // Takes the first of each pixel's four bytes. Black to white is grey, so one channel is
        // enough.
        var values = Enumerable.Range(0, 32 * 32).Select(i => n.Pixels[i * 4]).ToArray();
        Assert.True(values.Max() - values.Min() > 100, "noise has no range");
        // The same seed must repeat the same pixels, and another seed must change them.
        Assert.Equal(n.Pixels, TexturePainter.Noise(32, 32, Color.Black, Color.White, 4, seed: 3).Pixels);
        Assert.NotEqual(n.Pixels, TexturePainter.Noise(32, 32, Color.Black, Color.White, 4, seed: 4).Pixels);

        // 3 pairs of bands across 12 pixels: a b a b a b, two pixels each
        var s = TexturePainter.Stripes(12, 2, Color.Red, Color.Blue, 3);
        var row = Enumerable.Range(0, 12).Select(x => s.GetPixel(x, 0) == Color.Red ? 'a' : 'b');
        Assert.Equal("aabbaabbaabb", string.Concat(row));

        var spots = TexturePainter.Spots(64, 64, Color.White, Color.Black, count: 6, radius: 0.1f, seed: 2);
        // Black spots on white: a first channel below 128 counts as dark. One disc covers about pi
        // * 6.4 * 6.4 = 129 pixels and six about 772; the range allows for overlap below and for
        // edge pixels above.
        int dark = Enumerable.Range(0, 64 * 64).Count(i => spots.Pixels[i * 4] < 128);
        // six discs of radius 6.4 pixels, some may overlap
        Assert.InRange(dark, 300, 6 * 140);

        var dot = TexturePainter.SoftDot(16, Color.White);
        // In a 16 pixel image (8, 8) lies next to the centre, while the corner lies outside the
        // dot.
        Assert.True(dot.GetPixel(8, 8).A > 0.9f);
        Assert.Equal(0, dot.GetPixel(0, 0).A);
        Assert.Throws<ArgumentOutOfRangeException>(() => TexturePainter.Gradient(0, 4, Color.Black, Color.White));
    }
}

public class CameraComponentTests
{
    /// <summary>
    /// The position is set before LookAt because the direction is worked out from where the camera
    /// stands. The tag makes it the main camera, which WorldToCanvas looks for.
    /// </summary>
    static Camera MakeCamera(Vector3 at, Vector3 lookAt)
    {
        var o = new SceneObject("cam") { Tag = "MainCamera" };
        var cam = o.AddComponent<Camera>();
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
        return cam;
    }

    [Fact]
    public void Aspect_follows_the_screen_size_every_frame()
    {
        using var engine = new HeadlessEngine();
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        engine.Step();
        // The headless screen starts at 540 by 960, an aspect of 0.5625.
        Assert.Equal(540f / 960f, cam.Math.Aspect, 4);
        var right = new Vector3(2, 0, 0);
        var before = cam.WorldToScreenPoint(right);

        // The size is changed on the platform, and the camera takes it up with the next step.
        engine.Platform.Width = 1200;
        engine.Platform.Height = 600;
        engine.Step();
        Assert.Equal(2f, cam.Math.Aspect, 4);
        var after = cam.WorldToScreenPoint(right);
        // the same vertical field of view: a point keeps its height fraction, its x follows the new width
        Assert.Equal(before.Y / 960f, after.Y / 600f, 3);
        // The half height of the view at distance 10 is 10 * tan(30 degrees) = 5.77, so 2 units
        // are 0.346 of it. Half the screen height is 300 pixels, giving 600 + 103.9 = 703.9. The
        // half height is used for x too, since a unit covers as many pixels across as up.
        float expected = 600 + 2 / (10 * MathF.Tan(30 * MathF.PI / 180)) * 300;
        Assert.Equal(expected, after.X, 1);
    }

    [Fact]
    public void Viewport_rectangle_places_the_view_in_part_of_the_screen()
    {
        using var engine = new HeadlessEngine();
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        cam.ViewportRect = new Rect(0.5f, 0.25f, 0.5f, 0.5f);
        engine.Step();
        // Fractions of 540 by 960: x = 0.5 * 540 = 270, y = 0.25 * 960 = 240, width 270 and height
        // 480.
        Assert.Equal(new PixelRect(270, 240, 270, 480), cam.PixelRect);
        Assert.Equal(270f / 480f, cam.Aspect, 4);
        // the point straight ahead is the middle of the view, in screen pixels
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // The middle of the view: 270 + 135 = 405 across and 240 + 240 = 480 down.
        Assert.Equal(405, centre.X, 2);
        Assert.Equal(480, centre.Y, 2);
        // The screen point carries its depth, which is what lets it return to the same world point
        // and not just to a ray.
        var back = cam.ScreenToWorldPoint(centre);
        Assert.True(Vector3.Distance(Vector3.Zero, back) < 1e-3f);
        var ray = cam.ScreenPointToRay(new Vector2(centre.X, centre.Y));
        Assert.True(Vector3.Distance(ray.Direction, Vector3.UnitZ) < 1e-4f);
        // a rectangle reaching past the screen is clamped to it
        cam.ViewportRect = new Rect(0.8f, -1, 1, 3);
        // x starts at 0.8 * 540 = 432, leaving 108 of the width. Vertically -1 to 2 is cut to 0 to
        // 1, the full 960. No step is needed for the new rectangle to count.
        Assert.Equal(new PixelRect(432, 0, 108, 960), cam.PixelRect);
    }

    [Fact]
    public void Layer_cull_distances_take_32_values_and_reach_the_render_list()
    {
        using var engine = new HeadlessEngine();
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        Assert.Equal(32, cam.LayerCullDistances.Length);
        // There must be exactly one distance for each of the 32 layers, and negative ones are
        // refused.
        Assert.Throws<ArgumentException>(() => cam.LayerCullDistances = new float[31]);
        Assert.Throws<ArgumentException>(() => cam.LayerCullDistances = Enumerable.Repeat(-1f, 32).ToArray());
        var d = new float[32];
        // The other entries stay 0, which means no limit for their layers.
        d[8] = 15;
        cam.LayerCullDistances = d;
        d[8] = 99; // the camera keeps its own copy
        Assert.Equal(15, cam.LayerCullDistances[8]);

        MeshRenderer Put(string name, int layer, float z)
        {
            var o = new SceneObject(name) { Layer = layer };
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshData.Cube(1, Color.White);
            o.Transform.Position = new Vector3(0, 0, z);
            return r;
        }
        Put("near8", 8, 0);     // 10 away
        Put("far8", 8, 10);     // 20 away: beyond 15
        Put("far0", 0, 10);
        engine.Step();
        var list = new RenderList();
        SceneRenderer.BuildList(cam, cam.Math, list, null);
        // near8 at 10 is within 15, and far0 at 20 has no limit on its layer. Only far8 is
        // dropped, and it is counted as culled by distance.
        Assert.Equal(2, list.Count);
        Assert.Equal(1, list.CulledByDistance);
    }

    [Fact]
    public void A_camera_of_one_layer_lists_what_it_listed_when_every_renderer_was_looked_at()
    {
        using var engine = new HeadlessEngine();
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        // A mask with a single bit set, so the camera sees layer 21 and nothing else.
        cam.CullingMask = 1 << 21;
        MeshRenderer Put(string name, int layer, float x, SceneObject? parent = null)
        {
            var o = new SceneObject(name) { Layer = layer };
            if (parent != null) o.Transform.SetParent(parent.Transform, false);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshData.Cube(1, Color.White);
            // Set after the parent, and in world space, so each object stands at x wherever its
            // parent is.
            o.Transform.Position = new Vector3(x, 0, 0);
            return r;
        }
        Put("park", 0, 0);
        Put("shown", 21, 1);
        Put("switched off", 21, 2).Enabled = false;
        var hidden = new SceneObject("hidden parent") { Layer = 21 };
        Put("under a hidden parent", 21, -1, hidden);
        // The child stays enabled itself; it must be left out because its parent is inactive.
        hidden.SetActive(false);
        // an object of another layer under one of the camera's: its own layer counts
        Put("other layer child", 0, -2, Put("shown parent", 21, 3).SceneObject);
        var sprite = new SceneObject("rain") { Layer = 21 }.AddComponent<SpriteRenderer>();
        sprite.Sprite = TexturePainter.SoftDot(8, Color.White);
        new SceneObject("bird") { Layer = 0 }.AddComponent<SpriteRenderer>().Sprite = sprite.Sprite;
        engine.Step();
        // LayersFirst is static and switches how BuildList gathers renderers. The finally block
        // puts it back to true so that other tests are not affected.
        string[] Listed(bool layersFirst)
        {
            SceneRenderer.LayersFirst = layersFirst;
            var list = new RenderList();
            SceneRenderer.BuildList(cam, cam.Math, list, null);
            // Position and translucency identify an item here, since each listed object stands at
            // its own x.
            return list.Items.ToArray().Select(i => $"{i.World.Translation} {i.Translucent}").ToArray();
        }
        try
        {
            var quick = Listed(true);
            // "shown", "shown parent" and the rain sprite remain. The rest are on layer 0,
            // switched off, or under the inactive parent.
            Assert.Equal(3, quick.Length);
            // Compared as sequences, so both ways must also give the same order.
            Assert.Equal(Listed(false), quick);
        }
        finally { SceneRenderer.LayersFirst = true; }
    }

    [Fact]
    public void Opaque_items_keep_their_materials_order_ahead_of_shader_and_material_and_translucent_ones_ignore_it()
    {
        using var engine = new HeadlessEngine();
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var backdrop = new Material(RenderShader.Lit) { Name = "backdrop", OpaqueOrder = 1 };
        var prop = new Material(RenderShader.Lit) { Name = "prop" };
        var plant = new Material(RenderShader.Vegetation) { Name = "plant" };
        // If the order counted for translucent items, -5 would put glass first; it is expected
        // last.
        var glass = new Material(RenderShader.UnlitTransparent) { Name = "glass", OpaqueOrder = -5 };
        var copy = new Material(backdrop) { Name = "copy" };
        Assert.Equal(1, copy.OpaqueOrder);
        var x = 0f;
        // Added in an order unlike the expected one, so a list that was not sorted would fail.
        foreach (var m in new[] { backdrop, glass, plant, prop })
        {
            var r = new SceneObject(m.Name).AddComponent<MeshRenderer>();
            r.Mesh = MeshData.Cube(1, Color.White);
            r.Material = m;
            r.Transform.Position = new Vector3(x++, 0, 0);
        }
        engine.Step();
        var list = new RenderList();
        SceneRenderer.BuildList(cam, cam.Math, list, null);
        // backdrop shares the Lit shader with prop, yet plant comes between them: its order of 1
        // outranks grouping by shader.
        Assert.Equal(["prop", "plant", "backdrop", "glass"], list.Items.ToArray().Select(i => i.Material.Name));
    }

    [Fact]
    public void Billboards_face_the_camera_and_draw_as_translucent_items()
    {
        using var engine = new HeadlessEngine();
        var cam = MakeCamera(new Vector3(3, 4, -6), new Vector3(0, 1, 0));
        var o = new SceneObject("heart");
        var s = o.AddComponent<SpriteRenderer>();
        s.Size = new Vector2(2, 1);
        s.SortingOrder = 4;
        s.Sprite = TexturePainter.SoftDot(8, Color.White);
        o.Transform.Position = new Vector3(0, 1, 0);
        // The scale multiplies the sprite's size: a width of 2 * 1.5 = 3, checked below as the
        // length of the width axis.
        o.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        engine.Step();
        var list = new RenderList();
        SceneRenderer.BuildList(cam, cam.Math, list, null);
        var item = Assert.Single(list.Items.ToArray());
        Assert.True(item.Translucent);
        Assert.Equal(4, item.SortingOrder);
        Assert.Same(s.Sprite, item.Material.MainTexture);
        // the quad's front normal points back at the camera, its width along the camera's right
        var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, item.World));
        // The camera stands off to the side and above, so a quad left unturned would fail here.
        Assert.True(Vector3.Dot(normal, -cam.Transform.Forward) > 0.999f);
        var widthAxis = Vector3.TransformNormal(Vector3.UnitX, item.World);
        Assert.Equal(3, widthAxis.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(widthAxis), cam.Transform.Right) > 0.999f);
        // Turning to the camera must not move the sprite from its place.
        Assert.Equal(new Vector3(0, 1, 0), item.World.Translation);
        // two sprites of one texture share the material, and so a batch
        var o2 = new SceneObject("heart2");
        var s2 = o2.AddComponent<SpriteRenderer>();
        s2.Sprite = s.Sprite;
        // The same sorting order as the first sprite, so that nothing but the shared material is
        // being tested.
        s2.SortingOrder = 4;
        engine.Step();
        SceneRenderer.BuildList(cam, cam.Math, list, null);
        Assert.Equal(1, list.Batches.Length);
    }

    [Fact]
    public void World_points_land_on_the_canvas_over_where_they_show()
    {
        using var engine = new HeadlessEngine();
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var canvas = Engine.Tests.UI.UIFixture.MakeCanvas();
        var box = Engine.Tests.UI.UIFixture.Box(canvas.Transform, "panel", 100, 200, 200, 100);
        engine.Step();

        Assert.True(WorldToCanvas.TryUIWorldPoint(Vector3.Zero, out var ui));
        // The camera looks straight at the origin, so it shows at the screen's centre: 540 / 2 =
        // 270 and 960 / 2 = 480.
        Assert.Equal(new Vector3(270, 480, 0), ui);
        // the panel's pivot (its lower-left) sits at screen (100, 200)
        Assert.True(WorldToCanvas.TryLocalPoint(Vector3.Zero, box, out var local));
        // Measured from the pivot: 270 - 100 = 170 and 480 - 200 = 280.
        Assert.Equal(170, local.X, 2);
        Assert.Equal(280, local.Y, 2);
        var s = cam.WorldToScreenPoint(new Vector3(1, 2, 5));
        Assert.True(WorldToCanvas.TryLocalPoint(new Vector3(1, 2, 5), box, out local));
        Assert.Equal(s.X - 100, local.X, 2);
        Assert.Equal(s.Y - 200, local.Y, 2);
        // behind the camera: reported, not silently placed
        Assert.False(WorldToCanvas.TryUIWorldPoint(new Vector3(0, 0, -20), out _));

        // With its object inactive the camera no longer serves as the main one, and the call must
        // return false.
        cam.SceneObject.SetActive(false);
        Assert.False(WorldToCanvas.TryUIWorldPoint(Vector3.Zero, out _));
    }
}

/// <summary>
/// Works on mesh data alone, so these tests need no engine.
/// </summary>
public class MeshUpdateTests
{
    [Fact]
    public void Every_generator_gives_each_vertex_a_texture_coordinate_inside_the_texture()
    {
        var meshes = new[]
        {
            MeshData.Cube(1, Color.White), MeshData.Plane(2, 3, Color.White, 4), MeshData.Sphere(1, Color.White),
            MeshData.Cylinder(1, 2, Color.White), MeshData.Cone(1, 2, Color.White), MeshData.Capsule(0.5f, 2, Color.White),
            MeshData.Quad(1, 1, Color.White),
        };
        foreach (var m in meshes)
        {
            // One texture coordinate for each vertex; the two lists are matched by index.
            Assert.Equal(m.VertexCount, m.UVs.Count);
            Assert.All(m.UVs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv}"));
            // not all in one spot: the texture is spread over the surface
            Assert.True(m.UVs.Distinct().Count() >= 4);
        }
        // Append moves positions by the matrix but must carry texture coordinates over unchanged,
        // in the order the meshes were added.
        var merged = new MeshData().Append(meshes[0], Matrix4x4.CreateTranslation(1, 0, 0)).Append(meshes[1], Matrix4x4.Identity);
        Assert.Equal(meshes[0].UVs.Concat(meshes[1].UVs), merged.UVs);
        // the plane's corners: u along x, v down the depth
        var plane = MeshData.Plane(2, 2, Color.White, 1);
        // The first vertex has u 0 and v 1, the fourth the opposite corner of the texture.
        Assert.Equal(new Vector2(0, 1), plane.UVs[0]);
        Assert.Equal(new Vector2(1, 0), plane.UVs[3]);
    }

    [Fact]
    public void Updating_vertices_replaces_them_bumps_the_version_and_works_when_frozen()
    {
        var m = MeshData.Cube(1, Color.White);
        var cache = new MeshCache();
        cache.Add("box", m); // freezes it
        Assert.True(m.IsFrozen);
        Assert.Equal(0, m.Version);
        // Doubling a cube of side 1 moves its corners from 0.5 to 1, which gives the bounds of -1
        // to 1 checked below.
        var moved = m.Positions.Select(p => p * 2).ToArray();
        var normals = m.Normals.ToArray();
        m.UpdateVertices(moved, normals);
        Assert.Equal(1, m.Version);
        Assert.Equal(moved, m.Positions);
        Assert.Equal((new Vector3(-1), new Vector3(1)), m.Bounds());
        // The cached bounds must be renewed by the update; old ones would make culling wrong.
        Assert.Equal(m.Bounds(), m.CachedBounds);

        // Both arrays are shortened alike, so they match each other but not the mesh: an update
        // may not change the number of vertices. The next call breaks only the match between
        // positions and normals.
        Assert.Throws<ArgumentException>(() => m.UpdateVertices(moved[..^1], normals[..^1]));
        Assert.Throws<ArgumentException>(() => m.UpdateVertices(moved, normals[..^1]));
        // A refused update leaves the version as it was, so the mesh does not look changed.
        Assert.Equal(1, m.Version);
        // building stays closed on a frozen mesh
        Assert.Throws<InvalidOperationException>(() => m.AddVertex(Vector3.Zero, Vector3.UnitY, Color.White));
    }

    [Fact]
    public void Culling_sees_updated_bounds()
    {
        var m = MeshData.Cube(1, Color.White);
        var cam = new CameraMath(Vector3.Zero, Quaternion.Identity, 60, 0.3f, 100, 540, 960);
        var list = new RenderList();
        list.Begin(cam);
        var at = Matrix4x4.CreateTranslation(8, 0, 10);
        // At depth 10 the view reaches 10 * tan(30 degrees) * 0.5625 = 3.25 to the side, while the
        // cube spans 7.5 to 8.5.
        Assert.False(list.Add(m, Material.DefaultLit, at, Color.White));
        // stretched far to the left it reaches into view
        m.UpdateVertices(m.Positions.Select(p => p * new Vector3(12, 1, 1)).ToArray(), m.Normals.ToArray());
        // Twelve times as wide, the cube spans 2 to 14 and so reaches inside 3.25. The list was
        // not begun again, so Add must read the new bounds at once.
        Assert.True(list.Add(m, Material.DefaultLit, at, Color.White));
    }
}
