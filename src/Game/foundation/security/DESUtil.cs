/*
 * Enciphers and deciphers bytes or text under a given key and iv, or under the default pair from
 * DESKey. The text overloads wrap the byte ones, which get a keyed cipher from Create and dispose
 * it within the call. Deciphering needs the key and iv used to encipher.
 */
using System.Security.Cryptography;
using System.Text;

namespace VeyPlugin.Security;

/// <summary>
/// DES-CBC with PKCS#7 padding. The byte forms carry raw cipher bytes, the text forms Base64.
/// Key and iv are ASCII; a character outside ASCII becomes '?'.
/// </summary>
public static class DESUtil
{
    public static byte[] Encrypt(byte[] bytes, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var des = Create(key);
        // Padding adds 1 to 8 bytes: 8 bytes become 16, and empty input becomes 8.
        return des.EncryptCbc(bytes, IvBytes(iv), PaddingMode.PKCS7);
    }

    public static string Encrypt(string text, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(text), key, iv));
    }

    public static byte[] Decrypt(byte[] bytes, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var des = Create(key);
        // Bad padding raises CryptographicException, yet a wrong key can by chance pass that check
        // and give wrong bytes.
        return des.DecryptCbc(bytes, IvBytes(iv), PaddingMode.PKCS7);
    }

    public static string Decrypt(string text, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(text), key, iv));
    }

    /// <summary>
    /// Key and iv are looked up on each call, so a missing or malformed key asset raises here.
    /// </summary>
    public static byte[] DefaultEncrypt(byte[] bytes) => Encrypt(bytes, DESKey.DefaultKey, DESKey.DefaultIV);
    public static string DefaultEncrypt(string text) => Encrypt(text, DESKey.DefaultKey, DESKey.DefaultIV);
    public static byte[] DefaultDecrypt(byte[] bytes) => Decrypt(bytes, DESKey.DefaultKey, DESKey.DefaultIV);
    public static string DefaultDecrypt(string text) => Decrypt(text, DESKey.DefaultKey, DESKey.DefaultIV);

    static DES Create(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var des = DES.Create();
        try
        {
            // Weak and wrong-size keys are refused here by the cipher itself.
            des.Key = Encoding.ASCII.GetBytes(key);
        }
        catch
        {
            // On a throw the caller gets no object to dispose.
            des.Dispose();
            throw;
        }
        return des;
    }

    static byte[] IvBytes(string iv)
    {
        ArgumentNullException.ThrowIfNull(iv);
        return Encoding.ASCII.GetBytes(iv);
    }
}
