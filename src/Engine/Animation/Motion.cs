namespace Emberfall.Engine.Animation;

/// <summary>What a state plays: a clip, or a blend tree of clips driven by float parameters.</summary>
public abstract class Motion
{
    /// <summary>The clips this motion may play, for validation and event dispatch.</summary>
    internal abstract int ClipCount { get; }

    internal abstract AnimationClip GetClip(int index);

    /// <summary>Whether any of its clips has events, worked out when the controller is validated.</summary>
    internal bool HasEvents;

    internal void FindEvents()
    {
        HasEvents = false;
        for (int i = 0; i < ClipCount; i++) HasEvents |= GetClip(i).Events.Count > 0;
    }

    /// <summary>Writes each clip's blend weight (summing to 1) for the current parameter values.</summary>
    internal abstract void ComputeWeights(float[] parameterValues, Span<float> weights);

    internal abstract void Resolve(AnimatorController controller, string where);
}

/// <summary>A single clip.</summary>
public sealed class ClipMotion(AnimationClip clip) : Motion
{
    public AnimationClip Clip { get; } = clip;

    internal override int ClipCount => 1;

    internal override AnimationClip GetClip(int index) => Clip;

    internal override void ComputeWeights(float[] parameterValues, Span<float> weights) => weights[0] = 1f;

    internal override void Resolve(AnimatorController controller, string where) { }
}
