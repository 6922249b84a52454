using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberfall.Engine.Physics;

// Components register with the world on activation and leave it on deactivation; the solver
// learns of the changes at the next step's synchronisation. A body or collider coming or going
// touches only itself and the colliders below it, so a bullet spawned ten times a second costs
// no pass over the whole level.
public sealed partial class PhysicsWorld
{
    internal void Attach(RigidBody rb)
    {
        if (IsDisposed || rb.World == this) return;
        rb.World = this;
        rb.ShapeDirty = true;
        rb.WrittenVersion = -1;
        bodies.Add(rb);
        joiningBodies.Add(rb);
        pendingBuilds = true;
        if (HasJoints(rb)) jointsDirty = true;
    }

    internal void Detach(RigidBody rb)
    {
        if (rb.World != this) return;
        if (IsDisposed) { rb.Native = null; rb.World = null; return; }
        bodies.Remove(rb);
        joiningBodies.Remove(rb);
        // The colliders first: taking their shapes out of the owner table needs the native body.
        // Those that stay find their body again (one further up, or none) at the next synchronisation.
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            Collider c = rb.Colliders[i];
            RemoveFromWorld(c);
            SetBody(c, null);
            joiningColliders.Add(c);
            pendingBuilds = true;
        }
        if (CountWheels(rb) > 0) topologyDirty = true;
        if (rb.Native != null)
        {
            rb.KeepVelocitiesOnDetach();
            DetachJointsOf(rb);
            // A pooled copy keeps its solver body whether it is put away or only switched off for a while.
            if (rb.KeepsNativeWhileParked) Park(rb);
            else world.Remove(rb.Native);
            rb.Native = null;
        }
        rb.World = null;
    }

    /// <summary>
    /// A pooled copy's body, put away with its copy or switched off: left in the solver without shapes,
    /// kinematic and at rest, until it is live again. A solver body once removed cannot come back.
    /// </summary>
    void Park(RigidBody rb)
    {
        JBody native = rb.Native!;
        if (native.Shapes.Count > 0)
        {
            UnregisterShapes(native);
            native.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        // Kinematic at rest moves nowhere. Not asleep: a request to sleep outlives a later one to wake
        // in the same step, and the copy may be taken again at once.
        native.Velocity = native.AngularVelocity = default;
        native.MotionType = MotionType.Kinematic;
        rb.ParkedNative = native;
    }

    internal void Attach(Collider c)
    {
        if (IsDisposed || c.World == this) return;
        c.World = this;
        c.Id = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
        c.Skipped = false;
        colliders.Add(c);
        joiningColliders.Add(c);
        if (c.IsTrigger) triggerListDirty = true;
        pendingBuilds = true;
        // Listeners are collected now rather than at the first contact, which would allocate in the middle of play.
        c.Receivers.Refresh(c, Scene.ComponentsVersion);
    }

    internal void Detach(Collider c)
    {
        if (c.World != this) return;
        if (IsDisposed) { c.StaticNative = null; c.Shapes.Clear(); c.InWorld = false; SetBody(c, null); c.World = null; return; }
        RemoveFromWorld(c);
        if (c.Body != null) c.Body.ShapeDirty = true;
        SetBody(c, null);
        colliders.Remove(c);
        joiningColliders.Remove(c);
        if (c.IsTrigger || c.SeenAsTrigger) triggerListDirty = true;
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
