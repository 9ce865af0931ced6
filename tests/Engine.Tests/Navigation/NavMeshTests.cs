/*
 * Exercises the static NavMesh queries against small hand-measured layouts, so each expected
 * corner, length and count can be worked out from the coordinates. A test opens a HeadlessEngine,
 * lays down areas with Rect (x0, z0, x1, z1 and an optional height) or a NavArea of its own, and
 * then queries straight away, without stepping the engine to rebuild anything. The areas and the
 * join tolerance live in static state that a new engine resets, so the engine has to be created
 * before the areas. A found path lists its start and end as corners, so a straight walk has two.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Navigation;
using Engine.Tests.Core;
using static Engine.Tests.Navigation.NavScene;
using static AnimalPark.TestSupport.Approx;

namespace Engine.Tests.Navigation;

public class NavMeshTests
{
    [Fact]
    public void Neighbours_sharing_an_edge_join_and_the_path_runs_straight_across()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 10, 10);
        Rect("b", 10, 0, 20, 10);
        var path = new NavPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(18, 0, 5), path));

        Assert.Equal(2, NavMesh.AreaCount);
        Assert.Equal(1, NavMesh.IslandCount);
        Assert.Equal(2, path.CornerCount);
        // Both points lie at z = 5, so the length is 18 - 2 = 16. The last argument is the number
        // of decimal places compared.
        Assert.Equal(16f, path.Length, 3);
        StaysOnAreas(path);
    }

    [Fact]
    public void A_path_round_a_bend_turns_at_the_inner_corner_of_a_partly_shared_edge()
    {
        using var e = new HeadlessEngine();
        Rect("long", 0, 0, 10, 4);
        Rect("arm", 6, 4, 10, 14); // joins along part of the long area's far edge
        var path = new NavPath();
        // The straight line to the goal leaves the long area at z = 4 with x = 1 + 7 * 2/10 = 2.4,
        // left of the arm's 6..10. The path therefore has to bend at (6, 4), the near end of the
        // shared stretch and not a corner of the long area.
        var from = new Vector3(1, 0, 2);
        var to = new Vector3(8, 0, 12);

        Assert.True(NavMesh.CalculatePath(from, to, path));

        Assert.Equal(3, path.CornerCount);
        Near(new Vector3(6, 0, 4), path[1]);
        Assert.Equal(Vector3.Distance(from, new Vector3(6, 0, 4)) + Vector3.Distance(new Vector3(6, 0, 4), to), path.Length, 3);
        StaysOnAreas(path);
    }

    [Fact]
    public void A_path_round_a_pond_takes_the_short_side_through_the_shared_edges()
    {
        using var e = new HeadlessEngine();
        // Four areas around a hole from (4, 4) to (6, 6); the side pieces join the bars along part of their edges.
        Rect("south", 0, 0, 10, 4);
        Rect("north", 0, 6, 10, 10);
        Rect("west", 0, 4, 4, 6);
        Rect("east", 6, 4, 10, 6);
        var path = new NavPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(5, 0, 2), new Vector3(5, 0, 8), path));

        // Round either near corner pair: 2 * sqrt(1 + 4) + 2; any wider detour is longer.
        Assert.Equal(2f * MathF.Sqrt(5f) + 2f, path.Length, 3);
        Assert.Equal(4, path.CornerCount);
        Assert.Equal(4f, path[1].Z, 3);
        Assert.Equal(6f, path[2].Z, 3);
        // Start and goal sit on the hole's centre line, so both ways round are equally long and
        // either side is accepted.
        Assert.Contains(path[1].X, new[] { 4f, 6f });
        StaysOnAreas(path);

        // From the far west side the west piece is the way, even though it is longer than going straight.
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(1, 0, 9), path));
        // The line x = 1 runs through south, west (x 0..4) and north without touching the hole, so
        // no bend is needed and the length is 9 - 1 = 8.
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(8f, path.Length, 3);
    }

    [Fact]
    public void A_winding_path_hugs_the_inner_corners_on_both_sides()
    {
        using var e = new HeadlessEngine();
        Rect("bar 1", 0, 0, 10, 2);
        Rect("right link", 8, 2, 10, 6);
        Rect("bar 2", 0, 6, 10, 8);
        Rect("left link", 0, 8, 2, 12);
        Rect("bar 3", 0, 12, 10, 14);
        var path = new NavPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(9, 0, 13), path));

        // Each link touches its bars along a stretch 2 wide, and the path takes the end of that
        // stretch nearest the middle: x = 8 on the right link, x = 2 on the left one. Turns to
        // both sides follow each other, so a path that only tightens against one side fails here.
        Vector3[] expected = [new(1, 0, 1), new(8, 0, 2), new(8, 0, 6), new(2, 0, 8), new(2, 0, 12), new(9, 0, 13)];
        Assert.Equal(expected.Length, path.CornerCount);
        for (var i = 0; i < expected.Length; i++) Near(expected[i], path[i]);
        StaysOnAreas(path);
    }

    [Fact]
    public void A_path_into_a_narrow_neighbour_passes_through_the_shared_stretch()
    {
        using var e = new HeadlessEngine();
        Rect("yard", 0, 0, 10, 10);
        Rect("lane", 10, 4, 20, 6); // shares only z 4..6 of the yard's east edge
        var path = new NavPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, 9), new Vector3(18, 0, 5), path));

        Assert.Equal(3, path.CornerCount);
        // The direct line crosses x = 10 at z = 9 - 4 * 8/16 = 7, above the shared 4..6, so the
        // path is pulled down to the upper end of the opening at z = 6.
        Near(new Vector3(10, 0, 6), path[1]);
        StaysOnAreas(path);
        Assert.False(NavMesh.CalculatePath(new Vector3(2, 0, 9), new Vector3(15, 0, 8), path)); // beside the lane
    }

    /// <summary>
    /// The gap moves only b's near edge. With the default join tolerance of 0.05, a shift of 0.03
    /// either way still joins, while 0.5 leaves two islands.
    /// </summary>
    [Theory]
    [InlineData(0.0f, true)]    // exactly shared
    [InlineData(0.03f, true)]   // a hair apart: within the tolerance
    [InlineData(-0.03f, true)]  // a hair overlapping
    [InlineData(0.5f, false)]   // a real gap
    public void Edges_join_when_they_nearly_meet(float gap, bool joined)
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 10, 10);
        Rect("b", 10 + gap, 0, 20, 10);
        var path = new NavPath();

        Assert.Equal(joined, NavMesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(15, 0, 5), path));
        // IsReachable has to agree with the full path search, so both are asked about the same
        // pair of points.
        Assert.Equal(joined, NavMesh.IsReachable(new Vector3(5, 0, 5), new Vector3(15, 0, 5)));
        Assert.Equal(joined ? 1 : 2, NavMesh.IslandCount);
        if (!joined) Assert.Equal(0, path.CornerCount);
    }

    /// <summary>
    /// In the second row the areas meet on x = 10 only for z 9.98..10, a stretch of 0.02 against
    /// the tolerance of 0.05. Joining there would let a path squeeze through what is in effect a
    /// single point.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 20, 20)]      // corner to corner
    [InlineData(10, 9.98f, 20, 20)]   // sharing a stretch shorter than the tolerance
    public void Areas_that_only_touch_at_a_corner_do_not_join(float x0, float z0, float x1, float z1)
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 10, 10);
        Rect("b", x0, z0, x1, z1);

        Assert.False(NavMesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(15, 0, 15), new NavPath()));
        Assert.False(NavMesh.IsReachable(new Vector3(5, 0, 5), new Vector3(15, 0, 15)));
        Assert.Equal(2, NavMesh.IslandCount);
    }

    /// <summary>
    /// The two rises bracket the step limit without pinning it: it lies somewhere from 0.2 up to,
    /// but not including, 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(1.0f, false)]
    public void Edges_at_different_heights_join_only_within_a_step(float rise, bool joined)
    {
        using var e = new HeadlessEngine();
        Rect("low", 0, 0, 10, 10);
        Rect("high", 10, 0, 20, 10, rise);

        Assert.Equal(joined, NavMesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(15, rise, 5), new NavPath()));
    }

    [Fact]
    public void Points_off_every_area_are_refused()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 10, 10);
        var path = new NavPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(9, 0, 9), path));
        Assert.False(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(30, 0, 5), path));
        // The path still held the corners of the successful search above, so a count of zero shows
        // that a refused search empties it. A caller that reuses one NavPath never sees a stale
        // route after a failure.
        Assert.Equal(0, path.CornerCount);
        Assert.False(NavMesh.CalculatePath(new Vector3(-5, 0, 1), new Vector3(5, 0, 5), path));
        Assert.False(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(5, 8, 5), path)); // far above
        // Comparisons with NaN are false, so a bounds check written as "reject if below or above"
        // would let this point through.
        Assert.False(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(float.NaN, 0, 5), path));

        // Half a unit above the surface still counts as on it, unlike the 8 units refused above,
        // and the returned point is dropped onto the area at y = 0.
        Assert.True(NavMesh.IsOnArea(new Vector3(5, 0.5f, 5), out var surface));
        Near(new Vector3(5, 0, 5), surface);
        Assert.True(NavMesh.IsOnArea(new Vector3(10.02f, 0, 5))); // within the join tolerance of the edge
        Assert.False(NavMesh.IsOnArea(new Vector3(10.5f, 0, 5)));
    }

    [Fact]
    public void Sampling_finds_the_nearest_walkable_point_within_the_distance()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 10, 10, 1f);

        // The area lies at y = 1, so the point is 2 above it: inside a reach of 2.5 here and
        // outside the 1.5 tried last. Height counts toward the distance.
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 3, 5), 2.5f, out var below));
        Near(new Vector3(5, 1, 5), below);
        // From the corner (10, 1, 10) the point is off by 3 in x and 4 in z, a distance of 5. A
        // reach of 5.1 finds the corner and 4.9 does not.
        Assert.True(NavMesh.SamplePosition(new Vector3(13, 1, 14), 5.1f, out var corner));
        Near(new Vector3(10, 1, 10), corner);
        Assert.False(NavMesh.SamplePosition(new Vector3(13, 1, 14), 4.9f, out _));
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 3, 5), 1.5f, out _));
    }

    [Fact]
    public void Closing_the_joining_area_cuts_the_way_and_opening_it_again_restores_it()
    {
        using var e = new HeadlessEngine();
        Rect("west", 0, 0, 10, 10);
        var middle = Rect("middle", 10, 0, 20, 10);
        Rect("east", 20, 0, 30, 10);
        var from = new Vector3(5, 0, 5);
        var to = new Vector3(25, 0, 5);
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(from, to, path));

        middle.SceneObject.SetActive(false);
        // No step runs between the change and the query, so the graph has to notice on its own
        // that an area went away.
        Assert.False(NavMesh.CalculatePath(from, to, path));
        Assert.False(NavMesh.IsOnArea(new Vector3(15, 0, 5)));
        Assert.Equal(2, NavMesh.AreaCount);

        middle.SceneObject.SetActive(true);
        Assert.True(NavMesh.CalculatePath(from, to, path));

        // Switching off the component alone must work like switching off its whole object.
        middle.Enabled = false;
        Assert.False(NavMesh.CalculatePath(from, to, path));
        middle.Enabled = true;
        Assert.True(NavMesh.CalculatePath(from, to, path));

        EngineObject.Destroy(middle.SceneObject);
        // Destruction is checked after one step, whereas the switches above take effect at once.
        e.Step();
        Assert.False(NavMesh.CalculatePath(from, to, path));
        Assert.Equal(2, NavMesh.AreaCount);
    }

    [Fact]
    public void Areas_follow_their_object_placement_and_moves()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("part");
        o.Transform.Position = new Vector3(100, 2, 0);
        // The turned rectangle covers world x 99..101 and z -6..0.
        o.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var area = o.AddComponent<NavArea>();
        area.SetRectangle(new Vector2(0, -1), new Vector2(6, 1)); // 6 long along local x

        // Local +X turns to world -Z under a quarter turn about Y.
        Assert.True(NavMesh.IsOnArea(new Vector3(100, 2, -5), out var surface));
        Near(new Vector3(100, 2, -5), surface);
        // Without the rotation the rectangle would span x 100..106 and hold this point, so the
        // check fails if only the position is applied.
        Assert.False(NavMesh.IsOnArea(new Vector3(105, 2, 0)));

        // The version is read after one query and compared after later ones, so the test holds
        // whether the number rises at the move or when the next query picks the move up.
        var version = NavMesh.Version;
        o.Transform.Position = new Vector3(0, 0, 0);
        Assert.True(NavMesh.IsOnArea(new Vector3(0, 0, -5)));
        Assert.False(NavMesh.IsOnArea(new Vector3(100, 2, -5)));
        Assert.True(NavMesh.Version > version);

        // Height is added above the object, which now stands at y = 0, so the surface comes out at
        // 3.
        area.Height = 3;
        Assert.True(NavMesh.IsOnArea(new Vector3(0, 3, -5), out surface));
        Assert.Equal(3f, surface.Y, 3);
    }

    [Fact]
    public void Polygons_standing_on_their_edge_are_left_out_of_the_graph()
    {
        using var e = new HeadlessEngine();
        Rect("floor", 0, 0, 10, 10);
        var wall = Rect("wall", 20, 0, 30, 10);
        // Turned upright, the rectangle covers no ground when seen from above. The flat area below
        // reaches the same state by a zero scale in z.
        wall.Transform.Rotation = MathUtil.Euler(90, 0, 0);
        var flat = Rect("flat", 40, 0, 50, 10);
        flat.Transform.LocalScale = new Vector3(1, 1, 0);

        // Both odd areas still count as areas. Only their polygons are missing, and the floor must
        // stay usable beside them.
        Assert.Equal(3, NavMesh.AreaCount);
        Assert.Equal(1, NavMesh.PolygonCount);
        Assert.True(NavMesh.IsOnArea(new Vector3(5, 0, 5)));
    }

    [Fact]
    public void A_sloped_area_gives_heights_along_its_surface()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("ramp");
        o.Transform.Rotation = MathUtil.Euler(-10, 0, 0); // rises toward +z
        // The slope shortens the 10 units of local z to 10 * cos(10°), about 9.85 in world z, so
        // the path's goal at z = 9 is still on the ramp.
        o.AddComponent<NavArea>().SetRectangle(new Vector2(-5, 0), new Vector2(5, 10));

        Assert.True(NavMesh.IsOnArea(new Vector3(0, 1, 8), out var surface));
        Assert.Equal(8f * MathF.Tan(10f * MathUtil.Deg2Rad), surface.Y, 2);
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 0.5f), new Vector3(0, 1.5f, 9), path));
        // The surface at z = 9 is about 9 * tan(10°) = 1.59 high, so a path flattened to the
        // start's height would fail.
        Assert.True(path[path.CornerCount - 1].Y > 1.4f);
    }

    [Fact]
    public void A_grid_area_merges_its_cells_and_paths_go_round_its_holes()
    {
        using var e = new HeadlessEngine();
        var cells = new bool[5, 5];
        // Rows run along z and columns along x. The wall is column 2 in rows 0..3, that is x 2..3
        // and z 0..4, which leaves z 4..5 open.
        for (var r = 0; r < 5; r++)
            for (var c = 0; c < 5; c++)
                cells[r, c] = !(c == 2 && r <= 3); // a wall up the middle, open at the top row
        var area = new SceneObject("grid").AddComponent<NavArea>();
        area.SetGrid(Vector2.Zero, 1f, cells);

        // Two columns of 4 rows each side, then the whole top row: three rectangles.
        Assert.Equal(3, area.PolygonCount);
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(4.5f, 0, 0.5f), path));
        // Over the wall's two top corners the way is 2 * sqrt(1.5² + 3.5²) + 1, about 8.6, while
        // straight through the wall it would be only 4.
        Assert.True(path.Length > 8f);
        Near(new Vector3(2, 0, 4), path[1]);
        Near(new Vector3(3, 0, 4), path[2]);
        StaysOnAreas(path);
        Assert.False(NavMesh.IsOnArea(new Vector3(2.5f, 0, 1.5f)));
    }

    [Fact]
    public void Grid_cells_that_meet_only_at_corners_stay_apart()
    {
        using var e = new HeadlessEngine();
        var cells = new bool[6, 6];
        for (var r = 0; r < 6; r++)
            for (var c = 0; c < 6; c++)
                cells[r, c] = (r + c) % 2 == 0;
        new SceneObject("checkers").AddComponent<NavArea>().SetGrid(new Vector2(-3, -3), 1f, cells);

        // Half of the 36 cells are walkable and none shares an edge with another, so nothing
        // merges and each cell is its own island.
        Assert.Equal(18, NavMesh.PolygonCount);
        Assert.Equal(18, NavMesh.IslandCount);
        // These are the centres of cells [0, 0] and [1, 1], diagonal neighbours. The check below
        // shows that the goal itself is walkable, so only the missing join stops the way.
        Assert.False(NavMesh.IsReachable(new Vector3(-2.5f, 0, -2.5f), new Vector3(-1.5f, 0, -1.5f)));
        Assert.True(NavMesh.IsOnArea(new Vector3(-1.5f, 0, -1.5f)));
    }

    [Fact]
    public void Polygon_lists_are_checked_and_stored_counter_clockwise()
    {
        using var e = new HeadlessEngine();
        var area = new SceneObject("p").AddComponent<NavArea>();

        area.SetPolygons([[new Vector2(0, 0), new Vector2(0, 4), new Vector2(4, 4), new Vector2(4, 0)]]); // clockwise
        var stored = area.GetPolygon(0);
        // Sums the cross products of successive corners, which gives twice the signed area,
        // positive for counter-clockwise. The list as passed in would give -32.
        var signed = 0f;
        for (var i = 0; i < stored.Length; i++)
        {
            var a = stored[i];
            var b = stored[(i + 1) % stored.Length];
            signed += a.X * b.Y - a.Y * b.X;
        }
        Assert.True(signed > 0);
        Assert.True(NavMesh.IsOnArea(new Vector3(2, 0, 2)));

        // The refused shapes in turn: too few points, three points on one line, a corner dented
        // inward at (1, 1), a star, and a grid with cells of size zero.
        Assert.Throws<ArgumentException>(() => area.SetPolygons([[new Vector2(0, 0), new Vector2(4, 0)]]));
        Assert.Throws<ArgumentException>(() => area.SetPolygons([[new Vector2(0, 0), new Vector2(4, 0), new Vector2(8, 0)]]));
        Assert.Throws<ArgumentException>(() => area.SetPolygons([[new Vector2(0, 0), new Vector2(4, 0), new Vector2(1, 1), new Vector2(0, 4)]]));
        // The star turns the same way at every corner but winds round twice, so a check of turn
        // directions alone would take it for convex.
        Vector2[] star = [new(0, 3), new(2, -3), new(-3, 1), new(3, 1), new(-2, -3)];
        Assert.Throws<ArgumentException>(() => area.SetPolygons([star]));
        Assert.Throws<ArgumentException>(() => area.SetGrid(Vector2.Zero, 0f, new bool[2, 2]));
        // A refused shape leaves the old one in place.
        Assert.True(NavMesh.IsOnArea(new Vector3(2, 0, 2)));
    }

    [Fact]
    public void Polygons_of_one_area_join_each_other()
    {
        using var e = new HeadlessEngine();
        var area = new SceneObject("two").AddComponent<NavArea>();
        area.SetPolygons([
            [new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 4), new Vector2(0, 4)],
            [new Vector2(4, 0), new Vector2(8, 2), new Vector2(4, 4)],
        ]);
        // The triangle's side on x = 4 is the square's whole right side, so one area with two
        // polygons forms one island.
        Assert.Equal(1, NavMesh.IslandCount);
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 2), new Vector3(6, 0, 2), new NavPath()));
    }

    [Fact]
    public void Areas_from_a_template_copy_their_shape()
    {
        using var e = new HeadlessEngine();
        var proto = new SceneObject("part");
        proto.SetActive(false);
        proto.AddComponent<NavArea>().SetRectangle(new Vector2(0, 0), new Vector2(5, 5));
        // An inactive template is not counted although its shape is set, so the count of 1 below
        // comes from the copy alone.
        Assert.Equal(0, NavMesh.AreaCount);

        var copy = SceneObject.Instantiate(proto, new Vector3(20, 0, 0), Quaternion.Identity);
        copy.SetActive(true);

        Assert.Equal(1, NavMesh.AreaCount);
        Assert.True(NavMesh.IsOnArea(new Vector3(22, 0, 2)));
        // This point lies where the template's own rectangle would be. Only the copy, at x 20..25,
        // may answer.
        Assert.False(NavMesh.IsOnArea(new Vector3(2, 0, 2)));
    }

    [Fact]
    public void A_new_engine_starts_without_the_last_ones_areas()
    {
        // This engine is disposed before the next one is created. The tolerance is changed as well
        // as an area added, so settings that leak across show up too.
        using (new HeadlessEngine())
        {
            Rect("a", 0, 0, 10, 10);
            NavMesh.JoinTolerance = 1f;
            Assert.Equal(1, NavMesh.AreaCount);
        }
        using var e = new HeadlessEngine();
        Assert.Equal(0, NavMesh.AreaCount);
        Assert.Equal(0.05f, NavMesh.JoinTolerance);
        Assert.False(NavMesh.IsOnArea(new Vector3(5, 0, 5)));
        // Even a reach of 100 finds nothing, so no old polygon is left behind in the search.
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 5), 100f, out _));
    }
}
