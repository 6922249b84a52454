using System.Globalization;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Tests.Support;
using Emberfall.Game.Shell;

namespace Emberfall.Integration.Tests.Hosting;

/// <summary>
/// A session played in the window under the playtest tool and recorded with --record: on the Hub the
/// player walks to the armoury, picks up the pistol, fires, runs and jumps on the way to the pit, falls
/// in and the level starts again.
/// </summary>
public class WindowRecordingTests
{
    public static readonly string Recording = Path.Combine(ContentFolder.FindDefaultRoot(), "..", "tests", "Integration.Tests", "Hosting", "Recordings", "hub-pickup-shoot-jump-pit.json");

    public static readonly string[] Trace =
    [
        "Player/Transform.Position", "Player/Transform.Rotation", "Player/ThirdPersonController.Life",
        "Player/ThirdPersonController.IsJumping", "Player/ThirdPersonController.WeaponInUse.BulletsAmounts", "Main Camera/Transform.Position",
    ];

    public static EngineOptions Options() => CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance };

    /// <summary>The recording run headless as --replay --headless runs it: on its own settings, read through the player's controls.</summary>
    public static HeadlessResult Headless(InputScript script) => HeadlessRunner.Run(new HeadlessRun
    {
        Level = script.Level!,
        Seed = script.Seed!.Value,
        Frames = script.Length,
        Input = script,
        Trace = Trace,
        Prepare = engine => ReplayedSettings.Apply(engine),
    }, Options());

    [Fact]
    public void The_recorded_session_walks_picks_up_the_pistol_fires_jumps_dies_in_the_pit_and_starts_again()
    {
        InputScript script = InputScript.Load(Recording);
        HeadlessResult run = Headless(script);

        Assert.Null(run.Error);
        string[][] rows = run.TraceCsv.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(r => r.Split(',')).ToArray();
        Assert.Equal(script.Length, rows.Length);
        int Find(Func<string[], bool> what, int from = 0) => Array.FindIndex(rows, from, r => what(r));
        float Number(string cell) => float.Parse(cell, CultureInfo.InvariantCulture);
        float Z(string[] r) => Number(r[1].Split(' ')[2]);

        int armed = Find(r => r[5] == "12");
        int fired = Find(r => r[5] is "11" or "10", Math.Max(armed, 0));
        int jumped = Find(r => r[4] == "true", Math.Max(fired, 0));
        int died = Find(r => r[3] == "0", Math.Max(jumped, 0));
        int again = Find(r => r[3] == "100" && Z(r) == -16f, Math.Max(died, 0));
        Assert.True(armed > 0 && fired > armed && jumped > fired && died > jumped && again > died, $"armed {armed}, fired {fired}, jumped {jumped}, died {died}, started again {again}");
        // It walked there: the pistol lies in the armoury, nine metres east of the start.
        Assert.InRange(Number(rows[armed][1].Split(' ')[0]), 7f, 10f);
        // And fell: the pit's floor is three metres down.
        Assert.InRange(Number(rows[died + 30][1].Split(' ')[1]), -3.5f, -2f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_window_replay_shows_the_frames_the_headless_run_makes(int speed)
    {
        InputScript script = InputScript.Load(Recording);
        string headless = Headless(script).TraceCsv;

        // The window's replay with its own screens, on a backend that draws nothing.
        using var viewer = new ReplayViewer(new NullBackend(), Options(), script, script.Level!, (v, engine) => new ReplayOverlay(v, engine), Trace);
        viewer.Player.ChangeSpeed(speed - 2);
        for (int shown = 0; !viewer.Player.AtEnd && shown < 10_000; shown++)
        {
            viewer.Viewer.BeginFrame();
            // Now and then the free camera, which must leave the game alone.
            if (shown % 50 == 25) viewer.Viewer.TapKey(Key.C);
            viewer.Viewer.ResolveControls();
            viewer.Frame(1f / 60f);
        }

        Assert.Equal(headless, viewer.Player.Trace!.Csv);
    }
}
