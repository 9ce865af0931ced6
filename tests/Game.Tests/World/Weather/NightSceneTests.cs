/*
 * Checks the night layer from its parts up to the whole scene. Glow-worms, fire lights, noise and
 * the no-night zone are tried on bare objects in a world without modules, while the camera test
 * builds the full weather scene and moves the clock from night to day. Random behaviour is tested
 * by sampling: many births, a minute of flicker and thousands of noise points, against bounds wide
 * enough for chance. Components get a world step after they are added wherever their start or
 * their triggers matter.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;
using AnimalPark.Engine.Rendering;
using Game.Tests.GameState;
using static Game.Tests.World.Weather.WeatherCycles;

namespace Game.Tests.World.Weather;

/// <summary>The night layer: its camera following the main one, glow-worms, flickering fires and the zones without night.</summary>
public class NightSceneTests
{
    [Fact]
    public void Born_many_times_about_half_the_swarms_stay_dark_and_the_lit_ones_take_one_of_their_colours()
    {
        using var world = new GameWorld(withModules: false);
        var o = new SceneObject("swarm");
        o.AddComponent<ParticleSystem>();
        var g = o.AddComponent<Glowworm>();
        // Three differing gradients, so the set collected below can show that each was picked at
        // least once and nothing else was.
        var colours = new[] { Gradient.Between(Color.White, Color.Black), Gradient.Between(Color.Black, Color.White), Gradient.FadeInOut(Color.White, 0.2f, 0.2f) };
        g.gradient = colours;
        var dark = 0;
        var used = new HashSet<Gradient>();
        for (var i = 0; i < 400; i++)
        {
            g.Born();
            if (!o.ActiveSelf) dark++;
            else used.Add(g.ps!.ColorOverLifetime!);
        }
        // An even chance over 400 births gives 200 dark with a standard deviation of 10, so these
        // bounds lie four deviations out on both sides.
        Assert.InRange(dark, 160, 240);
        Assert.Equal(colours.ToHashSet(), used);
        g.Die();
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void Born_without_colours_or_particles_only_lights_up()
    {
        using var world = new GameWorld(withModules: false);
        var g = new SceneObject("bare").AddComponent<Glowworm>();
        // Twenty births make it all but certain that both the dark and the lit outcome come up
        // without a particle system or gradients.
        for (var i = 0; i < 20; i++) g.Born();
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_night_camera_follows_the_main_camera_and_brings_the_fires_and_swarms_with_the_night()
    {
        using var world = new GameWorld();
        // 7300 seconds is 100 past the two-hour boundary at 7200, so the scene wakes at night.
        StartedSecondsAgo(world, 7300);
        Build(world);
        var night = NightCam;
        Assert.True(night.SceneObject.ActiveSelf);
        Assert.All(night.fire, f => Assert.True(f!.ActiveSelf));
        var lit = night.psGlowWarms.Count(s => s!.SceneObject.ActiveSelf);
        // At least one swarm is lit and at least one dark, since a birth leaves about half of them
        // dark.
        Assert.InRange(lit, 1, night.psGlowWarms.Length - 1);

        var main = night.Par!;
        // Position, direction and field of view all change, so one step has to carry over the
        // three of them.
        main.Transform.Position = new Vector3(5, 40, -20);
        main.Transform.LookAt(new Vector3(0, 0, 30));
        main.FieldOfView = 42;
        world.Step();
        Assert.Equal(main.Transform.Position, night.Transform.Position);
        Assert.Equal(main.Transform.Rotation, night.Transform.Rotation);
        Assert.Equal(42, night.thi!.FieldOfView);
        // it draws the night layer only, and the main camera never does
        Assert.Equal(1 << SceneWeather.NightLayer, night.thi.CullingMask);
        // The shifts bind tighter than the bar, so the mask holds the night and weather bits
        // together, and zero means that the main camera draws neither layer.
        Assert.Equal(0, main.CullingMask & (1 << SceneWeather.NightLayer | 1 << SceneWeather.WeatherLayer));
        Assert.All(night.psGlowWarms, s => Assert.Equal(SceneWeather.NightLayer, s!.SceneObject.Layer));

        // Day comes: every fire and swarm goes out; a missing entry is passed over.
        night.fire = [.. night.fire, null];
        night.psGlowWarms = [.. night.psGlowWarms, null];
        // 7300 + 7200 = 14500, just past the boundary at 14400, so the half is day again. Check is
        // called directly instead of waiting for the check that comes with game time.
        world.Clock.Advance(ParkTime.HalfDaySeconds);
        Cycle.Check();
        Assert.False(night.SceneObject.ActiveSelf);
        Assert.All(night.fire.Where(f => f is not null), f => Assert.False(f!.ActiveSelf));
        Assert.All(night.psGlowWarms.Where(s => s is not null), s => Assert.False(s!.SceneObject.ActiveSelf));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_fire_light_flickers_smoothly_within_its_bounds_on_a_curve_of_its_own()
    {
        using var world = new GameWorld(withModules: false);
        // Puts a light and its control on one object; the control has found that light by the time
        // of the step below.
        FireLightControl Fire(string name)
        {
            var o = new SceneObject(name);
            o.AddComponent<Light>();
            return o.AddComponent<FireLightControl>();
        }
        var a = Fire("a");
        var b = Fire("b");
        world.Step();
        Assert.Same(a.GetComponent<Light>(), a.fireLight);
        Assert.InRange(a.randomValue, 0f, 65000f);
        Assert.NotEqual(a.randomValue, b.randomValue);

        // The limits start at the far ends, so the first sample replaces both.
        float lo = float.MaxValue, hi = float.MinValue, jump = 0, apart = 0;
        var last = a.IntensityAt(0);
        for (var i = 1; i <= 6000; i++)
        {
            // 6000 samples a hundredth of a second apart cover one minute of the curve.
            var t = i * 0.01f;
            var v = a.IntensityAt(t);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
            jump = Math.Max(jump, Math.Abs(v - last));
            apart = Math.Max(apart, Math.Abs(v - b.IntensityAt(t)));
            last = v;
        }
        // The two ranges work both ways: the light stays within 1.5 to 2.5, yet must dip to 1.9 or
        // lower and rise to 2.1 or higher, so a nearly flat curve fails.
        Assert.InRange(lo, 1.5f, 1.9f);
        Assert.InRange(hi, 2.1f, 2.5f);
        Assert.True(jump < 0.05f, $"the light jumps by {jump} in a hundredth of a second");
        Assert.True(apart > 0.2f, "two fires flicker alike");

        // the light follows the curve along game time, and holds while time stands still
        world.Run(2);
        var now = a.fireLight!.Intensity;
        Assert.InRange(now, 1.5f, 2.5f);
        // The time scale is static and would outlast this world, so it is set back to 1 at the
        // end.
        Time.TimeScale = 0;
        world.Step(5);
        Assert.Equal(now, a.fireLight.Intensity);
        Time.TimeScale = 1;
    }

    [Fact]
    public void Noise_stays_about_the_unit_range_and_is_continuous()
    {
        // A fixed seed gives the same points on every run, so a failure can be repeated.
        var rng = new Random(3);
        for (var i = 0; i < 5000; i++)
        {
            float x = (float)rng.NextDouble() * 65000, y = (float)rng.NextDouble() * 100;
            var n = Perlin.Noise(x, y);
            // Gradient noise may overshoot the unit range slightly, hence a tenth of slack at
            // either end.
            Assert.InRange(n, -0.1f, 1.1f);
            // A change below 0.01 over a step of 0.001 keeps the slope along y under ten.
            Assert.True(Math.Abs(Perlin.Noise(x, y + 0.001f) - n) < 0.01f);
        }
        // whole lattice points sit on the middle
        Assert.Equal(0.5f, Perlin.Noise(12, 7), 4);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_no_night_zone_switches_the_night_camera_off_while_the_rig_is_inside(bool onBefore, bool onAfter)
    {
        using var world = new GameWorld(withModules: false);
        var nightCam = new SceneObject("night").AddComponent<Camera>();
        nightCam.Enabled = onBefore;
        var zone = new SceneObject("zone");
        var box = zone.AddComponent<BoxCollider>();
        // A box of side 4 reaches 2 units from its centre, so the rig is well outside at height 20
        // and inside at the origin.
        box.Size = new Vector3(4);
        box.IsTrigger = true;
        var noNight = zone.AddComponent<NoNightCamera>();
        var rig = new SceneObject("rig");
        rig.Transform.Position = new Vector3(0, 20, 0);
        rig.AddComponent<SphereCollider>();
        var cameras = rig.AddComponent<global::Cameras>();
        cameras.night = nightCam;
        world.Step(2);

        rig.Transform.Position = Vector3.Zero;
        world.Step(2);
        Assert.False(nightCam.Enabled);
        // The flag remembers whether the camera was on at entry. Leaving restores that state and
        // clears the flag, so a camera that was already off is not switched on by the zone.
        Assert.Equal(onBefore, noNight.flag);
        rig.Transform.Position = new Vector3(0, 20, 0);
        world.Step(2);
        Assert.Equal(onAfter, nightCam.Enabled);
        Assert.False(noNight.flag);

        // a rig without the camera set changes nothing
        cameras.night = null;
        // With no night camera, switching off reports false, as there is nothing to restore, and
        // switching on has to pass without an exception.
        Assert.False(cameras.xNight());
        cameras.oNight();
    }
}
