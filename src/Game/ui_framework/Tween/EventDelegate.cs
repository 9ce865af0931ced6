using System.Reflection;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace VeyUI;

/// <summary>
/// A callback that can live in a screen template: a target component and the name of one of its methods, with
/// optional parameters read by name from other objects at call time; or a callback given in code. Named methods
/// are found in the registration table of the target's type (<see cref="UIMethods"/>), never by searching the
/// type's members. Lists of entries carry the finish callbacks of the tweens; a one-shot entry leaves its list
/// after it ran.
/// </summary>
[Serializable]
public class EventDelegate : ICloneWithObject
{
    public delegate void Callback();

    /// <summary>Where one argument of a named method comes from: an object, or one of its public properties or fields.</summary>
    [Serializable]
    public class Parameter
    {
        public EngineObject? obj;
        public string? field;

        /// <summary>The parameter type of the resolved method; void until resolved.</summary>
        public Type expectedType = typeof(void);

        public bool cached;
        [NonSerialized] PropertyInfo? _property;
        [NonSerialized] FieldInfo? _field;
        [NonSerialized] Type? _lastType;

        public Parameter() { }

        public Parameter(EngineObject? obj, string? field)
        {
            this.obj = obj;
            this.field = field;
        }

        /// <summary>The named public property of <see cref="obj"/>, else its public field, else the object itself.</summary>
        public object? value
        {
            get
            {
                if (!cached)
                {
                    cached = true;
                    var name = this.field;
                    if (EngineObject.Alive(obj) && !string.IsNullOrEmpty(name))
                    {
                        _property = Members.Property(obj!.GetType(), name);
                        if (_property is null) _field = Members.Field(obj.GetType(), name);
                    }
                }
                object? v = _property is { CanRead: true } p ? p.GetValue(obj)
                    : _field is { } f ? f.GetValue(obj)
                    : obj;
                _lastType = v?.GetType();
                return v;
            }
        }

        /// <summary>The type of the value last read, else of the object; void without one.</summary>
        public Type type => _lastType ?? obj?.GetType() ?? typeof(void);

        internal Parameter CloneFor(Func<object?, object?> remap) => new(remap(obj) as EngineObject, field);
    }

    /// <summary>The registered method an entry resolved to: its argument types and result type.</summary>
    sealed record MethodHandle(Type[] Parameters, Type Result);

    static readonly int s_Hash = "EventDelegate".GetHashCode(StringComparison.Ordinal);

    Component? mTarget;
    string? mMethodName;
    Parameter[]? mParameters;
    public bool oneShot;

    [NonSerialized] Callback? mCachedCallback;
    [NonSerialized] bool mRawDelegate;
    [NonSerialized] bool mCached;
    [NonSerialized] MethodHandle? mMethod;
    [NonSerialized] object?[]? mArgs;

    public EventDelegate() { }

    public EventDelegate(Callback call) => Set(call);

    public EventDelegate(Component target, string methodName) => Set(target, methodName);

    public Component? target
    {
        get => mTarget;
        set
        {
            mTarget = value;
            Forget();
        }
    }

    public string? methodName
    {
        get => mMethodName;
        set
        {
            mMethodName = value;
            Forget();
        }
    }

    public Parameter[]? parameters
    {
        get
        {
            if (!mCached) Cache();
            return mParameters;
        }
    }

    public bool isValid
    {
        get
        {
            if (!mCached) Cache();
            return (mRawDelegate && mCachedCallback is not null) || (EngineObject.Alive(mTarget) && !string.IsNullOrEmpty(mMethodName));
        }
    }

    public bool isEnabled
    {
        get
        {
            if (!mCached) Cache();
            if (mRawDelegate && mCachedCallback is not null) return true;
            if (!EngineObject.Alive(mTarget)) return false;
            return mTarget!.Enabled;
        }
    }

    void Forget()
    {
        mCachedCallback = null;
        mRawDelegate = false;
        mCached = false;
        mMethod = null;
        mParameters = null;
    }

    /// <summary>
    /// Takes a callback given in code. A callback on a component keeps that component and the method's name as
    /// well (for equality and display), and is called directly: it needs no registration.
    /// </summary>
    public void Set(Callback? call)
    {
        Clear();
        if (call is null || !IsValid(call)) return;
        mCachedCallback = call;
        mCached = true;
        if (call.Target is Component c)
        {
            mTarget = c;
            mMethodName = call.Method.Name;
        }
        else
        {
            mRawDelegate = true;
            mMethodName = null;
        }
    }

    public void Set(Component? target, string? methodName)
    {
        Clear();
        mTarget = target;
        mMethodName = methodName;
    }

    void Cache()
    {
        mCached = true;
        if (mRawDelegate) return;
        if (mCachedCallback is not null && ReferenceEquals(mCachedCallback.Target, mTarget) && mCachedCallback.Method.Name == mMethodName) return;
        if (!EngineObject.Alive(mTarget) || string.IsNullOrEmpty(mMethodName)) return;
        var type = mTarget!.GetType();
        if (!UIMethods.TryGetSignature(type, mMethodName, out var parameterTypes, out var result))
        {
            Log.Error("Could not find method '" + mMethodName + "' on " + type.FullName);
            return;
        }
        mMethod = new MethodHandle(parameterTypes, result);
        if (result != typeof(void))
        {
            // Still called when run, with whatever parameters the entry holds; the result is dropped.
            Log.Error(type.FullName + "." + mMethodName + " must have a 'void' return type.");
            return;
        }
        if (parameterTypes.Length == 0)
        {
            var t = mTarget;
            var name = mMethodName;
            mCachedCallback = () => UIMethods.TryInvoke(t, name, Array.Empty<object?>(), out _);
            mArgs = null;
            mParameters = null;
            return;
        }
        mCachedCallback = null;
        if (mParameters is null || mParameters.Length != parameterTypes.Length)
        {
            mParameters = new Parameter[parameterTypes.Length];
            for (var i = 0; i < mParameters.Length; i++) mParameters[i] = new Parameter();
        }
        for (var i = 0; i < mParameters.Length; i++) mParameters[i].expectedType = parameterTypes[i];
    }

    /// <summary>Runs the entry; false when it has no method to run.</summary>
    public bool Execute()
    {
        if (!mCached) Cache();
        if (mCachedCallback is not null)
        {
            mCachedCallback();
            return true;
        }
        if (mMethod is null || !EngineObject.Alive(mTarget)) return false;
        if (mParameters is { Length: > 0 })
        {
            if (mArgs is null || mArgs.Length != mParameters.Length) mArgs = new object?[mParameters.Length];
            for (var i = 0; i < mParameters.Length; i++) mArgs[i] = mParameters[i].value;
            if (!UIMethods.TryInvoke(mTarget!, mMethodName!, mArgs, out _)) LogMisfit(mArgs);
            // The buffer is reused; it must not keep the values alive.
            Array.Clear(mArgs);
            return true;
        }
        if (!UIMethods.TryInvoke(mTarget!, mMethodName!, Array.Empty<object?>(), out _)) LogMisfit([]);
        return true;
    }

    void LogMisfit(object?[] args)
    {
        var expected = mMethod?.Parameters ?? [];
        var where = EngineObject.Alive(mTarget) ? mTarget!.GetType().FullName + "." + mMethodName : mMethodName;
        var why = Misfit(expected, args);
        var expectedText = expected.Length == 0 ? "no arguments" : string.Join(", ", expected.Select(static t => t.FullName));
        var received = mParameters is { Length: > 0 } ps ? string.Join(", ", ps.Select(p => p.type.FullName)) : "no arguments";
        Log.Error("Error calling " + where + ": " + why + "\n  Expected: " + expectedText + "\n  Received: " + received + "\n");
    }

    /// <summary>Why the values do not fit the method's argument types, as the failure's message.</summary>
    static string Misfit(Type[] expected, object?[] args)
    {
        if (expected.Length != args.Length) return $"Parameter count mismatch: {expected.Length} expected, {args.Length} given.";
        for (var i = 0; i < args.Length; i++)
        {
            var p = expected[i];
            if (args[i] is null)
            {
                if (p.IsValueType && Nullable.GetUnderlyingType(p) is null)
                    return $"A null value cannot be passed to a parameter of type '{p.FullName}'.";
            }
            else if (!p.IsInstanceOfType(args[i]))
                return $"Object of type '{args[i]!.GetType().FullName}' cannot be converted to type '{p.FullName}'.";
        }
        return "The arguments do not fit the method.";
    }

    public void Clear()
    {
        mTarget = null;
        mMethodName = null;
        mRawDelegate = false;
        mCachedCallback = null;
        mParameters = null;
        mCached = false;
        mMethod = null;
        mArgs = null;
    }

    public override string? ToString()
    {
        if (mTarget is not null)
        {
            var typeName = mTarget.GetType().Name;
            return typeName + "/" + (string.IsNullOrEmpty(mMethodName) ? "[delegate]" : mMethodName);
        }
        return mRawDelegate ? "[delegate]" : null;
    }

    public override bool Equals(object? obj)
    {
        switch (obj)
        {
            case null:
                return !isValid;
            case Callback callback:
                if (callback.Equals(mCachedCallback)) return true;
                return callback.Target is Component c && ReferenceEquals(c, mTarget) && callback.Method.Name == mMethodName;
            case EventDelegate del:
                // Two callbacks given in code are told apart by the callbacks themselves.
                if (mRawDelegate && del.mRawDelegate) return Equals(mCachedCallback, del.mCachedCallback);
                return ReferenceEquals(mTarget, del.mTarget) && string.Equals(mMethodName, del.mMethodName, StringComparison.Ordinal);
            default:
                return false;
        }
    }

    public override int GetHashCode() => s_Hash;

    /// <summary>The copy made with a template's instance: targets and parameter objects move to the copy's.</summary>
    public object CloneFor(Func<object?, object?> remap)
    {
        var copy = new EventDelegate
        {
            mTarget = remap(mTarget) as Component,
            mMethodName = mMethodName,
            oneShot = oneShot,
            mRawDelegate = mRawDelegate,
            mParameters = mParameters?.Select(p => p.CloneFor(remap)).ToArray(),
        };
        if (mCachedCallback is { } call && (mRawDelegate || ReferenceEquals(call.Target, mTarget)))
        {
            // A code callback on the template's component is bound again to the copy's component.
            copy.mCachedCallback = !mRawDelegate && copy.mTarget is { } t && !ReferenceEquals(t, mTarget)
                ? call.Method.CreateDelegate<Callback>(t)
                : call;
            copy.mCached = true;
        }
        return copy;
    }

    // ----- lists of entries -----

    /// <summary>Runs the entries in order; an entry that moves into a slot while the list runs is run next, none is skipped.</summary>
    public static void Execute(List<EventDelegate?>? list)
    {
        if (list is null) return;
        for (var i = 0; i < list.Count;)
        {
            var del = list[i];
            if (del is null)
            {
                i++;
                continue;
            }
            del.Execute();
            if (list.Count <= i) break;
            if (!ReferenceEquals(list[i], del)) continue;
            if (del.oneShot) list.RemoveAt(i);
            else i++;
        }
    }

    public static bool IsValid(List<EventDelegate?>? list)
    {
        if (list is null) return false;
        foreach (var del in list)
            if (del is not null && del.isValid) return true;
        return false;
    }

    public static EventDelegate? Set(List<EventDelegate?>? list, Callback callback)
    {
        if (list is null) return null;
        var del = new EventDelegate(callback);
        list.Clear();
        list.Add(del);
        return del;
    }

    public static void Set(List<EventDelegate?>? list, EventDelegate del)
    {
        if (list is null) return;
        list.Clear();
        list.Add(del);
    }

    public static EventDelegate? Add(List<EventDelegate?>? list, Callback? callback) => Add(list, callback, false);

    /// <summary>The entry equal to the callback already in the list, else a new entry for it.</summary>
    public static EventDelegate? Add(List<EventDelegate?>? list, Callback? callback, bool oneShot)
    {
        if (list is null)
        {
            Log.Warning("Attempting to add a callback to a list that's null");
            return null;
        }
        foreach (var del in list)
            if (del is not null && del.Equals(callback)) return del;
        var ed = new EventDelegate();
        ed.Set(callback);
        ed.oneShot = oneShot;
        list.Add(ed);
        return ed;
    }

    public static void Add(List<EventDelegate?>? list, EventDelegate ev) => Add(list, ev, ev.oneShot);

    /// <summary>Adds a copy of the entry unless an equal one is present; the copy resolves its method again when first run.</summary>
    public static void Add(List<EventDelegate?>? list, EventDelegate ev, bool oneShot)
    {
        if (ev.mRawDelegate || !EngineObject.Alive(ev.target) || string.IsNullOrEmpty(ev.methodName))
        {
            Add(list, ev.mCachedCallback, oneShot);
            return;
        }
        if (list is null)
        {
            Log.Warning("Attempting to add a callback to a list that's null");
            return;
        }
        foreach (var del in list)
            if (del is not null && del.Equals(ev)) return;
        var copy = new EventDelegate(ev.target!, ev.methodName!) { oneShot = oneShot };
        if (ev.mParameters is { Length: > 0 }) copy.mParameters = (Parameter[])ev.mParameters.Clone();
        // A callback given in code keeps working in the copy; it was never a name to look up.
        if (ev.mCachedCallback is { } call && ReferenceEquals(call.Target, ev.mTarget))
        {
            copy.mCachedCallback = call;
            copy.mCached = true;
        }
        list.Add(copy);
    }

    public static bool Remove(List<EventDelegate?>? list, Callback? callback)
    {
        if (list is null) return false;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { } del && del.Equals(callback))
            {
                list.RemoveAt(i);
                return true;
            }
        return false;
    }

    public static bool Remove(List<EventDelegate?>? list, EventDelegate? ev)
    {
        if (list is null) return false;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { } del && del.Equals(ev))
            {
                list.RemoveAt(i);
                return true;
            }
        return false;
    }

    public static bool IsValid(Callback? callback) => callback is not null && callback.Method is not null;
}

/// <summary>Public properties and fields by name; nothing non-public is ever reached.</summary>
static class Members
{
    const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    public static PropertyInfo? Property(Type type, string name)
    {
        try { return type.GetProperty(name, Public); }
        catch (AmbiguousMatchException) { return null; }
    }

    public static FieldInfo? Field(Type type, string name)
    {
        try { return type.GetField(name, Public); }
        catch (AmbiguousMatchException) { return null; }
    }
}
