/*
 * Exercises small scene components: spinning, mouse look, camera flight, animation end detection,
 * a key that sets an animator flag, and a toggle that shows nodes. A test runs one frame so the
 * component starts, then changes the time scale, the mouse, the held keys or the animation time
 * and steps on. Expected amounts rest on a fixed frame length in which 30 frames make half a
 * second. Yaw, Pitch and AngleDiff read the turns, while Controller, StillAnimator and Ends set up
 * the animation cases.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.UI;
using QuillTool;

namespace Game.Tests.Foundation.Scene;

public class SceneComponentTests
{
    static float Yaw(Transform t) => t.LocalEulerAngles.Y;

    /// <summary>Degrees above the horizon the object looks.</summary>
    static float Pitch(Transform t) => MathF.Asin(Math.Clamp(t.Forward.Y, -1, 1)) * 180 / MathF.PI;

    /// <summary>
    /// Smallest angle between two headings, so the jump from 360 to 0 does no harm: for 350 and 10,
    /// (340 + 540) % 360 - 180 = -20, which gives 20.
    /// </summary>
    static float AngleDiff(float a, float b) => MathF.Abs(((a - b) % 360 + 540) % 360 - 180);

    /// <summary>
    /// 60 degrees a second over half a second is 30. Game time at half speed gives 15 and stopped
    /// time 0, while real time gives 30 whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 30f)]
    [InlineData(true, 0.5f, 15f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 0.5f, 30f)]
    [InlineData(false, 0f, 30f)]
    public void Rotate_spins_by_degrees_per_second_in_game_or_real_time(bool scaled, float timeScale, float degreesIn30Frames)
    {
        using var e = new HeadlessEngine();
        var spin = new SceneObject("spin").AddComponent<Rotate>();
        spin.eulerAngle = new Vector3(0, 60, 0);
        spin.timeScale = scaled;
        e.Step();
        // Read after the first frame, so whatever that frame turned is not counted.
        var before = Yaw(spin.Transform);
        // The time scale is static and would carry over into other tests, so it goes back to 1
        // even when a step throws.
        try
        {
            Time.TimeScale = timeScale;
            e.Step(30);
        }
        finally { Time.TimeScale = 1; }
        Assert.True(AngleDiff(before + degreesIn30Frames, Yaw(spin.Transform)) < 0.05f,
            $"turned {Yaw(spin.Transform) - before} degrees, expected {degreesIn30Frames}");
    }

    /// <summary>Moves the mouse by a step each frame.</summary>
    static void Drag(HeadlessEngine e, Vector2 perFrame, int frames)
    {
        // The mouse moves before the step, so the frame that follows sees the change.
        for (var i = 0; i < frames; i++)
        {
            e.Platform.Input.MousePosition += perFrame;
            e.Step();
        }
    }

    [Fact]
    public void MouseLook_turns_with_the_mouse_and_never_tilts_beyond_sixty_degrees()
    {
        using var e = new HeadlessEngine();
        // Set before the first frame, so this jump is not taken for a drag.
        e.Platform.Input.MousePosition = new Vector2(270, 480);
        var look = new SceneObject("look").AddComponent<MouseLook>();
        e.Step();
        // 10 pixels a frame is one axis unit: 5 degrees of turn
        Drag(e, new Vector2(10, 0), 4);
        Assert.True(AngleDiff(20, Yaw(look.Transform)) < 0.01f, $"yaw {Yaw(look.Transform)}");

        var highest = 0f;
        // Each frame asks for 100 / 10 * 5 = 50 degrees, so the limit is hit in the second frame
        // and pushed against from then on.
        for (var i = 0; i < 10; i++)
        {
            Drag(e, new Vector2(0, 100), 1);
            // Tracked frame by frame, because a tilt that overshoots and is pulled back later
            // would not show in the final angle.
            highest = MathF.Max(highest, Pitch(look.Transform));
        }
        Assert.Equal(60, highest, 2);
        Assert.Equal(60, Pitch(look.Transform), 2);
        var lowest = 0f;
        for (var i = 0; i < 10; i++)
        {
            Drag(e, new Vector2(0, -150), 1);
            lowest = MathF.Min(lowest, Pitch(look.Transform));
        }
        Assert.Equal(-60, lowest, 2);
        // tilting leaves the heading alone and never rolls
        Assert.True(AngleDiff(20, Yaw(look.Transform)) < 0.01f, $"yaw {Yaw(look.Transform)}");
        Assert.Equal(0, Vector3.Dot(look.Transform.Right, Vector3.UnitY), 4);
    }

    [Fact]
    public void MouseLook_on_one_axis_leaves_the_other_alone()
    {
        using var e = new HeadlessEngine();
        var turn = new SceneObject("turn").AddComponent<MouseLook>();
        turn.axes = MouseLook.RotationAxes.MouseX;
        var tilt = new SceneObject("tilt").AddComponent<MouseLook>();
        tilt.axes = MouseLook.RotationAxes.MouseY;
        tilt.Transform.LocalEulerAngles = new Vector3(0, 40, 0);
        e.Step();
        // Sideways this is 20 / 10 * 5 * 3 = 30 degrees, upwards 10 / 10 * 5 * 3 = 15. Each object
        // must take its own share and ignore the other.
        Drag(e, new Vector2(20, 10), 3);
        Assert.True(AngleDiff(30, Yaw(turn.Transform)) < 0.01f, $"yaw {Yaw(turn.Transform)}");
        Assert.Equal(0, Pitch(turn.Transform), 3);
        Assert.True(AngleDiff(40, Yaw(tilt.Transform)) < 0.01f, $"yaw {Yaw(tilt.Transform)}");
        Assert.Equal(15, Pitch(tilt.Transform), 2);
    }

    [Fact]
    public void MouseLook_freezes_the_rotation_of_a_rigid_body()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("body");
        var body = o.AddComponent<Rigidbody>();
        o.AddComponent<MouseLook>();
        e.Step();
        Assert.True(body.FreezeRotation);
    }

    /// <summary>
    /// Half a second at 10 units a second gives 5, and shift doubles it. Two axes at once each keep
    /// their full 5, so a diagonal is not shortened, and shift alone moves nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 5f)]
    [InlineData(new[] { Key.W, Key.LeftShift }, 0f, 10f)]
    [InlineData(new[] { Key.D, Key.LeftShift }, 10f, 0f)]
    [InlineData(new[] { Key.Left, Key.Down }, -5f, -5f)]
    [InlineData(new[] { Key.LeftShift }, 0f, 0f)]
    public void CameraFly_moves_by_the_axes_in_its_own_space_faster_with_shift(Key[] keys, float right, float forward)
    {
        using var e = new HeadlessEngine();
        var fly = new SceneObject("fly").AddComponent<CameraFly>();
        // turned to look along +x: its own forward is the world's +x, its right the world's -z
        fly.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        e.Step();
        var start = fly.Transform.Position;
        e.Platform.Input.KeysHeld.UnionWith(keys);
        e.Step(30);
        var moved = fly.Transform.Position - start;
        var expected = new Vector3(forward, 0, -right);
        Assert.True(Vector3.Distance(expected, moved) < 0.01f, $"moved {moved}, expected {expected}");
    }

    /// <summary>
    /// Has the isDead flag that KillSwitch sets and one state, Walk, whose clip lasts a second and
    /// does nothing. Without a clip the state carries null.
    /// </summary>
    static AnimatorController Controller(bool withClip = true)
    {
        var c = new AnimatorController("test").AddBool("isDead");
        c.AddState("Walk", withClip ? new ProceduralClip("walk", 1, static (_, _) => { }) : null);
        return c;
    }

    /// <summary>An animator that stands still, so each frame shows exactly the normalised time the test plays.</summary>
    static Animator StillAnimator(SceneObject o, AnimatorController c)
    {
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        a.Speed = 0;
        return a;
    }

    /// <summary>
    /// Plays Walk at each given normalised time for one frame and returns the times at which the
    /// end callback fired. The whole part of a time is the loop, the fraction the place within it.
    /// </summary>
    static List<float> Ends(HeadlessEngine e, float[] times, bool withClip = true)
    {
        var o = new SceneObject("animal");
        var controller = Controller(withClip);
        var animator = StillAnimator(o, controller);
        var check = o.AddComponent<AnimatorCheckEnd>();
        var ends = new List<float>();
        float now = 0;
        check.OnAnimatorStateEnd = (state, clip) =>
        {
            Assert.Equal("Walk", state.Name);
            Assert.Same(controller.GetState("Walk")!.Clip, clip);
            ends.Add(now);
        };
        e.Step();
        Assert.Same(animator, check.animator);
        foreach (var t in times)
        {
            // The callback runs inside Step and records this value, so it has to be set first.
            now = t;
            animator.Play("Walk", t);
            e.Step();
        }
        return ends;
    }

    [Fact]
    public void AnimatorCheckEnd_fires_once_per_loop_when_the_last_tenth_begins()
    {
        using var e = new HeadlessEngine();
        // 0.9 fires and the rest of that loop stays silent. 1.93 fires for the second loop; 2.1
        // wraps, but that loop has already been reported.
        var ends = Ends(e, [0.1f, 0.5f, 0.89f, 0.9f, 0.95f, 0.99f, 1.02f, 1.4f, 1.93f, 1.99f, 2.1f, 2.5f]);
        Assert.Equal([0.9f, 1.93f], ends);
    }

    [Fact]
    public void AnimatorCheckEnd_fires_once_at_a_wrap_that_skips_the_last_tenth()
    {
        using var e = new HeadlessEngine();
        // From 0.5 to 1.2 no frame lands in the last tenth, so the end is reported late, at the
        // first frame of the next loop. The same happens from 1.6 to 2.4.
        var ends = Ends(e, [0.3f, 0.5f, 1.2f, 1.3f, 1.6f, 2.4f]);
        Assert.Equal([1.2f, 2.4f], ends);
    }

    [Fact]
    public void AnimatorCheckEnd_reports_a_state_without_a_clip_once_instead_of_calling_back()
    {
        using var e = new HeadlessEngine();
        // 0.95 and 1.95 both reach the last tenth, yet the missing clip is logged once and the
        // callback stays out of it.
        var ends = Ends(e, [0.95f, 1.5f, 1.95f], withClip: false);
        Assert.Empty(ends);
        Assert.Single(e.Errors, l => l.Contains("has no clip"));
    }

    [Fact]
    public void KillSwitch_sets_isDead_once_per_press_of_key_1()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("animal");
        var animator = StillAnimator(o, Controller());
        o.AddComponent<KillSwitch>();
        e.Step();
        Assert.False(animator.GetBool("isDead"));
        var keys = e.Platform.Input.KeysHeld;
        keys.Add(Key.Alpha1);
        e.Step();
        Assert.True(animator.GetBool("isDead"));
        // held down: not set again
        animator.SetBool("isDead", false);
        // The flag was cleared by hand while the key stays down, so a component that reads the
        // held state would set it again here.
        e.Step(3);
        Assert.False(animator.GetBool("isDead"));
        keys.Remove(Key.Alpha1);
        // A frame with the key up is needed before pressing it again counts as a new press.
        e.Step();
        keys.Add(Key.Alpha1);
        e.Step();
        Assert.True(animator.GetBool("isDead"));
    }

    [Fact]
    public void QuillToggleSet_shows_the_on_node_while_on_and_the_off_node_while_off_after_the_first_change()
    {
        using var e = new HeadlessEngine();
        var o = UIObject.Create("toggle");
        var toggle = o.AddComponent<Toggle>();
        var set = o.AddComponent<QuillToggleSet>();
        var on = new SceneObject("on");
        var off = new SceneObject("off");
        set.onNode = on;
        set.offNode = off;
        e.Step();
        // nothing is shown or hidden before the first change
        Assert.True(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        // No frame runs between the change and the checks: the nodes must switch during the
        // assignment itself.
        toggle.IsOn = true;
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        toggle.IsOn = false;
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
    }

    [Fact]
    public void QuillToggleSet_with_only_an_on_node_shows_it_exactly_while_on()
    {
        using var e = new HeadlessEngine();
        var o = UIObject.Create("toggle");
        var toggle = o.AddComponent<Toggle>();
        // Turns the toggle on without an event, so it disagrees with the hidden node and the first
        // frame must leave that as it is.
        toggle.SetIsOnWithoutNotify(true);
        var on = new SceneObject("on");
        o.AddComponent<QuillToggleSet>().onNode = on;
        on.SetActive(false);
        e.Step();
        Assert.False(on.ActiveSelf);
        // The first real change is to off, which must keep the hidden node hidden.
        toggle.IsOn = false;
        Assert.False(on.ActiveSelf);
        toggle.IsOn = true;
        Assert.True(on.ActiveSelf);
        toggle.IsOn = false;
        Assert.False(on.ActiveSelf);
    }
}
