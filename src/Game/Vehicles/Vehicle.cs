using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>A drivable car or motorcycle. The player's side reads its kind and switches it on while driving.</summary>
public sealed class Vehicle : Component
{
    public enum VehicleType { Car = 0, Motorcycle = 1 }

    public VehicleType TypeOfVehicle = VehicleType.Car;

    /// <summary>A driver is in the vehicle.</summary>
    public bool IsOn;
}
