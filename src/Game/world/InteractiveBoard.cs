using AnimalPark.Engine;

// Seam until the interaction board arrives: the real one covers the root stack with the animal's board.

/// <summary>The interaction board of one owned animal.</summary>
public static class InteractiveBoard
{
    public static void Show(OwnAnimalInfo info) => Log.Info($"[InteractiveBoard] show {info.unique_id}");
}
