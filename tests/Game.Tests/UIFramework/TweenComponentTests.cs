/*
 * Checks how each kind of tween turns a sampled factor into a change of its target, such as a
 * colour, a size, a position or a volume. Idle puts a disabled tween on a UI object of its own; a
 * test then sets from and to, calls Sample by hand and reads the target back, so most results
 * depend on no frame time. The Begin tests go through the static starters instead, and one of them
 * steps the engine. Placed builds tweens whose objects already hold a value, for the Reset test.
 * Each test creates its HeadlessEngine before any object and disposes it at the end.
 */
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using VeyUI;

namespace Game.Tests.UIFramework;

public class TweenComponentTests
{
    /// <summary>
    /// The target for TweenVolume in these tests: it holds a plain number, so a fade can be read
    /// back without playing sound. It starts at 1, which makes a change to 0.5 or 0 visible.
    /// </summary>
    sealed class FakeSource : Component, IAudioVolume
    {
        public float Volume { get; set; } = 1f;
    }

    /// <summary>A tween of type T on a UI object of its own that only moves when sampled.</summary>
    static T Idle<T>(Action<SceneObject>? setup = null) where T : UITweener, new()
    {
        var o = UIObject.Create(typeof(T).Name);
        // The setup runs before the tween is added, so the target component and its value are in
        // place from the tween's first moment.
        setup?.Invoke(o);
        var t = o.AddComponent<T>();
        // Switched off before any engine step, so frames cannot move it; Sample still works
        // because the test calls it directly.
        t.Enabled = false;
        return t;
    }

    [Fact]
    public void An_alpha_fade_keeps_the_colour_switches_the_graphic_off_at_0_and_on_again_above_it()
    {
        using var e = new HeadlessEngine();
        Image image = null!;
        var fade = Idle<TweenAlpha>(o => image = o.AddComponent<Image>());
        fade.from = 1;
        fade.to = 0;
        image.Color = new Color(1, 0, 0, 1);
        // Halfway from 1 to 0 gives alpha 0.5 while red stays 1, so the tween writes the alpha
        // channel and keeps the rest of the colour.
        fade.Sample(0.5f, false);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        image.Color = image.Color with { G = 1 };   // a change of the other channels survives
        fade.Sample(1f, true);
        Assert.Equal(new Color(1, 1, 0, 0), image.Color);
        Assert.False(image.Enabled);
        // Factor 0.9 gives alpha 0.1; being above 0 is enough to bring the image back.
        fade.Sample(0.9f, false);
        Assert.True(image.Enabled);

        // The image is on at this point. With the automatic switch off, alpha 0 must leave it on.
        fade.AutoDisableByAlpha = false;
        fade.Sample(1f, true);
        Assert.True(image.Enabled);
    }

    [Fact]
    public void Overshooting_curves_overshoot_unclamped_values_only()
    {
        using var e = new HeadlessEngine();
        var scale = Idle<TweenScale>();
        scale.from = Vector3.Zero;
        scale.to = Vector3.One;
        scale.easeType = EaseType.easeOutBack;
        // The back curve gives about 1.08 at 0.7, so a scale from 0 to 1 goes past its end before
        // settling.
        scale.Sample(0.7f, false);
        Assert.True(scale.value.X > 1.05f);

        var fade = Idle<TweenAlpha>(o => o.AddComponent<Image>());
        fade.from = 0;
        fade.to = 1;
        fade.easeType = EaseType.easeOutBack;
        // The same curve and factor as above, but alpha is held to 1, hence the exact comparison.
        fade.Sample(0.7f, false);
        Assert.Equal(1f, fade.value);
    }

    [Theory]
    [InlineData(0.5f, 100)]   // 100.5 rounds to even
    [InlineData(1.5f, 102)]   // 101.5 rounds to even, past the end
    [InlineData(0.25f, 100)]
    public void Width_blends_unclamped_and_rounds_halves_to_even(float factor, int width)
    {
        using var e = new HeadlessEngine();
        var w = Idle<TweenWidth>();
        // The height of 33 is a marker: the tween must change the width and leave the height as it
        // was.
        w.SceneObject.Rect().SizeDelta = new Vector2(0, 33);
        w.from = 100;
        w.to = 101;
        // The curve ends at the given factor, so sampling at 1 feeds that factor into the blend,
        // even 1.5, which lies past the end. From 100 to 101 that makes 100.5, 101.5 and 100.25
        // before rounding.
        w.animationCurve = AnimalPark.Engine.Tweening.Curve.Linear(0, 0, 1, factor);
        w.Sample(1f, false);
        Assert.Equal(new Vector2(width, 33), w.SceneObject.Rect().SizeDelta);
    }

    /// <summary>
    /// The four samples stand for the values 0.5, 1, 1.5 and 2. With carry a whole number shows as
    /// 0, so 1 empties the slider; without it exactly 1 shows a full slider. In both cases 1.5
    /// shows as 0.5 and 2 as 0.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0.5f, 0f, 0.5f, 0f })]
    [InlineData(false, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void A_slider_run_from_0_to_2_fills_twice(bool carry, float[] shown)
    {
        using var e = new HeadlessEngine();
        Slider slider = null!;
        var run = Idle<TweenSlider>(o => slider = o.AddComponent<Slider>());
        run.from = 0;
        run.to = 2;
        run.NeedCarry = carry;
        // Select is lazy: the samples are taken in order when Assert.Equal walks the sequence. The
        // check of run.value has to come after that, since it relies on the last sample.
        var seen = new[] { 0.25f, 0.5f, 0.75f, 1f }.Select(f =>
        {
            run.Sample(f, f == 1f);
            return slider.Value;
        });
        Assert.Equal(shown, seen);
        // The tween's own value keeps the full 2, though the slider shows just the part within one
        // fill.
        Assert.Equal(2f, run.value);
    }

    [Fact]
    public void Rotation_interpolates_each_angle_so_350_to_10_goes_the_long_way()
    {
        using var e = new HeadlessEngine();
        var turn = Idle<TweenRotation>();
        turn.from = new Vector3(0, 350, 0);
        turn.to = new Vector3(0, 10, 0);
        // Each angle is blended as a plain number: 350 - 340 * 0.5 = 180, and a quarter of the way
        // 350 - 85 = 265. The short way round would pass through 0 instead.
        turn.Sample(0.5f, false);
        Assert.Equal(180f, turn.Transform.LocalEulerAngles.Y, 2);
        turn.Sample(0.25f, false);
        Assert.Equal(265f, turn.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Position_moves_the_anchored_position_a_plain_transform_locally_and_the_world_position_in_world_space()
    {
        using var e = new HeadlessEngine();
        var ui = Idle<TweenPosition>();
        ui.to = new Vector3(10, 20, 30);
        // Sampling at the very end makes the start irrelevant, so from is left alone. The z of 30
        // has no place in the two-dimensional anchored position.
        ui.Sample(1f, true);
        Assert.Equal(new Vector2(10, 20), ui.SceneObject.Rect().AnchoredPosition);

        var parent = new SceneObject("parent");
        // The parent's offset of 100 tells the two spaces apart: the same numbers written locally
        // and in the world land at different places.
        parent.Transform.Position = new Vector3(100, 0, 0);
        var plainObject = new SceneObject("plain");
        plainObject.Transform.SetParent(parent.Transform, false);
        var plain = plainObject.AddComponent<TweenPosition>();
        plain.Enabled = false;
        // An object made with the SceneObject constructor, not through UIObject, is moved through
        // its transform and not through an anchored position.
        Assert.True(plain.plainTransform);
        plain.to = new Vector3(1, 2, 3);
        plain.Sample(1f, true);
        Assert.Equal(new Vector3(1, 2, 3), plainObject.Transform.LocalPosition);
        plain.worldSpace = true;
        plain.Sample(1f, true);
        Assert.Equal(new Vector3(1, 2, 3), plainObject.Transform.Position);

        // The start comes from the space the tween was in before Begin switched it.
        plain.worldSpace = false;
        var begun = TweenPosition.Begin(plainObject, 1f, new Vector3(5, 5, 5), true);
        // The last sample put the object at world x = 1 under a parent at x = 100, so its local x
        // is 1 - 100 = -99. A start read in world space would have been (1, 2, 3).
        Assert.Equal(new Vector3(-99, 2, 3), begun.from);
        Assert.True(begun.worldSpace);
    }

    [Fact]
    public void Begin_with_no_time_applies_the_end_at_once_and_leaves_the_tween_off()
    {
        using var e = new HeadlessEngine();
        var o = UIObject.Create("widget");
        var image = o.AddComponent<Image>();
        var scale = TweenScale.Begin(o, 0f, new Vector3(2, 2, 2));
        var color = TweenColor.Begin(o, 0f, Color.Red);
        // A negative duration counts as no time, like 0. This runs after the colour tween, and the
        // colour expected below holds the work of both: red from one, 0.25 from the other.
        var alpha = TweenAlpha.Begin(o, -1f, 0.25f);
        var pos = TweenPosition.Begin(o, 0f, new Vector3(7, 8, 0));
        var width = TweenWidth.Begin(o.Rect(), 0f, 40);
        Assert.Equal(new Vector3(2, 2, 2), o.Transform.LocalScale);
        Assert.Equal(new Color(1, 0, 0, 0.25f), image.Color);
        Assert.Equal(new Vector2(7, 8), o.Rect().AnchoredPosition);
        Assert.Equal(40, o.Rect().SizeDelta.X);
        Assert.All(new UITweener[] { scale, color, alpha, pos, width }, t => Assert.False(t.Enabled));

        // With time the tween starts from where the object is and runs.
        var grow = TweenScale.Begin(o, 0.1f, Vector3.One);
        Assert.Equal(new Vector3(2, 2, 2), grow.from);
        // Twelve steps are about 0.2 s, twice the duration, so the tween has ended and switched
        // itself off.
        e.Step(12);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.False(grow.Enabled);
    }

    [Fact]
    public void A_shown_number_rounds_halves_to_even_in_the_current_culture()
    {
        using var e = new HeadlessEngine();
        Text label = null!;
        var count = Idle<TweenText>(o => label = o.AddComponent<Text>());
        count.from = 0;
        count.to = 100;
        // 12.5 becomes 12 and, below, 13.5 becomes 14. Rounding halves up would give 13 for the
        // first, so that case is the telling one.
        count.Sample(0.125f, false);
        Assert.Equal("12", label.Content);
        count.Sample(0.135f, false);
        Assert.Equal("14", label.Content);

        // The current culture outlives the engine, so it is kept here and put back in the finally
        // block even when an assert fails; otherwise later tests could format numbers the German
        // way.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            count.digits = 2;
            count.to = 1;
            // Halfway from 0 to 1 with up to two digits shows as 0,5: the comma comes from the
            // culture, and no zero is padded on.
            count.Sample(0.5f, false);
            Assert.Equal("0,5", label.Content);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Tweens_without_their_target_report_it()
    {
        using var e = new HeadlessEngine();
        Idle<TweenText>().Sample(1f, true);
        Idle<TweenSlider>().Sample(1f, true);
        var volume = Idle<TweenVolume>();
        // Idle left the tween off; it is switched on here so that the check below can show that
        // the missing source turned it off.
        volume.Enabled = true;
        volume.Sample(1f, true);
        Assert.False(volume.Enabled);
        // Each failed sample adds one entry, in the order of the calls, and nothing is thrown.
        Assert.Equal(["Text null", "Slider null", "TweenVolume needs an AudioSource to work with"], e.Errors);
    }

    [Fact]
    public void Volume_fades_and_a_silent_source_is_switched_off()
    {
        using var e = new HeadlessEngine();
        FakeSource source = null!;
        var fade = Idle<TweenVolume>(o => source = o.AddComponent<FakeSource>());
        fade.from = 1;
        fade.to = 0;
        fade.Sample(0.5f, false);
        Assert.Equal(0.5f, source.Volume);
        Assert.True(source.Enabled);
        fade.Sample(1f, true);
        Assert.False(source.Enabled);
        // The value can still be read from the source after it has been switched off.
        Assert.Equal(0f, fade.value);
    }

    [Fact]
    public void Colour_tints_a_light_and_switches_it_off_when_black()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("lamp");
        var light = o.AddComponent<Light>();
        var tint = o.AddComponent<TweenColor>();
        tint.Enabled = false;
        tint.from = Color.White;
        tint.to = Color.Black;
        tint.Sample(0.5f, false);
        // Halfway between white and black is mid grey, which still gives light, so the lamp stays
        // on until the colour is fully black.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), light.Color);
        Assert.True(light.Enabled);
        tint.Sample(1f, true);
        Assert.False(light.Enabled);
        Assert.Equal(Color.Black, tint.value);
    }

    [Fact]
    public void A_canvas_group_is_added_when_the_object_has_none()
    {
        using var e = new HeadlessEngine();
        // No CanvasGroup is put on the object; after sampling there must be one, with alpha 1 -
        // 0.25 = 0.75.
        var fade = Idle<TweenCanvasGroupAlpha>();
        fade.from = 1;
        fade.to = 0;
        fade.Sample(0.25f, false);
        Assert.Equal(0.75f, fade.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_transform_tween_moves_between_poses_and_can_end_under_its_target()
    {
        using var e = new HeadlessEngine();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(10, 0, 0);
        b.Transform.LocalScale = new Vector3(3, 3, 3);
        var mover = new SceneObject("mover");
        mover.Transform.Position = new Vector3(0, 4, 0);
        // Begin takes the mover's present pose as the start: position (0, 4, 0) and scale 1.
        // Halfway to b that gives (5, 2, 0) and scale (1 + 3) / 2 = 2.
        var tw = TweenTransform.Begin(mover, 0.1f, b.Transform);
        tw.parentWhenFinished = true;
        tw.Sample(0.5f, false);
        Assert.Equal(new Vector3(5, 2, 0), mover.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), mover.Transform.LocalScale);
        // The new parent is set by the sample marked as finished; the halfway sample above does
        // not ask for it.
        tw.Sample(1f, true);
        Assert.Same(b.Transform, mover.Transform.Parent);

        tw.from = a.Transform;
        tw.Sample(0.5f, false);
        // The mover now sits under b, which is scaled by 3, so its world position is worked out
        // through the parent and is compared with a small tolerance.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), mover.Transform.Position) < 1e-4f);
    }

    /// <summary>A tween placed on an object whose value is not the creation default, and a way to read its start and end.</summary>
    static (UITweener tween, Func<(object from, object to)> ends, object current) Placed(string kind)
    {
        // The ends come back as a function so that a test reads from and to after Reset has run,
        // not as they stood when the tween was placed.
        switch (kind)
        {
            case "alpha":
                var a = Idle<TweenAlpha>(o => o.AddComponent<Image>().Color = new Color(1, 1, 1, 0.4f));
                return (a, () => (a.from, a.to), 0.4f);
            case "color":
                var c = Idle<TweenColor>(o => o.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.6f, 1));
                return (c, () => (c.from, c.to), new Color(0.2f, 0.4f, 0.6f, 1));
            case "width":
                var w = Idle<TweenWidth>(o => o.Rect().SizeDelta = new Vector2(37, 5));
                // The values are compared boxed, and boxed numbers are equal only when their types
                // match. The width must therefore be an int here, as the alpha above must be a
                // float.
                return (w, () => (w.from, w.to), 37);
            case "position":
                var p = Idle<TweenPosition>(o => o.Rect().AnchoredPosition = new Vector2(5, 6));
                return (p, () => (p.from, p.to), new Vector3(5, 6, 0));
            case "scale":
                var s = Idle<TweenScale>(o => o.Transform.LocalScale = new Vector3(3));
                return (s, () => (s.from, s.to), new Vector3(3));
            default:
                // The slider keeps the base's empty start and end takers: nothing changes.
                var sl = Idle<TweenSlider>(o => o.AddComponent<Slider>().Value = 0.7f);
                // The slider stands at 0.7, so an expected 0 shows that its value was not taken
                // over.
                return (sl, () => (sl.from, sl.to), 0f);
        }
    }

    [Theory]
    [InlineData("alpha")]
    [InlineData("color")]
    [InlineData("width")]
    [InlineData("position")]
    [InlineData("scale")]
    [InlineData("slider")]
    public void A_placed_tween_takes_its_object_s_value_as_start_and_end_until_it_has_started(string kind)
    {
        using var e = new HeadlessEngine();
        var (tween, ends, current) = Placed(kind);
        tween.Reset();
        Assert.Equal((current, current), ends());
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void The_placing_reset_leaves_a_started_tween_alone()
    {
        using var e = new HeadlessEngine();
        var scale = Idle<TweenScale>();
        scale.from = Vector3.Zero;
        scale.to = new Vector3(2);
        // Long enough that the tween cannot finish during the test and so still counts as started
        // at the first Reset.
        scale.duration = 10;
        scale.PlayForward();
        scale.Reset();
        Assert.Equal((Vector3.Zero, new Vector3(2)), (scale.from, scale.to));

        // Once stopped it counts as not started again.
        scale.Enabled = false;
        scale.Reset();
        // PlayForward has already moved the scale a little, so the ends are compared with the
        // present value and not with a fixed number.
        Assert.Equal(scale.value, scale.from);
        Assert.Equal(scale.value, scale.to);
    }
}
