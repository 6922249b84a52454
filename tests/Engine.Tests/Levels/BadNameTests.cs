/*
 * Checks that names which cannot be used as file names are refused with a message saying where
 * they stand. Bad names arrive by each route in turn: as the level asked for, as a template in a
 * level, in the build list, and from a component during play. HeadlessRunner.Check covers the
 * first three without playing, and a short run covers the last.
 */
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Levels;

public class BadNameTests
{
    const string Room = """{ "objects": [{ "name": "Thing" }] }""";

    [Theory]
    [InlineData("room\u0000x", "", "level name 'room\\u0000x' contains a control character")]
    [InlineData("", "", "level name '' is empty")]
    [InlineData("refers", "", "template name 'Crate\\u0000' contains a control character")]
    [InlineData("room", """{ "levels": ["room", "hub\u0000"] }""", "build.json: level name 'hub\\u0000' contains a control character")]
    public void A_name_with_a_nul_byte_is_refused_with_a_located_message(string level, string buildList, string expected)
    {
        using var content = new TestContent(("levels/room.json", Room),
            ("levels/refers.json", """{ "objects": [{ "name": "Holder", "template": "Crate\u0000" }] }"""));
        // An empty text means that this case has no build.json.
        if (buildList.Length > 0) content.Write("build.json", buildList);
        Assert.Contains(expected, HeadlessRunner.Check(level, content.Options()));
    }

    [Fact]
    public void A_transition_to_a_name_with_a_nul_byte_keeps_the_level_running()
    {
        // Stagehand is the component nested in TraceAcrossLoadsTests, found by its type name, so
        // renaming it or its fields breaks this level.
        using var content = new TestContent(("levels/go.json", """{ "objects": [ { "name": "Door", "components": [{ "type": "Stagehand", "AtFrame": 1, "LoadName": "hub\u0000" }] } ] }"""));
        HeadlessResult result = HeadlessRunner.Run(new HeadlessRun { Level = "go", Frames = 4, Trace = ["Engine.ActiveLevelName"] }, content.Options());
        Assert.Equal(ExitCodes.BadInput, result.ExitCode);
        Assert.Contains("'Door' (Stagehand) in level 'go': level name 'hub\\u0000' contains a control character", result.Error);
        // The load is refused in frame 1, yet the last of the four frames is still traced in "go".
        Assert.EndsWith("3,go", result.TraceCsv.TrimEnd());
    }
}
