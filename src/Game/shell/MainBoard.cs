using UI.Guide;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// The game's main screen, at the bottom of the root stack while the park is shown: the counters, the feature
/// buttons with their red points, the three tab buttons and the tab panel. Its panels slide out of the way
/// whenever the camera shows something in the world.
/// </summary>
public sealed class MainBoard : SingleUiBehaviour<MainBoard>, IUIShowArgs
{
    public const string Path = "UI/MainBoard";

    /// <summary>The reference frame the board is laid out in; it is scaled to fit the screen.</summary>
    public static readonly Vector2 Frame = new(1080, 1920);

    /// <summary>Where the panels slide to when they make room for the world.</summary>
    public const float HiddenTopY = 2300, HiddenTabY = -1800;

    /// <summary>The group the board was opened as; full pages return to it.</summary>
    public static UIGroup? UiGroup { get; private set; }

    /// <summary>The panels are slid away.</summary>
    public static bool IsHideUI { get; private set; }

    // The automatic return of the panels a hide asked for; a later hide or show takes its place.
    static Routine? _autoShow;

    public SceneObject btnKeepAc = null!;
    public SceneObject redpoint = null!;
    public SceneObject tujianxiaohongdian = null!;
    public SceneObject yindao1 = null!;
    public Transform littleGame2tujian = null!;
    public Transform littleGame2tujiantarget = null!;
    public SceneObject coinObj = null!;
    public SceneObject btnObj = null!;
    public SceneObject animalBtnObj = null!;
    public SceneObject landBtnObj = null!;
    public SceneObject produceBtnObj = null!;
    public SceneObject achievementRedPoint = null!;
    public SceneObject dailyTaskRedPoint = null!;
    public Transform topObj = null!;
    public Transform tabObj = null!;
    public SceneObject adBtnObj = null!;

    [NotCloned] float _originTopY, _originTabY;
    [NotCloned] bool _listening;
    [NotCloned] AchievementMod? _achievements;
    [NotCloned] DailyTask? _dailyTasks;
    [NotCloned] Vector3? _adBtnHome;

    /// <summary>Opens the board as a page of its own over whatever the root stack holds.</summary>
    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Error("MainBoard: no root screen stack");
            return;
        }
        UiGroup = menu.Cover([Path], false);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        IsHideUI = false;
        var storage = DataStorage.Ins;
        btnKeepAc.SetActive(storage?.IsLiucunExist() ?? false);
        if (storage?.canSign == true) redpoint.SetActive(true);
        tujianxiaohongdian.SetActive(storage?.RedPoint4TujianOut ?? false);
    }

    public void OnUIShowArgs()
    {
        _originTopY = topObj.LocalPosition.Y;
        _originTabY = tabObj.LocalPosition.Y;
        AchievementComplete();
        DailyTaskProgress();
        if (!_listening)
        {
            _achievements = AchievementMod.Ins;
            if (_achievements is not null) _achievements.AchievementComplete += AchievementComplete;
            _dailyTasks = DailyTask.Ins;
            if (_dailyTasks is not null) _dailyTasks.TaskProgress += DailyTaskProgress;
            EventManage.AdBtnModChange.Register(OnAdBtnModChange);
            EventManage.TujianTaskReach.Register(OnTujianTaskReach);
            EventManage.LittleGame2Tujian.Register(OnLittleGame2Tujian);
            EventManage.KeepTaskRedPoint.Register(OnKeepTaskRedPoint);
            EventManage.Yindaodianjitujian.Register(OnYindaodianjitujian);
            _listening = true;
        }
        AdBtnModChange();
    }

    public override void OnUIResume(bool fromCover) { }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            EventManage.AdBtnModChange.Remove(OnAdBtnModChange);
            EventManage.TujianTaskReach.Remove(OnTujianTaskReach);
            EventManage.LittleGame2Tujian.Remove(OnLittleGame2Tujian);
            EventManage.KeepTaskRedPoint.Remove(OnKeepTaskRedPoint);
            EventManage.Yindaodianjitujian.Remove(OnYindaodianjitujian);
            // At scene teardown the achievements may already be gone.
            if (EngineObject.Alive(AchievementMod.Ins) && _achievements is not null) _achievements.AchievementComplete -= AchievementComplete;
            if (EngineObject.Alive(DailyTask.Ins) && _dailyTasks is not null) _dailyTasks.TaskProgress -= DailyTaskProgress;
            _listening = false;
        }
        base.OnDestroy();
    }

    // ----- feature buttons -----

    public void ShowShopDialog()
    {
        ShopDialog.Show();
        MainStateEvent(LocalizedUtil.T(LString.UI_MAINBOARD_SHOWSHOPDIALOG));
    }

    public void ShowDailyTaskDialog()
    {
        DailyTaskDialog.Show();
        MainStateEvent(LocalizedUtil.T(LString.UI_MAINBOARD_SHOWDAILYTASKDIALOG));
    }

    public void ShowSettingDialog()
    {
        SettingDialog.Show();
        MainStateEvent(LocalizedUtil.T(LString.UI_MAINBOARD_SHOWSETTINGDIALOG));
    }

    public void ShowPhotoDialog()
    {
        PhotoDialog.Show();
        MainStateEvent(LocalizedUtil.T(LString.UI_MAINBOARD_SHOWPHOTODIALOG));
    }

    public void ShowAchievementDialog()
    {
        AchievementDialog.Show();
        MainStateEvent(LocalizedUtil.T(LString.UI_MAINBOARD_SHOWACHIEVEMENTDIALOG));
    }

    public void ShowIllustrationDialog() => IllustrationDialog.Show();

    public void OnIllustratedHandbookBtnClick()
    {
        yindao1.SetActive(false);
        tujianxiaohongdian.SetActive(false);
        if (DataStorage.Ins is { } storage) storage.RedPoint4TujianOut = false;
        ShowIllustrationDialog();
    }

    /// <summary>The owned-animal list, once the third land (id 2) is open; before that a toast says when it opens.</summary>
    public static void ShowAnimalsListDialog()
    {
        if (LandMod.Ins is { } lands && lands.LandInfos.TryGetValue(2, out var land) && land.IsUnlock) OwnAnimalsDialog.Show();
        else CommonTip.Show(LocalizedUtil.T(LString.hdjs_1));
    }

    public void OnKeepAcButtonClick()
    {
        KeepActivityDialog.Show();
        redpoint.SetActive(false);
    }

    public void FeedBackClick()
    {
        StatEvent.SetDialog.Trigger(new Dictionary<string, object> { ["反馈"] = 1 });
        if (Client.Ins is not { } client) return;
        // Without a feedback page to open the tap says so, rather than doing nothing.
        if (!client.Config.TVMode && !AnimalPark.Host.WebAddress.TryParse(client.Config.FeedbackURL, out _))
        {
            CommonTip.Show(LocalizedUtil.T(LString.Feedback_NotHere));
            return;
        }
        client.Native.OpenNativeView(client.Config.FeedbackURL);
    }

    public void OnMoreGame()
    {
        if (Client.Ins is not { } client) return;
        // A host without a games page says so.
        if (!client.Config.SupportMoreGame)
        {
            CommonTip.Show(LocalizedUtil.T(LString.MoreGame_NotHere));
            return;
        }
        client.Native.MoreGame();
    }

    public void UnFinished() => CommonTip.Show(LocalizedUtil.T("Coming_Soon"));

    /// <summary>The statistics of a main-board button: its shown name in the language of the moment.</summary>
    public static void MainStateEvent(string value) =>
        StatEvent.MainBoard.Trigger(new Dictionary<string, object> { ["按钮"] = value });

    // The screens of features still to come: opened when they are there, else only noted.
    static void Open(string screen) => Log.Info($"MainBoard: {screen} is not in this build");

    // ----- the guide's reveal of the buttons -----

    public void OnlyShowCoin()
    {
        btnObj.SetActive(false);
        animalBtnObj.SetActive(false);
        landBtnObj.SetActive(false);
        produceBtnObj.SetActive(false);
        SlideIn(coinObj.Transform, 250, 0.5f);
    }

    /// <summary>
    /// The screen rectangles of the board's shown parts that a world button must not sit under: every visible
    /// picture and text, leaving out the large panels and frames that only hold them.
    /// </summary>
    public static List<Rect> HudRects()
    {
        var rects = new List<Rect>();
        HudRects(rects);
        return rects;
    }

    /// <summary>The same rectangles put into a list the caller keeps (cleared first): the world labels ask every frame.</summary>
    public static void HudRects(List<Rect> into)
    {
        into.Clear();
        if (!EngineObject.Alive(Ins) || !Ins!.SceneObject.ActiveInHierarchy) return;
        var limit = Screen.Width * Screen.Height / 6f;
        Ins.SceneObject.GetComponentsInChildren(_hudGraphics);
        foreach (var g in _hudGraphics)
        {
            if (!g.Enabled || g.Color.A < 0.05f || g.Transform is not RectTransform rt) continue;
            var r = rt.WorldRect;
            if (r.Width * r.Height > limit || r.Width <= 0 || r.Height <= 0) continue;
            into.Add(r);
        }
        // not left holding the board's pictures after it is gone
        _hudGraphics.Clear();
    }

    static readonly List<Graphic> _hudGraphics = new();

    public void ShowLandBtn() => Reveal(landBtnObj);

    public void ShowAnimalBtn() => Reveal(animalBtnObj);

    public void ShowProduceBtn() => Reveal(produceBtnObj);

    public void ShowOtherBtn()
    {
        btnObj.SetActive(true);
        SlideIn(btnObj.Transform, 250, 0.5f, 0.3f);
    }

    static void Reveal(SceneObject button)
    {
        button.SetActive(true);
        SlideIn(button.Transform, -400, 0.5f);
    }

    /// <summary>From <paramref name="fromY"/> to where the template put it.</summary>
    static void SlideIn(Transform t, float fromY, float time, float delay = 0)
    {
        Tweens.Kill(t, true);
        var home = t.LocalPosition.Y;
        t.TweenLocalPositionY(home, time).From(fromY).SetDelay(delay);
    }

    // ----- panels out of the way -----

    /// <summary>Slides the panels away; with <paramref name="autoShow"/> they come back by themselves after 3 seconds.</summary>
    public static void HideUI(bool autoShow, float time)
    {
        IsHideUI = true;
        // A later hide decides: the return an earlier one asked for no longer stands.
        Timer.Stop(_autoShow);
        _autoShow = null;
        if (Ins is { } board)
        {
            Tweens.Kill(board.topObj);
            Tweens.Kill(board.tabObj);
            board.topObj.TweenLocalPositionY(HiddenTopY, time);
            board.tabObj.TweenLocalPositionY(HiddenTabY, time);
        }
        WaitEvolveLand.Ins?.HideTipWhenOpenTab();
        if (autoShow) _autoShow = Timer.Schedule(AutoShow, 3, true);
    }

    static void AutoShow()
    {
        _autoShow = null;
        ShowUI();
    }

    /// <summary>The panels come back and the camera moves out to the map's view.</summary>
    public static void ShowUI()
    {
        Timer.Stop(_autoShow);
        _autoShow = null;
        if (Ins is { } board)
        {
            Tweens.Kill(board.topObj);
            Tweens.Kill(board.tabObj);
            board.topObj.TweenLocalPositionY(board._originTopY, 0.5f);
            board.tabObj.TweenLocalPositionY(board._originTabY, 0.5f);
        }
        IsHideUI = false;
        CameraController.Ins?.OutCamera();
        WaitEvolveLand.Ins?.ShowTipWhenOpenTab();
    }

    // ----- event handlers -----

    void OnAdBtnModChange(ClientEvent e, object[] args) => AdBtnModChange();

    public void AdBtnModChange()
    {
        var on = GameData.Ins?.AdBtnMode ?? false;
        adBtnObj.SetActive(on);
        if (!on) return;
        var t = adBtnObj.Transform;
        Tweens.Kill(t, true);
        // The button's place is the one it had the first time; a slide never shifts it.
        _adBtnHome ??= t.LocalPosition;
        var home = _adBtnHome.Value;
        t.LocalPosition = home;
        t.TweenLocalPositionX(home.X, 0.3f).From(home.X + 200);
    }

    void OnTujianTaskReach(ClientEvent e, object[] args) => tujianxiaohongdian.SetActive(true);

    void OnYindaodianjitujian(ClientEvent e, object[] args) => yindao1.SetActive(true);

    void OnKeepTaskRedPoint(ClientEvent e, object[] args) => redpoint.SetActive(true);

    public void AchievementComplete() => achievementRedPoint.SetActive(AchievementMod.Ins?.ShowRedPoint ?? false);

    /// <summary>The daily-task button's red point: the current task waits to be claimed.</summary>
    public void DailyTaskProgress() => dailyTaskRedPoint.SetActive(DailyTask.Ins?.CanClaim ?? false);

    void OnLittleGame2Tujian(ClientEvent e, object[] args) => LittleGame2Tujian(args);

    /// <summary>The collection pictures a mini-game won fly to the collection button and vanish.</summary>
    public void LittleGame2Tujian(object[] args)
    {
        var n = args.Length > 0 && args[0] is IConvertible c ? Math.Clamp(c.ToInt32(System.Globalization.CultureInfo.InvariantCulture), 0, 2) : 0;
        var box = littleGame2tujian;
        box.SceneObject.SetActive(true);
        for (var i = 0; i < 2 && i < box.ChildCount; i++)
        {
            var child = box.GetChild(i).SceneObject;
            child.SetActive(i < n);
            if (i < n && child.GetComponent<Image>() is { } image) image.Sprite = args.Length > i + 1 ? args[i + 1] as Sprite : null;
        }
        Tweens.Kill(box);
        box.LocalPosition = Vector3.Zero;
        box.LocalScale = Vector3.One;
        box.TweenPosition(littleGame2tujiantarget.Position, 1f);
        box.TweenScale(Vector3.Zero, 1f).OnComplete(() => box.SceneObject.SetActive(false));
    }

    // ----- template -----

    // A new run starts with the board's screens shown, nothing queued to open and the tab panel shut.
    internal static void ResetRun()
    {
        IsHideUI = false;
        _autoShow = null;
        UiGroup = null;
        TabContent.IsOpen = false;
    }

    public static void RegisterTemplate()
    {
        UIMethods.Register<MainBoard>(nameof(ShowShopDialog), b => b.ShowShopDialog());
        UIMethods.Register<MainBoard>(nameof(ShowDailyTaskDialog), b => b.ShowDailyTaskDialog());
        UIMethods.Register<MainBoard>(nameof(ShowSettingDialog), b => b.ShowSettingDialog());
        UIMethods.Register<MainBoard>(nameof(ShowPhotoDialog), b => b.ShowPhotoDialog());
        UIMethods.Register<MainBoard>(nameof(ShowAchievementDialog), b => b.ShowAchievementDialog());
        UIMethods.Register<MainBoard>(nameof(OnIllustratedHandbookBtnClick), b => b.OnIllustratedHandbookBtnClick());
        UIMethods.Register<MainBoard>(nameof(ShowAnimalsListDialog), _ => ShowAnimalsListDialog());
        UIMethods.Register<MainBoard>(nameof(OnKeepAcButtonClick), b => b.OnKeepAcButtonClick());
        UIMethods.Register<MainBoard>(nameof(FeedBackClick), b => b.FeedBackClick());
        UIMethods.Register<MainBoard>(nameof(OnMoreGame), b => b.OnMoreGame());
        UIMethods.Register<MainBoard>(nameof(UnFinished), b => b.UnFinished());
        MainBGManager.RegisterMethods();
        TabContent.RegisterMethods();
        Resources.RegisterTemplate(Path, MainBoardTemplate.Build);
    }
}

/// <summary>Dims and hides the board's background decorations while another page covers the board.</summary>
public sealed class MainBGManager : Singleton<MainBGManager>
{
    public Image? flower;
    public Image? word;
    public SceneObject?[] hide = [];

    public void onMainBoardCover() => Apply(ScreenKit.BoardCovered, false);

    public void onMainBoardResume() => Apply(Color.White, true);

    void Apply(Color color, bool shown)
    {
        if (flower is not null) flower.Color = color;
        if (word is not null) word.Color = color;
        foreach (var o in hide) o?.SetActive(shown);
    }

    internal static void RegisterMethods()
    {
        UIMethods.Register<MainBGManager>(nameof(onMainBoardCover), m => m.onMainBoardCover());
        UIMethods.Register<MainBGManager>(nameof(onMainBoardResume), m => m.onMainBoardResume());
    }
}

/// <summary>
/// Scales the board's reference frame to fit its screen, so the layout reads the same at any window size;
/// a screen already fitted to the reference leaves it at scale 1.
/// </summary>
public sealed class BoardFit : Component
{
    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform screen) return;
        var room = screen.Rect.Size;
        if (room.X <= 0 || room.Y <= 0) return;
        var scale = MathF.Min(room.X / MainBoard.Frame.X, room.Y / MainBoard.Frame.Y);
        if (MathF.Abs(rt.LocalScale.X - scale) > 1e-4f) rt.LocalScale = new Vector3(scale, scale, 1);
    }
}
