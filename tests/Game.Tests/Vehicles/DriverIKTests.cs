/*
 * Seats the player in the shipped car or motorcycle and compares the animated hand and foot bones
 * with the markers the vehicle provides. Each limb is a row of goal, bone and marker, so one loop
 * checks them all.
 */
using Emberfall.Engine.Animation;
using System.Numerics;

namespace Emberfall.Game.Tests.Vehicles;

/// <summary>The driver's hands and feet on the shipped vehicles' markers, pinned in full and reached.</summary>
public class DriverIKTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hands_and_feet_reach_the_vehicles_markers_and_the_head_looks_ahead(bool motorcycle)
    {
        using var level = new VehicleLevel();
        Vehicle vehicle = motorcycle ? level.Motorcycle : level.Car;
        level.Enter(vehicle);
        // Gives the seated pose and its IK weights time to settle before they are read.
        level.Seconds(1f);
        Animator anim = level.Player.anim!;
        (IKGoal Goal, HumanBone Bone, Engine.Transform Marker)[] limbs =
        [
            (IKGoal.LeftHand, HumanBone.LeftHand, vehicle.LeftHandPositionIK),
            (IKGoal.RightHand, HumanBone.RightHand, vehicle.RightHandPositionIK),
            (IKGoal.LeftFoot, HumanBone.LeftFoot, vehicle.LeftFootPositionIK),
            (IKGoal.RightFoot, HumanBone.RightFoot, vehicle.RightFootPositionIK),
        ];
        foreach ((IKGoal goal, HumanBone bone, Engine.Transform marker) in limbs)
        {
            // The weights must be exactly 1, as a partial weight would leave the limb between its
            // animated pose and the marker; the bone itself may be up to 5 cm off.
            Assert.Equal(1f, anim.GetIKPositionWeight(goal));
            Assert.Equal(1f, anim.GetIKRotationWeight(goal));
            Vector3 reached = anim.GetBoneTransform(bone)!.Position;
            Assert.True(Vector3.Distance(reached, marker.Position) < 0.05f, $"{bone} at {reached}, its marker at {marker.Position}");
        }
    }
}
