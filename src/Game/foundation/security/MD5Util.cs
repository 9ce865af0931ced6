using System.Security.Cryptography;
using System.Text;

namespace VeyPlugin.Security;

/// <summary>MD5 digests as 32 lower-case hexadecimal digits (stored-preference names, patch checks).</summary>
public static class MD5Util
{
    public static string GetMD5(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return GetMD5(Encoding.UTF8.GetBytes(text));
    }

    public static string GetMD5(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }

    public static string GetMD5ForFile(string filePath)
    {
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    /// <summary>Ordinal comparison ignoring case, so upper- and lower-case digests match.</summary>
    public static bool EqualIgnoreCase(this string? thiz, string? other) =>
        string.Equals(thiz, other, StringComparison.OrdinalIgnoreCase);
}
