using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// The one kit every screen template is built from: palette, type sizes, the rounded card, buttons, labels,
/// icons, bars, text entry and grid lists. A change of style is an edit here.
/// </summary>
public static partial class ScreenKit
{
    // ----- palette -----

    /// <summary>The cream of every card.</summary>
    public static readonly Color Card = Color.FromBytes(0xFF, 0xF8, 0xE7);
    /// <summary>Text and outlines.</summary>
    public static readonly Color Ink = Color.FromBytes(0x4A, 0x3B, 0x2A);
    /// <summary>Secondary text: hints, placeholders, small print (dark enough for cards, wells and tracks).</summary>
    public static readonly Color SoftInk = Color.FromBytes(0x68, 0x55, 0x39);
    /// <summary>The deepest ink: what a text on a mid-tone fill turns towards when its own colour is too faint there.</summary>
    public static readonly Color DeepInk = Color.FromBytes(0x2A, 0x20, 0x16);
    /// <summary>The main action: confirm buttons, progress.</summary>
    public static readonly Color Accent = Color.FromBytes(0x5C, 0xB8, 0x5C);
    /// <summary>The quiet action: give up, cancel.</summary>
    public static readonly Color Quiet = Color.FromBytes(0xC9, 0xB4, 0x94);
    /// <summary>Love and likability: hearts, "+N" gains.</summary>
    public static readonly Color Heart = Color.FromBytes(0xF2, 0x5F, 0x86);
    /// <summary>A cell or a field inside a card.</summary>
    public static readonly Color Well = Color.FromBytes(0xF6, 0xEA, 0xD2);
    /// <summary>The rim of cards and cells.</summary>
    public static readonly Color Edge = Color.FromBytes(0xC8, 0xA8, 0x78);
    /// <summary>A chosen cell's frame.</summary>
    public static readonly Color Chosen = Color.FromBytes(0xF5, 0xA6, 0x23);
    /// <summary>The empty part of a bar.</summary>
    public static readonly Color Track = Color.FromBytes(0xE6, 0xD5, 0xB8);

    // ----- type sizes -----

    public const int TitleSize = 40;
    public const int HeadingSize = 34;
    public const int BodySize = 28;
    public const int SmallSize = 24;
    public const int TinySize = 20;
    public const int ButtonSize = 32;

    /// <summary>No text is drawn smaller than this at the reference size (540 x 960), however its card is scaled.</summary>
    public const float MinTextPixels = 14;
    /// <summary>The least contrast between a text and the fill behind it.</summary>
    public const float MinContrast = 4.5f;

    public static readonly Vector2 ButtonBox = new(240, 80);

    /// <summary>The scale of a kit button while the finger is on it.</summary>
    public const float PressedScale = 0.9f;

    // ----- shapes, painted once and shared -----

    static Sprite? _round, _plain, _disc, _heart, _cross, _arrow, _tick;

    /// <summary>The rounded card with its rim, nine-sliced, so every card and button shares one small texture.</summary>
    public static Sprite Round => _round ??= Sprite.FromShapes(
        new ShapeDrawing(64, 64).RoundedRect(new Rect(0, 0, 64, 64), 20, Color.White, Color.FromBytes(0xC8, 0xA8, 0x78), 3),
        new Vector4(24), "kit-round");

    /// <summary>A rounded shape without a rim, for fills that take the colour they are given.</summary>
    public static Sprite Plain => _plain ??= Sprite.FromShapes(
        new ShapeDrawing(64, 64).RoundedRect(new Rect(0, 0, 64, 64), 20, Color.White), new Vector4(24), "kit-plain");

    public static Sprite Disc => _disc ??= Sprite.FromShapes(new ShapeDrawing(96, 96).Circle(new Vector2(48), 46, Color.White), name: "kit-disc");

    public static Sprite HeartShape => _heart ??= Sprite.FromShapes(new ShapeDrawing(96, 96)
        .Circle(new Vector2(30, 36), 20, Color.White)
        .Circle(new Vector2(66, 36), 20, Color.White)
        .Polygon([new Vector2(11, 44), new Vector2(85, 44), new Vector2(48, 84)], Color.White), name: "kit-heart");

    public static Sprite Cross => _cross ??= Sprite.FromShapes(new ShapeDrawing(64, 64)
        .Polygon([new Vector2(14, 20), new Vector2(20, 14), new Vector2(50, 44), new Vector2(44, 50)], Color.White)
        .Polygon([new Vector2(44, 14), new Vector2(50, 20), new Vector2(20, 50), new Vector2(14, 44)], Color.White), name: "kit-cross");

    /// <summary>A tick: done, chosen, claimed. White, so it takes the colour it is drawn in.</summary>
    public static Sprite Tick => _tick ??= Sprite.FromShapes(new ShapeDrawing(64, 64)
        .Polygon([new Vector2(8, 34), new Vector2(17, 25), new Vector2(27, 35), new Vector2(48, 12), new Vector2(57, 21), new Vector2(27, 52)], Color.White)
        .Circle(new Vector2(12.5f, 29.5f), 6.4f, Color.White)
        .Circle(new Vector2(52.5f, 16.5f), 6.4f, Color.White), name: "kit-tick");

    /// <summary>An arrow pointing right: "this becomes that".</summary>
    public static Sprite Arrow => _arrow ??= Sprite.FromShapes(new ShapeDrawing(96, 64)
        .Polygon([new Vector2(6, 24), new Vector2(56, 24), new Vector2(56, 40), new Vector2(6, 40)], Color.White)
        .Polygon([new Vector2(52, 8), new Vector2(90, 32), new Vector2(52, 56)], Color.White), name: "kit-arrow");

    // ----- layout -----

    /// <summary>A full-screen root that dims and takes every touch, with a centred card as its moving panel.</summary>
    /// <param name="dim">False for a screen opened over the translucent backdrop, which already dims.</param>
    public static SceneObject Root(string name, Vector2 cardSize, out RectTransform content, bool dim = true)
    {
        var root = UIObject.Create(name);
        root.Rect().StretchToParent();
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = dim ? AlphaBG.Tint : Color.White with { A = 0 };
        backdrop.RaycastTarget = true;
        content = Panel(root.Transform, "content", Vector2.Zero, cardSize);
        content.SceneObject.AddComponent<KitFit>();
        return root;
    }

    /// <summary>A full-screen root that takes every touch and shows nothing itself.</summary>
    public static SceneObject Bare(string name)
    {
        var root = UIObject.Create(name);
        root.Rect().StretchToParent();
        var catcher = root.AddComponent<Image>();
        catcher.Color = Color.White with { A = 0 };
        catcher.RaycastTarget = true;
        return root;
    }

    /// <summary>A rounded cream card with a rim.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var card = Box(parent, name, at, size);
        Fill(card, Round, Card);
        return card;
    }

    /// <summary>A rectangle centred on its parent's centre, moved by <paramref name="at"/> (y up).</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = UIObject.Create(name, parent);
        var rt = o.Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Paints a rectangle with a shape; the rounded shapes are nine-sliced.</summary>
    public static Image Fill(RectTransform rt, Sprite sprite, Color color)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        if (sprite.HasBorder) image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    // ----- texts -----

    public static Text Label(Transform parent, string name, Vector2 at, Vector2 size, int fontSize, string content = "")
    {
        var text = Box(parent, name, at, size).SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        // A box a little short for the font's line would hide the whole line.
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.Color = Ink;
        text.Content = content;
        text.SceneObject.AddComponent<KitType>();
        return text;
    }

    // ----- legibility -----

    /// <summary>Relative luminance of a colour (sRGB).</summary>
    public static float Luminance(Color c)
    {
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Channel(Math.Clamp(c.R, 0, 1)) + 0.7152f * Channel(Math.Clamp(c.G, 0, 1)) + 0.0722f * Channel(Math.Clamp(c.B, 0, 1));
    }

    /// <summary>Contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The ink nearest to <paramref name="ink"/> that reads on every fill behind it: unchanged when it already
    /// does, else moved towards the deep ink or white (whichever needs the smaller step); its alpha is kept.
    /// </summary>
    public static Color Legible(Color ink, IReadOnlyList<Color> behind)
    {
        // by index and without a closure: labels call this as they change, and that must not allocate
        static bool Reads(Color c, IReadOnlyList<Color> behind)
        {
            for (var i = 0; i < behind.Count; i++)
                if (Contrast(c, behind[i]) < MinContrast) return false;
            return true;
        }
        var opaque = ink with { A = 1 };
        if (behind.Count == 0 || Reads(opaque, behind)) return ink;
        for (var step = 1; step <= 20; step++)
        {
            var t = step / 20f;
            var darker = Color.Lerp(opaque, DeepInk, t);
            if (Reads(darker, behind)) return darker with { A = ink.A };
            var lighter = Color.Lerp(opaque, Color.White, t);
            if (Reads(lighter, behind)) return lighter with { A = ink.A };
        }
        return DeepInk with { A = ink.A };
    }

    /// <summary>The scale a UI object is drawn at relative to its canvas: its own and its parents' scales.</summary>
    public static float DrawnScale(Transform t)
    {
        var scale = 1f;
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at.SceneObject.GetComponent<Canvas>() is not null) break;
            scale *= MathF.Abs(at.LocalScale.X);
        }
        return scale;
    }

    /// <summary>
    /// The flat fills drawn behind a text: the kit-painted image of the nearest parent with an opaque one, with the
    /// see-through fills of the parents between laid over it, and the opaque images drawn before it (earlier
    /// siblings of it or of a parent) that cover its centre. Pictures do not count; none when nothing opaque is behind.
    /// </summary>
    public static List<Color> FillsBehind(Text text)
    {
        var fills = new List<Color>();
        FillsBehind(text, fills, new List<Color>());
        return fills;
    }

    /// <summary>As <see cref="FillsBehind(Text)"/>, into the caller's lists (<paramref name="over"/> is scratch).</summary>
    internal static void FillsBehind(Text text, List<Color> fills, List<Color> over)
    {
        fills.Clear();
        over.Clear();
        static Color Through(Color base_, List<Color> over)
        {
            for (var i = over.Count - 1; i >= 0; i--) base_ = Color.Lerp(base_, over[i] with { A = 1 }, over[i].A);
            return base_ with { A = 1 };
        }
        var centre = text.Transform is RectTransform own ? own.TransformPoint(new Vector3(own.Rect.Center, 0)) : text.Transform.Position;
        for (Transform? child = text.Transform, parent = child.Parent; parent is not null; child = parent, parent = parent.Parent)
        {
            if (parent.SceneObject.GetComponent<Canvas>() is not null) break;
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i);
                if (ReferenceEquals(sibling, child)) break;
                if (sibling is RectTransform rt && FillOf(rt.SceneObject) is { A: >= 0.9f } c && Covers(rt, centre)) fills.Add(Through(c, over));
            }
            if (FillOf(parent.SceneObject) is not { } p) continue;
            if (p.A >= 0.9f)
            {
                fills.Add(Through(p, over));
                break;
            }
            if (p.A > 0.05f) over.Add(p);
        }
    }

    /// <summary>
    /// A number that changes when anything <see cref="KitType"/> reads may have: the text's size, colour and
    /// content, and its parents up to the canvas (which they are, their scales, their fills and those of the
    /// siblings drawn before it). Computed without allocating, so a label can check it every frame.
    /// </summary>
    internal static int LegibilityKey(Text text)
    {
        var h = new HashCode();
        h.Add(text.FontSize);
        h.Add(text.Color);
        h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(text.Content));
        h.Add(text.SceneObject.GetComponent<UiEffect.VertexListEffect>() is { Enabled: true });
        for (Transform? child = text.Transform, parent = child.Parent; parent is not null; child = parent, parent = parent.Parent)
        {
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(parent));
            h.Add(child.LocalScale.X);
            if (parent.SceneObject.GetComponent<Canvas>() is not null) break;
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i);
                if (ReferenceEquals(sibling, child)) break;
                h.Add(FillOf(sibling.SceneObject));
                if (sibling is RectTransform rt) h.Add(rt.WorldRect);
            }
            h.Add(FillOf(parent.SceneObject));
        }
        return h.ToHashCode();
    }

    static bool Covers(RectTransform rt, Vector3 point)
    {
        var local = rt.InverseTransformPoint(point);
        return rt.Rect.Contains(new Vector2(local.X, local.Y));
    }

    static Color? FillOf(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.GetComponent<Image>() is not { Enabled: true } image) return null;
        var sprite = image.Sprite;
        if (sprite is null || ReferenceEquals(sprite, _round) || ReferenceEquals(sprite, _plain) || ReferenceEquals(sprite, _disc))
            return image.Color;
        foreach (var (colour, painted) in _painted)
            if (ReferenceEquals(painted, sprite)) return new Color(colour.R * image.Color.R, colour.G * image.Color.G, colour.B * image.Color.B, image.Color.A);
        return null;
    }

    /// <summary>A fixed text, looked up in the language of the moment each time the screen opens.</summary>
    public static Text Caption(Transform parent, string name, Vector2 at, Vector2 size, int fontSize, string key)
    {
        var text = Label(parent, name, at, size, fontSize);
        text.SceneObject.AddComponent<KitCaption>().Key = key;
        return text;
    }

    // ----- icons -----

    public static Image Icon(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var image = Box(parent, name, at, size).SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>Where the kit finds the game's icons: the game's start-up sets it; until then the kit finds none.</summary>
    public static KitIcons Icons { get; set; } = KitIcons.None;

    /// <summary>The icon of an animal kind from the "Sprites" atlas.</summary>
    public static Sprite? AnimalIcon(int animalId) => Icons.Animal(animalId);

    /// <summary>The icon of a currency or item kind from the "Sprites" atlas.</summary>
    public static Sprite? ItemIcon(ItemType type) => Icons.Item(type);

    /// <summary>The icon of a land from the "Sprites" atlas.</summary>
    public static Sprite? LandIcon(int landId) => Icons.Land(landId);

    /// <summary>The likability picture of a value; a heart in the love colour when the pictures are missing.</summary>
    public static void Face(Image face, float likability)
    {
        var emoji = Icons.Likability(likability);
        face.Sprite = emoji ?? HeartShape;
        face.Color = emoji is null ? Heart : Color.White;
    }

    /// <summary>How full the likability bar of a value is (0 to 1).</summary>
    public static float LikabilityFill(float likability) => Math.Clamp(Icons.LikabilityFill(likability), 0f, 1f);

    /// <summary>A row that lays icons out side by side, with the hidden-later template as its first child.</summary>
    public static Image IconRow(Transform parent, Vector2 at, out RectTransform row)
    {
        row = Box(parent, "animalParent", at, new Vector2(480, 96));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 12;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        return Icon(row, "animalTemplate", Vector2.Zero, new Vector2(88, 88));
    }

    /// <summary>One icon per picture, each a copy of the template, which is then hidden.</summary>
    public static void FillIcons(IEnumerable<Sprite?> pictures, Image template, Transform parent)
    {
        foreach (var picture in pictures)
        {
            var copy = SceneObject.Instantiate(template.SceneObject, parent).GetComponent<Image>()!;
            copy.SceneObject.SetActive(true);
            copy.Sprite = picture;
            copy.SetNativeSize();
        }
        template.SceneObject.SetActive(false);
    }

    // ----- controls -----

    /// <summary>What the game adds to every kit button as it is made (its click sound): the game's start-up sets it.</summary>
    public static Action<SceneObject> ButtonMade { get; set; } = static _ => { };

    /// <summary>A rounded button whose click plays the click sound and calls the screen's registered method.</summary>
    public static Button Button(Transform parent, Vector2 at, string captionKey, EngineObject screen, string method,
        Color? color = null, Vector2? size = null)
    {
        var box = size ?? ButtonBox;
        var rt = Box(parent, "Button", at, box);
        var bg = Fill(rt, Round, color ?? Accent);
        bg.RaycastTarget = true;
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistentCall(screen, method);
        ButtonMade(rt.SceneObject);
        Pressable(rt.SceneObject);
        var label = Caption(rt, "Text", Vector2.Zero, box - new Vector2(20, 10), ButtonSize, captionKey);
        label.Color = Color.White;
        return button;
    }

    static readonly Dictionary<Color, Sprite> _painted = new();

    /// <summary>
    /// A rounded button painted in its own colour, so that tinting its background with white keeps the colour and
    /// a grey tint dims it: the look of buttons coloured by whether the player can afford them. The caption, if
    /// any, is a fixed text; <paramref name="background"/> is the image to tint.
    /// </summary>
    public static Button TintedButton(Transform parent, string name, Vector2 at, Vector2 size, Color color,
        EngineObject screen, string method, out Image background)
    {
        var rt = Box(parent, name, at, size);
        background = Fill(rt, Painted(color), Color.White);
        background.RaycastTarget = true;
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistentCall(screen, method);
        Pressable(rt.SceneObject);
        return button;
    }

    /// <summary>The rounded button shape painted in one colour with a darker rim, made once per colour.</summary>
    static Sprite Painted(Color color)
    {
        if (!_painted.TryGetValue(color, out var sprite))
            _painted[color] = sprite = Sprite.FromShapes(new ShapeDrawing(64, 64)
                .RoundedRect(new Rect(0, 0, 64, 64), 20, color, Color.Lerp(color, Ink, 0.35f), 3), new Vector4(24), "kit-tinted");
        return sprite;
    }

    /// <summary>A button shrinks a little while pressed, so a tap is seen to land.</summary>
    public static void Pressable(SceneObject button)
    {
        if (button.GetComponent<UIButtonScale>() is not null) return;
        button.AddComponent<UIButtonScale>().pressed = new Vector3(PressedScale);
    }

    /// <summary>
    /// An icon and an amount side by side, centred on <paramref name="at"/> and as wide as they need: the row
    /// carries a size fitter that the caller rebuilds after changing the text.
    /// </summary>
    public static Text Amount(Transform parent, string name, Vector2 at, float height, int fontSize, out Image icon)
    {
        var row = Box(parent, name, at, new Vector2(height, height));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 6;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        row.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        icon = Icon(row, "icon", Vector2.Zero, new Vector2(height));
        var le = icon.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = le.MinWidth = height;
        var text = Label(row, "amount", Vector2.Zero, new Vector2(10, height), fontSize);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>The round close button in a card's corner.</summary>
    public static Button CloseButton(Transform parent, Vector2 at, EngineObject screen, string method)
    {
        var rt = Box(parent, "CloseBtn", at, new Vector2(60));
        var bg = Fill(rt, Disc, Quiet);
        bg.RaycastTarget = true;
        Fill(Box(rt, "cross", Vector2.Zero, new Vector2(40)), Cross, Color.White);
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistentCall(screen, method);
        ButtonMade(rt.SceneObject);
        Pressable(rt.SceneObject);
        return button;
    }

    /// <summary>The face of a square corner button: the kit's cross for a close button, else the glyph as text.</summary>
    public static void ButtonGlyph(RectTransform button, string glyph, float size)
    {
        if (glyph == "X")
        {
            Fill(Box(button, "cross", Vector2.Zero, new Vector2(size * 0.5f)), Cross, Ink);
            return;
        }
        Label(button, "Text", Vector2.Zero, new Vector2(size), (int)(size * 0.5f), glyph);
    }

    /// <summary>A round accent button with a one-character glyph: page arrows and the like.</summary>
    public static Button ArrowButton(Transform parent, Vector2 at, string glyph, EngineObject screen, string method)
    {
        const float size = 72;
        var rt = Box(parent, "Button" + glyph, at, new Vector2(size));
        var bg = Fill(rt, Disc, Accent);
        bg.RaycastTarget = true;
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistentCall(screen, method);
        ButtonMade(rt.SceneObject);
        Pressable(rt.SceneObject);
        var label = Label(rt, "Text", Vector2.Zero, new Vector2(size), (int)(size * 0.55f), glyph);
        label.Color = Color.White;
        label.FontStyle = FontStyle.Bold;
        return button;
    }

    /// <summary>A small accent pill with a fixed text: a marker on a cell.</summary>
    public static RectTransform Tag(Transform parent, string name, Vector2 at, Vector2 size, string captionKey)
    {
        var pill = Box(parent, name, at, size);
        Fill(pill, Plain, Accent);
        var text = Caption(pill, "Text", Vector2.Zero, size - new Vector2(8, 4), TinySize - 2, captionKey);
        text.Color = Color.White;
        return pill;
    }

    /// <summary>A bar on a rounded track; the returned fill is set through <see cref="Image.FillAmount"/>.</summary>
    public static Image Bar(Transform parent, string name, Vector2 at, Vector2 size, Color? color = null)
    {
        var track = Box(parent, name, at, size);
        Fill(track, Plain, Track);
        var fill = Fill(Box(track, "fill", Vector2.Zero, size - new Vector2(6)), Plain, color ?? Heart);
        // A filled image cuts its sprite; a plain rectangle keeps the cut clean at any amount.
        fill.Sprite = null;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return fill;
    }

    /// <summary>A one-line text entry in a well, with a placeholder text.</summary>
    public static InputField Input(Transform parent, string name, Vector2 at, Vector2 size, string placeholderKey)
    {
        var rt = Box(parent, name, at, size);
        var bg = Fill(rt, Round, Well);
        bg.RaycastTarget = true;
        var field = rt.SceneObject.AddComponent<InputField>();
        var text = Label(rt, "Text", Vector2.Zero, size - new Vector2(32, 8), BodySize);
        var hint = Caption(rt, "Placeholder", Vector2.Zero, size - new Vector2(32, 8), BodySize, placeholderKey);
        hint.Color = SoftInk;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.TargetGraphic = bg;
        return field;
    }

    // ----- button states -----

    /// <summary>What a price-bearing or claim button tells the player; every screen shows each the same way.</summary>
    public enum Look
    {
        /// <summary>The player can pay: the main action's green.</summary>
        Affordable,
        /// <summary>Not enough yet (or a task not finished): a quiet well, dark writing, still readable.</summary>
        Unaffordable,
        /// <summary>Bought out or claimed: a pale card, dark writing.</summary>
        Done,
        /// <summary>A reward waiting to be taken: warm and bright.</summary>
        Claimable,
    }

    static readonly Color ClaimFill = Color.FromBytes(0xF0, 0x8A, 0x1C);

    /// <summary>The background and the writing of a look; the writing reads on its fill (see <see cref="Legible"/>).</summary>
    public static (Color fill, Color ink) LookColors(Look look)
    {
        var (fill, ink) = look switch
        {
            Look.Affordable => (Accent, Color.White),
            Look.Claimable => (ClaimFill, Color.White),
            Look.Done => (Well, Ink),
            _ => (Track, Ink),
        };
        return (fill, Legible(ink, [fill]));
    }

    /// <summary>
    /// Paints a button's background (and the writing inside it) in the look of its state, whatever colour it was
    /// built with, and marks it so the state can be read back. The caller decides whether it still takes taps.
    /// </summary>
    public static void SetLook(Image? background, Look look)
    {
        if (background is null || !background.IsAlive) return;
        var (fill, ink) = LookColors(look);
        background.Sprite = Painted(fill);
        background.Type = ImageType.Sliced;
        background.Color = Color.White;
        UIGrey.SetGreyMaterail(background, false);
        foreach (var text in background.SceneObject.GetComponentsInChildren<Text>(true)) text.Color = ink;
        background.SceneObject.GetOrAddComponent<KitLook>().Current = look;
    }

    /// <summary>The look a button was last given through <see cref="SetLook"/>; null when none.</summary>
    public static Look? LookOf(Image? background) =>
        background is not null && background.IsAlive && background.SceneObject.GetComponent<KitLook>() is { } mark ? mark.Current : null;

    // ----- currency icons -----

    /// <summary>A price: the currency's icon and the amount side by side (see <see cref="Amount"/>).</summary>
    public static Text Price(Transform parent, string name, Vector2 at, float height, int fontSize, ItemType currency)
    {
        var text = Amount(parent, name, at, height, fontSize, out var icon);
        icon.Sprite = CurrencyIcon(currency);
        return text;
    }

    /// <summary>The currency's icon from the atlas, also before the economy state has loaded.</summary>
    public static Sprite? CurrencyIcon(ItemType currency) => ItemIcon(currency);

    // ----- lists -----

    /// <summary>
    /// A grid list over the engine's scroll view: <paramref name="columns"/> cells a line, one cell per element
    /// of the list given to <see cref="SimpleScroller.SetDatas"/>. The returned template is the cell to build
    /// (a rounded well); it is copied for every visible cell.
    /// </summary>
    public static SimpleScroller Grid(Transform parent, string name, Vector2 at, Vector2 size, Vector2 cellSize, int columns,
        out RectTransform cell, float spacing = 12)
    {
        var list = Box(parent, name, at, size);
        list.SceneObject.AddComponent<RectMask2D>();
        cell = Box(list, "Cell", Vector2.Zero, cellSize);
        cell.AnchorMin = cell.AnchorMax = cell.Pivot = new Vector2(0, 1);
        Fill(cell, Round, Well);
        var scroller = list.SceneObject.AddComponent<SimpleScroller>();
        scroller.CellTemplate = cell;
        scroller.CellsPerLine = columns;
        scroller.Spacing = new Vector2(spacing);
        scroller.Padding = new Padding((int)spacing, (int)spacing, (int)spacing, (int)spacing);
        return scroller;
    }
}

/// <summary>Shrinks a card evenly when the screen is narrower or shorter than the card and its margin.</summary>
public sealed class KitFit : Component
{
    public const float Margin = 16;

    protected override void LateUpdate()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform screen) return;
        var room = screen.Rect.Size - new Vector2(2 * Margin);
        var size = rt.SizeDelta;
        if (size.X <= 0 || size.Y <= 0 || room.X <= 0 || room.Y <= 0) return;
        var scale = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        if (MathF.Abs(rt.LocalScale.X - scale) > 1e-4f) rt.LocalScale = new Vector3(scale, scale, 1);
    }
}

/// <summary>
/// Sets its text from a localization key when woken, so a template built once reads the language of the moment
/// each time a screen opens; setting the key on a live text applies it at once.
/// </summary>
public sealed class KitCaption : Component
{
    string _key = "";

    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            Apply();
        }
    }

    protected override void Awake() => Apply();

    void Apply()
    {
        if (_key.Length > 0 && SceneObject.GetComponent<Text>() is { } text) text.Content = LocalizedUtil.T(_key);
    }
}

/// <summary>
/// Keeps a kit text readable: never under <see cref="ScreenKit.MinTextPixels"/> as drawn at the reference size
/// (its card may be shrunk to fit), and in an ink with <see cref="ScreenKit.MinContrast"/> against the fills behind
/// it. What a screen sets (size, colour) is its wish; this only raises the size or deepens the ink where needed.
/// </summary>
public sealed class KitType : Component
{
    [NotCloned] int _wishSize, _appliedSize;
    [NotCloned] Color _wishColor, _appliedColor;
    [NotCloned] bool _seen;
    [NotCloned] int _key;
    // kept per label: what it reads is gathered into these, not into new lists
    [NotCloned] List<Color>? _fills, _over;

    // Only when something it reads has changed: the text, its colour or size, or its parents and their fills.
    protected override void LateUpdate() => Refresh();

    /// <summary>The per-frame check: applies the kit's rules again only when something they read has changed.</summary>
    internal void Refresh()
    {
        if (SceneObject.GetComponent<Text>() is not { } text) return;
        if (_seen && ScreenKit.LegibilityKey(text) == _key) return;
        Apply();
    }

    public void Apply()
    {
        if (SceneObject.GetComponent<Text>() is not { } text) return;
        if (!_seen || text.FontSize != _appliedSize) _wishSize = text.FontSize;
        if (!_seen || text.Color != _appliedColor) _wishColor = text.Color;
        _seen = true;
        var scale = ScreenKit.DrawnScale(Transform);
        var size = scale > 0 ? Math.Max(_wishSize, (int)MathF.Ceiling(ScreenKit.MinTextPixels / scale - 0.01f)) : _wishSize;
        if (text.FontSize != size) text.FontSize = size;
        _appliedSize = text.FontSize;
        // a colour effect (gradient, blend) paints the glyphs itself
        if (SceneObject.GetComponent<UiEffect.VertexListEffect>() is { Enabled: true })
        {
            _key = ScreenKit.LegibilityKey(text);
            return;
        }
        ScreenKit.FillsBehind(text, _fills ??= new List<Color>(), _over ??= new List<Color>());
        var colour = ScreenKit.Legible(_wishColor, _fills);
        if (text.Color != colour) text.Color = colour;
        _appliedColor = text.Color;
        _key = ScreenKit.LegibilityKey(text);
    }
}

/// <summary>The state a kit button was last painted in (see <see cref="ScreenKit.SetLook"/>).</summary>
public sealed class KitLook : Component
{
    public ScreenKit.Look Current;
}

/// <summary>The lookups the kit asks for the game's icons (animal kinds, items, lands, the likability faces) and how full a
/// likability bar is.</summary>
public sealed record KitIcons(Func<int, Sprite?> Animal, Func<ItemType, Sprite?> Item, Func<int, Sprite?> Land, Func<float, Sprite?> Likability,
    Func<float, float> LikabilityFill)
{
    public static readonly KitIcons None = new(static _ => null, static _ => null, static _ => null, static _ => null, static _ => 0f);
}
