namespace Emberfall.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the destination (or its nearest point on the mesh).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is off the mesh, or there is no mesh.</summary>
    Invalid,
}
