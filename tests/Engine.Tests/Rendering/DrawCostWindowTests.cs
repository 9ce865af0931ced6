/*
 * Draws small scenes in a real window by a cheaper path, then with that path switched off, and
 * compares the two pictures pixel by pixel. A window test builds and steps its engine inside
 * thread.Run, hands back shots and counters, and asserts on them afterwards, disposing of the
 * shots there. Most comparisons go with a count of coloured pixels, since two empty pictures would
 * match as well. Some switches belong to the renderer and others are static; several tests put the
 * static ones back in a finally block, because statics outlive the engine that was running. Two
 * tests put their questions to a Renderer3D directly, with no window.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using Xunit.Abstractions;
using Color = AnimalPark.Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>
/// The cheaper ways of drawing give the picture the dearer ones gave: the untextured lit program, our own
/// instance buffers, static batches, the bloom worked out at a quarter size, a render scale below 1, a picture
/// sent in pieces and the weather overlay's whole-number hash.
/// </summary>
[Collection("UI window")]
public class DrawCostWindowTests(RenderThread thread, ITestOutputHelper output)
{
    /// <summary>
    /// About (230, 38, 26) and (38, 77, 230) in bytes. The colour counts below look for one strong
    /// channel beside a weak one, which leaves room for the darkening that lighting brings.
    /// </summary>
    static readonly Color Red = new(0.9f, 0.15f, 0.1f);
    static readonly Color Blue = new(0.15f, 0.3f, 0.9f);

    /// <summary>
    /// Sets up the view and the one light of the scenes: 4 units up, 10 back, looking half a unit
    /// above the origin, so things put near the origin land in the middle of the picture. The flat
    /// clear colour is the caller's choice: white or grey sets off coloured objects, and over black
    /// whatever is added can be measured by itself.
    /// </summary>
    static Camera MakeCamera(Color clear)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var c = camObj.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.ClearColor = clear;
        c.FieldOfView = 50;
        c.Transform.Position = new Vector3(0, 4, -10);
        c.Transform.LookAt(new Vector3(0, 0.5f, 0));
        new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(40, 30, 0);
        return c;
    }

    /// <summary>
    /// Puts one mesh into the scene and hands back its renderer, so that the caller can still set a
    /// tint, a layer or a rotation. The parent is set before the position, which is therefore
    /// counted from the parent. Callers that want objects drawn as one batch pass the same material
    /// to each.
    /// </summary>
    static MeshRenderer Put(string name, MeshData mesh, Material m, Vector3 at, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = m;
        return r;
    }

    // the picture drawn the cheap way, then a frame after the cheap way is switched off
    static (Png cheap, Png dear) CheapThenDear(WindowedEngine engine, string cheap, string dear, Action switchOff)
    {
        // Shot draws a frame of its own, so the two pictures are several frames apart and the
        // scene must stand still between them. The step after switchOff lets a whole frame go by
        // the dearer path before its shot is taken.
        engine.Step(2);
        var first = engine.Shot(cheap);
        switchOff();
        engine.Step();
        return (first, engine.Shot(dear));
    }

    // a second camera after the main one that keeps its picture, with a blue cube of its own (layer 9) in the corner
    static MeshRenderer CameraOver()
    {
        // The camera stands at z -500 and its cube 10 units in front of it, far from the main
        // scene. Clearing only the depth keeps the picture beneath, and Depth 5 puts it after the
        // main camera. Callers narrow the main camera's mask to layer 0, so the cube is not drawn
        // twice. The cube's renderer is returned so that a caller can switch it off, leaving a
        // camera with nothing to draw.
        var overObj = new SceneObject("over");
        var over = overObj.AddComponent<Camera>();
        over.ClearFlags = CameraClearFlags.DepthOnly;
        over.Depth = 5;
        over.CullingMask = 1 << 9;
        overObj.Transform.Position = new Vector3(0, 0, -500);
        var blue = Put("blue", MeshData.Cube(1, Color.White), new Material(RenderShader.Unlit) { Color = Blue }, new Vector3(0, 3, -490));
        blue.SceneObject.Layer = 9;
        return blue;
    }

    /// <summary>
    /// Counts the pixels a test of colour accepts. The limits used with it are far below the size
    /// of the object sought: they prove that it is there, while Differing compares the pictures
    /// closely.
    /// </summary>
    static int Matching(Png png, Func<(int r, int g, int b), bool> colour)
    {
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (colour(png.Pixel(x, y))) n++;
        return n;
    }

    [Fact]
    public void Only_untextured_lit_and_vegetation_materials_take_the_program_without_a_texture()
    {
        // Asked directly, without an engine: the answer depends on the material's shader and
        // texture and on the renderer's switches. The soft dot stands for a real picture, which
        // has to be sampled.
        var renderer = new Renderer3D();
        var texture = TexturePainter.SoftDot(8, Color.White);
        Assert.True(renderer.DrawsUntextured(new Material(RenderShader.Lit)));
        Assert.True(renderer.DrawsUntextured(new Material(RenderShader.Vegetation)));
        Assert.False(renderer.DrawsUntextured(new Material(RenderShader.Lit) { MainTexture = texture }));
        Assert.False(renderer.DrawsUntextured(new Material(RenderShader.Vegetation) { MainTexture = texture }));
        Assert.False(renderer.DrawsUntextured(new Material(RenderShader.Unlit)));
        Assert.False(renderer.DrawsUntextured(new Material(RenderShader.UnlitTransparent)));
        // With the switch off, even a plain lit material without a texture goes back to the
        // textured program.
        renderer.UntexturedVariant = false;
        Assert.False(renderer.DrawsUntextured(new Material(RenderShader.Lit)));
    }

    /// <summary>
    /// Pixels holds four bytes a pixel in the order r, g, b, a, so the loop goes in steps of four
    /// and writes one pixel each time.
    /// </summary>
    static PixelTexture Filled(int width, int height, Color c)
    {
        var t = new PixelTexture(width, height);
        var (r, g, b, a) = c.ToBytes();
        for (int i = 0; i < t.Pixels.Length; i += 4) (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = (r, g, b, a);
        return t;
    }

    [Fact]
    public void A_small_texture_of_one_colour_is_drawn_as_its_colour_and_looked_at_again_once_changed()
    {
        var renderer = new Renderer3D();
        var tint = Filled(4, 4, new Color(1f, 0.85f, 0.6f));
        var ground = new Material(RenderShader.Vegetation) { MainTexture = tint };
        Assert.True(renderer.DrawsUntextured(ground));
        // A single pixel is the smallest texture of one colour, and the lit shader takes it just
        // as vegetation takes the 4 by 4 one.
        Assert.True(renderer.DrawsUntextured(new Material(RenderShader.Lit) { MainTexture = Filled(1, 1, Red) }));
        // a picture, however plain, past the size looked at; and the unlit shaders have no such program
        Assert.False(renderer.DrawsUntextured(new Material(RenderShader.Lit) { MainTexture = Filled(128, 128, Red) }));
        Assert.False(renderer.DrawsUntextured(new Material(RenderShader.Unlit) { MainTexture = tint }));
        // one pixel painted over, the last one: a picture now
        tint.Pixels[^2] = 0;
        // A 4 by 4 texture has 64 bytes, so [^2] is byte 62, the blue of the last pixel; a search
        // that stopped early would miss it. The bytes were written straight into the array, so
        // MarkChanged has to tell that the earlier answer no longer holds.
        tint.MarkChanged();
        Assert.False(renderer.DrawsUntextured(ground));
        // Byte 2 is the blue of the first pixel. Copying it back makes the texture one colour
        // again, and the answer must turn back as well.
        tint.Pixels[^2] = tint.Pixels[2];
        tint.MarkChanged();
        Assert.True(renderer.DrawsUntextured(ground));
        renderer.OneColourTextures = false;
        Assert.False(renderer.DrawsUntextured(ground));
    }

    [SkippableFact]
    public void One_colour_textures_drawn_as_their_colour_give_the_picture_sampling_them_gave()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var (colour, sampled) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            MakeCamera(Color.White);
            // a tinted texture under a material colour and a tint, on a plant and on many of one kind (instanced)
            var tint = Filled(4, 4, new Color(1f, 0.7f, 0.45f));
            Put("ground", MeshData.Cube(1, new Color(0.6f, 0.9f, 0.5f)), new Material(RenderShader.Vegetation) { MainTexture = tint, Color = new Color(0.9f, 1f, 0.9f) },
                new Vector3(-2.5f, 0.5f, 0)).Tint = new Color(1, 0.9f, 0.8f);
            // The offset moves where the texture is sampled, which makes no difference when all
            // its pixels are alike, so leaving it out with the texture must not show.
            var herd = new Material(RenderShader.Lit) { MainTexture = Filled(2, 2, Blue), TextureOffset = new Vector2(0.3f, 0.1f) };
            for (int i = 0; i < 4; i++) Put("herd" + i, MeshData.Cube(0.6f, Color.White), herd, new Vector3(i * 1.4f - 2.1f, 0.3f, -2.5f));
            var renderer = SceneRenderer.Renderer;
            return CheapThenDear(engine, "one_colour_as_colour", "one_colour_sampled", () => renderer.OneColourTextures = false);
        });
        using (colour)
        using (sampled)
        {
            // Without this count, a herd missing from both pictures would go unnoticed, as the
            // pictures would still agree.
            Assert.True(Matching(colour, c => c.b > 150 && c.r < 110) > 300, "the blue herd is missing");
            // the colour rounded once instead of twice: at most a step off
            Assert.Equal(0, colour.Differing(sampled, 2));
        }
    }

    /// <summary>
    /// The sea carries OpaqueOrder 1 and so is drawn after the cube and the plant, which lets the
    /// depth test drop the sea's pixels behind them. The second picture is drawn with that order
    /// switched off.
    /// </summary>
    [SkippableFact]
    public void A_backdrop_drawn_after_the_rest_leaves_the_same_picture()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var (late, early, order) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            MakeCamera(Color.White);
            // a wide textured sea under and behind everything, a cube and a plant standing in it
            var sea = new Material(RenderShader.Lit) { MainTexture = TexturePainter.SoftDot(16, Blue), OpaqueOrder = 1 };
            Put("sea", MeshData.Plane(40, 40, Color.White, 4), sea, new Vector3(0, -0.05f, 0));
            Put("red", MeshData.Cube(1.5f, Color.White), new Material(RenderShader.Lit) { Color = Red }, new Vector3(-1.5f, 0.75f, 0));
            Put("plant", MeshData.Cube(1, Color.White), new Material(RenderShader.Vegetation) { Color = new Color(0.3f, 0.8f, 0.3f) }, new Vector3(1.5f, 0.5f, 0));
            engine.Step(2);
            var late = engine.Shot("backdrop_last");
            var list = new RenderList();
            var cam = Camera.Main!;
            // Builds the camera's draw list once more, outside a frame, to read the order of its
            // items. It has to come before OpaqueOrders is switched off, or the list would show
            // the other order.
            SceneRenderer.BuildList(cam, cam.MathFor(Screen.Width, Screen.Height), list, null);
            var order = list.Items.ToArray().Select(i => i.Material.OpaqueOrder).ToArray();
            RenderList.OpaqueOrders = false;
            engine.Step();
            var early = engine.Shot("backdrop_in_shader_order");
            return (late, early, order);
        });
        using (late)
        using (early)
        {
            // The cube and the plant come first with order 0, and the sea last with order 1.
            Assert.Equal([0, 0, 1], order);
            Assert.True(Matching(late, c => c.r > 150 && c.g < 110) > 500, "the red cube is missing");
            // No difference at all is allowed: the depth test keeps the nearest opaque surface
            // whichever is drawn first, so the order may change the cost but not a pixel.
            Assert.Equal(0, late.Differing(early, 0));
        }
    }

    [SkippableFact]
    public void Untextured_materials_draw_the_colours_they_drew_through_the_white_texture()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var (without, with) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            MakeCamera(Color.White);
            // vertex colours, a material colour, a tint, snow on the top faces, a plant and many of one kind (instanced)
            var shaded = MeshData.Cube(1, new Color(0.8f, 0.9f, 0.5f));
            Put("red", shaded, new Material(RenderShader.Lit) { Color = Red }, new Vector3(-2.5f, 0.5f, 0)).Tint = new Color(1, 0.8f, 0.8f);
            var snowy = new Material(RenderShader.Lit) { Color = Blue };
            // Snow is worked out in the lit shader on top of the base colour, so it shows whether
            // the program without a texture kept that part too.
            snowy.SetFloat("_SnowCover", 0.5f);
            Put("snowy", MeshData.Sphere(0.8f, Color.White), snowy, new Vector3(0, 0.8f, 0));
            Put("plant", MeshData.Cube(1, Color.White), new Material(RenderShader.Vegetation) { Color = new Color(0.3f, 0.8f, 0.3f) }, new Vector3(2.5f, 0.5f, 0));
            var herd = new Material(RenderShader.Lit) { Color = new Color(0.95f, 0.7f, 0.2f) };
            for (int i = 0; i < 4; i++) Put("herd" + i, MeshData.Cube(0.6f, Color.White), herd, new Vector3(i * 1.4f - 2.1f, 0.3f, -2.5f));
            var renderer = SceneRenderer.Renderer;
            return CheapThenDear(engine, "untextured_program", "white_texture", () => renderer.UntexturedVariant = false);
        });
        using (without)
        using (with)
        {
            Assert.True(Matching(without, c => c.r > 150 && c.g < 110) > 500, "the red cube is missing");
            // White multiplies by one, so leaving the texture out should change nothing; two
            // levels allow for rounding.
            Assert.Equal(0, without.Differing(with, 2));
        }
    }

    /// <summary>
    /// A flat face has one normal across it, so light worked out at its corners and blended between
    /// them comes to the same as light worked out at each pixel. On a round mesh the normals differ
    /// from corner to corner, and the two would part.
    /// </summary>
    [SkippableFact]
    public void Faceted_meshes_lit_at_their_corners_give_the_picture_lighting_each_pixel_gave()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var (corners, pixels, litAtCorners) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            MakeCamera(new Color(0.2f, 0.2f, 0.2f));
            // a textured sea, a tinted box with snow on its top, a plant, many of one kind (instanced), and a ball
            // (round: lit per pixel either way) on it
            Put("sea", MeshData.Plane(40, 40, Color.White, 4), new Material(RenderShader.Lit) { MainTexture = TexturePainter.SoftDot(16, Blue) },
                new Vector3(0, -0.05f, 0));
            var snowy = new Material(RenderShader.Lit) { Color = Red };
            snowy.SetFloat("_SnowCover", 1f);
            Put("snowy", MeshData.Cube(1.5f, new Color(0.9f, 0.8f, 0.7f)), snowy, new Vector3(-2f, 0.75f, 0)).Tint = new Color(1, 0.9f, 0.8f);
            Put("plant", MeshData.Cube(1, Color.White), new Material(RenderShader.Vegetation) { Color = new Color(0.3f, 0.8f, 0.3f) }, new Vector3(2f, 0.5f, 0));
            var herd = new Material(RenderShader.Lit) { Color = new Color(0.95f, 0.7f, 0.2f) };
            // One mesh and one material shared by the four, so the herd adds one batch to the
            // count below and not four.
            var box = MeshData.Cube(0.6f, Color.White);
            for (int i = 0; i < 4; i++) Put("herd" + i, box, herd, new Vector3(i * 1.4f - 2.1f, 0.3f, -2.5f));
            Put("ball", MeshData.Sphere(0.6f, Color.White), new Material(RenderShader.Lit) { Color = Blue }, new Vector3(0, 0.6f, 0));
            var renderer = SceneRenderer.Renderer;
            engine.Step(2);
            // Read before the switch is turned, while the frames still light at the corners. The
            // second reading, after the dearer shot, must find none.
            var litAtCorners = renderer.BatchesLitAtCorners;
            var (corners, pixels) = CheapThenDear(engine, "faceted_lit_at_corners", "faceted_lit_per_pixel", () => renderer.FacetsLitAtCorners = false);
            return (corners, pixels, (litAtCorners, renderer.BatchesLitAtCorners));
        });
        using (corners)
        using (pixels)
        {
            // the sea, the box, the plant and the herd at their corners, then none
            Assert.Equal((4, 0), litAtCorners);
            Assert.True(Matching(corners, c => c.r > 150 && c.g < 110) > 300, "the red box is missing");
            // The snow is looked for by itself: it lies on the top face of the box, and near white
            // in all three channels tells it from the red sides and the dark grey background.
            Assert.True(Matching(corners, c => c.r > 200 && c.g > 200 && c.b > 200) > 100, "the snow on the box is missing");
            Assert.Equal(0, corners.Differing(pixels, 2));
        }
    }

    /// <summary>
    /// A camera that draws nothing still clears the depth, and a later camera that clears nothing
    /// relies on that. Leaving it out is right in the first half of the test and would spoil the
    /// picture in the second.
    /// </summary>
    [SkippableFact]
    public void A_camera_with_nothing_to_draw_is_left_out_unless_a_later_one_keeps_the_depth_it_clears()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var (alone, kept, shot) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var main = MakeCamera(Color.White);
            Put("red", MeshData.Cube(2, Color.White), new Material(RenderShader.Unlit) { Color = Red }, new Vector3(0, 0.5f, 0));
            // a camera for layer 8, on which nothing stands
            var emptyObj = new SceneObject("empty");
            var empty = emptyObj.AddComponent<Camera>();
            empty.ClearFlags = CameraClearFlags.DepthOnly;
            empty.Depth = 2;
            empty.CullingMask = 1 << 8;
            engine.Step(2);
            // With the main camera drawing and the empty one left out, one camera is skipped and
            // the window counts as filled.
            var alone = (SceneRenderer.LastCamerasLeftOut, SceneRenderer.FillsWindow());
            // one after it that keeps the depth: its blue box behind the red one shows over it only on a cleared depth
            var overObj = new SceneObject("over");
            var over = overObj.AddComponent<Camera>();
            over.ClearFlags = CameraClearFlags.Nothing;
            over.Depth = 3;
            over.CullingMask = 1 << 9;
            // The later camera takes the main camera's place, turn and field of view, so that
            // depths left by the one can be compared with those of the other and the two boxes
            // overlap on the screen.
            over.FieldOfView = main.FieldOfView;
            overObj.Transform.Position = main.Transform.Position;
            overObj.Transform.Rotation = main.Transform.Rotation;
            // The blue box is centred 3 units behind the red one as seen from z -10. Over a depth
            // that still held the red box it would fail the depth test where they overlap, so
            // seeing it proves that the empty camera's clear took place.
            Put("blue", MeshData.Cube(3, Color.White), new Material(RenderShader.Unlit) { Color = Blue }, new Vector3(0, 0, 3)).SceneObject.Layer = 9;
            engine.Step(2);
            return (alone, (SceneRenderer.LastCamerasLeftOut, SceneRenderer.FillsWindow()), engine.Shot("depth_kept_for_a_later_camera"));
        });
        using (shot)
        {
            Assert.Equal((1, true), alone);
            // The empty camera is no longer skipped, and the window does not count as filled.
            Assert.Equal((0, false), kept);
            // The middle of the picture is where the camera looks, half a unit above the origin,
            // at the centre of the red box.
            var (r, g, b) = shot.Pixel(shot.Width / 2, shot.Height / 2);
            Assert.True(b > 150 && r < 110, $"the blue box should be drawn over the red one, found ({r}, {g}, {b})");
        }
    }

    [SkippableFact]
    public void The_frames_clear_is_left_out_only_while_the_cameras_fill_the_window()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var (full, half, scaled, shot, clear) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var main = MakeCamera(Color.White);
            engine.Step(2);
            // One camera with a solid clear covers the whole window by itself, so clearing the
            // frame first would be work painted over.
            var full = SceneRenderer.FillsWindow();
            // the camera on the left half: the right half shows the frame's clear, not the white of before
            main.ViewportRect = new Rect(0, 0, 0.5f, 1);
            engine.Step();
            var half = SceneRenderer.FillsWindow();
            var shot = engine.Shot("frame_clear_beside_a_half_view");
            // at a render scale the stand-in is stretched over the whole window
            Screen.RenderScale = 0.5f;
            // No frame is stepped between the setting and the question: the view still covers the
            // left half, and the render scale alone turns the answer from false to true.
            var scaled = SceneRenderer.FillsWindow();
            Screen.RenderScale = 1f;
            return (full, half, scaled, shot, engine.Runtime.ClearColor.ToBytes());
        });
        using (shot)
        {
            Assert.True(full);
            Assert.False(half);
            Assert.True(scaled);
            // Three quarters across lies in the half the camera does not draw. Had the frame's
            // clear been left out there, the white of the earlier frames would still stand.
            var (r, g, b) = shot.Pixel(shot.Width * 3 / 4, shot.Height / 2);
            Assert.True(Math.Abs(r - clear.r) <= 2 && Math.Abs(g - clear.g) <= 2 && Math.Abs(b - clear.b) <= 2, $"found ({r}, {g}, {b}) beside the view");
        }
    }

    [SkippableFact]
    public void Instanced_batches_reuse_one_buffer_rewritten_each_frame_and_draw_what_raylibs_call_drew()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var r = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            MakeCamera(Color.White);
            var m = new Material(RenderShader.Lit) { Color = Red };
            // The five boxes share this mesh and one material, which is what lets them go out as
            // one instanced draw call.
            var cube = MeshData.Cube(0.8f, Color.White);
            var boxes = Enumerable.Range(0, 5).Select(i => Put("box" + i, cube, m, new Vector3(i * 1.5f - 3, 0.4f, 0))).ToList();
            var renderer = SceneRenderer.Renderer;
            engine.Step();
            // The counters are read after the first frame and before any shot. A shot draws a
            // frame, so from here each one should add a write to the buffer but no new buffer.
            var made = renderer.InstanceBuffersMade;
            var writes = renderer.InstanceBufferWrites;
            var first = engine.Shot("first_place");
            var draws = SceneRenderer.LastDrawCalls;
            // the herd moves: the same buffer gets the new places
            foreach (var b in boxes) b.Transform.Position += new Vector3(0, 1.6f, 0);
            var moved = engine.Shot("moved_own_buffer");
            var madeAfter = renderer.InstanceBuffersMade;
            var writesAfter = renderer.InstanceBufferWrites;
            renderer.OwnInstanceBuffers = false;
            // Raylib's own instanced call does not use the renderer's buffer, so the write count
            // has to stay where it was; that shows the switch really changed the path.
            var raylib = engine.Shot("moved_raylib_call");
            var writesRaylib = renderer.InstanceBufferWrites;
            return (made, writes, madeAfter, writesAfter, writesRaylib, draws, first, moved, raylib);
        });
        using (r.first)
        using (r.moved)
        using (r.raylib)
        {
            Assert.Equal(1, r.draws);
            Assert.Equal(1, r.made);
            Assert.Equal(1, r.madeAfter);
            // one write a frame: the first shot's frame and the moved one's
            Assert.Equal(r.writes + 2, r.writesAfter);
            Assert.Equal(r.writesAfter, r.writesRaylib);
            // The boxes rose by 1.6 units. If the buffer had kept the old places, the two shots
            // would be alike.
            Assert.True(r.first.Differing(r.moved, 2) > 1000, "the boxes did not move");
            Assert.Equal(0, r.moved.Differing(r.raylib, 2));
        }
    }

    [SkippableFact]
    public void A_picture_sent_in_pieces_is_the_picture_sent_in_one()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var r = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            MakeCamera(Color.White);
            // more batches than one piece holds, overlapping, a dense ball over the triangle limit and a glass pane in front
            for (int i = 0; i < Renderer3D.PieceBatches * 2 + 3; i++)
            {
                // a material each, so a batch each
                var m = new Material(RenderShader.Lit) { Color = new Color(0.2f + i % 19 * 0.035f, 0.9f - i % 19 * 0.03f, 0.4f) };
                // Five columns, rising half a unit a row, with three depths in turn, so the boxes
                // overlap and a piece lost or sent with the wrong state would show. The colours
                // repeat after 19 boxes, from (0.2, 0.9) to (0.83, 0.36) in red and green, but the
                // material objects do not, and batches are kept apart by material.
                Put("box" + i, MeshData.Cube(1.2f, Color.White), m, new Vector3(i % 5 * 1.1f - 2.2f, 0.6f + i / 5 * 0.5f, i % 3 * 0.4f));
            }
            // The high ring and segment counts bring this one mesh over Renderer3D.PieceTriangles,
            // which the test checks below, so it fills a piece by its triangles and not by a
            // number of batches.
            var ball = MeshData.Sphere(1.3f, new Color(0.9f, 0.6f, 0.2f), 100, 128);
            Put("ball", ball, new Material(RenderShader.Lit), new Vector3(0.5f, 1.5f, -1));
            // Glass mixes with what is already drawn behind it, so it comes out right only if the
            // earlier pieces are finished before it.
            var glass = new Material(RenderShader.UnlitTransparent) { Color = new Color(0.2f, 0.4f, 1, 0.5f) };
            Put("glass", MeshData.Cube(2.5f, Color.White), glass, new Vector3(-1, 1, -2.5f));
            var renderer = SceneRenderer.Renderer;
            engine.Step(2);
            var pieces = engine.Shot("in_pieces");
            // Read straight after the shot. The count is 0 once the switch is off, so it tells of
            // recent drawing and is not a sum over the whole run.
            var sent = renderer.PiecesSent;
            renderer.SendInPieces = false;
            engine.Step();
            var whole = engine.Shot("in_one_piece");
            return (pieces, whole, sent, sentOff: renderer.PiecesSent, ballTriangles: ball.TriangleCount);
        });
        using (r.pieces)
        using (r.whole)
        {
            Assert.True(r.ballTriangles > Renderer3D.PieceTriangles);
            // the boxes' batches in two full pieces, the ball a piece of its own, and the camera's last piece
            Assert.True(r.sent >= 4, $"{r.sent} pieces");
            Assert.Equal(0, r.sentOff);
            Assert.True(Matching(r.pieces, c => c.r > 200 && c.g > 120 && c.b < 90) > 500, "the ball is missing");
            // Sending in pieces changes when the commands go out and not what they draw, so not
            // even a rounding is allowed for.
            Assert.Equal(0, r.pieces.Differing(r.whole, 0));
        }
    }

    /// <summary>
    /// The objects under one root are merged into one mesh per material, with their places, turns
    /// and tints carried into it. Turned, tinted and mirrored children are there because each of
    /// these has to survive the merging.
    /// </summary>
    [SkippableFact]
    public void A_static_batch_draws_the_pixels_the_separate_meshes_drew_in_fewer_calls()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var r = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            MakeCamera(Color.White);
            var root = new SceneObject("land");
            var wood = new Material(RenderShader.Lit) { Color = new Color(0.7f, 0.5f, 0.3f) };
            var stone = new Material(RenderShader.Lit) { Color = new Color(0.6f, 0.6f, 0.65f) };
            Put("ground", MeshData.Plane(8, 6, new Color(0.4f, 0.75f, 0.35f), 4), stone, Vector3.Zero, root.Transform).Tint = new Color(0.9f, 1, 0.9f);
            for (int i = 0; i < 4; i++)
            {
                var box = Put("box" + i, MeshData.Cube(0.9f, Color.White), wood, new Vector3(i * 1.6f - 2.4f, 0.45f, 1), root.Transform);
                box.Transform.LocalEulerAngles = new Vector3(0, i * 20, 0);
                // Every other box has a tint of its own while the material stays the same. The
                // merge must keep the tints apart without making more meshes for them.
                box.Tint = i % 2 == 0 ? Color.White : new Color(1, 0.7f, 0.7f);
            }
            // mirrored: the merge must turn its winding round
            var mirrored = Put("mirrored", MeshData.Cone(0.6f, 1.4f, Color.White), stone, new Vector3(0, 0, -1.5f), root.Transform);
            mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
            engine.Step(2);
            var apart = engine.Shot("separate");
            var drawsApart = SceneRenderer.LastDrawCalls;
            var batch = StaticBatching.Combine(root);
            // The shot and the draw count have to come after the batch has settled, so its own
            // number of frames is stepped, and two more.
            engine.Step(StaticBatch.SettleFrames + 2);
            var merged = engine.Shot("merged");
            return (apart, merged, drawsApart, drawsMerged: SceneRenderer.LastDrawCalls, batch.MeshCount);
        });
        using (r.apart)
        using (r.merged)
        {
            // Two materials, wood and stone, give two merged meshes, and each takes one draw call.
            Assert.Equal(2, r.MeshCount);
            Assert.Equal(2, r.drawsMerged);
            Assert.True(r.drawsApart >= 3, $"{r.drawsApart} calls before merging");
            // the same picture, give or take a rounding of the odd edge pixel
            Assert.True(r.apart.Differing(r.merged, 3) < r.apart.Width * r.apart.Height / 1000, $"{r.apart.Differing(r.merged, 3)} pixels differ");
        }
    }

    /// <summary>
    /// When the source and the target are the same size, a pixel of the pass lies exactly on one
    /// texel, so fetching that texel and filtering around its centre should give the same colour.
    /// Each row sends the scene through a different effect.
    /// </summary>
    [SkippableTheory]
    [InlineData("bloom")]
    [InlineData("colour range")]
    [InlineData("night look")]
    public void An_effect_pass_at_the_pictures_size_fetches_its_texels_and_gives_the_picture_filtering_gave(string effect)
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var (fetched, filtered) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var cam = MakeCamera(Color.White);
            // fine detail everywhere and nothing symmetric, so a texel off by one or a flipped picture shows
            var checker = new byte[64 * 64 * 4];
            for (int i = 0; i < 64 * 64; i++)
            {
                var on = ((i % 64) + i / 64) % 2 == 0;
                // Red makes the checkerboard, green grows with the column and blue with the row,
                // so a texel differs from its neighbours and tells its place. Column 3 of row 2,
                // for example, has an odd sum and gets (20, 12, 8).
                checker[i * 4] = on ? (byte)250 : (byte)20;
                checker[i * 4 + 1] = (byte)(i % 64 * 4);
                checker[i * 4 + 2] = (byte)(i / 64 * 4);
                checker[i * 4 + 3] = 255;
            }
            Put("ground", MeshData.Plane(12, 12, Color.White, 2), new Material(RenderShader.Lit) { MainTexture = new PixelTexture(64, 64, checker) }, Vector3.Zero);
            Put("red", MeshData.Cube(1.5f, Color.White), new Material(RenderShader.Lit) { Color = Red }, new Vector3(-1.5f, 0.75f, 0));
            // The night look is the same component as the colour range, given another material;
            // bloom has a component of its own.
            switch (effect)
            {
                case "bloom":
                    var bloom = cam.SceneObject.AddComponent<BloomEffect>();
                    bloom.Threshold = 0.5f;
                    break;
                case "colour range":
                    cam.SceneObject.AddComponent<ColorRangeEffect>().ColRange = 0.6f;
                    break;
                default:
                    var night = cam.SceneObject.AddComponent<ColorRangeEffect>();
                    night.EffectMaterial = new Material(RenderShader.NightLook);
                    night.ColRange = 0.5f;
                    break;
            }
            var name = effect.Replace(' ', '_');
            // the colour looks through their pass, as they go when drawn over another effect
            SceneRenderer.ColourEffectsInShaders = false;
            // Drawn in the shaders, the two colour looks would need no pass, and both shots would
            // be alike without fetching or filtering anything. Both switches are static, so the
            // finally block puts them back even if a shot throws.
            try { return CheapThenDear(engine, name + "_texels_fetched", name + "_texels_filtered", () => Renderer3D.FetchTexels = false); }
            finally
            {
                Renderer3D.FetchTexels = true;
                SceneRenderer.ColourEffectsInShaders = true;
            }
        });
        using (fetched)
        using (filtered)
        {
            Assert.True(Matching(fetched, c => Math.Abs(c.r - c.g) > 40) > 1000, "the picture is missing");
            // One level is room for rounding; a fetch one texel off would swap the light and dark
            // squares, which lie 230 levels apart in the texture's red.
            Assert.Equal(0, fetched.Differing(filtered, 1));
        }
    }

    [SkippableFact]
    public void Bloom_at_a_quarter_size_glows_as_the_full_size_one_did_and_is_off_where_not_allowed()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var r = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var o = new SceneObject("cam");
            var cam = o.AddComponent<Camera>();
            cam.Orthographic = true;
            // Half the view's height is 1, so 2 units cover 128 pixels, or 64 pixels a unit. The
            // quad of half a unit is 32 pixels wide and centred on pixel 64.
            cam.OrthographicSize = 1;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.ClearColor = Color.Black;
            cam.TargetTexture = new RenderTarget(128, 128);
            o.Transform.Position = new Vector3(0, 0, -5);
            var q = new SceneObject("quad").AddComponent<MeshRenderer>();
            q.Mesh = MeshData.Quad(0.5f, 0.5f, Color.White);
            q.Material = new Material(RenderShader.Unlit);
            engine.Step();
            // Read before the bloom is added, to compare with at the end when bloom is present but
            // not allowed.
            var plain = cam.TargetTexture.ReadPixels()!;
            var bloom = o.AddComponent<BloomEffect>();
            bloom.Radius = 10;
            // Sets the full-size bloom to measure against; the later readings change one setting
            // at a time from here.
            BloomEffect.Downscale = 1;
            engine.Step();
            var full = cam.TargetTexture.ReadPixels()!;
            BloomEffect.Downscale = BloomEffect.DefaultDownscale;
            engine.Step();
            var small = cam.TargetTexture.ReadPixels()!;
            // The size of the glow's texture has to be read now, after the frame at the default
            // downscale: 128 / 4 gives 32 each way.
            var glow = SceneRenderer.GlowSize;
            // The same quarter size, but spread in three passes in place of one, so that the two
            // ways can be compared with nothing else changed.
            BloomEffect.OnePass = false;
            engine.Step();
            var three = cam.TargetTexture.ReadPixels()!;
            BloomEffect.OnePass = true;
            BloomEffect.Allowed = false;
            engine.Step();
            var off = cam.TargetTexture.ReadPixels()!;
            BloomEffect.Allowed = true;
            return (plain, full, small, three, off, glow);
        });
        Assert.Equal((32, 32), r.glow);
        // the quad spans pixels 48..80: beside it the glow, about as strong every way; far off, none
        output.WriteLine("glow beside the quad, full / quarter in one pass / in three: " + string.Join(" ",
            Enumerable.Range(80, 14).Select(x => $"{r.full.GetPixel(x, 64).R:F2}/{r.small.GetPixel(x, 64).R:F2}/{r.three.GetPixel(x, 64).R:F2}")));
        // These lie 2, 5 and 8 pixels past the quad's right edge at 80. Each way must glow at all
        // three, and the small ones must stay within half and double of the full-size one.
        foreach (var x in new[] { 82, 85, 88 })
        {
            float f = r.full.GetPixel(x, 64).R, s = r.small.GetPixel(x, 64).R, t = r.three.GetPixel(x, 64).R;
            Assert.True(f > 0.03f && s > 0.03f && t > 0.03f, $"no glow at {x}: full {f}, one pass {s}, three passes {t}");
            Assert.InRange(s, f * 0.5f, f * 2f);
            Assert.InRange(t, f * 0.5f, f * 2f);
        }
        // the one pass spreads the glow as far and as strongly as the three: the glow's sum beside the quad
        float Beside(PixelTexture image) => Enumerable.Range(80, 20).Sum(x => image.GetPixel(x, 64).R);
        // Single pixels may differ with the shape of the blur, so the two quarter-size ways are
        // held together by their sum over pixels 80 to 99, to within 15 percent.
        Assert.InRange(Beside(r.small), Beside(r.three) * 0.85f, Beside(r.three) * 1.15f);
        // Pixel (4, 4) is 44 pixels short of the quad's edge at 48 in both directions, so light
        // there would mean that the glow spreads too far or wraps round.
        Assert.True(r.three.GetPixel(4, 4).R < 0.02f, "glow reached the far corner");
        Assert.True(r.small.GetPixel(64, 64).R > 0.95f, "the quad lost its colour");
        Assert.True(r.small.GetPixel(4, 4).R < 0.02f, "glow reached the far corner");
        // not allowed: the plain picture
        for (int x = 0; x < 128; x += 4)
            Assert.Equal(r.plain.GetPixel(x, 64), r.off.GetPixel(x, 64));
    }

    [SkippableFact]
    public void A_render_scale_below_one_draws_into_a_smaller_texture_stretched_over_the_screen()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var r = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var cam = MakeCamera(Color.White);
            // The main camera draws layer 0 alone, so the blue cube on layer 9 reaches the picture
            // through the second camera.
            cam.CullingMask = 1;
            Put("red", MeshData.Cube(2, Color.White), new Material(RenderShader.Lit) { Color = Red }, new Vector3(0, 1, 0));
            // a second camera over the first, keeping its picture: a blue cube of its own in the corner
            var blue = CameraOver();
            engine.Step();
            var full = engine.Shot("full_scale");
            var drawsFull = SceneRenderer.LastDrawCalls;
            // The scale is static and would shrink what later tests draw, hence the finally block
            // that sets it back to 1.
            Screen.RenderScale = 0.5f;
            try
            {
                engine.Step();
                var half = engine.Shot("half_scale");
                // The camera's sums are made for the whole window and not for the smaller texture,
                // since the half-scale shot has been stretched back to the window's size.
                return (full, half, target: SceneRenderer.LastScaledSize, math: cam.MathFor(WindowedEngine.Width, WindowedEngine.Height),
                    drawsFull, drawsHalf: SceneRenderer.LastDrawCalls);
            }
            finally { Screen.RenderScale = 1; }
        });
        using (r.full)
        using (r.half)
        {
            Assert.Equal((WindowedEngine.Width / 2, WindowedEngine.Height / 2), r.target);
            // the cube where it was, the corners the clear colour: the smaller picture fills the whole window
            var centre = r.math.WorldToScreen(new Vector3(0, 1, 0));
            Assert.True(r.half.At(centre).r > 150 && r.half.At(centre).g < 100, $"cube missing: {r.half.At(centre)}");
            Assert.Equal((255, 255, 255), r.half.Pixel(2, 2));
            Assert.Equal((255, 255, 255), r.half.Pixel(WindowedEngine.Width - 3, WindowedEngine.Height - 3));
            // Both shots have the window's size, so the cube should cover about as many pixels in
            // each, not a quarter as many. Its edges are coarser at half scale, hence the 10
            // percent.
            int redFull = Matching(r.full, c => c.r > 150 && c.g < 100), redHalf = Matching(r.half, c => c.r > 150 && c.g < 100);
            Assert.InRange(redHalf, redFull * 0.9, redFull * 1.1);
            // both cameras in the one smaller picture, stretched over the window in one copy
            bool IsBlue((int r, int g, int b) c) => c.b > 150 && c.r < 100;
            int blueFull = Matching(r.full, IsBlue), blueHalf = Matching(r.half, IsBlue);
            Assert.True(blueFull > 500, $"{blueFull} blue pixels at full scale");
            Assert.InRange(blueHalf, blueFull * 0.9, blueFull * 1.1);
            // The one draw call more is the copy that stretches the small picture. A second one
            // would mean that each camera was stretched by itself.
            Assert.Equal(r.drawsFull + 1, r.drawsHalf);
        }
    }

    // At a render scale the bloom's last pass goes straight onto the window when the camera after it draws nothing,
    // and into the scaled screen as before when that camera draws something over it.
    [SkippableFact]
    public void At_a_render_scale_an_effects_last_pass_nothing_covers_goes_onto_the_window_in_place_of_the_stretch()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var r = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var cam = MakeCamera(Color.Black);
            cam.CullingMask = 1;
            cam.SceneObject.AddComponent<BloomEffect>();
            Put("white", MeshData.Cube(2, Color.White), new Material(RenderShader.Unlit), new Vector3(0, 1, 0));
            // a camera after it that keeps the picture, as the weather's does: empty, then with a blue cube
            var blue = CameraOver();
            // With its cube off, the second camera is there but draws nothing, so the bloom's last
            // pass is free to go straight onto the window.
            blue.SceneObject.SetActive(false);
            Screen.RenderScale = 0.5f;
            try
            {
                int Draws() => SceneRenderer.LastDrawCalls;
                var (direct, stretched) = CheapThenDear(engine, "scaled_bloom_onto_the_window", "scaled_bloom_stretched",
                    () => SceneRenderer.StretchInLastPass = false);
                // Read right after the stretched shot, since LastDrawCalls is overwritten by the
                // next frame. The direct count cannot be read in between, because both shots are
                // taken inside one call, so the direct way is switched on again and stepped once
                // to get it.
                var drawsStretched = Draws();
                SceneRenderer.StretchInLastPass = true;
                engine.Step();
                var drawsDirect = Draws();
                // From here something is drawn over the bloomed picture. The bloom has to stay in
                // the scaled texture for it, and the shot must hold both.
                blue.SceneObject.SetActive(true);
                engine.Step(2);
                var covered = engine.Shot("scaled_bloom_under_a_second_camera");
                return (direct, stretched, covered, drawsDirect, drawsStretched, math: cam.MathFor(WindowedEngine.Width, WindowedEngine.Height));
            }
            finally
            {
                Screen.RenderScale = 1;
                SceneRenderer.StretchInLastPass = true;
            }
        });
        using (r.direct)
        using (r.stretched)
        using (r.covered)
        {
            // the cube and its glow as the stretch gave them, with one copy fewer
            var centre = r.math.WorldToScreen(new Vector3(0, 1, 0));
            Assert.True(r.direct.At(centre).r > 240, $"cube missing: {r.direct.At(centre)}");
            // Glow is grey, neither near black nor near white, with red and blue close together.
            // The cube, the black background and the second camera's blue are left out of the
            // count.
            bool Glowing((int r, int g, int b) c) => c.r is > 8 and < 200 && Math.Abs(c.r - c.b) < 30;
            int glowDirect = Matching(r.direct, Glowing), glowStretched = Matching(r.stretched, Glowing);
            Assert.True(glowStretched > 2000, $"{glowStretched} pixels of glow");
            Assert.InRange(glowDirect, glowStretched * 0.9, glowStretched * 1.1);
            // The last pass now runs at the window's size instead of being stretched from half of
            // it, so soft edges come out a little different. Up to 12 levels are let pass, and
            // beyond that fewer than one pixel in 200.
            Assert.True(r.direct.Differing(r.stretched, 12) < r.direct.Width * r.direct.Height / 200, $"{r.direct.Differing(r.stretched, 12)} pixels differ");
            // The bloom's last pass does the stretching itself, so the copy, one draw call, falls
            // away.
            Assert.Equal(r.drawsStretched - 1, r.drawsDirect);
            // the second camera's cube over the bloomed picture, which is still there
            bool IsBlue((int r, int g, int b) c) => c.b > 150 && c.r < 100;
            Assert.True(Matching(r.covered, IsBlue) > 300, "the second camera's cube is missing");
            Assert.True(r.covered.At(centre).r > 240, "the bloomed picture went under the second camera");
            Assert.InRange(Matching(r.covered, Glowing), glowStretched * 0.8, glowStretched * 1.2);
        }
    }

    // The overlay alone over black, as the weather camera draws it: what it adds is its coverage.
    [SkippableTheory]
    [InlineData(0, 1f, 1f, 1f)]
    [InlineData(1, 10f, 0.05f, 3f)]
    [InlineData(2, 10f, 0.05f, 3f)]
    public void The_weather_overlay_hashed_in_whole_numbers_covers_the_view_as_the_sine_hash_did(int kind, float density, float size, float speed)
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var name = kind switch { 0 => "fog", 1 => "snow", _ => "rain" };
        var r = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var cam = MakeCamera(Color.Black);
            // The view is 2 units high and as wide as the aspect makes it, the size given to the
            // sprite below, so the overlay fills the picture exactly. It stands at y -500, 2 units
            // in front of the camera.
            cam.Orthographic = true;
            cam.OrthographicSize = 1;
            cam.Transform.Position = new Vector3(0, -500, 0);
            cam.Transform.Rotation = Quaternion.Identity;
            var m = new Material(RenderShader.WeatherOverlay) { Name = "overlay" };
            m.SetFloat("_Kind", kind);
            m.SetFloat("_Multiplier", density);
            m.SetFloat("_Size", size);
            m.SetFloat("_Speed", speed);
            m.SetFloat("_Aspect", cam.Aspect);
            var o = new SceneObject("overlay");
            o.Transform.Position = new Vector3(0, -500, 2);
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Material = m;
            sprite.Size = new Vector2(2 * cam.Aspect, 2);
            var renderer = SceneRenderer.Renderer;
            // Each call sets both the clock and the hash before it draws, so the shots do not
            // depend on their order. With the time set by hand, both hashes are seen at the same
            // moment of the animation.
            Png At(float time, bool sine, string step)
            {
                OverlayClock.Set(time);
                renderer.OverlaySineHash = sine;
                engine.Step(2);
                return engine.Shot(name + "_" + step);
            }
            try
            {
                // 40,000 seconds are a little over 11 hours. A 32-bit float of that size moves in
                // steps of about 0.004, so a hash fed by the time shows here whether its pattern
                // thins out or clumps.
                return (whole: At(12.5f, false, "whole_numbers"), sine: At(12.5f, true, "sine"),
                    late: At(40_000.37f, false, "whole_numbers_after_11_hours"));
            }
            finally { renderer.OverlaySineHash = false; }
        });
        using (r.whole)
        using (r.sine)
        using (r.late)
        {
            // Takes two measures of a shot: its mean level, and the number of pixels whose
            // channels average above 110, which picks out single flakes and drops.
            static (double mean, int bright) Cover(Png png) => (png.MeanLevel(), png.Count(c => c.r + c.g + c.b > 3 * 110));
            var (whole, sine, late) = (Cover(r.whole), Cover(r.sine), Cover(r.late));
            output.WriteLine($"{name}: mean {whole.mean:F1} / {sine.mean:F1} / {late.mean:F1}, bright {whole.bright} / {sine.bright} / {late.bright}");
            // a new pattern, drawn as densely: neither empty nor a wash, and still so half a day on
            Assert.True(r.whole.Differing(r.sine, 40) > 1000, "the whole-number hash drew the sine's pattern");
            // Makes sure that the pattern measured against is not itself empty, since the ranges
            // below are fractions of it.
            Assert.True(sine.bright > 2000, $"the sine hash drew only {sine.bright} bright pixels");
            Assert.InRange(whole.mean, sine.mean * 0.85, sine.mean * 1.15);
            Assert.InRange(late.mean, whole.mean * 0.85, whole.mean * 1.15);
            // drops and flakes in as many places; the fog's soft banks have no edge to count by
            if (kind == 0) return;
            // The limits mirror each other, 1.33 being about 1 / 0.75, so neither hash may have
            // more than a third more bright pixels than the other.
            Assert.InRange(whole.bright, sine.bright * 0.75, sine.bright * 1.33);
            Assert.InRange(late.bright, whole.bright * 0.75, whole.bright * 1.33);
        }
    }
    /// <summary>
    /// The look can be worked out in each shader as the camera draws, or by a pass over the
    /// finished picture. The two agree only if each program in use applies it, and the clear colour
    /// gets it as well, so the scene brings one object for each kind of drawing.
    /// </summary>
    [SkippableTheory]
    [InlineData("colour range")]
    [InlineData("night look")]
    public void A_colour_look_drawn_in_the_cameras_shaders_gives_the_picture_its_pass_gave(string look)
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var r = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var cam = MakeCamera(new Color(0.55f, 0.75f, 0.95f));
            // lit, textured, vegetation, a glass pane, added light and particles: every program the camera's items take
            Put("ground", MeshData.Plane(12, 12, Color.White, 2), new Material(RenderShader.Lit) { MainTexture = TexturePainter.SoftDot(16, Blue) }, Vector3.Zero);
            Put("red", MeshData.Cube(1.5f, Color.White), new Material(RenderShader.Lit) { Color = Red }, new Vector3(-1.5f, 0.75f, 0));
            Put("plant", MeshData.Cube(1, Color.White), new Material(RenderShader.Vegetation) { Color = new Color(0.3f, 0.8f, 0.3f) }, new Vector3(1.5f, 0.5f, 0));
            Put("glass", MeshData.Cube(1.2f, Color.White), new Material(RenderShader.UnlitTransparent) { Color = new Color(1f, 1f, 1f, 0.5f) }, new Vector3(0, 1.2f, -2));
            // added light over the ground, dim enough not to run past white, where a copy would clip what the
            // shaders add on top of the darkened ground
            var glow = new SceneObject("glow");
            glow.Transform.Position = new Vector3(0.5f, 0.3f, -3.5f);
            var sprite = glow.AddComponent<SpriteRenderer>();
            sprite.Material = new Material(RenderShader.UnlitAdditive) { MainTexture = TexturePainter.SoftDot(32, new Color(0.4f, 0.25f, 0.05f)) };
            sprite.Size = new Vector2(1.5f, 1.5f);
            // still particles against the sky: rlgl's batches take the look as the meshes do
            var puff = new SceneObject("puff").AddComponent<ParticleSystem>();
            // One burst of 12 at time 0, with no rate, no speed and a lifetime of 100, keeps the
            // same particles in the same places over the frames between the shots. Moving ones
            // would count as differences.
            puff.Transform.Position = new Vector3(-0.5f, 2.6f, 0);
            (puff.RateOverTime, puff.Bursts, puff.StartSpeed, puff.StartLifetime, puff.StartSize) = (0, [new ParticleBurst(0, 12)], 0, 100, 0.6f);
            (puff.Shape, puff.BoxSize, puff.StartColor) = (ParticleShape.Box, new Vector3(3, 1, 0.2f), new Color(1f, 0.9f, 0.3f, 0.8f));
            engine.Step(2);
            // Taken before the effect is added, so that the look's own darkening can be measured
            // against it.
            var plain = engine.Shot(look.Replace(' ', '_') + "_none");
            var effect = cam.SceneObject.AddComponent<ColorRangeEffect>();
            if (look == "night look") effect.EffectMaterial = new Material(RenderShader.NightLook);
            effect.ColRange = 0.6f;
            var (shaders, pass) = CheapThenDear(engine, look.Replace(' ', '_') + "_in_shaders", look.Replace(' ', '_') + "_through_its_pass",
                () => SceneRenderer.ColourEffectsInShaders = false);
            SceneRenderer.ColourEffectsInShaders = true;
            return (plain, shaders, pass);
        });
        using (r.plain)
        using (r.shaders)
        using (r.pass)
        {
            // Had the look not worked at all, the two ways would still agree with each other; the
            // mean level must fall by more than a fifth.
            Assert.True(r.pass.MeanLevel() < r.plain.MeanLevel() * 0.8, "the look did not darken the picture");
            // the same picture, but for a level of rounding: the pass rounds twice, the shaders once
            var off = r.shaders.Differing(r.pass, 3);
            // Fewer than one pixel in 500 may be further off than that, which leaves room for
            // edges and blended spots where roundings add up.
            Assert.True(off < r.pass.Width * r.pass.Height / 500, $"{off} pixels differ by more than 3 levels");
        }
    }
}
