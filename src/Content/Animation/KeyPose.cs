using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Content.Animation;

/// <summary>
/// One key of a procedural clip: bone rotations in Euler degrees relative to standing, the hips'
/// offset, and legs placed by where their ankles should be (solved like the engine's limb IK, with the
/// knees bending forward), so feet stay planted however the hips move.
/// </summary>
public sealed class KeyPose
{
    internal readonly Quaternion?[] Rotations = new Quaternion?[HumanSkeleton.BoneCount];
    internal Vector3? HipsOffset;

    public KeyPose Rot(HumanBone bone, float x, float y = 0f, float z = 0f)
    {
        Rotations[(int)bone] = EngineMath.Euler(x, y, z);
        return this;
    }

    public KeyPose Rot(HumanBone bone, Quaternion rotation)
    {
        Rotations[(int)bone] = rotation;
        return this;
    }

    /// <summary>Mirrored pair: the right side takes the yaw and roll with the opposite sign.</summary>
    public KeyPose Both(HumanBone left, float x, float y = 0f, float z = 0f)
    {
        Rot(left, x, y, z);
        return Rot(left + (RightOffset(left)), x, -y, -z);
    }

    public KeyPose Hips(float x, float y, float z) => Hips(new Vector3(x, y, z));

    public KeyPose Hips(Vector3 offset)
    {
        HipsOffset = offset;
        return this;
    }

    /// <summary>
    /// Places a leg so its ankle is at a point of the character's own space (x right, z forward, y up
    /// from the soles), with the foot pitched by degrees (negative lifts the toes). Set the hips first.
    /// </summary>
    public KeyPose Leg(bool left, Vector3 ankle, float footPitch = 0f)
    {
        HumanBone upperBone = left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;
        Quaternion hipsRotation = Rotations[(int)HumanBone.Hips] ?? Quaternion.Identity;
        Vector3 hipsPosition = HumanSkeleton.RestOffset(HumanBone.Hips) + (HipsOffset ?? Vector3.Zero);
        Quaternion toHips = Quaternion.Inverse(hipsRotation);
        Vector3 target = Vector3.Transform(ankle - hipsPosition, toHips);

        Vector3 hip = HumanSkeleton.RestOffset(upperBone);
        float thighLength = HumanSkeleton.RestOffset(upperBone + 1).Length(), shinLength = HumanSkeleton.RestOffset(upperBone + 2).Length();
        Vector3 knee = IKSolver.BendPoint(hip, thighLength, shinLength, target, Vector3.Transform(Vector3.UnitZ, toHips), out Vector3 reached);

        Quaternion thigh = EngineMath.FromToRotation(-Vector3.UnitY, knee - hip);
        Quaternion shin = EngineMath.FromToRotation(-Vector3.UnitY, Vector3.Transform(reached - knee, Quaternion.Inverse(thigh)));
        Quaternion foot = Quaternion.Inverse(hipsRotation * thigh * shin) * EngineMath.Euler(footPitch, 0f, 0f);
        Rotations[(int)upperBone] = thigh;
        Rotations[(int)upperBone + 1] = shin;
        Rotations[(int)upperBone + 2] = Quaternion.Normalize(foot);
        return this;
    }

    /// <summary>Where an ankle stands at rest, in the character's own space.</summary>
    public static Vector3 StandingAnkle(bool left = true)
    {
        HumanBone upper = left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;
        return HumanSkeleton.RestOffset(HumanBone.Hips) + HumanSkeleton.RestOffset(upper) + HumanSkeleton.RestOffset(upper + 1) + HumanSkeleton.RestOffset(upper + 2);
    }

    static int RightOffset(HumanBone left) => left switch
    {
        >= HumanBone.LeftShoulder and <= HumanBone.LeftHand => HumanBone.RightShoulder - HumanBone.LeftShoulder,
        >= HumanBone.LeftUpperLeg and <= HumanBone.LeftToes => HumanBone.RightUpperLeg - HumanBone.LeftUpperLeg,
        _ => throw new ArgumentException($"{left} is not a left-side bone"),
    };
}
