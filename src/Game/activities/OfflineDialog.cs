using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// The offline-earnings dialog: what the park earned while the player was away, at a fifth of the rate and for
/// at most the capped span, collected as shown or ten times over after a video. It pays once: either collection
/// greys both buttons and closes the dialog.
/// </summary>
public sealed class OfflineDialog : UIBehaviour, IUIShowArgs<long>
{
    public const string Path = "UI/OfflineDialog";
    /// <summary>The share of the normal rate paid for the time away.</summary>
    public const double OfflineGain = 0.2;
    /// <summary>The cap without the production upgrade: two hours.</summary>
    public const float BaseMaxSeconds = 7200f;
    public const int VideoFactor = 10;

    public Text totalCoinText = null!;
    public Text totalLoveText = null!;
    public Text offLineTimeText = null!;
    public Text maxTimeText = null!;
    public Image aDButton = null!;
    public Image normalButton = null!;
    public Slider timeProgress = null!;
    public Transform launchPoint1 = null!;
    public Transform launchPoint2 = null!;
    [NotCloned] public BigInteger _coin;
    [NotCloned] public BigInteger _love;

    [NotCloned] bool _collected;

    /// <summary>True once the earnings were paid; the dialog takes no second collection.</summary>
    public bool Collected => _collected;

    /// <summary>The longest offline span paid: the offline factor times two hours, in single precision.</summary>
    public static long MaxOfflineTime => (long)(ProduceMod.GetFinalGain(ProduceType.OfflineTimeGain, true) * BaseMaxSeconds);

    /// <summary>The seconds away of the last opening, for whoever watches.</summary>
    public static long? LastShown { get; set; }

    public static void Show(long offlineTime)
    {
        LastShown = offlineTime;
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[OfflineDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([AlphaBG.Path, Path], offlineTime);
    }

    public void OnUIShowArgs(long offlineTime)
    {
        var minutes = offlineTime / 60;
        var cap = MaxOfflineTime;
        var capMinutes = cap / 60;
        // Neither a clock set back nor an upgrade table gone wrong may pay a negative span.
        var t = Math.Max(0L, Math.Min(offlineTime, cap));
        _coin = LandMod.Ins?.GetEarningByTime(t, OfflineGain) ?? BigInteger.Zero;
        _love = GameData.Ins?.GetLoveByTime(t, OfflineGain) ?? BigInteger.Zero;
        totalCoinText.Content = Utils.FormatBigInt(_coin);
        totalLoveText.Content = Utils.FormatBigInt(_love);
        offLineTimeText.Content = LocalizedUtil.T(LString.OFFLINEDIALOG_ONUISHOWARGS, minutes, capMinutes);
        maxTimeText.Content = capMinutes.ToString(CultureInfo.InvariantCulture);
        // A cap under a minute would divide by zero: any time away then fills the bar.
        timeProgress.Value = capMinutes > 0 ? (float)minutes / capMinutes : 1f;
        foreach (var fitter in SceneObject.GetComponentsInChildren<ContentSizeFitter>()) fitter.SetLayoutHorizontal();
        Client.Ins?.Ads?.ShowBanner("");
    }

    /// <summary>Pays the amounts and sends the heart and coin bursts off from their launch points.</summary>
    void GetReward()
    {
        var game = GameData.Ins;
        game?.ChangeCoin(_coin);
        game?.ChangeLove(_love);
        if (!Alive(this)) return;
        // The bursts go under the dialog's grandparent so they outlive the dialog.
        var keep = Transform.Parent?.Parent;
        Launch(Utils.LoveEffect, launchPoint1, keep);
        Launch(Utils.CoinEffect, launchPoint2, keep);
        if (Alive(launchPoint1)) RewardFly.Launch(ItemType.Love, launchPoint1.Position);
        if (Alive(launchPoint2)) RewardFly.Launch(ItemType.Coin, launchPoint2.Position);
    }

    static void Launch(SceneObject? template, Transform? at, Transform? keep)
    {
        if (template is null || !Alive(at)) return;
        var effect = SceneObject.Instantiate(template, at!);
        if (keep is not null) effect.Transform.SetParent(keep, true);
    }

    /// <summary>Collects the shown amounts.</summary>
    public void Click()
    {
        if (_collected) return;
        _collected = true;
        SetGrey();
        GetReward();
        StatEvent.OfflineDialog.Trigger(new Dictionary<string, object> { ["离线奖励领取方式"] = "正常领取" });
        ModManager.Needed("saving the offline earning")?.SaveNow();
        Close();
    }

    /// <summary>Collects ten times the shown amounts after a watched video.</summary>
    public void DoubleClick()
    {
        if (_collected) return;
        Utils.ShowVideo(OnVideoDone);
    }

    void OnVideoDone()
    {
        // A normal collection made while the video played has paid already.
        if (_collected) return;
        _collected = true;
        if (Alive(this)) SetGrey();
        _coin *= VideoFactor;
        _love *= VideoFactor;
        GetReward();
        StatEvent.OfflineDialog.Trigger(new Dictionary<string, object> { ["离线奖励领取方式"] = "观看广告" });
        ModManager.Needed("saving the offline earning")?.SaveNow();
        Close();
    }

    /// <summary>Both collect buttons stop taking taps and turn grey.</summary>
    public void SetGrey()
    {
        foreach (var button in new[] { aDButton, normalButton })
        {
            if (!Alive(button)) continue;
            button.RaycastTarget = false;
            if (button.SceneObject.GetComponent<Button>() is { } b) b.Interactable = false;
            UIGrey.SetGreyMaterail(button, true);
        }
    }

    // Closes this dialog's own group, never whatever happens to be on top.
    void Close()
    {
        if (!Alive(this)) return;
        if (GetComponentInParent<UIStack>() is { } stack && stack.GroupOf(SceneObject) is { } group) stack.Close(group, true);
    }

    protected override void OnDestroy()
    {
        Client.Ins?.Ads?.HideBanner();
        base.OnDestroy();
    }

    // ----- template -----

    public static void RegisterTemplate()
    {
        UIMethods.Register<OfflineDialog>(nameof(Click), d => d.Click());
        UIMethods.Register<OfflineDialog>(nameof(DoubleClick), d => d.DoubleClick());
        UIMethods.Register<OfflineDialog>(nameof(SetGrey), d => d.SetGrey());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("OfflineDialog", new Vector2(520, 660), out var card, dim: false);
        var d = root.AddComponent<OfflineDialog>();
        var title = ScreenKit.Caption(card, "Title", new Vector2(0, 280), new Vector2(440, 60), ScreenKit.TitleSize,
            LString.OfflineDialog_Content_DialogBg_TitleBg_Title);
        title.FontStyle = FontStyle.Bold;
        ScreenKit.Caption(card, "Text", new Vector2(0, 215), new Vector2(480, 40), ScreenKit.SmallSize,
            LString.OfflineDialog_Content_Panel_Text).Color = ScreenKit.SoftInk;

        // The two amounts, each on a well of its own.
        var coins = ScreenKit.Box(card, "coins", new Vector2(-115, 120), new Vector2(210, 110));
        ScreenKit.Fill(coins, ScreenKit.Round, ScreenKit.Well);
        d.totalCoinText = ScreenKit.Amount(coins, "totalCoin", Vector2.Zero, 56, ScreenKit.HeadingSize, out var coinIcon);
        coinIcon.Sprite = ScreenKit.ItemIcon(ItemType.Coin);
        d.totalCoinText.FontStyle = FontStyle.Bold;
        d.launchPoint2 = ScreenKit.Box(coins, "launchPoint2", Vector2.Zero, new Vector2(10));
        var love = ScreenKit.Box(card, "love", new Vector2(115, 120), new Vector2(210, 110));
        ScreenKit.Fill(love, ScreenKit.Round, ScreenKit.Well);
        d.totalLoveText = ScreenKit.Amount(love, "totalLove", Vector2.Zero, 56, ScreenKit.HeadingSize, out var loveIcon);
        loveIcon.Sprite = ScreenKit.ItemIcon(ItemType.Love);
        d.totalLoveText.Color = ScreenKit.Heart;
        d.totalLoveText.FontStyle = FontStyle.Bold;
        d.launchPoint1 = ScreenKit.Box(love, "launchPoint1", Vector2.Zero, new Vector2(10));

        // Time away against the cap: the text, then the bar with the cap at its end.
        d.offLineTimeText = ScreenKit.Label(card, "offLineTimeText", new Vector2(0, 20), new Vector2(480, 40), ScreenKit.SmallSize);
        d.timeProgress = Progress(card, new Vector2(-45, -40), new Vector2(330, 30));
        var max = ScreenKit.Box(card, "max", new Vector2(180, -40), new Vector2(100, 40));
        d.maxTimeText = ScreenKit.Label(max, "maxTimeText", new Vector2(-12, 0), new Vector2(60, 40), ScreenKit.SmallSize);
        d.maxTimeText.FontStyle = FontStyle.Bold;
        ScreenKit.Caption(max, "unit", new Vector2(30, 0), new Vector2(50, 40), ScreenKit.TinySize,
            LString.OfflineDialog_Content_Panel_OffLineTime_Text).Color = ScreenKit.SoftInk;

        var ad = ScreenKit.TintedButton(card, "aDButton", new Vector2(0, -150), new Vector2(340, 90), ScreenKit.Chosen,
            d, nameof(DoubleClick), out d.aDButton);
        ad.SceneObject.AddComponent<AutoAudioBtn>();
        var adText = ScreenKit.Caption(ad.Transform, "Text", Vector2.Zero, new Vector2(320, 80), ScreenKit.ButtonSize,
            LString.OfflineDialog_Content_Panel_Text_1);
        adText.Color = Color.White;
        adText.FontStyle = FontStyle.Bold;
        var normal = ScreenKit.TintedButton(card, "normalButton", new Vector2(0, -255), new Vector2(240, 70), ScreenKit.Accent,
            d, nameof(Click), out d.normalButton);
        normal.SceneObject.AddComponent<AutoAudioBtn>();
        ScreenKit.Caption(normal.Transform, "Text", Vector2.Zero, new Vector2(220, 60), ScreenKit.BodySize,
            LString.OfflineDialog_NormalBtn).Color = Color.White;
        return root;
    }

    /// <summary>A bar over the time away, 0 to 1; more than the cap shows full.</summary>
    static Slider Progress(Transform parent, Vector2 at, Vector2 size)
    {
        var track = ScreenKit.Box(parent, "timeProgress", at, size);
        ScreenKit.Fill(track, ScreenKit.Plain, ScreenKit.Track);
        var fill = ScreenKit.Box(track, "fill", Vector2.Zero, size - new Vector2(6));
        // A filled plain rectangle, as the kit's bars: the cut stays clean at any share.
        var image = ScreenKit.Fill(fill, ScreenKit.Plain, ScreenKit.Accent);
        image.Sprite = null;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        return slider;
    }
}
