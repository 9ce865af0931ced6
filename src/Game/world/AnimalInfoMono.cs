using AnimalPark.Engine;

// Seam until the animal link arrives: the real one also counts the play time down, keeps the name label
// over the animal and removes it with the animal.

/// <summary>The link of a spawned animal to its owned record.</summary>
public class AnimalInfoMono : Component
{
    /// <summary>The animal's owned record, set by the spawner.</summary>
    public OwnAnimalInfo _OwnAnimalInfo = new();

    /// <summary>The play sign over the animal; the world HUD keeps it to one per animal.</summary>
    public SceneObject? _play_enter_icon;

    public int unique_id => _OwnAnimalInfo.unique_id;

    /// <summary>The played fraction of the running play, 0 to 1.</summary>
    public float CurLeftTimeFillAmout { get; set; }
}
