using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using Xunit.Abstractions;
using Color = AnimalPark.Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>These tests open and close their own window through the frame loop, one at a time on one thread.</summary>
[CollectionDefinition("UI window", DisableParallelization = true)]
public sealed class UIWindowCollection : ICollectionFixture<RenderThread>;

/// <summary>Screen rectangles in top-left pixels, read off the widgets after the frames ran.</summary>
internal sealed record GalleryShot(
    List<(string content, Rect rect, Rect? clip, Color ink, int size)> Texts,
    Rect Panel, Rect Bar, Rect Radial, Rect Viewport, List<Rect> Items, Rect GreyButton, Rect GreenButton,
    Rect CheckOn, Rect CheckOff, Rect Handle, Rect SliderRect, UIRenderStats Stats, int UploadsWhileOpen, int UploadsAfterClose);

[Collection("UI window")]
public class UIGalleryTests(RenderThread thread, ITestOutputHelper output)
{
    const int Width = WindowedEngine.Width, Height = WindowedEngine.Height;

    internal static Rect ScreenRect(RectTransform rt)
    {
        var r = rt.WorldRect;
        return new Rect(r.X, Height - r.YMax, r.Width, r.Height);
    }

    /// <summary>Runs frames of a windowed engine with the gallery on screen and captures the last one.</summary>
    static GalleryShot RenderGallery(string path)
    {
        RaylibUIRenderer renderer;
        GalleryShot shot;
        // disposing closes the window, freeing the UI's textures and shader first
        using (var engine = new WindowedEngine())
        {
            renderer = engine.Renderer;
            // every layer drawn each frame, so the batch figures count them all
            renderer.KeepStillLayers = false;
            Assert.True(Assert.IsType<GlyphFontMeasurer>(UISystem.TextMeasurer).GlyphImages);
            var g = UIGallery.Build();
            engine.Step(3);
            Assert.True(engine.Capture(path), "capture failed");
            var viewport = ScreenRect(g.Viewport);
            shot = new GalleryShot(
                g.Texts.Select(t => (t.text.Content, ScreenRect(t.text.RectTransform),
                    t.text.Transform.IsChildOf(g.Viewport) ? viewport : (Rect?)null, t.ink, t.text.FontSize)).ToList(),
                ScreenRect(g.HeaderPanel.RectTransform), ScreenRect(g.Bar.RectTransform), ScreenRect(g.Radial.RectTransform),
                viewport, g.Items.Select(i => ScreenRect(i.RectTransform)).ToList(),
                ScreenRect(g.GreyButton.RectTransform), ScreenRect(g.GreenButton.RectTransform),
                ScreenRect(g.ToggleOn.Graphic!.RectTransform), ScreenRect(g.ToggleOff.Graphic!.RectTransform),
                ScreenRect(g.Slider.HandleRect!), ScreenRect(g.Slider.RectTransform),
                renderer.LastFrame, renderer.UploadedTextures, -1);
        }
        return shot with { UploadsAfterClose = renderer.UploadedTextures };
    }

    [SkippableFact]
    public void Widget_gallery_draws_every_kind_of_widget_where_the_layout_put_it()
    {
        Display.Require();
        var path = Screenshots.PathFor("gallery");
        var shot = thread.Run(() => RenderGallery(path));
        output.WriteLine("screenshot: " + path);
        output.WriteLine($"stats: {shot.Stats}, pixel textures {shot.UploadsWhileOpen}");
        using var png = Png.Load(path);
        Assert.Equal((Width, Height), (png.Width, png.Height));

        // the sliced panel: its colour inside, the background at its rounded corner
        var p = shot.Panel;
        AssertNear(UIGallery.Panel, Median(png, p.XMax - 40, p.Y + 40), 3, "panel inside");
        AssertNear(UIGallery.Background, png.Pixel((int)p.X + 1, (int)p.Y + 1), 6, "panel corner");

        // the bar turns from fill to track at 60 % of its width
        var bar = shot.Bar;
        int y = (int)(bar.Y + bar.Height / 2), edge = -1;
        for (var x = (int)bar.X + 16; x < bar.XMax - 16; x++)
            if (Distance(png.Pixel(x, y), UIGallery.Track) < Distance(png.Pixel(x, y), UIGallery.Fill)) { edge = x; break; }
        Assert.InRange(edge, bar.X + bar.Width * UIGallery.FillAmount - 2, bar.X + bar.Width * UIGallery.FillAmount + 2);

        // the ring filled clockwise from the top to 70 %: right and bottom filled, upper left not
        var ring = shot.Radial;
        float cx = ring.X + ring.Width / 2, cy = ring.Y + ring.Height / 2, r = ring.Width * 0.4f;
        AssertNear(UIGallery.Teal, Median(png, cx + r, cy), 8, "ring at three o'clock");
        AssertNear(UIGallery.Teal, Median(png, cx, cy + r), 8, "ring at six o'clock");
        AssertNear(UIGallery.Track, Median(png, cx - r * 0.7f, cy - r * 0.7f), 8, "ring at half past ten");

        // every text shows sharp ink inside its rectangle (list texts only when the mask leaves them whole)
        foreach (var t in shot.Texts)
        {
            if (t.content.Length == 0 || t.clip is { } clip && !Inside(t.rect, clip)) continue;
            var (count, nearest) = Ink(png, t.rect, t.ink);
            Assert.True(count > t.size * t.size / 4, $"'{t.content}': only {count} ink pixels");
            Assert.True(nearest < 40, $"'{t.content}': no solid stroke (nearest {nearest})");
        }

        // the list is clipped: items cut by the mask show nothing outside it, and they do show inside it
        var view = shot.Viewport;
        var cut = shot.Items.Where(i => i.Y < view.Y || i.YMax > view.YMax).Where(i => i.Overlaps(view)).ToList();
        Assert.Equal(2, cut.Count);
        foreach (var item in cut)
        {
            var above = Rect.MinMax(item.X + 2, item.Y, item.XMax - 2, MathF.Min(item.YMax, view.Y));
            var below = Rect.MinMax(item.X + 2, MathF.Max(item.Y, view.YMax), item.XMax - 2, item.YMax);
            foreach (var outside in new[] { above, below }.Where(o => o.Height >= 1))
            {
                Assert.Equal(0, Count(png, outside, c => Distance(c, UIGallery.Item) < 24));
                Assert.Equal(0, Count(png, outside, c => Distance(c, UIGallery.Ink) < 60));
            }
            Assert.True(Count(png, item.Intersect(view), c => Distance(c, UIGallery.Item) < 8) > 200, "clipped item not drawn inside the mask");
        }

        // the grey look: every pixel of the button and its label has R = G = B; the normal one keeps its green
        var grey = shot.GreyButton;
        Assert.Equal(0, Count(png, grey, c => Math.Max(Math.Abs(c.r - c.g), Math.Max(Math.Abs(c.g - c.b), Math.Abs(c.r - c.b))) > 3));
        Assert.InRange(Luma(Median(png, grey.X + 12, grey.Y + grey.Height / 2)), 100, 200);
        AssertNear(UIGallery.Green, Median(png, shot.GreenButton.X + 12, shot.GreenButton.Y + shot.GreenButton.Height / 2), 3, "green button");

        // toggles: the mark shows only when on
        AssertNear(UIGallery.Check, Median(png, shot.CheckOn.X + shot.CheckOn.Width / 2, shot.CheckOn.Y + shot.CheckOn.Height / 2), 3, "toggle on");
        var off = Median(png, shot.CheckOff.X + shot.CheckOff.Width / 2, shot.CheckOff.Y + shot.CheckOff.Height / 2);
        var boxBeside = png.Pixel((int)shot.CheckOff.X - 3, (int)(shot.CheckOff.Y + shot.CheckOff.Height / 2));
        Assert.True(Distance(off, UIGallery.Check) > 60, $"toggle off shows its mark: {off}");
        Assert.True(Math.Abs(off.r - boxBeside.r) + Math.Abs(off.g - boxBeside.g) + Math.Abs(off.b - boxBeside.b) <= 6, $"toggle off: {off} inside a box of {boxBeside}");

        // slider at 35 %: its handle there, filled before it, bare after it
        var s = shot.SliderRect;
        var h = shot.Handle;
        Assert.Equal(s.X + s.Width * UIGallery.SliderValue, h.X + h.Width / 2, 1);
        AssertNear(Color.White, Median(png, h.X + h.Width / 2, h.Y + h.Height / 2), 3, "slider handle");
        AssertNear(UIGallery.Teal, Median(png, s.X + s.Width * 0.15f, s.Y + s.Height / 2), 8, "slider fill");
        AssertNear(UIGallery.Track, Median(png, s.X + s.Width * 0.7f, s.Y + s.Height / 2), 8, "slider track");

        // the list's mask is one clip; the grey button turns the grey shader on and off once
        Assert.Equal(1, shot.Stats.Clips);
        Assert.Equal(2, shot.Stats.ShaderChanges);
        Assert.True(shot.UploadsWhileOpen >= 4, $"{shot.UploadsWhileOpen} sprite textures on the GPU");
        Assert.Equal(0, shot.UploadsAfterClose);
    }

    [SkippableFact]
    public void The_still_gallery_drawn_from_its_kept_picture_looks_as_drawn_layer_by_layer()
    {
        Display.Require();
        var (kept, drawn, keptCommands, commands) = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            UIGallery.Build();
            engine.Step(3);
            var kept = engine.Shot("kept_picture");
            var counts = (engine.Renderer.KeptCommands, UISystem.DrawList.Commands.Count);
            engine.Renderer.KeepStillLayers = false;
            return (kept, engine.Shot("layer_by_layer"), counts.KeptCommands, counts.Count);
        });
        using (kept)
        using (drawn)
        {
            output.WriteLine($"{keptCommands} of {commands} commands kept; {kept.Differing(drawn)} pixels differ at all");
            Assert.Equal(commands, keptCommands);
            Assert.Equal(0, kept.Differing(drawn, 2));
        }
    }

    internal static bool Inside(Rect r, Rect outer) => r.X >= outer.X && r.Y >= outer.Y && r.XMax <= outer.XMax && r.YMax <= outer.YMax;

    internal static int Distance((int r, int g, int b) c, Color expected)
    {
        var (r, g, b, _) = expected.ToBytes();
        return Math.Max(Math.Abs(c.r - r), Math.Max(Math.Abs(c.g - g), Math.Abs(c.b - b)));
    }

    static int Luma((int r, int g, int b) c) => (c.r * 299 + c.g * 587 + c.b * 114) / 1000;

    internal static void AssertNear(Color expected, (int r, int g, int b) actual, int tolerance, string what) =>
        Assert.True(Distance(actual, expected) <= tolerance, $"{what}: expected about {expected.ToBytes()}, read {actual}");

    /// <summary>Median of the 5x5 pixels around a top-left pixel position.</summary>
    internal static (int r, int g, int b) Median(Png png, float x, float y)
    {
        var near = new List<(int r, int g, int b)>();
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++) near.Add(png.Pixel((int)x + dx, (int)y + dy));
        int Med(Func<(int r, int g, int b), int> f) => near.Select(f).Order().ElementAt(near.Count / 2);
        return (Med(c => c.r), Med(c => c.g), Med(c => c.b));
    }

    internal static int Count(Png png, Rect r, Func<(int r, int g, int b), bool> test)
    {
        var n = 0;
        for (var y = (int)MathF.Ceiling(r.Y); y < (int)MathF.Floor(r.YMax); y++)
            for (var x = (int)MathF.Ceiling(r.X); x < (int)MathF.Floor(r.XMax); x++)
                if (test(png.Pixel(x, y))) n++;
        return n;
    }

    /// <summary>Pixels near the ink colour inside a rectangle, and how near the nearest one comes.</summary>
    static (int count, int nearest) Ink(Png png, Rect r, Color ink)
    {
        int count = 0, nearest = 255;
        for (var y = (int)r.Y; y < (int)r.YMax; y++)
            for (var x = (int)r.X; x < (int)r.XMax; x++)
            {
                var d = Distance(png.Pixel(x, y), ink);
                nearest = Math.Min(nearest, d);
                if (d < 80) count++;
            }
        return (count, nearest);
    }
}
