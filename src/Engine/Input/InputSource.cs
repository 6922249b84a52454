/*
 * Names one control as a pair of kind and number, and converts that pair to and from text. Code
 * holds an enum value cast to int, so it means something only together with Kind: 1 is Key.A under
 * Key but GamepadButton.East under GamepadButton. The factory methods build the pair, ToString
 * writes the settings text, TryParse reads that text back, and DisplayName gives separate wording
 * for players.
 */
namespace Emberfall.Engine;

/// <summary>
/// None is zero, so a default InputSource means no control: its ToString is empty and its
/// DisplayName is "none".
/// </summary>
public enum InputSourceKind { None, Key, Mouse, GamepadButton, GamepadTrigger }

/// <summary>
/// One physical control: a key, a mouse button, a gamepad button or a gamepad trigger pulled past
/// half way. Written as "C", "Mouse:Left", "Pad:South" or "Trigger:RightTrigger".
/// </summary>
public readonly record struct InputSource(InputSourceKind Kind, int Code)
{
    public static InputSource Of(Key key) => new(InputSourceKind.Key, (int)key);

    public static InputSource Of(MouseButton button) => new(InputSourceKind.Mouse, (int)button);

    public static InputSource Of(GamepadButton button) => new(InputSourceKind.GamepadButton, (int)button);

    /// <summary>
    /// Takes any axis without a check, but DisplayName calls every axis other than LeftTrigger
    /// "Right trigger", so callers should pass one of the two triggers.
    /// </summary>
    public static InputSource Trigger(GamepadAxis axis) => new(InputSourceKind.GamepadTrigger, (int)axis);

    public bool IsGamepad => Kind is InputSourceKind.GamepadButton or InputSourceKind.GamepadTrigger;

    /// <summary>The text the input settings and the settings store use.</summary>
    public override string ToString() => Kind switch
    {
        InputSourceKind.Key => ((Key)Code).ToString(),
        InputSourceKind.Mouse => "Mouse:" + (MouseButton)Code,
        InputSourceKind.GamepadButton => "Pad:" + (GamepadButton)Code,
        InputSourceKind.GamepadTrigger => "Trigger:" + (GamepadAxis)Code,
        _ => "",
    };

    /// <summary>What a player reads on the controls page.</summary>
    public string DisplayName => Kind switch
    {
        InputSourceKind.Key => (Key)Code switch
        {
            Key.LeftShift => "Left Shift",
            Key.LeftControl => "Left Ctrl",
            Key.LeftAlt => "Left Alt",
            >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + Code - (int)Key.Alpha0)).ToString(),
            var k => k.ToString(),
        },
        InputSourceKind.Mouse => (MouseButton)Code + " mouse button",
        InputSourceKind.GamepadButton => (GamepadButton)Code switch
        {
            GamepadButton.South => "(A)",
            GamepadButton.East => "(B)",
            GamepadButton.West => "(X)",
            GamepadButton.North => "(Y)",
            GamepadButton.LeftShoulder => "Left bumper",
            GamepadButton.RightShoulder => "Right bumper",
            GamepadButton.LeftStick => "Left stick click",
            GamepadButton.RightStick => "Right stick click",
            GamepadButton.Select => "Back",
            GamepadButton.DpadUp => "D-pad up",
            GamepadButton.DpadDown => "D-pad down",
            GamepadButton.DpadLeft => "D-pad left",
            GamepadButton.DpadRight => "D-pad right",
            var b => b.ToString(),
        },
        InputSourceKind.GamepadTrigger => (GamepadAxis)Code == GamepadAxis.LeftTrigger ? "Left trigger" : "Right trigger",
        _ => "none",
    };

    /// <summary>
    /// Reads the form ToString writes. The prefix must match exactly, while the name after it may
    /// be in any letter case; on failure the source is left at default.
    /// </summary>
    public static bool TryParse(string? text, out InputSource source)
    {
        source = default;
        if (string.IsNullOrEmpty(text)) return false;
        // "Mouse:Left" splits at index 5 into the prefix "Mouse" and the name "Left"; "C" has no
        // colon, so its prefix is empty and it is read as a key.
        int colon = text.IndexOf(':');
        string prefix = colon < 0 ? "" : text[..colon];
        string name = colon < 0 ? text : text[(colon + 1)..];
        switch (prefix)
        {
            // None and Count are defined members of Key and would pass ParseName, so the range
            // test keeps them out.
            case "" when ParseName(name, out Key key) && key is > Key.None and < Key.Count:
                source = Of(key);
                return true;
            case "Mouse" when ParseName(name, out MouseButton mouse):
                source = Of(mouse);
                return true;
            case "Pad" when ParseName(name, out GamepadButton pad) && pad < GamepadButton.Count:
                source = Of(pad);
                return true;
            // The sticks are axes too, but only the two triggers can act as a control here.
            case "Trigger" when ParseName(name, out GamepadAxis axis) && axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger:
                source = Trigger(axis);
                return true;
            // Also reached when the prefix is known but its guard failed, as with "Pad:Count".
            default:
                return false;
        }
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers, so "5" would come out as Key.E; the digit test refuses
    /// it. It runs last because an empty name has already failed TryParse by then, which keeps
    /// name[0] within range.
    /// </summary>
    static bool ParseName<T>(string name, out T value) where T : struct, Enum =>
        Enum.TryParse(name, ignoreCase: true, out value) && Enum.IsDefined(value) && !char.IsDigit(name[0]);
}
