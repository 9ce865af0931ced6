/*
 * Offers the bus through an instance whose arguments are all plain objects, for callers that do
 * not use its generic signatures. Listeners with arguments are wrapped in lambdas of the matching
 * object-typed Callback, and sends forward to Messenger with object as each type argument, so the
 * two sides meet on the same signature. It stores no listeners itself: table, queue and pump are
 * those of Messenger.
 */
namespace QuillUtil.Parlo.Scripts.Plugins.Messenger;

public delegate void MsgCallback1(object? para1);
public delegate void MsgCallback2(object? para1, object? para2);
public delegate void MsgCallback3(object? para1, object? para2, object? para3);

/// <summary>
/// The bus with plain-object arguments. It has no removal: its listeners leave only through
/// <see cref="Messenger.Remove"/> and <see cref="Messenger.Cleanup"/>.
/// </summary>
public class ScriptMessenger
{
    static ScriptMessenger? _instance;

    public static ScriptMessenger Instance
    {
        // Made on first read; after the setter stores null, the next read makes a new one.
        // Replacing the instance does not affect registered listeners, which live in Messenger's
        // static table.
        get => _instance ??= new ScriptMessenger();
        set => _instance = value;
    }

    /// <summary>
    /// Passed on unwrapped, so it shares its entry with listeners added directly as Callback.
    /// </summary>
    public void AddListener(uint eventType, Callback callback) => Messenger.AddListener(eventType, callback);

    /// <summary>
    /// The lambda is a new Callback&lt;object?&gt;, not the caller's delegate. A null callback
    /// still registers a wrapper, which does nothing when called. If the type already holds, say, a
    /// Callback&lt;int&gt;, Messenger throws a ListenerException.
    /// </summary>
    public void AddListener1(uint eventType, MsgCallback1? callback) =>
        Messenger.AddListener<object?>(eventType, p1 => callback?.Invoke(p1));

    public void AddListener2(uint eventType, MsgCallback2? callback) =>
        Messenger.AddListener<object?, object?>(eventType, (p1, p2) => callback?.Invoke(p1, p2));

    public void AddListener3(uint eventType, MsgCallback3? callback) =>
        Messenger.AddListener<object?, object?, object?>(eventType, (p1, p2, p3) => callback?.Invoke(p1, p2, p3));

    public void Broadcast(uint eventType) => Messenger.Broadcast(eventType);
    /// <summary>
    /// T1 is object whatever the value is: sending 3 boxes it and reaches Callback&lt;object?&gt;
    /// listeners, but not those added to Messenger as Callback&lt;int&gt;.
    /// </summary>
    public void Broadcast(uint eventType, object? para1) => Messenger.Broadcast(eventType, para1);
    public void Broadcast(uint eventType, object? para1, object? para2) => Messenger.Broadcast(eventType, para1, para2);
    public void Broadcast(uint eventType, object? para1, object? para2, object? para3) => Messenger.Broadcast(eventType, para1, para2, para3);

    public void BroadcastSync(uint eventType) => Messenger.BroadcastSync(eventType);
    public void BroadcastSync(uint eventType, object? para1) => Messenger.BroadcastSync(eventType, para1);
    public void BroadcastSync(uint eventType, object? para1, object? para2) => Messenger.BroadcastSync(eventType, para1, para2);
    public void BroadcastSync(uint eventType, object? para1, object? para2, object? para3) => Messenger.BroadcastSync(eventType, para1, para2, para3);

    public void BroadcastAsync(uint eventType) => Messenger.BroadcastAsync(eventType);
    public void BroadcastAsync(uint eventType, object? para1) => Messenger.BroadcastAsync(eventType, para1);
    public void BroadcastAsync(uint eventType, object? para1, object? para2) => Messenger.BroadcastAsync(eventType, para1, para2);
    public void BroadcastAsync(uint eventType, object? para1, object? para2, object? para3) => Messenger.BroadcastAsync(eventType, para1, para2, para3);
}
