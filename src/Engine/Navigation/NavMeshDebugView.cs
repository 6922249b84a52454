using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.Navigation;

/// <summary>Shows the level's navigation mesh in the debug overlay; agents draw their own paths.</summary>
public sealed class NavMeshDebugView : Component
{
    protected override void OnEditorDraw(DebugDraw draw) => Scene.Navigation.DrawMesh(draw);
}
