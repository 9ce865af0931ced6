/*
 * Checks the UI renderer by drawing small scenes in a real window and reading back pixels and
 * counters. Each test hands its work to the render thread, where it opens an engine, builds a
 * canvas with Box, and takes shots; a shot draws a frame, so changes made just before it are
 * visible in it. Results are mostly returned from that call and asserted afterwards, when the
 * engine is already disposed. The colour comparisons and pixel counting come from UIGalleryTests,
 * and the shared collection keeps the windows from being open at the same time.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using Xunit.Abstractions;
using static Engine.Tests.Rendering.UIGalleryTests;
using Color = AnimalPark.Engine.Color;
using Image = AnimalPark.Engine.UI.Image;
using Text = AnimalPark.Engine.UI.Text;

namespace Engine.Tests.Rendering;

/// <summary>The Raylib UI renderer in a real window: uploads, batching, winding.</summary>
[Collection("UI window")]
public class UIRendererTests(RenderThread thread, ITestOutputHelper output)
{
    static Canvas MakeCanvas() => UIObject.Create("Canvas").AddComponent<Canvas>();

    /// <summary>A box placed by its top-left corner in screen pixels.</summary>
    static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
    {
        // Anchors and pivot at the top-left make the anchored position a corner offset. Y is
        // negated because the UI's axis points up.
        var rt = UIObject.Create(name, parent).Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    static PixelTexture Solid(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        // Four by four texels of four bytes each, in the order red, green, blue, alpha.
        var px = new byte[4 * 4 * 4];
        for (var i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, a);
        return new PixelTexture(4, 4, px) { Name = "solid" };
    }

    /// <summary>
    /// Overwrites the texels in place without marking the texture as changed. Callers that want the
    /// new colour on screen must call MarkChanged afterwards.
    /// </summary>
    static void Paint(PixelTexture t, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (var i = 0; i < t.Pixels.Length; i += 4) (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = (r, g, b, a);
    }

    [SkippableFact]
    public void A_pixel_texture_uploads_once_and_again_only_when_its_version_changes()
    {
        Display.Require();
        thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var texture = Solid(new Color(0.9f, 0.1f, 0.1f));
            // Covers 100 to 220 across and 100 to 180 down, so its centre is (160, 140), the point
            // Centre samples.
            var image = Box(MakeCanvas().Transform, "raw", 100, 100, 120, 80).SceneObject.AddComponent<RawImage>();
            image.Texture = texture;
            (int r, int g, int b) Centre(string name)
            {
                using var png = engine.Shot(name);
                return Median(png, 160, 140);
            }

            AssertNear(new Color(0.9f, 0.1f, 0.1f), Centre("ui-texture-1.png"), 2, "first upload");
            // Kept to compare after the second upload: the same handle and a count of one show
            // that the existing GPU texture was updated and not replaced by a new one.
            var handle = texture.RendererHandle;
            Assert.NotNull(handle);

            // changed without a new version: the GPU copy stays as it was
            Paint(texture, new Color(0.1f, 0.8f, 0.2f));
            AssertNear(new Color(0.9f, 0.1f, 0.1f), Centre("ui-texture-2.png"), 2, "unmarked change");

            // Only the version moves here, as the texels were already repainted before the
            // previous shot. The colour change in the next shot is therefore due to this call
            // alone.
            texture.MarkChanged();
            AssertNear(new Color(0.1f, 0.8f, 0.2f), Centre("ui-texture-3.png"), 2, "marked change");
            Assert.Same(handle, texture.RendererHandle);
            Assert.Equal(1, engine.Renderer.UploadedTextures);
        });
    }

    [SkippableFact]
    public void Plain_panels_and_text_of_one_font_size_share_one_texture()
    {
        Display.Require();
        var (stats, panel) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var canvas = MakeCanvas().Transform;
            var teal = new Color(0.2f, 0.65f, 0.7f);
            // Panel and label alternate in draw order, ten of each, which gives the 20 commands.
            // If they used different textures, the renderer would have to switch between them
            // again and again, so a single bind proves that they share one.
            for (var i = 0; i < 10; i++)
            {
                var img = Box(canvas, "panel" + i, 20, 20 + i * 80, 300, 70).SceneObject.AddComponent<Image>();
                img.Color = teal;
                var text = Box(img.Transform, "text", 10, 10, 280, 50).SceneObject.AddComponent<Text>();
                text.FontSize = 24;
                text.Content = $"第{i}行 row {i}";
                text.Color = Color.White;
            }
            engine.Step(2);
            using var png = engine.Shot("ui-batch.png");
            // The point (300, 30) is inside the first panel, which spans 20 to 320, but to the
            // right of where its short text ends, so it reads plain panel colour.
            return (engine.Renderer.LastFrame, Median(png, 300, 30));
        });
        output.WriteLine(stats.ToString());
        // untextured quads sample the white block of the font page that is bound anyway
        Assert.Equal(20, stats.DrawCommands);
        Assert.Equal(1, stats.TextureBinds);
        AssertNear(new Color(0.2f, 0.65f, 0.7f), panel, 2, "plain panel");
    }

    [SkippableFact]
    public void Mirrored_graphics_are_drawn_not_culled()
    {
        Display.Require();
        var (mirrored, upright) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var canvas = MakeCanvas().Transform;
            var left = Box(canvas, "left", 100, 300, 100, 100);
            // A negative scale on one axis reverses the winding of the quad, and back-face culling
            // would then drop it and leave the background at (50, 350). The second box is the
            // unflipped control.
            left.SceneObject.AddComponent<Image>().Color = new Color(1, 0, 1);
            left.LocalScale = new Vector3(-1, 1, 1); // flips about its left edge: now 0..100
            var right = Box(canvas, "right", 300, 300, 100, 100);
            right.SceneObject.AddComponent<Image>().Color = new Color(1, 0, 1);
            using var png = engine.Shot("ui-mirrored.png");
            return (Median(png, 50, 350), Median(png, 350, 350));
        });
        // Checked first, so a failure here points to the scene itself and not to the mirroring.
        AssertNear(new Color(1, 0, 1), upright, 1, "upright");
        AssertNear(new Color(1, 0, 1), mirrored, 1, "mirrored");
    }

    [SkippableFact]
    public void Characters_outside_the_atlas_list_are_drawn_from_the_fallback_page_as_they_come()
    {
        Display.Require();
        var (pages, firstInk, laterInk, earlierKept) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            // characters the font file has but the shipped atlas list leaves out (a typed name, say)
            var font = Fonts.Get();
            // A second font from the same file, loaded with ASCII only, tells whether the file can
            // supply a character without touching the font the UI draws with.
            using var probe = GlyphFont.Load(Fonts.FileOf(FontFace.Simplified), FontCharacters.Ascii);
            // Walks the code points 0x4E00 to 0x9FFF and keeps those the UI's font lacks but the
            // probe can add. The query is lazy, so it stops once four are found.
            var rare = Enumerable.Range(0x4E00, 0x5200).Where(c => !font.HasGlyph(c) && probe.AddCodepoints(char.ConvertFromUtf32(c)) > 0)
                .Take(4).Select(char.ConvertFromUtf32).ToArray();
            // The text below indexes all four, two now and two later.
            Assert.Equal(4, rare.Length);

            var canvas = MakeCanvas().Transform;
            // White paper under black text, so a red value below 100 can be counted as ink.
            Box(canvas, "paper", 0, 0, 540, 300).SceneObject.AddComponent<Image>().Color = Color.White;
            // At size 48 these characters are 48 wide, so the first two fill 40 to 136 and the
            // next two 136 to 232. The counting rectangles below use those bounds.
            var text = Box(canvas, "name", 40, 100, 460, 80).SceneObject.AddComponent<Text>();
            text.FontSize = 48;
            text.Color = Color.Black;
            text.Content = rare[0] + rare[1];
            engine.Step();
            using var first = engine.Shot("ui-fallback-1.png");
            // Notes which page each glyph was taken from, with -1 for a texture that is not a
            // glyph page. Page 1 is the fallback page. This has to be read before the content
            // changes, because the layout follows the text.
            var pages = text.CurrentLayout.Glyphs.Select(g => (g.Texture as GlyphPage)?.Index ?? -1).ToArray();
            var firstInk = Count(first, new Rect(40, 100, 96, 80), c => c.r < 100);

            // one more typed: the fallback page is rebuilt and both old and new characters show
            text.Content = rare[0] + rare[1] + rare[2] + rare[3];
            engine.Step();
            using var later = engine.Shot("ui-fallback-2.png");
            // Counts the two new characters first, then the first two again in their old place.
            return (pages, firstInk, Count(later, new Rect(136, 100, 96, 80), c => c.r < 100), Count(later, new Rect(40, 100, 96, 80), c => c.r < 100));
        });
        Assert.Equal([1, 1], pages);
        Assert.True(firstInk > 300, $"{firstInk} ink pixels");
        Assert.True(laterInk > 300, $"{laterInk} ink pixels");
        // The old characters must keep their ink within a tenth, so a rebuild of the page that
        // lost or damaged them would fail here.
        Assert.InRange(earlierKept, firstInk * 0.9, firstInk * 1.1);
    }

    /// <summary>A round spot of colour on clear texels.</summary>
    static PixelTexture Spot(Color c)
    {
        // The centre 15.5 lies between the middle texels of the 32 wide square. Texel (15, 1)
        // gives 0.25 + 210.25 = 210.5, below 225 and so coloured; (15, 0) gives 240.5 and stays
        // clear.
        var (r, g, b, _) = c.ToBytes();
        var t = new PixelTexture(32, 32) { Name = "spot" };
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
                if ((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f) < 15 * 15)
                    (t.Pixels[(y * 32 + x) * 4], t.Pixels[(y * 32 + x) * 4 + 1], t.Pixels[(y * 32 + x) * 4 + 2], t.Pixels[(y * 32 + x) * 4 + 3]) = (r, g, b, 255);
        return t;
    }

    [SkippableFact]
    public void Still_layers_over_an_opaque_backdrop_are_drawn_once_into_a_kept_picture_that_shows_what_drawing_each_showed()
    {
        Display.Require();
        var r = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var renderer = engine.Renderer;
            var canvas = MakeCanvas().Transform;
            // an opaque sky over the whole screen, then translucent, clipped, grey and text layers, and one that moves on top
            var sky = Solid(new Color(0.5f, 0.75f, 0.95f));
            // Created first and as large as the screen, so it lies under all the other layers. Its
            // sprite is marked opaque, the condition this test needs for a kept picture.
            var backdrop = Box(canvas, "sky", 0, 0, 540, 960).SceneObject.AddComponent<Image>();
            backdrop.Sprite = Sprite.Create(sky);
            backdrop.Sprite.Opaque = true;
            var veil = Box(canvas, "veil", 40, 100, 460, 500).SceneObject.AddComponent<Image>();
            veil.Color = new Color(1, 1, 1, 0.4f);
            Box(canvas, "sun", 300, 60, 200, 200).SceneObject.AddComponent<Image>().Sprite = Sprite.Create(Spot(new Color(1, 0.85f, 0.3f)));
            var caption = Box(canvas, "caption", 40, 300, 460, 80).SceneObject.AddComponent<Text>();
            caption.FontSize = 40;
            caption.Content = "Still layers 静";
            caption.Color = new Color(0.3f, 0.2f, 0.1f, 0.9f);
            var window = Box(canvas, "window", 60, 640, 200, 120);
            window.SceneObject.AddComponent<RectMask2D>();
            // Reaches past its mask to the right and below: of 200x200 only 100x80 shows, which
            // brings a real clip into the kept picture.
            Box(window, "inside", 100, 40, 200, 200).SceneObject.AddComponent<Image>().Color = new Color(0.9f, 0.3f, 0.3f, 0.7f);
            var grey = Box(canvas, "grey", 320, 640, 160, 120).SceneObject.AddComponent<Image>();
            grey.Sprite = Sprite.Create(Spot(new Color(0.2f, 0.8f, 0.3f)));
            grey.Material = new UIMaterial("grey", UIShading.Grey);
            // Created last, so it is drawn on top and the still layers form one unbroken run below
            // it.
            var mover = Box(canvas, "mover", 200, 820, 80, 80);
            mover.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.8f, 0.8f);
            void MoveTo(float x) => mover.AnchoredPosition = new Vector2(x, -820);
            var step = 0;
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    // Moves the box in each frame so that it never counts as still. The fifteen
                    // steps taken in this test give x from 210 to 350.
                    MoveTo(200 + ++step % 20 * 10);
                    engine.Step();
                }
                // Parks the box at the same x before a shot, so two pictures can be compared pixel
                // by pixel. As 150 is not among the positions above, the shot's frame sees a move
                // too.
                MoveTo(150);
            }

            // The layers have to stay unchanged for some frames before they are kept, so frames
            // run before the first shot and the counters read after it.
            Frames(4);
            var kept = engine.Shot("kept");
            var commands = UISystem.DrawList.Commands.Count;
            var (keptCommands, drawnCommands, pictures) = (renderer.KeptCommands, renderer.LastFrame.DrawCommands, renderer.KeptPictureDraws);
            // only the mover moves: the picture is not drawn again
            Frames(5);
            var picturesWhileMoving = renderer.KeptPictureDraws;
            // Switching the feature off gives the reference picture, with the layers drawn one by
            // one.
            renderer.KeepStillLayers = false;
            var drawn = engine.Shot("every_layer_drawn");
            var keptWhenOff = renderer.KeptCommands;
            renderer.KeepStillLayers = true;
            // Gives the renderer frames to build a kept picture again, so the veil's change below
            // meets one that is in use.
            Frames(3);

            // a layer under the top changes: the same frame shows it, drawn over the part below it that is still kept
            veil.Color = new Color(0.1f, 0.1f, 0.1f, 0.6f);
            // The new veil has an alpha of 0.6 over the sky, so red becomes 0.5 * 0.4 + 0.1 * 0.6
            // = 0.26, and green and blue come to 0.36 and 0.44. Those are the values expected at
            // (100, 150), where only sky and veil lie.
            var veiled = engine.Shot("veil_changed");
            var keptAfterVeil = renderer.KeptCommands;
            Frames(3);
            var keptLater = renderer.KeptCommands;
            // the backdrop's own pixels change: the picture is not kept stale
            Paint(sky, new Color(0.95f, 0.6f, 0.2f));
            // Without the mark the renderer would go on using the old upload, and the shot would
            // show the former sky.
            sky.MarkChanged();
            var repainted = engine.Shot("sky_repainted");
            return (kept, drawn, veiled, repainted, commands, keptCommands, drawnCommands, pictures, picturesWhileMoving, keptWhenOff, keptAfterVeil, keptLater);
        });
        // The pictures were taken on the render thread but outlive the engine, so they are
        // disposed here.
        using (r.kept)
        using (r.drawn)
        using (r.veiled)
        using (r.repainted)
        {
            output.WriteLine($"{r.commands} commands; {r.keptCommands} kept, {r.drawnCommands} drawn; {r.kept.Differing(r.drawn)} pixels differ at all; after the veil changed {r.keptAfterVeil} kept, later {r.keptLater}");
            // All commands except the mover's are kept.
            Assert.Equal(r.commands - 1, r.keptCommands);
            // the kept picture's copy and the mover
            Assert.Equal(2, r.drawnCommands);
            // Five frames of movement must not add a draw of the kept picture, or keeping it would
            // save nothing.
            Assert.Equal(r.pictures, r.picturesWhileMoving);
            Assert.Equal(0, r.keptWhenOff);
            Assert.Equal(0, r.kept.Differing(r.drawn, 2));

            // At least the sky below the veil is still kept, but neither the veil nor the mover
            // can be, hence the upper bound of two less than all.
            Assert.InRange(r.keptAfterVeil, 1, r.commands - 2);
            Assert.Equal(r.commands - 1, r.keptLater);
            // the veiled middle darkened, the sky beside it as it was
            AssertNear(new Color(0.26f, 0.36f, 0.44f), Median(r.veiled, 100, 150), 3, "veil");
            // The point (20, 20) is outside the veil, which starts at (40, 100), so it shows the
            // sky alone.
            AssertNear(new Color(0.5f, 0.75f, 0.95f), Median(r.veiled, 20, 20), 2, "sky");
            AssertNear(new Color(0.95f, 0.6f, 0.2f), Median(r.repainted, 20, 20), 2, "repainted sky");
        }
    }

    /// <summary>A window that notes what each frame was cleared to (null: not cleared).</summary>
    sealed class ClearWatch(IPlatform window) : PassThroughWindow(window)
    {
        /// <summary>
        /// One entry for each BeginDraw, in order, so the last one belongs to the frame a shot has
        /// just drawn.
        /// </summary>
        public readonly List<Color?> Clears = new();
        public override void BeginDraw(Color? clear)
        {
            Clears.Add(clear);
            // Passed on unchanged, so the window still clears or skips clearing as the engine
            // asked.
            base.BeginDraw(clear);
        }
    }

    [SkippableFact]
    public void A_frame_whose_UI_covers_every_pixel_opaquely_is_not_cleared_first_and_one_a_pixel_short_is()
    {
        Display.Require();
        var r = thread.Run(() =>
        {
            // Assigned by the platform factory below when the engine calls it, so it may only be
            // read once frames have been drawn.
            ClearWatch? watch = null;
            using var engine = new TestEngine(new TestEngineOptions
            {
                Prefix = "ap-window",
                Platform = () => watch = new ClearWatch(new RaylibPlatform("tests", WindowedEngine.Width, WindowedEngine.Height)),
            });
            var clearColour = engine.Runtime.ClearColor;
            var canvas = MakeCanvas().Transform;
            // a red half the first frames, so a pixel left uncleared later would show it
            var red = Box(canvas, "red", 0, 0, 540, 960).SceneObject.AddComponent<Image>();
            red.Color = new Color(0.9f, 0.1f, 0.1f);
            engine.Step(2);
            // Hidden from here on, which leaves the cover as the only thing drawn.
            red.SceneObject.SetActive(false);
            // A width of 539 covers columns 0 to 538 and leaves column 539 open, the smallest gap
            // that still calls for a clear.
            var cover = Box(canvas, "cover", 0, 0, 539, 960).SceneObject.AddComponent<Image>();
            cover.Color = new Color(0.2f, 0.6f, 0.3f);
            var shortShot = engine.Shot("a_column_short");
            var shortClear = watch!.Clears[^1];
            // One more column closes the gap, and nothing else in the scene changes between the
            // two shots.
            cover.RectTransform.SizeDelta = new Vector2(540, 960);
            var fullShot = engine.Shot("every_pixel");
            var fullClear = watch.Clears[^1];
            return (shortShot, shortClear, fullShot, fullClear, clearColour);
        });
        using (r.shortShot)
        using (r.fullShot)
        {
            Assert.Equal(r.clearColour, r.shortClear);
            AssertNear(r.clearColour, r.shortShot.Pixel(539, 480), 1, "the column left out");
            // Null means the frame began without a clear.
            Assert.Null(r.fullClear);
            AssertNear(new Color(0.2f, 0.6f, 0.3f), r.fullShot.Pixel(539, 480), 1, "the last column");
            // The whole picture is counted, so a single pixel of leftover red or clear colour
            // would fail the test.
            Assert.Equal(r.fullShot.Width * r.fullShot.Height, r.fullShot.Count(c => Distance(c, new Color(0.2f, 0.6f, 0.3f)) <= 1));
        }
    }
}
