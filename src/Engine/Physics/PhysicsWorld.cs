namespace Emberfall.Engine.Physics;

/// <summary>The level's rigid-body world. Placeholder until the physics world lands.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>One fixed step of the simulation.</summary>
    internal void Step(float dt) { }

    /// <summary>Contact notifications of the last step, on the main thread.</summary>
    internal void DispatchContacts() { }

    /// <summary>Places interpolated bodies between the last two steps for drawing.</summary>
    internal void Interpolate(float alpha) { }

    public void Dispose() { }
}
