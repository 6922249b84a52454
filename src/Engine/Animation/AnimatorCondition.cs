namespace Emberfall.Engine.Animation;

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
}

/// <summary>One test a transition needs; all of a transition's conditions must hold.</summary>
public sealed class AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0f)
{
    public string Parameter { get; } = parameter;

    public ConditionMode Mode { get; } = mode;

    public float Threshold { get; } = threshold;

    internal int ParameterIndex = -1;
    internal bool IsTrigger;
}
