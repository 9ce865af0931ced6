using AnimalPark.Engine;
using VeyUI;

/// <summary>
/// Shows or hides objects by the answer of a named question about another component, asked once when it wakes.
/// The questions come from a table of named, parameterless methods registered per component type; a template
/// names one, and nothing else of the component can be reached by name.
/// </summary>
public sealed class ShowByFunc : Component
{
    static readonly Dictionary<(Type type, string name), Func<object, object?>> Methods = new();

    /// <summary>The component whose method is asked.</summary>
    public Component? InvokeTarget;

    /// <summary>The method's name in the table.</summary>
    public string FuncName = "";

    /// <summary>Show on true (true) or on false (false).</summary>
    public bool Show = true;

    /// <summary>What is shown or hidden; empty means its own object.</summary>
    public SceneObject[] Targets = [];

    /// <summary>Registers a parameterless method of a component type under a name; a later registration replaces it.</summary>
    public static void Register<T>(string name, Func<T, object?> method) where T : class
    {
        lock (Methods) Methods[(typeof(T), name)] = o => method((T)o);
    }

    /// <summary>The registered method of the type (or of a base type) under the name, or none.</summary>
    static Func<object, object?>? Find(Type type, string name)
    {
        lock (Methods)
            for (var t = type; t is not null; t = t.BaseType)
                if (Methods.TryGetValue((t, name), out var m)) return m;
        return null;
    }

    protected override void Awake()
    {
        if (!EngineObject.Alive(InvokeTarget) || string.IsNullOrEmpty(FuncName)) return;
        var type = InvokeTarget!.GetType();
        if (Find(type, FuncName) is not { } method)
        {
            Log.Error($"ShowByFunc: {type.Name}.{FuncName} not found!");
            return;
        }
        object? result;
        try { result = method(InvokeTarget); }
        catch (Exception e)
        {
            Log.Exception(e, $"ShowByFunc: {type.Name}.{FuncName}");
            return;
        }
        if (result is not bool answer)
        {
            Log.Error($"ShowByFunc: {type.Name}.{FuncName} should return bool!");
            return;
        }
        var visible = answer == Show;
        if (Targets.Length == 0)
        {
            SceneObject.SetActive(visible);
            return;
        }
        foreach (var target in Targets)
            if (EngineObject.Alive(target)) target.SetActive(visible);
    }
}

/// <summary>Fades its screen in from black when it opens, and when it comes back from under a covering page.</summary>
public sealed class UIFadeIn : UIBehaviour
{
    /// <summary>The fade's seconds.</summary>
    public const float Duration = 0.5f;

    /// <summary>Fade only when coming back from under a cover.</summary>
    public bool onlyOnResume;

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        if (!onlyOnResume) Black.FadeIn(Duration);
    }

    public override void OnUIResume(bool fromCover)
    {
        base.OnUIResume(fromCover);
        // A closed dialog over the screen is no scene change.
        if (fromCover) Black.FadeIn(Duration);
    }
}

/// <summary>Destroys its object the moment it is disabled.</summary>
public sealed class DisableDestroy : Component
{
    protected override void OnDisable() => EngineObject.Destroy(SceneObject);
}
