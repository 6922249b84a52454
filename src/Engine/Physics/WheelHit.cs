using System.Numerics;

namespace Emberfall.Engine.Physics;

/// <summary>Where a wheel touches the ground.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Collider? Collider;

    /// <summary>The suspension force pushing the wheel off the ground, in newtons.</summary>
    public float Force;

    /// <summary>Sliding speed along the wheel's rolling direction and across it, in m/s.</summary>
    public float ForwardSlip, SidewaysSlip;

    public Vector3 ForwardDir, SidewaysDir;
}
