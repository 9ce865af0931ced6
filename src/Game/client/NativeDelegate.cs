using System.Collections;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;

/// <summary>
/// The callbacks waiting for a host answer and the listeners of named host events, for one client start.
/// Answers come from any thread and are delivered once, one frame later, on the main thread; events raised
/// on the main thread are dispatched at once, others in the next frame in order of arrival.
/// </summary>
public sealed class NativeDelegate
{
    readonly Client? _client;
    readonly Dictionary<string, List<Action<JObject?>>> evtList = new(StringComparer.Ordinal);
    // Written on the main thread, emptied on the host's: the one structure both touch.
    readonly Dictionary<int, Action<JObject?>> cbList = new();
    readonly object _gate = new();
    int cbID;

    /// <param name="client">The client whose component carries the deliveries; they die with it.</param>
    public NativeDelegate(Client? client) => _client = client;

    /// <summary>The number under which <paramref name="cb"/> waits; -1 for none.</summary>
    public int WrapCallback(Action<JObject?>? cb)
    {
        if (cb is null) return -1;
        lock (_gate)
        {
            cbID++;
            cbList[cbID] = cb;
            return cbID;
        }
    }

    /// <summary>Callbacks still waiting for their answer.</summary>
    internal int PendingCount
    {
        get { lock (_gate) return cbList.Count; }
    }

    public void OnCallback(int id, string? content)
    {
        Action<JObject?>? cb;
        lock (_gate)
        {
            // Taken out first, so a second answer to the number is dropped.
            if (!cbList.Remove(id, out cb)) return;
        }
        var text = content ?? "";
        if (MainThread.IsMainThread && _client is not null)
        {
            // An answer that comes while the client is going away dies with it.
            if (EngineObject.Alive(_client) && _client.IsActiveAndEnabled) _client.StartRoutine(OnDelayCallback(cb, text));
            return;
        }
        // Posted work runs at the start of the next frame: the hand-over itself is the frame's wait.
        MainThread.Post(() =>
        {
            if (_client is null || EngineObject.Alive(_client)) Deliver(cb, text);
        });
    }

    /// <summary>The routine that waits one frame and then delivers one answer.</summary>
    public IEnumerator OnDelayCallback(Action<JObject?> cb, string content)
    {
        yield return null;
        Deliver(cb, content);
    }

    static void Deliver(Action<JObject?> cb, string content)
    {
        try { cb(JObject.OptParse(content, null)); }
        catch (Exception e) { Log.Exception(e, "host answer"); }
    }

    public void OnEvent(string evt, string? content)
    {
        if (!MainThread.IsMainThread)
        {
            MainThread.Post(() =>
            {
                if (_client is null || EngineObject.Alive(_client)) Dispatch(evt, content ?? "");
            });
            return;
        }
        Dispatch(evt, content ?? "");
    }

    void Dispatch(string evt, string content)
    {
        if (!evtList.TryGetValue(evt, out var listeners) || listeners.Count == 0) return;
        var data = JObject.OptParse(content, null);
        foreach (var listener in listeners.ToArray())
        {
            try { listener(data); }
            catch (Exception e) { Log.Exception(e, "host event " + evt); }
        }
    }

    public void RegisterEvent(string evt, Action<JObject?> cb)
    {
        ArgumentNullException.ThrowIfNull(evt);
        ArgumentNullException.ThrowIfNull(cb);
        if (!evtList.TryGetValue(evt, out var listeners)) evtList[evt] = listeners = new();
        listeners.Add(cb);
    }

    /// <summary>Takes away the most recent registration; the name keeps its (maybe empty) entry.</summary>
    public void RemoveEvent(string evt, Action<JObject?> cb)
    {
        if (!evtList.TryGetValue(evt, out var listeners)) return;
        var i = listeners.LastIndexOf(cb);
        if (i >= 0) listeners.RemoveAt(i);
    }
}
