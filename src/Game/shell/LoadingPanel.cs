// Seam until the app shell arrives: the real loading screen runs the list when the game scene is shown.
using System.Collections;
using AnimalPark.Engine;

/// <summary>The callbacks run once the game scene is active and the main board is shown.</summary>
public static class LoadingPanel
{
    /// <summary>Run in the order of addition at the end of every completed load.</summary>
    public static Action? LoadingDone;

    /// <summary>True from the first completed load on.</summary>
    public static bool IsLoadDone { get; set; }

    /// <summary>The start-up callback: loads the game scene, and ends the loading once its first frame has run.</summary>
    public static void Show()
    {
        Scenes.SceneLoaded -= Loaded;
        Scenes.SceneLoaded += Loaded;
        Scenes.Load(GameScene.Name);
    }

    static void Loaded(Scene scene)
    {
        if (scene.Name != GameScene.Name) return;
        Scenes.SceneLoaded -= Loaded;
        Timer.Ins.StartRoutine(AfterFirstFrame());
    }

    // The scene's data modules load and its map shows the lands in that frame; the callbacks need both.
    static IEnumerator AfterFirstFrame()
    {
        yield return null;
        FinishLoading();
    }

    /// <summary>What the loading screen does when it closes.</summary>
    public static void FinishLoading()
    {
        IsLoadDone = true;
        LoadingDone?.Invoke();
    }
}
