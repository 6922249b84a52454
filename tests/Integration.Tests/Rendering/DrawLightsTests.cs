using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Raylib;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Rendering;

public class DrawLightsTests
{
    // Lamps along x (range 5; the last a dim spot); a draw's sphere; the lamps it takes (by x), in order; whether it needs the cone.
    [Theory]
    [InlineData(0f, 1f, new[] { 0f, 2f, 4f }, false)]
    [InlineData(20f, 1f, new float[0], false)]
    [InlineData(7f, 0.5f, new[] { 6f, 4f, 2f, 8f }, true)]
    [InlineData(3f, 1f, new[] { 2f, 4f, 0f, 6f }, false)]
    [InlineData(3f, 30f, new[] { 0f, 2f, 4f, 6f }, false)]
    [InlineData(9f, 0.5f, new[] { 6f, 4f, 8f }, true)]
    public void A_draw_takes_the_lights_that_reach_it_brightest_and_nearest_first_and_asks_for_the_cone_only_with_a_spot(
        float x, float radius, float[] expected, bool spot)
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent);
        engine.Scene.BeginBatch();
        // Four lights a draw can take at most: the dim spot gives way to brighter lamps when all five reach.
        foreach ((float at, LightType type, float intensity) in new[] { (0f, LightType.Point, 1f), (2f, LightType.Point, 1f), (4f, LightType.Point, 1f), (6f, LightType.Point, 1f), (8f, LightType.Spot, 0.1f) })
        {
            SceneObject lamp = engine.Scene.CreateObject($"Lamp {at}");
            lamp.Transform.Position = new Vector3(at, 0f, 0f);
            Light light = lamp.AddComponent<Light>();
            light.Type = type;
            light.Range = 5f;
            light.Intensity = intensity;
        }
        SceneObject sun = engine.Scene.CreateObject("Sun");
        sun.AddComponent<Light>().Type = LightType.Directional;
        engine.Scene.EndBatch();

        var lights = new DrawLights();
        lights.BeginFrame(engine.Scene.Rendering);
        DrawLights.Selection picked = lights.Pick(new Vector3(x, 0f, 0f), radius);
        float[] got = new float[picked.Count];
        for (int i = 0; i < picked.Count; i++) got[i] = engine.Scene.Rendering.Lights.Where(l => l.Type != LightType.Directional).ElementAt(picked[i]).Transform.Position.X;
        Assert.Equal(expected, got);
        Assert.Equal(spot, picked.HasSpot);
    }
}
