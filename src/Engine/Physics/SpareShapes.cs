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
        bool fits = !parametersChanged && relativePose == pose && wantedScale == scale && wantedOffset == offset;
        for (int i = 0; i < shapes.Count && fits; i++) fits = shapes[i].RigidBody == null;
        if (fits) into.AddRange(shapes);
        shapes.Clear();
        return fits;
    }
}
