/*
 * Tests text layout, rich text parsing and the mesh a Text component builds from them. The layout
 * tests call TextLayoutEngine directly with a measurer of fixed advances, so expected widths and
 * positions can be worked out by hand. The component tests go through Text on a HeadlessEngine,
 * where GetMesh and the preferred sizes answer without a Step, while the draw list is read after
 * one. Characters, glyphs and quads share one index: spaces and line breaks take a place in it,
 * tags do not.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    // The headless measurer: narrow characters advance size/2, CJK characters the whole size; line height = size.
    static readonly ITextMeasurer M = new FixedAdvanceMeasurer();

    /// <summary>
    /// The box runs from y = -height up to y = 0, so its top is at 0 and lines go down into
    /// negative y. The default height of 1000 keeps the box out of the way unless a test passes its
    /// own.
    /// </summary>
    static TextLayoutResult Lay(string text, float width, float height = 1000, TextAnchor align = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Overflow, int size = 20, bool rich = true) =>
        TextLayoutEngine.Layout(text, new TextSettings(UIFont.Default, size, FontStyle.Normal, Color.White, rich, align, 1f, wrap, vertical,
            new Rect(0, -height, width, height)), M);

    /// <summary>
    /// Cuts the characters into lines by FirstChar and CharCount. A break belongs to the line it
    /// ends and is trimmed here, while a trailing space stays, as in "hello ". The cast to char
    /// holds for code points that fit in one UTF-16 unit, which these texts keep to.
    /// </summary>
    static string[] Lines(TextLayoutResult r) =>
        r.Lines.Select(l => new string(r.Chars.Skip(l.FirstChar).Take(l.CharCount).Select(c => (char)c.Codepoint).ToArray()).TrimEnd('\n')).ToArray();

    [Theory]
    [InlineData("ab\r\ncd", 2)]
    [InlineData("ab\ncd", 2)]
    [InlineData("ab\rcd", 2)]
    [InlineData("ab\r\n\r\ncd", 3)]
    [InlineData("ab", 1)]
    public void A_carriage_return_line_feed_is_one_break(string text, int lines)
    {
        // At width 1000 these short texts cannot wrap, so the line count comes from the breaks
        // alone.
        var r = Lay(text, 1000);
        Assert.Equal(lines, r.Lines.Count);
        // The pair is stored as one character: "ab\r\ncd" has six in the string and five in the
        // result. A lone carriage return also counts as one.
        Assert.Equal(text.Replace("\r\n", "\n").Length, r.Chars.Count);
        // A blank line takes full height, so the text with two breaks in a row is 3 * 20 = 60
        // high.
        Assert.Equal(lines * 20, r.Height, 3);
    }

    [Theory]
    // Width 100 at size 20: ten narrow or five CJK characters a line.
    [InlineData("你好世界我们是朋友啊", new[] { "你好世界我", "们是朋友啊" })]
    [InlineData("hello world again", new[] { "hello ", "world ", "again" })]
    [InlineData("abcdefghijklm", new[] { "abcdefghij", "klm" })]
    [InlineData("你好abc世界", new[] { "你好abc世", "界" })]
    // A closing mark never starts a line: it takes the last character down with it.
    [InlineData("你好世界我。们", new[] { "你好世界", "我。们" })]
    // An opening mark never ends a line.
    [InlineData("你好世界《我们》", new[] { "你好世界", "《我们》" })]
    public void Wrapping_breaks_CJK_between_characters_and_Latin_at_spaces(string text, string[] expected)
    {
        // For "你好abc世界" the first six characters take 40 + 30 + 20 = 90, and the next would reach
        // 110, so it moves down. A Latin word wider than the line is cut where the width runs out,
        // here after ten characters.
        var r = Lay(text, 100);
        Assert.Equal(expected, Lines(r));
    }

    [Fact]
    public void Rich_text_colour_spans_colour_the_right_glyphs_and_bad_tags_show_as_written()
    {
        // The text's own colour is half transparent, which shows how tag colours combine with it:
        // the tag gives the hue and the two alphas multiply.
        var r = TextLayoutEngine.Layout("a<color=#FF0000>bc</color>d<color=green>e</color><color=#00FF0080>f",
            new TextSettings(UIFont.Default, 20, FontStyle.Normal, new Color(1, 1, 1, 0.5f), true, TextAnchor.UpperLeft, 1,
                HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, new Rect(0, 0, 500, 20)), M);
        Assert.Equal("abcdef", new string(r.Chars.Select(c => (char)c.Codepoint).ToArray()));
        var colors = r.Glyphs.Select(g => g.Color).ToArray();
        Assert.Equal(new Color(1, 1, 1, 0.5f), colors[0]);
        Assert.Equal(new Color(1, 0, 0, 0.5f), colors[1]);
        Assert.Equal(new Color(1, 0, 0, 0.5f), colors[2]);
        Assert.Equal(new Color(1, 1, 1, 0.5f), colors[3]);
        // The alpha of 0.5 is 127.5 out of 255, which rounds to the even 128. Rounding first lets
        // the colour be compared exactly with one made from bytes.
        Assert.Equal(Color.FromBytes(0, 128, 0, 128), colors[4] with { A = MathF.Round(colors[4].A * 255) / 255f });
        // The tag's alpha of hex 80 is 128 / 255, and the text's 0.5 halves it to about 0.251.
        Assert.Equal(128 / 255f * 0.5f, colors[5].A, 3);

        // An unknown colour name leaves its tag in the text, and a closing tag with no opening one
        // stays as well.
        Assert.Equal("a<color=nope>b</b>", RichText.Strip("a<color=nope>b</b>"));
        Assert.Equal("xy", RichText.Strip("<b>x</b><size=30>y</size>"));
        var sized = RichText.Parse("<size=30>y</size>z");
        // A character outside a size tag reports 0, which stands for no size of its own.
        Assert.Equal([30, 0], sized.Select(c => c.Size));
        Assert.Equal(FontStyle.Bold, RichText.Parse("<b>q</b>")[0].Style);
    }

    [Fact]
    public void Alignment_and_truncation_place_the_lines()
    {
        var centered = Lay("ab\nabcd", 100, 100, TextAnchor.MiddleCenter);
        // Lines of 20 and 40 wide, 40 high in total, in a 100 x 100 box whose top is y = 0.
        Assert.Equal(40, centered.Glyphs[0].Box.X, 3);
        // Glyph 3 is the first one of the second line, because the break holds index 2. That line
        // is 40 wide, so it starts at (100 - 40) / 2 = 30.
        Assert.Equal(30, centered.Glyphs[3].Box.X, 3);
        // Two lines make a block 40 high in a box of 100, which leaves 30 free above it.
        Assert.Equal(-30, centered.Glyphs[0].Box.YMax, 3);

        var lower = Lay("ab", 100, 100, TextAnchor.LowerRight);
        Assert.Equal(80, lower.Glyphs[0].Box.X, 3);
        Assert.Equal(-100, lower.Glyphs[0].Box.YMin, 3);

        // Two lines take 40 of the 45 units; a third would need 60 and is dropped whole.
        var cut = Lay("a\nb\nc\nd", 100, 45, vertical: VerticalWrapMode.Truncate);
        Assert.Equal(2, cut.Lines.Count);
        Assert.Equal(2 * 2, cut.ShownCharacterCount); // "a\n" and "b\n"
        // The height still covers the whole text, four lines of 20, although two are shown.
        Assert.Equal(80, cut.Height, 3);
    }

    [Fact]
    public void A_text_makes_one_quad_per_character_and_the_visible_limit_drops_the_rest()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var rt = Box(canvas.Transform, "label", 0, 0, 300, 100);
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Content = "<color=#FF0000>ab</color> c\r\nd";
        var mesh = text.GetMesh();
        Assert.Equal(6 * 4, mesh.VertexCount); // a b space c break d
        Assert.Equal(6, text.CharacterCount);
        Assert.Equal(2, text.LineCount);
        Assert.Equal(Color.Red, mesh.Vertices[0].Color);
        // Character 3 is the "c" after the closing tag, so its first vertex is back to the text's
        // own colour.
        Assert.Equal(text.Color, mesh.Vertices[3 * 4].Color);

        text.MaxVisibleCharacters = 2;
        Assert.Equal(2 * 4, text.GetMesh().VertexCount);
        e.Step();
        // Empty quads (spaces, breaks) are left out of the draw list; two glyphs remain.
        Assert.Equal(2 * 4, UISystem.DrawList.VerticesOf(text).Count);
        text.MaxVisibleCharacters = 0;
        e.Step();
        // With nothing to show, the draw list answers with an empty set and does not fail.
        Assert.Empty(UISystem.DrawList.VerticesOf(text));
        text.MaxVisibleCharacters = -1;
        Assert.Equal(40, text.PreferredWidth, 3); // "ab c", the longer line, at 10 a character
        Assert.Equal(40, text.PreferredHeight, 3);
    }

    [Fact]
    public void A_colour_fade_recolours_the_glyphs_without_a_new_layout()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var text = UIObject.Create<Text>("plus", canvas.Transform);
        text.Content = "+<color=#00FF00>5</color>";
        // The layout is kept to be compared by reference later: a new layout would be another
        // object even if it were equal.
        var layout = text.CurrentLayout;
        text.Color = new Color(1, 1, 1, 0.5f);
        var mesh = text.GetMesh();
        Assert.Same(layout, text.CurrentLayout);
        Assert.Equal(new Color(1, 1, 1, 0.5f), mesh.Vertices[0].Color);
        // Vertex 4 opens the second character's quad. It keeps the tag's green and takes the new
        // alpha from the text.
        Assert.Equal(new Color(0, 1, 0, 0.5f), mesh.Vertices[4].Color);
    }

    [Fact]
    public void Preferred_size_follows_a_new_measurer()
    {
        using var e = new HeadlessEngine();
        // The measurer is static and outlives this test's engine, so it is put back in the finally
        // block; otherwise later tests would measure with the wider advance.
        var old = UISystem.TextMeasurer;
        try
        {
            var canvas = MakeCanvas();
            var text = UIObject.Create<Text>("t", canvas.Transform);
            text.FontSize = 10;
            text.Content = "abcd";
            // Four narrow characters at half of size 10 give 20. With an advance of 1 they give
            // 40, though nothing on the text itself has changed.
            Assert.Equal(20, text.PreferredWidth, 3);
            UISystem.TextMeasurer = new FixedAdvanceMeasurer { NarrowAdvance = 1f };
            Assert.Equal(40, text.PreferredWidth, 3);
        }
        finally { UISystem.TextMeasurer = old; }
    }

    [Fact]
    public void A_prefix_keeps_the_markup_of_what_it_shows()
    {
        const string s = "<color=#FF0000>红色</color>文字";
        // The limit counts visible characters. After one the span is still open, so no closing tag
        // follows; after two, the closing tag right behind is included. A limit beyond the end
        // returns the whole string.
        Assert.Equal("<color=#FF0000>红", RichText.Prefix(s, 1));
        Assert.Equal("<color=#FF0000>红色</color>", RichText.Prefix(s, 2));
        Assert.Equal(s, RichText.Prefix(s, 10));
        Assert.Equal(4, RichText.VisibleLength(s));
    }
}
