namespace Emberfall.Engine.Raylib;

/// <summary>How the desktop window starts.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Write a PNG here after the last frame (with Frames).</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>Runs the game in a native window. Placeholder until the desktop backend lands.</summary>
public static class DesktopHost
{
    /// <summary>Opens the window, loads the level and runs until the window closes; returns the process exit code.</summary>
    public static int Run(DesktopOptions options, EngineOptions engineOptions, string levelName)
    {
        Console.Error.WriteLine("the desktop window is not available yet");
        return 1;
    }
}
