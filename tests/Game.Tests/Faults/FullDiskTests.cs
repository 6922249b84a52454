/*
 * Checks that output which cannot be written fails the run with exit code 1 and a message naming
 * the path, for both a trace and an input recording. Each test runs the real game against
 * /dev/full, a Linux device that refuses every write as a full disk would.
 */
namespace Emberfall.Game.Tests.Faults;

public class FullDiskTests
{
    [Fact]
    public void A_trace_on_a_full_disk_ends_the_run_with_exit_1_and_the_reason()
    {
        // Where the device does not exist, the test passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        using var app = new AppProcess();
        var (exit, _, error) = app.Run(null, "--headless", "--level", "test-room", "--frames", "5", "--trace", "Time.ElapsedSeconds",
            "--trace-out", "/dev/full", "--log", app.PathIn("game.log"), "--settings", app.PathIn("settings.json"));
        Assert.Equal(1, exit);
        Assert.Contains("cannot write the trace to /dev/full", error);
    }
}

public class LostRecordingTests
{
    [Fact]
    public void A_recording_that_cannot_be_saved_fails_the_run()
    {
        if (!File.Exists("/dev/full")) return;
        using var app = new AppProcess();
        var (exit, _, error) = app.Run(null, "--headless", "--level", "test-room", "--frames", "5", "--record", "/dev/full",
            "--log", app.PathIn("game.log"), "--settings", app.PathIn("settings.json"));
        Assert.Equal(1, exit);
        Assert.Contains("cannot write the recorded input to /dev/full", error);
    }
}
