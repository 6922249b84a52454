/*
 * Builds the guns, their moving parts, the ammunition and its crate out of coloured boxes. All
 * yields the meshes lazily, so each is built only when the caller's loop reaches it, and a second
 * enumeration builds them again. Build gives each model a fresh MeshBuilder, which the model's
 * lambda fills through Part for upright boxes or Tilted for leaning ones. The builder's Color is a
 * running state, so it has to be set before the box it is meant for.
 */
using System.Numerics;
using Emberfall.Content.Meshes;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Weapons;

/// <summary>
/// Low-poly guns in vertex colours, each with its origin at the pistol grip and its muzzle along +z,
/// so the hand poses and the muzzle markers of the rig line up with every model. The moving part of
/// each gun (slide, bolt, pump) is a mesh of its own.
/// </summary>
public static class GunMeshes
{
    static readonly Color Steel = new(0.20f, 0.21f, 0.23f);
    static readonly Color Black = new(0.09f, 0.09f, 0.10f);
    static readonly Color Polymer = new(0.26f, 0.24f, 0.20f);
    static readonly Color Walnut = new(0.45f, 0.27f, 0.14f);
    static readonly Color Brass = new(0.86f, 0.66f, 0.26f);
    static readonly Color Red = new(0.75f, 0.16f, 0.12f);
    const float Bevel = 0.004f;

    /// <summary>
    /// WeaponContent registers just what is yielded here, so a new model needs its own line.
    /// </summary>
    public static IEnumerable<Mesh> All()
    {
        yield return Handgun();
        yield return HandgunSlide();
        yield return Machinegun();
        yield return MachinegunBolt();
        yield return Shotgun();
        yield return ShotgunPump();
        yield return Build("casing", b => Part(b, Brass, new(0f, 0f, 0f), new(0.009f, 0.009f, 0.022f)));
        yield return Build("shell", b =>
        {
            Part(b, Red, new(0f, 0f, 0.004f), new(0.019f, 0.019f, 0.05f));
            // The brass base spans z -0.030 to -0.018 and the red hull starts at -0.021, so they
            // overlap by 0.003 and show no gap.
            Part(b, Brass, new(0f, 0f, -0.024f), new(0.021f, 0.021f, 0.012f));
        });
        yield return Build("bullet", b => Part(b, Brass, Vector3.Zero, new(0.02f, 0.02f, 0.08f)));
        yield return AmmoCrate();
    }

    // Pistol: short, a square slide over a dark frame with a trigger guard.
    static Mesh Handgun() => Build("handgun", b =>
    {
        Tilted(b, Black, new(0f, -0.045f, -0.012f), new(0.03f, 0.105f, 0.045f), -12f);
        Part(b, Black, new(0f, 0.0f, 0.045f), new(0.028f, 0.022f, 0.165f));
        // The guard's lower bar lies below the frame, whose underside is at y -0.011; the next box
        // is the upright that joins the bar's front end to it.
        Part(b, Black, new(0f, -0.022f, 0.035f), new(0.012f, 0.006f, 0.05f));
        Part(b, Black, new(0f, -0.012f, 0.058f), new(0.012f, 0.024f, 0.006f));
    });

    static Mesh HandgunSlide() => Build("handgun slide", b =>
    {
        Part(b, Steel, Vector3.Zero, new(0.031f, 0.03f, 0.19f));
        // The slide's top is at y 0.015 and this sight spans 0.014 to 0.020: sunk 0.001 to stay
        // attached, with 0.005 showing.
        Part(b, Black, new(0f, 0.017f, 0.085f), new(0.004f, 0.006f, 0.006f));
        Part(b, Black, new(0f, 0.017f, -0.088f), new(0.016f, 0.006f, 0.006f));
    });

    // Rifle: long, with a stock, a curved magazine, a handguard, a carry rail and a thin barrel.
    static Mesh Machinegun() => Build("machinegun", b =>
    {
        Tilted(b, Polymer, new(0f, -0.045f, -0.005f), new(0.03f, 0.09f, 0.04f), -15f);
        Part(b, Steel, new(0f, 0.03f, 0.09f), new(0.048f, 0.06f, 0.3f));
        Part(b, Polymer, new(0f, 0.02f, -0.15f), new(0.038f, 0.07f, 0.16f));
        Part(b, Polymer, new(0f, -0.005f, -0.22f), new(0.04f, 0.12f, 0.03f));
        Tilted(b, Black, new(0f, -0.07f, 0.14f), new(0.028f, 0.15f, 0.06f), 12f);
        // From here to the muzzle each piece starts 0.01 inside the one behind: the receiver ends
        // at z 0.24, the handguard spans 0.23 to 0.45, the barrel 0.44 to 0.66 and the muzzle
        // piece 0.65 to 0.68. Resizing one means moving its neighbours, or a gap opens.
        Part(b, Polymer, new(0f, 0.03f, 0.34f), new(0.052f, 0.055f, 0.22f));
        Part(b, Black, new(0f, 0.04f, 0.55f), new(0.018f, 0.018f, 0.22f));
        Part(b, Black, new(0f, 0.04f, 0.665f), new(0.026f, 0.026f, 0.03f));
        Part(b, Black, new(0f, 0.07f, 0.12f), new(0.02f, 0.014f, 0.2f));
        Part(b, Black, new(0f, 0.065f, 0.44f), new(0.006f, 0.035f, 0.01f));
    });

    static Mesh MachinegunBolt() => Build("machinegun bolt", b => Part(b, Steel, Vector3.Zero, new(0.012f, 0.018f, 0.05f)));

    // Shotgun: a thick barrel over a magazine tube, a wooden pump and a wooden stock.
    static Mesh Shotgun() => Build("shotgun", b =>
    {
        Tilted(b, Walnut, new(0f, -0.045f, -0.01f), new(0.032f, 0.09f, 0.045f), -18f);
        Part(b, Steel, new(0f, 0.03f, 0.06f), new(0.05f, 0.065f, 0.21f));
        Part(b, Walnut, new(0f, 0.0f, -0.15f), new(0.042f, 0.08f, 0.18f));
        Part(b, Walnut, new(0f, -0.02f, -0.235f), new(0.045f, 0.13f, 0.03f));
        Part(b, Steel, new(0f, 0.045f, 0.42f), new(0.036f, 0.036f, 0.52f));
        Part(b, Black, new(0f, 0.045f, 0.685f), new(0.04f, 0.04f, 0.012f));
        Part(b, Steel, new(0f, 0.01f, 0.4f), new(0.026f, 0.026f, 0.44f));
        Part(b, Black, new(0f, -0.01f, 0.04f), new(0.012f, 0.03f, 0.006f));
    });

    static Mesh ShotgunPump() => Build("shotgun pump", b =>
    {
        Part(b, Walnut, Vector3.Zero, new(0.046f, 0.044f, 0.16f));
        // Five ribs centred from z -0.056 to 0.056; each reaches y -0.025, 0.003 below the pump's
        // underside at -0.022.
        for (int i = -2; i <= 2; i++) Part(b, Black, new(0f, -0.023f, i * 0.028f), new(0.04f, 0.004f, 0.008f));
    });

    // An ammunition crate: olive box, lighter lid and a brass plate on the front.
    static Mesh AmmoCrate() => Build("ammo box", b =>
    {
        // The crate sets colours and boxes directly because its bevels of 0.015 and 0.01 are wider
        // than Part allows. Its origin is at its foot, not its middle.
        b.Color = new Color(0.33f, 0.38f, 0.22f);
        b.AddBevelledBox(new Vector3(0f, 0.13f, 0f), new Vector3(0.5f, 0.26f, 0.3f), 0.015f);
        b.Color = new Color(0.40f, 0.45f, 0.27f);
        b.AddBevelledBox(new Vector3(0f, 0.275f, 0f), new Vector3(0.52f, 0.04f, 0.32f), 0.01f);
        b.Color = Brass;
        // The front is the -z face at -0.15; the plate spans -0.155 to -0.149, so its visible face
        // stands clear of the wood.
        b.AddBox(new Vector3(0f, 0.15f, -0.152f), new Vector3(0.16f, 0.08f, 0.006f));
        b.Color = Black;
        b.AddBox(new Vector3(0f, 0.31f, 0f), new Vector3(0.2f, 0.025f, 0.04f));
    });

    static void Part(MeshBuilder b, Color color, Vector3 center, Vector3 size)
    {
        b.Color = color;
        // The bevel is capped at a quarter of the thinnest side, so that small parts keep their
        // shape. The cap takes over below 0.016: a sight 0.004 wide gets 0.001, while the slide,
        // 0.03 at its thinnest, keeps the full 0.004.
        b.AddBevelledBox(center, size, MathF.Min(Bevel, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.25f));
    }

    /// <summary>A box leaning about x (grips and magazines), degrees positive top-forward.</summary>
    static void Tilted(MeshBuilder b, Color color, Vector3 center, Vector3 size, float degrees)
    {
        b.Color = color;
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        Vector3 e = size * 0.5f;
        // Takes signs of -1 or 1, scales them to half the size, turns the result and only then
        // adds the centre, so the box leans about its own middle and stays in place.
        Vector3 Corner(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * e.X, y * e.Y, z * e.Z), q);
        // Normals are directions, so they are turned but not moved.
        Vector3 Axis(Vector3 a) => Vector3.Transform(a, q);
        // In all six quads the corners run so that the cross product of the first two edges points
        // along the normal given; keep that order when editing.
        b.AddQuad(Corner(1, -1, -1), Corner(1, 1, -1), Corner(1, 1, 1), Corner(1, -1, 1), Axis(Vector3.UnitX));
        b.AddQuad(Corner(-1, -1, -1), Corner(-1, -1, 1), Corner(-1, 1, 1), Corner(-1, 1, -1), Axis(-Vector3.UnitX));
        b.AddQuad(Corner(-1, 1, -1), Corner(-1, 1, 1), Corner(1, 1, 1), Corner(1, 1, -1), Axis(Vector3.UnitY));
        b.AddQuad(Corner(-1, -1, -1), Corner(1, -1, -1), Corner(1, -1, 1), Corner(-1, -1, 1), Axis(-Vector3.UnitY));
        b.AddQuad(Corner(-1, -1, 1), Corner(1, -1, 1), Corner(1, 1, 1), Corner(-1, 1, 1), Axis(Vector3.UnitZ));
        b.AddQuad(Corner(-1, -1, -1), Corner(-1, 1, -1), Corner(1, 1, -1), Corner(1, -1, -1), Axis(-Vector3.UnitZ));
    }

    static Mesh Build(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh(name);
    }
}
