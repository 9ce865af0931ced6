using AnimalPark.Engine;

/// <summary>The listener table of the client events; a client restart starts with an empty one.</summary>
public sealed class EventModule : BaseModule
{
    readonly Dictionary<int, List<Action<ClientEvent, object[]>>> evtMap = new();

    public void Register(ClientEvent evt, Action<ClientEvent, object[]> listener)
    {
        ArgumentNullException.ThrowIfNull(evt);
        ArgumentNullException.ThrowIfNull(listener);
        if (!evtMap.TryGetValue(evt.ID, out var listeners)) evtMap[evt.ID] = listeners = new();
        listeners.Add(listener);
    }

    /// <summary>Takes away the most recent registration of the listener; the entry stays.</summary>
    public void Remove(ClientEvent evt, Action<ClientEvent, object[]> listener)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (!evtMap.TryGetValue(evt.ID, out var listeners)) return;
        var i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAll(ClientEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        evtMap.Remove(evt.ID);
    }

    public void RemoveAll() => evtMap.Clear();

    /// <summary>Calls the listeners in registration order; a failing one is logged and ends this dispatch.</summary>
    public void Trigger(ClientEvent evt, object[] args)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (!evtMap.TryGetValue(evt.ID, out var listeners) || listeners.Count == 0) return;
        args ??= [];
        // A listener may remove itself (or others) while the event runs.
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(evt, args);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"client event {evt.ID}");
                return;
            }
        }
    }
}
