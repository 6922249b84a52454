/*
 * Checks the two zombie behaviours: the basic one, which idles, walks or attacks by distance, and
 * the chaser, which a shot sets after its target. Each test places the target at a chosen
 * distance, steps the arena and reads the animator state, the agent switch, the hit points or the
 * position. Movement and state depend on that distance, so the tests about bullets put the target
 * at 50 to keep the zombie idle.
 */
using System.Numerics;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Navigation;

namespace Emberfall.Game.Tests.Enemies;

public class ZombieTests
{
    const string Zombie = """{ "template": "Zombie", "name": "Zombie", "position": [0, 0, 0], "components": [{ "type": "zombie", "target": "target" }] }""";

    /// <summary>
    /// Both behaviours sit on the same object here and share its agent and animator, so only one of
    /// them may steer at a time.
    /// </summary>
    const string Chaser = """
        { "template": "Zombie", "name": "Zombie", "position": [0, 0, 0],
          "components": [{ "type": "zombie", "target": "target" }, { "type": "whenitshoot", "target": "target", "Rigdoll": { "template": "ZombieRagdoll" } }] }
        """;

    // Far enough that the zombie stands idle, so only the bullets change anything.
    static readonly Vector3 Far = new(0f, 0f, 50f);

    /// <summary>
    /// From 100 points, five bullets leave exactly 0 and the zombie lives; the sixth takes it to
    /// -20. In the third case four bullets leave 20 and a volley of two crosses zero, which must
    /// still drop one ragdoll, not two.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, 0f, false)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1 }, -20f, true)]
    [InlineData(new[] { 1, 1, 1, 1, 2 }, -20f, true)]
    [InlineData(new[] { 2, 2, 2 }, -20f, true)]
    [InlineData(new[] { 3 }, 40f, false)]
    public void Bullets_cost_twenty_each_and_only_below_zero_does_a_single_ragdoll_take_the_zombies_place(int[] volleys, float hp, bool dead)
    {
        using var arena = new EnemyArena(Zombie, Far);
        arena.Frames(2);
        zombie z = arena.Get<zombie>("Zombie");
        foreach (int bullets in volleys) arena.Shoot("Zombie", bullets);
        arena.Frames(1);

        Assert.Equal(hp, z.Hp);
        Assert.Equal(dead, z.SceneObject.IsRemoved);
        Assert.Equal(dead ? 1 : 0, arena.Count("ZombieRagdoll"));
    }

    [Fact]
    public void Every_bullet_spurts_and_is_heard_and_the_first_starts_a_bleeding_that_never_stops()
    {
        using var arena = new EnemyArena(Zombie, Far);
        arena.Frames(2);
        var blood = arena.Object("Zombie").Transform.Find("Blood")!.SceneObject;
        var spurt = arena.Object("Zombie").Transform.Find("Hit Spurt")!.SceneObject.GetComponent<Engine.Rendering.ParticleEffect>()!;
        Assert.False(blood.ActiveSelf);
        arena.Shoot("Zombie", 1);
        Assert.True(spurt.ParticleCount > 0);
        Assert.True(arena.Get<Engine.Audio.AudioSource>("Zombie").PlayingOneShots > 0);
        // Well over two seconds pass without another shot, so blood that is still active was not a
        // short burst.
        arena.Frames(120);
        Assert.True(blood.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(12f, true)]
    [InlineData(40f, false)]
    public void A_walking_zombie_moans_now_and_then_and_an_idle_one_keeps_quiet(float distance, bool heard)
    {
        using var arena = new EnemyArena(Zombie, new Vector3(0f, 0f, distance));
        Engine.Audio.AudioSource voice = arena.Get<Engine.Audio.AudioSource>("Zombie");
        bool moaned = false;
        // A moan counts only while it plays, so the voice is polled after each frame. The loop
        // ends at the first moan; the idle zombie must stay quiet for all 500 frames, ten seconds.
        for (int i = 0; i < 500 && !moaned; i++)
        {
            arena.Frames(1);
            moaned = voice.PlayingOneShots > 0;
        }
        Assert.Equal(heard, moaned);
    }

    /// <summary>
    /// The agent is on only while walking; both standing states, idle and attack, switch it off.
    /// </summary>
    [Theory]
    [InlineData(40f, "Idle", false)]
    [InlineData(12f, "Walk", true)]
    [InlineData(0.65f, "Attack", false)]
    public void The_distance_to_the_target_chooses_idle_walk_or_attack(float distance, string state, bool agentOn)
    {
        using var arena = new EnemyArena(Zombie, new Vector3(0f, 0f, distance));
        arena.Frames(20);
        Assert.Equal(state, arena.Get<Animator>("Zombie").GetCurrentStateName());
        Assert.Equal(agentOn, arena.Get<NavAgent>("Zombie").Enabled);
    }

    /// <summary>
    /// The exact idle distance belongs to neither the idle nor the walking range. A zombie that was
    /// attacking at 0.65 therefore goes on attacking although its target is now far off, and an
    /// idle one stays idle.
    /// </summary>
    [Theory]
    [InlineData(40f, "Idle", false)]
    [InlineData(0.65f, "Attack", false)]
    public void At_exactly_the_idle_distance_the_zombie_keeps_what_the_last_frame_set(float before, string state, bool agentOn)
    {
        using var arena = new EnemyArena(Zombie, new Vector3(0f, 0f, before));
        arena.Frames(20);
        Vector3 at = arena.Object("Zombie").Transform.Position;
        // The offset starts from where the zombie really stands, not from the origin, since any
        // drift would miss the exact boundary.
        arena.Target.Position = at + new Vector3(0f, 0f, zombie.IdleDistance);
        arena.Frames(30);
        Assert.Equal(state, arena.Get<Animator>("Zombie").GetCurrentStateName());
        Assert.Equal(agentOn, arena.Get<NavAgent>("Zombie").Enabled);
        Assert.Equal(at, arena.Object("Zombie").Transform.Position);

        // One centimetre nearer is enough to start the walk, which shows that the boundary itself
        // was being tested.
        arena.Target.Position = at + new Vector3(0f, 0f, zombie.IdleDistance - 0.01f);
        arena.Frames(20);
        Assert.Equal("Walk", arena.Get<Animator>("Zombie").GetCurrentStateName());
        Assert.True(arena.Get<NavAgent>("Zombie").Enabled);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void Shot_from_beyond_its_walk_radius_only_the_chasing_zombie_comes(bool chaser, float atLeast)
    {
        using var arena = new EnemyArena(chaser ? Chaser : Zombie, Far);
        // With the basic behaviour off, any walking must come from the chaser.
        if (chaser) arena.Get<zombie>("Zombie").Enabled = false;
        arena.Frames(5);
        Vector3 start = arena.Object("Zombie").Transform.Position;
        arena.Shoot("Zombie", 1);
        arena.Frames(200);
        float walked = arena.Object("Zombie").Transform.Position.Z - start.Z;
        // In four seconds the chaser must cover at least 2, while the plain zombie may move no
        // more than a hundredth.
        Assert.InRange(walked, atLeast, chaser ? 10f : 0.01f);
    }

    [Fact]
    public void A_shot_chaser_silences_the_basic_zombie_and_keeps_after_its_target()
    {
        using var arena = new EnemyArena(Chaser, new Vector3(0f, 0f, 60f));
        arena.Frames(5);
        zombie basic = arena.Get<zombie>("Zombie");
        arena.Shoot("Zombie", 1);
        arena.Frames(100);
        Assert.False(basic.Enabled);
        Assert.True(arena.Get<NavAgent>("Zombie").Enabled);
        Assert.Equal("Walk", arena.Get<Animator>("Zombie").GetCurrentStateName());
        // The chaser keeps its own hit points: one bullet takes 20 from 100.
        Assert.Equal(80f, arena.Get<whenitshoot>("Zombie").Hp);
    }
}
