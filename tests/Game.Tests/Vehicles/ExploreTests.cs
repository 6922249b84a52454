/*
 * Rides the car or the motorcycle through a fixed routine of accelerating, turning, braking and
 * getting out, and writes speed, position and roll to the test output at each stage. It makes no
 * assertions of its own; its use is in the printed figures, for instance when choosing limits for
 * other tests.
 */
using System.Numerics;
using Emberfall.Engine;
using Xunit.Abstractions;

namespace Emberfall.Game.Tests.Vehicles;

public class ExploreTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Explore(bool moto)
    {
        using var level = new VehicleLevel();
        Vehicle v = moto ? level.Motorcycle : level.Car;
        output.WriteLine($"start pos {v.Transform.Position} roll {VehicleLevel.Roll(v)}");
        level.Enter(v);
        output.WriteLine($"driving {level.Player.IsDriving} on {v.IsOn} player {level.Player.Transform.Position}");
        level.World.Input.PressKey(Key.W);
        for (int i = 0; i < 10; i++)
        {
            level.Seconds(1f);
            output.WriteLine($"t {i + 1} speed {VehicleLevel.Speed(v):F1} pos {v.Transform.Position} roll {VehicleLevel.Roll(v):F1} rotz {v.RotZ:F1} floor {v.OnFloor}");
        }
        // W stays down from the run-up, so the turn is driven under full throttle.
        level.World.Input.PressKey(Key.D);
        for (int i = 0; i < 6; i++)
        {
            level.Seconds(0.5f);
            output.WriteLine($"turn {i} speed {VehicleLevel.Speed(v):F1} yaw {v.Transform.EulerAngles.Y:F0} roll {VehicleLevel.Roll(v):F1} rotz {v.RotZ:F1} pitch {v.Transform.EulerAngles.X:F0}");
        }
        // Both driving keys are released first, so the figures below show braking alone.
        level.World.Input.ReleaseKey(Key.D);
        level.World.Input.ReleaseKey(Key.W);
        level.World.Input.PressKey(Key.Space);
        for (int i = 0; i < 8; i++)
        {
            level.Seconds(0.5f);
            output.WriteLine($"brake {i} speed {VehicleLevel.Speed(v):F1} roll {VehicleLevel.Roll(v):F1}");
        }
        level.World.Input.ReleaseKey(Key.Space);
        level.World.Tap(Key.F);
        level.Frames(3);
        output.WriteLine($"left: driving {level.Player.IsDriving} on {v.IsOn} player {level.Player.Transform.Position} veh {v.Transform.Position}");
        // Three seconds after getting out show whether the empty vehicle stays upright and at
        // rest.
        level.Seconds(3f);
        output.WriteLine($"parked roll {VehicleLevel.Roll(v):F1} speed {VehicleLevel.Speed(v):F2}");
    }
}
