using System.Numerics;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Physics;

/// <summary>
/// A pooled copy with a rigid body, fired and put back over and over as a gun's bullets are: each
/// time out it flies and hits like a new copy, and a burst costs no allocation once the pool is full.
/// </summary>
public class PooledBodyTests
{
    const float Speed = 20f;

    static SceneObject Shot(PhysicsFixture f)
    {
        SceneObject template = f.Scene.CreateTemplate("Shot");
        template.AddComponent<SphereCollider>().Radius = 0.05f;
        RigidBody body = template.AddComponent<RigidBody>();
        body.Mass = 0.02f;
        body.UseGravity = false;
        body.Drag = 0f;
        body.ContinuousCollision = true;
        return template;
    }

    /// <summary>Spawns a shot at a wall 2 m away, steps until it has hit and stopped or bounced, and puts it back.</summary>
    static (SceneObject Copy, float FlightSpeed, float ZAfter) Fire(PhysicsFixture f, SceneObject template)
    {
        SceneObject copy = f.Scene.Spawn(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        RigidBody body = copy.GetComponent<RigidBody>()!;
        body.AddForce(new Vector3(0f, 0f, Speed * 0.02f), ForceMode.Impulse);
        f.Run(1);
        float flight = body.Velocity.Z;
        f.Run(14);
        float z = copy.Transform.Position.Z;
        f.Scene.Remove(copy);
        f.Run(1);
        return (copy, flight, z);
    }

    [Fact]
    public void A_pooled_shot_flies_and_stops_at_the_wall_every_time_it_is_taken()
    {
        using var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0f, 1f, 2.5f), new Vector3(4f, 4f, 1f), body: false);
        SceneObject template = Shot(f);
        SceneObject? first = null;
        for (int i = 0; i < 4; i++)
        {
            (SceneObject copy, float flight, float z) = Fire(f, template);
            first ??= copy;
            Assert.Same(first, copy);
            Assert.True(MathF.Abs(Speed - flight) < 0.01f, $"shot {i}: {flight} m/s");
            Assert.True(z > 0.5f && z < 1.96f, $"shot {i}: at z {z}");
        }
        Assert.Equal(1, f.Scene.PoolSize(template).Made);
        Assert.Equal(0, f.Physics.BodyCount);
    }

    [Fact]
    public void Firing_a_pooled_shot_again_and_again_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0f, 1f, 2.5f), new Vector3(4f, 4f, 1f), body: false);
        SceneObject template = Shot(f);
        for (int i = 0; i < 20; i++) Fire(f, template);
        long least = Allocations.LeastOf(3, _ =>
        {
            for (int i = 0; i < 20; i++) Fire(f, template);
        });
        Assert.Equal(0, least);
    }
}
