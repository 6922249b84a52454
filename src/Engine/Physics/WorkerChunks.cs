using Batch = Jitter2.Parallelization.Parallel.Batch;
using JParallel = Jitter2.Parallelization.Parallel;

namespace Emberfall.Engine.Physics;

/// <summary>
/// Runs numbered chunks of work on the solver's worker pool. Every thread, the calling one included,
/// takes the next chunk until none is left, so a worker that wakes late simply takes fewer: a fixed
/// split into one part per thread would wait for the latest. Each chunk writes only its own results,
/// so the outcome does not depend on which thread ran which chunk.
/// </summary>
internal sealed class WorkerChunks
{
    readonly Action<Batch> worker;
    Action<int>? chunk;
    int next, count;

    public WorkerChunks() => worker = Work;

    /// <summary>Runs chunks 0 to <paramref name="chunks"/> - 1, in order on this thread unless <paramref name="parallel"/>.</summary>
    public void Run(int chunks, Action<int> run, bool parallel)
    {
        if (!parallel || chunks < 2)
        {
            for (int i = 0; i < chunks; i++) run(i);
            return;
        }
        chunk = run;
        count = chunks;
        next = -1;
        int threads = Math.Min(chunks, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount);
        try
        {
            JParallel.ForBatch(0, threads, threads, worker, true);
        }
        finally
        {
            chunk = null;
        }
    }

    void Work(Batch _)
    {
        Action<int> run = chunk!;
        int i;
        while ((i = Interlocked.Increment(ref next)) < count) run(i);
    }

    /// <summary>The items of chunk <paramref name="index"/> when <paramref name="items"/> are cut into chunks of <paramref name="size"/>.</summary>
    public static void Bounds(int index, int size, int items, out int start, out int end)
    {
        start = index * size;
        end = Math.Min(items, start + size);
    }

    public static int ChunksFor(int items, int size) => (items + size - 1) / size;
}
