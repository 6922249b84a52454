/*
 * Checks that a recording carries its own length: a 42-frame run is recorded, then replayed by a
 * second process with no frame count.
 */
namespace Emberfall.Game.Tests.Faults;

public class ReplayLengthTests
{
    [Fact]
    public void A_replay_without_a_frame_count_runs_as_long_as_it_was_recorded()
    {
        using var app = new AppProcess();
        string recording = app.PathIn("run.json");
        string[] quiet = ["--log", app.PathIn("game.log"), "--settings", app.PathIn("settings.json")];
        var recorded = app.Run(null, ["--headless", "--level", "test-room", "--frames", "42", "--record", recording, .. quiet]);
        Assert.True(recorded.Exit == 0, recorded.Error);
        // Neither level nor frame count is given, so both must come from the recording.
        var replayed = app.Run(null, ["--headless", "--input", recording, .. quiet]);
        Assert.True(replayed.Exit == 0, replayed.Error);
        Assert.Contains("test-room: ran 42 frames headless", replayed.Out);
        // A single frame is reported in the singular.
        Assert.Contains("test-room: ran 1 frame headless", app.Run(null, ["--headless", "--level", "test-room", "--frames", "1", .. quiet]).Out);
    }
}
