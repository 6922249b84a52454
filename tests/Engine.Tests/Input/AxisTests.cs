/*
 * Checks how keys, sticks, the mouse and pad buttons become named axes and buttons, using an
 * InputState with its built-in entries and no engine. The tests play the host's part: BeginFrame
 * moves time on, device events are fed in by hand, and ResolveControls works out the button
 * states. Keys ease an axis toward its target over the frames, while sticks and the mouse give
 * their value at once.
 */
using System.Numerics;

namespace Emberfall.Engine.Tests.Input;

public class AxisTests
{
    /// <summary>
    /// At 3 units per second, one frame moves a key axis by 0.06, the step behind the figures
    /// below.
    /// </summary>
    const float Frame = 0.02f;

    static void Frames(InputState input, int n)
    {
        for (int i = 0; i < n; i++) input.BeginFrame(Frame);
    }

    [Fact]
    public void Smoothed_axis_eases_in_snaps_on_reversal_and_falls_back_by_gravity()
    {
        var input = new InputState();
        input.BeginFrame(Frame);
        input.PressKey(Key.D);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.06f, input.GetAxis("Horizontal"), 4); // 3 units per second for one frame

        // Five more steps on top of the first give 6 x 0.06 = 0.36.
        Frames(input, 5);
        Assert.Equal(0.36f, input.GetAxis("Horizontal"), 3);
        // Fifty more steps would add 3, but the axis stops at 1.
        Frames(input, 50);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        input.ReleaseKey(Key.D);
        input.PressKey(Key.Left);
        Frames(input, 1);
        Assert.Equal(-0.06f, input.GetAxis("Horizontal"), 3); // snap: from 0, not from +1

        input.ReleaseKey(Key.Left);
        Frames(input, 1);
        // Gravity brings the axis back from -0.06 and stops at 0 without running past it.
        Assert.Equal(0f, input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Sticks_mouse_and_buttons_map_through_the_named_entries()
    {
        var input = new InputState();
        input.BeginFrame(Frame);
        input.SetGamepadAxis(GamepadAxis.LeftY, 0.1f);
        Assert.Equal(0f, input.GetAxisRaw("Vertical")); // inside the dead zone
        input.SetGamepadAxis(GamepadAxis.LeftY, -0.8f);
        // Outside the dead zone the stick's value comes through in full, neither eased nor
        // rescaled.
        Assert.Equal(-0.8f, input.GetAxis("Vertical"), 4);

        input.AddMouseDelta(new Vector2(20, -10));
        input.AddMouseWheel(1);
        // Mouse movement and wheel are scaled by 0.1, so 20 gives 2, -10 gives -1 and one wheel
        // step gives 0.1.
        Assert.Equal(2f, input.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(-1f, input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.1f, input.GetAxis("Mouse ScrollWheel"), 4);

        // The pad's South answers Jump through the control bound to the space bar.
        input.SetGamepadButton(GamepadButton.South, true);
        input.ResolveControls();
        Assert.True(input.GetButtonDown("Jump"));
        input.BeginFrame(Frame);
        input.ResolveControls();
        Assert.True(input.GetButton("Jump"));
        Assert.False(input.GetButtonDown("Jump"));
        input.SetGamepadButton(GamepadButton.South, false);
        input.ResolveControls();
        Assert.True(input.GetButtonUp("Jump"));
        // A tap presses and releases within one frame and must still count as a press.
        input.TapKey(Key.Space);
        input.ResolveControls();
        Assert.True(input.GetButtonDown("Jump"));
        // An unknown axis reads as 0 and does not throw.
        Assert.Equal(0f, input.GetAxis("No such axis"));
    }
}
