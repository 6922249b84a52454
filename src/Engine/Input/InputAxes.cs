namespace Emberfall.Engine;

// Named axes and buttons from the input settings. Smoothed axes advance lazily, on their first read
// in a frame, by the real time since their last read; so input written after polling still counts.
public sealed partial class InputState
{
    sealed class AxisState
    {
        public required InputAxisDefinition Definition;
        public float Smoothed;
        public double UpdatedAt;
    }

    readonly Dictionary<string, AxisState> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, InputButtonDefinition> buttons = new(StringComparer.Ordinal);
    InputSettings settings = null!;
    double inputTime;
    float frameDeltaTime;

    /// <summary>The named axes and buttons in use; setting it resets the smoothed values.</summary>
    public InputSettings Settings
    {
        get => settings;
        set
        {
            settings = value ?? InputSettings.Defaults();
            axes.Clear();
            buttons.Clear();
            foreach (InputAxisDefinition a in settings.Axes) axes[a.Name] = new AxisState { Definition = a, UpdatedAt = inputTime };
            foreach (InputButtonDefinition b in settings.Buttons) buttons[b.Name] = b;
            SetControls(settings.Controls);
        }
    }

    /// <summary>Starts a new frame that follows realDeltaTime seconds after the last one.</summary>
    public void BeginFrame(float realDeltaTime)
    {
        frameDeltaTime = float.IsFinite(realDeltaTime) && realDeltaTime > 0f ? realDeltaTime : 0f;
        inputTime += frameDeltaTime;
        BeginFrame();
    }

    /// <summary>A named axis, smoothed: keys ease toward ±1 and back, sticks and the mouse pass straight through.</summary>
    public float GetAxis(string name)
    {
        if (!axes.TryGetValue(name, out AxisState? state)) return 0f;
        InputAxisDefinition d = state.Definition;
        float dt = (float)(inputTime - state.UpdatedAt);
        state.UpdatedAt = inputTime;
        float target = KeyValue(d);
        if (target != 0f)
        {
            if (d.Snap && state.Smoothed * target < 0f) state.Smoothed = 0f;
            state.Smoothed = EngineMath.MoveTowards(state.Smoothed, target, d.Sensitivity * dt);
        }
        else
        {
            state.Smoothed = EngineMath.MoveTowards(state.Smoothed, 0f, d.Gravity * dt);
        }
        return Combine(d, state.Smoothed);
    }

    /// <summary>A named axis without smoothing: keys give -1, 0 or 1.</summary>
    public float GetAxisRaw(string name) => axes.TryGetValue(name, out AxisState? state) ? Combine(state.Definition, KeyValue(state.Definition)) : 0f;

    public bool GetButton(string name)
    {
        if (!buttons.TryGetValue(name, out InputButtonDefinition? b)) return false;
        foreach (Key k in b.Keys) if (GetKey(k)) return true;
        foreach (MouseButton m in b.MouseButtons) if (GetMouseButton(m)) return true;
        foreach (GamepadButton g in b.GamepadButtons) if (GetGamepadButton(g)) return true;
        return false;
    }

    public bool GetButtonDown(string name)
    {
        if (!buttons.TryGetValue(name, out InputButtonDefinition? b)) return false;
        foreach (Key k in b.Keys) if (GetKeyDown(k)) return true;
        foreach (MouseButton m in b.MouseButtons) if (GetMouseButtonDown(m)) return true;
        foreach (GamepadButton g in b.GamepadButtons) if (GetGamepadButtonDown(g)) return true;
        return false;
    }

    public bool GetButtonUp(string name)
    {
        if (!buttons.TryGetValue(name, out InputButtonDefinition? b)) return false;
        foreach (Key k in b.Keys) if (GetKeyUp(k)) return true;
        foreach (MouseButton m in b.MouseButtons) if (GetMouseButtonUp(m)) return true;
        foreach (GamepadButton g in b.GamepadButtons) if (GetGamepadButtonUp(g)) return true;
        return false;
    }

    /// <summary>Whether a named axis or button exists in the settings.</summary>
    public bool HasAxis(string name) => axes.ContainsKey(name);

    public bool HasButton(string name) => buttons.ContainsKey(name);

    float KeyValue(InputAxisDefinition d)
    {
        float v = 0f;
        foreach (Key k in d.Positive) if (GetKey(k)) { v += 1f; break; }
        foreach (Key k in d.Negative) if (GetKey(k)) { v -= 1f; break; }
        return v;
    }

    /// <summary>The key part, or the stick when it is pushed further, plus the mouse.</summary>
    float Combine(InputAxisDefinition d, float keys)
    {
        float value = keys;
        if (d.GamepadAxis is GamepadAxis axis)
        {
            float stick = GetGamepadAxis(axis);
            if (MathF.Abs(stick) < d.Dead) stick = 0f;
            if (d.InvertGamepad) stick = -stick;
            // A look axis turns stick deflection into a rate; a movement axis takes the deflection itself.
            if (d.Mouse != null) value += stick * d.GamepadScale * frameDeltaTime;
            else if (MathF.Abs(stick) > MathF.Abs(value)) value = stick * d.GamepadScale;
        }
        switch (d.Mouse)
        {
            case "X": value += MouseDelta.X * d.Sensitivity; break;
            case "Y": value += MouseDelta.Y * d.Sensitivity; break;
            case "Wheel": value += MouseWheel * d.Sensitivity; break;
        }
        return d.Invert ? -value : value;
    }
}
