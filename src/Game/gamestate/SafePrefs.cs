using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using AnimalPark.Engine;
using VeyPlugin.Security;

/// <summary>
/// Single enciphered values read per key: a value that cannot be deciphered or read falls back to the caller's
/// default with an error line, so one damaged key never takes the others with it. The damaged value is kept in a
/// damaged copy beside the preferences first, so the default written at the next save loses nothing.
/// </summary>
public static class SafePrefs
{
    public delegate bool Parser<T>(string text, out T value);

    /// <summary>
    /// A stored value that cannot be used: its stored text goes to the run's damaged copy, and the key is logged
    /// by name with what was wrong (never the value), before a default replaces it. Said once per key and run,
    /// however often the value is read.
    /// </summary>
    public static void Damaged(string key, string what)
    {
        var copy = Prefs.Store.SetAsideValue(MD5Util.GetMD5(key), out var first);
        if (!first) return;
        Log.Error(copy is null ? $"stored \"{key}\" {what}" : $"stored \"{key}\" {what}; kept in {copy}");
    }

    /// <summary>The deciphered text (the default when nothing is stored); false when it cannot be deciphered.</summary>
    static bool Decipher<T>(string key, T def, string opt, out string text)
    {
        try
        {
            text = PlayerPrefsAES.GetString(key, opt);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            // The exception's text, never the stored value.
            Damaged(key, $"cannot be deciphered, using {def}: {e.Message}");
            text = "";
            return false;
        }
    }

    /// <summary>The stored value as the parser reads it; the default when nothing is stored or it is damaged.</summary>
    public static T Read<T>(string key, T def, Parser<T> parse)
    {
        if (!Decipher(key, def, "", out var text) || text.Length == 0) return def;
        if (parse(text, out var value)) return value;
        Damaged(key, $"is unreadable, using {def}");
        return def;
    }

    public static string GetString(string key, string def) => Decipher(key, def, def, out var text) ? text : def;
    public static int GetInt(string key, int def) => Read<int>(key, def, PlayerPrefsAES.TryParse);
    public static long GetLong(string key, long def) => Read<long>(key, def, PlayerPrefsAES.TryParse);
    public static float GetFloat(string key, float def) => Read<float>(key, def, PlayerPrefsAES.TryParse);
    public static double GetDouble(string key, double def) => Read<double>(key, def, PlayerPrefsAES.TryParse);
    public static bool GetBool(string key, bool def) => Read<bool>(key, def, PlayerPrefsAES.TryParse);

    /// <summary>A big integer kept as decimal text; unreadable text logs and gives the default.</summary>
    public static BigInteger GetBigInteger(string key, BigInteger def)
    {
        var text = GetString(key, "");
        if (text.Length == 0) return def;
        if (BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        Damaged(key, $"is not a whole number, using {def}");
        return def;
    }
}
