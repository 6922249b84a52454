using System.Numerics;

namespace Emberfall.Engine;

/// <summary>
/// This frame's input: keys, mouse, touches and gamepad as the backend (or a script) reported them.
/// Pressed and released flags last for exactly one frame.
/// </summary>
public sealed partial class InputState
{
    readonly bool[] held = new bool[(int)Key.Count];
    readonly bool[] pressed = new bool[(int)Key.Count];
    readonly bool[] released = new bool[(int)Key.Count];
    readonly bool[] mouseHeld = new bool[3];
    readonly bool[] mousePressed = new bool[3];
    readonly bool[] mouseReleased = new bool[3];
    readonly bool[] padHeld = new bool[(int)GamepadButton.Count];
    readonly bool[] padPressed = new bool[(int)GamepadButton.Count];
    readonly bool[] padReleased = new bool[(int)GamepadButton.Count];
    readonly float[] padAxes = new float[(int)GamepadAxis.Count];
    readonly List<Touch> touches = new();

    public InputState() => Settings = InputSettings.Defaults();

    /// <summary>Mouse position in pixels from the bottom-left corner, y up.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement this frame in pixels, y up.</summary>
    public Vector2 MouseDelta { get; private set; }

    public float MouseWheel { get; private set; }

    /// <summary>Screen size in pixels, as the backend last reported it.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>Whether the game wants the cursor locked and hidden (mouse look).</summary>
    public bool CursorLocked { get; set; }

    public bool CursorVisible { get; set; } = true;

    public bool GamepadConnected { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    // Keys and mouse buttons as the game reads them: through the control bound to them, if any.

    public bool GetKey(Key key) => keyControl[(int)key] is int c and >= 0 ? controlStates[c].Held : held[(int)key];

    /// <summary>The key went down this frame (also when it was tapped and released between two frames).</summary>
    public bool GetKeyDown(Key key) => keyControl[(int)key] is int c and >= 0 ? controlStates[c].Pressed : pressed[(int)key];

    public bool GetKeyUp(Key key) => keyControl[(int)key] is int c and >= 0 ? controlStates[c].Released : released[(int)key];

    public bool GetMouseButton(MouseButton button) => mouseControl[(int)button] is int c and >= 0 ? controlStates[c].Held : mouseHeld[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => mouseControl[(int)button] is int c and >= 0 ? controlStates[c].Pressed : mousePressed[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => mouseControl[(int)button] is int c and >= 0 ? controlStates[c].Released : mouseReleased[(int)button];

    public bool GetGamepadButton(GamepadButton button) => padHeld[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => padPressed[(int)button];

    public bool GetGamepadButtonUp(GamepadButton button) => padReleased[(int)button];

    public float GetGamepadAxis(GamepadAxis axis) => padAxes[(int)axis];

    public bool AnyKeyDown
    {
        get
        {
            foreach (bool p in pressed) if (p) return true;
            return false;
        }
    }

    // ---- written by the backend or an input script, once per frame ----

    /// <summary>Starts a new frame: one-frame flags clear, held state stays.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        Array.Copy(padAxes, previousPadAxes, padAxes.Length);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        // Touches that ended last frame are gone; the others are stationary until they move.
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            Touch t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { touches.RemoveAt(i); continue; }
            t.Phase = TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            touches[i] = t;
        }
    }

    public void PressKey(Key key)
    {
        if (key <= Key.None || key >= Key.Count) return;
        if (!held[(int)key]) pressed[(int)key] = true;
        held[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        if (key <= Key.None || key >= Key.Count) return;
        if (held[(int)key] || pressed[(int)key]) released[(int)key] = true;
        held[(int)key] = false;
    }

    /// <summary>A press and release that both happened since the last frame: it counts as pressed this frame.</summary>
    public void TapKey(Key key)
    {
        if (key <= Key.None || key >= Key.Count) return;
        pressed[(int)key] = true;
        released[(int)key] = true;
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        int b = (int)button;
        if (down && !mouseHeld[b]) mousePressed[b] = true;
        if (!down && mouseHeld[b]) mouseReleased[b] = true;
        mouseHeld[b] = down;
    }

    /// <summary>How far the pointer may be or move in a frame, in pixels: a broken device or script says more.</summary>
    public const float MaxMouseTravel = 100_000f;

    public void SetMousePosition(Vector2 position) => MousePosition = Limited(position);

    public void AddMouseDelta(Vector2 delta) => MouseDelta = Limited(MouseDelta + Limited(delta));

    static Vector2 Limited(Vector2 v) => new(Limited(v.X), Limited(v.Y));

    static float Limited(float f) => float.IsFinite(f) ? Math.Clamp(f, -MaxMouseTravel, MaxMouseTravel) : 0f;

    public void AddMouseWheel(float amount) => MouseWheel += amount;

    public void SetScreenSize(Vector2 size)
    {
        if (size.X >= 1 && size.Y >= 1) ScreenSize = size;
    }

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        int b = (int)button;
        if (down && !padHeld[b]) padPressed[b] = true;
        if (!down && padHeld[b]) padReleased[b] = true;
        padHeld[b] = down;
    }

    public void SetGamepadAxis(GamepadAxis axis, float value) => padAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void SetGamepadConnected(bool connected) => GamepadConnected = connected;

    /// <summary>Reports a finger's state this frame: down starts it, moves update it, up ends it.</summary>
    public void SetTouch(int fingerId, Vector2 position, TouchPhase phase)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId != fingerId) continue;
            Touch t = touches[i];
            t.DeltaPosition += position - t.Position;
            t.Position = position;
            if (t.Phase != TouchPhase.Began || phase is TouchPhase.Ended or TouchPhase.Canceled) t.Phase = phase;
            touches[i] = t;
            return;
        }
        if (phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        touches.Add(new Touch { FingerId = fingerId, Position = position, Phase = TouchPhase.Began });
    }

    /// <summary>Lets go of everything, for a level change or a lost window focus.</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < held.Length; k++) if (held[k]) ReleaseKey((Key)k);
        for (int b = 0; b < mouseHeld.Length; b++) SetMouseButton((MouseButton)b, false);
        Array.Clear(padHeld);
        Array.Clear(padAxes);
        touches.Clear();
        for (int c = 0; c < controlStates.Length; c++) controlStates[c] = default;
    }
}
