#pragma warning disable CS8981 // the level files name this component in lower case

namespace Emberfall.Game;

/// <summary>Loads the level at build-list index 2 when the player walks in.</summary>
public sealed class srnce() : BuildIndexTransition(2);
