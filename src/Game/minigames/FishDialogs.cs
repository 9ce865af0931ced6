/*
 * Holds the dialogs that end or interrupt a round of fishing. Each has a static Show that asks
 * ModMenu to lay it over the screen together with the AlphaBG entry. FishManager.Reel opens the
 * catch or the escape dialog when a round ends, and closing either one hands control back to
 * FishingBoard. The refill dialog reads its countdown from FishMod and fills the fishing times
 * there, while the dialog for having no times left only leads to it. The catch and both refills
 * end in a save, so a new payout here needs one too.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// The catch: draws the fish's length, shows its name, stars and picture, pays its reward and reports it to the
/// tasks and the collection. The first catch ever is a golden five-star fish whatever was on the hook.
/// </summary>
public sealed class FishGetDialog : UIBehaviour, IUIShowArgs<FishData, MapArea>
{
    public const string Path = "UI/FishGetDialog";
    public const float StarStep = 50f;

    public Text nameLabel = null!;
    public Text lengthLabel = null!;
    public Text prizeLabel = null!;
    public Image fishIcon = null!;
    public Transform QualityObj = null!;
    public SceneObject goldObj = null!, heartObj = null!, diamondObj = null!, coinObj = null!;
    /// <summary>
    /// The fish really granted, which on the first catch differs from the one passed to Show.
    /// </summary>
    [NotCloned] public FishData? _fishData;
    [NotCloned] public float randomLength;

    public static void Show(FishData fishData, MapArea mapArea) => ModMenu.Ins?.Overlay([AlphaBG.Path, Path], fishData, mapArea);

    /// <summary>
    /// Everything after the swap must read fish and not arg, or the tasks, the collection, the
    /// picture and the reward would disagree on the first catch.
    /// </summary>
    public void OnUIShowArgs(FishData arg, MapArea mapArea)
    {
        var game = GameData.Ins;
        var fish = arg;
        // Without game data the hooked fish stands and the mark is not set. FishManager.Reel reads
        // the same mark: once it is true, straying from the fish costs progress.
        if (game is not null && !game.FishingGuide)
        {
            fish = FishMod.Ins?.GetRandomRareFishByFirstFishing() ?? arg;
            game.FishingGuide = true;
        }
        _fishData = fish;
        EventManage.FishTask.Trigger(mapArea, fish);
        nameLabel.Content = LocalizedUtil.T(fish.name);
        DataStorage.Ins?.AddTujianTimesByName(fish.name);
        lengthLabel.SceneObject.SetActive(fish.FishType == FishType.Fish);
        // Drawn once and kept, because the label and the reward must use the same length.
        randomLength = Rng.Range(fish.MinLength, fish.MaxLength);
        lengthLabel.Content = LocalizedUtil.T("UI_FISHGETDIALOG_ONUISHOW", randomLength);
        for (var i = 0; i < QualityObj.ChildCount; i++)
        {
            // With Rare 3 the shown stars sit at -50, 0 and 50; with Rare 4 at -75, -25, 25 and
            // 75. Dividing by 2f keeps the half step that an even count needs.
            var star = QualityObj.GetChild(i);
            star.SceneObject.SetActive(i < fish.Rare);
            // The shown stars stand centred under the picture.
            if (star is RectTransform rt) rt.AnchoredPosition = new Vector2((i - (fish.Rare - 1) / 2f) * StarStep, 0);
        }
        fishIcon.Sprite = IconOf(fish.name);
        fishIcon.Enabled = fishIcon.Sprite is not null;
        goldObj.SetActive(fish.WheGol);
        heartObj.SetActive(fish.AwardType == AwardType.Heart);
        diamondObj.SetActive(fish.AwardType == AwardType.Diamond);
        coinObj.SetActive(fish.AwardType == AwardType.Coins);
        SendReward(fish, randomLength);
        if (DataStorage.Ins is { HasYindaojianjitujian: false } s)
        {
            // Set before the trigger, so a listener that looks at the mark already finds it true.
            s.HasYindaojianjitujian = true;
            EventManage.Yindaodianjitujian.Trigger();
        }
        // The catch, its reward and the first-catch mark go to disk in one write.
        ModManager.Needed("saving the fishing reward")?.SaveNow();
    }

    /// <summary>The fish's picture from the fish, then the seaweed, then the rubbish pictures.</summary>
    public static Sprite? IconOf(string name)
    {
        // A missing atlas and a missing picture both give null here, so the search simply moves on
        // to the next atlas.
        foreach (var atlas in new[] { "Fish", "alga", "rubbish" })
            if (Resources.Load<Atlas>(atlas)?.GetSprite(name) is { } s) return s;
        return null;
    }

    /// <summary>
    /// Pays as the dialog opens, not on the collect click, so the amount is already granted however
    /// the dialog is closed.
    /// </summary>
    public void SendReward(FishData fish, float len)
    {
        var reward = Reward(fish, len, LandMod.Ins, GameData.Ins);
        if (reward is not { } r)
        {
            prizeLabel.Content = "";
            return;
        }
        var game = GameData.Ins;
        switch (r.type)
        {
            case AwardType.Heart:
                prizeLabel.Content = "x" + Utils.FormatBigInt(r.amount);
                game?.ChangeLove(r.amount);
                CommonTip.Show(LocalizedUtil.T("GetLoves", Utils.FormatBigInt(r.amount)));
                break;
            case AwardType.Coins:
                prizeLabel.Content = "x" + Utils.FormatBigInt(r.amount);
                game?.ChangeCoin(r.amount);
                CommonTip.Show(LocalizedUtil.T("GetCoins", Utils.FormatBigInt(r.amount)));
                break;
            case AwardType.Diamond:
                // Reward builds this amount from an int, so the cast back cannot overflow.
                var n = (int)r.amount;
                prizeLabel.Content = "x" + n.ToString(CultureInfo.InvariantCulture);
                game?.ChangeDiamond(n);
                CommonTip.Show(LocalizedUtil.T("DIAMONDITEM_GETDIAMONDS", n));
                break;
        }
    }

    /// <summary>
    /// What a catch pays: a fish from its lowest value at its shortest length up to its highest at its longest;
    /// a box or seaweed the lowest seconds of coins or love but the highest diamonds. None for an unknown award.
    /// </summary>
    public static (AwardType type, System.Numerics.BigInteger amount)? Reward(FishData fish, float len, LandMod? lands, GameData? game)
    {
        var span = fish.MaxLength - fish.MinLength;
        // A fish whose lengths are all equal has no scale to stand on; t is then 0 and love or
        // coins stay at the lowest value.
        var t = span != 0 ? (len - fish.MinLength) / span : 0f;
        var isFish = fish.FishType == FishType.Fish;
        var lo = (long)fish.MinValue;
        var rest = (long)(fish.MaxValue - fish.MinValue);
        switch (fish.AwardType)
        {
            case AwardType.Heart:
            {
                var love = game?.GetLoveByTime(lo, 1.0) ?? 0;
                // With values 60 to 180 and a fish halfway along its lengths, the base asks for 60
                // at factor 1 and this adds 120 at factor 0.5.
                if (isFish) love += game?.GetLoveByTime(rest, t) ?? 0;
                return (AwardType.Heart, love);
            }
            case AwardType.Coins:
            {
                var coins = lands?.GetEarningByTime(lo, 1.0) ?? 0;
                if (isFish) coins += lands?.GetEarningByTime(rest, t) ?? 0;
                return (AwardType.Coins, coins);
            }
            case AwardType.Diamond:
            {
                var dlo = (int)fish.MinValue;
                var dhi = (int)fish.MaxValue;
                // Counts down from the highest value. For lengths 10 to 30 and 2 to 6 diamonds, a
                // length of 24 gives -0.3 * 4 + 6 = 4.8, and the cast cuts it to 4. Equal lengths
                // pay the highest, unlike love and coins.
                var n = isFish && span != 0 ? (int)((len - fish.MaxLength) / span * (dhi - dlo) + dhi) : dhi;
                return (AwardType.Diamond, n);
            }
            default:
                return null;
        }
    }

    public void OnCollectClick() => ModMenu.Ins?.Back(true);

    /// <summary>
    /// Fishing resumes from the close itself rather than from the button, so the board is not tied
    /// to one way of closing.
    /// </summary>
    public override void OnUIClose()
    {
        base.OnUIClose();
        FishingBoard.Ins?.OnBackContinueFishing();
    }
}

/// <summary>The fish got away.</summary>
public sealed class FishRunDialog : UIBehaviour
{
    public const string Path = "UI/FishRunDialog";

    public static void Show() => ModMenu.Ins?.Overlay([AlphaBG.Path, Path]);

    public void OnCloseClick() => ModMenu.Ins?.Back(true);

    public override void OnUIClose()
    {
        base.OnUIClose();
        FishingBoard.Ins?.OnBackContinueFishing();
    }
}

/// <summary>Refills the fishing times for ten diamonds or a rewarded video, and counts down to the next time.</summary>
public sealed class FishTimesRecoverDialog : UIBehaviour
{
    public const string Path = "UI/FishTimesRecoverDialog";
    public const int DiamondCost = DataConfig.Diamond4FullFishingTimes;

    public Text CountDown = null!;
    public SceneObject VideoButton = null!;
    public Text count = null!;

    static void Stat(StatEvent e) => e.Trigger(new Dictionary<string, object> { [e.ID] = "Times" });

    public static void Show()
    {
        ModMenu.Ins?.Overlay([AlphaBG.Path, Path]);
        Stat(StatEvent.FishGameTimeRecoverDialogIn);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        // Video refills still left; at zero, or without storage, the button is hidden and only
        // diamonds remain.
        var left = DataStorage.Ins?.shopAdFishingTimes ?? 0;
        VideoButton.SetActive(left > 0);
        count.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", left, DataConfig.ShopAdFishingTimes);
        // Fills the countdown at once instead of leaving the old text until the next frame.
        Update();
    }

    protected override void Update() => CountDown.Content = Tools.TimeFormat(FishMod.Ins?.GetFishTiemsRemainTime() ?? 0);

    public void OnButtonDiamondFullClick()
    {
        // At a cost of 10, a player with 9 diamonds is refused and one with exactly 10 may buy.
        if (GameData.Needed("buying fishing times") is not { } game || game.TotalDiamond <= DiamondCost - 1)
        {
            CommonTip.Show(LocalizedUtil.T("FISHTIMESRECOVERDIALOG_ONBUTTONDIAMONDFULLCLICK"));
            return;
        }
        // The charge and the refill both come before the save, so one write holds the two
        // together.
        game.ChangeDiamond(-DiamondCost);
        FishMod.Ins?.FullFishTimes();
        ModManager.Needed("saving the fishing reward")?.SaveNow();
        Close();
        Stat(StatEvent.FishGameTimeRecoverDialogInDiamond);
    }

    /// <summary>
    /// The click grants nothing; the refill and the spent video wait for the callback.
    /// </summary>
    public void OnButtonVideoFullClick() => Utils.ShowVideo(OnVideoDone);

    void OnVideoDone()
    {
        if (DataStorage.Ins is { } s) s.shopAdFishingTimes = Math.Max(0, s.shopAdFishingTimes - 1);
        FishMod.Ins?.FullFishTimes();
        ModManager.Needed("saving the fishing reward")?.SaveNow();
        Close();
        Stat(StatEvent.FishGameTimeRecoverDialogInAd);
    }

    public void Back() => Close();

    // Closes this dialog's own group, never whatever happens to be on top.
    void Close()
    {
        // The video's callback can arrive after the dialog is gone; the refill then still counts
        // and only the closing is skipped.
        if (!Alive(this)) return;
        if (GetComponentInParent<UIStack>() is { } stack && stack.GroupOf(SceneObject) is { } group) stack.Close(group, true);
    }
}

/// <summary>No fishing times left, with the way to the refill.</summary>
public sealed class NoFishingTimesDialog : UIBehaviour
{
    public const string Path = "UI/NoFishingTimesDialog";

    public static void Show() => ModMenu.Ins?.Overlay([AlphaBG.Path, Path]);

    public void Back() => ModMenu.Ins?.Back(true);

    public void Get()
    {
        // This dialog has to leave first: Back acts on the top of the stack, which after Show
        // would be the refill dialog.
        ModMenu.Ins?.Back(true);
        FishTimesRecoverDialog.Show();
    }
}
