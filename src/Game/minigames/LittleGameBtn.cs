using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.Engine.Tweening;
using UI.Guide;
using VeyUI;

/// <summary>
/// A mini-game's button on the world HUD: a tap opens its game. The first time a new player sees it, a hand points
/// at it, the camera glides to it and the main board steps aside; whatever it took comes back when the button goes
/// unused or the game closes.
/// </summary>
public sealed class LittleGameBtn : Component
{
    public const string Path = "UI/LittleGameBtn";
    public const string Path2 = "UI/LittleGame2Btn";
    public const string CardGamePath = "UI/FanPaiGameDialog";
    public const string InsectGamePath = "UI/BuChongGameDialog";
    public const int GuideFieldOfView = 30;
    public const float Size = 132;

    /// <summary>1 card flipping, 2 insect catching.</summary>
    public int index;
    /// <summary>The pointing hand.</summary>
    public SceneObject? shou;

    // What a first-time button took from the player, given back once.
    static MainBoard? _hiddenBoard;
    static bool _cameraTaken;

    /// <summary>A first-time button hid the main board or switched the map input off, and has not given them back.</summary>
    public static bool HoldsBoardOrCamera => _hiddenBoard is not null || _cameraTaken;

    [NotCloned] bool _tapped;

    protected override void OnEnable()
    {
        _tapped = false;
        shou?.SetActive(false);
        var data = DataStorage.Ins;
        if (data is null || !data.isNewPlayer) return;
        var first = index switch
        {
            1 => data.FirstFanpai,
            2 => data.FirstBuchong,
            _ => false,
        };
        if (!first) return;
        shou?.SetActive(true);
        if (CameraController.Ins is { } cam && Alive(cam))
        {
            _cameraTaken = true;
            cam.MoveToArea(GuidePoint(), () =>
            {
                // The glide may end after the button went unused: then the map input stays with the player.
                if (_cameraTaken && Alive(cam)) cam.Enabled = false;
            }, GuideFieldOfView);
        }
        if (MainBoard.Ins is { } board && Alive(board) && board.SceneObject.ActiveSelf)
        {
            board.SceneObject.SetActive(false);
            _hiddenBoard = board;
        }
    }

    // Our map's spawn points are not where the original scene's were, so the glide goes to the point the button
    // stands over: the button is then sure to be in view with its hand.
    Vector3 GuidePoint()
    {
        var c = LittleGamePointController.Ins;
        var point = index == 1 ? c?.target : c?.target2;
        return point is not null && point.IsAlive ? point.Position : Vector3.Zero;
    }

    protected override void OnDisable() => StopAllRoutines();

    /// <summary>The showing period ended: the button goes, and a first-time button left untouched gives back what it took.</summary>
    public void Hide()
    {
        var unused = !_tapped && SceneObject.ActiveSelf;
        SceneObject.SetActive(false);
        // Only what this button took: another screen may hold the camera for reasons of its own.
        if (unused && HoldsBoardOrCamera) RestoreBoardAndCamera();
    }

    /// <summary>Shows the main board a first-time button hid and turns the map input back on.</summary>
    public static void RestoreBoardAndCamera()
    {
        if (_hiddenBoard is { } board && Alive(board)) board.SceneObject.SetActive(true);
        _hiddenBoard = null;
        _cameraTaken = false;
        if (CameraController.Ins is { } cam && Alive(cam)) cam.Enabled = true;
    }

    /// <summary>Opens the game; the map input stops while it is open.</summary>
    public void OnClick()
    {
        var path = index == 2 ? InsectGamePath : CardGamePath;
        if (Resources.Load<Template>(path) is null)
        {
            // Without the game the player keeps the map.
            Log.Error($"[LittleGameBtn] the game {path} is not registered; nothing opens");
            return;
        }
        if (ModMenu.Ins is not { } menu)
        {
            Log.Error("[LittleGameBtn] no root screen stack to open the game on");
            return;
        }
        _tapped = true;
        // The game owns the camera from here; its close gives it back.
        _cameraTaken = false;
        if (CameraController.Ins is { } cam && Alive(cam))
        {
            cam.StopMoveCamera();
            cam.Enabled = false;
        }
        menu.Cover([AlphaBG.Path, path], false);
        var stat = index == 2 ? StatEvent.BuChongGameIn : StatEvent.FanPaiGameIn;
        stat.Trigger(new Dictionary<string, object> { [index == 2 ? "BuChongGameIn" : "FanPaiGameIn"] = "Times" });
        SceneObject.SetActive(false);
    }

    internal static void ResetRun()
    {
        _hiddenBoard = null;
        _cameraTaken = false;
    }

    // ----- templates -----

    public static void RegisterTemplates()
    {
        UIMethods.Register<LittleGameBtn>(nameof(OnClick), b => b.OnClick());
        Resources.RegisterTemplate(Path, () => Build("LittleGameBtn", 1));
        Resources.RegisterTemplate(Path2, () => Build("LittleGame2Btn", 2));
    }

    static SceneObject Build(string name, int index)
    {
        var root = UIObject.Create(name);
        var rt = root.Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(Size);
        var btn = root.AddComponent<LittleGameBtn>();
        btn.index = index;
        var bg = root.AddComponent<Image>();
        bg.Sprite = index == 1 ? CardBadge : InsectBadge;
        bg.RaycastTarget = true;
        root.AddComponent<Button>().OnClick.AddPersistentCall(btn, nameof(OnClick));
        root.AddComponent<AutoAudioBtn>();
        var hand = ScreenKit.Box(root.Transform, "shou", new Vector2(46, -40), new Vector2(80, 100));
        hand.Pivot = new Vector2(0.5f, 1);
        ScreenKit.Fill(hand, GuideTemplates.HandShape, Color.White).RaycastTarget = false;
        var pulse = hand.SceneObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(0.85f, 0.85f, 1);
        pulse.duration = 0.5f;
        pulse.style = UITweener.Style.PingPong;
        btn.shou = hand.SceneObject;
        hand.SceneObject.SetActive(false);
        // Made hidden: the spawner shows it when its time comes, and only then may it take the board or the camera.
        root.SetActive(false);
        return root;
    }

    static Sprite? _cards, _insect;
    static readonly Color Rim = Color.FromBytes(0xE8, 0xA8, 0x30);

    // Two cards fanned out, a star on the front one.
    static Sprite CardBadge => _cards ??= Sprite.FromShapes(new ShapeDrawing(128, 128)
        .Circle(new Vector2(64), 60, ScreenKit.Card, Rim, 6)
        .Polygon([new Vector2(30, 40), new Vector2(62, 30), new Vector2(74, 88), new Vector2(42, 98)], Color.FromBytes(0x6A, 0x9C, 0xE0))
        .RoundedRect(new Rect(56, 30, 40, 62), 8, Color.White, ScreenKit.Ink, 3)
        .Polygon(Star(new Vector2(76, 61), 14, 6), ScreenKit.Chosen), name: "littlegame-cards");

    // A green leaf with a ladybird on it.
    static Sprite InsectBadge => _insect ??= Sprite.FromShapes(new ShapeDrawing(128, 128)
        .Circle(new Vector2(64), 60, ScreenKit.Card, Rim, 6)
        .Polygon([new Vector2(24, 96), new Vector2(40, 44), new Vector2(96, 28), new Vector2(86, 82)], ScreenKit.Accent)
        .Circle(new Vector2(64, 62), 22, Color.FromBytes(0xE0, 0x3C, 0x32), ScreenKit.Ink, 3)
        .Circle(new Vector2(64, 40), 10, ScreenKit.Ink)
        .Circle(new Vector2(56, 60), 5, ScreenKit.Ink)
        .Circle(new Vector2(72, 68), 5, ScreenKit.Ink)
        .Polygon([new Vector2(63, 42), new Vector2(65, 42), new Vector2(65, 84), new Vector2(63, 84)], ScreenKit.Ink), name: "littlegame-insect");

    /// <summary>The points of a five-pointed star.</summary>
    internal static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return points;
    }
}

/// <summary>The cameras the mini-games use beside the main one.</summary>
public sealed class Cameras : Component
{
    /// <summary>The night overlay camera.</summary>
    public AnimalPark.Engine.Rendering.Camera? night;
    /// <summary>The weather camera.</summary>
    public AnimalPark.Engine.Rendering.Camera? wea;
    /// <summary>The mini-game camera (its object is switched on by a game and off when it ends).</summary>
    public SceneObject? littleGame;

    /// <summary>Switches the night camera off; true when it was on.</summary>
    public bool xNight()
    {
        if (!Alive(night) || !night!.Enabled) return false;
        night.Enabled = false;
        return true;
    }

    /// <summary>Switches the night camera on again.</summary>
    public void oNight()
    {
        if (Alive(night)) night!.Enabled = true;
    }
}

/// <summary>An auxiliary camera that takes the main camera's pose whenever it is switched on.</summary>
public sealed class LittleGameCamera : Component
{
    public Transform? MainCamera;

    protected override void OnEnable()
    {
        if (MainCamera is null || !MainCamera.IsAlive) return;
        Transform.Position = MainCamera.Position;
        Transform.Rotation = MainCamera.Rotation;
    }
}
