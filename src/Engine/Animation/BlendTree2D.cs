using System.Numerics;

namespace Emberfall.Engine.Animation;

/// <summary>
/// Blends clips placed at points of a plane of two float parameters (forward, backward and strafe
/// directions at walking and running distances). Weights fall off by gradient bands, so the clip at
/// the exact point plays alone and directions in between mix their neighbours.
/// </summary>
public sealed class BlendTree2D : Motion
{
    readonly List<(AnimationClip Clip, Vector2 Position)> children = new();
    int xIndex = -1, yIndex = -1;
    // The vectors between every two points never change, so they are worked out once.
    Vector2[] pairs = [];
    float[] pairLengths = [];

    public BlendTree2D(string parameterX, string parameterY)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }

    public string ParameterY { get; }

    public BlendTree2D Add(AnimationClip clip, float x, float y)
    {
        children.Add((clip, new Vector2(x, y)));
        return this;
    }

    internal override int ClipCount => children.Count;

    internal override AnimationClip GetClip(int index) => children[index].Clip;

    internal override void Resolve(AnimatorController controller, string where)
    {
        if (children.Count == 0) throw new AnimationDataException($"{where}: the blend tree has no motions");
        xIndex = controller.ResolveFloat(ParameterX, where);
        yIndex = controller.ResolveFloat(ParameterY, where);
        int n = children.Count;
        pairs = new Vector2[n * n];
        pairLengths = new float[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                Vector2 pij = Polar(children[i].Position, children[j].Position);
                pairs[i * n + j] = pij;
                pairLengths[i * n + j] = pij.LengthSquared();
            }
    }

    internal override void ComputeWeights(float[] parameterValues, Span<float> weights)
    {
        var p = new Vector2(parameterValues[xIndex], parameterValues[yIndex]);
        int n = children.Count;
        Span<Vector2> toPoint = stackalloc Vector2[n];
        for (int i = 0; i < n; i++) toPoint[i] = Polar(children[i].Position, p);
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            // Gradient-band interpolation in polar form: each other point limits this one's influence.
            float w = 1f;
            for (int j = 0; j < n && w > 0f; j++)
            {
                float lenSq = pairLengths[i * n + j];
                if (j == i || lenSq < 1e-9f) continue;
                float h = 1f - Vector2.Dot(toPoint[i], pairs[i * n + j]) / lenSq;
                if (h < w) w = h;
            }
            w = MathF.Max(0f, w);
            weights[i] = w;
            total += w;
        }
        if (total <= 1e-6f)
        {
            // Outside every band (should not happen with a point at the centre): take the nearest.
            int nearest = 0;
            float best = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                weights[i] = 0f;
                float d = Vector2.DistanceSquared(children[i].Position, p);
                if (d < best) { best = d; nearest = i; }
            }
            weights[nearest] = 1f;
            return;
        }
        for (int i = 0; i < n; i++) weights[i] /= total;
    }

    // The vector from a to b measured in (radial difference, angle difference) so that directions blend
    // by angle and speeds by distance; the centre point blends by distance only.
    static Vector2 Polar(Vector2 a, Vector2 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-5f || lb < 1e-5f) return b - a;
        float mean = 0.5f * (la + lb);
        float angle = MathF.Atan2(a.X * b.Y - a.Y * b.X, a.X * b.X + a.Y * b.Y);
        return new Vector2((lb - la) / mean, angle * 2f / MathF.PI) * mean;
    }
}
