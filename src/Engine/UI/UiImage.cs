namespace Emberfall.Engine.UI;

/// <summary>The shape an image draws in its rectangle.</summary>
public enum UiShape { Rectangle, RoundedRectangle, Circle, Ring, Icon }

/// <summary>Built-in icons, drawn as vector shapes inside the rectangle's largest centred square.</summary>
public enum UiIcon
{
    None,
    JoystickBase, JoystickKnob,
    Fire, Jump, Run, Crouch, Roll, Reload, Weapon, Vehicle, Brake, Crosshair,
    ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
}

/// <summary>How an image shows only part of itself.</summary>
public enum UiFillMethod
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>From the left edge (the right one when reversed).</summary>
    Horizontal,
    /// <summary>From the bottom edge (the top one when reversed).</summary>
    Vertical,
    /// <summary>A sweep around the centre from <see cref="UiImage.FillStartAngle"/>.</summary>
    Radial,
}

/// <summary>A coloured shape or built-in icon filling its element's rectangle, optionally only in part.</summary>
public sealed class UiImage : UiGraphic
{
    float lastGoodFill = 1f;

    public UiShape Shape = UiShape.Rectangle;

    /// <summary>The icon drawn when <see cref="Shape"/> is <see cref="UiShape.Icon"/>.</summary>
    public UiIcon Icon = UiIcon.None;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius = 12f;

    /// <summary>Width of a ring, in canvas units.</summary>
    public float Thickness = 6f;

    public UiFillMethod FillMethod = UiFillMethod.None;

    /// <summary>Linear fills start at the far edge (right or top).</summary>
    public bool FillReverse;

    /// <summary>Radial fills: where the sweep starts, in degrees clockwise from the top.</summary>
    public float FillStartAngle;

    public bool FillClockwise = true;

    /// <summary>How much is shown, 0..1. Each layout limits it to that range; NaN is ignored (the last good value stays).</summary>
    public float FillAmount = 1f;

    internal float LimitFill()
    {
        if (float.IsNaN(FillAmount)) FillAmount = lastGoodFill;
        FillAmount = EngineMath.Clamp01(FillAmount);
        lastGoodFill = FillAmount;
        return FillAmount;
    }
}
