/*
 * Checks the shooting rules of ThirdPersonController, first as plain arithmetic through its static
 * methods, then by playing on the range. The played tests get a drawn gun aimed at the wooden wall
 * from Armed, press the mouse button and step frames at 60 per second, reading shots from the fall
 * in BulletsAmounts. Expected values are mostly built from the gun's own fields, so they follow
 * the shipped data, while frame counts are fixed.
 */
using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game.Tests.Weapons;

/// <summary>Firing the rig's guns on the range: rates, spread, the hand-weight gate, recoil and reloads.</summary>
public class ShootingTests
{
    /// <summary>
    /// The factor is one minus precision times frame time: 3 at a thirtieth of a second gives 0.9,
    /// so an error of 1 is 0.81 after two frames. Zero precision leaves the error as it was.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 1f - 0.5f / 60f)]
    [InlineData(3f, 1f / 30f, 0.9f)]
    // A precision this high at 60 frames per second would flip the factor's sign; it clears the error instead.
    [InlineData(200f, 1f / 60f, 0f)]
    [InlineData(0f, 1f / 60f, 1f)]
    public void The_shot_error_shrinks_by_a_factor_each_frame(float precision, float dt, float factor)
    {
        float error = 1f;
        for (int i = 1; i <= 10; i++)
        {
            error = ThirdPersonController.DecayShotError(error, precision, dt);
            Assert.Equal(MathF.Pow(factor, i), error, 4);
        }
    }

    /// <summary>
    /// Rounds left in the magazine are lost: 7 of 10 with 100 in reserve becomes 10 and 90, not 97.
    /// A short reserve is used up even if the magazine ends lower, as 7 with 3 in reserve becomes 3
    /// and 0. A magazine at or above capacity changes nothing.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 100, 10, 90)]
    [InlineData(7, 10, 3, 3, 0)]
    [InlineData(0, 10, 10, 10, 0)]
    [InlineData(10, 10, 50, 10, 50)]
    [InlineData(100, 10, 1000, 100, 1000)]
    public void A_reload_replaces_the_magazine_from_the_reserve(int magazine, int capacity, int reserve, int newMagazine, int newReserve) =>
        Assert.Equal((newMagazine, newReserve), ThirdPersonController.Reloaded(magazine, capacity, reserve));

    /// <summary>
    /// Aims after arming, because Arm moves the player and turns the view to the pickup. The caller
    /// owns the returned range and must dispose it.
    /// </summary>
    static (RangeFixture Range, Weapon Gun) Armed(string pickup, int slot)
    {
        var range = new RangeFixture();
        range.Arm(pickup, slot);
        range.LookAt(range.Object("Wooden Wall").Transform.Position + new Vector3(0f, 0f, -0.25f));
        return (range, range.Player.WeaponInUse!);
    }

    [Theory]
    // 0.22 s is 13.2 frames at 60 fps and 0.11 s is 6.6: the timer drops its excess, so shots come 14 and 7 frames apart.
    [InlineData("Pistol Pickup", 0, 0.22f, 14)]
    [InlineData("Rifle Pickup", 1, 0.11f, 7)]
    public void Holding_the_trigger_fires_once_per_whole_number_of_frames_past_the_fire_rate(string pickup, int slot, float rate, int frames)
    {
        (RangeFixture range, Weapon gun) = Armed(pickup, slot);
        using (range)
        {
            gun.Fire_Rate = rate;
            gun.BulletsAmounts = gun.BulletsPerMagazine;
            range.World.Input.SetMouseButton(MouseButton.Left, true);
            var shotFrames = new List<int>();
            int last = gun.BulletsAmounts;
            for (int f = 0; f < 60; f++)
            {
                range.Frames(1);
                if (gun.BulletsAmounts < last) shotFrames.Add(f);
                last = gun.BulletsAmounts;
            }
            // Three shots give at least two gaps to compare; with fewer the loop below could pass
            // without checking much.
            Assert.True(shotFrames.Count >= 3);
            for (int i = 1; i < shotFrames.Count; i++) Assert.Equal(frames, shotFrames[i] - shotFrames[i - 1]);
        }
    }

    [Fact]
    public void A_shotgun_blast_is_six_pellets_for_one_shell_spread_by_its_loss_of_accuracy()
    {
        (RangeFixture range, Weapon shotgun) = Armed("Shotgun Pickup", 2);
        using (range)
        {
            Assert.Equal(Weapon.WeaponType.Shotgun, shotgun.Type);
            int shells = shotgun.BulletsAmounts;
            float error = range.Player.ShotErrorProbability;
            range.World.Input.SetMouseButton(MouseButton.Left, true);
            range.Frames(1);
            range.World.Input.SetMouseButton(MouseButton.Left, false);

            // Searched one frame after the trigger, while the pellets are still in the scene.
            List<Bullet> pellets = range.Scene.FindComponents<Bullet>();
            Assert.Equal(6, pellets.Count);
            Assert.Equal(shells - 1, shotgun.BulletsAmounts);
            Assert.Equal(error + 30f * shotgun.LossOfAccuracyPerShot, range.Player.ShotErrorProbability, 2);

            // Every pellet within the cone its offsets allow, and not all on one point.
            Transform view = range.Player.MyCamera!.Transform;
            // Allows an offset of up to the loss on three axes, whose longest sum is the loss
            // times the root of three. The worst angle has that length sideways while the forward
            // part is shortened by as much. A loss of 0.05 gives 0.0866 over 0.9134, about 5.4
            // degrees.
            float limit = MathF.Atan(MathF.Sqrt(3f) * shotgun.LossOfAccuracyPerShot / (1f - MathF.Sqrt(3f) * shotgun.LossOfAccuracyPerShot)) * 180f / MathF.PI;
            float widest = 0f;
            foreach (Bullet pellet in pellets)
            {
                float angle = EngineMath.Angle(view.Forward, pellet.FinalPoint - view.Position);
                Assert.InRange(angle, 0f, limit + 0.5f);
                widest = MathF.Max(widest, angle);
            }
            Assert.True(widest > 0.3f, $"pellets spread only {widest} degrees");
        }
    }

    [Fact]
    public void After_a_switch_the_hands_need_twenty_one_frames_before_the_gun_fires()
    {
        (RangeFixture range, Weapon rifle) = Armed("Rifle Pickup", 1);
        using (range)
        {
            ThirdPersonController player = range.Player;
            player.Weapons[0].Unlocked = true;
            range.Tap(Key.Q);
            Assert.Equal(0, player.WeaponID);
            range.Frames(30);
            // Uses the world's Tap, since the fixture's would step a further frame before the
            // trigger is held and shift the count below.
            range.World.Tap(Key.E);
            range.World.Input.SetMouseButton(MouseButton.Left, true);
            range.Frames(1);
            Assert.Same(rifle, player.WeaponInUse);
            // A switch sets the weight back to 0.4, and the gun fires once it is above 0.9, with
            // the trigger held all the while.
            Assert.Equal(0.4f, player.WeightIK);
            int magazine = rifle.BulletsAmounts;
            for (int frame = 1; frame <= 20; frame++)
            {
                range.Frames(1);
                Assert.True(player.WeightIK <= 0.9f, $"frame {frame}: {player.WeightIK}");
                Assert.Equal(magazine, rifle.BulletsAmounts);
            }
            range.Frames(1);
            Assert.True(player.WeightIK > 0.9f);
            Assert.Equal(magazine - 1, rifle.BulletsAmounts);
        }
    }

    [Theory]
    // The rifle pose closes a third of its gap a frame, the shotgun's about 13 %.
    [InlineData("Rifle Pickup", 1, 0f, 0.01f)]
    [InlineData("Shotgun Pickup", 2, 0.1f, 0.25f)]
    public void A_kicked_hand_pose_returns_to_rest(string pickup, int slot, float least, float most)
    {
        (RangeFixture range, Weapon gun) = Armed(pickup, slot);
        using (range)
        {
            Transform pose = range.Player.Type_RifleIK_RHand_Pos!;
            Vector3 rest = range.Player.StartRifleIKPosition;
            Assert.Equal(rest, pose.LocalPosition);
            // Displaces the pose by hand instead of firing, so the return is measured from a known
            // 0.1.
            pose.LocalPosition = rest - new Vector3(0f, 0f, 0.1f);
            range.Frames(12);
            // The share of the push still left after 12 frames: two thirds to the twelfth power is
            // about 0.008 for the rifle, and 0.87 to the twelfth about 0.19 for the shotgun.
            float left = Vector3.Distance(rest, pose.LocalPosition) / 0.1f;
            Assert.InRange(left, least, most);
            Assert.Equal(slot, range.Player.WeaponID);
            Assert.True(gun.BulletsAmounts > 0);
        }
    }

    [Fact]
    public void A_shot_kicks_the_view_up_and_it_settles_back()
    {
        (RangeFixture range, Weapon pistol) = Armed("Pistol Pickup", 0);
        using (range)
        {
            CamPivotController rig = range.Rig;
            float aim = rig.rotX;
            range.World.Input.SetMouseButton(MouseButton.Left, true);
            range.Frames(1);
            range.World.Input.SetMouseButton(MouseButton.Left, false);
            float highest = aim;
            for (int i = 0; i < 10; i++)
            {
                range.Frames(1);
                // The view rises as rotX falls, so the highest point is the smallest value.
                highest = MathF.Min(highest, rig.rotX);
            }
            // The kick may reach the full product but not pass it, and at least 30 % must show.
            // With a sensibility and recoil of 1 that means between 6 and 20 degrees.
            Assert.InRange(aim - highest, 0.3f * rig.CameraShakeSensibility * 20f * pistol.RecoilForce, rig.CameraShakeSensibility * 20f * pistol.RecoilForce + 0.01f);
            range.Frames(60);
            Assert.Equal(aim, rig.rotX, 1);
            Assert.Equal(pistol.SliderStartLocalPosition, pistol.GunSlider!.LocalPosition);
        }
    }

    [Fact]
    public void A_shot_and_a_reload_are_heard_from_the_gun()
    {
        (RangeFixture range, Weapon pistol) = Armed("Pistol Pickup", 0);
        using (range)
        {
            Engine.Audio.AudioSource audio = pistol.GetComponent<Engine.Audio.AudioSource>()!;
            range.World.Input.SetMouseButton(MouseButton.Left, true);
            range.Frames(1);
            range.World.Input.SetMouseButton(MouseButton.Left, false);
            Assert.Equal(1, audio.PlayingOneShots);
            Assert.InRange(audio.Pitch, 0.9f, 1.1f);
            // Lets the shot's sound end, so that the reload is counted alone.
            range.Frames(60);
            Assert.Equal(0, audio.PlayingOneShots);
            range.Tap(Key.R);
            int heard = 0;
            for (int i = 0; i < 120; i++)
            {
                range.Frames(1);
                // Keeps the maximum, since the sound may start and stop at any frame of the
                // reload; a result of 1 also shows that no two overlapped.
                heard = Math.Max(heard, audio.PlayingOneShots);
            }
            Assert.Equal(1, heard);
            Assert.Equal(pistol.BulletsPerMagazine, pistol.BulletsAmounts);
        }
    }

    [Fact]
    public void A_gun_with_an_empty_magazine_stays_silent_until_reloaded()
    {
        (RangeFixture range, Weapon rifle) = Armed("Rifle Pickup", 1);
        using (range)
        {
            rifle.BulletsAmounts = 1;
            range.World.Input.SetMouseButton(MouseButton.Left, true);
            // Long enough for several more shots at the rifle's rate, so a count of 0 shows that
            // firing stopped with the last round.
            range.Frames(30);
            Assert.Equal(0, rifle.BulletsAmounts);
            Assert.False(range.Player.CanShoot);
            // The slide stays back on the last round.
            Assert.NotEqual(rifle.SliderStartLocalPosition, rifle.GunSlider!.LocalPosition);
            // Released before the reload, or the refilled rifle would fire again and not end full.
            range.World.Input.SetMouseButton(MouseButton.Left, false);
            range.Tap(Key.R);
            range.Frames(120);
            Assert.Equal(rifle.BulletsPerMagazine, rifle.BulletsAmounts);
        }
    }
}
