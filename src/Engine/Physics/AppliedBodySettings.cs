namespace Emberfall.Engine.Physics;

/// <summary>
/// A body's settings as last handed to the solver. Comparing them with the component's fields reads only
/// the component, so an unchanged body costs the step no trip to the solver's body data. The mass is
/// followed by <see cref="RigidBody.AppliedMass"/>.
/// </summary>
internal struct AppliedBodySettings
{
    bool set;
    bool kinematic, gravity, continuous;
    RigidBodyConstraints constraints;
    float drag, angularDrag, dt;

    public readonly bool Matches(RigidBody rb, float stepDelta) =>
        set && kinematic == rb.IsKinematic && gravity == rb.UseGravity && continuous == rb.ContinuousCollision
        && constraints == rb.Constraints && drag.Equals(rb.Drag) && angularDrag.Equals(rb.AngularDrag)
        && dt == stepDelta;

    public static AppliedBodySettings Of(RigidBody rb, float stepDelta) => new()
    {
        set = true,
        kinematic = rb.IsKinematic,
        gravity = rb.UseGravity,
        continuous = rb.ContinuousCollision,
        constraints = rb.Constraints,
        drag = rb.Drag,
        angularDrag = rb.AngularDrag,
        dt = stepDelta,
    };
}
