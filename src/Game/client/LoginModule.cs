using VeyPlugin.Data.Json;

/// <summary>
/// The player's account: at start-up it logs in to the publisher's account service when an account is
/// stored (start-up waits for the answer), and it offers login, logout and the user centre through that
/// service or through the host.
/// </summary>
public sealed class LoginModule : BaseModule
{
    /// <summary>From the host's start-up answer; replaced by the automatic account login's result.</summary>
    public JObject? LoginData;

    public override void Init(Action? cb)
    {
        var client = Client.Ins;
        client?.Native?.RegisterEvent(Defines.LogoutEvent, static _ => { });
        var config = client?.Config;
        if (config is null)
        {
            cb?.Invoke();
            return;
        }
        if (!config.UseTovan) config.UseTovan = TovanPassLogin.Username.Length > 0;
        if (!config.UseTovan)
        {
            cb?.Invoke();
            return;
        }
        var appId = config.TovanAppID;
        TovanPassLogin.SetAppID(appId);
        TovanPassLogin.AutoLogin(loginData =>
        {
            LoginData = loginData;
            cb?.Invoke();
            if (LoginData is not null && !TovanPassLogin.isBindCard) TovanPassUI.Show(appId, null, true);
        });
    }

    public void Login(bool isAuto, Action<JObject?>? cb)
    {
        var client = Client.Ins;
        if (client is null) return;
        if (client.Config.UseTovan) TovanPassUI.Show(client.Config.TovanAppID, cb, false);
        else client.Native.Login(new JObject { ["autoVisitor"] = isAuto }, cb);
    }

    public void Logout() => Client.Ins?.Native?.Logout();

    public void OpenUserCenter()
    {
        var client = Client.Ins;
        if (client is null) return;
        if (!client.Config.UseTovan)
        {
            client.Native.OpenUserCenter();
            return;
        }
        TovanPassLogin.SetAppID(client.Config.TovanAppID);
        TovanPassLogin.OpenUserCenter();
    }

    public void DoLogout() { }
}
