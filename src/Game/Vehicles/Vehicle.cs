using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// A drivable car or motorcycle on wheel colliders. Input is read every frame whether or not anyone
/// drives; motor torque, steering and lean act only while the player's side keeps <see cref="IsOn"/> set.
/// The lean model, the overturn safeguards and the collision copy are in the other parts of this class.
/// </summary>
public sealed partial class Vehicle : Component, ILevelCheck
{
    public enum VehicleType { Car = 0, Motorcycle = 1 }

    // ---- kind, input and on-screen controls ----
    public VehicleType TypeOfVehicle = VehicleType.Car;
    /// <summary>A driver is in the vehicle; written only by the player's driving routine.</summary>
    public bool IsOn;
    public ThirdPersonController? pl;
    public bool IsMobile;
    public ButtonVirtual? LeftButton, RightButton, BackButon, ForwardButton, BreakButton;
    public int MobileInputHorizontal;
    public int MobileInputVertical;
    public float _horizontal;
    public float _vertical;
    public bool _break;

    // ---- drive, steering and wheels ----
    public List<WheelCollider> WheelColliders = new();
    public List<Transform> Wheels = new();
    public float MaxVelocity = 60f;
    public float TorqueForce = 2000f;
    public float BreakForce = 8000f;
    public float Friction = 200f;
    public float WheelRotationVelocity = 5f;
    public float WheelAngleMax = 45f;
    public Transform? SteeringWheel;
    public float SmothSteeringWheel;
    public bool AirControl;
    public float InAirForce;
    public RigidBody? rb;
    [Required] public Transform CenterOfMassPosition = null!;
    public LayerMask WhatIsGround = LayerMask.Nothing;
    public HitRecord hit;
    public bool OnFloor;
    public bool ControllRotation;

    // ---- driver markers ----
    [Required] public Transform PlayerLocation = null!;
    [Required] public Transform LeftHandPositionIK = null!, RightHandPositionIK = null!;
    [Required] public Transform LeftFootPositionIK = null!, RightFootPositionIK = null!;

    /// <summary>Not read by any routine.</summary>
    public float SmothRotZ, smoothYrotation;
    /// <summary>Not read by any routine.</summary>
    public int MobileInputBreak;

    const float GroundProbeLength = 5f;
    const float AirLevellingRate = 0.2f;
    const float VisualWheelRate = 15f;
    const float ParkedBrakeShare = 0.25f;
    const float AirYawShare = 0.25f;
    const float AirTorqueScale = 100f;

    /// <summary>Driven by a living driver. A dead driver's vehicle takes no more input: it brakes as when parked.</summary>
    public bool IsDriven => IsOn && (pl == null || !pl.IsDead);

    public bool IsMotorcycle => TypeOfVehicle == VehicleType.Motorcycle;

    protected override void OnActivate()
    {
        if (DisableIfIncomplete()) return;
        pl = Scene.FindComponent<ThirdPersonController>();
        MeshColliderCorrect?.Transform.SetParent(null, keepWorldPlacement: true);
        rb = GetComponent<RigidBody>();
        if (rb != null) rb.CenterOfMass = CenterOfMassPosition.LocalPosition;
        if (IsMotorcycle) MotorcycleBodyPivot?.SetParent(null, keepWorldPlacement: true);
        IsMobile |= TouchMode.IsForced(Scene);
        if (IsMobile)
        {
            LeftButton = FindButton(ObjectNames.LeftButton);
            RightButton = FindButton(ObjectNames.RightButton);
            BackButon = FindButton(ObjectNames.BackButton);
            ForwardButton = FindButton(ObjectNames.ForwardButton);
            BreakButton = FindButton(ObjectNames.BreakButton);
        }
    }

    // The driving panel starts hidden.
    ButtonVirtual? FindButton(string name) => Scene.Find(name, includeInactive: true)?.GetComponent<ButtonVirtual>();

    protected override void Setup()
    {
        if (GenerateOnStart) GenerateMeshColliderCorrection();
    }

    protected override void FrameUpdate()
    {
        ProbeGround(Time.DeltaTime);
        Overturned();
        InputController();
    }

    protected override void PhysicsStep()
    {
        velocityBeforeStep = rb!.Velocity;
        UpdateMeshColliderCorrection();
        if (IsMotorcycle)
        {
            ControllMotorBike();
        }
        else
        {
            AntiOverturned();
        }
        VehicleControl();
    }

    /// <summary>Finds the ground below; in the air the vehicle slowly levels towards world up.</summary>
    void ProbeGround(float dt)
    {
        if (Physics.Raycast(CenterOfMassPosition.Position, -Transform.Up, out hit, GroundProbeLength, WhatIsGround))
        {
            OnFloor = true;
            ControllRotation = hit.Tag != Tags.Loop;
            return;
        }
        ControllRotation = true;
        Transform.Rotation = EngineMath.Nlerp(Transform.Rotation, TowardsWorldUp(Transform), dt * AirLevellingRate);
        OnFloor = false;
    }

    /// <summary>The rotation that stands the object upright with the least turn.</summary>
    static Quaternion TowardsWorldUp(Transform t) => EngineMath.FromToRotation(t.Up, Vector3.UnitY) * t.Rotation;

    public void InputController()
    {
        _horizontal = Input.GetAxisRaw(InputNames.Horizontal) + MobileInputHorizontal;
        _vertical = Input.GetAxisRaw(InputNames.Vertical) + MobileInputVertical;
        _break = IsMobile && BreakButton != null ? BreakButton.IsPressed : Input.GetButton(InputNames.Jump);
        if (!IsMobile) return;
        // Read next frame, so on-screen buttons act a frame late; reverse and left win over their opposites.
        MobileInputVertical = Pressed(BackButon) ? -1 : Pressed(ForwardButton) ? 1 : 0;
        MobileInputHorizontal = Pressed(LeftButton) ? -1 : Pressed(RightButton) ? 1 : 0;
    }

    static bool Pressed(ButtonVirtual? button) => button != null && button.IsPressed;

    /// <summary>Speed limit, brakes, drive and steering of every wheel, the visible wheels and the in-air torques.</summary>
    public void VehicleControl()
    {
        float dt = Time.DeltaTime;
        RigidBody body = rb!;
        Vector3 velocity = body.Velocity;
        float speed = velocity.Length();
        if (speed > MaxVelocity) body.Velocity = velocity * (MaxVelocity / speed);

        bool driven = IsDriven;
        for (int i = 0; i < WheelColliders.Count; i++)
        {
            WheelCollider wheel = WheelColliders[i];
            wheel.GetWorldPose(out Vector3 position, out Quaternion rotation);
            Transform visual = Wheels[i];
            visual.SetPositionAndRotation(position, EngineMath.Nlerp(visual.Rotation, rotation, dt * VisualWheelRate));

            if (!driven)
            {
                // Motor torque and steer angle keep their last driven values.
                wheel.BrakeTorque = BreakForce * ParkedBrakeShare;
                continue;
            }
            wheel.BrakeTorque = BrakeTorque(_break, _vertical, Friction, BreakForce);
            if (Steers(i)) wheel.SteerAngle = EngineMath.Lerp(wheel.SteerAngle, WheelAngleMax * _horizontal, WheelRotationVelocity * dt);
            wheel.MotorTorque = _vertical * TorqueForce;

            if (SteeringWheel != null)
            {
                SmothSteeringWheel = EngineMath.Lerp(SmothSteeringWheel, _horizontal * WheelAngleMax, WheelRotationVelocity * dt);
                Vector3 euler = SteeringWheel.LocalEulerAngles;
                SteeringWheel.LocalEulerAngles = new Vector3(euler.X, SmothSteeringWheel, euler.Z);
            }
        }

        if (AirControl)
        {
            body.AddTorque(Transform.Up * (_horizontal * AirTorqueScale * InAirForce * AirYawShare));
            body.AddTorque(Transform.Right * (_vertical * AirTorqueScale * InAirForce));
        }
    }

    /// <summary>The front wheels of a car (0 and 1) and the front wheel of a motorcycle (0) steer.</summary>
    public bool Steers(int wheelIndex) => IsMotorcycle ? wheelIndex == 0 : wheelIndex < 2;

    /// <summary>
    /// A driven wheel's brake: the full brake force while braking, else the rolling brake, which throttle
    /// in either direction takes away. Never below zero, even with keyboard and buttons adding to 2.
    /// </summary>
    public static float BrakeTorque(bool braking, float throttle, float friction, float breakForce) =>
        braking ? breakForce : MathF.Max(0f, friction - MathF.Abs(friction * throttle));
}
