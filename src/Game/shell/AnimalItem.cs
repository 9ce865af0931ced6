/*
 * Shows the animals a player can buy, one row per land with a grid of cells beneath it, and
 * carries out the purchase. RegisterTemplate must run before a row is made from the template;
 * after that SetInfo binds a row to a land and clones the hidden template cell once per animal
 * kind. Until SetInfo has run, the refresh methods return without doing anything. While enabled,
 * rows and cells listen to the land, coin and event sources, and they unsubscribe when disabled. A
 * purchase runs from the cell's button through AnimalInfo.Buy, then refreshes that cell and
 * broadcasts RefreshAllItem, because the price and the land's limit are shared between cells.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>
/// The animal tab's header of one land (name, earning, animals against the land's limit) with one cell per
/// animal kind of the land under it.
/// </summary>
public sealed class AnimalLandItem : ILandItem
{
    public const string Path = "UI/AnimalLandItem";
    public const float Width = 1000;
    /// <summary>
    /// The header takes this height or LockedHeight in RefreshInfo, depending on whether the land
    /// is open.
    /// </summary>
    public const float UnlockedHeight = 163;
    public const float LockedHeight = 150;

    public RectTransform landTransform = null!;
    public SceneObject unlockObj = null!, lockObj = null!;
    public Image icon = null!, lockIcon = null!;
    public Text landName = null!, lockName = null!, landAnimalNum = null!, earningText = null!;
    /// <summary>
    /// The cell that SetInfo clones; it sits inside the grid, so its parent is also where the
    /// copies go.
    /// </summary>
    public AnimalItem animalTemplate = null!;

    /// <summary>
    /// Null until the first SetInfo; Cells then reads as an empty list.
    /// </summary>
    [NotCloned] List<AnimalItem>? _animalItems;
    [NotCloned] LandInfo? _info;
    /// <summary>
    /// The land module subscribed to in OnEnable, kept so that OnDisable unsubscribes from that
    /// same object.
    /// </summary>
    [NotCloned] LandMod? _listening;
    /// <summary>
    /// Made once and reused, so the delegate removed in OnDisable is the one that was added in
    /// OnEnable.
    /// </summary>
    [NotCloned] CallBack? _refreshAll;

    public LandInfo? Info => _info;
    public IReadOnlyList<AnimalItem> Cells => _animalItems ?? [];

    protected override void OnEnable()
    {
        // Without a land module at this moment the row gets no PeopleChange calls until it is
        // enabled again with one present.
        if (LandMod.Ins is { } lands)
        {
            _listening = lands;
            lands.PeopleChange += SetEarning;
        }
        _refreshAll ??= RefreshAllItem;
        EventCenter.AddListener(EventDefine.RefreshAllItem, _refreshAll);
    }

    protected override void OnDisable()
    {
        if (_listening is not null && EngineObject.Alive(LandMod.Ins)) _listening.PeopleChange -= SetEarning;
        _listening = null;
        if (_refreshAll is not null) EventCenter.RemoveListener(EventDefine.RefreshAllItem, _refreshAll);
    }

    /// <summary>
    /// Binds the row to a land. Both faces get the name and icon, so RefreshInfo only has to switch
    /// between them when the land opens.
    /// </summary>
    public override void SetInfo(LandInfo info)
    {
        _info = info;
        landName.Content = lockName.Content = info.Name;
        icon.Sprite = lockIcon.Sprite = GameData.GetLandIcon(info.ID);
        // The 0 has no effect, since SetEarning reads its figures from the land.
        SetEarning(0);
        RefreshInfo();
        // Given a land again, the row starts its cells afresh rather than adding a second set.
        if (_animalItems is not null)
            foreach (var old in _animalItems) EngineObject.Destroy(old.SceneObject);
        _animalItems = new List<AnimalItem>();
        var parent = animalTemplate.Transform.Parent;
        foreach (var animal in info.AnimalInfos)
        {
            var copy = SceneObject.Instantiate(animalTemplate.SceneObject, parent).GetComponent<AnimalItem>()!;
            // From the second SetInfo on, the template is already switched off, so its copies have
            // to be switched on here.
            copy.SceneObject.SetActive(true);
            copy.SetInfo(animal, info);
            _animalItems.Add(copy);
        }
        // Only the copies should take places in the grid; the template stays as the source for a
        // later SetInfo.
        animalTemplate.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Chooses the open or locked face, sets the matching header height and recounts the animals.
    /// The cells are refreshed only for an open land.
    /// </summary>
    public override void RefreshInfo()
    {
        if (_info is not { } info) return;
        unlockObj.SetActive(info.IsUnlock);
        lockObj.SetActive(!info.IsUnlock);
        landTransform.SetSizeWithCurrentAnchors(Axis.Vertical, info.IsUnlock ? UnlockedHeight : LockedHeight);
        landAnimalAmount();
        if (info.IsUnlock && _animalItems is not null)
            foreach (var cell in _animalItems) cell.RefreshInfo();
    }

    /// <summary>The earning text and the count; the people count it is told is not needed.</summary>
    public void SetEarning(int count)
    {
        if (_info is not { } info) return;
        // The earning text belongs to the open face, so a locked land skips it; the count below is
        // updated either way.
        if (info.IsUnlock) earningText.Content = Rows.EarningLine(info);
        landAnimalAmount();
    }

    /// <summary>
    /// Writes the animals of all kinds in the land against the limit for its evolve level: 3 of one
    /// kind and 4 of another under a limit of 20 give "7/20". Without GlobalData the limit shows as
    /// 0.
    /// </summary>
    public void landAnimalAmount()
    {
        if (_info is not { } info) return;
        var own = info.AnimalInfos.Sum(a => a.Amount);
        var max = GlobalData.Ins?.GetCurLandMaxNum(info.ID, info.EvolveLevel) ?? 0;
        landAnimalNum.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", own, max);
    }

    /// <summary>
    /// Answers the RefreshAllItem event and touches only the cells, whether the land is open or
    /// not; the header's count follows PeopleChange instead.
    /// </summary>
    public void RefreshAllItem()
    {
        if (_animalItems is null) return;
        foreach (var cell in _animalItems) cell.RefreshInfo();
    }

    // ----- template -----

    public static void RegisterTemplate()
    {
        // The buttons in the cell template refer to their handlers by name, so those names are
        // registered along with the template.
        AnimalItem.RegisterMethods();
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>A column: the header card, then a two-column grid of animal cells as tall as its cells need.</summary>
    static SceneObject Build()
    {
        var root = UIObject.Create("AnimalLandItem");
        var rt = root.Rect();
        rt.SizeDelta = new Vector2(Width, UnlockedHeight);
        var column = root.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14;
        column.ChildAlignment = TextAnchor.UpperCenter;
        // The column leaves its children's sizes alone, so the height RefreshInfo gives the header
        // and the height the grid's fitter works out both stand.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        column.Padding = new Padding(0, 0, 0, 18);
        root.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var row = root.AddComponent<AnimalLandItem>();

        var header = UIObject.Create("landTransform", rt).Rect();
        header.AnchorMin = header.AnchorMax = header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(Width, UnlockedHeight);
        ScreenKit.Fill(header, ScreenKit.Round, ScreenKit.Card);
        row.landTransform = header;

        var unlock = ScreenKit.Box(header, "Unlock", Vector2.Zero, new Vector2(Width, LockedHeight));
        // Anchors at opposite corners with no size difference make the face fill the header, so it
        // follows the change between 163 and 150; this replaces the size passed to Box.
        unlock.AnchorMin = Vector2.Zero;
        unlock.AnchorMax = Vector2.One;
        unlock.SizeDelta = Vector2.Zero;
        row.unlockObj = unlock.SceneObject;
        row.icon = ScreenKit.Icon(unlock, "icon", new Vector2(-410, 0), new Vector2(120));
        row.landName = Rows.Left(ScreenKit.Label(unlock, "landName", new Vector2(-130, 26), new Vector2(420, 46), ScreenKit.HeadingSize));
        row.landName.FontStyle = FontStyle.Bold;
        row.earningText = Rows.Left(Rows.Soft(ScreenKit.Label(unlock, "earningText", new Vector2(-130, -28), new Vector2(420, 34), ScreenKit.SmallSize)));
        var count = ScreenKit.Box(unlock, "AnimalNum", new Vector2(350, 0), new Vector2(220, 72));
        ScreenKit.Fill(count, ScreenKit.Plain, ScreenKit.Well);
        var paw = ScreenKit.Icon(count, "people", new Vector2(-66, 0), new Vector2(52));
        paw.Sprite = Rows.Item(ItemType.AnimalIntPower);
        row.landAnimalNum = ScreenKit.Label(count, "landAnimalNum", new Vector2(26, 0), new Vector2(140, 50), ScreenKit.HeadingSize);
        row.landAnimalNum.FontStyle = FontStyle.Bold;

        var locked = ScreenKit.Box(header, "Lock", Vector2.Zero, new Vector2(Width, LockedHeight));
        locked.AnchorMin = Vector2.Zero;
        locked.AnchorMax = Vector2.One;
        locked.SizeDelta = Vector2.Zero;
        row.lockObj = locked.SceneObject;
        row.lockIcon = ScreenKit.Icon(locked, "lockIcon", new Vector2(-410, 0), new Vector2(110));
        row.lockIcon.Color = ScreenKit.LockGrey;
        row.lockName = Rows.Left(Rows.Soft(ScreenKit.Label(locked, "lockName", new Vector2(-130, 0), new Vector2(420, 46), ScreenKit.HeadingSize)));
        Rows.Soft(ScreenKit.Caption(locked, "LockText", new Vector2(330, 0), new Vector2(260, 50), ScreenKit.BodySize,
            "MainBoard_Tab_TabContent_AnimalContent_AnimalScroller_Viewport_Content_AnimalLandItem_AnimalItem_Lock_LockText"));
        locked.SceneObject.SetActive(false);

        var cells = UIObject.Create("Animals", rt).Rect();
        cells.AnchorMin = cells.AnchorMax = cells.Pivot = new Vector2(0.5f, 1);
        cells.SizeDelta = new Vector2(Width, AnimalItem.Size.Y);
        var grid = cells.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = AnimalItem.Size;
        // The gap takes up what two cells leave of the width: 1000 - 2 × 488 = 24, so a full line
        // of the grid is exactly as wide as the header.
        grid.Spacing = new Vector2(Width - 2 * AnimalItem.Size.X, 16);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // The grid's height follows its cells: three kinds make two lines, 2 × 250 + 16 = 516.
        cells.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        row.animalTemplate = AnimalItem.Build(cells);
        return root;
    }
}

/// <summary>
/// One animal kind in the animal tab: its picture, gain, how many the player owns and the buy button with the
/// common price, which gives way to a full face when the land (or a rare kind itself) has reached its limit.
/// </summary>
public sealed class AnimalItem : Component
{
    /// <summary>
    /// The row's Build also uses this for the grid's cell size and gap; a width above 500 would
    /// make the gap negative.
    /// </summary>
    public static readonly Vector2 Size = new(488, 250);

    public SceneObject unlockObj = null!, lockObj = null!;
    public SceneObject upBtn = null!, maxBtn = null!, replacementBtn = null!;
    public Image icon = null!, btnBg = null!;
    public Text animalName = null!, gainText = null!, amountText = null!, lockNeed = null!, buyCostText = null!;

    [NotCloned] AnimalInfo? _info;
    [NotCloned] LandInfo? _landInfo;
    [NotCloned] ContentSizeFitter? _buyContentSize;
    /// <summary>
    /// Records that the fitter was looked up, so the search runs once even if it found none.
    /// </summary>
    [NotCloned] bool _fitterFound;
    /// <summary>
    /// The price last read by SetAnimalCost; CoinChange tints the button by this value.
    /// </summary>
    [NotCloned] BigInteger _animalCost;
    /// <summary>
    /// Set by RefreshInfo; while false, price and coin changes are ignored by the cell.
    /// </summary>
    [NotCloned] bool _isUnlock;
    /// <summary>
    /// Animals of all kinds in the land, not only this one, because the limit is the land's.
    /// </summary>
    [NotCloned] public int cur_own_num;
    [NotCloned] public int cur_evoLevel_max_num;
    [NotCloned] Action<ClientEvent, object[]>? _finAnimRa;
    [NotCloned] LandMod? _lands;
    [NotCloned] GameData? _data;

    public AnimalInfo? Info => _info;
    public bool IsUnlock => _isUnlock;
    public BigInteger AnimalCost => _animalCost;

    protected override void OnEnable()
    {
        _finAnimRa ??= FinAnimRa;
        EventManage.FinAnimRa.Register(_finAnimRa);
        if (LandMod.Ins is { } lands)
        {
            _lands = lands;
            lands.AnimalCostChange += SetAnimalCost;
        }
        if (GameData.Ins is { } data)
        {
            _data = data;
            data.CoinChange += CoinChange;
        }
    }

    /// <summary>
    /// Unsubscribes from the objects stored in OnEnable and clears them, so the next enable picks
    /// up the instances current then.
    /// </summary>
    protected override void OnDisable()
    {
        if (_finAnimRa is not null) EventManage.FinAnimRa.Remove(_finAnimRa);
        if (_lands is not null && EngineObject.Alive(LandMod.Ins)) _lands.AnimalCostChange -= SetAnimalCost;
        if (_data is not null && EngineObject.Alive(GameData.Ins)) _data.CoinChange -= CoinChange;
        _lands = null;
        _data = null;
    }

    public void SetInfo(AnimalInfo info, LandInfo landInfo)
    {
        _info = info;
        _landInfo = landInfo;
        animalName.Content = info.Name;
        icon.Sprite = GameData.GetAnimalIcon(info.Data.AnimalID);
        // The picture's own size replaces the 88 given in Build.
        icon.SetNativeSize();
        RefreshInfo();
    }

    /// <summary>
    /// Recomputes everything that can change: lock state, counts, which button shows, price and
    /// tint. It ends early for an open cell; a locked one gets only its requirement text.
    /// </summary>
    public void RefreshInfo()
    {
        if (_info is not { } info || _landInfo is not { } land) return;
        cur_own_num = land.AnimalInfos.Sum(a => a.Amount);
        cur_evoLevel_max_num = GlobalData.Ins?.GetCurLandMaxNum(land.ID, land.EvolveLevel) ?? 0;
        // Both conditions are needed: with a Limit of 3, a land at evolve level 2 keeps the kind
        // locked, and level 3 opens it.
        _isUnlock = land.IsUnlock && land.EvolveLevel >= info.Data.Limit;
        unlockObj.SetActive(_isUnlock);
        lockObj.SetActive(!_isUnlock);
        if (_isUnlock)
        {
            gainText.Content = LocalizedUtil.T("UI_ANIMALITEM_REFRESHINFO", GameData.BaseAnimalGain * 100);
            amountText.Content = string.Format(CultureInfo.InvariantCulture, LocalizedUtil.T("yyy_1") + "{0}", info.Amount);
            // With 20 animals under a limit of 20 there is no room for any kind. With 19, a common
            // kind can be bought, while a rare one owned 2 of 2 still shows the full face.
            var room = cur_own_num < cur_evoLevel_max_num;
            var canBuy = room;
            // A rare kind also stops at its own maximum.
            if (info.Data.IsRare == 1 && room) canBuy = info.Amount < info.Data.MaxAmount;
            upBtn.SetActive(canBuy);
            maxBtn.SetActive(!canBuy);
            // Replacing needs at least one owned animal of this kind.
            replacementBtn.SetActive(info.Amount > 0);
            // The price must be read before the tint, as CoinChange compares the coins with the
            // stored price.
            SetAnimalCost();
            CoinChange(GameData.Ins?.TotalCoin ?? 0, 0);
            return;
        }
        // Names the first thing missing: the land itself while it is closed, otherwise the evolve
        // level this kind needs.
        var need = land.IsUnlock ? LocalizedUtil.T("EvolveLevel", info.Data.Limit) : land.Name;
        lockNeed.Content = LocalizedUtil.T("UI_ANIMALITEM_SETINFO", need);
    }

    /// <summary>
    /// Runs from RefreshInfo and on AnimalCostChange. A locked cell skips it and gets the price
    /// from the RefreshInfo that unlocks it.
    /// </summary>
    public void SetAnimalCost()
    {
        if (!_isUnlock || LandMod.Ins is not { } lands) return;
        if (!_fitterFound)
        {
            _buyContentSize = Rows.FitterOf(buyCostText);
            _fitterFound = true;
        }
        _animalCost = lands.AnimalCost;
        buyCostText.Content = Utils.FormatBigInt(_animalCost);
        // The new price may be wider or narrower than the old one, so the layout around it is
        // redone after the text is set.
        Rows.Relayout(_buyContentSize);
    }

    /// <summary>
    /// Tints the buy button by whether the coins cover the stored price. Neither argument is used,
    /// which is why RefreshInfo can call it with a delta of 0.
    /// </summary>
    public void CoinChange(BigInteger total, BigInteger delta)
    {
        if (!_isUnlock || _info is null || _info.Amount >= _info.Data.MaxAmount) return;
        Rows.Tint(btnBg, GameData.CoinIsEnough(_animalCost));
    }

    public void BuyClick()
    {
        if (_info is not { } info) return;
        if (!GameData.IsGuideDone && GuideMod.Ins is { } guide)
        {
            // Closing the dialog that the purchase opens closes the tab and moves the guide on.
            guide.HideGuide(GuideStep.BuyAnimal1, -1);
            guide.HideGuide(GuideStep.BuyAnimal3, -1);
        }
        // Buy decides whether the purchase goes through, and its answer selects the message;
        // nothing is checked here beforehand.
        switch (info.Buy(false, ""))
        {
            case OperateState.CanDo:
                // After the guide the naming dialog that follows tells of the purchase; one pop-up is enough.
                if (!GameData.IsGuideDone) Rows.Tip("UI_ANIMALITEM_BUYCLICK");
                BuyActionAnim();
                // Saves only after a completed purchase; the two refusals show a tip and leave the
                // rest alone.
                Rows.SaveNow();
                break;
            case OperateState.NotEnough:
                Rows.Tip("UI_ANIMALITEM_BUYCLICK_1");
                break;
            case OperateState.Max:
                Rows.Tip("UI_ANIMALITEM_BUYCLICK_2");
                break;
        }
    }

    /// <summary>
    /// Follows a purchase, and also runs when FinAnimRa is raised.
    /// </summary>
    public void BuyActionAnim()
    {
        RefreshInfo();
        // Other cells show the same price and share the land's limit, so they must be refreshed
        // too.
        EventCenter.Broadcast(EventDefine.RefreshAllItem);
        if (EngineObject.Alive(SimpleLandItem.Ins)) SimpleLandItem.Ins!.CheckAnimalRedPoint();
        if (_info is { } info)
            StatEvent.AnimalDialog.Trigger(Rows.Stat("购买动物", info.Data.AnimalID.ToString(CultureInfo.InvariantCulture)));
    }

    public void FinAnimRa(ClientEvent evt, object[] args) => BuyActionAnim();

    public void OnReplaceBtnClick()
    {
        if (_info is { } info) ReplacementChooseDialog.Show(info.Data.AnimalID);
    }

    // ----- template -----

    internal static void RegisterMethods()
    {
        // The names come from nameof here and in Build, so renaming a handler keeps the button and
        // its registration in step.
        UIMethods.Register<AnimalItem>(nameof(BuyClick), c => c.BuyClick());
        UIMethods.Register<AnimalItem>(nameof(OnReplaceBtnClick), c => c.OnReplaceBtnClick());
    }

    /// <summary>A well: the animal and its name on the left; gain, count and the buy button on the right.</summary>
    internal static AnimalItem Build(Transform parent)
    {
        var cell = ScreenKit.Box(parent, "AnimalItem", Vector2.Zero, Size);
        ScreenKit.Fill(cell, ScreenKit.Round, ScreenKit.Well);
        var item = cell.SceneObject.AddComponent<AnimalItem>();
        // Picture and name hang on the cell itself rather than on the open face, so they stay
        // visible while the kind is locked.
        item.icon = ScreenKit.Icon(cell, "icon", new Vector2(-130, 28), new Vector2(88));
        item.animalName = ScreenKit.Label(cell, "animalName", new Vector2(-130, -62), new Vector2(200, 40), ScreenKit.BodySize);
        item.animalName.FontStyle = FontStyle.Bold;

        var unlock = ScreenKit.Box(cell, "Unlock", Vector2.Zero, Size);
        item.unlockObj = unlock.SceneObject;
        Rows.Left(Rows.Soft(ScreenKit.Caption(unlock, "EffectDes", new Vector2(100, 84), new Vector2(230, 30), ScreenKit.TinySize,
            "MainBoard_Tab_TabContent_AnimalContent_AnimalScroller_Viewport_Content_AnimalLandItem_AnimalItem_Unlock_Des_EffectDes")));
        item.gainText = Rows.Left(ScreenKit.Label(unlock, "gainText", new Vector2(100, 50), new Vector2(230, 34), ScreenKit.SmallSize));
        item.gainText.Color = ScreenKit.Accent;
        item.amountText = Rows.Left(ScreenKit.Label(unlock, "amountText", new Vector2(100, 12), new Vector2(230, 34), ScreenKit.SmallSize));
        var buy = ScreenKit.TintedButton(unlock, "upBtn", new Vector2(100, -62), new Vector2(230, 90), ScreenKit.Accent, item,
            nameof(BuyClick), out item.btnBg);
        item.upBtn = buy.SceneObject;
        item.buyCostText = ScreenKit.Amount(buy.Transform, "buyCostText", Vector2.Zero, 40, ScreenKit.BodySize, out var coin);
        coin.Sprite = Rows.Coin;
        item.buyCostText.Color = Color.White;
        item.buyCostText.FontStyle = FontStyle.Bold;
        // Sits in the same place as the buy button; RefreshInfo shows exactly one of the two.
        item.maxBtn = Rows.MaxFace(unlock, "maxBtn", new Vector2(100, -62), new Vector2(230, 76), "Row_Full");
        var replace = ScreenKit.TintedButton(unlock, "replacementBtn", new Vector2(-130, 98), new Vector2(130, 44), ScreenKit.Quiet, item,
            nameof(OnReplaceBtnClick), out _);
        ScreenKit.Caption(replace.Transform, "Text", Vector2.Zero, new Vector2(120, 36), ScreenKit.TinySize,
            "ReplacementChooseDialog_Content_ReplacementBtn_Text").Color = Color.White;
        item.replacementBtn = replace.SceneObject;

        var locked = ScreenKit.Box(cell, "Lock", Vector2.Zero, Size);
        item.lockObj = locked.SceneObject;
        // Centred on the same point as the animal's picture, so it covers the picture while the
        // cell is locked.
        Rows.Veil(locked, new Vector2(-130, 28), 110);
        var pill = ScreenKit.Box(locked, "LockBg", new Vector2(100, 10), new Vector2(240, 150));
        ScreenKit.Fill(pill, ScreenKit.Plain, ScreenKit.Track);
        item.lockNeed = ScreenKit.Label(pill, "lockNeed", Vector2.Zero, new Vector2(220, 130), ScreenKit.SmallSize);
        item.lockNeed.Color = ScreenKit.SoftInk;
        // Starts hidden; the first RefreshInfo with a bound animal sets both faces.
        locked.SceneObject.SetActive(false);
        return item;
    }
}
