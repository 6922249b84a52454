using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Navigation;

namespace Emberfall.Game;

/// <summary>
/// Where an ambusher runs while its zone has its agent switched on: to the next of its posts each
/// time. Its body keeps facing the player (its look component), so the model turns to the way it
/// runs and back to the body's facing once it kneels again; feet and travel agree.
/// </summary>
public sealed class RunBetweenPosts : Component
{
    public Transform[] Posts = [];
    /// <summary>The animated model below this object, turned toward the run.</summary>
    public Transform? Model;
    public float TurnSpeed = 720f;

    NavAgent? agent;
    bool wasRunning;
    int next;

    protected override void Setup() => agent = GetComponent<NavAgent>();

    protected override void FrameUpdate()
    {
        bool running = agent != null && agent.Enabled;
        if (running && !wasRunning && Posts.Length > 0)
        {
            agent!.SetDestination(Posts[next].Position);
            next = (next + 1) % Posts.Length;
        }
        wasRunning = running;
    }

    // After the look component has turned the body toward the player.
    protected override void LateFrameUpdate()
    {
        if (Model == null || agent == null) return;
        Vector3 travel = agent.Velocity;
        travel.Y = 0f;
        Quaternion facing = agent.Enabled && travel.LengthSquared() > 0.25f ? EngineMath.LookRotation(travel) : Transform.Rotation;
        Model.Rotation = EngineMath.RotateTowards(Model.Rotation, facing, TurnSpeed * Time.DeltaTime);
    }
}
