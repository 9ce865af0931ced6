using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyPlugin.Security;

/// <summary>
/// The love savings jar on the main board: it fills by itself every second up to its cap, the animals' hearts
/// pour their love into it, and from 10 love on a tap opens the dialog that hands the love over.
/// The content lives in the save store (<see cref="DataStorage.curAixinChu"/>); the jar keeps no copy.
/// </summary>
public sealed class AixinChuxu : Component
{
    public const string TempMaxKey = "AixinChuxutempMax";
    /// <summary>The least fill rate base and cap, whatever the herd.</summary>
    public const long MinAmount = 5000;
    /// <summary>Seconds in which the jar fills <see cref="tempMax"/>.</summary>
    public const long FillSeconds = 600;
    /// <summary>Love per animal that sets the fill and the cap.</summary>
    public const int LovePerAnimal = 120;
    /// <summary>The least content that opens the dialog.</summary>
    public const int OpenAt = 10;
    /// <summary>From this fill on the jar sparkles.</summary>
    public const float SparkleAt = 0.99f;

    public SceneObject? AddTextPrefab;
    public Image? Aixins;
    public long tempadd;
    public BigInteger Max = MinAmount;
    public ParticleSystem? ps1;
    public ParticleSystem? ps2;
    public float value;
    public float time;

    [NotCloned] Action<ClientEvent, object[]>? _onAdd, _onLimit;

    public static long tempMax
    {
        get => PlayerPrefsAES.GetLong(TempMaxKey, 0);
        set => PlayerPrefsAES.SetLong(TempMaxKey, value);
    }

    static DataStorage? Store => DataStorage.Ins;

    protected override void Awake()
    {
        var people = LandMod.Ins?.TotalPeople ?? 0;
        var buff = ModAnimals.Ins?.GetAllAnimalBuff() ?? 1f;
        var baseMax = FillBase(people, buff);
        tempMax = baseMax;
        tempadd = baseMax / FillSeconds;
        Max = Cap(people, buff, CapGain());
    }

    /// <summary>The amount the jar fills in <see cref="FillSeconds"/>: herd times buff times 120, at least 5000.</summary>
    public static long FillBase(int people, float buff)
    {
        var f = buff * (people * (float)LovePerAnimal);
        // A cast of a non-number is no amount; the floor stands in for it.
        var v = float.IsFinite(f) ? (long)f : 0;
        return v < MinAmount ? MinAmount : v;
    }

    /// <summary>The cap: the fill base lengthened by the jar's production upgrade, at least 5000.</summary>
    public static BigInteger Cap(int people, float buff, float gain)
    {
        var f = Math.Max(1f, gain + 1f);
        var v = f * people * LovePerAnimal * buff;
        if (!float.IsFinite(v))
        {
            Log.Error($"[AixinChuxu] no cap for {people} animals at buff {buff} and gain {gain}; the least cap stands");
            return MinAmount;
        }
        var max = new BigInteger(v);
        return max < MinAmount ? MinAmount : max;
    }

    static float CapGain()
    {
        if (ProduceMod.Ins is not { } produce) return 0;
        try
        {
            var info = produce[ProduceType.TreasureBoxUpperLimit];
            return info.Data.GetGainVal(info.Level);
        }
        catch (KeyNotFoundException) { return 0; }
    }

    /// <summary>
    /// The share of the cap a content fills, 0 to 1. Taken on the top bits of both amounts, so amounts past the
    /// range of a float give a sound share instead of infinity or NaN.
    /// </summary>
    public static float Ratio(BigInteger content, BigInteger max)
    {
        if (max <= 0 || content >= max) return 1f;
        if (content <= 0) return 0f;
        var shift = (int)Math.Max(0, max.GetBitLength() - 62);
        var r = (double)(content >> shift) / (double)(max >> shift);
        return Math.Clamp((float)r, 0f, 1f);
    }

    protected override void OnEnable()
    {
        _onAdd ??= (_, args) => AddAixin(args.Length > 0 && args[0] is BigInteger change
            ? change
            : throw new ArgumentException("AddAixinChu takes one big integer, not " + (args.Length > 0 ? args[0]?.GetType().Name ?? "null" : "nothing")));
        _onLimit ??= (_, _) => OnLimitChange();
        EventManage.AddAixinChu.Register(_onAdd);
        EventManage.AixinLimitChange.Register(_onLimit);
        if (Store is not { } store) return;
        value = Ratio(store.curAixinChu, Max);
        if (value >= 1) store.curAixinChu = Max;
        SetAixins(value);
    }

    protected override void OnDisable()
    {
        if (_onAdd is not null) EventManage.AddAixinChu.Remove(_onAdd);
        if (_onLimit is not null) EventManage.AixinLimitChange.Remove(_onLimit);
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (time < 1) return;
        // The part past the second is dropped.
        time = 0;
        if (Store is not { } store) return;
        store.curAixinChu += tempadd;
        value = Ratio(store.curAixinChu, Max);
        if (value >= 1)
        {
            store.curAixinChu = Max;
            value = 1;
        }
        SetAixins(value);
    }

    /// <summary>Adds a signed amount; reaching the cap stores the cap.</summary>
    public void AddAixin(BigInteger change)
    {
        if (Store is not { } store) return;
        store.curAixinChu += change;
        if (store.curAixinChu < 0) store.curAixinChu = 0;
        value = Ratio(store.curAixinChu, Max);
        if (value >= 1)
        {
            store.curAixinChu = Max;
            value = 1;
        }
        else if (change > 0) FloatText("+" + Utils.FormatBigInt(change));
        SetAixins(value);
    }

    void FloatText(string text)
    {
        if (AddTextPrefab is null) return;
        var copy = SceneObject.Instantiate(AddTextPrefab, Transform);
        copy.Name = "AddText";
        if (copy.GetComponentInChildren<Text>(true) is { } label) label.Content = text;
        copy.SetActive(true);
    }

    void OnLimitChange()
    {
        var people = LandMod.Ins?.TotalPeople ?? 0;
        var buff = ModAnimals.Ins?.GetAllAnimalBuff() ?? 1f;
        Max = Cap(people, buff, CapGain());
        SetAixins(Ratio(Store?.curAixinChu ?? 0, Max));
    }

    public void SetAixins(float v)
    {
        var full = v >= SparkleAt;
        foreach (var ps in new[] { ps1, ps2 })
        {
            if (ps is null) continue;
            if (full && !ps.IsPlaying) ps.Play();
            else if (!full && ps.IsPlaying) ps.Stop();
        }
        if (Aixins is not null) Aixins.FillAmount = v;
    }

    public void OnAiXinClick()
    {
        if (Store is not { } store || store.curAixinChu < OpenAt) return;
        AiXinChuDialog.Show(value);
    }

    // ----- template -----

    // The jar's and its dialog's templates belong to every engine run.
    internal static void RegisterTemplate()
    {
        UIMethods.Register<AixinChuxu>(nameof(OnAiXinClick), j => j.OnAiXinClick());
        UIMethods.Register<AixinItem>(nameof(AixinItem.OnClick), i => i.OnClick());
        AiXinChuDialog.RegisterTemplate();
    }

    public static readonly Vector2 Size = new(150, 170);

    /// <summary>The jar as it stands on a screen: a glass jar whose hearts rise with the fill, and a tap to open it.</summary>
    public static AixinChuxu Build(Transform parent, Vector2 at)
    {
        var rt = ScreenKit.Box(parent, "AixinChuxu", at, Size);
        var hit = ScreenKit.Fill(rt, ScreenKit.Round, ScreenKit.Card);
        hit.RaycastTarget = true;
        var jar = rt.SceneObject.AddComponent<AixinChuxu>();
        rt.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(jar, nameof(OnAiXinClick));
        rt.SceneObject.AddComponent<AutoAudioBtn>();

        var glass = ScreenKit.Box(rt, "Glass", new Vector2(0, 8), new Vector2(110, 120));
        ScreenKit.Fill(glass, JarGlass, Color.White);
        var fill = ScreenKit.Box(glass, "Aixins", new Vector2(0, -8), new Vector2(86, 84));
        var image = ScreenKit.Fill(fill, JarLove, Color.White);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = (int)FillOriginVertical.Bottom;
        image.FillAmount = 0;
        jar.Aixins = image;
        var lid = ScreenKit.Box(glass, "Lid", new Vector2(0, 54), new Vector2(78, 18));
        ScreenKit.Fill(lid, ScreenKit.Plain, ScreenKit.Edge);

        // A full jar: hearts rise from its neck and sparkles twinkle round the glass, over the jar and under its name.
        jar.ps1 = RisingHearts(rt, new Vector2(0, 60));
        jar.ps2 = Twinkles(rt, new Vector2(0, 8));

        var name = ScreenKit.Box(rt, "Name", new Vector2(0, -68), new Vector2(170, 40));
        ScreenKit.Fill(name, ScreenKit.Plain, ScreenKit.Ink with { A = 0.78f });
        ScreenKit.Caption(name, "Text", Vector2.Zero, new Vector2(166, 38), 24, LString.AiXinChuDialog_BG_Center_Text).Color = Color.White;

        // The floating "+amount", copied under the jar for each pour.
        var add = ScreenKit.Label(rt, "AddText", new Vector2(180, -30), new Vector2(200, 50), 36);
        add.Color = ScreenKit.Heart;
        add.FontStyle = FontStyle.Bold;
        add.SceneObject.AddComponent<Outline>().EffectColor = Color.White;
        add.SceneObject.AddComponent<RiseAndFade>();
        add.SceneObject.SetActive(false);
        jar.AddTextPrefab = add.SceneObject;
        return jar;
    }

    // The jar's effects are in its canvas units; they run on their own random draws, as they play for as long as the jar is full.
    static ParticleSystem Effect(Transform parent, string name, Vector2 at)
    {
        var o = ScreenKit.Box(parent, name, at, new Vector2(10, 10)).SceneObject;
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.OwnRandom = true;
        ps.Duration = 2f;
        ps.MaxParticles = 40;
        return ps;
    }

    static ParticleSystem RisingHearts(Transform parent, Vector2 at)
    {
        var ps = Effect(parent, "ps1", at);
        // a cone points along its +Z: turned a quarter about x it points up the screen
        ps.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        ps.Shape = ParticleShape.Cone;
        ps.Radius = 30f;
        ps.ConeAngle = 20f;
        ps.StartSpeed = new FloatRange(45f, 75f);
        ps.StartLifetime = new FloatRange(1.0f, 1.5f);
        ps.StartSize = new FloatRange(22f, 34f);
        ps.StartColor = new ColorRange(ScreenKit.Heart, Color.FromBytes(0xFF, 0x8F, 0xB0));
        ps.RateOverTime = 6;
        ps.Texture = EffectTemplates.HeartTexture;
        ps.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.15f, 0.35f);
        return ps;
    }

    static ParticleSystem Twinkles(Transform parent, Vector2 at)
    {
        var ps = Effect(parent, "ps2", at);
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 72f;
        ps.StartSpeed = new FloatRange(4f, 12f);
        ps.StartLifetime = new FloatRange(0.6f, 1.0f);
        ps.StartSize = new FloatRange(40f, 58f);
        ps.StartColor = new ColorRange(ScreenKit.Chosen, Color.FromBytes(0xFF, 0xD8, 0x40));
        ps.RateOverTime = 10;
        ps.Texture = EffectTemplates.SparkleTexture;
        ps.SizeOverLifetime = Curve.EaseInOut(0, 0.3f, 1, 1f);
        ps.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.2f, 0.4f);
        return ps;
    }

    static Sprite? _glass, _love;

    // A round glass jar with a neck.
    static Sprite JarGlass => _glass ??= Sprite.FromShapes(new ShapeDrawing(110, 120)
        .RoundedRect(new Rect(20, 8, 70, 16), 4, Color.FromBytes(0xE8, 0xF4, 0xFA), Color.FromBytes(0x9C, 0xC4, 0xD8), 3)
        .RoundedRect(new Rect(6, 20, 98, 96), 30, Color.FromBytes(0xE8, 0xF4, 0xFA), Color.FromBytes(0x9C, 0xC4, 0xD8), 4), name: "jar-glass");

    // The saved love: pink with hearts, cut from the bottom by the fill.
    static Sprite JarLove => _love ??= Sprite.FromShapes(new ShapeDrawing(86, 84)
        .RoundedRect(new Rect(0, 0, 86, 84), 24, Color.FromBytes(0xF7, 0x9C, 0xB8))
        .Circle(new Vector2(30, 34), 9, ScreenKit.Heart)
        .Circle(new Vector2(44, 34), 9, ScreenKit.Heart)
        .Polygon([new Vector2(21, 37), new Vector2(53, 37), new Vector2(37, 56)], ScreenKit.Heart)
        .Circle(new Vector2(58, 62), 5, Color.White)
        .Circle(new Vector2(20, 66), 3, Color.White), name: "jar-love");
}

/// <summary>A floating text that rises, fades and removes itself.</summary>
public sealed class RiseAndFade : Component
{
    public float rise = 70, seconds = 0.8f;

    protected override void Start()
    {
        Transform.TweenLocalPositionY(Transform.LocalPosition.Y + rise, seconds).OnComplete(() => Destroy(SceneObject));
        GetComponent<Text>()?.TweenAlpha(0.1f, seconds).SetEase(Ease.InCubic);
    }
}

/// <summary>The switch of the animals' love hearts: shown and tappable, or hidden and poured into the jar by themselves.</summary>
public sealed class AixinItem : Component
{
    public SceneObject? selectObj;
    public SceneObject? unSelectObj;

    [NotCloned] bool _isOpen;

    public bool IsOpen => _isOpen;

    protected override void Start()
    {
        _isOpen = DataStorage.Ins?.isAixinOn ?? true;
        Draw();
    }

    public void OnClick()
    {
        _isOpen = !_isOpen;
        if (DataStorage.Ins is { } store) store.isAixinOn = _isOpen;
        Draw();
    }

    void Draw()
    {
        selectObj?.SetActive(_isOpen);
        unSelectObj?.SetActive(!_isOpen);
    }

    public static readonly Vector2 Size = new(72, 72);

    /// <summary>A small round switch: a pink heart when on, a grey one crossed out when off.</summary>
    public static AixinItem Build(Transform parent, Vector2 at)
    {
        var rt = ScreenKit.Box(parent, "AixinItem", at, Size);
        ScreenKit.Fill(rt, ScreenKit.Disc, ScreenKit.Card).RaycastTarget = true;
        var item = rt.SceneObject.AddComponent<AixinItem>();
        rt.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(item, nameof(OnClick));
        rt.SceneObject.AddComponent<AutoAudioBtn>();
        var on = ScreenKit.Box(rt, "selectObj", Vector2.Zero, new Vector2(52, 52));
        ScreenKit.Fill(on, ScreenKit.HeartShape, ScreenKit.Heart);
        var off = ScreenKit.Box(rt, "unSelectObj", Vector2.Zero, new Vector2(52, 52));
        ScreenKit.Fill(off, ScreenKit.HeartShape, ScreenKit.Quiet);
        var cross = ScreenKit.Box(off, "Cross", Vector2.Zero, new Vector2(40, 40));
        ScreenKit.Fill(cross, ScreenKit.Cross, ScreenKit.Ink);
        off.SceneObject.SetActive(false);
        item.selectObj = on.SceneObject;
        item.unSelectObj = off.SceneObject;
        return item;
    }
}
