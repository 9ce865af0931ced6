using AnimalPark.Engine;
using Game.Tests.App;

namespace Game.Tests.GameState;

/// <summary>The land dialogs drawn for real: a window under Xvfb, the dialogs on the root stack, pixels read back.</summary>
public class LandDialogWindowTests
{
    static readonly (int r, int g, int b) Card = (0xFF, 0xF8, 0xE7);

    [SkippableFact]
    public void Unlock_and_earning_up_dialogs_draw_their_card_over_the_dimmed_screen()
    {
        Display.Require();
        var shots = new List<string>();
        // The window's GL context belongs to the thread that opens it.
        using (var thread = new RenderThread()) thread.Run(() => Run(shots));

        Assert.Equal(2, shots.Count);
        foreach (var shot in shots)
        {
            var png = PngPixels.Read(shot);
            var card = 0;
            for (var y = 0; y < png.Height; y += 2)
                for (var x = 0; x < png.Width; x += 2)
                {
                    var c = png.Rgb(x, y);
                    if (Math.Abs(((c >> 16) & 255) - Card.r) < 6 && Math.Abs(((c >> 8) & 255) - Card.g) < 6 && Math.Abs((c & 255) - Card.b) < 6) card++;
                }
            // A card covering a good part of the screen, its text and icons inside it.
            Assert.True(card > 2000, $"{Path.GetFileName(shot)}: only {card} card pixels");
        }
    }

    static void Run(List<string> shots)
    {
        GameWorld.WindowPlatform = () => new RaylibPlatform("land dialogs", 540, 960);
        try
        {
            using var world = new GameWorld();
            string? capture = null;
            world.Runtime.AddSystem(FramePhase.BeforePresent, () =>
            {
                if (capture is null) return;
                if (world.Runtime.Platform.CaptureScreen(capture)) shots.Add(capture);
                capture = null;
            });
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    world.Clock.Advance(1 / 60.0);
                    world.Step();
                }
            }
            void Shoot(string step)
            {
                capture = Screenshots.PathFor(step);
                Frames(1);
            }

            var land = LandMod.Ins!.LandInfos[LandMod.Ins.HighestLand + 1];
            UnlockDialog.Show(land);
            Frames(10);
            Shoot("unlock");
            Assert.Single(GameWorld.OnMenu<UnlockDialog>());
            VeyUI.UIMod<ModMenu>.Ins!.Back(true);
            Frames(2);

            var animal = LandMod.Ins.animalData[0][0];
            EarningUpDialog.Show(new EarningUpInfo(animal), 0);
            Frames(40);
            Shoot("earning-up");
            Assert.Single(GameWorld.OnMenu<EarningUpDialog>());
        }
        finally { GameWorld.WindowPlatform = null; }
    }
}
