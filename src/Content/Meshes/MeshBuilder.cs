using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Meshes;

/// <summary>
/// Collects triangles into a mesh. Faces are wound clockwise seen from outside (the engine's
/// left-handed front face); each helper takes the side a face looks at and orders its corners to match.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> indices = new();

    public Color Color = Color.White;

    public int VertexCount => vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(Color);
        return vertices.Count - 1;
    }

    /// <summary>A triangle of existing vertices, turned so that it faces along outward.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat triangle with its own vertices.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        Vector3 n = EngineMath.NormalizeOrZero(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        int ia = AddVertex(a, n, new Vector2(0, 0)), ib = AddVertex(b, n, new Vector2(1, 0)), ic = AddVertex(c, n, new Vector2(0, 1));
        AddTriangle(ia, ib, ic, n);
    }

    /// <summary>A flat quad of four corners in order around its edge.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Vector3 n = EngineMath.NormalizeOrZero(Vector3.Cross(b - a, c - a));
        if (n == Vector3.Zero) n = EngineMath.NormalizeOrZero(Vector3.Cross(c - a, d - a));
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        int ia = AddVertex(a, n, new Vector2(0, 0)), ib = AddVertex(b, n, new Vector2(1, 0));
        int ic = AddVertex(c, n, new Vector2(1, 1)), id = AddVertex(d, n, new Vector2(0, 1));
        AddTriangle(ia, ib, ic, n);
        AddTriangle(ia, ic, id, n);
    }

    /// <summary>An axis-aligned box.</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        Vector3 e = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * sign;
                Vector3 u = Axis((axis + 1) % 3) * Component(e, (axis + 1) % 3);
                Vector3 v = Axis((axis + 2) % 3) * Component(e, (axis + 2) % 3);
                Vector3 c = center + n * Component(e, axis);
                AddQuad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
    }

    /// <summary>A box with its edges and corners cut off by bevel metres, so edges catch the light.</summary>
    public void AddBevelledBox(Vector3 center, Vector3 size, float bevel)
    {
        Vector3 e = size * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(e.X, MathF.Min(e.Y, e.Z)) * 0.95f);
        AddBevelledBox(center, size, new Vector3(b));
    }

    /// <summary>A box bevelled by a different depth along each axis: a mesh that will be scaled
    /// unevenly gets bevels that come out even.</summary>
    public void AddBevelledBox(Vector3 center, Vector3 size, Vector3 bevel)
    {
        Vector3 e = size * 0.5f;
        Vector3 b = Vector3.Clamp(bevel, Vector3.Zero, e * 0.95f);
        if (b.X <= 0f || b.Y <= 0f || b.Z <= 0f) { AddBox(center, size); return; }
        Vector3 h = e - b;
        // Faces.
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
                Vector3 n = Axis(axis) * sign;
                Vector3 c = center + n * Component(e, axis);
                Vector3 u = Axis(a1) * Component(h, a1), v = Axis(a2) * Component(h, a2);
                AddQuad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        // Edges: between the face of axis i and the face of axis j, running along axis k.
        for (int k = 0; k < 3; k++)
        {
            int i = (k + 1) % 3, j = (k + 2) % 3;
            for (int si = -1; si <= 1; si += 2)
                for (int sj = -1; sj <= 1; sj += 2)
                {
                    Vector3 onI = Axis(i) * si * Component(e, i) + Axis(j) * sj * Component(h, j);
                    Vector3 onJ = Axis(i) * si * Component(h, i) + Axis(j) * sj * Component(e, j);
                    Vector3 along = Axis(k) * Component(h, k);
                    AddQuad(center + onI - along, center + onI + along, center + onJ + along, center + onJ - along, onI + onJ);
                }
        }
        // Corners.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var s = new Vector3(sx, sy, sz);
                    AddTriangle(center + s * new Vector3(e.X, h.Y, h.Z), center + s * new Vector3(h.X, e.Y, h.Z), center + s * new Vector3(h.X, h.Y, e.Z), s);
                }
    }

    /// <summary>A vertical cylinder with flat caps and smooth sides.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        float half = height * 0.5f;
        int start = vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            AddVertex(center + n * radius - Vector3.UnitY * half, n, new Vector2(i / (float)segments, 0));
            AddVertex(center + n * radius + Vector3.UnitY * half, n, new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = start + i * 2, b = a + 2;
            Vector3 outward = vertices[a] + vertices[b] - 2 * center;
            outward.Y = 0;
            AddTriangle(a, b, b + 1, outward);
            AddTriangle(a, b + 1, a + 1, outward);
        }
        AddDisc(center + Vector3.UnitY * half, radius, segments, Vector3.UnitY);
        AddDisc(center - Vector3.UnitY * half, radius, segments, -Vector3.UnitY);
    }

    /// <summary>A flat horizontal disc facing up or down.</summary>
    public void AddDisc(Vector3 center, float radius, int segments, Vector3 facing)
    {
        int c = AddVertex(center, facing, new Vector2(0.5f, 0.5f));
        int first = vertices.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            AddVertex(center + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius, facing, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int i = 0; i < segments; i++) AddTriangle(c, first + i, first + (i + 1) % segments, facing);
    }

    /// <summary>A sphere with smooth normals; stretch pulls its halves apart by that many metres (a capsule).</summary>
    public void AddSphere(Vector3 center, float radius, int rings, int segments, float stretch = 0f)
    {
        int half = Math.Max(1, rings / 2);
        segments = Math.Max(3, segments);
        int perRow = segments + 1;
        int start = vertices.Count, rows = 0;
        for (int hemisphere = 0; hemisphere < 2; hemisphere++)
        {
            float shift = hemisphere == 0 ? stretch * 0.5f : -stretch * 0.5f;
            // The bottom half repeats the equator only when there is a straight part between the halves.
            int first = hemisphere == 1 && stretch <= 0f ? 1 : 0;
            for (int r = first; r <= half; r++)
            {
                float polar = (hemisphere * half + r) * MathF.PI / (2 * half);
                float y = MathF.Cos(polar), ring = MathF.Sin(polar);
                for (int s = 0; s <= segments; s++)
                {
                    float a = s * MathF.Tau / segments;
                    var n = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                    AddVertex(center + n * radius + Vector3.UnitY * shift, n, new Vector2(s / (float)segments, 1f - polar / MathF.PI));
                }
                rows++;
            }
        }
        for (int r = 0; r < rows - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * perRow + s, b = a + 1, c = a + perRow, d = c + 1;
                Vector3 outward = vertices[a] + vertices[d] - 2 * center;
                if (Vector3.DistanceSquared(vertices[a], vertices[b]) > 1e-12f) AddTriangle(a, b, d, outward);
                if (Vector3.DistanceSquared(vertices[c], vertices[d]) > 1e-12f) AddTriangle(a, d, c, outward);
            }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UVs = uvs.ToArray(),
            Colors = colors.ToArray(),
            Triangles = indices.ToArray(),
        };
        return mesh;
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
