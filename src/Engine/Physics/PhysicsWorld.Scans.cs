using System.Numerics;

namespace Emberfall.Engine.Physics;

// Before each step every collider and body is checked for changes made by scripts. Few have any and
// the checks only read, so on a multithreaded step they run as chunks on the solver's workers (woken
// at the start of the step, so they are up by the time the solver needs them). Each chunk marks what
// the main thread must then bring into the solver, which it does in list order.
public sealed partial class PhysicsWorld
{
    // Colliders or bodies checked per chunk: a few tens of microseconds.
    const int ItemsPerScanChunk = 256;

    byte[] colliderMarks = new byte[64];
    byte[] bodyMarks = new byte[64];
    Action<int>? colliderScan, bodyScan;
    float scanDelta;

    /// <summary>Whether the collider needs the main thread this step. Reads only: chunks call it side by side.</summary>
    static bool NeedsSync(Collider c)
    {
        if (c.SceneObject.Layer != c.LayerForFilter || c.Placement.Parent != c.SeenParent || c.IsTrigger != c.SeenAsTrigger) return true;
        RigidBody? body = c.Body;
        if (body == null) return (!c.InWorld && !c.Skipped) || c.ParametersChanged() || (c.InWorld && c.Placement.Version != c.BuiltVersion);
        return c.ParametersChanged() || (body.Native != null && !c.Skipped && !c.InWorld)
            || (c.Placement != body.Placement && c.Placement.Version != c.BuiltVersion);
    }

    /// <summary>
    /// Whether the body needs the main thread before this step: new settings, a script move, a
    /// kinematic target or forces to apply. Reads only.
    /// </summary>
    static bool NeedsPreparation(RigidBody rb, float dt) =>
        rb.AppliedMass != rb.Mass || !rb.AppliedSettings.Matches(rb, dt) || rb.Placement.Version != rb.WrittenVersion
        || rb.HasKinematicTarget || rb.HasForcesToApply;

    /// <summary>Marks the colliders that need the main thread, in chunks on the workers when <paramref name="parallel"/>.</summary>
    void ScanColliders(bool parallel)
    {
        if (colliderMarks.Length < colliders.Count) colliderMarks = new byte[Math.Max(colliders.Count, colliderMarks.Length * 2)];
        colliderScan ??= ScanColliders;
        chunkRunner.Run(WorkerChunks.ChunksFor(colliders.Count, ItemsPerScanChunk), colliderScan, parallel);
    }

    void ScanColliders(int chunk)
    {
        WorkerChunks.Bounds(chunk, ItemsPerScanChunk, colliders.Count, out int start, out int end);
        for (int i = start; i < end; i++) colliderMarks[i] = NeedsSync(colliders[i]) ? (byte)1 : (byte)0;
    }

    /// <summary>
    /// Marks the bodies that need the main thread; an unchanged body only remembers its velocity before
    /// the step, which the chunk does itself.
    /// </summary>
    void ScanBodies(float dt, bool parallel)
    {
        if (bodyMarks.Length < bodies.Count) bodyMarks = new byte[Math.Max(bodies.Count, bodyMarks.Length * 2)];
        scanDelta = dt;
        bodyScan ??= ScanBodies;
        chunkRunner.Run(WorkerChunks.ChunksFor(bodies.Count, ItemsPerScanChunk), bodyScan, parallel);
    }

    void ScanBodies(int chunk)
    {
        float dt = scanDelta;
        WorkerChunks.Bounds(chunk, ItemsPerScanChunk, bodies.Count, out int start, out int end);
        for (int i = start; i < end; i++)
        {
            RigidBody rb = bodies[i];
            if (rb.Native == null) bodyMarks[i] = 0;
            else if (NeedsPreparation(rb, dt)) bodyMarks[i] = 1;
            else
            {
                bodyMarks[i] = 0;
                rb.PreStepVelocity = rb.Native.Velocity;
            }
        }
    }
}
