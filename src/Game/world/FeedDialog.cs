using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>The feed panel over the interaction board: three foods, a swipe area that throws, the can purchase and the win stars.</summary>
public sealed class FeedDialog : UIBehaviour
{
    public const string Path = "UI/FeedDialog";

    public Text fruitcount = null!;
    public Text guantoucount = null!;
    public GoodsBtn goods = null!;

    public static FeedDialog? Current { get; private set; }

    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[FeedDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([Path]);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        Current = this;
        fruitcount.Content = (DataStorage.Ins?.fruitcount ?? 0).ToString();
        guantoucount.Content = (DataStorage.Ins?.guantou ?? 0).ToString();
    }

    public override void OnUIClose()
    {
        base.OnUIClose();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void Back()
    {
        ModMenu.Ins?.Back(true);
        InteractiveBoard.Ins?.CloseAnimalPlayBall();
    }

    public void OnQuestionBtnClick() => InteractiveBoard.Ins?.OnQuestionBtnClick();

    static void Stat(StatEvent e) => e.Trigger(new Dictionary<string, object> { [e.ID] = "Times" });

    internal static void SendStat(StatEvent e) => Stat(e);

    // ----- the template -----

    public static void RegisterTemplate()
    {
        UIMethods.Register<FeedDialog>(nameof(Back), d => d.Back());
        UIMethods.Register<FeedDialog>(nameof(OnQuestionBtnClick), d => d.OnQuestionBtnClick());
        UIMethods.Register<GoodsBtn>("Click1", g => g.Click(g.goods1));
        UIMethods.Register<GoodsBtn>("Click2", g => g.Click(g.goods2));
        UIMethods.Register<GoodsBtn>("Click3", g => g.Click(g.goods3));
        UIMethods.Register<GoodsBtn>(nameof(GoodsBtn.GetGuantou), g => g.GetGuantou());
        UIMethods.Register<GoodsBtn>(nameof(GoodsBtn.Back), g => g.Back());
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>The corners of a straight bar from a to b, half as wide as given.</summary>
    static Vector2[] Bar(Vector2 a, Vector2 b, float half)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X) * half;
        return [a + n, b + n, b - n, a - n];
    }

    static Image Round(Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var rt = ScreenKit.Box(parent, name, at, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = ScreenKit.Round;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    static Button SmallButton(Transform parent, string name, Vector2 at, string text, EngineObject target, string method)
    {
        var image = Round(parent, name, at, new Vector2(96, 96), ScreenKit.Card);
        var rt = image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 1);
        rt.AnchoredPosition = at;
        image.RaycastTarget = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistentCall(target, method);
        image.SceneObject.AddComponent<AutoAudioBtn>();
        ScreenKit.ButtonGlyph(rt, text, 90);
        return button;
    }

    static Sprite Disc(string name, Color fill, Color rim) =>
        Sprite.FromShapes(new ShapeDrawing(64, 64).Circle(new Vector2(32, 32), 28, fill, rim, 3), default, name);

    public static readonly Color[] FoodColors =
    [
        Color.FromBytes(0xE8, 0xC8, 0x90), Color.FromBytes(0xE0, 0x40, 0x40), Color.FromBytes(0x9A, 0xA8, 0xB8),
    ];

    static readonly Sprite?[] _foods = new Sprite?[3];

    /// <summary>Side of the food pictures in pixels.</summary>
    public const int PictureSize = 96;

    /// <summary>The pictures of the three foods (a biscuit, an apple, a can): on the shelf and in the hand, thrown.</summary>
    public static Sprite FoodPicture(int i) =>
        _foods[i] ??= Sprite.FromPainter(PictureSize, PictureSize, i switch { 0 => PaintBiscuit, 1 => PaintApple, _ => PaintCan }, default, "food-" + (i + 1));

    static readonly Color Outline = Color.FromBytes(0x5A, 0x3A, 0x22);

    // Fills the shape given by its signed distance (negative inside), each pixel in its own colour; the edge is
    // smoothed over one pixel.
    static void Shade(PixelCanvas c, Func<Vector2, float> distance, Func<Vector2, Color> colour)
    {
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var cover = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (cover > 0) c.Blend(x, y, colour(p), cover);
            }
    }

    static float CircleDistance(Vector2 p, Vector2 centre, float r) => Vector2.Distance(p, centre) - r;

    static float EllipseDistance(Vector2 p, Vector2 centre, Vector2 radii) =>
        ((p - centre) / radii).Length() * MathF.Min(radii.X, radii.Y) - MathF.Min(radii.X, radii.Y);

    // Light from the upper left onto a dome: 0.55 in the shade up to 1 where it faces the light.
    static float Dome(Vector2 p, Vector2 centre, float r)
    {
        var n = (p - centre) / r;
        var z = MathF.Sqrt(MathF.Max(0, 1 - n.LengthSquared()));
        var lit = Vector3.Dot(new Vector3(n.X, n.Y, z), Vector3.Normalize(new Vector3(-0.45f, -0.55f, 0.7f)));
        return 0.55f + 0.45f * Math.Clamp(lit, 0f, 1f);
    }

    static Color Lit(Color c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    static void PaintBiscuit(PixelCanvas c)
    {
        var centre = new Vector2(48, 50);
        Shade(c, p => CircleDistance(p, centre, 41), _ => Outline);
        Shade(c, p => CircleDistance(p, centre, 38), p => Lit(FoodColors[0], 0.75f + 0.4f * Dome(p, centre, 38)));
        // a baked rim, then the chocolate chips
        Shade(c, p => MathF.Abs(CircleDistance(p, centre, 34)) - 1.2f, _ => Color.FromBytes(0xC8, 0x96, 0x58, 0x90));
        var chip = Color.FromBytes(0x5C, 0x34, 0x1C);
        foreach (var (at, r) in new[] { (new Vector2(36, 38), 5f), (new Vector2(60, 40), 4f), (new Vector2(48, 58), 5.5f), (new Vector2(31, 60), 3.5f), (new Vector2(64, 62), 4.5f), (new Vector2(50, 30), 3f) })
        {
            Shade(c, p => CircleDistance(p, at, r), p => Lit(chip, Dome(p, at, r) + 0.2f));
            Shade(c, p => CircleDistance(p, at - new Vector2(r, r) * 0.35f, r * 0.3f), _ => new Color(1, 1, 1, 0.35f));
        }
        Shade(c, p => EllipseDistance(p, new Vector2(34, 30), new Vector2(12, 6)), _ => new Color(1, 1, 1, 0.28f));
    }

    static void PaintApple(PixelCanvas c)
    {
        Vector2 left = new(38, 56), right = new(58, 56), middle = new(48, 54);
        float Body(Vector2 p) => MathF.Min(CircleDistance(p, left, 27), CircleDistance(p, right, 27));
        // the stem and the leaf behind the body's outline
        var stem = Bar(new Vector2(48, 34), new Vector2(52, 12), 2.6f);
        Shade(c, p => Body(p) - 3, _ => Outline);
        Shade(c, p => PixelCanvas.InsidePolygon(stem, p) ? -1 : 1, _ => Color.FromBytes(0x7A, 0x4E, 0x2C));
        var leafAt = new Vector2(63, 19);
        Shade(c, p => EllipseDistance(Rotate(p - leafAt, -0.55f) + leafAt, leafAt, new Vector2(12, 6)),
            p => Lit(Color.FromBytes(0x5D, 0xBB, 0x4A), 0.8f + 0.3f * (1 - (p.Y - 12) / 16f)));
        Shade(c, Body, p => Lit(FoodColors[1], 0.55f + 0.55f * Dome(p, middle, 36)));
        // the dimple where the stem goes in, and the shine
        Shade(c, p => EllipseDistance(p, new Vector2(48, 33), new Vector2(7, 3)), _ => Color.FromBytes(0x8A, 0x1E, 0x22, 0xA0));
        Shade(c, p => EllipseDistance(p, new Vector2(33, 44), new Vector2(6, 9)), _ => new Color(1, 1, 1, 0.55f));
    }

    static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));

    static void PaintCan(PixelCanvas c)
    {
        const float x0 = 22, x1 = 74, top = 24, bottom = 78, ry = 7;
        var half = (x1 - x0) / 2;
        var mid = (x0 + x1) / 2;
        // the side with its round ends, grown by the given pixels all round (the outline)
        float Side(Vector2 p, float grow)
        {
            var dx = MathF.Abs(p.X - mid) - half - grow;
            var radii = new Vector2(half + grow, ry + grow);
            var capTop = EllipseDistance(p, new Vector2(mid, top), radii);
            var capBottom = EllipseDistance(p, new Vector2(mid, bottom), radii);
            var band = p.Y < top ? capTop : p.Y > bottom ? capBottom : dx;
            return MathF.Min(band, MathF.Min(capTop, capBottom));
        }
        // a lit metal side: bright a third across, dark at the edges
        float Cylinder(Vector2 p)
        {
            var nx = Math.Clamp((p.X - mid) / half, -1f, 1f);
            var lit = -0.45f * nx + 0.85f * MathF.Sqrt(1 - nx * nx);
            return 0.5f + 0.6f * Math.Clamp(lit, 0f, 1f);
        }
        Shade(c, p => Side(p, 3), _ => Outline);
        Shade(c, p => Side(p, 0), p => Lit(FoodColors[2], Cylinder(p)));
        // the label with a fish on it
        Shade(c, p => MathF.Max(MathF.Abs(p.X - mid) - half, MathF.Abs(p.Y - 53) - 13), p => Lit(Color.FromBytes(0xF0, 0x90, 0x40), Cylinder(p)));
        Shade(c, p => EllipseDistance(p, new Vector2(46, 53), new Vector2(10, 6)), _ => Color.White);
        var tail = new[] { new Vector2(55, 53), new Vector2(63, 47), new Vector2(63, 59) };
        Shade(c, p => PixelCanvas.InsidePolygon(tail, p) ? -1 : 1, _ => Color.White);
        Shade(c, p => CircleDistance(p, new Vector2(41, 52), 1.5f), _ => ScreenKit.Ink);
        // the lid: a lighter disc with its ring and pull tab
        Shade(c, p => EllipseDistance(p, new Vector2(mid, top), new Vector2(half - 1, ry - 1)), p => Lit(FoodColors[2], 1.15f - 0.2f * (p.Y - top + ry) / (2 * ry)));
        Shade(c, p => MathF.Abs(EllipseDistance(p, new Vector2(mid, top), new Vector2(half - 5, ry - 2.5f))) - 0.8f, _ => Color.FromBytes(0x70, 0x7C, 0x8A));
        Shade(c, p => EllipseDistance(p, new Vector2(mid + 6, top), new Vector2(6, 2.5f)), _ => Color.FromBytes(0xD8, 0xE0, 0xE8));
    }

    static SceneObject Build()
    {
        var root = UIObject.Create("FeedDialog");
        root.Rect().StretchToParent();
        var d = root.AddComponent<FeedDialog>();

        var swipe = UIObject.Create("SwipeArea", root.Transform);
        swipe.Rect().StretchToParent();
        var swipeImage = swipe.AddComponent<Image>();
        swipeImage.Color = Color.Clear;
        swipeImage.RaycastTarget = true;
        var finger = swipe.AddComponent<FingerPosition>();

        var selector = UIObject.Create("Goods", root.Transform);
        selector.Rect().StretchToParent();
        var g = selector.AddComponent<GoodsBtn>();
        d.goods = g;
        finger.goods = g;

        // the three foods along the bottom
        var shelf = ScreenKit.Box(root.Transform, "Shelf", new Vector2(0, 40), new Vector2(520, 170));
        shelf.AnchorMin = shelf.AnchorMax = new Vector2(0.5f, 0);
        shelf.Pivot = new Vector2(0.5f, 0);
        shelf.AnchoredPosition = new Vector2(0, 40);
        var names = new[] { "goods1", "goods2", "goods3" };
        var foods = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var card = Round(shelf, names[i], new Vector2(-170 + i * 170, 0), new Vector2(150, 150), ScreenKit.Card);
            card.RaycastTarget = true;
            var pic = ScreenKit.Icon(card.RectTransform, "pic", new Vector2(0, 15), new Vector2(84, 84));
            pic.Sprite = FoodPicture(i);
            card.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(g, "Click" + (i + 1));
            var swipeFrom = card.SceneObject.AddComponent<FoodSwipe>();
            (swipeFrom.finger, swipeFrom.goods) = (finger, g);
            card.SceneObject.AddComponent<AutoAudioBtn>();
            foods[i] = card.RectTransform;
        }
        (g.goods1, g.goods2, g.goods3) = (foods[0], foods[1], foods[2]);
        g.fruit = d.fruitcount = ScreenKit.Label(foods[1], "count", new Vector2(0, -52), new Vector2(140, 36), 28);
        g.guantou = d.guantoucount = ScreenKit.Label(foods[2], "count", new Vector2(0, -52), new Vector2(140, 36), 28);

        // the aim circle and the win stars in the middle
        var circle = ScreenKit.Icon(root.Transform, "circle", new Vector2(0, 120), new Vector2(260, 260));
        circle.Sprite = Sprite.FromShapes(new ShapeDrawing(64, 64).Circle(new Vector2(32, 32), 29, new Color(1, 1, 1, 0), Color.White, 3), default, "aim-circle");
        circle.SceneObject.AddComponent<AimPulse>();
        g.circle = circle.RectTransform;
        var win = root.AddComponent<ShowWin>();
        win.iCircle = g.circle;
        var star = Disc("win-star", ScreenKit.FeedStar, ScreenKit.FeedStarRim);
        var spots = new[] { new Vector2(0, 420), new Vector2(-180, 360), new Vector2(0, 300), new Vector2(180, 360), new Vector2(-90, 330), new Vector2(90, 330) };
        var images = new Image[6];
        for (var i = 0; i < 6; i++)
        {
            images[i] = ScreenKit.Icon(root.Transform, "win" + i, spots[i], i == 0 ? new Vector2(120, 120) : new Vector2(80, 80));
            images[i].Sprite = i == 0 ? Disc("win-heart", ScreenKit.Heart, Color.White) : star;
            images[i].Color = ScreenKit.Unseen;
        }
        (win.q, win.w, win.e, win.r, win.z, win.x) = (images[0], images[1], images[2], images[3], images[4], images[5]);
        var miss = ScreenKit.Icon(root.Transform, "miss", new Vector2(0, 120), new Vector2(120, 120));
        miss.Sprite = Sprite.FromShapes(new ShapeDrawing(64, 64)
            .Circle(new Vector2(32, 32), 29, ScreenKit.Card, ScreenKit.SoftInk, 3)
            .Polygon(Bar(new Vector2(20, 20), new Vector2(44, 44), 3.5f), ScreenKit.SoftInk)
            .Polygon(Bar(new Vector2(44, 20), new Vector2(20, 44), 3.5f), ScreenKit.SoftInk), default, "feed-miss");
        miss.Color = new Color(1, 1, 1, 0);
        win.miss = miss;

        SmallButton(root.Transform, "BackBtn", new Vector2(-16, -16), "X", d, nameof(Back));
        SmallButton(root.Transform, "QuestionBtn", new Vector2(-16, -124), "?", d, nameof(OnQuestionBtnClick));

        // the can purchase panel
        var panel = ScreenKit.Root("guantouPanel", new Vector2(480, 380), out var content);
        panel.Transform.SetParent(root.Transform, false);
        ScreenKit.Caption(content, "Title", new Vector2(0, 120), new Vector2(440, 60), 34, "FeedDialog_Content_guantou_Text");
        ScreenKit.Caption(content, "Des", new Vector2(0, 30), new Vector2(440, 60), 28, "FeedDialog_Content_guantou_Text_1");
        ScreenKit.Button(content, new Vector2(0, -110), "FeedDialog_Content_guantou_Button_Text", g, nameof(GoodsBtn.GetGuantou));
        var close = SmallButton(content, "CloseBtn", new Vector2(20, 20), "X", g, nameof(GoodsBtn.Back));
        close.RectTransform.AnchoredPosition = new Vector2(20, 20);
        panel.SetActive(false);
        g.go = panel;
        return root;
    }
}

/// <summary>The aim circle shrinks and grows; a hit is worth more the smaller it is.</summary>
public sealed class AimPulse : Component
{
    public float Period = 1.6f;
    float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        var s = 0.5f + 0.5f * MathF.Cos(_t * MathF.Tau / Period);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>The food selector: which food is in hand, the stocks, and what a throw gives and costs.</summary>
public sealed class GoodsBtn : Component
{
    public const int CanPrice = 10;
    public const int CansPerPurchase = 5;

    public Transform goods1 = null!, goods2 = null!, goods3 = null!;
    public Transform? last;
    public int index = 1;
    public Throw? Throw;
    public SceneObject go = null!;
    public int no;
    public bool isthrow;
    public Text fruit = null!, guantou = null!;
    public Transform circle = null!;

    Action<ClientEvent, object[]>? _nice, _already;

    DataStorage? Data => DataStorage.Ins;

    protected override void Awake()
    {
        last = goods1;
        Throw = FoodBody.Ensure();
    }

    protected override void OnEnable()
    {
        _nice = (_, _) => NiceThrow();
        _already = (_, _) => AlreadyThrow();
        EventManage.NiceThrow.Register(_nice);
        EventManage.AlreadyThrow.Register(_already);
        if (Throw is { } t && EngineObject.Alive(t)) t.SceneObject.SetActive(true);
        fruit.Content = (Data?.fruitcount ?? 0).ToString();
        guantou.Content = (Data?.guantou ?? 0).ToString();
    }

    protected override void OnDisable()
    {
        if (_nice is not null) EventManage.NiceThrow.Remove(_nice);
        if (_already is not null) EventManage.AlreadyThrow.Remove(_already);
        if (Throw is { } t && EngineObject.Alive(t)) t.SceneObject.SetActive(false);
    }

    /// <summary>Power one throw of the food costs, from the feed table.</summary>
    public static int PowerOf(int food) => FeedRow(food).left;

    public static int FavorabilityOf(int food) => FeedRow(food).right;

    static Pair<int, int> FeedRow(int food)
    {
        var table = DataConfig.Ins?.GetFeedData();
        if (table is not null && table.TryGetValue(food, out var row)) return row;
        throw new InvalidOperationException($"FeedData has no row {food}");
    }

    public void Click(Transform button)
    {
        if (isthrow || ReferenceEquals(button, last)) return;
        Throw?.ResetPos();
        if (ReferenceEquals(button, goods2))
        {
            fruit.Content = (Data?.fruitcount ?? 0).ToString();
            if ((Data?.fruitcount ?? 0) < 1)
            {
                CommonTip.Show(LocalizedUtil.T("GOODSBTN_CLICK"));
                return;
            }
            Done(button, 2, FruitPicture(Data!));
        }
        else if (ReferenceEquals(button, goods3))
        {
            guantou.Content = (Data?.guantou ?? 0).ToString();
            if ((Data?.guantou ?? 0) < 1)
            {
                go.SetActive(true);
                FeedDialog.SendStat(StatEvent.FeedCanDialogIn);
                return;
            }
            Done(button, 3, PictureOf(button));
        }
        else if (ReferenceEquals(button, goods1)) Done(button, 1, PictureOf(button));
    }

    /// <summary>The picture on a food button: the image of its first child.</summary>
    static Sprite? PictureOf(Transform button) =>
        button.ChildCount > 0 ? button.GetChild(0).SceneObject.GetComponent<Image>()?.Sprite : null;

    // The next held fruit's picture; with fruit counted but none held in the collection, the shelf's fruit.
    Sprite? FruitPicture(DataStorage data) => data.GetFruitRandom(ref no) ?? PictureOf(goods2);

    void Done(Transform button, int food, Sprite? picture)
    {
        // the food in hand stands raised above the other two
        if (last is not null) last.LocalPosition = new Vector3(last.LocalPosition.X, 0, 0);
        button.LocalPosition = new Vector3(button.LocalPosition.X, 24, 0);
        last = button;
        index = food;
        Throw?.SetSprite(picture);
    }

    /// <summary>Five cans for ten diamonds; ten diamonds are enough.</summary>
    public void GetGuantou()
    {
        if (GameData.Needed("buying cans") is not { } game || Data is not { } data) return;
        if (game.TotalDiamond < CanPrice)
        {
            CommonTip.Show(LocalizedUtil.T("GOODSBTN_GETGUANTOU"));
            return;
        }
        game.ChangeDiamond(-CanPrice);
        data.guantou += CansPerPurchase;
        guantou.Content = data.guantou.ToString();
        go.SetActive(false);
        Click(goods3);
        FeedDialog.SendStat(StatEvent.FeedCanBuy);
        ModManager.Needed("saving the bought cans")?.SaveNow();
    }

    public void Back() => go.SetActive(false);

    /// <summary>The gain of a hit: the food's value by how small the aim circle is, truncated.</summary>
    public static int GainOf(int favorability, float circleScale) => (int)(favorability * Math.Min(1f, 1f - circleScale));

    /// <summary>A hit gives its likability at once, before the throw's end pays for the food.</summary>
    public void NiceThrow() => InteractiveBoard.Ins?.AddCurAnimalLikability(GainOf(FavorabilityOf(index), circle.LocalScale.X));

    /// <summary>A throw ended: the food's power is paid (a shortage deducts nothing) and its stock is used either way.</summary>
    public void AlreadyThrow()
    {
        InteractiveBoard.ReducePower(PowerOf(index));
        isthrow = false;
        if (Data is { } data)
        {
            if (index == 3)
            {
                data.guantou = Math.Max(0, data.guantou - 1);
                guantou.Content = data.guantou.ToString();
                if (data.guantou == 0) Click(goods1);
            }
            else if (index == 2)
            {
                data.MinusLeavebyNo(no);
                data.fruitcount = Math.Max(0, data.fruitcount - 1);
                fruit.Content = data.fruitcount.ToString();
                if (data.fruitcount > 0) Throw?.SetSprite(FruitPicture(data));
                else Click(goods1);
            }
        }
        ModManager.Needed("saving the food thrown")?.SaveNow();
    }
}

/// <summary>The thrown food: hangs in front of the camera, flies at the animal, lands or falls short.</summary>
public sealed class Throw : Component
{
    public static readonly Vector3 RestPosition = new(0, -3.28f, 7.13f);
    public static readonly Vector3 Kick = new(0, 15, 20);
    public const float HitDistanceSquared = 11f;
    public const float ResetSeconds = 5f;
    /// <summary>The food's quad in world units before its scale: a picture of w pixels shows w × 9 / 1000 across.</summary>
    public const float QuadSize = 9f;
    /// <summary>How the fall effect is turned: authored along its +Z, this points it up.</summary>
    public static readonly Quaternion FallTurn = MathUtil.Euler(-90f, 0f, 0f);

    /// <summary>A thrown food fell short or flew past: the feed panel shows the miss.</summary>
    public static event Action? Missed;

    public Rigidbody rig = null!;
    public Transform? target;
    public bool isout;
    /// <summary>How far a slider of the template may move the food sideways (<see cref="SetPosX"/>).</summary>
    public float posx = 1f;
    /// <summary>The default food's picture, shown whenever the food wakes.</summary>
    public Sprite? Spritedef;
    /// <summary>The effect left where a missed throw falls.</summary>
    public Template? preps;
    /// <summary>The picture in hand now.</summary>
    public Sprite? Shown { get; private set; }
    SpriteRenderer _renderer = null!;
    Routine? _reset;

    // Pictures cut out of a larger texture, kept once per picture.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, PixelTexture> Cut = new();

    protected override void Awake()
    {
        rig = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        rig.UseGravity = false;
        _renderer = GetComponent<SpriteRenderer>() ?? AddComponent<SpriteRenderer>();
    }

    protected override void OnEnable()
    {
        isout = false;
        target = null;
        ResetPos();
        SetSprite(Spritedef);
    }

    public void ResetPos()
    {
        isout = false;
        rig.UseGravity = false;
        rig.Velocity = Vector3.Zero;
        if (_reset is { IsRunning: true }) _reset.Stop();
        _reset = null;
        Transform.LocalPosition = RestPosition;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Moves the food sideways by a fraction of its range; a control of the template may call it.</summary>
    public void SetPosX(float v)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(posx * v, p.Y, p.Z);
    }

    /// <summary>Shows a picture as the food in hand, sized by the picture's pixels. No picture keeps the one shown.</summary>
    public void SetSprite(Sprite? sprite)
    {
        if (sprite is null) return;
        Shown = sprite;
        _renderer.Sprite = TextureOf(sprite);
        _renderer.Size = new Vector2(QuadSize, QuadSize);
        Transform.LocalScale = new Vector3(sprite.Rect.Width / 1000f, sprite.Rect.Height / 1000f, 0.5f);
    }

    // The renderer draws a whole texture: a picture that is part of a larger one is copied out once.
    static PixelTexture? TextureOf(Sprite sprite)
    {
        if (sprite.Texture is not PixelTexture whole) return null;
        var r = sprite.Rect;
        if (r.X == 0 && r.Y == 0 && (int)r.Width == whole.Width && (int)r.Height == whole.Height) return whole;
        return Cut.GetValue(sprite, s =>
        {
            int x0 = (int)r.X, y0 = (int)r.Y, w = Math.Max(1, (int)r.Width), h = Math.Max(1, (int)r.Height);
            var part = new PixelTexture(w, h) { Name = whole.Name + "/" + s.Name };
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    int sx = Math.Clamp(x0 + x, 0, whole.Width - 1), sy = Math.Clamp(y0 + y, 0, whole.Height - 1);
                    Array.Copy(whole.Pixels, (sy * whole.Width + sx) * 4, part.Pixels, (y * w + x) * 4, 4);
                }
            return part;
        });
    }

    /// <summary>Every throw has the same strength and direction relative to the food; the swipe speed does not change it.</summary>
    public void ThrowFood(Vector3 speed, Transform target)
    {
        _ = speed;
        if (isout) return;
        this.target = target;
        isout = true;
        rig.UseGravity = true;
        rig.AddForce(Vector3.Transform(Kick, Transform.Rotation), ForceMode.Impulse);
        _reset = StartRoutine(ResetLater());
    }

    IEnumerator ResetLater()
    {
        for (float t = 0; t < ResetSeconds; t += Time.DeltaTime) yield return null;
        _reset = null;
        // A food that neither reached the animal nor fell below it still ends its throw: a miss, paid for.
        if (isout)
        {
            Missed?.Invoke();
            EventManage.AlreadyThrow.Trigger();
        }
        ResetPos();
    }

    protected override void Update()
    {
        if (!isout || target is null || !EngineObject.Alive(target)) return;
        var pos = Transform.Position;
        if (Vector3.DistanceSquared(pos, target.Position) < HitDistanceSquared)
        {
            EventManage.NiceThrow.Trigger();
            EventManage.AlreadyThrow.Trigger();
            ResetPos();
        }
        else if (pos.Y < target.Position.Y - 0.3f)
        {
            if (preps is not null) SceneObject.Instantiate(preps, pos, FallTurn);
            Missed?.Invoke();
            EventManage.AlreadyThrow.Trigger();
            ResetPos();
        }
    }
}

/// <summary>The food body under the main camera: a picture of the food in hand, with its fall effect.</summary>
public static class FoodBody
{
    /// <summary>Crumbs and a puff of dust where a missed food lands.</summary>
    public static readonly Template Crumbs = new("Effect/FoodCrumbs", BuildCrumbs);

    public static Throw? Ensure()
    {
        var cam = CameraController.Ins?.Camera ?? Camera.Main;
        if (cam is null) return null;
        var camT = cam.Transform;
        if (camT.ChildCount > 0 && camT.GetChild(0).SceneObject.GetComponent<Throw>() is { } found) return found;
        var body = new SceneObject("ThrowFood");
        body.Transform.SetParent(camT, false);
        body.Transform.SetSiblingIndex(0);
        var t = body.AddComponent<Throw>();
        t.Spritedef = FeedDialog.FoodPicture(0);
        t.preps = Crumbs;
        t.SetSprite(t.Spritedef);
        body.SetActive(false);
        return t;
    }

    // Authored along +Z, which the fall's turn points up.
    static SceneObject BuildCrumbs()
    {
        var root = new SceneObject("FoodCrumbs");
        var crumbs = root.AddComponent<ParticleSystem>();
        OneShot(crumbs);
        crumbs.StopAction = ParticleStopAction.Destroy;
        crumbs.Shape = ParticleShape.Cone;
        crumbs.Radius = 0.2f;
        crumbs.ConeAngle = 50f;
        crumbs.StartSpeed = new FloatRange(2f, 4.5f);
        crumbs.StartLifetime = new FloatRange(0.5f, 0.9f);
        crumbs.StartSize = new FloatRange(0.12f, 0.28f);
        crumbs.StartColor = new ColorRange(FeedDialog.FoodColors[0], Color.FromBytes(0xB0, 0x80, 0x50));
        crumbs.GravityModifier = 1f;
        crumbs.Bursts = [new(0, 18)];
        crumbs.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.02f, 0.5f);
        var dust = new SceneObject("Dust");
        dust.Transform.SetParent(root.Transform, false);
        var puff = dust.AddComponent<ParticleSystem>();
        OneShot(puff);
        puff.Shape = ParticleShape.Sphere;
        puff.Radius = 0.3f;
        puff.StartSpeed = new FloatRange(0.3f, 0.8f);
        puff.StartLifetime = new FloatRange(0.6f, 0.9f);
        puff.StartSize = new FloatRange(0.6f, 1.1f);
        puff.StartColor = new Color(1f, 0.97f, 0.9f, 0.5f);
        puff.Bursts = [new(0, 6)];
        puff.SizeOverLifetime = Curve.EaseInOut(0, 0.5f, 1, 1.4f);
        puff.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.1f, 0.6f);
        return root;
    }

    static void OneShot(ParticleSystem p)
    {
        p.Duration = 0.9f;
        p.Looping = false;
        p.PlayOnAwake = true;
        p.RateOverTime = 0;
        p.SimulationSpace = ParticleSpace.World;
        p.MaxParticles = 40;
    }
}

/// <summary>The swipe area: an upward swipe throws the food in hand at the board's animal.</summary>
public sealed class FingerPosition : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float MinSwipe = 20f, MinEndHeight = 400f, MaxSeconds = 3f;

    public Vector3 p1, p2;
    public float time;
    public bool down;
    public GoodsBtn goods = null!;

    protected override void OnEnable()
    {
        if (goods?.Throw is { } t && EngineObject.Alive(t)) t.SceneObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (goods?.Throw is { } t && EngineObject.Alive(t)) t.SceneObject.SetActive(false);
    }

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => PointerUp(eventData.Position);

    public void PointerDown(Vector2 at)
    {
        p1 = new Vector3(at, 0);
        time = Time.TimeSinceStart;
        down = true;
    }

    /// <summary>True when the swipe threw the food.</summary>
    public bool PointerUp(Vector2 at)
    {
        if (!down) return false;
        down = false;
        p2 = new Vector3(at, 0);
        time = Time.TimeSinceStart - time;
        if (Vector3.Distance(p2, p1) < MinSwipe || p2.Y < p1.Y || p2.Y < MinEndHeight || time > MaxSeconds) return false;
        // the food must be paid for before it flies, so a hit is never given for free
        var power = ModAnimals.Ins?.PowerValue ?? 0;
        if (power < 1 || power < GoodsBtn.PowerOf(goods.index))
        {
            InteractiveBoard.PowerShortage();
            return false;
        }
        goods.isthrow = true;
        return Fly();
    }

    public bool Fly()
    {
        var speed = (p2 - p1) / Math.Max(time, 1e-3f) / 10000f;
        FeedDialog.SendStat(StatEvent.FeedTimes);
        if (goods.Throw is not { } t || InteractiveBoard.Ins?.Component is not { } animal)
        {
            goods.isthrow = false;
            return false;
        }
        if (t.isout) return false;
        t.ThrowFood(speed, animal.Transform);
        return true;
    }
}

/// <summary>
/// On a food card: a swipe that starts on the food takes that food and throws it, as a swipe elsewhere throws the
/// food in hand; a tap stays the card's button.
/// </summary>
public sealed class FoodSwipe : Component, IPointerDownHandler, IPointerUpHandler
{
    public FingerPosition finger = null!;
    public GoodsBtn goods = null!;

    public void OnPointerDown(PointerEventData eventData) => finger.PointerDown(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => Release(eventData.Position);

    /// <summary>True when the swipe threw this card's food.</summary>
    public bool Release(Vector2 at)
    {
        if (!finger.down) return false;
        var from = new Vector2(finger.p1.X, finger.p1.Y);
        // Only a swipe up and away from the card: a tap is the button's.
        if (Vector2.Distance(at, from) < FingerPosition.MinSwipe || at.Y < from.Y)
        {
            finger.down = false;
            return false;
        }
        goods.Click(Transform);
        // A food that cannot be taken (no fruit, no can) is not thrown; its own message says why.
        if (!ReferenceEquals(goods.last, Transform))
        {
            finger.down = false;
            return false;
        }
        return finger.PointerUp(at);
    }
}

/// <summary>The stars of a hit, more the smaller the aim circle was; a mark for a miss.</summary>
public sealed class ShowWin : Component
{
    public Image q = null!, w = null!, e = null!, r = null!, z = null!, x = null!;
    public Transform iCircle = null!;
    /// <summary>The mark a miss shows over the aim circle.</summary>
    public Image? miss;
    const float Seconds = 0.5f;
    Action<ClientEvent, object[]>? _nice;
    Action? _miss;
    Routine? _anim;

    /// <summary>How many stars the last hit showed (three, two or one); 0 after a miss.</summary>
    public int LastGrade { get; private set; }

    /// <summary>How many throws have shown their result, hit or miss.</summary>
    public int Results { get; private set; }

    protected override void OnEnable()
    {
        _nice = (_, _) => Anim();
        _miss = Miss;
        EventManage.NiceThrow.Register(_nice);
        Throw.Missed += _miss;
    }

    protected override void OnDisable()
    {
        if (_nice is not null) EventManage.NiceThrow.Remove(_nice);
        if (_miss is not null) Throw.Missed -= _miss;
    }

    /// <summary>A miss: the mark fades in over the circle and goes.</summary>
    public void Miss()
    {
        if (_anim is { IsRunning: true }) _anim.Stop();
        Hide();
        LastGrade = 0;
        Results++;
        if (miss is not null) _anim = StartRoutine(FadeIn([miss]));
    }

    void Hide()
    {
        foreach (var i in new[] { q, w, e, r, z, x })
        {
            i.Color = ScreenKit.Unseen;
            i.Transform.LocalRotation = Quaternion.Identity;
        }
        if (miss is not null) miss.Color = new Color(1, 1, 1, 0);
    }

    public void Anim()
    {
        if (_anim is { IsRunning: true }) _anim.Stop();
        Hide();
        Results++;
        var scale = iCircle.LocalScale.X;
        Image[] shown;
        if (scale < 0.3f)
        {
            if (InteractiveBoard.Ins?.Component?.GetComponent<AnimalAI>() is { } ai) ai.InteractWithPlayerSound();
            shown = [q, w, e, r];
            LastGrade = 3;
        }
        else if (scale < 0.6f)
        {
            shown = [q, z, x];
            LastGrade = 2;
        }
        else
        {
            shown = [q, e];
            LastGrade = 1;
        }
        _anim = StartRoutine(FadeIn(shown));
    }

    IEnumerator FadeIn(Image[] images)
    {
        for (float t = 0; t <= Seconds; t += Time.DeltaTime)
        {
            var k = Math.Min(1f, t / Seconds);
            var eased = 1 - (1 - k) * (1 - k);
            for (var i = 0; i < images.Length; i++)
            {
                images[i].Color = Color.White with { A = eased };
                if (i > 0 && !ReferenceEquals(images[i], miss)) images[i].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * eased);
            }
            yield return null;
        }
        for (float t = 0; t < 0.8f; t += Time.DeltaTime) yield return null;
        foreach (var i in images) i.Color = ScreenKit.Unseen;
    }
}
