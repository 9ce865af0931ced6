using System.Runtime.CompilerServices;

// The least the park needs of the app shell's photo screen: the flag the map, the hearts and the board read.

/// <summary>The photo screen.</summary>
public static class PhotoDialog
{
    /// <summary>True while the photo screen or the interaction board is shown.</summary>
    public static bool IsPhoto;

#pragma warning disable CA2255 // a new run (a restart, a new game) starts outside photo mode
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook() => EveryRun.Do(static () => IsPhoto = false);
}
