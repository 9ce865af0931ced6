/*
 * Checks the camera's timed moves: glides to a map spot, zooms out and in, the reset to the
 * default view, and what happens when one is stopped or overtaken. A test builds a CameraRig from
 * a position, a pitch and a field of view, calls rig.Controller, then steps frames and reads the
 * pose, the lock and the callback count. Sixty frames make a second, so a map glide of 1.2 s
 * motion and 0.5 s hold ends near frame 102. The step counts are chosen to fall just before or
 * well after such ends, so a changed duration means changing them too.
 */
using AnimalPark.Engine.Effects;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;

namespace Game.Tests.World.Cameras;

public class GlideTests
{
    /// <summary>
    /// Map glide goals are counted from this default position, not from where the camera is at the
    /// time: the area (30, 0, 40) gives (30, 50, -20).
    /// </summary>
    static readonly Vector3 Start = new(0, 50, -60);
    static readonly Vector3 Pitch45 = new(45, 0, 0);

    /// <summary>A map glide ends on its goal, whatever the frame rate.</summary>
    static void AssertOnGoal(Vector3 goal, Vector3 actual) =>
        Assert.True(Vector3.Distance(actual, goal) < 1e-3f, $"the glide ended at {actual}, not on {goal}");

    [Fact]
    public void A_map_glide_moves_for_1_2_s_holds_half_a_second_then_unlocks_and_calls_back_and_the_next_pinch_zooms_from_there()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var cam = rig.Controller;
        cam.cameraFocusOffset = new Vector3(0, 5, 0);
        var calls = 0;
        // The callback notes the engine time itself, so the measured duration does not depend on
        // when the stepping loop looks.
        double startedAt = Time.TimeAsDouble, calledAt = -1;
        var target = new Vector3(30, 0, 40);

        cam.MoveToArea(target, () => { calls++; calledAt = Time.TimeAsDouble; }, 20);
        Assert.True(cam.cameraLocked);

        rig.Step(75); // 1.25 s: the motion is over, the hold is not
        // The focus offset is part of the goal: (0, 50, -60) + (30, 0, 40) + (0, 5, 0) = (30, 55,
        // -20).
        var goal = Start + target + cam.cameraFocusOffset;
        AssertOnGoal(goal, rig.Transform.Position);
        Assert.Equal(20f, cam.FieldOfView, 3);
        Assert.Equal(20f, cam.fieldChange);
        Assert.True(cam.cameraLocked);
        Assert.Equal(0, calls);
        var held = rig.Transform.Position;

        // About 27 frames of the 1.7 s are left, so 60 are enough; the result is negative if the
        // condition is not met in them.
        Assert.True(rig.StepUntil(() => calls > 0, 60) >= 0);
        Assert.InRange(calledAt - startedAt, 1.68, 1.76);
        Assert.False(cam.cameraLocked);
        Assert.Equal(held, rig.Transform.Position);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(Pitch45), rig.Transform.Rotation)) > 0.9999f);

        var fingers = new Fingers();
        cam.pointer = fingers;
        // The glide left the view at 20, below the pinch range. The fingers start 140 px apart and
        // go to 160, which asks for a still smaller view, so the goal can reach 50 only by the
        // clamp.
        fingers.Set((new Vector2(200, 480), TouchPhase.Began), (new Vector2(340, 480), TouchPhase.Began));
        rig.Step();
        fingers.Set((new Vector2(190, 480), TouchPhase.Moved), (new Vector2(350, 480), TouchPhase.Moved));
        var before = cam.FieldOfView;
        rig.Step();
        Assert.Equal(50f, cam.fieldChange); // pulled back into the zoom range
        // The view goes a fifth of the way to its goal in one step: 20 + 0.2 x 30 = 26. Starting
        // from 20 shows that the pinch takes over the view the glide ended with.
        Assert.Equal(before + 0.2f * (50f - before), cam.FieldOfView, 3);
        rig.Step(100);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_glide_over_map_items_aims_at_the_mean_of_their_children_with_the_grow_effect_there()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var effects = new SceneObject("Effects").AddComponent<EffectController>();
        var a = new SceneObject("ItemsA");
        var b = new SceneObject("ItemsB");
        b.Transform.Position = new Vector3(100, 0, 0); // the parents themselves do not count
        Child(a, new Vector3(0, 0, 0));
        Child(a, new Vector3(10, 0, 0));
        Child(b, new Vector3(-100, 3, 12));
        var done = false;

        // Every child weighs the same, whichever parent it has: (0, 0, 0), (10, 0, 0) and (-100,
        // 3, 12) sum to (-90, 3, 12), a third of which is (-30, 1, 4). A mean of the two parents'
        // means would give x = -47.5 instead.
        Assert.Equal(new Vector3(-30, 1, 4), rig.Controller.GetObjsCenterPos([a, b]));
        rig.Controller.MoveToArea([a, b], () => done = true);

        Assert.True(rig.Controller.cameraLocked);
        // This overload is given no field of view, so the glide goes to this default, which the
        // last assertion finds in fieldChange.
        Assert.Equal(30, rig.Controller.UnLockDefaultField);
        var dust = SceneObject.FindFirstOfType<ParticleSystem>();
        Assert.NotNull(dust);
        Assert.True(Vector3.Distance(new Vector3(-30, 1, 4), dust.Transform.Root.Position) < 1e-4f);
        rig.StepUntil(() => done, 200);
        Assert.True(done);
        Assert.False(rig.Controller.cameraLocked);
        AssertOnGoal(Start + new Vector3(-30, 1, 4), rig.Transform.Position);
        Assert.Equal(30f, rig.Controller.fieldChange);
    }

    static void Child(SceneObject parent, Vector3 at)
    {
        // The position is set after the parenting, as a world position, so the parent's own place
        // at x = 100 does not shift the child.
        var c = new SceneObject("Item");
        c.Transform.SetParent(parent.Transform, false);
        c.Transform.Position = at;
    }

    [Fact]
    public void A_glide_over_items_without_children_uses_the_items_and_one_over_nothing_calls_back_without_locking()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var bare = new SceneObject("Bare");
        bare.Transform.Position = new Vector3(4, 0, 8);
        Assert.Equal(new Vector3(4, 0, 8), rig.Controller.GetObjsCenterPos([bare]));

        var called = 0;
        // The log is emptied first so that the single error counted below comes from the empty
        // list. The callback runs inside the call, with no frame stepped, so a caller waiting for
        // it is not left hanging.
        rig.Engine.ClearLog();
        rig.Controller.MoveToArea(new List<SceneObject>(), () => called++);
        Assert.Equal(1, called);
        Assert.False(rig.Controller.cameraLocked);
        Assert.Single(rig.Engine.Errors);
        Assert.Equal(Start, rig.Transform.Position);
    }

    [Fact]
    public void The_zoom_out_and_the_reset_glide_reach_their_views_and_unlock_at_their_ends()
    {
        using var rig = new CameraRig(Start, Pitch45, 30);
        var cam = rig.Controller;
        cam.OutCamera();
        Assert.True(cam.cameraLocked);
        var frames = rig.StepUntil(() => !cam.cameraLocked, 200);
        // About 1.2 s at 60 frames a second; the reset glide below takes about 1.5 s. The views
        // are checked by range because these glides end close to their goals, not exactly on them.
        Assert.InRange(frames, 72, 74);
        Assert.InRange(cam.FieldOfView, 59f, 60f);

        rig.Transform.Position = new Vector3(40, 20, 10);
        rig.Transform.EulerAngles = new Vector3(10, 80, 0);
        cam.ResetCameraToDefault();
        Assert.True(cam.cameraLocked);
        frames = rig.StepUntil(() => !cam.cameraLocked, 200);
        Assert.InRange(frames, 90, 92);
        Assert.InRange(cam.FieldOfView, 29.5f, 30.5f); // the default view's own field of view
        // The way back is about 86 units long, so the tolerance is 1% of that plus 0.5, or about
        // 1.36 units.
        Assert.True(Vector3.Distance(rig.Transform.Position, Start) < 0.01f * Vector3.Distance(new Vector3(40, 20, 10), Start) + 0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(cam.DefaultRotation, rig.Transform.Rotation)) > 0.999f);
    }

    [Fact]
    public void Two_field_of_view_glides_at_once_both_pull_and_the_recover_glide_returns_to_the_saved_view()
    {
        using var rig = new CameraRig(Start, Pitch45, 80);
        var cam = rig.Controller;
        // Neither this glide nor the stroke zoom takes the lock, and the second does not stop the
        // first. Both pull at the view in the same frames, so it settles between their goals
        // instead of reaching either.
        cam.SetCameraFieldView(60);
        cam.StrokeZoomInCamera();
        Assert.True(cam.is_stroke_mode_open);
        Assert.False(cam.cameraLocked);
        rig.Step(80);
        Assert.InRange(cam.FieldOfView, 50f, 55f); // settles between the two goals
        var settled = cam.FieldOfView;
        rig.Step(30);
        Assert.Equal(settled, cam.FieldOfView); // both ended

        cam.StrokeZoomOutCamera();
        Assert.False(cam.is_stroke_mode_open);
        rig.Step(80);
        Assert.InRange(cam.FieldOfView, 59.5f, 60f);
        cam.RecoverCamFieldView();
        rig.Step(80);
        Assert.InRange(cam.FieldOfView, 79f, 80f);
    }

    [Fact]
    public void A_map_glide_stopped_early_lets_go_of_the_lock_and_still_places_the_bought_animal()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var cam = rig.Controller;
        var placed = 0;
        cam.MoveToArea(new Vector3(30, 0, 40), () => placed++, 20);
        rig.Step(30);
        // Stopping a map glide ends this tween too, although the glide did not start it.
        rig.Transform.TweenPositionY(70, 2f); // a shake or any other tween on the camera

        cam.StopMoveCamera();

        Assert.False(cam.cameraLocked);
        Assert.Equal(1, placed);
        Assert.False(Tweens.IsTweening(rig.Transform));
        var stopped = rig.Transform.Position;
        // 150 frames are 2.5 s, longer than both the glide and the 2 s tween, so anything still
        // running would move the camera or call back again.
        rig.Step(150);
        Assert.Equal(stopped, rig.Transform.Position);
        Assert.Equal(1, placed);
        Assert.False(cam.cameraLocked);

        // Later calls find the glide over: nothing more is called back, and the camera's tweens still end.
        rig.Transform.TweenPositionY(70, 2f);
        cam.StopMoveCamera();
        Assert.Equal(1, placed);
        Assert.False(Tweens.IsTweening(rig.Transform));
    }

    [Fact]
    public void Stopping_before_any_map_glide_leaves_the_cameras_tweens_alone()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        rig.Transform.TweenPositionY(70, 2f);
        rig.Controller.StopMoveCamera();
        // Contrast with the test above: the stop ends foreign tweens only once a map glide has
        // been started.
        Assert.True(Tweens.IsTweening(rig.Transform));
    }

    [Fact]
    public void A_second_map_glide_places_the_first_ones_animal_at_once_and_keeps_the_camera_locked_until_it_ends()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var cam = rig.Controller;
        var placed = new List<string>();
        cam.MoveToArea(new Vector3(30, 0, 40), () => placed.Add("first"), 20);
        rig.Step(20);
        cam.MoveToArea(new Vector3(-30, 0, 10), () => placed.Add("second"), 20);
        Assert.Equal(["first"], placed);
        Assert.True(cam.cameraLocked);

        // 95 frames are 1.58 s of the second glide but 1.92 s since the first began. The first
        // one's end has therefore passed, and it must not have opened the lock.
        rig.Step(95);
        Assert.True(cam.cameraLocked);
        rig.StepUntil(() => placed.Count == 2, 30);
        Assert.Equal(["first", "second"], placed);
        Assert.False(cam.cameraLocked);
        AssertOnGoal(Start + new Vector3(-30, 0, 10), rig.Transform.Position);
    }

    [Fact]
    public void A_map_glide_started_during_the_zoom_out_stops_it_and_holds_the_lock_until_its_own_end()
    {
        using var rig = new CameraRig(Start, Pitch45, 30);
        var cam = rig.Controller;
        cam.OutCamera();
        rig.Step(10);
        var done = false;
        cam.MoveToArea(new Vector3(10, 0, 10), () => done = true, 50);
        // 90 frames after the glide began are 100 after the zoom-out did, past its end near frame
        // 73 but short of the glide's at 102.
        rig.Step(90); // past the zoom-out's own end
        Assert.True(cam.cameraLocked);
        Assert.False(done);
        rig.StepUntil(() => done, 30);
        Assert.False(cam.cameraLocked);
        Assert.InRange(cam.FieldOfView, 49f, 50f); // the zoom-out no longer pulls toward 60
    }

    [Fact]
    public void The_board_coming_back_during_a_guide_step_zooms_out_and_the_stop_that_follows_unlocks_the_camera()
    {
        using var rig = new CameraRig(Start, Pitch45, 30);
        var cam = rig.Controller;
        MainBoard.ShowUI();
        Assert.True(cam.cameraLocked);
        // No map glide was started here, so the stop must also end a zoom-out; the unchanged field
        // of view afterwards shows that it did.
        cam.StopMoveCamera();
        Assert.False(cam.cameraLocked);
        var fov = cam.FieldOfView;
        rig.Step(100);
        Assert.Equal(fov, cam.FieldOfView);
    }

    [Fact]
    public void A_glide_cut_short_while_another_locking_glide_runs_leaves_the_lock_to_that_one()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var cam = rig.Controller;
        rig.Transform.Position = new Vector3(20, 50, 0);
        cam.ResetCameraToDefault();
        var placed = 0;
        cam.MoveToArea(new Vector3(5, 0, 5), () => placed++, 40);
        rig.Step(10);
        cam.StopMoveCamera();
        Assert.Equal(1, placed);
        // The reset glide goes on beside the map glide, unlike a zoom-out, which a map glide
        // stops. The lock opens only when no locking glide is left.
        Assert.True(cam.cameraLocked);
        Assert.True(cam.IsGliding);
        rig.StepUntil(() => !cam.cameraLocked, 120);
        Assert.False(cam.cameraLocked);
        Assert.False(cam.IsGliding);
    }

    [Fact]
    public void A_camera_that_cannot_run_its_glide_does_not_stay_locked_and_still_calls_back()
    {
        using var rig = new CameraRig(Start, Pitch45, 60);
        var cam = rig.Controller;
        // An inactive object cannot run the glide over frames, so the call must report the error,
        // release the lock and call back before it returns.
        cam.SceneObject.SetActive(false);
        var placed = 0;
        rig.Engine.ClearLog();
        cam.MoveToArea(new Vector3(5, 0, 5), () => placed++, 20);
        Assert.Equal(1, placed);
        Assert.False(cam.cameraLocked);
        Assert.NotEmpty(rig.Engine.Errors);
    }
}
