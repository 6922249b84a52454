/*
 * Feeds the same faulty JSON to the level, animation and input parsers and expects the same line
 * and column from each, though each throws its own exception type. A second class builds levels of
 * a chosen depth to test the nesting limit on both sides.
 */
using System.Text.Json;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Tests.Levels;

public class JsonFileErrorTests
{
    const string Repeated = "{\n  \"objects\": [\n    { \"name\": \"A\", \"name\": \"B\" }\n  ]\n}";
    const string Broken = "{\n  \"objects\": [\n    { \"name\": }\n  ]\n}";

    public static TheoryData<string, string> Cases => new()
    {
        { Repeated, "invalid JSON at line 3, column 20: the key \"name\" is given twice in one object" },
        { Broken, "invalid JSON at line 3, column 15" },
    };

    // Every kind of file the game reads counts lines and columns the same way, from 1.
    [Theory]
    [MemberData(nameof(Cases))]
    public void Level_animation_and_input_files_locate_bad_json_alike(string text, string expected)
    {
        Assert.Contains("level.json: " + expected, Assert.Throws<LevelLoadException>(() => JsonFiles.Parse(text, "level.json")).Message);
        Assert.Contains("anim.json: " + expected, Assert.Throws<AnimationDataException>(() => AnimatorControllerFile.Load("anim.json", text, new AssetRegistry())).Message);
        Assert.Contains(expected, Assert.ThrowsAny<JsonException>(() => InputSettings.Parse(text, "input.json", new EngineLog { WriteToConsole = false })).Message);
    }
}

public class DeepHierarchyTests
{
    static string Nested(int depth)
    {
        string obj = """{ "name": "Leaf" }""";
        // Wraps from the inside out, so the outermost object has the highest number.
        for (int i = 0; i < depth; i++) obj = $$"""{ "name": "Level{{i}}", "children": [{{obj}}] }""";
        return $$"""{ "objects": [{{obj}}] }""";
    }

    [Fact]
    public void A_deep_hierarchy_loads_and_one_beyond_the_limit_says_why()
    {
        // Each wrapper adds an object and an array: 100 wrappers nest 2 * 100 + 3 = 203 deep,
        // within 256, while 200 reach 403.
        using var content = new Support.TestContent(("levels/deep.json", Nested(100)), ("levels/deeper.json", Nested(200)));
        Assert.Null(Emberfall.Engine.Hosting.HeadlessRunner.Check("deep", content.Options()));
        Assert.Contains("levels/deeper.json: nested deeper than 256 levels", Emberfall.Engine.Hosting.HeadlessRunner.Check("deeper", content.Options()));
    }
}
