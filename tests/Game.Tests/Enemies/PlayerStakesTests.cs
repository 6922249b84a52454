/*
 * Measures on the samples/enemies level what the gunman's shots, the soldiers' stones and the
 * ambush rounds take from the player's life, which starts at 100. Sample loads the level, takes
 * out the zombies, puts the player where the test wants it and runs two frames. The test then owns
 * the returned world and must dispose it.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Enemies;

/// <summary>In the shipped sample the enemies' hits reach the player's life, and enough of them kill it.</summary>
public class PlayerStakesTests
{
    const float Frame = 1f / 60f;

    static (TestWorld World, ThirdPersonController Player) Sample(Vector3 playerAt)
    {
        var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("samples/enemies");
        // The level must not restart on death, since the tests go on reading the same player
        // afterwards.
        world.Scene.FindComponent<SceneController>()!.ResetLevelWhenPlayerDie = false;
        // The zombies are left out: each test hears one kind of enemy.
        foreach (zombie z in world.Scene.FindComponents<zombie>(includeInactive: true)) world.Scene.Remove(z.SceneObject);
        ThirdPersonController player = world.Scene.FindComponent<ThirdPersonController>()!;
        player.Transform.Position = playerAt;
        world.Frames(2, Frame);
        return (world, player);
    }

    [Fact]
    public void Ten_of_the_gunmans_shots_use_up_the_players_hundred_and_it_dies_with_one_spurt_of_blood()
    {
        (TestWorld world, ThirdPersonController player) = Sample(Vector3.Zero);
        using (world)
        {
            Enemyattack gun = world.Scene.FindComponent<Enemyattack>()!;
            for (int shot = 1; shot <= 12; shot++)
            {
                gun.AttackHitEvent();
                world.Frames(1, Frame);
                // Both sides are clamped at zero: shot 10 uses up the hundred, and what shots 11
                // and 12 do to life is left open.
                Assert.Equal(MathF.Max(0f, 100f - 10f * shot), MathF.Max(0f, player.Life));
            }
            world.Frames(2, Frame);
            Assert.True(player.IsDead);
            // The shots fired after the life was used up must not add a second burst.
            Assert.Single(world.Scene.Objects, o => o.Name == "BloodBurst");
        }
    }

    [Fact]
    public void Standing_in_front_of_a_soldier_the_player_is_hit_by_its_stones_fifteen_at_a_time()
    {
        // Five metres south of the first soldier, in its attack range.
        (TestWorld world, ThirdPersonController player) = Sample(new Vector3(24f, 0f, 29f));
        using (world)
        {
            var lives = new List<float> { player.Life };
            // Runs for at most eight seconds and records each change of life, so the three entries
            // asked for below mean two hits.
            for (int i = 0; i < 60 * 8 && !player.IsDead; i++)
            {
                world.Frames(1, Frame);
                if (player.Life != lives[^1]) lives.Add(player.Life);
            }
            Assert.True(lives.Count >= 3, $"life went {string.Join(", ", lives)}");
            // Two stones landing in the same frame would show as one drop of 30 and fail.
            for (int i = 1; i < lives.Count; i++) Assert.Equal(15f, lives[i - 1] - lives[i], 3);
        }
    }

    [Theory]
    [InlineData(10f, 15f)]
    [InlineData(1f, 0f)]
    public void A_stone_hurts_once_when_it_comes_fast_and_not_at_all_when_it_rolls_in(float speed, float lost)
    {
        (TestWorld world, ThirdPersonController player) = Sample(new Vector3(0f, 0f, -20f));
        using (world)
        {
            // The stone starts 0.6 m from the player on the -Z side and flies along +Z into it.
            // The 90 frames leave 1.5 seconds for a second hit, which would bring life down to 70
            // instead of 85.
            Vector3 at = player.Transform.Position + new Vector3(0f, 0f, -0.6f);
            SceneObject stone = world.Scene.Instantiate(world.Scene.Engine.Levels.LoadTemplate(world.Scene, "SoldierStone"), at, Quaternion.Identity);
            stone.GetComponent<Engine.Physics.RigidBody>()!.Velocity = new Vector3(0f, 0f, speed);
            world.Frames(90, Frame);
            Assert.Equal(100f - lost, player.Life);
        }
    }

    [Fact]
    public void In_the_ambush_lane_the_rounds_wear_the_player_down()
    {
        // In the lane, ten metres down the line of fire.
        (TestWorld world, ThirdPersonController player) = Sample(new Vector3(18f, 0f, -8f));
        using (world)
        {
            world.Frames(60 * 4, Frame);
            // At least 30 must be lost within four seconds; the range reaches below zero because
            // the player may die in that time.
            Assert.InRange(player.Life, -50f, 70f);
        }
    }
}
