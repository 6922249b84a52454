using System.Numerics;
using EngineMesh = Emberfall.Engine.Rendering.Mesh;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// A skinned mesh as the shadow pass needs it: position and bone only. A corner split for its colour,
/// normal or sub-mesh is one vertex again, shared by every triangle that meets there, so the depth
/// pass shades a fraction of the vertices of the colour pass (on a software rasteriser the vertices
/// of a crowd's shadows were the larger part of its cost).
/// </summary>
static class DepthCorners
{
    public readonly record struct Welded(Vector3[] Positions, int[] Bones, int[] Indices);

    public static Welded Weld(EngineMesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] bones = mesh.BoneIndices;
        var corners = new Dictionary<(Vector3, int), int>(v.Length);
        var positions = new List<Vector3>(v.Length);
        var boneOf = new List<int>(v.Length);
        var indices = new List<int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
            foreach (int t in mesh.GetTriangles(s))
            {
                if (!corners.TryGetValue((v[t], bones[t]), out int at))
                {
                    at = positions.Count;
                    corners.Add((v[t], bones[t]), at);
                    positions.Add(v[t]);
                    boneOf.Add(bones[t]);
                }
                indices.Add(at);
            }
        return new Welded(positions.ToArray(), boneOf.ToArray(), indices.ToArray());
    }
}
