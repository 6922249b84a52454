using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game.Tests.Weapons;

/// <summary>
/// Real shots at an enemy's hit volume, for every way a bullet moves: enemies are trigger volumes, and a
/// bullet covering metres per step must still end its flight in them and be counted.
/// </summary>
public class ShotsAtEnemiesTests
{
    [Theory]
    [InlineData("Pistol Pickup", 0)]   // calculated flight
    [InlineData("Rifle Pickup", 1)]    // physics flight
    [InlineData("Shotgun Pickup", 2)]  // teleported pellets
    public void A_shot_at_a_dummy_takes_its_life(string pickup, int slot)
    {
        using var range = new RangeFixture();
        range.Arm(pickup, slot);
        Vector3 at = range.Player.Transform.Position + new Vector3(0f, 0f, 9f);
        SceneObject template = range.World.Engine.Levels.LoadTemplate(range.Scene, "Dummy");
        EnemyHealth dummy = range.Scene.Instantiate(template, at, Quaternion.Identity).GetComponent<EnemyHealth>()!;
        range.Frames(5);
        range.LookAt(at + new Vector3(0f, 1.2f, 0f));

        range.World.Input.SetMouseButton(MouseButton.Left, true);
        range.Frames(1);
        range.World.Input.SetMouseButton(MouseButton.Left, false);
        range.Frames(40);

        Assert.True(dummy.life < 100f, $"the dummy kept {dummy.life} life");
    }
}
