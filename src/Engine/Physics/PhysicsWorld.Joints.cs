using Jitter2.Dynamics;

namespace Emberfall.Engine.Physics;

// Joint components turned into solver constraints, rebuilt when a joint or its bodies change.
public sealed partial class PhysicsWorld
{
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
        if (HasJoints(rb)) jointsDirty = true;
    }

    /// <summary>
    /// Whether a joint hangs on the body (one on its object, or one connected to it): only then does
    /// its coming or going change what the joints can build. Bullets and debris come and go by the
    /// dozen and have none, so they cost no pass over the level's joints.
    /// </summary>
    bool HasJoints(RigidBody rb)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            Joint j = joints[i];
            if (j.SceneObject == rb.SceneObject || j.ConnectedBody == rb || j.BuiltBody == rb) return true;
        }
        return false;
    }
}
