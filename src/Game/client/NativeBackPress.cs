using AnimalPark.Engine;

/// <summary>
/// The back key (Escape on the desktop): saves every loaded data module, then asks the host to quit.
/// While a rewarded video is on screen the key belongs to the video, as the ad covers the game on a phone.
/// </summary>
public sealed class NativeBackPress : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyUp(Key.Escape)) return;
        var client = Client.Ins;
        if (client?.Ads is { IsVideoShowing: true }) return;
        // On the loading screen the game scene's manager does not exist yet; the quit path saves what there is.
        ModManager.Ins?.SaveAllMod();
        client?.Native?.Quit();
    }
}
