using System.Numerics;

namespace Emberfall.Engine.Physics;

/// <summary>
/// The result of a ray, line or sphere cast. Every cast resets it to zeros first, so after a miss
/// <see cref="Point"/> and <see cref="Normal"/> are (0, 0, 0) and <see cref="Collider"/> is null.
/// </summary>
public struct HitRecord
{
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>Distance from the cast's origin to <see cref="Point"/> along the cast.</summary>
    public float Distance;

    public Collider? Collider;

    public readonly bool HasHit => Collider != null;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    public readonly SceneObject? SceneObject => Collider?.SceneObject;

    public readonly Transform? Transform => Collider?.SceneObject.Transform;

    /// <summary>The hit object's tag, or "" after a miss.</summary>
    public readonly string Tag => Collider?.SceneObject.Tag ?? "";

    public override readonly string ToString() => Collider == null ? "HitRecord(miss)" : $"HitRecord({Collider.SceneObject.Path} at {Point}, normal {Normal}, distance {Distance})";
}
