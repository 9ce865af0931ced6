/*
 * Damages a saved game in several ways and checks that a restart loses only the damaged part and
 * keeps a copy of it where one is due. SavedPark plays a small game once and holds its file as
 * bytes, which the tests share. Each test writes those bytes into its own GameWorld while the game
 * is stopped, and the restart then loads them. A further restart shows that the next save does no
 * more harm. The last test takes away file permissions instead, and expects the save to stay
 * untouched.
 */
using System.Numerics;
using System.Runtime.Versioning;
using System.Text;
using System.Text.RegularExpressions;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace Game.Tests.GameState;

/// <summary>A played park, saved once: 1000 coins, three animals on the first land.</summary>
public sealed class SavedPark
{
    /// <summary>
    /// Must differ from the 150 coins of a fresh game, or the tests could not tell a restored save
    /// from the defaults.
    /// </summary>
    public const int Coins = 1000;
    public const int Animals = 3;

    /// <summary>The preferences file as the quit path wrote it.</summary>
    public byte[] File { get; }

    /// <summary>How many entries the file holds.</summary>
    public int Entries { get; }

    /// <summary>
    /// Plays through the game's own calls, so the file has the form a real save has. Each step is
    /// asserted, because a refused purchase would make the expected counts of the tests wrong.
    /// </summary>
    public SavedPark()
    {
        using var world = new GameWorld();
        var data = GameData.Ins!;
        // Enough coins to pay for the land and the animals; the surplus is taken off again below.
        data.ChangeCoin(100_000);
        Assert.Equal(OperateState.CanDo, LandMod.Ins!.LandInfos[0].Unlock());
        var kind = LandMod.Ins.animalData[0][0];
        for (var i = 0; i < Animals; i++) Assert.Equal(OperateState.CanDo, kind.Buy(false, null));
        // ChangeCoin takes a difference, so this lands on exactly 1000 whatever the purchases
        // cost: with 98,000 left it passes -97,000.
        data.ChangeCoin(Coins - data.TotalCoin);
        // The restart makes the game save, so the file must be read after it.
        world.Restart();
        File = System.IO.File.ReadAllBytes(world.PrefsFile);
        Entries = new PrefsStore(world.PrefsFile).Keys.Count;
    }
}

/// <summary>
/// xUnit builds one SavedPark for the whole class and hands it to each test. Its File array must
/// therefore not be changed in place; Damage works on a clone or on the file on disk.
/// </summary>
public class DamagedSaveTests(SavedPark park) : IClassFixture<SavedPark>
{
    const string DeepKey = "deep-value";

    // What each damage costs: whether the file as a whole was damaged (and so copied aside), and whether the coins
    // came through (a damaged game-data value falls back to the defaults, but only after it was kept aside).
    public static TheoryData<string, bool, bool> Damages() => new()
    {
        { "a broken byte mid-file", true, true },
        { "a value nested deeper than 64 levels", true, true },
        { "one flipped bit in the game data's value", false, false },
        { "an unreadable owned-animal record", false, true },
    };

    /// <summary>
    /// The entries that the coin and animal assertions depend on. The first four are stored under
    /// the hash of their name, the animal keys as they are, so both forms are needed to match the
    /// names in the file.
    /// </summary>
    static readonly string[] Vital = [.. new[] { "DataJson", "LandInfo", "AnimalInfo", "ProduceInfo" }.Select(GameWorld.Md5),
        ModAnimals.ALL_ANIMALS_LIST, ModAnimals.Rare_ANIMALS_LIST, ModAnimals.UniqueIdKey];

    /// <summary>The key of an entry in the middle of the file that no part of the park's state depends on.</summary>
    static string MiddleKey(PrefsStore store)
    {
        // Leaving out the vital entries ensures that losing the chosen one changes neither coins
        // nor animals. At least one other entry must remain, or the index below fails.
        var keys = store.Keys.Where(k => !Vital.Contains(k)).ToList();
        return keys[keys.Count / 2];
    }

    /// <summary>Damages the saved file in place; hands out what the damage touched, to be found again later.</summary>
    string Damage(string name, string path)
    {
        // The undamaged file goes to disk first, so the store opened below reads the same content
        // as text and the offsets found in text fit it.
        System.IO.File.WriteAllBytes(path, park.File);
        var text = Encoding.UTF8.GetString(park.File);
        var store = new PrefsStore(path);
        switch (name)
        {
            case "a broken byte mid-file":
            {
                var key = MiddleKey(store);
                var at = text.IndexOf("\"" + key + "\"", StringComparison.Ordinal);
                // The searched text is six characters long, so adding 8 lands on the third
                // character of the value. This needs the chosen entry to hold a string of at least
                // three characters; otherwise the search or the offset would run past it.
                at = text.IndexOf("\"s\": \"", at, StringComparison.Ordinal) + 8;
                var bytes = (byte[])park.File.Clone();
                // The position counts characters, but the array holds bytes, so the text before it
                // is measured in UTF-8. A raw 0x01 is not allowed inside a JSON string, which
                // makes the file invalid at this point.
                bytes[Encoding.UTF8.GetByteCount(text[..at])] = 0x01;
                System.IO.File.WriteAllBytes(path, bytes);
                return key;
            }
            case "a value nested deeper than 64 levels":
            {
                var key = MiddleKey(store);
                var at = text.IndexOf("\"" + key + "\"", StringComparison.Ordinal);
                // The brackets are balanced, so only their depth of 100 is at fault. The text is a
                // complete extra entry with its own comma, put in front of an existing key, so
                // none of the park's entries is lost.
                var deep = $"\"{DeepKey}\": {{\"s\": {new string('[', 100)}{new string(']', 100)}}},\n    ";
                System.IO.File.WriteAllText(path, text.Insert(at, deep));
                return DeepKey;
            }
            case "one flipped bit in the game data's value":
            {
                // The bit is flipped in the decoded bytes and the result is encoded again. The
                // Base64 and the file around it stay valid, so the file loads and only this one
                // value is bad.
                var cipher = Convert.FromBase64String(store.GetString(GameWorld.Md5("DataJson")));
                cipher[3] ^= 0x10;
                var damaged = Convert.ToBase64String(cipher);
                store.SetString(GameWorld.Md5("DataJson"), damaged);
                store.Save();
                return damaged;
            }
            // A number replaces the string in animal_name, so the list is still valid JSON but its
            // first record cannot be read as an animal. NotEqual catches a pattern that matched
            // nothing. The replacement also needs the record's ToString to give the same text as
            // it has in the list.
            default:
            {
                var list = store.GetString(ModAnimals.ALL_ANIMALS_LIST);
                var first = JArray.Parse(list)![0].ToString();
                var broken = Regex.Replace(first, "\"animal_name\":\"[^\"]*\"", "\"animal_name\":5");
                Assert.NotEqual(first, broken);
                store.SetString(ModAnimals.ALL_ANIMALS_LIST, list.Replace(first, broken, StringComparison.Ordinal));
                store.Save();
                return broken;
            }
        }
    }

    static string[] Copies(GameWorld world) => Directory.GetFiles(world.DataFolder, "prefs.json.bad-*");

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_costs_only_what_is_damaged_and_keeps_a_copy_of_that(string damage, bool wholeFile, bool coinsKept)
    {
        using var world = new GameWorld();
        byte[]? damagedFile = null;
        string touched = "";
        // The damage is done while the game is stopped, so that the restarted game loads the
        // damaged file. The bytes are kept for comparison with the copy set aside.
        world.Restart(whileStopped: w =>
        {
            touched = Damage(damage, w.PrefsFile);
            damagedFile = System.IO.File.ReadAllBytes(w.PrefsFile);
        });

        Assert.Equal(wholeFile, Prefs.Store.LoadFailed);
        Assert.Equal(coinsKept ? SavedPark.Coins : new BigInteger(150), GameData.Ins!.TotalCoin);
        var readable = ModAnimals.Ins!.own_animals.Count;
        // The unreadable animal is missing from the loaded list only; the check of the stored list
        // at the end expects all three.
        Assert.Equal(damage == "an unreadable owned-animal record" ? SavedPark.Animals - 1 : SavedPark.Animals, readable);

        string? copy = null;
        if (wholeFile)
        {
            // The whole file as it was, and every entry read but the damaged one.
            copy = Assert.Single(Copies(world));
            Assert.Equal(damagedFile, System.IO.File.ReadAllBytes(copy));
            var line = Assert.Single(world.Errors, e => e.Contains("are damaged", StringComparison.Ordinal));
            Assert.Contains("unreadable entries " + touched, line);
            // The broken byte costs one of the park's own entries, while the deep value was an
            // addition. With 20 entries in the park, the log must report 19 and 20 kept values.
            var kept = damage == "a broken byte mid-file" ? park.Entries - 1 : park.Entries;
            Assert.Contains($"{kept} readable values kept", line);
        }
        else if (damage == "one flipped bit in the game data's value")
        {
            // The damaged value by itself, named in the log before the defaults took its place.
            copy = Assert.Single(Copies(world));
            // The copy is itself a preferences file, holding the damaged text under the same
            // hashed key.
            Assert.Equal(touched, new PrefsStore(copy).GetString(GameWorld.Md5("DataJson")));
            var line = Assert.Single(world.Errors, e => e.Contains("\"DataJson\"", StringComparison.Ordinal));
            Assert.Contains("kept in " + copy, line);
        }
        else Assert.Empty(Copies(world));

        // The next save writes the game as it now is; nothing the damage touched is lost by it.
        var copied = copy is null ? null : System.IO.File.ReadAllBytes(copy);
        // This restart saves the current state and loads it again. The file must now be whole, the
        // coins unchanged, and the copy identical to the bytes read just before.
        world.Restart();
        Assert.False(new PrefsStore(world.PrefsFile).LoadFailed);
        Assert.Equal(coinsKept ? SavedPark.Coins : new BigInteger(150), GameData.Ins!.TotalCoin);
        if (copy is not null) Assert.Equal(copied, System.IO.File.ReadAllBytes(copy));
        // The record that could not be loaded must still be written back word for word, so the
        // stored list has three animals even when the game shows two.
        var stored = new PrefsStore(world.PrefsFile).GetString(ModAnimals.ALL_ANIMALS_LIST);
        Assert.Equal(SavedPark.Animals, JArray.Parse(stored)!.Count);
        if (damage == "an unreadable owned-animal record") Assert.Contains(touched, stored);
    }

    /// <summary>
    /// The test relies on Unix file modes, which .NET does not support on Windows.
    /// </summary>
    [UnsupportedOSPlatform("windows")]
    [Fact]
    public void A_save_that_can_be_neither_read_nor_moved_aside_is_left_alone_and_the_player_is_told_once()
    {
        // Root is not bound by permission bits, so with its powers the file would stay readable
        // and the case would not arise.
        WithoutRootOverrides.Run(() =>
        {
            using var world = new GameWorld();
            var shown = new List<string>();
            void Watch(string text) => shown.Add(text);
            CommonTip.Shown += Watch;
            try
            {
                world.Restart(whileStopped: w =>
                {
                    System.IO.File.WriteAllBytes(w.PrefsFile, park.File);
                    // The file is written before its permissions are removed. Without write
                    // permission on the folder, the file cannot be renamed and no copy can be
                    // created beside it.
                    System.IO.File.SetUnixFileMode(w.PrefsFile, UnixFileMode.None);
                    System.IO.File.SetUnixFileMode(w.DataFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                });
                Assert.True(Prefs.Store.SaveRefused);
                // The second call must show no further tip in the same run. The restart begins a
                // new run, whose FinishLoading shows the tip again, which makes two in all.
                LoadingPanel.FinishLoading();
                LoadingPanel.FinishLoading();
                ModManager.Ins!.SaveNow();
                world.Restart();
                LoadingPanel.FinishLoading();
            }
            finally
            {
                // The handler is removed and the folder made writable even if an assertion fails,
                // so that later tests are not watched and the world's folder can be deleted.
                CommonTip.Shown -= Watch;
                System.IO.File.SetUnixFileMode(world.DataFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            // Once per run, in the player's language.
            Assert.Equal([LocalizedUtil.T(LString.SaveUnreadable_Tip), LocalizedUtil.T(LString.SaveUnreadable_Tip)], shown);
            // A result equal to the key itself would mean that the tip has no translation.
            Assert.NotEqual(LString.SaveUnreadable_Tip, shown[0]);
            Assert.Equal(2, world.Errors.Count(e => e.Contains("nothing is saved over them", StringComparison.Ordinal)));
            // The file needs its read permission back before its bytes can be compared. They must
            // equal the original, although SaveNow and a restart came in between.
            System.IO.File.SetUnixFileMode(world.PrefsFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(park.File, System.IO.File.ReadAllBytes(world.PrefsFile));
            Assert.Empty(Copies(world));
        });
    }
}
