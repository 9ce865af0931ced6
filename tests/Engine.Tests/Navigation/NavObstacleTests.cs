/*
 * Checks how NavObstacle footprints are cut out of the walkable areas and how NavAgents behave
 * around them and around each other. Each test builds areas, props and agents inside a
 * HeadlessEngine, sets destinations, and steps the engine while reading agent positions back,
 * since agents move and part only as frames pass. NavMesh queries, by contrast, reflect a prop as
 * soon as it is placed or hidden. Agents keep apart only when given a Radius; two with radii r1
 * and r2 should have centres at least r1 + r2 apart on the ground plane.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Navigation;
using Engine.Tests.Core;
using static Engine.Tests.Navigation.NavScene;

namespace Engine.Tests.Navigation;

public class NavObstacleTests
{
    /// <summary>
    /// Size holds the full widths along the prop's own x and z, not half widths, and the yaw turns
    /// the footprint about the vertical axis.
    /// </summary>
    static NavObstacle Obstacle(Vector3 at, Vector2 size, float yawDegrees = 0f)
    {
        var o = new SceneObject("prop");
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var obstacle = o.AddComponent<NavObstacle>();
        obstacle.Size = size;
        return obstacle;
    }

    // Whether a point is inside the footprint itself (without the margin).
    static bool InFootprint(Vector3 p, Vector3 centre, Vector2 size) =>
        MathF.Abs(p.X - centre.X) < size.X / 2 && MathF.Abs(p.Z - centre.Z) < size.Y / 2;

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void An_agent_crossing_past_a_prop_never_stands_inside_it_and_still_arrives(float yaw)
    {
        using var e = new HeadlessEngine();
        Rect("strip", 0, 0, 20, 8);
        var prop = new Vector3(10, 0, 4);
        // Turned by 30 degrees, the 4 by 4 footprint reaches 2 * (cos 30° + sin 30°), about 2.73,
        // from its centre. In a strip 8 wide that leaves about 1.27 on either side to pass
        // through.
        Obstacle(prop, new Vector2(4, 4), yaw);
        var agent = Agent(new Vector3(1, 0, 4), 3f);
        var target = new Vector3(19, 0, 4);

        Assert.False(NavMesh.IsOnArea(prop));
        Assert.True(NavMesh.IsInsideObstacle(prop));
        Assert.True(agent.SetDestination(target));
        var frames = 0;
        // The cap of 1200 frames stops a stuck agent from hanging the test. At 1/60 s a frame that
        // is 20 s, against about 6 s for 18 units at speed 3.
        while (agent.HasPath && frames < 1200)
        {
            e.Step();
            frames++;
            var p = agent.Transform.Position;
            // Turning the offset back by the yaw puts it in the prop's own axes, where the
            // footprint is a plain rectangle around zero.
            var local = Vector3.Transform(p - prop, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * MathF.PI / 180f));
            Assert.False(InFootprint(local, Vector3.Zero, new Vector2(4, 4)), $"inside the prop at {p} after {frames} frames");
            Assert.True(NavMesh.IsOnArea(p), $"off the areas at {p}");
        }
        // Tells a real arrival from the loop merely running out of frames.
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(agent.Transform.Position, target) < 0.01f);
    }

    [Fact]
    public void Strips_cut_by_props_still_join_their_neighbours()
    {
        using var e = new HeadlessEngine();
        Rect("front", 0, 0, 20, 6);
        Rect("back", 0, 6, 20, 12);
        // The props cover x 4..6, z 2..4 in front and x 13.5..16.5, z 8..10 at the back. Neither
        // reaches the shared edge at z = 6, but each breaks its strip into pieces that must still
        // join each other and the strip beyond.
        Obstacle(new Vector3(5, 0, 3), new Vector2(2, 2));
        Obstacle(new Vector3(15, 0, 9), new Vector2(3, 2));

        Assert.Equal(1, NavMesh.IslandCount);
        Assert.True(NavMesh.IsReachable(new Vector3(1, 0, 1), new Vector3(19, 0, 11)));
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 3), new Vector3(19, 0, 9), path));
        StaysOnAreas(path);
    }

    [Fact]
    public void A_prop_that_comes_up_under_an_agent_puts_it_beside_the_prop_and_a_hidden_prop_gives_the_ground_back()
    {
        using var e = new HeadlessEngine();
        Rect("strip", 0, 0, 20, 8);
        var agent = Agent(new Vector3(10, 0, 4));
        e.Step();
        // The prop is centred exactly on the standing agent, so the next step has to move the
        // agent out although it has no destination.
        var prop = Obstacle(new Vector3(10, 0, 4), new Vector2(2, 2));
        e.Step();
        Assert.True(agent.IsOnArea);
        Assert.False(InFootprint(agent.Transform.Position, new Vector3(10, 0, 4), new Vector2(2, 2)));
        // The agent must also be able to walk on from where it was put, not merely stand there.
        Assert.True(agent.SetDestination(new Vector3(2, 0, 4)));

        prop.SceneObject.SetActive(false);
        // Queried without a step: hiding the prop has to restore the ground at once.
        Assert.True(NavMesh.IsOnArea(new Vector3(10, 0, 4)));
        Assert.Equal(0, NavMesh.ObstacleCount);
    }

    [Fact]
    public void A_destination_inside_a_prop_leads_to_the_ground_beside_it()
    {
        using var e = new HeadlessEngine();
        Rect("strip", 0, 0, 20, 8);
        Obstacle(new Vector3(10, 0, 4), new Vector2(2, 2));
        var agent = Agent(new Vector3(1, 0, 4), 4f);

        Assert.True(agent.SetDestination(new Vector3(10, 0, 4)));
        // The prop's edge is 1 from its centre. The free ground starts a margin further out, and
        // cutting in cells can cost up to one cell more; the last term absorbs rounding.
        Assert.True(Vector3.Distance(agent.Destination, new Vector3(10, 0, 4)) <= 1f + NavMesh.CarveMargin + NavMesh.CarveCell + 1e-3f);
        Assert.False(NavMesh.IsInsideObstacle(agent.Destination));
        // A point off every area is still refused.
        Assert.False(agent.SetDestination(new Vector3(40, 0, 4)));
    }

    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1f, 0.5f)]
    public void Agents_with_room_keep_apart_walking_into_each_other_and_crowding_one_spot(float r1, float r2)
    {
        using var e = new HeadlessEngine();
        Rect("field", 0, 0, 20, 10);
        var a = Agent(new Vector3(2, 0, 5), 2f);
        var b = Agent(new Vector3(18, 0, 5), 2f);
        var c = Agent(new Vector3(10, 0, 5), 2f);
        a.Radius = r1;
        b.Radius = r2;
        c.Radius = r2;
        // Head on along one line, onto a third standing where both are going.
        Assert.True(a.SetDestination(new Vector3(10, 0, 5)));
        Assert.True(b.SetDestination(new Vector3(10, 0, 5)));
        // Keeps the smallest slack over all pairs and frames: distance between centres minus both
        // radii, so a negative value means overlap.
        var closest = float.MaxValue;
        for (var f = 0; f < 600; f++)
        {
            e.Step();
            if (f < 2) continue; // the first frames part agents that start too close
            closest = MathF.Min(closest, Gap(a, b) - (r1 + r2));
            closest = MathF.Min(closest, Gap(a, c) - (r1 + r2));
            closest = MathF.Min(closest, Gap(b, c) - (r2 + r2));
            // Pushing agents apart must not shove one off the field.
            foreach (var agent in new[] { a, b, c }) Assert.True(NavMesh.IsOnArea(agent.Transform.Position));
        }
        // Each frame's overlap is taken back in that frame; a walker can gain at most one frame's step on it.
        Assert.True(closest > -2f / 60f - 1e-3f, $"agents came {-closest} closer than their room");
    }

    [Fact]
    public void Agents_without_room_pass_through_each_other_as_before()
    {
        using var e = new HeadlessEngine();
        Rect("field", 0, 0, 20, 10);
        var a = Agent(new Vector3(2, 0, 5), 2f);
        var b = Agent(new Vector3(10, 0, 5), 2f);
        Assert.True(a.SetDestination(new Vector3(10, 0, 5)));
        // The walk is 8 units at speed 2, so 4 s or 240 frames; 300 leave time to spare. The agent
        // must end on the other's spot, which only works if neither pushes.
        e.Step(300);
        Assert.True(Gap(a, b) < 0.01f);
    }

    [Fact]
    public void An_agent_pushed_against_the_edge_stays_on_the_area()
    {
        using var e = new HeadlessEngine();
        Rect("narrow", 0, 0, 20, 1);
        var a = Agent(new Vector3(5, 0, 0.5f), 2f);
        var b = Agent(new Vector3(5.1f, 0, 0.5f), 2f);
        // The two need 2 units between centres, but the strip is only 1 wide, so they have to part
        // along x. They start 0.1 apart.
        a.Radius = b.Radius = 1f;
        e.Step(60);
        Assert.True(NavMesh.IsOnArea(a.Transform.Position));
        Assert.True(NavMesh.IsOnArea(b.Transform.Position));
        Assert.True(Gap(a, b) >= 1.99f);
    }

    [Fact]
    public void Keeping_apart_walks_the_same_whether_the_distance_or_the_agent_is_looked_at_first()
    {
        // A crowd with every case the checks tell apart: two on one spot (the tie broken by the list's order),
        // walkers head on (the step aside), one switched off and one put away beside them, one on its own far off.
        Vector3[][] Walk(bool nearFirst)
        {
            // NearFirst is static, so the old value is put back in the finally block even when an
            // assertion fails; otherwise later tests would run with this one's setting.
            var was = NavAgent.NearFirst;
            NavAgent.NearFirst = nearFirst;
            try
            {
                using var e = new HeadlessEngine();
                Rect("field", 0, 0, 30, 10);
                var agents = new[]
                {
                    Agent(new Vector3(10, 0, 5)), Agent(new Vector3(10, 0, 5)), Agent(new Vector3(4, 0, 5)),
                    Agent(new Vector3(16, 0, 5)), Agent(new Vector3(10.3f, 0, 5.2f)), Agent(new Vector3(9.7f, 0, 4.8f)),
                    Agent(new Vector3(27, 0, 2)),
                };
                for (var i = 0; i < agents.Length; i++) agents[i].Radius = i % 2 == 0 ? 0.6f : 0.45f;
                // Agents 4 and 5 stand within reach of the pair at (10, 5), one with its component
                // off and the other with its object off, so both ways of being inactive go through
                // the check.
                agents[4].Enabled = false;
                agents[5].SceneObject.SetActive(false);
                Assert.True(agents[2].SetDestination(new Vector3(16, 0, 5)));
                Assert.True(agents[3].SetDestination(new Vector3(4, 0, 5)));
                Assert.True(agents[6].SetDestination(new Vector3(27, 0, 8)));
                var frames = new Vector3[540][];
                for (var f = 0; f < frames.Length; f++)
                {
                    e.Step();
                    // Copies the positions of this frame. Keeping every frame, not just the last,
                    // exposes walks that differ for a while and then end alike.
                    frames[f] = agents.Select(a => a.Transform.Position).ToArray();
                }
                return frames;
            }
            finally { NavAgent.NearFirst = was; }
        }
        var near = Walk(true);
        var state = Walk(false);
        // the two on one spot did part, and the walkers got past each other
        Assert.True(Vector3.Distance(near[^1][0], near[^1][1]) > 1f);
        // Each walker has to finish beyond the other's start side: agent 2 goes from x = 4 to 16
        // and agent 3 from 16 to 4, along the same line and past the pair in the middle.
        Assert.True(near[^1][2].X > 15 && near[^1][3].X < 5, $"walkers at {near[^1][2]} and {near[^1][3]}");
        // The comparison is exact, with no tolerance, so the order of the two checks may not
        // change even the rounding of a position.
        for (var f = 0; f < near.Length; f++) Assert.Equal(state[f], near[f]);
    }

    /// <summary>
    /// Distance between centres on the ground plane. Height is left out and the radii are not
    /// subtracted, so callers do that themselves.
    /// </summary>
    static float Gap(NavAgent a, NavAgent b)
    {
        var d = a.Transform.Position - b.Transform.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }
}
