/*
 * Runs the pieces of an insect-catching game that a BuChongGameDialog ties together.
 * AutoChangeMaterial puts three looks on a GrassAction tile, stamps them with one start time and
 * opens a tap window, and Update then picks each image's frame from the game clock. A tap reaches
 * Tapped, directly or through GrassClick, which reports a catch to the dialog and swings the
 * dialog's one net over the tile. The dialog's one set of rings starts when an insect shows and is
 * cut off by a tap. Jar taps and the star's flight work apart from the tiles, and BuChongArt
 * paints the sprites on first use and keeps them.
 */
using System.Collections;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.Engine.Tweening;

/// <summary>
/// A look put on one image of a grass tile: frames played from the moment in "_TimePass" (game seconds).
/// The insect layer holds several insect kinds; which one shows is fixed by the start moment.
/// </summary>
public sealed class GrassMaterial(string name, Sprite?[][] kinds, float fps)
{
    public string Name { get; } = name;
    /// <summary>
    /// A key that was never set reads as 0, so a look whose "_TimePass" was not written counts as
    /// started at game time 0.
    /// </summary>
    readonly Dictionary<string, float> _floats = new();

    public void SetFloat(string key, float value) => _floats[key] = value;

    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;

    /// <summary>The kind shown for the start moment: the same moment always shows the same insect.</summary>
    public int KindAt(float start) => kinds.Length == 0 ? 0 : (int)((uint)(start * 1000f) * 2654435761u % (uint)kinds.Length);

    /// <summary>The frame at a game time; none before the start.</summary>
    public Sprite? FrameAt(float now)
    {
        // The same start moment drives both the choice of kind and the frame count, so writing
        // "_TimePass" again can change the insect as well as restart it.
        var start = GetFloat("_TimePass");
        // The empty check has to come before the indexing below, because KindAt returns 0 even
        // when there are no kinds. Callers take null as "show the image's own sprite".
        if (kinds.Length == 0 || now < start) return null;
        var frames = kinds[KindAt(start)];
        // Frames loop for as long as the look is on. With 2 frames at 8 fps, 0.3 seconds after the
        // start gives 2.4, cut to 2, and 2 % 2 is frame 0 again.
        return frames.Length == 0 ? null : frames[(int)((now - start) * fps) % frames.Length];
    }
}

/// <summary>One grass tile: shows an insect for a short while and answers taps on itself.</summary>
public sealed class GrassAction : Component, IPointerClickHandler
{
    /// <summary>
    /// Images left unset are taken from the tile's children 0, 1 and 2 in Start; ima1 carries the
    /// insect and ima2 the dust.
    /// </summary>
    public Image imaMain = null!, ima1 = null!, ima2 = null!;
    /// <summary>The look of the tile's images when no insect shows: each keeps its own sprite.</summary>
    public GrassMaterial? defaultMat;
    public BuChongGameDialog gameDialog = null!;
    /// <summary>
    /// True from the moment an insect is put on the tile until it is caught or the whole window has
    /// run out, which is later than the insect's look disappears.
    /// </summary>
    [NotCloned] public bool canClick;
    [NotCloned] public Tween? scaleTweener;

    /// <summary>
    /// The looks for imaMain, ima1 and ima2 in that order. Null means the image rests on its own
    /// sprite, and _m1 alone decides InsectShown.
    /// </summary>
    [NotCloned] GrassMaterial? _m0, _m1, _m2;
    /// <summary>
    /// The resting sprites and colours, read once in Start. Update writes the images every frame,
    /// so a sprite set on them from elsewhere later on would not last.
    /// </summary>
    [NotCloned] Sprite? _s0, _s1, _s2;
    [NotCloned] Color _c1, _c2;
    [NotCloned] Routine? _window;

    protected override void Start()
    {
        imaMain ??= Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        ima1 ??= Transform.GetChild(1).SceneObject.GetComponent<Image>()!;
        ima2 ??= Transform.GetChild(2).SceneObject.GetComponent<Image>()!;
        _s0 = imaMain.Sprite;
        _s1 = ima1.Sprite;
        _s2 = ima2.Sprite;
        _c1 = ima1.Color;
        _c2 = ima2.Color;
        // With no default look, the end of the window sets the three looks to null, which is what
        // makes InsectShown false and brings the resting sprites back.
        defaultMat = null;
    }

    /// <summary>Whether the insect's look is on the tile now.</summary>
    public bool InsectShown => _m1 is not null;

    /// <summary>
    /// The look for the main image comes last in the parameters. The start time is written into the
    /// passed objects themselves, so one GrassMaterial used on two tiles would restart on both.
    /// </summary>
    public void AutoChangeMaterial(GrassMaterial tar1, GrassMaterial tar2, GrassMaterial tar3, float time)
    {
        var now = Time.TimeSinceStart;
        tar1.SetFloat("_TimePass", now);
        tar2.SetFloat("_TimePass", now);
        tar3.SetFloat("_TimePass", now);
        _m1 = tar1;
        _m2 = tar2;
        _m0 = tar3;
        canClick = true;
        ShowState(2);
        // An older window still waiting would clear the new insect and close its taps too early,
        // so it is stopped first.
        StopRoutine(_window);
        _window = StartRoutine(Window(time));
    }

    /// <summary>
    /// Splits the time into a visible part and a short grace for late taps. With time = 2, the
    /// insect goes at 1.6 seconds but a tap still catches it until 2.0.
    /// </summary>
    IEnumerator Window(float time)
    {
        yield return new WaitSeconds(time * 0.8f);
        _m0 = _m1 = _m2 = defaultMat;
        yield return new WaitSeconds(time * 0.2f);
        canClick = false;
    }

    public void ShowState(int istate)
    {
        // State 2 moves the rings to this tile; other values do nothing.
        if (istate == 2) gameDialog.waveAction.Action(Transform.Position);
    }

    protected override void Update()
    {
        var now = Time.TimeSinceStart;
        imaMain.Sprite = _m0?.FrameAt(now) ?? _s0;
        var insect = _m1?.FrameAt(now);
        ima1.Sprite = insect ?? _s1;
        // White leaves the insect frame's own colours untinted; without an insect the image gets
        // its resting colour back.
        ima1.Color = insect is null ? _c1 : Color.White;
        var dust = _m2?.FrameAt(now);
        ima2.Sprite = dust ?? _s2;
        ima2.Color = dust is null ? _c2 : Color.White;
        if (insect is not null)
        {
            // The insect pops up out of the grass and bobs while it shows.
            var t = now - _m1!.GetFloat("_TimePass");
            // Climbs from 0 to 1 in the first 0.15 seconds and stays there. At t = 0.075 it is
            // 0.5, so the height is -40 + 35 plus a bob of about 6, near 1, and the scale is 0.7.
            // Later the insect bobs 6 units around height 30 at full size.
            var rise = MathF.Min(1f, t / 0.15f);
            ((RectTransform)ima1.Transform).AnchoredPosition = new Vector2(0, -40 + 70 * rise + 6 * MathF.Sin(t * 20f));
            ima1.Transform.LocalScale = new Vector3(0.4f + 0.6f * rise);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Tapped();

    /// <summary>A tap on the tile: a catch while the insect can be caught, and a swing of the net either way.</summary>
    public void Tapped()
    {
        // Outside the Gaming state the tap is dropped whole, so neither a catch nor a net swing
        // happens.
        if (!Alive(gameDialog) || gameDialog.GameState != Gamestate.Gaming) return;
        if (canClick)
        {
            // Cleared before the catch is reported, so a second tap in the same window only swings
            // the net.
            canClick = false;
            gameDialog.GetOne(Transform);
        }
        BuZhuo();
    }

    /// <summary>
    /// Plays the tap's effects whether or not an insect was caught.
    /// </summary>
    public void BuZhuo()
    {
        // A squash cut short by a quick second tap would leave the grass flattened, so the next
        // one starts from full size.
        imaMain.Transform.LocalScale = Vector3.One;
        gameDialog.buwang.Action(Transform);
        scaleTweener?.Kill();
        var squash = imaMain.Transform.TweenScale(new Vector3(1, 0.7f, 1), 0.5f);
        if (gameDialog.CGrassBu is { } curve) squash.SetEase(curve);
        scaleTweener = squash;
        // The rings are shared by the tiles, so a tap here ends them even when they were spreading
        // over another tile.
        gameDialog.waveAction.Finish();
    }
}

/// <summary>The tap target over a tile: passes the tap on, with the catching sound.</summary>
public sealed class GrassClick : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        // Needs to sit on a direct child of the tile, since only the parent is searched for a
        // GrassAction. The sound below plays even when the tile ignores the tap.
        Transform.Parent?.SceneObject.GetComponent<GrassAction>()?.Tapped();
        AudioManager.Ins?.sfxPlayer?.Play(GameSounds.InsectCatch);
    }
}

/// <summary>The tap target on a jar of pair <see cref="i"/>.</summary>
public sealed class GlassClick : Component, IPointerClickHandler
{
    public int i;
    public BuChongGameDialog gameDialog = null!;
    [NotCloned] bool _picked;

    public void OnPointerClick(PointerEventData eventData)
    {
        // Two locks work here: _picked bars this jar for good, while the dialog's canclick bars
        // every jar until the dialog opens it again.
        if (_picked || !Alive(gameDialog) || !gameDialog.canclick) return;
        _picked = true;
        if (SceneObject.GetComponent<Image>() is { } image) image.RaycastTarget = false;
        gameDialog.GerReward(i);
        // Cleared after GerReward, so the lock holds even if that call changed the flag.
        gameDialog.canclick = false;
    }
}

/// <summary>The star that flies from a tile to its jar along a curve.</summary>
public sealed class StarMove : Component
{
    /// <summary>
    /// Picks a random bend for the flight: the control point lies on a circle around the midpoint
    /// with half the distance as radius. The curve goes only halfway towards it, so for points 100
    /// apart it passes 25 from the midpoint at half time.
    /// </summary>
    public void StarMoveBessel(Transform tran, Vector3 start, Vector3 end, float time, Action? action)
    {
        var m = (start + end) / 2;
        var d = Vector3.Distance(start, end);
        var a = Rng.Range(0f, 6.28f);
        var reference = m + new Vector3(d / 2 * MathF.Cos(a), d / 2 * MathF.Sin(a), 0);
        StartRoutine(Fly(tran, start, end, reference, time, action));
    }

    /// <summary>
    /// Moves tran once a frame and then calls the action. The time must be above zero, because it
    /// divides t.
    /// </summary>
    static IEnumerator Fly(Transform tran, Vector3 start, Vector3 end, Vector3 reference, float time, Action? action)
    {
        float t = 0;
        while (t <= time)
        {
            tran.Position = Bessel2(start, end, reference, t / time);
            t += Time.DeltaTime;
            yield return null;
        }
        // The loop stops once t has passed the time, so the last position set is usually a little
        // short of the end; the action runs in that same frame.
        action?.Invoke();
    }

    /// <summary>
    /// A quadratic Bezier curve whose three weights add up to 1. At t = 0 it gives start, at 1 end,
    /// and at 0.5 a quarter of each end plus half of the control point.
    /// </summary>
    public static Vector3 Bessel2(Vector3 start, Vector3 end, Vector3 reference, float t) =>
        (1 - t) * (1 - t) * start + 2 * t * (1 - t) * reference + t * t * end;
}

/// <summary>Three rings that spread from where an insect shows.</summary>
public sealed class WaveAction : Component
{
    public Transform image1 = null!, image2 = null!, image3 = null!;
    [NotCloned] public Tween? t1, t2, t3;

    public void Action(Vector3 position)
    {
        // Clears a run still in progress, so old tweens do not drive the rings while new ones
        // start from zero size.
        Finish();
        SceneObject.SetActive(true);
        Transform.Position = position;
        t1 = image1.TweenScale(new Vector3(2), 1f).OnComplete(() => image1.LocalScale = Vector3.Zero);
        t2 = image2.TweenScale(new Vector3(2), 1f).SetDelay(0.25f).OnComplete(() => image2.LocalScale = Vector3.Zero);
        // This ring starts last and ends last, at 1.5 seconds against 1 and 1.25 for the others,
        // so its completion is the one that can hide the whole object.
        t3 = image3.TweenScale(new Vector3(2), 1f).SetDelay(0.5f).OnComplete(() =>
        {
            image3.LocalScale = Vector3.Zero;
            SceneObject.SetActive(false);
        });
    }

    /// <summary>
    /// Hides the rings by zero size and leaves the object itself active. It can be called before
    /// any run, when the tweens are still null.
    /// </summary>
    public void Finish()
    {
        image1.LocalScale = image2.LocalScale = image3.LocalScale = Vector3.Zero;
        t1?.Kill();
        t2?.Kill();
        t3?.Kill();
    }
}

/// <summary>The net that swings over a tapped tile.</summary>
public sealed class BuWangAction : Component
{
    [NotCloned] public Tween? tweener;

    public void Action(Transform par)
    {
        tweener?.Kill();
        // Each swing turns from 0 to 50 degrees, so the angle left by the last one has to be
        // undone.
        Transform.LocalRotation = Quaternion.Identity;
        var image = SceneObject.GetComponent<Image>()!;
        image.Enabled = true;
        Transform.SetParent(par, true);
        // Puts the net right after the tile's first child and shifts the later ones up by one.
        // Looking up the tile's images by child index, as GrassAction.Start does, fits only while
        // the net is not on that tile.
        Transform.SetSiblingIndex(1);
        // Set after the change of parent, because the offset is measured from the tapped tile.
        Transform.LocalPosition = new Vector3(201, 42, 0);
        tweener = Transform.TweenRotation(new Vector3(0, 0, 50), 0.5f).OnComplete(() => image.Enabled = false);
    }
}

/// <summary>The pictures of the game, painted once: insects, grass, jars, the star, the net.</summary>
public static class BuChongArt
{
    /// <summary>
    /// Filled on first use and then handed out as the same arrays, so a caller that changed an
    /// element would change it for all users.
    /// </summary>
    static Sprite?[][]? _insects, _tuft, _dust;
    static Sprite? _tile, _grass, _jar, _jarOpen, _star, _net, _ring;

    static readonly Color Black = Color.FromBytes(0x2B, 0x22, 0x1C);

    /// <summary>Ladybird, bee, butterfly, beetle and dragonfly, each with two wing frames.</summary>
    public static Sprite?[][] Insects => _insects ??=
    [
        [Ladybird(false), Ladybird(true)],
        [Bee(false), Bee(true)],
        [Butterfly(false), Butterfly(true)],
        [Beetle(false), Beetle(true)],
        [Dragonfly(false), Dragonfly(true)],
    ];

    /// <summary>
    /// Reading the count paints all the insects if that has not happened yet.
    /// </summary>
    public static int InsectKinds => Insects.Length;

    static Sprite Ladybird(bool open)
    {
        var d = new ShapeDrawing(128, 128).Circle(new Vector2(64, 34), 18, Black);
        var red = Color.FromBytes(0xE5, 0x39, 0x35);
        if (open)
            d.Polygon([new Vector2(64, 48), new Vector2(20, 70), new Vector2(30, 116), new Vector2(64, 110)], red)
             .Polygon([new Vector2(64, 48), new Vector2(108, 70), new Vector2(98, 116), new Vector2(64, 110)], red);
        else d.Circle(new Vector2(64, 78), 38, red);
        d.Polygon([new Vector2(62, 44), new Vector2(66, 44), new Vector2(66, 114), new Vector2(62, 114)], Black)
         .Circle(new Vector2(46, 70), 7, Black).Circle(new Vector2(82, 70), 7, Black)
         .Circle(new Vector2(44, 94), 6, Black).Circle(new Vector2(84, 94), 6, Black)
         .Circle(new Vector2(57, 30), 4, Color.White).Circle(new Vector2(71, 30), 4, Color.White);
        return Sprite.FromShapes(d, name: "insect-ladybird");
    }

    static Sprite Bee(bool up)
    {
        var wing = new Color(0.85f, 0.95f, 1f, 0.85f);
        var d = new ShapeDrawing(128, 128)
            .Circle(new Vector2(44, up ? 34 : 44), 20, wing)
            .Circle(new Vector2(84, up ? 34 : 44), 20, wing)
            .RoundedRect(new Rect(24, 50, 80, 56), 28, Color.FromBytes(0xFF, 0xC8, 0x2E), Black, 3)
            .Polygon([new Vector2(50, 52), new Vector2(60, 52), new Vector2(60, 104), new Vector2(50, 104)], Black)
            .Polygon([new Vector2(72, 52), new Vector2(82, 52), new Vector2(82, 104), new Vector2(72, 104)], Black)
            .Circle(new Vector2(32, 70), 5, Black);
        return Sprite.FromShapes(d, name: "insect-bee");
    }

    static Sprite Butterfly(bool open)
    {
        var upper = Color.FromBytes(0xAB, 0x47, 0xBC);
        var lower = Color.FromBytes(0xFF, 0x98, 0x00);
        // Half-closed wings shrink and move in together: the upper centres sit 16.5 from the body
        // instead of 30, and their radius falls from 30 to 18.3.
        var w = open ? 1f : 0.55f;
        var d = new ShapeDrawing(128, 128)
            .Circle(new Vector2(64 - 30 * w, 46), 26 * w + 4, upper).Circle(new Vector2(64 + 30 * w, 46), 26 * w + 4, upper)
            .Circle(new Vector2(64 - 24 * w, 86), 18 * w + 4, lower).Circle(new Vector2(64 + 24 * w, 86), 18 * w + 4, lower)
            .Circle(new Vector2(64 - 30 * w, 46), 8 * w + 2, Color.White).Circle(new Vector2(64 + 30 * w, 46), 8 * w + 2, Color.White)
            .RoundedRect(new Rect(58, 26, 12, 84), 6, Black);
        return Sprite.FromShapes(d, name: "insect-butterfly");
    }

    static Sprite Beetle(bool step)
    {
        var green = Color.FromBytes(0x2E, 0x9D, 0x5A);
        var d = new ShapeDrawing(128, 128);
        for (var k = 0; k < 3; k++)
        {
            // Neighbouring leg rows move in opposite directions for the walk: 56, 76 and 96 become
            // 60, 72 and 100 in the step frame.
            var y = 56 + 20 * k + (step ? (k % 2 == 0 ? 4 : -4) : 0);
            d.Polygon([new Vector2(18, y), new Vector2(110, y), new Vector2(110, y + 5), new Vector2(18, y + 5)], Black);
        }
        d.RoundedRect(new Rect(34, 40, 60, 78), 28, green, Black, 3)
         .Circle(new Vector2(64, 32), 14, Black)
         .Polygon([new Vector2(63, 42), new Vector2(65, 42), new Vector2(65, 116), new Vector2(63, 116)], Black)
         .Circle(new Vector2(52, 58), 6, new Color(1, 1, 1, 0.5f));
        return Sprite.FromShapes(d, name: "insect-beetle");
    }

    static Sprite Dragonfly(bool up)
    {
        var wing = new Color(0.7f, 0.9f, 1f, 0.8f);
        // Added to the front wings and subtracted from the rear ones, so the pairs beat against
        // each other. With up, the front tips lie at 22 and 38 and the rear ones at 74 and 86.
        var dy = up ? -8 : 8;
        var d = new ShapeDrawing(128, 128)
            .Polygon([new Vector2(60, 44), new Vector2(8, 30 + dy), new Vector2(10, 46 + dy)], wing)
            .Polygon([new Vector2(68, 44), new Vector2(120, 30 + dy), new Vector2(118, 46 + dy)], wing)
            .Polygon([new Vector2(60, 54), new Vector2(12, 66 - dy), new Vector2(16, 78 - dy)], wing)
            .Polygon([new Vector2(68, 54), new Vector2(116, 66 - dy), new Vector2(112, 78 - dy)], wing)
            .RoundedRect(new Rect(59, 36, 10, 84), 5, Color.FromBytes(0x1E, 0x88, 0xE5))
            .Circle(new Vector2(57, 32), 8, Color.FromBytes(0x0D, 0x47, 0xA1))
            .Circle(new Vector2(71, 32), 8, Color.FromBytes(0x0D, 0x47, 0xA1));
        return Sprite.FromShapes(d, name: "insect-dragonfly");
    }

    /// <summary>The tuft swaying aside while an insect shows.</summary>
    public static Sprite?[][] Tuft => _tuft ??= [[TuftSprite(-10), TuftSprite(10)]];

    /// <summary>A burst of dust and sparkles around the showing insect.</summary>
    public static Sprite?[][] Dust => _dust ??= [[DustSprite(0), DustSprite(1)]];

    public static Sprite Grass => _grass ??= TuftSprite(0);

    /// <summary>
    /// The lean moves only the tips and the base stays put, so frames with -10 and 10 look like
    /// swaying; 0 gives the resting grass.
    /// </summary>
    static Sprite TuftSprite(float lean)
    {
        var d = new ShapeDrawing(160, 160);
        var greens = new[] { Color.FromBytes(0x4C, 0xAF, 0x50), Color.FromBytes(0x66, 0xBB, 0x6A), Color.FromBytes(0x38, 0x8E, 0x3C) };
        for (var k = 0; k < 7; k++)
        {
            var x = 20 + k * 20f;
            // Tip heights repeat as 20, 34, 48, and odd blades lean twice as far. With lean 10,
            // blade 1 stands at x = 40 and its tip is at (60, 34).
            var top = 20 + (k % 3) * 14;
            d.Polygon([new Vector2(x - 12, 150), new Vector2(x + 12, 150), new Vector2(x + lean * (1 + k % 2), top)], greens[k % 3]);
        }
        return Sprite.FromShapes(d, name: "grass-tuft");
    }

    static Sprite DustSprite(int phase)
    {
        var d = new ShapeDrawing(160, 160);
        for (var k = 0; k < 6; k++)
        {
            // Six dots, 60 degrees apart. Phase 1 turns them by half a radian, widens the circle
            // from 52 to 64 and shrinks the dots from 7 to 5, so the burst seems to spread and
            // still fits the canvas.
            var a = k * MathF.PI / 3 + phase * 0.5f;
            var r = 52f + phase * 12;
            d.Circle(new Vector2(80 + r * MathF.Cos(a), 80 + r * MathF.Sin(a)), 7 - phase * 2, new Color(1f, 0.95f, 0.6f, 0.9f));
        }
        return Sprite.FromShapes(d, name: "grass-dust");
    }

    /// <summary>The soil patch under a tuft.</summary>
    public static Sprite Tile => _tile ??= Sprite.FromShapes(new ShapeDrawing(64, 64)
        .RoundedRect(new Rect(0, 0, 64, 64), 24, Color.FromBytes(0xA5, 0xD6, 0x7A), Color.FromBytes(0x7C, 0xB3, 0x42), 3), new Vector4(26), "grass-tile");

    public static Sprite Jar => _jar ??= JarSprite(false);

    public static Sprite JarOpen => _jarOpen ??= JarSprite(true);

    static Sprite JarSprite(bool open)
    {
        // Painted large: the win routine shows the jars at their own size.
        const float f = 4f / 3f;
        // The shapes are given on a 96 by 120 grid, and R and P scale them to the 128 by 160
        // canvas. Line widths are not scaled.
        static Rect R(float x, float y, float w, float h) => new(x * f, y * f, w * f, h * f);
        static Vector2 P(float x, float y) => new(x * f, y * f);
        var glass = new Color(0.8f, 0.93f, 1f, 0.9f);
        var rim = Color.FromBytes(0x5D, 0x8A, 0xA8);
        var d = new ShapeDrawing(128, 160)
            .RoundedRect(R(10, 30, 76, 86), 24 * f, glass, rim, 4)
            .RoundedRect(R(30, 18, 36, 16), 4 * f, glass, rim, 4)
            .Polygon([P(22, 48), P(28, 48), P(28, 96), P(22, 96)], new Color(1, 1, 1, 0.8f));
        // The lid is the only difference between the two jars.
        if (!open) d.RoundedRect(R(24, 4, 48, 18), 6 * f, Color.FromBytes(0xC6, 0x8B, 0x59), Color.FromBytes(0x8D, 0x5A, 0x2B), 3);
        return Sprite.FromShapes(d, name: open ? "jar-open" : "jar");
    }

    public static Sprite Star => _star ??= Sprite.FromShapes(new ShapeDrawing(96, 96).Polygon(StarPoints(48, 48, 46, 20), Color.FromBytes(0xFF, 0xD5, 0x4F)), name: "star");

    static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            // Starts straight up, as y grows downwards, and steps 36 degrees, with outer tips at
            // even k and notches at odd k. For the star, point 0 is (48, 2).
            var a = -MathF.PI / 2 + k * MathF.PI / 5;
            var r = k % 2 == 0 ? outer : inner;
            pts[k] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    public static Sprite Net => _net ??= Sprite.FromShapes(new ShapeDrawing(160, 200)
        .Ring(new Vector2(60, 60), 54, 46, Color.FromBytes(0x8D, 0x6E, 0x63))
        .Circle(new Vector2(60, 60), 46, new Color(1, 1, 1, 0.45f))
        .Polygon([new Vector2(94, 98), new Vector2(102, 92), new Vector2(156, 192), new Vector2(148, 198)], Color.FromBytes(0x8D, 0x6E, 0x63)), name: "net");

    public static Sprite Ring => _ring ??= Sprite.FromShapes(new ShapeDrawing(96, 96).Ring(new Vector2(48), 46, 40, new Color(1, 1, 1, 0.85f)), name: "ring");
}
