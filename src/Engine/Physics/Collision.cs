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
    public Vector3 RelativeVelocity
    {
        get
        {
            TakePairData();
            return relativeVelocity;
        }
    }

    /// <summary>The total impulse the solver applied at the contact points in the last step, in newton seconds, pushing this side away.</summary>
    public Vector3 Impulse
    {
        get
        {
            TakePairData();
            return impulse;
        }
    }

    public int ContactCount
    {
        get
        {
            TakePairData();
            return contactCount;
        }
    }

    public ReadOnlySpan<ContactPoint> Contacts
    {
        get
        {
            TakePairData();
            return contacts.AsSpan(0, contactCount);
        }
    }

    public ContactPoint GetContact(int index) => (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The first contact's normal, pointing towards this side; zero when there are no points (exit).</summary>
    public Vector3 Normal => ContactCount > 0 ? contacts[0].Normal : Vector3.Zero;

    // Most listeners look at little of a contact, so its points, impulse and (for a lasting contact)
    // velocities are copied from the step's pair list on first use.
    PhysicsWorld.PairList? source;
    int sourceIndex;
    float sourceSign;
    bool velocityFromSource;
    Vector3 relativeVelocity, impulse;
    int contactCount;

    /// <summary>
    /// Makes the view show pair <paramref name="index"/> of <paramref name="from"/> (none for an exit),
    /// seen from the side whose normals and impulse are the list's times <paramref name="sign"/>. The
    /// relative velocity is the one given, or the list's after-step velocities when
    /// <paramref name="velocityFromList"/>.
    /// </summary>
    internal void Show(PhysicsWorld.PairList? from, int index, float sign, Vector3 velocity, bool velocityFromList)
    {
        source = from;
        sourceIndex = index;
        sourceSign = sign;
        velocityFromSource = velocityFromList && from != null;
        relativeVelocity = velocity;
        impulse = Vector3.Zero;
        contactCount = 0;
    }

    /// <summary>Copies what the view shows now, before the list it comes from is reused.</summary>
    internal void TakePairData()
    {
        PhysicsWorld.PairList? from = source;
        if (from == null) return;
        source = null;
        int count = from.PointCount(sourceIndex);
        for (int p = 0; p < count; p++)
        {
            ContactPoint point = from.Point(sourceIndex, p);
            point.Normal *= sourceSign;
            contacts[p] = point;
        }
        contactCount = count;
        impulse = from.Impulse(sourceIndex) * sourceSign;
        if (velocityFromSource) relativeVelocity = (from.VelocityB(sourceIndex) - from.VelocityA(sourceIndex)) * sourceSign;
    }
}
