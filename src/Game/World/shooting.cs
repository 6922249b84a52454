using Emberfall.Engine;

#pragma warning disable CS8981 // the level files name this component in lower case

namespace Emberfall.Game;

/// <summary>Kept so level data that names it still loads; it does nothing.</summary>
public sealed class shooting : Component
{
}
