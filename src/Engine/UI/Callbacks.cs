namespace AnimalPark.Engine.UI;

/// <summary>
/// Methods that stored callbacks and named messages may call, registered per component type by name
/// (no reflection over members). A lookup walks up the base types, so a registration serves subclasses.
/// A method takes no, one or several arguments and may give a result (which callers drop).
/// </summary>
public static class UIMethods
{
    sealed record Entry(Type[] Parameters, Type Result, Action<object, object?[]> Call);

    static readonly Dictionary<(Type type, string name), Entry> Table = new();

    static UIMethods()
    {
        Register<SceneObject, bool>("SetActive", static (o, v) => o.SetActive(v));
    }

    /// <summary>A method without argument.</summary>
    public static void Register<T>(string name, Action<T> call) where T : class =>
        Set(typeof(T), name, new Entry([], typeof(void), (t, _) => call((T)t)));

    /// <summary>A method with one argument.</summary>
    public static void Register<T, TArg>(string name, Action<T, TArg> call) where T : class =>
        Set(typeof(T), name, new Entry([typeof(TArg)], typeof(void), (t, a) => call((T)t, (TArg)a[0]!)));

    /// <summary>A method with two arguments.</summary>
    public static void Register<T, T1, T2>(string name, Action<T, T1, T2> call) where T : class =>
        Set(typeof(T), name, new Entry([typeof(T1), typeof(T2)], typeof(void), (t, a) => call((T)t, (T1)a[0]!, (T2)a[1]!)));

    /// <summary>A method with three arguments.</summary>
    public static void Register<T, T1, T2, T3>(string name, Action<T, T1, T2, T3> call) where T : class =>
        Set(typeof(T), name, new Entry([typeof(T1), typeof(T2), typeof(T3)], typeof(void),
            (t, a) => call((T)t, (T1)a[0]!, (T2)a[1]!, (T3)a[2]!)));

    /// <summary>A method with four arguments.</summary>
    public static void Register<T, T1, T2, T3, T4>(string name, Action<T, T1, T2, T3, T4> call) where T : class =>
        Set(typeof(T), name, new Entry([typeof(T1), typeof(T2), typeof(T3), typeof(T4)], typeof(void),
            (t, a) => call((T)t, (T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!)));

    /// <summary>
    /// A method that gives a result, with the argument types it takes. Callers run it for its effect and drop the
    /// result; stored callbacks report such a method once.
    /// </summary>
    public static void RegisterWithResult<T, TResult>(string name, Type[] parameters, Func<T, object?[], TResult> call) where T : class =>
        Set(typeof(T), name, new Entry(parameters.ToArray(), typeof(TResult), (t, a) => call((T)t, a)));

    static void Set(Type type, string name, Entry entry)
    {
        lock (Table) Table[(type, name)] = entry;
    }

    /// <summary>
    /// The argument type of a registered method (null for none; the first for a method of several); false when
    /// the type has no such method.
    /// </summary>
    public static bool TryGetParameterType(Type type, string name, out Type? parameter)
    {
        var e = Find(type, name);
        parameter = e is { Parameters.Length: > 0 } ? e.Parameters[0] : null;
        return e is not null;
    }

    /// <summary>The argument types and the result type (void for none) of a registered method; false when there is none.</summary>
    public static bool TryGetSignature(Type type, string name, out Type[] parameters, out Type result)
    {
        var e = Find(type, name);
        parameters = e?.Parameters.ToArray() ?? [];
        result = e?.Result ?? typeof(void);
        return e is not null;
    }

    public static bool IsRegistered(Type type, string name) => Find(type, name) is not null;

    static Entry? Find(Type type, string name)
    {
        lock (Table)
        {
            for (var t = type; t is not null; t = t.BaseType)
                if (Table.TryGetValue((t, name), out var e)) return e;
            foreach (var i in type.GetInterfaces())
                if (Table.TryGetValue((i, name), out var e)) return e;
        }
        return null;
    }

    /// <summary>
    /// Calls a registered method of no or one argument. A method with an argument takes <paramref name="argument"/>
    /// when its type fits (or it is null for a reference type); false when nothing fits.
    /// </summary>
    public static bool TryInvoke(object target, string name, object? argument, out Exception? error)
    {
        error = null;
        var e = Find(target.GetType(), name);
        if (e is null) return false;
        if (e.Parameters.Length > 1) return false;
        object?[] args = e.Parameters.Length == 0 ? [] : [argument];
        return Run(e, target, name, args, out error);
    }

    /// <summary>
    /// Calls a registered method with its whole argument list; false (nothing called) when the method is missing
    /// or the count or a type of the arguments does not fit.
    /// </summary>
    public static bool TryInvoke(object target, string name, object?[] arguments, out Exception? error)
    {
        error = null;
        var e = Find(target.GetType(), name);
        if (e is null || arguments.Length != e.Parameters.Length) return false;
        return Run(e, target, name, arguments, out error);
    }

    static bool Run(Entry e, object target, string name, object?[] args, out Exception? error)
    {
        error = null;
        for (var i = 0; i < args.Length; i++)
            if (!Fits(e.Parameters[i], args[i])) return false;
        try { e.Call(target, args); }
        catch (Exception ex) { error = ex; Log.Exception(ex, $"{target.GetType().Name}.{name}"); }
        return true;
    }

    static bool Fits(Type parameter, object? value) =>
        value is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsInstanceOfType(value);
}

/// <summary>A stored call: a target object, a registered method name and an optional fixed argument.</summary>
public sealed class PersistentCall
{
    public PersistentCall(EngineObject? target, string methodName, object? argument = null, bool useEventArgument = false)
    {
        Target = target;
        MethodName = methodName ?? "";
        Argument = argument;
        UseEventArgument = useEventArgument;
    }

    public EngineObject? Target { get; }
    public string MethodName { get; }
    /// <summary>The fixed argument (a number, text, flag or object) when the method takes one.</summary>
    public object? Argument { get; }
    /// <summary>Pass the event's own value (a toggle's state, a slider's value) instead of the fixed argument.</summary>
    public bool UseEventArgument { get; }

    internal PersistentCall Remapped(Func<object?, object?> remap) =>
        new(remap(Target) as EngineObject, MethodName, Argument is EngineObject ? remap(Argument) : Argument, UseEventArgument);

    public override string ToString() => $"{Target?.GetType().Name ?? "-"}.{MethodName}";
}

/// <summary>
/// A callback list of a control: stored calls (copied with the object, their targets remapped to the copy)
/// run first, in order, then listeners added from code (not copied).
/// </summary>
public abstract class UIEventBase : ICloneWithObject
{
    readonly List<PersistentCall> _persistent = new();
    readonly HashSet<PersistentCall> _reported = new();

    public int PersistentCount => _persistent.Count;
    public PersistentCall GetPersistentCall(int index) => _persistent[index];
    public EngineObject? GetPersistentTarget(int index) => _persistent[index].Target;
    public string GetPersistentMethodName(int index) => _persistent[index].MethodName;

    /// <summary>Adds a stored call to a registered method of the target.</summary>
    public void AddPersistentCall(EngineObject target, string methodName, object? argument = null) =>
        _persistent.Add(new PersistentCall(target, methodName, argument));

    /// <summary>Adds a stored call that receives the event's own value.</summary>
    public void AddPersistentCallWithEventArgument(EngineObject target, string methodName) =>
        _persistent.Add(new PersistentCall(target, methodName, null, true));

    public void RemovePersistentCall(int index) => _persistent.RemoveAt(index);

    protected void InvokePersistent(object? eventArgument, bool hasEventArgument)
    {
        foreach (var call in _persistent.ToArray())
        {
            // A destroyed target counts as absent: its call is skipped quietly.
            if (call.Target is not { IsAlive: true } target) continue;
            var arg = call.UseEventArgument && hasEventArgument ? eventArgument : call.Argument;
            if (!UIMethods.TryInvoke(target, call.MethodName, arg, out _) && _reported.Add(call))
                Log.Error($"Could not call '{call.MethodName}' on {target.GetType().FullName}: no such registered method for that argument");
        }
    }

    public object CloneFor(Func<object?, object?> remap)
    {
        var copy = (UIEventBase)Activator.CreateInstance(GetType())!;
        foreach (var c in _persistent) copy._persistent.Add(c.Remapped(remap));
        return copy;
    }
}

/// <summary>A callback list without arguments.</summary>
public class UIEvent : UIEventBase
{
    readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        InvokePersistent(null, false);
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "UI callback"); }
        }
    }
}

/// <summary>A callback list passing one value.</summary>
public class UIEvent<T> : UIEventBase
{
    readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        InvokePersistent(value, true);
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "UI callback"); }
        }
    }
}

/// <summary>A button's click callbacks.</summary>
public sealed class ClickEvent : UIEvent;
