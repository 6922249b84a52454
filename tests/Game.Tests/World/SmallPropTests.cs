/*
 * Loads small levels through WorldLevel and steps them for a few frames to check three props: an
 * object that removes itself, a bottle that heals the player, and a chunk that is pushed and spun.
 * The chunk tests share Pushed, which returns before any frame has run, so that the component's
 * work falls in the frames the test steps. Each test owns its world and disposes it.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>Timed removal, the health bottle and the push and spin of debris.</summary>
public class SmallPropTests
{
    [Fact]
    public void A_lifetime_of_zero_removes_the_object_at_the_end_of_its_first_frame()
    {
        using TestWorld world = WorldLevel.Load("""{ "name": "Flash", "components": [{ "type": "AutoDestroy" }] }""");
        // The reference is taken before the frame, since the object can no longer be looked up
        // once it is removed.
        SceneObject flash = world.Scene.Find("Flash")!;
        world.Frames(1, WorldLevel.Frame);
        Assert.DoesNotContain(flash, world.Scene.Objects);
    }

    [Fact]
    public void The_player_takes_a_bottle_once_for_fifty_life()
    {
        using TestWorld world = WorldLevel.Load("""{ "template": "HealthBottle", "name": "Bottle", "position": [0, 0, -18] }""", withPlayer: true);
        ThirdPersonController player = world.Scene.FindComponent<ThirdPersonController>()!;
        player.Life = 40f;
        // The rig starts at z = -20, two metres from the bottle, so these frames pass before the
        // player is moved onto it.
        world.Frames(5, WorldLevel.Frame);
        player.Transform.Position = new Vector3(0f, 0f, -18f);
        world.Frames(10, WorldLevel.Frame);
        // 40 life plus 50 from the bottle. Ten frames in contact must add it once, not once a
        // frame.
        Assert.Equal(90f, player.Life);
        // The visible model goes, but the Bottle object stays, since the next line still finds its
        // audio source.
        Assert.Null(world.Scene.Find("Model"));
        Assert.Equal(1, world.Find<Engine.Audio.AudioSource>("Bottle").PlayingOneShots);

        // Out and in again: nothing left to take.
        player.Transform.Position = new Vector3(0f, 0f, -25f);
        world.Frames(10, WorldLevel.Frame);
        player.Transform.Position = new Vector3(0f, 0f, -18f);
        world.Frames(10, WorldLevel.Frame);
        Assert.Equal(90f, player.Life);
    }

    /// <summary>
    /// Builds a 2 kg box without gravity, so that any velocity comes from the push. The fields text
    /// is added after the type with its own comma and must not bring one.
    /// </summary>
    static (TestWorld World, RigidBody Body, AddForceAndAngularVelocity Push) Pushed(string fields, string rotation = "[0, 0, 0]")
    {
        TestWorld world = WorldLevel.Load($$"""
            { "name": "Chunk", "position": [0, 5, 0], "rotation": {{rotation}},
              "components": [
                { "type": "BoxCollider" },
                { "type": "RigidBody", "Mass": 2, "UseGravity": false },
                { "type": "AddForceAndAngularVelocity"{{(fields.Length > 0 ? ", " + fields : "")}} }
              ] }
            """);
        RigidBody body = world.Find<RigidBody>("Chunk");
        // A spin of 3 about x is set beforehand so that a test can tell whether the component
        // replaces it or leaves it.
        body.AngularVelocity = new Vector3(3f, 0f, 0f);
        return (world, body, world.Find<AddForceAndAngularVelocity>("Chunk"));
    }

    /// <summary>
    /// Without a range the random values can only be zero, so switching both generators on gives
    /// the same result as no fields at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\"GenerateRandomForce\": true, \"GenerateRandomAngularVelocity\": true")]
    public void No_push_and_no_random_range_leave_the_body_at_rest_and_clear_its_spin(string fields)
    {
        (TestWorld world, RigidBody body, AddForceAndAngularVelocity push) = Pushed(fields);
        using (world)
        {
            world.Frames(3, WorldLevel.Frame);
            Assert.Equal(Vector3.Zero, push.Force);
            Assert.Equal(Vector3.Zero, push.AngularVelocity);
            Assert.True(body.Velocity.Length() < 1e-4f);
            Assert.True(body.AngularVelocity.Length() < 1e-4f);
        }
    }

    [Fact]
    public void The_push_is_an_impulse_in_the_body_axes_and_the_spin_is_in_world_axes()
    {
        (TestWorld world, RigidBody body, _) = Pushed("\"Force\": [0, 0, 4], \"AngularVelocity\": [0, 2, 0]", rotation: "[0, 90, 0]");
        using (world)
        {
            world.Frames(1, WorldLevel.Frame);
            // 4 N s on 2 kg along the body's forward, which the turn points along world x.
            Assert.InRange(body.Velocity.X, 1.95f, 2.01f);
            // A push taken in world axes would show up here as 2 m/s along z.
            Assert.True(MathF.Abs(body.Velocity.Z) < 0.01f);
            Assert.InRange(body.AngularVelocity.Y, 1.9f, 2.01f);
        }
    }

    [Fact]
    public void Random_pushes_stay_within_their_ranges_and_are_written_back()
    {
        (TestWorld world, _, AddForceAndAngularVelocity push) = Pushed("\"GenerateRandomForce\": true, \"RandomForceRange\": 3, \"GenerateRandomAngularVelocity\": true, \"RandomAngularVelocityRange\": 5");
        using (world)
        {
            world.Frames(1, WorldLevel.Frame);
            // The level gives no Force, so a value other than zero can only be the drawn one,
            // stored back in the field.
            Assert.NotEqual(Vector3.Zero, push.Force);
            // The range limits each axis by itself; the length of the vector may exceed 3.
            Assert.True(MathF.Max(MathF.Abs(push.Force.X), MathF.Max(MathF.Abs(push.Force.Y), MathF.Abs(push.Force.Z))) <= 3f);
            Assert.True(MathF.Max(MathF.Abs(push.AngularVelocity.X), MathF.Max(MathF.Abs(push.AngularVelocity.Y), MathF.Abs(push.AngularVelocity.Z))) <= 5f);
        }
    }
}
