/*
 * Tests three ways a UI element comes into view: a typewriter that raises a visible-character
 * count, an effect that writes localized text into a label, and tweens that restart when the UI
 * stack shows a screen. The typewriter tests build their object through one helper, and most then
 * step the engine until the writer's clock stops, checking the counts seen on the way. The effect
 * tests step fixed numbers of frames and read the label's content. Expected values come from
 * frames of 1/60 second, so 0.1 s a symbol means six frames a symbol.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using UI;
using VeyLocalization;
using VeyUI;

namespace Game.Tests.UIFramework;

public class TextRevealTests
{
    /// <summary>
    /// Two clips, so that a random pick between them shows up as a draw from Range(0, 2).
    /// </summary>
    static readonly AudioClip Tick = AudioSynth.Noise("tick", 0.02f);
    static readonly AudioClip Tock = AudioSynth.Noise("tock", 0.02f);

    sealed class Reveal
    {
        public required Typewriter Writer;
        public required LimitVisibleCharacters Limit;
        public required Text Text;
    }

    /// <summary>
    /// Builds the object inactive, so the delay, clips and source are all set before the writer is
    /// first enabled; activating it starts the reveal. With limit false the object has no
    /// LimitVisibleCharacters of its own when the writer wakes.
    /// </summary>
    static Reveal MakeTypewriter(WidgetBench b, string content, float delay, bool sounds = false, bool limit = true)
    {
        var rt = UIObject.Create("line", b.Canvas.Transform).Rect();
        rt.SizeDelta = new Vector2(500, 40);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Content = content;
        if (limit) rt.SceneObject.AddComponent<LimitVisibleCharacters>();
        rt.SceneObject.SetActive(false);
        var writer = rt.SceneObject.AddComponent<Typewriter>();
        writer.delayBetweenSymbols = delay;
        if (sounds)
        {
            writer.typeSoundEffects = [Tick, Tock];
            writer.audioSourceForTypeEffect = rt.SceneObject.AddComponent<AudioSource>();
        }
        rt.SceneObject.SetActive(true);
        // The limit is looked up only after activation, because the writer may have added it while
        // being enabled.
        return new Reveal { Writer = writer, Limit = rt.SceneObject.GetComponent<LimitVisibleCharacters>()!, Text = text };
    }

    /// <summary>Steps frame by frame until the reveal's clock stops (its routine ended); the visible counts seen, one a frame.</summary>
    static List<int> RunToEnd(WidgetBench b, Reveal r, int maxFrames = 600)
    {
        var counts = new List<int>();
        // A value that a clock counting up from 0 cannot hold, so the first frame is never taken
        // for the end.
        var last = -1f;
        for (var i = 0; i < maxFrames; i++)
        {
            b.Engine.Step();
            counts.Add(r.Limit.VisibleCharacterCount);
            // Exact equality is enough: a running clock grows every frame, so two equal readings
            // mean it has stopped. The count of that last frame is already in the list, which
            // makes counts[^1] the settled value. With time scale 0 this would return at once.
            if (r.Writer._timer == last) return counts;
            last = r.Writer._timer;
        }
        throw new Xunit.Sdk.XunitException("the reveal never ended");
    }

    /// <summary>
    /// A sound is drawn for step 0 too, so ten symbols give 11 draws and an empty text gives one.
    /// In the markup row the two symbols show after 0.2 s, or 12 frames, while the count runs on to
    /// 9, the full length of the string with its tags.
    /// </summary>
    [Theory]
    // text, seconds a symbol, frames until all show (about), visible at the end, sounds
    [InlineData("0123456789", 0.1f, 60, 10, 11)]
    [InlineData("abc", 0.05f, 9, 3, 4)]
    [InlineData("<b>ab</b>", 0.1f, 12, 9, 10)]     // markup counts in the length, so the reveal runs on past the last symbol
    [InlineData("ab", 0.01f, 2, 2, 2)]             // more than one symbol a frame: they come together with one sound
    [InlineData("", 0.1f, 0, 0, 1)]
    public void A_reveal_shows_a_symbol_per_delay_ends_one_step_after_the_last_and_plays_a_sound_per_changed_step(
        string content, float delay, int framesToAll, int finalCount, int sounds)
    {
        using var b = new WidgetBench();
        using var random = new ScriptedRandom();
        // Scripted picks alternate 0 and 1, both valid indexes for the two clips, and fifty are
        // plenty for the 11 draws of the longest row.
        for (var i = 0; i < 50; i++) random.Int(i % 2);
        var r = MakeTypewriter(b, content, delay, sounds: true);
        Assert.Equal(0, r.Limit.VisibleCharacterCount);   // nothing shows until the first frame
        var counts = RunToEnd(b, r);

        var visible = RichText.VisibleLength(content, true);
        // Turns the index into a number of frames. If the symbols never all showed, FindIndex
        // gives -1 and this becomes 0, which falls outside the range of each row that has text.
        var firstAll = counts.FindIndex(c => c >= visible) + 1;
        Assert.InRange(firstAll, framesToAll - 1, framesToAll + 1);
        Assert.Equal(finalCount, counts[^1]);
        Assert.Equal(finalCount, r.Limit.VisibleCharacterCount);
        Assert.All(counts.Zip(counts.Skip(1)).SkipLast(1), p => Assert.True(p.Second >= p.First));
        Assert.Equal(sounds, random.Draws.Count);
        Assert.All(random.Draws, d => Assert.Contains("Range(0, 2)", d));
        // Each drawn symbol is a quad of four vertices, so this counts what is really drawn,
        // without the markup.
        Assert.Equal(visible, r.Text.GetMesh().VertexCount / 4);
    }

    [Fact]
    public void Without_clips_or_a_source_the_reveal_is_silent()
    {
        using var b = new WidgetBench();
        using var random = new ScriptedRandom();
        var r = MakeTypewriter(b, "hello", 0.05f);
        r.Writer.typeSoundEffects = [Tick];          // clips but no source
        RunToEnd(b, r);
        Assert.Empty(random.Draws);
        Assert.Equal(5, r.Limit.VisibleCharacterCount);
    }

    [Fact]
    public void Enabling_again_in_mid_reveal_starts_over_and_disabling_stops_it_where_it_is()
    {
        using var b = new WidgetBench();
        var r = MakeTypewriter(b, "0123456789", 0.1f);
        // 31 frames are about 0.52 s, so five symbols are due, give or take one.
        b.Engine.Step(31);
        Assert.InRange(r.Limit.VisibleCharacterCount, 4, 6);
        r.Writer.Enabled = false;
        var held = r.Limit.VisibleCharacterCount;
        b.Engine.Step(30);
        Assert.Equal(held, r.Limit.VisibleCharacterCount);

        r.Writer.Enabled = true;
        // Checked before any step: enabling resets the count at once, not on the next frame.
        Assert.Equal(0, r.Limit.VisibleCharacterCount);
        // Seven frames are about 0.117 s, just past the first symbol's delay. A clock that had
        // kept its old time would show more than one.
        b.Engine.Step(7);
        Assert.Equal(1, r.Limit.VisibleCharacterCount);
        Assert.Equal(10, RunToEnd(b, r)[^1]);
    }

    [Fact]
    public void At_time_scale_0_the_reveal_does_not_move()
    {
        using var b = new WidgetBench();
        var r = MakeTypewriter(b, "0123456789", 0.1f);
        b.Engine.Step(12);
        var before = r.Limit.VisibleCharacterCount;
        Time.TimeScale = 0;
        // At normal speed 60 more frames would finish the reveal, so an unchanged count shows that
        // it follows scaled time.
        b.Engine.Step(60);
        Assert.Equal(before, r.Limit.VisibleCharacterCount);
        // Must come before RunToEnd, which takes a clock that stands still for the end of the
        // reveal.
        Time.TimeScale = 1;
        Assert.Equal(10, RunToEnd(b, r)[^1]);
    }

    [Fact]
    public void A_text_without_a_limit_gets_one_and_a_typewriter_without_a_text_reports_it()
    {
        using var b = new WidgetBench();
        var r = MakeTypewriter(b, "abc", 0.05f, limit: false);
        Assert.NotNull(r.Limit);
        Assert.Equal(3, RunToEnd(b, r)[^1]);

        // This object is active from the start, so the writer is enabled inside AddComponent and
        // the error is there without a step. The exact list also proves that the reveal above
        // logged nothing.
        var bare = UIObject.Create("bare", b.Canvas.Transform).AddComponent<Typewriter>();
        Assert.Equal(["Typewriter on bare has no text to reveal"], b.Engine.Errors);
        Assert.True(bare.Enabled);
    }

    [Fact]
    public void The_effect_writes_the_localized_text_out_over_a_second_after_a_short_pause()
    {
        using var b = new WidgetBench();
        const string key = LString.UI_TOVANPASSUI_DOLOGIN_1;
        var expected = LocalizedUtil.T(key);
        var o = UIObject.Create("tip", b.Canvas.Transform);
        o.Rect().SizeDelta = new Vector2(600, 60);
        var text = o.AddComponent<Text>();
        text.Content = "old words";
        // Inactive while the key is set, so that the effect finds the helper and its key when it
        // wakes.
        o.SetActive(false);
        o.AddComponent<TextHelper>().Key = key;
        var effect = o.AddComponent<TyperEffect>();
        o.SetActive(true);
        Assert.Same(text, effect.tipText);
        Assert.Equal("", text.Content);
        b.Engine.Step(10);                               // within the 0.2 s pause
        Assert.Equal("", text.Content);
        // 40 frames in all are 0.67 s; less the 0.2 s pause, that is 0.47 of the one-second
        // reveal.
        b.Engine.Step(30);                               // about half way
        Assert.InRange(text.Content.Length, 1, expected.Length - 1);
        Assert.StartsWith(text.Content, expected);
        b.Engine.Step(40);
        Assert.Equal(expected, text.Content);

        // Showing it again starts the reveal over.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal("", text.Content);
        b.Engine.Step(90);
        Assert.Equal(expected, text.Content);
    }

    [Fact]
    public void The_effect_without_a_text_helper_leaves_the_text_alone()
    {
        using var b = new WidgetBench();
        var o = UIObject.Create("tip", b.Canvas.Transform);
        var text = o.AddComponent<Text>();
        text.Content = "kept";
        o.AddComponent<TyperEffect>();
        // 1.5 s, longer than the pause and the reveal together, so a late change would be seen.
        b.Engine.Step(90);
        Assert.Equal("kept", text.Content);
        Assert.Empty(b.Engine.Errors);
    }

    [Fact]
    public void Every_tween_of_the_screen_replays_from_its_start_each_time_the_stack_shows_it_also_from_the_pool()
    {
        using var f = new StackFixture();
        f.Screen("Shown", o =>
        {
            var move = o.AddComponent<TweenPosition>();
            move.from = new Vector3(0, -200, 0);
            move.to = Vector3.Zero;
            move.duration = 0.5f;
            // Kept disabled in the template, so that only showing the screen can start it.
            move.Enabled = false;
            var image = o.AddComponent<Image>();
            var fade = o.AddComponent<TweenAlpha>();
            fade.from = 0;
            fade.to = 1;
            fade.duration = 0.5f;
            fade.delay = 0.25f;
            fade.Enabled = false;
            // A tween on a child is not the screen's own: it is left alone.
            var child = UIObject.Create("child", o.Transform);
            var spin = child.AddComponent<TweenScale>();
            spin.Enabled = false;
            o.AddComponent<TweenOnUIShow>();
        });

        // The second round is the real test: the first leaves its screen at the end values, so a
        // pooled one passes only if its tweens go back to their start.
        for (var round = 0; round < 2; round++)
        {
            var screen = f.Mod.Overlay(["T/Shown"])[0].Instance;
            var rt = screen.Rect();
            var image = screen.GetComponent<Image>()!;
            Assert.InRange(rt.AnchoredPosition.Y, -200f, -190f);     // at the start, one step in
            Assert.Equal(0f, image.Color.A);                          // waiting out its delay at the start value
            Assert.False(screen.Transform.GetChild(0).SceneObject.GetComponent<TweenScale>()!.Enabled);
            // 50 frames are 0.83 s, past the slower tween, the fade, which needs 0.25 + 0.5 = 0.75
            // s.
            f.Engine.Step(50);
            Assert.Equal(0f, rt.AnchoredPosition.Y);
            Assert.Equal(1f, image.Color.A);
            Assert.All(screen.GetComponents<UITweener>(), t => Assert.False(t.Enabled));

            f.Mod.Back(false);                                        // back to the pool, shown again next round
            f.Engine.Step();
            // Still alive a frame after closing, so the stack kept the instance instead of
            // destroying it.
            Assert.True(screen.IsAlive);
        }
    }
}
