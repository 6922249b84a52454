/*
 * Checks that levels, settings and input scripts which are not plain files are refused with a
 * message instead of a hang or an endless read. MakeOdd puts one such thing at levels/odd.json,
 * and the theory looks for the expected text in what HeadlessRunner.Check returns. Both tests
 * return early, and so pass, on systems other than Linux, because they need /dev/zero and mkfifo.
 */
using System.Diagnostics;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Levels;

public class FileReadLimitTests
{
    public enum Oddity { ZeroDevice, Pipe, Oversized, LinkOutside }

    /// <summary>Puts something that is not a plain level file of the content folder at levels/odd.json.</summary>
    static void MakeOdd(TestContent content, Oddity oddity, string outside)
    {
        string path = Path.Combine(content.Root, "levels", "odd.json");
        switch (oddity)
        {
            case Oddity.ZeroDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Oddity.Pipe:
                // Opening a pipe that has no writer blocks, so a loader that simply opened this
                // path would hang the test.
                using (Process mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
            case Oddity.Oversized:
                // SetLength sets the size without writing the content. One byte over the limit is
                // enough, which is why both sizes in the expected message read 64 MB.
                using (var file = new FileStream(path, FileMode.Create)) file.SetLength(BoundedFile.MaxBytes + 1);
                break;
            case Oddity.LinkOutside:
                File.WriteAllText(outside, """{ "objects": [{ "name": "Stranger" }] }""");
                File.CreateSymbolicLink(path, outside);
                break;
        }
    }

    [Theory]
    [InlineData(Oddity.ZeroDevice, "level name 'odd' leaves the content folder")]
    [InlineData(Oddity.Pipe, "levels/odd.json: cannot be read: is empty or not a regular file")]
    [InlineData(Oddity.Oversized, "levels/odd.json: cannot be read: is 64 MB, more than the 64 MB")]
    [InlineData(Oddity.LinkOutside, "level name 'odd' leaves the content folder")]
    public void A_level_that_is_not_a_plain_file_inside_the_content_folder_is_refused(Oddity oddity, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var content = new TestContent();
        // Only LinkOutside creates this file; File.Delete does nothing when it is absent.
        string outside = Path.Combine(Path.GetTempPath(), "emberfall-outside-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            MakeOdd(content, oddity, outside);
            Assert.Contains(expected, HeadlessRunner.Check("odd", content.Options()));
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void Settings_and_input_scripts_that_are_devices_are_refused_without_reading_them()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var content = new TestContent();
        string zero = Path.Combine(content.Root, "zero.json");
        File.CreateSymbolicLink(zero, "/dev/zero");
        var e = Assert.Throws<LevelLoadException>(() => InputScript.Load(zero));
        Assert.Contains("is empty or not a regular file", e.Message);
        var log = new EngineLog { WriteToConsole = false };
        var settings = new SettingsStore(zero, log);
        // The store does not throw on a file it cannot read: it logs the reason and gives the
        // caller's fallback.
        Assert.Equal(7, settings.GetInt("volume", 7));
        Assert.True(log.Contains("is empty or not a regular file"));
    }
}
