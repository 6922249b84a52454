using System.Numerics;

namespace Emberfall.Engine.Rendering;

/// <summary>
/// Bakes several placed meshes into one in world space (vertices, normals, uvs, colours), so level
/// geometry that never moves can be drawn in one call per material.
/// </summary>
public sealed class MeshCombiner
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    public bool IsEmpty => indices.Count == 0;

    /// <summary>Adds one sub-mesh of a mesh placed by a world matrix (row vectors, as Transform gives them).</summary>
    public void Add(Mesh mesh, int subMesh, in Matrix4x4 placement)
    {
        Matrix4x4.Invert(placement, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring placement (negative scale) turns faces inside out; swap corners to keep them facing out.
        bool mirrored = placement.GetDeterminant() < 0f;
        int start = vertices.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++) Append(Place(mesh, i, placement, normalMatrix));
        int[] t = mesh.GetTriangles(subMesh);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            indices.Add(start + t[i]);
            indices.Add(start + (mirrored ? t[i + 2] : t[i + 1]));
            indices.Add(start + (mirrored ? t[i + 1] : t[i + 2]));
        }
    }

    /// <summary>
    /// Adds the part of a placed sub-mesh that lies over a rectangle of the ground plan (world x from
    /// min.X to max.X, z from min.Y to max.Y): triangles that cross its edges are cut along them, and a
    /// face lying on an edge goes to the rectangle it starts, so cells side by side share nothing out.
    /// </summary>
    public void AddWithin(Mesh mesh, int subMesh, in Matrix4x4 placement, Vector2 min, Vector2 max)
    {
        Matrix4x4.Invert(placement, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = placement.GetDeterminant() < 0f;
        var placed = new Corner[mesh.Vertices.Length];
        for (int i = 0; i < placed.Length; i++) placed[i] = Place(mesh, i, placement, normalMatrix);
        // Where each of the mesh's vertices went, for triangles taken whole.
        var added = new int[placed.Length];
        Array.Fill(added, -1);
        int[] t = mesh.GetTriangles(subMesh);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = mirrored ? t[i + 2] : t[i + 1], d = mirrored ? t[i + 1] : t[i + 2];
            Vector3 pa = placed[a].Position, pb = placed[b].Position, pd = placed[d].Position;
            float x0 = MathF.Min(pa.X, MathF.Min(pb.X, pd.X)), x1 = MathF.Max(pa.X, MathF.Max(pb.X, pd.X));
            float z0 = MathF.Min(pa.Z, MathF.Min(pb.Z, pd.Z)), z1 = MathF.Max(pa.Z, MathF.Max(pb.Z, pd.Z));
            if (x0 >= min.X && x1 <= max.X && z0 >= min.Y && z1 <= max.Y)
            {
                // Whole inside; on the far edge only when the rectangle beside it takes it.
                if (x0 == max.X || z0 == max.Y) continue;
                indices.Add(Take(a));
                indices.Add(Take(b));
                indices.Add(Take(d));
                continue;
            }
            if (x1 <= min.X || x0 >= max.X || z1 <= min.Y || z0 >= max.Y) continue;
            clipped.Clear();
            clipped.Add(placed[a]);
            clipped.Add(placed[b]);
            clipped.Add(placed[d]);
            Clip(0, min.X, keepAbove: true);
            Clip(0, max.X, keepAbove: false);
            Clip(2, min.Y, keepAbove: true);
            Clip(2, max.Y, keepAbove: false);
            if (clipped.Count < 3) continue;
            int first = vertices.Count;
            foreach (Corner k in clipped) Append(k);
            for (int k = 1; k + 1 < clipped.Count; k++)
            {
                indices.Add(first);
                indices.Add(first + k);
                indices.Add(first + k + 1);
            }
        }

        int Take(int index)
        {
            if (added[index] < 0)
            {
                added[index] = vertices.Count;
                Append(placed[index]);
            }
            return added[index];
        }
    }

    static Corner Place(Mesh mesh, int i, in Matrix4x4 placement, in Matrix4x4 normalMatrix) => new(
        Vector3.Transform(mesh.Vertices[i], placement),
        i < mesh.Normals.Length ? EngineMath.NormalizeOrZero(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.Zero,
        i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero,
        i < mesh.Colors.Length ? mesh.Colors[i] : Color.White);

    readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 UV, Color Color)
    {
        public static Corner Lerp(in Corner a, in Corner b, float t) => new(
            Vector3.Lerp(a.Position, b.Position, t), Vector3.Lerp(a.Normal, b.Normal, t), Vector2.Lerp(a.UV, b.UV, t),
            new Color(a.Color.R + (b.Color.R - a.Color.R) * t, a.Color.G + (b.Color.G - a.Color.G) * t, a.Color.B + (b.Color.B - a.Color.B) * t, a.Color.A + (b.Color.A - a.Color.A) * t));
    }

    // The polygon being cut, and the list its next cut is written into.
    List<Corner> clipped = new(), clipSpare = new();

    /// <summary>Cuts the polygon in clipped by the plane where an axis (0 x, 2 z) equals bound, keeping the side above or below it.</summary>
    void Clip(int axis, float bound, bool keepAbove)
    {
        clipSpare.Clear();
        for (int i = 0; i < clipped.Count; i++)
        {
            Corner current = clipped[i], previous = clipped[(i + clipped.Count - 1) % clipped.Count];
            float dc = Side(current), dp = Side(previous);
            if ((dc >= 0f) != (dp >= 0f)) clipSpare.Add(Corner.Lerp(previous, current, dp / (dp - dc)));
            if (dc >= 0f) clipSpare.Add(current);
        }
        (clipped, clipSpare) = (clipSpare, clipped);

        float Side(in Corner k)
        {
            float at = axis == 0 ? k.Position.X : k.Position.Z;
            return keepAbove ? at - bound : bound - at;
        }
    }

    void Append(in Corner k)
    {
        vertices.Add(k.Position);
        normals.Add(k.Normal);
        uvs.Add(k.UV);
        colors.Add(k.Color);
    }

    public Mesh ToMesh(string name) => new(name)
    {
        Vertices = vertices.ToArray(),
        Normals = normals.ToArray(),
        UVs = uvs.ToArray(),
        Colors = colors.ToArray(),
        Triangles = indices.ToArray(),
    };

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
    }
}
