namespace Emberfall.Game;

/// <summary>A trigger volume that loads the named level when the player walks in.</summary>
public sealed class SimpleLevelTransition : LevelTransitionVolume
{
    public string DesiredLevelName = "Hub";

    protected override void Load() => Scene.Engine.LoadLevel(DesiredLevelName);
}
