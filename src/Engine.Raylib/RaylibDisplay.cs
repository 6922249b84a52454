using Emberfall.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// The window and its monitor. Full screen is borderless on the desktop (no mode switch), so a lower
/// resolution asked for in full screen becomes the size the scene renders at, scaled up to the screen.
/// </summary>
sealed class RaylibDisplay : IDisplay
{
    bool vsync;
    Resolution windowed = new(1280, 720);

    public RaylibDisplay(bool vsync) => this.vsync = vsync;

    Resolution fullScreenRenderSize;
    float renderScale = 1f;

    /// <summary>The size the 3D scene renders at when it differs from the window (0 x 0: the window's own).</summary>
    public Resolution RenderSize
    {
        get
        {
            if (fullScreenRenderSize.Width > 0 || renderScale >= 1f) return fullScreenRenderSize;
            return new Resolution(Math.Max(1, (int)(RL.GetScreenWidth() * renderScale)), Math.Max(1, (int)(RL.GetScreenHeight() * renderScale)));
        }
    }

    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    public Antialiasing Antialiasing { get; set; }

    public Resolution CurrentResolution
    {
        get
        {
            int m = RL.GetCurrentMonitor();
            return new Resolution(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m), RL.GetMonitorRefreshRate(m));
        }
    }

    public Resolution WindowSize => new(RL.GetScreenWidth(), RL.GetScreenHeight(), RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()));

    public bool FullScreen
    {
        get => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();
        set
        {
            if (value == FullScreen) return;
            if (value) windowed = WindowSize;
            RL.ToggleBorderlessWindowed();
            if (!value && windowed.Width > 0) RL.SetWindowSize(windowed.Width, windowed.Height);
        }
    }

    public bool VSync
    {
        get => vsync;
        set
        {
            vsync = value;
            ApplySwapInterval(value);
        }
    }

    /// <summary>
    /// Waits for the vertical blank or not. A driver may wait by default (Mesa does, and so did every
    /// frame under the virtual screen, at 60 Hz), and raylib only tells it not to when the flag was set
    /// before: set it, then clear it.
    /// </summary>
    public static void ApplySwapInterval(bool vsync)
    {
        RL.SetWindowState(ConfigFlags.VSyncHint);
        if (!vsync) RL.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 1 || height < 1) return;
        if (fullScreen)
        {
            FullScreen = true;
            Resolution screen = CurrentResolution;
            fullScreenRenderSize = width >= screen.Width && height >= screen.Height ? default : new Resolution(width, height);
        }
        else
        {
            FullScreen = false;
            fullScreenRenderSize = default;
            RL.SetWindowSize(width, height);
        }
    }

    public void ToggleFullScreen() => FullScreen = !FullScreen;
}
