using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Characters;

/// <summary>
/// Dresses its scene object as a humanoid mannequin: creates the bone objects (named after the bones,
/// so the object's animator finds them) and one skinned renderer that draws the body on them, in the
/// colours of the variant.
/// A copy of a character that already has its bones is left as it is.
/// </summary>
public sealed class Mannequin : Component
{
    public MannequinVariant Variant = MannequinVariant.Player;

    /// <summary>Standing height in metres.</summary>
    public float Height = HumanSkeleton.ReferenceHeight;

    protected override void OnActivate() => Build();

    /// <summary>Whether the bones exist under this object.</summary>
    public bool IsBuilt => Transform.Find(HumanSkeleton.NameOf(HumanBone.Hips)) != null;

    public void Build()
    {
        if (IsBuilt) return;
        float height = float.IsFinite(Height) && Height > 0.1f ? Height : HumanSkeleton.ReferenceHeight;
        Transform[] bones = HumanSkeleton.Build(Transform, height);
        MannequinBody body = MannequinBody.For(Look(Variant), Scene.Engine.Assets);
        float scale = height / HumanSkeleton.ReferenceHeight;
        // The parts are modelled at the reference height: the bind pose scales them about their bone.
        var bindPoses = new Matrix4x4[bones.Length];
        Array.Fill(bindPoses, Matrix4x4.CreateScale(scale));
        SkinnedMeshRenderer renderer = SceneObject.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = body.Mesh;
        renderer.CoarseMesh = body.Coarse;
        renderer.ShadowMesh = body.Shadow;
        renderer.Materials = body.Materials;
        renderer.Bones = bones;
        renderer.BindPoses = bindPoses;
    }

    MannequinLook Look(MannequinVariant variant)
    {
        string name = "mannequin/look/" + variant.ToString().ToLowerInvariant();
        MannequinLook? look = Scene.Engine.Assets.Get<MannequinLook>(name);
        if (look != null) return look;
        look = MannequinLook.For(variant);
        Scene.Engine.Assets.Register(name, look);
        return look;
    }
}
