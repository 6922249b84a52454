/*
 * Takes the shipped gunman through idling, chasing and shooting by moving the "Target" marker, at
 * 50 steps a second. The marker is only what it pursues: its shots cost hit points on a separate
 * "Victim" that carries the level's playerhealth1. The last test calls AttackHitEvent directly, so
 * that it can count shots exactly.
 */
using System.Numerics;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Navigation;

namespace Emberfall.Game.Tests.Enemies;

public class GunmanTests
{
    /// <summary>The shipped gunman after the marker "Target", and a victim carrying the hit points its shots take.</summary>
    static EnemyArena Arena(Vector3 target, string gunmanExtra = "", float hitPoints = 500f) => new($$"""
        { "template": "Gunman", "name": "Gunman", "position": [0, 0, 0], "components": [{ "type": "Enemyai", "Player": "target" }{{gunmanExtra}}] },
        { "name": "Victim", "position": [60, 0, 60], "components": [{ "type": "playerhealth1", "HitPoints": {{hitPoints}}, "Rigdoll": { "template": "SoldierRagdoll" } }] }
        """, target);

    /// <summary>
    /// A path still being worked out counts too, because a chase begins with a request that may not
    /// be answered in the same frame.
    /// </summary>
    static bool Chasing(EnemyArena arena)
    {
        NavAgent nav = arena.Get<NavAgent>("Gunman");
        return nav.HasPath || nav.PathPending;
    }

    [Fact]
    public void Provoked_once_it_neither_moves_nor_shoots_that_frame_and_then_keeps_after_the_target_for_good()
    {
        using var arena = Arena(new Vector3(0f, 0f, 45f));
        arena.Frames(30);
        Assert.False(Chasing(arena));

        // It stayed idle at 45 m. At 29 m it is provoked, but the chase shows only in the frame
        // after that.
        arena.Target.Position = new Vector3(0f, 0f, 29f);
        arena.Frames(1);
        Assert.False(Chasing(arena));
        Assert.Equal("Idle", arena.Get<Animator>("Gunman").GetCurrentStateName());
        arena.Frames(1);
        Assert.True(Chasing(arena));

        // This is farther than the 45 m that left it idle, so a gunman that gave up out of range
        // would be caught here.
        arena.Target.Position = new Vector3(0f, 0f, 90f);
        arena.Frames(120);
        Assert.True(Chasing(arena));
        Assert.Equal(new Vector3(0f, 0f, 90f), arena.Get<NavAgent>("Gunman").Destination);
        Assert.True(arena.Object("Gunman").Transform.Position.Z > 2f);
    }

    [Fact]
    public void Inside_its_stopping_distance_it_shoots_on_the_clips_beat_and_each_shot_costs_the_victim_ten()
    {
        using var arena = Arena(new Vector3(0f, 0f, 5f));
        playerhealth1 victim = arena.Get<playerhealth1>("Victim");
        arena.Frames(50);
        Assert.Equal("Shoot", arena.Get<Animator>("Gunman").GetCurrentStateName());
        float before = victim.HitPoints;
        arena.Frames(300); // six seconds: a shot every 0.6 s
        // Ten shots are due in six seconds; one more or one fewer may fall inside the window,
        // hence 90 to 110.
        Assert.InRange(before - victim.HitPoints, 90f, 110f);
        Assert.Equal(0f, (before - victim.HitPoints) % 10f);
    }

    [Fact]
    public void Standing_to_shoot_it_turns_after_a_target_that_steps_aside()
    {
        using var arena = Arena(new Vector3(0f, 0f, 5f));
        arena.Frames(50);
        // The target is still 5 m away, so the gunman keeps shooting and has only a quarter turn
        // to make; a dot product above 0.99 means within about 8 degrees.
        arena.Target.Position = new Vector3(5f, 0f, 0f);
        arena.Frames(60);
        Assert.Equal("Shoot", arena.Get<Animator>("Gunman").GetCurrentStateName());
        Assert.True(Vector3.Dot(arena.Object("Gunman").Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void With_a_stopping_distance_of_zero_it_walks_onto_the_target_and_never_shoots()
    {
        // The extra text begins with a comma because it is spliced into the components array after
        // Enemyai.
        using var arena = Arena(new Vector3(0f, 0f, 3f), """, { "type": "NavAgent", "StoppingDistance": 0 }""");
        arena.Frames(400);
        Assert.Equal(500f, arena.Get<playerhealth1>("Victim").HitPoints);
        Assert.Equal("Walk", arena.Get<Animator>("Gunman").GetCurrentStateName());
        Assert.InRange(Vector3.Distance(arena.Object("Gunman").Transform.Position, arena.Target.Position), 0f, 0.2f);
    }

    /// <summary>
    /// Reaching exactly zero is fatal here: 30 - 4 x 7.5 = 0 leaves a ragdoll, while 25 goes to 15,
    /// 5 and -5 on the third shot.
    /// </summary>
    [Theory]
    [InlineData(500f, 10f, 50)]
    [InlineData(100f, 10f, 10)]
    [InlineData(25f, 10f, 3)]
    [InlineData(30f, 7.5f, 4)]
    public void The_shot_that_uses_up_the_hit_points_leaves_one_ragdoll_however_many_follow(float hitPoints, float damage, int fatalShot)
    {
        // At 60 m the gunman stays unprovoked, so the calls in the loop are the only shots.
        using var arena = Arena(new Vector3(0f, 0f, 60f), $$""", { "type": "Enemyattack", "Damge": {{damage}} }""", hitPoints);
        arena.Frames(1);
        Enemyattack attack = arena.Get<Enemyattack>("Gunman");
        for (int shot = 1; shot <= fatalShot + 5; shot++)
        {
            attack.AttackHitEvent();
            Assert.Equal(shot >= fatalShot ? 1 : 0, arena.Count("SoldierRagdoll"));
        }
        // Hit points go on falling after the fatal shot: 25 ends at 25 - 10 x 8 = -55.
        Assert.Equal(hitPoints - damage * (fatalShot + 5), arena.Get<playerhealth1>("Victim").HitPoints);
        Assert.False(arena.Object("Victim").IsRemoved);
    }
}
