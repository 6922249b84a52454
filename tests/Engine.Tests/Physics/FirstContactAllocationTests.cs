using System.Numerics;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Physics;

/// <summary>
/// First contacts allocate nothing: a volume heard by several components (a zombie's wound and its
/// blood) meeting its first visitor, and a body landing for the first time on one or several others.
/// </summary>
[Collection(AllocationCounting.Name)]
public class FirstContactAllocationTests
{
    sealed class Counter : Component
    {
        public int Enters, Landings;

        protected override void OnTriggerEnter(Collider other) => Enters++;

        protected override void OnCollisionEnter(Collision collision) => Landings++;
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
        long allocated = Allocations.By(() =>
        {
            body.MovePosition(new Vector3(0f, 1f, 0f));
            f.Run(2);
        });
        Assert.Equal((1, 1), (first.Enters, second.Enters));
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(4, true)] // onto boxes that move: five islands become one
    public void A_body_landing_for_the_first_time_allocates_nothing(int blocks, bool movingBlocks)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // A box at rest and the same landing once before, further along: the step's own lists have
        // met as many contacts, new and lasting, at once.
        f.Box("resting", new Vector3(20f, 0.5f, 0f), Vector3.One);
        Counter before = Landing(f, blocks, movingBlocks, new Vector3(-20f, 1.5f, 0f));
        Counter measured = Landing(f, blocks, movingBlocks, new Vector3(0f, 4f, 0f));
        f.RunSeconds(0.7f);
        Assert.Equal((blocks, 0), (before.Landings, measured.Landings));

        // Only the steps of the landing.
        long allocated = Allocations.By(() => f.RunSeconds(0.16f));
        Assert.Equal(blocks, measured.Landings);
        Assert.Equal(0, allocated);
    }

    /// <summary>A plank held above a row of blocks, to fall across all of them.</summary>
    static Counter Landing(PhysicsFixture f, int blocks, bool movingBlocks, Vector3 plankAt)
    {
        f.Scene.BeginBatch();
        for (int i = 0; i < blocks; i++)
            f.Box($"block {i}", new Vector3(plankAt.X + (i - (blocks - 1) * 0.5f) * 1.2f, 0.5f, 0f), Vector3.One, body: movingBlocks);
        SceneObject plank = f.Box("plank", plankAt, new Vector3(blocks * 1.2f, 0.2f, 1f));
        Counter landings = plank.AddComponent<Counter>();
        f.Scene.EndBatch();
        return landings;
    }
}
