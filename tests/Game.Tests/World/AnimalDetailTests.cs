/*
 * Checks headless that three versions of one animal agree: the full rig, the light copies hung
 * under its parts, and one coarse mesh on the body. CoarseOf, RigOf and LightRigOf split an
 * animal's renderers by scene object name, and BoundsInRoot and Colours reduce such a group to
 * values that can be compared. One test does this for the kinds in AnimalKinds.All, one moves a
 * camera away and reads the level the LODGroup picks, and one compares two balls of different
 * size. Each test opens its HeadlessEngine before it loads or builds an animal.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Rendering;
using Xunit.Abstractions;

namespace Game.Tests.World;

/// <summary>The animals' two levels of detail: the rig close up, one coarse mesh of the whole animal from afar.</summary>
public class AnimalDetailTests(ITestOutputHelper output)
{
    static SceneObject Make(int id) => Resources.Load<Template>(AnimalModels.PathOf(id))!.Instantiate();

    static MeshRenderer CoarseOf(SceneObject animal) =>
        animal.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.SceneObject.Name == AnimalModels.CoarseChild);

    /// <summary>
    /// The rig is whatever is left once the coarse and light names are taken out, so a renderer
    /// under a new name counts as a rig part. Disabled parts are included; callers filter on
    /// Enabled where only drawn parts matter.
    /// </summary>
    static MeshRenderer[] RigOf(SceneObject animal) =>
        animal.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.SceneObject.Name is not (AnimalModels.CoarseChild or AnimalModels.LightChild)).ToArray();

    static MeshRenderer[] LightRigOf(SceneObject animal) =>
        animal.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.SceneObject.Name == AnimalModels.LightChild).ToArray();

    /// <summary>
    /// Works in the root's own space, so the result does not depend on where the animal stands. If
    /// no renderer is enabled, min stays at MaxValue and max at MinValue.
    /// </summary>
    static (Vector3 min, Vector3 max) BoundsInRoot(SceneObject root, IEnumerable<MeshRenderer> renderers)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toRoot = root.Transform.WorldToLocalMatrix;
        foreach (var r in renderers)
        {
            if (!r.Enabled) continue;
            // Vector3.Transform treats points as rows, so the left matrix applies first: part to
            // world, then world to root.
            var m = r.Transform.LocalToWorldMatrix * toRoot;
            foreach (var p in r.Mesh!.Positions)
            {
                var q = Vector3.Transform(p, m);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        return (min, max);
    }

    /// <summary>
    /// Compares colours as bytes, so tiny float differences vanish. Alpha is dropped, and a set
    /// ignores how many vertices carry a colour.
    /// </summary>
    static HashSet<(byte, byte, byte)> Colours(IEnumerable<MeshRenderer> renderers) =>
        renderers.Where(r => r.Enabled).SelectMany(r => r.Mesh!.Colors).Select(c => { var (r, g, b, _) = c.ToBytes(); return (r, g, b); }).ToHashSet();

    [Fact]
    public void Every_kinds_coarse_mesh_has_the_rigs_colours_and_bounds_on_a_fraction_of_its_triangles()
    {
        using var engine = new HeadlessEngine();
        int full = 0, coarse = 0;
        foreach (var kind in AnimalKinds.All)
        {
            var o = Make(kind.Id);
            var low = CoarseOf(o);
            var rig = RigOf(o);
            // one mesh on the body, so it walks and bobs with it
            Assert.Equal(RigParts.NameOf(RigPart.Body), low.Transform.Parent!.Name);
            Assert.Equal(GameLayers.Animal, low.SceneObject.Layer);
            Assert.Equal(Colours(rig), Colours([low]));

            var (min, max) = BoundsInRoot(o, rig);
            var (lmin, lmax) = BoundsInRoot(o, [low]);
            var size = max - min;
            // fewer segments cut a little off round things, never more than a few percent of the animal
            var slack = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.06f;
            // The slack bounds the distance between whole corners, not each axis: an animal 2
            // units long may have each corner off by just under 0.12.
            Assert.True(Vector3.Distance(min, lmin) < slack && Vector3.Distance(max, lmax) < slack,
                $"{kind.Name}: coarse bounds {lmin}..{lmax}, the rig's {min}..{max}");

            // the light rig: a copy of each part on fewer segments, moving with it
            foreach (var r in rig)
            {
                // A child without a MeshRenderer gives null here, hence the x?. in the predicate.
                // Assert.Single fails on no match as well as on two.
                var l = Assert.Single(r.Transform.Cast<Transform>().Select(t => t.SceneObject.GetComponent<MeshRenderer>()), x => x?.SceneObject.Name == AnimalModels.LightChild);
                Assert.Equal(r.Enabled, l!.Enabled);
                Assert.Equal(Vector3.Zero, l.Transform.LocalPosition);
                Assert.Equal(Colours([r]), Colours([l]));
                // Equal counts are allowed because a box cannot go below its twelve triangles.
                Assert.True(l.Mesh!.TriangleCount <= r.Mesh!.TriangleCount, $"{kind.Name} {r.SceneObject.Name}: light {l.Mesh.TriangleCount}, full {r.Mesh.TriangleCount}");
            }
            // The coarse mesh has exactly the triangles of the enabled light parts, so what it
            // saves over the light rig is separate meshes, not triangles.
            Assert.Equal(LightRigOf(o).Sum(l => l.Enabled ? l.Mesh!.TriangleCount : 0), low.Mesh!.TriangleCount);

            var rigTriangles = rig.Where(r => r.Enabled).Sum(r => r.Mesh!.TriangleCount);
            // boxes keep their twelve triangles: a boxy kind saves less than a round one
            Assert.True(low.Mesh!.TriangleCount < rigTriangles * 0.6f, $"{kind.Name}: {low.Mesh.TriangleCount} coarse triangles for {rigTriangles}");
            full += rigTriangles;
            coarse += low.Mesh.TriangleCount;
            output.WriteLine($"{kind.Id} {kind.Name}: rig {rigTriangles} triangles in {rig.Count(r => r.Enabled)} parts, coarse {low.Mesh.TriangleCount}");
        }
        output.WriteLine($"all kinds: rig {full / AnimalKinds.All.Count} triangles on average, coarse {coarse / AnimalKinds.All.Count}");
        // Stricter than the check per kind: one kind may keep 59% of its triangles, but the sum
        // over all kinds must fall below half.
        Assert.True(coarse * 2 < full, $"coarse meshes {coarse} triangles in all, rigs {full}");
        Assert.Empty(engine.Errors);
    }

    [Fact]
    public void An_animal_draws_its_rig_close_up_its_light_rig_further_off_and_one_coarse_mesh_far_away()
    {
        using var engine = new HeadlessEngine();
        var o = Make(1005);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.FieldOfView = GameScene.CameraFieldOfView;
        cam.FarClip = 1000;
        var group = o.GetComponent<LODGroup>()!;
        var levels = group.GetLODs();
        Assert.Equal(3, levels.Length);
        Assert.Equal(RigOf(o), levels[0].Renderers);
        // Level 0 must list its renderers in the rig's order; here only membership counts, so both
        // sides become sets.
        Assert.Equal(LightRigOf(o).ToHashSet(), levels[1].Renderers.ToHashSet());
        Assert.Same(CoarseOf(o), Assert.Single(levels[2].Renderers));

        // Puts the camera up and back at 45 degrees from the world origin. The factor 0.7 on two
        // axes makes the real distance about 0.99 of the argument, so From(10) stands 9.9 away.
        int From(float distance)
        {
            cam.Transform.Position = new Vector3(0, distance * 0.7f, -distance * 0.7f);
            cam.Transform.LookAt(o.Transform.TransformPoint(group.LocalReferencePoint));
            engine.Step();
            return group.LevelFor(cam.Math);
        }

        // close up the rig, in the middle of the default view the light rig, further off the coarse mesh
        Assert.Equal(0, From(10));
        // The distance comes from the game's own camera constants, so moving the default view past
        // a switch distance fails here.
        Assert.Equal(1, From(Vector3.Distance(GameScene.CameraPosition, GameScene.CameraLookAt)));
        Assert.Equal(2, From(120));
        // the park's farthest view still shows it
        Assert.Equal(2, From(250));
        // -1 means that no level is drawn at all.
        Assert.Equal(-1, From(2000));
        // with the group off (the tool that switches groups off) the rig draws however far
        group.Enabled = false;
        Assert.Equal(0, From(2000));
    }

    [Fact]
    public void Small_extra_parts_have_fewer_segments_than_large_ones()
    {
        using var engine = new HeadlessEngine();
        var body = new AnimalBody();
        // The two balls differ only in size and in the part they sit on, so a gap in triangle
        // count comes from the choice of segments.
        var kind = new AnimalKind(9001, "Test", body, AnimalStance.Four,
        [
            new Deco(RigPart.Head, DecoShape.Ball, Color.White, Vector3.Zero, new Vector3(0.04f), Quaternion.Identity),
            new Deco(RigPart.Body, DecoShape.Ball, Color.White, Vector3.Zero, new Vector3(0.4f), Quaternion.Identity),
        ]);
        var o = AnimalModels.Build(kind);
        // Finds an extra by its part's name plus "Deco". Single would throw if a part carried two
        // extras under the same name.
        int Triangles(string name) => o.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.SceneObject.Name == name).Mesh!.TriangleCount;
        Assert.True(Triangles("HeadDeco") * 2 < Triangles("BodyDeco"), $"eye {Triangles("HeadDeco")}, patch {Triangles("BodyDeco")}");
    }
}
