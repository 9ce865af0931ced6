/*
 * Drives a headless engine's mouse to check the touches and axis that the static Input makes of
 * it: a held right button gives two touches mirrored about the press point, and the wheel gives an
 * axis without touches. Every scenario is a run of Frame calls, each writing some input and
 * stepping one frame, after which Input is read. Buttons and position carry over from call to
 * call, so reordering the calls changes the scenario.
 */
using System.Numerics;
using AnimalPark.Engine;
using Engine.Tests.Core;

namespace Engine.Tests.InputTests;

/// <summary>The desktop stands in for two fingers: right-drag pinches, the wheel is the scroll axis.</summary>
public class PinchEmulationTests
{
    static float Spread() => Vector2.Distance(AnimalPark.Engine.Input.GetTouch(0).Position, AnimalPark.Engine.Input.GetTouch(1).Position);

    /// <summary>
    /// Null leaves the mouse height or button as the last frame had it, but the wheel is written on
    /// each call, so a notch lasts one frame unless it is passed again.
    /// </summary>
    static void Frame(HeadlessEngine e, float? y = null, bool? right = null, bool? left = null, float wheel = 0)
    {
        var input = e.Platform.Input;
        if (y is { } v) input.MousePosition = input.MousePosition with { Y = v };
        if (right is { } r) input.MouseButtons[1] = r;
        if (left is { } l) input.MouseButtons[0] = l;
        input.Wheel = wheel;
        e.Step();
    }

    [Fact]
    public void Right_drag_spreads_and_closes_two_touches_around_the_press_point()
    {
        using var e = new HeadlessEngine();
        e.Platform.Input.MousePosition = new Vector2(270, 400);
        Frame(e);
        Assert.Equal(0, AnimalPark.Engine.Input.TouchCount);

        // (mouse y, expected spread, phase of both touches)
        var steps = new (float y, bool right, float spread, TouchPhase phase)[]
        {
            (400, true, 200, TouchPhase.Began),
            (430, true, 260, TouchPhase.Moved),
            (430, true, 260, TouchPhase.Stationary),
            (380, true, 160, TouchPhase.Moved),
            (100, true, Input.PinchMinSpread, TouchPhase.Moved),
            (500, true, 400, TouchPhase.Moved),
            (500, false, 400, TouchPhase.Ended),
        };
        // Matches the spread of the first row; only the rows after Began are compared with it.
        var last = 200f;
        foreach (var (y, right, spread, phase) in steps)
        {
            Frame(e, y, right);
            Assert.Equal(2, AnimalPark.Engine.Input.TouchCount);
            var (t0, t1) = (AnimalPark.Engine.Input.GetTouch(0), AnimalPark.Engine.Input.GetTouch(1));
            Assert.Equal((0, 1, phase, phase), (t0.FingerId, t1.FingerId, t0.Phase, t1.Phase));
            // Spread is 200 plus twice the rise since the press: y 430 gives 200 + 2 × 30 = 260.
            // At y 100 the sum would be -400, so the minimum holds, and 500 then gives 400 at once
            // because the sum starts from the press, not from the clamped value.
            Assert.Equal(spread, Spread(), 3);
            Assert.Equal(new Vector2(270, 400), (t0.Position + t1.Position) / 2);
            // the per-frame deltas are what a pinch handler sees as the change of distance
            var moved = phase == TouchPhase.Began ? 0 : spread - last;
            // Touch 1 lies to the right of touch 0, so the difference of their X deltas is the
            // change of spread.
            Assert.Equal(moved, t1.DeltaPosition.X - t0.DeltaPosition.X, 3);
            last = spread;
        }
        // Ended touches are readable for one frame; by the next they are gone and asking for one
        // throws.
        Frame(e);
        Assert.Equal(0, AnimalPark.Engine.Input.TouchCount);
        Assert.False(AnimalPark.Engine.Input.PinchEmulated);
        Assert.Throws<ArgumentOutOfRangeException>(() => AnimalPark.Engine.Input.GetTouch(0));
    }

    [Fact]
    public void The_wheel_zooms_through_the_scroll_axis_one_frame_per_notch_without_touches()
    {
        using var e = new HeadlessEngine();
        var seen = new List<(float axis, float delta, int touches)>();
        foreach (var notches in new[] { 0f, 2f, 0f, -1f, -1f })
        {
            Frame(e, wheel: notches);
            seen.Add((AnimalPark.Engine.Input.GetAxis("Mouse ScrollWheel"), AnimalPark.Engine.Input.MouseScrollDelta, AnimalPark.Engine.Input.TouchCount));
        }
        // A notch is 0.1 on the axis and 1 in the delta. The two -1 frames stay separate and don't
        // add up.
        Assert.Equal([(0f, 0f, 0), (0.2f, 2f, 0), (0f, 0f, 0), (-0.1f, -1f, 0), (-0.1f, -1f, 0)], seen);
        // the platform's wheel is a per-frame event: a frame without scrolling reads 0
        e.Step();
        // Stepped without Frame, which would have written a 0 itself: the last -1 must not be read
        // twice.
        Assert.Equal(0f, AnimalPark.Engine.Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void The_left_finger_and_the_emulated_pinch_never_mix()
    {
        using var e = new HeadlessEngine();
        e.Platform.Input.MousePosition = new Vector2(100, 100);

        // right pressed while the left finger is down: still one finger
        Frame(e, left: true);
        Frame(e, right: true);
        Assert.Equal(1, AnimalPark.Engine.Input.TouchCount);
        Frame(e, left: false, right: false);
        Assert.Equal(TouchPhase.Ended, AnimalPark.Engine.Input.GetTouch(0).Phase);
        Frame(e);
        Assert.Equal(0, AnimalPark.Engine.Input.TouchCount);

        // left pressed during a pinch: the pinch goes on; after it, the left counts only from its next press
        Frame(e, right: true);
        Frame(e, left: true, y: 150);
        Assert.Equal(2, AnimalPark.Engine.Input.TouchCount);
        // Pressed at y 100 and moved to 150: 200 + 2 × 50.
        Assert.Equal(300, Spread(), 3);
        Frame(e, right: false);
        Assert.Equal(TouchPhase.Ended, AnimalPark.Engine.Input.GetTouch(1).Phase);
        Frame(e);
        // The left button is still held here, yet gives no touch.
        Assert.Equal(0, AnimalPark.Engine.Input.TouchCount);
        Frame(e, left: false);
        Assert.Equal(0, AnimalPark.Engine.Input.TouchCount);
        Frame(e, left: true);
        Assert.Equal(1, AnimalPark.Engine.Input.TouchCount);
        Assert.Equal(TouchPhase.Began, AnimalPark.Engine.Input.GetTouch(0).Phase);
    }
}
