/*
 * Opens a window, builds a repeatable scene of blocks and times the engine's frames against
 * BareLoop's frames of the same scene. Run builds the scene first, because BareLoop copies it on
 * construction, then warms both up and alternates rounds of each, keeping one mean frame time per
 * round. It prints the medians of those means, their ratio and the engine's allocation per frame.
 * Both loops run on one thread in one window, and the ratio is printed, not checked against its
 * target.
 */
using System.Diagnostics;
using System.Numerics;
using Emberfall.Content.Meshes;
using Emberfall.Engine;
using Emberfall.Engine.Raylib;
using Emberfall.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = Emberfall.Engine.Rendering.Mesh;
using EngineMaterial = Emberfall.Engine.Rendering.Material;
using Color = Emberfall.Engine.Color;

namespace Emberfall.Bench.Rendering;

/// <summary>
/// 3,000 mesh instances of 500 distinct meshes with the sun's shadow pass at 1280 x 720, drawn by the
/// engine's renderer and by a bare raylib loop (DrawMesh per object, same shaders, same shadow pass).
/// Prints the mean frame times, their ratio and the managed bytes allocated per engine frame.
/// Run under a virtual screen: xvfb-run -a dotnet run -c Release --project bench -- rendering
/// </summary>
public static class RenderingBenchmark
{
    const int DistinctMeshes = 500, Instances = 3000, Warmup = 30, Rounds = 7, FramesPerRound = 30;

    public static void Run()
    {
        RaylibBackend? backend = RaylibBackend.Open(new DesktopOptions { Width = 1280, Height = 720, VSync = false }, out string? error);
        if (backend == null)
        {
            Console.Error.WriteLine($"rendering benchmark: {error}");
            return;
        }
        using var engine = new GameEngine(backend, new EngineOptions { LogToConsole = false });
        backend.Attach(engine);
        engine.Time.TargetFrameRate = 0;
        BuildScene(engine);
        // Declared after the engine, so it is disposed first, while the engine still exists.
        using var bare = new BareLoop(engine);

        for (int i = 0; i < Warmup; i++) { engine.RunFrame(1f / 60f); bare.Frame(); }
        // The machine is shared, so the two loops take turns in short rounds and the medians are compared.
        var engineRounds = new double[Rounds];
        var bareRounds = new double[Rounds];
        long allocated = 0;
        var watch = new Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            // Only the engine's half of the round lies between the two readings, and the counter
            // covers this thread alone; allocations on other threads do not show.
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (int i = 0; i < FramesPerRound; i++) engine.RunFrame(1f / 60f);
            engineRounds[r] = watch.Elapsed.TotalMilliseconds / FramesPerRound;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Restart();
            for (int i = 0; i < FramesPerRound; i++) bare.Frame();
            bareRounds[r] = watch.Elapsed.TotalMilliseconds / FramesPerRound;
        }
        RenderStats stats = backend.Stats;
        double engineMs = Median(engineRounds), bareMs = Median(bareRounds);

        Console.WriteLine($"rendering: {Instances} instances of {DistinctMeshes} meshes, sun shadow map, 1280x720, {Rounds} alternating rounds of {FramesPerRound} frames");
        Console.WriteLine($"  engine renderer   {engineMs,7:0.00} ms/frame median  ({stats.DrawCalls} draw calls, {stats.Objects} drawn, {stats.ShadowCasters} casters)");
        Console.WriteLine($"  bare raylib loop  {bareMs,7:0.00} ms/frame median  ({bare.DrawCalls} DrawMesh calls)");
        Console.WriteLine($"  ratio engine/bare {engineMs / bareMs,7:0.00}   (target <= 1.5)");
        Console.WriteLine($"  managed allocation {allocated / (double)(Rounds * FramesPerRound),6:0.0} bytes/frame");
    }

    static double Median(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // With seven rounds this is index 3, the true middle; an even count would give the upper
        // of the two middle values.
        return sorted[sorted.Length / 2];
    }

    /// <summary>A sun with shadows, a ground, and rows of 500 distinct bevelled blocks, six of each, in view of the camera.</summary>
    static void BuildScene(GameEngine engine)
    {
        Scene scene = engine.Scene;
        // The seed is fixed and the draws come in a set order, three per mesh and then one per
        // instance, so an extra draw in between would change the sizes or angles after it.
        var random = new SeededRandom(5);
        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = EngineMath.Euler(50, -30, 0);
        Light light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Shadows = true;
        light.Intensity = 0.9f;
        SceneObject cam = scene.CreateObject("Camera");
        cam.Transform.SetPositionAndRotation(new Vector3(0, 22, -38), EngineMath.Euler(30, 0, 0));
        cam.AddComponent<Camera>().FarClip = 300f;
        RenderSettings settings = scene.CreateObject("Settings").AddComponent<RenderSettings>();
        settings.ShadowDistance = 90f;

        var materials = new EngineMaterial[8];
        for (int i = 0; i < materials.Length; i++)
            materials[i] = new EngineMaterial { Name = $"m{i}", Color = new Color(0.4f + 0.07f * i, 0.55f, 0.75f - 0.05f * i) };

        var meshes = new EngineMesh[DistinctMeshes];
        for (int m = 0; m < DistinctMeshes; m++)
        {
            var b = new MeshBuilder();
            var size = new Vector3(random.Range(0.4f, 1.4f), random.Range(0.4f, 2.2f), random.Range(0.4f, 1.4f));
            // The centre is raised by half the height, so each block stands on y = 0: a height of
            // 2 spans 0 to 2.
            b.AddBevelledBox(new Vector3(0, size.Y * 0.5f, 0), size, 0.05f);
            meshes[m] = b.ToMesh($"block{m}");
        }
        for (int i = 0; i < Instances; i++)
        {
            // Instances 0, 500, 1000 and so on share mesh 0, which gives six copies of each mesh.
            int m = i % DistinctMeshes;
            SceneObject o = scene.CreateObject($"Block {i}");
            // Sixty to a row makes 50 rows, with x from -48 to 46.4 and z from -10 to 68.4.
            // Instance 125 is row 2, column 5, at x -40 and z -6.8.
            int row = i / 60, column = i % 60;
            o.Transform.SetPositionAndRotation(new Vector3((column - 30) * 1.6f, 0, row * 1.6f - 10), EngineMath.Euler(0, random.Range(0f, 360f), 0));
            o.AddComponent<MeshFilter>().Mesh = meshes[m];
            // Picked by mesh number, not instance number, so the copies of a mesh share a material
            // as well: 500 % 8 is 4, so choosing by i would give instances 0 and 500 different
            // ones.
            o.AddComponent<MeshRenderer>().Material = materials[m % materials.Length];
        }
        SceneObject ground = scene.CreateObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Shapes.Ground("ground", 200f, 4f);
        ground.AddComponent<MeshRenderer>().Material = new EngineMaterial { Color = new Color(0.55f, 0.6f, 0.5f) };
    }
}
