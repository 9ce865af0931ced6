using System.Numerics;
using AnimalPark.Engine;

// Seam until the presentation helpers arrive: the real one spawns the effect templates in the world.

/// <summary>The world effects.</summary>
public sealed class EffectController : Singleton<EffectController>
{
    public readonly List<Vector3> GrowEffects = new();

    public void ShowItemGrowEffect(Vector3 position) => GrowEffects.Add(position);

    public SceneObject? ShowAnimalHeartEffect(Vector3 orginal) => null;

    public SceneObject? ShowAnimalBornEffect(Vector3 orginal) => null;
}
