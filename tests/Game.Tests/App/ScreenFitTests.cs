using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace Game.Tests.App;

/// <summary>The UI root fitted to window shapes headless: game area, bars, safe area and full-screen rectangles.</summary>
public class ScreenFitTests
{
    sealed class Root : IDisposable
    {
        public readonly TestEngine Engine = new(new TestEngineOptions { Prefix = "ap-fit" });
        public readonly ScreenFit Fit;

        public Root(Vector2? reference = null)
        {
            Fit = UIRoot.Create();
            if (reference is { } r) Fit.Canvas!.GetComponent<CanvasScaler>()!.ReferenceResolution = r;
        }

        public void Window(int w, int h)
        {
            Engine.Platform.Width = w;
            Engine.Platform.Height = h;
            Engine.Step(2);
        }

        /// <summary>The shown bars with their size across (width of the side bars, height of the others).</summary>
        public string Bars()
        {
            var shown = new List<string>();
            foreach (var (name, edge, axis) in new[] { ("left", Fit.LeftEdge!, 0), ("right", Fit.RightEdge!, 0), ("top", Fit.TopEdge!, 1), ("bottom", Fit.BottomEdge!, 1) })
                if (edge.SceneObject.ActiveSelf) shown.Add($"{name} {(axis == 0 ? edge.Size.X : edge.Size.Y)}");
            return string.Join(", ", shown);
        }

        public void Dispose() => Engine.Dispose();
    }

    public static TheoryData<int, int, int, int, string, float, float> Shapes => new()
    {
        // reference resolution, window, bars, game area
        { 1080, 1920, 1080, 1920, "", 1080, 1920 },
        { 1080, 1920, 720, 1280, "", 1080, 1920 },
        { 1080, 1920, 1080, 2520, "top 91, bottom 91", 1080, 2338.56f },
        { 1080, 1920, 1536, 2048, "", 1440, 1920 },
        { 1080, 1920, 2048, 1536, "left 560, right 560", 1440, 1920 },
        // the game's own layout in a landscape desktop window
        { 540, 960, 1280, 720, "left 494, right 494", 720, 960 },
        { 540, 960, 540, 960, "", 540, 960 },
        { 540, 960, 600, 1000, "", 576, 960 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_window_shape_gets_its_game_area_and_bars(int refX, int refY, int w, int h, string bars, float areaX, float areaY)
    {
        using var root = new Root(new Vector2(refX, refY));
        root.Window(w, h);

        Assert.True(root.Fit.fited);
        Assert.Equal(bars, root.Bars());
        Assert.Equal(areaX, root.Fit.GameArea!.SizeDelta.X, 2);
        Assert.Equal(areaY, root.Fit.GameArea.SizeDelta.Y, 2);
        // No notch: the safe area is the game area, at the reference scale or larger.
        Assert.Equal(Vector3.One, root.Fit.SafeArea!.LocalScale);
        Assert.Equal(root.Fit.GameArea.SizeDelta, root.Fit.SafeArea.SizeDelta);
        Assert.Contains(root.Engine.Log.Lines, l => l.Text == $"ScreenFit: {w} x {h}");
        Assert.Empty(root.Engine.Log.Errors);
    }

    [Fact]
    public void A_resized_window_is_fitted_again_and_stacks_lie_in_the_game_area_between_the_bars()
    {
        using var root = new Root();
        var menu = UIObject.Create("ModMenu");
        menu.AddComponent<Canvas>();
        menu.AddComponent<ModMenu>();
        root.Window(540, 960);
        Assert.Same(root.Fit.SafeArea, menu.Transform.Parent);
        Assert.Equal("", root.Bars());

        root.Window(1280, 720);
        Assert.Equal("left 494, right 494", root.Bars());
        // 720 x 960 units at 0.75 pixels a unit, centred: from x = 370 to 910.
        var stack = menu.Rect().WorldRect;
        Assert.Equal(370, stack.XMin, 0.5f);
        Assert.Equal(910, stack.XMax, 0.5f);
        Assert.Equal(0, stack.YMin, 0.5f);
        Assert.Equal(720, stack.YMax, 0.5f);
        var left = root.Fit.LeftEdge!.WorldRect;
        Assert.Equal(0, left.XMin, 0.5f);
        Assert.True(left.XMax >= stack.XMin - 0.5f, "the bar reaches the game area");

        root.Window(540, 960);
        Assert.Equal("", root.Bars());
        Assert.Equal(new Rect(0, 0, 540, 960), Round(menu.Rect().WorldRect));
        Assert.Equal(3, root.Engine.Log.Lines.Count(l => l.Text.StartsWith("ScreenFit: ", StringComparison.Ordinal)));
    }

    static Rect Round(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    public static TheoryData<bool, float, float, float, float, float, float, float> SafeAreas => new()
    {
        // bottom margin, device safe area (x, y, w, h) on a 1080 x 1920 screen, safe area's scale, centre y, size y
        { true, 0, 0, 1080, 1920, 1, 0, 1920 },
        // a bottom inset: the content shrinks evenly to the safe height and moves up
        { true, 0, 102, 1080, 1818, 1818f / 1920, 51, 1920 },
        // the same inset ignored: the safe area reaches the bottom of the screen
        { false, 0, 102, 1080, 1818, 1, 0, 1920 },
        // a notch at the top is kept either way
        { false, 0, 0, 1080, 1800, 0.9375f, -60, 1920 },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void The_safe_area_follows_the_devices_and_keeps_the_reference_size(bool bottomMargin, float x, float y, float w, float h,
        float scale, float centreY, float sizeY)
    {
        using var root = new Root(new Vector2(1080, 1920));
        root.Fit.BottomMargin = bottomMargin;
        Screen.SafeArea = (x, y, w, h);
        root.Window(1080, 1920);

        var safe = root.Fit.SafeArea!;
        Assert.Equal(scale, safe.LocalScale.X, 4);
        Assert.Equal(scale, safe.LocalScale.Y, 4);
        Assert.Equal(centreY, safe.AnchoredPosition.Y, 2);
        Assert.Equal(sizeY, safe.SizeDelta.Y, 2);
        // What it shows covers exactly the device's safe height (or the whole screen when the inset is ignored).
        var shown = safe.SizeDelta.Y * safe.LocalScale.Y;
        Assert.Equal(bottomMargin ? h : h + y, shown, 1);
        Assert.Contains(root.Engine.Log.Lines, l => l.Text.StartsWith("SafeArea: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_safe_area_off_the_game_area_shrinks_the_content_to_nothing_without_breaking_the_layout()
    {
        using var root = new Root(new Vector2(1080, 1920));
        Screen.SafeArea = (2000, 0, 100, 100);
        root.Window(1080, 1920);

        Assert.Equal(new Vector3(0, 0, 1), root.Fit.SafeArea!.LocalScale);
        Assert.False(float.IsNaN(root.Fit.SafeArea.SizeDelta.X) || float.IsNaN(root.Fit.SafeArea.SizeDelta.Y));
        Assert.Empty(root.Engine.Log.Errors);
    }

    [Fact]
    public void Inverted_limits_or_a_missing_bar_keep_the_fitter_unfitted()
    {
        using var root = new Root();
        root.Fit.Tall = new Vector2(3, 4);
        root.Fit.Wide = new Vector2(1125, 2436);
        root.Engine.Step(3);
        Assert.False(root.Fit.fited);
        // said every frame until corrected
        Assert.True(root.Engine.Log.Errors.Count(e => e == "ScreenFit: Tall rate < Wide rate!") >= 3);

        root.Fit.Tall = new Vector2(1125, 2436);
        root.Fit.Wide = new Vector2(3, 4);
        var edge = root.Fit.TopEdge!;
        root.Fit.TopEdge = null;
        root.Engine.Log.Clear();
        root.Engine.Step(2);
        Assert.False(root.Fit.fited);
        Assert.Empty(root.Engine.Log.Errors);

        root.Fit.TopEdge = edge;
        root.Engine.Step();
        Assert.True(root.Fit.fited);
    }

    [Fact]
    public void A_full_screen_rectangle_spans_the_game_area_and_stops_at_the_safe_areas_edge_where_told()
    {
        using var root = new Root(new Vector2(1080, 1920));
        Screen.SafeArea = (0, 0, 1080, 1800);
        root.Window(1080, 1920);
        // Under the scaled safe area, so its size and place go through another space.
        var o = UIObject.Create("backdrop", root.Fit.SafeArea);
        o.SetActive(false);
        var full = o.AddComponent<FullScreen>();
        full.ExtendToTop = false;
        o.SetActive(true);
        root.Engine.Step();

        var rect = o.Rect().WorldRect;
        Assert.Equal(0, rect.XMin, 1);
        Assert.Equal(1080, rect.XMax, 1);
        Assert.Equal(0, rect.YMin, 1);
        Assert.Equal(1800, rect.YMax, 1);

        // Every side to the game area, and it follows a new window size.
        full.ExtendToTop = true;
        root.Window(2048, 1536);
        rect = o.Rect().WorldRect;
        var area = root.Fit.GameArea!.WorldRect;
        Assert.Equal(area.XMin, rect.XMin, 1);
        Assert.Equal(area.XMax, rect.XMax, 1);
        Assert.Equal(area.YMin, rect.YMin, 1);
        Assert.Equal(area.YMax, rect.YMax, 1);
    }

    [Fact]
    public void A_full_screen_rectangle_without_a_fitter_is_left_alone()
    {
        using var e = new TestEngine(new TestEngineOptions { Prefix = "ap-fit" });
        var parent = UIObject.Create("parent");
        parent.AddComponent<Canvas>();
        var o = UIObject.Create("backdrop", parent.Transform);
        o.Rect().SizeDelta = new Vector2(10, 20);
        o.AddComponent<FullScreen>();
        e.Step();
        Assert.Equal(new Vector2(10, 20), o.Rect().SizeDelta);
    }
}
