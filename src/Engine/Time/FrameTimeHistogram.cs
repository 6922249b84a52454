namespace Emberfall.Engine;

/// <summary>
/// Frame times of a whole run in tenths of a millisecond (the last bin holds everything from 250 ms
/// up), for the mean and percentiles a window run reports at its end without keeping every frame.
/// </summary>
public sealed class FrameTimeHistogram
{
    const float BinMs = 0.1f;
    readonly int[] bins = new int[2500];
    double totalMs;

    public int Count { get; private set; }

    public double MeanMs => Count == 0 ? 0 : totalMs / Count;

    /// <summary>The longest frame, in milliseconds.</summary>
    public float MaxMs { get; private set; }

    public void Add(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) return;
        float ms = seconds * 1000f;
        bins[Math.Min((int)(ms / BinMs), bins.Length - 1)]++;
        totalMs += ms;
        MaxMs = Math.Max(MaxMs, ms);
        Count++;
    }

    /// <summary>The time at or under which the given share of frames fall (the upper edge of its bin), 0 with no frames.</summary>
    public float PercentileMs(float share)
    {
        if (Count == 0) return 0f;
        int wanted = (int)Math.Ceiling(Math.Clamp(share, 0f, 1f) * Count), seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= wanted && seen > 0) return (i + 1) * BinMs;
        }
        return bins.Length * BinMs;
    }
}
