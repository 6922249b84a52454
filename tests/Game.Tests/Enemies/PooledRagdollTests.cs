/*
 * Kills zombies in the "Streets" level and follows the ragdoll that takes their place. The order
 * matters: the pool is counted while full, one ragdoll is optionally used and given back, and the
 * next zombie's bone positions are noted before it dies. The new ragdoll is then compared with
 * those positions, left to fall for three seconds and checked for lying near the spot in one
 * piece.
 */
using System.Numerics;
using Emberfall.Content.Characters;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Physics;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Enemies;

/// <summary>
/// Deaths in the shipped streets: each zombie parks its ragdoll at set-up, and dying takes that copy
/// (or one a removed ragdoll gave back) instead of copying the template, yet the body still starts
/// in the zombie's pose, falls and holds together.
/// </summary>
public class PooledRagdollTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zombie_dying_takes_a_parked_ragdoll_that_falls_from_its_pose_and_holds_together(bool afterAReturnedOne)
    {
        using var world = new TestWorld();
        world.Engine.LoadLevelNow("Streets");
        world.Frames(30);
        List<zombie> zombies = world.Scene.FindComponents<zombie>();
        SceneObject template = zombies[0].Rigdoll;
        int parked = zombies.Count;
        // Taking a copy leaves the first number alone and lowers the second by one, as the check
        // after the death shows. Here both equal the zombie count, one copy for each.
        Assert.Equal((parked, parked), world.Scene.PoolSize(template));

        SceneObject? returned = null;
        if (afterAReturnedOne)
        {
            Kill(world, zombies[1]);
            world.Seconds(1f);
            // Removing the ragdoll gives it back to the pool, so a frame later the second number
            // is full again.
            world.Scene.Remove(returned = Ragdoll(world));
            world.Frames(1);
            Assert.Equal((parked, parked), world.Scene.PoolSize(template));
            Assert.Empty(Ragdolls(world));
        }

        zombie dying = zombies[0];
        Transform?[] posed = Bones(dying.Transform);
        // The positions are copied out now because the zombie is removed when it dies; a bone that
        // was not found gives a zero vector.
        Vector3[] posedAt = Array.ConvertAll(posed, b => b?.Position ?? default);
        Kill(world, dying);

        Assert.True(dying.SceneObject.IsRemoved);
        Assert.Equal((parked, parked - 1), world.Scene.PoolSize(template));
        RagdollBodies ragdoll = Ragdoll(world).GetComponent<RagdollBodies>()!;
        // The copy given back must be the next one handed out.
        if (returned != null) Assert.Same(returned, ragdoll.SceneObject);
        Transform?[] bones = Bones(ragdoll.Transform);
        // The 0.1 m leaves room for movement during the frame that Kill runs.
        foreach (HumanBone bone in new[] { HumanBone.Hips, HumanBone.Head, HumanBone.LeftLowerArm, HumanBone.RightLowerLeg })
            Assert.True(Vector3.Distance(posedAt[(int)bone], bones[(int)bone]!.Position) < 0.1f,
                $"{bone} starts at {bones[(int)bone]!.Position}, the zombie's was at {posedAt[(int)bone]}");

        float headStart = bones[(int)HumanBone.Head]!.Position.Y;
        world.Seconds(3f);
        Vector3 hips = bones[(int)HumanBone.Hips]!.Position, head = bones[(int)HumanBone.Head]!.Position;
        Assert.True(head.Y < headStart - 0.5f, $"the head came down only to {head.Y}");
        Assert.InRange(hips.Y, 0f, 0.6f); // on the street, not through it
        Assert.True(Vector2.Distance(new(hips.X, hips.Z), new(posedAt[(int)HumanBone.Hips].X, posedAt[(int)HumanBone.Hips].Z)) < 1.5f, $"the body lies at {hips}, away from where the zombie fell");
        Assert.Equal(11, ragdoll.Bodies.Length);
        foreach (RigidBody body in ragdoll.Bodies)
        {
            Assert.False(body.IsKinematic);
            // A body without a CharacterJoint has no parent to come away from and is passed over.
            if (body.GetComponent<CharacterJoint>() is CharacterJoint joint)
                Assert.True(Vector3.Distance(body.Position, joint.ConnectedBody!.Position) < 0.6f, $"{body.SceneObject.Name} came away from its parent");
        }
    }

    static void Kill(TestWorld world, zombie z)
    {
        // Setting Hp does nothing visible by itself; the zombie reacts to it in the frame that
        // follows, so that frame must run before anything is checked.
        z.Hp = -1f;
        world.Frames(1);
    }

    // The player's rig has ragdoll bodies too.
    static IEnumerable<RagdollBodies> Ragdolls(TestWorld world) => world.Scene.FindComponents<RagdollBodies>().Where(r => r.SceneObject.Name == "ZombieRagdoll");

    /// <summary>
    /// Fails unless exactly one zombie ragdoll is in the scene, so an earlier one must be gone
    /// before the next death.
    /// </summary>
    static SceneObject Ragdoll(TestWorld world) => Assert.Single(Ragdolls(world)).SceneObject;

    static Transform?[] Bones(Transform root)
    {
        // Indexed by HumanBone; callers must expect null for a bone that was not found.
        var bones = new Transform?[HumanSkeleton.BoneCount];
        HumanSkeleton.Find(root, bones);
        return bones;
    }
}
