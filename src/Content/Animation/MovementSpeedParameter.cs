using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Content.Animation;

/// <summary>
/// Feeds how fast its object moves over the ground (metres per second, smoothed) into a float of its
/// animator, for characters whose own code sets no animation parameters (the patrolling soldier).
/// </summary>
public sealed class MovementSpeedParameter : Component
{
    public string Parameter = "speed";

    /// <summary>How quickly the value follows the measured speed, per second.</summary>
    public float Smoothing = 8f;

    Animator? animator;
    Vector3 last;
    float speed;

    protected override void Setup()
    {
        animator = GetComponent<Animator>();
        last = Transform.Position;
    }

    protected override void FrameUpdate()
    {
        float dt = Time.DeltaTime;
        Vector3 now = Transform.Position;
        if (dt > 0f)
        {
            Vector3 moved = now - last;
            float measured = MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z) / dt;
            speed = EngineMath.Lerp(speed, measured, Smoothing * dt);
        }
        last = now;
        animator?.SetFloat(Parameter, speed);
    }
}
