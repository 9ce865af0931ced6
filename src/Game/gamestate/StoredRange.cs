using System.Globalization;
using AnimalPark.Engine;

/// <summary>
/// Brings a stored number into the range its table or rule allows as it is loaded. A number outside is set to
/// the nearer end with a warning naming the key; the stored value itself is enciphered, so it is never logged.
/// </summary>
public static class StoredRange
{
    public static int Clamp(string key, int value, int min, int max)
    {
        if (max < min) max = min;
        if (value >= min && value <= max) return value;
        Warn(key, min.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture));
        return value < min ? min : max;
    }

    public static long Clamp(string key, long value, long min, long max)
    {
        if (max < min) max = min;
        if (value >= min && value <= max) return value;
        Warn(key, min.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture));
        return value < min ? min : max;
    }

    /// <summary>A value that is not a number counts as <paramref name="min"/>.</summary>
    public static float Clamp(string key, float value, float min, float max)
    {
        if (max < min) max = min;
        if (value >= min && value <= max) return value;
        Warn(key, min.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture));
        return value > max ? max : min;
    }

    /// <summary>A moment later than <paramref name="now"/> counts as now; one before 1970 as 0.</summary>
    public static long NotAfter(string key, long value, long now) => Clamp(key, value, 0, Math.Max(0, now));

    static void Warn(string key, string min, string max) =>
        Log.Warning($"stored \"{key}\" is outside {min} to {max}; brought into range");
}
