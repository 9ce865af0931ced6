using AnimalPark.Engine;

public static class GameObjectExtension
{
    /// <summary>The first <typeparamref name="T"/> on the object, or a newly added one.</summary>
    public static T GetOrAddComponent<T>(this SceneObject g) where T : Component, new() =>
        g.GetComponent<T>() ?? g.AddComponent<T>();
}

public static class UIComponentTools
{
    /// <summary>Same as <see cref="GameObjectExtension.GetOrAddComponent{T}"/>.</summary>
    public static T AddMissingComponent<T>(this SceneObject go) where T : Component, new() =>
        go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>Removes the plain space character only; tabs and other white space stay.</summary>
    public static string RemoveSpaceInString(string ori) => ori.Replace(" ", "", StringComparison.Ordinal);

    /// <summary>"Namespace.Type/method" of an object, for development messages; "&lt;null&gt;" for none.</summary>
    public static string GetFuncName(object? obj, string? method)
    {
        if (obj is null || obj is EngineObject { IsAlive: false }) return "<null>";
        var type = obj.GetType();
        var name = type.FullName ?? type.Name;
        var slash = name.LastIndexOf('/');
        if (slash > 0) name = name[(slash + 1)..];
        return string.IsNullOrEmpty(method) ? name : name + "/" + method;
    }

    // Both serve the development editor; the running game has nothing to mark.
    public static void SetDirty(object? obj) { }

    public static void RegisterUndo(object? obj, string? name) { }
}

/// <summary>What the arrival test reads of a navigation agent's path.</summary>
public interface INavAgent
{
    float RemainingDistance { get; }
    float StoppingDistance { get; }
}

public static class NavmeshAgentExtension
{
    /// <summary>Arrived when the rest of the path is within the stopping distance plus half a unit.</summary>
    public static bool IsArrive(this INavAgent agent) => IsArrive(agent.RemainingDistance, agent.StoppingDistance);

    public static bool IsArrive(float remainingDistance, float stoppingDistance) =>
        remainingDistance <= stoppingDistance + 0.5f;
}
