using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyUI;

namespace UI.Guide;

/// <summary>
/// The guide's overlays: one per step, the love-box hint and the touch block. Steps that ask for a tap on
/// another screen let touches through and point at the button; tip steps dim the screen and wait for their
/// button; the world pointers follow the unlock button, the gift box and the guide animal.
/// </summary>
public static class GuideTemplates
{
    /// <summary>What a step's overlay carries.</summary>
    public enum Kind { Point, Tip, WorldPointer, CoinWait, Evolve, Complete }

    /// <summary>A step's overlay: its kind, the buttons it points at (Point) and the delay its tip passes on.</summary>
    public sealed record Layout(Kind Kind, string[] Targets, float NextTime = 0.2f, float CardY = 250, bool Dim = true);

    /// <summary>Under a centred dialog, so its card hides none of the dialog.</summary>
    const float BelowDialog = -390;
    // A dialog being taught stays bright: the player reads all of it before the button.

    static readonly string[] UnlockButton = ["UnlockDialog/Button"];
    static readonly string[] LandUp = ["SimpleLandItem/UpBtn", "SimpleLandItem/upBtn", "landBtnObj/upBtn", "landBtnObj"];
    static readonly string[] AnimalTab = ["animalBtnObj"];
    static readonly string[] AnimalBuy = ["animalObj/upBtn", "AnimalItem/upBtn"];
    static readonly string[] LandTab = ["landBtnObj"];
    static readonly string[] Evolve = ["landObj/evolveBtn", "LandItem/evolveBtn"];

    /// <summary>Every step's overlay.</summary>
    public static readonly IReadOnlyDictionary<GuideStep, Layout> Steps = new Dictionary<GuideStep, Layout>
    {
        [GuideStep.UnlockLand] = new(Kind.WorldPointer, []),
        [GuideStep.UnlockDialog] = new(Kind.Point, UnlockButton, CardY: BelowDialog, Dim: false),
        [GuideStep.UpLand] = new(Kind.Point, LandUp),
        [GuideStep.UpLandTip1] = new(Kind.Tip, []),
        [GuideStep.UpLandTip2] = new(Kind.Tip, []),
        [GuideStep.WaitCoin] = new(Kind.CoinWait, []),
        [GuideStep.BuyAnimal] = new(Kind.Point, AnimalTab),
        [GuideStep.BuyAnimal1] = new(Kind.Point, AnimalBuy),
        [GuideStep.BuyAnimalTip1] = new(Kind.Tip, []),
        [GuideStep.BuyAnimalTip2] = new(Kind.Tip, []),
        [GuideStep.UpLandTo5] = new(Kind.Point, LandUp),
        [GuideStep.GiftBox] = new(Kind.WorldPointer, []),
        [GuideStep.GiftBox1] = new(Kind.Point, ["GiftBoxDialog/freeBtn", "freeBtn"], CardY: BelowDialog, Dim: false),
        [GuideStep.UnlockLand2] = new(Kind.WorldPointer, []),
        [GuideStep.UnlockDialog2] = new(Kind.Point, UnlockButton, CardY: BelowDialog, Dim: false),
        [GuideStep.BuyAnimal2Tip] = new(Kind.Tip, []),
        [GuideStep.BuyAnimal2] = new(Kind.Point, AnimalTab),
        [GuideStep.BuyAnimal3] = new(Kind.Point, AnimalBuy),
        [GuideStep.AnimalLove] = new(Kind.WorldPointer, []),
        [GuideStep.AnimalLoveTip1] = new(Kind.Tip, []),
        [GuideStep.AnimalLoveTip2] = new(Kind.Tip, []),
        [GuideStep.EvolveLand] = new(Kind.Point, LandTab),
        [GuideStep.EvolveLand1] = new(Kind.Point, Evolve),
        [GuideStep.EvolveLandTip] = new(Kind.Tip, []),
        [GuideStep.EvolveLand2] = new(Kind.Evolve, []),
        [GuideStep.OpenProduce] = new(Kind.Point, ["produceBtnObj"]),
        [GuideStep.CloseProduce] = new(Kind.Point, ["TabContent/CloseBtn", "CloseBtn"]),
        [GuideStep.UnlockLand3Tip] = new(Kind.Tip, []),
        [GuideStep.CompleteGuide] = new(Kind.Complete, []),
    };

    /// <summary>The text of each step's tip.</summary>
    public static readonly IReadOnlyDictionary<GuideStep, string> TextKeys = new Dictionary<GuideStep, string>
    {
        [GuideStep.UnlockLand] = LString.UnlockLand_ClickArea_GuideTip_Text,
        [GuideStep.UnlockDialog] = LString.UnlockDialog_ClickArea_GuideTip_Text,
        [GuideStep.UpLand] = LString.UpLand_ClickArea_GuideTip_Text,
        [GuideStep.UpLandTip1] = LString.UpLandTip1_Content_Detail,
        [GuideStep.UpLandTip2] = LString.UpLandTip2_Content_Detail,
        [GuideStep.WaitCoin] = LString.Guide_WaitCoin,
        [GuideStep.BuyAnimal] = LString.BuyAnimal_ClickArea_GuideTip_Text,
        [GuideStep.BuyAnimal1] = LString.BuyAnimal1_GuideTip_Text,
        [GuideStep.BuyAnimalTip1] = LString.BuyAnimalTip1_Content_Detail,
        [GuideStep.BuyAnimalTip2] = LString.BuyAnimalTip2_Content_Detail,
        [GuideStep.UpLandTo5] = LString.UpLandTo5_ClickArea_GuideTipReverse_Text,
        [GuideStep.GiftBox] = LString.GiftBox_ClickArea_GuideTip_Text,
        [GuideStep.GiftBox1] = LString.GiftBox1_ClickArea_GuideTip_Text,
        [GuideStep.UnlockLand2] = LString.UnlockLand2_ClickArea_GuideTip_Text,
        [GuideStep.UnlockDialog2] = LString.UnlockDialog_ClickArea_GuideTip_Text,
        [GuideStep.BuyAnimal2Tip] = LString.Guide_BuyAnimal2Tip,
        [GuideStep.BuyAnimal2] = LString.BuyAnimal_ClickArea_GuideTip_Text,
        [GuideStep.BuyAnimal3] = LString.BuyAnimal1_GuideTip_Text,
        [GuideStep.AnimalLove] = LString.AnimalLove_ClickArea_GuideTip_Text,
        [GuideStep.AnimalLoveTip1] = LString.AnimalLoveTip1_Content_Detail,
        [GuideStep.AnimalLoveTip2] = LString.AnimalLoveTip2_Content_Detail,
        [GuideStep.EvolveLand] = LString.EvolveLand_ClickArea_GuideTip_Text,
        [GuideStep.EvolveLand1] = LString.EvolveLand1_ClickArea_GuideTip_Text,
        [GuideStep.EvolveLandTip] = LString.EvolveLandTip_Content_Detail,
        [GuideStep.EvolveLand2] = LString.Guide_EvolveLand2,
        [GuideStep.OpenProduce] = LString.OpenProduce_ClickArea_GuideTipReverse_Text,
        [GuideStep.CloseProduce] = LString.CloseProduce_ClickArea_GuideTip_Text,
        [GuideStep.UnlockLand3Tip] = LString.Guide_UnlockLand3Tip,
        [GuideStep.CompleteGuide] = LString.CompleteGuide_Content_Text2,
    };

    public static string TextKey(GuideStep step) => TextKeys[step];

    public const string NextKey = LString.AnimalLoveTip1_Content_Btn_Text;
    public const string OpenLandTabKey = LString.Guide_EvolveLand2;
    public const string LoveBoxKey = LString.Guide_LoveBoxTip;
    public const string CompleteTitleKey = LString.CompleteGuide_Content_Text1;
    public const string CompleteButtonKey = LString.CompleteGuide_Content_Btn_Text;

    /// <summary>A tip's line: a little under body size, so the longer Chinese tips keep to one line.</summary>
    const int TipSize = 26;

    /// <summary>The dim of the tips and masks: lighter than a dialog's, so the board stays readable.</summary>
    public static readonly Color Dim = ScreenKit.GuideDim;

    // The guide animal and the offered buttons belong to the run that set them.
    internal static void ResetRun()
    {
        GuideMod.GuideAnimal = null;
        GuideTargets.Reset();
    }

    internal static void Register()
    {
        UIMethods.Register<GuideTip>(nameof(GuideTip.NextStep), t => t.NextStep());
        UIMethods.Register<FindLoveBox>(nameof(FindLoveBox.OnClick), t => t.OnClick());
        UIMethods.Register<CompleteGuide>(nameof(CompleteGuide.OnClick), t => t.OnClick());
        foreach (var (step, layout) in Steps)
            Resources.RegisterTemplate(GuideMod.TemplatePath(step), () => Build(step, layout));
        Resources.RegisterTemplate(GuideMod.LoveBoxTipPath, BuildLoveBox);
        Resources.RegisterTemplate(GuideMod.GuideBlockPath, () => ScreenKit.Bare("GuideBlock"));
    }

    static SceneObject Build(GuideStep step, Layout layout)
    {
        var name = GuideMod.TemplatePath(step)["Guide/".Length..];
        return layout.Kind switch
        {
            Kind.Tip => BuildTip(name, step, layout),
            Kind.Complete => BuildComplete(name),
            Kind.Evolve => BuildEvolve(name),
            _ => BuildPointing(name, step, layout),
        };
    }

    // ----- parts -----

    /// <summary>A full-screen root that lets touches through to the screens below.</summary>
    static SceneObject PassRoot(string name)
    {
        var root = UIObject.Create(name);
        root.Rect().StretchToParent();
        return root;
    }

    /// <summary>The tip card: the park keeper's badge and a line of text, typed in by its control.</summary>
    static RectTransform Card(Transform parent, string name, Vector2 at, string key, out Text text, float height = 150)
    {
        var card = ScreenKit.Panel(parent, name, at, new Vector2(500, height));
        var badge = ScreenKit.Box(card, "badge", new Vector2(-195, 0), new Vector2(84));
        ScreenKit.Fill(badge, ScreenKit.Disc, ScreenKit.Accent);
        ScreenKit.Fill(ScreenKit.Box(badge, "paw", Vector2.Zero, new Vector2(56)), PawShape, Color.White);
        text = ScreenKit.Caption(card, "tipText", new Vector2(45, 0), new Vector2(384, height - 24), TipSize, key);
        text.Alignment = TextAnchor.MiddleLeft;
        return card;
    }

    /// <summary>The glow around the fingertip.</summary>
    public const float RingSize = 32;

    /// <summary>The pointing hand, its fingertip on the object's centre, pulsing.</summary>
    static RectTransform Finger(Transform parent, string name)
    {
        var finger = ScreenKit.Box(parent, name, Vector2.Zero, new Vector2(160));
        // The finger points; the tap must reach what it points at.
        // a small glow at the fingertip, so it marks the spot without hiding the label beside it
        ScreenKit.Fill(ScreenKit.Box(finger, "ring", Vector2.Zero, new Vector2(RingSize)), ScreenKit.Disc, Color.White with { A = 0.5f }).RaycastTarget = false;
        var hand = ScreenKit.Box(finger, "hand", Vector2.Zero, new Vector2(88, 110));
        hand.Pivot = new Vector2(0.5f, 1);
        hand.AnchoredPosition = Vector2.Zero;
        ScreenKit.Fill(hand, HandShape, Color.White).RaycastTarget = false;
        var pulse = hand.SceneObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(0.85f, 0.85f, 1);
        pulse.duration = 0.5f;
        pulse.style = UITweener.Style.PingPong;
        return finger;
    }

    static GuideControl Control(SceneObject on, RectTransform card, Text text, RectTransform? finger)
    {
        var control = on.AddComponent<GuideControl>();
        control.guideTip = card;
        control.tipText = text;
        control.finger = finger?.SceneObject;
        return control;
    }

    /// <summary>Four dim panes that leave a hole over the target.</summary>
    static RectTransform[] Mask(Transform parent)
    {
        var panes = new RectTransform[4];
        string[] names = ["maskLeft", "maskRight", "maskTop", "maskBottom"];
        for (var i = 0; i < 4; i++)
        {
            panes[i] = ScreenKit.Box(parent, names[i], Vector2.Zero, Vector2.Zero);
            var image = ScreenKit.Fill(panes[i], Blank, Dim);
            image.RaycastTarget = true;
            panes[i].SceneObject.SetActive(false);
        }
        return panes;
    }

    /// <summary>The rounded rim the panes leave around the hole.</summary>
    static RectTransform Rim(Transform parent)
    {
        var rim = ScreenKit.Box(parent, "maskRim", Vector2.Zero, Vector2.Zero);
        var image = ScreenKit.Fill(rim, Spotlight.Rim, Dim);
        image.FillCenter = false;
        // taps in the hole's corners reach the target
        image.RaycastTarget = false;
        rim.SceneObject.SetActive(false);
        return rim;
    }

    // ----- the kinds of overlay -----

    /// <summary>Steps the player ends on another screen or in the world: a tip card and a finger on the target.</summary>
    static SceneObject BuildPointing(string name, GuideStep step, Layout layout)
    {
        var root = PassRoot(name);
        var focus = UIObject.Create("focus", root.Transform).Rect();
        focus.StretchToParent();
        var mask = layout.Kind == Kind.Point && layout.Dim ? Mask(focus) : [];
        var rim = mask.Length == 4 ? Rim(focus) : null;
        // The tip stands high on the screen, away from the bottom bar the targets are on.
        var card = Card(root.Transform, "guideTip", new Vector2(0, layout.CardY), TextKey(step), out var text);
        switch (layout.Kind)
        {
            case Kind.Point:
            {
                var finger = Finger(focus, "finger");
                var point = focus.SceneObject.AddComponent<PointAtTarget>();
                point.targets = layout.Targets;
                point.pointer = finger;
                point.mask = mask;
                point.rim = rim;
                Control(root, card, text, finger.Child("hand"));
                break;
            }
            case Kind.WorldPointer:
            {
                // Until the pointer shows, a clear block keeps taps off the world, and the card waits.
                var block = ScreenKit.Bare("blockObj");
                block.Transform.SetParent(root.Transform, false);
                card.SceneObject.SetActive(false);
                var pointerObj = Finger(root.Transform, "pointer");
                var control = Control(root, card, text, pointerObj.Child("hand"));
                control.playOnStart = false;
                GuidePointer pointer = step switch
                {
                    GuideStep.GiftBox => pointerObj.SceneObject.AddComponent<FindGiftBox>(),
                    GuideStep.AnimalLove => pointerObj.SceneObject.AddComponent<FindGuideAnimal>(),
                    _ => pointerObj.SceneObject.AddComponent<FindUnlockBtn>(),
                };
                pointer.guideControl = control;
                pointer.blockObj = block;
                break;
            }
            case Kind.CoinWait:
                root.AddComponent<WaitCoin>();
                Control(root, card, text, null);
                // The coin of the counters, so the tip shows what the player waits for.
                ScreenKit.Icon(card, "coin", new Vector2(200, 0), new Vector2(64)).Sprite = ScreenKit.ItemIcon(ItemType.Coin);
                // the text keeps clear of the coin
                var box = (RectTransform)text.Transform;
                box.SizeDelta = new Vector2(300, box.SizeDelta.Y);
                box.AnchoredPosition = new Vector2(3, box.AnchoredPosition.Y);
                break;
        }
        return root;
    }

    /// <summary>A tip step: dims the screen, shows the card and a button that ends the step.</summary>
    static SceneObject BuildTip(string name, GuideStep step, Layout layout)
    {
        var root = UIObject.Create(name);
        root.Rect().StretchToParent();
        var dim = root.AddComponent<Image>();
        dim.Color = Dim;
        dim.RaycastTarget = true;
        var content = ScreenKit.Box(root.Transform, "content", new Vector2(0, -180), new Vector2(500, 260));
        var card = Card(content, "guideTip", new Vector2(0, 40), TextKey(step), out var text, 170);
        var tip = root.AddComponent<GuideTip>();
        tip.content = content;
        tip.currentStep = step;
        tip.nextTime = layout.NextTime;
        var button = ScreenKit.Button(content, new Vector2(0, -90), NextKey, tip, nameof(GuideTip.NextStep), size: new Vector2(220, 72));
        var finger = Finger(button.Transform, "finger");
        // at the button's lower edge, clear of its word
        finger.AnchoredPosition = new Vector2(66, -38);
        finger.SizeDelta = new Vector2(120);
        Control(root, card, text, finger);
        if (step == GuideStep.UnlockLand3Tip)
        {
            // The last tip also shows where the next land waits.
            var pointerObj = Finger(root.Transform, "pointer");
            var control = pointerObj.SceneObject.AddComponent<GuideControl>();
            control.finger = pointerObj.Child("hand").SceneObject;
            control.playOnStart = false;
            var pointer = pointerObj.SceneObject.AddComponent<FindUnlockBtn>();
            pointer.guideControl = control;
        }
        return root;
    }

    /// <summary>The evolve step: the open-tab tip over the board, the evolve tip over the land list.</summary>
    static SceneObject BuildEvolve(string name)
    {
        var root = PassRoot(name);
        var tips = root.AddComponent<WaitEvolveLand>();
        var openTab = Card(root.Transform, "openTabObj", new Vector2(0, 250), OpenLandTabKey, out var openText);
        var evolve = Card(root.Transform, "evolveTipObj", new Vector2(0, 250), WaitEvolveLand.NotEnoughKey, out var evolveText);
        evolve.SceneObject.SetActive(false);
        var openFinger = Finger(openTab, "openTabFinger");
        var point = openTab.SceneObject.AddComponent<PointAtTarget>();
        point.targets = LandTab;
        point.pointer = openFinger;
        var evolveFinger = Finger(evolve, "evolveTipFinger");
        var evolvePoint = evolve.SceneObject.AddComponent<PointAtTarget>();
        evolvePoint.targets = Evolve;
        evolvePoint.pointer = evolveFinger;
        tips.openTabObj = openTab.SceneObject;
        tips.evolveTipObj = evolve.SceneObject;
        tips.openTabText = openText;
        tips.evolveTipText = evolveText;
        tips.openTabFinger = openFinger.Child("hand").SceneObject;
        tips.evolveTipFinger = evolveFinger.Child("hand").SceneObject;
        tips.guideControl = Control(root, openTab, openText, openFinger.Child("hand"));
        return root;
    }

    /// <summary>The last step: a card that congratulates and a button back to the park.</summary>
    static SceneObject BuildComplete(string name)
    {
        var root = ScreenKit.Root(name, new Vector2(520, 420), out var card);
        var screen = root.AddComponent<CompleteGuide>();
        screen.content = card;
        var badge = ScreenKit.Box(card, "badge", new Vector2(0, 120), new Vector2(120));
        ScreenKit.Fill(badge, ScreenKit.Disc, ScreenKit.Heart);
        ScreenKit.Fill(ScreenKit.Box(badge, "heart", new Vector2(0, -4), new Vector2(76)), ScreenKit.HeartShape, Color.White);
        ScreenKit.Caption(card, "Title", new Vector2(0, 20), new Vector2(460, 56), ScreenKit.TitleSize, CompleteTitleKey);
        ScreenKit.Caption(card, "Desc", new Vector2(0, -55), new Vector2(460, 70), ScreenKit.BodySize, TextKey(GuideStep.CompleteGuide));
        ScreenKit.Button(card, new Vector2(0, -150), CompleteButtonKey, screen, nameof(CompleteGuide.OnClick));
        return root;
    }

    /// <summary>The love-box hint: a card over the board that the player taps to go and open the box.</summary>
    static SceneObject BuildLoveBox()
    {
        var root = PassRoot("LoveBoxTip");
        var hint = root.AddComponent<FindLoveBox>();
        var content = ScreenKit.Box(root.Transform, "tipContent", new Vector2(0, -200), new Vector2(500, 150));
        var card = Card(content, "card", Vector2.Zero, LoveBoxKey, out _);
        card.GetComponent<Image>()!.RaycastTarget = true;
        card.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(hint, nameof(FindLoveBox.OnClick));
        var finger = Finger(content, "finger");
        finger.AnchoredPosition = new Vector2(190, -40);
        hint.tipContent = content;
        hint.finger = finger.SceneObject;
        return root;
    }

    static RectTransform Child(this RectTransform t, string name)
    {
        foreach (var c in t)
            if (c.SceneObject.Name == name && c is RectTransform rt) return rt;
        throw new InvalidOperationException($"guide template part {t.SceneObject.Name} has no {name}");
    }

    // ----- pictures -----

    static Sprite? _hand, _paw, _blank;

    static Sprite Blank => _blank ??= Sprite.FromShapes(new ShapeDrawing(4, 4).RoundedRect(new Rect(0, 0, 4, 4), 0, Color.White), name: "guide-blank");

    /// <summary>A pointing hand, its fingertip at the top centre of the picture.</summary>
    internal static Sprite HandShape => _hand ??= Sprite.FromShapes(new ShapeDrawing(128, 160)
        .RoundedRect(new Rect(48, 2, 32, 92), 16, Color.FromBytes(0xFF, 0xE3, 0xC8), ScreenKit.Ink, 4)
        .RoundedRect(new Rect(26, 66, 82, 88), 26, Color.FromBytes(0xFF, 0xE3, 0xC8), ScreenKit.Ink, 4)
        .RoundedRect(new Rect(51, 60, 26, 24), 8, Color.FromBytes(0xFF, 0xE3, 0xC8))
        .RoundedRect(new Rect(80, 72, 34, 22), 11, Color.FromBytes(0xFF, 0xE3, 0xC8), ScreenKit.Ink, 4), name: "guide-finger");

    /// <summary>A paw print: the park keeper's mark on every tip.</summary>
    static Sprite PawShape => _paw ??= Sprite.FromShapes(new ShapeDrawing(96, 96)
        .Circle(new Vector2(48, 62), 22, Color.White)
        .Circle(new Vector2(20, 38), 10, Color.White)
        .Circle(new Vector2(38, 22), 10, Color.White)
        .Circle(new Vector2(58, 22), 10, Color.White)
        .Circle(new Vector2(76, 38), 10, Color.White), name: "guide-paw");
}
