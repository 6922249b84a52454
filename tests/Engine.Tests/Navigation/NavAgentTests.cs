/*
 * Runs NavAgents over small meshes built from floors and boxes and checks where they end up and
 * how they get there. Each test builds a NavFixture, places agents, sets destinations and then
 * advances time, either with f.Run for a stretch of seconds or frame by frame where something must
 * hold all the way, such as keeping clear of a wall. Boxes are given by centre and size, and a
 * floor is centred on the origin. Limits near walls and edges follow from an agent radius of 0.5
 * m.
 */
using System.Numerics;
using Emberfall.Engine.Navigation;

namespace Emberfall.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Measures across the ground only, so that height on ramps and stairs does not count as
    /// distance to the goal.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Without automatic braking the agent may run up to 1 m past its stopping distance, against
    /// 0.3 m with it; in both cases it must have come to rest.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    [InlineData(2f, false)]
    public void Agent_stops_within_its_stopping_distance(float stoppingDistance, bool autoBraking)
    {
        using var f = new NavFixture(NavFixture.Floor(40, 40));
        NavAgent agent = f.Agent("walker", new Vector3(-10, 0, 0));
        agent.StoppingDistance = stoppingDistance;
        agent.AutoBraking = autoBraking;
        var goal = new Vector3(10, 0, 0);
        agent.SetDestination(goal);
        // The agent has 20 m to cover, so the time must suffice for that at its default speed.
        f.Run(10f);
        float left = Flat(agent.Transform.Position, goal);
        Assert.True(left <= stoppingDistance + 0.05f, $"{left} m short");
        // It stopped rather than passing through and coming back.
        Assert.True(left >= stoppingDistance - (autoBraking ? 0.3f : 1.0f), $"{left} m left, stopped too late");
        Assert.True(agent.Velocity.Length() < 0.01f);
        Assert.True(agent.RemainingDistance <= stoppingDistance + 0.05f);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void Agent_walks_around_a_wall_and_faces_its_way()
    {
        // The wall covers x from -0.2 to 0.2 and z from -10 to 4, so the short way from the start
        // leads round the end at z = 4.
        NavGeometry g = NavFixture.Floor(30, 30).AddBox(new Vector3(0, 1, -3), new Vector3(0.4f, 2, 14));
        using var f = new NavFixture(g);
        NavAgent agent = f.Agent("walker", new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        // One frame is enough for the path to be found: it is present and no longer pending.
        f.Engine.RunFrame(1f / 60f);
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        float bestX = float.NegativeInfinity;
        for (int i = 0; i < 60 * 8; i++)
        {
            f.Engine.RunFrame(1f / 60f);
            Vector3 p = agent.Transform.Position;
            // Never inside the wall or nearer to it than half the agent radius.
            if (p.Z < 4f) Assert.True(MathF.Abs(p.X) > 0.2f + 0.25f, $"agent at {p} is in the wall");
            bestX = MathF.Max(bestX, p.X);
        }
        Assert.True(Flat(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.05f, $"ended at {agent.Transform.Position}");
        // Travelling down the far side toward -z, it faces roughly -z.
        Assert.True(agent.Transform.Forward.Z < 0f || agent.Transform.Forward.X > 0f);
    }

    [Theory]
    [InlineData(-8f)]   // up the stairs
    [InlineData(8f)]    // up the ramp
    public void Agent_climbs_onto_the_platform_without_jumps_in_height(float startZ)
    {
        // The same goal on top is reached from two sides; the start's z decides which way up is
        // nearer.
        using var f = new NavFixture(NavFixture.PlatformWithStairsAndRamp());
        NavAgent agent = f.Agent("climber", new Vector3(6, 0, startZ));
        agent.SetDestination(new Vector3(6, 1.2f, 0));
        float previous = 0f, biggestStep = 0f;
        for (int i = 0; i < 60 * 6; i++)
        {
            f.Engine.RunFrame(1f / 60f);
            float y = agent.Transform.Position.Y;
            // Keeps the largest change of height in a single frame. Its limit of 0.06 m makes the
            // climb of 1.2 m spread over many frames, where an agent put straight onto each stair
            // would jump by its full height.
            biggestStep = MathF.Max(biggestStep, MathF.Abs(y - previous));
            previous = y;
        }
        Assert.Equal(1.2f, agent.Transform.Position.Y, 2);
        Assert.True(Flat(agent.Transform.Position, new Vector3(6, 0, 0)) < 0.05f);
        Assert.True(biggestStep < 0.06f, $"height jumped {biggestStep} m in one frame");
    }

    /// <summary>
    /// Disabling pauses the agent but keeps its destination, so enabling it again is enough to go
    /// on, with no new SetDestination call.
    /// </summary>
    [Fact]
    public void Disabled_agent_stays_put_and_resumes_when_enabled()
    {
        using var f = new NavFixture(NavFixture.Floor(40, 40));
        NavAgent agent = f.Agent("walker", new Vector3(-10, 0, 0));
        var goal = new Vector3(10, 0, 0);
        agent.SetDestination(goal);
        f.Run(1f);
        agent.Enabled = false;
        Vector3 stoppedAt = agent.Transform.Position;
        Assert.True(stoppedAt.X > -9f);
        f.Run(2f);
        // Compares exactly: even a small drift while disabled would fail.
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.Equal(goal, agent.Destination);

        agent.Enabled = true;
        f.Run(0.5f);
        Assert.True(agent.Transform.Position.X > stoppedAt.X + 0.3f, "did not resume");
        f.Run(10f);
        Assert.True(Flat(agent.Transform.Position, goal) < 0.05f);
    }

    /// <summary>
    /// The destination is set anew every frame, which must not hold the agent up. At 2 m/s the
    /// target goes 14 m along the wall, 6 m across and 12 m back, 16 of the 18 seconds, and the
    /// agent has the rest to catch up.
    /// </summary>
    [Fact]
    public void Agent_follows_a_destination_that_moves_behind_a_wall()
    {
        NavGeometry g = NavFixture.Floor(30, 30).AddBox(new Vector3(0, 1, -3), new Vector3(0.4f, 2, 14));
        using var f = new NavFixture(g);
        NavAgent agent = f.Agent("chaser", new Vector3(-5, 0, -8));
        // The target creeps along the near side of the wall, then round its end to the far side.
        var target = new Vector3(-3, 0, -8);
        for (int i = 0; i < 60 * 18; i++)
        {
            // The test on X keeps the target from turning round again once its z falls below 6 on
            // the far side.
            if (target.Z < 6f && target.X < 0f) target.Z += 2f / 60f;
            else if (target.X < 3f) target.X += 2f / 60f;
            else if (target.Z > -6f) target.Z -= 2f / 60f;
            agent.SetDestination(target);
            f.Engine.RunFrame(1f / 60f);
            Vector3 p = agent.Transform.Position;
            // Half the wall's thickness, 0.2 m, plus half the agent radius, 0.25 m.
            if (p.Z < 4f) Assert.True(MathF.Abs(p.X) > 0.45f, $"agent at {p} is in the wall");
        }
        Assert.True(target.Z <= -6f);
        Assert.True(Flat(agent.Transform.Position, target) < 0.1f, $"agent at {agent.Transform.Position}, target at {target}");
    }

    [Fact]
    public void Warp_moves_the_agent_onto_the_mesh_and_it_carries_on_from_there()
    {
        using var f = new NavFixture(NavFixture.Floor(40, 40));
        NavAgent agent = f.Agent("walker", new Vector3(-10, 0, 0));
        var goal = new Vector3(10, 0, 0);
        agent.SetDestination(goal);
        f.Run(0.5f);
        // The point lies 0.3 m above the floor; Warp accepts it and puts the agent on the mesh at
        // height 0.
        Assert.True(agent.Warp(new Vector3(0, 0.3f, 8)));
        Assert.Equal(new Vector3(0, 0, 8), agent.Transform.Position);
        // The floor ends at x = 20, so there is no mesh near this point: Warp returns false and
        // leaves the agent where it was.
        Assert.False(agent.Warp(new Vector3(100, 0, 0)));
        Assert.Equal(new Vector3(0, 0, 8), agent.Transform.Position);
        // The destination outlives the warp, so the agent sets off from (0, 0, 8) toward (10, 0,
        // 0) unasked.
        f.Run(0.5f);
        Assert.True(agent.Transform.Position.X > 0.5f && agent.Transform.Position.Z < 8f);
        f.Run(8f);
        Assert.True(Flat(agent.Transform.Position, goal) < 0.05f);

        agent.SetDestination(new Vector3(-10, 0, 0));
        f.Run(1f);
        agent.ResetPath();
        // Gives the agent time to come to rest before its position is taken for the exact
        // comparison.
        f.Run(1f);
        Vector3 stopped = agent.Transform.Position;
        f.Run(1f);
        Assert.Equal(stopped, agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Scripts_may_turn_an_agent_that_does_not_update_rotation()
    {
        using var f = new NavFixture(NavFixture.Floor(40, 40));
        NavAgent agent = f.Agent("walker", Vector3.Zero);
        agent.UpdateRotation = false;
        // Points well away from the +z direction of travel, so any turning by the agent would
        // show.
        Quaternion facing = EngineMath.Euler(0, 200, 0);
        agent.Transform.Rotation = facing;
        agent.SetDestination(new Vector3(0, 0, 8));
        f.Run(1f);
        Assert.True(agent.Transform.Position.Z > 1f);
        Assert.True(EngineMath.Angle(facing, agent.Transform.Rotation) < 1e-3f);
    }

    [Fact]
    public void A_destination_off_the_mesh_brings_the_agent_to_the_nearest_point()
    {
        // Two floors with no way between them; the target stands on the other one.
        NavGeometry g = NavFixture.Floor(10, 10).AddBox(new Vector3(20, -0.1f, 0), new Vector3(10, 0.2f, 10));
        using var f = new NavFixture(g);
        NavAgent agent = f.Agent("walker", Vector3.Zero);
        agent.SetDestination(new Vector3(20, 0, 0));
        f.Run(6f);
        // The target is on the mesh but cannot be reached, so the path is partial and ends near
        // the edge: 5 m less the radius of 0.5 m is 4.5 m.
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.InRange(agent.Transform.Position.X, 4.3f, 4.6f);
        Assert.InRange(agent.Transform.Position.Z, -0.2f, 0.2f);

        // This point is on no floor at all. It is replaced by the nearest point of the mesh, and
        // since that one can be reached, the path counts as complete.
        agent.SetDestination(new Vector3(0, 0, -30));
        f.Run(6f);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.InRange(agent.Transform.Position.Z, -4.6f, -4.3f);
    }

    [Fact]
    public void Agent_placed_off_the_mesh_snaps_to_it_once_or_stays_idle_with_one_warning()
    {
        using var f = new NavFixture(NavFixture.Floor(10, 10));
        // One metre beyond the edge at x = 5 is close enough to be moved onto the mesh; 25 m
        // beyond is not.
        NavAgent near = f.Agent("near", new Vector3(6, 0, 0));
        NavAgent far = f.Agent("far", new Vector3(30, 0, 0));
        near.SetDestination(new Vector3(-3, 0, 0));
        far.SetDestination(new Vector3(-3, 0, 0));
        f.Run(0.1f);
        f.Run(0.1f);
        Assert.True(near.Transform.Position.X < 4.6f);
        Assert.Equal(new Vector3(30, 0, 0), far.Transform.Position);
        Assert.False(far.IsOnNavMesh);
        f.Run(1f);
        int warnings = 0;
        foreach ((LogLevel level, string message) in f.Engine.Log.Recent)
            if (level == LogLevel.Warning && message.Contains("navigation mesh")) warnings++;
        // Two warnings for the two agents together, after more than a second of frames: a warning
        // repeated each frame would push the count far higher.
        Assert.Equal(2, warnings);
    }

    /// <summary>
    /// Both agents start on the centre line and head straight for each other, so they must step
    /// aside to get past. The walls' inner faces are at z = 1.5 and -1.5.
    /// </summary>
    [Fact]
    public void Two_agents_meeting_in_a_corridor_pass_each_other()
    {
        // A corridor 3 m wide inside walls, 24 m long.
        NavGeometry g = NavFixture.Floor(30, 10)
            .AddBox(new Vector3(0, 1, 1.7f), new Vector3(24, 2, 0.4f))
            .AddBox(new Vector3(0, 1, -1.7f), new Vector3(24, 2, 0.4f));
        using var f = new NavFixture(g);
        NavAgent a = f.Agent("a", new Vector3(-10, 0, 0));
        NavAgent b = f.Agent("b", new Vector3(10, 0, 0));
        a.SetDestination(new Vector3(10, 0, 0));
        b.SetDestination(new Vector3(-10, 0, 0));
        float closest = float.PositiveInfinity;
        for (int i = 0; i < 60 * 12; i++)
        {
            f.Engine.RunFrame(1f / 60f);
            // Samples every frame, since the moment of passing is short and the end positions
            // would not reveal an overlap.
            closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
            Assert.InRange(a.Transform.Position.Z, -1.5f, 1.5f);
        }
        // Allows 0.6 m at the goal, more than the other tests, as this one is about passing and
        // not about exact arrival.
        Assert.True(Flat(a.Transform.Position, new Vector3(10, 0, 0)) < 0.6f, $"a ended at {a.Transform.Position}");
        Assert.True(Flat(b.Transform.Position, new Vector3(-10, 0, 0)) < 0.6f, $"b ended at {b.Transform.Position}");
        Assert.True(closest > 0.6f, $"they came within {closest} m");
    }
}
