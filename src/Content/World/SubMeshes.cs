/*
 * Appends the vertices of several builders into shared lists and keeps a separate triangle list
 * for each, so that parts[p] becomes sub-mesh p and the argument order decides which material it
 * takes.
 */
using Emberfall.Engine.Rendering;
using Emberfall.Content.Meshes;

namespace Emberfall.Content.World;

/// <summary>Joins meshes built apart into one mesh with one sub-mesh (one material) per part, in order.</summary>
public static class SubMeshes
{
    public static Mesh Combine(string name, params MeshBuilder[] parts)
    {
        var vertices = new List<System.Numerics.Vector3>();
        var normals = new List<System.Numerics.Vector3>();
        var uvs = new List<System.Numerics.Vector2>();
        var lists = new int[parts.Length][];
        for (int p = 0; p < parts.Length; p++)
        {
            Mesh part = parts[p].ToMesh(name);
            int offset = vertices.Count;
            vertices.AddRange(part.Vertices);
            normals.AddRange(part.Normals);
            uvs.AddRange(part.UVs);
            int[] indices = part.Triangles;
            lists[p] = new int[indices.Length];
            // Each part counts its vertices from 0, so its indices are shifted past those already
            // added: after a part of 24 vertices, index 3 becomes 27.
            for (int i = 0; i < indices.Length; i++) lists[p][i] = indices[i] + offset;
        }
        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray() };
        mesh.SetSubMeshCount(parts.Length);
        for (int p = 0; p < parts.Length; p++) mesh.SetTriangles(lists[p], p);
        return mesh;
    }
}
