using System.Runtime;

namespace Emberfall.Engine.Tests.Support;

/// <summary>
/// Counts what the current thread allocates while some work runs, with collections held off: a
/// collection started in the middle retires this thread's allocation buffer, which then shows as up
/// to 8 KB the work never asked for. Tests that count run in <see cref="AllocationCounting"/>, alone.
/// </summary>
public static class Allocations
{
    // Far more than a counted stretch of frames and whatever runs beside it allocates.
    const long Budget = 64L << 20;

    public static long By(Action work)
    {
        bool held = GC.TryStartNoGCRegion(Budget);
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            if (held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }

    /// <summary>
    /// The least a round of the work allocates, over several rounds (given the round's number), for
    /// tests that run beside others: a steady cost shows in every round, a one-off of the runtime's
    /// (code recompiled on a busy machine, a collection in the middle) in one only.
    /// </summary>
    public static long LeastOf(int rounds, Action<int> work)
    {
        long least = long.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work(round);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}

/// <summary>Tests that count allocations: run after the others, one at a time, so no other test's work lands in a count.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "allocation counting";
}
