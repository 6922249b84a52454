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
        Jitter2.Dynamics.RigidBody bodyA = a.RigidBody, bodyB = b.RigidBody;
        Vector3 pa = bodyA.Position, pb = bodyB.Position;
        Quaternion qa = bodyA.Orientation, qb = bodyB.Orientation;
        switch (a)
        {
            case OwnedBox ba when b is OwnedBox bb:
                return BoxBox(pa, qa, (Vector3)ba.Size * 0.5f, pb, qb, (Vector3)bb.Size * 0.5f);
            case OwnedBox ba when b is OwnedSphere sb:
                return BoxSphere(pa, qa, (Vector3)ba.Size * 0.5f, pb, sb.Radius);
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
        Vector3 local = Vector3.Transform(sphere - center, Quaternion.Conjugate(rotation));
        Vector3 closest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    /// <summary>Separating-axis test of two oriented boxes: the 3 + 3 face axes and the 9 edge cross products.</summary>
    static bool BoxBox(Vector3 ca, Quaternion qa, Vector3 ha, Vector3 cb, Quaternion qb, Vector3 hb)
    {
        Matrix4x4 ma = Matrix4x4.CreateFromQuaternion(qa), mb = Matrix4x4.CreateFromQuaternion(qb);
        Span<Vector3> a = stackalloc Vector3[3] { new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33) };
        Span<Vector3> b = stackalloc Vector3[3] { new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33) };
        Span<float> ea = stackalloc float[3] { ha.X, ha.Y, ha.Z };
        Span<float> eb = stackalloc float[3] { hb.X, hb.Y, hb.Z };
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        Vector3 d = cb - ca;
        Span<float> t = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            t[i] = Vector3.Dot(d, a[i]);
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a[i], b[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        }
        for (int i = 0; i < 3; i++)
            if (MathF.Abs(t[i]) > ea[i] + eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2]) return false;
        for (int j = 0; j < 3; j++)
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j] + eb[j]) return false;
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                if (MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]) > ra + rb) return false;
            }
        }
        return true;
    }
}
