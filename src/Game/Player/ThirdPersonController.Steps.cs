/*
 * Gives the player's body its footing on uneven ground and its footstep sounds. PhysicsStep calls
 * StepCorrect after Movement, while FrameUpdate calls Footsteps after Rotate; neither runs once
 * IsDead is set. Step_Hit and AdjustHeight carry a lift from one physics step to the next. The two
 * routines meet in VelocityMultiplier: StepCorrect lowers it in front of a tall step, and it paces
 * both the lift and the footstep timer.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

// A velocity-driven body neither follows ground that falls away nor climbs kerbs by itself: these
// probes hug the ground, lift the body onto low steps and treat taller ones as walls.
public sealed partial class ThirdPersonController
{
    const float GroundHugHeight = 1.5f;
    const float GroundHugAhead = 0.3f;
    const float GroundHugLength = 2f;
    const float GroundHugTolerance = 0.05f;
    const float GroundHugImpulse = 10f;
    const float StepMinRise = 0.03f;
    const float FootstepInputThreshold = 0.02f;

    public bool EnableStepCorrection = true;
    /// <summary>Not read: the step probes use <see cref="WhatIsGround"/>.</summary>
    public LayerMask StepCorrectionMask;
    public float FootstepHeight = 0.8f;
    /// <summary>
    /// Used twice: how far ahead the step probe starts, and how far above the hit point the lift
    /// aims.
    /// </summary>
    public float StepOffset = 0.33f;
    /// <summary>
    /// Shortens the step probe: with the defaults it runs 0.8 - 0.12 = 0.68 down, so on an upright
    /// body it ignores anything less than 0.12 above the position.
    /// </summary>
    public float StepHeight = 0.12f;
    /// <summary>Steps on stone, concrete and anything not listed below.</summary>
    public AudioClip[] FootstepAudioClips = [];
    /// <summary>Steps on sand, grass and paving; the shipped ones when the level leaves them empty.</summary>
    public AudioClip[] SoftFootstepAudioClips = [];
    public AudioClip[] WoodFootstepAudioClips = [];
    public AudioClip[] MetalFootstepAudioClips = [];
    public float MaxFootstepTime = 0.31f;
    public float currentFootstepTime;
    public AudioSource? AudioS;
    public HitRecord Step_Hit;
    public bool AdjustHeight;

    void StepCorrect()
    {
        float dt = Time.DeltaTime;
        Vector3 position = Transform.Position;
        Vector3 up = Transform.Up;
        if (IsGrounded && IsMoving && EnableStepCorrection)
        {
            Vector3 ahead = LookAtDirection.Forward;
            // Starting 1.5 up with a length of 2, the ray reaches 0.5 below the position; a deeper
            // drop gets no downward impulse.
            Vector3 hugOrigin = position + up * GroundHugHeight + ahead * GroundHugAhead;
            if (Physics.Raycast(hugOrigin, -up, out HitRecord ground, GroundHugLength, WhatIsGround)
                && ground.Point.Y + GroundHugTolerance < position.Y)
                rb!.AddForce(new Vector3(0f, -GroundHugImpulse, 0f), ForceMode.Impulse);

            Vector3 stepOrigin = position + up * FootstepHeight + ahead * StepOffset;
            Physics.Raycast(stepOrigin, -up, out Step_Hit, FootstepHeight - StepHeight, WhatIsGround);
            // A zero point stands for a miss here and in the lift below.
            bool stepHit = Step_Hit.Point != Vector3.Zero;
            if (stepHit && !AdjustHeight && Step_Hit.Point.Y > position.Y + StepMinRise) AdjustHeight = true;
            // With the default height, a surface more than 0.4 above the position counts as a
            // wall.
            if (stepHit && Step_Hit.Point.Y > position.Y + FootstepHeight * 0.5f)
            {
                VelocityMultiplier = EngineMath.Lerp(VelocityMultiplier, 0f, 8f * dt);
                WallInFront = true;
            }
        }

        // Outside the grounded check, so a lift under way continues from the last hit when the
        // body leaves the ground.
        if (AdjustHeight && Step_Hit.Point != Vector3.Zero)
        {
            Vector3 target = Step_Hit.Point + up * StepOffset;
            // Covers a share of the remaining distance: multiplier 1 and a 0.02 s step give 0.06.
            // The clamp prevents overshooting.
            Vector3 moved = position + (target - position) * EngineMath.Clamp01(VelocityMultiplier * 3f * dt);
            Transform.Position = moved;
            if (EngineMath.PointsEqual(moved, Step_Hit.Point)) AdjustHeight = false;
        }
    }

    void Footsteps()
    {
        // The empty check also guarantees that the fallback set has a clip to pick from.
        if (!IsGrounded || !CanMove || IsRolling || IsDriving || FootstepAudioClips.Length == 0) return;
        bool moving = HorizontalX > FootstepInputThreshold || HorizontalX < -FootstepInputThreshold
            || VerticalY > FootstepInputThreshold || VerticalY < -FootstepInputThreshold;
        if (!moving)
        {
            currentFootstepTime = 0f;
            return;
        }
        // Scaled by speed: at multiplier 1 a step sounds about every 0.31 s, at 0.5 about every
        // 0.62 s.
        currentFootstepTime += VelocityMultiplier * Time.DeltaTime;
        if (currentFootstepTime < MaxFootstepTime) return;
        AudioClip[] clips = FootstepsForGround();
        AudioS?.PlayOneShot(clips[Random.Range(0, clips.Length)]);
        currentFootstepTime = 0f;
    }

    /// <summary>The steps that suit the paint of the ground underfoot; the level's own steps elsewhere.</summary>
    AudioClip[] FootstepsForGround()
    {
        Vector3 up = Transform.Up;
        if (!Physics.Raycast(Transform.Position + up * 0.5f, -up, out HitRecord ground, 1f, WhatIsGround)) return FootstepAudioClips;
        string? paint = ground.SceneObject?.GetComponent<MeshRenderer>()?.Material?.Name;
        AudioClip[] surface = paint switch
        {
            "sand" or "grass" or "paving" or "bark" => SoftFootstepAudioClips,
            "wood" => WoodFootstepAudioClips,
            "metal" => MetalFootstepAudioClips,
            _ => FootstepAudioClips,
        };
        // A surface without clips of its own falls back to the general set, which Footsteps has
        // already found non-empty.
        return surface.Length > 0 ? surface : FootstepAudioClips;
    }
}
