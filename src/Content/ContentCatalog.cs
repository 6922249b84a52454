using System.Runtime.ExceptionServices;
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
    /// <summary>
    /// The groups need nothing of each other, so each builds into a registry of its own on a worker
    /// (they take a start about 90 ms one after another); they join in this order, so names resolve as
    /// if registered one by one.
    /// </summary>
    public static void Register(AssetRegistry assets)
    {
        Action<AssetRegistry>[] groups =
        [
            RegisterShapes, RegisterGround, RegisterMaterials, RegisterSounds, Characters.CharacterCatalog.Register,
            World.WorldContent.Register, Weapons.WeaponContent.Register, Vehicles.VehicleContent.Register, Enemies.EnemySounds.Register,
        ];
        var built = new AssetRegistry[groups.Length];
        try { Parallel.For(0, groups.Length, i => groups[i](built[i] = new AssetRegistry())); }
        catch (AggregateException e) { ExceptionDispatchInfo.Throw(e.InnerExceptions[0]); }
        foreach (AssetRegistry group in built) assets.Add(group);
    }

    static void RegisterShapes(AssetRegistry assets)
    {
        foreach (Mesh mesh in new[] { Shapes.Cube(), Shapes.Box(), Shapes.Ramp(), Shapes.Stairs(), Shapes.Cylinder(), Shapes.Sphere(), Shapes.Capsule(), Shapes.Quad() })
            assets.Register(mesh.Name, mesh);
    }

    static void RegisterGround(AssetRegistry assets)
    {
        foreach (Mesh mesh in new[] { Shapes.Ground("plane", 10f, 1f), Shapes.Ground("ground", 200f, 2f) })
            assets.Register(mesh.Name, mesh);
    }

    static void RegisterMaterials(AssetRegistry assets)
    {
        foreach (Material material in Palette.All()) assets.Register(material.Name, material);
    }

    static void RegisterSounds(AssetRegistry assets)
    {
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
    }
}
