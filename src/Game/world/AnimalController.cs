using AnimalPark.Engine;

// Seam until the spawner arrives: the real one places the animal in the world.

/// <summary>The spawned animals of the map.</summary>
public sealed class AnimalController : Singleton<AnimalController>
{
    public void SpawnAnimal(AnimalData data, bool fromBuy, OwnAnimalInfo own) =>
        Log.Info($"[AnimalController] spawn {data.AnimalID} #{own.unique_id}");
}
