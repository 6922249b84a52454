/*
 * Turns one frame's input into player state. Inputs refreshes the axes and the camera yaw in eul,
 * which Movement and Rotate read, then handles crouch, jump, roll, run, attacks and weapons. The
 * ground and wall probes come before the jump, so it tests this frame's contact.
 */
using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game;

// The per-frame input routine: keyboard, mouse and the touch flags of the previous frame turned into
// actions, in a fixed order. It also hosts the death check, the ground check and the wall probe.
public sealed partial class ThirdPersonController
{
    const float DeathSlowMotionScale = 0.28f;
    const float DeathSlowMotionSeconds = 5f;

    void Inputs()
    {
        // IsDead latches here, so the die trigger and the slow motion start once even while Life
        // stays at or below zero.
        if (Life <= 0f && !IsDead)
        {
            anim!.SetTrigger(AnimatorParams.Die);
            if (SlowmotionWhenDie) MyPivotCamera?.DoSlowMotion(DeathSlowMotionScale, DeathSlowMotionSeconds);
            IsDead = true;
        }

        VerticalY = Input.GetAxis(InputNames.Vertical);
        HorizontalX = Input.GetAxis(InputNames.Horizontal);
        if (HorizontalX > 1f || VerticalY > 1f)
        {
            HorizontalX = EngineMath.Clamp01(HorizontalX);
            VerticalY = EngineMath.Clamp01(VerticalY);
        }

        Quaternion camera = MyCamera!.Transform.Rotation;
        // Dropping X and Z leaves yaw only, but not at unit length; CameraYaw normalises it.
        eul = new Quaternion(0f, camera.Y, 0f, camera.W);

        if (Input.GetKeyDown(Key.C) || (PressedCrouch && IsGrounded && !IsRunning && !IsDriving)) ToggleCrouch();
        anim!.SetBool(AnimatorParams.Crouched, IsCrouched);

        CheckGround();
        ProbeWall();

        if (PressedJump) RequestJump();
        // If the touch button already jumped this frame, IsJumping is set and this second request
        // returns early.
        if (Input.GetButtonDown(InputNames.Jump)) RequestJump();

        if (Input.GetKeyDown(Key.LeftControl) || (PressedRoll && IsGrounded && !IsRolling)) RequestRoll();

        if (Input.GetKey(Key.LeftShift) || PressedRun)
        {
            IsRunning = true;
            IsCrouched = false;
        }
        else
        {
            IsRunning = false;
        }
        anim.SetBool(AnimatorParams.Running, IsRunning);

        if (EnabledPunchAttacks) PunchInput();
        TickAttackTimer();

        if (IsArmed && WeaponInUse != null)
        {
            FireInput(WeaponInUse);
            ReloadRequest(WeaponInUse);
        }

        if (IsDriving) return;
        SwitchInput();
    }
}
