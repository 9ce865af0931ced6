using System.Security.Cryptography;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;
using VeyPlugin.Update;
using VeyPlugin.VeyGameCenter;

/// <summary>
/// The client's feature flags and settings. Five come from the enciphered built-in resource "ClientConfig";
/// the rest are read by key from three layers, the third (host pushes) over the server layer over the
/// native layer (the host's start-up answer). Every layer update recomputes the flags and raises
/// <see cref="OnChange"/>.
/// </summary>
public sealed class ClientConfig : IBuildConfig
{
    public const string ResourceName = "ClientConfig";

    // From the built-in resource.
    public string Version = "";
    public int VersionCode;
    public bool TVMode;
    public bool Log;
    public bool ShowFPS;

    // From the layers.
    public bool WatchAdGuide = true;
    public bool SupportIAP;
    public bool SupportFeedback = true;
    public bool SupportUserCenter = true;
    public bool SupportCDKey;
    public bool SupportQRCode;
    public bool SupportShare = true;
    public bool SupportLeaderboard;
    public bool SupportSNS;
    public bool SupportMoreGame;
    public string? CheckUpdateURL;
    public string? FeedbackURL;
    public string? ShareURL;
    public string TypeName = "test";
    public bool CanAutoLogin;
    public bool SupportPay;
    public bool SupportQuit;
    public bool SupportReview;
    public bool SupportVerify;
    /// <summary>The login module may switch this on itself when an account is stored; the next update recomputes it.</summary>
    public bool UseTovan;
    public string TovanAppID = "";
    public bool IsCelvio;
    public JArray? AdHideTime;

    /// <summary>Raised after every layer update, also one that merged nothing.</summary>
    public event Action? OnChange;

    public JObject NativeConfig { get; } = new();
    public JObject ServerConfig { get; } = new();
    public JObject ThirdConfig { get; } = new();

    /// <summary>A configuration from the built-in resource, listening to the game service's configuration.</summary>
    public static ClientConfig Load()
    {
        var config = new ClientConfig();
        config.Set(ReadResource());
        return config;
    }

    /// <summary>The deciphered resource as an object; an empty one when it is missing or unreadable.</summary>
    internal static JObject ReadResource()
    {
        var text = UResources.Load<TextAsset>(ResourceName)?.Text;
        if (string.IsNullOrWhiteSpace(text)) return new JObject();
        string plain;
        try
        {
            plain = DESUtil.DefaultDecrypt(text.Trim());
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            AnimalPark.Engine.Log.Error("ClientConfig cannot be deciphered: " + e.Message);
            return new JObject();
        }
        return JObject.OptParse(plain);
    }

    public void Set(JObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Version = data["Version"].OptString("") ?? "";
        VersionCode = data["VersionCode"].OptInt(0);
        TVMode = data["TVMode"].OptBool(false);
        Log = data["Log"].OptBool(false);
        ShowFPS = data["ShowFPS"].OptBool(false);
        // Never removed: a configuration made by a later start adds its own.
        VeyGameCenter.OnConfigInited += UpdateServerConfig;
    }

    /// <summary>The value of the highest layer that holds a present, non-null one; a none token when none does.</summary>
    public JToken this[string name]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(name);
            var value = ThirdConfig[name];
            if (value.IsValid) return value;
            value = ServerConfig[name];
            if (value.IsValid) return value;
            return NativeConfig[name];
        }
    }

    public void UpdateNativeConfig(JObject? config) => UpdateLayer(NativeConfig, config);

    public void UpdateServerConfig(JObject? config) => UpdateLayer(ServerConfig, config);

    public void UpdateThirdConfig(JObject? config) => UpdateLayer(ThirdConfig, config);

    void UpdateLayer(JObject layer, JObject? config)
    {
        if (config is not null)
        {
            layer.Merge(config);
            Update();
        }
        OnChange?.Invoke();
    }

    /// <summary>Recomputes the layer-fed flags; some reset when no layer has them, others keep what they were.</summary>
    public void Update()
    {
        TypeName = this["TypeName"].OptString(TypeName) ?? TypeName;
        CanAutoLogin = this["CanAutoLogin"].OptBool(false);
        SupportPay = this["SupportPay"].OptBool(false);
        SupportQuit = this["SupportQuit"].OptBool(false);
        SupportReview = this["SupportReview"].OptBool(false);
        UseTovan = this["UseTovan"].OptBool(false);
        TovanAppID = this["TovanAppID"].OptString("") ?? "";
        IsCelvio = this["IsCelvio"].OptBool(false);
        WatchAdGuide = this["WatchAdGuide"].OptBool(WatchAdGuide);
        SupportVerify = this["SupportVerify"].OptBool(SupportVerify);
        SupportIAP = this["SupportIAP"].OptBool(SupportIAP);
        SupportFeedback = this["SupportFeedback"].OptBool(SupportFeedback);
        SupportUserCenter = this["SupportUserCenter"].OptBool(SupportUserCenter);
        SupportCDKey = this["SupportCDKey"].OptBool(SupportCDKey);
        SupportQRCode = this["SupportQRCode"].OptBool(SupportQRCode);
        SupportShare = this["SupportShare"].OptBool(SupportShare);
        SupportLeaderboard = this["SupportLeaderboard"].OptBool(SupportLeaderboard);
        SupportSNS = this["SupportSNS"].OptBool(SupportSNS);
        SupportMoreGame = this["SupportMoreGame"].OptBool(SupportMoreGame);
        ShareURL = this["share_url"].OptString(Defines.VEY_GAME_SHARE_URL) ?? Defines.VEY_GAME_SHARE_URL;
        AdHideTime = this["AdHideTime"].OptArray(null);
        CheckUpdateURL = VeyGameCenter.CheckUpdateURL;
        FeedbackURL = VeyGameCenter.FeedBackURL;
    }

    public JObject ToJson() => new() { ["TVMode"] = TVMode, ["Log"] = Log, ["ShowFPS"] = ShowFPS };
}
