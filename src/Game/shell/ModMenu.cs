using System.Collections;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Data.Json;
using VeyPlugin.Localization;
using VeyPlugin.Update;
using VeyUI;
using Loc = VeyPlugin.Localization.Localization;

/// <summary>
/// The root screen stack on which every screen and dialog opens. The one the first scene puts up also boots the
/// game when it starts: the language and its texts, the client, the patch index and the loading screen, then a
/// frame later the client's modules. It listens to the hot-update driver too, though nothing starts a first check.
/// </summary>
public sealed class ModMenu : UIMod<ModMenu>, IUpdateListener
{
    /// <summary>Three hours: a resume within this long of a passed update check checks nothing.</summary>
    public const long UpdateCheckInterval = 10800;

    /// <summary>
    /// Set by the first scene on its stack: that one boots the game when it starts. A stack put up by hand (a
    /// test's world) only holds screens.
    /// </summary>
    public bool BootsGame;

    /// <summary>0: no patch; 1: a patch was found and is downloading; 2: the patch passed the check, a restart is due.</summary>
    public int hasPatch;

    /// <summary>Device Unix seconds at which the last update check passed in this process; 0 until one does.</summary>
    public static long passUpdateTime;

    protected override void Start()
    {
        if (BootsGame) Boot();
    }

    /// <summary>The start of the game, once per start of the first scene.</summary>
    void Boot()
    {
        Loc.Init(StartLanguage());
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
        // Decided anew at every boot: a restart into another language leaves no swap behind.
        VeyPlugin.UI.TextFontReassign.onFontReq = Loc.Language == LanguageEnum.zht ? TraditionalFont : null;
        var client = Client.Create();
        UpdateManager.Ins.Init(client.Config.VersionCode);
        // The loading screen first, so the player sees it at once; the client starts behind its first frame.
        LoadingPanel.Show();
        StartRoutine(StartClientNextFrame(client));
    }

    /// <summary>Starts the client a frame after the boot, once the loading screen's first frame is drawn.</summary>
    static IEnumerator StartClientNextFrame(Client client)
    {
        yield return null;
        if (EngineObject.Alive(client)) client.Init(LoadingPanel.ClientStarted);
    }

    /// <summary>
    /// The stored language when it names one the game has texts for, else the device's when it is one of the
    /// three the game ships, else English.
    /// </summary>
    public static LanguageEnum StartLanguage()
    {
        // An undecipherable value logs and reads as none, like every stored value: it must not stop the start.
        var stored = SafePrefs.GetString("lang", "");
        if (Loc.TryParseLanguage(stored, ignoreCase: true, out var lang) && lang != LanguageEnum.unkonwn)
        {
            // A language without its own text tables would show every text in another language's words and
            // numbers in its own culture; the device rule gives one the game really speaks.
            if (HasTextTables(lang)) return lang;
            Log.Warning($"stored language {lang} has no text tables; using the device language");
        }
        var device = Loc.SystemLang;
        return device is LanguageEnum.zh or LanguageEnum.zht or LanguageEnum.en ? device : LanguageEnum.en;
    }

    /// <summary>Whether both text tables exist in the language's own folder.</summary>
    public static bool HasTextTables(LanguageEnum lang)
    {
        if (!Loc.LanguagePath.TryGetValue(lang, out var folder) || folder.Length == 0) return false;
        return UResources.Load<TextAsset>(folder + "ScriptText") is not null
            && UResources.Load<TextAsset>(folder + "UIPrefabText") is not null;
    }

    /// <summary>The Traditional Chinese font request: the "Founder" faces become the built-in font.</summary>
    static UIFont? TraditionalFont(string path) =>
        path.Contains("Founder", StringComparison.Ordinal) ? UIFont.Get("Arial.ttf") : LResources.Load<UIFont>(path);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (passUpdateTime != 0 && Client.IsInited) CheckUpdateIfNeed();
    }

    /// <summary>Asks the update service again once three hours have passed since the last passed check.</summary>
    public void CheckUpdateIfNeed()
    {
        var now = UI.TimeUtil.Timestamp;
        // A clock set back gives a negative span, which waits like a short one.
        if (now - passUpdateTime < UpdateCheckInterval + 1) return;
        if (Client.Ins is not { } client) return;
        var data = new JObject();
        data["appId"] = Defines.VEY_GAME_CENTER_APPID;
        data["pkgType"] = client.Native?.GetPkgType();
        data["udid"] = NativeModule.GetDeviceID();
        UpdateManager.Ins.CheckUpdate(client.Config.CheckUpdateURL ?? "", data, this);
    }

    /// <summary>Restarts the game when a downloaded patch has passed the update check.</summary>
    public void RestartIfUpdate()
    {
        if (hasPatch != 2) return;
        hasPatch = 0;
        Client.Ins?.RestartGame();
    }

    public void OnPassUpdate()
    {
        passUpdateTime = UI.TimeUtil.Timestamp;
        if (hasPatch == 1) hasPatch = 2;
        RestartIfUpdate();
    }

    public void OnFindMainUpdate(string info) => UpdateManager.Ins.GoToMainUpdate();

    public void OnFindPatchUpdate(string info, float size)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Find patch: {0}, {1}", info, size));
        hasPatch = 1;
        UpdateManager.Ins.GotoPatchUpdate();
    }

    public void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch) { }
    public void OnPatchDownloadFail(string error) { }
    public void OnPatchDownloadFinish() { }
    public void OnVerifyStart() { }
    public void OnVerifyFail() { }
    public void OnVerifySuccess() { }

    public void OnError(string error) => Log.Error("热更新出错: " + error);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Only the booting stack owns the texts; a stack put up by hand leaves them to whoever loaded them.
        if (BootsGame) LocalizedDict.Ins.UnLoad();
    }
}
