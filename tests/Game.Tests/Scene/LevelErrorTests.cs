/*
 * Checks that a player or camera lacking something it needs is reported clearly. Three ways are
 * covered: a shipped level edited in memory, a level file written to a temporary folder, and
 * objects created directly in code. The first two must throw a LevelLoadException whose whole
 * message is compared, so rewording an error means changing these tests. The third has no load to
 * fail, so the component reports to the log and switches itself off.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

public class LevelErrorTests
{
    [Theory]
    [InlineData("Player", "ThirdPersonController", "LookAtDirection")]
    [InlineData("CameraPivot", "CamPivotController", "mCamera")]
    public void A_playground_copy_without_a_required_reference_fails_to_load_naming_it(string child, string component, string field)
    {
        // The parser rejects comments and trailing commas by default, so both are allowed here for
        // level files that use them.
        var level = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.FindDefaultRoot(), "levels", "Playground.json")),
            documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // Single throws unless exactly one object uses the template, so the edit cannot land on
        // the wrong rig.
        JsonObject rig = level["objects"]!.AsArray().Select(o => o!.AsObject()).Single(o => (string?)o["template"] == "PlayerRig");
        // Added to whatever the level already overrides on that child, so its other references stay.
        JsonObject overrides = rig["overrides"] as JsonObject ?? new JsonObject();
        rig["overrides"] = overrides;
        JsonObject childOverride = overrides[child] as JsonObject ?? new JsonObject();
        overrides[child] = childOverride;
        JsonArray components = childOverride["components"] as JsonArray ?? new JsonArray();
        childOverride["components"] = components;
        // The explicit null overrides the reference that the rig would otherwise have. For the
        // first case the message then names object 'PlayerRig/Player' and field
        // 'ThirdPersonController.LookAtDirection'.
        components.Add(new JsonObject { ["type"] = component, [field] = null });
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());

        var e = Assert.Throws<LevelLoadException>(() => world.Engine.Levels.LoadText(level.ToJsonString(), "levels/PlaygroundCopy.json", "PlaygroundCopy"));
        Assert.Equal($"levels/PlaygroundCopy.json: object 'PlayerRig/{child}', field '{component}.{field}': a required reference is empty", e.Message);
    }

    [Fact]
    public void A_player_without_its_rigid_body_is_a_level_error_naming_the_file_and_object()
    {
        // The random folder name keeps runs at the same time from sharing files.
        string root = Path.Combine(Path.GetTempPath(), "emberfall-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        // Everything else that is needed is filled in, including the look target and the camera,
        // so the missing RigidBody is the one error left to report.
        File.WriteAllText(Path.Combine(root, "levels", "Broken.json"), """
            {
              "objects": [
                { "id": "look", "name": "Look" },
                { "name": "Player", "tag": "Player", "components": [
                    { "type": "CapsuleCollider" }, { "type": "Animator" },
                    { "type": "ThirdPersonController", "LookAtDirection": "look" } ] },
                { "name": "Pivot", "components": [ { "type": "CamPivotController", "mCamera": "camera" } ],
                  "children": [ { "id": "camera", "name": "Camera", "components": [ { "type": "Camera" } ] } ] }
              ]
            }
            """);
        // The world is disposed at the end of the try block, before the finally block deletes the
        // folder it reads from.
        try
        {
            using var world = new TestWorld(root);
            var e = Assert.Throws<LevelLoadException>(() => world.Engine.LoadLevelNow("Broken"));
            Assert.Equal("levels/Broken.json: object 'Player', ThirdPersonController: no RigidBody on the player's object", e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_player_built_in_code_without_its_rigid_body_stops_once_and_nothing_fails_later()
    {
        using var world = new TestWorld();
        SceneObject player = world.Scene.CreateObject("Player");
        player.Tag = "Player";
        player.AddComponent<Animator>();
        var look = world.Scene.CreateObject("Look");
        player.AddComponent<ThirdPersonController>().LookAtDirection = look.Transform;
        world.Input.PressKey(Key.W);
        // Thirty frames with a key held give later updates the chance to trip over the missing
        // body; the log must then hold the one clear message and no "failed in" entry.
        world.Frames(30);
        Assert.True(world.Engine.Log.Contains("ThirdPersonController: no RigidBody on the player's object"));
        Assert.False(world.Engine.Log.Contains("failed in"));
        Assert.False(world.Scene.FindComponent<ThirdPersonController>()!.Enabled);
    }
}
