/*
 * Checks what carries over when one level replaces another, and when the change happens.
 * LoadLevel, and LoadLevelNow when called from game code during a frame, take effect at the end of
 * that frame; LoadLevelNow called between frames acts at once. Input belongs to the engine and not
 * to the scene, so it must go through the change untouched.
 */
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Hosting;

public class LevelChangeTests
{
    [Fact]
    public void A_key_held_through_a_level_load_stays_held_without_a_second_press()
    {
        using var content = new TestContent(("levels/a.json", """{ "objects": [{ "name": "InA" }] }"""), ("levels/b.json", """{ "objects": [{ "name": "InB" }] }"""));
        using GameEngine engine = content.CreateEngine();
        // P goes down at frame 0 and the script never lets it go.
        engine.InputScript = InputScript.Parse("""{ "frames": [{ "at": 0, "down": ["P"] }] }""");
        engine.LoadLevelNow("a");
        engine.RunFrame(1f / 60f);
        Assert.True(engine.Input.GetKeyDown(Key.P));
        engine.LoadLevel("b");
        engine.RunFrame(1f / 60f);
        Assert.NotNull(engine.Scene.Find("InB"));
        Assert.Null(engine.Scene.Find("InA"));
        // The first frame that runs wholly in b. Had the load cleared the input, the held key
        // would show up here as a new press.
        engine.RunFrame(1f / 60f);
        Assert.True(engine.Input.GetKey(Key.P));
        Assert.False(engine.Input.GetKeyDown(Key.P));
    }

    /// <summary>Loads level b in the middle of a frame, and notes whether its late update still came.</summary>
    public sealed class HastyLoader : Component
    {
        public int LateUpdates;

        /// <summary>
        /// Called while the scene is still updating its components, so replacing it on the spot
        /// would dispose it under them.
        /// </summary>
        protected override void FrameUpdate() => Scene.Engine.LoadLevelNow("b");

        protected override void LateFrameUpdate() => LateUpdates++;
    }

    [Fact]
    public void Loading_a_level_now_from_game_code_waits_for_the_end_of_the_frame()
    {
        using var content = new TestContent(("levels/a.json", """{ "objects": [{ "name": "InA", "components": [{ "type": "HastyLoader" }] }] }"""),
            ("levels/b.json", """{ "objects": [{ "name": "InB" }] }"""));
        using GameEngine engine = content.CreateEngine();
        engine.LoadLevelNow("a");
        // The scene and its loader are kept in locals because engine.Scene is b after the frame.
        var a = engine.Scene;
        HastyLoader loader = a.Find("InA")!.GetComponent<HastyLoader>()!;
        engine.RunFrame(1f / 60f);
        // The frame finished on level a (its late update came), then b replaced it.
        Assert.Equal(1, loader.LateUpdates);
        Assert.True(a.IsDisposed);
        Assert.True(loader.IsRemoved);
        Assert.Equal("b", engine.ActiveLevelName);
    }
}
