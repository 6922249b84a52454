/*
 * Draws the collected debug shapes as wireframes with raylib. Positions and colours go through
 * RaylibFrame just before each call; Line does so itself, so it must be given engine coordinates.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>Draws the frame's editor drawing (lines, wire spheres, wire boxes) inside the 3D pass.</summary>
static class DebugDrawing
{
    public static void Draw(DebugDraw draw)
    {
        IReadOnlyList<DebugLine> lines = draw.Lines;
        for (int i = 0; i < lines.Count; i++) Line(lines[i].From, lines[i].To, lines[i].Color);

        IReadOnlyList<DebugSphere> spheres = draw.Spheres;
        for (int i = 0; i < spheres.Count; i++)
        {
            DebugSphere s = spheres[i];
            Raylib_cs.Color c = RaylibFrame.Color(s.Color);
            Vector3 p = RaylibFrame.Point(s.Center);
            // raylib's circle lies in the XY plane; the turns about X and Y give the XZ and YZ
            // circles, and the third stays unturned.
            RL.DrawCircle3D(p, s.Radius, Vector3.UnitX, 90f, c);
            RL.DrawCircle3D(p, s.Radius, Vector3.UnitY, 90f, c);
            RL.DrawCircle3D(p, s.Radius, Vector3.UnitZ, 0f, c);
        }

        IReadOnlyList<DebugBox> boxes = draw.Boxes;
        // Reserved once outside the loop, as stack memory is freed only on return.
        Span<Vector3> corner = stackalloc Vector3[8];
        for (int i = 0; i < boxes.Count; i++)
        {
            DebugBox b = boxes[i];
            Vector3 e = b.Size * 0.5f;
            for (int k = 0; k < 8; k++)
            {
                // Bits 0, 1 and 2 of k pick the sides in X, Y and Z: k = 5 is +X, -Y, +Z.
                var local = new Vector3((k & 1) == 0 ? -e.X : e.X, (k & 2) == 0 ? -e.Y : e.Y, (k & 4) == 0 ? -e.Z : e.Z);
                corner[k] = b.Center + Vector3.Transform(local, b.Rotation);
            }
            // Corners on one edge differ in a single bit; going only from clear to set draws each
            // of the 12 edges once.
            for (int k = 0; k < 8; k++)
                for (int bit = 1; bit < 8; bit <<= 1)
                    if ((k & bit) == 0) Line(corner[k], corner[k | bit], b.Color);
        }
    }

    static void Line(Vector3 a, Vector3 b, Color color) => RL.DrawLine3D(RaylibFrame.Point(a), RaylibFrame.Point(b), RaylibFrame.Color(color));
}
