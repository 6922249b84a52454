/*
 * Checks that settings outlive the engine that set them and that a damaged file does no lasting
 * harm. Values are written through one engine and read through a second one on the same content
 * folder, so they must have gone through the file. Damaged files are put in the folder before the
 * engine starts.
 */
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Core;

public class SettingsStoreTests
{
    [Fact]
    public void Settings_survive_a_restart_of_the_engine()
    {
        using var content = new TestContent();
        // The block disposes the first engine before the second is created; the save at shutdown
        // has to be on disk by then.
        using (GameEngine first = content.CreateEngine())
        {
            Assert.False(first.Settings.HasKey("screenresolutionWid"));
            Assert.Equal(1280, first.Settings.GetInt("screenresolutionWid", 1280));
            first.Settings.SetInt("screenresolutionWid", 960);
            first.Settings.SetInt("screenresolutionHi", -3);
            first.Settings.SetFloat("mouse.sensitivity", 1.35f);
            first.Settings.SetString("bind.Jump", "Space,Pad:South");
            // Not saved by hand: the engine saves changed settings when it shuts down.
        }
        using GameEngine second = content.CreateEngine();
        Assert.Equal((960, -3), (second.Settings.GetInt("screenresolutionWid"), second.Settings.GetInt("screenresolutionHi")));
        Assert.Equal(1.35f, second.Settings.GetFloat("mouse.sensitivity"));
        Assert.Equal("Space,Pad:South", second.Settings.GetString("bind.Jump"));
        // A number asked for as an integer is not one: the default stands.
        Assert.Equal(4, second.Settings.GetInt("mouse.sensitivity", 4));
        Assert.Empty(Directory.GetFiles(content.Root, "*.tmp"));
    }

    /// <summary>
    /// The cases are text cut short, valid JSON whose root is not an object, and values of a kind
    /// no setting can have.
    /// </summary>
    [Theory]
    [InlineData("{ \"screenresolutionWid\": 9")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"screenresolutionWid\": true }")]
    [InlineData("{ \"screenresolutionWid\": [1] }")]
    public void A_corrupt_file_gives_defaults_and_one_warning(string text)
    {
        using var content = new TestContent(("settings.json", text));
        using GameEngine engine = content.CreateEngine();
        // Nothing is rescued from a damaged file: the text cut short after a 9 still gives the
        // default 7.
        Assert.Equal(7, engine.Settings.GetInt("screenresolutionWid", 7));
        Assert.Single(engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("settings file"));
        // Saving replaces the corrupt file with a good one.
        engine.Settings.SetInt("screenresolutionWid", 5);
        Assert.True(engine.Settings.Save());
        using GameEngine again = content.CreateEngine();
        // The first engine is still open here, so the 5 comes from the explicit Save and not from
        // a save at shutdown.
        Assert.Equal(5, again.Settings.GetInt("screenresolutionWid"));
    }
}
