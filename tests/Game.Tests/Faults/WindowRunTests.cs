namespace Emberfall.Game.Tests.Faults;

public class WindowRunTests
{
    [Fact]
    public void A_screenshot_asked_for_without_a_frame_count_is_saved_when_the_player_quits()
    {
        using VirtualDisplay? display = VirtualDisplay.Start();
        if (display == null) return;
        using var app = new AppProcess();
        string shot = app.PathIn("quit.png");
        string[] args = ["--level", "Playground", "--screenshot", shot, "--log", app.PathIn("game.log"), "--settings", app.PathIn("settings.json")];
        var game = app.Start(new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, args);
        bool shown = display.WaitForWindow(game, TimeSpan.FromSeconds(60));
        if (!shown)
        {
            var (_, _, problem) = AppProcess.Finish(game, args);
            Assert.Fail("no window came up: " + problem);
        }
        // Quit the way the player does: Escape opens the pause menu (the first press may only close the
        // controls help of a first start), Up wraps to "Quit game", Enter picks it. A busy machine draws
        // slowly, so each key is held over several frames and the round repeated until the game has gone.
        for (int i = 0; i < 20 && !game.WaitForExit(1500); i++)
            foreach (string key in (string[])["Escape", "Up", "Return"])
                display.Hold(key, TimeSpan.FromMilliseconds(400));
        var (exit, _, _) = AppProcess.Finish(game, args);
        Assert.Equal(0, exit);
        Assert.True(new FileInfo(shot).Length > 1000, "no screenshot was saved on quitting");
    }

    [Theory]
    [InlineData("project.json", """{ "layers": 5 }""")]
    [InlineData("build.json", """{ "levels": [1] }""")]
    public void A_broken_project_file_shows_the_error_screen_in_a_window(string file, string text)
    {
        using VirtualDisplay? display = VirtualDisplay.Start();
        if (display == null) return;
        using var app = new AppProcess();
        app.UseOwnContent(content => File.WriteAllText(Path.Combine(content, file), text));
        string shot = app.PathIn("error.png");
        var (exit, _, error) = AppProcess.Finish(app.Start(new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--level", "test-room", "--frames", "5", "--screenshot", shot, "--log", app.PathIn("game.log"), "--settings", app.PathIn("settings.json")), []);
        Assert.True(exit == 2, $"exit {exit}: {error}");
        Assert.Contains(file, error);
        Assert.True(new FileInfo(shot).Length > 1000, "the error screen was not drawn");
    }
}
