using System.Numerics;
using Raylib_cs;
using RlGamepadButton = Raylib_cs.GamepadButton;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlMouseButton = Raylib_cs.MouseButton;
using RL = Raylib_cs.Raylib;
using Key = Emberfall.Engine.Key;
using EngineMouseButton = Emberfall.Engine.MouseButton;
using EngineGamepadButton = Emberfall.Engine.GamepadButton;
using EngineGamepadAxis = Emberfall.Engine.GamepadAxis;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// Reads raylib's keyboard, mouse, gamepad and touch state into the engine's input state. Keys come
/// from the pressed-key queue as well as from polling, because a tap that goes down and up between two
/// frames shows only in the queue. Positions turn into pixels from the bottom-left, y up.
/// </summary>
sealed class RaylibInput
{
    static readonly KeyboardKey[] ToRaylib = BuildKeyMap();
    static readonly Dictionary<int, Key> FromRaylib = BuildReverseMap();
    static readonly (EngineGamepadButton Ours, RlGamepadButton Theirs)[] PadButtons =
    [
        (EngineGamepadButton.South, RlGamepadButton.RightFaceDown), (EngineGamepadButton.East, RlGamepadButton.RightFaceRight),
        (EngineGamepadButton.West, RlGamepadButton.RightFaceLeft), (EngineGamepadButton.North, RlGamepadButton.RightFaceUp),
        (EngineGamepadButton.LeftShoulder, RlGamepadButton.LeftTrigger1), (EngineGamepadButton.RightShoulder, RlGamepadButton.RightTrigger1),
        (EngineGamepadButton.Select, RlGamepadButton.MiddleLeft), (EngineGamepadButton.Start, RlGamepadButton.MiddleRight),
        (EngineGamepadButton.LeftStick, RlGamepadButton.LeftThumb), (EngineGamepadButton.RightStick, RlGamepadButton.RightThumb),
        (EngineGamepadButton.DpadUp, RlGamepadButton.LeftFaceUp), (EngineGamepadButton.DpadDown, RlGamepadButton.LeftFaceDown),
        (EngineGamepadButton.DpadLeft, RlGamepadButton.LeftFaceLeft), (EngineGamepadButton.DpadRight, RlGamepadButton.LeftFaceRight),
    ];

    bool cursorLocked;
    bool cursorHidden;
    bool mouseTouching;
    // raylib measures the first movement from the window's corner, so the first reading is no movement at all.
    bool mousePlaced;

    public void Poll(InputState input)
    {
        // Locking the cursor recentres it; done before reading the mouse, that jump never counts as movement.
        ApplyCursor(input);
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        input.SetScreenSize(new Vector2(width, height));

        // Taps first: a key in the queue that is no longer down went down and up since the last frame.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (!FromRaylib.TryGetValue(code, out Key key)) continue;
            // Still down: a press (after a release in between when it was held before). Up again: a tap.
            if (!RL.IsKeyDown((KeyboardKey)code)) input.TapKey(key);
            else
            {
                if (input.GetKeyRaw(key)) input.TapKey(key);
                input.PressKey(key);
            }
        }
        for (int k = 1; k < ToRaylib.Length; k++)
        {
            KeyboardKey rk = ToRaylib[k];
            if (rk == KeyboardKey.Null) continue;
            bool down = RL.IsKeyDown(rk);
            if (down && !input.GetKeyRaw((Key)k)) input.PressKey((Key)k);
            else if (!down && input.GetKeyRaw((Key)k)) input.ReleaseKey((Key)k);
        }

        Vector2 mouse = RL.GetMousePosition();
        var position = new Vector2(mouse.X, height - mouse.Y);
        input.SetMousePosition(position);
        Vector2 delta = RL.GetMouseDelta();
        if (mousePlaced) input.AddMouseDelta(new Vector2(delta.X, -delta.Y));
        mousePlaced = true;
        input.AddMouseWheel(RL.GetMouseWheelMove());
        input.SetMouseButton(EngineMouseButton.Left, RL.IsMouseButtonDown(RlMouseButton.Left));
        input.SetMouseButton(EngineMouseButton.Right, RL.IsMouseButtonDown(RlMouseButton.Right));
        input.SetMouseButton(EngineMouseButton.Middle, RL.IsMouseButtonDown(RlMouseButton.Middle));

        PollTouches(input, position);
        PollGamepad(input);
    }

    /// <summary>The desktop window has no touch screen (GLFW reports none), so the left mouse button plays the first finger.</summary>
    void PollTouches(InputState input, Vector2 mousePosition)
    {
        bool mouseDown = input.GetMouseButtonRaw(EngineMouseButton.Left);
        if (mouseDown) input.SetTouch(0, mousePosition, mouseTouching ? TouchPhase.Moved : TouchPhase.Began);
        else if (mouseTouching) input.SetTouch(0, mousePosition, TouchPhase.Ended);
        mouseTouching = mouseDown;
    }

    static void PollGamepad(InputState input)
    {
        bool connected = RL.IsGamepadAvailable(0);
        input.SetGamepadConnected(connected);
        if (!connected) return;
        foreach ((EngineGamepadButton ours, RlGamepadButton theirs) in PadButtons)
            input.SetGamepadButton(ours, RL.IsGamepadButtonDown(0, theirs));
        input.SetGamepadAxis(EngineGamepadAxis.LeftX, RL.GetGamepadAxisMovement(0, RlGamepadAxis.LeftX));
        input.SetGamepadAxis(EngineGamepadAxis.LeftY, -RL.GetGamepadAxisMovement(0, RlGamepadAxis.LeftY));
        input.SetGamepadAxis(EngineGamepadAxis.RightX, RL.GetGamepadAxisMovement(0, RlGamepadAxis.RightX));
        input.SetGamepadAxis(EngineGamepadAxis.RightY, -RL.GetGamepadAxisMovement(0, RlGamepadAxis.RightY));
        // Triggers report -1 at rest and 1 fully pulled.
        input.SetGamepadAxis(EngineGamepadAxis.LeftTrigger, (RL.GetGamepadAxisMovement(0, RlGamepadAxis.LeftTrigger) + 1f) * 0.5f);
        input.SetGamepadAxis(EngineGamepadAxis.RightTrigger, (RL.GetGamepadAxisMovement(0, RlGamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>Follows what game code asked for last frame: a locked cursor is hidden and captured for mouse look.</summary>
    void ApplyCursor(InputState input)
    {
        if (input.CursorLocked != cursorLocked)
        {
            cursorLocked = input.CursorLocked;
            if (cursorLocked) RL.DisableCursor();
            else RL.EnableCursor();
            cursorHidden = cursorLocked;
        }
        bool hide = cursorLocked || !input.CursorVisible;
        if (hide == cursorHidden) return;
        cursorHidden = hide;
        if (hide) RL.HideCursor();
        else RL.ShowCursor();
    }

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        (Key, KeyboardKey)[] rest =
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl), (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Grave, KeyboardKey.Grave),
        ];
        foreach ((Key ours, KeyboardKey theirs) in rest) map[(int)ours] = theirs;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        return map;
    }

    static Dictionary<int, Key> BuildReverseMap()
    {
        var map = new Dictionary<int, Key>();
        for (int k = 1; k < ToRaylib.Length; k++)
            if (ToRaylib[k] != KeyboardKey.Null) map[(int)ToRaylib[k]] = (Key)k;
        return map;
    }
}
