/*
 * Checks a character's ragdoll from following the animation to lying still on the ground. Build
 * makes a scene with a floor, an animated zombie and its ragdoll; each test then advances the
 * engine in fixed frames and compares bone transforms with rigid bodies. The caller owns the
 * returned engine and disposes it. GoLimp switches from animation to simulation, so starting
 * heights and speeds have to be in place before it is called.
 */
using System.Numerics;
using Emberfall.Content.Characters;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Animation;

public class RagdollTests
{
    const float Step = 0.02f; // one physics step per frame

    static (GameEngine Engine, SceneObject Character, RagdollBodies Ragdoll) Build(bool limp = false)
    {
        var engine = new GameEngine(options: CleanRoom.ShippedContent);
        SceneObject ground = engine.Scene.CreateObject("Ground");
        // The floor box is 1 high and centred at -0.5, so its top lies at y = 0 and the height
        // limits in the tests read as height above ground.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);

        var clip = new AnimationClip("wave", 1f, loop: true);
        clip.SetRotationKeys(HumanBone.LeftUpperArm, [0f, 0.5f], [EngineMath.Euler(-60, 0, -20), EngineMath.Euler(20, 0, -20)]);
        var controller = new AnimatorController("wave");
        controller.AddLayer("Base").AddState("Wave", clip);

        engine.Scene.BeginBatch(); // fields first, then activation, as a level load does
        SceneObject character = engine.Scene.CreateObject("Zombie");
        character.AddComponent<Mannequin>().Variant = MannequinVariant.Zombie;
        character.AddComponent<Animator>().RuntimeController = controller;
        RagdollBodies ragdoll = character.AddComponent<RagdollBodies>();
        // Has to be set before EndBatch activates the character: the limp test inspects the bodies
        // without running a frame first.
        ragdoll.StartLimp = limp;
        engine.Scene.EndBatch();
        return (engine, character, ragdoll);
    }

    [Fact]
    public void Kinematic_bodies_follow_the_animated_pose()
    {
        var (engine, character, ragdoll) = Build();
        using (engine)
        {
            Assert.Equal(11, ragdoll.Bodies.Length);
            Assert.All(ragdoll.Bodies, b => Assert.True(b.IsKinematic));
            Transform arm = character.GetComponent<Animator>()!.GetBoneTransform(HumanBone.LeftLowerArm)!;
            RigidBody armBody = arm.SceneObject.GetComponent<RigidBody>()!;
            // Each pass runs two frames, so 60 frames of 0.02 s make 1.2 s and the 1 s clip wraps
            // round once while it is checked.
            for (int i = 0; i < 30; i++)
            {
                engine.RunFrame(Step);
                Vector3 posed = arm.Position;
                engine.RunFrame(Step); // the next step carries the body to that pose
                Assert.True(Vector3.Distance(posed, armBody.Position) < 1e-3f, $"frame {i}: body at {armBody.Position}, bone was at {posed}");
            }
            Transform hips = character.GetComponent<Animator>()!.GetBoneTransform(HumanBone.Hips)!;
            // The clip turns only the left upper arm, so the hips should still be at their rest
            // height, compared to two decimals.
            Assert.Equal(HumanSkeleton.RestOffset(HumanBone.Hips).Y, hips.Position.Y, 2);
        }
    }

    [Fact]
    public void Switched_on_the_bodies_fall_and_come_to_rest_on_the_ground()
    {
        var (engine, character, ragdoll) = Build();
        using (engine)
        {
            engine.RunFrame(Step);
            Animator animator = character.GetComponent<Animator>()!;
            Transform hips = animator.GetBoneTransform(HumanBone.Hips)!, head = animator.GetBoneTransform(HumanBone.Head)!;
            float headStart = head.Position.Y;
            ragdoll.GoLimp();
            Assert.False(animator.Enabled);

            for (int i = 0; i < 15; i++) engine.RunFrame(Step); // the drawn pose trails the simulation by up to one step
            Assert.True(head.Position.Y < headStart - 0.01f, "the head started to drop");
            // 240 frames are 4.8 s of falling and settling before the rest limits below are
            // applied.
            for (int i = 0; i < 240; i++) engine.RunFrame(Step);
            Assert.InRange(hips.Position.Y, 0.03f, 0.5f);
            Assert.InRange(head.Position.Y, 0.03f, 0.9f);
            foreach (RigidBody body in ragdoll.Bodies)
            {
                Assert.True(body.Position.Y > -0.05f, $"{body.SceneObject.Name} sank to {body.Position.Y}");
                Assert.True(body.Velocity.Length() < 0.5f, $"{body.SceneObject.Name} still moves at {body.Velocity.Length()}");
            }
        }
    }

    [Fact]
    public void A_ragdoll_switched_on_while_running_keeps_going()
    {
        var (engine, character, ragdoll) = Build();
        using (engine)
        {
            for (int i = 0; i < 20; i++)
            {
                // A step of 4 * 0.02 = 0.08 per frame is a run at 4 units per second along Z.
                character.Transform.Position += new Vector3(0f, 0f, 4f * Step);
                engine.RunFrame(Step);
            }
            ragdoll.GoLimp();
            engine.RunFrame(Step);
            engine.RunFrame(Step);
            RigidBody hips = character.GetComponent<Animator>()!.GetBoneTransform(HumanBone.Hips)!.SceneObject.GetComponent<RigidBody>()!;
            // The bodies were kinematic during the run, so this speed must be carried over from
            // the character's motion. The range surrounds 4; bodies released from rest would be
            // near 0.
            Assert.InRange(hips.Velocity.Z, 2.5f, 5f);
        }
    }

    [Fact]
    public void A_ragdoll_copy_can_start_limp_and_a_second_build_adds_nothing()
    {
        var (engine, character, ragdoll) = Build(limp: true);
        using (engine)
        {
            Assert.All(ragdoll.Bodies, b => Assert.False(b.IsKinematic));
            Assert.False(character.GetComponent<Animator>()!.Enabled);
            ragdoll.Build();
            // Counts over the whole character rather than in Bodies, so duplicates from the second
            // Build would show up here.
            Assert.Equal(11, character.GetComponentsInChildren<RigidBody>().Count);
        }
    }
}
