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
        engine.InputScript = InputScript.Parse("""{ "frames": [{ "at": 0, "down": ["P"] }] }""");
        engine.LoadLevelNow("a");
        engine.RunFrame(1f / 60f);
        Assert.True(engine.Input.GetKeyDown(Key.P));
        engine.LoadLevel("b");
        engine.RunFrame(1f / 60f);
        Assert.NotNull(engine.Scene.Find("InB"));
        Assert.Null(engine.Scene.Find("InA"));
        engine.RunFrame(1f / 60f);
        Assert.True(engine.Input.GetKey(Key.P));
        Assert.False(engine.Input.GetKeyDown(Key.P));
    }
}
