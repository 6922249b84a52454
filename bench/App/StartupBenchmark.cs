using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Emberfall.Bench.Harness;

namespace Emberfall.Bench.App;

/// <summary>
/// Launch to the first frame in a window, as a player starts the game: the application is run as a
/// process of its own (a cold start each time) and reports the time in its log. Needs a display (run
/// under xvfb-run); without one it says so and measures nothing.
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    const int Runs = 5;
    const double LimitMilliseconds = 1500;

    public string Name => "app.start-to-first-frame";

    public void Run(BenchContext bench)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  skipped: no display (run under xvfb-run -a)");
            return;
        }
        string app = Path.Combine(AppContext.BaseDirectory, "Emberfall.App.dll");
        string folder = Directory.CreateTempSubdirectory("emberfall-startup").FullName;
        var times = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            string log = Path.Combine(folder, $"run{i}.log");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in (string[])[app, "--frames", "1", "--log", log, "--settings", Path.Combine(folder, "settings.json")]) start.ArgumentList.Add(a);
            using Process process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            Match m = FirstFrame().Match(File.Exists(log) ? File.ReadAllText(log) : "");
            if (m.Success) times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        Directory.Delete(folder, recursive: true);
        if (times.Count == 0)
        {
            Console.WriteLine("  failed: the game reported no first frame");
            return;
        }
        times.Sort();
        double median = times[times.Count / 2];
        var result = new BenchResult($"launch to first frame (median of {times.Count} cold starts, {times[0]:0}-{times[^1]:0} ms)", 1, median * 1000.0, 0, 0, LimitMilliseconds * 1000.0, null);
        bench.Results.Add(result);
        Console.WriteLine("  " + result);
    }

    [GeneratedRegex(@"first frame shown (\d+) ms after start")]
    private static partial Regex FirstFrame();
}
