/// <summary>
/// Whether the map's interaction icons show: the player's stored switch, and no hold from a growing piece.
/// Holds are counted apart from the switch, so pieces that grow at the same time can never leave the
/// player's setting switched off.
/// </summary>
public static class MapIcons
{
    static int _holds;

    public static int Holds => _holds;

    /// <summary>The player's switch is on and nothing holds the icons back.</summary>
    public static bool Shown => (DataStorage.Ins?.isHudongOn ?? true) && _holds == 0;

    public static void Hold() => _holds++;

    public static void Release()
    {
        if (_holds > 0) _holds--;
    }

    internal static void Reset() => _holds = 0;
}
