using System.Numerics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// The corners a piece's convex collider keeps: for each of a fixed spread of directions, the vertex
/// farthest along it, each once. A cut piece repeats every corner for each triangle that meets there,
/// and the collider's cost grows with its points; the farthest points are corners of the true hull, so
/// the collider stays inside the piece and at most a sliver of a many-cornered piece is shaved off.
/// </summary>
public static class HullPoints
{
    const int Directions = 64;

    /// <summary>Directions spread evenly over the sphere (a Fibonacci spiral).</summary>
    static readonly Vector3[] spread = Spread();

    public static Mesh Of(Mesh mesh)
    {
        Vector3[] vertices = mesh.Vertices;
        var kept = new List<Vector3>(Directions);
        if (vertices.Length > 0)
            foreach (Vector3 direction in spread)
            {
                Vector3 best = vertices[0];
                float reach = Vector3.Dot(best, direction);
                foreach (Vector3 v in vertices)
                {
                    float d = Vector3.Dot(v, direction);
                    if (d > reach) { reach = d; best = v; }
                }
                if (!kept.Contains(best)) kept.Add(best);
            }
        return new Mesh(mesh.Name + " hull") { Vertices = kept.ToArray() };
    }

    static Vector3[] Spread()
    {
        var result = new Vector3[Directions];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < Directions; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / Directions;
            float ring = MathF.Sqrt(1f - y * y);
            result[i] = new Vector3(MathF.Cos(golden * i) * ring, y, MathF.Sin(golden * i) * ring);
        }
        return result;
    }
}
