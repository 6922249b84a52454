using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// The player character and the hub of the game's state: the camera rig, the HUD, vehicles, props and
/// the level controller read its flags every frame. Each subsystem keeps its own fields and routines
/// in its own part of this class (weapons, punches, driving, touch, IK, locomotion, steps, input);
/// this part holds the movement state, set-up, the frame order and death.
/// </summary>
public sealed partial class ThirdPersonController : Component, ILevelCheck
{
    public enum SwitchDirection { Forward = 0, Backward = 1 }

    // ---- engine references and movement tunables ----
    public Animator? anim;
    public RigidBody? rb;
    public Camera? MyCamera;
    public CamPivotController? MyPivotCamera;
    public float Velocity = 5f;
    public float JumpForce = 2.5f;
    public float AirInfluenceControll = 0.5f;
    [Required] public Transform LookAtDirection = null!;
    public float VelocityMultiplier;
    public float VerticalY;
    public float HorizontalX;
    public float BodyRotation;
    public Vector3 Rotation;
    public Vector3 EulerRotation;
    public float LastX, LastY, LastVelMult;
    /// <summary>Camera yaw: the camera's rotation with x and z zeroed; use it normalised.</summary>
    public Quaternion eul;

    // ---- death and life ----
    public bool RagdollWhenDie;
    public bool SlowmotionWhenDie;
    public SimpleRagdollSystem? ragdollcontrol;
    public float Life = 100f;

    // ---- state flags (the subsystems' own flags live in their parts) ----
    public bool IsDead;
    public bool CanMove;
    public bool IsMoving;
    public bool IsRunning;
    public bool IsCrouched;
    public bool IsJumping;
    public bool IsGrounded;
    public bool IsRolling;
    public bool WallInFront;

    Collider? ownCollider;

    protected override void Setup()
    {
        if (DisableIfIncomplete()) return;
        anim = GetComponent<Animator>();
        rb = GetComponent<RigidBody>();
        AudioS = GetComponent<AudioSource>();
        ownCollider = GetComponent<Collider>();
        MyCamera = Scene.Rendering.Main;
        MyPivotCamera = Scene.FindComponent<CamPivotController>();
        HumanoidSpine = anim?.GetBoneTransform(HumanBone.UpperChest);
        if (RagdollWhenDie) ragdollcontrol = GetComponent<SimpleRagdollSystem>();
        if (IsMobile || TouchMode.IsForced(Scene)) FindTouchControls();
        RememberHandPoses();
        HolsterCarriedWeapons();
    }

    /// <summary>What the routines need beyond the player's fields; level files are refused without it.</summary>
    public string? FindLevelProblem() =>
        GetComponent<RigidBody>() == null ? "no RigidBody on the player's object" :
        GetComponent<Animator>() == null ? "no Animator on the player's object" :
        Scene.FindComponent<Camera>() == null ? "no Camera in the level" :
        Scene.FindComponent<CamPivotController>() == null ? "no CamPivotController in the level" :
        FindCombatProblem();

    /// <summary>For scenes built in code: report what is missing once and stop the player.</summary>
    bool DisableIfIncomplete()
    {
        string? missing = FindLevelProblem();
        if (missing == null) return false;
        LevelErrors.Disable(this, missing);
        return true;
    }

    protected override void PhysicsStep()
    {
        if (IsDead) return;
        Movement();
        StepCorrect();
    }

    protected override void FrameUpdate()
    {
        ActionSounds();
        if (IsDead)
        {
            DeathPath();
            return;
        }
        Rotate();
        Footsteps();
        WeaponControll();
        DriveControll();
        PickUpWeapons();
        WeaponIKControll();
        Inputs();
        // Last, so touch flags reach the input routine a frame late.
        if (IsMobile) MobileInputs();
    }

    // The subsystems' routines of the frame, each in its subsystem's part of this class.
    partial void WeaponControll();
    partial void DriveControll();
    partial void PickUpWeapons();
    partial void WeaponIKControll();
    partial void MobileInputs();

    void DeathPath()
    {
        IsRolling = IsDriving = WallInFront = InverseKinematics = CanMove = IsArmed = Shot = false;
        IsRunning = IsCrouched = IsJumping = IsGrounded = false;
        Life = 0f;
        anim!.SetLayerWeight(AnimatorParams.ArmedLayer, 0f);
        Quaternion body = Transform.Rotation;
        body.X = 0f;
        body.Z = 0f;
        Transform.Rotation = Quaternion.Normalize(body);
        if (ownCollider != null) ownCollider.IsTrigger = false;
        rb!.UseGravity = true;
        rb.Velocity = Transform.Up * rb.Velocity.Y;
        if (ragdollcontrol != null && !ragdollcontrol.IsActiveRagdoll) ragdollcontrol.EnableRagdollPhysics();
    }

    // ---- animation events ----

    public void nomove() => CanMove = false;

    public void move() => CanMove = true;

    public void roll()
    {
        InverseKinematics = false;
        IsRolling = true;
    }

    public void rollout()
    {
        IsRolling = false;
        CanMove = true;
        InverseKinematics = true;
    }

    // ---- delayed calls ----

    public void _disablejump() => IsJumping = false;

    public void _disableroll() => IsRolling = false;

    // ---- trigger contacts ----

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject o = other.SceneObject;
        if (o.CompareTag(Tags.VehicleArea)) EnterVehicleArea(o);
        if (o.CompareTag(Tags.DeadZone))
        {
            Life = 0f;
            Log.Info("Killed by Dead Zone");
        }
        if (o.CompareTag(Tags.Bottle)) Life += 50f;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.VehicleArea)) LeaveVehicleArea();
    }
}
