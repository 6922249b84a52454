using Emberfall.Bench.Harness;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;

namespace Emberfall.Bench.Hosting;

/// <summary>What the always-on input history costs: the time of recording a frame and the memory of two minutes of them.</summary>
public sealed class InputHistoryCost : IBenchmark
{
    public string Name => "hosting.input-history";

    public void Run(BenchContext bench)
    {
        using var engine = new GameEngine(null, new EngineOptions
        {
            LogToConsole = false,
            SettingsFile = Path.Combine(Path.GetTempPath(), "emberfall-bench-settings.json"),
            Module = Emberfall.App.GameModule.Instance,
        });
        engine.LoadLevelNow("Playground");
        // A busy frame: keys and a mouse button held, the mouse moving, a stick pushed.
        engine.Input.PressKey(Key.W);
        engine.Input.PressKey(Key.LeftShift);
        engine.Input.SetMouseButton(MouseButton.Left, true);
        engine.Input.AddMouseDelta(new System.Numerics.Vector2(4, -1));
        engine.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.4f);
        bench.Measure("record one frame into the history", 100_000, () => engine.InputHistory.Record(engine), limitMicroseconds: 20, limitBytesPerIteration: 0);

        // Two minutes at 60 frames a second, from an empty history.
        var history = new InputHistory();
        history.Restart("Playground", 1, ReplayStart.Capture(engine));
        InputFrame frame = InputFrame.Capture(engine);
        frame.DeltaTime = 1f / 60f;
        for (int f = 0; f < 120 * 60; f++) history.Add(frame);
        const long TwoMegabytes = 2 * 1024 * 1024;
        bench.Results.Add(new BenchResult($"memory held for 120 s at 60 frames a second ({history.Count} frames, {history.Bytes} B; the figure is bytes held)",
            1, 0, history.Bytes, history.Bytes, null, TwoMegabytes));
        Console.WriteLine($"  input history: {history.Bytes / 1024.0:0} KiB for {history.Seconds:0} s ({history.Count} frames), limit 2048 KiB");
        bench.MeasureOnce("write two minutes of history as a replay script", () => history.ToScriptJson(), limitMilliseconds: 50);
    }
}
