namespace Emberfall.Engine.Navigation;

/// <summary>The level's navigation mesh and agents. Placeholder until navigation lands.</summary>
public sealed class NavigationWorld
{
    internal NavigationWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }
}
