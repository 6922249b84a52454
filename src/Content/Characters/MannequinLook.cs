/*
 * Holds the materials and dress switches that turn the shared mannequin parts into one character.
 * For makes a look from a variant, and MannequinBody.Build reads it once to pick a material for
 * each part and to decide which sleeves and headgear to add. Bodies are cached by look instance,
 * not by content, so mannequins share a mesh only when they are given the same MannequinLook
 * object.
 */
using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Characters;

/// <summary>The colours and details of one variant: faction reads from colour, plus one or two telling pieces.</summary>
public sealed class MannequinLook
{
    public required Material Skin { get; init; }
    /// <summary>
    /// Also colours the forearm sleeves, and any headgear parts when Headgear is null.
    /// </summary>
    public required Material Shirt { get; init; }
    public required Material Trousers { get; init; }
    public required Material Boots { get; init; }
    public required Material Eyes { get; init; }

    /// <summary>Helmet, cap or hood colour; null for a bare head.</summary>
    public Material? Headgear { get; init; }

    /// <summary>
    /// This alone decides whether headgear parts are added: with None a Headgear material goes
    /// unused, and with another kind a null Headgear falls back to the shirt's material.
    /// </summary>
    public HeadgearKind HeadgearKind { get; init; }

    /// <summary>Sleeves end at the elbow, torn, showing the forearm.</summary>
    public bool TornSleeves { get; init; }

    /// <summary>Gloved hands take the boots' material instead of skin.</summary>
    public bool Gloves { get; init; }

    /// <summary>
    /// Every call makes a new look with new materials, so a caller that wants a shared body must
    /// keep the result and reuse it. Player has no arm of its own: it takes the default one, as
    /// does any undefined value.
    /// </summary>
    public static MannequinLook For(MannequinVariant variant) => variant switch
    {
        MannequinVariant.Zombie => new MannequinLook
        {
            Skin = Make("zombie skin", 0.46f, 0.58f, 0.38f),
            Shirt = Make("zombie shirt", 0.42f, 0.36f, 0.30f),
            Trousers = Make("zombie trousers", 0.26f, 0.27f, 0.30f),
            Boots = Make("zombie boots", 0.20f, 0.17f, 0.14f),
            Eyes = Glow("zombie eyes", 0.95f, 0.85f, 0.2f),
            TornSleeves = true,
        },
        MannequinVariant.Soldier => new MannequinLook
        {
            Skin = Make("soldier skin", 0.80f, 0.62f, 0.48f),
            Shirt = Make("soldier uniform", 0.35f, 0.40f, 0.24f),
            Trousers = Make("soldier trousers", 0.30f, 0.34f, 0.21f),
            Boots = Make("soldier boots", 0.10f, 0.10f, 0.09f),
            Eyes = Make("soldier eyes", 0.08f, 0.08f, 0.08f),
            Headgear = Make("soldier helmet", 0.28f, 0.32f, 0.19f),
            HeadgearKind = HeadgearKind.Helmet,
            Gloves = true,
        },
        MannequinVariant.Gunman => new MannequinLook
        {
            Skin = Make("gunman skin", 0.72f, 0.53f, 0.40f),
            Shirt = Make("gunman jacket", 0.55f, 0.14f, 0.12f),
            Trousers = Make("gunman jeans", 0.18f, 0.24f, 0.40f),
            Boots = Make("gunman shoes", 0.14f, 0.10f, 0.08f),
            Eyes = Make("gunman eyes", 0.08f, 0.08f, 0.08f),
            Headgear = Make("gunman cap", 0.12f, 0.12f, 0.14f),
            HeadgearKind = HeadgearKind.Cap,
        },
        MannequinVariant.Ambush => new MannequinLook
        {
            Skin = Make("ambusher skin", 0.62f, 0.45f, 0.34f),
            Shirt = Make("ambusher vest", 0.22f, 0.23f, 0.25f),
            Trousers = Make("ambusher trousers", 0.30f, 0.30f, 0.31f),
            Boots = Make("ambusher boots", 0.09f, 0.09f, 0.10f),
            Eyes = Glow("ambusher visor", 0.95f, 0.35f, 0.15f),
            Headgear = Make("ambusher hood", 0.16f, 0.16f, 0.18f),
            HeadgearKind = HeadgearKind.Hood,
            Gloves = true,
        },
        _ => new MannequinLook
        {
            Skin = Make("player skin", 0.87f, 0.68f, 0.54f),
            Shirt = Make("player jacket", 0.16f, 0.42f, 0.50f),
            Trousers = Make("player trousers", 0.24f, 0.24f, 0.28f),
            Boots = Make("player boots", 0.36f, 0.24f, 0.15f),
            Eyes = Make("player eyes", 0.08f, 0.08f, 0.08f),
        },
    };

    static Material Make(string name, float r, float g, float b) => new() { Name = name, Color = new Color(r, g, b) };

    /// <summary>
    /// Emission is 80% of the base colour, so the zombie's eyes (0.95, 0.85, 0.2) emit (0.76, 0.68,
    /// 0.16).
    /// </summary>
    static Material Glow(string name, float r, float g, float b) =>
        new() { Name = name, Color = new Color(r, g, b), Emission = new Color(r * 0.8f, g * 0.8f, b * 0.8f) };
}

/// <summary>
/// A new kind also needs a case in MannequinBody.Build, whose switch otherwise yields no parts.
/// </summary>
public enum HeadgearKind
{
    /// <summary>
    /// The zero value, so a look that leaves HeadgearKind unset is bare-headed.
    /// </summary>
    None,
    Helmet,
    Cap,
    Hood,
}
