using AnimalPark.Engine;

// Seam until the owned-animal dialogs arrive: the real one lets the player name the new animal.

/// <summary>The naming dialog after a purchase.</summary>
public static class ModifyNameDialog
{
    public static void Show(AnimalInfo info, bool firstBuy, OwnAnimalInfo own, float delay) =>
        Log.Info($"[ModifyNameDialog] name #{own.unique_id} ({info.Data.AnimalID})");
}
