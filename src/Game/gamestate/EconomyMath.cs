using System.Numerics;

/// <summary>
/// The number rules of the economy: formulas run in double precision and are cut toward zero into big integers;
/// a result beyond the double range saturates instead of failing, and the 32-bit currencies saturate too.
/// </summary>
public static class EconomyMath
{
    /// <summary>The largest amount a formula can produce: the largest finite double, as an integer.</summary>
    public static readonly BigInteger MaxAmount = new(double.MaxValue);

    /// <summary>Cut toward zero; infinities saturate and NaN counts as 0.</summary>
    public static BigInteger Truncate(double value)
    {
        if (double.IsNaN(value)) return BigInteger.Zero;
        if (double.IsPositiveInfinity(value)) return MaxAmount;
        if (double.IsNegativeInfinity(value)) return -MaxAmount;
        return new BigInteger(value);
    }

    /// <summary>total + delta held to the int range.</summary>
    public static int SaturatingAdd(int total, long delta) => (int)Math.Clamp(total + delta, int.MinValue, int.MaxValue);

    /// <summary>amount x factor, cut toward zero, for a single-precision factor of at least 0 (negatives count as 0).</summary>
    public static BigInteger Scale(BigInteger amount, float factor)
    {
        if (!(factor > 0f)) return BigInteger.Zero;
        if (float.IsPositiveInfinity(factor)) return amount.Sign == 0 ? BigInteger.Zero : MaxAmount;
        // Exact: a float is a whole mantissa times a power of two.
        var bits = BitConverter.SingleToInt32Bits(factor);
        var exponent = (bits >> 23) & 0xFF;
        var mantissa = bits & 0x7FFFFF;
        if (exponent == 0) exponent = 1; else mantissa |= 1 << 23;
        var shift = exponent - 127 - 23;
        var product = amount * mantissa;
        return shift >= 0 ? product << shift : BigInteger.Divide(product, BigInteger.One << -shift);
    }
}
