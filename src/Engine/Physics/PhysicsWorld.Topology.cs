namespace Emberfall.Engine.Physics;

// Which body each collider and wheel moves with, and the bodies in order of depth (parents before
// the bodies nested under them, so poses are written back top down).
public sealed partial class PhysicsWorld
{
    /// <summary>Everything found again: after wheels come or go, whose bodies are looked up from below.</summary>
    void SynchronizeTopology()
    {
        topologyDirty = false;
        joiningBodies.Clear();
        joiningColliders.Clear();
        for (int i = 0; i < bodies.Count; i++) bodies[i].Depth = DepthOf(bodies[i].Placement);
        bodies.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        for (int i = 0; i < colliders.Count; i++) AssignBody(colliders[i]);
        AssignWheels();
        jointsDirty = true;
        triggerListDirty = true;
    }

    /// <summary>
    /// Only what joined since the last time: each new body takes its place by depth and claims the
    /// colliders below it; each new collider (or one whose body left) finds its body.
    /// </summary>
    void JoinNewcomers()
    {
        for (int i = 0; i < joiningBodies.Count; i++)
        {
            RigidBody rb = joiningBodies[i];
            rb.Depth = DepthOf(rb.Placement);
            bodies.RemoveAt(bodies.LastIndexOf(rb));
            bodies.Insert(PlaceForDepth(rb.Depth), rb);
            ClaimColliders(rb.SceneObject);
        }
        for (int i = 0; i < joiningColliders.Count; i++) AssignBody(joiningColliders[i]);
        if (joiningBodies.Count > 0) AssignWheels();
        joiningBodies.Clear();
        joiningColliders.Clear();
    }

    void AssignWheels()
    {
        for (int i = 0; i < wheels.Count; i++) wheels[i].Body = wheels[i].SceneObject.GetComponentInParent<RigidBody>() is { IsActiveAndEnabled: true } wb ? wb : null;
    }

    /// <summary>After the last body of the same or a smaller depth.</summary>
    int PlaceForDepth(int depth)
    {
        int low = 0, high = bodies.Count;
        while (low < high)
        {
            int mid = (low + high) >> 1;
            if (bodies[mid].Depth <= depth) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    void ClaimColliders(SceneObject obj)
    {
        List<Component> components = obj.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.World == this) AssignBody(c);
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) ClaimColliders(t.GetChild(i).SceneObject);
    }
}
