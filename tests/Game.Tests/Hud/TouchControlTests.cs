using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game.Tests.Hud;

/// <summary>The shipped HUD's stick, drag areas and buttons under scripted fingers and the mouse.</summary>
public class TouchControlTests
{
    const float Tolerance = 1e-3f;

    /// <summary>Where a finger is dragged, in the stick's measuring rectangle: (0, 0) is its bottom-right pivot, (-1, 1) the far corner, in widths and heights.</summary>
    [Theory]
    [InlineData(-0.5f, 0.5f, 0f, 0f)]                  // the centre: neutral
    [InlineData(0f, 0f, 0.70711f, -0.70711f)]          // the pivot
    [InlineData(-1f, 1f, -0.70711f, 0.70711f)]         // the far corner
    [InlineData(0f, 0.5f, 1f, 0f)]                     // the middle of the right edge
    [InlineData(2.5f, 1.5f, 0.94868f, 0.31623f)]       // far outside: (6, 2) cut to length 1
    public void The_stick_gives_a_direction_of_at_most_length_one_with_the_knob_on_its_ellipse(float across, float up, float x, float z)
    {
        using var level = new TouchLevel();
        JoystickVirtual stick = level.Stick;
        UiRect area = stick.BackgroundImage.GetComponent<UiRect>()!;
        level.Press(0, "Joystick");
        Vector2 size = area.Size;
        level.Finger(0, TouchLevel.ScreenOf(area, new Vector2(across * size.X, up * size.Y)), TouchPhase.Moved);
        level.Frames(1);

        Assert.True(stick.IsPressed);
        Assert.Equal(x, stick._inputVector.X, Tolerance);
        Assert.Equal(0f, stick._inputVector.Y);
        Assert.Equal(z, stick._inputVector.Z, Tolerance);
        Assert.True(stick.InputVector.Length() <= 1f + 1e-5f);
        Vector2 knob = stick.JoystickImage.GetComponent<UiRect>()!.AnchoredPosition;
        Vector2 halfAxes = size * stick.JoystickMaxDistance;
        Assert.Equal(x * x + z * z, knob.X * knob.X / (halfAxes.X * halfAxes.X) + knob.Y * knob.Y / (halfAxes.Y * halfAxes.Y), 1e-3f);

        level.Finger(0, TouchLevel.ScreenOf(area, Vector2.Zero), TouchPhase.Ended);
        level.Frames(1);
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector3.Zero, stick._inputVector);
        Assert.Equal(Vector2.Zero, stick.JoystickImage.GetComponent<UiRect>()!.AnchoredPosition);
    }

    [Fact]
    public void The_look_area_under_the_mouse_reports_each_frames_movement_and_nothing_after_release()
    {
        using var level = new TouchLevel();
        Touchfield look = level.Get<Touchfield>(ObjectNames.Touchfield);
        var start = new Vector2(640f, 620f);
        level.World.Backend.NextFrame(i => { i.SetMousePosition(start); i.SetMouseButton(MouseButton.Left, true); });
        level.Frames(1);
        Assert.True(look.Pressed);
        Assert.Equal(PointerEvent.MouseLeft, look.PointerId);

        level.World.Backend.NextFrame(i => i.SetMousePosition(start + new Vector2(12f, -5f)));
        level.Frames(1);
        Assert.Equal(new Vector2(12f, -5f), look.TouchDistance);
        level.Frames(1);
        Assert.Equal(Vector2.Zero, look.TouchDistance);

        level.World.Backend.NextFrame(i => { i.SetMousePosition(start + new Vector2(40f, 0f)); i.SetMouseButton(MouseButton.Left, false); });
        level.Frames(1);
        Assert.False(look.Pressed);
        Assert.Equal(Vector2.Zero, look.TouchDistance);
    }

    /// <summary>One finger drags on the look area while another holds the stick and lifts: the area follows its own finger, wherever it now is in the touch list.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(3, 2)]
    public void The_look_area_follows_its_finger_when_another_finger_lifts(int lookFinger, int stickFinger)
    {
        using var level = new TouchLevel();
        Touchfield look = level.Get<Touchfield>(ObjectNames.Touchfield);
        var at = new Vector2(700f, 600f);
        level.Press(stickFinger, "Joystick");
        level.Finger(lookFinger, at, TouchPhase.Began);
        level.Frames(1);
        Assert.True(look.Pressed);
        Assert.Equal(lookFinger, look.PointerId);

        level.Lift(stickFinger, "Joystick");
        Assert.False(level.Stick.IsPressed);
        // The mouse moves far off meanwhile: an area that lost its finger would report the mouse.
        level.World.Backend.NextFrame(i => i.SetMousePosition(new Vector2(5f, 5f)));
        level.Finger(lookFinger, at + new Vector2(7f, 3f), TouchPhase.Moved);
        level.Frames(1);
        Assert.Equal(new Vector2(7f, 3f), look.TouchDistance);
        level.Finger(lookFinger, at + new Vector2(2f, 3f), TouchPhase.Moved);
        level.Frames(1);
        Assert.Equal(new Vector2(-5f, 0f), look.TouchDistance);

        level.Finger(lookFinger, at, TouchPhase.Ended);
        level.Frames(2);
        Assert.False(look.Pressed);
        Assert.Equal(Vector2.Zero, look.TouchDistance);
    }

    [Theory]
    [InlineData(ObjectNames.Touchfield)]
    [InlineData(ObjectNames.ShotButton)]
    public void Dragging_on_the_look_area_or_the_fire_button_turns_the_camera(string area)
    {
        using var level = new TouchLevel();
        Vector2 at = area == ObjectNames.Touchfield ? new Vector2(700f, 600f) : level.CentreOf(area);
        level.Finger(4, at, TouchPhase.Began);
        level.Frames(1);
        float yawBefore = level.Rig.rotY;
        for (int i = 1; i <= 10; i++)
        {
            level.Finger(4, at + new Vector2(6f * i, 0f), TouchPhase.Moved);
            level.Frames(1);
        }
        // The rig may read an area before or after the area's own update in a frame.
        level.Frames(1);
        // 60 pixels to the right, a tenth of a pixel per unit and the rig's sensitivity per unit.
        Assert.Equal(60f / 10f * level.Rig.Sensibility, level.Rig.rotY - yawBefore, 0.01f);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_each_with_its_own_flags()
    {
        using var level = new TouchLevel();
        ButtonVirtual run = level.Get<ButtonVirtual>(ObjectNames.RunButton);
        ButtonVirtual reload = level.Get<ButtonVirtual>(ObjectNames.ReloadButton);
        level.Press(0, ObjectNames.RunButton);
        level.Press(1, ObjectNames.ReloadButton);
        Assert.True(run.IsPressed && run.IsPressedVisual && reload.IsPressed && reload.IsPressedVisual);

        level.Lift(0, ObjectNames.RunButton);
        Assert.False(run.IsPressed || run.IsPressedVisual);
        Assert.True(reload.IsPressed && reload.IsPressedVisual);
        level.Lift(1, ObjectNames.ReloadButton);
        Assert.False(reload.IsPressed || reload.IsPressedVisual);
    }

    [Fact]
    public void A_held_button_that_is_hidden_lets_go()
    {
        using var level = new TouchLevel();
        ButtonVirtual run = level.Get<ButtonVirtual>(ObjectNames.RunButton);
        level.Press(0, ObjectNames.RunButton);
        level.Press(1, "Joystick");
        Assert.True(run.IsPressed && level.Stick.IsPressed);

        // The on-foot panel goes when the player drives; no release event follows then.
        level.Object("OnFoot").SetActive(false);
        Assert.False(run.IsPressed || run.IsPressedVisual);
        Assert.False(level.Stick.IsPressed);
        Assert.Equal(Vector3.Zero, level.Stick._inputVector);
    }
}
