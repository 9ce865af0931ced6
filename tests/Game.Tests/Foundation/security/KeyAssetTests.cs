/*
 * Checks where the default AES and DES keys come from and how a change of key reaches the code
 * that uses them. A key asset is JSON text with a key and an IV, fetched through a replaceable
 * reader, and an environment variable can take the place of the default asset. The tests swap the
 * reader or the variable, then look at the keys, the default cipher calls and the stored
 * preferences. Both are process-wide state, so Dispose has to put them back after each test. The
 * last tests cover looking up assets in a folder on disk.
 */
using System.Security.Cryptography;
using System.Text;
using VeyPlugin.Security;

namespace Game.Tests.Foundation.Security;

// Everything that touches the shared key source or its environment variables lives in this one class,
// so that no two of these tests run at the same time.
public class KeyAssetTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("keyassets");

    public void Dispose()
    {
        // xUnit runs this after each test, failed ones included, so a fake reader or override does
        // not reach the next test. Setting a variable to null deletes it.
        KeyAssetSource.ReadResourceText = null!;
        Environment.SetEnvironmentVariable(AESKey.OverrideVariable, null);
        Environment.SetEnvironmentVariable(DESKey.OverrideVariable, null);
        _dir.Delete(true);
    }

    [Fact]
    public void Shipped_keys_have_the_required_form()
    {
        Assert.Contains(Encoding.UTF8.GetByteCount(AESKey.DefaultKey), new[] { 16, 24, 32 });
        Assert.Equal(16, Encoding.UTF8.GetByteCount(AESKey.DefaultIV));
        foreach (var s in new[] { DESKey.DefaultKey, DESKey.DefaultIV })
        {
            // Length and ASCII are both needed: together they mean 8 bytes, as a non-ASCII
            // character would be encoded as a question mark.
            Assert.Equal(8, s.Length);
            Assert.True(Ascii.IsValid(s));
        }
        // .NET refuses weak and semi-weak DES keys when they are assigned. These two checks also
        // throw on a key of the wrong length, so the length is tested first.
        Assert.False(DES.IsWeakKey(Encoding.ASCII.GetBytes(DESKey.DefaultKey)));
        Assert.False(DES.IsSemiWeakKey(Encoding.ASCII.GetBytes(DESKey.DefaultKey)));
    }

    [Fact]
    public void Default_forms_use_the_default_asset()
    {
        const string text = "{\"lang\":\"zh\"}";
        Assert.Equal(AESUtil.Encrypt(text, AESKey.DefaultKey, AESKey.DefaultIV), AESUtil.DefaultEncrypt(text));
        Assert.Equal(text, AESUtil.DefaultDecrypt(AESUtil.DefaultEncrypt(text)));
        Assert.Equal(text, DESUtil.DefaultDecrypt(DESUtil.DefaultEncrypt(text)));
        Assert.Equal([5, 6], DESUtil.DefaultDecrypt(DESUtil.DefaultEncrypt(new byte[] { 5, 6 })));
    }

    [Fact]
    public void Environment_setting_overrides_only_the_default_asset_and_is_read_every_call()
    {
        // The fake serves two assets and returns null for other paths, which is how a reader
        // reports a missing asset.
        KeyAssetSource.ReadResourceText = path => path switch
        {
            "AESKey" => "{\"key\":\"shipped-key-16by\",\"iv\":\"shipped-iv-16byt\"}",
            "Other" => "{\"key\":\"other-key-16byte\",\"iv\":\"other-iv-16bytes\"}",
            _ => null,
        };
        Assert.Equal("shipped-key-16by", AESKey.DefaultKey);

        Environment.SetEnvironmentVariable(AESKey.OverrideVariable, "{\"key\":\"override-key-16b\",\"iv\":\"override-iv-16by\"}");
        Assert.Equal("override-key-16b", AESKey.DefaultKey);
        // The lower-case name still meets the override, so the default asset's name is matched
        // without regard to case.
        Assert.Equal("override-iv-16by", AESKey.IV("aeskey"));
        Assert.Equal("other-key-16byte", AESKey.Key("Other"));

        Environment.SetEnvironmentVariable(AESKey.OverrideVariable, null);
        // The shipped key is back as soon as the variable is gone, so no earlier result may be
        // cached past a change of the variable.
        Assert.Equal("shipped-key-16by", AESKey.DefaultKey);
    }

    [Fact]
    public void A_value_saved_again_unchanged_under_another_key_asset_is_enciphered_under_it()
    {
        using var game = new Game.Tests.Foundation.AssetLoading.HeadlessGame();
        var name = MD5Util.GetMD5("coins");
        PlayerPrefsAES.SetString("coins", "121");
        Environment.SetEnvironmentVariable(AESKey.OverrideVariable, "{\"key\":\"override-key-16b\",\"iv\":\"override-iv-16by\"}");
        // The value is the same and only the key asset has changed. Skipping the write because the
        // value is unchanged would leave a cipher that the current key can't read.
        PlayerPrefsAES.SetString("coins", "121");
        Assert.Equal(AESUtil.Encrypt("121", "override-key-16b", "override-iv-16by"), AnimalPark.Engine.Prefs.GetString(name));
        Environment.SetEnvironmentVariable(AESKey.OverrideVariable, null);
        PlayerPrefsAES.SetString("coins", "121");
        Assert.Equal(AESUtil.DefaultEncrypt("121"), AnimalPark.Engine.Prefs.GetString(name));
    }

    [Fact]
    public void A_value_read_again_under_another_key_asset_is_deciphered_under_it()
    {
        using var game = new Game.Tests.Foundation.AssetLoading.HeadlessGame();
        var name = MD5Util.GetMD5("coins");
        const string Other = "{\"key\":\"override-key-16b\",\"iv\":\"override-iv-16by\"}";
        // The cipher goes straight into the store, so the first read has to decipher it and can't
        // reuse text remembered from a save.
        AnimalPark.Engine.Prefs.SetString(name, AESUtil.Encrypt("121", "override-key-16b", "override-iv-16by"));
        Environment.SetEnvironmentVariable(AESKey.OverrideVariable, Other);
        Assert.Equal("121", PlayerPrefsAES.GetString("coins", ""));
        // the same cipher under the shipped key is not that text
        Environment.SetEnvironmentVariable(AESKey.OverrideVariable, null);
        // The stored cipher has not changed since the last read. Text remembered by cipher alone
        // would still give "121" here, so the key in force must count as well.
        Assert.NotEqual("121", PlayerPrefsAES.GetString("coins", ""));
        Environment.SetEnvironmentVariable(AESKey.OverrideVariable, Other);
        Assert.Equal("121", PlayerPrefsAES.GetString("coins", ""));
    }

    [Fact]
    public void Des_override_changes_the_default_cipher()
    {
        // This must be taken before the variable is set, because the default calls look up the key
        // each time.
        var shipped = DESUtil.DefaultEncrypt("abc");
        Environment.SetEnvironmentVariable(DESKey.OverrideVariable, "{\"key\":\"Zq8Lm2Xw\",\"iv\":\"Pp4Nn6Rt\"}");
        Assert.Equal(DESUtil.Encrypt("abc", "Zq8Lm2Xw", "Pp4Nn6Rt"), DESUtil.DefaultEncrypt("abc"));
        Assert.NotEqual(shipped, DESUtil.DefaultEncrypt("abc"));
    }

    [Fact]
    public void Form_helpers_encipher_values_and_names()
    {
        var form = new List<KeyValuePair<string, string>>();
        form.AddFieldAES("uid", "42");
        form.AddFieldAESAll("token", "t");
        // AddFieldAES leaves the field name readable and enciphers only the value, whereas
        // AddFieldAESAll enciphers both.
        Assert.Equal("uid", form[0].Key);
        Assert.Equal("42", AESUtil.DefaultDecrypt(form[0].Value));
        Assert.Equal("token", AESUtil.DefaultDecrypt(form[1].Key));
        Assert.Equal("t", AESUtil.DefaultDecrypt(form[1].Value));
    }

    [Fact]
    public void Developer_check_round_trips_and_refuses_a_non_object()
    {
        var check = new AESTest { toEncry = "{\"a\":1}" };
        // Encry fills toDecry, which Decry then reads, so the calls must come in this order.
        check.Encry();
        check.Decry();
        Assert.Equal("{\"a\":1}", AESUtil.DefaultDecrypt(check.toDecry));

        // Encry accepts the array without complaint; it is Decry that requires the deciphered JSON
        // to be an object.
        check.toEncry = "[1]";
        check.Encry();
        Assert.Throws<InvalidDataException>(check.Decry);
    }

    /// <summary>
    /// The rows are a missing asset, text that is not JSON, an object without an IV, an array
    /// instead of an object, and a key that is a number. The malformed JSON rows carry "abcdefgh"
    /// so that the last assertion can tell whether asset content got into the message.
    /// </summary>
    [Theory]
    [InlineData(null, typeof(FileNotFoundException))]
    [InlineData("not json", typeof(InvalidDataException))]
    [InlineData("{\"key\":\"abcdefgh\"}", typeof(InvalidDataException))]
    [InlineData("[\"abcdefgh\",\"abcdefgh\"]", typeof(InvalidDataException))]
    [InlineData("{\"key\":1,\"iv\":\"abcdefgh\"}", typeof(InvalidDataException))]
    public void Missing_or_malformed_asset_raises_without_showing_its_content(string? content, Type expected)
    {
        KeyAssetSource.ReadResourceText = _ => content;
        // Assert.Throws wants exactly this type, so a missing asset and a malformed one must stay
        // distinguishable.
        var ex = Assert.Throws(expected, () => DESKey.DefaultKey);
        Assert.Contains("DESKey", ex.Message);
        Assert.DoesNotContain("abcdefgh", ex.Message);
    }

    [Fact]
    public void Folder_reader_matches_case_insensitively_and_prefers_json()
    {
        // Folder, file name and extension all differ in case from the paths asked for below, and
        // aeskey exists in both forms so that the preference for JSON shows.
        var sub = Directory.CreateDirectory(Path.Combine(_dir.FullName, "Keys"));
        File.WriteAllText(Path.Combine(sub.FullName, "aeskey.JSON"), "json form");
        File.WriteAllText(Path.Combine(sub.FullName, "aeskey.txt"), "text form");
        File.WriteAllText(Path.Combine(sub.FullName, "Only.txt"), "only text");

        Assert.Equal("json form", KeyAssetSource.ReadFromFolder(_dir.FullName, "keys/AESKey"));
        Assert.Equal("only text", KeyAssetSource.ReadFromFolder(_dir.FullName, "KEYS/only"));
        // A missing file or a missing root folder gives null, not an exception.
        Assert.Null(KeyAssetSource.ReadFromFolder(_dir.FullName, "Keys/none"));
        Assert.Null(KeyAssetSource.ReadFromFolder(Path.Combine(_dir.FullName, "absent"), "AESKey"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Keys/../../secret")]
    [InlineData("/etc/secret")]
    [InlineData("Keys\\..\\secret")]
    [InlineData("")]
    public void Folder_reader_refuses_paths_that_leave_the_folder(string path)
    {
        var inner = Directory.CreateDirectory(Path.Combine(_dir.FullName, "Resources"));
        Directory.CreateDirectory(Path.Combine(inner.FullName, "Keys"));
        // The file really exists one level above the root, and Keys exists inside it, so
        // "../secret" and "Keys/../../secret" would find it if they were followed. Null therefore
        // means refusal and not mere absence.
        File.WriteAllText(Path.Combine(_dir.FullName, "secret.json"), "outside");
        Assert.Null(KeyAssetSource.ReadFromFolder(inner.FullName, path));
    }
}
