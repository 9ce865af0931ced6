/*
 * Tests the land header rows and the animal cells inside them: what they show when locked, open or
 * full, and what a purchase, a reward or a replacement changes. RowWorld supplies the world and
 * the shortcuts for lands, coins, toasts and statistics. Most tests set the land's state first and
 * then call Header, which hands the land to a new row and steps once, because the cells are filled
 * from the data of that moment. Later changes must reach the rows through a refresh or through the
 * purchase itself.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;
using static Game.Tests.Shell.RowWorld;

namespace Game.Tests.Shell;

public class AnimalRowTests
{
    static AnimalLandItem Header(RowWorld w, int landId)
    {
        var row = w.Add<AnimalLandItem>(AnimalLandItem.Path);
        row.SetInfo(Land(landId));
        w.Step();
        return row;
    }

    /// <summary>
    /// The limit depends on how far the land has evolved, so it is looked up from the land's
    /// present level and not kept as a constant.
    /// </summary>
    static int Max(LandInfo land) => GlobalData.Ins!.GetCurLandMaxNum(land.ID, land.EvolveLevel);

    [Fact]
    public void A_header_shows_its_land_its_count_against_the_limit_and_a_cell_per_kind()
    {
        using var w = new RowWorld();
        Open(0);
        // Set before the header is built, so that the count is part of its first filling and no
        // refresh is involved.
        Land(0).AnimalInfos[0].Amount = 2;
        var open = Header(w, 0);
        var locked = Header(w, 1);

        Assert.Equal(AnimalLandItem.UnlockedHeight, open.landTransform.SizeDelta.Y);
        Assert.Equal(AnimalLandItem.LockedHeight, locked.landTransform.SizeDelta.Y);
        Assert.True(open.unlockObj.ActiveSelf);
        Assert.True(locked.lockObj.ActiveSelf);
        Assert.Equal(Land(0).Name, open.landName.Content);
        Assert.Equal(Land(1).Name, locked.lockName.Content);
        Assert.Equal("2/" + Max(Land(0)).ToString(CultureInfo.InvariantCulture), open.landAnimalNum.Content);
        Assert.Equal(LocalizedUtil.T("UI_ANIMALLANDITEM_REFRESHINFO", Utils.FormatBigInt(Land(0).Data.Earning(1)), Land(0).Data.EarningInterval),
            open.earningText.Content);
        Assert.Equal(Land(0).AnimalInfos.Select(a => a.Data.AnimalID), open.Cells.Select(c => c.Info!.Data.AnimalID));
        Assert.All(open.Cells, c => Assert.True(c.SceneObject.ActiveSelf));
        // The cell that the others are modelled on stays hidden; shown, it would look like one
        // more kind without data.
        Assert.False(open.animalTemplate.SceneObject.ActiveSelf);

        // Given its land again, the header keeps one cell per kind.
        open.SetInfo(Land(0));
        w.Step();
        // Counting the components under the row, and not the Cells list, also catches old cells
        // left behind in the scene.
        Assert.Equal(Land(0).AnimalInfos.Count, open.GetComponentsInChildren<AnimalItem>().Length);

        // Opening the land later and refreshing grows the header.
        Open(1);
        locked.RefreshInfo();
        Assert.Equal(AnimalLandItem.UnlockedHeight, locked.landTransform.SizeDelta.Y);
        Assert.True(locked.unlockObj.ActiveSelf);
    }

    [Fact]
    public void A_cell_is_locked_until_its_land_is_open_and_has_evolved_far_enough()
    {
        using var w = new RowWorld();
        Open(0);
        var open = Header(w, 0);
        var closed = Header(w, 1);

        foreach (var cell in open.Cells)
        {
            var limit = cell.Info!.Data.Limit;
            // The land has only just been opened, so kinds that ask for a level of 1 or less are
            // in reach and the others stay locked.
            Assert.Equal(limit <= 1, cell.IsUnlock);
            Assert.Equal(limit <= 1, cell.unlockObj.ActiveSelf);
            if (limit > 1)
                Assert.Equal(LocalizedUtil.T("UI_ANIMALITEM_SETINFO", LocalizedUtil.T("EvolveLevel", limit)), cell.lockNeed.Content);
        }
        Assert.All(closed.Cells, c =>
        {
            Assert.False(c.IsUnlock);
            // While the land itself is closed, the need shown is the land's name, whatever level
            // the kind asks for.
            Assert.Equal(LocalizedUtil.T("UI_ANIMALITEM_SETINFO", Land(1).Name), c.lockNeed.Content);
        });

        var first = open.Cells[0];
        // The gain is kept as a fraction, and the text shows it as a percentage, hence the factor
        // of 100.
        Assert.Equal(LocalizedUtil.T("UI_ANIMALITEM_REFRESHINFO", GameData.BaseAnimalGain * 100), first.gainText.Content);
        Assert.Equal(LocalizedUtil.T("yyy_1") + "0", first.amountText.Content);
        Assert.Equal(Utils.FormatBigInt(Lands.AnimalCost), first.buyCostText.Content);
        Assert.False(first.replacementBtn.ActiveSelf);
    }

    [Theory]
    // animals on the land below its limit, rare kind, its own maximum reached, buy button shown
    [InlineData(1, false, false, true)]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, true, false)]
    [InlineData(0, true, false, false)]
    public void A_full_land_or_a_rare_kind_at_its_maximum_shows_the_full_face(int belowLimit, bool rare, bool rareFull, bool canBuy)
    {
        using var w = new RowWorld();
        Open(0);
        var land = Land(0);
        var kind = land.AnimalInfos[0];
        var other = land.AnimalInfos[1];
        if (rare)
        {
            kind.Data.IsRare = 1;
            kind.Data.MaxAmount = 1;
            kind.Amount = rareFull ? 1 : 0;
        }
        // Fills the land with another kind so that the sum is the limit less belowLimit. In the
        // third row the rare kind has 1 animal and the other the limit less 2, so the land has
        // room for one more and only the rare kind's own maximum can block the purchase.
        other.Amount = Max(land) - belowLimit - kind.Amount;
        var header = Header(w, 0);
        var cell = header.Cells[0];

        Assert.Equal(canBuy, cell.upBtn.ActiveSelf);
        Assert.Equal(!canBuy, cell.maxBtn.ActiveSelf);
        // A full land blocks its other unlocked kinds too, not just the cell under test.
        if (belowLimit == 0) Assert.All(header.Cells.Where(c => c.IsUnlock), c => Assert.True(c.maxBtn.ActiveSelf));
    }

    [Fact]
    public void A_purchase_raises_every_price_refreshes_every_cell_and_the_red_point_and_saves()
    {
        using var w = new RowWorld();
        Open(1);
        var compact = w.Add<SimpleLandItem>(SimpleLandItem.Path);
        var first = Header(w, 0);
        var second = Header(w, 1);
        var price = Lands.AnimalCost;
        // Exactly one animal's price: enough to light the red point and to buy once, after which
        // the coins are at zero and the raised price is out of reach.
        SetCoins(price);
        Assert.True(compact.animalRedPoint!.ActiveSelf);
        // Hidden, the compact row does not follow the coins: the purchase itself must put its point right.
        compact.SceneObject.SetActive(false);
        var cell = first.Cells[0];

        cell.BuyClick();
        w.Step();

        // the naming dialog that follows tells of the purchase: no toast on top
        Assert.Empty(w.Toasts);
        Assert.Equal(1, cell.Info!.Amount);
        Assert.True(cell.replacementBtn.ActiveSelf);
        Assert.Equal(LocalizedUtil.T("yyy_1") + "1", cell.amountText.Content);
        var next = Lands.AnimalCost;
        Assert.True(next > price);
        // The price is common to both lands, so buying in one must also rewrite the cells of the
        // other. Locked cells are left out of the comparison.
        Assert.All(first.Cells.Concat(second.Cells).Where(c => c.IsUnlock), c => Assert.Equal(Utils.FormatBigInt(next), c.buyCostText.Content));
        Assert.Equal("1/" + Max(Land(0)).ToString(CultureInfo.InvariantCulture), first.landAnimalNum.Content);
        Assert.False(compact.animalRedPoint.ActiveSelf);
        Assert.Equal([("购买动物", cell.Info.Data.AnimalID.ToString(CultureInfo.InvariantCulture))], w.Stats("AnimalDialog"));
        // The coins and the animal are both checked in the stored data, so neither the payment nor
        // the purchase can be kept in memory alone.
        Assert.Equal(BigInteger.Zero, w.CoinsOnDisk());
        Assert.Equal(1, w.OnDisk(LandMod.AnimalKey)![cell.Info.Data.AnimalID.ToString(CultureInfo.InvariantCulture)]["Amount"].AsInt());
        Assert.Equal(ScreenKit.Look.Unaffordable, ScreenKit.LookOf(cell.btnBg));

        // Short of coins: refused, nothing moves.
        cell.BuyClick();
        Assert.Equal(LocalizedUtil.T("UI_ANIMALITEM_BUYCLICK_1"), w.Toasts[^1]);
        Assert.Equal(1, cell.Info.Amount);
        // Still the single entry of the first purchase: a refused tap must not be counted as a
        // sale.
        Assert.Single(w.Stats("AnimalDialog"));
    }

    [Fact]
    public void A_purchase_without_a_compact_row_on_screen_still_completes()
    {
        using var w = new RowWorld();
        Open(0);
        var cell = Header(w, 0).Cells[0];
        SetCoins(Lands.AnimalCost);

        cell.BuyClick();

        // Confirms the premise of the test: no compact row is alive, so the purchase had no red
        // point to update and had to get by without one.
        Assert.False(EngineObject.Alive(SimpleLandItem.Ins));
        Assert.Equal(1, cell.Info!.Amount);
        Assert.Single(w.Stats("AnimalDialog"));
    }

    [Fact]
    public void An_animal_granted_by_a_reward_refreshes_every_shown_cell()
    {
        using var w = new RowWorld();
        Open(0);
        var header = Header(w, 0);
        var price = Lands.AnimalCost;

        // Grants the animal without a tap and without payment, so the new price can reach the
        // cells only through their reaction to the grant.
        Land(0).AnimalInfos[0].UnLock(false);
        w.Step();

        Assert.All(header.Cells.Where(c => c.IsUnlock), c => Assert.Equal(Utils.FormatBigInt(Lands.AnimalCost), c.buyCostText.Content));
        Assert.True(Lands.AnimalCost > price);
        // Each shown cell reports the grant on its own.
        Assert.Equal(header.Cells.Count, w.Stats("AnimalDialog").Count);
    }

    [Fact]
    public void A_replacement_purchase_recomputes_the_animal_red_point_too()
    {
        using var w = new RowWorld();
        Open(1);
        var compact = w.Add<SimpleLandItem>(SimpleLandItem.Path);
        w.Step();
        var rabbit = Land(0).AnimalInfos[0];
        // The owned list, the amounts per kind and the total are kept separately, so the setup
        // raises all three by hand for the two animals. The dialog then starts from a state that
        // agrees with itself.
        var old = ModAnimals.Ins!.GenOwnAnimalInfo(rabbit);
        ModAnimals.Ins.AddOwnAnimalList(old);
        rabbit.Amount += 1;
        var deer = ModAnimals.Ins.GenOwnAnimalInfo(Land(1).AnimalInfos[0]);
        ModAnimals.Ins.AddOwnAnimalList(deer);
        Land(1).AnimalInfos[0].Amount += 1;
        Lands.TotalPeople += 2;
        // Set after the animals are counted, because the price rises as animals are added and a
        // sum taken earlier could fall short.
        SetCoins(Lands.AnimalCost);
        Assert.True(compact.animalRedPoint!.ActiveSelf);
        // Hidden, the row no longer follows the coins: only the dialog's own call can put the point right.
        compact.SceneObject.SetActive(false);
        ReplacementDialog.Show(old, deer);
        w.Step();

        GameWorld.Shown<ReplacementDialog>().OnConfirmBtnClick();
        w.Step(2);

        // The rabbit gives way to a second animal of the deer's kind, so that kind goes from 1 to
        // 2. Paying for it uses up the coins, and the red point must go out.
        Assert.Equal(2, Land(1).AnimalInfos[0].Amount);
        Assert.False(compact.animalRedPoint.ActiveSelf);
    }

    [Theory]
    [InlineData(GuideStep.BuyAnimal1)]
    [InlineData(GuideStep.BuyAnimal3)]
    public void During_the_guide_a_buy_tap_ends_the_buying_steps_and_leaves_the_next_to_the_dialog(GuideStep step)
    {
        using var w = new RowWorld(guideDone: false);
        Open(0);
        var guide = GuideMod.Ins!;
        guide.CurrentGuide = step;
        guide.ShowGuide();
        var cell = Header(w, 0).Cells[0];
        // With no coins the purchase is refused, which shows that the tap alone ends the guide's
        // display, whether or not an animal is bought.
        SetCoins(0);

        cell.BuyClick();

        Assert.False(guide.IsShowing);
        // The hint is gone but the step has not moved on, as that is left to the dialog after a
        // successful purchase.
        Assert.Equal(step, guide.CurrentGuide);
        Assert.Equal(LocalizedUtil.T("UI_ANIMALITEM_BUYCLICK_1"), w.Toasts[^1]);
    }
}
