using Emberfall.Engine;

namespace Emberfall.Game;

// The player's side of vehicles: the entry area it stands in and the driving flag.
public sealed partial class ThirdPersonController
{
    public Vehicle? VehicleInArea;
    public bool IsDriving;
    public bool ToEnterVehicle;

    void EnterVehicleArea(SceneObject area)
    {
        VehicleInArea = area.GetComponentInParent<Vehicle>();
        ToEnterVehicle = true;
    }

    void LeaveVehicleArea()
    {
        if (IsDriving) return;
        VehicleInArea = null;
        ToEnterVehicle = false;
    }
}
