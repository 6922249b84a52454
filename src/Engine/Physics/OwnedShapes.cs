using Jitter2.Collision.Shapes;

namespace Emberfall.Engine.Physics;

// The solver's shapes, each tagged with the collider it was made for, so contacts, triggers and
// queries find their way back to the scene.

/// <summary>A collider's convex shape placed in its body's frame, tagged with the collider.</summary>
internal sealed class ColliderShape : TransformedShape, IOwnedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>Solver shapes tagged with the collider they were made for.</summary>
internal sealed class OwnedBox(Collider owner, float x, float y, float z) : BoxShape(x, y, z), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedHull(Collider owner, ReadOnlySpan<Jitter2.LinearMath.JVector> points) : PointCloudShape(points), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>One triangle of a non-convex mesh collider, tagged with the collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IOwnedShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}

internal interface IOwnedShape
{
    Collider Owner { get; }
}
