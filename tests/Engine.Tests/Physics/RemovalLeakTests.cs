/*
 * Checks that a removed body and its colliders can be garbage collected, so nothing in the physics
 * world still holds them. SpawnAndRemove builds and removes the object in one of three orders and
 * hands back only a weak reference; the test then steps, collects and asks whether the target is
 * gone.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

public class RemovalLeakTests
{
    public enum Order { ObjectAtOnce, BodyFirst, CollidersFirst }

    [Theory]
    [InlineData(Order.ObjectAtOnce)]
    [InlineData(Order.BodyFirst)]
    [InlineData(Order.CollidersFirst)]
    public void A_removed_body_and_its_colliders_leave_nothing_reachable(Order order)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        WeakReference removed = SpawnAndRemove(f, order);
        f.Run(3);
        // The second collection frees what was held only by objects whose finalizers ran after the
        // first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(removed.IsAlive, "the removed object is still reachable from the physics world");
    }

    /// <summary>
    /// Must not be inlined: its locals would then live in the test's own frame and could keep the
    /// object alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference SpawnAndRemove(PhysicsFixture f, Order order)
    {
        // A ragdoll's way round: the body first, its colliders on the children afterwards.
        SceneObject root = f.Scene.CreateObject("limb");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        RigidBody body = root.AddComponent<RigidBody>();
        SceneObject child = f.Scene.CreateObject("shape");
        child.Transform.SetParent(root.Transform, false);
        BoxCollider box = child.AddComponent<BoxCollider>();
        root.AddComponent<SphereCollider>().Radius = 0.3f;
        f.Run(2);
        switch (order)
        {
            case Order.ObjectAtOnce:
                f.Scene.Remove(root);
                break;
            case Order.BodyFirst:
                f.Scene.Remove(body);
                // A step between the removals lets the world run with colliders whose body has
                // gone.
                f.Run(1);
                f.Scene.Remove(root);
                break;
            case Order.CollidersFirst:
                f.Scene.Remove(box);
                f.Run(1);
                f.Scene.Remove(root);
                break;
        }
        return new WeakReference(root);
    }
}
