using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberfall.Engine.Physics;

/// <summary>
/// The level's rigid-body world on Jitter2. Each fixed step it brings script changes into the solver
/// (teleports, kinematic moves, settings, new and changed colliders), steps the solver, writes the poses
/// back to the scene objects, and finds trigger overlaps and solid contacts for dispatch on the main
/// thread. Queries run on the main thread between steps.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    // Jitter's worker pool is shared by every world in the process; tests step many worlds at once.
    static readonly object SharedPoolGate = new();

    readonly World world;
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<WheelCollider> wheels = new();
    readonly List<Joint> joints = new();
    readonly List<RigidBody> kinematicMoves = new();
    readonly List<RigidBodyShape> shapeScratch = new();
    readonly List<Arbiter> arbiterScratch = new();
    readonly Stack<int> freeIds = new();
    readonly List<int> retiringIds = new();
    int nextId;
    bool topologyDirty;
    bool pendingBuilds;
    bool jointsDirty;
    bool triggerListDirty;
    bool shapesDirty;
    float lastStepDelta = 1f / 50f;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        Settings = ReadSettings(scene.Engine);
        // The solver leaves its workers spinning after a step; the step parks them itself once the
        // passes over the solver's results, which use them too, are done.
        world = new World { ThreadModel = World.ThreadModelType.Persistent };
        var filter = new ContactFilter(this);
        world.NarrowPhaseFilter = filter;
        world.BroadPhaseFilter = filter;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        sweepPre = SweepPreFilter;
        combineMaterials = CombineMaterials;
        world.PreSubStep += combineMaterials;
        ApplySettings();
    }

    public Scene Scene { get; }

    /// <summary>The project's physics settings (the "physics" section); tests and tools may edit or replace them.</summary>
    public PhysicsSettings Settings { get; set; }

    // The project file's sections were checked when it loaded; a broken one left the defaults.
    static PhysicsSettings ReadSettings(GameEngine engine) => engine.Project.Section<PhysicsSettings>("physics");

    /// <summary>The Jitter2 world underneath, for benchmarks and engine code.</summary>
    internal World Native => world;

    public Vector3 Gravity
    {
        get => Settings.Gravity;
        set { if (IsFinite(value)) Settings.Gravity = value; else Warn("gravity", "refused a gravity that is not a finite number"); }
    }

    /// <summary>Number of rigid bodies in the world (static colliders not counted).</summary>
    public int BodyCount => bodies.Count;

    public bool IsDisposed { get; private set; }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- registration (components call these on activation and deactivation) ----

    internal void Attach(RigidBody rb)
    {
        if (IsDisposed || rb.World == this) return;
        rb.World = this;
        rb.ShapeDirty = true;
        rb.WrittenVersion = -1;
        bodies.Add(rb);
        topologyDirty = true;
        pendingBuilds = true;
        jointsDirty = true;
    }

    internal void Detach(RigidBody rb)
    {
        if (rb.World != this) return;
        if (IsDisposed) { rb.Native = null; rb.World = null; return; }
        bodies.Remove(rb);
        // The colliders first: taking their shapes out of the owner table needs the native body.
        foreach (Collider c in colliders)
            if (c.Body == rb) RemoveFromWorld(c);
        if (rb.Native != null)
        {
            rb.KeepVelocitiesOnDetach();
            DetachJointsOf(rb);
            world.Remove(rb.Native);
            rb.Native = null;
        }
        rb.World = null;
        topologyDirty = true;
    }

    internal void Attach(Collider c)
    {
        if (IsDisposed || c.World == this) return;
        c.World = this;
        c.Id = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
        c.Skipped = false;
        colliders.Add(c);
        triggerListDirty = true;
        topologyDirty = true;
        pendingBuilds = true;
    }

    internal void Detach(Collider c)
    {
        if (c.World != this) return;
        if (IsDisposed) { c.StaticNative = null; c.Shapes.Clear(); c.InWorld = false; c.World = null; return; }
        RemoveFromWorld(c);
        if (c.Body != null) c.Body.ShapeDirty = true;
        c.Body = null;
        colliders.Remove(c);
        triggerListDirty = true;
        // The id stays reserved until the exits of its pairs have gone out.
        retiringIds.Add(c.Id);
        c.World = null;
    }

    internal void Attach(WheelCollider wheel)
    {
        if (IsDisposed || wheels.Contains(wheel)) return;
        wheels.Add(wheel);
        topologyDirty = true;
    }

    internal void Detach(WheelCollider wheel)
    {
        wheels.Remove(wheel);
        wheel.Body = null;
    }

    internal void Attach(Joint joint)
    {
        if (IsDisposed || joints.Contains(joint)) return;
        joints.Add(joint);
        jointsDirty = true;
    }

    internal void Detach(Joint joint)
    {
        joints.Remove(joint);
        if (IsDisposed) { joint.Built = []; return; }
        RemoveJointConstraints(joint);
    }

    // ---- the step ----

    /// <summary>One fixed step of the simulation.</summary>
    internal void Step(float dt)
    {
        if (IsDisposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        lastStepDelta = dt;
        bool multithreaded = Settings.Multithreaded;
        if (multithreaded) Monitor.Enter(SharedPoolGate);
        try
        {
            // Woken now, the workers are up by the time the solver needs them; the checks before the
            // step and the passes over its results use them too.
            if (multithreaded) Jitter2.Parallelization.ThreadPool.Instance.ResumeWorkers();
            ApplySettings();
            Synchronize(multithreaded);
            SimulateWheels(dt);
            PrepareBodies(dt, multithreaded);
            world.Step(dt, multithreaded);
            AfterSolve(multithreaded);
        }
        finally
        {
            if (multithreaded)
            {
                // Parked until the next step: spinning through the rest of the frame would take the
                // cores from the game.
                Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
                Monitor.Exit(SharedPoolGate);
            }
        }
    }

    void ApplySettings()
    {
        PhysicsSettings s = Settings;
        if (IsFinite(s.Gravity) && (Vector3)world.Gravity != s.Gravity) world.Gravity = s.Gravity;
        SolveMode mode = s.Deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        if (world.SolveMode != mode) world.SolveMode = mode;
        int solver = Math.Clamp(s.SolverIterations, 1, 64), relax = Math.Clamp(s.RelaxationIterations, 0, 64);
        if (world.SolverIterations != (solver, relax)) world.SolverIterations = (solver, relax);
        int substeps = Math.Clamp(s.Substeps, 1, 16);
        if (world.SubstepCount != substeps) world.SubstepCount = substeps;
        if (world.AllowDeactivation != s.AllowSleeping) world.AllowDeactivation = s.AllowSleeping;
    }

    /// <summary>
    /// Before a query: brings colliders and bodies added since the last step into the world, so a query
    /// right after creating an object sees it. Moves of existing objects are picked up by the next step.
    /// </summary>
    internal void SynchronizeForQuery()
    {
        if (pendingBuilds || topologyDirty) Synchronize();
    }

    /// <summary>Brings new, removed and changed colliders, bodies and joints into the solver.</summary>
    /// <param name="parallel">Whether the checks may run on the solver's workers (woken for a step).</param>
    internal void Synchronize(bool parallel = false)
    {
        bool newBodies = pendingBuilds;
        pendingBuilds = false;
        if (topologyDirty)
        {
            topologyDirty = false;
            for (int i = 0; i < bodies.Count; i++) bodies[i].Depth = DepthOf(bodies[i].Placement);
            bodies.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            for (int i = 0; i < colliders.Count; i++) AssignBody(colliders[i]);
            for (int i = 0; i < wheels.Count; i++) wheels[i].Body = wheels[i].SceneObject.GetComponentInParent<RigidBody>() is { IsActiveAndEnabled: true } wb ? wb : null;
            jointsDirty = true;
            triggerListDirty = true;
        }

        if (newBodies)
            for (int i = 0; i < bodies.Count; i++)
            {
                RigidBody rb = bodies[i];
                if (rb.Native == null) CreateNative(rb);
            }

        ScanColliders(parallel);
        for (int i = 0; i < colliders.Count; i++)
            if (colliderMarks[i] != 0) SyncCollider(colliders[i]);

        if (triggerListDirty)
        {
            triggerListDirty = false;
            triggerColliders.Clear();
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i].IsTrigger) triggerColliders.Add(colliders[i]);
        }

        if (shapesDirty)
        {
            shapesDirty = false;
            for (int i = 0; i < bodies.Count; i++)
            {
                RigidBody rb = bodies[i];
                if (rb.ShapeDirty) RebuildShapes(rb);
            }
        }

        if (jointsDirty) BuildJoints();
    }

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
        c.Body = body;
        if (body != null) body.ShapeDirty = true;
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
        JBody body = world.CreateRigidBody();
        body.Tag = rb;
        rb.Native = body;
        rb.ShapeDirty = true;
        rb.AppliedSettings = default;
        SyncBodySettings(rb, lastStepDelta);
        rb.TakePendingVelocities(body);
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
        Vector3 offset = rb.HasExplicitCenterOfMass ? rb.CenterOfMass : Vector3.Zero;
        Collider? first = null;
        bool hasTriangles = false;
        shapeScratch.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.Body != rb) continue;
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
        if (!rb.HasExplicitCenterOfMass && !hasTriangles && shapeScratch.Count > 0)
        {
            Vector3 sum = Vector3.Zero;
            float total = 0f;
            foreach (RigidBodyShape s in shapeScratch)
            {
                s.CalculateMassInertia(out _, out JVector center, out float mass);
                if (!(mass > 0f) || !float.IsFinite(mass)) continue;
                sum += (Vector3)center * mass;
                total += mass;
            }
            com = total > 0f ? sum / total : Vector3.Zero;
            if (com.LengthSquared() > 1e-10f)
            {
                shapeScratch.Clear();
                for (int i = 0; i < colliders.Count; i++)
                {
                    Collider c = colliders[i];
                    if (c.Body != rb || c.Shapes.Count == 0) continue;
                    c.Shapes.Clear();
                    if (Build(c, c.BuiltRelativePose, com)) shapeScratch.AddRange(c.Shapes);
                }
            }
            else com = Vector3.Zero;
        }
        rb.ComputedCenterOfMass = com;

        if (shapeScratch.Count > 0) body.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        foreach (RigidBodyShape s in shapeScratch) RegisterShape(s);
        shapeScratch.Clear();
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Body == rb && colliders[i].Shapes.Count > 0) colliders[i].InWorld = true;

        float friction = first?.FrictionOr(Settings.DefaultFriction) ?? Settings.DefaultFriction;
        float bounce = first?.BouncinessOr(Settings.DefaultBounciness) ?? Settings.DefaultBounciness;
        body.Friction = Math.Max(0f, friction);
        body.Restitution = Math.Clamp(bounce, 0f, 1f);
        ApplyMass(rb);
        Teleport(rb);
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
        string? problem = c.SizeProblem(c.Placement.LossyScale);
        try
        {
            if (problem == null) problem = c.BuildShapes(c.Shapes, relativePose, c.Placement.LossyScale, offset);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            problem = e.Message;
        }
        if (problem == null && c.Shapes.Count > 0) { c.Skipped = false; return true; }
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

    /// <summary>Teleports moved bodies, turns kinematic targets into velocities and remembers pre-step velocities.</summary>
    void PrepareBodies(float dt, bool parallel)
    {
        ScanBodies(dt, parallel);
        for (int i = 0; i < bodies.Count; i++)
            if (bodyMarks[i] != 0) PrepareBody(bodies[i], dt);
    }

    void PrepareBody(RigidBody rb, float dt)
    {
        JBody body = rb.Native!;
        SyncBodySettings(rb, dt);
        if (rb.Placement.Version != rb.WrittenVersion) Teleport(rb);
        if (rb.HasKinematicTarget && body.MotionType == MotionType.Dynamic)
        {
            // A dynamic body moved this way goes straight there and keeps its velocity.
            rb.HasKinematicTarget = false;
            rb.Placement.SetPositionAndRotation(rb.KinematicTargetPosition, rb.KinematicTargetRotation);
            Teleport(rb);
        }
        else if (rb.HasKinematicTarget)
        {
            Vector3 com = Vector3.Transform(rb.CenterOfMass, rb.KinematicTargetRotation);
            Vector3 target = rb.KinematicTargetPosition + com;
            body.Velocity = (target - (Vector3)body.Position) / dt;
            Quaternion delta = rb.KinematicTargetRotation * Quaternion.Inverse(body.Orientation);
            body.AngularVelocity = AngularVelocityOf(delta, dt);
            if (!body.IsActive) body.SetActivationState(true);
            kinematicMoves.Add(rb);
        }
        rb.ApplyAccumulatedForces(dt);
        rb.PreStepVelocity = body.Velocity;
    }

    static Vector3 AngularVelocityOf(Quaternion delta, float dt)
    {
        if (delta.W < 0f) delta = -delta;
        Vector3 axis = new(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / dt);
    }

    void Teleport(RigidBody rb)
    {
        JBody body = rb.Native!;
        Vector3 position = rb.Placement.Position;
        Quaternion rotation = rb.Placement.Rotation;
        if (!IsFinite(position) || !float.IsFinite(rotation.W + rotation.X + rotation.Y + rotation.Z))
        {
            Warn("teleport:" + rb.SceneObject.Path, $"'{rb.SceneObject.Path}': refused a placement that is not a finite number");
            return;
        }
        body.Position = position + Vector3.Transform(rb.CenterOfMass, rotation);
        body.Orientation = rotation;
        if (body.MotionType != MotionType.Static && !body.IsActive) body.SetActivationState(true);
        rb.PreviousPosition = rb.CurrentPosition = position;
        rb.PreviousRotation = rb.CurrentRotation = rotation;
        rb.WrittenVersion = rb.Placement.Version;
    }

    // Chunk sizes of the passes after the solver, each about twenty to thirty microseconds of work.
    const int TriggersPerChunk = 4, ContactsPerChunk = 128, BodiesPerChunk = 256;

    /// <summary>
    /// Writes the poses back, finds trigger overlaps and reads the solver's contacts. The three are
    /// independent, so they run as chunks side by side (on the solver's worker threads when it uses
    /// them); each chunk fills its own slots and the results are merged in chunk order, so one thread
    /// or many give the same pairs in the same order.
    /// </summary>
    void AfterSolve(bool multithreaded)
    {
        int contactCount = world.RawData.Contacts.Length;
        StopKinematicMoves();
        BeginTriggerPass();
        BeginContactPass(contactCount);
        if (bodyMarks.Length < bodies.Count) bodyMarks = new byte[Math.Max(bodies.Count, bodyMarks.Length * 2)];
        triggerChunks = WorkerChunks.ChunksFor(triggerColliders.Count, TriggersPerChunk);
        contactChunks = WorkerChunks.ChunksFor(contactCount, ContactsPerChunk);
        writeChunks = WorkerChunks.ChunksFor(bodies.Count, BodiesPerChunk);
        EnsureTriggerChunks(triggerChunks);
        triggerChunksDone = contactChunksDone = writeChunksDone = 0;
        afterSolveChunk ??= RunAfterSolveChunk;
        chunkRunner.Run(triggerChunks + 1 + contactChunks + 1 + writeChunks + 1, afterSolveChunk, multithreaded);
    }

    readonly WorkerChunks chunkRunner = new();
    Action<int>? afterSolveChunk;
    int triggerChunks, contactChunks, writeChunks;
    int triggerChunksDone, contactChunksDone, writeChunksDone;

    /// <summary>
    /// The chunks in the order threads take them: the trigger volumes (the longest), their merge, the
    /// contacts, their merge, the write-back, the nested bodies' write-back. A merge is taken right
    /// after the chunks it merges and waits only for those still running, so it is done while the
    /// other threads go on.
    /// </summary>
    void RunAfterSolveChunk(int chunk)
    {
        if (chunk < triggerChunks)
            try { FindTriggerOverlaps(chunk); }
            finally { Interlocked.Increment(ref triggerChunksDone); }
        else if ((chunk -= triggerChunks) == 0)
        {
            AwaitChunks(ref triggerChunksDone, triggerChunks);
            FinishTriggerPass();
        }
        else if (--chunk < contactChunks)
            try { ReadContacts(chunk); }
            finally { Interlocked.Increment(ref contactChunksDone); }
        else if ((chunk -= contactChunks) == 0)
        {
            AwaitChunks(ref contactChunksDone, contactChunks);
            FinishContactPass();
        }
        else if (--chunk < writeChunks)
            try { WriteBackRoots(chunk); }
            finally { Interlocked.Increment(ref writeChunksDone); }
        else
        {
            AwaitChunks(ref writeChunksDone, writeChunks);
            WriteBackNested();
        }
    }

    /// <summary>
    /// Waits for chunks other threads are running. Every chunk a merge waits for comes before it, so it
    /// has been taken by the time the merge is, and only merges wait (a failing chunk still counts as
    /// done), so this ends after the slowest of them.
    /// </summary>
    static void AwaitChunks(ref int done, int chunks)
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref done) < chunks) spin.SpinOnce(-1);
    }

    /// <summary>A kinematic body swept to its target over the step stops there.</summary>
    void StopKinematicMoves()
    {
        for (int i = 0; i < kinematicMoves.Count; i++)
        {
            RigidBody rb = kinematicMoves[i];
            rb.HasKinematicTarget = false;
            if (rb.Native == null) continue;
            rb.Native.Velocity = JVector.Zero;
            rb.Native.AngularVelocity = JVector.Zero;
        }
        kinematicMoves.Clear();
    }

    /// <summary>
    /// One chunk of the write-back: bodies without a parent, whose objects no other body moves. The
    /// others are marked and written afterwards, parents before children, since placing them reads
    /// their parents' poses.
    /// </summary>
    void WriteBackRoots(int chunk)
    {
        WorkerChunks.Bounds(chunk, BodiesPerChunk, bodies.Count, out int start, out int end);
        for (int i = start; i < end; i++)
        {
            RigidBody rb = bodies[i];
            if (rb.Placement.Parent != null) { bodyMarks[i] = 1; continue; }
            bodyMarks[i] = 0;
            WriteBack(rb);
        }
    }

    void WriteBackNested()
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodyMarks[i] != 0) WriteBack(bodies[i]);
    }

    /// <summary>Moves an awake (or moved) body's object to the solver's pose.</summary>
    static void WriteBack(RigidBody rb)
    {
        JBody? body = rb.Native;
        if (body == null) return;
        Quaternion rotation = body.Orientation;
        Vector3 position = (Vector3)body.Position - Vector3.Transform(rb.CenterOfMass, rotation);
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousRotation = rb.CurrentRotation;
        rb.CurrentPosition = position;
        rb.CurrentRotation = rotation;
        if (body.IsActive || rb.Placement.Version != rb.WrittenVersion) rb.Placement.SetPositionAndRotation(position, rotation);
        // Children of this object move with it; their own bodies come later and take their versions then.
        rb.WrittenVersion = rb.Placement.Version;
    }

    void SimulateWheels(float dt)
    {
        if (wheels.Count == 0) return;
        for (int i = 0; i < wheels.Count; i++)
        {
            RigidBody? b = wheels[i].Body;
            if (b != null) b.GroundedWheelsNext = 0;
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            WheelCollider w = wheels[i];
            RigidBody? b = w.Body;
            if (b == null || b.Native == null) continue;
            // Share the weight over the wheels that touched the ground last step (all of them at first).
            int share = b.GroundedWheels > 0 ? b.GroundedWheels : CountWheels(b);
            w.Simulate(this, dt, share);
            if (w.IsGrounded) b.GroundedWheelsNext++;
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            RigidBody? b = wheels[i].Body;
            if (b != null) b.GroundedWheels = b.GroundedWheelsNext;
        }
    }

    int CountWheels(RigidBody b)
    {
        int n = 0;
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i].Body == b) n++;
        return n;
    }

    // ---- joints ----

    void BuildJoints()
    {
        jointsDirty = false;
        for (int i = 0; i < joints.Count; i++)
        {
            Joint j = joints[i];
            RigidBody? own = j.SceneObject.GetComponent<RigidBody>();
            RigidBody? other = j.ConnectedBody;
            bool ownReady = own != null && own.IsActiveAndEnabled && own.Native != null;
            bool otherReady = other == null || (other.IsActiveAndEnabled && other.Native != null);
            if (j.Built.Length > 0 && j.BuiltBody == own && j.BuiltConnected == other && ownReady && otherReady) continue;
            RemoveJointConstraints(j);
            if (!ownReady || !otherReady)
            {
                if (own == null) Warn("joint:" + j.SceneObject.Path, $"'{j.SceneObject.Path}' ({j.GetType().Name}): no rigid body on the object; joint skipped");
                continue;
            }
            if (other == own)
            {
                Warn("joint:" + j.SceneObject.Path, $"'{j.SceneObject.Path}' ({j.GetType().Name}): connected to its own body; joint skipped");
                continue;
            }
            try
            {
                j.Built = j.Create(world, own!.Native!, other?.Native ?? world.NullBody);
                j.BuiltBody = own;
                j.BuiltConnected = other;
                if (other != null && !j.EnableCollision)
                {
                    own.AddPartner(other);
                    other.AddPartner(own);
                    j.PartnersLinked = true;
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Warn("joint:" + j.SceneObject.Path, $"'{j.SceneObject.Path}' ({j.GetType().Name}): {e.Message}; joint skipped");
            }
        }
    }

    void RemoveJointConstraints(Joint j)
    {
        foreach (var c in j.Built)
            if (c.IsValid) world.Remove(c);
        if (j.PartnersLinked && j.BuiltBody != null && j.BuiltConnected != null)
        {
            j.BuiltBody.RemovePartner(j.BuiltConnected);
            j.BuiltConnected.RemovePartner(j.BuiltBody);
        }
        j.PartnersLinked = false;
        j.Built = [];
        j.BuiltBody = j.BuiltConnected = null;
    }

    void DetachJointsOf(RigidBody rb)
    {
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].BuiltBody == rb || joints[i].BuiltConnected == rb) RemoveJointConstraints(joints[i]);
        jointsDirty = true;
    }

    // ---- helpers ----

    void Warn(string key, string message) => Scene.Engine.Log.WarningOnce("physics:" + key, message);

    internal void WarnNonFinite(string what) => Warn("nonfinite:" + what, $"physics: refused a {what} that is not a finite number");

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        world.Dispose();
    }
}
