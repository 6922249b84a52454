using System.Numerics;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Navigation;

/// <summary>A headless engine with a level whose walkable mesh is baked from boxes given in code.</summary>
internal sealed class NavFixture : IDisposable
{
    public readonly GameEngine Engine = new(options: CleanRoom.Options);

    public NavFixture(NavGeometry geometry, NavigationSettings? settings = null)
    {
        Engine.ReplaceScene(new Emberfall.Engine.Scene(Engine, "navigation test"));
        if (settings != null) World.Settings = settings;
        World.Bake(geometry);
    }

    public Emberfall.Engine.Scene Scene => Engine.Scene;

    public NavigationWorld World => Engine.Scene.Navigation;

    /// <summary>A flat 0.2 m thick floor whose top is at y = 0.</summary>
    public static NavGeometry Floor(float sizeX, float sizeZ, Vector3? center = null) =>
        new NavGeometry().AddBox((center ?? Vector3.Zero) - new Vector3(0f, 0.1f, 0f), new Vector3(sizeX, 0.2f, sizeZ));

    /// <summary>A platform 1.2 m high at x 4..8, z -2..2; stairs of 0.2 m risers up from the south, a 20 degree ramp from the north.</summary>
    public static NavGeometry PlatformWithStairsAndRamp()
    {
        NavGeometry g = Floor(30, 30).AddBox(new Vector3(6, 0.6f, 0), new Vector3(4, 1.2f, 4));
        for (int i = 0; i < 6; i++) g.AddBox(new Vector3(6, 0.1f + 0.1f * i, -2.15f - 0.3f * (5 - i)), new Vector3(2, 0.2f + 0.2f * i, 0.3f));
        float angle = 20f * MathF.PI / 180f, length = 1.2f / MathF.Sin(angle);
        g.AddBox(new Vector3(6, 0.6f - 0.1f, 2f + length * MathF.Cos(angle) / 2f), new Vector3(2, 0.2f, length), EngineMath.Euler(20f, 0, 0));
        return g;
    }

    public NavAgent Agent(string name, Vector3 position)
    {
        SceneObject obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<NavAgent>();
    }

    public void Run(float seconds, float dt = 1f / 60f)
    {
        for (float t = 0f; t < seconds; t += dt) Engine.RunFrame(dt);
    }

    public void Dispose() => Engine.Dispose();
}
