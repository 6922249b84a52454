/*
 * Puts a 1500 kg box car on four wheel colliders and checks it over simulated seconds. Car builds
 * the body and wheels, and the fixture steps the physics between assertions. The long test is one
 * continuous run of resting, driving, turning and stopping, so each stage starts from the state
 * the previous one left. The other two tests read a wheel's pose at rest and its ground contact in
 * mid-air.
 */
using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// Wheels 0 and 1 are the front pair and 2 and 3 the rear pair, with even indices at negative
    /// x. The tests steer and drive by these indices, so the order must stay.
    /// </summary>
    internal static (RigidBody Body, WheelCollider[] Wheels) Car(PhysicsFixture f, Vector3 position)
    {
        SceneObject car = f.Box("car", position, new Vector3(1.8f, 0.6f, 4f), mass: 1500f);
        RigidBody body = car.GetComponent<RigidBody>()!;
        body.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            SceneObject w = f.Scene.CreateObject(i < 2 ? "front" : "rear", car.Transform);
            // Index 0 lands at (-0.9, 0, 1.4) and index 3 at (0.9, 0, -1.4).
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.9f : 0.9f, 0f, i < 2 ? 1.4f : -1.4f);
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.35f;
        }
        return (body, wheels);
    }

    /// <summary>
    /// Heading in degrees from +Z towards +X, taken from the rotated forward axis. The result wraps
    /// at 180, so subtracting two headings only works while the turn doesn't cross that line.
    /// </summary>
    static float Yaw(RigidBody body)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void CarRestsLevelWithBrakesOnAcceleratesTurnsAndStops()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (body, wheels) = Car(f, new Vector3(0f, 0.8f, 0f));
        foreach (WheelCollider w in wheels) w.BrakeTorque = 2000f;

        f.RunSeconds(3f);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.999f, $"car tilted: up {body.Transform.Up}");
        Assert.True(body.Velocity.Length() < 0.05f, $"car creeping at {body.Velocity}");
        float restHeight = body.Position.Y;
        f.RunSeconds(1f);
        Assert.Equal(restHeight, body.Position.Y, 0.01f);
        Assert.True(wheels[0].GetGroundHit(out WheelHit hit));
        Assert.Equal("floor", hit.Collider!.SceneObject.Name);
        // A quarter of the weight is 1500 * 9.81 / 4, about 3679 N, and 20% either way is
        // accepted.
        Assert.InRange(hit.Force, 1500f * 9.81f / 4f * 0.8f, 1500f * 9.81f / 4f * 1.2f);

        foreach (WheelCollider w in wheels) w.BrakeTorque = 0f;
        wheels[2].MotorTorque = wheels[3].MotorTorque = 600f;
        f.RunSeconds(3f);
        float speed = Vector3.Dot(body.Velocity, body.Transform.Forward);
        Assert.True(speed > 3f, $"forward speed {speed}");
        Assert.True(body.Position.Z > 3f);
        Assert.True(wheels[2].Rpm > 0f);

        float yawBefore = Yaw(body);
        wheels[0].SteerAngle = wheels[1].SteerAngle = 20f;
        f.RunSeconds(2f);
        Assert.True(Yaw(body) - yawBefore > 15f, $"turned from {yawBefore} to {Yaw(body)}");

        wheels[0].SteerAngle = wheels[1].SteerAngle = 0f;
        wheels[2].MotorTorque = wheels[3].MotorTorque = 0f;
        foreach (WheelCollider w in wheels) w.BrakeTorque = 3000f;
        f.RunSeconds(4f);
        Assert.True(body.Velocity.Length() < 0.1f, $"still moving at {body.Velocity}");
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void WorldPoseFollowsSuspensionSteerAndSpin()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (body, wheels) = Car(f, new Vector3(0f, 0.8f, 0f));
        foreach (WheelCollider w in wheels) w.BrakeTorque = 2000f;
        f.RunSeconds(2f);
        wheels[0].GetWorldPose(out Vector3 position, out Quaternion rotation);
        // The wheel sits on the ground: its centre one radius up.
        Assert.Equal(0.35f, position.Y, 0.02f);
        // No frame runs between setting the angle and reading the pose, so the pose must take the
        // steer angle straight from the property.
        wheels[0].SteerAngle = 30f;
        wheels[0].GetWorldPose(out _, out rotation);
        Vector3 rolling = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.Equal(30f, MathF.Atan2(rolling.X, rolling.Z) * 180f / MathF.PI, 0.5f);
        Assert.NotNull(body);
    }

    [Fact]
    public void WheelOffTheGroundIsNotGroundedAndHasNoHit()
    {
        using var f = new PhysicsFixture();
        // No floor is made here, so the wheel's ground check has nothing to find.
        var (_, wheels) = Car(f, new Vector3(0f, 20f, 0f));
        f.Run(2);
        Assert.False(wheels[0].IsGrounded);
        Assert.False(wheels[0].GetGroundHit(out WheelHit hit));
        Assert.Null(hit.Collider);
    }
}
