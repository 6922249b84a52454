using System.Numerics;
using System.Runtime.CompilerServices;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Characters;

/// <summary>
/// A look's body as one skinned mesh: every part it wears, in the space of its bone (indexed by
/// <see cref="HumanBone"/>), one sub-mesh per material. Built once per look and shared by every
/// mannequin that wears it.
/// </summary>
public sealed class MannequinBody
{
    const string AssetName = "mannequin/bodies";

    MannequinBody(Mesh mesh, Material[] materials)
    {
        Mesh = mesh;
        Materials = materials;
    }

    public Mesh Mesh { get; }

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
        var builder = new SkinnedMeshBuilder();
        foreach (MannequinParts.Part part in parts.Body)
        {
            MannequinParts.Slot slot = part.Slot;
            // Torn sleeves bare the forearms; long sleeves cover them and leave only the hands bare.
            if (slot == MannequinParts.Slot.Skin && look.Gloves && (part.Bone is HumanBone.LeftHand or HumanBone.RightHand)) slot = MannequinParts.Slot.Boots;
            Add(builder, part, look, slot);
        }
        if (!look.TornSleeves)
        {
            Add(builder, parts.ForearmSleeveLeft, look, MannequinParts.Slot.Shirt);
            Add(builder, parts.ForearmSleeveRight, look, MannequinParts.Slot.Shirt);
        }
        IReadOnlyList<MannequinParts.Part>? headgear = look.HeadgearKind switch
        {
            HeadgearKind.Helmet => parts.Helmet,
            HeadgearKind.Cap => parts.Cap,
            HeadgearKind.Hood => parts.Hood,
            _ => null,
        };
        if (headgear != null)
            foreach (MannequinParts.Part part in headgear) Add(builder, part, look, part.Slot);
        return new MannequinBody(builder.ToMesh("mannequin body"), builder.Materials);
    }

    static void Add(SkinnedMeshBuilder builder, MannequinParts.Part part, MannequinLook look, MannequinParts.Slot slot)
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
        builder.Add(part.Mesh, (int)part.Bone, Matrix4x4.CreateTranslation(part.Offset), material);
    }

    /// <summary>Bodies by look; a look that is dropped takes its body with it.</summary>
    sealed class Cache
    {
        public readonly ConditionalWeakTable<MannequinLook, MannequinBody> Bodies = new();
    }
}
