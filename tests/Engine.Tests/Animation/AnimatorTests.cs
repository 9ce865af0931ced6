/*
 * Checks the animator's state machine from the outside: the current state, the hooks that ran, the
 * normalised time and the turn of the rig's head. A typical test builds a two-state controller
 * with TwoStates, attaches it to a small object with Make, sets parameters and steps a
 * HeadlessEngine. Frame counts therefore stand for times: 60 steps are one second at time scale 1.
 * State A holds the head at 0 degrees and B at 90, so YawOf can tell the states and their blend
 * apart. A parameter change takes effect on a later step, which is why asserts on the state follow
 * a step.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Tweening;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    // Headless frames are 1/60 s.
    const float Frame = 1f / 60f;

    sealed class HookLog : StateBehaviour
    {
        /// <summary>
        /// The test reads this list through the instance it added to the controller, although an
        /// animator runs its own copy of a behaviour. That works because the copy refers to the
        /// same list; a plain number would stay with the copy, as CountingBehaviour shows. Keep the
        /// log in a reference type.
        /// </summary>
        public List<string> Calls = new();
        public Dictionary<string, int> Updates = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => Calls.Add("enter " + state.Name);
        public override void OnStateExit(Animator animator, AnimatorStateInfo state) => Calls.Add("exit " + state.Name);

        /// <summary>
        /// Counted per state rather than put in Calls, so that the exact enter and exit lists in
        /// the asserts stay free of per-frame entries.
        /// </summary>
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo state) =>
            Updates[state.Name] = Updates.GetValueOrDefault(state.Name) + 1;
    }

    /// <summary>A clip that holds the head turned by a fixed yaw.</summary>
    static KeyedClip HeadYaw(string name, float degrees, float length = 1f) =>
        new KeyedClip(name, length).SetCurve(RigPart.Head, PoseChannel.RotationY, new Curve(new CurveKey(0, degrees), new CurveKey(1, degrees)));

    /// <summary>States A and B (with hooks), a bool "go", a trigger "jump", a float "f".</summary>
    static (AnimatorController c, HookLog log) TwoStates(float bLength = 1f, float bSpeed = 1f, bool bLoop = true)
    {
        // A is added first and is the state an animator enters on its first step. The same log
        // goes on both states, so Calls shows their hooks in one common order.
        var c = new AnimatorController("test");
        c.AddBool("go").AddTrigger("jump").AddFloat("f").AddInt("i").AddBool("dead");
        var log = new HookLog();
        c.AddState("A", HeadYaw("a", 0)).AddBehaviour(log);
        c.AddState("B", HeadYaw("b", 90, bLength), bSpeed, bLoop).AddBehaviour(log);
        return (c, log);
    }

    static Animator Make(AnimatorController c, out Transform head)
    {
        // The head pose lands on the child named "Head", which is in place before the Animator is
        // added and given its controller. The controller comes from the caller, so two animators
        // can share one.
        var o = new SceneObject("animal");
        var h = new SceneObject("Head");
        h.Transform.SetParent(o.Transform, false);
        head = h.Transform;
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    /// <summary>
    /// The w of a unit quaternion is the cosine of half the angle: for 90 degrees w is 0.707, its
    /// arc cosine 45 degrees, doubled to 90. The absolute value is needed because q and -q are the
    /// same rotation, and the clamp because rounding just above 1 would make Acos return NaN. The
    /// result has no sign and no axis, which is enough for heads that turn by yaw alone.
    /// </summary>
    static float YawOf(Transform t) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(t.LocalRotation.W), 0, 1)) * MathUtil.Rad2Deg;

    static List<string> Warnings(Action run)
    {
        // Captures just what is logged while run executes. ToList copies the texts out before the
        // capture is disposed on return.
        using var log = new LogCapture();
        run();
        return log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
    }

    [Fact]
    public void Bool_changes_switch_states_and_hooks_run_in_order()
    {
        using var e = new HeadlessEngine();
        var (c, log) = TwoStates();
        // The two durations pick the two ways to switch: 0 changes state within one step, while
        // 0.5 s starts a cross-fade in which both states are alive.
        c.AddTransition("A", "B").When("go", ConditionMode.True).WithDuration(0);
        c.AddTransition("B", "A").When("go", ConditionMode.False).WithDuration(0.5f);
        var a = Make(c, out _);

        e.Step();
        Assert.Equal(["enter A"], log.Calls);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("A"));

        a.SetBool("go", true);
        e.Step();
        // An instant switch leaves first, then enters.
        Assert.Equal(["enter A", "exit A", "enter B"], log.Calls);
        Assert.Equal(Animator.StringToHash("B"), a.GetCurrentAnimatorStateInfo().NameHash);
        Assert.False(a.IsInTransition);

        a.SetBool("go", false);
        e.Step();
        // A cross-fade enters its target at the start and leaves the source at the end.
        Assert.Equal(["enter A", "exit A", "enter B", "enter A"], log.Calls);
        Assert.True(a.IsInTransition);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("B"));
        Assert.True(a.GetNextAnimatorStateInfo().IsName("A"));

        // The fade lasts 0.5 s, or 30 frames, and began in the step before. 32 more steps end it
        // with a small margin for rounding.
        e.Step(32);
        Assert.False(a.IsInTransition);
        Assert.Equal(["enter A", "exit A", "enter B", "enter A", "exit B"], log.Calls);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("A"));
        // Outside a transition there is no next state, and the query answers with the default
        // struct instead of repeating the current state.
        Assert.Equal(default, a.GetNextAnimatorStateInfo());
        // Both states were updated while the fade ran.
        Assert.True(log.Updates["B"] > 30);
    }

    [Theory]
    [InlineData(ConditionMode.Greater, 0.5f, 0.4f, 0.6f)]
    [InlineData(ConditionMode.Less, 0.5f, 0.6f, 0.4f)]
    [InlineData(ConditionMode.Equals, 2f, 1f, 2f)]
    [InlineData(ConditionMode.NotEquals, 2f, 2f, 3f)]
    public void Number_conditions_on_floats_and_ints(ConditionMode mode, float threshold, float stays, float goes)
    {
        using var e = new HeadlessEngine();
        foreach (var intParam in new[] { false, true })
        {
            // A threshold test with fractions can't be expressed through an int parameter, since
            // the cast would turn 0.4 and 0.6 both into 0. The Greater and Less rows therefore run
            // for the float alone, the Equals and NotEquals rows for both kinds.
            if (intParam && (stays % 1 != 0 || goes % 1 != 0)) continue;
            var (c, _) = TwoStates();
            c.AddTransition("A", "B").When(intParam ? "i" : "f", mode, threshold).WithDuration(0);
            var a = Make(c, out _);
            void Set(float v) { if (intParam) a.SetInteger("i", (int)v); else a.SetFloat("f", v); }
            // Set before the first step, so this also shows that values given to an animator that
            // has not run yet are kept.
            Set(stays);
            e.Step(2);
            Assert.True(a.GetCurrentAnimatorStateInfo().IsName("A"));
            Set(goes);
            e.Step();
            Assert.True(a.GetCurrentAnimatorStateInfo().IsName("B"), $"{mode} {threshold} with {goes} (int: {intParam})");
        }
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it_and_waits_until_then()
    {
        using var e = new HeadlessEngine();
        var (c, log) = TwoStates();
        c.AddTransition("A", "B").When("jump", ConditionMode.Trigger).WithDuration(0);
        // No condition, just an exit time of 1: B leaves by itself when its 1 s clip has played
        // once, about 60 frames after it was entered.
        c.AddTransition("B", "A").WithExitTime(1).WithDuration(0);
        var a = Make(c, out _);
        e.Step();

        a.SetTrigger("jump");
        // A trigger reads as true through GetBool until a transition uses it, which lets the test
        // see the moment it is consumed.
        Assert.True(a.GetBool("jump"));
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("B"));
        Assert.False(a.GetBool("jump"));

        // Set while nothing in B tests it: it stays set and fires once back in A.
        a.SetTrigger("jump");
        // B ends after about 60 of these frames, A then finds the waiting trigger, and B is
        // entered a second time with a few frames to spare. Far fewer or far more steps would stop
        // in another state and change the expected list.
        e.Step(65);
        Assert.Equal(["enter A", "exit A", "enter B", "exit B", "enter A", "exit A", "enter B"], log.Calls);
        Assert.False(a.GetBool("jump"));

        // Back in A with no trigger left, it stays there.
        e.Step(65);
        // The second stay in B also ended by its exit time. The next 65 steps would be enough to
        // show a wrong repeat, had the trigger not been cleared.
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("A"));
        e.Step(65);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("A"));

        a.SetTrigger("jump");
        // Set and reset before a step: no transition gets to see the trigger, so nothing fires.
        a.ResetTrigger("jump");
        e.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("A"));
    }

    [Fact]
    public void Any_state_transitions_come_first_and_do_not_restart_their_target()
    {
        using var e = new HeadlessEngine();
        var (c, log) = TwoStates();
        // Not looping, so the pose stays at the clip's end while the animator remains in the
        // state.
        var dead = c.AddState("Dead", HeadYaw("dead", 45), loop: false);
        dead.AddBehaviour(log);
        c.AddTransition("A", "B").When("go", ConditionMode.True).WithDuration(0);
        c.AddAnyStateTransition("Dead").When("dead", ConditionMode.True).WithDuration(0);
        c.AddTransition("Dead", "A").When("dead", ConditionMode.False).WithDuration(0);
        var a = Make(c, out _);
        e.Step();

        // Both hold: the any-state transition wins.
        a.SetBool("go", true);
        a.SetBool("dead", true);
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Dead"));
        // The condition "dead" holds in all of these 30 frames. One entry in the log shows that an
        // any-state transition whose target is already current is passed over; otherwise Dead
        // would be entered again and again.
        e.Step(30);
        Assert.Equal(1, log.Calls.Count(x => x == "enter Dead"));

        a.SetBool("dead", false);
        // Two steps for two switches: Dead to A because "dead" is false, then A to B because "go"
        // was left true.
        e.Step(2);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("B"));

        // From another state too.
        a.SetBool("dead", true);
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Dead"));
        Assert.Equal(2, log.Calls.Count(x => x == "enter Dead"));
        // A held state's normalised time keeps counting past 1 while its pose holds the end.
        e.Step(90);
        // 90 frames of a 1 s clip give about 1.5, so time is not clamped to 1 for a state that
        // does not loop.
        Assert.True(a.GetCurrentAnimatorStateInfo().NormalizedTime > 1.4f);
    }

    [Fact]
    public void Exit_time_waits_for_the_normalised_time_and_offers_itself_once_per_loop()
    {
        using var e = new HeadlessEngine();
        // B lasts 2 s: normalised time 0.5 after one second.
        var (c, log) = TwoStates(bLength: 2f);
        c.AddTransition("A", "B").When("go", ConditionMode.True).WithDuration(0);
        // The exit time and the condition have to hold together: f must be above 0 in the frame in
        // which the normalised time passes 0.5, 1.5 and so on.
        c.AddTransition("B", "A").When("f", ConditionMode.Greater, 0).WithExitTime(0.5f).WithDuration(0);
        var a = Make(c, out _);
        e.Step();
        a.SetBool("go", true);
        e.Step();
        // Cleared so that A, once reached again, does not send the animator straight back to B.
        a.SetBool("go", false);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("B"));

        // The condition holds only after the crossing at 0.5: the transition waits for the next loop's 0.5.
        e.Step(70);
        // 70 frames of a 120-frame clip are about 0.58, just past the first crossing, with f still
        // 0.
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("B"));
        a.SetFloat("f", 1);
        e.Step(90);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("B"));
        // About 160 frames have run in B, and 160 / 120 is 1.33. That is short of the second
        // crossing at 1.5, which comes near frame 180 and so within the 30 steps below.
        Assert.InRange(a.GetCurrentAnimatorStateInfo().NormalizedTime, 1.3f, 1.5f);
        e.Step(30);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("A"));
        Assert.Equal("exit B", log.Calls[^2]);
    }

    [Fact]
    public void A_held_state_leaves_at_its_exit_time_even_when_the_condition_comes_later()
    {
        using var e = new HeadlessEngine();
        // With no loop there is no later crossing to wait for. The exit time then works as a lower
        // limit: once passed, it stays met.
        var (c, _) = TwoStates(bLoop: false);
        c.AddTransition("A", "B").When("go", ConditionMode.True).WithDuration(0);
        c.AddTransition("B", "A").When("f", ConditionMode.Greater, 0).WithExitTime(0.5f).WithDuration(0);
        var a = Make(c, out _);
        e.Step();
        a.SetBool("go", true);
        e.Step();
        a.SetBool("go", false);
        e.Step(20);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("B"));
        e.Step(60);
        // Some 80 frames in, B stands at about 1.33, well past 0.5. The condition becomes true now
        // and a single step is enough to leave.
        a.SetFloat("f", 1);
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("A"));
    }

    [Fact]
    public void Cross_fade_blends_the_poses_and_times_advance_by_clip_length_and_speed()
    {
        using var e = new HeadlessEngine();
        // B: 2 s clip at state speed 1.5.
        var (c, log) = TwoStates(bLength: 2f, bSpeed: 1.5f);
        var a = Make(c, out var head);
        e.Step();
        Assert.Equal(0, YawOf(head), 2);

        // CrossFade enters the target within the call, before a step is taken, as the next assert
        // on the log shows. A is not left until the fade ends.
        a.CrossFade("B", 0.5f);
        Assert.Equal(["enter A", "enter B"], log.Calls);
        e.Step(15);
        Assert.True(a.IsInTransition);
        // 15 frames are 0.25 s of the 0.5 s fade, so the weight is 0.5 and the head stands midway
        // between 0 and 90 degrees.
        Assert.Equal(0.5f, a.TransitionWeight, 2);
        Assert.Equal(45f, YawOf(head), 0);
        // 0.25 s of a 2 s clip at speed 1.5.
        Assert.Equal(0.25f * 1.5f / 2f, a.GetNextAnimatorStateInfo().NormalizedTime, 3);
        // The source state keeps advancing during the fade: one step before it plus 15 within it,
        // on a 1 s clip at speed 1.
        Assert.Equal(16f / 60f, a.GetCurrentAnimatorStateInfo().NormalizedTime, 3);

        e.Step(20);
        Assert.False(a.IsInTransition);
        Assert.Equal(90f, YawOf(head), 1);
        Assert.Equal(["enter A", "enter B", "exit A"], log.Calls);

        // The animator's speed multiplies the state's.
        a.Speed = 2;
        // B is already current, and Play starts it again from 0, so the time below counts these 30
        // frames alone: 0.5 s times 2 times 1.5 over a 2 s clip is 0.75.
        a.Play("B");
        e.Step(30);
        Assert.Equal(0.5f * 2f * 1.5f / 2f, a.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
        Assert.Equal(3f, a.GetCurrentAnimatorStateInfo().Speed, 3);

        // Negative speeds are clamped to 0 instead of playing backwards.
        a.Speed = -1;
        Assert.Equal(0, a.Speed);
    }

    [Fact]
    public void Time_scale_zero_freezes_times_and_transitions()
    {
        using var e = new HeadlessEngine();
        var (c, log) = TwoStates();
        c.AddTransition("A", "B").When("go", ConditionMode.True).WithDuration(0);
        var a = Make(c, out var head);
        e.Step(10);
        var before = a.GetCurrentAnimatorStateInfo().NormalizedTime;

        Time.TimeScale = 0;
        a.SetBool("go", true);
        e.Step(30);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("A"));
        // Compared without a tolerance: at time scale 0 the time must not move at all.
        Assert.Equal(before, a.GetCurrentAnimatorStateInfo().NormalizedTime);
        // A Play made while frozen still shows its pose, without advancing.
        a.Play("B");
        e.Step();
        Assert.Equal(90f, YawOf(head), 1);
        Assert.Equal(0, a.GetCurrentAnimatorStateInfo().NormalizedTime);

        Time.TimeScale = 0.5f;
        e.Step(60);
        // 60 frames at half scale are 0.5 s of a 1 s clip, counted from the 0 at which Play left
        // it.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo().NormalizedTime, 2);

        // A disabled animator does not run either.
        a.Enabled = false;
        e.Step(60);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo().NormalizedTime, 2);
    }

    [Fact]
    public void Unknown_names_and_wrong_types_warn_once_and_change_nothing()
    {
        using var e = new HeadlessEngine();
        var (c, _) = TwoStates();
        var a = Make(c, out _);
        var b = Make(c, out _);
        e.Step();
        // The two animators share a controller and some calls are repeated, so the counts below
        // show that a warning is given once per name, not per call or per animator.
        var warnings = Warnings(() =>
        {
            a.SetFloat("nope", 1);
            a.SetFloat("nope", 2);
            b.SetBool("nope", true);
            // Reading an unknown parameter gives 0 and adds no second warning.
            Assert.Equal(0, a.GetFloat("nope"));
            a.SetBool("f", true);
            a.SetBool("f", true);
            a.Play("Nowhere");
            a.CrossFade("Nowhere", 1);
        });
        Assert.Single(warnings, w => w.Contains("nope"));
        Assert.Single(warnings, w => w.Contains("\"f\"") || w.Contains(" f "));
        Assert.Single(warnings, w => w.Contains("Nowhere"));
        // One warning each for the unknown parameter, the wrong type and the unknown state. The
        // total guards against further messages that the filters above would miss.
        Assert.Equal(3, warnings.Count);
        Assert.Equal(0, a.GetFloat("f"));
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("A"));

        // By hashed id, the same parameters.
        var id = Animator.StringToHash("f");
        a.SetFloat(id, 0.75f);
        Assert.Equal(0.75f, a.GetFloat("f"));
        // The controller is shared but the values are not: b still has the default after a was
        // set.
        Assert.Equal(0, b.GetFloat(id));
        // Names are hashed with their case, so parameter names must be spelled exactly.
        Assert.NotEqual(Animator.StringToHash("Speed_f"), Animator.StringToHash("speed_f"));

        // An animator without a controller says so once.
        var none = new SceneObject("bare").AddComponent<Animator>();
        var bare = Warnings(() => { none.SetFloat("f", 1); none.Play("A"); e.Step(3); });
        Assert.Single(bare);
    }

    [Fact]
    public void A_controller_refuses_bad_definitions()
    {
        var (c, _) = TwoStates();
        Assert.Throws<ArgumentException>(() => c.AddBool("go"));
        Assert.Throws<ArgumentException>(() => c.AddState("A"));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "Z"));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B").When("missing", ConditionMode.True));
        // The condition's mode has to suit the parameter's type: True is refused for a float,
        // Greater for a bool, and Trigger for a bool even though both read as true or false.
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B").When("f", ConditionMode.True));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B").When("go", ConditionMode.Greater, 1));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B").When("go", ConditionMode.Trigger));
        var other = new AnimatorController("other");
        var foreign = other.AddState("X");
        // A state belongs to the controller that made it. Passing the object itself does not get
        // round this check.
        Assert.Throws<ArgumentException>(() => c.AddTransition(c.GetState("A")!, foreign));
        Assert.Throws<ArgumentOutOfRangeException>(() => new KeyedClip("empty", 0));
    }

    [Fact]
    public void Each_animator_gets_its_own_behaviours_and_values_also_when_copied()
    {
        using var e = new HeadlessEngine();
        var (c, _) = TwoStates();
        var counter = new CountingBehaviour();
        c.GetState("B")!.AddBehaviour(counter);
        c.AddTransition("A", "B").When("go", ConditionMode.True).WithDuration(0);
        var a = Make(c, out var head);
        e.Step();
        // Copied while "go" is still false. Setting it on the source afterwards must not reach the
        // copy.
        var copy = SceneObject.Instantiate(a.SceneObject).GetComponent<Animator>()!;
        e.Step();

        a.SetBool("go", true);
        e.Step(2);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("B"));
        Assert.True(copy.GetCurrentAnimatorStateInfo().IsName("A"));
        Assert.False(copy.GetBool("go"));
        Assert.Equal(1, a.GetBehaviour<CountingBehaviour>()!.Entered);
        Assert.Equal(0, copy.GetBehaviour<CountingBehaviour>()!.Entered);
        // The instance added to the controller serves as a pattern and is not run itself. To read
        // a behaviour's fields, ask the animator with GetBehaviour.
        Assert.Equal(0, counter.Entered);
        // The copy poses its own head.
        Assert.Equal(90f, YawOf(head), 1);
        Assert.Equal(0f, YawOf(copy.GetPart(RigPart.Head)!), 1);

        // Copied mid-pose, a copy still knows the rest placement: in A its head looks straight ahead.
        var late = SceneObject.Instantiate(a.SceneObject).GetComponent<Animator>()!;
        e.Step(2);
        Assert.True(late.GetCurrentAnimatorStateInfo().IsName("A"));
        Assert.Equal(0f, YawOf(late.GetPart(RigPart.Head)!), 1);
    }

    sealed class Throwing : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => throw new InvalidOperationException("broken hook");
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_states_still_change()
    {
        using var e = new HeadlessEngine();
        var (c, log) = TwoStates();
        c.GetState("B")!.AddBehaviour(new Throwing()).AddBehaviour(log);
        c.AddTransition("A", "B").When("go", ConditionMode.True).WithDuration(0);
        var a = Make(c, out var head);
        // Drops whatever was logged during set-up, so that the single exception expected below can
        // come from the hook alone.
        e.Log.Clear();
        e.Step();
        a.SetBool("go", true);
        e.Step();
        // The message has to name the hook's moment and state as well as the error, so that a
        // broken behaviour can be found from the log.
        Assert.Single(e.Log.Lines, l => l.Level == LogLevel.Exception && l.Text.Contains("broken hook") && l.Text.Contains("entering B"));
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("B"));
        Assert.Contains("enter B", log.Calls);
        Assert.Equal(90f, YawOf(head), 1);
    }

    sealed class CountingBehaviour : StateBehaviour
    {
        public int Entered;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => Entered++;
    }

    [Fact]
    public void Stepping_and_posing_allocate_nothing()
    {
        using var e = new HeadlessEngine();
        var animals = new List<Animator>();
        for (var i = 0; i < 20; i++)
        {
            var o = AnimalRig.Build(new AnimalBody(), "a" + i);
            animals.Add(o.GetComponent<Animator>()!);
        }
        // Lets the engine start the animals before they are stepped by hand; after this the loop
        // below does not use the engine's own frames.
        e.Step(2);
        void RunFrame(int f)
        {
            for (var i = 0; i < animals.Count; i++)
            {
                var a = animals[i];
                // Integer division holds a value for 20 frames and i staggers the animals. For f =
                // 25 and i = 3, (1 + 3) % 3 is 1, giving a speed of 0.5. The changing speed and
                // the Eat flag keep the parameters moving during the measurement.
                a.SetFloat(AnimalHashes.Speed, (f / 20 + i) % 3 * 0.5f);
                a.SetBool(AnimalHashes.Eat, (f / 45 + i) % 4 == 0);
                a.Step(Frame);
                a.ApplyPoseNow();
                _ = a.GetCurrentAnimatorStateInfo();
            }
        }
        // Speed repeats after 60 frames and Eat after 180, so 200 frames take the animals through
        // the full pattern before measuring. First-time costs fall in this round and not in the
        // measured one.
        for (var f = 0; f < 200; f++) RunFrame(f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 400; f++) RunFrame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static class AnimalHashes
    {
        /// <summary>
        /// Hashed once and kept, so that the measured loop passes ids rather than names.
        /// </summary>
        public static readonly int Speed = Animator.StringToHash(AnimalStateMachine.SpeedF);
        public static readonly int Eat = Animator.StringToHash(AnimalStateMachine.EatB);
    }
}
