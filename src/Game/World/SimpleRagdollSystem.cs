using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>
/// Hands a humanoid's bone bodies to the physics simulation (ragdoll) or back to the animation.
/// The character's own body is never switched.
/// </summary>
public sealed class SimpleRagdollSystem : Component
{
    public RigidBody[] RagdollBones = [];
    public bool IsActiveRagdoll;

    public void EnableRagdollPhysics() => Switch(ragdoll: true);

    public void DisableRagdollPhysics() => Switch(ragdoll: false);

    /// <summary>Collects every rigid body of this object and its active descendants, for setting up a level.</summary>
    public void SeachRagdollBones()
    {
        RagdollBones = SceneObject.GetComponentsInChildren<RigidBody>().ToArray();
        Log.Info(RagdollBones.Length + " ragdoll bones found");
    }

    void Switch(bool ragdoll)
    {
        foreach (RigidBody bone in RagdollBones)
            if (bone != null && bone.SceneObject != SceneObject) bone.IsKinematic = !ragdoll;
        IsActiveRagdoll = ragdoll;
        Animator? animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = !ragdoll;
    }
}
