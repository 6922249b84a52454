using Emberfall.Engine;

namespace Emberfall.Game;

/// <summary>Removes its object a set time after set-up (0: at the end of that frame); for spawned effects.</summary>
public sealed class AutoDestroy : Component
{
    public float SecondsToDestroy;

    protected override void Setup() => Scene.Remove(SceneObject, SecondsToDestroy);
}
