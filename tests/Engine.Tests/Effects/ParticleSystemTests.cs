/*
 * Checks particle systems from emission to removal: births by rate and burst, ageing and death,
 * looks over lifetime, stopping, spaces, shapes, templates and allocation. A system moves forward
 * either with the engine's frames through Step or by a direct Simulate call, and several tests
 * turn play-on-awake off so that only the second applies. Results are read back as particle states
 * or counts. Random values come from the shared Rng, which is seeded where a test depends on the
 * draws.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Tweening;
using Engine.Tests.Core;
using static AnimalPark.TestSupport.Approx;

namespace Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// Length of one engine step in seconds, used to turn seconds into frame counts and to simulate
    /// a frame by hand.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>A system set up before it wakes (so play-on-awake sees the settings), on a fresh object.</summary>
    static ParticleSystem Make(Action<ParticleSystem> setup, string name = "fx")
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        // Emission, speed and shape are neutral first, so a test gets only the particles its setup
        // asks for. The setup runs afterwards and can override each of them.
        ps.RateOverTime = 0;
        ps.StartSpeed = 0;
        ps.Shape = ParticleShape.Point;
        setup(ps);
        o.SetActive(true);
        return ps;
    }

    static ParticleState[] States(ParticleSystem ps)
    {
        // The buffer is exactly as long as the live count, and the returned number must match it,
        // so no entry is left at its default value.
        var buf = new ParticleState[ps.ParticleCount];
        Assert.Equal(buf.Length, ps.GetParticles(buf));
        return buf;
    }

    [Fact]
    public void A_particle_lives_exactly_its_lifetime_then_dies()
    {
        using var e = new HeadlessEngine();
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            // The cycle is much shorter than the particle's life, which shows that the end of
            // emission does not cut a live particle short.
            p.Duration = 0.1f;
            p.StartLifetime = 0.5f;
            p.Bursts = [new ParticleBurst(0, 1)];
        });
        ps.Play();
        // The burst is due at time 0, so the particle is born at the start of this step and ages
        // by all of it.
        ps.Simulate(0.25f);
        Assert.Equal(0.25f, Assert.Single(States(ps)).Age, 5);
        ps.Simulate(0.2f);
        Assert.Equal(0.45f, Assert.Single(States(ps)).Age, 5);
        // The total is now 0.51 s, just past the 0.5 s lifetime.
        ps.Simulate(0.06f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEffectAlive());
    }

    [Fact]
    public void Each_particle_dies_when_its_own_drawn_lifetime_is_over()
    {
        using var e = new HeadlessEngine();
        Rng.Seed(7);
        var ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.05f;
            p.StartLifetime = new FloatRange(0.3f, 1.2f);
            p.Bursts = [new ParticleBurst(0, 50)];
        });
        // A short first step releases the burst while all 50 particles are still alive, so every
        // drawn lifetime can be read.
        ps.Simulate(0.01f);
        var lifetimes = States(ps).Select(s => s.Lifetime).ToArray();
        Assert.Equal(50, lifetimes.Length);
        Assert.True(lifetimes.Distinct().Count() > 40, "lifetimes are drawn per particle");
        Assert.All(lifetimes, l => Assert.InRange(l, 0.3f, 1.2f));
        // t follows the total simulated time, the 0.01 s above included, and runs past the longest
        // possible lifetime of 1.2 s.
        for (var t = 0.02f; t < 1.3f; t += 0.01f)
        {
            ps.Simulate(0.01f);
            // Rounding decides whether a particle whose life ends right at t is still there. The
            // lower bound leaves such a particle out and the upper bound counts it in: with a
            // lifetime of 0.5 at t = 0.5, either result passes.
            var expected = lifetimes.Count(l => l > t + 1e-4f);
            var now = lifetimes.Count(l => l > t - 1e-4f);
            Assert.InRange(ps.ParticleCount, expected, now);
            Assert.All(States(ps), s => Assert.True(s.Age < s.Lifetime));
        }
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>
    /// The expected count is rate times emitting time plus the bursts that came due, cut off at the
    /// maximum. For example, rate 10 over 2 s gives 20, and a burst of 5 in each of the two
    /// one-second cycles adds 10, so 30.
    /// </summary>
    public static TheoryData<float, float, ParticleBurst[], bool, float, int, int> EmissionCases => new()
    {
        // rate, duration, bursts, looping, seconds, max particles, expected count
        { 10, 5, [], true, 1f, 1000, 10 },
        { 30, 5, [], true, 0.5f, 1000, 15 },
        { 0, 1, [new(0, 5), new(0.5f, 3)], false, 1f, 1000, 8 },
        // a burst at or after the end of the cycle never comes
        { 0, 1, [new(0, 2), new(1, 9), new(3, 9)], false, 2f, 1000, 2 },
        // a looping burst comes again every cycle
        { 0, 1, [new(0, 4)], true, 2.5f, 1000, 12 },
        { 10, 1, [new(0.25f, 5)], true, 2f, 1000, 30 },
        // a one-shot cycle emits for its duration only
        { 20, 0.5f, [], false, 2f, 1000, 10 },
        { 100, 5, [], true, 1f, 20, 20 },
    };

    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void Emission_counts_follow_the_rate_and_the_bursts_in_frames_and_in_one_step(
        float rate, float duration, ParticleBurst[] bursts, bool looping, float seconds, int max, int expected)
    {
        using var e = new HeadlessEngine();
        void Setup(ParticleSystem p)
        {
            p.RateOverTime = rate;
            p.Duration = duration;
            p.Bursts = bursts;
            p.Looping = looping;
            // Longer than any case runs, so nothing dies and the live count equals the number of
            // births.
            p.StartLifetime = 100;
            p.MaxParticles = max;
        }
        var framed = Make(Setup, "framed");
        // Play-on-awake is off so that the frames stepped for the other system do not advance this
        // one.
        var stepped = Make(p => { Setup(p); p.PlayOnAwake = false; }, "stepped");
        // The division can land just below a whole number and the cast cuts off the fraction, so
        // it is rounded first.
        e.Step((int)MathF.Round(seconds / Frame));
        Assert.Equal(expected, framed.ParticleCount);

        stepped.Play();
        stepped.Simulate(seconds);
        Assert.Equal(expected, stepped.ParticleCount);
    }

    [Fact]
    public void One_large_step_places_particles_as_many_small_steps_do()
    {
        using var e = new HeadlessEngine();
        void Setup(ParticleSystem p)
        {
            p.PlayOnAwake = false;
            p.Shape = ParticleShape.Cone;
            // With no radius and no angle the cone shrinks to a single line along +Z, which takes
            // the randomness out of positions and directions.
            p.Radius = 0;
            p.ConeAngle = 0;
            p.StartSpeed = 2;
            p.GravityModifier = 1;
            p.RateOverTime = 10;
            p.StartLifetime = 10;
            p.Bursts = [new ParticleBurst(0, 1)];
        }
        var big = Make(Setup, "big");
        var small = Make(Setup, "small");
        big.Play();
        small.Play();
        big.Simulate(1f);
        for (var i = 0; i < 100; i++) small.Simulate(0.01f);

        // Sorting by age pairs up particles born at the same moment, whatever order each buffer
        // holds them in.
        var a = States(big).OrderByDescending(s => s.Age).ToArray();
        var b = States(small).OrderByDescending(s => s.Age).ToArray();
        // One particle from the burst and ten from a rate of 10 over one second.
        Assert.Equal(11, a.Length);
        Assert.Equal(a.Length, b.Length);
        // the burst particle flew a whole second: along +Z at 2, falling under gravity
        Assert.Equal(1f, a[0].Age, 4);
        // After one second free fall gives -g/2 in position and -g in velocity, while the speed of
        // 2 along +Z is unchanged. A plain per-step sum over one big step would miss the half.
        Near(new Vector3(0, -0.5f * ParticleSystem.StandardGravity, 2), a[0].Position);
        Near(new Vector3(0, -ParticleSystem.StandardGravity, 2), a[0].Velocity);
        // rate particles are born every 0.1 s and aged from their birth
        Assert.Equal(new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f }, a.Select(s => MathF.Round(s.Age, 3)));
        for (var i = 0; i < a.Length; i++)
        {
            Assert.Equal(a[i].Age, b[i].Age, 3);
            // A hundred small steps gather more rounding than one large step, hence the wider
            // tolerance.
            Near(a[i].Position, b[i].Position, 2e-3f);
        }
    }


    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(1.9f)]
    public void Colour_and_size_over_lifetime_follow_the_gradient_and_curve_at_the_particle_age(float age)
    {
        using var e = new HeadlessEngine();
        var start = new Color(0.5f, 1f, 1f, 0.8f);
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.StartLifetime = 2;
            p.StartSize = 2;
            p.StartColor = start;
            p.Bursts = [new ParticleBurst(0, 1)];
            // white to red; alpha holds then fades over the second half
            p.ColorOverLifetime = new Gradient(
                [new GradientColorKey(0, Color.White), new GradientColorKey(1, Color.Red)],
                [new GradientAlphaKey(0, 1), new GradientAlphaKey(0.5f, 1), new GradientAlphaKey(1, 0)]);
            p.SizeOverLifetime = Curve.Linear(0, 1, 1, 3);
        });
        ps.Play();
        ps.Simulate(age);
        var s = Assert.Single(States(ps));
        // Gradient and curve are read at age divided by lifetime, not at seconds. At age 1.5 of 2,
        // t is 0.75: size is 2 * 2.5 = 5, green is 0.25, and alpha is 0.8 * 0.5 = 0.4.
        var t = age / 2;
        var alpha = t <= 0.5f ? 1 : 1 - (t - 0.5f) * 2;
        Assert.Equal(2 * (1 + 2 * t), s.Size, 3);
        // Red is 1 at both ends of the gradient, so the start colour's red is kept all the way;
        // the gradient multiplies the start colour and does not replace it.
        Assert.Equal(start.R * 1, s.Color.R, 3);
        Assert.Equal(start.G * (1 - t), s.Color.G, 3);
        Assert.Equal(start.B * (1 - t), s.Color.B, 3);
        Assert.Equal(start.A * alpha, s.Color.A, 3);
    }

    [Fact]
    public void Gradient_keys_are_sorted_held_at_the_ends_and_alpha_runs_on_its_own_keys()
    {
        // The colour keys are given in reverse order, and the single alpha key has to hold over
        // the whole range.
        var g = new Gradient(
            [new GradientColorKey(0.8f, Color.Blue), new GradientColorKey(0.2f, Color.Green)],
            [new GradientAlphaKey(0.5f, 0.25f)]);
        Assert.Equal(Color.Green with { A = 0.25f }, g.Evaluate(0));
        Assert.Equal(Color.Blue with { A = 0.25f }, g.Evaluate(1));
        // 0.5 is halfway between the keys at 0.2 and 0.8, so green and blue each give half.
        var mid = g.Evaluate(0.5f);
        Assert.Equal((0f, 0.5f, 0.5f, 0.25f), (mid.R, mid.G, mid.B, mid.A));
        // Fades in over the first 0.1 and out over the last 0.2, so 0.05 and 0.9 are both halfway.
        var fade = Gradient.FadeInOut(Color.Red, 0.1f, 0.2f);
        Assert.Equal(new[] { 0f, 0.5f, 1f, 1f, 0.5f, 0f }, new[] { 0f, 0.05f, 0.1f, 0.8f, 0.9f, 1f }.Select(t => MathF.Round(fade.Evaluate(t).A, 3)));
        // With no keys at all the result is opaque white, which leaves a multiplied colour as it
        // was.
        Assert.Equal(Color.White, new Gradient([], []).Evaluate(0.3f));
        Assert.Throws<ArgumentException>(() => new Gradient([new GradientColorKey(float.NaN, Color.Red)], []));
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_play_out_their_lifetime()
    {
        using var e = new HeadlessEngine();
        var ps = Make(p =>
        {
            p.RateOverTime = 20;
            p.StartLifetime = 1;
        });
        e.Step(60);
        Assert.True(ps.IsPlaying);
        var live = ps.ParticleCount;
        // A rate of 20 with a one-second life settles at 20 particles. A birth or death right on
        // the frame boundary can make it 19.
        Assert.InRange(live, 19, 20);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsEffectAlive());
        var last = live;
        // One frame more than the 60 of a full lifetime, so even the youngest particle has died by
        // the end.
        for (var i = 0; i < 61; i++)
        {
            e.Step();
            Assert.True(ps.ParticleCount <= last, "no particle is born after Stop");
            last = ps.ParticleCount;
        }
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEffectAlive());
        Assert.True(ps.IsAlive, "the component itself stays");

        // playing again starts a new cycle
        ps.Play();
        // Half a second at a rate of 20 is 10 births, or 9 when the last falls just past the
        // boundary.
        e.Step(30);
        Assert.InRange(ps.ParticleCount, 9, 10);
        // clear empties at once but keeps emitting; stop with clear empties and ends
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        e.Step(30);
        Assert.InRange(ps.ParticleCount, 9, 10);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEffectAlive());
    }

    [Fact]
    public void Looping_restarts_the_cycle_and_a_one_shot_stops_after_its_duration()
    {
        using var e = new HeadlessEngine();
        void Setup(ParticleSystem p)
        {
            p.Duration = 0.5f;
            p.RateOverTime = 10;
            p.StartLifetime = 0.3f;
        }
        var looping = Make(p => { Setup(p); p.Looping = true; }, "loop");
        var once = Make(p => { Setup(p); p.Looping = false; }, "once");
        // 1.5 s is three cycles for the looping system. The one-shot stops emitting at 0.5 s, and
        // its last particle is gone by about 0.8 s.
        e.Step(90);
        Assert.True(looping.IsPlaying);
        Assert.True(looping.ParticleCount > 0);
        // The time is the position within the cycle, so it stays within the duration although
        // three times as much has passed.
        Assert.InRange(looping.Time, 0f, 0.5f);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.ParticleCount);
        Assert.False(once.IsEffectAlive());
        // a one-shot plays again when told
        once.Play();
        Assert.True(once.IsPlaying);
        // Six frames are 0.1 s, the interval between births at a rate of 10.
        e.Step(6);
        Assert.True(once.ParticleCount > 0);
    }

    [Fact]
    public void A_destroy_when_done_effect_removes_its_object_right_after_its_last_particle()
    {
        using var e = new HeadlessEngine();
        var ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.StartLifetime = 0.5f;
            p.Bursts = [new ParticleBurst(0, 5)];
            p.StopAction = ParticleStopAction.Destroy;
        });
        var o = ps.SceneObject;
        var frames = 0;
        // The count is 0 until the first step releases the burst, so frame 0 has to be let through
        // or the loop would never start.
        while (ps.ParticleCount > 0 || frames == 0)
        {
            Assert.True(o.IsAlive, $"gone with particles left at frame {frames}");
            e.Step();
            frames++;
            Assert.True(frames < 100, "particles never died");
        }
        // died during the last frame, destroyed at its end
        Assert.False(o.IsAlive);
        // A life of 0.5 s is 30 frames, with one more allowed for rounding.
        Assert.InRange(frames, 30, 31);

        // without the stop action the object stays
        var stays = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.StartLifetime = 0.1f;
            p.Bursts = [new ParticleBurst(0, 1)];
        });
        // The particle is born at 0 and dead by 0.1 s, so half a second leaves ample time for a
        // wrong removal to show.
        e.Step(30);
        Assert.False(stays.IsEffectAlive());
        Assert.True(stays.SceneObject.IsAlive);
    }

    [Fact]
    public void A_destroying_effect_waits_for_its_child_systems_and_stops_their_emission()
    {
        using var e = new HeadlessEngine();
        var root = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.StartLifetime = 0.2f;
            p.Bursts = [new ParticleBurst(0, 1)];
            p.StopAction = ParticleStopAction.Destroy;
        }, "root");
        var child = Make(p =>
        {
            // A looping child would emit for ever, so the root could never be removed unless its
            // own end also stopped the child.
            p.Looping = true;
            p.RateOverTime = 10;
            p.StartLifetime = 1f;
        }, "sparks");
        child.Transform.SetParent(root.Transform);
        // At 0.5 s the root's particle, which lives 0.2 s, is long dead. The child has been
        // stopped, but its last sparks live a full second and keep the whole object in place.
        e.Step(30);
        Assert.Equal(0, root.ParticleCount);
        Assert.True(root.SceneObject.IsAlive);
        Assert.False(child.IsPlaying);
        Assert.True(child.ParticleCount > 0);
        // StepUntil reports whether the condition came true within the frame limit, so a root that
        // is never removed fails here and does not hang the test.
        Assert.True(e.Runtime.StepUntil(() => !root.SceneObject.IsAlive, 120));
        Assert.False(child.SceneObject.IsAlive);
    }

    [Fact]
    public void Stopping_a_looping_destroy_when_done_effect_removes_it_once_its_particles_die()
    {
        using var e = new HeadlessEngine();
        var ps = Make(p =>
        {
            p.RateOverTime = 30;
            p.StartLifetime = 0.5f;
            p.StopAction = ParticleStopAction.Destroy;
        });
        // Two seconds are four particle lifetimes. Particles die all the time, yet the object
        // stays because the system is still emitting.
        e.Step(120);
        Assert.True(ps.SceneObject.IsAlive);
        ps.Stop();
        // One frame short of the 30 that the youngest particle can live, so the object must still
        // be there. The three frames after that take it past the end.
        e.Step(29);
        Assert.True(ps.SceneObject.IsAlive);
        e.Step(3);
        Assert.False(ps.SceneObject.IsAlive);
    }

    [Fact]
    public void Simulate_advances_children_and_ignores_the_time_scale_while_updates_follow_it()
    {
        using var e = new HeadlessEngine();
        var root = Make(p => { p.RateOverTime = 10; p.StartLifetime = 10; }, "root");
        var child = Make(p => { p.RateOverTime = 20; p.StartLifetime = 10; }, "child");
        child.Transform.SetParent(root.Transform);
        Time.TimeScale = 0;
        e.Step(60);
        Assert.Equal((0, 0), (root.ParticleCount, child.ParticleCount));
        // The given seconds are used as they are, even with the time scale at 0, and the child
        // gets the same step.
        root.Simulate(1f);
        Assert.Equal((10, 20), (root.ParticleCount, child.ParticleCount));
        root.Simulate(1f, withChildren: false);
        Assert.Equal((20, 20), (root.ParticleCount, child.ParticleCount));
        // restart clears and begins a new cycle
        root.Simulate(0.5f, restart: true);
        // The child restarts along with the root: 0.5 s at a rate of 20 gives 10, where carrying
        // on would have given 30.
        Assert.Equal((5, 10), (root.ParticleCount, child.ParticleCount));
        Assert.Equal(0.5f, root.Time, 4);
        Time.TimeScale = 1;
        // Half a second of normal frames adds 5 to the root and 10 to the child.
        e.Step(30);
        Assert.Equal((10, 20), (root.ParticleCount, child.ParticleCount));
    }

    [Theory]
    [InlineData(ParticleSpace.Local)]
    [InlineData(ParticleSpace.World)]
    public void Local_particles_move_with_their_object_and_world_particles_stay_behind(ParticleSpace space)
    {
        using var e = new HeadlessEngine();
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.SimulationSpace = space;
            p.StartLifetime = 5;
            p.Bursts = [new ParticleBurst(0, 1)];
        });
        // Moved before the burst, so a world-space particle is born here and not at the origin.
        ps.Transform.Position = new Vector3(1, 2, 3);
        ps.Play();
        ps.Simulate(0.1f);
        Near(new Vector3(1, 2, 3), Assert.Single(States(ps)).Position);
        // No time is simulated after the move. A local particle still reads at the new place,
        // because reported positions are in world space and go through the object's current
        // transform.
        ps.Transform.Position = new Vector3(10, 0, 0);
        var expected = space == ParticleSpace.Local ? new Vector3(10, 0, 0) : new Vector3(1, 2, 3);
        Near(expected, Assert.Single(States(ps)).Position);
    }

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void Particles_start_inside_their_shape_and_fly_the_shape_s_way(ParticleShape shape)
    {
        using var e = new HeadlessEngine();
        Rng.Seed(3);
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Shape = shape;
            p.Radius = 2;
            p.ConeAngle = 30;
            p.BoxSize = new Vector3(2, 4, 6);
            p.StartSpeed = 1;
            p.StartLifetime = 10;
            p.Bursts = [new ParticleBurst(0, 200)];
        });
        ps.Play();
        // Just long enough to release the burst; the particles have hardly moved.
        ps.Simulate(1e-4f);
        var states = States(ps);
        Assert.Equal(200, states.Length);
        foreach (var s in states)
        {
            // Going back along the velocity for the particle's age gives its birth point. The
            // start speed is 1, so the velocity also serves as a unit direction.
            var start = s.Position - s.Velocity * s.Age;
            var dir = s.Velocity;
            Assert.Equal(1f, dir.Length(), 3);
            switch (shape)
            {
                case ParticleShape.Point:
                    Near(Vector3.Zero, start);
                    break;
                case ParticleShape.Sphere:
                    Assert.True(start.Length() <= 2.001f);
                    // A direction that points away from the centre has no negative part along the
                    // start offset.
                    Assert.True(Vector3.Dot(dir, start) >= -1e-4f, "flies outward");
                    break;
                case ParticleShape.Cone:
                    // Particles start on the flat disc at the cone's base. Forward is +Z, and an
                    // angle of at most 30 degrees from it means a Z part of at least cos 30, about
                    // 0.866.
                    Assert.Equal(0, start.Z, 4);
                    Assert.True(new Vector2(start.X, start.Y).Length() <= 2.001f);
                    Assert.True(dir.Z >= MathF.Cos(30 * MathF.PI / 180) - 1e-4f, "within the cone's angle");
                    break;
                case ParticleShape.Box:
                    // The box is centred on the object, so each limit is half of the size (2, 4,
                    // 6), plus a small margin.
                    Assert.True(MathF.Abs(start.X) <= 1.001f && MathF.Abs(start.Y) <= 2.001f && MathF.Abs(start.Z) <= 3.001f);
                    Near(Vector3.UnitZ, dir);
                    break;
            }
        }
        // spread, not all in one spot or direction
        Assert.True(states.Select(s => s.Velocity).Distinct().Count() > (shape == ParticleShape.Box ? 0 : 150));
    }

    [Fact]
    public void A_seeded_random_source_repeats_the_same_particles()
    {
        using var e = new HeadlessEngine();
        ParticleState[] Run()
        {
            // Seeding inside Run starts both systems from the same state of the shared generator,
            // so they make the same draws.
            Rng.Seed(42);
            var ps = Make(p =>
            {
                p.PlayOnAwake = false;
                p.Shape = ParticleShape.Sphere;
                p.StartSpeed = new FloatRange(1, 3);
                p.StartSize = new FloatRange(0.2f, 0.6f);
                p.StartColor = new ColorRange(Color.Red, Color.Blue);
                p.RateOverTime = 30;
                p.StartLifetime = 2;
            });
            ps.Play();
            ps.Simulate(1);
            return States(ps);
        }
        var a = Run();
        var b = Run();
        Assert.Equal(30, a.Length);
        Assert.Equal(a, b);
        // Guards against an empty success: two runs would also match if every particle had the
        // same size.
        Assert.True(a.Select(s => s.Size).Distinct().Count() > 20);
    }

    [Fact]
    public void Copies_of_an_effect_template_play_on_their_own_and_leave_the_template_untouched()
    {
        using var e = new HeadlessEngine();
        var fade = Gradient.Between(Color.White, Color.Clear);
        // The callback builds the prototype. The copies below are made from it, one by way of the
        // resource path and one from the template directly.
        var template = Resources.RegisterTemplate("Effect/TestPuff", () =>
        {
            var o = new SceneObject("TestPuff");
            var ps = o.AddComponent<ParticleSystem>();
            ps.Looping = false;
            ps.Duration = 0.5f;
            ps.RateOverTime = 0;
            ps.StartLifetime = 0.5f;
            ps.Bursts = [new ParticleBurst(0, 6)];
            ps.ColorOverLifetime = fade;
            ps.StopAction = ParticleStopAction.Destroy;
            return o;
        });
        var proto = template.Prototype.GetComponent<ParticleSystem>()!;
        var a = SceneObject.Instantiate(Resources.Load<Template>("Effect/TestPuff")!).GetComponent<ParticleSystem>()!;
        var b = SceneObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        a.Looping = true;
        // Writes into the array itself, so the prototype keeps its burst of 6 only if the copy has
        // an array of its own. The gradient, by contrast, is shared by reference.
        a.Bursts[0] = new ParticleBurst(0, 2);
        Assert.False(proto.Looping);
        Assert.Equal(6, proto.Bursts[0].Count);
        Assert.Same(fade, b.ColorOverLifetime);

        e.Step();
        // The first frame releases each copy's own burst, while the prototype does not play at
        // all.
        Assert.Equal((2, 6, 0), (a.ParticleCount, b.ParticleCount, proto.ParticleCount));
        Assert.False(proto.IsPlaying);
        // By now 41 frames have run, past the 30 of a particle's life. The one-shot copy has
        // removed itself; the one switched to looping goes on.
        e.Step(40);
        Assert.False(b.SceneObject.IsAlive);
        Assert.True(a.SceneObject.IsAlive);
        Assert.True(template.Prototype.IsAlive);
    }

    [Fact]
    public void Bad_settings_emit_nothing_instead_of_failing()
    {
        using var e = new HeadlessEngine();
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Duration = 0;
            p.RateOverTime = float.NaN;
            p.StartLifetime = -1;
            p.Bursts = [new ParticleBurst(0, -3), new ParticleBurst(0, 2)];
            p.MaxParticles = -5;
        });
        ps.Play();
        // An infinite, undefined or negative step must neither throw nor hang, and the ordinary
        // step of 5 s after them must still work.
        ps.Simulate(float.PositiveInfinity);
        ps.Simulate(float.NaN);
        ps.Simulate(-1);
        ps.Simulate(5);
        // A negative maximum reads back as 0.
        Assert.Equal(0, ps.MaxParticles);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Fills up to the cap of 10 in half a second although duration and rate are still bad. The
        // rate gives nothing, so the burst of 2 must have come round at least five times.
        ps.MaxParticles = 10;
        ps.StartLifetime = 100;
        ps.Simulate(0.5f);
        Assert.Equal(10, ps.ParticleCount);
        // Null counts as no bursts. Only the NaN rate is left after this, and the count of 0 shows
        // that it yields no births.
        ps.Bursts = null!;
        ps.Clear();
        ps.Simulate(0.5f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_playing_effect_allocates_nothing_per_step_once_it_is_warm()
    {
        using var e = new HeadlessEngine();
        // Fixes the draws, so the peak number of particles, and with it the array size, is the
        // same in every run.
        Rng.Seed(1);
        var root = Make(p =>
        {
            p.Shape = ParticleShape.Cone;
            p.StartSpeed = new FloatRange(1, 2);
            p.StartSize = new FloatRange(0.1f, 0.3f);
            p.StartColor = new ColorRange(Color.Red, Color.Blue);
            p.RateOverTime = 200;
            p.StartLifetime = new FloatRange(0.5f, 1);
            p.GravityModifier = 0.3f;
            p.Bursts = [new ParticleBurst(0.2f, 20)];
            p.Duration = 1;
            p.ColorOverLifetime = Gradient.FadeInOut(Color.White, 0.1f, 0.3f);
            p.SizeOverLifetime = Curve.Linear(0, 1, 1, 0);
            p.StopAction = ParticleStopAction.Destroy;
        });
        // The child has world space and the root does not set it, so both the child walk and a
        // second configuration are part of the measurement.
        var child = Make(p => { p.RateOverTime = 50; p.StartLifetime = 0.5f; p.SimulationSpace = ParticleSpace.World; }, "child");
        child.Transform.SetParent(root.Transform);
        // Created ahead of the measurement, so that reading the particles adds no allocation of
        // its own.
        var view = new ParticleState[512];
        // warm: the arrays reach the size the effect needs
        for (var i = 0; i < 180; i++) root.Simulate(Frame);
        // The counter covers this thread only, so work on other threads does not disturb it.
        // Simulate is called directly to keep the rest of the engine's frame out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            root.Simulate(Frame);
            root.GetParticles(view);
            _ = root.IsEffectAlive();
        }
        // Read before the assertions, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the effect was busy while it was measured; an idle system would allocate
        // nothing either.
        Assert.True(root.ParticleCount > 100);
        Assert.Equal(0, allocated);
    }
}
