namespace Emberfall.Engine.Animation;

/// <summary>
/// One layer of a controller: a state machine whose pose overrides the layers below on the bones of
/// its mask, mixed by the layer's weight.
/// </summary>
public sealed class AnimatorLayer(string name)
{
    public string Name { get; } = name;

    /// <summary>Weight at start; the base layer always counts fully.</summary>
    public float DefaultWeight { get; set; } = 1f;

    /// <summary>Adds its rotations on top of the layers below instead of replacing them.</summary>
    public bool Additive { get; set; }

    /// <summary>Whether the IK callback runs for this layer.</summary>
    public bool IKPass { get; set; }

    /// <summary>The bones this layer drives; empty means every bone.</summary>
    public List<HumanBone> Mask { get; } = new();

    public List<AnimatorState> States { get; } = new();

    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>The state the layer starts in; the first state when null.</summary>
    public string? DefaultState { get; set; }

    internal bool[] MaskFlags = [];
    internal int DefaultStateIndex;
    internal AnimatorTransition[][] TransitionsFrom = [];
    internal AnimatorTransition[] AnyStateTransitions = [];

    public AnimatorState AddState(string stateName, Motion motion, float speed = 1f)
    {
        var state = new AnimatorState(stateName, motion) { Speed = speed };
        States.Add(state);
        return state;
    }

    public AnimatorState AddState(string stateName, AnimationClip clip, float speed = 1f) => AddState(stateName, new ClipMotion(clip), speed);

    /// <summary>Adds a transition; a null source means from any state.</summary>
    public AnimatorTransition AddTransition(string? from, string to, float duration = 0.2f, float? exitTime = null)
    {
        var t = new AnimatorTransition(from, to) { Duration = duration, ExitTime = exitTime };
        Transitions.Add(t);
        return t;
    }

    public int FindState(string stateName)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == stateName) return i;
        return -1;
    }

    public override string ToString() => Name;
}
