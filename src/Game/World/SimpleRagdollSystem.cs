using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// Hands a humanoid's bone bodies to the physics simulation (ragdoll) or back to the animation.
/// The character's own body is never switched. Left empty in the level, the bones are collected at
/// set-up, once components that make bone bodies on activation have made them.
/// </summary>
public sealed class SimpleRagdollSystem : Component, ILevelCheck
{
    public RigidBody[] RagdollBones = [];
    public bool IsActiveRagdoll;

    protected override void Setup()
    {
        if (RagdollBones.Length == 0) RagdollBones = CollectBones();
    }

    public void EnableRagdollPhysics() => Switch(ragdoll: true);

    public void DisableRagdollPhysics() => Switch(ragdoll: false);

    /// <summary>Collects the bones and lists them in the log, for setting up a level.</summary>
    public void SeachRagdollBones()
    {
        RagdollBones = CollectBones();
        Log.Info(RagdollBones.Length + " ragdoll bones found");
        foreach (RigidBody bone in RagdollBones) Log.Info(bone.SceneObject.Name);
    }

    /// <summary>Every rigid body of this object and its active descendants, the object's own first.</summary>
    RigidBody[] CollectBones() => SceneObject.GetComponentsInChildren<RigidBody>().ToArray();

    void Switch(bool ragdoll)
    {
        foreach (RigidBody bone in RagdollBones)
            if (bone != null && bone.SceneObject != SceneObject) bone.IsKinematic = !ragdoll;
        IsActiveRagdoll = ragdoll;
        Animator? animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = !ragdoll;
    }

    public string? FindLevelProblem() => GetComponent<Animator>() == null ? "no Animator on the ragdoll's object to switch off" : null;
}
