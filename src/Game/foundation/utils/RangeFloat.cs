using AnimalPark.Engine;

namespace KebUtility;

public struct RangeFloat
{
    public float min;
    public float max;

    public RangeFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Half open: min is inside, max is not.</summary>
    public readonly bool InsideRange(float value) => min <= value && value < max;

    /// <summary>Uniform in [min, max], both ends possible.</summary>
    public readonly float Random => Rng.Range(min, max);
}
