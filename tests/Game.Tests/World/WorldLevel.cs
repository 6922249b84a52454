using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>Small levels written as a designer would, on the shipped content (templates, meshes, the player rig).</summary>
static class WorldLevel
{
    public const float Frame = 1f / 60f;

    /// <summary>A level of the given objects (JSON, comma-separated) on a floor whose top is at 0.</summary>
    public static TestWorld Load(string objects, bool withPlayer = false)
    {
        var world = new TestWorld(ContentFolder.FindDefaultRoot());
        string player = withPlayer ? """{ "template": "PlayerRig", "name": "PlayerRig", "position": [0, 0, -20] },""" : "";
        string text = $$"""
            { "objects": [
                { "template": "Block", "name": "Floor", "position": [0, -0.5, 0], "scale": [80, 1, 80] },
                {{player}}
                {{objects}}
            ] }
            """;
        world.Engine.ReplaceScene(world.Engine.Levels.LoadText(text, "levels/test.json", "test"));
        return world;
    }

    public static T Find<T>(this TestWorld world, string name) where T : Component =>
        world.Scene.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public static int CountNamed(this TestWorld world, string name)
    {
        int n = 0;
        foreach (SceneObject o in world.Scene.Objects)
            if (o.Name == name && !o.IsRemoved) n++;
        return n;
    }
}
