/*
 * Checks that animals and props keep apart once the whole park is raised. One test lets a herd
 * walk and looks, frame after frame, for an animal standing within a shown prop's footprint or too
 * near another animal; the other asks the navigation mesh itself about spawn points, move targets
 * and prop positions. ShownProps hands the walking test its footprints as a snapshot taken once,
 * so props must not move or be switched while the herd walks. Each test creates its GameWorld
 * first, since the park is then reached through static helpers and controllers.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Navigation;
using Game.Tests.GameState;

namespace Game.Tests.World.Map;

/// <summary>The park's animals among its props and each other: a herd walking on its own for half a minute.</summary>
public class ParkCrowdTests
{
    // A shown prop's ground: its mesh's bounds in XZ under the item's placement.
    static (Matrix4x4 toLocal, Vector3 min, Vector3 max, string name)[] ShownProps()
    {
        var props = new List<(Matrix4x4, Vector3, Vector3, string)>();
        for (var a = 0; a < ParkMap.AreaCount; a++)
            for (var p = 0; p < ParkMap.PartCount; p++)
                foreach (var item in ParkWorld.Part(a, p).MapItems.Values)
                {
                    if (!item.ActiveInHierarchy) continue;
                    // The mesh kind is the item's name up to its last underscore, so a kind may
                    // itself contain underscores; a name without one would throw here.
                    var (min, max) = ParkMeshes.Get(item.Name[..item.Name.LastIndexOf('_')]).Bounds();
                    // The inverse carries a world point into the mesh's own axes, where a turned
                    // or scaled prop is again a plain box to compare against.
                    Matrix4x4.Invert(item.Transform.LocalToWorldMatrix, out var toLocal);
                    props.Add((toLocal, min, max, $"{ParkMap.AreaName(a)}/{ParkMap.PartName(p)}/{item.Name}"));
                }
        return props.ToArray();
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Walking_animals_never_stand_inside_a_shown_prop_nor_inside_each_other()
    {
        using var world = new GameWorld();
        ParkWorld.Raise(ParkWorld.AllAtTop());
        ParkWorld.GrantHerd(perKind: 3);
        GameScene.Build();
        world.Step(2);
        // Only animals with an enabled agent are kept, because the spacing check below reads each
        // agent's radius.
        var animals = AnimalController.Ins!.AllAnimalsDict.Values
            .Select(m => m.GetComponent<AnimalAI>()!)
            .Where(a => a.Agent is not null && a.Agent.Enabled)
            .ToList();
        Assert.True(animals.Count >= 20, $"only {animals.Count} walking animals");
        Assert.All(animals, a => Assert.True(a.Agent!.Radius >= AnimalController.MinRoom));
        var props = ShownProps();
        // Too few props or animals would let the loops below pass with nothing tested.
        Assert.True(props.Length >= 100, $"only {props.Length} props shown");

        var inside = new List<string>();
        var close = new List<string>();
        // The first seconds part the animals the spawner put on one spot.
        world.Step(20);
        for (var f = 0; f < 300; f++)
        {
            world.Step();
            for (var i = 0; i < animals.Count; i++)
            {
                var at = animals[i].Transform.Position;
                foreach (var (toLocal, min, max, name) in props)
                {
                    // Height is ignored and the comparisons are strict: with bounds of -1 to 1, a
                    // local X of 1 is outside.
                    var l = Vector3.Transform(at, toLocal);
                    if (l.X > min.X && l.X < max.X && l.Z > min.Z && l.Z < max.Z) inside.Add($"{animals[i].Name} in {name} at {at} (frame {f})");
                }
                for (var j = i + 1; j < animals.Count; j++)
                {
                    // Radii of 0.5 and 0.7 give a room of 1.2, so the pair is reported only below
                    // 0.85.
                    var room = animals[i].Agent!.Radius + animals[j].Agent!.Radius;
                    // A frame's step at a run for each is all two animals may gain on their room before they are parted.
                    if (Flat(at, animals[j].Transform.Position) < room - 0.35f)
                        close.Add($"{animals[i].Name} and {animals[j].Name} {Flat(at, animals[j].Transform.Position):0.00} apart (frame {f})");
                }
            }
        }
        // Hits are gathered over all frames and asserted here, so a failure shows the total and
        // the first eight cases.
        Assert.True(inside.Count == 0, $"{inside.Count} times inside a prop: " + string.Join("; ", inside.Take(8)));
        Assert.True(close.Count == 0, $"{close.Count} times inside each other: " + string.Join("; ", close.Take(8)));
    }

    [Fact]
    public void Props_are_not_walkable_and_every_spawn_point_and_move_target_stays_reachable_round_them()
    {
        using var world = new GameWorld();
        ParkWorld.Open(world, ParkWorld.AllAtTop());
        Assert.True(NavMesh.ObstacleCount >= 100, $"only {NavMesh.ObstacleCount} props cut the ground");
        // One fixed starting point serves every check, so a pocket cut off from the first land's
        // first strip fails.
        var home = ParkWorld.Part(0, 0).SpawnPoints[0].Transform.Position;
        for (var a = 0; a < ParkMap.AreaCount; a++)
            for (var p = 0; p < ParkMap.PartCount; p++)
            {
                var part = ParkWorld.Part(a, p);
                foreach (var t in part.SpawnPoints.Concat(part.AnimalTargets))
                {
                    // A point under a tree's crown sends its walkers to the ground beside it.
                    Assert.True(NavMesh.SamplePosition(t.Transform.Position, 3f, out var ground), $"{t.SceneObject.Name} of area {a} part {p} is deep inside a prop");
                    // Reachability is asked of the sampled ground, not the point itself, which may
                    // lie in the hole a prop cuts.
                    Assert.True(NavMesh.IsReachable(home, ground), $"{t.SceneObject.Name} of area {a} part {p} is walled in by props");
                }
                foreach (var item in part.MapItems.Values.Where(i => i.ActiveInHierarchy))
                    Assert.False(NavMesh.IsOnArea(item.Transform.Position), $"{item.Name} of area {a} part {p} stands on walkable ground");
            }
    }
}
