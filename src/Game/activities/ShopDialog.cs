/*
 * Builds and runs the shop screen with its video cells, diamond packs and time cards.
 * RegisterTemplate must run first, since it files Build and the click handlers under the names
 * that the path and the buttons look up. Show then opens the screen, and OnUIShow fills it and
 * starts a one-second routine that drives the countdown and the cooldown cells. Daily-limit cells
 * refresh themselves on enable and on a new day. Cooldown and limit cells raise the saved watch
 * count and then trigger EventManage.WatchAD, which redraws the bonus bar. Payouts change the game
 * state first and end in ModManager's SaveNow.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using UI;
using VeyPlugin.Localization;
using VeyUI;

/// <summary>
/// The shop: video cells with a cooldown per kind (shared with the map's gift boxes), two video cells with a daily
/// limit, the six-video diamond bonus, the countdown to the game clock's next day, diamond packs and time cards.
/// </summary>
public sealed class ShopDialog : UIBehaviour
{
    /// <summary>The discount tag of a price at <paramref name="rate"/> percent of the full one: 75 is "25% off".</summary>
    public static string OffText(int rate) =>
        LocalizedUtil.T("Discount_Off", Math.Clamp(100 - rate, 0, 100).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// One key serves both RegisterTemplate and Show, so the two cannot drift apart.
    /// </summary>
    public const string Path = "UI/ShopDialog";
    /// <summary>Videos that earn the bonus diamonds.</summary>
    public const int WatchGoal = DataStorage.VideosPerBonus;
    /// <summary>
    /// Length of the bar's slide to a new fill, in seconds.
    /// </summary>
    public const float ProgressSeconds = 0.3f;
    public static readonly Color GreyBtn = new(0.5f, 0.5f, 0.5f, 1f);

    public Text countDown = null!;
    /// <summary>
    /// The clock read by the countdown, taken anew at each showing; CountDown falls back to
    /// ModTime.Now while it is null.
    /// </summary>
    [NotCloned] public ModTime? modtime;
    /// <summary>
    /// Only the cooldown cells are listed, because CountDown has to redraw them every second. The
    /// daily-limit cells are left out and refresh themselves.
    /// </summary>
    public List<GoodItemAD> goodItemADs = new();
    public Text extraRewardText = null!;
    public Text watchCountText = null!;
    public Image progressImg = null!;
    public Image receiveBtnBg = null!;
    public int MaxWatchCount = WatchGoal;
    public SimpleScroller diamondList = null!;
    public List<CardItem> cardItems = new();
    /// <summary>
    /// True while _onWatchAD is registered. It keeps a second OnEnable from registering twice and a
    /// second removal from running.
    /// </summary>
    [NotCloned] bool _listening;
    /// <summary>
    /// Kept in a field because removal needs the same delegate that was registered; a lambda
    /// written anew in OnDisable would be a different one.
    /// </summary>
    [NotCloned] Action<ClientEvent, object[]>? _onWatchAD;
    /// <summary>
    /// Set by OnUIShow and read in OnDestroy, so that an instance which was never shown does not
    /// clear the shared isinshop flag when it goes.
    /// </summary>
    [NotCloned] bool _shown;

    public static void Show()
    {
        // Without a screen stack the call only logs: no screen opens and no opening is counted.
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[ShopDialog] no screen stack to open on");
            return;
        }
        // AlphaBG comes first in the list and the shop after it. The opening is counted only once
        // the overlay has been asked for.
        menu.Overlay([AlphaBG.Path, Path]);
        StatEvent.ShopOpenTimes.Trigger(new Dictionary<string, object> { ["ShopOpenTimes"] = "Times" });
    }

    public override void OnUIShow(object?[] args)
    {
        // The bonus and the countdown are set up first and the shop module's goods after them. A
        // missing Client, DataStorage or ShopMod only skips its own part, so the screen still
        // opens.
        base.OnUIShow(args);
        Client.Ins?.Ads?.ShowBanner("");
        modtime = ModTime.Ins;
        extraRewardText.Content = GameData.AdExtraReward.ToString(CultureInfo.InvariantCulture);
        SetProgress();
        StartRoutine(nameof(CountDown), CountDown());
        // GoodItemAD.Grant reads this flag to decide whether a video also counts in the shop's own
        // statistics. It stays set until OnDestroy.
        if (DataStorage.Ins is { } data) data.isinshop = true;
        _shown = true;

        // Today's discounted pack and card come from the shop module's daily draw.
        var shop = ShopMod.Ins;
        // The refresh has to come before GetProducts and CardID are read, or the list and the
        // discounted card could come from an earlier draw.
        shop?.CheckRefresh();
        // A missing shop module gives an empty grid, not an error.
        diamondList.SetDatas(shop?.GetProducts() ?? new List<IAPProduct>());
        foreach (var card in cardItems)
        {
            // IsDiscount must be set before Init, because Init picks the price, the cost and the
            // visible price group from it. With no shop module, no card is discounted.
            card.IsDiscount = shop is not null && card.content.CardID == shop.CardID;
            card.Init();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_listening) return;
        // The handler is made once and reused at later enables, so registering and removing work
        // on the same delegate.
        _onWatchAD ??= (_, _) => SetProgress();
        EventManage.WatchAD.Register(_onWatchAD);
        _listening = true;
    }

    protected override void OnDisable()
    {
        // Removal depends on _listening, so OnDisable followed by OnDestroy removes the handler
        // once.
        if (_listening && _onWatchAD is not null) EventManage.WatchAD.Remove(_onWatchAD);
        _listening = false;
        base.OnDisable();
    }

    /// <summary>
    /// Read from the save store at each call and not cached, so SetProgress sees a count that a
    /// cell has just raised. It is 0 while no store exists.
    /// </summary>
    public int WatchCount => DataStorage.Ins?._watchCount ?? 0;

    /// <summary>The watch count, its bar (past full above six) and the bonus button, live from six on.</summary>
    public void SetProgress()
    {
        // This also runs as an event handler, so the dialog may already be gone when it is called.
        if (!Alive(this)) return;
        var count = WatchCount;
        watchCountText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, WatchGoal);
        // A slide still running from the last change is stopped first; otherwise two tweens would
        // pull the same fill in different directions.
        Tweens.Kill(progressImg);
        // The cast avoids integer division, which would give 0 for counts below the goal. With a
        // goal of 6, a count of 3 asks for a fill of 0.5 and a count of 9 for 1.5.
        progressImg.TweenFillAmount((float)count / WatchGoal, ProgressSeconds);
        // For whole counts this means count >= WatchGoal: 5 leaves the button dead and 6 makes it
        // live.
        var live = count > WatchGoal - 1;
        // Taps are blocked as well as the look being dimmed, so below the goal the button cannot
        // be pressed at all.
        receiveBtnBg.RaycastTarget = live;
        ScreenKit.SetLook(receiveBtnBg, live ? ScreenKit.Look.Claimable : ScreenKit.Look.Unaffordable);
    }

    /// <summary>The bonus diamonds of six videos; a count above six keeps its surplus.</summary>
    public void AdExtraClick()
    {
        // TakeVideoBonus decides whether the bonus is due. A false answer or a missing store ends
        // the click with no redraw and no save.
        if (DataStorage.Ins?.TakeVideoBonus("ShopDialog") != true) return;
        SetProgress();
        ModManager.Needed("saving the shop's purchase")?.SaveNow();
    }

    /// <summary>Seconds left until the game clock's next midnight UTC, as "HH:mm:ss"; 00:00:00 at midnight itself.</summary>
    public static string TimeToNextDay(long timestamp)
    {
        // The double remainder keeps the second of the day within 0 to 86399 even for a negative
        // timestamp: -1 gives 86399, so 1 second is left. A timestamp of 3600 leaves 82800
        // seconds, shown as 23:00:00. At midnight the result is 86400, a full day, and not 0.
        var left = 86400 - (timestamp % 86400 + 86400) % 86400;
        return UI.TimeUtil.FormatTime(left, "HH:mm:ss");
    }

    /// <summary>
    /// Started by name in OnUIShow and stopped by the same name in OnDestroy. The loop has no end
    /// of its own, so that stop matters.
    /// </summary>
    IEnumerator CountDown()
    {
        var wait = new WaitSeconds(1);
        while (true)
        {
            // Init is cheap to call each second, because a cell whose cooldown is well past
            // returns before it works out its amount.
            foreach (var cell in goodItemADs)
                if (Alive(cell)) cell.Init();
            countDown.Content = TimeToNextDay(modtime?.TimeStamp ?? ModTime.Now);
            yield return wait;
        }
    }

    public void OnCloseClick() => ModMenu.Ins?.Back(true);

    protected override void OnDestroy()
    {
        // The store outlives the dialog, so the flag has to be cleared here or later videos would
        // still count as watched in the shop.
        if (_shown && DataStorage.Ins is { } data) data.isinshop = false;
        StopRoutine(nameof(CountDown));
        // The tween works on progressImg, which goes away with the dialog, so it must not be left
        // running.
        Tweens.Kill(progressImg);
        if (Client.Ins is { } client) client.Ads?.HideBanner();
        // Covers the case where the handler is still registered at this point; after a normal
        // OnDisable, _listening is false and nothing happens.
        if (_listening && _onWatchAD is not null) EventManage.WatchAD.Remove(_onWatchAD);
        _listening = false;
        base.OnDestroy();
    }

    // ----- the video button's looks, shared by both video cells -----

    public static readonly Color AvailableColor = new(1f, 0.36f, 0.36f, 1f);
    public static readonly Color CoolingColor = new(0.73f, 0.733f, 0.733f, 1f);
    public static readonly Color CoolingText = new(0.33f, 0.33f, 0.33f, 1f);

    /// <summary>The video button: its image tinted, child 0 the video icon, child 1 its text.</summary>
    internal static void SetLook(Image ad, bool available, string text)
    {
        ad.Color = available ? AvailableColor : CoolingColor;
        var t = ad.Transform;
        // The child counts are checked first, so a button built without an icon or a text is only
        // tinted.
        if (t.ChildCount > 0) t.GetChild(0).SceneObject.SetActive(available);
        // The icon shows only while a video can be watched; a cooling or used-up button carries
        // its text alone.
        if (t.ChildCount > 1 && t.GetChild(1).SceneObject.GetComponent<Text>() is { } label)
        {
            label.Content = text;
            label.Color = available ? Color.White : CoolingText;
        }
    }

    /// <summary>One video at a time: a second tap while one plays would pay twice.</summary>
    internal static bool VideoBusy => Client.Ins?.Ads?.IsVideoShowing == true;

    // ----- template -----

    public static void RegisterTemplate()
    {
        // Buttons store only a target and a method name, and these entries map the name to a call.
        // A new button in any Build method here needs its own entry, under the type of its target.
        UIMethods.Register<ShopDialog>(nameof(AdExtraClick), d => d.AdExtraClick());
        UIMethods.Register<ShopDialog>(nameof(OnCloseClick), d => d.OnCloseClick());
        UIMethods.Register<GoodItemAD>(nameof(GoodItemAD.AdClick), c => c.AdClick());
        UIMethods.Register<GoodItemADXian>(nameof(GoodItemADXian.AdClick), c => c.AdClick());
        UIMethods.Register<DiamondItem>(nameof(DiamondItem.OnClickBuy), c => c.OnClickBuy());
        UIMethods.Register<CardItem>(nameof(CardItem.OnClick), c => c.OnClick());
        // Build is handed over as a method and is not run here.
        Resources.RegisterTemplate(Path, Build);
    }

    static readonly Vector2 CellSize = new(150, 150);
    /// <summary>
    /// Distance between column centres: the 150 cell width plus a gap of 12. Three columns at -162,
    /// 0 and 162 span 474 of the dialog's 520.
    /// </summary>
    const float Column = 162;

    /// <summary>
    /// Lays the screen out from top to bottom with fixed offsets from the content's centre, so
    /// moving one section means moving the y values of those below it. The dialog component is
    /// added early because the buttons and cells need it as their target or owner.
    /// </summary>
    static SceneObject Build()
    {
        var root = ScreenKit.Root("ShopDialog", new Vector2(520, 940), out var content, dim: false);
        var d = root.AddComponent<ShopDialog>();
        var title = ScreenKit.Caption(content, "Title", new Vector2(0, 432), new Vector2(360, 56), ScreenKit.TitleSize, LString.ShopDialog_Content_DialogBg_TitleBg_Title);
        title.FontStyle = FontStyle.Bold;
        ScreenKit.CloseButton(content, new Vector2(222, 430), d, nameof(OnCloseClick));

        // The time left of today's limits.
        ScreenKit.Caption(content, "countDownTip", new Vector2(-60, 392), new Vector2(300, 32), ScreenKit.SmallSize, LString.ShopDialog_CountDown_Tip).Color = ScreenKit.SoftInk;
        d.countDown = ScreenKit.Label(content, "countDown", new Vector2(140, 392), new Vector2(140, 32), ScreenKit.SmallSize);
        d.countDown.FontStyle = FontStyle.Bold;

        Section(content, 352, LString.ShopDialog_Content_Scroll_View_Viewport_Content_RemaiContent_TopLabel_Text);
        var videos = new[]
        {
            (ItemType.Coin, LString.ShopDialog_Content_Scroll_View_Viewport_Content_RemaiContent_Items_GiftItemCoin_Name),
            (ItemType.Love, LString.ShopDialog_Content_Scroll_View_Viewport_Content_RemaiContent_Items_GiftItemLove_Name),
            (ItemType.Diamond, LString.ShopDialog_Content_Scroll_View_Viewport_Content_RemaiContent_Items_GiftItemDiamond_Name),
        };
        // Subtracting 1 from the index centres the row: the three cells land at x = -162, 0 and
        // 162.
        for (var i = 0; i < videos.Length; i++)
            d.goodItemADs.Add(GoodItemAD.Build(content, new Vector2((i - 1) * Column, 255), videos[i].Item1, videos[i].Item2));

        Section(content, 157, LString.ShopDialog_Content_Scroll_View_Viewport_Content_TimeLimitContent_TopLabel_Text);
        // The returned cell is not kept, because a daily-limit cell listens for the new day and
        // redraws itself.
        GoodItemADXian.Build(content, new Vector2(-Column, 60), ItemType.FishTimes, LString.ShopDialog_Content_Scroll_View_Viewport_Content_CardContent_ShopItemScroller_GiftItemADXianYu_Name);
        GoodItemADXian.Build(content, new Vector2(0, 60), ItemType.AnimalIntPower, LString.ShopDialog_Content_Scroll_View_Viewport_Content_CardContent_ShopItemScroller_GiftItemADXian_Name);
        BuildBonus(content, new Vector2(Column, 60), d);

        Section(content, -38, LString.ShopDialog_Content_Scroll_View_Viewport_Content_DiamondContent_TopLabel_Text);
        // The grid hands back its cell in pack, and DiamondItem.Build fills that one cell. The
        // products arrive later through SetDatas in OnUIShow.
        d.diamondList = ScreenKit.Grid(content, "diamondList", new Vector2(0, -163), new Vector2(498, 212), new Vector2(150, 88), 3, out var pack, 12);
        DiamondItem.Build(pack);

        Section(content, -286, LString.ShopDialog_Content_Scroll_View_Viewport_Content_CardContent_TopLabel_Text);
        // Three entries are read by index below, so the list needs at least three or building the
        // dialog throws.
        var hours = VeyUI.Icons.ShopIcons.CardHours;
        // DiscountPrice is written out and not worked out from Rate, so the values must be changed
        // together: 80% of 20 is 16, 75% of 60 is 45 and 70% of 150 is 105. CardID is what
        // OnUIShow compares with the shop module's drawn card.
        var cards = new[]
        {
            new CardItem.CardContent { CardID = 1, Hours = hours[0], Rate = 80, Price = 20, DiscountPrice = 16 },
            new CardItem.CardContent { CardID = 2, Hours = hours[1], Rate = 75, Price = 60, DiscountPrice = 45 },
            new CardItem.CardContent { CardID = 3, Hours = hours[2], Rate = 70, Price = 150, DiscountPrice = 105 },
        };
        for (var i = 0; i < cards.Length; i++)
            d.cardItems.Add(CardItem.Build(content, new Vector2((i - 1) * Column, -384), cards[i]));
        return root;
    }

    /// <summary>
    /// Draws a section's heading band; the key is a localization key, not finished text. Only the
    /// band's alpha is lowered, to 0.18, so the label stays fully opaque.
    /// </summary>
    static void Section(Transform parent, float y, string key)
    {
        var band = ScreenKit.Box(parent, "section", new Vector2(0, y), new Vector2(490, 34));
        ScreenKit.Fill(band, ScreenKit.Plain, ScreenKit.Chosen with { A = 0.18f });
        var label = ScreenKit.Caption(band, "label", Vector2.Zero, new Vector2(470, 34), ScreenKit.SmallSize, key);
        label.FontStyle = FontStyle.Bold;
    }

    /// <summary>
    /// The bonus has no component of its own. Its bar, texts and button are stored on the dialog,
    /// and SetProgress and OnUIShow write to them.
    /// </summary>
    static void BuildBonus(Transform parent, Vector2 at, ShopDialog d)
    {
        var cell = Cell(parent, "bonus", at);
        ScreenKit.Caption(cell, "tip", new Vector2(0, 46), new Vector2(140, 44), ScreenKit.TinySize - 4, LString.GiftBoxDialog_Tip).Color = ScreenKit.SoftInk;
        d.progressImg = ScreenKit.Bar(cell, "progress", new Vector2(0, 4), new Vector2(128, 26), ScreenKit.Accent);
        // The label is put inside the bar, which is found by the name given on the line above; the
        // two names must match, as the lookup is not checked for null.
        d.watchCountText = ScreenKit.Label(cell.Find("progress")!, "watchCountText", Vector2.Zero, new Vector2(128, 26), ScreenKit.TinySize);
        ScreenKit.TintedButton(cell, "receiveBtn", new Vector2(0, -46), new Vector2(132, 48), ScreenKit.Chosen, d, nameof(AdExtraClick), out d.receiveBtnBg);
        // The amount sits on the button's own image, so receiveBtnBg has to be built first.
        d.extraRewardText = ScreenKit.Amount(d.receiveBtnBg.Transform, "extra", Vector2.Zero, 32, ScreenKit.SmallSize, out var diamond);
        d.extraRewardText.Color = Color.White;
        d.extraRewardText.FontStyle = FontStyle.Bold;
        diamond.Sprite = ScreenKit.ItemIcon(ItemType.Diamond);
    }

    /// <summary>A rounded well of the shop's cell size.</summary>
    internal static RectTransform Cell(Transform parent, string name, Vector2 at)
    {
        var cell = ScreenKit.Box(parent, name, at, CellSize);
        ScreenKit.Fill(cell, ScreenKit.Round, ScreenKit.Well);
        return cell;
    }

    /// <summary>The video button of a cell: the button's own image, child 0 the video icon, child 1 the text.</summary>
    internal static Image VideoButton(Transform parent, Vector2 at, EngineObject cell, string method)
    {
        var rt = ScreenKit.Box(parent, "AD", at, new Vector2(136, 46));
        var image = ScreenKit.Fill(rt, ScreenKit.Round, AvailableColor);
        // The image must take raycasts for the button to receive taps.
        image.RaycastTarget = true;
        rt.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(cell, method);
        rt.SceneObject.AddComponent<AutoAudioBtn>();
        // The icon must stay the first child and the label the second, because SetLook reaches
        // them as children 0 and 1.
        ScreenKit.Fill(ScreenKit.Box(rt, "videoIcon", new Vector2(-46, 0), new Vector2(30, 22)), VideoSprite, Color.White);
        var text = ScreenKit.Label(rt, "Text", new Vector2(14, 0), new Vector2(96, 40), ScreenKit.TinySize);
        text.Color = Color.White;
        text.FontStyle = FontStyle.Bold;
        return image;
    }

    /// <summary>
    /// Both pictures are drawn on first use and then shared by the cells that show them.
    /// </summary>
    static Sprite? _video, _clock;

    /// <summary>A small film screen with a play mark.</summary>
    internal static Sprite VideoSprite => _video ??= Sprite.FromShapes(new ShapeDrawing(60, 44)
        .RoundedRect(new Rect(2, 2, 56, 40), 9, Color.White)
        .Polygon([new Vector2(24, 12), new Vector2(40, 22), new Vector2(24, 32)], Color.FromBytes(0xFF, 0x5C, 0x5C)), name: "shop-video");

    /// <summary>The time card's picture when the atlas has none: a card with a clock face.</summary>
    internal static Sprite ClockCard => _clock ??= Sprite.FromShapes(new ShapeDrawing(96, 96)
        .RoundedRect(new Rect(8, 14, 80, 68), 12, Color.FromBytes(0x8C, 0x6C, 0xE8), Color.FromBytes(0x5A, 0x44, 0xA8), 3)
        .Circle(new Vector2(48, 48), 24, Color.White, Color.FromBytes(0x5A, 0x44, 0xA8), 3)
        .Polygon([new Vector2(46, 30), new Vector2(50, 30), new Vector2(50, 50), new Vector2(46, 50)], ScreenKit.Ink)
        .Polygon([new Vector2(47, 46), new Vector2(62, 54), new Vector2(60, 58), new Vector2(46, 50)], ScreenKit.Ink)
        .Circle(new Vector2(48, 48), 4, ScreenKit.Chosen), name: "shop-clock-card");
}

/// <summary>A video cell with its kind's cooldown: coins, love or diamonds.</summary>
public sealed class GoodItemAD : Component
{
    /// <summary>
    /// How much of the park's earnings one video is worth: 20 minutes of coins and 50 minutes of
    /// love before any bonus. AmountOf reads these as time spans; they do not set the cooldown.
    /// </summary>
    public const float CoinSeconds = 1200f, LoveSeconds = 3000f;

    public Text Count = null!;
    public Image AD = null!;
    public Image icon = null!;
    public ItemType id;
    /// <summary>
    /// The amount last drawn, which Grant pays. It is worked out in Init only, so the player gets
    /// what the cell showed.
    /// </summary>
    [NotCloned] BigInteger _amount;
    /// <summary>
    /// Forces the first drawing even when the cooldown ended long ago; without it such a cell would
    /// stay empty with an amount of 0.
    /// </summary>
    [NotCloned] public bool shouldInit = true;

    public BigInteger Amount => _amount;

    /// <summary>What a video of the kind pays now.</summary>
    public static BigInteger AmountOf(ItemType kind)
    {
        switch (kind)
        {
            case ItemType.Coin:
                // The coins that the park earns in 1200 seconds, scaled by the gift box gain.
                // While no LandMod exists the amount is 0.
                return LandMod.Ins?.GetEarningByTime((long)CoinSeconds, ProduceMod.GetFinalGain(ProduceType.GiftBoxGain, true)) ?? BigInteger.Zero;
            case ItemType.Love:
                // The saved reward lengthens the time span: 0 gives 3000 seconds and 0.5 gives 1.5
                // * 3000 = 4500. The cast drops any fraction of a second.
                var seconds = (long)(((DataStorage.Ins?.LoveTreasureBoxReward ?? 0f) + 1f) * LoveSeconds);
                return GameData.Ins?.GetLoveByTime(seconds, ProduceMod.GetFinalGain(ProduceType.MagicalAnimal, true)) ?? BigInteger.Zero;
            default:
                return GameData.AdReward;
        }
    }

    /// <summary>
    /// Redraws the cell. The amount follows the park while the kind cools down, for four seconds after and at the
    /// first drawing; then it stays as shown, and a video pays exactly that.
    /// </summary>
    public void Init()
    {
        // Positive while the kind cools down, and zero or negative once it is over, counting on
        // downwards. A missing GameData counts as 0, which means ready.
        var left = GameData.Ins?.GetAdCd(id) ?? 0;
        // At -4 the cell is still redrawn and from -5 on it is left alone. The margin lets the
        // once-a-second routine draw the ready state at least once, even if a tick comes late.
        if (left <= -5 && !shouldInit) return;
        _amount = AmountOf(id);
        Count.Content = id == ItemType.Diamond
            ? GameData.AdReward.ToString(CultureInfo.InvariantCulture)
            : Utils.FormatBigInt(_amount);
        Look(left);
        shouldInit = false;
    }

    /// <summary>
    /// Zero already counts as ready, matching the &gt; 0 test in AdClick, so the look and the click
    /// agree on the last second.
    /// </summary>
    void Look(long left) => ShopDialog.SetLook(AD, left <= 0, left > 0 ? Tools.TimeFormat(left) : LocalizedUtil.T(LString.GOODITEMAD_INIT));

    public void AdClick()
    {
        // The cooldown is read afresh here and not taken from the button's look, which can be up
        // to a second old. A tap that is refused does nothing and shows no tip.
        if ((GameData.Ins?.GetAdCd(id) ?? 0) > 0 || ShopDialog.VideoBusy) return;
        Utils.ShowVideo(Grant);
    }

    /// <summary>
    /// Runs when the video pays out, by which time the shop may be closed. The payment needs only
    /// the cell's fields and the global stores; the parts that touch the scene are guarded by
    /// Alive.
    /// </summary>
    void Grant()
    {
        var data = DataStorage.Ins;
        // The count is raised before WatchAD is triggered below, because the dialog's handler
        // reads it at once to redraw the bar.
        if (data is not null) data._watchCount++;
        if (data?.isinshop == true)
        {
            var stat = id switch { ItemType.Coin => StatEvent.ShopOpenADCoinTimes, ItemType.Love => StatEvent.ShopOpenADLoveTimes, _ => StatEvent.ShopOpenADDiamondTimes };
            stat.Trigger(new Dictionary<string, object> { [stat.ID] = "Times" });
        }
        var game = GameData.Ins;
        // The cells sell the boxes' own three kinds.
        if (Alive(this)) RewardFly.Launch(id, icon.Transform.Position);
        // Pays the stored amount and does not call AmountOf again, so earnings that changed during
        // the video do not alter the reward.
        GiftBoxDialog.PayVideoReward(id, _amount);
        EventManage.WatchAD.Trigger();
        // The cooldown starts before AdCdChange is triggered, so listeners and the redraw below
        // already see the new time.
        game?.AddAdCd(id);
        EventManage.AdCdChange.Trigger(id, false);
        StatEvent.TreasureBox.Trigger(new Dictionary<string, object> { [$"{id}宝箱"] = "观看" });
        if (id == ItemType.Diamond)
            StatEvent.Diamond.Trigger(new Dictionary<string, object> { ["获得宝箱钻石"] = GameData.AdReward });
        // Shows the cooldown at once, without waiting for the next tick of the dialog's routine.
        if (Alive(this)) Look(game?.GetAdCd(id) ?? 0);
        // The reward, the count and the cooldown's end in one write.
        ModManager.Needed("saving the shop's purchase")?.SaveNow();
    }

    /// <summary>
    /// Only creates and wires the parts. Count and the button's text stay unset until the first
    /// Init, which the dialog's routine calls.
    /// </summary>
    internal static GoodItemAD Build(Transform parent, Vector2 at, ItemType kind, string nameKey)
    {
        var cell = ShopDialog.Cell(parent, "GoodItemAD_" + kind, at);
        var c = cell.SceneObject.AddComponent<GoodItemAD>();
        c.id = kind;
        ScreenKit.Caption(cell, "name", new Vector2(0, 56), new Vector2(144, 30), ScreenKit.TinySize, nameKey).Color = ScreenKit.SoftInk;
        c.icon = ScreenKit.Icon(cell, "icon", new Vector2(0, 20), new Vector2(44, 44));
        c.icon.Sprite = ScreenKit.ItemIcon(kind);
        c.Count = ScreenKit.Label(cell, "Count", new Vector2(0, -12), new Vector2(144, 30), ScreenKit.SmallSize);
        c.Count.FontStyle = FontStyle.Bold;
        c.AD = ShopDialog.VideoButton(cell, new Vector2(0, -52), c, nameof(AdClick));
        return c;
    }
}

/// <summary>A video cell with a daily limit: fishing times or animal power.</summary>
public sealed class GoodItemADXian : Component
{
    /// <summary>
    /// What one video gives: 5 fishing times or 50 power. PowerFull is the level from which a power
    /// video is refused.
    /// </summary>
    public const int FishTimesGrant = 5, PowerGrant = 50, PowerFull = 100;

    public Text Count = null!;
    public Text xgCount = null!;
    public Image AD = null!;
    public ItemType id;
    /// <summary>
    /// The localized pattern for the limit line, fetched once and then kept for the life of the
    /// cell.
    /// </summary>
    [NotCloned] string? strXiangou;
    [NotCloned] Action<ClientEvent, object[]>? _onNewDay;
    [NotCloned] bool _listening;

    /// <summary>
    /// The videos left today, read live from the save store. Any kind other than FishTimes is
    /// treated as power, and a missing store counts as none left.
    /// </summary>
    int Left => id == ItemType.FishTimes ? DataStorage.Ins?.shopAdFishingTimes ?? 0 : DataStorage.Ins?.shopAdAnimalIntPower ?? 0;

    static int PerDay(ItemType kind) => kind == ItemType.FishTimes ? DataConfig.ShopAdFishingTimes : DataConfig.ShopAdAnimalIntPower;

    protected override void OnEnable()
    {
        base.OnEnable();
        // The guard keeps repeated enables from registering twice; Init below runs each time,
        // since the counts may have changed while the cell was off.
        if (!_listening)
        {
            // The save store resets the counts on the same event and registered first, at start-up.
            _onNewDay ??= (_, _) => Init();
            EventManage.NewDay.Register(_onNewDay);
            _listening = true;
        }
        Init();
    }

    protected override void OnDisable()
    {
        StopListening();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    /// <summary>
    /// Shared by OnDisable and OnDestroy. The flag makes a second call harmless.
    /// </summary>
    void StopListening()
    {
        if (_listening && _onNewDay is not null) EventManage.NewDay.Remove(_onNewDay);
        _listening = false;
    }

    public void Init()
    {
        if (!Alive(this)) return;
        // These texts repeat FishTimesGrant and PowerGrant by hand, so changing either constant
        // means changing its text here too.
        Count.Content = id == ItemType.FishTimes ? "5" : "50";
        WriteLimit();
        var left = Left;
        // One video left keeps the button live. At zero it turns grey and its text changes, until
        // a new day brings the count back up.
        ShopDialog.SetLook(AD, left >= 1, LocalizedUtil.T(left >= 1 ? LString.GOODITEMAD_INIT : LString.GOODITEMADXIAN_MINGTIANZAILAI));
    }

    void WriteLimit()
    {
        strXiangou ??= LocalizedUtil.T(LString.GOODITEMADXIAN);
        // The pattern takes the videos left as {0} and the daily allowance as {1}.
        xgCount.Content = string.Format(CultureInfo.InvariantCulture, strXiangou, Left, PerDay(id));
    }

    /// <summary>The power cell is refused before the video, not after, when power is already full.</summary>
    public void AdClick()
    {
        if (id == ItemType.AnimalIntPower)
        {
            // The pattern also matches null, so a centerland that does not exist and one that is
            // hidden both end in the tip. This is tested before the limit, so the tip appears even
            // when no videos are left.
            if (AnimalPlayController.centerland is not { ActiveInHierarchy: true })
            {
                CommonTip.Show(LocalizedUtil.T(LString.hudongwanfa));
                return;
            }
            if (Left < 1) return;
            if (PowerIsFull)
            {
                CommonTip.Show(LocalizedUtil.T(LString.CurPowerIsFull));
                return;
            }
        }
        else if (Left < 1) return;
        if (ShopDialog.VideoBusy) return;
        Utils.ShowVideo(Grant);
    }

    /// <summary>
    /// Reaching 100 counts as full, while 99 does not and still allows a grant of 50. Without
    /// ModAnimals the power counts as 0.
    /// </summary>
    static bool PowerIsFull => (ModAnimals.Ins?.PowerValue ?? 0) >= PowerFull;

    /// <summary>
    /// Checks the conditions again, because time has passed since AdClick. Each early return comes
    /// before anything is paid, used up or counted.
    /// </summary>
    void Grant()
    {
        var data = DataStorage.Ins;
        // The day may have run out while the video played.
        if (data is null || Left < 1) return;
        if (id == ItemType.FishTimes)
        {
            // The reward and the use of one of today's videos belong together, and nothing is
            // saved between them.
            FishMod.Ins?.AddFishTimes(FishTimesGrant);
            data.shopAdFishingTimes -= 1;
        }
        else
        {
            // Full again while the video played: nothing is used.
            if (PowerIsFull)
            {
                CommonTip.Show(LocalizedUtil.T(LString.CurPowerIsFull));
                return;
            }
            ModAnimals.Ins?.AddPower(PowerGrant);
            data.shopAdAnimalIntPower -= 1;
        }
        if (Alive(this))
        {
            // The button changes only when the last video has been used; otherwise it is still
            // live and just the limit line needs rewriting.
            if (Left < 1) ShopDialog.SetLook(AD, false, LocalizedUtil.T(LString.GOODITEMADXIAN_MINGTIANZAILAI));
            WriteLimit();
        }
        // Reached only after a grant went through, so a refused one does not count towards the
        // six-video bonus. It comes before the trigger, whose handler reads the new count.
        data._watchCount++;
        EventManage.WatchAD.Trigger();
        var stat = id == ItemType.FishTimes ? StatEvent.ShopOpenADFishTimesTimes : StatEvent.ShopOpenADPowerTimes;
        stat.Trigger(new Dictionary<string, object> { [stat.ID] = "Times" });
        ModManager.Needed("saving the shop's purchase")?.SaveNow();
    }

    internal static GoodItemADXian Build(Transform parent, Vector2 at, ItemType kind, string nameKey)
    {
        var cell = ShopDialog.Cell(parent, "GoodItemADXian_" + kind, at);
        var c = cell.SceneObject.AddComponent<GoodItemADXian>();
        c.id = kind;
        ScreenKit.Caption(cell, "name", new Vector2(0, 54), new Vector2(144, 32), ScreenKit.TinySize, nameKey).Color = ScreenKit.SoftInk;
        c.Count = ScreenKit.Amount(cell, "Count", new Vector2(0, 18), 44, ScreenKit.BodySize, out var icon);
        c.Count.FontStyle = FontStyle.Bold;
        icon.Sprite = ScreenKit.ItemIcon(kind);
        c.xgCount = ScreenKit.Label(cell, "xgCount", new Vector2(0, -18), new Vector2(144, 26), ScreenKit.TinySize - 2);
        c.xgCount.Color = ScreenKit.SoftInk;
        c.AD = ShopDialog.VideoButton(cell, new Vector2(0, -52), c, nameof(AdClick));
        return c;
    }
}

/// <summary>A diamond pack of the store, a cell of the shop's grid: bought for money, or for a video when free.</summary>
public sealed class DiamondItem : SimpleCellView
{
    public Text goodsCountText = null!;
    public Text goodsNameText = null!;
    public Text priceText = null!;
    public Text originalprice = null!;
    public Text discountRateText = null!;
    public Text discountPriceText = null!;
    public Image itemIcon = null!;
    public SceneObject WatchAD = null!;
    public List<SceneObject> CardDiamondIcon = new();
    public SceneObject discountObj = null!;
    [NotCloned] public bool IsDiscount;
    [NotCloned] public bool isFree;
    [NotCloned] public int diamonds;
    [NotCloned] public IAPProduct? product;

    public override void UpdateCell(SimpleViewHolder holder, object? data)
    {
        // Data of any other type, or null, leaves the cell as it was.
        if (data is IAPProduct p) Init(p);
    }

    static string Price(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Sets each group visible or hidden in both directions, so a cell bound to another product
    /// keeps nothing from the one before.
    /// </summary>
    public void Init(IAPProduct p)
    {
        product = p;
        // The number is the first value of the first goods entry; a product without goods shows
        // and pays 0.
        diamonds = p.Goods.Count > 0 ? p.Goods[0].OptInt(0) : 0;
        StatEvent.Diamond.Trigger(new Dictionary<string, object> { ["获得商店钻石"] = diamonds });
        // DiscountRate is the percent still to be paid, so 100 means full price.
        IsDiscount = p.DiscountRate != 100;
        var zh = Localization.Language == LanguageEnum.zh;
        // Chinese shows the yuan price and every other language the dollar price.
        priceText.Content = zh ? "￥" + Price(p.CNPrice) : "$ " + Price(p.USPrice);
        if (p.ItemType == 0)
        {
            goodsCountText.Content = diamonds.ToString(CultureInfo.InvariantCulture);
            goodsNameText.Content = LocalizedUtil.T(LString.DIAMONDITEM_INIT);
            foreach (var o in CardDiamondIcon) o.SetActive(false);
        }
        else
        {
            goodsCountText.Content = LocalizedUtil.T(LString.DIAMONDITEM_INIT_1, diamonds);
            goodsNameText.Content = LocalizedUtil.T(LString.DIAMONDITEM_INIT_2);
            foreach (var o in CardDiamondIcon) o.SetActive(true);
            // Replaces the currency text written above with a bare number, because these products
            // show the diamond mark beside the price.
            priceText.Content = Price(p.USPrice);
        }
        itemIcon.Sprite = GameData.GetShopIcon(p.ImgName) ?? ScreenKit.ItemIcon(ItemType.Diamond);
        // The yuan price decides this in every language. A free product is paid by video and never
        // reaches the store call in OnClickBuy.
        isFree = p.CNPrice == 0;
        WatchAD.SetActive(isFree);
        discountObj.SetActive(IsDiscount);
        // Exactly one price is visible: the plain text, or the discount group with the old and new
        // prices.
        priceText.SceneObject.SetActive(!IsDiscount);
        if (IsDiscount)
        {
            // The rate is turned round for display: 75 percent to pay is shown as 25 off.
            discountRateText.Content = ShopDialog.OffText(p.DiscountRate);
            if (p.ItemType == 1)
            {
                discountPriceText.Content = Price(p.CNPrice);
                originalprice.Content = Price(p.CNori);
            }
            else
            {
                discountPriceText.Content = "  " + (zh ? Price(p.CNPrice) : Price(p.USPrice));
                originalprice.Content = zh ? "￥" + Price(p.CNori) : "$" + Price(p.USori);
            }
        }
    }

    public void OnClickBuy()
    {
        // A cell that has not been bound to a product ignores the tap.
        if (product is not { } p) return;
        if (isFree)
        {
            WatchAd();
            return;
        }
        // The store answers once; a missing or empty goods list is a payment that did not happen.
        p.Consumable(goods =>
        {
            // Tested before anything is granted, so a failed or cancelled payment ends in the tip
            // and leaves the diamonds alone.
            if (goods is null || goods.Count == 0)
            {
                CommonTip.Show(LocalizedUtil.T(LString.DIAMONDITEM_ONCLICKBUY));
                return;
            }
            StatEvent.ShopDialog.Trigger(new Dictionary<string, object> { ["商品类型"] = $"{diamonds}钻石" });
            GetDiamonds(diamonds);
        }, false);
    }

    void WatchAd()
    {
        if (ShopDialog.VideoBusy) return;
        // Copied before the video starts, so the payout is the amount shown at the tap even if the
        // cell is bound to another product meanwhile.
        var amount = diamonds;
        Utils.ShowVideo(() => GetDiamonds(amount));
        StatEvent.ShopDialog.Trigger(new Dictionary<string, object> { ["商品类型"] = "免费钻石" });
    }

    /// <summary>
    /// Static and free of cell fields, so it still pays when the cell or the whole shop is gone by
    /// the time a video or the store answers.
    /// </summary>
    static void GetDiamonds(int amount)
    {
        GameData.Needed("the shop's purchase")?.ChangeDiamond(amount);
        CommonTip.Show(LocalizedUtil.T(LString.DIAMONDITEM_GETDIAMONDS, amount));
        ModManager.Needed("saving the shop's purchase")?.SaveNow();
    }

    /// <summary>
    /// Adds to the cell that the grid has made, which must already carry an Image; that image is
    /// what takes the tap.
    /// </summary>
    internal static void Build(RectTransform cell)
    {
        var item = cell.SceneObject.AddComponent<DiamondItem>();
        cell.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        cell.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(item, nameof(OnClickBuy));
        cell.SceneObject.AddComponent<AutoAudioBtn>();
        item.itemIcon = ScreenKit.Icon(cell, "itemIcon", new Vector2(-44, 12), new Vector2(50, 50));
        item.goodsCountText = ScreenKit.Label(cell, "goodsCountText", new Vector2(24, 22), new Vector2(96, 30), ScreenKit.BodySize);
        item.goodsCountText.FontStyle = FontStyle.Bold;
        item.goodsNameText = ScreenKit.Label(cell, "goodsNameText", new Vector2(24, -2), new Vector2(96, 20), ScreenKit.TinySize - 4);
        item.goodsNameText.Color = ScreenKit.SoftInk;
        var price = ScreenKit.Box(cell, "price", new Vector2(0, -28), new Vector2(138, 28));
        ScreenKit.Fill(price, ScreenKit.Plain, ScreenKit.Accent);
        item.priceText = ScreenKit.Label(price, "priceText", Vector2.Zero, new Vector2(134, 28), ScreenKit.TinySize);
        item.priceText.Color = Color.White;
        item.priceText.FontStyle = FontStyle.Bold;
        var mark = ScreenKit.Icon(price, "CardDiamondIcon", new Vector2(-52, 0), new Vector2(20, 20));
        mark.Sprite = ScreenKit.ItemIcon(ItemType.Diamond);
        item.CardDiamondIcon.Add(mark.SceneObject);

        // The discount group covers the price pill with its own: the old price struck through and the new one.
        var discount = ScreenKit.Box(cell, "discountObj", Vector2.Zero, cell.SizeDelta);
        item.discountObj = discount.SceneObject;
        var tag = ScreenKit.Box(discount, "rate", new Vector2(40, 36), new Vector2(70, 20));
        ScreenKit.Fill(tag, ScreenKit.Plain, ScreenKit.Heart);
        item.discountRateText = ScreenKit.Label(tag, "discountRateText", Vector2.Zero, new Vector2(70, 20), ScreenKit.TinySize - 6);
        item.discountRateText.Color = Color.White;
        item.discountRateText.FontStyle = FontStyle.Bold;
        var pill = ScreenKit.Box(discount, "pill", new Vector2(0, -28), new Vector2(138, 28));
        ScreenKit.Fill(pill, ScreenKit.Plain, ScreenKit.Heart);
        item.originalprice = ScreenKit.Label(pill, "originalprice", new Vector2(-34, 0), new Vector2(64, 28), ScreenKit.TinySize - 6);
        item.originalprice.Color = Color.White with { A = 0.8f };
        // The strike line is a child of the old price, so it moves and hides together with it.
        ScreenKit.Fill(ScreenKit.Box(item.originalprice.Transform, "strike", Vector2.Zero, new Vector2(50, 2)), ScreenKit.Plain, Color.White).Sprite = null;
        item.discountPriceText = ScreenKit.Label(pill, "discountPriceText", new Vector2(30, 0), new Vector2(76, 28), ScreenKit.TinySize);
        item.discountPriceText.Color = Color.White;
        item.discountPriceText.FontStyle = FontStyle.Bold;

        // Marks a free pack with the video icon; Init switches it on and off.
        item.WatchAD = ScreenKit.Box(cell, "WatchAD", new Vector2(-56, 32), new Vector2(30, 22)).SceneObject;
        ScreenKit.Fill(item.WatchAD.Rect(), ShopDialog.VideoSprite, ShopDialog.AvailableColor);
    }
}

/// <summary>A time card: diamonds for the coins the park earns in so many hours.</summary>
public sealed class CardItem : Component
{
    public struct CardContent
    {
        public int CardID;
        public int Hours;
        /// <summary>The percent of the full price the card costs (75: a quarter off).</summary>
        public int Rate;
        /// <summary>
        /// Both prices are in diamonds, as Init makes an ItemType.Diamond cost from them.
        /// </summary>
        public int Price;
        public int DiscountPrice;
    }

    public Text hoursText = null!;
    public Text rateText = null!;
    public Text priceText = null!;
    public Text originalPrice = null!;
    public Text discountPriceText = null!;
    public Text discountRateText = null!;
    public SceneObject discount = null!;
    public Image iconImage = null!;
    /// <summary>
    /// Set from outside before Init; changing it alone alters neither the look nor the cost.
    /// </summary>
    public bool IsDiscount;
    public CardContent content;
    /// <summary>
    /// The price in the form that OnClick tests and takes; null until the first Init.
    /// </summary>
    [NotCloned] public Item? CardCost;
    [NotCloned] public int TrueCost;

    protected override void Start()
    {
        base.Start();
        // Init only rewrites texts, visibility and cost from content and IsDiscount, so running it
        // here as well as from OnUIShow does no harm.
        Init();
    }

    public void Init()
    {
        var inv = CultureInfo.InvariantCulture;
        rateText.Content = content.Rate.ToString(inv);
        priceText.Content = originalPrice.Content = content.Price.ToString(inv);
        discountPriceText.Content = content.DiscountPrice.ToString(inv);
        hoursText.Content = LocalizedUtil.T(LString.DIAMONDITEM_INIT_1, content.Hours);
        discountRateText.Content = ShopDialog.OffText(content.Rate);
        priceText.SceneObject.SetActive(!IsDiscount);
        discount.SetActive(IsDiscount);
        // The amount charged follows the same flag as the visible price, so the player pays what
        // the card shows.
        TrueCost = IsDiscount ? content.DiscountPrice : content.Price;
        CardCost = new Item(ItemType.Diamond, TrueCost);
        // The icon's name carries the hours: a card of 8 hours would look for i_shop_card8. If
        // there is none, the drawn clock card is used.
        var name = string.Format(inv, "i_shop_card{0}", content.Hours);
        iconImage.Sprite = GameData.GetShopIcon(name) ?? ShopDialog.ClockCard;
    }

    public void OnClick()
    {
        // Makes sure a cost exists when the tap comes before the first Init.
        if (CardCost is null) Init();
        // A missing cost and too few diamonds both end in the tip, with nothing taken.
        if (CardCost is not { IsEnough: true } cost)
        {
            CommonTip.Show(LocalizedUtil.T(LString.UI_PRODUCEITEM_ONCLICK));
            return;
        }
        cost.Consume(false);
        // The hours become seconds, so 8 hours ask for 28800. The factor is 1.0, so the gift box
        // gain used for video coins does not apply here.
        var coins = LandMod.Ins?.GetEarningByTime(content.Hours * 3600L, 1.0) ?? BigInteger.Zero;
        CommonTip.Show(LocalizedUtil.T(LString.GetCoins, Utils.FormatBigInt(coins)));
        StatEvent.ShopDialog.Trigger(new Dictionary<string, object> { ["商品类型"] = string.Format(CultureInfo.InvariantCulture, "{0}小时时光卡", content.Hours) });
        StatEvent.Diamond.Trigger(new Dictionary<string, object> { ["消耗时光卡钻石"] = TrueCost });
        GameData.Needed("the shop's purchase")?.ChangeCoin(coins);
        // The diamonds taken and the coins paid in one write.
        ModManager.Needed("saving the shop's purchase")?.SaveNow();
    }

    /// <summary>
    /// Content is set while building, and the texts and the icon stay empty until Init reads it.
    /// </summary>
    internal static CardItem Build(Transform parent, Vector2 at, CardContent content)
    {
        var cell = ShopDialog.Cell(parent, "CardItem" + content.CardID, at);
        var c = cell.SceneObject.AddComponent<CardItem>();
        c.content = content;
        cell.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        cell.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(c, nameof(OnClick));
        cell.SceneObject.AddComponent<AutoAudioBtn>();
        c.iconImage = ScreenKit.Icon(cell, "iconImage", new Vector2(0, 22), new Vector2(72, 72));
        c.hoursText = ScreenKit.Label(cell, "hoursText", new Vector2(0, -28), new Vector2(144, 28), ScreenKit.SmallSize);
        c.hoursText.FontStyle = FontStyle.Bold;

        var price = ScreenKit.Box(cell, "price", new Vector2(0, -56), new Vector2(136, 30));
        ScreenKit.Fill(price, ScreenKit.Plain, ScreenKit.Accent);
        ScreenKit.Icon(price, "diamond", new Vector2(-50, 0), new Vector2(24, 24)).Sprite = ScreenKit.ItemIcon(ItemType.Diamond);
        c.priceText = ScreenKit.Label(price, "priceText", new Vector2(10, 0), new Vector2(100, 30), ScreenKit.SmallSize);
        c.priceText.Color = Color.White;
        c.priceText.FontStyle = FontStyle.Bold;

        // Covers the whole cell and is switched as one by Init. Its pill lies exactly over the
        // plain price box, at (0, -56) and 136 by 30, so the two must be moved together.
        var discount = ScreenKit.Box(cell, "discount", Vector2.Zero, CellSize);
        c.discount = discount.SceneObject;
        var tag = ScreenKit.Box(discount, "rate", new Vector2(38, 58), new Vector2(72, 24));
        ScreenKit.Fill(tag, ScreenKit.Plain, ScreenKit.Heart);
        c.discountRateText = ScreenKit.Label(tag, "discountRateText", Vector2.Zero, new Vector2(72, 24), ScreenKit.TinySize - 6);
        c.discountRateText.Color = Color.White;
        c.discountRateText.FontStyle = FontStyle.Bold;
        c.rateText = ScreenKit.Label(tag, "rateText", Vector2.Zero, new Vector2(72, 24), ScreenKit.TinySize - 6);
        // Switched off for good, since the tag already shows the discount in words. The text must
        // still exist, because Init writes the bare percent to it without a null check.
        c.rateText.SceneObject.SetActive(false);
        var pill = ScreenKit.Box(discount, "pill", new Vector2(0, -56), new Vector2(136, 30));
        ScreenKit.Fill(pill, ScreenKit.Plain, ScreenKit.Heart);
        ScreenKit.Icon(pill, "diamond", new Vector2(-50, 0), new Vector2(24, 24)).Sprite = ScreenKit.ItemIcon(ItemType.Diamond);
        c.originalPrice = ScreenKit.Label(pill, "originalPrice", new Vector2(-10, 0), new Vector2(50, 30), ScreenKit.TinySize - 4);
        c.originalPrice.Color = Color.White with { A = 0.75f };
        ScreenKit.Fill(ScreenKit.Box(c.originalPrice.Transform, "strike", Vector2.Zero, new Vector2(40, 2)), ScreenKit.Plain, Color.White with { A = 0.8f }).Sprite = null;
        c.discountPriceText = ScreenKit.Label(pill, "discountPriceText", new Vector2(36, 0), new Vector2(56, 30), ScreenKit.SmallSize);
        c.discountPriceText.Color = Color.White;
        c.discountPriceText.FontStyle = FontStyle.Bold;
        return c;
    }

    /// <summary>
    /// Must equal the size that ShopDialog.Cell gives a cell, or the discount group would no longer
    /// cover the card.
    /// </summary>
    static readonly Vector2 CellSize = new(150, 150);
}

/// <summary>Seven sprites set on a template, read by the retention event's sign-in cell and task row.</summary>
public sealed class MuBuSprites : Component
{
    /// <summary>
    /// Plain references with no logic. Each one can be null until it is set on the template, so a
    /// reader has to allow for that.
    /// </summary>
    public Sprite? di1, di2, di3, zuzi1, zuzi2, goon, fin;
}
