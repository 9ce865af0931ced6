/// <summary>
/// A named statistics event for the host. The ids travel exactly as the fields are spelled
/// ("AchevementDailog", "ShopOpenADFishTimesTimes", "Playt1Times" included): they are the host's protocol.
/// </summary>
public sealed class StatEvent
{
    readonly string _id;

    public StatEvent(string id) => _id = id ?? throw new ArgumentNullException(nameof(id));

    public string ID => _id;

    public static readonly StatEvent Guide = new(nameof(Guide));
    public static readonly StatEvent OfflineDialog = new(nameof(OfflineDialog));
    public static readonly StatEvent MainBoard = new(nameof(MainBoard));
    public static readonly StatEvent ProduceDialog = new(nameof(ProduceDialog));
    public static readonly StatEvent EntrustDialog = new(nameof(EntrustDialog));
    public static readonly StatEvent ShopDialog = new(nameof(ShopDialog));
    public static readonly StatEvent PhotoDialog = new(nameof(PhotoDialog));
    public static readonly StatEvent AchevementDailog = new(nameof(AchevementDailog));
    public static readonly StatEvent SetDialog = new(nameof(SetDialog));
    public static readonly StatEvent AnimalDialog = new(nameof(AnimalDialog));
    public static readonly StatEvent LandDialog = new(nameof(LandDialog));
    public static readonly StatEvent TreasureBox = new(nameof(TreasureBox));
    public static readonly StatEvent Diamond = new(nameof(Diamond));
    public static readonly StatEvent Power = new(nameof(Power));
    public static readonly StatEvent DailyAD = new(nameof(DailyAD));
    public static readonly StatEvent ShopOpenTimes = new(nameof(ShopOpenTimes));
    public static readonly StatEvent ShopOpenADCoinTimes = new(nameof(ShopOpenADCoinTimes));
    public static readonly StatEvent ShopOpenADDiamondTimes = new(nameof(ShopOpenADDiamondTimes));
    public static readonly StatEvent ShopOpenADLoveTimes = new(nameof(ShopOpenADLoveTimes));
    public static readonly StatEvent ShopOpenADPowerTimes = new(nameof(ShopOpenADPowerTimes));
    public static readonly StatEvent ShopOpenADFishTimesTimes = new(nameof(ShopOpenADFishTimesTimes));
    public static readonly StatEvent FishGameIn = new(nameof(FishGameIn));
    public static readonly StatEvent FishGameTimeRecoverDialogIn = new(nameof(FishGameTimeRecoverDialogIn));
    public static readonly StatEvent FishGameTimeRecoverDialogInDiamond = new(nameof(FishGameTimeRecoverDialogInDiamond));
    public static readonly StatEvent FishGameTimeRecoverDialogInAd = new(nameof(FishGameTimeRecoverDialogInAd));
    public static readonly StatEvent BuChongGameIn = new(nameof(BuChongGameIn));
    public static readonly StatEvent FanPaiGameIn = new(nameof(FanPaiGameIn));
    public static readonly StatEvent BuChongGameSecondReward = new(nameof(BuChongGameSecondReward));
    public static readonly StatEvent FanPaiGameSecondReward = new(nameof(FanPaiGameSecondReward));
    public static readonly StatEvent CultivateIn = new(nameof(CultivateIn));
    public static readonly StatEvent FeedTimes = new(nameof(FeedTimes));
    public static readonly StatEvent FeedCanDialogIn = new(nameof(FeedCanDialogIn));
    public static readonly StatEvent FeedCanBuy = new(nameof(FeedCanBuy));
    public static readonly StatEvent FondleTimes = new(nameof(FondleTimes));
    public static readonly StatEvent RenameDialogOpenTimes = new(nameof(RenameDialogOpenTimes));
    public static readonly StatEvent RenameADTimes = new(nameof(RenameADTimes));
    public static readonly StatEvent PlayTimes = new(nameof(PlayTimes));
    public static readonly StatEvent Playt1Times = new(nameof(Playt1Times));
    public static readonly StatEvent Playt2Times = new(nameof(Playt2Times));
    public static readonly StatEvent Playt3Times = new(nameof(Playt3Times));
    public static readonly StatEvent NoPowerDialogsTimes = new(nameof(NoPowerDialogsTimes));
    public static readonly StatEvent NoPowerDialogsAdTimes = new(nameof(NoPowerDialogsAdTimes));

    /// <summary>Sends the event with its parameters through the current client; fire and forget.</summary>
    public void Trigger(IDictionary<string, object>? param = null) => Client.Ins?.Analytcs?.Event(_id, null, param);

    public override string ToString() => _id;
}
