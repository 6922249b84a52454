using System.Numerics;
using Emberfall.Engine.Animation;

namespace Emberfall.Content.Animation;

/// <summary>
/// Authors a clip from key poses. A bone keyed in some poses and not others is held at its last key;
/// bones never keyed stay at rest. Looping clips take no key at their end: the first key closes the loop.
/// </summary>
public sealed class ClipBuilder(string name, float length, bool loop)
{
    readonly List<(float Time, KeyPose Pose)> keys = new();
    readonly List<AnimationEvent> events = new();

    public KeyPose At(float time)
    {
        var pose = new KeyPose();
        keys.Add((time, pose));
        return pose;
    }

    /// <summary>Keys at evenly spaced phases 0..1 of the clip, each filled by the callback.</summary>
    public ClipBuilder Sample(int count, Action<float, KeyPose> fill)
    {
        int last = loop ? count : count + 1;
        for (int i = 0; i < last; i++)
        {
            float phase = (float)i / count;
            fill(phase, At(phase * length));
        }
        return this;
    }

    public ClipBuilder Event(float time, string operation)
    {
        events.Add(new AnimationEvent(time, operation));
        return this;
    }

    public AnimationClip Build()
    {
        keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        var clip = new AnimationClip(name, length, loop);
        var times = new List<float>();
        var rotations = new List<Quaternion>();
        for (int b = 0; b < HumanSkeleton.BoneCount; b++)
        {
            times.Clear();
            rotations.Clear();
            foreach (var (time, pose) in keys)
            {
                if (pose.Rotations[b] is not Quaternion q) continue;
                times.Add(time);
                rotations.Add(q);
            }
            if (times.Count > 0) clip.SetRotationKeys((HumanBone)b, times.ToArray(), rotations.ToArray());
        }
        var hipTimes = new List<float>();
        var offsets = new List<Vector3>();
        foreach (var (time, pose) in keys)
        {
            if (pose.HipsOffset is not Vector3 o) continue;
            hipTimes.Add(time);
            offsets.Add(o);
        }
        if (hipTimes.Count > 0) clip.SetHipsKeys(hipTimes.ToArray(), offsets.ToArray());
        foreach (AnimationEvent e in events) clip.AddEvent(e.Time, e.Operation);
        return clip;
    }
}
