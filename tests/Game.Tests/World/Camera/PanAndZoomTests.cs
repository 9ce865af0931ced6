/*
 * Checks how drags, pinches and the mouse wheel move and zoom the camera, and when they must not.
 * A test sets pointer, finger or wheel input on a CameraRig, steps frames so that the controller
 * reads it, and compares the pose and field of view with values worked out here. Mouse drags go
 * through rig.Drag, which leaves the button down until rig.Release; touches go through a Fingers
 * object put in the controller's pointer. Zooming has two stages: input changes the goal,
 * fieldChange, and the view then closes a fifth of the gap per step.
 */
using System.Numerics;
using AnimalPark.Engine;

namespace Game.Tests.World.Cameras;

public class PanAndZoomTests
{
    const float Height = 50f;
    static readonly Vector3 Start = new(0, Height, -60);
    static readonly Vector3 Pitch45 = new(45, 0, 0);
    static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// The field of view is in degrees, so dividing by 360 instead of 180 gives the tangent of half
    /// the angle.
    /// </summary>
    static float Tan(float fov) => MathF.Tan(fov * MathF.PI / 360f);

    /// <summary>The world x a purely horizontal drag of dx pixels moves by: the map follows the finger.</summary>
    static float ExpectedDx(float dx, float fov, float f) => -(2f * dx / 540f) * (540f / 960f) * Tan(fov) * f * Height;

    [Theory]
    [InlineData(80f, 1f)]   // 50/80 is below 1: clamped up
    [InlineData(60f, 1f)]
    [InlineData(40f, 1.25f)]
    [InlineData(25f, 2f)]
    [InlineData(20f, 2.5f)]
    [InlineData(10f, 2.5f)] // 5 is above 2.5: clamped down
    public void A_level_drag_moves_the_camera_against_the_finger_by_the_speed_factor_of_the_field_of_view(float fov, float f)
    {
        // The lower limit is set to 1 so that the narrow views of the cases lie within the allowed
        // range. The factor is 50 over the field of view, held between 1 and 2.5: a view of 40
        // gives 1.25.
        using var rig = new CameraRig(Start, Pitch45, fov, c => c.minFieldOfView = 1);
        Assert.Equal(f, rig.Controller.MoveSpeedArgs(), 4);

        rig.Drag(Centre, Centre + new Vector2(54, 0));

        var p = rig.Transform.Position;
        Assert.Equal(ExpectedDx(54, fov, f), p.X, 3);
        Assert.Equal(Height, p.Y, 4);
        Assert.Equal(-60f, p.Z, 3);
    }

    [Fact]
    public void A_drag_with_a_vertical_part_moves_twice_as_far_per_unit_of_world_delta_and_never_changes_the_height()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        rig.Drag(Centre, Centre + new Vector2(0, 54));

        // Up by 54 px: the eye-space delta is along the camera's up, whose ground part is sin 45 along z.
        var expected = -(2f * 54 / 960f) * Tan(60) * MathF.Sin(MathF.PI / 4) * 2f * Height;
        var p = rig.Transform.Position;
        // The 2 in the expected value is the extra factor of a drag with a vertical part, as the
        // speed factor at 60 degrees is 1. The camera goes back about 4.59, to z = -64.59.
        Assert.Equal(expected, p.Z + 60, 3);
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(Height, p.Y, 4);
    }

    [Fact]
    public void The_pan_stops_at_the_map_bounds_and_a_held_still_pointer_does_not_move_the_camera()
    {
        using var rig = new CameraRig(new Vector3(95, Height, 95), Pitch45, 60);
        // 270 px would carry the camera about 16 units, from 95 to 111, so the limit of 100 has to
        // cut the move short.
        rig.Drag(Centre, new Vector2(0, 480));      // drag left: the camera goes right
        Assert.Equal(100f, rig.Transform.Position.X, 4);
        // The button is still down, so this continues the same drag; z would pass 100 by far
        // without the limit.
        rig.MouseTo(new Vector2(0, 0));              // then down: it goes forward
        rig.Step();
        var p = rig.Transform.Position;
        Assert.Equal(100f, p.X, 4);
        Assert.Equal(100f, p.Z, 4);
        Assert.Equal(Height, p.Y, 4);

        // Panning follows the change since the last frame, so a held pointer that rests adds
        // nothing.
        rig.Step(5);
        Assert.Equal(p, rig.Transform.Position);
        rig.Release();
        Assert.Equal(p, rig.Transform.Position);
    }

    [Fact]
    public void Spreading_two_fingers_zooms_in_from_fresh_start_positions_and_a_going_pinch_measures_from_its_last_step()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var fingers = new Fingers();
        rig.Controller.pointer = fingers;

        fingers.Set((Centre, TouchPhase.Began));
        rig.Step();
        // After one-finger panning the pinch takes fresh start positions: no zoom from its first step.
        fingers.Set((new Vector2(200, 480), TouchPhase.Moved), (new Vector2(340, 480), TouchPhase.Began));
        rig.Step();
        Assert.Equal(60f, rig.Controller.FieldOfView, 4);

        // The gap goes from 140 to 240 px. With a 1/60 s frame the goal falls by 1.67 to 58.33 and
        // the view to 59.67.
        fingers.Set((new Vector2(150, 480), TouchPhase.Moved), (new Vector2(390, 480), TouchPhase.Moved));
        rig.Step();
        // 100 px wider: the goal drops by 100 x scale factor 1 x the frame time, the view moves 0.2 of the way.
        var goal = 60f - 100f * CameraRig.Frame;
        Assert.Equal(goal, rig.Controller.fieldChange, 4);
        Assert.Equal(60f + 0.2f * (goal - 60f), rig.Controller.FieldOfView, 4);

        // Again 100 px wider than the last step but 200 wider than the start; measuring from the
        // start would lower the goal twice as far.
        fingers.Set((new Vector2(100, 480), TouchPhase.Moved), (new Vector2(440, 480), TouchPhase.Moved));
        rig.Step();
        Assert.Equal(goal - 100f * CameraRig.Frame, rig.Controller.fieldChange, 4);
    }

    [Fact]
    public void Pinching_keeps_the_zoom_goal_and_the_view_within_the_limits()
    {
        // With this factor a step 40 px wider asks for about 26.7 degrees, so the goal meets its
        // limit in the first step and the clamp is tested on all later ones. The fingers run off
        // the screen, which does not matter as only their distance counts.
        using var rig = new CameraRig(Start, Pitch45, 60, c => c.scaleFactor = 40);
        var fingers = new Fingers();
        rig.Controller.pointer = fingers;
        var spread = 100f;
        fingers.Set((new Vector2(270 - spread, 480), TouchPhase.Began), (new Vector2(270 + spread, 480), TouchPhase.Began));
        rig.Step();
        for (var i = 0; i < 60; i++)
        {
            spread += 20;
            fingers.Set((new Vector2(270 - spread, 480), TouchPhase.Moved), (new Vector2(270 + spread, 480), TouchPhase.Moved));
            rig.Step();
            Assert.InRange(rig.Controller.fieldChange, 50f, 80f);
            Assert.InRange(rig.Controller.FieldOfView, 50f, 60f);
        }
        Assert.Equal(50f, rig.Controller.fieldChange);
        Assert.Equal(50f, rig.Controller.FieldOfView, 1);

        for (var i = 0; i < 60; i++)
        {
            // The floor of 10 keeps the fingers from crossing, which would widen the gap again. It
            // is reached after 43 steps, by when the view has all but closed on 80.
            spread = MathF.Max(10, spread - 30);
            fingers.Set((new Vector2(270 - spread, 480), TouchPhase.Moved), (new Vector2(270 + spread, 480), TouchPhase.Moved));
            rig.Step();
            Assert.InRange(rig.Controller.FieldOfView, 50f, 80f);
        }
        Assert.Equal(80f, rig.Controller.fieldChange);
        Assert.Equal(80f, rig.Controller.FieldOfView, 1);
    }

    [Fact]
    public void Lifting_one_finger_of_a_pinch_continues_the_pan_from_the_other_finger_without_a_jump()
    {
        // A scale factor of 0 keeps the view at 60, so the expected pan can be worked out from
        // that angle.
        using var rig = new CameraRig(Start, Pitch45, 60, c => c.scaleFactor = 0);
        var fingers = new Fingers();
        rig.Controller.pointer = fingers;
        fingers.Set((new Vector2(100, 480), TouchPhase.Began), (new Vector2(400, 480), TouchPhase.Began));
        rig.Step();
        fingers.Set((new Vector2(100, 480), TouchPhase.Ended), (new Vector2(400, 480), TouchPhase.Moved));
        rig.Step();
        var before = rig.Transform.Position;

        // The remaining finger moves 10 px, about 0.6 units. A pan still measured from the lifted
        // finger at x = 100 would jump by 310 px.
        fingers.Set((new Vector2(410, 480), TouchPhase.Moved));
        rig.Step();

        Assert.Equal(before.X + ExpectedDx(10, 60, 1), rig.Transform.Position.X, 4);
    }

    [Fact]
    public void The_wheel_zooms_within_the_limits_and_an_unchanged_wheel_value_changes_nothing()
    {
        using var rig = new CameraRig(Start, Pitch45, 60, c => c.UseDesktopInput());
        Assert.True(rig.Controller.useMouse);

        rig.Input.Wheel = 1; // one notch: 0.1 of the axis x 50
        rig.Step();
        Assert.Equal(55f, rig.Controller.fieldChange, 4);
        Assert.Equal(59f, rig.Controller.FieldOfView, 4);
        // The goal stays at 55 and the view closes a fifth of the remaining 4 degrees: 59 - 0.8 =
        // 58.2.
        rig.Step(); // the wheel is back at 0: a changed value, so the view moves on
        Assert.Equal(58.2f, rig.Controller.FieldOfView, 4);
        rig.Step(3); // still 0: nothing
        Assert.Equal(58.2f, rig.Controller.FieldOfView, 4);

        rig.Input.Wheel = 1;
        rig.Step();
        var fov = rig.Controller.FieldOfView;
        // The goal is already at its limit of 50, so only the view can show whether the repeated
        // value was ignored: it would otherwise drop from 56.56 to about 55.25.
        rig.Input.Wheel = 1; // the same value again
        rig.Step();
        Assert.Equal(fov, rig.Controller.FieldOfView);
        Assert.Equal(50f, rig.Controller.fieldChange, 4);

        for (var i = 0; i < 40; i++)
        {
            // Values of -1 and -2 in turn keep each step a change. They raise the goal by 5 and
            // 10, so it goes from 50 to 80 in four steps and the rest test the limit.
            rig.Input.Wheel = -(1 + i % 2); // notches away, each value different from the last
            rig.Step();
            Assert.InRange(rig.Controller.fieldChange, 50f, 80f);
            Assert.InRange(rig.Controller.FieldOfView, 50f, 80f);
        }
        Assert.Equal(80f, rig.Controller.fieldChange);
    }

    [Fact]
    public void Without_the_mouse_option_the_wheel_does_nothing_and_the_goal_starts_at_the_cameras_view()
    {
        using var rig = new CameraRig(Start, Pitch45, 70);
        Assert.Equal(70f, rig.Controller.fieldChange);
        rig.Input.Wheel = 3;
        rig.Step();
        Assert.Equal(70f, rig.Controller.FieldOfView);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_the_lock_took_does_not_pan_when_the_lock_ends_but_the_next_press_does(bool desktop)
    {
        using var rig = new CameraRig(Start, Pitch45, 60, c => { if (desktop) c.UseDesktopInput(); });
        // a tap elsewhere leaves the pointer far from the next press
        rig.MouseTo(new Vector2(40, 900));
        rig.Step();
        rig.Controller.cameraLocked = true;
        rig.MouseTo(Centre);
        rig.Input.MouseButtons[0] = true;
        rig.Step();
        // The lock ends while the button is down. The press began under the lock, so its later
        // movement must not pan.
        rig.Controller.cameraLocked = false;
        rig.MouseTo(Centre + new Vector2(60, 0));
        rig.Step(3);
        Assert.Equal(Start, rig.Transform.Position);
        rig.Release();

        rig.Drag(Centre, Centre + new Vector2(54, 0));
        Assert.NotEqual(Start.X, rig.Transform.Position.X);
        // An unchanged z shows that the drag was measured from its own press: starting from the
        // earlier pointer at (40, 900) would add a vertical part.
        Assert.Equal(Start.Z, rig.Transform.Position.Z, 3);
    }

    [Fact]
    public void While_locked_or_fishing_no_drag_or_wheel_moves_the_camera()
    {
        using var rig = new CameraRig(Start, Pitch45, 60, c => c.UseDesktopInput());
        rig.Controller.cameraLocked = true;
        rig.Drag(Centre, Centre + new Vector2(80, 80));
        rig.Input.Wheel = 2;
        rig.Step();
        Assert.Equal(Start, rig.Transform.Position);
        Assert.Equal(60f, rig.Controller.FieldOfView);
        // The button is let go while the lock still holds, so no held press carries over into the
        // next part.
        rig.Release();

        rig.Controller.cameraLocked = false;
        rig.Controller.GotoFishState(null!); // no fishing camera: logged, nothing taken
        Assert.False(rig.Controller.IsFishState);
        Assert.Equal(Start, rig.Transform.Position);
        var fishObject = new SceneObject("FishCamera");
        var fish = fishObject.AddComponent<AnimalPark.Engine.Rendering.Camera>();
        // The fishing camera is only a source of settings: its pose and field of view are taken
        // over though it is disabled. Its 35 degrees lie below the zoom limit of 50 and are still
        // used unclamped.
        fish.Enabled = false;
        fish.FieldOfView = 35;
        fishObject.Transform.Position = new Vector3(30, 12, 40);
        fishObject.Transform.EulerAngles = new Vector3(20, 90, 0);
        rig.Controller.GotoFishState(fish);
        Assert.True(rig.Controller.IsFishState);
        Assert.Equal(new Vector3(30, 12, 40), rig.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(fishObject.Transform.Rotation, rig.Transform.Rotation)) > 0.9999f);
        Assert.Equal(35f, rig.Controller.FieldOfView);

        rig.Drag(Centre, Centre + new Vector2(80, 80));
        rig.Input.Wheel = 2;
        rig.Step();
        Assert.Equal(new Vector3(30, 12, 40), rig.Transform.Position);
        Assert.Equal(35f, rig.Controller.FieldOfView);
        rig.Release();

        // Returning restores the pose and view held before fishing, and the drag that follows
        // shows that input is accepted again.
        rig.Controller.ReturnFromFishState();
        Assert.False(rig.Controller.IsFishState);
        Assert.Equal(Start, rig.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(Pitch45), rig.Transform.Rotation)) > 0.9999f);
        Assert.Equal(60f, rig.Controller.FieldOfView);
        rig.Drag(Centre, Centre + new Vector2(54, 0));
        Assert.NotEqual(Start.X, rig.Transform.Position.X);
    }
}
