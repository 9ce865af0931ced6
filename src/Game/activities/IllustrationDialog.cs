/*
 * Runs the collection screen: a grid of entries by category and a task list, of which one panel
 * shows at a time. Tabs are wired through TabToggle, which calls OnToggleClick for a category or
 * OnTaskToggleClick for a task list. A category's entries are cut into pages, and the scroller
 * gives each page to an IconsCell, which passes the entries to its IconInfoSet slots. Tapping a
 * found slot opens IconDialog and raises an event that makes the tabs recount their red points.
 * Entries, tasks and counts live in DataStorage; RegisterTemplate must run before Show, since the
 * buttons call their handlers by registered name.
 */
using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Update;
using VeyUI;
using VeyUI.Icons;

/// <summary>
/// The illustrated collection: one grid page of entries per category, and a panel of the collection tasks.
/// Opened from the main board over the translucent backdrop; the map ignores touches while it is up.
/// </summary>
public sealed class IllustrationDialog : UIBehaviour
{
    public const string Path = "UI/IllustrationDialog";
    /// <summary>
    /// Ties Pages to the four by four layout in IconsCell.Build; a different number needs new
    /// column and row arithmetic there.
    /// </summary>
    public const int SlotsPerPage = 16;
    /// <summary>
    /// Build makes one tab and one red point per category and reads TabKeys at the same index, so
    /// the keys must cover this number.
    /// </summary>
    public const int Categories = 6;
    public static readonly Color GreyText = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The label of each category tab, in category order.</summary>
    public static readonly string[] TabKeys =
    [
        "IllustrationDialog_Content_Pannel1_ToggleGroup_fruit_Text",
        "IllustrationDialog_Content_Pannel1_ToggleGroup_vegetable_Text",
        "IllustrationDialog_Content_Pannel1_ToggleGroup_insect_Text",
        "IllustrationDialog_Content_Pannel1_ToggleGroup_fish_Text",
        "IllustrationDialog_Content_Pannel1_ToggleGroup_alga_Text",
        "IllustrationDialog_Content_Pannel1_ToggleGroup_rubbish_Text",
    ];

    public Toggle[] tabs = [];
    public Toggle tUnFin = null!;
    public Toggle tFin = null!;
    public SimpleScroller simpleScroller = null!;
    public SimpleFitterScroller taskSimpleScroller = null!;
    public SceneObject pannel1 = null!;
    public SceneObject pannel2 = null!;
    public Image task = null!;
    public Image back = null!;
    public RectTransform top = null!;
    public Text TEfin = null!;
    public Text TEunfin = null!;
    public SceneObject redPoint = null!;
    public Text tip = null!;
    public SceneObject gtip = null!;
    public SceneObject tujian = null!;
    public SceneObject[] redpoints = [];

    /// <summary>1 while the grid shows, -1 while the task panel does.</summary>
    [NotCloned] public int state = 1;
    /// <summary>The task list is not filled yet.</summary>
    [NotCloned] public bool flag = true;
    /// <summary>The open-task list is the one shown.</summary>
    [NotCloned] public bool weiwanc = true;
    /// <summary>The category page shown last (-1 before any).</summary>
    [NotCloned] public int shownType = -1;
    [NotCloned] public List<List<TuJianData?>> pages = new();
    /// <summary>
    /// The handlers are kept in fields because removing a listener needs the same delegate that was
    /// registered; a fresh lambda would not match.
    /// </summary>
    [NotCloned] Action<ClientEvent, object[]>? _onTaskFin, _onRedPoints;
    /// <summary>
    /// Keeps the red point handler from being registered twice when OnEnable runs again without an
    /// OnDisable between.
    /// </summary>
    [NotCloned] bool _listeningRedPoints;

    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[IllustrationDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([AlphaBG.Path, Path]);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        // The tab is lit without raising its event, so the page has to be loaded by the direct
        // call that follows. Category 3 has no lock in OnToggleClick, so the screen opens on a
        // grid and not on the locked text.
        tabs[3].SetIsOnWithoutNotify(true);
        OnToggleClick(3);
        // The map camera is switched off while the screen is up; Back switches it on again.
        if (CameraController.Ins is { } camera) camera.Enabled = false;
        redPoint.SetActive(DataStorage.Ins?.RedPoint4TujianIn ?? false);
        _onTaskFin ??= (_, _) => OnTaskFin();
        EventManage.TujianTaskFin.Register(_onTaskFin);
        ShowRedPoint();
    }

    public override void OnUIClose()
    {
        // Undoes the registration made in OnUIShow. The red point listener is separate and follows
        // OnEnable and OnDisable instead.
        if (_onTaskFin is not null) EventManage.TujianTaskFin.Remove(_onTaskFin);
        base.OnUIClose();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onRedPoints ??= (_, _) => ShowRedPoint();
        if (_listeningRedPoints) return;
        EventManage.tujianbiaoqianhongdian.Register(_onRedPoints);
        _listeningRedPoints = true;
    }

    protected override void OnDisable()
    {
        if (_listeningRedPoints && _onRedPoints is not null) EventManage.tujianbiaoqianhongdian.Remove(_onRedPoints);
        _listeningRedPoints = false;
        base.OnDisable();
    }

    /// <summary>Shows a category's page, or the locked-page text while the category is not open yet.</summary>
    public void OnToggleClick(int type)
    {
        // Both are reset first, because the tab shown before may have been a locked one that hid
        // the grid and left its text up.
        gtip.SetActive(false);
        tujian.SetActive(true);
        // Recorded before the lock test, so it also holds the category when only the locked text
        // is shown.
        shownType = type;
        var storage = DataStorage.Ins;
        string? locked = null;
        // Without a DataStorage the categories 0 to 2 count as locked, since a missing answer is
        // read as false. Categories 3 to 5 have no lock and get an empty list instead.
        if (type is 0 or 1 && !(storage?.CanShowFruit ?? false)) locked = LString.ILLUSTRATIONDIALOG_ONTOGGLECLICK;
        else if (type == 2 && !(storage?.CanShowkunchong ?? false)) locked = LString.ILLUSTRATIONDIALOG_ONTOGGLECLICK_1;
        if (locked is not null)
        {
            tujian.SetActive(false);
            gtip.SetActive(true);
            tip.Content = LocalizedUtil.T(locked);
            return;
        }
        // An empty list still gives one page of nulls, so the scroller gets a page whose slots are
        // all hidden.
        pages = Pages(storage?.GetTuJianDatasbyType(type) ?? new List<TuJianData>());
        simpleScroller.SetDatas(pages);
        simpleScroller.ScrollTo(0, 0.1f);
    }

    /// <summary>The entries cut into pages of sixteen, the last filled up with nulls; at least one page.</summary>
    public static List<List<TuJianData?>> Pages(IReadOnlyList<TuJianData> entries)
    {
        // Adding 15 before dividing rounds up: 16 entries give 31 / 16 = 1 page, 17 give 32 / 16 =
        // 2. No entries give 15 / 16 = 0, which Max lifts to 1.
        var count = Math.Max(1, (entries.Count + SlotsPerPage - 1) / SlotsPerPage);
        var pages = new List<List<TuJianData?>>(count);
        for (var p = 0; p < count; p++)
        {
            var page = new List<TuJianData?>(SlotsPerPage);
            for (var i = 0; i < SlotsPerPage; i++)
            {
                // The index runs on across pages, so slot 2 of page 1 is entry 18. Past the end a
                // null is added, which keeps every page at sixteen items.
                var at = p * SlotsPerPage + i;
                page.Add(at < entries.Count ? entries[at] : null);
            }
            pages.Add(page);
        }
        return pages;
    }

    /// <summary>Tab i's red point shows while category i has entries found and not opened yet.</summary>
    public void ShowRedPoint()
    {
        var storage = DataStorage.Ins;
        for (var i = 0; i < redpoints.Length && i < Categories; i++)
            redpoints[i].SetActive((storage?.CategoryRedPoint(i) ?? 0) > 0);
    }

    /// <summary>Switches between the grid and the task panel; the task list is filled on the first switch only.</summary>
    public void AchievementBtnClick()
    {
        // Cleared in the store as well as on the button, because OnUIShow reads the stored value
        // and would light the point again at the next opening.
        if (DataStorage.Ins is { } storage) storage.RedPoint4TujianIn = false;
        redPoint.SetActive(false);
        // Flips between 1 and -1; the four lines below derive both panels and both button faces
        // from it, so they cannot disagree.
        state = -state;
        pannel1.SetActive(state == 1);
        pannel2.SetActive(state == -1);
        task.SceneObject.SetActive(state == 1);
        back.SceneObject.SetActive(state == -1);
        // State starts at 1, so the first switch leads to the task panel, where the open tab is
        // the one lit. That is why the first fill takes the open tasks; later changes come through
        // OnTaskFin and the task tabs.
        if (!flag) return;
        taskSimpleScroller.SetDatas(OpenTasksSorted());
        flag = false;
    }

    /// <summary>1: the open tasks; 2: the claimed ones. Acts only on a change of tab.</summary>
    public void OnTaskToggleClick(int togid)
    {
        if (togid == 2 && tFin.IsOn && weiwanc)
        {
            // The weiwanc test above makes a second tap on the same tab do nothing. The scale of
            // -1 on x mirrors the pill, so its lit left half lies under the right tab.
            taskSimpleScroller.SetDatas(Tasks(true));
            top.LocalScale = new Vector3(-1, 1, 1);
            weiwanc = false;
            TEunfin.Color = GreyText;
            TEfin.Color = Color.White;
        }
        else if (togid == 1 && tUnFin.IsOn && !weiwanc)
        {
            taskSimpleScroller.SetDatas(OpenTasksSorted());
            top.LocalScale = Vector3.One;
            weiwanc = true;
            TEfin.Color = GreyText;
            TEunfin.Color = Color.White;
        }
    }

    void OnTaskFin()
    {
        // Refills whichever list is on show, so a finished task appears or goes at once without
        // changing the tab.
        if (weiwanc) taskSimpleScroller.SetDatas(OpenTasksSorted());
        else taskSimpleScroller.SetDatas(Tasks(true));
    }

    /// <summary>
    /// The store's list is returned as it comes, not copied here, so a caller that sorts or edits
    /// it works on that same list. Without a store the result is a new empty list.
    /// </summary>
    static List<TuJianTaskData> Tasks(bool claimed) =>
        DataStorage.Ins?.GetTuJianTaskDatasbyType()[claimed] ?? new List<TuJianTaskData>();

    /// <summary>The open tasks, the nearest to done first.</summary>
    public static List<TuJianTaskData> OpenTasksSorted()
    {
        var open = Tasks(false);
        // Sorted in place, so the list stays the store's own and a claim removes from what is shown.
        open.Sort((a, b) => b.pro.CompareTo(a.pro));
        // Comparing b with a gives descending order: pro values 2, 9, 5 come out as 9, 5, 2.
        // List.Sort is not stable, so tasks with equal pro may change places between calls.
        return open;
    }

    public void Back()
    {
        if (CameraController.Ins is { } camera) camera.Enabled = true;
        ModMenu.Ins?.Back(true);
    }

    public static void RegisterTemplate()
    {
        // Covers the handlers of the slots, tabs and task rows too, and the detail dialog's
        // template, so this one call readies all that the screen opens or wires by name.
        UIMethods.Register<IllustrationDialog>(nameof(Back), d => d.Back());
        UIMethods.Register<IllustrationDialog>(nameof(AchievementBtnClick), d => d.AchievementBtnClick());
        UIMethods.Register<IconInfoSet>(nameof(IconInfoSet.OnButtonClick), s => s.OnButtonClick());
        UIMethods.Register<TabToggle, bool>(nameof(TabToggle.Changed), (t, on) => t.Changed(on));
        TujianTaskDataSet.RegisterMethods();
        Resources.RegisterTemplate(Path, Build);
        IconDialog.RegisterTemplate();
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("IllustrationDialog", new Vector2(640, 940), out var card, dim: false);
        var d = root.AddComponent<IllustrationDialog>();
        ScreenKit.Caption(card, "Title", new Vector2(0, 428), new Vector2(480, 56), ScreenKit.TitleSize, "IllustrationDialog_Content_TitleBar_TitleText");
        ScreenKit.CloseButton(card, new Vector2(282, 432), d, nameof(Back));

        // The grid panel: six category tabs over a list of pages.
        var p1 = ScreenKit.Box(card, "Pannel1", Vector2.Zero, card.SizeDelta);
        d.pannel1 = p1.SceneObject;
        var tabRow = ScreenKit.Box(p1, "ToggleGroup", new Vector2(0, 360), new Vector2(600, 60));
        var group = tabRow.SceneObject.AddComponent<ToggleGroup>();
        d.tabs = new Toggle[Categories];
        d.redpoints = new SceneObject[Categories];
        for (var i = 0; i < Categories; i++)
        {
            // Centres run from -250 to 250 in steps of 100; at a width of 94 that leaves gaps of 6
            // and fits the 600 row. The index doubles as the category passed to OnToggleClick.
            d.tabs[i] = Tab(tabRow, TabKeys[i], new Vector2(-250 + i * 100, 0), new Vector2(94, 56), group, d, i);
            d.redpoints[i] = RedDot(d.tabs[i].Transform, new Vector2(38, 20));
        }
        var grid = ScreenKit.Grid(p1, "tujian", new Vector2(0, -28), new Vector2(600, 680), new Vector2(576, 648), 1, out var page);
        page.SceneObject.GetComponent<Image>()!.Color = ScreenKit.Card;
        d.simpleScroller = grid;
        d.tujian = grid.SceneObject;
        // Turns the grid's page template into a cell by adding the sixteen slots.
        IconsCell.Build(page);
        var locked = ScreenKit.Box(p1, "gtip", new Vector2(0, -28), new Vector2(560, 300));
        ScreenKit.Fill(locked, ScreenKit.Round, ScreenKit.Well);
        d.tip = ScreenKit.Label(locked, "tip", Vector2.Zero, new Vector2(500, 240), ScreenKit.BodySize);
        d.tip.Color = ScreenKit.SoftInk;
        d.gtip = locked.SceneObject;
        locked.SceneObject.SetActive(false);

        // The task panel: open and claimed tabs over the task list.
        var p2 = ScreenKit.Box(card, "Pannel2", Vector2.Zero, card.SizeDelta);
        d.pannel2 = p2.SceneObject;
        var taskTabs = ScreenKit.Box(p2, "ToggleGroup", new Vector2(0, 360), new Vector2(440, 60));
        // Added before the two tabs so that it lies behind them; their own fills are transparent
        // and let it show through.
        d.top = ScreenKit.Box(taskTabs, "top", Vector2.Zero, new Vector2(440, 60));
        ScreenKit.Fill(d.top, HalfPill, Color.White);
        var taskGroup = taskTabs.SceneObject.AddComponent<ToggleGroup>();
        d.tUnFin = TaskTab(taskTabs, new Vector2(-110, 0), taskGroup, d, 1, "IllustrationDialog_Content_Pannel2_ToggleGroup_Tog1_Text", out d.TEunfin);
        d.tFin = TaskTab(taskTabs, new Vector2(110, 0), taskGroup, d, 2, "IllustrationDialog_Content_Pannel2_ToggleGroup_Tog2_Text", out d.TEfin);
        // Lit without an event to match the starting value of weiwanc. The two text colours below
        // and the unmirrored pill belong to the same starting state.
        d.tUnFin.SetIsOnWithoutNotify(true);
        d.TEunfin.Color = Color.White;
        d.TEfin.Color = GreyText;
        d.taskSimpleScroller = SimpleFitterScroller.Build(p2, new Vector2(0, -28), new Vector2(600, 680), d);
        p2.SceneObject.SetActive(false);

        // The switch between the two panels, with the task red point.
        var sw = ScreenKit.Box(card, "AchievementBtn", new Vector2(0, -418), new Vector2(240, 72));
        ScreenKit.Fill(sw, ScreenKit.Round, ScreenKit.Accent).RaycastTarget = true;
        sw.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(d, nameof(AchievementBtnClick));
        sw.SceneObject.AddComponent<AutoAudioBtn>();
        d.task = SwitchFace(sw, "task", "IllustrationDialog_Content_TaskBtn_Text");
        d.back = SwitchFace(sw, "back", "IllustrationDialog_Content_BackBtn_Text");
        // Hidden, like the task panel above, to agree with the starting state of 1.
        d.back.SceneObject.SetActive(false);
        d.redPoint = RedDot(sw, new Vector2(110, 28));
        return root;
    }

    static Sprite? _halfPill;

    /// <summary>A pill lit on its left half: the chosen task tab; mirrored, the right one.</summary>
    static Sprite HalfPill => _halfPill ??= Sprite.FromShapes(new ShapeDrawing(220, 60)
        .RoundedRect(new Rect(0, 0, 220, 60), 28, ScreenKit.Track, ScreenKit.Edge, 2)
        .RoundedRect(new Rect(3, 3, 108, 54), 26, ScreenKit.Accent), name: "collection-halfpill");

    static Toggle Tab(RectTransform row, string key, Vector2 at, Vector2 size, ToggleGroup group, IllustrationDialog d, int type)
    {
        var rt = ScreenKit.Box(row, "Tab" + type, at, size);
        ScreenKit.Fill(rt, ScreenKit.Plain, ScreenKit.Track).RaycastTarget = true;
        var on = ScreenKit.Fill(ScreenKit.Box(rt, "on", Vector2.Zero, size), ScreenKit.Plain, ScreenKit.Accent);
        var label = ScreenKit.Caption(rt, "Text", Vector2.Zero, size - new Vector2(6, 4), ScreenKit.TinySize, key);
        label.FontStyle = FontStyle.Bold;
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = on;
        // The lit face starts invisible; as the toggle's graphic, it is shown and hidden by the
        // toggle from then on.
        on.TintColor = on.TintColor with { A = 0 };
        toggle.Group = group;
        var hook = rt.SceneObject.AddComponent<TabToggle>();
        hook.dialog = d;
        hook.id = type;
        // Sends this tab to OnToggleClick. TaskTab leaves the flag false, and its id of 1 or 2
        // goes to OnTaskToggleClick.
        hook.category = true;
        toggle.OnValueChanged.AddPersistentCallWithEventArgument(hook, nameof(TabToggle.Changed));
        rt.SceneObject.AddComponent<AutoAudioBtn>();
        return toggle;
    }

    static Toggle TaskTab(RectTransform row, Vector2 at, ToggleGroup group, IllustrationDialog d, int togid, string key, out Text label)
    {
        var rt = ScreenKit.Box(row, "Tog" + togid, at, new Vector2(220, 60));
        // Fully transparent, yet needed: it is the surface that takes the taps.
        ScreenKit.Fill(rt, ScreenKit.Plain, Color.White with { A = 0 }).RaycastTarget = true;
        label = ScreenKit.Caption(rt, "Text", Vector2.Zero, new Vector2(210, 56), ScreenKit.SmallSize, key);
        label.FontStyle = FontStyle.Bold;
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        // No tint and no graphic are used here, because the pill behind the tabs and the text
        // colours show which one is chosen.
        toggle.Transition = SelectionTransition.None;
        toggle.Group = group;
        var hook = rt.SceneObject.AddComponent<TabToggle>();
        hook.dialog = d;
        hook.id = togid;
        toggle.OnValueChanged.AddPersistentCallWithEventArgument(hook, nameof(TabToggle.Changed));
        rt.SceneObject.AddComponent<AutoAudioBtn>();
        return toggle;
    }

    static Image SwitchFace(RectTransform button, string name, string key)
    {
        var face = ScreenKit.Fill(ScreenKit.Box(button, name, Vector2.Zero, new Vector2(240, 72)), ScreenKit.Plain, Color.White with { A = 0 });
        // The two faces lie over the same button, whose own fill takes the taps.
        face.RaycastTarget = false;
        ScreenKit.Caption(face.Transform, "Text", Vector2.Zero, new Vector2(228, 64), ScreenKit.ButtonSize, key).Color = Color.White;
        return face;
    }

    internal static SceneObject RedDot(Transform parent, Vector2 at)
    {
        var dot = ScreenKit.Box(parent, "RedPoint", at, new Vector2(24, 24));
        ScreenKit.Fill(dot, ScreenKit.Disc, ScreenKit.CellAlert).RaycastTarget = false;
        // Starts hidden; the owner switches it on when it has something to report.
        dot.SceneObject.SetActive(false);
        return dot.SceneObject;
    }
}

/// <summary>Passes a tab's turning on to the collection screen (a tab turning off says nothing).</summary>
public sealed class TabToggle : Component
{
    public IllustrationDialog? dialog;
    public int id;
    public bool category;

    public void Changed(bool on)
    {
        // In a group, one tap changes two toggles, the old one off and the new one on; only the
        // second may load a page.
        if (!on || dialog is null) return;
        if (category) dialog.OnToggleClick(id);
        else dialog.OnTaskToggleClick(id);
    }
}

/// <summary>One page of the grid: sixteen slots.</summary>
public sealed class IconsCell : SimpleCellView
{
    public IconInfoSet[] slots = [];

    public override void UpdateCell(SimpleViewHolder holder, object? data)
    {
        // A page arrives as a plain object and is read as a list. Each slot is set on every
        // update, to null where the data is missing or short, so nothing of an earlier page stays
        // visible.
        var list = data as IList;
        for (var i = 0; i < slots.Length; i++)
            slots[i].Set(list is not null && i < list.Count ? list[i] as TuJianData : null);
    }

    internal const float SlotW = 132, SlotH = 150, Gap = 8;

    internal static void Build(RectTransform page)
    {
        var cell = page.SceneObject.AddComponent<IconsCell>();
        cell.slots = new IconInfoSet[IllustrationDialog.SlotsPerPage];
        for (var i = 0; i < cell.slots.Length; i++)
        {
            var col = i % 4;
            var line = i / 4;
            // Centres the four by four block on the page: slot 0 sits at (-210, 237) top left,
            // slot 6 at (70, 79), slot 15 at (210, -237). The block measures 552 by 624, leaving a
            // margin of 12 on each side of the 576 by 648 page.
            var at = new Vector2((col - 1.5f) * (SlotW + Gap), (1.5f - line) * (SlotH + Gap));
            cell.slots[i] = IconInfoSet.Build(page, at);
        }
    }
}

/// <summary>One slot of a page: frame, name plate with the name, picture, and the new mark.</summary>
public sealed class IconInfoSet : Component
{
    public static readonly Color FoundPlate = new(0.65f, 0.6f, 1f, 1f);
    public static readonly Color UnknownPlate = new(0.8f, 0.8f, 0.8f, 1f);

    public Image top = null!;
    public Image buttom = null!;
    public Text objName = null!;
    public Image photo = null!;
    public SceneObject redPoint = null!;
    [NotCloned] public TuJianData? data;

    protected override void Awake()
    {
        // The parts by child order, as the slot's layout has them.
        if (Transform.ChildCount < 2) return;
        // Relies on the order in which Build adds the children: top first, holding the plate,
        // which holds the name, then the photo. A part that is not found keeps its earlier
        // reference.
        top = Transform.GetChild(0).SceneObject.GetComponent<Image>() ?? top;
        if (top.Transform.ChildCount > 0) buttom = top.Transform.GetChild(0).SceneObject.GetComponent<Image>() ?? buttom;
        if (buttom.Transform.ChildCount > 0) objName = buttom.Transform.GetChild(0).SceneObject.GetComponent<Text>() ?? objName;
        photo = Transform.GetChild(1).SceneObject.GetComponent<Image>() ?? photo;
    }

    public void Set(TuJianData? d)
    {
        data = d;
        if (d is null)
        {
            // An empty slot is hidden whole, which also takes away its tap area; the other branch
            // must switch it on again because slots are reused.
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        // An entry never found shows the unknown picture, the grey plate and no name, so the grid
        // does not give it away.
        var found = d.getTimes >= 1;
        photo.Sprite = found
            ? DataConfig.GetSpriteByNameAndType(d.config.name, d.config.no / 10000)
            : UResources.Load<Sprite>(CollectionIcons.UnknownPath);
        buttom.Color = found ? FoundPlate : UnknownPlate;
        objName.Content = found ? LocalizedUtil.T(d.config.name) : "";
        // Must follow the new text, since the fitting measures the name now on the plate.
        FitName();
        redPoint.SetActive(d.isNew);
    }

    /// <summary>Long names ("Golden Passion Fruit") get a smaller type so they stay on the plate.</summary>
    void FitName()
    {
        var room = ((RectTransform)objName.Transform).Rect.Width;
        // Starts again from the full size each time; otherwise a short name would keep the small
        // type of a long one shown in this slot before. The loop then goes down a point at a time
        // and stops at 13 even if the name is still too wide.
        objName.FontSize = ScreenKit.TinySize;
        while (objName.FontSize > 13 && objName.PreferredWidth > room) objName.FontSize -= 1;
    }

    public void OnButtonClick()
    {
        // Stops for an empty slot and for an entry not found yet, so the detail opens only for
        // found ones.
        if (data is not { getTimes: >= 1 } d) return;
        IconDialog.Show(d, photo.Sprite);
        redPoint.SetActive(false);
        if (!d.isNew) return;
        // Cleared before the count is lowered, so opening the same entry again returns above and
        // does not lower it twice. The event comes last, because its listener reads the count to
        // set the tab's red point.
        d.isNew = false;
        DataStorage.Ins?.LowerCategoryRedPoint(d.config.no);
        EventManage.tujianbiaoqianhongdian.Trigger();
    }

    internal static IconInfoSet Build(RectTransform page, Vector2 at)
    {
        var slot = ScreenKit.Box(page, "IconInfoSet", at, new Vector2(IconsCell.SlotW, IconsCell.SlotH));
        ScreenKit.Fill(slot, ScreenKit.Plain, Color.White with { A = 0 }).RaycastTarget = true;
        // Added while the slot has no children yet; the fields are therefore filled one by one
        // below.
        var set = slot.SceneObject.AddComponent<IconInfoSet>();
        set.top = ScreenKit.Fill(ScreenKit.Box(slot, "top", Vector2.Zero, slot.SizeDelta), ScreenKit.Round, ScreenKit.Well);
        // the plate holds two lines of the kit's smallest readable type
        set.buttom = ScreenKit.Fill(ScreenKit.Box(set.top.Transform, "buttom", new Vector2(0, -43), new Vector2(124, 56)), ScreenKit.Plain, UnknownPlate);
        set.objName = ScreenKit.Label(set.buttom.Transform, "objName", Vector2.Zero, new Vector2(120, 54), ScreenKit.TinySize);
        set.photo = ScreenKit.Icon(slot, "photo", new Vector2(0, 26), new Vector2(84, 84));
        // Added after the frame and photo so the mark lies on top, and so the photo stays child 1,
        // where Awake looks for it.
        set.redPoint = IllustrationDialog.RedDot(slot, new Vector2(54, 62));
        slot.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(set, nameof(OnButtonClick));
        slot.SceneObject.AddComponent<AutoAudioBtn>();
        return set;
    }
}
