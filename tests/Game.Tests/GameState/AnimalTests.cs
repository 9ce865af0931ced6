/*
 * Checks the rules for buying, granting, offering and storing animals against a game state built
 * anew for each test. A GameWorld must be created first, because the tests then reach the lands,
 * coins and owned animals through the static Ins instances. Purchases go through Buy and free
 * grants through UnLock; both raise the people count, which in turn raises the one price shared by
 * the kinds.
 */
using System.Numerics;

namespace Game.Tests.GameState;

public class AnimalTests
{
    /// <summary>
    /// The index is a place in the land's list, not an AnimalID; a GameWorld must be alive when
    /// this is called.
    /// </summary>
    static AnimalInfo Kind(int land, int index = 0) => LandMod.Ins!.animalData[land][index];

    [Fact]
    public void Every_purchase_raises_the_common_price_by_the_cost_rate()
    {
        using var world = new GameWorld(Tables.Of(Tables.ExampleConfig()));
        var lands = LandMod.Ins!;
        var data = GameData.Ins!;
        // ChangeCoin adds a difference, so this brings the balance to exactly 331, the sum of the
        // three prices 100 + 110 + 121.
        data.ChangeCoin(331 - data.TotalCoin);
        var prices = new List<BigInteger>();
        for (var i = 0; i < 3; i++)
        {
            // The price is read before buying, since the purchase itself moves it by a tenth: 100,
            // then 110, then 121.
            prices.Add(lands.AnimalCost);
            Assert.Equal(OperateState.CanDo, Kind(0, i).Buy(false, null));
        }
        Assert.Equal([new BigInteger(100), new BigInteger(110), new BigInteger(121)], prices);
        // Exactly the price is enough, and leaves nothing.
        Assert.Equal(BigInteger.Zero, data.TotalCoin);
        Assert.Equal(3, lands.TotalPeople);
        Assert.Equal(OperateState.NotEnough, Kind(0).Buy(false, null));
        Assert.Equal(3, lands.TotalPeople);
    }

    [Fact]
    public void A_purchase_makes_an_owned_animal_and_raises_the_earning_event()
    {
        using var world = new GameWorld();
        GameData.IsGuideDone = true;
        var raised = 0;
        EventManage.EarningChange.Register((_, _) => raised++);
        var kind = Kind(1, 2);

        Assert.Equal(OperateState.CanDo, kind.Buy(false, null));

        var own = Assert.Single(ModAnimals.Ins!.own_animals);
        Assert.Equal(kind.Data.AnimalID, own.animal_id);
        Assert.Equal(1, own.unique_id);
        Assert.Equal(LocalizedUtil.T("AnimalName_1008"), own.animal_name);
        Assert.Equal(1, raised);
        Assert.Equal(1, kind.Amount);
    }

    [Fact]
    public void A_free_grant_raises_the_people_count_and_the_next_price_without_spending()
    {
        using var world = new GameWorld(Tables.Of(Tables.ExampleConfig()));
        var lands = LandMod.Ins!;
        var freed = 0;
        EventManage.FinAnimRa.Register((_, _) => freed++);
        // Key -1 holds kinds that belong to no numbered land; a granted one is listed in
        // rare_animals.
        var panda = lands.animalData[-1].Single(a => a.Data.AnimalID == 1045);

        panda.UnLock(false);

        // The balance is still the configured 150, while the next price went from 100 to 110 as
        // after a purchase.
        Assert.Equal(new BigInteger(150), GameData.Ins!.TotalCoin);
        Assert.Equal(1, lands.TotalPeople);
        Assert.Equal(new BigInteger(110), lands.AnimalCost);
        Assert.Equal(1, freed);
        Assert.Single(ModAnimals.Ins!.rare_animals);
    }

    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(1, 1, true)]
    public void A_kind_is_offered_from_its_evolve_level(int limit, int evolve, bool offered)
    {
        using var world = new GameWorld();
        var kind = Kind(0);
        kind.Data.Limit = limit;
        Assert.Equal(offered, kind.IsUnlock(evolve));
    }

    [Fact]
    public void All_kinds_are_full_only_when_every_offered_kind_of_the_open_lands_is()
    {
        using var world = new GameWorld();
        var lands = LandMod.Ins!;
        // With no land open there is no offered kind that could fail the check, so it holds.
        Assert.True(lands.AnimalIsAllMax());
        lands.LandInfos[0].Unlock();
        Assert.False(lands.AnimalIsAllMax());
        foreach (var kind in lands.LandInfos[0].UnlockAnimals) kind.Amount = kind.Data.MaxAmount;
        Assert.True(lands.AnimalIsAllMax());
        Assert.Equal(lands.animalData[0], lands.GetAllAnimal());
    }

    [Fact]
    public void A_kind_round_trips_through_its_json_form()
    {
        using var world = new GameWorld();
        var data = Kind(2, 3).Data;
        var copy = AnimalData.FromJson(data.ToJson().ToString());
        // The exact text pins the key names and their order, which comparing the copy alone would
        // not notice.
        Assert.Equal("{\"LandID\":2,\"PartID\":1,\"AnimalID\":1014,\"MaxAmount\":20,\"Limit\":7,\"IsRare\":0}", data.ToJson().ToString());
        Assert.Equal((data.LandID, data.PartID, data.AnimalID, data.MaxAmount, data.Limit, data.IsRare),
            (copy.LandID, copy.PartID, copy.AnimalID, copy.MaxAmount, copy.Limit, copy.IsRare));
    }
}
