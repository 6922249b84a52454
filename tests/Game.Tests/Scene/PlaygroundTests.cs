/*
 * Plays through the shipped playground to pin down jump height, stairs, camera view and the fall
 * of a ragdoll. Start loads the level, places the player and hands back both world and player;
 * each test then steers with keys and measures positions. The bounds are ranges in metres, so
 * small changes to the level data or physics pass, while a change that a player would feel does
 * not.
 */
using System.Numerics;
using Emberfall.Content.Characters;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Physics;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>How the playground's level data makes the player feel: mass, capsule, masks and steps.</summary>
public class PlaygroundTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The prepare step runs before the first frame, so components it adds are there when the
    /// player is set up. The player is then moved and ten frames let it settle. The caller must
    /// dispose the returned world, which is why the tests wrap it in a using block.
    /// </summary>
    static (TestWorld World, ThirdPersonController Player) Start(Vector3 position, Action<TestWorld, ThirdPersonController>? prepare = null)
    {
        var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("Playground");
        ThirdPersonController player = world.Scene.FindComponent<ThirdPersonController>()!;
        prepare?.Invoke(world, player);
        player.Transform.Position = position;
        world.Frames(10, Frame);
        return (world, player);
    }

    [Fact]
    public void A_running_jump_rises_about_eight_decimetres_and_carries_on()
    {
        (TestWorld world, ThirdPersonController player) = Start(new Vector3(18f, 0f, -25f));
        using (world)
        {
            world.Input.PressKey(Key.W);
            world.Input.PressKey(Key.LeftShift);
            world.Seconds(3f, Frame);
            // The height is taken after three seconds of running and before the jump key, so the
            // rise is measured from the ground at that spot.
            Vector3 takeOff = player.Transform.Position;
            world.Tap(Key.Space);
            float peak = takeOff.Y;
            for (int i = 0; i < 60; i++)
            {
                world.Frames(1, Frame);
                // The peak has to be tracked in each frame because the player is back on the
                // ground when the loop ends.
                peak = MathF.Max(peak, player.Transform.Position.Y);
            }
            Assert.InRange(peak - takeOff.Y, 0.6f, 1f);
            Assert.True(player.Transform.Position.Z - takeOff.Z > 5f);
            Assert.True(player.IsGrounded);
        }
    }

    [Fact]
    public void The_stairs_lead_up_to_the_landing_a_metre_high()
    {
        (TestWorld world, ThirdPersonController player) = Start(new Vector3(-5f, 0f, 2f));
        using (world)
        {
            world.Input.PressKey(Key.W);
            world.Seconds(2.5f, Frame);
            Assert.False(player.IsDead);
            Assert.InRange(player.Transform.Position.Y, 0.9f, 1.2f);
            // Height alone could come from a jump or a push; going from z = 2 to beyond z = 5
            // shows that the stairs were walked.
            Assert.True(player.Transform.Position.Z > 5f);
        }
    }

    [Fact]
    public void The_player_sees_itself_from_behind_and_above()
    {
        (TestWorld world, ThirdPersonController player) = Start(Vector3.Zero);
        using (world)
        {
            world.Seconds(2f, Frame);
            Engine.Rendering.Camera camera = world.Scene.Rendering.Main!;
            // Aims at a point one metre above the player's feet. A dot product above 0.95 keeps
            // that point within about 18 degrees of the centre of the view.
            Vector3 toPlayer = player.Transform.Position + Vector3.UnitY - camera.Transform.Position;
            Assert.True(camera.Transform.Position.Y > 1.9f);
            Assert.True(camera.Transform.Position.Z < player.Transform.Position.Z - 2f);
            Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), camera.Transform.Forward) > 0.95f);
        }
    }

    /// <summary>The ragdoll as the player rig would carry it, added before the first frame: bone bodies on their own layer, collected at set-up.</summary>
    static void WithRagdoll(TestWorld world, ThirdPersonController player)
    {
        world.Scene.BeginBatch();
        player.SceneObject.AddComponent<RagdollBodies>().BoneLayer = world.Engine.Project.LayerIndex("Ragdoll");
        player.SceneObject.AddComponent<SimpleRagdollSystem>();
        world.Scene.EndBatch();
        player.RagdollWhenDie = true;
        // A tumbling ragdoll is chaotic: solve repeatably so every run lands the same way.
        world.Scene.Physics.Settings.Deterministic = true;
    }

    [Fact]
    public void Death_turns_the_mannequin_into_a_ragdoll_that_falls_to_the_ground()
    {
        (TestWorld world, ThirdPersonController player) = Start(new Vector3(18f, 0f, -25f), WithRagdoll);
        using (world)
        {
            world.Input.PressKey(Key.W);
            world.Seconds(1f, Frame);
            // The bone transforms are fetched while the player is alive and read again after the
            // fall, so both measurements follow the same bones.
            Transform head = player.anim!.GetBoneTransform(Engine.Animation.HumanBone.Head)!;
            Transform hips = player.anim.GetBoneTransform(Engine.Animation.HumanBone.Hips)!;
            float standingHead = head.Position.Y - player.Transform.Position.Y;
            SimpleRagdollSystem ragdoll = player.ragdollcontrol!;
            Assert.Equal(12, ragdoll.RagdollBones.Length);
            // Living bones must be kinematic, so that they follow the animation. The player's own
            // body may be in the list too and is exempt, here and in the check after death.
            Assert.All(ragdoll.RagdollBones, b => Assert.True(b.IsKinematic || b.SceneObject == player.SceneObject));

            // Ten real seconds, five of them in slow motion, with the level kept rather than reloaded.
            world.Scene.FindComponent<SceneController>()!.ResetLevelWhenPlayerDie = false;
            player.Life = 0f;
            float lowestBone = float.MaxValue;
            for (int i = 0; i < 600; i++)
            {
                world.Frames(1, Frame);
                // Taking the lowest point over the whole fall also catches a bone that dips
                // through the floor and comes back up.
                foreach (RigidBody b in ragdoll.RagdollBones) lowestBone = MathF.Min(lowestBone, b.Position.Y);
            }

            Assert.True(ragdoll.IsActiveRagdoll);
            Assert.False(player.anim.Enabled);
            Assert.All(ragdoll.RagdollBones, b => Assert.True(!b.IsKinematic || b.SceneObject == player.SceneObject));
            Assert.False(player.rb!.IsKinematic);
            // Lying on the ground: head and hips low, nothing sunk into the floor, everything at rest.
            float ground = player.Transform.Position.Y;
            // Confirms that the head was at standing height before the death; without this, the
            // low head below would not prove a fall.
            Assert.InRange(standingHead, 1.3f, 1.7f);
            Assert.InRange(head.Position.Y - ground, 0f, 0.35f);
            Assert.InRange(hips.Position.Y - ground, 0f, 0.35f);
            Assert.True(lowestBone > ground - 0.05f, $"a bone sank to {lowestBone}");
            Assert.All(ragdoll.RagdollBones, b => Assert.True(b.Velocity.Length() < 0.2f, $"{b.SceneObject.Name} still moves at {b.Velocity}"));
        }
    }
}
