/*
 * Presses the shipped HUD's touch buttons with scripted fingers and checks how opacity and scale
 * ease toward the pressed look and back. Progress turns an eased value into the share of its way
 * covered, so one range serves both opacity and scale.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game.Tests.Hud;

/// <summary>The touch buttons' press feedback on the shipped HUD.</summary>
public class PressAnimationTests
{
    /// <summary>How far an eased value got from where it started toward where it goes (1 = all the way).</summary>
    static float Progress(float from, float to, float value) => (value - from) / (to - from);

    /// <summary>
    /// Both time scales must give the same result, so the feedback has to run on unscaled time and
    /// not slow down with the game.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.28f)]
    public void A_pressed_button_is_about_95_percent_there_after_a_second_at_any_time_scale(float timeScale)
    {
        using var level = new TouchLevel();
        level.World.Time.TimeScale = timeScale;
        UiImage crouch = level.Get<UiImage>(ObjectNames.CrouchButton);
        // The opacity first settles at 0.5, the starting point the Progress call below counts
        // from.
        level.Frames(60);
        Assert.Equal(0.5f, crouch.Color.A, 0.001f);

        level.Press(0, ObjectNames.CrouchButton);
        level.Frames(59);
        // Between 0.93 and 0.97 of the way means an opacity of 0.965 to 0.985, and a scale of
        // about 1.14 to 1.146.
        Assert.InRange(Progress(0.5f, 1f, crouch.Color.A), 0.93f, 0.97f);
        Assert.InRange(Progress(1f, 1.15f, crouch.Transform.LocalScale.X), 0.93f, 0.97f);

        level.Lift(0, ObjectNames.CrouchButton);
        level.Frames(119);
        Assert.Equal(0.5f, crouch.Color.A, 0.01f);
        Assert.Equal(1f, crouch.Transform.LocalScale.X, 0.01f);
    }

    [Fact]
    public void A_button_cleared_by_its_action_still_looks_pressed_until_the_finger_lifts()
    {
        using var level = new TouchLevel();
        level.Frames(30);
        ButtonVirtual jump = level.Get<ButtonVirtual>(ObjectNames.JumpButton);
        UiImage image = level.Get<UiImage>(ObjectNames.JumpButton);
        level.Press(0, ObjectNames.JumpButton);
        level.Frames(30);
        // The finger is still down, but the jump has already cleared IsPressed. The look therefore
        // cannot hang on that flag.
        Assert.False(jump.IsPressed);
        Assert.True(image.Color.A > 0.85f);
    }

    [Fact]
    public void The_run_button_brightens_with_its_icon_but_keeps_its_size()
    {
        using var level = new TouchLevel();
        UiImage run = level.Get<UiImage>(ObjectNames.RunButton);
        // The icon is the button's first child and must take on exactly the same colour.
        UiImage icon = run.Transform.GetChild(0).SceneObject.GetComponent<UiImage>()!;
        level.Press(0, ObjectNames.RunButton);
        level.Frames(60);
        Assert.True(run.Color.A > 0.95f);
        Assert.Equal(run.Color, icon.Color);
        Assert.Equal(Vector3.One, run.Transform.LocalScale);
    }

    [Fact]
    public void The_stick_brightens_and_grows_while_held()
    {
        using var level = new TouchLevel();
        UiImage stick = level.Stick.GetComponent<UiImage>()!;
        level.Press(0, "Joystick");
        level.Frames(60);
        Assert.True(stick.Color.A > 0.95f);
        Assert.True(stick.Transform.LocalScale.X > 1.14f);
    }

    [Fact]
    public void The_pick_up_button_keeps_the_look_the_level_gives_it()
    {
        // Shown by hand: the player, which would hide it with no weapon in sight, stands still.
        using var level = new TouchLevel(l => l.Player.Enabled = false);
        SceneObject pickup = level.Object(ObjectNames.WeaponButton);
        UiImage image = pickup.GetComponent<UiImage>()!;
        // Read before the button is shown or pressed, so any later tint would differ from it.
        Color levelColor = image.Color;
        pickup.SetActive(true);
        level.Frames(1);
        level.Press(0, ObjectNames.WeaponButton);
        level.Frames(30);
        // This proves that the press arrived; otherwise an unchanged look would say nothing.
        Assert.True(pickup.GetComponent<ButtonVirtual>()!.IsPressedVisual);
        Assert.Equal(levelColor, image.Color);
        Assert.Equal(Vector3.One, image.Transform.LocalScale);
    }
}
