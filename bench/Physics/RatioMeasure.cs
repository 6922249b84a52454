using System.Diagnostics;
using Emberfall.Bench.Harness;

namespace Emberfall.Bench.Physics;

/// <summary>
/// Times our operation against the bare library's in alternating rounds and compares the median round
/// of each: the machine's speed drifts from round to round, and neighbouring rounds see the same drift,
/// where each side's best round would be each side's luckiest moment. Allocations are counted on our
/// side over every round.
/// </summary>
static class RatioMeasure
{
    /// <summary>
    /// Without <paramref name="ratioLimit"/> the ratio is only shown (allocations stay limited).
    /// With <paramref name="frameGapMicroseconds"/> above zero, each call follows an untimed stretch of
    /// busy main-thread work of that length, as a game's frame puts between two fixed steps; only the
    /// calls are timed. Both sides then meet the solver's worker threads parked, as they are in a game.
    /// </summary>
    public static double Compare(BenchContext bench, string bareLabel, Action bare, string oursLabel, Action ours, int iterations, int rounds, double? ratioLimit,
        double frameGapMicroseconds = 0)
    {
        // Warm up as measured, so pools that grow under this pattern are full before counting.
        Time(bare, iterations, frameGapMicroseconds, out _);
        Time(ours, iterations, frameGapMicroseconds, out _);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bareRounds = new double[rounds];
        var ourRounds = new double[rounds];
        long bytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            bareRounds[r] = Time(bare, iterations, frameGapMicroseconds, out _);
            ourRounds[r] = Time(ours, iterations, frameGapMicroseconds, out long allocated);
            bytes += allocated;
        }
        double bareMedian = Median(bareRounds), oursMedian = Median(ourRounds);
        int total = iterations * rounds;
        var bareResult = new BenchResult(bareLabel + " (median round)", iterations, bareMedian, 0, 0, null, null);
        var oursResult = new BenchResult(oursLabel + " (median round)", iterations, oursMedian, (double)bytes / total, bytes, bareMedian * ratioLimit, 0);
        bench.Results.Add(bareResult);
        bench.Results.Add(oursResult);
        Console.WriteLine("  " + bareResult);
        Console.WriteLine("  " + oursResult);
        double ratio = oursMedian / bareMedian;
        string best = $"best rounds {Format(bareRounds.Min())} and {Format(ourRounds.Min())}";
        Console.WriteLine(ratioLimit is double limit ? $"  ratio {ratio:0.00} (limit {limit:0.00}); {best}" : $"  ratio {ratio:0.00}; {best}");
        return ratio;
    }

    static double Median(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    static string Format(double microseconds) => microseconds >= 1000 ? $"{microseconds / 1000:0.000} ms" : $"{microseconds:0.0} µs";

    static double Time(Action operation, int iterations, double frameGapMicroseconds, out long allocated)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long timed = 0;
        long gap = (long)(frameGapMicroseconds * Stopwatch.Frequency / 1_000_000);
        if (gap <= 0)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < iterations; i++) operation();
            timed = Stopwatch.GetTimestamp() - start;
        }
        else
            for (int i = 0; i < iterations; i++)
            {
                long until = Stopwatch.GetTimestamp() + gap;
                while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
                long start = Stopwatch.GetTimestamp();
                operation();
                timed += Stopwatch.GetTimestamp() - start;
            }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return timed * 1_000_000.0 / Stopwatch.Frequency / iterations;
    }
}
