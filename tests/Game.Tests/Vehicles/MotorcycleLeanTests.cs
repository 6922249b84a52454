/*
 * Covers the motorcycle's lean twice: LeanTarget alone with plain numbers, then the shipped
 * motorcycle in a running level, read through RotZ, the lean it applies, and Roll, the tilt it
 * really has. Leaning right is negative in both.
 */
using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game.Tests.Vehicles;

/// <summary>The motorcycle's lean: into turns under throttle, half as far reversing, never standing or over "Loop" ground.</summary>
public class MotorcycleLeanTests
{
    /// <summary>
    /// Steering 1 with throttle 1 gives the full -30 of the 30 degree limit. With throttle -1 it
    /// gives -15: reversing halves the lean but keeps its side.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f)]         // at rest: no lean however it is steered
    [InlineData(0.02f, 1f, 1f, 0f)]      // solver jitter is standing too
    [InlineData(8f, 1f, 1f, -30f)]       // steering right leans to a negative roll
    [InlineData(8f, -1f, 1f, 30f)]
    [InlineData(8f, 1f, -1f, -15f)]      // reversing: half the lean
    [InlineData(8f, 0f, 1f, 0f)]         // throttle without steering
    [InlineData(8f, 1f, 0f, 0f)]         // coasting
    public void The_lean_target_follows_steering_throttle_and_speed(float speed, float steer, float throttle, float expected)
    {
        Assert.Equal(expected, Vehicle.LeanTarget(speed, steer, throttle, 30f, out _), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Riding_a_turn_leans_the_machine_except_over_loop_ground(bool onLoop)
    {
        using var level = new VehicleLevel();
        Vehicle bike = level.Motorcycle;
        // The two starts differ only in X: the lane at 14 lies over the loop ground, the one at 20
        // beside it.
        bike.Transform.SetPositionAndRotation(onLoop ? new Vector3(14f, 0.5f, 30f) : new Vector3(20f, 0.5f, 30f), Quaternion.Identity);
        level.Frames(20);
        level.Enter(bike);
        level.World.Input.PressKey(Key.W);
        level.Seconds(2f);
        level.World.Input.PressKey(Key.D);
        float strongest = 0f;
        for (int i = 0; i < 30; i++)
        {
            level.Frames(1);
            // A right turn leans towards negative values, so the strongest lean is the minimum; it
            // stays 0 if the machine never leans.
            strongest = MathF.Min(strongest, bike.RotZ);
        }
        Assert.Equal(!onLoop, bike.ControllRotation);
        if (onLoop) Assert.Equal(0f, strongest);
        else Assert.True(strongest < -15f, $"leaned only {strongest}");
        Assert.False(level.Player.IsDead);
    }

    [Fact]
    public void A_parked_motorcycle_stays_upright_and_does_not_lean()
    {
        using var level = new VehicleLevel();
        Vehicle bike = level.Motorcycle;
        // The keys are held with nobody seated, so neither steering nor throttle may reach the
        // motorcycle.
        level.World.Input.PressKey(Key.D);
        level.World.Input.PressKey(Key.W);
        level.Seconds(4f);
        Assert.Equal(0f, bike.RotZ);
        Assert.InRange(VehicleLevel.Roll(bike), -1f, 1f);
        Assert.True(VehicleLevel.Speed(bike) < 0.05f);
    }

    [Fact]
    public void Left_mid_turn_the_motorcycle_settles_upright_on_its_own()
    {
        using var level = new VehicleLevel();
        Vehicle bike = level.Motorcycle;
        level.Enter(bike);
        level.World.Input.PressKey(Key.W);
        level.Seconds(2f);
        level.World.Input.PressKey(Key.D);
        level.Seconds(0.6f);
        // Makes sure the motorcycle really is leaning when the rider leaves; otherwise the upright
        // check below would prove nothing.
        Assert.True(bike.RotZ < -10f);
        level.World.Input.ReleaseKey(Key.D);
        level.World.Input.ReleaseKey(Key.W);
        level.World.Tap(Key.F);
        level.Seconds(4f);
        Assert.False(level.Player.IsDriving);
        Assert.InRange(VehicleLevel.Roll(bike), -3f, 3f);
        Assert.True(VehicleLevel.Speed(bike) < 0.5f);
    }
}
