/*
 * Holds the player's balances, cooldowns and settings, together with the static constants the
 * economy formulas read. Load restores the saved document within valid ranges, checks the Config
 * table and hooks the offline and quality checks to LoadingPanel.LoadingDone; Save writes the
 * document back and OnDestroy removes the hooks. Once loaded, balances move through the Change
 * methods, which clamp at 0 and then raise their event. The love formulas multiply Config
 * constants by buffs from animals, production and DataStorage. Update samples the frame rate until
 * RunQualityCheck averages it and may offer a lower grade.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Update;
using VeyUI;

/// <summary>Display quality in percent of the window size seen first.</summary>
public enum QualityGrade
{
    /// <summary>
    /// The number itself is saved, so after renumbering a grade, old saves holding the former
    /// number would fall back to High in Load.
    /// </summary>
    Low = 60,
    Normal = 80,
    High = 100,
}

/// <summary>
/// The player's currencies and the economy's global constants: coins and love as big integers, power and
/// diamonds as 32-bit values, the video cooldowns, the love formulas, the "Config" table, the interstitial gate,
/// the offline check and the quality check. Saved as "DataJson".
/// </summary>
public sealed class GameData : BaseMod<GameData>
{
    public const string StoreKey = "DataJson";

    /// <summary>
    /// Static, yet saved and restored with this document. While it is false, Load adds GuideMod and
    /// CheckOffline shows nothing.
    /// </summary>
    public static bool IsGuideDone;

    public Color originBtnColor = new(1f, 1f, 1f);
    public Color greyBtnColor = new(0.6f, 0.6f, 0.6f);
    /// <summary>
    /// Indexed by the ItemType number; types numbered 6 or higher have no slot, and GetItemIcon
    /// returns null for them.
    /// </summary>
    public Sprite?[] itemSprites = new Sprite?[6];

    public event Action<BigInteger, BigInteger>? CoinChange;
    public event Action<BigInteger>? LoveChange;
    public event Action<int>? PowerChange;
    public event Action<int>? DiamondChange;

    /// <summary>
    /// Set at the end of Load. Until then the love formulas count its bonuses as 0, and CdLength
    /// looks DataStorage up itself because Load already needs it for stored cooldowns.
    /// </summary>
    DataStorage? _data;

    public BigInteger TotalCoin { get; private set; }
    public BigInteger TotalLove { get; private set; }
    public int TotalPower { get; private set; }
    public int TotalDiamond { get; private set; }

    /// <summary>
    /// Game-clock second at which each type's cooldown ends. Ended entries stay in the table and
    /// are saved too, so an entry alone does not mean a cooldown is running.
    /// </summary>
    readonly Dictionary<ItemType, long> _adCd = new();

    public bool AdBtnMode;
    public bool FishingGuide;
    long _quitTime;
    /// <summary>
    /// True once a lower grade has been offered. It is saved, and it stops both the sampling and
    /// any later check.
    /// </summary>
    bool _qualityTip;
    public QualityGrade CurrentQuality { get; private set; } = QualityGrade.High;
    public bool PushOption = true;

    public static double BaseAnimalGain;
    public static int AdReward;
    public static int AdExtraReward;
    public static int LandMaxLevel;
    public static double AnimalBaseCost;
    public static double AnimalCostRate;
    double _loveEarningP1;
    public static float LoveInterval;
    public static float DoubleLoveInterval;
    float _baseDoubleLoveProb;
    AtlasPro? _sprites;
    static JObject? _configJson;
    static (float w, float h) _originScreen;
    public readonly WeatherData weatherData = new();

    bool _notCheckFrame;
    /// <summary>
    /// Requests per placement since the last one let through; not saved, so the counts start again
    /// with each run.
    /// </summary>
    readonly Dictionary<string, int> _interCount = new();
    /// <summary>
    /// Stays null until OnConfigChange has run, and CanShowInter lets requests through in the
    /// meantime.
    /// </summary>
    JObject? _interTargetCount;

    public const float UpdateInterval = 0.2f;
    public const int FpsArrayLen = 5;
    /// <summary>
    /// Update writes slots 3 and 4 alone; the others stay 0 and are skipped by AverageFps.
    /// </summary>
    readonly float[] _fpsArray = new float[FpsArrayLen];
    int _frames;
    float _lastInterval;
    int _fpsIndex;

    /// <summary>
    /// The delegates are kept so that OnDestroy removes the same ones Load added; null means that
    /// hook was not set.
    /// </summary>
    Action? _checkOffline;
    Action? _checkQuality;
    Action? _onConfigChange;
    ClientConfig? _subscribedConfig;

    /// <summary>The game-clock second of the last save.</summary>
    public long QuitTime => _quitTime;

    public bool QualityTip => _qualityTip;

    // ----- loading and saving -----

    public override void Load()
    {
        if (_originScreen == (0f, 0f)) _originScreen = (Screen.Width, Screen.Height);

        foreach (var row in GetLocalJson("WeatherData").AsArray()) weatherData.AddData(row);

        _configJson = GetLocalJson("Config").AsObject();
        _sprites = UResources.Load<AtlasPro>("Sprites");
        // A slot that already holds a sprite keeps it, and types beyond the array are passed over.
        foreach (var type in Enum.GetValues<ItemType>())
            if ((int)type < itemSprites.Length)
                itemSprites[(int)type] ??= _sprites?.GetSprite(VeyUI.Icons.IconAtlas.ItemName(type));

        var doc = GetJson(StoreKey);
        // A save without these members starts with 150 coins and 1000 love, whereas a malformed
        // amount throws.
        TotalCoin = ParseAmount(doc["TotalCoin"].OptString("150"), "TotalCoin");
        TotalLove = ParseAmount(doc["TotalLove"].OptString("1000"), "TotalLove");
        // Read as a long and clamped before the cast, so an oversized stored number becomes
        // int.MaxValue instead of wrapping to a negative balance.
        TotalPower = (int)StoredRange.Clamp(StoreKey + ".TotalPower", doc["TotalPower"].OptLong(0), 0, int.MaxValue);
        TotalDiamond = (int)StoredRange.Clamp(StoreKey + ".TotalDiamond", doc["TotalDiamond"].OptLong(0), 0, int.MaxValue);
        var grade = doc["QualityGrade"].OptInt((int)QualityGrade.High);
        CurrentQuality = Enum.IsDefined(typeof(QualityGrade), grade) ? (QualityGrade)grade : QualityGrade.High;
        PushOption = doc["PushOption"].OptBool(true);
        // Held to the present at the latest, so a clock that was set back cannot give CheckOffline
        // a negative span.
        _quitTime = StoredRange.NotAfter(StoreKey + ".QuitTime", doc["QuitTime"].OptLong(0), ModTime.Now);
        IsGuideDone = doc["IsGuideDone"].OptBool(false);
        _qualityTip = doc["QualityTip"].OptBool(false);
        AdBtnMode = doc["AdBtnMode"].OptBool(false);
        FishingGuide = doc["FishingGuide"].OptBool(false);

        _adCd.Clear();
        var now = ModTime.Now;
        foreach (var entry in doc["AdCd"].OptArray())
        {
            if (!entry.IsObject) continue;
            var type = (ItemType)entry["AdType"].OptInt(0);
            // A cooldown never ends later than one started now would.
            var end = StoredRange.Clamp($"{StoreKey}.AdCd.{type}", entry["Cd"].OptLong(0), 0, now + CdLength(type));
            _adCd[type] = end;
            // Timers do not outlive the process, so a cooldown still running gets a new one for
            // its remaining seconds; one that has ended announces nothing.
            if (end > now) ScheduleCdEnd(type, end - now);
        }

        ReadConfig(_configJson);

        if (Client.Ins is { } client)
        {
            _subscribedConfig = client.Config;
            _onConfigChange = OnConfigChange;
            client.Config.OnChange += _onConfigChange;
        }
        _checkOffline = CheckOffline;
        LoadingPanel.LoadingDone += _checkOffline;

        SetQuality(CurrentQuality);

        if (!_qualityTip)
        {
            _checkQuality = CheckQuality;
            LoadingPanel.LoadingDone += _checkQuality;
        }

        // The component lookup keeps a repeated Load from adding a second GuideMod.
        if (!IsGuideDone && SceneObject.GetComponent<GuideMod>() is null) SceneObject.AddComponent<GuideMod>();

        _data = DataStorage.Ins;
    }

    /// <summary>The "Config" members the formulas rely on, checked so that no formula divides by zero.</summary>
    void ReadConfig(JObject config)
    {
        const string t = "Config";
        AnimalCostRate = config["AnimalCostRate"].AsDouble();
        AnimalBaseCost = config["AnimalBaseCost"].AsDouble();
        LandMaxLevel = config["LandMaxLevel"].AsInt();
        BaseAnimalGain = config["BaseAnimalGain"].AsDouble();
        AdReward = config["AdReward"].AsInt();
        AdExtraReward = config["AdExtraReward"].AsInt();
        var love = config["AnimalLove"];
        var interval = love["LoveInterval"].AsFloat();
        var doubleInterval = love["DoubleLoveInterval"].AsFloat();
        var prob = love["DoubleLoveProb"].AsFloat();
        var p1 = love["LoveEarningP1"].AsDouble();
        love["LoveEarningP2"].AsDouble();
        DataTables.Require(AnimalCostRate >= 1 && double.IsFinite(AnimalCostRate), t, 0, "AnimalCostRate must be at least 1");
        DataTables.Require(AnimalBaseCost > 0 && double.IsFinite(AnimalBaseCost), t, 0, "AnimalBaseCost must be above 0");
        DataTables.Require(LandMaxLevel >= 1, t, 0, "LandMaxLevel must be at least 1");
        DataTables.Require(BaseAnimalGain >= 1 && double.IsFinite(BaseAnimalGain), t, 0, "BaseAnimalGain must be at least 1");
        DataTables.Require(interval >= 1, t, 0, "AnimalLove.LoveInterval must be at least 1 second");
        DataTables.Require(doubleInterval > 0, t, 0, "AnimalLove.DoubleLoveInterval must be above 0");
        DataTables.Require(prob >= 0, t, 0, "AnimalLove.DoubleLoveProb must not be negative");
        DataTables.Require(p1 >= 0 && double.IsFinite(p1), t, 0, "AnimalLove.LoveEarningP1 must not be negative");
        LoveInterval = interval;
        DoubleLoveInterval = doubleInterval;
        _baseDoubleLoveProb = prob;
        _loveEarningP1 = p1;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign. "-5" becomes 0, while null, "12.5" or "1e6"
    /// throws, so an unreadable balance is reported rather than replaced by a default.
    /// </summary>
    static BigInteger ParseAmount(string? text, string member)
    {
        if (text is not null && BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            return v.Sign < 0 ? BigInteger.Zero : v;
        throw new InvalidDataException($"stored {StoreKey}.{member} \"{text}\" is not a whole number");
    }

    public override void Save()
    {
        // The save time is the start of the next offline span, so each save moves that start
        // forward.
        _quitTime = ModTime.Now;
        var doc = new JObject();
        // Big integers can outgrow the numeric types, so they are stored as decimal text, which
        // ParseAmount reads back.
        doc["TotalCoin"] = TotalCoin.ToString(CultureInfo.InvariantCulture);
        doc["TotalLove"] = TotalLove.ToString(CultureInfo.InvariantCulture);
        doc["TotalPower"] = TotalPower;
        doc["TotalDiamond"] = TotalDiamond;
        doc["QualityGrade"] = (int)CurrentQuality;
        doc["PushOption"] = PushOption;
        doc["QuitTime"] = _quitTime;
        doc["IsGuideDone"] = IsGuideDone;
        doc["QualityTip"] = _qualityTip;
        doc["AdBtnMode"] = AdBtnMode;
        doc["FishingGuide"] = FishingGuide;
        var cds = new JArray();
        foreach (var (type, end) in _adCd)
        {
            var o = new JObject();
            o["AdType"] = (int)type;
            o["Cd"] = end;
            cds.Add(o);
        }
        doc["AdCd"] = cds;
        SaveJson(StoreKey, doc);
    }

    /// <summary>
    /// Unsubscribes from the config object remembered in Load, not from whichever one the client
    /// holds now, and skips this when the client is gone.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_onConfigChange is not null && _subscribedConfig is not null && Client.Ins is not null)
            _subscribedConfig.OnChange -= _onConfigChange;
        if (_checkOffline is not null) LoadingPanel.LoadingDone -= _checkOffline;
        if (_checkQuality is not null) LoadingPanel.LoadingDone -= _checkQuality;
        base.OnDestroy();
    }

    // ----- currencies -----

    /// <summary>Adds first and clamps at 0 afterwards; the event carries the requested change.</summary>
    public void ChangeCoin(BigInteger val)
    {
        TotalCoin += val;
        // With 100 coins, a change of -150 leaves 0 while the event still reports -150. Callers
        // that must not overspend check CoinIsEnough first.
        if (TotalCoin.Sign < 0) TotalCoin = BigInteger.Zero;
        CoinChange?.Invoke(TotalCoin, val);
    }

    public void ChangeLove(BigInteger val)
    {
        TotalLove += val;
        if (TotalLove.Sign < 0) TotalLove = BigInteger.Zero;
        LoveChange?.Invoke(TotalLove);
    }

    public void ChangePower(int amount)
    {
        // The sum saturates at int.MaxValue before the floor of 0 applies. The statistics event
        // gets the requested amount: with 10 power, -30 leaves 0 but reports -30.
        TotalPower = Math.Max(0, EconomyMath.SaturatingAdd(TotalPower, amount));
        PowerChange?.Invoke(TotalPower);
        StatEvent.Power.Trigger(StatParameter("能量总数获得", "能量总数消耗", amount));
    }

    public void ChangeDiamond(int amount)
    {
        TotalDiamond = Math.Max(0, EconomyMath.SaturatingAdd(TotalDiamond, amount));
        DiamondChange?.Invoke(TotalDiamond);
        StatEvent.Diamond.Trigger(StatParameter("钻石总数获得", "钻石总数消耗", amount));
    }

    /// <summary>The one parameter of a currency statistics event: a spend (0 included) or a gain, valued amount.</summary>
    internal static Dictionary<string, object> StatParameter(string gainKey, string spendKey, int amount) =>
        new() { [amount <= 0 ? spendKey : gainKey] = amount };

    /// <summary>
    /// Also false while there is no GameData instance, so nothing can be bought before it exists.
    /// </summary>
    public static bool CoinIsEnough(BigInteger val) => Ins is { } g && g.TotalCoin >= val;

    public static bool LoveIsEnough(BigInteger val) => Ins is { } g && g.TotalLove >= val;

    // ----- video cooldowns -----

    public void AddAdCd(ItemType type)
    {
        // Announces nothing at the start; the timer triggers AdCdChange with true when the length
        // has passed.
        var length = CdLength(type);
        _adCd[type] = ModTime.Now + length;
        ScheduleCdEnd(type, length);
    }

    /// <summary>
    /// Seconds from the config member named after the type, or 300 without one, scaled by 1 +
    /// TreasureBoxCD and cut to whole seconds: a bonus of -0.25 turns 300 into 225.
    /// </summary>
    long CdLength(ItemType type)
    {
        var configured = Client.Ins?.Config[$"{type}AdCd"].OptLong(300) ?? 300;
        var factor = 1f + ((_data ?? DataStorage.Ins)?.TreasureBoxCD ?? 0f);
        // A bonus below -1 would make a negative cooldown; it just means none.
        return Math.Max(0L, (long)(factor * configured));
    }

    static void ScheduleCdEnd(ItemType type, long seconds) =>
        Timer.Schedule(() => EventManage.AdCdChange.Trigger(type, true), seconds, true);

    public bool AdInCd(ItemType type) => _adCd.TryGetValue(type, out var end) && ModTime.Now < end;

    /// <summary>
    /// Seconds left: 0 for a type without an entry, and negative after the end, such as -10 ten
    /// seconds later. AdInCd is the test for a running cooldown.
    /// </summary>
    public long GetAdCd(ItemType type) => _adCd.TryGetValue(type, out var end) ? end - ModTime.Now : 0;

    // ----- love -----

    /// <summary>Love of one drop before buffs.</summary>
    public double LoveEarning =>
        _loveEarningP1 * (ModAnimals.Ins?.GetAllAnimalBuff() ?? 1f) * ProduceMod.GetFinalGain(ProduceType.AnimalLoveGain, true);

    /// <summary>Love of one drop; a normal drop is credited at once, a double one only returned.</summary>
    public BigInteger ProduceLove(bool isDouble)
    {
        var buff = 1f + (_data?.LoveAddBuff ?? 0f);
        // Doubling comes before the cut: with LoveEarning 10 and a buff of 1.25, a normal drop
        // gives 12 and a double one 25, not 24. The caller must credit the double drop through
        // ChangeLove.
        var love = EconomyMath.Truncate(LoveEarning * buff * (isDouble ? 2 : 1));
        if (!isDouble) ChangeLove(love);
        return love;
    }

    /// <summary>Love of all animals over a span: whole love intervals times the people count.</summary>
    public BigInteger GetLoveByTime(long time, double gain)
    {
        // Integer division drops the unfinished interval: 100 seconds at an interval of 30 count
        // as 3. The lower bound of 1 prevents division by zero while LoveInterval is still unset.
        // LoveAddBuff is not part of this formula, unlike in ProduceLove.
        var q = time / Math.Max(1L, (long)LoveInterval);
        return EconomyMath.Truncate(LoveEarning * q * (LandMod.Ins?.TotalPeople ?? 0) * gain);
    }

    /// <summary>
    /// The bonus and the production gain are added before multiplying: base 0.05, bonus 0.5 and
    /// gain 1 give 0.075. The result is not capped at 1.
    /// </summary>
    public float DoubleLoveProb =>
        _baseDoubleLoveProb * ((_data?.DoubleLovePer ?? 0f) + ProduceMod.GetFinalGain(ProduceType.DoubleLoveProb, true));

    /// <summary>
    /// Before Load has read the table this gives a JNone carrying the key, so callers get a token
    /// rather than null.
    /// </summary>
    public static JToken GetConfig(string key) => _configJson?[key] ?? new JNone(key);

    // ----- interstitials -----

    public bool CanShowInter(string placement)
    {
        // Taken once into a local, because OnConfigChange may swap the field on another thread
        // during this call.
        var periods = _interTargetCount;
        if (periods is null || string.IsNullOrEmpty(placement)) return true;
        // With a period of 3, two requests are refused, the third passes and the count returns to
        // 0. A placement missing from the table uses 10, and a period of 1 or less lets every
        // request through.
        var count = (_interCount.TryGetValue(placement, out var c) ? c : 0) + 1;
        var period = periods[placement].OptInt(10);
        bool result;
        if (count < period) result = false;
        else
        {
            result = true;
            count = 0;
        }
        Log.Info($"[{placement}]=>{count}=>{result}");
        _interCount[placement] = count;
        return result;
    }

    /// <summary>Runs on the host's thread: it only swaps the whole period table.</summary>
    public void OnConfigChange() => _interTargetCount = Client.Ins?.Config["InterAd"].GetObject();

    // ----- offline earnings -----

    public void CheckOffline()
    {
        // A quit time of 0 means no save has been recorded, so there is no span to measure.
        if (_quitTime == 0 || !IsGuideDone) return;
        var offline = ModTime.Now - _quitTime;
        // A span of 89 seconds is ignored and 90 is enough; nothing is shown while the tutorial
        // panel is alive.
        if (offline < 90 || EngineObject.Alive(TutorialPanel.Ins)) return;
        Timer.WaitShowDialog(() => OfflineDialog.Show(offline));
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (!paused)
        {
            // If loading is still under way, the LoadingDone hook makes this check later.
            if (LoadingPanel.IsLoadDone) CheckOffline();
            return;
        }
        if (PushOption && Client.Ins?.Notification is { } notification)
        {
            notification.Send(new NotificationInfo
            {
                Title = LocalizedUtil.T("Notification_Title"),
                Message = LocalizedUtil.T("Notification_Send"),
                Time = new NotificationTime { AddSecond = (int)Math.Min(OfflineDialog.MaxOfflineTime, int.MaxValue) },
            });
        }
    }

    // ----- display quality -----

    /// <summary>The window keeps its mode; the scene renders at the grade's share of the first-seen size.</summary>
    public void SetQuality(QualityGrade grade)
    {
        CurrentQuality = grade;
        // High renders at 1.0, Normal at 0.8 and Low at 0.6 of the size.
        Screen.RenderScale = (int)grade / 100f;
        // the glow is the first thing a slow machine gives up
        AnimalPark.Engine.Rendering.BloomEffect.Allowed = grade != QualityGrade.Low;
    }

    protected override void Update()
    {
        if (_notCheckFrame || _qualityTip || !LoadingPanel.IsLoadDone) return;
        _frames++;
        var now = Time.RealtimeSinceStartup;
        if (now < _lastInterval + UpdateInterval) return;
        // Frames over elapsed seconds: 12 frames in 0.2 s give 60. _lastInterval starts at 0, so
        // the first sample covers all the time since start-up; it falls on slot 0 and is not
        // stored.
        var fps = _frames / (now - _lastInterval);
        _frames = 0;
        _lastInterval = now;
        // The first three samples of a run are passed over: start-up frames are slow.
        if (_fpsIndex is 3 or 4) _fpsArray[_fpsIndex] = fps;
        // The index wraps from 4 to 0, so two of every five samples are kept, replacing those of
        // the previous round.
        _fpsIndex = (_fpsIndex + 1) % FpsArrayLen;
    }

    public void CheckQuality()
    {
        if (_qualityTip) return;
        _notCheckFrame = false;
        // At 0.2 s or more per sample, the delay leaves room for up to about 12 samples, enough to
        // fill slots 3 and 4 at ordinary frame rates.
        Timer.Schedule(RunQualityCheck, 2.5f);
    }

    internal void RunQualityCheck()
    {
        var average = AverageFps();
        _notCheckFrame = true;
        // An average of exactly 30 still brings the offer; 20 to 30 suggests Normal and anything
        // lower suggests Low. A faster result leaves _qualityTip false, so the check runs again
        // after the next load.
        if (average > 30) return;
        _qualityTip = true;
        QualityDialog.Show(average < 20 ? QualityGrade.Low : QualityGrade.Normal);
    }

    /// <summary>
    /// Values below 5, empty slots included, are left out: 0, 0, 0, 40, 20 average 30. With no
    /// usable sample the result is 5, which leads to the Low offer.
    /// </summary>
    internal float AverageFps()
    {
        var sum = 0f;
        var n = 0;
        foreach (var v in _fpsArray)
            if (v >= 5) { sum += v; n++; }
        var average = n == 0 ? 5f : sum / n;
        Log.Info($"平均帧率=>{average}");
        return average;
    }

    /// <summary>Writes a frame-rate sample ring (tests).</summary>
    internal void SetFpsSamples(params float[] samples)
    {
        // Cleared first, so slots beyond the given samples are 0 and do not count in the average.
        Array.Clear(_fpsArray);
        Array.Copy(samples, _fpsArray, Math.Min(samples.Length, FpsArrayLen));
    }

    // ----- colours and icons -----

    public Color BtnColor(bool origin) => origin ? originBtnColor : greyBtnColor;

    public static Sprite? GetItemIcon(ItemType type)
    {
        var sprites = Ins?.itemSprites;
        var i = (int)type;
        return sprites is not null && i >= 0 && i < sprites.Length ? sprites[i] : null;
    }

    public static Sprite? GetAnimalIcon(int animalID) => Ins?._sprites?.GetSprite(animalID.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Uses the bare number as sprite name in the same atlas as GetAnimalIcon, so an animal id and
    /// a produce type with equal numbers get the same sprite.
    /// </summary>
    public static Sprite? GetProduceIcon(int type) => Ins?._sprites?.GetSprite(type.ToString(CultureInfo.InvariantCulture));

    public static Sprite? GetLandIcon(int landID) => Ins?._sprites?.GetSprite(string.Format(CultureInfo.InvariantCulture, "land_{0}", landID));

    public static Sprite? GetLandUpIcon(int landID) => Ins?._sprites?.GetSprite(string.Format(CultureInfo.InvariantCulture, "landup_{0}", landID));

    public static Sprite? GetShopIcon(string name) => Ins?._sprites?.GetSprite(name);

    /// <summary>The window size seen at the first load of this process.</summary>
    public static (float width, float height) OriginScreen => _originScreen;
}
