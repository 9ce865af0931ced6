// Seam until the client core arrives: the event key and its forwarding to the client's event module.

/// <summary>A game-wide event with a process-wide number; its listeners live in the client's event module.</summary>
public sealed class ClientEvent
{
    public static int EvtID { get; private set; }

    public int ID { get; }

    public ClientEvent() => ID = ++EvtID;

    /// <summary>Nothing happens while no client exists.</summary>
    public void Register(Action<ClientEvent, object[]> listener) => Client.Ins?.Event?.Register(this, listener);

    public void Remove(Action<ClientEvent, object[]> listener) => Client.Ins?.Event?.Remove(this, listener);

    public void RemoveAll() => Client.Ins?.Event?.RemoveAll(this);

    public void Trigger(params object[] args) => Client.Ins?.Event?.Trigger(this, args ?? []);
}
