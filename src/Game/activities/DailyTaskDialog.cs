/*
 * Draws the current daily task in two places, a dialog and a strip on the main board, and passes
 * the player's taps on to DailyTask, which owns the chain and its progress. The dialog pulls: it
 * redraws through SetTaskInfo when it opens and after a claim or a replacement. The strip is
 * pushed: its SetTask listens to DailyTask.TaskProgress, so a claim made in the dialog also
 * reaches the board. Buttons of both are bound to handlers by method name, so
 * DailyTaskDialog.RegisterTemplate has to run before either can answer a tap.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using UI;
using VeyUI;

/// <summary>
/// The daily task dialog: the current task with its progress and reward, the claim, and the task's replacement
/// (free once a day, else for a video).
/// </summary>
public sealed class DailyTaskDialog : UIBehaviour
{
    public const string Path = "UI/DailyTaskDialog";

    public Image progressImg = null!;
    public Image rewardImg = null!;
    public Image btnBg = null!;
    public Text taskDes = null!;
    public Text progressText = null!;
    public Text rewardText = null!;
    public Text allCompleteText = null!;
    public SceneObject freeRefreshBtn = null!;
    public SceneObject refreshBtn = null!;

    /// <summary>
    /// Looked up on opening; while it is null the reward row is simply not laid out again.
    /// </summary>
    [NotCloned] ContentSizeFitter? _rewardSize;
    [NotCloned] TaskInfo? _info;

    /// <summary>The task the dialog shows.</summary>
    public TaskInfo? Shown => _info;

    /// <summary>
    /// Puts the dimming background and the dialog on the stack in one call, background first;
    /// without a stack it only logs.
    /// </summary>
    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[DailyTaskDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([AlphaBG.Path, Path]);
    }

    /// <summary>
    /// The fitter is fetched before SetTaskInfo, which lays the reward row out with it. The banner
    /// asked for here is hidden again in OnDestroy.
    /// </summary>
    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        _rewardSize = rewardText.SceneObject.GetComponentInParent<ContentSizeFitter>();
        SetTaskInfo();
        Client.Ins?.Ads?.ShowBanner("");
    }

    /// <summary>
    /// Redraws everything from DailyTask's present state and changes nothing there, so it can be
    /// called as often as needed. Without a current task it returns early and leaves the widgets as
    /// they were.
    /// </summary>
    public void SetTaskInfo()
    {
        var tasks = DailyTask.Ins;
        _info = tasks?.CurrentInfo;
        if (tasks is null || _info is not { } info)
        {
            Log.Error("[DailyTaskDialog] the daily tasks are not loaded");
            return;
        }
        taskDes.Content = info.DetailText;
        progressText.Content = DailyTask.ProgressText(info);
        // Progress may pass the target: 7 of 5 is a rate of 1.4, which fills the bar to 1 while
        // the text still reads "7/5".
        progressImg.FillAmount = Math.Clamp(info.ProgressRate, 0f, 1f);
        // Sized by the template's row rather than the sprite, so every reward kind lines up.
        rewardImg.Sprite = info.Data.Reward.Icon;
        rewardText.Content = string.Format(CultureInfo.InvariantCulture, "x{0}", info.Data.Reward.Amount);
        // Runs after the new amount is set, because the row's width depends on that text.
        _rewardSize?.SetLayoutHorizontal();
        // Not claimable has two causes, told apart by the look below: the chain is finished (Done)
        // or the task still lacks actions (Unaffordable). After the last claim the last task stays
        // current and complete, so progress alone could not tell them apart.
        var live = tasks.CanClaim;
        // Without raycasts the button gets no taps; DailyTask.Claim still makes the same test
        // itself.
        btnBg.RaycastTarget = live;
        ScreenKit.SetLook(btnBg, live ? ScreenKit.Look.Claimable : tasks.TaskAllComplete ? ScreenKit.Look.Done : ScreenKit.Look.Unaffordable);
        allCompleteText.SceneObject.SetActive(tasks.TaskAllComplete);
        freeRefreshBtn.SetActive(!tasks.FreeRefreshTask);
        refreshBtn.SetActive(tasks.FreeRefreshTask);
    }

    /// <summary>The claim: the reward, the next task, the statistics.</summary>
    public void ReceiveReward()
    {
        // Read before the claim, which moves the chain on and is followed by a redraw of this icon
        // for the next reward.
        var from = rewardImg.Transform.Position;
        // Claim returns the task it paid, not the one now current. The flight and the statistics
        // need the paid one, while SetTaskInfo draws its successor; a null means nothing was paid.
        if (DailyTask.Ins?.Claim() is not { } claimed) return;
        RewardFly.Launch(claimed.Data.Reward.Type, from);
        SetTaskInfo();
        DailyTask.ClaimStats(claimed);
    }

    /// <summary>
    /// Replaces the task without a video. DailyTask.RefreshTask does not test whether the free
    /// change is used up, so that rule is kept here.
    /// </summary>
    public void OnFreeRefresh()
    {
        if (DailyTask.Ins is not { } tasks) return;
        if (tasks.IsLastTask)
        {
            CommonTip.Show(LocalizedUtil.T(LString.No_More_Task));
            return;
        }
        // The button is gone once the day's free change is used; a late tap does not get a second one.
        if (tasks.FreeRefreshTask) return;
        RefreshTask();
    }

    /// <summary>
    /// The last task is refused before the video starts, so nobody watches one for a replacement
    /// that DailyTask would turn down.
    /// </summary>
    public void OnRefresh()
    {
        if (DailyTask.Ins is not { } tasks) return;
        if (tasks.IsLastTask)
        {
            CommonTip.Show(LocalizedUtil.T(LString.No_More_Task));
            return;
        }
        // Only the callback replaces the task; nothing changes in the chain until it runs.
        Utils.ShowVideo(RefreshTask);
    }

    // Also the end of a video that finishes after the dialog closed: the chain moves on, nothing is drawn.
    void RefreshTask()
    {
        // The operand order matters: the chain is moved first and Alive guards only the drawing.
        // Swapped, a video that outlives the dialog would earn nothing. Comparing with true also
        // covers a missing DailyTask.
        if (DailyTask.Ins?.RefreshTask() == true && Alive(this)) SetTaskInfo();
    }

    public void Back() => ModMenu.Ins?.Back(true);

    /// <summary>
    /// Ends the banner that OnUIShow started, whichever way the dialog goes.
    /// </summary>
    protected override void OnDestroy()
    {
        Client.Ins?.Ads?.HideBanner();
        base.OnDestroy();
    }

    // ----- template -----

    public static void RegisterTemplate()
    {
        // Build hands the buttons only method names, and these entries map each name to its call.
        // A new button handler needs its own entry here.
        UIMethods.Register<DailyTaskDialog>(nameof(ReceiveReward), d => d.ReceiveReward());
        UIMethods.Register<DailyTaskDialog>(nameof(OnFreeRefresh), d => d.OnFreeRefresh());
        UIMethods.Register<DailyTaskDialog>(nameof(OnRefresh), d => d.OnRefresh());
        UIMethods.Register<DailyTaskDialog>(nameof(Back), d => d.Back());
        // The strip's tap is registered here too, because TaskTip.Build binds its button by the
        // same kind of name.
        UIMethods.Register<TaskTip>(nameof(TaskTip.TipClick), t => t.TipClick());
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>
    /// Lays out the template and fills the public widget fields; the private fields are set later,
    /// when a dialog opens. Positions count from the middle of the parent.
    /// </summary>
    static SceneObject Build()
    {
        var size = new Vector2(600, 760);
        var root = ScreenKit.Root("DailyTaskDialog", size, out var card, dim: false);
        var d = root.AddComponent<DailyTaskDialog>();
        var title = ScreenKit.Caption(card, "Title", new Vector2(0, 325), new Vector2(440, 60), ScreenKit.TitleSize, LString.DailyTaskDialog_Content_DialogBg_TitleBg_Title);
        title.FontStyle = FontStyle.Bold;
        // Half the card less 50 each way: for 600 by 760 that is (250, 330), near the top right
        // corner.
        ScreenKit.CloseButton(card, new Vector2(size.X / 2 - 50, size.Y / 2 - 50), d, nameof(Back));

        // The task: what to do and how far it is.
        var task = ScreenKit.Box(card, "Task", new Vector2(0, 165), new Vector2(540, 220));
        ScreenKit.Fill(task, ScreenKit.Round, ScreenKit.Well);
        d.taskDes = ScreenKit.Label(task, "taskDes", new Vector2(0, 40), new Vector2(500, 100), ScreenKit.HeadingSize);
        d.taskDes.FontStyle = FontStyle.Bold;
        d.progressImg = ScreenKit.Bar(task, "progress", new Vector2(0, -55), new Vector2(460, 44), ScreenKit.Accent);
        // The label sits on the bar itself, found by the name given to Bar one step earlier; the
        // two names have to stay equal.
        d.progressText = ScreenKit.Label(task.Find("progress")!, "progressText", Vector2.Zero, new Vector2(460, 44), ScreenKit.SmallSize);
        d.progressText.FontStyle = FontStyle.Bold;

        // The reward and its claim.
        ScreenKit.Caption(card, "RewardLabel", new Vector2(0, 15), new Vector2(300, 40), ScreenKit.SmallSize, LString.DailyTaskDialog_Content_Reward_RewardItem_Text).Color = ScreenKit.SoftInk;
        d.rewardText = ScreenKit.Amount(card, "Reward", new Vector2(0, -45), 72, ScreenKit.TitleSize, out d.rewardImg);
        d.rewardText.Color = ScreenKit.Chosen;
        d.rewardText.FontStyle = FontStyle.Bold;
        // The out image is the part of the button that SetTaskInfo makes tappable or dull, and the
        // caption below hangs on it.
        ScreenKit.TintedButton(card, "ReceiveBtn", new Vector2(0, -150), new Vector2(300, 90), ScreenKit.Accent, d, nameof(ReceiveReward), out d.btnBg)
            .SceneObject.AddComponent<AutoAudioBtn>();
        ScreenKit.Caption(d.btnBg.Transform, "Text", Vector2.Zero, new Vector2(280, 80), ScreenKit.ButtonSize, LString.DailyTaskDialog_Content_Reward_ReceiveBtn_Text).Color = Color.White;
        d.allCompleteText = ScreenKit.Caption(card, "AllComplete", new Vector2(0, -228), new Vector2(560, 40), ScreenKit.TinySize, LString.DailyTaskDialog_AllComplete);
        d.allCompleteText.Color = ScreenKit.SoftInk;
        d.allCompleteText.SceneObject.SetActive(false);

        // The replacements: free once a day, then for a video.
        var free = ScreenKit.Button(card, new Vector2(0, -300), LString.DailyTaskDialog_Free_Refresh_Label, d, nameof(OnFreeRefresh), ScreenKit.Chosen, new Vector2(320, 76));
        free.SceneObject.Name = "freeRefreshBtn";
        d.freeRefreshBtn = free.SceneObject;
        // Takes the same place and size as the free button, so the two must not be active
        // together; SetTaskInfo switches them by opposite values of FreeRefreshTask.
        var video = ScreenKit.Button(card, new Vector2(0, -300), LString.DailyTaskDialog_Refresh_Label, d, nameof(OnRefresh), ScreenKit.SideAction, new Vector2(320, 76));
        video.SceneObject.Name = "refreshBtn";
        d.refreshBtn = video.SceneObject;
        d.refreshBtn.SetActive(false);
        return root;
    }
}

/// <summary>
/// The current daily task on the main board: its text in a strip (still when it fits, else scrolling as one
/// message clipped inside the pill), its progress, and a complete face once
/// it can be claimed; a tap opens the task dialog. Hidden once the day's chain is finished.
/// </summary>
public sealed class TaskTip : Component
{
    public SceneObject unCompleteObj = null!;
    public SceneObject completeObj = null!;
    public Text taskDes1 = null!;
    public Text taskDes2 = null!;
    public Text progressText = null!;
    public Image progressImg = null!;
    public MoveText moveText = null!;

    /// <summary>
    /// False until the first full draw, so that a strip starting on an already complete task still
    /// gets its text and numbers.
    /// </summary>
    [NotCloned] bool _filled;
    [NotCloned] ContentSizeFitter? _fit1, _fit2;
    /// <summary>
    /// The task last drawn, compared by reference to see whether the text has to change.
    /// </summary>
    [NotCloned] TaskInfo? _info;
    /// <summary>
    /// The instance whose event was subscribed to, kept so that the handler is taken off the same
    /// one.
    /// </summary>
    [NotCloned] DailyTask? _tasks;

    /// <summary>
    /// The fitters come first because SetTask uses them. SetTask is then called once by hand, since
    /// the event is raised only on later changes.
    /// </summary>
    protected override void Start()
    {
        _fit1 = taskDes1.SceneObject.GetComponent<ContentSizeFitter>();
        _fit2 = taskDes2.SceneObject.GetComponent<ContentSizeFitter>();
        SetTask();
        _tasks = DailyTask.Ins;
        if (_tasks is not null) _tasks.TaskProgress += SetTask;
    }

    /// <summary>
    /// An event holds on to its subscribers, so without the removal DailyTask would go on calling
    /// SetTask on a destroyed strip.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_tasks is not null && Alive(DailyTask.Ins)) _tasks.TaskProgress -= SetTask;
        _tasks = null;
        base.OnDestroy();
    }

    /// <summary>
    /// Draws the current task; also the handler of TaskProgress. Once it has hidden the strip
    /// nothing in it shows the strip again, which fits a chain that does not restart while the game
    /// runs.
    /// </summary>
    public void SetTask()
    {
        var tasks = DailyTask.Ins;
        if (tasks is null || tasks.TaskAllComplete || tasks.CurrentInfo is not { } info)
        {
            SceneObject.SetActive(false);
            return;
        }
        // Opposite tests, so just one face shows. With a target of 5, the fifth action swaps the
        // faces and the hidden text stays at "4/5".
        unCompleteObj.SetActive(info.Progress < info.Data.Target);
        completeObj.SetActive(info.Progress >= info.Data.Target);
        // A complete task keeps the numbers it last showed.
        if (!_filled || !info.IsComplete)
        {
            // Progress changes inside the same TaskInfo, so the same reference means the same
            // text, and the layout work is skipped for plain progress. When it does change, both
            // copies are fitted before moveText measures them.
            if (!ReferenceEquals(info, _info))
            {
                taskDes1.Content = taskDes2.Content = info.DetailText;
                _fit1?.SetLayoutHorizontal();
                _fit2?.SetLayoutHorizontal();
                moveText.GetTileSize();
            }
            progressText.Content = DailyTask.ProgressText(info);
            progressImg.FillAmount = Math.Clamp(info.ProgressRate, 0f, 1f);
        }
        _filled = true;
        _info = info;
    }

    public void TipClick() => DailyTaskDialog.Show();

    /// <summary>Builds the tip in a strip of the given size under the parent.</summary>
    public static TaskTip Build(Transform parent, Vector2 at, Vector2 size, out Button button)
    {
        var strip = ScreenKit.Box(parent, "TaskTip", at, size);
        // The background has to take raycasts, or taps between the strip's parts would miss the
        // button.
        ScreenKit.Fill(strip, ScreenKit.Round, ScreenKit.Card).RaycastTarget = true;
        var tip = strip.SceneObject.AddComponent<TaskTip>();
        button = strip.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistentCall(tip, nameof(TipClick));
        strip.SceneObject.AddComponent<AutoAudioBtn>();

        // In a strip of 400 by 80 the badge is 66 square and centred at -156, so it spans -189 to
        // -123.
        var badge = ScreenKit.Box(strip, "Badge", new Vector2(-size.X / 2 + size.Y / 2 + 4, 0), new Vector2(size.Y - 14));
        ScreenKit.Fill(badge, ScreenKit.Disc, ScreenKit.Accent);
        ScreenKit.Fill(ScreenKit.Box(badge, "Tick", Vector2.Zero, new Vector2((size.Y - 14) * 0.62f)), ScreenKit.Tick, Color.White);

        // For the same strip the room is 296 wide around x = 42, from -106 to 190: 17 clear of the
        // badge and 10 short of the right end.
        var room = size.X - size.Y - 24;
        var roomAt = new Vector2((size.Y + 4) / 2f, 0);
        var open = ScreenKit.Box(strip, "unCompleteObj", roomAt, new Vector2(room, size.Y));
        tip.unCompleteObj = open.SceneObject;
        // The text in a masked window inside the pill: one copy when it fits; a longer one scrolls with a second
        // copy a window's width behind, so the row wraps without a seam and never shows the message twice.
        var window = ScreenKit.Box(open, "Window", new Vector2(0, size.Y * 0.18f), new Vector2(room, size.Y * 0.5f));
        window.SceneObject.AddComponent<RectMask2D>();
        var row = ScreenKit.Box(window, "Row", Vector2.Zero, new Vector2(room, size.Y * 0.5f));
        // Pinned to the window's left edge, so a long text starts there and runs out to the right
        // under the mask.
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0, 0.5f);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 60;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        // The group only places the two copies; their widths come from the fitter each one gets in
        // RowText.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        tip.taskDes1 = RowText(row, "taskDes1", size.Y * 0.5f);
        tip.taskDes2 = RowText(row, "taskDes2", size.Y * 0.5f);
        tip.moveText = row.SceneObject.AddComponent<MoveText>();
        // The same width as the masked window, so the scroll and the mask agree; change both
        // together.
        tip.moveText.window = room;
        // At height 80 the bar covers -31.2 to -7.2 and the text window above it -5.6 to 34.4, so
        // they do not overlap.
        tip.progressImg = ScreenKit.Bar(open, "progress", new Vector2(0, -size.Y * 0.24f), new Vector2(room, size.Y * 0.3f), ScreenKit.Accent);
        tip.progressText = ScreenKit.Label(open.Find("progress")!, "progressText", Vector2.Zero, new Vector2(room, size.Y * 0.3f), ScreenKit.TinySize);

        var done = ScreenKit.Box(strip, "completeObj", roomAt, new Vector2(room, size.Y));
        tip.completeObj = done.SceneObject;
        var doneText = ScreenKit.Caption(done, "Text", Vector2.Zero, new Vector2(room, size.Y - 8), ScreenKit.SmallSize, LString.TaskTip_Complete);
        doneText.Color = ScreenKit.Chosen;
        doneText.FontStyle = FontStyle.Bold;
        done.SceneObject.SetActive(false);
        return tip;
    }

    /// <summary>
    /// The width of 10 is only a start: the fitter replaces it by the text's preferred width, and
    /// overflow keeps the message on one line instead of wrapping it.
    /// </summary>
    static Text RowText(RectTransform row, string name, float height)
    {
        var text = ScreenKit.Label(row, name, Vector2.Zero, new Vector2(10, height), ScreenKit.SmallSize);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Alignment = TextAnchor.MiddleLeft;
        text.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        return text;
    }
}
