using AnimalPark.Engine;

// Screens the board and the feed panel open that live elsewhere (the play and power dialogs, the help tips, the
// naming dialog): each is reached through a hook here, so this code builds before those screens exist.

/// <summary>Hooks the interaction board and the feed panel call out through.</summary>
public static class InteractionSeams
{
    /// <summary>The dialog that offers a video for power.</summary>
    public static Action PowerNotEnoughDialogShow = () => Log.Info("[InteractionSeams] power dialog");

    /// <summary>The naming dialog of the board (the record to rename).</summary>
    public static Action<OwnAnimalInfo> ModifyNamePlayModeDialogShow = info => Log.Info($"[InteractionSeams] rename {info.unique_id}");

    /// <summary>The stroke help tip, anchored to the help button (none: without anchor).</summary>
    public static Action<Transform?> PlayStrokeTipShow = _ => Log.Info("[InteractionSeams] stroke tip");

    public static Action<Transform?> PlayFeedTipShow = _ => Log.Info("[InteractionSeams] feed tip");

    public static Action<Transform?> PlayTourTipShow = _ => Log.Info("[InteractionSeams] tour tip");

    /// <summary>Shows the spot signs of the board animal's play place.</summary>
    public static Action GenThreePlayPlaces = AnimalPlayController.GenThreePlayPlaces;

    /// <summary>The play places offered now (their land object active in the scene).</summary>
    public static Func<IEnumerable<AnimalPlayPos>> ActivePlayPlaces = () => [];
}
