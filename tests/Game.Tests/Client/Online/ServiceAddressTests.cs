/*
 * Checks how the game, account, user centre and time services treat their configured address, and
 * how the game service behaves when it is off or its upload fails. The address tests assign a
 * static property through Set and read it back, so they see what the setter kept. The engine tests
 * call Init and then SetAccount, note the record file's text, run frames and compare the file
 * again. The last test starts the game as its own process with addresses in environment variables
 * and inspects its output and folder. The static settings outlive a test, so the tests that change
 * them reset them in a finally block, apart from the address that is already left empty.
 */
using AnimalPark.Engine;
using VeyPlugin.VeyGameCenter;

namespace Game.Tests.Client.Online;

/// <summary>Service addresses are absolute http(s) or the service is off; an off service stays quiet and keeps its records.</summary>
public class ServiceAddressTests
{
    /// <summary>
    /// Crosses the four services with ten bad addresses, giving 40 cases, so no service can have a
    /// looser rule than the others. The http entries show that the scheme alone is not enough: a
    /// fragment, a query, a user name or a missing host also refuses the address.
    /// </summary>
    public static TheoryData<string, string> Refused()
    {
        var data = new TheoryData<string, string>();
        foreach (var service in new[] { "game", "account", "user centre", "time" })
            foreach (var bad in new[] { "file:///etc/passwd#", "file:///tmp", "ftp://host.example", "/api", "host.example", "javascript:alert(1)", "http://host.example/#", "http://host.example/?a=", "http://user:pw@host.example", "http://" })
                data.Add(service, bad);
        return data;
    }

    /// <summary>
    /// Returns the property read after the write, not the value passed in, so the result shows what
    /// the setter made of it. "time" has no case of its own and falls to the default, as would a
    /// misspelt service name.
    /// </summary>
    static string Set(string service, string value)
    {
        switch (service)
        {
            case "game": VeyGameCenter.BASE_URL = value; return VeyGameCenter.BASE_URL;
            case "account": TovanPassLogin.BASE_URL = value; return TovanPassLogin.BASE_URL;
            case "user centre": TovanPassLogin.USER_CENTER_URL = value; return TovanPassLogin.USER_CENTER_URL;
            default: ModTime.TimeServiceUrl = value; return ModTime.TimeServiceUrl;
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_but_an_absolute_http_address_is_refused_with_one_line_and_the_service_is_off(string service, string bad)
    {
        using var log = new LogCapture();
        try
        {
            Assert.Equal("", Set(service, bad));
            var line = Assert.Single(log.Errors);
            Assert.Contains("address refused", line);
            // Never the address itself: it may carry a token.
            Assert.DoesNotContain(bad, line);
        }
        finally { Set(service, ""); }
    }

    [Theory]
    [InlineData("game")]
    [InlineData("account")]
    [InlineData("user centre")]
    [InlineData("time")]
    public void An_http_or_https_address_is_taken_without_its_trailing_slash(string service)
    {
        // The capture starts before the first assignment, so the closing check on errors covers
        // all three, including the empty address, which switches the service off without counting
        // as a refusal.
        using var log = new LogCapture();
        try
        {
            // Outer spaces and the closing slash both go, while the port stays; the next case
            // shows that a path such as /base is kept.
            Assert.Equal("https://svc.example:8443", Set(service, " https://svc.example:8443/ "));
            Assert.Equal("http://127.0.0.1:9/base", Set(service, "http://127.0.0.1:9/base/"));
            Assert.Equal("", Set(service, ""));
            Assert.Empty(log.Errors);
        }
        finally { Set(service, ""); }
    }

    [Fact]
    public void An_off_game_service_says_so_once_sends_nothing_and_keeps_its_records()
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        using var log = new LogCapture();
        Reachability.Override = true;
        try
        {
            VeyGameCenter.BASE_URL = "";
            VeyGameCenter.Init(new TestGameConfig());
            VeyGameCenter.SetAccount("dev-1", "none");
            var file = VeyGameCenter.CurrentLogFile;
            // The text is taken after SetAccount, so whatever Init and SetAccount recorded is
            // already part of the comparison.
            var before = File.ReadAllText(file);
            // A minute of frames, the clock moving with them.
            e.Play(60 * 60);
            Assert.Empty(log.Errors);
            Assert.Single(log.Lines, l => l.Text.Contains("no game-service address is set", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("Report", StringComparison.Ordinal));
            Assert.Equal(before, File.ReadAllText(file));
        }
        finally { Reachability.Override = null; }
    }

    [Theory]
    [InlineData(200, "not json at all")]
    [InlineData(200, "[1,2]")]
    [InlineData(200, "{\"E\":\"refused\"}")]
    [InlineData(503, "{}")]
    public void A_failed_refused_or_unreadable_upload_keeps_the_records(int status, string reply)
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        using var service = new FakeGameService();
        using var log = new LogCapture();
        Reachability.Override = true;
        try
        {
            // The answer is set before Init, so even the first upload meets it. The four rows
            // cover text that is not JSON, JSON that is not an object, a stated refusal and an
            // error status.
            service.Answer = _ => (status, System.Text.Encoding.UTF8.GetBytes(reply));
            VeyGameCenter.Init(new TestGameConfig());
            VeyGameCenter.SetAccount("dev-1", "none");
            var file = VeyGameCenter.CurrentLogFile;
            var before = File.ReadAllText(file);
            // Waiting for a call alone would compare the file while the reply is still being
            // handled; IsSendingLog must have fallen as well.
            e.StepUntil(() => !service.Calls.IsEmpty && !VeyGameCenter.IsSendingLog, "the upload");
            Assert.Equal(before, File.ReadAllText(file));
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("dropped", StringComparison.Ordinal));
            // Sent again later, the same records.
            e.Play(60 * 7);
            e.StepUntil(() => service.Of("report/upload").Length >= 2, "the second try");
            // Only the logs member is compared, so other parts of the two request bodies may
            // differ.
            Assert.Equal(service.Of("report/upload")[0].Body!["P"]["logs"].ToString(), service.Of("report/upload")[1].Body!["P"]["logs"].ToString());
        }
        finally { Reachability.Override = null; }
    }

    [Fact]
    public async Task A_file_address_at_start_is_refused_once_and_no_file_is_read_as_a_reply()
    {
        using var folder = new TempFolder("ap-exe-addr-");
        var dir = folder.Path;
        var (code, output) = await GameProcess.RunAsync(dir, ["--headless", "--frames", "400"], new Dictionary<string, string>
        {
            [VeyGameCenter.BASE_URL_VARIABLE] = "file:///etc/passwd#",
            [ModTime.TimeUrlVariable] = "file:///etc/hostname#",
        });
        Assert.Equal(0, code);
        Assert.Equal(1, Count(output, "game service (ANIMALPARK_GAMESERVICE_URL): address refused"));
        // A password file normally has a line starting with "root:", so its absence shows that the
        // file's content did not reach the output.
        Assert.DoesNotContain("root:", output);
        Assert.DoesNotContain("Report", output);
        Assert.DoesNotContain("passwd", output);
        // The records made at start are still there.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(dir, "persistent", "veygame", "event")));
    }

    /// <summary>
    /// Counts matches that do not overlap, since each search resumes after the whole previous
    /// match: "aa" occurs once in "aaa". The sought text must not be empty, or the search would not
    /// advance.
    /// </summary>
    static int Count(string text, string what)
    {
        var n = 0;
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
