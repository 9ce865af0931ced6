/*
 * Drives the UI controls with simulated mouse, keyboard and wheel input on a headless engine. Each
 * test makes its own engine and canvas, adds a control to a box, hooks a listener and steps the
 * engine once before the first pointer input. It then checks the control's state together with
 * what the listener was told. Positions are screen pixels counted from the bottom-left corner, so
 * a box made at (0, 0) with size 100 by 100 is hit at (50, 50).
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Engine.Tests.Core;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Four clicks land on the same spot, but only the first and the last count. The second meets a
    /// disabled button, the third an enabled button inside a disabled group, so the total is 2.
    /// </summary>
    [Fact]
    public void A_button_clicks_only_while_interactable_and_its_groups_allow_it()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        var button = ImageBox(canvas.Transform, "b", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        e.Step();
        e.Click(50, 50);
        button.Interactable = false;
        e.Click(50, 50);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic!.TintColor);
        button.Interactable = true;
        group.Interactable = false;
        e.Click(50, 50);
        group.Interactable = true;
        e.Click(50, 50);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on_and_report_each_change()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var group = UIObject.Create<ToggleGroup>("tabs", canvas.Transform);
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            var t = ImageBox(canvas.Transform, "t" + i, i * 100, 0, 100, 100).SceneObject.AddComponent<Toggle>();
            t.Graphic = ImageBox(t.Transform, "check", 0, 0, 10, 10);
            // A for loop has one variable for its whole run, so a lambda that captured i itself
            // would log 3 for each toggle. The copy keeps each toggle's own number.
            var n = i;
            t.OnValueChanged.AddListener(on => log.Add($"{n}:{on}"));
            t.Group = group;
            toggles[i] = t;
        }
        e.Step();
        Assert.True(toggles[0].IsOn); // a group that cannot be empty turns its first toggle on
        // Drops whatever the setup reported, so that the log below holds only what the click
        // causes.
        log.Clear();
        // x 150 falls in the second box, which spans 100 to 200.
        e.Click(150, 50);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // The order is part of the check: the toggle that loses its place reports first, then the
        // one that takes it.
        Assert.Equal(["0:False", "1:True"], log);
        // The check mark is hidden by the alpha of its tint, not by disabling the graphic.
        Assert.Equal(0f, toggles[0].Graphic!.TintColor.A);
        Assert.Equal(1f, toggles[1].Graphic!.TintColor.A);

        e.Click(150, 50); // clicking the one that is on keeps it on
        Assert.True(toggles[1].IsOn);
        group.AllowSwitchOff = true;
        e.Click(150, 50);
        Assert.DoesNotContain(toggles, t => t.IsOn);

        // The silent setter adds no entry, so the last one is still that of the click which turned
        // toggle 1 off.
        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal("1:False", log[^1]);
    }

    [Fact]
    public void A_slider_clamps_its_value_moves_fill_and_handle_and_follows_the_pointer()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var root = Box(canvas.Transform, "slider", 0, 0, 200, 20);
        // Gives the pointer a graphic to hit over the slider's whole area.
        root.SceneObject.AddComponent<Image>();
        var fill = UIObject.Create("fill", root).Rect();
        var area = UIObject.Create("area", root).Rect();
        area.StretchToParent();
        var handle = UIObject.Create("handle", area).Rect();
        handle.SizeDelta = new Vector2(10, 20);
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // The value is clamped before the listener hears of it: the first entry in values is 10,
        // not 25.
        slider.Value = 25;
        Assert.Equal(10, slider.Value);
        slider.Value = 2.5f;
        Assert.Equal(0.25f, slider.NormalizedValue, 4);
        // The fill grows through its right anchor and the handle moves through its own anchors:
        // 2.5 on a range of 0 to 10 puts both at 0.25.
        Assert.Equal(0.25f, fill.AnchorMax.X, 4);
        Assert.Equal(0.25f, handle.AnchorMin.X, 4);
        e.Step();
        e.MoveMouse(150, 10);
        e.Press();
        // The slider is 200 wide and starts at x 0, so x 150 gives 150 / 200 * 10 = 7.5, and x 190
        // below gives 9.5.
        Assert.Equal(7.5f, slider.Value, 3);
        e.MoveMouse(190, 10);
        e.Release();
        Assert.Equal(9.5f, slider.Value, 3);
        // Turning on whole numbers rounds the present value at once, from 9.5 to 10, without
        // waiting for new input.
        slider.WholeNumbers = true;
        Assert.Equal(10, slider.Value);
        // Only the first four reports are compared, so a report of the rounding to 10 does not
        // matter here.
        Assert.Equal([10f, 2.5f, 7.5f, 9.5f], values.Take(4));
    }

    [Fact]
    public void An_input_field_takes_typed_text_within_its_limit_masks_passwords_and_ends_on_return()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var box = ImageBox(canvas.Transform, "name", 0, 0, 300, 60);
        var label = UIObject.Create<Text>("text", box.Transform);
        var placeholder = UIObject.Create<Text>("hint", box.Transform);
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.CharacterLimit = 5;
        field.ShowCaret = false;
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);
        e.Step();
        Assert.True(placeholder.Enabled);

        e.Click(100, 30);
        Assert.True(field.IsFocused);
        // Seven characters arrive in one step and the limit of 5 keeps the first five. The
        // listener hears of the result once, not once per character.
        e.Platform.Input.TypedChars.AddRange("abc你好世界");
        e.Step();
        Assert.Equal("abc你好", field.Content);
        Assert.False(placeholder.Enabled);
        // The key is held for one step and let go for the next, which makes a single press that
        // deletes a single character.
        e.Platform.Input.KeysHeld.Add(Key.Backspace);
        e.Step();
        e.Platform.Input.KeysHeld.Remove(Key.Backspace);
        e.Step();
        Assert.Equal("abc你", field.Content);
        Assert.Equal("abc你", label.Content);

        field.ContentType = InputContentType.Password;
        e.Platform.Input.TypedChars.Add('d');
        e.Step();
        // Only the label is masked: four characters plus the new one show as five stars, while
        // Content and the listeners get the plain text.
        Assert.Equal("*****", label.Content);
        e.Platform.Input.KeysHeld.Add(Key.Return);
        e.Step();
        e.Platform.Input.KeysHeld.Remove(Key.Return);
        Assert.False(field.IsFocused);
        Assert.Equal(["abc你d"], ended);
        Assert.Equal(["abc你好", "abc你", "abc你d"], changes);

        // Typing while not focused does nothing; a click elsewhere also ends an edit.
        e.Platform.Input.TypedChars.Add('x');
        e.Step();
        Assert.Equal("abc你d", field.Content);
        e.Click(100, 30);
        // This point lies outside the 300 by 60 box. The edit ends and is reported a second time
        // although the text did not change.
        e.Click(500, 900);
        Assert.False(field.IsFocused);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void A_scroll_view_drags_springs_back_and_reports_its_normalised_position()
    {
        using var e = new HeadlessEngine();
        var canvas = MakeCanvas();
        var view = Box(canvas.Transform, "view", 0, 0, 200, 200);
        view.SceneObject.AddComponent<Image>();
        var content = UIObject.Create("content", view).Rect();
        // Anchored and pivoted at the top edge, the content has Y 0 when scrolled to the top, and
        // Y grows as it scrolls down. Its width follows the view.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var positions = new List<Vector2>();
        scroll.OnValueChanged.AddListener(positions.Add);
        e.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0;
        // 1000 of content in a view of 200 leaves 800 to scroll. Position 1 is the top and 0 the
        // bottom, so Y is (1 - position) * 800: 800 at 0 and 400 at 0.5. The setter moves the
        // content without a step.
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(400, content.AnchoredPosition.Y, 2);
        e.Step();
        Assert.Equal(0.5f, positions[^1].Y, 3);

        // Pulled past the top, it springs back.
        scroll.VerticalNormalizedPosition = 1;
        e.Step();
        e.MoveMouse(100, 100);
        e.Press();
        // Drags 100 pixels downwards in steps of 20; at the top already, the content can only
        // follow by going past its edge, to a negative Y.
        for (var y = 100; y >= 0; y -= 20) e.MoveMouse(100, y);
        Assert.True(content.AnchoredPosition.Y < 0);
        Assert.True(content.AnchoredPosition.Y > -100, "the pull is damped");
        e.Release();
        e.Step(60);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);

        // The wheel scrolls down the content.
        e.MoveMouse(100, 100);
        // The wheel acts on what is under the pointer, hence the move first. A negative value
        // scrolls towards the bottom, which raises Y.
        e.Platform.Input.Wheel = -2;
        e.Step(30);
        Assert.True(content.AnchoredPosition.Y > 50);
    }
}
