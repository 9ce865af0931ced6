using System.Numerics;

namespace AnimalPark.TestSupport;

/// <summary>Comparisons that allow for float rounding.</summary>
public static class Approx
{
    /// <summary>Fails unless the two points lie closer than the tolerance.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
