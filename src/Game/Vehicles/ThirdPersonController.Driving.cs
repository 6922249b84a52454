using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Game;

// The player's side of vehicles: the entry area it stands in, getting in and out, the seated frame
// that carries the player along with the vehicle, and the driver's hands, feet and gaze.
public sealed partial class ThirdPersonController
{
    public Vehicle? VehicleInArea;
    public bool IsDriving;
    public bool ToEnterVehicle;

    /// <summary>How far to the left of the vehicle's origin the player steps out.</summary>
    public const float CarExitOffset = 1.2f, MotorcycleExitOffset = 0.5f;

    const float DrivingLookAhead = 50f;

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

    // Entering or leaving takes effect in the next frame: this frame's seat or feet come first.
    partial void DriveControll()
    {
        anim!.SetBool(AnimatorParams.Driving, IsDriving);
        Vehicle? vehicle = VehicleInArea;
        if (IsDriving && vehicle != null)
        {
            // A vehicle its level left incomplete is switched off and has no seat to offer.
            if (vehicle.IsActiveAndEnabled) SeatedFrame(vehicle);
        }
        else
        {
            OnFootFrame(vehicle);
        }

        if (vehicle == null)
        {
            IsDriving = false;
            return;
        }
        if (!Input.GetKeyDown(Key.F) && !PressedEnterVehicle) return;
        if (EnterVehicleButton != null) EnterVehicleButton.IsPressed = false;
        if (IsDriving)
        {
            IsDriving = false;
            Transform.EulerAngles = new Vector3(0f, Transform.EulerAngles.Y, 0f);
            float offset = vehicle.IsMotorcycle ? MotorcycleExitOffset : CarExitOffset;
            Transform.Position = vehicle.Transform.Position - Transform.Right * offset;
        }
        else
        {
            IsDriving = true;
            ToEnterVehicle = false;
        }
    }

    void SeatedFrame(Vehicle vehicle)
    {
        IsCrouched = IsJumping = CanMove = false;
        VelocityMultiplier = 0f;
        rb!.Velocity = vehicle.rb!.Velocity;
        HolsterWhileDriving();

        anim!.SetBool(AnimatorParams.Crouched, false);
        anim.SetLayerWeight(AnimatorParams.ArmedLayer, IsArmedWeight);
        anim.SetBool(AnimatorParams.Armed, IsArmed);
        anim.SetBool(AnimatorParams.IsGrounded, true);
        anim.SetBool(AnimatorParams.Running, false);
        anim.SetFloat(AnimatorParams.BodyRotation, 0f);

        Transform seat = vehicle.PlayerLocation;
        Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
        if (ownCollider != null) ownCollider.IsTrigger = true;
        rb.UseGravity = false;
        vehicle.IsOn = true;
    }

    /// <summary>No weapon in the hands while driving; after leaving the player stays unarmed until one is chosen.</summary>
    void HolsterWhileDriving()
    {
        WeaponID = -1;
        IsArmedWeight = 0f;
        IsArmed = false;
        if (WeaponInUse == null) return;
        WeaponInUse.SceneObject.SetActive(false);
        WeaponInUse = null;
    }

    void OnFootFrame(Vehicle? vehicle)
    {
        if (ownCollider != null) ownCollider.IsTrigger = false;
        rb!.UseGravity = true;
        if (vehicle != null) vehicle.IsOn = false;
    }

    /// <summary>Hands and feet on the vehicle's markers with full weight; the head looks far ahead of the camera.</summary>
    partial void DrivingIK()
    {
        Vehicle? vehicle = VehicleInArea;
        if (vehicle == null || anim == null) return;
        Pin(IKGoal.RightHand, vehicle.RightHandPositionIK);
        Pin(IKGoal.LeftHand, vehicle.LeftHandPositionIK);
        Pin(IKGoal.RightFoot, vehicle.RightFootPositionIK);
        Pin(IKGoal.LeftFoot, vehicle.LeftFootPositionIK);
        anim.SetLookAtWeight(0.9f, 0f, 0.8f, 0f, 0.5f);
        if (MyCamera != null) anim.SetLookAtPosition(MyCamera.Transform.Position + MyCamera.Transform.Forward * DrivingLookAhead);
    }

    void Pin(IKGoal goal, Transform marker)
    {
        anim!.SetIKPositionWeight(goal, 1f);
        anim.SetIKRotationWeight(goal, 1f);
        anim.SetIKPosition(goal, marker.Position);
        anim.SetIKRotation(goal, marker.Rotation);
    }
}
