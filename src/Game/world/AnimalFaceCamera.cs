using AnimalPark.Engine;

// Seam until the presentation helpers arrive: the real one turns the animal toward the camera over 1.2 s.

/// <summary>Turns an animal to face the main camera.</summary>
public sealed class AnimalFaceCamera : Component
{
    public int Turns { get; private set; }

    public void LetAnimalFaceCamera() => Turns++;
}
