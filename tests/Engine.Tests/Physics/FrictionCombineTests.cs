/*
 * Checks which friction applies when two touching colliders ask for different combine modes. Each
 * test lets a box settle on the fixture's floor, sets its velocity by hand, then compares the
 * speed left after a fixed number of steps with that of plain sliding friction.
 */
using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

public class FrictionCombineTests
{
    // A box sliding at 4 m/s on a floor of friction 0.6 loses mu * g * t: the box's own friction is 0.2.
    [Theory]
    [InlineData(PhysicsCombine.Average, PhysicsCombine.Average, 0.4f)]
    [InlineData(PhysicsCombine.Minimum, PhysicsCombine.Average, 0.2f)]
    [InlineData(PhysicsCombine.Multiply, PhysicsCombine.Minimum, 0.12f)]
    [InlineData(PhysicsCombine.Maximum, PhysicsCombine.Minimum, 0.6f)]
    [InlineData(PhysicsCombine.Average, PhysicsCombine.Maximum, 0.6f)]
    public void A_sliding_box_slows_by_the_combined_friction(PhysicsCombine boxMode, PhysicsCombine floorMode, float mu)
    {
        using var f = new PhysicsFixture();
        BoxCollider floor = f.Floor().GetComponent<BoxCollider>()!;
        floor.Friction = 0.6f;
        // The rows expect Maximum to win over Average and Minimum, Multiply over Minimum, and
        // Minimum over Average.
        floor.FrictionCombine = floorMode;
        SceneObject box = f.Box("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        box.GetComponent<BoxCollider>()!.Friction = 0.2f;
        box.GetComponent<BoxCollider>()!.FrictionCombine = boxMode;
        RigidBody body = box.GetComponent<RigidBody>()!;
        f.Run(10);
        body.Velocity = new Vector3(4f, 0f, 0f);
        f.Run(25);
        // 25 steps of 0.02 s make 0.5 s, so mu 0.4 leaves 4 - 1.962 = 2.038 m/s. Even mu 0.6
        // leaves about 1.06, so the box is still sliding and the formula holds.
        float expected = 4f - mu * 9.81f * 25 * PhysicsFixture.Step;
        Assert.Equal(expected, body.Velocity.X, 0.08f);
    }

    [Fact]
    public void A_frictionless_minimum_collider_keeps_its_speed_on_a_rough_floor()
    {
        using var f = new PhysicsFixture();
        f.Floor().GetComponent<BoxCollider>()!.Friction = 1f;
        SceneObject box = f.Box("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        box.GetComponent<BoxCollider>()!.Friction = 0f;
        box.GetComponent<BoxCollider>()!.FrictionCombine = PhysicsCombine.Minimum;
        RigidBody body = box.GetComponent<RigidBody>()!;
        f.Run(10);
        body.Velocity = new Vector3(3f, 0f, 0f);
        // One second at an averaged friction of 0.5 would take off 4.9 m/s and stop the box.
        f.Run(50);
        Assert.Equal(3f, body.Velocity.X, 0.001f);
    }
}
