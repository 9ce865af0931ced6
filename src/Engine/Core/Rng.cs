namespace AnimalPark.Engine;

/// <summary>The one shared random source. Seed it in tests for repeatable runs.</summary>
public static class Rng
{
    static Random _random = new();
    static readonly object Gate = new();

    public static void Seed(int seed)
    {
        lock (Gate) _random = new Random(seed);
    }

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        lock (Gate) return _random.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        double t;
        // 2^24 + 1 evenly spaced steps so that both ends can come up.
        lock (Gate) t = _random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        var v = (float)(min + (max - min) * t);
        return v > max ? max : v;
    }

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float Value => Range(0f, 1f);
}
