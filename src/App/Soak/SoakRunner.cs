using System.Diagnostics;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Game.Shell;

namespace Emberfall.App.Soak;

/// <summary>
/// The random-input soak (--headless --bot SECONDS): the level runs with no window under the game's
/// own menus while the bot plays it, then the figures are printed. A transition to another level is
/// followed by a return, so the whole run is spent in the level asked for. Exit 1 when game code failed, an
/// error was logged or the scene kept growing; 2 when the level does not load.
/// </summary>
internal static class SoakRunner
{
    /// <summary>The first tenth of the run, at most a minute, fills caches and pools before memory and objects are judged.</summary>
    static int WarmUpFrames(int frames, float dt) => Math.Min(frames / 10, (int)(60f / dt));

    public static int Run(string level, float seconds, float dt, EngineOptions options, TextWriter output)
    {
        int frames = Math.Max(1, (int)Math.Ceiling(seconds / dt));
        var figures = new SoakFigures(level, frames, WarmUpFrames(frames, dt));
        var bot = new SoakBot(options.Seed);
        using var backend = new NullBackend();
        // Repeatable: the same seed plays the same game, so a failure can be watched again. The log
        // goes to its file only; the report names the first errors.
        using var engine = new GameEngine(backend, options with { DeterministicPhysics = true, LogToConsole = false });
        engine.Log.LineWritten += figures.OnLogLine;
        engine.Time.MaximumFrameTime = MathF.Max(engine.Time.MaximumFrameTime, dt);
        engine.Time.MaximumPhysicsCatchUp = MathF.Max(engine.Time.MaximumPhysicsCatchUp, dt);
        // The real pause menu, so pausing and resuming are played too.
        engine.Overlay = new GameShell(engine, startAtTitle: false, firstStartHelp: false);
        backend.ScriptedInput = input => bot.Play(input, engine.Paused, dt);
        try { engine.LoadLevelNow(level); }
        catch (LevelLoadException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.BadInput;
        }

        var wall = Stopwatch.StartNew();
        long frameStart = Stopwatch.GetTimestamp();
        int warmUp = WarmUpFrames(frames, dt), quarter = 0;
        for (int f = 0; f < frames && !engine.QuitRequested; f++)
        {
            if (f == warmUp) figures.MemoryAfterWarmUp = SettledMemory();
            try { engine.RunFrame(dt); }
            catch (Exception e)
            {
                figures.OnEscaped(e);
                break;
            }
            long now = Stopwatch.GetTimestamp();
            figures.OnFrame(engine, Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds);
            // A gate took the bot elsewhere: the load and the unload are played, then it comes back, so
            // the run soaks the level it was asked to.
            if (engine.ActiveLevelName != level)
            {
                figures.OnTransition();
                engine.LoadLevelNow(level);
            }
            while (quarter < figures.MemoryAfterQuarter.Length && f + 1 == figures.QuarterEnd(quarter))
                figures.MemoryAfterQuarter[quarter++] = SettledMemory();
            frameStart = Stopwatch.GetTimestamp();
        }
        if (figures.MemoryAfterWarmUp == 0) figures.MemoryAfterWarmUp = SettledMemory();
        figures.Write(output, level, options.Seed, dt, wall.Elapsed.TotalSeconds);
        return figures.Passed ? ExitCodes.Success : ExitCodes.Failure;
    }

    static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
