using System.Globalization;
using VeyPlugin.Data.Json;
using VeyPlugin.Update;
using VeyGameCenterClient = VeyPlugin.VeyGameCenter.VeyGameCenter;

/// <summary>
/// Statistics events for the host, and the start of the game-service client with the game's identity.
/// Statistics go to the host only, never to the game service.
/// </summary>
public sealed class AnalytcsModule : BaseModule
{
    /// <summary>The game's identity at the game service, worked out anew on every read.</summary>
    public sealed class VeyGameConfig : VeyPlugin.VeyGameCenter.VeyGameConfig
    {
        public string? AppID => Defines.VEY_GAME_CENTER_APPID;

        public string? UDID => NativeModule.GetDeviceID();

        public string? PkgType => Client.Ins?.Native?.GetPkgType();

        /// <summary>Version code, a point and the patch version code: 110 with patch 3 gives "110.3".</summary>
        public string? PkgVersion =>
            string.Create(CultureInfo.InvariantCulture, $"{Client.Ins?.Config.VersionCode ?? 0}.{UpdateManager.Ins.PatchVersionCode}");

        public JObject? DeviceInfo => Client.Ins?.Native?.GetDeviceInfo();
    }

    public override void Init(Action? cb)
    {
        // Hands the stored service configuration to the configuration's server layer before it returns.
        VeyGameCenterClient.Init(new VeyGameConfig());
        SetAccount(NativeModule.GetDeviceID(), "none");
        cb?.Invoke();
    }

    /// <summary>Sends one statistics event; <paramref name="label"/> is not used.</summary>
    public void Event(string id, string? label, IDictionary<string, object>? param)
    {
        Dictionary<string, object>? converted = null;
        if (param is not null)
        {
            converted = new Dictionary<string, object>(param.Count);
            foreach (var (key, value) in param) converted[key] = Convert(value);
        }
        Client.Ins?.Native?.ReportEvent(id, converted);
    }

    /// <summary>Texts and numbers pass unchanged; anything else (enumerations, bools) as its text.</summary>
    static object Convert(object? value) => value switch
    {
        null => "",
        string or sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal => value,
        _ => value.ToString() ?? "",
    };

    public void SetAccount(string? id, string? name) => VeyGameCenterClient.SetAccount(id, name);

    public void SetValid() => VeyGameCenterClient.SetValid();

    public void OnStart() { }

    public void OnEnd() { }
}
