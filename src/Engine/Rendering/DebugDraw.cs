using System.Numerics;

namespace Emberfall.Engine.Rendering;

public struct DebugLine
{
    public Vector3 From, To;
    public Color Color;
}

public struct DebugSphere
{
    public Vector3 Center;
    public float Radius;
    public Color Color;
}

/// <summary>A wire box: centre, size and rotation in world space.</summary>
public struct DebugBox
{
    public Vector3 Center, Size;
    public Quaternion Rotation;
    public Color Color;
}

/// <summary>
/// Editor drawing of one frame: lines, wire spheres and wire boxes in a colour. Components add to it
/// in their editor-drawing callback; the debug overlay draws the lists and the engine clears them
/// after every frame. Overloads without a colour use the current <see cref="Color"/>.
/// </summary>
public sealed class DebugDraw
{
    readonly List<DebugLine> lines = new();
    readonly List<DebugSphere> spheres = new();
    readonly List<DebugBox> boxes = new();

    /// <summary>The current drawing colour.</summary>
    public Color Color = Color.White;

    public IReadOnlyList<DebugLine> Lines => lines;

    public IReadOnlyList<DebugSphere> Spheres => spheres;

    public IReadOnlyList<DebugBox> Boxes => boxes;

    public void Line(Vector3 from, Vector3 to, Color color) => lines.Add(new DebugLine { From = from, To = to, Color = color });

    public void Line(Vector3 from, Vector3 to) => Line(from, to, Color);

    /// <summary>A line from origin along direction (its length included).</summary>
    public void Ray(Vector3 origin, Vector3 direction, Color color) => Line(origin, origin + direction, color);

    public void Ray(Vector3 origin, Vector3 direction) => Ray(origin, direction, Color);

    public void WireSphere(Vector3 center, float radius, Color color) => spheres.Add(new DebugSphere { Center = center, Radius = radius, Color = color });

    public void WireSphere(Vector3 center, float radius) => WireSphere(center, radius, Color);

    public void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color) =>
        boxes.Add(new DebugBox { Center = center, Size = size, Rotation = rotation, Color = color });

    public void WireBox(Vector3 center, Vector3 size, Color color) => WireBox(center, size, Quaternion.Identity, color);

    public void WireBox(Vector3 center, Vector3 size) => WireBox(center, size, Quaternion.Identity, Color);

    /// <summary>The edges of a mesh placed by a matrix (a wire mesh).</summary>
    public void WireMesh(Mesh mesh, Matrix4x4 placement, Color color)
    {
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if ((uint)t[i] >= v.Length || (uint)t[i + 1] >= v.Length || (uint)t[i + 2] >= v.Length) continue;
            Vector3 a = Vector3.Transform(v[t[i]], placement), b = Vector3.Transform(v[t[i + 1]], placement), c = Vector3.Transform(v[t[i + 2]], placement);
            Line(a, b, color);
            Line(b, c, color);
            Line(c, a, color);
        }
    }

    public int Count => lines.Count + spheres.Count + boxes.Count;

    public void Clear()
    {
        lines.Clear();
        spheres.Clear();
        boxes.Clear();
        Color = Color.White;
    }
}
