using System.Reflection;
using Emberfall.Engine.Levels;

namespace Emberfall.Engine;

/// <summary>
/// What a game hands the engine: the assemblies whose components its level files name, and the
/// named assets it registers when the engine starts. The engine's own components are always known.
/// </summary>
public sealed class EngineModule
{
    /// <summary>A module with no components and no assets of its own: the engine alone.</summary>
    public static EngineModule None { get; } = new();

    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    public Action<AssetRegistry>? RegisterAssets { get; init; }
}
