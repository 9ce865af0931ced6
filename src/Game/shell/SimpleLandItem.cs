using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>
/// The compact land row beside the tab buttons: always the land whose next level-up is cheapest among those that
/// can be levelled up now, with a one-tap upgrade; it also carries the red point of the animal tab.
/// </summary>
public sealed class SimpleLandItem : Singleton<SimpleLandItem>
{
    public Image upBtnBg = null!;
    public const string Path = "UI/SimpleLandItem";
    public static readonly Vector2 Size = new(720, 170);
    public const float IconXCanUp = -276;
    public const float IconXNotUp = -142;

    public Transform iconTran = null!;
    public SceneObject canUpObj = null!, notUpObj = null!;
    public SceneObject redPoint = null!;
    /// <summary>The animal tab's red point; the board may point it at its own.</summary>
    public SceneObject? animalRedPoint;
    public Image icon = null!;
    public Text nameText = null!, levelText = null!, upCostText = null!, leftText = null!, rightText = null!, notUpCostText = null!;
    public Transform brushParent = null!;

    [NotCloned] SceneObject? _brush;
    [NotCloned] ContentSizeFitter? _upContentSize, _notUpContentSize;
    [NotCloned] bool _fittersFound;
    [NotCloned] LandInfo? _info;
    [NotCloned] GameData? _listening;

    public LandInfo? Info => _info;

    protected override void OnEnable()
    {
        // The first two guide steps open the first land; there is nothing to level up yet.
        if (!GameData.IsGuideDone && GuideMod.Ins is { } guide && guide.CurrentGuide < GuideStep.UpLand) return;
        if (GameData.Ins is { } data)
        {
            _listening = data;
            data.CoinChange += CoinChange;
        }
        Timer.EndOfFrame(() =>
        {
            if (!IsAlive) return;
            SetInfo();
            CheckAnimalRedPoint();
        });
    }

    protected override void OnDisable()
    {
        if (_listening is not null && EngineObject.Alive(GameData.Ins)) _listening.CoinChange -= CoinChange;
        _listening = null;
    }

    public void CoinChange(BigInteger total, BigInteger delta)
    {
        SetInfo();
        CheckAnimalRedPoint();
    }

    public void SetInfo()
    {
        if (!_fittersFound)
        {
            _upContentSize = Rows.FitterOf(upCostText);
            _notUpContentSize = Rows.FitterOf(notUpCostText);
            _fittersFound = true;
        }
        // Before the first land opens there is no land to show.
        if (LandMod.Ins?.GetSpentLeastLand() is not { } land) return;
        _info = land;
        nameText.Content = land.Name;
        icon.Sprite = GameData.GetLandIcon(land.ID);
        SetCanUp(land.CanUpgrade);
    }

    public void SetCanUp(bool canUp)
    {
        canUpObj.SetActive(canUp);
        redPoint.SetActive(canUp);
        notUpObj.SetActive(!canUp);
        var p = iconTran.LocalPosition;
        iconTran.LocalPosition = p with { X = canUp ? IconXCanUp : IconXNotUp };
        if (_info is not { } land) return;
        if (canUp)
        {
            RefreshInfo();
            return;
        }
        levelText.Content = Rows.Level(land.Level);
        notUpCostText.Content = Utils.FormatBigInt(land.Data.UpgradeCost);
        Rows.Relayout(_notUpContentSize);
    }

    public void RefreshInfo()
    {
        if (_info is not { } land) return;
        levelText.Content = Rows.Level(land.Level);
        leftText.Content = Utils.FormatBigInt(Rows.Earning(land));
        rightText.Content = Utils.FormatBigInt(land.Data.NextLevelEarning);
        upCostText.Content = Utils.FormatBigInt(land.Data.UpgradeCost);
        Rows.Relayout(_upContentSize);
    }

    /// <summary>Shown exactly when the next animal is affordable and some unlocked land still has room for one.</summary>
    public void CheckAnimalRedPoint()
    {
        if (animalRedPoint is null || !animalRedPoint.IsAlive || LandMod.Ins is not { } lands) return;
        animalRedPoint.SetActive(GameData.CoinIsEnough(lands.AnimalCost) && !lands.AnimalIsAllMax());
    }

    public void UpgradeClick()
    {
        if (_info is not { } land) return;
        // The coin change of a paid upgrade has already picked the next land and redrawn the row.
        if (land.Upgrade() != OperateState.CanDo) return;
        Rows.Tip("UI_LANDITEM_UPGRADECLICK");
        Utils.ShowBrush(ref _brush, brushParent);
        StatEvent.MainBoard.Trigger(Rows.Stat("按钮", "升级按钮"));
        Rows.SaveNow();
    }

    // ----- template -----

    const string Prefix = "MainBoard_Tab_TabButton_LandBtn_CanUpgrade_";

    public static void RegisterTemplate()
    {
        UIMethods.Register<SimpleLandItem>(nameof(UpgradeClick), r => r.UpgradeClick());
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>
    /// A small card: the land's picture, name and level on the left; either "now → after" with the upgrade
    /// button, or only the price that is still missing.
    /// </summary>
    static SceneObject Build()
    {
        var root = UIObject.Create("SimpleLandItem");
        var rt = root.Rect();
        rt.SizeDelta = Size;
        ScreenKit.Fill(rt, ScreenKit.Round, ScreenKit.Card);
        var row = root.AddComponent<SimpleLandItem>();
        row.brushParent = rt;

        var group = ScreenKit.Box(rt, "iconTran", new Vector2(IconXNotUp, 0), new Vector2(300, 150));
        row.iconTran = group;
        row.icon = ScreenKit.Icon(group, "icon", new Vector2(-80, 0), new Vector2(116));
        row.nameText = Rows.Left(ScreenKit.Label(group, "nameText", new Vector2(78, 24), new Vector2(190, 40), ScreenKit.SmallSize));
        row.nameText.HorizontalOverflow = HorizontalWrapMode.Overflow;
        row.nameText.FontStyle = FontStyle.Bold;
        row.levelText = Rows.Left(ScreenKit.Label(group, "levelText", new Vector2(78, -22), new Vector2(190, 36), ScreenKit.SmallSize));
        row.levelText.Color = ScreenKit.Chosen;
        row.levelText.FontStyle = FontStyle.Bold;

        var can = ScreenKit.Box(rt, "CanUpgrade", new Vector2(180, 0), new Vector2(360, 170));
        row.canUpObj = can.SceneObject;
        Rows.Soft(ScreenKit.Caption(can, "UpgradeDes", new Vector2(-80, 40), new Vector2(180, 30), ScreenKit.TinySize, Prefix + "Des_UpgradeDes"));
        (row.leftText, row.rightText) = Rows.Change(can, new Vector2(-84, -4), ScreenKit.SmallSize, 66, 100);
        var button = ScreenKit.TintedButton(can, "UpBtn", new Vector2(92, 0), new Vector2(160, 120), ScreenKit.Accent, row,
            nameof(UpgradeClick), out row.upBtnBg);
        ScreenKit.SetLook(row.upBtnBg, ScreenKit.Look.Affordable);
        ScreenKit.Caption(button.Transform, "UpText", new Vector2(0, 26), new Vector2(150, 40), ScreenKit.BodySize, Prefix + "UpBtn_UpText").Color =
            Color.White;
        row.upCostText = ScreenKit.Amount(button.Transform, "upCostText", new Vector2(0, -22), 34, ScreenKit.SmallSize, out var coin1);
        coin1.Sprite = Rows.Coin;
        row.upCostText.Color = Color.White;
        row.upCostText.FontStyle = FontStyle.Bold;
        row.redPoint = Rows.Dot(button.Transform, "redPoint", new Vector2(70, 50)).SceneObject;

        var not = ScreenKit.Box(rt, "NotUpgrade", new Vector2(230, 0), new Vector2(240, 170));
        row.notUpObj = not.SceneObject;
        var well = ScreenKit.Box(not, "CostBg", Vector2.Zero, new Vector2(220, 80));
        ScreenKit.Fill(well, ScreenKit.Plain, ScreenKit.Well);
        row.notUpCostText = ScreenKit.Amount(well, "notUpCostText", Vector2.Zero, 40, ScreenKit.BodySize, out var coin2);
        coin2.Sprite = Rows.Coin;
        row.notUpCostText.FontStyle = FontStyle.Bold;

        var dot = Rows.Dot(rt, "animalRedPoint", new Vector2(-Size.X / 2 + 14, Size.Y / 2 - 14));
        row.animalRedPoint = dot.SceneObject;
        dot.SceneObject.SetActive(false);
        row.canUpObj.SetActive(false);
        row.redPoint.SetActive(false);
        return root;
    }
}
