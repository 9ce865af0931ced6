/*
 * Checks what the UI hands to the renderer: the meshes that images and texts build, and the
 * vertices, indices and commands gathered in UISystem.DrawList. Tests of a single mesh call
 * GetMesh directly and read local coordinates with y going up. Tests of the list step the engine
 * first, since that fills it, and read screen pixels with y going down from the top of a 540 by
 * 960 screen. Two tests also count the bytes allocated by repeated rebuilds, after a few warm-up
 * rounds. The small nested components change a mesh after its graphic has built it.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Quads_come_out_in_screen_pixels_from_the_top_with_group_alpha_and_tint()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var img = ImageBox(canvas.Transform, "img", 10, 20, 100, 50);
        img.Color = new Color(1, 0, 0, 0.8f);
        e.Step();
        var v = UISystem.DrawList.VerticesOf(img);
        Assert.Equal(4, v.Count);
        // Bottom-left of the quad: x 10, y 20 from the bottom = 960 - 20 from the top.
        Assert.Equal(new Vector2(10, 940), v[0].Position);
        // The corner opposite the first: x 10 + 100 = 110, y 960 - (20 + 50) = 890.
        Assert.Equal(new Vector2(110, 890), v[2].Position);
        // The group's alpha is multiplied into the vertex colour: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, v[0].Color.A, 4);
        var cmd = Assert.Single(UISystem.DrawList.Commands);
        Assert.Equal(UIDrawCommandKind.Triangles, cmd.Kind);
        // Two triangles of three indices share the quad's four vertices.
        Assert.Equal(6, cmd.IndexCount);

        // Triangles run counter-clockwise as seen on screen (y down), as Raylib draws them.
        var i = UISystem.DrawList.Indices;
        var vs = UISystem.DrawList.Vertices;
        for (var k = 0; k < i.Count; k += 3)
        {
            Vector2 a = vs[i[k]].Position, b = vs[i[k + 1]].Position, c = vs[i[k + 2]].Position;
            // The cross product of two edges is negative for this winding when y goes down. For
            // the bottom-left, bottom-right and top-right corners of a 10-pixel square, (0, 10),
            // (10, 10), (10, 0), it is 10 * -10 - 0 * 10 = -100.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0);
        }

        // At group alpha 0 the graphics are left out of the list altogether, not added with clear
        // vertices.
        group.Alpha = 0;
        e.Step();
        Assert.Empty(UISystem.DrawList.Items);
    }

    [Fact]
    public void A_rect_mask_clips_its_children_with_begin_and_end_and_culls_what_lies_outside()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var view = ImageBox(canvas.Transform, "view", 0, 0, 100, 100);
        view.SceneObject.AddComponent<RectMask2D>();
        var inside = ImageBox(view.Transform, "inside", 10, 10, 50, 50);
        var outside = ImageBox(view.Transform, "outside", 300, 300, 50, 50);
        var after = ImageBox(canvas.Transform, "after", 200, 0, 10, 10);
        e.Step();
        var list = UISystem.DrawList;
        // The image at (300, 300) has no overlap with the 100 by 100 mask, so it leaves neither a
        // graphic nor a command.
        Assert.Equal(["view", "inside", "after"], list.Graphics.Select(g => g.Name));
        // The masking image itself is drawn before the clip begins. The last image needs a run of
        // its own because the end of the clip lies between it and the child.
        Assert.Equal([UIDrawCommandKind.Triangles, UIDrawCommandKind.BeginClip, UIDrawCommandKind.Triangles, UIDrawCommandKind.EndClip, UIDrawCommandKind.Triangles],
            list.Commands.Select(c => c.Kind));
        // The clip rectangle is measured from the top as well: the mask's upper edge is at 960 -
        // 100 = 860.
        Assert.Equal(new Rect(0, 860, 100, 100), list.Commands[1].ClipRect);

        // Outside the mask the pointer does not hit the child either.
        outside.RectTransform.AnchoredPosition = new Vector2(90, 10);
        var rec = outside.SceneObject.AddComponent<PointerRecorder>();
        e.Step();
        e.Click(130, 30);
        Assert.Empty(rec.Events);
        e.Click(95, 30);
        Assert.Contains("click", rec.Events);
        _ = inside;
        _ = after;
    }

    [Fact]
    public void A_graphic_of_a_wholly_transparent_colour_is_not_drawn_but_still_takes_the_pointer()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var under = ImageBox(canvas.Transform, "under", 0, 0, 540, 960);
        // a full-screen catcher for taps, as a loading screen has, and a caption faded all the way out
        var catcher = ImageBox(canvas.Transform, "catcher", 0, 0, 540, 960);
        catcher.Color = Color.White with { A = 0 };
        var taps = 0;
        catcher.SceneObject.AddComponent<Button>().OnClick.AddListener(() => taps++);
        var caption = Box(canvas.Transform, "caption", 20, 20, 300, 60).SceneObject.AddComponent<Text>();
        caption.Content = "hello";
        caption.Color = new Color(0.2f, 0.2f, 0.2f, 0);
        // only one corner clear: the rest still shows
        ImageBox(canvas.Transform, "fade", 100, 100, 50, 50).SceneObject.AddComponent<ClearCorner>();
        e.Step();
        var list = UISystem.DrawList;
        // The image with one clear corner stays, because a graphic is dropped only when nothing of
        // it would show.
        Assert.Equal(["under", "fade"], list.Graphics.Select(g => g.Name));
        // Two quads of six indices in one command: the invisible graphics between them do not
        // split the run.
        Assert.Equal(12, Assert.Single(list.Commands).IndexCount);

        // The catcher has no entry in the draw list, yet it takes the tap, so hit testing must not
        // be made to depend on what is drawn.
        e.Click(270, 480);
        Assert.Equal(1, taps);

        // a trace of colour is drawn again
        caption.Color = caption.Color with { A = 0.01f };
        e.Step();
        // The caption comes back at its place in the hierarchy, between the other two, not at the
        // end.
        Assert.Equal(["under", "caption", "fade"], list.Graphics.Select(g => g.Name));
    }

    /// <summary>
    /// The two answers differ in the last row only. A cover that is drawn second still hides the
    /// screen, but the list's first graphic is then the small image, so the base is not opaque.
    /// </summary>
    [Theory]
    [InlineData("plain colour", true, true)]
    [InlineData("opaque picture", true, true)]
    [InlineData("picture with clear parts", false, false)]
    [InlineData("half faded", false, false)]
    [InlineData("frame without its middle", false, false)]
    [InlineData("over a smaller image", true, false)]
    public void The_list_knows_when_its_first_graphic_is_an_opaque_cover_over_the_whole_screen(string backdrop, bool covered, bool opaqueBase)
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        // Made before the cover so that it is drawn first, beneath it.
        if (backdrop == "over a smaller image") ImageBox(canvas.Transform, "small", 10, 10, 50, 50);
        var cover = ImageBox(canvas.Transform, "cover", 0, 0, 540, 960);
        // The painter fills all 64 pixels with the same colour in each case; the border is there
        // for the sliced case below.
        var picture = Sprite.FromPainter(8, 8, c =>
        {
            for (var y = 0; y < 8; y++)
                for (var x = 0; x < 8; x++) c.Blend(x, y, new Color(0.3f, 0.6f, 0.9f));
        }, border: new Vector4(2));
        // The sprite's flag decides, not its pixels: the same painted picture counts as a cover or
        // not according to this value alone.
        picture.Opaque = backdrop != "picture with clear parts";
        // The plain colour and the smaller image have no case here: their cover stays an image
        // without a sprite.
        switch (backdrop)
        {
            case "opaque picture" or "picture with clear parts":
                cover.Sprite = picture;
                break;
            case "half faded":
                cover.Color = Color.White with { A = 0.5f };
                break;
            case "frame without its middle":
                cover.Sprite = picture;
                cover.Type = ImageType.Sliced;
                // Leaves a hole in the middle, through which whatever lies beneath would show.
                cover.FillCenter = false;
                break;
        }
        // A half-clear image above the cover must change neither answer.
        ImageBox(canvas.Transform, "on top", 100, 100, 80, 80).Color = Color.White with { A = 0.5f };
        e.Step();
        Assert.Equal(covered, UISystem.ScreenCovered);
        Assert.Equal(opaqueBase, UISystem.DrawList.OpaqueBase);
    }

    /// <summary>
    /// Clears the first vertex and leaves the others, which gives a mesh that is only partly
    /// transparent. It needs a mesh with at least one vertex.
    /// </summary>
    sealed class ClearCorner : UIComponent, IMeshModifier
    {
        public void ModifyMesh(UIMesh mesh) => mesh.Vertices[0] = mesh.Vertices[0] with { Color = Color.Clear };
    }

    [Fact]
    public void Sliced_filled_and_textured_images_build_their_meshes()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var tex = new PixelTexture(40, 40);
        var sprite = Sprite.Create(tex, border: new Vector4(10, 10, 10, 10));
        var sliced = ImageBox(canvas.Transform, "sliced", 0, 0, 200, 100);
        sliced.Sprite = sprite;
        sliced.Type = ImageType.Sliced;
        // Nine cells with four vertices each, not shared between neighbours. GetMesh builds the
        // mesh on demand, so no step is needed.
        Assert.Equal(9 * 4, sliced.GetMesh().VertexCount);
        // The corner cell keeps its 10-pixel border; its texture coordinates cover the border only.
        var corner = sliced.GetMesh().Vertices.Take(4).ToArray();
        Assert.Equal(new Vector3(10, 10, 0), corner[2].Position);
        // The border takes 10 of 40 texels, hence u = 10 / 40 = 0.25. v counts from the top of the
        // texture, so the bottom cell's upper edge is at 1 - 0.25 = 0.75.
        Assert.Equal(new Vector2(0.25f, 0.75f), corner[2].UV);
        sliced.FillCenter = false;
        Assert.Equal(8 * 4, sliced.GetMesh().VertexCount);

        var bar = ImageBox(canvas.Transform, "bar", 0, 200, 200, 20);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        var verts = bar.GetMesh().Vertices;
        // A quarter of the width of 200 is left, and the quad itself is shortened to 50.
        Assert.Equal(50, verts.Max(v => v.Position.X) - verts.Min(v => v.Position.X), 3);
        bar.FillOrigin = (int)FillOriginHorizontal.Right;
        // Filled from the right, the same 50 pixels begin at 200 - 50 = 150.
        Assert.Equal(150, bar.GetMesh().Vertices.Min(v => v.Position.X), 3);

        var clock = ImageBox(canvas.Transform, "clock", 300, 300, 100, 100);
        clock.Type = ImageType.Filled;
        clock.FillMethod = FillMethod.Radial360;
        clock.FillOrigin = (int)FillOrigin360.Top;
        clock.FillAmount = 0.25f;
        var fan = clock.GetMesh();
        // A quarter from the top clockwise: the centre, the top edge's middle, the top-right corner, the right edge's middle.
        Assert.Equal(4, fan.VertexCount);
        Assert.Equal(2, fan.TriangleCount);
        Assert.Contains(fan.Vertices, v => Vector3.Distance(v.Position, new Vector3(50, 50, 0)) < 0.01f);
        Assert.Contains(fan.Vertices, v => Vector3.Distance(v.Position, new Vector3(50, 100, 0)) < 0.01f);
        Assert.Contains(fan.Vertices, v => Vector3.Distance(v.Position, new Vector3(100, 100, 0)) < 0.01f);
        Assert.Contains(fan.Vertices, v => Vector3.Distance(v.Position, new Vector3(100, 50, 0)) < 0.01f);
        // An empty fill gives a mesh with no vertices, not a fan of zero area.
        clock.FillAmount = 0;
        Assert.Equal(0, clock.GetMesh().VertexCount);

        sliced.Material = new UIMaterial("UI/Default-Grey", UIShading.Grey);
        e.Step();
        // The sliced image comes first in the hierarchy, so the first run of triangles is its own.
        // Its texture and material must both reach the command.
        var greyRun = UISystem.DrawList.Commands.First(c => c.Kind == UIDrawCommandKind.Triangles);
        Assert.Same(tex, greyRun.Texture);
        Assert.Equal(UIShading.Grey, greyRun.Material.Shading);
    }

    /// <summary>A sliced panel that grows with its counter and a clock that runs down rebuild their meshes without allocating.</summary>
    [Fact]
    public void Sliced_and_radial_images_rebuild_their_meshes_without_allocating()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var sliced = ImageBox(canvas.Transform, "sliced", 0, 0, 200, 100);
        sliced.Sprite = Sprite.Create(new PixelTexture(40, 40), border: new Vector4(10, 10, 10, 10));
        sliced.Type = ImageType.Sliced;
        var clock = ImageBox(canvas.Transform, "clock", 300, 300, 100, 100);
        clock.Type = ImageType.Filled;
        clock.FillMethod = FillMethod.Radial360;
        clock.FillOrigin = (int)FillOrigin360.Top;
        // Changes both the size and the fill on each call, so that neither image can answer with
        // the mesh of the call before.
        void Frame(int i)
        {
            sliced.RectTransform.SizeDelta = new Vector2(200 + i, 100);
            clock.FillAmount = 1 - i / 100f;
            sliced.GetMesh();
            clock.GetMesh();
        }
        // Lets the buffers grow and the code get compiled before the count begins. The clock
        // starts nearly full, so the later, smaller fans need no more room than these.
        for (var i = 1; i <= 3; i++) Frame(i);
        // Counts this thread's allocations only, so work on other threads does not disturb it; the
        // rebuilds have to run on this same thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 4; i <= 80; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // still nine cells; the fifth of the clock that is left: the centre, the top's middle, the corner, the end
        Assert.Equal(9 * 4, sliced.GetMesh().VertexCount);
        // The last round had i = 80, which makes the panel 200 + 80 = 280 wide and leaves the
        // clock at 1 - 0.8 = 0.2.
        Assert.Equal(280, sliced.GetMesh().Vertices.Max(v => v.Position.X) - sliced.GetMesh().Vertices.Min(v => v.Position.X), 3);
        // A fifth of the circle is 72 degrees, past the corner at 45 but short of the right edge's
        // middle at 90, so the corner is still a vertex.
        Assert.Equal(4, clock.GetMesh().VertexCount);
        Assert.Equal(2, clock.GetMesh().TriangleCount);
    }

    [Fact]
    public void Native_size_follows_the_sprite_and_preserved_aspect_fits_inside()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var sprite = Sprite.Create(new PixelTexture(64, 32), pixelsPerUnit: 200);
        var img = ImageBox(canvas.Transform, "icon", 0, 0, 10, 10);
        img.Sprite = sprite;
        img.SetNativeSize();
        // At 200 pixels per unit the 64 by 32 picture comes out at half its pixel size.
        Assert.Equal(new Vector2(32, 16), img.RectTransform.Size);
        img.RectTransform.SizeDelta = new Vector2(100, 100);
        img.PreserveAspect = true;
        var v = img.GetMesh().Vertices;
        // The picture is twice as wide as high: in a square of 100 it takes the full width and
        // half the height.
        Assert.Equal(100, v.Max(p => p.Position.X) - v.Min(p => p.Position.X), 3);
        Assert.Equal(50, v.Max(p => p.Position.Y) - v.Min(p => p.Position.Y), 3);
    }

    /// <summary>
    /// Halves the height of a mesh by way of its triangle stream, in which each triangle has three
    /// vertices of its own. Writing the stream back leaves the vertices unshared, so a quad then
    /// has six instead of four.
    /// </summary>
    sealed class Squash : MeshEffect
    {
        public override void ModifyMesh(UIMesh mesh)
        {
            var stream = mesh.GetTriangleStream();
            for (var i = 0; i < stream.Count; i++)
            {
                var v = stream[i];
                v.Position.Y *= 0.5f;
                // v is a copy, so without this the change would be lost.
                stream[i] = v;
            }
            mesh.SetTriangleStream(stream);
        }
    }

    [Fact]
    public void Mesh_modifiers_rewrite_the_six_vertex_stream_and_outline_adds_copies_beneath()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var text = UIObject.Create<Text>("t", canvas.Transform);
        text.Content = "ab";
        Assert.Equal(8, text.GetMesh().VertexCount);
        var squash = text.SceneObject.AddComponent<Squash>();
        var mesh = text.GetMesh();
        Assert.Equal(12, mesh.VertexCount); // two quads as six vertices each
        squash.Enabled = false;
        // Disabling the effect brings back the text's own mesh of four vertices per letter at the
        // next GetMesh, without a step.
        Assert.Equal(8, text.GetMesh().VertexCount);

        var outline = text.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Color.Black;
        var m = text.GetMesh();
        // Four copies and the text itself, with 12 vertices each. The copies come first in the
        // mesh and so are drawn beneath.
        Assert.Equal(12 * 5, m.VertexCount);
        Assert.Equal(Color.Black, m.Vertices[0].Color);
        Assert.Equal(text.Color, m.Vertices[^1].Color);
        outline.Enabled = false;
        Assert.Equal(8, text.GetMesh().VertexCount);
    }

    /// <summary>A fading text with a shadow or an outline builds its mesh again every frame: that allocates nothing once warm.</summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 5)]
    public void A_fading_text_with_a_shadow_or_outline_rebuilds_its_mesh_without_allocating(bool outline, int copies)
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var text = UIObject.Create<Text>("t", canvas.Transform);
        text.Content = "ab";
        // An Outline can be held as a Shadow, so one variable serves both cases. The copies given
        // with each case include the text itself: 2 for a shadow, 5 for an outline.
        Shadow effect = outline ? text.SceneObject.AddComponent<Outline>() : text.SceneObject.AddComponent<Shadow>();
        effect.EffectColor = Color.Black;
        // warm: the first rebuilds fill the kept buffers
        for (var i = 0; i < 3; i++)
        {
            // A new alpha each round forces a real rebuild.
            text.Color = text.Color with { A = 1 - i / 1000f };
            text.GetMesh();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 50; i++)
        {
            // Ends at 1 - 50 / 100 = 0.5, the alpha that the checks below expect.
            text.Color = text.Color with { A = 1 - i / 100f };
            text.GetMesh();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var mesh = text.GetMesh();
        Assert.Equal(12 * copies, mesh.VertexCount);
        // the copies beneath follow the text's fade, the text itself comes last
        Assert.Equal(0.5f, mesh.Vertices[0].Color.A, 3);
        Assert.Equal(0.5f, mesh.Vertices[^1].Color.A, 3);
        // The last vertex before the text's own twelve, so the last one of the copies: index 11
        // for a shadow, 47 for an outline.
        Assert.Equal(Color.Black with { A = 0.5f }, mesh.Vertices[12 * (copies - 1) - 1].Color);
    }

    [Fact]
    public void Procedural_sprites_paint_once_when_first_needed()
    {
        var painted = 0;
        var sprite = Sprite.FromPainter(16, 16, c => { painted++; c.FillCircle(new Vector2(8, 8), 6, Color.Red); });
        // Creating the sprite only keeps the painter. Reading Texture runs it, and later reads
        // return the same texture without painting again.
        Assert.False(sprite.IsPainted);
        var tex = (PixelTexture)sprite.Texture;
        Assert.Same(tex, sprite.Texture);
        Assert.Equal(1, painted);
        Assert.Equal(Color.Red, tex.GetPixel(8, 8));
        Assert.Equal(0, tex.GetPixel(0, 0).A);
        // The middle of this pixel, (13.5, 5.5), is about 6.04 from (8, 8), right at the radius of
        // 6.
        var edge = tex.GetPixel(13, 5).A; // the circle's edge is partly covered
        Assert.InRange(edge, 0.05f, 0.95f);

        // Shapes are painted in the order they are added, so the ring covers the rectangle where
        // they meet.
        var shapes = new ShapeDrawing(20, 20)
            .RoundedRect(new Rect(0, 0, 20, 20), 6, Color.White, Color.Black, 2)
            .Ring(new Vector2(10, 10), 6, 4, Color.Blue)
            .Polygon([new Vector2(9, 9), new Vector2(11, 9), new Vector2(10, 11)], Color.Green);
        var pic = (PixelTexture)Sprite.FromShapes(shapes, name: "icon").Texture;
        Assert.Equal(0, pic.GetPixel(0, 0).A); // the rounded corner is empty
        Assert.Equal(Color.Black, pic.GetPixel(10, 0));
        // Row 5 is about 4.5 from the centre and lies in the ring. Row 7 below is about 2.5 away,
        // inside the ring's hole and short of the triangle that starts at y 9, so the rectangle
        // shows.
        Assert.Equal(Color.Blue, pic.GetPixel(10, 5));
        Assert.Equal(Color.White, pic.GetPixel(10, 7));
    }
}
