using System.Numerics;

namespace Emberfall.Engine.Animation;

/// <summary>
/// Keyframed values sampled with Catmull-Rom splines, so motion passes smoothly through each key
/// instead of stopping at it. Looping curves take their neighbours across the wrap.
/// </summary>
internal static class Curves
{
    /// <summary>The key interval containing t, its local fraction, and the four neighbouring key indices.</summary>
    public static void Locate(float[] times, float t, float length, bool loop, out int i0, out int i1, out int i2, out int i3, out float u)
    {
        int n = times.Length;
        if (n == 1) { i0 = i1 = i2 = i3 = 0; u = 0f; return; }
        if (t <= times[0] && !loop) { i0 = i1 = i2 = 0; i3 = Math.Min(1, n - 1); u = 0f; return; }
        if (t >= times[n - 1] && !loop) { i0 = Math.Max(0, n - 2); i1 = i2 = i3 = n - 1; u = 0f; return; }

        // Binary search for the last key at or before t.
        int lo = 0, hi = n - 1;
        if (t < times[0]) lo = -1;
        else
        {
            while (lo < hi)
            {
                int mid = (lo + hi + 1) >> 1;
                if (times[mid] <= t) lo = mid; else hi = mid - 1;
            }
        }

        float a, b;
        if (lo < 0)
        {
            // Before the first key of a loop: interpolate from the last key across the wrap.
            i1 = n - 1; i2 = 0;
            a = times[n - 1] - length; b = times[0];
        }
        else if (lo == n - 1)
        {
            if (!loop) { i0 = i1 = i2 = i3 = n - 1; u = 0f; return; }
            i1 = n - 1; i2 = 0;
            a = times[n - 1]; b = times[0] + length;
        }
        else
        {
            i1 = lo; i2 = lo + 1;
            a = times[i1]; b = times[i2];
        }
        u = b > a ? (t - a) / (b - a) : 0f;
        if (loop)
        {
            i0 = (i1 - 1 + n) % n;
            i3 = (i2 + 1) % n;
        }
        else
        {
            i0 = Math.Max(0, i1 - 1);
            i3 = Math.Min(n - 1, i2 + 1);
        }
    }

    public static float CatmullRom(float p0, float p1, float p2, float p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>Component-wise spline through four rotations brought into one hemisphere, normalised.</summary>
    public static Quaternion CatmullRom(Quaternion q0, Quaternion q1, Quaternion q2, Quaternion q3, float u)
    {
        if (Quaternion.Dot(q1, q0) < 0f) q0 = -q0;
        if (Quaternion.Dot(q1, q2) < 0f) q2 = -q2;
        if (Quaternion.Dot(q2, q3) < 0f) q3 = -q3;
        var r = new Quaternion(
            CatmullRom(q0.X, q1.X, q2.X, q3.X, u),
            CatmullRom(q0.Y, q1.Y, q2.Y, q3.Y, u),
            CatmullRom(q0.Z, q1.Z, q2.Z, q3.Z, u),
            CatmullRom(q0.W, q1.W, q2.W, q3.W, u));
        float length = r.Length();
        return length < 1e-9f ? q1 : Quaternion.Multiply(r, 1f / length);
    }
}
