using System.Numerics;
using AnimalPark.Engine;

/// <summary>
/// Saves every loaded data module every 60 seconds of real time and then writes the stored preferences to disk.
/// <see cref="SaveNow"/> also takes the save store along, so one write holds a whole, consistent game. A change
/// to the currencies or the animals is saved a few seconds after it comes, so a kill loses little play; the
/// changes of those seconds go to disk in one write. These two saves are taken on the game's thread and written on
/// another, so the frame never waits for the disk; every other save is written before it returns.
/// </summary>
public sealed class ModManager : Singleton<ModManager>
{
    /// <summary>Real seconds from the first unsaved change to its save; changes meanwhile join that save.</summary>
    public const float ChangeSaveDelay = 3f;

    IMod[] _mods = [];
    Routine? _loop;
    Routine? _changeSave;
    GameData? _data;
    LandMod? _lands;
    bool _listening;

    /// <summary>The modules collected when this component started, in component order.</summary>
    public IReadOnlyList<IMod> Mods => _mods;

    /// <summary>Off: the saves of a change and of the minute are written on the game's thread like every other save (the benchmark's comparison).</summary>
    public static bool ChangesInBackground { get; set; } = true;

    /// <summary>True while a change waits for its save.</summary>
    public bool ChangeWaiting => _changeSave is { IsRunning: true };

    protected override void Start()
    {
        base.Start();
        // Collected once: a module added to the object later is not in the cycle, hence the start order.
        _mods = GetComponents<IMod>();
        _loop = Timer.LoopTask(SaveCycle, 60);
    }

    protected override void Update()
    {
        // A change's save is written in the background; a failure is told here, on the game's thread.
        if (Prefs.Store.TakeBackgroundResult() == false) Told(Prefs.Store);
        if (_listening) return;
        // From the first frame on, after every module has loaded: what a load sets is what is on disk already.
        _listening = true;
        // Coins, love, power and diamonds, and the lands and animals, whose every change moves one of them
        // or the count of animals.
        _data = GameData.Needed("saving soon after a change of the currencies");
        if (_data is not null)
        {
            _data.CoinChange += OnCoins;
            _data.LoveChange += OnLove;
            _data.PowerChange += OnCount;
            _data.DiamondChange += OnCount;
        }
        _lands = LandMod.Needed("saving soon after a change of the lands");
        if (_lands is not null) _lands.PeopleChange += OnCount;
        LandInfo.UpgradeAction += OnCount;
    }

    protected override void OnDestroy()
    {
        Timer.Stop(_loop);
        Timer.Stop(_changeSave);
        _changeSave = null;
        if (_data is not null)
        {
            _data.CoinChange -= OnCoins;
            _data.LoveChange -= OnLove;
            _data.PowerChange -= OnCount;
            _data.DiamondChange -= OnCount;
        }
        if (_lands is not null) _lands.PeopleChange -= OnCount;
        if (_listening) LandInfo.UpgradeAction -= OnCount;
        base.OnDestroy();
    }

    void OnCoins(BigInteger total, BigInteger change) => Changed();
    void OnLove(BigInteger total) => Changed();
    void OnCount(int value) => Changed();

    /// <summary>Something worth keeping changed: it is saved within <see cref="ChangeSaveDelay"/> seconds.</summary>
    void Changed()
    {
        if (ChangeWaiting || !Alive(this)) return;
        _changeSave = Timer.Schedule(SaveChanges, ChangeSaveDelay);
    }

    // The change's save, taken now and written in the background: these saves come every few seconds while the
    // park earns, and the frame must not wait for the disk.
    internal void SaveChanges()
    {
        _changeSave = null;
        Save(withStore: true, inBackground: ChangesInBackground);
    }

    // The minute's save, written in the background like a change's.
    void SaveCycle() => Save(withStore: false, inBackground: ChangesInBackground);

    public void SaveAllMod() => Save(withStore: false, inBackground: false);

    /// <summary>Every loaded module and the save store, then one write to disk.</summary>
    public void SaveNow() => Save(withStore: true, inBackground: false);

    // The save store goes with the modules where a claim half in the store must never be written half.
    void Save(bool withStore, bool inBackground)
    {
        DropWaitingChange();
        SaveModules();
        if (withStore) DataStorage.Needed("saving the save store")?.Save();
        if (inBackground) Prefs.Store.SaveInBackground();
        else Flush();
    }

    // This save takes the waiting change along.
    void DropWaitingChange()
    {
        Timer.Stop(_changeSave);
        _changeSave = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The modules also save themselves on pause; this puts the whole game on disk in one write.
        if (paused) SaveNow();
    }

    void SaveModules()
    {
        foreach (var mod in _mods)
        {
            if (!mod.IsLoad) continue;
            try { mod.Save(); }
            catch (Exception e) { Log.Exception(e, $"saving {mod.GetType().Name}"); }
        }
    }

    /// <summary>
    /// Writes the stored preferences to disk; every save of the game goes through here but the two written in the
    /// background. A write that fails is logged, leaves the file on disk as it was and is tried again by the next
    /// save; the player is told once for each run of failed saves. False when it failed.
    /// </summary>
    public static bool Flush()
    {
        var store = Prefs.Store;
        if (store.Save()) return true;
        Told(store);
        return false;
    }

    static void Told(PrefsStore store)
    {
        if (store.FailedSaves == 1) CommonTip.Show(LocalizedUtil.T(LString.SAVE_FAILED));
    }
}
