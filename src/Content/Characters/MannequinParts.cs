using System.Numerics;
using Emberfall.Content.Meshes;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Characters;

/// <summary>
/// The body-part meshes of a 1.8 m mannequin, each in the space of the bone that carries it, shared
/// by every mannequin through the asset registry. Every part comes in three builds: the full one, a
/// coarse one for characters small on screen (fewer sides round the limbs), and a rougher one still
/// for the shadow map, which draws a limb a few texels wide.
/// </summary>
public sealed class MannequinParts
{
    public enum Slot { Skin, Shirt, Trousers, Boots, Eyes, Headgear, Sleeve }

    public readonly record struct Part(HumanBone Bone, string Name, Shape Shape, Vector3 Offset, Slot Slot);

    /// <summary>A part's full and coarse meshes, and what it casts (null: too small to show in a shadow).</summary>
    public readonly record struct Shape(Mesh Full, Mesh Coarse, Mesh? Shadow);

    public const string AssetName = "mannequin/parts";

    MannequinParts(List<Part> body, List<Part> helmet, List<Part> cap, List<Part> hood, Part forearmSleeveLeft, Part forearmSleeveRight)
    {
        Body = body;
        Helmet = helmet;
        Cap = cap;
        Hood = hood;
        ForearmSleeveLeft = forearmSleeveLeft;
        ForearmSleeveRight = forearmSleeveRight;
    }

    public IReadOnlyList<Part> Body { get; }
    public IReadOnlyList<Part> Helmet { get; }
    public IReadOnlyList<Part> Cap { get; }
    public IReadOnlyList<Part> Hood { get; }

    /// <summary>Sleeves over the forearms, left off for torn sleeves.</summary>
    public Part ForearmSleeveLeft { get; }
    public Part ForearmSleeveRight { get; }

    /// <summary>The shared parts, built and registered the first time they are asked for.</summary>
    public static MannequinParts Get(AssetRegistry assets)
    {
        MannequinParts? parts = assets.Get<MannequinParts>(AssetName);
        if (parts != null) return parts;
        parts = Create();
        assets.Register(AssetName, parts);
        return parts;
    }

    static MannequinParts Create()
    {
        // Boxes are cheap and their bevels give the small parts (eyes, nose) their shape: the colour
        // builds share them; a shadow needs no bevel.
        static Shape Box(string name, float x, float y, float z, float bevel, bool casts = true)
        {
            var b = new MeshBuilder();
            b.AddBevelledBox(Vector3.Zero, new Vector3(x, y, z), bevel);
            Mesh mesh = b.ToMesh("mannequin " + name);
            if (!casts) return new Shape(mesh, mesh, null);
            // Inset by half the bevel, the plain box's edges stay inside the bevelled surface: a caster
            // poking out of it would shade its own edges.
            var shadow = new MeshBuilder();
            shadow.AddBox(Vector3.Zero, new Vector3(x, y, z) - new Vector3(bevel));
            return new Shape(mesh, mesh, shadow.ToMesh("mannequin shadow " + name));
        }
        // Limbs hang from their joint: the capsule's axis runs from the bone down by the length. The
        // coarse build has a third of the triangles (8 sides, 2 rings per cap), the shadow's a third of
        // that again (6 sides, pointed caps).
        static Shape Limb(string name, float radius, float length)
        {
            var center = new Vector3(0f, -length * 0.5f, 0f);
            var full = new MeshBuilder();
            full.AddSphere(center, radius, 8, 12, stretch: length);
            var coarse = new MeshBuilder();
            coarse.AddSphere(center, radius, 4, 8, stretch: length);
            var shadow = new MeshBuilder();
            shadow.AddSphere(center, radius, 2, 6, stretch: length);
            return new Shape(full.ToMesh("mannequin " + name), coarse.ToMesh("mannequin coarse " + name), shadow.ToMesh("mannequin shadow " + name));
        }

        Shape upperArm = Limb("upper arm", 0.058f, 0.25f), forearm = Limb("forearm", 0.047f, 0.22f);
        Shape sleeve = Limb("sleeve", 0.052f, 0.12f);
        Shape hand = Box("hand", 0.065f, 0.15f, 0.095f, 0.025f), thumb = Box("thumb", 0.03f, 0.07f, 0.03f, 0.012f, casts: false);
        Shape thigh = Limb("thigh", 0.082f, 0.36f), shin = Limb("shin", 0.062f, 0.37f);
        Shape foot = Box("foot", 0.105f, 0.085f, 0.2f, 0.03f), toes = Box("toes", 0.1f, 0.055f, 0.085f, 0.022f);
        Shape eye = Box("eye", 0.04f, 0.022f, 0.02f, 0.006f, casts: false);

        var body = new List<Part>
        {
            new(HumanBone.Hips, "Pelvis", Box("pelvis", 0.33f, 0.21f, 0.21f, 0.045f), new(0f, -0.02f, 0f), Slot.Trousers),
            new(HumanBone.Spine, "Belly", Box("belly", 0.3f, 0.19f, 0.19f, 0.04f), new(0f, 0.06f, 0f), Slot.Shirt),
            new(HumanBone.Chest, "Chest", Box("chest", 0.34f, 0.19f, 0.21f, 0.04f), new(0f, 0.07f, 0.005f), Slot.Shirt),
            new(HumanBone.UpperChest, "Shoulders", Box("shoulders", 0.42f, 0.18f, 0.22f, 0.06f), new(0f, 0.065f, 0f), Slot.Shirt),
            new(HumanBone.Neck, "Neck", Limb("neck", 0.048f, 0.05f), new(0f, 0.07f, 0f), Slot.Skin),
            new(HumanBone.Head, "Head", Box("head", 0.2f, 0.245f, 0.23f, 0.07f), new(0f, 0.115f, 0.01f), Slot.Skin),
            new(HumanBone.Head, "Nose", Box("nose", 0.035f, 0.05f, 0.04f, 0.012f, casts: false), new(0f, 0.1f, 0.13f), Slot.Skin),
            new(HumanBone.Head, "LeftEye", eye, new(-0.045f, 0.135f, 0.122f), Slot.Eyes),
            new(HumanBone.Head, "RightEye", eye, new(0.045f, 0.135f, 0.122f), Slot.Eyes),
            new(HumanBone.LeftUpperArm, "LeftUpperArmPart", upperArm, new(0f, -0.02f, 0f), Slot.Shirt),
            new(HumanBone.RightUpperArm, "RightUpperArmPart", upperArm, new(0f, -0.02f, 0f), Slot.Shirt),
            new(HumanBone.LeftLowerArm, "LeftForearm", forearm, new(0f, -0.015f, 0f), Slot.Skin),
            new(HumanBone.RightLowerArm, "RightForearm", forearm, new(0f, -0.015f, 0f), Slot.Skin),
            new(HumanBone.LeftHand, "LeftPalm", hand, new(0f, -0.075f, 0.005f), Slot.Skin),
            new(HumanBone.RightHand, "RightPalm", hand, new(0f, -0.075f, 0.005f), Slot.Skin),
            new(HumanBone.LeftHand, "LeftThumb", thumb, new(0.025f, -0.05f, 0.055f), Slot.Skin),
            new(HumanBone.RightHand, "RightThumb", thumb, new(-0.025f, -0.05f, 0.055f), Slot.Skin),
            new(HumanBone.LeftUpperLeg, "LeftThigh", thigh, new(0f, -0.02f, 0f), Slot.Trousers),
            new(HumanBone.RightUpperLeg, "RightThigh", thigh, new(0f, -0.02f, 0f), Slot.Trousers),
            new(HumanBone.LeftLowerLeg, "LeftShin", shin, new(0f, -0.02f, 0f), Slot.Trousers),
            new(HumanBone.RightLowerLeg, "RightShin", shin, new(0f, -0.02f, 0f), Slot.Trousers),
            new(HumanBone.LeftFoot, "LeftFootPart", foot, new(0f, -0.03f, 0.035f), Slot.Boots),
            new(HumanBone.RightFoot, "RightFootPart", foot, new(0f, -0.03f, 0.035f), Slot.Boots),
            new(HumanBone.LeftToes, "LeftToesPart", toes, new(0f, 0.0f, 0.035f), Slot.Boots),
            new(HumanBone.RightToes, "RightToesPart", toes, new(0f, 0.0f, 0.035f), Slot.Boots),
        };

        var helmet = new List<Part>
        {
            new(HumanBone.Head, "Helmet", Box("helmet", 0.245f, 0.15f, 0.27f, 0.07f), new(0f, 0.2f, 0f), Slot.Headgear),
            new(HumanBone.Head, "HelmetRim", Box("helmet rim", 0.27f, 0.03f, 0.3f, 0.012f), new(0f, 0.15f, 0f), Slot.Headgear),
        };
        var cap = new List<Part>
        {
            new(HumanBone.Head, "Cap", Box("cap", 0.215f, 0.08f, 0.24f, 0.035f), new(0f, 0.22f, 0f), Slot.Headgear),
            new(HumanBone.Head, "CapPeak", Box("cap peak", 0.18f, 0.018f, 0.1f, 0.008f), new(0f, 0.19f, 0.15f), Slot.Headgear),
        };
        var hood = new List<Part>
        {
            new(HumanBone.Head, "Hood", Box("hood", 0.225f, 0.2f, 0.25f, 0.075f), new(0f, 0.15f, -0.01f), Slot.Headgear),
        };
        return new MannequinParts(body, helmet, cap, hood,
            new Part(HumanBone.LeftLowerArm, "LeftSleeve", sleeve, new(0f, -0.01f, 0f), Slot.Sleeve),
            new Part(HumanBone.RightLowerArm, "RightSleeve", sleeve, new(0f, -0.01f, 0f), Slot.Sleeve));
    }
}
