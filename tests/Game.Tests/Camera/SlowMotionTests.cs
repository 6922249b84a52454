/*
 * Tests the rig's slow motion and camera shake against real and game time. DoSlowMotion lowers the
 * time scale and the fixed step together; a gradual recovery may raise the scale again, and a
 * delayed call counted in game time restores both. Because game time itself runs slower, the real
 * duration depends on the scale, so the tests advance fixed real frames of 1/60 s and measure with
 * the unscaled clock.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

public class SlowMotionTests
{
    const float RealFrame = 1f / 60f;

    /// <summary>Real seconds until time scale and fixed step are both back to normal.</summary>
    static float RealSecondsUntilNormal(TestWorld world, float limit = 20f)
    {
        // The unscaled clock is used because the scaled one slows with the effect being measured.
        // If normal time never returns, the loop ends at the limit and the caller's range check
        // fails instead of hanging.
        double start = world.Time.UnscaledElapsedSeconds;
        while (world.Time.UnscaledElapsedSeconds - start < limit)
        {
            world.Frames(1, RealFrame);
            if (world.Time.TimeScale == 1f && world.Time.FixedDeltaTime == 0.02f) break;
        }
        return (float)(world.Time.UnscaledElapsedSeconds - start);
    }

    [Fact]
    public void A_prop_slow_motion_climbs_back_and_the_delayed_call_restores_it_after_about_four_real_seconds()
    {
        using var world = new TestWorld();
        world.Floor();
        PlayerRig rig = PlayerRig.Create(world, new Vector3(0f, 0.02f, 0f));
        world.Frames(2, RealFrame);
        rig.CameraRig.DoSlowMotion(0.1f, 5f);
        Assert.Equal(0.1f, world.Time.TimeScale);
        // The fixed step shrinks with the scale: 0.02 * 0.1 = 0.002.
        Assert.Equal(0.002f, world.Time.FixedDeltaTime, 5);
        world.Frames(60, RealFrame);
        // With a duration of 5 the scale climbs by 1/5 per real second, so one second lifts it
        // from 0.1 to 0.3.
        Assert.Equal(0.1f + 0.2f, world.Time.TimeScale, 1);
        float real = 1f + RealSecondsUntilNormal(world);
        // The delayed call is due after 2 s of game time. At a scale of 0.1 + 0.2t, t real seconds
        // yield 0.1t + 0.1t² of game time, which reaches 2 at t = 4.
        Assert.InRange(real, 3.7f, 4.3f);
    }

    [Fact]
    public void The_death_slow_motion_holds_its_scale_for_about_seven_real_seconds()
    {
        using var world = new TestWorld();
        world.Floor();
        PlayerRig rig = PlayerRig.Create(world, new Vector3(0f, 0.02f, 0f));
        rig.Player.SlowmotionWhenDie = true;
        world.Frames(2, RealFrame);
        rig.Player.Life = 0f;
        world.Frames(1, RealFrame);
        Assert.Equal(0.28f, world.Time.TimeScale);
        world.Frames(300, RealFrame);
        Assert.Equal(0.28f, world.Time.TimeScale);
        // The 300 frames above already took 5 real seconds. At a constant 0.28, about 7.1 real
        // seconds make 2 s of game time.
        float real = 5f + RealSecondsUntilNormal(world);
        Assert.InRange(real, 6.9f, 7.4f);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(0.02f, world.Time.FixedDeltaTime);
    }

    [Fact]
    public void Without_recovery_the_slow_motion_ends_abruptly_at_the_delayed_call()
    {
        using var world = new TestWorld();
        world.Floor();
        PlayerRig rig = PlayerRig.Create(world, new Vector3(0f, 0.02f, 0f));
        rig.CameraRig.EnableSlowmotion = false;
        world.Frames(2, RealFrame);
        // The call is due after 0.4 s of game time, which takes 0.8 real seconds at half speed, or
        // 48 frames: still slow after 30, normal after 60.
        rig.CameraRig.DoSlowMotion(0.5f, 1f);
        world.Frames(30, RealFrame);
        Assert.Equal(0.5f, world.Time.TimeScale);
        world.Frames(30, RealFrame);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void A_shake_kicks_the_pitch_and_the_orbit_eases_it_back()
    {
        using var world = new TestWorld();
        world.Floor();
        PlayerRig rig = PlayerRig.Create(world, new Vector3(0f, 0.02f, 0f));
        world.Frames(2, RealFrame);
        float rest = rig.CameraRig.rotX;
        rig.CameraRig.Shake(-1f);
        Assert.Equal(rest - 1f, rig.CameraRig.rotX);
        world.Frames(1, RealFrame);
        // One frame takes back 0.6 of the 1 degree kick. The target never moves, so the pitch
        // returns to where it was.
        Assert.Equal(rest - 0.4f, rig.CameraRig.rotX, 3);
        world.Frames(10, RealFrame);
        Assert.Equal(rest, rig.CameraRig.rotX, 3);
        Assert.Equal(rest, rig.CameraRig.rotxtarget);
    }

    [Fact]
    public void A_second_slow_motion_is_ended_by_the_first_ones_delayed_call()
    {
        using var world = new TestWorld();
        world.Floor();
        PlayerRig rig = PlayerRig.Create(world, new Vector3(0f, 0.02f, 0f));
        rig.CameraRig.EnableSlowmotion = false;
        world.Frames(2, RealFrame);
        double start = world.Time.ElapsedSeconds;
        rig.CameraRig.DoSlowMotion(0.5f, 1f);
        world.Seconds(0.4f, RealFrame);
        rig.CameraRig.DoSlowMotion(0.25f, 5f);
        while (world.Time.TimeScale < 1f) world.Frames(1, RealFrame);
        // The first call was due 0.4 s of game time after it was made; the second one's (2 s) is still pending.
        Assert.InRange(world.Time.ElapsedSeconds - start, 0.4, 0.42);
        // Calls are queued separately under the method's name, so ending the slow motion early
        // leaves the second one waiting.
        Assert.True(rig.CameraRig.IsCallPending(nameof(CamPivotController.DisableSlowmotion)));
        Assert.Equal(0.02f, world.Time.FixedDeltaTime);
    }

    [Fact]
    public void The_recovery_cuts_a_time_scale_above_one_back_to_one()
    {
        using var world = new TestWorld();
        world.Floor();
        PlayerRig.Create(world, new Vector3(0f, 0.02f, 0f));
        world.Frames(2, RealFrame);
        // No slow motion was started: the rig's per-frame recovery alone pulls the scale down,
        // which is why the rig is created though never referenced.
        world.Time.TimeScale = 3f;
        world.Frames(1, RealFrame);
        Assert.Equal(1f, world.Time.TimeScale);
    }
}
