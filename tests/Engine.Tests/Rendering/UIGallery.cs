/*
 * Builds a fixed UI scene in code and keeps references to the widgets whose pixels and rectangles
 * are checked after it is drawn. Build creates the object and runs BuildAll, which makes the
 * canvas and then the panels, passing each panel's transform to the helpers as the parent of its
 * contents. The helpers place objects through Box, so sizes and offsets read as top-left pixels.
 * The public colours and amounts serve twice, as input to the widgets here and as the expected
 * values in the tests. The scene relies on later siblings being drawn over earlier ones, so the
 * order of creation matters.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Color = AnimalPark.Engine.Color;
using Image = AnimalPark.Engine.UI.Image;
using Text = AnimalPark.Engine.UI.Text;

namespace Engine.Tests.Rendering;

/// <summary>
/// One screen with every kind of widget, placed in top-left pixels on a 540x960 canvas at scale 1.
/// Keeps the widgets the window test looks at.
/// </summary>
internal sealed class UIGallery
{
    public static readonly Color Background = Color.FromBytes(0xCC, 0xE6, 0xF5);
    public static readonly Color Panel = Color.White;
    public static readonly Color Ink = Color.FromBytes(0x2E, 0x3A, 0x48);
    public static readonly Color Track = Color.FromBytes(0xE3, 0xE8, 0xEE);
    public static readonly Color Fill = Color.FromBytes(0xF9, 0x99, 0x38);
    public static readonly Color Teal = Color.FromBytes(0x33, 0xA8, 0xB8);
    public static readonly Color Green = Color.FromBytes(0x4C, 0xB8, 0x72);
    public static readonly Color Item = Color.FromBytes(0xFF, 0xDB, 0x8C);
    public static readonly Color Check = Color.FromBytes(0x4C, 0xB8, 0x72);

    /// <summary>
    /// The bar starts at x = 20 + 24 = 44 and is 452 wide, so its edge falls at 44 + 452 * 0.6 =
    /// 315.2. The test allows two pixels either way.
    /// </summary>
    public const float FillAmount = 0.6f;
    /// <summary>
    /// Seven tenths of a turn is 252 degrees clockwise from the top. Three o'clock (90) and six
    /// o'clock (180) are filled, and half past ten (315) is left bare.
    /// </summary>
    public const float RadialAmount = 0.7f;
    public const float SliderValue = 0.35f;
    /// <summary>
    /// Item i lies at 68 * i - 30 in a viewport 272 high. Item 0 spans -30 to 30 and item 4 spans
    /// 242 to 302, so exactly two items are cut by the mask, which the test counts; items 1 to 3
    /// stay whole.
    /// </summary>
    public const float ListScroll = 30;

    public static readonly UIMaterial GreyMaterial = new("UI/Grey", UIShading.Grey);

    /// <summary>
    /// Filled by Label, with the ink stored beside the component because the tests look for that
    /// colour inside the text's rectangle.
    /// </summary>
    public readonly List<(Text text, Color ink)> Texts = new();
    /// <summary>
    /// The null! fields from here on are set in BuildAll, so they are only usable on an instance
    /// that came from Build.
    /// </summary>
    public Image HeaderPanel = null!;
    public Image Bar = null!;
    public Image Radial = null!;
    public RectTransform Viewport = null!;
    public readonly List<Image> Items = new();
    public Image GreyButton = null!;
    public Image GreenButton = null!;
    public Toggle ToggleOn = null!;
    public Toggle ToggleOff = null!;
    public Slider Slider = null!;
    public InputField Input = null!;

    /// <summary>
    /// The shapes are drawn in white and tinted by Image.Color, which lets one sprite serve widgets
    /// of different colours.
    /// </summary>
    readonly Sprite _panel = RoundedSprite(64, 64, 20, Color.FromBytes(0xDC, 0xE3, 0xEA), 2, "panel");
    readonly Sprite _plain = RoundedSprite(64, 64, 18, null, 0, "plain");
    readonly Sprite _box = RoundedSprite(36, 36, 9, null, 0, "box");
    /// <summary>
    /// Centre 48 and radius 47 in a 96 pixel square leave one clear pixel around the circle.
    /// </summary>
    readonly Sprite _circle = Sprite.FromShapes(new ShapeDrawing(96, 96).Circle(new Vector2(48), 47, Color.White), name: "circle");

    /// <summary>
    /// The slice border is radius + 4 on all four sides, so the rounded corners lie wholly within
    /// the parts that are not stretched. For the panel sprite that is 24 on each side of 64,
    /// leaving a middle of 16 to stretch.
    /// </summary>
    static Sprite RoundedSprite(int w, int h, float radius, Color? outline, float outlineWidth, string name) =>
        Sprite.FromShapes(new ShapeDrawing(w, h).RoundedRect(new Rect(0, 0, w, h), radius, Color.White, outline, outlineWidth),
            new Vector4(radius + 4), name);

    public static UIGallery Build()
    {
        var g = new UIGallery();
        g.BuildAll();
        return g;
    }

    void BuildAll()
    {
        var root = UIObject.Create("Gallery");
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var canvas = root.Transform;

        var bg = Box(canvas, "Background", 0, 0, 540, 960).SceneObject.AddComponent<Image>();
        bg.Color = Background;

        // greetings in the three languages
        HeaderPanel = PanelAt(canvas, "Header", 20, 20, 500, 196);
        Label(HeaderPanel.Transform, "欢迎来到动物乐园", 24, 16, 456, 64, 44, Ink);
        // Traditional characters need their own font, so this label names one; the others keep the
        // component's default.
        Label(HeaderPanel.Transform, "歡迎來到動物樂園，一起玩吧", 24, 82, 456, 48, 32, Ink, "Font/Traditional");
        Label(HeaderPanel.Transform, "Welcome to the Animal Park!", 24, 136, 456, 40, 24, Ink);

        // a bar filled to 60 % and a ring filled to 70 %
        var progress = PanelAt(canvas, "Progress", 20, 236, 500, 132);
        Label(progress.Transform, "经验值 Experience", 24, 16, 300, 36, 24, Ink);
        Label(progress.Transform, "60%", 396, 16, 80, 36, 24, Ink, align: TextAnchor.UpperRight);
        // Drawn at the exact size of the bar and not sliced, with radius 14 as half the height for
        // round ends. Track and bar share this sprite and the same rectangle, so the part the bar
        // leaves unfilled shows the track with matching ends.
        var barSprite = Sprite.FromShapes(new ShapeDrawing(452, 28).RoundedRect(new Rect(0, 0, 452, 28), 14, Color.White), name: "bar");
        var track = Box(progress.Transform, "Track", 24, 72, 452, 28).SceneObject.AddComponent<Image>();
        track.Sprite = barSprite;
        track.Color = Track;
        Bar = Box(progress.Transform, "Bar", 24, 72, 452, 28).SceneObject.AddComponent<Image>();
        Bar.Sprite = barSprite;
        Bar.Color = Fill;
        Bar.Type = ImageType.Filled;
        Bar.FillMethod = FillMethod.Horizontal;
        Bar.FillAmount = FillAmount;

        var controls = PanelAt(canvas, "Controls", 20, 388, 500, 236);
        // The ring is three circles on one centre: the track, the coloured part and a hole in the
        // panel's colour. The hole is inset by (96 - 56) / 2 = 20, hence 44 and 40. The visible
        // band runs from a radius of about 27 to 47, and the test samples it at 38.4.
        var ring = Box(controls.Transform, "RingTrack", 24, 20, 96, 96).SceneObject.AddComponent<Image>();
        ring.Sprite = _circle;
        ring.Color = Track;
        Radial = Box(controls.Transform, "Ring", 24, 20, 96, 96).SceneObject.AddComponent<Image>();
        Radial.Sprite = _circle;
        Radial.Color = Teal;
        Radial.Type = ImageType.Filled;
        Radial.FillMethod = FillMethod.Radial360;
        Radial.FillOrigin = (int)FillOrigin360.Top;
        Radial.FillAmount = RadialAmount;
        var hole = Box(controls.Transform, "RingHole", 44, 40, 56, 56).SceneObject.AddComponent<Image>();
        hole.Sprite = _circle;
        hole.Color = Panel;
        Label(controls.Transform, "70%", 44, 52, 56, 32, 20, Ink, align: TextAnchor.MiddleCenter);

        // toggles, on and off
        ToggleOn = ToggleAt(controls.Transform, "Music", 150, 24, "音乐 Music", true);
        ToggleOff = ToggleAt(controls.Transform, "Sound", 150, 76, "音效 Sound", false);

        // a slider at 35 %
        Label(controls.Transform, "音量", 24, 136, 64, 36, 24, Ink);
        Slider = SliderAt(controls.Transform, 96, 140, 380, 28);

        // an input field holding a name
        Input = InputAt(controls.Transform, 24, 180, 452);

        // a scrolled list clipped by its mask
        var listPanel = PanelAt(canvas, "ListPanel", 20, 644, 250, 296);
        // An inset of 12 on all sides of the 250x296 panel gives 226x272.
        Viewport = Box(listPanel.Transform, "Viewport", 12, 12, 226, 272);
        Viewport.SceneObject.AddComponent<RectMask2D>();
        // Eight rows of 68, made of a 60 pixel item and a gap of 8. The 8 has to follow the number
        // of names in the array below.
        var content = Box(Viewport, "Content", 0, 0, 226, 8 * 68);
        string[] animals = ["熊猫 Panda", "小熊猫 Red panda", "长颈鹿 Giraffe", "企鹅 Penguin", "狮子 Lion", "大象 Elephant", "考拉 Koala", "斑马 Zebra"];
        for (var i = 0; i < animals.Length; i++)
        {
            var item = Box(content, "Item" + i, 0, i * 68, 226, 60).SceneObject.AddComponent<Image>();
            item.Sprite = _plain;
            item.Type = ImageType.Sliced;
            item.Color = Item;
            Label(item.Transform, animals[i], 16, 12, 200, 36, 24, Ink);
            Items.Add(item);
        }
        // Unrestricted movement without inertia leaves the content where it is put, so the offset
        // set below is not pulled back or carried on between frames.
        var scroll = listPanel.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = Viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = false;
        // Y runs upwards here, so a positive value moves the content up and hides the first 30
        // pixels of the list.
        content.AnchoredPosition = new Vector2(0, ListScroll);

        // buttons: one normal, one in the grey look
        var buttons = PanelAt(canvas, "Buttons", 290, 644, 230, 296);
        Label(buttons.Transform, "按钮 Buttons", 20, 16, 190, 36, 24, Ink);
        GreenButton = ButtonAt(buttons.Transform, "Start", 20, 72, "开始 Start", false);
        GreyButton = ButtonAt(buttons.Transform, "Locked", 20, 156, "锁定 Locked", true);
        Label(buttons.Transform, "灰色表示未解锁", 20, 244, 190, 36, 22, Ink);
    }

    /// <summary>A rectangle placed by its top-left corner, in pixels from its parent's top-left.</summary>
    static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
    {
        // Both anchors sit at the parent's top-left and the pivot at the rectangle's own, so the
        // anchored position is the distance between those corners. Y is negated because the UI's
        // axis points up: a y of 236 becomes -236.
        var rt = UIObject.Create(name, parent).Rect();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    Image PanelAt(Transform parent, string name, float x, float y, float w, float h)
    {
        var image = Box(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        image.Sprite = _panel;
        image.Type = ImageType.Sliced;
        image.Color = Panel;
        // The shadow is shifted straight down by 4, which keeps it away from the top-left corner
        // where the test expects the bare background.
        var shadow = image.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0.1f, 0.25f, 0.4f, 0.12f);
        shadow.EffectDistance = new Vector2(0, -4);
        return image;
    }

    /// <summary>
    /// Creates a text and records it in Texts, so a label added anywhere in the gallery is also
    /// checked for visible ink. The ink must therefore be the colour that really reaches the
    /// screen; the white label of the grey button qualifies because white stays white in grey.
    /// </summary>
    Text Label(Transform parent, string content, float x, float y, float w, float h, int size, Color ink, string? font = null,
        TextAnchor align = TextAnchor.UpperLeft)
    {
        var text = Box(parent, "Text " + content, x, y, w, h).SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = ink;
        text.Alignment = align;
        if (font is not null) text.FontName = font;
        Texts.Add((text, ink));
        return text;
    }

    Toggle ToggleAt(Transform parent, string name, float x, float y, string label, bool on)
    {
        var rt = Box(parent, name, x, y, 300, 40);
        // built switched off, so the toggle shows its mark by its state when it wakes
        rt.SceneObject.SetActive(false);
        var box = Box(rt, "Box", 0, 2, 36, 36).SceneObject.AddComponent<Image>();
        box.Sprite = _box;
        box.Type = ImageType.Sliced;
        box.Color = Track;
        // The mark is centred in the 36 pixel box, 7 + 22 + 7. That margin also leaves bare box
        // beside it, where the test reads the colour an unmarked toggle should have.
        var mark = Box(box.Transform, "Check", 7, 7, 22, 22).SceneObject.AddComponent<Image>();
        mark.Sprite = _box;
        mark.Type = ImageType.Sliced;
        mark.Color = Check;
        Label(rt, label, 48, 2, 240, 36, 24, Ink);
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = mark;
        toggle.IsOn = on;
        // Has to stay after the graphics and IsOn are assigned, since waking is what applies them.
        rt.SceneObject.SetActive(true);
        return toggle;
    }

    Slider SliderAt(Transform parent, float x, float y, float w, float h)
    {
        var rt = Box(parent, "Slider", x, y, w, h);
        // Centres a strip 10 high: for a height of 28 it starts at 14 - 5 = 9. The fill area below
        // uses the same rectangle, so the fill covers the track exactly.
        var track = Box(rt, "Track", 0, h / 2 - 5, w, 10).SceneObject.AddComponent<Image>();
        track.Sprite = _box;
        track.Type = ImageType.Sliced;
        track.Color = Track;
        var fillArea = Box(rt, "FillArea", 0, h / 2 - 5, w, 10);
        // Box pins to the top-left corner, so the anchors are replaced here to stretch the fill
        // over its area; the slider then limits it by its value.
        var fill = Box(fillArea, "Fill", 0, 0, 0, 0);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        fill.AnchoredPosition = Vector2.Zero;
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Sprite = _box;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = Teal;
        var handleArea = Box(rt, "HandleArea", 0, 0, w, h);
        var handle = Box(handleArea, "Handle", 0, 0, 28, 28);
        // With the pivot in the middle, the handle's centre and not its left edge marks the value.
        // At 0.35 of 380 it stands 133 pixels from the slider's left.
        handle.Pivot = new Vector2(0.5f);
        handle.AnchoredPosition = Vector2.Zero;
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Sprite = _circle;
        handleImage.Color = Color.White;
        var outline = handle.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0.2f, 0.4f, 0.5f, 0.35f);
        outline.EffectDistance = new Vector2(1, 1);
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        // Set once both rectangles are assigned, so the slider has something to move.
        slider.Value = SliderValue;
        return slider;
    }

    InputField InputAt(Transform parent, float x, float y, float w)
    {
        var bg = Box(parent, "Input", x, y, w, 40).SceneObject.AddComponent<Image>();
        bg.Sprite = _panel;
        bg.Type = ImageType.Sliced;
        bg.Color = Color.FromBytes(0xF6, 0xF8, 0xFA);
        // Starts empty and gets its words from the input field below. The entry in Texts holds the
        // component, so the tests read the content it has by then.
        var text = Label(bg.Transform, "", 14, 2, w - 28, 36, 24, Ink, align: TextAnchor.MiddleLeft);
        var input = bg.SceneObject.AddComponent<InputField>();
        input.TextComponent = text;
        input.Content = "我的名字 Bamboo";
        return input;
    }

    Image ButtonAt(Transform parent, string name, float x, float y, string label, bool grey)
    {
        var image = Box(parent, name, x, y, 190, 64).SceneObject.AddComponent<Image>();
        image.Sprite = _plain;
        image.Type = ImageType.Sliced;
        image.Color = Green;
        var text = Label(image.Transform, label, 0, 0, 190, 64, 28, Color.White, align: TextAnchor.MiddleCenter);
        image.SceneObject.AddComponent<Button>();
        // Image and label are drawn one after the other with the same material, so the grey shader
        // goes on once and off once, the two shader changes the test counts.
        if (grey)
        {
            image.Material = GreyMaterial;
            text.Material = GreyMaterial;
        }
        return image;
    }
}
