using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// A full-screen black veil over the level and its HUD: it lifts when a level starts and falls before
/// a reload, so a level never pops in or out. Timed in real seconds, so slow motion does not stretch it.
/// </summary>
public sealed class ScreenFade : Component
{
    public float FadeInSeconds = 0.6f;

    /// <summary>0 clear, 1 black.</summary>
    public float Opacity = 1f;

    float target;
    float rate;

    protected override void Setup() => FadeTo(0f, FadeInSeconds);

    /// <summary>Eases the veil to an opacity over that many real seconds.</summary>
    public void FadeTo(float opacity, float seconds)
    {
        target = EngineMath.Clamp01(opacity);
        rate = seconds > 0f ? 1f / seconds : float.PositiveInfinity;
    }

    protected override void FrameUpdate()
    {
        float step = rate * Time.UnscaledDeltaTime;
        Opacity = Opacity < target ? MathF.Min(target, Opacity + step) : MathF.Max(target, Opacity - step);
    }

    protected override void OnScreenGui()
    {
        if (Opacity <= 0f) return;
        var size = Input.ScreenSize;
        Scene.Engine.ScreenDrawList.FillRect(new Rect(0f, 0f, size.X, size.Y), new Color(0f, 0f, 0f, Opacity));
    }
}
