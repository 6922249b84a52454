using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

// The motorcycle's lean model: the body pivot follows the ground under the machine, the lean marker
// below it rolls into turns, and the rigid body turns towards that pose.
public sealed partial class Vehicle
{
    public float MotocycleAngleMax = 30f;
    public Transform? MotorcycleBodyPivot;
    public Transform? MotorcycleRotZ;
    public float RotZ;

    /// <summary>Below this speed (m/s) the machine counts as standing, so solver jitter never leans it.</summary>
    public const float StandingSpeed = 0.05f;

    const float LeanRate = 5f;
    const float UprightRate = 3f;
    const float ReverseLeanShare = -0.5f;
    const float GroundAlignRate = 5f;
    const float AirAlignRate = 0.8f;
    const float BodyFollowRate = 3f;
    const float GroundAngularDrag = 11f;
    const float AirAngularDrag = 1f;

    /// <summary>
    /// Leans into turns and keeps the machine up. Nobody riding counts as no input, so a parked
    /// motorcycle (or one whose rider died) settles upright on its stand instead of falling over.
    /// </summary>
    public void ControllMotorBike()
    {
        float dt = Time.DeltaTime;
        bool driven = IsDriven;
        float steer = driven ? _horizontal : 0f, throttle = driven ? _vertical : 0f;
        RigidBody body = rb!;
        Transform pivot = MotorcycleBodyPivot!;

        if (!ControllRotation)
        {
            RotZ = 0f;
        }
        else
        {
            float target = LeanTarget(body.Velocity.Length(), steer, throttle, MotocycleAngleMax, out float rate);
            RotZ = EngineMath.LerpAngle(RotZ, target, rate * dt);
        }
        MotorcycleRotZ!.LocalEulerAngles = new Vector3(0f, 0f, RotZ);

        if (OnFloor)
        {
            pivot.Rotation = EngineMath.Slerp(pivot.Rotation, EngineMath.FromToRotation(pivot.Up, hit.Normal) * pivot.Rotation, dt * GroundAlignRate);
            pivot.Position = hit.Point;
        }
        else
        {
            pivot.Rotation = EngineMath.Slerp(pivot.Rotation, TowardsWorldUp(pivot), dt * AirAlignRate);
            pivot.Position = Transform.Position;
        }
        Vector3 pivotEuler = pivot.EulerAngles;
        pivot.EulerAngles = new Vector3(pivotEuler.X, Transform.EulerAngles.Y, pivotEuler.Z);

        Transform.Rotation = EngineMath.Slerp(Transform.Rotation, MotorcycleRotZ.Rotation, dt * BodyFollowRate);

        body.AngularDrag = OnFloor ? GroundAngularDrag : AirAngularDrag;
        body.Constraints = OnFloor ? RigidBodyConstraints.FreezeRotationZ : RigidBodyConstraints.None;
    }

    /// <summary>
    /// The lean angle to ease towards and the rate (per second) to ease at: into the turn under forward
    /// throttle, half as far the other way when reversing, upright otherwise and when standing.
    /// Steering right leans to a negative roll.
    /// </summary>
    public static float LeanTarget(float speed, float steer, float throttle, float maxAngle, out float rate)
    {
        float moving = speed >= StandingSpeed ? 1f : 0f;
        if (throttle > 0f && steer != 0f)
        {
            rate = LeanRate;
            return -(moving * steer * maxAngle);
        }
        rate = UprightRate;
        return throttle < 0f ? moving * steer * maxAngle * ReverseLeanShare : 0f;
    }
}
