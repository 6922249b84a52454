namespace Emberfall.Engine;

/// <summary>
/// A control the game reads as a key or a mouse button (C for crouch, the left button for fire),
/// answered by whichever physical sources the player bound to it. A toggle latches on each press
/// (run without holding); press-and-release makes both the press and the release count as a press
/// (crouch while held, for code that toggles on each press).
/// </summary>
public sealed class InputControl
{
    public string Name = "";

    /// <summary>What the game reads: a key or a mouse button.</summary>
    public InputSource Reads;

    public InputSource[] Sources = [];

    public InputControlMode Mode;

    public InputControl Clone() => new() { Name = Name, Reads = Reads, Sources = (InputSource[])Sources.Clone(), Mode = Mode };
}

public enum InputControlMode { Direct, Toggle, PressAndRelease }
