/*
 * Keeps the player's loose counters, switches, buffs and flags in public fields, with the stored
 * preferences as their lasting copy. Awake fills the fields through LoadValues and starts the
 * timed save, and Start then hooks the day and task events, whose handlers change the same fields.
 * A change made in memory reaches the preferences only when Save runs; isNewPlayer and the event's
 * deadline are written at once instead. The collection entries and their tasks are built on first
 * use, so Save writes them only once they exist.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Security;

/// <summary>
/// The save store: single values that belong to no data module (collection finds and task progress, permanent
/// buffs, daily ad grants, the retention event's counters, settings switches, red points, one-time flags).
/// Loads when woken, before any module starts; saves every 120 seconds of game time and on pause, focus
/// change, quit and disable. Each value has its own stored key.
/// </summary>
public sealed partial class DataStorage : Singleton<DataStorage>
{
    /// <summary>
    /// These fields hold their own names as stored keys, so renaming one also changes the key and
    /// the value already saved under the old name is no longer found.
    /// </summary>
    public readonly string strVideoFullFishTimesOneDay = nameof(strVideoFullFishTimesOneDay);
    public readonly string strWeatherSwitch = nameof(strWeatherSwitch);
    public readonly string strDayNightSwitch = nameof(strDayNightSwitch);
    public readonly string strAixin = nameof(strAixin);
    public readonly string strHudong = nameof(strHudong);
    public readonly string strDongwu = nameof(strDongwu);
    public readonly string strCurAixinChu = nameof(strCurAixinChu);

    // Daily grants.
    public int _watchCount;

    /// <summary>Videos watched for one bonus, in the shop and at the gift boxes alike.</summary>
    public const int VideosPerBonus = 6;

    /// <summary>
    /// Pays the bonus diamonds of six watched videos, keeping a surplus count, with its toast and statistics;
    /// false (and logged) when fewer were watched. The caller saves.
    /// </summary>
    public bool TakeVideoBonus(string from)
    {
        if (_watchCount < VideosPerBonus)
        {
            Log.Warning($"[{from}] the bonus needs six videos");
            return false;
        }
        // The economy state is looked up before the count goes down, so when it is absent the
        // method returns false and the watched videos are kept.
        if (GameData.Needed("the video bonus") is not { } data) return false;
        // One call pays one bonus: 8 videos leave 2, while 13 leave 7, enough for a second call to
        // pay again.
        _watchCount -= VideosPerBonus;
        data.ChangeDiamond(GameData.AdExtraReward);
        CommonTip.Show(LocalizedUtil.T(LString.DIAMONDITEM_GETDIAMONDS, GameData.AdExtraReward));
        StatEvent.Diamond.Trigger(new Dictionary<string, object> { ["获得宝箱额外钻石"] = GameData.AdExtraReward });
        return true;
    }
    public int shopAdFishingTimes;
    public int shopAdAnimalIntPower;
    /// <summary>
    /// Runs from 0 to 3: a load clamps it to that range and each new day sets it back to 3.
    /// </summary>
    public int videoFullFishTimesOneDay;

    // Switches.
    public bool isWeatherOn;
    public bool isDayNightOn;
    public bool isAixinOn;
    public bool isHudongOn;
    public bool isDongwuOn;

    /// <summary>
    /// An amount that may outgrow the integer types, so it is stored as decimal text and not as a
    /// number.
    /// </summary>
    public BigInteger curAixinChu;

    // Buffs.
    public float[] CoinAddBuff = new float[8];
    public float LoveAddBuff;
    public float TreasureBoxCD;
    public int DailyBusinessTimes;
    public float DoubleLovePer;
    public float LoveTreasureBoxReward;

    // Retention event.
    public bool firstKeepAc;
    /// <summary>
    /// Indexed by event day from 0, like rw1 and rw2. GetKeepAcDatas passes these flags by value
    /// when it first builds its records, so a later change here does not reach records already
    /// built.
    /// </summary>
    public bool[] isLogin = new bool[7];
    public bool[] rw1 = new bool[7];
    public bool[] rw2 = new bool[7];
    /// <summary>
    /// The event's day: 0 before it starts, and the event counts as running while this is below 8.
    /// AcNewDay moves it on by the game days that passed, so days without play count too.
    /// </summary>
    public int constday;
    public int signTimes;
    public bool canSign;
    public int zhuziCount;
    public int[] KeepACRewardGet = new int[4];
    /// <summary>
    /// How many event days have had their tasks handed to the tracker, which keeps a day's tasks
    /// from being added twice. With 2 here and constday at 4, AcNewDay adds the tasks of day
    /// indexes 2 and 3, then stores 4.
    /// </summary>
    public int taskAddDay;
    /// <summary>
    /// Two slots for each of the seven days: day index i uses 2 * i for its first task and 2 * i +
    /// 1 for its second, so slot 5 is the second task of day index 2. ACTaskFin fills them with
    /// counts, not fractions: half of a task asking for 4 is stored as 2.
    /// </summary>
    public int[] KeepAcTaskFinSit = new int[14];

    // Feeding stock.
    public int fruitcount;
    public int guantou;

    // Never stored.
    public bool isinshop;
    public bool showgame1;
    public bool showgame2;

    // One-time flags and red points.
    public bool RedPoint4TujianOut;
    /// <summary>
    /// Raised by Step when a collection task is as good as complete, whereas RedPoint4TujianOut is
    /// also raised by the first find of an entry.
    /// </summary>
    public bool RedPoint4TujianIn;
    public bool HasYindaojianjitujian;
    public bool CanShowFruit;
    public bool CanShowkunchong;
    public bool FirstFanpai;
    public bool FirstBuchong;
    /// <summary>
    /// One counter for each collection category, picked by ranges of ten thousand in the entry
    /// number: 23456 belongs to redpointkunchong. A first find raises it and LowerCategoryRedPoint
    /// brings it down.
    /// </summary>
    public int redpointshuiguo;
    public int redpointshucai;
    public int redpointkunchong;
    public int redpointyulei;
    public int redpointzaolei;
    public int redpointlaji;
    public int redpointliucunrenwu;

    /// <summary>
    /// True once LoadValues has run to its end; until then Save does nothing.
    /// </summary>
    bool _loaded;
    /// <summary>
    /// The handlers stay null until Start has run, which lets OnDestroy skip the removal for an
    /// object destroyed before it registered.
    /// </summary>
    Action<ClientEvent, object[]>? _initData;
    Action<ClientEvent, object[]>? _acNewDay;
    Action<ClientEvent, object[]>? _acTaskFin;

    /// <summary>Read and written straight through the store.</summary>
    public bool isNewPlayer
    {
        get => SafePrefs.GetBool("isNewPlayer", true);
        set => PlayerPrefsAES.SetBool("isNewPlayer", value);
    }

    protected override void Awake()
    {
        base.Awake();
        // Loading comes before the save routine starts and before the modules' own Start, so they
        // find the stored values and not the field defaults.
        LoadValues();
        StartRoutine(nameof(AutoSave), AutoSave());
    }

    protected override void Start()
    {
        base.Start();
        _initData = InitData;
        _acNewDay = AcNewDay;
        _acTaskFin = ACTaskFin;
        // InitData first: the daily reset comes before the event's day counting.
        EventManage.NewDay.Register(_initData);
        EventManage.NewDay.Register(_acNewDay);
        // The same handler serves both events, so the event's day counting can also be triggered
        // without the daily reset of InitData.
        EventManage.NewDayAC.Register(_acNewDay);
        EventManage.TaskFin.Register(_acTaskFin);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_initData is not null) EventManage.NewDay.Remove(_initData);
        if (_acNewDay is not null)
        {
            EventManage.NewDay.Remove(_acNewDay);
            EventManage.NewDayAC.Remove(_acNewDay);
        }
        if (_acTaskFin is not null) EventManage.TaskFin.Remove(_acTaskFin);
    }

    IEnumerator AutoSave()
    {
        var wait = new WaitSeconds(120);
        while (true)
        {
            // The wait comes first, so nothing is saved right after loading.
            yield return wait;
            Save();
        }
    }

    /// <summary>
    /// The flag is ignored: going into the pause and coming back both save, and focus changes work
    /// the same way.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => Save();

    protected override void OnApplicationFocus(bool focused) => Save();

    protected override void OnApplicationQuit() => Save();

    protected override void OnDisable() => Save();

    /// <summary>
    /// Invariant digits keep a key the same whatever the device's language; N("rw1", 3) gives
    /// "rw13".
    /// </summary>
    static string N(string key, int i) => key + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>A stored count, none below 0 and none above <paramref name="max"/>.</summary>
    static int Count(string key, int def, int max) => StoredRange.Clamp(key, SafePrefs.GetInt(key, def), 0, max);

    /// <summary>A collection bonus; one that is not a finite number counts as none.</summary>
    static float Bonus(string key)
    {
        var v = SafePrefs.GetFloat(key, 0);
        if (float.IsFinite(v)) return v;
        // Reached for NaN and the infinities, where a range of 0 to 0 leaves only zero. Finite
        // values, negative ones included, were returned unchanged above.
        return StoredRange.Clamp(key, v, 0, 0);
    }

    /// <summary>
    /// Keys and types here must match those in Save; a new stored value needs a line in both.
    /// DailyBusinessTimes has to be read before the shop grants, whose default and upper limit are
    /// computed from it.
    /// </summary>
    void LoadValues()
    {
        _watchCount = Count("AdWatchCount", 0, int.MaxValue);
        videoFullFishTimesOneDay = Count(strVideoFullFishTimesOneDay, 3, 3);
        isWeatherOn = SafePrefs.GetBool(strWeatherSwitch, true);
        isDayNightOn = SafePrefs.GetBool(strDayNightSwitch, true);
        isAixinOn = SafePrefs.GetBool(strAixin, true);
        isHudongOn = SafePrefs.GetBool(strHudong, true);
        isDongwuOn = SafePrefs.GetBool(strDongwu, true);
        curAixinChu = SafePrefs.GetBigInteger(strCurAixinChu, BigInteger.Zero);

        CoinAddBuff = new float[8];
        for (var i = 0; i < CoinAddBuff.Length; i++) CoinAddBuff[i] = Bonus(N("CoinAddBuff", i));
        LoveAddBuff = Bonus("LoveAddBuff");
        TreasureBoxCD = Bonus("TreasureBoxCD");
        // Room for the daily five on top.
        DailyBusinessTimes = Count("DailyBusinessTimes", 0, int.MaxValue - 5);
        DoubleLovePer = Bonus("DoubleLovePer");
        LoveTreasureBoxReward = Bonus("LoveTreasureBoxReward");

        isLogin = new bool[7];
        rw1 = new bool[7];
        rw2 = new bool[7];
        for (var i = 0; i < 7; i++)
        {
            isLogin[i] = SafePrefs.GetBool(N("isLogin", i), false);
            rw1[i] = SafePrefs.GetBool(N("rw1", i), false);
            rw2[i] = SafePrefs.GetBool(N("rw2", i), false);
        }
        firstKeepAc = SafePrefs.GetBool("firstKeepAc", true);
        // The event runs seven days and is over on the eighth; a sign-in a day.
        constday = Count("constday", 0, 8);
        signTimes = Count("signTimes", 0, 7);
        canSign = SafePrefs.GetBool("canSign", true);
        zhuziCount = Count("zhuziCount", 0, int.MaxValue);
        KeepACRewardGet = new int[4];
        for (var i = 0; i < KeepACRewardGet.Length; i++) KeepACRewardGet[i] = Count(N("KeepACRewardGet", i), 0, int.MaxValue);
        KeepAcTaskFinSit = new int[14];
        for (var i = 0; i < KeepAcTaskFinSit.Length; i++) KeepAcTaskFinSit[i] = Count(N("KeepAcTaskFinSit", i), 0, int.MaxValue);

        // The daily grants default to today's allowance, with the bonus just read, and never hold more.
        shopAdFishingTimes = Count("shopAdFishingTimes", DailyBusinessTimes + 5, DailyBusinessTimes + 5);
        // With DailyBusinessTimes at 2 the allowance is 7: a missing key gives 7, a stored 4 stays
        // 4 and a stored 9 is cut to 7.
        shopAdAnimalIntPower = Count("shopAdAnimalIntPower", DailyBusinessTimes + 5, DailyBusinessTimes + 5);
        taskAddDay = Count("taskAddDay", 0, 8);
        fruitcount = Count("fruitcount", 0, int.MaxValue);
        guantou = Count("guantou", 0, int.MaxValue);
        redpointliucunrenwu = Count("redpointliucunrenwu", 0, int.MaxValue);
        redpointlaji = Count("redpointlaji", 0, int.MaxValue);
        redpointzaolei = Count("redpointzaolei", 0, int.MaxValue);
        redpointyulei = Count("redpointyulei", 0, int.MaxValue);
        redpointkunchong = Count("redpointkunchong", 0, int.MaxValue);
        redpointshucai = Count("redpointshucai", 0, int.MaxValue);
        redpointshuiguo = Count("redpointshuiguo", 0, int.MaxValue);
        FirstBuchong = SafePrefs.GetBool("FirstBuchong", true);
        FirstFanpai = SafePrefs.GetBool("FirstFanpai", true);
        CanShowkunchong = SafePrefs.GetBool("CanShowkunchong", false);
        CanShowFruit = SafePrefs.GetBool("CanShowFruit", false);
        HasYindaojianjitujian = SafePrefs.GetBool("HasYindaojianjitujian", false);
        RedPoint4TujianIn = SafePrefs.GetBool("RedPoint4TujianIn", false);
        RedPoint4TujianOut = SafePrefs.GetBool("RedPoint4TujianOut", false);
        // Set last, so a load that throws halfway leaves saving switched off.
        _loaded = true;
    }

    /// <summary>Sets every value in the stored preferences; writing them to disk is the save cycle's job.</summary>
    public void Save()
    {
        // Without this check, a save before or after a failed load would write field defaults over
        // the player's stored values.
        if (!_loaded) return;
        PlayerPrefsAES.SetInt("AdWatchCount", _watchCount);
        PlayerPrefsAES.SetInt(strVideoFullFishTimesOneDay, videoFullFishTimesOneDay);
        PlayerPrefsAES.SetBool(strWeatherSwitch, isWeatherOn);
        PlayerPrefsAES.SetBool(strDayNightSwitch, isDayNightOn);
        PlayerPrefsAES.SetBool(strAixin, isAixinOn);
        PlayerPrefsAES.SetBool(strHudong, isHudongOn);
        PlayerPrefsAES.SetBool(strDongwu, isDongwuOn);
        PlayerPrefsAES.SetString(strCurAixinChu, curAixinChu.ToString(CultureInfo.InvariantCulture));

        // Null means the entries were not needed this session, so their stored finds are still
        // current and stay untouched. The three keys are those InitTujianData reads.
        if (tujianDatas is not null)
            foreach (var e in tujianDatas)
            {
                PlayerPrefsAES.SetInt(e.config.name, e.getTimes);
                PlayerPrefsAES.SetInt(e.config.name + "leave", e.leave);
                PlayerPrefsAES.SetBool(e.config.name + "isnew", e.isNew);
            }
        if (tuJianTaskDatas is not null)
        {
            // The stored number alone tells the lists apart on the next build: a claimed task
            // holds 100, above the 99.99 limit, while a finished but unclaimed one is near 1 and
            // returns as open.
            foreach (var t in tuJianTaskDatas[true]) PlayerPrefsAES.SetFloat(t.taskConfig.Name, t.pro);
            foreach (var t in tuJianTaskDatas[false]) PlayerPrefsAES.SetFloat(t.taskConfig.Name, t.pro);
        }

        for (var i = 0; i < CoinAddBuff.Length; i++) PlayerPrefsAES.SetFloat(N("CoinAddBuff", i), CoinAddBuff[i]);
        PlayerPrefsAES.SetFloat("LoveAddBuff", LoveAddBuff);
        PlayerPrefsAES.SetFloat("TreasureBoxCD", TreasureBoxCD);
        PlayerPrefsAES.SetInt("DailyBusinessTimes", DailyBusinessTimes);
        PlayerPrefsAES.SetFloat("DoubleLovePer", DoubleLovePer);
        PlayerPrefsAES.SetFloat("LoveTreasureBoxReward", LoveTreasureBoxReward);

        for (var i = 0; i < 7; i++)
        {
            PlayerPrefsAES.SetBool(N("isLogin", i), isLogin[i]);
            PlayerPrefsAES.SetBool(N("rw1", i), rw1[i]);
            PlayerPrefsAES.SetBool(N("rw2", i), rw2[i]);
        }

        PlayerPrefsAES.SetBool("firstKeepAc", firstKeepAc);
        PlayerPrefsAES.SetInt("constday", constday);
        PlayerPrefsAES.SetInt("signTimes", signTimes);
        PlayerPrefsAES.SetBool("canSign", canSign);
        PlayerPrefsAES.SetInt("zhuziCount", zhuziCount);
        for (var i = 0; i < KeepACRewardGet.Length; i++) PlayerPrefsAES.SetInt(N("KeepACRewardGet", i), KeepACRewardGet[i]);
        for (var i = 0; i < KeepAcTaskFinSit.Length; i++) PlayerPrefsAES.SetInt(N("KeepAcTaskFinSit", i), KeepAcTaskFinSit[i]);

        PlayerPrefsAES.SetInt("shopAdFishingTimes", shopAdFishingTimes);
        PlayerPrefsAES.SetInt("shopAdAnimalIntPower", shopAdAnimalIntPower);
        PlayerPrefsAES.SetInt("taskAddDay", taskAddDay);
        PlayerPrefsAES.SetInt("fruitcount", fruitcount);
        PlayerPrefsAES.SetInt("guantou", guantou);
        PlayerPrefsAES.SetInt("redpointliucunrenwu", redpointliucunrenwu);
        PlayerPrefsAES.SetInt("redpointlaji", redpointlaji);
        PlayerPrefsAES.SetInt("redpointzaolei", redpointzaolei);
        PlayerPrefsAES.SetInt("redpointyulei", redpointyulei);
        PlayerPrefsAES.SetInt("redpointkunchong", redpointkunchong);
        PlayerPrefsAES.SetInt("redpointshucai", redpointshucai);
        PlayerPrefsAES.SetInt("redpointshuiguo", redpointshuiguo);
        PlayerPrefsAES.SetBool("FirstBuchong", FirstBuchong);
        PlayerPrefsAES.SetBool("FirstFanpai", FirstFanpai);
        PlayerPrefsAES.SetBool("CanShowkunchong", CanShowkunchong);
        PlayerPrefsAES.SetBool("CanShowFruit", CanShowFruit);
        PlayerPrefsAES.SetBool("HasYindaojianjitujian", HasYindaojianjitujian);
        PlayerPrefsAES.SetBool("RedPoint4TujianIn", RedPoint4TujianIn);
        PlayerPrefsAES.SetBool("RedPoint4TujianOut", RedPoint4TujianOut);
    }

    /// <summary>The new-day reset: only the daily grants start again.</summary>
    public void InitData(ClientEvent evt, object[] args)
    {
        // Grants are set, not added to, so 1 left from yesterday becomes 3 and not 4. The count of
        // watched videos is left alone, so progress towards a bonus carries over to the next day.
        videoFullFishTimesOneDay = 3;
        shopAdFishingTimes = DataConfig.ShopAdFishingTimes;
        shopAdAnimalIntPower = DataConfig.ShopAdAnimalIntPower;
    }
}
