/*
 * Tests TextPro's column layout, the text rebuilds that UIFontDirty puts off to the end of a
 * frame, and the way UIEffectOrder lifts renderers over a canvas. Vertical and Centre reduce
 * character quads to points that follow from the box and the font size. Effect builds a screen
 * with renderers and an order component, and has already run one frame when it returns. In the
 * font and sorting tests results are mostly read after a Step, so the sequence of set-up, Step and
 * assertion has to be kept.
 */
using System.Numerics;
using _UI.GameScript.Util.UI;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

namespace Game.Tests.UIFramework.Effects;

/// <summary>Vertical text, the deferred rebuild after a font's glyph texture changed, and effects lifted over their screen's canvas.</summary>
public class TextAndOrderTests
{
    /// <summary>
    /// The middle pivot puts the box's edges at half its size: a 200 by 300 box has its top right
    /// corner at (100, 150), from which the column positions are counted.
    /// </summary>
    static TextPro Vertical(string content, Vector2 size, int fontSize = 30)
    {
        var text = UIObject.Create<TextPro>("vertical");
        var rt = text.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = size;
        text.FontSize = fontSize;
        text.LineSpacing = 1;
        text.m_Virtical = true;
        text.Content = content;
        return text;
    }

    /// <summary>
    /// A character owns four vertices in a row, the line feed included, so its index in the content
    /// times 4 finds its quad. Corners 0 and 2 are opposite, so their average is the middle
    /// whatever the glyph's size.
    /// </summary>
    static Vector2 Centre(UIMesh mesh, int character)
    {
        var a = mesh.Vertices[character * 4].Position;
        var c = mesh.Vertices[character * 4 + 2].Position;
        return new Vector2(a.X + c.X, a.Y + c.Y) / 2;
    }

    static void At(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The first character sits half a font size in from the top right corner: 100 - 15 = 85 and
    /// 150 - 15 = 135. The next one down is 30 lower, at 105, and the next column 30 further left,
    /// at 55. The line feed is character 2, so C and D are 3 and 4.
    /// </summary>
    [Fact]
    public void Vertical_text_stands_each_line_in_a_column_from_the_right_running_down()
    {
        using var e = new HeadlessEngine();
        var text = Vertical("AB\nCD", new Vector2(200, 300));
        var mesh = text.GetMesh();
        At(new Vector2(85, 135), Centre(mesh, 0));
        At(new Vector2(85, 105), Centre(mesh, 1));
        At(new Vector2(55, 135), Centre(mesh, 3));
        At(new Vector2(55, 105), Centre(mesh, 4));
        Assert.Equal((30f, 30f, 85f, 135f), (text.lineSpace, text.textSpace, text.xOffset, text.yOffset));

        // Each character keeps its size: moved, never scaled.
        text.m_Virtical = false;
        text.SetVerticesDirty();
        // Copied to an array so that the flat quads remain for comparison after the next rebuild.
        var flat = text.GetMesh().Vertices.ToArray();
        text.m_Virtical = true;
        text.SetVerticesDirty();
        var upright = text.GetMesh().Vertices;
        for (var q = 0; q < flat.Length / 4; q++)
            {
            var size = flat[q * 4 + 2].Position - flat[q * 4].Position;
            var moved = upright[q * 4 + 2].Position - upright[q * 4].Position;
            Assert.True(Vector3.Distance(size, moved) < 1e-3f, $"character {q}: {size} became {moved}");
        }
        // The line break is not moved.
        Assert.Equal(flat[8].Position, upright[8].Position);
    }

    /// <summary>
    /// The step is line spacing times font size, but the offset is half the font size alone. With
    /// size 20 and spacing 1.5 the step is 30, while the first character is only 10 in, at 100 - 10
    /// = 90. Size 25 halves to 12, a whole number, which gives 88 and 138.
    /// </summary>
    [Theory]
    [InlineData(25, 1f, 88f, 138f, 25f)]  // half of 25 is 12
    [InlineData(20, 1.5f, 90f, 140f, 30f)]
    public void Vertical_spacing_is_the_line_spacing_times_the_font_size_and_offsets_halve_it_whole(int fontSize, float lineSpacing, float x, float y, float step)
    {
        using var e = new HeadlessEngine();
        var text = Vertical("AB\nCD", new Vector2(200, 300), fontSize);
        text.LineSpacing = lineSpacing;
        var mesh = text.GetMesh();
        At(new Vector2(x, y), Centre(mesh, 0));
        At(new Vector2(x, y - step), Centre(mesh, 1));
        At(new Vector2(x - step, y), Centre(mesh, 3));
    }

    [Fact]
    public void A_line_wrapped_without_a_break_leaves_its_last_character_where_the_text_put_it()
    {
        using var e = new HeadlessEngine();
        var text = Vertical("AAAA BBBB", new Vector2(100, 300), 20);
        text.Alignment = TextAnchor.UpperLeft;
        var lines = text.CurrentLayout.Lines;
        Assert.True(lines.Count >= 2, "the text should wrap");
        // The character just before the second line's first one takes the place that a line feed
        // has in a broken line, and like the line feed it is not moved into the column, although
        // here it belongs to the text.
        var lastOfFirst = lines[1].FirstChar - 1;
        text.m_Virtical = false;
        text.SetVerticesDirty();
        var flat = text.GetMesh().Vertices.ToArray();
        text.m_Virtical = true;
        text.SetVerticesDirty();
        var mesh = text.GetMesh();
        Assert.Equal(flat[lastOfFirst * 4].Position, mesh.Vertices[lastOfFirst * 4].Position);
        At(new Vector2(40, 140), Centre(mesh, 0));
        At(new Vector2(20, 140), Centre(mesh, lines[1].FirstChar));
    }

    /// <summary>
    /// Disabling the component must be enough to bring back the horizontal layout, even with
    /// m_Virtical still true; a twin with the flag off supplies the expected positions.
    /// </summary>
    [Fact]
    public void A_switched_off_vertical_text_keeps_the_base_layout()
    {
        using var e = new HeadlessEngine();
        var text = Vertical("AB\nCD", new Vector2(200, 300));
        var horizontal = Vertical("AB\nCD", new Vector2(200, 300));
        horizontal.m_Virtical = false;
        text.Enabled = false;
        Assert.Equal(horizontal.GetMesh().Vertices.Select(v => v.Position), text.GetMesh().Vertices.Select(v => v.Position));
    }

    [Fact]
    public void Fonts_rebuilt_in_a_frame_have_their_texts_rebuilt_once_each_after_the_updates_in_first_seen_order()
    {
        using var e = new HeadlessEngine();
        var dirty = new SceneObject("fonts").AddComponent<UIFontDirty>();
        e.Step();
        // The engine's per-font rebuild is found by name.
        Assert.NotNull(dirty.m_RebuildForFont);
        var rebuilt = new List<string>();
        // Swapping in a recorder after the first Step keeps the real rebuild out of the way and
        // shows which fonts are handled, and in which order.
        dirty.m_RebuildForFont = f => rebuilt.Add(f.Name);

        UIFont a = UIFont.Get("FontA"), b = UIFont.Get("FontB");
        // FontA reports twice but must be handled once, and nothing may run before the Step. The
        // Step after that adds no names, so a handled font is not handled again until it reports
        // anew.
        a.NotifyTextureRebuilt();
        b.NotifyTextureRebuilt();
        a.NotifyTextureRebuilt();
        Assert.Empty(rebuilt);
        e.Step();
        Assert.Equal(["FontA", "FontB"], rebuilt);
        e.Step();
        Assert.Equal(2, rebuilt.Count);

        // The fonts now report in the opposite order, yet FontA is still handled first:
        // m_FontUpdateList keeps its two entries between frames, so the order is that of the first
        // report ever and not of this frame.
        b.NotifyTextureRebuilt();
        a.NotifyTextureRebuilt();
        e.Step();
        Assert.Equal(["FontA", "FontB", "FontA", "FontB"], rebuilt);
        Assert.Equal(2, dirty.m_FontUpdateList.Count);

        // A second copy removes its own object; the first stays the instance.
        var second = new SceneObject("fonts 2");
        second.AddComponent<UIFontDirty>();
        e.Step();
        Assert.False(EngineObject.Alive(second));
        Assert.Same(dirty, UIFontDirty.Instance);

        // Once destroyed it no longer listens.
        EngineObject.Destroy(dirty.SceneObject);
        // The Step lets the destruction take effect before the font reports again.
        e.Step();
        a.NotifyTextureRebuilt();
        e.Step();
        Assert.Equal(4, rebuilt.Count);
    }

    [Fact]
    public void The_per_font_rebuild_marks_only_the_texts_of_that_font()
    {
        using var e = new HeadlessEngine();
        var root = UIObject.Create("canvas");
        root.AddComponent<Canvas>();
        var mine = UIObject.Create<Text>("mine", root.Transform);
        mine.Font = UIFont.Get("Mine");
        mine.Content = "a";
        var other = UIObject.Create<Text>("other", root.Transform);
        other.Content = "b";
        var dirty = new SceneObject("fonts").AddComponent<UIFontDirty>();
        e.Step();
        // Despite its name this holds a vertex count, and it has to be read before the mesh is
        // emptied.
        var quads = mine.GetMesh().VertexCount;
        // Empty both built meshes: only a rebuilt one fills up again.
        mine.GetMesh().Clear();
        other.GetMesh().Clear();
        dirty.m_RebuildForFont!(mine.Font);
        Assert.Equal(quads, mine.GetMesh().VertexCount);
        Assert.Equal(0, other.GetMesh().VertexCount);
    }

    /// <summary>
    /// The renderers come back as own object (order 0), child (3), hidden (7) and particles (1).
    /// They are added before UIEffectOrder because it captures renderers and their orders when it
    /// wakes; one added later would be missed. Without a canvas the first item of the result is
    /// null, so such a caller must not use it.
    /// </summary>
    static (Canvas screen, UIEffectOrder order, ISortedRenderer[] renderers) Effect(HeadlessEngine e, bool once = true, bool withCanvas = true)
    {
        var screen = UIObject.Create("screen");
        var canvas = withCanvas ? screen.AddComponent<Canvas>() : null;
        if (canvas is not null)
        {
            canvas.SortingOrder = 40;
            canvas.SortingLayerName = "UI";
        }
        var panel = UIObject.Create("panel", screen.Transform);
        var fx = new SceneObject("fx");
        fx.Transform.SetParent(panel.Transform, false);
        var r0 = fx.AddComponent<MeshRenderer>();
        var child = new SceneObject("spark");
        child.Transform.SetParent(fx.Transform, false);
        var r1 = child.AddComponent<MeshRenderer>();
        r1.SortingOrder = 3;
        var sparks = new SceneObject("sparks");
        sparks.Transform.SetParent(fx.Transform, false);
        var ps = sparks.AddComponent<AnimalPark.Engine.Effects.ParticleSystem>();
        ps.SortingOrder = 1;
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(fx.Transform, false);
        hidden.SetActive(false);
        hidden.AddComponent<MeshRenderer>().SortingOrder = 7;
        var order = fx.AddComponent<UIEffectOrder>();
        order.once = once;
        e.Step();
        return (canvas!, order, [r0, r1, hidden.GetComponent<MeshRenderer>()!, ps]);
    }

    /// <summary>
    /// The new order is the canvas's, plus 1, plus the renderer's own: 40 + 1 + 3 = 44 for the
    /// child. After the canvas moves to 60 the child gets 64. Adding to the current 44 instead
    /// would give 105, which is why the captured orders are the base.
    /// </summary>
    [Fact]
    public void An_effect_draws_above_its_screen_canvas_once_and_switches_itself_off()
    {
        using var e = new HeadlessEngine();
        var (canvas, order, r) = Effect(e);
        Assert.Equal((41, 44, 42), (r[0].SortingOrder, r[1].SortingOrder, r[3].SortingOrder));
        Assert.Equal(("UI", "UI", "UI"), (r[0].SortingLayerName, r[1].SortingLayerName, r[3].SortingLayerName));
        // Inactive renderers were not taken at wake.
        Assert.Equal(7, r[2].SortingOrder);
        Assert.False(order.Enabled);

        // Enabled again, it applies again from the orders captured at wake.
        canvas.SortingOrder = 60;
        order.Enabled = true;
        e.Step();
        Assert.Equal((61, 64), (r[0].SortingOrder, r[1].SortingOrder));
        Assert.False(order.Enabled);
    }

    /// <summary>
    /// With once off the component stays enabled and the Step alone carries the canvas's new order
    /// over. For the second effect the sum is 100 + 5 + 2 = 107, and the canvas it follows is the
    /// screen's and not the one on its own object.
    /// </summary>
    [Fact]
    public void Without_once_the_effect_follows_its_canvas_every_frame_with_its_own_canvas_too()
    {
        using var e = new HeadlessEngine();
        var (canvas, order, r) = Effect(e, once: false);
        Assert.True(order.Enabled);
        canvas.SortingOrder = 100;
        e.Step();
        Assert.Equal((101, 104), (r[0].SortingOrder, r[1].SortingOrder));

        // A canvas on the effect's own object is lifted from its own order at wake.
        var fx = UIObject.Create("fx2", canvas.Transform);
        var own = fx.AddComponent<Canvas>();
        own.SortingOrder = 2;
        var lifted = fx.AddComponent<UIEffectOrder>();
        lifted.addSortingOrder = 5;
        e.Step();
        Assert.Equal(107, own.SortingOrder);
        Assert.Same(canvas, lifted.canvas);
    }

    /// <summary>
    /// Effect has run one frame and Step(2) adds two, hence 3 errors. Although once is on, the
    /// component stays enabled, because it switches off only after it has applied an order.
    /// </summary>
    [Fact]
    public void Without_a_canvas_above_it_the_effect_logs_every_frame_and_touches_nothing()
    {
        using var e = new HeadlessEngine();
        var (_, order, r) = Effect(e, withCanvas: false);
        e.Step(2);
        Assert.Equal(3, e.Log.Count(LogLevel.Error, "canvas not found in parent"));
        Assert.Equal((0, 3), (r[0].SortingOrder, r[1].SortingOrder));
        Assert.True(order.Enabled);
    }

    [Theory]
    [InlineData(false, new[] { "a1", "sparks", "a2", "b1" })]
    [InlineData(true, new[] { "a1", "a2", "sparks", "b1" })]
    public void A_particle_effect_the_order_lifts_draws_over_its_whole_screen_and_under_the_next(bool lifted, string[] expected)
    {
        using var e = new HeadlessEngine();
        Canvas Screen(string name, int order)
        {
            var canvas = UIObject.Create(name).AddComponent<Canvas>();
            canvas.SortingOrder = order;
            return canvas;
        }
        void Picture(Transform parent, string name) => UIObject.Create(name, parent).AddComponent<Image>();
        var next = Screen("next", 60);
        var screen = Screen("screen", 40);
        Picture(screen.Transform, "a1");
        var fx = UIObject.Create("sparks", screen.Transform);
        // The object stays inactive until the rate, the burst and the optional order component are
        // in place.
        fx.SetActive(false);
        var ps = fx.AddComponent<AnimalPark.Engine.Effects.ParticleSystem>();
        // No steady emission and one burst of 3 fix the particle count, so the vertex count at the
        // end is exactly 3 * 4 = 12.
        ps.RateOverTime = 0;
        ps.Bursts = [new(0, 3)];
        if (lifted) fx.AddComponent<UIEffectOrder>();
        fx.SetActive(true);
        Picture(screen.Transform, "a2");
        Picture(next.Transform, "b1");
        e.Step(2);

        var list = UISystem.DrawList;
        // Graphics and particle systems are listed separately but share one run of vertices, so
        // the start position tells which is drawn first. A name found in neither list makes First
        // throw.
        int Start(string name) => list.Items.Where(i => i.Graphic.Name == name).Select(i => i.VertexStart)
            .Concat(list.Particles.Where(p => p.System.Name == name).Select(p => p.VertexStart)).First();
        Assert.Equal(expected, expected.OrderBy(Start).ToArray());
        Assert.Equal(3 * 4, list.ItemOf(ps)!.Value.VertexCount);
    }
}
