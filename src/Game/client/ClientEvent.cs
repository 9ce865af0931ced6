/// <summary>
/// A broadcast signal between features, with a number of its own for the whole process. Its listeners live
/// in the current client's event module; without a client registering, removing and raising do nothing.
/// </summary>
public sealed class ClientEvent
{
    /// <summary>The last number given out; the first event of a process gets 1.</summary>
    public static int EvtID { get; private set; }

    public int ID { get; }

    public ClientEvent() => ID = ++EvtID;

    public void Register(Action<ClientEvent, object[]> listener) => Client.Ins?.Event?.Register(this, listener);

    public void Remove(Action<ClientEvent, object[]> listener) => Client.Ins?.Event?.Remove(this, listener);

    public void RemoveAll() => Client.Ins?.Event?.RemoveAll(this);

    /// <summary>Calls every listener at once with the arguments as one array (empty when there are none).</summary>
    public void Trigger(params object[] args) => Client.Ins?.Event?.Trigger(this, args ?? []);

    public override string ToString() => "ClientEvent(" + ID + ")";
}
