using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// Pushes a projectile copied this frame. Such a body joins the physics world only at the next step,
/// and a force or impulse added before that is lost; its velocity is kept until it joins, so the
/// push goes into the velocity: an impulse adds impulse / mass, a force held for one step adds
/// force × step / mass.
/// </summary>
public static class ProjectileLaunch
{
    public static void Impulse(RigidBody body, Vector3 impulse)
    {
        if (body.Mass > 0f) body.Velocity += impulse / body.Mass;
    }

    public static void ForceForOneStep(RigidBody body, Vector3 force, float step) => Impulse(body, force * step);
}
