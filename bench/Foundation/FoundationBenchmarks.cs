/*
 * Benchmarks of the engine's basic running costs: dispatching updates, a steady frame, loading a
 * level from text, copying a template and re-arming delayed calls. Each Run builds its own engine
 * through BenchEngine.Create, fills it with objects and hands a delegate to the BenchContext,
 * which times it, counts its allocations and records the result beside its limits. Going over a
 * limit marks the result as not passed; it does not throw. The engine is disposed when Run ends,
 * so the benchmarks share no scene.
 */
using System.Text;
using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;

namespace Emberfall.Bench.Foundation;

static class BenchEngine
{
    /// <summary>
    /// Lists this assembly beside the game's own because the level text in LevelLoad names Crate
    /// and Ticker, which are declared here.
    /// </summary>
    public static GameEngine Create() => new(null, new EngineOptions
    {
        LogToConsole = false,
        SettingsFile = Path.Combine(Path.GetTempPath(), "emberfall-bench-settings.json"),
        Module = new EngineModule
        {
            ComponentAssemblies = [typeof(BenchEngine).Assembly, .. Emberfall.App.GameModule.Instance.ComponentAssemblies],
            RegisterAssets = Emberfall.App.GameModule.Instance.RegisterAssets,
        },
    });
}

public sealed class UpdateDispatch : IBenchmark
{
    public string Name => "foundation.update-10000-components";

    public void Run(BenchContext bench)
    {
        using GameEngine engine = BenchEngine.Create();
        var tickers = new Ticker[10_000];
        for (int i = 0; i < tickers.Length; i++) tickers[i] = engine.Scene.CreateObject("T" + i).AddComponent<Ticker>();
        // The next two measurements run no whole frame themselves, so they work with the delta
        // time this one leaves.
        engine.RunFrame(1f / 60f);
        // Calls the update pass directly, leaving out the rest of a frame; 300 µs over 10,000
        // components allows 30 ns each.
        BenchResult dispatch = bench.Measure("per-frame update pass over 10,000 components", 2_000, () => engine.Scene.RunFrameUpdate(), limitMicroseconds: 300, limitBytesPerIteration: 0);
        BenchResult bare = bench.Measure("bare loop doing the same work", 2_000, () =>
        {
            float dt = engine.Time.DeltaTime;
            for (int i = 0; i < tickers.Length; i++) tickers[i].Tick(dt);
        });
        Console.WriteLine($"  dispatch / bare loop: {dispatch.MicrosecondsPerIteration / bare.MicrosecondsPerIteration:0.0}x");
        bench.Measure("whole frame with them (all worlds)", 1_000, () => engine.RunFrame(1f / 60f), limitBytesPerIteration: 0);
    }
}

public sealed class SteadyFrame : IBenchmark
{
    public string Name => "foundation.test-room-frame";

    public void Run(BenchContext bench)
    {
        using GameEngine engine = BenchEngine.Create();
        // Falls back to the first level of the build list when there is no test-room; the result's
        // label carries the level actually loaded.
        engine.LoadLevelNow(engine.BuildList.IndexOf("test-room") >= 0 ? "test-room" : engine.BuildList.NameAt(0)!);
        bench.Measure($"steady-state frame of {engine.ActiveLevelName}", 1_000, () => engine.RunFrame(1f / 60f), limitBytesPerIteration: 0, warmup: 120);
    }
}

public sealed class LevelLoad : IBenchmark
{
    public string Name => "foundation.load-2000-objects";

    public void Run(BenchContext bench)
    {
        // 400 groups of a parent with four children: 2,000 objects, half of them template instances.
        var json = new StringBuilder();
        json.Append("""{ "templates": { "Crate": { "layer": 0, "components": [{ "type": "Crate", "Health": 50, "Weights": [1, 2, 3] }] } }, "objects": [""");
        for (int g = 0; g < 400; g++)
        {
            if (g > 0) json.Append(',');
            json.Append($$"""{ "id": "g{{g}}", "name": "Group {{g}}", "position": [{{g}}, 0, 0], "children": [""");
            for (int c = 0; c < 4; c++)
            {
                if (c > 0) json.Append(',');
                // Children 0 and 2 are template instances that add only an Owner, 800 in all; 1
                // and 3 spell out their fields and carry a Ticker too. Owner refers to the group's
                // id.
                if (c % 2 == 0)
                    json.Append($$"""{ "template": "Crate", "name": "Crate {{c}}", "position": [0, {{c}}, 0], "components": [{ "type": "Crate", "Owner": "g{{g}}" }] }""");
                else
                    json.Append($$"""{ "name": "Block {{c}}", "rotation": [0, {{c * 10}}, 0], "components": [{ "type": "Crate", "Offset": [1, 2, 3], "Tint": "#ff8800", "Mask": [0, 8], "Owner": "g{{g}}" }, { "type": "Ticker", "Speed": 2 }] }""");
            }
            json.Append("] }");
        }
        json.Append("] }");
        string text = json.ToString();
        using GameEngine engine = BenchEngine.Create();
        // The text is built beforehand, so only parsing, building and disposal are timed.
        // Disposing inside the operation keeps the repeated loads from piling up.
        bench.MeasureOnce("load a level of 2,000 objects", () => engine.Levels.LoadText(text, "bench.json").Dispose(), limitMilliseconds: 150);
    }
}

public sealed class TemplateCopy : IBenchmark
{
    public string Name => "foundation.copy-50-object-template";

    public void Run(BenchContext bench)
    {
        using GameEngine engine = BenchEngine.Create();
        Scene scene = engine.Scene;
        SceneObject template = scene.CreateTemplate("Big");
        for (int i = 0; i < 49; i++)
        {
            // Every seventh part hangs from the root and the next six from that newest child: 7
            // branches of 7 objects, 49 with the root making 50. Part 0 must go to the root, as
            // there is no child to fetch yet.
            SceneObject child = scene.CreateObject("Part " + i, i % 7 == 0 ? template.Transform : template.Transform.GetChild(template.Transform.ChildCount - 1));
            Crate crate = child.AddComponent<Crate>();
            crate.Owner = template;
            crate.Weights = [1, 2, 3];
        }
        var copies = new List<SceneObject>();
        bench.Measure("copy a template of 50 objects", 2_000,
            () => copies.Add(scene.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)),
            limitMicroseconds: 50,
            cleanup: () =>
            {
                // Runs after every 100 copies by Measure's default, outside its time and byte
                // counts, so live copies stay bounded. Clear keeps the list's capacity, so later
                // batches need not grow it.
                foreach (SceneObject c in copies) scene.RemoveNow(c);
                copies.Clear();
                engine.RunFrame(1f / 60f);
            });
    }
}

public sealed class DelayedCallChurn : IBenchmark
{
    public string Name => "foundation.delayed-calls-1000";

    public void Run(BenchContext bench)
    {
        using GameEngine engine = BenchEngine.Create();
        for (int i = 0; i < 1_000; i++) engine.Scene.CreateObject("R" + i).AddComponent<Rearmer>();
        // A 0.05 s delay is about three frames at 60 Hz, and all the components are armed
        // together, so the calls fall due in bursts; the batch average spreads these over the
        // quiet frames.
        bench.Measure("frame with 1,000 components re-arming a delayed call", 2_000, () => engine.RunFrame(1f / 60f), limitBytesPerIteration: 0);
    }
}
