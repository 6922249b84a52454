namespace Emberfall.Engine.Navigation.Samples;

/// <summary>Keeps the agent on the same object heading for the marker, wherever the marker goes.</summary>
public sealed class FollowMarker : Component
{
    public Transform? Marker;

    NavAgent? agent;

    protected override void Setup() => agent = GetComponent<NavAgent>();

    protected override void FrameUpdate()
    {
        if (agent != null && Marker != null) agent.SetDestination(Marker.Position);
    }
}
