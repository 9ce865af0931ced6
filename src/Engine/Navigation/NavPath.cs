using System.Numerics;

namespace AnimalPark.Engine.Navigation;

/// <summary>A path across the walkable areas: corner points from start to end. Reused between queries.</summary>
public sealed class NavPath
{
    internal Vector3[] Buffer = new Vector3[8];

    public int CornerCount { get; private set; }

    /// <summary>True after a successful query: at least the start and the end point.</summary>
    public bool IsValid => CornerCount >= 2;

    public Vector3 this[int index] =>
        (uint)index < (uint)CornerCount ? Buffer[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>A copy of the corners.</summary>
    public Vector3[] GetCorners() => Buffer.AsSpan(0, CornerCount).ToArray();

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < CornerCount; i++) sum += Vector3.Distance(Buffer[i - 1], Buffer[i]);
            return sum;
        }
    }

    public void Clear() => CornerCount = 0;

    internal void Add(Vector3 p)
    {
        // Repeated points add nothing to follow.
        if (CornerCount > 0 && Vector3.DistanceSquared(Buffer[CornerCount - 1], p) < 1e-10f) return;
        if (CornerCount == Buffer.Length) Array.Resize(ref Buffer, Buffer.Length * 2);
        Buffer[CornerCount++] = p;
    }

    /// <summary>Makes the end point the last corner; a path keeps its start and its end even when they meet.</summary>
    internal void EndWith(Vector3 p)
    {
        if (CornerCount > 1 && Vector3.DistanceSquared(Buffer[CornerCount - 1], p) < 1e-10f) { Buffer[CornerCount - 1] = p; return; }
        if (CornerCount == Buffer.Length) Array.Resize(ref Buffer, Buffer.Length * 2);
        Buffer[CornerCount++] = p;
    }

    /// <summary>A straight path; it keeps both ends even when they coincide.</summary>
    internal void SetStraight(Vector3 start, Vector3 end)
    {
        Buffer[0] = start;
        Buffer[1] = end;
        CornerCount = 2;
    }

    internal void CopyFrom(NavPath other)
    {
        if (Buffer.Length < other.CornerCount) Buffer = new Vector3[other.Buffer.Length];
        Array.Copy(other.Buffer, Buffer, other.CornerCount);
        CornerCount = other.CornerCount;
    }
}
