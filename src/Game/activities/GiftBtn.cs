using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using UI.Guide;

/// <summary>The button of a gift box: one icon of its kind; a tap opens the gift-box dialog.</summary>
public sealed class GiftBtn : Component
{
    public const string Path = "UI/GiftBtn";

    public SceneObject? coinIcon;
    public SceneObject? diamondIcon;
    public SceneObject? loveIcon;
    /// <summary>The kind of a button placed on a screen that sets itself up.</summary>
    public ItemType giftType;
    /// <summary>Set on a screen's own button; the boxes' template leaves it off.</summary>
    public bool autoInit;

    [NotCloned] ItemType _type;
    [NotCloned] Action<ClientEvent, object[]>? _onAdCd;

    public ItemType Type => _type;

    public void InitType(ItemType kind)
    {
        _type = kind;
        coinIcon?.SetActive(kind == ItemType.Coin);
        loveIcon?.SetActive(kind == ItemType.Love);
        diamondIcon?.SetActive(kind == ItemType.Diamond);
    }

    protected override void Start()
    {
        if (!autoInit) return;
        InitType(giftType);
        _onAdCd = (_, _) => RefreshShown();
        EventManage.AdCdChange.Register(_onAdCd);
        RefreshShown();
    }

    // A screen's button stays while any of the three kinds is available.
    void RefreshShown()
    {
        var data = GameData.Ins;
        var allCooling = data is not null && data.AdInCd(ItemType.Coin) && data.AdInCd(ItemType.Love) && data.AdInCd(ItemType.Diamond);
        SceneObject.SetActive(!allCooling);
    }

    protected override void OnDestroy()
    {
        if (_onAdCd is not null) EventManage.AdCdChange.Remove(_onAdCd);
    }

    public void OnClick()
    {
        if (!GameData.IsGuideDone)
        {
            GuideMod.Ins?.HideGuide(GuideStep.GiftBox, 0.2f);
            if (_type == ItemType.Love && WaitEvolveLand.Ins is { LoveBoxGuide: false } tips) EndLoveBoxHint(tips);
        }
        GiftBoxDialog.Show(_type);
    }

    // The love box was tapped over the guide's hint: the hint goes and the evolve tips come back, as a tap on the
    // hint would do. Only the hint's own group is closed, never a screen that happens to be on top instead.
    static void EndLoveBoxHint(WaitEvolveLand tips)
    {
        tips.LoveBoxGuide = true;
        if (ModMenu.Ins is { } menu && menu.SceneObject.GetComponentInChildren<FindLoveBox>() is { } hint)
        {
            var t = hint.Transform;
            while (t.SceneObject.GetComponent<Canvas>() is null && t.Parent is { } p) t = p;
            GuideOverlay.Close(GuideOverlay.GroupOf(t.SceneObject));
        }
        MainBoard.ShowUI();
        if (CameraController.Ins is { } cam) cam.cameraLocked = false;
        tips.ShowTipWhenEvolve();
    }

    public static void RegisterTemplate()
    {
        UIMethods.Register<GiftBtn>(nameof(OnClick), b => b.OnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    public const float Size = 120;

    static SceneObject Build()
    {
        var root = UIObject.Create("GiftBtn");
        var rt = root.Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(Size);
        var btn = root.AddComponent<GiftBtn>();
        var bg = root.AddComponent<Image>();
        bg.Sprite = Badge;
        bg.RaycastTarget = true;
        root.AddComponent<Button>().OnClick.AddPersistentCall(btn, nameof(OnClick));
        root.AddComponent<AutoAudioBtn>();
        btn.coinIcon = KindIcon(root.Transform, "coinIcon", ItemType.Coin);
        btn.loveIcon = KindIcon(root.Transform, "loveIcon", ItemType.Love);
        btn.diamondIcon = KindIcon(root.Transform, "diamondIcon", ItemType.Diamond);
        // A small play mark: the reward is paid for with a video.
        var play = ScreenKit.Box(root.Transform, "play", new Vector2(38, -38), new Vector2(44));
        ScreenKit.Fill(play, PlayMark, Color.White);
        return root;
    }

    static SceneObject KindIcon(Transform parent, string name, ItemType kind)
    {
        var icon = ScreenKit.Icon(parent, name, new Vector2(0, 4), new Vector2(Size * 0.62f));
        icon.Sprite = ScreenKit.ItemIcon(kind);
        icon.PreserveAspect = true;
        return icon.SceneObject;
    }

    static Sprite? _badge, _play;

    // A cream disc with a warm rim, like the other map buttons.
    static Sprite Badge => _badge ??= Sprite.FromShapes(new ShapeDrawing(128, 128)
        .Circle(new Vector2(64), 60, ScreenKit.Card, Color.FromBytes(0xE8, 0xA8, 0x30), 6), name: "giftbtn-badge");

    static Sprite PlayMark => _play ??= Sprite.FromShapes(new ShapeDrawing(64, 64)
        .Circle(new Vector2(32), 30, ScreenKit.Accent, Color.White, 3)
        .Polygon([new Vector2(25, 18), new Vector2(25, 46), new Vector2(47, 32)], Color.White), name: "giftbtn-play");
}
