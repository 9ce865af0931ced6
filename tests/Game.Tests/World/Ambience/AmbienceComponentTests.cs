/*
 * Drives camera and ambience components through a headless engine, frame by frame, and checks the
 * positions, rotations, flags and shader globals they leave behind. A test builds its engine
 * first, then adds scene objects, steps once where a component must take its starting state, feeds
 * it input or speeds, and steps again before asserting. Small helpers build the scene for a group
 * of tests, and some of them run that first step themselves. The drift, orbit, shake and
 * smooth-camera tests count time in frames, sixty to the second, while the wind tests use a
 * hand-driven clock because the wind follows real time.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

namespace Game.Tests.World.Ambience;

/// <summary>The scene's camera and ambience components: drifts and turns, wind, the test shake, the orbit and the smoothed mouse camera.</summary>
public class AmbienceComponentTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The wind reads real time, which on a machine's own clock would differ from run to run. With
    /// the manual clock the first Step still sees T = 0, and Play moves the time on.
    /// </summary>
    static TestEngine HandClock() => new(new TestEngineOptions { Prefix = "ap-ambience", Clock = new ManualClock() });

    /// <summary>
    /// The shake tests hand this camera to nobody: the shaker has to find it in the scene, which is
    /// why the tag is set here, before the Camera is added.
    /// </summary>
    static Camera MainCamera(Vector3 at)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = at;
        return o.AddComponent<Camera>();
    }

    // ----- drift and turn -----

    public static TheoryData<string, Vector3, Vector3, Vector3> Drifts => new()
    {
        // component, speeds (x, y, z as the component reads them), expected move after 1 s, expected turn (degrees)
        { nameof(CameraControl), Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { nameof(ModularTerrainCameraControl), Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { nameof(CloudsControl), Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { nameof(ModularTerrainCloudsControl), Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { nameof(SunControl), Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { nameof(ModularTerrainSunControl), Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { nameof(CameraControl), new Vector3(1, 2, 3), new Vector3(1, 2, 3), Vector3.Zero },
        { nameof(ModularTerrainCameraControl), new Vector3(1, 2, 3), new Vector3(1, 2, 3), Vector3.Zero },
        // clouds drift level: no y
        { nameof(CloudsControl), new Vector3(1, 0, 3), new Vector3(1, 0, 3), Vector3.Zero },
        { nameof(ModularTerrainCloudsControl), new Vector3(1, 0, 3), new Vector3(1, 0, 3), Vector3.Zero },
        { nameof(SunControl), new Vector3(0, 30, 0), Vector3.Zero, new Vector3(0, 30, 0) },
        { nameof(ModularTerrainSunControl), new Vector3(20, 0, 0), Vector3.Zero, new Vector3(20, 0, 0) },
    };

    /// <summary>
    /// Adds the named component and sets its speeds, dropping what the kind has no field for: y for
    /// clouds, z for the sun. Each conditional compiles because one type of the pair converts to
    /// the other, so one assignment serves both.
    /// </summary>
    static Component AddDrift(SceneObject o, string kind, Vector3 speeds)
    {
        switch (kind)
        {
            case nameof(CameraControl) or nameof(ModularTerrainCameraControl):
                var cam = kind == nameof(CameraControl) ? o.AddComponent<CameraControl>() : o.AddComponent<ModularTerrainCameraControl>();
                (cam.cameraMoveSpeed_x, cam.cameraMoveSpeed_y, cam.cameraMoveSpeed_z) = (speeds.X, speeds.Y, speeds.Z);
                return cam;
            case nameof(CloudsControl) or nameof(ModularTerrainCloudsControl):
                var clouds = kind == nameof(CloudsControl) ? o.AddComponent<CloudsControl>() : o.AddComponent<ModularTerrainCloudsControl>();
                (clouds.cloudsMoveSpeed_x, clouds.cloudsMoveSpeed_z) = (speeds.X, speeds.Z);
                return clouds;
            // Takes any name not matched above, and whatever isn't SunControl becomes
            // ModularTerrainSunControl. A new kind of component in Drifts therefore needs its own
            // case.
            default:
                var sun = kind == nameof(SunControl) ? o.AddComponent<SunControl>() : o.AddComponent<ModularTerrainSunControl>();
                (sun.sunRotationSpeed_x, sun.sunRotationSpeed_y) = (speeds.X, speeds.Y);
                return sun;
        }
    }

    /// <summary>
    /// Starts from a turned object so that movement along its own axes can be told from movement
    /// along the world's. For speeds (1, 2, 3) the quarter turn makes the move (3, 2, -1), so the
    /// object should go from (5, 6, 7) to (8, 8, 6) in one second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drifts))]
    public void Drifts_and_turns_move_along_their_own_axes_by_game_time(string kind, Vector3 speeds, Vector3 move, Vector3 turn)
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject(kind);
        o.Transform.Position = new Vector3(5, 6, 7);
        // turned a quarter about y: its own x is the world's -z, its own z the world's +x
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Kept before any frame runs, since the sun components change the rotation that the
        // expected values are built on.
        var start = o.Transform.LocalRotation;
        AddDrift(o, kind, speeds);
        e.Step(60);
        var expectedMove = Vector3.Transform(move, start);
        Assert.True(Vector3.Distance(new Vector3(5, 6, 7) + expectedMove, o.Transform.Position) < 1e-3f, $"at {o.Transform.Position}");
        // Multiplying on the right applies the turn in the object's own space: 30 degrees about y
        // on top of the starting 90 gives 120.
        var expectedTurn = start * MathUtil.Euler(turn);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // above 0.99999 allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expectedTurn, o.Transform.LocalRotation)) > 0.99999f, $"turned to {o.Transform.LocalEulerAngles}");

        // game time stopped: nothing moves
        Time.TimeScale = 0;
        var (p, r) = (o.Transform.Position, o.Transform.LocalRotation);
        e.Step(30);
        // Exact equality is fair here, because a zero time step adds nothing at all to the
        // position.
        Assert.Equal(p, o.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(r, o.Transform.LocalRotation)) > 0.999999f);
    }

    // ----- wind -----

    [Fact]
    public void Wind_starts_as_its_colour_then_swings_by_real_time_with_a_steady_strength()
    {
        using var e = HandClock();
        var wind = new SceneObject("wind").AddComponent<Game.VegetationWind>();
        // Before the first frame the property still holds the plain colour; only a frame turns it
        // into the swinging value sent to the shaders.
        Assert.Equal(new Vector4(0.85f, 0.075f, 0.4f, 0.5f), wind.Wind);
        // at T = 0 the swing is nothing, the strength stays
        e.Step();
        Assert.Equal(new Vector4(0, 0, 0, 0.5f), Material.GetGlobalVector("_Wind"));
        Assert.Equal(new Vector4(0, 0, 0, 0.5f), Material.GetGlobalVector("_GrassWind"));

        var red = new List<float>();
        var grassRed = new List<float>();
        // game time stopped: the wind goes on
        Time.TimeScale = 0;
        // 1200 frames make twenty seconds at sixty a second. The slower swing, 0.75 radians a
        // second, takes about 8.4 seconds, so both winds pass through their peaks more than once.
        for (var i = 0; i < 60 * 20; i++)
        {
            e.Play(1);
            var w = Material.GetGlobalVector("_Wind");
            var g = Material.GetGlobalVector("_GrassWind");
            Assert.Equal(0.5f, w.W);
            Assert.Equal(0.5f, g.W);
            // every channel swings with the same sine
            Assert.Equal(w.X / 0.85f, w.Z / 0.4f, 4);
            // Read after the frame, and equal to what the component saw only because the manual
            // clock stands still between calls to Play.
            var t = Time.RealtimeSinceStartup;
            Assert.Equal(0.85f * MathF.Sin(t * 0.75f), w.X, 4);
            Assert.Equal(0.85f * MathF.Sin(t * 1.5f), g.X, 4);
            red.Add(w.X);
            grassRed.Add(g.X);
        }
        // One frame moves the phase by just 0.0125 radians, so some sample falls very close to the
        // true peak of 0.85.
        Assert.InRange(red.Max(), 0.84f, 0.85f);
        Assert.InRange(red.Min(), -0.85f, -0.84f);
        Assert.InRange(grassRed.Max(), 0.84f, 0.85f);
    }

    [Fact]
    public void Wind_set_before_its_first_frame_is_its_colour()
    {
        using var e = HandClock();
        var o = new SceneObject("wind");
        // The object is switched off before the component is added, so the component can't start
        // with its default colour before the test has set another.
        o.SetActive(false);
        var wind = o.AddComponent<Game.VegetationWind>();
        wind.Wind = new Vector4(0.2f, 0.4f, 0.6f, 0.8f);
        o.SetActive(true);
        e.Step();
        Assert.Equal(new Vector4(0, 0, 0, 0.8f), Material.GetGlobalVector("_Wind"));
        // At a quarter of the swing, t = (π / 2) / frequency, the sine is 1 and the full colour
        // comes back. The strength, 0.8, is the same there as at T = 0.
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 0.8f), wind.At(MathF.PI / 2 / wind.WindFrequency, wind.WindFrequency), new Vector4Tolerance());
    }

    sealed class Vector4Tolerance : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Two vectors that count as equal within the tolerance may differ in their bits, so a hash
        /// made from their values could break the rule that equal items share a hash. A constant
        /// keeps it.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }

    // ----- the test shake -----

    [Theory]
    [InlineData(0.5f, 3f, 0.1f)]
    [InlineData(1f, 10f, 0.5f)]
    [InlineData(0f, 3f, 0.1f)]
    public void The_test_shake_offsets_the_camera_then_puts_it_back_exactly(float duration, float speed, float magnitude)
    {
        using var e = new HeadlessEngine();
        var cam = MainCamera(new Vector3(3.3f, 4.4f, -7.7f));
        var shake = new SceneObject("shaker").AddComponent<PeriodicShake>();
        (shake.duration, shake.speed, shake.magnitude) = (duration, speed, magnitude);
        // Lets the shaker start before the request is made.
        e.Step();
        // The flag is a request that the component clears itself, which the check after the loop
        // relies on.
        shake.test = true;
        var seen = new List<Vector3>();
        // Runs five frames past the end: 35 for half a second, and 5 for a duration of zero, which
        // must also clear the flag and leave the camera in place.
        for (var i = 0; i < (int)(duration * 60) + 5; i++)
        {
            e.Step();
            seen.Add(cam.Transform.Position);
        }
        Assert.False(shake.test);
        // Compared exactly: taking the offsets off again could leave a rounding error, whereas
        // putting back a remembered position can't.
        Assert.Equal(new Vector3(3.3f, 4.4f, -7.7f), cam.Transform.Position);
        if (duration <= 0) return;
        // Leaves out the last frame of the duration, in which the camera may already be back. Half
        // a second gives 29 samples.
        var shaking = seen.Take((int)(duration * 60) - 1).ToList();
        // the shaken x and y are the offsets themselves, round the world's origin; z holds
        Assert.All(shaking, p =>
        {
            Assert.InRange(p.X, -magnitude, magnitude);
            Assert.InRange(p.Y, -magnitude, magnitude);
            Assert.Equal(-7.7f, p.Z);
        });
        // full strength early, fading to nothing at the end
        Assert.True(shaking.Take(shaking.Count / 2).Max(p => new Vector2(p.X, p.Y).Length()) > magnitude * 0.5f);
        var last = shaking[^1];
        // The fade must have nearly finished by the last sample: for a magnitude of 0.1, the
        // offset has to be under 0.03.
        Assert.True(new Vector2(last.X, last.Y).Length() < magnitude * 0.3f, $"{last}");
    }

    [Fact]
    public void A_shake_started_during_another_still_returns_the_camera_to_where_it_stood()
    {
        using var e = new HeadlessEngine();
        var cam = MainCamera(new Vector3(1, 2, 3));
        var shake = new SceneObject("shaker").AddComponent<PeriodicShake>();
        e.Step();
        shake.test = true;
        e.Step(10);
        Assert.NotEqual(new Vector3(1, 2, 3), cam.Transform.Position);
        // Asks again while the camera is off its place. A second shake that took the current
        // position as its home would leave the camera displaced for good.
        shake.test = true;
        e.Step(60);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);

        // switched off in the middle: back as well
        shake.test = true;
        e.Step(10);
        // No step follows, so the camera must be put back by the act of disabling and not by a
        // later frame.
        shake.Enabled = false;
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
    }

    // ----- the mouse orbit -----

    static MouseOrbitImprovedMod Orbit(HeadlessEngine e, out Transform target)
    {
        var t = new SceneObject("target");
        t.Transform.Position = new Vector3(0, 1, 0);
        target = t.Transform;
        var o = new SceneObject("orbiter");
        o.Transform.Position = new Vector3(0, 1, -5);
        var orbit = o.AddComponent<MouseOrbitImprovedMod>();
        orbit.target = t.Transform;
        // The target is assigned before this first frame, so the orbit is in place, five units
        // away, when the tests take over.
        e.Step();
        return orbit;
    }

    [Theory]
    [InlineData(0f, 400f)]
    [InlineData(0f, -400f)]
    [InlineData(300f, 250f)]
    [InlineData(-300f, -250f)]
    public void The_orbit_pitch_stays_within_its_limits_however_far_the_mouse_goes(float dx, float dy)
    {
        using var e = new HeadlessEngine();
        var orbit = Orbit(e, out var target);
        var input = e.Platform.Input;
        input.MousePosition = new Vector2(270, 480);
        // Lets the orbit see the new pointer position with the button still up, so that the jump
        // to it isn't taken for a drag.
        e.Step();
        input.MouseButtons[0] = true;
        for (var i = 0; i < 60; i++)
        {
            // A dy of 400 moves the pointer 40 a frame, 2400 over the loop. Moving it up lowers
            // the pitch, so a positive dy ends at -20 and a negative one at 80.
            input.MousePosition += new Vector2(dx, dy) / 10;
            e.Step();
            Assert.True(orbit.Rotate);
            Assert.InRange(orbit.y, -20f, 80f);
            // it keeps its distance round the target's point
            Assert.Equal(orbit.distance, Vector3.Distance(orbit.Transform.Position, target.Position), 3);
        }
        // far enough to reach the limit it was pushed to
        if (dy > 0) Assert.Equal(-20f, orbit.y);
        if (dy < 0) Assert.Equal(80f, orbit.y);
        input.MouseButtons[0] = false;
        e.Step();
        Assert.False(orbit.Rotate);
        var (x, y) = (orbit.x, orbit.y);
        // With the button up, pointer movement must leave both angles untouched.
        input.MousePosition += new Vector2(50, 50);
        e.Step();
        Assert.Equal((x, y), (orbit.x, orbit.y));
    }

    [Fact]
    public void Pitch_limits_given_the_wrong_way_round_still_hold()
    {
        using var e = new HeadlessEngine();
        var orbit = Orbit(e, out _);
        (orbit.yMinLimit, orbit.yMaxLimit) = (80, -20);
        var input = e.Platform.Input;
        input.MouseButtons[0] = true;
        for (var i = 0; i < 30; i++)
        {
            input.MousePosition += new Vector2(0, -40);
            e.Step();
        }
        Assert.Equal(80f, orbit.y);
        // Math.Clamp throws when its minimum exceeds its maximum, so reversed limits could show up
        // as an error as well as a wrong angle.
        Assert.Empty(e.Errors);
    }

    /// <summary>
    /// The expected value is the starting distance minus five times the axis, held between 0.5 and
    /// 15: 12 + 5 = 17 becomes 15, 5 - 5 = 0 becomes 0.5, and 5 - 2.5 stays 2.5.
    /// </summary>
    [Theory]
    // wheel axis, starting distance, expected distance
    [InlineData(-1f, 5f, 10f)]
    [InlineData(-1f, 12f, 15f)]
    [InlineData(-3f, 5f, 15f)]
    [InlineData(1f, 5f, 0.5f)]
    [InlineData(0.5f, 5f, 2.5f)]
    public void The_wheel_moves_the_orbit_five_units_a_step_within_its_range(float wheelAxis, float from, float expected)
    {
        using var e = new HeadlessEngine();
        var orbit = Orbit(e, out _);
        orbit.distance = from;
        // the wheel axis reads a tenth of the wheel's clicks
        e.Platform.Input.Wheel = wheelAxis / 0.1f;
        e.Step();
        // Cleared so that the second Step shows the distance holding when the wheel is at rest.
        e.Platform.Input.Wheel = 0;
        Assert.Equal(expected, orbit.distance, 4);
        e.Step();
        Assert.Equal(expected, orbit.distance, 4);
    }

    [Fact]
    public void Something_between_the_target_and_the_orbit_pulls_it_closer_for_good()
    {
        using var e = new HeadlessEngine();
        var orbit = Orbit(e, out var target);
        Assert.Equal(5f, orbit.distance, 4);
        // a wall across the line, 3 units behind the target: the hit's distance (2.9) comes off the distance
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 1, -3);
        var box = wall.AddComponent<BoxCollider>();
        // The wall is 0.2 thick and centred 3 units away, so its near face is 2.9 from the target,
        // and 5 - 2.9 = 2.1 is the distance expected below.
        box.Size = new Vector3(10, 10, 0.2f);
        e.Step();
        Assert.InRange(orbit.distance, 2.05f, 2.15f);
        // now short of the wall, and after it is gone, it stays there
        e.Step(5);
        Assert.InRange(orbit.distance, 2.05f, 2.15f);
        wall.SetActive(false);
        e.Step(10);
        Assert.InRange(orbit.distance, 2.05f, 2.15f);
        Assert.Equal(orbit.distance, Vector3.Distance(orbit.Transform.Position, target.Position), 3);
    }

    // ----- the smoothed mouse camera -----

    static CameraSmooth Smooth(HeadlessEngine e)
    {
        var o = new SceneObject("smooth camera");
        o.Transform.Position = new Vector3(0, 20, 0);
        // The tilt of 45 is what a zoom-out must return to. The heading of 30 must survive a zoom,
        // and it also decides which way a drag moves the camera in the world.
        o.Transform.LocalEulerAngles = new Vector3(45, 30, 0);
        var smooth = o.AddComponent<CameraSmooth>();
        // The first frame records the starting position as defaultPosition, so the object has to
        // be placed before it.
        e.Step();
        return smooth;
    }

    /// <summary>
    /// Turns the wheel for exactly one frame, then clears it so that later steps don't repeat the
    /// input. Positive clicks zoom in, negative ones out.
    /// </summary>
    static void Wheel(HeadlessEngine e, float clicks)
    {
        e.Platform.Input.Wheel = clicks;
        e.Step();
        e.Platform.Input.Wheel = 0;
    }

    /// <summary>
    /// The two flags work as a latch: a zoom sets its own flag and clears the other, and a further
    /// wheel step in the same direction is ignored until the opposite one comes.
    /// </summary>
    [Fact]
    public void A_second_zoom_in_waits_for_a_zoom_out()
    {
        using var e = new HeadlessEngine();
        var smooth = Smooth(e);
        Assert.Equal(new Vector3(0, 20, 0), smooth.defaultPosition);
        Wheel(e, 1);
        Assert.True(smooth.zoomingIn);
        Assert.False(smooth.zoomingOut);
        e.Step(300);
        var cam = smooth.Transform;
        Assert.InRange(cam.Position.Y, smooth.zoomHeight - 0.1f, smooth.zoomHeight + 0.1f);
        Assert.InRange(cam.LocalEulerAngles.X, smooth.zoomAngle - 2f, smooth.zoomAngle + 2f);
        Assert.Equal(30f, cam.LocalEulerAngles.Y, 1);
        // the flag latches: another wheel step up does nothing, even from elsewhere
        cam.Position = new Vector3(0, 14, 0);
        Wheel(e, 1);
        e.Step(120);
        // Holding at 14 shows two things: the repeated wheel step was refused, and the finished
        // zoom no longer pulls the camera to its height.
        Assert.Equal(14f, cam.Position.Y, 3);
        // down: back to the starting height and tilt
        Wheel(e, -1);
        Assert.True(smooth.zoomingOut);
        Assert.False(smooth.zoomingIn);
        e.Step(300);
        Assert.InRange(cam.Position.Y, 19.9f, 20.1f);
        Assert.InRange(cam.LocalEulerAngles.X, 43f, 47f);
        Wheel(e, -1);
        cam.Position = new Vector3(0, 30, 0);
        // The same check for the other direction: a second step down is refused, so the camera
        // stays at 30 and isn't drawn back to 20.
        e.Step(60);
        Assert.Equal(30f, cam.Position.Y, 3);
        // and now the zoom-in is welcome again
        Wheel(e, 1);
        e.Step(300);
        Assert.InRange(cam.Position.Y, smooth.zoomHeight - 0.1f, smooth.zoomHeight + 0.1f);
    }

    [Fact]
    public void Dragging_cancels_a_zoom_in_progress_and_glides_against_the_pointer()
    {
        using var e = new HeadlessEngine();
        var smooth = Smooth(e);
        var cam = smooth.Transform;
        var input = e.Platform.Input;
        Wheel(e, 1);
        // Few enough frames to catch the zoom halfway, as the height check below confirms.
        e.Step(5);
        var heightWhenDragged = cam.Position.Y;
        Assert.True(heightWhenDragged < 19.9f && heightWhenDragged > 9f, $"{heightWhenDragged}");

        // drag right and up for half a second
        input.MousePosition = new Vector2(100, 100);
        input.MouseButtons[0] = true;
        for (var i = 0; i < 30; i++)
        {
            input.MousePosition += new Vector2(5, 5);
            e.Step();
        }
        input.MouseButtons[0] = false;
        // The release is noticed on the next frame, which must end the drag and clear the force at
        // once; the glide itself may run on.
        e.Step();
        Assert.False(smooth.isStarted);
        Assert.Equal(Vector3.Zero, smooth.mouseForce);
        e.Step(600);
        // the zoom stopped where the drag found it (the glides keep the height), and the camera went left and back
        Assert.InRange(cam.Position.Y, heightWhenDragged - 2.5f, heightWhenDragged + 0.01f);
        // With a heading of 30, right is (0.87, 0, -0.5) and level forward is (0.5, 0, 0.87).
        // Equal pulls against both add up to (-1.37, 0, -0.37), so x and z must both fall.
        Assert.True(cam.Position.X < -0.5f && cam.Position.Z < -0.5f, $"{cam.Position}");
        // the latched flag stays with the cancelled zoom
        Assert.True(smooth.zoomingIn);
    }

    /// <summary>
    /// At a time scale of zero a frame lasts no time. A force found by dividing pointer movement by
    /// frame time would be 5 / 0, infinite, on one axis and 0 / 0, not a number, on the other, and
    /// either would spoil the camera's position from then on.
    /// </summary>
    [Fact]
    public void A_drag_step_without_frame_time_keeps_finite_forces()
    {
        using var e = new HeadlessEngine();
        var smooth = Smooth(e);
        var input = e.Platform.Input;
        Time.TimeScale = 0;
        input.MousePosition = new Vector2(100, 100);
        input.MouseButtons[0] = true;
        for (var i = 0; i < 10; i++)
        {
            input.MousePosition += new Vector2(5, 0);
            e.Step();
        }
        Assert.True(float.IsFinite(smooth.mouseForce.X) && float.IsFinite(smooth.mouseForce.Z));
        Assert.True(float.IsFinite(smooth.Transform.Position.X));
    }
}
