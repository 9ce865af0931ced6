// The game's start-up: what every engine run needs before its first scene, in the order it runs. The engine puts
// its own parts in place first (EngineParts), then raises EngineRuntime.Started, which runs Run below once per run.
// Whoever hosts the game (the executable, the test assemblies, the child processes, benchmarks and tools) calls
// GameBoot.Install() once before starting an engine. Three kinds of lines:
//   - a template, factory, scene or button method registered with this run's resources;
//   - Wire(...): a seam between two game parts that a test swaps, set back to its real end;
//   - PerRun(...): static state of one run put back to its start value (the names are what the
//     twice-started test checks).
// A new screen or static goes in here, at the place its part starts; nothing registers itself.

using AnimalPark.Engine;

/// <summary>The one start-up list of the game, run at every engine start.</summary>
public static class GameBoot
{
    static bool _installed;
    static readonly List<string> Statics = new();

    /// <summary>Runs the start-up at every engine start from now on (and now, if a run is already going). Safe to call twice.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        EngineRuntime.Started += Run;
        if (EngineRuntime.Current is { } running) Run(running);
    }

    /// <summary>The statics the last start put back, as "Type.member" (nested types with '+').</summary>
    internal static IReadOnlyList<string> PerRunStatics => Statics;

    static void Run(EngineRuntime runtime)
    {
        Statics.Clear();

        // The kit: its small widgets' stored button callbacks, where it finds the game's icons (an item's icon from
        // the painted atlas while the economy has not loaded yet), the likability bar's fill, and its buttons' sound.
        VeyUI.SmallWidgetMethods.Register();
        ScreenKit.Icons = new KitIcons(GameData.GetAnimalIcon,
            static type => GameData.GetItemIcon(type)
                ?? Resources.Load<VeyUI.AtlasPro>(VeyUI.Icons.IconAtlas.ResourceName)?.GetSprite(VeyUI.Icons.IconAtlas.ItemName(type)),
            GameData.GetLandIcon,
            static likability => GlobalData.Ins?.GetLikabilityEmoji(likability),
            static likability => GlobalData.Ins?.GetCurLikabilityPro(likability) ?? 0f);
        ScreenKit.ButtonMade = static button => button.AddComponent<AutoAudioBtn>();

        // ----- activities -----
        AchievementDialog.RegisterTemplate();
        AixinChuxu.RegisterTemplate();
        VeyUI.Icons.CollectionIcons.Register();
        DailyTaskDialog.RegisterTemplate();
        IllustrationDialog.RegisterTemplate();
        ShopDialog.RegisterTemplate();

        // ----- client -----
        MainUpdateDialog.RegisterTemplate();

        // ----- minigames -----
        FanPaiGameDialog.RegisterTemplate();
        FishingTemplates.Register();
        PerRun(FishManager.ResetRun, "FishManager.onFishStateChanged");
        PerRun(FishMod.ResetRun, "FishMod.onFishTimesChanged");
        PerRun(LittleGameBtn.ResetRun, "LittleGameBtn._hiddenBoard", "LittleGameBtn._cameraTaken");

        // ----- shell -----
        PerRun(CommonTip.ResetRun, "CommonTip._held", "CommonTip._holdCheck");
        CommonTip.RegisterTemplate();
        GameSounds.Register();
        PerRun(UI.Guide.GuideTemplates.ResetRun, "GuideMod.GuideAnimal", "UI.Guide.GuideTargets.Registered");
        UI.Guide.GuideTemplates.Register();
        LoadingPanel.RegisterTemplate();
        LoadingScene.Register();
        PerRun(MainBoard.ResetRun, "MainBoard.IsHideUI", "MainBoard._autoShow", "MainBoard.UiGroup", "TabContent.IsOpen");
        MainBoard.RegisterTemplate();
        PerRun(PhotoDialog.ResetRun, "PhotoDialog.IsPhoto", "PhotoDialog.LastSaved");
        PhotoDialog.RegisterTemplate();
        QRCodeDialog.RegisterTemplate();
        QuitDialog.RegisterTemplate();
        // the tab panel's rows
        LandItem.RegisterTemplate();
        SimpleLandItem.RegisterTemplate();
        AnimalLandItem.RegisterTemplate();
        ProduceItem.RegisterTemplate();
        SettingDialog.RegisterTemplate();
        TovanAdDialog.RegisterTemplate();
        PerRun(UIRoot.ResetRun, "VeyUI.UIStack.PlaceNewStack");
        BrushEffect.RegisterTemplates();
        WaitTip.RegisterTemplate();

        // ----- UI framework and kit -----
        PerRun(Game.DarkHole.ResetRun, "Game.DarkHole.ins");
        PerRun(UIFontDirty.ResetRun, "UIFontDirty.m_Instance");
        VeyUI.ExampleScreens.Register(); // the examples' screens (src/Game/Examples, shown with --examples)
        VeyUI.Icons.FaceIcons.Register();
        VeyUI.Icons.IconAtlas.Register();
        // screens of the game's parts that the framework's folder once registered
        VeyUI.AlphaBG.RegisterTemplates();
        UnlockDialog.RegisterTemplate();
        UnlockDone.RegisterTemplate();
        EarningUpDialog.RegisterTemplate();
        InteractiveBoard.RegisterTemplate();
        FeedDialog.RegisterTemplate();
        DailySignDialog.RegisterTemplate();
        KeepActivityDialog.RegisterTemplate();
        OfflineDialog.RegisterTemplate();
        TovanPassUI.RegisterTemplate();
        FanPaiFailDialog.RegisterTemplate();
        BuChongGameDialog.RegisterTemplate();

        // ----- world -----
        AnimalModels.Register();
        AnimalSounds.Register();
        HudSigns.Register();
        // the play places belong to the scene of one run; a new run's map brings its own
        PerRun(static () =>
        {
            AnimalPlayController.animalPlayPos.Clear();
            AnimalPlayController.centerland = null;
        }, "AnimalPlayController.animalPlayPos", "AnimalPlayController.centerland");
        Wire(static () => AnimalScreens.ShowBoard = InteractiveBoard.Show, "AnimalScreens.ShowBoard");
        Wire(static () => InteractionSeams.PowerNotEnoughDialogShow = PowerNotEnoughDialog.Show, "InteractionSeams.PowerNotEnoughDialogShow");
        Wire(static () => InteractionSeams.ModifyNamePlayModeDialogShow = ModifyNamePlayModeDialog.Show, "InteractionSeams.ModifyNamePlayModeDialogShow");
        Wire(static () =>
        {
            AnimalPlayController.BoardAnimal = InteractionWiring.BoardAnimal;
            AnimalPlayController.BoardLikabilityAdded = InteractionWiring.BoardLikabilityAdded;
            AnimalPlayController.BoardPlayStarted = InteractionWiring.BoardPlayStarted;
            AnimalPlayController.BoardGoToPlace = InteractionWiring.BoardGoToPlace;
        }, "AnimalPlayController.BoardAnimal", "AnimalPlayController.BoardLikabilityAdded", "AnimalPlayController.BoardPlayStarted", "AnimalPlayController.BoardGoToPlace");
        _Game.Scripts.ProgressItem.RegisterTemplate();
        PerRun(MapIcons.Reset, "MapIcons._holds");
        GameScene.Register();
        PlayDialogTemplates.RegisterTemplates();
        PlayTips.RegisterTemplates();
        // the map's effects, rings and hearts
        EffectTemplates.Register();
        Resources.RegisterTemplate(FocusAnimal.TemplatePath, FocusAnimal.BuildTemplate);
        HeartTipTemplate.Register();
        Wire(PresentationCamera.Reset, "PresentationCamera.MainCamera", "PresentationCamera.FieldOfView", "PresentationCamera.ToUIPosition");
        RareAnimals.RegisterTemplate();
        AnimalScreens.RegisterTemplates();
        // fresh materials for every run: a season shown in one run must not tint the next
        PerRun(SeasonLook.Reset, "SeasonLook.Ground", "SeasonLook.Tree", "SeasonLook.Grass", "SeasonLook.SmallHill", "SeasonLook.HillBush");
    }

    /// <summary>Puts statics of one run back to their start value.</summary>
    static void PerRun(Action reset, params string[] statics)
    {
        Statics.AddRange(statics);
        reset();
    }

    /// <summary>Sets seams a test may swap back to their real ends.</summary>
    static void Wire(Action wire, params string[] seams)
    {
        Statics.AddRange(seams);
        wire();
    }
}
