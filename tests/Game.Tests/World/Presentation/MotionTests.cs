/*
 * Tests two movers frame by frame: MoveOnSky, which turns an object and flies it between random
 * points in a box, and AnimalFaceCamera, which turns an animal towards the camera. Each test steps
 * the scene by fixed frames of 1/60 s and checks the transform along the way as well as at the
 * end, so a jump, an overshoot or a step backwards shows up. Inside and AngleBetween supply the
 * measures for the box and the turn.
 */
using System.Numerics;
using AnimalPark.Engine;

namespace Game.Tests.World.Presentation;

/// <summary>The flight of flying animals and the turn towards the camera.</summary>
public class MotionTests
{
    /// <summary>
    /// Each pair of limits is sorted first, so a box given as 20 to -20 is read as -20 to 20. The
    /// slack absorbs float rounding at the walls.
    /// </summary>
    static bool Inside(Vector3 p, MoveOnSky.Bounds b, float slack = 1e-3f) =>
        p.X >= MathF.Min(b.xMin, b.xMax) - slack && p.X <= MathF.Max(b.xMin, b.xMax) + slack
        && p.Y >= MathF.Min(b.yMin, b.yMax) - slack && p.Y <= MathF.Max(b.yMin, b.yMax) + slack
        && p.Z >= MathF.Min(b.zMin, b.zMax) - slack && p.Z <= MathF.Max(b.zMin, b.zMax) + slack;

    [Fact]
    public void A_flier_turns_first_then_flies_to_its_target_and_picks_again_on_arrival()
    {
        using var scene = new PresentationScene();
        var bird = new SceneObject("bird");
        bird.Transform.Position = new Vector3(250, 70, 200);
        var sky = bird.AddComponent<MoveOnSky>();
        sky.speed = 60f;
        Assert.False(sky.endTurn);

        // during the turn the bird stays where it is
        scene.Run(0.15f);
        Assert.False(sky.endTurn);
        Assert.Equal(new Vector3(250, 70, 200), bird.Transform.Position);
        // The turn is still going after 9 frames and over after 15, so it lasts between 0.15 and
        // 0.25 s.
        scene.Run(0.1f);
        Assert.True(sky.endTurn);
        var target = sky.targetPosition;
        Assert.True(Inside(target, sky.bounds));
        var heading = Vector3.Normalize(target - new Vector3(250, 70, 200));
        Assert.True(Vector3.Dot(bird.Transform.Forward, heading) > 0.999f, "the bird does not face its target");

        // A set, so a target kept over many frames counts once and the size tells how many
        // different points were picked.
        var targets = new HashSet<Vector3> { target };
        var last = bird.Transform.Position;
        for (var i = 0; i < 60 * 120; i++)
        {
            scene.Step();
            var now = bird.Transform.Position;
            // At 60 units a second a frame of 1/60 s may move the bird by 1 unit at most. A
            // teleport to the target would fail here.
            Assert.True(Vector3.Distance(last, now) <= sky.speed * PresentationScene.Frame + 1e-3f, "faster than its speed");
            Assert.True(Inside(now, sky.bounds), $"left its sky at {now}");
            last = now;
            targets.Add(sky.targetPosition);
        }
        Assert.All(targets, t => Assert.True(Inside(t, sky.bounds), $"target {t} outside the sky"));
        // 120 s at 60 units a second over a box of 500 by 400: many trips
        Assert.True(targets.Count >= 10, $"only {targets.Count} targets in two minutes");
        Assert.Empty(scene.Engine.Errors);
    }

    [Fact]
    public void A_flier_flies_at_its_speed_and_never_past_its_target()
    {
        using var scene = new PresentationScene();
        var bird = new SceneObject("bird");
        var sky = bird.AddComponent<MoveOnSky>();
        // The box is a single point, which makes the random pick predictable: each target is (10,
        // 0, 0).
        sky.bounds = new MoveOnSky.Bounds { xMin = 10, xMax = 10, yMin = 0, yMax = 0, zMin = 0, zMax = 0 };
        sky.speed = 7f;
        sky.GenerateTargetPos();
        scene.Run(0.25f);
        Assert.Equal(new Vector3(10, 0, 0), sky.targetPosition);
        // 10 units at 7 a second: there after 1.43 s, and never past
        scene.Run(1f);
        // The turn ends somewhere in the last 0.1 s of the first run, so the bird has flown for 1
        // to 1.1 s by now. At 7 units a second that is 7 to 7.7 units.
        Assert.InRange(bird.Transform.Position.X, 7f, 7.7f);
        // within a unit it picks again (here the same point), so it waits there and never passes it
        scene.Run(2f);
        Assert.InRange(bird.Transform.Position.X, 9f, 10f);
        Assert.Equal(new Vector3(10, 0, 0), sky.targetPosition);
    }

    [Fact]
    public void A_sky_given_the_wrong_way_round_is_still_kept_and_copies_have_their_own_sky()
    {
        using var scene = new PresentationScene();
        var template = Resources.RegisterTemplate("Test/Bird", () =>
        {
            var o = new SceneObject("Bird");
            var s = o.AddComponent<MoveOnSky>();
            s.bounds = new MoveOnSky.Bounds { xMin = 20, xMax = -20, yMin = 5, yMax = 1, zMin = 3, zMax = -3 };
            return o;
        });
        var a = template.Instantiate().GetComponent<MoveOnSky>()!;
        var b = template.Instantiate().GetComponent<MoveOnSky>()!;
        Assert.NotSame(a.bounds, b.bounds);
        // A write to one copy's box must not show in the other. With a shared box, a's upper limit
        // would become 900 too.
        b.bounds.yMax = 900;
        Assert.Equal(1, a.bounds.yMax);
        a.speed = 30;
        for (var i = 0; i < 600; i++)
        {
            scene.Step();
            // Zero is the target's default value and lies outside this box, whose Y runs from 1 to
            // 5, so it has to be allowed separately.
            Assert.True(Inside(a.targetPosition, a.bounds) || a.targetPosition == Vector3.Zero);
        }
    }

    [Fact]
    public void Facing_the_camera_turns_about_the_vertical_only_and_eases_out_over_its_time()
    {
        using var scene = new PresentationScene();
        // camera up and to the south-east of the animal, looking down at it
        scene.Camera.Transform.Position = new Vector3(20, 15, -20);
        scene.Camera.Transform.LookAt(Vector3.Zero);
        var dog = new SceneObject("dog");
        dog.Transform.Rotation = MathUtil.Euler(0, 170, 0);
        var face = dog.AddComponent<AnimalFaceCamera>();
        scene.Step();

        face.LetAnimalFaceCamera();
        var angles = new List<float>();
        // the front ends up towards the camera, on the level
        var toCamera = Vector3.Normalize(new Vector3(20, 0, -20));
        // Runs 1.4 s, a little longer than the turn, so the last angle is taken after it has
        // ended.
        for (var t = 0f; t < 1.4f; t += PresentationScene.Frame)
        {
            scene.Step();
            angles.Add(AngleBetween(dog.Transform.Forward, toCamera));
            Assert.True(Vector3.Distance(Vector3.UnitY, dog.Transform.Up) < 1e-4f, "the animal tipped over");
        }
        Assert.True(angles[^1] < 1.5f, $"ends {angles[^1]:0.0}° off the camera");
        // The angle may only shrink from frame to frame, which rules out both an overshoot and a
        // turn the long way round.
        for (var i = 1; i < angles.Count; i++) Assert.True(angles[i] <= angles[i - 1] + 1e-3f, "the turn went back");
        // eases out: most of the way within the first half
        Assert.True(angles[angles.Count / 3] < angles[0] * 0.3f, $"slow start: {angles[angles.Count / 3]:0.0}° of {angles[0]:0.0}°");

        // after its 1.2 s the routine has ended and leaves the animal alone
        dog.Transform.Rotation = MathUtil.Euler(0, 10, 0);
        scene.Run(0.5f);
        Assert.Equal(10f, dog.Transform.EulerAngles.Y, 2);
        Assert.Empty(scene.Engine.Errors);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, 120f)]
    [InlineData(-20f, 250f)]
    [InlineData(89f, 45f)]
    public void The_turn_goal_faces_the_reverse_of_the_camera_heading(float pitch, float yaw)
    {
        using var scene = new PresentationScene();
        var cam = scene.Camera.Transform;
        cam.Rotation = MathUtil.Euler(pitch, yaw, 0);
        var goal = AnimalFaceCamera.FacingGoal(cam);
        var forward = Vector3.Transform(Vector3.UnitZ, goal);
        // The camera's forward is flattened and reversed. At a pitch of 89 degrees only about
        // 0.017 of it is level, so it is normalised before the comparison.
        var flatBack = -new Vector3(cam.Forward.X, 0, cam.Forward.Z);
        Assert.Equal(0f, forward.Y, 4);
        Assert.True(AngleBetween(forward, Vector3.Normalize(flatBack)) < 0.5f, $"goal faces {forward}");
    }

    [Fact]
    public void Without_a_camera_the_turn_is_skipped_with_a_warning()
    {
        using var scene = new PresentationScene();
        SceneObject.Destroy(scene.Camera.SceneObject);
        // The step lets the camera's removal take effect before the turn is asked for.
        scene.Step();
        var dog = new SceneObject("dog");
        dog.Transform.Rotation = MathUtil.Euler(0, 40, 0);
        var face = dog.AddComponent<AnimalFaceCamera>();
        scene.Step();
        face.LetAnimalFaceCamera();
        scene.Run(1.5f);
        Assert.Equal(40f, dog.Transform.EulerAngles.Y, 2);
        Assert.Contains(scene.Engine.Lines, l => l.level == LogLevel.Warning && l.text.Contains("no main camera"));
    }

    /// <summary>
    /// Rounding can push the dot product of two equal directions just past 1, where Acos gives NaN.
    /// The clamp keeps the result between 0 and 180 degrees.
    /// </summary>
    static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathUtil.Rad2Deg;
}
