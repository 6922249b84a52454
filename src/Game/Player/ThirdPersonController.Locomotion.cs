/*
 * Moves and turns the player from the input state that Inputs prepares. Movement eases the speed
 * factor VelocityMultiplier and imposes it on the body, while Rotate swings LookAtDirection toward
 * the input and then turns the body. Inputs calls CheckGround and ProbeWall, whose IsGrounded and
 * WallInFront gate both routines. CanMove links them too: a roll clears it in Rotate, and Movement
 * restores it on the ground.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

// Velocity-driven locomotion: the horizontal speed is imposed every physics step from the speed
// factor, along the direction pivot that turns toward the input relative to the camera.
public sealed partial class ThirdPersonController
{
    /// <summary>
    /// Used only to start moving; stopping needs both axes at exactly 0. An input of 0.005
    /// therefore leaves IsMoving as it was.
    /// </summary>
    const float MoveThreshold = 0.01f;
    const float RollSpeed = 6f;
    const float WallProbeHeight = 1f;
    const float WallProbeLength = 0.6f;

    public LayerMask WhatIsGround;
    public float GroundCheckRadious = 0.3f;
    public float GroundCheckHeighOfsset;
    public float GroundCheckSize = 1f;

    bool HasMoveInput =>
        VerticalY > MoveThreshold || VerticalY < -MoveThreshold || HorizontalX > MoveThreshold || HorizontalX < -MoveThreshold;

    /// <summary>Forward along the direction pivot at the current speed, keeping the body's fall.</summary>
    void ApplyGroundVelocity()
    {
        // Replaces the horizontal velocity outright, so pushes from elsewhere do not add up. With
        // Velocity at 4, a factor of 0.5 gives a speed of 2.
        rb!.Velocity = LookAtDirection.Forward * (VelocityMultiplier * Velocity) + Transform.Up * rb.Velocity.Y;
    }

    void Movement()
    {
        float dt = Time.DeltaTime;
        if (HasMoveInput) IsMoving = true;
        if (VerticalY == 0f && HorizontalX == 0f) IsMoving = false;

        if (IsArmed)
        {
            if (WeaponInUse != null && !IsDriving && !IsRolling) ArmedMovement(dt);
        }
        else if (!IsDriving)
        {
            UnarmedMovement(dt);
        }

        anim!.SetLayerWeight(AnimatorParams.ArmedLayer, IsArmedWeight);
        anim.SetBool(AnimatorParams.Armed, IsArmed);

        if (IsRolling && !WallInFront) Transform.Position += Transform.Forward * (RollSpeed * Time.FixedDeltaTime);

        if (IsGrounded)
        {
            // Restored only after the movement calls above, so a roll's cleared CanMove still
            // holds back the ground velocity in this call.
            CanMove = true;
            // Written only on the ground, so in the air these keep the input and speed factor of
            // the last grounded call.
            LastX = HorizontalX;
            LastY = VerticalY;
            LastVelMult = VelocityMultiplier;
            return;
        }

        // Airborne: a little extra descent on top of gravity, and a touch of steering.
        Transform.Position -= Transform.Up * dt;
        if (IsMoving) rb!.Velocity += LookAtDirection.Forward * (AirInfluenceControll / 10f * dt);
    }

    void ArmedMovement(float dt)
    {
        IsArmedWeight = EngineMath.Lerp(IsArmedWeight, 1f, 5f * dt);
        // The animator gets input times speed factor times 10: full forward input settles near 5
        // when walking (factor 0.5) and near 10 when running (factor 1).
        anim!.SetFloat(AnimatorParams.Vertical, EngineMath.Lerp(anim.GetFloat(AnimatorParams.Vertical), VerticalY * VelocityMultiplier * 10f, 5f * dt));
        anim.SetFloat(AnimatorParams.Horizontal, EngineMath.Lerp(anim.GetFloat(AnimatorParams.Horizontal), HorizontalX * VelocityMultiplier * 10f, 5f * dt));
        // Uses the factor as the previous call left it; the easing below shows in the next call.
        if (CanMove && IsGrounded) ApplyGroundVelocity();
        if (IsRunning && !WallInFront && IsGrounded && IsMoving) VelocityMultiplier = EngineMath.Lerp(VelocityMultiplier, 1f, 2f * dt);
        if (!IsRunning && !WallInFront && IsGrounded && IsMoving) VelocityMultiplier = EngineMath.Lerp(VelocityMultiplier, 0.5f, 5f * dt);
        if (!IsMoving) VelocityMultiplier = EngineMath.Lerp(VelocityMultiplier, 0f, 5f * dt);
    }

    void UnarmedMovement(float dt)
    {
        IsArmedWeight = EngineMath.Lerp(IsArmedWeight, 0f, 5f * dt);
        anim!.SetFloat(AnimatorParams.Velocity, VelocityMultiplier);
        if (IsGrounded && CanMove && !IsAttacking) ApplyGroundVelocity();
        // An attack counts as standing still: the factor decays and running is cancelled, while
        // the check above stops imposing velocity.
        if (!IsMoving || IsAttacking)
        {
            VelocityMultiplier = EngineMath.Lerp(VelocityMultiplier, 0f, 5f * dt);
            IsRunning = false;
        }
        else if (!WallInFront)
        {
            // With a wall ahead the wall probe owns the speed factor.
            VelocityMultiplier = IsRunning
                ? EngineMath.Lerp(VelocityMultiplier, 1.5f, 2f * dt)
                : EngineMath.Lerp(VelocityMultiplier, 0.5f, 5f * dt);
        }
    }

    void Rotate()
    {
        if (IsDriving || IsAttacking) return;
        float dt = Time.DeltaTime;
        Rotation = new Vector3(HorizontalX, 0f, VerticalY);
        Quaternion cameraYaw = CameraYaw;
        if (IsMoving)
        {
            // Both rotations are about the vertical axis, so their yaws add: full sideways input
            // points a quarter turn away from the camera's heading.
            Quaternion target = EngineMath.LookRotation(Rotation) * cameraYaw;
            LookAtDirection.Rotation = EngineMath.Nlerp(LookAtDirection.Rotation, target, 8f * dt);
        }

        Lean(dt);

        if (!IsArmed)
        {
            // Unarmed, the body follows the movement direction and keeps its facing when input
            // stops. Armed, it turns to the camera's yaw instead, so sideways input strafes.
            if (HasMoveInput && CanMove && IsGrounded && !WallInFront)
                Transform.Rotation = EngineMath.Slerp(Transform.Rotation, LookAtDirection.Rotation, 8f * dt);
        }
        else if (WeaponInUse != null && !IsRolling)
        {
            Transform.Rotation = EngineMath.Slerp(Transform.Rotation, cameraYaw, 15f * dt);
        }

        anim!.SetLayerWeight(AnimatorParams.ArmedLayer, IsArmedWeight);
        anim.SetBool(AnimatorParams.Armed, IsArmed);

        if (IsRolling)
        {
            // Movement skips ArmedMovement during a roll, so the armed layer is faded out here.
            IsArmedWeight = EngineMath.Lerp(IsArmedWeight, 0f, 5f * dt);
            InverseKinematics = false;
            CanMove = false;
            Transform.Rotation = EngineMath.Slerp(Transform.Rotation, EngineMath.LookRotation(Rotation) * cameraYaw, 8f * dt);
        }
    }

    /// <summary>
    /// Leans into turns: a turn of more than half a degree since the last frame eases toward ±1, and
    /// the same frame's settle step eases back toward 0 at three times the rate.
    /// </summary>
    void Lean(float dt)
    {
        // EulerRotation.Y holds the yaw last accepted as a reference. A turn between 0.45 and 0.5
        // degrees matches no branch and leaves it, so the difference carries into the next frame.
        float yaw = Transform.EulerAngles.Y;
        if (yaw > EulerRotation.Y + 0.5f)
        {
            EulerRotation.Y = yaw;
            BodyRotation = EngineMath.Lerp(BodyRotation, 1f, dt);
        }
        if (yaw < EulerRotation.Y - 0.5f)
        {
            EulerRotation.Y = yaw;
            BodyRotation = EngineMath.Lerp(BodyRotation, -1f, dt);
        }
        // A turn above has just set the reference to yaw, so this also runs in that frame. The two
        // pulls balance, and a steady turn levels off near a quarter of full lean.
        if (EulerRotation.Y > yaw - 0.45f && EulerRotation.Y < yaw + 0.45f)
        {
            EulerRotation.Y = yaw;
            BodyRotation = EngineMath.Lerp(BodyRotation, 0f, 3f * dt);
        }
        anim!.SetFloat(AnimatorParams.BodyRotation, BodyRotation);
    }

    /// <summary>The camera yaw as a unit rotation (identity before the first frame has read it).</summary>
    Quaternion CameraYaw => eul.LengthSquared() > 1e-12f ? Quaternion.Normalize(eul) : Quaternion.Identity;

    void CheckGround()
    {
        if (!IsDriving)
        {
            Vector3 center = Transform.Position + Transform.Up * GroundCheckHeighOfsset;
            // These are half sizes: a GroundCheckSize of 1 makes a box 2 units tall.
            var halfExtents = new Vector3(GroundCheckRadious, GroundCheckSize, GroundCheckRadious);
            bool touching = Physics.CheckBox(center, halfExtents, Transform.Rotation, WhatIsGround);
            // Just after take-off the box can still touch the ground; IsJumping keeps that from
            // counting as a landing.
            IsGrounded = touching && !IsJumping;
        }
        anim!.SetBool(AnimatorParams.IsGrounded, IsGrounded);
        anim.SetBool(AnimatorParams.Jumping, IsJumping);
    }

    void ProbeWall()
    {
        Vector3 origin = Transform.Position + Transform.Up * WallProbeHeight;
        // Probes along the direction pivot, not the body, so steering away clears the wall before
        // the body has turned.
        WallInFront = Physics.Raycast(origin, LookAtDirection.Forward, out _, WallProbeLength, WhatIsGround);
        if (WallInFront) VelocityMultiplier = EngineMath.Lerp(VelocityMultiplier, 0f, 5f * Time.DeltaTime);
    }

    void RequestJump()
    {
        if (!IsGrounded || IsJumping || IsRolling || IsDriving) return;
        rb!.AddForce(Transform.Up * (200f * JumpForce), ForceMode.Impulse);
        IsCrouched = false;
        IsJumping = true;
        IsGrounded = false;
        // Clears the touch flag so that MobileInputs does not copy the same press as another
        // request.
        if (JumpButton != null) JumpButton.IsPressed = false;
        CallLater(nameof(_disablejump), 0.5f);
    }

    void RequestRoll()
    {
        // Only starts the animation and schedules its end; IsRolling is not set here.
        anim!.SetTrigger(AnimatorParams.Roll);
        if (RollButton != null) RollButton.IsPressed = false;
        CallLater(nameof(_disableroll), 1f);
    }

    void ToggleCrouch()
    {
        // Flips the value Inputs last wrote to the animator; Inputs writes the new one right after
        // this call.
        IsCrouched = !anim!.GetBool(AnimatorParams.Crouched);
        if (CrouchButton != null) CrouchButton.IsPressed = false;
    }
}
