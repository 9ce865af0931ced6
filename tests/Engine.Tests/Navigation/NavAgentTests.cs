/*
 * Checks how a NavAgent plans and walks over flat areas in a headless engine, mostly by exact
 * positions after a counted number of frames. A typical test lays out areas with Rect, places an
 * Agent, asks for a destination and steps the engine; SetDestination answers at once, while
 * movement needs frames. At 60 frames a second the expected counts are distance / speed × 60, so
 * changing a speed, a start or a target means working out the counts again. Other tests close
 * areas, move or disable the agent, or change time under it, and check whether the path is kept or
 * dropped.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Navigation;
using Engine.Tests.Core;
using static Engine.Tests.Navigation.NavScene;
using static AnimalPark.TestSupport.Approx;

namespace Engine.Tests.Navigation;

public class NavAgentTests
{
    // Headless frames are 1/60 s.
    [Theory]
    [InlineData(2f, 0f, 180)]   // 6 units at 2 per second
    [InlineData(2f, 1f, 150)]   // stops a unit short
    [InlineData(3f, 0.5f, 110)] // 5.5 units at 3 per second
    public void The_agent_arrives_within_its_stopping_distance_after_the_expected_frames(float speed, float stop, int frames)
    {
        // Frames are (6 - stop) / speed × 60: 6 / 2 gives 180, 5 / 2 gives 150 and 5.5 / 3 gives
        // 110.
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 20, 10);
        var agent = Agent(new Vector3(1, 0, 5), speed);
        agent.StoppingDistance = stop;
        var target = new Vector3(7, 0, 5);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(6f, agent.RemainingDistance, 3);

        // One frame short of the count the agent must still be walking, which pins the arrival to
        // an exact frame. At 2 units a second a frame covers about 0.033, so the 0.01 margin is
        // less than one step.
        e.Step(frames - 1);
        Assert.True(agent.HasPath);
        Assert.True(Vector3.Distance(agent.Transform.Position, target) > stop + 0.01f);
        e.Step();
        Assert.False(agent.HasPath);
        Assert.Equal(stop, Vector3.Distance(agent.Transform.Position, target), 3);
        // Arriving ends the path but leaves the distance still open to the target, here the
        // stopping distance, not 0.
        Assert.Equal(stop, agent.RemainingDistance, 3);
        // Half a second more shows that the agent doesn't creep over the gap it stopped at.
        e.Step(30);
        Assert.Equal(stop, Vector3.Distance(agent.Transform.Position, target), 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Round_a_bend_the_agent_stays_on_the_areas_every_frame_and_takes_the_path_length()
    {
        using var e = new HeadlessEngine();
        Rect("long", 0, 0, 10, 4);
        Rect("arm", 6, 4, 10, 14);
        var agent = Agent(new Vector3(1, 0, 2), 3f);
        var target = new Vector3(8, 0, 12);
        Assert.True(agent.SetDestination(target));
        var length = agent.RemainingDistance;
        // The shortest way bends at (6, 0, 4), the inner corner where the arm joins the long area:
        // about 5.385 + 8.246 = 13.631 units.
        Assert.Equal(Vector3.Distance(new(1, 0, 2), new(6, 0, 4)) + Vector3.Distance(new(6, 0, 4), target), length, 3);

        var frames = 0;
        // The limit ends the loop if the agent never arrives; the frame count below then fails the
        // test.
        while (agent.HasPath && frames < 1000)
        {
            e.Step();
            frames++;
            Assert.True(NavMesh.IsOnArea(agent.Transform.Position), $"off the areas at {agent.Transform.Position} after {frames} frames");
        }
        // 13.631 / 3 × 60 is 272.6, so the agent arrives in frame 273. The small amount taken off
        // stops a rounding error just above a whole number from adding a frame.
        Assert.Equal((int)MathF.Ceiling(length / 3f * 60f - 1e-3f), frames);
        Near(target, agent.Transform.Position);
    }

    [Fact]
    public void Speed_zero_holds_still_and_keeps_the_path()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 20, 10);
        var agent = Agent(new Vector3(1, 0, 5), 0f);
        Assert.True(agent.SetDestination(new Vector3(9, 0, 5)));

        e.Step(60);
        Near(new Vector3(1, 0, 5), agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(8f, agent.RemainingDistance, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // The kept path is taken up again without a new SetDestination: one second at 4 per second
        // goes from x 1 to x 5.
        agent.Speed = 4f;
        e.Step(60);
        Near(new Vector3(5, 0, 5), agent.Transform.Position);
        Assert.Equal(4f, agent.Velocity.Length(), 3);
        Assert.Throws<ArgumentException>(() => agent.Speed = -1f);
        Assert.Throws<ArgumentException>(() => agent.Speed = float.NaN);
    }

    [Fact]
    public void A_stopped_agent_holds_its_path_and_resuming_walks_on()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 20, 10);
        var agent = Agent(new Vector3(1, 0, 5), 2f);
        Assert.True(agent.SetDestination(new Vector3(7, 0, 5)));
        e.Step(60);
        Near(new Vector3(3, 0, 5), agent.Transform.Position);

        // Stopped at x 3 with 4 units left; the path and its remaining distance must outlast the
        // 45 idle frames.
        agent.IsStopped = true;
        e.Step(45);
        Near(new Vector3(3, 0, 5), agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(4f, agent.RemainingDistance, 3);

        // A new destination while stopped is planned but not walked.
        Assert.True(agent.SetDestination(new Vector3(9, 0, 5)));
        e.Step(10);
        Near(new Vector3(3, 0, 5), agent.Transform.Position);

        agent.IsStopped = false;
        // From x 3 to x 9 is 6 units, 180 frames at 2 per second, all of them still to walk
        // because the 10 stopped frames covered nothing.
        e.Step(179);
        Assert.True(agent.HasPath);
        e.Step();
        Assert.False(agent.HasPath);
        Near(new Vector3(9, 0, 5), agent.Transform.Position);
    }

    [Fact]
    public void The_agent_turns_about_y_toward_its_motion_at_its_angular_speed()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 20, 10);
        var agent = Agent(new Vector3(1, 0, 5), 1f);
        agent.AngularSpeed = 90f;
        // A new agent faces +Z, so the walk along +X needs a quarter turn: 45 degrees after 30
        // frames, 90 after 60.
        Near(Vector3.UnitZ, agent.Transform.Forward);

        Assert.True(agent.SetDestination(new Vector3(15, 0, 5))); // along +x
        e.Step(30);
        Assert.Equal(45f, agent.Transform.EulerAngles.Y, 1);
        e.Step(30);
        Near(Vector3.UnitX, agent.Transform.Forward);
        Near(Vector3.UnitY, agent.Transform.Up);

        // Turning back takes two seconds at 90 a second; slow enough not to arrive first.
        agent.Speed = 0.25f;
        Assert.True(agent.SetDestination(new Vector3(1, 0, 5)));
        // The agent stands at x 2 by now, so the unit back to x 1 takes 240 frames at this speed,
        // twice the 120 the half turn needs.
        e.Step(60);
        // Half way round it faces along Z. A half turn may go either way, so the sign is left
        // open.
        Assert.True(MathF.Abs(agent.Transform.Forward.Z) > 0.999f);
        e.Step(60);
        Near(-Vector3.UnitX, agent.Transform.Forward);

        // With rotation off it walks toward +Z while still facing -X.
        agent.UpdateRotation = false;
        Assert.True(agent.SetDestination(new Vector3(1, 0, 9)));
        e.Step(30);
        Near(-Vector3.UnitX, agent.Transform.Forward);
    }

    [Fact]
    public void Enabling_puts_the_agent_on_the_nearest_walkable_point()
    {
        using var e = new HeadlessEngine();
        Rect("raised", 0, 0, 10, 10, 2f);

        // Being enabled is enough to be placed, with no frame stepped: the first agent drops 1.5
        // to the surface, the second is pulled 2 units in to the edge.
        Near(new Vector3(5, 2, 5), Agent(new Vector3(5, 3.5f, 5)).Transform.Position);
        Near(new Vector3(10, 2, 5), Agent(new Vector3(12, 2, 5)).Transform.Position);

        // Disabled and moved, then enabled again: it lands where it was put.
        var agent = Agent(new Vector3(5, 2, 5));
        agent.Enabled = false;
        agent.Transform.Position = new Vector3(3, 0, 3);
        // A disabled agent refuses even a destination that it accepts below once enabled.
        Assert.False(agent.SetDestination(new Vector3(8, 2, 8)));
        e.Step(10);
        // While disabled it stays at height 0, under the area; only enabling lifts it to 2.
        Near(new Vector3(3, 0, 3), agent.Transform.Position);
        agent.Enabled = true;
        Near(new Vector3(3, 2, 3), agent.Transform.Position);
        Assert.True(agent.IsOnArea);
        Assert.True(agent.SetDestination(new Vector3(8, 2, 8)));

        // Nothing within reach: it stays put and refuses destinations.
        var far = Agent(new Vector3(40, 0, 40));
        Near(new Vector3(40, 0, 40), far.Transform.Position);
        Assert.False(far.IsOnArea);
        Assert.False(far.SetDestination(new Vector3(5, 2, 5)));
    }

    [Fact]
    public void Disabling_drops_the_path_and_a_disabled_agent_does_nothing()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 20, 10);
        var agent = Agent(new Vector3(1, 0, 5), 2f);
        Assert.True(agent.SetDestination(new Vector3(9, 0, 5)));
        e.Step(30);
        agent.Enabled = false;
        var at = agent.Transform.Position;
        e.Step(30);
        Near(at, agent.Transform.Position);
        Assert.False(agent.HasPath);
        // Enabling again doesn't bring the old path back, so the agent stands where it was
        // disabled.
        agent.Enabled = true;
        e.Step(30);
        Near(at, agent.Transform.Position);
    }

    [Fact]
    public void A_refused_destination_keeps_the_walk_under_way()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 10, 10);
        Rect("island", 20, 0, 30, 10);
        var agent = Agent(new Vector3(1, 0, 5), 2f);
        Assert.True(agent.SetDestination(new Vector3(7, 0, 5)));
        e.Step(30);

        Assert.False(agent.SetDestination(new Vector3(15, 0, 5)));  // off every area
        Assert.False(agent.SetDestination(new Vector3(25, 0, 5)));  // on an area no edge leads to
        Assert.False(agent.SetDestination(new Vector3(5, 9, 5)));   // far above the area
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 5)));
        Assert.True(agent.HasPath);
        Near(new Vector3(7, 0, 5), agent.Destination);
        // 30 frames at 2 per second used up 1 of the 6 units, and the four refusals changed
        // nothing. The 5 left take the 150 frames stepped below.
        Assert.Equal(5f, agent.RemainingDistance, 3);
        e.Step(150);
        Near(new Vector3(7, 0, 5), agent.Transform.Position);
    }

    [Fact]
    public void When_the_area_ahead_closes_the_agent_holds_and_finds_the_way_again_when_it_opens()
    {
        using var e = new HeadlessEngine();
        Rect("west", 0, 0, 10, 10);
        var middle = Rect("middle", 10, 0, 20, 10);
        Rect("east", 20, 0, 30, 10);
        var agent = Agent(new Vector3(1, 0, 5), 3f);
        Assert.True(agent.SetDestination(new Vector3(25, 0, 5)));
        // Three units on, at x 4, the agent is still on the west area, so it is the way ahead that
        // closes and not the ground under it.
        e.Step(60);

        middle.SceneObject.SetActive(false);
        e.Step();
        var held = agent.Transform.Position;
        // Losing an area further along the path is enough to drop the path within one frame.
        Assert.False(agent.HasPath);
        e.Step(30);
        Near(held, agent.Transform.Position);
        Assert.False(agent.SetDestination(new Vector3(25, 0, 5)));
        Assert.True(agent.SetDestination(new Vector3(8, 0, 8))); // its own area still works

        middle.SceneObject.SetActive(true);
        // The destination refused while the middle was closed is accepted as soon as it is active
        // again, with no frame between.
        Assert.True(agent.SetDestination(new Vector3(25, 0, 5)));
        // 21 units at 3 per second take about 420 frames, so the limit of 600 leaves room.
        Assert.True(e.Runtime.StepUntil(() => !agent.HasPath, 600));
        Near(new Vector3(25, 0, 5), agent.Transform.Position);
    }

    [Fact]
    public void When_the_area_under_the_agent_goes_it_holds_and_refuses_until_an_area_is_back()
    {
        using var e = new HeadlessEngine();
        var ground = Rect("ground", 0, 0, 20, 10);
        Rect("elsewhere", 40, 0, 50, 10);
        var agent = Agent(new Vector3(1, 0, 5), 2f);
        Assert.True(agent.SetDestination(new Vector3(15, 0, 5)));
        e.Step(60);
        var at = agent.Transform.Position;

        ground.SceneObject.SetActive(false);
        e.Step(60);
        Near(at, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.IsOnArea);
        // This target lies on an active area. It is refused because the agent has no area to start
        // from.
        Assert.False(agent.SetDestination(new Vector3(45, 0, 5)));
        Assert.False(agent.SetDestination(new Vector3(15, 0, 5)));

        ground.SceneObject.SetActive(true);
        // No frame is stepped after the ground returns: the destination is accepted and the agent
        // counts as on an area right away.
        Assert.True(agent.SetDestination(new Vector3(15, 0, 5)));
        Assert.True(agent.IsOnArea);
        Assert.True(e.Runtime.StepUntil(() => !agent.HasPath, 600));
        Near(new Vector3(15, 0, 5), agent.Transform.Position);
    }

    [Fact]
    public void ResetPath_stands_the_agent_still()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 20, 10);
        var agent = Agent(new Vector3(1, 0, 5), 2f);
        Assert.True(agent.SetDestination(new Vector3(9, 0, 5)));
        e.Step(30);
        // Dropping the path sets the remaining distance to 0, though the target is still 7 units
        // off; an arrival leaves the real distance.
        agent.ResetPath();
        var at = agent.Transform.Position;
        e.Step(30);
        Near(at, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void With_acceleration_the_agent_speeds_up_and_brakes_to_a_stop_at_the_destination()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 20, 10);
        var agent = Agent(new Vector3(1, 0, 5), 4f);
        agent.Acceleration = 8f;
        Assert.True(agent.SetDestination(new Vector3(13, 0, 5)));

        e.Step(6); // 0.1 s: 0.8 units per second
        Assert.Equal(0.8f, agent.Velocity.Length(), 2);
        // Full speed takes 4 / 8 = 0.5 s, so after 66 frames in all the agent has been cruising
        // for a while.
        e.Step(60);
        Assert.Equal(4f, agent.Velocity.Length(), 2);
        // Starts at the 6 + 60 frames already stepped. Each ramp takes 0.5 s and covers 1 unit,
        // the 10 between take 2.5 s, so the whole walk is about 3.5 s or 210 frames, the middle of
        // the range checked below.
        var frames = 66;
        var fastest = 0f;
        while (agent.HasPath && frames < 600)
        {
            var before = agent.Velocity.Length();
            e.Step();
            frames++;
            fastest = MathF.Max(fastest, agent.Velocity.Length());
            // Braking from 4 at 8 per second squared needs 16 / (2 × 8) = 1 unit, so in the last
            // half unit the agent is already slowing and must not speed up again.
            if (agent.RemainingDistance < 0.5f) Assert.True(agent.Velocity.Length() <= before + 1e-3f);
        }
        Near(new Vector3(13, 0, 5), agent.Transform.Position);
        // 12 units at 4 per second is 180 frames; a ramp each end adds about half a second.
        Assert.InRange(frames, 200, 220);
        Assert.True(fastest <= 4f + 1e-3f);
    }

    [Fact]
    public void Paused_time_does_not_move_the_agent()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 20, 10);
        var agent = Agent(new Vector3(1, 0, 5), 2f);
        Assert.True(agent.SetDestination(new Vector3(9, 0, 5)));
        Time.TimeScale = 0f;
        e.Step(30);
        Near(new Vector3(1, 0, 5), agent.Transform.Position);
        // At twice the pace 30 frames count as one second of game time: 2 units, from x 1 to x 3.
        Time.TimeScale = 2f;
        e.Step(30);
        Near(new Vector3(3, 0, 5), agent.Transform.Position);
    }

    [Fact]
    public void A_moved_agent_is_put_back_on_the_areas_and_plans_again()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 20, 10);
        var agent = Agent(new Vector3(1, 0, 5), 2f);
        Assert.True(agent.SetDestination(new Vector3(9, 0, 5)));
        agent.Transform.Position = new Vector3(5, 3, 25); // 15 beyond the edge: out of reach
        // The move itself is only noticed in a frame, which then drops the path and the area.
        e.Step();
        Assert.False(agent.HasPath);
        Assert.False(agent.IsOnArea);

        agent.Transform.Position = new Vector3(5, 0, 12);
        Assert.True(agent.SetDestination(new Vector3(9, 0, 5)));
        // SetDestination pulls the agent from z 12 to the edge at z 10 before it plans, without
        // waiting for a frame.
        Near(new Vector3(5, 0, 10), agent.Transform.Position);
        Assert.True(e.Runtime.StepUntil(() => !agent.HasPath, 600));
        Near(new Vector3(9, 0, 5), agent.Transform.Position);
    }

    [Fact]
    public void A_copied_agent_takes_the_settings_but_not_the_walk()
    {
        using var e = new HeadlessEngine();
        Rect("a", 0, 0, 20, 10);
        var agent = Agent(new Vector3(1, 0, 5), 1.5f);
        agent.StoppingDistance = 0.7f;
        agent.AngularSpeed = 45f;
        agent.IsStopped = true;
        Assert.True(agent.SetDestination(new Vector3(9, 0, 5)));

        // Copied while the original is stopped with a path, so that both could be carried over if
        // copying took them.
        var copy = SceneObject.Instantiate(agent.SceneObject, new Vector3(3, 0, 3), Quaternion.Identity).GetComponent<NavAgent>()!;

        Assert.Equal(1.5f, copy.Speed);
        Assert.Equal(0.7f, copy.StoppingDistance);
        Assert.Equal(45f, copy.AngularSpeed);
        Assert.False(copy.HasPath);
        // The stop belongs to the walk and not to the settings: the copy can set off at once.
        Assert.False(copy.IsStopped);
        Assert.True(copy.SetDestination(new Vector3(9, 0, 3)));
        Assert.True(e.Runtime.StepUntil(() => !copy.HasPath, 600));
        Assert.Equal(0.7f, Vector3.Distance(copy.Transform.Position, new Vector3(9, 0, 3)), 3);
        // The original was still stopped through all the copy's frames, so the two share no state.
        Near(new Vector3(1, 0, 5), agent.Transform.Position);
    }

    [Fact]
    public void Wandering_agents_over_parts_with_ponds_never_leave_the_areas()
    {
        using var e = new HeadlessEngine();
        // Six parts of 10 x 10, each round a 4 x 4 pond, joined edge to edge.
        for (var i = 0; i < 6; i++)
        {
            var o = new SceneObject("part " + i);
            // Three parts to a row, two rows: i % 3 is the column and i / 3 the row, so part 4
            // stands at (10, 0, 10). The polygons are relative to the part, four strips round the
            // hole from 3 to 7.
            o.Transform.Position = new Vector3(i % 3 * 10, 0, i / 3 * 10);
            o.AddComponent<NavArea>().SetPolygons([
                Square(0, 0, 10, 3), Square(0, 7, 10, 10), Square(0, 3, 3, 7), Square(7, 3, 10, 7),
            ]);
        }
        // A fixed seed gives the same points on each run, so a failure can be repeated.
        var rng = new Random(11);
        // Draws points over the whole 30 x 20 field until one is on an area. The ponds cover 96 of
        // its 600 square units, so about one draw in six is thrown away.
        Vector3 Point()
        {
            while (true)
            {
                var p = new Vector3((float)rng.NextDouble() * 30, 0, (float)rng.NextDouble() * 20);
                if (NavMesh.IsOnArea(p)) return p;
            }
        }

        // One path object is filled again for each of the 300 pairs, so leftovers from an earlier,
        // longer path would show up here too.
        var path = new NavPath();
        for (var i = 0; i < 300; i++)
        {
            var (a, b) = (Point(), Point());
            Assert.True(NavMesh.CalculatePath(a, b, path), $"no path from {a} to {b}");
            // No path can be shorter than the straight line; one that is has lost corners or
            // doesn't join its ends.
            Assert.True(path.Length >= Vector3.Distance(a, b) - 1e-3f, $"path {a} to {b} too short: {string.Join(" ", path.GetCorners())}");
            StaysOnAreas(path);
        }

        var agents = Enumerable.Range(0, 12).Select(_ => Agent(Point(), 4f)).ToList();
        var arrivals = 0;
        for (var frame = 0; frame < 900; frame++)
        {
            foreach (var agent in agents)
                if (!agent.HasPath)
                {
                    Assert.True(agent.SetDestination(Point()));
                    // Counts destinations handed out, the 12 first ones included. More than 40
                    // therefore means at least 29 were given after an earlier path had ended, so
                    // the check isn't passed by agents standing still.
                    arrivals++;
                }
            e.Step();
            foreach (var agent in agents)
                Assert.True(NavMesh.IsOnArea(agent.Transform.Position), $"agent off the areas at {agent.Transform.Position} in frame {frame}");
        }
        Assert.True(arrivals > 40);
    }

    /// <summary>
    /// Corners of a rectangle in x and z, the second component of each Vector2 being z, listed in
    /// order round the edge.
    /// </summary>
    static Vector2[] Square(float x0, float z0, float x1, float z1) => [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];
}
