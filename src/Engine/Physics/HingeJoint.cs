using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Emberfall.Engine.Physics;

/// <summary>A hinge about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>, optionally limited in degrees.</summary>
public sealed class HingeJoint : Joint
{
    public bool UseLimits;

    /// <summary>Limits in degrees from the starting angle.</summary>
    public float MinAngle = -90f, MaxAngle = 90f;

    internal override Constraint[] Create(Jitter2.World world, Jitter2.Dynamics.RigidBody body, Jitter2.Dynamics.RigidBody connected)
    {
        AngularLimit limit = UseLimits ? AngularLimit.FromDegree(MathF.Min(MinAngle, MaxAngle), MathF.Max(MinAngle, MaxAngle)) : AngularLimit.Full;
        JVector center = WorldAnchor, axis = WorldAxis;
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, connected, body, center, axis, limit, JointDrive.None);
        var list = new List<Constraint>();
        foreach (Constraint c in hinge.Constraints) list.Add(c);
        return list.ToArray();
    }
}
