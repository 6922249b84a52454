using System.Numerics;

namespace Emberfall.Engine.Physics;

/// <summary>
/// A solid contact between two colliders, seen from the receiving object: the other side and how the two met.
/// The physics world reuses these objects; copy what you need rather than keeping the instance.
/// </summary>
public sealed class Collision
{
    readonly ContactPoint[] contacts = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The receiving object's own collider in this contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.SceneObject.Transform;

    /// <summary>The other collider's rigid body, or null for static geometry.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The other side's velocity relative to this side, in m/s, measured before the step that made the contact resolved it.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The total impulse the solver applied at the contact points in the last step, in newton seconds, pushing this side away.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount { get; internal set; }

    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index) => (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The first contact's normal, pointing towards this side; zero when there are no points (exit).</summary>
    public Vector3 Normal => ContactCount > 0 ? contacts[0].Normal : Vector3.Zero;

    internal ContactPoint[] ContactBuffer => contacts;
}
