// Benchmarks: dotnet run -c Release --project bench -- NAME|all|list
//
// Adding one: put a class in bench/<Subsystem>/ that implements IBenchmark (bench/Harness/IBenchmark.cs):
//
//     public sealed class StepBoxes : IBenchmark
//     {
//         public string Name => "physics.step-2000-boxes";
//         public void Run(BenchContext bench) =>
//             bench.Measure("one step", iterations: 200, () => world.Step(0.02f), limitMicroseconds: 3000);
//     }
//
// Classes are found by the interface; names are matched exactly or by prefix ("physics" runs all
// physics.*). Each Measure call warms up, then times many iterations with a Stopwatch and counts the
// managed bytes allocated on the calling thread; a limit that is missed marks the run as failed.
using Emberfall.Bench.Harness;

return BenchRunner.Run(args);
