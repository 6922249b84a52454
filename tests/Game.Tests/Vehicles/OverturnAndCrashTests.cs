using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game.Tests.Vehicles;

/// <summary>The safeguards on the shipped car: anti-roll, righting when overturned, and the crash that kills.</summary>
public class OverturnAndCrashTests
{
    [Fact]
    public void A_car_on_its_roof_is_turned_until_within_the_limit_and_then_falls_onto_its_wheels()
    {
        using var level = new VehicleLevel();
        Vehicle car = level.Car;
        car.Transform.SetPositionAndRotation(new Vector3(-20f, 1.5f, 20f), EngineMath.Euler(0f, 0f, 180f));
        bool righting = false;
        float released = float.NaN;
        for (int i = 0; i < 20 * 60 && float.IsNaN(released); i++)
        {
            level.Frames(1);
            if (car.IsOverturned) righting = true;
            else if (righting) released = VehicleLevel.Roll(car);
        }
        Assert.True(righting, "the overturn box never touched the ground");
        Assert.InRange(MathF.Abs(released), 0f, Vehicle.UprightRoll + 1f);
        level.Seconds(3f);
        Assert.InRange(VehicleLevel.Roll(car), -5f, 5f);
        Assert.False(car.IsOverturned);
    }

    // The shipped car's low centre of mass does most of the work from its side; the righting helps.
    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void A_car_on_its_side_ends_on_its_wheels(float roll)
    {
        using var level = new VehicleLevel();
        Vehicle car = level.Car;
        car.Transform.SetPositionAndRotation(new Vector3(-20f, 1.2f, 20f), EngineMath.Euler(0f, 0f, roll));
        level.Seconds(6f);
        Assert.InRange(VehicleLevel.Roll(car), -5f, 5f);
        Assert.False(car.IsOverturned);
    }

    [Fact]
    public void The_stunt_car_tips_over_on_the_kicker_ramp_and_ends_on_its_wheels()
    {
        using var level = new VehicleLevel();
        Vehicle car = level.StuntCar;
        level.Enter(car);
        level.Hold(Key.W, 3.5f);
        float steepest = 0f;
        for (int i = 0; i < 8 * 60; i++)
        {
            level.Frames(1);
            steepest = MathF.Max(steepest, MathF.Abs(VehicleLevel.Roll(car)));
        }
        Assert.True(steepest > 60f, $"rolled only {steepest} degrees");
        Assert.InRange(VehicleLevel.Roll(car), -5f, 5f);
        Assert.False(level.Player.IsDead);
    }

    [Fact]
    public void A_car_tilted_within_the_limit_is_left_alone_and_stops_counting_as_overturned()
    {
        using var level = new VehicleLevel();
        Vehicle car = level.Car;
        Quaternion tilted = EngineMath.Euler(0f, 0f, 30f);
        car.Transform.Rotation = tilted;
        car.IsOverturned = true;
        car.Overturned();
        Assert.False(car.IsOverturned);
        Assert.True(EngineMath.Angle(tilted, car.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_car_resting_level_gets_no_anti_roll_push_however_stiff()
    {
        using var level = new VehicleLevel();
        Vehicle car = level.Car;
        car.AntiRoll = 1e6f;
        level.Seconds(2f);
        Assert.InRange(VehicleLevel.Roll(car), -0.3f, 0.3f);
        Assert.True(car.rb!.AngularVelocity.Length() < 0.05f);
    }

    [Fact]
    public void With_a_front_wheel_in_the_air_only_the_grounded_wheel_is_pushed()
    {
        // On the landing block's west edge the left front wheel hangs in the air: the grounded right
        // wheel is pushed up, so the car tips towards the hanging side faster than without anti-roll.
        float Tip(float antiRoll)
        {
            using var level = new VehicleLevel();
            Vehicle car = level.Car;
            car.AntiRoll = antiRoll;
            car.Transform.SetPositionAndRotation(new Vector3(-23.4f, 0.85f, 89f), Quaternion.Identity);
            car.rb!.Velocity = Vector3.Zero;
            // The wheels of the step that moves the car were simulated where it stood before.
            level.World.Frames(2, 0.02f);
            Assert.False(car.WheelColliders[0].IsGrounded);
            Assert.True(car.WheelColliders[1].IsGrounded);
            level.World.Frames(8, 0.02f);
            return MathF.Abs(VehicleLevel.Roll(car));
        }
        Assert.True(Tip(50000f) > Tip(0f) + 0.5f);
    }

    [Theory]
    [InlineData(true, true, false, 32f, true)]    // head-on above the kill speed
    [InlineData(true, true, false, 20f, false)]   // head-on, slower
    [InlineData(true, true, true, 32f, false)]    // backing into the wall
    [InlineData(false, true, false, 32f, false)]  // nobody driving
    [InlineData(true, false, false, 32f, false)]  // crash damage switched off
    public void Hitting_the_wall_kills_only_a_driver_going_forward_too_fast(bool driving, bool killOption, bool reversing, float speed, bool dies)
    {
        using var level = new VehicleLevel();
        Vehicle car = level.Car;
        car.KillPlayerWhenHitsTooHard = killOption;
        if (driving) level.Enter(car);
        car.Transform.SetPositionAndRotation(new Vector3(0f, 0.6f, reversing ? 184f : 182f), EngineMath.Euler(0f, reversing ? 180f : 0f, 0f));
        car.rb!.Velocity = new Vector3(0f, 0f, speed);
        level.Seconds(1.5f);
        Assert.True(car.Transform.Position.Z < 188f);
        Assert.Equal(dies, level.Player.IsDead);
    }
}
