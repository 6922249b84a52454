using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;

namespace Emberfall.Game.Tests.Enemies;

public class ThrownStoneTests
{
    const int StepsPerSecond = 50;

    [Fact]
    public void A_stone_fades_its_model_only_keeps_lying_on_the_ground_and_comes_back_whole_for_the_next_throw()
    {
        // A soldier throws every second at a stand-in 6 m away; each stone lives four seconds.
        using var arena = new EnemyArena("""
            { "template": "Soldier", "name": "Soldier", "position": [0, 0, 0], "components": [{ "type": "EnemyAiTutorial", "walkPointRange": 0, "timeBetweenAttacks": 1 }] },
            { "name": "Player", "tag": "Player", "layer": "Player", "position": [0, 0, 6],
              "components": [{ "type": "RigidBody", "IsKinematic": true }, { "type": "CapsuleCollider", "Radius": 0.3, "Height": 1.8, "Center": [0, 0.9, 0] }] }
            """);
        arena.Frames(1);
        SceneObject first = arena.Object("SoldierStone");
        Transform model = first.Transform.Find("Stone/Model")!;
        SphereCollider collider = first.Transform.Find("Stone")!.SceneObject.GetComponent<SphereCollider>()!;
        Vector3 fullModel = model.LossyScale, fullCollider = collider.Transform.LossyScale;

        // Into the fade: the model is smaller, the collider is not, and the stone has not sunk into the floor.
        arena.Frames(StepsPerSecond * 4 - 10);
        Assert.False(first.IsRemoved);
        Assert.True(model.LossyScale.X < fullModel.X * 0.5f, $"the model did not shrink ({model.LossyScale})");
        Assert.Equal(fullCollider, collider.Transform.LossyScale);
        Assert.True(collider.Transform.Position.Y > 0f, $"the fading stone sank to {collider.Transform.Position.Y}");

        // Gone, and thrown again from the pool: full size and a whole life ahead of it.
        arena.Frames(20);
        arena.Frames(StepsPerSecond * 3);
        Assert.Equal(fullModel, model.LossyScale);
        Assert.InRange(arena.Count("SoldierStone"), 3, 5);
        (int made, _) = arena.Scene.PoolSize(arena.Get<EnemyAiTutorial>("Soldier").projectile);
        Assert.InRange(made, 4, 6);
        Assert.DoesNotContain(arena.Scene.Engine.Log.Recent, line => line.Level != LogLevel.Information);
    }
}
