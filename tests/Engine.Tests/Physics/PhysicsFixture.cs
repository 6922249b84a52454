/*
 * Supplies the shared setup for the physics tests: an engine, shortcuts that create floors, boxes
 * and spheres, and a way to advance time by an exact number of steps. Objects go straight into the
 * engine's current scene, and Run drives them. ContactRecorder can be added to an object to log
 * its callbacks for later assertions. The fixture owns the engine, so a test must dispose it.
 */
using System.Numerics;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Physics;

/// <summary>A headless engine with helpers to build small physics scenes in code.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsFixture()
    {
        Engine = new GameEngine(options: CleanRoom.Options);
        // Run passes this same length as the frame time, which is what makes one frame equal one
        // physics step.
        Engine.Time.FixedDeltaTime = Step;
    }

    public GameEngine Engine { get; }

    public Emberfall.Engine.Scene Scene => Engine.Scene;

    public PhysicsWorld Physics => Scene.Physics;

    public SceneObject Floor(float y = 0f, int layer = 0)
    {
        SceneObject floor = Scene.CreateObject("floor");
        floor.Layer = layer;
        // The collider is 1 m thick and centred on the object, so lowering it by half puts the top
        // surface at y.
        floor.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        return floor;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool body = true, float mass = 1f)
    {
        SceneObject obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        // Without a body the box is a fixed obstacle and mass is ignored.
        if (body) obj.AddComponent<RigidBody>().Mass = mass;
        return obj;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, bool body = true)
    {
        SceneObject obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        if (body) obj.AddComponent<RigidBody>();
        return obj;
    }

    /// <summary>Runs whole physics steps (one per frame).</summary>
    public void Run(int steps)
    {
        for (int i = 0; i < steps; i++) Engine.RunFrame(Step);
    }

    /// <summary>
    /// Rounds because a float quotient can land just under a whole number, which a bare cast would
    /// cut by a step; 0.16 s gives 8 steps.
    /// </summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Step));

    public void Dispose() => Engine.Dispose();
}

/// <summary>Counts trigger and collision callbacks on its object.</summary>
internal sealed class ContactRecorder : Component
{
    /// <summary>
    /// Entries are appended in callback order and never cleared, so a lasting contact keeps adding
    /// Stay entries.
    /// </summary>
    public readonly List<(ContactPhase Phase, string Other)> Triggers = new();
    public readonly List<(ContactPhase Phase, string Other, Vector3 RelativeVelocity, Vector3 Normal, int Points)> Collisions = new();

    /// <summary>
    /// Looks at Triggers only; collisions have to be counted from their own list.
    /// </summary>
    public int Count(ContactPhase phase) => Triggers.Count(t => t.Phase == phase);

    protected override void OnTriggerEnter(Collider other) => Triggers.Add((ContactPhase.Enter, other.SceneObject.Name));

    protected override void OnTriggerStay(Collider other) => Triggers.Add((ContactPhase.Stay, other.SceneObject.Name));

    protected override void OnTriggerExit(Collider other) => Triggers.Add((ContactPhase.Exit, other.SceneObject.Name));

    protected override void OnCollisionEnter(Collision c) => Collisions.Add((ContactPhase.Enter, c.SceneObject.Name, c.RelativeVelocity, c.Normal, c.ContactCount));

    protected override void OnCollisionStay(Collision c) => Collisions.Add((ContactPhase.Stay, c.SceneObject.Name, c.RelativeVelocity, c.Normal, c.ContactCount));

    protected override void OnCollisionExit(Collision c) => Collisions.Add((ContactPhase.Exit, c.SceneObject.Name, c.RelativeVelocity, c.Normal, c.ContactCount));
}
