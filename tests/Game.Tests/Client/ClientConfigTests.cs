/*
 * Checks the client's configuration, which has two sources: an enciphered resource that fills
 * fixed fields such as VersionCode, and three run-time layers (native, server, third) that the
 * Update methods fill and the indexer searches. A non-null layer update also recomputes the public
 * fields and raises OnChange. Tests of the layers alone use a bare ClientConfig, while those that
 * need resources, the host or a running client create a ClientHarness first, because it sets up
 * the engine and resets process-wide state. The last three tests follow values from a host event
 * or a stored file into a started client.
 */
using AnimalPark.Engine;
using AnimalPark.Host;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace ClientTests;

public class ClientConfigTests
{
    [Fact]
    public void The_shipped_resource_deciphers_to_the_tools_input()
    {
        using var h = new ClientHarness();
        var input = JObject.Parse(File.ReadAllText(Repository.File("tools", "encrypt-config", "ClientConfig.json")))!;
        Assert.Equal(input.ToString(), ClientConfig.ReadResource().ToString());

        var config = ClientConfig.Load();
        Assert.Equal(input["Version"].AsString(), config.Version);
        Assert.Equal(input["VersionCode"].AsInt(), config.VersionCode);
        Assert.Equal(input["TVMode"].AsBool(), config.TVMode);
        Assert.Equal(input["Log"].AsBool(), config.Log);
        Assert.Equal(input["ShowFPS"].AsBool(), config.ShowFPS);
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("")]
    [InlineData("AAAAAAAAAAA=")] // Base64, but not a DES cipher text
    public void An_unreadable_resource_gives_the_defaults(string text)
    {
        using var h = new ClientHarness();
        // Registering under the shipped resource's name puts this text in its place, so Load meets
        // the bad input by its normal path.
        AnimalPark.Engine.Resources.Register(ClientConfig.ResourceName, new TextAsset(ClientConfig.ResourceName, text));
        var config = ClientConfig.Load();
        Assert.Equal(("", 0, false, false, false), (config.Version, config.VersionCode, config.TVMode, config.Log, config.ShowFPS));
    }

    [Fact]
    public void A_resource_that_is_no_object_gives_the_defaults_and_its_keys_stay_out_of_the_lookup()
    {
        using var h = new ClientHarness();
        // The text is enciphered properly and is valid JSON, so only its being an array rather
        // than an object can lead to the defaults.
        AnimalPark.Engine.Resources.Register(ClientConfig.ResourceName, new TextAsset(ClientConfig.ResourceName, DESUtil.DefaultEncrypt("[1,2]")));
        Assert.Equal(0, ClientConfig.Load().VersionCode);

        AnimalPark.Engine.Resources.Register(ClientConfig.ResourceName,
            new TextAsset(ClientConfig.ResourceName, DESUtil.DefaultEncrypt("""{"VersionCode":7,"TVMode":true,"SupportIAP":true}""")));
        var config = ClientConfig.Load();
        Assert.Equal((7, true), (config.VersionCode, config.TVMode));
        // TVMode was just read as true from its field, yet the indexer finds nothing: it searches
        // the layers, and Load puts resource values in none of them.
        Assert.True(config["TVMode"].IsNone);
        // An empty but non-null object forces the fields to be recomputed from the layers.
        // SupportIAP was true in the resource, so it would turn true here if that key had leaked
        // into a layer.
        config.UpdateNativeConfig(new JObject());
        Assert.False(config.SupportIAP);
    }

    /// <summary>
    /// Priority is third, server, native. A JSON null in the upper two layers is passed over, so
    /// null, null, 1 gives 1. In the native layer, the last one searched, a JSON null is itself the
    /// answer, which differs from "none", the result when no layer has the key.
    /// </summary>
    [Theory]
    // third, server, native  ->  the lookup's answer
    [InlineData("3", "2", "1", "3")]
    [InlineData(null, "2", "1", "2")]
    [InlineData("null", "2", "1", "2")]
    [InlineData("null", "null", "1", "1")]
    [InlineData(null, null, "1", "1")]
    [InlineData(null, null, null, "none")]
    [InlineData(null, null, "null", "null")]
    public void Lookup_takes_the_highest_layer_with_a_present_non_null_value(string? third, string? server, string? native, string expected)
    {
        var config = new ClientConfig();
        // A C# null means the layer gets no object, while the text "null" gives an object whose
        // key k holds a JSON null.
        static JObject? Layer(string? v) => v is null ? null : JObject.Parse("{\"k\":" + v + "}");
        config.UpdateNativeConfig(Layer(native));
        config.UpdateServerConfig(Layer(server));
        config.UpdateThirdConfig(Layer(third));
        var value = config["k"];
        Assert.Equal(expected, value.IsNone ? "none" : value.ToString());
    }

    [Fact]
    public void A_nested_object_is_taken_whole_from_the_first_layer_that_has_the_key()
    {
        var config = new ClientConfig();
        config.UpdateNativeConfig(JObject.Parse("""{"IAPPrice":{"a":"1","b":"2"}}"""));
        config.UpdateThirdConfig(JObject.Parse("""{"IAPPrice":{"a":"9"}}"""));
        // Key b exists only in the native layer and is missing here: layers are compared by
        // top-level key, and nested objects are not merged with each other.
        Assert.Equal("""{"a":"9"}""", config["IAPPrice"].ToString());
    }

    [Fact]
    public void Before_any_layer_update_the_flags_hold_their_starting_values()
    {
        var c = new ClientConfig();
        Assert.True(c.SupportFeedback && c.SupportUserCenter && c.SupportShare && c.WatchAdGuide);
        Assert.False(c.SupportIAP || c.SupportPay || c.UseTovan || c.SupportCDKey);
        Assert.Equal("test", c.TypeName);
        Assert.Equal("", c.TovanAppID);
        Assert.Null(c.AdHideTime);
    }

    /// <summary>
    /// Flags marked false are rewritten at each recompute and fall back to false without their key.
    /// Flags marked true are written only when a layer has the key, so the last value survives.
    /// </summary>
    [Theory]
    // key, field value after a layer update that sets it true, after a later update of the layers without it
    [InlineData("SupportPay", false)]
    [InlineData("CanAutoLogin", false)]
    [InlineData("SupportQuit", false)]
    [InlineData("SupportReview", false)]
    [InlineData("UseTovan", false)]
    [InlineData("IsCelvio", false)]
    [InlineData("SupportIAP", true)]
    [InlineData("SupportVerify", true)]
    [InlineData("SupportCDKey", true)]
    [InlineData("SupportQRCode", true)]
    [InlineData("SupportLeaderboard", true)]
    [InlineData("SupportSNS", true)]
    [InlineData("SupportMoreGame", true)]
    public void A_flag_missing_from_every_layer_resets_or_keeps_its_value(string key, bool keptAfterwards)
    {
        var config = new ClientConfig();
        // The key doubles as the name of a public field, so a new row must use a name that is
        // both.
        var field = typeof(ClientConfig).GetField(key)!;
        config.UpdateServerConfig(new JObject { [key] = true });
        Assert.True((bool)field.GetValue(config)!);

        // The server layer drops it: a fresh configuration whose layers no longer have the key.
        config.ServerConfig.Remove(key);
        // Removing the key changes no field by itself. This unrelated update supplies the non-null
        // object that starts the recompute, after which the flag shows whether it resets or keeps.
        config.UpdateNativeConfig(new JObject { ["other"] = 1 });
        Assert.Equal(keptAfterwards, (bool)field.GetValue(config)!);
    }

    [Fact]
    public void Texts_reset_or_keep_as_their_keys_say()
    {
        var config = new ClientConfig();
        config.UpdateNativeConfig(JObject.Parse("""{"TypeName":"google","TovanAppID":"t1","share_url":"https://x.example/s","AdHideTime":[[1,5],[9,18]]}"""));
        Assert.Equal(("google", "t1", "https://x.example/s"), (config.TypeName, config.TovanAppID, config.ShareURL));
        Assert.Equal("[[1,5],[9,18]]", config.AdHideTime?.ToString());

        // The layer is emptied first so that the keys are really absent, then the empty object
        // triggers the recompute. TypeName keeps "google", the two other texts return to "" and
        // AdHideTime to null.
        config.NativeConfig.Clear();
        config.UpdateNativeConfig(new JObject());
        Assert.Equal(("google", "", ""), (config.TypeName, config.TovanAppID, config.ShareURL));
        Assert.Null(config.AdHideTime);
    }

    [Fact]
    public void OnChange_is_raised_once_per_layer_update_also_for_an_absent_object()
    {
        var config = new ClientConfig();
        var changes = 0;
        config.OnChange += () => changes++;
        config.UpdateNativeConfig(null);
        config.UpdateServerConfig(new JObject { ["SupportPay"] = true });
        config.UpdateThirdConfig(null);
        Assert.Equal(3, changes);
        // An absent object recomputes nothing.
        config.ServerConfig.Remove("SupportPay");
        // SupportPay is a flag that resets when its key is missing, so its staying true proves
        // that a null update skips the recompute, although it still raises OnChange.
        config.UpdateThirdConfig(null);
        Assert.True(config.SupportPay);
    }

    [Fact]
    public void Config_Update_from_the_host_merges_into_the_third_layer_at_once_on_the_main_thread()
    {
        using var h = new ClientHarness(HostAnswerMode.Synchronous);
        var client = h.StartClientAndWait();
        var changes = 0;
        // Subscribing after start-up keeps the updates made while starting out of the count.
        client.Config.OnChange += () => changes++;

        // Raised on the test's own thread, which also runs the frames, so the result must be
        // visible on return without a Step.
        h.Desktop.RaiseEvent("Config.Update", """{"SupportCDKey":true,"InterAd":{"":3}}""");

        Assert.Equal(1, changes);
        Assert.True(client.Config.SupportCDKey);
        Assert.Equal(3, client.Config["InterAd"][""].AsInt());
        Assert.True(client.Config.ThirdConfig.ContainsKey("SupportCDKey"));
    }

    [Fact]
    public void Config_Update_from_the_hosts_thread_waits_for_the_next_frame()
    {
        using var h = new ClientHarness(HostAnswerMode.Synchronous);
        var client = h.StartClientAndWait();
        var handedOver = h.Desktop.RaiseEventFromWorker("Config.Update", """{"SupportSNS":true}""");
        // Waits without running frames. Once the worker has handed the event over, a flag that is
        // still false shows that the event is queued, not merely late.
        ClientHarness.WaitFor(() => handedOver.IsCompleted, "the host's thread");
        Assert.False(client.Config.SupportSNS);
        h.Step();
        Assert.True(client.Config.SupportSNS);
    }

    [Fact]
    public void The_game_services_stored_configuration_feeds_the_server_layer_during_start_up()
    {
        using var h = new ClientHarness(HostAnswerMode.Synchronous);
        // The path comes from the harness's engine, so the harness must exist first, and the file
        // must be written before the client starts and reads it.
        var folder = Path.Combine(DataPaths.PersistentDataPath, "veygame");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "config"), """{"SupportFeedback":false,"CoinAdCd":60}""");

        var client = h.StartClientAndWait();

        // This flag starts as true, so false can only have come from the stored file.
        Assert.False(client.Config.SupportFeedback);
        Assert.Equal(60, client.Config["CoinAdCd"].AsInt());
        // The service's addresses are copied at every update.
        Assert.StartsWith(VeyPlugin.VeyGameCenter.VeyGameCenter.BASE_URL + "/feedback?appId=" + Defines.VEY_GAME_CENTER_APPID, client.Config.FeedbackURL);
        Assert.Equal(VeyPlugin.VeyGameCenter.VeyGameCenter.CheckUpdateURL, client.Config.CheckUpdateURL);
    }
}
