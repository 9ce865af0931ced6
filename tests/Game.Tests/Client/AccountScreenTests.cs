/*
 * Drives the account screen through its pages, entry rules and requests inside a headless game.
 * The fixture replaces the static hooks for the service address, the browser, quitting, toasts and
 * QR codes with recorders, and the tests read what the screen did from its lists. A test usually
 * opens the screen through the fixture, fills inputs, presses a button by page and name, then
 * steps frames until a request or a toast has arrived. The hooks are shared by the whole process,
 * so one fixture must be disposed before the next is made; the using declarations see to that.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.GameState;
using VeyPlugin.Data.Json;

namespace ClientTests;

/// <summary>
/// The account screen on the root stack of a headless game, talking to a real account service on 127.0.0.1
/// (or to none, offline). Puts back the client's addresses, the browser and the quit path when it ends.
/// </summary>
sealed class AccountScreen : IDisposable
{
    public readonly GameWorld World = new(withModules: false);
    public readonly FakeService? Service;
    public readonly List<string> Toasts = new();
    public readonly List<Uri> Opened = new();
    public readonly List<string> QrCodes = new();
    /// <summary>
    /// Gets one entry per call of the screen's callback, so both the count and the content matter:
    /// a null entry means the screen closed without a login.
    /// </summary>
    public readonly List<JObject?> Answers = new();
    public int Quits;
    /// <summary>
    /// Field initializers run before the constructor body, so these three hold the values from
    /// before it replaces them, and Dispose can write them back.
    /// </summary>
    readonly string _baseUrl = TovanPassLogin.BASE_URL;
    readonly Action<Uri> _open = TovanPassLogin.OpenAddress;
    readonly Action _quit = TovanPassUI.QuitApplication;

    /// <summary>
    /// With id_card true the login finishes at once; with false, as below, the screen moves on to
    /// the binding page.
    /// </summary>
    public const string Bound = """{"code":0,"data":{"open_id":"o-1","token":"t-1","id_card":true}}""";
    public const string Unbound = """{"code":0,"data":{"open_id":"o-2","token":"t-2","id_card":false}}""";

    /// <param name="reply">The service's answers; none for an offline game (no service address).</param>
    public AccountScreen(Func<ServiceRequest, (int, string)>? reply = null)
    {
        // The session is static, so it is cleared here against leftovers of an earlier test and
        // again in Dispose for the next one.
        TovanPassLogin.ResetSession();
        if (reply is not null)
        {
            // The service has to exist first, because its address is read from it on the next
            // line.
            Service = new FakeService(reply);
            TovanPassLogin.BASE_URL = Service.BaseUrl;
        }
        else TovanPassLogin.BASE_URL = "";
        TovanPassLogin.OpenAddress = Opened.Add;
        TovanPassUI.QuitApplication = () => Quits++;
        CommonTip.Shown += Toasts.Add;
        QRCodeDialog.Shown += QrCodes.Add;
    }

    /// <summary>
    /// Looked up on each access and not cached, so it follows the current client, also after
    /// World.Restart.
    /// </summary>
    public static ClientConfig Config => global::Client.Ins!.Config;

    /// <summary>
    /// Runs one frame between asking for the screen and looking it up. Each call hands over the
    /// same Answers list, so answers add up over several openings.
    /// </summary>
    public TovanPassUI Open(bool bindCard = false)
    {
        TovanPassUI.Show("app-7", Answers.Add, bindCard);
        World.Step();
        return GameWorld.Shown<TovanPassUI>();
    }

    public static string Page(TovanPassUI ui) => ui.CurrentPage?.Name ?? "none";

    /// <summary>
    /// Button names repeat between pages (RegisterButton sits under both Links and Register), so
    /// the parent's name is part of the match. Single throws if no button or more than one fits,
    /// which exposes a renamed or duplicated button.
    /// </summary>
    public static void Press(TovanPassUI ui, string page, string button) =>
        ui.SceneObject.GetComponentsInChildren<Button>(true)
            .Single(b => b.SceneObject.Name == button && b.Transform.Parent?.SceneObject.Name == page).Press();

    /// <summary>Runs frames until the service has answered and the busy overlay is down.</summary>
    public void AwaitAnswer(int requests)
    {
        // The count is the total since the fixture was made, not the number of new requests: after
        // a first answer, the second wait passes 2. A request is recorded before its reply has
        // been handled, hence the extra check on the overlay. Needs a fixture with a service.
        World.Engine.StepUntil(() => Service!.Requests.Length >= requests && !WaitTip.IsUp, "the account service's answer");
        World.Step();
    }

    public void Dispose()
    {
        // A fresh delegate for the same list and method equals the one added in the constructor,
        // so -= does find and remove it. Left in place, the static event would keep filling this
        // fixture's list.
        CommonTip.Shown -= Toasts.Add;
        QRCodeDialog.Shown -= QrCodes.Add;
        TovanPassLogin.BASE_URL = _baseUrl;
        TovanPassLogin.OpenAddress = _open;
        TovanPassUI.QuitApplication = _quit;
        TovanPassLogin.ResetSession();
        Service?.Dispose();
        World.Dispose();
    }
}

public class AccountScreenTests
{
    const string LoginPath = "/ucenter/user/login_with_username";
    const string RegisterPath = "/ucenter/user/register_with_username";
    const string BindPath = "/ucenter/user/bind_card";

    /// <summary>
    /// Expected toasts are looked up by key, so the tests do not depend on the wording of the
    /// active language.
    /// </summary>
    static string T(string key) => LocalizedUtil.T(key);

    /// <summary>
    /// User names take 6 to 16 characters: "abcde" (5) and the 17-letter name fail, "abcdef" (6)
    /// and the 16-letter name pass. Underscores are allowed, hyphens are not. Passwords of 5 and 17
    /// characters fail too. The third row shows the order: an empty password is reported although
    /// the confirmation differs as well. The last row shows that the confirmation is compared with
    /// case. The check is static and returns a key, so no fixture is needed.
    /// </summary>
    [Theory]
    // user name, password, confirmation, the first rule broken (null: all pass)
    [InlineData("", "", "", "UI_TOVANPASSUI_DOLOGIN")]
    [InlineData("", "secret1", "secret1", "UI_TOVANPASSUI_DOLOGIN")]
    [InlineData("player1", "", "x", "UI_TOVANPASSUI_DOLOGIN_1")]
    [InlineData("player1", "secret1", "", "UI_TOVANPASSUI_DOREGISTER")]
    [InlineData("abcde", "secret1", "secret1", "UI_TOVANPASSUI_DOREGISTER_1")]
    [InlineData("abcdefghijklmnopq", "secret1", "secret1", "UI_TOVANPASSUI_DOREGISTER_1")]
    [InlineData("play-er1", "secret1", "secret1", "UI_TOVANPASSUI_DOREGISTER_1")]
    [InlineData("abcdef", "secret1", "secret1", null)]
    [InlineData("abcdefghijklmnop", "secret1", "secret1", null)]
    [InlineData("player_1", "12345", "12345", "UI_TOVANPASSUI_DOREGISTER_2")]
    [InlineData("player_1", "12345678901234567", "12345678901234567", "UI_TOVANPASSUI_DOREGISTER_2")]
    [InlineData("player_1", "pass word", "pass word", "UI_TOVANPASSUI_DOREGISTER_2")]
    [InlineData("player_1", "密码密码密码", "密码密码密码", "UI_TOVANPASSUI_DOREGISTER_2")]
    // "=-_" is a range: the at sign, brackets and capitals between "=" and "_" pass.
    [InlineData("player_1", "pa@ss[w]", "pa@ss[w]", null)]
    [InlineData("player_1", "a+b=c.d,e<f>g?", "a+b=c.d,e<f>g?", null)]
    // ...and so the hyphen itself is not in the class
    [InlineData("player_1", "abc-def", "abc-def", "UI_TOVANPASSUI_DOREGISTER_2")]
    [InlineData("player_1", "secret1", "secret2", "UI_TOVANPASSUI_DOREGISTER_3")]
    [InlineData("player_1", "Secret1", "secret1", "UI_TOVANPASSUI_DOREGISTER_3")]
    public void Registration_entries_are_checked_in_order_and_stop_at_the_first_broken_rule(string name, string password, string check, string? key) =>
        Assert.Equal(key, TovanPassUI.RegisterError(name, password, check));

    /// <summary>
    /// The refused 18-character numbers have month 13, day 32 or a leading zero; 17 characters are
    /// too few. The accepted ones ending in 8, X and x share their first 17 digits, so the final
    /// check character is not verified. The accepted short form reads as 6 digits, then 90, 03, 07
    /// and two more. A single-character name is refused, and a middle dot within a name is allowed.
    /// </summary>
    [Theory]
    // legal name, identity number, the toast (null: all pass)
    [InlineData("", "", "请输入姓名")]
    [InlineData("张", "110101199003074518", "您输入的姓名不正确")]
    [InlineData("张三", "110101199003074518", null)]
    [InlineData("阿·凡提", "110101199003074518", null)]
    [InlineData("Zhang San", "110101199003074518", "您输入的姓名不正确")]
    // the rule admits the letter s among the ideographs
    [InlineData("张s", "110101199003074518", null)]
    [InlineData("张三", "", "请输入身份证号")]
    [InlineData("张三", "11010119900307451X", null)]
    [InlineData("张三", "11010119900307451x", null)]
    [InlineData("张三", "110101199013074518", "您输入的身份证号不正确")]
    [InlineData("张三", "110101199003324518", "您输入的身份证号不正确")]
    [InlineData("张三", "010101199003074518", "您输入的身份证号不正确")]
    [InlineData("张三", "11010119900307451", "您输入的身份证号不正确")]
    // the short form takes 14 digits, not 15
    [InlineData("张三", "11010190030745", null)]
    [InlineData("张三", "110101900307451", "您输入的身份证号不正确")]
    public void Binding_entries_are_checked_in_order_with_the_fixed_toasts(string name, string card, string? toast)
    {
        // BindCardError is an instance method, unlike RegisterError, so it takes an opened screen.
        using var s = new AccountScreen();
        var ui = s.Open(bindCard: true);
        Assert.Equal(toast, ui.BindCardError(name, card));
    }

    /// <summary>
    /// A binding request wins over the agreement: in TV mode without consent it still leads to
    /// BindCard. The agreement comes first only in TV mode, without earlier consent and without a
    /// binding request.
    /// </summary>
    [Theory]
    // TV mode, agreed before, opened for binding, first page
    [InlineData(false, false, false, "Login")]
    [InlineData(true, false, false, "UserAgreement")]
    [InlineData(true, true, false, "Login")]
    [InlineData(true, false, true, "BindCard")]
    [InlineData(false, false, true, "BindCard")]
    public void The_first_page_follows_the_mode_the_agreement_and_the_binding_request(bool tv, bool agreed, bool bind, string page)
    {
        using var s = new AccountScreen();
        // Mode and consent are set before the screen opens, because the first page is chosen from
        // them.
        AccountScreen.Config.TVMode = tv;
        if (agreed) TovanPassLogin.UserAgree = true;
        var ui = s.Open(bind);
        Assert.Equal(page, AccountScreen.Page(ui));
        // exactly one page is on show
        Assert.Single(new[] { ui.goLogin, ui.goRegister, ui.goFindPassword, ui.goBindCard, ui.goUserAgreement }, p => p.ActiveSelf);
        Assert.Equal(tv, ui.txtTip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void In_TV_mode_agreeing_once_is_remembered_after_a_restart_and_declining_quits()
    {
        using var s = new AccountScreen();
        AccountScreen.Config.TVMode = true;
        var ui = s.Open();
        // Quitting only raises the counter here, so the agreement page is still there for the
        // AgreeButton press that follows.
        AccountScreen.Press(ui, "UserAgreement", "DisagreeButton");
        Assert.Equal(1, s.Quits);

        AccountScreen.Press(ui, "UserAgreement", "AgreeButton");
        Assert.Equal("Login", AccountScreen.Page(ui));
        AccountScreen.Press(ui, "Links", "RegisterButton");
        Assert.Equal("Register", AccountScreen.Page(ui));

        s.World.Restart();
        // The mode is set again for the restarted client, but the consent is not. Reaching Login
        // instead of UserAgreement therefore shows that the consent was stored.
        AccountScreen.Config.TVMode = true;
        Assert.Equal("Login", AccountScreen.Page(s.Open()));
    }

    [Fact]
    public void The_recovery_button_and_agreement_note_show_only_for_plain_builds()
    {
        using var s = new AccountScreen();
        AccountScreen.Config.SupportQRCode = true;
        foreach (var (type, shown) in new[] { ("test", true), ("base_cn", false), ("google_play", false) })
        {
            AccountScreen.Config.TypeName = type;
            var ui = s.Open();
            Assert.Equal(shown, ui.goFindPasswordButton.ActiveSelf);
            ui.ShowRegister();
            Assert.Equal(shown, ui.goArgeementTip.ActiveSelf);
            // Closing and running a frame before the next type is set makes each pass judge a
            // newly opened screen, not the previous one.
            ui.DoClose();
            s.World.Step();
        }
        // The recovery button needs both conditions: without QR support even the "test" type,
        // which showed it above, hides it.
        AccountScreen.Config.SupportQRCode = false;
        AccountScreen.Config.TypeName = "test";
        Assert.False(s.Open().goFindPasswordButton.ActiveSelf);
    }

    [Fact]
    public void A_bound_account_logs_in_and_the_screen_closes_handing_the_login_data_over_once()
    {
        using var s = new AccountScreen(_ => (200, AccountScreen.Bound));
        var ui = s.Open();
        ui.inpLoginUserName.Content = "player_1";
        ui.inpLoginPassword.Content = "typed-Secret9";
        AccountScreen.Press(ui, "Login", "LoginButton");
        s.AwaitAnswer(1);

        var request = Assert.Single(s.Service!.Requests);
        Assert.Equal(LoginPath, request.Path);
        // The password is posted exactly as typed, and appid is the value that was handed to Show.
        Assert.Equal(("player_1", "typed-Secret9", "app-7"), (request.Field("username"), request.Field("pwd"), request.Field("appid")));
        Assert.Empty(GameWorld.OnMenu<TovanPassUI>());
        var data = Assert.Single(s.Answers);
        // Compared as text, so the order of the keys counts too. The service's open_id is passed
        // on under the name openid.
        Assert.Equal("""{"type":"tovan","appid":"app-7","openid":"o-1","token":"t-1"}""", data?.ToString());
        Assert.Empty(s.Toasts);
        // The typed password reaches neither the log nor the stored preferences.
        Assert.DoesNotContain(s.World.Lines, l => l.text.Contains("typed-Secret9"));
        // Saving first makes sure the file read next holds the current preferences.
        Prefs.Save();
        Assert.DoesNotContain("typed-Secret9", File.ReadAllText(s.World.PrefsFile));
    }

    [Fact]
    public void Presses_while_a_request_runs_send_nothing_more_and_the_close_leaves_the_screens_below_alone()
    {
        using var s = new AccountScreen(_ => (200, AccountScreen.Bound));
        // Holds back the reply, so the first request is still running while the further presses
        // arrive.
        s.Service!.Hold = true;
        ModMenu.Ins!.Overlay([VeyUI.AlphaBG.Path]);
        s.World.Step();
        // Counts the screens on all stacks before the account screen opens; the same sum at the
        // end shows that nothing else was closed.
        var below = ModMenu.Ins.Pages.Sum(p => p.Count);
        Assert.Equal(1, below);
        var ui = s.Open();
        ui.inpLoginUserName.Content = "player_1";
        ui.inpLoginPassword.Content = "secret1";
        AccountScreen.Press(ui, "Login", "LoginButton");
        AccountScreen.Press(ui, "Login", "LoginButton");
        AccountScreen.Press(ui, "Login", "QuickLoginButton");
        s.World.Engine.StepUntil(() => s.Service.Requests.Length == 1, "the login request");
        // Gives a wrongly sent second request five frames to show up; checking right after the
        // first one could miss it.
        s.World.Step(5);
        Assert.Single(s.Service.Requests);

        s.Service.Release();
        s.AwaitAnswer(1);
        // The answer has already closed the screen. A further close and a late callback must
        // neither answer a second time nor take the overlay below off the stack.
        ui.DoClose();
        ui.ReqCallback(new JObject());
        s.World.Step();
        Assert.Single(s.Answers);
        Assert.Empty(GameWorld.OnMenu<TovanPassUI>());
        Assert.Equal(below, ModMenu.Ins.Pages.Sum(p => p.Count));
    }

    [Fact]
    public void An_unbound_account_goes_to_binding_and_a_successful_binding_closes_with_the_login_data()
    {
        // Chosen by path: the binding call gets a bare success without data, and every other call
        // gets the unbound account.
        using var s = new AccountScreen(r => (200, r.Path == BindPath ? """{"code":0}""" : AccountScreen.Unbound));
        var ui = s.Open();
        AccountScreen.Press(ui, "Login", "QuickLoginButton");
        s.AwaitAnswer(1);
        Assert.Equal("BindCard", AccountScreen.Page(ui));
        Assert.Empty(s.Answers);

        // The identity number is still empty here, yet only the name's toast appears, because
        // checking stops at the first broken rule. No second request goes out either.
        ui.inpCardName.Content = "张";
        AccountScreen.Press(ui, "BindCard", "BindButton");
        Assert.Equal(["您输入的姓名不正确"], s.Toasts);
        Assert.Single(s.Service!.Requests);

        ui.inpCardName.Content = "张三";
        ui.inpCardID.Content = "11010119900307451X";
        AccountScreen.Press(ui, "BindCard", "BindButton");
        s.AwaitAnswer(2);

        var bind = s.Service.RequestsTo(BindPath).Single();
        // The token is the one from the first reply, so the binding is tied to the account that
        // just logged in.
        Assert.Equal(("张三", "11010119900307451X", "t-2"), (bind.Field("cardname"), bind.Field("cardid"), bind.Field("token")));
        Assert.Equal(["您输入的姓名不正确", "实名注册成功"], s.Toasts);
        // The binding reply carries no data, so o-2 can only come from the earlier login reply.
        Assert.Equal("o-2", Assert.Single(s.Answers)?["openid"].AsString());
        Assert.Empty(GameWorld.OnMenu<TovanPassUI>());
        Assert.DoesNotContain(s.World.Lines, l => l.text.Contains("11010119900307451X"));
    }

    [Fact]
    public void Registration_posts_only_valid_entries_and_a_refused_one_stays_on_its_page()
    {
        // The refusal arrives with HTTP status 200: the code in the body decides, and msg becomes
        // the toast unchanged.
        using var s = new AccountScreen(_ => (200, """{"code":1002,"msg":"用户名已存在"}"""));
        var ui = s.Open();
        AccountScreen.Press(ui, "Links", "RegisterButton");
        ui.inpRegisterUserName.Content = "abcde";
        ui.inpRegisterPassword.Content = "secret1";
        ui.inpRegisterCheck.Content = "secret1";
        AccountScreen.Press(ui, "Register", "RegisterButton");
        Assert.Equal([T(LString.UI_TOVANPASSUI_DOREGISTER_1)], s.Toasts);
        // Lets a few frames pass so that a wrongly sent request would be noticed.
        s.World.Step(3);
        Assert.Empty(s.Service!.Requests);

        ui.inpRegisterUserName.Content = "abcdef";
        AccountScreen.Press(ui, "Register", "RegisterButton");
        s.AwaitAnswer(1);
        var request = s.Service.RequestsTo(RegisterPath).Single();
        Assert.Equal(("abcdef", "secret1"), (request.Field("username"), request.Field("pwd")));
        // Takes the last toast, since the one from the refused first attempt is still in the list.
        Assert.Equal("用户名已存在", s.Toasts[^1]);
        Assert.Equal("Register", AccountScreen.Page(ui));
        Assert.Empty(s.Answers);
    }

    [Theory]
    [InlineData("", "", "UI_TOVANPASSUI_DOLOGIN")]
    [InlineData("player_1", "", "UI_TOVANPASSUI_DOLOGIN_1")]
    public void An_empty_login_entry_is_refused_without_a_request(string name, string password, string key)
    {
        // This service would accept a login, so a request slipping through would show up in its
        // list and take the screen off the Login page.
        using var s = new AccountScreen(_ => (200, AccountScreen.Bound));
        var ui = s.Open();
        ui.inpLoginUserName.Content = name;
        ui.inpLoginPassword.Content = password;
        AccountScreen.Press(ui, "Login", "LoginButton");
        s.World.Step(3);
        Assert.Equal([T(key)], s.Toasts);
        Assert.Equal("Login", AccountScreen.Page(ui));
        Assert.Empty(s.Service!.Requests);
        Assert.False(WaitTip.IsUp);
    }

    [Fact]
    public void Offline_every_request_says_the_service_is_off_and_the_screen_stays_ready()
    {
        using var s = new AccountScreen();
        var ui = s.Open();
        ui.inpLoginUserName.Content = "player_1";
        ui.inpLoginPassword.Content = "secret1";
        var network = T(LString.Service_Off);

        AccountScreen.Press(ui, "Login", "LoginButton");
        // Offline there are no requests for AwaitAnswer to count, so the toasts serve as the
        // signal. The number is the running total: one for the login, two after the visitor login,
        // three after the binding.
        s.World.Engine.StepUntil(() => s.Toasts.Count == 1, "the login failure");
        AccountScreen.Press(ui, "Login", "QuickLoginButton");
        s.World.Engine.StepUntil(() => s.Toasts.Count == 2, "the visitor login failure");
        s.World.Step();
        Assert.Equal([network, network], s.Toasts);
        Assert.Equal("Login", AccountScreen.Page(ui));
        Assert.False(WaitTip.IsUp);

        // Opened directly, because without a service no login can lead to this page.
        ui.ShowBindCard();
        ui.inpCardName.Content = "张三";
        ui.inpCardID.Content = "110101199003074518";
        AccountScreen.Press(ui, "BindCard", "BindButton");
        s.World.Engine.StepUntil(() => s.Toasts.Count == 3, "the binding failure");
        s.World.Step();
        Assert.Equal("BindCard", AccountScreen.Page(ui));
        Assert.False(WaitTip.IsUp);
        Assert.Empty(s.Answers);
        Assert.Same(ui, GameWorld.Shown<TovanPassUI>());
    }

    [Fact]
    public void Closed_by_the_stack_without_a_login_the_callback_hears_nothing_once()
    {
        using var s = new AccountScreen();
        s.Open();
        // The first opening is ended by the stack and the second by the screen's own button. Each
        // adds exactly one null, so a caller hears of the close either way.
        ModMenu.Ins!.Back(true);
        s.World.Step();
        Assert.Equal([null], s.Answers);

        var ui = s.Open();
        AccountScreen.Press(ui, "content", "CloseBtn");
        s.World.Step();
        Assert.Equal([null, null], s.Answers);
        Assert.Empty(GameWorld.OnMenu<TovanPassUI>());
    }

    [Fact]
    public void Service_pages_open_in_the_browser_only_as_web_addresses_and_as_QR_codes_in_TV_mode()
    {
        using var s = new AccountScreen(_ => (200, "{}"));
        var ui = s.Open();
        ui.DoFindPassword();
        ui.DoUserAgreement();
        Assert.Equal([s.Service!.BaseUrl + "/ucenter/user/reset_password.html", s.Service.BaseUrl + "/ucenter/user/license.html"],
            s.Opened.Select(u => u.ToString()));
        Assert.Equal("Login", AccountScreen.Page(ui));

        // The mode is read on each call, so switching it while the screen is open is enough.
        AccountScreen.Config.TVMode = true;
        ui.DoUserAgreement();
        ui.DoFindPassword();
        // Only the agreement goes through the QR dialog; recovery draws its code on its own page,
        // so this list stays at one entry.
        Assert.Equal([s.Service.BaseUrl + "/ucenter/user/license.html"], s.QrCodes);
        Assert.Equal("FindPassword", AccountScreen.Page(ui));
        Assert.NotNull(ui.imgQRCode.Sprite);
        // Still the two addresses from before TV mode, so neither call reached the browser.
        Assert.Equal(2, s.Opened.Count);

        // Without a service address nothing is opened, and the reason is logged.
        AccountScreen.Config.TVMode = false;
        TovanPassLogin.BASE_URL = "";
        ui.DoFindPassword();
        Assert.Equal(2, s.Opened.Count);
        Assert.Contains(s.World.Lines, l => l.text.StartsWith("[TovanPassUI] password recovery not opened"));
    }
}
