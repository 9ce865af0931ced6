using AnimalPark.Engine;

// Seam until the offline-earnings dialog arrives: the real one is a dialog on the root stack.

/// <summary>The offline-earnings dialog.</summary>
public static class OfflineDialog
{
    /// <summary>The longest offline span paid: the offline factor times two hours, in single precision.</summary>
    public static long MaxOfflineTime => (long)(ProduceMod.GetFinalGain(ProduceType.OfflineTimeGain, true) * 7200f);

    /// <summary>The seconds of the last opening, for whoever watches (the dialog itself comes later).</summary>
    public static long? LastShown { get; set; }

    public static void Show(long offlineTime)
    {
        LastShown = offlineTime;
        Log.Info($"[OfflineDialog] offline {offlineTime}s");
    }
}
