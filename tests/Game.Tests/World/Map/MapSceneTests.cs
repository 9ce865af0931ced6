/*
 * Checks how MapController, AreaPart and PartDetail read a map from the names of its objects,
 * using maps of one area with one to three parts. Each test makes a GameWorld, has Build create
 * the tree from lists of child names, then looks at which objects show and what was logged. Parts
 * start hidden unless their land was unlocked beforehand; otherwise the tests show them through
 * InActiveMapLands or GenerateMapPiece.
 */
using AnimalPark.Engine;
using Game.Tests.GameState;

namespace Game.Tests.World.Map;

/// <summary>The map's rules on a small hand-made map: the child naming scheme, missing items, the scene check, higher parts.</summary>
public class MapSceneTests
{
    static SceneObject Child(Transform parent, string name, bool point = false)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        if (point) o.AddComponent<SpawnPoint>();
        return o;
    }

    /// <summary>One area of parts whose children are given by name ("+" marks a spawn-point component).</summary>
    static (MapController map, AreaPart area) Build(params string[][] parts)
    {
        var root = new SceneObject("Map");
        // The root stays inactive until Details and _Areas are filled in, so nothing that runs on
        // activation meets a half-built map.
        root.SetActive(false);
        var map = root.AddComponent<MapController>();
        root.AddComponent<AnimalMoveTargets>();
        var areaObj = Child(root.Transform, "Area_1");
        var area = areaObj.AddComponent<AreaPart>();
        var details = new List<PartDetail>();
        for (var p = 0; p < parts.Length; p++)
        {
            var partObj = Child(areaObj.Transform, "Part_" + p);
            details.Add(partObj.AddComponent<PartDetail>());
            // "+Spawn_1" becomes a child named Spawn_1 that carries a SpawnPoint, while
            // "Spawn_bare" keeps its name and gets none.
            foreach (var name in parts[p]) Child(partObj.Transform, name.TrimStart('+'), name.StartsWith('+'));
        }
        area.Details = details.ToArray();
        map._Areas = [area];
        root.SetActive(true);
        return (map, area);
    }

    [Fact]
    public void Children_are_sorted_by_name_first_match_wins_and_all_start_hidden()
    {
        using var world = new GameWorld();
        // SpawnLand fits both the land and the spawn naming and must count as land alone. Of the
        // two Focus children the later one is kept, and Odd, which fits no rule, earns a warning
        // with its path.
        var (_, area) = Build(["+SpawnLand", "Focus", "Focus_b", "Spawn_bare", "+Spawn_1", "+Target_1", "Tree_12", "Bush_12", "Rock_3", "Odd"]);
        var part = area.Details[0];
        Assert.Equal(["SpawnLand"], part.LandObjects.Select(o => o.Name));
        Assert.Equal("Focus_b", part.PartFocusCenter!.SceneObject.Name);
        // A spawn child without its component is only hidden.
        Assert.Equal(["Spawn_1"], part.SpawnPoints.Select(s => s.SceneObject.Name));
        Assert.Equal(["Target_1"], part.AnimalTargets.Select(s => s.SceneObject.Name));
        Assert.All(part.SpawnPoints.Concat(part.AnimalTargets), s => Assert.Same(area, s.AreaPart));
        // A later child with the same number replaces the earlier one.
        Assert.Equal("Bush_12", part.MapItems[12].Name);
        Assert.Equal("Rock_3", part.MapItems[3].Name);
        Assert.Equal(2, part.MapItems.Count);
        Assert.All(part.Transform.Cast<Transform>(), t => Assert.False(t.SceneObject.ActiveSelf));
        Assert.Contains(world.Lines, l => l.level == LogLevel.Warning && l.text.Contains("Map/Area_1/Part_0/Odd", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scene_check_logs_a_shown_part_without_move_targets()
    {
        using var world = new GameWorld();
        // The land is opened before the map exists, so part 0 is shown by the end of the first
        // step without a call from the test.
        LandMod.Ins!.UnlockLand(LandMod.Ins.LandInfos[0]);
        LandMod.Ins.LandInfos[0].IsUnlock = true;
        var (map, area) = Build(["Land", "Focus", "+Spawn_1"], ["Land", "Focus", "+Target_1"]);
        world.Step();

        Assert.True(area.Details[0].IsUnlock);
        var error = Assert.Single(world.Errors);
        Assert.Contains("Map/Area_1/Part_0", error);
        Assert.Contains("no move targets", error);
        // A part that is not shown yet is no fault.
        area.Details[1].InActiveMapLands(false);
        // Part 1 now shows too but has Target_1, so part 0 alone is counted.
        Assert.Equal(1, map.CheckMoveTargets());
    }

    [Fact]
    public void A_listed_item_the_part_lacks_is_logged_and_the_others_still_show()
    {
        using var world = new GameWorld();
        var (map, area) = Build(["Land", "Focus", "+Target_1", "Tree_1", "Tree_2"]);
        world.ClearLog();
        // The missing item 5 stands between 1 and 2, so item 2 shows only if the work goes on
        // after the error.
        map.GenerateMapPiece(new LandPiece(0, 0, [1, 5, 2]), false);
        var part = area.Details[0];
        Assert.True(part.IsUnlock);
        Assert.True(part.LandObjects[0].ActiveSelf);
        Assert.True(part.MapItems[1].ActiveSelf && part.MapItems[2].ActiveSelf);
        Assert.Equal(["5not exit"], world.Errors);
        // A second request for a shown part's land changes nothing; an unknown part is logged.
        part.InActiveMapLands(true);
        // A repeated registration would list Target_1 twice.
        Assert.Single(AnimalMoveTargets.Ins!.TargetsOf(area));
        map.GenerateMapPiece(new LandPiece(0, 4, null), true);
        Assert.Contains(world.Errors, e => e.Contains("part 4", StringComparison.Ordinal));
    }

    /// <summary>
    /// With parts 0 and 1 shown, a request for part 2 finds the first hidden part at 2 and gets
    /// part 1. With none shown there is nothing before the first hidden part, and the answer is
    /// part 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(0, 2, 0)]
    [InlineData(2, 2, 1)]
    [InlineData(1, 3, 1)]
    [InlineData(2, 3, 2)]
    public void The_higher_part_is_the_part_itself_when_shown_else_the_last_before_the_first_hidden(int request, int shown, int expected)
    {
        using var world = new GameWorld();
        var (map, area) = Build(["Land"], ["Land"], ["Land"]);
        // Despite its name, InActiveMapLands shows the part. Parts open from 0 up, so the shown
        // count is also the index of the first hidden one, and 3 means that none is hidden.
        for (var p = 0; p < shown; p++) area.Details[p].InActiveMapLands(false);
        Assert.Same(area.Details[expected], map.GetHigherPart(MapArea.Area_1, request));
        Assert.Equal(shown >= 3, area.IsPartDetailAllUnLock());
    }
}
