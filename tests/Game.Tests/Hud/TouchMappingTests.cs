/*
 * Plays the touch sample level and checks how on-screen controls end up in the player's input
 * state. Each test builds its own TouchLevel and runs 30 frames first. Touches are then queued for
 * the next frame, and the player acts on a button one frame after that, so the frame counts are
 * part of what is checked. The run and axis tests write the stick's vector directly instead of
 * dragging a finger.
 */
using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game.Tests.Hud;

/// <summary>The player's touch input mapping, played through the shipped HUD in the touch sample.</summary>
public class TouchMappingTests
{
    [Fact]
    public void A_touch_reaches_the_input_routine_one_frame_late_and_jumps_once_per_press()
    {
        using var level = new TouchLevel();
        level.Frames(30);
        ThirdPersonController player = level.Player;
        ButtonVirtual jump = level.Get<ButtonVirtual>(ObjectNames.JumpButton);

        level.Press(0, ObjectNames.JumpButton);
        Assert.True(jump.IsPressed);
        Assert.True(player.PressedJump);
        Assert.False(player.IsJumping);

        // The second frame starts the jump. The finger is still down, yet IsPressed has dropped,
        // and only IsPressedVisual shows the hold.
        level.Frames(1);
        Assert.True(player.IsJumping);
        Assert.False(jump.IsPressed);
        Assert.True(jump.IsPressedVisual);

        // Held on for two seconds: no second jump.
        int jumps = 0;
        // Starts true because the jump from the press is already under way; only a change from
        // false to true counts as a new one.
        bool wasJumping = true;
        for (int i = 0; i < 120; i++)
        {
            level.Frames(1);
            if (player.IsJumping && !wasJumping) jumps++;
            wasJumping = player.IsJumping;
        }
        Assert.Equal(0, jumps);
        Assert.True(player.IsGrounded);
    }

    [Fact]
    public void The_roll_button_rolls_once_per_press()
    {
        using var level = new TouchLevel();
        level.Frames(30);
        ButtonVirtual roll = level.Get<ButtonVirtual>(ObjectNames.RollButton);
        level.Press(0, ObjectNames.RollButton);
        Assert.True(level.Player.PressedRoll);
        level.Frames(1);
        Assert.False(roll.IsPressed);
        Assert.True(roll.IsPressedVisual);
        // The player's flag falls one frame after the button's own, so it needs this third frame.
        level.Frames(1);
        Assert.False(level.Player.PressedRoll);
    }

    [Fact]
    public void The_stick_walks_the_player_and_its_release_stops_the_input_in_the_same_frame()
    {
        using var level = new TouchLevel();
        level.Frames(30);
        Vector3 start = level.Player.Transform.Position;
        Vector2 centre = level.CentreOf("Joystick");
        level.Finger(0, centre, TouchPhase.Began);
        level.Frames(1);
        // No further event is sent, so the finger stays 200 pixels above the centre for all 90
        // frames, or 1.5 seconds.
        level.Finger(0, centre + new Vector2(0f, 200f), TouchPhase.Moved);
        level.Frames(90);
        Assert.Equal(1f, level.Player.VerticalY, 1e-4f);
        Assert.True(level.Player.Transform.Position.Z - start.Z > 2f);

        level.Finger(0, centre + new Vector2(0f, 200f), TouchPhase.Ended);
        // One frame must be enough here, with none of the delay the buttons have.
        level.Frames(1);
        Assert.Equal(0f, level.Player.VerticalY);
        Assert.Equal(0f, level.Player.HorizontalX);
    }

    /// <summary>The run button held with the stick at a given deflection.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]        // stick untouched: straight ahead
    [InlineData(0f, -1f, 0f, 1f)]       // pulled straight back: still ahead
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)] // any sideways part: the stick's own values
    [InlineData(-0.3f, -0.9f, -0.3f, -0.9f)]
    public void Run_held_runs_straight_ahead_unless_the_stick_points_sideways(float stickX, float stickZ, float horizontal, float vertical)
    {
        using var level = new TouchLevel();
        level.Frames(30);
        level.Press(0, ObjectNames.RunButton);
        // Written after Press has run its frame, while finger 0 still holds the run button. The Z
        // part feeds VerticalY: (0.5, 0, 0.5) arrives as 0.5 and 0.5, but (0, 0, -1) becomes 0 and
        // 1.
        level.Stick._inputVector = new Vector3(stickX, 0f, stickZ);
        level.Frames(2);
        Assert.True(level.Player.IsRunning);
        Assert.Equal(horizontal, level.Player.HorizontalX);
        Assert.Equal(vertical, level.Player.VerticalY);
    }

    [Fact]
    public void Keys_on_the_axes_win_over_the_stick()
    {
        using var level = new TouchLevel();
        level.Frames(30);
        level.Stick._inputVector = new Vector3(1f, 0f, 0f);
        level.Frames(1);
        Assert.Equal((1f, 0f), (level.Player.HorizontalX, level.Player.VerticalY));

        level.World.Input.PressKey(Key.W);
        level.Frames(10);
        // W drives only the vertical axis, so an exact zero here shows that the stick's sideways 1
        // is dropped as a whole, not mixed in.
        Assert.Equal(0f, level.Player.HorizontalX);
        Assert.True(level.Player.VerticalY > 0.3f);
    }

    [Fact]
    public void The_vehicle_button_shows_in_a_vehicle_area_only()
    {
        using var level = new TouchLevel();
        level.Frames(30);
        SceneObject button = level.Object(ObjectNames.VehicleButton);
        Assert.False(button.ActiveSelf);

        Vector3 area = level.Object("Vehicle Area").Transform.Position;
        // Takes only X and Z from the area, so the player stays at ground height whatever the
        // height of the volume's centre.
        level.Player.Transform.Position = new Vector3(area.X, 0f, area.Z);
        level.Frames(10);
        Assert.NotNull(level.Player.VehicleInArea);
        Assert.True(button.ActiveInHierarchy);

        level.Player.Transform.Position = Vector3.Zero;
        level.Frames(10);
        Assert.False(button.ActiveSelf);
    }
}
