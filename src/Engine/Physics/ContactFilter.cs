using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberfall.Engine.Physics;

/// <summary>
/// Drops solver contacts for trigger volumes and for layer pairs the settings keep apart, then hands the
/// rest to the triangle-edge filter so mesh colliders keep their smooth internal edges. Runs on worker
/// threads during a step: it only reads collider flags and the settings, and never touches the scene.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    readonly TriangleEdgeCollisionFilter edges = new();
    readonly PhysicsWorld world;

    public ContactFilter(PhysicsWorld world) => this.world = world;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IOwnedShape a && shapeB is IOwnedShape b)
        {
            Collider ca = a.Owner, cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (!world.Settings.LayersCollide(ca.LayerForFilter, cb.LayerForFilter)) return false;
        }
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
