using AnimalPark.Engine;

/// <summary>
/// The interaction board's ends of the play seams (<see cref="AnimalPlayController"/>'s board hooks), which the
/// start-up wires at every run; each finds the board of this run, if one is open.
/// </summary>
static class InteractionWiring
{
    internal static OwnAnimalInfo? BoardAnimal() => Board()?.CurInfo;

    internal static void BoardLikabilityAdded(OwnAnimalInfo info, int add)
    {
        if (Board() is not { } board || !ReferenceEquals(board.CurInfo, info)) return;
        board.AddCurAnimalLikability(add);
        board.ShowLikabilityAddValueText(add);
    }

    internal static void BoardPlayStarted(OwnAnimalInfo info) => Board()?.OnPlayStartedByDialog(info);

    internal static void BoardGoToPlace(System.Numerics.Vector3 position, PlayPlaceType type)
    {
        if (Board() is { } board) board.AnimalPlayGoToPlace(position, type);
        else Log.Warning("[AnimalPlayController] no board to send the animal to a spot");
    }

    static InteractiveBoard? Board() => InteractiveBoard.Ins is { } b && EngineObject.Alive(b) ? b : null;
}
