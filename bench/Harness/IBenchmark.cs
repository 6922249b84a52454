namespace Emberfall.Bench.Harness;

/// <summary>One named benchmark; the harness finds every implementation by reflection.</summary>
public interface IBenchmark
{
    /// <summary>"subsystem.what", such as "foundation.load-2000-objects".</summary>
    string Name { get; }

    void Run(BenchContext bench);
}
