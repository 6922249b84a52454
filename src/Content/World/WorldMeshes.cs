using System.Numerics;
using Emberfall.Content.Meshes;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.World;

/// <summary>
/// The meshes of world props, true to size in metres and centred on their middle unless a summary
/// says otherwise. Sub-meshes take one material each, in the order the summary names them.
/// </summary>
public static class WorldMeshes
{
    /// <summary>A 1 m wooden crate: the planks (0), then the frame of boards round each face's edge (1).</summary>
    public static Mesh Crate()
    {
        var planks = new MeshBuilder();
        planks.AddBox(Vector3.Zero, Vector3.One);
        var frame = new MeshBuilder();
        const float board = 0.12f, lift = 0.505f, inner = 0.5f - board;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * sign, u = Axis((axis + 1) % 3), v = Axis((axis + 2) % 3);
                Vector3 c = n * lift;
                // Four boards framing the face: two across its full width, two between them.
                frame.AddQuad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f - v * inner, c - u * 0.5f - v * inner, n);
                frame.AddQuad(c - u * 0.5f + v * inner, c + u * 0.5f + v * inner, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n);
                frame.AddQuad(c - u * 0.5f - v * inner, c - u * inner - v * inner, c - u * inner + v * inner, c - u * 0.5f + v * inner, n);
                frame.AddQuad(c + u * inner - v * inner, c + u * 0.5f - v * inner, c + u * 0.5f + v * inner, c + u * inner + v * inner, n);
            }
        return SubMeshes.Combine("crate", planks, frame);
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>A 1.1 m barrel: the staves (0), then two iron hoops (1).</summary>
    public static Mesh Barrel()
    {
        var staves = new MeshBuilder();
        staves.AddCylinder(Vector3.Zero, 0.38f, 1.1f, 12);
        var hoops = new MeshBuilder();
        foreach (float y in new[] { -0.3f, 0.3f }) hoops.AddCylinder(new Vector3(0f, y, 0f), 0.392f, 0.08f, 12);
        return SubMeshes.Combine("barrel", staves, hoops);
    }

    /// <summary>A 1.2 x 1.5 m pane of glass, 3 cm thick (0).</summary>
    public static Mesh GlassPane()
    {
        var pane = new MeshBuilder();
        pane.AddBox(Vector3.Zero, new Vector3(1.2f, 1.5f, 0.03f));
        return SubMeshes.Combine("glasspane", pane);
    }

    /// <summary>The frame around a glass pane, open in the middle (0).</summary>
    public static Mesh PaneFrame()
    {
        var frame = new MeshBuilder();
        frame.AddBox(new Vector3(-0.65f, 0f, 0f), new Vector3(0.1f, 1.6f, 0.08f));
        frame.AddBox(new Vector3(0.65f, 0f, 0f), new Vector3(0.1f, 1.6f, 0.08f));
        frame.AddBox(new Vector3(0f, 0.8f, 0f), new Vector3(1.4f, 0.1f, 0.08f));
        frame.AddBox(new Vector3(0f, -0.8f, 0f), new Vector3(1.4f, 0.1f, 0.08f));
        return SubMeshes.Combine("paneframe", frame);
    }

    /// <summary>A 1.9 m statue of a standing figure: the figure (0), then its plinth (1).</summary>
    public static Mesh Statue()
    {
        var figure = new MeshBuilder();
        figure.AddBevelledBox(new Vector3(0f, 0.25f, 0f), new Vector3(0.46f, 0.7f, 0.28f), 0.05f);
        figure.AddSphere(new Vector3(0f, 0.78f, 0f), 0.16f, 4, 8);
        figure.AddBevelledBox(new Vector3(-0.3f, 0.22f, 0f), new Vector3(0.12f, 0.62f, 0.14f), 0.03f);
        figure.AddBevelledBox(new Vector3(0.3f, 0.22f, 0f), new Vector3(0.12f, 0.62f, 0.14f), 0.03f);
        figure.AddBevelledBox(new Vector3(-0.12f, -0.35f, 0f), new Vector3(0.16f, 0.5f, 0.18f), 0.03f);
        figure.AddBevelledBox(new Vector3(0.12f, -0.35f, 0f), new Vector3(0.16f, 0.5f, 0.18f), 0.03f);
        var plinth = new MeshBuilder();
        plinth.AddBevelledBox(new Vector3(0f, -0.78f, 0f), new Vector3(0.72f, 0.36f, 0.72f), 0.04f);
        return SubMeshes.Combine("statue", figure, plinth);
    }

    /// <summary>One leaf of a sliding door, 1.05 x 2.4 m: the panel (0), then a glowing stripe on both faces (1).</summary>
    public static Mesh DoorLeaf()
    {
        var panel = new MeshBuilder();
        panel.AddBevelledBox(Vector3.Zero, new Vector3(1.05f, 2.4f, 0.12f), 0.03f);
        var stripe = new MeshBuilder();
        stripe.AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(0.08f, 1.6f, 0.14f));
        return SubMeshes.Combine("doorleaf", panel, stripe);
    }

    /// <summary>The frame of a 2.1 x 2.4 m double door, origin at the middle of its sill: posts and lintel (0).</summary>
    public static Mesh DoorFrame()
    {
        var frame = new MeshBuilder();
        frame.AddBevelledBox(new Vector3(-1.2f, 1.35f, 0f), new Vector3(0.3f, 2.7f, 0.5f), 0.04f);
        frame.AddBevelledBox(new Vector3(1.2f, 1.35f, 0f), new Vector3(0.3f, 2.7f, 0.5f), 0.04f);
        frame.AddBevelledBox(new Vector3(0f, 2.55f, 0f), new Vector3(2.7f, 0.3f, 0.5f), 0.04f);
        return SubMeshes.Combine("doorframe", frame);
    }

    /// <summary>A 3 m lamp post with its arm and shade, origin at its foot (0).</summary>
    public static Mesh LampPost()
    {
        var post = new MeshBuilder();
        post.AddCylinder(new Vector3(0f, 0.1f, 0f), 0.16f, 0.2f, 12);
        post.AddCylinder(new Vector3(0f, 1.5f, 0f), 0.06f, 3f, 10);
        post.AddBox(new Vector3(0f, 2.95f, 0.3f), new Vector3(0.08f, 0.08f, 0.7f));
        post.AddBevelledBox(new Vector3(0f, 2.9f, 0.6f), new Vector3(0.36f, 0.12f, 0.36f), 0.03f);
        return SubMeshes.Combine("lamppost", post);
    }

    /// <summary>The glowing bulb under a lamp's shade (0).</summary>
    public static Mesh LampBulb()
    {
        var bulb = new MeshBuilder();
        bulb.AddSphere(Vector3.Zero, 0.11f, 8, 12);
        return SubMeshes.Combine("lampbulb", bulb);
    }

    /// <summary>A 0.36 m health bottle, origin at its foot: the glass (0), then the cap (1).</summary>
    public static Mesh Bottle()
    {
        var glass = new MeshBuilder();
        glass.AddCylinder(new Vector3(0f, 0.12f, 0f), 0.09f, 0.24f, 14);
        glass.AddCylinder(new Vector3(0f, 0.28f, 0f), 0.035f, 0.1f, 10);
        var cap = new MeshBuilder();
        cap.AddCylinder(new Vector3(0f, 0.34f, 0f), 0.045f, 0.04f, 10);
        return SubMeshes.Combine("bottle", glass, cap);
    }

    public static IEnumerable<Mesh> All()
    {
        yield return Crate();
        yield return Barrel();
        yield return GlassPane();
        yield return PaneFrame();
        yield return Statue();
        yield return DoorLeaf();
        yield return DoorFrame();
        yield return LampPost();
        yield return LampBulb();
        yield return Bottle();
    }
}
