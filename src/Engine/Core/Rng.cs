namespace AnimalPark.Engine;

/// <summary>Draws that stand in for the seeded generator, so a test can name each value a behaviour sees.</summary>
public interface IRandomDraws
{
    /// <summary>A whole number in [min, max); asked only when max &gt; min.</summary>
    int Range(int min, int max);

    /// <summary>A float in [min, max]; asked only when max &gt; min.</summary>
    float Range(float min, float max);
}

/// <summary>The one shared random source. Seed it in tests for repeatable runs, or script its draws.</summary>
public static class Rng
{
    static Random _random = new();
    static readonly object Gate = new();

    public static void Seed(int seed)
    {
        lock (Gate) _random = new Random(seed);
    }

    /// <summary>Scripted draws used instead of the generator while set; null goes back to the generator.</summary>
    public static IRandomDraws? Override { get; set; }

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        if (Override is { } scripted) return scripted.Range(min, max);
        lock (Gate) return _random.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        if (Override is { } scripted) return scripted.Range(min, max);
        double t;
        // 2^24 + 1 evenly spaced steps so that both ends can come up.
        lock (Gate) t = _random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        var v = (float)(min + (max - min) * t);
        return v > max ? max : v;
    }

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float Value => Range(0f, 1f);
}
