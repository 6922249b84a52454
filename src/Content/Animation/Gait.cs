using System.Numerics;
using Emberfall.Engine.Animation;

namespace Emberfall.Content.Animation;

/// <summary>
/// A walking or running cycle generated from a few numbers: the feet plant and travel back under the
/// body, lift and swing forward; the hips bob and twist; the arms swing against the legs.
/// </summary>
public sealed record Gait
{
    /// <summary>Seconds of one full cycle (two steps).</summary>
    public float Cycle { get; init; } = 1f;

    /// <summary>Direction of travel in the character's own x (right) and z (forward).</summary>
    public Vector2 Direction { get; init; } = new(0f, 1f);

    /// <summary>How far a planted foot travels from its front to its back position, halved.</summary>
    public float Stride { get; init; } = 0.35f;

    /// <summary>Share of the cycle a foot spends on the ground.</summary>
    public float Stance { get; init; } = 0.6f;

    public float Lift { get; init; } = 0.12f;

    /// <summary>How much lower the hips ride than when standing.</summary>
    public float Drop { get; init; } = 0.03f;

    /// <summary>Up and down of the hips, twice per cycle; negative for runs, lowest in mid-stance.</summary>
    public float Bob { get; init; } = 0.02f;

    /// <summary>Forward lean of the spine in degrees.</summary>
    public float Lean { get; init; } = 4f;

    public float ArmSwing { get; init; } = 20f;

    /// <summary>Elbow bend in degrees.</summary>
    public float Elbow { get; init; } = 15f;

    public float ArmSpread { get; init; } = 9f;

    /// <summary>Pelvis yaw in degrees, countered by the chest.</summary>
    public float Twist { get; init; } = 5f;

    /// <summary>Toe lift at heel strike and toe push at take-off, degrees.</summary>
    public float FootRoll { get; init; } = 15f;

    /// <summary>Half the distance between the feet.</summary>
    public float Width { get; init; } = 0.11f;

    /// <summary>Poses the upper body instead of the default arm swing (phase, key).</summary>
    public Action<float, KeyPose>? UpperBody { get; init; }

    /// <summary>The same gait with its cycle timed so a planted foot moves back under the body at the
    /// given ground speed: the feet stay put on the ground instead of sliding.</summary>
    public Gait AtSpeed(float metresPerSecond) => this with { Cycle = 2f * Stride / (Stance * metresPerSecond) };

    public AnimationClip Build(string name, int samples = 16)
    {
        var builder = new ClipBuilder(name, Cycle, loop: true);
        Vector3 dir = Vector3.Normalize(new Vector3(Direction.X, 0f, Direction.Y));
        float forwardShare = Direction.Y / Direction.Length();
        builder.Sample(samples, (p, k) =>
        {
            float twist = Twist * forwardShare * MathF.Cos(MathF.Tau * p);
            k.Hips(0f, -Drop + Bob * MathF.Cos(2f * MathF.Tau * (p - Stance * 0.5f)), 0f);
            k.Rot(HumanBone.Hips, 0f, twist, 2f * MathF.Sin(MathF.Tau * p) * (Stance >= 0.5f ? 1f : 0.5f));
            Foot(k, true, p, dir);
            Foot(k, false, p + 0.5f, dir);

            k.Rot(HumanBone.Spine, Lean * 0.4f, -twist * 0.5f, 0f);
            k.Rot(HumanBone.Chest, Lean * 0.3f, -twist * 0.5f, 0f);
            k.Rot(HumanBone.UpperChest, Lean * 0.3f, -twist * 0.6f, 0f);
            k.Rot(HumanBone.Neck, -Lean * 0.5f, twist * 0.3f, 0f);
            k.Rot(HumanBone.Head, -Lean * 0.4f, twist * 0.3f, 0f);
            if (UpperBody != null) { UpperBody(p, k); return; }
            float swing = ArmSwing * forwardShare * MathF.Cos(MathF.Tau * p);
            k.Rot(HumanBone.LeftUpperArm, swing, 0f, -ArmSpread);
            k.Rot(HumanBone.RightUpperArm, -swing, 0f, ArmSpread);
            k.Rot(HumanBone.LeftLowerArm, -Elbow - MathF.Max(0f, -swing) * 0.5f, 0f, 0f);
            k.Rot(HumanBone.RightLowerArm, -Elbow - MathF.Max(0f, swing) * 0.5f, 0f, 0f);
            k.Both(HumanBone.LeftHand, 0f, 0f, 4f);
        });
        return builder.Build();
    }

    void Foot(KeyPose k, bool left, float phase, Vector3 dir)
    {
        float q = phase - MathF.Floor(phase);
        float travel, lift = 0f, pitch;
        if (q < Stance)
        {
            float u = q / Stance;
            travel = Stride * (1f - 2f * u);
            // Heel strike with the toes up, flat foot, then the heel peels off for the push.
            pitch = u < 0.25f ? -FootRoll * 0.6f * (1f - u / 0.25f) : u > 0.7f ? FootRoll * (u - 0.7f) / 0.3f : 0f;
            lift = 0.1f * MathF.Sin(MathF.Max(0f, pitch) * MathF.PI / 180f);
        }
        else
        {
            float u = (q - Stance) / (1f - Stance);
            float s = u * u * (3f - 2f * u);
            travel = -Stride + 2f * Stride * s;
            lift = Lift * MathF.Sin(MathF.PI * u);
            pitch = FootRoll * (1f - u) - FootRoll * 0.6f * u;
        }
        Vector3 ankle = KeyPose.StandingAnkle(left);
        ankle.X = left ? -Width : Width;
        ankle += dir * travel + new Vector3(0f, lift, 0f);
        k.Leg(left, ankle, pitch);
    }
}
