/*
 * Builds the solver sphere for a collider, reports how far it extends, and draws its outline.
 * BuildShapes records the field values it used, and ParametersChanged compares the live fields
 * with them to tell when the built shape is out of date.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Emberfall.Engine.Physics;

/// <summary>A sphere; the object's largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    Vector3 builtCenter;
    float builtRadius;

    internal override string? BuildShapes(List<RigidBodyShape> into, in Matrix4x4 relativePose, Vector3 scale, Vector3 centerOfMassOffset)
    {
        builtCenter = Center;
        builtRadius = Radius;
        Vector3 s = Vector3.Abs(scale);
        // A mirrored scale counts by its size: radius 0.5 under scale (1, -3, 2) gives 1.5.
        float radius = Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        // A returned message means nothing was added to the list; null means success.
        if (!float.IsFinite(radius) || !PhysicsWorld.IsFinite(Center) || radius <= 1e-6f) return $"sphere radius {Radius} (scaled {radius}) is not positive";
        into.Add(Place(new OwnedSphere(this, radius), relativePose, Center * scale, Quaternion.Identity, centerOfMassOffset));
        return null;
    }

    internal override float Reach(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        // Farthest the surface gets from the collider's origin: centre (1, 0, 0), radius 0.5 and
        // scale 2 give 2 + 1 = 3.
        return (Center * scale).Length() + MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    internal override string SizeFields => $"Radius {Radius} and Center {Center}";

    internal override bool ParametersChanged() => builtCenter != Center || builtRadius != Radius;

    internal override void DrawOutline(DebugDraw draw, Color color)
    {
        Vector3 s = Vector3.Abs(Transform.LossyScale);
        DrawSphere(draw, Transform.TransformPoint(Center), Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), Transform.Rotation, color);
    }
}
