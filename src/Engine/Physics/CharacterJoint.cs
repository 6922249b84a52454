using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Emberfall.Engine.Physics;

/// <summary>
/// A limited ball joint for ragdoll bones: the twist axis (<see cref="Joint.Axis"/>) may swing inside a
/// cone of <see cref="SwingLimit"/> degrees and twist between <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/> degrees.
/// </summary>
public sealed class CharacterJoint : Joint
{
    public float SwingLimit = 45f;
    public float LowTwistLimit = -30f;
    public float HighTwistLimit = 30f;

    internal override Constraint[] Create(Jitter2.World world, Jitter2.Dynamics.RigidBody body, Jitter2.Dynamics.RigidBody connected)
    {
        JVector anchor = WorldAnchor, axis = WorldAxis;
        var socket = world.CreateConstraint<BallSocket>(connected, body);
        socket.Initialize(anchor);
        var cone = world.CreateConstraint<ConeLimit>(connected, body);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0f, 179f)));
        var twist = world.CreateConstraint<TwistAngle>(connected, body);
        float low = MathF.Min(LowTwistLimit, HighTwistLimit), high = MathF.Max(LowTwistLimit, HighTwistLimit);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(Math.Clamp(low, -179f, 0f), Math.Clamp(high, 0f, 179f)));
        return [socket, cone, twist];
    }
}
