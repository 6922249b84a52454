using System.Numerics;
using System.Runtime.CompilerServices;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Characters;

/// <summary>
/// A look's body as one skinned mesh: every part it wears, in the space of its bone (indexed by
/// <see cref="HumanBone"/>), one sub-mesh per material. Built once per look, in full, coarse and for
/// the shadow map, and shared by every mannequin that wears it.
/// </summary>
public sealed class MannequinBody
{
    const string AssetName = "mannequin/bodies";

    MannequinBody(Mesh mesh, Mesh coarse, Mesh shadow, Material[] materials)
    {
        Mesh = mesh;
        Coarse = coarse;
        Shadow = shadow;
        Materials = materials;
    }

    public Mesh Mesh { get; }

    /// <summary>The same parts from their coarse meshes: the same bones and sub-meshes, a fraction of the triangles.</summary>
    public Mesh Coarse { get; }

    /// <summary>What the body casts: the same bones, the roughest shapes, the smallest parts left out.</summary>
    public Mesh Shadow { get; }

    public Material[] Materials { get; }

    /// <summary>The shared body of a look, built the first time it is asked for.</summary>
    public static MannequinBody For(MannequinLook look, AssetRegistry assets)
    {
        Cache? cache = assets.Get<Cache>(AssetName);
        if (cache == null)
        {
            cache = new Cache();
            assets.Register(AssetName, cache);
        }
        lock (cache.Bodies)
            return cache.Bodies.GetValue(look, l => Build(l, MannequinParts.Get(assets)));
    }

    static MannequinBody Build(MannequinLook look, MannequinParts parts)
    {
        // The colour builds take the same parts in the same order, so their sub-meshes match.
        var builds = new Builds(new SkinnedMeshBuilder(), new SkinnedMeshBuilder(), new SkinnedMeshBuilder());
        foreach (MannequinParts.Part part in parts.Body)
        {
            MannequinParts.Slot slot = part.Slot;
            // Torn sleeves bare the forearms; long sleeves cover them and leave only the hands bare.
            if (slot == MannequinParts.Slot.Skin && look.Gloves && (part.Bone is HumanBone.LeftHand or HumanBone.RightHand)) slot = MannequinParts.Slot.Boots;
            Add(builds, part, look, slot);
        }
        if (!look.TornSleeves)
        {
            Add(builds, parts.ForearmSleeveLeft, look, MannequinParts.Slot.Shirt);
            Add(builds, parts.ForearmSleeveRight, look, MannequinParts.Slot.Shirt);
        }
        IReadOnlyList<MannequinParts.Part>? headgear = look.HeadgearKind switch
        {
            HeadgearKind.Helmet => parts.Helmet,
            HeadgearKind.Cap => parts.Cap,
            HeadgearKind.Hood => parts.Hood,
            _ => null,
        };
        if (headgear != null)
            foreach (MannequinParts.Part part in headgear) Add(builds, part, look, part.Slot);
        return new MannequinBody(builds.Full.ToMesh("mannequin body"), builds.Coarse.ToMesh("mannequin coarse body"), builds.Shadow.ToMesh("mannequin shadow body"), builds.Full.Materials);
    }

    readonly record struct Builds(SkinnedMeshBuilder Full, SkinnedMeshBuilder Coarse, SkinnedMeshBuilder Shadow);

    static void Add(Builds builds, MannequinParts.Part part, MannequinLook look, MannequinParts.Slot slot)
    {
        Material material = slot switch
        {
            MannequinParts.Slot.Skin => look.Skin,
            MannequinParts.Slot.Shirt or MannequinParts.Slot.Sleeve => look.Shirt,
            MannequinParts.Slot.Trousers => look.Trousers,
            MannequinParts.Slot.Boots => look.Boots,
            MannequinParts.Slot.Eyes => look.Eyes,
            _ => look.Headgear ?? look.Shirt,
        };
        Matrix4x4 offset = Matrix4x4.CreateTranslation(part.Offset);
        builds.Full.Add(part.Shape.Full, (int)part.Bone, offset, material);
        builds.Coarse.Add(part.Shape.Coarse, (int)part.Bone, offset, material);
        if (part.Shape.Shadow != null) builds.Shadow.Add(part.Shape.Shadow, (int)part.Bone, offset, material);
    }

    /// <summary>Bodies by look; a look that is dropped takes its body with it.</summary>
    sealed class Cache
    {
        public readonly ConditionalWeakTable<MannequinLook, MannequinBody> Bodies = new();
    }
}
