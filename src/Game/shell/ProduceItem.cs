/*
 * Shows one production factor and turns a tap into the purchase of its next level. The grid hands
 * the data to UpdateCell, which stores it and draws through RefreshInfo. OnClick buys, redraws its
 * own cell and then raises the static RefreshBtn, so that other enabled cells redraw prices whose
 * tint may have gone stale. Build fills the fields that the drawing code uses without null checks,
 * so a cell has to come from it or from the template that RegisterTemplate puts under Path.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// A cell of the production tab's grid: one production factor with its level, progress and gain, and the
/// button that buys its next level in the currency that level asks for.
/// </summary>
public sealed class ProduceItem : SimpleCellView
{
    public const string Path = "UI/ProduceItem";
    public static readonly Vector2 Size = new(488, 330);

    /// <summary>Raised with the cell that bought a level; every other shown cell redraws.</summary>
    public static event Action<ProduceItem>? RefreshBtn;

    public SceneObject upBtn = null!, maxBtn = null!;
    public Image icon = null!, progress = null!, upCostImg = null!, btnBg = null!;
    public Text lvText = null!, desText = null!, gainDesText = null!, upCostText = null!;
    public Transform brushParent = null!;

    [NotCloned] SceneObject? _brush;
    [NotCloned] ContentSizeFitter? _upCostContentSize;
    /// <summary>
    /// Tells "looked up, none there" from "not looked up yet": _upCostContentSize can be null in
    /// both cases.
    /// </summary>
    [NotCloned] bool _fitterFound;
    [NotCloned] ProduceInfo? _info;
    /// <summary>
    /// Made on the first enable and reused, so a cell switched on and off again allocates no new
    /// delegate.
    /// </summary>
    [NotCloned] Action<ProduceItem>? _refresh;

    public ProduceInfo? Info => _info;

    protected override void OnEnable()
    {
        _refresh ??= BtnRefresh;
        RefreshBtn += _refresh;
    }

    /// <summary>
    /// The event is static: a handler left on it would keep this cell reachable and redraw it while
    /// disabled.
    /// </summary>
    protected override void OnDisable()
    {
        if (_refresh is not null) RefreshBtn -= _refresh;
    }

    public override void UpdateCell(SimpleViewHolder holder, object? data)
    {
        // Null or data of another type leaves the cell's present content and _info in place.
        if (data is not ProduceInfo info) return;
        _info = info;
        desText.Content = info.Des;
        icon.Sprite = GameData.GetProduceIcon(info.Data.ProduceType);
        RefreshInfo();
    }

    public void RefreshInfo()
    {
        if (_info is not { } info) return;
        var max = ProduceData.MaxLevel;
        var below = info.Level < max;
        upBtn.SetActive(below);
        maxBtn.SetActive(!below);
        lvText.Content = Rows.Level(info.Level);
        // Level 3 of 12 fills 0.25. A top level of 0 gives an empty bar instead of a division by
        // zero.
        progress.FillAmount = max > 0 ? (float)info.Level / max : 0f;
        gainDesText.Content = info.GainDes();
        // At the top level the buy button is hidden, so no next price is asked for or drawn.
        if (!below) return;
        if (!_fitterFound)
        {
            _upCostContentSize = Rows.FitterOf(upCostText);
            _fitterFound = true;
        }
        var cost = info.UpCost;
        upCostImg.Sprite = cost.Icon;
        upCostImg.SetNativeSize();
        upCostText.Content = cost.Amount.ToString(CultureInfo.InvariantCulture);
        Rows.Tint(btnBg, cost.IsEnough);
        // Comes after the sprite and the amount are set, so the layout works with their new sizes.
        Rows.Relayout(_upCostContentSize);
    }

    public void OnClick()
    {
        if (_info is not { } info) return;
        // Read before Upgrade moves the level on, so the statistics below report the price paid
        // and not the next one.
        var cost = info.UpCost;
        var result = info.Upgrade();
        if (result == OperateState.NotEnough)
        {
            Rows.Tip("UI_PRODUCEITEM_ONCLICK");
            return;
        }
        // Any other refusal ends without a tip; everything below runs only after a completed
        // purchase.
        if (result != OperateState.CanDo) return;
        if (info.Type == ProduceType.TreasureBoxUpperLimit) EventManage.AixinLimitChange.Trigger();
        Rows.Tip("UI_LANDITEM_UPGRADECLICK");
        RefreshInfo();
        Utils.ShowBrush(ref _brush, brushParent);
        RefreshBtn?.Invoke(this);
        StatEvent.ProduceDialog.Trigger(Rows.Stat("生产类型", info.Type.ToString()));
        if (cost.Type == ItemType.Power) StatEvent.Power.Trigger(Rows.Stat("消耗生产能量", cost.Amount));
        else if (cost.Type == ItemType.Diamond) StatEvent.Diamond.Trigger(Rows.Stat("消耗生产钻石", cost.Amount));
        Rows.SaveNow();
    }

    /// <summary>
    /// Skips the sender, which has already redrawn itself in OnClick.
    /// </summary>
    public void BtnRefresh(ProduceItem item)
    {
        if (!ReferenceEquals(item, this)) RefreshInfo();
    }

    // ----- template -----

    public static void RegisterTemplate()
    {
        UIMethods.Register<ProduceItem>(nameof(OnClick), c => c.OnClick());
        Resources.RegisterTemplate(Path, () =>
        {
            var cell = UIObject.Create("ProduceItem").Rect();
            // With both anchors on one point, SizeDelta is the cell's actual size, which Build
            // relies on.
            cell.AnchorMin = cell.AnchorMax = cell.Pivot = new Vector2(0, 1);
            cell.SizeDelta = Size;
            ScreenKit.Fill(cell, ScreenKit.Round, ScreenKit.Well);
            Build(cell);
            return cell.SceneObject;
        });
    }

    /// <summary>
    /// Fills a grid cell (a rounded well, <see cref="Size"/> or about): the factor's picture and level, its name,
    /// a progress bar to the top level, the gain text and the buy button with the price's currency.
    /// </summary>
    public static ProduceItem Build(RectTransform cell)
    {
        var item = cell.SceneObject.AddComponent<ProduceItem>();
        item.brushParent = cell;
        // Offsets count from the half size, so parts keep their distance to the edges. For 488 x
        // 330 half is (244, 165): the icon sits at (-154, 75), the button at (0, -109). SizeDelta
        // must therefore be set before this call.
        var half = cell.SizeDelta / 2;
        item.icon = ScreenKit.Icon(cell, "icon", new Vector2(-half.X + 90, half.Y - 90), new Vector2(120));
        item.lvText = ScreenKit.Label(cell, "lvText", new Vector2(-half.X + 90, half.Y - 172), new Vector2(140, 36), ScreenKit.SmallSize);
        item.lvText.Color = ScreenKit.Chosen;
        item.lvText.FontStyle = FontStyle.Bold;
        item.desText = Rows.Left(ScreenKit.Label(cell, "desText", new Vector2(70, half.Y - 50), new Vector2(300, 44), ScreenKit.HeadingSize));
        item.desText.FontStyle = FontStyle.Bold;
        item.progress = ScreenKit.Bar(cell, "progress", new Vector2(70, half.Y - 104), new Vector2(300, 22), ScreenKit.Chosen);
        item.gainDesText = ScreenKit.Label(cell, "gainDesText", new Vector2(70, half.Y - 170), new Vector2(300, 88), ScreenKit.SmallSize - 2);
        item.gainDesText.Alignment = TextAnchor.UpperLeft;
        item.gainDesText.Color = ScreenKit.SoftInk;

        // The click is bound by method name, which has to match the name registered in
        // RegisterTemplate.
        var button = ScreenKit.TintedButton(cell, "upBtn", new Vector2(0, -half.Y + 56), new Vector2(260, 84), ScreenKit.Accent, item,
            nameof(OnClick), out item.btnBg);
        item.upBtn = button.SceneObject;
        item.upCostText = ScreenKit.Amount(button.Transform, "upCost", Vector2.Zero, 40, ScreenKit.BodySize, out item.upCostImg);
        item.upCostText.Color = Color.White;
        item.upCostText.FontStyle = FontStyle.Bold;
        // Takes the same spot as the buy button; RefreshInfo shows exactly one of the two.
        item.maxBtn = Rows.MaxFace(cell, "maxBtn", new Vector2(0, -half.Y + 56), new Vector2(260, 72), "Row_MaxLevel");
        return item;
    }
}
