/*
 * Keeps one combined delegate per event in a static dictionary and offers the same add, remove and
 * broadcast trio for zero to five arguments. Adding goes through OnListenerAdding, which makes the
 * entry or refuses another delegate type, and then combines. Removing goes through
 * OnListenerRemoving, subtracts, and ends in OnListenerRemoved, which drops an entry left null.
 * Broadcasting looks the entry up, tests its type against the argument types and calls the
 * listeners synchronously. The dictionary is used without a lock, so calls must not overlap across
 * threads.
 */
using System.Globalization;

/// <summary>
/// Process-wide table of typed broadcast events. All listeners of one event share one signature; a
/// listener of another signature is refused. The table is not tied to the client and survives restarts.
/// </summary>
public static class EventCenter
{
    // Each entry holds the combined listeners of one CallBack type, or none.
    internal static readonly Dictionary<EventDefine, Delegate?> m_EventTable = new();

    public static void AddListener(EventDefine eventType, CallBack callBack)
    {
        // Must run first: it creates the key that the indexer below reads, and it makes sure the
        // cast there cannot fail.
        OnListenerAdding(eventType, callBack);
        // A null entry plus the callback is just the callback, so the first listener needs no case
        // of its own. Adding the same callback twice stores it twice, and a broadcast then calls
        // it twice.
        m_EventTable[eventType] = (CallBack?)m_EventTable[eventType] + callBack;
    }

    public static void RemoveListener(EventDefine eventType, CallBack callBack)
    {
        OnListenerRemoving(eventType, callBack);
        // Subtraction takes out the last matching occurrence and leaves the list unchanged when
        // the callback is not in it; it yields null once the last listener is gone.
        m_EventTable[eventType] = (CallBack?)m_EventTable[eventType] - callBack;
        OnListenerRemoved(eventType);
    }

    public static void Broadcast(EventDefine eventType)
    {
        // Having no listeners is a normal state, so the broadcast ends silently.
        if (!m_EventTable.TryGetValue(eventType, out var d)) return;
        // The pattern fails on null as well, so an entry that holds no delegate raises here too.
        if (d is not CallBack callBack) throw BroadcastMismatch(eventType);
        // Delegates are immutable: a listener that adds or removes during the call affects the
        // next broadcast, not this one. An exception from one listener skips those after it and
        // reaches the broadcaster.
        callBack();
    }

    public static void AddListener<T>(EventDefine eventType, CallBack<T> callBack)
    {
        OnListenerAdding(eventType, callBack);
        m_EventTable[eventType] = (CallBack<T>?)m_EventTable[eventType] + callBack;
    }

    public static void RemoveListener<T>(EventDefine eventType, CallBack<T> callBack)
    {
        OnListenerRemoving(eventType, callBack);
        m_EventTable[eventType] = (CallBack<T>?)m_EventTable[eventType] - callBack;
        OnListenerRemoved(eventType);
    }

    public static void Broadcast<T>(EventDefine eventType, T arg1)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return;
        // The match is on the exact T, which the compiler infers from the argument's static type:
        // broadcasting a string looks for CallBack<string> and raises if the listeners are
        // CallBack<object>.
        if (d is not CallBack<T> callBack) throw BroadcastMismatch(eventType);
        callBack(arg1);
    }

    public static void AddListener<T1, T2>(EventDefine eventType, CallBack<T1, T2> callBack)
    {
        OnListenerAdding(eventType, callBack);
        m_EventTable[eventType] = (CallBack<T1, T2>?)m_EventTable[eventType] + callBack;
    }

    public static void RemoveListener<T1, T2>(EventDefine eventType, CallBack<T1, T2> callBack)
    {
        OnListenerRemoving(eventType, callBack);
        m_EventTable[eventType] = (CallBack<T1, T2>?)m_EventTable[eventType] - callBack;
        OnListenerRemoved(eventType);
    }

    public static void Broadcast<T1, T2>(EventDefine eventType, T1 arg1, T2 arg2)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return;
        // Argument order is part of the signature: listeners of CallBack<int, string> do not match
        // a broadcast of a string and an int.
        if (d is not CallBack<T1, T2> callBack) throw BroadcastMismatch(eventType);
        callBack(arg1, arg2);
    }

    public static void AddListener<T1, T2, T3>(EventDefine eventType, CallBack<T1, T2, T3> callBack)
    {
        OnListenerAdding(eventType, callBack);
        m_EventTable[eventType] = (CallBack<T1, T2, T3>?)m_EventTable[eventType] + callBack;
    }

    public static void RemoveListener<T1, T2, T3>(EventDefine eventType, CallBack<T1, T2, T3> callBack)
    {
        OnListenerRemoving(eventType, callBack);
        m_EventTable[eventType] = (CallBack<T1, T2, T3>?)m_EventTable[eventType] - callBack;
        OnListenerRemoved(eventType);
    }

    public static void Broadcast<T1, T2, T3>(EventDefine eventType, T1 arg1, T2 arg2, T3 arg3)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return;
        if (d is not CallBack<T1, T2, T3> callBack) throw BroadcastMismatch(eventType);
        callBack(arg1, arg2, arg3);
    }

    public static void AddListener<T1, T2, T3, T4>(EventDefine eventType, CallBack<T1, T2, T3, T4> callBack)
    {
        OnListenerAdding(eventType, callBack);
        m_EventTable[eventType] = (CallBack<T1, T2, T3, T4>?)m_EventTable[eventType] + callBack;
    }

    public static void RemoveListener<T1, T2, T3, T4>(EventDefine eventType, CallBack<T1, T2, T3, T4> callBack)
    {
        OnListenerRemoving(eventType, callBack);
        m_EventTable[eventType] = (CallBack<T1, T2, T3, T4>?)m_EventTable[eventType] - callBack;
        OnListenerRemoved(eventType);
    }

    public static void Broadcast<T1, T2, T3, T4>(EventDefine eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return;
        if (d is not CallBack<T1, T2, T3, T4> callBack) throw BroadcastMismatch(eventType);
        callBack(arg1, arg2, arg3, arg4);
    }

    public static void AddListener<T1, T2, T3, T4, T5>(EventDefine eventType, CallBack<T1, T2, T3, T4, T5> callBack)
    {
        OnListenerAdding(eventType, callBack);
        m_EventTable[eventType] = (CallBack<T1, T2, T3, T4, T5>?)m_EventTable[eventType] + callBack;
    }

    public static void RemoveListener<T1, T2, T3, T4, T5>(EventDefine eventType, CallBack<T1, T2, T3, T4, T5> callBack)
    {
        OnListenerRemoving(eventType, callBack);
        m_EventTable[eventType] = (CallBack<T1, T2, T3, T4, T5>?)m_EventTable[eventType] - callBack;
        OnListenerRemoved(eventType);
    }

    public static void Broadcast<T1, T2, T3, T4, T5>(EventDefine eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return;
        if (d is not CallBack<T1, T2, T3, T4, T5> callBack) throw BroadcastMismatch(eventType);
        callBack(arg1, arg2, arg3, arg4, arg5);
    }

    static void OnListenerAdding(EventDefine eventType, Delegate? callBack)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d))
        {
            // The null placeholder lets the caller read the entry at once; the first listener then
            // fixes the event's signature.
            m_EventTable.Add(eventType, null);
            return;
        }
        // Compares exact runtime types, so CallBack<int> against CallBack<string> is refused
        // before the table changes. A null on either side passes.
        if (d != null && callBack != null && d.GetType() != callBack.GetType())
            throw new InvalidOperationException(Format("尝试为事件{0}添加不同类型的委托，当前事件所对应的委托是{1}，要添加的委托类型为{2}",
                eventType, TypeName(d.GetType()), TypeName(callBack.GetType())));
    }

    static void OnListenerRemoving(EventDefine eventType, Delegate? callBack)
    {
        // Removal is strict where broadcasting is lenient: removing a sole listener twice raises
        // here the second time, because the first removal dropped the entry.
        if (!m_EventTable.TryGetValue(eventType, out var d))
            throw new InvalidOperationException(Format("移除监听错误：没有事件码{0}", eventType));
        if (d == null)
            throw new InvalidOperationException(Format("移除监听错误：事件{0}没有对应的委托", eventType));
        if (callBack != null && d.GetType() != callBack.GetType())
            throw new InvalidOperationException(Format("移除监听错误：尝试为事件{0}移除不同类型的委托，当前委托类型为{1}，要移除的委托类型为{2}",
                eventType, TypeName(d.GetType()), TypeName(callBack.GetType())));
    }

    static void OnListenerRemoved(EventDefine eventType)
    {
        // Dropping the empty entry also frees the event's signature, so the next listener may be
        // of another CallBack type.
        if (m_EventTable[eventType] == null) m_EventTable.Remove(eventType);
    }

    /// <summary>
    /// Returned rather than thrown, so that the caller's own throw statement ends its branch and
    /// the compiler accepts callBack as assigned afterwards.
    /// </summary>
    static InvalidOperationException BroadcastMismatch(EventDefine eventType) =>
        new(Format("广播事件错误：事件{0}对应委托具有不同的类型", eventType));

    static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    // "CallBack<Int32, String>" rather than the runtime's "CallBack`2[System.Int32,System.String]".
    internal static string TypeName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`');
        // For CallBack`2 the tick is at index 8, which leaves "CallBack".
        if (tick >= 0) name = name[..tick];
        // Recursion handles nested generics: a CallBack of a list of ints reads
        // "CallBack<List<Int32>>".
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
    }
}
