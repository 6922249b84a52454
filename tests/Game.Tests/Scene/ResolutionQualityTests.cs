/*
 * Starts the engine on a backend without a real window and checks which window size the
 * SetResolutionQuality component picks. Start writes a level with the given divisor, sets the
 * display size, loads the level, runs one frame and shuts the engine down. The settings file
 * outlives a call to Start, so calling it twice in a test stands for two launches of the game.
 */
using Emberfall.Engine;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;

namespace Emberfall.Game.Tests;

/// <summary>The render resolution chosen from the stored display size, over two starts of the game.</summary>
public sealed class ResolutionQualityTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each case, so each one gets its own folder and
    /// begins without stored settings.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "emberfall-resolution-tests", Guid.NewGuid().ToString("N"));

    public ResolutionQualityTests() => Directory.CreateDirectory(Path.Combine(root, "content", "levels"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    string SettingsFile => Path.Combine(root, "settings.json");

    /// <summary>One start of the game on a display of the given size: loads the level and runs a frame.</summary>
    (NullDisplay Display, EngineLog Log) Start(string divisor, int displayWidth, int displayHeight)
    {
        // The divisor is text pasted straight into the JSON, so it must be a valid JSON number.
        // With two dollar signs, only doubled braces insert a value and single ones stay in the
        // level text.
        File.WriteAllText(Path.Combine(root, "content", "levels", "Res.json"),
            $$"""{ "objects": [ { "name": "Quality", "components": [ { "type": "SetResolutionQuality", "ResolutionQuality": {{divisor}} } ] } ] }""");
        var backend = new NullBackend();
        var display = (NullDisplay)backend.Display;
        display.CurrentResolution = new Resolution(displayWidth, displayHeight, 60);
        var engine = new GameEngine(backend, new EngineOptions
        {
            ContentRoot = Path.Combine(root, "content"),
            SettingsFile = SettingsFile,
            LogToConsole = false,
            Module = Emberfall.App.GameModule.Instance,
        });
        try
        {
            engine.LoadLevelNow("Res");
            engine.RunFrame(1f / 60f);
            return (display, engine.Log);
        }
        finally
        {
            // Runs also when the load throws, so the engine is closed before the folder is
            // deleted.
            engine.Dispose();
        }
    }

    /// <summary>
    /// In the second row 1920 / 1.7 is about 1129.4 and 1080 / 1.7 about 635.3, and the window gets
    /// the whole numbers 1129 and 635.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1920, 1080, 1280, 720)]
    [InlineData("1.7", 1920, 1080, 1129, 635)]
    [InlineData("1", 1366, 768, 1366, 768)]
    public void The_first_start_stores_the_display_and_goes_full_screen_at_the_divided_size(string divisor, int w, int h, int expectedW, int expectedH)
    {
        (NullDisplay display, EngineLog log) = Start(divisor, w, h);

        Assert.Equal((expectedW, expectedH, true), (display.WindowSize.Width, display.WindowSize.Height, display.FullScreen));
        Assert.True(log.Contains($"Resolution: Width: {expectedW}Height: {expectedH}"));
        string saved = File.ReadAllText(SettingsFile);
        // The file keeps the full display size, not the divided one; otherwise each start would
        // shrink the picture further.
        Assert.Contains($"\"screenresolutionWid\": {w}", saved);
        Assert.Contains($"\"screenresolutionHi\": {h}", saved);
    }

    [Fact]
    public void A_later_start_divides_the_stored_size_whatever_the_display_is_now()
    {
        Start("1.5", 1920, 1080);
        (NullDisplay display, _) = Start("1.5", 1280, 720);

        // The stored 1920 by 1080 divided by 1.5 gives 1280 by 720. Dividing the present display
        // instead would give about 853 by 480.
        Assert.Equal((1280, 720), (display.WindowSize.Width, display.WindowSize.Height));
        Assert.Contains("\"screenresolutionWid\": 1920", File.ReadAllText(SettingsFile));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    public void A_divisor_of_zero_or_below_is_a_level_error_naming_the_field(string divisor)
    {
        var e = Assert.Throws<LevelLoadException>(() => Start(divisor, 1920, 1080));
        Assert.Contains("levels/Res.json: object 'Quality', SetResolutionQuality: field 'ResolutionQuality'", e.Message);
        // The divisor is rejected before the display size is stored, so a failed start leaves no
        // settings behind.
        Assert.False(File.Exists(SettingsFile));
    }
}
