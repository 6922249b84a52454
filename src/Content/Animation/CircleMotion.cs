using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Content.Animation;

/// <summary>Moves its object round a circle about where it started, for sample targets.</summary>
public sealed class CircleMotion : Component
{
    public float Radius = 0.2f;
    public float Speed = 1f;

    /// <summary>The circle's plane: its normal in the parent's space.</summary>
    public Vector3 Axis = Vector3.UnitZ;

    public float Phase;

    Vector3 centre;

    protected override void Setup() => centre = Transform.LocalPosition;

    protected override void FrameUpdate()
    {
        Phase += Speed * Time.DeltaTime;
        Vector3 axis = EngineMath.NormalizeOrZero(Axis);
        if (axis == Vector3.Zero) return;
        Vector3 u = EngineMath.NormalizeOrZero(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 v = Vector3.Cross(axis, u);
        Transform.LocalPosition = centre + (u * MathF.Cos(Phase) + v * MathF.Sin(Phase)) * Radius;
    }
}
