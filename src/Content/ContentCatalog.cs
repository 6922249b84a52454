using Emberfall.Engine.Levels;

namespace Emberfall.Content;

/// <summary>Registers the game's procedural meshes, clips, sounds and materials as named assets.</summary>
public static class ContentCatalog
{
    public static void Register(AssetRegistry assets)
    {
        Characters.CharacterCatalog.Register(assets);
    }
}
