using System.Numerics;
using AnimalPark.Engine;
using Game.Tests.GameState;

namespace Game.Tests.World.Map;

/// <summary>Move targets gathered from the open parts, widening to neighbours once areas are wholly open; points' circles.</summary>
public class MoveTargetTests
{
    [Fact]
    public void An_area_draws_its_own_open_targets_and_its_wholly_open_neighbours_once_it_is_whole()
    {
        using var world = new GameWorld();
        // Area 2 partly open; area 3 whole beside area 4 (partly open) and area 2 (partly open).
        ParkWorld.Open(world, (0, 1, 12), (1, 1, 1), (2, 1, 12), (3, 1, 4));
        var targets = AnimalMoveTargets.Ins!;
        var map = MapController.Ins!;
        var area2 = map.GetAreaPartByID(MapArea.Area_2)!;
        var area3 = map.GetAreaPartByID(MapArea.Area_3)!;
        var area1 = map.GetAreaPartByID(MapArea.Area_1)!;

        var drawn2 = Enumerable.Range(0, 200).Select(_ => targets.GetAnimalMoveTarget(MapArea.Area_2)!).ToHashSet();
        Assert.Equal(area2.Details[0].AnimalTargets.ToHashSet(), drawn2);

        // Area 3 is whole, but its neighbours 2 and 4 are not: it keeps to itself.
        var drawn3 = Enumerable.Range(0, 300).Select(_ => targets.GetAnimalMoveTarget(MapArea.Area_3)!).ToHashSet();
        Assert.All(drawn3, t => Assert.Same(area3, t.AreaPart));

        // Area 1 is whole and so is nothing next to it but area 2's half: own targets only.
        Assert.All(Enumerable.Range(0, 100).Select(_ => targets.GetAnimalMoveTarget(MapArea.Area_1)!), t => Assert.Same(area1, t.AreaPart));

        // Open area 2 whole: areas 1, 2 and 3 now share their targets.
        map.InitMapView([new LandPiece(1, 1, null), new LandPiece(1, 2, null)]);
        var drawn1 = Enumerable.Range(0, 400).Select(_ => targets.GetAnimalMoveTarget(MapArea.Area_1)!.AreaPart).ToHashSet();
        Assert.Equal(new HashSet<AreaPart?> { area1, area2 }, drawn1);
        var drawn2b = Enumerable.Range(0, 400).Select(_ => targets.GetAnimalMoveTarget(MapArea.Area_2)!.AreaPart).ToHashSet();
        Assert.Equal(new HashSet<AreaPart?> { area1, area2, area3 }, drawn2b);

        // An area with nothing open has no target, and says so.
        world.ClearLog();
        Assert.Null(targets.GetAnimalMoveTarget(MapArea.Area_6));
        Assert.Equal(["NO Move Targets"], world.Errors);
    }

    [Fact]
    public void Two_fresh_points_draw_the_same_angles_and_stay_inside_their_circles()
    {
        using var world = new GameWorld();
        SpawnPoint Make(Vector3 at)
        {
            var o = new SceneObject("Target");
            o.Transform.Position = at;
            var p = o.AddComponent<SpawnPoint>();
            p.m_Radius = 3;
            return p;
        }
        var a = Make(new Vector3(10, 0, 5));
        var b = Make(new Vector3(-4, 1, 2));
        for (var i = 0; i < 50; i++)
        {
            var da = a.GetRandomSpawnPoint() - a.Transform.Position;
            var db = b.GetRandomSpawnPoint() - b.Transform.Position;
            Assert.True(da.Length() <= 3.0001f && db.Length() <= 3.0001f);
            Assert.Equal(0, da.Y);
            // Same angle: the offsets point into the same quadrant.
            Assert.Equal(MathF.Sign(da.X), MathF.Sign(db.X));
            Assert.Equal(MathF.Sign(da.Z), MathF.Sign(db.Z));
        }
        Assert.Equal(a.GetRandomValue(2, 4), b.GetRandomValue(2, 4));
    }
}
