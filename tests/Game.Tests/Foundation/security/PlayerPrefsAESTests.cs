/*
 * Covers typed settings that are kept enciphered in the plain Prefs store. A setter turns its
 * value into text, enciphers it with the default AES key and stores it under the MD5 of the
 * setting's name; a getter goes the other way and parses the text as the type it was asked for.
 * The tests start a HeadlessGame first, then work through PlayerPrefsAES and look into Prefs to
 * see what was really stored. The last two tests fix when earlier work may be reused: only while
 * the store still holds the same cipher.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using AnimalPark.Engine;
using Game.Tests.Foundation.AssetLoading;
using VeyPlugin.Security;

namespace Game.Tests.Foundation.Security;

public class PlayerPrefsAESTests
{
    // What the plain store holds for a key, deciphered.
    static string StoredText(string key) => AESUtil.DefaultDecrypt(Prefs.GetString(MD5Util.GetMD5(key)));

    [Fact]
    public void Entries_are_stored_under_the_md5_of_the_key_as_default_key_ciphertext()
    {
        using var game = new HeadlessGame();
        PlayerPrefsAES.SetBool("music", true);

        // The name is computed with the framework's MD5, so an error in MD5Util can't hide by
        // appearing on both sides.
        var name = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("music")));
        // Single also fails if the save left any second entry behind.
        Assert.Equal(name, Prefs.Store.Keys.Single());
        Assert.False(Prefs.HasKey("music"));
        var stored = Prefs.GetString(name);
        Assert.Equal(AESUtil.Encrypt("True", AESKey.DefaultKey, AESKey.DefaultIV), stored);
        Assert.Equal("True", StoredText("music"));
        Assert.True(PlayerPrefsAES.GetBool("music", false));
        // The stored text is "True", which is no integer, so the caller's default comes back
        // instead of an exception.
        Assert.Equal(7, PlayerPrefsAES.GetInt("music", 7));
    }

    [Fact]
    public void A_value_is_read_back_through_the_reading_type_parse()
    {
        using var game = new HeadlessGame();
        PlayerPrefsAES.SetInt("n", -5);
        Assert.Equal(-5, PlayerPrefsAES.GetInt("n", 0));
        Assert.Equal(-5L, PlayerPrefsAES.GetLong("n", 0));
        Assert.Equal(-5f, PlayerPrefsAES.GetFloat("n", 0));
        // "-5" is not a boolean, so the default is returned. Asking with both defaults shows that
        // the result is not a fixed value.
        Assert.True(PlayerPrefsAES.GetBool("n", true));
        Assert.False(PlayerPrefsAES.GetBool("n", false));

        PlayerPrefsAES.SetString("b", "  tRUE ");
        Assert.True(PlayerPrefsAES.GetBool("b", false));

        // 1L << 40 is 1099511627776, far above the int maximum of 2147483647.
        PlayerPrefsAES.SetLong("big", 1L << 40);
        Assert.Equal(9, PlayerPrefsAES.GetInt("big", 9)); // too big for int: the default, not a wrapped value
    }

    [Fact]
    public void Missing_and_empty_values_give_the_default()
    {
        using var game = new HeadlessGame();
        Assert.False(PlayerPrefsAES.hasKey("never"));
        Assert.Equal(3, PlayerPrefsAES.GetInt("never", 3));
        Assert.Equal("d", PlayerPrefsAES.GetString("never", "d"));

        PlayerPrefsAES.SetString("empty", "");
        Assert.True(PlayerPrefsAES.hasKey("empty"));
        // Empty text enciphers to empty text, because zero padding adds no block. The entry exists
        // and hasKey reports it, yet getters treat it like a missing one and return the default.
        Assert.Equal("", Prefs.GetString(MD5Util.GetMD5("empty")));
        Assert.Equal("d", PlayerPrefsAES.GetString("empty", "d"));
        Assert.Equal(4.5, PlayerPrefsAES.GetDouble("empty", 4.5));
    }

    /// <summary>
    /// Each row gives a key, the setter to run and the text expected in the store. The double 0.1 +
    /// 0.2 is really 0.30000000000000004, and fifteen significant digits reduce it to 0.3.
    /// </summary>
    public static TheoryData<string, Action<string>, string> TextForms => new()
    {
        { "int", k => PlayerPrefsAES.SetInt(k, -5), "-5" },
        { "long", k => PlayerPrefsAES.SetLong(k, 1L << 40), "1099511627776" },
        // Seven significant digits, not the shortest round trip.
        { "float", k => PlayerPrefsAES.SetFloat(k, 12345678f), "1.234568E+07" },
        { "double", k => PlayerPrefsAES.SetDouble(k, 0.1 + 0.2), "0.3" },
        { "bool", k => PlayerPrefsAES.SetBool(k, false), "False" },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void Typed_values_are_stored_as_their_text_forms(string key, Action<string> set, string text)
    {
        using var game = new HeadlessGame();
        // Number text follows the current culture, so it is set here; under a culture with a
        // decimal comma the rows with a decimal point would not match.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        set(key);
        Assert.Equal(text, StoredText(key));
    }

    [Fact]
    public void A_double_comes_back_rounded_to_fifteen_digits()
    {
        using var game = new HeadlessGame();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        PlayerPrefsAES.SetDouble("d", 0.1 + 0.2);
        Assert.Equal(0.3, PlayerPrefsAES.GetDouble("d", 0));
        // The value has 17 significant digits. Keeping fifteen rounds ...34567 to ...346, so what
        // is read back is close to the saved number but not equal to it.
        PlayerPrefsAES.SetDouble("e", 1.2345678901234567e-5);
        Assert.Equal(1.23456789012346e-5, PlayerPrefsAES.GetDouble("e", 0));
    }

    [Fact]
    public void Numbers_follow_the_current_culture()
    {
        using var game = new HeadlessGame();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        // The decimal comma goes into the stored text, so an entry is tied to the culture it was
        // saved under.
        PlayerPrefsAES.SetFloat("f", 1.5f);
        Assert.Equal("1,5", StoredText("f"));
        Assert.Equal(1.5f, PlayerPrefsAES.GetFloat("f", 0));
    }

    [Fact]
    public void Text_keeps_everything_but_trailing_nul_characters_and_keys_keep_their_case()
    {
        using var game = new HeadlessGame();
        // The two names differ only in case and so have different MD5 names and separate entries.
        // The trailing NULs are lost as AES padding.
        PlayerPrefsAES.SetString("Name", "熊猫 {\"a\":1}\0\0");
        PlayerPrefsAES.SetString("name", "other");
        Assert.Equal("熊猫 {\"a\":1}", PlayerPrefsAES.GetString("Name", ""));
        Assert.Equal("other", PlayerPrefsAES.GetString("name", ""));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("AAAAAAA=")] // Base64, but five bytes are not a whole cipher block
    public void A_damaged_stored_value_raises_instead_of_reading_as_the_default(string damaged)
    {
        using var game = new HeadlessGame();
        // A good value is saved first, so a getter that answered from memory without looking at
        // the store would miss the damage.
        PlayerPrefsAES.SetInt("coins", 10);
        Prefs.SetString(MD5Util.GetMD5("coins"), damaged);
        // Damage to the cipher raises, whereas text that deciphers well but does not parse gives
        // the default.
        Assert.ThrowsAny<Exception>(() => PlayerPrefsAES.GetString("coins", "d"));
        Assert.ThrowsAny<Exception>(() => PlayerPrefsAES.GetInt("coins", 0));
        Assert.ThrowsAny<Exception>(() => PlayerPrefsAES.GetBool("coins", false));
    }

    [Fact]
    public void Missing_key_or_value_is_an_argument_error()
    {
        using var game = new HeadlessGame();
        Assert.Throws<ArgumentNullException>(() => PlayerPrefsAES.SetString(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => PlayerPrefsAES.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => PlayerPrefsAES.GetInt(null!, 0));
    }

    [Fact]
    public void Values_survive_a_restart_on_the_same_files()
    {
        // The first game is stopped by hand, not at the end of the scope, because the second must
        // open its folder after the flush.
        var first = new HeadlessGame();
        PlayerPrefsAES.SetString("lang", "zht");
        PlayerPrefsAES.SetLong("coins", 123456789012L);
        PlayerPrefsAES.SetBool("guide", true);
        first.Stop(); // the quit path flushes the store

        using var second = new HeadlessGame(first.Folder);
        Assert.Equal("zht", PlayerPrefsAES.GetString("lang", ""));
        Assert.Equal(123456789012L, PlayerPrefsAES.GetLong("coins", 0));
        Assert.True(PlayerPrefsAES.GetBool("guide", false));
    }

    [Fact]
    public void A_value_saved_again_unchanged_keeps_its_cipher_and_a_change_of_value_or_store_enciphers_anew()
    {
        using var game = new HeadlessGame();
        var name = MD5Util.GetMD5("coins");
        PlayerPrefsAES.SetString("coins", "120");
        var first = Prefs.GetString(name);
        PlayerPrefsAES.SetString("coins", "120");
        // The key and IV are fixed, so enciphering again would give an equal string. Only
        // comparing references shows that the stored string was left alone.
        Assert.Same(first, Prefs.GetString(name));

        PlayerPrefsAES.SetString("coins", "121");
        Assert.Equal("121", StoredText("coins"));
        // Something else wrote the entry: the same value is put back.
        Prefs.SetString(name, AESUtil.DefaultEncrypt("999"));
        // The last value saved here was also "121", so comparing with that alone would skip the
        // write and leave "999" in place. The store's present content has to be checked too.
        PlayerPrefsAES.SetString("coins", "121");
        Assert.Equal("121", StoredText("coins"));
        Prefs.DeleteKey(name);
        PlayerPrefsAES.SetString("coins", "121");
        Assert.Equal("121", StoredText("coins"));
    }

    [Fact]
    public void A_value_read_again_while_its_cipher_is_stored_costs_nothing_and_a_new_cipher_is_read_anew()
    {
        using var game = new HeadlessGame();
        var name = MD5Util.GetMD5("day");
        // as a value loaded from the file: never sealed in this run
        Prefs.SetString(name, AESUtil.DefaultEncrypt("20000"));
        // This first read does the deciphering and warms up the code, so that the measurement
        // below sees only repeated reads.
        Assert.Equal(20000L, PlayerPrefsAES.GetLong("day", 0));

        long sum = 0;
        // The counter covers this thread only, so tests running in parallel don't disturb it. A
        // difference of zero means that finding the entry's name, getting its text and parsing it
        // must all avoid allocation.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) sum += PlayerPrefsAES.GetLong("day", 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ten reads of 20000 make 200000, which shows that the free reads returned the right
        // value.
        Assert.Equal(200_000L, sum);

        // written behind its back, by value or by the store
        Prefs.SetString(name, AESUtil.DefaultEncrypt("20001"));
        Assert.Equal(20001L, PlayerPrefsAES.GetLong("day", 0));
        PlayerPrefsAES.SetLong("day", 20002);
        Assert.Equal(20002L, PlayerPrefsAES.GetLong("day", 0));
        Prefs.SetString(name, "not base64!");
        // The remembered number must not cover for a cipher that can no longer be read.
        Assert.Throws<FormatException>(() => PlayerPrefsAES.GetLong("day", 0));
        Prefs.DeleteKey(name);
        Assert.Equal(5L, PlayerPrefsAES.GetLong("day", 5));
    }
}
