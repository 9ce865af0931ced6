/*
 * Plays one whole round of insect catching in a real window, once per language, using screen taps
 * and screenshots. The SceneScript is first put together as a chain of steps and runs only at
 * RunOn, so the steps read the dialog and the current tile through lambdas over shared local
 * variables. Its opening step builds the park and shows the dialog; later steps close the tip,
 * catch the insects, pick a jar and take the prize. Count checks by colour that something was
 * drawn, and Showing finds the tile to tap.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using Game.Tests.World.Map;
using VeyPlugin.Localization;
using static AnimalPark.TestSupport.UiPoint;

namespace Game.Tests.Minigames;

/// <summary>Insect catching drawn under Xvfb and played with taps from the help tip to the prize panel and back to the map.</summary>
public class InsectGameWindowTests
{
    /// <summary>
    /// Counts matching pixels inside the component's rectangle, looking at every second pixel both
    /// ways, so the result is about a quarter of the matching area. World y runs upwards and
    /// picture rows run downwards, hence the subtraction from the height: with a height of 1000, y
    /// from 200 to 300 becomes rows 700 to 799. Parts outside the picture are skipped.
    /// </summary>
    static int Count(Png png, Component ui, Func<(int r, int g, int b), bool> match)
    {
        var r = ((RectTransform)ui.Transform).WorldRect;
        var h = Screen.Height;
        var n = 0;
        for (var y = (int)(h - r.YMax); y < (int)(h - r.YMin); y += 2)
            for (var x = (int)r.XMin; x < (int)r.XMax; x += 2)
                if (x >= 0 && y >= 0 && x < png.Width && y < png.Height && match(png.Pixel(x, y))) n++;
        return n;
    }


    /// <summary>
    /// Asks for both flags because a tile can still be caught for a moment after its insect has
    /// gone from sight, and a picture or an aimed tap needs one that is visible.
    /// </summary>
    static GrassAction? Showing(BuChongGameDialog game) =>
        game.Grass.Select(g => g.SceneObject.GetComponent<GrassAction>()!).FirstOrDefault(t => t.canClick && t.InsectShown);

    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void The_game_is_played_with_taps_to_its_prize_panel_and_closing_gives_back_the_map(LanguageEnum language)
    {
        var shots = GameWorld.InWindow("insect catching", world =>
        {
            GameData.IsGuideDone = true;
            // Set before the scene is built, so that its texts are made in the language under
            // test.
            GameWorld.UseLanguage(language);
            // Filled in while the script runs. Steps must read these inside their lambdas, as the
            // null placeholders are still there when the chain is put together.
            BuChongGameDialog game = null!;
            GrassAction target = null!;
            var diamonds = 0;
            var script = new SceneScript(run =>
            {
                ParkWorld.Raise((0, 5, 1));
                ParkWorld.GrantHerd(2);
                GameScene.Build();
                run.Frames(2);
                MainBoard.Show();
                run.Frames(20);
                // As the map button does it: the camera is held and the board slid away.
                CameraController.Ins!.Enabled = false;
                MainBoard.HideUI(false, 0.2f);
                // Forces the help tip, which the script photographs and closes; the clock does not
                // run until it has gone.
                DataStorage.Ins!.FirstBuchong = true;
                BuChongGameDialog.Show();
                run.Frames(40);
                game = GameWorld.Shown<BuChongGameDialog>();
            })
            .Screenshot($"{language}-1-tip", (png, _) =>
                Assert.True(Count(png, game.Tip.GetComponent<Image>()!, KitColors.Card) > 2000, "no help tip card"))
            .Tap("close the tip", () => Centre(game.Tip.GetComponentInChildren<Button>()!.SceneObject.GetComponent<Image>()!))
            .WaitUntil("the tip is gone", () => !game.Tip.ActiveSelf)
            .WaitUntil("an insect shows", () => Showing(game) is not null)
            .Do("note it", r => { target = Showing(game)!; r.Frames(8); })
            .Screenshot($"{language}-2-insect", (png, _) =>
                Assert.True(Count(png, target.ima1, c => c.r > 200 && c.g < 120) + Count(png, target.ima1, c => c.b > 150 && c.r < 120) > 0
                    || target.ima1.Sprite?.Name.StartsWith("insect", StringComparison.Ordinal) == true, "no insect drawn"));
            // This loop only adds steps, one group per catch; nothing is tapped until the script
            // runs.
            for (var k = 0; k < BuChongGameDialog.Target; k++)
            {
                // A for loop shares one variable among its lambdas, so without this copy each
                // check would see the final value of k.
                var n = k;
                // Aiming stores the tile first, so the tap lands on the insect that was seen. The
                // count is checked after each catch, so a missed tap fails at that catch.
                script.WaitUntil($"insect {n}", () => Showing(game) is not null)
                    .Do($"aim {n}", _ => target = Showing(game)!)
                    .Tap($"catch {n}", () => Centre(target.imaMain))
                    .Check($"caught {n}", () => Assert.Equal(n + 1, game.num));
                // n is 4 on the fifth catch, half of the ten needed.
                if (n == 4) script.Wait("stars land", 40).Screenshot($"{language}-3-half-the-jars");
            }
            // The jars open only some seconds after the win, so the script waits for canclick
            // before it taps one.
            script
                .Check("won", () => Assert.Equal(Gamestate.Win, game.GameState))
                .Wait("the prizes rise", 60 * 3 + 40)
                .Screenshot($"{language}-4-prizes")
                .WaitUntil("the pick opens", () => game.canclick, 10)
                .Wait("the jars settle", 30)
                .Screenshot($"{language}-5-pick", (_, _) => Assert.True(game.title.ActiveSelf))
                .Do("note diamonds", _ => diamonds = GameData.Ins!.TotalDiamond)
                .Tap("pick a jar", () => Centre(game.PGlass.SceneObject.GetComponentsInChildren<GlassClick>().Single(c => c.i == 2).GetComponent<Image>()!))
                .Wait("the panel shows", 20)
                .Screenshot($"{language}-6-prize-panel", (png, _) =>
                {
                    Assert.True(game.GetDialog.ActiveSelf);
                    Assert.True(Count(png, game.GetDialog.GetComponent<Image>()!, KitColors.Card) > 5000, "no prize panel card");
                    // The prize is left to the draw here, so these checks hold for whichever one
                    // comes up.
                    Assert.NotEmpty(game.RewardName.Content);
                    Assert.StartsWith("×", game.rewardCount.Content);
                    // The prize picture is found by its position under PGlass, so changing the
                    // order of the children there breaks this line.
                    var prize = game.PGlass.GetChild(4).SceneObject.GetComponent<Image>()!;
                    Assert.Same(game.tsprite, prize.Sprite);
                })
                .Tap("take it", () => Centre(game.GetDialog.Transform.Find("GetBtn")!.SceneObject.GetComponent<Image>()!))
                .Wait("back on the map", 40)
                .Screenshot($"{language}-7-map", (_, _) =>
                {
                    // Taking the prize closes the dialog and must also undo the held camera and
                    // the hidden board from the first step.
                    Assert.Empty(GameWorld.OnMenu<BuChongGameDialog>());
                    Assert.True(CameraController.Ins!.Enabled);
                    Assert.False(MainBoard.IsHideUI);
                });
            return script.RunOn(world.Engine).Screenshots;
        });
        // One for each Screenshot step; adding or removing a step means changing this number.
        Assert.Equal(7, shots.Count);
    }
}
