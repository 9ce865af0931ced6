using System.Runtime.CompilerServices;

namespace VeyPlugin.Data.Json;

/// <summary>
/// The "G7" text of a single-precision number in the en-US conventions, the same characters that
/// <c>float.ToString("G7", en-US)</c> gives, written without the general formatting machinery. It covers
/// the magnitudes a game uses (1e-9 to 1e15) and answers false for everything else and for a value whose
/// 8th significant digit is at (or within rounding noise of) a tie, so that the caller falls back to .NET.
/// </summary>
[SkipLocalsInit]
internal static class FloatText
{
    private static readonly double[] Pow10 =
    {
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    };

    /// <summary>Writes the G7 text into <paramref name="dst"/> (at least 16 characters); false when not handled.</summary>
    public static bool TryFormatG7(float value, Span<char> dst, out int written)
    {
        written = 0;
        double d = value;          // exact: every float is a double
        int pos = 0;
        if (d < 0)
        {
            dst[pos++] = '-';
            d = -d;
        }
        else if (d == 0)
        {
            // +0 and -0 ("-0" from .NET)
            if (float.IsNegative(value)) dst[pos++] = '-';
            dst[pos++] = '0';
            written = pos;
            return true;
        }
        if (!(d >= 1e-9 && d < 1e15))
            return false;          // also NaN and the infinities

        // e10: the decimal exponent of the leading digit; s = d scaled so that 7 digits stand before the point.
        // floor(log10(d)) or one less, from the binary exponent (log10(2) ~ 1233 / 4096); corrected below
        int e10 = (Math.ILogB(d) * 1233) >> 12;
        double s = Scale(d, 6 - e10);
        while (s >= 1e7)
        {
            e10++;
            s = Scale(d, 6 - e10);
        }
        while (s < 1e6)
        {
            e10--;
            s = Scale(d, 6 - e10);
        }

        // The scaling is off by at most a few units in 1e-9; refuse anything near a tie of the 8th digit.
        double fl = Math.Floor(s);
        double frac = s - fl;
        if (Math.Abs(frac - 0.5) < 1e-6)
            return false;
        long n = (long)fl + (frac > 0.5 ? 1 : 0);
        if (n >= 10_000_000)
        {
            n /= 10;
            e10++;
        }

        // the 7 digits, trailing zeros dropped
        Span<char> digits = stackalloc char[7];
        for (int i = 6; i >= 0; i--)
        {
            digits[i] = (char)('0' + (int)(n % 10));
            n /= 10;
        }
        int len = 7;
        while (len > 1 && digits[len - 1] == '0') len--;

        if (e10 > -5 && e10 < 7)
        {
            if (e10 >= 0)
            {
                int intDigits = e10 + 1;
                for (int i = 0; i < intDigits; i++)
                    dst[pos++] = i < len ? digits[i] : '0';
                if (len > intDigits)
                {
                    dst[pos++] = '.';
                    for (int i = intDigits; i < len; i++)
                        dst[pos++] = digits[i];
                }
            }
            else
            {
                dst[pos++] = '0';
                dst[pos++] = '.';
                for (int i = -1; i > e10; i--)
                    dst[pos++] = '0';
                for (int i = 0; i < len; i++)
                    dst[pos++] = digits[i];
            }
        }
        else
        {
            dst[pos++] = digits[0];
            if (len > 1)
            {
                dst[pos++] = '.';
                for (int i = 1; i < len; i++)
                    dst[pos++] = digits[i];
            }
            dst[pos++] = 'E';
            int ex = e10;
            if (ex < 0)
            {
                dst[pos++] = '-';
                ex = -ex;
            }
            else
            {
                dst[pos++] = '+';
            }
            dst[pos++] = (char)('0' + ex / 10);
            dst[pos++] = (char)('0' + ex % 10);
        }
        written = pos;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Scale(double d, int k) => k >= 0 ? d * Pow10[k] : d / Pow10[-k];
}
