using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>How the playground's level data makes the player feel: mass, capsule, masks and steps.</summary>
public class PlaygroundTests
{
    const float Frame = 1f / 60f;

    static (TestWorld World, ThirdPersonController Player) Start(Vector3 position)
    {
        var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("Playground");
        ThirdPersonController player = world.Scene.FindComponent<ThirdPersonController>()!;
        player.Transform.Position = position;
        world.Frames(10, Frame);
        return (world, player);
    }

    [Fact]
    public void A_running_jump_rises_about_eight_decimetres_and_carries_on()
    {
        (TestWorld world, ThirdPersonController player) = Start(new Vector3(18f, 0f, -25f));
        using (world)
        {
            world.Input.PressKey(Key.W);
            world.Input.PressKey(Key.LeftShift);
            world.Seconds(3f, Frame);
            Vector3 takeOff = player.Transform.Position;
            world.Tap(Key.Space);
            float peak = takeOff.Y;
            for (int i = 0; i < 60; i++)
            {
                world.Frames(1, Frame);
                peak = MathF.Max(peak, player.Transform.Position.Y);
            }
            Assert.InRange(peak - takeOff.Y, 0.6f, 1f);
            Assert.True(player.Transform.Position.Z - takeOff.Z > 5f);
            Assert.True(player.IsGrounded);
        }
    }

    [Fact]
    public void The_stairs_lead_up_to_the_landing_a_metre_high()
    {
        (TestWorld world, ThirdPersonController player) = Start(new Vector3(-5f, 0f, 2f));
        using (world)
        {
            world.Input.PressKey(Key.W);
            world.Seconds(2.5f, Frame);
            Assert.False(player.IsDead);
            Assert.InRange(player.Transform.Position.Y, 0.9f, 1.2f);
            Assert.True(player.Transform.Position.Z > 5f);
        }
    }

    [Fact]
    public void The_player_sees_itself_from_behind_and_above()
    {
        (TestWorld world, ThirdPersonController player) = Start(Vector3.Zero);
        using (world)
        {
            world.Seconds(2f, Frame);
            Engine.Rendering.Camera camera = world.Scene.Rendering.Main!;
            Vector3 toPlayer = player.Transform.Position + Vector3.UnitY - camera.Transform.Position;
            Assert.True(camera.Transform.Position.Y > 1.9f);
            Assert.True(camera.Transform.Position.Z < player.Transform.Position.Z - 2f);
            Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), camera.Transform.Forward) > 0.95f);
        }
    }
}
