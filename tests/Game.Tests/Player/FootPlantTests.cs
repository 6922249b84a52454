/*
 * Measures how far each foot bone slides while it is on the ground. The player first moves for
 * four seconds to reach a steady gait, then both feet are recorded for two seconds. The recording
 * is cut into stances by height, and the horizontal distance between the first and last sample of
 * each stance is held against MaxSlip.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>The shipped player's feet stay where they are put down while it walks, runs and crouch-walks.</summary>
public class FootPlantTests
{
    const float Frame = 1f / 120f;
    // A foot this close to its lowest height of the cycle counts as planted.
    const float PlantedBand = 0.02f;
    const float MaxSlip = 0.05f;

    [Theory]
    [InlineData("walk", false, false)]
    [InlineData("run", true, false)]
    [InlineData("crouch walk", false, true)]
    public void A_planted_foot_stays_put_on_the_ground(string gait, bool run, bool crouch)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(settleFrames: 20);
        using (world)
        {
            if (crouch)
            {
                // Crouch is a toggle and is tapped; the walk and run keys stay held.
                world.Tap(Key.C);
                world.Frames(1, Frame);
            }
            world.Input.PressKey(Key.W);
            if (run) world.Input.PressKey(Key.LeftShift);
            world.Seconds(4f, Frame);

            Transform[] feet = [rig.Animator.GetBoneTransform(HumanBone.LeftFoot)!, rig.Animator.GetBoneTransform(HumanBone.RightFoot)!];
            int samples = (int)(2f / Frame);
            var track = new Vector3[2, samples];
            for (int i = 0; i < samples; i++)
            {
                world.Frames(1, Frame);
                for (int f = 0; f < 2; f++) track[f, i] = feet[f].Position;
            }
            // Standing feet would pass the slip check without proving anything.
            Assert.True(rig.HorizontalVelocity.Length() > 2f, $"{gait}: the player only moves at {rig.HorizontalVelocity.Length():0.00} m/s");

            for (int f = 0; f < 2; f++)
            {
                // Measured per foot, so the band starts from the bone's own lowest height, not
                // from zero.
                float lowest = float.MaxValue;
                for (int i = 0; i < samples; i++) lowest = MathF.Min(lowest, track[f, i].Y);
                // Each stretch on the ground: how far the foot travels over it from touch-down to lift-off.
                int stances = 0;
                float worst = 0f;
                for (int i = 0; i < samples; i++)
                {
                    if (track[f, i].Y > lowest + PlantedBand) continue;
                    int start = i;
                    while (i + 1 < samples && track[f, i + 1].Y <= lowest + PlantedBand) i++;
                    // A stance cut off by either end of the recording has no known touch-down or
                    // lift-off. Planted samples 0 to 20 are skipped, 60 to 100 count.
                    if (start == 0 || i == samples - 1) continue;
                    Vector3 slide = track[f, i] - track[f, start];
                    worst = MathF.Max(worst, new Vector2(slide.X, slide.Z).Length());
                    stances++;
                }
                // With no stance found, worst would stay 0 and pass.
                Assert.True(stances >= 2, $"{gait}: foot {f} planted only {stances} times in 2 s");
                Assert.True(worst < MaxSlip, $"{gait}: foot {f} slid {worst * 100f:0.0} cm while planted");
            }
        }
    }
}
