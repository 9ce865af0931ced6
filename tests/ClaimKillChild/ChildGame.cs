using AnimalPark.Engine;
using VeyPlugin.Localization;

namespace ClaimKillChild;

/// <summary>
/// The game headless on a data folder, started as the game starts its data: the desktop host (every video watched
/// to its end), the client, the root screen stack and the data modules. Frames are a tenth of a second.
/// </summary>
public sealed class ChildGame : IDisposable
{
    public const float FrameSeconds = 0.1f;
    /// <summary>How long the game runs after the tap of a claim before the child says the claim is done.</summary>
    public const double AfterClaimSeconds = 0.5;

    readonly EngineRuntime _runtime;
    readonly AnimalPark.Host.DesktopHost _host;

    ChildGame(EngineRuntime runtime, AnimalPark.Host.DesktopHost host)
    {
        _runtime = runtime;
        _host = host;
    }

    public static ChildGame Start(string folder, long unixSeconds)
    {
        var runtime = EngineRuntime.StartHeadless(new EngineOptions { DataFolder = folder, LogToFile = false, FixedDeltaTime = FrameSeconds });
        ((ManualClock)Time.Clock).UnixMilliseconds = unixSeconds * 1000;
        var host = new AnimalPark.Host.DesktopHost(new AnimalPark.Host.DesktopHostOptions
        {
            DataFolder = Path.Combine(folder, "host"),
            AnswerMode = AnimalPark.Host.HostAnswerMode.Synchronous,
            OpenWebPage = _ => { },
        });
        host.VideoRequested += (_, finish) => finish(true);
        return new ChildGame(runtime, host);
    }

    /// <summary>The host, the client with its texts, the root stack and the data modules, then their first frame.</summary>
    public void Boot()
    {
        _host.Install();
        NativeModule.ApplicationId = AnimalPark.Host.DesktopHost.DefaultApplicationId;
        VeyPlugin.VeyGameCenter.VeyGameCenter.BASE_URL = "";
        ModTime.TimeServiceUrl = "";
        LocalizedDict.Ins.UnLoad();
        VeyPlugin.Localization.Localization.Init(LanguageEnum.zh);
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
        Client.Create().Init(null);
        UIRoot.Create();
        var menu = AnimalPark.Engine.UI.UIObject.Create("ModMenu");
        menu.AddComponent<AnimalPark.Engine.UI.Canvas>();
        menu.AddComponent<ModMenu>();
        DataModules.Create();
        Step();
    }

    /// <summary>The game as its loaded modules hold it now, set in the preferences as they save it (not written).</summary>
    public SavedGame Held()
    {
        foreach (var mod in ModManager.Ins!.Mods)
            if (mod.IsLoad) mod.Save();
        DataStorage.Ins?.Save();
        return new SavedGame(Prefs.Store);
    }

    /// <summary>A value as one word of a line of output.</summary>
    public static string Line(string value) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(value));

    public void Step(int frames = 1) => _runtime.Step(frames);

    /// <summary>Steps frames worth this many seconds of game time.</summary>
    public void Run(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    /// <summary>The only screen of the type on the root stack.</summary>
    public static T Shown<T>() where T : Component
    {
        var found = new List<T>();
        if (ModMenu.Ins is { } menu)
            foreach (var page in menu.Pages)
                foreach (var group in page)
                    foreach (var item in group)
                        if (item.Instance.GetComponent<T>() is { } c) found.Add(c);
        return found.Count == 1 ? found[0] : throw new InvalidOperationException($"{found.Count} screens {typeof(T).Name} shown, not one");
    }

    public void Dispose()
    {
        _runtime.Dispose();
        _host.Dispose();
    }
}
