using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberfall.Engine.Physics;

// The passes after the solver: pose write-back, trigger and contact reading in chunks, kinematic
// stops and wheels.
public sealed partial class PhysicsWorld
{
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
}
