/*
 * Builds a capsule for the solver, or a sphere when no straight part is left, and draws its
 * outline from the same measurements. Measure turns the fields and a scale into a radius and a
 * straight length for BuildShapes, Reach and DrawOutline alike, and AxisRotation turns the
 * y-aligned shape onto the chosen axis. BuildShapes keeps the field values it read for
 * ParametersChanged to compare.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Emberfall.Engine.Physics;

/// <summary>A capsule: <see cref="Height"/> is the full length, caps included, along <see cref="Direction"/> (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    Vector3 builtCenter;
    float builtRadius, builtHeight;
    int builtDirection;

    internal override string? BuildShapes(List<RigidBodyShape> into, in Matrix4x4 relativePose, Vector3 scale, Vector3 centerOfMassOffset)
    {
        // Kept ahead of both early returns, so bad values count as seen until a field changes.
        builtCenter = Center;
        builtRadius = Radius;
        builtHeight = Height;
        builtDirection = Direction;
        // Checked first because Measure and AxisRotation quietly treat any other number as y.
        if (Direction is < 0 or > 2) return $"capsule direction {Direction} is not 0, 1 or 2";
        Measure(scale, out float radius, out float length);
        if (!float.IsFinite(radius) || !float.IsFinite(length) || !PhysicsWorld.IsFinite(Center) || radius <= 1e-6f)
            return $"capsule radius {Radius} and height {Height} make no volume";
        // Height 1 with radius 0.5 at scale 1 leaves length 0, which becomes a sphere.
        RigidBodyShape shape = length > 1e-6f ? new OwnedCapsule(this, radius, length) : new OwnedSphere(this, radius);
        into.Add(Place(shape, relativePose, Center * scale, AxisRotation(Direction), centerOfMassOffset));
        return null;
    }

    internal override float Reach(Vector3 scale)
    {
        Measure(scale, out float radius, out float length);
        // Nothing has validated the radius here, so a negative one counts by its magnitude.
        return (Center * scale).Length() + MathF.Abs(radius) + length * 0.5f;
    }

    internal override string SizeFields => $"Radius {Radius}, Height {Height} and Center {Center}";

    internal override bool ParametersChanged() => builtCenter != Center || builtRadius != Radius || builtHeight != Height || builtDirection != Direction;

    void Measure(Vector3 scale, out float radius, out float length)
    {
        Vector3 s = Vector3.Abs(scale);
        float along = Direction == 0 ? s.X : Direction == 2 ? s.Z : s.Y;
        // The cross-section must stay round, so the larger of the two scales across the axis sets
        // the radius.
        float across = Direction == 0 ? MathF.Max(s.Y, s.Z) : Direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        radius = Radius * across;
        // The default fields at scale (1, 2, 3) give radius 0.5 * 3 = 1.5 and length 2 * 2 - 3 =
        // 1; a height shorter than the two caps gives 0.
        length = MathF.Max(0f, Height * along - 2f * radius);
    }

    /// <summary>Turns the solver's y-aligned capsule onto the chosen axis.</summary>
    static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void DrawOutline(DebugDraw draw, Color color)
    {
        Measure(Transform.LossyScale, out float radius, out float length);
        // An invalid Direction is drawn along y, matching the fallback in Measure.
        Quaternion rotation = Transform.Rotation * AxisRotation(Direction is >= 0 and <= 2 ? Direction : 1);
        Vector3 center = Transform.TransformPoint(Center);
        // Reaches from the centre to the middle of one cap, which is half the straight part.
        Vector3 axis = Vector3.Transform(Vector3.UnitY, rotation) * (length * 0.5f);
        DrawSphere(draw, center + axis, radius, rotation, color);
        DrawSphere(draw, center - axis, radius, rotation, color);
        Vector3 side = Vector3.Transform(Vector3.UnitX, rotation) * radius, front = Vector3.Transform(Vector3.UnitZ, rotation) * radius;
        draw.Line(center + axis + side, center - axis + side, color);
        draw.Line(center + axis - side, center - axis - side, color);
        draw.Line(center + axis + front, center - axis + front, color);
        draw.Line(center + axis - front, center - axis - front, color);
    }
}
