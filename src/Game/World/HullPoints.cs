using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// The corners a convex collider needs from a piece's mesh: every position once. A cut piece repeats
/// each corner for every triangle that meets there, and the hull's cost grows with the points it holds.
/// </summary>
public static class HullPoints
{
    /// <summary>Positions closer than this (in mesh units) count as one.</summary>
    const float Weld = 1e-4f;

    public static Mesh Of(Mesh mesh)
    {
        Vector3[] vertices = mesh.Vertices;
        var seen = new HashSet<(int, int, int)>(vertices.Length);
        var unique = new List<Vector3>(vertices.Length / 3 + 4);
        foreach (Vector3 v in vertices)
            if (seen.Add(((int)MathF.Round(v.X / Weld), (int)MathF.Round(v.Y / Weld), (int)MathF.Round(v.Z / Weld))))
                unique.Add(v);
        return new Mesh(mesh.Name + " hull") { Vertices = unique.ToArray() };
    }
}
