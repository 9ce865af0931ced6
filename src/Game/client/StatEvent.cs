using AnimalPark.Engine;

// Seam until the client core arrives: the real one hands the event to the host.

/// <summary>A named statistics event for the host.</summary>
public sealed class StatEvent
{
    public static readonly StatEvent Power = new("Power");
    public static readonly StatEvent Diamond = new("Diamond");

    public StatEvent(string name) => Name = name;

    public string Name { get; }

    public void Trigger(Dictionary<string, object>? parameters = null)
    {
        var text = parameters is null ? "" : string.Join(",", parameters.Select(p => $"{p.Key}={p.Value}"));
        Log.Info($"[StatEvent] {Name} {text}");
    }
}
