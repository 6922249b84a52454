/*
 * Checks path finding, point sampling, surface rays and the debug overlay of the navigation mesh.
 * A test describes its level as boxes, and NavFixture bakes them in its constructor, so the
 * geometry must be complete before the fixture is made. Queries then go to the fixture's World,
 * which fills a NavPath or a NavMeshHit for the assertions to read. Expected numbers follow from
 * the default agent, 0.5 m in radius and 2 m tall: walkable ground ends 0.5 m short of walls and
 * floor edges.
 */
using System.Numerics;
using Emberfall.Engine.Navigation;

namespace Emberfall.Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    /// <summary>
    /// Compares by distance rather than by component, because baked edges fall only near the ideal
    /// position; callers choose how much slack the bake gets.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Path_goes_around_a_wall_hugging_its_end()
    {
        // A wall across x = 0 from z = -10 to z = 4; the way round is past its end at z = 4.
        NavGeometry g = NavFixture.Floor(30, 30).AddBox(new Vector3(0, 1, -3), new Vector3(0.4f, 2, 14));
        using var f = new NavFixture(g);
        var path = new NavPath();
        Assert.True(f.World.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Near(new Vector3(5, 0, 0), path[path.CornerCount - 1], 1e-3f);
        // String pulling leaves the two corners at the wall's end, not a zig-zag of cells.
        Assert.InRange(path.CornerCount, 3, 5);
        // The slice drops the start and the goal, which lie at z = 0. The corners left should sit
        // near z = 4.5, the wall's end plus the agent's radius.
        foreach (Vector3 c in path.Corners[1..^1]) Assert.InRange(c.Z, 4f, 5.5f);
        // No segment crosses the wall.
        for (int i = 1; i < path.CornerCount; i++) Assert.False(f.World.Raycast(path[i - 1], path[i], out _), $"segment {i} is blocked");
        // Two straight legs over a point just past the wall's end give 2 * sqrt(25 + 22.09), about
        // 13.7 m, so a length of 13.2 to 14.7 m is accepted. A longer detour falls outside.
        float straightAround = 2f * Vector2.Distance(new Vector2(-5, 0), new Vector2(0, 4.7f));
        Assert.InRange(path.Length, straightAround - 0.5f, straightAround + 1f);
    }

    [Theory]
    [InlineData(0.6f, false)]   // narrower than the agent's 1 m width
    [InlineData(2.0f, true)]
    public void A_gap_in_a_wall_passes_only_agents_that_fit(float gap, bool passes)
    {
        // A wall across the whole 20 m floor at x = 0, with a gap centred on z = 0.
        float half = gap / 2f;
        // Each half of the wall runs from the floor's edge to the gap. With a gap of 0.6, half is
        // 0.3, so the first box is 9.7 m long, centred on z = -5.15, and spans -10 to -0.3.
        NavGeometry g = NavFixture.Floor(20, 20)
            .AddBox(new Vector3(0, 1, -5 - half / 2f), new Vector3(0.4f, 2, 10 - half))
            .AddBox(new Vector3(0, 1, 5 + half / 2f), new Vector3(0.4f, 2, 10 - half));
        using var f = new NavFixture(g);
        var path = new NavPath();
        f.World.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path);
        // When the gap is too narrow the two sides are separate, so the query ends as Partial, not
        // as Invalid, which is the status on an empty mesh.
        Assert.Equal(passes ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
    }

    [Fact]
    public void A_kerb_below_the_step_height_is_crossed_and_a_crate_above_it_is_walked_around()
    {
        NavGeometry g = NavFixture.Floor(30, 30)
            .AddBox(new Vector3(0, 0.1f, -8), new Vector3(2, 0.2f, 6))    // kerb, 0.2 m
            .AddBox(new Vector3(0, 0.5f, 8), new Vector3(2, 1f, 6));      // crate, 1 m
        using var f = new NavFixture(g);
        var path = new NavPath();

        f.World.CalculatePath(new Vector3(-5, 0, -8), new Vector3(5, 0, -8), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Straight over the kerb is 10 m plus a little for the rise and drop. Going round its end
        // would take at least 5 + 2 + 5 = 12 m, so the upper bound proves that the kerb was
        // crossed.
        Assert.InRange(path.Length, 9.9f, 10.3f);
        Assert.True(f.World.SamplePosition(new Vector3(0, 0.2f, -8), 0.1f, out NavMeshHit onKerb));
        Assert.Equal(0.2f, onKerb.Position.Y, 2);

        f.World.CalculatePath(new Vector3(-5, 0, 8), new Vector3(5, 0, 8), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The shortest line round the crate's end is 12 m, against 10 m straight through. The
        // height check on the corners then rules out a route over the top.
        Assert.True(path.Length > 11f, $"path of {path.Length} m went over the crate");
        foreach (Vector3 c in path.Corners) Assert.True(c.Y < 0.01f);
    }

    [Theory]
    [InlineData(1.5f, false)]   // lower than the agent: the way under it is closed
    [InlineData(3.0f, true)]    // a storey above: both floors are walkable
    public void A_slab_overhead_closes_the_way_under_it_only_when_lower_than_the_agent(float underside, bool passesUnder)
    {
        // A band of walls across the floor with one opening at z 0, roofed over by a 6 x 6 m slab.
        NavGeometry g = NavFixture.Floor(30, 30)
            .AddBox(new Vector3(0, 1, -8.5f), new Vector3(0.4f, 2, 13))
            .AddBox(new Vector3(0, 1, 8.5f), new Vector3(0.4f, 2, 13))
            .AddBox(new Vector3(0, underside + 0.1f, 0), new Vector3(6, 0.2f, 6));
        // The slab reaches z = -3 to 3 and the opening only -2 to 2, so there is no way through
        // that avoids the slab.
        using var f = new NavFixture(g);
        var path = new NavPath();
        f.World.CalculatePath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), path);
        Assert.Equal(passesUnder ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        // The slab's top is a floor of its own either way.
        Assert.True(f.World.IsOnMesh(new Vector3(0, underside + 0.2f, 0), 0.05f));
        // The 0.05 m tolerance keeps the storeys apart: the slab's top, at least 1.7 m up, cannot
        // answer for the ground below it.
        Assert.Equal(passesUnder, f.World.IsOnMesh(new Vector3(0, 0, 0), 0.05f));
    }

    [Fact]
    public void Stairs_and_a_ramp_lead_up_to_a_platform()
    {
        using var f = new NavFixture(NavFixture.PlatformWithStairsAndRamp());
        var path = new NavPath();
        Assert.True(f.World.SamplePosition(new Vector3(6, 1.2f, 0), 0.1f, out NavMeshHit top));
        // The goal is the point sampled on the platform's top, so a Complete status means that the
        // climb was made and not that the path ended on the floor beside it.
        f.World.CalculatePath(new Vector3(6, 0, -8), top.Position, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        f.World.CalculatePath(new Vector3(6, 0, 8), top.Position, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void Nearest_point_on_mesh_and_on_mesh_test()
    {
        using var f = new NavFixture(NavFixture.Floor(10, 10));
        Assert.True(f.World.IsOnMesh(new Vector3(0, 0, 0)));
        Assert.False(f.World.IsOnMesh(new Vector3(0, 3, 0)));
        Assert.False(f.World.IsOnMesh(new Vector3(20, 0, 0)));
        // The floor's edge is 5 m out; the walkable edge is an agent radius inside it.
        Assert.True(f.World.SamplePosition(new Vector3(9, 0, 0), 10f, out NavMeshHit hit));
        Near(new Vector3(4.5f, 0, 0), hit.Position, 0.15f);
        // The nearest walkable point is about 4.5 m from x = 9, inside the 10 m search above but
        // outside this 1 m one.
        Assert.False(f.World.SamplePosition(new Vector3(9, 0, 0), 1f, out _));
    }

    [Fact]
    public void Ray_along_the_surface_stops_at_a_wall()
    {
        NavGeometry g = NavFixture.Floor(20, 20).AddBox(new Vector3(0, 1, 0), new Vector3(0.4f, 2, 6));
        using var f = new NavFixture(g);
        Assert.True(f.World.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out NavMeshHit hit));
        // The wall's face is at x = -0.2, and the mesh ends an agent radius before it, so the ray
        // stops near x = -0.7. The normal points back towards the ray's start.
        Assert.InRange(hit.Position.X, -0.8f, -0.6f);
        Near(new Vector3(-1, 0, 0), hit.Normal, 1e-4f);
        // At z = 5 the ray clears the wall, which ends at z = 3. A ray that meets nothing returns
        // false but still sets the hit's position, to the ray's end.
        Assert.False(f.World.Raycast(new Vector3(-5, 0, 5), new Vector3(5, 0, 5), out hit));
        Near(new Vector3(5, 0, 5), hit.Position, 1e-3f);
    }

    [Fact]
    public void A_destination_off_the_mesh_leads_to_its_nearest_point()
    {
        using var f = new NavFixture(NavFixture.Floor(10, 10));
        var path = new NavPath();
        Assert.True(f.World.CalculatePath(new Vector3(0, 0, 0), new Vector3(30, 5, 0), path));
        // The status is judged against the nearest mesh point, not the requested one, so a goal
        // far off the floor still counts as Complete.
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Near(new Vector3(4.5f, 0, 0), path[path.CornerCount - 1], 0.15f);
    }

    [Fact]
    public void A_level_without_walkable_geometry_bakes_an_empty_mesh()
    {
        using var f = new NavFixture(new NavGeometry());
        Assert.True(f.World.Mesh.IsEmpty);
        var path = new NavPath();
        Assert.False(f.World.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.False(f.World.SamplePosition(Vector3.Zero, 100f, out _));
        NavAgent agent = f.Agent("idle", Vector3.Zero);
        // An agent given a destination with no mesh under it must stay exactly where it was
        // placed, without throwing while frames run.
        agent.SetDestination(new Vector3(3, 0, 0));
        f.Run(0.5f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
    }
}

public class NavigationDebugDrawTests
{
    [Fact]
    public void Overlay_shows_every_rectangle_and_each_agents_remaining_path()
    {
        NavGeometry g = NavFixture.Floor(30, 30).AddBox(new Vector3(0, 1, -3), new Vector3(0.4f, 2, 14));
        using var f = new NavFixture(g);
        f.Scene.CreateObject("Mesh View").AddComponent<NavMeshDebugView>();
        NavAgent agent = f.Agent("walker", new Vector3(-5, 0, 0));
        agent.StoppingDistance = 0.5f;
        agent.SetDestination(new Vector3(5, 0, 0));
        // A few frames let the agent get its path and set off, yet leave it on the first segment,
        // so the remaining path still has as many segments as the whole one.
        f.Run(0.1f);

        var draw = new Emberfall.Engine.Rendering.DebugDraw();
        f.Scene.RunEditorDraw(draw);
        int pathSegments = agent.Path.CornerCount - 1;
        // A rectangle takes four lines. The path's lines come last, which is why indexing from the
        // end finds its first segment, and that segment starts at the agent and not at the path's
        // first corner.
        Assert.Equal(4 * f.World.Mesh.PolygonCount + pathSegments, draw.Lines.Count);
        Assert.Equal(agent.Transform.Position.X, draw.Lines[^pathSegments].From.X, 3);
        // The one sphere belongs to the one agent, and its radius is the stopping distance set
        // above.
        Assert.Single(draw.Spheres);
        Assert.Equal(0.5f, draw.Spheres[0].Radius);
    }
}
