using AnimalPark.Engine;

/// <summary>
/// Tells the player once, when the park has loaded, that the saved game could not be read and is left as it is:
/// the store saves nothing over it in this run.
/// </summary>
public static class SaveUnreadableTip
{
    static PrefsStore? _told;

    /// <summary>Shows the tip at the end of the park's loading; added once however often it is called.</summary>
    public static void Watch()
    {
        LoadingPanel.LoadingDone -= Show;
        LoadingPanel.LoadingDone += Show;
    }

    public static void Show()
    {
        var store = Prefs.Store;
        if (!store.SaveRefused || ReferenceEquals(_told, store)) return;
        _told = store;
        CommonTip.Show(LocalizedUtil.T(LString.SaveUnreadable_Tip));
    }
}
