using AnimalPark.Engine;
using VeyUI;

/// <summary>What the owned-animal screens share: opening on the root stack, the way into an animal's board, naming.</summary>
public static class AnimalScreens
{
    /// <summary>
    /// Opens the interaction board of a record. A seam: the start-up wires it to the board at every run and the
    /// owned-animal and tutorial panel tests swap it for a list; without it the request is logged and nothing opens.
    /// </summary>
    public static Action<OwnAnimalInfo>? ShowBoard { get; set; }

    public static void OpenBoard(OwnAnimalInfo info)
    {
        if (ShowBoard is { } show) show(info);
        else Log.Warning($"[AnimalScreens] no interaction board to open for {info}");
    }

    /// <summary>Overlays the templates on the root stack; without the stack the request is logged.</summary>
    public static void Open(string who, string[] paths, params object?[] args)
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning($"[{who}] no screen stack to open on");
            return;
        }
        menu.Overlay(paths, args);
    }

    public static void Back() => ModMenu.Ins?.Back(true);

    /// <summary>
    /// Gives a record a name the player typed (already checked) and shows it over the animal; a blank text keeps
    /// the old name. The name and whatever it cost go to disk in one write. True when the name changed.
    /// </summary>
    public static bool ApplyName(OwnAnimalInfo own, string text)
    {
        // Spaces alone would leave an invisible name over the animal.
        if (string.IsNullOrWhiteSpace(text)) return false;
        ModAnimals.ModifyOneAnimalName(own, text);
        UIHUD.Ins?.ModifyAnimalName(own.unique_id, text);
        ModManager.Needed("saving an animal's name")?.SaveNow();
        return true;
    }

    /// <summary>After a purchase's naming: the first-animal summary, or the main board; then the tutorial steps that wait for it.</summary>
    public static void AfterPurchaseNaming(bool firstBuy, AnimalInfo? info)
    {
        if (firstBuy && info is not null) EarningUpDialog.Show(new EarningUpInfo(info), 0.5f);
        else MainBoard.ShowUI();
        GuideAfterPurchase();
    }

    /// <summary>The tutorial steps that wait for a purchase to be done: the tab closes and the guide moves on.</summary>
    public static void GuideAfterPurchase()
    {
        if (GameData.IsGuideDone || GuideMod.Ins is not { } guide) return;
        var step = guide.CurrentGuide;
        if (step is not (GuideStep.BuyAnimal1 or GuideStep.BuyAnimal3 or GuideStep.EvolveLand1) && !guide.ToOpenProduce) return;
        TabContent.CloseTab(0);
        if (step == GuideStep.BuyAnimal3)
        {
            CameraController.Ins?.StopMoveCamera();
            guide.NextGuide(0.02f);
        }
        else guide.NextGuide(0.2f);
    }

    /// <summary>The statistics parameter of the interaction features: the event's own name with "Times".</summary>
    public static Dictionary<string, object> Times(StatEvent e) => new() { [e.ToString()] = "Times" };

    public static void RegisterTemplates()
    {
        OwnAnimalsDialog.RegisterTemplate();
        ReplacementChooseDialog.RegisterTemplate();
        ReplacementChooseNextDialog.RegisterTemplate();
        ReplacementDialog.RegisterTemplate();
        ModifyNameDialog.RegisterTemplate();
        ModifyNamePlayModeDialog.RegisterTemplate();
        ChangeNameDialog.RegisterTemplate();
        TutorialPanel.RegisterTemplate();
    }
}
