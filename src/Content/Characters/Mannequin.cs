using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Characters;

/// <summary>
/// Dresses its scene object as a humanoid mannequin: creates the bone objects (named after the bones,
/// so the object's animator finds them) with body-part meshes attached, in the colours of the variant.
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
        MannequinParts parts = MannequinParts.Get(Scene.Engine.Assets);
        MannequinLook look = Look(Variant);
        float scale = height / HumanSkeleton.ReferenceHeight;

        foreach (MannequinParts.Part part in parts.Body)
        {
            MannequinParts.Slot slot = part.Slot;
            // Torn sleeves bare the forearms; long sleeves cover them and leave only the hands bare.
            if (slot == MannequinParts.Slot.Skin && look.Gloves && (part.Bone is HumanBone.LeftHand or HumanBone.RightHand)) slot = MannequinParts.Slot.Boots;
            Attach(bones, part, look, slot, scale);
        }
        if (!look.TornSleeves)
        {
            Attach(bones, parts.ForearmSleeveLeft, look, MannequinParts.Slot.Shirt, scale);
            Attach(bones, parts.ForearmSleeveRight, look, MannequinParts.Slot.Shirt, scale);
        }
        IReadOnlyList<MannequinParts.Part>? headgear = look.HeadgearKind switch
        {
            HeadgearKind.Helmet => parts.Helmet,
            HeadgearKind.Cap => parts.Cap,
            HeadgearKind.Hood => parts.Hood,
            _ => null,
        };
        if (headgear != null)
            foreach (MannequinParts.Part part in headgear) Attach(bones, part, look, part.Slot, scale);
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

    void Attach(Transform[] bones, MannequinParts.Part part, MannequinLook look, MannequinParts.Slot slot, float scale)
    {
        Transform bone = bones[(int)part.Bone];
        SceneObject obj = Scene.CreateObject(part.Name, bone);
        obj.Layer = SceneObject.Layer;
        obj.Transform.LocalPosition = part.Offset * scale;
        obj.Transform.LocalScale = new System.Numerics.Vector3(scale);
        obj.AddComponent<MeshFilter>().Mesh = part.Mesh;
        obj.AddComponent<MeshRenderer>().Material = slot switch
        {
            MannequinParts.Slot.Skin => look.Skin,
            MannequinParts.Slot.Shirt or MannequinParts.Slot.Sleeve => look.Shirt,
            MannequinParts.Slot.Trousers => look.Trousers,
            MannequinParts.Slot.Boots => look.Boots,
            MannequinParts.Slot.Eyes => look.Eyes,
            _ => look.Headgear ?? look.Shirt,
        };
    }
}
