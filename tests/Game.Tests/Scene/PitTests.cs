/*
 * Puts the player into or near the playground's pit and steps the level frame by frame. One test
 * walks or runs across and waits for death; the other places the player in the pit and follows the
 * camera afterwards. Both look at every frame, since a camera behind a wall for a single frame is
 * already a failure.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Physics;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>The playground's pit kills at any speed, and the death is framed from above, clear of walls.</summary>
public class PitTests
{
    const float Frame = 1f / 60f;

    // Approaching the pit from the east, walking or running at full speed after a long run-up.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Crossing_the_pit_kills_at_walking_and_running_speed(bool run)
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("Playground");
        ThirdPersonController player = world.Scene.FindComponent<ThirdPersonController>()!;
        Vector3 pit = world.Scene.Find("Pit")!.Transform.Position;
        // Starting 14 m east of the centre leaves room to reach full speed before the edge.
        player.Transform.Position = new Vector3(pit.X + 14f, 0f, pit.Z);
        world.Frames(10, Frame);
        // The camera looks west, so forward leads into the pit.
        world.Scene.FindComponent<CamPivotController>()!.rotY = -90f;
        world.Input.PressKey(Key.W);
        if (run) world.Input.PressKey(Key.LeftShift);
        bool died = false;
        // Six seconds at most; the loop ends with the frame in which the player dies.
        for (int i = 0; i < 60 * 6 && !died; i++)
        {
            world.Frames(1, Frame);
            died = player.IsDead;
        }
        Assert.True(died, $"crossed the pit alive, now at {player.Transform.Position}");
    }

    [Fact]
    public void The_death_camera_looks_down_on_the_body_from_the_players_side_of_every_wall()
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("Playground");
        ThirdPersonController player = world.Scene.FindComponent<ThirdPersonController>()!;
        CamPivotController cameraRig = world.Scene.FindComponent<CamPivotController>()!;
        player.Transform.Position = world.Scene.Find("Pit")!.Transform.Position + new Vector3(0f, 0.5f, 0f);
        world.Frames(30, Frame);
        Assert.True(player.IsDead);
        // These 200 frames, about 3.3 seconds, cover the camera's movement after the death as well
        // as where it comes to rest.
        for (int i = 0; i < 200; i++)
        {
            world.Frames(1, Frame);
            Vector3 cam = cameraRig.mCamera.Transform.Position;
            Vector3 chest = player.HumanoidSpine!.Position;
            Assert.True(cam.Y > chest.Y, $"camera {cam} below the chest {chest}");
            // The query uses the camera rig's own collision layers and ignores triggers, so
            // volumes such as the pit do not count as walls.
            Assert.False(world.Scene.Physics.Linecast(chest, cam, out HitRecord hit, cameraRig.CameraColissionLayer, QueryTriggers.Ignore), $"camera {cam} behind {hit.SceneObject?.Name}");
            // The line finds walls between body and camera; this sphere of 3 cm finds a camera
            // that touches or sits in one.
            Assert.False(world.Scene.Physics.CheckSphere(cam, 0.03f, cameraRig.CameraColissionLayer, QueryTriggers.Ignore), $"camera {cam} inside a wall");
        }
    }
}
