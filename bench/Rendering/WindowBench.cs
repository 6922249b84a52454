using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Raylib;

namespace Emberfall.Bench.Rendering;

/// <summary>The window the rendering benchmarks share: 1280 x 720, vsync and frame cap off, with the game's content.</summary>
static class WindowBench
{
    public const int Width = 1280, Height = 720;

    /// <summary>The frame of the game the bare loop copies.</summary>
    public const int CaptureFrame = 120;

    /// <summary>An engine in a window, or null with the reason printed (no display: run under xvfb-run).</summary>
    public static GameEngine? Open(string benchmark, out RaylibBackend? backend)
    {
        backend = RaylibBackend.Open(new DesktopOptions { Width = Width, Height = Height, VSync = false }, out string? error);
        if (backend == null)
        {
            Console.Error.WriteLine($"{benchmark}: {error}");
            return null;
        }
        var engine = new GameEngine(backend, BenchOptions.Shipped);
        backend.Attach(engine);
        engine.Time.TargetFrameRate = 0;
        return engine;
    }

    /// <summary>Plays up to the capture frame, then times the game against a bare loop drawing what that frame drew.</summary>
    public static GameAgainstBare.Result Compare(string name, GameEngine engine, RaylibBackend backend)
    {
        for (int i = 0; i < CaptureFrame; i++) engine.RunFrame(1f / 60f);
        // A level's start applies the player's settings (a frame cap, vsync); the timing runs without either.
        engine.Time.TargetFrameRate = 0;
        backend.Display.VSync = false;
        using var bare = new BareRaylibLoop(FrameCapture.Of(engine.Scene), Width, Height);
        return GameAgainstBare.Run(name, engine, backend, bare);
    }
}
