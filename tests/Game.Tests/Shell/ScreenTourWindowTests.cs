/*
 * Opens the first-hour screens one by one over the main board, shoots each and checks the shots
 * and the log. The test runs Tour on the window fixture's thread and gets back the shots, the
 * failures and the log lines, which it asserts on afterwards. Tour makes one world per language,
 * measures the bare board with Groups, and steps back towards that count after each screen so the
 * next one starts from the board.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Localization;

namespace Game.Tests.Shell;

/// <summary>
/// The screens a player meets in the first hour, opened one after another in a window in each language and shot
/// (artifacts/screenshots/ScreenTourWindowTests_*), so the whole game's look in zh, zht and en is on disk after one
/// run. Each screen must draw its kit card and no text may go without a glyph.
/// </summary>
[Collection("Window")]
public class ScreenTourWindowTests(WindowFixture window)
{
    /// <summary>
    /// The openers are delegates because they need a world: LandMod.Ins is read only when Tour
    /// calls them. Each name labels both the shot and any failure.
    /// </summary>
    static readonly (string name, Action open)[] Screens =
    [
        ("shop", ShopDialog.Show),
        ("daily-tasks", DailyTaskDialog.Show),
        ("achievements", AchievementDialog.Show),
        ("daily-sign", DailySignDialog.Show),
        ("collection", IllustrationDialog.Show),
        ("seven-days", KeepActivityDialog.Show),
        ("love-jar", () => AiXinChuDialog.Show(0.6f)),
        ("gift-box", () => GiftBoxDialog.Show(ItemType.Coin)),
        ("offline", () => OfflineDialog.Show(3 * 3600)),
        ("unlock", () => UnlockDialog.Show(LandMod.Ins!.LandInfos[LandMod.Ins.HighestLand + 1])),
        ("own-animals", OwnAnimalsDialog.Show),
        ("settings", SettingDialog.Show),
        ("quit", QuitDialog.Show),
    ];

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.zht)]
    [InlineData(LanguageEnum.en)]
    public void Every_first_hour_screen_draws_its_card_and_every_character_in_its_language(LanguageEnum language)
    {
        window.Require();
        var (shots, lines, failures) = window.Thread.Run(() => Tour(language));
        Assert.Empty(failures);
        var (cr, cg, cb, _) = ScreenKit.Card.ToBytes();
        foreach (var (step, path) in shots)
        {
            using var png = Png.Load(path);
            // The three channel differences are added up and must stay under 12: off by 4, 4 and 3
            // counts as card, off by 4, 4 and 4 does not.
            var card = png.Count(p => Math.Abs(p.r - cr) + Math.Abs(p.g - cg) + Math.Abs(p.b - cb) < 12, 2);
            Assert.True(card > 1000, $"{language} {step}: only {card} card pixels in {path}");
        }
        Assert.DoesNotContain(lines, l => l.Contains("no glyph", StringComparison.Ordinal));
    }

    static int Groups() => ModMenu.Ins!.Pages.Sum(p => p.Count);

    (List<(string, string)>, List<string>, List<string>) Tour(LanguageEnum language)
    {
        // Set before the world is made, so that it draws in the fixture's window. The finally
        // block clears this static once the world is disposed, so later worlds do not pick it up.
        GameWorld.WindowPlatform = () => new BorrowedWindow(window.Platform!);
        var shots = new List<(string, string)>();
        var failures = new List<string>();
        try
        {
            using var world = new GameWorld();
            GameData.IsGuideDone = true;
            GameWorld.UseLanguage(language);
            GameData.Ins!.ChangeCoin(2_500_000);
            GameData.Ins.ChangeLove(12_000);
            GameData.Ins.ChangeDiamond(80);
            World.Map.ParkWorld.Open(world, (0, 3, 1));
            MainBoard.Show();
            world.Frames(40);
            shots.Add(("board", world.Shoot($"{language}-board")));
            var board = Groups();
            foreach (var (name, open) in Screens)
            {
                try
                {
                    open();
                    world.Frames(40);
                    shots.Add((name, world.Shoot($"{language}-{name}")));
                }
                catch (Exception e)
                {
                    // A screen that throws is noted by name and the tour goes on, so one run
                    // reports them all.
                    failures.Add($"{name}: {e.GetType().Name}: {e.Message}");
                }
                // back to the bare board before the next one
                for (var i = 0; i < 4 && Groups() > board; i++)
                {
                    // The loop ends as soon as the count is back at the board's; the limit of four
                    // keeps a screen that will not close from hanging the tour.
                    ModMenu.Ins!.Back(true);
                    world.Frames(10);
                }
                world.Frames(10);
            }
            failures.AddRange(world.Errors.Select(e => $"logged: {e}"));
            return (shots, world.Lines.Select(l => l.text).ToList(), failures);
        }
        finally { GameWorld.WindowPlatform = null; }
    }
}
