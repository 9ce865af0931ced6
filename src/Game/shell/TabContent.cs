using UI.Guide;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>The three lists of the tab panel.</summary>
public enum TabType
{
    Animal = 0,
    Land = 1,
    Produce = 2,
}

/// <summary>
/// The sheet that slides up over the main board with the land, animal or production list. The land and animal
/// rows are made on the first opening of their tab and refreshed on every later one; the production list is
/// given its data once.
/// </summary>
public sealed class TabContent : Singleton<TabContent>
{
    /// <summary>The row templates, by resource path; a missing one leaves its tab empty.</summary>
    public const string LandItemPath = "UI/LandItem", AnimalLandItemPath = "UI/AnimalLandItem", ProduceItemPath = "UI/ProduceItem";

    public const float ClosedY = -1700;

    /// <summary>True from an opening until the next close; set by hand where no panel is shown.</summary>
    public static bool IsOpen { get; set; }

    /// <summary>The land list is active in the scene.</summary>
    public static bool IsLandListShown => EngineObject.Alive(Ins) && Ins!.landObj.ActiveInHierarchy;

    // The guide holds a list still while it points into it.
    public static void SetAnimalScroll(bool on)
    {
        if (EngineObject.Alive(Ins) && Ins!.animalScroll is { } scroll) scroll.Enabled = on;
    }

    public static void SetLandScroll(bool on)
    {
        if (EngineObject.Alive(Ins) && Ins!.landScroll is { } scroll) scroll.Enabled = on;
    }

    /// <summary>How far the animal list's content scrolls to bring the row of that land to its top; 0 without it.</summary>
    public static float AnimalRowTop(int index)
    {
        if (!EngineObject.Alive(Ins) || Ins!._animalLandItems is not { } rows || index >= rows.Count) return 0;
        var rt = (RectTransform)rows[index].Transform;
        return -(rt.LocalPosition.Y + rt.Rect.Height * (1 - rt.Pivot.Y));
    }

    /// <summary>How far the land list's content scrolls to bring the row of that land to its top; 0 without it.</summary>
    public static float LandRowTop(int index)
    {
        if (!EngineObject.Alive(Ins) || Ins!._landItems is not { } rows || index < 0 || index >= rows.Count) return 0;
        var rt = (RectTransform)rows[index].Transform;
        return -(rt.LocalPosition.Y + rt.Rect.Height * (1 - rt.Pivot.Y));
    }

    /// <summary>Scrolls the animal list's content to a local height, for the guide's later purchase.</summary>
    public static void MoveAnimalContent(float y, float time)
    {
        if (EngineObject.Alive(Ins) && Ins!.animalScroll?.Content is { } content) content.TweenLocalPositionY(y, time);
    }

    public SceneObject tabBtnObj = null!;
    public SceneObject landObj = null!;
    public SceneObject animalObj = null!;
    public SceneObject produceObj = null!;
    public TabBottom tabBottom = null!;
    public AnimalContentAdd? _AnimalContentAdd;
    public ILandItem? landTemplate;
    public ILandItem? animalLandTemplate;
    public ScrollRect landScroll = null!;
    public ScrollRect animalScroll = null!;
    public SimpleScroller produceScroll = null!;

    [NotCloned] List<ILandItem>? _landItems;
    [NotCloned] List<ILandItem>? _animalLandItems;
    [NotCloned] float _originPosY;
    [NotCloned] bool _produceIsSetData;

    public IReadOnlyList<ILandItem>? LandItems => _landItems;
    public IReadOnlyList<ILandItem>? AnimalLandItems => _animalLandItems;

    protected override void Awake()
    {
        base.Awake();
        SceneObject.SetActive(false);
        _originPosY = Transform.LocalPosition.Y;
        Close(0);
    }

    protected override void OnEnable() => EventManage.guanbizhucaidan.Register(guanbizhucaidan);

    protected override void OnDisable() => EventManage.guanbizhucaidan.Remove(guanbizhucaidan);

    void guanbizhucaidan(ClientEvent e, object[] args) => Close(0.2f);

    /// <summary>Closes the shown panel; without one only the open flag drops.</summary>
    public static void CloseTab(float time)
    {
        if (EngineObject.Alive(Ins)) Ins!.Close(time);
        else IsOpen = false;
    }

    public void OpenTab(TabType type)
    {
        tabBtnObj.SetActive(false);
        SceneObject.SetActive(true);
        IsOpen = true;
        SetActive(type);
        Tweens.Kill(Transform);
        Transform.TweenLocalPositionY(_originPosY, 0.3f).SetEase(Ease.OutCubic);
        tabBottom.SetCurrent(type);
    }

    public void SetActive(TabType type)
    {
        landObj.SetActive(type == TabType.Land);
        animalObj.SetActive(type == TabType.Animal);
        produceObj.SetActive(type == TabType.Produce);
    }

    void Close(float time)
    {
        tabBtnObj.SetActive(true);
        IsOpen = false;
        Tweens.Kill(Transform);
        Transform.TweenLocalPositionY(ClosedY, time).OnComplete(() =>
        {
            tabBottom.SetOrigin();
            SceneObject.SetActive(false);
        });
        if (!GameData.IsGuideDone)
        {
            GuideMod.Ins?.HideGuide(GuideStep.CloseProduce, 0.3f);
            WaitEvolveLand.Ins?.SwitchTip(true);
        }
    }

    public void OnCloseClick() => Close(0.3f);

    public void AnimalClick(bool open)
    {
        if (open)
        {
            OpenTab(TabType.Animal);
            if (!GameData.IsGuideDone)
            {
                GuideMod.Ins?.HideGuide(GuideStep.BuyAnimal, 0.2f);
                GuideMod.Ins?.HideGuide(GuideStep.BuyAnimal2, 0.2f);
                WaitEvolveLand.Ins?.HideTip(true);
            }
        }
        EnsureTemplate(ref animalLandTemplate, AnimalLandItemPath, animalScroll);
        GenerateLandItem(ref _animalLandItems, animalLandTemplate, animalScroll);
        if (_AnimalContentAdd is { } rare)
        {
            rare.GenRareAnimalBlock();
            // The rows are added after it; the rare animals stay under the list.
            rare.Transform.SetAsLastSibling();
        }
        MainBoard.MainStateEvent("动物按钮");
    }

    public void LandMoreClick(bool open)
    {
        if (open)
        {
            if (!GameData.IsGuideDone)
            {
                var step = GuideMod.Ins?.CurrentGuide;
                // During the guide the land tab opens only at the two evolve steps.
                if (step is not (GuideStep.EvolveLand or GuideStep.EvolveLand2)) return;
                GuideMod.Ins!.HideGuide(GuideStep.EvolveLand, 0.2f);
                if (WaitEvolveLand.Ins is { } tips)
                {
                    // the land whose evolve the tip asks for comes up to the top of the list
                    if (landScroll.Content is { } content) content.TweenLocalPositionY(LandRowTop(WaitEvolveLand.TipLandId), 0.5f);
                    tips.SwitchTip(false);
                }
            }
            OpenTab(TabType.Land);
        }
        EnsureTemplate(ref landTemplate, LandItemPath, landScroll);
        GenerateLandItem(ref _landItems, landTemplate, landScroll);
        MainBoard.MainStateEvent("更多按钮");
    }

    public void ProduceClick(bool open)
    {
        if (open)
        {
            OpenTab(TabType.Produce);
            if (!GameData.IsGuideDone) GuideMod.Ins?.HideGuide(GuideStep.OpenProduce, 0.2f);
        }
        if (!_produceIsSetData)
        {
            if (EnsureCellTemplate())
            {
                _produceIsSetData = true;
                produceScroll.SetDatas(ProduceMod.Ins?.ProduceInfos ?? new List<ProduceInfo>());
            }
        }
        else
        {
            produceScroll.ScrollTo(0, 0, 0);
            produceScroll.Refresh();
        }
        MainBoard.MainStateEvent("生产按钮");
    }

    public void SwitchTabClick(TabType type)
    {
        if (!GameData.IsGuideDone) return;
        SetActive(type);
        tabBottom.SetOrigin();
        tabBottom.DoSetCurrent(type);
        switch (type)
        {
            case TabType.Animal: AnimalClick(false); break;
            case TabType.Land: LandMoreClick(false); break;
            case TabType.Produce: ProduceClick(false); break;
        }
    }

    /// <summary>Fills a row list the first time (a row per land, in table order), refreshes it and scrolls it to the top later.</summary>
    public static void GenerateLandItem(ref List<ILandItem>? items, ILandItem? template, ScrollRect scroll)
    {
        if (items is not null)
        {
            foreach (var item in items) item.RefreshInfo();
            if (scroll.Content is { } content) content.LocalPosition = Vector3.Zero;
            return;
        }
        if (template is null) return;
        items = new List<ILandItem>();
        var parent = template.Transform.Parent;
        foreach (var info in (LandMod.Ins?.LandInfos.Values ?? Enumerable.Empty<LandInfo>()).OrderBy(l => l.ID))
        {
            var copy = SceneObject.Instantiate(template.SceneObject, parent);
            copy.SetActive(true);
            var row = copy.GetComponent<ILandItem>()!;
            row.SetInfo(info);
            items.Add(row);
        }
        template.SceneObject.SetActive(false);
    }

    // The rows are another screen's templates: taken from their resource path the first time a tab needs them.
    static void EnsureTemplate(ref ILandItem? template, string path, ScrollRect scroll)
    {
        if (template is not null || scroll.Content is not { } content) return;
        if (Resources.Load<Template>(path) is not { } t)
        {
            Log.Warning($"TabContent: no row template at {path}; the tab stays empty");
            return;
        }
        var made = SceneObject.Instantiate(t, content);
        template = made.GetComponent<ILandItem>();
        if (template is null)
        {
            Log.Error($"TabContent: the template at {path} carries no land row");
            EngineObject.Destroy(made);
        }
    }

    bool EnsureCellTemplate()
    {
        if (produceScroll.CellTemplate?.SceneObject.GetComponent<ISimpleCellView>() is not null) return true;
        if (Resources.Load<Template>(ProduceItemPath) is not { } t)
        {
            Log.Warning($"TabContent: no cell template at {ProduceItemPath}; the tab stays empty");
            return false;
        }
        var cell = SceneObject.Instantiate(t, produceScroll.Transform).Rect();
        cell.AnchorMin = cell.AnchorMax = cell.Pivot = new Vector2(0, 1);
        var le = cell.SceneObject.GetComponent<LayoutElement>() ?? cell.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = cell.Rect.Width;
        le.PreferredHeight = cell.Rect.Height;
        if (produceScroll.CellTemplate is { } old) EngineObject.Destroy(old.SceneObject);
        produceScroll.CellTemplate = cell;
        produceScroll.Init();
        return true;
    }

    internal static void RegisterMethods()
    {
        UIMethods.Register<TabContent>(nameof(OnCloseClick), t => t.OnCloseClick());
        UIMethods.Register<TabContent>(nameof(LandMoreClick), t => t.LandMoreClick(true));
        UIMethods.Register<TabContent>(nameof(AnimalClick), t => t.AnimalClick(true));
        UIMethods.Register<TabContent>(nameof(ProduceClick), t => t.ProduceClick(true));
        UIMethods.Register<TabContent, TabType>(nameof(SwitchTabClick), (t, type) => t.SwitchTabClick(type));
    }
}

/// <summary>The bottom bar of the open panel: one button per tab.</summary>
public sealed class TabBottom : Component
{
    public TabBottomItem animal = null!;
    public TabBottomItem land = null!;
    public TabBottomItem produce = null!;
    public float spacing = 10;

    /// <summary>The bar's entrance: the buttons rise in turn, and the chosen one takes its look when the last lands.</summary>
    public void SetCurrent(TabType type)
    {
        Rise(animal, 0.1f);
        Rise(land, 0.2f);
        Rise(produce, 0.2f).OnComplete(() => DoSetCurrent(type));
    }

    static Tween Rise(TabBottomItem item, float delay)
    {
        var t = item.Transform;
        Tweens.Kill(t);
        var home = t.LocalPosition.Y;
        return t.TweenLocalPositionY(home, 0.3f).From(-300).SetEase(Ease.OutBack).SetDelay(delay);
    }

    public void DoSetCurrent(TabType type)
    {
        switch (type)
        {
            case TabType.Animal: animal.SetCurrent(); break;
            case TabType.Land: land.SetCurrent(); break;
            case TabType.Produce: produce.SetCurrent(); break;
        }
    }

    public void SetOrigin()
    {
        animal.SetOrigin();
        land.SetOrigin();
        produce.SetOrigin();
    }

    // The buttons change width as they are chosen; the bar keeps them side by side, centred.
    protected override void LateUpdate()
    {
        TabBottomItem[] items = [land, animal, produce];
        var total = items.Sum(i => ((RectTransform)i.Transform).SizeDelta.X) + spacing * (items.Length - 1);
        var x = -total / 2;
        foreach (var item in items)
        {
            var rt = (RectTransform)item.Transform;
            var w = rt.SizeDelta.X;
            var p = rt.LocalPosition;
            var cx = x + w / 2;
            if (MathF.Abs(p.X - cx) > 0.01f) rt.LocalPosition = p with { X = cx };
            x += w + spacing;
        }
    }
}

/// <summary>One button of the bottom bar: plain (white icon) or chosen (wide, coloured icon, label).</summary>
public sealed class TabBottomItem : Component
{
    public Image icon = null!;
    public Image iconWhite = null!;
    public SceneObject text = null!;

    [NotCloned] Vector2 _originSize, _currentSize;
    [NotCloned] RectTransform? _rectTransform;
    [NotCloned] Image? _btnBg;

    public const float ChosenExtraWidth = 440;

    public void Init()
    {
        if (_btnBg is not null) return;
        _rectTransform = (RectTransform)Transform;
        _btnBg = GetComponent<Image>();
        _originSize = _rectTransform.SizeDelta;
        _currentSize = new Vector2(_originSize.X + ChosenExtraWidth, _originSize.Y);
    }

    public void SetCurrent()
    {
        Init();
        if (_btnBg is not null) _btnBg.RaycastTarget = false;
        icon.SceneObject.SetActive(true);
        icon.TweenAlpha(1, 0.5f);
        iconWhite.TweenAlpha(0, 0.5f).OnComplete(() => iconWhite.SceneObject.SetActive(false));
        _rectTransform!.TweenSizeDelta(_currentSize, 0.3f).OnComplete(() => text.SetActive(true));
    }

    public void SetOrigin()
    {
        Init();
        if (_btnBg is not null) _btnBg.RaycastTarget = true;
        Tweens.Kill(icon);
        Tweens.Kill(iconWhite);
        Tweens.Kill(_rectTransform!);
        _rectTransform!.SizeDelta = _originSize;
        text.SetActive(false);
        icon.Color = icon.Color with { A = 0 };
        icon.SceneObject.SetActive(false);
        iconWhite.Color = iconWhite.Color with { A = 1 };
        iconWhite.SceneObject.SetActive(true);
    }
}

/// <summary>The listeners of a toggle tab: (active, the tab's own argument).</summary>
public sealed class TabBtnEvent
{
    readonly List<Action<bool, string>> _listeners = new();

    public void AddListener(Action<bool, string> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<bool, string> listener) => _listeners.Remove(listener);

    public void Invoke(bool active, string customArg)
    {
        foreach (var l in _listeners.ToArray()) l(active, customArg);
    }
}

/// <summary>A general toggle tab for templates: one of its siblings is active at a time, each with its contents.</summary>
public sealed class TabBtn : Component
{
    public SceneObject? activeNode;
    public SceneObject? disactiveNode;
    public SceneObject?[] contents = [];
    [NotCloned] public TabBtnEvent onActiveChange = new();
    public string customArg = "";
    public bool isActived;

    [NotCloned] Toggle? _toggle;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        _toggle?.OnValueChanged.AddListener(OnToggleOn);
    }

    public void OnToggleOn(bool active)
    {
        if (active && !isActived) HandleData(true);
    }

    public void HandleData(bool active)
    {
        activeNode?.SetActive(active);
        disactiveNode?.SetActive(!active);
        isActived = active;
        if (active && Transform.Parent is { } parent)
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i).SceneObject;
                if (!sibling.ActiveInHierarchy) continue;
                if (sibling.GetComponent<TabBtn>() is { } other && !ReferenceEquals(other, this)) other.HandleData(false);
            }
        foreach (var c in contents) c?.SetActive(active);
        onActiveChange.Invoke(active, customArg);
    }

    public void SetActive(bool active)
    {
        if (active && _toggle is not null) _toggle.IsOn = true;
    }
}

/// <summary>The rare-animal block under the animal list: made from its template the first time, refreshed later.</summary>
public sealed class AnimalContentAdd : Component
{
    [NotCloned] RareAnimals? _block;

    public RareAnimals? Block => _block;

    public void GenRareAnimalBlock()
    {
        if (EngineObject.Alive(_block))
        {
            _block!.Refresh();
            return;
        }
        if (Resources.Load<Template>(RareAnimals.Path) is not { } t)
        {
            Log.Warning($"AnimalContentAdd: no template at {RareAnimals.Path}");
            return;
        }
        _block = SceneObject.Instantiate(t, Transform).GetComponent<RareAnimals>();
    }
}
