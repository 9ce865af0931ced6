/*
 * Stores damaged text where the game expects an enciphered value, then checks that reading it
 * gives a default and a logged error. The first test runs in process: Cases pairs each key with
 * each damaged text, and Read sends the key to the code that normally reads it. The second starts
 * the real executable on a prepared prefs file to show that a whole run survives a bad language
 * value.
 */
using AnimalPark.Engine;
using Game.Tests;
using QuillUtil.ModCtrl.Examples;
using VeyPlugin.Security;

namespace ClientTests;

/// <summary>No stored value that cannot be deciphered stops the start: each reader falls back to its default and logs.</summary>
public class UndecipherableValueTests
{
    // Not Base64 (a format error) and Base64 that is no whole cipher block (a cipher error).
    public static readonly string[] Damaged = ["%%% not base64 %%%", "AAAA"];

    /// <summary>
    /// Two damaged texts times six keys give twelve cases. The third value is the reader's default
    /// written as text, and it differs by reader: "True" for DataJson but "False" for the sign-in
    /// time.
    /// </summary>
    public static TheoryData<string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var damaged in Damaged)
        {
            data.Add(TovanPassLogin.TOVANPASS_USERNAME, damaged, "");
            data.Add(TovanPassLogin.TOVANPASS_PASSWORD, damaged, "");
            data.Add(TovanPassLogin.TOVANPASS_USERAGREE, damaged, "False");
            data.Add("DataJson", damaged, "True");
            data.Add("last_saved_time_signIn", damaged, "False");
            data.Add("lang", damaged, "");
        }
        return data;
    }

    /// <summary>
    /// Goes through each value's own reader so that its fallback is tested too. Keys without a case
    /// of their own, here "lang", are read directly through SafePrefs with an empty default.
    /// </summary>
    static string Read(string key) => key switch
    {
        TovanPassLogin.TOVANPASS_USERNAME => TovanPassLogin.Username,
        TovanPassLogin.TOVANPASS_PASSWORD => TovanPassLogin.Password,
        TovanPassLogin.TOVANPASS_USERAGREE => TovanPassLogin.UserAgree.ToString(),
        "DataJson" => NotificationModule.PushOptionAtStart().ToString(),
        "last_saved_time_signIn" => ReadSign(),
        _ => SafePrefs.GetString(key, ""),
    };

    /// <summary>
    /// The sign-in time is only read by a component's Load, so one is created on a scene object;
    /// this needs a running engine.
    /// </summary>
    static string ReadSign()
    {
        var sign = new SceneObject("sign").AddComponent<ModSign>();
        sign.Load();
        return sign.IsNewDay.ToString();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_undecipherable_value_reads_as_the_default_with_an_error_naming_the_key(string key, string damaged, string expected)
    {
        using var e = new HeadlessEngine();
        // Values are stored under the MD5 of their key. Writing through Prefs puts the damaged
        // text there unenciphered, so the reader meets it exactly as given.
        Prefs.SetString(MD5Util.GetMD5(key), damaged);
        Assert.Equal(expected, Read(key));
        // Exactly one error may name the key, and it must not repeat the stored text.
        var error = Assert.Single(e.Errors, l => l.Contains(key, StringComparison.Ordinal));
        Assert.Contains("cannot be deciphered", error);
        Assert.DoesNotContain(damaged, error);
    }

    [Theory]
    [InlineData("%%% not base64 %%%")]
    [InlineData("AAAA")]
    public async Task The_executable_starts_and_quits_with_an_undecipherable_language(string damaged)
    {
        using var folder = new TempFolder("ap-exe-lang-");
        var dir = folder.Path;
        var store = new PrefsStore(Path.Combine(dir, "prefs.json"));
        store.SetString(MD5Util.GetMD5("lang"), damaged);
        // Saved to disk before the launch, because the game runs as a separate process and can
        // only see the file in its folder.
        store.Save();
        var (code, output) = await GameProcess.RunAsync(dir, ["--headless", "--frames", "300"]);

        Assert.Equal(0, code);
        Assert.Contains("stored \"lang\" cannot be deciphered", output);
        Assert.Contains("客户端初始化结束", output);
        Assert.Contains("frame 300", output);
        // The quit path ran: the device id worked out at start is on disk.
        Assert.True(new PrefsStore(Path.Combine(dir, "prefs.json")).HasKey(MD5Util.GetMD5("UDID")), output);
    }
}
