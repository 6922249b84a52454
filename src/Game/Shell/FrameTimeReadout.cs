using System.Numerics;

namespace Emberfall.Game.Shell;

/// <summary>The frame time in the top-right corner, smoothed, from a cache of texts so showing it allocates nothing.</summary>
public sealed class FrameTimeReadout
{
    const int TenthsCached = 1000;

    readonly string?[] texts = new string?[TenthsCached + 1];
    float smoothed = -1f;

    public void Reset() => smoothed = -1f;

    public void Draw(ShellPainter painter, float seconds)
    {
        float ms = seconds * 1000f;
        smoothed = smoothed < 0f ? ms : smoothed + (ms - smoothed) * 0.1f;
        int tenths = Math.Clamp((int)MathF.Round(smoothed * 10f), 0, TenthsCached);
        string text = texts[tenths] ??= tenths == TenthsCached ? "> 100 ms" : $"{tenths / 10f:0.0} ms";
        Vector2 size = painter.Measure(text, 16f);
        painter.Label(text, new Vector2(painter.Screen.X - size.X - 14f * painter.Unit, 10f * painter.Unit), 16f, ShellPainter.Text);
    }
}
