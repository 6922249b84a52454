using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Emberfall.Engine.Physics;

/// <summary>A collider's shapes taken off its body, with the pose, scale and centre-of-mass offset they were built for.</summary>
internal sealed class SpareShapes
{
    readonly List<RigidBodyShape> shapes = new();
    Matrix4x4 pose;
    Vector3 scale, offset;

    /// <summary>A new build: the shapes kept so far were made for something else.</summary>
    public void Note(in Matrix4x4 relativePose, Vector3 builtScale, Vector3 builtOffset)
    {
        shapes.Clear();
        pose = relativePose;
        scale = builtScale;
        offset = builtOffset;
    }

    public void Keep(List<RigidBodyShape> taken)
    {
        shapes.Clear();
        shapes.AddRange(taken);
    }

    public bool TakeInto(List<RigidBodyShape> into, in Matrix4x4 relativePose, Vector3 wantedScale, Vector3 wantedOffset, bool parametersChanged)
    {
        if (shapes.Count == 0) return false;
        bool fits = !parametersChanged && SamePose(relativePose, pose) && wantedScale == scale && wantedOffset == offset;
        for (int i = 0; i < shapes.Count && fits; i++) fits = shapes[i].RigidBody == null;
        if (fits) into.AddRange(shapes);
        shapes.Clear();
        return fits;
    }

    // The pose of a child collider is worked out from world placements, so a pooled copy spawned
    // somewhere else gets it back a few float steps off; a tenth of a millimetre is the same pose.
    const float PoseTolerance = 1e-4f;

    static bool SamePose(in Matrix4x4 a, in Matrix4x4 b) =>
        Near(a.M11, b.M11) && Near(a.M12, b.M12) && Near(a.M13, b.M13) && Near(a.M14, b.M14) &&
        Near(a.M21, b.M21) && Near(a.M22, b.M22) && Near(a.M23, b.M23) && Near(a.M24, b.M24) &&
        Near(a.M31, b.M31) && Near(a.M32, b.M32) && Near(a.M33, b.M33) && Near(a.M34, b.M34) &&
        Near(a.M41, b.M41) && Near(a.M42, b.M42) && Near(a.M43, b.M43) && Near(a.M44, b.M44);

    static bool Near(float a, float b) => MathF.Abs(a - b) <= PoseTolerance;
}
