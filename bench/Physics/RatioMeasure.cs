using System.Diagnostics;
using Emberfall.Bench.Harness;

namespace Emberfall.Bench.Physics;

/// <summary>
/// Times our operation against the bare library's in alternating rounds and compares the best round of
/// each, so load from other processes on the machine hits both sides alike. Allocations are counted on
/// our side over every round.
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
        double bestBare = double.MaxValue, bestOurs = double.MaxValue;
        long bytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            bestBare = Math.Min(bestBare, Time(bare, iterations, frameGapMicroseconds, out _));
            bestOurs = Math.Min(bestOurs, Time(ours, iterations, frameGapMicroseconds, out long allocated));
            bytes += allocated;
        }
        int total = iterations * rounds;
        var bareResult = new BenchResult(bareLabel + " (best round)", iterations, bestBare, 0, 0, null, null);
        var oursResult = new BenchResult(oursLabel + " (best round)", iterations, bestOurs, (double)bytes / total, bytes, bestBare * ratioLimit, 0);
        bench.Results.Add(bareResult);
        bench.Results.Add(oursResult);
        Console.WriteLine("  " + bareResult);
        Console.WriteLine("  " + oursResult);
        double ratio = bestOurs / bestBare;
        Console.WriteLine(ratioLimit is double limit ? $"  ratio {ratio:0.00} (limit {limit:0.00})" : $"  ratio {ratio:0.00}");
        return ratio;
    }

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
