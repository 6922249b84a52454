using System.Diagnostics;

namespace Emberfall.Bench.Harness;

/// <summary>What a benchmark measures with: timing and allocation counts over many iterations, checked against limits.</summary>
public sealed class BenchContext
{
    public List<BenchResult> Results { get; } = new();

    /// <summary>
    /// Times an operation: warm-up (at least warmup runs and half a second, so the JIT's optimised
    /// code is what gets measured), then iterations in ten batches; the best batch's time per
    /// iteration (and the mean) and the allocated bytes are reported. cleanup, when given, runs every cleanupEvery iterations outside the measurement.
    /// </summary>
    public BenchResult Measure(string label, int iterations, Action operation, double? limitMicroseconds = null, long? limitBytesPerIteration = null,
        int warmup = -1, Action? cleanup = null, int cleanupEvery = 100)
    {
        if (warmup < 0) warmup = Math.Max(1, iterations / 10);
        // The warm-up runs the same loop as the measurement, so the loop itself is optimised code too.
        var warming = Stopwatch.StartNew();
        do Repeat(operation, warmup, cleanup, cleanupEvery, new Stopwatch(), out _);
        while (warming.ElapsedMilliseconds < 500);
        cleanup?.Invoke();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // A full collection empties the shared array pools; let them fill again before counting.
        Repeat(operation, warmup, cleanup, cleanupEvery, new Stopwatch(), out _);
        // Ten batches; the best batch is the figure, since other work on the machine only ever adds time.
        int batches = Math.Min(10, iterations);
        int perBatch = iterations / batches;
        double best = double.MaxValue, total = 0;
        long bytes = 0;
        for (int b = 0; b < batches; b++)
        {
            var watch = new Stopwatch();
            Repeat(operation, perBatch, cleanup, cleanupEvery, watch, out long batchBytes);
            bytes += batchBytes;
            double micro = watch.Elapsed.TotalMilliseconds * 1000.0 / perBatch;
            best = Math.Min(best, micro);
            total += micro;
        }
        var result = new BenchResult(label, perBatch * batches, best, (double)bytes / (perBatch * batches), bytes, limitMicroseconds, limitBytesPerIteration)
        {
            MeanMicroseconds = total / batches,
        };
        Results.Add(result);
        Console.WriteLine("  " + result);
        return result;
    }

    /// <summary>Runs the operation, timing it on watch and counting its allocations, with cleanup outside both.</summary>
    static void Repeat(Action operation, int iterations, Action? cleanup, int cleanupEvery, Stopwatch watch, out long bytes)
    {
        bytes = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < iterations; i++)
        {
            operation();
            if (cleanup != null && i % cleanupEvery == cleanupEvery - 1)
            {
                watch.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                cleanup();
                before = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
            }
        }
        watch.Stop();
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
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
    /// <summary>The mean over all batches, beside the best batch that MicrosecondsPerIteration holds.</summary>
    public double? MeanMicroseconds { get; init; }

    public bool Passed =>
        (LimitMicroseconds == null || MicrosecondsPerIteration <= LimitMicroseconds) &&
        (LimitBytesPerIteration == null || BytesPerIteration <= LimitBytesPerIteration);

    public override string ToString()
    {
        string time = MicrosecondsPerIteration >= 1000 ? $"{MicrosecondsPerIteration / 1000:0.000} ms" : $"{MicrosecondsPerIteration:0.00} µs";
        string limits = "";
        if (LimitMicroseconds is double l) limits += LimitMicroseconds >= 1000 ? $", limit {l / 1000:0.###} ms" : $", limit {l:0.##} µs";
        if (LimitBytesPerIteration is long b) limits += $", limit {b} B";
        string mean = MeanMicroseconds is double m ? (m >= 1000 ? $" (mean {m / 1000:0.000} ms)" : $" (mean {m:0.00} µs)") : "";
        return $"{Label}: {time}{mean} per iteration, {BytesPerIteration:0.#} B allocated per iteration ({TotalBytes} B over {Iterations}){limits}{(Passed ? "" : "  <-- OVER THE LIMIT")}";
    }
}
