/*
 * Drives the shipped vehicles through simulated key presses and checks the player and the vehicle
 * together, since getting in or out changes both. Enter seats the player in one call, whereas
 * StandInArea only puts them within reach, so that a test can press F itself and look at single
 * frames. Tap queues a key for the next frame only and has no effect until frames run; PressKey
 * holds it until ReleaseKey.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game.Tests.Vehicles;

/// <summary>Getting in, driving and getting out of the shipped car and motorcycle, by the keys a player presses.</summary>
public class DrivingTests
{
    /// <summary>
    /// One continuous ride in which each stage starts from the state the last one left: the turn
    /// needs the cruising speed, and getting out follows a full stop.
    /// </summary>
    [Fact]
    public void The_car_drives_turns_brakes_and_lets_the_player_out()
    {
        using var level = new VehicleLevel();
        Vehicle car = level.Car;
        level.Enter(car);
        Assert.True(level.Player.IsDriving);
        Assert.True(car.IsOn);

        level.Hold(Key.W, 6f);
        float cruising = VehicleLevel.Speed(car);
        Assert.InRange(cruising, 15f, car.MaxVelocity);
        Assert.True(car.Transform.Position.Z > 40f);

        float yaw = car.Transform.EulerAngles.Y;
        // W is pressed separately so that the throttle stays on while Hold runs the second with D.
        level.World.Input.PressKey(Key.W);
        level.Hold(Key.D, 1f);
        level.World.Input.ReleaseKey(Key.W);
        // DeltaAngle gives the signed shortest difference, so passing 360 does no harm: from 350
        // to 20 degrees counts as 30. The range is positive, so a turn to the left would fail.
        float turned = EngineMath.DeltaAngle(yaw, car.Transform.EulerAngles.Y);
        Assert.InRange(turned, 10f, 120f);
        Assert.InRange(MathF.Abs(VehicleLevel.Roll(car)), 0f, 15f);

        level.Hold(Key.Space, 5f);
        Assert.True(VehicleLevel.Speed(car) < 0.5f, $"still at {VehicleLevel.Speed(car)} m/s after braking");

        level.World.Tap(Key.F);
        level.Frames(2);
        Assert.False(level.Player.IsDriving);
        Assert.False(car.IsOn);
        // Driving turns the player's collider into a trigger and switches gravity off; both must
        // be undone, or the player could not land and stand as checked below.
        Assert.False(level.Player.GetComponent<Collider>()!.IsTrigger);
        Assert.True(level.Player.rb!.UseGravity);
        level.Seconds(1f);
        Assert.True(level.Player.IsGrounded);
        Assert.False(level.Player.IsDead);
    }

    [Fact]
    public void Reaching_top_speed_the_car_runs_at_about_thirty_metres_a_second_and_no_faster()
    {
        using var level = new VehicleLevel();
        level.Enter(level.Car);
        // Along the runway's clear right-hand side, off the ramps.
        level.Car.Transform.Position = new Vector3(-20f, 0.6f, 6f);
        // The key is not released, so the throttle stays on for the 660 frames; the highest speed
        // is kept because a single reading at the end could miss an overshoot.
        level.World.Input.PressKey(Key.W);
        float fastest = 0f;
        for (int i = 0; i < 11 * 60; i++)
        {
            level.Frames(1);
            fastest = MathF.Max(fastest, VehicleLevel.Speed(level.Car));
        }
        // The lower bound shows that the car really gets near its top speed, and the extra 0.5
        // allows a slight overshoot of the limit.
        Assert.InRange(fastest, 27f, level.Car.MaxVelocity + 0.5f);
    }

    [Theory]
    [InlineData("Car", Vehicle.VehicleType.Car, ThirdPersonController.CarExitOffset)]
    [InlineData("Motorcycle", Vehicle.VehicleType.Motorcycle, ThirdPersonController.MotorcycleExitOffset)]
    public void Entering_and_leaving_take_effect_the_frame_after_the_key(string name, Vehicle.VehicleType type, float exitOffset)
    {
        using var level = new VehicleLevel();
        Vehicle vehicle = name == "Car" ? level.Car : level.Motorcycle;
        Assert.Equal(type, vehicle.TypeOfVehicle);
        ThirdPersonController player = level.Player;
        level.StandInArea(vehicle);
        Assert.Same(vehicle, player.VehicleInArea);
        Assert.True(player.ToEnterVehicle);

        level.World.Tap(Key.F);
        // The change is spread over two frames: in the first the player counts as driving while
        // the vehicle is still off, and in the second the vehicle switches on and the player is on
        // the seat with collider and gravity changed.
        level.Frames(1);
        Assert.True(player.IsDriving);
        Assert.False(player.ToEnterVehicle);
        Assert.False(vehicle.IsOn);
        level.Frames(1);
        Assert.True(vehicle.IsOn);
        Assert.True(player.GetComponent<Collider>()!.IsTrigger);
        Assert.False(player.rb!.UseGravity);
        Assert.True(Vector3.Distance(player.Transform.Position, vehicle.PlayerLocation.Position) < 0.05f);
        Assert.True(level.Player.anim!.GetBool(AnimatorParams.Driving));

        level.Seconds(1f);
        // Position and direction are read before the key, because the exit point is worked out
        // from where the vehicle and the seated player are at that moment.
        Vector3 origin = vehicle.Transform.Position;
        Vector3 right = player.Transform.Right;
        level.World.Tap(Key.F);
        level.Frames(1);
        Assert.False(player.IsDriving);
        Assert.True(vehicle.IsOn, "the vehicle stays on for the frame of the key");
        // Subtracting the right vector puts the player on the left side, at the distance set for
        // this type of vehicle. Height is left out of the comparison.
        Vector3 expected = origin - right * exitOffset;
        Assert.True(Vector3.Distance(new Vector3(expected.X, 0f, expected.Z), new Vector3(player.Transform.Position.X, 0f, player.Transform.Position.Z)) < 0.1f,
            $"player at {player.Transform.Position}, expected beside the vehicle at {expected}");
        Vector3 euler = player.Transform.EulerAngles;
        // Euler angles may come back just below 360, so a tilt of 359.8 has to be read as about
        // -0.2 before its size is compared.
        Assert.True(MathF.Abs(Vehicle.SignedRoll(euler.X)) < 0.5f && MathF.Abs(Vehicle.SignedRoll(euler.Z)) < 0.5f, $"player tilted {euler}");
        level.Frames(1);
        Assert.False(vehicle.IsOn);
        Assert.False(player.GetComponent<Collider>()!.IsTrigger);
        // Getting out keeps the vehicle as the one in reach but leaves ToEnterVehicle false; even
        // so, the next F gets the player back in.
        Assert.Same(vehicle, player.VehicleInArea);
        Assert.False(player.ToEnterVehicle);

        // Still in the area: the same key gets straight back in.
        level.World.Tap(Key.F);
        level.Frames(2);
        Assert.True(player.IsDriving);
        Assert.True(vehicle.IsOn);
    }

    [Fact]
    public void Leaving_the_area_on_foot_forgets_the_vehicle_and_F_then_does_nothing()
    {
        using var level = new VehicleLevel();
        level.StandInArea(level.Car);
        // Eight metres to the side is outside the entry area, and the frames that follow let the
        // player notice having left it.
        level.Player.Transform.Position = level.Car.Transform.Position + new Vector3(-8f, 0.1f, 0f);
        level.Frames(3);
        Assert.Null(level.Player.VehicleInArea);
        Assert.False(level.Player.ToEnterVehicle);
        level.World.Tap(Key.F);
        level.Frames(2);
        Assert.False(level.Player.IsDriving);
        Assert.False(level.Car.IsOn);
    }

    [Fact]
    public void Getting_in_holsters_the_drawn_weapon_and_the_player_gets_out_unarmed()
    {
        using var level = new VehicleLevel();
        ThirdPersonController player = level.Player;
        // The armed state is put together by hand, field by field, so the test needs no weapon
        // pickup; getting in must then clear all of it.
        SceneObject gun = level.World.Scene.CreateObject("Gun", player.Transform);
        Weapon weapon = gun.AddComponent<Weapon>();
        player.Weapons = [weapon];
        player.WeaponID = 0;
        player.WeaponInUse = weapon;
        player.IsArmed = true;
        player.IsArmedWeight = 1f;

        level.Enter(level.Car);
        Assert.Equal(-1, player.WeaponID);
        Assert.False(player.IsArmed);
        Assert.Null(player.WeaponInUse);
        Assert.Equal(0f, player.IsArmedWeight);
        Assert.False(gun.ActiveSelf);

        level.World.Tap(Key.F);
        // Getting out must not bring the weapon back: the holstering is permanent, not just for
        // the ride.
        level.Frames(3);
        Assert.False(player.IsDriving);
        Assert.Equal(-1, player.WeaponID);
        Assert.False(player.IsArmed);
        Assert.False(gun.ActiveSelf);
    }

    [Fact]
    public void A_dead_drivers_car_keeps_its_flag_but_takes_no_more_input_and_brakes_to_a_stop()
    {
        using var level = new VehicleLevel();
        Vehicle car = level.Car;
        level.Enter(car);
        level.Hold(Key.W, 3f);
        Assert.True(VehicleLevel.Speed(car) > 8f);

        level.Player.Life = 0f;
        // W is held on purpose: the car must come to rest although the throttle key is down, which
        // shows that input is no longer read once the driver is dead.
        level.World.Input.PressKey(Key.W);
        level.Seconds(8f);
        Assert.True(level.Player.IsDead);
        Assert.True(car.IsOn, "the flag the death leaves is kept");
        Assert.False(car.IsDriven);
        Assert.True(VehicleLevel.Speed(car) < 0.5f, $"a dead driver's car still runs at {VehicleLevel.Speed(car)} m/s");
        // Parked: the quarter brake, and the motor torque of the last driven step.
        foreach (WheelCollider wheel in car.WheelColliders)
        {
            Assert.Equal(car.BreakForce * 0.25f, wheel.BrakeTorque);
            // The motor torque is still on the wheels, so it is the brake that holds the car
            // against it.
            Assert.Equal(car.TorqueForce, wheel.MotorTorque);
        }
    }
}
