using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;

/// <summary>
/// A reward box standing in the park. It is on the map while its kind's video cooldown is over (and the ad-button
/// mode is off); its button floats over it on the world HUD and opens the gift-box dialog.
/// </summary>
public sealed class GiftBox : Component
{
    public const float PopSeconds = 0.5f;
    /// <summary>The field of view at which the button has its own size; it shrinks and grows inversely with it.</summary>
    public const float ScaleFieldOfView = 20f;
    public const float MinButtonScale = 0.4f, MaxButtonScale = 1.2f;

    public ItemType RewardItem;
    /// <summary>The world point over which the button floats.</summary>
    public Transform? btnTransform;

    [NotCloned] GiftBtn? _giftBtn;
    [NotCloned] float _fieldOfView;
    [NotCloned] bool _isShow;
    [NotCloned] Vector3 _ownScale = Vector3.One;
    [NotCloned] Sequence? _pop;
    [NotCloned] Action<ClientEvent, object[]>? _onPhoto, _onAdMode, _onAdCd;

    public bool IsShow => _isShow;

    public GiftBtn? Button => _giftBtn;

    /// <summary>Not in ad-button mode and the kind's cooldown is over.</summary>
    public bool CanShow => GameData.Ins is not { } data || (!data.AdBtnMode && !data.AdInCd(RewardItem));

    /// <summary>The button's scale at a field of view: <see cref="ScaleFieldOfView"/> over it, kept within its bounds.</summary>
    public static float ButtonScale(float fieldOfView) =>
        fieldOfView <= 0 ? MaxButtonScale : Math.Clamp(ScaleFieldOfView / fieldOfView, MinButtonScale, MaxButtonScale);

    protected override void Awake() => _ownScale = Transform.LocalScale;

    protected override void Start()
    {
        EnsureButton();
        // The guide may have shown the box before its first frame; that wins over the tutorial's hiding.
        if (!_isShow) ShowOrHideThis(GameData.IsGuideDone);
        _onPhoto = (_, _) => ShowOrHideThis(!PhotoDialog.IsPhoto);
        // In photo mode every box stays away, also when the ad-button mode changes or a cooldown ends meanwhile.
        _onAdMode = (_, _) => ShowOrHideThis(!PhotoDialog.IsPhoto);
        _onAdCd = (_, args) =>
        {
            if (args.Length >= 2 && args[0] is ItemType kind && kind == RewardItem && args[1] is bool available)
                ShowOrHideThis(available && !PhotoDialog.IsPhoto);
        };
        EventManage.PhotoModeChange.Register(_onPhoto);
        EventManage.AdBtnModChange.Register(_onAdMode);
        EventManage.AdCdChange.Register(_onAdCd);
    }

    void EnsureButton()
    {
        if (Alive(_giftBtn)) return;
        if (Resources.Load<Template>(GiftBtn.Path) is not { } template)
        {
            Log.Error($"[GiftBox] no template {GiftBtn.Path}");
            return;
        }
        var hud = UIHUD.Ins;
        if (!Alive(hud)) Log.Warning("[GiftBox] no world HUD; the button stands on its own");
        var o = SceneObject.Instantiate(template, Alive(hud) ? hud!.Transform : null);
        _giftBtn = o.GetComponent<GiftBtn>();
        if (_giftBtn is null)
        {
            Log.Error("[GiftBox] the button's template has no button");
            Destroy(o);
            return;
        }
        o.Name = "GiftBtn_" + RewardItem;
        _giftBtn.InitType(RewardItem);
        o.SetActive(_isShow);
    }

    public void ShowOrHideThis(bool show)
    {
        if (show && CanShow) ShowThis();
        else HideThis();
    }

    /// <summary>Pops the box up, then its button; nothing when it is shown already.</summary>
    public void ShowThis()
    {
        if (_isShow) return;
        _isShow = true;
        EnsureButton();
        _pop?.Kill();
        _pop = null;
        _fieldOfView = 0;
        Refresh();
        SceneObject.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        var btn = _giftBtn;
        var btnScale = btn is not null ? btn.Transform.LocalScale : Vector3.One;
        btn?.SceneObject.SetActive(false);
        _pop = Tweens.Sequence();
        _pop.Append(Transform.TweenScale(_ownScale, PopSeconds));
        _pop.AppendCallback(() =>
        {
            if (!_isShow || !Alive(btn)) return;
            btn!.SceneObject.SetActive(true);
            btn.Transform.LocalScale = Vector3.Zero;
        });
        if (btn is not null) _pop.Append(btn.Transform.TweenScale(btnScale, PopSeconds));
        _pop.SetTarget(this);
    }

    /// <summary>The box and its button go at once.</summary>
    public void HideThis()
    {
        _pop?.Kill();
        _pop = null;
        Transform.LocalScale = _ownScale;
        if (Alive(_giftBtn)) _giftBtn!.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
        _isShow = false;
    }

    [NotCloned] Vector2 _pressAt;

    protected override void OnMouseDown() => _pressAt = Input.MousePosition;

    /// <summary>A tap on the box on the map does what a tap on its button does.</summary>
    protected override void OnMouseUpAsButton()
    {
        // A pan that started on the box keeps it under the finger; only a tap opens it.
        if (Vector2.Distance(Input.MousePosition, _pressAt) > CameraController.TapSlop) return;
        if (_isShow && Alive(_giftBtn) && _giftBtn!.SceneObject.ActiveInHierarchy) _giftBtn.OnClick();
    }

    protected override void Update()
    {
        if (_isShow) Refresh();
    }

    /// <summary>Keeps the button over its world point and sized for the camera's field of view.</summary>
    public void Refresh()
    {
        if (!Alive(_giftBtn)) return;
        var point = btnTransform is not null && btnTransform.IsAlive ? btnTransform.Position : Transform.Position;
        _giftBtn!.Transform.Position = UIHUD.Anchor(point);
        if (CameraController.Ins is not { } cam || !Alive(cam)) return;
        var fov = cam.FieldOfView;
        // A running pop-up owns the scale; a zoom meanwhile is taken up once it ends.
        if (fov == _fieldOfView || _pop is { IsActive: true }) return;
        _fieldOfView = fov;
        var s = ButtonScale(fov);
        _giftBtn.Transform.LocalScale = new Vector3(s, s, 1);
    }

    protected override void OnDestroy()
    {
        _pop?.Kill();
        if (_onPhoto is not null) EventManage.PhotoModeChange.Remove(_onPhoto);
        if (_onAdMode is not null) EventManage.AdBtnModChange.Remove(_onAdMode);
        if (_onAdCd is not null) EventManage.AdCdChange.Remove(_onAdCd);
        if (Alive(_giftBtn)) Destroy(_giftBtn!.SceneObject);
    }
}
