/*
 * Holds the rifle's trigger on the shipped range and watches the flash object parented to the gun.
 * Shots are recognised by a fall in the magazine count, since the frame they land on is not known
 * beforehand. The flash is checked against frame counts at 60 frames per second, where two seconds
 * are 120 frames.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game.Tests.Weapons;

/// <summary>The flash at the muzzle: lit at every shot on the gun, out of the scene two seconds after the last.</summary>
public class MuzzleFlashTests
{
    /// <summary>
    /// Looks through the gun's direct children, and skips a flash that is present but inactive, so
    /// an unlit one counts as gone.
    /// </summary>
    static List<SceneObject> Flashes(Weapon gun)
    {
        var found = new List<SceneObject>();
        for (int i = 0; i < gun.Transform.ChildCount; i++)
            if (gun.Transform.GetChild(i).SceneObject is { Name: "MuzzleFlash", ActiveInHierarchy: true } flash) found.Add(flash);
        return found;
    }

    [Fact]
    public void Every_shot_lights_the_flash_at_the_muzzle_and_it_goes_two_seconds_after_the_last()
    {
        using var range = new RangeFixture();
        range.Arm("Rifle Pickup", 1);
        range.LookAt(range.Object("Wooden Wall").Transform.Position + new Vector3(0f, 0f, -0.25f));
        Weapon rifle = range.Player.WeaponInUse!;
        range.World.Input.SetMouseButton(MouseButton.Left, true);
        int lit = 0, last = rifle.BulletsAmounts;
        for (int f = 0; f < 40; f++)
        {
            range.Frames(1);
            if (rifle.BulletsAmounts == last) continue;
            last = rifle.BulletsAmounts;
            SceneObject flash = Assert.Single(Flashes(rifle));
            Assert.True(flash.GetComponent<Light>()!.Intensity > 1f);
            Assert.Equal(0f, Vector3.Distance(rifle.Shoot_Position!.Position, flash.Transform.Position), 3);
            range.Frames(1);
            Assert.True(flash.GetComponent<ParticleEffect>()!.ParticleCount > 0);
            // Pays for the extra frame stepped above to let particles appear, which keeps the
            // trigger held for about 40 frames in all.
            f++;
            lit++;
        }
        range.World.Input.SetMouseButton(MouseButton.Left, false);
        Assert.InRange(lit, 5, 8);

        // These 115 frames plus the few since the last shot stay under 120; six more go past it.
        range.Frames(115);
        Assert.Single(Flashes(rifle));
        range.Frames(6);
        Assert.Empty(Flashes(rifle));
    }

    [Fact]
    public void A_gun_put_away_just_after_a_shot_is_drawn_again_without_a_flash()
    {
        using var range = new RangeFixture();
        range.Arm("Rifle Pickup", 1);
        Weapon rifle = range.Player.WeaponInUse!;
        // Gives Q a second gun to switch to.
        range.Player.Weapons[0].Unlocked = true;
        range.World.Input.SetMouseButton(MouseButton.Left, true);
        int before = rifle.BulletsAmounts;
        while (rifle.BulletsAmounts == before) range.Frames(1);
        range.World.Input.SetMouseButton(MouseButton.Left, false);
        // About a dozen frames pass before the rifle is back, far short of 120, so the flash
        // cannot have simply run out.
        range.Frames(5);

        range.Tap(Key.Q);
        range.Frames(5);
        range.Tap(Key.E);
        range.Frames(1);
        Assert.Same(rifle, range.Player.WeaponInUse);
        Assert.Empty(Flashes(rifle));
    }
}
