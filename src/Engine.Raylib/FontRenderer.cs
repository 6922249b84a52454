using System.Numerics;
using System.Text;
using Emberfall.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// The bundled font (content/fonts/DejaVuSans.ttf), rasterised at a small and a large size so text
/// stays crisp from HUD labels to titles; raylib's built-in font stands in when the file is missing.
/// Also measures text for the user interface's layout.
/// </summary>
sealed unsafe class FontRenderer : ITextMeasurer, IDisposable
{
    const float Spacing = 0f;
    const int SmallSize = 24, LargeSize = 72;
    readonly Font small, large;
    readonly bool bundled;
    byte[] utf8 = new byte[256];

    public FontRenderer(string contentRoot, EngineLog log)
    {
        string path = Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf");
        if (File.Exists(path))
        {
            // Latin-1, and the arrows the menus and the effect preview draw.
            int[] codepoints = new int[226];
            for (int i = 0; i < 224; i++) codepoints[i] = 32 + i;
            codepoints[224] = 0x2190;
            codepoints[225] = 0x2192;
            small = RL.LoadFontEx(path, SmallSize, codepoints, codepoints.Length);
            large = RL.LoadFontEx(path, LargeSize, codepoints, codepoints.Length);
            bundled = RL.IsFontValid(small) && RL.IsFontValid(large);
        }
        if (!bundled)
        {
            log.Warning($"font '{path}' not found or unreadable; using raylib's built-in font");
            small = large = RL.GetFontDefault();
            return;
        }
        RL.SetTextureFilter(small.Texture, TextureFilter.Bilinear);
        RL.SetTextureFilter(large.Texture, TextureFilter.Bilinear);
    }

    Font For(float size) => size <= SmallSize * 1.2f ? small : large;

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || !(size > 0f)) return Vector2.Zero;
        fixed (byte* p = Encode(text)) return RL.MeasureTextEx(For(size), (sbyte*)p, size, Spacing);
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = Encode(text)) RL.DrawTextEx(For(size), (sbyte*)p, topLeft, size, Spacing, color);
    }

    /// <summary>The text as null-terminated UTF-8 in a reused buffer.</summary>
    byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    public void Dispose()
    {
        if (!bundled) return;
        RL.UnloadFont(small);
        RL.UnloadFont(large);
    }
}
