// Seam until the app shell arrives: only the flag the map reads.

/// <summary>The photo screen.</summary>
public static class PhotoDialog
{
    /// <summary>True while the photo screen or the interaction board is shown.</summary>
    public static bool IsPhoto;
}
