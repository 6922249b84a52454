using Emberfall.Content;
using Emberfall.Engine;
using Emberfall.Game;

namespace Emberfall.App;

/// <summary>Emberfall as the engine runs it: the game's and the content's components, and the content's assets.</summary>
public static class GameModule
{
    public static EngineModule Instance { get; } = new()
    {
        ComponentAssemblies = [typeof(ThirdPersonController).Assembly, typeof(ContentCatalog).Assembly],
        RegisterAssets = ContentCatalog.Register,
    };
}
