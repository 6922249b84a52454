using System.Numerics;

namespace Emberfall.Engine.Animation;

/// <summary>
/// Keyframed local rotations of humanoid bones (relative to the rest pose) and an offset of the hips
/// from their rest position, with events at set times. Bones without keys stay at rest.
/// </summary>
public sealed class AnimationClip
{
    readonly float[]?[] rotationTimes = new float[]?[HumanSkeleton.BoneCount];
    readonly Quaternion[]?[] rotationValues = new Quaternion[]?[HumanSkeleton.BoneCount];
    float[]? hipsTimes;
    Vector3[]? hipsValues;
    readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a positive length");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length of one pass in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public bool Animates(HumanBone bone) => rotationTimes[(int)bone] != null;

    /// <summary>Sets a bone's keys; times in seconds, ascending, within the clip.</summary>
    public void SetRotationKeys(HumanBone bone, float[] times, Quaternion[] rotations)
    {
        CheckKeys(times, rotations.Length);
        var values = new Quaternion[rotations.Length];
        for (int i = 0; i < values.Length; i++) values[i] = Quaternion.Normalize(rotations[i]);
        rotationTimes[(int)bone] = (float[])times.Clone();
        rotationValues[(int)bone] = values;
    }

    /// <summary>Sets the keys of the hips' offset from their rest position, in metres.</summary>
    public void SetHipsKeys(float[] times, Vector3[] offsets)
    {
        CheckKeys(times, offsets.Length);
        hipsTimes = (float[])times.Clone();
        hipsValues = (Vector3[])offsets.Clone();
    }

    public void AddEvent(float time, string operation)
    {
        if (string.IsNullOrEmpty(operation)) throw new ArgumentException($"clip '{Name}': an event needs an operation name");
        if (time < 0f || time > Length) throw new ArgumentOutOfRangeException(nameof(time), $"clip '{Name}': event '{operation}' at {time} s lies outside 0..{Length} s");
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > time) at--;
        events.Insert(at, new AnimationEvent(time, operation));
    }

    /// <summary>The bone's rotation relative to rest at a time in seconds into the clip.</summary>
    public Quaternion SampleRotation(HumanBone bone, float time)
    {
        float[]? times = rotationTimes[(int)bone];
        if (times == null) return Quaternion.Identity;
        Quaternion[] v = rotationValues[(int)bone]!;
        Curves.Locate(times, time, Length, Loop, out int i0, out int i1, out int i2, out int i3, out float u);
        return Curves.CatmullRom(v[i0], v[i1], v[i2], v[i3], u);
    }

    /// <summary>The hips' offset from rest at a time in seconds into the clip.</summary>
    public Vector3 SampleHips(float time)
    {
        if (hipsTimes == null) return Vector3.Zero;
        Vector3[] v = hipsValues!;
        Curves.Locate(hipsTimes, time, Length, Loop, out int i0, out int i1, out int i2, out int i3, out float u);
        return Curves.CatmullRom(v[i0], v[i1], v[i2], v[i3], u);
    }

    void CheckKeys(float[] times, int valueCount)
    {
        if (times.Length == 0 || times.Length != valueCount) throw new ArgumentException($"clip '{Name}': keys need as many times as values, at least one");
        for (int i = 0; i < times.Length; i++)
        {
            if (times[i] < 0f || times[i] > Length || (i > 0 && times[i] <= times[i - 1]))
                throw new ArgumentException($"clip '{Name}': key times must ascend within 0..{Length} s");
        }
    }

    public override string ToString() => Name;
}
