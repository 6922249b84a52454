using System.Numerics;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Physics;

/// <summary>
/// A pooled copy whose body and collider are switched off while a script carries it (a round flown
/// by rays) and on again where it strikes: it hits like a live one every time, keeps its one solver
/// body, and a burst of them allocates nothing once the pool is full.
/// </summary>
public class PooledBodySwitchedOffTests
{
    const float StrikeSpeed = 15f;

    static SceneObject Round(PhysicsFixture f)
    {
        SceneObject template = f.Scene.CreateTemplate("Round");
        template.AddComponent<BoxCollider>().Size = new Vector3(0.03f, 0.03f, 0.08f);
        RigidBody body = template.AddComponent<RigidBody>();
        body.Mass = 0.02f;
        body.UseGravity = false;
        body.ContinuousCollision = true;
        return template;
    }

    /// <summary>
    /// Live for a step, then switched off and carried to the wall's face by script, then switched on
    /// moving into it; returns where it stopped and its body, put back in the pool.
    /// </summary>
    static (float Z, RigidBody Body) Fire(PhysicsFixture f, SceneObject template)
    {
        SceneObject copy = f.Scene.Spawn(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        RigidBody body = copy.GetComponent<RigidBody>()!;
        Collider box = copy.GetComponent<Collider>()!;
        f.Run(1);
        body.Enabled = box.Enabled = false;
        for (int i = 1; i <= 4; i++)
        {
            copy.Transform.Position = new Vector3(0f, 1f, 0.5f * i);
            f.Run(1);
        }
        body.Enabled = box.Enabled = true;
        body.Velocity = new Vector3(0f, 0f, StrikeSpeed);
        f.Run(6);
        float z = copy.Transform.Position.Z;
        f.Scene.Remove(copy);
        f.Run(1);
        return (z, body);
    }

    [Fact]
    public void A_round_switched_on_at_the_wall_stops_on_it_every_time_and_keeps_its_solver_body()
    {
        using var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0f, 1f, 2.5f), new Vector3(4f, 4f, 1f), body: false);
        SceneObject template = Round(f);
        Jitter2.Dynamics.RigidBody? native = null;
        for (int i = 0; i < 4; i++)
        {
            (float z, RigidBody body) = Fire(f, template);
            Assert.True(z > 1.9f && z < 2.05f, $"round {i}: at z {z}, not on the wall's face at 2");
            Assert.NotNull(body.ParkedNative);
            native ??= body.ParkedNative;
            Assert.Same(native, body.ParkedNative);
        }
        Assert.Equal(1, f.Scene.PoolSize(template).Made);
        Assert.Equal(0, f.Physics.BodyCount);
    }

    [Fact]
    public void Firing_rounds_switched_off_in_flight_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0f, 1f, 2.5f), new Vector3(4f, 4f, 1f), body: false);
        SceneObject template = Round(f);
        for (int i = 0; i < 20; i++) Fire(f, template);
        long least = Allocations.LeastOf(3, _ =>
        {
            for (int i = 0; i < 20; i++) Fire(f, template);
        });
        Assert.Equal(0, least);
    }
}
