using System.Collections;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Engine;

/// <summary>
/// Base of everything attached to a scene object. The engine calls the overridden callbacks at
/// fixed points of its frame; only callbacks a type overrides are registered, so unused ones cost nothing.
/// </summary>
public abstract class Component
{
    SceneObject? sceneObject;
    bool enabled = true;
    internal bool IsSetUp;
    internal bool IsActivated;
    internal bool IsRemovedInternal;
    internal ComponentCallbacks Callbacks = null!;
    internal CallbackSlots CallbackSlots;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public GameTime Time => Scene.Engine.Time;

    public InputState Input => Scene.Engine.Input;

    public EngineLog Log => Scene.Engine.Log;

    public SeededRandom Random => Scene.Engine.Random;

    public PhysicsWorld Physics => Scene.Physics;

    /// <summary>The scene object's name, for messages.</summary>
    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool IsRemoved => IsRemovedInternal;

    /// <summary>Its set-up has run since it was made or last taken from a pool: an object switched on again comes back with it done.</summary>
    protected bool HasSetUp => IsSetUp;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (sceneObject != null) sceneObject.Scene.RefreshActivation(this);
        }
    }

    /// <summary>Enabled, on a scene object that is active in the hierarchy, and not removed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsRemovedInternal && sceneObject != null && sceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => sceneObject = owner;

    // ---- callbacks, called by the engine ----

    /// <summary>Each time the component becomes active and enabled.</summary>
    protected virtual void OnActivate() { }

    /// <summary>Each time the component stops being active and enabled (also before removal).</summary>
    protected virtual void OnDeactivate() { }

    /// <summary>Once, before the component's first update of any kind.</summary>
    protected virtual void Setup() { }

    /// <summary>Every fixed physics step, before the world steps.</summary>
    protected virtual void PhysicsStep() { }

    /// <summary>Every rendered frame.</summary>
    protected virtual void FrameUpdate() { }

    /// <summary>Every rendered frame, after animation.</summary>
    protected virtual void LateFrameUpdate() { }

    /// <summary>In the animation system's IK pass, once per layer of this object's animation controller.</summary>
    protected virtual void OnIK(int layer) { }

    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerStay(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    protected virtual void OnCollisionEnter(Collision collision) { }

    protected virtual void OnCollisionStay(Collision collision) { }

    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>In the screen-interface pass, after the scene is drawn; immediate-mode controls go here.</summary>
    protected virtual void OnScreenGui() { }

    /// <summary>Editor drawing (lines, spheres, boxes) for the debug overlay.</summary>
    protected virtual void OnEditorDraw(DebugDraw draw) { }

    /// <summary>Once, when the component or its object is removed.</summary>
    protected virtual void OnRemoved() { }

    // ---- call-throughs: the engine raises the callbacks, which stay protected to subclasses ----

    internal void RunOnActivate() => OnActivate();

    internal void RunOnDeactivate() => OnDeactivate();

    internal void RunSetup() => Setup();

    internal void RunPhysicsStep() => PhysicsStep();

    internal void RunFrameUpdate() => FrameUpdate();

    internal void RunLateFrameUpdate() => LateFrameUpdate();

    internal void RunOnIK(int layer) => OnIK(layer);

    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);

    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);

    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void RunOnCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void RunOnCollisionExit(Collision collision) => OnCollisionExit(collision);

    internal void RunOnScreenGui() => OnScreenGui();

    internal void RunOnEditorDraw(DebugDraw draw) => OnEditorDraw(draw);

    internal void RunOnRemoved() => OnRemoved();

    // ---- services ----

    /// <summary>Invokes a public or private parameterless operation of this component by name after a delay in game seconds.</summary>
    public void CallLater(string operation, float delaySeconds) => Scene.DelayedCalls.Schedule(this, operation, delaySeconds);

    /// <summary>Whether a delayed call of that name is pending on this component.</summary>
    public bool IsCallPending(string operation) => Scene.DelayedCalls.IsPending(this, operation);

    public void CancelCalls(string operation) => Scene.DelayedCalls.Cancel(this, operation);

    public void CancelAllCalls() => Scene.DelayedCalls.CancelAll(this);

    /// <summary>Starts a timed routine; yield a <see cref="WaitSeconds"/> to wait game seconds, or null to wait a frame.</summary>
    public TimedRoutine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(TimedRoutine routine) => Scene.Routines.Stop(routine);

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => sceneObject == null ? GetType().Name : $"{sceneObject.Path} ({GetType().Name})";
}
