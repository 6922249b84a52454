/*
 * Answers yes or no for one pair of shapes, with no contact point or depth, and keeps nothing
 * between calls. Test drops pairs whose world bounds are apart, then picks a routine by the two
 * shape types. The box and sphere routines see only centres, rotations, half sizes and radii, so
 * they do not depend on the solver's types. Shapes that just touch count as overlapping in them.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberfall.Engine.Physics;

/// <summary>
/// Whether two solver shapes overlap, for the trigger pass: exact closed-form tests for boxes and
/// spheres (most trigger volumes and props), the solver's general convex test for everything else.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(RigidBodyShape a, RigidBodyShape b)
    {
        JBoundingBox boxA = a.WorldBoundingBox, boxB = b.WorldBoundingBox;
        if (JBoundingBox.Disjoint(boxA, boxB)) return false;
        // Both shapes must be attached to a body. The closed-form cases take the body's pose as
        // the shape's own, so they hold only for a shape centred on its body.
        Jitter2.Dynamics.RigidBody bodyA = a.RigidBody, bodyB = b.RigidBody;
        Vector3 pa = bodyA.Position, pb = bodyB.Position;
        Quaternion qa = bodyA.Orientation, qb = bodyB.Orientation;
        switch (a)
        {
            case OwnedBox ba when b is OwnedBox bb:
                return BoxBox(pa, qa, (Vector3)ba.Size * 0.5f, pb, qb, (Vector3)bb.Size * 0.5f);
            case OwnedBox ba when b is OwnedSphere sb:
                return BoxSphere(pa, qa, (Vector3)ba.Size * 0.5f, pb, sb.Radius);
            // Overlap is symmetric, so the arguments are swapped to put the box first.
            case OwnedSphere sa when b is OwnedBox bb:
                return BoxSphere(pb, qb, (Vector3)bb.Size * 0.5f, pa, sa.Radius);
            case OwnedSphere sa when b is OwnedSphere sb:
                return Vector3.DistanceSquared(pa, pb) <= (sa.Radius + sb.Radius) * (sa.Radius + sb.Radius);
        }
        JQuaternion ja = qa, jb = qb;
        JVector va = pa, vb = pb;
        return NarrowPhase.Overlap(a, b, ja, jb, va, vb);
    }

    static bool BoxSphere(Vector3 center, Quaternion rotation, Vector3 half, Vector3 sphere, float radius)
    {
        // In the box's frame its faces line up with the axes, so clamping finds the nearest point.
        // A centre inside the box clamps to itself, giving distance 0. With half sizes of 1, a
        // centre at (2, 0, 0) clamps to (1, 0, 0), so radius 1 just touches.
        Vector3 local = Vector3.Transform(sphere - center, Quaternion.Conjugate(rotation));
        Vector3 closest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    /// <summary>Separating-axis test of two oriented boxes: the 3 + 3 face axes and the 9 edge cross products, in A's frame.</summary>
    static bool BoxBox(Vector3 ca, Quaternion qa, Vector3 ha, Vector3 cb, Quaternion qb, Vector3 hb)
    {
        Quaternion toA = Quaternion.Conjugate(qa);
        Vector3 t = Vector3.Transform(cb - ca, toA);
        // Columns of the matrix are B's axes seen from A: r[i, j] = A axis i · B axis j.
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(toA * qb);
        // System.Numerics transforms row vectors, so B's axes are the rows of m and the indices
        // swap here.
        float r00 = m.M11, r01 = m.M21, r02 = m.M31;
        float r10 = m.M12, r11 = m.M22, r12 = m.M32;
        float r20 = m.M13, r21 = m.M23, r22 = m.M33;
        // Near-parallel edges give a cross product close to zero, where rounding could fake a gap;
        // this margin leans towards overlap.
        const float e = 1e-6f;
        float a00 = MathF.Abs(r00) + e, a01 = MathF.Abs(r01) + e, a02 = MathF.Abs(r02) + e;
        float a10 = MathF.Abs(r10) + e, a11 = MathF.Abs(r11) + e, a12 = MathF.Abs(r12) + e;
        float a20 = MathF.Abs(r20) + e, a21 = MathF.Abs(r21) + e, a22 = MathF.Abs(r22) + e;

        // A's face axes: unrotated boxes with half sizes of 1 and centres 2.5 apart on X exceed
        // about 2, so they are separate.
        if (MathF.Abs(t.X) > ha.X + hb.X * a00 + hb.Y * a01 + hb.Z * a02) return false;
        if (MathF.Abs(t.Y) > ha.Y + hb.X * a10 + hb.Y * a11 + hb.Z * a12) return false;
        if (MathF.Abs(t.Z) > ha.Z + hb.X * a20 + hb.Y * a21 + hb.Z * a22) return false;

        // B's face axes, with the offset projected on each column of r.
        if (MathF.Abs(t.X * r00 + t.Y * r10 + t.Z * r20) > ha.X * a00 + ha.Y * a10 + ha.Z * a20 + hb.X) return false;
        if (MathF.Abs(t.X * r01 + t.Y * r11 + t.Z * r21) > ha.X * a01 + ha.Y * a11 + ha.Z * a21 + hb.Y) return false;
        if (MathF.Abs(t.X * r02 + t.Y * r12 + t.Z * r22) > ha.X * a02 + ha.Y * a12 + ha.Z * a22 + hb.Z) return false;

        // A's X axis crossed with each of B's. The axes stay unnormalised because both sides scale
        // alike.
        if (MathF.Abs(t.Z * r10 - t.Y * r20) > ha.Y * a20 + ha.Z * a10 + hb.Y * a02 + hb.Z * a01) return false;
        if (MathF.Abs(t.Z * r11 - t.Y * r21) > ha.Y * a21 + ha.Z * a11 + hb.X * a02 + hb.Z * a00) return false;
        if (MathF.Abs(t.Z * r12 - t.Y * r22) > ha.Y * a22 + ha.Z * a12 + hb.X * a01 + hb.Y * a00) return false;

        if (MathF.Abs(t.X * r20 - t.Z * r00) > ha.X * a20 + ha.Z * a00 + hb.Y * a12 + hb.Z * a11) return false;
        if (MathF.Abs(t.X * r21 - t.Z * r01) > ha.X * a21 + ha.Z * a01 + hb.X * a12 + hb.Z * a10) return false;
        if (MathF.Abs(t.X * r22 - t.Z * r02) > ha.X * a22 + ha.Z * a02 + hb.X * a11 + hb.Y * a10) return false;

        if (MathF.Abs(t.Y * r00 - t.X * r10) > ha.X * a10 + ha.Y * a00 + hb.Y * a22 + hb.Z * a21) return false;
        if (MathF.Abs(t.Y * r01 - t.X * r11) > ha.X * a11 + ha.Y * a01 + hb.X * a22 + hb.Z * a20) return false;
        if (MathF.Abs(t.Y * r02 - t.X * r12) > ha.X * a12 + ha.Y * a02 + hb.X * a21 + hb.Y * a20) return false;
        return true;
    }
}
