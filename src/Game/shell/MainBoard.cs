// Seam until the app shell arrives: the real board slides its panels.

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
}
