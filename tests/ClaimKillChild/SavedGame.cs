using System.Security.Cryptography;
using System.Text;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace ClaimKillChild;

/// <summary>The game as a preferences file holds it: the deciphered text of the game's keys.</summary>
public sealed class SavedGame
{
    readonly PrefsStore _store;

    public SavedGame(PrefsStore store) => _store = store;

    /// <summary>The file as a restart reads it; null when there is none.</summary>
    public static SavedGame? Read(string prefsFile) => File.Exists(prefsFile) ? new SavedGame(new PrefsStore(prefsFile)) : null;

    /// <summary>False when the file was torn or otherwise unreadable.</summary>
    public bool Whole => !_store.LoadFailed;

    /// <summary>The deciphered value stored under the game's key; "" when absent.</summary>
    public string Key(string key)
    {
        var name = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(key)));
        return _store.HasKey(name) ? AESUtil.DefaultDecrypt(_store.GetString(name)) : "";
    }

    /// <summary>One member of the JSON document stored under the key, as text.</summary>
    public string Member(string key, string member) => JObject.OptParse(Key(key))[member]?.ToString() ?? "";

    /// <summary>Every currency the player holds.</summary>
    public string Currencies() => string.Join(" ",
        Member(GameData.StoreKey, "TotalCoin"), Member(GameData.StoreKey, "TotalLove"),
        Member(GameData.StoreKey, "TotalPower"), Member(GameData.StoreKey, "TotalDiamond"));
}
