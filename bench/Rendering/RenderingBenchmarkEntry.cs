using Emberfall.Bench.Harness;

namespace Emberfall.Bench.Rendering;

/// <summary>Runs the window benchmark from the harness; it needs a display and prints its own figures.</summary>
public sealed class RenderingBenchmarkEntry : IBenchmark
{
    public string Name => "rendering.instances-3000";

    public void Run(BenchContext bench) => RenderingBenchmark.Run();
}
