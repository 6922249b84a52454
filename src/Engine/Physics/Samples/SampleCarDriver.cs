using System.Numerics;

namespace Emberfall.Engine.Physics.Samples;

/// <summary>
/// Drives a car on wheel colliders with the arrow keys: up drives, down brakes and then reverses,
/// left and right steer the front wheels. Each wheel's first child is its visible tyre.
/// </summary>
public sealed class SampleCarDriver : Component
{
    public float MotorTorque = 900f;
    public float BrakeTorque = 3000f;
    public float MaxSteerAngle = 25f;

    /// <summary>The centre of mass in the car's own coordinates; low keeps it on its wheels.</summary>
    public Vector3 CenterOfMass = new(0f, -0.3f, 0f);

    readonly List<WheelCollider> wheels = new();
    RigidBody? body;

    protected override void Setup()
    {
        body = GetComponent<RigidBody>();
        if (body != null) body.CenterOfMass = CenterOfMass;
        SceneObject.GetComponentsInChildren(wheels);
    }

    protected override void PhysicsStep()
    {
        if (body == null) return;
        float throttle = (Input.GetKey(Key.Up) ? 1f : 0f) - (Input.GetKey(Key.Down) ? 1f : 0f);
        float steer = (Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.Left) ? 1f : 0f);
        float forwardSpeed = Vector3.Dot(body.Velocity, Transform.Forward);
        // Down brakes while rolling forward and reverses once stopped.
        bool braking = throttle < 0f && forwardSpeed > 0.5f || throttle == 0f;
        foreach (WheelCollider w in wheels)
        {
            bool front = w.Transform.LocalPosition.Z > 0f;
            w.SteerAngle = front ? steer * MaxSteerAngle : 0f;
            w.MotorTorque = !front && !braking ? throttle * MotorTorque : 0f;
            w.BrakeTorque = braking ? (throttle == 0f ? BrakeTorque * 0.1f : BrakeTorque) : 0f;
        }
    }

    protected override void LateFrameUpdate()
    {
        foreach (WheelCollider w in wheels)
        {
            if (w.Transform.ChildCount == 0) continue;
            w.GetWorldPose(out Vector3 position, out Quaternion rotation);
            // The tyre mesh is a cylinder standing on y; lay it on its side along the axle.
            w.Transform.GetChild(0).SetPositionAndRotation(position, rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        }
    }
}
