namespace Emberfall.Engine.Animation;

/// <summary>A state of a layer's state machine: the motion it plays and at what speed.</summary>
public sealed class AnimatorState(string name, Motion motion)
{
    public string Name { get; } = name;

    public Motion Motion { get; } = motion;

    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Triggers cleared while this state plays. Enemies set the trigger of the state they want every
    /// frame; without this a trigger set while already there would linger and drag the machine back later.
    /// </summary>
    public List<string> AbsorbedTriggers { get; } = new();

    internal int[] AbsorbedIndices = [];

    public override string ToString() => Name;
}
