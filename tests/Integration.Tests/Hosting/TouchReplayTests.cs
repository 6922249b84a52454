using System.Globalization;
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Tests.Support;
using Emberfall.Engine.UI;
using Emberfall.Game;

namespace Emberfall.Integration.Tests.Hosting;

/// <summary>A session on forced touch controls in a window of another size replays wherever it is replayed.</summary>
public class TouchReplayTests
{
    static readonly string[] Trace = ["Player/Transform.Position", "Player/ThirdPersonController.IsJumping"];

    static EngineOptions Options() => CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance };

    /// <summary>The screen point (pixels, y up) of the middle of an element, as laid out now.</summary>
    static Vector2 MiddleOf(UiRect rect)
    {
        // The layout is affine: three points give it, and its inverse places the middle.
        rect.ScreenPointToLocalPoint(Vector2.Zero, null, out Vector2 o);
        rect.ScreenPointToLocalPoint(Vector2.UnitX, null, out Vector2 x);
        rect.ScreenPointToLocalPoint(Vector2.UnitY, null, out Vector2 y);
        Assert.True(Matrix3x2.Invert(new Matrix3x2(x.X - o.X, x.Y - o.Y, y.X - o.X, y.Y - o.Y, o.X, o.Y), out Matrix3x2 toScreen));
        return Vector2.Transform(rect.Rect.Center, toScreen);
    }

    /// <summary>Pushes the on-screen stick up for a second in a 1600 x 900 window, recorded; the recording and the live trace.</summary>
    static (string Recording, string Live) RecordTouchSession()
    {
        string file = Path.Combine(Path.GetTempPath(), $"emberfall-touch-replay-{Guid.NewGuid():N}.json");
        var window = new NullBackend { ScreenSize = new Vector2(1600, 900) };
        try
        {
            using (var engine = new GameEngine(window, Options() with { TouchControls = true, RecordInputTo = file }))
            {
                engine.LoadLevelNow("Playground");
                engine.RunFrame(1f / 60f);
                Vector2 stick = MiddleOf(engine.Scene.FindComponent<JoystickVirtual>()!.GetComponent<UiRect>()!);
                string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"[{p.X}, {p.Y}]");
                engine.InputScript = InputScript.Parse($$"""
                    { "frames": [
                      { "at": 5, "touches": [{ "finger": 0, "phase": "Began", "position": {{At(stick)}} }] },
                      { "at": [6, 65], "touches": [{ "finger": 0, "phase": "Moved", "position": {{At(stick + new Vector2(0, 60))}} }] },
                      { "at": 66, "touches": [{ "finger": 0, "phase": "Ended", "position": {{At(stick + new Vector2(0, 60))}} }] }
                    ] }
                    """);
                FrameTrace trace = FrameTrace.Create(engine, Trace);
                trace.Sample(0);
                for (int f = 1; f < 100; f++)
                {
                    engine.RunFrame(1f / 60f);
                    trace.Sample(f);
                }
                // The recording is written as the engine closes.
                engine.Dispose();
                return (File.ReadAllText(file), trace.Csv);
            }
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_recording_keeps_forced_touch_controls_and_the_screen_size_and_replays_on_a_default_headless_run()
    {
        (string recording, string live) = RecordTouchSession();
        // The stick walked the player away.
        string[] rows = live.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEqual(rows[1].Split(',')[1], rows[^1].Split(',')[1]);

        HeadlessResult Replay(string json) => HeadlessRunner.Run(new HeadlessRun { Level = "Playground", Frames = 100, Input = InputScript.Parse(json), Trace = Trace }, Options());
        Assert.Equal(live, Replay(recording).TraceCsv);
        // Each matters: without touch controls the fingers press nothing, on another screen they miss the stick.
        Assert.NotEqual(live, Replay(recording.Replace("\"touch\":true,", "")).TraceCsv);
        Assert.NotEqual(live, Replay(recording.Replace(",\"screen\":[1600,900]", "")).TraceCsv);
    }
}
