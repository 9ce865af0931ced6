using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using static Game.Tests.Shell.RowWorld;

namespace Game.Tests.Shell;

/// <summary>
/// A purchase asks at most one thing of the player: the land's confirmation or the new animal's name. What it
/// then announces goes away by itself, and no toast comes on top.
/// </summary>
public class PurchasePromptTests
{
    // What stands on the menu over the main board (and its backdrop), by screen.
    static List<string> Dialogs()
    {
        var names = new List<string>();
        if (ModMenu.Ins is not { } menu) return names;
        foreach (var page in menu.Pages)
            foreach (var group in page)
                foreach (var item in group)
                    if (item.Instance.IsAlive && item.Instance.ActiveInHierarchy
                        && item.Instance.GetComponent<MainBoard>() is null && !item.Instance.Name.StartsWith("AlphaBG", StringComparison.Ordinal))
                        names.Add(item.Instance.Name);
        return names;
    }

    /// <summary>Runs the seconds with no tap, noting every screen that stood on the menu meanwhile.</summary>
    static HashSet<string> Wait(GameWorld world, double seconds)
    {
        var seen = new HashSet<string>();
        for (var t = 0.0; t < seconds; t += GameWorld.FrameSeconds)
        {
            world.Step();
            seen.UnionWith(Dialogs());
        }
        return seen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unlocking_a_land_asks_once_and_its_news_goes_by_itself(bool fromDialog)
    {
        using var world = BoardWorld.Open();
        using var rows = new RowWorld(world);
        Open(0);
        var land = Land(1);
        SetCoins(land.Data.UnlockCost);
        if (fromDialog)
        {
            UnlockDialog.Show(land);
            world.Step();
            Assert.Equal(["UnlockDialog"], Dialogs().Select(Template));
            // the one answer the purchase asks for
            GameWorld.Shown<UnlockDialog>().UnlockClick();
        }
        else
        {
            var row = rows.Add<LandItem>(LandItem.Path);
            row.SetInfo(land);
            row.UnlockClick();
        }

        var seen = Wait(world, UnlockDone.SlideDelay + UnlockDone.Slide + UnlockDone.ShownSeconds + 1.5);
        Assert.True(land.IsUnlock);
        Assert.Contains("UnlockDone", seen.Select(Template));
        Assert.Empty(Dialogs());
        Assert.Empty(rows.Toasts);
    }

    [Fact]
    public void Buying_an_animal_asks_only_for_its_name()
    {
        using var world = BoardWorld.Open();
        using var rows = new RowWorld(world);
        var header = rows.Add<AnimalLandItem>(AnimalLandItem.Path);
        header.SetInfo(Land(0));
        world.Step();
        var cell = header.Cells[0];
        SetCoins(Lands.AnimalCost);

        cell.BuyClick();
        var seen = Wait(world, 4);
        // the name is the one question, and it waits for the answer
        Assert.Equal(["ModifyNameDialog"], Dialogs().Select(Template));
        GameWorld.Shown<ModifyNameDialog>().OnConfirmBtnClick();

        // the first of its kind brings the earnings news, which goes by itself
        seen.UnionWith(Wait(world, 0.5 + 0.3 + EarningUpDialog.ShownSeconds + 1.5));
        Assert.Contains("EarningUpDialog", seen.Select(Template));
        Assert.Empty(Dialogs());
        Assert.Empty(rows.Toasts);
        Assert.Equal(1, cell.Info!.Amount);
    }

    // A screen instance is named after its template, a copy with a suffix.
    static string Template(string name) => name.Split('(')[0].Trim();
}
