namespace VeyPlugin.Security;

/// <summary>The AES key asset: a text key of 16, 24 or 32 UTF-8 bytes and a 16-byte iv.</summary>
public sealed class AESKey
{
    public const string DEFAULT_NAME = "AESKey";

    /// <summary>Replaces the shipped default asset with the same JSON form.</summary>
    public const string OverrideVariable = "ANIMALPARK_AESKEY";

    public string key = "";
    public string iv = "";

    public static string Key(string keyName) => KeyAssetSource.Load(keyName, DEFAULT_NAME, OverrideVariable).Key;
    public static string IV(string keyName) => KeyAssetSource.Load(keyName, DEFAULT_NAME, OverrideVariable).Iv;

    public static string DefaultKey => Key(DEFAULT_NAME);
    public static string DefaultIV => IV(DEFAULT_NAME);
}

/// <summary>The DES key asset: key and iv of 8 ASCII characters each.</summary>
public sealed class DESKey
{
    public const string DEFAULT_NAME = "DESKey";

    /// <summary>Replaces the shipped default asset with the same JSON form.</summary>
    public const string OverrideVariable = "ANIMALPARK_DESKEY";

    public string key = "";
    public string iv = "";

    public static string Key(string keyName) => KeyAssetSource.Load(keyName, DEFAULT_NAME, OverrideVariable).Key;
    public static string IV(string keyName) => KeyAssetSource.Load(keyName, DEFAULT_NAME, OverrideVariable).Iv;

    public static string DefaultKey => Key(DEFAULT_NAME);
    public static string DefaultIV => IV(DEFAULT_NAME);
}
