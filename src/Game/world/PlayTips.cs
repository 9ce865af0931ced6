/*
 * Puts one of three picture-and-text help cards over the current screen and takes it down when its
 * button is clicked. RegisterTemplates has to run first: it ties each card's path to a builder and
 * each click method to its name. After that a card's Show goes through PlayTips.Open to the menu's
 * overlay call, and its OnLearnedClick goes through PlayTips.Close to the menu's back step. The
 * card layout, the drawings and the menu handling are shared in PlayTips.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>The stroke help tip: how holding a finger on the animal raises its likability.</summary>
public sealed class PlayStrokeTip : Component, IUIShowArgs<Transform?>
{
    /// <summary>
    /// Both the key the template is registered under and the path handed to the menu, so the two
    /// stay equal when it changes.
    /// </summary>
    public const string Path = "Guide/PlayStrokeTip";

    public SceneObject alphaBg = null!;
    public Transform? _questionMark;

    public static void Show(Transform? questionMark) => PlayTips.Open(Path, questionMark);

    /// <summary>
    /// The parameter type matches what Show passes to the overlay; a null mark is accepted and
    /// stored as it is.
    /// </summary>
    public void OnUIShowArgs(Transform? questionMark) => _questionMark = questionMark;

    public void OnLearnedClick() => PlayTips.Close(this);
}

/// <summary>The feed help tip: how a swipe throws food.</summary>
public sealed class PlayFeedTip : UIBehaviour, IUIShowArgs<Transform?>
{
    public const string Path = "Guide/PlayFeedTip";

    public SceneObject alphaBg = null!;
    public Transform? _questionMark;

    public static void Show(Transform? questionMark) => PlayTips.Open(Path, questionMark);

    public void OnUIShowArgs(Transform? questionMark) => _questionMark = questionMark;

    public void OnLearnedClick() => PlayTips.Close(this);
}

/// <summary>The play help tip: play places and the spot signs of a playing animal.</summary>
public sealed class PlayTourTip : Component, IUIShowArgs<Transform?>
{
    public const string Path = "Guide/PlayTourTip";

    public SceneObject alphaBg = null!;
    public Transform? _questionMark;

    public static void Show(Transform? questionMark) => PlayTips.Open(Path, questionMark);

    public void OnUIShowArgs(Transform? questionMark) => _questionMark = questionMark;

    public void OnLearnedClick() => PlayTips.Close(this);
}

/// <summary>Opening, closing and the templates of the three play help tips.</summary>
public static class PlayTips
{
    /// <summary>
    /// Children are placed from the card's centre, so a height of 520 spans -260 to 260: the
    /// picture takes 0 to 220, the text -130 to -10, and the button sits at -190. A new height
    /// means moving those too.
    /// </summary>
    static readonly Vector2 CardSize = new(560, 520);

    internal static void Open(string path, Transform? questionMark)
    {
        // Without a menu the request is dropped with a warning, so a caller cannot count on a tip
        // appearing.
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning($"[PlayTips] no screen stack to open {path} on");
            return;
        }
        menu.Overlay([path], questionMark);
    }

    // Only the tip on top closes; a tip already gone is left alone.
    internal static void Close(Component tip)
    {
        // Back is not told which tip to close. Without this check a click from a destroyed or
        // hidden tip would still step the menu back and could take down another screen.
        if (!EngineObject.Alive(tip) || !tip.SceneObject.ActiveInHierarchy) return;
        ModMenu.Ins?.Back(true);
    }

    public static void RegisterTemplates()
    {
        // Registered per component type, so the three tips can share one method name.
        UIMethods.Register<PlayStrokeTip>(nameof(PlayStrokeTip.OnLearnedClick), t => t.OnLearnedClick());
        UIMethods.Register<PlayFeedTip>(nameof(PlayFeedTip.OnLearnedClick), t => t.OnLearnedClick());
        UIMethods.Register<PlayTourTip>(nameof(PlayTourTip.OnLearnedClick), t => t.OnLearnedClick());
        // The builder is a lambda, so registering builds nothing by itself. Inside it the order
        // matters: Card makes the root that the component sits on, and Finish needs that component
        // as the button's target.
        Resources.RegisterTemplate(PlayStrokeTip.Path, () =>
        {
            var root = Card("PlayStrokeTip", out var content, out var alphaBg, out var picture);
            var tip = root.AddComponent<PlayStrokeTip>();
            tip.alphaBg = alphaBg;
            StrokePicture(picture);
            Finish(content, tip, LString.PlayStrokeTip_Content_Text);
            return root;
        });
        Resources.RegisterTemplate(PlayFeedTip.Path, () =>
        {
            var root = Card("PlayFeedTip", out var content, out var alphaBg, out var picture);
            var tip = root.AddComponent<PlayFeedTip>();
            tip.alphaBg = alphaBg;
            FeedPicture(picture);
            Finish(content, tip, LString.PlayFeedTip_Content_Text);
            return root;
        });
        Resources.RegisterTemplate(PlayTourTip.Path, () =>
        {
            var root = Card("PlayTourTip", out var content, out var alphaBg, out var picture);
            var tip = root.AddComponent<PlayTourTip>();
            tip.alphaBg = alphaBg;
            TourPicture(picture);
            Finish(content, tip, LString.PlayTourTip_Content_Text);
            return root;
        });
    }

    // A full-screen root taking every touch, its dimming backdrop, and the card with a well for the picture.
    static SceneObject Card(string name, out RectTransform content, out SceneObject alphaBg, out RectTransform picture)
    {
        var root = ScreenKit.Bare(name);
        // Created before the card, so it lies behind it and does not cover the text or the button.
        var bg = UIObject.Create("alphaBg", root.Transform);
        bg.Rect().StretchToParent();
        var dim = bg.AddComponent<Image>();
        dim.Color = AlphaBG.Tint;
        dim.RaycastTarget = true;
        alphaBg = bg;
        content = ScreenKit.Panel(root.Transform, "content", Vector2.Zero, CardSize);
        content.SceneObject.AddComponent<KitFit>();
        picture = ScreenKit.Box(content, "picture", new Vector2(0, 110), new Vector2(480, 220));
        ScreenKit.Fill(picture, ScreenKit.Plain, ScreenKit.Well);
        return root;
    }

    static void Finish(RectTransform content, Component tip, string textKey)
    {
        var text = ScreenKit.Caption(content, "tipText", new Vector2(0, -70), new Vector2(480, 120), ScreenKit.BodySize, textKey);
        // The text is wider than its 480 units in one line, so it has to wrap.
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // The click finds its method by this string, which must equal the name registered for each
        // tip in RegisterTemplates. Renaming the method changes the nameof there but not this
        // literal.
        ScreenKit.Button(content, new Vector2(0, -190), LString.PlayTip_Content_LearnedBtn_Text, tip, "OnLearnedClick");
    }

    static Image Shape(Transform parent, string name, Sprite sprite, Color color, Vector2 at, Vector2 size)
    {
        var rt = ScreenKit.Box(parent, name, at, size);
        return ScreenKit.Fill(rt, sprite, color);
    }

    static readonly Color Fur = ScreenKit.TipFur;
    static readonly Color Skin = ScreenKit.TipSkin;

    // A round animal face, its two ears, two eyes.
    static void Face(Transform parent, Vector2 at, float size)
    {
        // Parts are layered in creation order: ears, then the head over their inner halves, then
        // eyes and nose on top. Offsets are fractions of the size: at 150 an ear is 54 wide and
        // sits 51 to the side and 54 up, about 74 from the centre, so close to the head's rim of
        // 75.
        Shape(parent, "earL", ScreenKit.Disc, Fur, at + new Vector2(-size * 0.34f, size * 0.36f), new Vector2(size * 0.36f));
        Shape(parent, "earR", ScreenKit.Disc, Fur, at + new Vector2(size * 0.34f, size * 0.36f), new Vector2(size * 0.36f));
        Shape(parent, "head", ScreenKit.Disc, Fur, at, new Vector2(size));
        Shape(parent, "eyeL", ScreenKit.Disc, ScreenKit.Ink, at + new Vector2(-size * 0.18f, size * 0.06f), new Vector2(size * 0.1f));
        Shape(parent, "eyeR", ScreenKit.Disc, ScreenKit.Ink, at + new Vector2(size * 0.18f, size * 0.06f), new Vector2(size * 0.1f));
        Shape(parent, "nose", ScreenKit.Disc, ScreenKit.Heart, at + new Vector2(0, -size * 0.14f), new Vector2(size * 0.12f));
    }

    // A hand resting on the animal's head, hearts rising.
    static void StrokePicture(RectTransform p)
    {
        Face(p, new Vector2(-40, -20), 150);
        // Drawn after the face so that it covers it: the palm reaches down to 30 while the head's
        // top is at 55.
        Shape(p, "palm", ScreenKit.Plain, Skin, new Vector2(-20, 60), new Vector2(90, 60));
        // Fingers 18 wide at steps of 22 leave gaps of 4. They start at 78, below the palm's top
        // edge at 90, so no gap shows between finger and palm.
        for (var i = 0; i < 4; i++)
            Shape(p, "finger" + i, ScreenKit.Plain, Skin, new Vector2(-56 + i * 22, 98), new Vector2(18, 40));
        Shape(p, "heart1", ScreenKit.HeartShape, ScreenKit.Heart, new Vector2(110, 40), new Vector2(64));
        Shape(p, "heart2", ScreenKit.HeartShape, ScreenKit.Heart, new Vector2(160, -20), new Vector2(44));
    }

    // A food ball flying along an arrow to the animal.
    static void FeedPicture(RectTransform p)
    {
        // Laid out to read from left to right without overlap: the ball ends at -115, the arrow
        // runs from -100 to 20, and the head starts at 50.
        Face(p, new Vector2(120, -20), 140);
        Shape(p, "ball", ScreenKit.Disc, ScreenKit.Chosen, new Vector2(-150, -40), new Vector2(70));
        Shape(p, "swipe", ScreenKit.Arrow, ScreenKit.Accent, new Vector2(-40, 10), new Vector2(120, 80));
        Shape(p, "heart", ScreenKit.HeartShape, ScreenKit.Heart, new Vector2(180, 70), new Vector2(44));
    }

    // An animal on its way to three spot signs: eat, drink, rest.
    static void TourPicture(RectTransform p)
    {
        Face(p, new Vector2(-150, -30), 120);
        Shape(p, "way", ScreenKit.Arrow, ScreenKit.Accent, new Vector2(-40, -30), new Vector2(100, 66));
        Color[] spots = [ScreenKit.Chosen, ScreenKit.TipBlue, ScreenKit.Heart];
        for (var i = 0; i < spots.Length; i++)
        {
            // Each sign stands 60 further right and 40 lower than the last: (60, 50), (120, 10),
            // (180, -30). A fourth would fall at x 240, on the edge of the 480-wide well.
            var at = new Vector2(60 + i * 60, 50 - i * 40);
            // The pole comes first so the flag hides its top: it runs from 54 below the flag's
            // centre to 6 above it.
            Shape(p, "pole" + i, ScreenKit.Plain, ScreenKit.Edge, at + new Vector2(-14, -24), new Vector2(8, 60));
            Shape(p, "flag" + i, ScreenKit.Plain, spots[i], at, new Vector2(40, 30));
        }
    }
}

/// <summary>Registers the play help tips' templates at every engine start.</summary>
static class PlayTipTemplates
{
}
