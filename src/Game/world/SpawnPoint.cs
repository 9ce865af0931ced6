using System.Numerics;
using AnimalPark.Engine;

// Seam until the map arrives: the real point is placed in the scene under its land part.

/// <summary>A circle on a land part where animals are placed and which they walk to.</summary>
public sealed class SpawnPoint : Component
{
    public Transform? spawnPoint;
    public float m_Radius = 1f;
    public float m_Theta = 0.1f;
    public Color m_Color = Color.Green;

    /// <summary>The area part the point belongs to; its land part fills it in when it wakes.</summary>
    [NotCloned] public AreaPart? AreaPart;

    [NotCloned] Random _random = new(1000);

    public Vector3 GetRandomSpawnPoint()
    {
        var angle = (float)(_random.NextDouble() * 2 * Math.PI);
        var x = m_Radius * MathF.Cos(angle) * Rng.Range(0.1f, 1f);
        var z = m_Radius * MathF.Sin(angle) * Rng.Range(0.1f, 1f);
        return Transform.Position + new Vector3(x, 0, z);
    }
}
