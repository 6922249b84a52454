/*
 * Exercises hinge and character joints through the positions and contacts they produce over real
 * steps. The fixture's boxes get their size from the collider, so the anchors, given in the
 * object's local space, can be read as metres from the box's centre. Joints are fully set up
 * before the first step runs.
 */
using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void HingePendulumSwingsAboutItsAxisAtAFixedDistance()
    {
        using var f = new PhysicsFixture();
        SceneObject bob = f.Box("bob", new Vector3(1f, 5f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        HingeJoint hinge = bob.AddComponent<HingeJoint>();
        // The bob's centre is at (1, 5, 0), so this anchor puts the pivot at (0, 5, 0), the point
        // the loop measures its distance from.
        hinge.Anchor = new Vector3(-1f, 0f, 0f);
        hinge.Axis = Vector3.UnitZ;
        float lowest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            f.Run(1);
            Vector3 p = bob.Transform.Position;
            Assert.Equal(1f, Vector3.Distance(p, new Vector3(0f, 5f, 0f)), 0.03f);
            Assert.Equal(0f, p.Z, 0.01f);
            lowest = MathF.Min(lowest, p.Y);
        }
        // Hanging straight down the bob would be at y = 4. This check is needed because a bob
        // frozen at its start would pass the distance and plane checks.
        Assert.True(lowest < 4.1f, $"the bob never swung down (lowest {lowest})");
    }

    [Fact]
    public void ChainOfCharacterJointsHangsFromAStaticPoint()
    {
        using var f = new PhysicsFixture();
        RigidBody? previous = null;
        SceneObject? last = null;
        for (int i = 0; i < 4; i++)
        {
            SceneObject link = f.Box("link" + i, new Vector3(0f, 10f - 0.5f * i - 0.25f, 0f), new Vector3(0.1f, 0.5f, 0.1f));
            CharacterJoint joint = link.AddComponent<CharacterJoint>();
            // Null for the first link, which ties its top at y = 10 to the world; each later link
            // hangs from the one made just before it, so the links must be built from the top
            // down.
            joint.ConnectedBody = previous;
            joint.Anchor = new Vector3(0f, 0.25f, 0f);
            joint.Axis = Vector3.UnitY;
            previous = link.GetComponent<RigidBody>();
            last = link;
        }
        // A push given before the first step is kept now, so it is a swing, not a fling that stretches the joints.
        previous!.AddForce(new Vector3(3f, 0f, 0f), ForceMode.Impulse);
        f.RunSeconds(3f);
        // Four half-metre links from y = 10: the end never gets further than 2 m from the top.
        Assert.True(Vector3.Distance(last!.Transform.Position, new Vector3(0f, 10f, 0f)) < 2.05f);
        // The last link starts centred at y = 8.25, so it must still be hanging well below the top
        // after the swing.
        Assert.True(last.Transform.Position.Y < 9f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void JoinedBodiesOverlapFreelyUnlessCollisionIsEnabled(bool enableCollision, bool staysOverlapped)
    {
        using var f = new PhysicsFixture();
        SceneObject upper = f.Box("upper", new Vector3(0f, 5f, 0f), new Vector3(0.4f, 1f, 0.4f));
        upper.GetComponent<RigidBody>()!.IsKinematic = true;
        // The upper box reaches down to y = 4.5 and this one up to 4.8, so they overlap by 0.3 m
        // from the start; the anchor at 4.65 is the middle of that overlap.
        SceneObject lower = f.Box("lower", new Vector3(0f, 4.3f, 0f), new Vector3(0.4f, 1f, 0.4f));
        lower.GetComponent<RigidBody>()!.UseGravity = false;
        CharacterJoint joint = lower.AddComponent<CharacterJoint>();
        joint.ConnectedBody = upper.GetComponent<RigidBody>();
        joint.Anchor = new Vector3(0f, 0.35f, 0f);
        joint.Axis = Vector3.UnitY;
        joint.EnableCollision = enableCollision;
        ContactRecorder rec = lower.AddComponent<ContactRecorder>();
        f.Run(10);
        Assert.Equal(!staysOverlapped, rec.Collisions.Any(c => c.Other == "upper"));
    }

    [Fact]
    public void JointWithoutABodyIsReportedAndSkipped()
    {
        using var f = new PhysicsFixture();
        SceneObject obj = f.Scene.CreateObject("loose");
        obj.AddComponent<HingeJoint>();
        f.Run(2);
        Assert.True(f.Engine.Log.Contains("'loose' (HingeJoint): no rigid body"));
    }
}
