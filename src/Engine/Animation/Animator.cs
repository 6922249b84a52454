using System.Numerics;

namespace Emberfall.Engine.Animation;

/// <summary>
/// The animation controller of a humanoid character: plays a controller's layered state machines on the
/// bone objects under this object (named after <see cref="HumanBone"/>), holds the parameter values game
/// code writes, raises the clips' events on this object's components, and pins hands and feet to IK
/// goals and turns the head toward a look-at point in the IK pass. Disabled, it leaves the pose as it is.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The controller to play from activation on; level files name it (content/animation/NAME.json).</summary>
    public AnimatorController? Controller;

    /// <summary>Playback speed of every layer.</summary>
    public float Speed = 1f;

    AnimatorController? controller;
    float[] values = [];
    LayerPlayback[] layers = [];
    readonly Transform?[] bones = new Transform?[HumanSkeleton.BoneCount];
    readonly Quaternion[] restRotations = new Quaternion[HumanSkeleton.BoneCount];
    Vector3 restHips;
    bool bound;
    readonly Pose pose = new(), layerPose = new();
    // Blend weights of each state, worked out at most once per evaluation (parameters do not change within one).
    float[][][] stateWeights = [];
    int[][] weightStamps = [];
    int evaluation;
    readonly HashSet<string> warned = new(StringComparer.Ordinal), unansweredEvents = new(StringComparer.Ordinal);
    readonly LimbGoal[] goals = new LimbGoal[4];
    LookAt lookAt;

    sealed class LayerPlayback
    {
        public int State;
        public float Time, PreviousTime;
        public int Next = -1;
        public float NextTime;
        public float FadeElapsed, FadeDuration;
        public float Weight;
    }

    struct LimbGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight, RotationWeight;
        public Vector3 Hint;
        public float HintWeight;
    }

    struct LookAt
    {
        public Vector3 Position;
        public float Weight, Body, Head, Clamp;
    }

    // ---- controller ----

    /// <summary>The controller being played; setting it restarts every layer with default parameters.</summary>
    public AnimatorController? RuntimeController
    {
        get => controller;
        set
        {
            value?.Validate();
            controller = Controller = value;
            if (value == null) { values = []; layers = []; return; }
            values = new float[value.ParameterCount];
            for (int i = 0; i < values.Length; i++) values[i] = value.ParameterDefault(i);
            layers = new LayerPlayback[value.Layers.Count];
            for (int l = 0; l < layers.Length; l++)
            {
                AnimatorLayer layer = value.Layers[l];
                layers[l] = new LayerPlayback { State = layer.DefaultStateIndex, Weight = l == 0 ? 1f : layer.DefaultWeight };
            }
            stateWeights = new float[layers.Length][][];
            weightStamps = new int[layers.Length][];
            for (int l = 0; l < layers.Length; l++)
            {
                List<AnimatorState> states = value.Layers[l].States;
                stateWeights[l] = new float[states.Count][];
                weightStamps[l] = new int[states.Count];
                for (int s = 0; s < states.Count; s++) stateWeights[l][s] = new float[states[s].Motion.ClipCount];
            }
        }
    }

    public int LayerCount => layers.Length;

    protected override void OnActivate()
    {
        if (Controller != controller)
        {
            try { RuntimeController = Controller; }
            catch (AnimationDataException e)
            {
                // A controller built in code with a mistake: say so and keep what was playing.
                Log.Error($"{SceneObject.Path}: {e.Message}");
                Controller = controller;
            }
        }
        Scene.Animation.Register(this);
    }

    protected override void OnDeactivate() => Scene.Animation.Unregister(this);

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0 && float.IsFinite(value)) values[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        return i >= 0 ? values[i] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0) values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        return i >= 0 && values[i] != 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 0f;
    }

    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        return i >= 0 && values[i] != 0f;
    }

    int Parameter(string name, AnimatorParameterType type)
    {
        int i = controller?.FindParameter(name) ?? -1;
        if (i >= 0 && controller!.ParameterType(i) == type) return i;
        if (warned.Add(name))
        {
            string why = i >= 0 ? $"is a {controller!.ParameterType(i).ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}"
                : controller == null ? "cannot be set: no controller" : $"does not exist in controller '{controller.Name}'";
            Log.Warning($"{SceneObject.Path}: animator parameter '{name}' {why}; ignored");
        }
        return -1;
    }

    // ---- layers and states ----

    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer < (uint)layers.Length && layer > 0 && float.IsFinite(weight)) layers[layer].Weight = EngineMath.Clamp01(weight);
    }

    public float GetLayerWeight(int layer) => (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0f;

    public int GetLayerIndex(string layerName)
    {
        if (controller == null) return -1;
        for (int i = 0; i < controller.Layers.Count; i++)
            if (controller.Layers[i].Name == layerName) return i;
        return -1;
    }

    /// <summary>The state a layer plays (the destination while cross-fading), or "" without a controller.</summary>
    public string GetCurrentStateName(int layer = 0)
    {
        if ((uint)layer >= (uint)layers.Length) return "";
        LayerPlayback p = layers[layer];
        return controller!.Layers[layer].States[p.Next >= 0 ? p.Next : p.State].Name;
    }

    public bool IsInState(string state, int layer = 0) => GetCurrentStateName(layer) == state;

    public bool IsInTransition(int layer = 0) => (uint)layer < (uint)layers.Length && layers[layer].Next >= 0;

    /// <summary>Normalised time of the current state (1 = one pass of its motion).</summary>
    public float GetNormalizedTime(int layer = 0)
    {
        if ((uint)layer >= (uint)layers.Length) return 0f;
        LayerPlayback p = layers[layer];
        return p.Next >= 0 ? p.NextTime : p.Time;
    }

    /// <summary>Jumps a layer to a state at once.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if ((uint)layer >= (uint)layers.Length) return;
        int s = controller!.Layers[layer].FindState(state);
        if (s < 0) { WarnUnknownState(state); return; }
        LayerPlayback p = layers[layer];
        p.State = s;
        p.Time = normalizedTime;
        p.Next = -1;
    }

    /// <summary>Cross-fades a layer into a state over a number of seconds.</summary>
    public void CrossFade(string state, float duration, int layer = 0)
    {
        if ((uint)layer >= (uint)layers.Length) return;
        int s = controller!.Layers[layer].FindState(state);
        if (s < 0) { WarnUnknownState(state); return; }
        StartTransition(layers[layer], s, duration, 0f);
    }

    void WarnUnknownState(string state)
    {
        if (warned.Add("state:" + state)) Log.Warning($"{SceneObject.Path}: no animator state '{state}'; ignored");
    }

    // ---- bones ----

    /// <summary>The bone object of the character's skeleton, or null when the skeleton has no such bone.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        EnsureBound();
        return (uint)bone < (uint)bones.Length ? bones[(int)bone] : null;
    }

    public bool IsHuman
    {
        get { EnsureBound(); return bound; }
    }

    /// <summary>Finds the bones again and takes their current placement as the rest pose.</summary>
    public void Rebind()
    {
        bound = false;
        EnsureBound();
    }

    void EnsureBound()
    {
        if (bound) return;
        HumanSkeleton.Find(Transform, bones);
        if (bones[(int)HumanBone.Hips] == null) return;
        for (int b = 0; b < bones.Length; b++) restRotations[b] = bones[b]?.LocalRotation ?? Quaternion.Identity;
        restHips = bones[(int)HumanBone.Hips]!.LocalPosition;
        bound = true;
    }

    /// <summary>In the IK pass: overrides a bone's local rotation (after the animation, before the limb goals).</summary>
    public void SetBoneLocalRotation(HumanBone bone, Quaternion localRotation)
    {
        Transform? t = GetBoneTransform(bone);
        if (t != null && EngineMath.IsFinite(localRotation)) t.LocalRotation = localRotation;
    }

    // ---- IK goals and look-at, set in the IK callbacks of each frame ----

    public void SetIKPosition(IKGoal goal, Vector3 position)
    {
        if (EngineMath.IsFinite(position)) goals[(int)goal].Position = position;
    }

    public void SetIKRotation(IKGoal goal, Quaternion rotation)
    {
        if (EngineMath.IsFinite(rotation)) goals[(int)goal].Rotation = Quaternion.Normalize(rotation);
    }

    public void SetIKPositionWeight(IKGoal goal, float weight) => goals[(int)goal].PositionWeight = Weight(weight);

    public void SetIKRotationWeight(IKGoal goal, float weight) => goals[(int)goal].RotationWeight = Weight(weight);

    public Vector3 GetIKPosition(IKGoal goal) => goals[(int)goal].Position;

    public Quaternion GetIKRotation(IKGoal goal) => goals[(int)goal].Rotation;

    public float GetIKPositionWeight(IKGoal goal) => goals[(int)goal].PositionWeight;

    public float GetIKRotationWeight(IKGoal goal) => goals[(int)goal].RotationWeight;

    /// <summary>A point the elbow or knee of that limb should bend toward.</summary>
    public void SetIKHintPosition(IKGoal goal, Vector3 position)
    {
        if (EngineMath.IsFinite(position)) goals[(int)goal].Hint = position;
    }

    public void SetIKHintPositionWeight(IKGoal goal, float weight) => goals[(int)goal].HintWeight = Weight(weight);

    public void SetLookAtPosition(Vector3 position)
    {
        if (EngineMath.IsFinite(position)) lookAt.Position = position;
    }

    /// <summary>
    /// Overall weight; the shares of the body (spine) and head; eyes (this skeleton has none); and the
    /// clamp: 0 lets the head turn freely, 0.5 up to 90 degrees, 1 not at all.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookAt.Weight = Weight(weight);
        lookAt.Body = Weight(bodyWeight);
        lookAt.Head = Weight(headWeight);
        lookAt.Clamp = Weight(clampWeight);
    }

    static float Weight(float w) => float.IsFinite(w) ? EngineMath.Clamp01(w) : 0f;

    // ---- evaluation, called by the animation system ----

    internal void Evaluate(float dt)
    {
        if (controller == null) return;
        EnsureBound();
        evaluation++;
        float step = dt * (float.IsFinite(Speed) ? Speed : 0f);
        for (int l = 0; l < layers.Length; l++)
        {
            AnimatorLayer layer = controller.Layers[l];
            LayerPlayback p = layers[l];
            bool raiseEvents = l == 0 || p.Weight > 0f;
            Advance(l, layer, p, step, raiseEvents);
            if (p.Next < 0) ChooseTransition(layer, p);
            Absorb(layer.States[p.State]);
            if (p.Next >= 0) Absorb(layer.States[p.Next]);
        }
        if (!bound) return;
        BuildPose();
        Apply();
    }

    void Advance(int l, AnimatorLayer layer, LayerPlayback p, float step, bool raiseEvents)
    {
        AnimatorState current = layer.States[p.State];
        float from = p.PreviousTime = p.Time;
        p.Time += step * current.Speed / MotionLength(l, p.State);
        if (raiseEvents) RaiseEvents(l, p.State, from, p.Time);
        if (p.Next < 0) return;

        AnimatorState next = layer.States[p.Next];
        from = p.NextTime;
        p.NextTime += step * next.Speed / MotionLength(l, p.Next);
        if (raiseEvents) RaiseEvents(l, p.Next, from, p.NextTime);
        p.FadeElapsed += MathF.Abs(step);
        if (p.FadeElapsed >= p.FadeDuration)
        {
            p.State = p.Next;
            p.PreviousTime = from;
            p.Time = p.NextTime;
            p.Next = -1;
        }
    }

    void ChooseTransition(AnimatorLayer layer, LayerPlayback p)
    {
        AnimatorTransition[] any = layer.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            AnimatorTransition t = any[i];
            if (t.ToIndex == p.State && !t.CanTransitionToSelf) continue;
            if (TryTake(layer, t, p)) return;
        }
        AnimatorTransition[] own = layer.TransitionsFrom[p.State];
        for (int i = 0; i < own.Length; i++)
            if (TryTake(layer, own[i], p)) return;
    }

    bool TryTake(AnimatorLayer layer, AnimatorTransition t, LayerPlayback p)
    {
        if (t.ExitTime is float exit && !PassedExitTime(layer.States[p.State].Motion, exit, p)) return false;
        List<AnimatorCondition> conditions = t.Conditions;
        for (int c = 0; c < conditions.Count; c++)
        {
            AnimatorCondition cond = conditions[c];
            float v = values[cond.ParameterIndex];
            bool holds = cond.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > cond.Threshold,
                _ => v < cond.Threshold,
            };
            if (!holds) return false;
        }
        for (int c = 0; c < conditions.Count; c++)
            if (conditions[c].IsTrigger) values[conditions[c].ParameterIndex] = 0f;
        StartTransition(p, t.ToIndex, t.Duration, t.Offset);
        return true;
    }

    // Below one pass, a looping state offers its exit at that point of every pass, not at any time after the first.
    static bool PassedExitTime(Motion motion, float exit, LayerPlayback p)
    {
        if (exit >= 1f || !motion.GetClip(0).Loop) return p.Time >= exit;
        return MathF.Floor(p.Time - exit) > MathF.Floor(p.PreviousTime - exit) || p.Time == exit;
    }

    static void StartTransition(LayerPlayback p, int to, float duration, float offset)
    {
        if (duration <= 0f)
        {
            p.State = to;
            p.Time = offset;
            p.Next = -1;
            return;
        }
        p.Next = to;
        p.NextTime = offset;
        p.FadeElapsed = 0f;
        p.FadeDuration = duration;
    }

    void Absorb(AnimatorState state)
    {
        int[] absorbed = state.AbsorbedIndices;
        for (int i = 0; i < absorbed.Length; i++) values[absorbed[i]] = 0f;
    }

    /// <summary>Length of one pass of a motion: a blend tree's clips keep step, so it is their weighted mean.</summary>
    float MotionLength(int layer, int state)
    {
        Motion motion = controller!.Layers[layer].States[state].Motion;
        int n = motion.ClipCount;
        if (n == 1) return motion.GetClip(0).Length;
        float[] w = Weights(layer, state);
        float length = 0f;
        for (int i = 0; i < n; i++) length += w[i] * motion.GetClip(i).Length;
        return length > 1e-4f ? length : 1f;
    }

    // Events of the clip with the largest share fire, so a blend does not raise the same footstep twice.
    void RaiseEvents(int layer, int state, float fromNormalized, float toNormalized)
    {
        Motion motion = controller!.Layers[layer].States[state].Motion;
        if (toNormalized <= fromNormalized || !motion.HasEvents) return;
        AnimationClip clip = DominantClip(motion, Weights(layer, state));
        IReadOnlyList<AnimationEvent> events = clip.Events;
        if (events.Count == 0) return;
        for (int e = 0; e < events.Count; e++)
        {
            AnimationEvent ev = events[e];
            float at = ev.Time / clip.Length;
            if (!clip.Loop)
            {
                if (at >= fromNormalized && at < toNormalized) Raise(ev.Operation);
                continue;
            }
            // One call per pass over the event's moment, however many passes a long frame covers (a few at most).
            float k = MathF.Ceiling(fromNormalized - at);
            for (int pass = 0; pass < 4 && k + at < toNormalized; pass++, k++) Raise(ev.Operation);
        }
    }

    static AnimationClip DominantClip(Motion motion, float[] w)
    {
        int n = motion.ClipCount;
        if (n == 1) return motion.GetClip(0);
        int best = 0;
        for (int i = 1; i < n; i++) if (w[i] > w[best]) best = i;
        return motion.GetClip(best);
    }

    void Raise(string operation)
    {
        bool handled = false;
        List<Component> list = SceneObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            Action<Component>? call = DelayedCalls.Resolve(c.GetType(), operation);
            if (call == null) continue;
            handled = true;
            try { call(c); }
            catch (Exception e) { Scene.ReportFailure(c, $"animation event '{operation}'", e); }
        }
        if (!handled && unansweredEvents.Add(operation))
            Log.Warning($"{SceneObject.Path}: animation event '{operation}' found no component with a parameterless operation of that name");
    }

    void BuildPose()
    {
        for (int l = 0; l < layers.Length; l++)
        {
            LayerPlayback p = layers[l];
            AnimatorLayer layer = controller!.Layers[l];
            float weight = l == 0 ? 1f : p.Weight;
            if (weight <= 0f) continue;
            Pose target = l == 0 ? pose : layerPose;
            bool[] mask = layer.MaskFlags;
            target.Clear();
            if (p.Next < 0) Sample(l, p.State, p.Time, 1f, target, mask);
            else
            {
                float f = p.FadeDuration > 0f ? EngineMath.Clamp01(p.FadeElapsed / p.FadeDuration) : 1f;
                Sample(l, p.State, p.Time, 1f - f, target, mask);
                Sample(l, p.Next, p.NextTime, f, target, mask);
            }
            target.Normalize(mask);
            if (l == 0)
            {
                // Bones outside the base layer's mask stay at rest.
                for (int b = 0; b < mask.Length; b++) if (!mask[b]) pose.Rotations[b] = Quaternion.Identity;
            }
            else if (layer.Additive) pose.Add(layerPose, weight, mask);
            else pose.BlendToward(layerPose, weight, mask);
        }
    }

    void Sample(int layer, int state, float normalizedTime, float weight, Pose into, bool[] mask)
    {
        if (weight <= 0f) return;
        Motion motion = controller!.Layers[layer].States[state].Motion;
        int n = motion.ClipCount;
        float[] w = Weights(layer, state);
        for (int i = 0; i < n; i++)
        {
            if (w[i] <= 1e-4f) continue;
            AnimationClip clip = motion.GetClip(i);
            // A clip placed at several points of a blend is sampled once with their shares added up.
            bool sampled = false;
            for (int j = 0; j < i && !sampled; j++) sampled = w[j] > 1e-4f && motion.GetClip(j) == clip;
            if (sampled) continue;
            float share = w[i];
            for (int j = i + 1; j < n; j++) if (motion.GetClip(j) == clip) share += w[j];
            into.Accumulate(clip, ClipTime(clip, normalizedTime), share * weight, mask);
        }
    }

    float[] Weights(int layer, int state)
    {
        float[] w = stateWeights[layer][state];
        if (weightStamps[layer][state] == evaluation) return w;
        weightStamps[layer][state] = evaluation;
        controller!.Layers[layer].States[state].Motion.ComputeWeights(values, w);
        return w;
    }

    static float ClipTime(AnimationClip clip, float normalizedTime)
    {
        if (clip.Loop) return EngineMath.Repeat(normalizedTime, 1f) * clip.Length;
        return EngineMath.Clamp01(normalizedTime) * clip.Length;
    }

    void Apply()
    {
        for (int b = 0; b < bones.Length; b++)
        {
            Transform? t = bones[b];
            if (t != null) t.LocalRotation = restRotations[b] * pose.Rotations[b];
        }
        bones[(int)HumanBone.Hips]!.LocalPosition = restHips + pose.Hips * (restHips.Y / HumanSkeleton.RestOffset(HumanBone.Hips).Y);
    }

    // ---- IK pass, called by the animation system after every animator has posed ----

    internal void RunIK()
    {
        if (controller == null || !bound) return;
        bool any = false;
        for (int l = 0; l < layers.Length; l++)
        {
            if (!controller.Layers[l].IKPass) continue;
            if (!any)
            {
                for (int g = 0; g < goals.Length; g++)
                {
                    goals[g].PositionWeight = goals[g].RotationWeight = goals[g].HintWeight = 0f;
                }
                lookAt.Weight = 0f;
                any = true;
            }
            Scene.SendIK(SceneObject, l);
        }
        if (!any) return;
        if (lookAt.Weight > 0f) IKSolver.LookAt(bones, lookAt.Position, lookAt.Weight, lookAt.Body, lookAt.Head, lookAt.Clamp);
        for (int g = 0; g < goals.Length; g++)
        {
            ref LimbGoal goal = ref goals[g];
            if (goal.PositionWeight <= 0f && goal.RotationWeight <= 0f) continue;
            IKSolver.SolveLimb(bones, (IKGoal)g, Transform, goal.Position, goal.PositionWeight, goal.Rotation, goal.RotationWeight, goal.Hint, goal.HintWeight);
        }
    }
}
