using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

/// <summary>
/// Which body a collider moves with, as bodies and colliders come and go one at a time: a nested
/// body takes its colliders from the body above it and gives them back when it leaves, and a
/// collider whose only body leaves becomes static geometry.
/// </summary>
public class BodyMembershipTests
{
    // A 1 kg parent with a unit box, and under it, 3 m up, a child with a 1 m box and (unless
    // none) its own 1 kg body.
    sealed class Nest : IDisposable
    {
        public readonly PhysicsFixture F = new();
        public readonly SceneObject Parent, Child;
        public readonly BoxCollider ChildBox;

        public Nest(bool childBody)
        {
            Parent = F.Box("parent", new Vector3(0f, 10f, 0f), Vector3.One);
            Parent.GetComponent<RigidBody>()!.UseGravity = false;
            Child = F.Scene.CreateObject("child", Parent.Transform);
            Child.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
            ChildBox = Child.AddComponent<BoxCollider>();
            if (childBody) Child.AddComponent<RigidBody>().UseGravity = false;
            F.Run(1);
        }

        public RigidBody ParentBody => Parent.GetComponent<RigidBody>()!;

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData("child body switched off")]
    [InlineData("child body removed")]
    [InlineData("child body added")]
    [InlineData("parent body switched off")]
    public void ColliderMovesWithTheNearestLiveBodyAbove(string change)
    {
        using var nest = new Nest(childBody: change != "child body added");
        RigidBody parent = nest.ParentBody;
        RigidBody? expected = parent;
        switch (change)
        {
            case "child body switched off": nest.Child.GetComponent<RigidBody>()!.Enabled = false; break;
            case "child body removed": nest.F.Scene.Remove(nest.Child.GetComponent<RigidBody>()!); break;
            case "child body added":
                expected = nest.Child.AddComponent<RigidBody>();
                expected.UseGravity = false;
                break;
            default:
                nest.Child.GetComponent<RigidBody>()!.Enabled = false;
                parent.Enabled = false;
                expected = null;
                break;
        }
        nest.F.Run(1);
        Assert.Same(expected, nest.ChildBox.AttachedRigidBody);
        Assert.True(nest.ChildBox.InWorld);
        // The parent's shape has the child's box exactly while the box is the parent's: its centre of mass lies halfway up then.
        if (parent.Enabled) Assert.Equal(expected == parent ? 1.5f : 0f, parent.CenterOfMass.Y, 0.01f);
    }

    [Fact]
    public void BodyGivenBackItsCollidersWhenItReturns()
    {
        using var nest = new Nest(childBody: true);
        RigidBody child = nest.Child.GetComponent<RigidBody>()!;
        child.Enabled = false;
        nest.F.Run(1);
        child.Enabled = true;
        nest.F.Run(1);
        Assert.Same(child, nest.ChildBox.AttachedRigidBody);
        Assert.Equal(0f, nest.ParentBody.CenterOfMass.Y, 0.01f);
        child.Velocity = new Vector3(0f, 0f, 1f);
        nest.F.Run(5);
        Assert.Equal(0f, nest.Parent.Transform.Position.Z, 0.001f);
        Assert.True(nest.Child.Transform.Position.Z > 0.05f);
    }
}
