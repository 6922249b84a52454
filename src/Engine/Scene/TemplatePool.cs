using System.Numerics;
using Emberfall.Engine.Levels;

namespace Emberfall.Engine;

/// <summary>
/// Copies of one template kept for reuse: what a fight spawns (bullets, holes, casings, effects)
/// is taken from here and, when removed, put back instead of thrown away, so a long burst stops
/// allocating once the pool has grown to what is alive at once.
/// </summary>
internal sealed class TemplatePool
{
    readonly Scene scene;
    readonly SceneObject template;
    readonly Stack<PooledCopy> idle = new();

    public TemplatePool(Scene scene, SceneObject template)
    {
        this.scene = scene;
        this.template = template;
    }

    /// <summary>Copies made so far, idle or in use.</summary>
    public int Made { get; private set; }

    public int Idle => idle.Count;

    public SceneObject Take(Vector3 position, Quaternion rotation, Transform? parent)
    {
        scene.BeginBatch();
        try
        {
            if (idle.Count == 0) Grow();
            PooledCopy copy = idle.Pop();
            copy.Reuse(position, rotation, parent);
            return copy.Root;
        }
        finally
        {
            scene.EndBatch();
        }
    }

    // Far below any level, where a copy warming up is neither seen nor heard.
    internal static readonly Vector3 WarmingPlace = new(0f, -10_000f, 0f);

    /// <summary>
    /// Parks more copies ahead. Each goes live once out of sight and is parked again at once, before
    /// any step or set-up: what its components build when first live (bones, bodies, meshes, the
    /// solver's bodies) is built now, so taking it later costs what taking a returned copy does.
    /// </summary>
    public void Reserve(int count)
    {
        for (int i = 0; i < count; i++)
        {
            PooledCopy copy;
            scene.BeginBatch();
            try
            {
                copy = Make();
                copy.Reuse(WarmingPlace, Quaternion.Identity, null);
            }
            finally
            {
                scene.EndBatch();
            }
            // The solver makes its bodies, shapes and joints now rather than at the next step.
            scene.Physics.SynchronizeForQuery();
            copy.Park();
            idle.Push(copy);
        }
    }

    /// <summary>
    /// A dry pool makes a quarter more copies than it has, besides the one asked for: what a fight
    /// keeps alive wanders a copy or two above its usual count now and then, and each new high would
    /// otherwise cost a copy in the middle of play.
    /// </summary>
    void Grow()
    {
        int spares = Made / 4;
        for (int i = 0; i <= spares; i++) idle.Push(Make());
    }

    PooledCopy Make()
    {
        (SceneObject root, TemplateCopier copier) = TemplateCopier.CopyKeeping(scene, template, null);
        Made++;
        var copy = new PooledCopy(this, root, copier);
        root.Pooled = copy;
        copy.Park();
        return copy;
    }

    internal void GiveBack(PooledCopy copy) => idle.Push(copy);
}

/// <summary>One reusable copy: parked out of the scene while idle, set up afresh each time it is taken.</summary>
internal sealed class PooledCopy
{
    readonly TemplatePool pool;
    readonly TemplateCopier copier;
    readonly List<SceneObject> tree = new();

    public PooledCopy(TemplatePool pool, SceneObject root, TemplateCopier copier)
    {
        this.pool = pool;
        this.copier = copier;
        Root = root;
    }

    public SceneObject Root { get; }

    // The tree as it stands when parked: what the copy's components built below it (bones, their
    // bodies) is parked and taken again with it.
    void Collect(SceneObject obj)
    {
        tree.Add(obj);
        foreach (Component c in obj.components)
            if (c is Physics.RigidBody body) body.KeepsNativeWhileParked = true;
        for (int i = 0; i < obj.Transform.ChildCount; i++) Collect(obj.Transform.GetChild(i).SceneObject);
    }

    // Other pooled copies riding on this one (a bullet hole on a bone) go back to their own pools.
    static void ReleaseRiders(Transform at)
    {
        for (int i = at.ChildCount - 1; i >= 0; i--)
        {
            Transform child = at.GetChild(i);
            if (child.SceneObject.Pooled is PooledCopy rider) rider.Release();
            else ReleaseRiders(child);
        }
    }

    /// <summary>Taken: template values again, placed, then live, each component set up as if new.</summary>
    public void Reuse(Vector3 position, Quaternion rotation, Transform? parent)
    {
        Root.Incarnation++;
        copier.Refresh();
        foreach (SceneObject o in tree)
        {
            o.IsRemovedInternal = false;
            foreach (Component c in o.components)
            {
                c.IsRemovedInternal = false;
                c.IsSetUp = false;
                if (c is Physics.RigidBody body) body.ForgetMotion();
            }
        }
        Root.Transform.SetParent(parent, keepWorldPlacement: false);
        Root.Transform.SetPositionAndRotation(position, rotation);
        Root.Scene.RefreshActivationTree(Root);
    }

    /// <summary>Removed by the game: it goes quiet, leaves whatever it was attached to and waits.</summary>
    public void Release()
    {
        if (Root.IsRemovedInternal || Root.IsDetached) return;
        Park();
        pool.GiveBack(this);
    }

    /// <summary>Out of the scene as far as every search and callback can tell: removed flags set, calls and routines gone.</summary>
    internal void Park()
    {
        Scene scene = Root.Scene;
        ReleaseRiders(Root.Transform);
        tree.Clear();
        Collect(Root);
        foreach (SceneObject o in tree)
        {
            o.IsRemovedInternal = true;
            foreach (Component c in o.components)
            {
                c.IsRemovedInternal = true;
                scene.DelayedCalls.CancelAll(c);
            }
        }
        scene.Routines.StopAllOnTree(Root);
        foreach (SceneObject o in tree)
            foreach (Component c in o.components) scene.RefreshActivation(c);
        if (Root.Transform.Parent != null) Root.Transform.SetParent(null, keepWorldPlacement: false);
    }
}
