using AnimalPark.Engine;

// Seam until the client core arrives.

/// <summary>The listener table of the client events.</summary>
public sealed class EventModule
{
    readonly Dictionary<int, List<Action<ClientEvent, object[]>>> evtMap = new();

    public void Init(Action cb) => cb();
    public void Ready() { }
    public void Destroy() { }

    public void Register(ClientEvent evt, Action<ClientEvent, object[]> listener)
    {
        if (!evtMap.TryGetValue(evt.ID, out var list)) evtMap[evt.ID] = list = new();
        list.Add(listener);
    }

    /// <summary>Takes away the most recent registration of the listener.</summary>
    public void Remove(ClientEvent evt, Action<ClientEvent, object[]> listener)
    {
        if (!evtMap.TryGetValue(evt.ID, out var list)) return;
        var i = list.LastIndexOf(listener);
        if (i >= 0) list.RemoveAt(i);
    }

    public void RemoveAll(ClientEvent evt) => evtMap.Remove(evt.ID);

    public void RemoveAll() => evtMap.Clear();

    /// <summary>Calls the listeners in order; a failing one is logged and ends this dispatch.</summary>
    public void Trigger(ClientEvent evt, object[] args)
    {
        if (!evtMap.TryGetValue(evt.ID, out var list) || list.Count == 0) return;
        foreach (var listener in list.ToArray())
        {
            try { listener(evt, args); }
            catch (Exception e)
            {
                Log.Exception(e, $"client event {evt.ID}");
                return;
            }
        }
    }
}
