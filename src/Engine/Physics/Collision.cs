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

    public int ContactCount
    {
        get
        {
            TakePoints();
            return contactCount;
        }
    }

    public ReadOnlySpan<ContactPoint> Contacts
    {
        get
        {
            TakePoints();
            return contacts.AsSpan(0, contactCount);
        }
    }

    public ContactPoint GetContact(int index) => (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The first contact's normal, pointing towards this side; zero when there are no points (exit).</summary>
    public Vector3 Normal => ContactCount > 0 ? contacts[0].Normal : Vector3.Zero;

    // Most listeners never look at the points, so they are copied from the step's pair list on first use.
    PhysicsWorld.PairList? pointSource;
    int pointIndex;
    float pointSign;
    int contactCount;

    /// <summary>Points to copy on first use: pair <paramref name="index"/> of the list, normals times <paramref name="sign"/>.</summary>
    internal void SetPoints(PhysicsWorld.PairList? source, int index, float sign)
    {
        pointSource = source;
        pointIndex = index;
        pointSign = sign;
        contactCount = 0;
    }

    /// <summary>Copies the points now, before the list they come from is reused.</summary>
    internal void TakePoints()
    {
        PhysicsWorld.PairList? source = pointSource;
        if (source == null) return;
        pointSource = null;
        int count = source.PointCount(pointIndex);
        for (int p = 0; p < count; p++)
        {
            ContactPoint point = source.Point(pointIndex, p);
            point.Normal *= pointSign;
            contacts[p] = point;
        }
        contactCount = count;
    }
}
