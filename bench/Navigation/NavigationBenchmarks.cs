using System.Diagnostics;
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Navigation.Samples;

namespace Emberfall.Bench.Navigation;

/// <summary>
/// Baking a 200 m x 200 m town, 1,000 path queries across it, and 300 agents walking it, against the
/// targets: bake at most 1 s, the queries at most 50 ms, the agents at most 1 ms a frame without allocating.
/// </summary>
public static class NavigationBenchmarks
{
    public static void Run(TextWriter output)
    {
        NavGeometry town = Town();
        using var engine = new GameEngine(options: new EngineOptions { LogToConsole = false });
        var scene = new Scene(engine, "navigation benchmark");
        engine.ReplaceScene(scene);
        NavigationWorld world = scene.Navigation;
        world.Settings = new NavigationSettings();

        double bake = double.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            world.Bake(town);
            bake = Math.Min(bake, world.LastBakeSeconds);
        }
        NavMesh mesh = world.Mesh;
        output.WriteLine($"navigation bake 200x200 m, {town.Boxes.Count} boxes: {bake * 1000:0} ms ({mesh.CellCount} cells, {mesh.PolygonCount} rectangles)");

        var random = new SeededRandom(7);
        var starts = new Vector3[1000];
        var goals = new Vector3[1000];
        for (int i = 0; i < starts.Length; i++)
        {
            starts[i] = RandomPoint(mesh, random);
            goals[i] = RandomPoint(mesh, random);
        }
        var path = new NavPath();
        for (int i = 0; i < 100; i++) mesh.CalculatePath(starts[i], goals[i], path);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        float total = 0f;
        int complete = 0;
        for (int i = 0; i < starts.Length; i++)
        {
            mesh.CalculatePath(starts[i], goals[i], path);
            total += path.Length;
            if (path.Status == NavPathStatus.Complete) complete++;
        }
        double queries = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long queryAlloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        output.WriteLine($"navigation 1000 paths across it: {queries:0.0} ms (mean length {total / starts.Length:0} m, {complete} complete, {queryAlloc} bytes allocated)");

        // Half the agents chase a target that keeps moving (re-targeted every frame, as chasing enemies
        // are); the others walk to fixed points across the town.
        SceneObject target = scene.CreateObject("Target");
        target.Transform.Position = new Vector3(-12.5f, 0f, -12.5f);
        MarkerRoute route = target.AddComponent<MarkerRoute>();
        route.Points = [new(-12.5f, 0f, -12.5f), new(12.5f, 0f, -12.5f), new(12.5f, 0f, 12.5f), new(-12.5f, 0f, 12.5f)];
        for (int i = 0; i < 300; i++)
        {
            SceneObject obj = scene.CreateObject($"Agent {i}");
            obj.Transform.Position = RandomPoint(mesh, random);
            NavAgent agent = obj.AddComponent<NavAgent>();
            if (i % 2 == 0) obj.AddComponent<FollowMarker>().Marker = target.Transform;
            else agent.SetDestination(RandomPoint(mesh, random));
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < 120; i++) engine.RunFrame(dt);
        const int frames = 600;
        alloc0 = GC.GetAllocatedBytesForCurrentThread();
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) engine.RunFrame(dt);
        double perFrame = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
        long frameAlloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        output.WriteLine($"navigation 300 agents: {perFrame:0.000} ms per frame (whole engine frame, half re-targeted every frame), {frameAlloc} bytes allocated in {frames} frames");
    }

    static Vector3 RandomPoint(NavMesh mesh, SeededRandom random)
    {
        while (true)
        {
            var p = new Vector3(random.Range(-98f, 98f), 0f, random.Range(-98f, 98f));
            if (mesh.SamplePosition(p, 2f, out NavMeshHit hit)) return hit.Position;
        }
    }

    /// <summary>A ground slab with 64 houses in a grid: walls with a doorway, a flat roof, a crate inside.</summary>
    public static NavGeometry Town()
    {
        var g = new NavGeometry();
        g.AddBox(new Vector3(0, -0.25f, 0), new Vector3(200, 0.5f, 200));
        for (int bx = 0; bx < 8; bx++)
            for (int bz = 0; bz < 8; bz++)
            {
                var c = new Vector3(-87.5f + bx * 25f, 0f, -87.5f + bz * 25f);
                float half = 6f, h = 3f, t = 0.3f;
                g.AddBox(c + new Vector3(0, h / 2, half), new Vector3(2 * half, h, t));
                g.AddBox(c + new Vector3(-half, h / 2, 0), new Vector3(t, h, 2 * half));
                g.AddBox(c + new Vector3(half, h / 2, 0), new Vector3(t, h, 2 * half));
                // The south wall has a 2 m doorway.
                g.AddBox(c + new Vector3(-3.5f, h / 2, -half), new Vector3(5f, h, t));
                g.AddBox(c + new Vector3(3.5f, h / 2, -half), new Vector3(5f, h, t));
                g.AddBox(c + new Vector3(0, h + 0.1f, 0), new Vector3(2 * half + t, 0.2f, 2 * half + t));
                g.AddBox(c + new Vector3(2, 0.5f, 2), new Vector3(1, 1, 1), EngineMath.Euler(0, 30, 0));
            }
        return g;
    }
}
