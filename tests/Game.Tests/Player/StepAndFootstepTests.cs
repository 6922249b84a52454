/*
 * Drives a player rig through small worlds built in code and checks how it takes kerbs, crates,
 * ledges and footsteps. Each test lays a floor, creates the rig and runs five frames before any
 * key goes down, so that the start-up does not mix with the walk. Held keys then move the player
 * while the world is advanced by frames or seconds. Values that matter only in passing, such as
 * the speed factor or the start of a sound, are sampled after single frames, because the state at
 * the end need not show them.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

public class StepAndFootstepTests
{
    [Fact]
    public void A_kerb_of_two_decimetres_is_climbed_without_counting_as_a_wall()
    {
        using var world = new TestWorld();
        world.Floor();
        // Centre and size put the top at 0.2 m and the near edge at z = 2, so the final check for
        // z > 3 means at least a metre walked on the kerb.
        world.Box("Kerb", new Vector3(0f, 0.1f, 7f), new Vector3(6f, 0.2f, 10f));
        PlayerRig rig = PlayerRig.Create(world, new Vector3(0f, 0.02f, 0f));
        world.Frames(5);
        world.Input.PressKey(Key.W);
        world.Seconds(1f);
        bool climbed = false, wall = false;
        float slowest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            world.Frames(1);
            // The flags are gathered with |= since climbing may show in a few frames only, and a
            // single frame with a wall must fail the test.
            climbed |= rig.Player.AdjustHeight;
            wall |= rig.Player.WallInFront;
            slowest = MathF.Min(slowest, rig.Player.VelocityMultiplier);
        }
        Assert.True(climbed);
        Assert.False(wall);
        Assert.True(slowest > 0.45f, $"slowest speed factor {slowest}");
        Assert.True(rig.Position.Z > 3f, $"position {rig.Position}");
        Assert.InRange(rig.Position.Y, 0.15f, 0.6f);
    }

    [Fact]
    public void A_crate_of_half_a_metre_slows_the_player_as_a_wall()
    {
        using var world = new TestWorld();
        world.Floor();
        // The crate's top is at 0.5 m and its near face at z = 2.5. The speed limit below, 0.3,
        // lies under the 0.45 that the kerb must stay above, so the two tests keep the cases
        // apart.
        world.Box("Crate", new Vector3(0f, 0.25f, 3f), new Vector3(1f, 0.5f, 1f));
        PlayerRig rig = PlayerRig.Create(world, new Vector3(0f, 0.02f, 0f));
        world.Frames(5);
        world.Input.PressKey(Key.W);
        world.Seconds(1f);
        float slowest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            world.Frames(1);
            slowest = MathF.Min(slowest, rig.Player.VelocityMultiplier);
        }
        // The step probe sets the wall flag inside the physics step; the speed factor shows it.
        Assert.True(slowest < 0.3f, $"slowest speed factor {slowest}");
        Assert.True(rig.Player.AdjustHeight || rig.Position.Y > 0.4f);
    }

    [Fact]
    public void Walking_off_a_ledge_hugs_the_ground_sooner_than_falling_alone()
    {
        // Each call builds its own world, so the two runs differ only in EnableStepCorrection. The
        // result is the vertical speed, negative when falling; a margin of 0.3 m/s therefore asks
        // for more than three steps' worth of extra push.
        float Drop(bool stepCorrection)
        {
            using var world = new TestWorld();
            world.Box("Ledge", new Vector3(0f, 0.15f, 0f), new Vector3(6f, 0.3f, 6f));
            world.Floor(top: 0f);
            PlayerRig rig = PlayerRig.Create(world, new Vector3(0f, 0.32f, 1.5f));
            rig.Player.EnableStepCorrection = stepCorrection;
            world.Frames(5);
            world.Input.PressKey(Key.W);
            // Walk until the probe 0.3 m ahead passes the edge at z = 3, then a few steps more.
            while (rig.Position.Z < 2.75f) world.Frames(1);
            world.Frames(14);
            return rig.Body.Velocity.Y;
        }
        // Ten units of impulse per step on the 100 kg body: 0.1 m/s more downward speed each step.
        Assert.True(Drop(true) < Drop(false) - 0.3f);
    }

    /// <summary>
    /// The columns are armed, run and the expected seconds between steps. Running armed halves the
    /// walking interval of 0.62; running unarmed divides that half by a further 1.5, giving about
    /// 0.207.
    /// </summary>
    public static TheoryData<bool, bool, float> FootstepCases => new()
    {
        { false, false, 0.62f },
        { true, true, 0.31f },
        { false, true, 0.31f / 1.5f },
    };

    [Theory]
    [MemberData(nameof(FootstepCases))]
    public void Footsteps_sound_at_intervals_that_shrink_with_speed(bool armed, bool run, float expectedInterval)
    {
        using var world = new TestWorld();
        world.Floor();
        PlayerRig rig = PlayerRig.Create(world, new Vector3(0f, 0.02f, 0f));
        rig.Player.FootstepAudioClips = [PlayerRig.ShortClip("a"), PlayerRig.ShortClip("b")];
        world.Frames(5);
        if (armed)
        {
            rig.Player.IsArmed = true;
            rig.Player.WeaponID = 0;
            rig.Player.WeaponInUse = world.Scene.CreateObject("Gun").AddComponent<Weapon>();
        }
        world.Input.PressKey(Key.W);
        if (run) world.Input.PressKey(Key.LeftShift);
        world.Seconds(4f);

        const float dt = 1f / 60f;
        var steps = new List<double>();
        bool sounding = false;
        for (int i = 0; i < 240; i++)
        {
            world.Frames(1, dt);
            bool now = rig.Audio.PlayingOneShots > 0;
            // Only the change from silence to sound counts as a step, so a clip that plays over
            // several frames is recorded once. This needs clips short enough to end before the
            // next step.
            if (now && !sounding) steps.Add(world.Time.ElapsedSeconds);
            sounding = now;
        }
        Assert.True(steps.Count >= 4);
        // The mean over all gaps evens out the rounding of each step to a whole frame of about
        // 0.017 s, which is nearly the whole tolerance of 0.02.
        double mean = (steps[^1] - steps[0]) / (steps.Count - 1);
        Assert.Equal(expectedInterval, mean, 0.02);
    }

    [Fact]
    public void Footsteps_stay_silent_standing_still_and_without_clips()
    {
        using var world = new TestWorld();
        world.Floor();
        PlayerRig rig = PlayerRig.Create(world, new Vector3(0f, 0.02f, 0f));
        rig.Player.FootstepAudioClips = [];
        world.Frames(5);
        // A value other than zero tells the two outcomes apart: without clips the timer is left at
        // 0.1 even while walking, whereas standing still with a clip sets it to zero.
        rig.Player.currentFootstepTime = 0.1f;
        world.Input.PressKey(Key.W);
        world.Seconds(2f);
        Assert.Equal(0, rig.Audio.PlayingOneShots);
        Assert.Equal(0.1f, rig.Player.currentFootstepTime);

        rig.Player.FootstepAudioClips = [PlayerRig.ShortClip("a")];
        world.Input.ReleaseKey(Key.W);
        world.Seconds(1f);
        Assert.Equal(0f, rig.Player.currentFootstepTime);
        Assert.Equal(0, rig.Audio.PlayingOneShots);
    }
}
