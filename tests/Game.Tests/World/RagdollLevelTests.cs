/*
 * Loads a one-object level whose SimpleRagdollSystem has no Animator beside it, and checks that
 * LoadText throws a LevelLoadException whose message carries the file path, the object's name and
 * the missing component.
 */
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

public class RagdollLevelTests
{
    [Fact]
    public void A_ragdoll_switch_without_an_animator_is_refused_naming_the_object()
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        var e = Assert.Throws<LevelLoadException>(() => world.Engine.Levels.LoadText(
            """{ "objects": [{ "name": "Dummy", "components": [{ "type": "SimpleRagdollSystem" }] }] }""", "levels/test.json", "test"));
        Assert.Contains("levels/test.json", e.Message);
        Assert.Contains("Dummy", e.Message);
        Assert.Contains("Animator", e.Message);
    }
}
