using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Localization;
using VeyUI;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.UIFramework;

public class SmallWidgetTests
{
    /// <summary>
    /// A pointer script over a 100-pixel button at the canvas corner, one token a step, at 60 frames a second:
    /// "D30" presses over the button and holds 30 frames, "U3" releases and waits 3, "X30" moves off while held.
    /// </summary>
    [Theory]
    [InlineData("D3 U1", 1, 0, 0, 1)]                          // a tap
    [InlineData("D2 U3 D2 U1", 1, 1, 0, 2)]                    // a quick pair: a click, then a double click
    [InlineData("D2 U3 D2 U3 D2 U1", 1, 1, 0, 3)]              // a third quick click counts 3: nothing
    [InlineData("D2 U30 D2 U1", 2, 0, 0, 2)]                   // half a second apart: two clicks
    [InlineData("D54 U1", 1, 0, 0, 1)]                         // 0.9 s is still a click
    [InlineData("D66 U1", 0, 0, 1, 1)]                         // 1.1 s: a long press and no click
    [InlineData("D150 U1", 0, 0, 1, 1)]                        // the long press fires once however long it lasts
    [InlineData("D66 U1 D3 U1", 1, 0, 1, 2)]                   // the next tap clicks again
    [InlineData("D30 X60 U1", 0, 0, 0, 1)]                     // leaving while held cancels the long press
    public void The_button_tells_taps_double_clicks_and_long_presses_apart(string script, int clicks, int doubles, int longs, int overs)
    {
        using var b = new WidgetBench();
        var button = b.Box("button", 0, 0, 100, 100).SceneObject.AddComponent<DoubleClickButton>();
        int c = 0, d = 0, l = 0, o = 0;
        button.OnClick.AddListener(() => c++);
        button.OnDoubleClick.AddListener(() => d++);
        button.OnLongPress.AddListener(() => l++);
        button.OnLongPressOver.AddListener(() => o++);
        b.MoveTo(50, 50);
        foreach (var token in script.Split(' '))
        {
            var frames = int.Parse(token[1..]);
            switch (token[0])
            {
                case 'D': b.MoveTo(50, 50); b.Down(frames); break;
                case 'U': b.Up(frames); break;
                case 'X': b.MoveTo(400, 400, frames); break;
            }
        }
        Assert.Equal((clicks, doubles, longs, overs), (c, d, l, o));
    }

    [Fact]
    public void A_single_click_is_raised_even_when_the_button_is_not_interactable()
    {
        using var b = new WidgetBench();
        var button = b.Box("button", 0, 0, 100, 100).SceneObject.AddComponent<DoubleClickButton>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        b.MoveTo(50, 50);
        b.Down(2);
        b.Up();
        Assert.Equal(1, clicks);
    }

    static readonly Color Red = new(1, 0, 0, 1);
    static readonly Color Yellow = new(1, 235f / 255f, 4f / 255f, 1);
    static readonly Color Green = new(0, 1, 0, 1);

    public static TheoryData<float, Color> SliderCases => new()
    {
        { 0f, Red },
        { 0.25f, Color.Lerp(Red, Yellow, 0.5f) },
        { 0.5f, Yellow },
        { 0.75f, Color.Lerp(Yellow, Green, 0.5f) },
        { 1f, Green },
        { 1.25f, Green },     // past the last blend: the last colour
        { 1.5f, Red },        // past n / (n - 1): the first colour
    };

    [Theory]
    [MemberData(nameof(SliderCases))]
    public void The_fill_takes_the_colour_of_the_value(float value, Color expected)
    {
        using var b = new WidgetBench();
        var (colors, fill) = MakeSlider(b);
        colors.OnValueChanged(value);
        AssertColor(expected, fill.Color);
    }

    [Fact]
    public void The_slider_colours_its_first_image_at_start_and_at_every_change()
    {
        using var b = new WidgetBench();
        var (colors, fill) = MakeSlider(b, value: 0.5f);
        AssertColor(Yellow, fill.Color);       // the start colours at once
        colors.mSlider!.Value = 0.25f;
        AssertColor(Color.Lerp(Red, Yellow, 0.5f), fill.Color);

        // A value below the range is left alone: the colour stays.
        colors.OnValueChanged(-0.5f);
        AssertColor(Color.Lerp(Red, Yellow, 0.5f), fill.Color);
        Assert.Empty(b.Engine.Errors);
    }

    [Fact]
    public void Without_a_slider_the_colours_report_it_and_do_nothing()
    {
        using var b = new WidgetBench();
        var image = b.Box("bar", 0, 0, 100, 20);
        image.Color = Color.White;
        image.SceneObject.AddComponent<SliderColors>();
        b.Engine.Step();
        Assert.Equal(["Slider null"], b.Engine.Errors);
        Assert.Equal(Color.White, image.Color);
    }

    static (SliderColors colors, Image fill) MakeSlider(WidgetBench b, float value = 0f)
    {
        // The slider's own object has no image; the fill below it is the first one found.
        var rt = UIObject.Create("slider", b.Canvas.Transform).Rect();
        rt.SizeDelta = new Vector2(200, 20);
        var slider = rt.SceneObject.AddComponent<Slider>();
        var fill = b.Box("fill", 0, 0, 200, 20, rt);
        slider.FillRect = fill.RectTransform;
        slider.Value = value;
        var colors = rt.SceneObject.AddComponent<SliderColors>();
        b.Engine.Step();
        return (colors, fill);
    }

    static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void The_pulse_shrinks_away_in_about_0_4_seconds_rests_0_3_and_comes_back_at_0_9()
    {
        using var b = new WidgetBench();
        var o = new SceneObject("pulse");
        o.AddComponent<Autoscale>().speed = 2;
        var x = new List<float>();
        for (var i = 0; i < 70; i++)
        {
            b.Engine.Step();
            x.Add(o.Transform.LocalScale.X);
        }
        var gone = x.FindIndex(v => v == 0);
        Assert.InRange(gone, 22, 25);                               // 0.4 s
        Assert.All(x.Take(gone), v => Assert.InRange(v, 0.2f, 1f));
        var back = x.FindIndex(gone, v => v > 0);
        Assert.InRange(back - gone, 18, 20);                        // 0.3 s at 0, one more frame to reappear
        Assert.Equal(0.9f - 2f / 60f, x[back], 3);                  // 0.9, already shrunk by one step
        Assert.True(x[back + 1] < x[back]);
    }

    [Fact]
    public void The_alpha_runs_between_0_and_1_at_1_5_a_second_with_the_colour_white()
    {
        using var b = new WidgetBench();
        var image = b.Box("glow", 0, 0, 10, 10);
        image.Color = new Color(1, 0, 0, 1);
        image.SceneObject.AddComponent<AutoAlpha>().image = image;
        var alpha = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            b.Engine.Step();
            alpha.Add(image.Color.A);
        }
        Assert.Equal((1f, 1f, 1f), (image.Color.R, image.Color.G, image.Color.B));
        const float step = 1.5f / 60f;
        Assert.Equal(1f - step, alpha[0], 4);
        // Each end is overshot by at most one frame's step before it turns.
        Assert.InRange(alpha.Min(), -step - 1e-4f, 0f);
        Assert.InRange(alpha.Max(), 1f, 1f + step + 1e-4f);
        var turns = alpha.Zip(alpha.Skip(1), (p, q) => Math.Sign(q - p)).Zip(alpha.Skip(1).Zip(alpha.Skip(2), (p, q) => Math.Sign(q - p))).Count(t => t.First != t.Second);
        Assert.InRange(turns, 4, 5);                                // 200 frames at 1.5/s: about 2.5 sweeps each way
    }

    [Theory]
    [InlineData(LanguageEnum.zht, true, "Arial.ttf")]
    [InlineData(LanguageEnum.zh, true, "Founder")]
    [InlineData(LanguageEnum.en, true, "Founder")]
    [InlineData(LanguageEnum.en, false, "Default")]   // no font resource: the texts get none of their own
    public void The_texts_below_take_the_font_of_the_language(LanguageEnum language, bool fontThere, string font)
    {
        using var b = new WidgetBench();
        if (fontThere) Resources.Register(FontChange.FontPath, UIFont.Get("Founder"));
        Loc.Language = language;
        var root = UIObject.Create("panel", b.Canvas.Transform);
        var texts = new[] { UIObject.Create<Text>("a", root.Transform), UIObject.Create<Text>("b", root.Transform) };
        texts[1].SceneObject.SetActive(false);
        foreach (var t in texts) t.Font = UIFont.Get("Other");
        root.SetActive(false);
        root.AddComponent<FontChange>();
        root.SetActive(true);
        Assert.All(texts, t => Assert.Equal(font, t.Font.Name));
    }

    [Fact]
    public void The_demo_column_stacks_clones_of_its_button_upwards()
    {
        using var b = new WidgetBench();
        var column = UIObject.Create("column", b.Canvas.Transform);
        var button = b.Box("button", 0, 0, 80, 40).SceneObject.AddComponent<Button>();
        var control = column.AddComponent<DeathButtonControl>();
        control.button = button;
        control.countOfAnimations = 3;
        b.Engine.Step();
        var clones = column.Transform.Select(t => (RectTransform)t).ToArray();
        Assert.Equal([115f, 155f, 195f], clones.Select(c => c.AnchoredPosition.Y));
        Assert.All(clones, c => Assert.NotNull(c.SceneObject.GetComponent<Button>()));
        Assert.Same(b.Canvas.Transform, button.Transform.Parent);   // the original stays where it was
    }

    [Fact]
    public void A_button_s_stored_click_toggles_the_panel()
    {
        using var b = new WidgetBench();
        var panel = UIObject.Create("panel", b.Canvas.Transform).AddComponent<PanelControl>();
        var button = b.Box("button", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistentCall(panel, nameof(PanelControl.PanelToggle));
        button.Press();
        Assert.False(panel.SceneObject.ActiveSelf);
        button.Press();
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Empty(b.Engine.Errors);
    }
}
