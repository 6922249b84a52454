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
    [InlineData("Pistol Pickup", 0)]   // physics flight
    [InlineData("Rifle Pickup", 1)]    // calculated flight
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

    [Theory]
    [InlineData("Pistol Pickup", 0, "Dummy", 1)]
    [InlineData("Rifle Pickup", 1, "Dummy", 1)]
    [InlineData("Shotgun Pickup", 2, "Dummy", 6)]
    [InlineData("Pistol Pickup", 0, "WearDummy", 1)]
    [InlineData("Rifle Pickup", 1, "WearDummy", 1)]
    [InlineData("Shotgun Pickup", 2, "WearDummy", 6)]
    public void A_bullet_counts_once_on_the_dummy_it_ends_in(string pickup, int slot, string dummy, int bullets)
    {
        using var range = new RangeFixture();
        range.Arm(pickup, slot);
        Vector3 at = range.Player.Transform.Position + new Vector3(0f, 0f, 9f);
        SceneObject target = range.Scene.Instantiate(range.World.Engine.Levels.LoadTemplate(range.Scene, dummy), at, Quaternion.Identity);
        EnemyHealth? counted = target.GetComponent<EnemyHealth>();
        hh? worn = target.GetComponent<hh>();
        float Life() => counted?.life ?? worn!.Health;
        // An entering bullet costs the one 10, a bullet in the volume costs the other 5 a step.
        float perBullet = counted != null ? EnemyHealth.BulletDamage : hh.DamagePerStep;
        range.Frames(5);
        range.LookAt(at + new Vector3(0f, 1.2f, 0f));

        range.World.Input.SetMouseButton(MouseButton.Left, true);
        range.Frames(1);
        range.World.Input.SetMouseButton(MouseButton.Left, false);
        range.Frames(40);

        float taken = 100f - Life();
        Assert.True(taken > 0f, $"the {dummy} took nothing");
        Assert.True(taken <= bullets * perBullet && taken % perBullet == 0f, $"the {dummy} took {taken} from {bullets} bullet(s)");
        Assert.Empty(range.Scene.FindComponents<Bullet>());
    }
}
