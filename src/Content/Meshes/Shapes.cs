using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Meshes;

/// <summary>
/// The procedural meshes of the first levels. Blocks fill a 1 m box centred on the origin, so a
/// level scales them to size; the capsule is a 1.8 m-ish body stand-in of 1 m width and 2 m height.
/// </summary>
public static class Shapes
{
    const float Bevel = 0.04f;

    public static Mesh Cube() => Build("cube", b => b.AddBevelledBox(Vector3.Zero, Vector3.One, Bevel));

    /// <summary>A box with sharp edges, for blocks scaled far out of proportion (walls, floors).</summary>
    public static Mesh Box() => Build("box", b => b.AddBox(Vector3.Zero, Vector3.One));

    /// <summary>A wedge rising toward +z: its slope climbs 1 m over 1 m.</summary>
    public static Mesh Ramp() => Build("ramp", b =>
    {
        Vector3 fl = new(-0.5f, -0.5f, -0.5f), fr = new(0.5f, -0.5f, -0.5f);
        Vector3 bl = new(-0.5f, -0.5f, 0.5f), br = new(0.5f, -0.5f, 0.5f);
        Vector3 tl = new(-0.5f, 0.5f, 0.5f), tr = new(0.5f, 0.5f, 0.5f);
        b.AddQuad(fl, fr, br, bl, -Vector3.UnitY);
        b.AddQuad(bl, br, tr, tl, Vector3.UnitZ);
        b.AddQuad(fl, fr, tr, tl, new Vector3(0, 1, -1));
        b.AddTriangle(fl, bl, tl, -Vector3.UnitX);
        b.AddTriangle(fr, br, tr, Vector3.UnitX);
    });

    /// <summary>Stairs of the given number of steps climbing toward +z inside the unit box.</summary>
    public static Mesh Stairs(int steps = 5) => Build("stairs", b =>
    {
        float rise = 1f / steps, run = 1f / steps;
        for (int i = 0; i < steps; i++)
        {
            float z0 = -0.5f + i * run, top = -0.5f + (i + 1) * rise;
            // Each step is a block from the floor to its tread, reaching to the back.
            b.AddBevelledBox(new Vector3(0, (top - 0.5f) * 0.5f, (z0 + 0.5f) * 0.5f), new Vector3(1f, top + 0.5f, 0.5f - z0), 0.01f);
        }
    });

    public static Mesh Cylinder() => Build("cylinder", b => b.AddCylinder(Vector3.Zero, 0.5f, 1f, 20));

    public static Mesh Sphere() => Build("sphere", b => b.AddSphere(Vector3.Zero, 0.5f, 12, 20));

    public static Mesh Capsule() => Build("capsule", b => b.AddSphere(Vector3.Zero, 0.5f, 10, 20, stretch: 1f));

    /// <summary>A flat square on the x/z plane facing up, in cells of cellSize metres with a faint checker of vertex colours.</summary>
    public static Mesh Ground(string name, float size, float cellSize)
    {
        var b = new MeshBuilder();
        int cells = Math.Max(1, (int)MathF.Round(size / cellSize));
        float step = size / cells, start = -size * 0.5f;
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
            {
                b.Color = ((x + z) & 1) == 0 ? Color.White : new Color(0.975f, 0.975f, 0.975f);
                float x0 = start + x * step, z0 = start + z * step;
                b.AddQuad(new(x0, 0, z0), new(x0 + step, 0, z0), new(x0 + step, 0, z0 + step), new(x0, 0, z0 + step), Vector3.UnitY);
            }
        return b.ToMesh(name);
    }

    /// <summary>A single upward quad of 1 m, for decals and flat signs.</summary>
    public static Mesh Quad() => Build("quad", b => b.AddQuad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), -Vector3.UnitZ));

    static Mesh Build(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh(name);
    }
}
