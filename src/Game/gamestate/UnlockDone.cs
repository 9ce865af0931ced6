using AnimalPark.Engine;

// The dialog's screen comes with the screen stack; until then an opening is only recorded.

/// <summary>Announces an unlocked land.</summary>
public static class UnlockDone
{
    public static LandInfo? LastShown { get; private set; }

    public static void Show(LandInfo info)
    {
        LastShown = info;
        Log.Info($"[UnlockDone] land {info.ID}");
    }
}
