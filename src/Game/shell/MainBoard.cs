// Seam until the app shell arrives: the real board slides its panels.
using AnimalPark.Engine;

/// <summary>The main board; the game state only asks it to slide its panels away.</summary>
public static class MainBoard
{
    public static bool IsHideUI { get; private set; }

    public static void HideUI(bool autoShow, float time) => IsHideUI = true;

    /// <summary>The panels come back and the camera moves out to the map's view.</summary>
    public static void ShowUI()
    {
        IsHideUI = false;
        CameraController.Ins?.OutCamera();
    }

    // The guide's reveal of the board's buttons, one by one.
    public static void OnlyShowCoin() => Log.Info("[MainBoard] only the coin counter shows");

    public static void ShowLandBtn() => Log.Info("[MainBoard] the land button shows");

    public static void ShowAnimalBtn() => Log.Info("[MainBoard] the animal button shows");

    public static void ShowProduceBtn() => Log.Info("[MainBoard] the production button shows");

    public static void ShowOtherBtn() => Log.Info("[MainBoard] the feature buttons show");

    /// <summary>The owned-animal list, once the second land is open; before that a toast says when it opens.</summary>
    public static void ShowAnimalsListDialog()
    {
        if (LandMod.Ins is { } lands && lands.LandInfos.TryGetValue(2, out var land) && land.IsUnlock) OwnAnimalsDialog.Show();
        else CommonTip.Show(LocalizedUtil.T("hdjs_1"));
    }
}
