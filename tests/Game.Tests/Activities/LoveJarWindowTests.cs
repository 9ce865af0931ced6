/*
 * Draws the main board in a window and judges the love jar by its pixels. EmptyJarOnTheBoard
 * builds the same starting board for both tests; a test then triggers EventManage.AddAixinChu,
 * lets frames pass and takes screenshots at chosen moments. The jar's box is read while the window
 * lives, and the pictures are loaded and counted after the run has returned. Count turns a colour
 * rule and a box into a number, and the assertions compare the numbers from before and after, so
 * what the board itself draws in those colours cancels out.
 */
using System.Numerics;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyPlugin.Localization;

namespace Game.Tests.Activities;

/// <summary>The love jar on the main board and its dialog, drawn in a window.</summary>
public class LoveJarWindowTests
{
    /// <summary>
    /// The bounds are exclusive and the channels are tested together: (230, 150, 180) counts, while
    /// white fails because its green is above 190.
    /// </summary>
    static bool Pink((int r, int g, int b) p) => p.r > 225 && p.g is > 120 and < 190 && p.b is > 150 and < 210;

    /// <summary>
    /// Samples every second pixel in both directions, so a count is about a quarter of the matching
    /// area: a solid 100 by 100 patch gives 2500. The thresholds in the tests are in these units.
    /// The box is clamped to the picture, and its right and bottom edges are exclusive.
    /// </summary>
    static int Count(Png png, Func<(int r, int g, int b), bool> match, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y += 2)
            for (var x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x += 2)
                if (match(png.Pixel(x, y))) n++;
        return n;
    }

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_jar_shows_its_fill_on_the_board_and_its_dialog_offers_the_saved_love(LanguageEnum language)
    {
        var (empty, filled, dialog, jarBox) = GameWorld.InWindow("love jar", world =>
        {
            var jar = EmptyJarOnTheBoard(world, language);
            var c = ((AnimalPark.Engine.UI.RectTransform)jar.Transform).GetWorldCorners();
            var empty = world.Shoot($"{language}-empty");
            EventManage.AddAixinChu.Trigger(new BigInteger(3600));
            world.Frames(10);
            var filled = world.Shoot($"{language}-filled");
            jar.OnAiXinClick();
            world.Frames(40);
            var dialog = world.Shoot($"{language}-dialog");
            // Screen boxes from the top-left, as the pictures count.
            var h = AnimalPark.Engine.Screen.Height;
            // World corners count y upwards, so the top edge comes from c[2] and the bottom from
            // c[0]. On a screen 1000 high, a jar from y 200 to 300 becomes rows 700 to 800.
            return (empty, filled, dialog, ((int)c[0].X, (int)(h - c[2].Y), (int)c[2].X, (int)(h - c[0].Y)));
        });

        using (var before = Png.Load(empty))
        using (var after = Png.Load(filled))
        {
            var (x0, y0, x1, y1) = jarBox;
            var pinkBefore = Count(before, Pink, x0, y0, x1, y1);
            var pinkAfter = Count(after, Pink, x0, y0, x1, y1);
            // The saved love rises in the jar; an empty jar shows none.
            Assert.True(pinkAfter > pinkBefore + 150, $"the jar does not fill ({pinkBefore} -> {pinkAfter}) in {filled}");
        }
        using (var png = Png.Load(dialog))
        {
            // The cream card, its pink heart and bar, and the two buttons.
            var card = Count(png, KitColors.Card, 0, 0, png.Width, png.Height);
            var pink = Count(png, KitColors.Heart, 0, 0, png.Width, png.Height);
            var green = Count(png, KitColors.Accent, 0, 0, png.Width, png.Height);
            Assert.True(card > 15000, $"no dialog card ({card}) in {dialog}");
            Assert.True(pink > 1000, $"no heart ({pink}) in {dialog}");
            Assert.True(green > 800, $"no collect button ({green}) in {dialog}");
        }
    }

    // The full jar's effects: its hearts (pink to rose) and its sparkles (gold to pale yellow), over the board.
    static bool HeartPink((int r, int g, int b) p) => p.r > 225 && p.g is > 80 and < 160 && p.b is > 110 and < 190;

    static bool Gold((int r, int g, int b) p) => p.r > 235 && p.g is > 160 and < 245 && p.b < 150;

    [SkippableFact]
    public void A_full_jar_draws_its_hearts_and_sparkles_over_the_board()
    {
        var (partly, full, jarBox, drawn) = GameWorld.InWindow("love jar full", world =>
        {
            var jar = EmptyJarOnTheBoard(world, LanguageEnum.en);
            EventManage.AddAixinChu.Trigger(new BigInteger(3600));
            world.Frames(60);
            var partly = world.Shoot("partly");
            EventManage.AddAixinChu.Trigger(new BigInteger(1_000_000));
            world.Frames(70);
            var full = world.Shoot("full");
            // A particle is drawn as four vertices, so a quarter of the vertex count is the number
            // of particles. Matching on ps1 and ps2 by reference leaves out particles of other
            // systems.
            var drawn = AnimalPark.Engine.UI.UISystem.DrawList.Particles
                .Where(p => ReferenceEquals(p.System, jar.ps1) || ReferenceEquals(p.System, jar.ps2)).Sum(p => p.VertexCount / 4);
            var c = ((AnimalPark.Engine.UI.RectTransform)jar.Transform).GetWorldCorners();
            var h = AnimalPark.Engine.Screen.Height;
            return (partly, full, ((int)c[0].X, (int)(h - c[2].Y), (int)c[2].X, (int)(h - c[0].Y)), drawn);
        });

        // Checked ahead of the pixels, so a failure here points at the draw list and a later one
        // at what reached the picture.
        Assert.True(drawn > 5, $"the UI drew {drawn} particles of the full jar");
        var (x0, y0, x1, y1) = jarBox;
        using var before = Png.Load(partly);
        using var after = Png.Load(full);
        // Hearts rise above the jar's neck; sparkles twinkle round the glass, past its sides.
        var heartsBefore = Count(before, HeartPink, x0, y0 - 90, x1, y0 + 10);
        // The strip runs from 90 pixels above the jar to 10 below its top edge; Count clamps it if
        // the jar sits near the top of the screen.
        var heartsAfter = Count(after, HeartPink, x0, y0 - 90, x1, y0 + 10);
        var goldBefore = Count(before, Gold, x0 - 30, y0 - 30, x1 + 30, y1);
        var goldAfter = Count(after, Gold, x0 - 30, y0 - 30, x1 + 30, y1);
        Assert.True(heartsAfter > heartsBefore + 20, $"no hearts over the full jar ({heartsBefore} -> {heartsAfter}) in {full}");
        Assert.True(goldAfter > goldBefore + 20, $"no sparkles round the full jar ({goldBefore} -> {goldAfter}) in {full}");
    }

    /// <summary>A park with the guide done and the board shown in the language, its love jar empty.</summary>
    static AixinChuxu EmptyJarOnTheBoard(GameWorld world, LanguageEnum language)
    {
        GameData.IsGuideDone = true;
        GameWorld.UseLanguage(language);
        ParkWorld.Raise((0, 5, 1));
        // The store is emptied before the scene and the board are built, so the jar's first
        // drawing is already the empty one.
        DataStorage.Ins!.curAixinChu = 0;
        GameScene.Build();
        world.Frames(2);
        MainBoard.Show();
        world.Frames(20);
        // Inactive children are searched too, and Single fails the test unless the board holds
        // exactly one jar.
        return MainBoard.Ins!.SceneObject.GetComponentsInChildren<AixinChuxu>(true).Single();
    }
}
