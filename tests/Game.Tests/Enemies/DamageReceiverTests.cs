/*
 * Fires bullets at two kinds of practice dummy and checks what each one loses and when a ragdoll
 * replaces it. The "Dummy" pays for bullets that enter its volume, the "WearDummy" for the steps
 * they stay inside. Both still stand at exactly zero and fall only below it. Each test builds its
 * own EnemyArena and moves time on through its Frames and Shoot calls.
 */
using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game.Tests.Enemies;

public class DamageReceiverTests
{
    const string Dummies = """
        { "template": "Dummy", "name": "Dummy", "position": [0, 0, 0] },
        { "template": "WearDummy", "name": "Wear Dummy", "position": [6, 0, 0] }
        """;

    /// <summary>
    /// Life starts at 100. In {9, 2} nine bullets leave 10, then the pair entering in one step
    /// takes it to 0 and -10. In {10, 2} and {10, 3} the first bullet of the last volley already
    /// brings -10, so the others in it must cost nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10 }, 0f, false)]
    [InlineData(new[] { 11 }, -10f, true)]
    [InlineData(new[] { 9, 2 }, -10f, true)]
    [InlineData(new[] { 10, 2 }, -10f, true)]
    [InlineData(new[] { 10, 3 }, -10f, true)]
    public void Each_bullet_entering_costs_ten_and_below_zero_one_ragdoll_takes_the_dummys_place(int[] volleys, float life, bool dead)
    {
        using var arena = new EnemyArena(Dummies);
        arena.Frames(2);
        EnemyHealth dummy = arena.Get<EnemyHealth>("Dummy");
        foreach (int bullets in volleys)
            if (!dummy.SceneObject.IsRemoved)
            {
                // Volleys above three are fired one bullet per step; smaller ones enter together
                // in a single step, which is how simultaneous hits are tested.
                if (bullets > 3) for (int i = 0; i < bullets; i++) arena.Shoot("Dummy", 1);
                else arena.Shoot("Dummy", bullets);
            }
        arena.Frames(2);
        Assert.Equal(life, dummy.life);
        Assert.Equal(dead, dummy.SceneObject.IsRemoved);
        Assert.Equal(dead ? 1 : 0, arena.Count("SoldierRagdoll"));
    }

    [Theory]
    // bullets held in the volume, for how many steps: each step of contact after the entering one costs 5 apiece
    [InlineData(1, 1, 100f)]
    [InlineData(1, 4, 85f)]
    [InlineData(2, 4, 70f)]
    [InlineData(1, 21, 0f)]
    public void Every_step_a_bullet_stays_inside_costs_five(int bullets, int steps, float health)
    {
        using var arena = new EnemyArena(Dummies);
        arena.Frames(2);
        hh dummy = arena.Get<hh>("Wear Dummy");
        Vector3 chest = dummy.Transform.Position + new Vector3(0f, 1.2f, 0f);
        var held = new List<SceneObject>();
        for (int i = 0; i < bullets; i++) held.Add(arena.Bullet(chest + new Vector3(0f, 0.05f * i, 0f)));
        arena.Frames(steps);
        foreach (SceneObject b in held) arena.Scene.Remove(b);
        arena.Frames(2);
        Assert.Equal(health, dummy.Health);
        Assert.False(dummy.SceneObject.IsRemoved);
    }

    /// <summary>
    /// The loss is 5 x bullets x (steps - 1): one bullet for 22 steps costs 105, and so do three
    /// for 8 steps, leaving -5.
    /// </summary>
    [Theory]
    [InlineData(1, 22)]
    [InlineData(3, 8)]
    public void Worn_below_zero_the_dummy_leaves_one_ragdoll_however_many_bullets_are_inside(int bullets, int steps)
    {
        using var arena = new EnemyArena(Dummies);
        arena.Frames(2);
        hh dummy = arena.Get<hh>("Wear Dummy");
        Vector3 chest = dummy.Transform.Position + new Vector3(0f, 1.2f, 0f);
        for (int i = 0; i < bullets; i++) arena.Bullet(chest + new Vector3(0f, 0.05f * i, 0f));
        arena.Frames(steps);
        Assert.True(dummy.Health < 0f);
        Assert.True(dummy.SceneObject.IsRemoved);
        // The bullets are still in place here, so a second ragdoll would have time to appear.
        arena.Frames(5);
        Assert.Equal(1, arena.Count("GunmanRagdoll"));
    }

    [Fact]
    public void A_ragdoll_copy_falls_from_the_pose_the_dummy_stood_in()
    {
        using var arena = new EnemyArena(Dummies);
        arena.Frames(30);
        for (int i = 0; i < 10; i++) arena.Shoot("Dummy", 1);
        // Ten hits leave life at 0 with the dummy standing, so its spine is read now, before the
        // eleventh hit removes it.
        Quaternion standing = arena.Object("Dummy").Transform.Find("Hips/Spine")!.LocalRotation;
        arena.Shoot("Dummy", 1);
        SceneObject ragdoll = arena.Object("SoldierRagdoll");
        Assert.Equal(standing, ragdoll.Transform.Find("Hips/Spine")!.LocalRotation);
        arena.Frames(150);
        Assert.InRange(ragdoll.Transform.Find("Hips")!.Position.Y, 0f, 0.4f);
    }
}
