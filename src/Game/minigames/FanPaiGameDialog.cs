/*
 * Runs the card game's page around a board that reports through events. Show opens the page,
 * OnUIShow starts the TimePass routine and registers three handlers, and gamestate then moves from
 * Pause to Gaming on FanpaiFirst, and on to Win on FanpaiWin or to TimeOut when the clock runs
 * down. TimePass and the handlers share gamestate and time, so a change to one state affects when
 * the clock runs and ends. Build makes the template whose references the handlers use, so
 * RegisterTemplate has to run before the page can be opened by its path. CardArt draws the sprites
 * that Build gives to the board, the cards and the prize panel.
 */
using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// The card-flipping page over the main board: the 30-second clock, the help tip, the title after a win and the
/// prize panel. The board inside it plays the cards and pays the prizes.
/// </summary>
public sealed class FanPaiGameDialog : UIBehaviour
{
    public const string Path = "UI/FanPaiGameDialog";
    public const float FullTime = DataConfig.FanPaiTime;

    /// <summary>
    /// TimePass takes time off only in Gaming and ends on Win or TimeOut; in Pause it keeps waiting
    /// frame by frame.
    /// </summary>
    [NotCloned] public Gamestate gamestate = Gamestate.Pause;
    /// <summary>
    /// Seconds left. The last frame's whole delta is taken off, so it can end a little below 0:
    /// 0.01 left and a 0.02 frame give -0.01.
    /// </summary>
    [NotCloned] public float time = FullTime;

    /// <summary>
    /// The references from here to rewardCount are filled by Build and BuildPrizePanel; the
    /// handlers use them without null checks, so a part dropped there breaks its handler.
    /// </summary>
    public RectTransform TimePer = null!;
    public SceneObject Tip = null!;
    public SceneObject title = null!;
    public SceneObject g1 = null!;
    public SceneObject g2 = null!;
    public CardsController board = null!;

    public SceneObject GetDialog = null!;
    public Text RewardName = null!;
    public Image RewardIamge = null!;
    public SceneObject ADButton = null!;
    public Transform t1 = null!;
    public SceneObject coin = null!;
    public SceneObject diamond = null!;
    public SceneObject love = null!;
    public Text rewardCount = null!;

    /// <summary>
    /// Kept in fields so that StopListening hands Remove the same delegates that Register was
    /// given.
    /// </summary>
    [NotCloned] Action<ClientEvent, object[]>? _onFirst, _onWin, _onReward;
    /// <summary>
    /// True exactly while the three handlers are registered; it keeps a repeated OnUIShow from
    /// registering them twice.
    /// </summary>
    [NotCloned] bool _listening;

    /// <summary>
    /// Without a screen stack nothing opens and no visit is counted. The backdrop comes before the
    /// page in the list.
    /// </summary>
    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[FanPaiGameDialog] no screen stack to open on");
            return;
        }
        menu.Cover([AlphaBG.Path, Path], false);
        StatEvent.FanPaiGameIn.Trigger(new Dictionary<string, object> { ["FanPaiGameIn"] = "Times" });
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        SetTimePer();
        StartRoutine(TimePass());
        // The fields are set before _listening turns true, which is what lets StopListening use
        // them without a null check.
        _onFirst ??= FanpaiFirst;
        _onWin ??= FanpaiWin;
        _onReward ??= FanpaiGetReWard;
        if (!_listening)
        {
            EventManage.FanpaiFirst.Register(_onFirst);
            EventManage.FanpaiWin.Register(_onWin);
            EventManage.FanpaiGetReWard.Register(_onReward);
            _listening = true;
        }
        // The tip opens by itself once: the stored flag is cleared as soon as it is shown. Build
        // leaves the tip active, so the other branch has to hide it, or it would hold the clock
        // from the start.
        if (DataStorage.Ins is { FirstFanpai: true } storage)
        {
            Tip.SetActive(true);
            // The tween grows from the present scale, so the tip is first shrunk to nothing.
            Tip.Transform.LocalScale = Vector3.Zero;
            Tip.Transform.TweenScale(1f, 0.4f);
            storage.FirstFanpai = false;
        }
        else Tip.SetActive(false);
    }

    public override void OnUIClose()
    {
        StopListening();
        base.OnUIClose();
    }

    /// <summary>
    /// Called from both OnUIClose and OnDestroy; whichever comes second finds _listening false and
    /// does nothing.
    /// </summary>
    void StopListening()
    {
        if (!_listening) return;
        EventManage.FanpaiFirst.Remove(_onFirst!);
        EventManage.FanpaiWin.Remove(_onWin!);
        EventManage.FanpaiGetReWard.Remove(_onReward!);
        _listening = false;
    }

    /// <summary>
    /// Sets the bar's width to the share of time left: with half of FullTime left on the 440-wide
    /// track it is 220. The clamp keeps a time below 0 from giving a negative width.
    /// </summary>
    public void SetTimePer()
    {
        if (TimePer.Parent is not RectTransform parent) return;
        TimePer.SetSizeWithCurrentAnchors(Axis.Horizontal, Math.Max(0, time) / FullTime * parent.Rect.Width);
    }

    /// <summary>
    /// The clock, stepped once a frame. It waits a frame before its first look at gamestate, so
    /// nothing is taken off in the call that starts it.
    /// </summary>
    IEnumerator TimePass()
    {
        do
        {
            yield return null;
            if (gamestate == Gamestate.Gaming)
            {
                // The help tip holds the clock.
                if (!Tip.ActiveSelf) time -= Time.DeltaTime;
                SetTimePer();
                if (time <= 0)
                {
                    // The state changes before the event goes out, so listeners that look at
                    // gamestate already find TimeOut.
                    gamestate = Gamestate.TimeOut;
                    EventManage.FanpaiTimeOut.Trigger();
                    FanPaiFailDialog.Show();
                    yield break;
                }
            }
            else if (gamestate == Gamestate.Win) yield break;
        } while (time > 0);
    }

    public void FanpaiFirst(ClientEvent e, object[] args) => gamestate = Gamestate.Gaming;

    public void FanpaiWin(ClientEvent e, object[] args)
    {
        gamestate = Gamestate.Win;
        StartRoutine(ShowTitle());
    }

    /// <summary>
    /// The title overlaps the places of the time bar and the hint, so both are hidden first; the
    /// wait then leaves the space empty for 2.5 seconds.
    /// </summary>
    IEnumerator ShowTitle()
    {
        g1.SetActive(false);
        g2.SetActive(false);
        yield return new WaitSeconds(2.5f);
        title.SetActive(true);
    }

    /// <summary>The prize panel from the board's result: [pick, name, sprite, stars, kind, amount].</summary>
    public void FanpaiGetReWard(ClientEvent e, object[] args)
    {
        // Checked before anything is touched, since the code below reads up to args[5]; a short
        // result leaves the panel as it was.
        if (args.Length < 6)
        {
            Log.Error($"[FanPaiGameDialog] a prize result of {args.Length} parts; the panel stays hidden");
            return;
        }
        var pick = Convert.ToInt32(args[0], System.Globalization.CultureInfo.InvariantCulture);
        var name = args[1] as string ?? "";
        var stars = Convert.ToInt32(args[3], System.Globalization.CultureInfo.InvariantCulture);
        var kind = Convert.ToInt32(args[4], System.Globalization.CultureInfo.InvariantCulture);
        // The amount may come as a BigInteger or as any number that fits a long; a larger one of
        // another type raises in the conversion.
        var amount = args[5] is BigInteger b ? b : new BigInteger(Convert.ToInt64(args[5], System.Globalization.CultureInfo.InvariantCulture));
        RewardName.Content = LocalizedUtil.T(name);
        RewardIamge.Sprite = args[2] as Sprite;
        GetDialog.SetActive(true);
        // The button for a second prize is offered for pick 0 alone.
        ADButton.SetActive(pick == 0);
        // Lights the first stars from the left: 3 stars turn on children 0 to 2 and turn off 3 and
        // 4. A count above the five children lights them all.
        for (var i = 0; i < t1.ChildCount; i++) t1.GetChild(i).SceneObject.SetActive(i < stars);
        // Kind 1 is love, 2 coins and 3 diamonds; any other kind shows the amount with no icon.
        diamond.SetActive(kind == 3);
        coin.SetActive(kind == 2);
        love.SetActive(kind == 1);
        rewardCount.Content = "×" + Utils.FormatBigInt(amount);
        // The scale is zeroed at once while the growth waits half a second, so the active panel
        // stays invisible until then.
        GetDialog.Transform.LocalScale = Vector3.Zero;
        GetDialog.Transform.TweenScale(1f, 0.25f).SetDelay(0.5f);
    }

    public void ADReWwardAgain()
    {
        Utils.ShowVideo(() =>
        {
            // The callback can come after the page was closed and destroyed, so it checks before
            // touching the panel or asking for another prize.
            if (!Alive(this)) return;
            EventManage.FanpaiGetReWardAgain.Trigger();
            GetDialog.SetActive(false);
            StatEvent.FanPaiGameSecondReward.Trigger(new Dictionary<string, object> { ["FanPaiGameSecondReward"] = "Times" });
        });
    }

    /// <summary>
    /// Serves both the help button and the tip's own button, opening or closing by what is showing.
    /// While closing, the tip stays active until the 0.4-second shrink completes, so the clock is
    /// held that long too.
    /// </summary>
    public void OnButtonTipClick()
    {
        if (Tip.ActiveInHierarchy)
        {
            Tip.Transform.TweenScale(0f, 0.4f).OnComplete(() =>
            {
                if (Alive(Tip)) Tip.SetActive(false);
            });
            return;
        }
        Tip.SetActive(true);
        Tip.Transform.LocalScale = Vector3.Zero;
        Tip.Transform.TweenScale(1f, 0.4f);
    }

    /// <summary>
    /// Gives the map camera its input back before the page leaves the stack.
    /// </summary>
    public void Back()
    {
        if (CameraController.Ins is { } camera) camera.Enabled = true;
        ModMenu.Ins?.Back(true);
    }

    protected override void OnDisable()
    {
        if (DataStorage.Ins is { } storage) storage.showgame1 = false;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        // Covers a page destroyed without OnUIClose, whose handlers would otherwise stay
        // registered on a dead object.
        StopListening();
        EventManage.LittleGameTimeScale.Trigger(1, -1);
        base.OnDestroy();
    }

    /// <summary>
    /// Build passes its buttons method names, so each handler named there needs its entry here.
    /// </summary>
    public static void RegisterTemplate()
    {
        UIMethods.Register<FanPaiGameDialog>(nameof(Back), d => d.Back());
        UIMethods.Register<FanPaiGameDialog>(nameof(OnButtonTipClick), d => d.OnButtonTipClick());
        UIMethods.Register<FanPaiGameDialog>(nameof(ADReWwardAgain), d => d.ADReWwardAgain());
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>
    /// Parts are added from back to front, so the prize panel lies over the board and the tip over
    /// both.
    /// </summary>
    static SceneObject Build()
    {
        var root = ScreenKit.Root("FanPaiGameDialog", new Vector2(508, 900), out var card, dim: false);
        var d = root.AddComponent<FanPaiGameDialog>();
        ScreenKit.Caption(card, "Name", new Vector2(0, 400), new Vector2(360, 56), ScreenKit.TitleSize, LString.FanPaiGameDialog_Name_Text);
        ScreenKit.CloseButton(card, new Vector2(210, 402), d, nameof(Back));
        var help = ScreenKit.ArrowButton(card, new Vector2(-210, 402), "?", d, nameof(OnButtonTipClick));
        help.SceneObject.Name = "TipBtn";

        // During play: the time bar and the hint.
        var g1 = ScreenKit.Box(card, "g1", new Vector2(0, 320), new Vector2(440, 40));
        d.g1 = g1.SceneObject;
        ScreenKit.Fill(g1, ScreenKit.Round, ScreenKit.Track);
        var bar = UIObject.Create("TimePer", g1).Rect();
        // Anchors and pivot sit on the track's left edge, so the bar shrinks towards the left; the
        // vertical stretch with a size of 0 gives it the track's full height.
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(0, 1);
        bar.Pivot = new Vector2(0, 0.5f);
        bar.AnchoredPosition = Vector2.Zero;
        bar.SizeDelta = new Vector2(440, 0);
        ScreenKit.Fill(bar, ScreenKit.Round, ScreenKit.Accent);
        d.TimePer = bar;
        var hint = ScreenKit.Caption(card, "g2", new Vector2(0, 262), new Vector2(460, 40), ScreenKit.SmallSize, LString.FanPaiGameDialog_Hint_Text);
        hint.Color = ScreenKit.SoftInk;
        d.g2 = hint.SceneObject;
        var title = ScreenKit.Caption(card, "title", new Vector2(0, 300), new Vector2(460, 80), ScreenKit.HeadingSize, LString.FanPaiGameDialog_Title_Text);
        title.Color = ScreenKit.Chosen;
        d.title = title.SceneObject;
        d.title.SetActive(false);

        // The board: sixteen cards, face down, all on the board's centre until dealt.
        var well = ScreenKit.Box(card, "BoardWell", new Vector2(0, -90), new Vector2(496, 496));
        ScreenKit.Fill(well, ScreenKit.Round, ScreenKit.Well);
        var boardRt = ScreenKit.Box(card, "Board", new Vector2(0, -90), new Vector2(480, 480));
        var board = boardRt.SceneObject.AddComponent<CardsController>();
        board.cardw = board.cardh = 100;
        board.Sub = CardArt.Back;
        board.Main = CardArt.Front;
        board.main3 = CardArt.CurrencyPrizes();
        d.board = board;
        for (var i = 0; i < CardsController.CardCount; i++)
        {
            var c = ScreenKit.Box(boardRt, "Card" + i, Vector2.Zero, new Vector2(board.cardw, board.cardh));
            var image = ScreenKit.Fill(c, CardArt.Back, Color.White);
            // The card's back picture takes the pointer, while the face stays disabled so that a
            // card starts without showing its picture.
            image.RaycastTarget = true;
            var face = ScreenKit.Icon(c, "face", Vector2.Zero, new Vector2(84, 84));
            face.Enabled = false;
            c.SceneObject.AddComponent<Card>();
        }

        BuildPrizePanel(card, d);

        // The help tip, over everything; its button closes it again.
        var tip = ScreenKit.Panel(card, "Tip", new Vector2(0, -40), new Vector2(440, 380));
        d.Tip = tip.SceneObject;
        ScreenKit.Caption(tip, "Title", new Vector2(0, 140), new Vector2(400, 50), ScreenKit.HeadingSize, LString.FanPaiGameDialog_Name_Text);
        var text = ScreenKit.Caption(tip, "Text", new Vector2(0, 10), new Vector2(390, 200), ScreenKit.BodySize, LString.FanPaiGameDialog_Tip_Text);
        text.Color = ScreenKit.Ink;
        ScreenKit.Button(tip, new Vector2(0, -130), LString.FanPaiGameDialog_Tip_OK, d, nameof(OnButtonTipClick), size: new Vector2(220, 72))
            .SceneObject.Name = "TipOK";
        return root;
    }

    /// <summary>
    /// Builds the panel that FanpaiGetReWard fills, and leaves it hidden until then. The three
    /// currency icons share one place because at most one is shown for a prize.
    /// </summary>
    static void BuildPrizePanel(RectTransform card, FanPaiGameDialog d)
    {
        var panel = ScreenKit.Panel(card, "GetDialog", new Vector2(0, -120), new Vector2(420, 440));
        d.GetDialog = panel.SceneObject;
        ScreenKit.Caption(panel, "Title", new Vector2(0, 180), new Vector2(380, 50), ScreenKit.HeadingSize, LString.FanPaiGameDialog_GetDialog_Title);
        var well = ScreenKit.Box(panel, "IconWell", new Vector2(0, 75), new Vector2(150, 150));
        ScreenKit.Fill(well, ScreenKit.Round, ScreenKit.Well);
        d.RewardIamge = ScreenKit.Icon(well, "RewardIamge", Vector2.Zero, new Vector2(120, 120));
        d.RewardName = ScreenKit.Label(panel, "RewardName", new Vector2(0, -22), new Vector2(380, 40), ScreenKit.BodySize);
        var stars = ScreenKit.Box(panel, "t1", new Vector2(0, -66), new Vector2(200, 36));
        // The stars stand 40 apart around the centre, at -80, -40, 0, 40 and 80. Their order as
        // children is the order in which they light up.
        for (var i = 0; i < 5; i++)
            ScreenKit.Fill(ScreenKit.Box(stars, "star" + i, new Vector2(-80 + 40 * i, 0), new Vector2(34, 34)), CardArt.Star, ScreenKit.Chosen);
        d.t1 = stars;
        var row = ScreenKit.Box(panel, "Count", new Vector2(0, -112), new Vector2(300, 44));
        d.love = ScreenKit.Icon(row, "love", new Vector2(-70, 0), new Vector2(40, 40)).SceneObject;
        d.love.GetComponent<Image>()!.Sprite = ScreenKit.ItemIcon(ItemType.Love);
        d.coin = ScreenKit.Icon(row, "coin", new Vector2(-70, 0), new Vector2(40, 40)).SceneObject;
        d.coin.GetComponent<Image>()!.Sprite = ScreenKit.ItemIcon(ItemType.Coin);
        d.diamond = ScreenKit.Icon(row, "diamond", new Vector2(-70, 0), new Vector2(40, 40)).SceneObject;
        d.diamond.GetComponent<Image>()!.Sprite = ScreenKit.ItemIcon(ItemType.Diamond);
        d.rewardCount = ScreenKit.Label(row, "rewardCount", new Vector2(30, 0), new Vector2(160, 44), ScreenKit.BodySize);
        var ad = ScreenKit.Button(panel, new Vector2(0, -176), LString.FanPaiGameDialog_GetDialog_AD, d, nameof(ADReWwardAgain), size: new Vector2(260, 72));
        ad.SceneObject.Name = "ADButton";
        d.ADButton = ad.SceneObject;
        d.GetDialog.SetActive(false);
    }
}

/// <summary>The painted card backs, frames, star and the currency prize pictures of the card game.</summary>
public static class CardArt
{
    /// <summary>
    /// Each is drawn on first use and then shared, so all the cards show the same back sprite.
    /// </summary>
    static Sprite? _back, _front, _star;

    static readonly Color Berry = Color.FromBytes(0xE8, 0x6A, 0x8A);
    static readonly Color Blush = Color.FromBytes(0xF7, 0xB3, 0xC4);

    /// <summary>A berry-pink back with a cream rim and a ring of dots around a heart.</summary>
    public static Sprite Back => _back ??= Sprite.FromShapes(new ShapeDrawing(128, 128)
        .RoundedRect(new Rect(2, 2, 124, 124), 18, ScreenKit.Card)
        .RoundedRect(new Rect(9, 9, 110, 110), 14, Berry)
        .Ring(new Vector2(64), 40, 34, Blush)
        .Circle(new Vector2(64, 20), 5, Blush).Circle(new Vector2(64, 108), 5, Blush)
        .Circle(new Vector2(20, 64), 5, Blush).Circle(new Vector2(108, 64), 5, Blush)
        .Polygon(Heart(64, 66, 20), ScreenKit.Card), name: "card-back");

    /// <summary>The face-up frame: cream with a warm rim, so the picture stands out.</summary>
    public static Sprite Front => _front ??= Sprite.FromShapes(new ShapeDrawing(128, 128)
        .RoundedRect(new Rect(2, 2, 124, 124), 18, ScreenKit.Edge)
        .RoundedRect(new Rect(8, 8, 112, 112), 14, Color.FromBytes(0xFF, 0xFD, 0xF5)), name: "card-front");

    public static Sprite Star => _star ??= Sprite.FromShapes(new ShapeDrawing(64, 64).Polygon(StarPoints(32, 33, 30, 12), Color.White), name: "card-star");

    /// <summary>The three currency prizes, each a sprite named after its prize (made per run: the icons are).</summary>
    public static Sprite?[] CurrencyPrizes() =>
    [
        Renamed(ScreenKit.ItemIcon(ItemType.Love), CardsController.LovePrize),
        Renamed(ScreenKit.ItemIcon(ItemType.Coin), CardsController.CoinPrize),
        Renamed(ScreenKit.ItemIcon(ItemType.Diamond), CardsController.DiamondPrize),
    ];

    /// <summary>
    /// Makes a second sprite over the icon's texture, so the shared icon keeps its own name. A
    /// missing icon stays null in the prize array.
    /// </summary>
    static Sprite? Renamed(Sprite? icon, string name) =>
        icon is null ? null : Sprite.Create(icon.Texture, icon.Rect, icon.Pivot, icon.PixelsPerUnit, icon.Border, name);

    /// <summary>
    /// Ten points, 36 degrees apart, alternate between the outer and inner radius. Y grows
    /// downwards, so the start at -90 degrees is the top: for Star, point 0 is (32, 3) and point 1,
    /// on the inner radius, about (39, 23.3).
    /// </summary>
    static List<Vector2> StarPoints(float cx, float cy, float outer, float inner)
    {
        var p = new List<Vector2>(10);
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            p.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        return p;
    }

    /// <summary>
    /// Samples the well-known heart curve at 40 steps; x spans -16 to 16, so s is half the width. Y
    /// is subtracted because the drawing's y grows downwards. For Heart(64, 66, 20), step 0 is the
    /// notch at (64, 59.75) and step 20 the lower tip at (64, 87.25).
    /// </summary>
    static List<Vector2> Heart(float cx, float cy, float s)
    {
        var p = new List<Vector2>(40);
        for (var i = 0; i < 40; i++)
        {
            var t = i / 40f * MathF.Tau;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            p.Add(new Vector2(cx + x * s / 16, cy - y * s / 16));
        }
        return p;
    }
}
