/*
 * Opens the native window, builds a replay viewer on it and runs the frame loop on the calling
 * thread. A window that won't open gives Failure, and a level or argument error while the viewer
 * is built gives BadInput. The backend outlives the viewer, since the viewer draws through it, and
 * is disposed on each way out.
 */
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Raylib;

/// <summary>Plays a recording in a native window under the replay's controls (<see cref="ReplayViewer"/>).</summary>
public static class ReplayHost
{
    /// <summary>
    /// Runs until the window closes (or for options.Frames shown frames). With trace paths, the trace's
    /// hash is written to output once the recording's last frame has run. Exit codes as DesktopHost's.
    /// </summary>
    public static int Run(DesktopOptions options, EngineOptions engineOptions, InputScript script, string level,
        Func<ReplayViewer, GameEngine, IAppOverlay> overlay, IReadOnlyList<string> trace, TextWriter output)
    {
        RaylibBackend backend = RaylibBackend.Create(options);
        if (!backend.OpenWindow(out string? error))
        {
            backend.Dispose();
            Console.Error.WriteLine($"emberfall: {error}");
            return ExitCodes.Failure;
        }
        try
        {
            ReplayViewer viewer;
            // The engine reaches this method only through the callback, so audio and the backend
            // are tied to it there, before the overlay is built.
            try { viewer = new ReplayViewer(backend, engineOptions, script, level, (v, engine) => { backend.OpenAudio(engine.Log); backend.Attach(engine); return overlay(v, engine); }, trace); }
            catch (Exception e) when (e is LevelLoadException or ArgumentException)
            {
                Console.Error.WriteLine(e.Message);
                return ExitCodes.BadInput;
            }
            using (viewer)
            {
                bool hashWritten = false;
                for (int frame = 0; !backend.CloseRequested && !viewer.Player.Engine.QuitRequested; frame++)
                {
                    // With Frames at 3, the frame numbered 2 is the last; at 0 or below there is
                    // no limit.
                    bool last = options.Frames > 0 && frame == options.Frames - 1;
                    if (last && options.ScreenshotPath != null) backend.CaptureNextFrame(options.ScreenshotPath);
                    // The first frame has no earlier one to time, so it takes a sixtieth of a
                    // second.
                    float dt = frame == 0 ? 1f / 60f : Raylib_cs.Raylib.GetFrameTime();
                    viewer.Viewer.BeginFrame(dt);
                    backend.PollInput(viewer.Viewer);
                    viewer.Viewer.ResolveControls();
                    viewer.Frame(dt);
                    // The loop goes on after the recording ends, so the flag keeps the hash to one
                    // line.
                    if (!hashWritten && viewer.Player.AtEnd && viewer.Player.Trace is FrameTrace t)
                    {
                        output.WriteLine($"trace hash {TraceHash.Of(t.Csv)} ({viewer.Player.Frame} frames)");
                        hashWritten = true;
                    }
                    if (last) break;
                }
            }
        }
        finally
        {
            backend.Dispose();
        }
        return ExitCodes.Success;
    }
}
