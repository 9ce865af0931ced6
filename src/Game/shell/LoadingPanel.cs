// Seam until the app shell arrives: the real loading screen runs the list when the game scene is shown.

/// <summary>The callbacks run once the game scene is active and the main board is shown.</summary>
public static class LoadingPanel
{
    /// <summary>Run in the order of addition at the end of every completed load.</summary>
    public static Action? LoadingDone;

    /// <summary>True from the first completed load on.</summary>
    public static bool IsLoadDone { get; set; }

    /// <summary>The start-up callback: the real screen loads the game scene.</summary>
    public static void Show() => AnimalPark.Engine.Log.Info("[LoadingPanel] start-up finished; the game scene would load now");

    /// <summary>What the loading screen does when it closes.</summary>
    public static void FinishLoading()
    {
        IsLoadDone = true;
        LoadingDone?.Invoke();
    }
}
