using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyUI;

namespace UI.Guide;

/// <summary>Types a tip's text in, slides its box down into place and shows its finger a moment later.</summary>
public sealed class GuideControl : Component
{
    public const float TypeSeconds = 0.5f;
    public const float TypeDelay = 0.1f;
    public const float SlideFrom = 300;
    public const float SlideSeconds = 0.3f;

    public RectTransform? guideTip;
    public Text? tipText;
    public SceneObject? finger;
    public float fingerWaitTime = 0.6f;
    public bool playOnStart = true;

    // Each tip box's laid-out place, so a replay never starts from a box still sliding.
    [NotCloned] readonly Dictionary<RectTransform, float> _home = new();
    [NotCloned] Routine? _fingerShow;

    static readonly List<GuideControl> Live = new();

    /// <summary>A shown tip is still typing its text in (toasts wait for it, so they never cover it).</summary>
    public static bool AnyTyping
    {
        get
        {
            Live.RemoveAll(static c => !c.IsAlive);
            foreach (var c in Live)
                if (c.tipText is { } t && t.IsAlive && t.SceneObject.ActiveInHierarchy && Tweens.IsTweening(t)) return true;
            return false;
        }
    }

    protected override void Awake() => Live.Add(this);

    protected override void Start()
    {
        if (playOnStart) Play();
    }

    public void Play()
    {
        if (tipText is not null)
        {
            // A text still typing from an earlier play is finished first: its whole text is the target.
            Tweens.Kill(tipText, complete: true);
            var target = tipText.Content;
            tipText.Content = "";
            tipText.TweenReveal(target, TypeSeconds).SetDelay(TypeDelay);
        }
        if (guideTip is not null)
        {
            if (!_home.TryGetValue(guideTip, out var y)) _home[guideTip] = y = guideTip.AnchoredPosition.Y;
            Tweens.Kill(guideTip);
            guideTip.AnchoredPosition = guideTip.AnchoredPosition with { Y = y + SlideFrom };
            guideTip.TweenAnchoredPositionY(y, SlideSeconds).SetEase(Ease.OutBack);
        }
        Timer.Stop(_fingerShow);
        if (finger is not null)
        {
            finger.SetActive(false);
            var f = finger;
            _fingerShow = Timer.Schedule(() => { if (EngineObject.Alive(f)) f.SetActive(true); }, fingerWaitTime);
        }
    }

    protected override void OnDestroy()
    {
        Live.Remove(this);
        Timer.Stop(_fingerShow);
        if (tipText is not null) Tweens.Kill(tipText);
        if (guideTip is not null) Tweens.Kill(guideTip);
    }
}

/// <summary>A tip whose button ends its step once the tip has slid away.</summary>
public sealed class GuideTip : Component
{
    public const float Away = -1000;
    public const float SlideSeconds = 0.3f;

    public RectTransform? content;
    public GuideStep currentStep;
    public float nextTime;

    [NotCloned] bool _leaving;

    protected override void Start()
    {
        if (content is null) return;
        var home = content.AnchoredPosition.Y;
        content.AnchoredPosition = content.AnchoredPosition with { Y = Away };
        content.TweenAnchoredPositionY(home, SlideSeconds);
    }

    public void NextStep()
    {
        // A second tap while sliding away would end the next step too.
        if (_leaving) return;
        _leaving = true;
        if (content is null)
        {
            End();
            return;
        }
        Tweens.Kill(content);
        content.TweenAnchoredPositionY(Away, SlideSeconds).OnComplete(End);
    }

    void End() => GuideMod.Ins?.HideGuide(currentStep, nextTime);

    protected override void OnDestroy()
    {
        if (content is not null) Tweens.Kill(content);
    }
}

/// <summary>Base of the pointers: hidden until their delay ends, while their block keeps touches off.</summary>
public abstract class GuidePointer : Component
{
    public GuideControl? guideControl;
    public SceneObject? blockObj;

    [NotCloned] Routine? _wait;
    [NotCloned] bool _shown;

    protected abstract float Delay { get; }
    protected abstract bool RealTime { get; }

    /// <summary>The pointer is placed and showing.</summary>
    public bool IsShown => _shown;

    // On waking, not starting: the pointer must not show for a frame at its template place.
    protected override void Awake()
    {
        SceneObject.SetActive(false);
        _wait = Timer.Schedule(Reveal, Delay, RealTime);
    }

    void Reveal()
    {
        if (!IsAlive) return;
        blockObj?.SetActive(false);
        // A card kept back until the pointer shows comes in with it.
        guideControl?.guideTip?.SceneObject.SetActive(true);
        _shown = true;
        OnReveal();
    }

    protected abstract void OnReveal();

    /// <summary>A square of this size stands for a target the pointer knows only by its point.</summary>
    public const float PointTarget = 80;

    /// <summary>The target's screen rectangle, after the last placing.</summary>
    public Rect TargetRect { get; private set; }

    Rect? CardRect() => guideControl?.guideTip is { } card && card.SceneObject.ActiveInHierarchy ? card.WorldRect : null;

    /// <summary>What the hand must not cover: the step's tip card.</summary>
    protected virtual Rect? Avoid(Rect target) => CardRect();

    protected void Place(Vector3 uiPosition) =>
        Place(new Rect(uiPosition.X - PointTarget / 2, uiPosition.Y - PointTarget / 2, PointTarget, PointTarget));

    /// <summary>Stands by the target, and puts the tip card in the other half of the screen so it hides nothing.</summary>
    protected void Place(Rect target)
    {
        TargetRect = target;
        if (Transform is RectTransform self) FingerPlace.Beside(self, target, Avoid(target));
        else Transform.Position = new Vector3(target.Center, Transform.Position.Z);
        if (guideControl?.guideTip is not { Parent: RectTransform screen } card) return;
        var above = screen.InverseTransformPoint(new Vector3(target.Center, 0)).Y > 0;
        var y = MathF.Abs(card.AnchoredPosition.Y);
        card.AnchoredPosition = card.AnchoredPosition with { Y = above ? -y : y };
    }

    protected override void OnDestroy() => Timer.Stop(_wait);
}

/// <summary>Points at the gift box on the map.</summary>
public sealed class FindGiftBox : GuidePointer
{
    public const float Raise = 12;
    protected override float Delay => 1.3f;
    protected override bool RealTime => true;

    protected override void OnReveal()
    {
        SceneObject.SetActive(true);
        if (!Aim()) Log.Warning("[Guide] no gift box to point at");
        guideControl?.Play();
    }

    // the camera may still be gliding to the box: the finger keeps to it in the picture
    protected override void Update()
    {
        if (IsShown) Aim();
    }

    // At the box's own button when it has one: that is what the player taps.
    bool Aim()
    {
        if (AnimalController.Ins is not { giftBox: { } box } || !box.IsAlive) return false;
        if (box.Button is { } btn && btn.IsAlive && btn.SceneObject.ActiveInHierarchy && btn.Transform is RectTransform rt) Place(rt.WorldRect);
        else Place(CameraController.ToUIPosition(box.Transform.Position + new Vector3(0, Raise, 0)));
        return true;
    }
}

/// <summary>Points at the land unlock button; waits in game time, as the camera glide does.</summary>
public sealed class FindUnlockBtn : GuidePointer
{
    protected override float Delay => 1.3f;
    protected override bool RealTime => false;

    protected override void OnReveal()
    {
        SceneObject.SetActive(true);
        // Placed first: the card's side depends on where the button stands.
        if (!Aim()) Log.Warning("[Guide] no land unlock button to point at");
        guideControl?.Play();
    }

    protected override void Update()
    {
        if (IsShown) Aim();
    }

    bool Aim()
    {
        if (!EngineObject.Alive(LandUnlockBtn.Ins) || LandUnlockBtn.Ins!.Transform is not RectTransform rt) return false;
        Place(rt.WorldRect);
        return true;
    }
}

/// <summary>Points at the guide animal and keeps the animal where it stood when the pointer showed.</summary>
public sealed class FindGuideAnimal : GuidePointer
{
    public const float Raise = 15;
    [NotCloned] Vector3 _animalPos;
    [NotCloned] bool _pinned;

    protected override float Delay => 1.2f;
    protected override bool RealTime => true;

    public Vector3 AnimalPos => _animalPos;

    protected override void OnReveal()
    {
        if (EngineObject.Alive(GuideMod.GuideAnimal))
        {
            var animal = GuideMod.GuideAnimal!;
            Place(PointAt(animal));
            _animalPos = animal.Transform.Position;
            _pinned = true;
        }
        else Log.Warning("[Guide] no guide animal to point at");
        SceneObject.SetActive(true);
        guideControl?.Play();
    }

    protected override void Update()
    {
        if (!_pinned || !EngineObject.Alive(GuideMod.GuideAnimal)) return;
        var animal = GuideMod.GuideAnimal!;
        animal.Transform.Position = _animalPos;
        // the camera may still be gliding to the animal: the finger stays over it in the picture
        Place(PointAt(animal));
    }

    // Under the heart stand the animal and its name: the hand points from the side.
    protected override Rect? Avoid(Rect target) => new Rect(target.X, target.YMin - FingerPlace.HandRoom, target.Width, FingerPlace.HandRoom);

    // The heart over the animal is what the player taps (a tap on the animal itself opens its board);
    // without one, a little over the animal's place in the picture.
    static Vector3 PointAt(AnimalAI animal) => animal.Heart is { } heart
        ? CameraController.ToUIPosition(heart.Transform.Position)
        : CameraController.ToUIPosition(animal.Transform.Position) + new Vector3(0, Raise, 0);
}

/// <summary>The love-box hint: hides the board, shows the love box and waits for a tap on its tip.</summary>
public sealed class FindLoveBox : Component
{
    public RectTransform? tipContent;
    public SceneObject? finger;

    [NotCloned] Routine? _fingerShow;
    [NotCloned] bool _closing;

    protected override void Start()
    {
        if (finger is not null)
        {
            finger.SetActive(false);
            var f = finger;
            _fingerShow = Timer.Schedule(() => { if (EngineObject.Alive(f)) f.SetActive(true); }, 1);
        }
        MainBoard.HideUI(false, 0.5f);
        AnimalController.Ins?.ShowLoveBox();
        WaitEvolveLand.Ins?.HideTipWhenEvolve();
    }

    /// <summary>The love box's button on the screen, once it has popped up.</summary>
    public static Rect? BoxRect() =>
        AnimalController.Ins is { loveBox: { IsShow: true, Button: { } btn } } && btn.IsAlive && btn.SceneObject.ActiveInHierarchy
            && btn.Transform is RectTransform rt ? rt.WorldRect : null;

    // The finger stands by the box on the map (the camera glides there meanwhile), not by the card.
    protected override void LateUpdate()
    {
        if (_closing || finger is not { } f || f.Transform is not RectTransform rt) return;
        if (BoxRect() is { } box) FingerPlace.Beside(rt, box);
    }

    public void OnClick()
    {
        if (_closing) return;
        _closing = true;
        if (WaitEvolveLand.Ins is { } tips) tips.LoveBoxGuide = true;
        Timer.Stop(_fingerShow);
        finger?.SetActive(false);
        if (tipContent is null)
        {
            Close();
            return;
        }
        Tweens.Kill(tipContent);
        tipContent.TweenAnchoredPositionY(GuideTip.Away, GuideTip.SlideSeconds).OnComplete(Close);
    }

    void Close()
    {
        // Its own group: a dialog opened over the hint meanwhile stays open.
        GuideOverlay.Close(GuideOverlay.GroupOf(Root()));
        MainBoard.ShowUI();
        if (CameraController.Ins is { } cam) cam.cameraLocked = false;
        WaitEvolveLand.Ins?.ShowTipWhenEvolve();
    }

    SceneObject Root()
    {
        // The stack gives each screen instance a canvas of its own.
        var t = Transform;
        while (t.SceneObject.GetComponent<Canvas>() is null && t.Parent is { } p) t = p;
        return t.SceneObject;
    }

    protected override void OnDestroy()
    {
        Timer.Stop(_fingerShow);
        if (tipContent is not null) Tweens.Kill(tipContent);
    }
}

/// <summary>The two tips of the evolve step: open the land tab, then evolve once the love suffices.</summary>
public sealed class WaitEvolveLand : Singleton<WaitEvolveLand>
{
    public const string EnoughKey = "EvolveLand2_EnoughTip";
    public const string NotEnoughKey = "EvolveLand2_NotEnoughTip";
    /// <summary>The land whose evolve cost the tip compares the love with.</summary>
    public const int TipLandId = 1;

    public GuideControl? guideControl;
    public SceneObject? openTabObj;
    public SceneObject? evolveTipObj;
    public SceneObject? openTabFinger;
    public SceneObject? evolveTipFinger;
    public Text? openTabText;
    public Text? evolveTipText;
    [NotCloned] public bool LoveBoxGuide;

    [NotCloned] bool _isOpenTab = true;
    [NotCloned] Action<System.Numerics.BigInteger>? _loveChange;
    [NotCloned] GameData? _listening;

    /// <summary>The open-tab tip is the active one.</summary>
    public bool IsOpenTab => _isOpenTab;

    protected override void OnEnable()
    {
        if (GameData.Ins is not { } data) return;
        _loveChange = LoveChange;
        data.LoveChange += _loveChange;
        _listening = data;
    }

    protected override void OnDisable()
    {
        if (_listening is not null && _loveChange is not null) _listening.LoveChange -= _loveChange;
        _listening = null;
    }

    public void LoveChange(System.Numerics.BigInteger amount) => SetEvolveTipText();

    public void SwitchTip(bool openTab)
    {
        _isOpenTab = openTab;
        openTabObj?.SetActive(openTab);
        evolveTipObj?.SetActive(!openTab);
        if (guideControl is null) return;
        guideControl.guideTip = (openTab ? openTabObj : evolveTipObj)?.Rect();
        guideControl.finger = openTab ? openTabFinger : evolveTipFinger;
        guideControl.tipText = openTab ? openTabText : evolveTipText;
        if (!openTab) SetEvolveTipText();
        guideControl.Play();
    }

    public void HideTip(bool switchState)
    {
        openTabObj?.SetActive(false);
        evolveTipObj?.SetActive(false);
        if (switchState) _isOpenTab = !_isOpenTab;
    }

    public void ShowTipWhenOpenTab()
    {
        if (_isOpenTab) SwitchTip(true);
    }

    public void HideTipWhenOpenTab()
    {
        if (_isOpenTab) HideTip(false);
    }

    public void ShowTipWhenEvolve()
    {
        if (!_isOpenTab && TabContent.IsLandListShown) SwitchTip(false);
    }

    public void HideTipWhenEvolve()
    {
        if (!_isOpenTab && TabContent.IsLandListShown) HideTip(false);
    }

    public void SetEvolveTipText()
    {
        if (evolveTipText is null) return;
        var enough = LandMod.Ins is { } lands && lands.LandInfos.TryGetValue(TipLandId, out var land)
            && GameData.LoveIsEnough(land.Data.EvolveCost);
        evolveTipText.Content = LocalizedUtil.T(enough ? EnoughKey : NotEnoughKey);
    }
}

/// <summary>Ends the coin-wait step once the coins are there, testing twice a second.</summary>
public sealed class WaitCoin : Component
{
    public const float Interval = 0.5f;

    protected override void Start() => StartRoutine("CheckCoin", CheckCoin());

    IEnumerator CheckCoin()
    {
        var wait = new WaitRealSeconds(Interval);
        while (true)
        {
            if (GameData.Ins is { } data && data.TotalCoin >= GuideMod.WaitCoinTarget)
            {
                GuideMod.Ins?.HideGuide(GuideStep.WaitCoin, 0.2f);
                yield break;
            }
            yield return wait;
        }
    }
}

/// <summary>The last step: showing it marks the guide done; its button closes it and reveals the board.</summary>
public sealed class CompleteGuide : UIBehaviour
{
    public RectTransform? content;
    [NotCloned] bool _closing;

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        GameData.IsGuideDone = true;
        GameData.Needed("saving the guide's end")?.Save();
        // The flag reaches the disk with the rest of the game at once.
        ModManager.Needed("saving the guide's end")?.SaveNow();
        EventManage.PhotoModeChange.Trigger();
        StatEvent.Guide.Trigger(new Dictionary<string, object> { ["完成引导"] = 1 });
    }

    public void OnClick()
    {
        if (_closing) return;
        _closing = true;
        if (content is null) Close();
        else
        {
            Tweens.Kill(content);
            content.TweenScale(0, 0.2f).SetEase(Ease.InBack).OnComplete(Close);
        }
        MainBoard.Ins?.ShowOtherBtn();
        GameData.Ins?.CheckQuality();
    }

    void Close() => GuideOverlay.Close(GuideOverlay.GroupOf(SceneObject));

    protected override void OnDestroy()
    {
        if (content is not null) Tweens.Kill(content);
        base.OnDestroy();
    }
}
