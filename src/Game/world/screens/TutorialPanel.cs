using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;
using QTimer = QuillTool.DelayedTask;

/// <summary>
/// The finger guide shown once the second land is open: the finger leads to the owned-animal list, then to the
/// first animal, then explains its board with two tips and closes on the next press. It lives on the tutorial
/// stack, above the screens it opens on the root stack.
/// </summary>
public sealed class TutorialPanel : SingleUiBehaviour<TutorialPanel>
{
    public const string Path = "UI/TutorialPanel";
    /// <summary>From the start of the last step until a press may close the panel.</summary>
    public const float LastStepDelay = 7;

    public SceneObject finger = null!;
    public SceneObject step_2_tip_up = null!;
    public SceneObject step_2_tip_down = null!;
    public Button fingerTriggerBtn = null!;
    public Transform pos_1 = null!;
    public Transform pos_2 = null!;
    public Transform pos_3 = null!;
    [NotCloned] public bool isInLastStep;

    /// <summary>Which step runs now (0 waiting, 1 to 4), for whoever watches the guide.</summary>
    [field: NotCloned] public int Step { get; private set; }

    /// <summary>Opens the panel on the tutorial stack unless it is up already.</summary>
    public static void Show()
    {
        if (Alive(Ins)) return;
        ModTutorial.Ensure().Overlay([Path]);
    }

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        step_2_tip_up.SetActive(false);
        step_2_tip_down.SetActive(false);
        finger.SetActive(false);
        QTimer.WaitToDo(this, 0.5f, Step1);
    }

    void Step1()
    {
        Step = 1;
        PlaceFinger(pos_1, true);
        TabContent.CloseTab(0.2f);
        fingerTriggerBtn.OnClick.RemoveAllListeners();
        fingerTriggerBtn.OnClick.AddListener(Step2);
    }

    void Step2()
    {
        Step = 2;
        PlaceFinger(pos_2, true);
        MainBoard.ShowAnimalsListDialog();
        fingerTriggerBtn.OnClick.RemoveAllListeners();
        fingerTriggerBtn.OnClick.AddListener(Step3);
    }

    void Step3()
    {
        Step = 3;
        fingerTriggerBtn.OnClick.RemoveAllListeners();
        ModMenu.Ins?.Back(true);
        finger.SetActive(false);
        if (ModAnimals.Ins is { own_animals.Count: > 0 } animals) AnimalScreens.OpenBoard(animals.FirstOne);
        else Log.Warning("[TutorialPanel] no owned animal to show");
        QTimer.WaitToDo(this, 1, Step4);
    }

    void Step4()
    {
        Step = 4;
        PlaceFinger(pos_3, false);
        step_2_tip_up.SetActive(true);
        QTimer.WaitToDo(this, 3, () => step_2_tip_down.SetActive(true));
        QTimer.WaitToDo(this, LastStepDelay, () => isInLastStep = true);
    }

    void PlaceFinger(Transform at, bool pulse)
    {
        finger.SetActive(true);
        finger.Transform.Position = at.Position;
        foreach (var tween in finger.GetComponentsInChildren<TweenScale>(true))
        {
            tween.Enabled = pulse;
            if (!pulse) tween.Transform.LocalScale = Vector3.One;
        }
    }

    protected override void Update()
    {
        if (isInLastStep && PressBegan()) ModTutorial.Ins?.Back(true);
    }

    static bool PressBegan()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        for (var i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        if (fingerTriggerBtn is not null) fingerTriggerBtn.OnClick.RemoveAllListeners();
        base.OnDestroy();
    }

    // ----- the template -----

    public static void RegisterTemplate() => Resources.RegisterTemplate(Path, Build);

    static Sprite? _finger;

    /// <summary>A pointing hand, its fingertip at the top centre of the picture.</summary>
    static Sprite FingerShape => _finger ??= Sprite.FromShapes(new ShapeDrawing(128, 160)
        .RoundedRect(new Rect(48, 2, 32, 92), 16, Color.FromBytes(0xFF, 0xE3, 0xC8), ScreenKit.Ink, 4)
        .RoundedRect(new Rect(26, 66, 82, 88), 26, Color.FromBytes(0xFF, 0xE3, 0xC8), ScreenKit.Ink, 4)
        .RoundedRect(new Rect(51, 60, 26, 24), 8, Color.FromBytes(0xFF, 0xE3, 0xC8))
        .RoundedRect(new Rect(80, 72, 34, 22), 11, Color.FromBytes(0xFF, 0xE3, 0xC8), ScreenKit.Ink, 4), name: "tutorial-finger");

    static SceneObject Build()
    {
        // The root lets touches through: only the trigger takes them until the last step.
        var root = UIObject.Create("TutorialPanel");
        root.Rect().StretchToParent();
        var p = root.AddComponent<TutorialPanel>();
        p.pos_1 = ScreenKit.Box(root.Transform, "pos_1", new Vector2(-190, 330), Vector2.Zero);
        p.pos_2 = ScreenKit.Box(root.Transform, "pos_2", new Vector2(-160, 200), Vector2.Zero);
        p.pos_3 = ScreenKit.Box(root.Transform, "pos_3", new Vector2(0, -330), Vector2.Zero);
        p.step_2_tip_up = Tip(root.Transform, "step_2_tip_up", new Vector2(0, 300), "TutorialPanel_GuideTip_Up_Text", false);
        p.step_2_tip_down = Tip(root.Transform, "step_2_tip_down", new Vector2(0, -120), "TutorialPanel_GuideTip_Text", true);

        var finger = ScreenKit.Box(root.Transform, "finger", Vector2.Zero, new Vector2(200));
        p.finger = finger.SceneObject;
        // A soft ring where the finger points, then the hand, tip on the point.
        ScreenKit.Fill(ScreenKit.Box(finger, "ring", Vector2.Zero, new Vector2(120)), ScreenKit.Disc, Color.White with { A = 0.45f });
        var hand = ScreenKit.Box(finger, "hand", Vector2.Zero, new Vector2(96, 120));
        hand.Pivot = new Vector2(0.5f, 1);
        hand.AnchoredPosition = new Vector2(14, -6);
        ScreenKit.Fill(hand, FingerShape, Color.White);
        var pulse = hand.SceneObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(0.85f, 0.85f, 1);
        pulse.duration = 0.5f;
        pulse.style = UITweener.Style.PingPong;
        var trigger = ScreenKit.Box(finger, "fingerTriggerBtn", Vector2.Zero, new Vector2(180));
        var catcher = ScreenKit.Fill(trigger, ScreenKit.Disc, Color.White with { A = 0 });
        catcher.RaycastTarget = true;
        p.fingerTriggerBtn = trigger.SceneObject.AddComponent<Button>();
        return root;
    }

    /// <summary>A tip bubble: a card with a picture and a line, its pointer towards the board.</summary>
    static SceneObject Tip(Transform parent, string name, Vector2 at, string key, bool heart)
    {
        var card = ScreenKit.Box(parent, name, at, new Vector2(500, 150));
        ScreenKit.Fill(card, ScreenKit.Round, ScreenKit.Card);
        var pointer = ScreenKit.Box(card, "pointer", new Vector2(0, -86), new Vector2(40, 26));
        ScreenKit.Fill(pointer, TipPointer, ScreenKit.Card);
        var badge = ScreenKit.Box(card, "badge", new Vector2(-180, 0), new Vector2(96));
        ScreenKit.Fill(badge, ScreenKit.Disc, heart ? ScreenKit.Heart : ScreenKit.Accent);
        ScreenKit.Fill(ScreenKit.Box(badge, "picture", new Vector2(0, heart ? -2 : 0), new Vector2(58)),
            heart ? ScreenKit.HeartShape : HandShape, Color.White);
        var text = ScreenKit.Caption(card, "Text", new Vector2(50, 0), new Vector2(360, 120), ScreenKit.BodySize, key);
        text.Alignment = TextAnchor.MiddleLeft;
        return card.SceneObject;
    }

    static Sprite? _pointer, _hand;

    static Sprite TipPointer => _pointer ??= Sprite.FromShapes(new ShapeDrawing(40, 26)
        .Polygon([new Vector2(0, 0), new Vector2(40, 0), new Vector2(20, 26)], Color.White), name: "tutorial-pointer");

    /// <summary>An open hand: a palm and four fingers, for the stroking tip.</summary>
    static Sprite HandShape => _hand ??= Sprite.FromShapes(new ShapeDrawing(96, 96)
        .RoundedRect(new Rect(22, 40, 52, 48), 16, Color.White)
        .RoundedRect(new Rect(22, 10, 11, 40), 5, Color.White)
        .RoundedRect(new Rect(36, 4, 11, 44), 5, Color.White)
        .RoundedRect(new Rect(50, 6, 11, 42), 5, Color.White)
        .RoundedRect(new Rect(64, 14, 11, 36), 5, Color.White)
        .RoundedRect(new Rect(72, 44, 18, 10), 5, Color.White), name: "tutorial-hand");
}
