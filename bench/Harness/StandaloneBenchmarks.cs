namespace Emberfall.Bench.Harness;

// Benchmarks written before the harness existed keep their own timing and report; these entries make
// them runnable by name until they implement IBenchmark themselves.

public sealed class HudStandalone : IBenchmark
{
    public string Name => "ui.hud";

    public void Run(BenchContext bench) => Emberfall.Bench.UI.HudBenchmark.Run();
}
