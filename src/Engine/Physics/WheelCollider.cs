using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.Physics;

/// <summary>
/// A ray-cast wheel on a child of a rigid body. Each step a ray goes down the body's up axis from the
/// wheel's mount point (its position + <see cref="Center"/>, the fully compressed wheel centre); the
/// suspension pushes with spring and damper, and tyre grip from forward and sideways slip acts at the
/// contact point. The ground's rigid body, when dynamic, feels the opposite force.
/// </summary>
public sealed class WheelCollider : Component
{
    public Vector3 Center;
    public float Radius = 0.5f;

    /// <summary>The wheel's own mass in kg; sets how quickly torques spin it up.</summary>
    public float Mass = 20f;

    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance = 0.3f;

    /// <summary>Spring rate in N/m.</summary>
    public float Spring = 35000f;

    /// <summary>Damper rate in N·s/m.</summary>
    public float Damper = 4500f;

    /// <summary>Rest point of the suspension, 0 (fully extended) to 1 (fully compressed), under the body's share of weight.</summary>
    public float TargetPosition = 0.5f;

    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque in N·m; positive drives forward.</summary>
    public float MotorTorque;

    /// <summary>Brake torque in N·m (never negative).</summary>
    public float BrakeTorque;

    /// <summary>Steering angle in degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle;

    /// <summary>Which layers the wheel rolls on.</summary>
    public LayerMask GroundMask = LayerMask.Everything;

    float spinAngle;
    float angularVelocity;
    float compression;
    float previousCompression;
    bool grounded;
    WheelHit hit;
    internal RigidBody? Body;
    internal Vector3 RayFrom, RayTo;

    /// <summary>Wheel spin in revolutions per minute.</summary>
    public float Rpm => angularVelocity * 60f / MathF.Tau;

    /// <summary>Wheel spin in radians per second.</summary>
    public float RotationSpeed => angularVelocity;

    public bool IsGrounded => grounded;

    /// <summary>The suspension's compression in metres (0 = fully extended).</summary>
    public float Compression => compression;

    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>The simulated wheel's centre (with suspension travel) and rotation (with steering and spin).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Quaternion bodyRotation = Body != null ? Body.Transform.Rotation : Transform.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        position = Transform.TransformPoint(Center) - up * (SuspensionDistance - compression);
        rotation = bodyRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    protected override void OnActivate() => Physics.Attach(this);

    protected override void OnDeactivate() => Physics.Detach(this);

    /// <summary>One step of suspension and tyre forces, before the world steps.</summary>
    internal void Simulate(PhysicsWorld world, float dt, int groundedShare)
    {
        RigidBody? body = Body;
        grounded = false;
        hit = default;
        if (body == null || body.Native == null || body.IsKinematic || dt <= 0f || !(Radius > 0f) || !float.IsFinite(SuspensionDistance))
        {
            compression = 0f;
            return;
        }
        float travel = MathF.Max(0f, SuspensionDistance);
        // The mount point rides on the solver's pose, not on the drawn one an interpolated body shows.
        Quaternion bodyRotation = body.Rotation;
        Transform bodyTransform = body.Transform;
        Vector3 localMount = Vector3.Transform(Transform.TransformPoint(Center) - bodyTransform.Position, Quaternion.Conjugate(bodyTransform.Rotation));
        Vector3 up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        Vector3 mount = body.Position + Vector3.Transform(localMount, bodyRotation);
        float rayLength = travel + Radius;
        RayFrom = mount;
        RayTo = mount - up * rayLength;

        if (!world.CastWheelRay(mount, -up, rayLength, body, GroundMask, out HitRecord ground))
        {
            compression = 0f;
            previousCompression = 0f;
            SpinFreely(dt);
            return;
        }

        grounded = true;
        previousCompression = compression;
        compression = Math.Clamp(rayLength - ground.Distance, 0f, travel);
        float compressionSpeed = (compression - previousCompression) / dt;

        // The weight share keeps the car at its target ride height; the spring works around that point.
        float gravity = MathF.Max(0f, Vector3.Dot(-world.Settings.Gravity, up));
        float weight = body.UseGravity ? body.Mass * gravity / Math.Max(1, groundedShare) : 0f;
        float suspension = weight + Spring * (compression - (1f - Math.Clamp(TargetPosition, 0f, 1f)) * travel) + Damper * compressionSpeed;
        if (!float.IsFinite(suspension)) suspension = 0f;
        suspension = MathF.Max(0f, suspension);

        Quaternion steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f));
        Vector3 bodyForward = Vector3.Transform(Vector3.UnitZ, bodyRotation);
        Vector3 normal = ground.Normal.LengthSquared() > 0.5f ? ground.Normal : up;
        Vector3 forward = EngineMath.NormalizeOrZero(Vector3.Transform(bodyForward, steer) - normal * Vector3.Dot(Vector3.Transform(bodyForward, steer), normal));
        Vector3 side = Vector3.Cross(normal, forward);
        Vector3 point = ground.Point;

        Vector3 pointVelocity = body.GetPointVelocity(point);
        if (ground.RigidBody != null) pointVelocity -= ground.RigidBody.GetPointVelocity(point);
        float forwardSpeed = Vector3.Dot(pointVelocity, forward);
        float sideSpeed = Vector3.Dot(pointVelocity, side);

        float inertia = MathF.Max(0.05f, 0.5f * MathF.Max(Mass, 0.1f) * Radius * Radius);
        float load = suspension;

        // Spin the wheel under drive and brake, then let the road pull it towards rolling speed.
        angularVelocity += MotorTorque / inertia * dt;
        ApplyBrake(dt, inertia);
        float forwardSlip = angularVelocity * Radius - forwardSpeed;
        float forwardForce = MathF.Sign(forwardSlip) * ForwardFriction.Evaluate(forwardSlip) * load;

        // Never push harder than it takes to cancel the slip within this step (keeps slow speeds stable).
        // A free wheel shares the correction with its own spin; a held brake leaves it all to the car.
        float share = body.Mass / Math.Max(1, groundedShare);
        bool held = BrakeTorque > MathF.Abs(MotorTorque);
        float effectiveMass = held ? share : share * inertia / (inertia + share * Radius * Radius);
        float limitForward = MathF.Abs(forwardSlip) * effectiveMass / dt;
        forwardForce = Math.Clamp(forwardForce, -limitForward, limitForward);
        angularVelocity -= forwardForce * Radius / inertia * dt;
        if (held) ApplyBrake(dt, inertia);

        float sideForce = -MathF.Sign(sideSpeed) * SidewaysFriction.Evaluate(sideSpeed) * load;
        float limitSide = MathF.Abs(sideSpeed) * share / dt;
        sideForce = Math.Clamp(sideForce, -limitSide, limitSide);

        Vector3 force = normal * suspension + forward * forwardForce + side * sideForce;
        if (PhysicsWorld.IsFinite(force))
        {
            body.AddForceAtPosition(force, point);
            RigidBody? groundBody = ground.RigidBody;
            if (groundBody != null && !groundBody.IsKinematic && groundBody != body) groundBody.AddForceAtPosition(-force, point);
        }

        spinAngle = WrapAngle(spinAngle + angularVelocity * dt);
        hit = new WheelHit
        {
            Point = point,
            Normal = normal,
            Collider = ground.Collider,
            Force = suspension,
            ForwardSlip = forwardSlip,
            SidewaysSlip = sideSpeed,
            ForwardDir = forward,
            SidewaysDir = side,
        };
    }

    void SpinFreely(float dt)
    {
        float inertia = MathF.Max(0.05f, 0.5f * MathF.Max(Mass, 0.1f) * Radius * Radius);
        angularVelocity += MotorTorque / inertia * dt;
        ApplyBrake(dt, inertia);
        spinAngle = WrapAngle(spinAngle + angularVelocity * dt);
    }

    void ApplyBrake(float dt, float inertia)
    {
        float brake = MathF.Max(0f, BrakeTorque) / inertia * dt;
        angularVelocity = MathF.Abs(angularVelocity) <= brake ? 0f : angularVelocity - MathF.Sign(angularVelocity) * brake;
    }

    static float WrapAngle(float a) => a % MathF.Tau;

    internal void DrawDebug(DebugDraw draw)
    {
        draw.Line(RayFrom, RayTo, grounded ? Color.Green : Color.Red);
        GetWorldPose(out Vector3 center, out Quaternion rotation);
        Vector3 axisA = Vector3.Transform(Vector3.UnitZ, rotation) * Radius, axisB = Vector3.Transform(Vector3.UnitY, rotation) * Radius;
        Vector3 prev = center + axisA;
        for (int i = 1; i <= 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            Vector3 p = center + axisA * MathF.Cos(a) + axisB * MathF.Sin(a);
            draw.Line(prev, p, Color.Yellow);
            prev = p;
        }
    }
}
