/*
 * Checks how bodies move and how the fixed-step loop that moves them is paced. RigidbodyTests
 * makes a frame exactly one default fixed step long, so stepping n frames runs n physics steps and
 * the expected values can be worked out by hand. FixedStepTests varies the frame time, the time
 * scale and the step length instead, and counts the FixedUpdate calls that result. Time's settings
 * are static, so the tests create their engine first and change Time afterwards.
 */
using System.Numerics;
using AnimalPark.Engine;
using Engine.Tests.Core;

namespace Engine.Tests.PhysicsTests;

public class RigidbodyTests
{
    /// <summary>
    /// A compile-time constant, which it must be to serve as the default value of the frameSeconds
    /// parameter below.
    /// </summary>
    const float Dt = Time.DefaultFixedDeltaTime;

    /// <summary>
    /// With the default argument one e.Step() is one fixed step. A longer or shorter frame would
    /// break that ratio and with it the hand-computed values in these tests.
    /// </summary>
    static HeadlessEngine Engine(float frameSeconds = Dt)
    {
        var e = new HeadlessEngine();
        e.Platform.FrameSeconds = frameSeconds;
        return e;
    }

    /// <summary>
    /// Adds no collider, so nothing but velocity, forces and settings can move the body. Mass is
    /// left at its default of 1, so an impulse equals the velocity change it causes.
    /// </summary>
    static Rigidbody Body(Vector3 at, bool gravity = true)
    {
        var o = new SceneObject("body");
        o.Transform.Position = at;
        var b = o.AddComponent<Rigidbody>();
        b.UseGravity = gravity;
        return b;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(50)]
    public void A_falling_body_follows_semi_implicit_Euler_on_the_fixed_step(int steps)
    {
        using var e = Engine();
        var b = Body(new Vector3(1, 10, 2));
        e.Step(steps);

        // v_k = g·k·dt, y_n = y_0 + Σ v_k·dt = y_0 + g·dt²·n(n+1)/2.
        var g = AnimalPark.Engine.Physics.Gravity.Y;
        // For 10 steps n(n+1)/2 is 55, a fall of 0.022·g. Moving before updating the velocity
        // would give 45 instead, so the position check fixes the order: velocity first, then
        // position.
        Assert.Equal(g * steps * Dt, b.Velocity.Y, 4);
        Assert.Equal(10 + g * Dt * Dt * steps * (steps + 1) / 2, b.Transform.Position.Y, 3);
        Assert.Equal(1, b.Transform.Position.X, 5);
        Assert.Equal(2, b.Transform.Position.Z, 5);
    }

    [Fact]
    public void Without_gravity_a_body_holds_still_or_keeps_its_velocity()
    {
        using var e = Engine();
        var still = Body(new Vector3(0, 5, 0), gravity: false);
        var moving = Body(Vector3.Zero, gravity: false);
        moving.Velocity = new Vector3(1, 2, 0);
        e.Step(50); // one second
        // Exact equality holds here because nothing is ever added to this body; the moving one
        // gets a tolerance, as its 50 small additions gather rounding error.
        Assert.Equal(new Vector3(0, 5, 0), still.Transform.Position);
        Assert.Equal(Vector3.Zero, still.Velocity);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), moving.Transform.Position) < 1e-3f, $"{moving.Transform.Position}");

        // Switching gravity on mid-flight starts the fall from there.
        still.UseGravity = true;
        e.Step();
        // Only one step's worth of gravity shows, so the second spent without gravity has not been
        // saved up.
        Assert.Equal(AnimalPark.Engine.Physics.Gravity.Y * Dt, still.Velocity.Y, 5);
    }

    [Theory]
    // mass 2, push 10 on X, gravity off: (velocity right after the call, velocity after one step, after two).
    [InlineData(ForceMode.Impulse, 5f, 5f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f, 10f)]
    [InlineData(ForceMode.Force, 0f, 0.1f, 0.1f)]          // 10 / 2 · 0.02, for one step only
    [InlineData(ForceMode.Acceleration, 0f, 0.2f, 0.2f)]   // 10 · 0.02
    public void Impulses_change_the_velocity_at_once_and_forces_act_over_one_step(ForceMode mode, float now, float afterOne, float afterTwo)
    {
        using var e = Engine();
        var b = Body(Vector3.Zero, gravity: false);
        b.Mass = 2;
        b.AddForce(new Vector3(10, 0, 0), mode);
        // Read before any step: the impulse is divided by the mass (10 / 2 = 5), the velocity
        // change is not (10), and the two continuous modes have not acted yet.
        Assert.Equal(now, b.Velocity.X, 5);
        e.Step();
        Assert.Equal(afterOne, b.Velocity.X, 5);
        // The position already uses the velocity updated in this same step: for Force that is 0.1
        // · 0.02 = 0.002.
        Assert.Equal(afterOne * Dt, b.Transform.Position.X, 5);
        // The second step shows that a force is used up after one. If it were kept, Force would
        // reach 0.2 here.
        e.Step();
        Assert.Equal(afterTwo, b.Velocity.X, 5);
    }

    [Fact]
    public void A_throw_is_an_impulse_along_the_objects_own_axes_and_then_falls()
    {
        using var e = Engine();
        var b = Body(Vector3.Zero);
        // A quarter turn about Y takes local +Z to world +X, so the local push (0, 15, 20) becomes
        // (20, 15, 0) in the world.
        b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // facing +X
        b.AddForce(Vector3.Transform(new Vector3(0, 15, 20), b.Transform.Rotation), ForceMode.Impulse);
        Assert.True(Vector3.Distance(new Vector3(20, 15, 0), b.Velocity) < 1e-3f, $"{b.Velocity}");
        // Cleared so that the relative call is measured alone; otherwise the two impulses would
        // add up to (40, 30, 0).
        b.Velocity = Vector3.Zero;
        b.AddRelativeForce(new Vector3(0, 15, 20), ForceMode.Impulse);
        Assert.True(Vector3.Distance(new Vector3(20, 15, 0), b.Velocity) < 1e-3f, $"{b.Velocity}");
        e.Step(10);
        Assert.True(b.Velocity.Y < 15);
        // Gravity leaves X alone and no drag is set, so ten steps cover 20 · 10 · 0.02 = 4 units.
        Assert.Equal(20 * 10 * Dt, b.Transform.Position.X, 3);
    }

    [Fact]
    public void Frozen_rotation_holds_the_pose_and_free_axes_turn()
    {
        using var e = Engine();
        var frozen = Body(Vector3.Zero, gravity: false);
        frozen.FreezeRotation = true;
        frozen.AngularVelocity = new Vector3(1, 2, 3);
        var yOnly = Body(Vector3.Zero, gravity: false);
        yOnly.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // Drag would slow the spin. Without it π/2 radians per second for one second is a quarter
        // turn, and the 1s on X and Z are held back by the constraints.
        yOnly.AngularDrag = 0;
        yOnly.AngularVelocity = new Vector3(1, MathF.PI / 2, 1);
        e.Step(50); // one second

        Assert.True(frozen.FreezeRotation);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        // Freezing does more than hold the pose: the velocity set above is cleared as well, so it
        // cannot resume after unfreezing.
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
        // A quarter turn about Y: forward (+Z) now points along +X.
        var forward = yOnly.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-3f, $"{forward}");

        frozen.FreezeRotation = false;
        // FreezeRotation and Constraints are two views of one setting, so clearing the first
        // leaves no rotation flags in the second.
        Assert.Equal(RigidbodyConstraints.None, frozen.Constraints);
    }

    [Fact]
    public void Frozen_position_axes_drag_kinematic_and_disabled_bodies()
    {
        using var e = Engine();
        var pinned = Body(Vector3.Zero);
        // Gravity stays on for this body, so an unchanged Y proves the constraint while X still
        // moves by 1 · 0.02.
        pinned.Constraints = RigidbodyConstraints.FreezePositionY;
        pinned.Velocity = new Vector3(1, 0, 0);
        var kinematic = Body(Vector3.Zero);
        kinematic.IsKinematic = true;
        // A kinematic body must ignore the impulse as well as gravity; its velocity stays zero,
        // not just its position.
        kinematic.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        var dragged = Body(Vector3.Zero, gravity: false);
        dragged.Drag = 5;
        dragged.Velocity = new Vector3(0, 0, 11);
        var off = Body(Vector3.Zero);
        off.Enabled = false;
        e.Step();

        Assert.Equal(0, pinned.Transform.Position.Y);
        Assert.Equal(Dt, pinned.Transform.Position.X, 5);
        Assert.Equal(Vector3.Zero, kinematic.Transform.Position);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        // Drag divides the velocity: 11 / (1 + 5 · 0.02) = 10. Multiplying by 1 - 5 · 0.02 would
        // give 9.9 and fail.
        Assert.Equal(11f / (1 + 5 * Dt), dragged.Velocity.Z, 4);
        Assert.Equal(Vector3.Zero, off.Transform.Position);
    }

    [Fact]
    public void A_paused_game_holds_every_body()
    {
        using var e = Engine();
        var b = Body(new Vector3(0, 10, 0));
        // At scale 0 no frame time reaches the fixed-step loop, so 20 frames run no physics step
        // and the position stays exactly equal.
        Time.TimeScale = 0;
        e.Step(20);
        Assert.Equal(new Vector3(0, 10, 0), b.Transform.Position);
        Time.TimeScale = 1;
        e.Step();
        Assert.True(b.Transform.Position.Y < 10);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_mass_that_is_not_positive_is_refused(float mass)
    {
        using var e = Engine();
        var b = Body(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Mass = mass);
        // The setter throws before it stores anything, so the default mass survives. NaN needs its
        // own care, since every ordered comparison with it is false.
        Assert.Equal(1, b.Mass);
    }

    [Fact]
    public void A_force_that_is_not_finite_is_logged_and_ignored()
    {
        using var e = Engine();
        var b = Body(Vector3.Zero, gravity: false);
        // Tried both in a mode that acts at once and in the default mode. One NaN let into the
        // velocity would spread to the position on the next step.
        b.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        b.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        e.Step();
        Assert.Equal(Vector3.Zero, b.Velocity);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
    }
}

/// <summary>
/// Counts fixed updates on a StepCounter to pin down how frame time turns into fixed steps. Time
/// left over from one frame carries into the next: at 0.05 s a frame runs 2 steps, and the 0.01 s
/// that remains makes the next run 3.
/// </summary>
public class FixedStepTests
{
    /// <summary>Counts its fixed updates per frame and notes what time says inside them.</summary>
    sealed class StepCounter : Component
    {
        public int Count;
        public readonly List<string> Order = new();
        public float SeenDelta;
        public bool SeenInStep;

        protected internal override void Start() => Order.Add("Start");
        protected internal override void FixedUpdate()
        {
            Count++;
            SeenDelta = Time.DeltaTime;
            SeenInStep = Time.InFixedTimeStep;
            // Stops at eight entries, exactly two frames of 0.05 s: Start, two Fixed, Update,
            // three Fixed, Update.
            if (Order.Count < 8) Order.Add("Fixed");
        }
        protected internal override void Update() { if (Order.Count < 8) Order.Add("Update"); }
    }

    [Theory]
    [InlineData(0.02f, 1f, new[] { 1, 1, 1, 1, 1, 1 })]
    [InlineData(0.01f, 1f, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData(0.05f, 1f, new[] { 2, 3, 2, 3, 2, 3 })]
    [InlineData(1f / 60f, 1f, new[] { 0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1 })]
    [InlineData(0.02f, 0f, new[] { 0, 0, 0, 0 })]
    [InlineData(0.02f, 2f, new[] { 2, 2, 2, 2 })]
    [InlineData(0.02f, 0.5f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.3f, 1f, new[] { 8, 8, 8 })]   // 15 steps' worth is capped, the rest dropped
    [InlineData(2f, 1f, new[] { 8, 8 })]        // a stall counts as a third of a second, then the cap
    public void Fixed_steps_follow_the_scaled_frame_time_and_are_capped(float frameSeconds, float timeScale, int[] perFrame)
    {
        using var e = new HeadlessEngine();
        e.Platform.FrameSeconds = frameSeconds;
        Time.TimeScale = timeScale;
        var counter = new SceneObject("counter").AddComponent<StepCounter>();
        var seen = new List<int>();
        foreach (var _ in perFrame)
        {
            // Cleared before each frame, so the list holds steps per frame and not a running
            // total.
            counter.Count = 0;
            e.Step();
            seen.Add(counter.Count);
        }
        Assert.Equal(perFrame, seen);
    }

    [Fact]
    public void Fixed_updates_run_after_start_and_before_update_and_see_the_fixed_step_as_delta_time()
    {
        using var e = new HeadlessEngine();
        e.Platform.FrameSeconds = 0.05f;
        var counter = new SceneObject("counter").AddComponent<StepCounter>();
        e.Step(2);
        Assert.Equal(new[] { "Start", "Fixed", "Fixed", "Update", "Fixed", "Fixed", "Fixed", "Update" }, counter.Order);
        Assert.Equal(Time.FixedDeltaTime, counter.SeenDelta);
        Assert.True(counter.SeenInStep);
        Assert.False(Time.InFixedTimeStep);
        // Inside a fixed update DeltaTime was the fixed step; by the end of the frame it is the
        // frame's own length again.
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        // Two frames of 0.05 s make five steps, so fixed time stands at 0.1.
        Assert.Equal(5 * 0.02, Time.FixedTime, 5);
    }

    [Fact]
    public void A_shorter_fixed_step_runs_more_often_and_switched_off_components_get_none()
    {
        using var e = new HeadlessEngine();
        e.Platform.FrameSeconds = 0.02f;
        Time.FixedDeltaTime = 0.005f;
        var on = new SceneObject("on").AddComponent<StepCounter>();
        var off = new SceneObject("off").AddComponent<StepCounter>();
        off.Enabled = false;
        var inactive = new SceneObject("inactive").AddComponent<StepCounter>();
        inactive.SceneObject.SetActive(false);
        e.Step(3);
        // Each frame fits 0.02 / 0.005 = 4 steps, so three frames give 12. The other two counters
        // are switched off by different routes, one by its component and one by its object.
        Assert.Equal(12, on.Count);
        Assert.Equal(0, off.Count);
        Assert.Equal(0, inactive.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fixed_step_that_is_not_a_positive_time_is_refused(float seconds)
    {
        using var e = new HeadlessEngine();
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = seconds);
        // A refused value leaves the earlier step length in force.
        Assert.Equal(Time.DefaultFixedDeltaTime, Time.FixedDeltaTime);
    }

    [Fact]
    public void A_new_engine_starts_with_the_default_fixed_step()
    {
        // The step length is static and would outlive this engine, so the second one only sees the
        // default if it is reset along the way.
        using (new HeadlessEngine()) Time.FixedDeltaTime = 0.1f;
        using var e = new HeadlessEngine();
        Assert.Equal(Time.DefaultFixedDeltaTime, Time.FixedDeltaTime);
        Assert.Equal(0, Time.FixedTime);
    }
}
