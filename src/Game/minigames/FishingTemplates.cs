/*
 * Builds the object trees of the fishing screen, its help and guide overlays, its dialogs and the
 * map's fishing button. Register ties resource paths to builders and button method names to calls,
 * so it has to run before these screens are opened. A builder creates the root, adds the screen's
 * component, then makes the pictures, labels and buttons and hands the parts that component needs
 * to its fields. Sprites are drawn on first use and kept in static fields that the builders share.
 * The small components at the end run per frame on the built trees, moving the ripples, beating
 * the hints and switching the reel's pictures.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>The fishing screen, its overlays and dialogs, and the map's fishing button, built from the kit.</summary>
static class FishingTemplates
{
    /// <summary>
    /// The palette is taken from ScreenKit. Uses that need transparency write "with { A = ... }",
    /// which makes a changed copy and leaves these fields as they are.
    /// </summary>
    static readonly Color Water = ScreenKit.FishWater;
    static readonly Color DeepWater = ScreenKit.FishDeepWater;
    static readonly Color Wood = ScreenKit.FishRod;
    static readonly Color DarkWood = ScreenKit.FishRodTip;
    static readonly Color Bobber = ScreenKit.FishFloat;
    static readonly Color Gold = ScreenKit.FishGold;

    /// <summary>
    /// A button is bound by target and method name, so a name used in a builder below needs its
    /// entry here for the same type. Both sides use nameof, which makes a rename carry through; a
    /// new button still needs a new line here.
    /// </summary>
    public static void Register()
    {
        UIMethods.Register<FishingBoard>(nameof(FishingBoard.OnFishingClick), b => b.OnFishingClick());
        UIMethods.Register<FishingBoard>(nameof(FishingBoard.OnBackBtnClick), b => b.OnBackBtnClick());
        UIMethods.Register<FishingBoard>(nameof(FishingBoard.OnQuestionClick), b => b.OnQuestionClick());
        UIMethods.Register<BaitsShow>(nameof(BaitsShow.OnAddButtonClick), b => b.OnAddButtonClick());
        UIMethods.Register<FishingTip>(nameof(FishingTip.OnLearnedClick), t => t.OnLearnedClick());
        UIMethods.Register<FishGetDialog>(nameof(FishGetDialog.OnCollectClick), d => d.OnCollectClick());
        UIMethods.Register<FishRunDialog>(nameof(FishRunDialog.OnCloseClick), d => d.OnCloseClick());
        UIMethods.Register<FishTimesRecoverDialog>(nameof(FishTimesRecoverDialog.OnButtonDiamondFullClick), d => d.OnButtonDiamondFullClick());
        UIMethods.Register<FishTimesRecoverDialog>(nameof(FishTimesRecoverDialog.OnButtonVideoFullClick), d => d.OnButtonVideoFullClick());
        UIMethods.Register<FishTimesRecoverDialog>(nameof(FishTimesRecoverDialog.Back), d => d.Back());
        UIMethods.Register<NoFishingTimesDialog>(nameof(NoFishingTimesDialog.Back), d => d.Back());
        UIMethods.Register<NoFishingTimesDialog>(nameof(NoFishingTimesDialog.Get), d => d.Get());
        UIMethods.Register<FishBtn>(nameof(FishBtn.OnClick), b => b.OnClick());
        Resources.RegisterTemplate(FishingBoard.Path, BuildBoard);
        Resources.RegisterTemplate(FishingTip.Path, BuildTip);
        // The paths come from the same format string that ShowFishGuide fills in, giving
        // "Guide/FishingGuide1" and "Guide/FishingGuide2". A further guide step needs its own
        // registration here and its own text and place in BuildGuide.
        Resources.RegisterTemplate(string.Format(FishingBoard.GuidePath, 1), () => BuildGuide(1));
        Resources.RegisterTemplate(string.Format(FishingBoard.GuidePath, 2), () => BuildGuide(2));
        Resources.RegisterTemplate(FishGetDialog.Path, BuildGet);
        Resources.RegisterTemplate(FishRunDialog.Path, BuildRun);
        Resources.RegisterTemplate(FishTimesRecoverDialog.Path, BuildRecover);
        Resources.RegisterTemplate(NoFishingTimesDialog.Path, BuildNoTimes);
        Resources.RegisterTemplate(FishBtn.Path, BuildFishBtn);
    }

    /// <summary>
    /// Caches for the drawn sprites. They stay null until the property of the same picture is first
    /// read, and after that the same instance goes to every template that asks, so changing one in
    /// place would show wherever it is used.
    /// </summary>
    static Sprite? _hook, _bobber, _ring, _knob, _wave, _star, _fishMark;

    /// <summary>
    /// The shank's outer edge at x = 40 meets the ring's outer edge, 24 + 16, so the two read as
    /// one bent wire. The three shapes share one grey to hide the joins.
    /// </summary>
    static Sprite HookSprite => _hook ??= Sprite.FromShapes(new ShapeDrawing(48, 64)
        .Ring(new Vector2(24, 20), 16, 10, Color.FromBytes(0x70, 0x78, 0x80))
        .Polygon([new Vector2(36, 20), new Vector2(40, 20), new Vector2(40, 62), new Vector2(36, 62)], Color.FromBytes(0x70, 0x78, 0x80))
        .Polygon([new Vector2(8, 20), new Vector2(14, 28), new Vector2(4, 30)], Color.FromBytes(0x70, 0x78, 0x80)), name: "fish-hook");

    /// <summary>
    /// A white outlined disc with one half tinted pixel by pixel. The tint stops at radius 25,
    /// which is 28 less the outline's 3, so the rim stays visible: (32, 8) is 24 from the centre
    /// and is painted, (32, 7) is exactly 25 away and is not.
    /// </summary>
    static Sprite BobberSprite => _bobber ??= Sprite.FromShapes(new ShapeDrawing(64, 64)
        .Circle(new Vector2(32), 28, Color.White, Color.FromBytes(0x40, 0x30, 0x30), 3)
        .Custom(c => { for (var y = 4; y < 32; y++) for (var x = 4; x < 60; x++) if ((x - 32) * (x - 32) + (y - 32) * (y - 32) < 25 * 25) c.Blend(x, y, Bobber); }),
        name: "fish-bobber");

    /// <summary>
    /// Used twice: at 56 units as the perfect point of the swing and at 200 as the glow behind the
    /// fish in the catch dialog. A change here shows in both.
    /// </summary>
    static Sprite RingSprite => _ring ??= Sprite.FromShapes(new ShapeDrawing(64, 64)
        .Circle(new Vector2(32), 30, Gold with { A = 0.35f })
        .Ring(new Vector2(32), 30, 24, Gold), name: "fish-perfect");

    /// <summary>
    /// The handle reaches out from the centre to one side, and that is what makes the turn in
    /// PlayKnobTween visible; a plain disc would look the same at any angle.
    /// </summary>
    static Sprite KnobSprite => _knob ??= Sprite.FromShapes(new ShapeDrawing(64, 64)
        .Circle(new Vector2(32), 26, Color.FromBytes(0xB0, 0xB8, 0xC0), Color.FromBytes(0x50, 0x58, 0x60), 3)
        .Polygon([new Vector2(30, 32), new Vector2(34, 32), new Vector2(34, 4), new Vector2(30, 4)], Color.FromBytes(0x50, 0x58, 0x60))
        .Circle(new Vector2(32, 6), 6, DarkWood), name: "fish-knob");

    static Sprite WaveSprite => _wave ??= Sprite.FromShapes(new ShapeDrawing(128, 32).Custom(c =>
    {
        for (var x = 0; x < 128; x++)
        {
            // The factor 4 gives two full sine periods over the 128 columns, so both ends lie near
            // the middle height. At x = 16 the sine is 1 and y is 22, painted from 20 to 24. The
            // band as a whole stays within rows 8 to 24, and the clamp only matters if the
            // amplitude of 6 grows by a lot.
            var y = 16 + (int)(MathF.Sin(x / 128f * MathF.PI * 4) * 6);
            for (var k = -2; k <= 2; k++) c.Blend(x, Math.Clamp(y + k, 0, 31), Color.White with { A = 0.7f });
        }
    }), name: "fish-wave");

    /// <summary>
    /// When the star picture can't be loaded, the plain disc takes its place and is cached like the
    /// real one, so the load is not tried again later.
    /// </summary>
    static Sprite StarSprite => _star ??= Resources.Load<Sprite>(VeyUI.Icons.CollectionIcons.StarPath) ?? ScreenKit.Disc;

    /// <summary>
    /// The nose is at x = 6 and the tail at x = 78, so the fish faces the low-x side. The reel's
    /// moving fish and the picture in the run-away dialog both use it.
    /// </summary>
    static Sprite FishMarkSprite => _fishMark ??= Sprite.FromShapes(new ShapeDrawing(80, 48)
        .Polygon([new Vector2(6, 24), new Vector2(52, 4), new Vector2(64, 24), new Vector2(52, 44)], Color.FromBytes(0x2F, 0x4F, 0x7F))
        .Polygon([new Vector2(56, 24), new Vector2(78, 6), new Vector2(78, 42)], Color.FromBytes(0x2F, 0x4F, 0x7F))
        .Circle(new Vector2(18, 20), 4, Color.White), name: "fish-shadow");

    /// <summary>
    /// Pins a box to one point of its parent by using the same value for both anchors and the
    /// pivot. The offset then runs from the parent's point to the box's matching point: anchor (1,
    /// 1) with (-16, -16) puts the box's top right corner 16 in from the parent's top right corner.
    /// </summary>
    static RectTransform Corner(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = ScreenKit.Box(parent, name, at, size);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        // Set again after the anchors and pivot, so that the offset is the one that holds against
        // the new reference point, whatever the box was placed against before.
        rt.AnchoredPosition = at;
        return rt;
    }

    static Image Picture(Transform parent, string name, Vector2 at, Vector2 size, Sprite sprite)
    {
        var image = ScreenKit.Icon(parent, name, at, size);
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// The position counts from the parent's top right corner, as the anchor is fixed at (1, 1).
    /// The method is passed by name and needs an entry in Register for the type of the screen
    /// given.
    /// </summary>
    static Button RoundButton(Transform parent, string name, Vector2 at, string glyph, EngineObject screen, string method)
    {
        var rt = Corner(parent, name, new Vector2(1, 1), at, new Vector2(80, 80));
        var bg = ScreenKit.Fill(rt, ScreenKit.Round, ScreenKit.Card);
        // The button has to catch its own tap here; otherwise the tap would reach the full-screen
        // catcher and count as a throw or a push of the float.
        bg.RaycastTarget = true;
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistentCall(screen, method);
        rt.SceneObject.AddComponent<AutoAudioBtn>();
        ScreenKit.Label(rt, "Text", Vector2.Zero, new Vector2(80, 80), ScreenKit.NumberSize, glyph).FontStyle = FontStyle.Bold;
        return button;
    }

    // ----- the fishing screen -----

    static SceneObject BuildBoard()
    {
        var root = UIObject.Create("FishingBoard");
        root.Rect().StretchToParent();
        // Added first because the tap catcher and the corner buttons need it as their target, and
        // because the parts made below are stored in its fields as they appear.
        var b = root.AddComponent<FishingBoard>();
        // The whole screen is the tap area; the buttons above it take their own taps.
        var catcher = root.AddComponent<Image>();
        // Zero alpha keeps the catcher out of sight, while the raycast flag on the next line still
        // lets it receive taps.
        catcher.Color = Color.White with { A = 0 };
        catcher.RaycastTarget = true;
        root.AddComponent<Button>().OnClick.AddPersistentCall(b, nameof(FishingBoard.OnFishingClick));

        // The water under the spot, with its moving ripples.
        var water = Corner(root.Transform, "Water", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(700, 380));
        water.Pivot = new Vector2(0.5f, 0);
        var waterImage = ScreenKit.Fill(water, ScreenKit.Plain, Water with { A = 0.55f });
        waterImage.Sprite = null;
        var deep = Corner(water, "Deep", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(700, 180));
        ScreenKit.Fill(deep, ScreenKit.Plain, DeepWater with { A = 0.45f }).Sprite = null;
        var ripples = water.SceneObject.AddComponent<WaterRipples>();
        for (var i = 0; i < 5; i++)
        {
            // The x values are -200, -90, 20, 130 and 240. In y, odd waves are lifted by 110 on
            // top of 30 per index, giving -150, -10, -90, 50 and -30, which scatters them over the
            // water. WaterRipples repeats the x formula from the list index, so both places must
            // change together, and the waves must be added in index order.
            var wave = Picture(water, $"wave{i}", new Vector2(-200 + i * 110, -150 + i % 2 * 110 + i * 30), new Vector2(128, 24), WaveSprite);
            ripples.waves.Add((RectTransform)wave.Transform);
        }

        // The swing: the hook runs between its two ends and the perfect point waits somewhere between.
        var swing = ScreenKit.Box(root.Transform, "ThrowHook", new Vector2(-30, 40), new Vector2(10, 10));
        // The ends, the perfect point and the hook are children of one box, so their positions
        // share one origin. FishingBoard switches this whole object off 0.2 seconds after a throw
        // and on again in OnBackContinueFishing, which takes the track and the ring along with the
        // hook.
        var hook = swing.SceneObject.AddComponent<ThrowHook>();
        var track = ScreenKit.Box(swing, "track", new Vector2(25, 0), new Vector2(520, 14));
        ScreenKit.Fill(track, ScreenKit.Round, Color.White with { A = 0.6f });
        hook.hookStart = ScreenKit.Box(swing, "hookStart", new Vector2(-200, 0), new Vector2(4, 4));
        hook.hookEnd = ScreenKit.Box(swing, "hookEnd", new Vector2(300, 0), new Vector2(4, 4));
        // The starting place of 50 is midway between the ends at -200 and 300.
        hook.prefectPoint = Picture(swing, "prefectPoint", new Vector2(50, 0), new Vector2(56, 56), RingSprite).Transform;
        var hookObj = Picture(swing, "hook", new Vector2(-200, 0), new Vector2(36, 48), HookSprite);
        hook.hookObj = hookObj.Transform;
        hook.lineEnd = hookObj.Transform;

        // The rod at the lower right, turning on its butt, with the reel knob on it.
        var rod = Corner(root.Transform, "fishingRod", new Vector2(1, 0), new Vector2(-70, 150), new Vector2(22, 300));
        // Corner has set the pivot to the rod's lower right corner. Moving it to the middle of the
        // lower edge makes the rod turn on its butt, and the offset is then written again so that
        // it applies to this new point.
        rod.Pivot = new Vector2(0.5f, 0);
        rod.AnchoredPosition = new Vector2(-70, 150);
        ScreenKit.Fill(rod, ScreenKit.Round, Wood);
        // RodAnimator writes the rod's local rotation in each Update, so an angle set on the rod
        // here would not last. The tip gets its own angle on top, which is why it has a pivot at
        // its lower end too.
        var animator = rod.SceneObject.AddComponent<RodAnimator>();
        var tip = ScreenKit.Box(rod, "tip", new Vector2(0, 150), new Vector2(10, 170));
        tip.Pivot = new Vector2(0.5f, 0);
        tip.AnchoredPosition = new Vector2(0, 140);
        ScreenKit.Fill(tip, ScreenKit.Round, DarkWood);
        animator.tip = tip;
        // An invisible point at the far end of the tip; 85 is half of the tip's length of 170. As
        // a child of the tip it follows the turns of both rod and tip, so the fishing line that
        // starts here stays attached.
        var tipEnd = ScreenKit.Box(tip, "tipEnd", new Vector2(0, 85), new Vector2(4, 4));
        b.fishingRod = animator;
        // The knob is a child of the rod and leans with it. PlayKnobTween turns it by its local
        // angle, so the two rotations don't disturb each other.
        var knob = Picture(rod, "knobObj", new Vector2(-26, -90), new Vector2(64, 64), KnobSprite);
        b.knobObj = knob.Transform;
        hook.lineStart = tipEnd;
        // The line hangs on the root and not on the swing, so switching the swing off after a
        // throw doesn't switch this object off as well. Sibling index 1 below puts it right after
        // the water, which was the first child.
        var line = ScreenKit.Box(root.Transform, "line", Vector2.Zero, new Vector2(10, 3));
        ScreenKit.Fill(line, ScreenKit.Plain, Color.White with { A = 0.9f }).Sprite = null;
        hook.lineRenderer = line.SceneObject.AddComponent<FishLine>();
        // The line lies under the rod and the swing.
        line.Transform.SetSiblingIndex(1);
        b.throwHook = hook;

        // The reel on the left: the float, the fish it follows, and the bar of closeness.
        var reel = Corner(root.Transform, "Reel", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(150, 500));
        var reelCard = ScreenKit.Fill(reel, ScreenKit.Round, Color.White with { A = 0.5f });
        // The card lets taps pass, so a tap on the reel can still reach the catcher and push the
        // float.
        reelCard.RaycastTarget = false;
        var lane = Corner(reel, "lane", new Vector2(0.5f, 0), new Vector2(-20, 40), new Vector2(80, 420));
        lane.Pivot = new Vector2(0.5f, 0);
        ScreenKit.Fill(lane, ScreenKit.Round, DeepWater with { A = 0.6f });
        // The common zero of the reel, 10 above the lane's lower edge. The fish and the float's
        // holder both start here, so their heights can be compared directly.
        var origin = Corner(lane, "origin", new Vector2(0.5f, 0), new Vector2(0, 10), Vector2.One);
        var manager = root.AddComponent<FishManager>();
        var fishMark = Picture(origin, "FishMove", Vector2.Zero, new Vector2(72, 44), FishMarkSprite);
        manager._fishMove = fishMark.SceneObject.AddComponent<FishMove>();
        var floatHolder = ScreenKit.Box(origin, "FloatHolder", Vector2.Zero, Vector2.One);
        var bobber = Picture(floatHolder, "FishFloat", Vector2.Zero, new Vector2(40, 40), BobberSprite);
        var body = bobber.SceneObject.AddComponent<FishFloat>();
        body.forceArgs = 420f;
        // The same float goes to the manager and to the board: the board pushes it on a tap
        // through fishFloat, the manager holds it as _FishFloat. Both fields must point to one
        // object, or the taps would move a float the manager doesn't use.
        manager._FishFloat = body;
        b.fishFloat = body;
        var bar = Corner(reel, "FishSlider", new Vector2(0.5f, 0), new Vector2(45, 40), new Vector2(26, 420));
        bar.Pivot = new Vector2(0.5f, 0);
        ScreenKit.Fill(bar, ScreenKit.Plain, ScreenKit.Track);
        // At 20 by 414 inside a bar of 26 by 420, the fill leaves a rim of 3 on each side. It is
        // set to fill vertically and starts at 0, so the bar is empty until a value is written to
        // it.
        var fg = ScreenKit.Fill(ScreenKit.Box(bar, "fg", Vector2.Zero, new Vector2(20, 414)), ScreenKit.Plain, ScreenKit.Accent);
        fg.Sprite = null;
        fg.Type = ImageType.Filled;
        fg.FillMethod = FillMethod.Vertical;
        fg.FillAmount = 0;
        var slider = bar.SceneObject.AddComponent<FishSlider>();
        slider.fishSliderFg = fg;
        manager._fishSlider = slider;
        reel.SceneObject.AddComponent<ReelPanel>().manager = manager;
        b.fishManager = manager;

        // The tap hint.
        var tips = ScreenKit.Box(root.Transform, "buttonTips", new Vector2(0, -300), new Vector2(260, 64));
        ScreenKit.Fill(tips, ScreenKit.Round, ScreenKit.Chosen);
        var tipText = ScreenKit.Caption(tips, "Text", Vector2.Zero, new Vector2(250, 60), ScreenKit.BodySize, LString.FishingBoard_TapTip);
        tipText.Color = Color.White;
        tipText.FontStyle = FontStyle.Bold;
        tips.SceneObject.AddComponent<Pulse>();
        manager.buttonTips = tips.SceneObject;

        // The times counter, upper left.
        var times = Corner(root.Transform, "BaitsShow", new Vector2(0, 1), new Vector2(16, -16), new Vector2(210, 80));
        ScreenKit.Fill(times, ScreenKit.Round, ScreenKit.Card);
        // Created before the add button, because that button's tap is bound to this counter and
        // not to the board.
        var counter = times.SceneObject.AddComponent<BaitsShow>();
        ScreenKit.Icon(times, "icon", new Vector2(-65, 0), new Vector2(56, 56)).Sprite = ScreenKit.ItemIcon(ItemType.FishTimes);
        counter.Counts = ScreenKit.Label(times, "Counts", new Vector2(0, 0), new Vector2(80, 60), ScreenKit.HeadingSize);
        counter.Counts.FontStyle = FontStyle.Bold;
        var add = ScreenKit.TintedButton(times, "add", new Vector2(68, 0), new Vector2(56, 56), ScreenKit.Accent,
            counter, nameof(BaitsShow.OnAddButtonClick), out _);
        add.SceneObject.AddComponent<AutoAudioBtn>();
        var plus = ScreenKit.Label(add.Transform, "Text", Vector2.Zero, new Vector2(56, 56), ScreenKit.TitleSize, "+");
        plus.Color = Color.White;
        plus.FontStyle = FontStyle.Bold;

        RoundButton(root.Transform, "backBtn", new Vector2(-16, -16), "X", b, nameof(FishingBoard.OnBackBtnClick));
        // Sits 96 below the back button, its height of 80 plus a gap of 16. The board keeps the
        // object because it hides the button for a first-time player, and FishingTip uses its
        // position as the target of the flying card before showing it again.
        b.questionMark = RoundButton(root.Transform, "questionMark", new Vector2(-16, -112), "?", b, nameof(FishingBoard.OnQuestionClick)).SceneObject;
        return root;
    }

    // ----- the help and the guides -----

    static SceneObject BuildTip()
    {
        // Root is called without "dim: false" here, unlike in the dialogs below, and the code that
        // follows relies on the root having an Image.
        var root = ScreenKit.Root("FishingTip", new Vector2(480, 520), out var card);
        var tip = root.AddComponent<FishingTip>();
        // The dark backdrop is the root's own picture; hiding it needs an object of its own.
        root.GetComponent<Image>()!.Color = Color.White with { A = 0 };
        // OnLearnedClick switches this object off while the card is still flying to the help
        // button. Were the backdrop part of the root, hiding it that way would take the card with
        // it.
        var dim = UIObject.Create("alphaBg", root.Transform);
        dim.Rect().StretchToParent();
        dim.AddComponent<Image>().Color = AlphaBG.Tint;
        // The backdrop is made after the card and would cover it; as first sibling it lies behind.
        dim.Transform.SetSiblingIndex(0);
        tip.alphaBg = dim;
        var title = ScreenKit.Caption(card, "Title", new Vector2(0, 210), new Vector2(420, 60), ScreenKit.TitleSize, LString.FishingTip_Title);
        title.FontStyle = FontStyle.Bold;
        for (var i = 0; i < 3; i++)
        {
            // Rows stand at y = 110, 10 and -90. With a height of 90 and a step of 100, a gap of
            // 10 stays between them.
            var row = ScreenKit.Box(card, $"step{i}", new Vector2(0, 110 - i * 100), new Vector2(440, 90));
            ScreenKit.Fill(row, ScreenKit.Round, ScreenKit.Well);
            var disc = ScreenKit.Icon(row, "n", new Vector2(-180, 0), new Vector2(56, 56));
            disc.Sprite = ScreenKit.Disc;
            disc.Color = ScreenKit.Accent;
            var n = ScreenKit.Label(disc.Transform, "Text", Vector2.Zero, new Vector2(56, 56), ScreenKit.BodySize, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            n.Color = Color.White;
            // The array holds exactly as many texts as the loop has rounds, so a fourth row needs
            // a fourth string here or the index runs out of range.
            var text = ScreenKit.Caption(row, "Text", new Vector2(35, 0), new Vector2(350, 84), ScreenKit.SmallSize, new[] { LString.FishingTip_Step1, LString.FishingTip_Step2, LString.FishingTip_Step3 }[i]);
            text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        }
        var ok = ScreenKit.Button(card, new Vector2(0, -200), LString.Fish_Get_It, tip, nameof(FishingTip.OnLearnedClick));
        ok.SceneObject.AddComponent<AutoAudioBtn>();
        return root;
    }

    /// <summary>
    /// Step 1 gets the first place and text, any other number the second. The number stored on the
    /// overlay is only a label for it; which guide is open is tracked by the board in
    /// _fishingGuideStep.
    /// </summary>
    static SceneObject BuildGuide(int step)
    {
        var root = UIObject.Create($"FishingGuide{step}");
        root.Rect().StretchToParent();
        root.AddComponent<FishGuideOverlay>().step = step;
        // The guide lets every tap through to the fishing screen under it.
        var at = step == 1 ? new Vector2(0, 150) : new Vector2(20, 300);
        var bubble = ScreenKit.Box(root.Transform, "bubble", at, new Vector2(420, 110));
        // The card, the text and the arrow all have raycasts off, and the root has no picture of
        // its own. This matters because the first guide is closed by Throw, which runs from a tap
        // on the board below; a part that caught taps would stop that tap.
        ScreenKit.Fill(bubble, ScreenKit.Round, ScreenKit.Card).RaycastTarget = false;
        var text = ScreenKit.Caption(bubble, "Text", Vector2.Zero, new Vector2(400, 100), ScreenKit.SmallSize,
            step == 1 ? LString.Fish_guide_tip1 : LString.Fish_guide_tip2);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.RaycastTarget = false;
        var arrow = ScreenKit.Icon(bubble, "arrow", new Vector2(0, -80), new Vector2(60, 40));
        arrow.Sprite = ScreenKit.Arrow;
        arrow.Color = ScreenKit.Chosen;
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        arrow.RaycastTarget = false;
        bubble.SceneObject.AddComponent<Pulse>();
        return root;
    }

    // ----- the dialogs -----

    static SceneObject BuildGet()
    {
        var root = ScreenKit.Root("FishGetDialog", new Vector2(480, 640), out var card, dim: false);
        var d = root.AddComponent<FishGetDialog>();
        var title = ScreenKit.Caption(card, "Title", new Vector2(0, 270), new Vector2(420, 60), ScreenKit.TitleSize, LString.FishGetDialog_Content_DialogBg_TitleBg_Title);
        title.FontStyle = FontStyle.Bold;
        var well = ScreenKit.Box(card, "iconWell", new Vector2(0, 120), new Vector2(220, 200));
        ScreenKit.Fill(well, ScreenKit.Round, ScreenKit.Well);
        // Made before the fish icon so that it lies behind it, and larger, 200 against 170, so
        // that its rim shows around the fish.
        d.goldObj = Picture(well, "goldObj", Vector2.Zero, new Vector2(200, 200), RingSprite).SceneObject;
        d.fishIcon = ScreenKit.Icon(well, "fishIcon", Vector2.Zero, new Vector2(170, 170));
        var stars = ScreenKit.Box(card, "QualityObj", new Vector2(0, -5), new Vector2(300, 40));
        // Five stars are laid out at x = -100 to 100 in steps of 50. The dialog receives only
        // their parent, so it reaches single stars through that object's children.
        for (var i = 0; i < 5; i++)
        {
            var star = Picture(stars, $"star{i}", new Vector2(-100 + i * 50, 0), new Vector2(40, 40), StarSprite);
            star.Color = Gold;
        }
        d.QualityObj = stars;
        // This label, the length and the prize are made without text, since they depend on the
        // fish caught; the dialog holds them in its fields.
        d.nameLabel = ScreenKit.Label(card, "nameLabel", new Vector2(0, -60), new Vector2(440, 50), ScreenKit.HeadingSize);
        d.nameLabel.FontStyle = FontStyle.Bold;
        d.lengthLabel = ScreenKit.Label(card, "lengthLabel", new Vector2(0, -105), new Vector2(440, 40), ScreenKit.SmallSize);
        d.lengthLabel.Color = ScreenKit.SoftInk;
        var prize = ScreenKit.Box(card, "prize", new Vector2(0, -165), new Vector2(300, 64));
        ScreenKit.Fill(prize, ScreenKit.Round, ScreenKit.Well);
        ScreenKit.Caption(prize, "Price", new Vector2(-95, 0), new Vector2(100, 50), ScreenKit.SmallSize, LString.FishGetDialog_Content_Price).Color = ScreenKit.SoftInk;
        // The three currency marks lie on the same spot, so more than one active at a time would
        // draw over each other. The dialog gets them as separate objects to switch.
        d.coinObj = Mark(prize, "coinObj", ItemType.Coin);
        d.heartObj = Mark(prize, "heartObj", ItemType.Love);
        d.diamondObj = Mark(prize, "diamondObj", ItemType.Diamond);
        d.prizeLabel = ScreenKit.Label(prize, "prizeLabel", new Vector2(60, 0), new Vector2(150, 56), ScreenKit.BodySize);
        d.prizeLabel.FontStyle = FontStyle.Bold;
        var get = ScreenKit.Button(card, new Vector2(0, -255), LString.FishGetDialog_Content_GetBtn_Text, d, nameof(FishGetDialog.OnCollectClick));
        get.SceneObject.Name = "GetBtn";
        get.SceneObject.AddComponent<AutoAudioBtn>();
        return root;
    }

    /// <summary>
    /// The fixed offset of -20 is what stacks the marks on one another and leaves room for the
    /// amount to their right.
    /// </summary>
    static SceneObject Mark(Transform parent, string name, ItemType type)
    {
        var icon = ScreenKit.Icon(parent, name, new Vector2(-20, 0), new Vector2(48, 48));
        icon.Sprite = ScreenKit.ItemIcon(type);
        return icon.SceneObject;
    }

    /// <summary>
    /// Nothing here depends on the fish that got away, so the dialog's component gets no fields and
    /// serves only as the target of the close button.
    /// </summary>
    static SceneObject BuildRun()
    {
        var root = ScreenKit.Root("FishRunDialog", new Vector2(460, 440), out var card, dim: false);
        var d = root.AddComponent<FishRunDialog>();
        var title = ScreenKit.Caption(card, "Title", new Vector2(0, 170), new Vector2(420, 60), ScreenKit.TitleSize, LString.FishRunDialog_Content_DialogBg_TitleBg_Title);
        title.FontStyle = FontStyle.Bold;
        var well = ScreenKit.Box(card, "well", new Vector2(0, 30), new Vector2(240, 170));
        ScreenKit.Fill(well, ScreenKit.Round, Water with { A = 0.35f });
        Picture(well, "fish", new Vector2(30, 10), new Vector2(120, 72), FishMarkSprite);
        for (var i = 0; i < 2; i++) Picture(well, $"wave{i}", new Vector2(-40 + i * 60, -50), new Vector2(110, 22), WaveSprite);
        var ok = ScreenKit.Button(card, new Vector2(0, -150), LString.FishRunDialog_Content_GetBtn_Text, d, nameof(FishRunDialog.OnCloseClick));
        ok.SceneObject.Name = "GetBtn";
        ok.SceneObject.AddComponent<AutoAudioBtn>();
        return root;
    }

    static SceneObject BuildRecover()
    {
        var root = ScreenKit.Root("FishTimesRecoverDialog", new Vector2(480, 480), out var card, dim: false);
        var d = root.AddComponent<FishTimesRecoverDialog>();
        ScreenKit.CloseButton(card, new Vector2(210, 210), d, nameof(FishTimesRecoverDialog.Back));
        ScreenKit.Icon(card, "icon", new Vector2(0, 150), new Vector2(110, 110)).Sprite = ScreenKit.ItemIcon(ItemType.FishTimes);
        var text = ScreenKit.Caption(card, "Text", new Vector2(0, 60), new Vector2(430, 70), ScreenKit.BodySize, LString.FishTimesRecoverDialog_BG_Center_Text);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var next = ScreenKit.Box(card, "next", new Vector2(0, -5), new Vector2(360, 50));
        ScreenKit.Fill(next, ScreenKit.Round, ScreenKit.Well);
        ScreenKit.Caption(next, "Text_1", new Vector2(-70, 0), new Vector2(200, 44), ScreenKit.SmallSize, LString.FishTimesRecoverDialog_BG_Center_Text_1).Color = ScreenKit.SoftInk;
        // The remaining time changes while the dialog is open, so the label starts without text
        // and is handed to the dialog.
        d.CountDown = ScreenKit.Label(next, "CountDown", new Vector2(100, 0), new Vector2(140, 44), ScreenKit.SmallSize);
        d.CountDown.FontStyle = FontStyle.Bold;
        var dia = ScreenKit.TintedButton(card, "Btn_dia", new Vector2(-110, -130), new Vector2(200, 110), ScreenKit.Accent, d,
            nameof(FishTimesRecoverDialog.OnButtonDiamondFullClick), out _);
        dia.SceneObject.AddComponent<AutoAudioBtn>();
        ScreenKit.Caption(dia.Transform, "Text", new Vector2(0, 22), new Vector2(190, 44), ScreenKit.SmallSize, LString.FishTimesRecoverDialog_BG_Bottom_Btn_dia_Text).Color = Color.White;
        var cost = ScreenKit.Amount(dia.Transform, "cost", new Vector2(0, -24), 40, ScreenKit.SmallSize, out var diaIcon);
        diaIcon.Sprite = ScreenKit.ItemIcon(ItemType.Diamond);
        // The price shown is read from the dialog's own constant, so changing DiamondCost changes
        // this label without an edit here. The invariant culture keeps the digits free of local
        // formatting.
        cost.Content = FishTimesRecoverDialog.DiamondCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cost.Color = Color.White;
        var video = ScreenKit.TintedButton(card, "Btn_video", new Vector2(110, -130), new Vector2(200, 110), ScreenKit.Chosen, d,
            nameof(FishTimesRecoverDialog.OnButtonVideoFullClick), out _);
        video.SceneObject.AddComponent<AutoAudioBtn>();
        ScreenKit.Caption(video.Transform, "Text", new Vector2(0, 22), new Vector2(190, 44), ScreenKit.SmallSize, LString.FishTimesRecoverDialog_BG_Bottom_Btn_video_Text).Color = Color.White;
        // Made without text and stored on the dialog, as is the button object itself, because both
        // depend on state that is not known while building.
        d.count = ScreenKit.Label(video.Transform, "count", new Vector2(0, -24), new Vector2(120, 40), ScreenKit.SmallSize);
        d.count.Color = Color.White;
        d.VideoButton = video.SceneObject;
        return root;
    }

    /// <summary>
    /// Like the run-away dialog, this one has fixed content; its component is needed only as the
    /// target of the two buttons, which stand 105 to either side of the middle.
    /// </summary>
    static SceneObject BuildNoTimes()
    {
        var root = ScreenKit.Root("NoFishingTimesDialog", new Vector2(460, 400), out var card, dim: false);
        var d = root.AddComponent<NoFishingTimesDialog>();
        ScreenKit.Icon(card, "icon", new Vector2(0, 110), new Vector2(100, 100)).Sprite = ScreenKit.ItemIcon(ItemType.FishTimes);
        var text = ScreenKit.Caption(card, "Text", new Vector2(0, 10), new Vector2(420, 80), ScreenKit.BodySize, LString.NoFishingTimesDialog_Content_Text);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        ScreenKit.Button(card, new Vector2(-105, -120), LString.NoFishingTimesDialog_Content_Btn_Cancel_Text, d, nameof(NoFishingTimesDialog.Back));
        ScreenKit.Button(card, new Vector2(105, -120), LString.NoFishingTimesDialog_Content_Btn_Get_Text, d, nameof(NoFishingTimesDialog.Get));
        return root;
    }

    static SceneObject BuildFishBtn()
    {
        var root = UIObject.Create("FishBtn");
        var rt = root.Rect();
        rt.SizeDelta = new Vector2(84, 84);
        var bg = root.AddComponent<Image>();
        bg.Sprite = ScreenKit.Disc;
        bg.Color = Water;
        bg.RaycastTarget = true;
        // The area is not set here. Whoever creates the button has to call InitMapArea, since
        // until then _mapArea holds its default value and a tap would open the fishing screen for
        // that one.
        var b = root.AddComponent<FishBtn>();
        root.AddComponent<Button>().OnClick.AddPersistentCall(b, nameof(FishBtn.OnClick));
        root.AddComponent<AutoAudioBtn>();
        ScreenKit.Icon(root.Transform, "icon", Vector2.Zero, new Vector2(64, 64)).Sprite = ScreenKit.ItemIcon(ItemType.FishTimes);
        return root;
    }
}

/// <summary>Moves the ripples of the fishing water sideways, each at its own pace.</summary>
public sealed class WaterRipples : Component
{
    /// <summary>
    /// Filled by BuildBoard. The index in the list decides a wave's resting place, pace and phase,
    /// so the order matters.
    /// </summary>
    public List<RectTransform> waves = new();
    float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        for (var i = 0; i < waves.Count; i++)
        {
            // A destroyed wave is skipped but keeps its slot, so the waves after it don't jump to
            // another place.
            if (!Alive(waves[i])) continue;
            var p = waves[i].AnchoredPosition;
            // Sways 24 to either side of the resting x, at a speed of 0.8 plus 0.2 per index and
            // with the index as phase, so the waves don't move in step. Wave 1 rests at -90 and
            // starts at -90 + sin(1) * 24, about -70. The y from the builder is kept.
            waves[i].AnchoredPosition = new Vector2(-200 + i * 110 + MathF.Sin(_t * (0.8f + i * 0.2f) + i) * 24, p.Y);
        }
    }
}

/// <summary>A gentle beat in size that draws the eye to a hint.</summary>
public sealed class Pulse : Component
{
    float _t;

    protected override void Update()
    {
        // Unscaled time keeps the hint beating when the game's time is slowed or stopped.
        _t += Time.UnscaledDeltaTime;
        // The size runs between 0.95 and 1.05, one beat taking 2π / 5, about 1.26 seconds. The
        // scale is overwritten in each Update, so another scale set on the same object is lost.
        var s = 1 + MathF.Sin(_t * 5) * 0.05f;
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>The reel panel shows only while a fish is on the line.</summary>
public sealed class ReelPanel : Component
{
    /// <summary>
    /// Set by BuildBoard right after the component is added. While it is missing or destroyed, the
    /// panel counts as off.
    /// </summary>
    public FishManager manager = null!;

    protected override void LateUpdate()
    {
        var on = Alive(manager) && manager.FishState == FishState.Fishing;
        // Only the pictures of the card and the lane are switched. The reel object itself stays
        // active, and the bar, the fish and the float are not touched here.
        if (GetComponent<Image>() is { } card) card.Enabled = on;
        // The lane is found by its name, which must stay the one given in BuildBoard. If it isn't
        // found, the null checks skip it silently and its picture keeps its last state.
        if (Transform.Find("lane")?.SceneObject.GetComponent<Image>() is { } lane) lane.Enabled = on;
    }
}
