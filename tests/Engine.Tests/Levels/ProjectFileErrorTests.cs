/*
 * Checks that a project.json or build.json the engine cannot use does not stop it from being
 * created, but makes loading fail with a message that starts with that file's name. LoadLevelNow
 * throws it, while HeadlessRunner.Run and Check return it as text. The room itself is valid, so
 * the failure can only stem from the other file.
 */
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Levels;

public class ProjectFileErrorTests
{
    [Theory]
    [InlineData("project.json", """{ "layers": 5 }""", "project.json")]
    [InlineData("project.json", """{ "layers": [ """, "project.json")]
    [InlineData("build.json", """{ "levels": [ 3 ] }""", "build.json")]
    public void A_broken_project_file_lets_the_engine_start_and_fails_every_load_with_its_message(string file, string text, string named)
    {
        using var content = new TestContent((file, text), ("levels/room.json", """{ "objects": [{ "name": "Thing" }] }"""));
        // The window's host makes the engine first and shows load errors on its error screen.
        using (GameEngine engine = content.CreateEngine())
        {
            var e = Assert.Throws<LevelLoadException>(() => engine.LoadLevelNow("room"));
            Assert.StartsWith(named, e.Message);
            Assert.Null(engine.Scene.Find("Thing"));
        }
        HeadlessResult headless = HeadlessRunner.Run(new HeadlessRun { Level = "room", Frames = 2 }, content.Options());
        // Two frames were asked for, but none may run after a failed load.
        Assert.Equal((ExitCodes.BadInput, 0), (headless.ExitCode, headless.FramesRun));
        Assert.StartsWith(named, headless.Error);
        Assert.StartsWith(named, HeadlessRunner.Check("room", content.Options()));
    }
}
