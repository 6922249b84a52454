using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Game;

/// <summary>
/// Puts a ragdoll template where a character stands, in the pose it has this frame, so the body
/// falls from the stance it died in rather than from the rest pose. The copy comes from the
/// template's pool, parked there when the character was set up, so a death copies nothing.
/// </summary>
public static class RagdollCopy
{
    // Bone lists for the pose copy, one pair per thread (engines in tests run side by side).
    [ThreadStatic] static Transform?[]? sourceBones, targetBones;

    /// <summary>Parks the copy a death of this character will take.</summary>
    public static void Reserve(Component character, SceneObject? template)
    {
        if (template != null) character.Scene.Reserve(template, 1);
    }

    public static SceneObject Spawn(Component dying, SceneObject template)
    {
        Transform from = dying.Transform;
        SceneObject copy = dying.Scene.Spawn(template, from.Position, from.Rotation);
        CopyPose(from, copy.Transform);
        return copy;
    }

    /// <summary>The ragdoll takes the character's place: the copy now, the character gone at the end of the frame.</summary>
    public static void Replace(Component dying, SceneObject template)
    {
        Spawn(dying, template);
        dying.Scene.Remove(dying.SceneObject);
    }

    static void CopyPose(Transform from, Transform to)
    {
        Transform?[] source = sourceBones ??= new Transform?[HumanSkeleton.BoneCount];
        Transform?[] target = targetBones ??= new Transform?[HumanSkeleton.BoneCount];
        HumanSkeleton.Find(from, source);
        HumanSkeleton.Find(to, target);
        for (int i = 0; i < source.Length; i++)
        {
            if (source[i] is not Transform bone || target[i] is not Transform copy) continue;
            copy.LocalPosition = bone.LocalPosition;
            copy.LocalRotation = bone.LocalRotation;
        }
    }
}
