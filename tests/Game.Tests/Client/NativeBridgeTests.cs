/*
 * Checks the bridge between the client and its host: how method names become numbers, how answers
 * find their callback, and on which thread and in which frame answers and events arrive. The
 * harness supplies a desktop host that records the calls; an entry in Overrides replaces what one
 * host method does, often so that the test can send the answer itself through Proxy.OnCallback. In
 * Worker mode the host answers from its own thread, and the client has to bring the result back to
 * the main thread. The second class checks the back key, from the question on the screen to the
 * host's quit call.
 */
using AnimalPark.Engine;
using AnimalPark.Host;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace ClientTests;

public class NativeBridgeTests
{
    [Fact]
    public void Discovery_happens_once_per_process_and_names_are_resolved_on_every_call()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        client.Native.Review();
        client.Native.Review();
        // Start-up already makes host calls of its own, so this short list shows that they and
        // both Review calls share a single discovery.
        Assert.Equal(["loadAll", "getV 2", "getV 3", "ins"], h.Host.Discovery);
        Assert.Equal(2, h.Host.CallsTo("review").Length);
    }

    [Theory]
    [InlineData("getDeviceInfo", 6)]
    [InlineData("init", 10)]
    [InlineData("hideBoxAds", 42)]
    [InlineData("scanPhoto", 100)]
    [InlineData("setCallback", 1)]
    public void A_logical_name_reaches_the_host_method_of_its_number(string method, int number)
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        // Only three of the five methods are called here. The client has already called init and
        // setCallback while starting.
        client.Native.GetDeviceInfo();
        client.Native.HideBoxAds();
        client.Native.ScanPhoto("/tmp/p.png");
        Assert.Equal(number, NativeModule.FuncId(method));
        Assert.All(h.Host.CallsTo(method), c => Assert.Equal(number, c.Number));
        // Assert.All also passes for an empty list, so this line makes sure that the method was
        // called at all.
        Assert.NotEmpty(h.Host.CallsTo(method));
    }

    [Fact]
    public void Unused_numbers_have_no_name_and_unknown_names_fail_with_their_texts()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        Assert.All(new[] { 7, 8, 9, 43, 99 }, n => Assert.Equal("", DesktopHost.MethodName(n)));

        // There are two ways to fail. Here the name itself has no number; further down share has
        // number 33, but the host does not know that number, and the text is a different one.
        var missing = Assert.Throws<InvalidOperationException>(() => NativeModule.getFunc("teleport"));
        Assert.Equal("NativeFunc teleport not found in dict", missing.Message);

        h.Host.UnknownNumbers.Add(33);
        // Drops the calls made during start-up, so the empty list below means that the failed
        // Share did not reach the host.
        h.Host.ClearCalls();
        var unresolved = Assert.Throws<InvalidOperationException>(() => client.Native.Share("t", "", ""));
        Assert.Equal("NativeFunc share not found", unresolved.Message);
        Assert.Empty(h.Host.Calls);
    }

    /// <summary>
    /// Blanks go from inside the id as well as from its ends: " 1a2b 3c4d " becomes "1a2b3c4d".
    /// </summary>
    [Theory]
    [InlineData(" 1a2b 3c4d ", "1a2b3c4d")]
    [InlineData("host-id", "host-id")]
    public void The_hosts_device_id_loses_its_blanks_and_is_stored(string fromHost, string expected)
    {
        using var h = new ClientHarness();
        h.Host.Overrides["getDeviceID"] = _ => fromHost;
        var client = h.StartClientAndWait();
        Assert.Equal(expected, NativeModule.GetDeviceID());
        Assert.Equal(expected, PlayerPrefsAES.GetString("UDID", ""));
        // The id is asked for during start-up and again just above, yet the host gets one call;
        // after that the id is already known.
        Assert.Single(h.Host.CallsTo("getDeviceID"));
        Assert.Equal(expected, VeyPlugin.VeyGameCenter.VeyGameCenter.CurUid);
        _ = client;
    }

    /// <summary>
    /// An id made only of blanks is empty once they are removed, so it takes the same way as the
    /// empty and missing ones.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    [InlineData("   ")]
    public void An_empty_or_all_zero_host_id_gives_the_engines_own(string? fromHost)
    {
        using var h = new ClientHarness();
        h.Host.Overrides["getDeviceID"] = _ => fromHost;
        h.StartClientAndWait();
        Assert.Equal(EngineDevice.UniqueIdentifier, NativeModule.GetDeviceID());
        Assert.Matches("^[0-9a-f]{32}$", NativeModule.GetDeviceID());
    }

    [Fact]
    public void A_stored_id_wins_over_the_host()
    {
        using var h = new ClientHarness();
        // Stored before the client starts, because start-up works out the id and would otherwise
        // ask the host.
        PlayerPrefsAES.SetString("UDID", "kept-id");
        h.StartClientAndWait();
        Assert.Equal("kept-id", NativeModule.GetDeviceID());
        Assert.Empty(h.Host.CallsTo("getDeviceID"));
    }

    [Theory]
    [InlineData("%%% not base64 %%%")]
    [InlineData("AAAA")] // Base64, but no whole cipher block
    public void A_damaged_stored_id_is_worked_out_again_instead_of_stopping_start_up(string damaged)
    {
        using var h = new ClientHarness();
        // Writes past PlayerPrefsAES, straight under the hashed key that it reads, so the damaged
        // text is found where the encrypted id should be. "AAAA" does decode, but to only 3 bytes,
        // so it fails one step later than the first row.
        Prefs.SetString(MD5Util.GetMD5("UDID"), damaged);
        h.Host.Overrides["getDeviceID"] = _ => "fresh";
        h.StartClientAndWait();
        Assert.Equal("fresh", NativeModule.GetDeviceID());
        // The new id also replaces the damaged one, so the next start can read it.
        Assert.Equal("fresh", PlayerPrefsAES.GetString("UDID", ""));
    }

    [Fact]
    public void Statistics_maps_carry_texts_as_texts_and_everything_else_as_doubles()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        client.Native.ReportEvent("a", null);
        client.Native.ReportEvent("b", new Dictionary<string, object> { ["n"] = 3, ["t"] = "3", ["f"] = 0.1f, ["l"] = 5L });

        var calls = h.Host.CallsTo("reportEvent");
        // A missing map reaches the host as an empty one and not as null.
        var empty = Assert.IsType<Dictionary<string, object>>(calls[0].Args[1]);
        Assert.Empty(empty);
        var map = Assert.IsType<Dictionary<string, object>>(calls[1].Args[1]);
        Assert.Equal(3.0, Assert.IsType<double>(map["n"]));
        Assert.Equal("3", Assert.IsType<string>(map["t"]));
        // A plain cast of 0.1f to double would give 0.10000000149011612, so this passes only if
        // the float is converted to the double with the same short decimal form.
        Assert.Equal(0.1, Assert.IsType<double>(map["f"]));
        Assert.Equal(5.0, Assert.IsType<double>(map["l"]));
    }

    [Fact]
    public void Callback_numbers_follow_each_other_and_a_missing_callback_sends_minus_one()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        // The host takes the call but does not answer, so the callbacks stay pending and can be
        // counted.
        h.Host.Overrides["connectSNS"] = _ => null;
        var pending = client.Native.Delegate.PendingCount;

        client.Native.ConnectSNS("Google", _ => { });
        client.Native.ConnectSNS("Google", _ => { });
        client.Native.ConnectSNS("Facebook", null);

        var numbers = h.Host.CallsTo("connectSNS").Select(c => (int)c.Args[1]!).ToArray();
        Assert.Equal(numbers[0] + 1, numbers[1]);
        Assert.Equal(-1, numbers[2]);
        // The third call had no callback, so it registered nothing: two were added, not three. The
        // count is taken relative to an earlier one because start-up may have left some pending.
        Assert.Equal(pending + 2, client.Native.Delegate.PendingCount);
    }

    [Fact]
    public void An_answer_is_delivered_once_in_the_frame_after_it_arrived()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        h.Host.Overrides["connectSNS"] = _ => null;
        var got = new List<(int Frame, string? Json)>();
        client.Native.ConnectSNS("Google", a => got.Add((Time.FrameCount, a?.ToString())));
        var id = (int)h.Host.CallsTo("connectSNS").Single().Args[1]!;

        var arrived = Time.FrameCount;
        h.Host.Proxy.OnCallback(id, """{"Status":true}""");
        // The first answer uses up the callback's number, so this second one finds nothing to call
        // and is dropped.
        h.Host.Proxy.OnCallback(id, """{"Status":false}""");
        Assert.Empty(got);
        h.Step(3);
        // Even an answer given on the main thread waits for the next frame, so a callback does not
        // run inside the call that brought the answer.
        Assert.Equal([(arrived + 1, """{"Status":true}""")], got);
    }

    [Fact]
    public void An_answer_from_another_thread_arrives_one_frame_later_on_the_main_thread_exactly_once()
    {
        using var h = new ClientHarness(HostAnswerMode.Worker);
        var client = h.StartClientAndWait();
        var mainThread = Environment.CurrentManagedThreadId;
        var got = new List<(int Thread, bool Status)>();
        client.Native.ConnectSNS("Google", a => got.Add((Environment.CurrentManagedThreadId, a!["Status"].OptBool(true))));
        ClientHarness.WaitFor(() => h.Host.CallsTo("connectSNS").Length == 1, "the call");
        var id = (int)h.Host.CallsTo("connectSNS")[0].Args[1]!;

        // The desktop host answers {"Status":false} from its own thread; a second answer races it.
        var second = Task.Run(() => h.Host.Proxy.OnCallback(id, """{"Status":true}"""));
        // An answer takes its callback off the pending list when it arrives, not when it is
        // delivered. The count can therefore reach 0 while the callback has not run yet.
        ClientHarness.WaitFor(() => second.IsCompleted && client.Native.Delegate.PendingCount == 0, "both answers");
        Thread.Sleep(50);
        Assert.Empty(got);
        h.Step();
        // Which of the two answers wins the race is open, so only the number of deliveries and
        // their thread are checked, not the status.
        Assert.Single(got);
        Assert.Equal(mainThread, got[0].Thread);
        h.Step(3);
        Assert.Single(got);
    }

    /// <summary>
    /// None of these texts is a JSON object: some do not parse, others are null, an array or a
    /// number. The callback still runs once, with null, so the caller learns that the wait is over.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{bad")]
    [InlineData("7")]
    public void An_answer_that_is_no_json_object_reaches_the_callback_as_none(string json)
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        h.Host.Overrides["connectSNS"] = _ => null;
        var calls = 0;
        // Starts out as an object, so that the null checked at the end can only have come from the
        // callback.
        JObject? answer = new();
        client.Native.ConnectSNS("Google", a => { calls++; answer = a; });
        h.Host.Proxy.OnCallback((int)h.Host.CallsTo("connectSNS")[0].Args[1]!, json);
        h.Step();
        Assert.Equal(1, calls);
        Assert.Null(answer);
    }

    [Fact]
    public void Events_raised_on_the_main_thread_reach_every_listener_in_order_before_the_host_call_returns()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        var log = new List<string>();
        client.Native.RegisterEvent("Test.Event", a => log.Add("A " + a?["v"].AsInt()));
        client.Native.RegisterEvent("Test.Event", a => log.Add("B " + a?["v"].AsInt()));
        h.Desktop.RaiseEvent("Test.Event", """{"v":1}""");
        // No frame was stepped in between: on the main thread events are dispatched inside the
        // raising call, unlike answers.
        Assert.Equal(["A 1", "B 1"], log);

        h.Desktop.RaiseEvent("Nobody.Listens", "{}");
        // An array is no object, so the listeners are called with null. The ?. then yields nothing
        // to append, which leaves "A " and "B " in the log.
        h.Desktop.RaiseEvent("Test.Event", "[]");
        Assert.Equal(["A 1", "B 1", "A ", "B "], log);
    }

    [Fact]
    public void Events_from_the_hosts_thread_are_dispatched_in_the_next_frame_in_order_of_arrival()
    {
        using var h = new ClientHarness(HostAnswerMode.Worker);
        var client = h.StartClientAndWait();
        var mainThread = Environment.CurrentManagedThreadId;
        var log = new List<string>();
        client.Native.RegisterEvent("Test.Event", a =>
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            log.Add(a!["v"].ToString());
        });
        // ToArray makes the lazy query run at once, so the five events are raised in the order 1
        // to 5 before the wait begins.
        var raised = Enumerable.Range(1, 5).Select(i => h.Desktop.RaiseEventFromWorker("Test.Event", "{\"v\":" + i + "}")).ToArray();
        ClientHarness.WaitFor(() => raised.All(t => t.IsCompleted), "the host's thread");
        // The events have arrived but are only queued; the listener runs on the main thread in the
        // next step.
        Assert.Empty(log);
        h.Step();
        Assert.Equal(["1", "2", "3", "4", "5"], log);
    }

    [Fact]
    public void Removing_a_listener_takes_away_its_most_recent_registration()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        var calls = 0;
        Action<JObject?> listener = _ => calls++;
        // Registering the same listener twice counts twice. One removal takes away one of the two,
        // and removing from an event that nobody registered for does nothing, so one call is left.
        client.Native.RegisterEvent("E", listener);
        client.Native.RegisterEvent("E", listener);
        client.Native.RemoveEvent("E", listener);
        client.Native.RemoveEvent("Unknown", listener);
        h.Desktop.RaiseEvent("E", "{}");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Answers_and_events_without_a_client_are_ignored()
    {
        using var h = new ClientHarness();
        // Made without a client, as when the host calls back before one exists or after it is
        // gone. Both calls have to pass without logging an error.
        var proxy = new NativeModule.AndroidDelegate();
        proxy.OnCallback(1, "{}");
        proxy.OnEvent("Config.Update", "{}");
        h.Step(2);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Web_pages_open_only_as_absolute_web_addresses_and_in_TV_mode_as_a_QR_code()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        client.Native.OpenNativeView("https://feedback.example/page?a=1");
        client.Native.OpenNativeView("file:///etc/passwd");
        client.Native.OpenNativeView("javascript:alert(1)");
        // Only the https address got through; the file and javascript addresses were dropped
        // without an exception.
        Assert.Equal(["https://feedback.example/page?a=1"], h.Host.CallsTo("openWebView").Select(c => (string)c.Args[0]!));

        client.Config.TVMode = true;
        client.Native.OpenNativeView("https://feedback.example/tv");
        // The count is still the one from before TV mode, so the second page went to the QR code
        // alone.
        Assert.Single(h.Host.CallsTo("openWebView"));
        Assert.Equal(["https://feedback.example/tv"], h.QrCodes);
    }

    [Fact]
    public void A_login_without_extra_data_sends_an_empty_object()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        client.Native.Login(null, null);
        client.Native.Login(new JObject { ["autoVisitor"] = true }, _ => { });
        var calls = h.Host.CallsTo("login");
        // Missing data becomes "{}" and a missing callback becomes -1, so the host always gets
        // both arguments.
        Assert.Equal(("{}", -1), ((string)calls[0].Args[0]!, (int)calls[0].Args[1]!));
        Assert.Equal("""{"autoVisitor":true}""", calls[1].Args[0]);
    }
}

/// <summary>
/// Checks what the back key does on the first screen, with Escape as that key: it opens the quit
/// dialog or closes it again, and only the dialog's yes leads to the host's quit. While a rewarded
/// video is showing, the key must not open the dialog.
/// </summary>
public class BackKeyTests
{
    /// <summary>The root screen stack with the back key on it, as the first scene puts it up.</summary>
    static ModMenu Menu()
    {
        UIRoot.Create();
        var o = AnimalPark.Engine.UI.UIObject.Create("ModMenu");
        o.AddComponent<AnimalPark.Engine.UI.Canvas>();
        var menu = o.AddComponent<ModMenu>();
        o.AddComponent<NativeBackPress>();
        return menu;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so that both the press and the
    /// release are seen. Without the release, a second call would not count as a new press.
    /// </summary>
    static void Escape(ClientHarness h)
    {
        var keys = h.Runtime.Headless!.Input.KeysHeld;
        keys.Add(Key.Escape);
        h.Step();
        keys.Remove(Key.Escape);
        h.Step();
    }

    [Fact]
    public void The_back_key_asks_first_and_its_yes_saves_every_loaded_module_before_the_host_is_asked_to_quit()
    {
        string? storedAtQuit = null;
        ClientHarness? harness = null;
        // Reads the preferences file at the very moment the host is asked to close the game, so
        // the test can tell whether saving came first. The value stays null if that request never
        // comes.
        using var h = harness = new ClientHarness(requestClose: () =>
            storedAtQuit = File.Exists(Prefs.Store.FilePath) ? File.ReadAllText(Prefs.Store.FilePath) : "");
        h.StartClientAndWait();
        Menu();
        new SceneObject("Mods").AddComponent<ModManager>();
        // The test does not save this value itself. Finding it in the file at the end shows that
        // the quit path wrote it.
        Prefs.SetString("marker-before-back", "1");
        h.Step();

        Escape(h);
        Assert.Empty(h.Host.CallsTo("quit"));
        Assert.NotNull(QuitDialog.Ins);
        // With the dialog already open, the same key closes it again and does not count as a yes.
        Escape(h);
        Assert.Null(QuitDialog.Ins);
        Assert.Empty(h.Host.CallsTo("quit"));

        Escape(h);
        QuitDialog.Ins!.YesClick();
        h.Step();
        Assert.Single(h.Host.CallsTo("quit"));
        Assert.Contains("marker-before-back", storedAtQuit);
    }

    [Fact]
    public void While_a_rewarded_video_shows_the_back_key_belongs_to_the_video()
    {
        using var h = new ClientHarness(HostAnswerMode.Synchronous);
        Action<bool>? finish = null;
        // Keeps the callback that ends the video, so the test decides in which frame it closes.
        h.Desktop.VideoRequested += (_, f) => finish = f;
        var client = h.StartClientAndWait();
        Menu();
        h.Step();
        client.Ads.ShowVideo("", null, null);
        Assert.True(client.Ads.IsVideoShowing);

        // Escape() is not used here, because the video has to end between the release of the key
        // and the frame that notices it.
        var keys = h.Runtime.Headless!.Input.KeysHeld;
        keys.Add(Key.Escape);
        h.Step();
        keys.Remove(Key.Escape);
        finish!(false); // the video closes on the same release
        h.Step();
        // The video is already over when this frame sees the release, but the key press still
        // belongs to it, so no dialog may open.
        Assert.Null(QuitDialog.Ins);

        // After two more frames the video no longer counts as showing, and the same key opens the
        // dialog as usual.
        h.Step(2);
        Assert.False(client.Ads.IsVideoShowing);
        Escape(h);
        Assert.NotNull(QuitDialog.Ins);
        Assert.Empty(h.Host.CallsTo("quit"));
    }
}
