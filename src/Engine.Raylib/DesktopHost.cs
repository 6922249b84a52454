using System.Diagnostics;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Raylib;

/// <summary>Runs the game in a native window.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Opens the window, loads the level and runs until the window closes (or for options.Frames frames);
    /// returns the process exit code: 0, 1 when no window can be made, 2 when the level does not load.
    /// </summary>
    public static int Run(DesktopOptions options, EngineOptions engineOptions, string levelName) =>
        Run(options, engineOptions, engine => engine.LoadLevelNow(levelName), levelName);

    /// <summary>
    /// Runs a scene that start builds or loads; a LevelLoadException from it shows on the error screen.
    /// The engine and firstLevel (the level start loads, when it loads one) are built on another thread
    /// while the window opens.
    /// </summary>
    public static int Run(DesktopOptions options, EngineOptions engineOptions, Action<GameEngine> start, string? firstLevel = null)
    {
        var launch = new StartupReport();
        RaylibBackend backend = RaylibBackend.Create(options);
        int exit = ExitCodes.Success;
        // This host made the backend, so it closes it (GPU resources, audio device, window) once the
        // engine and its scene are gone.
        try
        {
            using EngineStart building = EngineStart.Begin(backend, engineOptions, firstLevel);
            if (!backend.OpenWindow(out string? error))
            {
                Console.Error.WriteLine($"emberfall: {error}");
                return ExitCodes.Failure;
            }
            launch.Mark(ref launch.Window);
            GameEngine engine = building.Engine;
            launch.Mark(ref launch.WaitForEngine);
            // The renderer's shaders compile here while the level may still be building.
            backend.Attach(engine);
            launch.Mark(ref launch.Renderer);
            building.WaitForLevel();
            launch.Mark(ref launch.WaitForLevel);
            try { start(engine); }
            catch (LevelLoadException e)
            {
                engine.Log.Error(e.Message);
                backend.ErrorMessage = e.Message;
                exit = ExitCodes.BadInput;
            }
            launch.Mark(ref launch.LevelStart);

            int frame = 0;
            while (!backend.CloseRequested && !engine.QuitRequested)
            {
                bool last = options.Frames > 0 && frame == options.Frames - 1;
                if (last && options.ScreenshotPath != null) backend.CaptureNextFrame(options.ScreenshotPath);
                engine.RunFrame(frame == 0 ? 1f / 60f : Raylib_cs.Raylib.GetFrameTime());
                if (frame == 0)
                {
                    launch.Mark(ref launch.FirstFrame);
                    engine.Log.Info(launch.Describe(building, engine));
                }
                frame++;
                if (last) break;
            }
            // Quit by the player: the picture is of the game as it was left.
            if (options.Frames == 0 && options.ScreenshotPath != null)
            {
                backend.CaptureNextFrame(options.ScreenshotPath);
                backend.Render(engine);
            }
        }
        finally
        {
            backend.Dispose();
        }
        Console.WriteLine("emberfall: window closed");
        return exit;
    }

    /// <summary>Where the time from launch to the first frame went, for the log.</summary>
    sealed class StartupReport
    {
        readonly long hostStart = Stopwatch.GetTimestamp();
        long last;
        public readonly double BeforeHost = SinceProcessStart();
        public double Window, WaitForEngine, Renderer, WaitForLevel, LevelStart, FirstFrame;

        public StartupReport() => last = hostStart;

        public void Mark(ref double phase)
        {
            long now = Stopwatch.GetTimestamp();
            phase = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }

        public string Describe(EngineStart building, GameEngine engine) =>
            $"first frame shown {BeforeHost + Stopwatch.GetElapsedTime(hostStart).TotalMilliseconds:0} ms after start (runtime {BeforeHost:0}, window {Window:0}, " +
            $"waiting for the engine {WaitForEngine:0}, renderer {Renderer:0}, waiting for the level {WaitForLevel:0}, level start {LevelStart:0}, first frame {FirstFrame:0}; " +
            $"beside the window: engine {building.EngineTime.TotalMilliseconds:0}, assets {engine.AssetRegistrationTime.TotalMilliseconds:0}, level {building.LevelTime.TotalMilliseconds:0})";

        static double SinceProcessStart()
        {
            using Process self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
    }
}
