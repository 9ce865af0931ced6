using AnimalPark.Engine;

// Seam until the presentation helpers arrive: the real one sizes the name label by the camera's zoom.

/// <summary>Sits on an animal's name label.</summary>
public sealed class AnimalNameText : Component
{
    /// <summary>The field of view last applied; 0 before the first.</summary>
    public float _fieldOfView;
}
