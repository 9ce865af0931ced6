/*
 * Puts each priced or claimable button into a state where it can be used and one where it can't,
 * and checks the look it wears; a second class checks that a price has its currency's icon beside
 * it. Test data carries only a case name. A helper turns that name into a world, sets the
 * balances, fills the screen and returns the images or text to inspect, while the test method does
 * the common asserting. A new name in the data therefore needs a branch in the matching helper.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.Activities;
using Game.Tests.GameState;
using UI;
using static Game.Tests.Shell.RowWorld;

namespace Game.Tests.Shell;

/// <summary>
/// Every price-bearing and claim button, screen by screen, wears the kit's look of its state: the player able
/// to pay or to claim, and not (or already done), with nothing of the screen's own colours left in between.
/// </summary>
public class ButtonLookTests
{
    /// <summary>Each case: the screen's buttons in one state, and the look each should wear.</summary>
    public static TheoryData<string, bool> Screens()
    {
        // The ten names below run twice each and the two single-state ones once, which makes 22
        // cases.
        var data = new TheoryData<string, bool>();
        foreach (var screen in new[]
                 {
                     "land level-up", "land evolve", "land unlock", "animal", "production",
                     "achievement", "daily task", "shop bonus", "gift box bonus", "event exchange",
                 })
        {
            data.Add(screen, true);
            data.Add(screen, false);
        }
        // shown only in one state: the top levels' faces, and the cheapest land's button (only while affordable)
        data.Add("land at the top", true);
        data.Add("cheapest land", true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_button_shows_the_kit_look_of_its_state(string screen, bool can)
    {
        // Created before the screen is built, so that a world already added to it is still
        // disposed when the rest of the set-up throws.
        var owned = new List<IDisposable>();
        try
        {
            var (buttons, expected) = Screen(screen, can, owned);
            // An empty list would skip the loop and pass without checking anything.
            Assert.NotEmpty(buttons);
            foreach (var bg in buttons)
            {
                Assert.Equal(expected, ScreenKit.LookOf(bg));
                // painted by the kit: the look's own shape and no tint or grey material over it
                Assert.Equal(Color.White, bg.Color);
                Assert.Null(bg.Material);
                // A text counts only if the image found for it among its parents is this very
                // background, so a label sitting on a nested image is not held to the button's
                // ink. The price named "zhuzi" is left out by name.
                var ink = ScreenKit.LookColors(expected).ink;
                // (the event's price sits on a pill of its own, in its own colours)
                Assert.All(bg.SceneObject.GetComponentsInChildren<Text>(true)
                        .Where(t => t.SceneObject.GetComponentInParent<Image>() == bg && t.SceneObject.Name != "zhuzi"), t => Assert.Equal(ink, t.Color));
            }
        }
        finally
        {
            foreach (var o in owned) o.Dispose();
        }
    }

    /// <summary>
    /// Expected look of a button with a price, given whether the balance covers it.
    /// </summary>
    static ScreenKit.Look Pay(bool can) => can ? ScreenKit.Look.Affordable : ScreenKit.Look.Unaffordable;

    /// <summary>
    /// A reward not yet earned wears the same look as a price out of reach; only the positive state
    /// differs from a payment.
    /// </summary>
    static ScreenKit.Look Claim(bool can) => can ? ScreenKit.Look.Claimable : ScreenKit.Look.Unaffordable;

    /// <summary>
    /// Builds the world for one case and returns the backgrounds to check with the look they should
    /// all wear. The caller disposes the worlds, so each branch adds its own to the list right
    /// after creating it, before any step that could fail.
    /// </summary>
    static (List<Image> buttons, ScreenKit.Look expected) Screen(string screen, bool can, List<IDisposable> owned)
    {
        switch (screen)
        {
            case "land level-up" or "land evolve" or "land unlock" or "land at the top":
            {
                var w = new RowWorld();
                owned.Add(w);
                Open(1);
                // Both levels are raised before the row is filled, because the row has to show its
                // two top-level faces instead of prices.
                if (screen == "land at the top") SetLevel(Land(1), GameData.LandMaxLevel, EvolveData.MaxLevel);
                var land = Land(screen == "land unlock" ? 2 : screen == "land at the top" ? 1 : 0);
                // Only the coin price is chosen here. Evolving is paid in love, which is set
                // separately below, so the evolve case merely gets enough or too few coins as
                // well.
                var price = screen switch
                {
                    "land unlock" => land.Data.UnlockCost,
                    _ => land.Data.UpgradeCost,
                };
                // Tests the exact boundary: for a price of 100, a balance of 100 must look
                // affordable and 99 must not.
                SetCoins(can ? price : price - 1);
                SetLove(can ? land.Data.EvolveCost : land.Data.EvolveCost - 1);
                // The row is added and filled after the balances are set, so the look checked
                // comes from filling it and not from a later change of balance.
                var row = w.Add<LandItem>(LandItem.Path);
                row.SetInfo(land);
                w.Step();
                // The top case returns two faces at once and expects the finished look whatever
                // the flag says; the data passes it only with true.
                return screen switch
                {
                    "land level-up" => ([row.upBtnBg], Pay(can)),
                    "land evolve" => ([row.evolveBtnBg], Pay(can)),
                    "land unlock" => ([row.unlockBtnBg], Pay(can)),
                    _ => ([row.upMaxBtn.GetComponent<Image>()!, row.evolveMaxBtn.GetComponent<Image>()!], ScreenKit.Look.Done),
                };
            }
            case "animal":
            {
                var w = new RowWorld();
                owned.Add(w);
                Open(0);
                SetCoins(can ? Lands.AnimalCost : Lands.AnimalCost - 1);
                var header = w.Add<AnimalLandItem>(AnimalLandItem.Path);
                header.SetInfo(Land(0));
                w.Step();
                // Takes the first cell whose buy button is showing, as the others have no price to
                // judge. With no such cell, First throws and the case fails.
                var cell = header.Cells.First(c => c.upBtn.ActiveSelf);
                return ([cell.btnBg], Pay(can));
            }
            case "production":
            {
                var w = new RowWorld();
                owned.Add(w);
                var info = ProduceMod.Ins![ProduceType.LandEarning];
                // The exact price or one less, as for the lands.
                var price = (int)info.UpCost.Amount + (can ? 0 : -1);
                // The upgrade names its own currency, so the balance to set follows from it;
                // anything other than power is treated as diamonds.
                if (info.UpCost.Type == ItemType.Power) SetPower(price);
                else SetDiamonds(price);
                // The grid hands out an empty template, which has to be built into a cell before
                // the data arrives and cells are needed.
                var grid = ScreenKit.Grid(w.Content, "produceScroll", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1010, 1800),
                    ProduceItem.Size, 2, out var template);
                ProduceItem.Build(template);
                w.Step();
                grid.SetDatas(ProduceMod.Ins.ProduceInfos);
                w.Step(2);
                // The grid is given all the productions, but only this one had its price matched
                // to the balance, so its cell is picked by the info it shows.
                var cell = grid.SceneObject.GetComponentsInChildren<ProduceItem>().Single(c => c.Info == info);
                return ([cell.btnBg], Pay(can));
            }
            case "cheapest land":
            {
                var w = new RowWorld();
                owned.Add(w);
                Open(0);
                SetCoins(can ? Land(0).Data.UpgradeCost : 0);
                var row = w.Add<SimpleLandItem>(SimpleLandItem.Path);
                row.SetInfo();
                w.Step();
                // Makes sure the row is showing its affordable half before the button on that half
                // is judged.
                Assert.True(row.canUpObj.ActiveSelf);
                return ([row.upBtnBg], ScreenKit.Look.Affordable);
            }
            case "achievement":
            {
                var world = BoardWorld.Open(before: _ => { });
                owned.Add(world);
                var mod = AchievementMod.Ins!;
                var love = mod.Get(AchievementType.TakeLove, -1)!;
                // Progress is added until the achievement itself reports completion, so the case
                // does not depend on the goal's number. It happens before the dialog opens.
                if (can) while (!love.IsComplete) mod.AddProgress(AchievementType.TakeLove, -1);
                BoardWorld.Board.ShowAchievementDialog();
                world.Step(2);
                var dialog = GameWorld.Shown<AchievementDialog>();
                var cells = dialog.SceneObject.GetComponentsInChildren<AchievementItem>();
                // For the negative state any unfinished achievement will do. Those at their top
                // level are passed over because they can't be claimed either, yet are not waiting
                // for progress; the pattern also drops cells that show nothing.
                var cell = can ? cells.Single(c => c.Shown == love) : cells.First(c => c.Shown is { CanClaim: false, IsMaxLevel: false });
                return ([cell.btnBg], Claim(can));
            }
            case "daily task":
            {
                var world = new GameWorld();
                owned.Add(world);
                GameData.IsGuideDone = true;
                var tasks = DailyTask.Ins!;
                // Feeds whichever task is current until it can be claimed, before the dialog is
                // shown.
                if (can) while (!tasks.CanClaim) tasks.AddProgress(tasks.currentTask);
                DailyTaskDialog.Show();
                world.Step();
                return ([GameWorld.Shown<DailyTaskDialog>().btnBg], Claim(can));
            }
            case "shop bonus":
            {
                var world = new GameWorld();
                owned.Add(world);
                GameData.IsGuideDone = true;
                // Sets the counter directly to the goal or one short of it; a goal of 10 would
                // give 10 and 9.
                DataStorage.Ins!._watchCount = can ? ShopDialog.WatchGoal : ShopDialog.WatchGoal - 1;
                ShopDialog.Show();
                world.Step();
                return ([GameWorld.Shown<ShopDialog>().receiveBtnBg], Claim(can));
            }
            case "gift box bonus":
            {
                var world = new GameWorld();
                owned.Add(world);
                GameData.IsGuideDone = true;
                // This bonus is driven by the same counter and goal as the shop's.
                DataStorage.Ins!._watchCount = can ? ShopDialog.WatchGoal : ShopDialog.WatchGoal - 1;
                GiftBoxDialog.Show(ItemType.Coin);
                world.Step();
                return ([GameWorld.Shown<GiftBoxDialog>().receiveBtnBg], Claim(can));
            }
            case "event exchange":
            {
                // Not a boundary test: several buttons are checked against one look, so the bamboo
                // must cover every price on the page or none of them.
                var world = KeepActivityDialogTests.OnEventDay(2, 1, false, bamboo: can ? 9999 : 0);
                owned.Add(world);
                KeepActivityDialog.Show();
                world.Step(2);
                var dialog = GameWorld.Shown<KeepActivityDialog>();
                // The exchange buttons are on the page held by p3, which has to be switched to
                // first.
                dialog.OnTogglePageClick(2);
                var page = dialog.p3.GetComponent<KeepAcPannel3Set>()!;
                return (page.btns.Select(b => b.SceneObject.GetComponent<Image>()!).ToList(), Pay(can));
            }
            // A misspelt name fails loudly instead of passing unchecked.
            default: throw new ArgumentException("no such screen: " + screen);
        }
    }
}

/// <summary>Every price the player pays shows its currency's icon right beside the amount.</summary>
public class PriceIconTests
{
    /// <summary>
    /// Case names understood by Price; the last one is handled by its default branch.
    /// </summary>
    public static TheoryData<string> Prices() =>
    [
        "land level-up", "land evolve", "land unlock", "animal", "production", "cheapest land", "cheapest land missing",
        "unlock dialog", "map unlock button",
    ];

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_price_has_its_currency_icon_beside_it(string where)
    {
        using var w = new RowWorld();
        Open(1);
        // Starts without coins, so icons are also required beside prices the player can't pay. One
        // case raises the balance again.
        SetCoins(0);
        var (text, currency) = Price(w, where);
        Assert.False(string.IsNullOrEmpty(text.Content));
        var row = text.Transform.Parent!;
        // Single demands exactly one image named "icon" in the amount's row; none or two would
        // throw.
        var icon = row.SceneObject.GetComponentsInChildren<Image>().Single(i => i.SceneObject.Name == "icon");
        Assert.NotNull(icon.Sprite);
        // Compares the sprite object itself, so an icon of another currency fails.
        Assert.Same(ScreenKit.CurrencyIcon(currency), icon.Sprite);
        Assert.True(icon.SceneObject.ActiveInHierarchy, "the icon is hidden");
        // beside it: the icon and the amount in one laid-out row
        Assert.NotNull(row.SceneObject.GetComponent<HorizontalLayoutGroup>());
    }

    /// <summary>
    /// Puts up one price and returns its text with the currency expected beside it. The currency is
    /// fixed per case, except for productions, where it is read from the upgrade's own cost.
    /// </summary>
    static (Text text, ItemType currency) Price(RowWorld w, string where)
    {
        switch (where)
        {
            case "land level-up" or "land evolve" or "land unlock":
                var row = w.Add<LandItem>(LandItem.Path);
                row.SetInfo(Land(where == "land unlock" ? 2 : 0));
                w.Step();
                return where switch
                {
                    "land level-up" => (row.upCost, ItemType.Coin),
                    "land evolve" => (row.evolveCost, ItemType.Love),
                    _ => (row.unlockCostText, ItemType.Coin),
                };
            case "animal":
                var header = w.Add<AnimalLandItem>(AnimalLandItem.Path);
                header.SetInfo(Land(0));
                w.Step();
                return (header.Cells.First(c => c.upBtn.ActiveSelf).buyCostText, ItemType.Coin);
            case "production":
                var grid = ScreenKit.Grid(w.Content, "produceScroll", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1010, 1800),
                    ProduceItem.Size, 2, out var template);
                ProduceItem.Build(template);
                w.Step();
                grid.SetDatas(ProduceMod.Ins!.ProduceInfos);
                w.Step(2);
                // Any filled cell serves here, since the currency is taken from that same cell.
                var cell = grid.SceneObject.GetComponentsInChildren<ProduceItem>().First(c => c.Info is not null);
                return (cell.upCostText, cell.Info!.UpCost.Type);
            case "cheapest land" or "cheapest land missing":
                // The balance decides which half of the row is read: enough coins for the
                // affordable price, none for the missing one.
                if (where == "cheapest land") SetCoins(Land(0).Data.UpgradeCost);
                var simple = w.Add<SimpleLandItem>(SimpleLandItem.Path);
                simple.SetInfo();
                w.Step();
                return (where == "cheapest land" ? simple.upCostText : simple.notUpCostText, ItemType.Coin);
            case "unlock dialog":
                UnlockDialog.Show(Land(2));
                w.Step();
                return (GameWorld.Shown<UnlockDialog>().costText, ItemType.Coin);
            default:
                // The button is instantiated straight from its template and must be given its land
                // before its cost is read.
                var button = SceneObject.Instantiate(Resources.Load<Template>(LandUnlockBtn.Path)!, w.Content).GetComponent<LandUnlockBtn>()!;
                button.Init(Land(2));
                w.Step();
                return (button.costCoin!, ItemType.Coin);
        }
    }
}
