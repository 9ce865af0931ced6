using AnimalPark.Engine;

// Seam until the behaviour loop arrives: the real one idles, eats, walks and runs, and reacts to a tap.

/// <summary>The behaviour of one spawned animal; it sits on the object that carries the animal's collider.</summary>
public class AnimalAI : Component
{
    /// <summary>Taps seen so far.</summary>
    public int Interactions { get; private set; }

    /// <summary>The player (or the guide) touched the animal.</summary>
    public void InteractWithPlayer(bool byGuide)
    {
        Interactions++;
        Log.Info($"[AnimalAI] {Name} touched{(byGuide ? " by the guide" : "")}");
    }
}
