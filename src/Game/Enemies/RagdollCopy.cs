using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Game;

/// <summary>
/// Puts a ragdoll template where a character stands, in the pose it has this frame, so the body
/// falls from the stance it died in rather than from the rest pose.
/// </summary>
public static class RagdollCopy
{
    public static SceneObject Spawn(Component dying, SceneObject template)
    {
        Transform from = dying.Transform;
        SceneObject copy = dying.Scene.Instantiate(template, from.Position, from.Rotation);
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
        var source = new Transform?[HumanSkeleton.BoneCount];
        var target = new Transform?[HumanSkeleton.BoneCount];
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
