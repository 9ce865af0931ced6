/*
 * Checks font metrics, line wrapping, atlas building and caching, and the choice of characters a
 * font is loaded with. The metric and wrapping tests share one lazily loaded font through Font,
 * and Lines turns the start and length pairs from Wrap into strings that can be compared. Tests
 * that add characters, prepare atlases or feed in broken files load a GlyphFont of their own, so
 * the shared one keeps its glyph set. The second class tests the character lists that are handed
 * to GlyphFont.Load, including those scanned out of text files.
 */
using System.Text;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Text metrics and wrapping; no window needed (nothing is rasterised).</summary>
public class GlyphFontTests
{
    /// <summary>
    /// The path points beside the test binaries, so the fonts have to be present in the output
    /// folder before a test can load them.
    /// </summary>
    internal static string FontPath(string face) => Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", $"AnimalPark-{face}.otf");

    /// <summary>
    /// Loaded on first use and then kept for the whole run. Lazy also keeps an exception from its
    /// factory, so one failed load fails each test that reads Font.
    /// </summary>
    static readonly Lazy<GlyphFont> Shared = new(() =>
        GlyphFont.Load(FontPath("SC"), FontCharacters.Build(Array.Empty<int>(), CommonHanzi.Simplified)));

    static GlyphFont Font => Shared.Value;

    /// <summary>
    /// Wrap returns ranges into the source text, not strings. Widths are in pixels: at the default
    /// size of 20 a Chinese character takes 20, so a width of 90 holds four.
    /// </summary>
    static string[] Lines(string text, float maxWidth, float size = 20) =>
        Font.Wrap(text, size, maxWidth).Select(l => text.Substring(l.Start, l.Length)).ToArray();

    [Fact]
    public void Chinese_characters_are_one_em_and_lines_use_the_font_metrics()
    {
        // Each character is one em wide, so two at size 24 give 48.
        var size = Font.Measure("你好", 24);
        Assert.Equal(48, size.X, 2);
        // Noto CJK: ascender 1160, descender -288 per 1000 units
        Assert.Equal(24 * 1.448f, Font.LineHeight(24), 3);
        // The baseline lies the ascender below the top of the line: 24 * 1.16 = 27.84 of a line
        // height of 34.752.
        Assert.Equal(24 * 1.16f, Font.Baseline(24), 3);
        Assert.Equal(Font.LineHeight(24), size.Y, 3);
        // Line spacing multiplies the full height of both lines, the last one included: 2 * 34.752
        // * 1.5 = 104.256.
        Assert.Equal(2 * Font.LineHeight(24) * 1.5f, Font.Measure("你\n好", 24, lineSpacing: 1.5f).Y, 3);
        // spacing goes between glyphs only
        Assert.Equal(48 + 3 * 2, Font.Measure("你好你", 16, spacing: 3).X, 2);
    }

    [Fact]
    public void Blank_characters_have_their_real_advance()
    {
        // Raylib reports zero for glyphs without ink; ours come from the font file
        Assert.Equal(20, Font.Advance(0x3000, 20), 3);             // ideographic space
        Assert.Equal(Font.Advance(' ', 20), Font.Advance(0xA0, 20), 3); // no-break space
        Assert.True(Font.Advance(' ', 20) > 3);
        // A tab advances by four spaces wherever it stands; there are no tab stops in this
        // measure.
        Assert.Equal(4 * Font.Advance(' ', 20), Font.Advance('\t', 20), 3);
        Assert.Equal(0, Font.Advance('\n', 20));
    }

    /// <summary>
    /// A carriage return followed by a line feed is one break, and either alone is one too. A break
    /// at the end opens an empty last line, while empty text gives no line at all.
    /// </summary>
    [Theory]
    [InlineData("a\nb", new[] { "a", "b" })]
    [InlineData("a\r\nb", new[] { "a", "b" })]
    [InlineData("a\rb", new[] { "a", "b" })]
    [InlineData("a\r\n\r\nb", new[] { "a", "", "b" })]
    [InlineData("a\n", new[] { "a", "" })]
    [InlineData("\n", new[] { "", "" })]
    [InlineData("", new string[0])]
    [InlineData("  lead and trail  ", new[] { "  lead and trail  " })]
    public void Line_breaks_count_once(string text, string[] expected)
    {
        // With an infinite width only the breaks in the text can split it, so spaces at both ends
        // must survive.
        Assert.Equal(expected, Lines(text, float.PositiveInfinity));
    }

    /// <summary>
    /// A width of 4.2 em is 84 pixels and holds four characters. In the second case the fifth is 。,
    /// which may not start a line, so 好 moves down with it and the first line keeps three. In the
    /// fourth case 「 would fit as the fourth character but may not end a line, so it moves down
    /// instead.
    /// </summary>
    [Theory]
    // width in em at size 20
    [InlineData("你好你好你好", 4.5f, new[] { "你好你好", "你好" })]
    [InlineData("你好你好。你好", 4.2f, new[] { "你好你", "好。你好" })]      // no line starts with 。
    [InlineData("好好好好「动物」乐园", 4.2f, new[] { "好好好好", "「动物」", "乐园" })]  // 「 stays with 动
    [InlineData("好好好「动物」乐园", 4.2f, new[] { "好好好", "「动物」", "乐园" })]
    [InlineData("他说：“你好！”我们走吧", 5.2f, new[] { "他说：“你", "好！”我们", "走吧" })]
    [InlineData("你好你好你！？", 5.5f, new[] { "你好你好", "你！？" })]
    public void Chinese_wraps_between_characters_with_punctuation_rules(string text, float ems, string[] expected)
    {
        Assert.Equal(expected, Lines(text, ems * 20));
    }

    [Fact]
    public void Latin_wraps_at_spaces_and_cuts_words_longer_than_the_line()
    {
        // One pixel more than "hello world" needs leaves no room for the space and "again", so the
        // break falls at the second space.
        float w = Font.Measure("hello world", 20).X;
        var lines = Font.Wrap("hello world again", 20, w + 1);
        Assert.Equal(new[] { "hello world", "again" }, lines.Select(l => "hello world again".Substring(l.Start, l.Length)));
        // the swallowed space is not part of the width
        Assert.Equal(w, lines[0].Width, 3);

        // Letters differ in width, so a line need not hold exactly four of them. The checks below
        // therefore ask for at least four lines and not for fixed cuts.
        float narrow = Font.Measure("abcd", 20).X + 0.5f;
        var cut = Font.Wrap("abcdefghijklmnop", 20, narrow);
        // Joining the pieces must give the word back, which shows that a cut neither drops nor
        // repeats a letter.
        Assert.Equal("abcdefghijklmnop", string.Concat(cut.Select(l => "abcdefghijklmnop".Substring(l.Start, l.Length))));
        Assert.True(cut.Count >= 4);
        Assert.All(cut, l => Assert.True(l.Length >= 1 && l.Width <= narrow));

        // a glyph wider than the line still gets a line of its own
        Assert.Equal(new[] { "你", "好" }, Lines("你好", 5));
    }

    [Fact]
    public void Mixed_text_breaks_between_chinese_and_latin_but_not_inside_words()
    {
        // At 140 pixels the four Chinese characters take 80 and leave 60 for the Latin word. It
        // may stay or move down whole, but must not be cut in two.
        var lines = Lines("欢迎来到Animal Park乐园", 7 * 20);
        Assert.Contains("Animal", string.Concat(lines));
        Assert.DoesNotContain(lines, l => l.EndsWith("Ani") || l.StartsWith("mal"));
        // no break at a no-break space
        var nb = Lines("aaaa aaaa\u00A0bbbb", Font.Measure("aaaa aaaa\u00A0bbbb", 20).X - 1);
        // The width is one pixel short of the whole text, so it has to break, and the ordinary
        // space is the only place allowed.
        Assert.Equal(new[] { "aaaa", "aaaa\u00A0bbbb" }, nb);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(133f)]
    [InlineData(250f)]
    [InlineData(410f)]
    public void Wrapped_paragraph_keeps_every_character_and_every_rule(float maxWidth)
    {
        const string text = "欢迎来到动物乐园！在这里你可以照顾熊猫、长颈鹿和企鹅。\r\n" +
                            "Feed the animals every day, and build new lands (eight in all).「好好照顾它们」，它们会很开心。";
        var lines = Font.Wrap(text, 20, maxWidth);
        // End of the previous line in the source text. The gap from here to the next start is what
        // wrapping swallowed.
        int pos = 0;
        foreach (var l in lines)
        {
            // between lines only wrap spaces or the line break disappear
            Assert.True(text.AsSpan(pos, l.Start - pos).Trim(" \r\n".AsSpan()).IsEmpty, $"lost text before line at {l.Start}");
            var s = text.Substring(l.Start, l.Length);
            // Only a line of a single character may be wider than the limit, since it cannot be
            // divided further.
            Assert.True(l.Width <= maxWidth + 0.01f || s.EnumerateRunes().Count() == 1, $"'{s}' is {l.Width} wide");
            // The reported width leaves out spaces at the end of the line, so they are trimmed
            // before measuring again.
            Assert.Equal(Font.Measure(s.TrimEnd(' '), 20).X, l.Width, 2);
            if (s.Length > 0)
            {
                // The rule is waived at the start of the text and after a line feed, where the
                // character's place is given by the text and not chosen by wrapping.
                Assert.False(TextLayout.IsNoStart(s[0]) && l.Start > 0 && text[l.Start - 1] is not '\n', $"line starts with '{s[0]}'");
                // Likewise waived at the end of the text and before a carriage return.
                Assert.False(TextLayout.IsNoEnd(s[^1]) && l.Start + l.Length < text.Length && text[l.Start + l.Length] is not '\r', $"line ends with '{s[^1]}'");
            }
            pos = l.Start + l.Length;
        }
        Assert.True(text.AsSpan(pos).Trim(" \r\n".AsSpan()).IsEmpty);
        // Measure with a width limit has to agree with Wrap on the number of lines, or a text box
        // would be sized wrongly.
        Assert.Equal(Font.Measure(text, 20, maxWidth: maxWidth).Y, lines.Count * Font.LineHeight(20), 2);
    }

    [Fact]
    public void Missing_characters_get_a_box_and_typed_ones_can_be_added()
    {
        // Loaded separately because this test changes the font's glyphs.
        using var font = GlyphFont.Load(FontPath("SC"), FontCharacters.Ascii);
        int events = 0;
        font.GlyphsAdded += _ => events++;
        Assert.False(font.HasGlyph('熊'));
        // the replacement box has a visible width, not zero and not a question mark's
        Assert.Equal(0.6f * 30, font.Advance('熊', 30), 3);

        // Only 熊 and 猫 are new; the space and "panda" are covered by the ASCII set. The event
        // fires once for the call, not once per character.
        Assert.Equal(2, font.AddCodepoints("熊猫 panda"));
        Assert.True(font.HasGlyph('熊'));
        Assert.Equal(30, font.Advance('猫', 30), 3);
        // Characters already present count as zero and raise no event.
        Assert.Equal(0, font.AddCodepoints("熊猫"));
        Assert.Equal(1, events);

        // a character the font file lacks stays missing
        Assert.Equal(0, font.AddCodepoints("\u2603"));
        Assert.Contains(0x2603, font.Unavailable);
        Assert.False(font.HasGlyph(0x2603));
        Assert.Equal(1, events);
    }

    [Fact]
    public void Requested_characters_outside_the_font_are_reported_not_faked()
    {
        using var font = GlyphFont.Load(FontPath("SC"), new[] { 'A', 0x2603, 0x1F600, '好' });
        Assert.Equal(2, font.GlyphCount);
        // Sorted first, so the test does not depend on the order in which missing characters are
        // reported.
        Assert.Equal(new[] { 0x2603, 0x1F600 }, font.Unavailable.OrderBy(c => c));
        // emoji outside the BMP decode as one character
        Assert.Equal(0.6f * 10 + 10, font.Measure("\U0001F600好", 10).X, 3);
    }

    [Fact]
    public void Font_collections_and_garbage_are_refused_with_a_reason()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var ttc = Path.Combine(dir.FullName, "x.ttc");
            // The leading tag ttcf marks a font collection; the zeros after it only give the file
            // some length.
            File.WriteAllBytes(ttc, Encoding.ASCII.GetBytes("ttcf").Concat(new byte[60]).ToArray());
            var e = Assert.Throws<InvalidDataException>(() => GlyphFont.Load(ttc, FontCharacters.Ascii));
            Assert.Contains(".ttc", e.Message);

            var junk = Path.Combine(dir.FullName, "x.otf");
            // Nine bytes cannot hold a font, and parsing must report that as InvalidDataException
            // instead of running past the end.
            File.WriteAllBytes(junk, new byte[] { 0, 1, 0, 0, 0, 9, 1, 2, 3 });
            Assert.Throws<InvalidDataException>(() => GlyphFont.Load(junk, FontCharacters.Ascii));
            // The font and characters are good here, so the exception can only come from the empty
            // third argument.
            Assert.Throws<ArgumentException>(() => GlyphFont.Load(FontPath("SC"), FontCharacters.Ascii, Array.Empty<int>()));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Drawing_without_a_window_on_this_thread_throws_instead_of_crashing()
    {
        // A crash in native code would end the whole test process, so the check has to throw
        // before any native drawing call.
        Assert.Throws<InvalidOperationException>(() => Font.DrawLine("你好", 0, 0, 24, Color.White));
        Assert.Throws<InvalidOperationException>(() => Draw2D.Rect(0, 0, 10, 10, Color.White));
    }

    [Theory]
    [InlineData("SC")]
    [InlineData("TC")]
    public void Shipped_fonts_rasterise_through_raylib_without_a_window(string face)
    {
        // CFF outlines into plain bitmaps: every character with ink gets a slot in each atlas
        using var font = GlyphFont.Load(FontPath(face), "AZaz你好聽物醫，。".Select(c => (int)c).Append(' '));
        font.Prepare();
        var atlases = font.AtlasInfo().ToArray();
        // No sizes were passed to Load, so these are the default ones.
        Assert.Equal(new[] { 24, 48 }, atlases.Select(a => a.em));
        // The string holds eleven characters with ink, so the TC face fills 11 slots. Without 聽
        // and 醫 the SC face fills 9.
        Assert.All(atlases, a =>
        {
            // the space has no ink; the simplified face lacks the traditional 聽 and 醫 (no text table uses them)
            Assert.Equal(face == "TC" ? 11 : 9, a.glyphs);
            Assert.True(a.width >= 64 && a.height >= 4 && a.height % 4 == 0);
        });
        Assert.True(atlases[1].width * atlases[1].height > atlases[0].width * atlases[0].height);
    }

    /// <summary>
    /// A packed atlas is kept in the cache folder and read back by the next font made from the same file,
    /// characters and sizes; a damaged, cut or stale file is not trusted: the atlas is made and kept anew.
    /// </summary>
    [Fact]
    public void A_kept_atlas_is_read_on_the_next_start_and_made_anew_when_damaged_cut_or_stale()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var chars = "AZaz你好，。".Select(c => (int)c).ToArray();
        var fonts = new List<GlyphFont>();
        // The cache folder must be set before Prepare, which reads or makes the atlases.
        // WaitForCache then lets the writing finish, so the files can be counted or damaged
        // straight after.
        GlyphFont Start(IEnumerable<int> cps)
        {
            var f = GlyphFont.Load(FontPath("SC"), cps);
            f.CacheFolder = folder.Path;
            f.Prepare();
            f.WaitForCache();
            fonts.Add(f);
            return f;
        }
        // Cache hits are counted from the log, so it has to be cleared before each start or
        // earlier hits are counted again.
        int Read() => log.Lines.Count(l => l.Text.Contains("read from its cache", StringComparison.Ordinal));
        try
        {
            var first = Start(chars);
            Assert.Equal(0, Read());
            var files = Directory.GetFiles(folder.Path, "*.atlas").Order().ToArray();
            // One file for each of the two sizes.
            Assert.Equal(2, files.Length);
            Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));

            log.Clear();
            var second = Start(chars);
            Assert.Equal(2, Read());
            Assert.Equal(first.AtlasInfo(), second.AtlasInfo());
            foreach (var size in new[] { 24f, 48f })
            {
                Assert.True(first.TryGetQuad('你', size, out var a));
                Assert.True(second.TryGetQuad('你', size, out var b));
                Assert.Equal((a.OffsetX, a.OffsetY, a.Width, a.Height, a.UV), (b.OffsetX, b.OffsetY, b.Width, b.Height, b.UV));
            }

            // one byte changed in the middle of a file: that atlas is made again, the other still read
            var small = files.Single(f => f.EndsWith("-24px.atlas", StringComparison.Ordinal));
            var bytes = File.ReadAllBytes(small);
            // XOR with a value other than zero is sure to change the byte. The length stays the
            // same, so the damage shows only in the content.
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(small, bytes);
            log.Clear();
            var third = Start(chars);
            Assert.Equal(1, Read());
            Assert.True(log.Has(LogLevel.Info, "is damaged"));
            Assert.Equal(first.AtlasInfo(), third.AtlasInfo());
            // and kept again, whole: the next start reads both
            log.Clear();
            Start(chars);
            Assert.Equal(2, Read());

            // a file cut short
            File.WriteAllBytes(small, File.ReadAllBytes(small)[..100]);
            log.Clear();
            Start(chars);
            // The 48 pixel file was left alone and is still read.
            Assert.Equal(1, Read());
            Assert.True(log.Has(LogLevel.Info, "is cut short"));

            // other characters (a new text table): both atlases are stale and made with the new glyph
            log.Clear();
            var more = Start(chars.Append('物'));
            Assert.Equal(0, Read());
            Assert.Equal(2, log.Lines.Count(l => l.Text.Contains("was made from another font, characters or size", StringComparison.Ordinal)));
            // Pairs the atlases of both fonts by size: 物 is the one added character, so each has
            // exactly one glyph more.
            Assert.All(more.AtlasInfo().Zip(first.AtlasInfo()), p => Assert.Equal(p.Second.glyphs + 1, p.First.glyphs));
            // A bad cache file is a normal case that the font recovers from, so nothing is logged
            // as an error.
            Assert.Empty(log.Errors);
        }
        finally
        {
            // Fonts live until here because the first is compared with later ones. This runs
            // before the temporary folder is disposed.
            foreach (var f in fonts) f.Dispose();
        }
    }

    [Theory]
    [InlineData("SC", false)]
    [InlineData("TC", true)]
    public void Shipped_fonts_cover_their_character_sets(string face, bool traditional)
    {
        var path = FontPath(face);
        Assert.InRange(new FileInfo(path).Length, 1_000_000, 8_000_000);
        var file = FontFile.Parse(File.ReadAllBytes(path));
        var needed = FontCharacters.Ascii.Concat(FontCharacters.Common(CommonHanzi.Simplified))
            .Concat(traditional ? FontCharacters.Common(CommonHanzi.Traditional) : Array.Empty<int>())
            .Concat("，。！？、：；“”（）「」…—".Select(c => (int)c));
        // Glyph index 0 is a font's missing glyph. Listing the code points makes a failure name
        // the characters that are lacking.
        Assert.Empty(needed.Where(cp => file.GlyphIndex(cp) == 0).Select(cp => $"U+{cp:X4}"));
    }
}

/// <summary>
/// Needs no font: the lists are compared as plain code points, in order where the order matters.
/// </summary>
public class FontCharactersTests
{
    [Fact]
    public void Common_lists_have_the_standard_sizes()
    {
        var sc = FontCharacters.Common(CommonHanzi.Simplified);
        Assert.Equal(3755, sc.Length);
        Assert.Equal(3755, sc.Distinct().Count());
        Assert.Equal('啊', sc[0]);     // GB2312 level 1 starts at B0A1
        Assert.Equal('座', sc[^1]);    // and ends at D7F9
        Assert.Contains('的', sc);
        // Every entry lies in the main block of Chinese characters, so punctuation has to come
        // from elsewhere.
        Assert.DoesNotContain(sc, c => c is < 0x4E00 or > 0x9FFF);

        var tc = FontCharacters.Common(CommonHanzi.Traditional);
        Assert.Equal(5401, tc.Length);
        Assert.Contains('們', tc);
        Assert.Contains('園', tc);
        Assert.Empty(FontCharacters.Common(CommonHanzi.None));
    }

    [Fact]
    public void Build_puts_ascii_first_then_game_text_then_common_without_repeats()
    {
        // 'A' repeats an ASCII character and must not appear twice; the line feed is a control
        // character and must be dropped.
        var list = FontCharacters.Build(new[] { (int)'熊', 'A', 0x0A, (int)'龘' }, CommonHanzi.Simplified);
        Assert.Equal(Enumerable.Range(0x20, 95), list.Take(95));
        Assert.Equal(list.Length, list.Distinct().Count());
        Assert.DoesNotContain(0x0A, list);
        int bear = Array.IndexOf(list, '熊'), rare = Array.IndexOf(list, '龘'), common = Array.IndexOf(list, '啊');
        // IndexOf gives -1 for a missing entry, so this chain also proves that all three were
        // found.
        Assert.True(bear > 0 && rare > bear && common > rare);
        Assert.Contains('，', list);
        Assert.Contains('é', list);
    }

    [Fact]
    public void Text_files_are_scanned_with_json_escapes_decoded()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "zh.json"), """{ "k\u718a": ["\u4f60\u597d", "panda"], "n": 5 }""");
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Text", "Deep"));
            // Lies two folders down and starts with a byte order mark, so it tests both the search
            // of subfolders and the removal of U+FEFF.
            File.WriteAllText(Path.Combine(dir.FullName, "Text", "Deep", "words.txt"), "长颈鹿\r\n企鹅", new UTF8Encoding(true));
            // Not valid JSON, yet its characters must still be found.
            File.WriteAllText(Path.Combine(dir.FullName, "broken.json"), "{ \"猴\": ");
            File.WriteAllText(Path.Combine(dir.FullName, "readme.md"), "象");

            var cps = FontCharacters.FromTextFiles(dir.FullName).ToHashSet();
            foreach (var c in "熊你好panda长颈鹿企鹅猴") Assert.Contains((int)c, cps);
            Assert.DoesNotContain((int)'象', cps);
            Assert.DoesNotContain((int)'\\', cps); // escapes were decoded, not scanned raw
            Assert.DoesNotContain(0xFEFF, cps);
            Assert.DoesNotContain('\n', cps);
            // A folder that does not exist gives an empty result and no exception.
            Assert.Empty(FontCharacters.FromTextFiles(Path.Combine(dir.FullName, "nope")));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
