using System.Text.Json;
using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Raylib;

namespace Emberfall.Bench.Rendering;

/// <summary>
/// Every shipped level and sample in the window, as players get it (the whole frame: simulation,
/// game code, rendering), against a bare raylib loop drawing the same meshes, placements and camera
/// as the game's frame 120. Targets: ratio at most 1.5, 99th percentile at most twice the mean,
/// nothing allocated per frame. EMBERFALL_BENCH_LEVEL=Playground (a level's name) runs that one only.
/// Run under a virtual screen: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- rendering.levels
/// </summary>
public sealed class LevelWindowBenchmark : IBenchmark
{
    const string OnlyVariable = "EMBERFALL_BENCH_LEVEL";

    public string Name => "rendering.levels";

    public void Run(BenchContext bench)
    {
        using GameEngine? engine = WindowBench.Open(Name, out RaylibBackend? backend);
        if (engine == null) return;
        Console.WriteLine($"  {WindowBench.Width}x{WindowBench.Height}, vsync and cap off, {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        foreach (string level in Levels(engine.Content.Root))
        {
            if (Environment.GetEnvironmentVariable(OnlyVariable) is { Length: > 0 } only && only != level) continue;
            try { engine.LoadLevelNow(level); }
            catch (LevelLoadException e)
            {
                Console.WriteLine($"  {level}: does not load: {e.Message}");
                continue;
            }
            if (engine.Scene.Rendering.Main == null)
            {
                Console.WriteLine($"  {level}: no camera, skipped");
                continue;
            }
            GameAgainstBare.Result result = WindowBench.Compare(level, engine, backend!);
            Console.WriteLine(result);
        }
    }

    /// <summary>The build list's levels, then the samples.</summary>
    static IEnumerable<string> Levels(string contentRoot)
    {
        using (JsonDocument build = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentRoot, "build.json"))))
            foreach (JsonElement level in build.RootElement.GetProperty("levels").EnumerateArray())
                yield return level.GetString()!;
        foreach (string file in Directory.GetFiles(Path.Combine(contentRoot, "levels", "samples"), "*.json").Order(StringComparer.Ordinal))
            yield return "samples/" + Path.GetFileNameWithoutExtension(file);
    }

    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
