using AnimalPark.Engine;

// Seam until the map arrives: one area with its ordered land parts and its neighbours.

/// <summary>One map area: its ordered land parts and the areas next to it.</summary>
public sealed class AreaPart : Component
{
    public MapArea Area;
    public PartDetail[] Details = [];
    public AreaPart[] neighborParts = [];

    protected override void Awake()
    {
        foreach (var d in Details)
            if (EngineObject.Alive(d)) d._areaPart = this;
    }

    /// <summary>The part when it is active, else the one just before the area's first inactive part.</summary>
    public PartDetail? GetHigherPart(int partID)
    {
        if (partID >= 0 && partID < Details.Length && Details[partID].IsUnlock) return Details[partID];
        for (var i = 0; i < Details.Length; i++)
            if (!Details[i].IsUnlock) return Details[Math.Max(0, i - 1)];
        return Details.Length > 0 ? Details[^1] : null;
    }

    public bool IsPartDetailAllUnLock() => Details.All(d => d.IsUnlock);
}
