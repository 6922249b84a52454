/*
 * Starts the game as a separate process with display variables that nothing answers to. Without a
 * frame count the run goes on headless and exits with 0; with --frames it exits with 1 and names
 * the display.
 */
namespace Emberfall.Game.Tests.Faults;

public class WindowlessRunTests
{
    [Theory]
    [InlineData("DISPLAY", ":77")]
    [InlineData("WAYLAND_DISPLAY", "wayland-77")]
    public void A_display_that_does_not_answer_falls_back_to_headless(string variable, string value)
    {
        using var app = new AppProcess();
        // Wayland looks its sockets up in XDG_RUNTIME_DIR, so pointing it at the test's own folder
        // keeps a real session out.
        var (exit, output, error) = app.Run(new Dictionary<string, string?> { [variable] = value, ["XDG_RUNTIME_DIR"] = app.Room },
            "--level", "test-room", "--log", app.PathIn("game.log"), "--settings", app.PathIn("settings.json"));
        Assert.True(exit == 0, $"exit {exit}: {error}");
        Assert.Contains("did not answer", output);
        Assert.Contains("headless", output);
    }

    [Fact]
    public void A_window_run_with_a_frame_count_and_no_display_fails_with_the_reason()
    {
        using var app = new AppProcess();
        var (exit, _, error) = app.Run(new Dictionary<string, string?> { ["DISPLAY"] = ":77" },
            "--level", "test-room", "--frames", "5", "--log", app.PathIn("game.log"), "--settings", app.PathIn("settings.json"));
        Assert.Equal(1, exit);
        Assert.Contains("X display ':77' did not answer", error);
    }
}
