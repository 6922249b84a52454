/*
 * Feeds faulty controller JSON to AnimatorControllerFile.Load and checks that the error leads a
 * content author to the right entry. Most cases are text put together by Controller and resolved
 * against the two clips from Clips, with no file on disk. The last test writes real files to a
 * temporary folder and starts an engine on it, to follow a bad controller from the logged file
 * error to the level that needs it.
 */
using Emberfall.Engine.Animation;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Animation;

public class ControllerFileTests
{
    /// <summary>
    /// Only a label for the messages; nothing is read from this path. The name hides System.IO.File
    /// in this class, so the disk writes below spell out the full name.
    /// </summary>
    const string File = "content/animation/broken.json";

    /// <summary>
    /// Knows just idle and roll, so any other clip name in a case is an unknown one.
    /// </summary>
    static AssetRegistry Clips()
    {
        var assets = new AssetRegistry();
        assets.Register("idle", new AnimationClip("idle", 1f, true));
        assets.Register("roll", new AnimationClip("roll", 0.8f, false));
        return assets;
    }

    /// <summary>
    /// The states and transitions are whole JSON arrays. The extra layer is pasted after the Base
    /// layer, so it has to bring its own leading comma.
    /// </summary>
    static string Controller(string states, string transitions = "[]", string extraLayer = "") => $$"""
        {
          "parameters": [ { "name": "roll", "type": "trigger" }, { "name": "velocity", "type": "float" } ],
          "layers": [ { "name": "Base", "states": {{states}}, "transitions": {{transitions}} } {{extraLayer}} ]
        }
        """;

    const string TwoStates = """[ { "name": "Idle", "clip": "idle" }, { "name": "Roll", "clip": "roll" } ]""";

    /// <summary>
    /// Each row holds one fault and the two texts expected for it: the entry to look in and the
    /// problem. The first, for example, misspells idle as idel and must name state 'Idle' and the
    /// clip 'idel'.
    /// </summary>
    [Theory]
    [InlineData("""[ { "name": "Idle", "clip": "idel" } ]""", "[]", "", "state 'Idle'", "unknown clip 'idel'")]
    [InlineData(TwoStates, """[ { "from": "Idle", "to": "Rol" } ]""", "", "transition 'Idle -> Rol'", "unknown state 'Rol' (states: Idle, Roll)")]
    [InlineData(TwoStates, """[ { "from": "Idle", "to": "Roll", "conditions": [ { "parameter": "rol" } ] } ]""", "", "transition 'Idle -> Roll'", "unknown parameter 'rol'")]
    [InlineData(TwoStates, """[ { "from": "Idle", "to": "Roll", "conditions": [ { "parameter": "roll", "greater": 1 } ] } ]""", "", "transition 'Idle -> Roll'", "does not suit the trigger parameter 'roll'")]
    [InlineData("""[ { "name": "Move", "blend1D": { "parameter": "speed", "motions": [ { "clip": "idle", "threshold": 0 } ] } } ]""", "[]", "", "state 'Move'", "unknown parameter 'speed'")]
    [InlineData(TwoStates, "[]", """, { "name": "Upper", "mask": ["Spine", "LeftElbow"], "states": [ { "name": "A", "clip": "idle" } ] }""", "layer 'Upper', mask", "unknown bone 'LeftElbow'")]
    [InlineData("""[ { "name": "Idle", "clip": "idle", "loop": true } ]""", "[]", "", "state", "unknown field 'loop'")]
    [InlineData("""[ { "name": "Idle", "clip": "idle", "absorbs": ["velocity"] } ]""", "[]", "", "state 'Idle'", "'velocity' is not a trigger")]
    public void A_bad_entry_is_a_load_error_naming_the_file_and_the_entry(string states, string transitions, string extraLayer, string entry, string problem)
    {
        var e = Assert.Throws<AnimationDataException>(() => AnimatorControllerFile.Load(File, Controller(states, transitions, extraLayer), Clips()));
        Assert.StartsWith(File, e.Message);
        Assert.Contains(entry, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Broken_JSON_names_the_file()
    {
        // The text stops inside the layers array, so the parser fails before any controller rule
        // is checked.
        var e = Assert.Throws<AnimationDataException>(() => AnimatorControllerFile.Load(File, "{ \"layers\": [", Clips()));
        Assert.StartsWith(File + ": invalid JSON at line 1, column", e.Message);
    }

    [Fact]
    public void A_level_naming_a_controller_that_did_not_load_fails_to_load_and_the_file_error_is_logged()
    {
        // A new GUID in the name keeps parallel or repeated runs out of each other's folders.
        string root = Path.Combine(Path.GetTempPath(), "emberfall-animation-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "animation"));
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        try
        {
            // The good controller is the control case: it differs from the broken one in the
            // spelling of its clip.
            System.IO.File.WriteAllText(Path.Combine(root, "animation", "walker.json"),
                """{ "layers": [ { "name": "Base", "states": [ { "name": "Walk", "clip": "player/walk" } ] } ] }""");
            System.IO.File.WriteAllText(Path.Combine(root, "animation", "broken.json"),
                """{ "layers": [ { "name": "Base", "states": [ { "name": "Walk", "clip": "player/wlak" } ] } ] }""");
            using var engine = new GameEngine(options: CleanRoom.Options with
            {
                ContentRoot = root,
                Module = new EngineModule { RegisterAssets = Emberfall.Content.Characters.CharacterCatalog.Register },
            });
            // Creating the engine already loads the controllers. A bad file is logged there and
            // does not throw, so the engine still starts.
            Assert.True(engine.Log.Contains("content/animation/broken.json: layer 'Base', state 'Walk': unknown clip 'player/wlak'"));

            static string Level(string controller) =>
                $$"""{ "objects": [ { "name": "Walker", "components": [ { "type": "Animator", "Controller": "{{controller}}" } ] } ] }""";
            // The same level text loads with the good controller, so the failure that follows
            // comes from the controller's name alone.
            engine.Levels.LoadText(Level("walker")).Dispose();
            var e = Assert.Throws<LevelLoadException>(() => engine.Levels.LoadText(Level("broken")));
            Assert.Contains("Walker", e.Message);
            Assert.Contains("Controller", e.Message);
            // The level error names the object, the field and the value; the cause inside the
            // controller file stands in the log entry checked above.
            Assert.Contains("'broken'", e.Message);
        }
        finally
        {
            // The engine is declared inside the try block, so it is disposed before this delete
            // runs, also when an assertion fails.
            Directory.Delete(root, recursive: true);
        }
    }
}
