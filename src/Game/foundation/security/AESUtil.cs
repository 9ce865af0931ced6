using System.Security.Cryptography;
using System.Text;

namespace VeyPlugin.Security;

/// <summary>
/// AES-CBC with zero padding, carried as Base64. Zero padding has no integrity check: a wrong key gives
/// wrong bytes, not an error, and trailing zero bytes of the plain data are lost on the way back.
/// </summary>
public static class AESUtil
{
    const int BlockSize = 16;

    /// <summary>Enciphers <paramref name="data"/>; the result is the UTF-8 of the Base64 text.</summary>
    public static byte[] Encrypt(byte[] data, string key, string iv) =>
        Encoding.UTF8.GetBytes(Convert.ToBase64String(EncryptRaw(data, key, iv)));

    public static string Encrypt(string data, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Convert.ToBase64String(EncryptRaw(Encoding.UTF8.GetBytes(data), key, iv));
    }

    /// <summary>Reads <paramref name="data"/> as UTF-8 Base64 text and deciphers it.</summary>
    public static byte[] Decrypt(byte[] data, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(data);
        return DecryptInternal(Encoding.UTF8.GetString(data), key, iv);
    }

    public static string Decrypt(string data, string key, string iv) =>
        Encoding.UTF8.GetString(DecryptInternal(data, key, iv));

    /// <summary>Base64 decode, decipher without unpadding, then drop every trailing zero byte.</summary>
    public static byte[] DecryptInternal(string data, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(data);
        var cipher = Convert.FromBase64String(data);
        using var aes = Create(key);
        var plain = aes.DecryptCbc(cipher, IvBytes(iv), PaddingMode.None);
        var end = plain.Length;
        while (end > 0 && plain[end - 1] == 0) end--;
        // All zeros (or nothing at all) comes back as no bytes.
        return end == plain.Length ? plain : plain.AsSpan(0, end).ToArray();
    }

    public static string DefaultEncrypt(string text) => Encrypt(text, AESKey.DefaultKey, AESKey.DefaultIV);
    public static string DefaultDecrypt(string text) => Decrypt(text, AESKey.DefaultKey, AESKey.DefaultIV);

    static byte[] EncryptRaw(byte[] data, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var aes = Create(key);
        var ivBytes = IvBytes(iv);
        // Zero padding adds nothing to a whole number of blocks, the empty input included.
        var padded = data.Length % BlockSize == 0 ? data : Pad(data);
        return aes.EncryptCbc(padded, ivBytes, PaddingMode.None);
    }

    static byte[] Pad(byte[] data)
    {
        var padded = new byte[(data.Length / BlockSize + 1) * BlockSize];
        data.CopyTo(padded, 0);
        return padded;
    }

    static Aes Create(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var aes = Aes.Create();
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(key);
        }
        catch
        {
            aes.Dispose();
            throw;
        }
        return aes;
    }

    static byte[] IvBytes(string iv)
    {
        ArgumentNullException.ThrowIfNull(iv);
        return Encoding.UTF8.GetBytes(iv);
    }
}
