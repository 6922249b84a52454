/*
 * Covers data that parses well but that the engine cannot use as written, and checks that it is
 * reported or bounded instead of passing unnoticed. Levels and animation files are refused with an
 * error, a misspelt input field is only logged, and mouse movement is clamped as it arrives. Each
 * test is independent and calls the parser or state class concerned directly or through
 * HeadlessRunner.Check.
 */
using System.Numerics;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Levels;

public class SilentBadDataTests
{
    /// <summary>
    /// A slash separates names in object paths such as 'Hall/Door', so a name that holds one would
    /// make paths ambiguous.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [{ "name": "Crate", "components": [{ "type": "BoxCollider" }, { "type": "RigidBody" }, { "type": "RigidBody" }] }] }""",
        "levels/bad.json: object 'Crate', RigidBody: a second RigidBody")]
    [InlineData("""{ "objects": [{ "name": "Door/Left" }] }""", "levels/bad.json: object 'Door/Left': the name 'Door/Left' contains '/'")]
    [InlineData("""{ "objects": [{ "name": "Hall", "children": [{ "name": "a/b" }] }] }""", "the name 'a/b' contains '/'")]
    public void Objects_the_engine_cannot_run_as_written_are_refused_at_load(string level, string expected)
    {
        using var content = new TestContent(("levels/bad.json", level));
        Assert.Contains(expected, HeadlessRunner.Check("bad", content.Options()));
    }

    /// <summary>
    /// DEFAULT and SPEED are replaced before parsing. Replace is case-sensitive, so the "default",
    /// "Speed" and "speed" keys and names stay as they are.
    /// </summary>
    const string Controller = """{ "parameters": [{ "name": "Speed", "type": "float", "default": DEFAULT }], "layers": [{ "name": "Base", "states": [{ "name": "Idle", "clip": "idle", "speed": SPEED }] }] }""";

    /// <summary>
    /// Each case spoils one number and keeps the other valid. 1e40 is too large for a float, so it
    /// counts as not finite.
    /// </summary>
    [Theory]
    [InlineData("1e40", "1", "parameter 'Speed', default: not a finite number")]
    [InlineData("0", "-1000", "speed: -1000 is not 0 to 100")]
    [InlineData("0", "1e9", "speed: 1E+09 is not 0 to 100")]
    public void Animation_numbers_out_of_range_are_refused(string defaultValue, string speed, string expected)
    {
        var assets = new AssetRegistry();
        // The clip must exist, or the missing asset could be reported in place of the bad number.
        assets.Register("idle", new AnimationClip("idle", 1f, true));
        string json = Controller.Replace("DEFAULT", defaultValue).Replace("SPEED", speed);
        var e = Assert.Throws<AnimationDataException>(() => AnimatorControllerFile.Load("animation/walker.json", json, assets));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_misspelt_input_field_is_reported_with_the_right_name()
    {
        var log = new EngineLog { WriteToConsole = false };
        InputSettings.Parse("""{ "axes": [{ "name": "Mouse X", "mouse": "X", "sensitivty": 0.5 }] }""", "input.json", log);
        Assert.True(log.Contains("input.json: axis 'Mouse X': unknown field \"sensitivty\""));
        Assert.True(log.Contains("sensitivity"));
    }

    /// <summary>
    /// The delta is added twice, with the position moved in between. For -250 the position becomes
    /// -250 and the accumulated delta -500; for 3e38 each step is cut to 100,000 and the sum is
    /// clamped again. NaN and infinity count as no movement, since one such value would spoil every
    /// later sum.
    /// </summary>
    [Theory]
    [InlineData(3e38f, 100_000f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(-250f, -250f)]
    public void Mouse_movement_beyond_any_device_is_clamped(float delta, float expected)
    {
        var input = new InputState();
        input.AddMouseDelta(new Vector2(delta, 0f));
        input.SetMousePosition(input.MousePosition + input.MouseDelta);
        input.AddMouseDelta(new Vector2(delta, 0f));
        Assert.Equal(expected == 0f ? 0f : Math.Clamp(2 * expected, -InputState.MaxMouseTravel, InputState.MaxMouseTravel), input.MouseDelta.X);
        Assert.Equal(expected, input.MousePosition.X);
        Assert.True(float.IsFinite(input.MousePosition.X + input.MouseDelta.X));
    }
}
