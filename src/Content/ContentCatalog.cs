namespace Emberfall.Content;

/// <summary>Registers the game's procedural meshes, clips, sounds and materials as named assets. Placeholder.</summary>
public static class ContentCatalog
{
}
