using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game.Tests.Weapons;

/// <summary>Switching between the rig's three slots and picking guns up from the range's tables.</summary>
public class InventoryTests
{
    static void Unlock(ThirdPersonController player, params bool[] unlocked)
    {
        for (int i = 0; i < player.Weapons.Length; i++) player.Weapons[i].Unlocked = unlocked[i];
    }

    [Theory]
    // slots unlocked, held before, direction, held after, pivot tilt in degrees
    [InlineData(new[] { true, false, true }, 0, true, 2, 60f)]
    [InlineData(new[] { true, false, false }, 0, true, -1, 90f)]
    [InlineData(new[] { false, false, false }, -1, true, -1, -1f)]
    [InlineData(new[] { true, true, true }, 0, false, -1, 30f)]
    [InlineData(new[] { true, true, true }, -1, false, -1, 30f)]
    [InlineData(new[] { true, true, true }, 2, true, -1, 30f)]
    [InlineData(new[] { false, true, true }, 2, false, 1, 30f)]
    public void A_switch_lands_on_the_next_unlocked_slot_or_unarmed(bool[] unlocked, int from, bool forward, int expected, float tilt)
    {
        using var range = new RangeFixture();
        ThirdPersonController player = range.Player;
        Unlock(player, true, true, true);
        while (player.WeaponID != from) player._NextWeapon();
        Unlock(player, unlocked);
        range.Frames(2);

        player.PivotWeapons!.LocalRotation = Quaternion.Identity;
        if (forward) player._NextWeapon();
        else player._PreviousWeapon();

        Assert.Equal(expected, player.WeaponID);
        Assert.Equal(expected < 0 ? null : player.Weapons[expected], player.WeaponInUse);
        for (int i = 0; i < player.Weapons.Length; i++) Assert.Equal(i == expected, player.Weapons[i].SceneObject.ActiveSelf);
        Assert.Equal(0.4f, player.WeightIK);
        Assert.Equal(expected >= 0, player.InverseKinematics);
        // Each pass over a slot tilts the pivot 30 degrees more (unchecked past 90, where pitch read-back folds).
        if (tilt >= 0f) Assert.InRange(EngineMath.Angle(Quaternion.Identity, player.PivotWeapons.LocalRotation), tilt - 0.5f, tilt + 0.5f);
    }

    [Theory]
    // wheel notches (the axis reads a tenth of them), slot held before, slot held after
    [InlineData(0.5f, -1, 0)]
    [InlineData(0.49f, -1, -1)]
    [InlineData(0.5f, 2, 2)]
    [InlineData(-0.5f, 1, 0)]
    [InlineData(-0.5f, -1, -1)]
    public void The_wheel_switches_from_a_twentieth_of_the_axis_and_stops_at_the_ends(float wheel, int from, int expected)
    {
        using var range = new RangeFixture();
        ThirdPersonController player = range.Player;
        Unlock(player, true, true, true);
        while (player.WeaponID != from) player._NextWeapon();
        range.Frames(2);
        range.World.Backend.NextFrame(i => i.AddMouseWheel(wheel));
        range.Frames(1);
        Assert.Equal(expected, player.WeaponID);
        // A switch in that frame leaves the hands' weight at the switch's 0.4.
        Assert.Equal(expected != from, player.WeightIK == 0.4f);
    }

    [Theory]
    [InlineData(4.95f, true)]
    [InlineData(5.1f, false)]
    public void The_pick_up_ray_reaches_five_metres_from_the_camera(float distance, bool offered)
    {
        using var range = new RangeFixture();
        SceneObject pickup = RiflePickupOnViewLine(range, 4f, out Transform view);
        Assert.True(range.Scene.Physics.Raycast(view.Position, view.Forward, out HitRecord face, 10f, LayerMask.Of(Weapon.PickupLayer)));
        pickup.Transform.Position += view.Forward * (distance - face.Distance);
        range.Frames(2);
        Assert.Equal(offered, range.Player.ToPickupWeapon);
    }

    // The view line has a hand's thickness: a crosshair just beside a lying gun still offers it, a
    // crosshair well clear of it does not.
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.4f, false)]
    public void A_crosshair_just_beside_a_pickup_offers_it(float beyondEdge, bool offered)
    {
        using var range = new RangeFixture();
        SceneObject pickup = RiflePickupOnViewLine(range, 3f, out Transform view);
        Assert.True(range.Player.ToPickupWeapon);
        LayerMask pickups = LayerMask.Of(Weapon.PickupLayer);
        // Slide it sideways until the view line itself just misses it.
        while (range.Scene.Physics.Raycast(view.Position, view.Forward, out _, 10f, pickups))
        {
            pickup.Transform.Position += view.Right * 0.01f;
            range.Frames(1);
        }
        pickup.Transform.Position += view.Right * beyondEdge;
        range.Frames(2);
        Assert.Equal(offered, range.Player.ToPickupWeapon);
    }

    /// <summary>The range's rifle pickup moved onto the camera's view line, its centre some metres out.</summary>
    static SceneObject RiflePickupOnViewLine(RangeFixture range, float metres, out Transform view)
    {
        range.Stand(new Vector3(0f, 0f, -3f), 0f, 10f);
        view = range.Player.MyCamera!.Transform;
        SceneObject pickup = range.Object("Rifle Pickup");
        pickup.Transform.Position = view.Position + view.Forward * metres;
        range.Frames(2);
        return pickup;
    }

    [Fact]
    public void A_wall_in_front_of_a_pickup_hides_it()
    {
        using var range = new RangeFixture();
        SceneObject pickup = range.Object("Rifle Pickup");
        range.Stand(new Vector3(0f, 0f, 0.8f), 0f, 30f);
        range.LookAt(pickup.Transform.Position);
        Assert.True(range.Player.ToPickupWeapon);

        Transform view = range.Player.MyCamera!.Transform;
        // Between the player and the gun: nearer the camera the camera itself would come in front of it.
        Vector3 toPickup = Vector3.Normalize(pickup.Transform.Position - view.Position);
        range.World.Box("Screen", pickup.Transform.Position - toPickup * 0.4f, new Vector3(2f, 2f, 0.1f), layer: 0);
        range.Frames(3);
        Assert.False(range.Player.ToPickupWeapon);
    }

    [Fact]
    public void Picking_up_an_unlocked_gun_adds_its_rounds_and_keeps_the_gun_in_hand()
    {
        using var range = new RangeFixture();
        ThirdPersonController player = range.Player;
        range.Arm("Pistol Pickup", 0);
        Weapon rifle = player.Weapons[1];
        rifle.Unlocked = true;
        int reserve = rifle.TotalBullets;
        range.Arm("Rifle Pickup", 0);
        Assert.Null(range.Scene.Find("Rifle Pickup"));
        Assert.Equal(reserve + 60, rifle.TotalBullets);
        Assert.Same(player.Weapons[0], player.WeaponInUse);
    }
}
