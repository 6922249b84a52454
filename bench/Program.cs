// Placeholder until the benchmark harness lands; `dotnet run -c Release --project bench -- ui` runs the UI benchmark.
if (args.Length > 0 && args[0] == "ui")
{
    Emberfall.Bench.UI.HudBenchmark.Run();
    return;
}
if (args.Length > 0 && args[0] == "rendering")
{
    Emberfall.Bench.Rendering.RenderingBenchmark.Run();
    return;
}
Console.WriteLine("no benchmarks yet");
