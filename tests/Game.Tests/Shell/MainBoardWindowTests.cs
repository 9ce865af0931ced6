/*
 * Draws the main board in a real window and judges the saved pictures by their pixels. The test
 * sends Draw to the window's thread and gets back one picture path per step; it then samples each
 * picture for the kit's card and accent colours and for variety. Draw takes a single world through
 * the steps in order, so each tab picture carries on from the state before it.
 */
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Localization;

namespace Game.Tests.Shell;

/// <summary>The main board over the park and the tab panel on each tab, drawn for real under Xvfb.</summary>
[Collection("Window")]
public class MainBoardWindowTests(WindowFixture window)
{
    /// <summary>
    /// Both the names and the order must match the keys Draw fills in, since the test compares the
    /// two as sequences.
    /// </summary>
    static readonly string[] Steps = ["board", "tab-land", "tab-animal", "tab-produce"];

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_board_over_the_park_and_each_tab_draw_in_the_kit(LanguageEnum language)
    {
        // Has to come first: Draw uses the fixture's platform without a null check.
        window.Require();
        var shots = window.Thread.Run(() => Draw(language));
        Assert.Equal(Steps, shots.Keys);
        var (cr, cg, cb, _) = ScreenKit.Card.ToBytes();
        var (ar, ag, ab, _) = ScreenKit.Accent.ToBytes();
        foreach (var (step, path) in shots)
        {
            using var png = Png.Load(path);
            int card = 0, accent = 0;
            var colours = new HashSet<int>();
            // Every second pixel in both directions is a quarter of the picture, so the limits
            // below count samples: 15000 stand for about 60000 pixels.
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    if (Math.Abs(r - cr) + Math.Abs(g - cg) + Math.Abs(b - cb) < 12) card++;
                    if (Math.Abs(r - ar) + Math.Abs(g - ag) + Math.Abs(b - ab) < 12) accent++;
                    // Keeps the upper four bits of each channel, so slight shading does not count
                    // as a new colour: 0xFAF1DC becomes 0x0F0F0D.
                    colours.Add(png.Rgb(x, y) >> 4 & 0x0F0F0F);
                }
            // The board's cards and green captions over a varied park; an open tab fills much of the screen with its sheet.
            Assert.True(card > (step == "board" ? 1500 : 15000), $"{step}: only {card} card pixels");
            Assert.True(accent > 300, $"{step}: only {accent} accent pixels");
            Assert.True(colours.Count > 40, $"{step}: only {colours.Count} colours");
        }
        // The top of the board shows over the park: its top rows differ from the sky alone.
        using var board = Png.Load(shots["board"]);
        using var land = Png.Load(shots["tab-land"]);
        Assert.NotEqual(board.Rgb(board.Width / 2, board.Height * 3 / 4), land.Rgb(land.Width / 2, land.Height * 3 / 4));
    }

    Dictionary<string, string> Draw(LanguageEnum language)
    {
        // Must be set before the GameWorld is built, so that it borrows the fixture's window. The
        // finally block clears it for later worlds, after this one is disposed.
        GameWorld.WindowPlatform = () => new BorrowedWindow(window.Platform!);
        var shots = new Dictionary<string, string>();
        try
        {
            using var world = new GameWorld();
            GameData.IsGuideDone = true;
            GameData.Ins!.ChangeCoin(1_234_567);
            GameData.Ins.ChangeLove(45_600);
            GameData.Ins.ChangeDiamond(88);
            GameData.Ins.ChangePower(60);
            GameWorld.UseLanguage(language);
            World.Map.ParkWorld.Open(world, (0, 3, 1), (1, 1, 1));
            MainBoard.Show();
            world.Frames(30);
            // The flag and the coins change with the board already on screen, so the picture shows
            // it after live updates.
            DataStorage.Ins!.RedPoint4TujianOut = true;
            EventManage.TujianTaskReach.Trigger();
            GameData.Ins.ChangeCoin(1500);
            world.Frames(20);
            shots["board"] = world.Shoot($"{language}-board");

            var tabs = TabContent.Ins!;
            tabs.LandMoreClick(true);
            world.Frames(60);
            shots["tab-land"] = world.Shoot($"{language}-tab-land");
            tabs.SwitchTabClick(TabType.Animal);
            world.Frames(60);
            shots["tab-animal"] = world.Shoot($"{language}-tab-animal");
            tabs.SwitchTabClick(TabType.Produce);
            world.Frames(60);
            shots["tab-produce"] = world.Shoot($"{language}-tab-produce");
            return shots;
        }
        finally { GameWorld.WindowPlatform = null; }
    }
}
