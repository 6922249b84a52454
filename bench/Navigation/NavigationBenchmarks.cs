/*
 * Times three costs of navigation over one synthetic town: baking it, querying paths, and whole
 * engine frames with agents moving. Each benchmark creates its own TownLevel and bakes
 * Town.Geometry into that level's navigation world. The path and agent benchmarks then draw their
 * positions from the baked mesh through Town.RandomPoint, so the bake has to come first. They draw
 * them before measuring starts, from fixed seeds, which keeps that work out of the timing.
 */
using System.Numerics;
using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Navigation.Samples;

namespace Emberfall.Bench.Navigation;

/// <summary>Baking the 200 m x 200 m town: at most 1 s.</summary>
public sealed class BakeTown : IBenchmark
{
    public string Name => "navigation.bake-200m-town";

    public void Run(BenchContext bench)
    {
        using var town = new TownLevel();
        NavGeometry geometry = Town.Geometry();
        bench.MeasureOnce($"bake {geometry.Boxes.Count} boxes over 200 x 200 m", () => town.World.Bake(geometry), limitMilliseconds: 1000);
        Console.WriteLine($"  ({town.World.Mesh.CellCount} cells, {town.World.Mesh.PolygonCount} rectangles)");
    }
}

/// <summary>1,000 paths between random points of the town: at most 50 ms for all, no allocation.</summary>
public sealed class PathsAcrossTown : IBenchmark
{
    public string Name => "navigation.paths-across-town";

    public void Run(BenchContext bench)
    {
        using var town = new TownLevel();
        NavMesh mesh = town.World.Bake(Town.Geometry());
        var random = new SeededRandom(7);
        var starts = new Vector3[1000];
        var goals = new Vector3[1000];
        for (int i = 0; i < starts.Length; i++)
        {
            starts[i] = Town.RandomPoint(mesh, random);
            goals[i] = Town.RandomPoint(mesh, random);
        }
        // One path object takes the result of every query; a new one per call would itself break
        // the zero-byte limit.
        var path = new NavPath();
        float length = 0f;
        bench.Measure("1,000 paths", 20, () =>
        {
            // Reset on each pass, so the mean printed below covers the last 1,000 paths and not
            // the sum of all passes.
            length = 0f;
            for (int i = 0; i < starts.Length; i++)
            {
                mesh.CalculatePath(starts[i], goals[i], path);
                length += path.Length;
            }
        }, limitMicroseconds: 50_000, limitBytesPerIteration: 0);
        Console.WriteLine($"  (mean path {length / starts.Length:0} m)");
    }
}

/// <summary>300 agents walking the town, half chasing a moving target: at most 1 ms a frame, no allocation.</summary>
public sealed class AgentsInTown : IBenchmark
{
    public string Name => "navigation.300-agents";

    public void Run(BenchContext bench)
    {
        using var town = new TownLevel();
        NavMesh mesh = town.World.Bake(Town.Geometry());
        var random = new SeededRandom(11);
        // Half re-target every frame, as chasing enemies do; the others walk to points across the town
        // and are sent on again when they arrive.
        SceneObject target = town.Scene.CreateObject("Target");
        target.Transform.Position = new Vector3(-12.5f, 0f, -12.5f);
        // The corners are the centres of the four middle houses (-87.5 + 3 * 25 = -12.5), so the
        // chased target's route leads indoors.
        target.AddComponent<MarkerRoute>().Points = [new(-12.5f, 0f, -12.5f), new(12.5f, 0f, -12.5f), new(12.5f, 0f, 12.5f), new(-12.5f, 0f, 12.5f)];
        var walkers = new List<NavAgent>();
        var destinations = new Vector3[600];
        // Picked ahead because RandomPoint may sample the mesh several times for one point, which
        // would otherwise count as frame time.
        for (int i = 0; i < destinations.Length; i++) destinations[i] = Town.RandomPoint(mesh, random);
        for (int i = 0; i < 300; i++)
        {
            SceneObject obj = town.Scene.CreateObject($"Agent {i}");
            obj.Transform.Position = Town.RandomPoint(mesh, random);
            NavAgent agent = obj.AddComponent<NavAgent>();
            // Even numbers chase and odd ones walk, 150 of each; only the walkers are steered by
            // Frame below.
            if (i % 2 == 0) obj.AddComponent<FollowMarker>().Marker = target.Transform;
            else walkers.Add(agent);
        }
        // Shared by the walkers and kept between frames: each new order takes the next
        // destination, starting over after 600.
        int next = 0;
        void Frame()
        {
            foreach (NavAgent w in walkers)
                if (!w.HasPath || w.RemainingDistance < 0.5f) w.SetDestination(destinations[next++ % destinations.Length]);
            town.Engine.RunFrame(1f / 60f);
        }
        bench.Measure("engine frame with 300 agents", 600, Frame, limitMicroseconds: 1000, limitBytesPerIteration: 0, warmup: 120);
    }
}

/// <summary>A headless engine whose level is the town.</summary>
sealed class TownLevel : IDisposable
{
    public readonly GameEngine Engine = new(options: new EngineOptions { LogToConsole = false });

    public TownLevel()
    {
        // The scene has to be replaced before the settings are assigned: World reads the engine's
        // current scene, so settings given earlier would go to the old scene's navigation.
        Engine.ReplaceScene(new Scene(Engine, "navigation benchmark"));
        World.Settings = new NavigationSettings();
    }

    public Scene Scene => Engine.Scene;

    public NavigationWorld World => Engine.Scene.Navigation;

    public void Dispose() => Engine.Dispose();
}

static class Town
{
    public static Vector3 RandomPoint(NavMesh mesh, SeededRandom random)
    {
        while (true)
        {
            // Stays 2 m inside the slab's edges at 100 m. A rejected point is drawn again, so the
            // mesh must already hold walkable ground; the accepted one is returned as the mesh
            // position found, not as drawn.
            var p = new Vector3(random.Range(-98f, 98f), 0f, random.Range(-98f, 98f));
            if (mesh.SamplePosition(p, 2f, out NavMeshHit hit)) return hit.Position;
        }
    }

    /// <summary>A ground slab with 64 houses in a grid: walls with a doorway, a flat roof, a crate inside.</summary>
    public static NavGeometry Geometry()
    {
        var g = new NavGeometry();
        // Centred 0.25 m down and 0.5 m thick, so the ground's surface lies at height 0, where the
        // walls stand.
        g.AddBox(new Vector3(0, -0.25f, 0), new Vector3(200, 0.5f, 200));
        for (int bx = 0; bx < 8; bx++)
            for (int bz = 0; bz < 8; bz++)
            {
                // House centres run from -87.5 to 87.5 in steps of 25 m; with houses about 12 m
                // wide, that leaves streets of nearly 13 m.
                var c = new Vector3(-87.5f + bx * 25f, 0f, -87.5f + bz * 25f);
                const float half = 6f, h = 3f, t = 0.3f;
                g.AddBox(c + new Vector3(0, h / 2, half), new Vector3(2 * half, h, t));
                g.AddBox(c + new Vector3(-half, h / 2, 0), new Vector3(t, h, 2 * half));
                g.AddBox(c + new Vector3(half, h / 2, 0), new Vector3(t, h, 2 * half));
                // The south wall has a 2 m doorway.
                g.AddBox(c + new Vector3(-3.5f, h / 2, -half), new Vector3(5f, h, t));
                // The two pieces span -6 to -1 and 1 to 6 around the centre, leaving the doorway
                // between them.
                g.AddBox(c + new Vector3(3.5f, h / 2, -half), new Vector3(5f, h, t));
                // The underside rests on the wall tops at 3 m, and the added t brings the edges
                // flush with the walls' outer faces.
                g.AddBox(c + new Vector3(0, h + 0.1f, 0), new Vector3(2 * half + t, 0.2f, 2 * half + t));
                // The only box with a rotation, so the bake also meets a shape that is not aligned
                // with the axes.
                g.AddBox(c + new Vector3(2, 0.5f, 2), new Vector3(1, 1, 1), EngineMath.Euler(0, 30, 0));
            }
        return g;
    }
}
