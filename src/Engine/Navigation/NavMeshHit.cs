using System.Numerics;

namespace Emberfall.Engine.Navigation;

/// <summary>The answer of a mesh query: a point on the mesh, and for rays the edge that stopped them.</summary>
public struct NavMeshHit
{
    public Vector3 Position;

    /// <summary>For rays, the horizontal normal of the blocking edge, pointing back toward the start.</summary>
    public Vector3 Normal;

    /// <summary>Metres from the query point (horizontal for rays).</summary>
    public float Distance;

    /// <summary>Whether the query found a point (for nearest-point queries) or an edge (for rays).</summary>
    public bool Hit;
}
