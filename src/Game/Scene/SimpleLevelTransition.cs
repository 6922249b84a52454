using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>A trigger volume that loads the named level when the player walks in.</summary>
public sealed class SimpleLevelTransition : LevelTransitionVolume, ILevelCheck
{
    public string DesiredLevelName = "Hub";

    public string? FindLevelProblem() => Scene.Engine.Levels.MissingLevel(DesiredLevelName) is string missing ? $"DesiredLevelName: {missing}" : null;

    protected override void Load() => Scene.Engine.LoadLevel(DesiredLevelName, this);
}
