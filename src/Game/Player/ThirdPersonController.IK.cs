using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game;

// Arm, spine and driving IK: the hand targets, the two right-hand holding poses and their rest
// placement, and the hand weight that gates firing.
public sealed partial class ThirdPersonController
{
    public Transform? IKPositionRHAND, IKPositionLHAND;
    public Transform? Type_PistolIK_RHand_Pos, Type_RifleIK_RHand_Pos;
    public Vector3 StartPistolIKPosition, StartRifleIKPosition;
    public Quaternion StartPistolIKRotation, StartRifleIKRotation;
    public Transform? HumanoidSpine;
    public float WeightIK;
    public bool InverseKinematics = true;

    void RememberHandPoses()
    {
        if (Type_PistolIK_RHand_Pos != null)
        {
            StartPistolIKPosition = Type_PistolIK_RHand_Pos.LocalPosition;
            StartPistolIKRotation = Type_PistolIK_RHand_Pos.LocalRotation;
        }
        if (Type_RifleIK_RHand_Pos != null)
        {
            StartRifleIKPosition = Type_RifleIK_RHand_Pos.LocalPosition;
            StartRifleIKRotation = Type_RifleIK_RHand_Pos.LocalRotation;
        }
    }

    /// <summary>Only the base layer is posed, and a dead player not at all.</summary>
    protected override void OnIK(int layer)
    {
        if (layer != 0 || IsDead) return;
        if (IsDriving) DrivingIK();
        else HoldWeaponIK();
    }

    // The weapon's and the vehicle's halves of the IK pass, in their subsystems' parts.
    partial void HoldWeaponIK();
    partial void DrivingIK();

    // ---- animation events ----

    public void noik() => InverseKinematics = false;

    public void ik() => InverseKinematics = true;
}
