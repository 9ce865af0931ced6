using System.Security.Cryptography;
using System.Text;
using AnimalPark.Engine;
using VeyPlugin.Localization;
using VeyPlugin.Security;

namespace Game.Tests.GameState;

/// <summary>
/// A headless game with the data modules on their object, over a temporary data folder and a copy of the shipped
/// resources (tests may overwrite tables before the modules start). Frames are a tenth of a second; the engine's
/// manual clock moves with them. <see cref="Restart"/> ends the runtime (its quit path) and starts a new one on
/// the same folders. Shared state of the game is put back when it ends.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float FrameSeconds = 0.1f;

    readonly TestEngine _engine;
    readonly bool _withModules;
    readonly bool _fromLoading;
    readonly string _gameServiceUrl;

    /// <param name="tables">Resource files (name with extension) written over the shipped copies.</param>
    /// <param name="withModules">False for a bare runtime with a client but no data modules.</param>
    /// <param name="unixSeconds">The device clock at the start.</param>
    /// <param name="fromLoading">
    /// True to start as the game does: the first scene "Loading" boots the client and opens the loading screen,
    /// and the park loads behind it (<paramref name="withModules"/> is then unused; <paramref name="beforeModules"/>
    /// runs before the first scene loads).
    /// </param>
    /// <param name="gameServiceUrl">The game service the client asks at every start (a loopback server); none by default.</param>
    public GameWorld(IReadOnlyDictionary<string, string>? tables = null, bool withModules = true, long? unixSeconds = null,
        Action<GameWorld>? beforeModules = null, bool fromLoading = false, string? gameServiceUrl = null)
    {
        _withModules = withModules;
        _fromLoading = fromLoading;
        _gameServiceUrl = gameServiceUrl ?? "";
        ResetShared();
        // tables go in before the first start: the engine reads resources as it starts
        _engine = new TestEngine(new TestEngineOptions
        {
            Prefix = "ap-gs",
            Resources = TestResources.Copy,
            FixedDeltaTime = FrameSeconds,
            Platform = WindowPlatform,
            // A windowed world keeps the hand-moved clock; the test moves it a frame at a time.
            Clock = WindowPlatform is null ? null : new ManualClock(),
        }, beforeStart: e =>
        {
            if (tables is not null)
                foreach (var (name, text) in tables) File.WriteAllText(Path.Combine(e.ResourcesFolder, name), text);
        });
        Started(unixSeconds ?? StartSeconds, beforeModules);
    }

    public string Folder => _engine.Folder;
    /// <summary>The desktop host the client talks to: its simulated video, stored statistics and calls.</summary>
    public AnimalPark.Host.DesktopHost Host => _host ?? throw new InvalidOperationException("the world has no host");
    /// <summary>The engine under the world, for the scripted scene runner.</summary>
    public TestEngine Engine => _engine;
    public EngineRuntime Runtime => _engine.Runtime;

    /// <summary>2026-03-10 12:00:00 UTC, a plain weekday noon.</summary>
    public const long StartSeconds = 1_773_144_000;

    public string ResourcesFolder => Path.Combine(Folder, "Resources");
    public string DataFolder => Path.Combine(Folder, "data");
    public string PrefsFile => Path.Combine(DataFolder, "prefs.json");

    public ManualClock Clock => (ManualClock)Time.Clock;

    AnimalPark.Host.DesktopHost? _host;

    /// <summary>Makes the window for a windowed world; null runs headless.</summary>
    public static Func<IPlatform>? WindowPlatform { get; set; }

    /// <summary>
    /// Runs the body on a game in a window of its own, on a render thread (the window's GL context belongs to the
    /// thread that opens it), of the given size. Skips the test without a display (fails on CI); mark it [SkippableFact].
    /// </summary>
    /// <param name="fromLoading">Start from the first scene, as the game does (see the constructor).</param>
    /// <param name="beforeModules">Runs before the data modules start (or before the first scene loads).</param>
    /// <param name="tables">Resource files written over the shipped copies, as for the constructor.</param>
    public static T InWindow<T>(string title, Func<GameWorld, T> body, int width = WindowFixture.Width, int height = WindowFixture.Height,
        bool fromLoading = false, Action<GameWorld>? beforeModules = null, IReadOnlyDictionary<string, string>? tables = null)
    {
        Display.Require();
        using var thread = new RenderThread();
        return thread.Run(() =>
        {
            WindowPlatform = () => new RaylibPlatform(title, width, height);
            try
            {
                using var world = new GameWorld(tables, beforeModules: beforeModules, fromLoading: fromLoading);
                return body(world);
            }
            finally { WindowPlatform = null; }
        });
    }

    /// <summary>Windowed: runs frames, moving the hand-moved clock by a sixtieth of a second before each.</summary>
    public void Frames(int n) => _engine.Play(n);

    /// <summary>Runs frames until the condition holds, failing after some seconds of real time (a window's preload runs in real time).</summary>
    public void FramesUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Frames(1);
        }
    }

    /// <summary>Windowed: runs one more frame and saves it as the current test's screenshot of this step.</summary>
    public string Shoot(string step)
    {
        var path = Screenshots.PathFor(step);
        Clock.Advance(1 / 60.0);
        Assert.True(_engine.Capture(path), "capture failed: " + path);
        return path;
    }

    /// <summary>What follows each start of the runtime: the host, the client, the root stack and the data modules.</summary>
    void Started(long unixSeconds, Action<GameWorld>? beforeModules)
    {
        Clock.UnixMilliseconds = unixSeconds * 1000;
        // The real client talks to the desktop host; it answers inside each call.
        _host?.Dispose();
        _host = new AnimalPark.Host.DesktopHost(new AnimalPark.Host.DesktopHostOptions
        {
            DataFolder = Path.Combine(Folder, "host"),
            AnswerMode = AnimalPark.Host.HostAnswerMode.Synchronous,
            OpenWebPage = _ => { },
        });
        _host.Install();
        NativeModule.ResetProcessState();
        NativeModule.ApplicationId = AnimalPark.Host.DesktopHost.DefaultApplicationId;
        global::VeyPlugin.VeyGameCenter.VeyGameCenter.BASE_URL = _gameServiceUrl;
        if (_fromLoading)
        {
            beforeModules?.Invoke(this);
            Scenes.LoadNow(LoadingScene.Name);
            return;
        }
        // The client's modules read texts as they start, as in the game after the boot loaded them.
        UseLanguage(LanguageEnum.zh);
        global::Client.Create().Init(null);
        // The root screen stack the dialogs open on, as the game's shell puts it up: inside the fitted screen.
        UIRoot.Create();
        var menu = AnimalPark.Engine.UI.UIObject.Create("ModMenu");
        menu.AddComponent<AnimalPark.Engine.UI.Canvas>();
        menu.AddComponent<ModMenu>();
        beforeModules?.Invoke(this);
        if (_withModules)
        {
            DataModules.Create();
            Step();
        }
    }

    static void ResetShared()
    {
        GameData.IsGuideDone = false;
        LoadingPanel.LoadingDone = null;
        LoadingPanel.IsLoadDone = false;
        ModMenu.passUpdateTime = 0;
        global::VeyPlugin.UI.TextFontReassign.onFontReq = null;
        ModTime.TimeServiceUrl = "";
        LocalizedDict.Ins.UnLoad();
        Rng.Seed(12345);
    }

    /// <summary>Ends the runtime through its quit path and starts a new game on the same data.</summary>
    /// <param name="whileStopped">Runs after the quit path and before the new start (to change the files on disk).</param>
    public void Restart(long? unixSeconds = null, Action<GameWorld>? beforeModules = null, Action<GameWorld>? whileStopped = null)
    {
        var now = unixSeconds ?? Clock.UnixMilliseconds / 1000;
        // Shared state is put back after the quit path has saved the game it belonged to.
        _engine.Restart(WindowPlatform is null ? null : new ManualClock(), whileStopped is null ? null : () => whileStopped(this));
        ResetShared();
        Started(now, beforeModules);
    }

    /// <summary>
    /// Runs frames; after each, a save it started in the background is let finish, so the file holds what the
    /// frame saved (these frames take microseconds, a real one 16 ms).
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(1);
            WaitForBackgroundSave();
        }
    }

    public static void WaitForBackgroundSave()
    {
        if (!SpinWait.SpinUntil(() => !Prefs.Store.BackgroundSaveRunning, TimeSpan.FromSeconds(30)))
            throw new TimeoutException("a background save ran for 30 s");
    }

    /// <summary>Every screen of the type on the root stack, bottom first.</summary>
    public static List<T> OnMenu<T>() where T : Component
    {
        var found = new List<T>();
        if (ModMenu.Ins is not { } menu) return found;
        foreach (var page in menu.Pages.Reverse())
            foreach (var group in page)
                foreach (var item in group)
                    if (item.Instance.GetComponent<T>() is { } c) found.Add(c);
        return found;
    }

    /// <summary>The only screen of the type on the root stack.</summary>
    public static T Shown<T>() where T : Component => Assert.Single(OnMenu<T>());

    /// <summary>Steps frames worth this many seconds of game (and real) time.</summary>
    public void Run(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    public void Pause(bool paused)
    {
        Runtime.Headless!.IsMinimized = paused;
        Step();
    }

    public void Focus(bool focused)
    {
        Runtime.Headless!.IsFocused = focused;
        Step();
    }

    /// <summary>Loads the texts of a language.</summary>
    public static void UseLanguage(LanguageEnum language)
    {
        LocalizedDict.Ins.UnLoad();
        VeyPlugin.Localization.Localization.Init(language);
        LString.Load_ScriptText();
        LString.Load_UIPrefabText();
    }

    // ----- what reached the disk -----

    /// <summary>The deciphered text stored under the key in the preferences file on disk; null when absent.</summary>
    public string? OnDisk(string key)
    {
        if (!File.Exists(PrefsFile)) return null;
        var store = new PrefsStore(PrefsFile);
        var name = Md5(key);
        return store.HasKey(name) ? AESUtil.DefaultDecrypt(store.GetString(name)) : null;
    }

    public static string Md5(string key) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>Writes a raw (already enciphered or deliberately broken) value under the key's stored name.</summary>
    public static void StoreRaw(string key, string raw) => Prefs.SetString(Md5(key), raw);

    // ----- the log -----

    public IReadOnlyList<(LogLevel level, string text)> Lines => _engine.Log.Lines;

    public string[] Errors => _engine.Log.Errors;

    public void ClearLog() => _engine.Log.Clear();

    public void Dispose()
    {
        try { _engine.Stop(); }
        finally
        {
            _host?.Dispose();
            _host = null;
            ResetShared();
            _engine.Dispose();
        }
    }
}
