using System.Numerics;

namespace Emberfall.Engine.Rendering;

/// <summary>
/// Triangle mesh data: vertices with normals, texture coordinates and colours, and one index list per
/// sub-mesh (one material each). Edit the arrays, then recompute normals and bounds.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];
    Color[] colors = [];
    int[] boneIndices = [];
    readonly List<int[]> subMeshes = new() { Array.Empty<int>() };

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Increments on every edit, so backends know to upload the mesh again.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; Changed(); RecalculateBounds(); }
    }

    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; Changed(); }
    }

    public Vector2[] UVs
    {
        get => uvs;
        set { uvs = value ?? []; Changed(); }
    }

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors
    {
        get => colors;
        set { colors = value ?? []; Changed(); }
    }

    /// <summary>
    /// The bone each vertex rides on, as an index into a <see cref="SkinnedMeshRenderer"/>'s bones; empty
    /// for meshes that are not skinned. Skinned vertices are written in the space of their bone.
    /// </summary>
    public int[] BoneIndices
    {
        get => boneIndices;
        set { boneIndices = value ?? []; Changed(); }
    }

    public int SubMeshCount => subMeshes.Count;

    /// <summary>All sub-meshes' indices, in order.</summary>
    public int[] Triangles
    {
        get
        {
            if (subMeshes.Count == 1) return subMeshes[0];
            var all = new List<int>();
            foreach (int[] s in subMeshes) all.AddRange(s);
            return all.ToArray();
        }
        set
        {
            subMeshes.Clear();
            subMeshes.Add(value ?? []);
            Changed();
        }
    }

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(int[] indices, int subMesh)
    {
        while (subMeshes.Count <= subMesh) subMeshes.Add([]);
        subMeshes[subMesh] = indices ?? [];
        Changed();
    }

    public void SetSubMeshCount(int count)
    {
        count = Math.Max(1, count);
        while (subMeshes.Count < count) subMeshes.Add([]);
        if (subMeshes.Count > count) subMeshes.RemoveRange(count, subMeshes.Count - count);
        Changed();
    }

    /// <summary>Call after editing the arrays in place, so the bounds and uploaded copies follow.</summary>
    public void MarkChanged()
    {
        Changed();
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: the area-weighted average of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        foreach (int[] indices in subMeshes)
        {
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length) continue;
                Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                result[a] += face;
                result[b] += face;
                result[c] += face;
            }
        }
        for (int i = 0; i < result.Length; i++) result[i] = EngineMath.NormalizeOrZero(result[i]);
        normals = result;
        Changed();
    }

    /// <summary>Indices that point past the vertices, or a count that is not a multiple of three.</summary>
    public bool IsDegenerate()
    {
        if (vertices.Length < 3) return true;
        foreach (int[] indices in subMeshes)
        {
            if (indices.Length % 3 != 0) return true;
            foreach (int i in indices)
                if ((uint)i >= vertices.Length) return true;
        }
        return Triangles.Length == 0;
    }

    void Changed() => Version++;
}
