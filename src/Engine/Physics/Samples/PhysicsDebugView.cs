using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.Physics.Samples;

/// <summary>Shows collider outlines, contact points and wheel rays while the debug overlay is on.</summary>
public sealed class PhysicsDebugView : Component
{
    protected override void OnEditorDraw(DebugDraw draw) => Physics.DrawDebug(draw);
}
