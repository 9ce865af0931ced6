using AnimalPark.Engine;

// Seam until the presentation helpers arrive: the real ring is a UI image that follows the animal.

/// <summary>The ring that marks the animal the photo camera follows.</summary>
public sealed class FocusAnimal : Singleton<FocusAnimal>
{
    /// <summary>The animal the ring is on; none while hidden.</summary>
    public static Transform? Followed { get; private set; }

    public static void Show(Transform animal) => Followed = animal;

    public static void Hide() => Followed = null;
}
