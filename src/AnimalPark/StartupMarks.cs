using System.Collections;
using System.Diagnostics;
using AnimalPark.Engine;

namespace AnimalPark;

/// <summary>
/// Logs the monotonic clock (the one every process on the machine shares) when the first frame of the loading
/// screen and the first frame of the main board have been drawn, so start-up can be timed from outside.
/// </summary>
sealed class StartupMarks : Component
{
    public const string LoadingScreenDrawn = "[startup] loading screen drawn at ";
    public const string MainBoardDrawn = "[startup] main board drawn at ";

    bool _loadingDrawn;
    bool _loaded;

    /// <summary>Watches the first start of the game; a later restart is not start-up.</summary>
    public static void Install()
    {
        var o = new SceneObject("StartupMarks");
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<StartupMarks>();
    }

    protected override void Start()
    {
        LoadingPanel.LoadingDone += Loaded;
        StartRoutine(Watch());
    }

    void Loaded() => _loaded = true;

    IEnumerator Watch()
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            if (!_loadingDrawn && ModMenu.Ins?.GetComponentInChildren<LoadingPanel>() is { IsActiveAndEnabled: true })
            {
                _loadingDrawn = true;
                Log.Info(LoadingScreenDrawn + Stopwatch.GetTimestamp());
            }
            if (_loaded)
            {
                Log.Info(MainBoardDrawn + Stopwatch.GetTimestamp());
                LoadingPanel.LoadingDone -= Loaded;
                yield break;
            }
        }
    }

    protected override void OnDestroy() => LoadingPanel.LoadingDone -= Loaded;
}
