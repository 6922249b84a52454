/*
 * Times process launch to first picture by starting separate processes, since a start can be
 * measured only once in each. Run launches the game and a bare raylib window in turn. LaunchGame
 * reads its figures from the game's log; LaunchBare starts this benchmark program again with an
 * environment variable that sends Run to ProbeBare, whose one printed line carries the figures
 * back. Both return named figures, or null when no frame was reported, and the helpers reduce them
 * to medians and ranges. The game launches share one temporary home folder, so what the first
 * leaves there serves the rest.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Emberfall.Bench.Harness;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Bench.Rendering;

/// <summary>
/// Launch to first frame: fresh processes, taking turns, that either start the game as a player does
/// (its own build output, straight into the playground, one frame, in a home folder of its own) or
/// open a bare raylib window and draw one frame. Reports the medians, their ratio (target at most
/// 1.5), the very first start apart (before the game has its start-up profile), the game's split from
/// its log and the machine's load. Run under a virtual screen:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- rendering.startup
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    const string ProbeVariable = "EMBERFALL_STARTUP_PROBE";
    const int Launches = 15;
    const string Level = "Playground";

    public string Name => "rendering.startup";

    public void Run(BenchContext bench)
    {
        // Must come first: in a child started by LaunchBare it draws and returns, where going on
        // would launch more children.
        if (Environment.GetEnvironmentVariable(ProbeVariable) == "bare") { ProbeBare(); return; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  skipped: no display (run under xvfb-run -a)");
            return;
        }
        string app = GameExecutable(out bool precompiled);
        string room = Directory.CreateTempSubdirectory("emberfall-startup").FullName;
        var game = new List<Dictionary<string, double>>();
        var bare = new List<Dictionary<string, double>>();
        string loadBefore = LevelWindowBenchmark.LoadAverage();
        Dictionary<string, double>? first;
        try
        {
            // The very first start has no profile of the methods a start compiles yet; the rest have.
            first = LaunchGame(app, room, -1);
            // Taking turns lets a change in the machine's load fall on both sides. Launches that
            // give no figures are left out, so the two lists can differ in length.
            for (int i = 0; i < Launches; i++)
            {
                if (LaunchGame(app, room, i) is { } g) game.Add(g);
                if (LaunchBare() is { } b) bare.Add(b);
            }
        }
        finally { Directory.Delete(room, recursive: true); }
        if (game.Count == 0 || bare.Count == 0)
        {
            Console.Error.WriteLine($"{Name}: the {(game.Count == 0 ? "game" : "bare window")} reported no first frame");
            return;
        }
        double gameTotal = Median(game, "total"), gameLevel = Median(game, "level frame"), bareTotal = Median(bare, "total");
        Console.WriteLine($"  {(precompiled ? "precompiled" : "plain (not precompiled)")} game at {app}; load average before {loadBefore}, after {LevelWindowBenchmark.LoadAverage()}, {Environment.ProcessorCount} cores");
        Console.WriteLine($"  launch to first frame, median of {game.Count}: game {gameTotal:0} ms ({Range(game, "total")}; {FirstShown(game)}), bare raylib window {bareTotal:0} ms ({Range(bare, "total")}), ratio {gameTotal / bareTotal:0.00} (target <= 1.5)");
        Console.WriteLine($"  launch to the level's first frame: game {gameLevel:0} ms ({Range(game, "level frame")}), ratio {gameLevel / bareTotal:0.00}");
        if (first != null) Console.WriteLine($"  first start of the game (no start-up profile yet): first frame {first["total"]:0} ms, ratio {first["total"] / bareTotal:0.00}; level's first frame {first["level frame"]:0} ms, ratio {first["level frame"] / bareTotal:0.00}");
        Console.WriteLine("  game split (ms, medians): " + Split(game));
        Console.WriteLine("  bare split (ms, medians): " + Split(bare));
    }

    /// <summary>The game as its own build leaves it (precompiled in Release), else the copy beside the benchmarks.</summary>
    static string GameExecutable(out bool precompiled)
    {
        // Output folders end in configuration and framework, so for bin/Release/net10.0 the
        // parent's name is Release.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        // Climbs from the benchmark's own folder until an ancestor holds the game's output for the
        // same configuration.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "App", "bin", configuration, "net10.0", "Emberfall.App.dll");
            if (File.Exists(candidate))
            {
                precompiled = configuration == "Release";
                return candidate;
            }
        }
        precompiled = false;
        return Path.Combine(AppContext.BaseDirectory, "Emberfall.App.dll");
    }

    static Dictionary<string, double>? LaunchGame(string app, string room, int run)
    {
        // A log per run keeps one launch from reading another's line; the first start, run -1,
        // writes run-1.log.
        string log = Path.Combine(room, $"run{run}.log");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = room };
        foreach (string a in (string[])[app, "--level", Level, "--frames", "1", "--log", log, "--settings", Path.Combine(room, "settings.json")])
            start.ArgumentList.Add(a);
        start.Environment["HOME"] = room;
        using (Process process = Process.Start(start)!)
        {
            // Standard error is drained in the background while standard output is read; a child
            // that filled an unread pipe would block and never exit.
            process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
        }
        // The exit code is not looked at: a missing log, or one without the line, yields null and
        // Run drops that launch.
        Match line = FirstFrameLine().Match(File.Exists(log) ? File.ReadAllText(log) : "");
        if (!line.Success) return null;
        var figures = new Dictionary<string, double>
        {
            ["total"] = Number(line.Groups[1].Value),
            ["loading screen first"] = line.Groups[2].Value == "the loading screen" ? 1 : 0,
            ["level frame"] = Number(line.Groups[3].Value),
        };
        // Each part becomes a name and a number, cut at its last space so that names may contain
        // spaces. "beside the window: engine 246" loses its prefix and gives engine = 246.
        foreach (string part in line.Groups[4].Value.Split([',', ';']))
        {
            // "runtime 85", "beside the window: engine 246"
            string item = part.Contains(':') ? part[(part.IndexOf(':') + 1)..] : part;
            item = item.Trim();
            int cut = item.LastIndexOf(' ');
            if (cut > 0) figures[item[..cut]] = Number(item[(cut + 1)..]);
        }
        return figures;
    }

    static Dictionary<string, double>? LaunchBare()
    {
        string host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the process path is dotnet itself, so the assembly has to be its
        // first argument; a native launcher needs only the benchmark's name.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(StartupBenchmark).Assembly.Location);
        start.ArgumentList.Add("rendering.startup");
        start.Environment[ProbeVariable] = "bare";
        using Process process = Process.Start(start)!;
        process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Other output may surround the probe's figures, so their line is found by its prefix.
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("probe ", StringComparison.Ordinal));
        if (line == null) return null;
        var figures = new Dictionary<string, double>();
        foreach (string pair in line["probe ".Length..].Trim().Split(' '))
        {
            string[] kv = pair.Split('=');
            figures[kv[0]] = Number(kv[1]);
        }
        return figures;
    }

    /// <summary>
    /// Invariant parsing matches how ProbeBare writes, so 12.5 reads the same under a locale with
    /// decimal commas.
    /// </summary>
    static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs without the key are skipped, and no values at all give NaN. Fifteen values give index
    /// 7, the middle; an even count gives the upper middle one.
    /// </summary>
    static double Median(List<Dictionary<string, double>> runs, string key)
    {
        double[] values = runs.Where(r => r.ContainsKey(key)).Select(r => r[key]).Order().ToArray();
        return values.Length == 0 ? double.NaN : values[values.Length / 2];
    }

    /// <summary>
    /// Unlike Median, this needs the key in each run and throws if one lacks it.
    /// </summary>
    static string Range(List<Dictionary<string, double>> runs, string key) =>
        $"{runs.Min(r => r[key]):0}-{runs.Max(r => r[key]):0}";

    /// <summary>
    /// Names come from the first run, so a figure that appears only in later runs is not listed.
    /// </summary>
    static string Split(List<Dictionary<string, double>> runs) =>
        string.Join(", ", runs[0].Keys.Where(k => k is not ("total" or "level frame" or "loading screen first")).Select(k => $"{k} {Median(runs, k):0}"));

    static string FirstShown(List<Dictionary<string, double>> runs)
    {
        int loading = runs.Count(r => r.GetValueOrDefault("loading screen first") == 1);
        return loading == runs.Count ? "the loading screen" : loading == 0 ? "the level" : $"the loading screen in {loading} of {runs.Count}";
    }

    /// <summary>Milliseconds since the process started.</summary>
    static double Since()
    {
        using Process self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    static void ProbeBare()
    {
        // The process's start time is read at the end, as the game reads it, so neither pays for it on the way to its window.
        var sinceMain = Stopwatch.StartNew();
        var watch = Stopwatch.StartNew();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(WindowBench.Width, WindowBench.Height, "bare");
        // Leaves without a probe line, which LaunchBare turns into null.
        if (!RL.IsWindowReady()) return;
        double window = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(120, 150, 200, 255));
        RL.EndDrawing();
        double frame = watch.Elapsed.TotalMilliseconds, shownAfterMain = sinceMain.Elapsed.TotalMilliseconds;
        // Since counts up to now, so the time passed after the frame was shown is taken off. If
        // Since gives 305, sinceMain now reads 105 and it read 95 at the frame, shown is 305 -
        // (105 - 95) = 295 and runtime is 295 - 95 = 200.
        double shown = Since() - (sinceMain.Elapsed.TotalMilliseconds - shownAfterMain);
        Console.WriteLine("probe " + FormattableString.Invariant($"total={shown:0.0} runtime={shown - shownAfterMain:0.0} window={window:0.0} frame={frame:0.0}"));
        RL.CloseWindow();
    }

    /// <summary>
    /// Has to match the game's log wording, or its launches count as failed. "first frame shown 420
    /// ms after start (the loading screen), the level's first frame 900 ms (runtime 85)" gives
    /// total 420, the loading flag 1, level frame 900 and runtime 85.
    /// </summary>
    [GeneratedRegex(@"first frame shown (\d+) ms after start \((the loading screen|the level)\), the level's first frame (\d+) ms \((.*)\)")]
    private static partial Regex FirstFrameLine();
}
