/*
 * Builds one solver box from the component's fields and remembers the values it used, so that
 * ParametersChanged can tell when the shape is out of date.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Emberfall.Engine.Physics;

/// <summary>A box, given by its centre and full size in the object's own coordinates.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    Vector3 builtCenter, builtSize;

    internal override string? BuildShapes(List<RigidBodyShape> into, in Matrix4x4 relativePose, Vector3 scale, Vector3 centerOfMassOffset)
    {
        // Recorded before the check, so a rejected size does not count as changed again until a
        // field is edited.
        builtCenter = Center;
        builtSize = Size;
        Vector3 size = Vector3.Abs(Size * scale);
        if (!PhysicsWorld.IsFinite(size) || !PhysicsWorld.IsFinite(Center) || size.X <= 1e-6f || size.Y <= 1e-6f || size.Z <= 1e-6f)
            return $"box size {Size} (scaled {size}) has no volume";
        into.Add(Place(new OwnedBox(this, size.X, size.Y, size.Z), relativePose, Center * scale, Quaternion.Identity, centerOfMassOffset));
        return null;
    }

    /// <summary>
    /// Centre distance plus half the diagonal covers the box however it is turned: size (2, 2, 1)
    /// at the origin gives 3 * 0.5 = 1.5.
    /// </summary>
    internal override float Reach(Vector3 scale) => (Center * scale).Length() + (Size * scale).Length() * 0.5f;

    internal override string SizeFields => $"Size {Size} and Center {Center}";

    internal override bool ParametersChanged() => builtCenter != Center || builtSize != Size;

    internal override void DrawOutline(DebugDraw draw, Color color) => DrawBox(draw, Center, Size * 0.5f, color);
}
