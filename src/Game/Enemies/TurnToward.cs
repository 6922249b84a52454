using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>Turns an upright character about its vertical axis toward a point, at most so many degrees.</summary>
public static class TurnToward
{
    public static void Point(Transform self, Vector3 point, float maxDegrees)
    {
        Vector3 to = point - self.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        self.Rotation = EngineMath.RotateTowards(self.Rotation, EngineMath.LookRotation(to), maxDegrees);
    }
}
