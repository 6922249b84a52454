using System.Numerics;
using Emberfall.Engine.Rendering;
using EngineMesh = Emberfall.Engine.Rendering.Mesh;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// Splits a baked static mesh into the triangles that the level's lamps reach and those none does,
/// so the second kind is drawn without the light loop: on most of a level's floors and walls a pixel
/// lies beyond every lamp, and a software rasteriser pays for the loop on every pixel of a draw that
/// has one. Triangles are cut along the six faces of the box around each lamp's reach (whole planes
/// through the mesh, so an edge two triangles share is cut at one point for both and no crack opens),
/// which adds few triangles: a software rasteriser pays for each one too.
/// </summary>
static class LampReach
{
    /// <summary>A lamp as baked: its position (engine frame) and range.</summary>
    public readonly record struct Lamp(Vector3 Position, float Range);

    /// <summary>
    /// The mesh with its triangles in two sub-meshes: 0 beyond every lamp, 1 within reach of one; or
    /// the mesh itself (one sub-mesh) when every triangle falls on one side, with lampsReach telling which.
    /// </summary>
    public static EngineMesh Split(EngineMesh mesh, ReadOnlySpan<Lamp> lamps, out bool lampsReach)
    {
        lampsReach = false;
        if (lamps.Length == 0 || !Touches(mesh.Bounds.Center, mesh.Bounds.Extents.Length(), lamps)) return mesh;
        var pieces = new Pieces(mesh);
        Bounds bounds = mesh.Bounds;
        foreach (Lamp l in lamps)
        {
            if (!Touches(bounds.Center, bounds.Extents.Length(), l)) continue;
            for (int axis = 0; axis < 3; axis++)
                for (int end = -1; end <= 1; end += 2)
                {
                    float at = Coordinate(l.Position, axis) + end * l.Range;
                    if (at > Coordinate(bounds.Min, axis) && at < Coordinate(bounds.Max, axis)) pieces.Cut(axis, at);
                }
        }
        pieces.Sort(lamps);
        if (pieces.Near.Count == 0) return mesh;
        lampsReach = true;
        if (pieces.Far.Count == 0) return mesh;
        return pieces.ToMesh(mesh.Name);
    }

    static bool Touches(Vector3 center, float radius, ReadOnlySpan<Lamp> lamps)
    {
        foreach (Lamp l in lamps)
            if (Touches(center, radius, l)) return true;
        return false;
    }

    static bool Touches(Vector3 center, float radius, Lamp l) => Vector3.DistanceSquared(center, l.Position) < (l.Range + radius) * (l.Range + radius);

    static float Coordinate(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static bool Reaches(Vector3 a, Vector3 b, Vector3 c, ReadOnlySpan<Lamp> lamps)
    {
        foreach (Lamp l in lamps)
            if (Vector3.DistanceSquared(ClosestPoint(l.Position, a, b, c), l.Position) < l.Range * l.Range) return true;
        return false;
    }

    /// <summary>The point of triangle abc nearest p: p projected on its plane, or on the nearest edge or corner when that falls outside.</summary>
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float sum = va + vb + vc;
        if (sum <= 0f) return a;
        return a + ab * (vb / sum) + ac * (vc / sum);
    }

    sealed class Pieces
    {
        readonly List<Vector3> vertices, normals;
        readonly List<Vector2> uvs;
        readonly List<Color> colors;
        List<int> triangles, next = new();
        public readonly List<int> Far = new(), Near = new();
        // The point where the current plane cuts an edge, keyed by its corners (lower index first).
        readonly Dictionary<(int, int), int> cuts = new();
        readonly List<float> side = new();

        public Pieces(EngineMesh mesh)
        {
            int n = mesh.Vertices.Length;
            vertices = new List<Vector3>(mesh.Vertices);
            normals = new List<Vector3>(mesh.Normals.Length == n ? mesh.Normals : new Vector3[n]);
            uvs = new List<Vector2>(mesh.UVs.Length == n ? mesh.UVs : new Vector2[n]);
            colors = new List<Color>(n);
            for (int i = 0; i < n; i++) colors.Add(i < mesh.Colors.Length ? mesh.Colors[i] : Color.White);
            triangles = new List<int>(mesh.Triangles);
        }

        /// <summary>Cuts every triangle the plane (points p with p[axis] = at) crosses.</summary>
        public void Cut(int axis, float at)
        {
            cuts.Clear();
            side.Clear();
            for (int i = 0; i < vertices.Count; i++) side.Add(Coordinate(vertices[i], axis) - at);
            next.Clear();
            for (int i = 0; i + 2 < triangles.Count; i += 3) CutTriangle(triangles[i], triangles[i + 1], triangles[i + 2], axis, at);
            (triangles, next) = (next, triangles);
        }

        void CutTriangle(int a, int b, int c, int axis, float at)
        {
            const float onPlane = 1e-4f;
            int sa = Sign(side[a], onPlane), sb = Sign(side[b], onPlane), sc = Sign(side[c], onPlane);
            if (sa * sb >= 0 && sb * sc >= 0 && sa * sc >= 0)
            {
                Emit(a, b, c);
                return;
            }
            // Turn the corners round (keeping their order) until a is alone on its side, the others
            // across the plane or on it.
            while (!(sa != 0 && sa * sb <= 0 && sa * sc <= 0))
            {
                (a, b, c) = (b, c, a);
                (sa, sb, sc) = (sb, sc, sa);
            }
            int ab = sb == 0 ? b : CutPoint(a, b, axis, at), ca = sc == 0 ? c : CutPoint(c, a, axis, at);
            Emit(a, ab, ca);
            Emit(ab, b, c);
            Emit(ab, c, ca);
        }

        static int Sign(float d, float epsilon) => d > epsilon ? 1 : d < -epsilon ? -1 : 0;

        void Emit(int a, int b, int c)
        {
            if (a == b || b == c || c == a) return;
            next.Add(a); next.Add(b); next.Add(c);
        }

        int CutPoint(int from, int to, int axis, float at)
        {
            int low = Math.Min(from, to), high = Math.Max(from, to);
            if (cuts.TryGetValue((low, high), out int index)) return index;
            float dl = side[low], dh = side[high];
            float t = dl / (dl - dh);
            index = Add(low, high, 1f - t, t);
            // Exactly on the plane, so later planes see it there.
            Vector3 v = vertices[index];
            vertices[index] = axis == 0 ? v with { X = at } : axis == 1 ? v with { Y = at } : v with { Z = at };
            side.Add(0f);
            cuts[(low, high)] = index;
            return index;
        }

        /// <summary>A new vertex blended from two (weights summing to one).</summary>
        int Add(int a, int b, float wa, float wb)
        {
            vertices.Add(vertices[a] * wa + vertices[b] * wb);
            normals.Add(EngineMath.NormalizeOrZero(normals[a] * wa + normals[b] * wb));
            uvs.Add(uvs[a] * wa + uvs[b] * wb);
            Color ca = colors[a], cb = colors[b];
            colors.Add(new Color(ca.R * wa + cb.R * wb, ca.G * wa + cb.G * wb, ca.B * wa + cb.B * wb, ca.A * wa + cb.A * wb));
            return vertices.Count - 1;
        }

        /// <summary>Sorts the cut triangles into those a lamp reaches and the rest.</summary>
        public void Sort(ReadOnlySpan<Lamp> lamps)
        {
            for (int i = 0; i + 2 < triangles.Count; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                List<int> to = Reaches(vertices[a], vertices[b], vertices[c], lamps) ? Near : Far;
                to.Add(a); to.Add(b); to.Add(c);
            }
        }

        public EngineMesh ToMesh(string name)
        {
            var mesh = new EngineMesh(name)
            {
                Vertices = vertices.ToArray(),
                Normals = normals.ToArray(),
                UVs = uvs.ToArray(),
                Colors = colors.ToArray(),
            };
            mesh.SetSubMeshCount(2);
            mesh.SetTriangles(Far.ToArray(), 0);
            mesh.SetTriangles(Near.ToArray(), 1);
            return mesh;
        }
    }
}
