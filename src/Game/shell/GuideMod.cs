using System.Collections;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Update;
using VeyUI;

/// <summary>
/// The tutorial guide's data module, present only while the guide is not done. It keeps the current step,
/// runs each step's set-up once, opens the step's overlay on the root stack and moves on when a feature ends
/// the step through <see cref="HideGuide"/> or <see cref="NextGuide"/>.
/// </summary>
public sealed class GuideMod : BaseMod<GuideMod>
{
    public const string StoreKey = "GuideInfo";
    public const string LoveBoxTipPath = "Guide/LoveBoxTip";
    public const string GuideBlockPath = "Guide/GuideBlock";
    public const string LoveBoxRoutine = "LoveBoxGuide";
    /// <summary>Coins granted in place of the gift-box steps when the video guide is off.</summary>
    public const int SkipGiftCoins = 5000;

    bool _showing;
    bool _started;
    readonly HashSet<GuideStep> _initList = new();
    Action? _startGuide;
    Action<int>? _upgradeGuide;
    /// <summary>The open step overlay; closed by itself, never whichever group is on top.</summary>
    UIGroup? _group;

    public GuideStep CurrentGuide { get; set; } = GuideStep.UnlockLand;

    /// <summary>The animal the guide points at; the spawner sets it.</summary>
    public static AnimalAI? GuideAnimal;

    /// <summary>The current step's overlay is open.</summary>
    public bool IsShowing => _showing;

    /// <summary>The steps whose set-up has run since the module was created.</summary>
    public IReadOnlyCollection<GuideStep> InitDone => _initList;

    public bool ToOpenProduce => CurrentGuide == GuideStep.EvolveLand2 && !_showing;

    /// <summary>The template of a step: its number, then its name.</summary>
    public static string TemplatePath(GuideStep step) =>
        string.Create(CultureInfo.InvariantCulture, $"Guide/{(int)step}{step}");

    public override void Load()
    {
        CurrentGuide = ReadStep();
        _startGuide = StartGuide;
        LoadingPanel.LoadingDone += _startGuide;
        _upgradeGuide = UpgradeGuide;
        LandInfo.UpgradeAction += _upgradeGuide;
    }

    /// <summary>The stored step; anything missing or out of range reads as the first step.</summary>
    static GuideStep ReadStep()
    {
        var step = GetJson(StoreKey)["CurrentGuide"].OptInt(1);
        if (Enum.IsDefined(typeof(GuideStep), step)) return (GuideStep)step;
        Log.Warning($"stored \"{StoreKey}.CurrentGuide\" names no step; brought into range at the first step");
        return GuideStep.UnlockLand;
    }

    protected override void OnDestroy()
    {
        if (_startGuide is not null) LoadingPanel.LoadingDone -= _startGuide;
        if (_upgradeGuide is not null) LandInfo.UpgradeAction -= _upgradeGuide;
        base.OnDestroy();
    }

    public override void Save()
    {
        var o = new JObject();
        o["CurrentGuide"] = (int)CurrentGuide;
        SaveJson(StoreKey, o);
    }

    /// <summary>From the loading-done list: locks the camera, resumes, replays the set-up and shows the step.</summary>
    public void StartGuide()
    {
        // The list runs at every completed load; the guide starts once per module.
        if (_started) return;
        _started = true;
        if (CameraController.Ins is { } cam) cam.cameraLocked = true;
        InitAllGuide();
        StartRoutine(ShowRoutine, DoUpdateGuide(0));
    }

    public void ShowGuide()
    {
        InitGuide(CurrentGuide);
        // A step shown again (or shown without its set-up) still brings its place on the map into view.
        if (CurrentGuide is GuideStep.UnlockLand or GuideStep.UnlockLand2 && _aim?.Step != CurrentGuide) GlideToUnlockSign();
        _showing = true;
        // The set-up of the gift-box step may have jumped ahead.
        var step = CurrentGuide;
        _group = GuideOverlay.Open(UResources.Load<SceneObject>(TemplatePath(step)), TemplatePath(step));
        StatEvent.Guide.Trigger(new Dictionary<string, object> { ["引导步骤"] = step.ToString() });
    }

    /// <summary>
    /// Ends the current step: closes its overlay (or keeps a pending one from opening), then moves on after
    /// <paramref name="nextTime"/> unless it is negative.
    /// </summary>
    public void HideGuide(GuideStep step, float nextTime)
    {
        if (step != CurrentGuide) return;
        if (_showing)
        {
            _showing = false;
            GuideOverlay.Close(_group);
            _group = null;
        }
        else if (_showPending)
        {
            // A quick tap did what the step asks before its overlay opened: the step ends all the same, or its
            // reward would be stored without the step's end and its overlay would point at what is gone.
            StopRoutine(ShowRoutine);
            _showPending = false;
        }
        else return;
        if (CurrentGuide == GuideStep.AnimalLove)
        {
            if (EngineObject.Alive(GuideAnimal)) GuideAnimal!.StartMoveByGuide();
            else Log.Warning("[GuideMod] no guide animal to send walking");
        }
        if (nextTime < 0) return;
        NextGuide(nextTime);
    }

    /// <summary>The next step is current and stored at once; its overlay opens <paramref name="wait"/> seconds of game time later.</summary>
    public void NextGuide(float wait)
    {
        if (CurrentGuide >= GuideStep.CompleteGuide)
        {
            Log.Warning("[GuideMod] the guide has no step after its last");
            return;
        }
        CurrentGuide += 1;
        Save();
        StartRoutine(ShowRoutine, DoUpdateGuide(wait));
    }

    const string ShowRoutine = "ShowGuide";
    /// <summary>The current step's overlay is waiting to open.</summary>
    bool _showPending;

    IEnumerator DoUpdateGuide(float waitTime)
    {
        if (waitTime > 0)
        {
            _showPending = true;
            yield return new WaitSeconds(waitTime);
            _showPending = false;
        }
        ShowGuide();
    }

    /// <summary>The resume rule: an interrupted step maps to one that can be shown again; not stored until the next save.</summary>
    public static GuideStep ResumeStep(GuideStep stored, bool firstLandUnlocked, bool coinsForAnimal) => stored switch
    {
        GuideStep.UnlockDialog => firstLandUnlocked ? GuideStep.UpLand : GuideStep.UnlockLand,
        GuideStep.WaitCoin => coinsForAnimal ? GuideStep.BuyAnimal : GuideStep.WaitCoin,
        GuideStep.BuyAnimal1 => GuideStep.BuyAnimalTip1,
        GuideStep.GiftBox1 => GuideStep.GiftBox,
        GuideStep.UnlockDialog2 => GuideStep.BuyAnimal2Tip,
        GuideStep.BuyAnimal3 => GuideStep.BuyAnimal2,
        GuideStep.EvolveLand1 => GuideStep.EvolveLand,
        GuideStep.CloseProduce => GuideStep.OpenProduce,
        _ => stored,
    };

    public void InitAllGuide()
    {
        var landUnlocked = LandMod.Ins is { } lands && lands.LandInfos.TryGetValue(0, out var land) && land.IsUnlock;
        var coins = GameData.Ins is { } g && g.TotalCoin >= WaitCoinTarget;
        CurrentGuide = ResumeStep(CurrentGuide, landUnlocked, coins);
        foreach (var step in Enum.GetValues<GuideStep>())
            if (step <= CurrentGuide) InitGuide(step);
    }

    /// <summary>The coins the coin-wait step asks for.</summary>
    public const int WaitCoinTarget = 500;

    /// <summary>A step's set-up, at most once per step while the module lives.</summary>
    public void InitGuide(GuideStep step)
    {
        if (!_initList.Add(step)) return;
        var current = step == CurrentGuide;
        switch (step)
        {
            case GuideStep.UnlockLand:
                MainBoard.Ins?.OnlyShowCoin();
                // The default view frames the open land only: the sign of the land to open stands beyond it.
                if (current) GlideToUnlockSign();
                break;
            case GuideStep.UpLand:
                MainBoard.Ins?.ShowLandBtn();
                break;
            case GuideStep.BuyAnimal:
                MainBoard.Ins?.ShowAnimalBtn();
                break;
            case GuideStep.BuyAnimal1:
                TabContent.SetAnimalScroll(false);
                break;
            case GuideStep.BuyAnimalTip1:
                TabContent.SetAnimalScroll(true);
                break;
            case GuideStep.GiftBox:
                InitGiftBox(current);
                break;
            case GuideStep.UnlockLand2 when current:
                GlideToUnlockSign();
                break;
            case GuideStep.BuyAnimal3 when current:
                // The second land's animals come up to the top of the list.
                TabContent.MoveAnimalContent(TabContent.AnimalRowTop(1), 0.5f);
                TabContent.SetAnimalScroll(false);
                break;
            case GuideStep.AnimalLove:
                if (current) Timer.Schedule(FocusGuideAnimal, 0.02f);
                TabContent.SetAnimalScroll(true);
                break;
            case GuideStep.EvolveLand1:
                TabContent.SetLandScroll(false);
                break;
            case GuideStep.EvolveLandTip:
                TabContent.SetLandScroll(true);
                break;
            case GuideStep.EvolveLand2:
                TabContent.SetLandScroll(false);
                if (CameraController.Ins is { } cam) cam.cameraLocked = false;
                StartRoutine(LoveBoxRoutine, LoveBoxGuide());
                break;
            case GuideStep.OpenProduce:
                MainBoard.Ins?.ShowProduceBtn();
                TabContent.SetLandScroll(true);
                break;
            case GuideStep.UnlockLand3Tip when current:
                if (LandUnlockBtn.Ins is { } btn3 && CameraController.Ins is { } cam3)
                    cam3.MoveToArea(btn3.GetTargetPos - new Vector3(0, 5, 0), null, 50);
                else Log.Warning("[GuideMod] no land unlock button or camera for the last glide");
                break;
        }
    }

    void InitGiftBox(bool current)
    {
        var watchAd = Client.Ins?.Config?.WatchAdGuide ?? true;
        if (!current || watchAd)
        {
            if (AnimalController.Ins is { } animals)
            {
                animals.ShowGiftBox();
                if (current) Glide(animals.GiftBoxPos, 20);
            }
            else Log.Warning("[GuideMod] no animal controller to show the gift box");
            return;
        }
        // Without the video guide the gift-box steps are skipped and their coins granted at once.
        CurrentGuide = GuideStep.UnlockLand2;
        GameData.Needed("the skipped gift box's coins")?.ChangeCoin(SkipGiftCoins);
        InitGuide(GuideStep.UnlockLand2);
        Save();
        // The coins and the step reach the disk in one write.
        ModManager.Needed("saving the skipped gift box's coins")?.SaveNow();
    }

    void FocusGuideAnimal()
    {
        if (!EngineObject.Alive(GuideAnimal))
        {
            Log.Warning("[GuideMod] no guide animal to stop; the love step waits for any heart");
            return;
        }
        var animal = GuideAnimal!;
        animal.StopMoveByGuide();
        // The glide ends on its goal: aimed at the animal, the animal stands in the middle of the picture and its
        // heart above it, clear of the counters at the top and of the tip card under it.
        Glide(animal.Transform.Position, 20);
    }

    void GlideToUnlockSign()
    {
        if (LandUnlockBtn.Ins is { } btn) Glide(btn.GetTargetPos, 50);
        else Log.Warning("[GuideMod] no land unlock button to bring into view");
    }

    /// <summary>The place the current step glided to, kept in view while the step lasts.</summary>
    sealed record Aim(GuideStep Step, Vector3 Target, int FieldOfView, int NewLandGlides)
    {
        public int Again;
    }

    Aim? _aim;
    /// <summary>How often a step's glide is started again after another glide took the camera elsewhere.</summary>
    public const int MaxReAims = 3;
    const float OffAim = 1f;

    /// <summary>A camera glide that keeps the camera locked on its target when it ends.</summary>
    void Glide(Vector3 target, int fieldOfView)
    {
        if (CameraController.Ins is not { } cam)
        {
            Log.Warning("[GuideMod] no camera to glide");
            return;
        }
        _aim = new Aim(CurrentGuide, target, fieldOfView, cam.NewLandGlides);
        cam.MoveToArea(target, () => cam.cameraLocked = true, fieldOfView);
    }

    // Another glide (a level-up's, a new land's) may start after the step's own and end elsewhere: once the camera
    // is still, the step's glide runs again, so its target is in the picture when the player looks for it.
    protected override void Update()
    {
        if (_aim is not { } aim) return;
        // (a land that rose meanwhile keeps the view: the player is to see it)
        if (aim.Step != CurrentGuide || CameraController.Ins is { } c && c.NewLandGlides != aim.NewLandGlides)
        {
            _aim = null;
            return;
        }
        if (aim.Again >= MaxReAims || CameraController.Ins is not { } cam || cam.IsGliding) return;
        if (Vector3.Distance(cam.Transform.Position, cam.MapGlideGoal(aim.Target)) <= OffAim) return;
        aim.Again++;
        AimAgain(cam, aim);
    }

    // Apart from the check: the camera the lambda captures would be put in an object on every frame's call.
    static void AimAgain(CameraController cam, Aim aim) => cam.MoveToArea(aim.Target, () => cam.cameraLocked = true, aim.FieldOfView);

    public void UpgradeGuide(int level)
    {
        if (level == 2) HideGuide(GuideStep.UpLand, 0.2f);
        else if (level == 5 && CurrentGuide == GuideStep.UpLandTo5) HideGuide(GuideStep.UpLandTo5, 0);
    }

    /// <summary>The love-box hint of the evolve step: after a while, once nothing else is in the way.</summary>
    IEnumerator LoveBoxGuide()
    {
        if (!(Client.Ins?.Config?.WatchAdGuide ?? true)) yield break;
        yield return new WaitRealSeconds(10);
        while (MainBoard.IsHideUI || Timer.IsDialogShow(2)) yield return Timer.Wait1S;
        var template = Resources.Load<SceneObject>(LoveBoxTipPath);
        GuideOverlay.Open(template, LoveBoxTipPath);
        if (CameraController.Ins is { } cam && AnimalController.Ins is { } animals)
            // at the box itself: lowered, the look-down angle would put it at the top edge or out of the picture
            cam.MoveToArea(animals.LoveBoxPos, () => cam.cameraLocked = true, 20);
        else Log.Warning("[GuideMod] no camera or love box for the love-box hint");
    }

    public void StopLoveBoxGuide() => StopRoutine(LoveBoxRoutine);

    public void GuideBlock() => GuideOverlay.Open(UResources.Load<SceneObject>(GuideBlockPath), GuideBlockPath);
}

/// <summary>Opens and closes the guide's own groups on the root stack.</summary>
public static class GuideOverlay
{
    public static UIGroup? Open(SceneObject? template, string path)
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning($"[GuideMod] no screen stack for {path}");
            return null;
        }
        if (template is null) Log.Error($"ModMenu: no screen template at {path}");
        return menu.Overlay([template]);
    }

    /// <summary>Closes this group wherever it is on its page; a group already gone is left alone.</summary>
    public static void Close(UIGroup? group)
    {
        if (group is null || !EngineObject.Alive(group.Stack) || !group.Stack.Contains(group)) return;
        var stack = group.Stack;
        var top = stack.Pages.Peek();
        if (top.Last?.Value == group)
        {
            stack.Back(true);
            return;
        }
        foreach (var page in stack.Pages)
        {
            if (!page.Remove(group)) continue;
            group.SendLeaveStack();
            group.Despawn(true);
            stack.UpdateCanvasOrder();
            return;
        }
    }

    /// <summary>The group on the root stack that holds this screen instance.</summary>
    public static UIGroup? GroupOf(SceneObject instance)
    {
        if (ModMenu.Ins is not { } menu) return null;
        foreach (var page in menu.Pages)
            foreach (var group in page)
                foreach (var item in group)
                    if (ReferenceEquals(item.Instance, instance)) return group;
        return null;
    }
}
