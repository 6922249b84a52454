using System.Diagnostics;

namespace Emberfall.Bench.Harness;

/// <summary>What a benchmark measures with: timing and allocation counts over many iterations, checked against limits.</summary>
public sealed class BenchContext
{
    public List<BenchResult> Results { get; } = new();

    /// <summary>
    /// Times an operation: warm-up (at least warmup runs and half a second, so the JIT's optimised
    /// code is what gets measured), then iterations; per-iteration time and allocated bytes are
    /// reported. cleanup, when given, runs every cleanupEvery iterations outside the measurement.
    /// </summary>
    public BenchResult Measure(string label, int iterations, Action operation, double? limitMicroseconds = null, long? limitBytesPerIteration = null,
        int warmup = -1, Action? cleanup = null, int cleanupEvery = 100)
    {
        if (warmup < 0) warmup = Math.Max(1, iterations / 10);
        var warming = Stopwatch.StartNew();
        for (int i = 0; i < warmup || warming.ElapsedMilliseconds < 500; i++)
        {
            operation();
            if (cleanup != null && i % cleanupEvery == cleanupEvery - 1) cleanup();
        }
        cleanup?.Invoke();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long bytes = 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++)
        {
            operation();
            if (cleanup != null && i % cleanupEvery == cleanupEvery - 1)
            {
                watch.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                cleanup();
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
            }
        }
        watch.Stop();
        bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var result = new BenchResult(label, iterations, watch.Elapsed.TotalMilliseconds * 1000.0 / iterations, (double)bytes / iterations, bytes, limitMicroseconds, limitBytesPerIteration);
        Results.Add(result);
        Console.WriteLine("  " + result);
        return result;
    }

    /// <summary>Times a single run of something slow (a level load), after warm-up runs.</summary>
    public BenchResult MeasureOnce(string label, Action operation, double? limitMilliseconds = null, int warmup = 2, int repeats = 5)
    {
        for (int i = 0; i < warmup; i++) operation();
        double best = double.MaxValue;
        long bytes = 0;
        for (int i = 0; i < repeats; i++)
        {
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            operation();
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds * 1000.0);
        }
        var result = new BenchResult(label + $" (best of {repeats})", 1, best, bytes, bytes, limitMilliseconds * 1000.0, null);
        Results.Add(result);
        Console.WriteLine("  " + result);
        return result;
    }
}

public sealed record BenchResult(string Label, int Iterations, double MicrosecondsPerIteration, double BytesPerIteration, long TotalBytes, double? LimitMicroseconds, long? LimitBytesPerIteration)
{
    public bool Passed =>
        (LimitMicroseconds == null || MicrosecondsPerIteration <= LimitMicroseconds) &&
        (LimitBytesPerIteration == null || BytesPerIteration <= LimitBytesPerIteration);

    public override string ToString()
    {
        string time = MicrosecondsPerIteration >= 1000 ? $"{MicrosecondsPerIteration / 1000:0.000} ms" : $"{MicrosecondsPerIteration:0.00} µs";
        string limits = "";
        if (LimitMicroseconds is double l) limits += LimitMicroseconds >= 1000 ? $", limit {l / 1000:0.###} ms" : $", limit {l:0.##} µs";
        if (LimitBytesPerIteration is long b) limits += $", limit {b} B";
        return $"{Label}: {time} per iteration, {BytesPerIteration:0.#} B allocated per iteration ({TotalBytes} B over {Iterations}){limits}{(Passed ? "" : "  <-- OVER THE LIMIT")}";
    }
}
