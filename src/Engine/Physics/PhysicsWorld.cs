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
    // Joined (or left by their body) since the last synchronisation.
    readonly List<RigidBody> joiningBodies = new();
    readonly List<Collider> joiningColliders = new();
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
    // The pinned Jitter2's contact sets could not be reached (see SolverReserve).
    bool contactRoomUnavailable;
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
        ReserveSolverRoom();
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

    // ---- the step ----

    /// <summary>
    /// Below this many awake bodies one thread steps faster than the worker pool: waking and joining
    /// the workers costs more than they save (measured: 25 boxes 47 against 218 us, 400 boxes 900
    /// against 710 us), and a game level rarely has more than a hundred awake.
    /// </summary>
    public const int ParallelStepBodies = 300;

    /// <summary>One fixed step of the simulation.</summary>
    internal void Step(float dt)
    {
        if (IsDisposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        lastStepDelta = dt;
        bool multithreaded = Settings.Multithreaded && world.RawData.ActiveRigidBodies.Length >= ParallelStepBodies;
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
        // A level's worth of newcomers (a load) is taken in one pass over everything; a few at a time.
        int joining = joiningBodies.Count + joiningColliders.Count;
        if (topologyDirty || (joining > 64 && joining > (bodies.Count + colliders.Count) / 4)) SynchronizeTopology();
        else if (joining > 0) JoinNewcomers();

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
        // The rotation goes into the body's data and the position through its setter, which then moves
        // the shapes in the broad phase once for both (each setter would move them, and look for new
        // overlaps, on its own) and drops the contacts kept from the old pose.
        body.Data.Orientation = rotation;
        body.Position = position + Vector3.Transform(rb.CenterOfMass, rotation);
        if (body.MotionType != MotionType.Static && !body.IsActive) body.SetActivationState(true);
        rb.PreviousPosition = rb.CurrentPosition = position;
        rb.PreviousRotation = rb.CurrentRotation = rotation;
        rb.WrittenVersion = rb.Placement.Version;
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
