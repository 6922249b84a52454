namespace Emberfall.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another, taken when every condition holds and, with an
/// exit time, once the source state has played that fraction of its length; the poses cross-fade over
/// <see cref="Duration"/> seconds. Triggers used by the conditions are consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state, or null for a transition from any state.</summary>
    public string? From { get; }

    public string To { get; }

    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>Normalised time of the source state (1 = one pass) after which the transition may fire; null for none.</summary>
    public float? ExitTime { get; set; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; set; } = 0.2f;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    internal int FromIndex = -1, ToIndex = -1;

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public override string ToString() => $"{From ?? "any state"} -> {To}";
}
