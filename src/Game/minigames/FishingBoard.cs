using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// The fishing screen of one area: the main camera takes the spot's fishing camera, the hook swings until a tap
/// throws it, and the reel runs on the right. First-time players get the help and two guide overlays.
/// </summary>
public sealed class FishingBoard : SingleUiBehaviour<FishingBoard>, IUIShowArgs<MapArea>
{
    public const string Path = "UI/FishingBoard";
    public const string GuidePath = "Guide/FishingGuide{0}";

    public SceneObject questionMark = null!;
    public ThrowHook throwHook = null!;
    public FishManager fishManager = null!;
    public FishFloat fishFloat = null!;
    public RodAnimator fishingRod = null!;
    public Transform knobObj = null!;

    [NotCloned] public MapArea mapArea;
    [NotCloned] public int _fishingGuideStep;
    [NotCloned] public ParticleSystem? curFishWaiting, curFishHook, curFishGet;
    [NotCloned] public Tween? tw;

    public static void Show(MapArea mapArea)
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[FishingBoard] no screen stack to open on");
            return;
        }
        menu.Cover([Path], false, mapArea);
    }

    public void OnUIShowArgs(MapArea area)
    {
        mapArea = area;
        var controller = FishPointController.Ins;
        if (controller?.GetFishCameraByMapArea(area) is { } cam) CameraController.Ins?.GotoFishState(cam);
        UIHUD.Ins?.SceneObject.SetActive(false);
        ParticleSystem? wait = null, hook = null, get = null;
        controller?.GetFishStatePSByMapArea(area, out wait, out hook, out get);
        (curFishWaiting, curFishHook, curFishGet) = (wait, hook, get);
        throwHook.StartSwing();
        if (GameData.Ins?.FishingGuide == false)
        {
            questionMark.SetActive(false);
            FishingTip.Show(questionMark);
        }
    }

    public override void OnUIClose()
    {
        base.OnUIClose();
        foreach (var p in new[] { curFishWaiting, curFishHook, curFishGet })
            if (Alive(p)) p!.Stop();
        CameraController.Ins?.ReturnFromFishState();
        UIHUD.Ins?.SceneObject.SetActive(true);
    }

    public void OnBackBtnClick() => ModMenu.Ins?.BackTo(MainBoard.UiGroup, true);

    public void OnQuestionClick() => FishingTip.Show(null);

    /// <summary>The screen's tap: throw in Wait, push the float while reeling.</summary>
    public void OnFishingClick()
    {
        switch (fishManager.FishState)
        {
            case FishState.Wait:
                // The thrown hook is waiting for its bite: the tap neither spends a time nor throws again.
                if (fishManager.IsWaitingForBite) return;
                Throw();
                break;
            case FishState.Fishing:
                fishFloat.AddForce();
                PlayKnobTween();
                break;
        }
    }

    void Throw()
    {
        HideFishGuide(1);
        if (FishMod.Ins is not { } mod || !mod.SubtractFishTimes())
        {
            CommonTip.Show(LocalizedUtil.T("UI_FISHINGBOARD_ONFISHINGCLICK"));
            FishTimesRecoverDialog.Show();
            return;
        }
        Play(curFishWaiting);
        var perfect = throwHook.ThrowHookCheckPrefect();
        if (perfect) CommonTip.Show(LocalizedUtil.T("UI_FISHINGBOARD_ONFISHINGCLICK_1"));
        StatEvent.FishGameIn.Trigger(new Dictionary<string, object> { ["FishGameIn"] = "Times" });
        var hookObj = throwHook.SceneObject;
        Timer.Schedule(() => { if (Alive(hookObj)) hookObj.SetActive(false); }, 0.2f);
        var fish = mod.GetFishByThrowType(mapArea, perfect ? ThrowType.Prefect : ThrowType.Normal);
        fishManager.StartFishing(fish, mapArea, () =>
        {
            if (Alive(curFishWaiting)) curFishWaiting!.Stop();
            SetLooping(curFishHook, true);
            Play(curFishHook);
        });
        fishManager.AddFishFinish(caught =>
        {
            if (caught)
            {
                if (Alive(curFishHook)) curFishHook!.Stop();
                Play(curFishGet);
            }
            else SetLooping(curFishHook, false);
        });
        ModManager.Needed("saving the fish caught")?.SaveNow();
    }

    static void Play(ParticleSystem? p)
    {
        if (Alive(p)) p!.Play();
    }

    static void SetLooping(ParticleSystem? p, bool on)
    {
        if (!Alive(p)) return;
        foreach (var s in p!.SceneObject.GetComponentsInChildren<ParticleSystem>()) s.Looping = on;
    }

    public void OnBackContinueFishing()
    {
        throwHook.SceneObject.SetActive(true);
        throwHook.StartSwing();
        fishManager.ContinueFishing();
    }

    public void RobThrowTween() => fishingRod.CrossFade(RodAnimator.Throw);
    public void RobWaitTween() => fishingRod.CrossFade(RodAnimator.Wait);
    public void RobFishingTween() => fishingRod.CrossFade(RodAnimator.Reel);
    public void RobBackTween() => fishingRod.CrossFade(RodAnimator.Back);

    /// <summary>One full backward turn of the reel knob per tap.</summary>
    public void PlayKnobTween()
    {
        tw?.Kill();
        var z = knobObj.LocalEulerAngles.Z;
        tw = knobObj.TweenLocalRotation(new Vector3(0, 0, z - 360), 0.5f, RotateMode.FastBeyond360);
    }

    public void ShowFishGuide(int step)
    {
        if (GameData.Ins?.FishingGuide != false) return;
        _fishingGuideStep = step;
        ModMenu.Ins?.Overlay([string.Format(GuidePath, step)]);
    }

    public void HideFishGuide(int step)
    {
        if (GameData.Ins?.FishingGuide != false || step != _fishingGuideStep) return;
        _fishingGuideStep = -1;
        ModMenu.Ins?.Back(true);
    }
}

/// <summary>
/// The rod's four clips, drawn in place of a skeletal animation: each clip is a pose of the rod and a motion
/// around it, and a change of clip blends the pose over the fade.
/// </summary>
public sealed class RodAnimator : Component
{
    public const string Throw = "fishing rod1";
    public const string Wait = "fishing rod2";
    public const string Reel = "fishing rod3";
    public const string Back = "fishing rod4";
    public const float Fade = 0.3f;

    /// <summary>The bendable tip whose angle the clips move on top of the rod's pose.</summary>
    public Transform tip = null!;

    public string Current { get; private set; } = Back;
    float _from, _to = PoseOf(Back), _fadeLeft, _clipTime;

    static float PoseOf(string clip) => clip switch
    {
        // Leaning out over the water; the throw swings it back first.
        Throw => 8f,
        Wait => 30f,
        Reel => 22f,
        _ => 18f,
    };

    public void CrossFade(string clip, float fade = Fade)
    {
        _from = Angle;
        _to = PoseOf(clip);
        _fadeLeft = fade;
        _clipTime = 0;
        Current = clip;
    }

    float Angle => Transform.LocalEulerAngles.Z is var z && z > 180 ? z - 360 : Transform.LocalEulerAngles.Z;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _clipTime += dt;
        float pose;
        if (_fadeLeft > 0)
        {
            _fadeLeft = Math.Max(0, _fadeLeft - dt);
            pose = _to + (_from - _to) * (_fadeLeft / Fade);
        }
        else pose = _to;
        // The motion of each clip: a slow bob while waiting, a shaking bend while reeling.
        var wobble = Current switch
        {
            Wait => MathF.Sin(_clipTime * 2.5f) * 2f,
            Reel => MathF.Sin(_clipTime * 18f) * 3f,
            _ => 0f,
        };
        Transform.LocalEulerAngles = new Vector3(0, 0, pose + wobble);
        if (Alive(tip))
            tip.LocalEulerAngles = new Vector3(0, 0, Current == Reel ? -18f + MathF.Sin(_clipTime * 18f) * 4f : wobble * 1.5f);
    }
}

/// <summary>The help overlay; closing it the first time flies it into the help button and shows the throw guide.</summary>
public sealed class FishingTip : UIBehaviour, IUIShowArgs<SceneObject?>
{
    public const string Path = "Guide/FishingTip";

    public SceneObject alphaBg = null!;
    [NotCloned] public SceneObject? _questionMark;

    public static void Show(SceneObject? questionMark) => ModMenu.Ins?.Overlay([Path], questionMark);

    public void OnUIShowArgs(SceneObject? questionMark) => _questionMark = questionMark;

    public void OnLearnedClick()
    {
        if (!Alive(_questionMark))
        {
            ModMenu.Ins?.Back(true);
            return;
        }
        alphaBg.SetActive(false);
        var mark = _questionMark!;
        var card = Transform.Find("content") ?? Transform;
        card.TweenScale(Vector3.Zero, 0.6f).SetEase(Ease.OutCubic);
        card.TweenPosition(mark.Transform.Position, 0.6f).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            ModMenu.Ins?.Back(true);
            if (Alive(mark)) mark.SetActive(true);
            FishingBoard.Ins?.ShowFishGuide(1);
        });
    }
}

/// <summary>A first-time guide overlay: a hint over the screen that lets the taps through.</summary>
public sealed class FishGuideOverlay : UIBehaviour
{
    public int step;
}

/// <summary>The map's fishing button of an area.</summary>
public sealed class FishBtn : Component
{
    public const string Path = "UI/FishBtn";
    public MapArea _mapArea;

    public void InitMapArea(MapArea area) => _mapArea = area;

    public void OnClick()
    {
        if (GameData.IsGuideDone) FishingBoard.Show(_mapArea);
    }
}
