/*
 * Runs the game for three frames on a virtual display in a process of its own, and checks that it
 * exits with 0 and prints at most one line about audio.
 */
namespace Emberfall.Game.Tests.Faults;

public class SoundlessWindowTests
{
    [Fact]
    public void A_window_without_a_sound_device_says_so_in_one_line()
    {
        if (!File.Exists("/usr/bin/xvfb-run")) return;
        using var app = new AppProcess();
        // xvfb-run starts the game on a display of its own.
        var (exit, output, error) = app.RunUnder("/usr/bin/xvfb-run", ["-a", "dotnet"],
            "--level", "test-room", "--frames", "3", "--log", app.PathIn("game.log"), "--settings", app.PathIn("settings.json"));
        Assert.True(exit == 0, $"exit {exit}: {error}");
        string[] lines = (output + error).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Lines with this prefix come from the native ALSA library, not from the game's own
        // reporting.
        Assert.DoesNotContain(lines, line => line.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.True(lines.Count(line => line.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, string.Join('\n', lines));
    }
}
