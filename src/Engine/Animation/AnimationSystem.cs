namespace Emberfall.Engine.Animation;

/// <summary>Updates the level's animation controllers and runs their IK pass. Placeholder until animation lands.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Update(float dt) { }
}
