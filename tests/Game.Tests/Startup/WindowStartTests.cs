/*
 * Starts the real application as a separate process on a virtual display and judges it from
 * outside, by its exit code, error output, log and screenshot. Tests that need broken content give
 * the process its own copy and spoil one file in it before the start. Each run is limited by a
 * frame count, so it ends by itself, and its log, settings and picture go to the AppProcess's own
 * paths.
 */
using Emberfall.Game.Tests.Faults;

namespace Emberfall.Game.Tests.Startup;

/// <summary>Starting the game in a window while its engine and first level build on another thread.</summary>
public class WindowStartTests
{
    [Fact]
    public void A_first_level_that_does_not_load_shows_its_error_on_screen_and_exits_with_2()
    {
        using VirtualDisplay? display = VirtualDisplay.Start();
        // Where no virtual display can be started the test returns here and counts as passed,
        // having checked nothing. The other tests do the same.
        if (display == null) return;
        using var app = new AppProcess();
        // The level is valid JSON with one misspelt field, Meshh. The error must lead to it by
        // naming the file, the object and the field, as checked below.
        app.UseOwnContent(content => File.WriteAllText(Path.Combine(content, "levels", "test-room.json"),
            """{ "objects": [{ "name": "Crate", "components": [{ "type": "MeshFilter", "Meshh": "cube" }] }] }"""));
        string shot = app.PathIn("error.png");
        var (exit, _, error) = AppProcess.Finish(app.Start(new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--level", "test-room", "--frames", "5", "--screenshot", shot, "--log", app.PathIn("game.log"), "--settings", app.PathIn("settings.json")), []);

        Assert.True(exit == 2, $"exit {exit}: {error}");
        foreach (string named in (string[])["levels/test-room.json", "Crate", "Meshh"]) Assert.Contains(named, error);
        // The size stands in for looking at the picture: a file of 1000 bytes or less is taken as
        // an undrawn screen.
        Assert.True(new FileInfo(shot).Length > 1000, "the error screen was not drawn");
    }

    // With no level named the window start takes the build list's first, which only the engine reads.
    [Theory]
    [InlineData("""{ "levels": [] }""", "names no level")]
    [InlineData("""{ "levels": 3 }""", "build.json: expected")]
    public void A_start_whose_build_list_gives_no_first_level_says_why_on_screen_and_exits_with_2(string buildList, string expected)
    {
        using VirtualDisplay? display = VirtualDisplay.Start();
        if (display == null) return;
        using var app = new AppProcess();
        // One row gives an empty list and the other a number in place of the list. They must
        // produce different messages, but the same exit code.
        app.UseOwnContent(content => File.WriteAllText(Path.Combine(content, "build.json"), buildList));
        string shot = app.PathIn("error.png");
        var (exit, _, error) = AppProcess.Finish(app.Start(new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--frames", "3", "--screenshot", shot, "--log", app.PathIn("game.log"), "--settings", app.PathIn("settings.json")), []);

        Assert.True(exit == 2, $"exit {exit}: {error}");
        Assert.Contains(expected, error);
        Assert.True(new FileInfo(shot).Length > 1000, "the error screen was not drawn");
    }

    [Fact]
    public void A_missing_font_says_so_and_the_screen_draws_with_the_built_in_one()
    {
        using VirtualDisplay? display = VirtualDisplay.Start();
        if (display == null) return;
        using var app = new AppProcess();
        // A missing font, unlike a broken level, must not stop the game: the run is expected to
        // exit with 0 and to mention the font only in its log.
        app.UseOwnContent(content => File.Delete(Path.Combine(content, "fonts", "DejaVuSans.ttf")));
        string shot = app.PathIn("frame.png"), log = app.PathIn("game.log");
        var (exit, _, error) = AppProcess.Finish(app.Start(new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--level", "test-room", "--frames", "3", "--screenshot", shot, "--log", log, "--settings", app.PathIn("settings.json")), []);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        // Read only after Finish has returned, when the process has written its log.
        Assert.Contains("DejaVuSans.ttf' not found or unreadable; using raylib's built-in font", File.ReadAllText(log));
        Assert.True(new FileInfo(shot).Length > 1000, "nothing was drawn");
    }

    [Fact]
    public void A_window_start_reports_where_its_time_went_and_keeps_a_profile_for_the_next_start()
    {
        using VirtualDisplay? display = VirtualDisplay.Start();
        if (display == null) return;
        using var app = new AppProcess();
        string log = app.PathIn("game.log");
        string[] args = ["--level", "test-room", "--frames", "3", "--log", log, "--settings", app.PathIn("settings.json")];
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name };

        // Both starts use the same AppProcess folder, so the second begins with the profile that
        // the first one left there and must work with it as well.
        for (int start = 0; start < 2; start++)
        {
            var (exit, _, error) = AppProcess.Finish(app.Start(environment, args), args);
            Assert.True(exit == 0, $"start {start}: exit {exit}: {error}");
            // Only the wording and the presence of each number are fixed; the times differ from
            // run to run, so no limit is set on them.
            Assert.Matches(@"first frame shown \d+ ms after start \(the loading screen\), the level's first frame \d+ ms \(runtime \d+, window \d+, .*; beside the window: engine \d+, assets \d+, level \d+\)", File.ReadAllText(log));
            // The profile is looked for under the process's own room, not in the home folder of
            // whoever runs the tests.
            Assert.True(new FileInfo(Path.Combine(app.Room, ".local", "share", "Emberfall", "window-start.jitprofile")).Length > 1000, $"start {start} kept no profile");
        }
    }
}
