using System.Numerics;

namespace Emberfall.Engine.Navigation;

/// <summary>A solid oriented box in world space: ground slabs, walls, crates, stair steps, ramps.</summary>
public readonly record struct NavBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation)
{
    /// <summary>The rotation normalised; identity for a zero quaternion.</summary>
    public Quaternion UnitRotation => Rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(Rotation) : Quaternion.Identity;
}

/// <summary>
/// What the baker rasterises: solid boxes and loose triangles, all in world space. The scene adapter
/// fills it from static colliders; tests and tools may fill it directly.
/// </summary>
public sealed class NavGeometry
{
    public List<NavBox> Boxes { get; } = new();

    /// <summary>Triangle corners, three per triangle.</summary>
    public List<Vector3> Triangles { get; } = new();

    public bool IsEmpty => Boxes.Count == 0 && Triangles.Count < 3;

    public NavGeometry AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        Boxes.Add(new NavBox(center, size * 0.5f, rotation));
        return this;
    }

    public NavGeometry AddBox(Vector3 center, Vector3 size) => AddBox(center, size, Quaternion.Identity);

    public NavGeometry AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
        return this;
    }

    /// <summary>A hash of every number the bake reads, with the settings, to key the bake cache.</summary>
    internal ulong ContentHash(NavigationSettings settings)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        void MixV(Vector3 v) { Mix(v.X); Mix(v.Y); Mix(v.Z); }
        foreach (NavBox b in Boxes)
        {
            MixV(b.Center);
            MixV(b.HalfExtents);
            Mix(b.Rotation.X); Mix(b.Rotation.Y); Mix(b.Rotation.Z); Mix(b.Rotation.W);
        }
        Mix(float.NaN);
        foreach (Vector3 v in Triangles) MixV(v);
        Mix(settings.AgentRadius); Mix(settings.AgentHeight); Mix(settings.MaxSlope);
        Mix(settings.StepHeight); Mix(settings.CellSize); Mix(settings.MaxCells);
        Mix(BitConverter.Int32BitsToSingle(settings.WalkableLayers.Value));
        return h;
    }
}
