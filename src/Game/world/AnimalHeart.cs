using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using UI;

/// <summary>How a double-love heart was collected.</summary>
public enum HeartCollect
{
    /// <summary>The player tapped it.</summary>
    Tap,
    /// <summary>It had been shown for more than <see cref="AnimalHeart.ShowSeconds"/>.</summary>
    Timed,
    /// <summary>Its collect routine's wait ran out.</summary>
    Routine,
}

/// <summary>
/// The double-love heart over an animal: it floats above the animal facing the camera and is collected by a tap,
/// after <see cref="ShowSeconds"/> of display, or by its own wait; its doubled love goes to the savings jar.
/// </summary>
public sealed class AnimalHeart : Component
{
    public const string TemplatePath = "HeartTip";
    public const float ShowSeconds = 11f;
    /// <summary>The collect wait while the love-heart switch is off (the heart is invisible then).</summary>
    public const float HiddenWait = 1f;

    [NotCloned] public AnimalAI? _attachAnimal;
    [NotCloned] bool _isShow;
    [NotCloned] public float time;
    [NotCloned] bool _collected;
    [NotCloned] bool _listening;

    public bool IsShow => _isShow;

    /// <summary>Collected: it is on its way out and no longer counts as the animal's heart.</summary>
    public bool Collected => _collected;

    /// <summary>The way it was collected, once it was.</summary>
    public HeartCollect? CollectedBy { get; private set; }

    public void SetAnimal(AnimalAI animal) => _attachAnimal = animal;

    /// <summary>Where a heart floats over an animal.</summary>
    public static Vector3 PlaceOver(AnimalAI animal) => animal.Transform.Position + Vector3.UnitY * animal.modelHeight * 1.5f;

    protected override void Start()
    {
        var shown = DataStorage.Ins?.isAixinOn ?? true;
        StartRoutine(GetIt(shown ? GameData.DoubleLoveInterval : HiddenWait));
        EventManage.PhotoModeChange.Register(PhotoModeChange);
        _listening = true;
        // With the switch off the heart is invisible and can't be tapped; it still pays out.
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = shown;
        foreach (var c in GetComponents<Collider>()) c.Enabled = shown;
        PhotoModeChange(EventManage.PhotoModeChange, []);
    }

    protected override void OnDestroy()
    {
        if (_listening) EventManage.PhotoModeChange.Remove(PhotoModeChange);
        _listening = false;
    }

    /// <summary>Photo mode (or the interaction board) hides the heart; hiding ends its collect routine.</summary>
    public void PhotoModeChange(ClientEvent evt, object[] args)
    {
        _isShow = !PhotoDialog.IsPhoto;
        if (SceneObject.ActiveSelf != _isShow) SceneObject.SetActive(_isShow);
    }

    protected override void Update()
    {
        if (!_isShow || _collected) return;
        if (!EngineObject.Alive(_attachAnimal))
        {
            // Its animal is gone (replaced): nothing to pay or re-arm.
            EngineObject.Destroy(SceneObject);
            _collected = true;
            return;
        }
        Transform.Position = PlaceOver(_attachAnimal!);
        var cam = CameraController.Ins is { } controller ? controller.Camera : AnimalPark.Engine.Rendering.Camera.Main;
        if (EngineObject.Alive(cam)) Transform.LookAt(cam!.Transform.Position);
        time += Time.DeltaTime;
        if (time > ShowSeconds) Collect(HeartCollect.Timed);
    }

    protected override void OnMouseUpAsButton() => Collect(HeartCollect.Tap);

    IEnumerator GetIt(float wait)
    {
        yield return new WaitSeconds(wait);
        Collect(HeartCollect.Routine);
    }

    /// <summary>Collects the heart along one of its paths; a heart is collected once.</summary>
    public void Collect(HeartCollect path)
    {
        if (_collected) return;
        _collected = true;
        CollectedBy = path;
        StopAllRoutines();
        DailyTask.Ins?.AddProgress(TaskType.TakeLove);
        if (path != HeartCollect.Routine) AchievementMod.Ins?.AddProgress(AchievementType.TakeLove, -1);
        TakeLove();
        if (GameData.IsGuideDone || GuideMod.Ins is not { CurrentGuide: GuideStep.AnimalLove } guide) return;
        if (path != HeartCollect.Timed) CameraController.Ins?.OutCamera();
        guide.HideGuide(GuideStep.AnimalLove, 0.2f);
    }

    /// <summary>Pays the doubled love into the savings jar and removes the heart.</summary>
    public void TakeLove()
    {
        _collected = true;
        if (EngineObject.Alive(_attachAnimal))
        {
            var amount = _attachAnimal!.NextDoubleLove();
            EffectController.Ins?.ShowAnimalHeartEffect(_attachAnimal.Transform.Position);
            EventManage.AddAixinChu.Trigger(amount);
        }
        EngineObject.Destroy(SceneObject);
    }
}
