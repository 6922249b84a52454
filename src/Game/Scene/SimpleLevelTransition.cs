using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game;

/// <summary>A trigger volume that loads the named level when the player walks in.</summary>
public sealed class SimpleLevelTransition : Component
{
    public string DesiredLevelName = "Hub";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Player)) Scene.Engine.LoadLevel(DesiredLevelName, this);
    }
}
