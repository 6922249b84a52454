/*
 * Checks inverse kinematics: limbs reaching for goals, the head turning to a point, and when the
 * IK callback runs. A GoalSetter on the character sets its goals inside OnIK, which the animator
 * calls during a frame for a layer with its IK pass on. Tests fill in the setter's fields, step
 * the fixture, and then read bone positions. The clip has no keys, so any bone that leaves its
 * rest pose was moved by IK.
 */
using System.Numerics;
using Emberfall.Engine.Animation;

namespace Emberfall.Engine.Tests.Animation;

public class IKTests
{
    static AnimatorController Still(bool ik = true)
    {
        var c = new AnimatorController("still");
        AnimatorLayer layer = c.AddLayer("Base");
        // This flag decides whether OnIK is called for the layer.
        layer.IKPass = ik;
        layer.AddState("Idle", new AnimationClip("idle", 1f, true));
        return c;
    }

    /// <summary>Sets goals from the IK callback of the base layer, as game code does.</summary>
    sealed class GoalSetter : Component
    {
        public IKGoal Goal;
        public Vector3 Target;
        public float Weight = 1f;
        /// <summary>
        /// Null leaves the look-at unset, so the limb tests do not turn the head.
        /// </summary>
        public Vector3? LookAt;
        public float Clamp = 0.5f;
        /// <summary>
        /// Records the layer index of each callback, so tests can count the calls as well as see
        /// their layer.
        /// </summary>
        public readonly List<int> Layers = new();

        protected override void OnIK(int layer)
        {
            Layers.Add(layer);
            Animator anim = GetComponent<Animator>()!;
            // Weight and position are set again in each callback because a goal lasts for one
            // frame.
            anim.SetIKPositionWeight(Goal, Weight);
            anim.SetIKPosition(Goal, Target);
            if (LookAt is Vector3 p)
            {
                anim.SetLookAtWeight(1f, 0f, 1f, 0f, Clamp);
                anim.SetLookAtPosition(p);
            }
        }
    }

    [Theory]
    [InlineData(IKGoal.RightHand, 0.3f, 1.2f, 0.35f)]
    [InlineData(IKGoal.LeftHand, -0.1f, 1.4f, 0.3f)]
    [InlineData(IKGoal.RightHand, 0.5f, 1.0f, -0.1f)]
    [InlineData(IKGoal.LeftFoot, -0.1f, 0.4f, 0.3f)]
    [InlineData(IKGoal.RightFoot, 0.2f, 0.2f, -0.2f)]
    public void The_two_bone_solver_reaches_a_reachable_target_within_a_millimetre(IKGoal goal, float x, float y, float z)
    {
        using var f = new AnimationFixture(Still());
        var setter = f.Character.AddComponent<GoalSetter>();
        setter.Goal = goal;
        setter.Target = new Vector3(x, y, z);
        f.Step(2);
        HumanBone end = goal switch
        {
            IKGoal.LeftHand => HumanBone.LeftHand,
            IKGoal.RightHand => HumanBone.RightHand,
            IKGoal.LeftFoot => HumanBone.LeftFoot,
            _ => HumanBone.RightFoot,
        };
        Assert.True(Vector3.Distance(setter.Target, f.Bone(end).Position) < 0.001f, $"hand at {f.Bone(end).Position}");
        // Two frames with one IK layer give two callbacks, both for layer 0.
        Assert.Equal([0, 0], setter.Layers);
    }

    [Fact]
    public void Elbows_bend_backward_and_knees_forward()
    {
        using var f = new AnimationFixture(Still());
        var setter = f.Character.AddComponent<GoalSetter>();
        setter.Goal = IKGoal.RightHand;
        setter.Target = new Vector3(0.25f, 1.1f, 0.3f);
        f.Step();
        // The hand's target is 0.3 forward, and the elbow must stay behind half of that, 0.15. An
        // elbow bent forward would be past it.
        Assert.True(f.Bone(HumanBone.RightLowerArm).Position.Z < 0.3f * 0.5f);
        setter.Goal = IKGoal.LeftFoot;
        setter.Target = new Vector3(-0.1f, 0.5f, 0.1f);
        f.Step();
        // The foot's target is 0.1 forward, so a knee beyond 0.15 is in front of the foot.
        Assert.True(f.Bone(HumanBone.LeftLowerLeg).Position.Z > 0.15f);
    }

    [Fact]
    public void An_unreachable_target_gets_the_straight_limb_pointing_at_it()
    {
        using var f = new AnimationFixture(Still());
        var setter = f.Character.AddComponent<GoalSetter>();
        setter.Goal = IKGoal.RightHand;
        setter.Target = new Vector3(2f, 2.5f, 3f);
        f.Step();
        Vector3 shoulder = f.Bone(HumanBone.RightUpperArm).Position;
        Vector3 toTarget = Vector3.Normalize(setter.Target - shoulder);
        // If elbow and hand both lie within half a degree of the line from shoulder to target, the
        // arm is straight and aimed correctly.
        Assert.True(EngineMath.Angle(toTarget, f.Bone(HumanBone.RightHand).Position - shoulder) < 0.5f);
        Assert.True(EngineMath.Angle(toTarget, f.Bone(HumanBone.RightLowerArm).Position - shoulder) < 0.5f);
    }

    [Fact]
    public void Goals_last_one_frame_so_the_animation_takes_over_when_nobody_sets_them()
    {
        using var f = new AnimationFixture(Still());
        var setter = f.Character.AddComponent<GoalSetter>();
        setter.Goal = IKGoal.RightHand;
        setter.Target = new Vector3(0.3f, 1.3f, 0.4f);
        f.Step();
        // A disabled component gets no callback, so the next frame has no goal.
        setter.Enabled = false;
        // Adding the offsets from hips to hand gives the hand's resting place, which holds while
        // the character stands at the origin and no bone is rotated.
        Vector3 rest = HumanSkeleton.RestOffset(HumanBone.Hips) + HumanSkeleton.RestOffset(HumanBone.Spine) + HumanSkeleton.RestOffset(HumanBone.Chest)
            + HumanSkeleton.RestOffset(HumanBone.UpperChest) + HumanSkeleton.RestOffset(HumanBone.RightShoulder) + HumanSkeleton.RestOffset(HumanBone.RightUpperArm)
            + HumanSkeleton.RestOffset(HumanBone.RightLowerArm) + HumanSkeleton.RestOffset(HumanBone.RightHand);
        f.Step();
        Assert.True(Vector3.Distance(rest, f.Bone(HumanBone.RightHand).Position) < 1e-3f);
    }

    /// <summary>
    /// The expected angles fit a largest turn of 180 * (1 - clamp) degrees: a clamp of 0.5 allows
    /// 90, so a bearing of 150 stops there, while 1 allows none and 0 does not limit the turn.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.5f, 60f)]   // within the clamp: faces the point
    [InlineData(150f, 0.5f, 90f)]  // beyond it: stops at 90 degrees
    [InlineData(-45f, 0f, -45f)]
    [InlineData(100f, 1f, 0f)]     // fully clamped: does not turn
    public void The_look_at_turns_the_head_toward_the_point_within_the_clamp(float bearing, float clamp, float expectedYaw)
    {
        using var f = new AnimationFixture(Still());
        var setter = f.Character.AddComponent<GoalSetter>();
        // Zero weight switches the limb goal off, leaving the look-at alone to act.
        setter.Weight = 0f;
        setter.Clamp = clamp;
        // A first frame without a look-at point settles the pose, since the target is placed
        // relative to the head's position.
        f.Step();
        Vector3 head = f.Bone(HumanBone.Head).Position;
        setter.LookAt = head + Vector3.Transform(Vector3.UnitZ, EngineMath.Euler(0, bearing, 0)) * 5f;
        f.Step();
        Vector3 forward = f.Bone(HumanBone.Head).Forward;
        // Yaw is 0 along +Z and grows toward +X, matching the bearing used to place the point.
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Assert.Equal(expectedYaw, yaw, 1f);
    }

    [Fact]
    public void Layers_without_an_IK_pass_get_no_callback()
    {
        using var f = new AnimationFixture(Still(ik: false));
        var setter = f.Character.AddComponent<GoalSetter>();
        f.Step(3);
        Assert.Empty(setter.Layers);
    }
}
