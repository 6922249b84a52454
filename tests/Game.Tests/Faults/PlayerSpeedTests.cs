/*
 * Measures the shipped player's steady speed by holding the keys down in a bare level. The player
 * rig is loaded from the game's content, so changing its speeds or friction there changes the
 * result here.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Physics;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Faults;

public class PlayerSpeedTests
{
    /// <summary>
    /// The ground reaches 200 each way; even 7.5 a second for four seconds covers only 30, so the
    /// player cannot run off it.
    /// </summary>
    const string Level = """
        { "objects": [
            { "name": "Ground", "layer": "Ground", "position": [0, -0.5, 0], "scale": [400, 1, 400], "components": [{ "type": "BoxCollider" }] },
            { "template": "PlayerRig", "name": "PlayerRig" }
        ] }
        """;

    // The shipped player on ground of the project's default friction walks, runs armed and runs at
    // exactly its set speeds: its frictionless capsule takes the smaller friction of a contact.
    [Theory]
    [InlineData(false, false, 2.5f)]
    [InlineData(true, true, 5f)]
    [InlineData(false, true, 7.5f)]
    public void The_shipped_player_moves_at_its_exact_speeds(bool armed, bool run, float expected)
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.ReplaceScene(world.Engine.Levels.LoadText(Level, "speed.json", "speed"));
        world.Frames(10);
        SceneObject player = world.Scene.Find("Player")!;
        ThirdPersonController controller = player.GetComponent<ThirdPersonController>()!;
        if (armed)
        {
            // Being armed lowers the running speed from 7.5 to 5.
            controller.IsArmed = true;
            controller.WeaponID = 0;
            controller.WeaponInUse = world.Scene.CreateObject("Gun").AddComponent<Weapon>();
        }
        world.Input.PressKey(Key.W);
        if (run) world.Input.PressKey(Key.LeftShift);
        // Four seconds let the speed settle before it is measured; only the horizontal part
        // counts.
        world.Seconds(4f);
        Vector3 v = player.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(expected, new Vector2(v.X, v.Z).Length(), 0.01f);
    }
}
