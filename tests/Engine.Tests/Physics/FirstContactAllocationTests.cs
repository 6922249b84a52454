using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

/// <summary>A volume heard by several components (a zombie's wound and its blood) meets its first visitor without allocating.</summary>
public class FirstContactAllocationTests
{
    sealed class Counter : Component
    {
        public int Enters;

        protected override void OnTriggerEnter(Collider other) => Enters++;
    }

    [Fact]
    public void The_first_contact_of_a_volume_with_several_listeners_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        // Put together as a level or a copy is, before it goes live.
        f.Scene.BeginBatch();
        SceneObject volume = f.Box("volume", new Vector3(0f, 1f, 0f), Vector3.One, body: false);
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        Counter first = volume.AddComponent<Counter>(), second = volume.AddComponent<Counter>();
        f.Scene.EndBatch();
        SceneObject visitor = f.Box("visitor", new Vector3(5f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        RigidBody body = visitor.GetComponent<RigidBody>()!;
        body.IsKinematic = true;
        // A kinematic move once already, so the world's list of them has room.
        body.MovePosition(new Vector3(4f, 1f, 0f));
        f.Run(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        body.MovePosition(new Vector3(0f, 1f, 0f));
        f.Run(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((1, 1), (first.Enters, second.Enters));
        Assert.Equal(0, allocated);
    }
}
