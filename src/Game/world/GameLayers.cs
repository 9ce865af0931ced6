using AnimalPark.Engine;

/// <summary>The physics layers the game names; the engine forgets names at every start, so they are named again.</summary>
public static class GameLayers
{
    /// <summary>The animals' colliders: the only layer the camera's tap looks at.</summary>
    public const int Animal = 8;
    public const string AnimalName = "Animal";

    public static void NameLayers()
    {
        if (Layers.LayerToName(Animal) != AnimalName) Layers.SetName(Animal, AnimalName);
    }
}
