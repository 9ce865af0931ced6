/*
 * Draws the game in a window and judges the screenshots by their pixels. In each test
 * GameWorld.InWindow runs a callback that steps frames and returns screenshot paths, and the
 * images are then loaded and sampled. Bars are recognised by the root's edge colour, the dialog by
 * the kit's card colour and the fade by brightness at the centre. The sample positions are window
 * pixels, so they hold only for the window size that the test asks for.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;

namespace Game.Tests.App;

/// <summary>The fitted screen drawn for real: the park and a dialog in windows of several shapes, and a fade from black.</summary>
public class ScreenFitWindowTests
{
    static readonly (int r, int g, int b) Card = KitColors.Rgb(ScreenKit.Card);

    /// <summary>
    /// Bars and cards go through the same limit of 6, so a check that a pixel is not a bar is as
    /// strict as one that it is.
    /// </summary>
    static bool Near((int r, int g, int b) c, (int r, int g, int b) want) => KitColors.Near(c, want, 6);

    static (int r, int g, int b) Bar
    {
        get
        {
            var (r, g, b, _) = UIRoot.EdgeColor.ToBytes();
            return (r, g, b);
        }
    }

    /// <summary>The unlock dialog over the park, shot once it has settled.</summary>
    static string ShootDialog(GameWorld world, string step)
    {
        world.Frames(5);
        // Asks for the land just after the highest one, so LandInfos must still have an entry
        // there.
        UnlockDialog.Show(LandMod.Ins!.LandInfos[LandMod.Ins.HighestLand + 1]);
        world.Frames(10);
        return world.Shoot(step);
    }

    /// <summary>Columns of card pixels: the leftmost and rightmost, and how many there are.</summary>
    static (int left, int right, int count) CardSpan(Png png)
    {
        // The edges start outside the image on the wrong sides, so the first match sets both. With
        // no match the result is (width, -1, 0), which is why callers check the count first. Rows
        // are taken two apart but columns one by one, so the count is about half the card's
        // pixels.
        int left = png.Width, right = -1, count = 0;
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x++)
                if (Near(png.Pixel(x, y), Card))
                {
                    count++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
        return (left, right, count);
    }

    [SkippableFact]
    public void A_landscape_window_gets_bars_at_the_sides_with_the_dialog_drawn_between_them()
    {
        var shot = GameWorld.InWindow("landscape", world =>
        {
            // The last fit line has to be for this window, or the fixed columns sampled below
            // would mean nothing.
            Assert.Equal("ScreenFit: 1280 x 720", world.Lines.Last(l => l.text.StartsWith("ScreenFit: ", StringComparison.Ordinal)).text);
            return ShootDialog(world, "landscape");
        }, 1280, 720);

        using var png = Png.Load(shot);
        Assert.Equal(1280, png.Width);
        // 494 units a side at 0.75 pixels a unit.
        foreach (var y in new[] { 5, 200, 360, 600, 715 })
        {
            // A bar is 494 x 0.75 = 370.5 pixels wide, so the left one ends near 370 and the right
            // one starts near 910. Columns 365 and 915 lie just inside the inner edges, 5 and 1274
            // near the window's own.
            Assert.True(Near(png.Pixel(5, y), Bar), $"left bar at y {y}: {png.Pixel(5, y)}");
            Assert.True(Near(png.Pixel(365, y), Bar), $"left bar's inner edge at y {y}: {png.Pixel(365, y)}");
            Assert.True(Near(png.Pixel(915, y), Bar), $"right bar's inner edge at y {y}: {png.Pixel(915, y)}");
            Assert.True(Near(png.Pixel(1274, y), Bar), $"right bar at y {y}: {png.Pixel(1274, y)}");
            Assert.False(Near(png.Pixel(640, y), Bar), $"the game area at y {y} is not a bar");
        }
        var (left, right, count) = CardSpan(png);
        Assert.True(count > 2000, $"only {count} card pixels");
        // The card must start right of the left bar and end before the right one, with the
        // window's centre, 640, between its edges.
        Assert.InRange(left, 371, 639);
        Assert.InRange(right, 641, 909);
        // centred in the game area
        Assert.InRange((left + right) / 2, 630, 650);
    }

    [SkippableFact]
    public void A_portrait_window_of_another_shape_is_filled_edge_to_edge()
    {
        var shot = GameWorld.InWindow("portrait", world => ShootDialog(world, "portrait"), 600, 1000);

        using var png = Png.Load(shot);
        var barPixels = 0;
        // Samples one pixel in from each side, every tenth row; the loop below does the same along
        // the top and bottom.
        for (var y = 0; y < png.Height; y += 10)
            foreach (var x in new[] { 1, png.Width - 2 })
                if (Near(png.Pixel(x, y), Bar)) barPixels++;
        Assert.Equal(0, barPixels);
        for (var x = 0; x < png.Width; x += 10)
            foreach (var y in new[] { 1, png.Height - 2 })
                Assert.False(Near(png.Pixel(x, y), Bar), $"bar colour at ({x}, {y})");
        var (left, right, count) = CardSpan(png);
        Assert.True(count > 2000, $"only {count} card pixels");
        Assert.InRange((left + right) / 2, 290, 310);
    }

    [SkippableFact]
    public void A_page_that_fades_in_comes_out_of_black()
    {
        var shots = GameWorld.InWindow("fade", world =>
        {
            Resources.RegisterTemplate("T/FadePage", () =>
            {
                var root = ScreenKit.Root("FadePage", new Vector2(440, 300), out var card);
                root.AddComponent<UIFadeIn>();
                ScreenKit.Caption(card, "title", new Vector2(0, 60), new Vector2(400, 60), ScreenKit.TitleSize, "Minute");
                return root;
            });
            world.Frames(5);
            ModMenu.Ins!.Cover(["T/FadePage"], false);
            var list = new List<string> { world.Shoot("black") };
            // These 13 frames must end inside the fade and the next 30 beyond it, so a change to
            // the fade's length means changing the counts.
            world.Frames(13);
            list.Add(world.Shoot("half"));
            world.Frames(30);
            list.Add(world.Shoot("clear"));
            Assert.False(Black.IsFading);
            return list;
        });

        // Brightness is the sum of the three channels, 0 to 765, at one point of the same page, so
        // the shots can be compared with each other.
        var centre = shots.Select(s =>
        {
            using var png = Png.Load(s);
            var (r, g, b) = png.Pixel(png.Width / 2, png.Height / 2);
            return r + g + b;
        }).ToArray();
        // The first frame has run one frame of the fade: all but black.
        Assert.True(centre[0] < centre[2] / 8, $"the first frame is near black, not {centre[0]} of {centre[2]}");
        // The middle shot must be at least 60 away from both ends, which a fade that jumps
        // straight from black to clear would fail.
        Assert.InRange(centre[1], centre[0] + 60, centre[2] - 60);
        // Brightness alone could come from the park behind, so the card's colour shows that the
        // page itself was revealed.
        using (var clear = Png.Load(shots[2]))
            Assert.True(Near(clear.Pixel(clear.Width / 2, clear.Height / 2 - 100), Card), "the card shows once the fade is over");
    }
}
