using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// The full screen over the root stack while the park loads: it loads the game scene with its activation held,
/// fills a bar a percent a frame at most, then, once the client has started too, offers a tap anywhere; the tap
/// lets the park in, and the screen closes, opens the main board and runs <see cref="LoadingDone"/>.
/// </summary>
public sealed class LoadingPanel : UIBehaviour
{
    public const string Path = "UI/LoadingPanel";

    /// <summary>The bar; its fill is the shown percentage / 100.</summary>
    public Image progressImg = null!;
    /// <summary>The tap-to-continue button, hidden until the bar is full.</summary>
    public SceneObject btnObj = null!;
    /// <summary>The bar's object, hidden once the button shows.</summary>
    public SceneObject progressObj = null!;
    /// <summary>The shown percentage as text beside the bar.</summary>
    public Text percentText = null!;
    /// <summary>The prompt on the button, which breathes while it waits.</summary>
    public RectTransform prompt = null!;

    SceneLoadOperation? _async;
    uint _nowProcess;
    bool _btnShow;
    bool _isClick;

    /// <summary>Run in the order of addition at the end of every completed load; never emptied.</summary>
    public static Action? LoadingDone;

    /// <summary>True from the first completed load on, also across a restart.</summary>
    public static bool IsLoadDone { get; set; }

    /// <summary>Covers the root stack with the loading screen: the boot's first screen, up before the client starts.</summary>
    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Error("[LoadingPanel] no root screen stack to open on");
            return;
        }
        menu.Cover([Path], false);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        btnObj.SetActive(false);
        StartRoutine(LoadGame());
    }

    /// <summary>The client's start-up callback: its ad module is there now, so the banner is asked to go.</summary>
    public static void ClientStarted() => Client.Ins?.Ads?.HideBanner();

    IEnumerator LoadGame()
    {
        _async = Scenes.LoadAsync(GameScene.Name);
        // A scene that is not there leaves the screen up with its bar empty (the load logged why).
        if (_async is null) yield break;
        _async.AllowSceneActivation = false;
        yield return _async;
        ModMenu.Ins?.Back(true);
        MainBoard.Show();
        FinishLoading();
    }

    protected override void Update()
    {
        if (_async is null || _btnShow) return;
        var target = _async.Progress >= 0.9f ? 100u : (uint)(_async.Progress * 100);
        if (_nowProcess < target)
        {
            _nowProcess++;
            percentText.Content = _nowProcess + "%";
        }
        progressImg.FillAmount = _nowProcess / 100f;
        // A full bar waits for the client too: the park needs its services once it is in.
        if (_nowProcess < 100 || !Client.IsInited) return;
        _btnShow = true;
        btnObj.SetActive(true);
        progressObj.SetActive(false);
        // nothing moves now but the prompt's slow breath: the window needs fewer frames until the tap
        SetCalm(true);
        Log.Info("[LoadingPanel] the park is ready: waiting for a tap");
    }

    protected override void OnDisable() => SetCalm(false);

    static void SetCalm(bool calm)
    {
        if (EngineRuntime.Current is { } runtime) runtime.Calm = calm;
    }

    protected override void LateUpdate()
    {
        if (!_btnShow || _isClick) return;
        // A slow breath in real time, so the prompt reads as something to tap.
        var s = 1f + 0.05f * MathF.Sin(Time.UnscaledTime * 4f);
        prompt.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>The first tap lets the held park in; later ones do nothing.</summary>
    public void BtnClick()
    {
        if (_isClick || _async is null) return;
        _isClick = true;
        SetCalm(false);
        _async.AllowSceneActivation = true;
        Log.Info("[LoadingPanel] tapped: opening the park");
    }

    /// <summary>The end of a load: the flag goes up and every callback of the list runs, in the order added.</summary>
    public static void FinishLoading()
    {
        IsLoadDone = true;
        LoadingDone?.Invoke();
    }

    // ----- the template -----

    public static readonly Color SkyTop = ScreenKit.LoadingSkyTop;
    public static readonly Color SkyLow = ScreenKit.LoadingSkyLow;
    public static readonly Color Meadow = ScreenKit.LoadingMeadow;
    public static readonly Color MeadowFar = ScreenKit.LoadingMeadowFar;

    static Sprite? _sky, _hill, _friends;

    /// <summary>The sky, light at the horizon; a thin strip stretched over the screen.</summary>
    // Opaque from top to bottom: the park behind it is not drawn while it covers the screen.
    static Sprite Sky => _sky ??= Opaque(Sprite.FromPainter(4, 128, canvas =>
    {
        for (var y = 0; y < 128; y++)
        {
            var t = y / 127f;
            var c = new Color(SkyTop.R + (SkyLow.R - SkyTop.R) * t, SkyTop.G + (SkyLow.G - SkyTop.G) * t, SkyTop.B + (SkyLow.B - SkyTop.B) * t);
            for (var x = 0; x < 4; x++) canvas.Blend(x, y, c);
        }
    }, name: "loading-sky"));

    static Sprite Opaque(Sprite s)
    {
        s.Opaque = true;
        return s;
    }

    /// <summary>A round hill, painted large enough to keep its edge clean across the screen.</summary>
    static Sprite Hill => _hill ??= Sprite.FromShapes(new ShapeDrawing(256, 256).Circle(new Vector2(128), 126, Color.White), name: "loading-hill");

    /// <summary>A panda, a chick and a piglet side by side, looking out of the meadow.</summary>
    static Sprite Friends => _friends ??= Sprite.FromShapes(PaintFriends(), name: "loading-friends");

    static ShapeDrawing PaintFriends()
    {
        var black = Color.FromBytes(0x33, 0x2E, 0x2B);
        var white = Color.FromBytes(0xFF, 0xFD, 0xF8);
        var blush = Color.FromBytes(0xF7, 0xA8, 0xB8);
        var d = new ShapeDrawing(420, 220);

        // The panda, on the left.
        d.Circle(new Vector2(78, 62), 30, black).Circle(new Vector2(186, 62), 30, black);
        d.Circle(new Vector2(132, 122), 84, white, black, 3);
        d.Circle(new Vector2(100, 116), 20, black).Circle(new Vector2(164, 116), 20, black);
        d.Circle(new Vector2(104, 112), 7, white).Circle(new Vector2(160, 112), 7, white);
        d.Circle(new Vector2(132, 146), 11, black);
        d.Circle(new Vector2(88, 150), 11, blush).Circle(new Vector2(176, 150), 11, blush);

        // The chick, small, in the middle.
        var yellow = Color.FromBytes(0xFF, 0xD5, 0x4A);
        d.Circle(new Vector2(236, 160), 46, yellow, Color.FromBytes(0xE0, 0xA8, 0x20), 3);
        d.Polygon([new Vector2(222, 112), new Vector2(236, 90), new Vector2(246, 114)], yellow);
        d.Circle(new Vector2(220, 150), 6, black).Circle(new Vector2(252, 150), 6, black);
        d.Polygon([new Vector2(228, 164), new Vector2(244, 164), new Vector2(236, 176)], Color.FromBytes(0xF5, 0x8A, 0x2A));

        // The piglet, on the right.
        var pink = Color.FromBytes(0xFF, 0xB6, 0xC6);
        var rim = Color.FromBytes(0xE0, 0x86, 0x9C);
        d.Polygon([new Vector2(282, 70), new Vector2(300, 26), new Vector2(326, 62)], rim);
        d.Polygon([new Vector2(374, 62), new Vector2(400, 26), new Vector2(414, 70)], rim);
        d.Circle(new Vector2(348, 124), 70, pink, rim, 3);
        d.Circle(new Vector2(324, 112), 8, black).Circle(new Vector2(372, 112), 8, black);
        d.Circle(new Vector2(348, 148), 24, rim);
        d.Circle(new Vector2(340, 148), 5, black).Circle(new Vector2(356, 148), 5, black);
        return d;
    }

    static RectTransform Anchored(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = ScreenKit.Box(parent, name, at, size);
        rt.AnchorMin = rt.AnchorMax = anchor;
        return rt;
    }

    static Task? _prepainted;

    /// <summary>
    /// Paints the screen's pictures on a worker thread, so its first frame does not wait for them; the template,
    /// when it is built, waits for this work rather than painting the same pictures at the same time.
    /// </summary>
    public static void Prepaint() => _prepainted ??= Task.Run(() =>
    {
        foreach (var sprite in new[] { Sky, Hill, Friends, ScreenKit.Round, ScreenKit.Plain, ScreenKit.Disc, ScreenKit.HeartShape })
            _ = sprite.Texture;
    });

    static SceneObject Build()
    {
        _prepainted?.Wait();
        var root = ScreenKit.Bare("LoadingPanel");
        var panel = root.AddComponent<LoadingPanel>();
        var sky = root.GetComponent<Image>()!;
        sky.Sprite = Sky;
        sky.Color = Color.White;

        // The sun and a cloud high up, the meadow low down, all from the kit's round shape.
        ScreenKit.Fill(Anchored(root.Transform, "sun", new Vector2(0.82f, 0.86f), Vector2.Zero, new Vector2(130)), ScreenKit.Disc,
            ScreenKit.LoadingSun);
        var cloud = Anchored(root.Transform, "cloud", new Vector2(0.22f, 0.9f), Vector2.Zero, new Vector2(200, 70));
        ScreenKit.Fill(ScreenKit.Box(cloud, "a", new Vector2(-50, -6), new Vector2(80)), ScreenKit.Disc, Color.White);
        ScreenKit.Fill(ScreenKit.Box(cloud, "b", new Vector2(0, 10), new Vector2(100)), ScreenKit.Disc, Color.White);
        ScreenKit.Fill(ScreenKit.Box(cloud, "c", new Vector2(52, -8), new Vector2(76)), ScreenKit.Disc, Color.White);
        ScreenKit.Fill(Anchored(root.Transform, "hillFar", new Vector2(0.15f, 0), new Vector2(0, 20), new Vector2(900, 820)),
            Hill, MeadowFar);
        ScreenKit.Fill(Anchored(root.Transform, "hill", new Vector2(0.75f, 0), new Vector2(0, -60), new Vector2(1100, 900)),
            Hill, Meadow);

        var title = ScreenKit.Caption(root.Transform, "title", Vector2.Zero, new Vector2(520, 100), ScreenKit.HeroSize, LString.LoadingPanel_Title);
        title.SceneObject.Rect().AnchorMin = title.SceneObject.Rect().AnchorMax = new Vector2(0.5f, 0.75f);
        title.FontStyle = FontStyle.Bold;

        var friends = Anchored(root.Transform, "friends", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 220));
        ScreenKit.Fill(friends, Friends, Color.White);
        for (var i = 0; i < 3; i++)
            ScreenKit.Fill(ScreenKit.Box(friends, "heart" + i, new Vector2(-150 + 150 * i, 118 + (i == 1 ? 20 : 0)), new Vector2(36)),
                ScreenKit.HeartShape, ScreenKit.Heart);

        // The bar in a cream card, with the loading text and the percentage over it.
        var bar = Anchored(root.Transform, "progress", new Vector2(0.5f, 0.17f), Vector2.Zero, new Vector2(440, 120));
        ScreenKit.Fill(bar, ScreenKit.Round, ScreenKit.Card);
        panel.progressObj = bar.SceneObject;
        ScreenKit.Caption(bar, "Text", new Vector2(-70, 26), new Vector2(260, 40), ScreenKit.BodySize, LString.LoadingPanel_Text)
            .Alignment = TextAnchor.MiddleLeft;
        panel.percentText = ScreenKit.Label(bar, "percent", new Vector2(140, 26), new Vector2(100, 40), ScreenKit.BodySize, "0%");
        panel.percentText.Alignment = TextAnchor.MiddleRight;
        panel.progressImg = ScreenKit.Bar(bar, "bar", new Vector2(0, -22), new Vector2(380, 30), ScreenKit.Accent);

        // The whole screen is the button once the park is ready; the pill says so.
        var button = UIObject.Create("Button", root.Transform).Rect();
        button.StretchToParent();
        var catcher = button.SceneObject.AddComponent<Image>();
        catcher.Color = Color.White with { A = 0 };
        catcher.RaycastTarget = true;
        button.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(panel, nameof(BtnClick));
        panel.btnObj = button.SceneObject;
        var pill = Anchored(button, "prompt", new Vector2(0.5f, 0.17f), Vector2.Zero, new Vector2(400, 96));
        ScreenKit.Fill(pill, ScreenKit.Round, ScreenKit.Accent);
        ScreenKit.Caption(pill, "Text", Vector2.Zero, new Vector2(380, 80), ScreenKit.HeadingSize, LString.LoadingPanel_Tap).Color = Color.White;
        panel.prompt = pill;
        return root;
    }

    public static void RegisterTemplate()
    {
        UIMethods.Register<LoadingPanel>(nameof(BtnClick), p => p.BtnClick());
        Resources.RegisterTemplate(Path, Build);
    }
}
