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
        Run(options, engineOptions, engine => engine.LoadLevelNow(levelName));

    /// <summary>Runs a scene that start builds or loads; a LevelLoadException from it shows on the error screen.</summary>
    public static int Run(DesktopOptions options, EngineOptions engineOptions, Action<GameEngine> start)
    {
        RaylibBackend? backend = RaylibBackend.Open(options, out string? error);
        if (backend == null)
        {
            Console.Error.WriteLine($"emberfall: {error}");
            return ExitCodes.Failure;
        }
        int exit = ExitCodes.Success;
        // This host made the backend, so it closes it (GPU resources, audio device, window) once the
        // engine and its scene are gone.
        try
        {
            using var engine = new GameEngine(backend, engineOptions);
            backend.Attach(engine);
            try { start(engine); }
            catch (LevelLoadException e)
            {
                engine.Log.Error(e.Message);
                backend.ErrorMessage = e.Message;
                exit = ExitCodes.BadInput;
            }

            int frame = 0;
            while (!backend.CloseRequested && !engine.QuitRequested)
            {
                bool last = options.Frames > 0 && frame == options.Frames - 1;
                if (last && options.ScreenshotPath != null) backend.CaptureNextFrame(options.ScreenshotPath);
                engine.RunFrame(frame == 0 ? 1f / 60f : Raylib_cs.Raylib.GetFrameTime());
                if (frame == 0) engine.Log.Info($"first frame shown {StartupMilliseconds():0} ms after start");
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

    static double StartupMilliseconds() =>
        (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
