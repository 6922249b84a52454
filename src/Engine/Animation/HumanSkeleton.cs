using System.Collections.Frozen;
using System.Numerics;

namespace Emberfall.Engine.Animation;

/// <summary>
/// The humanoid bone hierarchy: parents, names and the rest layout of a standing person (arms hanging,
/// every bone's rest rotation the identity, so a clip's rotations read as turns away from standing).
/// </summary>
public static class HumanSkeleton
{
    public const int BoneCount = 22;

    /// <summary>Height of the rest layout below, from the soles to the top of the head.</summary>
    public const float ReferenceHeight = 1.8f;

    static readonly string[] names = Enum.GetNames<HumanBone>();

    static readonly FrozenDictionary<string, HumanBone> byName = Enum.GetValues<HumanBone>().ToFrozenDictionary(b => b.ToString(), StringComparer.Ordinal);

    static readonly HumanBone[] parents =
    [
        HumanBone.Hips, // Hips has no parent bone; it hangs under the character's root
        HumanBone.Hips, HumanBone.Spine, HumanBone.Chest, HumanBone.UpperChest, HumanBone.Neck,
        HumanBone.UpperChest, HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm,
        HumanBone.UpperChest, HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm,
        HumanBone.Hips, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.Hips, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
    ];

    // Offsets from the parent bone for a 1.8 m person; x is the character's right.
    static readonly Vector3[] restOffsets =
    [
        new(0f, 0.96f, 0f),
        new(0f, 0.10f, 0f), new(0f, 0.12f, 0f), new(0f, 0.12f, 0f), new(0f, 0.15f, 0f), new(0f, 0.09f, 0f),
        new(-0.03f, 0.10f, 0f), new(-0.15f, 0f, 0f), new(0f, -0.28f, 0f), new(0f, -0.25f, 0f),
        new(0.03f, 0.10f, 0f), new(0.15f, 0f, 0f), new(0f, -0.28f, 0f), new(0f, -0.25f, 0f),
        new(-0.10f, -0.06f, 0f), new(0f, -0.42f, 0f), new(0f, -0.41f, 0f), new(0f, -0.06f, 0.12f),
        new(0.10f, -0.06f, 0f), new(0f, -0.42f, 0f), new(0f, -0.41f, 0f), new(0f, -0.06f, 0.12f),
    ];

    public static string NameOf(HumanBone bone) => names[(int)bone];

    public static bool TryParse(string name, out HumanBone bone) => byName.TryGetValue(name, out bone);

    /// <summary>The rest offset of a bone from its parent for a person of the given height.</summary>
    public static Vector3 RestOffset(HumanBone bone, float height = ReferenceHeight) => restOffsets[(int)bone] * (height / ReferenceHeight);

    /// <summary>
    /// Creates the bone objects under a character's root, named after the bones, in their rest layout.
    /// Returns the bones indexed by <see cref="HumanBone"/>.
    /// </summary>
    public static Transform[] Build(Transform root, float height = ReferenceHeight)
    {
        var bones = new Transform[BoneCount];
        Scene scene = root.SceneObject.Scene;
        for (int i = 0; i < BoneCount; i++)
        {
            var bone = (HumanBone)i;
            Transform parent = bone == HumanBone.Hips ? root : bones[(int)parents[i]];
            SceneObject obj = scene.CreateObject(names[i], parent);
            obj.Layer = root.SceneObject.Layer;
            obj.Transform.LocalPosition = RestOffset(bone, height);
            bones[i] = obj.Transform;
        }
        return bones;
    }

    /// <summary>Finds the bone objects under a root by name; missing bones stay null.</summary>
    public static void Find(Transform root, Transform?[] into)
    {
        Array.Clear(into);
        Transform? hips = root.FindDeep(names[(int)HumanBone.Hips]);
        if (hips == null) return;
        into[(int)HumanBone.Hips] = hips;
        FindUnder(hips, into);
    }

    static void FindUnder(Transform parent, Transform?[] into)
    {
        for (int c = 0; c < parent.ChildCount; c++)
        {
            Transform child = parent.GetChild(c);
            if (TryParse(child.SceneObject.Name, out HumanBone bone) && bone != HumanBone.Hips && into[(int)bone] == null)
                into[(int)bone] = child;
            FindUnder(child, into);
        }
    }
}
