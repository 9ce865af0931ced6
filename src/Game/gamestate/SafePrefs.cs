using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using AnimalPark.Engine;
using VeyPlugin.Security;

/// <summary>
/// Single enciphered values read per key: a value that cannot be deciphered falls back to the caller's default
/// with an error line, so one damaged key never takes the others with it.
/// </summary>
public static class SafePrefs
{
    static T Read<T>(string key, T def, Func<T> read)
    {
        try { return read(); }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            // The exception's text, never the stored value.
            Log.Error($"stored \"{key}\" cannot be deciphered, using {def}: {e.Message}");
            return def;
        }
    }

    public static string GetString(string key, string def) => Read(key, def, () => PlayerPrefsAES.GetString(key, def));
    public static int GetInt(string key, int def) => Read(key, def, () => PlayerPrefsAES.GetInt(key, def));
    public static long GetLong(string key, long def) => Read(key, def, () => PlayerPrefsAES.GetLong(key, def));
    public static float GetFloat(string key, float def) => Read(key, def, () => PlayerPrefsAES.GetFloat(key, def));
    public static double GetDouble(string key, double def) => Read(key, def, () => PlayerPrefsAES.GetDouble(key, def));
    public static bool GetBool(string key, bool def) => Read(key, def, () => PlayerPrefsAES.GetBool(key, def));

    /// <summary>A big integer kept as decimal text; unreadable text logs and gives the default.</summary>
    public static BigInteger GetBigInteger(string key, BigInteger def)
    {
        var text = GetString(key, "");
        if (text.Length == 0) return def;
        if (BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        Log.Error($"stored \"{key}\" is not a whole number, using {def}");
        return def;
    }
}
