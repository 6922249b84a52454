using System.Numerics;
using Emberfall.Engine.Navigation;

namespace Emberfall.Engine.Tests.Navigation;

/// <summary>A headless engine with a level whose walkable mesh is baked from boxes given in code.</summary>
internal sealed class NavFixture : IDisposable
{
    public readonly GameEngine Engine = new(options: new EngineOptions { LogToConsole = false });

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
