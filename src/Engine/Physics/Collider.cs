using System.Numerics;
using Emberfall.Engine.Rendering;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberfall.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest rigid body on its object or above it;
/// without one it is static geometry that follows its object when a script moves it. The physics layer is
/// the scene object's. Turning the component off, deactivating or removing its object takes it out of the
/// world and ends its contacts with exit callbacks.
/// </summary>
public abstract class Collider : Component, ILevelCheck
{
    /// <summary>
    /// How far from its object's origin a collider may reach: the solver's tree refuses larger boxes,
    /// and float positions that far out are too coarse to simulate.
    /// </summary>
    public const float MaxReach = 100_000f;

    /// <summary>A trigger volume reports overlaps and does not collide; may change at any time.</summary>
    public bool IsTrigger;

    /// <summary>Friction coefficient; negative means the project default. A rigid body uses its first collider's value.</summary>
    public float Friction = -1f;

    /// <summary>Restitution 0..1; negative means the project default. A rigid body uses its first collider's value.</summary>
    public float Bounciness = -1f;

    /// <summary>How this collider's friction meets the other collider's in a contact.</summary>
    public PhysicsCombine FrictionCombine;

    /// <summary>How this collider's bounciness meets the other collider's in a contact.</summary>
    public PhysicsCombine BounceCombine;

    internal PhysicsWorld? World;
    internal int Id = -1;
    internal RigidBody? Body;

    // The object's transform without the hop through the scene object, which the step's loops would pay per collider.
    Transform? placement;
    internal Transform Placement => placement ??= Transform;
    internal JBody? StaticNative;
    internal readonly List<RigidBodyShape> Shapes = new();
    // The object's layer, copied on the main thread so worker threads never read the scene.
    internal int LayerForFilter;
    internal int BuiltVersion = -1;
    internal Matrix4x4 BuiltRelativePose;
    internal Vector3 BuiltScale = Vector3.One;
    internal bool InWorld;
    internal bool SeenAsTrigger;
    internal Transform? SeenParent;
    internal bool Skipped;
    internal ContactReceivers Receivers;

    // The shapes last taken off a body, so a collider that leaves and comes back unchanged (a pooled
    // copy) does not build them again. Apart, since the solver's filters read the collider's own fields.
    SpareShapes? spare;

    internal void NoteShapesBuilt(in Matrix4x4 relativePose, Vector3 scale, Vector3 offset) => (spare ??= new()).Note(relativePose, scale, offset);

    internal void KeepSpareShapes() => spare?.Keep(Shapes);

    /// <summary>Puts the spare shapes back into <see cref="Shapes"/> if they were built for exactly this; drops them otherwise.</summary>
    internal bool TakeSpareShapes(in Matrix4x4 relativePose, Vector3 scale, Vector3 offset) =>
        spare != null && spare.TakeInto(Shapes, relativePose, scale, offset, ParametersChanged());

    /// <summary>
    /// Whether a component listens for this collider's collisions (on its object, or on its body's
    /// object): a script that finds the collider by a query may settle a contact nobody hears itself.
    /// </summary>
    public bool HearsCollisions
    {
        get
        {
            Receivers.Refresh(this, Scene.ComponentsVersion);
            return Receivers.HearsCollisions;
        }
    }

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public RigidBody? AttachedRigidBody => InWorld ? Body : FindBody();

    /// <summary>The world-space box around the collider, or an empty box at the object when it is not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = Shapes[0].WorldBoundingBox;
            Vector3 min = box.Min, max = box.Max;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The point of the collider nearest to a world position; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        World?.SynchronizeForQuery();
        if (Shapes.Count == 0 || !PhysicsWorld.IsFinite(position)) return position;
        Vector3 best = position;
        float bestDistance = float.MaxValue;
        var point = Jitter2.Collision.SupportPrimitives.CreatePoint();
        Jitter2.LinearMath.JQuaternion identity = Jitter2.LinearMath.JQuaternion.Identity;
        Jitter2.LinearMath.JVector p = position;
        foreach (RigidBodyShape shape in Shapes)
        {
            JBody body = shape.RigidBody;
            Jitter2.LinearMath.JQuaternion q = body.Orientation;
            Jitter2.LinearMath.JVector at = body.Position;
            if (!Jitter2.Collision.NarrowPhase.Distance(point, shape, identity, q, p, at, out _, out Jitter2.LinearMath.JVector onShape, out _, out float distance)) return position;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onShape;
            }
        }
        return best;
    }

    internal RigidBody? FindBody()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            RigidBody? rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>
    /// Builds the collider's shapes in the frame of its body (pose = collider object relative to the body
    /// object, scale = the collider object's world scale). Returns a problem description instead when the
    /// data cannot make a shape.
    /// </summary>
    internal abstract string? BuildShapes(List<RigidBodyShape> into, in Matrix4x4 relativePose, Vector3 scale, Vector3 centerOfMassOffset);

    /// <summary>How far from the object's origin the collider reaches at a scale (infinity or NaN when unmeasurable).</summary>
    internal abstract float Reach(Vector3 scale);

    /// <summary>The fields that set the collider's size, with their values, for messages.</summary>
    internal abstract string SizeFields { get; }

    /// <summary>Why the collider is too large for the physics engine at a scale, or null.</summary>
    internal string? SizeProblem(Vector3 scale)
    {
        float reach = Reach(scale);
        if (!(reach > MaxReach)) return null;
        string scaled = scale == Vector3.One ? "" : $" at the object's scale {scale}";
        return $"{SizeFields}{scaled} reach {reach:G3} m from the object; the physics engine holds colliders of at most {MaxReach:G} m";
    }

    public string? FindLevelProblem() => SizeProblem(Transform.LossyScale);

    /// <summary>Whether the shape's own parameters changed since the last build.</summary>
    internal abstract bool ParametersChanged();

    /// <summary>Draws the collider's outline for the debug overlay.</summary>
    internal abstract void DrawOutline(DebugDraw draw, Color color);

    internal float FrictionOr(float fallback) => Friction >= 0f && float.IsFinite(Friction) ? Friction : fallback;

    internal float BouncinessOr(float fallback) => Bounciness >= 0f && float.IsFinite(Bounciness) ? Math.Min(Bounciness, 1f) : fallback;

    protected override void OnActivate() => Physics.Attach(this);

    protected override void OnDeactivate() => Physics.Detach(this);

    /// <summary>
    /// Places a convex shape (one of the owned shape types) in the body frame. A shape at the body's
    /// centre of mass with no turn is used as it is; others are wrapped with their offset, which costs
    /// the solver a little on every contact and ray.
    /// </summary>
    internal RigidBodyShape Place(RigidBodyShape shape, in Matrix4x4 relativePose, Vector3 localCenter, Quaternion localRotation, Vector3 centerOfMassOffset)
    {
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localCenter) * RemoveScale(relativePose);
        Vector3 translation = local.Translation - centerOfMassOffset;
        Quaternion rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(local));
        if (translation.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f) return shape;
        return new ColliderShape(this, shape, translation, Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation));
    }

    static Matrix4x4 RemoveScale(in Matrix4x4 m)
    {
        Matrix4x4.Decompose(m, out _, out Quaternion r, out Vector3 t);
        return Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(t);
    }

    /// <summary>Draws a box outline from a local centre, half-size and the collider's world matrix.</summary>
    internal void DrawBox(DebugDraw draw, Vector3 center, Vector3 half, Color color)
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            c[i] = Vector3.Transform(center + corner, m);
        }
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) draw.Line(c[i], c[i | bit], color);
    }

    /// <summary>Draws three circles of a sphere around a world centre.</summary>
    internal static void DrawSphere(DebugDraw draw, Vector3 center, float radius, Quaternion rotation, Color color)
    {
        const int segments = 16;
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 prev = default;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                float s = MathF.Sin(a) * radius, k = MathF.Cos(a) * radius;
                Vector3 p = axis switch { 0 => new Vector3(0, s, k), 1 => new Vector3(s, 0, k), _ => new Vector3(s, k, 0) };
                p = center + Vector3.Transform(p, rotation);
                if (i > 0) draw.Line(prev, p, color);
                prev = p;
            }
        }
    }
}
