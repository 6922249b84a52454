/*
 * Drives the player's punches in two ways: by calling the hook methods directly, which isolates
 * lunge and reach, and by clicking, which goes through the input checks first. Both end in
 * IsAttacking, which the tests follow by counting frames at 60 per second.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;

namespace Emberfall.Game.Tests.Weapons;

/// <summary>The rig's unarmed attacks on the range: the request, the hooks' lunge and their short reach.</summary>
public class PunchTests
{
    [Theory]
    // hook, striking bone, strength, distance of the wall ahead of that forearm, hit
    [InlineData("Rpunch", HumanBone.RightLowerArm, 3f, 0.3f, true)]
    [InlineData("Rpunch", HumanBone.RightLowerArm, 3f, 0.5f, false)]
    [InlineData("uppunch", HumanBone.LeftLowerArm, 4f, 0.4f, true)]
    [InlineData("Lpunch", HumanBone.LeftLowerArm, 2f, 0.55f, false)]
    public void A_hook_lunges_and_sparks_on_a_wall_within_reach_of_the_forearm(string hook, HumanBone bone, float strength, float distance, bool hit)
    {
        using var range = new RangeFixture();
        ThirdPersonController player = range.Player;
        range.Stand(new Vector3(0f, 0f, -4f), 0f, 10f);
        Transform forearm = player.anim!.GetBoneTransform(bone)!;
        Vector3 ahead = player.Transform.Forward;
        // The box is 0.1 thick, so moving its centre out by half of that puts the near face at the
        // stated distance: for 0.3 the centre is at 0.35.
        range.World.Box("Wall", forearm.Position + ahead * (distance + 0.05f), new Vector3(3f, 3f, 0.1f));
        range.Frames(1);
        float pitch = range.Rig.rotX;

        Action strike = hook switch { "Rpunch" => player.Rpunch, "Lpunch" => player.Lpunch, _ => player.uppunch };
        strike();

        // No frame is stepped after the strike, so physics has not yet altered the velocity it
        // set.
        Assert.Equal(ahead * strength, player.rb!.Velocity);
        Assert.True(player.IsAttacking);
        Assert.Equal(hit, range.Scene.Find("PunchSparks") != null);
        // A hit adds the strength to the pitch, so uppunch at 0.4 raises rotX by 4, while a miss
        // leaves it alone.
        Assert.Equal(pitch + (hit ? strength : 0f), range.Rig.rotX, 3);
    }

    [Fact]
    public void The_left_button_punches_only_when_unarmed_on_the_ground_with_punches_enabled()
    {
        using var range = new RangeFixture();
        ThirdPersonController player = range.Player;
        Assert.True(player.EnabledPunchAttacks);

        player.IsCrouched = true;
        Click(range);
        Assert.True(player.IsAttacking);
        Assert.False(player.IsCrouched);
        // The punch clip's own hook restarts the attack at its impact; it is over 0.7 s after that.
        range.Frames(70);
        Assert.False(player.IsAttacking);

        player.EnabledPunchAttacks = false;
        Click(range);
        Assert.False(player.IsAttacking);

        // Punches are enabled again so that being off the ground is what refuses the click.
        player.EnabledPunchAttacks = true;
        player.Transform.Position += new Vector3(0f, 3f, 0f);
        range.Frames(3);
        Click(range);
        Assert.False(player.IsAttacking);
    }

    [Fact]
    public void A_hook_keeps_the_attack_going_for_seven_tenths_of_a_second_after_it()
    {
        using var range = new RangeFixture();
        ThirdPersonController player = range.Player;
        Click(range);
        range.Frames(30);
        player.Rpunch();
        // Seven tenths of a second is 42 frames: the attack still stands at 40 and is over at 44.
        range.Frames(40);
        Assert.True(player.IsAttacking);
        range.Frames(4);
        Assert.False(player.IsAttacking);
    }

    /// <summary>
    /// Steps one frame with the button down and one with it up, so a click costs two frames and the
    /// next one starts from a released button.
    /// </summary>
    static void Click(RangeFixture range)
    {
        range.World.Backend.NextFrame(i => i.SetMouseButton(MouseButton.Left, true));
        range.Frames(1);
        range.World.Backend.NextFrame(i => i.SetMouseButton(MouseButton.Left, false));
        range.Frames(1);
    }
}
