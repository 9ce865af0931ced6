using AnimalPark.Engine;

// Seam until the presentation helpers arrive: what the focus ring reads of an animal.

/// <summary>What the presentation helpers read of a spawned animal; the animal's behaviour component supplies it.</summary>
public interface IAnimalFigure
{
    Transform Transform { get; }

    float ModelHeight { get; }
}
