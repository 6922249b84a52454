using Emberfall.Engine;

namespace Emberfall.Content.Animation;

/// <summary>Writes the game's animation events to the log, so a sample shows when each one fires.</summary>
public sealed class AnimationEventEcho : Component
{
    public void nomove() => Echo("nomove");
    public void move() => Echo("move");
    public void noik() => Echo("noik");
    public void ik() => Echo("ik");
    public void roll() => Echo("roll");
    public void rollout() => Echo("rollout");
    public void reload() => Echo("reload");
    public void uppunch() => Echo("uppunch");
    public void Rpunch() => Echo("Rpunch");
    public void Lpunch() => Echo("Lpunch");
    public void AttackHitEvent() => Echo("AttackHitEvent");

    void Echo(string name) => Log.Info($"{SceneObject.Name}: animation event {name}");
}
