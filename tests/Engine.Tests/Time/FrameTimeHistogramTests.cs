/*
 * Feeds FrameTimeHistogram times in seconds and checks the count, mean, maximum and percentiles it
 * gives back in milliseconds.
 */
namespace Emberfall.Engine.Tests.Time;

public class FrameTimeHistogramTests
{
    [Fact]
    public void Mean_and_percentiles_of_a_run_with_a_few_slow_frames()
    {
        var frames = new FrameTimeHistogram();
        for (int i = 0; i < 990; i++) frames.Add(0.010f);
        for (int i = 0; i < 10; i++) frames.Add(0.040f);
        Assert.Equal(1000, frames.Count);
        // The mean is (990 × 10 + 10 × 40) / 1000 = 10.3 ms.
        Assert.Equal(10.3, frames.MeanMs, 2);
        // 99 % of the frames take 10 ms (its bin's upper edge), the slowest 1 % 40 ms.
        Assert.Equal(10.1f, frames.PercentileMs(0.99f), 2);
        // The 995th of 1000 frames lies past the 990 short ones, so the answer is the upper edge
        // of the 40 ms bin, while MaxMs stays at 40.
        Assert.Equal(40.1f, frames.PercentileMs(0.995f), 2);
        Assert.Equal(40f, frames.MaxMs, 2);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void Unreadable_times_are_left_out(float seconds)
    {
        var frames = new FrameTimeHistogram();
        frames.Add(seconds);
        Assert.Equal(0, frames.Count);
        Assert.Equal(0f, frames.PercentileMs(0.99f));
    }

    [Fact]
    public void A_frame_longer_than_the_bins_counts_in_the_last()
    {
        var frames = new FrameTimeHistogram();
        frames.Add(2f);
        // The mean uses the full 2000 ms, but a percentile cannot exceed the last bin's edge at
        // 250 ms.
        Assert.Equal(2000, frames.MeanMs, 3);
        Assert.Equal(250f, frames.PercentileMs(0.99f), 2);
    }
}
