using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>A trigger volume that loads the level at a fixed build-list index when the player walks in.</summary>
public abstract class BuildIndexTransition(int buildIndex) : Component, ILevelCheck
{
    public string? FindLevelProblem() => Scene.Engine.Levels.MissingBuildIndex(buildIndex);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Player)) Scene.Engine.LoadLevel(buildIndex, this);
    }
}
