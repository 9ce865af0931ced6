/*
 * Shows the player's achievements as a scrolling list and lets each reached level be claimed from
 * its cell. AchievementDialog.Show puts the dialog on the screen stack, OnUIShow takes a sorted
 * list from AchievementMod, and the scroller hands one AchievementInfo to each AchievementItem. A
 * tap on a cell's button runs AchievementInfo.Finish, which pays and saves, after which the cell
 * redraws itself from the same object. RegisterTemplate has to run before the first Show, because
 * it ties the path and the button handler names to the code here.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>The achievements in a list, the reachable ones first; each cell claims its current level.</summary>
public sealed class AchievementDialog : UIBehaviour
{
    public const string Path = "UI/AchievementDialog";

    public SimpleScroller scroller = null!;

    /// <summary>
    /// The list is this dialog's own, but its elements are the live objects of AchievementMod, so a
    /// claim shows up in them without fetching the list again.
    /// </summary>
    [NotCloned] List<AchievementInfo> _infos = new();

    /// <summary>The achievements as listed, sorted once when the dialog opened.</summary>
    public IReadOnlyList<AchievementInfo> Listed => _infos;

    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[AchievementDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([AlphaBG.Path, Path]);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        // Sorted once per showing: a claim does not move the cells under the player's finger.
        _infos = AchievementMod.Ins?.AchievementInfos ?? new List<AchievementInfo>();
        scroller.SetDatas(_infos);
        Client.Ins?.Ads?.ShowBanner("");
    }

    public void Back() => ModMenu.Ins?.Back(true);

    /// <summary>
    /// Takes down the banner that OnUIShow put up, so it does not outlive the dialog.
    /// </summary>
    protected override void OnDestroy()
    {
        Client.Ins?.Ads?.HideBanner();
        base.OnDestroy();
    }

    // ----- template -----

    public static void RegisterTemplate()
    {
        // Buttons refer to their handlers by name; a handler that is renamed or added needs its
        // matching entry here.
        UIMethods.Register<AchievementDialog>(nameof(Back), d => d.Back());
        UIMethods.Register<AchievementItem>(nameof(AchievementItem.OnClick), c => c.OnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var size = new Vector2(640, 940);
        var root = ScreenKit.Root("AchievementDialog", size, out var card, dim: false);
        var d = root.AddComponent<AchievementDialog>();
        var title = ScreenKit.Caption(card, "Title", new Vector2(0, 415), new Vector2(440, 60), ScreenKit.TitleSize, LString.AchievementDialog_Content_DialogBg_TitleBg_Title);
        title.FontStyle = FontStyle.Bold;
        ScreenKit.CloseButton(card, new Vector2(size.X / 2 - 50, size.Y / 2 - 50), d, nameof(Back));
        d.scroller = ScreenKit.Grid(card, "scroller", new Vector2(0, -35), new Vector2(600, 830), new Vector2(572, 150), 1, out var cell);
        AchievementItem.Build(cell);
        return root;
    }
}

/// <summary>One achievement in the list: its title and goal, the progress, the reward and the claim button.</summary>
public sealed class AchievementItem : SimpleCellView
{
    public Text titleDes = null!;
    public Text detailDes = null!;
    public Text rewardAmountText = null!;
    public Text btnText = null!;
    public Image progressImg = null!;
    public Image rewardIcon = null!;
    public Image btnBg = null!;
    public Transform brushParent = null!;

    [NotCloned] SceneObject? _brush;
    [NotCloned] ContentSizeFitter? _rewardSize;
    /// <summary>
    /// Set by UpdateCell and null until the first fill; RefreshInfo and OnClick do nothing while it
    /// is null.
    /// </summary>
    [NotCloned] AchievementInfo? _info;

    public AchievementInfo? Shown => _info;

    public override void UpdateCell(SimpleViewHolder holder, object? data)
    {
        _rewardSize ??= rewardAmountText.SceneObject.GetComponentInParent<ContentSizeFitter>();
        if (data is not AchievementInfo info)
        {
            Log.Error("[AchievementItem] a cell was given something other than an achievement");
            return;
        }
        _info = info;
        RefreshInfo();
    }

    public void RefreshInfo()
    {
        if (_info is not { } info) return;
        titleDes.Content = info.TitleDes;
        detailDes.Content = info.DetailDes;
        var reward = info.Data.RewardItem;
        rewardIcon.Sprite = reward.Icon;
        rewardAmountText.Content = string.Format(CultureInfo.InvariantCulture, "x{0}", reward.Amount);
        // Runs after the amount text is set, so the width is fitted to the new text.
        _rewardSize?.SetLayoutHorizontal();
        btnText.Content = LocalizedUtil.T(info.IsMaxLevel ? LString.UI_ACHIEVEMENTITEM_REFRESHINFO : LString.UI_ACHIEVEMENTITEM_REFRESHINFO_1);
        var live = info.CanClaim;
        btnBg.RaycastTarget = live;
        // Claimable wins, then Done once every level is claimed, otherwise Unaffordable. Past the
        // last level the goal and reward still come from the last row.
        ScreenKit.SetLook(btnBg, live ? ScreenKit.Look.Claimable : info.IsMaxLevel ? ScreenKit.Look.Done : ScreenKit.Look.Unaffordable);
        // The count runs on past a target and is not reset by a claim. With targets 10 and 30 and
        // a count of 12, the rate is 1.2 and the bar full; after the claim it is 0.4.
        progressImg.FillAmount = Math.Clamp(info.ProgressRate, 0f, 1f);
    }

    public void OnClick()
    {
        // Finish returns null when nothing is claimable, which ends the tap without effects. The
        // reward must come from its return value, since info.Data already points at the next level
        // by then.
        if (_info is not { } info || info.Finish() is not { } reward) return;
        RewardFly.Launch(reward.Type, rewardIcon.Transform.Position);
        RefreshInfo();
        Utils.ShowBrush(ref _brush, brushParent);
        // Finish has already raised the level, so claiming the first one reports 1.
        StatEvent.AchevementDailog.Trigger(new Dictionary<string, object> { ["类型_" + info.Type] = info.level.ToString(CultureInfo.InvariantCulture) });
        StatEvent.Diamond.Trigger(new Dictionary<string, object> { ["获得成就钻石"] = reward.Amount });
    }

    internal static void Build(RectTransform cell)
    {
        var item = cell.SceneObject.AddComponent<AchievementItem>();
        // The text column starts 20 from the left edge and leaves 230 of the width free. At a
        // width of 572, textW is 342 and textX is -95, so text spans -266 to 76, while the button,
        // centred at 186, spans 104 to 268.
        var w = cell.SizeDelta.X;
        var textW = w - 230;
        var textX = -w / 2 + 20 + textW / 2;
        item.titleDes = Left(ScreenKit.Label(cell, "titleDes", new Vector2(textX, 50), new Vector2(textW, 36), ScreenKit.BodySize + 2));
        item.titleDes.FontStyle = FontStyle.Bold;
        // Two lines of room: a long goal in a wordy language wraps rather than running over the title.
        item.detailDes = Left(ScreenKit.Label(cell, "detailDes", new Vector2(textX, 0), new Vector2(textW, 62), ScreenKit.TinySize));
        item.detailDes.VerticalOverflow = VerticalWrapMode.Truncate;
        item.detailDes.Color = ScreenKit.SoftInk;
        item.progressImg = ScreenKit.Bar(cell, "progress", new Vector2(textX, -52), new Vector2(textW, 20), ScreenKit.Accent);

        var right = w / 2 - 100;
        item.rewardAmountText = ScreenKit.Amount(cell, "reward", new Vector2(right, 36), 48, ScreenKit.BodySize, out item.rewardIcon);
        item.rewardAmountText.Color = ScreenKit.Chosen;
        item.rewardAmountText.FontStyle = FontStyle.Bold;
        // The button's background comes back through the out argument and is the parent of the
        // label and brushParent, so it must be created before them.
        ScreenKit.TintedButton(cell, "btn", new Vector2(right, -34), new Vector2(164, 68), ScreenKit.Accent, item, nameof(OnClick), out item.btnBg)
            .SceneObject.AddComponent<AutoAudioBtn>();
        item.btnText = ScreenKit.Label(item.btnBg.Transform, "Text", Vector2.Zero, new Vector2(156, 60), ScreenKit.BodySize);
        item.btnText.Color = Color.White;
        item.btnText.FontStyle = FontStyle.Bold;
        item.brushParent = ScreenKit.Box(item.btnBg.Transform, "brushParent", Vector2.Zero, new Vector2(164, 68));
    }

    static Text Left(Text text)
    {
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }
}
