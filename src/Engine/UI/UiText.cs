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

    string? text = "";
    char[] characters = [];
    int length;

    /// <summary>
    /// The text shown. After <see cref="SetText"/> the string is made only when this is read, so a
    /// readout that changes every frame can stay clear of the garbage collector.
    /// </summary>
    [LevelField]
    public string Text
    {
        get => text ??= new string(characters, 0, length);
        set => text = value ?? "";
    }

    /// <summary>The characters shown, read without making a string.</summary>
    public ReadOnlySpan<char> Characters => text != null ? text.AsSpan() : characters.AsSpan(0, length);

    /// <summary>Shows a copy of chars, kept in a buffer this text owns and reuses (it grows only to the longest text).</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Characters)) return;
        if (chars.Length > characters.Length)
        {
            var grown = new char[chars.Length];
            chars.CopyTo(grown);
            characters = grown;
        }
        else chars.CopyTo(characters);
        length = chars.Length;
        text = null;
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize = 24f;

    public UiTextAlign Alignment = UiTextAlign.MiddleCenter;

    public TextEffect Effect = TextEffect.Shadow;

    public Color EffectColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>Shadow offset in canvas units (x right, y up); for an outline its width is the X.</summary>
    public System.Numerics.Vector2 EffectDistance = new(1.5f, -1.5f);
}
