namespace Emberfall.Engine.Animation;

/// <summary>At a time in seconds into its clip, calls a parameterless operation by name on the animated object's components.</summary>
public readonly record struct AnimationEvent(float Time, string Operation);
