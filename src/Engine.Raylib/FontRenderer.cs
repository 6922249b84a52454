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
    // What raylib leaves around each glyph in the atlas of a font it loads itself.
    const int GlyphPadding = 4;
    readonly Font small, large;
    readonly bool bundled;
    byte[] utf8 = new byte[256];

    /// <summary>Latin-1, and the arrows the menus and the effect preview draw.</summary>
    static int[] Codepoints()
    {
        int[] codepoints = new int[226];
        for (int i = 0; i < 224; i++) codepoints[i] = 32 + i;
        codepoints[224] = 0x2190;
        codepoints[225] = 0x2192;
        return codepoints;
    }

    static string FontPath(string contentRoot) => Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf");

    /// <summary>One size of the font as glyphs and an atlas image in memory, not yet on the graphics card.</summary>
    public sealed class Face
    {
        readonly int size, count;
        readonly GlyphInfo* glyphs;
        readonly Rectangle* recs;
        readonly Image atlas;

        Face(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
        {
            this.size = size;
            this.count = count;
            this.glyphs = glyphs;
            this.recs = recs;
            this.atlas = atlas;
        }

        public static Face? Rasterise(byte* file, int length, int size, int[] codepoints)
        {
            fixed (int* points = codepoints)
            {
                GlyphInfo* glyphs = RL.LoadFontData(file, length, size, points, codepoints.Length, FontType.Default);
                if (glyphs == null) return null;
                Rectangle* recs;
                Image atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                return new Face(size, codepoints.Length, glyphs, recs, atlas);
            }
        }

        /// <summary>The font on the graphics card; the glyphs and rectangles pass to it, the atlas image is freed.</summary>
        public Font Upload()
        {
            Texture2D texture = RL.LoadTextureFromImage(atlas);
            RL.UnloadImage(atlas);
            return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        }

        public void Free()
        {
            RL.UnloadImage(atlas);
            RL.UnloadFontData(glyphs, count);
            RL.MemFree(recs);
        }
    }

    /// <summary>
    /// Reads and rasterises both sizes: all the work of loading the font but its upload, which needs no
    /// window and so is done beside it. Null when the file is missing or unreadable.
    /// </summary>
    public static (Face Small, Face Large)? Rasterise(string contentRoot)
    {
        byte[] file;
        try { file = File.ReadAllBytes(FontPath(contentRoot)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        int[] codepoints = Codepoints();
        fixed (byte* data = file)
        {
            Face? small = Face.Rasterise(data, file.Length, SmallSize, codepoints), large = Face.Rasterise(data, file.Length, LargeSize, codepoints);
            if (small != null && large != null) return (small, large);
            small?.Free();
            large?.Free();
            return null;
        }
    }

    /// <param name="faces">The font from <see cref="Rasterise"/>, or null to use raylib's built-in font.</param>
    public FontRenderer((Face Small, Face Large)? faces, string contentRoot, EngineLog log)
    {
        if (faces is var (smallFace, largeFace))
        {
            small = smallFace.Upload();
            large = largeFace.Upload();
            bundled = RL.IsFontValid(small) && RL.IsFontValid(large);
            if (!bundled)
            {
                RL.UnloadFont(small);
                RL.UnloadFont(large);
            }
        }
        if (!bundled)
        {
            log.Warning($"font '{FontPath(contentRoot)}' not found or unreadable; using raylib's built-in font");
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
