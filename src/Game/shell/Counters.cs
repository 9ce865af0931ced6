using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;

/// <summary>Love, power, diamonds and the animals against the room of all lands, redrawn on every change while enabled.</summary>
public sealed class TopPanel : Component
{
    public Text loveText = null!;
    public Text powerText = null!;
    public Text diamondText = null!;
    public Text peopleText = null!;

    [NotCloned] GameData? _data;
    [NotCloned] LandMod? _lands;

    protected override void OnEnable()
    {
        _data = GameData.Ins;
        _lands = LandMod.Ins;
        if (_data is not null)
        {
            PowerChange(_data.TotalPower);
            DiamondChange(_data.TotalDiamond);
            LoveChange(_data.TotalLove);
            _data.LoveChange += LoveChange;
            _data.PowerChange += PowerChange;
            _data.DiamondChange += DiamondChange;
        }
        if (_lands is not null)
        {
            PeopleChange(_lands.TotalPeople);
            _lands.PeopleChange += PeopleChange;
        }
    }

    protected override void OnDisable()
    {
        // At a restart the economy may already be gone.
        if (EngineObject.Alive(_data))
        {
            _data!.LoveChange -= LoveChange;
            _data.PowerChange -= PowerChange;
            _data.DiamondChange -= DiamondChange;
            if (_lands is not null) _lands.PeopleChange -= PeopleChange;
        }
        _data = null;
        _lands = null;
    }

    public void LoveChange(BigInteger total) => loveText.Content = Utils.FormatBigInt(total);

    public void PowerChange(int total) => powerText.Content = total.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void DiamondChange(int total) => diamondText.Content = total.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void PeopleChange(int count) => peopleText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "{0}/{1}", count, LandMod.Ins?.GetTotalLandMaxAnimalNum() ?? 0);
}

/// <summary>The coin total with a rising "+amount" on every gain, and the coins earned a second.</summary>
public sealed class CurrentCoin : Component
{
    public const float GainStartY = 35, GainEndY = 100, GainSeconds = 1.5f;

    public Text amountText = null!;
    public Text addText = null!;
    public Text earningPer = null!;
    public ContentSizeFitter? _amountContentSize;

    [NotCloned] GameData? _data;

    protected override void Start()
    {
        CoinChange(GameData.Ins?.TotalCoin ?? BigInteger.Zero, BigInteger.Zero);
        addText.Color = addText.Color with { A = 0 };
        EarningChange(EventManage.EarningChange, []);
    }

    protected override void OnEnable()
    {
        _amountContentSize ??= amountText.SceneObject.GetComponent<ContentSizeFitter>();
        EventManage.EarningChange.Register(EarningChange);
        _data = GameData.Ins;
        if (_data is not null) _data.CoinChange += CoinChange;
    }

    protected override void OnDisable()
    {
        EventManage.EarningChange.Remove(EarningChange);
        if (EngineObject.Alive(_data)) _data!.CoinChange -= CoinChange;
        _data = null;
    }

    public void CoinChange(BigInteger amount, BigInteger changeVal)
    {
        amountText.Content = Utils.FormatBigInt(amount);
        _amountContentSize?.SetLayoutHorizontal();
        if (changeVal.Sign <= 0) return;
        var t = addText.Transform;
        Tweens.Kill(addText);
        Tweens.Kill(t);
        addText.Color = addText.Color with { A = 1 };
        t.LocalPosition = t.LocalPosition with { Y = GainStartY };
        addText.Content = "+" + Utils.FormatBigInt(changeVal);
        addText.TweenAlpha(0, GainSeconds).SetEase(Ease.InCubic);
        t.TweenLocalPositionY(GainEndY, GainSeconds).SetEase(Ease.OutCubic);
    }

    public void EarningChange(ClientEvent e, object[] args) =>
        earningPer.Content = LocalizedUtil.T(LString.UI_CURRENTCOIN_EARNINGCHANGE, Utils.FormatBigInt(LandMod.Ins?.EarningPer ?? BigInteger.Zero));
}

/// <summary>A number that rises over a world object, fades and is gone.</summary>
public sealed class JumpText : Component
{
    [NotCloned] Text? _text;

    public void Jump(Transform target, BigInteger val)
    {
        _text = GetComponent<Text>();
        if (_text is not null) _text.Content = Utils.FormatBigInt(val);
        Transform.Position = CameraController.ToUIPosition(target.Position);
        Transform.TweenPositionY(Transform.Position.Y + 5, 0.5f).OnComplete(() => Destroy(SceneObject));
        _text?.TweenAlpha(0.2f, 0.5f).SetEase(Ease.InCubic);
    }
}

/// <summary>
/// A row of copies of one tile scrolling left without a seam, a second after each restart. With a
/// <see cref="window"/> width the row reads as one message: a tile that fits stands still in the middle with its
/// copies hidden, and a longer one scrolls with a window's width between copies, so only one is ever in view.
/// </summary>
public sealed class MoveText : Component
{
    public float speed = 30;
    /// <summary>The width of the clipping window the row moves in; 0: copies follow at the layout's spacing.</summary>
    public float window;

    [NotCloned] Vector3 _startPos;
    [NotCloned] float _layoutSpacing;
    [NotCloned] RectTransform? _tileRectTransform;
    [NotCloned] float _tileSize;
    [NotCloned] bool _startMove;
    [NotCloned] float _totalTime;
    [NotCloned] Routine? _wait;

    public bool IsMoving => _startMove;
    public float TileSize => _tileSize;

    protected override void Awake()
    {
        _startPos = Transform.LocalPosition;
        _layoutSpacing = GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0;
        _tileRectTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) as RectTransform : null;
    }

    public void GetTileSize()
    {
        _totalTime = 0;
        _startMove = false;
        Transform.LocalPosition = _startPos;
        Timer.Stop(_wait);
        var width = _tileRectTransform?.SizeDelta.X ?? 0;
        if (window > 0)
        {
            var fits = width <= window;
            for (var i = 1; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(!fits);
            if (fits)
            {
                _tileSize = 0;
                Transform.LocalPosition = _startPos + new Vector3((window - width) / 2, 0, 0);
                return;
            }
            _layoutSpacing = window;
            if (GetComponent<HorizontalLayoutGroup>() is { } layout) layout.Spacing = window;
        }
        _tileSize = width + _layoutSpacing;
        _wait = Timer.Schedule(() => _startMove = true, 1, true);
    }

    protected override void Update()
    {
        if (!_startMove) return;
        _totalTime += Time.DeltaTime;
        Transform.LocalPosition = _startPos - new Vector3(Offset(_totalTime, speed, _tileSize), 0, 0);
    }

    /// <summary>How far the row has moved left: the distance travelled, wrapped into one tile.</summary>
    public static float Offset(float seconds, float speed, float tileSize)
    {
        if (tileSize <= 0) return 0;
        var d = seconds * speed % tileSize;
        return d < 0 ? d + tileSize : d;
    }
}

/// <summary>Underlines its text with a row of "_" as wide as the text.</summary>
public sealed class LineText : Component
{
    protected override void Start() => CreateLink(GetComponent<Text>());

    public static void CreateLink(Text? text)
    {
        if (text is null) return;
        var copy = SceneObject.Instantiate(text.SceneObject, text.Transform);
        copy.Name = "Underline";
        // The copy keeps only its text: no second underliner, effect or fitter.
        foreach (var c in copy.GetComponents<Component>())
            if (c is not Text && c is not AnimalPark.Engine.Transform) DestroyImmediate(c);
        var rt = copy.Rect();
        rt.AnchoredPosition = Vector2.Zero;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        var line = copy.GetComponent<Text>()!;
        line.Content = "_";
        var n = Count(text.PreferredWidth, line.PreferredWidth);
        if (n >= 2) line.Content = new string('_', n);
    }

    /// <summary>The underscores that span a width: the ratio rounded to the nearest, halves to even.</summary>
    public static int Count(float textWidth, float underscoreWidth) =>
        underscoreWidth <= 0 ? 1 : (int)Math.Round(textWidth / underscoreWidth, MidpointRounding.ToEven);
}
