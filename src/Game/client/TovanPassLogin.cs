using AnimalPark.Engine;
using AnimalPark.Host;
using VeyPlugin.Data.Json;
using VeyPlugin.Http;
using VeyPlugin.Security;

/// <summary>
/// Client of the publisher's account service: user-name and visitor login, registration and identity-card
/// binding as form posts, the stored account, and the addresses of its pages. Passwords, card data, tokens,
/// reply bodies and the user-centre address are never logged.
/// </summary>
public static class TovanPassLogin
{
    public const string TOVANPASS_NAME = "tovan";
    public const string TOVANPASS_VERSION = "1000000";
    public const string TOVANPASS_USERNAME = "TovanPass_Username";
    public const string TOVANPASS_PASSWORD = "TovanPass_Password";
    public const string TOVANPASS_USERAGREE = "TovanPass_UserAgree";
    public const string LoginTip = "本游戏适合年满6周岁以上的用户使用，请合理控制游戏时间";

    public const string BASE_URL_VARIABLE = "ANIMALPARK_TOVAN_URL";
    public const string USER_CENTER_URL_VARIABLE = "ANIMALPARK_TOVAN_USERCENTER_URL";
    const string Tag = "[TovanPass] ";

    static string _baseUrl = ServiceAddress.Check(Environment.GetEnvironmentVariable(BASE_URL_VARIABLE), "account service (" + BASE_URL_VARIABLE + ")");
    static string _userCenterUrl = ServiceAddress.Check(Environment.GetEnvironmentVariable(USER_CENTER_URL_VARIABLE), "user centre (" + USER_CENTER_URL_VARIABLE + ")");

    /// <summary>
    /// Scheme and host of the account service (the house ads live there too), without a trailing "/".
    /// Empty by default, so an offline game fails every post with a network error.
    /// </summary>
    public static string BASE_URL
    {
        get => _baseUrl;
        set => _baseUrl = ServiceAddress.Check(value, "account service");
    }

    /// <summary>Whether the account service has an address (it is off in a build without one).</summary>
    public static bool IsOn => _baseUrl.Length > 0;

    /// <summary>Scheme and host of the publisher's web host with the user centre; empty by default.</summary>
    public static string USER_CENTER_URL
    {
        get => _userCenterUrl;
        set => _userCenterUrl = ServiceAddress.Check(value, "user centre");
    }

    /// <summary>Opens a checked web address in the browser (tests replace it).</summary>
    public static Action<Uri> OpenAddress { get; set; } = SystemBrowser.Open;

    public static string AppID { get; private set; } = "";
    public static string OpenID { get; private set; } = "";
    public static string Token { get; private set; } = "";
    public static bool isBindCard { get; private set; }

    public static void SetAppID(string? appID) => AppID = appID ?? "";

    // ----- stored account -----

    public static string Username
    {
        get => ReadString(TOVANPASS_USERNAME);
        set => PlayerPrefsAES.SetString(TOVANPASS_USERNAME, value ?? "");
    }

    public static string Password
    {
        get => ReadString(TOVANPASS_PASSWORD);
        set => PlayerPrefsAES.SetString(TOVANPASS_PASSWORD, value ?? "");
    }

    public static bool UserAgree
    {
        get => SafePrefs.GetBool(TOVANPASS_USERAGREE, false);
        set => PlayerPrefsAES.SetBool(TOVANPASS_USERAGREE, value);
    }

    // A damaged entry reads as no account rather than stopping start-up.
    static string ReadString(string key) => SafePrefs.GetString(key, "");

    static bool LogOn => Client.Ins?.Config.Log == true;

    static string Device => NativeModule.GetDeviceID();

    /// <summary>
    /// The service address of a path. Without a web address set, "" (which every transfer refuses as a bad
    /// address), never the bare path: a rooted path would be read as a local file.
    /// </summary>
    internal static string Url(string path) => WebAddress.TryParse(BASE_URL + path, out _) ? BASE_URL + path : "";

    // ----- requests -----

    public static void Login(string username, string password, Action<JObject?>? cb)
    {
        if (LogOn) Log.Info(Tag + $"Login: Username={username} AppID={AppID} Device={Device} Version={TOVANPASS_VERSION}");
        HttpManager.SimplePost(Url("/ucenter/user/login_with_username"), new KeyValuePair<string, string>[]
        {
            new("username", username ?? ""), new("pwd", password ?? ""), new("appid", AppID),
            new("device", Device), new("version", TOVANPASS_VERSION),
        }, (error, www) => cb?.Invoke(RequestCallback(error, www)));
    }

    /// <summary>Visitor login: the service hands back a user name and password for later automatic logins.</summary>
    public static void QuickLogin(Action<JObject?>? cb)
    {
        if (LogOn) Log.Info(Tag + $"QuickLogin: AppID={AppID} Device={Device} Version={TOVANPASS_VERSION}");
        WaitTip.Show();
        HttpManager.SimplePost(Url("/ucenter/user/login_with_visitor"), new KeyValuePair<string, string>[]
        {
            new("appid", AppID), new("device", Device), new("version", TOVANPASS_VERSION),
        }, (error, www) => cb?.Invoke(RequestCallback(error, www)));
    }

    public static void Register(string username, string password, Action<JObject?>? cb)
    {
        if (LogOn) Log.Info(Tag + $"Register: Username={username} AppID={AppID} Device={Device} Version={TOVANPASS_VERSION}");
        WaitTip.Show();
        HttpManager.SimplePost(Url("/ucenter/user/register_with_username"), new KeyValuePair<string, string>[]
        {
            new("username", username ?? ""), new("pwd", password ?? ""), new("appid", AppID),
            new("device", Device), new("version", TOVANPASS_VERSION),
        }, (error, www) => cb?.Invoke(RequestCallback(error, www)));
    }

    public static void BindCard(string cardName, string cardID, Action<bool>? cb)
    {
        WaitTip.Show();
        HttpManager.SimplePost(Url("/ucenter/user/bind_card"), new KeyValuePair<string, string>[]
        {
            new("cardname", cardName ?? ""), new("cardid", cardID ?? ""), new("token", Token),
        }, (error, www) =>
        {
            WaitTip.Hide();
            isBindCard = false;
            if (!string.IsNullOrEmpty(error))
            {
                if (LogOn) Log.Info(Tag + "BindCard Error: " + error);
                CommonTip.Show(LocalizedUtil.NetworkFailure(IsOn));
            }
            else
            {
                var reply = JObject.OptParse(www.Text);
                isBindCard = reply["code"].OptInt(-1) == 0;
                if (!isBindCard) CommonTip.Show(reply["msg"].OptString(null) ?? LocalizedUtil.T("TovanPass_BindFailed"));
            }
            cb?.Invoke(isBindCard);
        });
    }

    /// <summary>Logs in with the stored account; none stored (name or password empty) answers null at once.</summary>
    public static void AutoLogin(Action<JObject?>? cb)
    {
        var username = Username;
        var password = Password;
        if (username.Length == 0 || password.Length == 0)
        {
            cb?.Invoke(null);
            return;
        }
        Login(username, password, cb);
    }

    /// <summary>Reads a login or registration reply: the login data on success, null (after a toast) otherwise.</summary>
    public static JObject? RequestCallback(string? error, WebRequest www)
    {
        if (!string.IsNullOrEmpty(error))
        {
            if (LogOn) Log.Info(Tag + "RequestCallback: " + error);
            CommonTip.Show(LocalizedUtil.NetworkFailure(IsOn));
            return null;
        }
        var reply = JObject.OptParse(www.Text);
        if (reply["code"].OptInt(-1) != 0)
        {
            CommonTip.Show(reply["msg"].OptString(null) ?? LocalizedUtil.T("GAMECLIENT_TOVANPASSLOGIN_REQUESTCALLBACK"));
            return null;
        }
        var data = reply["data"].OptObject();
        Username = data["username"].OptString(null) ?? Username;
        Password = data["password"].OptString(null) ?? Password;
        OpenID = data["open_id"].OptString("") ?? "";
        Token = data["token"].OptString("") ?? "";
        isBindCard = data["id_card"].OptBool(false);
        return new JObject
        {
            ["type"] = TOVANPASS_NAME,
            ["appid"] = AppID,
            ["openid"] = OpenID,
            ["token"] = Token,
        };
    }

    // ----- pages -----

    public static string UserAgreement() => Url("/ucenter/user/license.html");

    public static string FindPassword() => Url("/ucenter/user/reset_password.html");

    /// <summary>The user centre: a QR code in TV mode, otherwise the browser (absolute http(s) addresses only).</summary>
    public static void OpenUserCenter()
    {
        var data = new JObject
        {
            ["appid"] = AppID,
            ["device"] = Device,
            ["openid"] = OpenID,
            ["token"] = Token,
            ["username"] = Username,
            ["redirect"] = false,
        };
        var url = USER_CENTER_URL + "/user/my.html?data=" + Uri.EscapeDataString(data.ToString());
        if (Client.Ins?.Config.TVMode == true)
        {
            QRCodeDialog.Show(url);
            return;
        }
        if (!WebAddress.TryParse(url, out var address))
        {
            Log.Warning(Tag + "user centre not opened: no web address is set");
            return;
        }
        try { OpenAddress(address); }
        catch (Exception e) { Log.Warning(Tag + "user centre not opened: " + e.Message); }
    }

    /// <summary>Forgets what the last login left behind in this process (tests).</summary>
    internal static void ResetSession()
    {
        AppID = "";
        OpenID = "";
        Token = "";
        isBindCard = false;
    }
}
