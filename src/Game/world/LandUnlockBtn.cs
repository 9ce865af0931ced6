// Seam until the map arrives: the real one is a world-anchored button under the HUD.

/// <summary>The button that offers the next land to unlock.</summary>
public sealed class LandUnlockBtn : Singleton<LandUnlockBtn>
{
    /// <summary>The land the button offers; none while hidden.</summary>
    public static LandInfo? Offered { get; private set; }

    public static void Show(LandInfo info) => Offered = info;

    public void Hide() => Offered = null;
}
