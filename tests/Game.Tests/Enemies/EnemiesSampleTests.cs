/*
 * Runs the samples/enemies level at 60 frames a second. The first test follows one zombie from its
 * starting place to the player's death, gathering what it sees frame by frame and asserting on it
 * after the loop. The second checks that the navigation agents stand on the mesh and that nothing
 * at warning level or above was logged.
 */
using System.Numerics;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Navigation;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Enemies;

/// <summary>The enemies sample as shipped, played headless with the player standing still where it starts.</summary>
public class EnemiesSampleTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void The_nearest_zombie_walks_to_the_player_over_the_mesh_swipes_and_with_the_others_kills_it()
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("samples/enemies");
        // Keeps the level from being reset on the player's death, since the objects fetched below
        // are still read after it.
        world.Scene.FindComponent<SceneController>()!.ResetLevelWhenPlayerDie = false;
        ThirdPersonController player = world.Scene.FindComponent<ThirdPersonController>()!;
        zombie first = world.Scene.Find("Zombie 1")!.GetComponent<zombie>()!;
        zombie idler = world.Scene.Find("Zombie 4")!.GetComponent<zombie>()!;
        Vector3 idlerStart = idler.Transform.Position;
        Animator anim = first.GetComponent<Animator>()!;
        NavAgent nav = first.GetComponent<NavAgent>()!;

        bool onMesh = true, attacked = false;
        // Runs for at most 2400 frames, which is 40 seconds, and stops as soon as the player is
        // dead.
        for (int i = 0; i < 60 * 40 && !player.IsDead; i++)
        {
            world.Frames(1, Frame);
            // Sampled only while the agent is enabled; a single frame off the mesh leaves onMesh
            // false for good.
            if (nav.Enabled) onMesh &= nav.IsOnNavMesh;
            // The distance is checked once, in the first frame that shows the Attack state.
            if (!attacked && anim.IsInState("Attack"))
            {
                attacked = true;
                Assert.InRange(Vector3.Distance(first.Transform.Position, player.Transform.Position), 0f, zombie.AttackDistance);
            }
        }

        Assert.True(onMesh);
        Assert.True(attacked, "the zombie never reached the player");
        Assert.True(player.IsDead, $"the player still has {player.Life} life");
        // The zombies 40 m out never noticed.
        Assert.Equal(idlerStart, idler.Transform.Position);
        Assert.Equal("Idle", idler.GetComponent<Animator>()!.GetCurrentStateName());
    }

    [Fact]
    public void Every_enemy_of_the_sample_stands_on_the_navigation_mesh()
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("samples/enemies");
        world.Frames(2, Frame);
        // Inactive agents are included, so enemies that are not switched on yet are checked as
        // well.
        foreach (NavAgent agent in world.Scene.FindComponents<NavAgent>(includeInactive: true))
            Assert.True(world.Scene.Navigation.Mesh.IsOnMesh(agent.Transform.Position, 0.5f), $"{agent.SceneObject.Path} at {agent.Transform.Position} is off the mesh");
        Assert.DoesNotContain(world.Engine.Log.Recent, line => line.Level >= Engine.LogLevel.Warning);
    }
}
