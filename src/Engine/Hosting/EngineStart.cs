using System.Diagnostics;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// Builds an engine (with its assets) and its first level on a thread of its own, so that the host's
/// thread can open the window meanwhile. Beside the level build the host may only set up its drawing
/// for the engine; after <see cref="WaitForLevel"/> the engine is the host's thread's alone.
/// Disposing waits for the build and disposes the engine, so nothing half-built is left running.
/// </summary>
public sealed class EngineStart : IDisposable
{
    readonly IBackend backend;
    readonly EngineOptions options;
    readonly Func<GameEngine, string?>? firstLevel;
    readonly Thread thread;
    readonly TaskCompletionSource<GameEngine> engineBuilt = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource levelBuilt = new(TaskCreationOptions.RunContinuationsAsynchronously);
    bool disposed;

    EngineStart(IBackend backend, EngineOptions options, Func<GameEngine, string?>? firstLevel)
    {
        this.backend = backend;
        this.options = options;
        this.firstLevel = firstLevel;
        thread = new Thread(Build) { Name = "engine start", IsBackground = true };
        thread.Start();
    }

    /// <summary>
    /// Starts building; the level firstLevel names once the engine is built (from its build list, say;
    /// null: none) is built for the LoadLevelNow that will ask for it.
    /// </summary>
    public static EngineStart Begin(IBackend backend, EngineOptions options, Func<GameEngine, string?>? firstLevel) => new(backend, options, firstLevel);

    /// <summary>The engine once it is built (its first level may still be building); rethrows what stopped the build.</summary>
    public GameEngine Engine => engineBuilt.Task.GetAwaiter().GetResult();

    /// <summary>How long the engine took to build, its assets included.</summary>
    public TimeSpan EngineTime { get; private set; }

    /// <summary>How long the first level took to build.</summary>
    public TimeSpan LevelTime { get; private set; }

    /// <summary>Whether the first level's build has finished (built, or failed).</summary>
    public bool LevelBuilt => levelBuilt.Task.IsCompleted;

    /// <summary>Waits until the first level is built (a level that does not load fails later, in its LoadLevelNow).</summary>
    public void WaitForLevel() => levelBuilt.Task.GetAwaiter().GetResult();

    void Build()
    {
        long start = Stopwatch.GetTimestamp();
        GameEngine engine;
        try { engine = new GameEngine(backend, options); }
        catch (Exception e)
        {
            engineBuilt.SetException(e);
            levelBuilt.SetException(e);
            return;
        }
        EngineTime = Stopwatch.GetElapsedTime(start);
        engineBuilt.SetResult(engine);
        try
        {
            start = Stopwatch.GetTimestamp();
            if (firstLevel?.Invoke(engine) is string level) engine.PreloadLevel(level);
            LevelTime = Stopwatch.GetElapsedTime(start);
            levelBuilt.SetResult();
        }
        catch (Exception e) { levelBuilt.SetException(e); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        thread.Join();
        if (engineBuilt.Task.IsCompletedSuccessfully) engineBuilt.Task.Result.Dispose();
    }
}
