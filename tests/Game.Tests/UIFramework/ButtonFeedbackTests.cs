/*
 * Drives the button feedback components with a simulated pointer on a WidgetBench and reads what
 * happens to the target's transform or active flag. Button builds the widget; Make adds one kind
 * of feedback and returns a live reader with the expected rest, hover and pressed values, so the
 * same test body serves scale, offset and rotation. The feedback tests step the engine once after
 * setup and before the pointer acts, and then run enough frames for a glide to finish, or
 * deliberately too few.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

namespace Game.Tests.UIFramework;

public class ButtonFeedbackTests
{
    /// <summary>A 100-pixel button centred on a 400-pixel panel whose pivot is its centre, so local and anchored positions agree.</summary>
    static Image Button(WidgetBench b)
    {
        var panel = UIObject.Create("panel", b.Canvas.Transform).Rect();
        // The panel is sized and placed to cover 0 to 400 both ways, which puts the 100-pixel
        // button at 150 to 250. Hence (200, 200) hits it and (10, 10) misses it in the tests
        // below.
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.Zero;
        panel.SizeDelta = new Vector2(400);
        panel.Pivot = new Vector2(0.5f);
        panel.AnchoredPosition = new Vector2(200);
        var rt = UIObject.Create("button", panel).Rect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(100);
        return rt.SceneObject.AddComponent<Image>();
    }

    /// <summary>What each feedback component shows: the value it moves, read as a vector.</summary>
    public static TheoryData<string> Kinds => new() { "scale", "offset", "rotation" };

    /// <summary>
    /// Poses the target before adding the component, so that this pose is the rest value. It does
    /// not set tweenTarget, so target has to be the transform of the object passed as on. The
    /// reader is a closure and gives the current value at each call.
    /// </summary>
    static (UIButtonFeedback feedback, Func<Vector3> read, Vector3 rest, Vector3 hover, Vector3 pressed) Make(string kind, Transform target, SceneObject on)
    {
        switch (kind)
        {
            case "scale":
                // Hover and pressed are scales of their own, not factors of the rest scale.
                target.LocalScale = new Vector3(2);
                return (on.AddComponent<UIButtonScale>(), () => target.LocalScale, new Vector3(2), Vector3.One, new Vector3(0.95f));
            case "offset":
                ((RectTransform)target).AnchoredPosition = new Vector2(10, 20);
                var offset = on.AddComponent<UIButtonOffset>();
                offset.hover = new Vector3(0, 3, 0);
                // Both offsets are measured from rest, not from each other: hover is (10, 20) +
                // (0, 3), and the default pressed offset of (2, -2) gives (12, 18), not (12, 21)
                // as it would on top of hover.
                return (offset, () => new Vector3(((RectTransform)target).AnchoredPosition, 0), new Vector3(10, 20, 0), new Vector3(10, 23, 0), new Vector3(12, 18, 0));
            default:
                target.LocalRotation = MathUtil.Euler(0, 0, 10);
                var turn = on.AddComponent<UIButtonRotation>();
                turn.hover = new Vector3(0, 0, 20);
                turn.pressed = new Vector3(0, 0, -10);
                // The angles add to the rest turn of 10 degrees: 10 + 20 = 30 for hover, 10 - 10 =
                // 0 for pressed.
                return (turn, () => new Vector3(0, 0, NormalAngle(MathUtil.ToEuler(target.LocalRotation).Z)), new Vector3(0, 0, 10), new Vector3(0, 0, 30), Vector3.Zero);
        }
    }

    /// <summary>
    /// Folds angles above 180 to their negative twin, so 359.9999, a tiny undershoot of zero, reads
    /// as -0.0001 and still passes Near.
    /// </summary>
    static float NormalAngle(float a) => a > 180 ? a - 360 : a;

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since tweened floats seldom land on the
    /// exact value.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Enter_down_up_and_exit_glide_the_target_to_hover_pressed_and_rest(string kind)
    {
        using var b = new WidgetBench();
        var button = Button(b);
        var (feedback, read, rest, hover, pressed) = Make(kind, button.Transform, button.SceneObject);
        b.Engine.Step();
        // Parks the pointer outside first, so that the next move is a true enter. The 15 frames
        // after each action outlast the 0.1 second glide.
        b.MoveTo(10, 10);

        b.MoveTo(200, 200, 15);          // enter, and a quarter of a second
        Near(hover, read());
        b.Down(15);
        Near(pressed, read());
        b.Up(15);                        // released over the element: back to rest, not to hover
        Near(rest, read());

        b.Down(15);
        b.MoveTo(10, 10, 15);            // leaving while pressed
        Near(rest, read());
        b.Up();
        Assert.Empty(b.Engine.Errors);
        Assert.True(feedback.mStarted);
    }

    [Fact]
    public void A_press_reaches_its_value_in_the_tween_s_duration_along_a_straight_line()
    {
        using var b = new WidgetBench();
        var button = Button(b);
        var scale = button.SceneObject.AddComponent<UIButtonScale>();
        b.Engine.Step();
        // Ten frames let the hover glide finish, so the press starts from a scale of 1. The hover
        // also creates the TweenScale that is fetched next; none exists before the first tween.
        b.MoveTo(200, 200, 10);
        // Another curve on the object's tween is overridden: the feedback is always linear.
        button.SceneObject.GetComponent<TweenScale>()!.easeType = EaseType.easeOutBack;

        b.Down(1);                       // the press, and the tween's first step in the same frame
        var x = new List<float> { button.Transform.LocalScale.X };
        for (var i = 0; i < 8; i++)
        {
            b.Engine.Step();
            x.Add(button.Transform.LocalScale.X);
        }
        Assert.Equal(EaseType.linear, button.SceneObject.GetComponent<TweenScale>()!.easeType);
        // Pairs each sample with the next one. The scale may never rise, so an overshoot such as
        // easeOutBack makes would fail here.
        Assert.All(x.Zip(x.Skip(1)), p => Assert.True(p.Second <= p.First));
        // At 60 frames a second 0.1 s is six steps, and x[0] already holds the first, so index 5
        // is expected with one frame of slack on either side. A value never reached gives -1 and
        // fails the range too.
        var reached = x.FindIndex(v => Math.Abs(v - 0.95f) < 1e-5f);
        Assert.InRange(reached, 4, 6);    // 0.1 s
        // Equal steps on the way: linear.
        Assert.Equal(x[1] - x[2], x[2] - x[3], 4);
        Assert.InRange(x[0], 0.95f, 1f);
        Assert.Equal(0.1f, scale.duration);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Disabling_in_mid_press_snaps_the_target_to_rest_and_stops_its_tween(string kind)
    {
        using var b = new WidgetBench();
        var button = Button(b);
        var (feedback, read, rest, _, _) = Make(kind, button.Transform, button.SceneObject);
        b.Engine.Step();
        b.MoveTo(200, 200);
        // Three frames are about half of the glide, so the target is caught on its way, away from
        // rest.
        b.Down(3);
        Assert.NotEqual(rest, read());
        feedback.Enabled = false;
        // Read without a step in between: the snap happens inside the Enabled setter's call. The
        // 20 steps further down show that no leftover tween moves the target again.
        Near(rest, read());
        Assert.All(button.SceneObject.GetComponents<UITweener>(), t => Assert.False(t.Enabled));
        b.Engine.Step(20);
        Near(rest, read());
    }

    [Fact]
    public void A_feedback_on_one_object_can_move_another_and_disabling_before_any_tween_changes_nothing()
    {
        using var b = new WidgetBench();
        var button = Button(b);
        var icon = UIObject.Create("icon", button.Transform);
        var scale = button.SceneObject.AddComponent<UIButtonScale>();
        // Set before the first step. From then on the icon alone is scaled, and the button that
        // receives the pointer stays at 1.
        scale.tweenTarget = icon.Transform;
        scale.pressed = new Vector3(0.5f);
        b.Engine.Step();
        b.MoveTo(200, 200);
        b.Down(15);
        Near(new Vector3(0.5f), icon.Transform.LocalScale);
        Near(Vector3.One, button.Transform.LocalScale);
        b.Up(15);

        // This one never meets the pointer, so it has no tween, and disabling it must leave the
        // scale of 3 alone instead of forcing some default.
        var fresh = UIObject.Create("fresh", b.Canvas.Transform).AddComponent<UIButtonScale>();
        fresh.Transform.LocalScale = new Vector3(3);
        b.Engine.Step();
        fresh.Enabled = false;
        Near(new Vector3(3), fresh.Transform.LocalScale);
        Assert.Null(fresh.SceneObject.GetComponent<TweenScale>());
    }

    /// <summary>
    /// state is the active flag that a click gives the target: true shows it, false hides it. Each
    /// case starts from the opposite flag, so a click that did nothing would fail.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void A_click_shows_or_hides_the_target(bool state, bool activeBefore, bool activeAfter)
    {
        using var b = new WidgetBench();
        var button = Button(b);
        var target = UIObject.Create("target", b.Canvas.Transform);
        target.SetActive(activeBefore);
        var activate = button.SceneObject.AddComponent<UIButtonActivate>();
        activate.target = target;
        activate.state = state;
        b.MoveTo(200, 200);
        b.Down();
        Assert.Equal(activeBefore, target.ActiveSelf);   // the press alone does nothing
        b.Up();
        Assert.Equal(activeAfter, target.ActiveSelf);
    }

    [Fact]
    public void A_click_without_a_target_does_nothing()
    {
        using var b = new WidgetBench();
        var button = Button(b);
        var activate = button.SceneObject.AddComponent<UIButtonActivate>();
        // Pins the default of state. The click then goes through with no target, which must
        // neither log an error nor switch the button itself off.
        Assert.True(activate.state);
        b.MoveTo(200, 200);
        b.Down();
        b.Up();
        Assert.Empty(b.Engine.Errors);
        Assert.True(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_turn_is_about_the_target_s_own_rest_axes()
    {
        using var b = new WidgetBench();
        var button = Button(b);
        button.Transform.LocalRotation = MathUtil.Euler(0, 0, 90);
        var turn = button.SceneObject.AddComponent<UIButtonRotation>();
        turn.hover = new Vector3(20, 0, 0);
        b.Engine.Step();
        b.MoveTo(200, 200, 20);
        // Tilting about its own x axis, which the quarter turn in the screen's plane has laid along the screen's y:
        // the face leans sideways, not up or down.
        var expected = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 0, 90) * MathUtil.Euler(20, 0, 0));
        var forward = Vector3.Transform(Vector3.UnitZ, button.Transform.LocalRotation);
        Near(expected, forward);
        Assert.True(MathF.Abs(forward.X) > 0.3f && MathF.Abs(forward.Y) < 1e-3f, $"the tilt went about the screen's axis: {forward}");
    }
}
