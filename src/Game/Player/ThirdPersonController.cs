using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// The player character and the hub of the game's state: the camera rig, the HUD, vehicles, props and
/// the level controller read its flags every frame. Locomotion, steps, footsteps and input live in the
/// other parts of this class.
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

    // ---- touch controls ----
    public bool IsMobile;
    public JoystickVirtual? MovementJoystick;
    public ButtonVirtual? ShotButton, ReloadButton, RunButton, JumpButton, CrouchButton, RollButton,
        PickWeaponButton, EnterVehicleButton, NextWeaponButton, PreviousWeaponButton;
    public bool PressedShooting, PressedReload, PressedRun, PressedJump, PressedCrouch, PressedRoll,
        PressedPickupWeapon, PressedEnterVehicle, PressedNextWeapon, PressedPreviousWeapon;

    // ---- death, ground check, steps and footsteps ----
    public bool RagdollWhenDie;
    public bool SlowmotionWhenDie;
    public SimpleRagdollSystem? ragdollcontrol;
    public LayerMask WhatIsGround;
    public float GroundCheckRadious = 0.3f;
    public float GroundCheckHeighOfsset;
    public float GroundCheckSize = 1f;
    public bool EnableStepCorrection = true;
    /// <summary>Not read: the step probes use <see cref="WhatIsGround"/>.</summary>
    public LayerMask StepCorrectionMask;
    public float FootstepHeight = 0.8f;
    public float StepOffset = 0.33f;
    public float StepHeight = 0.12f;
    public AudioClip[] FootstepAudioClips = [];
    public float MaxFootstepTime = 0.31f;
    public float currentFootstepTime;
    public AudioSource? AudioS;

    // ---- punches, weapons, aiming and IK ----
    public bool EnabledPunchAttacks;
    public float currenttimetodisable_isattacking;
    public SceneObject? PunchCollisionParticle;
    public LayerMask CrosshairHitMask;
    public Transform? PivotWeapons;
    public Weapon[] Weapons = [];
    public Weapon? WeaponInUse;
    public int WeaponID = -1;
    public float IsArmedWeight;
    public float CurrentFireRateToShoot;
    public float ShotErrorProbability;
    public HitRecord CrosshairHit;
    public Transform? IKPositionRHAND, IKPositionLHAND;
    public Transform? Type_PistolIK_RHand_Pos, Type_RifleIK_RHand_Pos;
    public Vector3 StartPistolIKPosition, StartRifleIKPosition;
    public Quaternion StartPistolIKRotation, StartRifleIKRotation;
    public Transform? HumanoidSpine;
    public float WeightIK;
    public LayerMask WeaponLayer;
    public Vehicle? VehicleInArea;
    public float Life = 100f;
    public HitRecord Step_Hit;
    public bool AdjustHeight;

    // ---- state flags ----
    public bool IsDead;
    public bool CanMove;
    public bool IsMoving;
    public bool IsRunning;
    public bool IsCrouched;
    public bool IsJumping;
    public bool IsGrounded;
    public bool IsAttacking;
    public bool IsArmed;
    /// <summary>Not set or read by any routine.</summary>
    public bool IsAimingSnipe;
    public bool ToPickupWeapon;
    public bool IsRolling;
    public bool IsDriving;
    public bool ToEnterVehicle;
    public bool Shot;
    public bool CanShoot;
    public bool WallInFront;
    public bool InverseKinematics = true;

    Collider? ownCollider;

    protected override void Setup()
    {
        if (DisableIfIncomplete()) return;
        WeaponID = -1;
        anim = GetComponent<Animator>();
        rb = GetComponent<RigidBody>();
        AudioS = GetComponent<AudioSource>();
        ownCollider = GetComponent<Collider>();
        MyCamera = Scene.Rendering.Main;
        MyPivotCamera = Scene.FindComponent<CamPivotController>();
        WeaponInUse = null;
        HumanoidSpine = anim?.GetBoneTransform(HumanBone.UpperChest);
        if (RagdollWhenDie) ragdollcontrol = GetComponent<SimpleRagdollSystem>();
        if (IsMobile) FindTouchControls();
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
        foreach (Weapon weapon in Weapons)
        {
            if (weapon == null) continue;
            weapon.SceneObject.Layer = 0;
            Collider? weaponCollider = weapon.GetComponent<Collider>();
            if (weaponCollider != null) weaponCollider.Enabled = false;
            weapon.SceneObject.SetActive(false);
        }
    }

    void FindTouchControls()
    {
        MovementJoystick = Scene.FindComponent<JoystickVirtual>();
        ShotButton = FindButton(ObjectNames.ShotButton);
        JumpButton = FindButton(ObjectNames.JumpButton);
        RunButton = FindButton(ObjectNames.RunButton);
        RollButton = FindButton(ObjectNames.RollButton);
        CrouchButton = FindButton(ObjectNames.CrouchButton);
        ReloadButton = FindButton(ObjectNames.ReloadButton);
        PickWeaponButton = FindButton(ObjectNames.WeaponButton);
        EnterVehicleButton = FindButton(ObjectNames.VehicleButton);
        PreviousWeaponButton = FindButton(ObjectNames.PreviousWeaponButton);
        NextWeaponButton = FindButton(ObjectNames.NextWeaponButton);
    }

    ButtonVirtual? FindButton(string name) => Scene.Find(name)?.GetComponent<ButtonVirtual>();

    /// <summary>What the routines need beyond the player's fields; level files are refused without it.</summary>
    public string? FindLevelProblem() =>
        GetComponent<RigidBody>() == null ? "no RigidBody on the player's object" :
        GetComponent<Animator>() == null ? "no Animator on the player's object" :
        Scene.FindComponent<Camera>() == null ? "no Camera in the level" :
        Scene.FindComponent<CamPivotController>() == null ? "no CamPivotController in the level" :
        null;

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
        if (IsDead)
        {
            DeathPath();
            return;
        }
        Rotate();
        Footsteps();
        // Weapon upkeep, driving, weapon pick-up and the weapon pivot come here, in that order, with
        // the weapons and vehicles.
        Inputs();
        // The touch input mapping comes last, so touch flags reach the input routine a frame late.
    }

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

    public void noik() => InverseKinematics = false;

    public void ik() => InverseKinematics = true;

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
        if (o.CompareTag(Tags.VehicleArea))
        {
            VehicleInArea = o.GetComponentInParent<Vehicle>();
            ToEnterVehicle = true;
        }
        if (o.CompareTag(Tags.DeadZone))
        {
            Life = 0f;
            Log.Info("Killed by Dead Zone");
        }
        if (o.CompareTag(Tags.Bottle)) Life += 50f;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.VehicleArea) || IsDriving) return;
        VehicleInArea = null;
        ToEnterVehicle = false;
    }
}
