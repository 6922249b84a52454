/*
 * Turns command-line arguments into a benchmark run: reflection creates the benchmarks, the
 * arguments select among them, and the selected ones run in name order against one shared
 * BenchContext. The results gathered there decide the exit code after the last one.
 */
namespace Emberfall.Bench.Harness;

/// <summary>Finds the benchmarks, runs the ones asked for and reports; exit code 1 when a limit is missed.</summary>
public static class BenchRunner
{
    public static int Run(string[] args)
    {
        // Only concrete classes with a public parameterless constructor are found, since Activator
        // creates them without arguments.
        List<IBenchmark> all = typeof(BenchRunner).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "list" or "--help")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- NAME|PREFIX|all");
            foreach (IBenchmark b in all) Console.WriteLine("  " + b.Name);
            return args.Length == 0 ? 2 : 0;
        }
        // An argument matches a whole name or a prefix ending at a dot: "physics" selects
        // "physics.step-2000-boxes", "phys" does not. Filtering the benchmarks, not the arguments,
        // keeps overlapping arguments from running one twice.
        var chosen = all.Where(b => args.Any(a => a == "all" || b.Name == a || b.Name.StartsWith(a + ".", StringComparison.Ordinal))).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no benchmark matches {string.Join(" ", args)}; known: {string.Join(", ", all.Select(b => b.Name))}");
            return 2;
        }
        var context = new BenchContext();
        foreach (IBenchmark b in chosen)
        {
            Console.WriteLine(b.Name);
            // The last benchmark's garbage is collected now, not by a background collection during this one.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            b.Run(context);
        }
        int failed = context.Results.Count(r => !r.Passed);
        Console.WriteLine($"{context.Results.Count - failed} within limits, {failed} over");
        return failed == 0 ? 0 : 1;
    }
}
