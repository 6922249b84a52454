using System.Diagnostics;
using System.Numerics;
using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Game;

namespace Emberfall.Bench.Levels;

/// <summary>
/// Each of the game's levels headless where its enemies are busiest: the player stands where they
/// find it, turns slowly and fires short bursts, too tough to fall, so soldiers throw, gunmen shoot,
/// zombies swipe and the ambush fires for the whole measurement. One whole frame (physics, game code,
/// animation, camera, HUD) against 4 ms and no managed allocation once the fight has warmed up,
/// then the mean and 99th percentile of single frames (a fight's cost comes in bursts: a volley, a
/// ragdoll). The training levels stand in too: the Playground's zombies, the Courtyard's walls.
/// EMBERFALL_BENCH_LEVEL=Base runs that level only.
/// </summary>
public sealed class LevelFightBenchmark : IBenchmark
{
    const float Frame = 1f / 60f;

    // Where the fight comes to the player in each level.
    static readonly (string Level, Vector3 Stand)[] Fights =
    [
        ("Hub", new Vector3(0f, 0f, -16f)),
        ("Range", new Vector3(-19f, 0f, -4f)),
        ("Streets", new Vector3(0f, 0f, 24f)),
        ("Base", new Vector3(0f, 0f, -22f)),
        ("Playground", new Vector3(12f, 0f, 12f)),
        ("Courtyard", new Vector3(0f, 0f, 9f)),
    ];

    const int TimedFrames = 3000;

    public string Name => "levels.fight-frame";

    public void Run(BenchContext bench)
    {
        foreach ((string level, Vector3 stand) in Fights)
        {
            if (Environment.GetEnvironmentVariable("EMBERFALL_BENCH_LEVEL") is { Length: > 0 } only && only != level) continue;
            int frame = 0;
            var backend = new NullBackend
            {
                ScriptedInput = input =>
                {
                    int t = frame++ % 120;
                    input.AddMouseDelta(new Vector2(3f, 0f));
                    input.SetMouseButton(MouseButton.Left, t < 20);
                    if (t == 60) input.TapKey(Key.R);
                    if (frame == 3) input.TapKey(Key.E);
                },
            };
            using var engine = new GameEngine(backend, BenchOptions.Shipped);
            engine.LoadLevelNow(level);
            ThirdPersonController player = engine.Scene.FindComponent<ThirdPersonController>()
                ?? throw new InvalidOperationException($"{level} has no player");
            player.Transform.Position = stand;
            engine.RunFrame(Frame);
            // Armed with the first gun and ammunition for the whole fight.
            foreach (Weapon weapon in player.Weapons)
            {
                weapon.Unlocked = true;
                weapon.TotalBullets = 1_000_000;
            }
            Scene scene = engine.Scene;

            // Long enough for the enemies to come and every pool to fill.
            for (int i = 0; i < 6000; i++) Toughen(engine, player);
            bench.Measure($"{level} fight frame", 3_000, () => Toughen(engine, player), limitMicroseconds: 4000, limitBytesPerIteration: 0);
            ReportSingleFrames(level, engine, player);
            if (engine.Scene != scene) throw new InvalidOperationException($"{level} was loaded again during the fight");
            Console.WriteLine($"  {level}: {scene.Objects.Count} scene objects, player life {player.Life:0}");
        }
    }

    static void ReportSingleFrames(string level, GameEngine engine, ThirdPersonController player)
    {
        var ticks = new long[TimedFrames];
        for (int i = 0; i < ticks.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Toughen(engine, player);
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        Array.Sort(ticks);
        double Milliseconds(long t) => t * 1000.0 / Stopwatch.Frequency;
        double mean = 0;
        foreach (long t in ticks) mean += Milliseconds(t);
        mean /= ticks.Length;
        double p99 = Milliseconds(ticks[(int)(ticks.Length * 0.99)]), worst = Milliseconds(ticks[^1]);
        Console.WriteLine($"  {level} single frames: mean {mean:0.000} ms, 99th percentile {p99:0.000} ms, worst {worst:0.000} ms over {ticks.Length}{(p99 > 4.0 ? "  <-- 99th PERCENTILE OVER 4 ms" : "")}");
    }

    static void Toughen(GameEngine engine, ThirdPersonController player)
    {
        player.Life = 100f;
        if (player.GetComponent<playerhealth1>() is playerhealth1 hitPoints) hitPoints.HitPoints = 500f;
        engine.RunFrame(Frame);
    }
}
