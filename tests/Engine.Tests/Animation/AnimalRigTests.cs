/*
 * Checks, without a window, the animals that AnimalRig.Build makes: their parts, their animation
 * states and their poses. The usual path is to start a HeadlessEngine, build a rig, set animator
 * parameters, step frames until the cross-fade is over, then read the state's name or the rotation
 * of a part. The engine has to exist before the rig is built and is disposed when the test ends.
 * Settle does the waiting and Angle turns a part's rotation into one number that can be compared;
 * no state is shared between tests apart from what the rig library itself caches.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class AnimalRigTests
{
    /// <summary>
    /// Size of a rotation in degrees, from 0 to 180, without its axis or direction. W is the cosine
    /// of half the angle, so W = 0.866 gives 2 * 30 = 60. The absolute value makes q and -q, which
    /// are the same rotation, give the same angle, and the clamp keeps a W rounded just past 1 from
    /// turning into NaN.
    /// </summary>
    static float Angle(Quaternion q) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0, 1)) * MathUtil.Rad2Deg;

    /// <summary>Steps until the animator settles (no cross-fade running), at most two seconds.</summary>
    static void Settle(HeadlessEngine e, Animator a)
    {
        // Parameters set just before the call need a frame to start their cross-fade; without
        // these steps the loop below could see no transition yet and end at once.
        e.Step(2);
        // Running out of frames is not an error here: the caller's own assertion on the state then
        // fails.
        for (var i = 0; i < 120 && a.IsInTransition; i++) e.Step();
    }

    /// <summary>
    /// Each row sets all the parameters, so the rows also fix which one wins: in the last, moving,
    /// eating and dead are set together and dead prevails. The number chooses the kind of death: 0
    /// gives Dead, while 1 and 3 both give Dead1.
    /// </summary>
    [Theory]
    // The first adapter: a float for moving, a bool for eating.
    [InlineData("Idle", 0f, false, false, false, false, 0)]
    [InlineData("Walk", 0.6f, false, false, false, false, 0)]
    [InlineData("Run", 1f, false, false, false, false, 0)]
    [InlineData("Eat", 0f, true, false, false, false, 0)]
    // The second: bools only.
    [InlineData("Walk", 0f, false, true, false, false, 0)]
    [InlineData("Eat", 0f, false, false, true, false, 0)]
    [InlineData("Dead", 0f, false, false, false, true, 0)]
    [InlineData("Dead1", 0f, false, false, false, true, 1)]
    [InlineData("Dead1", 0f, false, false, false, true, 3)]
    [InlineData("Dead", 1f, true, true, false, true, 0)]
    public void The_animal_controller_picks_its_state_from_the_game_parameters(string expected, float speed, bool eatB, bool walking, bool eating, bool dead, int death)
    {
        using var e = new HeadlessEngine();
        var a = AnimalRig.Build(new AnimalBody()).GetComponent<Animator>()!;
        e.Step();
        a.SetFloat("Speed_f", speed);
        a.SetBool("Eat_b", eatB);
        a.SetBool("isWalking", walking);
        a.SetBool("isEating", eating);
        a.SetBool("isDead", dead);
        a.SetInteger("Death", death);
        Settle(e, a);
        // One settle returns when a single cross-fade has ended. The second gives a follow-on
        // transition time to start and finish, so the state read below is the one the animator
        // rests in.
        Settle(e, a);
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo().Name);
    }

    [Fact]
    public void The_game_calls_in_sequence_move_through_the_states_and_back()
    {
        using var e = new HeadlessEngine();
        var a = AnimalRig.Build(new AnimalBody()).GetComponent<Animator>()!;
        // The parameters are addressed by hash here, where the other tests use names, so both ways
        // into the animator are covered.
        var speed = Animator.StringToHash("Speed_f");
        var eat = Animator.StringToHash("Eat_b");
        e.Step();
        string State() => a.GetCurrentAnimatorStateInfo().Name;

        // Each line starts from the state the previous one left, so the order matters: it is the
        // path between states that is tested, not only the end state.
        a.SetFloat(speed, 0.6f); Settle(e, a); Assert.Equal("Walk", State());
        a.SetFloat(speed, 1f); Settle(e, a); Assert.Equal("Run", State());
        // Eat: speed 0, then the bool (goes straight from running to eating).
        a.SetFloat(speed, 0); a.SetBool(eat, true); Settle(e, a); Assert.Equal("Eat", State());
        // Reset: speed 0, bool off.
        a.SetBool(eat, false); Settle(e, a); Assert.Equal("Idle", State());
        // Full speed straight from idle, then down through walking, which covers the transitions
        // the steps above did not take.
        a.SetFloat(speed, 1f); Settle(e, a); Assert.Equal("Run", State());
        a.SetFloat(speed, 0.6f); Settle(e, a); Assert.Equal("Walk", State());
        a.SetFloat(speed, 0f); Settle(e, a); Assert.Equal("Idle", State());
    }

    [Fact]
    public void Named_poses_are_bools_that_hold_their_pose_until_cleared()
    {
        using var e = new HeadlessEngine();
        // Each name given to Get becomes both a state and the bool parameter that holds it.
        var a = AnimalRig.Build(new AnimalBody(), controller: AnimalStateMachine.Get("sit", "sleep", "wave")).GetComponent<Animator>()!;
        e.Step();
        a.SetBool("sit", true);
        Settle(e, a);
        Assert.Equal("sit", a.GetCurrentAnimatorStateInfo().Name);
        var back = a.GetPart(RigPart.LegBackLeft)!;
        // A part at rest has no rotation, so the angle is how far sitting folds the back leg.
        Assert.InRange(Angle(back.LocalRotation), 60, 80);
        // Moving does not interrupt a pose; clearing it goes back to idle.
        a.SetFloat("Speed_f", 1);
        Settle(e, a);
        Assert.Equal("sit", a.GetCurrentAnimatorStateInfo().Name);
        a.SetBool("sit", false);
        a.SetFloat("Speed_f", 0);
        Settle(e, a);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo().Name);
        // Compared after rounding to one decimal, so a tiny remainder of the blend is accepted.
        Assert.Equal(0, Angle(back.LocalRotation), 1);

        // A pose without a clip of its own still shows one.
        a.SetBool("wave", true);
        Settle(e, a);
        Assert.Equal("wave", a.GetCurrentAnimatorStateInfo().Name);
        Assert.True(Angle(back.LocalRotation) > 30);

        // The same names in the same order give the same controller object, so animals can share
        // it.
        Assert.Same(AnimalStateMachine.Get("sit", "sleep", "wave"), AnimalStateMachine.Get("sit", "sleep", "wave"));
        // The controller already has a parameter called isDead, so a pose of that name would clash
        // with it and is refused.
        Assert.Throws<ArgumentException>(() => AnimalStateMachine.Create("isDead"));
    }

    [Fact]
    public void Walking_swings_the_legs_in_diagonal_pairs_and_idle_keeps_them_still()
    {
        using var e = new HeadlessEngine();
        var root = AnimalRig.Build(new AnimalBody());
        var a = root.GetComponent<Animator>()!;
        var fl = a.GetPart(RigPart.LegFrontLeft)!;
        var fr = a.GetPart(RigPart.LegFrontRight)!;
        var br = a.GetPart(RigPart.LegBackRight)!;
        var head = a.GetPart(RigPart.Head)!;
        var tail = a.GetPart(RigPart.Tail)!;

        // Largest angles seen over the run. The idle motion swings back and forth, so a single
        // frame could catch a part near its rest angle.
        float legMax = 0, headMax = 0, tailMax = 0;
        e.Step();
        for (var i = 0; i < 180; i++)
        {
            e.Step();
            legMax = MathF.Max(legMax, Angle(fl.LocalRotation));
            headMax = MathF.Max(headMax, Angle(head.LocalRotation));
            tailMax = MathF.Max(tailMax, Angle(tail.LocalRotation));
        }
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal(0, legMax, 2);
        Assert.True(headMax > 3, $"idle head moved {headMax}");
        Assert.True(tailMax > 5, $"idle tail moved {tailMax}");

        a.SetFloat("Speed_f", 0.6f);
        Settle(e, a);
        Assert.Equal("Walk", a.GetCurrentAnimatorStateInfo().Name);
        legMax = 0;
        // Signed angles, kept beside legMax because Angle drops the direction and could not tell a
        // forward swing from a backward one.
        var samples = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            e.Step();
            // Forward swing is a negative pitch of the leg.
            var pitch = MathF.Atan2(2 * (fl.LocalRotation.W * fl.LocalRotation.X), 1 - 2 * fl.LocalRotation.X * fl.LocalRotation.X) * MathUtil.Rad2Deg;
            // For a turn about X alone, the two arguments above are the sine and cosine of the
            // whole angle. With X = -0.174 and W = 0.985 they are -0.342 and 0.940, which gives
            // -20 degrees, where Angle would say 20.
            samples.Add(pitch);
            legMax = MathF.Max(legMax, Angle(fl.LocalRotation));
            // The diagonal pair must match exactly in every frame. The other front leg is compared
            // only by the size of its swing, since it may be on the opposite side.
            Assert.Equal(fl.LocalRotation, br.LocalRotation);
            Assert.Equal(Angle(fl.LocalRotation), Angle(fr.LocalRotation), 2);
        }
        Assert.InRange(legMax, 20, 26);
        Assert.Contains(samples, p => p > 15);
        Assert.Contains(samples, p => p < -15);

        // Eating lowers the head.
        a.SetFloat("Speed_f", 0);
        a.SetBool("Eat_b", true);
        Settle(e, a);
        Assert.Equal("Eat", a.GetCurrentAnimatorStateInfo().Name);
        Assert.InRange(Angle(head.LocalRotation), 55, 75);
        // Dead rolls the body over and lowers it.
        a.SetBool("isDead", true);
        // Eat_b is still on, so this also shows that death overrides eating.
        Settle(e, a);
        var body = a.GetPart(RigPart.Body)!;
        Assert.InRange(Angle(body.LocalRotation), 85, 90);
        // The standing body's centre is at BodyCentreHeight; lying down must bring it below 60
        // percent of that.
        Assert.True(body.LocalPosition.Y < new AnimalBody().BodyCentreHeight * 0.6f);
    }

    /// <summary>
    /// Leg length is varied because one swing angle moves a longer leg's foot further. With the hip
    /// at a fixed height, a leg of 1.0 swung by 22 degrees would lift its foot by 1 - cos 22, about
    /// 0.07, far over the 0.002 allowed below.
    /// </summary>
    [Theory]
    [InlineData("Idle", 0.4f, 0.45f)]
    [InlineData("Walk", 0.4f, 0.45f)]
    [InlineData("Run", 0.4f, 0.45f)]
    [InlineData("Walk", 1.0f, 0.3f)]
    [InlineData("Run", 0.12f, 0.3f)]
    public void Feet_never_leave_the_ground_while_standing_walking_or_running(string state, float legLength, float bodyHeight)
    {
        using var e = new HeadlessEngine();
        var a = AnimalRig.Build(new AnimalBody { LegLength = legLength, BodyHeight = bodyHeight }).GetComponent<Animator>()!;
        var legs = new[] { RigPart.LegFrontLeft, RigPart.LegFrontRight, RigPart.LegBackLeft, RigPart.LegBackRight }.Select(p => a.GetPart(p)!).ToArray();
        // Lowest point of the leg mesh in the leg's own space, which is the sole. One value serves
        // all four legs because they are built to the same measures.
        var bottom = legs[0].SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds().min.Y;
        a.SetFloat("Speed_f", state switch { "Walk" => 0.6f, "Run" => 1f, _ => 0f });
        Settle(e, a);
        float highest = float.MinValue, lowest = float.MaxValue;
        for (var i = 0; i < 90; i++)
        {
            // The animator is advanced by hand in fixed sixtieths of a second, 90 of them, and the
            // pose is applied at once so that the transforms read below belong to this step.
            a.Step(1f / 60f);
            a.ApplyPoseNow();
            Assert.Equal(state, a.GetCurrentAnimatorStateInfo().Name);
            foreach (var leg in legs)
            {
                var y = leg.TransformPoint(new Vector3(0, bottom, 0)).Y;
                highest = MathF.Max(highest, y);
                lowest = MathF.Min(lowest, y);
            }
        }
        // The extremes cover all legs and all steps, so one foot in one frame is enough to fail.
        // Sinking is given more room than floating.
        Assert.True(highest < 0.002f, $"{state}: a foot floats {highest:F3} above the ground");
        Assert.True(lowest > -0.08f, $"{state}: a foot sinks {-lowest:F3} into the ground");
    }

    [Fact]
    public void The_builder_makes_named_parts_that_stand_on_the_ground_and_share_meshes()
    {
        using var e = new HeadlessEngine();
        var body = new AnimalBody { LegLength = 0.6f, Ears = EarKind.Long, Tail = TailKind.Bushy, Shape = BodyShape.Round };
        var one = AnimalRig.Build(body, "Rabbit");
        // An equal copy of the body, so the mesh sharing checked below has to go by the measures
        // and not by the object.
        var two = AnimalRig.Build(body with { }, "Rabbit");
        var other = AnimalRig.Build(body with { BodyColor = new Color(0.2f, 0.2f, 0.2f) });

        // Holds for each part only because this body has both ears and a tail; the plain animal
        // below lacks them.
        foreach (RigPart part in Enum.GetValues<RigPart>())
        {
            var t = one.GetComponent<Animator>()!.GetPart(part);
            Assert.NotNull(t);
            Assert.Equal(RigParts.NameOf(part), t!.SceneObject.Name);
            Assert.NotNull(t.SceneObject.GetComponent<MeshRenderer>()!.Mesh);
        }
        Assert.Equal(RigPart.LegBackRight, RigParts.Parse("legbr"));

        MeshData MeshOf(SceneObject o, string path) => o.Transform.Find(path)!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Same(MeshOf(one, "Body"), MeshOf(two, "Body"));
        Assert.Same(MeshOf(one, "Body/LegFL"), MeshOf(one, "Body/LegBR"));
        // Only the colour differs, and that alone needs a mesh of its own.
        Assert.NotSame(MeshOf(one, "Body"), MeshOf(other, "Body"));

        // The feet touch the ground and the head is the highest point below the model height.
        var leg = one.Transform.Find("Body/LegFL")!;
        var (min, _) = MeshOf(one, "Body/LegFL").Bounds();
        Assert.Equal(0, leg.TransformPoint(min).Y, 3);
        var earTop = one.Transform.Find("Body/Head/EarL")!;
        Assert.InRange(earTop.Position.Y, body.BodyCentreHeight, body.ModelHeight);

        // No ears, no tail: those parts are simply missing, and the animator still runs.
        var plain = AnimalRig.Build(new AnimalBody { Ears = EarKind.None, Tail = TailKind.None });
        Assert.Null(plain.Transform.Find("Body/Tail"));
        Assert.Null(plain.GetComponent<Animator>()!.GetPart(RigPart.EarLeft));
        plain.GetComponent<Animator>()!.Play("Walk");
        // Passes if nothing throws while the walk runs on a rig with parts missing.
        e.Step(10);

        // Zero, NaN and negative measures are refused. Assert.Throws wants exactly
        // ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => AnimalRig.Build(new AnimalBody { LegLength = 0 }));
        Assert.Throws<ArgumentException>(() => AnimalRig.Build(new AnimalBody { HeadSize = float.NaN }));
        Assert.Throws<ArgumentException>(() => AnimalRig.Build(new AnimalBody { TailLength = -1 }));
    }

    [Fact]
    public void Animals_built_as_a_template_copy_into_independent_animals()
    {
        using var e = new HeadlessEngine();
        var template = new Template("Animals/Test", () => AnimalRig.Build(new AnimalBody(), "Fox"));
        var a = template.Instantiate().GetComponent<Animator>()!;
        var b = template.Instantiate().GetComponent<Animator>()!;
        e.Step();
        // Only the first copy is told to move; any parameter, state or part shared between the
        // copies would show up in the second.
        a.SetFloat("Speed_f", 1);
        for (var i = 0; i < 40; i++) e.Step();
        Assert.Equal("Run", a.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal("Idle", b.GetCurrentAnimatorStateInfo().Name);
        // Two legs are added because either one alone may be passing its rest angle in the frame
        // that is read.
        Assert.True(Angle(a.GetPart(RigPart.LegFrontLeft)!.LocalRotation) + Angle(a.GetPart(RigPart.LegBackLeft)!.LocalRotation) > 5);
        Assert.Equal(0, Angle(b.GetPart(RigPart.LegFrontLeft)!.LocalRotation), 2);
        Assert.NotSame(a.GetPart(RigPart.Body), b.GetPart(RigPart.Body));
    }
}
