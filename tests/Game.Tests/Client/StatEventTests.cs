/*
 * Covers two things the client does around its services: passing triggered StatEvent values on to
 * the host's reportEvent call, and supplying the game service with account and package details.
 * Each test builds its own ClientHarness, whose recorded host calls, StatsLines and Errors are
 * what the assertions read. Tests that need a live client call StartClientAndWait first, and
 * anything that must affect start-up is set before that call. The field test uses reflection alone
 * and needs no client.
 */
using System.Reflection;
using AnimalPark.Host;
using VeyPlugin.VeyGameCenter;

namespace ClientTests;

public class StatEventTests
{
    enum Kind { Coin }

    [Fact]
    public void There_are_42_events_each_sent_under_its_field_name()
    {
        var fields = typeof(StatEvent).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(StatEvent)).ToArray();
        Assert.Equal(42, fields.Length);
        // GetValue takes null because the fields are static. Tying ID to the field name means that
        // renaming a field also changes the id that is sent.
        Assert.All(fields, f => Assert.Equal(f.Name, ((StatEvent)f.GetValue(null)!).ID));
        Assert.Contains(fields, f => f.Name == "AchevementDailog");
        Assert.Contains(fields, f => f.Name == "ShopOpenADFishTimesTimes");
        Assert.Contains(fields, f => f.Name == "Playt1Times");
    }

    [Fact]
    public void A_trigger_reaches_the_host_with_texts_kept_numbers_as_numbers_and_other_values_as_text()
    {
        using var h = new ClientHarness();
        h.StartClientAndWait();

        StatEvent.FanPaiGameIn.Trigger(new Dictionary<string, object> { ["FanPaiGameIn"] = "Times" });
        StatEvent.BuChongGameIn.Trigger();
        // One value of each kind: the enum and the bool arrive as the texts "Coin" and "True",
        // while 3 and 2.5 stay numbers.
        StatEvent.ShopDialog.Trigger(new Dictionary<string, object> { ["kind"] = Kind.Coin, ["on"] = true, ["n"] = 3, ["x"] = 2.5 });

        Assert.Equal(
        [
            """{"id":"FanPaiGameIn","params":{"FanPaiGameIn":"Times"}}""",
            """{"id":"BuChongGameIn","params":{}}""",
            """{"id":"ShopDialog","params":{"kind":"Coin","on":"True","n":3,"x":2.5}}""",
        ], h.StatsLines);
        // Index 2 is the third trigger, and Args[1] holds its parameters. The int 3 reaches the
        // host as a double, which the JSON line alone cannot show.
        var map = (Dictionary<string, object>)h.Host.CallsTo("reportEvent")[2].Args[1]!;
        Assert.IsType<string>(map["on"]);
        Assert.IsType<double>(map["n"]);
    }

    [Fact]
    public void Without_a_client_a_trigger_does_nothing()
    {
        // The harness is built but the client is not started, so Client.Ins is still null when the
        // trigger runs.
        using var h = new ClientHarness();
        Assert.Null(Client.Ins);
        StatEvent.Guide.Trigger(new Dictionary<string, object> { ["a"] = 1 });
        Assert.Empty(h.Host.CallsTo("reportEvent"));
        Assert.Empty(h.StatsLines);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Start_up_sets_the_game_services_account_to_the_device_id_before_the_login_module_starts()
    {
        using var h = new ClientHarness();
        // The marker value makes the test fail if the Init step is never traced, instead of
        // passing on a leftover null.
        string? uidAtLogin = "unset";
        Client.Trace = (m, step) =>
        {
            if (m is LoginModule && step == "Init") uidAtLogin = VeyGameCenter.CurUid;
        };
        h.Host.Overrides["getDeviceID"] = _ => "device-7";
        h.StartClientAndWait();
        Assert.Equal("device-7", uidAtLogin);
        Assert.NotNull(VeyGameCenter.AppConfig);
    }

    [Fact]
    public void The_game_service_identity_is_read_anew_every_time()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        var identity = new AnalytcsModule.VeyGameConfig();
        // Only VersionCode changes between the two reads of the same identity object, so 110.0
        // turning into 111.0 shows that nothing was kept from the first read.
        VeyPlugin.Update.UpdateManager.Ins.Init(110);
        client.Config.VersionCode = 110;
        Assert.Equal("110.0", identity.PkgVersion);
        client.Config.VersionCode = 111;
        Assert.Equal("111.0", identity.PkgVersion);

        // Start-up may already have asked for the package type, so the count is taken as a
        // difference: two reads must add two host calls.
        var before = h.Host.CallsTo("getPkgType").Length;
        Assert.Equal(DesktopHost.PackageType, identity.PkgType);
        Assert.Equal(DesktopHost.PackageType, identity.PkgType);
        Assert.Equal(before + 2, h.Host.CallsTo("getPkgType").Length);
        Assert.Equal("desktop", identity.DeviceInfo?["platform"].AsString());
        Assert.Equal(Defines.VEY_GAME_CENTER_APPID, identity.AppID);
        Assert.Matches("^[0-9A-F]{32}$", identity.AppID);
    }
}
