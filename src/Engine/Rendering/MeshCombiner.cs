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
        Vector3[] v = mesh.Vertices, n = mesh.Normals;
        Vector2[] uv = mesh.UVs;
        Color[] c = mesh.Colors;
        Matrix4x4.Invert(placement, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring placement (negative scale) turns faces inside out; swap corners to keep them facing out.
        bool mirrored = placement.GetDeterminant() < 0f;
        int start = vertices.Count;
        for (int i = 0; i < v.Length; i++)
        {
            vertices.Add(Vector3.Transform(v[i], placement));
            normals.Add(i < n.Length ? EngineMath.NormalizeOrZero(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.Zero);
            uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            colors.Add(i < c.Length ? c[i] : Color.White);
        }
        int[] t = mesh.GetTriangles(subMesh);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            indices.Add(start + t[i]);
            indices.Add(start + (mirrored ? t[i + 2] : t[i + 1]));
            indices.Add(start + (mirrored ? t[i + 1] : t[i + 2]));
        }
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
