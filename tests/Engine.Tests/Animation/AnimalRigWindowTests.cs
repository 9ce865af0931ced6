/*
 * Draws rows of animals in a real window and checks the saved screenshot against where the rigs
 * say their parts are. Both tests follow one path: on the render thread they create the engine,
 * camera, sun, ground and animals, step some frames, capture the picture and project body or foot
 * positions to screen points. Only those points leave the thread; the picture is then loaded from
 * disk and its pixels are compared at them. The points are taken after the capture with no step in
 * between, so they describe the same pose as the picture. Both tests rely on the ground's colour
 * being unlike the animals'.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Rendering;
using Engine.Tests.Rendering;
using Xunit.Abstractions;

namespace Engine.Tests.Animation;

/// <summary>Animals of several kinds in each pose, drawn through the frame loop; the screenshot is kept for review.</summary>
[Collection("UI window")]
public class AnimalRigWindowTests(RenderThread thread, ITestOutputHelper output)
{
    /// <summary>
    /// Both pixel checks depend on this colour. Unlit it is about (115, 178, 89), with green well
    /// ahead of red and blue, which no animal below has as its body colour; change it only together
    /// with the margins in the tests.
    /// </summary>
    static readonly Color Grass = new(0.45f, 0.7f, 0.35f);

    // Saturated body colours, far from the grass and the sky, so a pixel tells which animal it is.
    static readonly (string setup, AnimalBody body)[] Cast =
    [
        ("idle", new AnimalBody { BodyColor = new(0.85f, 0.2f, 0.15f), HeadColor = new(0.9f, 0.3f, 0.2f), Ears = EarKind.Pointed, Tail = TailKind.Bushy }),
        ("walk", new AnimalBody { BodyColor = new(0.2f, 0.3f, 0.85f), HeadColor = new(0.3f, 0.4f, 0.9f), Shape = BodyShape.Round, Ears = EarKind.Round, Tail = TailKind.Stub }),
        ("eat", new AnimalBody { BodyColor = new(0.9f, 0.75f, 0.1f), HeadColor = new(0.95f, 0.8f, 0.2f), NeckLength = 0.55f, LegLength = 0.6f, Ears = EarKind.Pointed, Tail = TailKind.Long }),
        ("sit", new AnimalBody { BodyColor = new(0.7f, 0.2f, 0.8f), HeadColor = new(0.75f, 0.3f, 0.85f), Ears = EarKind.Floppy, Tail = TailKind.Long }),
        ("sleep", new AnimalBody { BodyColor = new(0.15f, 0.75f, 0.8f), HeadColor = new(0.2f, 0.8f, 0.85f), Ears = EarKind.Long, Tail = TailKind.Stub, Shape = BodyShape.Round }),
        ("dead", new AnimalBody { BodyColor = new(0.95f, 0.5f, 0.1f), HeadColor = new(0.95f, 0.55f, 0.2f), Ears = EarKind.Round, Tail = TailKind.Long }),
    ];

    // Far-apart measures: tall and long-necked, low and long, small and round, big-headed.
    static readonly AnimalBody[] Kinds =
    [
        new() { BodyColor = new(0.9f, 0.75f, 0.2f), HeadColor = new(0.92f, 0.78f, 0.3f), LegLength = 1.0f, LegThickness = 0.1f, NeckLength = 0.9f, NeckTilt = 15, BodyLength = 0.9f, Ears = EarKind.Pointed, Tail = TailKind.Long },
        new() { BodyColor = new(0.55f, 0.3f, 0.15f), HeadColor = new(0.6f, 0.35f, 0.2f), LegLength = 0.12f, BodyLength = 1.1f, BodyHeight = 0.3f, BodyWidth = 0.3f, NeckLength = 0.05f, Ears = EarKind.Floppy, Tail = TailKind.Long },
        new() { Shape = BodyShape.Round, BodyColor = new(0.95f, 0.95f, 0.95f), HeadColor = new(0.95f, 0.95f, 0.95f), AccentColor = new(0.95f, 0.7f, 0.75f), LegLength = 0.15f, BodyLength = 0.5f, BodyWidth = 0.4f, BodyHeight = 0.4f, HeadSize = 0.28f, Ears = EarKind.Long, EarSize = 0.2f, Tail = TailKind.Stub },
        new() { Shape = BodyShape.Round, BodyColor = new(0.95f, 0.65f, 0.7f), HeadColor = new(0.95f, 0.65f, 0.7f), AccentColor = new(0.9f, 0.5f, 0.55f), LegLength = 0.25f, BodyLength = 1.0f, BodyWidth = 0.7f, BodyHeight = 0.6f, NeckLength = 0, HeadSize = 0.4f, SnoutLength = 0.1f, Ears = EarKind.Floppy, Tail = TailKind.Stub },
        new() { BodyColor = new(0.3f, 0.3f, 0.32f), HeadColor = new(0.95f, 0.95f, 0.95f), LegColor = new(0.2f, 0.2f, 0.2f), LegLength = 0.35f, BodyLength = 0.7f, HeadSize = 0.45f, Ears = EarKind.Round, EarSize = 0.16f, Tail = TailKind.None },
        new() { BodyColor = new(0.85f, 0.45f, 0.15f), HeadColor = new(0.88f, 0.5f, 0.2f), LegLength = 0.3f, BodyLength = 0.8f, BodyHeight = 0.35f, BodyWidth = 0.35f, Ears = EarKind.Pointed, EarSize = 0.16f, Tail = TailKind.Bushy, TailLength = 0.5f },
    ];

    [SkippableFact]
    public void Far_apart_measures_all_make_animals_on_their_feet()
    {
        // Nothing below can run without a display, so the test ends here when there is none.
        if (!WindowFixture.DisplayAvailable(output)) return;
        var path = Screenshots.PathFor("kinds");
        // The engine is created, used and disposed inside this one call on the render thread.
        // Assertions that fail in it concern the scene; those on pixels come afterwards.
        var points = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var cam = new SceneObject("camera");
            var camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 45;
            cam.Transform.Position = new Vector3(0.5f, 3.6f, -5.4f);
            cam.Transform.LookAt(new Vector3(0, 0.5f, 2.2f));
            new SceneObject("sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50, 30, 0);
            new SceneObject("ground").AddComponent<MeshRenderer>().Mesh = MeshData.Plane(30, 30, Grass);
            var rigs = new List<SceneObject>();
            for (var i = 0; i < Kinds.Length; i++)
            {
                var o = AnimalRig.Build(Kinds[i], "kind" + i);
                // Two columns, with a new row for every second animal, as i / 2 is a whole-number
                // division: i = 5 stands at x = 1.1 and z = 2 * 2.2 = 4.4.
                o.Transform.Position = new Vector3(i % 2 == 0 ? -1.1f : 1.1f, 0, i / 2 * 2.2f);
                // 240 degrees is the same as -120, so the two columns are turned as mirror images
                // of each other.
                o.Transform.Rotation = MathUtil.Euler(0, i % 2 == 0 ? 120 : 240, 0);
                rigs.Add(o);
            }
            engine.Step(30);
            // Captured before the feet are measured; a step in between would move the idle animals
            // away from what the picture shows.
            Assert.True(engine.Capture(path), "capture failed");
            // Where each foot meets the ground, and the middle of each body.
            var feet = new List<(string, Vector3)>();
            foreach (var o in rigs)
            {
                var a = o.GetComponent<Animator>()!;
                foreach (var leg in new[] { RigPart.LegFrontLeft, RigPart.LegFrontRight, RigPart.LegBackLeft, RigPart.LegBackRight })
                {
                    var t = a.GetPart(leg)!;
                    // The lowest height of the leg's mesh in the leg's own space; with x and z at
                    // zero it marks the middle of the sole.
                    var (min, _) = t.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds();
                    var foot = t.TransformPoint(new Vector3(0, min.Y, 0));
                    // Standing: never above the ground, at most a breath into it.
                    Assert.InRange(foot.Y, -0.03f, 0.001f);
                    // The label travels with the point so that a failure names the animal and the
                    // leg.
                    feet.Add(($"{o.Name} {leg}", camera.WorldToScreenPoint(foot)));
                }
                feet.Add(($"{o.Name} body", camera.WorldToScreenPoint(a.GetPart(RigPart.Body)!.Position)));
            }
            return feet;
        });
        output.WriteLine("screenshot: " + path);
        using var shot = Png.Load(path);
        // Every foot and body is drawn where the rig puts it (by itself or by an animal in front of it), not grass.
        foreach (var (what, p) in points)
        {
            // Points outside the picture are passed over, so an animal moved out of the camera's
            // view is no longer checked. The test on p.Y + 3 keeps the shifted pixel read below
            // inside the picture too.
            if (p.X < 0 || p.X >= shot.Width || p.Y < 0 || p.Y + 3 >= shot.Height) continue;
            // Read three pixels away from the projected point, because the point where a foot
            // meets the ground lies right on the border with the grass.
            var (r, g, b) = shot.At(p.X, p.Y + 3);
            // Grass is green that leads both other channels by more than 25: (115, 178, 89) is
            // caught, since 178 is over 140 and 114. A white animal at (242, 242, 242) passes, as
            // its green does not lead.
            Assert.False(g > r + 25 && g > b + 25, $"{what}: grass at {p}");
        }
    }

    [SkippableFact]
    public void Animals_in_every_pose_stand_where_they_were_put_in_their_own_colours()
    {
        if (!WindowFixture.DisplayAvailable(output)) return;
        var path = Screenshots.PathFor("poses");
        var bodies = thread.Run(() =>
        {
            using var engine = new WindowedEngine();
            var cam = new SceneObject("camera");
            cam.Tag = "MainCamera";
            var camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 45;
            cam.Transform.Position = new Vector3(0, 4.6f, -5.6f);
            cam.Transform.LookAt(new Vector3(0, 0.3f, 2.2f));
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.Transform.Rotation = MathUtil.Euler(50, 30, 0);
            var ground = new SceneObject("ground").AddComponent<MeshRenderer>();
            ground.Mesh = MeshData.Plane(30, 30, Grass);

            // One controller serves the whole cast. Only sitting and sleeping have to be named, as
            // walking, eating and death are driven by parameters the controller has anyway.
            var controller = AnimalStateMachine.Get("sit", "sleep");
            var animals = new List<Animator>();
            for (var i = 0; i < Cast.Length; i++)
            {
                var (setup, body) = Cast[i];
                var o = AnimalRig.Build(body, setup, controller);
                o.Transform.Position = new Vector3(i % 2 == 0 ? -1.1f : 1.1f, 0, i / 2 * 2.2f);
                o.Transform.Rotation = MathUtil.Euler(0, i % 2 == 0 ? 130 : 230, 0);
                var a = o.GetComponent<Animator>()!;
                // The setup text names the animal and also picks its parameter. "idle" has no
                // case: with nothing set, the animator stays in its idle state.
                switch (setup)
                {
                    case "walk": a.SetFloat("Speed_f", 0.6f); break;
                    case "eat": a.SetBool("Eat_b", true); break;
                    case "sit": a.SetBool("sit", true); break;
                    case "sleep": a.SetBool("sleep", true); break;
                    case "dead": a.SetBool("isDead", true); break;
                }
                // Added in the order of Cast; the expected states and the pixel checks below match
                // animals to their entries by index alone.
                animals.Add(a);
            }
            // Enough frames for the cross-fades from idle to end before the picture is taken; the
            // state names are checked right after it.
            engine.Step(50);
            Assert.True(engine.Capture(path), "capture failed");
            var states = animals.Select(a => a.GetCurrentAnimatorStateInfo().Name).ToArray();
            // The built-in states begin with a capital, while the named poses keep the spelling
            // they were given to Get.
            Assert.Equal(["Idle", "Walk", "Eat", "sit", "sleep", "Dead"], states);
            // A point slightly off the body's centre, given in the body's own space, so it follows
            // the body when that is lowered or rolled over.
            return animals.Select(a => camera.WorldToScreenPoint(a.GetPart(RigPart.Body)!.TransformPoint(new Vector3(0, 0.05f, 0)))).ToArray();
        });
        output.WriteLine("screenshot: " + path);

        using var shot = Png.Load(path);
        // A blank or unlit picture would have only a few colours, so this fails early with a
        // clearer message than the pixel checks.
        Assert.True(shot.DistinctColours() > 200, $"only {shot.DistinctColours()} colours");
        for (var i = 0; i < Cast.Length; i++)
        {
            // Light changes how bright a pixel is, so its values are not compared with the body
            // colour directly, only which channels lead.
            var (r, g, b) = shot.At(bodies[i]);
            var want = Cast[i].body.BodyColor;
            // The lit colour keeps the body colour's order of channels; grass and sky would not.
            var got = new[] { r, g, b };
            // Finds the body colour's strongest and weakest channel; the middle one is not
            // checked. For the idle animal (0.85, 0.2, 0.15) these are red and blue, so the
            // pixel's red must exceed its blue by more than 40. Unlit grass at (115, 178, 89)
            // fails that, as 115 is below 129.
            var order = new[] { want.R, want.G, want.B };
            var strongest = Array.IndexOf(order, order.Max());
            var weakest = Array.IndexOf(order, order.Min());
            // A new Cast entry needs two channels far enough apart to keep this margin after
            // lighting; a grey or white body could not pass.
            Assert.True(got[strongest] > got[weakest] + 40, $"{Cast[i].setup}: body pixel {(r, g, b)} is not its colour {want}");
        }
    }
}
