using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>The world-anchored button over the next land to unlock: its icon and price; a click opens the unlock dialog.</summary>
public sealed class LandUnlockBtn : Singleton<LandUnlockBtn>
{
    public const string Path = "LandUnlockBtn";

    public Image? landIcon;
    public Text? costCoin;
    LandInfo? _info;
    Transform? _target;
    bool _isShow;
    Action<ClientEvent, object[]>? _photoListener;

    /// <summary>The land offered; none before the first <see cref="Init"/>.</summary>
    public LandInfo? Info => _info;

    public bool IsShow => _isShow;

    public static void Show(LandInfo info)
    {
        if (!EngineObject.Alive(Ins))
        {
            if (Resources.Load<Template>(Path) is not { } template)
            {
                Log.Error($"[LandUnlockBtn] no template {Path}");
                return;
            }
            var hud = UIHUD.Ins;
            if (!EngineObject.Alive(hud)) Log.Warning("[LandUnlockBtn] no world HUD; the button stands on its own");
            // The copy registers itself as the singleton when it wakes.
            SceneObject.Instantiate(template, EngineObject.Alive(hud) ? hud!.Transform : null);
            if (!EngineObject.Alive(Ins))
            {
                Log.Error("[LandUnlockBtn] the button's template has no button");
                return;
            }
        }
        Ins!.Init(info);
    }

    public void Init(LandInfo info)
    {
        _info = info;
        _target = MapController.Ins?.GetMapLandFocusPart(info.ID, 0);
        if (_target is null) Log.Warning($"[LandUnlockBtn] the map has no focus point for land {info.ID}");
        if (landIcon is not null)
        {
            landIcon.Sprite = GameData.GetLandIcon(info.ID);
            // No icon to show (no atlas yet): no blank square either.
            landIcon.SceneObject.SetActive(landIcon.Sprite is not null);
        }
        if (costCoin is not null)
        {
            costCoin.Content = Utils.FormatBigInt(info.Data.UnlockCost);
            Rows.Relayout(Rows.FitterOf(costCoin));
        }
        _isShow = true;
    }

    public void Hide()
    {
        _isShow = false;
        SceneObject.SetActive(false);
    }

    public Vector3 GetTargetPos => _target is not null && _target.IsAlive ? _target.Position : Vector3.Zero;

    protected override void Start()
    {
        _photoListener = (_, _) =>
        {
            _isShow = !PhotoDialog.IsPhoto;
            SceneObject.SetActive(_isShow);
        };
        EventManage.PhotoModeChange.Register(_photoListener);
    }

    // After the routines: a camera glide has moved this frame, and the button stands where its land shows.
    protected override void LateUpdate()
    {
        if (!_isShow || _target is null || !_target.IsAlive) return;
        var at = CameraController.ToUIPosition(_target);
        Transform.Position = at;
        // Over its land when it can, but never under the counters, the task strip or the bottom buttons.
        if (Transform is not RectTransform rt) return;
        var hud = HudBuffer;
        MainBoard.HudRects(hud);
        if (hud.Count == 0) return;
        var here = rt.WorldRect;
        var clear = KeepClear(here, hud, new Rect(0, 0, Screen.Width, Screen.Height));
        Transform.Position = at + new Vector3(clear.Center - here.Center, 0);
    }

    // kept: the board's rectangles are read every frame the button shows
    static readonly List<Rect> HudBuffer = new();

    const float ClearGap = 8;

    /// <summary>
    /// The nearest place for the button's rectangle that overlaps none of the HUD's and stays on the screen:
    /// moved past the rectangles in its way, a few at a time; where none is found, where it was.
    /// </summary>
    public static Rect KeepClear(Rect button, IReadOnlyList<Rect> hud, Rect screen)
    {
        // the usual frame, nothing in the way: where it is, without the search (by index: no boxed enumerator)
        var inTheWay = false;
        for (var i = 0; i < hud.Count && !inTheWay; i++) inTheWay = hud[i].Overlaps(button);
        return inTheWay ? Search(button, hud, screen) : button;
    }

    // Apart from the check above: what the search's local functions capture is made on entry, every frame.
    static Rect Search(Rect button, IReadOnlyList<Rect> hud, Rect screen)
    {
        bool OnScreen(Rect r) => r.X >= screen.X && r.Y >= screen.Y && r.XMax <= screen.XMax && r.YMax <= screen.YMax;
        Rect? best = null;
        float Dist(Rect r) => Vector2.DistanceSquared(r.Center, button.Center);
        var tries = new List<Rect> { button };
        for (var round = 0; round < 8 && tries.Count > 0; round++)
        {
            var next = new List<Rect>();
            foreach (var r in tries)
            {
                var inWay = hud.Where(h => h.Overlaps(r)).ToList();
                if (inWay.Count == 0)
                {
                    if (OnScreen(r) && (best is null || Dist(r) < Dist(best.Value))) best = r;
                    continue;
                }
                foreach (var h in inWay)
                {
                    next.Add(r with { Y = h.Y - ClearGap - r.Height });
                    next.Add(r with { Y = h.YMax + ClearGap });
                    next.Add(r with { X = h.X - ClearGap - r.Width });
                    next.Add(r with { X = h.XMax + ClearGap });
                }
            }
            // the nearest few go on
            tries = next.Where(OnScreen).Distinct().OrderBy(Dist).Take(40).ToList();
        }
        return best ?? button;
    }

    protected override void OnDestroy()
    {
        if (_photoListener is not null) EventManage.PhotoModeChange.Remove(_photoListener);
        base.OnDestroy();
    }

    public void OnClick()
    {
        if (!GameData.IsGuideDone)
        {
            var step = GuideMod.Ins?.CurrentGuide ?? GuideStep.UnlockLand;
            if (step != GuideStep.UnlockLand && step < GuideStep.UnlockLand2) return;
            if (GuideMod.Ins is { } guide)
            {
                guide.HideGuide(GuideStep.UnlockLand, 0.2f);
                guide.HideGuide(GuideStep.UnlockLand2, 0.2f);
            }
        }
        if (_info is not null) UnlockDialog.Show(_info);
    }

    public static void RegisterTemplate()
    {
        UIMethods.Register<LandUnlockBtn>(nameof(OnClick), b => b.OnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = UIObject.Create("LandUnlockBtn");
        var rt = root.Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(200, 92);
        var btn = root.AddComponent<LandUnlockBtn>();
        var bg = root.AddComponent<Image>();
        bg.Sprite = Round;
        bg.Type = ImageType.Sliced;
        bg.Color = ScreenKit.Card;
        bg.RaycastTarget = true;
        root.AddComponent<Button>().OnClick.AddPersistentCall(btn, nameof(OnClick));
        root.AddComponent<AutoAudioBtn>();
        btn.landIcon = ScreenKit.Icon(root.Transform, "landIcon", new Vector2(-58, 0), new Vector2(72, 72));
        btn.costCoin = ScreenKit.Price(root.Transform, "costCoin", new Vector2(34, 0), 34, 30, ItemType.Coin);
        return root;
    }

    static Sprite? _round;

    static Sprite Round => _round ??= Sprite.FromShapes(
        new ShapeDrawing(64, 64).RoundedRect(new Rect(0, 0, 64, 64), 30, Color.White, Color.FromBytes(0xE8, 0xA8, 0x30), 4),
        new Vector4(30), "unlock-round");
}
