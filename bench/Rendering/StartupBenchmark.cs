using System.Diagnostics;
using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Bench.Rendering;

/// <summary>
/// Launch to first frame: fresh processes, taking turns, that either open the game on the playground
/// (window, engine with content registration, renderer set-up, level load, first frame) or open a bare raylib window
/// and draw one frame. Reports the medians, their ratio (target at most 1.5) and the game's split.
/// Run under a virtual screen: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- rendering.startup
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    const string ProbeVariable = "EMBERFALL_STARTUP_PROBE";
    const int Launches = 5;

    public string Name => "rendering.startup";

    public void Run(BenchContext bench)
    {
        string? probe = Environment.GetEnvironmentVariable(ProbeVariable);
        if (probe == "game") { ProbeGame(); return; }
        if (probe == "bare") { ProbeBare(); return; }

        var game = new List<Dictionary<string, double>>();
        var bare = new List<Dictionary<string, double>>();
        for (int i = 0; i < Launches; i++)
        {
            if (Launch("game") is { } g) game.Add(g);
            if (Launch("bare") is { } b) bare.Add(b);
        }
        if (game.Count == 0 || bare.Count == 0)
        {
            Console.Error.WriteLine($"{Name}: the probes did not report (no display? run under xvfb-run)");
            return;
        }
        double gameTotal = Median(game, "total"), bareTotal = Median(bare, "total");
        Console.WriteLine($"  launch to first frame, median of {Launches}: game {gameTotal:0} ms, bare raylib window {bareTotal:0} ms, ratio {gameTotal / bareTotal:0.00} (target <= 1.5)");
        Console.WriteLine("  game split (ms): " + string.Join(", ", game[0].Keys.Where(k => k != "total").Select(k => $"{k} {Median(game, k):0}")));
        Console.WriteLine("  bare split (ms): " + string.Join(", ", bare[0].Keys.Where(k => k != "total").Select(k => $"{k} {Median(bare, k):0}")));
    }

    static Dictionary<string, double>? Launch(string kind)
    {
        string host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(StartupBenchmark).Assembly.Location);
        start.ArgumentList.Add("rendering.startup");
        start.Environment[ProbeVariable] = kind;
        using Process process = Process.Start(start)!;
        process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("probe ", StringComparison.Ordinal));
        if (line == null) return null;
        var figures = new Dictionary<string, double>();
        foreach (string pair in line["probe ".Length..].Trim().Split(' '))
        {
            string[] kv = pair.Split('=');
            figures[kv[0]] = double.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        return figures;
    }

    static double Median(List<Dictionary<string, double>> runs, string key)
    {
        double[] values = runs.Select(r => r[key]).Order().ToArray();
        return values[values.Length / 2];
    }

    /// <summary>Milliseconds since the process started.</summary>
    static double Since()
    {
        using Process self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    static void Report(params (string Name, double Ms)[] figures) =>
        Console.WriteLine("probe " + string.Join(" ", figures.Select(f => FormattableString.Invariant($"{f.Name}={f.Ms:0.0}"))));

    // The same steps the desktop host takes, timed one by one.
    static void ProbeGame()
    {
        double runtime = Since();
        var watch = Stopwatch.StartNew();
        RaylibBackend? backend = RaylibBackend.Open(new DesktopOptions { Width = WindowBench.Width, Height = WindowBench.Height }, out _);
        if (backend == null) return;
        double window = watch.Elapsed.TotalMilliseconds;
        double register = 0;
        watch.Restart();
        using var engine = new GameEngine(backend, new EngineOptions
        {
            ContentRoot = ContentFolder.FindDefaultRoot(),
            LogToConsole = false,
            SettingsFile = Path.Combine(Path.GetTempPath(), "emberfall-bench-settings.json"),
            Module = new EngineModule
            {
                ComponentAssemblies = Emberfall.App.GameModule.Instance.ComponentAssemblies,
                RegisterAssets = assets =>
                {
                    var r = Stopwatch.StartNew();
                    Emberfall.Content.ContentCatalog.Register(assets);
                    register = r.Elapsed.TotalMilliseconds;
                },
            },
        });
        double engineMs = watch.Elapsed.TotalMilliseconds - register;
        watch.Restart();
        backend.Attach(engine);
        double renderer = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        engine.LoadLevelNow("Playground");
        double level = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        engine.RunFrame(1f / 60f);
        double frame = watch.Elapsed.TotalMilliseconds;
        Report(("total", Since()), ("runtime", runtime), ("window", window), ("register", register), ("engine", engineMs), ("renderer", renderer), ("level", level), ("frame", frame));
    }

    static void ProbeBare()
    {
        double runtime = Since();
        var watch = Stopwatch.StartNew();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.Msaa4xHint);
        RL.InitWindow(WindowBench.Width, WindowBench.Height, "bare");
        if (!RL.IsWindowReady()) return;
        double window = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(120, 150, 200, 255));
        RL.EndDrawing();
        double frame = watch.Elapsed.TotalMilliseconds;
        Report(("total", Since()), ("runtime", runtime), ("window", window), ("frame", frame));
        RL.CloseWindow();
    }
}
