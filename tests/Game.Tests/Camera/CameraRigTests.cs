/*
 * Tests the player's camera rig: how far and high it frames the player, how mouse input turns it,
 * how a wall shortens its distance, and what it sets up and draws for debugging. Each test builds
 * its own world with PlayerRig.OnFloor, changes the rig or player, advances frames and then reads
 * the rig's fields or the camera's transform. The rig object itself is the pivot near the player's
 * shoulder, and the camera hangs behind it, so many checks compare the two. Distances and angles
 * ease towards their targets, which is why several tests run for seconds before they measure.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

public class CameraRigTests
{
    /// <summary>
    /// Arming brings the camera from 3 m to 1 m. Crouching lowers the pivot from 1.3 m to 0.9 m
    /// only when CrouchCamera is on; the last row crouches with it off and keeps the standing
    /// height.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 3f, 1.3f)]
    [InlineData(true, false, false, 1f, 1.3f)]
    [InlineData(false, true, true, 3f, 0.9f)]
    [InlineData(false, true, false, 3f, 1.3f)]
    public void Framing_on_foot_follows_arming_and_crouching(bool armed, bool crouched, bool crouchCamera, float distance, float height)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor();
        using (world)
        {
            rig.CameraRig.CrouchCamera = crouchCamera;
            world.Frames(2);
            rig.Player.IsArmed = armed;
            // The weapon index goes with the armed flag: 0 is the first weapon, -1 means none.
            rig.Player.WeaponID = armed ? 0 : -1;
            if (crouched) world.Tap(Key.C);
            // Long enough for distance and height to finish easing; measured earlier, the values
            // would lie between the old and new framing.
            world.Seconds(3f);

            Transform pivot = rig.CameraRig.Transform;
            // The pivot stands 0.4 m to its own right of the player, so the expected point turns
            // with the rig's yaw.
            Vector3 expectedPivot = rig.Position + Vector3.UnitY * height + pivot.Right * 0.4f;
            Assert.True(Vector3.Distance(expectedPivot, pivot.Position) < 0.01f, $"pivot {pivot.Position}, expected {expectedPivot}");
            // The camera hangs off the pivot's previous place: compare offsets in the pivot's frame.
            Vector3 local = pivot.InverseTransformPoint(rig.Camera.Transform.Position);
            Assert.Equal(-distance, local.Z, 1);
            Assert.Equal(rig.CameraRig.Y_adjust, local.Y, 1);
            Assert.Equal(0f, local.X, 1);
        }
    }

    [Fact]
    public void The_camera_starts_at_five_metres_and_eases_in()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor();
        using (world)
        {
            world.Frames(1);
            // A range, because the first frame may already have eased some way from 5 m towards 3
            // m.
            Assert.InRange(rig.CameraRig.ActualDistance, 4.5f, 5f);
            world.Seconds(3f);
            Assert.Equal(3f, rig.CameraRig.ActualDistance, 2);
        }
    }

    // Upward mouse movement lowers the pitch target; with Sensibility 1 a pixel is 0.1 degree.
    [Theory]
    [InlineData(100f, -20f)]
    [InlineData(5000f, -80f)]
    [InlineData(-5000f, 80f)]
    public void The_pitch_target_stays_within_its_limits(float mouseUpPerFrame, float expectedTarget)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor();
        using (world)
        {
            rig.CameraRig.Sensibility = 1f;
            // Pitch and its target are zeroed together; otherwise the pitch would still be easing
            // from its old value and the expected sums would not start at 0.
            rig.CameraRig.rotX = rig.CameraRig.rotxtarget = 0f;
            world.Frames(2);
            // Two frames of 100 pixels at 0.1 degree each give -20. With 5000 pixels a single
            // frame already asks for -500, so the target stops at -80, and the opposite movement
            // stops at 80.
            for (int i = 0; i < 2; i++)
            {
                world.MoveMouse(new Vector2(0f, mouseUpPerFrame));
                world.Frames(1);
            }
            Assert.Equal(expectedTarget, rig.CameraRig.rotxtarget, 3);
            // The target jumps with the input while rotX follows over time, so the actual pitch is
            // compared only after a second.
            world.Seconds(1f);
            Assert.Equal(expectedTarget, rig.CameraRig.rotX, 2);
        }
    }

    [Fact]
    public void Yaw_accumulates_without_wrapping()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor();
        using (world)
        {
            rig.CameraRig.Sensibility = 1f;
            rig.CameraRig.rotX = rig.CameraRig.rotxtarget = 0f;
            world.Frames(2);
            for (int i = 0; i < 10; i++)
            {
                world.MoveMouse(new Vector2(1000f, 0f));
                world.Frames(1);
            }
            // Ten frames of 1000 pixels at 0.1 degree add up to 1000 degrees, more than two full
            // turns; a yaw wrapped at 360 would read 280.
            Assert.Equal(1000f, rig.CameraRig.rotY, 1);
        }
    }

    [Fact]
    public void A_wall_behind_the_player_pulls_the_camera_in_front_of_it()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor();
        using (world)
        {
            // The camera looks along +z from behind the player; a wall 1.5 m behind cuts the 3 m view.
            world.Box("Wall", new Vector3(0f, 1.5f, -1.7f), new Vector3(6f, 3f, 0.4f));
            world.Seconds(2f);
            Transform pivot = rig.CameraRig.Transform;
            Vector3 local = pivot.InverseTransformPoint(rig.Camera.Transform.Position);
            // Wall face at z = -1.5; the camera sits 0.2 m in front of it.
            Assert.Equal(-1.3f, rig.Camera.Transform.Position.Z, 1);
            // The offset in the pivot's frame shows that the camera was drawn in from 3 m yet
            // still hangs behind the pivot.
            Assert.True(local.Z > -1.5f && local.Z < -1f, $"camera offset {local}");
        }
    }

    [Fact]
    public void After_death_the_look_input_no_longer_turns_the_rig()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor();
        using (world)
        {
            world.Frames(2);
            rig.Player.Life = 0f;
            // Gives the rig time to take in the death before the yaw is sampled, so that the mouse
            // movement after it is the only thing that could change the value.
            world.Frames(2);
            float yaw = rig.CameraRig.rotY;
            world.MoveMouse(new Vector2(500f, 500f));
            world.Frames(1);
            Assert.Equal(yaw, rig.CameraRig.rotY);
        }
    }

    [Fact]
    public void Keyboard_mode_locks_the_cursor_at_set_up()
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor();
        using (world)
        {
            // Set before the frame below, in which the rig passes the limit on to the world's
            // target frame rate.
            rig.CameraRig.FPS_Limit = 60;
            world.Frames(1);
            Assert.True(world.Input.CursorLocked);
            Assert.False(world.Input.CursorVisible);
            Assert.Equal(60, world.Time.TargetFrameRate);
        }
    }

    // Through its own camera the rig's drawing must not cross the screen: no sphere around the eye, no
    // line reaching it. Through another camera it shows the whole line and the sphere at the camera.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Editor_drawing_shows_the_line_to_the_camera_and_a_sphere_at_it(bool seenFromElsewhere)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor();
        using (world)
        {
            if (seenFromElsewhere)
            {
                // A second camera away from the rig gives the drawing a viewer other than the
                // rig's own camera.
                SceneObject inspector = world.Scene.CreateObject("Inspector");
                inspector.Transform.Position = new Vector3(5f, 5f, 5f);
                inspector.AddComponent<Camera>().Depth = -1f;
            }
            world.Engine.DebugOverlay = true;
            world.Frames(2);
            Vector3 cam = rig.Camera.Transform.Position;
            Vector3 pivot = rig.CameraRig.Transform.Position;
            if (seenFromElsewhere)
            {
                Assert.Contains(world.Backend.Lines, l => l.Color == Color.Red && l.To == cam && l.From == pivot);
                Assert.Contains(world.Backend.Spheres, s => s.Color == Color.Red && s.Center == cam && s.Radius == 0.1f);
                // The checks below hold only for the rig's own view; here the sphere at the camera
                // is wanted and would fail them.
                return;
            }
            Assert.Contains(world.Backend.Lines, l => l.Color == Color.Red && l.From == pivot);
            // Both ends of every line must stay more than 0.3 m from the eye, so the red line
            // still starts at the pivot but stops short of the camera.
            Assert.All(world.Backend.Lines, l => Assert.True(Vector3.Distance(l.From, cam) > 0.3f && Vector3.Distance(l.To, cam) > 0.3f, $"line {l.From} to {l.To}, camera at {cam}"));
            // Rejects a sphere that contains the eye or whose surface comes within 0.05 m of it.
            Assert.DoesNotContain(world.Backend.Spheres, s => Vector3.Distance(s.Center, cam) < s.Radius + 0.05f);
        }
    }
}
