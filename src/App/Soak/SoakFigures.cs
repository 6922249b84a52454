using System.Globalization;
using Emberfall.Engine;

namespace Emberfall.App.Soak;

/// <summary>
/// What a soak saw: frames, the cost of each, log errors and failures in game code, the live scene
/// objects over the run and managed memory after the warm-up and at the end. The verdict: a failure
/// or an error line fails the run, and so do scene-object counts whose low points keep rising.
/// </summary>
internal sealed class SoakFigures
{
    // Low points of the object count in this many equal spells after the warm-up.
    const int Spells = 4;
    const int FirstErrorsShown = 5;

    // Frame cost histogram in tenths of a millisecond; the last bin takes everything slower.
    readonly int[] costBins = new int[2001];
    readonly int[] spellMinimum = new int[Spells];
    readonly List<string> firstErrors = new();
    readonly Dictionary<string, double> secondsPerLevel = new();
    readonly int framesPlanned, warmUpFrames;
    readonly string level;
    Scene? lastScene;
    bool wasPaused;
    double costSum;

    public SoakFigures(string level, int framesPlanned, int warmUpFrames)
    {
        this.level = level;
        this.framesPlanned = framesPlanned;
        this.warmUpFrames = warmUpFrames;
        Array.Fill(spellMinimum, int.MaxValue);
    }

    public int Frames { get; private set; }
    public int Failures { get; private set; }
    public int ErrorLines { get; private set; }
    public int Warnings { get; private set; }
    public int LevelStarts { get; private set; }
    public int Pauses { get; private set; }
    public int Transitions { get; private set; }
    public int ObjectsAtStart { get; private set; }
    public int ObjectsAtEnd { get; private set; }
    public int PeakObjects { get; private set; }
    public long MemoryAfterWarmUp { get; set; }

    /// <summary>Managed memory after each quarter of the run past the warm-up; the last is the end.</summary>
    public long[] MemoryAfterQuarter { get; } = new long[Spells];

    /// <summary>The frame after which a quarter past the warm-up ends (0-based quarter).</summary>
    public int QuarterEnd(int quarter) => warmUpFrames + (framesPlanned - warmUpFrames) * (quarter + 1) / Spells;
    public string? Escaped { get; private set; }

    public bool ObjectsKeptGrowing
    {
        get
        {
            for (int i = 1; i < Spells; i++)
                if (spellMinimum[i] == int.MaxValue || spellMinimum[i] <= spellMinimum[i - 1]) return false;
            // Rising low points by a handful (a bullet hole more) are not a leak.
            return spellMinimum[Spells - 1] - spellMinimum[0] > Math.Max(10, spellMinimum[0] / 20);
        }
    }

    public bool Passed => Escaped == null && Failures == 0 && ErrorLines == 0 && !ObjectsKeptGrowing;

    /// <summary>Each log line as it is written; failures in game code are error lines of their own form.</summary>
    public void OnLogLine(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) Warnings++;
        if (level != LogLevel.Error) return;
        ErrorLines++;
        if (message.Contains(" failed in ", StringComparison.Ordinal)) Failures++;
        if (firstErrors.Count < FirstErrorsShown) firstErrors.Add(message);
    }

    /// <summary>An exception that escaped the frame loop itself: the run stops there.</summary>
    public void OnEscaped(Exception e)
    {
        Escaped = e.ToString();
        Failures++;
    }

    /// <summary>A gate loaded another level; the runner brings the bot back.</summary>
    public void OnTransition() => Transitions++;

    /// <summary>After each frame: its cost, the level it ran, the scene's size.</summary>
    public void OnFrame(GameEngine engine, double costMilliseconds)
    {
        Scene scene = engine.Scene;
        if (scene != lastScene)
        {
            lastScene = scene;
            LevelStarts++;
        }
        if (engine.Paused && !wasPaused) Pauses++;
        wasPaused = engine.Paused;
        string active = engine.ActiveLevelName;
        secondsPerLevel[active] = secondsPerLevel.GetValueOrDefault(active) + engine.Time.UnscaledDeltaTime;
        costSum += costMilliseconds;
        costBins[Math.Min(costBins.Length - 1, (int)(costMilliseconds * 10.0))]++;

        Frames++;
        // A frame that ended in another level (a gate, before the runner brings the bot back) says
        // nothing about this level's objects.
        if (active != level) return;
        int objects = scene.Objects.Count;
        if (Frames == 1) ObjectsAtStart = objects;
        ObjectsAtEnd = objects;
        PeakObjects = Math.Max(PeakObjects, objects);
        if (Frames > warmUpFrames)
        {
            int spell = Math.Min(Spells - 1, (Frames - 1 - warmUpFrames) * Spells / Math.Max(1, framesPlanned - warmUpFrames));
            spellMinimum[spell] = Math.Min(spellMinimum[spell], objects);
        }
    }

    double CostPercentile(double fraction)
    {
        long wanted = (long)Math.Ceiling(Frames * fraction), seen = 0;
        for (int i = 0; i < costBins.Length; i++)
        {
            seen += costBins[i];
            if (seen >= wanted) return (i + 1) / 10.0;
        }
        return costBins.Length / 10.0;
    }

    public void Write(TextWriter output, string level, int seed, float dt, double wallSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "{0}: the bot played {1} frames ({2:0.0} s of play at {3:0.####} s a frame, seed {4}) in {5:0.0} s",
            level, Frames, Frames * dt, dt, seed, wallSeconds));
        output.WriteLine("  levels: " + string.Join(", ", secondsPerLevel.Select(p => string.Format(c, "{0} {1:0.0} s", p.Key.Length == 0 ? "(none)" : p.Key, p.Value)))
            + $"; {LevelStarts} level starts (the first, deaths, resets, returns); {Transitions} transitions out; paused {Pauses} times");
        output.WriteLine(string.Format(c, "  frame cost: mean {0:0.00} ms, 99th percentile {1:0.0} ms", Frames == 0 ? 0 : costSum / Frames, CostPercentile(0.99)));
        output.WriteLine($"  exceptions {Failures}, error lines {ErrorLines}, warnings {Warnings}");
        foreach (string e in firstErrors) output.WriteLine($"    {e}");
        if (Escaped != null) output.WriteLine($"    escaped the frame loop: {Escaped}");
        string minima = string.Join(" ", spellMinimum.Select(m => m == int.MaxValue ? "-" : m.ToString(c)));
        output.WriteLine($"  scene objects: start {ObjectsAtStart}, end {ObjectsAtEnd}, peak {PeakObjects}; low points per quarter after the warm-up {minima}"
            + (ObjectsKeptGrowing ? " (kept growing)" : ""));
        string quarters = string.Join(" ", MemoryAfterQuarter.Select(m => m == 0 ? "-" : (m / 1048576.0).ToString("0.0", c)));
        output.WriteLine(string.Format(c, "  managed memory: {0:0.0} MB after the warm-up, after each quarter {1} MB", MemoryAfterWarmUp / 1048576.0, quarters));
        output.WriteLine(Passed ? "  ok" : "  FAILED");
    }
}
