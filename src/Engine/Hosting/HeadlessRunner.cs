using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Hosting;

/// <summary>What one headless run does.</summary>
public sealed record HeadlessRun
{
    public required string Level { get; init; }

    public int Frames { get; init; } = 300;

    /// <summary>Real seconds per frame, for the frames the input script gives no "dt".</summary>
    public float DeltaTime { get; init; } = 1f / 60f;

    public int Seed { get; init; } = 1;

    public InputScript? Input { get; init; }

    /// <summary>Paths to trace, one CSV column each (see <see cref="FrameTrace"/>).</summary>
    public IReadOnlyList<string> Trace { get; init; } = [];

    /// <summary>Where the trace is written; null keeps it in the result only (or sends it to TraceWriter).</summary>
    public string? TraceOut { get; init; }

    /// <summary>Without TraceOut: a writer that takes the rows as they are made (the command line's standard output).</summary>
    public TextWriter? TraceWriter { get; init; }

    /// <summary>Runs on the engine before the level loads (a replay applies the recorded player's settings).</summary>
    public Action<GameEngine>? Prepare { get; init; }
}

/// <summary>How a headless run ended.</summary>
public sealed record HeadlessResult(int ExitCode, string? Error, int FramesRun, string TraceCsv);

public static class HeadlessRunner
{
    /// <summary>
    /// Runs a level for the given frames; load errors, bad trace paths and a trace file that cannot be
    /// written give exit code 2 and a message. Trace rows go out as they are sampled, so a run that
    /// fails keeps every row it made.
    /// </summary>
    public static HeadlessResult Run(HeadlessRun run, EngineOptions options)
    {
        HeadlessSession session;
        try { session = HeadlessSession.Start(run, options); }
        catch (Exception e) when (e is LevelLoadException or ArgumentException) { return new HeadlessResult(ExitCodes.BadInput, e.Message, 0, ""); }
        HeadlessResult result;
        try { result = RunStarted(session, run); }
        // The recording is saved as the engine closes.
        finally { session.Dispose(); }
        // A run that loses its recording has failed.
        return session.Engine.RecordingError is string lost && result.Error == null
            ? result with { ExitCode = ExitCodes.Failure, Error = lost }
            : result;
    }

    static HeadlessResult RunStarted(HeadlessSession session, HeadlessRun run)
    {
        // Opened before the first frame, so a bad path fails now rather than after every frame has run.
        StreamWriter? traceFile = null;
        if (run.TraceOut != null)
        {
            try { traceFile = new StreamWriter(new FileStream(run.TraceOut, FileMode.Create, FileAccess.Write)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return new HeadlessResult(ExitCodes.BadInput, $"cannot write the trace to {run.TraceOut}: {e.Message}", 0, "");
            }
        }
        try
        {
            if ((traceFile ?? run.TraceWriter) is TextWriter output) session.Trace?.WriteTo(output);
            try { session.Step(run.Frames); }
            finally { session.Trace?.Flush(); }
            string csv = session.Trace?.Csv ?? "";
            if (session.Trace?.WriteError is string writeError)
                return new HeadlessResult(ExitCodes.Failure, $"cannot write the trace to {run.TraceOut ?? "the output"}: {writeError}", session.FramesRun, csv);
            // A level change that failed during the run is bad level data too.
            if (session.Engine.LastLevelLoadError is string loadError) return new HeadlessResult(ExitCodes.BadInput, loadError, session.FramesRun, csv);
            return new HeadlessResult(ExitCodes.Success, null, session.FramesRun, csv);
        }
        finally
        {
            // Whatever could not be written has been reported; closing must not throw it again.
            try { traceFile?.Dispose(); }
            catch (IOException) { }
        }
    }

    /// <summary>Loads a level and discards it; null when it is valid, else the message.</summary>
    public static string? Check(string level, EngineOptions options)
    {
        try
        {
            using var engine = new GameEngine(null, options);
            engine.Levels.Check(level);
            return null;
        }
        catch (LevelLoadException e) { return e.Message; }
    }
}
