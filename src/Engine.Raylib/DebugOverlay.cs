using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>The F3 overlay: a frame time graph, the last ten seconds' mean and 99th percentile, and the frame's counts, top left over the scene.</summary>
sealed class DebugOverlay
{
    const int History = 600, Graphed = 120;
    readonly float[] frameTimes = new float[History], sorted = new float[History];
    int next, recorded;
    string text = "";
    double refreshedAt = double.NegativeInfinity;

    public void Record(float seconds)
    {
        frameTimes[next] = seconds;
        next = (next + 1) % History;
        recorded = Math.Min(recorded + 1, History);
    }

    public void Draw(GameEngine engine, in RenderStats stats, FontRenderer font)
    {
        const int x = 12, y = 12, graphHeight = 60, barWidth = 2;
        int width = Graphed * barWidth;
        RL.DrawRectangle(x - 6, y - 6, Math.Max(width, 470) + 12, graphHeight + 140, new Raylib_cs.Color(10, 12, 16, 170));
        // 16.7 ms (60 per second) and 33.3 ms guides; bars above the first turn amber, above the second red.
        int line60 = y + graphHeight - (int)(graphHeight * 16.7f / 40f), line30 = y + graphHeight - (int)(graphHeight * 33.3f / 40f);
        RL.DrawLine(x, line60, x + width, line60, new Raylib_cs.Color(120, 200, 120, 120));
        RL.DrawLine(x, line30, x + width, line30, new Raylib_cs.Color(220, 120, 90, 120));
        for (int i = 0; i < Graphed; i++)
        {
            float ms = frameTimes[(next + History - Graphed + i) % History] * 1000f;
            int h = (int)Math.Clamp(ms / 40f * graphHeight, 1f, graphHeight);
            var c = ms > 33.3f ? new Raylib_cs.Color(230, 90, 70, 255) : ms > 16.8f ? new Raylib_cs.Color(235, 180, 60, 255) : new Raylib_cs.Color(120, 210, 140, 255);
            RL.DrawRectangle(x + i * barWidth, y + graphHeight - h, barWidth - 1 > 0 ? barWidth - 1 : 1, h, c);
        }
        // The counts change slowly to the eye; rebuilding the text a few times a second is enough.
        double now = engine.Time.UnscaledElapsedSeconds;
        if (now - refreshedAt > 0.25)
        {
            refreshedAt = now;
            float last = frameTimes[(next + History - 1) % History] * 1000f;
            (float mean, float p99) = Spread();
            Scene scene = engine.Scene;
            text = $"mean {mean:0.0} ms ({(mean > 0f ? 1000f / mean : 0f):0} fps), 99th percentile {p99:0.0} ms\n" +
                   $"over the last {recorded} frames (this one {last:0.0} ms)\n" +
                   $"objects {scene.Objects.Count}  bodies {scene.Physics.BodyCount}  drawn {stats.Objects}  culled {stats.Culled}\n" +
                   $"draw calls {stats.DrawCalls}  shadow casters {stats.ShadowCasters}\n" +
                   $"particles {stats.Particles}  lights {stats.Lights}  debug shapes {engine.DebugDraw.Count}";
        }
        font.Draw(text, new Vector2(x, y + graphHeight + 8), 18f, new Raylib_cs.Color(235, 238, 242, 255));
    }

    /// <summary>Mean and 99th percentile in milliseconds of the frames recorded (sorting a copy allocates nothing).</summary>
    (float Mean, float P99) Spread()
    {
        if (recorded == 0) return (0f, 0f);
        Span<float> times = sorted.AsSpan(0, recorded);
        for (int i = 0; i < recorded; i++) times[i] = frameTimes[(next + History - recorded + i) % History];
        times.Sort();
        float sum = 0f;
        foreach (float t in times) sum += t;
        return (sum / recorded * 1000f, times[Math.Min(recorded - 1, (int)MathF.Ceiling(0.99f * recorded) - 1)] * 1000f);
    }
}
