/*
 * Kills the player while standing, walking or falling, and compares the limbs just before death
 * with those three frames later. A body that started limp from another pose would show as a jump.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>The shipped player goes limp from the pose it died in, not from its bind pose.</summary>
public class DeathPoseTests
{
    /// <summary>
    /// The ends of the limbs, where a wrong joint angle higher up shows as the largest shift.
    /// </summary>
    static readonly HumanBone[] Limbs = [HumanBone.LeftHand, HumanBone.RightHand, HumanBone.LeftFoot, HumanBone.RightFoot, HumanBone.Head];

    public enum Moment { Standing, Walking, Falling }

    [Theory]
    [InlineData(Moment.Standing)]
    [InlineData(Moment.Walking)]
    [InlineData(Moment.Falling)]
    public void The_body_crumples_from_the_pose_it_died_in(Moment moment)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(settleFrames: 30);
        using (world)
        {
            // The key is not released, so the player is still walking when it dies.
            if (moment == Moment.Walking) world.Input.PressKey(Key.W);
            world.Seconds(1.5f);
            if (moment == Moment.Falling)
            {
                rig.Transform.Position = new Vector3(0f, 6f, 0f);
                world.Seconds(0.4f);
                Assert.False(rig.Player.IsGrounded);
            }
            Transform[] bones = Array.ConvertAll(Limbs, b => rig.Animator.GetBoneTransform(b)!);
            Vector3 hips = rig.Animator.GetBoneTransform(HumanBone.Hips)!.Position;
            // Measured from the hips, so the distance the whole body travels while walking or
            // falling does not count as a jump.
            Vector3[] before = Array.ConvertAll(bones, b => b.Position - hips);

            rig.Player.Life = 0f;
            world.Frames(3);
            Assert.True(rig.Player.IsDead);
            Vector3 hipsNow = rig.Animator.GetBoneTransform(HumanBone.Hips)!.Position;
            for (int i = 0; i < bones.Length; i++)
            {
                float moved = Vector3.Distance(bones[i].Position - hipsNow, before[i]);
                Assert.True(moved < 0.2f, $"{Limbs[i]} jumped {moved:0.00} m against the hips as the body went limp");
            }
        }
    }
}
