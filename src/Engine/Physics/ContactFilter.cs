using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberfall.Engine.Physics;

/// <summary>
/// Keeps trigger volumes and layer pairs the settings keep apart out of the solver: the broad phase
/// skips such pairs before any shape test, and the narrow phase drops what slips through, then hands
/// the rest to the triangle-edge filter so mesh colliders keep their smooth internal edges. Runs on
/// worker threads during a step: it only reads collider flags and layers copied on the main thread,
/// and never touches the scene.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter, IBroadPhaseFilter
{
    readonly TriangleEdgeCollisionFilter edges = new();
    readonly PhysicsWorld world;

    public ContactFilter(PhysicsWorld world) => this.world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b) return true;
        return Collides(a.Owner, b.Owner);
    }

    bool Collides(Collider ca, Collider cb)
    {
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (!world.Settings.LayersCollide(ca.LayerForFilter, cb.LayerForFilter)) return false;
        RigidBody? ba = ca.Body, bb = cb.Body;
        return ba == null || bb == null || !ba.IsJoinedTo(bb);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IOwnedShape a && shapeB is IOwnedShape b && !Collides(a.Owner, b.Owner)) return false;
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
