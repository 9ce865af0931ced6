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
        var shots = GameWorld.InWindow("land dialogs", Run);

        Assert.Equal(2, shots.Count);
        foreach (var shot in shots)
        {
            var png = Png.Load(shot);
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

    static List<string> Run(GameWorld world)
    {
        var shots = new List<string>();
        var land = LandMod.Ins!.LandInfos[LandMod.Ins.HighestLand + 1];
        UnlockDialog.Show(land);
        world.Frames(10);
        shots.Add(world.Shoot("unlock"));
        Assert.Single(GameWorld.OnMenu<UnlockDialog>());
        VeyUI.UIMod<ModMenu>.Ins!.Back(true);
        world.Frames(2);

        var animal = LandMod.Ins.animalData[0][0];
        EarningUpDialog.Show(new EarningUpInfo(animal), 0);
        world.Frames(40);
        shots.Add(world.Shoot("earning-up"));
        Assert.Single(GameWorld.OnMenu<EarningUpDialog>());
        return shots;
    }
}
