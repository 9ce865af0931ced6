/*
 * Builds the object tree that the UI benchmark measures, in one pass and with no behaviour of its
 * own. Build runs BuildAll, which places each part with Stretch or Box, puts graphics on it with
 * Img and Label, and calls Card for each list entry. Img and Label also keep the image and text
 * counts, while the texts, bars and list content that the benchmark changes from frame to frame
 * are gathered in public fields. UiBench calls Build once for each engine it starts, after the
 * start.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace AnimalPark.Bench.Ui;

/// <summary>
/// A busy shop-like screen laid out for 1080x1920 and scaled to the window: a top bar, a scrolled list of
/// cards (panel, icon, frame, progress bar, button, three texts each) in a vertical layout group, and a
/// bottom bar of buttons in a horizontal one. About 200 images and 80 texts.
/// </summary>
internal sealed class UiScreen
{
    /// <summary>
    /// Sets the load: 24 cards with 7 images and 3 texts each make 168 and 72, and the rest of the
    /// screen brings the totals to 188 and 80. The benchmark rewrites the first 8 entries of
    /// Prices, so this must stay at 8 or more.
    /// </summary>
    public const int Cards = 24;

    public readonly List<Text> Counters = new();
    public readonly List<Text> Prices = new();
    public readonly List<Image> Bars = new();
    public RectTransform ListContent = null!;
    public int Images;
    public int Texts;

    /// <summary>
    /// The shapes are white so that the colour of each Image tints them, and two sprites serve all
    /// panels and icons. The border of 24 covers the corner radius of 20, so a sliced panel can be
    /// stretched without bending its corners.
    /// </summary>
    readonly Sprite _panel = Sprite.FromShapes(new ShapeDrawing(64, 64).RoundedRect(new Rect(0, 0, 64, 64), 20, Color.White), new Vector4(24), "panel");
    readonly Sprite _circle = Sprite.FromShapes(new ShapeDrawing(64, 64).Circle(new Vector2(32), 31, Color.White), name: "circle");

    static readonly string[] Names = ["熊猫", "小熊猫", "长颈鹿", "企鹅", "狮子", "大象", "考拉", "斑马", "老虎", "河马", "袋鼠", "猴子"];

    public static UiScreen Build()
    {
        var s = new UiScreen();
        s.BuildAll();
        return s;
    }

    void BuildAll()
    {
        var root = UIObject.Create("Shop");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        root.AddComponent<GraphicRaycaster>();
        var canvas = root.Transform;

        Stretch(canvas, "Background", 0, 0, 0, 0).SceneObject.AddComponent<Image>().Color = new Color(0.8f, 0.9f, 0.96f);
        // Counted by hand because the background does not go through Img.
        Images++;

        // top bar: coins, gems, hearts and a level badge
        var top = Stretch(canvas, "TopBar", 0, 0, 0, 1760);
        Img(top, null, new Color(0.25f, 0.55f, 0.45f));
        for (var i = 0; i < 4; i++)
        {
            var slot = Box(top, "Slot" + i, 30 + i * 260, 40, 240, 90);
            Img(slot, _panel, new Color(1, 1, 1, 0.9f), ImageType.Sliced);
            Img(Box(slot, "Icon", 10, 10, 70, 70), _circle, new Color(0.98f, 0.78f, 0.25f));
            Counters.Add(Label(Box(slot, "Count", 90, 10, 140, 70), "12,345", 40, new Color(0.2f, 0.25f, 0.3f)));
        }

        // the list
        var view = Stretch(canvas, "Viewport", 20, 180, 20, 200);
        view.SceneObject.AddComponent<RectMask2D>();
        Img(view, _panel, new Color(1, 1, 1, 0.5f), ImageType.Sliced);
        ListContent = Box(view, "Content", 0, 0, 1040, 0);
        // The right anchor moves to the parent's edge, and the zero SizeDelta then makes the
        // content exactly as wide as the viewport; its height is left to the fitter below.
        ListContent.AnchorMax = new Vector2(1, 1);
        ListContent.SizeDelta = new Vector2(0, 0);
        var list = ListContent.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 16;
        list.Padding = new Padding(16, 16, 16, 16);
        list.ChildForceExpandHeight = false;
        // With 24 cards the content is 24 * 200 + 23 * 16 + 2 * 16 = 5200 high against a viewport
        // of 1540, so there is something to scroll and much of it is clipped.
        var fit = ListContent.SceneObject.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = FitMode.PreferredSize;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = ListContent;
        scroll.Horizontal = false;
        for (var i = 0; i < Cards; i++) Card(ListContent, i);

        // bottom bar of four buttons
        var nav = Stretch(canvas, "Nav", 0, 1740, 0, 0);
        // The top inset of 1740 leaves a bar 180 high, and the padding of 20 above and below then
        // fits the 140 high buttons exactly.
        Img(nav, null, new Color(1, 1, 1, 0.95f));
        var row = nav.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(20, 20, 20, 20);
        row.Spacing = 20;
        string[] tabs = ["乐园 Park", "商店 Shop", "任务 Tasks", "设置 More"];
        foreach (var tab in tabs)
        {
            var b = Box(nav, tab, 0, 0, 240, 140);
            Img(b, _panel, new Color(0.3f, 0.72f, 0.45f), ImageType.Sliced);
            Img(Box(b, "Icon", 85, 10, 70, 70), _circle, Color.White);
            Label(Box(b, "Label", 0, 84, 240, 50), tab, 32, Color.White, TextAnchor.MiddleCenter);
            b.SceneObject.AddComponent<Button>();
        }
    }

    void Card(RectTransform parent, int i)
    {
        // 1008 is the 1040 of the viewport less 16 of padding on each side.
        var card = Box(parent, "Card" + i, 0, 0, 1008, 200);
        var element = card.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 200;
        Img(card, _panel, Color.White, ImageType.Sliced);
        Img(Box(card, "IconBack", 20, 20, 160, 160), _circle, new Color(0.99f, 0.86f, 0.55f));
        Img(Box(card, "Icon", 40, 40, 120, 120), _circle, new Color(0.95f, 0.55f, 0.3f));
        Img(Box(card, "Badge", 140, 16, 40, 40), _circle, new Color(0.9f, 0.3f, 0.3f));
        // Names repeat after 12 cards but the level goes on: card 12 is Names[0] with Lv.13.
        var name = Names[i % Names.Length];
        Label(Box(card, "Name", 200, 12, 500, 68), $"{name} Lv.{i + 1}", 44, new Color(0.2f, 0.25f, 0.3f));
        Label(Box(card, "Info", 200, 82, 500, 46), $"每小时产出 {120 + i * 15} 金币 / hour", 28, new Color(0.4f, 0.45f, 0.5f));
        var track = Box(card, "Track", 200, 140, 500, 28);
        Img(track, _panel, new Color(0.9f, 0.92f, 0.94f), ImageType.Sliced);
        var bar = Img(Box(track, "Fill", 0, 0, 500, 28), null, new Color(0.98f, 0.6f, 0.22f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Runs from 0.1 to 1.0 and starts over: card 9 is full, card 10 is back at 0.1.
        bar.FillAmount = (i % 10 + 1) / 10f;
        Bars.Add(bar);
        var buy = Box(card, "Buy", 740, 60, 240, 90);
        Img(buy, _panel, new Color(0.3f, 0.72f, 0.45f), ImageType.Sliced);
        Prices.Add(Label(buy, $"{500 + i * 50} 购买", 36, Color.White, TextAnchor.MiddleCenter));
        buy.SceneObject.AddComponent<Button>();
    }

    Image Img(RectTransform rt, Sprite? sprite, Color color, ImageType type = ImageType.Simple)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type;
        image.Color = color;
        Images++;
        return image;
    }

    Text Label(RectTransform rt, string content, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft)
    {
        // a text on an object of its own, filling its parent's rectangle
        var holder = UIObject.Create("Text", rt).Rect();
        holder.AnchorMin = Vector2.Zero;
        holder.AnchorMax = Vector2.One;
        holder.SizeDelta = Vector2.Zero;
        var text = holder.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        Texts++;
        return text;
    }

    /// <summary>A rectangle by its top-left corner in its parent, y down, in reference pixels.</summary>
    static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = UIObject.Create(name, parent).Rect();
        // Anchor and pivot sit at the parent's top-left corner. The UI's y points up, so y goes in
        // negated: the track at 200, 140 gets the anchored position (200, -140).
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    /// <summary>A rectangle stretched over its parent with insets from the left, top, right and bottom edges.</summary>
    static RectTransform Stretch(Transform parent, string name, float left, float top, float right, float bottom)
    {
        var rt = UIObject.Create(name, parent).Rect();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // Offsets are measured from the anchored corners, so right and top are negated to move
        // inward: the viewport gets (20, 200) and (-20, -180).
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }
}
