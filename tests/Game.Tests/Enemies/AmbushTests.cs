using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Physics;

namespace Emberfall.Game.Tests.Enemies;

public class AmbushTests
{
    // Rounds that fly off without gravity and are never removed, so every shot can be counted.
    const string Slug = """
        "Slug": { "components": [{ "type": "RigidBody", "UseGravity": false }, { "type": "SphereCollider", "Radius": 0.05 }] }
        """;

    /// <summary>The shipped ambush (lane along +z from the origin) with a player stand-in outside it, 20 m to the side.</summary>
    static EnemyArena Arena(string shooterFields = "") => new($$"""
        { "template": "AmbushZone", "name": "Ambush", "position": [0, 0, 0],
          "components": [{ "type": "enemyShooter", "bullet": { "template": "Slug" }{{shooterFields}} }],
          "overrides": { "Enemy": { "components": [{ "type": "look", "Player": "player" }] } } },
        { "id": "player", "name": "Player", "tag": "Player", "layer": "Player", "position": [20, 0, 10],
          "components": [{ "type": "RigidBody", "IsKinematic": true }, { "type": "CapsuleCollider", "Radius": 0.3, "Height": 1.8, "Center": [0, 0.9, 0] }] }
        """, templates: Slug);

    /// <summary>
    /// Places the player in the lane, 10 m ahead of the zone's origin. The move takes effect only
    /// in later frames, so callers must advance the arena before checking anything.
    /// </summary>
    static void Enter(EnemyArena arena) => arena.Object("Player").Transform.Position = new Vector3(0f, 0f, 10f);

    static void Leave(EnemyArena arena) => arena.Object("Player").Transform.Position = new Vector3(20f, 0f, 10f);

    static NavAgent Agent(EnemyArena arena) => arena.Object("Enemy").GetComponent<NavAgent>()!;

    static Animator Model(EnemyArena arena) => arena.Object("Model").GetComponent<Animator>()!;

    /// <summary>
    /// A burst lasts while the countdown falls from its reset value to 1.1, one round per 0.02 s:
    /// (2 - 1.1) / 0.02 = 45 and (1.5 - 1.1) / 0.02 = 20. Reset values of 1.1 or less give no
    /// rounds at all.
    /// </summary>
    [Theory]
    [InlineData(2f, 45)]
    [InlineData(1.5f, 20)]
    [InlineData(1.1f, 0)]
    [InlineData(1f, 0)]
    public void Each_burst_fires_a_round_every_step_while_the_countdown_is_above_1_1(float newTimer, int perBurst)
    {
        // The field text starts with a comma because it is inserted right after the bullet
        // property. A first countdown of 0.01 runs out at once, so the full cycle begins without a
        // long wait.
        using var arena = Arena($$""", "bulletTimer": 0.01, "bulletNewTimer": {{newTimer}}""");
        arena.Frames(2);
        Enter(arena);
        // Into the pause after the first burst.
        int cycle = (int)MathF.Round(newTimer / 0.02f);
        // For a reset value of 2 the cycle is 100 frames; 80 of them cover the 45 firing steps and
        // end inside the pause.
        arena.Frames(cycle - 20);
        // One round of leeway per burst, as rounding of the countdown near 1.1 can add or drop a
        // step.
        Assert.InRange(arena.Count("Slug"), perBurst - 1, perBurst + 1);
        // The countdown runs out and the next burst starts: as many again.
        arena.Frames(cycle);
        Assert.InRange(arena.Count("Slug"), 2 * perBurst - 2, 2 * perBurst + 2);
        Assert.True(arena.Get<look>("Enemy").Enabled);
    }

    [Fact]
    public void A_burst_goes_down_the_lane_from_the_marker_with_the_shot_sound()
    {
        using var arena = Arena(""", "bulletTimer": 0.01, "bulletNewTimer": 2""");
        arena.Frames(2);
        Enter(arena);
        arena.Frames(3);
        // Keeps hold of one particular round, since more are spawned during the frames in between.
        SceneObject round = arena.Object("Slug");
        Vector3 from = round.Transform.Position;
        arena.Frames(5);
        Vector3 travel = round.Transform.Position - from;
        // 5000 N for one step on the slug's 1 kg: 100 m/s down the zone's forward axis.
        Assert.InRange(travel.Z / 0.1f, 90f, 110f);
        Assert.InRange(MathF.Abs(travel.X), 0f, 0.01f);
        Assert.True(arena.Get<Engine.Audio.AudioSource>("Ambush").PlayingOneShots > 0);
    }

    [Fact]
    public void Leaving_starts_the_run_and_coming_back_does_not_stop_the_countdown()
    {
        using var arena = Arena();
        arena.Frames(2);
        Enter(arena);
        arena.Frames(10);
        Leave(arena);
        arena.Frames(2);
        Assert.True(Agent(arena).Enabled);
        Assert.True(arena.Get<enemyShooter>("Ambush").Exit);
        Assert.Equal("Run", Model(arena).GetCurrentStateName());

        Enter(arena);
        arena.Frames(40); // 2 s exit countdown, started 0.04 s before leaving
        // 42 frames after leaving, 0.84 s of the 2 s have passed. The player is back, yet the run
        // goes on.
        Assert.True(Agent(arena).Enabled);
        // Brings the total to 112 frames or 2.24 s, past the countdown: the agent is switched off,
        // the timer is refilled to 2 and the model shoots again.
        arena.Frames(70);
        Assert.False(Agent(arena).Enabled);
        Assert.False(arena.Get<enemyShooter>("Ambush").Exit);
        Assert.Equal(2f, arena.Get<enemyShooter>("Ambush").ExitTimer);
        Assert.Equal("Shooting", Model(arena).GetCurrentStateName());
    }

    [Fact]
    public void While_running_the_rifleman_heads_for_its_other_post_and_its_feet_point_the_way()
    {
        using var arena = Arena();
        arena.Frames(2);
        Enter(arena);
        arena.Frames(5);
        Leave(arena);
        // 1.2 s is long enough to get near the other post but still within the 2 s countdown, so
        // the agent is moving when its velocity is read.
        arena.Frames(60);
        Transform enemy = arena.Object("Enemy").Transform;
        Vector3 postB = arena.Object("Post B").Transform.Position;
        Assert.True(Vector3.Distance(enemy.Position, postB) < 3f, $"at {enemy.Position}, post B at {postB}");
        Vector3 velocity = Agent(arena).Velocity;
        // Checked before the velocity is normalized below, which would give no usable direction at
        // a standstill.
        Assert.True(velocity.Length() > 2f, $"running at {velocity}");
        // A dot product above 0.9 allows about 25 degrees between the model's facing and its path.
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), arena.Object("Model").Transform.Forward) > 0.9f);
    }

    [Fact]
    public void A_negative_exit_timer_stops_the_run_in_every_frame()
    {
        // Both values are negative, so the countdown is expired at the start and again after each
        // refill.
        using var arena = Arena(""", "ExitTimer": -1, "ExitNewTimer": -1""");
        arena.Frames(2);
        Enter(arena);
        arena.Frames(5);
        Leave(arena);
        // Checked frame by frame, since a run that started for a single frame and stopped again
        // would go unseen at the end.
        for (int i = 0; i < 10; i++)
        {
            arena.Frames(1);
            Assert.False(Agent(arena).Enabled);
            Assert.False(arena.Get<enemyShooter>("Ambush").Exit);
        }
        arena.Frames(30);
        Assert.Equal("Shooting", Model(arena).GetCurrentStateName());
    }

    /// <summary>
    /// The flash belongs to a narrow band of the countdown near 1: it shows when starting from
    /// 1.05, but not from 0.95 below it or 1.5 above it.
    /// </summary>
    [Theory]
    [InlineData(1.05f, true)]
    [InlineData(0.95f, false)]
    [InlineData(1.5f, false)]
    public void The_muzzle_flash_follows_the_countdown_even_with_the_player_away(float timer, bool shown)
    {
        using var arena = Arena($$""", "bulletTimer": {{timer}}""");
        // Enter is never called, so the player stays 20 m aside. Three frames take at most 0.06
        // off the countdown, which keeps each case near its starting value.
        arena.Frames(3);
        Assert.Equal(shown, arena.Object("Enemy").Transform.Find("Model/Fire Bole")!.SceneObject.ActiveSelf);
    }
}
