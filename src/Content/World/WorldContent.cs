using Emberfall.Engine.Levels;

namespace Emberfall.Content.World;

/// <summary>Registers the world props' meshes and sounds as named assets.</summary>
public static class WorldContent
{
    public static void Register(AssetRegistry assets)
    {
        foreach (var mesh in WorldMeshes.All()) assets.Register(mesh.Name, mesh);
        foreach (var clip in WorldSounds.All()) assets.Register(clip.Name, clip);
    }
}
