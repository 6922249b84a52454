/*
 * Builds a body with a collider on a child object, adds one listener at a chosen place, and reads
 * the collider's HearsCollisions flag before and after.
 */
using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

/// <summary>Whether a collider's collisions reach a listener: one on its object, or on its body's object above it.</summary>
public class HearsCollisionsTests
{
    sealed class Listener : Component
    {
        protected override void OnCollisionEnter(Collision collision) { }
    }

    /// <summary>
    /// Also a component with a contact callback, but it overrides only the trigger one, so it must
    /// leave the flag false.
    /// </summary>
    sealed class TriggerListener : Component
    {
        protected override void OnTriggerEnter(Collider other) { }
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("collider", true)]
    [InlineData("body", true)]
    // Trigger callbacks are not collisions.
    [InlineData("trigger listener", false)]
    public void A_collider_hears_collisions_when_a_listener_is_on_it_or_on_its_body(string where, bool hears)
    {
        using var f = new PhysicsFixture();
        SceneObject root = f.Scene.CreateObject("crate");
        root.AddComponent<RigidBody>();
        SceneObject part = f.Scene.CreateObject("lid", root.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        Collider lid = part.AddComponent<BoxCollider>();
        f.Run(1);
        Assert.False(lid.HearsCollisions);
        // "none" matches no case, so nothing is added and the flag has to stay false.
        switch (where)
        {
            case "collider": part.AddComponent<Listener>(); break;
            case "body": root.AddComponent<Listener>(); break;
            case "trigger listener": part.AddComponent<TriggerListener>(); break;
        }
        // No step runs after the listener is added, so the flag must already be up to date here.
        Assert.Equal(hears, lid.HearsCollisions);
    }
}
