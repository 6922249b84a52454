using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// A level running with no window: scripted input, a fixed frame time (or the script's recorded
/// ones), a seed and an optional trace.
/// Tests, benchmarks and the command line all use this.
/// </summary>
public sealed class HeadlessSession : IDisposable
{
    HeadlessSession(GameEngine engine, HeadlessRun run, FrameTrace? trace)
    {
        Engine = engine;
        Run = run;
        Trace = trace;
    }

    public GameEngine Engine { get; }

    public HeadlessRun Run { get; }

    public FrameTrace? Trace { get; }

    public int FramesRun { get; private set; }

    /// <summary>
    /// Starts the engine and loads the level; throws LevelLoadException (also for a recording made on
    /// another level or seed) or ArgumentException (bad trace path).
    /// </summary>
    public static HeadlessSession Start(HeadlessRun run, EngineOptions options)
    {
        if (run.Input is { } script && (script.Level is string level && level != run.Level || script.Seed is int seed && seed != run.Seed))
            throw new LevelLoadException($"{script.Label}: recorded on level '{script.Level ?? run.Level}' with seed {script.Seed ?? run.Seed}, "
                + $"but this run is level '{run.Level}' with seed {run.Seed}; a replay needs the recorded ones");
        // A recording of forced touch controls needs them again, or its touches would land on nothing.
        var engine = new GameEngine(null, options with { Seed = run.Seed, DeterministicPhysics = true, TouchControls = options.TouchControls || run.Input?.TouchControls == true });
        try
        {
            engine.InputScript = run.Input;
            // A frame time asked for is simulated in full, however coarse. A script's own frame times
            // keep the usual limits, as they did while recording.
            engine.Time.MaximumFrameTime = MathF.Max(engine.Time.MaximumFrameTime, run.DeltaTime);
            engine.Time.MaximumPhysicsCatchUp = MathF.Max(engine.Time.MaximumPhysicsCatchUp, run.DeltaTime);
            run.Input?.Start?.Apply(engine);
            run.Prepare?.Invoke(engine);
            engine.LoadLevelNow(run.Level);
            FrameTrace? trace = run.Trace.Count > 0 ? FrameTrace.Create(engine, run.Trace) : null;
            return new HeadlessSession(engine, run, trace);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>Runs frames until count more have run or the game quits; returns how many ran.</summary>
    public int Step(int count)
    {
        int ran = 0;
        while (ran < count && !Engine.QuitRequested)
        {
            Engine.RunFrame(Run.Input?.DeltaTimeAt(Engine.Time.FrameCount) ?? Run.DeltaTime);
            Trace?.Sample(FramesRun);
            FramesRun++;
            ran++;
        }
        return ran;
    }

    public void Dispose() => Engine.Dispose();
}
