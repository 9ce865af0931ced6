using AnimalPark.Engine;

// Seams kept because tests swap them for a counter: the start-up wires each to its screen at every run, so a
// swapped one never outlives its test's engine.

/// <summary>Hooks the interaction board calls out through.</summary>
public static class InteractionSeams
{
    /// <summary>The dialog that offers a video for power (swapped by the board's power tests).</summary>
    public static Action PowerNotEnoughDialogShow = () => Log.Info("[InteractionSeams] power dialog");

    /// <summary>The naming dialog of the board, the record to rename (swapped by the board's rename test).</summary>
    public static Action<OwnAnimalInfo> ModifyNamePlayModeDialogShow = info => Log.Info($"[InteractionSeams] rename {info.unique_id}");

    /// <summary>The play places offered now (their land object active in the scene).</summary>
    public static IEnumerable<AnimalPlayPos> ActivePlayPlaces()
    {
        foreach (var t in AnimalPlayController.animalPlayPos)
            if (EngineObject.Alive(t) && t.GetComponent<AnimalPlayPos>() is { IsOffered: true } place) yield return place;
    }
}
