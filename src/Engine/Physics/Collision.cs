using System.Numerics;

namespace Emberfall.Engine.Physics;

/// <summary>A solid contact: the other side and how the two met. Placeholder until the physics world lands.</summary>
public sealed class Collision
{
    public Collider? Collider { get; internal set; }

    public SceneObject? SceneObject => Collider?.SceneObject;

    public Vector3 RelativeVelocity { get; internal set; }
}
