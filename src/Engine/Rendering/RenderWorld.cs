namespace Emberfall.Engine.Rendering;

/// <summary>The level's cameras, lights, renderers and effects, as the backend draws them. Placeholder.</summary>
public sealed class RenderWorld
{
    internal RenderWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }
}
