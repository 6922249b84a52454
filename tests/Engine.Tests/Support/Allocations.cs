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
}

/// <summary>Tests that count allocations: run after the others, one at a time, so no other test's work lands in a count.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "allocation counting";
}
