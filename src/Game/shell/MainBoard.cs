// Seam until the app shell arrives: the real board slides its panels.

/// <summary>The main board; the game state only asks it to slide its panels away.</summary>
public static class MainBoard
{
    public const string Path = "UI/MainBoard";

    /// <summary>Opens the board over the root stack, once the loading screen is done.</summary>
    public static void Show()
    {
        if (ModMenu.Ins is not { } menu || VeyUI.UIMod.GetPrefab(Path) is null)
        {
            AnimalPark.Engine.Log.Info("[MainBoard] Show: no board to open yet");
            return;
        }
        menu.Cover([Path], false);
    }

    public static bool IsHideUI { get; private set; }

    public static void HideUI(bool autoShow, float time) => IsHideUI = true;

    /// <summary>The panels come back and the camera moves out to the map's view.</summary>
    public static void ShowUI()
    {
        IsHideUI = false;
        CameraController.Ins?.OutCamera();
    }

    /// <summary>The owned-animal list, once the second land is open; before that a toast says when it opens.</summary>
    public static void ShowAnimalsListDialog()
    {
        if (LandMod.Ins is { } lands && lands.LandInfos.TryGetValue(2, out var land) && land.IsUnlock) OwnAnimalsDialog.Show();
        else CommonTip.Show(LocalizedUtil.T("hdjs_1"));
    }
}
