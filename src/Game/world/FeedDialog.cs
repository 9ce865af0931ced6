using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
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

    // The shelf pictures of the three foods: a biscuit, an apple and a can, as the thrown models look.
    static Sprite FoodPicture(int i)
    {
        if (_foods[i] is { } done) return done;
        var d = new ShapeDrawing(64, 64);
        var ink = ScreenKit.Ink;
        switch (i)
        {
            case 0:
                d.Polygon([new Vector2(6, 20), new Vector2(58, 20), new Vector2(58, 44), new Vector2(6, 44)], ink)
                    .Polygon([new Vector2(8, 22), new Vector2(56, 22), new Vector2(56, 42), new Vector2(8, 42)], FoodColors[0]);
                foreach (var x in new[] { 18f, 32f, 46f }) d.Circle(new Vector2(x, 32), 2.5f, Color.FromBytes(0xB0, 0x80, 0x50));
                break;
            case 1:
                d.Circle(new Vector2(32, 38), 22, FoodColors[1], ink, 2)
                    .Circle(new Vector2(25, 31), 6, Color.FromBytes(0xF4, 0x86, 0x7E))
                    .Polygon([new Vector2(32, 17), new Vector2(34, 6), new Vector2(36, 17)], Color.FromBytes(0x8A, 0x5A, 0x36))
                    .Polygon([new Vector2(35, 14), new Vector2(50, 5), new Vector2(45, 16)], Color.FromBytes(0x5D, 0xBB, 0x4A));
                break;
            default:
                d.Polygon([new Vector2(14, 12), new Vector2(50, 12), new Vector2(50, 54), new Vector2(14, 54)], ink)
                    .Polygon([new Vector2(16, 14), new Vector2(48, 14), new Vector2(48, 52), new Vector2(16, 52)], FoodColors[2])
                    .Polygon([new Vector2(16, 26), new Vector2(48, 26), new Vector2(48, 40), new Vector2(16, 40)], Color.FromBytes(0xF0, 0x90, 0x40))
                    .Circle(new Vector2(32, 33), 4, Color.White);
                break;
        }
        return _foods[i] = Sprite.FromShapes(d, default, "food-" + (i + 1));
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

    int _pendingGain;
    bool _hit;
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
            Data!.GetFruitRandom(ref no);
            Done(button, 2);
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
            Done(button, 3);
        }
        else if (ReferenceEquals(button, goods1)) Done(button, 1);
    }

    void Done(Transform button, int food)
    {
        // the food in hand stands raised above the other two
        if (last is not null) last.LocalPosition = new Vector3(last.LocalPosition.X, 0, 0);
        button.LocalPosition = new Vector3(button.LocalPosition.X, 24, 0);
        last = button;
        index = food;
        Throw?.SetFood(food);
    }

    /// <summary>Five cans for ten diamonds; ten diamonds are enough.</summary>
    public void GetGuantou()
    {
        if (GameData.Ins is not { } game || Data is not { } data) return;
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
        ModManager.Ins?.SaveNow();
    }

    public void Back() => go.SetActive(false);

    /// <summary>The gain of a hit: the food's value by how small the aim circle is, truncated.</summary>
    public static int GainOf(int favorability, float circleScale) => (int)(favorability * Math.Min(1f, 1f - circleScale));

    public void NiceThrow()
    {
        _hit = true;
        _pendingGain = GainOf(FavorabilityOf(index), circle.LocalScale.X);
    }

    /// <summary>A throw ended: the food is paid for first, and a hit's likability is given only once it is paid.</summary>
    public void AlreadyThrow()
    {
        var paid = InteractiveBoard.ReducePower(PowerOf(index));
        isthrow = false;
        if (paid && _hit) InteractiveBoard.Ins?.AddCurAnimalLikability(_pendingGain);
        _hit = false;
        _pendingGain = 0;
        if (paid && Data is { } data)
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
                if (data.fruitcount > 0) data.GetFruitRandom(ref no);
                else Click(goods1);
            }
        }
        ModManager.Ins?.SaveNow();
    }
}

/// <summary>The thrown food: hangs in front of the camera, flies at the animal, lands or falls short.</summary>
public sealed class Throw : Component
{
    public static readonly Vector3 RestPosition = new(0, -3.28f, 7.13f);
    public static readonly Vector3 Kick = new(0, 15, 20);
    public const float HitDistanceSquared = 11f;
    public const float ResetSeconds = 5f;

    public Rigidbody rig = null!;
    public Transform? target;
    public bool isout;
    public int food = 1;
    /// <summary>How far a slider of the template may move the food sideways (<see cref="SetPosX"/>).</summary>
    public float posx = 1f;
    Routine? _reset;

    protected override void Awake()
    {
        rig = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        rig.UseGravity = false;
    }

    protected override void OnEnable()
    {
        isout = false;
        target = null;
        ResetPos();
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

    /// <summary>Shows the model of the food (1 default, 2 fruit, 3 can).</summary>
    public void SetFood(int index)
    {
        food = index;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(i == index - 1);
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
            EventManage.AlreadyThrow.Trigger();
            ResetPos();
        }
    }
}

/// <summary>The food body under the main camera, built from primitives once: a biscuit, an apple, a can.</summary>
public static class FoodBody
{
    public static Throw? Ensure()
    {
        var cam = CameraController.Ins?.Camera ?? Camera.Main;
        if (cam is null) return null;
        var camT = cam.Transform;
        if (camT.ChildCount > 0 && camT.GetChild(0).SceneObject.GetComponent<Throw>() is { } found) return found;
        var body = new SceneObject("ThrowFood");
        body.Transform.SetParent(camT, false);
        body.Transform.SetSiblingIndex(0);
        AddModel(body.Transform, "biscuit", MeshData.Cube(new Vector3(0.9f, 0.35f, 0.6f), FeedDialog.FoodColors[0]));
        AddModel(body.Transform, "apple", MeshData.Sphere(0.45f, FeedDialog.FoodColors[1]));
        AddModel(body.Transform, "can", MeshData.Cylinder(0.35f, 0.7f, FeedDialog.FoodColors[2]));
        var t = body.AddComponent<Throw>();
        t.SetFood(1);
        body.SetActive(false);
        return t;
    }

    static void AddModel(Transform parent, string name, MeshData mesh)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<MeshRenderer>().Mesh = mesh;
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

/// <summary>The stars of a hit, more the smaller the aim circle was.</summary>
public sealed class ShowWin : Component
{
    public Image q = null!, w = null!, e = null!, r = null!, z = null!, x = null!;
    public Transform iCircle = null!;
    const float Seconds = 0.5f;
    Action<ClientEvent, object[]>? _nice;
    Routine? _anim;

    /// <summary>How many stars the last hit showed (three, two or one).</summary>
    public int LastGrade { get; private set; }

    protected override void OnEnable()
    {
        _nice = (_, _) => Anim();
        EventManage.NiceThrow.Register(_nice);
    }

    protected override void OnDisable()
    {
        if (_nice is not null) EventManage.NiceThrow.Remove(_nice);
    }

    public void Anim()
    {
        if (_anim is { IsRunning: true }) _anim.Stop();
        foreach (var i in new[] { q, w, e, r, z, x })
        {
            i.Color = ScreenKit.Unseen;
            i.Transform.LocalRotation = Quaternion.Identity;
        }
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
                if (i > 0) images[i].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * eased);
            }
            yield return null;
        }
        for (float t = 0; t < 0.8f; t += Time.DeltaTime) yield return null;
        foreach (var i in images) i.Color = ScreenKit.Unseen;
    }
}
