/*
 * Checks that a log whose file cannot be written gives up the file, warns once and keeps recording
 * in memory.
 */
namespace Emberfall.Engine.Tests.Core;

public class LogFailureTests
{
    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_after_one_warning()
    {
        // Writes to /dev/full fail as on a full disk; on systems without it the test checks
        // nothing.
        if (!File.Exists("/dev/full")) return;
        var log = new EngineLog { WriteToConsole = false };
        log.OpenFile("/dev/full");
        log.Error("first");
        log.Info("second");
        log.Dispose();
        Assert.Single(log.Recent, line => line.Message.Contains("cannot write the log file /dev/full"));
        Assert.Equal("second", log.Recent[^1].Message);
    }
}
