using System.Numerics;
using Emberfall.Engine.Audio;

namespace Emberfall.Engine.Hosting;

/// <summary>What a platform gives the engine: input, drawing, sound and the window.</summary>
public interface IBackend : IDisposable
{
    /// <summary>False for runs without a window (tests, benchmarks, the headless runner).</summary>
    bool HasWindow { get; }

    /// <summary>The drawable size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    IAudioDevice Audio { get; }

    /// <summary>The window's size and mode, and the monitor's resolution.</summary>
    IDisplay Display { get; }

    /// <summary>Fills this frame's input state from the platform.</summary>
    void PollInput(InputState input);

    /// <summary>Draws the current scene, then the frame's screen drawing and debug overlay.</summary>
    void Render(GameEngine engine);

    /// <summary>Shows the frame's screen drawing alone at once, outside the frame loop (a loading screen); nothing without a window.</summary>
    void PresentScreen(GameEngine engine) { }

    /// <summary>Saves a PNG of the next frame drawn; nothing without a window.</summary>
    void CaptureNextFrame(string path) { }
}
