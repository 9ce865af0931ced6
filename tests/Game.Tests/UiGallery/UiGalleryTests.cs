/*
 * Draws UI effects one at a time in a window and judges each by its screenshot. An Exhibit's build
 * function places widgets on a card's stage and returns a check that holds on to them, so the
 * check has to run after the shot and before the card is destroyed. The main test goes through the
 * exhibits singly, then again in pages of small cards without their checks, and ends with the
 * dimming overlay over a 3D scene. Sample points are given as fractions of a widget's rectangle
 * and turned into screen pixels with y up.
 */
using System.Numerics;
using _UI.GameScript.Util.UI;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using UiEffect;

namespace Game.Tests.UiGallery;

/// <summary>
/// Every UI effect drawn for real under Xvfb, one card each built from the screen kit, a screenshot per effect
/// (artifacts/screenshots/UiGalleryTests_*) with its pixels checked, then all cards together.
/// </summary>
public class UiGalleryTests
{
    /// <summary>
    /// One effect of the gallery: it builds itself into a stage and returns the check of its screenshot;
    /// <paramref name="BeforeShot"/>, when given, runs after the first frames (press a pointer, let time pass).
    /// </summary>
    public sealed record Exhibit(string Name, string Title, Func<RectTransform, Action<Png>> Build, Action<GameWorld>? BeforeShot = null);

    /// <summary>
    /// Serves as the gallery's backdrop and as the camera's clear colour in DimmedHole, which
    /// measures the dimming against it.
    /// </summary>
    static readonly Color Sky = Color.FromBytes(0xA8, 0xDC, 0xF5);
    static readonly Vector2 CardSize = new(500, 440);
    /// <summary>
    /// Placed 30 below the card's centre, the stage spans y from -200 to 140 and leaves the strip
    /// above it to the title, which spans 155 to 205.
    /// </summary>
    static readonly Vector2 StageSize = new(460, 340);

    /// <summary>
    /// An iterator, so each walk over it makes new records, and no widget exists until Build is
    /// called. Name is used for the card object and for the screenshot, so it should differ between
    /// exhibits.
    /// </summary>
    public static IEnumerable<Exhibit> Exhibits()
    {
        // ----- vertex effects, circle image, clips and vertical text -----
        yield return new("gradient_color", "GradientColor", GradientColours);
        yield return new("gradient_alpha", "GradientAlpha", GradientFade);
        yield return new("blend_color", "BlendColor", Blends);
        yield return new("text_spacing", "TextSpacing", Spacing);
        yield return new("circle_image", "CircleImage", Circles);
        yield return new("move_vertex_clip", "ClipImageByMoveVert", MovedCorners);
        yield return new("gem_clip", "VardelithClipEffect", Gem);
        yield return new("vertical_text", "TextPro", VerticalText);
        // ----- button feedback and text reveal -----
        yield return new("text_reveal", "Typewriter", Reveal, w => w.Frames(12));
        // ----- focus cursor -----
        yield return new("focus_cursor", "FocusFinger", Cursor, w => w.Frames(2));

    }

    [SkippableFact]
    public void Every_ui_effect_is_drawn_as_it_should_look()
    {
        GameWorld.InWindow("UI gallery", world =>
        {
            var root = GalleryRoot();
            world.Frames(2);
            foreach (var exhibit in Exhibits())
            {
                var card = Card(root, exhibit, Vector2.Zero, out var stage);
                // The check is only kept here: it needs the picture, which is taken after the
                // widgets have gone through some frames.
                var check = exhibit.Build(stage);
                world.Frames(3);
                exhibit.BeforeShot?.Invoke(world);
                var shot = world.Shoot(exhibit.Name);
                // Runs while the card is still alive, since the checks read the rectangles of its
                // widgets.
                using (var png = Png.Load(shot)) check(png);
                EngineObject.Destroy(card.SceneObject);
                // Cards stand in the same place, so the old one gets a frame to go before the next
                // is built.
                world.Frames(1);
            }

            // All cards at half size together, eight to a page, for one look over the set.
            var all = Exhibits().ToList();
            // The ten exhibits make two pages, of eight and two.
            for (var page = 0; page * 8 < all.Count; page++)
            {
                var cards = new List<RectTransform>();
                foreach (var (exhibit, i) in all.Skip(page * 8).Take(8).Select((x, i) => (x, i)))
                {
                    // Even indexes go left and odd ones right, with a new row every 240. Index 5
                    // lands at (132, 360 - 2 * 240) = (132, -120).
                    var card = Card(root, exhibit, new Vector2(i % 2 == 0 ? -132 : 132, 360 - i / 2 * 240), out var stage);
                    // At 0.52 a card measures 260 by about 229, which fits the spacing of 264 by
                    // 240.
                    card.LocalScale = new Vector3(0.52f, 0.52f, 1);
                    // The returned check is dropped and BeforeShot is not called: an overview page
                    // only has to show enough of the card colour.
                    exhibit.Build(stage);
                    cards.Add(card);
                }
                world.Frames(3);
                // The limit grows with the number of cards, 4000 for a full page and 1000 for one
                // of two, so a short last page is held to the same share.
                using (var png = Png.Load(world.Shoot($"overview_{page + 1}")))
                    Assert.True(png.Count(p => KitColors.Near(p, ScreenKit.Card, 12), 4) > 500 * cards.Count, "the cards of the overview");
                foreach (var card in cards) EngineObject.Destroy(card.SceneObject);
                world.Frames(1);
            }

            // Comes last because it switches the gallery root off. The error check after it covers
            // the overlay as well.
            DimmedHole(world, root);
            Assert.Empty(world.Errors);
            // The callback has to return a value; this one is not used.
            return 0;
        });
    }

    // ----- the screen -----

    static RectTransform GalleryRoot()
    {
        var root = UIObject.Create("UiGallery");
        root.AddComponent<Canvas>().SortingOrder = 50;
        root.Rect().StretchToParent();
        root.AddComponent<Image>().Color = Sky;
        return root.Rect();
    }

    /// <summary>
    /// The stage is a child of the card, so scaling or destroying the returned card takes the
    /// exhibit's widgets with it.
    /// </summary>
    static RectTransform Card(RectTransform root, Exhibit exhibit, Vector2 at, out RectTransform stage)
    {
        var card = ScreenKit.Panel(root, exhibit.Name, at, CardSize);
        var title = ScreenKit.Label(card, "title", new Vector2(0, CardSize.Y / 2 - 40), new Vector2(CardSize.X - 40, 50), ScreenKit.HeadingSize, exhibit.Title);
        title.Color = ScreenKit.Ink;
        stage = ScreenKit.Box(card, "stage", new Vector2(0, -30), StageSize);
        return card;
    }

    // ----- pixels -----

    static string Show((int r, int g, int b) p) => $"({p.r}, {p.g}, {p.b})";

    /// <summary>A point of a graphic in screen pixels (y up), from its rectangle's fractions (0..1 across and up).</summary>
    static Vector2 Point(Component ui, float fx, float fy)
    {
        // The cast limits this to UI components. For a rectangle at x = 100 and 400 wide, a
        // fraction of 0.1 gives 140.
        var r = ((RectTransform)ui.Transform).WorldRect;
        return new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
    }

    /// <summary>
    /// Passes when the card's own colour shows at the point, which is how the checks prove that an
    /// effect left a spot empty.
    /// </summary>
    static void IsCard(Png png, Vector2 p, string what) =>
        Assert.True(KitColors.Near(png.At(p), ScreenKit.Card, 14), $"{what} at {p}: {Show(png.At(p))}, not the card");

    static void IsColour(Png png, Vector2 p, Color c, int tolerance, string what) =>
        Assert.True(KitColors.Near(png.At(p), c, tolerance), $"{what} at {p}: {Show(png.At(p))}, expected near {c.ToBytes()}");

    // ----- exhibits -----

    static Image Plate(RectTransform stage, string name, Vector2 at, Vector2 size, Color color)
    {
        // No sprite is set, so the plate is a plain rectangle whose pixels show what an effect did
        // to its colour.
        var image = ScreenKit.Box(stage, name, at, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    static readonly Color Orange = new(1f, 0.6f, 0.1f);
    static readonly Color Blue = new(0.2f, 0.45f, 1f);

    static Action<Png> GradientColours(RectTransform stage)
    {
        var plate = Plate(stage, "plate", new Vector2(0, 60), new Vector2(400, 180), Color.White);
        var g = plate.SceneObject.AddComponent<GradientColor>();
        g.colorTop = Orange;
        g.colorBottom = Blue;
        // Red stays at 1 and only green and blue drop, so the check across the plate compares
        // those two channels.
        g.colorRight = new Color(1f, 0.85f, 0.85f);

        var word = ScreenKit.Label(stage, "word", new Vector2(0, -110), new Vector2(420, 70), 56, "Rainbow");
        word.Color = Color.White;
        word.FontStyle = FontStyle.Bold;
        var split = word.SceneObject.AddComponent<GradientColor>();
        split.colorTop = ScreenKit.Heart;
        split.colorBottom = ScreenKit.Ink;
        split.splitTextGradient = true;

        return png =>
        {
            // The three samples are taken near the left edge, where the tint of the right side
            // weighs little, and just inside the top and bottom.
            var top = png.At(Point(plate, 0.1f, 0.95f));
            var middle = png.At(Point(plate, 0.1f, 0.5f));
            var bottom = png.At(Point(plate, 0.1f, 0.05f));
            Assert.True(top.r > 230 && top.b < 60, $"top edge {Show(top)} is not orange");
            Assert.True(bottom.b > 230 && bottom.r < 80, $"bottom edge {Show(bottom)} is not blue");
            // Half way between the orange (255, 153, 26) and the blue (51, 115, 255) lies about
            // (153, 134, 140): far from both ends in red and well above the orange in blue.
            Assert.True(middle.r > bottom.r + 60 && middle.r < top.r - 40 && middle.b > top.b + 60, $"the middle {Show(middle)} is not between");
            // Across, the right side is tinted by the horizontal gradient.
            var right = png.At(Point(plate, 0.95f, 0.5f));
            Assert.True(right.g < middle.g - 10 && right.b < middle.b - 10, $"the right {Show(right)} is not darker than the left {Show(middle)}");
            Assert.True(png.Count(p => p.r > 200 && p.g < 140 && p.b > 100, 2) > 20, "no pink tops on the gradient word");
        };
    }

    static Action<Png> GradientFade(RectTransform stage)
    {
        var bar = Plate(stage, "bar", new Vector2(0, 60), new Vector2(400, 100), ScreenKit.Accent);
        var fade = bar.SceneObject.AddComponent<GradientAlpha>();
        fade.alphaRight = 0;
        var column = Plate(stage, "column", new Vector2(0, -90), new Vector2(400, 100), ScreenKit.Heart);
        var up = column.SceneObject.AddComponent<GradientAlpha>();
        // A tenth of the opacity remains at the top, so the head is tested only for being light
        // and not for matching the card.
        up.alphaTop = 0.1f;
        return png =>
        {
            IsColour(png, Point(bar, 0.03f, 0.5f), ScreenKit.Accent, 20, "the bar's opaque end");
            // Sampled at 0.99 because the fade reaches zero only at the very edge.
            IsCard(png, Point(bar, 0.99f, 0.5f), "the bar's faded end");
            var mid = png.At(Point(bar, 0.5f, 0.5f));
            var (ar, _, _, _) = ScreenKit.Accent.ToBytes();
            // A half-faded pixel mixes the accent with the light card behind it, so its red must
            // lie clearly above the accent's and still below 240.
            Assert.True(mid.r > ar + 40 && mid.r < 240, $"half way {Show(mid)} is not half faded");
            IsColour(png, Point(column, 0.5f, 0.03f), ScreenKit.Heart, 20, "the column's foot");
            var head = png.At(Point(column, 0.5f, 0.97f));
            Assert.True(head.g > 200, $"the column's head {Show(head)} is not faded");
        };
    }

    /// <summary>
    /// The expected bytes follow from the grey of 0.6, which is 153: multiplied by 0.4 it gives 61,
    /// with 102 added it reaches 255, with 127.5 taken away it leaves 25, and an override ignores
    /// it, so 0.95 gives 242.
    /// </summary>
    static readonly (BlendColor.BlendMode mode, Color blend, Color expected)[] BlendCases =
    [
        (BlendColor.BlendMode.Multiply, new Color(1, 0.4f, 0.4f), Color.FromBytes(153, 61, 61)),
        (BlendColor.BlendMode.Additive, new Color(0, 0, 0.4f), Color.FromBytes(153, 153, 255)),
        (BlendColor.BlendMode.Subtractive, new Color(0.5f, 0, 0.5f), Color.FromBytes(25, 153, 25)),
        (BlendColor.BlendMode.Override, new Color(0.95f, 0.65f, 0.15f), Color.FromBytes(242, 165, 38)),
    ];

    static Action<Png> Blends(RectTransform stage)
    {
        var plain = Plate(stage, "plain", new Vector2(-170, 0), new Vector2(70, 220), new Color(0.6f, 0.6f, 0.6f));
        var plates = new List<Image>();
        for (var i = 0; i < BlendCases.Length; i++)
        {
            var (mode, blend, _) = BlendCases[i];
            // The centres fall at -70, 10, 90 and 170, leaving 10 between plates 70 wide; the
            // plain plate stands apart at -170.
            var plate = Plate(stage, mode.ToString(), new Vector2(-70 + i * 80, 0), new Vector2(70, 220), new Color(0.6f, 0.6f, 0.6f));
            var b = plate.SceneObject.AddComponent<BlendColor>();
            b.blendMode = mode;
            b.color = blend;
            // The check pairs plates and cases by index, so both lists must keep the same order.
            plates.Add(plate);
        }
        return png =>
        {
            // The plate without an effect is the control: if the grey itself were drawn
            // differently, the expected blends would not hold.
            IsColour(png, Point(plain, 0.5f, 0.5f), new Color(0.6f, 0.6f, 0.6f), 6, "the unblended grey");
            for (var i = 0; i < plates.Count; i++)
                IsColour(png, Point(plates[i], 0.5f, 0.5f), BlendCases[i].expected, 6, BlendCases[i].mode.ToString());
        };
    }

    /// <summary>Screen columns in a band of a graphic's rectangle that hold dark ink.</summary>
    static (int first, int last) InkColumns(Png png, Component ui)
    {
        var r = ((RectTransform)ui.Transform).WorldRect;
        // With no ink the result is (int.MaxValue, -1), which callers recognise because the last
        // column is then less than the first.
        int first = int.MaxValue, last = -1;
        for (var x = (int)r.XMin; x < (int)r.XMax; x++)
            for (var y = (int)r.YMin; y < (int)r.YMax; y += 2)
            {
                var p = png.Pixel(x, png.Height - y);
                if (p.r < 140 && p.g < 120 && p.b < 100)
                {
                    first = Math.Min(first, x);
                    last = Math.Max(last, x);
                    // One dark pixel is enough to count a column, so the rest of it is skipped.
                    break;
                }
            }
        return (first, last);
    }

    static Action<Png> Spacing(RectTransform stage)
    {
        // The same word, size and box without the effect, so that any difference in width comes
        // from the spacing alone.
        var tight = ScreenKit.Label(stage, "tight", new Vector2(0, 90), new Vector2(440, 70), 44, "PANDA");
        var wide = ScreenKit.Label(stage, "wide", new Vector2(0, -10), new Vector2(440, 70), 44, "PANDA");
        wide.SceneObject.AddComponent<TextSpacing>().Spacing = 18;
        var lines = ScreenKit.Label(stage, "lines", new Vector2(0, -115), new Vector2(440, 100), ScreenKit.BodySize, "left one\nleft two");
        lines.Alignment = TextAnchor.MiddleLeft;
        lines.SceneObject.AddComponent<TextSpacing>().Spacing = 6;
        return png =>
        {
            var (t0, t1) = InkColumns(png, tight);
            var (w0, w1) = InkColumns(png, wide);
            Assert.True(t1 > t0 && w1 > w0, $"no ink: tight {t0}..{t1}, wide {w0}..{w1}");
            // Four gaps of 18: the spaced word is about 72 wider, centred but for half a gap to the left
            // (the centring counts the line's end as one more character).
            var grown = w1 - w0 - (t1 - t0);
            // Allows 12 pixels either side of the expected 72.
            Assert.InRange(grown, 60, 84);
            // Half a gap is 9, so the middle should move to about -9.
            Assert.InRange((w0 + w1) / 2 - (t0 + t1) / 2, -15, -3);
        };
    }

    /// <summary>
    /// Built at first use and then kept, so the single card and the overview share one sprite. Bars
    /// 8 high at 4, 20, 36 and 52 of 64 rows give each colour half of the height.
    /// </summary>
    static Sprite? _stripes;

    // A striped picture, so that the circle shows it is textured.
    static Sprite Stripes => _stripes ??= Sprite.FromShapes(Enumerable.Range(0, 4).Aggregate(
        new ShapeDrawing(64, 64).RoundedRect(new Rect(0, 0, 64, 64), 0, ScreenKit.Accent),
        (d, i) => d.RoundedRect(new Rect(0, 4 + i * 16, 64, 8), 0, ScreenKit.Chosen)), name: "gallery-stripes");

    static Action<Png> Circles(RectTransform stage)
    {
        CircleImage Make(string name, Vector2 at)
        {
            var rt = ScreenKit.Box(stage, name, at, new Vector2(200, 200));
            var c = rt.SceneObject.AddComponent<CircleImage>();
            c.Sprite = Stripes;
            c.segements = 48;
            return c;
        }
        var disc = Make("disc", new Vector2(-115, 20));
        var ring = Make("ring", new Vector2(115, 20));
        ring.fill = false;
        // In a circle of radius 100 a band of 30 covers 0.35 to 0.5 of the box's width from the
        // centre, so samples at 0.43 fall near its middle.
        ring.thickness = 30;
        ring.fillPercent = 0.75f;
        // Takes away the stripes that Make has set, so the band has one plain colour to compare
        // with.
        ring.Sprite = null;
        ring.Color = ScreenKit.Heart;
        return png =>
        {
            var centre = png.At(Point(disc, 0.5f, 0.5f));
            Assert.False(KitColors.Near(centre, ScreenKit.Card, 14), $"the disc's centre {Show(centre)} is empty");
            // Round: the rectangle's corners stay empty, the rim's top, bottom, left and right are drawn.
            foreach (var (fx, fy) in new[] { (0.06f, 0.06f), (0.94f, 0.06f), (0.06f, 0.94f), (0.94f, 0.94f) })
                IsCard(png, Point(disc, fx, fy), "the disc's corner");
            // These points lie 0.45 from the centre, within the radius of 0.5, while the corner
            // points above lie about 0.62 away, outside it.
            foreach (var (fx, fy) in new[] { (0.5f, 0.05f), (0.5f, 0.95f), (0.05f, 0.5f), (0.95f, 0.5f) })
                Assert.False(KitColors.Near(png.At(Point(disc, fx, fy)), ScreenKit.Card, 14), $"the disc's rim at {fx}, {fy}");
            // Textured: both stripe colours show inside the disc.
            var r = disc.RectTransform.WorldRect;
            int accent = 0, chosen = 0;
            // Walks up the middle line and leaves out 40 at either end. One bar is 8 / 64 of 200,
            // or 25 pixels, so a step of 2 meets it about 12 times.
            for (var y = r.YMin + 40; y < r.YMax - 40; y += 2)
            {
                var p = png.At(r.Center.X, y);
                if (KitColors.Near(p, ScreenKit.Accent, 30)) accent++;
                if (KitColors.Near(p, ScreenKit.Chosen, 30)) chosen++;
            }
            Assert.True(accent > 5 && chosen > 5, $"stripes: {accent} green, {chosen} orange");

            // The ring: empty inside, pink in the band, and a quarter left open (from 270 to 360 degrees).
            IsCard(png, Point(ring, 0.5f, 0.5f), "the ring's hole");
            IsColour(png, Point(ring, 0.5f, 0.93f), ScreenKit.Heart, 20, "the ring's band at the top");
            IsColour(png, Point(ring, 0.07f, 0.5f), ScreenKit.Heart, 20, "the ring's band at the left");
            // 0.7071 is the cosine of 45 degrees: the point lies 0.43 from the centre towards the
            // lower right, at 315 degrees, in the middle of the gap.
            IsCard(png, Point(ring, 0.5f + 0.43f * 0.7071f, 0.5f - 0.43f * 0.7071f), "the ring's open quarter");
        };
    }

    static Action<Png> MovedCorners(RectTransform stage)
    {
        var plate = Plate(stage, "plate", Vector2.Zero, new Vector2(300, 240), ScreenKit.Accent);
        var clip = plate.SceneObject.AddComponent<ClipImageByMoveVert>();
        // The values are shifts from the plate's own corners: the right one goes from 300 to 180
        // and the left one from 0 to 60.
        clip.RT = new Vector2(-120, 0);
        clip.LT = new Vector2(60, 0);
        return png =>
        {
            // Top edge now runs from 60 to 180 of 300: the top corners are cut away, the bottom ones stay.
            IsCard(png, Point(plate, 0.05f, 0.95f), "the top-left corner");
            IsCard(png, Point(plate, 0.9f, 0.95f), "the top-right corner");
            // At 0.95 of the height the slanted sides stand at about 57 and 186, so 0.4 of 300, or
            // 120, is inside, while 15 and 270 above are outside.
            IsColour(png, Point(plate, 0.4f, 0.95f), ScreenKit.Accent, 20, "the moved top edge");
            IsColour(png, Point(plate, 0.03f, 0.05f), ScreenKit.Accent, 20, "the bottom-left corner");
            // Close to the foot the right side has moved in by only 6, to 294, so the sample at
            // 291 is still covered.
            IsColour(png, Point(plate, 0.97f, 0.05f), ScreenKit.Accent, 20, "the bottom-right corner");
        };
    }

    static Action<Png> Gem(RectTransform stage)
    {
        var plate = Plate(stage, "gem", Vector2.Zero, new Vector2(260, 260), ScreenKit.Chosen);
        // No setting is changed, so the check rests on the component's defaults: two opposite
        // corners cut and the other two kept.
        plate.SceneObject.AddComponent<VardelithClipEffect>();
        return png =>
        {
            IsCard(png, Point(plate, 0.05f, 0.05f), "the cut bottom-left corner");
            IsCard(png, Point(plate, 0.95f, 0.95f), "the cut top-right corner");
            IsColour(png, Point(plate, 0.05f, 0.95f), ScreenKit.Chosen, 20, "the top-left corner");
            IsColour(png, Point(plate, 0.95f, 0.05f), ScreenKit.Chosen, 20, "the bottom-right corner");
            IsColour(png, Point(plate, 0.5f, 0.5f), ScreenKit.Chosen, 20, "the middle");
        };
    }

    static Action<Png> VerticalText(RectTransform stage)
    {
        var rt = ScreenKit.Box(stage, "poem", Vector2.Zero, new Vector2(200, 320));
        var text = rt.SceneObject.AddComponent<TextPro>();
        text.FontSize = 44;
        text.Color = ScreenKit.Ink;
        text.Alignment = TextAnchor.UpperLeft;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // The line break starts a second column, so the columns hold four and three letters.
        text.Content = "PARK\nZOO";
        text.m_Virtical = true;
        return png =>
        {
            var r = rt.WorldRect;
            var (minX, maxX, minY, maxY) = InkBounds(png, rt);
            // Has to come before the size test, because with no ink the bounds still hold their
            // starting values and their differences mean nothing.
            Assert.True(maxX > minX, "no ink");
            // Two columns of 44 standing up: taller than wide, right-aligned in the box.
            Assert.True(maxY - minY > 1.6f * (maxX - minX), $"ink {maxX - minX} wide, {maxY - minY} high");
            // The ink has to end close to the box's right edge although the alignment is
            // UpperLeft.
            Assert.InRange(r.XMax - maxX, 4, 40);
            Assert.InRange(r.YMax - maxY, 4, 40);
        };
    }

    /// <summary>The box round the dark ink drawn inside a text's rectangle, in screen pixels (y up); maxX -1 when there is none.</summary>
    static (int minX, int maxX, int minY, int maxY) InkBounds(Png png, RectTransform rt)
    {
        var r = rt.WorldRect;
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (var x = (int)r.XMin; x < (int)r.XMax; x++)
            for (var y = (int)r.YMin; y < (int)r.YMax; y++)
            {
                var p = png.Pixel(x, png.Height - y);
                // Dark ink needs both red and green to be low; blue is not looked at. The scan
                // cannot stop early, as all four extremes are wanted.
                if (p.r > 140 || p.g > 120) continue;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        return (minX, maxX, minY, maxY);
    }

    /// <summary>How far right the drawn letters of a text reach, as a share of its box.</summary>
    static float InkReach(Png png, RectTransform rt)
    {
        var r = rt.WorldRect;
        var maxX = InkBounds(png, rt).maxX;
        // No ink counts as a reach of 0. With a box starting at 100 and 420 wide, a last dark
        // column of 310 gives 0.5.
        return maxX < 0 ? 0 : (maxX - r.XMin) / r.Width;
    }

    /// <summary>A line typing itself out, caught part way: letters on the left, none yet on the right.</summary>
    static Action<Png> Reveal(RectTransform stage)
    {
        var text = ScreenKit.Label(stage, "line", Vector2.Zero, new Vector2(420, 80), 40, "Welcome to the park!");
        text.Color = ScreenKit.Ink;
        // Letters start at the left edge, so the rightmost ink is a measure of how much has been
        // typed.
        text.Alignment = TextAnchor.MiddleLeft;
        // One letter every 0.025 seconds, or one and a half frames at 60 a second. The 3 frames
        // after building and the 12 of BeforeShot then show about 10 of the 20 letters.
        text.SceneObject.AddComponent<VeyUI.Typewriter>().delayBetweenSymbols = 1f / 60 * 1.5f;
        var rt = (RectTransform)text.Transform;
        return png =>
        {
            var reach = InkReach(png, rt);
            Assert.True(reach > 0.1f && reach < 0.8f, $"the typed part reaches {reach:P0} of the line");
        };
    }

    /// <summary>The focus cursor standing on a button: its arrow just below and right of the button's middle.</summary>
    static Action<Png> Cursor(RectTransform stage)
    {
        var button = ScreenKit.Fill(ScreenKit.Box(stage, "button", new Vector2(0, 40), new Vector2(240, 90)), ScreenKit.Round, ScreenKit.Accent);
        var finger = VeyPlugin.Focus.FocusFinger.Build(stage);
        finger.SceneObject.SetActive(true);
        // Worked out while building and kept by the check, so cursor and check use the same point;
        // the button must not move in between.
        var middle = Point(button, 0.5f, 0.5f);
        finger.SetPositionDir(middle);
        return png =>
        {
            var tip = middle + VeyPlugin.Focus.FocusFinger.TipOffset;
            var orange = 0;
            // Scans a square of 71 by 71 points that reaches 60 right of and below the tip and 10
            // the other way, since the arrow's body trails off to the lower right.
            for (var dx = -10; dx <= 60; dx++)
                for (var dy = -60; dy <= 10; dy++)
                    if (KitColors.Near(png.At(tip + new Vector2(dx, dy)), ScreenKit.Chosen, 30)) orange++;
            Assert.True(orange > 300, $"{orange} pixels of the cursor's arrow at its tip {tip}");
        };
    }

    // ----- the dimming overlay with its hole, over the world -----

    static void DimmedHole(GameWorld world, RectTransform root)
    {
        // Hides the gallery, whose full-screen backdrop would otherwise cover what the camera
        // draws.
        root.SceneObject.SetActive(false);
        var cam = new SceneObject("gallery camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.ClearColor = Sky;
        cam.Depth = 50;
        var box = new SceneObject("box").AddComponent<MeshRenderer>();
        // Has to span the hole and also the sample point 120 to the right of the centre, because
        // both are compared with the box's colour.
        box.Mesh = MeshData.Cube(new Vector3(4, 4, 0.2f), ScreenKit.Chosen);
        box.Material = new Material(RenderShader.Unlit);
        box.Transform.Position = new Vector3(0, 0, 8);
        var overlay = new SceneObject("overlay");
        // Passing false keeps the local position, so the overlay sits at the camera's own origin
        // and follows it.
        overlay.Transform.SetParent(cam.Transform, false);
        var hole = overlay.AddComponent<Game.DarkHole>();
        hole.cam = cam;
        hole.Alpha = 0.6f;
        overlay.AddComponent<MeshRenderer>().Material = new Material(RenderShader.UnlitTransparent) { Color = Color.Black };
        world.Frames(2);
        var w = cam.PixelWidth;
        var h = cam.PixelRect.Height;
        // The hole is centred on the view and reaches 90 to each side, so the sample at 120 lies
        // 30 outside it.
        hole.Set(new Rect(w / 2 - 90, h / 2 - 60, 180, 120));
        world.Frames(2);
        using var png = Png.Load(world.Shoot("dark_hole"));
        var inside = png.At(w / 2, h / 2);
        var outsideBox = png.At(w / 2 + 120, h / 2);
        // A point near the corner, clear of the hole, where the camera's clear colour is expected
        // behind the overlay.
        var sky = png.At(20, 20);
        IsColour(png, new Vector2(w / 2, h / 2), ScreenKit.Chosen, 20, "the hole");
        var (cr, cg, _, _) = ScreenKit.Chosen.ToBytes();
        // Black at 0.6 leaves 0.4 of the light, so a channel of 200 would fall to 80; the limits
        // ask for less than that full drop.
        Assert.True(outsideBox.r < cr - 60 && outsideBox.g < cg - 40, $"beside the hole {Show(outsideBox)} is not dimmed ({Show(inside)} inside)");
        var (sr, _, sb, _) = Sky.ToBytes();
        // Sky has a red of 168 and a blue of 245, which fall to about 67 and 98 when dimmed, well
        // past the required drops of 50 and 60.
        Assert.True(sky.r < sr - 50 && sky.b < sb - 60, $"the sky {Show(sky)} is not dimmed");
    }
}
