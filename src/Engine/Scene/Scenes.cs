namespace AnimalPark.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; } = true;

    public SceneObject[] GetRootObjects() => Roots.Where(static r => r.IsAlive).ToArray();

    internal void AddRoot(SceneObject o)
    {
        if (!Roots.Contains(o)) Roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => Roots.Remove(o);

    public override string ToString() => Name;
}

/// <summary>A scene's recipe: optional preload steps (reporting progress 0..1), then the builder that makes its objects.</summary>
public sealed class SceneDefinition
{
    public required string Name { get; init; }
    public required Action Build { get; init; }
    /// <summary>Work done over several frames before activation; each yielded value is the progress so far.</summary>
    public Func<IEnumerable<float>>? Preload { get; init; }
}

/// <summary>An asynchronous scene load. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal IEnumerator<float>? Steps;
    internal readonly SceneDefinition Definition;

    internal SceneLoadOperation(SceneDefinition definition) => Definition = definition;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>Scenes by name. Loading one replaces every loaded scene except the persistent one.</summary>
public static class Scenes
{
    static readonly Dictionary<string, SceneDefinition> Definitions = new(StringComparer.Ordinal);
    static readonly List<Scene> Loaded = new();
    static readonly List<SceneLoadOperation> AsyncLoads = new();
    static string? _deferredLoad;
    static Scene _persistent = new("DontDestroyOnLoad", true);
    static Scene? _active;

    /// <summary>Raised after a new scene's objects have been made and woken.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static Scene? ActiveScene => _active;

    internal static Scene ActiveSceneForNewObjects => _active ??= AddScene("Untitled");

    public static void Register(string name, Action build) => Register(new SceneDefinition { Name = name, Build = build });

    public static void Register(SceneDefinition definition) => Definitions[definition.Name] = definition;

    public static bool IsRegistered(string name) => Definitions.ContainsKey(name);

    /// <summary>Where a scene stands in <see cref="AllLoaded"/> (the count of loaded scenes for one not among them).</summary>
    internal static int LoadOrder(Scene? scene)
    {
        for (var i = 0; i < Loaded.Count; i++)
            if (ReferenceEquals(Loaded[i], scene)) return i;
        return ReferenceEquals(scene, _persistent) ? Loaded.Count : Loaded.Count + 1;
    }

    public static IEnumerable<Scene> AllLoaded()
    {
        foreach (var s in Loaded.ToArray()) yield return s;
        yield return _persistent;
    }

    public static Scene PersistentScene => _persistent;

    /// <summary>Loads a scene at the end of this frame, replacing the loaded ones.</summary>
    public static void Load(string name)
    {
        if (!Definitions.ContainsKey(name)) { Log.Error($"scene {name} is not registered"); return; }
        _deferredLoad = name;
    }

    /// <summary>Loads a scene now, replacing the loaded ones.</summary>
    public static Scene LoadNow(string name)
    {
        if (!Definitions.TryGetValue(name, out var def)) throw new ArgumentException($"scene {name} is not registered");
        return Activate(def);
    }

    /// <summary>Starts loading a scene over several frames.</summary>
    public static SceneLoadOperation? LoadAsync(string name)
    {
        if (!Definitions.TryGetValue(name, out var def)) { Log.Error($"scene {name} is not registered"); return null; }
        var op = new SceneLoadOperation(def);
        op.Steps = (def.Preload?.Invoke() ?? DefaultSteps()).GetEnumerator();
        AsyncLoads.Add(op);
        return op;
    }

    static IEnumerable<float> DefaultSteps()
    {
        yield return 0.3f;
        yield return 0.6f;
        yield return 1f;
    }

    internal static void MoveToPersistent(SceneObject root)
    {
        if (root.IsPrototype || root.OwnerScene == _persistent) return;
        root.OwnerScene?.RemoveRoot(root);
        root.OwnerScene = _persistent;
        _persistent.AddRoot(root);
    }

    /// <summary>Runs at the end of every frame: advances async loads and performs a pending load.</summary>
    internal static void EndOfFrame()
    {
        foreach (var op in AsyncLoads.ToArray())
        {
            if (op.Steps is not null)
            {
                bool more;
                try { more = op.Steps.MoveNext(); }
                catch (Exception e) { Log.Exception(e, $"preloading scene {op.Definition.Name}"); more = false; }
                if (more) op.Progress = Math.Clamp(op.Steps.Current, 0f, 1f) * 0.9f;
                else { op.Steps = null; op.Progress = 0.9f; }
            }
            if (op.Steps is null && op.AllowSceneActivation)
            {
                AsyncLoads.Remove(op);
                Activate(op.Definition);
                op.Finish();
            }
        }
        if (_deferredLoad is { } name)
        {
            _deferredLoad = null;
            Activate(Definitions[name]);
        }
    }

    static Scene Activate(SceneDefinition def)
    {
        foreach (var old in Loaded.ToArray())
        {
            foreach (var root in old.Roots.ToArray()) EngineRuntime.Scheduler.DestroyNow(root);
            old.IsLoaded = false;
        }
        Loaded.Clear();
        var scene = AddScene(def.Name);
        _active = scene;
        try { def.Build(); }
        catch (Exception e) { Log.Exception(e, $"building scene {def.Name}"); }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    static Scene AddScene(string name)
    {
        var s = new Scene(name);
        Loaded.Add(s);
        return s;
    }

    /// <summary>Destroys every object of every scene, the persistent ones too.</summary>
    internal static void DestroyAll()
    {
        foreach (var s in AllLoaded().ToArray())
            foreach (var root in s.Roots.ToArray())
                EngineRuntime.Scheduler.DestroyNow(root);
    }

    internal static void Reset()
    {
        Loaded.Clear();
        AsyncLoads.Clear();
        _deferredLoad = null;
        _persistent = new Scene("DontDestroyOnLoad", true);
        _active = null;
        SceneLoaded = null;
    }

    internal static void ClearDefinitions() => Definitions.Clear();
}
