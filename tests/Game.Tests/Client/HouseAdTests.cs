/*
 * Checks the house ads shown in TV mode, from the fetch through the claim and the dialog to the
 * picture and its cache. Most tests start a client with StartTvClient, which makes it fetch an ad
 * from a local fake service as soon as it is ready. Answers come in only while frames run, so the
 * tests step the harness until a callback or property shows the result. A test that needs a
 * different second answer replaces service.Reply after the first ad has arrived. The two tests of
 * bad pictures build a TovanAdInfo directly and need no client.
 */
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

namespace ClientTests;

public class HouseAdTests
{
    const string AdPath = "/api/Adv/get_adv";
    const string RewardPath = "/api/Adv/get_adv_reward";

    /// <summary>A client in TV mode (from its built-in configuration) talking to the fake house-ad service.</summary>
    static Client StartTvClient(ClientHarness h, FakeService service, string tovanAppId = "tv-app")
    {
        // The built-in configuration is stored encrypted, so the JSON is encrypted in the same way
        // here. It has to be registered before the client starts, because start-up reads TVMode
        // from it.
        AnimalPark.Engine.Resources.Register(ClientConfig.ResourceName,
            new TextAsset(ClientConfig.ResourceName, DESUtil.DefaultEncrypt("""{"VersionCode":110,"TVMode":true}""")));
        // Answers the host's init call in place of the desktop host. The first argument is the
        // callback number, and the app id in this answer is the one later sent as app_id.
        h.Host.Overrides["init"] = args =>
        {
            h.Host.Proxy.OnCallback((int)args[0]!, "{\"Config\":{\"TovanAppID\":\"" + tovanAppId + "\"}}");
            return null;
        };
        // Set before the client starts, because the first ad is fetched as soon as it is ready.
        TovanPassLogin.BASE_URL = service.BaseUrl;
        return h.StartClientAndWait();
    }

    /// <summary>
    /// Builds a successful reply; for this service code 1 means success, while the account service
    /// uses 0. With rewarded left null the member is missing altogether, so Ad(17) also tests how
    /// an ad without it is read.
    /// </summary>
    static string Ad(int id, string img = "", bool? rewarded = null) =>
        "{\"code\":1,\"data\":{\"id\":" + id + ",\"type\":2,\"url\":\"https://shop.example/app\",\"img\":\"" + img + "\"" +
        (rewarded is { } r ? ",\"rewarded\":" + (r ? "true" : "false") : "") + "}}";

    [Fact]
    public void In_TV_mode_a_house_ad_is_fetched_when_the_client_gets_ready()
    {
        using var service = new FakeService(_ => (200, Ad(17)));
        using var h = new ClientHarness();
        var client = StartTvClient(h, service);
        h.StepUntil(() => client.Ads.TovanAdInfo is not null, "the house ad");

        // Single also checks that getting ready causes one fetch and not several.
        var request = service.RequestsTo(AdPath).Single();
        Assert.Equal(["app_id", "udid"], request.FieldNames);
        Assert.Equal(("tv-app", NativeModule.GetDeviceID()), (request.Field("app_id"), request.Field("udid")));
        var ad = client.Ads.TovanAdInfo!;
        // Type 2 in the reply becomes TovanAdType.View, and the missing rewarded member is read as
        // false.
        Assert.Equal((17, TovanAdType.View, "https://shop.example/app", false), (ad.ID, ad.ADType, ad.ADUrl, ad.IsRewarded));
        Assert.EndsWith("/ADImages/17", ad.texturePath);
        Assert.True(client.Ads.IsTovanAdReady);
        // ToJson writes rewarded even though the reply had none. The picture test below relies on
        // this text being enough to build the same ad again.
        Assert.Equal("""{"id":17,"type":2,"url":"https://shop.example/app","img":"","rewarded":false}""", ad.ToJson().ToString());
    }

    /// <summary>
    /// A refusal reports the service's own msg. An empty body and an array, which is valid JSON but
    /// no object, both end in the same fixed text.
    /// </summary>
    [Theory]
    [InlineData("""{"code":0,"msg":"活动已结束"}""", "活动已结束")]
    [InlineData("", "返回值为空")]
    [InlineData("[1]", "返回值为空")]
    public void A_failed_fetch_reports_its_text_and_keeps_the_previous_ad(string reply, string error)
    {
        using var service = new FakeService(_ => (200, Ad(5)));
        using var h = new ClientHarness();
        var client = StartTvClient(h, service);
        h.StepUntil(() => client.Ads.TovanAdInfo is not null, "the first ad");
        var first = client.Ads.TovanAdInfo;

        service.Reply = _ => (200, reply);
        (bool ok, TovanAdInfo? info, string error)? result = null;
        client.Ads.TovanAds!.GetAd((ok, info, e) => result = (ok, info, e));
        h.StepUntil(() => result is not null, "the fetch");
        Assert.Equal((false, (TovanAdInfo?)null, error), result);
        // Checks for the same instance, so replacing the ad with an equal copy would fail too.
        Assert.Same(first, client.Ads.TovanAdInfo);
    }

    [Fact]
    public void A_success_without_the_ads_members_keeps_the_previous_ad_and_fails_once()
    {
        using var service = new FakeService(_ => (200, Ad(5)));
        using var h = new ClientHarness();
        var client = StartTvClient(h, service);
        h.StepUntil(() => client.Ads.TovanAdInfo is not null, "the first ad");
        var first = client.Ads.TovanAdInfo;

        // The code says success, but id, url and img are missing, so the reply cannot become an ad
        // and has to count as a failure.
        service.Reply = _ => (200, """{"code":1,"data":{"type":1}}""");
        var results = new List<bool>();
        client.Ads.TovanAds!.GetAd((ok, _, _) => results.Add(ok));
        h.StepUntil(() => results.Count > 0, "the fetch");
        // Three more frames give a second callback time to show up; the list would then hold two
        // entries.
        h.Step(3);
        Assert.Equal([false], results);
        Assert.Same(first, client.Ads.TovanAdInfo);
    }

    [Fact]
    public void Claiming_marks_the_ad_rewarded_and_answers_the_services_reward()
    {
        // One fake service plays both roles: the claim address answers with a reward, and any
        // other path answers with the ad.
        using var service = new FakeService(r => (200, r.Path == RewardPath ? """{"code":1,"data":{"reward":true}}""" : Ad(23)));
        using var h = new ClientHarness();
        var client = StartTvClient(h, service);
        h.StepUntil(() => client.Ads.TovanAdInfo is not null, "the ad");
        var ad = client.Ads.TovanAdInfo!;

        var answers = new List<bool>();
        ad.GetReward(answers.Add);
        h.StepUntil(() => answers.Count > 0, "the claim");
        Assert.Equal([true], answers);
        Assert.True(ad.IsRewarded);
        var claim = service.RequestsTo(RewardPath).Single();
        Assert.Equal(["app_id", "udid", "adv_id"], claim.FieldNames);
        // The claim names the ad by the id it was fetched with, here 23.
        Assert.Equal("23", claim.Field("adv_id"));
    }

    /// <summary>
    /// Code 1 alone is enough to mark the ad as rewarded. The missing reward member only affects
    /// the answer, which becomes false, and brings up one toast.
    /// </summary>
    [Fact]
    public void A_claim_reply_without_reward_marks_the_ad_rewarded_shows_the_error_and_answers_false_once()
    {
        using var service = new FakeService(r => (200, r.Path == RewardPath ? """{"code":1,"data":{}}""" : Ad(23)));
        using var h = new ClientHarness();
        var client = StartTvClient(h, service);
        h.StepUntil(() => client.Ads.TovanAdInfo is not null, "the ad");
        var ad = client.Ads.TovanAdInfo!;

        var answers = new List<bool>();
        ad.GetReward(answers.Add);
        h.StepUntil(() => answers.Count > 0, "the claim");
        h.Step(3);
        Assert.Equal([false], answers);
        Assert.True(ad.IsRewarded);
        Assert.Single(h.Toasts);
    }

    [Fact]
    public void A_failed_claim_shows_its_error_and_leaves_the_ad_unrewarded()
    {
        using var service = new FakeService(r => (200, r.Path == RewardPath ? """{"code":0,"msg":"已领取"}""" : Ad(23)));
        using var h = new ClientHarness();
        var client = StartTvClient(h, service);
        h.StepUntil(() => client.Ads.TovanAdInfo is not null, "the ad");
        var answers = new List<bool>();
        client.Ads.TovanAdInfo!.GetReward(answers.Add);
        h.StepUntil(() => answers.Count > 0, "the claim");
        Assert.Equal([false], answers);
        // The service refused the claim, so the ad stays unrewarded and can still be offered
        // without a new fetch.
        Assert.False(client.Ads.TovanAdInfo.IsRewarded);
        Assert.Equal(["已领取"], h.Toasts);
    }

    [Fact]
    public void The_dialog_opens_at_once_for_an_unrewarded_ad_and_after_a_new_fetch_otherwise()
    {
        using var service = new FakeService(_ => (200, Ad(1)));
        using var h = new ClientHarness();
        var client = StartTvClient(h, service);
        h.StepUntil(() => client.Ads.TovanAdInfo is not null, "the ad");
        var opened = 0;
        void OnShown(Action<bool>? cb) => opened++;
        // Shown is static, so the handler has to come off again in the finally block, or it would
        // go on counting dialogs opened by later tests.
        TovanAdDialog.Shown += OnShown;
        try
        {
            client.Ads.ShowTovanAd(null);
            // The ad is still unrewarded, so the dialog opens inside the call, and the service has
            // seen only the fetch from start-up.
            Assert.Equal(1, opened);
            Assert.Single(service.RequestsTo(AdPath));

            client.Ads.TovanAdInfo!.IsRewarded = true;
            service.Reply = _ => (200, Ad(2));
            client.Ads.ShowTovanAd(null);
            // A rewarded ad is used up, so the call only starts a fetch; the dialog follows in a
            // later frame, once ad 2 has arrived.
            Assert.Equal(1, opened);
            h.StepUntil(() => opened == 2, "the dialog after the fetch");
            Assert.Equal(2, client.Ads.TovanAdInfo!.ID);

            client.Ads.TovanAdInfo!.IsRewarded = true;
            service.Reply = _ => (200, """{"code":0,"msg":"没有广告"}""");
            bool? reward = null;
            // When the new fetch fails there is nothing to show: the callback gets false, the
            // service's text appears as a toast, and the count of opened dialogs stays at 2.
            client.Ads.ShowTovanAd(r => reward = r);
            h.StepUntil(() => reward is not null, "the failed fetch");
            Assert.False(reward);
            Assert.Equal(2, opened);
            Assert.Contains("没有广告", h.Toasts);
        }
        finally
        {
            TovanAdDialog.Shown -= OnShown;
        }
    }

    [Fact]
    public void The_picture_is_downloaded_once_with_its_QR_code_and_served_from_the_cache_afterwards()
    {
        // The picture is 4 wide and 3 high with 200 as its first colour value, which is what the
        // size and Pixels[0] are compared with below.
        var png = Pictures.Png(4, 3, 200, 10, 10);
        using var pictures = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, png));
        using var service = new FakeService(_ => (200, Ad(17, pictures.BaseUrl + "/pics/ad17.png")));

        using var h = new ClientHarness();
        var client = StartTvClient(h, service);
        h.StepUntil(() => client.Ads.TovanAdInfo is not null, "the ad");
        var ad = client.Ads.TovanAdInfo!;
        var loaded = false;
        ad.LoadADTextureAysnc(() => loaded = true);
        h.StepUntil(() => loaded, "the picture");

        Assert.Equal((4, 3), (ad.ADTexture!.Width, ad.ADTexture.Height));
        Assert.Equal(200, ad.ADTexture.Pixels[0]);
        Assert.NotNull(ad.QRCodeTexture);
        // The file name begins with the ad's id, which is how a later ad object with the same id
        // finds its picture.
        var cached = Directory.GetFiles(Path.Combine(DataPaths.PersistentDataPath, "ADImages"));
        Assert.Single(cached);
        Assert.StartsWith("17", Path.GetFileName(cached[0]));

        // The same ad again, with its picture server gone: the cache serves it.
        pictures.Dispose();
        // Built from the first ad's JSON, this object has the same id and address but no texture
        // of its own. The server no longer answers, so the picture can only come from the cached
        // file.
        var again = new TovanAdInfo(ad.ToJson());
        loaded = false;
        again.LoadADTextureAysnc(() => loaded = true);
        h.StepUntil(() => loaded, "the cached picture");
        Assert.NotNull(again.ADTexture);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("/etc/hostname")]
    [InlineData("ftp://pics.example/a.png")]
    public void A_picture_address_that_is_no_web_address_is_refused(string img)
    {
        using var h = new ClientHarness();
        var ad = new TovanAdInfo(JObject.Parse("{\"id\":3,\"type\":1,\"url\":\"https://x.example\",\"img\":\"" + img + "\"}")!);
        var done = false;
        ad.LoadADTextureAysnc(() => done = true);
        // The address is refused inside the call, before any download, so the callback has already
        // run without a frame being stepped.
        Assert.True(done);
        Assert.Null(ad.ADTexture);
        Assert.Contains(h.Errors, e => e.StartsWith("Download Texture Fail! Error:"));
    }

    [Fact]
    public void Bytes_that_are_no_picture_leave_the_ad_without_picture_and_code()
    {
        using var pictures = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, "<html>not a picture</html>"));
        using var h = new ClientHarness();
        var ad = new TovanAdInfo(JObject.Parse("{\"id\":4,\"type\":1,\"url\":\"https://x.example\",\"img\":\"" + pictures.BaseUrl + "/a.png\"}")!);
        var done = false;
        ad.LoadADTextureAysnc(() => done = true);
        h.StepUntil(() => done, "the download");
        // The server does answer, but its bytes are no image. The callback still runs, so a
        // waiting caller goes on, just without a picture or QR code.
        Assert.Null(ad.ADTexture);
        Assert.Null(ad.QRCodeTexture);
        Assert.Contains("Download Texture Fail! Error:not a picture", h.Errors);
        // Bad bytes must not reach the cache, where a later load would find them. The folder may
        // be missing or empty; Exists is asked first because GetFiles throws for a missing folder.
        Assert.False(Directory.Exists(Path.Combine(DataPaths.PersistentDataPath, "ADImages")) &&
            Directory.GetFiles(Path.Combine(DataPaths.PersistentDataPath, "ADImages")).Length > 0);
    }
}
