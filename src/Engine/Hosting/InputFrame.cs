using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberfall.Engine.Hosting;

/// <summary>
/// The raw device state of one frame, as the recorder and the input history keep it: held and tapped
/// keys as bit sets, mouse, gamepad, up to two changing touches, the screen's size (touches and
/// the interface's layout depend on it), the frame time and the menu pause.
/// A plain value, so a history of thousands of frames is one array and recording allocates nothing.
/// </summary>
public struct InputFrame
{
    public const int MaxTouches = 2;

    public float DeltaTime;
    public bool Paused;
    public KeySet Held, Tapped;
    public byte MouseButtons;
    public ushort PadButtons;
    public Vector2 MousePosition, MouseDelta, ScreenSize;
    public float Wheel;
    public PadAxes Axes;
    public byte TouchCount;
    public FrameTouches Touches;

    /// <summary>This frame's input after it was polled (and scripted), with the frame time after the engine's limit.</summary>
    public static InputFrame Capture(GameEngine engine)
    {
        InputState input = engine.Input;
        var frame = new InputFrame
        {
            DeltaTime = engine.Time.UnscaledDeltaTime,
            Paused = engine.Paused,
            MousePosition = input.MousePosition,
            MouseDelta = input.MouseDelta,
            ScreenSize = input.ScreenSize,
            Wheel = input.MouseWheel,
        };
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (input.GetKeyRaw((Key)k)) frame.Held.Set(k);
            else if (input.GetKeyDownRaw((Key)k)) frame.Tapped.Set(k);
        }
        for (int b = 0; b < 3; b++)
            if (input.GetMouseButtonRaw((MouseButton)b)) frame.MouseButtons |= (byte)(1 << b);
        for (int b = 0; b < (int)GamepadButton.Count; b++)
            if (input.GetGamepadButton((GamepadButton)b)) frame.PadButtons |= (ushort)(1 << b);
        for (int a = 0; a < (int)GamepadAxis.Count; a++) frame.Axes[a] = input.GetGamepadAxis((GamepadAxis)a);
        for (int i = 0; i < input.TouchCount && frame.TouchCount < MaxTouches; i++)
        {
            Touch t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Stationary) continue;
            frame.Touches[frame.TouchCount++] = new FrameTouch((sbyte)t.FingerId, t.Phase, t.Position);
        }
        return frame;
    }
}

/// <summary>One bit per key.</summary>
public struct KeySet
{
    ulong low, high;

    public readonly bool this[int key] => key < 64 ? (low & (1UL << key)) != 0 : (high & (1UL << (key - 64))) != 0;

    public void Set(int key)
    {
        if (key < 64) low |= 1UL << key;
        else high |= 1UL << (key - 64);
    }

    public readonly bool Any => (low | high) != 0;
}

/// <summary>A touch that began, moved or ended in a frame.</summary>
public readonly record struct FrameTouch(sbyte Finger, TouchPhase Phase, Vector2 Position);

[InlineArray((int)GamepadAxis.Count)]
public struct PadAxes
{
    float first;
}

[InlineArray(InputFrame.MaxTouches)]
public struct FrameTouches
{
    FrameTouch first;
}
