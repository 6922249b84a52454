/*
 * Drives SimpleRagdollSystem on a small character put together in code instead of loaded from a
 * level. Build creates the hierarchy inside the caller's TestWorld and runs no frame. One test
 * then runs a frame, so that set-up fills the bone list, and toggles the ragdoll; the other calls
 * the search itself and reads the log it leaves.
 */
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Physics;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

public class RagdollSwitchTests
{
    /// <summary>A character with its own dynamic body, an animator and two kinematic bones (one on an inactive child).</summary>
    static (SceneObject Character, RigidBody Bone, SimpleRagdollSystem Switch) Build(TestWorld world)
    {
        SceneObject character = world.Scene.CreateObject("Character");
        character.AddComponent<RigidBody>();
        character.AddComponent<Animator>();
        SceneObject bone = world.Scene.CreateObject("Shin", character.Transform);
        RigidBody boneBody = bone.AddComponent<RigidBody>();
        boneBody.IsKinematic = true;
        SceneObject hidden = world.Scene.CreateObject("Spare", character.Transform);
        hidden.AddComponent<RigidBody>().IsKinematic = true;
        hidden.SetActive(false);
        // The switch goes on last, when both bodies below it and the animator already exist.
        return (character, boneBody, character.AddComponent<SimpleRagdollSystem>());
    }

    [Fact]
    public void An_empty_list_is_filled_at_set_up_and_the_switch_leaves_the_own_body_alone()
    {
        using var world = new TestWorld();
        world.Floor(-5f);
        (SceneObject character, RigidBody bone, SimpleRagdollSystem ragdoll) = Build(world);
        world.Frames(1);
        // The character's own body comes first, then Shin; Spare is missing because its object is
        // inactive.
        Assert.Equal([character.GetComponent<RigidBody>()!, bone], ragdoll.RagdollBones);
        // The fill at set-up is silent, unlike a direct call to SeachRagdollBones.
        Assert.False(world.Engine.Log.Contains("ragdoll bones found"));

        ragdoll.EnableRagdollPhysics();
        // The repeated call must leave the same state as a single one.
        ragdoll.EnableRagdollPhysics();
        Assert.True(ragdoll.IsActiveRagdoll);
        Assert.False(bone.IsKinematic);
        Assert.False(character.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(character.GetComponent<Animator>()!.Enabled);

        ragdoll.DisableRagdollPhysics();
        Assert.False(ragdoll.IsActiveRagdoll);
        Assert.True(bone.IsKinematic);
        // The own body is in the list too, so switching off has to pass over it; otherwise it
        // would turn kinematic like Shin.
        Assert.False(character.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(character.GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void The_search_lists_the_bones_in_the_log_and_finds_none_on_a_bare_object()
    {
        using var world = new TestWorld();
        (_, _, SimpleRagdollSystem ragdoll) = Build(world);
        ragdoll.SeachRagdollBones();
        Assert.Equal(2, ragdoll.RagdollBones.Length);
        // The count takes in the own body, so one active bone gives 2.
        Assert.True(world.Engine.Log.Contains("2 ragdoll bones found"));
        Assert.True(world.Engine.Log.Contains("Shin"));

        SimpleRagdollSystem bare = world.Scene.CreateObject("Bare").AddComponent<SimpleRagdollSystem>();
        bare.SeachRagdollBones();
        Assert.Empty(bare.RagdollBones);
        Assert.True(world.Engine.Log.Contains("0 ragdoll bones found"));
    }
}
