using Emberfall.Content.Materials;
using Emberfall.Content.Meshes;
using Emberfall.Content.Sounds;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content;

/// <summary>Registers the game's procedural meshes, clips, sounds and materials as named assets.</summary>
public static class ContentCatalog
{
    public static void Register(AssetRegistry assets)
    {
        foreach (Mesh mesh in new[]
        {
            Shapes.Cube(), Shapes.Box(), Shapes.Ramp(), Shapes.Stairs(), Shapes.Cylinder(), Shapes.Sphere(),
            Shapes.Capsule(), Shapes.Quad(), Shapes.Ground("plane", 10f, 1f), Shapes.Ground("ground", 200f, 2f),
        })
            assets.Register(mesh.Name, mesh);

        foreach (Material material in Palette.All()) assets.Register(material.Name, material);

        for (int i = 1; i <= 4; i++) assets.Register($"footstep{i}", SoundSynth.Footstep($"footstep{i}", i));
        foreach (SoundSynth.Surface surface in new[] { SoundSynth.Surface.Soft, SoundSynth.Surface.Wood, SoundSynth.Surface.Metal })
            for (int i = 1; i <= 4; i++)
            {
                string name = $"footstep-{surface.ToString().ToLowerInvariant()}{i}";
                assets.Register(name, SoundSynth.Footstep(name, i, surface));
            }
        foreach (AudioClip clip in new[] { SoundSynth.Shot(), SoundSynth.Reload(), SoundSynth.Impact() })
            assets.Register(clip.Name, clip);
        foreach (AudioClip clip in ActionSounds.All()) assets.Register(clip.Name, clip);
        foreach (AudioClip clip in Ambience.All()) assets.Register(clip.Name, clip);
        Characters.CharacterCatalog.Register(assets);
        World.WorldContent.Register(assets);
        Weapons.WeaponContent.Register(assets);
        Vehicles.VehicleContent.Register(assets);
        Enemies.EnemySounds.Register(assets);
    }
}
