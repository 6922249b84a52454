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
    public static double Compare(BenchContext bench, string bareLabel, Action bare, string oursLabel, Action ours, int iterations, int rounds, double ratioLimit)
    {
        for (int i = 0; i < iterations; i++) { bare(); ours(); }
        double bestBare = double.MaxValue, bestOurs = double.MaxValue;
        long bytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            bestBare = Math.Min(bestBare, Time(bare, iterations, out _));
            bestOurs = Math.Min(bestOurs, Time(ours, iterations, out long allocated));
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
        Console.WriteLine($"  ratio {ratio:0.00} (limit {ratioLimit:0.00})");
        return ratio;
    }

    static double Time(Action operation, int iterations, out long allocated)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < iterations; i++) operation();
        long end = Stopwatch.GetTimestamp();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (end - start) * 1_000_000.0 / Stopwatch.Frequency / iterations;
    }
}
