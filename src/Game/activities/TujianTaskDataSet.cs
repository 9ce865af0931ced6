using System.Collections;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// One collection task in the task panel: title, reward, progress bar, a line per requirement and the claim.
/// The row sizes itself to its requirement lines.
/// </summary>
public sealed class TujianTaskDataSet : SimpleCellView
{
    public const float Width = 570, HeadHeight = 118, LineHeight = 42, Foot = 12;
    public static readonly Color GreyAlpha = new(1, 1, 1, 0.7f);

    public Text ReWardText = null!;
    // The row's title text; it hides the component's own name.
    public new Text Name = null!;
    public ImageSetPro setPro = null!;
    public GenTaskContent genTask = null!;
    public SceneObject fin = null!;
    public SceneObject getBtn = null!;
    public Image getBtnBg = null!;
    public IllustrationDialog? illustrationDialog;
    [NotCloned] public float pro;
    [NotCloned] public TuJianTaskData? tuJianTaskData;

    public override void UpdateCell(SimpleViewHolder holder, object? data) => UpdateCell(data);

    public void UpdateCell(object? data)
    {
        if (Transform.Parent is { } parent && parent.SceneObject.GetComponent<ContentSizeFitter>() is null)
            parent.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        tuJianTaskData = data as TuJianTaskData ?? throw new ArgumentException("a task row shows a TuJianTaskData", nameof(data));
        var config = tuJianTaskData.taskConfig;
        ReWardText.Content = RewardText(config);
        Name.Content = LocalizedUtil.T(config.Name);
        pro = tuJianTaskData.pro;
        setPro.SetPro(pro);
        var claimed = pro > 99.99f;
        fin.SetActive(claimed);
        getBtn.SetActive(!claimed);
        ScreenKit.SetLook(getBtnBg, pro > 0.99f ? ScreenKit.Look.Claimable : ScreenKit.Look.Unaffordable);
        var lines = genTask.GenObj(tuJianTaskData);
        var rt = (RectTransform)Transform;
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, HeightFor(lines));
        if (SceneObject.GetComponent<LayoutElement>() is { } le) le.PreferredHeight = rt.Rect.Height;
        // The alpha goes on last, over the colours just set.
        SetAlphaLow(claimed ? 0.7f : 1f);
    }

    /// <summary>The height of a row with this many requirement lines.</summary>
    public static float HeightFor(int lines) => HeadHeight + lines * LineHeight + Foot;

    /// <summary>The height of the row showing this task.</summary>
    public static float HeightFor(TuJianTaskData data) => HeightFor(GenTaskContent.LineCount(data.taskConfig.Content));

    /// <summary>The reward text as the row shows it; a currency reward gets its amount.</summary>
    public static string RewardText(TuJianTaskConfig config)
    {
        var text = LocalizedUtil.T(config.ReWard);
        if (config.ReWardType != 3) return text;
        var amount = new BigInteger(MathF.Truncate(config.ReWardRange));
        return text.Replace(")", " ") + " × " + Utils.FormatBigInt(amount) + " )";
    }

    public void OnButtonGetClick()
    {
        if (tuJianTaskData is null) return;
        Claim(tuJianTaskData, pro, ReWardText.Content, illustrationDialog ?? GetComponentInParent<IllustrationDialog>());
    }

    /// <summary>
    /// Claims a task whose shown progress is past 0.99 and not yet claimed: it moves to the claimed list, pays its
    /// reward, and the whole game is saved at once so the reward and the claimed mark land in one write.
    /// False (nothing shown) when the task cannot be claimed.
    /// </summary>
    public static bool Claim(TuJianTaskData data, float shownPro, string rewardText, IllustrationDialog? dialog)
    {
        if (!(shownPro > 0.99f && shownPro < 50f)) return false;
        if (DataStorage.Needed("a collection task's claim") is not { } storage) return false;
        var lists = storage.GetTuJianTaskDatasbyType();
        data.pro += 100f;
        lists[false].Remove(data);
        if (!lists[true].Contains(data)) lists[true].Add(data);
        var config = data.taskConfig;
        var range = config.ReWardRange;
        switch (config.ReWardType)
        {
            case 1:
                dialog?.Back();
                UnlockRare(config.ReWardContent);
                break;
            case 2:
                if (config.ReWardContent >= 0 && config.ReWardContent < storage.CoinAddBuff.Length) storage.CoinAddBuff[config.ReWardContent] += range;
                else Log.Warning($"[TujianTask] {config.Name}: no land {config.ReWardContent} for a coin bonus");
                break;
            case 3:
                var whole = new BigInteger(MathF.Truncate(range));
                switch (config.ReWardContent)
                {
                    case 0: GameData.Needed("the collection task's reward")?.ChangeCoin(whole); break;
                    case 1: GameData.Needed("the collection task's reward")?.ChangeLove(whole); break;
                    case 2: GameData.Needed("the collection task's reward")?.ChangeDiamond((int)range); break;
                }
                break;
            case 4: storage.LoveAddBuff += range; break;
            case 5: storage.TreasureBoxCD += range; break;
            case 6: storage.DailyBusinessTimes += (int)range; break;
            case 7: storage.DoubleLovePer += range; break;
            case 8: storage.LoveTreasureBoxReward += range; break;
        }
        CommonTip.Show(rewardText);
        EventManage.TujianTaskFin.Trigger();
        ModManager.Needed("saving the collection task's reward")?.SaveNow();
        return true;
    }

    static void UnlockRare(int animalId)
    {
        var rare = LandMod.Ins is { } lands && lands.animalData.TryGetValue(-1, out var list) ? list : null;
        var animal = rare?.FirstOrDefault(a => a.Data.AnimalID == animalId);
        // The table must name a rare animal; a wrong id is a content fault, logged rather than a crash mid-claim.
        if (animal is null) Log.Error($"[TujianTask] no rare animal {animalId} to unlock");
        else animal.UnLock(false);
    }

    /// <summary>Every visible graphic of the row keeps its colour at the given alpha.</summary>
    public void SetAlphaLow(float value)
    {
        foreach (var g in SceneObject.GetComponentsInChildren<Graphic>())
            if (g.IsActiveAndEnabled) g.Color = g.Color with { A = value };
    }

    public static void RegisterMethods() =>
        UIMethods.Register<TujianTaskDataSet>(nameof(OnButtonGetClick), r => r.OnButtonGetClick());

    /// <summary>The row template: built once into the list's row slot.</summary>
    internal static TujianTaskDataSet Build(RectTransform row)
    {
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(Width, HeadHeight + LineHeight + Foot);
        ScreenKit.Fill(row, ScreenKit.Round, ScreenKit.Well);
        var set = row.SceneObject.AddComponent<TujianTaskDataSet>();
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = row.SizeDelta.Y;
        set.Name = Top(ScreenKit.Label(row, "Name", new Vector2(-80, -14), new Vector2(380, 36), ScreenKit.BodySize), left: true);
        set.Name.FontStyle = FontStyle.Bold;
        set.ReWardText = Top(ScreenKit.Label(row, "ReWardText", new Vector2(-80, -52), new Vector2(380, 30), ScreenKit.SmallSize), left: true);
        set.ReWardText.Color = ScreenKit.Heart;
        set.setPro = ImageSetPro.Build(row, new Vector2(-80, -90), new Vector2(380, 18));
        set.genTask = GenTaskContent.Build(row, new Vector2(-40, -HeadHeight + 4));

        var btn = ScreenKit.Button(row, Vector2.Zero, "TujianTaskDataSet_GetBtn_Text", set, nameof(OnButtonGetClick), size: new Vector2(130, 64));
        var brt = (RectTransform)btn.Transform;
        brt.AnchorMin = brt.AnchorMax = new Vector2(0.5f, 1);
        brt.Pivot = new Vector2(0.5f, 1);
        brt.AnchoredPosition = new Vector2(205, -24);
        set.getBtn = btn.SceneObject;
        set.getBtnBg = btn.SceneObject.GetComponent<Image>()!;
        var stamp = ScreenKit.Box(row, "fin", Vector2.Zero, new Vector2(130, 56));
        stamp.AnchorMin = stamp.AnchorMax = stamp.Pivot = new Vector2(0.5f, 1);
        stamp.AnchoredPosition = new Vector2(205, -28);
        var stampBg = ScreenKit.Fill(stamp, ScreenKit.Plain, ScreenKit.Chosen);
        ScreenKit.Caption(stamp, "Text", Vector2.Zero, new Vector2(124, 50), ScreenKit.SmallSize, "TujianTaskDataSet_fin_Text");
        ScreenKit.SetLook(stampBg, ScreenKit.Look.Done);
        set.fin = stamp.SceneObject;
        stamp.SceneObject.SetActive(false);
        return set;
    }

    /// <summary>Hangs a child from the top edge of its parent (rows grow downwards).</summary>
    internal static T Top<T>(T c, bool left = false) where T : Component
    {
        var rt = (RectTransform)c.Transform;
        var at = rt.AnchoredPosition;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = at;
        if (left && c is Text t) t.Alignment = TextAnchor.MiddleLeft;
        return c;
    }
}

/// <summary>A bar of two rectangles: the full-length bottom and the top fill.</summary>
public sealed class ImageSetPro : Component
{
    public RectTransform bottom = null!;
    public RectTransform top = null!;

    public void SetPro(float pro)
    {
        pro = float.IsNaN(pro) ? 0 : Math.Clamp(pro, 0f, 1f);
        top.SetSizeWithCurrentAnchors(Axis.Horizontal, pro * bottom.Rect.Width);
    }

    internal static ImageSetPro Build(RectTransform row, Vector2 at, Vector2 size)
    {
        var track = ScreenKit.Box(row, "setPro", at, size);
        TujianTaskDataSet.Top(track);
        ScreenKit.Fill(track, ScreenKit.Plain, ScreenKit.Track);
        var fill = ScreenKit.Box(track, "top", Vector2.Zero, new Vector2(0, size.Y));
        fill.AnchorMin = new Vector2(0, 0.5f);
        fill.AnchorMax = new Vector2(0, 0.5f);
        fill.Pivot = new Vector2(0, 0.5f);
        ScreenKit.Fill(fill, ScreenKit.Plain, ScreenKit.Accent);
        var bar = track.SceneObject.AddComponent<ImageSetPro>();
        bar.bottom = track;
        bar.top = fill;
        return bar;
    }
}

/// <summary>The requirement lines of a task row; child 0 is the hidden line template, lines are children 1, 2, ...</summary>
public sealed class GenTaskContent : Component
{
    public SetObj lineTemplate = null!;

    /// <summary>Fills the lines of a task and returns how many are shown.</summary>
    public int GenObj(TuJianTaskData data)
    {
        var content = data.taskConfig.Content;
        var storage = DataStorage.Ins;
        var config = DataConfig.Ins;
        var category = content.Length > 0 && content[0] % 10000 == 0;
        var pairs = LineCount(content);
        for (var k = 0; k < pairs; k++)
        {
            var line = Line(k + 1);
            line.SceneObject.SetActive(true);
            ((RectTransform)line.Transform).AnchoredPosition = new Vector2(0, -k * TujianTaskDataSet.LineHeight);
            var no = content[k * 2];
            var required = content[k * 2 + 1];
            int found;
            Sprite? sprite;
            string name;
            if (category)
            {
                found = storage?.GetTujianTimesByNoAndRarity(no, 5) ?? 0;
                string? label = "";
                sprite = config?.GetSpriteByNo(no, ref label);
                // The label comes localized; algae and rubbish have none.
                name = no / 10000 <= 3 ? label ?? "" : "";
            }
            else
            {
                found = storage?.GetTujianTimesByNo(no) ?? 0;
                string? key = "";
                sprite = config?.GetSpriteByNo(no, ref key);
                name = string.IsNullOrEmpty(key) ? "" : LocalizedUtil.T(key);
            }
            line.SetObjFunc(sprite, string.Format(CultureInfo.CurrentCulture, "{0} ({1}/{2})", name, found, required), found >= required);
        }
        for (var i = pairs + 1; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(false);
        return pairs;
    }

    /// <summary>Lines a task's requirements take: one per pair, a single one for a category task.</summary>
    public static int LineCount(int[] content) =>
        content.Length > 0 && content[0] % 10000 == 0 ? Math.Min(1, content.Length / 2) : content.Length / 2;

    SetObj Line(int child)
    {
        if (child < Transform.ChildCount && Transform.GetChild(child).SceneObject.GetComponent<SetObj>() is { } have) return have;
        var o = SceneObject.Instantiate(lineTemplate.SceneObject, Transform, false);
        o.Name = "line" + child.ToString(CultureInfo.InvariantCulture);
        return o.GetComponent<SetObj>()!;
    }

    internal static GenTaskContent Build(RectTransform row, Vector2 at)
    {
        var area = ScreenKit.Box(row, "genTask", at, new Vector2(460, TujianTaskDataSet.LineHeight));
        TujianTaskDataSet.Top(area);
        var gen = area.SceneObject.AddComponent<GenTaskContent>();
        gen.lineTemplate = SetObj.Build(area);
        gen.lineTemplate.SceneObject.SetActive(false);
        return gen;
    }
}

/// <summary>One requirement line: the entry's picture and "name (found/required)".</summary>
public sealed class SetObj : Component
{
    public static readonly Color DoneColor = new(0.6f, 0.56f, 0.81f, 1f);
    public static readonly Color OpenColor = new(1f, 0.13f, 0.27f, 1f);

    public Image photo = null!;
    public Text text = null!;

    public void SetObjFunc(Sprite? sprite, string str, bool isFin)
    {
        photo.Sprite = sprite;
        photo.Color = sprite is null ? Color.White with { A = 0 } : Color.White;
        text.Content = str;
        text.Color = isFin ? DoneColor : OpenColor;
    }

    internal static SetObj Build(RectTransform area)
    {
        var line = ScreenKit.Box(area, "SetObj", Vector2.Zero, new Vector2(460, TujianTaskDataSet.LineHeight));
        TujianTaskDataSet.Top(line);
        var set = line.SceneObject.AddComponent<SetObj>();
        set.photo = ScreenKit.Icon(line, "photo", new Vector2(-208, 0), new Vector2(38, 38));
        set.text = ScreenKit.Label(line, "text", new Vector2(24, 0), new Vector2(400, 36), ScreenKit.SmallSize);
        set.text.Alignment = TextAnchor.MiddleLeft;
        return set;
    }
}

/// <summary>The holder of one live task row: the row's own fitter and its cell view.</summary>
public sealed class MyItemViewsHolder : CellHolder
{
    public ContentSizeFitter? contentSizeFitter;
    public SimpleCellView? cellView;

    public override void CollectViews()
    {
        contentSizeFitter = Root.SceneObject.GetComponent<ContentSizeFitter>();
        if (contentSizeFitter is not null) contentSizeFitter.Enabled = true;
        cellView = Root.SceneObject.GetComponent<SimpleCellView>();
    }

    /// <summary>Turns the fitter back on and lays the row out now, so its height follows what was just filled in.</summary>
    public void MarkForRebuild()
    {
        if (contentSizeFitter is null) return;
        contentSizeFitter.Enabled = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(Root);
    }
}

/// <summary>
/// The task list: a vertical list whose rows size themselves to their requirement lines. Only the rows in view
/// are alive; a row leaving the view is reused for the one coming in, so a long list costs what a short one does.
/// </summary>
public sealed class SimpleFitterScroller : GridListAdapter<MyItemViewsHolder>
{
    [NotCloned] public IList? datas;

    public RectTransform content => Content!;
    /// <summary>How many tasks the list shows (not how many rows are alive).</summary>
    public int ShownRows => ItemsCount;
    /// <summary>Row objects made so far: the live ones and those waiting to be reused.</summary>
    public int RowObjects => Content is null ? 0 : Enumerable.Range(0, Content.ChildCount).Count(i => Content.GetChild(i).SceneObject.GetComponent<TujianTaskDataSet>() is not null) - 1;

    protected override void Awake()
    {
        if (CellTemplate is not null && Content is not null) Init();
    }

    // Set up at wake and by callers only.
    protected override void Start() { }

    public void SetDatas(IList? list)
    {
        datas = list;
        var n = list?.Count ?? 0;
        ResetItems(n);
        // As many rows as the view can hold at once at the shortest row, so scrolling never makes one.
        var shortest = float.MaxValue;
        for (var i = 0; i < n; i++) shortest = MathF.Min(shortest, ItemSizeAt(i));
        if (n > 0 && Viewport is not null)
            Prewarm(Math.Min(n, (int)(Viewport.Size.Y / MathF.Max(1, shortest + Spacing.Y)) + 2));
        ScrollTo(0);
    }

    /// <summary>The row showing the task at this index, while it is in view.</summary>
    public TujianTaskDataSet? RowAt(int index) => GetHolder(index)?.cellView as TujianTaskDataSet;

    protected override float EstimateItemSize(int itemIndex) =>
        datas is not null && itemIndex < datas.Count && datas[itemIndex] is TuJianTaskData t ? TujianTaskDataSet.HeightFor(t) : CellSize.Y;

    protected override void UpdateCellViewsHolder(MyItemViewsHolder holder)
    {
        var list = datas;
        if (list is null || holder.ItemIndex < 0 || holder.ItemIndex >= list.Count || holder.cellView is null) return;
        // The rows take their data alone; the grid holder is not theirs.
        holder.cellView.UpdateCell(null!, list[holder.ItemIndex]);
        if (holder.contentSizeFitter is not null) holder.contentSizeFitter.Enabled = false;
        holder.MarkForRebuild();
    }

    internal static SimpleFitterScroller Build(RectTransform parent, Vector2 at, Vector2 size, IllustrationDialog dialog)
    {
        var page = ScreenKit.Box(parent, "taskSimpleScroller", at, size);
        var viewport = ScreenKit.Box(page, "Viewport", new Vector2(0, size.Y / 2), size);
        viewport.Pivot = new Vector2(0.5f, 1);
        viewport.SceneObject.AddComponent<RectMask2D>();
        ScreenKit.Fill(viewport, ScreenKit.Plain, Color.White with { A = 0 }).RaycastTarget = true;
        var content = UIObject.Create("Content", viewport).Rect();
        // The list places its rows and sizes its content; the fitter is there so rows find one and add none.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.Unconstrained;
        var scroll = page.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var row = UIObject.Create("RowTemplate", content).Rect();
        TujianTaskDataSet.Build(row).illustrationDialog = dialog;
        row.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        row.SceneObject.SetActive(false);
        var list = page.SceneObject.AddComponent<SimpleFitterScroller>();
        list.VariableSizes = true;
        list.Spacing = new Vector2(0, 12);
        list.Padding = new Padding(0, 0, 6, 6);
        list.Viewport = viewport;
        list.Content = content;
        list.CellTemplate = row;
        list.Init();
        return list;
    }
}
