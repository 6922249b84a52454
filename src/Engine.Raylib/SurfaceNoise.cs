using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// The surface grid's noise, one tiling texture of two channels: a random value per texel (read
/// unfiltered, one per grid cell) and the broad colour patches, two octaves of smooth value noise
/// baked once, so a pixel reads its patch in one filtered lookup instead of working it out.
/// </summary>
static unsafe class SurfaceNoise
{
    /// <summary>Texels along each side; the random channel tiles over this many grid cells.</summary>
    public const int Size = 512;

    /// <summary>The seed of the shipped look.</summary>
    public const int Seed = 17;

    /// <summary>Metres of world the patch channel spans before it repeats.</summary>
    public const float PatchPeriod = 256f;

    // Lattice cells of each octave across one period: about 9 m and 2.3 m patches.
    const int CoarseCells = 28, FineCells = 110;
    const float CoarseWeight = 0.65f, FineWeight = 0.35f;

    /// <summary>The texels, two bytes each (random value, patch value), row by row.</summary>
    public static byte[] Texels(int seed)
    {
        var random = new SeededRandom(seed);
        var texels = new byte[Size * Size * 2];
        for (int i = 0; i < Size * Size; i++) texels[i * 2] = (byte)random.Range(0, 256);
        float[] coarse = Lattice(random, CoarseCells), fine = Lattice(random, FineCells);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                float patch = CoarseWeight * Smooth(coarse, CoarseCells, u, v) + FineWeight * Smooth(fine, FineCells, u, v);
                texels[(y * Size + x) * 2 + 1] = (byte)Math.Clamp(MathF.Round(patch * 255f), 0f, 255f);
            }
        return texels;
    }

    /// <summary>Uploads the texture (texels from <see cref="Texels"/>): repeating, filtered; the random channel reads as red, the patches as alpha.</summary>
    public static Texture2D Load(byte[] texels)
    {
        var image = new Image { Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha, Data = RL.MemAlloc((uint)texels.Length) };
        texels.AsSpan().CopyTo(new Span<byte>((byte*)image.Data, texels.Length));
        Texture2D texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    static float[] Lattice(SeededRandom random, int cells)
    {
        var values = new float[cells * cells];
        for (int i = 0; i < values.Length; i++) values[i] = random.Range(0f, 1f);
        return values;
    }

    /// <summary>Value noise at (u, v) in 0..1 of a lattice that wraps, eased between lattice points.</summary>
    static float Smooth(float[] lattice, int cells, float u, float v)
    {
        float fx = u * cells, fy = v * cells;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = Ease(fx - x0), ty = Ease(fy - y0);
        int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
        x0 %= cells;
        y0 %= cells;
        float top = EngineMath.Lerp(lattice[y0 * cells + x0], lattice[y0 * cells + x1], tx);
        float bottom = EngineMath.Lerp(lattice[y1 * cells + x0], lattice[y1 * cells + x1], tx);
        return EngineMath.Lerp(top, bottom, ty);
    }

    static float Ease(float t) => t * t * (3f - 2f * t);
}
