/*
 * Checks death, pick-ups, vehicle areas and the state the player starts in. The tests set the
 * player's fields directly or move the body into tagged trigger boxes, run a few frames, and read
 * the result. Visit does the moving for the tests that need both an entry and an exit. The weapon
 * test builds its rig by hand, because its weapons must be in place before the first frame.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

public class LifeAndDeathTests
{
    /// <summary>Puts the player inside a trigger volume for a couple of steps, then takes it out again.</summary>
    static void Visit(TestWorld world, PlayerRig rig, SceneObject volume)
    {
        Vector3 back = rig.Position;
        // Aims half a metre below the volume's centre: a box centred at height 1 puts the player's
        // origin at 0.5. The frames after each move let the physics notice the entry and then the
        // exit.
        rig.Transform.Position = volume.Transform.Position - new Vector3(0f, 0.5f, 0f);
        world.Frames(3);
        rig.Transform.Position = back;
        world.Frames(3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void Life_at_or_below_zero_fires_die_once_and_stops_the_player(float life)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(5);
        using (world)
        {
            // W stays held through the death, so the speed check later on shows that input no
            // longer moves the body, not merely that nobody is pressing a key.
            world.Input.PressKey(Key.W);
            world.Seconds(1f);
            rig.Player.Life = life;
            world.Frames(1);
            Assert.True(rig.Player.IsDead);
            Assert.True(rig.Animator.IsInState("Death"));
            world.Seconds(1f);
            // A second after death Life is still zero, and the trigger must not have been set
            // again. The case that starts at -5 also has to end at exactly 0.
            Assert.False(rig.Animator.IsTriggerSet(AnimatorParams.Die));
            Assert.True(rig.HorizontalVelocity.Length() < 1e-3f);
            Assert.Equal(0f, rig.Player.Life);
            Assert.False(rig.Player.CanMove);
        }
    }

    [Fact]
    public void A_bottle_after_death_changes_nothing()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(5);
        using (world)
        {
            SceneObject bottle = world.Box("Bottle", new Vector3(5f, 1f, 0f), Vector3.One, tag: Tags.Bottle, trigger: true);
            rig.Player.Life = 0f;
            // Death has to be processed before the bottle is touched, or the bottle would be
            // reaching a living player.
            world.Frames(2);
            Visit(world, rig, bottle);
            Assert.True(rig.Player.IsDead);
            Assert.Equal(0f, rig.Player.Life);
        }
    }

    [Fact]
    public void Two_bottles_raise_life_to_two_hundred_with_no_cap()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(5);
        using (world)
        {
            SceneObject first = world.Box("Bottle 1", new Vector3(5f, 1f, 0f), Vector3.One, tag: Tags.Bottle, trigger: true);
            // Placed on the other side of the start point, so the player leaves the first box
            // before entering the second.
            SceneObject second = world.Box("Bottle 2", new Vector3(-5f, 1f, 0f), Vector3.One, tag: Tags.Bottle, trigger: true);
            Visit(world, rig, first);
            Visit(world, rig, second);
            Assert.Equal(200f, rig.Player.Life);
        }
    }

    [Fact]
    public void A_dead_zone_kills_a_player_above_one_hundred()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(5);
        using (world)
        {
            // High enough that losing a flat 100 would leave 150, so only a kill regardless of the
            // amount passes.
            rig.Player.Life = 250f;
            SceneObject pit = world.Box("Pit", new Vector3(5f, 1f, 0f), Vector3.One * 2f, tag: Tags.DeadZone, trigger: true);
            Visit(world, rig, pit);
            Assert.True(rig.Player.IsDead);
            Assert.Equal(0f, rig.Player.Life);
            Assert.True(world.Engine.Log.Contains("Killed by Dead Zone"));
        }
    }

    [Fact]
    public void Leaving_a_vehicle_area_on_foot_clears_it_but_not_while_driving()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(5);
        using (world)
        {
            SceneObject car = world.Scene.CreateObject("Car");
            Vehicle vehicle = car.AddComponent<Vehicle>();
            SceneObject area = world.Box("Area", new Vector3(5f, 1f, 0f), Vector3.One * 2f, tag: Tags.VehicleArea, trigger: true);
            // The area carries no Vehicle itself; the one expected below sits on its parent, so
            // the link must exist before the player enters.
            area.Transform.SetParent(car.Transform);

            Visit(world, rig, area);
            Assert.Null(rig.Player.VehicleInArea);
            Assert.False(rig.Player.ToEnterVehicle);

            rig.Transform.Position = area.Transform.Position - new Vector3(0f, 0.5f, 0f);
            world.Frames(3);
            Assert.Same(vehicle, rig.Player.VehicleInArea);
            Assert.True(rig.Player.ToEnterVehicle);
            // Set while the player is still inside, so the exit that follows happens as a driver
            // and must keep both the vehicle and the flag.
            rig.Player.IsDriving = true;
            rig.Transform.Position = Vector3.Zero;
            world.Frames(3);
            Assert.Same(vehicle, rig.Player.VehicleInArea);
            Assert.True(rig.Player.ToEnterVehicle);
        }
    }

    [Fact]
    public void Keyboard_mode_looks_up_no_touch_control_and_leaves_the_touch_flags_false()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(5);
        using (world)
        {
            // A pressed button under the name the touch mode uses: if keyboard mode looked it up,
            // JumpButton would not be null.
            world.Scene.CreateObject(ObjectNames.JumpButton).AddComponent<ButtonVirtual>().IsPressed = true;
            world.Input.PressKey(Key.W);
            // Running from the keyboard must not raise PressedRun, which belongs to the touch
            // controls.
            world.Input.PressKey(Key.LeftShift);
            world.Seconds(0.5f);
            ThirdPersonController p = rig.Player;
            Assert.Null(p.JumpButton);
            Assert.Null(p.MovementJoystick);
            Assert.False(p.PressedShooting || p.PressedReload || p.PressedRun || p.PressedJump || p.PressedCrouch
                || p.PressedRoll || p.PressedPickupWeapon || p.PressedEnterVehicle || p.PressedNextWeapon || p.PressedPreviousWeapon);
        }
    }

    [Fact]
    public void Set_up_hides_every_carried_weapon_and_starts_unarmed()
    {
        using var world = new TestWorld();
        world.Floor();
        PlayerRig rig = PlayerRig.Create(world, new Vector3(0f, 0.02f, 0f));
        var weapons = new Weapon[2];
        for (int i = 0; i < weapons.Length; i++)
        {
            SceneObject gun = world.Scene.CreateObject("Gun " + i);
            // The layer, the unlocked flag and the weapon index all start at values other than the
            // unarmed ones checked below, so a set-up that did nothing would fail.
            gun.Layer = 14;
            weapons[i] = gun.AddComponent<Weapon>();
            weapons[i].Unlocked = true;
            gun.AddComponent<Engine.Physics.BoxCollider>();
        }
        rig.Player.Weapons = weapons;
        rig.Player.WeaponID = 1;
        // The first frame runs the set-up, which is why the weapons are assigned before it.
        world.Frames(1);
        Assert.Equal(-1, rig.Player.WeaponID);
        Assert.Null(rig.Player.WeaponInUse);
        foreach (Weapon w in weapons)
        {
            Assert.False(w.SceneObject.ActiveSelf);
            Assert.Equal(0, w.SceneObject.Layer);
            Assert.False(w.GetComponent<Engine.Physics.BoxCollider>()!.Enabled);
        }
    }
}
