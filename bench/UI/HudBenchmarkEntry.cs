using Emberfall.Bench.Harness;

namespace Emberfall.Bench.UI;

/// <summary>Runs the HUD benchmark from the harness; it measures and prints its own figures.</summary>
public sealed class HudBenchmarkEntry : IBenchmark
{
    public string Name => "ui.hud-60-elements";

    public void Run(BenchContext bench) => HudBenchmark.Run();
}
