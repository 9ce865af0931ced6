/*
 * Pins the host's table of numbered methods and the way calls through it behave. Numbers pairs
 * each number with a name and Calls pairs names with arguments; each set drives a theory row by
 * row, and a companion test compares it as a whole with DesktopHost.MethodNames. The remaining
 * tests cover wrong arguments, unknown names, the lookup that leads from an application id to the
 * host, and disposal. A method added to the host therefore needs a row in both sets.
 */
using AnimalPark.Host;

namespace AnimalPark.Host.Tests;

public class MethodTableTests
{
    // The numbers the game's table sends, written out here on their own so a slip in the host's table shows.
    public static TheoryData<int, string> Numbers => new()
    {
        { 0, "ins" }, { 1, "setCallback" }, { 2, "reportEvent" }, { 3, "getChannelName" }, { 4, "getPkgType" },
        { 5, "getDeviceID" }, { 6, "getDeviceInfo" }, { 10, "init" }, { 11, "login" }, { 12, "logout" },
        { 13, "order" }, { 14, "restore" }, { 15, "openUserCenter" }, { 16, "quit" }, { 17, "openWebView" },
        { 18, "review" }, { 19, "moreGame" }, { 20, "initAds" }, { 21, "isVideoAdsReady" }, { 22, "showVideoAds" },
        { 23, "showInterAds" }, { 24, "showBannerAds" }, { 25, "hideBannerAds" }, { 26, "showNativeAds" },
        { 27, "hideNativeAds" }, { 28, "showFloatAds" }, { 29, "hideFloatAds" }, { 30, "initLeaderboard" },
        { 31, "showLeaderboard" }, { 32, "reportLeaderboard" }, { 33, "share" }, { 34, "vibrator" },
        { 35, "connectSNS" }, { 36, "localNotification" }, { 37, "cleanNotification" }, { 38, "updatePrice" },
        { 39, "home" }, { 40, "checkSubscription" }, { 41, "showBoxAds" }, { 42, "hideBoxAds" }, { 100, "scanPhoto" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_number_resolves_to_its_method(int number, string name)
    {
        using var data = new TempFolder();
        using var host = new DesktopHost(new DesktopHostOptions { DataFolder = data.Path });
        // The lookup works on a host that was not installed, since it goes through the host's own
        // bridge class object.
        Assert.Equal(name, host.BridgeClass.GetFunc(number));
    }

    [Fact]
    public void The_table_holds_no_other_numbers()
    {
        // The theory above would not notice an extra number in the host's table, so the keys are
        // compared as a whole. The rows are sorted first, which leaves them free to be written in
        // any order.
        Assert.Equal(Numbers.Select(row => (int)row[0]).Order(), DesktopHost.MethodNames.Keys);
    }

    /// <summary>
    /// The values sit at the edges of the gaps: 7 and 9 between 6 and 10, 43 and 99 between 42 and
    /// 100, and 101 just past the last number.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(43)]
    [InlineData(99)]
    [InlineData(101)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_number_without_method_resolves_to_empty_text(int number)
    {
        using var data = new TempFolder();
        using var host = new DesktopHost(new DesktopHostOptions { DataFolder = data.Path });
        // The game turns an empty name into its "not found" error.
        Assert.Equal("", host.BridgeClass.GetFunc(number));
    }

    // Each method with the arguments the game passes: each is taken (the host logs the call) and none throws or logs an error.
    public static TheoryData<string, object?[]> Calls => new()
    {
        { "reportEvent", ["MainBoard", new Dictionary<string, object> { ["k"] = "v" }] },
        { "getChannelName", [] }, { "getPkgType", [] }, { "getDeviceID", [] }, { "getDeviceInfo", [] },
        { "init", [1] }, { "login", ["{}", 2] }, { "logout", [] }, { "order", ["{}", 3] }, { "restore", ["{}", 4] },
        { "openUserCenter", [] }, { "quit", [] }, { "openWebView", ["not an address"] }, { "review", [] },
        { "moreGame", [] }, { "initAds", [] }, { "isVideoAdsReady", [""] }, { "showVideoAds", ["", 5, 6] },
        { "showInterAds", ["", 7, -1] }, { "showBannerAds", [""] }, { "hideBannerAds", [] },
        { "showNativeAds", ["", "0|0|1|1"] }, { "hideNativeAds", [] }, { "showFloatAds", ["", "0|0|1|1"] },
        { "hideFloatAds", [] }, { "initLeaderboard", [] }, { "showLeaderboard", ["board"] },
        { "reportLeaderboard", ["board", "12"] }, { "share", ["text", "/tmp/x.png", "https://example.com"] },
        { "vibrator", [100, 50] }, { "connectSNS", ["Facebook", 8] },
        { "localNotification", ["t", "m", 1_700_000_000_000L, true] }, { "cleanNotification", [] },
        { "updatePrice", ["{}"] }, { "home", [] }, { "checkSubscription", ["{}", 9] },
        { "showBoxAds", ["", "0|0|1|1"] }, { "hideBoxAds", [] }, { "scanPhoto", ["/tmp/1.png"] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Every_method_takes_the_arguments_the_game_passes(string method, object?[] args)
    {
        using var data = new TempFolder();
        // Synchronous, so the work of answering is done, and an error from it logged, before the
        // log is checked.
        using var host = Hosts.Synchronous(data, out _);
        using var log = new LogCapture();
        host.Call(method, args);
        // The whole line must match one of two forms, so a line that merely mentions the method
        // does not count.
        Assert.Contains(log.Infos, l => l == $"[DesktopHost] {method}" || l == $"[DesktopHost] {method}: nothing to do on the desktop");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Every_method_of_the_table_is_covered_above()
    {
        // These two have no row in Calls: "ins" is a static method of the bridge class, not
        // callable on the host, and "setCallback" needs a proxy object. Both sides are sorted
        // because the rows do not follow the table's order, and a method listed twice would fail
        // as well.
        var covered = Calls.Select(row => (string)row[0]).Append("ins").Append("setCallback");
        Assert.Equal(DesktopHost.MethodNames.Values.Order(), covered.Order());
    }

    /// <summary>
    /// The rows give a wrong type or too few arguments. Numbers are not converted in either
    /// direction: init refuses the long 1L where it takes an int, and localNotification refuses the
    /// int 5 where it takes a long. showVideoAds takes three arguments, so two fail.
    /// </summary>
    [Theory]
    [InlineData("init", new object?[] { "1" })]
    [InlineData("init", new object?[] { 1L })]
    [InlineData("init", new object?[] { })]
    [InlineData("showVideoAds", new object?[] { "", 1 })]
    [InlineData("localNotification", new object?[] { "t", "m", 5, true })]
    [InlineData("vibrator", new object?[] { 100L, 50 })]
    [InlineData("setCallback", new object?[] { "proxy" })]
    [InlineData("reportEvent", new object?[] { "id", "not a map" })]
    public void Wrong_arguments_fail_the_call(string method, object?[] args)
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out var proxy);
        var e = Assert.Throws<ArgumentException>(() => host.Call(method, args));
        Assert.Contains(method, e.Message);
        // A refused call must not also send an answer, or the game would see both an exception and
        // a callback.
        Assert.Equal(0, proxy.Count);
    }

    /// <summary>
    /// "Init" shows that names are case-sensitive. "ins" is in the table, but it is reached through
    /// CallStatic on the bridge class and not through the host.
    /// </summary>
    [Theory]
    [InlineData("noSuchMethod")]
    [InlineData("Init")]
    [InlineData("ins")]
    public void An_unknown_instance_method_fails_the_call(string method)
    {
        using var data = new TempFolder();
        using var host = new DesktopHost(new DesktopHostOptions { DataFolder = data.Path });
        var e = Assert.Throws<MissingMethodException>(() => host.Call(method));
        Assert.Contains(method, e.Message);
    }

    [Fact]
    public void Discovery_follows_the_activity_and_bridge_classes()
    {
        using var data = new TempFolder();
        // Classes are found through the static HostClasses, which hosts in the same process share,
        // so a random id keeps this host's entries apart from those of other tests.
        var appId = "test.app" + Guid.NewGuid().ToString("N");
        using var host = new DesktopHost(new DesktopHostOptions { DataFolder = data.Path, ApplicationId = appId });
        host.Install();

        // From here on the test knows only the application id. It finds the activity class, reads
        // the bridge class name from it, and asks that class for the method that returns the host.
        var activity = HostClasses.Find(appId + HostNames.ActivitySuffix);
        Assert.NotNull(activity);
        activity.LoadAll();

        var bridgeName = activity.GetV(HostNames.BridgeClassKey);
        Assert.False(string.IsNullOrEmpty(bridgeName));
        Assert.Equal(typeof(IHostProxy).FullName, activity.GetV(HostNames.ProxyInterfaceKey));
        // A number that is neither of the two keys read above gives empty text, not null or an
        // exception.
        Assert.Equal("", activity.GetV(1));

        var bridgeClass = HostClasses.Find(bridgeName);
        Assert.NotNull(bridgeClass);
        var insName = bridgeClass.GetFunc(HostNames.InstanceMethodNumber);
        Assert.Equal("ins", insName);
        var instance = bridgeClass.CallStatic(insName!);
        Assert.Same(host, instance);
        // Asking again must give the same host, as a second one would not know the proxy set on
        // the first.
        Assert.Same(instance, bridgeClass.CallStatic(insName!));

        // Each class takes only its own static methods: getFunc belongs to the bridge class and
        // loadAll to the activity class.
        Assert.Throws<MissingMethodException>(() => activity.CallStatic("getFunc", 0));
        Assert.Throws<MissingMethodException>(() => bridgeClass.CallStatic("loadAll"));

        // Disposing takes both classes out of the lookup. The using declaration disposes the host
        // again at the end, so a second Dispose must do no harm.
        host.Dispose();
        Assert.Null(HostClasses.Find(appId + HostNames.ActivitySuffix));
        Assert.Null(HostClasses.Find(bridgeName));
    }

    [Fact]
    public void Plain_answers_of_the_identity_methods()
    {
        using var data = new TempFolder();
        using var host = Hosts.Synchronous(data, out _);
        Assert.Equal("desktop", host.Call("getChannelName"));
        Assert.Equal("desktop", host.Call("getPkgType"));
        Assert.Equal(true, host.Call("isVideoAdsReady", ""));
        // A method without a result gives null, unlike the text and the boxed bool above.
        Assert.Null(host.Call("initAds"));
    }

    [Fact]
    public void A_disposed_host_refuses_calls()
    {
        using var data = new TempFolder();
        // No using here, because the calls after Dispose are what is tested.
        var host = new DesktopHost(new DesktopHostOptions { DataFolder = data.Path });
        host.Dispose();
        Assert.Throws<ObjectDisposedException>(() => host.Call("getPkgType"));
        // Number 1 is "setCallback" on a live host, so the exception comes from the disposal and
        // not from an unknown number.
        Assert.Throws<ObjectDisposedException>(() => host.BridgeClass.GetFunc(1));
    }
}
