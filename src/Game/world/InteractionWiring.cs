using System.Runtime.CompilerServices;
using AnimalPark.Engine;

/// <summary>
/// Joins the interaction screens that were built apart: the board, the play places and their dialogs, the naming
/// and power dialogs and the owned-animal list reach each other through these hooks, set at every engine start.
/// </summary>
static class InteractionWiring
{
#pragma warning disable CA2255 // the screens must find each other in every run
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook() => EveryRun.Do(Wire);

    internal static void Wire()
    {
        // The play places belong to the scene of one run; a new run's map brings its own.
        AnimalPlayController.animalPlayPos.Clear();
        AnimalPlayController.centerland = null;
        AnimalScreens.ShowBoard = InteractiveBoard.Show;
        InteractionSeams.PowerNotEnoughDialogShow = PowerNotEnoughDialog.Show;
        InteractionSeams.ModifyNamePlayModeDialogShow = ModifyNamePlayModeDialog.Show;
        InteractionSeams.ActivePlayPlaces = OfferedPlayPlaces;
        InteractionSeams.PlayStrokeTipShow = PlayStrokeTip.Show;
        InteractionSeams.PlayFeedTipShow = PlayFeedTip.Show;
        InteractionSeams.PlayTourTipShow = PlayTourTip.Show;
        AnimalPlayController.BoardShow = InteractiveBoard.Show;
        AnimalPlayController.BoardAnimal = static () => Board()?.CurInfo;
        AnimalPlayController.BoardLikabilityAdded = static (info, add) =>
        {
            if (Board() is not { } board || !ReferenceEquals(board.CurInfo, info)) return;
            board.AddCurAnimalLikability(add);
            board.ShowLikabilityAddValueText(add);
        };
        AnimalPlayController.BoardPlayStarted = static info => Board()?.OnPlayStartedByDialog(info);
        AnimalPlayController.BoardGoToPlace = static (position, type) =>
        {
            if (Board() is { } board) board.AnimalPlayGoToPlace(position, type);
            else Log.Warning("[AnimalPlayController] no board to send the animal to a spot");
        };
    }

    static InteractiveBoard? Board() => InteractiveBoard.Ins is { } b && EngineObject.Alive(b) ? b : null;

    static IEnumerable<AnimalPlayPos> OfferedPlayPlaces()
    {
        foreach (var t in AnimalPlayController.animalPlayPos)
            if (EngineObject.Alive(t) && t.GetComponent<AnimalPlayPos>() is { IsOffered: true } place) yield return place;
    }
}
