/*
 * Loads the SciFiDoor template together with the player rig and moves the player by hand to see
 * how the leaves answer. Start builds the level, records the closed leaf positions through
 * Door.Ready, freezes the player and places it; no frame has run when it returns. The tests then
 * step frames and compare the leaves with those records. The Door wrapper does not dispose its
 * world, so the tests put door.World in a using block.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Physics;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>The shipped sliding door with the shipped player rig: when it opens, how far, and how it closes.</summary>
public class SciFiDoorTests
{
    // The template's settings: the leaves part as the player comes within 4 m and each slides 1.1 m.
    const float OpenDistance = 4f, Slide = 1.1f;

    /// <summary>
    /// Looks up the door's parts once by name, so a renamed leaf or door in the template fails here
    /// with a null or an exception before a test measures anything.
    /// </summary>
    sealed class Door(TestWorld world)
    {
        public readonly TestWorld World = world;
        public readonly SciFiDoor Component = world.Find<SciFiDoor>("Door");
        public readonly Transform Right = world.Scene.Find("Door")!.Transform.Find("Right Leaf")!;
        public readonly Transform Left = world.Scene.Find("Door")!.Transform.Find("Left Leaf")!;
        readonly Transform player = world.Scene.FindComponent<ThirdPersonController>()!.Transform;
        public Vector3 RightClosed, LeftClosed;

        /// <summary>The player held still at a distance straight in front of the door.</summary>
        public void PlayerAt(float distance) => player.Position = new Vector3(0f, 0f, -distance);

        /// <summary>
        /// Takes the closed positions as they are now, so it has to run before the first frame in
        /// which the leaves could move.
        /// </summary>
        public Door Ready()
        {
            RightClosed = Right.Position;
            LeftClosed = Left.Position;
            return this;
        }
    }

    /// <summary>
    /// The door text is pasted straight after the position field, so it must be empty or begin with
    /// a comma, as in the DoorSpeed test.
    /// </summary>
    static Door Start(float playerDistance = 20f, string door = "")
    {
        TestWorld world = WorldLevel.Load($$"""{ "template": "SciFiDoor", "name": "Door", "position": [0, 0, 0] {{door}} }""", withPlayer: true);
        var d = new Door(world).Ready();
        // The player as a fixed marker: its body kinematic and its controller off.
        world.Scene.FindComponent<ThirdPersonController>()!.Enabled = false;
        // With the controller off and the body kinematic, neither input nor gravity shifts the
        // player from the distance a test chose.
        world.Scene.FindComponent<ThirdPersonController>()!.GetComponent<RigidBody>()!.IsKinematic = true;
        d.PlayerAt(playerDistance);
        return d;
    }

    /// <summary>
    /// The limit itself counts as outside: 3.99 m opens the door and exactly 4 m does not.
    /// </summary>
    [Theory]
    [InlineData(3.99f, true)]
    [InlineData(OpenDistance, false)]
    [InlineData(6f, false)]
    public void The_leaves_part_only_while_the_player_is_nearer_than_the_distance(float distance, bool opens)
    {
        Door door = Start(distance);
        using (door.World)
        {
            door.World.Frames(1, WorldLevel.Frame);
            // One frame covers DoorSpeed x dt = 6/60 of the way: 0.11 m, the right leaf along its right axis.
            Assert.Equal(opens ? 0.11f : 0f, door.Right.Position.X - door.RightClosed.X, 4);
            Assert.Equal(opens ? -0.11f : 0f, door.Left.Position.X - door.LeftClosed.X, 4);
            // The opening sound plays in the same frame as the first movement, and a door that
            // stays shut plays none.
            Assert.Equal(opens ? 1 : 0, door.World.Find<AudioSource>("Door").PlayingOneShots);
        }
    }

    [Fact]
    public void The_door_opens_as_the_player_comes_and_closes_behind()
    {
        // The player stands at 2 m, well inside the 4 m, so the opening starts with the first
        // frame.
        Door door = Start(2f);
        using (door.World)
        {
            door.World.Seconds(2f, WorldLevel.Frame);
            Assert.Equal(door.RightClosed.X + Slide, door.Right.Position.X, 3);
            Assert.Equal(door.LeftClosed.X - Slide, door.Left.Position.X, 3);
            // At 10 m the player is out of range, and the same leaves have to come back to the
            // recorded positions.
            door.PlayerAt(10f);
            door.World.Seconds(3f, WorldLevel.Frame);
            Assert.True(Vector3.Distance(door.Right.Position, door.RightClosed) < 0.001f);
            Assert.True(Vector3.Distance(door.Left.Position, door.LeftClosed) < 0.001f);
        }
    }

    [Fact]
    public void A_speed_of_a_whole_frame_or_more_jumps_to_the_target()
    {
        // DoorSpeed 60 at 1/60 s gives a share of 1, the whole way in one frame: the leaf must
        // land on the 1.1 m mark and not go past it.
        Door door = Start(2f, """, "components": [{ "type": "SciFiDoor", "DoorSpeed": 60 }]""");
        using (door.World)
        {
            door.World.Frames(1, WorldLevel.Frame);
            Assert.Equal(door.RightClosed.X + Slide, door.Right.Position.X, 5);
        }
    }

    [Fact]
    public void The_open_positions_are_fixed_at_set_up_even_with_the_overlay_drawing_and_the_root_moved()
    {
        Door door = Start(20f);
        using (door.World)
        {
            door.World.Engine.DebugOverlay = true;
            // The player is still 20 m away, so the overlay draws for two frames over a closed
            // door.
            door.World.Frames(2, WorldLevel.Frame);
            Transform root = door.World.Scene.Find("Door")!.Transform;
            // Moving the root drags the leaves (its children), but not the targets.
            root.Position = new Vector3(0f, 0f, 0.5f);
            // The player at z = -1 and the root at z = 0.5 are 1.5 m apart, still within range.
            door.PlayerAt(1f);
            door.World.Seconds(3f, WorldLevel.Frame);
            Assert.Equal(door.RightClosed.X + Slide, door.Right.Position.X, 3);
            // The root took the leaf half a metre along z, so ending at the old z shows that the
            // target stayed in world space.
            Assert.Equal(door.RightClosed.Z, door.Right.Position.Z, 3);
            Assert.Equal(door.LeftClosed.X - Slide, door.Left.Position.X, 3);
        }
    }

    [Fact]
    public void A_leaf_back_in_place_stops_the_other_from_closing()
    {
        Door door = Start(2f);
        using (door.World)
        {
            door.World.Seconds(1f, WorldLevel.Frame);
            // The left leaf is put back by hand while the right one is still open, so the two
            // disagree when the player leaves.
            door.Left.Position = door.LeftClosed;
            Vector3 right = door.Right.Position;
            door.PlayerAt(10f);
            door.World.Seconds(1f, WorldLevel.Frame);
            // Compared without a tolerance: the right leaf must not move at all in that second.
            Assert.Equal(right, door.Right.Position);
        }
    }

    [Fact]
    public void A_door_without_its_leaves_is_refused_naming_the_file_object_and_field()
    {
        var world = new TestWorld(ContentFolder.FindDefaultRoot());
        using (world)
        {
            // The template supplies both leaves and the null takes the left one away, so the
            // message has to name that field as component and field.
            var e = Assert.Throws<LevelLoadException>(() => world.Engine.Levels.LoadText("""
                { "objects": [
                    { "template": "PlayerRig" },
                    { "template": "SciFiDoor", "name": "Door", "components": [{ "type": "SciFiDoor", "LeftDoor": null }] }
                ] }
                """, "levels/test.json", "test"));
            Assert.Contains("levels/test.json", e.Message);
            Assert.Contains("Door", e.Message);
            Assert.Contains("SciFiDoor.LeftDoor", e.Message);
        }
    }
}
