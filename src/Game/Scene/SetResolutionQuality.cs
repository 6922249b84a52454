using Emberfall.Engine;
using Emberfall.Engine.Hosting;

namespace Emberfall.Game;

/// <summary>
/// Renders at a fraction of the display's resolution. The display's size is stored once, at the first
/// start, so later starts divide the same figures instead of shrinking what an earlier start set.
/// </summary>
public sealed class SetResolutionQuality : Component, ILevelCheck
{
    const string WidthKey = "screenresolutionWid";
    const string HeightKey = "screenresolutionHi";

    public float ResolutionQuality;
    public Resolution start_current_resolution;

    public string? FindLevelProblem() =>
        ResolutionQuality > 0f && float.IsFinite(ResolutionQuality)
            ? null
            : $"field 'ResolutionQuality' is {ResolutionQuality}: the divisor of the display's size must be above 0";

    protected override void Setup()
    {
        SettingsStore settings = Scene.Engine.Settings;
        if (settings.HasKey(WidthKey) && settings.HasKey(HeightKey))
        {
            SetRenderResolutionQuality(settings.GetInt(WidthKey), settings.GetInt(HeightKey));
            return;
        }
        Resolution display = Scene.Engine.Backend.Display.CurrentResolution;
        settings.SetInt(WidthKey, display.Width);
        settings.SetInt(HeightKey, display.Height);
        SetRenderResolutionQuality(display.Width, display.Height);
    }

    public void SetRenderResolutionQuality(int width, int height)
    {
        start_current_resolution = new Resolution(width, height, start_current_resolution.RefreshRate);
        int dividedWidth = (int)(width / ResolutionQuality);
        int dividedHeight = (int)(height / ResolutionQuality);
        Scene.Engine.Backend.Display.SetResolution(dividedWidth, dividedHeight, fullScreen: true);
        Log.Info("Resolution: Width: " + dividedWidth + "Height: " + dividedHeight);
    }
}
