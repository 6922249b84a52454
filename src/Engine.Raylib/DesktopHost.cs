using System.Diagnostics;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Raylib;

/// <summary>Runs the game in a native window.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Runs a scene that start builds or loads; a LevelLoadException from it shows on the error screen.
    /// The engine and the level firstLevel names once the engine is built (the level start loads, when
    /// it loads one) are built on another thread while the window opens. findDisplay is asked beside
    /// that build, before the window library is touched (it crashes where no display answers): null
    /// stops the start with ExitCodes.Failure; the probe's connection it returns is closed once the
    /// window has its own. showFirst draws the first frame (a loading screen) as soon as the window is
    /// open and the engine built, before the sound device, the renderer and the level. Returns the
    /// process exit code: 0, 1 when no window can be made, 2 when the level does not load.
    /// </summary>
    public static int Run(DesktopOptions options, EngineOptions engineOptions, Action<GameEngine> start, Func<GameEngine, string?>? firstLevel = null,
        Func<DisplayProbe.Connection?>? findDisplay = null, Action<GameEngine>? showFirst = null)
    {
        var launch = new StartupReport();
        RaylibBackend backend = RaylibBackend.Create(options);
        int exit = ExitCodes.Success;
        // This host made the backend, so it closes it (GPU resources, audio device, window) once the
        // engine and its scene are gone.
        try
        {
            using EngineStart building = EngineStart.Begin(backend, engineOptions, firstLevel);
            backend.PrepareFont(new ContentFolder(engineOptions.ContentRoot).Root);
            using (DisplayProbe.Connection? display = findDisplay?.Invoke())
            {
                if (findDisplay != null && display == null) return ExitCodes.Failure;
                if (!backend.OpenWindow(out string? error))
                {
                    Console.Error.WriteLine($"emberfall: {error}");
                    return ExitCodes.Failure;
                }
            }
            launch.Mark(ref launch.Window);
            GameEngine engine = building.Engine;
            launch.Mark(ref launch.WaitForEngine);
            // Something on screen before the sound device, the renderer and the level: they take a few
            // hundred milliseconds more on a slow machine.
            showFirst?.Invoke(engine);
            backend.OpenAudio(engine.Log);
            launch.Mark(ref launch.FirstShown);
            // A level still building leaves the window's thread idle: the renderer sets up meanwhile
            // (after a level already built, it sets up when the level has started).
            if (!building.LevelBuilt) backend.Attach(engine);
            launch.Mark(ref launch.RendererAhead);
            building.WaitForLevel();
            launch.Mark(ref launch.WaitForLevel);
            // The first level's loading screen is the first frame shown; unless set up above, the renderer follows it.
            try { start(engine); }
            catch (LevelLoadException e)
            {
                engine.Log.Error(e.Message);
                backend.ErrorMessage = e.Message;
                exit = ExitCodes.BadInput;
            }
            launch.Mark(ref launch.LevelStart);
            backend.Attach(engine);
            launch.Mark(ref launch.Renderer);

            int frame = 0;
            var frameTimes = new FrameTimeHistogram();
            while (!backend.CloseRequested && !engine.QuitRequested)
            {
                bool last = options.Frames > 0 && frame == options.Frames - 1;
                if (last && options.ScreenshotPath != null) backend.CaptureNextFrame(options.ScreenshotPath);
                float frameTime = Raylib_cs.Raylib.GetFrameTime();
                // raylib gives the last frame's time: the first frame's (shaders compiled at their first use) belongs to the start.
                if (frame > 1) frameTimes.Add(frameTime);
                engine.RunFrame(frame == 0 ? 1f / 60f : frameTime);
                if (frame == 0)
                {
                    launch.Mark(ref launch.FirstFrame);
                    engine.Log.Info(launch.Describe(building, engine, backend.FirstFrameShown));
                }
                frame++;
                if (last) break;
            }
            if (frameTimes.Count > 0)
                engine.Log.Info($"frame times: {frameTimes.Count} frames, mean {frameTimes.MeanMs:0.0} ms, 99th percentile {frameTimes.PercentileMs(0.99f):0.0} ms, longest {frameTimes.MaxMs:0} ms (cap {engine.Time.TargetFrameRate} fps)");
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

    /// <summary>Where the time from launch to the first frame, and to the level's first frame, went, for the log.</summary>
    sealed class StartupReport
    {
        readonly long hostStart = Stopwatch.GetTimestamp();
        long last;
        public double Window, WaitForEngine, FirstShown, RendererAhead, WaitForLevel, LevelStart, Renderer, FirstFrame;

        public StartupReport() => last = hostStart;

        public void Mark(ref double phase)
        {
            long now = Stopwatch.GetTimestamp();
            phase = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }

        /// <param name="firstShown">When the window showed its first frame: the level's loading screen, or the level itself.</param>
        public string Describe(EngineStart building, GameEngine engine, long firstShown)
        {
            // Asked only now: reading the process's start time takes a while, and not on the way to the window.
            double beforeHost = SinceProcessStart() - Stopwatch.GetElapsedTime(hostStart).TotalMilliseconds;
            double levelStartBegan = Window + WaitForEngine + FirstShown + RendererAhead + WaitForLevel, levelFrame = SinceHost(last);
            // A loading screen is presented before the level's start or within it, the rest of which follows it.
            bool loadingShown = firstShown != 0 && SinceHost(firstShown) <= levelStartBegan + LevelStart;
            double shown = loadingShown ? SinceHost(firstShown) : levelFrame;
            double loading = loadingShown ? Math.Max(0, shown - levelStartBegan) : 0;
            return $"first frame shown {beforeHost + shown:0} ms after start ({(loadingShown ? "the loading screen" : "the level")}), the level's first frame {beforeHost + levelFrame:0} ms " +
                $"(runtime {beforeHost:0}, window {Window:0}, waiting for the engine {WaitForEngine:0}, first screen and sound {FirstShown:0}, renderer while the level builds {RendererAhead:0}, waiting for the level {WaitForLevel:0}, " +
                $"loading screen {loading:0}, level start {LevelStart - loading:0}, renderer {Renderer:0}, first frame {FirstFrame:0}; " +
                $"beside the window: engine {building.EngineTime.TotalMilliseconds:0}, assets {engine.AssetRegistrationTime.TotalMilliseconds:0}, level {building.LevelTime.TotalMilliseconds:0})";
        }

        double SinceHost(long timestamp) => Stopwatch.GetElapsedTime(hostStart, timestamp).TotalMilliseconds;

        static double SinceProcessStart()
        {
            using Process self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
    }
}
