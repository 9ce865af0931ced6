using System.Numerics;
using AnimalPark.Engine;

namespace ClaimKillChild;

/// <summary>
/// One claim the kill test interrupts. <see cref="Prepare"/> brings a game started on the saved folder to the
/// moment before the claim (it may run frames and open screens) and hands back the claim: what the player's tap
/// runs, ending with the game's own save. <see cref="Paid"/> and <see cref="Marked"/> read the two halves from a
/// saved game: the currencies, and whatever says the claim happened (a claimed flag, a level, a step). Each start
/// of the game on the row's folder moves the device clock on by <see cref="SecondsPerStart"/>: past the boxes'
/// video cooldowns, or a day for a claim that comes once a day.
/// </summary>
public sealed record ClaimRow(string Name, Func<ChildGame, Action> Prepare, Func<SavedGame, string> Paid, Func<SavedGame, string> Marked,
    long SecondsPerStart = 1000);

/// <summary>The claims the kill test interrupts, one row each.</summary>
public static class ClaimRows
{
    /// <summary>A box's pop-up and then its button, and a frame to spare.</summary>
    const double PopSeconds = 2 * GiftBox.PopSeconds + 0.1;

    public static readonly ClaimRow[] All =
    [
        new("gift box video", g =>
            {
                OpenPark(g, guideDone: true);
                g.Run(PopSeconds);
                Box(ItemType.Coin).Button!.OnClick();
                g.Step();
                var dialog = ChildGame.Shown<GiftBoxDialog>();
                return dialog.AdClick;
            }, s => s.Currencies(),
            s => s.Member(GameData.StoreKey, "AdCd") + " " + s.Key("AdWatchCount")),

        new("gift box bonus", g =>
            {
                OpenPark(g, guideDone: true);
                DataStorage.Ins!._watchCount = GiftBoxDialog.MaxWatchCount;
                g.Run(PopSeconds);
                Box(ItemType.Coin).Button!.OnClick();
                g.Step();
                var dialog = ChildGame.Shown<GiftBoxDialog>();
                return dialog.AdExtraClick;
            }, s => s.Currencies(), s => s.Key("AdWatchCount")),

        new("guide gift", g =>
            {
                OpenPark(g, guideDone: false);
                GuideMod.Ins!.CurrentGuide = GuideStep.GiftBox;
                LoadingPanel.FinishLoading();
                g.Step();
                g.Run(PopSeconds + 1.5);
                AnimalController.Ins!.giftBox!.Button!.OnClick();
                // The step's finger comes over the free button.
                g.Run(1);
                var dialog = ChildGame.Shown<GiftBoxDialog>();
                return dialog.FreeClick;
            }, s => s.Currencies(), s => s.Key(GuideMod.StoreKey)),

        new("land unlock", g =>
            {
                OpenPark(g, guideDone: true);
                var land = LandMod.Ins!.LandInfos[LandMod.Ins.HighestLand + 1];
                SetCoins(land.Data.UnlockCost);
                var row = Tab(g, TabType.Land).LandItems!.OfType<LandItem>().Single(r => r.Info == land);
                return row.UnlockClick;
            }, s => s.Currencies(), s => s.Key(LandMod.LandKey)),

        new("land level-up", g =>
            {
                OpenPark(g, guideDone: true);
                var land = LandMod.Ins!.LandInfos[0];
                SetCoins(land.Data.UpgradeCost);
                var row = Tab(g, TabType.Land).LandItems!.OfType<LandItem>().Single(r => r.Info == land);
                return row.UpgradeClick;
            }, s => s.Currencies(), s => s.Key(LandMod.LandKey)),

        new("land evolve", g =>
            {
                OpenPark(g, guideDone: true);
                var land = LandMod.Ins!.LandInfos[0];
                var data = GameData.Ins!;
                data.ChangeLove(land.Data.EvolveCost - data.TotalLove);
                var row = Tab(g, TabType.Land).LandItems!.OfType<LandItem>().Single(r => r.Info == land);
                return row.EvolveClick;
            }, s => s.Currencies(), s => s.Key(LandMod.LandKey)),

        new("animal purchase", g =>
            {
                OpenPark(g, guideDone: true);
                var land = LandMod.Ins!.LandInfos[0];
                var kind = land.UnlockAnimals.First(a => !a.IsMaxAmount);
                SetCoins(LandMod.Ins.AnimalCost);
                var header = Tab(g, TabType.Animal).AnimalLandItems!.OfType<AnimalLandItem>().Single(r => r.Info == land);
                return header.Cells.Single(c => c.Info == kind).BuyClick;
            }, s => s.Currencies(), s => s.Key(LandMod.AnimalKey) + " " + s.Key(ModAnimals.ALL_ANIMALS_LIST)),

        new("production upgrade", g =>
            {
                OpenPark(g, guideDone: true);
                var tabs = Tab(g, TabType.Produce);
                var cell = tabs.produceScroll.SceneObject.GetComponentsInChildren<ProduceItem>()
                    .Where(c => c.Info is { IsMaxLevel: false }).MinBy(c => c.Info!.Data.ProduceType)!;
                var cost = cell.Info!.UpCost;
                if (!cost.IsEnough) new Item(cost.Type, cost.Amount).Consume(true);
                return cell.OnClick;
            }, s => s.Currencies(), s => s.Key(ProduceMod.StoreKey)),

        // A new day at every start, so today can be signed; the dialog signs by itself a moment after it opens.
        new("daily sign-in", g =>
            {
                OpenPark(g, guideDone: true);
                return () =>
                {
                    DailySignDialog.Show();
                    g.Run(DailySignDialog.AutoSignDelay + 0.3);
                };
            }, s => s.Currencies(), s => s.Key(Defines.LastSignTime) + " " + s.Key(Defines.SignDayNum),
            SecondsPerStart: 86_400),

        new("daily task", g =>
            {
                OpenPark(g, guideDone: true);
                var info = DailyTask.Ins!.CurrentInfo ?? throw new InvalidOperationException("no current daily task");
                info.Progress = info.Data.Target;
                DailyTaskDialog.Show();
                g.Step(2);
                return ChildGame.Shown<DailyTaskDialog>().ReceiveReward;
            }, s => s.Currencies(), s => s.Key(DailyTask.TaskInfoKey)),

        new("achievement", g =>
            {
                OpenPark(g, guideDone: true);
                AchievementDialog.Show();
                g.Step(2);
                // the first cell on show, its goal reached
                var cell = ChildGame.Shown<AchievementDialog>().SceneObject.GetComponentsInChildren<AchievementItem>()
                    .First(c => c.Shown is { IsMaxLevel: false });
                cell.Shown!.progress = cell.Shown.Data.Target;
                return cell.OnClick;
            }, s => s.Currencies(), s => s.Key(AchievementMod.AchievementInfoKey)),

        new("event coin exchange", g =>
            {
                OpenPark(g, guideDone: true);
                // The coin row's first step, with its price in bamboo, saved as the state before the tap.
                var data = DataStorage.Ins!;
                data.KeepACRewardGet[1] = 0;
                data.zhuziCount = 20;
                ModManager.Ins!.SaveNow();
                KeepActivityDialog.Show();
                g.Step(2);
                var dialog = ChildGame.Shown<KeepActivityDialog>();
                return () => dialog.OnExchangeButtonClick(1);
            }, s => s.Currencies(), s => s.Key("KeepACRewardGet1") + " " + s.Key("zhuziCount")),
    ];

    public static ClaimRow? Find(string name) => All.FirstOrDefault(r => r.Name == name);

    /// <summary>
    /// The first land open (bought as a player buys it on the first start of a folder), raised to where every
    /// row's claim is open, then the park scene and the main board.
    /// </summary>
    static void OpenPark(ChildGame g, bool guideDone)
    {
        GameData.IsGuideDone = guideDone;
        var first = LandMod.Ins!.LandInfos[0];
        if (!first.IsUnlock)
        {
            SetCoins(first.Data.UnlockCost);
            if (first.Unlock() != OperateState.CanDo) throw new InvalidOperationException("the first land did not open");
            first.Level = 5;
            first.EvolveLevel = Math.Min(3, EvolveData.MaxLevel);
            first.SetData();
        }
        GameScene.Build();
        g.Step();
        MainBoard.Show();
        g.Step(2);
    }

    static TabContent Tab(ChildGame g, TabType type)
    {
        var tabs = TabContent.Ins ?? throw new InvalidOperationException("no tab panel");
        // What the board's tab buttons run: the rows are made on the first opening.
        switch (type)
        {
            case TabType.Land: tabs.LandMoreClick(true); break;
            case TabType.Animal: tabs.AnimalClick(true); break;
            default: tabs.ProduceClick(true); break;
        }
        g.Run(0.5);
        return tabs;
    }

    static GiftBox Box(ItemType kind) =>
        MapController.Ins!.SceneObject.GetComponentsInChildren<GiftBox>(true).Single(b => b.RewardItem == kind);

    static void SetCoins(BigInteger coins)
    {
        var data = GameData.Ins!;
        data.ChangeCoin(coins - data.TotalCoin);
    }
}
