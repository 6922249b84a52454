using Emberfall.Engine.Rendering;

namespace Emberfall.Engine.UI;

/// <summary>Where a text sits in its rectangle.</summary>
public enum UiTextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text in the bundled font, aligned in its element's rectangle. By default white with a soft dark
/// shadow, legible over any background, and it lets pointers through to the element behind it.
/// </summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    public string Text = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize = 24f;

    public UiTextAlign Alignment = UiTextAlign.MiddleCenter;

    public TextEffect Effect = TextEffect.Shadow;

    public Color EffectColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>Shadow offset in canvas units (x right, y up); for an outline its width is the X.</summary>
    public System.Numerics.Vector2 EffectDistance = new(1.5f, -1.5f);
}
