/*
 * Keeps its clips sorted by threshold, so one forward scan finds the pair around the parameter's
 * value. Resolve must run before ComputeWeights, because it turns the parameter name into the
 * index that reads the value.
 */
namespace Emberfall.Engine.Animation;

/// <summary>Blends clips placed along one float parameter; between two thresholds the two neighbours mix linearly.</summary>
public sealed class BlendTree1D : Motion
{
    readonly List<(AnimationClip Clip, float Threshold)> children = new();
    int parameterIndex = -1;

    public BlendTree1D(string parameter) => Parameter = parameter;

    public string Parameter { get; }

    public BlendTree1D Add(AnimationClip clip, float threshold)
    {
        // Searching back from the end keeps thresholds ascending; a clip with an equal threshold
        // lands after those already there.
        int at = children.Count;
        while (at > 0 && children[at - 1].Threshold > threshold) at--;
        children.Insert(at, (clip, threshold));
        return this;
    }

    internal override int ClipCount => children.Count;

    internal override AnimationClip GetClip(int index) => children[index].Clip;

    internal override void Resolve(AnimatorController controller, string where)
    {
        if (children.Count == 0) throw new AnimationDataException($"{where}: the blend tree has no motions");
        parameterIndex = controller.ResolveFloat(Parameter, where);
    }

    internal override void ComputeWeights(float[] parameterValues, Span<float> weights)
    {
        // Only one or two entries are written below, so the rest must be zeroed first.
        weights.Clear();
        int n = children.Count;
        float x = parameterValues[parameterIndex];
        // Values beyond either end hold the end clip at full weight, which also covers a single
        // clip.
        if (x <= children[0].Threshold) { weights[0] = 1f; return; }
        if (x >= children[n - 1].Threshold) { weights[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = children[i].Threshold, b = children[i + 1].Threshold;
            if (x > b) continue;
            // With thresholds 0, 2 and 6, x = 3 gives t = 0.25 and weights 0, 0.75, 0.25.
            float t = b > a ? (x - a) / (b - a) : 1f;
            weights[i] = 1f - t;
            weights[i + 1] = t;
            return;
        }
    }
}
