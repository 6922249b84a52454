/*
 * Loads the vehicles sample into a headless test world and hands tests the player, the vehicles
 * and short helpers for time and input. The constructor loads the level, looks the objects up and
 * lets them settle; Enter builds on StandInArea, and Hold on Seconds, with Frame as the shared
 * time step. The instance owns its world, so a test must dispose it.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Vehicles;

/// <summary>The shipped vehicles sample, loaded headless at 60 frames per second, with the player and both vehicles.</summary>
public sealed class VehicleLevel : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestWorld World { get; }
    public ThirdPersonController Player { get; }
    public Vehicle Car { get; }
    public Vehicle Motorcycle { get; }
    public Vehicle StuntCar { get; }

    public VehicleLevel(int settleFrames = 30)
    {
        World = new TestWorld(ContentFolder.FindDefaultRoot());
        World.Engine.LoadLevelNow("samples/vehicles");
        Player = World.Scene.FindComponent<ThirdPersonController>()!;
        Car = World.Scene.Find("Car")!.GetComponent<Vehicle>()!;
        StuntCar = World.Scene.Find("Stunt Car")!.GetComponent<Vehicle>()!;
        Motorcycle = World.Scene.Find("Motorcycle")!.GetComponent<Vehicle>()!;
        // The default 30 frames give the vehicles half a second to come to rest; pass 0 to get
        // them just as loaded.
        Frames(settleFrames);
    }

    public void Frames(int count) => World.Frames(count, Frame);

    public void Seconds(float seconds) => World.Seconds(seconds, Frame);

    /// <summary>Stands the player in the vehicle's entry area, presses F and waits for the first seated frame.</summary>
    public void Enter(Vehicle vehicle)
    {
        StandInArea(vehicle);
        World.Tap(Key.F);
        Frames(2);
    }

    public void StandInArea(Vehicle vehicle)
    {
        // Subtracting Right puts the player 1.2 units to the vehicle's left, whichever way it
        // faces.
        Player.Transform.Position = vehicle.Transform.Position - vehicle.Transform.Right * 1.2f + Vector3.UnitY * 0.1f;
        Frames(3);
    }

    public void Hold(Key key, float seconds)
    {
        World.Input.PressKey(key);
        Seconds(seconds);
        // No frame runs after the release, so the game meets it only when the caller next advances
        // time.
        World.Input.ReleaseKey(key);
    }

    public static float Speed(Vehicle vehicle) => vehicle.rb!.Velocity.Length();

    public static float Roll(Vehicle vehicle) => Vehicle.SignedRoll(vehicle.Transform.EulerAngles.Z);

    public void Dispose() => World.Dispose();
}
