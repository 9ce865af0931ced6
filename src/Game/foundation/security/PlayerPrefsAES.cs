using System.Collections.Concurrent;
using System.Globalization;
using AnimalPark.Engine;

namespace VeyPlugin.Security;

/// <summary>
/// Saved values by key on top of the plain stored preferences: the stored name is the MD5 of the key and
/// the value is AES text under the default key asset. Every type is kept as text in the current culture.
/// A missing, empty or unparsable value reads as the caller's default; a stored text that is not Base64
/// raises, so a damaged entry is never mistaken for a default. Flushing is the save cycle's job.
/// Main thread only.
/// </summary>
public static class PlayerPrefsAES
{
    const NumberStyles FloatStyles = NumberStyles.Float | NumberStyles.AllowThousands;

    public static bool hasKey(string key) => Prefs.HasKey(StoredName(key));

    // The stored name of each key, worked out once: every save names every value again.
    static readonly ConcurrentDictionary<string, string> Names = new(StringComparer.Ordinal);
    static readonly Func<string, string> NameOf = MD5Util.GetMD5;

    static string StoredName(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Names.GetOrAdd(key, NameOf);
    }

    // The text last enciphered or deciphered under each stored name, with its key and cipher: a value saved again
    // unchanged, or read again, while the store still holds that cipher, is not enciphered or deciphered again.
    sealed record Sealed(string Plain, string Key, string Iv, string Cipher, string? Opened = null);
    static readonly ConcurrentDictionary<string, Sealed> LastSealed = new(StringComparer.Ordinal);

    public static string GetString(string key, string opt)
    {
        var name = StoredName(key);
        var stored = Prefs.GetString(name);
        if (string.IsNullOrEmpty(stored)) return opt;
        string aesKey = AESKey.DefaultKey, iv = AESKey.DefaultIV;
        // Some values are read every second (the day check): while the store holds the cipher last sealed or
        // opened under this name, with the same key, its text is known.
        var same = LastSealed.TryGetValue(name, out var last) && ReferenceEquals(stored, last.Cipher) && last.Key == aesKey && last.Iv == iv;
        if (same && last!.Opened is { } known) return known;
        var plain = AESUtil.Decrypt(stored, aesKey, iv);
        // what was sealed may differ from what reads back (trailing NULs are dropped), so a read keeps its own text
        LastSealed[name] = same ? last! with { Opened = plain } : new Sealed(plain, aesKey, iv, stored, plain);
        return plain;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Seal(key, value, value);
    }

    /// <summary>As <see cref="SetString(string, string)"/>; the text becomes a string only when it is not what is stored already.</summary>
    public static void SetString(string key, ReadOnlySpan<char> value) => Seal(key, null, value);

    static void Seal(string key, string? text, ReadOnlySpan<char> value)
    {
        var name = StoredName(key);
        string aesKey = AESKey.DefaultKey, iv = AESKey.DefaultIV;
        if (LastSealed.TryGetValue(name, out var last) && value.SequenceEqual(last.Plain) && last.Key == aesKey && last.Iv == iv
            && ReferenceEquals(Prefs.GetString(name), last.Cipher))
            return;
        text ??= new string(value);
        var cipher = AESUtil.Encrypt(text, aesKey, iv);
        Prefs.SetString(name, cipher);
        LastSealed[name] = new Sealed(text, aesKey, iv, cipher);
    }

    /// <summary>The deciphered text, or null when nothing usable is stored.</summary>
    static string? Text(string key)
    {
        var text = GetString(key, "");
        return text.Length == 0 ? null : text;
    }

    public static int GetInt(string key, int opt) => Text(key) is { } t && TryParse(t, out int v) ? v : opt;

    public static long GetLong(string key, long opt) => Text(key) is { } t && TryParse(t, out long v) ? v : opt;

    public static float GetFloat(string key, float opt) => Text(key) is { } t && TryParse(t, out float v) ? v : opt;

    public static double GetDouble(string key, double opt) => Text(key) is { } t && TryParse(t, out double v) ? v : opt;

    public static bool GetBool(string key, bool opt) => Text(key) is { } t && TryParse(t, out bool v) ? v : opt;

    // The getters' own reading of a deciphered text, for readers that must tell a damaged value from a default.
    public static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value);

    public static bool TryParse(string text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value);

    public static bool TryParse(string text, out float value) =>
        float.TryParse(text, FloatStyles, CultureInfo.CurrentCulture, out value);

    public static bool TryParse(string text, out double value) =>
        double.TryParse(text, FloatStyles, CultureInfo.CurrentCulture, out value);

    public static bool TryParse(string text, out bool value) => bool.TryParse(text, out value);

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.CurrentCulture));

    public static void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.CurrentCulture));

    // Explicit precision: the default float text is the shortest round trip, not 7 significant digits.
    public static void SetFloat(string key, float value) => SetString(key, value.ToString("G7", CultureInfo.CurrentCulture));

    public static void SetDouble(string key, double value) => SetString(key, value.ToString("G15", CultureInfo.CurrentCulture));

    public static void SetBool(string key, bool value) => SetString(key, value ? "True" : "False");
}
