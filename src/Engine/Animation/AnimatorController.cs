/*
 * Parameters and layers are gathered by name first, then Validate turns those names into array
 * indices that it writes into the layers, states, transitions and conditions themselves. Values
 * live outside this class, so a parameter's index is the key that ties a caller's storage to the
 * definition. Indices follow the order of adding and do not shift, because parameters can be added
 * but not removed. Finish the states and transitions before calling Validate: it returns at once
 * when it has already succeeded, and only adding a parameter or a layer through the controller
 * makes it run again.
 */
namespace Emberfall.Engine.Animation;

/// <summary>
/// The shared definition of how a character animates: its parameters and its layers of state
/// machines. Many animators play one controller; each keeps its own parameter values and states.
/// </summary>
public sealed class AnimatorController(string name)
{
    readonly List<(string Name, AnimatorParameterType Type, float Default)> parameters = new();
    /// <summary>
    /// Maps a name to its position in the parameters list; the comparison is ordinal, so "Speed"
    /// and "speed" are two parameters.
    /// </summary>
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    bool resolved;

    public string Name { get; } = name;

    /// <summary>Where the definition came from (a content file), for messages.</summary>
    public string Source { get; init; } = "";

    public List<AnimatorLayer> Layers { get; } = new();

    public int ParameterCount => parameters.Count;

    public string ParameterName(int index) => parameters[index].Name;

    public AnimatorParameterType ParameterType(int index) => parameters[index].Type;

    internal float ParameterDefault(int index) => parameters[index].Default;

    /// <summary>
    /// Bool and trigger defaults are squeezed to 0 or 1, so a bool given 0.5 starts as 1, while a
    /// float keeps its default as given. Returns the controller so that calls can be chained.
    /// </summary>
    public AnimatorController AddParameter(string parameter, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (parameterIndex.ContainsKey(parameter)) throw new AnimationDataException($"{Label}: parameter '{parameter}' is defined twice");
        // The count is read before the list grows, so it equals the index the new entry is about
        // to get.
        parameterIndex[parameter] = parameters.Count;
        parameters.Add((parameter, type, type == AnimatorParameterType.Float ? defaultValue : defaultValue != 0f ? 1f : 0f));
        resolved = false;
        return this;
    }

    public AnimatorLayer AddLayer(string layerName)
    {
        var layer = new AnimatorLayer(layerName);
        Layers.Add(layer);
        resolved = false;
        return layer;
    }

    /// <summary>The index of a parameter, or -1.</summary>
    public int FindParameter(string parameter) => parameterIndex.TryGetValue(parameter, out int i) ? i : -1;

    string Label => string.IsNullOrEmpty(Source) ? $"controller '{Name}'" : Source;

    /// <summary>
    /// Looks up a parameter that must be a float and throws otherwise; the where text opens the
    /// message, so it should name the entry that asked.
    /// </summary>
    internal int ResolveFloat(string parameter, string where)
    {
        int i = FindParameter(parameter);
        if (i < 0) throw new AnimationDataException($"{where}: unknown parameter '{parameter}' (parameters: {ParameterList()})");
        if (parameters[i].Type != AnimatorParameterType.Float) throw new AnimationDataException($"{where}: parameter '{parameter}' is not a float");
        return i;
    }

    string ParameterList()
    {
        var names = new List<string>();
        foreach (var p in parameters) names.Add(p.Name);
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    /// <summary>
    /// Checks every name the layers use and prepares the lookups animators need. Throws an
    /// <see cref="AnimationDataException"/> naming the entry at fault.
    /// </summary>
    public void Validate()
    {
        if (resolved) return;
        if (Layers.Count == 0) throw new AnimationDataException($"{Label}: no layers");
        for (int l = 0; l < Layers.Count; l++)
        {
            AnimatorLayer layer = Layers[l];
            string where = $"{Label}: layer '{layer.Name}'";
            if (layer.States.Count == 0) throw new AnimationDataException($"{where}: no states");

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (AnimatorState s in layer.States)
            {
                if (!seen.Add(s.Name)) throw new AnimationDataException($"{where}: state '{s.Name}' is defined twice");
                s.Motion.Resolve(this, $"{where}, state '{s.Name}'");
                s.Motion.FindEvents();
                // Runs parallel to AbsorbedTriggers and is handed to the state only once each name
                // has proved to be a trigger.
                var absorbed = new int[s.AbsorbedTriggers.Count];
                for (int i = 0; i < absorbed.Length; i++)
                {
                    int p = FindParameter(s.AbsorbedTriggers[i]);
                    if (p < 0 || parameters[p].Type != AnimatorParameterType.Trigger)
                        throw new AnimationDataException($"{where}, state '{s.Name}': '{s.AbsorbedTriggers[i]}' is not a trigger parameter (parameters: {ParameterList()})");
                    absorbed[i] = p;
                }
                s.AbsorbedIndices = absorbed;
            }

            // Without a named default the first state is used; index 0 is valid because an empty
            // layer was refused above.
            layer.DefaultStateIndex = layer.DefaultState == null ? 0 : StateIndex(layer, layer.DefaultState, $"{where}, default state");

            // An empty mask means the layer covers the whole skeleton; otherwise just the listed
            // bones are flagged.
            layer.MaskFlags = new bool[HumanSkeleton.BoneCount];
            if (layer.Mask.Count == 0) Array.Fill(layer.MaskFlags, true);
            foreach (HumanBone b in layer.Mask) layer.MaskFlags[(int)b] = true;

            var from = new List<AnimatorTransition>[layer.States.Count];
            for (int i = 0; i < from.Length; i++) from[i] = new List<AnimatorTransition>();
            var any = new List<AnimatorTransition>();
            foreach (AnimatorTransition t in layer.Transitions)
            {
                string tw = $"{where}, transition '{t}'";
                // A null From stands for any state and is stored as -1, which the sorting into
                // lists below relies on.
                t.FromIndex = t.From == null ? -1 : StateIndex(layer, t.From, tw);
                t.ToIndex = StateIndex(layer, t.To, tw);
                // The negated comparison also catches NaN, for which "< 0" would be false;
                // IsFinite then refuses positive infinity.
                if (!(t.Duration >= 0f) || !float.IsFinite(t.Duration)) throw new AnimationDataException($"{tw}: duration must be 0 or more seconds");
                if (t.ExitTime is float e && (!(e >= 0f) || !float.IsFinite(e))) throw new AnimationDataException($"{tw}: exit time must be 0 or more");
                foreach (AnimatorCondition c in t.Conditions)
                {
                    int p = FindParameter(c.Parameter);
                    if (p < 0) throw new AnimationDataException($"{tw}: unknown parameter '{c.Parameter}' (parameters: {ParameterList()})");
                    AnimatorParameterType type = parameters[p].Type;
                    bool numeric = c.Mode is ConditionMode.Greater or ConditionMode.Less;
                    // Greater and Less go with floats, If and IfNot with bools and triggers.
                    // Greater on a bool gives true != false and throws, and so does If on a float,
                    // with false != true.
                    if (numeric != (type == AnimatorParameterType.Float))
                        throw new AnimationDataException($"{tw}: condition '{c.Mode}' does not suit the {type.ToString().ToLowerInvariant()} parameter '{c.Parameter}'");
                    if (type == AnimatorParameterType.Trigger && c.Mode != ConditionMode.If)
                        throw new AnimationDataException($"{tw}: trigger '{c.Parameter}' can only be tested for being set");
                    c.ParameterIndex = p;
                    c.IsTrigger = type == AnimatorParameterType.Trigger;
                }
                if (t.FromIndex < 0) any.Add(t); else from[t.FromIndex].Add(t);
            }
            layer.AnyStateTransitions = any.ToArray();
            // Indexed by the source state's index; a state with no way out gets an empty array,
            // not null. Within each array the transitions keep the order in which the layer lists
            // them.
            layer.TransitionsFrom = new AnimatorTransition[from.Length][];
            for (int i = 0; i < from.Length; i++) layer.TransitionsFrom[i] = from[i].ToArray();
        }
        // Set last, so a run that threw leaves the flag false and the next call checks everything
        // again.
        resolved = true;
    }

    static int StateIndex(AnimatorLayer layer, string state, string where)
    {
        int i = layer.FindState(state);
        if (i >= 0) return i;
        var names = new List<string>();
        foreach (AnimatorState s in layer.States) names.Add(s.Name);
        throw new AnimationDataException($"{where}: unknown state '{state}' (states: {string.Join(", ", names)})");
    }

    public override string ToString() => Name;
}
