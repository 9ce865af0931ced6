/*
 * Routes events from senders to listeners that do not know each other: a table maps each numeric
 * event type to one combined delegate, and a send captures that delegate and its arguments in a
 * message object. Synchronous sends execute the message on the spot, while the others append it to
 * a queue that MessengerHelper drains through Update. Executed messages go to a small pool and are
 * refilled by a later send of the same type and argument kinds. The state is static, built by
 * EnsureState on first use and rebuilt when the engine runtime changes.
 */
using AnimalPark.Engine;

namespace QuillUtil.Parlo.Scripts.Plugins.Messenger;

/// <summary>
/// A process-wide bus keyed by event type. Listeners of one type share one delegate type; a broadcast reaches
/// them at once (<c>BroadcastSync</c>) or at the next pump (<c>Broadcast</c>, <c>BroadcastAsync</c>), with the
/// listeners as they were when it was sent. Main thread only. Nothing in the game uses it.
/// </summary>
public static class Messenger
{
    /// <summary>
    /// Raised by the listener checks before the stored delegate is changed, so a refused add or
    /// remove leaves the registered listeners as they were.
    /// </summary>
    public sealed class ListenerException(string msg) : Exception(msg);

    public sealed class BroadcastException(string msg) : Exception(msg);

    // Made at first use, together with the pump object; belongs to the engine runtime it was made under.
    static MessengerHelper? messengerHelper;
    /// <summary>
    /// Holds one multicast delegate per event type. The null-forgiving initialisers here are sound
    /// only because EnsureState fills the fields; inner steps that do not call it, such as
    /// AddToPool, rely on their caller having done so.
    /// </summary>
    static Dictionary<uint, Delegate?> m_eventListenTable = null!;
    /// <summary>
    /// Read by Cleanup alone, so a duplicate mark changes nothing. A mark outlives Remove: the type
    /// is still permanent when listeners are added to it again.
    /// </summary>
    static List<uint> permanentMessages = null!;
    static List<AsyncMsgInfoBase> m_eventTypeAsyncList = null!;
    /// <summary>
    /// The batch being delivered, kept apart from the queue so that a listener can broadcast during
    /// the pump without changing the list being walked.
    /// </summary>
    static List<AsyncMsgInfoBase> m_eventForUpdate = null!;
    static Dictionary<uint, AsyncMsgInfoBase> m_eventTypeList_Pool = null!;
    static bool _made;
    static EngineRuntime? _madeUnder;

    static void EnsureState()
    {
        // A new engine runtime is a new run of the game: the old pump object went with the old one.
        if (_made && ReferenceEquals(_madeUnder, EngineRuntime.Current)) return;
        // The flag and runtime are recorded, and the tables made, before the pump object, so a
        // call back into the bus during AddComponent finds the state current and does not start a
        // second build.
        _made = true;
        _madeUnder = EngineRuntime.Current;
        // Fresh collections discard the listeners, permanence marks, queued messages and spares of
        // the earlier runtime; listeners must be added again under the new one.
        m_eventListenTable = new Dictionary<uint, Delegate?>();
        permanentMessages = new List<uint>();
        m_eventTypeAsyncList = new List<AsyncMsgInfoBase>();
        m_eventForUpdate = new List<AsyncMsgInfoBase>();
        m_eventTypeList_Pool = new Dictionary<uint, AsyncMsgInfoBase>();
        messengerHelper = new SceneObject("[MessengerHelper]").AddComponent<MessengerHelper>();
    }

    /// <summary>
    /// Reading this is enough to build the state, and with it the pump object.
    /// </summary>
    internal static MessengerHelper? Helper
    {
        get { EnsureState(); return messengerHelper; }
    }

    // ----- permanence, removal, clean-up -----

    public static void MarkAsPermanent(uint eventType)
    {
        EnsureState();
        // The type needs no listener yet, since the mark is only looked up by number at clean-up.
        permanentMessages.Add(eventType);
    }

    /// <summary>Drops every type that is not permanent, with its queued messages.</summary>
    public static void Cleanup()
    {
        EnsureState();
        // ToList fixes the keys before the loop, because Remove changes the table. With entries 3
        // and 5 and only 3 marked permanent, 5 is dropped and 3 keeps its listeners and queued
        // messages.
        var drop = m_eventListenTable.Keys.Where(static t => !permanentMessages.Contains(t)).ToList();
        foreach (var t in drop) Remove(t);
    }

    /// <summary>Takes the type's queued messages out of the queue and drops its listeners.</summary>
    public static void Remove(uint eventType)
    {
        EnsureState();
        // This filters only the waiting queue. A message already moved into the running batch is
        // stopped by the table check in Update, which sees the entry gone.
        m_eventTypeAsyncList.RemoveAll(m => m.eventType == eventType);
        m_eventListenTable.Remove(eventType);
    }

    public static BroadcastException CreateBroadcastSignatureException(uint eventType) =>
        new(string.Format("Broadcasting message \"{0}\" but listeners have a different signature than the broadcaster.", eventType));

    // ----- the pump -----

    /// <summary>
    /// Delivers the messages queued before this call, in order; those queued meanwhile wait for the next pump.
    /// A message whose type was removed since it was sent is dropped.
    /// </summary>
    public static void Update()
    {
        EnsureState();
        // Moving the queue into the batch and emptying it first is what makes a message sent by a
        // listener wait: it lands in the emptied queue, not in this batch.
        m_eventForUpdate.AddRange(m_eventTypeAsyncList);
        m_eventTypeAsyncList.Clear();
        var count = m_eventForUpdate.Count;
        for (var i = 0; i < count; i++)
        {
            var msg = m_eventForUpdate[i];
            // Checked per message, not once for the batch, because an earlier listener in the same
            // pump may have removed the type.
            if (!m_eventListenTable.ContainsKey(msg.eventType)) continue;
            // One failing listener must not hold back the rest, nor leave the batch to be delivered again.
            try { msg.Execute(); }
            catch (Exception e)
            {
                Log.Exception(e, $"message {msg.eventType}");
                continue;
            }
            // Reached only after a successful Execute; a message whose listener threw is left to
            // the garbage collector instead of being reused.
            AddToPool(msg);
        }
        m_eventForUpdate.Clear();
    }

    // ----- inner steps -----

    static void OnListenerAdding(uint eventType, Delegate listenerBeingAdded)
    {
        EnsureState();
        if (!m_eventListenTable.TryGetValue(eventType, out var d))
        {
            // The null placeholder lets the calling AddListener read the entry through the
            // indexer, which would throw on a missing key.
            m_eventListenTable.Add(eventType, null);
            d = null;
        }
        // Compares closed delegate types, so the first listener fixes the signature: once type 5
        // holds a Callback<int>, adding a Callback or a Callback<string> throws. The signature is
        // free again when the entry is removed.
        if (d is not null && d.GetType() != listenerBeingAdded.GetType())
            throw new ListenerException(string.Format(
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType, d.GetType().Name, listenerBeingAdded.GetType().Name));
    }

    /// <summary>False when the type has no entry, in which case removal does nothing.</summary>
    static bool OnListenerRemoving(uint eventType, Delegate listenerBeingRemoved)
    {
        EnsureState();
        if (!m_eventListenTable.TryGetValue(eventType, out var d)) return false;
        if (d is null)
            throw new ListenerException(string.Format(
                "Attempting to remove listener with for event type \"{0}\" but current listener is null.", eventType));
        if (d.GetType() != listenerBeingRemoved.GetType())
            throw new ListenerException(string.Format(
                "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
                eventType, d.GetType().Name, listenerBeingRemoved.GetType().Name));
        return true;
    }

    static void OnListenerRemoved(uint eventType)
    {
        // Subtracting the last handler yields null, and the whole type is then removed, queued
        // messages included. So with A and B listening and a message queued, removing only A still
        // lets the pump call both, while removing both means neither is called.
        if (m_eventListenTable.TryGetValue(eventType, out var d) && d is null) Remove(eventType);
    }

    /// <summary>
    /// Reuses the type's spare only if it is of the exact kind asked for; a spare with other
    /// argument types stays in the pool and a new message is made.
    /// </summary>
    static TMsg GetMsgInfo<TMsg>(uint eventType, Func<uint, TMsg> make) where TMsg : AsyncMsgInfoBase
    {
        var spare = GetFromPool(eventType);
        if (spare is TMsg right)
        {
            // The spare must leave the pool while in use, or a second send before the pump would
            // overwrite the first one's arguments. Two queued sends of one type therefore use two
            // objects.
            m_eventTypeList_Pool.Remove(eventType);
            return right;
        }
        return make(eventType);
    }

    static AsyncMsgInfoBase? GetFromPool(uint eventType) =>
        m_eventTypeList_Pool.TryGetValue(eventType, out var m) ? m : null;

    static void ReadyBroadcast(AsyncMsgInfoBase msg, bool queued)
    {
        if (queued)
        {
            m_eventTypeAsyncList.Add(msg);
            return;
        }
        // Pooling follows execution, so a listener that sends the same type again gets a different
        // message. If a listener throws, the pooling step is skipped.
        msg.Execute();
        RemoveMsgInfo(msg);
    }

    static void DoProcessCallbacks(AsyncMsgInfoBase msg) => ReadyBroadcast(msg, false);

    static void RemoveMsgInfo(AsyncMsgInfoBase msg) => AddToPool(msg);

    /// <summary>Keeps at most one spare message per type.</summary>
    static void AddToPool(AsyncMsgInfoBase msg) => m_eventTypeList_Pool.TryAdd(msg.eventType, msg);

    /// <summary>
    /// Gives null both for a missing entry and for an entry without a delegate. Delegates are
    /// immutable, so the one returned here does not change when listeners are added or removed
    /// later.
    /// </summary>
    static Delegate? ListenersOf(uint eventType)
    {
        EnsureState();
        return m_eventListenTable.TryGetValue(eventType, out var d) ? d : null;
    }

    static void DoBroadcast(uint eventType, bool queued)
    {
        // Covers two cases at once: no listeners, and listeners of another signature. Both end the
        // send silently, with nothing queued. The overloads with arguments work the same way.
        if (ListenersOf(eventType) is not Callback cb) return;
        var msg = GetMsgInfo(eventType, static t => new AsyncMsgInfo(t));
        msg.SetParam(cb);
        if (queued) ReadyBroadcast(msg, true);
        else DoProcessCallbacks(msg);
    }

    static void DoBroadcast<T1>(uint eventType, T1 arg1, bool queued)
    {
        // T1 is the sender's compile-time argument type and must match exactly: sending a string
        // variable does not reach listeners registered as Callback<object>.
        if (ListenersOf(eventType) is not Callback<T1> cb) return;
        var msg = GetMsgInfo(eventType, static t => new AsyncMsgInfo<T1>(t));
        msg.SetParam(cb, arg1);
        if (queued) ReadyBroadcast(msg, true);
        else DoProcessCallbacks(msg);
    }

    static void DoBroadcast<T1, T2>(uint eventType, T1 arg1, T2 arg2, bool queued)
    {
        if (ListenersOf(eventType) is not Callback<T1, T2> cb) return;
        var msg = GetMsgInfo(eventType, static t => new AsyncMsgInfo<T1, T2>(t));
        msg.SetParam(cb, arg1, arg2);
        if (queued) ReadyBroadcast(msg, true);
        else DoProcessCallbacks(msg);
    }

    static void DoBroadcast<T1, T2, T3>(uint eventType, T1 arg1, T2 arg2, T3 arg3, bool queued)
    {
        if (ListenersOf(eventType) is not Callback<T1, T2, T3> cb) return;
        var msg = GetMsgInfo(eventType, static t => new AsyncMsgInfo<T1, T2, T3>(t));
        msg.SetParam(cb, arg1, arg2, arg3);
        if (queued) ReadyBroadcast(msg, true);
        else DoProcessCallbacks(msg);
    }

    // ----- adding listeners -----

    public static void AddListener(uint eventType, Callback handler)
    {
        OnListenerAdding(eventType, handler);
        // The cast cannot fail because OnListenerAdding has already compared the types. Adding the
        // same handler twice makes it run twice per message.
        m_eventListenTable[eventType] = (Callback?)m_eventListenTable[eventType] + handler;
    }

    public static void AddListener<T1>(uint eventType, Callback<T1> handler)
    {
        OnListenerAdding(eventType, handler);
        m_eventListenTable[eventType] = (Callback<T1>?)m_eventListenTable[eventType] + handler;
    }

    public static void AddListener<T1, T2>(uint eventType, Callback<T1, T2> handler)
    {
        OnListenerAdding(eventType, handler);
        m_eventListenTable[eventType] = (Callback<T1, T2>?)m_eventListenTable[eventType] + handler;
    }

    public static void AddListener<T1, T2, T3>(uint eventType, Callback<T1, T2, T3> handler)
    {
        OnListenerAdding(eventType, handler);
        m_eventListenTable[eventType] = (Callback<T1, T2, T3>?)m_eventListenTable[eventType] + handler;
    }

    /// <summary>
    /// The enum overloads cast to the underlying number, so MessageId.TouchBlock and 5u name the
    /// same entry.
    /// </summary>
    public static void AddListener(MessageId eventType, Callback handler) => AddListener((uint)eventType, handler);
    public static void AddListener<T1>(MessageId eventType, Callback<T1> handler) => AddListener((uint)eventType, handler);
    public static void AddListener<T1, T2>(MessageId eventType, Callback<T1, T2> handler) => AddListener((uint)eventType, handler);
    public static void AddListener<T1, T2, T3>(MessageId eventType, Callback<T1, T2, T3> handler) => AddListener((uint)eventType, handler);

    // ----- removing listeners -----

    public static void RemoveListener(uint eventType, Callback handler)
    {
        if (!OnListenerRemoving(eventType, handler)) return;
        // Subtraction takes out the last matching occurrence, so a handler added twice needs two
        // removals; one that was not added leaves the delegate as it is.
        m_eventListenTable[eventType] = (Callback?)m_eventListenTable[eventType] - handler;
        OnListenerRemoved(eventType);
    }

    public static void RemoveListener<T1>(uint eventType, Callback<T1> handler)
    {
        if (!OnListenerRemoving(eventType, handler)) return;
        m_eventListenTable[eventType] = (Callback<T1>?)m_eventListenTable[eventType] - handler;
        OnListenerRemoved(eventType);
    }

    public static void RemoveListener<T1, T2>(uint eventType, Callback<T1, T2> handler)
    {
        if (!OnListenerRemoving(eventType, handler)) return;
        m_eventListenTable[eventType] = (Callback<T1, T2>?)m_eventListenTable[eventType] - handler;
        OnListenerRemoved(eventType);
    }

    public static void RemoveListener<T1, T2, T3>(uint eventType, Callback<T1, T2, T3> handler)
    {
        if (!OnListenerRemoving(eventType, handler)) return;
        m_eventListenTable[eventType] = (Callback<T1, T2, T3>?)m_eventListenTable[eventType] - handler;
        OnListenerRemoved(eventType);
    }

    public static void RemoveListener(MessageId eventType, Callback handler) => RemoveListener((uint)eventType, handler);
    public static void RemoveListener<T1>(MessageId eventType, Callback<T1> handler) => RemoveListener((uint)eventType, handler);
    public static void RemoveListener<T1, T2>(MessageId eventType, Callback<T1, T2> handler) => RemoveListener((uint)eventType, handler);
    public static void RemoveListener<T1, T2, T3>(MessageId eventType, Callback<T1, T2, T3> handler) => RemoveListener((uint)eventType, handler);

    // ----- broadcasting -----

    public static void Broadcast(uint eventType) => DoBroadcast(eventType, true);
    public static void Broadcast<T1>(uint eventType, T1 arg1) => DoBroadcast(eventType, arg1, true);
    public static void Broadcast<T1, T2>(uint eventType, T1 arg1, T2 arg2) => DoBroadcast(eventType, arg1, arg2, true);
    public static void Broadcast<T1, T2, T3>(uint eventType, T1 arg1, T2 arg2, T3 arg3) => DoBroadcast(eventType, arg1, arg2, arg3, true);
    public static void Broadcast(MessageId eventType) => Broadcast((uint)eventType);
    public static void Broadcast<T1>(MessageId eventType, T1 arg1) => Broadcast((uint)eventType, arg1);
    public static void Broadcast<T1, T2>(MessageId eventType, T1 arg1, T2 arg2) => Broadcast((uint)eventType, arg1, arg2);
    public static void Broadcast<T1, T2, T3>(MessageId eventType, T1 arg1, T2 arg2, T3 arg3) => Broadcast((uint)eventType, arg1, arg2, arg3);

    /// <summary>
    /// Takes the same path as Broadcast, into the same queue, so messages sent through either are
    /// delivered in one common order.
    /// </summary>
    public static void BroadcastAsync(uint eventType) => DoBroadcast(eventType, true);
    public static void BroadcastAsync<T1>(uint eventType, T1 arg1) => DoBroadcast(eventType, arg1, true);
    public static void BroadcastAsync<T1, T2>(uint eventType, T1 arg1, T2 arg2) => DoBroadcast(eventType, arg1, arg2, true);
    public static void BroadcastAsync<T1, T2, T3>(uint eventType, T1 arg1, T2 arg2, T3 arg3) => DoBroadcast(eventType, arg1, arg2, arg3, true);
    public static void BroadcastAsync(MessageId eventType) => BroadcastAsync((uint)eventType);
    public static void BroadcastAsync<T1>(MessageId eventType, T1 arg1) => BroadcastAsync((uint)eventType, arg1);
    public static void BroadcastAsync<T1, T2>(MessageId eventType, T1 arg1, T2 arg2) => BroadcastAsync((uint)eventType, arg1, arg2);
    public static void BroadcastAsync<T1, T2, T3>(MessageId eventType, T1 arg1, T2 arg2, T3 arg3) => BroadcastAsync((uint)eventType, arg1, arg2, arg3);

    /// <summary>Calls the listeners now; an exception of a listener reaches the caller.</summary>
    public static void BroadcastSync(uint eventType) => DoBroadcast(eventType, false);
    /// <summary>
    /// Runs before returning to the caller, and so ahead of messages already queued for the same
    /// type.
    /// </summary>
    public static void BroadcastSync<T1>(uint eventType, T1 arg1) => DoBroadcast(eventType, arg1, false);
    public static void BroadcastSync<T1, T2>(uint eventType, T1 arg1, T2 arg2) => DoBroadcast(eventType, arg1, arg2, false);
    public static void BroadcastSync<T1, T2, T3>(uint eventType, T1 arg1, T2 arg2, T3 arg3) => DoBroadcast(eventType, arg1, arg2, arg3, false);
    public static void BroadcastSync(MessageId eventType) => BroadcastSync((uint)eventType);
    public static void BroadcastSync<T1>(MessageId eventType, T1 arg1) => BroadcastSync((uint)eventType, arg1);
    public static void BroadcastSync<T1, T2>(MessageId eventType, T1 arg1, T2 arg2) => BroadcastSync((uint)eventType, arg1, arg2);
    public static void BroadcastSync<T1, T2, T3>(MessageId eventType, T1 arg1, T2 arg2, T3 arg3) => BroadcastSync((uint)eventType, arg1, arg2, arg3);

    // ----- for tests -----

    internal static int QueuedCount
    {
        // Messages already moved into a running batch are not counted.
        get { EnsureState(); return m_eventTypeAsyncList.Count; }
    }

    /// <summary>
    /// Only looks: the spare stays in the pool for the next send.
    /// </summary>
    internal static AsyncMsgInfoBase? SpareOf(uint eventType)
    {
        EnsureState();
        return GetFromPool(eventType);
    }

    internal static bool HasEntry(uint eventType)
    {
        EnsureState();
        return m_eventListenTable.ContainsKey(eventType);
    }
}

/// <summary>Pumps the bus every frame; when it is disabled (its object destroyed, a scene load) the bus is cleaned up.</summary>
public sealed class MessengerHelper : Component
{
    protected override void Update() => Messenger.Update();

    protected override void OnDisable() => Messenger.Cleanup();

    /// <summary>
    /// Runs the same clean-up on demand; permanent types keep their listeners and queued messages.
    /// </summary>
    public void CleanMessenger() => Messenger.Cleanup();
}
