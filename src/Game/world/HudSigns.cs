using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;

/// <summary>
/// Keeps a HUD element over a world object: after all per-frame updates (the camera and the animal have moved)
/// it stands at the screen anchor of the object's position plus an offset. An element whose object is gone
/// removes itself, so nothing is left hanging where an animal used to be.
/// </summary>
public sealed class HudFollow : Component
{
    public Transform? target;
    public Vector3 offset;
    public bool following;

    public void Follow(Transform t, Vector3 worldOffset)
    {
        target = t;
        offset = worldOffset;
        following = true;
        Place();
    }

    public void Place()
    {
        if (!Alive(target)) return;
        // An element that stays put is left alone, so a still view does not lay the HUD out again every frame.
        var at = UIHUD.Anchor(target!.Position + offset);
        if (at != Transform.Position) Transform.Position = at;
    }

    protected override void LateUpdate()
    {
        if (!following) return;
        if (!Alive(target))
        {
            following = false;
            Destroy(SceneObject);
            return;
        }
        Place();
    }

    /// <summary>Follows the component's object; none when the component is gone.</summary>
    internal static HudFollow? On(Component element, Component? of, Vector3 worldOffset)
    {
        var follow = element.GetComponent<HudFollow>() ?? element.SceneObject.AddComponent<HudFollow>();
        if (!Alive(of))
        {
            Destroy(element.SceneObject);
            return null;
        }
        follow.Follow(of!.Transform, worldOffset);
        return follow;
    }
}

/// <summary>The name label's look: a rounded pill that fits its text.</summary>
public sealed class HudNameLabel : Component
{
    public Text? text;
    public RectTransform? pill;

    public const float Padding = 14f, MinWidth = 48f;

    public void SetName(string name)
    {
        if (text is null) return;
        text.Content = name;
        if (pill is not null) pill.SizeDelta = pill.SizeDelta with { X = MathF.Max(MinWidth, text.PreferredWidth + 2 * Padding) };
    }
}

/// <summary>The play sign over a tapped animal: it follows the animal for three seconds, then goes.</summary>
public sealed partial class PlaySignBtn : Component
{
    public const float ShowSeconds = 3f;

    public AnimalInfoMono? _cur_info;
    public Image? faceIcon;
    public bool is_follow;
    public float timer;
    public Component? follow_component;

    public void StartCountDown(Component animal)
    {
        follow_component = animal;
        timer = 0;
        is_follow = HudFollow.On(this, animal, new Vector3(0, 4, 0)) is not null;
    }

    protected override void Update()
    {
        if (!is_follow) return;
        timer += Time.DeltaTime;
        if (timer < ShowSeconds) return;
        is_follow = false;
        Destroy(SceneObject);
    }
}

/// <summary>The button on a play place in the first-play view; placed once, it pops in.</summary>
public sealed partial class AnimalPlayPosButton : Component
{
    public const float PopSeconds = 0.25f;

    public AnimalPlayPos? _AnimalPlayPos;
    public Component? _cur_animal;

    // Put up from inside a frame, the button is drawn before its Start runs, so it shrinks as it wakes; the pop is
    // timed from the end of the first frame that draws it, whether it was put up inside a frame or between two.
    protected override void Awake()
    {
        Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        StartRoutine(PopIn());
    }

    System.Collections.IEnumerator PopIn()
    {
        yield return WaitEndOfFrame.Instance;
        Transform.TweenScale(Vector3.One, PopSeconds);
    }
}

/// <summary>The sign over an eat, drink or rest spot of a play place.</summary>
public sealed partial class AnimalPlaySignBtn : Component
{
    public LeastPlayPos? playPosInfo;
    public bool is_follow;
    public Component? _component;

    public void StartFollowWorldPos(Component spot)
    {
        _component = spot;
        // The sign's picture says what the spot is for: an apple, a drop of water, a moon for rest.
        var type = playPosInfo is { } info ? info._cur_type.ToString() : null;
        foreach (var image in SceneObject.GetComponentsInChildren<Image>())
            if (Array.IndexOf(HudSigns.SpotPictures, image.SceneObject.Name) >= 0)
                image.SceneObject.SetActive(image.SceneObject.Name == type);
        is_follow = HudFollow.On(this, spot, Vector3.Zero) is not null;
    }
}

/// <summary>The time bar over a playing animal: filled with the played part, removed when full.</summary>
public sealed class AnimalPlayTimeProBar : Component
{
    /// <summary>Zoom scales above this leave the bar as it is.</summary>
    public const float MaxScale = 1.5f;

    public Image? leftTimeImage;
    public bool is_follow;
    public AnimalInfoMono? _infoMono;
    public float _fieldOfView;

    public void StartFollow(AnimalInfoMono animal)
    {
        _infoMono = animal;
        is_follow = HudFollow.On(this, animal, new Vector3(0, 4, 0)) is not null;
        Fill();
    }

    protected override void Update()
    {
        if (!Alive(_infoMono))
        {
            Destroy(SceneObject);
            return;
        }
        if (is_follow && Fill() >= 1f) Destroy(SceneObject);
    }

    float Fill()
    {
        var played = Alive(_infoMono) ? _infoMono!.CurLeftTimeFillAmout() : 0f;
        if (leftTimeImage is not null) leftTimeImage.FillAmount = played;
        return played;
    }

    protected override void LateUpdate()
    {
        var fov = CameraController.Ins is { } cam && Alive(cam) ? cam.FieldOfView : 0f;
        // a camera not set up yet would turn the bar inside out
        if (!(fov > 0) || MathF.Abs(fov - _fieldOfView) < 0.01f) return;
        _fieldOfView = fov;
        var s = 50f / fov;
        if (s <= MaxScale) Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>The ten-second circle over an animal busy at a spot.</summary>
public sealed class AnimalPlayCountDownSign : Component
{
    public const float Seconds = 10f;

    public Image? leftTimeImage;
    public bool is_follow;
    public AnimalInfoMono? _infoMono;
    public float timer;

    public void StartFollow(Component animal)
    {
        _infoMono = animal.GetComponent<AnimalInfoMono>();
        timer = 0;
        is_follow = HudFollow.On(this, animal, new Vector3(0, 6, 0)) is not null;
    }

    protected override void Update()
    {
        if (!is_follow) return;
        timer += Time.DeltaTime;
        if (leftTimeImage is not null) leftTimeImage.FillAmount = Math.Min(1f, timer / Seconds);
        if (timer > Seconds) Destroy(SceneObject);
    }
}

/// <summary>The button that offers to cut the play short, over the animal after a spot action.</summary>
public sealed partial class PlayTimeGetBtn : Component
{
    public bool isStartFollow;
    public Component? followTarget;

    public void StartFollow(Component animal)
    {
        followTarget = animal;
        isStartFollow = HudFollow.On(this, animal, new Vector3(0, 4, 0)) is not null;
    }
}

/// <summary>The reward button over an animal whose play is over.</summary>
public sealed partial class PlayLikabilityGetBtn : Component
{
    public OwnAnimalInfo? _cur_info;
    public AnimalInfoMono? _component;
    public bool is_follow;

    public void StartFollowAnimal(AnimalInfoMono animal)
    {
        _component = animal;
        var offset = UIHUD.Ins is { } hud ? hud.higher_offset_getIcon : new Vector3(0, UIHUD.timePro_text_offsetY, 0);
        is_follow = HudFollow.On(this, animal, offset) is not null;
    }
}

/// <summary>The templates of the HUD's elements, built from the shared kit.</summary>
public static class HudSigns
{
    public const string PlaySign = "UI/PlaySignBtn";
    public const string PlayPlaceButton = "UI/AnimalPlayPosButton";
    public const string SpotSign = "UI/AnimalPlaySignBtn";
    public const string TimeBar = "UI/AnimalPlayTimeProBar";
    public const string CountDown = "UI/AnimalPlayCountDownSign";
    public const string TimeGet = "UI/PlayTimeGetBtn";
    public const string LikabilityGet = "UI/PlayLikabilityGetBtn";

    /// <summary>The name label's type size and height, in screen pixels like the other screens.</summary>
    public const int NameFontSize = 20;
    public const float NameHeight = 34f;

    /// <summary>The "+N" type size.</summary>
    public const int LikabilityFontSize = 34;

    internal static void Register()
    {
        Resources.RegisterTemplate(PlaySign, BuildPlaySign);
        Resources.RegisterTemplate(PlayPlaceButton, BuildPlayPlaceButton);
        Resources.RegisterTemplate(SpotSign, BuildSpotSign);
        Resources.RegisterTemplate(TimeBar, BuildTimeBar);
        Resources.RegisterTemplate(CountDown, BuildCountDown);
        Resources.RegisterTemplate(TimeGet, BuildTimeGet);
        Resources.RegisterTemplate(LikabilityGet, BuildLikabilityGet);
    }

    static Sprite? _disc, _heart, _play;

    /// <summary>The pictures of a spot sign, named as the spot types.</summary>
    public static readonly string[] SpotPictures = [nameof(PlayPlaceType.Eat), nameof(PlayPlaceType.Drink), nameof(PlayPlaceType.Rest)];
    static readonly Dictionary<string, Sprite> _spots = new();

    static Sprite SpotPicture(string name)
    {
        if (_spots.TryGetValue(name, out var sprite)) return sprite;
        var d = new ShapeDrawing(96, 96);
        switch (name)
        {
            case nameof(PlayPlaceType.Eat):
                d.Circle(new Vector2(48, 58), 32, Color.FromBytes(0xE8, 0x45, 0x3C))
                    .Circle(new Vector2(38, 48), 9, Color.FromBytes(0xF4, 0x86, 0x7E))
                    .Polygon([new Vector2(50, 28), new Vector2(74, 10), new Vector2(64, 30)], Color.FromBytes(0x5D, 0xBB, 0x4A));
                break;
            case nameof(PlayPlaceType.Drink):
                d.Circle(new Vector2(48, 62), 27, Color.FromBytes(0x3F, 0xA7, 0xE8))
                    .Polygon([new Vector2(48, 8), new Vector2(23, 56), new Vector2(73, 56)], Color.FromBytes(0x3F, 0xA7, 0xE8))
                    .Circle(new Vector2(38, 66), 7, Color.FromBytes(0xB8, 0xE2, 0xFA));
                break;
            default:
                d.Circle(new Vector2(48, 48), 34, Color.FromBytes(0xF5, 0xC2, 0x3A))
                    .Circle(new Vector2(64, 36), 30, ScreenKit.Card);
                break;
        }
        return _spots[name] = Sprite.FromShapes(d, name: "hud-spot-" + name);
    }

    static Sprite Disc => _disc ??= Sprite.FromShapes(new ShapeDrawing(96, 96).Circle(new Vector2(48), 46, Color.White), name: "hud-disc");

    static Sprite HeartShape => _heart ??= Sprite.FromShapes(new ShapeDrawing(96, 96)
        .Circle(new Vector2(30, 36), 20, Color.White)
        .Circle(new Vector2(66, 36), 20, Color.White)
        .Polygon([new Vector2(11, 44), new Vector2(85, 44), new Vector2(48, 84)], Color.White), name: "hud-heart");

    static Sprite PlayShape => _play ??= Sprite.FromShapes(new ShapeDrawing(96, 96)
        .Polygon([new Vector2(30, 18), new Vector2(80, 48), new Vector2(30, 78)], Color.White), name: "hud-play");

    static Image Fill(RectTransform rt, Sprite sprite, Color color)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        if (sprite == ScreenKit.Round) image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    // Every sign stands on its world point, like a pin, so it rises above the name label below it.
    static SceneObject Root(string name, Vector2 size)
    {
        var o = UIObject.Create(name);
        var rt = o.Rect();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>Without the likability pictures the play sign shows a heart rather than an empty bubble.</summary>
    public static void FaceOrHeart(Image face, Sprite? emoji)
    {
        face.Sprite = emoji ?? HeartShape;
        face.Color = emoji is null ? ScreenKit.Heart : Color.White;
    }

    /// <summary>A light disc with a soft darker rim, the bubble every round sign sits in.</summary>
    static RectTransform Bubble(Transform parent, float size, Color face)
    {
        var rim = ScreenKit.Box(parent, "rim", Vector2.Zero, new Vector2(size));
        Fill(rim, Disc, ScreenKit.Ink with { A = 0.35f });
        var disc = ScreenKit.Box(rim, "face", Vector2.Zero, new Vector2(size - 4));
        Fill(disc, Disc, face);
        return disc;
    }

    static Button Clickable(SceneObject o, Graphic target)
    {
        target.RaycastTarget = true;
        return o.AddComponent<Button>();
    }

    // ----- the two text templates the HUD keeps -----

    /// <summary>The name label: a light rounded pill with the name in ink, its pivot at the bottom so it stands above the point.</summary>
    public static SceneObject BuildNameLabel(Transform parent)
    {
        var o = UIObject.Create("TextPrefab", parent);
        var rt = o.Rect();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(HudNameLabel.MinWidth, NameHeight);
        var pill = o.AddComponent<Image>();
        pill.Sprite = ScreenKit.Round;
        pill.Type = ImageType.Sliced;
        pill.Color = ScreenKit.Card with { A = 0.92f };
        var text = UIObject.Create("Text", rt).AddComponent<Text>();
        text.RectTransform.StretchToParent();
        text.FontSize = NameFontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        // A name never wraps or loses its line to a tight box.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.Color = ScreenKit.Ink;
        var label = o.AddComponent<HudNameLabel>();
        label.text = text;
        label.pill = rt;
        o.AddComponent<AnimalNameText>();
        o.AddComponent<HudFollow>();
        return o;
    }

    /// <summary>The "+N": large heart-pink figures with a dark rim.</summary>
    public static Text BuildLikabilityText(Transform parent)
    {
        var text = UIObject.Create("TextLikabilityPrefab", parent).AddComponent<Text>();
        var rt = text.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(160, 48);
        text.FontSize = LikabilityFontSize;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.Color = ScreenKit.Heart;
        // A dark rim keeps the figures readable over pale ground and bright animals alike, also as they whiten.
        var rim = text.SceneObject.AddComponent<Outline>();
        rim.EffectColor = ScreenKit.Ink with { A = 0.7f };
        rim.EffectDistance = new Vector2(1.5f, -1.5f);
        return text;
    }

    // ----- the signs of playing -----

    static SceneObject BuildPlaySign()
    {
        var o = Root("PlaySignBtn", new Vector2(64));
        var face = Bubble(o.Transform, 64, ScreenKit.Card);
        var sign = o.AddComponent<PlaySignBtn>();
        sign.faceIcon = ScreenKit.Icon(face, "faceIcon", Vector2.Zero, new Vector2(42));
        Clickable(o, face.SceneObject.GetComponent<Image>()!);
        return o;
    }

    static SceneObject BuildPlayPlaceButton()
    {
        var o = Root("AnimalPlayPosButton", new Vector2(64));
        var face = Bubble(o.Transform, 64, ScreenKit.Accent);
        Fill(ScreenKit.Box(face, "play", new Vector2(2, 0), new Vector2(36)), PlayShape, Color.White);
        o.AddComponent<AnimalPlayPosButton>();
        Clickable(o, face.SceneObject.GetComponent<Image>()!);
        return o;
    }

    static SceneObject BuildSpotSign()
    {
        var o = Root("AnimalPlaySignBtn", new Vector2(52));
        var face = Bubble(o.Transform, 52, ScreenKit.Card);
        foreach (var name in SpotPictures)
            Fill(ScreenKit.Box(face, name, Vector2.Zero, new Vector2(36)), SpotPicture(name), Color.White);
        o.AddComponent<AnimalPlaySignBtn>();
        Clickable(o, face.SceneObject.GetComponent<Image>()!);
        return o;
    }

    static SceneObject BuildTimeBar()
    {
        var o = Root("AnimalPlayTimeProBar", new Vector2(110, 20));
        var back = ScreenKit.Box(o.Transform, "back", Vector2.Zero, new Vector2(110, 20));
        Fill(back, ScreenKit.Round, ScreenKit.Ink with { A = 0.55f });
        var fill = Fill(ScreenKit.Box(back, "leftTime", Vector2.Zero, new Vector2(102, 12)), ScreenKit.Round, ScreenKit.Accent);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = (int)FillOriginHorizontal.Left;
        fill.FillAmount = 0;
        o.AddComponent<AnimalPlayTimeProBar>().leftTimeImage = fill;
        return o;
    }

    static SceneObject BuildCountDown()
    {
        var o = Root("AnimalPlayCountDownSign", new Vector2(50));
        var face = Bubble(o.Transform, 50, ScreenKit.Card);
        var fill = Fill(ScreenKit.Box(face, "leftTime", Vector2.Zero, new Vector2(38)), Disc, ScreenKit.Accent);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = (int)FillOrigin360.Top;
        fill.FillAmount = 0;
        o.AddComponent<AnimalPlayCountDownSign>().leftTimeImage = fill;
        return o;
    }

    static SceneObject BuildTimeGet()
    {
        var o = Root("PlayTimeGetBtn", new Vector2(92, 38));
        var pill = ScreenKit.Box(o.Transform, "pill", Vector2.Zero, new Vector2(92, 38));
        var bg = Fill(pill, ScreenKit.Round, ScreenKit.Accent);
        var text = ScreenKit.Label(pill, "Text", Vector2.Zero, new Vector2(86, 32), 18, "-120s");
        text.Color = Color.White;
        o.AddComponent<PlayTimeGetBtn>();
        Clickable(o, bg);
        return o;
    }

    static SceneObject BuildLikabilityGet()
    {
        var o = Root("PlayLikabilityGetBtn", new Vector2(64));
        var face = Bubble(o.Transform, 64, ScreenKit.Heart);
        Fill(ScreenKit.Box(face, "heart", new Vector2(0, -1), new Vector2(38)), HeartShape, Color.White);
        o.AddComponent<PlayLikabilityGetBtn>();
        Clickable(o, face.SceneObject.GetComponent<Image>()!);
        return o;
    }
}
