using Emberfall.Engine;
using Emberfall.Engine.Physics;

#pragma warning disable CS8981 // the level files name this component in lower case

namespace Emberfall.Game;

/// <summary>A trigger volume that loads the level at build-list index 4 when the player walks in.</summary>
public sealed class srnce2 : Component, ILevelCheck
{
    const int BuildIndex = 4;

    public string? FindLevelProblem() => Scene.Engine.Levels.MissingBuildIndex(BuildIndex);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Player)) Scene.Engine.LoadLevel(BuildIndex, this);
    }
}
