using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

// Punches: the request of the input routine and the three hooks the punch clips call at impact.
public sealed partial class ThirdPersonController
{
    const float PunchRayBack = 0.5f;
    const float PunchRayLength = 0.95f;
    const float PunchEffectSeconds = 1f;

    partial void PunchInput()
    {
        if (IsRolling || IsDriving || IsArmed || WeaponInUse != null) return;
        if (IsMobile)
        {
            if (!PressedShooting) return;
            PunchAttack();
            if (ShotButton != null) ShotButton.IsPressed = false;
        }
        else if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            PunchAttack();
        }
    }

    void PunchAttack()
    {
        if (WeaponInUse != null || !IsGrounded || IsArmed) return;
        IsAttacking = true;
        currenttimetodisable_isattacking = 0f;
        anim!.SetTrigger(AnimatorParams.Punch);
        IsCrouched = false;
    }

    // ---- animation events of the punch clips ----

    public void uppunch() => PunchHit("Attacked with a punch up", HumanBone.LeftLowerArm, 4f);

    public void Rpunch() => PunchHit("Attacked with a right punch", HumanBone.RightLowerArm, 3f);

    public void Lpunch() => PunchHit("Attacked with a left punch", HumanBone.LeftLowerArm, 2f);

    /// <summary>A lunge, and a short ray ahead of the striking forearm that sparks and dips the view on a hit.</summary>
    void PunchHit(string message, HumanBone striking, float strength)
    {
        currenttimetodisable_isattacking = 0f;
        IsAttacking = true;
        Log.Info(message);
        Transform body = Transform;
        rb!.Velocity = body.Forward * strength;
        Transform? bone = anim!.GetBoneTransform(striking);
        if (bone == null) return;
        if (!Physics.Raycast(bone.Position - body.Forward * PunchRayBack, body.Forward, out HitRecord hit, PunchRayLength, WhatIsGround)) return;
        if (PunchCollisionParticle != null)
            Scene.Remove(Scene.Spawn(PunchCollisionParticle, hit.Point, bone.Rotation), PunchEffectSeconds);
        if (MyPivotCamera != null) MyPivotCamera.rotX += strength;
    }
}
