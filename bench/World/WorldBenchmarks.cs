using System.Numerics;
using Emberfall.Bench.Harness;
using Emberfall.Content.Meshes;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;
using Emberfall.Game;

namespace Emberfall.Bench.WorldObjects;

static class WorldEngine
{
    public static GameEngine Create() => new(null, BenchOptions.Shipped);
}

/// <summary>
/// The fracture tool cutting a 5,000-triangle mesh in 4 passes into 16 pieces with their objects,
/// against 30 ms, and the bytes it allocates per vertex it makes (which should stay flat as meshes grow).
/// </summary>
public sealed class FractureBenchmark : IBenchmark
{
    public string Name => "world.fracture-5000-triangles";

    public void Run(BenchContext bench)
    {
        using GameEngine engine = WorldEngine.Create();
        engine.ReplaceScene(new Scene(engine, "bench"));
        // A quarter of the mesh first: the bytes per vertex made should come out about the same.
        Cut(bench, engine, rings: 25, limitMilliseconds: 30);
        Cut(bench, engine, rings: 50, limitMilliseconds: 30);
    }

    static void Cut(BenchContext bench, GameEngine engine, int rings, double limitMilliseconds)
    {
        var builder = new MeshBuilder();
        builder.AddSphere(Vector3.Zero, 0.5f, rings, rings);
        Mesh mesh = builder.ToMesh("ball");
        int triangles = mesh.Triangles.Length / 3;

        SceneObject source = engine.Scene.CreateObject("Ball");
        source.AddComponent<MeshFilter>().Mesh = mesh;
        source.AddComponent<MeshRenderer>().Materials = [engine.Assets.Get<Material>("concrete")!];
        FractureTool tool = source.AddComponent<FractureTool>();
        tool.Fractures = 4;
        tool.MinFracturedSize = 0f;

        // The same planes every run, so each run makes the same pieces.
        void CutOnce()
        {
            engine.Random.Reseed(7);
            tool.DestroyMesh();
        }
        CutOnce();
        int vertices = 0;
        foreach (MeshFilter piece in tool.NewFracturedObject!.GetComponentsInChildren<MeshFilter>()) vertices += piece.Mesh!.Vertices.Length;
        Console.WriteLine($"  {triangles} triangles in, {tool.NewFracturedObject.Transform.ChildCount} pieces and {vertices} vertices out");

        // Each run removes the last container at once, so the scene does not grow.
        BenchResult result = bench.Measure($"DestroyMesh, 4 passes, {triangles} triangles", 40, CutOnce, limitMicroseconds: limitMilliseconds * 1000,
            limitBytesPerIteration: vertices * BytesPerVertex);
        Console.WriteLine($"  {result.BytesPerIteration / vertices:0} bytes allocated per vertex made (limit {BytesPerVertex})");
        engine.Scene.RemoveNow(tool.NewFracturedObject!);
        engine.Scene.RemoveNow(source);
    }

    /// <summary>Each vertex made is collected in lists, frozen into arrays and copied into its mesh.</summary>
    const long BytesPerVertex = 500;
}

/// <summary>
/// 50 shipped crates' broken versions spawned at once on a floor, every piece falling and settling:
/// one frame with its physics step over the first 2 s after the spawn, against 4 ms.
/// </summary>
public sealed class ShatteredCratesBenchmark : IBenchmark
{
    public string Name => "world.settle-50-shattered-crates";

    const int Crates = 50;
    const int FramesPerSpawn = 100;

    public void Run(BenchContext bench)
    {
        using GameEngine engine = WorldEngine.Create();
        engine.ReplaceScene(engine.Levels.LoadText("""
            { "objects": [{ "template": "Block", "name": "Floor", "position": [0, -0.5, 0], "scale": [60, 1, 60] }] }
            """, "levels/bench.json", "bench"));
        Scene scene = engine.Scene;
        SceneObject template = engine.Levels.LoadTemplate(scene, "WoodenCrateFractured");
        var spawned = new List<SceneObject>(Crates);

        void Spawn()
        {
            foreach (SceneObject old in spawned) scene.RemoveNow(old);
            spawned.Clear();
            for (int i = 0; i < Crates; i++)
                spawned.Add(scene.Instantiate(template, new Vector3((i % 10) * 1.6f - 7.2f, 0.5f, (i / 10) * 1.6f - 3.2f), Quaternion.Identity));
        }

        Spawn();
        int pieces = 0;
        foreach (SceneObject crate in spawned) pieces += crate.Transform.ChildCount;
        Console.WriteLine($"  {Crates} broken crates, {pieces} pieces and dust clouds");
        bench.Measure($"frame with its physics step, {pieces} objects settling", FramesPerSpawn * 10, () => engine.RunFrame(0.02f),
            limitMicroseconds: 4_000, cleanup: Spawn, cleanupEvery: FramesPerSpawn, warmup: FramesPerSpawn);
    }
}

/// <summary>
/// The world sample once its opening breaks have settled: lamps flickering and fading, the door and
/// the bottles waiting, the player standing: one whole frame, with no managed allocation.
/// </summary>
public sealed class WorldSampleFrameBenchmark : IBenchmark
{
    public string Name => "world.sample-frame";

    public void Run(BenchContext bench)
    {
        using GameEngine engine = WorldEngine.Create();
        engine.LoadLevelNow("samples/world");
        // Past the broken versions' lifetimes, so what is measured is the steady state.
        for (int i = 0; i < 60 * 12; i++) engine.RunFrame(1f / 60f);
        bench.Measure("world sample frame", 3_000, () => engine.RunFrame(1f / 60f), limitBytesPerIteration: 0);
    }
}
