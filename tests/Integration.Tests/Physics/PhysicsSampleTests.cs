/*
 * Runs the physics sample at 60 frames a second and checks positions and speeds against what its
 * bodies should do. One test watches a crate stack, a pendulum, a chain and a rolling ball for six
 * seconds. The other holds and releases arrow keys to drive the car, each phase starting from
 * where the last one left it.
 */
using System.Numerics;
using Emberfall.Content;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Physics.Samples;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Physics;

public class PhysicsSampleTests
{
    static GameEngine LoadSample()
    {
        var engine = new GameEngine(options: CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance });
        engine.LoadLevelNow("samples/physics");
        return engine;
    }

    /// <summary>
    /// The cast drops any part of a frame: 1.5 seconds are 90 frames.
    /// </summary>
    static void Run(GameEngine engine, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++) engine.RunFrame(1f / 60f);
    }

    [Fact]
    public void StackStandsBallRollsIntoTheZonePendulumSwingsAndChainHangs()
    {
        using GameEngine engine = LoadSample();
        Emberfall.Engine.Scene scene = engine.Scene;
        Transform top = scene.Find("Crate 6")!.Transform, pendulum = scene.Find("Pendulum")!.Transform, lastLink = scene.Find("Link 5")!.Transform;
        float pendulumLowest = float.MaxValue;
        for (int i = 0; i < 60 * 6; i++)
        {
            engine.RunFrame(1f / 60f);
            pendulumLowest = MathF.Min(pendulumLowest, pendulum.Position.Y);
            // Checked in each frame: the pendulum must keep 1.5 from its pivot, so a joint that
            // stretches for a moment fails too.
            Assert.Equal(1.5f, Vector3.Distance(pendulum.Position, new Vector3(0f, 4f, 8f)), 0.05f);
        }
        // A crate that slips or sinks anywhere in the stack brings the top one out of this range.
        Assert.Equal(2.5f, top.Position.Y, 0.05f);
        // The lowest point of the swing is 4 - 1.5 = 2.5, so below 2.6 means that the pendulum has
        // come nearly to the bottom.
        Assert.True(pendulumLowest < 2.6f, $"pendulum lowest {pendulumLowest}");
        // Measured from the chain's upper end; a chain that broke or stretched would leave its
        // last link further away.
        Assert.True(Vector3.Distance(lastLink.Position, new Vector3(-3f, 6f, 8f)) < 2.55f);

        TriggerLogger zone = scene.Find("Goal Zone")!.GetComponent<TriggerLogger>()!;
        Assert.True(zone.Entered >= 1, "the ball should have rolled into the goal zone");
        Assert.True(engine.Log.Contains("'Ball' entered 'Goal Zone'"));
    }

    [Fact]
    public void CarRestsThenDrivesAndTurnsWithTheArrowKeys()
    {
        using GameEngine engine = LoadSample();
        RigidBody car = engine.Scene.Find("Car")!.GetComponent<RigidBody>()!;
        // Lets the car settle on its wheels first, so that the start position and the checks for
        // rest are not taken during the drop.
        Run(engine, 2f);
        Vector3 start = car.Position;
        Assert.True(car.Velocity.Length() < 0.1f);
        // A dot product of 0.995 allows a tilt of just under 6 degrees.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.995f);

        // A pressed key stays down until it is released, so the car is still driving forward when
        // Right is added.
        engine.Input.PressKey(Key.Up);
        Run(engine, 2f);
        Assert.True(car.Position.Z - start.Z > 2f, $"car moved from {start} to {car.Position}");
        engine.Input.PressKey(Key.Right);
        Run(engine, 1.5f);
        // Forward is a unit vector, so 0.2 on x is a turn of at least about 11.5 degrees.
        Assert.True(car.Transform.Forward.X > 0.2f, $"car facing {car.Transform.Forward}");
        engine.Input.ReleaseKey(Key.Up);
        engine.Input.ReleaseKey(Key.Right);
        engine.Input.PressKey(Key.Down);
        Run(engine, 3f);
        engine.Input.ReleaseKey(Key.Down);
        Run(engine, 0.5f);
        // Length ignores direction, so slow rolling backwards after the braking passes as well.
        Assert.True(car.Velocity.Length() < 1.5f, $"car still at {car.Velocity}");
        // The tyres follow the simulated wheels.
        Transform tyre = engine.Scene.Find("Car")!.Transform.Find("Front Left/Tyre")!;
        Assert.Equal(0.35f, tyre.Position.Y, 0.08f);
    }
}
