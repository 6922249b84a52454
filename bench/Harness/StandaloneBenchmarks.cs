namespace Emberfall.Bench.Harness;

// Benchmarks written before the harness existed keep their own timing and report; these entries make
// them runnable by name until they implement IBenchmark themselves.

public sealed class NavigationStandalone : IBenchmark
{
    public string Name => "navigation.all";

    public void Run(BenchContext bench) => Emberfall.Bench.Navigation.NavigationBenchmarks.Run(Console.Out);
}

public sealed class HudStandalone : IBenchmark
{
    public string Name => "ui.hud";

    public void Run(BenchContext bench) => Emberfall.Bench.UI.HudBenchmark.Run();
}
