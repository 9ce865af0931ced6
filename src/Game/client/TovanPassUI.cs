/*
 * Drives an account card whose five pages take turns: sign-in actions check the typed entries,
 * hand them to TovanPassLogin and wait for its answer. Show overlays the template that
 * RegisterTemplate registered, OnUIShowArgs resets the state of the opening, and SetData picks the
 * first page. ReqCallback takes the answers of login, quick login and registration, then closes
 * the screen or goes on to identity binding. The busy flag holds back a second request, while
 * _closed and the cleared OnLogin keep the opener from being called twice. Build lays out the
 * pages in code and wires buttons by method name, so RegisterTemplate has to run before the first
 * Show.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.Host;
using VeyPlugin.Data.Json;
using VeyUI;

/// <summary>
/// The account screen: login, visitor login, registration, password recovery, the user agreement and the
/// identity binding. It hands the login data back through the opener's callback, exactly once per opening.
/// Typed passwords stay in the inputs and in memory only; nothing here stores or logs them.
/// </summary>
public sealed class TovanPassUI : UIBehaviour, IUIShowArgs<string, Action<JObject?>?, bool>
{
    /// <summary>
    /// Ties the two ends together: RegisterTemplate files Build under this key and Show overlays
    /// the same key.
    /// </summary>
    public const string Path = "UI/TovanPass";
    const string Tag = "[TovanPassUI] ";

    /// <summary>
    /// The first alternative takes 18 characters: six digits not starting with 0, four digits
    /// starting with 18, 19, 2 or 3, two digits from 01 to 12, two from 01 to 31, three more
    /// digits, and a last digit or X in either case.
    /// </summary>
    public const string CardPattern =
        @"^[1-9]\d{5}(18|19|([23]\d))\d{2}((0[1-9])|(10|11|12))(([0-2][1-9])|10|20|30|31)\d{3}[0-9Xx]$|^[1-9]\d{5}\d{2}((0[1-9])|(10|11|12))(([0-2][1-9])|10|20|30|31)\d{2}$";
    public const string NamePattern = @"^[\u4E00-\u9FA5\uf900-\ufa2d·s]{2,20}$";
    /// <summary>
    /// ASCII letters, digits and underscore, 6 to 16 of them: "abc_12" passes with six characters,
    /// "abc12" fails with five.
    /// </summary>
    public const string UserNamePattern = "^[a-zA-Z0-9_]{6,16}$";
    public const string PasswordPattern = "^[A-Za-z0-9+=-_.,<>?]{6,16}$";

    public const string NameEmpty = "请输入姓名";
    public const string NameWrong = "您输入的姓名不正确";
    public const string CardEmpty = "请输入身份证号";
    public const string CardWrong = "您输入的身份证号不正确";
    public const string BindDone = "实名注册成功";

    /// <summary>
    /// Static because RegisterError is static and can be called without a screen; the binding rules
    /// live on the instance, next to BindCardError.
    /// </summary>
    static readonly Regex UserNameRule = new(UserNamePattern, RegexOptions.CultureInvariant);
    static readonly Regex PasswordRule = new(PasswordPattern, RegexOptions.CultureInvariant);

    /// <summary>Told of every opening (app id, opened for binding), for whoever watches (tests, the login module's callers).</summary>
    public static event Action<string, bool>? Shown;

    /// <summary>Quits the application (tests replace it).</summary>
    public static Action QuitApplication { get; set; } = DefaultQuit;

    /// <summary>
    /// The opener's callback while it is still owed an answer; null once it has been taken. DoClose
    /// and OnUIClose both clear it before calling, so whichever comes second finds nothing to call.
    /// </summary>
    [NotCloned] public Action<JObject?>? OnLogin;
    [NotCloned] public Regex regCard = new(CardPattern, RegexOptions.CultureInvariant);
    [NotCloned] public Regex regName = new(NamePattern, RegexOptions.CultureInvariant);

    /// <summary>
    /// Build assigns the scene references below. The first five are the pages, and ShowPage relies
    /// on them all being set, since it calls SetActive on each.
    /// </summary>
    public SceneObject goUserAgreement = null!;
    public SceneObject goLogin = null!;
    public SceneObject goRegister = null!;
    public SceneObject goFindPassword = null!;
    public SceneObject goBindCard = null!;
    public SceneObject goFindPasswordButton = null!;
    public SceneObject goArgeementTip = null!;
    public InputField inpLoginUserName = null!;
    public InputField inpLoginPassword = null!;
    public InputField inpRegisterUserName = null!;
    public InputField inpRegisterPassword = null!;
    public InputField inpRegisterCheck = null!;
    public InputField inpCardName = null!;
    public InputField inpCardID = null!;
    public Image imgQRCode = null!;
    public Text txtTip = null!;

    /// <summary>
    /// The login entries: filled from TovanPassLogin at opening and overwritten by DoLogin with
    /// what was typed. Registration keeps its entries in locals and leaves these alone.
    /// </summary>
    [NotCloned] public string username = "";
    [NotCloned] public string password = "";
    /// <summary>
    /// The last non-null answer of this opening, kept while the binding page is shown so that
    /// DoClose can still hand it over.
    /// </summary>
    [NotCloned] public JObject? loginData;
    [NotCloned] public bool isShowBindCard;
    /// <summary>A request is out: further presses wait for its answer, so one tap sends one request.</summary>
    [NotCloned] public bool busy;
    /// <summary>
    /// True from the moment the screen is settled until the next OnUIShowArgs. Actions that send
    /// requests refuse to start while it is set, and late answers are dropped.
    /// </summary>
    [NotCloned] bool _closed;

    /// <summary>Sets the account client's app id and opens the screen over the root stack, without a backdrop.</summary>
    public static void Show(string tovanAppID, Action<JObject?>? onLogin, bool showBindCard)
    {
        // The app id goes to the account client before anything opens, because OnUIShowArgs does
        // not pass it on. Shown is raised next, so watchers also hear of openings that end below
        // for want of a screen stack.
        TovanPassLogin.SetAppID(tovanAppID);
        Shown?.Invoke(tovanAppID ?? "", showBindCard);
        if (ModMenu.Ins is not { } menu || !Alive(menu))
        {
            // No screen stack (start-up without screens): the caller still hears that no login came.
            Log.Warning(Tag + "no screen stack to open on");
            // Called synchronously, before Show returns, so an opener must be ready for its answer
            // by the time it calls Show.
            onLogin?.Invoke(null);
            return;
        }
        // The three values after the path match OnUIShowArgs in type and order; a change to one
        // signature needs the same change in the other and in the interface list.
        menu.Overlay([Path], tovanAppID ?? "", onLogin, showBindCard);
    }

    /// <summary>
    /// Resets everything a previous opening could have left behind, so a reused instance does not
    /// start out closed, busy or holding old login data. SetData comes last because it reads
    /// isShowBindCard.
    /// </summary>
    public void OnUIShowArgs(string tovanAppID, Action<JObject?>? onLogin, bool showBindCard)
    {
        _ = tovanAppID;
        loginData = null;
        busy = false;
        _closed = false;
        OnLogin = onLogin;
        isShowBindCard = showBindCard;
        SetData();
    }

    static ClientConfig? Config => Client.Ins?.Config;
    /// <summary>
    /// Comparing the nullable value with true makes a missing client or config count as not in TV
    /// mode.
    /// </summary>
    static bool TVMode => Config?.TVMode == true;

    /// <summary>
    /// True when the config's type name contains neither "base" nor "google". The match is
    /// case-sensitive, so "my_google" gives false but "Google" gives true; a missing config yields
    /// an empty name and therefore true.
    /// </summary>
    static bool PlainType
    {
        get
        {
            var type = Config?.TypeName ?? "";
            return !type.Contains("base", StringComparison.Ordinal) && !type.Contains("google", StringComparison.Ordinal);
        }
    }

    void SetData()
    {
        goUserAgreement.SetActive(false);
        goLogin.SetActive(false);
        goRegister.SetActive(false);
        goFindPassword.SetActive(false);
        // Needs both the QR code support flag and a plain type; without a config the first test is
        // already false and the button stays hidden.
        goFindPasswordButton.SetActive(Config?.SupportQRCode == true && PlainType);
        txtTip.SceneObject.SetActive(TVMode);
        txtTip.Content = LocalizedUtil.T("TovanPass_LoginTip");
        username = TovanPassLogin.Username;
        password = TovanPassLogin.Password;
        inpLoginUserName.Content = username;
        inpLoginPassword.Content = password;
        // Binding wins over the other pages when the opener asked for it. Otherwise the agreement
        // comes first only in TV mode without a recorded consent; outside TV mode the login page
        // opens whatever UserAgree says.
        if (isShowBindCard) ShowBindCard();
        else if (TovanPassLogin.UserAgree || !TVMode) ShowLogin();
        else ShowUserAgreement();
    }

    // ----- pages -----

    void ShowPage(SceneObject page)
    {
        // Walks all pages and compares by reference, so showing one also hides the rest. A new
        // page must be added both here and in CurrentPage, or it would stay visible beneath the
        // others and go unreported.
        foreach (var p in new[] { goUserAgreement, goLogin, goRegister, goFindPassword, goBindCard })
            p.SetActive(ReferenceEquals(p, page));
    }

    public void ShowLogin() => ShowPage(goLogin);

    public void ShowRegister()
    {
        ShowPage(goRegister);
        // Decided at each showing of the page rather than in SetData, from the config as it stands
        // at that moment.
        goArgeementTip.SetActive(PlainType);
    }

    public void ShowFindPassword() => ShowPage(goFindPassword);

    public void ShowBindCard() => ShowPage(goBindCard);

    public void ShowUserAgreement() => ShowPage(goUserAgreement);

    /// <summary>The page on show, or null.</summary>
    public SceneObject? CurrentPage =>
        new[] { goUserAgreement, goLogin, goRegister, goFindPassword, goBindCard }.FirstOrDefault(p => p.ActiveSelf);

    // ----- actions -----

    public void DoLogin()
    {
        // After the screen is settled there is no callback left to receive a login, so a press is
        // ignored just as it is while a request is out.
        if (busy || _closed) return;
        username = inpLoginUserName.Content ?? "";
        password = inpLoginPassword.Content ?? "";
        if (username.Length == 0)
        {
            CommonTip.Show(LocalizedUtil.T(LString.UI_TOVANPASSUI_DOLOGIN));
            ShowLogin();
            return;
        }
        if (password.Length == 0)
        {
            CommonTip.Show(LocalizedUtil.T(LString.UI_TOVANPASSUI_DOLOGIN_1));
            ShowLogin();
            return;
        }
        // Set before the request goes out: should Login answer before it returns, ReqCallback
        // clears the flag, and setting it afterwards would leave the buttons blocked.
        busy = true;
        WaitTip.Show();
        TovanPassLogin.Login(username, password, ReqCallback);
    }

    /// <summary>
    /// Sends no typed entries, so there is nothing to check; the answer takes the same path through
    /// ReqCallback as a normal login.
    /// </summary>
    public void DoQuickLogin()
    {
        if (busy || _closed) return;
        busy = true;
        WaitTip.Show();
        TovanPassLogin.QuickLogin(ReqCallback);
    }

    public void DoRegister()
    {
        if (busy || _closed) return;
        var name = inpRegisterUserName.Content ?? "";
        var pw = inpRegisterPassword.Content ?? "";
        var check = inpRegisterCheck.Content ?? "";
        // A broken rule ends here before busy is set, so the player can correct the entries and
        // press again at once.
        if (RegisterError(name, pw, check) is { } key)
        {
            CommonTip.Show(LocalizedUtil.T(key));
            return;
        }
        busy = true;
        WaitTip.Show();
        TovanPassLogin.Register(name, pw, ReqCallback);
    }

    /// <summary>The text key of the first registration rule the entries break, or null when all pass.</summary>
    public static string? RegisterError(string userName, string password, string check)
    {
        // Empty entries are reported before malformed ones, and the repeated password is compared
        // last. With "abc", "secret1", "secret2" the name's length is reported; with "abcdef" as
        // the name, the same passwords reach the mismatch.
        if (string.IsNullOrEmpty(userName)) return LString.UI_TOVANPASSUI_DOLOGIN;
        if (string.IsNullOrEmpty(password)) return LString.UI_TOVANPASSUI_DOLOGIN_1;
        if (string.IsNullOrEmpty(check)) return LString.UI_TOVANPASSUI_DOREGISTER;
        if (!UserNameRule.IsMatch(userName)) return LString.UI_TOVANPASSUI_DOREGISTER_1;
        if (!PasswordRule.IsMatch(password)) return LString.UI_TOVANPASSUI_DOREGISTER_2;
        if (check != password) return LString.UI_TOVANPASSUI_DOREGISTER_3;
        return null;
    }

    /// <summary>The toast of the first binding rule the entries break, or null when all pass.</summary>
    public string? BindCardError(string name, string cardId)
    {
        // Both name rules come before the card rules, so one toast appears at a time. The result
        // is already localized text, unlike the key from RegisterError, and must not go through
        // LocalizedUtil.T again.
        if (string.IsNullOrEmpty(name)) return LocalizedUtil.T("TovanPass_NameEmpty");
        if (!regName.IsMatch(name)) return LocalizedUtil.T("TovanPass_NameWrong");
        if (string.IsNullOrEmpty(cardId)) return LocalizedUtil.T("TovanPass_CardEmpty");
        if (!regCard.IsMatch(cardId)) return LocalizedUtil.T("TovanPass_CardWrong");
        return null;
    }

    /// <summary>
    /// Shared answer handler for login, quick login and registration. The wait tip and busy are
    /// released before any test, so a null or late answer cannot leave them hanging; null data
    /// keeps the current page for another try.
    /// </summary>
    public void ReqCallback(JObject? data)
    {
        WaitTip.Hide();
        busy = false;
        // The answer may land after the screen went away; the callback was settled then.
        if (_closed || !Alive(this) || data is null) return;
        loginData = data;
        // With isBindCard set there is nothing left to ask, so the screen closes and delivers the
        // data. Otherwise the binding page follows, and closing from there still delivers
        // loginData.
        if (TovanPassLogin.isBindCard) DoClose();
        else ShowBindCard();
    }

    public void DoBindCard()
    {
        if (busy || _closed) return;
        var name = inpCardName.Content ?? "";
        var cardId = inpCardID.Content ?? "";
        if (BindCardError(name, cardId) is { } toast)
        {
            CommonTip.Show(toast);
            return;
        }
        busy = true;
        // The answer arrives as a plain flag and does not pass through ReqCallback, so this
        // handler releases busy itself. On failure the page stays open with its entries in place.
        TovanPassLogin.BindCard(name, cardId, ok =>
        {
            busy = false;
            if (!ok || _closed || !Alive(this)) return;
            CommonTip.Show(LocalizedUtil.T("TovanPass_BindDone"));
            DoClose();
        });
    }

    public void DoClose()
    {
        // Closing twice would close the screen below this one.
        if (_closed) return;
        // Marked closed and detached before the callback runs, so a callback that leads back into
        // DoClose or OnUIClose does nothing a second time.
        _closed = true;
        var cb = OnLogin;
        OnLogin = null;
        // Passes null unless a login or registration has been answered during this opening, which
        // is how the opener learns that the player left without one.
        cb?.Invoke(loginData);
        // Checked only after the callback, which may have destroyed the screen or the stack; Back
        // is then skipped.
        if (ModMenu.Ins is { } menu && Alive(menu) && Alive(this)) menu.Back(true);
    }

    public void DoFindPassword()
    {
        var address = TovanPassLogin.FindPassword();
        // TV mode shows the address as a QR code on the recovery page; elsewhere the browser opens
        // and the current page stays.
        if (TVMode)
        {
            ShowQRCode(address);
            ShowFindPassword();
            return;
        }
        OpenInBrowser(address, "password recovery");
    }

    public void DoUserAgreement()
    {
        var address = TovanPassLogin.UserAgreement();
        if (TVMode)
        {
            // Uses a dialog instead of a page, so the player is still on the agreement or
            // registration page afterwards.
            QRCodeDialog.Show(address);
            return;
        }
        OpenInBrowser(address, "user agreement");
    }

    public void DoAgreeUserAgreement()
    {
        // SetData reads this flag at the next opening and then goes straight to the login page.
        TovanPassLogin.UserAgree = true;
        ShowLogin();
    }

    /// <summary>
    /// Goes through the replaceable delegate, so a test can press this button without ending the
    /// process.
    /// </summary>
    public void DoDisagreeUserAgreement() => QuitApplication();

    /// <summary>
    /// Covers closings that did not come through DoClose: the opener hears null and later answers
    /// are ignored. After DoClose the callback is already cleared, so nothing is reported again.
    /// </summary>
    public override void OnUIClose()
    {
        base.OnUIClose();
        _closed = true;
        var cb = OnLogin;
        OnLogin = null;
        cb?.Invoke(null);
    }

    void ShowQRCode(string address)
    {
        if (string.IsNullOrEmpty(address))
        {
            Log.Warning(Tag + "no recovery address to show");
            // Clearing the sprite keeps a code from an earlier visit from being shown as if it
            // were current; the failure branch below does the same.
            imgQRCode.Sprite = null;
            return;
        }
        try
        {
            var picture = QRGenerator.EncodeString(address, Color.Black, Color.White);
            imgQRCode.Sprite = PictureSprite(picture);
            imgQRCode.Color = Color.White;
        }
        catch (Exception e)
        {
            Log.Error(Tag + "no QR code for the recovery page: " + e.Message);
            imgQRCode.Sprite = null;
        }
    }

    /// <summary>A sprite of a picture made in memory.</summary>
    static Sprite PictureSprite(RgbaPicture picture) => Sprite.FromPainter(picture.Width, picture.Height, canvas =>
    {
        // Copies pixel (x, y) to canvas position (x, y) without flipping. The painter captures the
        // picture, so the picture must stay unchanged until the painter has run.
        for (var y = 0; y < picture.Height; y++)
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, g, b, a) = picture.GetPixel(x, y);
                canvas.Blend(x, y, Color.FromBytes(r, g, b, a));
            }
    }, name: "tovan-qr");

    // Only absolute http(s) addresses leave the game; a damaged or missing one is logged by kind, not by text.
    static void OpenInBrowser(string address, string what)
    {
        // The what argument names the page in the log lines, so the address itself is not needed
        // there.
        if (!WebAddress.TryParse(address, out var uri))
        {
            Log.Warning(Tag + what + " not opened: no web address is set");
            return;
        }
        // A browser that fails to start is only logged, which leaves the account screen usable.
        try { TovanPassLogin.OpenAddress(uri); }
        catch (Exception e) { Log.Warning(Tag + what + " not opened: " + e.Message); }
    }

    static void DefaultQuit()
    {
        // Mods are saved first because quitting may end the process. The null-conditional calls
        // skip whatever has not been started yet.
        ModManager.Ins?.SaveAllMod();
        Client.Ins?.Native?.Quit();
    }

    // ----- template -----

    public static void RegisterTemplate()
    {
        // Build refers to these handlers by the same nameof strings. A button wired to a further
        // method needs its own entry here, under exactly that name.
        UIMethods.Register<TovanPassUI>(nameof(ShowLogin), d => d.ShowLogin());
        UIMethods.Register<TovanPassUI>(nameof(ShowRegister), d => d.ShowRegister());
        UIMethods.Register<TovanPassUI>(nameof(DoLogin), d => d.DoLogin());
        UIMethods.Register<TovanPassUI>(nameof(DoQuickLogin), d => d.DoQuickLogin());
        UIMethods.Register<TovanPassUI>(nameof(DoRegister), d => d.DoRegister());
        UIMethods.Register<TovanPassUI>(nameof(DoFindPassword), d => d.DoFindPassword());
        UIMethods.Register<TovanPassUI>(nameof(DoUserAgreement), d => d.DoUserAgreement());
        UIMethods.Register<TovanPassUI>(nameof(DoAgreeUserAgreement), d => d.DoAgreeUserAgreement());
        UIMethods.Register<TovanPassUI>(nameof(DoDisagreeUserAgreement), d => d.DoDisagreeUserAgreement());
        UIMethods.Register<TovanPassUI>(nameof(DoBindCard), d => d.DoBindCard());
        UIMethods.Register<TovanPassUI>(nameof(DoClose), d => d.DoClose());
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>
    /// Positions are offsets from the card's centre, so its edges lie at 250 across and 350 up or
    /// down. The close button at (220, 320) therefore sits 30 in from two edges.
    /// </summary>
    static readonly Vector2 CardSize = new(500, 700);
    static readonly Vector2 FieldSize = new(420, 76);
    static readonly Vector2 SmallButton = new(200, 64);

    static SceneObject Build()
    {
        var root = ScreenKit.Root("TovanPass", CardSize, out var card);
        // Added before any control, because the buttons take this component as the target of their
        // named method.
        var ui = root.AddComponent<TovanPassUI>();
        ScreenKit.CloseButton(card, new Vector2(CardSize.X / 2 - 30, CardSize.Y / 2 - 30), ui, nameof(DoClose));

        // login
        var login = Page(card, "Login", LString.TovanPass_Login_Title);
        // Build leaves the choice of page to SetData; the pages are stacked in the same place and
        // are told apart only by being active.
        ui.goLogin = login.SceneObject;
        ui.inpLoginUserName = ScreenKit.Input(login, "UserName", new Vector2(0, 170), FieldSize, LString.TovanPass_Login_UserName_UserNameInit);
        ui.inpLoginPassword = ScreenKit.Input(login, "Password", new Vector2(0, 80), FieldSize, LString.TovanPass_Login_Password_PasswordInit);
        ui.inpLoginPassword.ContentType = InputContentType.Password;
        Named(ScreenKit.Button(login, new Vector2(0, -20), LString.TovanPass_Login_LoginButton_Text, ui, nameof(DoLogin), size: new Vector2(420, 80)), "LoginButton");
        Named(ScreenKit.Button(login, new Vector2(0, -115), LString.TovanPass_Login_QuickLoginButton_Text, ui, nameof(DoQuickLogin),
            ScreenKit.Chosen, new Vector2(420, 80)), "QuickLoginButton");
        // The recovery button is often hidden: a centring row keeps the register button in the middle then.
        var links = ScreenKit.Box(login, "Links", new Vector2(0, -205), new Vector2(440, SmallButton.Y));
        var row = links.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 20;
        // With control and expansion off, the buttons keep their own 200 by 64 size. Two of them
        // and the spacing take 200 + 20 + 200 = 420 of the row's 440.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        Named(ScreenKit.Button(links, Vector2.Zero, LString.TovanPass_Login_RegisterButton_Text, ui, nameof(ShowRegister),
            ScreenKit.Quiet, SmallButton), "RegisterButton", ScreenKit.SmallSize);
        ui.goFindPasswordButton = Named(ScreenKit.Button(links, Vector2.Zero, LString.TovanPass_Login_FindPasswordButton, ui,
            nameof(DoFindPassword), ScreenKit.Quiet, SmallButton), "FindPasswordButton", ScreenKit.SmallSize);
        // Created without a text key, since SetData writes the content and decides whether it
        // shows.
        ui.txtTip = ScreenKit.Label(login, "Tip", new Vector2(0, -290), new Vector2(440, 60), ScreenKit.TinySize);
        ui.txtTip.Color = ScreenKit.SoftInk;

        // registration
        var register = Page(card, "Register", LString.TovanPass_Register_Title);
        ui.goRegister = register.SceneObject;
        ui.inpRegisterUserName = ScreenKit.Input(register, "UserName", new Vector2(0, 170), FieldSize, LString.TovanPass_Register_UserName_UserNameInit);
        ui.inpRegisterPassword = ScreenKit.Input(register, "Password", new Vector2(0, 80), FieldSize, LString.TovanPass_Register_Password_PasswordInit);
        ui.inpRegisterPassword.ContentType = InputContentType.Password;
        ui.inpRegisterCheck = ScreenKit.Input(register, "Check", new Vector2(0, -10), FieldSize, LString.TovanPass_Register_Check_PasswordInit);
        ui.inpRegisterCheck.ContentType = InputContentType.Password;
        Named(ScreenKit.Button(register, new Vector2(0, -115), LString.TovanPass_Register_RegisterButton_Text, ui, nameof(DoRegister),
            size: new Vector2(420, 80)), "RegisterButton");
        // Kept in a field so that ShowRegister can hide the link for types that are not plain.
        ui.goArgeementTip = Named(ScreenKit.Button(register, new Vector2(0, -200), LString.TovanPass_Register_UserAgreement, ui,
            nameof(DoUserAgreement), ScreenKit.Quiet, new Vector2(440, 56)), "AgreementTip", ScreenKit.TinySize);
        Named(ScreenKit.Button(register, new Vector2(0, -275), LString.TovanPass_Back_Text, ui, nameof(ShowLogin), ScreenKit.Quiet, SmallButton), "BackButton");

        // password recovery
        var find = Page(card, "FindPassword", LString.TovanPass_FindPassword_Title);
        ui.goFindPassword = find.SceneObject;
        var tip = ScreenKit.Caption(find, "Tip", new Vector2(0, 190), new Vector2(440, 60), ScreenKit.SmallSize, LString.TovanPass_FindPassword_Tip);
        tip.Color = ScreenKit.SoftInk;
        // The white well is 320 wide around a 290 picture, giving the code a light border of 15 on
        // each side; scanners need such a margin to find it.
        var well = ScreenKit.Box(find, "QRWell", new Vector2(0, -20), new Vector2(320));
        ScreenKit.Fill(well, ScreenKit.Round, Color.White);
        ui.imgQRCode = ScreenKit.Icon(well, "QRCode", Vector2.Zero, new Vector2(290));
        Named(ScreenKit.Button(find, new Vector2(0, -260), LString.TovanPass_Back_Text, ui, nameof(ShowLogin), ScreenKit.Quiet, SmallButton), "BackButton");

        // user agreement
        var agreement = Page(card, "UserAgreement", LString.TovanPass_UserAgreement_Title);
        ui.goUserAgreement = agreement.SceneObject;
        var body = ScreenKit.Caption(agreement, "Content", new Vector2(0, 110), new Vector2(420, 200), ScreenKit.SmallSize, LString.TovanPass_UserAgreement_Content);
        // Lets a long translation run past the 200-high box instead of being cut. The box ends at
        // 110 - 100 = 10 and the read button begins at -40 + 28 = -12, so about 22 units are
        // spare.
        body.VerticalOverflow = VerticalWrapMode.Overflow;
        Named(ScreenKit.Button(agreement, new Vector2(0, -40), LString.TovanPass_UserAgreement_Read, ui, nameof(DoUserAgreement),
            ScreenKit.Quiet, new Vector2(420, 56)), "ReadButton", ScreenKit.SmallSize);
        Named(ScreenKit.Button(agreement, new Vector2(0, -140), LString.TovanPass_UserAgreement_Agree, ui, nameof(DoAgreeUserAgreement),
            size: new Vector2(420, 80)), "AgreeButton");
        Named(ScreenKit.Button(agreement, new Vector2(0, -240), LString.TovanPass_UserAgreement_Disagree, ui, nameof(DoDisagreeUserAgreement),
            ScreenKit.Quiet, SmallButton), "DisagreeButton");

        // identity binding
        var bind = Page(card, "BindCard", LString.TovanPass_BindCard_Title);
        // This page has no back button; it is left by a successful binding or by the card's shared
        // close button.
        ui.goBindCard = bind.SceneObject;
        var bindTip = ScreenKit.Caption(bind, "Tip", new Vector2(0, 190), new Vector2(440, 70), ScreenKit.SmallSize, LString.TovanPass_BindCard_Tip);
        bindTip.Color = ScreenKit.SoftInk;
        ui.inpCardName = ScreenKit.Input(bind, "CardName", new Vector2(0, 90), FieldSize, LString.TovanPass_BindCard_Name_Init);
        ui.inpCardID = ScreenKit.Input(bind, "CardID", new Vector2(0, 0), FieldSize, LString.TovanPass_BindCard_ID_Init);
        Named(ScreenKit.Button(bind, new Vector2(0, -110), LString.TovanPass_BindCard_Button_Text, ui, nameof(DoBindCard),
            size: new Vector2(420, 80)), "BindButton");

        return root;
    }

    /// <summary>A page filling the card, with its title on top.</summary>
    static RectTransform Page(RectTransform card, string name, string titleKey)
    {
        var page = ScreenKit.Box(card, name, Vector2.Zero, CardSize);
        // The title's centre lies at 350 - 60 = 290, so it spans 320 down to 260 and stays clear
        // of the first input, whose top is at 170 + 38 = 208.
        ScreenKit.Caption(page, "Title", new Vector2(0, CardSize.Y / 2 - 60), new Vector2(380, 60), ScreenKit.TitleSize, titleKey);
        return page;
    }

    /// <summary>
    /// Names the button's object and returns it, so callers can keep it for showing and hiding.
    /// Leaving fontSize at its default means the caption is not touched; any other size requires a
    /// Text among the button's children.
    /// </summary>
    static SceneObject Named(Button button, string name, int fontSize = ScreenKit.ButtonSize)
    {
        button.SceneObject.Name = name;
        // Secondary buttons are small: a smaller caption keeps longer languages on one line.
        if (fontSize != ScreenKit.ButtonSize) button.SceneObject.GetComponentInChildren<Text>()!.FontSize = fontSize;
        return button.SceneObject;
    }
}
