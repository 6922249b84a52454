namespace Emberfall.Engine.Hosting;

/// <summary>A screen size with its refresh rate in hertz (0 when unknown).</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 0)
{
    public override string ToString() => $"{Width} x {Height}" + (RefreshRate > 0 ? $" @ {RefreshRate} Hz" : "");
}

/// <summary>The window and the monitor it is on.</summary>
public interface IDisplay
{
    /// <summary>The monitor's own mode (its resolution), whatever the window's size.</summary>
    Resolution CurrentResolution { get; }

    /// <summary>The window's drawable size in pixels.</summary>
    Resolution WindowSize { get; }

    bool FullScreen { get; set; }

    bool VSync { get; set; }

    /// <summary>The share of the window's size the 3D scene renders at (0.25..1), scaled up to fill it.</summary>
    float RenderScale { get; set; }

    /// <summary>Edge smoothing of the 3D scene, from the next frame on.</summary>
    Antialiasing Antialiasing { get; set; }

    /// <summary>Sets the size the game renders at and the window mode.</summary>
    void SetResolution(int width, int height, bool fullScreen);
}

/// <summary>A display that only remembers what it is told (headless runs and tests).</summary>
public sealed class NullDisplay : IDisplay
{
    public Resolution CurrentResolution { get; set; } = new(1920, 1080, 60);

    public Resolution WindowSize { get; private set; } = new(1280, 720, 60);

    public bool FullScreen { get; set; }

    public bool VSync { get; set; } = true;

    public float RenderScale { get; set; } = 1f;

    public Antialiasing Antialiasing { get; set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 1 || height < 1) return;
        WindowSize = new Resolution(width, height, CurrentResolution.RefreshRate);
        FullScreen = fullScreen;
    }
}
