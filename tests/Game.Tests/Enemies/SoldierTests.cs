/*
 * Checks how the soldier picks between patrolling, chasing and throwing, how it draws walk points,
 * and how damage ends it. Each test builds a small arena from JSON, steps it a fixed number of
 * frames and reads the state of the soldier, its agent or its stones. Frame counts stand for time
 * at 50 steps a second, so a change to the step rate shifts the timing checks. Most cases set
 * walkPointRange to 0, which leaves chasing as the cause of any real movement.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Physics;

namespace Emberfall.Game.Tests.Enemies;

public class SoldierTests
{
    /// <summary>The shipped soldier with some of its fields changed, and a player stand-in: a capsule on the player layer.</summary>
    static EnemyArena Arena(string soldierFields, Vector3 player, string extra = "")
    {
        // The extra fields are pasted straight after the component's type, so a non-empty
        // soldierFields must begin with a comma.
        string objects = $$"""
            { "template": "Soldier", "name": "Soldier", "position": [0, 0, 0], "components": [{ "type": "EnemyAiTutorial"{{soldierFields}} }] },
            { "name": "Player", "tag": "Player", "layer": "Player", "position": [{{player.X}}, 0, {{player.Z}}],
              "components": [{ "type": "RigidBody", "IsKinematic": true }, { "type": "CapsuleCollider", "Radius": 0.3, "Height": 1.8, "Center": [0, 0.9, 0] }] }
            {{extra}}
            """;
        return new EnemyArena(objects);
    }

    static int Stones(EnemyArena arena) => arena.Count("SoldierStone");

    /// <summary>
    /// With sight 20 and attack 9, a player at 40 is outside both spheres, at 15 inside sight only,
    /// and at 6 inside both. The last case shrinks sight to 4, so a player at 6 is in attack range
    /// yet unseen, and the soldier does nothing.
    /// </summary>
    [Theory]
    // player distance, sight, attack: chase moves it, attack throws, only-attack does neither
    [InlineData(40f, 20f, 9f, false, false)]
    [InlineData(15f, 20f, 9f, true, false)]
    [InlineData(6f, 20f, 9f, false, true)]
    [InlineData(6f, 4f, 9f, false, false)]
    public void Sight_and_attack_spheres_choose_between_patrol_chase_and_throw(float distance, float sight, float attack, bool approaches, bool throws)
    {
        using var arena = Arena($$""", "walkPointRange": 0, "sightRange": {{sight}}, "attackRange": {{attack}}""", new Vector3(0f, 0f, distance));
        arena.Frames(60);
        // The player stands straight ahead on +Z, so Z alone shows an approach.
        float moved = arena.Object("Soldier").Transform.Position.Z;
        Assert.Equal(approaches, moved > 1f);
        if (!approaches) Assert.InRange(moved, -0.05f, 0.05f);
        Assert.Equal(throws, Stones(arena) > 0);
    }

    [Fact]
    public void A_throw_flies_at_the_player_and_the_next_waits_for_the_pause()
    {
        using var arena = Arena(""", "walkPointRange": 0, "timeBetweenAttacks": 1""", new Vector3(0f, 0f, 6f));
        arena.Frames(1);
        Assert.Equal(1, Stones(arena));
        RigidBody stone = arena.Object("SoldierStone").GetComponent<RigidBody>()!;
        arena.Frames(2);
        // 32 forward and 8 up of impulse on 3 kg.
        Assert.InRange(stone.Velocity.Z, 10f, 11f);
        // The upward speed starts at 8 / 3, about 2.67, and gravity has already taken some of it,
        // hence the wide lower bound.
        Assert.InRange(stone.Velocity.Y, 1.5f, 2.7f);
        // This makes 48 frames in all, just short of the 50 that one second takes; the ten after
        // it pass that mark.
        arena.Frames(45);
        Assert.Equal(1, Stones(arena));
        arena.Frames(10);
        Assert.Equal(2, Stones(arena));
    }

    [Fact]
    public void With_no_patrol_range_the_soldier_draws_its_own_position_every_frame_and_stays()
    {
        using var arena = Arena(""", "walkPointRange": 0""", new Vector3(0f, 0f, 60f));
        EnemyAiTutorial soldier = arena.Get<EnemyAiTutorial>("Soldier");
        for (int i = 0; i < 30; i++)
        {
            arena.Frames(1);
            Assert.Equal(soldier.Transform.Position, soldier.walkPoint);
        }
        Assert.InRange(soldier.Transform.Position.Length(), 0f, 0.01f);
    }

    [Fact]
    public void Walk_points_over_a_gap_are_drawn_again_and_the_soldier_only_heads_for_ground()
    {
        // The soldier stands on a 3 m pier 5 m above the field: most points it draws miss the ground.
        using var arena = new EnemyArena("""
            { "template": "Block", "name": "Pier", "position": [0, 4.5, 0], "scale": [3, 1, 3] },
            { "template": "Soldier", "name": "Soldier", "position": [0, 5, 0], "components": [{ "type": "EnemyAiTutorial", "walkPointRange": 6 }] },
            { "name": "Player", "tag": "Player", "layer": "Player", "position": [100, 0, 100],
              "components": [{ "type": "RigidBody", "IsKinematic": true }, { "type": "CapsuleCollider" }] }
            """);
        // The pier is 3 wide and centred on the origin, so its top reaches 1.5 each way, while
        // points are drawn up to 6 away.
        EnemyAiTutorial soldier = arena.Get<EnemyAiTutorial>("Soldier");
        NavAgent agent = arena.Get<NavAgent>("Soldier");
        var drawn = new HashSet<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            arena.Frames(1);
            drawn.Add(soldier.walkPoint);
            if (agent.HasPath || agent.PathPending)
                Assert.True(MathF.Abs(agent.Destination.X) <= 1.5f && MathF.Abs(agent.Destination.Z) <= 1.5f, $"heading for {agent.Destination}, off the pier");
        }
        Assert.True(drawn.Count > 10, "the missed points were not drawn again");
        Assert.InRange(soldier.Transform.Position.Y, 4.9f, 5.1f);
    }

    /// <summary>
    /// Health starts at 100. Negative damage heals with no cap at 100, giving 120. In the last case
    /// health falls to -50 and is healed back to 50, yet the soldier still goes: healing does not
    /// call off a removal already due.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 30 }, 40f, false)]
    [InlineData(new[] { 60, 40 }, 0f, true)]
    [InlineData(new[] { -20 }, 120f, false)]
    [InlineData(new[] { 150, -100 }, 50f, true)]
    public void Damage_lowers_health_and_at_zero_the_soldier_goes_half_a_second_later(int[] hits, float health, bool removed)
    {
        using var arena = Arena(""", "walkPointRange": 0""", new Vector3(0f, 0f, 60f));
        arena.Frames(1);
        EnemyAiTutorial soldier = arena.Get<EnemyAiTutorial>("Soldier");
        foreach (int damage in hits) soldier.TakeDamage(damage);
        Assert.Equal(health, soldier.health);
        // Half a second is 25 frames, so the checks at 20 and 30 frames fall on either side of it.
        arena.Frames(20);
        Assert.False(soldier.SceneObject.IsRemoved);
        arena.Frames(10);
        Assert.Equal(removed, soldier.SceneObject.IsRemoved);
    }
}
