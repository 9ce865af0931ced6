using AnimalPark.Engine;

// Seam until the client core arrives: the persistent root and the modules the game state reaches.

/// <summary>The persistent client object holding the configuration and the service modules.</summary>
public sealed class Client : Component
{
    public static Client? Ins { get; private set; }

    public bool Inited { get; private set; }

    public static bool IsInited => Ins is { Inited: true };

    public ClientConfig Config { get; private set; } = new();
    public EventModule? Event { get; private set; }
    public IAPModule? IAP { get; private set; }
    public NotificationModule? Notification { get; private set; }
    public WordFilterModule? WordFilter { get; private set; }

    /// <summary>A new persistent object "Client" with its component; the configuration loads on wake.</summary>
    public static Client Create()
    {
        var go = new SceneObject("Client");
        SceneObject.DontDestroyOnLoad(go);
        var c = go.AddComponent<Client>();
        Ins = c;
        return c;
    }

    protected override void Awake() => Config = ClientConfig.Load();

    /// <summary>Makes the modules; every one of them is ready at once.</summary>
    public void Init(Action? cb)
    {
        Event = new EventModule();
        IAP = new IAPModule();
        Notification = new NotificationModule();
        WordFilter = new WordFilterModule();
        cb?.Invoke();
        Inited = true;
    }

    public void Destroy() => EngineObject.Destroy(SceneObject);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }
}
