/*
 * Checks how VeyGameCenter keeps a play session, its event log, its heartbeat and its saved
 * settings, mostly by reading the files it leaves under "veygame". State lives in three places:
 * the client's class-wide fields, those files, and Prefs keys such as VEY_ALIVE. A new process is
 * imitated by ResetForTests followed by Init, which forgets the fields and leaves the rest. Files
 * and keys that Init should find are therefore written before it. Reachability.Override decides
 * whether uploads and heartbeats may run, and the engine's clock supplies the time, so expected
 * seconds can be computed exactly.
 */
using System.Globalization;
using System.Text;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.VeyGameCenter;

namespace Game.Tests.Client.Online;

public class GameServiceSessionTests
{
    static string Dir(string relative) => Path.Combine(DataPaths.PersistentDataPath, relative);

    /// <summary>
    /// Null stands for a missing file, which lets a test assert that one was deleted.
    /// </summary>
    static string? Read(string relative) => File.Exists(Dir(relative)) ? File.ReadAllText(Dir(relative)) : null;

    static void Write(string relative, string text)
    {
        // Tests seed files before Init has run, so the directory may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(Dir(relative))!);
        File.WriteAllText(Dir(relative), text);
    }

    /// <summary>
    /// Log files are named after the second they were begun. Names that are not numbers, such as
    /// "pending", are left out, and the rest is sorted because the directory listing promises no
    /// order; the first id is the oldest file.
    /// </summary>
    static long[] LogIds() => Directory.Exists(Dir("veygame/event"))
        ? Directory.GetFiles(Dir("veygame/event")).Select(Path.GetFileName)
            .Where(n => long.TryParse(n, out _)).Select(n => long.Parse(n!, CultureInfo.InvariantCulture)).Order().ToArray()
        : [];

    static JArray LogFile(long id) => JArray.OptParse(Read("veygame/event/" + id) ?? "");

    /// <summary>
    /// Joins the files from oldest to newest, so records logged later come at the end and a test
    /// can skip the number it counted before.
    /// </summary>
    static JArray AllLogs() => new(LogIds().SelectMany(id => LogFile(id)).ToList());

    /// <summary>
    /// Session times and log file names are whole seconds; the division drops the milliseconds, so
    /// 5999 gives 5.
    /// </summary>
    static long Now(OnlineEngine e) => e.Clock.UnixMilliseconds / 1000;

    /// <summary>
    /// The upper bound is left out: Records(50, 51) is the single record with n = 50. The text is
    /// compact, as the client writes it, so it can be compared with a file or a body directly.
    /// </summary>
    static string Records(int from, int to) =>
        "[" + string.Join(",", Enumerable.Range(from, to - from).Select(i => $"{{\"type\":\"x\",\"n\":{i}}}")) + "]";

    [Fact]
    public void The_first_start_opens_a_session_then_logs_the_device_login_and_starts_the_runner()
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        Reachability.Override = false;
        var handed = new List<string>();
        // Subscribed before Init, because Init itself raises the event; with no stored
        // configuration it hands over an empty object.
        VeyGameCenter.OnConfigInited += c => handed.Add(c.ToString());
        // No frame runs before the files are read, so one reading of the clock serves the file
        // name and the times of both records.
        var t = Now(e);

        VeyGameCenter.Init(new TestGameConfig());
        VeyGameCenter.SetAccount("dev-1", "none");
        // The account id is the same, so the new name neither logs a second login nor replaces
        // "none" in the first.
        VeyGameCenter.SetAccount("dev-1", "other name");

        var sid = VeyGameCenter.SessionID!;
        Assert.Matches("^[0-9a-f]{32}$", sid);
        Assert.Equal([t], LogIds());
        // The whole text is compared, so key order counts too: "open" has sid before time, "login"
        // has time before sid.
        Assert.Equal(
            $"[{{\"type\":\"open\",\"sid\":\"{sid}\",\"time\":{t}}},{{\"type\":\"login\",\"time\":{t},\"sid\":\"{sid}\",\"uid\":\"dev-1\",\"name\":\"none\"}}]",
            Read("veygame/event/" + t));
        Assert.Equal($"{{\"se\":\"{sid}\",\"start\":{t},\"last\":{t}}}", Read("veygame/session"));
        Assert.Equal(["{}"], handed);

        var runner = SceneObject.FindFirstOfType<VeyGameCenter>()!;
        Assert.Equal("VeyGameCenter", runner.SceneObject.Name);
        // The runner sits in the persistent scene so that it outlives a change of scene.
        Assert.True(runner.SceneObject.Scene!.IsPersistent);

        // A second Init keeps the runner and the session but raises the configuration event again,
        // hence two entries in handed.
        VeyGameCenter.Init(new TestGameConfig());
        Assert.Single(Scenes.PersistentScene.GetRootObjects(), o => o.Name == "VeyGameCenter");
        Assert.Equal(["{}", "{}"], handed);
        Assert.Equal(sid, VeyGameCenter.SessionID);
    }

    [Fact]
    public void The_valid_mark_is_logged_and_kept_once_per_installation()
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        Reachability.Override = false;
        VeyGameCenter.Init(new TestGameConfig());
        VeyGameCenter.SetAccount("dev-1", "none");
        VeyGameCenter.SetValid();
        VeyGameCenter.SetValid();
        var t = Now(e);
        Assert.Equal($"{{\"type\":\"valid\",\"time\":{t},\"sid\":\"{VeyGameCenter.SessionID}\",\"uid\":\"dev-1\"}}",
            Assert.Single(AllLogs(), r => r["type"].AsString() == "valid").ToString());
        Assert.Equal("{\"hbInterval\":0,\"isValid\":true}", Read("veygame/param"));

        // With the fields forgotten, only the isValid stored in the param file can stop the next
        // SetValid from logging again.
        VeyGameCenter.ResetForTests();
        VeyGameCenter.Init(new TestGameConfig());
        VeyGameCenter.SetValid();
        Assert.Single(AllLogs(), r => r["type"].AsString() == "valid");
    }

    // how: "resume" (pause, then resume) or "restart" (a new process); seconds: device time that passes.
    [Theory]
    [InlineData("resume", 20, "same")]
    [InlineData("resume", 40, "close+open")]
    [InlineData("restart", 20, "same")]
    [InlineData("restart", 40, "close+open")]
    [InlineData("resume", -100, "open")]
    public void A_session_goes_on_within_30_seconds_of_its_last_alive_write_and_is_closed_after(string how, int seconds, string expect)
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        Reachability.Override = false;
        VeyGameCenter.Init(new TestGameConfig());
        VeyGameCenter.SetAccount("dev-1", "none");
        e.Play(2);
        var oldSid = VeyGameCenter.SessionID!;
        // Read from the file because a later "close" must carry this last alive time, not the time
        // at which the lapse was noticed.
        var last = JObject.OptParse(Read("veygame/session")!)["last"].AsLong();
        var recordsBefore = AllLogs().Count;

        if (how == "resume")
        {
            e.Platform.IsMinimized = true;
            // The pause takes effect during a frame, and it writes the alive mark checked next.
            e.Step();
            Assert.Equal(Now(e).ToString(CultureInfo.InvariantCulture), Prefs.GetString("VEY_ALIVE"));
            e.Clock.Advance(seconds);
            e.Platform.IsMinimized = false;
            e.Step();
        }
        else
        {
            // The clock moves between forgetting the fields and the new Init, so the new run has
            // only stored data to judge the gap by.
            VeyGameCenter.ResetForTests();
            e.Clock.Advance(seconds);
            VeyGameCenter.Init(new TestGameConfig());
        }

        var logs = AllLogs();
        var added = logs.Skip(recordsBefore).Select(r => r["type"].AsString()).ToArray();
        switch (expect)
        {
            case "same":
                Assert.Equal(oldSid, VeyGameCenter.SessionID);
                Assert.Empty(added);
                break;
            case "close+open":
                Assert.NotEqual(oldSid, VeyGameCenter.SessionID);
                Assert.Equal(["close", "open"], added);
                // Closed at its last sign of life, the old session does not count the 40 seconds
                // away; the new one opens at the present second.
                Assert.Equal($"{{\"type\":\"close\",\"sid\":\"{oldSid}\",\"time\":{last}}}", logs[recordsBefore].ToString());
                var open = logs[recordsBefore + 1];
                Assert.Equal(Now(e), open["time"].AsLong());
                // A resumed process knows its account; a new one logs in only after the session opens.
                Assert.Equal(how == "resume" ? "dev-1" : null, open["uid"].OptString(null));
                break;
            default:
                // The clock was set back by 100 seconds, to before the session began. A new
                // session opens, and no "close" is logged for the old one.
                Assert.NotEqual(oldSid, VeyGameCenter.SessionID);
                Assert.Equal(["open"], added);
                break;
        }
    }

    [Fact]
    public void A_full_log_file_begins_a_new_one_and_deletes_files_fourteen_days_old()
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        Reachability.Override = false;
        var now = Now(e);
        // 1,209,600 seconds are 14 days of 86,400. The old file is exactly that age and must go;
        // the young one is a second short of it and must stay.
        long old = now - 1_209_600, young = now - 1_209_599, current = now - 10;
        Write("veygame/event/" + old, "[]");
        Write("veygame/event/" + young, "[]");
        // A file holds 50 records. With 49 in place the "open" from Init still fits, and the
        // "login" after it is the first to need a new file.
        Write("veygame/event/" + current, Records(0, 49));

        VeyGameCenter.Init(new TestGameConfig());
        Assert.Equal(50, LogFile(current).Count);
        Assert.Equal("open", LogFile(current)[49]["type"].AsString());
        // Init only appended, so the old file is still there: deletion comes with the beginning of
        // a new file.
        Assert.Equal([old, young, current], LogIds());

        VeyGameCenter.SetAccount("dev-1", "none");
        Assert.Equal([young, current, now], LogIds());
        Assert.Equal("login", Assert.Single(LogFile(now))["type"].AsString());
    }

    [Fact]
    public void An_upload_sends_the_oldest_fifty_keeps_the_rest_and_merges_records_added_meanwhile()
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        // The gate holds the reply back, so that a record can be logged while the upload is still
        // under way.
        using var service = new FakeGameService { Gate = new SemaphoreSlim(0) };
        Reachability.Override = true;
        var handed = new List<string>();
        var now = Now(e);
        var seeded = now - 100;
        // With 51 records this file is already full, so the "open" goes into a new file named
        // after the present second.
        Write("veygame/event/" + seeded, Records(0, 51));
        service.Answer = _ => (200, "{\"P\":{\"hbTime\":3,\"config\":{\"k\":1}}}"u8.ToArray());

        VeyGameCenter.Init(new TestGameConfig());
        // Subscribed after Init, so handed receives only the configuration that comes with the
        // upload's reply.
        VeyGameCenter.OnConfigInited += c => handed.Add(c.ToString());
        VeyGameCenter.SetAccount("dev-1", "none");
        var current = VeyGameCenter.CurrentLogFile;
        Assert.EndsWith("/" + now, current);

        e.Step();
        Assert.True(VeyGameCenter.IsSendingLog);
        e.StepUntil(() => !service.Calls.IsEmpty, "the upload");
        // While a batch is being sent, new records go to the pending file and the log files stay
        // as they are until the reply.
        VeyGameCenter.SetAccount("u2", "n2");
        var pending = JArray.OptParse(Read("veygame/event/pending")!);
        Assert.Equal("u2", Assert.Single(pending)["uid"].AsString());

        service.Gate.Release();
        e.StepUntil(() => !VeyGameCenter.IsSendingLog, "the reply");

        var body = service.Of("report/upload").Single().Body!["P"].AsObject();
        // The identity is missing because this batch holds no "open" record.
        Assert.Equal(["logs", "time"], body.Keys);
        Assert.Equal(Records(0, 50), body["logs"].ToString());
        Assert.Equal(now, body["time"].AsLong());
        // After a good reply the 50 delivered records are cut from the file and the one with n =
        // 50 stays.
        Assert.Equal(Records(50, 51), Read("veygame/event/" + seeded));
        Assert.Null(Read("veygame/event/pending"));
        // The pending login was appended to the current file, after the two records already there,
        // and its own file is gone.
        Assert.Equal(["open", "login", "login"], LogFile(now).Select(r => r["type"].AsString()));
        Assert.Equal("{\"hbInterval\":3}", Read("veygame/param"));
        Assert.Equal("{\"k\":1}", Read("veygame/config"));
        Assert.Equal("{\"k\":1}", VeyGameCenter.Config.ToString());
        Assert.Equal(["{\"k\":1}"], handed);
        Assert.Equal(3, VeyGameCenter.HeartbeatInterval);

        // The next check waits for more than 5 seconds; then the one remaining record goes and its file with it.
        service.Gate = null;
        service.Answer = _ => (200, "{\"P\":{}}"u8.ToArray());
        // Seventy frames are little more than a second, so the next check is not due.
        e.Step(70);
        Assert.Single(service.Of("report/upload"));
        e.Clock.Advance(6);
        e.StepUntil(() => service.Of("report/upload").Length == 2 && !VeyGameCenter.IsSendingLog, "the second upload");
        Assert.Equal(Records(50, 51), service.Of("report/upload")[1].Body!["P"]["logs"].ToString());
        Assert.Equal([now], LogIds());
        // A reply that names no hbTime sets the interval back to 0, in memory and in the param
        // file.
        Assert.Equal(0, VeyGameCenter.HeartbeatInterval);
        Assert.Equal("{\"hbInterval\":0}", Read("veygame/param"));
    }

    // reply: what the service answers to the upload of the first batch (which holds the "open" record).
    [Theory]
    [InlineData("service error")]
    [InlineData("network error")]
    [InlineData("no app id")]
    public void An_open_batch_carries_the_identity_and_a_service_or_network_error_keeps_it(string reply)
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        using var service = new FakeGameService();
        using var log = new LogCapture();
        Reachability.Override = true;
        // A stored valid mark shows later whether a refused upload leaves the param file as it
        // was.
        Write("veygame/param", "{\"hbInterval\":0,\"isValid\":true}");
        // The refusal also carries an hbTime of 9, which must have no effect because the error
        // comes first.
        service.Answer = _ => reply == "service error" ? (200, "{\"E\":\"bad\",\"P\":{\"hbTime\":9}}"u8.ToArray()) : (500, "{}"u8.ToArray());
        var config = new TestGameConfig { AppID = reply == "no app id" ? "" : "0123456789ABCDEF0123456789ABCDEF" };

        VeyGameCenter.Init(config);
        VeyGameCenter.SetAccount("dev-1", "none");
        var file = VeyGameCenter.CurrentLogFile;
        var before = File.ReadAllText(file);

        if (reply == "no app id")
        {
            e.Play(150);
            Assert.Empty(service.Calls);
            Assert.False(VeyGameCenter.IsSendingLog);
            // The message appears at least twice within 2.5 seconds of frames, so this failure is
            // not held back by the 5 seconds between uploads.
            Assert.True(log.Errors.Count(l => l == "[VeyGameCenter] Report failed: AppID is null") >= 2);
            Assert.Equal(before, File.ReadAllText(file));
            return;
        }

        e.StepUntil(() => !service.Calls.IsEmpty && !VeyGameCenter.IsSendingLog, "the upload");
        var body = service.Calls.Single().Body!["P"].AsObject();
        // This batch contains the "open" record, so the identity fields follow logs and time.
        Assert.Equal(["logs", "time", "appId", "pkgType", "pkgVersion", "udid", "info"], body.Keys);
        // The five identity fields are copied into an object of their own, which leaves the
        // recorded body untouched and compares them as one text.
        Assert.Equal("{\"appId\":\"0123456789ABCDEF0123456789ABCDEF\",\"pkgType\":\"desktop\",\"pkgVersion\":\"110.3\",\"udid\":\"dev-1\",\"info\":{\"os\":\"linux\"}}",
            new JObject { ["appId"] = body["appId"].Copy(), ["pkgType"] = body["pkgType"].Copy(), ["pkgVersion"] = body["pkgVersion"].Copy(), ["udid"] = body["udid"].Copy(), ["info"] = body["info"].Copy() }.ToString());

        if (reply == "service error")
        {
            Assert.Contains("[VeyGameCenter] Report error: bad", log.Errors);
            // A refused batch is kept to be sent again, never dropped as if delivered.
            Assert.Equal(before, File.ReadAllText(file));
            Assert.Equal(0, VeyGameCenter.HeartbeatInterval);
            Assert.Equal("{\"hbInterval\":0,\"isValid\":true}", Read("veygame/param"));
        }
        else
        {
            Assert.Contains(log.Errors, l => l.StartsWith("[VeyGameCenter] Report failed: HTTP/1.1 500", StringComparison.Ordinal));
            Assert.Equal(before, File.ReadAllText(file));
            // Sent again only by a check more than 5 seconds after the last start.
            e.Play(240);
            Assert.Single(service.Calls);
            // The 240 frames so far are 4 seconds, which is too early; 120 more make 6 and pass
            // the limit of 5.
            e.Play(120);
            e.StepUntil(() => service.Calls.Count == 2, "the retry");
        }
    }

    [Fact]
    public void The_heartbeat_follows_the_interval_the_service_names_and_stops_when_it_names_none()
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        using var service = new FakeGameService();
        Reachability.Override = true;
        // Only the upload's reply names an interval. The heartbeat's own reply has none, and the
        // second beat shows that this does not stop the beats.
        service.Answer = kind => kind == "report/upload" ? (200, "{\"P\":{\"hbTime\":1}}"u8.ToArray()) : (200, "{\"P\":{}}"u8.ToArray());
        VeyGameCenter.Init(new TestGameConfig());
        VeyGameCenter.SetAccount("dev-1", "none");
        e.StepUntil(() => VeyGameCenter.HeartbeatInterval == 1 && !VeyGameCenter.IsSendingLog, "the upload reply");

        // 2.5 s of frames make the beats due at 1 and 2 s; the frames that wait for them to arrive move no time, so no
        // third falls due however late the loopback answers (waiting with time moving once let one more through)
        e.Play(150);
        var frameSeconds = e.Runtime.Headless!.FrameSeconds;
        e.Runtime.Headless.FrameSeconds = 0;
        e.StepUntil(() => service.Of("report/alive").Length >= 2, "two heartbeats");
        e.Runtime.Headless.FrameSeconds = frameSeconds;
        Assert.Equal(2, service.Of("report/alive").Length);
        Assert.All(service.Of("report/alive"), c => Assert.Equal($"{{\"P\":{{\"sessionId\":\"{VeyGameCenter.SessionID}\"}}}}", c.BodyText));

        service.Answer = _ => (200, "{\"P\":{\"config\":{\"a\":1}}}"u8.ToArray());
        // The new login gives the next upload a record to carry, and the 6 seconds below make its
        // check due. The reply then names no interval, which ends the heartbeat.
        VeyGameCenter.SetAccount("u2", "n2");
        e.Clock.Advance(6);
        e.StepUntil(() => VeyGameCenter.HeartbeatInterval == 0, "the second upload reply");
        Assert.Equal("{\"a\":1}", VeyGameCenter.Config.ToString());
        Assert.Equal("{\"hbInterval\":0}", Read("veygame/param"));
        // Counted once the interval is 0. The 200 frames that follow are over 3 seconds, enough
        // for three beats at the former pace.
        var beats = service.Of("report/alive").Length;
        e.Play(200);
        e.Settle();
        Assert.Equal(beats, service.Of("report/alive").Length);
    }

    [Fact]
    public void Offline_there_is_no_upload_and_no_heartbeat_but_the_session_file_is_kept_alive()
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        using var service = new FakeGameService();
        Reachability.Override = false;
        // The stored interval of one second would make beats due at once, so only being offline
        // can explain their absence.
        Write("veygame/param", "{\"hbInterval\":1}");
        VeyGameCenter.Init(new TestGameConfig());
        Assert.Equal(1, VeyGameCenter.HeartbeatInterval);

        e.Play(400);
        e.Settle();
        Assert.Empty(service.Calls);
        var last = JObject.OptParse(Read("veygame/session")!)["last"].AsLong();
        // The 400 frames last more than 6 seconds, so a "last" still at the start would fall
        // outside the range; it may trail the clock by up to 5.
        Assert.InRange(Now(e) - last, 0, 5);
    }

    [Fact]
    public void Old_plain_keys_move_into_files_and_are_deleted()
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        Reachability.Override = false;
        var now = Now(e);
        Prefs.SetInt("VEY_HB_INTERVAL", 7);
        Prefs.SetString("VEY_CONFIG", "{\"a\":1}");
        Prefs.SetString("VEY_ALIVE", (now - 10).ToString(CultureInfo.InvariantCulture));
        // The old key holds the session id and its start second, separated by a comma.
        Prefs.SetString("VEY_SESSION_NOW", "abc," + (now - 100).ToString(CultureInfo.InvariantCulture));
        Prefs.SetString("VEY_SESSION_LOG", "[{\"type\":\"old\"}]");

        VeyGameCenter.Init(new TestGameConfig());

        foreach (var key in new[] { "VEY_HB_INTERVAL", "VEY_CONFIG", "VEY_ALIVE", "VEY_SESSION_NOW", "VEY_SESSION_LOG" })
            Assert.False(Prefs.HasKey(key), key);
        Assert.Equal("{\"hbInterval\":7}", Read("veygame/param"));
        Assert.Equal(7, VeyGameCenter.HeartbeatInterval);
        Assert.Equal("{\"a\":1}", VeyGameCenter.Config.ToString());
        // The old session was alive 10 seconds ago, so it goes on.
        Assert.Equal("abc", VeyGameCenter.SessionID);
        // The old list was moved into a log file unchanged, and no "open" was added because the
        // session went on.
        Assert.Equal("[{\"type\":\"old\"}]", AllLogs().ToString());
    }

    // VEY_SESSION_NOW as an older version left it, with VEY_ALIVE 10 seconds before now.
    [Theory]
    [InlineData("abc,{start}", true)]
    [InlineData("abc,{late}", false)]
    [InlineData("abc", false)]
    [InlineData("abc,zz", false)]
    [InlineData(",{start}", false)]
    [InlineData("", false)]
    public void An_old_session_is_carried_over_only_when_it_is_whole_and_was_alive_after_its_start(string stored, bool kept)
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        Reachability.Override = false;
        var now = Now(e);
        Prefs.SetString("VEY_ALIVE", (now - 10).ToString(CultureInfo.InvariantCulture));
        // The alive mark is at now - 10. A start at now - 100 lies before it and is accepted; one
        // at now - 5 lies after it and is refused, as are a missing or unreadable start and an
        // empty id.
        Prefs.SetString("VEY_SESSION_NOW", stored.Replace("{start}", (now - 100).ToString(CultureInfo.InvariantCulture))
            .Replace("{late}", (now - 5).ToString(CultureInfo.InvariantCulture)));

        VeyGameCenter.Init(new TestGameConfig());

        // The old key is deleted whether or not its session was carried over.
        Assert.False(Prefs.HasKey("VEY_SESSION_NOW"));
        Assert.Equal(kept, VeyGameCenter.SessionID == "abc");
        Assert.Equal(kept ? 0 : 1, AllLogs().Count(r => r["type"].AsString() == "open"));
    }

    [Fact]
    public void A_pending_file_of_an_earlier_run_is_merged_and_unreadable_files_give_defaults()
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        using var service = new FakeGameService();
        Reachability.Override = false;
        var now = Now(e);
        Write("veygame/event/" + (now - 50), "not json");
        Write("veygame/event/" + (now - 20), "[{\"type\":\"kept\"}]");
        Write("veygame/event/pending", "[{\"type\":\"pending\"}]");
        Write("veygame/session", "{broken");
        Write("veygame/param", "[]");
        Write("veygame/config", "nope");

        VeyGameCenter.Init(new TestGameConfig());

        Assert.Null(Read("veygame/event/pending"));
        // The pending record joins the newest log file, and it does so before the session opens,
        // because "open" comes after it.
        Assert.Equal(["kept", "pending", "open"], LogFile(now - 20).Select(r => r["type"].AsString()));
        Assert.Equal(0, VeyGameCenter.HeartbeatInterval);
        Assert.Equal("{}", VeyGameCenter.Config.ToString());
        // The broken session file counts as no session, so a new one was opened.
        Assert.NotNull(VeyGameCenter.SessionID);

        // The unreadable log file is the oldest: it goes as an empty batch and is then deleted.
        Reachability.Override = true;
        e.StepUntil(() => !service.Calls.IsEmpty && !VeyGameCenter.IsSendingLog, "the upload");
        Assert.Equal("[]", service.Calls.Single().Body!["P"]["logs"].ToString());
        // The merged file was not part of that batch and remains.
        Assert.Equal([now - 20], LogIds());
    }

    [Fact]
    public void Destroying_the_runner_stores_the_alive_mark_and_drops_every_config_listener()
    {
        using var g = new GameServiceEngine();
        var e = g.Engine;
        Reachability.Override = false;
        var heard = 0;
        VeyGameCenter.OnConfigInited += _ => heard++;
        VeyGameCenter.Init(new TestGameConfig());
        Assert.Equal(1, heard);

        var runner = SceneObject.FindFirstOfType<VeyGameCenter>()!;
        // Moves the clock away from the start, so the alive mark checked below can only have been
        // written at the destruction.
        e.Clock.Advance(3);
        EngineObject.Destroy(runner.SceneObject);
        // Destroying takes effect when a frame runs.
        e.Step();
        Assert.Equal(Now(e).ToString(CultureInfo.InvariantCulture), Prefs.GetString("VEY_ALIVE"));

        VeyGameCenter.Init(new TestGameConfig());
        // Init raises the event each time, so an unchanged count shows that the listener went with
        // the old runner, which has been replaced by a new one.
        Assert.Equal(1, heard);
        Assert.NotNull(SceneObject.FindFirstOfType<VeyGameCenter>());
    }
}
