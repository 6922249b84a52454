using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberfall.Engine.Physics;

// Colliders and bodies brought into the solver: native bodies, compound shapes, mass, static
// shapes and the per-step body settings.
public sealed partial class PhysicsWorld
{
    void SyncCollider(Collider c)
    {
        // Written only on change: the filter threads read every collider, and a line this thread
        // has just written costs them a trip to its cache.
        int layer = c.SceneObject.Layer;
        if (c.LayerForFilter != layer)
        {
            c.LayerForFilter = layer;
            // Contacts the solver already keeps would outlive the new layer's rules.
            ReleaseContacts(c.StaticNative ?? c.Body?.Native);
        }
        if (c.Placement.Parent != c.SeenParent) AssignBody(c);
        if (c.IsTrigger != c.SeenAsTrigger)
        {
            c.SeenAsTrigger = c.IsTrigger;
            triggerListDirty = true;
            ReleaseContacts(c.StaticNative ?? c.Body?.Native);
        }
        if (c.Body == null)
        {
            if (!c.InWorld && !c.Skipped) BuildStatic(c);
            else if (c.ParametersChanged() || (c.InWorld && c.Placement.Version != c.BuiltVersion)) RefreshStatic(c);
        }
        else if (c.ParametersChanged() || (c.Body.Native != null && !c.Skipped && !c.InWorld)) c.Body.ShapeDirty = true;
        else if (c.Placement != c.Body.Placement && c.Placement.Version != c.BuiltVersion && RelativePoseChanged(c)) c.Body.ShapeDirty = true;
    }

    internal void NoteShapeChange() => shapesDirty = true;

    /// <summary>
    /// Wakes a body and everything touching it and drops their contacts, so a collider that stops being
    /// solid lets them move (the solver would otherwise keep resting contacts it already has).
    /// </summary>
    void ReleaseContacts(JBody? body)
    {
        if (body == null) return;
        if (body.MotionType != MotionType.Static && !body.IsActive) body.SetActivationState(true);
        arbiterScratch.Clear();
        foreach (Arbiter arbiter in body.Contacts) arbiterScratch.Add(arbiter);
        foreach (Arbiter arbiter in arbiterScratch)
        {
            JBody other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static && !other.IsActive) other.SetActivationState(true);
            world.Remove(arbiter);
        }
        arbiterScratch.Clear();
    }

    /// <summary>Finds the collider's body again (after bodies come and go or the collider changes parent).</summary>
    void AssignBody(Collider c)
    {
        c.SeenParent = c.Placement.Parent;
        RigidBody? body = c.FindBody();
        if (body == c.Body && (c.InWorld || c.Skipped)) return;
        RemoveFromWorld(c);
        if (c.Body != null) c.Body.ShapeDirty = true;
        if (body != c.Body) c.Skipped = false;
        SetBody(c, body);
        if (body != null) body.ShapeDirty = true;
    }

    /// <summary>Moves the collider to another body's list of colliders (or to none).</summary>
    static void SetBody(Collider c, RigidBody? body)
    {
        if (c.Body == body) return;
        c.Body?.Colliders.Remove(c);
        c.Body = body;
        body?.Colliders.Add(c);
    }

    static void WakeTouching(JBody body)
    {
        foreach (Arbiter arbiter in body.Contacts)
        {
            JBody other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static && !other.IsActive) other.SetActivationState(true);
        }
    }

    static int DepthOf(Transform t)
    {
        int depth = 0;
        for (Transform? p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    void CreateNative(RigidBody rb)
    {
        JBody body = rb.ParkedNative ?? world.CreateRigidBody();
        body.Tag = rb;
        ReserveContactRoom(body);
        rb.Native = body;
        rb.ShapeDirty = true;
        rb.AppliedSettings = default;
        SyncBodySettings(rb, lastStepDelta);
        rb.ParkedNative = null;
        rb.TakePendingVelocities(body);
    }

    void ReserveSolverRoom()
    {
        try { SolverReserve.ReserveWorld(world); }
        catch (MissingMemberException e) { NoContactRoom(e); }
    }

    void ReserveContactRoom(JBody body)
    {
        if (contactRoomUnavailable) return;
        try { SolverReserve.ReserveBody(body); }
        catch (MissingMemberException e) { NoContactRoom(e); }
    }

    void NoContactRoom(MissingMemberException e)
    {
        contactRoomUnavailable = true;
        Warn("reserve", $"physics: cannot make room ahead in the solver's contact sets ({e.Message}); first contacts will allocate");
    }

    void RebuildShapes(RigidBody rb)
    {
        JBody body = rb.Native!;
        rb.ShapeDirty = false;
        if (body.Shapes.Count > 0)
        {
            UnregisterShapes(body);
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        Matrix4x4 bodyInverse = InverseRigid(rb.Placement);
        // Without a set centre of mass, build around the last computed one: a pooled copy's unchanged
        // colliders then take their spare shapes back instead of building them twice.
        Vector3 offset = rb.HasExplicitCenterOfMass ? rb.CenterOfMass : rb.ComputedCenterOfMass;
        Collider? first = null;
        bool hasTriangles = false;
        shapeScratch.Clear();
        List<Collider> own = rb.Colliders;
        for (int i = 0; i < own.Count; i++)
        {
            Collider c = own[i];
            // Taken off the body just now: kept, so an unchanged collider gets them back below.
            if (c.Shapes.Count > 0) c.KeepSpareShapes();
            c.Shapes.Clear();
            c.InWorld = false;
            Matrix4x4 relative = c.Placement == rb.Placement ? Matrix4x4.Identity : RigidPose(c.Placement) * bodyInverse;
            c.BuiltRelativePose = relative;
            c.BuiltVersion = c.Placement.Version;
            if (!Build(c, relative, offset)) continue;
            first ??= c;
            foreach (RigidBodyShape s in c.Shapes)
            {
                hasTriangles |= s is TriangleShape;
                shapeScratch.Add(s);
            }
        }

        // Without a set centre of mass, use the volume-weighted centre of the convex shapes; shapes are
        // then built again around it (rare: only when the colliders change).
        Vector3 com = offset;
        if (!rb.HasExplicitCenterOfMass)
        {
            // The shapes' centres are measured from the offset they were built around.
            Vector3 sum = Vector3.Zero;
            float total = 0f;
            if (!hasTriangles)
                foreach (RigidBodyShape s in shapeScratch)
                {
                    s.CalculateMassInertia(out _, out JVector center, out float mass);
                    if (!(mass > 0f) || !float.IsFinite(mass)) continue;
                    sum += (Vector3)center * mass;
                    total += mass;
                }
            com = total > 0f ? offset + sum / total : Vector3.Zero;
            if (Vector3.DistanceSquared(com, offset) > 1e-10f)
            {
                shapeScratch.Clear();
                for (int i = 0; i < own.Count; i++)
                {
                    Collider c = own[i];
                    if (c.Shapes.Count == 0) continue;
                    c.Shapes.Clear();
                    if (Build(c, c.BuiltRelativePose, com)) shapeScratch.AddRange(c.Shapes);
                }
            }
            else com = offset;
        }
        rb.ComputedCenterOfMass = com;
        // Placed before the shapes join: moving a body moves its shapes in the broad phase, once for
        // the position and again for the rotation, while shapes that join later are put there once.
        Teleport(rb);

        // One at a time: the solver takes a list as an enumerable, whose enumerator would be boxed.
        for (int i = 0; i < shapeScratch.Count; i++) body.AddShape(shapeScratch[i], MassInertiaUpdateMode.Preserve);
        foreach (RigidBodyShape s in shapeScratch) RegisterShape(s);
        shapeScratch.Clear();
        for (int i = 0; i < own.Count; i++)
            if (own[i].Shapes.Count > 0) own[i].InWorld = true;

        float friction = first?.FrictionOr(Settings.DefaultFriction) ?? Settings.DefaultFriction;
        float bounce = first?.BouncinessOr(Settings.DefaultBounciness) ?? Settings.DefaultBounciness;
        body.Friction = Math.Max(0f, friction);
        body.Restitution = Math.Clamp(bounce, 0f, 1f);
        ApplyMass(rb);
    }

    void ApplyMass(RigidBody rb)
    {
        JBody body = rb.Native!;
        float mass = rb.Mass > 1e-6f && float.IsFinite(rb.Mass) ? rb.Mass : 1f;
        if (!(rb.Mass > 1e-6f) || !float.IsFinite(rb.Mass)) Warn("mass:" + rb.SceneObject.Path, $"'{rb.SceneObject.Path}': mass {rb.Mass} is not a positive number; using 1 kg");
        bool convex = body.Shapes.Count > 0;
        foreach (RigidBodyShape s in body.Shapes)
            if (s is TriangleShape) { convex = false; break; }
        if (convex) body.SetMassInertia(mass);
        else
        {
            // Triangles have no volume: give the body the inertia of a solid ball of half a metre.
            float i = 0.4f * mass * 0.25f;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            body.SetMassInertia(inertia, mass, false);
        }
        rb.AppliedMass = rb.Mass;
    }

    bool Build(Collider c, in Matrix4x4 relativePose, Vector3 offset)
    {
        if (c.TakeSpareShapes(relativePose, c.Placement.LossyScale, offset)) { c.Skipped = false; return true; }
        string? problem = c.SizeProblem(c.Placement.LossyScale);
        try
        {
            if (problem == null) problem = c.BuildShapes(c.Shapes, relativePose, c.Placement.LossyScale, offset);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            problem = e.Message;
        }
        if (problem == null && c.Shapes.Count > 0)
        {
            c.Skipped = false;
            c.NoteShapesBuilt(relativePose, c.Placement.LossyScale, offset);
            return true;
        }
        c.Shapes.Clear();
        if (!c.Skipped) Scene.Engine.Log.Warning($"'{c.SceneObject.Path}' ({c.GetType().Name}): {problem ?? "no shape"}; collider skipped");
        c.Skipped = true;
        return false;
    }

    void BuildStatic(Collider c)
    {
        c.BuiltVersion = c.Placement.Version;
        c.BuiltRelativePose = Matrix4x4.Identity;
        c.Shapes.Clear();
        if (!Build(c, Matrix4x4.Identity, Vector3.Zero)) return;
        JBody body = world.CreateRigidBody();
        body.Tag = c;
        body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        ReserveContactRoom(body);
        body.Friction = Math.Max(0f, c.FrictionOr(Settings.DefaultFriction));
        body.Restitution = Math.Clamp(c.BouncinessOr(Settings.DefaultBounciness), 0f, 1f);
        body.Position = c.Placement.Position;
        body.Orientation = c.Placement.Rotation;
        foreach (RigidBodyShape s in c.Shapes) RegisterShape(s);
        c.StaticNative = body;
        c.InWorld = true;
    }

    void RefreshStatic(Collider c)
    {
        // A scale change or new parameters need new shapes; a plain move only moves the body.
        Vector3 scale = c.Placement.LossyScale;
        if (c.ParametersChanged() || c.StaticNative == null || scale != c.BuiltScale)
        {
            RemoveFromWorld(c);
            c.Skipped = false;
            c.BuiltScale = scale;
            BuildStatic(c);
            return;
        }
        c.StaticNative.Position = c.Placement.Position;
        c.StaticNative.Orientation = c.Placement.Rotation;
        c.BuiltVersion = c.Placement.Version;
        // Whatever rests on a moved door or platform must notice it.
        WakeTouching(c.StaticNative);
    }

    bool RelativePoseChanged(Collider c)
    {
        c.BuiltVersion = c.Placement.Version;
        Matrix4x4 relative = RigidPose(c.Placement) * InverseRigid(c.Body!.Placement);
        Matrix4x4 d = relative - c.BuiltRelativePose;
        float change = MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23)
            + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M41) + MathF.Abs(d.M42) + MathF.Abs(d.M43);
        return change > 1e-4f;
    }

    static Matrix4x4 RigidPose(Transform t) => Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    static Matrix4x4 InverseRigid(Transform t)
    {
        Matrix4x4.Invert(RigidPose(t), out Matrix4x4 inverse);
        return inverse;
    }

    void RemoveFromWorld(Collider c)
    {
        if (c.StaticNative != null)
        {
            UnregisterShapes(c.StaticNative);
            world.Remove(c.StaticNative);
            c.StaticNative = null;
        }
        else if (c.Body?.Native != null && c.Shapes.Count > 0)
        {
            JBody body = c.Body.Native;
            foreach (RigidBodyShape s in c.Shapes)
            {
                UnregisterShape(s);
                body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            c.Body.ShapeDirty = true;
            c.KeepSpareShapes();
        }
        c.Shapes.Clear();
        c.InWorld = false;
        c.BuiltVersion = -1;
    }

    void SyncBodySettings(RigidBody rb, float dt)
    {
        // A mass that could not be applied is looked at again every step.
        if (rb.AppliedMass == rb.Mass && rb.AppliedSettings.Matches(rb, dt)) return;
        JBody body = rb.Native!;
        MotionType type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type)
        {
            body.MotionType = type;
            if (type == MotionType.Dynamic) ApplyMass(rb);
        }
        // Only real changes reach the solver: some of these setters recompute mass data or wake the body.
        if (body.AffectedByGravity != rb.UseGravity) body.AffectedByGravity = rb.UseGravity;
        if (body.EnableCcd != rb.ContinuousCollision) body.EnableCcd = rb.ContinuousCollision;
        MotionAxes allowed = AllowedMotion(rb.Constraints);
        if (body.AllowedMotion != allowed) body.AllowedMotion = allowed;
        (float, float) damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
        if (body.Damping != damping) body.Damping = damping;
        if (rb.AppliedMass != rb.Mass && type == MotionType.Dynamic) ApplyMass(rb);
        rb.AppliedSettings = AppliedBodySettings.Of(rb, dt);
    }

    static float DampingPerStep(float drag, float dt) =>
        drag > 0f && float.IsFinite(drag) ? Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f) : 0f;

    static MotionAxes AllowedMotion(RigidBodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
