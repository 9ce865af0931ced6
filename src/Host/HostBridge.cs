using System.Collections.Concurrent;

namespace AnimalPark.Host;

/// <summary>
/// A host class the game reaches by name, standing in for an Android Java class:
/// everything on it is a static method called by name.
/// </summary>
public interface IHostClass
{
    /// <summary>The full class name the game looks it up by.</summary>
    string Name { get; }

    /// <summary>Calls a static method; an unknown method or wrong arguments raise, as a JNI call would.</summary>
    object? CallStatic(string methodName, params object?[] args);
}

/// <summary>The host's bridge instance, whose methods the game calls by the names the bridge class hands out.</summary>
public interface IHostBridge
{
    /// <summary>
    /// Calls a host method. Arguments are strings, ints, longs, bools, a string-keyed map (statistics),
    /// callback numbers as int (-1 for none) and, for "setCallback", the <see cref="IHostProxy"/>.
    /// A failure inside the call reaches the caller.
    /// </summary>
    object? Call(string methodName, params object?[] args);
}

/// <summary>
/// What the game registers through "setCallback". The host calls it from any thread;
/// the game side moves the work to its main thread.
/// </summary>
public interface IHostProxy
{
    /// <summary>The answer to a callback number the game passed with a call.</summary>
    void OnCallback(int id, string json);

    /// <summary>A named event raised by the host on its own.</summary>
    void OnEvent(string evt, string json);
}

/// <summary>Names the game needs to find the host, fixed by the host's side of the bridge.</summary>
public static class HostNames
{
    /// <summary>The activity class is the application id followed by this.</summary>
    public const string ActivitySuffix = ".AppActivity";

    /// <summary>Static methods of the activity class.</summary>
    public const string LoadAll = "loadAll";
    public const string GetV = "getV";

    /// <summary>Static method of the bridge class: method number to method name.</summary>
    public const string GetFunc = "getFunc";

    /// <summary>Keys of "getV".</summary>
    public const int BridgeClassKey = 2;
    public const int ProxyInterfaceKey = 3;

    /// <summary>Method number of the static method that hands out the bridge instance.</summary>
    public const int InstanceMethodNumber = 0;

    public static string ActivityClassName(string applicationId) => applicationId + ActivitySuffix;
}

/// <summary>Named events the host raises.</summary>
public static class HostEvents
{
    public const string ConfigUpdate = "Config.Update";
    public const string IapUpdate = "IAP.Update";
    public const string IapResult = "IAP.Result";
    public const string UserLogout = "User.Logout";
}

/// <summary>Typed forms of the discovery calls.</summary>
public static class HostClassExtensions
{
    public static void LoadAll(this IHostClass activity) => activity.CallStatic(HostNames.LoadAll);

    public static string? GetV(this IHostClass activity, int key) => activity.CallStatic(HostNames.GetV, key) as string;

    public static string? GetFunc(this IHostClass bridgeClass, int number) => bridgeClass.CallStatic(HostNames.GetFunc, number) as string;
}

/// <summary>
/// The host classes this process can see, like the class loader on Android.
/// The executable registers the desktop host here; tests register fakes.
/// </summary>
public static class HostClasses
{
    static readonly ConcurrentDictionary<string, IHostClass> Classes = new(StringComparer.Ordinal);

    /// <summary>Makes the class findable by its name, replacing one of the same name.</summary>
    public static void Register(IHostClass hostClass) => Classes[hostClass.Name] = hostClass;

    /// <summary>Removes the class if it is still the one registered under its name.</summary>
    public static void Unregister(IHostClass hostClass) =>
        Classes.TryRemove(new KeyValuePair<string, IHostClass>(hostClass.Name, hostClass));

    /// <summary>The class of that exact name, or null.</summary>
    public static IHostClass? Find(string name) => Classes.TryGetValue(name, out var c) ? c : null;
}
