/*
 * Checks the account login and how it ties into the client's start-up, using a fake account
 * service that records each request. TovanPassLogin holds the service address and the stored
 * account in static members, so the moment a test sets them matters. Set before the client starts,
 * a stored name and password cause an automatic login that start-up waits for; set afterwards,
 * they only affect the calls the test makes itself. Results come back through callbacks while
 * frames run, which Await turns into return values. The last tests cover what may be logged, the
 * user centre, and the choice between the account screen and the host's login.
 */
using AnimalPark.Engine;
using AnimalPark.Host;
using VeyPlugin.Data.Json;

namespace ClientTests;

public class LoginTests
{
    const string LoginPath = "/ucenter/user/login_with_username";
    const string VisitorPath = "/ucenter/user/login_with_visitor";
    const string RegisterPath = "/ucenter/user/register_with_username";
    const string BindPath = "/ucenter/user/bind_card";

    /// <summary>
    /// Starts a call that answers by callback and steps frames until the answer is there. The
    /// separate done flag is needed because null is a valid answer: it is how a failed login is
    /// reported.
    /// </summary>
    static JObject? Await(ClientHarness h, Action<Action<JObject?>> start)
    {
        JObject? result = null;
        var done = false;
        start(r => { result = r; done = true; });
        h.StepUntil(() => done, "the account service's answer");
        return result;
    }

    [Fact]
    public void User_name_login_posts_five_fields_and_keeps_the_account_the_service_hands_back()
    {
        using var service = new FakeService(_ => (200,
            """{"code":0,"data":{"username":"neo","password":"pw-new","open_id":"o-1","token":"t-1","id_card":true}}"""));
        using var h = new ClientHarness();
        h.StartClientAndWait();
        // Set after start-up, so that the only request the service sees is the login made below.
        TovanPassLogin.BASE_URL = service.BaseUrl;
        TovanPassLogin.SetAppID("app-9");

        var result = Await(h, cb => TovanPassLogin.Login("neo", "secret pw", cb));

        var request = Assert.Single(service.Requests);
        Assert.Equal(LoginPath, request.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
        // Compares the order of the fields as well as their names.
        Assert.Equal(["username", "pwd", "appid", "device", "version"], request.FieldNames);
        Assert.Equal(("neo", "secret pw", "app-9", NativeModule.GetDeviceID(), "1000000"),
            (request.Field("username"), request.Field("pwd"), request.Field("appid"), request.Field("device"), request.Field("version")));
        // The login data is put together from several sources: appid comes from SetAppID, while
        // openid and token are the reply's open_id and token.
        Assert.Equal("""{"type":"tovan","appid":"app-9","openid":"o-1","token":"t-1"}""", result?.ToString());
        // The service's password replaces the typed one, so "pw-new" is kept and not "secret pw".
        // The reply's id_card becomes isBindCard.
        Assert.Equal(("neo", "pw-new", true), (TovanPassLogin.Username, TovanPassLogin.Password, TovanPassLogin.isBindCard));
        Assert.Empty(h.Toasts);
    }

    [Fact]
    public void Visitor_login_posts_three_fields_and_registration_five()
    {
        using var service = new FakeService(_ => (200, """{"code":0,"data":{"username":"guest1","password":"gpw"}}"""));
        using var h = new ClientHarness();
        h.StartClientAndWait();
        TovanPassLogin.BASE_URL = service.BaseUrl;

        Await(h, TovanPassLogin.QuickLogin);
        Await(h, cb => TovanPassLogin.Register("ann", "pw", cb));

        Assert.Equal(["appid", "device", "version"], service.RequestsTo(VisitorPath).Single().FieldNames);
        Assert.Equal(["username", "pwd", "appid", "device", "version"], service.RequestsTo(RegisterPath).Single().FieldNames);
        // A visitor gets credentials for later automatic logins.
        Assert.Equal(("guest1", "gpw"), (TovanPassLogin.Username, TovanPassLogin.Password));
    }

    /// <summary>
    /// Only status 200 with code 0 is a success. A refusal shows the service's msg, or a general
    /// text when there is none; unreadable text and a missing code count as refusals too. With
    /// status 500 the body no longer matters, not even its code 0.
    /// </summary>
    [Theory]
    // status, body, toast (null: none), login data expected
    [InlineData(200, """{"code":0}""", null, true)]
    [InlineData(200, """{"code":1001,"msg":"账号不存在"}""", "账号不存在", false)]
    [InlineData(200, """{"code":1001}""", "Login failed. Please try again.", false)]
    [InlineData(200, "not json", "Login failed. Please try again.", false)]
    [InlineData(200, """{"msg":"no code"}""", "no code", false)]
    [InlineData(500, """{"code":0}""", "Network error. Please check your connection and try again.", false)]
    public void Replies_are_read_as_success_refusal_or_network_error(int status, string body, string? toast, bool success)
    {
        using var service = new FakeService(_ => (status, body));
        using var h = new ClientHarness();
        h.StartClientAndWait();
        TovanPassLogin.BASE_URL = service.BaseUrl;
        // The account is stored only after start-up. Stored earlier, it would set off the
        // automatic login, which would use up a reply and could add a toast of its own.
        TovanPassLogin.Username = "kept";
        TovanPassLogin.Password = "kept-pw";

        var result = Await(h, cb => TovanPassLogin.Login("kept", "kept-pw", cb));

        Assert.Equal(success, result is not null);
        Assert.Equal(toast is null ? [] : [toast], h.Toasts);
        // A reply without "data" keeps the stored account; open id and token are empty.
        Assert.Equal(("kept", "kept-pw"), (TovanPassLogin.Username, TovanPassLogin.Password));
        if (success) Assert.Equal(("", ""), (result!["openid"].AsString(), result["token"].AsString()));
    }

    [Fact]
    public void Without_a_service_address_a_login_fails_saying_the_service_is_off()
    {
        using var h = new ClientHarness();
        h.StartClientAndWait();
        // No service address was set, so the login has nowhere to go. It still answers through its
        // callback, with null and a toast, so a caller is not left waiting.
        var result = Await(h, cb => TovanPassLogin.Login("a", "b", cb));
        Assert.Null(result);
        Assert.Equal(["This service isn't available in this version of the game."], h.Toasts);
        Assert.Equal("", TovanPassLogin.UserAgreement());
    }

    [Fact]
    public void With_a_stored_account_start_up_waits_for_the_automatic_login_then_opens_card_binding()
    {
        // With Hold the service takes the request but keeps back its answer until Release, which
        // lets the test look at the client in the middle of the login.
        using var service = new FakeService(_ => (200, """{"code":0,"data":{"open_id":"o","token":"t","id_card":false}}""")) { Hold = true };
        using var h = new ClientHarness();
        // The address and the account have to be in place before the client starts, because
        // start-up decides from them whether to log in.
        TovanPassLogin.BASE_URL = service.BaseUrl;
        TovanPassLogin.Username = "neo";
        TovanPassLogin.Password = "pw";
        var order = new List<string>();
        TovanPassUI.Shown += OnShown;
        void OnShown(string appId, bool bind) => order.Add("screen bind=" + bind);
        try
        {
            var client = h.StartClient(() => order.Add("start-up done"));
            h.StepUntil(() => service.Requests.Length == 1, "the login request");
            // Ten more frames give start-up the chance to go on too early. It must still be
            // waiting, and cleanNotification, which it calls once by the end, must not have
            // reached the host.
            h.Step(10);
            Assert.False(client.Inited);
            Assert.Empty(h.Host.CallsTo("cleanNotification"));

            service.Release();
            h.StepUntil(() => client.Inited, "start-up");
            // The start-up callback has to run before the screen opens. The screen asks for card
            // binding because the reply says id_card is false.
            Assert.Equal(["start-up done", "screen bind=True"], order);
            Assert.True(client.Config.UseTovan);
            Assert.Equal("o", client.Login.LoginData?["openid"].AsString());
            Assert.Single(h.Host.CallsTo("cleanNotification"));
        }
        finally
        {
            TovanPassUI.Shown -= OnShown;
        }
    }

    /// <summary>
    /// Without a password no login can be sent, so start-up has nothing to wait for and is done
    /// after a single frame. The stored name alone is enough to set UseTovan.
    /// </summary>
    [Fact]
    public void A_stored_name_without_password_completes_at_once_and_switches_the_account_on()
    {
        using var service = new FakeService(_ => (200, """{"code":0}"""));
        using var h = new ClientHarness();
        TovanPassLogin.BASE_URL = service.BaseUrl;
        TovanPassLogin.Username = "neo";
        var client = h.StartClient();
        h.Step();
        Assert.True(client.Inited);
        Assert.True(client.Config.UseTovan);
        Assert.Null(client.Login.LoginData);
        // Requests travel outside the frame loop, so real time has to pass before an empty list
        // means that none was sent.
        Thread.Sleep(50);
        Assert.Empty(service.Requests);
        // The next layer update sets it from the layers again.
        client.Config.UpdateThirdConfig(new JObject());
        Assert.False(client.Config.UseTovan);
    }

    [Fact]
    public void Without_an_account_the_hosts_login_data_stays()
    {
        using var h = new ClientHarness();
        // The host's answer to init may bring login data along. With no stored account nothing
        // replaces it, so it ends up in LoginData unchanged.
        h.Host.Overrides["init"] = args =>
        {
            h.Host.Proxy.OnCallback((int)args[0]!, """{"Config":{},"LoginData":{"type":"host"}}""");
            return null;
        };
        var client = h.StartClientAndWait();
        Assert.False(client.Config.UseTovan);
        Assert.Equal("host", client.Login.LoginData?["type"].AsString());
    }

    [Fact]
    public void A_failed_automatic_login_lets_start_up_go_on_without_login_data_or_screen()
    {
        using var service = new FakeService(_ => (200, """{"code":2,"msg":"密码错误"}"""));
        using var h = new ClientHarness();
        TovanPassLogin.BASE_URL = service.BaseUrl;
        TovanPassLogin.Username = "neo";
        TovanPassLogin.Password = "wrong";
        var screens = 0;
        void OnShown(string a, bool b) => screens++;
        TovanPassUI.Shown += OnShown;
        try
        {
            // The call returns only once the client is ready, so it shows by itself that a refused
            // login does not hold up start-up. The refusal is seen only as a toast.
            var client = h.StartClientAndWait();
            Assert.Null(client.Login.LoginData);
            Assert.Equal(0, screens);
            Assert.Equal(["密码错误"], h.Toasts);
        }
        finally
        {
            TovanPassUI.Shown -= OnShown;
        }
    }

    /// <summary>
    /// Here code 0 is enough, with no data member needed. A refusal without msg and an empty body
    /// both fall back to the same general text.
    /// </summary>
    [Theory]
    [InlineData(200, """{"code":0}""", true, null)]
    [InlineData(200, """{"code":3,"msg":"身份证号有误"}""", false, "身份证号有误")]
    [InlineData(200, """{"code":3}""", false, "Real-name verification failed.")]
    [InlineData(200, "", false, "Real-name verification failed.")]
    public void Card_binding_answers_whether_the_card_is_bound(int status, string body, bool bound, string? toast)
    {
        using var service = new FakeService(_ => (status, body));
        using var h = new ClientHarness();
        h.StartClientAndWait();
        TovanPassLogin.BASE_URL = service.BaseUrl;
        // Nullable, so that an answer of false can be told apart from no answer yet.
        bool? answer = null;
        TovanPassLogin.BindCard("张三", "110101199003070000", b => answer = b);
        h.StepUntil(() => answer is not null, "the binding answer");

        Assert.Equal(bound, answer);
        // The answer and the stored flag have to agree, so code that reads isBindCard later sees
        // what the callback was told.
        Assert.Equal(bound, TovanPassLogin.isBindCard);
        Assert.Equal(toast is null ? [] : [toast], h.Toasts);
        var request = service.RequestsTo(BindPath).Single();
        // The token field is posted even though nobody has logged in during this test.
        Assert.Equal(["cardname", "cardid", "token"], request.FieldNames);
        Assert.Equal("110101199003070000", request.Field("cardid"));
    }

    [Fact]
    public void A_failed_binding_post_shows_the_network_error_in_the_players_language()
    {
        using var service = new FakeService(_ => (503, "busy"));
        using var h = new ClientHarness();
        h.StartClientAndWait();
        TovanPassLogin.BASE_URL = service.BaseUrl;
        bool? answer = null;
        TovanPassLogin.BindCard("a", "b", b => answer = b);
        h.StepUntil(() => answer is not null, "the binding answer");
        Assert.False(answer);
        // the transport's "503" text is for the log
        Assert.Equal([LocalizedUtil.T("GAMECLIENT_TOVANPASSLOGIN_REQUESTCALLBACK_1")], h.Toasts);
    }

    [Fact]
    public void Passwords_card_data_tokens_and_the_user_centre_address_never_reach_the_log()
    {
        // The binding is made to fail and the logins to succeed, so both the error path and the
        // success path handle secret values while logging is on.
        using var service = new FakeService(r => r.Path == BindPath
            ? (500, "no")
            : (200, """{"code":0,"data":{"username":"neo","password":"pw-from-service","open_id":"o","token":"tok-secret"}}"""));
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        // Logging is switched on so that the search for secrets has lines to look through. The two
        // Contains checks below make sure that the calls did log something.
        client.Config.Log = true;
        TovanPassLogin.BASE_URL = service.BaseUrl;
        TovanPassLogin.USER_CENTER_URL = service.BaseUrl;
        Uri? opened = null;
        // Replaces the step that opens the address, so the test receives it and nothing is opened
        // on the machine.
        TovanPassLogin.OpenAddress = u => opened = u;

        Await(h, cb => TovanPassLogin.Login("neo", "pw-typed", cb));
        Await(h, TovanPassLogin.QuickLogin);
        var bound = false;
        // The post fails, so b is false and the negation sets bound to true. If the binding were
        // reported as a success, the wait below would never be satisfied.
        TovanPassLogin.BindCard("李四", "card-9876", b => bound = !b);
        h.StepUntil(() => bound, "the binding answer");
        TovanPassLogin.OpenUserCenter();

        Assert.NotNull(opened);
        Assert.Contains(h.InfoLines, l => l.StartsWith("[TovanPass] QuickLogin: AppID="));
        Assert.Contains(h.InfoLines, l => l.StartsWith("[TovanPass] BindCard Error: "));
        // Covers what the player typed, what the service returned and the card data. my.html is
        // part of the user centre's address and stands for it here, since that address carries the
        // account in its query.
        foreach (var secret in new[] { "pw-typed", "pw-from-service", "tok-secret", "李四", "card-9876", "my.html" })
            Assert.DoesNotContain(h.Lines, l => l.Text.Contains(secret));
    }

    [Fact]
    public void The_user_centre_opens_with_the_account_in_its_address_or_as_a_QR_code_in_TV_mode()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        TovanPassLogin.USER_CENTER_URL = "https://user.example";
        TovanPassLogin.SetAppID("app-1");
        Uri? opened = null;
        TovanPassLogin.OpenAddress = u => opened = u;

        TovanPassLogin.OpenUserCenter();
        Assert.NotNull(opened);
        Assert.Equal("https://user.example/user/my.html", opened!.GetLeftPart(UriPartial.Path));
        // Cuts the leading "?data=" off the query and undoes the escaping, which leaves the JSON
        // object with the account.
        var data = JObject.Parse(Uri.UnescapeDataString(opened.Query["?data=".Length..]))!;
        Assert.Equal(["appid", "device", "openid", "token", "username", "redirect"], data.Keys);
        Assert.Equal(("app-1", false), (data["appid"].AsString(), data["redirect"].AsBool()));

        client.Config.TVMode = true;
        opened = null;
        TovanPassLogin.OpenUserCenter();
        Assert.Null(opened);
        // In TV mode the same address is shown as a QR code and nothing is opened. %7B is the
        // escaped opening brace of the account data.
        Assert.StartsWith("https://user.example/user/my.html?data=%7B", Assert.Single(h.QrCodes));
    }

    [Fact]
    public void The_login_module_uses_the_account_screen_or_the_host()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        // Nothing has switched the account on yet, so the login goes to the host, with the flag
        // passed on as autoVisitor.
        client.Login.Login(true, null);
        Assert.Equal("""{"autoVisitor":true}""", h.Host.CallsTo("login").Single().Args[0]);
        client.Login.OpenUserCenter();
        Assert.Single(h.Host.CallsTo("openUserCenter"));
        client.Login.Logout();
        Assert.Single(h.Host.CallsTo("logout"));

        string? screenApp = null;
        void OnShown(string a, bool b) => screenApp = a;
        TovanPassUI.Shown += OnShown;
        try
        {
            client.Config.UseTovan = true;
            client.Config.TovanAppID = "tv-app";
            client.Login.Login(false, null);
            Assert.Equal("tv-app", screenApp);
            // Still the one host login from above: with UseTovan set, the second login opened the
            // account screen and did not reach the host.
            Assert.Single(h.Host.CallsTo("login"));
        }
        finally
        {
            TovanPassUI.Shown -= OnShown;
        }
    }
}
