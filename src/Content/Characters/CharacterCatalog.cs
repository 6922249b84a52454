/*
 * Fills the asset registry with the player and enemy clips under their own names, adds a
 * one-second looping "still" clip, and calls MannequinParts.Get without using its result.
 */
using Emberfall.Content.Animation;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Levels;

namespace Emberfall.Content.Characters;

/// <summary>Registers the characters' clips and mannequin parts; controllers come from content/animation.</summary>
public static class CharacterCatalog
{
    public static void Register(AssetRegistry assets)
    {
        foreach (AnimationClip clip in PlayerClips.All()) assets.Register(clip.Name, clip);
        foreach (AnimationClip clip in EnemyClips.All()) assets.Register(clip.Name, clip);
        assets.Register("still", new AnimationClip("still", 1f, loop: true));
        MannequinParts.Get(assets);
    }
}
