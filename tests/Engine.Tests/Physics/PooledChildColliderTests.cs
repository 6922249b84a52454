using System.Numerics;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Physics;

/// <summary>
/// A pooled copy whose collider sits on a child above the body's origin, as a thrown stone's does,
/// taken again at a new place and turn each time: it gets its shapes back instead of building them anew.
/// </summary>
public class PooledChildColliderTests
{
    static SceneObject Stone(PhysicsFixture f)
    {
        SceneObject template = f.Scene.CreateTemplate("Stone");
        template.AddComponent<RigidBody>().Mass = 3f;
        SceneObject ball = f.Scene.CreateObject("Ball", template.Transform);
        ball.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        return template;
    }

    static void Throw(PhysicsFixture f, SceneObject template, int i)
    {
        // Far-flung, uneven places and turns, so the child's pose worked out from world placements is never the same float for float.
        var at = new Vector3(37.3f * (i % 7) - 91.7f, 0.37f * (i % 3), 53.1f * (i % 5) - 77.9f);
        SceneObject copy = f.Scene.Spawn(template, at, Quaternion.CreateFromYawPitchRoll(0.61f * i, 0.07f * (i % 4), 0f));
        f.Run(3);
        f.Scene.Remove(copy);
        f.Run(1);
    }

    [Fact]
    public void Throwing_a_pooled_stone_from_new_places_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        SceneObject template = Stone(f);
        for (int i = 0; i < 20; i++) Throw(f, template, i);
        long least = Allocations.LeastOf(3, round =>
        {
            for (int i = 0; i < 20; i++) Throw(f, template, i + round);
        });
        Assert.Equal(1, f.Scene.PoolSize(template).Made);
        Assert.Equal(0, least);
    }
}
