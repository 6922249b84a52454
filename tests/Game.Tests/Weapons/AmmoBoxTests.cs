/*
 * Puts the player on ammunition crates and checks which reserves grow and whether the crate is
 * then removed. Crates for one kind of gun fill that gun's slot whatever is held, while the crate
 * for any gun needs a gun in hand and fills only that one. The last test checks the matching rule
 * alone, without a world.
 */
using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game.Tests.Weapons;

/// <summary>The range's crates of rounds walked into with the rig's pistol, rifle and shotgun slots.</summary>
public class AmmoBoxTests
{
    /// <summary>
    /// Only the slots named in a row are ever unlocked, so the unarmed rows show that a locked gun
    /// still gains rounds. AnyAmmo appears twice: unarmed it adds nothing and stays, with slot 1
    /// held it adds 30 there and goes.
    /// </summary>
    [Theory]
    // box, the slot held (-1 unarmed), rounds added to each slot's reserve, whether the box is used up
    [InlineData("PistolAmmo", -1, new[] { 36, 0, 0 }, true)]
    [InlineData("RifleAmmo", -1, new[] { 0, 90, 0 }, true)]
    [InlineData("ShotgunAmmo", -1, new[] { 0, 0, 12 }, true)]
    [InlineData("AnyAmmo", -1, new[] { 0, 0, 0 }, false)]
    [InlineData("AnyAmmo", 1, new[] { 0, 30, 0 }, true)]
    [InlineData("PistolAmmo", 2, new[] { 36, 0, 0 }, true)]
    public void A_crate_fills_the_reserves_of_its_kind_locked_slots_too(string box, int held, int[] added, bool taken)
    {
        using var range = new RangeFixture();
        ThirdPersonController player = range.Player;
        if (held >= 0)
        {
            // Unlocking must come first: switching skips locked slots, so the loop below would
            // never reach the held slot and would not end.
            player.Weapons[held].Unlocked = true;
            while (player.WeaponID != held) player._NextWeapon();
            range.Frames(2);
        }
        // ConvertAll copies the counts into new arrays, so they keep the values from before the
        // crate is touched.
        int[] reserves = Array.ConvertAll(player.Weapons, w => w.TotalBullets);
        int[] magazines = Array.ConvertAll(player.Weapons, w => w.BulletsAmounts);
        SceneObject crate = range.Object(box);

        player.Transform.Position = crate.Transform.Position;
        range.Frames(5);

        for (int i = 0; i < player.Weapons.Length; i++)
        {
            Assert.Equal(reserves[i] + added[i], player.Weapons[i].TotalBullets);
            // Rounds go to the reserve only; the magazine must stay as it was.
            Assert.Equal(magazines[i], player.Weapons[i].BulletsAmounts);
        }
        Assert.Equal(taken, crate.IsRemoved);
    }

    [Fact]
    public void A_crate_for_any_gun_waits_for_an_armed_visit()
    {
        using var range = new RangeFixture();
        ThirdPersonController player = range.Player;
        SceneObject crate = range.Object("AnyAmmo");
        Vector3 away = player.Transform.Position;
        player.Transform.Position = crate.Transform.Position;
        range.Frames(5);
        Assert.False(crate.IsRemoved);

        // The player steps off and takes up the gun away from the crate, so that the return is a
        // new visit and not a continued one.
        player.Transform.Position = away;
        range.Frames(5);
        player.Weapons[0].Unlocked = true;
        player._NextWeapon();
        range.Frames(2);
        int reserve = player.Weapons[0].TotalBullets;
        player.Transform.Position = crate.Transform.Position;
        range.Frames(5);
        Assert.True(crate.IsRemoved);
        Assert.Equal(reserve + 30, player.Weapons[0].TotalBullets);
    }

    /// <summary>
    /// AnyGun does not match even a machine gun here, because that crate goes by the gun in hand,
    /// as the tests above show.
    /// </summary>
    [Theory]
    [InlineData(AmmoBox.TypeOfAmmo.Pistol, Weapon.WeaponType.Handgun, true)]
    [InlineData(AmmoBox.TypeOfAmmo.Rifle, Weapon.WeaponType.Machinegun, true)]
    [InlineData(AmmoBox.TypeOfAmmo.Shotgun, Weapon.WeaponType.Shotgun, true)]
    // Numbered alike but not the same kind.
    [InlineData(AmmoBox.TypeOfAmmo.Rifle, Weapon.WeaponType.Shotgun, false)]
    [InlineData(AmmoBox.TypeOfAmmo.AnyGun, Weapon.WeaponType.Machinegun, false)]
    public void Crates_match_guns_by_kind_not_by_number(AmmoBox.TypeOfAmmo box, Weapon.WeaponType gun, bool refills) =>
        Assert.Equal(refills, AmmoBox.Refills(box, gun));
}
