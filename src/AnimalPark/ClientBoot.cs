using AnimalPark.Engine;
using VeyPlugin.Localization;
using VeyPlugin.Security;
using VeyPlugin.Update;
using Loc = VeyPlugin.Localization.Localization;

namespace AnimalPark;

/// <summary>
/// The start of the first scene until the root screen stack takes it over: the language and its texts, then
/// the client, hot update's start-up and the client's modules, with the loading screen as the last step.
/// </summary>
sealed class ClientBoot : Component
{
    protected override void Start()
    {
        Loc.Init(StartLanguage());
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
        var client = Client.Create();
        UpdateManager.Ins.Init(client.Config.VersionCode);
        client.Init(LoadingPanel.Show);
    }

    /// <summary>The stored language, else the device's when the game has it, else English.</summary>
    static LanguageEnum StartLanguage()
    {
        // An undecipherable value logs and reads as none, like every stored value: it must not stop the start.
        var stored = SafePrefs.GetString("lang", "");
        if (Loc.TryParseLanguage(stored, ignoreCase: true, out var lang) && lang != LanguageEnum.unkonwn) return lang;
        var device = Loc.SystemLang;
        return device is LanguageEnum.zh or LanguageEnum.zht or LanguageEnum.en ? device : LanguageEnum.en;
    }

    protected override void OnDestroy() => LocalizedDict.Ins.UnLoad();
}
