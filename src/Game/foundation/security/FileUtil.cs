using System.Text;

namespace VeyPlugin.Security;

/// <summary>Whole-file reads and writes: UTF-8 in (a byte-order mark is honoured), UTF-8 without one out.</summary>
static class CipherFiles
{
    static readonly UTF8Encoding Utf8NoBom = new(false);

    public static string ReadText(string path) => File.ReadAllText(path, Encoding.UTF8);
    public static void WriteText(string path, string text) => File.WriteAllText(path, text, Utf8NoBom);
}

/// <summary>Files enciphered with <see cref="AESUtil"/> under an explicit key and iv.</summary>
public static class AESFileUtil
{
    public static byte[] ReadAllBytes(string path, string key, string iv) =>
        AESUtil.Decrypt(File.ReadAllBytes(path), key, iv);

    public static void WriteAllBytes(string path, byte[] bytes, string key, string iv) =>
        File.WriteAllBytes(path, AESUtil.Encrypt(bytes, key, iv));

    public static string ReadAllText(string path, string key, string iv) =>
        AESUtil.Decrypt(CipherFiles.ReadText(path), key, iv);

    public static void WriteAllText(string path, string text, string key, string iv) =>
        CipherFiles.WriteText(path, AESUtil.Encrypt(text, key, iv));
}

/// <summary>Files enciphered with <see cref="DESUtil"/>; text files hold one Base64 line.</summary>
public static class DESFileUtil
{
    public static string ReadAllText(string path, string key, string iv) =>
        DESUtil.Decrypt(CipherFiles.ReadText(path), key, iv);

    public static void WriteAllText(string path, string text, string key, string iv) =>
        CipherFiles.WriteText(path, DESUtil.Encrypt(text, key, iv));

    public static byte[] ReadAllBytes(string path, string key, string iv) =>
        DESUtil.Decrypt(File.ReadAllBytes(path), key, iv);

    public static void WriteAllBytes(string path, byte[] bytes, string key, string iv) =>
        File.WriteAllBytes(path, DESUtil.Encrypt(bytes, key, iv));

    /// <summary>Deciphers the file at the path <paramref name="text"/> with the default key.</summary>
    public static string DefaultRead(string text) => ReadAllText(text, DESKey.DefaultKey, DESKey.DefaultIV);

    public static void DefaultWrite(string path, string text) =>
        WriteAllText(path, text, DESKey.DefaultKey, DESKey.DefaultIV);

    /// <summary>Enciphers the plain text file <paramref name="path"/> into <paramref name="target"/>.</summary>
    public static void DefaultEncrypt(string path, string target) => DefaultWrite(target, CipherFiles.ReadText(path));

    /// <summary>Deciphers the file <paramref name="path"/> into the plain text file <paramref name="target"/>.</summary>
    public static void DefaultDecrypt(string path, string target) => CipherFiles.WriteText(target, DefaultRead(path));
}
