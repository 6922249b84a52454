using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// A shot's projectile. It flies to the end point the aiming ray chose, leaves an impact effect and
/// a hole there on its first contact and goes. Receivers count its contacts by the "Bullet" tag.
/// </summary>
public sealed class Bullet : Component
{
    public enum BulletMovementType { Physics = 0, Calculated = 1, Teleport = 2 }

    const float RestOnEndPointSeconds = 0.2f;
    const float ImpactEffectSeconds = 2f;
    const float HoleSeconds = 10f;
    const float HoleLift = 0.001f;
    const float RestPushSpeed = 15f;
    // How far before and beyond an end point the ray looks for the surface there.
    const float SurfaceProbe = 0.05f;

    RigidBody rb = null!;
    Collider solid = null!;
    public float BulletVelocity;
    [Required] public SceneObject DestroyBulletParticle = null!;
    [Required] public SceneObject BulletHole = null!;
    /// <summary>The surface normal at the end point; zero when the shot hit nothing.</summary>
    public Vector3 DestroyBulletRotation;
    public BulletMovementType MovementType = BulletMovementType.Physics;
    /// <summary>Where the aiming ray hit, in world space; zero means there is none.</summary>
    public Vector3 FinalPoint;

    // Set once the bullet has reached its end point and been sent on into what lies there; from then
    // on it is not drawn back to the point, so it meets what it hit once instead of at every step.
    bool arrived;
    // The hit volume (an enemy's trigger) the bullet entered after it arrived: held in it for one step
    // more, so receivers that count entries and those that count steps inside each see it once.
    Collider? struckVolume;

    bool HasEndPoint => !EngineMath.PointsEqual(FinalPoint, Vector3.Zero);

    /// <summary>What a bullet template lacks for flying and hitting, or null.</summary>
    public static string? FindTemplateProblem(SceneObject template)
    {
        Bullet? bullet = template.GetComponent<Bullet>();
        if (bullet == null) return "has no Bullet component";
        if (template.GetComponent<RigidBody>() == null) return "has no RigidBody";
        Collider? collider = template.GetComponent<Collider>();
        if (collider == null) return "has no collider";
        if (collider.IsTrigger) return "has a trigger collider; a bullet needs a solid one";
        if (bullet.DestroyBulletParticle == null) return "leaves field 'Bullet.DestroyBulletParticle' empty";
        if (bullet.BulletHole == null) return "leaves field 'Bullet.BulletHole' empty";
        return null;
    }

    protected override void Setup()
    {
        rb = GetComponent<RigidBody>()!;
        solid = GetComponent<Collider>()!;
        rb.ContinuousCollision = true;
        arrived = false;
        struckVolume = null;
        JoinPhysics(MovementType == BulletMovementType.Physics);
        if (MovementType == BulletMovementType.Physics) rb.Velocity = Transform.Forward * BulletVelocity;
        if (MovementType == BulletMovementType.Teleport && HasEndPoint) Transform.Position = FinalPoint;
    }

    protected override void PhysicsStep()
    {
        float step = BulletVelocity * Time.DeltaTime;
        bool hasEndPoint = HasEndPoint;
        if (MovementType == BulletMovementType.Calculated && hasEndPoint && !arrived && Advance(EngineMath.MoveTowards(Transform.Position, FinalPoint, step)))
            return;
        if (!hasEndPoint && Advance(Transform.Position + Transform.Forward * step)) return;
        // A flying bullet that would pass its end point within this step stops on it instead.
        if (MovementType == BulletMovementType.Physics && hasEndPoint && !arrived && Vector3.Distance(Transform.Position, FinalPoint) <= step)
            Transform.Position = FinalPoint;
        // On the end point, half inside what the aim hit: on into it, so the contact below happens, slowly
        // enough (0.3 m a step) that a hit volume ending the shot (a trigger) is entered, not jumped.
        if (!arrived && EngineMath.PointsEqual(Transform.Position, FinalPoint) && !IsCallPending(nameof(DestroyBullet)))
        {
            if (MovementType != BulletMovementType.Physics && InertSurfaceAt(FinalPoint) is SceneObject wall)
            {
                Strike(wall);
                return;
            }
            arrived = true;
            CallLater(nameof(DestroyBullet), RestOnEndPointSeconds);
            JoinPhysics(true);
            rb.Velocity = Transform.Forward * MathF.Min(BulletVelocity, RestPushSpeed);
        }
    }

    /// <summary>
    /// A move by translation that does not jump through what lies on the way: a solid collider between
    /// here and there stops the bullet on its surface. Inert geometry is struck there and then; into
    /// anything else the bullet goes on, half inside it as on an end point, so the solver reports the
    /// contact that receivers count (a contact it only foresees, short of the surface, it does not
    /// report). Returns whether the bullet struck and is gone.
    /// </summary>
    bool Advance(Vector3 to)
    {
        Vector3 from = Transform.Position;
        if (Physics.Linecast(from, to, out HitRecord hit, triggers: QueryTriggers.Ignore) && !IsPassedBy(hit.RigidBody?.SceneObject ?? hit.SceneObject!))
        {
            Transform.Position = hit.Point;
            if (IsInert(hit))
            {
                Strike(hit.SceneObject!);
                return true;
            }
            JoinPhysics(true);
            rb.Velocity = Transform.Forward * MathF.Min(BulletVelocity, RestPushSpeed);
            return false;
        }
        Transform.Position = to;
        return false;
    }

    /// <summary>The object of the surface on the bullet's line at a point, if it is inert: the nearest thing a short ray across the point meets, triggers included.</summary>
    SceneObject? InertSurfaceAt(Vector3 point)
    {
        Vector3 forward = Transform.Forward;
        bool found = Physics.Raycast(point - forward * SurfaceProbe, forward, out HitRecord hit, 2f * SurfaceProbe, triggers: QueryTriggers.Collide);
        return found && IsInert(hit) ? hit.SceneObject : null;
    }

    /// <summary>
    /// Static geometry that no component listens to (a wall, the ground): the ray that found it is all
    /// the contact there is, so the bullet strikes it without joining the solver for a step that would
    /// find the same contact again. Bodies (which a hit pushes) and listeners (which count hits) still
    /// meet the bullet in the solver.
    /// </summary>
    bool IsInert(in HitRecord hit) =>
        hit.RigidBody == null && !hit.Collider!.IsTrigger && !hit.Collider.HearsCollisions && !IsPassedBy(hit.SceneObject!);

    /// <summary>
    /// A bullet that moves by translation stays out of the physics world until it strikes: flying, it
    /// would only cost the solver a body teleported and re-sorted in the broad phase every step. It
    /// joins on its end point or on what stopped it, in time for the step that finds the contact.
    /// </summary>
    void JoinPhysics(bool join)
    {
        rb.Enabled = join;
        solid.Enabled = join;
    }

    /// <summary>Other bullets, and the player with everything it carries (its bones too), are flown through.</summary>
    static bool IsPassedBy(SceneObject other)
    {
        if (other.CompareTag(Tags.Bullet)) return true;
        for (Transform? t = other.Transform; t != null; t = t.Parent)
            if (t.SceneObject.CompareTag(Tags.Player)) return true;
        return false;
    }

    protected override void OnTriggerEnter(Collider other) => MeetVolume(other, stayed: false);

    protected override void OnTriggerStay(Collider other) => MeetVolume(other, stayed: true);

    /// <summary>
    /// A trigger met once the bullet is on its end point: the first is what the shot hit, and the bullet
    /// waits in it for one step more, then goes; before then the bullet flies through triggers.
    /// </summary>
    void MeetVolume(Collider volume, bool stayed)
    {
        if (!arrived || IsPassedBy(volume.AttachedRigidBody?.SceneObject ?? volume.SceneObject)) return;
        if (struckVolume == null)
        {
            struckVolume = volume;
            rb.Velocity = Vector3.Zero;
        }
        else if (stayed && volume == struckVolume) DestroyBullet();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.IsTrigger) return;
        if (IsPassedBy(collision.RigidBody?.SceneObject ?? collision.SceneObject)) return;
        Strike(collision.SceneObject);
    }

    /// <summary>The impact: sparks and a hole on the end point (where the bullet is, when it has none), the hole on what was struck.</summary>
    void Strike(SceneObject struck)
    {
        if (!HasEndPoint) FinalPoint = Transform.Position;

        Quaternion rotation = Transform.Rotation;
        Quaternion effectRotation = EngineMath.FromToRotation(Transform.Forward, DestroyBulletRotation) * rotation;
        Scene.Emit(DestroyBulletParticle, FinalPoint, effectRotation, ImpactEffectSeconds);

        Quaternion holeRotation = EngineMath.FromToRotation(Transform.Up, DestroyBulletRotation) * rotation;
        SceneObject hole = Scene.Spawn(BulletHole, FinalPoint, holeRotation);
        hole.Transform.Position += hole.Transform.Up * HoleLift;
        // The hole rides on what was hit, so a moving box carries its holes along.
        hole.Transform.SetParent(struck.Transform, keepWorldPlacement: true);
        Scene.Remove(hole, HoleSeconds);

        DestroyBullet();
    }

    public void DestroyBullet()
    {
        // A copy waiting in the pool holds on to nothing of the scene it hit.
        struckVolume = null;
        Scene.Remove(SceneObject);
    }
}
