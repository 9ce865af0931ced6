/*
 * Checks the way from a UI font to measured and drawn glyphs: a font's name or its Face picks a
 * face, a loader delegate supplies the GlyphFont for it, and the measurer answers with metrics,
 * boxes and atlas coordinates. Most tests build a measurer with their own delegate, while two
 * start a HeadlessEngine and look at what it installed in UISystem. The language face, the
 * TextureRebuilt event and the UISystem members are static, so a test that changes them has to
 * undo it, with a finally block or by disposing the engine.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;
using Text = AnimalPark.Engine.UI.Text;

namespace Engine.Tests.Rendering;

/// <summary>The UI's text measurer over the shipped fonts, without a window.</summary>
public class GlyphFontMeasurerTests
{
    /// <summary>
    /// Loaded on first use and then shared by several tests, so they should ask it only for ASCII
    /// and these two characters. Asking for another one that the file has would add it to the
    /// shared font; a test that needs that loads its own.
    /// </summary>
    static readonly Lazy<GlyphFont> Small = new(() => GlyphFont.Load(GlyphFontTests.FontPath("SC"), FontCharacters.Ascii.Concat("你好".Select(c => (int)c))));

    static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    /// <summary>
    /// The GUID gives each call a new name, so a Face set in one test does not carry over to
    /// another. The given prefix stays in the name and can still choose the face.
    /// </summary>
    static UIFont FreshFont(string name = "test") => UIFont.Get($"{name}-{Guid.NewGuid():N}");

    [Theory]
    [InlineData("Default", FontFace.Simplified)]
    [InlineData("Font/Founder", FontFace.Simplified)]
    [InlineData("Arial.ttf", FontFace.Simplified)]
    [InlineData("Font/Traditional", FontFace.Traditional)]
    [InlineData("AnimalPark-TC", FontFace.Traditional)]
    [InlineData("zht/Title", FontFace.Traditional)]
    [InlineData("Noto Sans Hant", FontFace.Traditional)]
    [InlineData("Font/Tice", FontFace.Simplified)]      // "tc" only counts as a word
    [InlineData("Arctic", FontFace.Simplified)]
    [InlineData("Anything else", FontFace.Simplified)]
    public void Font_names_choose_a_face(string name, FontFace face)
    {
        // Names without a hint, such as "Default", come out Simplified only while that is the
        // language's face, so this relies on other tests restoring Fonts.LanguageFace.
        Assert.Equal(face, GlyphFontMeasurer.FaceForName(name));
    }

    /// <summary>Names that say no face take the language's: in Traditional Chinese the Traditional one.</summary>
    [Theory]
    [InlineData("Default", FontFace.Traditional)]
    [InlineData("Font/Founder", FontFace.Traditional)]
    [InlineData("Arial.ttf", FontFace.Traditional)]
    [InlineData("Anything else", FontFace.Traditional)]
    [InlineData("AnimalPark-TC", FontFace.Traditional)]
    public void Under_the_Traditional_language_face_unnamed_faces_are_Traditional(string name, FontFace face)
    {
        var before = Fonts.LanguageFace;
        Fonts.LanguageFace = FontFace.Traditional;
        try { Assert.Equal(face, GlyphFontMeasurer.FaceForName(name)); }
        finally { Fonts.LanguageFace = before; }
    }

    /// <summary>
    /// One character that can't be drawn fails the whole text: the control character after "a" is
    /// enough for false.
    /// </summary>
    [Theory]
    [InlineData("晝氣內", FontFace.Traditional, true)]
    [InlineData("Zoë 小白", FontFace.Simplified, true)]
    [InlineData("🐼", FontFace.Simplified, false)]
    [InlineData("🐼", FontFace.Traditional, false)]
    [InlineData("שלום", FontFace.Traditional, false)]
    [InlineData("a\u0007", FontFace.Simplified, false)]
    public void A_face_tells_whether_it_can_draw_a_text(string text, FontFace face, bool drawn) =>
        Assert.Equal(drawn, Fonts.CanDraw(System.Text.RegularExpressions.Regex.Unescape(text), face));

    /// <summary>
    /// A null face means the file lies in no language folder and so is not tied to one face.
    /// </summary>
    [Theory]
    [InlineData("ScriptText.json", null)]
    [InlineData("zht/ScriptText.json", FontFace.Traditional)]
    [InlineData("zh/UIPrefabText.json", FontFace.Simplified)]
    [InlineData("en/ScriptText.json", FontFace.Simplified)]
    public void Each_language_folder_belongs_to_the_face_it_draws_with(string file, FontFace? face) =>
        Assert.Equal(face, Fonts.TableFace(file));

    [Fact]
    public void A_face_set_on_the_font_wins_over_its_name_and_a_change_is_followed()
    {
        var sc = Small.Value;
        var tc = GlyphFont.Load(GlyphFontTests.FontPath("TC"), FontCharacters.Ascii);
        var loaded = new List<FontFace>();
        // The delegate records each call, so the list shows both which faces were loaded and in
        // what order.
        var m = new GlyphFontMeasurer(false, f => { loaded.Add(f); return f == FontFace.Traditional ? tc : sc; });
        var font = FreshFont("Font/Traditional");
        Assert.Same(tc, m.FontOf(font));
        font.Face = FontFace.Simplified;
        Assert.Same(sc, m.FontOf(font));
        var own = GlyphFont.Load(GlyphFontTests.FontPath("SC"), FontCharacters.Ascii);
        // Face also takes a GlyphFont itself. That one is used as it is, without asking the
        // delegate, which is why it leaves no entry in the list checked at the end.
        font.Face = own;
        Assert.Same(own, m.FontOf(font));
        // each face is loaded once however many fonts use it
        Assert.Same(sc, m.FontOf(FreshFont()));
        Assert.Equal([FontFace.Traditional, FontFace.Simplified], loaded);
    }

    [Fact]
    public void Metrics_are_the_fonts_and_glyph_boxes_fill_the_advance_without_images()
    {
        var f = Small.Value;
        var m = new GlyphFontMeasurer(false, _ => f);
        var font = FreshFont();
        Assert.Equal(f.LineHeight(30), m.LineHeight(font, 30), 4);
        Assert.Equal(f.Baseline(30), m.Ascent(font, 30), 4);

        var g = m.GetGlyph(font, 30, FontStyle.Bold, '你');
        // A Chinese character is as wide as the font size, 30 at size 30, and asking for bold does
        // not widen it.
        Assert.Equal(30, g.Advance, 3);
        Assert.Equal((0f, 0f, 30f, f.LineHeight(30)), (g.OffsetX, g.OffsetY, g.Width, g.Height));
        Assert.Null(g.Texture);
        var space = m.GetGlyph(font, 30, FontStyle.Normal, ' ');
        Assert.Equal(f.Advance(' ', 30), space.Advance, 4);
        // A space moves the pen but has an empty box, while a line break below gives a glyph with
        // every value zero.
        Assert.Equal(0, space.Width);
        Assert.Equal(default, m.GetGlyph(font, 30, FontStyle.Normal, '\n'));
    }

    [Fact]
    public void A_character_outside_the_atlas_list_is_added_and_texts_lay_out_again()
    {
        // A font of its own, because the test adds a character to it and would otherwise change
        // what other tests see.
        var f = GlyphFont.Load(GlyphFontTests.FontPath("SC"), FontCharacters.Ascii);
        var m = new GlyphFontMeasurer(false, _ => f);
        var font = FreshFont();
        var rebuilt = new List<UIFont>();
        void OnRebuilt(UIFont u) => rebuilt.Add(u);
        UIFont.TextureRebuilt += OnRebuilt;
        using var log = new LogCapture();
        try
        {
            // Uses the font once before the version is read, so that a change caused by first use
            // is not taken for the effect of the new character.
            m.LineHeight(font, 20);
            var version = UIFont.GlobalVersion;
            // in the file but not in the list: added, with its real advance rather than a missing-glyph box
            Assert.Equal(20, m.GetGlyph(font, 20, FontStyle.Normal, '熊').Advance, 3);
            Assert.True(f.HasGlyph('熊'));
            Assert.Contains(font, rebuilt);
            Assert.True(UIFont.GlobalVersion > version);

            // not in the file: blank, reported once, nothing rebuilt
            version = UIFont.GlobalVersion;
            // Asked for twice on purpose: the single warning expected below shows that the second
            // request stays silent.
            var missing = m.GetGlyph(font, 20, FontStyle.Normal, 0xE000);
            m.GetGlyph(font, 20, FontStyle.Normal, 0xE000);
            Assert.Equal(f.Advance(0xE000, 20), missing.Advance, 4);
            Assert.Equal(version, UIFont.GlobalVersion);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("U+E000"));
        }
        finally
        {
            // The event is static and would go on calling this handler, and holding its list,
            // after the test.
            UIFont.TextureRebuilt -= OnRebuilt;
        }
    }

    [Fact]
    public void Glyph_images_sit_on_the_baseline_and_sample_their_atlas_page()
    {
        var f = Small.Value;
        var m = new GlyphFontMeasurer(true, _ => f);
        var font = FreshFont();
        const int size = 48; // an atlas size: bitmaps map one to one
        var baseline = f.Baseline(size);

        var t = m.GetGlyph(font, size, FontStyle.Normal, 'T');
        var page = Assert.IsType<GlyphPage>(t.Texture);
        Assert.Equal(0, page.Index);
        // the stem ends on the baseline; the box has a one-pixel margin
        Assert.InRange(t.OffsetY + t.Height - 1, baseline - 2, baseline + 2);
        Assert.Equal(t.OffsetX, MathF.Round(t.OffsetX));
        // UV holds left, top, right and bottom as fractions of the page. Multiplied by the page
        // size they give texels, which equal the box's pixels only because 48 is an atlas size.
        Assert.Equal((t.UV.Z - t.UV.X) * page.Width, t.Width, 3);
        Assert.Equal((t.UV.W - t.UV.Y) * page.Height, t.Height, 3);
        Assert.True(t.UV.X >= 0 && t.UV.Y >= 0 && t.UV.Z <= 1 && t.UV.W <= 1);

        var low = m.GetGlyph(font, size, FontStyle.Normal, '_');
        // Y grows downwards, so a larger offset than the baseline's means the underscore lies
        // below it; the 2 pixels allow for margin and rounding.
        Assert.True(low.OffsetY > baseline - 2, $"underscore starts at {low.OffsetY}, baseline {baseline}");
        var wide = m.GetGlyph(font, size, FontStyle.Normal, '你');
        Assert.InRange(wide.Width, size * 0.8f, size * 1.1f);
        Assert.Same(page, wide.Texture);

        // between atlas sizes the bitmap of the larger one is scaled down
        var scaled = m.GetGlyph(font, 36, FontStyle.Normal, '你');
        // The factor is 36 / 48, so a box 48 wide would become 36, give or take a pixel for
        // rounding.
        Assert.InRange(scaled.Width, wide.Width * 36 / 48 - 1, wide.Width * 36 / 48 + 1);
        Assert.Same(page, scaled.Texture);
    }

    [Fact]
    public void An_engine_with_the_shipped_fonts_lays_text_out_by_them()
    {
        using var e = new HeadlessEngine(ShippedResources);
        var m = Assert.IsType<GlyphFontMeasurer>(UISystem.TextMeasurer);
        Assert.False(m.GlyphImages);
        Assert.IsType<NullUIRenderer>(UISystem.Renderer);

        var canvas = UIObject.Create("Canvas").AddComponent<Canvas>();
        var text = UIObject.Create<Text>("t", canvas.Transform);
        text.FontSize = 24;
        text.Content = "你好 Panda";
        var font = Fonts.Get();
        // The expected width comes straight from the GlyphFont, so this shows that the text
        // component measures through the installed measurer and not with fixed advances.
        Assert.Equal(font.Measure("你好 Panda", 24).X, text.PreferredWidth, 2);
        text.FontName = "Font/Traditional";
        // Changing FontName must reach both the font the measurer picks and the preferred width,
        // which would otherwise keep its value for the former face.
        Assert.Same(Fonts.Get(FontFace.Traditional), m.FontOf(text.Font));
        Assert.Equal(Fonts.Get(FontFace.Traditional).Measure("你好 Panda", 24).X, text.PreferredWidth, 2);
    }

    [Fact]
    public void An_engine_without_the_fonts_keeps_the_fixed_advance_measurer()
    {
        // Started without a resource folder, so no font files are found.
        using var e = new HeadlessEngine();
        Assert.False(Fonts.Shipped);
        Assert.IsType<FixedAdvanceMeasurer>(UISystem.TextMeasurer);
    }

    [Fact]
    public void Transparent_texels_take_the_colour_of_their_visible_neighbours()
    {
        // red opaque, then transparent black, then half-transparent blue; a lone transparent texel far away
        byte[] px =
        [
            255, 0, 0, 255,  0, 0, 0, 0,  0, 0, 255, 128,  0, 0, 0, 0,  0, 0, 0, 0,
        ];
        // The bytes are red, green, blue and alpha for a row of 5 x 1 texels.
        var bled = RaylibUIRenderer.Bleed(px, 5, 1);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, bled[0..4]);
        // Red and blue each give (255 + 0) / 2, rounded down to 127. The half-transparent
        // neighbour counts as much as the opaque one.
        Assert.Equal(new byte[] { 127, 0, 127, 0 }, bled[4..8]);   // both neighbours averaged, still invisible
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, bled[8..12]);  // visible texels keep their colour
        Assert.Equal(new byte[] { 0, 0, 255, 0 }, bled[12..16]);
        // Its only neighbour was transparent in the source, and the blue that one has just
        // received is not passed on: colour spreads by one texel.
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, bled[16..20]);      // no visible neighbour: left alone
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, px[4..8]);          // the source is not touched
    }
}
