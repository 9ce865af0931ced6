/*
 * Tests the patch update from the index format up to complete runs of UpdateManager. A loopback
 * UpdateServer gives queued replies to checks and serves patch bodies, while a Recorder notes the
 * listener calls and can agree to an update as soon as it is announced. A typical test prepares
 * the download folder, has ResManager read it, calls Init and then CheckUpdate, and steps frames
 * until an expected call arrives. It then compares the calls, the requests the server saw and the
 * files on disk. UpdateManager.Ins and ResManager.Ins are shared state, so a second Init is used
 * to see what was really stored.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Game.Tests.Foundation.AssetLoading;
using Game.Tests.GameState;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;
using VeyPlugin.Update;

namespace Game.Tests.Client.Online.Update;

/// <summary>
/// Covers the index by itself: reading it from JSON, choosing what to update and its enciphered
/// stored form.
/// </summary>
public class PatchIndexTests
{
    [Fact]
    public void Built_from_an_empty_object_and_sizes_count_only_files_with_a_digest()
    {
        var empty = new PatchIndex(5, new JObject());
        Assert.Equal((5, 0, null, null, 0, 0f), (empty.Version, empty.PatchVersion, empty.PatchInfo, empty.PatchBaseURL, empty.Patches.Count, empty.TotalPatchSize));

        // Only "a" has a digest, so the total is 2 and the 3 of "b" is left out. "c" is a bare
        // number instead of an object and is read as a deletion mark.
        var idx = new PatchIndex(1, (JObject)JToken.Parse("""{"Patches":{"a":{"Version":1,"Size":2,"MD5":"x"},"b":{"Version":1,"Size":3},"c":7}}""")!);
        Assert.Equal(2f, idx.TotalPatchSize);
        Assert.True(idx.Patches["c"].NeedDelete);
        Assert.Equal(["a", "b", "c"], idx.Patches.Keys);
    }

    [Fact]
    public void Filter_takes_new_newer_and_deletions_only()
    {
        // "a" has the same version on both sides and is skipped, "b" is missing locally, and "d"
        // goes from 3 to 4. "c" has no digest and is taken as a deletion even though the local
        // index does not list it.
        var local = new PatchIndex(1, (JObject)JToken.Parse("""{"Patches":{"a":{"Version":1,"MD5":"m"},"d":{"Version":3,"MD5":"m"}}}""")!);
        var server = new PatchIndex(1, (JObject)JToken.Parse("""{"Patches":{"a":{"Version":1,"MD5":"m"},"b":{"Version":1,"MD5":"m"},"c":{"Version":0},"d":{"Version":4,"MD5":"n"}}}""")!);
        Assert.Equal(["b", "c", "d"], PatchIndex.FilterUpdatePatch(local, server).Keys);
    }

    [Fact]
    public void Stored_form_keeps_member_order_and_deciphers_with_the_des_key()
    {
        using var g = new HeadlessGame();
        // PatchInfo is set here to show that it is not stored: the JSON below has no member for
        // it, and it comes back as null.
        var idx = new PatchIndex { Version = 110, PatchVersion = 3, PatchBaseURL = "http://h/{0}-{1}", PatchInfo = "notice" };
        idx.UpdatePatch("zh_!_UI_!_MainBoard", new Patch(2, 12f, "abc"));
        idx.WriteToFile();
        // The file holds enciphered text, so it is deciphered before the exact comparison, which
        // also fixes the member order and the form 12.0 for the size.
        var text = DESUtil.DefaultDecrypt(File.ReadAllText(UpdateManager.Full_Index_File_Path));
        Assert.Equal("""{"Version":110,"PatchVersion":3,"URL":"http://h/{0}-{1}","Patches":{"zh_!_UI_!_MainBoard":{"Version":2,"Size":12.0,"MD5":"abc"}}}""", text);
        var back = new PatchIndex(0, (JObject)JToken.Parse(text)!);
        Assert.Equal((110, 3, "http://h/{0}-{1}", null), (back.Version, back.PatchVersion, back.PatchBaseURL, back.PatchInfo));
        Assert.Equal(new Patch(2, 12f, "abc"), back.Patches["zh_!_UI_!_MainBoard"]);
    }
}

/// <summary>Records listener calls in order.</summary>
sealed class Recorder : IUpdateListener
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// The two hooks let a test act from inside the listener call, as a player's immediate consent
    /// would; left null, the run stays at the announcement.
    /// </summary>
    public Action<Recorder>? OnPatchFound;
    public Action<Recorder>? OnMainFound;
    /// <summary>Real seconds since start-up of each patch list heard.</summary>
    public readonly List<float> PatchFoundAt = new();

    /// <summary>The calls without download progress (the poll also reports progress once a transfer has ended).</summary>
    public string[] Steps => Calls.Where(c => !c.StartsWith("progress:") || c.StartsWith("progress:gone")).ToArray();

    public void OnPassUpdate() => Calls.Add("pass");
    public void OnFindMainUpdate(string info)
    {
        Calls.Add("main:" + info);
        OnMainFound?.Invoke(this);
    }
    public void OnFindPatchUpdate(string info, float size)
    {
        Calls.Add($"patch:{info}:{size}");
        // The time is noted before the hook runs, so work started by the hook cannot shift the
        // measured gap between two lists.
        PatchFoundAt.Add(AnimalPark.Engine.Time.RealtimeSinceStartup);
        OnPatchFound?.Invoke(this);
    }
    public void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch)
    {
        // Partial progress depends on transfer timing, so only reports that have reached 1 are
        // kept, and the recorded calls stay comparable between runs.
        if (currentProgress >= 1f) Calls.Add($"progress:{patchName}:{currentPatch}/{totalPatch}");
    }
    public void OnPatchDownloadFail(string error) => Calls.Add("fail:" + error);
    public void OnPatchDownloadFinish() => Calls.Add("finish");
    public void OnVerifyStart() => Calls.Add("verify");
    public void OnVerifyFail() => Calls.Add("verify-fail");
    public void OnVerifySuccess() => Calls.Add("verify-ok");
    public void OnError(string error) => Calls.Add("error:" + error);
}

/// <summary>
/// Drives UpdateManager against real files and a local server, from the start-up handling of stored
/// downloads to replies that try to reach outside the download folder.
/// </summary>
public class UpdateManagerTests
{
    static string Md5(string s) => MD5Util.GetMD5(Encoding.UTF8.GetBytes(s));

    /// <summary>
    /// Stores an enciphered index with patch version 4, the number later assertions look for. The
    /// directory is read after the write, so that the reading includes the index.
    /// </summary>
    static void WriteIndex(HeadlessGame g, int version, string patches = "{}")
    {
        Directory.CreateDirectory(ResManager.FullDownloadDir);
        var json = $$$"""{"Version":{{{version}}},"PatchVersion":4,"URL":"x","Patches":{{{patches}}}}""";
        File.WriteAllText(UpdateManager.Full_Index_File_Path, DESUtil.DefaultEncrypt(json));
        ResManager.Ins.ReadDownloadDir();
    }

    [Fact]
    public void Start_up_keeps_downloads_of_this_version_and_wipes_those_of_another()
    {
        using var g = new HeadlessGame();
        // The code is -1 until Init has run and 0 once it has run without a stored index, so the
        // two states can be told apart.
        Assert.Equal(-1, UpdateManager.Ins.PatchVersionCode);
        UpdateManager.Ins.Init(110);
        Assert.Equal(0, UpdateManager.Ins.PatchVersionCode);

        WriteIndex(g, 110);
        g.WriteDownload("zh_!_UI_!_MainBoard", [1, 2]);
        ResManager.Ins.ReadDownloadDir();
        UpdateManager.Ins.Init(110);
        Assert.Equal(4, UpdateManager.Ins.PatchVersionCode);
        Assert.True(File.Exists(Path.Combine(ResManager.FullDownloadDir, "zh_!_UI_!_MainBoard")));

        // The stored index says 110, so starting as 111 drops it along with the downloaded file,
        // and the patch version falls from 4 back to 0.
        UpdateManager.Ins.Init(111);
        Assert.Equal(0, UpdateManager.Ins.PatchVersionCode);
        Assert.Empty(Directory.EnumerateFiles(ResManager.FullDownloadDir));
    }

    [Theory]
    [InlineData("not des text at all")]
    [InlineData("")]
    public void An_unreadable_index_clears_the_downloads_and_start_up_goes_on(string content)
    {
        using var g = new HeadlessGame();
        g.WriteDownload("old", [9]);
        // The content is written in place of the index without enciphering, so both the plain text
        // and the empty file fail to read. The older download must go too, since no index vouches
        // for it any more.
        g.WriteDownload(UpdateManager.INDEX_FILE_NAME, Encoding.UTF8.GetBytes(content));
        ResManager.Ins.ReadDownloadDir();
        UpdateManager.Ins.Init(110);
        Assert.Equal(0, UpdateManager.Ins.PatchVersionCode);
        Assert.Empty(Directory.EnumerateFiles(ResManager.FullDownloadDir));
        Assert.Contains(g.Lines, l => l.text.Contains("patch index is unreadable"));
    }

    /// <summary>A check endpoint answering from a queue of replies, plus patch files by name.</summary>
    sealed class UpdateServer : IDisposable
    {
        /// <summary>
        /// The collections are concurrent because the asynchronous handler may run on another
        /// thread than the test that fills and reads them.
        /// </summary>
        public readonly ConcurrentQueue<string> Replies = new();
        public readonly ConcurrentDictionary<string, string> Files = new();
        /// <summary>
        /// Holds checks and downloads in one list in order of arrival, so a test can assert their
        /// sequence as well as their number.
        /// </summary>
        public readonly ConcurrentQueue<string> Requests = new();
        /// <summary>The reply once the queue is empty.</summary>
        public volatile string Otherwise = "{}";
        readonly LoopbackServer _server;

        public UpdateServer()
        {
            _server = new LoopbackServer(async ctx =>
            {
                var path = ctx.Request.Url!.AbsolutePath;
                if (path == "/check")
                {
                    using var r = new StreamReader(ctx.Request.InputStream);
                    // The body arrives URL-encoded and is decoded here, so that assertions can be
                    // written as readable JSON.
                    Requests.Enqueue("check " + WebUtility.UrlDecode(await r.ReadToEndAsync()));
                    // Each check uses up one queued reply; after that Otherwise answers, and its
                    // default {} lists nothing to update.
                    var reply = Replies.TryDequeue(out var t) ? t : Otherwise;
                    await ctx.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(reply));
                    return;
                }
                var name = path.TrimStart('/');
                Requests.Enqueue("get " + name);
                // A name without an entry gets 404, so a test makes a download fail simply by not
                // adding the file.
                if (Files.TryGetValue(name, out var body)) await ctx.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(body));
                else ctx.Response.StatusCode = 404;
            });
        }

        public string Url => _server.Url;
        public void Dispose() => _server.Dispose();
    }

    /// <summary>
    /// The {0} in the address is where the patch name goes: the patch "fresh" is requested as
    /// /fresh.
    /// </summary>
    static string PatchReply(UpdateServer s, int patchVersion, string patches) => PatchReplyAt(s.Url + "{0}", patchVersion, patches);

    /// <summary>
    /// Builds a patch-list reply for version 110, the version the tests pass to Init. The address
    /// goes through the JSON serializer, which adds the quotes and escapes what needs it.
    /// </summary>
    static string PatchReplyAt(string url, int patchVersion, string patches) =>
        $$$"""{"P":{"Type":2,"Version":110,"PatchVersion":{{{patchVersion}}},"Info":"new things","URL":{{{System.Text.Json.JsonSerializer.Serialize(url)}}},"Patches":{{{patches}}}}}""";

    [Fact]
    public void A_patch_list_downloads_only_what_is_new_then_verifies_and_passes()
    {
        using var g = new HeadlessGame();
        using var s = new UpdateServer();
        WriteIndex(g, 110, $$$"""{"old":{"Version":1,"Size":1,"MD5":"{{{Md5("old")}}}"}}""");
        g.WriteDownload("old", Encoding.UTF8.GetBytes("old"));
        ResManager.Ins.ReadDownloadDir();
        s.Files["fresh"] = "fresh body";
        // "old" matches the local entry, so only "fresh" is fetched. The size announced is
        // nevertheless 3, the sum of both listed sizes, 1 and 2.
        s.Replies.Enqueue(PatchReply(s, 5, $$$"""{"old":{"Version":1,"Size":1,"MD5":"{{{Md5("old")}}}"},"fresh":{"Version":1,"Size":2,"MD5":"{{{Md5("fresh body")}}}"}}"""));
        // After the downloads the manager checks again, and this reply without patches lets the
        // run go on to verify and pass.
        s.Replies.Enqueue("""{"P":{}}""");
        var rec = new Recorder { OnPatchFound = _ => UpdateManager.Ins.GotoPatchUpdate() };
        var custom = new JObject { ["appId"] = "A", ["version"] = 7 };
        UpdateManager.Ins.Init(110);
        UpdateManager.Ins.CheckUpdate(s.Url + "check", custom, rec);
        g.StepUntil(() => rec.Calls.Contains("pass"));

        Assert.Equal(["patch:new things:3", "finish", "verify", "verify-ok", "pass"], rec.Steps);
        Assert.Contains("progress:fresh:1/1", rec.Calls);
        Assert.Equal("fresh body", File.ReadAllText(Path.Combine(ResManager.FullDownloadDir, "fresh")));
        // The caller's version 7 is sent rather than the 110 given to Init, and appId comes after
        // the manager's own members. patchVersion rises from 4 to 5 because the first update was
        // recorded before the second check.
        Assert.Equal(["check P={\"version\":7,\"patchVersion\":4,\"appId\":\"A\"}", "get fresh", "check P={\"version\":7,\"patchVersion\":5,\"appId\":\"A\"}"], s.Requests);
        Assert.Equal(5, UpdateManager.Ins.PatchVersionCode);
    }

    [Fact]
    public void A_failing_second_download_stops_the_run_with_the_first_recorded()
    {
        using var g = new HeadlessGame();
        using var s = new UpdateServer();
        s.Files["one"] = "1";
        s.Files["three"] = "3";
        // "two" is listed but not served, so it gets 404 between two patches that would succeed.
        s.Replies.Enqueue(PatchReply(s, 2, $$$"""{"one":{"Version":1,"MD5":"{{{Md5("1")}}}"},"two":{"Version":1,"MD5":"{{{Md5("2")}}}"},"three":{"Version":1,"MD5":"{{{Md5("3")}}}"}}"""));
        var rec = new Recorder { OnPatchFound = _ => UpdateManager.Ins.GotoPatchUpdate() };
        UpdateManager.Ins.Init(110);
        UpdateManager.Ins.CheckUpdate(s.Url + "check", null, rec);
        g.StepUntil(() => rec.Calls.Any(c => c.StartsWith("fail:")));
        // The extra frames give a run that wrongly went on the time to request "three".
        g.Step(5);

        Assert.StartsWith("fail:HTTP/1.1 404", rec.Steps.Last());
        Assert.DoesNotContain("get three", s.Requests);
        // Init is called again to load the index from disk, which proves that "one" was written
        // there when it finished and not only held in memory.
        UpdateManager.Ins.Init(110);
        Assert.Equal(["one"], UpdateManager.Ins.LocalIndex!.Patches.Keys);
    }

    [Theory]
    [InlineData("../evil", "x", "bad patch name")]
    [InlineData("sub_!_ok", "tampered", "MD5 mismatch: sub_!_ok")]
    public void Unsafe_names_and_wrong_digests_are_refused_and_nothing_is_written(string name, string body, string error)
    {
        using var g = new HeadlessGame();
        using var s = new UpdateServer();
        s.Files[name] = body;
        // The digest is that of "original" in both rows. It decides the second row, where the body
        // is "tampered"; the first row ends at its name, as the expected error shows.
        s.Replies.Enqueue(PatchReply(s, 2, $$$"""{"{{{name}}}":{"Version":1,"MD5":"{{{Md5("original")}}}"}}"""));
        var rec = new Recorder { OnPatchFound = _ => UpdateManager.Ins.GotoPatchUpdate() };
        UpdateManager.Ins.Init(110);
        UpdateManager.Ins.CheckUpdate(s.Url + "check", null, rec);
        g.StepUntil(() => rec.Calls.Any(c => c.StartsWith("fail:")));

        Assert.Equal("fail:" + error, rec.Steps.Last());
        Assert.False(File.Exists(Path.Combine(ResManager.FullDownloadDir, name)));
        // For "../evil" this is the same place as the path above, one level over the download
        // folder.
        Assert.False(File.Exists(Path.Combine(ResManager.FullDownloadDir, "..", "evil")));
    }

    [Theory]
    [InlineData("""{"E":"down for maintenance"}""", "error:down for maintenance")]
    [InlineData("[1,2]", "error:Response format error!")]
    [InlineData("{}", "verify,verify-ok,pass")]
    [InlineData("""{"P":{"Type":1,"Info":"get the new app","URL":"https://example.org/app"}}""", "main:get the new app")]
    public void Replies_reach_the_listener_as_specified(string reply, string expected)
    {
        using var g = new HeadlessGame();
        using var s = new UpdateServer();
        s.Replies.Enqueue(reply);
        var rec = new Recorder();
        UpdateManager.Ins.Init(110);
        UpdateManager.Ins.CheckUpdate(s.Url + "check", null, rec);
        // Waits for as many calls as the expected text has parts, three for
        // "verify,verify-ok,pass"; the frames after it would reveal a call too many.
        g.StepUntil(() => rec.Calls.Count >= expected.Split(',').Length);
        g.Step(3);
        Assert.Equal(expected.Split(','), rec.Calls);
    }

    [Fact]
    public void A_deletion_mark_removes_its_file_and_reports_full_progress()
    {
        using var g = new HeadlessGame();
        using var s = new UpdateServer();
        g.WriteDownload("gone", [1]);
        ResManager.Ins.ReadDownloadDir();
        // An entry without a digest marks a deletion. The server has no file of that name, so a
        // download attempt would end in a failure instead of the expected steps.
        s.Replies.Enqueue(PatchReply(s, 2, """{"gone":{"Version":2}}"""));
        var rec = new Recorder { OnPatchFound = _ => UpdateManager.Ins.GotoPatchUpdate() };
        UpdateManager.Ins.Init(110);
        UpdateManager.Ins.CheckUpdate(s.Url + "check", null, rec);
        g.StepUntil(() => rec.Calls.Contains("pass"));
        Assert.Equal(["patch:new things:0", "progress:gone:1/1", "finish", "verify", "verify-ok", "pass"], rec.Steps);
        Assert.False(File.Exists(Path.Combine(ResManager.FullDownloadDir, "gone")));
    }

    /// <summary>Runs frames of the world, pausing a moment while a request is out so that its reply lands within a frame or two.</summary>
    static void RunUntil(GameWorld w, Func<bool> done, int frames)
    {
        // Running out of frames is not reported, so the assertions after a call must establish
        // whether the awaited state was reached.
        for (var i = 0; i < frames && !done(); i++)
        {
            w.Step();
            if (VeyPlugin.Http.HttpManager.ins.PendingCount > 0) Thread.Sleep(5);
        }
    }

    [Theory]
    [InlineData("a file:// patch address")]
    [InlineData("the same patch listed for ever")]
    [InlineData("a whole package, agreed")]
    [InlineData("a whole package, declined")]
    [InlineData("a patch named .PatchIndex")]
    [InlineData("planted .tmp links")]
    public void A_reply_of_the_update_service_reaches_neither_past_the_update_folder_nor_past_the_player(string reply)
    {
        using var outside = new TempFolder();
        // The two files lie outside the download folder and must keep their text in every case;
        // the first is the target of the file address and of one link, the second of the other
        // link.
        var secret = outside.File("secret.txt");
        File.WriteAllText(secret, "untouched");
        var otherSecret = outside.File("other.txt");
        File.WriteAllText(otherSecret, "untouched too");
        using var s = new UpdateServer();
        using var w = new GameWorld();
        var opened = new List<Uri>();
        var open = UpdateManager.OpenAddress;
        // Addresses are collected instead of opened, and the earlier delegate returns in the
        // finally block because it is static.
        UpdateManager.OpenAddress = opened.Add;
        try
        {
            var rec = new Recorder
            {
                OnPatchFound = _ => UpdateManager.Ins.GotoPatchUpdate(),
                OnMainFound = _ => UpdateManager.Ins.GoToMainUpdate(),
            };
            var folder = ResManager.FullDownloadDir;
            Directory.CreateDirectory(folder);
            // Gives each case a valid index at patch version 4, so that a kept index (still 4) can
            // be told from an updated one (5) or a wiped one (0).
            new PatchIndex { Version = 110, PatchVersion = 4 }.WriteToFile();
            switch (reply)
            {
                case "a file:// patch address":
                    // The digest fits the outside file, so a copy would pass verification; only a
                    // refusal of the address itself can stop it.
                    s.Replies.Enqueue(PatchReplyAt("file://" + secret, 5, $$$"""{"copied":{"Version":1,"MD5":"{{{Md5("untouched")}}}"}}"""));
                    break;
                case "the same patch listed for ever":
                    s.Files["same"] = "same body";
                    // Set as the standing reply rather than queued, so every check lists the same
                    // patch again and the run never comes to a pass by itself.
                    s.Otherwise = PatchReply(s, 5, $$$"""{"same":{"Version":1,"MD5":"{{{Md5("same body")}}}"}}""");
                    break;
                case "a whole package, agreed" or "a whole package, declined":
                    s.Replies.Enqueue("""{"P":{"Type":1,"Info":"get the new app","URL":"https://example.org/app"}}""");
                    break;
                case "a patch named .PatchIndex":
                    s.Files[".PatchIndex"] = "planted";
                    // Served with a matching digest, so the name is the only ground for refusing
                    // it.
                    s.Replies.Enqueue(PatchReply(s, 5, $$$"""{".PatchIndex":{"Version":1,"MD5":"{{{Md5("planted")}}}"}}"""));
                    break;
                case "planted .tmp links":
                    // A plain write to either temporary name would follow the link and change the
                    // file outside, which the checks on both texts at the end would show.
                    File.CreateSymbolicLink(Path.Combine(folder, "x.tmp"), secret);
                    File.CreateSymbolicLink(Path.Combine(folder, UpdateManager.INDEX_FILE_NAME + ".tmp"), otherSecret);
                    s.Files["x"] = "new body";
                    s.Replies.Enqueue(PatchReply(s, 5, $$$"""{"x":{"Version":1,"MD5":"{{{Md5("new body")}}}"}}"""));
                    break;
            }
            ResManager.Ins.ReadDownloadDir();
            UpdateManager.Ins.Init(110);
            UpdateManager.Ins.CheckUpdate(s.Url + "check", null, rec);
            int Checks() => s.Requests.Count(r => r.StartsWith("check ", StringComparison.Ordinal));

            switch (reply)
            {
                case "a file:// patch address":
                    RunUntil(w, () => rec.Calls.Any(c => c.StartsWith("fail:")), 600);
                    Assert.Equal("fail:bad download address", rec.Steps.Last());
                    Assert.False(File.Exists(Path.Combine(folder, "copied")));
                    break;
                case "the same patch listed for ever":
                {
                    // The limit of 20 checks ends the wait if the manager fails to stop by itself,
                    // and the assertion on the last call then fails.
                    RunUntil(w, () => rec.Calls.Any(c => c.StartsWith("error:")) || Checks() > 20, 3000);
                    Assert.StartsWith("error:update checks stopped", rec.Calls.Last());
                    // The one stands for the first check, which is not a re-check.
                    Assert.Equal(1 + UpdateManager.MaxRechecks, Checks());
                    // The first download records the patch, so later lists bring nothing new to
                    // fetch.
                    Assert.Single(s.Requests, r => r == "get same");
                    // Each re-check waits twice as long as the one before (plus the frames a reply takes).
                    var gaps = rec.PatchFoundAt.Zip(rec.PatchFoundAt.Skip(1), (a, b) => b - a).ToArray();
                    Assert.Equal(UpdateManager.MaxRechecks, gaps.Length);
                    // The shift doubles the lower bound each time: 1, 2, then 4 times
                    // FirstRecheckDelay for i = 0, 1, 2. The 3 seconds on top allow for frames and
                    // replies.
                    for (var i = 0; i < gaps.Length; i++)
                        Assert.InRange(gaps[i], UpdateManager.FirstRecheckDelay * (1 << i), UpdateManager.FirstRecheckDelay * (1 << i) + 3);
                    // And then no more: two minutes on, nothing was asked.
                    RunUntil(w, () => false, 1200);
                    Assert.Equal(1 + UpdateManager.MaxRechecks, Checks());
                    break;
                }
                case "a whole package, agreed" or "a whole package, declined":
                {
                    RunUntil(w, () => rec.Calls.Contains("main:get the new app"), 600);
                    w.Step(3);
                    // The recorder has already called GoToMainUpdate, so this shows that the call
                    // only asks and leaves the opening to the answer.
                    Assert.Empty(opened);
                    var dialog = GameWorld.Shown<MainUpdateDialog>();
                    Assert.Equal("get the new app", dialog.infoText.Content);
                    Assert.Contains("example.org", dialog.siteText.Content);
                    if (reply.EndsWith("agreed", StringComparison.Ordinal)) dialog.OnOpenBtnClick();
                    else dialog.OnLaterBtnClick();
                    w.Step(3);
                    Assert.Empty(GameWorld.OnMenu<MainUpdateDialog>());
                    // Both answers close the dialog, but only the agreed one may leave an address
                    // in the list.
                    Assert.Equal(reply.EndsWith("agreed", StringComparison.Ordinal) ? [new Uri("https://example.org/app")] : new List<Uri>(), opened);
                    break;
                }
                case "a patch named .PatchIndex":
                    RunUntil(w, () => rec.Calls.Any(c => c.StartsWith("fail:")), 600);
                    Assert.Equal("fail:bad patch name", rec.Steps.Last());
                    Assert.DoesNotContain("get .PatchIndex", s.Requests);
                    Assert.False(File.Exists(Path.Combine(folder, ".PatchIndex")));
                    // Init reads the stored index again; still finding 4 shows that the patch did
                    // not replace it.
                    UpdateManager.Ins.Init(110);
                    Assert.Equal(4, UpdateManager.Ins.PatchVersionCode);
                    break;
                case "planted .tmp links":
                {
                    RunUntil(w, () => rec.Calls.Contains("pass") || rec.Calls.Any(c => c.StartsWith("fail:")), 600);
                    Assert.Equal(["patch:new things:0", "finish", "verify", "verify-ok", "pass"], rec.Steps);
                    var x = new FileInfo(Path.Combine(folder, "x"));
                    // The result must be an ordinary file. Renaming the planted link into place
                    // would also give the right text when read, so the link target is checked
                    // separately.
                    Assert.Null(x.LinkTarget);
                    Assert.Equal("new body", File.ReadAllText(x.FullName));
                    Assert.False(File.Exists(Path.Combine(folder, "x.tmp")));
                    // The index is written through a temporary name as well, so it gets the same
                    // check, and the new Init below confirms that it holds version 5.
                    Assert.Null(new FileInfo(UpdateManager.Full_Index_File_Path).LinkTarget);
                    UpdateManager.Ins.Init(110);
                    Assert.Equal(5, UpdateManager.Ins.PatchVersionCode);
                    break;
                }
            }
            Assert.Equal("untouched", File.ReadAllText(secret));
            Assert.Equal("untouched too", File.ReadAllText(otherSecret));
            // The whole-package cases have checked the list themselves; a patch reply must not
            // open an address at all.
            if (!reply.StartsWith("a whole package", StringComparison.Ordinal)) Assert.Empty(opened);
        }
        finally { UpdateManager.OpenAddress = open; }
    }
}
