using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Weapons;

/// <summary>Registers the guns, their parts, the ammunition crate and the weapon sounds.</summary>
public static class WeaponContent
{
    public static void Register(AssetRegistry assets)
    {
        foreach (Mesh mesh in GunMeshes.All()) assets.Register(mesh.Name, mesh);
        foreach (AudioClip clip in WeaponSounds.All()) assets.Register(clip.Name, clip);
        // Vertex-coloured models take their colours as they are.
        assets.Register("vertex colour", new Material { Name = "vertex colour", Color = Color.White });
    }
}
