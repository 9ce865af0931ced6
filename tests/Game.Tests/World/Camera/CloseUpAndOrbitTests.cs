/*
 * Drives the camera controller through its close-ups, play views, reset glide and photo orbit, one
 * 1/60 s frame at a time. Most tests start a move on a CameraRig, step until its callback or its
 * unlock, and compare the resulting pose with a goal worked out from the animal's or pivot's
 * position. A close-up goes through two phases: a glide to a goal fixed at the start, then a
 * follow that keeps its offset until something ends it. Two separate states matter throughout:
 * cameraLocked, and is_camera_lock_on_animal, which tells whether the follow is running.
 */
using System.Numerics;
using AnimalPark.Engine;

namespace Game.Tests.World.Cameras;

public class CloseUpAndOrbitTests
{
    static readonly Vector3 Start = new(0, 50, -60);
    static readonly Vector3 Pitch45 = new(45, 0, 0);

    /// <summary>
    /// Angle in degrees about the vertical axis, 0 along +Z and growing towards +X. With the animal
    /// at the origin, the camera's own position can serve as the direction.
    /// </summary>
    static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;

    /// <summary>
    /// minDot is the cosine of the largest angle allowed: 0.995 is about 5.7 degrees, 0.97 about 14
    /// and 0.9999 under 1. The looser value suits a glide that has just ended, the tighter one a
    /// settled follow.
    /// </summary>
    static bool LooksAt(CameraRig rig, Vector3 point, float minDot = 0.995f) =>
        Vector3.Dot(rig.Transform.Forward, Vector3.Normalize(point - rig.Transform.Position)) > minDot;

    /// <summary>
    /// The controller is never handed this object; it finds it by itself, so creating it is enough
    /// for the flag changes to show up here.
    /// </summary>
    static GlobalData Flags() => new SceneObject("Data").AddComponent<GlobalData>();

    [Fact]
    public void A_close_up_aims_where_the_animal_stood_then_calls_back_and_the_follow_keeps_its_offset_from_the_moving_animal()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var hud = new SceneObject("HUD").AddComponent<UIHUD>();
        var flags = Flags();
        // Starts as true so that the low close-up can be seen to clear it.
        flags.is_cam_in_higher_pos = true;
        var animal = CameraRig.MakeAnimal("Panda", Vector3.Zero);
        var spotSign = new SceneObject("SpotSign");
        hud.animal_play_pos_list_least.Add(spotSign);
        var finished = 0;

        rig.Controller.SetCameraLookAt(animal, () => finished++);
        Assert.True(rig.Controller.cameraLocked);
        Assert.False(flags.is_cam_in_higher_pos);
        // The close-up takes the spot signs away.
        Assert.Empty(hud.animal_play_pos_list_least);
        rig.Step();
        Assert.False(spotSign.IsAlive);
        animal.Transform.Position = new Vector3(6, 0, 0); // the close-up does not track it
        // 61 frames, just over a second, must pass without the callback, which then has to come
        // within the next 20.
        rig.Step(60);
        Assert.Equal(0, finished);
        rig.StepUntil(() => finished > 0, 20);
        Assert.Equal(1, finished);
        // The origin, where the animal stood, plus (-20, 10, 0). Start is about 74.8 away, so the
        // tolerance is about 2.6. Had the glide tracked the animal to x = 6, its goal would lie 6
        // units off and the check would fail.
        var goal = new Vector3(-20, 10, 0);
        Assert.True(Vector3.Distance(rig.Transform.Position, goal) < 0.035f * Vector3.Distance(Start, goal));
        // The turn lags the move (its goal is taken again from each new position); the follow finishes it.
        Assert.True(LooksAt(rig, Vector3.Zero, 0.97f));
        Assert.InRange(rig.Controller.FieldOfView, 59f, 61f);
        Assert.True(rig.Controller.is_camera_lock_on_animal);
        rig.Step(200);
        Assert.True(LooksAt(rig, animal.Transform.Position, 0.9999f));

        // Taken only after 200 frames of follow, when the camera has settled. Measured earlier, it
        // would still hold part of the glide's error and the 0.01 check below could not pass.
        var offset = rig.Transform.Position - animal.Transform.Position;
        animal.Transform.Position = new Vector3(26, 0, 10);
        rig.Step(300);
        Assert.True(Vector3.Distance(rig.Transform.Position, animal.Transform.Position + offset) < 0.01f);
        Assert.True(rig.Controller.cameraLocked); // the close-up leaves the lock as its caller set it
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_close_up_of_an_animal_that_goes_away_ends_without_calling_back()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var animal = CameraRig.MakeAnimal("Panda", Vector3.Zero);
        var finished = 0;
        rig.Controller.SetCameraLookAt(animal, () => finished++);
        rig.Step(10);
        // Destroyed ten frames into the glide. The 120 frames that follow reach well past the
        // moment when the callback would have come.
        EngineObject.Destroy(animal.SceneObject);
        rig.Step(120);
        Assert.Equal(0, finished);
        Assert.False(rig.Controller.is_camera_lock_on_animal);
    }

    [Fact]
    public void The_raised_close_up_and_the_play_view_go_to_their_offsets_at_the_wide_view()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var flags = Flags();
        var animal = CameraRig.MakeAnimal("Panda", new Vector3(10, 0, 10));
        var done = 0;
        rig.Controller.SetCameraLookAt_Higher(animal, () => done++);
        Assert.True(rig.Controller.cameraLocked);
        Assert.True(flags.is_cam_in_higher_pos);
        rig.StepUntil(() => done == 1, 100);
        // Works out to (-10, 15, 50), about 116 from Start, so the camera may be some 4 units
        // short.
        var goal = new Vector3(10, 0, 10) + new Vector3(-20, 15, 40);
        Assert.True(Vector3.Distance(rig.Transform.Position, goal) < 0.035f * Vector3.Distance(Start, goal));
        Assert.True(LooksAt(rig, animal.Transform.Position, 0.97f));
        Assert.InRange(rig.Controller.FieldOfView, 98f, 100f);

        // Lowered again so that the next assertion shows the play view raising the flag itself.
        flags.is_cam_in_higher_pos = false;
        var shown = AnimalPlayController.PlacesShown;
        var frames = 0;
        rig.Controller.AnimalPlayCameraShow(animal, () => done++);
        Assert.True(flags.is_cam_in_higher_pos);
        Assert.Equal(shown + 1, AnimalPlayController.PlacesShown);
        Assert.False(rig.Controller.is_camera_lock_on_animal); // its first step ends the follow of the last close-up
        // 0.8 s at 60 frames a second is 48 frames; the range leaves two for the start and the
        // callback.
        frames = rig.StepUntil(() => done == 2, 100);
        Assert.InRange(frames, 48, 50); // 0.8 s
        Assert.True(rig.Controller.is_camera_lock_on_animal);
    }

    [Fact]
    public void Turning_about_the_animal_follows_the_pointer_only_for_small_moves_outside_the_stroke_play_and_ball_views()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var flags = Flags();
        var animal = CameraRig.MakeAnimal("Panda", Vector3.Zero);
        animal.SceneObject.AddComponent<AnimalFaceCamera>();
        rig.Controller.SetCameraLookAt(animal);
        // Lets the glide and the follow settle, so that any later movement comes from the pointer
        // alone.
        rig.Step(300);
        var cam = rig.Controller;
        var mouse = new Vector2(270, 480);
        rig.MouseTo(mouse);
        rig.Input.MouseButtons[0] = true;
        // The press gets a frame of its own, with the pointer at rest, so the next move is the
        // first drag the controller sees.
        rig.Step();
        var yaw = Yaw(rig.Transform.Position);
        var radius = new Vector2(rig.Transform.Position.X, rig.Transform.Position.Z).Length();

        // 50 pixels make an axis of 5, a tenth per pixel, and the camera turns one degree for each
        // axis unit. Its ground distance to the animal must not change.
        mouse.X += 50; // "Mouse X" = 5
        rig.MouseTo(mouse);
        rig.Step();
        Assert.Equal(5f, MathF.Abs(Yaw(rig.Transform.Position) - yaw), 2);
        Assert.Equal(5f, cam.LastTurnAxis, 4);
        Assert.Equal(radius, new Vector2(rig.Transform.Position.X, rig.Transform.Position.Z).Length(), 3);
        Assert.True(LooksAt(rig, Vector3.Zero, 0.999f));

        var turned = rig.Transform.Position;
        // An axis of 5 turned the camera, while 15 and -16 must be dropped whole rather than cut
        // down to a limit, so the position stays exactly equal.
        mouse.X += 150; // 15: too far for one frame
        rig.MouseTo(mouse);
        rig.Step();
        Assert.Equal(turned, rig.Transform.Position);
        mouse.X -= 160; // -16
        rig.MouseTo(mouse);
        rig.Step();
        Assert.Equal(turned, rig.Transform.Position);
        rig.Step(); // 0: no turn
        Assert.Equal(turned, rig.Transform.Position);

        rig.Release(); // the follow goes on from the turned angle
        rig.Step(200);
        Assert.True(Vector3.Distance(turned, rig.Transform.Position) < 0.01f);

        // Each mode is switched on, given the 50-pixel drag that turned the camera before, and
        // switched off again so that the modes are tested apart. The ball view is entered through
        // StartFocusOnAnimalFront and left by clearing is_in_throwBall.
        foreach (var mode in new Action<bool>[]
                 {
                     on => cam.is_stroke_mode_open = on,
                     on => flags.IsInPlayMode = on,
                     on => { if (on) cam.StartFocusOnAnimalFront(animal); else cam.is_in_throwBall = false; },
                 })
        {
            mode(true);
            var still = rig.Transform.Position;
            rig.Input.MouseButtons[0] = true;
            rig.Step();
            mouse.X += 50;
            rig.MouseTo(mouse);
            rig.Step(3);
            rig.Release();
            Assert.True(Vector3.Distance(still, rig.Transform.Position) < 0.01f);
            mode(false);
        }
        // the front close-up turned the animal to face the camera
        rig.Step(100);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared; near 1 means the same facing.
        Assert.True(MathF.Abs(Quaternion.Dot(AnimalFaceCamera.FacingGoal(rig.Transform), animal.Transform.Rotation)) > 0.999f);
    }

    [Fact]
    public void The_fixed_play_pose_first_leaves_the_camera_then_lands_on_its_pose_and_stays_locked()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var animal = CameraRig.MakeAnimal("Panda", Vector3.Zero);
        rig.Controller.SetCameraLookAt(animal);
        rig.Step(100);
        Assert.True(rig.Controller.is_camera_lock_on_animal);
        var before = rig.Transform.Position;
        var finished = 0;

        rig.Controller.StartPutCamOnFixedPos(() => finished++);
        // The call itself ends the follow but does not move the camera; the glide needs frames to
        // run. A follow left on would pull against it.
        Assert.Equal(before, rig.Transform.Position);
        Assert.False(rig.Controller.is_camera_lock_on_animal);
        rig.StepUntil(() => finished > 0, 100);

        Assert.Equal(1, finished);
        Assert.True(Vector3.Distance(new Vector3(120, 35, 200), rig.Transform.LocalPosition) < 0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(35, -130, 0), rig.Transform.LocalRotation)) > 0.9999f);
        Assert.InRange(rig.Controller.FieldOfView, 99f, 100.01f);
        // A further second shows that nothing takes the camera off the pose after the callback: no
        // follow and no reset glide.
        rig.Step(60);
        Assert.True(rig.Controller.cameraLocked);
        Assert.True(Vector3.Distance(new Vector3(120, 35, 200), rig.Transform.LocalPosition) < 0.5f);
    }

    [Fact]
    public void Closing_the_board_ends_the_follow_and_the_reset_glide_unlocks_the_camera()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var animal = CameraRig.MakeAnimal("Panda", Vector3.Zero);
        rig.Controller.SetCameraLookAt(animal);
        rig.Step(100);
        rig.Controller.StopFollowAnimla();
        Assert.False(rig.Controller.is_camera_lock_on_animal);
        // Ending the follow does not free the camera. The lock holds through the glide back, about
        // 1.5 s or 90 frames, and its release marks the end.
        Assert.True(rig.Controller.cameraLocked);
        var frames = rig.StepUntil(() => !rig.Controller.cameraLocked, 200);
        Assert.InRange(frames, 90, 92);
        Assert.True(Vector3.Distance(Start, rig.Transform.Position) < 2f);
        animal.Transform.Position = new Vector3(30, 0, 0);
        rig.Step(60);
        Assert.True(Vector3.Distance(Start, rig.Transform.Position) < 2f); // no follow left
    }

    [Fact]
    public void The_aim_glide_looks_at_its_point_from_beside_it()
    {
        // Starts at a field of view of 80, so that narrowing to about 60 can be seen.
        using var rig = new CameraRig(Start, Pitch45, 80);
        var p = new Vector3(5, 0, 5);
        rig.Controller.StartAimAndCloseToOneObject(p);
        rig.Step(80);
        // The goal is (25, 10, 5), about 80 from Start, which allows an error of about 2.8.
        var goal = p + new Vector3(20, 10, 0);
        Assert.True(Vector3.Distance(rig.Transform.Position, goal) < 0.035f * Vector3.Distance(Start, goal));
        Assert.True(LooksAt(rig, p, 0.97f));
        Assert.InRange(rig.Controller.FieldOfView, 60f, 61f);
    }

    [Fact]
    public void Photo_mode_hides_the_HUD_sets_the_orbit_at_once_and_the_camera_settles_on_it()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var hud = new SceneObject("HUD").AddComponent<UIHUD>();
        var pivot = new SceneObject("Pivot");
        pivot.Transform.Position = new Vector3(10, 0, 5);
        // Must be set before SwitchMode, which moves this pivot away from (10, 0, 5) to the middle
        // of the view.
        rig.Controller.target = pivot.Transform;

        rig.Controller.SwitchMode();

        Assert.True(rig.Controller.CameraMode);
        Assert.False(hud.SceneObject.ActiveSelf);
        // Close in over the middle of the view (the rig looks down 45 degrees from 50 up: 50 ahead), facing its way.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -10), pivot.Transform.Position) < 1e-3f);
        Assert.Equal(0f, rig.Controller.x, 3);
        Assert.Equal(rig.Controller.yMaxLimit, rig.Controller.y);
        Assert.Equal(CameraController.PhotoFieldOfView, rig.Controller.FieldOfView);
        rig.Step(400);
        var goal = MathUtil.Euler(rig.Controller.yMaxLimit, 0, 0);
        // The orbit sits 150 behind the pivot along the pitched view. With a limit of 30 degrees
        // that is 75 up and about 130 back, near (0, 75, -140).
        var goalPos = Vector3.Transform(new Vector3(0, 0, -150), goal) + pivot.Transform.Position;
        Assert.True(Vector3.Distance(goalPos, rig.Transform.Position) < 0.1f);
        Assert.True(MathF.Abs(Quaternion.Dot(goal, rig.Transform.Rotation)) > 0.9999f);
        Assert.True(LooksAt(rig, pivot.Transform.Position, 0.9999f));

        rig.Controller.SwitchMode();
        Assert.True(hud.SceneObject.ActiveSelf);
        // Leaving photo mode shows the HUD at once, but the camera stays locked for the same
        // 90-frame glide as after closing the board.
        Assert.True(rig.Controller.cameraLocked);
        var frames = rig.StepUntil(() => !rig.Controller.cameraLocked, 200);
        Assert.InRange(frames, 90, 92);
        // Back to the default view's own field of view.
        Assert.InRange(rig.Controller.FieldOfView, 59.5f, 60.5f);
        Assert.True(Vector3.Distance(Start, rig.Transform.Position) < 0.05f * 150f);
    }

    /// <summary>
    /// Ten pixels make an axis of 1, which turns the orbit 2.4 degrees in one step; two steps in
    /// the same frame give 4.8.
    /// </summary>
    [Theory]
    [InlineData(false, 2.4f)]
    [InlineData(true, 4.8f)] // with the mouse option the orbit step runs twice a frame
    public void An_orbit_drag_turns_by_the_pointer_and_keeps_the_pitch_within_its_limits(bool useMouse, float yawPerFrame)
    {
        using var rig = new CameraRig(Start, Pitch45, 60, c => c.useMouse = useMouse);
        var pivot = new SceneObject("Pivot");
        rig.Controller.target = pivot.Transform;
        // x is still 0 at this point, so its value after the first drag is the turn made by that
        // one frame.
        rig.Controller.CameraMode = true;
        var mouse = new Vector2(270, 480);
        rig.MouseTo(mouse);
        rig.Step();
        rig.Input.MouseButtons[0] = true;
        rig.Step();

        mouse.X += 10; // "Mouse X" = 1
        rig.MouseTo(mouse);
        rig.Step();
        Assert.Equal(yawPerFrame, rig.Controller.x, 3);

        // Dragging down raises the pitch. 500 pixels down is an axis of -50, enough to hit the
        // upper limit of 30; 900 up is then enough to reach the lower limit of 0.
        mouse.Y -= 500;
        rig.MouseTo(mouse);
        rig.Step();
        Assert.Equal(30f, rig.Controller.y);
        mouse.Y += 900;
        rig.MouseTo(mouse);
        rig.Step();
        Assert.Equal(0f, rig.Controller.y);
    }

    [Fact]
    public void Photo_mode_without_a_pivot_only_hides_the_HUD_and_sets_the_view()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        rig.Controller.CameraMode = true;
        // With no target there is nothing to orbit, so even a real drag has to leave the camera
        // where it is and raise no exception.
        rig.Drag(new Vector2(270, 480), new Vector2(300, 300));
        rig.Step(10);
        Assert.Equal(Start, rig.Transform.Position);
        Assert.Equal(CameraController.PhotoFieldOfView, rig.Controller.FieldOfView);
        Assert.DoesNotContain(rig.Engine.Lines, l => l.level == LogLevel.Exception);
    }

    /// <summary>
    /// The range is 0 to 30. -370 wraps to -10 and clamps to 0; 370 wraps to 10 and stays, where a
    /// clamp without the wrap would give 30. 45 and -5 need no wrap and go to the nearer limit.
    /// </summary>
    [Theory]
    [InlineData(-370f, 0f)]
    [InlineData(370f, 10f)]
    [InlineData(20f, 20f)]
    [InlineData(45f, 30f)]
    [InlineData(-5f, 0f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float expected) =>
        Assert.Equal(expected, CameraController.ClampAngle(angle, 0, 30), 4);
}
