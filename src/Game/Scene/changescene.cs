using Emberfall.Engine;

#pragma warning disable CS8981 // the level files name this component in lower case

namespace Emberfall.Game;

/// <summary>Loads a level by name from a menu button's click handler.</summary>
public sealed class changescene : Component
{
    public void OnClick(string sceneName) => Scene.Engine.LoadLevel(sceneName, this);
}
