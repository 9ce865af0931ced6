using AnimalPark.Engine;

// The dialog's screen comes with the screen stack; until then an opening is only recorded.

/// <summary>Sums up an evolve of a land or a newly bought or unlocked animal.</summary>
public static class EarningUpDialog
{
    public static EarningUpInfo? LastShown { get; private set; }

    public static void Show(EarningUpInfo info, float delay)
    {
        LastShown = info;
        Log.Info($"[EarningUpDialog] {info.Name} {info.Level} in {delay}s");
    }
}
