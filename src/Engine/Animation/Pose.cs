using System.Numerics;

namespace Emberfall.Engine.Animation;

/// <summary>A humanoid pose being assembled: weighted sums of bone rotations (relative to rest) and of the hips' offset.</summary>
internal sealed class Pose
{
    public readonly Quaternion[] Rotations = new Quaternion[HumanSkeleton.BoneCount];
    public Vector3 Hips;

    public void Clear()
    {
        Array.Clear(Rotations);
        Hips = Vector3.Zero;
    }

    public void SetRest()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        Hips = Vector3.Zero;
    }

    /// <summary>Adds a clip sampled at a time, on the bones of a mask, scaled by a weight.</summary>
    public void Accumulate(AnimationClip clip, float time, float weight, bool[] mask)
    {
        for (int b = 0; b < HumanSkeleton.BoneCount; b++)
        {
            if (!mask[b]) continue;
            ref Quaternion sum = ref Rotations[b];
            if (!clip.Animates((HumanBone)b))
            {
                // At rest: the identity, on the side of the sum.
                sum.W += sum.W < 0f ? -weight : weight;
                continue;
            }
            Quaternion q = clip.SampleRotation((HumanBone)b, time);
            // Keep every contribution in one hemisphere, or opposite signs would cancel out.
            if (sum.X * q.X + sum.Y * q.Y + sum.Z * q.Z + sum.W * q.W < 0f) weight = -weight;
            sum = new Quaternion(sum.X + q.X * weight, sum.Y + q.Y * weight, sum.Z + q.Z * weight, sum.W + q.W * weight);
            weight = MathF.Abs(weight);
        }
        if (mask[(int)HumanBone.Hips]) Hips += clip.SampleHips(time) * weight;
    }

    public void Normalize(bool[] mask)
    {
        for (int b = 0; b < HumanSkeleton.BoneCount; b++)
        {
            if (!mask[b]) continue;
            ref Quaternion q = ref Rotations[b];
            float length = q.Length();
            q = length < 1e-9f ? Quaternion.Identity : Quaternion.Multiply(q, 1f / length);
        }
    }

    /// <summary>Moves this pose toward another by a weight on the bones of a mask.</summary>
    public void BlendToward(Pose other, float weight, bool[] mask)
    {
        for (int b = 0; b < HumanSkeleton.BoneCount; b++)
            if (mask[b]) Rotations[b] = EngineMath.Nlerp(Rotations[b], other.Rotations[b], weight);
        if (mask[(int)HumanBone.Hips]) Hips = Vector3.Lerp(Hips, other.Hips, weight);
    }

    /// <summary>Turns this pose further by another's rotations (scaled by a weight) on the bones of a mask.</summary>
    public void Add(Pose other, float weight, bool[] mask)
    {
        for (int b = 0; b < HumanSkeleton.BoneCount; b++)
            if (mask[b]) Rotations[b] = Quaternion.Normalize(Rotations[b] * EngineMath.Nlerp(Quaternion.Identity, other.Rotations[b], weight));
        if (mask[(int)HumanBone.Hips]) Hips += other.Hips * weight;
    }
}
