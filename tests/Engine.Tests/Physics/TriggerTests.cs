/*
 * Checks when trigger enters and exits are reported, to whom and in what order. Colliders from the
 * fixture get recorders that write into one shared list, so the list shows the order across
 * objects. New overlaps are found by the fixed step, and each frame here runs exactly one, so a
 * change made by hand shows up after one e.Step(). The last tests compare the shape overlap itself
 * with worked distances, directly and through the trigger pass.
 */
using System.Numerics;
using AnimalPark.Engine;
using Engine.Tests.Core;
using static Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Engine.Tests.PhysicsTests;

public class TriggerTests
{
    /// <summary>One fixed step per stepped frame.</summary>
    static HeadlessEngine Engine()
    {
        var e = new HeadlessEngine();
        // A longer frame could run several fixed steps and blur which one reported an overlap.
        e.Platform.FrameSeconds = Time.DefaultFixedDeltaTime;
        return e;
    }

    [Fact]
    public void A_body_moving_through_a_trigger_enters_once_and_exits_once_both_sides_in_order()
    {
        using var e = Engine();
        var calls = new List<string>();
        var zone = Box("zone", Vector3.Zero, new Vector3(2), trigger: true);
        // Two recorders on one object, told apart by tag, show that components hear a hook in the
        // order they were added.
        zone.Record(calls, "zone.a");
        zone.Record(calls, "zone.b");
        var ball = Sphere("ball", new Vector3(-5, 0, 0));
        ball.Record(calls);
        var body = ball.SceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(5, 0, 0); // 0.1 a step

        // The ball needs about 35 steps to go from -5 to -1.5, well inside the limit of 100.
        Assert.True(e.Runtime.StepUntil(() => calls.Count > 0, 100));
        // It touches when its near side reaches the zone's face: x + 0.5 >= -1.
        Assert.InRange(ball.Transform.Position.X, -1.5f - 1e-4f, -1.4f + 1e-4f);
        Assert.Equal(new[] { "zone.a.Enter(ball)", "zone.b.Enter(ball)", "ball.Enter(zone)" }, calls);

        calls.Clear();
        Assert.True(e.Runtime.StepUntil(() => calls.Count > 0, 100));
        // The far side lets go once x - 0.5 passes 1. The range is one step of 0.1 wide, with a
        // little room for rounding.
        Assert.InRange(ball.Transform.Position.X, 1.5f - 1e-4f, 1.6f + 1e-4f);
        Assert.Equal(new[] { "zone.a.Exit(ball)", "zone.b.Exit(ball)", "ball.Exit(zone)" }, calls);
        calls.Clear();
        // Once apart the pair stays silent; an exit is not repeated.
        e.Step(10);
        Assert.Empty(calls);
    }

    [Fact]
    public void Pairs_that_start_in_the_same_step_are_reported_in_the_order_their_colliders_were_made()
    {
        using var e = Engine();
        var calls = new List<string>();
        // The order of creation is what counts here: second, zone, first. Pairs are sorted by it,
        // and within a pair the collider made earlier hears first, so second comes before zone but
        // zone before first.
        var second = Sphere("second", new Vector3(0, 10, 0));
        var zone = Box("zone", Vector3.Zero, new Vector3(2), trigger: true);
        var first = Sphere("first", new Vector3(0, 10, 0));
        // The recorders are added in yet another order, so the expected result cannot come from
        // them by accident.
        foreach (var c in new Collider[] { zone, first, second }) c.Record(calls);
        e.Step();
        Assert.Empty(calls);

        // Moved by hand, in the reverse order: the report order still follows the colliders.
        first.Transform.Position = new Vector3(0.5f, 0, 0);
        second.Transform.Position = new Vector3(-0.5f, 0, 0);
        e.Step();
        Assert.Equal(new[] { "second.Enter(zone)", "zone.Enter(second)", "zone.Enter(first)", "first.Enter(zone)" }, calls);

        calls.Clear();
        // Both leave in one step, and the exits must follow the same order as the enters.
        first.Transform.Position = second.Transform.Position = new Vector3(0, 10, 0);
        e.Step();
        Assert.Equal(new[] { "second.Exit(zone)", "zone.Exit(second)", "zone.Exit(first)", "first.Exit(zone)" }, calls);
    }

    [Theory]
    [InlineData("collider-disabled")]
    [InlineData("object-inactive")]
    [InlineData("destroyed")]
    [InlineData("destroyed-now")]
    [InlineData("collider-destroyed")]
    [InlineData("zone-destroyed")]
    public void Switching_off_or_destroying_one_side_ends_the_overlap_with_exits_on_both(string how)
    {
        using var e = Engine();
        var calls = new List<string>();
        var zone = Box("zone", Vector3.Zero, new Vector3(2), trigger: true);
        var ball = Sphere("ball", Vector3.Zero);
        zone.Record(calls);
        ball.Record(calls);
        e.Step();
        Assert.Equal(new[] { "zone.Enter(ball)", "ball.Enter(zone)" }, calls);
        calls.Clear();

        switch (how)
        {
            case "collider-disabled": ball.Enabled = false; break;
            case "object-inactive": ball.SceneObject.SetActive(false); break;
            case "destroyed": EngineObject.Destroy(ball.SceneObject); break;
            // Removes the object here and now, whereas Destroy leaves it until later in the frame.
            // Both must lead to the same exits.
            case "destroyed-now": EngineObject.DestroyImmediate(ball.SceneObject); break;
            case "collider-destroyed": EngineObject.Destroy(ball); break;
            case "zone-destroyed": EngineObject.Destroy(zone.SceneObject); break;
        }
        e.Step();
        // The destroyed side still hears its exit, and its name can still be read by the other. No
        // exit may be lost or doubled.
        Assert.Equal(new[] { "zone.Exit(ball)", "ball.Exit(zone)" }, calls);

        calls.Clear();
        switch (how)
        {
            // Switching back on starts a new overlap, so a fresh enter follows on the next step.
            case "collider-disabled": ball.Enabled = true; break;
            case "object-inactive": ball.SceneObject.SetActive(true); break;
            default:
                // What was destroyed cannot return, so a few more steps must stay silent: no
                // second exit and no new enter.
                e.Step(3);
                Assert.Empty(calls);
                return;
        }
        e.Step();
        Assert.Equal(new[] { "zone.Enter(ball)", "ball.Enter(zone)" }, calls);
    }

    [Fact]
    public void The_exit_for_a_switched_off_collider_comes_at_once_even_while_time_stands_still()
    {
        using var e = Engine();
        var calls = new List<string>();
        var zone = Box("zone", Vector3.Zero, new Vector3(2), trigger: true);
        var ball = Sphere("ball", Vector3.Zero);
        zone.Record(calls);
        // The overlap has to be known before time stops, or there would be nothing to exit from.
        e.Step();
        Time.TimeScale = 0;
        calls.Clear();
        ball.Enabled = false;
        // No step lies between this and the line that disables the ball, so the exit is sent from
        // within the setter, not by the physics pass.
        Assert.Equal(new[] { "zone.Exit(ball)" }, calls);
        // No fixed step runs at time scale 0, so no new enter either.
        ball.Enabled = true;
        e.Step(5);
        // Still just the exit: the enter needs a fixed step to find the overlap again.
        Assert.Single(calls);
    }

    [Fact]
    public void A_hook_that_switches_off_the_other_side_gets_no_crash_and_a_clean_exit()
    {
        using var e = Engine();
        var calls = new List<string>();
        var zone = Box("zone", Vector3.Zero, new Vector3(2), trigger: true);
        var a = Sphere("a", new Vector3(0.5f, 0, 0));
        var b = Sphere("b", new Vector3(-0.5f, 0, 0));
        // Added before DisableOnEnter, so the zone writes down its enter before the ball is
        // switched off.
        zone.Record(calls);
        zone.SceneObject.AddComponent<DisableOnEnter>();
        // Only a gets a recorder; b is silent, which is why the expected list has the zone's side
        // alone for it.
        a.Record(calls);
        // The pair with a is finished, exits included, before the one with b starts, as a was made
        // first.
        e.Step();
        // The zone shuts each ball off on entry: the ball still hears its enter first, then both hear the exit.
        Assert.Equal(new[] { "zone.Enter(a)", "a.Enter(zone)", "zone.Exit(a)", "a.Exit(zone)", "zone.Enter(b)", "zone.Exit(b)" }, calls);
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
    }

    /// <summary>
    /// Changes the overlap from inside its own report, so the pass must cope with colliders
    /// vanishing while it walks the pairs.
    /// </summary>
    sealed class DisableOnEnter : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => other.Enabled = false;
    }

    [Fact]
    public void Plain_colliders_that_overlap_report_nothing_and_a_trigger_on_the_same_object_neither()
    {
        using var e = Engine();
        var calls = new List<string>();
        var a = Box("a", Vector3.Zero);
        var b = Box("b", new Vector3(0.5f, 0, 0));
        a.Record(calls);
        b.Record(calls);
        var own = a.SceneObject.AddComponent<SphereCollider>();
        own.IsTrigger = true;
        // Disabled, so the enabled colliders in the first two steps are the two plain boxes.
        own.Enabled = false;
        e.Step(2);
        Assert.Empty(calls);

        // Turning the same collider into a trigger counts from the next step.
        b.IsTrigger = true;
        // One trigger in the pair is enough: a stays plain and still hears its enter. The boxes
        // already overlapped, so turning the flag on counts as a start.
        e.Step();
        Assert.Equal(new[] { "a.Enter(b)", "b.Enter(a)" }, calls);
    }

    [Fact]
    public void Two_triggers_meet_once()
    {
        using var e = Engine();
        var calls = new List<string>();
        var a = Box("a", Vector3.Zero, trigger: true);
        var b = Sphere("b", new Vector3(0.5f, 0, 0), trigger: true);
        a.Record(calls);
        b.Record(calls);
        // Each side hears one enter, not two, although either collider alone would make the pair
        // count.
        e.Step();
        Assert.Equal(new[] { "a.Enter(b)", "b.Enter(a)" }, calls);
    }

    /// <summary>
    /// The cases sit just either side of touching. For the cube and sphere, 0.75 leaves 0.25 · √2 =
    /// 0.354 to the corner, under the radius of 0.5, while 0.9 leaves 0.566. The turned cube and
    /// sphere meet at 0.707 + 0.5 = 1.207. The diagonal capsule is 0.1 · √2 = 0.141 from the edge
    /// at 0.6 and 0.354 at 0.75, against a radius of 0.25.
    /// </summary>
    [Theory]
    // Two unit cubes, the second turned 45° about Y: its corner reaches 0.707 towards the first.
    [InlineData("box", "box-turned", 1.2f, 0, 0, true)]
    [InlineData("box", "box-turned", 1.25f, 0, 0, false)]
    [InlineData("box", "box", 0.99f, 0.99f, 0.99f, true)]
    [InlineData("box", "box", 1.01f, 0, 0, false)]
    // A sphere of radius 0.5 by the cube's corner (at 0.5, 0.5): its box overlaps in every case, the ball does not.
    [InlineData("box", "sphere", 0.75f, 0.75f, 0, true)]
    [InlineData("box", "sphere", 0.9f, 0.9f, 0, false)]
    [InlineData("box-turned", "sphere", 1.1f, 0, 0, true)]
    [InlineData("box-turned", "sphere", 1.25f, 0, 0, false)]
    // A capsule lying along X (radius 0.25) above the cube, and one turned to run across the cube's corner edge.
    [InlineData("box", "capsule-x", 0, 0.7f, 0, true)]
    [InlineData("box", "capsule-x", 0, 0.8f, 0, false)]
    [InlineData("box", "capsule-diagonal", 0.6f, 0.6f, 0, true)]
    [InlineData("box", "capsule-diagonal", 0.75f, 0.75f, 0, false)]
    [InlineData("sphere", "sphere", 0.99f, 0, 0, true)]
    [InlineData("sphere", "sphere", 0.71f, 0.71f, 0, false)]
    // The upright capsule (radius 0.5, segment y -1..1) against one along X (radius 0.25) passing at a distance.
    [InlineData("capsule", "capsule-x", 0, 1.4f, 0.5f, true)]
    [InlineData("capsule", "capsule-x", 0, 0, 0.8f, false)]
    [InlineData("capsule", "sphere", 0, 1.95f, 0, true)]
    [InlineData("capsule", "sphere", 0.75f, 1.75f, 0, false)]
    public void Overlap_tests_follow_the_shapes_not_their_boxes(string first, string second, float x, float y, float z, bool overlap)
    {
        using var e = Engine();
        var a = Make(first, Vector3.Zero);
        var b = Make(second, new Vector3(x, y, z));
        Assert.Equal(overlap, WorldShape.Overlap(a.Shape, b.Shape));
        // Swapping the arguments must not change the answer, whichever shape comes first.
        Assert.Equal(overlap, WorldShape.Overlap(b.Shape, a.Shape));

        // The same through the trigger pass.
        var calls = new List<string>();
        a.IsTrigger = true;
        a.Record(calls);
        e.Step();
        // Only a is a trigger and only a is recorded, so an overlap gives one enter and not a pair
        // of them.
        Assert.Equal(overlap ? 1 : 0, calls.Count);
    }

    /// <summary>
    /// A capsule's height includes its round ends: height 3 with radius 0.5 leaves a segment of 2,
    /// from -1 to 1, and radius 0.25 leaves 2.5. An unknown name throws, so a misspelt row fails
    /// loudly.
    /// </summary>
    static Collider Make(string shape, Vector3 at) => shape switch
    {
        "box" => Box("box", at),
        "box-turned" => Rotated(Box("box", at), Yaw(45)),
        "sphere" => Sphere("sphere", at),
        "capsule" => Capsule("capsule", at, 0.5f, 3f),
        "capsule-x" => Capsule("capsule", at, 0.25f, 3f, CapsuleDirection.X),
        // Along x + y = constant, so it passes the cube's edge at (0.5, 0.5) side-on.
        "capsule-diagonal" => Rotated(Capsule("capsule", at, 0.25f, 3f, CapsuleDirection.X),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4)),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Turns the object about its own position and hands back the same collider, so it can wrap a
    /// factory call inside the switch.
    /// </summary>
    static Collider Rotated(Collider c, Quaternion q) { c.Transform.Rotation = q; return c; }
}
