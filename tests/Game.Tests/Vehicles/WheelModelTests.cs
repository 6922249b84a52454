/*
 * Checks how VehicleControl turns driver input into speed, brake, steering and motor values on the
 * car and the motorcycle. Most tests write the vehicle's input fields and call VehicleControl
 * directly, with no frame in between, then read the wheel colliders. The last test instead drives
 * with a key through the running world and compares simulated wheels with visible ones.
 */
using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Game.Tests.Vehicles;

/// <summary>The shared wheel model on the shipped vehicles: speed limit, brakes, steering and drive.</summary>
public class WheelModelTests
{
    static Vehicle Pick(VehicleLevel level, bool motorcycle) => motorcycle ? level.Motorcycle : level.Car;

    /// <summary>
    /// The rows depend on the shipped limits: the car's MaxVelocity must lie between 20 and 45 and
    /// the motorcycle's between 10 and 40, or a row no longer tests its side of the limit.
    /// </summary>
    [Theory]
    [InlineData(false, 45f, true)]
    [InlineData(false, 20f, false)]
    [InlineData(true, 40f, true)]
    [InlineData(true, 10f, false)]
    public void Only_a_vehicle_above_its_speed_limit_is_cut_to_exactly_the_limit(bool motorcycle, float speed, bool cut)
    {
        using var level = new VehicleLevel();
        Vehicle vehicle = Pick(level, motorcycle);
        // The slanted direction, with some upward speed, shows that the limit applies to the
        // length of the whole velocity and not to its forward part.
        Vector3 velocity = Vector3.Normalize(new Vector3(1f, 0.2f, 3f)) * speed;
        vehicle.rb!.Velocity = velocity;
        vehicle.VehicleControl();
        Vector3 after = vehicle.rb.Velocity;
        Assert.Equal(cut ? vehicle.MaxVelocity : speed, after.Length(), 3);
        // A dot product above 0.9999 allows less than one degree of turn, so the cut must scale
        // the velocity and keep its direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(after), Vector3.Normalize(velocity)) > 0.9999f);
    }

    // Fractions of BreakForce, or of Friction for the rolling brake.
    [Theory]
    [InlineData(true, false, 0f, 0f, 1f)]      // coasting: the rolling brake
    [InlineData(true, false, 1f, 0f, 0f)]      // full throttle: none
    [InlineData(true, false, -1f, 0f, 0f)]     // full reverse: none
    [InlineData(true, false, 0.5f, 0f, 0.5f)]  // half throttle: half the rolling brake
    [InlineData(true, false, 2f, 0f, 0f)]      // keys and buttons together: none, never below zero
    [InlineData(true, true, 1f, 1f, 0f)]       // braking at full throttle: the full brake
    [InlineData(true, true, 0f, 1f, 0f)]       // braking while coasting
    [InlineData(false, false, 1f, 0.25f, 0f)]  // nobody driving: a quarter of the brake holds it
    [InlineData(false, true, 0f, 0.25f, 0f)]
    public void Every_wheel_brakes_as_the_driver_asks(bool driven, bool braking, float throttle, float breakShare, float frictionShare)
    {
        using var level = new VehicleLevel();
        foreach (Vehicle vehicle in new[] { level.Car, level.Motorcycle })
        {
            vehicle.IsOn = driven;
            vehicle._break = braking;
            vehicle._vertical = throttle;
            vehicle.VehicleControl();
            // One formula serves all rows because each uses at most one share: half throttle
            // without braking gives 0 * BreakForce + 0.5 * Friction, and an empty vehicle gives
            // 0.25 * BreakForce.
            float expected = vehicle.BreakForce * breakShare + vehicle.Friction * frictionShare;
            foreach (WheelCollider wheel in vehicle.WheelColliders) Assert.Equal(expected, wheel.BrakeTorque, 3);
        }
    }

    /// <summary>
    /// Steered wheels are named by index, so the order of WheelColliders matters: the car's front
    /// pair must be 0 and 1, the motorcycle's front wheel 0.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 1 })]
    [InlineData(true, new[] { 0 })]
    public void Only_the_front_wheels_steer_and_every_wheel_drives(bool motorcycle, int[] steered)
    {
        using var level = new VehicleLevel();
        Vehicle vehicle = Pick(level, motorcycle);
        vehicle.IsOn = true;
        vehicle._horizontal = 1f;
        vehicle._vertical = 0.5f;
        vehicle.VehicleControl();
        for (int i = 0; i < vehicle.WheelColliders.Count; i++)
        {
            WheelCollider wheel = vehicle.WheelColliders[i];
            if (steered.Contains(i)) Assert.True(wheel.SteerAngle > 0f, $"wheel {i} should steer");
            else Assert.Equal(0f, wheel.SteerAngle);
            // Each wheel gets the full share and the torque is not divided among them. The car's
            // four wheels at half throttle together receive twice TorqueForce.
            Assert.Equal(0.5f * vehicle.TorqueForce, wheel.MotorTorque);
        }
    }

    /// <summary>
    /// Easing runs inside the loop over the wheels, so the number of wheels affects how fast the
    /// steering wheel turns.
    /// </summary>
    [Fact]
    public void The_steering_wheel_eases_once_per_wheel_in_a_step()
    {
        using var level = new VehicleLevel();
        Vehicle car = level.Car;
        car.IsOn = true;
        car._horizontal = 1f;
        car.SmothSteeringWheel = 0f;
        car.VehicleControl();
        float share = car.WheelRotationVelocity * level.World.Time.DeltaTime;
        float expected = 0f;
        // Each pass closes the same share of the gap that is left. With a share of 0.1 and four
        // wheels the result is 1 - 0.9^4, about 0.344 of WheelAngleMax, where a single pass would
        // give 0.1.
        for (int i = 0; i < car.WheelColliders.Count; i++) expected += (car.WheelAngleMax - expected) * share;
        Assert.Equal(expected, car.SmothSteeringWheel, 3);
        Assert.Equal(expected, car.SteeringWheel!.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_parked_vehicle_keeps_its_last_steering_and_its_visible_wheels_follow_the_simulated_ones()
    {
        using var level = new VehicleLevel();
        Vehicle car = level.Car;
        level.Enter(car);
        level.World.Input.PressKey(Engine.Key.D);
        level.Seconds(0.5f);
        level.World.Input.ReleaseKey(Engine.Key.D);
        // Read before another frame runs, so this is still the angle from the half second with the
        // key held.
        float steer = car.WheelColliders[0].SteerAngle;
        // The driver is taken out by setting the state by hand, which skips the exit sequence. The
        // push that follows keeps the wheels moving, so that the visible ones have something to
        // follow.
        car.IsOn = false;
        level.Player.IsDriving = false;
        level.Player.VehicleInArea = null;
        car.rb!.Velocity = new Vector3(0f, 0f, 3f);
        level.Frames(30);
        Assert.Equal(steer, car.WheelColliders[0].SteerAngle);
        for (int i = 0; i < car.WheelColliders.Count; i++)
        {
            car.WheelColliders[i].GetWorldPose(out Vector3 pose, out _);
            Assert.True(Vector3.Distance(pose, car.Wheels[i].Position) < 0.1f, $"wheel {i} at {car.Wheels[i].Position}, pose {pose}");
        }
    }
}
