using Emberfall.Engine;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

public class LevelErrorTests
{
    const string Broken = """
        {
          "objects": [
            { "name": "Player", "tag": "Player", "components": [
                { "type": "RigidBody" }, { "type": "CapsuleCollider" }, { "type": "Animator" },
                { "type": "ThirdPersonController" } ] },
            { "name": "Pivot", "components": [ { "type": "CamPivotController" } ],
              "children": [ { "name": "Camera", "components": [ { "type": "Camera" } ] } ] }
          ]
        }
        """;

    [Fact]
    public void Empty_required_references_are_reported_as_the_level_loads_and_nothing_fails_later()
    {
        string root = Path.Combine(Path.GetTempPath(), "emberfall-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "levels", "Broken.json"), Broken);
        try
        {
            using var world = new TestWorld(root);
            world.Engine.LoadLevelNow("Broken");
            Assert.True(world.Engine.Log.Contains("levels/Broken.json: object 'Player', ThirdPersonController: field LookAtDirection (a marker object) is empty"));
            Assert.True(world.Engine.Log.Contains("levels/Broken.json: object 'Pivot', CamPivotController: field mCamera (the rendered camera) is empty"));
            world.Input.PressKey(Key.W);
            world.Frames(30);
            Assert.False(world.Engine.Log.Contains("failed in"));
            Assert.False(world.Scene.FindComponent<ThirdPersonController>()!.Enabled);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
