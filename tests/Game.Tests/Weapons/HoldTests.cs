/*
 * Arms the player with each gun in turn, tilts the view down and up, and measures how far the
 * hands and the barrel are from where they belong. The right hand is measured against a marker on
 * the player and the left against one on the gun, so the two checks together tie the gun to both
 * hands.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Game.Tests.Weapons;

/// <summary>The rig's hands on each gun, whichever way the view points.</summary>
public class HoldTests
{
    [Theory]
    [InlineData("Pistol Pickup", 0, "PistolPose")]
    [InlineData("Rifle Pickup", 1, "RiflePose")]
    [InlineData("Shotgun Pickup", 2, "RiflePose")]
    public void Both_hands_reach_the_gun_and_the_gun_points_where_the_camera_looks(string pickup, int slot, string pose)
    {
        using var range = new RangeFixture();
        range.Arm(pickup, slot);
        ThirdPersonController player = range.Player;
        Weapon gun = player.WeaponInUse!;
        // The shotgun in slot 2 shares the rifle's marker; only slot 0 has its own.
        Transform rightPose = slot == 0 ? player.Type_PistolIK_RHand_Pos! : player.Type_RifleIK_RHand_Pos!;
        Assert.Equal(pose, rightPose.SceneObject.Name);

        foreach (float pitch in new[] { -20f, 0f, 25f })
        {
            // Both values are set together, so the view does not have to move from the previous
            // pitch to the new one.
            range.Rig.rotX = range.Rig.rotxtarget = pitch;
            // The hands get 40 frames to settle before they are measured.
            range.Frames(40);
            Transform right = player.anim!.GetBoneTransform(HumanBone.RightHand)!;
            Transform left = player.anim.GetBoneTransform(HumanBone.LeftHand)!;
            Assert.True(Vector3.Distance(right.Position, rightPose.Position) < 0.02f, $"pitch {pitch}: right hand {Vector3.Distance(right.Position, rightPose.Position):F3} m off");
            Assert.True(Vector3.Distance(left.Position, gun.IK_Position_LeftHand!.Position) < 0.02f, $"pitch {pitch}: left hand {Vector3.Distance(left.Position, gun.IK_Position_LeftHand.Position):F3} m off");
            Assert.True(EngineMath.Angle(left.Rotation, gun.IK_Position_LeftHand.Rotation) < 5f);
            Assert.True(EngineMath.Angle(gun.Transform.Forward, player.MyCamera!.Transform.Forward) < 3f, $"pitch {pitch}: the gun points {EngineMath.Angle(gun.Transform.Forward, player.MyCamera.Transform.Forward):F1} degrees off the view");
        }
    }
}
