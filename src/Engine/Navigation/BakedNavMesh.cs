namespace Emberfall.Engine.Navigation;

/// <summary>
/// A level's last bake, kept in the engine's asset registry under the level file's name, so loading the
/// level again reuses it while its geometry and the settings hash the same.
/// </summary>
internal sealed record BakedNavMesh(ulong Hash, NavMesh Mesh);
