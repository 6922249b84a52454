/*
 * Follows one light through changes of intensity and enabled state, then through removal, checking
 * whether it counts as lit and whether the scene still lists it.
 */
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Rendering;

public class LightTests
{
    [Fact]
    public void Lights_are_indexed_and_lit_only_when_enabled_with_intensity()
    {
        using var engine = new GameEngine(options: CleanRoom.Options);
        Light lamp = engine.Scene.CreateObject("lamp").AddComponent<Light>();
        Assert.Contains(lamp, engine.Scene.Rendering.Lights);
        Assert.True(lamp.IsLit);

        lamp.Intensity = 0f;
        Assert.False(lamp.IsLit);
        // Set before disabling, so the later check shows that switching off and on keeps the
        // value.
        lamp.Intensity = 2.5f;
        lamp.Enabled = false;
        Assert.False(lamp.IsLit);
        lamp.Enabled = true;
        Assert.True(lamp.IsLit);
        Assert.Equal(2.5f, lamp.Intensity);

        engine.Scene.RemoveNow(lamp.SceneObject);
        Assert.DoesNotContain(lamp, engine.Scene.Rendering.Lights);
    }
}
