namespace Emberfall.Engine;

// The controls the game reads as keys and mouse buttons, resolved once a frame from the physical
// sources bound to them. Engine code that needs the devices themselves (polling, recording, the
// interface's pointer) reads the Raw state.
public sealed partial class InputState
{
    struct ControlState
    {
        public bool Held, Pressed, Released, Latched;
    }

    const float TriggerThreshold = 0.5f;

    readonly List<InputControl> controls = new();
    ControlState[] controlStates = [];
    readonly int[] keyControl = NewIndex((int)Key.Count);
    readonly int[] mouseControl = NewIndex(3);
    readonly float[] previousPadAxes = new float[(int)GamepadAxis.Count];

    /// <summary>The bound controls in use (from the input settings, changed by rebinding).</summary>
    public IReadOnlyList<InputControl> Controls => controls;

    /// <summary>Replaces the bound controls; a key or button no control reads answers for itself.</summary>
    public void SetControls(IEnumerable<InputControl> list)
    {
        controls.Clear();
        Array.Fill(keyControl, -1);
        Array.Fill(mouseControl, -1);
        foreach (InputControl c in list)
        {
            int[]? index = c.Reads.Kind switch { InputSourceKind.Key => keyControl, InputSourceKind.Mouse => mouseControl, _ => null };
            if (index == null || c.Reads.Code < 0 || c.Reads.Code >= index.Length) continue;
            index[c.Reads.Code] = controls.Count;
            controls.Add(c);
        }
        controlStates = new ControlState[controls.Count];
    }

    /// <summary>Works out this frame's state of every control from the devices; the engine calls it after polling.</summary>
    public void ResolveControls()
    {
        for (int i = 0; i < controls.Count; i++)
        {
            InputControl c = controls[i];
            ref ControlState s = ref controlStates[i];
            bool held = false, pressed = false, released = false;
            foreach (InputSource source in c.Sources)
            {
                held |= SourceHeld(source);
                pressed |= SourcePressed(source);
                released |= SourceReleased(source);
            }
            switch (c.Mode)
            {
                case InputControlMode.Toggle:
                    bool was = s.Latched;
                    if (pressed) s.Latched = !s.Latched;
                    s.Held = s.Latched;
                    s.Pressed = s.Latched && !was;
                    s.Released = !s.Latched && was;
                    break;
                case InputControlMode.PressAndRelease:
                    s.Held = held;
                    s.Pressed = pressed || (released && !held);
                    s.Released = released;
                    break;
                default:
                    s.Held = held;
                    s.Pressed = pressed;
                    s.Released = released;
                    break;
            }
        }
    }

    /// <summary>The physical key, whatever control it is bound to.</summary>
    public bool GetKeyRaw(Key key) => held[(int)key];

    public bool GetKeyDownRaw(Key key) => pressed[(int)key];

    public bool GetMouseButtonRaw(MouseButton button) => mouseHeld[(int)button];

    public bool GetMouseButtonDownRaw(MouseButton button) => mousePressed[(int)button];

    public bool GetMouseButtonUpRaw(MouseButton button) => mouseReleased[(int)button];

    /// <summary>The first physical source that went down this frame (for rebinding), if any.</summary>
    public bool TryGetPressedSource(out InputSource source)
    {
        for (int k = 1; k < (int)Key.Count; k++)
            if (pressed[k]) { source = InputSource.Of((Key)k); return true; }
        for (int b = 0; b < mousePressed.Length; b++)
            if (mousePressed[b]) { source = InputSource.Of((MouseButton)b); return true; }
        for (int b = 0; b < padPressed.Length; b++)
            if (padPressed[b]) { source = InputSource.Of((GamepadButton)b); return true; }
        foreach (GamepadAxis trigger in (ReadOnlySpan<GamepadAxis>)[GamepadAxis.LeftTrigger, GamepadAxis.RightTrigger])
            if (SourcePressed(InputSource.Trigger(trigger))) { source = InputSource.Trigger(trigger); return true; }
        source = default;
        return false;
    }

    bool SourceHeld(InputSource s) => s.Kind switch
    {
        InputSourceKind.Key => held[s.Code],
        InputSourceKind.Mouse => mouseHeld[s.Code],
        InputSourceKind.GamepadButton => padHeld[s.Code],
        InputSourceKind.GamepadTrigger => padAxes[s.Code] > TriggerThreshold,
        _ => false,
    };

    bool SourcePressed(InputSource s) => s.Kind switch
    {
        InputSourceKind.Key => pressed[s.Code],
        InputSourceKind.Mouse => mousePressed[s.Code],
        InputSourceKind.GamepadButton => padPressed[s.Code],
        InputSourceKind.GamepadTrigger => padAxes[s.Code] > TriggerThreshold && previousPadAxes[s.Code] <= TriggerThreshold,
        _ => false,
    };

    bool SourceReleased(InputSource s) => s.Kind switch
    {
        InputSourceKind.Key => released[s.Code],
        InputSourceKind.Mouse => mouseReleased[s.Code],
        InputSourceKind.GamepadButton => padReleased[s.Code],
        InputSourceKind.GamepadTrigger => padAxes[s.Code] <= TriggerThreshold && previousPadAxes[s.Code] > TriggerThreshold,
        _ => false,
    };

    static int[] NewIndex(int length)
    {
        var index = new int[length];
        Array.Fill(index, -1);
        return index;
    }
}
