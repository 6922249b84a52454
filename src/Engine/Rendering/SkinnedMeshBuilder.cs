using System.Numerics;

namespace Emberfall.Engine.Rendering;

/// <summary>
/// Gathers rigid parts into one skinned mesh: each part's vertices placed in the space of the bone it
/// rides on and tagged with that bone, its triangles in the sub-mesh of its material.
/// </summary>
public sealed class SkinnedMeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> bones = new();
    readonly List<Material> materials = new();
    readonly List<List<int>> subMeshes = new();

    /// <summary>Adds every sub-mesh of a part, placed by offset (row vectors) in the space of bone, drawn in material.</summary>
    public void Add(Mesh part, int bone, in Matrix4x4 offset, Material material)
    {
        int slot = materials.IndexOf(material);
        if (slot < 0)
        {
            slot = materials.Count;
            materials.Add(material);
            subMeshes.Add(new List<int>());
        }
        Vector3[] v = part.Vertices, n = part.Normals;
        Vector2[] uv = part.UVs;
        Color[] c = part.Colors;
        int start = vertices.Count;
        for (int i = 0; i < v.Length; i++)
        {
            vertices.Add(Vector3.Transform(v[i], offset));
            normals.Add(i < n.Length ? EngineMath.NormalizeOrZero(Vector3.TransformNormal(n[i], offset)) : Vector3.Zero);
            uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            colors.Add(i < c.Length ? c[i] : Color.White);
            bones.Add(bone);
        }
        List<int> indices = subMeshes[slot];
        for (int s = 0; s < part.SubMeshCount; s++)
            foreach (int t in part.GetTriangles(s)) indices.Add(start + t);
    }

    /// <summary>The materials in sub-mesh order, for the renderer.</summary>
    public Material[] Materials => materials.ToArray();

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UVs = uvs.ToArray(),
            Colors = colors.ToArray(),
            BoneIndices = bones.ToArray(),
        };
        mesh.SetSubMeshCount(subMeshes.Count);
        for (int s = 0; s < subMeshes.Count; s++) mesh.SetTriangles(subMeshes[s].ToArray(), s);
        return mesh;
    }
}
