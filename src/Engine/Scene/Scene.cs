using System.Numerics;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Levels;
using Emberfall.Engine.UI;

namespace Emberfall.Engine;

/// <summary>
/// One loaded level: its scene objects, its templates, the per-callback component lists and the
/// level's own worlds (physics, animation, navigation, rendering state, user interface).
/// </summary>
public sealed partial class Scene : IDisposable
{
    readonly List<SceneObject> objects = new();
    readonly List<SceneObject> templates = new();
    readonly List<Component> pendingSetup = new();
    List<Component> pendingActivation = new(), activating = new();
    readonly List<SceneObject> endOfFrameRemovals = new();
    readonly List<Component> endOfFrameComponentRemovals = new();
    // Soonest first: a fight schedules hundreds (every hole, casing and spark), and a frame looks only at those due.
    readonly PriorityQueue<(SceneObject Target, int Incarnation), double> timedRemovals = new();
    readonly CallbackList physicsStep = new(0), frameUpdate = new(1), lateFrameUpdate = new(2), screenGui = new(3), editorDraw = new(4);
    readonly HashSet<(Type Component, string Phase, Type Failure)> reportedFailures = new();
    // Scratch lists for removals, which may nest (a removal callback removing another object).
    readonly Stack<List<SceneObject>> objectLists = new();
    readonly Stack<List<Component>> componentLists = new();
    int batchDepth;

    public Scene(GameEngine engine, string levelName = "")
    {
        Engine = engine;
        LevelName = levelName;
        DelayedCalls = new DelayedCalls(this);
        Routines = new TimedRoutines(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Navigation = new NavigationWorld(this);
        Rendering = new RenderWorld(this);
        Ui = new UiSystem(this);
    }

    public GameEngine Engine { get; }

    /// <summary>The level's name as the build list knows it.</summary>
    public string LevelName { get; internal set; }

    /// <summary>The level file this scene came from, when it came from one.</summary>
    public string? SourceFile { get; internal set; }

    public PhysicsWorld Physics { get; }

    public AnimationSystem Animation { get; }

    public NavigationWorld Navigation { get; }

    public RenderWorld Rendering { get; }

    public UiSystem Ui { get; }

    public DelayedCalls DelayedCalls { get; }

    public TimedRoutines Routines { get; }

    /// <summary>Every scene object of the level, templates excluded, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    public IReadOnlyList<SceneObject> Templates => templates;

    public bool IsDisposed { get; private set; }

    // ---- creation ----

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent != null)
        {
            obj.IsTemplateStored = parent.SceneObject.IsTemplateStored;
            // A new object has no components and nothing to keep: attaching it is all there is to do.
            obj.Transform.AttachToNewParent(parent);
        }
        if (obj.IsTemplateStored) templates.Add(obj);
        else objects.Add(obj);
        return obj;
    }

    /// <summary>Creates a root object kept outside the level: never active, never found, copied on demand.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var obj = new SceneObject(this, name) { IsTemplateStored = true };
        templates.Add(obj);
        return obj;
    }

    /// <summary>Copies a template (or any object) with its children, components and field values.</summary>
    public SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject copy;
        BeginBatch();
        try
        {
            copy = TemplateCopier.Copy(this, source, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndBatch();
        }
        return copy;
    }

    public SceneObject Instantiate(SceneObject source, Transform? parent = null) =>
        Instantiate(source, source.Transform.Position, source.Transform.Rotation, parent);

    /// <summary>Defers activation while a level or a copy is assembled, so field values are in place first.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        batchDepth = 0;
        // Activation may copy templates, which batch again and add to the pending list; take this
        // batch's components out first so a nested batch cannot end this one's walk early.
        while (pendingActivation.Count > 0)
        {
            (activating, pendingActivation) = (pendingActivation, activating);
            for (int i = 0; i < activating.Count; i++) RefreshActivation(activating[i]);
            activating.Clear();
        }
    }

    internal Component AddComponent(SceneObject owner, Component component)
    {
        if (owner.IsRemovedInternal) throw new InvalidOperationException($"cannot add {component.GetType().Name} to removed object '{owner.Path}'");
        component.Attach(owner);
        component.Callbacks = ComponentCallbacks.For(component.GetType());
        owner.components.Add(component);
        ComponentsVersion++;
        ComponentAdded?.Invoke(component);
        if (batchDepth > 0) pendingActivation.Add(component);
        else RefreshActivation(component);
        return component;
    }

    /// <summary>Raised when a component joins the scene: before a level or copy has set its fields and before its activation. Worlds index their own types here and read fields at activation.</summary>
    internal event Action<Component>? ComponentAdded;

    internal event Action<Component>? ComponentRemoved;

    // ---- activation ----

    internal void RefreshActivation(Component c)
    {
        if (batchDepth > 0 && !c.IsActivated)
        {
            if (!pendingActivation.Contains(c)) pendingActivation.Add(c);
            return;
        }
        bool live = c.IsActiveAndEnabled;
        if (live == c.IsActivated) return;
        c.IsActivated = live;
        ComponentCallbacks cb = c.Callbacks;
        if (live)
        {
            if (cb.PhysicsStep) physicsStep.Add(c);
            if (cb.FrameUpdate) frameUpdate.Add(c);
            if (cb.LateFrameUpdate) lateFrameUpdate.Add(c);
            if (cb.ScreenGui) screenGui.Add(c);
            if (cb.EditorDraw) editorDraw.Add(c);
            if (!c.IsSetUp) pendingSetup.Add(c);
            Guard(c, "activation", static x => x.RunOnActivate());
        }
        else
        {
            physicsStep.Remove(c);
            frameUpdate.Remove(c);
            lateFrameUpdate.Remove(c);
            screenGui.Remove(c);
            editorDraw.Remove(c);
            Guard(c, "deactivation", static x => x.RunOnDeactivate());
        }
    }

    /// <summary>
    /// Plays a live object again from its activation, as if it had been switched off and on, without
    /// leaving and joining the callback lists (an effect kept on a gun and lit again at each shot).
    /// </summary>
    public void Restart(SceneObject root)
    {
        if (root.IsRemovedInternal || !root.ActiveInHierarchy) return;
        RestartTree(root);
    }

    void RestartTree(SceneObject obj)
    {
        for (int i = 0; i < obj.components.Count; i++)
        {
            Component c = obj.components[i];
            if (!c.IsActivated) continue;
            Guard(c, "deactivation", static x => x.RunOnDeactivate());
            Guard(c, "activation", static x => x.RunOnActivate());
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++) RestartTree(obj.Transform.GetChild(i).SceneObject);
    }

    internal void RefreshActivationTree(SceneObject root)
    {
        if (!root.ActiveInHierarchy) Routines.StopAllOnTree(root);
        RefreshTree(root);
    }

    void RefreshTree(SceneObject obj)
    {
        for (int i = 0; i < obj.components.Count; i++) RefreshActivation(obj.components[i]);
        for (int i = 0; i < obj.Transform.ChildCount; i++) RefreshTree(obj.Transform.GetChild(i).SceneObject);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        Transform? parent = obj.Transform.Parent;
        bool stored = parent != null ? parent.SceneObject.IsTemplateStored : obj.IsTemplateStored && templates.Contains(obj);
        if (stored != obj.IsTemplateStored) MoveBetweenStores(obj, stored);
        RefreshActivationTree(obj);
    }

    void MoveBetweenStores(SceneObject obj, bool toTemplates)
    {
        obj.IsTemplateStored = toTemplates;
        if (toTemplates) { objects.Remove(obj); templates.Add(obj); }
        else { templates.Remove(obj); objects.Add(obj); }
        foreach (Transform child in obj.Transform.Children) MoveBetweenStores(child.SceneObject, toTemplates);
    }

    // ---- removal ----

    /// <summary>Removes the object and its children at the end of the frame; they stop receiving calls at once.</summary>
    public void Remove(SceneObject obj)
    {
        if (obj.IsRemovedInternal) return;
        if (obj.Pooled != null)
        {
            obj.Pooled.Release();
            return;
        }
        MarkRemoved(obj);
        endOfFrameRemovals.Add(obj);
    }

    /// <summary>Removes the object after a delay in game seconds.</summary>
    public void Remove(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0f) { Remove(obj); return; }
        timedRemovals.Enqueue((obj, obj.Incarnation), Engine.Time.ElapsedSeconds + delaySeconds);
    }

    /// <summary>Removes the object and its children at once.</summary>
    public void RemoveNow(SceneObject obj)
    {
        if (obj.Pooled != null && !obj.IsRemovedInternal)
        {
            obj.Pooled.Release();
            return;
        }
        if (!obj.IsRemovedInternal) MarkRemoved(obj);
        Detach(obj);
        DropDetached();
    }

    /// <summary>Removes one component; it stops receiving calls at once and leaves its object at the end of the frame.</summary>
    public void Remove(Component component)
    {
        if (component.IsRemovedInternal) return;
        component.IsRemovedInternal = true;
        RefreshActivation(component);
        FinishRemoval(component);
        // Contact and IK dispatch may be walking the object's components right now.
        endOfFrameComponentRemovals.Add(component);
    }

    void MarkRemoved(SceneObject obj)
    {
        // Deactivate the whole tree first, so every component sees its deactivation before any removal.
        List<SceneObject> tree = objectLists.Count > 0 ? objectLists.Pop() : new List<SceneObject>();
        List<Component> removing = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();
        Collect(obj, tree);
        foreach (SceneObject o in tree) o.IsRemovedInternal = true;
        Routines.StopAllOnTree(obj);
        foreach (SceneObject o in tree)
            for (int i = 0; i < o.components.Count; i++)
            {
                Component c = o.components[i];
                // A component removed on its own earlier this frame has had its removal already.
                if (c.IsRemovedInternal) continue;
                c.IsRemovedInternal = true;
                removing.Add(c);
                RefreshActivation(c);
            }
        foreach (Component c in removing) FinishRemoval(c);
        tree.Clear();
        removing.Clear();
        objectLists.Push(tree);
        componentLists.Push(removing);
    }

    void FinishRemoval(Component c)
    {
        pendingSetup.Remove(c);
        DelayedCalls.CancelAll(c);
        Routines.StopAll(c);
        ComponentRemoved?.Invoke(c);
        Guard(c, "removal", static x => x.RunOnRemoved());
    }

    static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (Transform child in obj.Transform.Children) Collect(child.SceneObject, into);
    }

    // Marks the tree as gone; DropDetached then takes every marked object out of the lists in one pass.
    void Detach(SceneObject obj)
    {
        obj.Transform.Parent?.DetachChild(obj.Transform);
        MarkDetached(obj);
    }

    static void MarkDetached(SceneObject obj)
    {
        obj.IsDetached = true;
        foreach (Transform child in obj.Transform.Children) MarkDetached(child.SceneObject);
    }

    void DropDetached()
    {
        objects.RemoveAll(static o => o.IsDetached);
        templates.RemoveAll(static o => o.IsDetached);
    }

    // ---- searches (removed objects and templates are never found) ----

    /// <summary>The first active object with that name.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (SceneObject o in objects)
            if (o.Name == name && !o.IsRemovedInternal && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    /// <summary>The first active object with that tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject o in objects)
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        foreach (SceneObject o in objects)
            if (o.Tag == tag && o.ActiveInHierarchy) results.Add(o);
        return results;
    }

    /// <summary>The first component of the type on an active object.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject o in objects)
        {
            if (o.IsRemovedInternal || (!includeInactive && !o.ActiveInHierarchy)) continue;
            T? c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (SceneObject o in objects)
        {
            if (o.IsRemovedInternal || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(results);
        }
        return results;
    }

    public SceneObject? FindTemplate(string name)
    {
        foreach (SceneObject t in templates)
            if (t.Name == name && t.Transform.Parent == null) return t;
        return null;
    }

    // ---- frame phases, called by the engine in frame order ----

    internal void RunPendingSetups()
    {
        // Set-ups may create objects whose set-up must also run before their first update.
        for (int i = 0; i < pendingSetup.Count; i++)
        {
            Component c = pendingSetup[i];
            if (c.IsSetUp || !c.IsActiveAndEnabled) continue;
            c.IsSetUp = true;
            Guard(c, "set-up", static x => x.RunSetup());
        }
        pendingSetup.RemoveAll(static c => c.IsSetUp || c.IsRemovedInternal);
    }

    internal void RunPhysicsStep() => Run<PhysicsStepCall>(physicsStep, "physics step");

    internal void RunFrameUpdate() => Run<FrameUpdateCall>(frameUpdate, "frame update");

    internal void RunLateFrameUpdate() => Run<LateFrameUpdateCall>(lateFrameUpdate, "late frame update");

    internal void RunScreenGui() => Run<ScreenGuiCall>(screenGui, "screen interface");

    internal void RunEditorDraw(DebugDraw draw)
    {
        editorDraw.Compact();
        int count = editorDraw.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = editorDraw[i];
            if (c == null || !c.IsActivated) continue;
            try { c.RunOnEditorDraw(draw); }
            catch (Exception e) { ReportFailure(c, "editor drawing", e); }
        }
    }

    /// <summary>
    /// One pass of a callback over its list. The call is a struct type parameter, so each pass is
    /// compiled with a direct virtual call; the try block is entered again only after a failure.
    /// Components that joined during the pass (not yet set up) wait for the next one.
    /// </summary>
    void Run<TCall>(CallbackList list, string phase) where TCall : struct, IPhaseCall
    {
        list.Compact();
        int count = list.Count;
        int i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    Component? c = list[i];
                    if (c == null || !c.IsActivated || !c.IsSetUp) continue;
                    TCall.Invoke(c);
                }
            }
            catch (Exception e)
            {
                ReportFailure(list[i]!, phase, e);
                i++;
            }
        }
    }

    // ---- contact and IK dispatch, called by the worlds ----

    /// <summary>Goes up whenever a component joins or leaves an object, so whoever keeps lists of listeners knows to look again.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Sends a trigger callback to a component that listens for triggers, if it is live.</summary>
    internal void SendTrigger(Component receiver, Collider other, ContactPhase phase)
    {
        if (!receiver.IsActivated || !receiver.IsSetUp) return;
        try
        {
            switch (phase)
            {
                case ContactPhase.Enter: receiver.RunOnTriggerEnter(other); break;
                case ContactPhase.Stay: receiver.RunOnTriggerStay(other); break;
                default: receiver.RunOnTriggerExit(other); break;
            }
        }
        catch (Exception e) { ReportFailure(receiver, "trigger contact", e); }
    }

    /// <summary>Sends a collision callback to a component that listens for collisions, if it is live.</summary>
    internal void SendCollision(Component receiver, Collision collision, ContactPhase phase)
    {
        if (!receiver.IsActivated || !receiver.IsSetUp) return;
        try
        {
            switch (phase)
            {
                case ContactPhase.Enter: receiver.RunOnCollisionEnter(collision); break;
                case ContactPhase.Stay: receiver.RunOnCollisionStay(collision); break;
                default: receiver.RunOnCollisionExit(collision); break;
            }
        }
        catch (Exception e) { ReportFailure(receiver, "collision contact", e); }
    }

    public void SendIK(SceneObject target, int layer)
    {
        List<Component> list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.Callbacks.IK || !c.IsActivated || !c.IsSetUp) continue;
            try { c.RunOnIK(layer); }
            catch (Exception e) { ReportFailure(c, "IK", e); }
        }
    }

    // ---- end of frame ----

    internal void EndOfFrame()
    {
        // No pass runs here, and some passes skip frames (the overlay's, those of a paused game):
        // without this, a component switched off and on again would be appended over and over.
        physicsStep.Compact();
        frameUpdate.Compact();
        lateFrameUpdate.Compact();
        screenGui.Compact();
        editorDraw.Compact();
        double now = Engine.Time.ElapsedSeconds;
        while (timedRemovals.TryPeek(out (SceneObject Target, int Incarnation) due, out double dueAt) && dueAt <= now)
        {
            timedRemovals.Dequeue();
            // A pooled copy given out again since is not the one this removal was meant for.
            if (due.Target.Incarnation == due.Incarnation) Remove(due.Target);
        }
        if (endOfFrameComponentRemovals.Count > 0)
        {
            foreach (Component c in endOfFrameComponentRemovals) c.SceneObject.components.Remove(c);
            ComponentsVersion++;
            endOfFrameComponentRemovals.Clear();
        }
        if (endOfFrameRemovals.Count == 0) return;
        for (int i = 0; i < endOfFrameRemovals.Count; i++) Detach(endOfFrameRemovals[i]);
        endOfFrameRemovals.Clear();
        DropDetached();
    }

    // ---- failures in game code are logged, never raised ----

    void Guard(Component c, string phase, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportFailure(c, phase, e); }
    }

    internal void ReportFailure(Component c, string phase, Exception e)
    {
        if (!reportedFailures.Add((c.GetType(), phase, e.GetType()))) return;
        Engine.Log.Error($"{c} failed in {phase}: {e.GetType().Name}: {e.Message} (further failures of this kind are not reported)");
    }

    /// <summary>Unloads the level: every component is deactivated and removed, and the worlds are released.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        foreach (SceneObject root in objects.ToArray())
            if (root.Transform.Parent == null && !root.IsRemovedInternal) MarkRemoved(root);
        objects.Clear();
        templates.Clear();
        Physics.Dispose();
        IsDisposed = true;
    }
}
