/*
 * Prepares the weapon hold in two stages that share fields. WeaponIKControll places the pivot,
 * eases the kicked hand poses towards rest, copies them to the hand targets and moves WeightIK;
 * HoldWeaponIK then hands those targets and that weight to the animator. WeightIK also gates
 * FireInput, so changing its rates changes how soon a gun can fire.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Game;

// Holding the gun: the pivot carried at the chest and turned with the view, the hand poses eased
// back after a kick, the hand targets and the weight that blends the hands onto the gun.
public sealed partial class ThirdPersonController
{
    const float PivotFollowRate = 15f;
    const float RecoilRecoveryRate = 20f;
    const float ShotgunRecoilRecoveryRate = 8f;
    const float GripRate = 5f;
    const float ReleaseRate = 3f;
    const float LookAhead = 20f;

    partial void WeaponIKControll()
    {
        float dt = Time.DeltaTime;
        Weapon? held = WeaponInUse;
        if (!IsRolling && IsArmed && PivotWeapons != null && HumanoidSpine != null)
        {
            PivotWeapons.Position = HumanoidSpine.Position;
            Vector3 pivotEuler = PivotWeapons.EulerAngles;
            // Yaw restarts from the body on each call while pitch and roll carry over, so only the
            // latter build up towards the camera's.
            Quaternion heading = EngineMath.Euler(pivotEuler.X, Transform.EulerAngles.Y, pivotEuler.Z);
            PivotWeapons.Rotation = EngineMath.Nlerp(heading, MyCamera!.Transform.Rotation, dt * PivotFollowRate);
        }
        if (IsArmed && held != null)
        {
            float rate = held.Type == Weapon.WeaponType.Shotgun ? ShotgunRecoilRecoveryRate : RecoilRecoveryRate;
            float f = EngineMath.Clamp01(dt * rate);
            // WeaponRecoil kicks both poses whichever gun is held, so both must recover. At dt
            // 0.02, f is 0.4, or 0.16 for a shotgun.
            Recover(Type_RifleIK_RHand_Pos, StartRifleIKPosition, StartRifleIKRotation, f);
            Recover(Type_PistolIK_RHand_Pos, StartPistolIKPosition, StartPistolIKRotation, f);
        }
        if (held != null)
        {
            // Read after the recovery step, so the right-hand target carries what remains of the
            // kick.
            Transform? grip = held.Type == Weapon.WeaponType.Handgun ? Type_PistolIK_RHand_Pos : Type_RifleIK_RHand_Pos;
            CopyPlacement(grip, IKPositionRHAND);
            CopyPlacement(held.IK_Position_LeftHand, IKPositionLHAND);
        }
        // Each step closes a fraction of the remaining gap: from 0 at dt 0.02 that is a tenth, so
        // passing WeightToFire (0.9) takes 22 steps, about 0.44 s.
        WeightIK = InverseKinematics
            ? WeightIK + (1f - WeightIK) * EngineMath.Clamp01(dt * GripRate)
            : WeightIK + (0f - WeightIK) * EngineMath.Clamp01(dt * ReleaseRate);
    }

    static void Recover(Transform? pose, Vector3 restPosition, Quaternion restRotation, float f)
    {
        if (pose == null) return;
        Vector3 p = pose.LocalPosition;
        pose.LocalPosition = p + (restPosition - p) * f;
        pose.LocalRotation = EngineMath.Nlerp(pose.LocalRotation, restRotation, f);
    }

    static void CopyPlacement(Transform? from, Transform? to)
    {
        if (from == null || to == null) return;
        to.SetPositionAndRotation(from.Position, from.Rotation);
    }

    partial void HoldWeaponIK()
    {
        // Returning here writes no weights at all, not zeros.
        if (WeaponInUse == null || IsRolling || IsDriving || IKPositionRHAND == null || IKPositionLHAND == null) return;
        Animator a = anim!;
        a.SetIKPositionWeight(IKGoal.RightHand, WeightIK);
        a.SetIKRotationWeight(IKGoal.RightHand, WeightIK);
        a.SetIKPositionWeight(IKGoal.LeftHand, WeightIK);
        a.SetIKRotationWeight(IKGoal.LeftHand, WeightIK);
        a.SetIKPosition(IKGoal.RightHand, IKPositionRHAND.Position);
        a.SetIKRotation(IKGoal.RightHand, IKPositionRHAND.Rotation);
        a.SetIKPosition(IKGoal.LeftHand, IKPositionLHAND.Position);
        a.SetIKRotation(IKGoal.LeftHand, IKPositionLHAND.Rotation);
        a.SetLookAtWeight(WeightIK, 0.5f * WeightIK, WeightIK, 0f, 0.5f);
        Transform view = MyCamera!.Transform;
        a.SetLookAtPosition(view.Position + view.Forward * LookAhead);
    }
}
