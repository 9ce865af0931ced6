using System.Numerics;
using AnimalPark.Engine;

namespace VeyPlugin.Data.Json;

/// <summary>Moves its object steadily along the object's own axes, <see cref="speed"/> units per second of game time.</summary>
public sealed class Move : Component
{
    public Vector3 speed = new(0, 0, 10);

    protected override void Update() => Transform.Translate(speed * Time.DeltaTime);
}
