/*
 * Drives the scene's decoration components frame by frame in an engine and reads back what they
 * show, where they stand and what they log. Each test makes its engine first, then builds scene or
 * UI objects, sets the component's fields and steps the engine, so expected values follow from a
 * step count at sixty frames a second. Small helpers build flip-books, particle emitters and a
 * two-state animator, so a test states only the settings it is about. Order matters throughout:
 * load flags are set before the first step, and a key must be released for a step before it counts
 * as pressed again.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

namespace Game.Tests.World.Ambience;

/// <summary>The scene's decoration components: flip-books, real-time particles, movers, flights and animator-state hooks.</summary>
public class DecorationTests
{
    /// <summary>
    /// One engine step in seconds. Tests multiply by it to turn step counts into time, so 60 steps
    /// make one second.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Every frame gets a texture object of its own, even when the sizes are equal, because Shown
    /// tells frames apart by texture reference and not by size or name.
    /// </summary>
    static Sprite[] Frames(params int[] sizes) =>
        sizes.Select((s, i) => Sprite.Create(new PixelTexture(s, s) { Name = "f" + i }, name: "f" + i)).ToArray();

    /// <summary>
    /// The setup callback runs right after the component is added and before the caller's first
    /// step, so play_onload and play_onEnable are already in place when the component starts.
    /// </summary>
    static SpriteFrameAnim Billboard(Sprite[] frames, Action<SpriteFrameAnim>? setup = null)
    {
        var o = new SceneObject("flipbook");
        o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<SpriteFrameAnim>();
        anim.sprite_frames = frames;
        setup?.Invoke(anim);
        return anim;
    }

    /// <summary>
    /// Compares what the renderer holds with each frame's texture by reference. The result is -1
    /// when no frame matches, which the callers' expected indices and ranges reject.
    /// </summary>
    static int Shown(SpriteFrameAnim anim) =>
        Array.FindIndex(anim.sprite_frames, f => ReferenceEquals(f.Texture, anim.spriteRender!.Sprite));

    // ----- flip-books -----

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void A_flip_book_plays_only_with_two_frames_or_more(int frames, bool plays)
    {
        using var e = new HeadlessEngine();
        var onLoad = Billboard(Frames(Enumerable.Repeat(4, frames).ToArray()), a => { a.play_onload = true; a.is_loop = true; });
        e.Step();
        Assert.Equal(plays, onLoad.is_playing);
        // Stopping before each new play call makes the next check depend on that call alone;
        // otherwise is_playing could still be true from the play before.
        onLoad.stop_anim();
        onLoad.play_loop();
        Assert.Equal(plays, onLoad.is_playing);
        onLoad.stop_anim();
        onLoad.play_once();
        Assert.Equal(plays, onLoad.is_playing);

        // enabled later, without play on load
        var onEnable = Billboard(Frames(Enumerable.Repeat(4, frames).ToArray()), a => a.play_onEnable = true);
        // Switched off before the first step, so that the later SetActive(true) is what starts the
        // play. The check follows with no step in between, which means play starts during the
        // enabling itself.
        onEnable.SceneObject.SetActive(false);
        e.Step();
        onEnable.SceneObject.SetActive(true);
        Assert.Equal(plays, onEnable.is_playing);
        Assert.False(onEnable.is_loop);
        // A full second of stepping lets an empty or one-frame flip-book show any index fault in
        // the error log, not just a wrong flag.
        e.Step(60);
        Assert.Empty(e.Errors);
    }

    /// <summary>
    /// With three frames of 0.1 s and a cold time of 2 s, the runs last about 0.1, 0.1, 0.1, 2.1,
    /// 0.1, 0.1 and 2.1 s, or 4.7 s together. The 5 s recorded therefore close the seventh run,
    /// whose length is checked; a shorter recording would cut it off.
    /// </summary>
    [Fact]
    public void A_looping_flip_book_rests_on_frame_zero_for_its_cold_time_after_each_round()
    {
        using var e = new HeadlessEngine();
        var anim = Billboard(Frames(4, 4, 4), a =>
        {
            a.duration = 0.1f;
            a.ColdTime = 2f;
            a.play_onload = true;
            a.is_loop = true;
        });
        var shown = new List<int>();
        for (var i = 0; i < 60 * 5; i++)
        {
            e.Step();
            shown.Add(Shown(anim));
        }
        // runs of one frame shown in a row, as (frame, length)
        var runs = new List<(int frame, int length)>();
        // Collapses the per-step samples into runs: 0, 0, 1, 1, 1 becomes (0, 2), (1, 3). A
        // repeated frame replaces the last tuple with a longer one, and a change of frame opens a
        // new run.
        foreach (var f in shown)
            if (runs.Count > 0 && runs[^1].frame == f) runs[^1] = (f, runs[^1].length + 1);
            else runs.Add((f, 1));
        Assert.Equal([0, 1, 2, 0, 1, 2, 0], runs.Take(7).Select(r => r.frame));
        // frames 1 and 2 show a tenth of a second each; frame 0 after a round: the rest of 2 s and its own tenth
        Assert.InRange(runs[1].length, 5, 7);
        // A tenth of a second is 6 steps; one step either way is allowed because frame changes
        // fall on step boundaries.
        Assert.InRange(runs[2].length, 5, 7);
        Assert.InRange(runs[3].length * Frame, 2.05f, 2.15f);
        Assert.InRange(runs[6].length * Frame, 2.05f, 2.15f);
        Assert.True(anim.is_playing);
    }

    /// <summary>
    /// Three frames of 0.1 s are over after about 18 steps, so 60 steps look well past the end. The
    /// flip-book must rest on index 2 instead of returning to 0, with its clock back at zero for
    /// the next play.
    /// </summary>
    [Fact]
    public void A_single_play_stops_on_its_last_frame()
    {
        using var e = new HeadlessEngine();
        var anim = Billboard(Frames(4, 4, 4), a => a.duration = 0.1f);
        e.Step();
        anim.play_once();
        e.Step(60);
        Assert.False(anim.is_playing);
        Assert.Equal(2, Shown(anim));
        Assert.Equal(0, anim.played_time);
    }

    /// <summary>
    /// The native size is taken only when loop and setNativeSize are both true; the other three
    /// rows must leave the 10 by 10 size alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void Only_a_looping_image_takes_its_frames_native_size(bool loop, bool nativeSize, bool resized)
    {
        using var e = new HeadlessEngine();
        var ui = UIObject.Create("flipbook");
        var image = ui.AddComponent<Image>();
        image.RectTransform.SizeDelta = new Vector2(10, 10);
        var anim = ui.AddComponent<SpriteFrameAnim>();
        // No frame is 10 pixels wide, so a size taken from a frame can't be mistaken for the
        // starting size.
        anim.sprite_frames = Frames(32, 64, 48);
        anim.duration = 0.1f;
        anim.setNativeSize = nativeSize;
        e.Step();
        // The same component serves both targets; here it has found the Image and not a
        // SpriteRenderer.
        Assert.True(anim._isImage);
        if (loop) anim.play_loop();
        else anim.play_once();
        var sizes = new HashSet<Vector2>();
        var sprites = new HashSet<Sprite?>();
        // Forty steps are about 0.67 s: enough for a single play of 0.3 s to end and for a loop to
        // go round more than once.
        for (var i = 0; i < 40; i++)
        {
            e.Step();
            sizes.Add(image.RectTransform.SizeDelta);
            sprites.Add(image.Sprite);
        }
        // Seeing all three sprites proves that the animation ran, so an unchanged size in the
        // other rows is not just the result of nothing playing.
        Assert.Equal(3, sprites.Count);
        if (resized) Assert.True(sizes.Count >= 2 && !sizes.Contains(new Vector2(10, 10)), string.Join(", ", sizes));
        else Assert.Equal([new Vector2(10, 10)], sizes);
    }

    /// <summary>
    /// With no frame time to wait for, the component must still pick a valid index on every step
    /// and keep looping. Shown giving -1 would fall outside the range as well.
    /// </summary>
    [Fact]
    public void A_frame_time_of_zero_plays_without_fault()
    {
        using var e = new HeadlessEngine();
        var anim = Billboard(Frames(4, 4), a => { a.duration = 0; a.play_onload = true; a.is_loop = true; });
        e.Step(10);
        Assert.True(anim.is_playing);
        Assert.InRange(Shown(anim), 0, 1);
        Assert.Empty(e.Errors);
    }

    // ----- particles on real time -----

    static ParticleSystem Emitter(string name, bool realTime)
    {
        var o = new SceneObject(name);
        var p = o.AddComponent<ParticleSystem>();
        // Nothing dies during the test: a life of 50 s and a duration of 100 s far outlast the
        // second or so that is played. The count can thus only grow, and index 0 can be compared
        // before and after. At speed 2 a particle covers about 2 units in a second, above the 1.5
        // the test asks for.
        p.Duration = 100;
        p.Looping = true;
        p.RateOverTime = 20;
        p.StartLifetime = 50;
        p.StartSpeed = 2;
        if (realTime) o.AddComponent<ParticalSystemIgnoreTimeScale>();
        return p;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void Particles_that_ignore_the_time_scale_play_at_real_speed(float scale)
    {
        // A manual clock ties real time to the frames played, so the real-time emitter can be
        // measured exactly however fast the test itself runs.
        using var e = new TestEngine(new TestEngineOptions { Prefix = "ap-decor", Clock = new ManualClock() });
        var real = Emitter("real", realTime: true);
        var game = Emitter("game", realTime: false);
        // Twelve frames are 0.2 s, which at 20 particles a second gives about four to follow once
        // the scale changes.
        e.Play(12);
        Time.TimeScale = scale;
        var start = real.Time;
        var gameStart = game.Time;
        var before = new ParticleState[200];
        var n = real.GetParticles(before);
        e.Play(60);
        // one real second, whatever the scale: not stopped, and not twice as fast either
        Assert.InRange(real.Time - start, 0.95f, 1.05f);
        // The plain emitter is the control: over the same second it advances by the scale, for
        // example 0.25 s at 0.25, which shows that the time scale was really in force.
        Assert.InRange(game.Time - gameStart, scale - 0.05f, scale + 0.05f);
        var after = new ParticleState[200];
        real.GetParticles(after);
        Assert.True(n > 0, "nothing was emitted before the clock changed");
        Assert.True(Vector3.Distance(before[0].Position, after[0].Position) > 1.5f, "the first particle did not move on");
        Assert.True(real.ParticleCount > n);
    }

    // ----- movers -----

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void Locked_axes_of_the_world_position_read_zero(bool x, bool y, bool z)
    {
        using var e = new HeadlessEngine();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var o = new SceneObject("locked");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = new Vector3(4, 5, 6);
        var lockAxis = o.AddComponent<LockAxis>();
        (lockAxis.LockX, lockAxis.LockY, lockAxis.LockZ) = (x, y, z);
        e.Step();
        // Parent (1, 2, 3) plus local (4, 5, 6) gives world (5, 7, 9). A locked x must read 0 in
        // the world; zeroing the local x instead would leave the parent's 1.
        Assert.Equal(new Vector3(x ? 0 : 5, y ? 0 : 7, z ? 0 : 9), o.Transform.Position);
    }

    [Fact]
    public void The_spinner_turns_about_its_own_z_by_game_time()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("spinner");
        o.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var spin = o.AddComponent<AutoRotate>();
        spin.speed = 30;
        e.Step(60);
        // The spin is multiplied on the right of the tilt, so it turns about the object's own z
        // axis; the other order would turn it about the parent's. At 30 degrees a second, 60 steps
        // make 30 degrees.
        var expected = MathUtil.Euler(90, 0, 0) * MathUtil.Euler(0, 0, 30);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Transform.LocalRotation)) > 0.9999f, $"{o.Transform.LocalEulerAngles}");
        Time.TimeScale = 0;
        var still = o.Transform.LocalRotation;
        e.Step(30);
        Assert.Equal(still, o.Transform.LocalRotation);
    }

    [Fact]
    public void The_test_mover_steps_its_goal_with_D_and_A_and_follows_at_its_speed()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("mover");
        o.Transform.Position = new Vector3(0, 1, 0);
        var move = o.AddComponent<Move>();
        move.spacing = 2;
        move.speed = 3;
        e.Step();
        e.Platform.Input.KeysHeld.Add(Key.D);
        e.Step();
        // held down: one step only
        e.Step(5);
        e.Platform.Input.KeysHeld.Clear();
        // D moves the goal one spacing towards -x, once per press, although the key was down for
        // six steps.
        Assert.Equal(new Vector3(-2, 1, 0), move.pos);
        // The object trails behind its goal: six steps at speed 3 cover 6 × 3 / 60 = 0.3 units of
        // the 2 it has to go.
        Assert.InRange(o.Transform.Position.X, -6 * 3 * Frame - 1e-4f, -6 * 3 * Frame + 1e-4f);
        e.Step(60);
        Assert.Equal(new Vector3(-2, 1, 0), o.Transform.Position);
        foreach (var _ in new[] { 1, 2 })
        {
            // The step after each release is needed for the second A to count as a new press. Two
            // presses take the goal from -2 to 2.
            e.Platform.Input.KeysHeld.Add(Key.A);
            e.Step();
            e.Platform.Input.KeysHeld.Clear();
            e.Step();
        }
        Assert.Equal(new Vector3(2, 1, 0), move.pos);
        // Four units at speed 3 take 80 steps, so 120 leave time to arrive, and the exact
        // comparison shows that the mover stops on its goal without overshooting.
        e.Step(120);
        Assert.Equal(new Vector3(2, 1, 0), o.Transform.Position);
    }

    [Fact]
    public void The_steady_mover_goes_along_its_own_axes()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("steady");
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The full name picks a different class from the Move used in the key-driven test. Its
        // speed is left at the default of 10 along z, so a second covers 10 units.
        var move = o.AddComponent<VeyPlugin.Data.Json.Move>();
        Assert.Equal(new Vector3(0, 0, 10), move.speed);
        e.Step(60);
        // its forward is the world's +x
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), o.Transform.Position) < 1e-3f, $"{o.Transform.Position}");
    }

    // ----- a flight on the screen layer -----

    [Fact]
    public void A_flight_starts_at_the_anchor_origin_ends_at_its_goal_and_shrinks_on_the_way()
    {
        using var e = new HeadlessEngine();
        var o = UIObject.Create("flier");
        var fly = o.AddComponent<Fly>();
        fly.speed = 1;
        fly.y = 0.5f;
        // The goal is the direction times the factor times the screen size: x is 0.5 × 2 × w = w,
        // and y is 0.25 × 2 × h = h / 2. The distance returned is measured from (0, h / 2), so
        // here it equals the screen's width.
        var distance = fly.Set(new Vector2(0.5f, 0.25f), 2);
        var (w, h) = (Screen.Width, Screen.Height);
        Assert.Equal(new Vector3(w, h * 0.5f, 0), fly.pos);
        Assert.Equal(new Vector3(0.5f * (w / 2), h * 0.25f, 0), fly.tempp);
        Assert.Equal(Vector3.Distance(fly.pos, new Vector3(0, h / 2f, 0)), distance, 3);
        Assert.Equal(1f, fly.T);

        var rt = (RectTransform)o.Transform;
        e.Step();
        Assert.True(rt.AnchoredPosition.Length() < 30, $"{rt.AnchoredPosition}");
        var scales = new List<float>();
        // T runs down from 1 and is below zero after these steps, so the last samples are taken
        // after the flight has ended. That is why the scale check accepts equal neighbours.
        for (var i = 0; i < 70; i++)
        {
            e.Step();
            scales.Add(rt.LocalScale.X);
        }
        Assert.True(fly.T < 0);
        Assert.True(Vector2.Distance(new Vector2(w, h * 0.5f), rt.AnchoredPosition) < 40, $"{rt.AnchoredPosition}");
        // from 1.5 down to 0.5 as the flight runs out
        Assert.True(scales.Zip(scales.Skip(1)).All(p => p.Second <= p.First));
        Assert.InRange(scales[^1], 0.45f, 0.55f);
        // after the end it stays put
        var end = rt.AnchoredPosition;
        e.Step(10);
        Assert.Equal(end, rt.AnchoredPosition);
    }

    /// <summary>
    /// Only the sign of the direction's x chooses the side, and zero counts as the negative one:
    /// -0.5 and 0 both give the same pull.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -1)]
    [InlineData(0f, -1)]
    [InlineData(0.5f, 1)]
    public void The_flight_pulls_towards_the_side_it_flies_to(float dirX, int side)
    {
        using var e = new HeadlessEngine();
        var fly = UIObject.Create("flier").AddComponent<Fly>();
        fly.Set(new Vector2(dirX, 0.5f), 1);
        Assert.Equal(side * 0.5f * (Screen.Width / 2), fly.tempp.X);
    }

    /// <summary>
    /// A zero flight time must not reach the scale as a division by zero. The object keeps its
    /// scale of 1 and takes neither the 1.5 nor the 0.5 of a normal flight.
    /// </summary>
    [Fact]
    public void A_flight_of_no_time_ends_at_once_and_keeps_a_finite_size()
    {
        using var e = new HeadlessEngine();
        var o = UIObject.Create("flier");
        var fly = o.AddComponent<Fly>();
        fly.time = 0;
        fly.speed = 1;
        fly.Set(new Vector2(0.5f, 0.5f), 1);
        e.Step(3);
        Assert.True(float.IsFinite(o.Transform.LocalScale.X));
        Assert.Equal(1f, o.Transform.LocalScale.X);
    }

    // ----- animator-state hooks -----

    static (Animator animator, AnimatorController controller) TwoStateAnimator(SceneObject o, StateBehaviour onB)
    {
        // The animator starts in A and changes state only through "go". The hook sits on B alone,
        // so setting the bool fires its enter side and clearing it fires its exit side.
        // Transitions of zero length leave no blend to wait out, which is why two steps are enough
        // in the tests.
        var c = new AnimatorController("decor");
        c.AddBool("go");
        c.AddState("A");
        c.AddState("B").AddBehaviour(onB);
        c.AddTransition("A", "B").When("go", ConditionMode.True).WithDuration(0);
        c.AddTransition("B", "A").When("go", ConditionMode.False).WithDuration(0);
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        return (a, c);
    }

    /// <summary>
    /// A value is written only when its own flag is on. The first row switches root motion on in B
    /// and off after it; the last has both flags off, so its enter value of true is ignored and
    /// root motion stays as it was.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false, true, false)]
    [InlineData(true, false, false, true, false, false)]
    [InlineData(false, false, true, true, false, true)]
    [InlineData(false, true, true, false, false, false)]
    public void Root_motion_follows_the_state_hooks(bool onEnter, bool onEnterValue, bool onExit, bool onExitValue, bool inB, bool afterB)
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("animal");
        var (animator, _) = TwoStateAnimator(o, new RootMotionBehaviour
        {
            OnEnter = onEnter, RootMotionOnEnter = onEnterValue, OnExit = onExit, RootMotionOnExit = onExitValue,
        });
        // Gives a known starting value, so that a true seen later can only come from a hook.
        animator.ApplyRootMotion = false;
        e.Step();
        animator.SetBool("go", true);
        e.Step(2);
        Assert.Equal(inB, animator.ApplyRootMotion);
        animator.SetBool("go", false);
        e.Step(2);
        Assert.Equal(afterB, animator.ApplyRootMotion);
    }

    /// <summary>
    /// Entering turns the colliders off only if enter is set, and leaving turns them on only if
    /// exit is set. With enter alone they stay off after the state, which is the false result of
    /// "exit || !enter".
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Colliders_of_the_object_and_its_active_children_are_off_while_the_state_plays(bool enter, bool exit)
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("animal");
        var own = o.AddComponent<BoxCollider>();
        var child = new SceneObject("leg");
        child.Transform.SetParent(o.Transform, false);
        var leg = child.AddComponent<SphereCollider>();
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(o.Transform, false);
        var hiddenCollider = hidden.AddComponent<SphereCollider>();
        // Inactive before the state is entered, so the hook must pass this child over; its
        // collider stays enabled throughout.
        hidden.SetActive(false);
        var (animator, _) = TwoStateAnimator(o, new NoCollidersBehavior { enter = enter, exit = exit });
        e.Step();
        animator.SetBool("go", true);
        e.Step(2);
        Assert.Equal(!enter, own.Enabled);
        Assert.Equal(!enter, leg.Enabled);
        Assert.True(hiddenCollider.Enabled);

        animator.SetBool("go", false);
        e.Step(2);
        Assert.Equal(exit || !enter, own.Enabled);
        Assert.Equal(exit || !enter, leg.Enabled);
        Assert.True(hiddenCollider.Enabled);
    }

    [Fact]
    public void Animation_control_keeps_one_bool_on_and_draws_a_death_clip_in_range()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("animal");
        var c = new AnimatorController("decor");
        c.AddBool("walk").AddBool("eat").AddInt("Death");
        c.AddState("Idle");
        var animator = o.AddComponent<Animator>();
        animator.Controller = c;
        var control = o.AddComponent<AnimationControl>();
        e.Step();

        control.SetAnimation("walk");
        Assert.True(animator.GetBool("walk"));
        control.SetAnimation("eat");
        // Setting a new animation clears the bool of the one before, so two are not on together.
        Assert.False(animator.GetBool("walk"));
        Assert.True(animator.GetBool("eat"));
        control.SetAnimationIdle();
        Assert.False(animator.GetBool("eat"));
        // Going idle clears the bool but keeps the name of the last animation, so currentAnimation
        // does not tell whether it is still playing.
        Assert.Equal("eat", control.currentAnimation);

        // The count passed in is an exclusive upper bound: 3 gives 0, 1 or 2. With 200 draws,
        // missing one of three evenly drawn values is practically impossible. A count of 0 must
        // still give a usable 0.
        var drawn = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            control.SetDeathAnimation(3);
            drawn.Add(animator.GetInteger("Death"));
        }
        Assert.Equal([0, 1, 2], drawn.Order());
        control.SetDeathAnimation(0);
        Assert.Equal(0, animator.GetInteger("Death"));
    }

    // ----- the probe and the image texture -----

    [Fact]
    public void The_probe_logs_where_its_cube_sits_in_its_camera_view_when_A_goes_down()
    {
        using var e = new HeadlessEngine();
        var camObj = new SceneObject("probe camera");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cube = new SceneObject("cube");
        var probe = new SceneObject("probe").AddComponent<twoD23D>();
        probe._3d = cam;
        probe.cube = cube.Transform;
        e.Step();
        // Drops anything logged while starting up, so the single line counted below belongs to the
        // key press. The key is held for three steps and must log only once.
        e.ClearLog();
        e.Platform.Input.KeysHeld.Add(Key.A);
        e.Step(3);
        // straight ahead, ten units away: the middle of the view
        Assert.Single(e.Infos, l => l.Contains("(0.50, 0.50, 10.00)", StringComparison.Ordinal));
        // a missing cube is no fault
        e.Platform.Input.KeysHeld.Clear();
        // A step with the key up makes the next A a fresh press, which then meets a cube that has
        // been destroyed.
        e.Step();
        EngineObject.Destroy(cube);
        e.Platform.Input.KeysHeld.Add(Key.A);
        e.Step(2);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void A_sprite_less_image_shows_the_set_texture_and_a_sprite_stays()
    {
        using var e = new HeadlessEngine();
        var texture = new PixelTexture(8, 4) { Name = "set" };
        var bare = UIObject.Create("bare");
        var bareImage = bare.AddComponent<Image>();
        bare.AddComponent<SetTexture>().Texture2D = texture;
        var own = Frames(4)[0];
        var withSprite = UIObject.Create("with sprite");
        var image = withSprite.AddComponent<Image>();
        image.Sprite = own;
        withSprite.AddComponent<SetTexture>().Texture2D = texture;
        var none = new SceneObject("no image");
        none.AddComponent<SetTexture>().Texture2D = texture;
        e.Step();
        // The image without a sprite gets one made around the given texture, while an image that
        // has its own keeps that very object.
        Assert.Same(texture, bareImage.Sprite!.Texture);
        Assert.Same(own, image.Sprite);
        // An object with no Image at all is reported as a warning that holds its name.
        Assert.Contains(e.Lines, l => l.level == LogLevel.Warning && l.text.Contains("no image", StringComparison.Ordinal));
    }
}
