using System.Numerics;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Raylib;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Rendering;

public class DrawLightsTests
{
    // A lamp at (0, 2, 0) with range 5 over a draw at the origin, against the lamp a surface was baked out of reach of.
    [Theory]
    [InlineData(0f, 5f, false, 0)]
    [InlineData(0f, 5f, true, 1)]
    [InlineData(0f, 4f, false, 1)]
    [InlineData(1f, 5f, false, 1)]
    public void ADrawLeavesOutOnlyTheLampsItWasBakedOutOfReachOfWhileTheyStandStill(float movedBy, float bakedRange, bool nothingExcluded, int expected)
    {
        using var engine = new GameEngine(options: CleanRoom.Options);
        SceneObject lamp = engine.Scene.CreateObject("lamp");
        lamp.Transform.Position = new Vector3(movedBy, 2f, 0f);
        Light light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 5f;
        var lights = new DrawLights();
        lights.BeginFrame(engine.Scene.Rendering);

        LampReach.Lamp[] baked = [new(new Vector3(0f, 2f, 0f), bakedRange)];
        DrawLights.Selection picked = lights.Pick(Vector3.Zero, 1f, nothingExcluded ? default : baked);

        Assert.Equal(expected, picked.Count);
    }
}
