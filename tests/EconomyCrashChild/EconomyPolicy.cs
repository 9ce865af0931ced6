using System.Numerics;

namespace EconomyCrashChild;

/// <summary>
/// One step of play chosen from the game's state alone, so a run that restarts from what was saved goes on
/// exactly as an uninterrupted one: the next land, the cheapest land level, an animal, an evolve, a production
/// level, and otherwise a reward claim. Every step ends with the save-now.
/// </summary>
public static class EconomyPolicy
{
    public static string Step()
    {
        var done = Act();
        ModManager.Ins!.SaveNow();
        return done;
    }

    static string Act()
    {
        var data = GameData.Ins!;
        var lands = LandMod.Ins!;
        var next = lands.LandInfos.Values.FirstOrDefault(l => !l.IsUnlock);
        if (next is not null && next.Unlock() == OperateState.CanDo) return "unlock " + next.ID;
        var cheapest = lands.UnlockedLands.Where(l => l.CanUpgrade).MinBy(l => l.Data.UpgradeCost);
        if (cheapest is not null && cheapest.Upgrade() == OperateState.CanDo) return "upgrade " + cheapest.ID;
        var kind = lands.UnlockedLands
            .Where(l => GlobalData.Ins!.GetCurLandMaxNum(l.ID, l.EvolveLevel) > l.AnimalInfos.Sum(a => a.Amount))
            .SelectMany(l => l.UnlockAnimals).Where(a => !a.IsMaxAmount).MinBy(a => a.Amount);
        if (kind is not null && kind.Buy(false, null) == OperateState.CanDo) return "buy " + kind.Data.AnimalID;
        var evolve = lands.UnlockedLands.Where(l => !l.IsMaxEvolve).MinBy(l => l.Data.EvolveCost);
        if (evolve is not null && evolve.Evolve() == OperateState.CanDo) return "evolve " + evolve.ID;
        foreach (var info in ProduceMod.Ins!.ProduceInfos)
            if (info.Upgrade() == OperateState.CanDo) return "produce " + info.Type;
        // A reward claim: currencies and a counter of the save store change together.
        var store = DataStorage.Ins!;
        store._watchCount += 1;
        new Item(ItemType.Coin, 40 + store._watchCount % 7 * 10).Consume(true);
        new Item(ItemType.Love, 100).Consume(true);
        new Item(ItemType.Power, 3).Consume(true);
        new Item(ItemType.Diamond, 1).Consume(true);
        store.zhuziCount += 2;
        return "claim " + store._watchCount;
    }
}
