/*
 * Builds the player's animation clips in code. All is the entry point and yields them one after
 * another, and CharacterCatalog registers them by name. Walking and running clips come from Gait
 * settings, looping poses from functions of a phase p, and one-shot moves from key poses at fixed
 * times. Crouched, Guard and AimArms write a base pose that callers then partly overwrite, so the
 * base has to be applied first. KeyPose.Leg solves a leg against the hips as they stand at that
 * moment, so the base poses set the hips before the legs.
 */
using System.Numerics;
using Emberfall.Engine.Animation;
using static Emberfall.Engine.Animation.HumanBone;

namespace Emberfall.Content.Animation;

/// <summary>The player's clips: locomotion, crouch, jumps, roll, punches, armed poses, reload, driving and death.</summary>
public static class PlayerClips
{
    /// <summary>
    /// Both points come from the skeleton's rest offsets, in the character's own space with x to
    /// the right and z forward. Poses add small offsets to them, so foot placement follows the
    /// skeleton's proportions: adding (-0.03, 0, 0.04) in Idle sets the left foot 3 cm further out
    /// and 4 cm ahead.
    /// </summary>
    static readonly Vector3 LeftAnkle = KeyPose.StandingAnkle(true), RightAnkle = KeyPose.StandingAnkle(false);

    // Ground speeds at the controller's blend thresholds (speed factor 0.5, 1 and 1.5 of its 5 m/s),
    // which crouching keeps.
    const float WalkSpeed = 2.5f, RunSpeed = 5f, SprintSpeed = 7.5f;

    /// <summary>
    /// This is a lazy iterator: a clip is built only when the caller reaches it, and enumerating a
    /// second time builds new clips. The caller registers them under their names, so renaming a
    /// clip here changes the key it is found by.
    /// </summary>
    public static IEnumerable<AnimationClip> All()
    {
        yield return Idle();
        yield return new Gait { Stride = 0.44f, Stance = 0.58f, Lift = 0.13f, Drop = 0.06f, Bob = 0.025f, Lean = 5f, ArmSwing = 24f, Elbow = 18f }.AtSpeed(WalkSpeed).Build("player/walk");
        yield return new Gait { Stride = 0.58f, Stance = 0.36f, Lift = 0.3f, Drop = 0.09f, Bob = -0.035f, Lean = 12f, ArmSwing = 40f, Elbow = 80f, Twist = 8f, FootRoll = 25f }.AtSpeed(RunSpeed).Build("player/run");
        yield return new Gait { Stride = 0.64f, Stance = 0.3f, Lift = 0.38f, Drop = 0.11f, Bob = -0.045f, Lean = 20f, ArmSwing = 55f, Elbow = 95f, Twist = 10f, FootRoll = 30f }.AtSpeed(SprintSpeed).Build("player/sprint");
        foreach (AnimationClip c in ArmedLegs()) yield return c;
        yield return CrouchIdle();
        var crouchWalk = new Gait { Stride = 0.42f, Stance = 0.62f, Lift = 0.09f, Drop = 0.4f, Bob = 0.02f, Lean = 28f, ArmSwing = 12f, Elbow = 55f, ArmSpread = 14f, Width = 0.16f }.AtSpeed(WalkSpeed);
        yield return crouchWalk.Build("player/crouch walk");
        // The copy changes Direction alone and keeps the result of the earlier AtSpeed call. The
        // sideways pair below also changes Stride, so it calls AtSpeed again with the new value.
        yield return (crouchWalk with { Direction = new(0, -1) }).Build("player/crouch walk backward");
        var crouchSide = crouchWalk with { Stride = 0.3f, Width = 0.2f };
        yield return (crouchSide with { Direction = new(1, 0) }).AtSpeed(WalkSpeed).Build("player/crouch walk right");
        yield return (crouchSide with { Direction = new(-1, 0) }).AtSpeed(WalkSpeed).Build("player/crouch walk left");
        yield return Jump();
        yield return Fall();
        yield return Land();
        yield return Roll();
        yield return UpperPunch();
        yield return RightPunch();
        yield return LeftPunch();
        yield return Aim();
        yield return AimWalk();
        yield return Reload();
        yield return Driving();
        yield return Death();
        yield return LeanTurn("player/lean left", -1f);
        yield return LeanTurn("player/lean right", 1f);
    }

    static AnimationClip Idle() => new ClipBuilder("player/idle", 3.2f, loop: true).Sample(8, (p, k) =>
    {
        // One whole sine wave spans p from 0 to 1, so the pose at the end equals the pose at the
        // start and the loop has no jump. The other looping clips with a sine rely on the same
        // thing.
        float breath = MathF.Sin(MathF.Tau * p);
        k.Hips(0f, -0.01f + 0.004f * breath, 0f).Rot(Hips, 0f, 0f, 1.5f);
        k.Leg(true, LeftAnkle + new Vector3(-0.03f, 0f, 0.04f), 0f);
        k.Leg(false, RightAnkle + new Vector3(0.04f, 0f, -0.03f), 0f);
        k.Rot(Spine, 1f + breath * 0.8f).Rot(Chest, 1f - breath * 1.2f).Rot(UpperChest, -breath * 0.8f, 0f, -1f);
        // The extra 1 shifts the neck's sway by one radian, so its slow turn of up to 2 degrees
        // does not peak together with the breath.
        k.Rot(Neck, 0f, 2f * MathF.Sin(MathF.Tau * p * 1f + 1f)).Rot(Head, -1f + breath * 0.6f, 0f, 1f);
        k.Rot(LeftUpperArm, 2f + breath, 0f, -8f - breath).Rot(RightUpperArm, 1f - breath, 0f, 8f + breath);
        k.Both(LeftLowerArm, -12f - breath * 2f).Both(LeftHand, 0f, 0f, 6f);
    }).Build();

    // Armed walking and running legs for the base layer; the armed upper-body layer aims over them.
    static IEnumerable<AnimationClip> ArmedLegs()
    {
        // Holds only the upper arms, 10 degrees out on either side. It ignores p, which is there
        // to fit the UpperBody callback; the armed idle below calls it directly so that its arms
        // match the moving clips.
        static void Still(float p, KeyPose k) => k.Rot(LeftUpperArm, 0f, 0f, -10f).Rot(RightUpperArm, 0f, 0f, 10f);
        var walk = new Gait { Cycle = 0.8f, Stride = 0.34f, Stance = 0.6f, Lift = 0.11f, Drop = 0.06f, Bob = 0.02f, Lean = 4f, Twist = 2f, UpperBody = Still };
        // Starts from the walk, so whatever is not listed here, such as Twist and the Still upper
        // body, is shared. Changing those on the walk changes the run as well.
        var run = walk with { Cycle = 0.62f, Stride = 0.5f, Stance = 0.42f, Lift = 0.24f, Drop = 0.1f, Bob = -0.03f, Lean = 9f, FootRoll = 22f };
        (string Name, Vector2 Dir)[] directions = [("forward", new(0, 1)), ("backward", new(0, -1)), ("right", new(1, 0)), ("left", new(-1, 0))];
        foreach (var (name, dir) in directions)
        {
            // Directions are exact literals, so comparing with zero is reliable. Sideways clips
            // take a shorter stride and a wider stance: the walk goes from 0.34 to 0.2 in Stride
            // and from 0.11 to 0.14 in Width.
            bool sideways = dir.X != 0f;
            yield return (walk with { Direction = dir, Stride = sideways ? 0.2f : walk.Stride, Width = sideways ? 0.14f : 0.11f }).Build($"player/armed walk {name}");
            yield return (run with { Direction = dir, Stride = sideways ? 0.3f : run.Stride, Width = sideways ? 0.15f : 0.11f }).Build($"player/armed run {name}");
        }
        yield return new ClipBuilder("player/armed idle", 2.4f, loop: true).Sample(6, (p, k) =>
        {
            float breath = MathF.Sin(MathF.Tau * p);
            // The hips yaw by -12 degrees while spine, chest and upper chest add 6 + 4 + 2 = 12,
            // so the stance is turned but the shoulders still face forward. Change one side of
            // this sum and the other has to follow.
            k.Hips(0f, -0.04f + 0.004f * breath, 0f).Rot(Hips, 0f, -12f, 0f);
            k.Leg(true, LeftAnkle + new Vector3(-0.06f, 0f, 0.12f), 0f);
            k.Leg(false, RightAnkle + new Vector3(0.07f, 0f, -0.1f), 0f);
            k.Rot(Spine, 2f, 6f).Rot(Chest, 1f + breath, 4f).Rot(UpperChest, 1f, 2f);
            Still(p, k);
        }).Build();
    }

    static AnimationClip CrouchIdle() => new ClipBuilder("player/crouch idle", 2.8f, loop: true).Sample(6, (p, k) =>
    {
        float breath = MathF.Sin(MathF.Tau * p);
        k.Hips(0f, -0.42f + 0.006f * breath, -0.04f).Rot(Hips, 8f);
        k.Leg(true, LeftAnkle + new Vector3(-0.06f, 0f, 0.16f), 0f);
        k.Leg(false, RightAnkle + new Vector3(0.05f, 0f, -0.12f), 12f);
        // The breath is added to the spine and taken from the upper chest, so the torso's pitch
        // stays 14 + 8 + 4 = 26 degrees and the head does not nod. Neck and head then take back 20
        // degrees to keep the gaze up.
        k.Rot(Spine, 14f + breath).Rot(Chest, 8f).Rot(UpperChest, 4f - breath);
        k.Rot(Neck, -10f).Rot(Head, -10f);
        k.Rot(LeftUpperArm, -30f, 0f, -14f).Rot(RightUpperArm, -24f, 0f, 12f);
        k.Both(LeftLowerArm, -60f).Both(LeftHand, 0f, 0f, 8f);
    }).Build();

    /// <summary>
    /// Lowers the hips by depth in metres and bends the trunk by lean in degrees. The lean is
    /// shared out as 0.4 hips, 0.4 spine and 0.2 chest, and half of it is taken back by neck and
    /// head: a lean of 24 gives 9.6 + 9.6 + 4.8, less 12. Arms are left unset, so callers add them.
    /// </summary>
    static void Crouched(KeyPose k, float depth, float lean)
    {
        k.Hips(0f, -depth, -depth * 0.15f).Rot(Hips, lean * 0.4f);
        k.Leg(true, LeftAnkle + new Vector3(-0.02f, 0f, 0.04f), 0f);
        k.Leg(false, RightAnkle + new Vector3(0.02f, 0f, 0.02f), 0f);
        k.Rot(Spine, lean * 0.4f).Rot(Chest, lean * 0.2f).Rot(Neck, -lean * 0.3f).Rot(Head, -lean * 0.2f);
    }

    static AnimationClip Jump()
    {
        // The hips rise at most 0.05 above rest, so the clip gives the body's shape during a jump
        // and not its height. It ends in an airborne pose with the knees drawn up, not in a
        // standing one.
        var b = new ClipBuilder("player/jump", 0.5f, loop: false);
        KeyPose k = b.At(0f);
        Crouched(k, 0.05f, 4f);
        k.Both(LeftUpperArm, 10f, 0f, -10f).Both(LeftLowerArm, -20f);
        k = b.At(0.1f);
        Crouched(k, 0.22f, 18f);
        k.Both(LeftUpperArm, 35f, 0f, -12f).Both(LeftLowerArm, -30f);
        k = b.At(0.25f);
        k.Hips(0f, 0.05f, 0f).Rot(Hips, -4f);
        k.Leg(true, LeftAnkle + new Vector3(0f, 0.05f, -0.1f), 35f);
        k.Leg(false, RightAnkle + new Vector3(0f, 0.01f, -0.06f), 30f);
        k.Rot(Spine, -4f).Rot(Chest, -2f).Rot(Neck, 0f).Rot(Head, -4f);
        k.Rot(LeftUpperArm, -115f, 0f, -22f).Rot(RightUpperArm, -105f, 0f, 22f).Both(LeftLowerArm, -35f);
        k = b.At(0.5f);
        k.Hips(0f, 0.02f, 0f).Rot(Hips, 0f);
        k.Leg(true, LeftAnkle + new Vector3(0f, 0.28f, 0.14f), 10f);
        k.Leg(false, RightAnkle + new Vector3(0f, 0.12f, -0.12f), 25f);
        k.Rot(Spine, 4f).Rot(Chest, 2f).Rot(Neck, -2f).Rot(Head, -2f);
        k.Rot(LeftUpperArm, -100f, 0f, -35f).Rot(RightUpperArm, -90f, 0f, 40f).Both(LeftLowerArm, -35f);
        return b.Build();
    }

    static AnimationClip Fall() => new ClipBuilder("player/fall", 0.9f, loop: true).Sample(4, (p, k) =>
    {
        float s = MathF.Sin(MathF.Tau * p);
        k.Hips(0f, 0f, 0f).Rot(Hips, 4f);
        // The feet move against each other around uneven heights: at s = 1 the left ankle is
        // raised 0.26 and the right 0.12, at s = -1 they are at 0.18 and 0.20.
        k.Leg(true, LeftAnkle + new Vector3(-0.04f, 0.22f + 0.04f * s, 0.12f), 12f);
        k.Leg(false, RightAnkle + new Vector3(0.04f, 0.16f - 0.04f * s, -0.08f), 20f);
        k.Rot(Spine, 6f).Rot(Chest, 2f).Rot(Neck, -6f).Rot(Head, -6f);
        // Arms forward and a little out for balance, elbows bent: spread wide and straight, a body that
        // dies falling would go limp from a T.
        k.Rot(LeftUpperArm, -45f + 10f * s, 0f, -35f).Rot(RightUpperArm, -45f - 10f * s, 0f, 35f).Both(LeftLowerArm, -55f);
    }).Build();

    static AnimationClip Land()
    {
        var b = new ClipBuilder("player/land", 0.4f, loop: false);
        KeyPose k = b.At(0f);
        Crouched(k, 0.05f, 6f);
        k.Rot(LeftUpperArm, -30f, 0f, -40f).Rot(RightUpperArm, -30f, 0f, 40f).Both(LeftLowerArm, -30f);
        k = b.At(0.12f);
        // The deepest point of the landing comes early, at 0.12 of 0.4 seconds, so the body gives
        // quickly and rises slowly.
        Crouched(k, 0.3f, 24f);
        k.Rot(LeftUpperArm, -20f, 0f, -25f).Rot(RightUpperArm, -20f, 0f, 25f).Both(LeftLowerArm, -40f);
        k = b.At(0.4f);
        Crouched(k, 0.02f, 2f);
        k.Rot(LeftUpperArm, 0f, 0f, -8f).Rot(RightUpperArm, 0f, 0f, 8f).Both(LeftLowerArm, -12f);
        return b.Build();
    }

    // A forward roll over the shoulder: dive, tuck into a ball that turns once about the hips, come up.
    static AnimationClip Roll()
    {
        var b = new ClipBuilder("player/roll", 0.8f, loop: false).Event(0.06f, "roll").Event(0.8f, "rollout");
        (float T, float Turn, float Height, float Tuck)[] keys =
        [
            (0f, 0f, -0.05f, 0.1f), (0.1f, 25f, -0.3f, 0.5f), (0.22f, 95f, -0.52f, 1f), (0.34f, 180f, -0.58f, 1f),
            (0.46f, 265f, -0.66f, 1f), (0.58f, 335f, -0.62f, 0.9f), (0.68f, 360f, -0.42f, 0.6f), (0.8f, 360f, -0.04f, 0.1f),
        ];
        // Turn is the hips' pitch in degrees, and Tuck scales the joint bends from nearly straight
        // to a full ball. Rotations are stored as quaternions, which hold an orientation and not a
        // number of turns, so the keys lie at most 85 degrees apart to spell out the way round.
        foreach (var (t, turn, height, tuck) in keys)
        {
            KeyPose k = b.At(t);
            // The sideways tilt uses half the turn angle, so it is 0 at the start, -8 degrees at a
            // turn of 180 and back to 0 at 360.
            k.Hips(0f, height, 0f).Rot(Hips, turn, 0f, MathF.Sin(turn * MathF.PI / 360f) * -8f);
            k.Rot(Spine, 35f * tuck).Rot(Chest, 25f * tuck).Rot(UpperChest, 15f * tuck).Rot(Neck, 30f * tuck).Rot(Head, 20f * tuck);
            // The legs are bent by joint angles instead of Leg because they must travel with the
            // turning hips, not stay at points on the ground.
            k.Both(LeftUpperLeg, -120f * tuck).Both(LeftLowerLeg, 135f * tuck).Both(LeftFoot, 20f * tuck);
            k.Rot(LeftUpperArm, -60f * tuck, 0f, -20f).Rot(RightUpperArm, -70f * tuck, 0f, 25f).Both(LeftLowerArm, -90f * tuck - 10f);
        }
        return b.Build();
    }

    /// <summary>
    /// Base stance for the punches, also used as their first and last key so that they start and
    /// end alike. The hips' yaw of -20 is undone by 8 + 6 + 4 + 2 up the spine and neck, which
    /// leaves the head facing forward. Calling it after an override would wipe that override out.
    /// </summary>
    static void Guard(KeyPose k)
    {
        k.Hips(0f, -0.06f, 0f).Rot(Hips, 0f, -20f);
        k.Leg(true, LeftAnkle + new Vector3(-0.04f, 0f, 0.18f), 0f);
        k.Leg(false, RightAnkle + new Vector3(0.05f, 0f, -0.14f), 10f);
        k.Rot(Spine, 6f, 8f).Rot(Chest, 4f, 6f).Rot(UpperChest, 2f, 4f).Rot(Neck, -6f, 2f).Rot(Head, -4f);
        k.Rot(LeftUpperArm, -45f, 25f, -20f).Rot(RightUpperArm, -35f, -20f, 25f);
        k.Rot(LeftLowerArm, -115f).Rot(RightLowerArm, -120f).Both(LeftHand, 0f, 0f, 10f);
    }

    static AnimationClip UpperPunch()
    {
        // The event shares its time with the strike key at 0.22, so the two should be moved
        // together. The same holds for the other two punches.
        var b = new ClipBuilder("player/punch up", 0.6f, loop: false).Event(0.22f, "uppunch");
        Guard(b.At(0f));
        KeyPose k = b.At(0.12f);
        Guard(k);
        // These calls replace the guard's values and do not add to them: the spine's yaw goes from
        // 8 to -16 here, then to 18 on the strike. Bones not named, such as the right arm, keep
        // the guard.
        k.Hips(0f, -0.14f, 0f).Rot(Spine, 14f, -16f).Rot(LeftUpperArm, -15f, 10f, -15f).Rot(LeftLowerArm, -110f);
        k = b.At(0.22f);
        Guard(k);
        k.Hips(0f, -0.01f, 0.02f).Rot(Spine, -4f, 18f).Rot(Chest, -2f, 12f).Rot(LeftUpperArm, -88f, 30f, -8f).Rot(LeftLowerArm, -100f);
        k = b.At(0.34f);
        Guard(k);
        k.Rot(Spine, 0f, 14f).Rot(LeftUpperArm, -80f, 28f, -10f).Rot(LeftLowerArm, -105f);
        Guard(b.At(0.6f));
        return b.Build();
    }

    static AnimationClip RightPunch()
    {
        var b = new ClipBuilder("player/punch right", 0.55f, loop: false).Event(0.2f, "Rpunch");
        Guard(b.At(0f));
        KeyPose k = b.At(0.2f);
        Guard(k);
        // Hips and trunk twist against each other: their yaw sums to 10 - 14 - 14 - 10 = -28
        // degrees, against -2 in the guard, while the elbow opens from -120 to -6.
        k.Hips(0f, -0.08f, 0.04f).Rot(Hips, 0f, 10f).Rot(Spine, 8f, -14f).Rot(Chest, 4f, -14f).Rot(UpperChest, 2f, -10f);
        k.Rot(RightUpperArm, -88f, -18f, 8f).Rot(RightLowerArm, -6f);
        k = b.At(0.32f);
        Guard(k);
        k.Rot(Spine, 6f, -8f).Rot(RightUpperArm, -70f, -15f, 15f).Rot(RightLowerArm, -50f);
        Guard(b.At(0.55f));
        return b.Build();
    }

    static AnimationClip LeftPunch()
    {
        var b = new ClipBuilder("player/punch left", 0.6f, loop: false).Event(0.22f, "Lpunch");
        Guard(b.At(0f));
        KeyPose k = b.At(0.1f);
        Guard(k);
        k.Rot(Spine, 6f, -14f).Rot(LeftUpperArm, -40f, -10f, -70f).Rot(LeftLowerArm, -95f);
        k = b.At(0.22f);
        Guard(k);
        k.Hips(0f, -0.08f, 0f).Rot(Hips, 0f, 25f).Rot(Spine, 6f, 20f).Rot(Chest, 4f, 14f);
        // The elbow stays bent near 90 degrees and the swing comes from the body, whose yaw adds
        // up to 25 + 20 + 14 plus the guard's 4, or 63 degrees.
        k.Rot(LeftUpperArm, -30f, 65f, -82f).Rot(LeftLowerArm, -90f);
        k = b.At(0.34f);
        Guard(k);
        k.Rot(Spine, 6f, 14f).Rot(LeftUpperArm, -35f, 50f, -70f).Rot(LeftLowerArm, -100f);
        Guard(b.At(0.6f));
        return b.Build();
    }

    // The armed layer's aim: both arms raised toward a weapon held at the chest; hand IK refines it.
    static void AimArms(KeyPose k, float bob)
    {
        // The bob cancels between spine and upper chest, so the torso's pitch stays at 5 degrees
        // and only the arms move, by twice the bob. Neck and head turn back 8 of the trunk's 10
        // degrees of yaw.
        k.Rot(Spine, 2f + bob, -4f).Rot(Chest, 2f, -4f).Rot(UpperChest, 1f - bob, -2f).Rot(Neck, -2f, 4f).Rot(Head, -1f, 4f);
        k.Rot(RightShoulder, 0f, -6f).Rot(LeftShoulder, 0f, 8f);
        k.Rot(RightUpperArm, -72f + bob * 2f, -12f, 10f).Rot(RightLowerArm, -36f, 0f, 0f).Rot(RightHand, 0f, 0f, -8f);
        k.Rot(LeftUpperArm, -76f + bob * 2f, 24f, -8f).Rot(LeftLowerArm, -50f, 0f, 0f).Rot(LeftHand, 0f, 0f, 12f);
    }

    static AnimationClip Aim() => new ClipBuilder("player/aim", 2.4f, loop: true).Sample(4, (p, k) => AimArms(k, 0.8f * MathF.Sin(MathF.Tau * p))).Build();

    /// <summary>
    /// The same pose as Aim with a stronger, faster bob: the arms swing 4 degrees either way
    /// instead of 1.6. Its length is half the armed walk's Cycle of 0.8.
    /// </summary>
    static AnimationClip AimWalk() => new ClipBuilder("player/aim walk", 0.4f, loop: true).Sample(4, (p, k) => AimArms(k, 2f * MathF.Sin(MathF.Tau * p))).Build();

    static AnimationClip Reload()
    {
        // The "noik" and "ik" events enclose the keys in which the hands leave the aim pose, so
        // they need to stay a pair around them. First and last key use a bob of 0, which equals
        // Aim at p = 0.
        var b = new ClipBuilder("player/reload", 1.6f, loop: false).Event(0.08f, "noik").Event(1.3f, "reload").Event(1.45f, "ik");
        AimArms(b.At(0f), 0f);
        KeyPose k = b.At(0.3f);
        AimArms(k, 0f);
        k.Rot(RightUpperArm, -45f, -20f, 12f).Rot(RightLowerArm, -75f).Rot(Head, 12f, 8f);
        k.Rot(LeftUpperArm, -50f, 40f, -10f).Rot(LeftLowerArm, -85f);
        k = b.At(0.6f);
        AimArms(k, 0f);
        k.Rot(RightUpperArm, -45f, -20f, 12f).Rot(RightLowerArm, -75f).Rot(Head, 14f, 4f);
        // Only the left arm drops and comes back; the right arm repeats its values over three keys
        // to hold still.
        k.Rot(LeftUpperArm, 10f, 10f, -18f).Rot(LeftLowerArm, -55f).Rot(LeftHand, 0f, 0f, 30f);
        k = b.At(0.95f);
        AimArms(k, 0f);
        k.Rot(RightUpperArm, -45f, -20f, 12f).Rot(RightLowerArm, -75f).Rot(Head, 12f, 8f);
        k.Rot(LeftUpperArm, -40f, 35f, -12f).Rot(LeftLowerArm, -90f);
        k = b.At(1.3f);
        AimArms(k, 0f);
        k.Rot(RightUpperArm, -48f, -22f, 12f).Rot(RightLowerArm, -72f).Rot(Head, 8f, 6f);
        k.Rot(LeftUpperArm, -58f, 45f, -10f).Rot(LeftLowerArm, -70f).Rot(LeftHand, 0f, 0f, -15f);
        AimArms(b.At(1.6f), 0f);
        return b.Build();
    }

    static AnimationClip Driving() => new ClipBuilder("player/driving", 4f, loop: true).Sample(4, (p, k) =>
    {
        float sway = MathF.Sin(MathF.Tau * p);
        k.Hips(0f, -0.44f, -0.06f).Rot(Hips, -8f);
        // With the hips at -8, the thighs' -82 makes them level at -90, and 78 at the knees brings
        // the shins to within 12 degrees of upright.
        k.Both(LeftUpperLeg, -82f, 0f, -6f).Both(LeftLowerLeg, 78f).Both(LeftFoot, -6f);
        k.Rot(Spine, -4f + sway * 0.5f).Rot(Chest, 2f).Rot(UpperChest, 2f).Rot(Neck, 6f).Rot(Head, 4f + sway * 0.5f);
        k.Both(LeftUpperArm, -58f, 18f, -12f).Both(LeftLowerArm, -40f).Both(LeftHand, 0f, 0f, 10f);
    }).Build();

    static AnimationClip Death()
    {
        var b = new ClipBuilder("player/death", 1.4f, loop: false);
        KeyPose k = b.At(0f);
        k.Hips(0f, -0.02f, 0f).Rot(Hips, 0f);
        k.Leg(true, LeftAnkle, 0f).Leg(false, RightAnkle, 0f);
        k.Rot(Spine, 0f).Rot(Neck, 0f).Rot(Head, 0f).Both(LeftUpperArm, 0f, 0f, -8f).Both(LeftLowerArm, -12f);
        k = b.At(0.25f);
        k.Hips(0f, -0.12f, -0.04f).Rot(Hips, -8f);
        k.Leg(true, LeftAnkle + new Vector3(0f, 0f, 0.05f), 0f).Leg(false, RightAnkle + new Vector3(0f, 0f, 0.12f), -5f);
        k.Rot(Spine, -18f).Rot(Chest, -10f).Rot(Neck, -20f).Rot(Head, -15f).Both(LeftUpperArm, -40f, 0f, -25f).Both(LeftLowerArm, -40f);
        // From here on the body falls backward and the legs use joint angles, since the feet no
        // longer stay planted as in the first two keys. At this key -45 - 20 + 70 leaves the shins
        // almost upright.
        k = b.At(0.6f);
        k.Hips(0f, -0.45f, -0.3f).Rot(Hips, -45f);
        k.Both(LeftUpperLeg, -20f, 0f, -6f).Both(LeftLowerLeg, 70f).Both(LeftFoot, 10f);
        k.Rot(Spine, -12f).Rot(Chest, -6f).Rot(Neck, 10f).Rot(Head, 8f).Both(LeftUpperArm, -50f, 0f, -35f).Both(LeftLowerArm, -25f);
        k = b.At(0.95f);
        k.Hips(0f, -0.82f, -0.55f).Rot(Hips, -88f, 0f, 3f);
        k.Both(LeftUpperLeg, -8f, 0f, -10f).Both(LeftLowerLeg, 20f).Both(LeftFoot, 20f);
        k.Rot(Spine, 4f).Rot(Chest, 2f).Rot(Neck, 10f).Rot(Head, 0f, -20f).Rot(LeftUpperArm, -10f, 0f, -75f).Rot(RightUpperArm, -20f, 0f, 60f).Both(LeftLowerArm, -10f);
        k = b.At(1.4f);
        // Lies flat on the back, with the hips pitched to -90. It differs little from the key
        // before, so the body settles instead of stopping dead.
        k.Hips(0f, -0.84f, -0.56f).Rot(Hips, -90f, 0f, 3f);
        k.Both(LeftUpperLeg, -4f, 0f, -12f).Both(LeftLowerLeg, 10f).Both(LeftFoot, 25f);
        k.Rot(Spine, 6f).Rot(Chest, 3f).Rot(Neck, 12f).Rot(Head, 0f, -30f).Rot(LeftUpperArm, -6f, 0f, -80f).Rot(RightUpperArm, -10f, 0f, 65f).Both(LeftLowerArm, -6f);
        return b.Build();
    }

    // Upper-body leans blended by "bodyrotation" for turning on the spot.
    static AnimationClip LeanTurn(string name, float side) => new ClipBuilder(name, 1f, loop: true).Sample(1, (p, k) =>
    {
        // The pose ignores p, so one sample is enough. The sign of side mirrors yaw and roll, and
        // with no hips or legs set, only the upper body is posed.
        k.Rot(Spine, 0f, 4f * side, -4f * side).Rot(Chest, 0f, 4f * side, -3f * side).Rot(Head, 0f, 8f * side);
    }).Build();
}
