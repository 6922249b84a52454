using System.Numerics;

namespace Emberfall.Engine.UI;

/// <summary>Measures a text in pixels at a font size, so texts can be aligned before they are drawn.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of the text's block at size pixels per line (lines split at '\n').</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float size);
}

/// <summary>
/// The headless stand-in for a real font: every character is half the size wide, every line the size high.
/// Close enough to the bundled font that layouts look the same with and without a window.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.5f;

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || !(size > 0f)) return Vector2.Zero;
        int lines = 1, longest = 0, current = 0;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; current = 0; continue; }
            if (++current > longest) longest = current;
        }
        return new Vector2(longest * size * CharacterWidth, lines * size);
    }
}
