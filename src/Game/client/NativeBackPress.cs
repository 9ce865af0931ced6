using AnimalPark.Engine;

/// <summary>
/// The back key (Escape on the desktop), released: closes the topmost dialog or sub-mode as its back button
/// would, and on the main board with nothing open asks "Quit the game?", whose Yes saves every loaded data module
/// and then asks the host to quit (<see cref="BackKey"/>). While a rewarded video is on screen the key belongs to
/// the video, as the ad covers the game on a phone.
/// </summary>
public sealed class NativeBackPress : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyUp(Key.Escape)) return;
        if (Client.Ins?.Ads is { IsVideoShowing: true }) return;
        BackKey.Press();
    }
}
