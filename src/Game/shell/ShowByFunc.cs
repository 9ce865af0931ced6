using AnimalPark.Engine;

/// <summary>
/// Shows or hides objects by the answer of a named question about another component, asked once when it wakes.
/// The questions are registered by name per component type; a template can name only those.
/// </summary>
public sealed class ShowByFunc : Component
{
    public Component? InvokeTarget;
    public string FuncName = "";
    public bool Show = true;
    public SceneObject?[] Targets = [];

    static readonly Dictionary<(Type type, string name), Func<Component, bool>> Predicates = new();

    /// <summary>Makes a question answerable for a component type (and the types derived from it).</summary>
    public static void Register<T>(string name, Func<T, bool> predicate) where T : Component
    {
        lock (Predicates) Predicates[(typeof(T), name)] = c => predicate((T)c);
    }

    static Func<Component, bool>? Find(Type type, string name)
    {
        lock (Predicates)
            for (var t = type; t is not null; t = t.BaseType)
                if (Predicates.TryGetValue((t, name), out var p)) return p;
        return null;
    }

    protected override void Awake()
    {
        if (InvokeTarget is null || string.IsNullOrEmpty(FuncName)) return;
        var predicate = Find(InvokeTarget.GetType(), FuncName);
        if (predicate is null)
        {
            Log.Error($"ShowByFunc: {InvokeTarget.GetType().Name}.{FuncName} not found!");
            return;
        }
        var visible = predicate(InvokeTarget) == Show;
        if (Targets.Length == 0) SceneObject.SetActive(visible);
        else
            foreach (var t in Targets) t?.SetActive(visible);
    }
}
