using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>A trigger volume that loads the named level when the player walks in.</summary>
public sealed class SimpleLevelTransition : Component, ILevelCheck
{
    public string DesiredLevelName = "Hub";

    public string? FindLevelProblem() => Scene.Engine.Levels.MissingLevel(DesiredLevelName) is string missing ? $"DesiredLevelName: {missing}" : null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Player)) Scene.Engine.LoadLevel(DesiredLevelName, this);
    }
}
