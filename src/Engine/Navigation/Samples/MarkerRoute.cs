using System.Numerics;

namespace Emberfall.Engine.Navigation.Samples;

/// <summary>Moves its object from point to point at a steady speed, round and round.</summary>
public sealed class MarkerRoute : Component
{
    public Vector3[] Points = [];
    public float Speed = 2.5f;

    int next;

    protected override void FrameUpdate()
    {
        if (Points.Length == 0) return;
        next %= Points.Length;
        Vector3 p = EngineMath.MoveTowards(Transform.Position, Points[next], Speed * Time.DeltaTime);
        Transform.Position = p;
        if (EngineMath.PointsEqual(p, Points[next])) next++;
    }
}
