using System.Diagnostics;
using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Game;

namespace Emberfall.Bench.Enemies;

/// <summary>
/// The frame in which a zombie of the shipped streets dies, one after another, against the frame
/// before it: bytes allocated on the game's thread and time, the first death of the process (still
/// compiling) apart from the later ones. Run on its own for a fair first figure.
/// </summary>
public sealed class DeathBenchmark : IBenchmark
{
    const float Frame = 1f / 60f;

    public string Name => "enemies.death";

    public void Run(BenchContext bench)
    {
        using var engine = new GameEngine(options: BenchOptions.Shipped);
        engine.LoadLevelNow("Streets");
        for (int i = 0; i < 60; i++) engine.RunFrame(Frame);
        List<zombie> zombies = engine.Scene.FindComponents<zombie>();
        if (zombies.Count < 2) throw new InvalidOperationException($"Streets has {zombies.Count} zombies, the benchmark needs two or more");

        long laterBytes = 0;
        double laterMs = 0, plainMs = 0;
        for (int k = 0; k < zombies.Count; k++)
        {
            for (int i = 0; i < 30; i++) engine.RunFrame(Frame);
            (long _, double plain) = TimedFrame(engine);
            zombies[k].Hp = -1f;
            (long bytes, double ms) = TimedFrame(engine);
            if (!zombies[k].SceneObject.IsRemoved) throw new InvalidOperationException($"zombie {k} did not die");
            Console.WriteLine($"  death {k + 1}: {bytes} B, {ms:0.00} ms (the frame before: {plain:0.00} ms)");
            if (k == 0) continue;
            laterBytes += bytes;
            laterMs += ms;
            plainMs += plain;
        }
        int later = zombies.Count - 1;
        Console.WriteLine($"  later deaths: {laterBytes / later} B and {laterMs / later:0.00} ms a death frame, {plainMs / later:0.00} ms a frame without one");
    }

    static (long Bytes, double Milliseconds) TimedFrame(GameEngine engine)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        engine.RunFrame(Frame);
        watch.Stop();
        return (GC.GetAllocatedBytesForCurrentThread() - before, watch.Elapsed.TotalMilliseconds);
    }
}
