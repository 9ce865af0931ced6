using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;

/// <summary>
/// The root of the game's online and host services: one component on the persistent object "Client".
/// It loads the configuration on wake, starts the eight service modules one after another, makes them
/// ready, reports the end of start-up once, and hands pause and resume to the notification module.
/// </summary>
public sealed class Client : Component
{
    public const string ObjectName = "Client";
    public const string FirstScene = "Loading";

    static Client? _ins;

    readonly List<BaseModule> modList = new();
    NativeModule _native = null!;
    EventModule _event = null!;
    AdsModule _ads = null!;
    AnalytcsModule _analytcs = null!;
    LoginModule _login = null!;
    IAPModule _iap = null!;
    NotificationModule _notification = null!;
    WordFilterModule _wordFilter = null!;

    /// <summary>The current client, or none.</summary>
    public static Client? Ins => _ins;

    /// <summary>True when a client exists and has finished its start-up.</summary>
    public static bool IsInited => _ins is { Inited: true };

    /// <summary>True once start-up has finished; still false inside the start-up callback.</summary>
    public bool Inited { get; private set; }

    public ClientConfig Config { get; private set; } = null!;

    // The modules exist from Init on.
    public NativeModule Native => _native;
    public EventModule Event => _event;
    public AdsModule Ads => _ads;
    public AnalytcsModule Analytcs => _analytcs;
    public LoginModule Login => _login;
    public IAPModule IAP => _iap;
    public NotificationModule Notification => _notification;
    public WordFilterModule WordFilter => _wordFilter;

    /// <summary>The modules in start order.</summary>
    public IReadOnlyList<BaseModule> Modules => modList;

    /// <summary>Watches the modules' life in tests: the module and "Init", "Ready" or "Destroy" before each call.</summary>
    internal static Action<BaseModule, string>? Trace;

    /// <summary>A new persistent object "Client" with its component; the wake inside loads the configuration.</summary>
    public static Client Create()
    {
        var go = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(go);
        var client = go.AddComponent<Client>();
        _ins = client;
        return client;
    }

    protected override void Awake() => Config = ClientConfig.Load();

    /// <summary>Starts the modules in their fixed order; <paramref name="cb"/> runs once when all are ready.</summary>
    public void Init(Action? cb)
    {
        Log.Info("客户端开始初始化");
        AddModules();
        AsyncExt.ForEachAsync(modList, (module, next) =>
        {
            Trace?.Invoke(module, "Init");
            module.Init(next);
        }, () =>
        {
            foreach (var module in modList)
            {
                Trace?.Invoke(module, "Ready");
                module.Ready();
            }
            Log.Info("客户端初始化结束");
            cb?.Invoke();
            Inited = true;
        });
    }

    public void AddModules()
    {
        AddModule(out _native);
        AddModule(out _event);
        AddModule(out _ads);
        AddModule(out _analytcs);
        AddModule(out _login);
        AddModule(out _iap);
        AddModule(out _notification);
        AddModule(out _wordFilter);
    }

    public void AddModule<T>(out T mod) where T : BaseModule, new()
    {
        mod = new T();
        modList.Add(mod);
    }

    /// <summary>Makes the module as an object of <paramref name="type"/>, which must be <typeparamref name="T"/> or derive from it.</summary>
    public void AddModule<T>(out T mod, Type type) where T : BaseModule
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(T).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a {typeof(T).Name}", nameof(type));
        mod = (T)Activator.CreateInstance(type)!;
        modList.Add(mod);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A game paused during start-up schedules nothing.
        if (!IsInited) return;
        if (paused) _notification.Register();
        else _notification.Clean();
    }

    protected override void OnDestroy()
    {
        foreach (var module in modList)
        {
            Trace?.Invoke(module, "Destroy");
            module.Destroy();
        }
        if (ReferenceEquals(_ins, this)) _ins = null;
    }

    /// <summary>Destroys the client's object at the end of the frame.</summary>
    public void Destroy() => EngineObject.Destroy(SceneObject);

    /// <summary>Tears the running game down and loads the first scene again, whose boot makes a new client.</summary>
    public void RestartGame()
    {
        foreach (var scene in Scenes.AllLoaded().Where(static s => !s.IsPersistent).ToArray())
            foreach (var root in scene.GetRootObjects())
                EngineObject.Destroy(root);
        Destroy();
        Tweens.Clear();
        foreach (var root in Scenes.PersistentScene.GetRootObjects())
            EngineObject.Destroy(root);
        Scenes.Load(FirstScene);
    }
}
