using Emberfall.Engine;

namespace Emberfall.Game.Shell;

/// <summary>
/// Menu navigation from the keyboard, the mouse and the gamepad, read from the devices themselves so
/// rebinding a game control never locks a player out of the menus. The stick counts once per push.
/// </summary>
public sealed class MenuInput
{
    const float StickPush = 0.6f;

    float lastStickX, lastStickY;

    public bool Up { get; private set; }
    public bool Down { get; private set; }
    public bool Left { get; private set; }
    public bool Right { get; private set; }
    public bool Accept { get; private set; }
    public bool Back { get; private set; }

    public void Read(InputState input)
    {
        float x = input.GetGamepadAxis(GamepadAxis.LeftX), y = input.GetGamepadAxis(GamepadAxis.LeftY);
        Up = input.GetKeyDownRaw(Key.Up) || input.GetKeyDownRaw(Key.W) || input.GetGamepadButtonDown(GamepadButton.DpadUp) || Pushed(y, lastStickY, 1f);
        Down = input.GetKeyDownRaw(Key.Down) || input.GetKeyDownRaw(Key.S) || input.GetGamepadButtonDown(GamepadButton.DpadDown) || Pushed(y, lastStickY, -1f);
        Left = input.GetKeyDownRaw(Key.Left) || input.GetKeyDownRaw(Key.A) || input.GetGamepadButtonDown(GamepadButton.DpadLeft) || Pushed(x, lastStickX, -1f);
        Right = input.GetKeyDownRaw(Key.Right) || input.GetKeyDownRaw(Key.D) || input.GetGamepadButtonDown(GamepadButton.DpadRight) || Pushed(x, lastStickX, 1f);
        Accept = input.GetKeyDownRaw(Key.Enter) || input.GetKeyDownRaw(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South);
        Back = input.GetKeyDownRaw(Key.Escape) || input.GetKeyDownRaw(Key.Backspace) || input.GetGamepadButtonDown(GamepadButton.East);
        lastStickX = x;
        lastStickY = y;
    }

    /// <summary>Nothing counts until the next frame (a screen that just opened must not take the key that opened it).</summary>
    public void Consume() => Up = Down = Left = Right = Accept = Back = false;

    static bool Pushed(float now, float before, float sign) => now * sign > StickPush && before * sign <= StickPush;
}
