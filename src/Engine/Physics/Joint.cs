using System.Numerics;

namespace Emberfall.Engine.Physics;

/// <summary>
/// Base of joints: connects the rigid body on this object to <see cref="ConnectedBody"/> (or to the world
/// when that is null) at <see cref="Anchor"/>, in this object's coordinates. Joints are built when both
/// bodies are in the world, so they may be set up in any order.
/// </summary>
public abstract class Joint : Component
{
    public RigidBody? ConnectedBody;

    /// <summary>The joint point in this object's coordinates.</summary>
    public Vector3 Anchor;

    /// <summary>The main axis (hinge axis, twist axis) in this object's coordinates.</summary>
    public Vector3 Axis = Vector3.UnitX;

    /// <summary>Whether the two joined bodies still collide with each other (off: neighbouring ragdoll parts overlap).</summary>
    public bool EnableCollision;

    internal Jitter2.Dynamics.Constraints.Constraint[] Built = [];
    internal RigidBody? BuiltBody, BuiltConnected;
    internal bool PartnersLinked;

    protected override void OnActivate() => Physics.Attach(this);

    protected override void OnDeactivate() => Physics.Detach(this);

    internal Vector3 WorldAnchor => Transform.TransformPoint(Anchor);

    internal Vector3 WorldAxis => EngineMath.NormalizeOrZero(Transform.TransformDirection(Axis)) is var a && a.LengthSquared() > 0.5f ? a : Transform.Right;

    /// <summary>Creates the solver constraints between two bodies already in the world.</summary>
    internal abstract Jitter2.Dynamics.Constraints.Constraint[] Create(Jitter2.World world, Jitter2.Dynamics.RigidBody body, Jitter2.Dynamics.RigidBody connected);
}
