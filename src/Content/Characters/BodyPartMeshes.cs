using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Characters;

/// <summary>
/// The two shapes mannequins are made of: boxes with rounded edges and capsules. Triangles wind so
/// that cross(b - a, c - a) points out of the surface, as the engine's meshes expect.
/// </summary>
public static class BodyPartMeshes
{
    /// <summary>A box of the given size centred on the origin, its edges rounded by the bevel radius.</summary>
    public static Mesh BevelledBox(string name, Vector3 size, float bevel)
    {
        Vector3 half = size * 0.5f;
        bevel = MathF.Min(bevel, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.95f);
        Vector3 inner = half - new Vector3(bevel);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();

        // Each face is a grid whose lines sit where the flat part ends and halfway round the bevel.
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                float[] us = Steps(Get(half, u), bevel), vs = Steps(Get(half, v), bevel);
                int start = vertices.Count;
                for (int j = 0; j < vs.Length; j++)
                    for (int i = 0; i < us.Length; i++)
                    {
                        Vector3 p = default;
                        Set(ref p, axis, sign * Get(half, axis));
                        Set(ref p, u, us[i]);
                        Set(ref p, v, vs[j]);
                        Vector3 core = Vector3.Clamp(p, -inner, inner);
                        Vector3 n = Vector3.Normalize(p - core);
                        vertices.Add(core + n * bevel);
                        normals.Add(n);
                    }
                int row = us.Length;
                for (int j = 0; j + 1 < vs.Length; j++)
                    for (int i = 0; i + 1 < us.Length; i++)
                    {
                        int a = start + j * row + i, b = a + 1, c = a + row, d = c + 1;
                        AddQuad(indices, vertices, a, b, d, c, sign * Axis(axis));
                    }
            }
        return Build(name, vertices, normals, indices);
    }

    /// <summary>
    /// A capsule whose axis runs from the origin down to (0, -length, 0), with rounded ends reaching
    /// the radius beyond both points, so limbs overlap at their joints.
    /// </summary>
    public static Mesh Capsule(string name, float radius, float length, int sides = 10, int capRings = 4)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        int ringCount = capRings * 2 + 2;
        for (int r = 0; r < ringCount; r++)
        {
            // Top cap rings, then the same rings mirrored at the bottom end.
            bool bottom = r > capRings;
            int k = bottom ? r - 1 : r;
            float lat = MathF.PI * 0.5f - k * (MathF.PI / (2 * capRings));
            float y = MathF.Sin(lat), ringRadius = MathF.Cos(lat);
            float centreY = bottom ? -length : 0f;
            for (int s = 0; s <= sides; s++)
            {
                float a = s * MathF.Tau / sides;
                var n = new Vector3(MathF.Sin(a) * ringRadius, y, MathF.Cos(a) * ringRadius);
                vertices.Add(new Vector3(n.X * radius, centreY + n.Y * radius, n.Z * radius));
                normals.Add(n);
            }
        }
        int stride = sides + 1;
        for (int r = 0; r + 1 < ringCount; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                Vector3 outward = normals[a] + normals[d];
                AddQuad(indices, vertices, a, b, d, c, outward);
            }
        return Build(name, vertices, normals, indices);
    }

    static float[] Steps(float half, float bevel) =>
        [-half, -half + bevel * 0.5f, -half + bevel, half - bevel, half - bevel * 0.5f, half];

    static void AddQuad(List<int> indices, List<Vector3> vertices, int a, int b, int c, int d, Vector3 outward)
    {
        Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.LengthSquared() < 1e-14f) face = Vector3.Cross(vertices[c] - vertices[a], vertices[d] - vertices[a]);
        if (Vector3.Dot(face, outward) >= 0f) indices.AddRange([a, b, c, a, c, d]);
        else indices.AddRange([a, c, b, a, d, c]);
    }

    static Mesh Build(string name, List<Vector3> vertices, List<Vector3> normals, List<int> indices)
    {
        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray() };
        mesh.Triangles = indices.ToArray();
        return mesh;
    }

    static Vector3 Axis(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
    }
}
