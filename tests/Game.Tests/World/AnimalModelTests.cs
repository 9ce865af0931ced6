/*
 * Checks the animal templates against the "AnimalData" table, against AnimalKinds and against each
 * other. Most tests load a template by a path made from the animal's id, then instantiate it where
 * it must be placed or animated, or read its Prototype where measures are enough. The last test
 * instead hands kinds of its own to AnimalModels.Build, to see which are refused and whether
 * meshes get mixed up. An engine is opened before anything is loaded or built, and the mesh
 * sharing check opens a second one to see that the meshes outlast a run.
 */
using System.Numerics;
using System.Text.Json;
using AnimalPark.Engine;
using AnimalPark.Engine.Animation;
using AnimalPark.Engine.Rendering;

namespace Game.Tests.World;

/// <summary>The animal templates: one per kind of "AnimalData", each with its rig, animator, collider and height.</summary>
public class AnimalModelTests
{
    /// <summary>
    /// Expects the table's root to be an array whose rows each carry an integer AnimalID; a row
    /// without one throws instead of being skipped.
    /// </summary>
    static int[] TableIds()
    {
        var text = Resources.Load<TextAsset>("AnimalData")!.Text;
        using var doc = JsonDocument.Parse(text);
        // ToArray reads the rows while the document is open. A lazy sequence would be read only
        // after the using had disposed it.
        return doc.RootElement.EnumerateArray().Select(r => r.GetProperty("AnimalID").GetInt32()).ToArray();
    }

    [Fact]
    public void Every_kind_of_the_table_has_a_template_with_animator_collider_on_the_animal_layer_and_a_height()
    {
        using var engine = new HeadlessEngine();
        // The table must hold exactly 45 rows, 1045 among them, so adding or dropping an animal
        // means changing these numbers too.
        var ids = TableIds();
        Assert.Equal(45, ids.Length);
        Assert.Contains(1045, ids);
        // The layer found by name and the constant used in code must be the same number, as the
        // ray test builds its mask from the name.
        var layer = Layers.NameToLayer("Animal");
        Assert.Equal(GameLayers.Animal, layer);

        foreach (var id in ids)
        {
            // The path is spelled out here instead of taken from AnimalModels.PathOf, which pins
            // the place where templates are found by id.
            var template = Resources.Load<Template>("Animals/" + id);
            Assert.True(template is not null, $"no template for animal {id}");
            var o = template!.Instantiate();
            Assert.NotNull(o.GetComponent<Animator>()?.Controller);
            // Death is checked only for being there; the other seven parameters are also played in
            // Each_parameter_plays_its_pose_on_a_standing_and_a_two_legged_animal.
            var a = o.GetComponent<Animator>()!;
            foreach (var p in new[] { "Speed_f", "Eat_b", "isWalking", "isEating", "isDead", "Death", "sit", "sleep" })
                Assert.True(a.HasParameter(p), $"animal {id}: no parameter {p}");
            var box = o.GetComponent<BoxCollider>();
            Assert.True(box is not null, $"animal {id}: no collider on the root");
            Assert.Equal(layer, o.Layer);
            var model = o.GetComponent<AnimalModel>()!;
            Assert.Equal(id, model.AnimalId);
            // In park units: the rig's measures times the park's scale.
            Assert.InRange(model.ModelHeight, 0.15f * AnimalModels.ParkScale, 3f * AnimalModels.ParkScale);
            // The collider wraps the body from the ground up to the model's top.
            var bottom = (box!.Center.Y - box.Size.Y / 2) / AnimalModels.ParkScale;
            // Dividing by ParkScale brings the bottom back to rig units, so the limits hold at any
            // park scale. The message prints the value in park units, undivided.
            Assert.True(bottom is > -0.02f and < 0.05f, $"animal {id}: bottom at {box.Center.Y - box.Size.Y / 2}");
            // Centre plus half the size is the collider's top. With a centre at 0.5 and a size of
            // 1, the bottom is 0 and the height must be 1, to three decimals.
            Assert.Equal(model.ModelHeight, box.Center.Y + box.Size.Y / 2, 3);
            Assert.True(box.Size.X > 0.1f && box.Size.Z > 0.1f, $"animal {id}: collider {box.Size}");
            foreach (var part in new[] { RigPart.Body, RigPart.Head, RigPart.LegBackLeft, RigPart.LegBackRight })
                Assert.True(a.GetPart(part) is not null, $"animal {id}: no {part}");
        }
        Assert.Empty(engine.Errors);
    }

    [Fact]
    public void A_ray_through_the_animal_layer_finds_each_placed_animal_and_misses_beside_it()
    {
        using var engine = new HeadlessEngine();
        var placed = new List<(int id, SceneObject o)>();
        var x = 0f;
        foreach (var kind in AnimalKinds.All)
        {
            var o = Resources.Load<Template>(AnimalModels.PathOf(kind.Id))!.Instantiate();
            o.Transform.Position = new Vector3(x, 0, 0);
            // Neighbours stand 4 rig units apart, so the midpoint is 2 away. The ray beside an
            // animal falls at 1.9, and at 2.1 from the next one, and must meet neither.
            x += 4 * AnimalModels.ParkScale;
            placed.Add((kind.Id, o));
        }
        engine.Step(2);
        var mask = Layers.GetMask("Animal");
        foreach (var (id, o) in placed)
        {
            var box = o.GetComponent<BoxCollider>()!;
            // Starts 10 above the ground and over the collider's centre in Z, since the box need
            // not be centred on the root lengthwise. The ray's length of 20 takes it well past the
            // ground.
            var top = o.Transform.Position + new Vector3(0, 10, box.Center.Z);
            Assert.True(Physics.Raycast(new WorldRay(top, -Vector3.UnitY), out var hit, 20, mask), $"animal {id} not hit");
            Assert.Same(o, hit.SceneObject);
            // With a root scale of one, the hit height can be compared with ModelHeight directly.
            Assert.Equal(Vector3.One, o.Transform.LocalScale);
            Assert.Equal(o.GetComponent<AnimalModel>()!.ModelHeight, hit.Point.Y, 2);
            // Another layer's mask does not see animals.
            Assert.False(Physics.Raycast(new WorldRay(top, -Vector3.UnitY), out _, 20, Layers.GetMask("Water")));
            Assert.False(Physics.Raycast(new WorldRay(top + new Vector3(1.9f * AnimalModels.ParkScale, 0, 0), -Vector3.UnitY), out _, 20, mask), $"ray beside {id} hit");
        }
    }

    [Fact]
    public void Kinds_are_told_apart_by_measures_or_colours_and_share_their_meshes()
    {
        var kinds = AnimalKinds.All;
        Assert.Equal(kinds.Count, kinds.Select(k => k.Id).Distinct().Count());
        // Starting j at i + 1 visits each pair once and never compares a kind with itself.
        for (var i = 0; i < kinds.Count; i++)
            for (var j = i + 1; j < kinds.Count; j++)
            {
                Assert.False(kinds[i].Body == kinds[j].Body, $"{kinds[i].Name} and {kinds[j].Name} have the same body");
                var a = kinds[i].Body;
                var b = kinds[j].Body;
                // Not just one number nudged: the main colour or the shape of the body differs clearly.
                var colour = MathF.Abs(a.BodyColor.R - b.BodyColor.R) + MathF.Abs(a.BodyColor.G - b.BodyColor.G) + MathF.Abs(a.BodyColor.B - b.BodyColor.B)
                    + MathF.Abs(a.HeadColor.R - b.HeadColor.R) + MathF.Abs(a.HeadColor.G - b.HeadColor.G) + MathF.Abs(a.HeadColor.B - b.HeadColor.B);
                // Adds up differences in measures and fixed amounts for differences in form.
                // Another stance (0.3) or body shape (0.2) is enough alone to pass 0.15; other
                // ears (0.1) are not, but other ears and another tail together (0.2) are.
                var shape = MathF.Abs(a.BodyLength - b.BodyLength) + MathF.Abs(a.BodyHeight - b.BodyHeight) + MathF.Abs(a.LegLength - b.LegLength)
                    + MathF.Abs(a.NeckLength - b.NeckLength) + (a.Shape != b.Shape ? 0.2f : 0) + (a.Ears != b.Ears ? 0.1f : 0) + (a.Tail != b.Tail ? 0.1f : 0)
                    + (kinds[i].Stance != kinds[j].Stance ? 0.3f : 0);
                // One of the two sums is enough. A body colour 0.05 apart in each of R, G and B
                // gives 0.15, which passes 0.12 even if the shapes are equal.
                Assert.True(colour > 0.12f || shape > 0.15f, $"{kinds[i].Name} and {kinds[j].Name} look alike (colour {colour}, shape {shape})");
            }

        using var engine = new HeadlessEngine();
        var one = Resources.Load<Template>(AnimalModels.PathOf(1033))!.Instantiate();
        var two = Resources.Load<Template>(AnimalModels.PathOf(1033))!.Instantiate();
        var meshesOne = one.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToArray();
        var meshesTwo = two.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToArray();
        Assert.Equal(meshesOne.Length, meshesTwo.Length);
        // Demands the same mesh objects, not equal copies, and pairs them by index, so both
        // instances must list their renderers in the same order.
        for (var i = 0; i < meshesOne.Length; i++) Assert.Same(meshesOne[i], meshesTwo[i]);
        // A new run builds the template again from the same meshes.
        engine.Dispose();
        // The first engine has to be closed before this one opens. Its using disposes it once more
        // at the end of the method, so Dispose must stand a second call.
        using var again = new HeadlessEngine();
        var three = Resources.Load<Template>(AnimalModels.PathOf(1033))!.Instantiate();
        Assert.Equal(meshesOne, three.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToArray());
    }

    [Fact]
    public void Sizes_and_stances_match_the_animals()
    {
        using var engine = new HeadlessEngine();
        // Reads the template's prototype, so no animal is placed in the scene just to be measured.
        float Height(int id) => Resources.Load<Template>(AnimalModels.PathOf(id))!.Prototype.GetComponent<AnimalModel>()!.ModelHeight;
        Vector3 Size(int id) => Resources.Load<Template>(AnimalModels.PathOf(id))!.Prototype.GetComponent<BoxCollider>()!.Size;

        Assert.Equal(1033, AnimalKinds.All.MaxBy(k => Height(k.Id))!.Id); // the giraffe is the tallest
        Assert.Equal(1034, AnimalKinds.All.MaxBy(k => Size(k.Id).X * Size(k.Id).Y * Size(k.Id).Z)!.Id); // the elephant the biggest
        Assert.True(Height(1002) < Height(1005) * 0.6f, $"a chick ({Height(1002)}) is far smaller than a calf ({Height(1005)})");
        // Upright means taller than long: Y is the height and Z the length from nose to tail.
        var penguin = Size(1036);
        Assert.True(penguin.Y > penguin.Z, $"penguin stands upright: {penguin}");

        foreach (var kind in AnimalKinds.All)
        {
            var proto = Resources.Load<Template>(AnimalModels.PathOf(kind.Id))!.Prototype;
            // A part that is missing and one whose renderer is disabled both count as not shown.
            bool Shown(RigPart p) => proto.GetComponentsInChildren<MeshRenderer>().Any(r => r.SceneObject.Name == RigParts.NameOf(p) && r.Enabled);
            // Front legs go with Four alone, while back legs go with every stance but None, so a
            // two-legged animal shows just its back pair.
            Assert.Equal(kind.Stance == AnimalStance.Four, Shown(RigPart.LegFrontLeft) && Shown(RigPart.LegFrontRight));
            Assert.Equal(kind.Stance != AnimalStance.None, Shown(RigPart.LegBackLeft) && Shown(RigPart.LegBackRight));
        }
        foreach (var bird in new[] { 1002, 1010, 1012, 1015, 1019, 1029, 1036, 1043, 1044 })
            Assert.Equal(AnimalStance.Two, AnimalKinds.Get(bird)!.Stance);
        // An unknown id gives null, not an exception.
        Assert.Null(AnimalKinds.Get(999));
    }

    /// <summary>
    /// Each row sets one parameter on a fresh animal. Only Speed_f takes the value as a number,
    /// where 0.6 walks and 1 runs; for the others any value above 0 means true.
    /// </summary>
    [Theory]
    [InlineData("Speed_f", 0.6f, "Walk")]
    [InlineData("Speed_f", 1f, "Run")]
    [InlineData("Eat_b", 1f, "Eat")]
    [InlineData("isWalking", 1f, "Walk")]
    [InlineData("isEating", 1f, "Eat")]
    [InlineData("isDead", 1f, "Dead")]
    [InlineData("sit", 1f, "sit")]
    [InlineData("sleep", 1f, "sleep")]
    public void Each_parameter_plays_its_pose_on_a_standing_and_a_two_legged_animal(string parameter, float value, string state)
    {
        using var engine = new HeadlessEngine();
        foreach (var id in new[] { 1026, 1036 })
        {
            var o = Resources.Load<Template>(AnimalModels.PathOf(id))!.Instantiate();
            engine.Step();
            var a = o.GetComponent<Animator>()!;
            if (parameter == "Speed_f") a.SetFloat(parameter, value);
            else a.SetBool(parameter, value > 0);
            // The pose is not read right after the parameter is set: 40 steps give the animator
            // time to reach the new state.
            engine.Step(40);
            Assert.Equal(state, a.GetCurrentAnimatorStateInfo().Name);
        }
    }

    [Fact]
    public void A_kind_with_an_extra_part_the_rig_lacks_or_a_flat_part_is_refused_clearly()
    {
        using var engine = new HeadlessEngine();
        // The three kinds below share this body without a tail, so they differ only in id, name
        // and their one extra.
        var body = new AnimalBody { Tail = TailKind.None };
        var noTail = new AnimalKind(9001, "Tailless", body, AnimalStance.Four,
            [new Deco(RigPart.Tail, DecoShape.Ball, new Color(1, 0, 0), Vector3.Zero, new Vector3(0.1f), Quaternion.Identity)]);
        // The extra asks for a tail this body does not have. Assert.Throws wants exactly this
        // exception type, and the message must name the missing part.
        var e = Assert.Throws<InvalidOperationException>(() => AnimalModels.Build(noTail));
        Assert.Contains("Tail", e.Message);
        // The box has a height of 0, which must be refused as a bad argument.
        var flat = new AnimalKind(9002, "Flat", body, AnimalStance.Four,
            [new Deco(RigPart.Head, DecoShape.Box, new Color(1, 0, 0), Vector3.Zero, new Vector3(0.1f, 0, 0.1f), Quaternion.Identity)]);
        Assert.Throws<ArgumentException>(() => AnimalModels.Build(flat));
        // The same id with other extras builds its own meshes.
        var red = new AnimalKind(1001, "Red", body, AnimalStance.Four,
            [new Deco(RigPart.Head, DecoShape.Ball, new Color(1, 0, 0), Vector3.Zero, new Vector3(0.1f), Quaternion.Identity)]);
        // Loaded before the red kind is built, so the meshes of the real 1001 exist first. Meshes
        // kept by id alone would then show up in the red one.
        var rabbit = Resources.Load<Template>(AnimalModels.PathOf(1001))!.Prototype;
        var built = AnimalModels.Build(red);
        Mesh(built, "HeadDeco").ForEach(c => Assert.Equal(new Color(1, 0, 0), c));
        Assert.NotSame(rabbit.GetComponentsInChildren<MeshRenderer>().First(r => r.SceneObject.Name == "HeadDeco").Mesh,
            built.GetComponentsInChildren<MeshRenderer>().First(r => r.SceneObject.Name == "HeadDeco").Mesh);

        // Returns the vertex colours of the first renderer with that name, not the mesh itself; it
        // throws if there is none.
        static List<Color> Mesh(SceneObject o, string name) =>
            o.GetComponentsInChildren<MeshRenderer>().First(r => r.SceneObject.Name == name).Mesh!.Colors.ToList();
    }
}
