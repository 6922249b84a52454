using System.Numerics;
using Emberfall.Content.Animation;
using Emberfall.Engine.Animation;
using static Emberfall.Engine.Animation.HumanBone;

namespace Emberfall.Content.Enemies;

/// <summary>
/// The soldier's overhand throw, one throw per 1.6 s loop (the soldier's pause between throws). The
/// loop starts at the release, since the stone leaves at the first moment the player is in range:
/// arm out in front, follow-through, recovery, the wind-up behind the head and the swing forward.
/// </summary>
public static class SoldierThrow
{
    public const float Cycle = 1.6f;

    public static AnimationClip Clip()
    {
        Vector3 left = KeyPose.StandingAnkle(true), right = KeyPose.StandingAnkle(false);
        var b = new ClipBuilder("soldier/throw", Cycle, loop: true);
        (float T, float Arm, float Elbow, float Lean, float Twist, float Guard)[] keys =
        [
            (0f, -105f, -8f, 10f, -14f, -40f),     // release
            (0.25f, -55f, -15f, 16f, -20f, -30f),  // follow-through
            (0.75f, -10f, -25f, 2f, 0f, -20f),     // recovered
            (1.2f, -165f, -115f, -8f, 22f, -75f),  // wound up behind the head
            (1.45f, -150f, -60f, 0f, 8f, -60f),    // the swing comes over
        ];
        foreach (var (t, arm, elbow, lean, twist, guard) in keys)
        {
            KeyPose k = b.At(t);
            k.Hips(0f, -0.04f, 0.02f * lean / 16f).Rot(Hips, 0f, twist * 0.4f);
            k.Leg(true, left + new Vector3(-0.04f, 0f, 0.24f), 0f).Leg(false, right + new Vector3(0.05f, 0f, -0.2f), 10f);
            k.Rot(Spine, lean * 0.5f, twist * 0.5f).Rot(Chest, lean * 0.3f, twist * 0.3f).Rot(UpperChest, lean * 0.2f, twist * 0.2f);
            k.Rot(Neck, -lean * 0.4f, -twist * 0.5f).Rot(Head, -lean * 0.3f, -twist * 0.3f);
            k.Rot(RightUpperArm, arm, -10f, 14f).Rot(RightLowerArm, elbow).Rot(RightHand, -10f);
            k.Rot(LeftUpperArm, guard, 20f, -10f).Rot(LeftLowerArm, -35f).Rot(LeftHand, 0f, 0f, 10f);
        }
        return b.Build();
    }
}
