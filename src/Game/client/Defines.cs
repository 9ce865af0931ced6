/// <summary>Constants shared by the client: host event names, stored keys and build settings.</summary>
public static class Defines
{
    /// <summary>The game's application id at the game service (32 upper-case hexadecimal digits; a build setting).</summary>
    public const string VEY_GAME_CENTER_APPID = "A5F0C3D2B1E84F6A9C7D2E1B0A3F4C5D";

    /// <summary>Default of the configuration key "share_url".</summary>
    public const string VEY_GAME_SHARE_URL = "";

    public const string SettingUDID = "UDID";
    /// <summary>
    /// LoginModule.Init registers a handler that does nothing for this event, and does so before it
    /// looks at the configuration, so the registration happens with or without an account login.
    /// </summary>
    public const string LogoutEvent = "User.Logout";
    /// <summary>
    /// The event's data is an object of price texts by store id. IAPModule merges it into
    /// "IAPPrice" of the native configuration layer, where IAPProduct.LocalPrice looks it up.
    /// </summary>
    public const string IAPUpdateEvent = "IAP.Update";
    /// <summary>
    /// Serves only as a signal: IAPModule ignores the event's data and asks the game service for
    /// the paid orders. A repeated event does not credit an order twice, because credited order ids
    /// are skipped.
    /// </summary>
    public const string IAPResultEvent = "IAP.Result";
    public const string ConfigUpdateEvent = "Config.Update";
    public const string ShareAssetsImage = "AssetImage";
    /// <summary>
    /// The text differs from the constant's name, so renaming the constant leaves the value
    /// "MarketURL" as it is.
    /// </summary>
    public const string ShareMacketUrl = "MarketURL";
    public const char SplitChar = ',';

    // Names of the stored documents and their members.
    public const string DataJson = nameof(DataJson);
    /// <summary>
    /// With nameof the identifier is itself the stored name: renaming TotalCoin to Coins would
    /// change the value to "Coins", and data saved under "TotalCoin" would no longer be found by
    /// it.
    /// </summary>
    public const string TotalCoin = nameof(TotalCoin);
    public const string AdBtnMode = nameof(AdBtnMode);
    public const string AdCd = nameof(AdCd);
    public const string FishingGuide = nameof(FishingGuide);
    public const string TotalLove = nameof(TotalLove);
    public const string TotalPower = nameof(TotalPower);
    public const string TotalDiamond = nameof(TotalDiamond);
    public const string LandInfo = nameof(LandInfo);
    public const string AnimalInfo = nameof(AnimalInfo);
    public const string ProduceInfo = nameof(ProduceInfo);
    public const string TaskInfo = nameof(TaskInfo);
    public const string FlushTask = nameof(FlushTask);
    public const string FreeRefreshTask = nameof(FreeRefreshTask);
    public const string TaskAllComplete = nameof(TaskAllComplete);
    public const string CurrentTask = nameof(CurrentTask);
    /// <summary>
    /// Casing is part of the value: this one ends in "AD" while AdWatchCount begins with "Ad", so
    /// evening out the spelling would change a stored name.
    /// </summary>
    public const string IsWatchedAD = nameof(IsWatchedAD);
    public const string AchievementInfo = nameof(AchievementInfo);
    public const string QualityGrade = nameof(QualityGrade);
    public const string PushOption = nameof(PushOption);
    public const string AdWatchCount = nameof(AdWatchCount);
    public const string QualityTip = nameof(QualityTip);
    public const string GuideInfo = nameof(GuideInfo);
    public const string CurrentGuide = nameof(CurrentGuide);
    public const string IsGuideDone = nameof(IsGuideDone);
    public const string ShopInfo = nameof(ShopInfo);
    public const string ShopRefreshTime = nameof(ShopRefreshTime);
    public const string DiamondID = nameof(DiamondID);
    public const string CardID = nameof(CardID);
    public const string LastSignTime = nameof(LastSignTime);
    public const string SignDayNum = nameof(SignDayNum);
    public const string FlushStatistics = nameof(FlushStatistics);
    public const string QuitTime = nameof(QuitTime);
    public const string NewFishData = nameof(NewFishData);
    public const string FishResetTime = nameof(FishResetTime);
}
