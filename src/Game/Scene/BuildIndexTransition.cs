using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>A trigger volume that loads the level at a fixed build-list index when the player walks in.</summary>
public abstract class BuildIndexTransition(int buildIndex) : LevelTransitionVolume, ILevelCheck
{
    public string? FindLevelProblem() => Scene.Engine.Levels.MissingBuildIndex(buildIndex);

    protected override void Load() => Scene.Engine.LoadLevel(buildIndex, this);
}
