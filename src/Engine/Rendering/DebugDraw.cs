using System.Numerics;

namespace Emberfall.Engine.Rendering;

/// <summary>Lines, spheres and boxes in a colour, collected for the debug overlay. Placeholder.</summary>
public sealed class DebugDraw
{
    public void Line(Vector3 from, Vector3 to, Color color) { }

    public void Clear() { }
}
