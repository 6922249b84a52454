using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

// What a vehicle cannot drive without, checked when the level loads rather than at the first frame
// it is needed.
public sealed partial class Vehicle
{
    public string? FindLevelProblem()
    {
        if (GetComponent<RigidBody>() == null) return "no RigidBody on the vehicle's object";
        // Level files refuse empty required markers by name; a vehicle built in code is checked here.
        if (CenterOfMassPosition == null || PlayerLocation == null || LeftHandPositionIK == null || RightHandPositionIK == null || LeftFootPositionIK == null || RightFootPositionIK == null)
            return "the centre of mass, seat, hand and foot markers must all be set";
        int needed = IsMotorcycle ? 1 : 2;
        if (WheelColliders.Count < needed) return $"field 'WheelColliders': a {TypeOfVehicle} needs at least {needed} wheel colliders, the level gives {WheelColliders.Count}";
        for (int i = 0; i < WheelColliders.Count; i++)
            if (WheelColliders[i] == null) return $"field 'WheelColliders': entry {i} is empty";
        if (Wheels.Count < WheelColliders.Count) return $"field 'Wheels': {Wheels.Count} visible wheels for {WheelColliders.Count} wheel colliders";
        for (int i = 0; i < WheelColliders.Count; i++)
            if (Wheels[i] == null) return $"field 'Wheels': entry {i} is empty";
        if (!IsMotorcycle)
            for (int i = 0; i < 2; i++)
                if (!(WheelColliders[i].SuspensionDistance > 0f)) return $"field 'WheelColliders': front wheel {i} needs a SuspensionDistance above 0 for the anti-roll force";
        if (CenterOfMassPosition.Parent != Transform) return "field 'CenterOfMassPosition': the marker must be a direct child of the vehicle";
        if (IsMotorcycle)
        {
            if (MotorcycleBodyPivot == null) return "field 'MotorcycleBodyPivot': a motorcycle needs its body pivot";
            if (MotorcycleRotZ == null) return "field 'MotorcycleRotZ': a motorcycle needs its lean marker";
            if (MotorcycleRotZ.Parent != MotorcycleBodyPivot) return "field 'MotorcycleRotZ': the lean marker must be a child of MotorcycleBodyPivot";
        }
        if (IsMobile)
            foreach (string name in new[] { ObjectNames.LeftButton, ObjectNames.RightButton, ObjectNames.BackButton, ObjectNames.ForwardButton, ObjectNames.BreakButton })
                if (Scene.Find(name, includeInactive: true)?.GetComponent<ButtonVirtual>() == null) return $"field 'IsMobile': touch mode needs an object named \"{name}\" with a ButtonVirtual";
        return FindOrphanVehicleArea();
    }

    /// <summary>For vehicles built in code: report what is missing once and stop the vehicle.</summary>
    bool DisableIfIncomplete()
    {
        string? problem = FindLevelProblem();
        if (problem == null) return false;
        LevelErrors.Disable(this, problem);
        return true;
    }

    /// <summary>An entry volume must sit on a vehicle or below one, or the player would be offered nothing to enter.</summary>
    string? FindOrphanVehicleArea()
    {
        foreach (SceneObject area in Scene.FindAllWithTag(Tags.VehicleArea))
            if (area.GetComponentInParent<Vehicle>() == null)
                return $"object '{area.Path}' is tagged \"{Tags.VehicleArea}\" but has no Vehicle on it or above it";
        return null;
    }
}
