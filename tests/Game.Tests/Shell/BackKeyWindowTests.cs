/*
 * Plays one long script of key presses against the running game and checks after each press what
 * is still on the menu. The steps build on each other: a dialog or mode left open by one would
 * take the Escape meant for the next. The script runs inside GameWorld.InWindow and only collects
 * its findings; the assertions follow once the window run has returned them in a Seen record.
 */
using AnimalPark.Engine;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyPlugin.Localization;

namespace Game.Tests.Shell;

/// <summary>
/// Escape in the real game, drawn under Xvfb: it closes a dialog, then the photo mode and the open tab panel, as
/// their back buttons do; on the bare main board it asks "Quit the game?", a second Escape answers No, and Yes
/// saves the game before the host is asked to quit.
/// </summary>
public class BackKeyWindowTests
{
    /// <summary>
    /// Carries the results out of the window run: picture paths by step name, failed expectations,
    /// the stored coin data, which may be null, and whether the host was asked to quit.
    /// </summary>
    sealed record Seen(Dictionary<string, string> Shots, List<string> Failures, string? SavedCoins, bool QuitAsked);

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void Escape_closes_the_top_dialog_and_sub_mode_and_on_the_board_asks_before_quitting_with_a_save(LanguageEnum language)
    {
        var seen = GameWorld.InWindow("back key", world =>
        {
            GameData.IsGuideDone = true;
            GameWorld.UseLanguage(language);
            ParkWorld.Raise((0, 5, 1));
            GameScene.Build();
            world.Frames(2);
            // This component turns the Escape key into the game's back action, so it must be in
            // place before the script sends its first key.
            ModMenu.Ins!.SceneObject.AddComponent<NativeBackPress>();
            MainBoard.Show();
            world.Frames(30);
            var shots = new Dictionary<string, string>();
            var failures = new List<string>();
            // Notes a failure and does not throw, so the script plays on to its end and one run
            // reports all the steps that went wrong.
            void Expect(bool ok, string what)
            {
                if (!ok) failures.Add(what);
            }
            // Called as a screenshot step completes, so the last path in the run's list is the
            // picture just taken.
            void Shot(SceneRun r, string step) => shots[step] = r.Shots[^1];

            new SceneScript(_ => { })
                .Do("open-settings", _ => SettingDialog.Show())
                .Wait("settings-shown", 30)
                .Screenshot($"{language}-dialog", (_, r) => Shot(r, "dialog"))
                .Key("escape-dialog", Key.Escape)
                .Wait("dialog-closing", 30)
                .Check("dialog-closed", () =>
                {
                    Expect(GameWorld.OnMenu<SettingDialog>().Count == 0, "Escape left the settings dialog open");
                    // The board lies under the dialog on the same menu, so one Escape must take
                    // off the top entry only.
                    Expect(GameWorld.OnMenu<MainBoard>().Count == 1, "Escape closed the board under the dialog");
                })
                .Do("photo-mode", _ => MainBoard.Ins!.ShowPhotoDialog())
                .Wait("photo-shown", 60)
                .Screenshot($"{language}-photo-mode", (_, r) => Shot(r, "photo"))
                .Key("escape-photo", Key.Escape)
                .Wait("photo-closing", 90)
                .Check("photo-closed", () =>
                {
                    Expect(GameWorld.OnMenu<PhotoDialog>().Count == 0, "Escape left the photo mode open");
                    // Closing the photo dialog is not enough: the camera has a mode of its own
                    // that must be switched back with it.
                    Expect(!CameraController.Ins!.CameraMode, "the camera stayed in its photo orbit");
                })
                .Do("open-tab", _ => TabContent.Ins!.LandMoreClick(true))
                .Wait("tab-shown", 60)
                .Screenshot($"{language}-tab-open", (_, r) => Shot(r, "tab"))
                .Key("escape-tab", Key.Escape)
                .Wait("tab-closing", 60)
                .Check("tab-closed", () =>
                {
                    Expect(!TabContent.IsOpen, "Escape left the tab panel open");
                    // One press must do one thing. If the tab panel closed and the question opened
                    // together, the next Escape would answer the question and not open it.
                    Expect(GameWorld.OnMenu<QuitDialog>().Count == 0, "closing the tab panel also asked to quit");
                })
                .Key("escape-board", Key.Escape)
                .Wait("question-shown", 30)
                .Screenshot($"{language}-quit-question", (_, r) => Shot(r, "question"))
                .Check("asked", () => Expect(GameWorld.OnMenu<QuitDialog>().Count == 1, "Escape on the bare board did not ask to quit"))
                .Key("escape-again", Key.Escape)
                .Wait("question-closing", 30)
                .Screenshot($"{language}-answered-no", (_, r) => Shot(r, "no"))
                .Check("answered-no", () =>
                {
                    Expect(GameWorld.OnMenu<QuitDialog>().Count == 0, "a second Escape did not answer No");
                    Expect(GameWorld.OnMenu<MainBoard>().Count == 1, "answering No left the board");
                })
                .Do("coins", _ => GameData.Ins!.ChangeCoin(7_654_321 - GameData.Ins.TotalCoin))
                .Key("escape-to-ask", Key.Escape)
                .Wait("asked-again", 30)
                .Tap("yes", () => UiPoint.Centre(GameWorld.Shown<QuitDialog>().Transform.GetComponentsInChildren<AnimalPark.Engine.UI.Button>().Single(b => b.Name == "YesBtn")))
                .RunOn(world.Engine);
            // The stored data is read here, after the tap on Yes, and the quit request is
            // recognised by the line the host writes to the log.
            return new Seen(shots, failures, world.OnDisk("DataJson"),
                world.Lines.Any(l => l.text.Contains("[DesktopHost] quit", StringComparison.Ordinal)));
        });

        Assert.Empty(seen.Failures);
        Assert.True(seen.QuitAsked, "Yes did not ask the host to quit");
        // The script adds 7,654,321 less the present total, so the coins stand at exactly that
        // number before the last question, and finding it in the stored text shows that the new
        // total was saved. Missing data becomes an empty text and fails the check in the ordinary
        // way.
        Assert.Contains("7654321", seen.SavedCoins ?? "");

        // The question: a cream card in the middle of a dimmed board.
        using var question = Png.Load(seen.Shots["question"]);
        // Colours within a distance of 12 count as the card, which allows for small differences in
        // drawing.
        var card = question.Count(c => KitColors.Distance(c, ScreenKit.Card) < 12, stride: 2);
        Assert.True(card > 5000, $"no question card ({card}) in {seen.Shots["question"]}");
        using var no = Png.Load(seen.Shots["no"]);
        // The same spot is compared in both pictures: once No has closed the card, something else
        // must show there.
        Assert.NotEqual(question.At(270, 480), no.At(270, 480));
    }
}
