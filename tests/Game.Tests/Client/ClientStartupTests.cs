/*
 * Checks how the client starts, restarts and reports progress, and how AsyncExt.ForEachAsync walks
 * a list whose steps finish by callback. The start-up tests read Client.Trace, the start callback
 * and the calls recorded by the harness's host, and they move time on by stepping frames. The
 * host's answer to "init" gates everything after the first module, so the tests choose when, or
 * whether, it arrives. The AsyncExt tests need no harness and call the hand-over actions
 * themselves.
 */
using AnimalPark.Engine;
using AnimalPark.Host;

namespace ClientTests;

public class ClientStartupTests
{
    /// <summary>
    /// Compared with the modules' runtime type names, so the spelling must match the classes
    /// exactly. Positions count too: index 0 is checked against client.Native and index 7 against
    /// client.WordFilter.
    /// </summary>
    static readonly string[] ModuleOrder =
        ["NativeModule", "EventModule", "AdsModule", "AnalytcsModule", "LoginModule", "IAPModule", "NotificationModule", "WordFilterModule"];

    [Fact]
    public void Modules_start_one_after_another_in_the_fixed_order_then_get_ready_in_that_order()
    {
        using var h = new ClientHarness(HostAnswerMode.Worker);
        var trace = new List<string>();
        Client.Trace = (m, step) => trace.Add(step + " " + m.GetType().Name);
        var callbacks = 0;
        // Starts as true so that the later False assertion fails if the callback never stores a
        // value. It shows that IsInited turns true only after the callback has returned.
        var initedInCallback = true;
        var client = h.StartClient(() =>
        {
            callbacks++;
            initedInCallback = Client.IsInited;
            trace.Add("callback");
        });

        // The host answers "init" from its own thread: nothing after the first module has started yet.
        Assert.Equal(["Init NativeModule"], trace);
        Assert.Equal(ModuleOrder, client.Modules.Select(m => m.GetType().Name));
        h.StepUntil(() => client.Inited, "start-up");

        // Eight Init steps, eight Ready steps and the callback make 17 entries: no module gets
        // ready until every module has been initialised.
        string[] expected = [.. ModuleOrder.Select(m => "Init " + m), .. ModuleOrder.Select(m => "Ready " + m), "callback"];
        Assert.Equal(expected, trace);
        Assert.Equal(1, callbacks);
        Assert.False(initedInCallback);
        Assert.True(Client.IsInited);

        var begin = Array.IndexOf(h.InfoLines, "客户端开始初始化");
        var end = Array.IndexOf(h.InfoLines, "客户端初始化结束");
        Assert.True(begin >= 0 && end > begin, "start-up is logged at its start and its end");
        Assert.Single(h.InfoLines, "客户端初始化结束");

        // The same modules stay reachable through the client's typed fields.
        Assert.Same(client.Native, client.Modules[0]);
        Assert.Same(client.WordFilter, client.Modules[7]);
    }

    [Fact]
    public void Start_up_finishes_one_frame_after_the_host_answered_init()
    {
        using var h = new ClientHarness(HostAnswerMode.Synchronous);
        var done = 0;
        var client = h.StartClient(() => done++);

        // The answer came inside the call, yet it waits for the next frame.
        Assert.Single(h.Host.CallsTo("init"));
        Assert.Equal(0, done);
        Assert.False(client.Inited);

        h.Step();
        Assert.Equal(1, done);
        Assert.True(client.Inited);
        // Further frames must not run the callback again.
        h.Step(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Host_calls_of_start_up_come_in_module_order_and_ads_are_initialised_after_everything_else()
    {
        using var h = new ClientHarness(HostAnswerMode.Synchronous);
        var callbackAt = -1;
        // Stores how many host calls had been made when the callback ran, so a call at that index
        // or later was made after the callback began.
        h.StartClient(() => callbackAt = h.Host.Calls.Count);
        h.StepUntil(() => Client.IsInited, "start-up");

        var methods = h.Host.Methods;
        Assert.Equal(["setCallback", "init"], methods[..2]);
        Assert.Equal(h.Host.Calls[0].Frame, h.Host.Calls[1].Frame);
        // Analytics (device id) before notifications (clean) before the end of start-up; "initAds" only after it.
        var device = Array.IndexOf(methods, "getDeviceID");
        var clean = Array.IndexOf(methods, "cleanNotification");
        var ads = Array.IndexOf(methods, "initAds");
        // IndexOf gives -1 for a missing call. Requiring device to be above 1, after setCallback
        // and init, and clean above device makes absence fail as well.
        Assert.True(device > 1 && clean > device, string.Join(",", methods));
        Assert.True(ads >= callbackAt, "initAds went out before the start-up callback");
        // The answer to init is taken up on the next frame, and the later modules start in that
        // same frame, hence exactly one frame of difference.
        Assert.Equal(h.Host.Calls[1].Frame + 1, h.Host.Calls[device].Frame);
    }

    [Fact]
    public void Init_answer_config_reaches_the_native_layer_and_its_login_data_the_login_module()
    {
        using var h = new ClientHarness(HostAnswerMode.Synchronous);
        h.Host.Overrides["init"] = args =>
        {
            // The first argument of init is the number of the waiting callback. The answer must go
            // back through the proxy with that number; the call's return value does not carry it.
            h.Host.Proxy.OnCallback((int)args[0]!, """{"Config":{"SupportIAP":true,"TypeName":"desktop"},"LoginData":{"type":"host","openid":"p1"}}""");
            return null;
        };
        var client = h.StartClientAndWait();

        Assert.True(client.Config.SupportIAP);
        Assert.Equal("desktop", client.Config.TypeName);
        Assert.Equal("p1", client.Login.LoginData?["openid"].AsString());
    }

    [Fact]
    public void A_host_that_never_answers_init_holds_start_up_at_the_first_module()
    {
        using var h = new ClientHarness(HostAnswerMode.Synchronous);
        // Accepts the call but never invokes the proxy, so the first module's hand-over never
        // happens and 30 frames change nothing.
        h.Host.Overrides["init"] = _ => null;
        var trace = new List<string>();
        Client.Trace = (m, step) => trace.Add(step + " " + m.GetType().Name);
        var client = h.StartClient(() => trace.Add("callback"));
        h.Step(30);
        Assert.Equal(["Init NativeModule"], trace);
        Assert.False(client.Inited);
        Assert.DoesNotContain("cleanNotification", h.Host.Methods);
    }

    [Fact]
    public void Restart_tears_the_client_down_and_the_first_scene_starts_a_new_one_with_fresh_tables()
    {
        using var h = new ClientHarness(HostAnswerMode.Synchronous);
        // RestartGame leads back to the first scene, so this scene must be registered for a new
        // client to be created.
        Scenes.Register(Client.FirstScene, () => new SceneObject("Boot").AddComponent<TestBoot>());
        var destroyed = new List<string>();
        Client.Trace = (m, step) => { if (step == "Destroy") destroyed.Add(m.GetType().Name); };
        var first = h.StartClientAndWait();
        var evt = new ClientEvent();
        // Copied before the restart so the old instances can still be compared with the new
        // client's modules after the teardown.
        var firstModules = first.Modules.ToArray();
        var device = NativeModule.GetDeviceID();
        // Leaves only the second start's calls in the record. The discovery list is not cleared,
        // so its single run of four steps further down covers both starts.
        h.Host.ClearCalls();

        first.RestartGame();
        h.Step();
        Assert.False(EngineObject.Alive(first));
        Assert.Equal(ModuleOrder, destroyed);

        h.StepUntil(() => Client.IsInited, "the new client's start-up");
        var second = Client.Ins!;
        Assert.NotSame(first, second);
        Assert.Equal(ModuleOrder, second.Modules.Select(m => m.GetType().Name));
        Assert.DoesNotContain(second.Modules, firstModules.Contains);
        // A new callback table starts at 1 again; the bridge is not discovered again and the device id is kept.
        Assert.Equal(1, (int)h.Host.CallsTo("init").Single().Args[0]!);
        Assert.Equal(["loadAll", "getV 2", "getV 3", "ins"], h.Host.Discovery);
        Assert.DoesNotContain("getDeviceID", h.Host.Methods);
        Assert.Equal(device, NativeModule.GetDeviceID());
        // The event counter outlives the client: evt was made before the restart, and the next
        // event follows it directly.
        Assert.Equal(evt.ID + 1, new ClientEvent().ID);
    }

    /// <summary>
    /// Stands in the first scene and does what the harness's StartClient does, without a callback.
    /// </summary>
    sealed class TestBoot : Component
    {
        protected override void Start() => Client.Create().Init(null);
    }
}

/// <summary>
/// Pins the contract of ForEachAsync: each step receives an action that moves the walk on by one,
/// and the end action runs when the walk moves past the last item.
/// </summary>
public class AsyncExtTests
{
    [Fact]
    public void Each_item_starts_only_when_the_previous_one_hands_over()
    {
        var log = new List<string>();
        var pending = new Queue<Action>();
        AsyncExt.ForEachAsync(["a", "b", "c"], (item, next) =>
        {
            log.Add(item);
            pending.Enqueue(next);
        }, () => log.Add("end"));

        Assert.Equal(["a"], log);
        pending.Dequeue()();
        Assert.Equal(["a", "b"], log);
        pending.Dequeue()();
        // The third hand-over moves past "c", which runs the end action.
        pending.Dequeue()();
        Assert.Equal(["a", "b", "c", "end"], log);
    }

    [Fact]
    public void Items_that_hand_over_at_once_finish_the_walk_inside_the_first_call()
    {
        var log = new List<string>();
        AsyncExt.ForEachAsync(["a", "b"], (item, next) =>
        {
            log.Add(item + " start");
            next();
            // Work after the hand-over runs after the rest of the walk.
            log.Add(item + " after");
        }, () => log.Add("end"));
        // Each next() runs the following item inside the current call, so the work after it
        // unwinds in reverse: b's remainder comes before a's, and both come after the end.
        Assert.Equal(["a start", "b start", "end", "b after", "a after"], log);
    }

    [Fact]
    public void A_second_hand_over_advances_the_walk_once_more()
    {
        var log = new List<string>();
        var pending = new List<Action>();
        AsyncExt.ForEachAsync(["a", "b", "c"], (item, next) =>
        {
            log.Add(item);
            pending.Add(next);
        }, () => log.Add("end"));

        pending[0]();
        pending[0](); // "a" completes twice: "c" starts though "b" has not completed
        Assert.Equal(["a", "b", "c"], log);
        // The walk counts hand-overs, not who made them. Two from "a" already started "b" and "c",
        // so the one from "b" is the third and reaches the end.
        pending[1]();
        pending[2](); // past the end, every further hand-over runs the end again
        Assert.Equal(["a", "b", "c", "end", "end"], log);
    }

    [Fact]
    public void An_empty_list_ends_at_once() 
    {
        var ended = 0;
        // The step throws if it is ever called, so passing shows that the end action alone ran,
        // inside the call itself.
        AsyncExt.ForEachAsync(Array.Empty<int>(), (_, _) => throw new InvalidOperationException(), () => ended++);
        Assert.Equal(1, ended);
    }
}
