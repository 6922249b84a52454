using Jitter2;
using Jitter2.Dynamics;

namespace Emberfall.Engine.Physics;

// Components register with the world on activation and leave it on deactivation; the solver
// learns of the changes at the next step's synchronisation.
public sealed partial class PhysicsWorld
{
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
}
