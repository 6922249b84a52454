using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>The light states of the flicker component: fade, hold, reversal, flicker, blackout and their timers.</summary>
public class LightingTests
{
    static (TestWorld World, Light Light) Lamp(string fields)
    {
        TestWorld world = WorldLevel.Load($$"""
            { "name": "Bulb", "position": [0, 3, 0],
              "components": [{ "type": "Light", "Intensity": 1 }, { "type": "Lighting"{{(fields.Length > 0 ? ", " + fields : "")}} }] }
            """);
        return (world, world.Find<Light>("Bulb"));
    }

    [Theory]
    // The defaults: a fade at 1 a second, to 0 or just below within about a second, then dark for good.
    [InlineData("", 0.5f, 0.5f)]
    [InlineData("", 3f, -0.01f)]
    // The hold begins at 0.5 s and never ends without a time to count down.
    [InlineData("\"keepOnTime\": 0.5", 3f, 0.5f)]
    // A hold of 0.5 s from 0.3 s, then the fade goes on.
    [InlineData("\"keepOnTime\": 0.3, \"keepTime\": 0.5", 1.2f, 0.3f)]
    // The rate flips at 0.5 s: the fade turns into a brightening without limit.
    [InlineData("\"revOnTime\": 0.5", 2f, 2f)]
    // The flicker ends at 1 s with a new intensity and rate, and fades from there.
    [InlineData("\"flashingFlg\": true, \"flashingOff\": 1, \"flashingOffPower\": 2, \"flashingOffIntensity\": 3", 1.5f, 2f)]
    // The blackout leaves the intensity alone; the fade starts when the light is back.
    [InlineData("\"flashFlg\": true, \"flashTimer\": 0.5", 0.4f, 1f)]
    [InlineData("\"flashFlg\": true, \"flashTimer\": 0.5", 0.8f, 0.7f)]
    public void The_intensity_follows_the_flags_and_timers(string fields, float seconds, float intensity)
    {
        (TestWorld world, Light light) = Lamp(fields);
        using (world)
        {
            world.Seconds(seconds, WorldLevel.Frame);
            Assert.InRange(light.Intensity, intensity - 0.04f, intensity + 0.04f);
        }
    }

    [Fact]
    public void The_blackout_switches_the_light_off_for_its_time()
    {
        (TestWorld world, Light light) = Lamp("\"flashFlg\": true, \"flashTimer\": 0.5");
        using (world)
        {
            world.Seconds(0.4f, WorldLevel.Frame);
            Assert.False(light.Enabled);
            world.Seconds(0.2f, WorldLevel.Frame);
            Assert.True(light.Enabled);
        }
    }

    [Fact]
    public void The_flicker_swings_between_its_turning_points_and_fades_on_at_the_old_rate_when_it_ends()
    {
        (TestWorld world, Light light) = Lamp("\"flashingFlg\": true, \"lighting\": 4, \"minLight\": 0.6, \"maxLight\": 1, \"flashingOff\": 2");
        using (world)
        {
            float low = float.MaxValue, high = float.MinValue;
            for (int i = 0; i < 110; i++)
            {
                world.Frames(1, WorldLevel.Frame);
                low = MathF.Min(low, light.Intensity);
                high = MathF.Max(high, light.Intensity);
            }
            float step = 4f * WorldLevel.Frame;
            Assert.InRange(low, 0.6f - step, 0.6f + step);
            Assert.InRange(high, 1f, 1f + step);

            world.Seconds(0.2f, WorldLevel.Frame);
            float after = light.Intensity;
            world.Seconds(0.05f, WorldLevel.Frame);
            Assert.Equal(after - 4f * 0.05f, light.Intensity, 2);
        }
    }

    [Fact]
    public void A_reversed_rate_flicker_runs_away_from_its_turning_point_and_never_turns()
    {
        (TestWorld world, Light light) = Lamp("\"flashingFlg\": true, \"lighting\": -1, \"minLight\": 0, \"maxLight\": 1.5");
        using (world)
        {
            world.Seconds(2f, WorldLevel.Frame);
            Assert.InRange(light.Intensity, -1.05f, -0.95f);
        }
    }

    [Fact]
    public void A_light_component_without_a_light_is_refused_naming_the_object()
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        var e = Assert.Throws<LevelLoadException>(() => world.Engine.Levels.LoadText(
            """{ "objects": [{ "name": "Dead Bulb", "components": [{ "type": "Lighting" }] }] }""", "levels/test.json", "test"));
        Assert.Contains("levels/test.json", e.Message);
        Assert.Contains("Dead Bulb", e.Message);
        Assert.Contains("lightPower", e.Message);
    }
}

/// <summary>The shipped lamp's bulb dims and brightens with its light.</summary>
public class LightGlowTests
{
    [Fact]
    public void The_bulb_goes_dark_with_its_light_and_glows_again_when_it_is_back()
    {
        using TestWorld world = WorldLevel.Load("""{ "template": "Lamp", "name": "Lamp" }""");
        world.Frames(3, WorldLevel.Frame);
        SceneObject bulb = world.Scene.Find("Lamp")!.Transform.Find("Bulb")!.SceneObject;
        Material glow = bulb.GetComponent<MeshRenderer>()!.Materials[0];
        // The lamp starts with a blackout.
        Assert.False(bulb.GetComponent<Light>()!.Enabled);
        Assert.Equal(0f, glow.Emission.R);
        world.Seconds(0.6f, WorldLevel.Frame);
        Assert.True(glow.Emission.R > 0.1f);
        Assert.NotSame(world.Engine.Assets.Get<Material>("lamp"), glow);
    }
}
