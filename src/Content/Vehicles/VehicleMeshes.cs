using System.Numerics;
using Emberfall.Content.Meshes;
using Emberfall.Engine.Rendering;

namespace Emberfall.Content.Vehicles;

/// <summary>
/// The vehicles' bodies in their own coordinates (x right, y up, z forward, origin at the body's
/// centre a little above the axles). Kept to a few dozen faces: the car's body is also its exact
/// collision copy, which moves every physics step.
/// </summary>
public static class VehicleMeshes
{
    /// <summary>A chunky little car: a bevelled tub, a roof on four pillars, room for a driver inside.</summary>
    public static Mesh CarBody()
    {
        var b = new MeshBuilder();
        b.AddBevelledBox(new Vector3(0f, 0.1f, 0f), new Vector3(1.76f, 0.6f, 4.2f), 0.1f);
        b.AddBevelledBox(new Vector3(0f, 1.32f, -0.35f), new Vector3(1.62f, 0.1f, 2.1f), 0.04f);
        foreach (float x in new[] { -0.76f, 0.76f })
            foreach (float z in new[] { -1.33f, 0.63f })
                b.AddBox(new Vector3(x, 0.85f, z), new Vector3(0.08f, 0.86f, 0.08f));
        return b.ToMesh("car_body");
    }

    /// <summary>The car's glass: windscreen, rear window and the two sides between the pillars.</summary>
    public static Mesh CarWindows()
    {
        var b = new MeshBuilder();
        float bottom = 0.42f, top = 1.27f, x = 0.76f, front = 0.63f, back = -1.33f;
        b.AddQuad(new(-x, bottom, front), new(x, bottom, front), new(x, top, front), new(-x, top, front), Vector3.UnitZ);
        b.AddQuad(new(-x, bottom, back), new(x, bottom, back), new(x, top, back), new(-x, top, back), -Vector3.UnitZ);
        foreach (float side in new[] { -x, x })
            b.AddQuad(new(side, bottom, back), new(side, bottom, front), new(side, top, front), new(side, top, back), new Vector3(side, 0f, 0f));
        return b.ToMesh("car_windows");
    }

    /// <summary>A motorcycle's engine, tank, seat, fork and fenders, wheels apart.</summary>
    public static Mesh MotorcycleBody()
    {
        var b = new MeshBuilder();
        b.AddBevelledBox(new Vector3(0f, 0.06f, 0.02f), new Vector3(0.3f, 0.32f, 0.5f), 0.05f);
        b.AddBevelledBox(new Vector3(0f, 0.42f, 0.24f), new Vector3(0.34f, 0.22f, 0.52f), 0.06f);
        b.AddBevelledBox(new Vector3(0f, 0.36f, -0.3f), new Vector3(0.28f, 0.1f, 0.62f), 0.03f);
        b.AddBox(new Vector3(0f, 0.28f, -0.02f), new Vector3(0.07f, 0.07f, 1.1f));
        b.AddBox(new Vector3(0f, 0.38f, -0.72f), new Vector3(0.18f, 0.05f, 0.42f));
        b.AddBox(new Vector3(0f, 0.38f, 0.72f), new Vector3(0.16f, 0.04f, 0.34f));
        foreach (float x in new[] { -0.09f, 0.09f })
            b.AddBox(new Vector3(x, 0.34f, 0.6f), new Vector3(0.045f, 0.68f, 0.045f));
        b.AddBevelledBox(new Vector3(0f, 0.6f, 0.66f), new Vector3(0.18f, 0.16f, 0.1f), 0.03f);
        b.AddBox(new Vector3(0f, 0.68f, 0.45f), new Vector3(0.05f, 0.05f, 0.32f));
        return b.ToMesh("motorcycle_body");
    }

    /// <summary>Handlebar and grips across the fork head, turned with the steering.</summary>
    public static Mesh Handlebar()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(0.62f, 0.035f, 0.035f));
        foreach (float x in new[] { -0.29f, 0.29f })
            b.AddBox(new Vector3(x, 0f, 0f), new Vector3(0.12f, 0.05f, 0.05f));
        b.AddBox(new Vector3(0f, -0.06f, 0f), new Vector3(0.05f, 0.12f, 0.05f));
        return b.ToMesh("motorcycle_handlebar");
    }

    /// <summary>A steering wheel lying in its x-z plane (turned about its own y axis).</summary>
    public static Mesh SteeringWheel()
    {
        var b = new MeshBuilder();
        const int Segments = 12;
        const float Radius = 0.18f;
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            b.AddBox(new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a) * Radius), new Vector3(0.05f, 0.03f, 0.05f));
        }
        b.AddBox(Vector3.Zero, new Vector3(Radius * 2f, 0.025f, 0.03f));
        b.AddBox(new Vector3(0f, 0f, -Radius * 0.5f), new Vector3(0.03f, 0.025f, Radius));
        return b.ToMesh("steering_wheel");
    }
}
