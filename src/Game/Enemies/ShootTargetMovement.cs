using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>A shooting-range target sliding to and fro along its own x axis, turning whenever something is within half a metre beside it.</summary>
public sealed class ShootTargetMovement : Component
{
    const float ProbeHeight = 0.5f;
    const float ProbeLength = 0.5f;
    const int IgnoreRaycastLayer = 2;
    static readonly LayerMask DefaultRayLayers = new(~(1 << IgnoreRaycastLayer));

    public float Speed = 3f;
    bool rightmovement;

    protected override void FrameUpdate()
    {
        Vector3 right = Transform.Right;
        Vector3 probe = Transform.Position + Transform.Up * ProbeHeight;
        if (Physics.Raycast(probe, right, out _, ProbeLength, DefaultRayLayers)) rightmovement = !rightmovement;
        if (Physics.Raycast(probe, -right, out _, ProbeLength, DefaultRayLayers)) rightmovement = !rightmovement;
        float step = Speed * Time.DeltaTime;
        Transform.Position += right * (rightmovement ? step : -step);
    }
}
