/*
 * Builds looping animation clips for several enemies, named by enemy and action. All yields them
 * one by one. Idles sample a pose function at even phases, attacks place hand-timed keys through
 * ClipBuilder.At, and walks and runs come from Gait, which hands the arms to one of the upper-body
 * methods here when one is given. Since the first key closes the loop, a pose function must repeat
 * after phase 1, and timed keys must end before the clip's length.
 */
using System.Numerics;
using Emberfall.Engine.Animation;
using static Emberfall.Engine.Animation.HumanBone;

namespace Emberfall.Content.Animation;

/// <summary>Clips of the zombie, the patrolling soldier, the chasing gunman and the ambush shooter.</summary>
public static class EnemyClips
{
    /// <summary>
    /// Shared base for the foot positions: a pose adds its own offset (x to the right, z forward),
    /// which makes a new vector and leaves these unchanged.
    /// </summary>
    static readonly Vector3 LeftAnkle = KeyPose.StandingAnkle(true), RightAnkle = KeyPose.StandingAnkle(false);

    /// <summary>
    /// Runs lazily: a clip is built only when the caller reaches it, and a second enumeration
    /// builds the clips again.
    /// </summary>
    public static IEnumerable<AnimationClip> All()
    {
        yield return ZombieIdle();
        // Cycle, Stride and Stance together fix the ground speed at which planted feet do not
        // slide, 2 * Stride / (Stance * Cycle): here 0.44 / 0.99, about 0.44 m/s. Changing one of
        // them changes that speed.
        yield return new Gait
        {
            Cycle = 1.5f, Stride = 0.22f, Stance = 0.66f, Lift = 0.06f, Drop = 0.08f, Bob = 0.03f, Lean = 16f, Twist = 9f, FootRoll = 6f, Width = 0.14f,
            UpperBody = ZombieReach,
        }.Build("zombie/walk");
        yield return ZombieAttack();

        yield return SoldierIdle();
        yield return new Gait { Cycle = 0.95f, Stride = 0.34f, Stance = 0.6f, Lift = 0.11f, Drop = 0.03f, Bob = 0.02f, Lean = 3f, ArmSwing = 18f, Elbow = 14f }.Build("soldier/walk");
        // With Stance below 0.5 the feet, half a cycle apart, are both off the ground for 2 * (0.5
        // - 0.4) = 0.2 of the cycle. Planted feet match about 3.8 m/s, against 1.2 m/s for the
        // walk.
        yield return new Gait { Cycle = 0.66f, Stride = 0.5f, Stance = 0.4f, Lift = 0.26f, Drop = 0.08f, Bob = -0.03f, Lean = 12f, ArmSwing = 38f, Elbow = 80f, Twist = 7f, FootRoll = 24f }.Build("soldier/run");
        yield return Enemies.SoldierThrow.Clip();

        yield return new Gait { Cycle = 0.85f, Stride = 0.36f, Stance = 0.6f, Lift = 0.12f, Drop = 0.04f, Bob = 0.022f, Lean = 6f, ArmSwing = 16f, Elbow = 20f, UpperBody = PistolLowered }.Build("gunman/walk");
        yield return GunmanShoot();
        yield return new ClipBuilder("gunman/idle", 2.8f, loop: true).Sample(6, (p, k) =>
        {
            float s = MathF.Sin(MathF.Tau * p);
            k.Hips(0f, -0.01f, 0f).Rot(Hips, 0f, 0f, -2f);
            k.Leg(true, LeftAnkle + new Vector3(-0.05f, 0f, 0.03f), 0f).Leg(false, RightAnkle + new Vector3(0.07f, 0f, -0.02f), 0f);
            k.Rot(Spine, 1f + 0.6f * s).Rot(Chest, 1f).Rot(Neck, 0f, 8f * MathF.Sin(MathF.Tau * p + 2f)).Rot(Head, -1f, 0f, 2f);
            // A fixed phase of 0.25 makes the cosine in PistolLowered zero, so the arms hang at
            // the middle of their walking swing and stay still.
            PistolLowered(0.25f, k);
        }).Build();

        yield return AmbushShooting();
        yield return new Gait { Cycle = 0.62f, Stride = 0.52f, Stance = 0.38f, Lift = 0.28f, Drop = 0.09f, Bob = -0.035f, Lean = 14f, Twist = 6f, FootRoll = 25f, UpperBody = RifleCarried }.Build("ambush/run");
    }

    // Zombies shamble with arms reaching forward, head lolling to one side.
    static void ZombieReach(float p, KeyPose k)
    {
        // Gait calls this after keying spine, neck and head, and skips its own arm swing. The arms
        // move in opposition: at phase 0.25 the left is at -66 degrees and the right at -64, at
        // 0.75 they are at -78 and -52.
        float s = MathF.Sin(MathF.Tau * p);
        k.Rot(Neck, 6f, 0f, 10f).Rot(Head, 8f + 4f * s, 6f, 12f);
        k.Rot(LeftUpperArm, -72f + 6f * s, 12f, -6f).Rot(RightUpperArm, -58f - 6f * s, -8f, 10f);
        k.Rot(LeftLowerArm, -14f).Rot(RightLowerArm, -24f).Rot(LeftHand, 20f).Rot(RightHand, 30f, 0f, -10f);
    }

    static AnimationClip ZombieIdle() => new ClipBuilder("zombie/idle", 2.6f, loop: true).Sample(8, (p, k) =>
    {
        float s = MathF.Sin(MathF.Tau * p), c = MathF.Cos(MathF.Tau * p);
        k.Hips(0.02f * s, -0.06f, 0f).Rot(Hips, 6f, 4f * s, 3f * c);
        // The ankle positions do not depend on the phase, so the feet stay planted while the hips
        // sway above them.
        k.Leg(true, LeftAnkle + new Vector3(-0.05f, 0f, 0.06f), 0f);
        k.Leg(false, RightAnkle + new Vector3(0.06f, 0f, -0.05f), 4f);
        k.Rot(Spine, 12f + 2f * c, -3f * s).Rot(Chest, 8f, -2f * s, 2f * s).Rot(UpperChest, 6f);
        k.Rot(Neck, 10f, 5f * s, 14f).Rot(Head, 12f + 3f * c, 8f * s, 10f);
        k.Rot(LeftUpperArm, 4f + 3f * s, 0f, -5f).Rot(RightUpperArm, 2f - 3f * s, 0f, 6f);
        k.Both(LeftLowerArm, -20f).Both(LeftHand, 15f, 0f, 10f);
    }).Build();

    static AnimationClip ZombieAttack()
    {
        // Swipe fires at 0.5 s, on the key with the full lunge; move the two together. After the
        // last key at 0.75 s the pose has 0.35 s to return to the first.
        var b = new ClipBuilder("zombie/attack", 1.1f, loop: true).Event(0.5f, "Swipe");
        (float T, float Raise, float Lunge)[] keys = [(0f, 0f, 0f), (0.3f, 1f, -0.3f), (0.5f, -0.4f, 1f), (0.75f, 0.2f, 0.4f)];
        foreach (var (t, raise, lunge) in keys)
        {
            KeyPose k = b.At(t);
            k.Hips(0f, -0.08f - 0.05f * lunge, 0.06f * lunge).Rot(Hips, 8f + 10f * lunge);
            k.Leg(true, LeftAnkle + new Vector3(-0.05f, 0f, 0.2f), 0f);
            k.Leg(false, RightAnkle + new Vector3(0.06f, 0f, -0.16f), 12f);
            k.Rot(Spine, 10f + 14f * lunge).Rot(Chest, 6f + 8f * lunge).Rot(UpperChest, 4f);
            k.Rot(Neck, 4f - 6f * raise, 0f, 8f).Rot(Head, 4f - 8f * raise, 0f, 6f);
            // Negative pitch raises the arm forward. The left goes from -90 to -156 degrees at the
            // wind-up (raise 1, lunge -0.3), then down to -46 at the strike (raise -0.4, lunge 1).
            k.Rot(LeftUpperArm, -90f - 60f * raise + 20f * lunge, 15f, -10f).Rot(RightUpperArm, -80f - 70f * raise + 25f * lunge, -10f, 12f);
            // Raise is negative at the strike; the clamp keeps the forearms at -30 degrees there
            // instead of straightening them to -18.
            k.Both(LeftLowerArm, -30f - 30f * MathF.Max(0f, raise)).Both(LeftHand, 25f * lunge);
        }
        return b.Build();
    }

    static AnimationClip SoldierIdle() => new ClipBuilder("soldier/idle", 3f, loop: true).Sample(6, (p, k) =>
    {
        float s = MathF.Sin(MathF.Tau * p);
        k.Hips(0f, -0.01f + 0.003f * s, 0f);
        k.Leg(true, LeftAnkle + new Vector3(-0.06f, 0f, 0f), 0f).Leg(false, RightAnkle + new Vector3(0.06f, 0f, 0f), 0f);
        // The breathing terms of Spine and UpperChest cancel, so the torso's pitch adds up to -4
        // degrees at any phase and the head does not nod with the breath.
        k.Rot(Spine, -1f + s * 0.6f).Rot(Chest, -2f).Rot(UpperChest, -1f - s * 0.6f).Rot(Neck, 0f, 12f * MathF.Sin(MathF.Tau * p + 0.6f)).Rot(Head, -2f);
        // At ease: hands clasped behind the back.
        k.Rot(LeftUpperArm, 22f, 0f, -12f).Rot(RightUpperArm, 22f, 0f, 12f);
        k.Rot(LeftLowerArm, -50f, 30f).Rot(RightLowerArm, -50f, -30f).Both(LeftHand, 0f, 0f, 10f);
    }).Build();

    static void PistolLowered(float p, KeyPose k)
    {
        // Swings the left arm against the left leg: at phase 0 that foot is foremost in Gait and
        // the arm is 14 degrees back. The pistol arm takes 30% of the swing the other way, between
        // about -26 and -18 degrees.
        float swing = 14f * MathF.Cos(MathF.Tau * p);
        k.Rot(LeftUpperArm, swing, 0f, -9f).Rot(LeftLowerArm, -18f);
        k.Rot(RightUpperArm, -22f - swing * 0.3f, -6f, 10f).Rot(RightLowerArm, -34f).Rot(RightHand, -10f);
    }

    // Two-handed pistol aim with a kick of the arms and head at each shot.
    static AnimationClip GunmanShoot()
    {
        // The event comes 0.01 s before the kick peaks at 0.06 s. Kick is back to zero by 0.4 s,
        // so the aim holds steady until the loop restarts at 0.6 s.
        var b = new ClipBuilder("gunman/shoot", 0.6f, loop: true).Event(0.05f, "AttackHitEvent");
        (float T, float Kick)[] keys = [(0f, 0f), (0.06f, 1f), (0.2f, 0.25f), (0.4f, 0f)];
        foreach (var (t, kick) in keys)
        {
            KeyPose k = b.At(t);
            k.Hips(0f, -0.04f, -0.01f * kick).Rot(Hips, 0f, -18f);
            k.Leg(true, LeftAnkle + new Vector3(-0.05f, 0f, 0.16f), 0f).Leg(false, RightAnkle + new Vector3(0.06f, 0f, -0.14f), 8f);
            // The torso's yaw undoes the turn of the hips: 10 + 6 + 2 against -18 degrees, so the
            // chest faces ahead over a sideways stance.
            k.Rot(Spine, 2f - 2f * kick, 10f).Rot(Chest, 1f - 2f * kick, 6f).Rot(UpperChest, -kick, 2f).Rot(Neck, 0f, 4f).Rot(Head, -2f * kick, -2f);
            k.Rot(RightUpperArm, -84f - 10f * kick, -16f, 6f).Rot(RightLowerArm, -6f - 8f * kick).Rot(RightHand, -8f * kick);
            k.Rot(LeftUpperArm, -74f - 10f * kick, 38f, -4f).Rot(LeftLowerArm, -34f - 6f * kick).Rot(LeftHand, 0f, 0f, 20f);
        }
        return b.Build();
    }

    static void RifleCarried(float p, KeyPose k)
    {
        // Doubling the phase gives one small bounce per step, and both arms take the same sign so
        // that they move together.
        float s = MathF.Sin(MathF.Tau * p * 2f);
        k.Rot(RightUpperArm, -20f + 3f * s, -20f, 18f).Rot(RightLowerArm, -85f).Rot(RightHand, 0f, 0f, -10f);
        k.Rot(LeftUpperArm, -45f + 3f * s, 35f, -6f).Rot(LeftLowerArm, -70f).Rot(LeftHand, 0f, 0f, 12f);
    }

    // Kneeling behind cover, firing short bursts from the shoulder.
    static AnimationClip AmbushShooting()
    {
        // Unlike the zombie's and gunman's attacks, this clip carries no event. The three kick
        // peaks at 0.05, 0.18 and 0.31 s are 0.13 s apart, and the arms then settle until 0.7 s.
        var b = new ClipBuilder("ambush/shooting", 0.9f, loop: true);
        (float T, float Kick)[] keys = [(0f, 0f), (0.05f, 1f), (0.13f, 0.2f), (0.18f, 1f), (0.26f, 0.2f), (0.31f, 1f), (0.45f, 0.1f), (0.7f, 0f)];
        foreach (var (t, kick) in keys)
        {
            KeyPose k = b.At(t);
            k.Hips(0f, -0.42f, -0.05f).Rot(Hips, 6f, -25f);
            k.Leg(true, LeftAnkle + new Vector3(-0.04f, 0f, 0.2f), 0f);
            // The right knee rests on the ground, the foot on its toes.
            k.Leg(false, new Vector3(RightAnkle.X + 0.06f, 0.12f, -0.42f), 60f);
            k.Rot(Spine, 10f - 3f * kick, 14f).Rot(Chest, 4f - 2f * kick, 8f).Rot(UpperChest, 2f - kick, 4f);
            k.Rot(Neck, 2f, 2f, 6f).Rot(Head, 0f - 2f * kick, 0f, 6f);
            k.Rot(RightUpperArm, -55f - 4f * kick, -30f, 40f).Rot(RightLowerArm, -95f).Rot(RightHand, -5f * kick, 0f, -10f);
            k.Rot(LeftUpperArm, -80f - 4f * kick, 34f, -6f).Rot(LeftLowerArm, -28f).Rot(LeftHand, 0f, 0f, 18f);
        }
        return b.Build();
    }
}
