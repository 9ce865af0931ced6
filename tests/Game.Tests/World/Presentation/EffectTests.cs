/*
 * Checks the particle effect templates by themselves, then the controller that places them in the
 * scene. The template tests load or build a tree of particle systems, copy it and step a headless
 * scene while counting particles, until the copy destroys itself. The controller tests call its
 * show methods and look at the returned object's parent, name, position and turn. Each test builds
 * its PresentationScene first, because it brings the engine, the camera and the random seed that
 * the rest runs on.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Effects;

namespace Game.Tests.World.Presentation;

/// <summary>The effect templates and the controller that plays them.</summary>
public class EffectTests
{
    public static TheoryData<string> Paths() => new(EffectTemplates.All);

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_effect_loads_plays_and_removes_itself_when_done(string path)
    {
        using var scene = new PresentationScene();
        var template = Resources.Load<SceneObject>(path);
        Assert.NotNull(template);
        var systems = template.GetComponentsInChildren<ParticleSystem>(true);
        Assert.NotEmpty(systems);
        Assert.All(systems, p => Assert.False(p.Looping, $"{p.Name} of {path} loops: it would never end"));
        // The root's stop action is what removes the whole effect, and the wait for IsAlive to
        // turn false below depends on it. A looping system would never reach it.
        Assert.Equal(ParticleStopAction.Destroy, template.GetComponent<ParticleSystem>()!.StopAction);

        var effect = SceneObject.Instantiate(template, new Vector3(3, 1, 2), Quaternion.Identity);
        scene.Step();
        Assert.True(PresentationScene.Particles(effect) >= 10, $"{path} shows only {PresentationScene.Particles(effect)} particles");
        // still showing a moment later: it is an effect, not a blink
        scene.Run(0.4f);
        Assert.True(effect.IsAlive && PresentationScene.Particles(effect) > 0, $"{path} is over within 0.4 s");

        // Frames are counted from here, after the 25 already stepped (1, then 24 for 0.4 s). The
        // cap of 600 is 10 s at 60 frames a second and keeps an effect that never ends from
        // hanging the test.
        var frames = 0;
        while (effect.IsAlive && frames < 600)
        {
            scene.Step();
            frames++;
        }
        Assert.False(effect.IsAlive, $"{path} is still there after 10 s");
        // played out, not cut short: every system had finished its particles
        Assert.True(frames > 20, $"{path} went after {frames} frames");
        Assert.Empty(scene.Engine.Errors);
    }

    [Fact]
    public void Two_copies_of_an_effect_play_on_their_own()
    {
        using var scene = new PresentationScene();
        var template = Resources.Load<SceneObject>(EffectTemplates.Heart)!;
        var first = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        scene.Run(0.5f);
        // The second copy starts half a second after the first, so the 3 s run below must outlast
        // both: the first ends within about 3.5 s of its start, the second within about 3 s.
        var second = SceneObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        scene.Step();
        Assert.True(PresentationScene.Particles(second) > 0);
        scene.Run(3f);
        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void A_scaled_effect_flies_the_same_paths_at_its_size_in_the_same_time()
    {
        using var scene = new PresentationScene();
        var original = new SceneObject("Puff");
        var root = original.AddComponent<ParticleSystem>();
        root.PlayOnAwake = false;
        var child = new SceneObject("Sparks");
        child.Transform.SetParent(original.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        foreach (var p in new[] { root, child.AddComponent<ParticleSystem>() })
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.RateOverTime = 0;
            p.Bursts = [new ParticleBurst(0, 20)];
            p.Shape = ParticleShape.Cone;
            p.Radius = 1.5f;
            p.StartSpeed = new FloatRange(2, 5);
            p.StartSize = new FloatRange(0.5f, 1);
            p.StartLifetime = 3;
            p.GravityModifier = 0.8f;
            p.SimulationSpace = ParticleSpace.World;
        }
        // The original stays at full size as the yardstick. The scaled tree is a separate
        // instance, so the two can be simulated one after the other and compared particle by
        // particle.
        var copy = EffectTemplates.Scaled(SceneObject.Instantiate(original), 0.5f);

        var a = Snapshot(original);
        var b = Snapshot(copy);
        Assert.Equal(a.Count, b.Count);
        for (var i = 0; i < a.Count; i++)
        {
            // Both trees sit at the origin, so halving a position is the same as halving the path.
            // A particle at (2, 0, 4) in the original must be at (1, 0, 2) in the copy.
            Assert.True(Vector3.Distance(a[i].Position * 0.5f, b[i].Position) < 1e-3f, $"particle {i}: {a[i].Position} and {b[i].Position}");
            Assert.Equal(a[i].Size * 0.5f, b[i].Size, 4);
        }

        static List<ParticleState> Snapshot(SceneObject effect)
        {
            var all = new List<ParticleState>();
            var buffer = new ParticleState[64];
            // Seeding again before each tree gives both the same random draws in the same order.
            // Without it the speeds, sizes and directions would differ and the pairs could not be
            // matched.
            Rng.Seed(9);
            foreach (var p in effect.GetComponentsInChildren<ParticleSystem>(true))
            {
                // The loop visits the child system itself, so withChildren is off. Otherwise the
                // child would be simulated along with the root, and its random draws would be used
                // twice.
                p.Simulate(0.7f, withChildren: false, restart: true);
                all.AddRange(buffer.AsSpan(0, p.GetParticles(buffer)).ToArray());
            }
            return all;
        }
    }

    public static TheoryData<string, string, bool, bool> Shows() => new()
    {
        // method, template, turned upright, put on the ground
        { nameof(EffectController.ShowAnimalHeartEffect), EffectTemplates.Heart, false, false },
        { nameof(EffectController.ShowItemGrowEffect), EffectTemplates.Grow, true, false },
        { nameof(EffectController.ShowAnimalBornEffect), EffectTemplates.AnimalBorn, true, false },
        { nameof(EffectController.ShowTimeGetEffect), EffectTemplates.TimeGet, true, true },
        { nameof(EffectController.ShowWaterPopEffect), EffectTemplates.WaterBoiling, true, true },
    };

    [Theory]
    [MemberData(nameof(Shows))]
    public void The_controller_plays_each_effect_at_its_place_and_turn(string method, string path, bool upright, bool onGround)
    {
        using var scene = new PresentationScene();
        var controller = new SceneObject("Effects").AddComponent<EffectController>();
        Assert.Same(controller, EffectController.Ins);
        var at = new Vector3(12.5f, 7.25f, -4f);

        // Called by reflection so that one theory covers all the rows. The names come from nameof,
        // so a renamed method breaks the build instead of turning up here as a null.
        var shown = (SceneObject?)typeof(EffectController).GetMethod(method)!.Invoke(controller, [at]);

        Assert.NotNull(shown);
        // at the top of the scene, not under the controller
        Assert.Null(shown.Transform.Parent);
        Assert.Equal(Resources.Load<SceneObject>(path)!.Name, shown.Name);
        // A ground effect keeps X and Z and drops the height: (12.5, 7.25, -4) becomes (12.5, 0,
        // -4).
        var expected = onGround ? at with { Y = 0 } : at;
        Assert.True(Vector3.Distance(expected, shown.Transform.Position) < 1e-4f, $"{method} at {shown.Transform.Position}");
        // Upright means that the template's local +Z ends up pointing at world +Y. A spin about
        // the vertical would not change this vector and is not checked.
        var up = Vector3.Transform(Vector3.UnitZ, shown.Transform.Rotation);
        if (upright) Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-4f, $"{method}: local +Z points {up}");
        else Assert.True(Quaternion.Dot(Quaternion.Identity, shown.Transform.Rotation) > 0.99999f, $"{method} is turned");
        scene.Step();
        Assert.True(PresentationScene.Particles(shown) > 0);
        // the born effect's sparkles go up, not sideways: their mean height rises
        if (upright) Assert.True(MeanHeight(shown, scene) > expected.Y + 0.2f, $"{method}'s particles do not rise");
    }

    /// <summary>
    /// Lets the effect play 0.3 s more, then averages the height of the particles in its whole
    /// tree. With none left it gives NaN, and since NaN is greater than nothing, the caller's check
    /// fails instead of passing on an empty effect.
    /// </summary>
    static float MeanHeight(SceneObject effect, PresentationScene scene)
    {
        scene.Run(0.3f);
        var all = new List<float>();
        var buffer = new ParticleState[512];
        foreach (var p in effect.GetComponentsInChildren<ParticleSystem>(true))
        {
            var n = p.GetParticles(buffer);
            for (var i = 0; i < n; i++) all.Add(buffer[i].Position.Y);
        }
        return all.Count == 0 ? float.NaN : all.Average();
    }

    [Fact]
    public void A_missing_template_or_a_point_that_is_no_place_shows_nothing_and_says_why()
    {
        using var scene = new PresentationScene();
        var controller = new SceneObject("Effects").AddComponent<EffectController>();
        controller.animalHeartEffectPrefab = "Effect/NoSuchEffect";
        // Taken after the controller and the camera exist, so an equal count afterwards means that
        // the refused calls left no stray object at the top of the scene.
        var roots = CountRoots();

        Assert.Null(controller.ShowAnimalHeartEffect(Vector3.Zero));
        Assert.Null(controller.ShowAnimalBornEffect(new Vector3(float.NaN, 0, 0)));
        Assert.Null(controller.ShowWaterPopEffect(new Vector3(float.PositiveInfinity, 0, 0)));

        Assert.Equal(roots, CountRoots());
        Assert.Contains(scene.Engine.Errors, e => e.Contains("Effect/NoSuchEffect"));
        // Three refused calls, one error each: the unknown path, the NaN and the infinity.
        Assert.Equal(3, scene.Engine.Errors.Length);
    }

    static int CountRoots() => Scenes.AllLoaded().Sum(s => s.GetRootObjects().Length);
}
