using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using UI;
using VeyUI;

/// <summary>
/// The sign-in dialog: the seven days of the cycle, today's cell signed and paid half a second after it shows,
/// and a video button that pays today's diamonds once more and then closes the dialog.
/// </summary>
public sealed class DailySignDialog : UIBehaviour
{
    public const string Path = "UI/DailySignDialog";
    public const float AutoSignDelay = 0.5f;
    public const float CloseAfterVideo = 1f;
    public static readonly Color GreyBtn = new(0.5f, 0.5f, 0.5f, 1f);

    public SignItem[] days = [];
    public Image btnBg = null!;
    public AnimBackBtn backBtn = null!;

    [NotCloned] SignItem? _today;
    [NotCloned] int _todayAmount;
    [NotCloned] Routine? _autoSign;
    [NotCloned] Routine? _close;
    [NotCloned] bool _videoPaid;
    [NotCloned] Color _btnColor = Color.White;

    /// <summary>The cell signed in this showing, or none when today was signed already.</summary>
    public SignItem? Today => _today;
    public int TodayAmount => _todayAmount;
    public bool AutoSignPending => _autoSign is not null;

    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[DailySignDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([AlphaBG.Path, Path]);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        _btnColor = btnBg.Color;
        if (DailySign.Ins is not { IsLoad: true } sign)
        {
            // A module that failed to load (a broken reward list) has nothing to pay: the video stays off too.
            Log.Error("[DailySignDialog] the sign-in is not loaded; nothing to sign");
            SetVideoButton(false);
            return;
        }
        sign.CheckSign();
        var n = sign.DayNum;
        var signedToday = sign.SignedToday;
        for (var i = 0; i < days.Length; i++)
        {
            var cell = days[i];
            var amount = sign.GetReward(i);
            cell.SetOrigin(i + 1);
            cell.SetAmount(amount);
            if (i < n) cell.SetTick(animate: false);
            else if (i == n && !signedToday)
            {
                _today = cell;
                _todayAmount = amount;
                cell.SetToday(true);
            }
        }
        // Nothing to double when today was signed before this showing.
        SetVideoButton(_today is not null);
        StatEvent.DailyAD.Trigger(new Dictionary<string, object> { ["类型"] = "总数" });
        DailySign.ChangeWatchAD(false);
        if (_today is not null) _autoSign = Timer.Schedule(AutoSign, AutoSignDelay);
        Client.Ins?.Ads?.ShowBanner("");
    }

    void SetVideoButton(bool live)
    {
        btnBg.RaycastTarget = live;
        btnBg.Color = live ? _btnColor : GreyBtn;
    }

    /// <summary>
    /// Signs today and pays it, in one save. Cancelled when the dialog closes first, so a sign is never stored
    /// without its reward and no destroyed cell is touched.
    /// </summary>
    void AutoSign()
    {
        _autoSign = null;
        if (!Alive(this) || _today is null || DailySign.Ins is not { IsLoad: true } sign || !sign.CanSign) return;
        sign.LastSignTime = TimeUtil.Timestamp;
        _today.SetTick();
        GetReward();
        ModManager.Needed("saving the daily sign")?.SaveNow();
    }

    /// <summary>Pays today's diamonds: the balance, a toast and the statistics event.</summary>
    void GetReward()
    {
        GameData.Needed("the daily sign")?.ChangeDiamond(_todayAmount);
        CommonTip.Show(LocalizedUtil.T(LString.DIAMONDITEM_GETDIAMONDS, _todayAmount));
        StatEvent.Diamond.Trigger(new Dictionary<string, object> { ["获得签到奖励"] = _todayAmount });
    }

    /// <summary>The video button: today's diamonds a second time, once per showing, then the dialog closes.</summary>
    public void DoubleClick()
    {
        if (_videoPaid || _today is null) return;
        Utils.ShowVideo(OnVideoDone);
    }

    void OnVideoDone()
    {
        if (_videoPaid) return;
        _videoPaid = true;
        if (Alive(this))
        {
            btnBg.Color = GreyBtn;
            btnBg.RaycastTarget = false;
        }
        GetReward();
        ModManager.Needed("saving the daily sign")?.SaveNow();
        if (Alive(this))
            _close = Timer.Schedule(() =>
            {
                _close = null;
                if (Alive(backBtn)) backBtn.OnPointerClick(null!);
            }, CloseAfterVideo);
    }

    public override void OnUIClose()
    {
        StopSchedules();
        base.OnUIClose();
    }

    protected override void OnDestroy()
    {
        StopSchedules();
        foreach (var cell in days)
            if (Alive(cell) && Alive(cell.tickObj)) Tweens.Kill(cell.tickObj.Transform);
        Client.Ins?.Ads?.HideBanner();
        base.OnDestroy();
    }

    void StopSchedules()
    {
        Timer.Stop(_autoSign);
        _autoSign = null;
        Timer.Stop(_close);
        _close = null;
    }

    // ----- template -----

    public static void RegisterTemplate()
    {
        UIMethods.Register<DailySignDialog>(nameof(DoubleClick), d => d.DoubleClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static readonly Vector2 Cell = new(112, 150);
    const float Gap = 10;

    static SceneObject Build()
    {
        var root = ScreenKit.Root("DailySignDialog", new Vector2(520, 640), out var card, dim: false);
        var d = root.AddComponent<DailySignDialog>();
        var title = ScreenKit.Caption(card, "Title", new Vector2(0, 270), new Vector2(400, 60), ScreenKit.TitleSize,
            LString.DailySignDialog_Content_DialogBg_TitleBg_Title);
        title.FontStyle = FontStyle.Bold;
        d.backBtn = BackButton(card, new Vector2(225, 285));

        // Four days on the first line; days five and six and the wide seventh on the second.
        var cells = new SignItem[DailySign.CycleDays];
        var step = Cell.X + Gap;
        for (var i = 0; i < 4; i++)
            cells[i] = SignItem.Build(card, i, new Vector2((i - 1.5f) * step, 110), Cell);
        cells[4] = SignItem.Build(card, 4, new Vector2(-1.5f * step, -60), Cell);
        cells[5] = SignItem.Build(card, 5, new Vector2(-0.5f * step, -60), Cell);
        cells[6] = SignItem.Build(card, 6, new Vector2(step, -60), new Vector2(2 * Cell.X + Gap, Cell.Y));
        d.days = cells;

        var video = ScreenKit.TintedButton(card, "GetBtn", new Vector2(0, -225), new Vector2(320, 84), ScreenKit.Accent,
            d, nameof(DoubleClick), out d.btnBg);
        video.SceneObject.AddComponent<AutoAudioBtn>();
        var caption = ScreenKit.Caption(video.Transform, "Text", Vector2.Zero, new Vector2(300, 74), ScreenKit.BodySize,
            LString.DailySignDialog_Content_GetBtn_Text);
        caption.Color = Color.White;
        caption.FontStyle = FontStyle.Bold;
        return root;
    }

    /// <summary>The round close button of the corner, closing through the back button's animation path.</summary>
    static AnimBackBtn BackButton(Transform parent, Vector2 at)
    {
        var rt = ScreenKit.Box(parent, "backBtn", at, new Vector2(60));
        ScreenKit.Fill(rt, ScreenKit.Disc, ScreenKit.Quiet).RaycastTarget = true;
        ScreenKit.Fill(ScreenKit.Box(rt, "cross", Vector2.Zero, new Vector2(40)), ScreenKit.Cross, Color.White);
        rt.SceneObject.AddComponent<AutoAudioBtn>();
        return rt.SceneObject.AddComponent<AnimBackBtn>();
    }
}

/// <summary>One day of the sign-in cycle: a coming day, today, or signed with a tick.</summary>
public sealed class SignItem : Component
{
    public const float TickSeconds = 0.3f;
    public const float TickFrom = 1.5f;
    public static readonly Color SignedText = new(0.5f, 0.5f, 0.5f, 1f);

    public SceneObject tickDayBg = null!;
    public SceneObject currentDayBg = null!;
    public SceneObject originDayBg = null!;
    public SceneObject tickObj = null!;
    public Text amountText = null!;
    public Text dayText = null!;

    /// <summary>0 signed, 1 today, 2 a coming day.</summary>
    public int State { get; private set; } = 2;

    public void SetDayBg(int state)
    {
        State = state;
        tickDayBg.SetActive(state == 0);
        currentDayBg.SetActive(state == 1);
        originDayBg.SetActive(state == 2);
    }

    public void SetOrigin(int day)
    {
        SetDayBg(2);
        tickObj.SetActive(false);
        amountText.Color = ScreenKit.Ink;
        dayText.Content = LocalizedUtil.T(LString.UI_SIGNITEM_SETORIGIN, day);
    }

    public void SetAmount(int amount) => amountText.Content = string.Format(CultureInfo.InvariantCulture, "+{0}", amount);

    public void SetToday(bool show)
    {
        _ = show;
        SetDayBg(1);
    }

    public void SetTick() => SetTick(animate: true);

    /// <summary>The signed look; the tick pops in when it was just signed.</summary>
    public void SetTick(bool animate)
    {
        SetDayBg(0);
        amountText.Color = SignedText;
        tickObj.SetActive(true);
        var t = tickObj.Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        if (!animate) return;
        t.LocalScale = new Vector3(TickFrom, TickFrom, 1);
        t.TweenScale(Vector3.One, TickSeconds).SetEase(Ease.OutBack).SetUnscaled();
    }

    internal static SignItem Build(Transform parent, int index, Vector2 at, Vector2 size)
    {
        var rt = ScreenKit.Box(parent, $"SignItem{index + 1}", at, size);
        var item = rt.SceneObject.AddComponent<SignItem>();
        item.originDayBg = Background(rt, "originDayBg", ScreenKit.Well);
        item.currentDayBg = Background(rt, "currentDayBg", TodayTint);
        item.tickDayBg = Background(rt, "tickDayBg", ScreenKit.Track);
        var half = size.Y / 2;
        item.dayText = ScreenKit.Label(rt, "dayText", new Vector2(0, half - 24), new Vector2(size.X - 8, 34), ScreenKit.SmallSize);
        item.dayText.FontStyle = FontStyle.Bold;
        var icon = ScreenKit.Icon(rt, "icon", new Vector2(0, 0), new Vector2(58));
        icon.Sprite = ScreenKit.ItemIcon(ItemType.Diamond);
        item.amountText = ScreenKit.Label(rt, "amountText", new Vector2(0, -half + 24), new Vector2(size.X - 8, 34), ScreenKit.BodySize);
        item.amountText.FontStyle = FontStyle.Bold;
        var tick = ScreenKit.Box(rt, "tickObj", new Vector2(size.X / 2 - 26, -8), new Vector2(50));
        ScreenKit.Fill(tick, ScreenKit.Disc, ScreenKit.Accent);
        ScreenKit.Fill(ScreenKit.Box(tick, "tick", Vector2.Zero, new Vector2(32)), ScreenKit.Tick, Color.White);
        item.tickObj = tick.SceneObject;
        item.SetOrigin(index + 1);
        return item;
    }

    static SceneObject Background(RectTransform cell, string name, Color color)
    {
        var bg = ScreenKit.Box(cell, name, Vector2.Zero, cell.SizeDelta);
        ScreenKit.Fill(bg, ScreenKit.Round, color);
        return bg.SceneObject;
    }

    /// <summary>Today's cell: the chosen orange, light enough for dark text.</summary>
    static readonly Color TodayTint = ScreenKit.SignToday;
}
